using System.Text;
using Ringfire.Engine.Resources;
using Ringfire.Game;

namespace Ringfire.TestSupport.Fuzz;

/// <summary>What a reader made of one input: it read it, or it refused it as not readable.</summary>
public enum ReadOutcome { Read, Refused }

/// <summary>
/// One reader of a file the game reads from disk: the good files it starts from, the shape of the text inside
/// the codec (so mutations land past the scrambling), and how one input is read. Read is handed the input,
/// already written as FileName into the data folder, and the index of the seed it grew from (-1 when it was
/// generated); it says what came of it, and anything it throws has escaped.
/// </summary>
public sealed record FileReader(
    string Name,
    string FileName,
    Func<FuzzWorld, IReadOnlyList<string>> PlainSeeds,
    bool Scrambled,
    Func<FuzzWorld, byte[], int, ReadOutcome> Read,
    bool WritesAfterReading = false,
    FileLayers? Layers = null,
    Func<string?>? BrokenRule = null,
    Func<FuzzWorld, IReadOnlyList<byte[]>>? BinarySeeds = null,
    Action<byte[]>? Reseal = null);

/// <summary>
/// A format with a text inside its text (the save keeps each section as a string of JSON): Open lays the inner
/// texts out plainly, Close puts them back, so mutations reach past the outer layer's quoting.
/// </summary>
public sealed record FileLayers(Func<string, string> Open, Func<string, string> Close);

/// <summary>Every reader of a file from disk; a new file the game reads joins this list.</summary>
public static class FileReaders
{
    public static readonly List<FileReader> All = new() { Codec(), Save(), DataTables(), Options(), Account(), Settings(), CloudMark(), Replay() };

    public static FileReader? Find(string name) => All.Find(r => r.Name == name);

    /// <summary>A replay file as the replays list reads it: listed with its figures, or listed as damaged; never more.</summary>
    private static FileReader Replay() => new(
        "replay", "fuzz" + ReplayStore.EXTENSION,
        world => Array.Empty<string>(),
        Scrambled: false,
        (world, input, seed) => ReplayStore.Describe(Path.Combine(world.DataFolder, "fuzz" + ReplayStore.EXTENSION)).IsDamaged ? ReadOutcome.Refused : ReadOutcome.Read,
        BinarySeeds: world => ReplaySeeds.Good(),
        Reseal: bytes => ReplayCodec.Reseal(bytes));

    /// <summary>The file layer and the codec's decoder: any line in, a text or "no file" out.</summary>
    private static FileReader Codec() => new(
        "codec", "fuzz.dat",
        world => world.ShippedTables().Concat(new[] { "", "{}", "null", "héllo wörld ✓", new string('x', 13) }).ToList(),
        Scrambled: true,
        (world, input, seed) => Util.ReadStringFromFile("fuzz.dat") == null ? ReadOutcome.Refused : ReadOutcome.Read);

    /// <summary>The save file, then a save, as a session would: what could not be read must still be somewhere afterwards.</summary>
    private static FileReader Save() => new(
        "save", UserManager.SAVE_FILE,
        world => world.GoodSaves(),
        Scrambled: true,
        (world, input, seed) =>
        {
            bool loaded = UserManager.Load();
            if (!loaded || UserManager._machineList.Count == 0)
            {
                UserManager.Initialize();
                UserManager.SetDefaultData();
            }
            UserManager.Save(true);
            return loaded ? ReadOutcome.Read : ReadOutcome.Refused;
        },
        WritesAfterReading: true,
        Layers: new FileLayers(OpenSections, CloseSections),
        BrokenRule: ProfileRuleBroken);

    /// <summary>The mark of a device not reconciled with its cloud copy: whatever it holds, while it is there no
    /// upload may go, and one that does not read is taken the careful way (as a profile begun from nothing).</summary>
    private static FileReader CloudMark() => new(
        "mark", UserManager.CLOUD_MARK_FILE,
        world => new[] { "save", "scratch" },
        Scrambled: true,
        (world, input, seed) =>
        {
            bool pending = UserManager.IsCloudPending;
            bool fromScratch = UserManager.IsCloudPendingFromScratch;
            var text = Util.ReadStringFromFile(UserManager.CLOUD_MARK_FILE);
            _markBroken = !pending ? "a mark there did not hold uploads back"
                : text != "save" && !fromScratch ? "a mark that does not read was not taken as from scratch" : null;
            return text is "save" or "scratch" ? ReadOutcome.Read : ReadOutcome.Refused;
        },
        BrokenRule: () => _markBroken);

    private static string? _markBroken;

    // What a profile read from any file must hold, whatever numbers the file carried.
    private static string? ProfileRuleBroken()
    {
        foreach (var (type, value) in UserManager._money)
            if (value < 0) return $"balance {type} is {(int)value}";
        if (UserManager._stage < 1) return $"stage {(int)UserManager._stage}";
        if (UserManager._droneSlotCount < 2 || UserManager._droneSlotCount > UserManager.DRONE_SLOT_COUNT) return $"slot count {(int)UserManager._droneSlotCount}";
        if (UserManager.GetNextSlotCost() < 0) return $"next slot costs {UserManager.GetNextSlotCost()}";
        if (UserManager._buffCount < 0) return $"buff count {(int)UserManager._buffCount}";
        foreach (var (type, level) in UserManager._upgradeList)
            if (level < 1 || level > UserManager.GetUpgradeMaxLevel(type)) return $"upgrade {type} at level {(int)level}";
        foreach (var drone in UserManager._droneInventory.Concat(UserManager._droneSlot.Values.OfType<UserDroneData>()))
            if (drone._level < 1 || drone._level > UserManager.LEVEL_MAX) return $"drone {drone.ID} at level {(int)drone._level}";
        return null;
    }

    // One section a line: its name, a tab, its JSON text.
    private static string OpenSections(string file)
    {
        var lines = new StringBuilder();
        try
        {
            foreach (var (name, value) in System.Text.Json.Nodes.JsonNode.Parse(file)!.AsObject())
                lines.Append(name).Append('\t').Append(value?.GetValue<string>()).Append('\n');
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or NullReferenceException)
        {
            return file;
        }
        return lines.ToString();
    }

    private static string CloseSections(string lines)
    {
        var file = new System.Text.Json.Nodes.JsonObject();
        foreach (var line in lines.Split('\n'))
        {
            if (line.Length == 0) continue;
            int tab = line.IndexOf('\t');
            file[tab < 0 ? line : line[..tab]] = tab < 0 ? "" : line[(tab + 1)..];
        }
        return file.ToJsonString();
    }

    /// <summary>"opts.dat" read, then written as a change of option would.</summary>
    private static FileReader Options() => new(
        "options", OptionManager.OPTION_FILE,
        world => new[]
        {
            """<option music="true" effect="true" push="true" />""",
            """<option music="false" effect="true" push="false" />""",
            """<option music="true" effect="false" />""",
        },
        Scrambled: true,
        (world, input, seed) =>
        {
            OptionManager.Load();
            OptionManager.Save();
            return KeptAsideIn(world) ? ReadOutcome.Refused : ReadOutcome.Read;
        },
        WritesAfterReading: true);

    /// <summary>"account.dat" read, then written as a sign-in would: its secret must never be buried.</summary>
    private static FileReader Account() => new(
        "account", ServerManager.SAVE_FILE,
        world => new[]
        {
            """<info type="0" session="123456" />""",
            """<info id="g-4f2a9c" type="1" session="654321" secret="c2VjcmV0LXRoYXQtb3BlbnMtaXQ" />""",
            """<info id="p&amp;&quot;id" type="2" session="100000" secret="x&lt;y" />""",
        },
        Scrambled: true,
        (world, input, seed) =>
        {
            ServerManager.LoadAccount();
            ServerManager.SaveAccount();
            return KeptAsideIn(world) ? ReadOutcome.Refused : ReadOutcome.Read;
        },
        WritesAfterReading: true);

    /// <summary>The desktop's "settings.json" read at start, then written as a changed setting would.</summary>
    private static FileReader Settings() => new(
        "settings", DesktopSettings.FILE_NAME,
        world => new[]
        {
            "{}",
            """{ "server": "https://play.example.org", "fullscreen": true, "window_width": 1600, "window_height": 900 }""",
            """{ "music_volume": 0.3, "frame_rate": 144, "language": "de", "keys": { "MoveUp": ["W", "Up"] }, "pad": { "back": "B" }, "later": [1] }""",
        },
        Scrambled: false,
        (world, input, seed) =>
        {
            var settings = DesktopSettings.Load(world.DataFolder);
            settings.Save(world.DataFolder);
            return KeptAsideIn(world) ? ReadOutcome.Refused : ReadOutcome.Read;
        },
        WritesAfterReading: true);

    // The readers above answer a file they cannot read by moving it aside under a dated name.
    private static bool KeptAsideIn(FuzzWorld world) => Directory.GetFiles(world.DataFolder, "*.damaged-*").Length > 0;

    /// <summary>The game data tables through the loader and its checks, one table replaced by the input.</summary>
    private static FileReader DataTables() => new(
        "tables", "",
        world => world.ShippedTables(),
        Scrambled: true,
        (world, input, seed) =>
        {
            // The input stands for the table it grew from; a generated one for a table chosen by its length.
            string table = DataManager.TABLES[(seed >= 0 ? seed : input.Length) % DataManager.TABLES.Count];
            world.ShipTable(table, Encoding.UTF8.GetString(input));
            try
            {
                return DataManager.Initialize() ? ReadOutcome.Read : ReadOutcome.Refused;
            }
            finally
            {
                world.RestoreTable(table);
            }
        });
}

/// <summary>A headless world with the shipped game data, and the good files the readers start from.</summary>
public sealed class FuzzWorld : IDisposable
{
    private readonly Engine.Hosting.HeadlessHost _host;
    private readonly Dictionary<string, string> _shipped = new();
    private readonly string? _folder;
    private readonly Action<string> _sink;

    public FuzzWorld(int seed)
    {
        GameStatics.ResetAll();
        _host = new Engine.Hosting.HeadlessHost(seed);
        // Every save is flushed to the disk; in memory a run takes minutes rather than an hour.
        if (Directory.Exists("/dev/shm"))
        {
            _folder = Path.Combine("/dev/shm", "ringfire-fuzz-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(_folder);
            _host.World.Platform.PersistentDataPath = _folder;
        }
        _sink = Log.Sink;
        Log.Sink = _ => { }; // a hundred thousand refusals would drown the report
        _host.World.Catalog.AddSource(new FolderAssetSource(Path.Combine(AppContext.BaseDirectory, "Resources")));
        DataManager.QuitAction = () => Quits++;
        foreach (var table in DataManager.TABLES)
        {
            var asset = _host.World.Catalog.Load<TextAsset>(DataManager.ENCRY_PATH + table)
                ?? throw new InvalidOperationException($"table {table} was not shipped beside the fuzzer");
            _shipped[table] = asset.Text;
        }
        if (!DataManager.Initialize()) throw new InvalidOperationException("the shipped tables do not load: " + DataManager.LoadError);
        Quits = 0;
    }

    public string DataFolder => _folder ?? _host.DataFolder;

    /// <summary>Times the loader asked to quit.</summary>
    public int Quits { get; set; }

    public void ShipTable(string table, string scrambled) => _host.World.Catalog.RegisterAsset(DataManager.ENCRY_PATH + table, new TextAsset(scrambled));

    public void RestoreTable(string table) => ShipTable(table, _shipped[table]);

    /// <summary>The plain XML of every shipped table.</summary>
    public IReadOnlyList<string> ShippedTables()
    {
        var list = new List<string>();
        foreach (var table in DataManager.TABLES) list.Add(DataManager.LoadText(table)!);
        return list;
    }

    /// <summary>Saves the game itself writes: a new player, and players further on with drones, missions and buffs.</summary>
    public IReadOnlyList<string> GoodSaves()
    {
        var saves = new List<string>();
        var drones = DataManager.GetDroneList();
        var machines = DataManager.GetMachineList();
        for (int n = 0; n < 6; n++)
        {
            UserManager.Initialize();
            UserManager.SetDefaultData();
            UserManager._stage = 1 + n * 9;
            UserManager.SetMoney(MONEY_TYPE.COIN, n * 1234);
            UserManager.SetMoney(MONEY_TYPE.GEM, n * 7);
            for (int d = 0; d < n && d < drones.Count; d++)
            {
                var drone = UserManager.AddNewDroneInventory(drones[(d * 5 + n) % drones.Count]._id);
                drone._level = 1 + d;
                if (d % 2 == 0)
                {
                    UserManager.RemoveDroneInventory(drone);
                    UserManager.SetDroneSlot(d, drone);
                }
            }
            if (n > 2 && machines.Count > 1)
            {
                UserManager._machineList.Add(machines[1]._id);
                UserManager.SetMachineID(machines[1]._id);
            }
            if (n > 1) UserManager.AddUserAchievementData(ACHIEVEMENT.KILL, n * 11);
            if (n > 3)
            {
                UserManager._buffType = BUFF_TYPE.GEM;
                UserManager._buffCount = n;
            }
            var doc = new System.Text.Json.Nodes.JsonObject();
            foreach (var (name, text) in UserManager.GetDataDictionary()) doc[name] = text;
            saves.Add(doc.ToJsonString());
        }
        UserManager.Initialize();
        return saves;
    }

    /// <summary>Empties the data folder between two inputs.</summary>
    public void ClearDataFolder()
    {
        foreach (var file in Directory.GetFiles(DataFolder)) File.Delete(file);
        foreach (var dir in Directory.GetDirectories(DataFolder)) Directory.Delete(dir, true);
    }

    public void Dispose()
    {
        _host.Dispose();
        Log.Sink = _sink;
        if (_folder != null) Directory.Delete(_folder, true);
        GameStatics.ResetAll();
    }
}
