using System.Globalization;
using System.Text.Json;
using Ringfire.Dev.Previews;

namespace Ringfire.Desktop.Tests;

/// <summary>
/// The lobby in the real window with the gamepad alone: the ring starts on Battle!, B asks whether to quit and
/// A on the ring's Cancel keeps the game with the ring back on Battle!, and A there opens the stage. (Back from
/// the machine, drone and shop tabs is pinned headless: it goes to Base without asking.)
/// </summary>
public sealed class LobbyPadWindowTests
{
    private const int FPS = 60;

    private static readonly (double At, string Button)[] Taps =
    [
        (2.5, "DPadDown"), // shows the ring; nothing lies below Battle!, so it stays there
        (3.5, "B"),        // the back key on Base: "quit the game?", the ring on Cancel
        (4.5, "A"),        // Cancel: the ring goes back to Battle!
        (5.5, "A"),        // Battle! opens the stage
    ];

    private const double SHOT_START = 3.0, SHOT_ASK = 4.3, SHOT_BACK = 5.0, SHOT_PLAY = 7.3, QUIT_AT = 7.5;

    // Cancel and OK of the quit question at 1280 × 720 (centre, size).
    private static readonly (int X, int Y, int W, int H) Cancel = (500, 456, 240, 68);
    private static readonly (int X, int Y, int W, int H) Ok = (780, 456, 240, 68);

    private static string Script()
    {
        var s = new ScriptText();
        foreach (var (at, button) in Taps) s.Tap(at, button);
        return s.ToString();
    }

    private static string Frame(double seconds) => ((int)Math.Round(seconds * FPS)).ToString(CultureInfo.InvariantCulture);

    [Fact]
    public void TheTabsTheQuitQuestionAndTheStartAreAnsweredWithTheGamepadAlone()
    {
        RingfireProcess.RequireDisplay();
        using var folderDir = new TempFolder("lobby-pad");
        string folder = folderDir.Path;
        string script = Path.Combine(folder, "pad.txt");
        File.WriteAllText(script, Script());
        string F(string name) => Path.Combine(folder, name);
        var r = RingfireProcess.Run([
            "--scene", LobbyTestScene.Prefix + "Main", "--input", script,
            "--screenshot", $"{Frame(SHOT_ASK)}:{F("ask.png")}", "--layout", $"{Frame(SHOT_ASK)}:{F("ask.json")}",
            "--screenshot", $"{Frame(SHOT_START)}:{F("start.png")}", "--layout", $"{Frame(SHOT_START)}:{F("start.json")}",
            "--screenshot", $"{Frame(SHOT_BACK)}:{F("back.png")}", "--layout", $"{Frame(SHOT_PLAY)}:{F("play.json")}",
            "--quit-after", Frame(QUIT_AT), "--size", "1280x720", "--fixed-dt", "--no-vsync", "--data", F("data"),
        ]);
        Assert.True(r.ExitCode == 0, $"Ringfire exited with {r.ExitCode}: {r.StdErr}");
        Assert.DoesNotContain("Exception", r.StdErr);

        var modes = r.StdErr.Split('\n').Where(l => l.StartsWith("setmode : ", StringComparison.Ordinal)).Select(l => l.Trim()).ToList();
        Assert.Equal(["setmode : NONE"], modes);

        // The ring on Battle! from the start; the quit question over the lobby with the ring on Cancel;
        // Cancel kept the game running and gave the ring back to Battle!.
        Assert.Equal(["LobbyCanvas"], Canvases(F("start.json")));
        var battle = Button(F("start.json"), "/StartButton");
        AssertRing(PngImage.Load(F("start.png")), battle, true);
        Assert.Equal(["LobbyCanvas", "OkCancelUI"], Canvases(F("ask.json")));
        var ask = PngImage.Load(F("ask.png"));
        AssertRing(ask, Cancel, true);
        AssertRing(ask, Ok, false);
        AssertRing(PngImage.Load(F("back.png")), battle, true);
        // A on the start button opened the stage.
        Assert.Equal(["PlayUI"], Canvases(F("play.json")));
    }

    // Where a block of the layout report lies, as centre and size.
    private static (int X, int Y, int W, int H) Button(string layout, string pathEnd)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(layout));
        foreach (var c in doc.RootElement.GetProperty("canvases").EnumerateArray())
            foreach (var b in c.GetProperty("blocks").EnumerateArray())
            {
                if (!b.GetProperty("path").GetString()!.EndsWith(pathEnd, StringComparison.Ordinal)) continue;
                float x = b.GetProperty("x").GetSingle(), y = b.GetProperty("y").GetSingle(), w = b.GetProperty("w").GetSingle(), h = b.GetProperty("h").GetSingle();
                return ((int)(x + w / 2), (int)(y + h / 2), (int)w, (int)h);
            }
        throw new InvalidOperationException(pathEnd + " is not in " + layout);
    }

    private static List<string> Canvases(string layout)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(layout));
        return doc.RootElement.GetProperty("canvases").EnumerateArray().Select(c => c.GetProperty("name").GetString()!).ToList();
    }

    // The focus ring is a neutral light line a few pixels outside the button, above and below it.
    private static void AssertRing(PngImage img, (int X, int Y, int W, int H) b, bool focused)
    {
        static bool Light((int R, int G, int B) c) => Math.Min(c.R, Math.Min(c.G, c.B)) > 110 && Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B)) < 40;
        int x0 = b.X - b.W / 2 + 24, width = b.W - 48;
        int above = img.Find(x0, b.Y - b.H / 2 - 10, width, 9, Light).Count;
        int below = img.Find(x0, b.Y + b.H / 2 + 1, width, 9, Light).Count;
        if (focused) Assert.True(above > width && below > width, $"no ring round the button at {b.X},{b.Y} ({above} / {below} light pixels)");
        else Assert.True(above + below < width / 4, $"a ring round the button at {b.X},{b.Y} ({above} / {below} light pixels)");
    }
}
