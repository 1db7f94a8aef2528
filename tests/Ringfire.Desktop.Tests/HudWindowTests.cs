using Ringfire.Dev.Previews;

namespace Ringfire.Desktop.Tests;

/// <summary>The play HUD in the real window: bars in their colours where the layout puts them, the machine on the minimap, the boss view and its warning.</summary>
public sealed class HudWindowTests
{
    private static PngImage Shoot(string scene, int frame) =>
        RingfireProcess.Shoot(["--scene", scene, "--size", "1280x720", "--fixed-dt"], frame)[frame];

    private static bool Cyan((int R, int G, int B) c) => c.R < 110 && c.G > 170 && c.B > 160;

    private static bool Dark((int R, int G, int B) c) => c.R < 50 && c.G < 50 && c.B < 60;

    [Fact]
    public void StageViewShowsHitPointsProgressAndTheMachineOnTheMinimap()
    {
        var img = Shoot(HudTestScene.Name, 40);
        // The hit-point bar is 137.5 / 150 full: cyan at its start, the dark track at its end.
        Assert.True(Cyan(img.Mean(100, 86, 2)), $"hit-point fill is rgb{img.Mean(100, 86, 2)}");
        Assert.True(Dark(img.Mean(362, 86, 1)), $"hit-point track end is rgb{img.Mean(362, 86, 1)}");
        // The stage bar at 62 %: cyan a third of the way along, dark near its end.
        Assert.True(Cyan(img.Mean(540, 72, 1)), $"stage bar is rgb{img.Mean(540, 72, 1)}");
        Assert.True(Dark(img.Mean(790, 72, 1)), $"stage bar end is rgb{img.Mean(790, 72, 1)}");
        // The machine stands at the arena's centre: the middle of the minimap.
        Assert.True(Cyan(img.Mean(1156, 196, 2)), $"minimap centre is rgb{img.Mean(1156, 196, 2)}");
    }

    [Fact]
    public void BossViewShowsTheBossBarAndTheWarningBanner()
    {
        var img = Shoot(HudTestScene.BossName, 40);
        var bar = img.Mean(520, 76, 2);
        Assert.True(bar.R > 200 && bar.G < 140 && bar.B < 150, $"boss bar is rgb{bar}");
        var band = img.Mean(120, 510, 3);
        Assert.True(band.R > 2 * band.G && band.R > 50, $"warning band is rgb{band}");
        // The low machine's bar turns orange-red.
        var hp = img.Mean(60, 86, 2);
        Assert.True(hp.R > 200 && hp.B < 120, $"low hit-point fill is rgb{hp}");
    }
}
