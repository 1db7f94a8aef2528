/*
 * Checks what the result popup pays at the end of a stage and when it reports back. OpenResult
 * gives the popup and the list of answers its callback has received; the tests then press Collect
 * or the advertisement button and compare coins, stage, achievements, analytics events and the
 * number of saves. A plain collect answers at once, while a watched advertisement pays first and
 * answers only after the coin notice is confirmed. Payment must happen once, whatever is pressed
 * afterwards.
 */
namespace Ringfire.Game.Tests.UI.Stage;

public sealed class ResultUITests : StagePopupTestBase
{
    /// <summary>
    /// The rewards fit 500 + 30 × (stage − 1), times the progress, and times 0.8 for a failure.
    /// Stage 30 gives 1370 × 0.9 = 1233, which is cut to 1230, so progress counts for a clear too.
    /// </summary>
    public static TheoryData<int, bool, float, int, int> Payments => new()
    {
        // stage, cleared, progress, coins paid, stage afterwards
        { 1, true, 1f, 500, 2 },
        { 20, false, 0.5f, 428, 20 },   // 0.5 × 0.8 × 1070
        { 26, true, 1f, 1250, 27 },     // its fourth digit is 0: left as it is
        { 30, true, 0.9f, 1230, 31 },   // 1233 keeps its three leading digits
    };

    [Theory]
    [MemberData(nameof(Payments))]
    public void CollectPaysTheStageRewardOnceAndAdvancesOnlyAClear(int stage, bool clear, float percent, int coins, int stageAfter)
    {
        GivenStage(stage);
        var (ui, answers) = OpenResult(clear, percent);
        Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), ui._coin!.Value);
        Assert.Equal(clear, ui._clearIcon!.ActiveSelf);
        Assert.Equal(!clear, ui._failureIcon!.ActiveSelf);
        // The event and the win or loss count are recorded on opening, before any button is
        // pressed.
        Assert.Equal(new[] { (clear ? "clear_" : "failure_") + stage }, AnalyticsEvents);
        Assert.Equal(clear ? 1 : 0, Count(ACHIEVEMENT.STAGE));
        Assert.Equal(clear ? 0 : 1, Count(ACHIEVEMENT.LOSE));

        ClickButton(ui.GameObject, "CollectButton");
        ui.Close(); // a second press on the way out pays nothing

        Assert.Equal(coins, Coins);
        Assert.Equal(stageAfter, (int)UserManager._stage);
        // The flag stays set after a failure, where the player remains on the same stage, and is
        // clear once a win has moved on to the next.
        Assert.Equal(!clear, (bool)UserManager._receivedReward);
        Assert.Equal(1, SaveCount);
        Assert.Equal(new[] { true }, answers);
        Assert.False(IsOpen(ui));
    }

    [Fact]
    public void WatchedAdvertisementPaysFiveTimesThenTheCoinNoticeEndsTheResult()
    {
        GivenStage(1);
        var (ui, answers) = OpenResult(true, 1f);

        ClickButton(ui.GameObject, "AdButton");
        FinishAd(watched: true);

        // Five times the 500 coins of stage 1. The payment, the stage advance and the save are
        // done before the notice is answered, so they do not depend on it.
        Assert.Equal(2500, Coins);
        Assert.Equal(2, (int)UserManager._stage);
        Assert.Equal(1, Count(ACHIEVEMENT.ADS));
        Assert.Contains("ad_result", AnalyticsEvents);
        Assert.Equal(1, SaveCount);
        Assert.Contains("2500", TopMessage);
        Assert.Empty(answers); // the result waits for the notice

        ui.Close(); // the collect button cannot pay a second time
        Assert.Equal(2500, Coins);

        ClickButton(TopBox.GameObject, "OkButton");
        Assert.True(Host.StepUntil(() => answers.Count > 0, 120));
        Assert.Equal(new[] { true }, answers);
        Assert.False(IsOpen(ui));
        Assert.Equal(2, (int)UserManager._stage);
    }

    [Fact]
    public void AdvertisementNotWatchedChangesNothingAndTheBackKeyIsIgnored()
    {
        GivenStage(3);
        var (ui, answers) = OpenResult(true, 1f);

        ClickButton(ui.GameObject, "AdButton");
        FinishAd(watched: false);
        PressBack();
        Host.StepFrames(10);

        Assert.True(IsOpen(ui));
        Assert.Equal(0, Coins);
        Assert.Equal(3, (int)UserManager._stage);
        Assert.Equal(0, Count(ACHIEVEMENT.ADS));
        Assert.Equal(0, SaveCount);
        Assert.Empty(answers);

        // The unwatched advertisement must not use up the result: Collect still pays the normal
        // 560 of stage 3.
        ClickButton(ui.GameObject, "CollectButton");
        Assert.Equal(560, Coins);
        Assert.Equal(new[] { true }, answers);
    }

    [Fact]
    public void InterstitialFollowsEverySecondNormalCollectAndRestartsAfterAFiveFoldReward()
    {
        // One entry per result, telling whether an interstitial came up after it. The count behind
        // it has to last from one result popup to the next.
        var shown = new List<bool>();
        void Play(bool withAd)
        {
            var (ui, _) = OpenResult(true, 1f);
            if (withAd)
            {
                ClickButton(ui.GameObject, "AdButton");
                FinishAd(watched: true);
                ClickButton(TopBox.GameObject, "OkButton"); // the coin notice
                Host.StepFrames(30);
                shown.Add(TopIs(PlatformManager.INTERSTITIAL_STAND_IN_KEY));
                return;
            }
            ClickButton(ui.GameObject, "CollectButton");
            bool interstitial = TopIs(PlatformManager.INTERSTITIAL_STAND_IN_KEY);
            shown.Add(interstitial);
            // The interstitial is closed here so that it does not lie over the next result.
            if (interstitial) PressBack();
            Host.StepFrames(30);
        }

        Play(false);
        Play(false);
        Play(false);
        // The third collect has left the count at one. The five-fold reward resets it, so the
        // fifth result shows nothing and the sixth does; without the reset the fifth would show
        // one.
        Play(true);
        Play(false);
        Play(false);

        Assert.Equal(new[] { false, true, false, false, false, true }, shown);
    }
}
