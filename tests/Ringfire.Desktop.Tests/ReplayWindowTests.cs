using System.Globalization;
using System.Text;
using Ringfire.Game;

namespace Ringfire.Desktop.Tests;

/// <summary>
/// A stage played in the real window is kept in the replays folder, and watching it in the window plays it
/// again to the same result, without writing the save.
/// </summary>
public sealed class ReplayWindowTests
{
    private const int FPS = 60;

    // Move about and aim for thirty seconds, then keep clicking "Give up" where the revive offer shows it.
    private static string Script()
    {
        var s = new StringBuilder();
        void Line(double t, string e) => s.Append(t.ToString("0.00", CultureInfo.InvariantCulture)).Append(' ').Append(e).Append('\n');
        string[] keys = ["W", "D", "S", "A"];
        for (int step = 0; step * 1.5 + 1.6 < 30; step++)
        {
            double t = 1.6 + step * 1.5;
            Line(t, "key down " + keys[step % 4]);
            Line(t + 1.2, "key up " + keys[step % 4]);
            double angle = step * 0.9;
            Line(t, $"mouse move {(int)(640 + 300 * Math.Cos(angle))} {(int)(360 + 200 * Math.Sin(angle))}");
        }
        for (double t = 30; t < 44; t += 0.5)
        {
            Line(t, "mouse move 640 483");
            Line(t, "mouse down left");
            Line(t + 0.1, "mouse up left");
        }
        return s.ToString();
    }

    [Fact]
    public void AStagePlayedInTheWindowPlaysAgainInItsReplayToTheSameResultAndLeavesTheSave()
    {
        RingfireProcess.RequireDisplay();
        using var dir = new TempFolder("replay-window");
        string data = Path.Combine(dir.Path, "data");
        string script = Path.Combine(dir.Path, "play.txt");
        File.WriteAllText(script, Script());
        var played = RingfireProcess.Run([
            "--scene", "PlayScene", "--input", script, "--seed", "1", "--quit-after", (46 * FPS).ToString(CultureInfo.InvariantCulture),
            "--size", "1280x720", "--fixed-dt", "--no-vsync", "--data", data,
        ]);
        Assert.True(played.ExitCode == 0, $"the stage run exited with {played.ExitCode}: {played.StdErr}");
        Assert.Contains("analytics : failure_1", played.StdErr);
        string file = Assert.Single(Directory.GetFiles(Path.Combine(data, ReplayStore.FOLDER), "*" + ReplayStore.EXTENSION));
        var replay = ReplayStore.LoadFile(file);
        Assert.False(replay.Outcome.Cleared);
        Assert.True(replay.Outcome.Finished);
        byte[] save = File.ReadAllBytes(Path.Combine(data, "user_4.dat"));

        string shot = Path.Combine(dir.Path, "watch.png");
        var watched = RingfireProcess.Run([
            "--watch", file, "--quit-after", (replay.Outcome.Steps + 5 * FPS).ToString(CultureInfo.InvariantCulture),
            "--screenshot", $"{20 * FPS}:{shot}", "--size", "1280x720", "--fixed-dt", "--no-vsync", "--data", data,
        ]);

        Assert.True(watched.ExitCode == 0, $"the playback exited with {watched.ExitCode}: {watched.StdErr}");
        Assert.Contains($"playback end : as recorded, lost after {replay.Outcome.Steps} steps", watched.StdErr);
        Assert.Equal(save, File.ReadAllBytes(Path.Combine(data, "user_4.dat")));
        // The playback bar along the bottom: its badge and the played part of the timeline in the accent cyan.
        var img = PngImage.Load(shot);
        int bar = img.Find(120, 600, 1040, 50, c => c.R < 110 && c.G > 170 && c.B > 160).Count;
        Assert.True(bar > 1500, $"playback bar: {bar} cyan pixels");
    }
}
