/*
 * Holds the game's seven data tables in static collections shared by the whole process. LoadTable
 * parses one table's XML into rows and hands them to that table's loader, which turns each row
 * into a record and stores it; the lookups then read the same collections. Call ClearTables before
 * loading a full set again, because most loaders add to what is already there. Loading and lookups
 * take no lock, so finish loading before other threads read. Lookups by key return null when
 * nothing matches, while bad data throws during loading.
 */
namespace Ringfire.Game.Data;

/// <summary>
/// The tables themselves: how each is read from its XML and checked, and the lookups over the records. Nothing
/// here touches the engine, so the data tool refuses at build time every table the game would refuse at boot.
/// The game reads them through <c>DataManager</c>, which also finds and unscrambles the shipped assets.
/// </summary>
public static class GameTables
{
    /// <summary>The tables in loading order.</summary>
    public static readonly IReadOnlyList<string> TABLES = new[] { "weapon", "machine", "drone", "enemy", "shop", "achievement", "etc" };

    /// <summary>
    /// Keys compare ordinally, so ids are case-sensitive: "Gun" and "gun" are two records. The
    /// ordered dictionary also keeps row order, which the list lookups pass on to their callers.
    /// </summary>
    private static readonly OrderedDictionary<string, WeaponData> _weaponData = new(StringComparer.Ordinal);
    private static readonly OrderedDictionary<string, MachineData> _machineData = new(StringComparer.Ordinal);
    private static readonly OrderedDictionary<string, DroneData> _droneData = new(StringComparer.Ordinal);
    private static readonly OrderedDictionary<string, EnemyData> _enemyData = new(StringComparer.Ordinal);
    /// <summary>
    /// A plain list, so rows sharing an id are all kept, in document order.
    /// </summary>
    private static readonly List<ShopData> _shopList = new();
    private static readonly OrderedDictionary<ACHIEVEMENT, AchievementData> _achievementData = new();
    private static readonly OrderedDictionary<string, EtcData> _etcData = new(StringComparer.Ordinal);

    /// <summary>Forgets every table record.</summary>
    public static void ClearTables()
    {
        _weaponData.Clear();
        _machineData.Clear();
        _droneData.Clear();
        _enemyData.Clear();
        _shopList.Clear();
        _achievementData.Clear();
        _etcData.Clear();
    }

    /// <summary>Reads and checks one table's XML into its records; a data error throws <see cref="GameDataException"/>.</summary>
    public static void LoadTable(string table, string xml)
    {
        // Parsing comes before the table name is looked at, so malformed XML throws
        // GameDataException even for an unknown table. Rows are numbered from 1 in error messages.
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
            // An unknown table name is a caller's mistake, not bad data, hence a different
            // exception type from the loaders'. Names must match exactly, in lower case.
            default: throw new ArgumentException("unknown table " + table, nameof(table));
        }
    }

    /// <summary>
    /// Refuses a repeated key instead of overwriting. A missing id reads as "", which is a key like
    /// any other: the first such row is stored, the second throws. Rows stored before the throw
    /// stay in the table.
    /// </summary>
    private static void AddUnique<T>(OrderedDictionary<string, T> map, string key, T record, TableRow row)
    {
        if (!map.TryAdd(key, record)) throw new GameDataException($"{row.Where}: the key \"{key}\" is already in the table");
    }

    private static void LoadWeapons(List<TableRow> rows)
    {
        // Emptying the table here lets weapons be loaded again without ClearTables; otherwise
        // every id would be refused as a repeat.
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
            // A missing, empty or zero bullet_size becomes 1, the record's own default, so a row
            // may leave it out. Other values, negative ones included, are kept as read.
            w._bulletSize = size == 0f ? 1f : size;
            // Only the exact text "true" selects custom paths; "True", "1" or no attribute takes
            // the pack branch.
            if (row.Flag("custom"))
            {
                w._bullet = row.Text("bullet");
                w._muzzle = row.Text("muzzle");
                w._hit = row.Text("hit");
            }
            else
            {
                // One pack name yields all three effect paths: pack "laser" gives
                // "FX/Missiles/laser", "FX/Muzzleflash/laser" and "FX/Explosions/laser".
                string pack = row.Text("pack");
                w._bullet = WeaponData.BULLET_FOLDER + pack;
                w._muzzle = WeaponData.MUZZLE_FOLDER + pack;
                w._hit = WeaponData.HIT_FOLDER + pack;
            }
            AddUnique(_weaponData, w._id, w, row);
        }
    }

    private static void LoadMachines(List<TableRow> rows)
    {
        foreach (var row in rows)
        {
            // Absent numbers read as 0, but text such as "1.5" or a value too large for an int
            // throws with the row's position.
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
            // The id attribute is read twice: as the enum member that becomes the key, in any
            // case, and as the text exactly as written. An id that names no member throws.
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
            var e = new EtcData { _name = row.Text("name"), _max = row.Float("max"), _min = row.Float("min"), _value = row.Float("value") };
            // These rows are keyed by name, not id.
            AddUnique(_etcData, e._name, e, row);
        }
    }

    /// <summary>A weapon type by its name in any case; throws <see cref="GameDataException"/> for an unknown name.</summary>
    public static WEAPON_TYPE GetWeaponType(string text)
    {
        if (TableEnum.TryParse<WEAPON_TYPE>(text, out var type)) return type;
        throw new GameDataException($"\"{text}\" is not a kind of WEAPON_TYPE");
    }

    /// <summary>
    /// Does the same match as the public overload, but its message also names the table and row.
    /// Empty text matches no member, so a weapon without a type is refused.
    /// </summary>
    private static WEAPON_TYPE GetWeaponType(string text, TableRow row) =>
        TableEnum.TryParse<WEAPON_TYPE>(text, out var type) ? type : throw new GameDataException($"{row.Where}: \"type\" = \"{text}\" is not a kind of WEAPON_TYPE");

    // ---- lookups ----------------------------------------------------------------------------------------

    public static IReadOnlyDictionary<string, WeaponData> GetWeaponData() => _weaponData;

    /// <summary>
    /// The null test comes first because TryGetValue throws on a null key.
    /// </summary>
    public static WeaponData? GetWeaponData(string id) => id != null && _weaponData.TryGetValue(id, out var w) ? w : null;

    public static MachineData? GetMachineData(string id) => id != null && _machineData.TryGetValue(id, out var m) ? m : null;

    /// <summary>
    /// A new list on each call, so callers may sort or trim it, but the records inside are the
    /// shared ones.
    /// </summary>
    public static List<MachineData> GetMachineList() => new(_machineData.Values);

    public static DroneData? GetDroneData(string id) => id != null && _droneData.TryGetValue(id, out var d) ? d : null;

    public static List<DroneData> GetDroneList() => new(_droneData.Values);

    public static List<DroneData> GetDroneList(int grade)
    {
        // Matches the grade exactly; a grade no drone has gives an empty list, not null.
        var list = new List<DroneData>();
        foreach (var d in _droneData.Values)
            if (d._grade == grade) list.Add(d);
        return list;
    }

    public static EnemyData? GetEnemyData(string id) => id != null && _enemyData.TryGetValue(id, out var e) ? e : null;

    /// <summary>The random spawn pool of a stage: normal enemies unlocked at or before it.</summary>
    public static List<EnemyData> GetEnemyList(int stage)
    {
        // A negative stage keeps an enemy out of every pool. For stage 3, enemies with stage 0 to
        // 3 qualify, while -1 and 4 do not; a row without a stage reads as 0 and qualifies from
        // stage 0 on.
        var list = new List<EnemyData>();
        foreach (var e in _enemyData.Values)
            if (e._type == ENEMY_TYPE.NORMAL && e._stage >= 0 && e._stage <= stage) list.Add(e);
        return list;
    }

    /// <summary>
    /// Returns the live list, not a copy: a later load or clear shows through it, and breaks a loop
    /// still running over it.
    /// </summary>
    public static IReadOnlyList<ShopData> GetShopList() => _shopList;

    public static ShopData? GetShopDataByID(string id)
    {
        // Scans in row order, so the first of several rows with the same id wins. A null id
        // matches nothing, as record ids are never null.
        foreach (var s in _shopList)
            if (s._id == id) return s;
        return null;
    }

    public static List<AchievementData> GetAchievementList() => new(_achievementData.Values);

    public static AchievementData? GetAchievementData(ACHIEVEMENT kind) => _achievementData.TryGetValue(kind, out var a) ? a : null;

    public static EtcData? GetEtcData(string name) => name != null && _etcData.TryGetValue(name, out var e) ? e : null;
}
