using Ringfire.Dev.Previews;

namespace Ringfire.Desktop.Tests;

/// <summary>The shipped executable and library carry the game only; the previews live in the development host.</summary>
public sealed class ShippedProgramTests
{
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    [Fact]
    public void TheShippedProgramKnowsNoPreviewScene()
    {
        foreach (var name in new[] { EngineTestScene.Name, CombatGalleryScene.Name, StagePopupTestScene.Prefix + "Ready" })
        {
            var r = RingfireProcess.RunShipped(["--scene", name, "--quit-after", "1"], NoDisplay);
            Assert.Equal(Engine.Raylib.WindowHost.ExitUsage, r.ExitCode);
            Assert.Contains($"no scene named \"{name}\"", r.StdErr);
            Assert.Contains("PlayScene", r.StdErr);
        }
    }

    [Fact]
    public void NoShippedAssemblyHoldsDevelopmentTypes()
    {
        foreach (var assembly in new[] { typeof(DesktopApp).Assembly, typeof(Game.GameEntry).Assembly })
        {
            var found = assembly.GetTypes().Where(t => t.Name.Contains("TestScene", StringComparison.Ordinal)
                || t.Name.StartsWith("Bot", StringComparison.Ordinal) || t.Namespace?.StartsWith("Ringfire.Dev", StringComparison.Ordinal) == true);
            Assert.Empty(found);
        }
    }

    [Fact]
    public void TheGamesOwnScenesStillOpenByName()
    {
        RingfireProcess.RequireDisplay();
        string folder = Path.Combine(Path.GetTempPath(), "ringfire-scene-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var r = RingfireProcess.RunShipped(["--scene", "LobbyScene", "--quit-after", "10", "--size", "1280x720", "--fixed-dt", "--data", folder]);
            Assert.True(r.ExitCode == 0, $"Ringfire exited with {r.ExitCode}: {r.StdErr}");
            Assert.DoesNotContain("Exception", r.StdErr);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void TheDevelopmentHostListsThePreviews()
    {
        var r = RingfireProcess.Run(["--scene", EngineTestScene.Name, "--quit-after", "1"], NoDisplay);
        Assert.Equal(Engine.Raylib.WindowHost.ExitNoDisplay, r.ExitCode); // it knew the scene and went on to open a window
        Assert.Contains(StagePopupTestScene.Prefix + "Ready", PreviewScenes.Names);
    }
}
