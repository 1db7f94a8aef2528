using Ringfire.Backend.Contracts;

namespace Ringfire.Game.Daily;

/// <summary>
/// The day's challenge: one stage, one seed and one loadout for everyone. Everything is drawn from the day
/// number and the shipped tables with integer arithmetic only, so every device, the server and the verifier
/// agree on it without asking each other; nothing of the player's profile goes in.
/// </summary>
public sealed class DailyChallenge
{
    /// <summary>The stages a day can draw: past the first lessons, short of the longest waves.</summary>
    public const int FIRST_STAGE = 10;
    public const int LAST_STAGE = 50;

    /// <summary>The last day a <see cref="DateTime"/> can hold (9999-12-31).</summary>
    public static readonly int LAST_DAY = (int)(DateTime.MaxValue.Ticks / TimeSpan.TicksPerDay);

    public const long SECONDS_PER_DAY = 86_400L;

    /// <summary>Days since 0001-01-01 UTC.</summary>
    public int Day { get; }
    public int Stage { get; }
    public int Seed { get; }
    public string MachineId { get; }
    public int PowerLevel { get; }
    public int HpLevel { get; }
    public int SpeedLevel { get; }
    public IReadOnlyList<DroneMount> Drones { get; }

    /// <summary>The day's loadout as play takes it: no buff, whatever the profile holds.</summary>
    public StageLoadout Loadout => new()
    {
        MachineId = MachineId,
        PowerLevel = PowerLevel,
        HpLevel = HpLevel,
        SpeedLevel = SpeedLevel,
        Drones = Drones,
        Buff = null,
    };

    /// <summary>The rules of every daily run: the first loss ends it.</summary>
    public const ReplayRules RULES = ReplayRules.NoRevive;

    private DailyChallenge(int day, int stage, int seed, string machineId, int power, int hp, int speed, IReadOnlyList<DroneMount> drones)
    {
        Day = day;
        Stage = stage;
        Seed = seed;
        MachineId = machineId;
        PowerLevel = power;
        HpLevel = hp;
        SpeedLevel = speed;
        Drones = drones;
    }

    /// <summary>The day a network time (seconds since 0001-01-01 UTC) falls in.</summary>
    public static int DayOf(long seconds) => (int)Math.DivRem(seconds, SECONDS_PER_DAY).Quotient;

    /// <summary>The day a UTC time falls in.</summary>
    public static int DayOf(DateTime utc) => (int)(utc.Ticks / TimeSpan.TicksPerDay);

    /// <summary>Seconds since 0001-01-01 UTC at the start (00:00) of a day.</summary>
    public static long DayStartSeconds(int day) => day * SECONDS_PER_DAY;

    /// <summary>The calendar date of a day, for display.</summary>
    public static DateTime DateOf(int day) => new(day * TimeSpan.TicksPerDay, DateTimeKind.Utc);

    /// <summary>
    /// The challenge of a day. Needs the tables loaded; throws for a day outside the calendar or when the
    /// tables hold no machine a stage can use.
    /// </summary>
    public static DailyChallenge ForDay(int day)
    {
        if (day < 0 || day > LAST_DAY) throw new ArgumentOutOfRangeException(nameof(day), day, "not a calendar day");
        var draw = new Draw((ulong)day);

        int stage = FIRST_STAGE + draw.Below(LAST_STAGE - FIRST_STAGE + 1);
        int seed = (int)(draw.Next() & 0x7FFF_FFFF);

        var machines = new List<MachineData>();
        foreach (var m in DataManager.GetMachineList())
            if (m._stage <= stage) machines.Add(m);
        if (machines.Count == 0) throw new InvalidOperationException("no machine is open at stage " + stage);
        string machine = machines[draw.Below(machines.Count)]._id;

        // About what a player who reached the stage has bought: a power and a hit-point level a stage, a
        // speed level for every four power levels.
        int power = stage + draw.Below(5);
        int hp = stage + draw.Below(5);
        int speed = Math.Min(1 + power / 4, UserManager.GetUpgradeMaxLevel(UPGRADE_TYPE.SPEED));

        int slots = Math.Min(2 + stage / 10, UserManager.DRONE_SLOT_COUNT);
        var drones = new List<DroneMount>(slots);
        for (int i = 0; i < slots; i++)
        {
            int roll = draw.Below(100);
            int grade = stage >= 30 && roll < 15 ? 3 : roll < 50 ? 2 : 1;
            var pick = PickDrone(grade, drones, draw);
            if (pick == null) break;
            int level = 1 + stage / 5 + draw.Below(3);
            drones.Add(new DroneMount(pick._id, level, pick._grade));
        }
        return new DailyChallenge(day, stage, seed, machine, power, hp, speed, drones);
    }

    // A drone of the grade not yet in the loadout, falling back to lower grades; boxes never hand out grade 4,
    // so neither does the day.
    private static DroneData? PickDrone(int grade, List<DroneMount> taken, Draw draw)
    {
        for (int g = grade; g >= 1; g--)
        {
            var free = new List<DroneData>();
            foreach (var d in DataManager.GetDroneList(g))
                if (!Contains(taken, d._id)) free.Add(d);
            if (free.Count > 0) return free[draw.Below(free.Count)];
        }
        return null;
    }

    private static bool Contains(List<DroneMount> list, string id)
    {
        foreach (var d in list)
            if (d.Id == id) return true;
        return false;
    }

    /// <summary>The start of a live run of the day in this build.</summary>
    public ReplayStart ToStart() => new()
    {
        Version = ReplayBuild.Version,
        TableHash = ReplayBuild.TableHash,
        Kind = ReplayKind.Daily,
        Stage = Stage,
        Seed = Seed,
        Day = Day,
        Loadout = Loadout,
        Rules = RULES,
    };

    /// <summary>True when a start is exactly the day's: stage, seed, rules and the whole loadout (version and
    /// tables aside, which the build that plays it again checks).</summary>
    public bool Matches(ReplayStart start) =>
        start.Kind == ReplayKind.Daily && start.Day == Day && start.Stage == Stage && start.Seed == Seed && start.Rules == RULES
        && Loadout.Equals(start.Loadout);

    /// <summary>
    /// Whether a replay sent for a day is a run of that day's challenge: <see cref="DailyRefusal.WrongDay"/>
    /// when it was started on another day, <see cref="DailyRefusal.WrongStart"/> when its stage, seed, rules
    /// or loadout are not the day's, <see cref="DailyRefusal.None"/> when it is.
    /// </summary>
    public static DailyRefusal CheckStart(int day, ReplayStart start)
    {
        if (start.Kind != ReplayKind.Daily || start.Day != day) return DailyRefusal.WrongDay;
        if (day < 0 || day > LAST_DAY) return DailyRefusal.WrongDay;
        return ForDay(day).Matches(start) ? DailyRefusal.None : DailyRefusal.WrongStart;
    }

    /// <summary>The result a run claims, from how it ended: by the board's own rounding, which the verifier's
    /// re-play is held to.</summary>
    public static DailyResult ClaimOf(ReplayOutcome outcome) =>
        DailyResult.FromPlay(outcome.Cleared, outcome.Steps, outcome.HpLeft, outcome.WavesCleared, outcome.BossDamage, outcome.Kills);

    // SplitMix64 over the day: plain integer steps, the same on every machine and runtime.
    private sealed class Draw(ulong day)
    {
        private ulong _state = day * 0x9E37_79B9_7F4A_7C15UL ^ 0xD1B5_4A32_D192_ED03UL;

        public ulong Next()
        {
            ulong z = _state += 0x9E37_79B9_7F4A_7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58_476D_1CE4_E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D0_49BB_1331_11EBUL;
            return z ^ (z >> 31);
        }

        /// <summary>A whole number in [0, n).</summary>
        public int Below(int n) => (int)(Next() % (ulong)n);
    }
}
