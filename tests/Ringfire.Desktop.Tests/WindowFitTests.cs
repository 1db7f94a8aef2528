namespace Ringfire.Desktop.Tests;

/// <summary>A window asked for larger than the screen is fitted to it before the first frame.</summary>
[Collection("window")]
public sealed class WindowFitTests
{
    [Fact]
    public void AWindowLargerThanTheMonitorIsShrunkToFitItKeepingItsShape()
    {
        RingfireProcess.RequireDisplay();
        string folder = Path.Combine(Path.GetTempPath(), "ringfire-fit-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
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
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
