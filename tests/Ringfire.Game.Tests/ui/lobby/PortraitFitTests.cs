/*
 * Measures the laid-out lobby in windows of several sizes and fails when text is too small, a
 * graphic leaves the window or tab bar pieces collide. GivenWindow sets the screen size before the
 * lobby is entered, the scene is stepped so that layout settles, and the static helpers then read
 * sizes from the world's canvases or from the JSON of UiLayoutReport. Faults from several screens
 * are gathered into one list, so a single failure message names them all.
 */
using Ringfire.Engine.UI;
using Ringfire.Game.Content;
using Rect = Ringfire.Engine.Platform.Rect;

namespace Ringfire.Game.Tests.UI.Lobby;

/// <summary>
/// A portrait window (720 × 1280) fits the UI by its width: every text shown on the lobby's screens and the
/// options reads at 12 px or more, and the tab bar's tabs and balances keep clear of each other.
/// </summary>
public sealed class PortraitFitTests : DroneHangarTestBase
{
    /// <summary>
    /// Compared with window pixels after canvas scaling, not with the font size as set: a font of
    /// 24 at a scale of 0.5 gives exactly 12 and passes, since only smaller values count as faults.
    /// </summary>
    public const float MIN_TEXT_PIXELS = 12f;

    /// <summary>Every shown, non-empty text on a screen-space canvas, with the height of its font in pixels.</summary>
    internal static List<(string Path, float Pixels)> TextSizes(World world)
    {
        var found = new List<(string, float)>();
        foreach (var canvas in world.Ui.Canvases)
        {
            // Only root canvases are walked, because the search through their children also
            // reaches texts under nested canvases, which would otherwise be listed twice.
            if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas || canvas.RenderMode != CanvasRenderMode.ScreenSpace) continue;
            foreach (var t in canvas.GameObject.GetComponentsInChildren<Text>())
                if (t.IsActiveAndEnabled && t.Value.Length > 0) found.Add((PathOf(t.Transform), t.FontSize * t.Rect.PixelScale.Y));
        }
        return found;
    }

    /// <summary>The texts under the smallest readable size, one line each, for a failure message.</summary>
    internal static List<string> TooSmall(World world, string screen) =>
        TextSizes(world).Where(t => t.Pixels < MIN_TEXT_PIXELS).Select(t => $"{screen}: {t.Path} at {t.Pixels:0.0} px").ToList();

    /// <summary>The graphics the layout report finds reaching past the window's edges (scroll lists left out).</summary>
    internal static IEnumerable<string> Outside(World world, string screen)
    {
        // As an iterator this takes its report when the result is enumerated, not when the method
        // is called. AddRange enumerates at once, so the report matches the screen then shown; a
        // result kept for later would describe a later screen.
        using var doc = System.Text.Json.JsonDocument.Parse(UiLayoutReport.ToJson(world));
        foreach (var canvas in doc.RootElement.GetProperty("canvases").EnumerateArray())
            foreach (var b in canvas.GetProperty("outside").EnumerateArray())
                yield return $"{screen}: {b.GetProperty("path").GetString()} reaches past the window";
    }

    /// <summary>
    /// Climbs to the root and joins the names on the way back, giving a path such as
    /// Root/Panel/Label.
    /// </summary>
    private static string PathOf(Transform t) => t.Parent is null ? t.GameObject.Name : PathOf(t.Parent) + "/" + t.GameObject.Name;

    /// <summary>
    /// Changes only the platform's screen size. A window resized while the UI is already open needs
    /// frames stepped afterwards before its layout is read.
    /// </summary>
    private void GivenWindow(int width, int height)
    {
        Host.World.Platform.Screen.Width = width;
        Host.World.Platform.Screen.Height = height;
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    public void EveryLobbyScreenAndTheOptionsReadAtTwelvePixelsOrMore(int width, int height)
    {
        GivenWindow(width, height);
        EnterLobby();
        AnswerUntilEnd();
        var faults = new List<string>();
        foreach (var mode in new[] { LOBBY_MODE.NONE, LOBBY_MODE.WEAPON, LOBBY_MODE.SHOP, LOBBY_MODE.MACHINE })
        {
            LobbyScene.SetMode(mode);
            Host.StepFrames(5);
            faults.AddRange(TooSmall(Host.World, mode.ToString()));
            faults.AddRange(Outside(Host.World, mode.ToString()));
        }
        LobbyScene.SetMode(LOBBY_MODE.NONE);
        Host.StepFrames(3);
        LobbyUI._instance!.Option();
        Host.StepFrames(30);
        Assert.NotNull(Shown<OptionUI>());
        faults.AddRange(TooSmall(Host.World, "options"));
        // Joined after the last screen so that one run reports each fault; Distinct drops lines
        // that were found more than once.
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct()));
    }

    [Fact]
    public void PortraitWindowFitsTheCanvasByItsWidth()
    {
        GivenWindow(720, 1280);
        EnterLobby();
        var canvas = TopUI._instance!.GetComponent<Canvas>()!;
        Assert.Equal(FlexableSizeUI.PORTRAIT_WIDTH, canvas.Rect.Size.X, 2);
        // The scale is window width over canvas width, so the height has no part in it.
        Assert.Equal(720f / FlexableSizeUI.PORTRAIT_WIDTH, canvas.ScaleFactor, 4);
    }

    [Theory]
    [InlineData(720, 1280, true)]
    [InlineData(1080, 2340, true)]
    [InlineData(1024, 576, false)]
    [InlineData(1600, 1200, false)]
    public void TabBarPiecesNeverOverlap(int width, int height, bool portrait)
    {
        GivenWindow(width, height);
        EnterLobby();
        AnswerUntilEnd();
        var top = TopUI._instance!;
        Assert.Equal(portrait, top.GetComponent<TopBarShape>()!._portrait);
        var strip = top.Transform.Find("Strip")!.GameObject.GetComponent<RectTransform>()!.ScreenRect;
        var pieces = new List<(string Name, Rect R)>();
        foreach (var name in new[] { "Tabs/LobbyTab", "Tabs/MachineTab", "Tabs/DroneTab", "Tabs/ShopTab",
                     "Balances/BalanceCOIN", "Balances/BalanceGEM", "Balances/BalancePARTS" })
            pieces.Add((name, top.Transform.Find("Strip/" + name)!.GameObject.GetComponent<RectTransform>()!.ScreenRect));
        foreach (var (name, r) in pieces)
        {
            // Half a pixel of slack on each side absorbs rounding in the scaled rectangles.
            Assert.True(r.X >= -0.5f && r.XMax <= width + 0.5f, $"{name} {r} leaves the {width} px window");
            Assert.True(r.Y >= strip.Y - 0.5f && r.YMax <= strip.YMax + 0.5f, $"{name} {r} leaves the strip {strip}");
        }
        for (int i = 0; i < pieces.Count; i++)
            for (int j = i + 1; j < pieces.Count; j++)
            {
                var (a, b) = (pieces[i].R, pieces[j].R);
                // Two rectangles overlap only when their shared span exceeds half a pixel on both
                // axes. Spans 0 to 100 and 99.8 to 200 share 0.2, so pieces that merely touch
                // pass.
                bool overlap = MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X) > 0.5f && MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y) > 0.5f;
                Assert.False(overlap, $"{pieces[i].Name} {a} overlaps {pieces[j].Name} {b}");
            }
    }

    [Fact]
    public void OptionsStackTheirColumnsInsideAPortraitWindowAndUnstackWhenItTurnsWide()
    {
        GivenWindow(720, 1280);
        EnterLobby();
        AnswerUntilEnd();
        LobbyUI._instance!.Option();
        Host.StepFrames(30);
        var options = Shown<OptionUI>()!;
        var faults = new List<string>();
        foreach (var show in new Action[] { options.ShowOptions, options.ShowSettings, options.ShowControls })
        {
            show();
            Host.StepFrames(3);
            foreach (var g in options.GameObject.GetComponentsInChildren<Graphic>())
            {
                // && binds tighter than ||, so a graphic is skipped when it is inactive, or when
                // its whole rectangle lies within 720 by 1280 with half a pixel of slack. What
                // remains is active and outside.
                if (!g.IsActiveAndEnabled || g.Rect.ScreenRect is var r && r.X >= -0.5f && r.Y >= -0.5f && r.XMax <= 720.5f && r.YMax <= 1280.5f)
                    continue;
                faults.Add($"{PathOf(g.Transform)} {g.Rect.ScreenRect} leaves the window");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));

        var row = options.Transform.Find("Panel/SettingsPage/Setting_DisplayMode")!.GameObject.GetComponent<RectTransform>()!;
        // The window turns wide while the options stay open, so the row must move to its wide
        // position without the popup being reopened.
        GivenWindow(1280, 720);
        Host.StepFrames(2);
        Assert.Equal(new System.Numerics.Vector2(282f, 170f), row.AnchoredPosition);
    }
}
