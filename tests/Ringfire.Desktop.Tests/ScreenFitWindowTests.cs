using System.Diagnostics;
using System.Text.Json;

namespace Ringfire.Desktop.Tests;

/// <summary>
/// Every screen in the real window at a small 16:9 window, an ultra-wide 21:9 one, a tall 4:3 one, a 16:10 one,
/// a 4K one and a portrait 9:16 one: the window has the size asked for, no graphic reaches past its edges, no one-line label is
/// wider than its box, and no two panels overlap — within a layer, and across the layers below the popups (popups cover the
/// screen below them on purpose). The rectangles come from the host's layout report of the frame shot.
/// </summary>
[Collection("window")]
public sealed class ScreenFitWindowTests
{
    public static readonly (int W, int H)[] Sizes = [(1024, 576), (2560, 1080), (1600, 1200), (1680, 1050), (3840, 2160), (720, 1280)];

    /// <summary>The popup layers start at this sorting order.</summary>
    private const int PopupOrder = 1000;

    public static TheoryData<string> Screens => new()
    {
        Dev.Previews.LobbyEntryScene.Name,
        Dev.Previews.MachineChangeTestScene.LockedName,
        Dev.Previews.LobbyTestScene.Prefix + "TimeReward",
        Dev.Previews.LobbyTestScene.Prefix + "Buffs",
        Dev.Previews.LobbyTestScene.Prefix + "Missions",
        Dev.Previews.HudTestScene.Name,
        "StagePopup.Ready",
        "StagePopup.Pause",
        "StagePopup.Revive",
        "StagePopup.ResultClear",
        "StagePopup.Break",
        Dev.Previews.PopupTestScene.Name,
    };

    private sealed record Box(string Path, float X, float Y, float W, float H)
    {
        public bool Overlaps(Box o) =>
            MathF.Min(X + W, o.X + o.W) - MathF.Max(X, o.X) > 1f && MathF.Min(Y + H, o.Y + o.H) - MathF.Max(Y, o.Y) > 1f;

        public override string ToString() => $"{Path} ({X}, {Y}, {W} × {H})";
    }

    private sealed record Layer(string Name, int Order, List<Box> Blocks, List<Box> Outside, List<Box> Overflow);

    [Theory]
    [MemberData(nameof(Screens))]
    public void ScreenFitsEveryWindowShape(string scene)
    {
        var faults = new List<string>();
        foreach (var (w, h) in Sizes)
        {
            var (shot, layers) = Shoot(scene, w, h);
            if (shot.Width != w || shot.Height != h) faults.Add($"{w}×{h}: the window is {shot.Width}×{shot.Height}");
            if (layers.Sum(l => l.Blocks.Count) == 0) faults.Add($"{w}×{h}: nothing on screen");
            foreach (var layer in layers)
            {
                foreach (var b in layer.Outside) faults.Add($"{w}×{h}: cut off by the window: {b}");
                foreach (var b in layer.Overflow) faults.Add($"{w}×{h}: text wider than its box: {b}");
                for (int i = 0; i < layer.Blocks.Count; i++)
                    for (int j = i + 1; j < layer.Blocks.Count; j++)
                        if (layer.Blocks[i].Overlaps(layer.Blocks[j])) faults.Add($"{w}×{h}: {layer.Blocks[i]} overlaps {layer.Blocks[j]}");
            }
            var screen = layers.Where(l => l.Order < PopupOrder).ToList();
            for (int i = 0; i < screen.Count; i++)
                for (int j = i + 1; j < screen.Count; j++)
                    foreach (var a in screen[i].Blocks)
                        foreach (var b in screen[j].Blocks)
                            if (a.Overlaps(b)) faults.Add($"{w}×{h}: {a} overlaps {b}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    private static (PngImage Shot, List<Layer> Layers) Shoot(string scene, int w, int h)
    {
        string folder = Path.Combine(Path.GetTempPath(), "ringfire-fit-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            const int frame = 90;
            string shot = Path.Combine(folder, "shot.png"), layout = Path.Combine(folder, "layout.json");
            var r = RunOnLargeScreen([
                "--scene", scene, "--size", $"{w}x{h}", "--fixed-dt", "--data", folder,
                "--screenshot", $"{frame}:{shot}", "--layout", $"{frame}:{layout}", "--quit-after", (frame + 1).ToString(),
            ]);
            Assert.True(r.ExitCode == 0, $"{scene} at {w}×{h}: Ringfire exited with {r.ExitCode}: {r.StdErr}");
            return (PngImage.Load(shot), ReadLayers(layout));
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    private static List<Layer> ReadLayers(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var layers = new List<Layer>();
        foreach (var c in doc.RootElement.GetProperty("canvases").EnumerateArray())
            layers.Add(new Layer(c.GetProperty("name").GetString()!, c.GetProperty("order").GetInt32(),
                Boxes(c, "blocks"), Boxes(c, "outside"), Boxes(c, "overflow")));
        return layers;
    }

    private static List<Box> Boxes(JsonElement canvas, string name) =>
        canvas.GetProperty(name).EnumerateArray()
            .Select(b => new Box(b.GetProperty("path").GetString()!, b.GetProperty("x").GetSingle(), b.GetProperty("y").GetSingle(),
                b.GetProperty("w").GetSingle(), b.GetProperty("h").GetSingle()))
            .ToList();

    // The window tests' display is 1280 × 720 and the host keeps a window within its monitor, so the larger
    // shapes run on a virtual display of their own, room for 3840 × 2160, when xvfb-run is there.
    internal static RingfireProcess.Result RunOnLargeScreen(IReadOnlyList<string> args)
    {
        if (!OperatingSystem.IsLinux() || !CanRun("xvfb-run"))
        {
            RingfireProcess.RequireDisplay();
            return RingfireProcess.Run(args);
        }
        var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 3900x2200x24" }) psi.ArgumentList.Add(a);
        // Through the same dotnet that runs the tests when there is one, else the program's own launcher.
        if (Environment.ProcessPath is { } host && Path.GetFileNameWithoutExtension(host) == "dotnet")
        {
            psi.ArgumentList.Add(host);
            psi.ArgumentList.Add(RingfireProcess.DllPathFor(args));
        }
        else psi.ArgumentList.Add(Path.ChangeExtension(RingfireProcess.DllPathFor(args), null));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.WorkingDirectory = Path.GetTempPath();
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(true);
            throw new TimeoutException("Ringfire did not end within 120 s");
        }
        p.WaitForExit();
        return new RingfireProcess.Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    private static bool CanRun(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, program)));
}
