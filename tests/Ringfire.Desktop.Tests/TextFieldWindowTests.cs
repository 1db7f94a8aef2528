using System.Globalization;
using Ringfire.Dev.Previews;

namespace Ringfire.Desktop.Tests;

/// <summary>A name field in the real window: names typed in Korean, Japanese and Chinese draw, a character no font has draws as a box.</summary>
public sealed class TextFieldWindowTests
{
    private static bool Ink((int R, int G, int B) c) => Math.Min(c.R, Math.Min(c.G, c.B)) > 140;

    [Fact]
    public void TypedNamesInEveryScriptDrawAndAnUnknownCharacterIsABox()
    {
        RingfireProcess.RequireDisplay();
        using var folderDir = new TempFolder("field");
        string folder = folderDir.Path;
        var f = EngineTestScene.TestFieldRect;
        string At(float v) => v.ToString("0", CultureInfo.InvariantCulture);
        string script = Path.Combine(folder, "type.txt");
        File.WriteAllLines(script, [
            $"0.2 mouse move {At(f.X + 40)} {At(f.Y + f.Height / 2)}", "0.3 mouse down left", "0.4 mouse up left",
            "0.6 type 김민준 さくら 雪 王伟",
            "0.7 mouse move 1200 700", // off the field, so no hover look
            // Then all of it replaced by one character no shipped font has (Cyrillic multiocular O).
            "1.2 key down LeftControl", "1.3 key down A", "1.4 key up A", "1.5 key up LeftControl",
            "1.6 type \uA66E",
        ]);
        string names = Path.Combine(folder, "names.png"), box = Path.Combine(folder, "box.png");
        var r = RingfireProcess.Run([
            "--scene", EngineTestScene.Name, "--input", script, "--screenshot", "60:" + names, "--screenshot", "135:" + box, // the caret is in the off half of its blink then
            "--quit-after", "136", "--size", "1280x720", "--fixed-dt", "--data", folder,
        ]);
        Assert.True(r.ExitCode == 0, $"Ringfire exited with {r.ExitCode}: {r.StdErr}");

        // Eleven characters and four gaps across a good part of the field, ink in every quarter of the run.
        var ink = PngImage.Load(names).Find((int)f.X + 10, (int)f.Y + 8, (int)f.Width - 20, (int)f.Height - 16, Ink);
        Assert.True(ink.Count > 800, $"names drew {ink.Count} light pixels");
        int left = ink.Min(p => p.X), right = ink.Max(p => p.X);
        Assert.True(right - left > 220, $"names span only {left}..{right}");
        for (int q = 0; q < 4; q++)
        {
            int from = left + (right - left) * q / 4, to = left + (right - left) * (q + 1) / 4;
            Assert.True(ink.Count(p => p.X >= from && p.X <= to) > 60, $"quarter {q} of the names ({from}..{to}) is nearly blank");
        }

        // The box: a hollow square, as wide as it is tall, dark inside.
        var boxInk = PngImage.Load(box).Find((int)f.X + 10, (int)f.Y + 8, (int)f.Width - 20, (int)f.Height - 16, Ink);
        Assert.True(boxInk.Count > 40, $"the unknown character drew {boxInk.Count} light pixels: nothing where a box should be");
        int x0 = boxInk.Min(p => p.X), x1 = boxInk.Max(p => p.X), y0 = boxInk.Min(p => p.Y), y1 = boxInk.Max(p => p.Y);
        int w = x1 - x0 + 1, h = y1 - y0 + 1;
        Assert.True(h >= 16 && Math.Abs(w - h) <= h / 4, $"the unknown character is {w} x {h}, not a square box");
        var inside = PngImage.Load(box).Mean((x0 + x1) / 2, (y0 + y1) / 2, 2);
        Assert.False(Ink(inside), $"the box is filled (rgb{inside}), not hollow");
    }
}
