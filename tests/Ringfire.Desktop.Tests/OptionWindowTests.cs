using System.Globalization;
using System.Text.Json;
using Ringfire.Dev.Previews;

namespace Ringfire.Desktop.Tests;

/// <summary>
/// The options in the real window, driven by the mouse and keys as a player would: a key rebound on the
/// controls page, fullscreen and back from the settings page, the language changed; then a stage where
/// the new key moves the machine and the old one does nothing.
/// </summary>
public sealed class OptionWindowTests : IDisposable
{
    private readonly TempFolder _dir = new("options");

    private string Folder => _dir.Path;

    public void Dispose()
    {
        _dir.Dispose();
    }

    private static string Script(params (double At, string Event)[] events)
    {
        var s = new ScriptText();
        foreach (var (at, e) in events) s.At(at, e);
        return s.ToString();
    }

    private static (double, string)[] ClickAt(double at, int x, int y) =>
        [(at, $"mouse move {x} {y}"), (at + 0.05, "mouse down left"), (at + 0.1, "mouse up left")];

    private RingfireProcess.Result Run(string scene, string data, string script, int quitAfter, params (int Frame, string Path)[] shots)
    {
        string scriptPath = Path.Combine(Folder, Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(scriptPath, script);
        var args = new List<string> { "--scene", scene, "--size", "1024x576", "--fixed-dt", "--seed", "11", "--data", data,
            "--input", scriptPath, "--quit-after", quitAfter.ToString(CultureInfo.InvariantCulture) };
        foreach (var (frame, path) in shots) args.AddRange(["--screenshot", $"{frame}:{path}"]);
        var r = RingfireProcess.Run(args);
        Assert.True(r.ExitCode == 0, $"Ringfire exited with {r.ExitCode}: {r.StdErr}");
        Assert.DoesNotContain("Exception", r.StdErr);
        return r;
    }

    [Fact]
    public void ARebindFullscreenAndLanguageFromTheOptionsHoldAndTheNewKeyMoves()
    {
        RingfireProcess.RequireDisplay();
        string data = Path.Combine(Folder, "lobby");
        string full = Path.Combine(Folder, "full.png"), back = Path.Combine(Folder, "back.png");
        // At 1024 x 576 the 1280 x 720 layout is drawn at 0.8; fullscreen on the 1280 x 720 display is 1:1.
        var script = Script([
            .. ClickAt(2.0, 304, 192),            // the Move up key button: waits for a key
            (2.4, "key down T"), (2.5, "key up T"),
            .. ClickAt(2.8, 512, 110),            // the Settings tab
            .. ClickAt(3.2, 926, 192),            // Display: fullscreen
            .. ClickAt(4.2, 1158, 241),           // Display again, on the fullscreen layout: back to the window
            .. ClickAt(5.4, 926, 422),            // Language: the next one, Korean
        ]);
        var r = Run(LobbyTestScene.Prefix + "Controls", data, script, 400, (228, full), (330, back));

        Assert.Equal((1280, 720), (PngImage.Load(full).Width, PngImage.Load(full).Height));
        Assert.Equal((1024, 576), (PngImage.Load(back).Width, PngImage.Load(back).Height));
        Assert.Contains("Set Language : Korean", r.StdErr);
        using (var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "settings.json"))))
        {
            var root = doc.RootElement;
            Assert.Equal("T", root.GetProperty("keys").GetProperty("MoveUp")[0].GetString());
            Assert.False(root.GetProperty("fullscreen").GetBoolean());
            Assert.Equal("kr", root.GetProperty("language").GetString());
        }

        // A stage with those settings: holding T moves the machine (the camera follows it, so the arena
        // under it slides); W now belongs to nothing, and holding it looks like standing still.
        PngImage Stage(string key)
        {
            string stage = Path.Combine(Folder, "stage-" + key);
            Directory.CreateDirectory(stage);
            File.Copy(Path.Combine(data, "settings.json"), Path.Combine(stage, "settings.json"));
            string shot = Path.Combine(Folder, "stage-" + key + ".png");
            Run("PlayScene", stage, Script((2.0, "key down " + key), (4.0, "key up " + key)), 271, (270, shot));
            return PngImage.Load(shot);
        }
        var moved = Stage("T");
        var still = Stage("W");
        Assert.NotEqual(Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(moved.Rgba)),
            Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(still.Rgba)));
    }
}
