using System.Text.RegularExpressions;
using Ringfire.Dev.Previews;

namespace Ringfire.Desktop.Tests;

/// <summary>
/// The loop a player plays, in the real window: the bot pilot clears stage 1, the result is collected, the
/// lobby shows the stage's drone bonus, the next POWER level is bought on the machine panel, the next machine
/// is bought with gems and mounted, and stage 2 starts with it from the base panel's start button.
/// </summary>
public sealed partial class LobbyLoopWindowTests
{
    [GeneratedRegex(@"loop : power (\d+) -> (\d+) coins (\d+)")]
    private static partial Regex PowerLine();

    [GeneratedRegex(@"loop : machine (\S+) mounted gems (\d+)")]
    private static partial Regex MountLine();

    [GeneratedRegex(@"loop : lobby coins (\d+)")]
    private static partial Regex LobbyLine();

    [Fact]
    public void StageResultLobbyBonusPowerUpgradeAndTheNextStage()
    {
        RingfireProcess.RequireDisplay();
        using var folderDir = new TempFolder("loop");
        string folder = folderDir.Path;
        // Two stages and the lobby between them: at a quarter of the pixels of 1280 × 720, which still shows
        // the one picture checked; the bot presses buttons where the layout puts them, at any size. The bot
        // waits for what it sees, not for the clock, so the frames are drawn as fast as they can be.
        RingfireProcess.DrawUncapped(folder);
        var r = RingfireProcess.Run([
            "--scene", LobbyLoopScene.NAME, "--quit-after", "30000", "--no-vsync",
            "--size", "640x360", "--fixed-dt", "--data", folder,
        ]);
        Assert.True(r.ExitCode == 0, $"Ringfire exited with {r.ExitCode}: {r.StdErr}");
        Assert.DoesNotContain("Exception", r.StdErr);

        var steps = r.StdErr.Split('\n').Where(l => l.StartsWith(LobbyLoopScene.LOG, StringComparison.Ordinal)).ToList();
        int At(string prefix)
        {
            int i = steps.FindIndex(l => l.StartsWith(LobbyLoopScene.LOG + prefix, StringComparison.Ordinal));
            Assert.True(i >= 0, $"the loop never reached \"{prefix}\":\n{string.Join('\n', steps)}");
            return i;
        }
        int result = At("result clear"), bonus = At("bonus D_03 stage 2"), lobby = At("lobby coins"), power = At("power "), mount = At("machine "), next = At("next stage 2 running with R_02");
        Assert.True(result < bonus && bonus < lobby && lobby < power && power < mount && mount < next, string.Join('\n', steps));

        // The next POWER level was bought with coins: level 10 costs 200 + 50 × 10.
        var coins = int.Parse(LobbyLine().Match(steps[lobby]).Groups[1].Value);
        var bought = PowerLine().Match(steps[power]);
        Assert.Equal(int.Parse(bought.Groups[1].Value) + 1, int.Parse(bought.Groups[2].Value));
        Assert.Equal(coins - 700, int.Parse(bought.Groups[3].Value));
        // R_02 is locked until stage 5, so at stage 2 it is bought for its 120 gems.
        var mounted = MountLine().Match(steps[mount]);
        Assert.Equal("R_02", mounted.Groups[1].Value);
        Assert.Equal(150 - 120, int.Parse(mounted.Groups[2].Value));

        foreach (var shot in new[] { "loop-result.png", "loop-bonus.png", "loop-lobby.png", "loop-machine.png", "loop-change.png", "loop-next.png" })
            Assert.True(File.Exists(Path.Combine(folder, shot)), shot + " was not written");
        // The bonus popup's OK button is lit in the middle of the screen.
        var img = PngImage.Load(Path.Combine(folder, "loop-bonus.png"));
        var ok = img.Mean(345, 265, 2); // beside the caption
        Assert.True(ok.B > 180 && ok.G > 160 && ok.R < 120, $"no OK button of the bonus popup: rgb{ok}");
    }
}
