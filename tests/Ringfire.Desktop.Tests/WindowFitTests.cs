namespace Ringfire.Desktop.Tests;

/// <summary>The window's size and mode: fitted to the screen, and fullscreen and back from the keyboard.</summary>
public sealed class WindowFitTests
{
    [Fact]
    public void AWindowLargerThanTheMonitorIsShrunkToFitItKeepingItsShape()
    {
        RingfireProcess.RequireDisplay();
        using var folderDir = new TempFolder("fit");
        string folder = folderDir.Path;
        string first = Path.Combine(folder, "first.png");
        var r = RingfireProcess.Run(["--size", "16384x8192", "--fixed-dt", "--data", folder, "--screenshot", "1:" + first, "--quit-after", "2"]);

        Assert.True(r.ExitCode == 0, $"Ringfire exited with {r.ExitCode}: {r.StdErr}");
        Assert.Contains("is larger than the monitor", r.StdErr);
        var img = PngImage.Load(first);
        // The test display is 1280 × 720: the 2:1 window becomes 1280 × 640 at most.
        Assert.InRange(img.Width, 64, 1280);
        Assert.InRange(img.Height, 64, 720);
        Assert.Equal(2.0, (double)img.Width / img.Height, 1);
    }

    [Fact]
    public void F11AndAltEnterSwitchToFullscreenAndBackAndTheModeIsKept()
    {
        RingfireProcess.RequireDisplay();
        using var folderDir = new TempFolder("keys");
        string folder = folderDir.Path;
        string script = Path.Combine(folder, "keys.txt");
        File.WriteAllText(script, string.Join('\n',
            "1.00 key down F11", "1.10 key up F11",
            "2.00 key down LeftAlt", "2.05 key down Enter", "2.15 key up Enter", "2.20 key up LeftAlt",
            "3.00 key down F11", "3.10 key up F11") + "\n");
        string Shot(string name) => Path.Combine(folder, name + ".png");
        var r = RingfireProcess.Run(["--size", "960x540", "--fixed-dt", "--data", folder, "--input", script,
            "--screenshot", "90:" + Shot("full"), "--screenshot", "150:" + Shot("back"), "--screenshot", "210:" + Shot("again"),
            "--quit-after", "212"]);

        Assert.True(r.ExitCode == 0, $"Ringfire exited with {r.ExitCode}: {r.StdErr}");
        // The test display is 1280 × 720: fullscreen is the whole of it, the window its own size again.
        Assert.Equal((1280, 720), Size(Shot("full")));
        Assert.Equal((960, 540), Size(Shot("back")));
        Assert.Equal((1280, 720), Size(Shot("again")));
        // Quitting in fullscreen starts the next run in fullscreen; the size given for this run is not kept.
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, Ringfire.Game.Online.DesktopSettings.FILE_NAME)));
        Assert.True(doc.RootElement.GetProperty("fullscreen").GetBoolean());
        Assert.Equal(1280, doc.RootElement.GetProperty("window_width").GetInt32());
    }

    private static (int, int) Size(string png)
    {
        var img = PngImage.Load(png);
        return (img.Width, img.Height);
    }
}
