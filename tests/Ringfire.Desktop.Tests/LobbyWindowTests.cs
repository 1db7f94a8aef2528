using Ringfire.Dev.Previews;
using static Ringfire.Desktop.Tests.LayoutFile;

namespace Ringfire.Desktop.Tests;

/// <summary>
/// The lobby in the real window with a sample profile of a player at stage 12: the hangar with the mounted
/// machine on its pad, the panels around it, and the lobby's popups over it, at several window shapes.
/// </summary>
public sealed class LobbyWindowTests
{
    private const int SHOT_FRAME = 100;

    private static (PngImage Shot, List<Layer> Layers, string Log) Run(string scene, int width, int height)
    {
        RingfireProcess.RequireDisplay();
        using var folderDir = new TempFolder("lobby");
        string folder = folderDir.Path;
        string shot = Path.Combine(folder, "shot.png"), layout = Path.Combine(folder, "layout.json");
        string[] args = [
            "--scene", LobbyTestScene.Prefix + scene, "--screenshot", $"{SHOT_FRAME}:{shot}", "--layout", $"{SHOT_FRAME}:{layout}",
            "--quit-after", (SHOT_FRAME + 1).ToString(), "--size", $"{width}x{height}", "--fixed-dt", "--data", folder,
        ];
        // Windows larger than the test display's get a display of their own, or the host would shrink them.
        var r = RingfireProcess.Run(args, screen: VirtualDisplay.ScreenFor(width, height));
        Assert.True(r.ExitCode == 0, $"Ringfire exited with {r.ExitCode}: {r.StdErr}");
        Assert.DoesNotContain("Exception", r.StdErr);
        return (PngImage.Load(shot), ReadLayers(layout), r.StdErr);
    }

    private static int Count(PngImage img, int x0, int y0, int x1, int y1, Func<(int R, int G, int B), bool> test) =>
        img.Find(x0, y0, x1 - x0, y1 - y0, test).Count;

    private static bool Cyan((int R, int G, int B) c) => c.B > 170 && c.G > 150 && c.R < 120;

    [Fact]
    public void TheHangarShowsTheMountedMachineOnItsLitPadBetweenThePanels()
    {
        var (img, layers, log) = Run("Main", 1280, 720);
        Assert.Contains("setmode : NONE", log);

        // The machine and its drones stand in the middle, cyan, inside the pad's glowing rim.
        Assert.True(Count(img, 540, 300, 740, 460, Cyan) > 400, "no machine on the pad");
        Assert.True(Count(img, 380, 250, 900, 330, Cyan) > 60, "no drones idling around the machine");
        // The rim lights the pad's edge left and right of the machine.
        Assert.True(Count(img, 340, 420, 420, 520, Cyan) > 20, "no lit rim on the pad's left");
        Assert.True(Count(img, 860, 420, 940, 520, Cyan) > 20, "no lit rim on the pad's right");

        var lobby = Assert.Single(layers, l => l.Name == "LobbyCanvas");
        Assert.Contains(lobby.Blocks, b => b.Path.EndsWith("/StageCard", StringComparison.Ordinal) && b.X < 100);
        Assert.Contains(lobby.Blocks, b => b.Path.EndsWith("/StartButton", StringComparison.Ordinal) && b.Y > 560);
        Assert.Contains(lobby.Blocks, b => b.Path.EndsWith("/Strip", StringComparison.Ordinal) && b.Y < 1);
    }

    [Theory]
    [InlineData("TimeReward", "TimeRewardUI")]
    [InlineData("Buffs", "BuffUI")]
    [InlineData("Missions", "AchievementUI")]
    public void EachLobbyPopupOpensWholeOverTheHangar(string scene, string popup)
    {
        var (_, layers, _) = Run(scene, 1280, 720);
        var layer = Assert.Single(layers, l => l.Name == popup);
        Assert.NotEmpty(layer.Blocks);
        Assert.Empty(layer.Outside);
        Assert.Empty(layer.Overflow);
    }

    [Theory]
    [InlineData(1024, 576)]
    [InlineData(2560, 1080)]
    [InlineData(1600, 1200)]
    public void TheLobbyFitsEveryWindowShapeWithNoPanelCutOrOverlapping(int width, int height)
    {
        var (shot, layers, _) = Run("Main", width, height);
        Assert.Equal((width, height), (shot.Width, shot.Height));
        var lobby = Assert.Single(layers, l => l.Name == "LobbyCanvas");
        Assert.Empty(lobby.Outside);
        Assert.Empty(lobby.Overflow);
        Assert.True(lobby.Blocks.Count >= 8, $"only {lobby.Blocks.Count} panels and buttons laid out");
        for (int i = 0; i < lobby.Blocks.Count; i++)
            for (int j = i + 1; j < lobby.Blocks.Count; j++)
                Assert.False(lobby.Blocks[i].Overlaps(lobby.Blocks[j]), $"{lobby.Blocks[i].Path} overlaps {lobby.Blocks[j].Path}");
    }
}
