/*
 * Holds DailyChallenge to its contract: a day number alone decides stage, seed, machine, levels
 * and drones, drawn over the game's data tables. The constructor boots the host and loads those
 * tables before a test body runs. The tests then follow a challenge along its use: drawn by
 * ForDay, turned into a replay start by ToStart, compared with a submitted start by CheckStart,
 * and closed by ClaimOf, which makes a result out of a replay's outcome. Day numbers count whole
 * UTC days from 0001-01-01, which is day 0.
 */
using Ringfire.Backend.Contracts;

namespace Ringfire.Game.Tests.Daily;

/// <summary>The day's stage, seed and loadout over the shipped tables.</summary>
public sealed class DailyChallengeTests : GameTestBase
{
    public DailyChallengeTests()
    {
        Host.Boot(world =>
        {
            world.Scenes.Register("Boot", () => { });
            GameEntry.Register(world);
        }, "Boot");
        Assert.True(DataManager.Initialize(), DataManager.LoadError);
    }

    /// <summary>
    /// Gives one line per challenge: stage, seed, machine, power/hp/speed levels, then
    /// id/level/grade for each drone in order. In the row for day 0 that reads as stage 33, machine
    /// R_01 with speed level 10, and a first drone D_21 at level 7, grade 3.
    /// </summary>
    private static string Describe(DailyChallenge c)
    {
        var drones = string.Join(" ", c.Drones.Select(d => $"{d.Id}/{d.Level}/{d.Grade}"));
        return $"{c.Stage} {c.Seed} {c.MachineId} {c.PowerLevel}/{c.HpLevel}/{c.SpeedLevel} {drones}";
    }

    // Pinned: the server's verifier and every client must draw the same day. A change here is a change of
    // every board from that build on, and needs a raised version.
    public static TheoryData<int, string> Days => new()
    {
        { 0, "33 1365635666 R_01 37/37/10 D_21/7/3 D_10/7/1 D_16/9/3 D_08/7/1 D_06/9/1" },
        { 1, "40 530670837 R_04 44/41/12 D_07/9/1 D_12/10/2 D_14/9/2 D_10/10/1 D_09/10/2 D_11/11/1" },
        { 739_254, "13 659407900 R_02 13/15/4 D_01/5/1 D_05/5/1 D_12/5/2" },
        { 739_255, "14 880416188 R_03 17/15/5 D_07/4/1 D_09/4/2 D_01/5/1" },
        { 739_256, "23 643784414 R_02 23/25/6 D_01/5/1 D_12/6/2 D_03/5/1 D_11/5/1" },
        { 740_000, "13 593373066 R_01 13/15/4 D_08/3/1 D_04/3/1 D_03/3/1" },
        { 3_652_058, "27 2109965910 R_03 30/31/8 D_17/7/2 D_13/8/2 D_07/7/1 D_15/6/2" },
    };

    [Theory]
    [MemberData(nameof(Days))]
    public void ADayDrawsTheSameChallengeEverywhere(int day, string expected)
    {
        var challenge = DailyChallenge.ForDay(day);
        Assert.Equal(day, challenge.Day);
        Assert.Equal(expected, Describe(challenge));
        // Drawn a second time, to show that the first draw leaves no state behind that changes the
        // next.
        Assert.Equal(expected, Describe(DailyChallenge.ForDay(day)));
    }

    [Fact]
    public void EveryDayOfTwoYearsIsPlayableWithWhatTheTablesOffer()
    {
        var stages = new HashSet<int>();
        for (int day = 739_000; day < 739_730; day++)
        {
            var c = DailyChallenge.ForDay(day);
            stages.Add(c.Stage);
            Assert.InRange(c.Stage, DailyChallenge.FIRST_STAGE, DailyChallenge.LAST_STAGE);
            var machine = DataManager.GetMachineData(c.MachineId);
            Assert.NotNull(machine);
            // _stage is the stage from which the machine is open; a day must not hand out a
            // machine above its own stage.
            Assert.True(machine._stage <= c.Stage, $"day {day}: {c.MachineId} is not open at stage {c.Stage}");
            Assert.InRange(c.SpeedLevel, 1, UpgradeCell.SPEED_MAX_LEVEL);
            Assert.True(c.PowerLevel >= 1 && c.HpLevel >= 1);
            Assert.InRange(c.Drones.Count, 2, UserManager.DRONE_SLOT_COUNT);
            // Equal counts after Distinct mean no drone fills two slots.
            Assert.Equal(c.Drones.Count, c.Drones.Select(d => d.Id).Distinct().Count());
            foreach (var d in c.Drones)
            {
                var data = DataManager.GetDroneData(d.Id);
                Assert.NotNull(data);
                Assert.Equal((int)data._grade, d.Grade);
                Assert.InRange(d.Grade, 1, 3);
                Assert.True(d.Level >= 1);
            }
        }
        // The days go round the whole range of stages, not a few of them.
        Assert.True(stages.Count > 35, $"only {stages.Count} stages drawn");
    }

    /// <summary>
    /// One below day 0 and one far past 3_652_058, the last day that DateTime can hold.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void ADayOutsideTheCalendarIsRefused(int day) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => DailyChallenge.ForDay(day));

    public static TheoryData<string, int> Instants => new()
    {
        { "2027-01-04T00:00:00", 739_984 },
        { "2027-01-03T23:59:59", 739_983 },
        { "2027-01-04T23:59:59", 739_984 },
        { "0001-01-01T00:00:00", 0 },
    };

    [Theory]
    [MemberData(nameof(Instants))]
    public void AnInstantBelongsToItsUtcDay(string utc, int day)
    {
        // Parse gives a text without a zone the kind Unspecified; it is marked as UTC here without
        // shifting the hour.
        var time = DateTime.SpecifyKind(DateTime.Parse(utc, System.Globalization.CultureInfo.InvariantCulture), DateTimeKind.Utc);
        Assert.Equal(day, DailyChallenge.DayOf(time));
        // The same instant as whole seconds since 0001-01-01; day 739_984 starts at second 739_984
        // × 86_400 = 63_934_617_600.
        Assert.Equal(day, DailyChallenge.DayOf(time.Ticks / TimeSpan.TicksPerSecond));
        Assert.Equal(time.Date, DailyChallenge.DateOf(day));
        Assert.Equal(time.Date.Ticks / TimeSpan.TicksPerSecond, DailyChallenge.DayStartSeconds(day));
    }

    private const int Today = 739_984;

    /// <summary>
    /// A wrong day or replay kind is WrongDay; the other changes, made within the right day, are
    /// WrongStart.
    /// </summary>
    public static TheoryData<string, DailyRefusal> Starts => new()
    {
        { "the day's own", DailyRefusal.None },
        { "another day", DailyRefusal.WrongDay },
        { "a career stage", DailyRefusal.WrongDay },
        { "another stage", DailyRefusal.WrongStart },
        { "another seed", DailyRefusal.WrongStart },
        { "revives allowed", DailyRefusal.WrongStart },
        { "another machine", DailyRefusal.WrongStart },
        { "one power level more", DailyRefusal.WrongStart },
        { "drones swapped", DailyRefusal.WrongStart },
        { "a drone levelled", DailyRefusal.WrongStart },
        { "a drone left off", DailyRefusal.WrongStart },
        { "a buff", DailyRefusal.WrongStart },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void AReplaysStartIsTheDaysOnlyWhenEveryPartIs(string change, DailyRefusal expected)
    {
        var day = DailyChallenge.ForDay(Today);
        var start = day.ToStart();
        var loadout = start.Loadout;
        // A copied list, and the with expressions below build new records, so a case differs from
        // the day's start in one part only. The swap needs two drones, the fewest a day may draw.
        var drones = loadout.Drones.ToList();
        // A text without an arm of its own falls to the last one and is checked unchanged; "the
        // day's own" relies on that. Flipping the seed's lowest bit gives a different seed
        // whatever its value, and the machine arm avoids picking the one the day already has.
        start = change switch
        {
            "another day" => start with { Day = Today - 1 },
            "a career stage" => start with { Kind = ReplayKind.Stage },
            "another stage" => start with { Stage = start.Stage + 1 },
            "another seed" => start with { Seed = start.Seed ^ 1 },
            "revives allowed" => start with { Rules = ReplayRules.None },
            "another machine" => start with { Loadout = loadout with { MachineId = loadout.MachineId == "R_08" ? "R_01" : "R_08" } },
            "one power level more" => start with { Loadout = loadout with { PowerLevel = loadout.PowerLevel + 1 } },
            "drones swapped" => start with { Loadout = loadout with { Drones = [drones[1], drones[0], .. drones.Skip(2)] } },
            "a drone levelled" => start with { Loadout = loadout with { Drones = [drones[0] with { Level = drones[0].Level + 1 }, .. drones.Skip(1)] } },
            "a drone left off" => start with { Loadout = loadout with { Drones = drones.Skip(1).ToList() } },
            "a buff" => start with { Loadout = loadout with { Buff = BUFF_TYPE.GEM } },
            _ => start,
        };
        Assert.Equal(expected, DailyChallenge.CheckStart(Today, start));
    }

    [Fact]
    public void TheDaysStartCarriesItsLoadoutAndNoRevive()
    {
        var day = DailyChallenge.ForDay(Today);
        var start = day.ToStart();
        Assert.Equal(ReplayKind.Daily, start.Kind);
        Assert.Equal(Today, start.Day);
        Assert.Equal(day.Stage, start.Stage);
        Assert.Equal(day.Seed, start.Seed);
        Assert.Equal(ReplayRules.NoRevive, start.Rules);
        Assert.Null(start.Loadout.Buff);
        // Compared element by element and in order; CheckStart treats swapped drones as a wrong
        // start.
        Assert.Equal(day.Drones, start.Loadout.Drones);
        Assert.True(start.IsPlayableHere());
    }

    /// <summary>
    /// Hit points round up, so a clear with 0.01 left still claims 1; boss damage is cut, 1999.9 to
    /// 1999, and -3 hit points claim 0.
    /// </summary>
    public static TheoryData<bool, float, float, int, long> Claims => new()
    {
        { true, 120.2f, 0f, 121, 0 },
        { true, 0.01f, 3000f, 1, 3000 },
        { false, 0f, 1999.9f, 0, 1999 },
        { false, -3f, 0f, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Claims))]
    public void AClaimRoundsHitPointsUpAndBossDamageDown(bool cleared, float hp, float boss, int claimedHp, long claimedBoss)
    {
        // Steps, waves and kills must come through unchanged: 4000, 4 and 33.
        var claim = DailyChallenge.ClaimOf(new ReplayOutcome { Cleared = cleared, Steps = 4000, HpLeft = hp, WavesCleared = 4, BossDamage = boss, Kills = 33 });
        Assert.Equal(new DailyResult(cleared, 4000, claimedHp, 4, claimedBoss, 33), claim);
    }
}
