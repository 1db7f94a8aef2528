using System.Globalization;

namespace Ringfire.Desktop.Tests;

/// <summary>
/// A whole stage played in the real window from a fresh data folder: the ready card, twenty seconds of moving
/// and aiming, a pause and a resume, then on to the end of the stage and its result.
/// </summary>
public sealed class PlayWindowTests
{
    private const int FPS = 60;

    // Script times in seconds (the host steps 1/60 s a frame, and the script runs on that clock).
    private const double FIGHT_FROM = 1.6, FIGHT_UNTIL = 21.6;
    private const double PAUSE_AT = 22, RESUME_AT = 24, PLAY_ON_UNTIL = 30, GIVE_UP_UNTIL = 44;

    private const int READY_FRAME = 30;
    private const int FIGHT_FRAME = 20 * FPS;
    private const int PAUSE_FRAME = 23 * FPS;
    private const int RESULT_FRAME = 45 * FPS;

    // The stage plays at a quarter of 1280 × 720's pixels: what the pictures show is the same at that shape, and
    // the software renderer's cost follows the pixels. Places below are at 1280 × 720 (see ScaledShot).
    private const int WIDTH = 640;

    private static int At(int layout) => ScaledShot.At(layout, WIDTH);

    // Buttons in pixels at 1280 × 720, where the popups' canvas units are pixels and panels are centred.
    private static readonly (int X, int Y) Resume = (640, 329);
    // The top edge of "Give up", which on the result that follows is the gap between the figures and the
    // video button: the clicks that go on after the offer closes press nothing.
    private static readonly (int X, int Y) GiveUp = (640, 483);

    // The seed keeps the fight the same from run to run, and so the moment the machine falls. (A stage draws
    // its own seed from it at its start, which its replay keeps; with this one the machine falls in time.)
    private const int SEED = 2;

    /// <summary>
    /// Stage 1's boss has about a thousand hit points and the starting machine takes off single figures a hit,
    /// so a scripted player cannot clear it, and a prepared save would only test the save. So the machine is
    /// left to fall (within about 35 s with this seed; the revive offer follows 2.5 s later). The script keeps
    /// clicking the offer's "Give up" from 30 s on (a click on the floor during the fight does nothing, and the
    /// same spot on the result lies in the gap above its buttons), which opens the defeat result at about
    /// 37 s; the result shot at 45 s leaves a margin.
    /// </summary>
    private static string Script()
    {
        var s = new ScriptText();

        // Move along a box with WASD while the aim sweeps round the machine and across to the other side.
        string[] keys = ["W", "D", "S", "A"];
        int step = 0;
        void Fight(double from, double until)
        {
            for (double t = from; t < until - 0.01; t += 1.5, step++)
            {
                string key = keys[step % keys.Length];
                s.At(t, "key down " + key);
                s.At(Math.Min(t + 1.2, until), "key up " + key);
                double angle = step * 0.9;
                int x = (int)(640 + 300 * Math.Cos(angle)), y = (int)(360 + 200 * Math.Sin(angle));
                s.At(t, $"mouse move {At(x)} {At(y)}");
                s.At(t + 0.7, $"mouse move {At(1280 - x)} {At(720 - y)}");
            }
        }

        Fight(FIGHT_FROM, FIGHT_UNTIL);
        s.At(PAUSE_AT, "key down Escape");
        s.At(PAUSE_AT + 0.1, "key up Escape");
        s.At(RESUME_AT, $"mouse move {At(Resume.X)} {At(Resume.Y)}");
        s.At(RESUME_AT + 0.2, "mouse down left");
        s.At(RESUME_AT + 0.3, "mouse up left");
        Fight(RESUME_AT + 0.5, PLAY_ON_UNTIL);
        for (double t = PLAY_ON_UNTIL; t < GIVE_UP_UNTIL; t += 0.5)
        {
            s.At(t, $"mouse move {At(GiveUp.X)} {At(GiveUp.Y)}");
            s.At(t, "mouse down left");
            s.At(t + 0.1, "mouse up left");
        }
        return s.ToString();
    }

    [Fact]
    public void AStageRunsFromTheReadyCardThroughAPauseToItsResult()
    {
        RingfireProcess.RequireDisplay();
        using var folderDir = new TempFolder("play");
        string folder = folderDir.Path;
        string script = Path.Combine(folder, "play.txt");
        File.WriteAllText(script, Script());
        string Shot(string name) => Path.Combine(folder, name + ".png");
        // Straight into the stage, past the logo: the development way in boots and opens the play scene.
        // The run waits on nothing but its own frames, so it draws them as fast as it can.
        RingfireProcess.DrawUncapped(Path.Combine(folder, "data"));
        var r = RingfireProcess.Run([
            "--scene", "PlayScene", "--input", script, "--seed", SEED.ToString(CultureInfo.InvariantCulture),
            "--screenshot", $"{READY_FRAME}:{Shot("ready")}", "--screenshot", $"{FIGHT_FRAME}:{Shot("fight")}",
            "--screenshot", $"{PAUSE_FRAME}:{Shot("pause")}", "--screenshot", $"{RESULT_FRAME}:{Shot("result")}",
            "--quit-after", (RESULT_FRAME + 1).ToString(CultureInfo.InvariantCulture),
            "--size", ScaledShot.SizeArgument(WIDTH), "--fixed-dt", "--no-vsync", "--data", Path.Combine(folder, "data"),
        ]);
        Assert.True(r.ExitCode == 0, $"Ringfire exited with {r.ExitCode}: {r.StdErr}");
        Assert.DoesNotContain("Exception", r.StdErr);
        // The result reports the stage it closes; a fresh folder plays stage 1.
        Assert.Contains("analytics : failure_1", r.StdErr);

        CheckReadyCard(ScaledShot.Load(Shot("ready")));
        CheckFight(ScaledShot.Load(Shot("fight")));
        CheckPause(ScaledShot.Load(Shot("pause")));
        CheckResult(ScaledShot.Load(Shot("result")));
    }

    private static bool Cyan((int R, int G, int B) c) => c.R < 110 && c.G > 170 && c.B > 160;

    private static bool Dark((int R, int G, int B) c) => c.R < 50 && c.G < 50 && c.B < 60;

    private static void CheckReadyCard(ScaledShot img)
    {
        // "STAGE 1" in the accent cyan across the middle of the band, the band itself dark.
        int title = img.Count(530, 315, 220, 60, Cyan);
        Assert.True(title > 1000, $"ready card title: {title} cyan pixels");
        Assert.True(Dark(img.Mean(200, 360, 3)), $"ready band is rgb{img.Mean(200, 360, 3)}");
        // The HUD waits for the stage to start.
        int hud = img.Count(40, 70, 330, 30, Cyan) + img.Count(1088, 128, 138, 138, Cyan);
        Assert.True(hud < 50, $"HUD shows under the ready card ({hud} cyan pixels)");
    }

    private static void CheckFight(ScaledShot img)
    {
        // Hit points at the top left: the fill starts cyan (hit points may have dropped, so only its start).
        Assert.True(Cyan(img.Mean(60, 86, 2)), $"hit-point fill is rgb{img.Mean(60, 86, 2)}");
        // The stage bar at the top centre: after twenty seconds of four seven-second steps it is well along.
        Assert.True(Cyan(img.Mean(540, 72, 1)), $"stage bar is rgb{img.Mean(540, 72, 1)}");
        // The pause button at the top right: a cyan ring round two white bars.
        int ring = img.Count(1196, 20, 60, 60, c => c.R < 80 && c.G > 130 && c.B > 150);
        int bars = img.Count(1196, 20, 60, 60, c => Math.Min(c.R, Math.Min(c.G, c.B)) > 220);
        Assert.True(ring > 200 && bars > 100, $"pause button: {ring} ring and {bars} bar pixels");
        // The minimap below it: dark ground, the machine's cyan mark and the enemies' orange dots inside the frame.
        Assert.True(Dark(img.Mean(1100, 255, 2)), $"minimap ground is rgb{img.Mean(1100, 255, 2)}");
        int mark = img.Count(1088, 128, 138, 138, c => c.R < 110 && c.G > 180 && c.B > 200);
        int enemies = img.Count(1088, 128, 138, 138, c => c.R > 200 && c.G < 140 && c.B < 100);
        Assert.True(mark > 20 && enemies > 10, $"minimap: {mark} machine and {enemies} enemy pixels");
    }

    private static void CheckPause(ScaledShot img)
    {
        // The opaque panel, the pause sign's bars and the bright cyan Resume button.
        var panel = img.Mean(400, 450, 3);
        Assert.True(Math.Abs(panel.R - 14) <= 10 && Math.Abs(panel.G - 22) <= 10 && Math.Abs(panel.B - 33) <= 10, $"pause panel is rgb{panel}");
        Assert.True(Cyan(img.Mean(631, 183, 2)), $"pause sign is rgb{img.Mean(631, 183, 2)}");
        var resume = img.Mean(500, Resume.Y, 3);
        Assert.True(resume.B > 200 && resume.G > 170 && resume.R < 120, $"Resume button is rgb{resume}");
        // The stage under it is dimmed: the hit-point fill has lost its brightness.
        var hp = img.Mean(60, 86, 2);
        Assert.True(hp.G < 160, $"hit-point fill under the pause is rgb{hp}");
    }

    private static void CheckResult(ScaledShot img)
    {
        // The defeat banner's underline in the failure orange-red, the stage figures below the reward.
        var line = img.Mean(640, 168, 1);
        Assert.True(line.R > 200 && line.G < 140 && line.B < 120, $"defeat banner line is rgb{line}");
        // The gold coin left of the amount.
        bool coin = false;
        for (int x = 460; x < 640 && !coin; x += 4)
        {
            var c = img.Mean(x, 233, 2);
            coin = c.R > 180 && c.G > 130 && c.B < 90;
        }
        Assert.True(coin, "no gold coin left of the amount");
    }
}
