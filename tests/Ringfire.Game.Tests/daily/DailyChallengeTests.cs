using Ringfire.Engine;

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
            Assert.True(machine._stage <= c.Stage, $"day {day}: {c.MachineId} is not open at stage {c.Stage}");
            Assert.InRange(c.SpeedLevel, 1, UpgradeCell.SPEED_MAX_LEVEL);
            Assert.True(c.PowerLevel >= 1 && c.HpLevel >= 1);
            Assert.InRange(c.Drones.Count, 2, UserManager.DRONE_SLOT_COUNT);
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
        var time = DateTime.SpecifyKind(DateTime.Parse(utc, System.Globalization.CultureInfo.InvariantCulture), DateTimeKind.Utc);
        Assert.Equal(day, DailyChallenge.DayOf(time));
        Assert.Equal(day, DailyChallenge.DayOf(time.Ticks / TimeSpan.TicksPerSecond));
        Assert.Equal(time.Date, DailyChallenge.DateOf(day));
        Assert.Equal(time.Date.Ticks / TimeSpan.TicksPerSecond, DailyChallenge.DayStartSeconds(day));
    }

    [Fact]
    public void ALoadoutMatchesOnlyWhenEveryPartIsTheDays()
    {
        var c = DailyChallenge.ForDay(739_984);
        var drones = c.Drones.ToList();
        Assert.True(c.MatchesLoadout(c.MachineId, c.PowerLevel, c.HpLevel, c.SpeedLevel, drones));
        Assert.False(c.MatchesLoadout(c.MachineId, c.PowerLevel + 1, c.HpLevel, c.SpeedLevel, drones));
        Assert.False(c.MatchesLoadout("R_08", c.PowerLevel, c.HpLevel, c.SpeedLevel, drones));
        var swapped = drones.ToList();
        (swapped[0], swapped[1]) = (swapped[1], swapped[0]);
        Assert.False(c.MatchesLoadout(c.MachineId, c.PowerLevel, c.HpLevel, c.SpeedLevel, swapped));
        var levelled = drones.ToList();
        levelled[0] = levelled[0] with { Level = levelled[0].Level + 1 };
        Assert.False(c.MatchesLoadout(c.MachineId, c.PowerLevel, c.HpLevel, c.SpeedLevel, levelled));
        Assert.False(c.MatchesLoadout(c.MachineId, c.PowerLevel, c.HpLevel, c.SpeedLevel, drones.Take(drones.Count - 1).ToList()));
    }
}
