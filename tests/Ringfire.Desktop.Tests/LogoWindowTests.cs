using Ringfire.Dev.Previews;

namespace Ringfire.Desktop.Tests;

/// <summary>The logo scene the game opens on, and the house card the desktop shows for a rewarded advertisement.</summary>
public sealed class LogoWindowTests
{
    // Frames at 60 a second: the drones still closing in, and the still logo after the 2.1 s intro.
    private const int IntroFrame = 70;
    private const int LogoFrame = 200;

    private static (PngImage Intro, PngImage Logo, string Log) ShootLogo(int width, int height)
    {
        RingfireProcess.RequireDisplay();
        using var folderDir = new TempFolder("logo");
        string folder = folderDir.Path;
        string intro = Path.Combine(folder, "intro.png"), logo = Path.Combine(folder, "logo.png");
        var r = RingfireProcess.Run([
            "--screenshot", IntroFrame + ":" + intro, "--screenshot", LogoFrame + ":" + logo, "--quit-after", (LogoFrame + 1).ToString(),
            "--size", $"{width}x{height}", "--fixed-dt", "--data", folder,
        ]);
        Assert.True(r.ExitCode == 0, $"Ringfire exited with {r.ExitCode}: {r.StdErr}");
        Assert.DoesNotContain("Exception", r.StdErr);
        return (PngImage.Load(intro), PngImage.Load(logo), r.StdErr);
    }

    private static bool Cyan((int R, int G, int B) c) => c.R < 120 && c.G > 150 && c.B > 170;
    private static bool White((int R, int G, int B) c) => c.R > 200 && c.G > 200 && c.B > 200;
    private static bool Orange((int R, int G, int B) c) => c.R > 200 && c.G is > 90 and < 190 && c.B < 90;
    private static bool Dark((int R, int G, int B) c) => c.R < 25 && c.G < 30 && c.B < 40;

    private static int Count(PngImage img, float x0, float y0, float x1, float y1, Func<(int R, int G, int B), bool> test) =>
        img.Find((int)(x0 * img.Width), (int)(y0 * img.Height), (int)((x1 - x0) * img.Width), (int)((y1 - y0) * img.Height), test).Count;

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 576)]
    public void TheGameOpensOnTheDronesClosingInThenTheLogo(int width, int height)
    {
        var (intro, logo, log) = ShootLogo(width, height);
        Assert.Equal((width, height), (logo.Width, logo.Height));

        // The still logo: the cyan ring with its drones, the fire core inside, the name beneath, the dark all round.
        Assert.True(Count(logo, 0.3f, 0.1f, 0.7f, 0.65f, Cyan) > 2000, "no ring in the logo");
        Assert.True(Count(logo, 0.45f, 0.28f, 0.55f, 0.42f, Orange) > 200, "no fire core in the logo");
        Assert.True(Count(logo, 0.35f, 0.68f, 0.65f, 0.8f, White) > 300, "no name under the mark");
        foreach (var (x, y) in new[] { (0.03f, 0.05f), (0.97f, 0.05f), (0.03f, 0.95f), (0.97f, 0.95f) })
            Assert.True(Dark(logo.Pixel((int)(x * width), (int)(y * height))), $"the backdrop is not dark at ({x}, {y})");

        // Mid-intro the drones are on their way in: no ring yet, no name, no core.
        Assert.True(Count(intro, 0.2f, 0f, 0.8f, 0.7f, Cyan) > 300, "no drones in the intro");
        Assert.True(Count(intro, 0.35f, 0.68f, 0.65f, 0.8f, White) < 20, "the name shows before the mark is made");
        Assert.True(Count(intro, 0.45f, 0.28f, 0.55f, 0.42f, Orange) < 20, "the core shows before the ring closes");
        Assert.DoesNotContain("Load! :", log); // the logo runs no boot
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 576)]
    public void TheHouseCardCountsDownOverTheWholeWindowAndPaysWhenItRunsOut(int width, int height)
    {
        RingfireProcess.RequireDisplay();
        using var folderDir = new TempFolder("house");
        string folder = folderDir.Path;
        string shot = Path.Combine(folder, "card.png");
        var r = RingfireProcess.Run([
            "--scene", HouseAdScene.Name, "--screenshot", "90:" + shot, "--quit-after", "400",
            "--size", $"{width}x{height}", "--fixed-dt", "--data", folder,
        ]);
        Assert.True(r.ExitCode == 0, $"Ringfire exited with {r.ExitCode}: {r.StdErr}");
        Assert.Contains("house card answered : True", r.StdErr);
        var card = PngImage.Load(shot);
        // The mark at the top, the tip across the middle, the bar part filled, the close button top right.
        Assert.True(Count(card, 0.4f, 0.15f, 0.6f, 0.45f, Cyan) > 300, "no mark on the card");
        Assert.True(Count(card, 0.15f, 0.57f, 0.85f, 0.67f, White) > 300, "no tip on the card");
        Assert.True(Count(card, 0.24f, 0.8f, 0.4f, 0.85f, Cyan) > 100, "the bar has not started filling");
        Assert.True(Count(card, 0.6f, 0.8f, 0.76f, 0.85f, Cyan) < 20, "the bar is full too soon");
        Assert.True(Count(card, 0.85f, 0.03f, 0.98f, 0.13f, c => !Dark(c)) > 500, "no close button");
        Assert.True(Dark(card.Pixel(width / 20, height / 2)), "the game shows through the card");
    }
}
