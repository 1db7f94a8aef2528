/*
 * Sets up a screen, builds real canvases on it, steps a frame and reads back the anchors, match
 * value and drag threshold that the helpers worked out. GivenScreen has to come before the canvas
 * is built unless the test is about a later change. The helpers look at the screen again as frames
 * pass, so a change made afterwards takes effect with the next step.
 */
using System.Numerics;
using Ringfire.Engine.Platform;
using Ringfire.Engine.UI;
using Ringfire.Game.Content;
using Rect = Ringfire.Engine.Platform.Rect;

namespace Ringfire.Game.Tests.Infra;

/// <summary>The screen-fit helpers on real canvases: safe-area anchors, the width-or-height match, the drag threshold.</summary>
public sealed class ScreenFitTests : GameTestBase
{
    private ScreenState Screen => Host.World.Platform.Screen;

    /// <summary>
    /// Leaving out safeArea clears an earlier override, and the whole screen then counts as safe.
    /// </summary>
    private void GivenScreen(int width, int height, Rect? safeArea = null)
    {
        Screen.Width = width;
        Screen.Height = height;
        Screen.SafeAreaOverride = safeArea;
    }

    private SafeAreaController SafePanel(bool maxY = true)
    {
        var canvas = UiKit.Canvas("Screen");
        var rect = UiKit.Fill(canvas, "Safe");
        var safe = rect.GameObject.AddComponent<SafeAreaController>();
        // Set before the first step, so that the first anchors already follow it.
        safe._enableMaxY = maxY;
        Host.Step();
        return safe;
    }

    private static (Vector2 Min, Vector2 Max) AnchorsOf(Component c)
    {
        var rect = c.GetComponent<RectTransform>()!;
        return (rect.AnchorMin, rect.AnchorMax);
    }

    [Fact]
    public void WholeScreenSafeAreaFillsTheParent()
    {
        GivenScreen(1280, 720);
        var safe = SafePanel();
        Assert.Equal((Vector2.Zero, Vector2.One), AnchorsOf(safe));
        Assert.Equal(new Rect(0, 0, 1280, 720), safe.GetComponent<RectTransform>()!.ScreenRect);
    }

    /// <summary>
    /// The margin is 100 px at both ends of 2340: 100 / 2340 = 0.0427 and 2240 / 2340 = 0.9573.
    /// With _enableMaxY off, the top anchor stays at 1 and only the bottom is kept clear.
    /// </summary>
    [Theory]
    [InlineData(true, 0.9573f)]
    [InlineData(false, 1f)]
    public void TallPhoneKeepsClearOfTheNotchAndTheBottomEdge(bool maxY, float expectedMaxY)
    {
        GivenScreen(1080, 2340, new Rect(0, 100, 1080, 2140));
        var (min, max) = AnchorsOf(SafePanel(maxY));
        Assert.Equal(0f, min.X);
        Assert.Equal(0.0427f, min.Y, 4);
        Assert.Equal(1f, max.X);
        Assert.Equal(expectedMaxY, max.Y, 4);
    }

    /// <summary>
    /// The rect counts Y from the top, anchors from the bottom, so the value must be flipped: (1000
    /// - 120 - 820) / 1000 = 0.06 and (1000 - 120) / 1000 = 0.88. Equal margins would hide a
    /// missing flip.
    /// </summary>
    [Fact]
    public void AnUnevenSafeAreaCountsTheAnchorsFromTheBottom()
    {
        // A notch of 120 px at the top and a home bar of 60 px at the bottom of a 1000 px screen.
        GivenScreen(500, 1000, new Rect(0, 120, 500, 820));
        var (min, max) = AnchorsOf(SafePanel());
        Assert.Equal(0.06f, min.Y, 4);
        Assert.Equal(0.88f, max.Y, 4);
    }

    [Fact]
    public void ChangedSafeAreaIsAppliedOnTheNextFrame()
    {
        GivenScreen(1280, 720);
        var safe = SafePanel();
        Screen.SafeAreaOverride = new Rect(64, 0, 1152, 720);
        Host.Step();
        var (min, max) = AnchorsOf(safe);
        // 64 / 1280 = 0.05 on the left and (64 + 1152) / 1280 = 0.95 on the right.
        Assert.Equal(0.05f, min.X, 4);
        Assert.Equal(0.95f, max.X, 4);
    }

    /// <summary>
    /// The test flag insets the panel by 3% at the sides and 5% at top and bottom. On other
    /// platforms the controller switches the flag off itself, so the platform must be set before
    /// the panel exists.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.LinuxEditor, true)]
    [InlineData(RuntimePlatform.LinuxPlayer, false)]
    [InlineData(RuntimePlatform.Android, false)]
    public void TestMarginsOnlyInTheEditor(RuntimePlatform kind, bool margins)
    {
        Host.World.Platform.Kind = kind;
        GivenScreen(1280, 720);
        SafeAreaController._safeTest = true;
        var (min, max) = AnchorsOf(SafePanel());
        if (margins)
        {
            Assert.Equal(new Vector2(0.03f, 0.05f), min);
            Assert.Equal(new Vector2(0.97f, 0.95f), max);
        }
        else
        {
            Assert.False(SafeAreaController._safeTest);
            Assert.Equal((Vector2.Zero, Vector2.One), (min, max));
        }
    }

    /// <summary>
    /// The limit is 1280 / 720 = 1.78, and a window of exactly that shape counts as wide. At
    /// 1600x1200 the width sets the scale to 1.25, which gives a canvas of 1280x960.
    /// </summary>
    [Theory]
    [InlineData(1600, 1200, FlexableSizeUI.MATCH_WIDTH)]  // 4:3
    [InlineData(1440, 720, FlexableSizeUI.MATCH_HEIGHT)]  // 2:1
    [InlineData(1280, 720, FlexableSizeUI.MATCH_HEIGHT)]  // the reference itself
    [InlineData(1680, 1050, FlexableSizeUI.MATCH_WIDTH)]  // 16:10
    [InlineData(2560, 1080, FlexableSizeUI.MATCH_HEIGHT)] // 21:9
    public void CanvasMatchesWidthOnNarrowWindowsAndHeightOnWideOnes(int width, int height, float match)
    {
        GivenScreen(width, height);
        var canvas = UiKit.Canvas("Screen");
        Host.Step();
        Assert.Equal(1280f / 720f, canvas.GetComponent<FlexableSizeUI>()!._targetRate, 4);
        Assert.Equal(match, canvas.MatchWidthOrHeight);
        // Either way the canvas holds the whole reference layout.
        var size = canvas.Rect.Size;
        Assert.True(size.X >= 1279.9f && size.Y >= 719.9f, $"canvas is {size}");
    }

    [Fact]
    public void ResizedWindowIsMatchedAgain()
    {
        GivenScreen(1280, 720);
        var canvas = UiKit.Canvas("Screen");
        Host.Step();
        GivenScreen(1024, 768);
        Host.Step();
        Assert.Equal(FlexableSizeUI.MATCH_WIDTH, canvas.MatchWidthOrHeight);
        // 1024 / 1280 is a scale of 0.8, and 768 / 0.8 = 960.
        Assert.Equal(new Vector2(1280f, 960f), canvas.Rect.Size);
        GivenScreen(3840, 1600);
        Host.Step();
        Assert.Equal(FlexableSizeUI.MATCH_HEIGHT, canvas.MatchWidthOrHeight);
        Assert.Equal(720f, canvas.Rect.Size.Y, 3);
    }

    /// <summary>
    /// Half a centimetre is 0.5 / 2.54 inch, and the result is cut down, not rounded: 440 dpi gives
    /// 86.6 and so 86, 96 dpi gives 18.9 and so 18.
    /// </summary>
    [Theory]
    [InlineData(440f, 86)]
    [InlineData(96f, 18)]
    [InlineData(160f, 31)]
    public void DragStartsAfterHalfACentimetre(float dpi, int pixels)
    {
        Screen.Dpi = dpi;
        // The threshold is set while the component is being added, so no step is needed.
        new GameObject("EventSystem").AddComponent<TouchSensitive>();
        Assert.Equal(pixels, Host.World.Ui.DragThreshold);
    }
}
