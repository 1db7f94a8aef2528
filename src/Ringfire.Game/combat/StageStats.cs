namespace Ringfire.Game.Combat;

/// <summary>
/// The figures of the stage being played, shown on its result: time played, enemies destroyed, damage by
/// the machine and by each mounted drone, items taken and hit points lost. Plain fields and a fixed array,
/// so a hit counts without making garbage.
/// </summary>
public static class StageStats
{
    public const int MAX_DRONES = UserManager.DRONE_SLOT_COUNT;

    public static float _timePlayed;
    public static int _kills;
    public static float _machineDamage;
    public static readonly float[] _droneDamage = new float[MAX_DRONES];
    public static int _droneCount;
    /// <summary>The mounted drones' ids at the start, for their names on the result.</summary>
    public static readonly string[] _droneIds = new string[MAX_DRONES];
    public static int _items;
    public static float _hpLost;

    private static Player? _player;
    private static readonly Drone?[] _drones = new Drone?[MAX_DRONES];

    /// <summary>The unit whose shot is landing; set by the projectile just before the hit.</summary>
    internal static Unit? _attacker;

    /// <summary>Starts the count for a stage with this machine and the drones it carries now.</summary>
    public static void Begin(Player? player)
    {
        Reset();
        _player = player;
        if (player == null) return;
        _droneCount = Math.Min(player._drone.Count, MAX_DRONES);
        for (int i = 0; i < _droneCount; i++)
        {
            _drones[i] = player._drone[i];
            _droneIds[i] = player._drone[i]._data?.ID ?? "";
        }
    }

    public static void Reset()
    {
        _timePlayed = 0f;
        _kills = 0;
        _machineDamage = 0f;
        Array.Clear(_droneDamage);
        _droneCount = 0;
        _items = 0;
        _hpLost = 0f;
        _player = null;
        Array.Clear(_drones);
        Array.Clear(_droneIds); // read through DroneID, which gives "" for none
        _attacker = null;
    }

    /// <summary>Marks who fires the hit that follows.</summary>
    public static void Hit(Unit? attacker) => _attacker = attacker;

    /// <summary>Hit points an enemy lost, credited to the unit whose shot it was.</summary>
    internal static void Dealt(float amount)
    {
        var attacker = _attacker;
        _attacker = null;
        if (amount <= 0f || attacker == null) return;
        if (ReferenceEquals(attacker, _player))
        {
            _machineDamage += amount;
            return;
        }
        for (int i = 0; i < _droneCount; i++)
            if (ReferenceEquals(_drones[i], attacker))
            {
                _droneDamage[i] += amount;
                return;
            }
    }

    internal static void Lost(float amount)
    {
        _attacker = null;
        if (amount > 0f) _hpLost += amount;
    }

    internal static void Kill() => _kills++;

    internal static void Item() => _items++;

    /// <summary>The id of the drone in a counted slot, for its name on the result.</summary>
    public static string DroneID(int i) => i < _droneCount ? _droneIds[i] ?? "" : "";
}

/// <summary>The stage's figures as the result writes them.</summary>
public static class StageFigures
{
    public static string Time(float seconds)
    {
        int s = (int)MathF.Max(0f, seconds);
        return (s / 60).ToString(System.Globalization.CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00", System.Globalization.CultureInfo.InvariantCulture);
    }

    public static string Number(float value) => ((long)MathF.Round(MathF.Max(0f, value))).ToString("N0", System.Globalization.CultureInfo.InvariantCulture);

    public static string Main() => string.Join("\n",
        Line("result_time", Time(StageStats._timePlayed)),
        Line("result_kills", Number(StageStats._kills)),
        Line("result_items", Number(StageStats._items)),
        Line("result_hp_lost", Number(StageStats._hpLost)),
        Line("result_damage_machine", Number(StageStats._machineDamage)));

    /// <summary>The damage of each mounted drone by its name; none mounted shows only the heading.</summary>
    public static string Drones()
    {
        var lines = new List<string> { StringManager.GetString("result_damage_drones") };
        for (int i = 0; i < StageStats._droneCount; i++)
        {
            string id = StageStats.DroneID(i);
            lines.Add(Line(id, Number(StageStats._droneDamage[i]), literalWhenMissing: true));
        }
        // A heading over nothing reads as a figure that failed to show.
        if (StageStats._droneCount == 0) lines.Add(StringManager.GetString("result_no_drones"));
        return string.Join("\n", lines);
    }

    private static string Line(string key, string value, bool literalWhenMissing = false) =>
        (key.Length == 0 && literalWhenMissing ? "-" : StringManager.GetString(key)) + "   " + value;
}
