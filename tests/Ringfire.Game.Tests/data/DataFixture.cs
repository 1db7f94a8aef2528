/*
 * Supplies the data tests with a full set of small tables and the means to put them where the
 * game's loader looks. AllTables gives the plain XML by table name, ShipTables scrambles each one
 * and registers it under EncryData, and ShipAsset registers a text exactly as given, for damaged
 * or plain assets. LogCapture swaps the global log sink for a list until it is disposed.
 */
using Ringfire.Engine.Resources;

namespace Ringfire.Game.Tests.Data;

/// <summary>Small tables in game terms, scrambled the way the build ships them.</summary>
internal static class DataFixture
{
    /// <summary>
    /// D_01 leaves out bullet_size to show its default. R_01 names paths that must lose to its
    /// pack, while Boss3 is custom and keeps its own, even the empty one.
    /// </summary>
    public const string Weapons = """
        <weapon>
          <row id="D_01" type="single" pack="Bullet01" power_rate="1.2" att_speed="0.5" speed="20" range="12" bullet_count="6" reload="1.5" life="2" shot_sound="shot_a" />
          <row id="R_01" type="GUIDE" pack="Missile01" bullet="ignored" muzzle="ignored" hit="ignored" bullet_size="0.5" />
          <row id="Boss3" type="minion" custom="true" bullet="Minion2" muzzle="" hit="FX/Explosions/Big" />
        </weapon>
        """;

    public const string Machines = """
        <machine>
          <row id="R_01" cost="0" gem="0" stage="0" grade="1" cp="100" />
          <row id="R_02" cost="12000" gem="150" stage="5" grade="2" cp="240" />
        </machine>
        """;

    public const string Drones = """
        <drone>
          <row id="D_01" power="57" grade="1" />
          <row id="D_02" power="80" grade="2" />
          <row id="D_03" power="60" grade="1" />
        </drone>
        """;

    /// <summary>
    /// Runner is spelt in capitals to test the reading of types. Minion2 is a normal enemy, but its
    /// stage of -1 must keep it out of the pools of stages.
    /// </summary>
    public const string Enemies = """
        <enemy>
          <row id="Slime" type="normal" hp="100" power="10" speed="2.5" stage="0" />
          <row id="Runner" type="NORMAL" hp="120" power="12" speed="4" stage="1" />
          <row id="Tank" type="normal" hp="300" power="20" speed="1" stage="2" />
          <row id="Minion2" type="normal" hp="50" power="5" speed="3" stage="-1" />
          <row id="SpikeWall" type="obstacle" hp="0" power="30" stage="0" />
          <row id="Boss1" type="boss" hp="5000" power="50" speed="1.5" stage="0" />
        </enemy>
        """;

    /// <summary>
    /// The repeated coin_1 is intended: the list keeps both rows and a search by id finds the
    /// first.
    /// </summary>
    public const string Shop = """
        <shop>
          <row id="gem_0" type="gem" cost="0" origin="0" value="5" />
          <row id="coin_1" type="coin" cost="30" origin="40" value="10000" />
          <row id="coin_1" type="coin" cost="99" origin="0" value="1" />
        </shop>
        """;

    /// <summary>
    /// Here the second stage row replaces the first, the opposite of the shop's rule.
    /// </summary>
    public const string Achievements = """
        <achievement>
          <row id="stage" value="10" value_add="5" reward="20" />
          <row id="drone_break" value="3" value_add="0" reward="50" />
          <row id="KILL" value="100" value_add="100" reward="10" />
          <row id="stage" value="7" value_add="3" reward="25" />
        </achievement>
        """;

    /// <summary>
    /// 2.5 and 3.5 are both halves, so they tell rounding to even (2 and 4) from rounding up (3 and
    /// 4).
    /// </summary>
    public const string Etc = """
        <etc>
          <row name="revive" max="0" min="0" value="2.5" />
          <row name="buff_gem" max="3" min="20" value="3.5" />
        </etc>
        """;

    public static Dictionary<string, string> AllTables() => new()
    {
        ["weapon"] = Weapons,
        ["machine"] = Machines,
        ["drone"] = Drones,
        ["enemy"] = Enemies,
        ["shop"] = Shop,
        ["achievement"] = Achievements,
        ["etc"] = Etc,
    };

    public static string Scramble(string text)
    {
        new GameSecurity.Encoder().Converter(text, out var line);
        return line;
    }

    /// <summary>Registers the tables (the defaults, with some replaced) as the shipped assets.</summary>
    public static void ShipTables(World world, Dictionary<string, string>? replace = null)
    {
        // AllTables builds a new dictionary on each call, so a replacement made for one test does
        // not reach the next.
        var tables = AllTables();
        if (replace != null)
            foreach (var (k, v) in replace) tables[k] = v;
        foreach (var (name, xml) in tables)
            world.Catalog.RegisterAsset("EncryData/" + name, new TextAsset(Scramble(xml)));
    }

    /// <summary>
    /// Nothing is scrambled here; a caller that wants a readable table passes the text through
    /// Scramble first.
    /// </summary>
    public static void ShipAsset(World world, string path, string text) => world.Catalog.RegisterAsset(path, new TextAsset(text));
}

/// <summary>Collects the debug log while a test runs.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly Action<string> _previous;

    public LogCapture()
    {
        // The old sink has to be read before it is replaced, or Dispose could not put it back.
        // Lines already exists by now, as property initialisers run before the constructor's body.
        _previous = Log.Sink;
        Log.Sink = Lines.Add;
    }

    public List<string> Lines { get; } = new();

    public void Dispose() => Log.Sink = _previous;
}
