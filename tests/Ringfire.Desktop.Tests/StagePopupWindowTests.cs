using Ringfire.Dev.Previews;

namespace Ringfire.Desktop.Tests;

/// <summary>The stage result in the real window: the outcome's colour on its banner, the coin beside the amount.</summary>
public sealed class StagePopupWindowTests
{
    // The banner's underline and the coin icon's row, in pixels at 1280 × 720 (the panel is centred, the stage figures below them).
    private const int LineX = 640, LineY = 168, CoinY = 233;

    [Theory]
    [InlineData("ResultClear", true)]
    [InlineData("ResultFail", false)]
    public void ResultShowsItsOutcomeInColourAndTheCoinsEarned(string scene, bool clear)
    {
        var shots = RingfireProcess.Shoot(["--scene", StagePopupTestScene.Prefix + scene, "--size", "1280x720", "--fixed-dt"], 40);
        Assert.Contains("analytics : " + (clear ? "clear_" : "failure_") + StagePopupTestScene.SampleStage, shots.Result.StdErr);
        var img = shots[40];

        var line = img.Mean(LineX, LineY, 1);
        bool cyan = line.B > 180 && line.G > 160 && line.R < 100;
        bool red = line.R > 200 && line.G < 140 && line.B < 120;
        Assert.True(clear ? cyan : red, $"banner line should be {(clear ? "cyan" : "orange-red")} but is rgb{line}");

        // The coin sits left of the amount on the plate; gold has much more red than blue.
        bool coin = false;
        for (int x = 460; x < 640 && !coin; x += 4)
        {
            var c = img.Mean(x, CoinY, 2);
            coin = c.R > 180 && c.G > 130 && c.B < 90;
        }
        Assert.True(coin, "no gold coin left of the amount");
    }
}
