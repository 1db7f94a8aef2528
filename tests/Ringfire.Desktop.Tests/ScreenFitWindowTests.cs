using System.Text.Json;

namespace Ringfire.Desktop.Tests;

/// <summary>
/// Every screen in the real window at a small 16:9 window, an ultra-wide 21:9 one, a tall 4:3 one, a 16:10 one,
/// a 4K one and a portrait 9:16 one: the window has the size asked for, no graphic reaches past its edges, no one-line label is
/// wider than its box, and no two panels overlap — within a layer, and across the layers below the popups (popups cover the
/// screen below them on purpose). The rectangles come from the host's layout report of the frame shot.
/// </summary>
public static class ScreenFit
{
    public static readonly (int W, int H)[] Sizes = [(1024, 576), (2560, 1080), (1600, 1200), (1680, 1050), (3840, 2160), (720, 1280)];

    /// <summary>The popup layers start at this sorting order.</summary>
    private const int PopupOrder = 1000;


    private sealed record Box(string Path, float X, float Y, float W, float H)
    {
        public bool Overlaps(Box o) =>
            MathF.Min(X + W, o.X + o.W) - MathF.Max(X, o.X) > 1f && MathF.Min(Y + H, o.Y + o.H) - MathF.Max(Y, o.Y) > 1f;

        public override string ToString() => $"{Path} ({X}, {Y}, {W} × {H})";
    }

    private sealed record Layer(string Name, int Order, List<Box> Blocks, List<Box> Outside, List<Box> Overflow);

    /// <summary>The scene at every shape, the shapes side by side, each on a display of its own.</summary>
    public static void Check(string scene)
    {
        var shots = new (PngImage Shot, List<Layer> Layers)[Sizes.Length];
        Parallel.For(0, Sizes.Length, i => shots[i] = Shoot(scene, Sizes[i].W, Sizes[i].H));
        var faults = new List<string>();
        for (int k = 0; k < Sizes.Length; k++)
        {
            var (w, h) = Sizes[k];
            var (shot, layers) = shots[k];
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
        using var folderDir = new TempFolder("fit");
        string folder = folderDir.Path;
        const int frame = 90;
        string shot = Path.Combine(folder, "shot.png"), layout = Path.Combine(folder, "layout.json");
        RingfireProcess.RequireDisplay();
        // The host keeps a window within its monitor, so each shape gets a display with room for it.
        var r = RingfireProcess.Run([
            "--scene", scene, "--size", $"{w}x{h}", "--fixed-dt", "--data", folder,
            "--screenshot", $"{frame}:{shot}", "--layout", $"{frame}:{layout}", "--quit-after", (frame + 1).ToString(),
        ], screen: VirtualDisplay.ScreenFor(w, h));
        Assert.True(r.ExitCode == 0, $"{scene} at {w}×{h}: Ringfire exited with {r.ExitCode}: {r.StdErr}");
        return (PngImage.Load(shot), ReadLayers(layout));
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
}

public sealed class LobbyScreenFitWindowTests
{
    public static TheoryData<string> Screens => new()
    {
        Dev.Previews.LobbyEntryScene.Name,
        Dev.Previews.MachineChangeTestScene.LockedName,
        Dev.Previews.LobbyTestScene.Prefix + "TimeReward",
        Dev.Previews.LobbyTestScene.Prefix + "Buffs",
        Dev.Previews.LobbyTestScene.Prefix + "Missions",
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void ScreenFitsEveryWindowShape(string scene) => ScreenFit.Check(scene);
}

public sealed class StageScreenFitWindowTests
{
    public static TheoryData<string> Screens => new()
    {
        Dev.Previews.HudTestScene.Name,
        "StagePopup.Ready",
        "StagePopup.Pause",
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void ScreenFitsEveryWindowShape(string scene) => ScreenFit.Check(scene);
}

public sealed class PopupScreenFitWindowTests
{
    public static TheoryData<string> Screens => new()
    {
        "StagePopup.Revive",
        "StagePopup.ResultClear",
        "StagePopup.Break",
        Dev.Previews.PopupTestScene.Name,
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void ScreenFitsEveryWindowShape(string scene) => ScreenFit.Check(scene);
}
