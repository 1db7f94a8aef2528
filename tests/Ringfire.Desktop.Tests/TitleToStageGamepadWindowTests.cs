using System.Globalization;

namespace Ringfire.Desktop.Tests;

/// <summary>
/// The shipped game from a fresh data folder to a stage with the gamepad alone: past the logo, the consent
/// popup agreed to, the guest start asked and confirmed, the lobby's Battle button, a few seconds on the sticks
/// and B for the pause.
/// </summary>
public sealed class TitleToStageGamepadWindowTests
{
    // Script times in seconds on the host's fixed 1/60 s clock. The logo hands over after about four seconds.
    // The lobby is up about two seconds after the guest start; the presses there leave a margin for the backend.
    private const double AGREE_AT = 5.0, GUEST_AT = 7.0, CONFIRM_AT = 7.8, LOBBY_AT = 13.0, BATTLE_AT = 14.6;
    private const double STICKS_FROM = 18.5, STICKS_UNTIL = 23.5, PAUSE_AT = 25.0;
    private const double SHOT_CONSENT = 5.3, SHOT_TITLE = 6.7, SHOT_LOBBY = 14.4, SHOT_PLAY = 18.3, SHOT_MOVED = 23.8, SHOT_PAUSE = 25.8;

    // The run plays at a quarter of 1280 × 720's pixels, where what the pictures show is the same; the software
    // renderer's cost follows the pixels. Places below are at 1280 × 720, where canvas units are pixels (see
    // ScaledShot).
    private const int WIDTH = 640;
    private static readonly (int X, int Y, int W, int H) Agree = (790, 516, 260, 68);
    private static readonly (int X, int Y, int W, int H) Battle = (640, 650, 320, 86);
    private static readonly (int X, int Y, int W, int H) Resume = (640, 330, 380, 76);
    private static readonly (int X, int Y, int W, int H) Minimap = (1156, 196, 140, 140);

    private static int Frame(double seconds) => (int)Math.Round(seconds * 60);

    private static string Script()
    {
        var s = new ScriptText();
        // The consent popup opens with the ring on "Read more": right to "Agree".
        s.Tap(AGREE_AT, "DPadRight");
        s.Tap(AGREE_AT + 0.4, "A");
        // The menu's only button is the guest start; its question opens on Cancel.
        s.Tap(GUEST_AT, "A");
        s.Tap(CONFIRM_AT, "DPadRight");
        s.Tap(CONFIRM_AT + 0.4, "A");
        // Battle is the lowest button of the lobby: down reaches it from anywhere.
        for (int i = 0; i < 3; i++) s.Tap(LOBBY_AT + 0.4 * i, "DPadDown");
        s.Tap(BATTLE_AT, "A");
        // Right, then up, aiming across the way; then let go.
        s.At(STICKS_FROM, "stick left 1 0");
        s.At(STICKS_FROM, "stick right 0 1");
        s.At((STICKS_FROM + STICKS_UNTIL) / 2, "stick left 0 1");
        s.At((STICKS_FROM + STICKS_UNTIL) / 2, "stick right -1 0");
        s.At(STICKS_UNTIL, "stick left 0 0");
        s.At(STICKS_UNTIL, "stick right 0 0");
        s.Tap(PAUSE_AT, "B");
        return s.ToString();
    }

    [Fact]
    public void TheTitleTheLobbyAndAStageAreGoneThroughWithTheGamepadAlone()
    {
        RingfireProcess.RequireDisplay();
        using var folderDir = new TempFolder("title-pad");
        string folder = folderDir.Path;
        string script = Path.Combine(folder, "pad.txt");
        File.WriteAllText(script, Script());
        foreach (var line in File.ReadAllLines(script))
            Assert.Matches(@"^[\d.]+ (pad (down|up) \w+|stick (left|right) -?[\d.]+ -?[\d.]+)$", line);
        string Shot(string name) => Path.Combine(folder, name + ".png");
        (string Name, double At)[] shots =
        [
            ("consent", SHOT_CONSENT), ("title", SHOT_TITLE), ("lobby", SHOT_LOBBY), ("play", SHOT_PLAY), ("moved", SHOT_MOVED),
            ("pause", SHOT_PAUSE),
        ];
        var args = new List<string> { "--size", ScaledShot.SizeArgument(WIDTH), "--no-vsync", "--data", Path.Combine(folder, "data"), "--input", script };
        foreach (var (name, at) in shots) args.AddRange(["--screenshot", $"{Frame(at)}:{Shot(name)}"]);
        args.AddRange(["--quit-after", (Frame(SHOT_PAUSE) + 2).ToString(CultureInfo.InvariantCulture)]);
        var r = RingfireProcess.RunShipped(args);
        Assert.True(r.ExitCode == 0, $"Ringfire exited with {r.ExitCode}: {r.StdErr}");
        Assert.DoesNotContain("Exception", r.StdErr);
        Assert.Contains("setmode : NONE", r.StdErr); // the lobby opened
        Assert.Contains("Save!", r.StdErr);

        AssertRing(ScaledShot.Load(Shot("consent")), Agree, "consent popup");
        var title = ScaledShot.Load(Shot("title"));
        Assert.True(IsAccent(title.Mean(470, 510, 3)), "no guest button on the title after agreeing");
        AssertRing(ScaledShot.Load(Shot("lobby")), Battle, "lobby");

        // In the stage: the HUD's health bar, and the machine's mark on the minimap moved up and right.
        var play = ScaledShot.Load(Shot("play"));
        var moved = ScaledShot.Load(Shot("moved"));
        var bar = play.Mean(200, 87, 3);
        Assert.True(bar.G > 180 && bar.B > 160 && bar.R < 120, $"no health bar: the stage did not start ({bar})");
        var (x0, y0) = Mark(play);
        var (x1, y1) = Mark(moved);
        Assert.True(x1 - x0 > 10 && y0 - y1 > 10, $"the sticks did not move the machine: its mark went from {x0},{y0} to {x1},{y1}");

        // B paused: the pause popup with the ring on Resume.
        var pause = ScaledShot.Load(Shot("pause"));
        Assert.True(IsAccent(pause.Mean(Resume.X - 150, Resume.Y, 3)), "no pause popup after B");
        AssertRing(pause, Resume, "pause");
    }

    private static bool IsAccent((int R, int G, int B) c) => c.R < 90 && c.G > 170 && c.B > 190;

    // The centre of the bright cyan mark inside the minimap's square.
    private static (int X, int Y) Mark(ScaledShot img)
    {
        static bool Bright((int R, int G, int B) p) => p.B > 200 && p.G > 190 && p.R < 140;
        var found = img.Find(Minimap.X - Minimap.W / 2, Minimap.Y - Minimap.H / 2, Minimap.W, Minimap.H, Bright);
        int count = img.Count(Minimap.X - Minimap.W / 2, Minimap.Y - Minimap.H / 2, Minimap.W, Minimap.H, Bright);
        Assert.True(count > 10, $"no machine mark on the minimap ({count} pixels)");
        return ((int)found.Average(p => p.X), (int)found.Average(p => p.Y));
    }

    // The focus ring is a neutral light line a few pixels outside the button, above and below it.
    private static void AssertRing(ScaledShot img, (int X, int Y, int W, int H) b, string where)
    {
        static bool Light((int R, int G, int B) c) => Math.Min(c.R, Math.Min(c.G, c.B)) > 110 && Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B)) < 40;
        int x0 = b.X - b.W / 2 + 24, width = b.W - 48;
        int above = img.Count(x0, b.Y - b.H / 2 - 10, width, 9, Light);
        int below = img.Count(x0, b.Y + b.H / 2 + 1, width, 9, Light);
        Assert.True(above > width && below > width, $"{where}: no ring round the button at {b.X},{b.Y} ({above} / {below} light pixels)");
    }
}
