namespace Ringfire.Desktop.Tests;

/// <summary>Straight into the play scene: the boot runs, the play scene opens and a stage gets going.</summary>
public sealed class PlayBootWindowTests
{
    [Fact]
    public void TheProgramBootsIntoARunningStageWithTheMachineInTheMiddle()
    {
        RingfireProcess.RequireDisplay();
        using var folderDir = new TempFolder("playboot");
        string folder = folderDir.Path;
        string ready = Path.Combine(folder, "ready.png"), running = Path.Combine(folder, "running.png");
        string firstFrame = Path.Combine(folder, "first.png");
        var r = RingfireProcess.Run([
            "--screenshot", "1:" + firstFrame, "--screenshot", "20:" + ready, "--screenshot", "150:" + running, "--quit-after", "151",
            "--size", "1280x720", "--fixed-dt", "--data", folder, "--scene", "PlayScene",
        ]);
        Assert.True(r.ExitCode == 0, $"Ringfire exited with {r.ExitCode}: {r.StdErr}");
        Assert.DoesNotContain("Exception", r.StdErr);

        // Under the ready card the HUD is hidden; once the stage runs its hit-point bar shows at the top left
        // and the machine stands in the middle of the view, cyan.
        var first = PngImage.Load(ready);
        var later = PngImage.Load(running);
        int hudBefore = Cyan(first, 0, 0, 420, 120), hudAfter = Cyan(later, 0, 0, 420, 120);
        Assert.True(hudAfter > 10 * Math.Max(hudBefore, 10), $"HUD cyan samples: {hudBefore} under the ready card, {hudAfter} running");
        // Not even the first frame of the play scene, drawn before it starts, shows the empty HUD.
        int hudFirst = Cyan(PngImage.Load(firstFrame), 0, 0, 420, 120);
        Assert.True(hudAfter > 10 * Math.Max(hudFirst, 10), $"HUD cyan samples: {hudFirst} on the first frame, {hudAfter} running");
        int machine = Cyan(later, 550, 270, 730, 450);
        Assert.True(machine > 40, $"no machine in the middle of the running stage ({machine} cyan samples)");
    }

    private static int Cyan(PngImage img, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y += 2)
            for (int x = x0; x < x1; x += 2)
            {
                var (r, g, b) = img.Pixel(x, y);
                if (b > 150 && g > 150 && r < 120) n++;
            }
        return n;
    }
}
