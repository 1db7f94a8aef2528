/*
 * Prepares the game's static managers for profile tests and builds the tables they read.
 * GivenTables fills a TableSet, registers it with the host's world and only then runs
 * DataManager.Initialize. GivenNewProfile and GivenServerTime set up the profile and the time it
 * stamps saves with. WriteSave and ReadSaveJson go through the game's own Util file functions, so
 * a test can plant or inspect a save as plain JSON. Log output is diverted into LogLines until
 * Dispose.
 */
using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Xml.Linq;
using Ringfire.Engine.Hosting;
using Ringfire.Engine.Resources;

namespace Ringfire.Game.Tests.Profile;

/// <summary>
/// Small tables in game terms, registered as scrambled text assets the way the game ships them, so the
/// profile's rules are tested against numbers chosen here rather than the shipped balance.
/// </summary>
public abstract class ProfileTestBase : GameTestBase
{
    /// <summary>
    /// Log.Sink is static, so the sink found at construction is kept for Dispose to put back;
    /// otherwise later tests would log into this instance's list.
    /// </summary>
    private readonly Action<string> _oldSink;

    protected ProfileTestBase()
    {
        _oldSink = Log.Sink;
        Log.Sink = line => LogLines.Add(line);
    }

    protected List<string> LogLines { get; } = new();

    protected string SavePath => Path.Combine(Host.DataFolder, UserManager.SAVE_FILE);

    public override void Dispose()
    {
        Log.Sink = _oldSink;
        base.Dispose();
    }

    /// <summary>Three grade-1 drones, two grade-2, one grade-3; a stepped mission, a one-time one; buffs and shop tuning.</summary>
    protected void GivenTables(Action<TableSet>? adjust = null)
    {
        var tables = new TableSet();
        // Row order counts: the stage bonus indexes the drones of one grade in table order, so the
        // ids expected elsewhere hold only while grade 1 stays A, B, C.
        tables.Drone("G1_A", 50, 1).Drone("G1_B", 57, 1).Drone("G1_C", 60, 1)
              .Drone("G2_A", 80, 2).Drone("G2_B", 90, 2)
              .Drone("G3_A", 120, 3);
        tables.Achievement("kill", 10, 5, 3).Achievement("nickname", 1, 0, 50).Achievement("drone_break", 5, 5, 2);
        tables.Etc("buff_gem", min: 20, max: 3, value: 30).Etc("buff_ad", min: 10, max: 2, value: 0)
              .Etc("shop_ad_time", min: 0, max: 0, value: 60);
        tables.Shop("gem_0", "gem", cost: 0, value: 7);
        tables.Machine("R_01").Machine("R_02");
        // The caller's rows go in after the defaults and before registration. TableSet only
        // appends, so a repeated id gives a second row and does not replace the first.
        adjust?.Invoke(tables);
        tables.RegisterWith(Host.World);
        DataManager.Initialize();
    }

    protected void GivenNewProfile()
    {
        UserManager.Initialize();
        UserManager.SetDefaultData();
    }

    /// <summary>The server clock as if a fetch had just returned this time.</summary>
    protected void GivenServerTime(DateTime utc) => ServerManager.SetNetworkTime(DateTime.SpecifyKind(utc, DateTimeKind.Utc));

    /// <summary>
    /// Whole seconds counted from year 1, not from the Unix epoch; the integer division drops any
    /// fraction.
    /// </summary>
    protected static long Seconds(DateTime utc) => utc.Ticks / TimeSpan.TicksPerSecond;

    /// <summary>Writes a save file with hand-made sections, each a JSON text stored as a string.</summary>
    protected static void WriteSave(params (string Name, string Json)[] sections)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            // WriteString escapes the section text, so even a section that is broken JSON leaves
            // the outer object well formed.
            foreach (var (name, json) in sections) w.WriteString(name, json);
            w.WriteEndObject();
        }
        // The writer is disposed by now, which flushes it into the buffer; reading inside the
        // using block could miss bytes.
        Util.WriteStringToFile(Encoding.UTF8.GetString(buffer.WrittenSpan), UserManager.SAVE_FILE);
    }

    /// <summary>The save file as the JSON object it holds.</summary>
    protected static JsonDocument ReadSaveJson()
    {
        var text = Util.ReadStringFromFile(UserManager.SAVE_FILE);
        Assert.NotNull(text);
        return JsonDocument.Parse(text!);
    }

    /// <summary>
    /// A section is a string inside the outer object and so needs a second parse. The result is a
    /// document of its own, which the caller disposes along with the save; an absent name throws.
    /// </summary>
    protected static JsonDocument Section(JsonDocument save, string name) =>
        JsonDocument.Parse(save.RootElement.GetProperty(name).GetString()!);
}

/// <summary>The XML tables of a test, in the shipped schema.</summary>
public sealed class TableSet
{
    private readonly Dictionary<string, XElement> _tables = new();

    public TableSet()
    {
        // Each table starts as an empty root, so RegisterWith supplies all seven even when a test
        // adds rows to just one.
        foreach (var name in new[] { "weapon", "machine", "drone", "enemy", "shop", "achievement", "etc" })
            _tables[name] = new XElement("root");
    }

    public TableSet Drone(string id, int power, int grade) =>
        Add("drone", new XElement("row", new XAttribute("id", id), new XAttribute("power", power), new XAttribute("grade", grade)));

    /// <summary>
    /// Writes only id and grade, leaving cost, gem, stage and cp absent; use the longer overload
    /// when a test depends on those.
    /// </summary>
    public TableSet Machine(string id) => Add("machine", new XElement("row", new XAttribute("id", id), new XAttribute("grade", 1)));

    public TableSet Achievement(string id, int value, int add, int reward) =>
        Add("achievement", new XElement("row", new XAttribute("id", id), new XAttribute("value", value),
            new XAttribute("value_add", add), new XAttribute("reward", reward)));

    public TableSet Machine(string id, int grade, int cost, int gem, int stage, int cp) =>
        Add("machine", new XElement("row", new XAttribute("id", id), new XAttribute("grade", grade), new XAttribute("cost", cost),
            new XAttribute("gem", gem), new XAttribute("stage", stage), new XAttribute("cp", cp)));

    public TableSet Etc(string name, float min, float max, float value) =>
        Add("etc", new XElement("row", new XAttribute("name", name), new XAttribute("min", F(min)),
            new XAttribute("max", F(max)), new XAttribute("value", F(value))));

    public TableSet Shop(string id, string type, int cost, int value) =>
        Add("shop", new XElement("row", new XAttribute("id", id), new XAttribute("type", type), new XAttribute("cost", cost),
            new XAttribute("origin", cost), new XAttribute("value", value)));

    public void RegisterWith(World world)
    {
        foreach (var (name, root) in _tables)
        {
            // Formatting is disabled so that no indentation or line breaks enter the text before
            // it is scrambled.
            new GameSecurity.Encoder().Converter(root.ToString(SaveOptions.DisableFormatting), out string scrambled);
            world.Catalog.RegisterAsset("EncryData/" + name, new TextAsset(scrambled));
        }
        // The word list sits under another folder and is registered without passing through the
        // encoder.
        world.Catalog.RegisterAsset("Data/badwords", new TextAsset(""));
    }

    private TableSet Add(string table, XElement row)
    {
        _tables[table].Add(row);
        return this;
    }

    /// <summary>
    /// Invariant culture keeps the decimal point a point on machines whose locale writes a comma.
    /// </summary>
    private static string F(float v) => v.ToString(CultureInfo.InvariantCulture);
}
