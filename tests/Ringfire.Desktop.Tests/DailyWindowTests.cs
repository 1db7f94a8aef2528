using Ringfire.Dev.Previews;
using static Ringfire.Desktop.Tests.LayoutFile;

namespace Ringfire.Desktop.Tests;

/// <summary>
/// The daily screen in the real window over a filled board: every part on screen and inside its box, in a
/// landscape window and a portrait one.
/// </summary>
public sealed class DailyWindowTests
{
    private const int SHOT_FRAME = 240;

    private static (PngImage Shot, List<Layer> Layers) Run(int width, int height)
    {
        RingfireProcess.RequireDisplay();
        using var folderDir = new TempFolder("daily");
        string folder = folderDir.Path;
        string shot = Path.Combine(folder, "shot.png"), layout = Path.Combine(folder, "layout.json");
        string[] args = [
            "--scene", DailyTestScene.BOARD, "--screenshot", $"{SHOT_FRAME}:{shot}", "--layout", $"{SHOT_FRAME}:{layout}",
            "--quit-after", (SHOT_FRAME + 1).ToString(), "--size", $"{width}x{height}", "--fixed-dt", "--data", folder,
        ];
        var r = RingfireProcess.Run(args, screen: VirtualDisplay.ScreenFor(width, height));
        Assert.True(r.ExitCode == 0, $"Ringfire exited with {r.ExitCode}: {r.StdErr}");
        Assert.DoesNotContain("Exception", r.StdErr);
        return (PngImage.Load(shot), ReadLayers(layout));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void TheDailyScreenOpensWholeWithTheBoardTheLoadoutAndPlay(int width, int height)
    {
        var (shot, layers) = Run(width, height);
        Assert.Equal((width, height), (shot.Width, shot.Height));
        var daily = Assert.Single(layers, l => l.Name == "DailyUI");
        Assert.Empty(daily.Outside);
        Assert.Empty(daily.Overflow);
        // One panel, whole in the window: wider than tall beside a landscape window, taller in a portrait one.
        var panel = Assert.Single(daily.Blocks);
        Assert.True(panel.X >= 0 && panel.Y >= 0 && panel.X + panel.W <= width && panel.Y + panel.H <= height, $"the panel {panel} leaves the window");
        Assert.Equal(width > height, panel.W > panel.H);
        // The Play button and the own row's tint are cyan; the board's flags bring red and white.
        static bool Cyan((int R, int G, int B) c) => c.B > 170 && c.G > 150 && c.R < 120;
        static bool Red((int R, int G, int B) c) => c.R > 180 && c.G < 60 && c.B < 80;
        var box = ((int)panel.X, (int)panel.Y, (int)panel.W, (int)panel.H);
        Assert.True(shot.Find(box.Item1, box.Item2, box.Item3, box.Item4, Cyan).Count > 6000, "no Play button drawn");
        Assert.True(shot.Find(box.Item1, box.Item2, box.Item3, box.Item4, Red).Count > 100, "no flags on the board");
    }
}
