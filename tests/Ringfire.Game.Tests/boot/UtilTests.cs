/*
 * Pins down the small Util functions with tables of inputs and expected results: number and clock
 * texts, parsing, version numbers, country codes, hit tests and the store link. Most rows sit at a
 * limit, such as the last value before a unit changes or the angle just outside an arc. Functions
 * that depend on the platform or the clock are steered through Host, which the test sets before
 * the call.
 */
using System.Numerics;
using Ringfire.Engine.Platform;

namespace Ringfire.Game.Tests.Boot;

public class UtilTests : GameTestBase
{
    /// <summary>
    /// Values below 10000, negatives included, print in full. Above that, digits are dropped: 12345
    /// gives 12.3k, and 1999999999 gives 1.99G, not 2.00G. From M on there are up to two decimals,
    /// and 1005000, cut to 1.00, prints as 1.0M.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(9999, "9999")]
    [InlineData(10000, "10.0k")]
    [InlineData(12345, "12.3k")]
    [InlineData(100000, "100.0k")]
    [InlineData(999999, "999.9k")]
    [InlineData(1000000, "1.0M")]
    [InlineData(1005000, "1.0M")]
    [InlineData(1234567, "1.23M")]
    [InlineData(1999999999, "1.99G")]
    [InlineData(-20000, "-20000")]
    [InlineData(long.MaxValue, "9.22E")]
    public void IntToShortStrCutsNeverRounds(long origin, string expected) =>
        Assert.Equal(expected, Util.IntToShortStr(origin));

    /// <summary>
    /// Digits after the third become zero, so 1234 gives 1230, while 1050 has nothing to lose.
    /// Negative values come back unchanged.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(999, 999)]
    [InlineData(1050, 1050)]
    [InlineData(1234, 1230)]
    [InlineData(999999, 999000)]
    [InlineData(1234567890, 1230000000)]
    [InlineData(-123456, -123456)]
    public void CutIntKeepsThreeDigits(long origin, long expected) => Assert.Equal(expected, Util.CutInt(origin));

    /// <summary>
    /// The largest unit does not wrap: 3725 seconds are 62 minutes and 5 seconds, and 90061 seconds
    /// are 25 hours, 1 minute and 1 second. Negative time shows as zero.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00", "00:00:00")]
    [InlineData(59, "00:59", "00:00:59")]
    [InlineData(3725, "62:05", "01:02:05")]
    [InlineData(90061, "1501:01", "25:01:01")]
    [InlineData(-5, "00:00", "00:00:00")]
    public void ClockTexts(long seconds, string ms, string hms)
    {
        Assert.Equal(ms, Util.TimeToStringMS(seconds));
        Assert.Equal(hms, Util.TimeToStringHMS(seconds));
    }

    /// <summary>
    /// Text that is no whole number and numbers beyond the int range both give 0, so a caller
    /// cannot tell failure from a real zero.
    /// </summary>
    [Theory]
    [InlineData("42", 42)]
    [InlineData("-7", -7)]
    [InlineData("12a", 0)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    [InlineData("1.5", 0)]
    [InlineData("99999999999", 0)]
    public void ToIntNeverFails(string? text, int expected) => Assert.Equal(expected, Util.ToInt(text));

    /// <summary>
    /// Each part multiplies the result so far by 100 and adds itself: 1.2.3 gives (1 × 100 + 2) ×
    /// 100 + 3 = 10203. The number of parts therefore matters, as 1.2 gives only 102. An unreadable
    /// part counts as 0.
    /// </summary>
    [Theory]
    [InlineData("1.2.3", 10203)]
    [InlineData("1.10", 110)]
    [InlineData("1.02", 102)]
    [InlineData("1.2", 102)]
    [InlineData("2", 2)]
    [InlineData("1.x.3", 10003)]
    public void VersionToIntTwoDigitsPerPart(string text, int expected) => Assert.Equal(expected, Util.VersionToInt(text));

    [Fact]
    public void SystemTimeFollowsTheClock()
    {
        // A tick is 100 ns, so dividing by 10000 gives milliseconds, counted from year 1 and not
        // from 1970.
        Assert.Equal(new DateTime(2026, 1, 1, 12, 0, 0).Ticks / 10000, Util.GetSystemTimeMS());
        Host.Clock.Advance(TimeSpan.FromSeconds(2));
        Assert.Equal(new DateTime(2026, 1, 1, 12, 0, 2).Ticks / 10000, Util.GetSystemTimeMS());
    }

    /// <summary>
    /// A region such as 001 is not two letters and gives empty text; the editor row gives ko
    /// although the region is FR.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.LinuxPlayer, "DE", "de")]
    [InlineData(RuntimePlatform.WindowsPlayer, "us", "us")]
    [InlineData(RuntimePlatform.Android, "", "")]
    [InlineData(RuntimePlatform.LinuxPlayer, "001", "")]
    [InlineData(RuntimePlatform.WindowsEditor, "FR", "ko")]
    public void CountryCodeIsTwoLowerLettersOrEmpty(RuntimePlatform kind, string region, string expected)
    {
        Host.World.Platform.Kind = kind;
        Host.World.Platform.RegionCode = region;
        Assert.Equal(expected, Util.GetCountryCode());
    }

    /// <summary>
    /// The range is the full opening, so 90 allows 45 degrees to either side. A distance of 0 means
    /// no limit: the target is 3 units away and still accepted.
    /// </summary>
    [Theory]
    [InlineData(44f, 90f, 0f, true)]
    [InlineData(46f, 90f, 0f, false)]
    [InlineData(-44f, 90f, 0f, true)]
    [InlineData(170f, 360f, 0f, true)]
    [InlineData(0f, 90f, 10f, true)]
    public void ArcAcceptsTargetsInsideTheOpening(float offDegrees, float angleRange, float distance, bool expected)
    {
        var forward = new Vector3(0, 0, 1);
        float r = offDegrees * MathF.PI / 180f;
        // Unit and target are both shifted by (1, 0, 1), so a check that took the target's
        // position for its direction would fail.
        var target = new Vector3(MathF.Sin(r), 0, MathF.Cos(r)) * 3f + new Vector3(1, 0, 1);
        Assert.Equal(expected, Util.IsArcCollision(new Vector3(1, 0, 1), forward, target, angleRange, distance));
    }

    [Theory]
    [InlineData(4.99f, true)]
    [InlineData(5f, false)]
    public void ArcRefusesTargetsAtOrBeyondTheDistance(float away, bool expected) =>
        Assert.Equal(expected, Util.IsArcCollision(Vector3.Zero, Vector3.UnitZ, new Vector3(0, 0, away), 90f, 5f));

    /// <summary>
    /// A target at the unit's own position has no direction and behaves as if it lay 90 degrees
    /// off: half of 179 is too narrow, half of 181 is enough.
    /// </summary>
    [Theory]
    [InlineData(179f, false)]
    [InlineData(181f, true)]
    public void TargetOnTheUnitIsInsideOnlyAnArcWiderThanAHalfTurn(float angleRange, bool expected) =>
        Assert.Equal(expected, Util.IsArcCollision(Vector3.One, Vector3.UnitZ, Vector3.One, angleRange, 0f));

    /// <summary>
    /// The rectangle's position is its centre. A size of 50 × 40 at scale 2 covers x from 50 to 150
    /// and y from 10 to 90.
    /// </summary>
    [Theory]
    [InlineData(100f, 50f, true)]
    [InlineData(150f, 50f, true)]  // right edge at scale 2: 100 + 2 × 50 / 2
    [InlineData(150.5f, 50f, false)]
    [InlineData(100f, 70f, true)]  // bottom edge: 50 + 2 × 40 / 2
    [InlineData(100f, 90.5f, false)]
    [InlineData(49f, 50f, false)]
    public void RectContainsPositionIncludesEdges(float x, float y, bool expected) =>
        Assert.Equal(expected, Util.RectContainsPosition(2f, new Vector2(100, 50), new Vector2(50, 40), new Vector2(x, y)));

    [Fact]
    public void ReviewOpensTheStorePage()
    {
        Util.ReviewPopup();
        Assert.Equal(new[] { GameSettings.STORE_PAGE_URL }, Host.World.Platform.OpenedUrls);
        Assert.StartsWith("https://", GameSettings.STORE_PAGE_URL);
    }
}
