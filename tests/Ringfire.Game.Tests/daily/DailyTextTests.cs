/*
 * Pins the two formats of daily times: steps at 60 to the second, and whole seconds left. Both
 * read as zero when negative.
 */
namespace Ringfire.Game.Tests.Daily;

/// <summary>How daily times read.</summary>
public sealed class DailyTextTests
{
    /// <summary>
    /// 3,930 steps are 65.5 seconds, hence 1:05.50.
    /// </summary>
    [Theory]
    [InlineData(0, "0:00.00")]
    [InlineData(59, "0:00.98")]
    [InlineData(60 * 65 + 30, "1:05.50")]
    [InlineData(60 * 600, "10:00.00")]
    [InlineData(-5, "0:00.00")]
    public void PlayTimeReadsAsMinutesSecondsAndHundredths(int steps, string text) => Assert.Equal(text, DailyText.FormatTime(steps));

    [Theory]
    [InlineData(0, "0:00:00")]
    [InlineData(86_399, "23:59:59")]
    [InlineData(3_789, "1:03:09")]
    [InlineData(-10, "0:00:00")]
    public void TimeLeftReadsAsHoursMinutesSeconds(long seconds, string text) => Assert.Equal(text, DailyText.FormatCountdown(seconds));
}
