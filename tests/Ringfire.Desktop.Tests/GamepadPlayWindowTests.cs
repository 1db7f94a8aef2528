using System.Globalization;

namespace Ringfire.Desktop.Tests;

/// <summary>
/// A stage played and its popups answered in the real window with the gamepad alone: sticks to move and aim,
/// B to pause, the d-pad to move the focus ring (past Settings to Leave) and A to press, through the pause, its exit question, the
/// revive offer and the result, back to the lobby.
/// </summary>
public sealed class GamepadPlayWindowTests
{
    private const int FPS = 60;
    // A stage draws its own seed from this one at its start (its replay keeps it); with it the machine falls in time.
    private const int SEED = 2;

    // Script times in seconds (the host steps 1/60 s a frame, the script runs on that clock).
    private const double PAUSE_AT = 22.0, LEAVE_AT = 22.6, ASK_AT = 23.2, CANCEL_AT = 23.6, RESUME_AT = 24.0;
    private const double ANSWER_FROM = 30.0, ANSWER_UNTIL = 54.0, QUIT_AT = 56.0;

    private const double SHOT_LEAVE = 23.0, SHOT_ASK = 23.5, SHOT_BACK = 23.95; // the question has faded out by then

    // The stage plays at a quarter of 1280 × 720's pixels, where the focus rings show the same; the software
    // renderer's cost follows the pixels. Places below are at 1280 × 720 (see ScaledShot).
    private const int WIDTH = 640;

    // Buttons in pixels at 1280 × 720 (centre, size): the popups' canvas units are pixels there.
    private static readonly (int X, int Y, int W, int H) Resume = (640, 329, 380, 76);
    private static readonly (int X, int Y, int W, int H) Leave = (640, 515, 380, 64);
    private static readonly (int X, int Y, int W, int H) Cancel = (500, 456, 240, 68);
    private static readonly (int X, int Y, int W, int H) Ok = (780, 456, 240, 68);

    /// <summary>
    /// The fight of the mouse-driven stage test, on the sticks. From 30 s on the script answers whatever popup
    /// is up, again and again: down, down, A. On the revive offer that lands on "Give up" (or on the gem button,
    /// whose no-money notice the next A closes); on the result it lands on "Collect". The machine falls before
    /// 40 s with this seed and the result is collected at about 45 s (the loop runs on well past that, for
    /// margin); the presses that follow go to the lobby,
    /// whose Start may begin the next try, which the test does not look at.
    /// </summary>
    private static string Script()
    {
        var s = new ScriptText();
        static string F(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);

        (int X, int Y)[] ways = [(0, 1), (1, 0), (0, -1), (-1, 0)];
        int step = 0;
        void Fight(double from, double until)
        {
            for (double t = from; t < until - 0.01; t += 1.5, step++)
            {
                var (x, y) = ways[step % ways.Length];
                s.At(t, $"stick left {x} {y}");
                s.At(Math.Min(t + 1.2, until), "stick left 0 0");
                double angle = step * 0.9;
                // Sticks are y up: the aim sweeps round the machine, then across to the other side.
                s.At(t, $"stick right {F(Math.Cos(angle))} {F(-Math.Sin(angle))}");
                s.At(t + 0.7, $"stick right {F(-Math.Cos(angle))} {F(Math.Sin(angle))}");
            }
            s.At(until, "stick right 0 0");
        }

        Fight(1.6, 21.6);
        s.Tap(PAUSE_AT, "B"); // pause: the ring on Resume
        s.Tap(LEAVE_AT, "DPadDown"); // past Settings
        s.Tap(LEAVE_AT + 0.25, "DPadDown"); // to Leave
        s.Tap(ASK_AT, "A"); // "leave the stage?": the ring on Cancel
        s.Tap(CANCEL_AT, "A"); // no: back on the pause, the ring on Leave again
        s.Tap(RESUME_AT, "DPadUp");
        s.Tap(RESUME_AT + 0.2, "DPadUp");
        s.Tap(RESUME_AT + 0.45, "A"); // Resume
        Fight(RESUME_AT + 0.8, ANSWER_FROM);
        for (double t = ANSWER_FROM; t < ANSWER_UNTIL; t += 1.2)
        {
            s.Tap(t, "DPadDown");
            s.Tap(t + 0.3, "DPadDown");
            s.Tap(t + 0.6, "A");
        }
        return s.ToString();
    }

    private static int Frame(double seconds) => (int)Math.Round(seconds * FPS);

    [Fact]
    public void AStageAndItsPopupsAreAnsweredWithTheGamepadAlone()
    {
        RingfireProcess.RequireDisplay();
        using var folderDir = new TempFolder("gamepad");
        string folder = folderDir.Path;
        string script = Path.Combine(folder, "pad.txt");
        File.WriteAllText(script, Script());
        Assert.DoesNotContain("mouse", File.ReadAllText(script));
        Assert.DoesNotContain("key ", File.ReadAllText(script));
        string Shot(string name) => Path.Combine(folder, name + ".png");
        // The run waits on nothing but its own frames, so it draws them as fast as it can.
        RingfireProcess.DrawUncapped(Path.Combine(folder, "data"));
        var r = RingfireProcess.Run([
            "--scene", "PlayScene", "--input", script, "--seed", SEED.ToString(CultureInfo.InvariantCulture),
            "--screenshot", $"{Frame(SHOT_LEAVE)}:{Shot("leave")}", "--screenshot", $"{Frame(SHOT_ASK)}:{Shot("ask")}",
            "--screenshot", $"{Frame(SHOT_BACK)}:{Shot("back")}",
            "--quit-after", Frame(QUIT_AT).ToString(CultureInfo.InvariantCulture),
            "--size", ScaledShot.SizeArgument(WIDTH), "--fixed-dt", "--no-vsync", "--data", Path.Combine(folder, "data"),
        ]);
        Assert.True(r.ExitCode == 0, $"Ringfire exited with {r.ExitCode}: {r.StdErr}");
        Assert.DoesNotContain("Exception", r.StdErr);
        // The result of stage 1 opened, and its collect button paid and saved.
        Assert.Contains("analytics : failure_1", r.StdErr);
        Assert.Contains("Save!", r.StdErr);

        var leave = ScaledShot.Load(Shot("leave"));
        AssertRing(leave, Leave, true, "pause, after d-pad down");
        AssertRing(leave, Resume, false, "pause, after d-pad down");
        var ask = ScaledShot.Load(Shot("ask"));
        AssertRing(ask, Cancel, true, "exit question");
        AssertRing(ask, Ok, false, "exit question");
        var back = ScaledShot.Load(Shot("back"));
        AssertRing(back, Leave, true, "pause after the question closed");
        AssertRing(back, Resume, false, "pause after the question closed");
    }

    // The focus ring is a neutral light line a few pixels outside the button, above and below it.
    private static void AssertRing(ScaledShot img, (int X, int Y, int W, int H) b, bool focused, string where)
    {
        static bool Light((int R, int G, int B) c) => Math.Min(c.R, Math.Min(c.G, c.B)) > 110 && Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B)) < 40;
        int x0 = b.X - b.W / 2 + 24, width = b.W - 48;
        int above = img.Count(x0, b.Y - b.H / 2 - 10, width, 9, Light);
        int below = img.Count(x0, b.Y + b.H / 2 + 1, width, 9, Light);
        if (focused) Assert.True(above > width && below > width, $"{where}: no ring round the button at {b.X},{b.Y} ({above} / {below} light pixels)");
        else Assert.True(above + below < width / 4, $"{where}: a ring round the button at {b.X},{b.Y} ({above} / {below} light pixels)");
    }
}
