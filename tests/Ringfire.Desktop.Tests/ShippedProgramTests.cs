using Ringfire.Dev.Previews;

namespace Ringfire.Desktop.Tests;

/// <summary>
/// The shipped executable and library carry the game only; the previews, the direct way into a scene and the
/// options only tests use live in the development host.
/// </summary>
public sealed class ShippedProgramTests
{
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    // Not even the game's own scenes open by name: every start of the shipped game goes through the logo.
    [Theory]
    [InlineData("--scene", "EngineTestScene")]
    [InlineData("--scene", "LobbyScene")]
    [InlineData("--fixed-dt")]
    [InlineData("--seed", "7")]
    [InlineData("--layout", "5:layout.json")]
    public void TheShippedProgramRefusesTheDevelopmentOptions(params string[] args)
    {
        var r = RingfireProcess.RunShipped([.. args, "--quit-after", "1"], NoDisplay);
        Assert.Equal(Engine.Raylib.WindowHost.ExitUsage, r.ExitCode);
        Assert.Contains($"Ringfire: unknown option: {args[0]}", r.StdErr);
    }

    [Fact]
    public void OnlyTheDevelopmentHostsHelpListsThem()
    {
        var shipped = RingfireProcess.RunShipped(["--help"], NoDisplay);
        var dev = RingfireProcess.Run(["--help"], NoDisplay);
        Assert.Equal((0, 0), (shipped.ExitCode, dev.ExitCode));
        Assert.DoesNotContain("--scene", shipped.StdOut);
        Assert.Contains("--screenshot", shipped.StdOut);
        Assert.Contains("--scene", dev.StdOut);
        Assert.Contains(EngineTestScene.Name, dev.StdOut);
    }

    [Fact]
    public void NoShippedAssemblyHoldsDevelopmentTypes()
    {
        foreach (var assembly in new[] { typeof(DesktopApp).Assembly, typeof(Ringfire.Game.GameEntry).Assembly })
        {
            var found = assembly.GetTypes().Where(t => t.Name.Contains("TestScene", StringComparison.Ordinal)
                || t.Name.StartsWith("Bot", StringComparison.Ordinal) || t.Namespace?.StartsWith("Ringfire.Dev", StringComparison.Ordinal) == true);
            Assert.Empty(found);
        }
    }

    [Fact]
    public void TheDevelopmentHostOpensTheGamesOwnScenesByName()
    {
        var shots = RingfireProcess.Shoot(["--scene", "LobbyScene", "--size", "320x180", "--fixed-dt"], 10);
        Assert.DoesNotContain("Exception", shots.Result.StdErr);
    }

    [Fact]
    public void TheDevelopmentHostListsThePreviews()
    {
        var r = RingfireProcess.Run(["--scene", EngineTestScene.Name, "--quit-after", "1"], NoDisplay);
        Assert.Equal(Engine.Raylib.WindowHost.ExitNoDisplay, r.ExitCode); // it knew the scene and went on to open a window
        Assert.Contains(StagePopupTestScene.Prefix + "Ready", PreviewScenes.Names);
    }
}
