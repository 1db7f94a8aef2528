/*
 * Drives rewarded and interstitial ads through PlatformManager over a fake kit that records load
 * requests and counts shows. A test brings the manager up, sets the kit's ready flags, asks for an
 * ad and then raises the kit's events by hand, as an ad network would. The lists passed as
 * callbacks collect the answers, so they show both the value and how often it came. Time moves
 * only as the host steps, which makes the reload waits measurable.
 */
using System.Text.Json;
using Ringfire.Engine.Platform;
using Ringfire.Game.Content;

namespace Ringfire.Game.Tests.Online;

public sealed class RewardedAdTests : PlatformTestBase
{
    /// <summary>
    /// Looked up on each use, so it follows a kit that a test puts in place.
    /// </summary>
    private FakeAdKit Kit => (FakeAdKit)Kits.Ads;

    private float Now => Time.TimeSinceStart;

    // Steps until the next load request; the seconds it took from now.
    private float SecondsToNextLoad(string kind)
    {
        // The count is taken before stepping, so earlier loads do not end the wait. The result
        // uses the time the kit recorded for the request, not the time at which stepping stopped.
        int before = Kit.Loads.Count(l => l.Kind == kind);
        float start = Now;
        Assert.True(Host.StepUntil(() => Kit.Loads.Count(l => l.Kind == kind) > before, 2000), "no new " + kind + " load");
        return Kit.Loads.Last(l => l.Kind == kind).At - start;
    }

    [Fact]
    public void TheKitStartsWithOneLoadOfEachKind()
    {
        GivenManager();
        Assert.Equal(new[] { "interstitial", "reward" }, Kit.Loads.Select(l => l.Kind));
        Assert.Equal(Ads._rewardUnitId, Kit.RewardUnit);
        Assert.Matches("^[0-9a-f]{16}$", Ads._rewardUnitId);
        Assert.Matches("^[0-9a-f]{16}$", Ads._interstitialUnitId);
    }

    /// <summary>
    /// Both kinds share one counter: the waits run 2, 4, 8, 16 across a mix of reward and
    /// interstitial failures. A loaded interstitial then sets it to zero, so the next reward
    /// failure waits 2 seconds again.
    /// </summary>
    [Fact]
    public void FailedLoadsWaitTwoFourEightSecondsOnOneCounterAndASuccessStartsAgainAtTwo()
    {
        GivenManager();
        // (what fails or loads, the wait before the reload it causes)
        (string Event, float Wait)[] script =
        [
            ("reward", 2f),
            ("reward", 4f),
            ("interstitial", 8f), // either kind lengthens the same wait
            ("reward", 16f),
            ("loaded", 0f),
            ("reward", 2f),
        ];
        foreach (var (ev, wait) in script)
        {
            if (ev == "loaded")
            {
                Kit.Interstitial!.Loaded!();
                Assert.Equal(0, Ads._retryAttempt);
                continue;
            }
            var events = ev == "reward" ? Kit.Rewarded! : Kit.Interstitial!;
            events.LoadFailed!(204);
            // Stops 0.1 seconds before the reload is due. With a wait of 2 the clock is then 1.9
            // past the failure, and the window below opens at 1.9 - 2 + 0.15 = 0.05 past it, which
            // leaves out the load that came before.
            Host.StepSeconds(wait - 0.1f);
            Assert.DoesNotContain(Kit.Loads, l => l.At > Now - wait + 0.15f && l.Kind == ev);
            Assert.InRange(SecondsToNextLoad(ev), 0f, 0.2f);
        }
        Assert.Equal(4, LogLines.Count(l => l == "reward ad load failure : 204"));
        Assert.Equal(1, LogLines.Count(l => l == "interstital ad load failure : 204"));
    }

    /// <summary>
    /// Only one callback is held at a time, so the first request is dropped without any answer, not
    /// even false.
    /// </summary>
    [Fact]
    public void TheRewardPaysTheLastRequestOnce()
    {
        GivenManager();
        var first = new List<bool>();
        var second = new List<bool>();
        Kit.RewardedReady = true;
        PlatformManager.ShowRewardAds(first.Add);
        Kit.RewardedReady = true;
        PlatformManager.ShowRewardAds(second.Add); // a new request replaces the callback
        Kit.Rewarded!.Displayed!();
        Kit.Rewarded.RewardReceived!();
        Assert.Empty(first);
        Assert.Equal(new[] { true }, second);
    }

    /// <summary>
    /// A closed ad gives no answer at all, unlike one that fails to show, which answers false. Ten
    /// seconds of stepping would reveal a late answer or a second load.
    /// </summary>
    [Fact]
    public void ClosingBeforeTheRewardAnswersNobodyAndLoadsTheNext()
    {
        GivenManager();
        var answers = new List<bool>();
        Kit.RewardedReady = true;
        PlatformManager.ShowRewardAds(answers.Add);
        Assert.Equal(1, Kit.RewardedShows);
        int loads = Kit.Loads.Count(l => l.Kind == "reward");

        Kit.Rewarded!.Hidden!();
        Host.StepSeconds(10f);

        Assert.Empty(answers);
        Assert.Equal(loads + 1, Kit.Loads.Count(l => l.Kind == "reward"));
    }

    /// <summary>
    /// No frame is stepped after the failure, so the answer and the new load must both happen
    /// inside the event, without the growing wait of a failed load.
    /// </summary>
    [Fact]
    public void AnAdThatFailsToShowAnswersFalseAndLoadsAgainAtOnce()
    {
        GivenManager();
        var answers = new List<bool>();
        Kit.RewardedReady = true;
        PlatformManager.ShowRewardAds(answers.Add);
        int loads = Kit.Loads.Count;
        Kit.Rewarded!.DisplayFailed!(-23);
        Assert.Equal(new[] { false }, answers);
        Assert.Equal(loads + 1, Kit.Loads.Count);
    }

    [Fact]
    public void NoAdReadySaysSoAndAnswersFalseAtOnce()
    {
        GivenManager();
        var answers = new List<bool>();
        PlatformManager.ShowRewardAds(answers.Add);
        Assert.Equal(new[] { false }, answers);
        Assert.Equal(StringManager.GetString("ad_not_ready"), TopMessage);
        Assert.Equal(0, Kit.RewardedShows);
    }

    /// <summary>
    /// The fake claims to have an ad ready, yet the request must answer false because the kit has
    /// not reported itself initialized. It is put in place before GivenManager, which builds the
    /// kits. The first two loads wait for that report.
    /// </summary>
    [Fact]
    public void BeforeTheKitIsUpNothingIsReady()
    {
        var kit = new FakeAdKit { InitializeAtOnce = false, RewardedReady = true };
        Kits.Ads = kit;
        GivenManager();
        Assert.Empty(kit.Loads);
        var answers = new List<bool>();
        PlatformManager.ShowRewardAds(answers.Add); // no unit registered yet
        Assert.Equal(new[] { false }, answers);

        kit.PendingInitialized!();
        Assert.Equal(2, kit.Loads.Count);
    }

    /// <summary>
    /// Unlike a rewarded ad, a missing interstitial opens no popup, since the player did not ask
    /// for it.
    /// </summary>
    [Fact]
    public void InterstitialsShowWhenReadyAndOtherwiseOnlyLog()
    {
        GivenManager();
        PlatformManager.ShowInterstitalAds();
        Assert.Equal(0, Kit.InterstitialShows);
        Assert.Contains(PlatformAdMediation.INTERSTITIAL_NOT_READY, LogLines);
        Assert.Empty(Stack);

        Kit.InterstitialReady = true;
        PlatformManager.ShowInterstitalAds();
        Assert.Equal(1, Kit.InterstitialShows);
        int loads = Kit.Loads.Count;
        Kit.Interstitial!.Hidden!();
        Assert.Equal(loads + 1, Kit.Loads.Count);
    }

    /// <summary>
    /// In the editor the ready kit is passed over and a box takes its place. Its answer comes
    /// through the popup, so some frames are needed before the callback is checked.
    /// </summary>
    [Fact]
    public void TheEditorShowsAStandInBoxWhoseOkIsTheReward()
    {
        GivenManager();
        Host.World.Platform.Kind = RuntimePlatform.LinuxEditor;
        var answers = new List<bool>();
        Kit.RewardedReady = true;
        PlatformManager.ShowRewardAds(answers.Add);
        Assert.Equal(0, Kit.RewardedShows);
        Assert.Equal(StringManager.GetString(PlatformManager.REWARD_STAND_IN_KEY), TopMessage);
        Stack[^1].GetComponent<OkCancelUI>()!.OnClickOK();
        Host.StepFrames(30);
        Assert.Equal(new[] { true }, answers);
    }

    /// <summary>
    /// Without GivenManager both calls must return without throwing, and the reward callback stays
    /// unanswered instead of getting false.
    /// </summary>
    [Fact]
    public void WithoutAManagerNothingHappens()
    {
        var answers = new List<bool>();
        PlatformManager.ShowRewardAds(answers.Add);
        PlatformManager.ShowInterstitalAds();
        Assert.Empty(answers);
    }
}
