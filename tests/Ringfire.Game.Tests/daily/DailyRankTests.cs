/*
 * Pins down how two daily results compare and how play time is written. The order cases give the
 * better result first, and the theory checks each pair from both sides.
 */
namespace Ringfire.Game.Tests.Daily;

/// <summary>The board's order of two daily results.</summary>
public sealed class DailyRankTests
{
    private static DailyResult Clear(int steps, int hp) => new(true, steps, hp, 6, 0);

    private static DailyResult Loss(int waves, long boss) => new(false, 3000, 0, waves, boss);

    /// <summary>
    /// In the second pair 3000 steps with 10 hit points beat 3001 with 500: hit points count only
    /// at equal time.
    /// </summary>
    public static TheoryData<string, DailyResult, DailyResult> BetterFirst => new()
    {
        { "a clear above a loss", Clear(9000, 1), Loss(6, 99_999) },
        { "a faster clear", Clear(3000, 10), Clear(3001, 500) },
        { "the same time, more hit points left", Clear(3000, 11), Clear(3000, 10) },
        { "a loss further into the stage", Loss(4, 0), Loss(3, 50_000) },
        { "the same waves, more boss damage", Loss(6, 1200), Loss(6, 1199) },
    };

    [Theory]
    [MemberData(nameof(BetterFirst))]
    public void TheBoardRanksByTheRule(string why, DailyResult better, DailyResult worse)
    {
        Assert.True(better.IsBetterThan(worse), why);
        Assert.False(worse.IsBetterThan(better), why);
        // A negative rank comparison means the left result stands higher on the board.
        Assert.True(better.CompareRank(worse) < 0 && worse.CompareRank(better) > 0, why);
    }

    [Fact]
    public void TheSameResultIsATie()
    {
        Assert.Equal(0, Clear(3000, 10).CompareRank(Clear(3000, 10)));
        Assert.False(Loss(2, 5).IsBetterThan(Loss(2, 5)));
    }

    /// <summary>
    /// Steps are sixtieths of a second: 59 give 0.98, 60 * 65 + 30 give 1:05.50, and a negative
    /// count reads as zero.
    /// </summary>
    [Theory]
    [InlineData(0, "0:00.00")]
    [InlineData(59, "0:00.98")]
    [InlineData(60 * 65 + 30, "1:05.50")]
    [InlineData(60 * 600, "10:00.00")]
    [InlineData(-5, "0:00.00")]
    public void PlayTimeReadsAsMinutesSecondsAndHundredths(int steps, string text) => Assert.Equal(text, DailyResult.FormatTime(steps));
}
