using Ringfire.Engine.Rendering;

namespace Ringfire.Game.Tests.Data;

/// <summary>The country flags of the rank rows load by path from the game's catalog, as the resource manager asks.</summary>
public class FlagAssetTests : GameTestBase
{
    public FlagAssetTests() => GameEntry.Register(Host.World);

    private static Sprite? Flag(string path) => ResourceManager.Load<Sprite>(path);

    private static (int R, int G, int B, int A) At(Sprite s, float fx, float fy)
    {
        var t = s.Texture;
        int x = (int)(fx * (t.Width - 1)), y = (int)(fy * (t.Height - 1));
        int i = (y * t.Width + x) * 4;
        return (t.Pixels[i], t.Pixels[i + 1], t.Pixels[i + 2], t.Pixels[i + 3]);
    }

    [Fact]
    public void KoreaUnitedStatesAndTheUndefinedFlagLoadAsPictures()
    {
        var kr = Flag("Flags/kr");
        var us = Flag("Flags/us");
        var none = Flag("Flags/undefined");
        Assert.NotNull(kr);
        Assert.NotNull(us);
        Assert.NotNull(none);
        Assert.Equal((64, 48), (kr!.Texture.Width, kr.Texture.Height));
        // Korea: a white field; the United States: a blue canton at the top left and red and white stripes.
        Assert.True(At(kr, 0.05f, 0.05f) is { R: > 230, G: > 230, B: > 230 }, $"kr corner {At(kr, 0.05f, 0.05f)}");
        Assert.True(At(us, 0.02f, 0.02f) is { R: < 60, G: < 80, B: > 70 }, $"us canton {At(us, 0.02f, 0.02f)}");
        Assert.True(At(us, 0.95f, 0.02f) is { R: > 150, G: < 80, B: < 100 }, $"us top stripe {At(us, 0.95f, 0.02f)}");
        Assert.Same(kr, ResourceManager.Load<Sprite>("Flags/kr")); // decoded once
    }

    [Theory]
    [InlineData("Flags/zz")] // no such country
    [InlineData("Flags/")]
    [InlineData("Flags/../Fonts/ringfire-ui")]
    [InlineData("Flags/KR")] // codes are looked up in lower case, as the rank rows ask
    public void AFlagThatIsNotShippedAnswersNone(string path) => Assert.Null(Flag(path));

    [Fact]
    public void EveryShippedFlagDecodesAndTheLicenceShipsBesideThem()
    {
        var paths = Host.World.Catalog.List("Flags").Where(p => p != "Flags/LICENSE").ToList();
        Assert.True(paths.Count > 240, $"{paths.Count} flags");
        Assert.All(paths, p => Assert.Matches("^Flags/([a-z]{2}|undefined)$", p));
        foreach (var p in paths) Assert.NotNull(Host.World.Catalog.Load<Sprite>(p));
        var licence = File.ReadAllText(TextTableFile.ShippedPath("Flags", "LICENSE.txt"));
        Assert.Contains("flag-icons", licence);
        Assert.Contains("MIT License", licence);
    }
}
