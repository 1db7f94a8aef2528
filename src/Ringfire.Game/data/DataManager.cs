/*
 * Turns XML tables into records held in static collections, which are queried by key, as lists or
 * through a filter. Initialize drives the load: it empties the collections, then for each name in
 * TABLES has LoadText fetch and decode the asset and LoadTable parse it and pass the rows to that
 * table's loader. The bad words come last, from an asset that is not decoded. A missing or
 * undecodable table ends in QuitAction and a false result, while bad contents end in a
 * GameDataException. Lookups find nothing until a load has filled the collections.
 */
using Ringfire.Engine;
using Ringfire.Engine.Platform;
using Ringfire.Engine.Resources;

namespace Ringfire.Game;

/// <summary>
/// Every static table of the game, loaded once at boot from the scrambled "EncryData/" assets and read
/// through the lookups below; records never change after loading. Also keeps the nickname filter's words.
/// </summary>
public static class DataManager
{
    public const string ENCRY_PATH = "EncryData/";
    public const string BADWORDS_PATH = "Data/badwords";

    /// <summary>The tables in loading order.</summary>
    public static readonly IReadOnlyList<string> TABLES = new[] { "weapon", "machine", "drone", "enemy", "shop", "achievement", "etc" };

    /// <summary>
    /// Insertion order is kept, so the list lookups return records in row order. Ordinal keys make
    /// ids case-sensitive: "Gun" and "gun" would be two weapons.
    /// </summary>
    private static readonly OrderedDictionary<string, WeaponData> _weaponData = new(StringComparer.Ordinal);
    private static readonly OrderedDictionary<string, MachineData> _machineData = new(StringComparer.Ordinal);
    private static readonly OrderedDictionary<string, DroneData> _droneData = new(StringComparer.Ordinal);
    private static readonly OrderedDictionary<string, EnemyData> _enemyData = new(StringComparer.Ordinal);
    /// <summary>
    /// A plain list, so rows sharing an id all stay; GetShopDataByID returns the first of them.
    /// </summary>
    private static readonly List<ShopData> _shopList = new();
    private static readonly OrderedDictionary<ACHIEVEMENT, AchievementData> _achievementData = new();
    private static readonly OrderedDictionary<string, EtcData> _etcData = new(StringComparer.Ordinal);
    private static readonly List<string> _badWords = new();

    /// <summary>What a damaged table does to the process; tests put a recorder here.</summary>
    public static Action QuitAction { get; set; } = DefaultQuit;

    private static void DefaultQuit() => Application.Quit();

    /// <summary>
    /// Restores the default quit as well as emptying the data. Initialize calls only Clear, so a
    /// QuitAction set before the boot stays in force during it.
    /// </summary>
    internal static void Reset()
    {
        Clear();
        QuitAction = DefaultQuit;
    }

    private static void Clear()
    {
        _weaponData.Clear();
        _machineData.Clear();
        _droneData.Clear();
        _enemyData.Clear();
        _shopList.Clear();
        _achievementData.Clear();
        _etcData.Clear();
        _badWords.Clear();
    }

    // ---- loading ----------------------------------------------------------------------------------------

    /// <summary>
    /// Loads every table, then the bad-word list. False when a table was missing or damaged: the quit has
    /// been asked for and the boot must go no further. A table with a data error throws
    /// <see cref="GameDataException"/>.
    /// </summary>
    public static bool Initialize()
    {
        // Emptying first makes a second call possible: without it the first repeated machine id
        // would throw and the shop rows would double.
        Clear();
        foreach (var table in TABLES)
        {
            var text = LoadText(table);
            // QuitAction may return, as a recorder does, so this return is what stops the loading.
            // Tables already read stay filled, and the bad words are not loaded.
            if (text == null) return false;
            LoadTable(table, text);
        }
        LoadBadWords();
        return true;
    }

    /// <summary>The plain XML of one table, or null (after the quit) when it is missing or damaged.</summary>
    public static string? LoadText(string filename)
    {
        string path = ENCRY_PATH + filename;
        var asset = Assets.Load<TextAsset>(path);
        if (asset == null)
        {
            Log.Info("Error : file not found " + path);
            QuitAction();
            return null;
        }
        string text;
        bool error;
        try
        {
            // The trim drops white space around the stored text, such as a final line break,
            // before it is decoded.
            new GameSecurity.Decoder().Converter(asset.Text.Trim(), out text, out error);
        }
        catch (FormatException)
        {
            // A throw leaves the out variables unassigned, so both are set here; the true flag
            // then sends malformed text down the same path as a failure the decoder reports
            // itself.
            text = "";
            error = true;
        }
        if (error)
        {
            Log.Info("encryption data failure");
            QuitAction();
            return null;
        }
        return text;
    }

    /// <summary>
    /// Rows are added to what the table already holds, except for weapons, whose loader empties its
    /// table first. Attributes are converted row by row, so if row 5 is bad the exception leaves
    /// rows 1 to 4 stored.
    /// </summary>
    internal static void LoadTable(string table, string xml)
    {
        var rows = TableRow.Parse(table, xml);
        switch (table)
        {
            case "weapon": LoadWeapons(rows); break;
            case "machine": LoadMachines(rows); break;
            case "drone": LoadDrones(rows); break;
            case "enemy": LoadEnemies(rows); break;
            case "shop": LoadShop(rows); break;
            case "achievement": LoadAchievements(rows); break;
            case "etc": LoadEtc(rows); break;
            default: throw new ArgumentException("unknown table " + table, nameof(table));
        }
    }

    /// <summary>
    /// Stops the load at a repeated key instead of keeping either record silently; the message
    /// gives the table and the row, counted from 1. Rows lacking the key attribute share the empty
    /// key, so the second of them fails here.
    /// </summary>
    private static void AddUnique<T>(OrderedDictionary<string, T> map, string key, T record, TableRow row)
    {
        if (!map.TryAdd(key, record)) throw new GameDataException($"{row.Where}: the key \"{key}\" is already in the table");
    }

    private static void LoadWeapons(List<TableRow> rows)
    {
        _weaponData.Clear();
        foreach (var row in rows)
        {
            var w = new WeaponData
            {
                _id = row.Text("id"),
                _type = GetWeaponType(row.Text("type"), row),
                _shotSound = row.Text("shot_sound"),
                _hitSound = row.Text("hit_sound"),
                _powerRate = row.Float("power_rate"),
                _attSpeed = row.Float("att_speed"),
                _speed = row.Float("speed"),
                _range = row.Float("range"),
                _bulletCount = row.Int("bullet_count"),
                _reload = row.Float("reload"),
                _life = row.Float("life"),
            };
            float size = row.Float("bullet_size");
            // A missing bullet_size reads as 0, so both a missing and a zero size become 1, which
            // is normal scale for a multiplier; 0.5 stays 0.5.
            w._bulletSize = size == 0f ? 1f : size;
            // Only the exact text "true" selects the three separate paths. Otherwise one pack name
            // serves all three: "laser" gives "FX/Missiles/laser", "FX/Muzzleflash/laser" and
            // "FX/Explosions/laser".
            if (row.Flag("custom"))
            {
                w._bullet = row.Text("bullet");
                w._muzzle = row.Text("muzzle");
                w._hit = row.Text("hit");
            }
            else
            {
                string pack = row.Text("pack");
                w._bullet = "FX/Missiles/" + pack;
                w._muzzle = "FX/Muzzleflash/" + pack;
                w._hit = "FX/Explosions/" + pack;
            }
            AddUnique(_weaponData, w._id, w, row);
        }
    }

    private static void LoadMachines(List<TableRow> rows)
    {
        foreach (var row in rows)
        {
            var m = new MachineData
            {
                _id = row.Text("id"),
                _cost = row.Int("cost"),
                _gem = row.Int("gem"),
                _stage = row.Int("stage"),
                _grade = row.Int("grade"),
                _cp = row.Int("cp"),
            };
            AddUnique(_machineData, m._id, m, row);
        }
    }

    private static void LoadDrones(List<TableRow> rows)
    {
        foreach (var row in rows)
        {
            var d = new DroneData { _id = row.Text("id"), _power = row.Int("power"), _grade = row.Int("grade") };
            AddUnique(_droneData, d._id, d, row);
        }
    }

    private static void LoadEnemies(List<TableRow> rows)
    {
        foreach (var row in rows)
        {
            var e = new EnemyData
            {
                _id = row.Text("id"),
                _type = row.Enum<ENEMY_TYPE>("type"),
                _hp = row.Int("hp"),
                _power = row.Int("power"),
                _speed = row.Float("speed"),
                _stage = row.Int("stage"),
            };
            AddUnique(_enemyData, e._id, e, row);
        }
    }

    private static void LoadShop(List<TableRow> rows)
    {
        foreach (var row in rows)
        {
            // Added without a uniqueness check, unlike the tables keyed by id.
            _shopList.Add(new ShopData
            {
                _id = row.Text("id"),
                _type = row.Text("type"),
                _cost = row.Int("cost"),
                _origin = row.Int("origin"),
                _value = row.Int("value"),
            });
        }
    }

    private static void LoadAchievements(List<TableRow> rows)
    {
        foreach (var row in rows)
        {
            // The id attribute is read twice: as an enum member in any letter case, which becomes
            // the key, and as raw text, which keeps the table's spelling. "kill" and "KILL" are
            // therefore the same achievement.
            var a = new AchievementData
            {
                _type = row.Enum<ACHIEVEMENT>("id"),
                _id = row.Text("id"),
                _value = row.Int("value"),
                _add = row.Int("value_add"),
                _reward = row.Int("reward"),
            };
            // A later row of the same kind replaces the earlier one and keeps its place.
            _achievementData[a._type] = a;
        }
    }

    private static void LoadEtc(List<TableRow> rows)
    {
        foreach (var row in rows)
        {
            // This table is keyed by its name attribute, not by id. An error message therefore
            // locates a row by its number, and quotes an id only if the row has one.
            var e = new EtcData { _name = row.Text("name"), _max = row.Float("max"), _min = row.Float("min"), _value = row.Float("value") };
            AddUnique(_etcData, e._name, e, row);
        }
    }

    /// <summary>A weapon type by its name in any case; throws <see cref="GameDataException"/> for an unknown name.</summary>
    public static WEAPON_TYPE GetWeaponType(string text)
    {
        // Matches member names only: "beam" gives BEAM, while "3" and empty text throw.
        if (TableEnum.TryParse<WEAPON_TYPE>(text, out var type)) return type;
        throw new GameDataException($"\"{text}\" is not a kind of WEAPON_TYPE");
    }

    /// <summary>
    /// Same match as the public overload, but the error also names the table and row, which a
    /// caller with bare text cannot supply.
    /// </summary>
    private static WEAPON_TYPE GetWeaponType(string text, TableRow row) =>
        TableEnum.TryParse<WEAPON_TYPE>(text, out var type) ? type : throw new GameDataException($"{row.Where}: \"type\" = \"{text}\" is not a kind of WEAPON_TYPE");

    // ---- lookups ----------------------------------------------------------------------------------------

    public static IReadOnlyDictionary<string, WeaponData> GetWeaponData() => _weaponData;

    /// <summary>
    /// The null test comes first because a dictionary lookup throws on a null key; a null id thus
    /// gives null, like an unknown one.
    /// </summary>
    public static WeaponData? GetWeaponData(string id) => id != null && _weaponData.TryGetValue(id, out var w) ? w : null;

    public static MachineData? GetMachineData(string id) => id != null && _machineData.TryGetValue(id, out var m) ? m : null;

    /// <summary>
    /// A new list on each call, so a caller may sort or trim it without disturbing the table; the
    /// records inside are the shared ones.
    /// </summary>
    public static List<MachineData> GetMachineList() => new(_machineData.Values);

    public static DroneData? GetDroneData(string id) => id != null && _droneData.TryGetValue(id, out var d) ? d : null;

    public static List<DroneData> GetDroneList() => new(_droneData.Values);

    /// <summary>
    /// Exact match on grade, in table order; a grade with no drones gives an empty list, not null.
    /// </summary>
    public static List<DroneData> GetDroneList(int grade)
    {
        var list = new List<DroneData>();
        foreach (var d in _droneData.Values)
            if (d._grade == grade) list.Add(d);
        return list;
    }

    public static EnemyData? GetEnemyData(string id) => id != null && _enemyData.TryGetValue(id, out var e) ? e : null;

    /// <summary>The random spawn pool of a stage: normal enemies unlocked at or before it.</summary>
    public static List<EnemyData> GetEnemyList(int stage)
    {
        // A negative stage keeps a normal enemy out of the pool for good. For stage 3, enemies
        // with stage 0 to 3 qualify, while -1 and 4 do not; a row without a stage reads as 0 and
        // is open from the start.
        var list = new List<EnemyData>();
        foreach (var e in _enemyData.Values)
            if (e._type == ENEMY_TYPE.NORMAL && e._stage >= 0 && e._stage <= stage) list.Add(e);
        return list;
    }

    /// <summary>
    /// Hands out the live list, so a later load shows through a reference kept by the caller.
    /// </summary>
    public static IReadOnlyList<ShopData> GetShopList() => _shopList;

    public static ShopData? GetShopDataByID(string id)
    {
        foreach (var s in _shopList)
            if (s._id == id) return s;
        return null;
    }

    public static List<AchievementData> GetAchievementList() => new(_achievementData.Values);

    public static AchievementData? GetAchievementData(ACHIEVEMENT kind) => _achievementData.TryGetValue(kind, out var a) ? a : null;

    public static EtcData? GetEtcData(string name) => name != null && _etcData.TryGetValue(name, out var e) ? e : null;

    /// <summary>A grade's localised name in its colour, as the card labels show it.</summary>
    public static string GetGradeString(int grade) => grade switch
    {
        1 => $"<color=#cdcdcd>[{StringManager.GetString("grade_1")}]</color>",
        2 => $"<color=#fcda00>[{StringManager.GetString("grade_2")}]</color>",
        3 => $"<color=#ff00ff>[{StringManager.GetString("grade_3")}]</color>",
        4 => $"<color=#FF0F00>[{StringManager.GetString("grade_4")}]</color>",
        _ => "[Unknown]",
    };

    // ---- nickname filter --------------------------------------------------------------------------------

    /// <summary>Adds the words of "Data/badwords": separated by spaces or CR LF; a lone LF stays inside a word.</summary>
    public static void LoadBadWords()
    {
        var asset = Assets.Load<TextAsset>(BADWORDS_PATH);
        if (asset == null)
        {
            Log.Info("Error : file not found " + BADWORDS_PATH);
            // Unlike a missing table, this neither quits nor fails the boot: Initialize still
            // returns true and CheckBadWords then finds nothing.
            return;
        }
        // "ab", CR LF, "cd ef" becomes three words. Doubled separators leave empty entries, which
        // CheckBadWords has to skip.
        _badWords.AddRange(asset.Text.Replace("\r\n", " ").Split(' '));
    }

    internal static IReadOnlyList<string> BadWords => _badWords;

    /// <summary>True when the text contains a forbidden word, case-sensitively.</summary>
    public static bool CheckBadWords(string text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        foreach (var word in _badWords)
        {
            // Every string contains the empty string, so without this skip one empty entry would
            // reject every nickname.
            if (word.Length == 0 || word == " ") continue;
            // Matches anywhere in the text, not just whole words: the entry "bad" catches "badge"
            // but not "Bad".
            if (text.Contains(word, StringComparison.Ordinal))
            {
                Log.Info("find!!! : " + word);
                return true;
            }
        }
        return false;
    }
}
