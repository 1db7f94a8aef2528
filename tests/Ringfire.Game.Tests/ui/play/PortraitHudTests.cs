
namespace Ringfire.Game.Tests.UI.Play;

/// <summary>The stage HUD in a portrait window: with every item running and a buff on, no text under 12 px.</summary>
public sealed class PortraitHudTests : PlayTestBase
{
    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1280, 720)]
    public void EveryHudTextReadsAtTwelvePixelsOrMore(int width, int height)
    {
        Host.World.Platform.Screen.Width = width;
        Host.World.Platform.Screen.Height = height;
        UserManager._buffNow = true;
        UserManager._buffType = BUFF_TYPE.GEM;
        GivenStage(1);
        UntilRunning();
        foreach (var item in Enum.GetValues<ITEM_TYPE>()) Machine_!.SetItemTime(item, 8f);
        Host.StepFrames(5);
        var texts = PortraitFitTests.TextSizes(Host.World);
        Assert.Contains(texts, t => t.Path.Contains("Buff_GEM", StringComparison.Ordinal));
        var small = PortraitFitTests.TooSmall(Host.World, "HUD");
        Assert.True(small.Count == 0, string.Join("\n", small));
    }
}
