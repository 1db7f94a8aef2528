/*
 * Checks the drawn UI panel, its text and a particle burst in the engine test scene, and a button
 * driven by scripted mouse input. The picture tests take the class's shared image from Shot and
 * compare its pixels with values worked out from EngineTestScene's constants, through Near, Rgb
 * and Over. The click test reads no picture: it writes an input script into the shared folder,
 * starts a run of its own and counts log lines on standard error.
 */
using Ringfire.Dev.Previews;

namespace Ringfire.Desktop.Tests;

// The UI layer and the particles of the same screenshot, and clicks played through an input script.
public sealed partial class WindowTests
{
    /// <summary>
    /// The tolerance is inclusive and holds for each channel by itself, so one channel that is too
    /// far off is enough to fail.
    /// </summary>
    private static bool Near((int R, int G, int B) c, (int R, int G, int B) want, int tolerance) =>
        Math.Abs(c.R - want.R) <= tolerance && Math.Abs(c.G - want.G) <= tolerance && Math.Abs(c.B - want.B) <= tolerance;

    /// <summary>
    /// Takes the 8-bit channels and drops alpha, so it suits opaque colours; see-through ones go
    /// through Over.
    /// </summary>
    private static (int R, int G, int B) Rgb(Color c) => (c.R8, c.G8, c.B8);

    // What a see-through UI colour looks like drawn over a scene pixel.
    private static (int R, int G, int B) Over(Color ui, (int R, int G, int B) scene) =>
        ((int)(ui.R8 * ui.A + scene.R * (1 - ui.A)), (int)(ui.G8 * ui.A + scene.G * (1 - ui.A)), (int)(ui.B8 * ui.A + scene.B * (1 - ui.A)));

    /// <summary>
    /// Compares two places 12 pixels apart across the right edge, then walks the top-left corner's
    /// diagonal.
    /// </summary>
    [Fact]
    public void PanelShowsItsColourInsideAndTheSceneAtItsRoundedCorner()
    {
        var img = Shot();
        var p = EngineTestScene.TestPanelRect;
        var panel = EngineTestScene.TestPanelColor;

        // Beside the right edge, away from the text: the panel over the floor next to it.
        int y = (int)(p.Y + p.Height / 2);
        // The floor beside the panel stands in for the floor hidden under it, so both samples
        // share one row and stay close to the edge.
        var outside = img.Mean((int)(p.X + p.Width) + 6, y, 1);
        var inside = img.Mean((int)(p.X + p.Width) - 6, y, 1);
        Assert.True(Near(inside, Over(panel, outside), 8), $"inside the panel at y {y} is rgb{inside}, over rgb{outside} it should be rgb{Over(panel, outside)}");

        // Diagonal steps from the corner that fall clearly outside and clearly inside the rounding.
        float r = EngineTestScene.TestPanelCornerRadius;
        // The arc's centre lies (r, r) in from the corner, so a point (d, d) is (r - d)·√2 away
        // from it. Solving for r + 2 and r - 3 gives the two steps, and the rounding of each moves
        // it further from the arc. With r = 12, dOut is 2 (14.1 from the centre, outside) and dIn
        // is 6 (8.5, inside).
        int dOut = (int)(r - (r + 2) / MathF.Sqrt(2)), dIn = (int)MathF.Ceiling(r - (r - 3) / MathF.Sqrt(2));
        int x0 = (int)p.X, y0 = (int)p.Y;
        var scene = img.Pixel(x0 - 2, y0 - 2);
        // Without this contrast the corner checks would prove nothing. A gap above 15 in some
        // channel is more than the two tolerances below together (6 + 8), so no pixel can pass as
        // both scene and panel.
        Assert.True(!Near(Over(panel, scene), scene, 15), $"the panel colour over rgb{scene} cannot be told from it");
        foreach (int d in new[] { 0, dOut })
            Assert.True(Near(img.Pixel(x0 + d, y0 + d), scene, 6),
                $"({x0 + d}, {y0 + d}) in the panel's rounded corner should show the scene rgb{scene} but is rgb{img.Pixel(x0 + d, y0 + d)}");
        var corner = img.Pixel(x0 + dIn, y0 + dIn);
        Assert.True(Near(corner, Over(panel, scene), 8), $"({x0 + dIn}, {y0 + dIn}) just inside the rounding should be the panel rgb{Over(panel, scene)} but is rgb{corner}");
    }

    [Fact]
    public void TitleAndRichLineShowInTheirColoursAndSizes()
    {
        var img = Shot();
        var p = EngineTestScene.TestPanelRect;
        // The text boxes are relative to the panel, so its position is added before the search.
        List<(int X, int Y)> Ink(Engine.Platform.Rect box, Color c, int tolerance) =>
            img.Find((int)(p.X + box.X), (int)(p.Y + box.Y), (int)box.Width, (int)box.Height, px => Near(px, Rgb(c), tolerance));
        // Counts rows from the topmost to the lowest match, both included. Max and Min throw on an
        // empty list, so the pixel counts are asserted before this is called.
        static int Tall(List<(int X, int Y)> ink) => ink.Max(i => i.Y) - ink.Min(i => i.Y) + 1;

        var title = Ink(EngineTestScene.TitleRect, EngineTestScene.TitleColor, 40);
        var body = Ink(EngineTestScene.BodyRect, EngineTestScene.BodyColor, 40);
        var grade2 = Ink(EngineTestScene.BodyRect, EngineTestScene.BodyGrade2Color, 50);
        var grade3 = Ink(EngineTestScene.BodyRect, EngineTestScene.BodyGrade3Color, 50);
        Assert.True(title.Count >= 150, $"only {title.Count} pixels of the title's colour in its box");
        Assert.True(body.Count >= 60, $"only {body.Count} pixels of the rich line's own colour in its box");
        Assert.True(grade2.Count >= 20 && grade3.Count >= 20, $"the colour tags show {grade2.Count} yellow and {grade3.Count} magenta pixels");

        // Capitals against plain letters with ascenders: about the ratio of the two font sizes.
        float ratio = Tall(title) / (float)Tall(body);
        // With font sizes in the ratio 2, the measured ratio may lie between 1.4 and 2.6.
        float sizes = EngineTestScene.TitleFontSize / EngineTestScene.BodyFontSize;
        Assert.True(ratio > sizes * 0.7f && ratio < sizes * 1.3f,
            $"the title's ink is {Tall(title)} px tall, the line's {Tall(body)} px: ratio {ratio:0.00}, font sizes {sizes:0.00}");
    }

    [Fact]
    public void ParticleBurstShowsBrightWarmPixelsAboveItsEmitter()
    {
        var img = Shot();
        // The search box below reaches 50 pixels to each side of this point, 90 above it and 20
        // below.
        var at = ScreenPoint(EngineTestScene.BurstPosition);
        // The cone opens upward, so the sparks fly up the screen from the emitter.
        var sparks = img.Find((int)at.X - 50, (int)at.Y - 90, 100, 110, c => c.R > 200 && c.G > 100 && c.B < 150 && c.R > c.B + 100);
        Assert.True(sparks.Count >= 15, $"only {sparks.Count} bright warm pixels around the burst at ({at.X:0}, {at.Y:0})");
    }

    /// <summary>
    /// The number is the expected click count, and it also picks the script: 0 adds the drag off
    /// the button.
    /// </summary>
    public static TheoryData<string, int> Clicks => new() { { "release on the button", 1 }, { "release after dragging off", 0 } };

    [Theory]
    [MemberData(nameof(Clicks))]
    public void ScriptedMouseClicksTheButtonOnlyWhenReleasedOnIt(string how, int clicks)
    {
        RingfireProcess.RequireDisplay();
        var b = EngineTestScene.TestButtonRect;
        float cx = b.X + b.Width / 2, cy = b.Y + b.Height / 2;
        // Invariant formatting keeps a decimal point in the coordinates whatever the machine's
        // culture, where a plain string could give 640,5.
        var script = new List<string> { FormattableString.Invariant($"0.1 mouse move {cx} {cy}"), "0.2 mouse down left" };
        // Falls between the press at 0.2 and the release at 0.4, so the press is on the button and
        // the release is not.
        if (clicks == 0) script.Add(FormattableString.Invariant($"0.3 mouse move {b.XMax + 200} {b.YMax + 200}"));
        script.Add("0.4 mouse up left");
        // The count in the name keeps the two cases apart in the folder they share.
        string path = Path.Combine(_shot.Folder, $"click-{clicks}.txt");
        File.WriteAllLines(path, script);

        // The run has to last beyond the release at 0.4, or a click would never be logged.
        var r = RingfireProcess.Run(["--scene", EngineTestScene.Name, "--input", path, "--quit-after", "45", "--size", "1280x720",
            "--fixed-dt", "--data", _shot.Folder]);
        Assert.True(r.ExitCode == 0, $"Ringfire exited with {r.ExitCode}: {r.StdErr}");
        // Counts whole lines, trimmed of a possible carriage return, so a click logged twice fails
        // as well.
        int seen = r.StdErr.Split('\n').Count(l => l.Trim() == "test button clicked");
        Assert.True(seen == clicks, $"{how}: the button logged {seen} clicks, expected {clicks}; output: {r.StdErr}");
    }
}
