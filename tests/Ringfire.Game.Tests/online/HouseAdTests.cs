/*
 * Runs the rewarded house advertisement through PlatformManager, from opening the card to the
 * reward or an early close. The constructor installs HouseAdKit and then starts the manager. Each
 * test shows a card, steps time, and checks the answers collected by the callback.
 */
using System.Text.Json;
using Ringfire.Engine.Platform;
using Ringfire.Game.Content;

namespace Ringfire.Game.Tests.Online;

/// <summary>The desktop's rewarded advertisement: the house card in the real template.</summary>
public sealed class HouseAdTests : PlatformTestBase
{
    public HouseAdTests()
    {
        // Must come before GivenManager, so that the manager starts with the house kit.
        Kits.Ads = new HouseAdKit();
        GivenManager();
    }

    /// <summary>
    /// Looks only at the top of the popup stack; null when the stack is empty or another popup is
    /// on top.
    /// </summary>
    private static HouseAdUI? Card => Stack.Count > 0 ? Stack[^1].GetComponent<HouseAdUI>() : null;

    [Fact]
    public void SittingOutTheCountdownEarnsTheRewardOnceAndTheNextCardIsReady()
    {
        var answers = new List<bool>();
        PlatformManager.ShowRewardAds(answers.Add);
        var card = Card;
        Assert.NotNull(card);
        Assert.Equal(StringManager.GetString("house_ad_tip_1"), card._tipText!.Value);
        Assert.Equal("Reward in 5", card._countText!.Value);

        Time.TimeScale = 0f; // over a paused stage the countdown still runs
        // Leaves half a second of five. The text rounds up to 1, and the bar stands at 4.5 / 5 =
        // 0.9.
        Host.StepSeconds(HouseAdUI.SHOW_SECONDS - 0.5f);
        Assert.Empty(answers);
        Assert.Equal("Reward in 1", card._countText.Value);
        Assert.InRange(card._progress!.FillAmount, 0.85f, 0.95f);

        Host.StepSeconds(0.6f);
        Assert.Equal(new[] { true }, answers);
        Assert.False(card.GameObject.ActiveInHierarchy);
        // Another full countdown shows that the reward is not given a second time.
        Host.StepSeconds(HouseAdUI.SHOW_SECONDS);
        Assert.Equal(new[] { true }, answers);

        // The next card is there at once, with the next tip.
        PlatformManager.ShowRewardAds(answers.Add);
        Assert.Equal(StringManager.GetString("house_ad_tip_2"), Card!._tipText!.Value);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ClosingTheCardEarlyEarnsNothing(bool closeButton)
    {
        var answers = new List<bool>();
        PlatformManager.ShowRewardAds(answers.Add);
        var card = Card!;
        Host.StepSeconds(2f);
        if (closeButton) card.OnClickClose();
        else Assert.True(PopupManager.Back());
        // Waits a full countdown after closing; one that was still running would have paid out by
        // now.
        Host.StepSeconds(HouseAdUI.SHOW_SECONDS);

        // An early close does not answer false; the callback is not run at all.
        Assert.Empty(answers);
        Assert.False(card.GameObject.ActiveInHierarchy);
        PlatformManager.ShowRewardAds(answers.Add);
        Assert.NotNull(Card);
    }

    [Fact]
    public void TheHouseHasNoInterstitials()
    {
        PlatformManager.ShowInterstitalAds();
        Host.Step();
        Assert.Empty(Stack);
        Assert.Contains(PlatformAdMediation.INTERSTITIAL_NOT_READY, LogLines);
        // An interstitial that is not ready must not count as a failed load attempt.
        Assert.Equal(0, Ads._retryAttempt);
    }
}
