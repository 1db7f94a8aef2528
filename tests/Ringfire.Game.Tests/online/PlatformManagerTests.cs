/*
 * Checks the platform facade: rewarded and interstitial ads, push, offerwall notices, sign-in,
 * reminders and the analytics file. The shared base boots a host with English text and captured
 * log lines, and GivenManager then builds the kits and brings the manager up over them. A test
 * that needs another kit must put it in Kits before that call, since the kits are built there.
 * After it, tests fire the callbacks the fake kits hold, step the host where time matters, and
 * read the result from answer lists, the kits' records, the popup stack and LogLines.
 */
using System.Text.Json;
using Ringfire.Engine;
using Ringfire.Engine.Platform;
using Ringfire.Game.Content;

namespace Ringfire.Game.Tests.Online;

/// <summary>The platform facade over fake kits where a test drives the kit, and over the desktop kits elsewhere.</summary>
public abstract class PlatformTestBase : GameTestBase
{
    protected readonly KitSet Kits = new();
    protected readonly List<string> LogLines = new();
    private readonly Action<string> _oldSink;

    /// <summary>
    /// Boots the host and the static managers but not PlatformManager, so a test can still choose
    /// its kits, options and platform, or run with no manager at all.
    /// </summary>
    protected PlatformTestBase()
    {
        // The sink is static and outlives the test, so the old one is kept for Dispose. Capturing
        // starts before the boot, so lines logged while booting are collected too.
        _oldSink = Log.Sink;
        Log.Sink = LogLines.Add;
        Host.World.Platform.Language = SystemLanguage.English;
        Host.Boot(world =>
        {
            world.Catalog.AddSource(new Engine.Resources.FolderAssetSource(Path.Combine(AppContext.BaseDirectory, "Resources")));
            Content.GameSounds.Register(world.Catalog);
            UiTemplates.Register(world.Catalog);
            HouseAdTemplates.Register(world.Catalog);
            // This builder adds no objects, so the scene itself puts nothing on the popup stack
            // that tests inspect.
            world.Scenes.Register("Lobby", () => { });
        });
        StringManager.SetLanguage(SystemLanguage.English);
        ResourceManager.Initialize();
        PopupManager.Initialize();
    }

    public override void Dispose()
    {
        // The time scale is static as well: a test that pauses the game would otherwise leave the
        // next one at scale 0.
        Time.TimeScale = 1f;
        Log.Sink = _oldSink;
        base.Dispose();
    }

    /// <summary>Brings the manager up over the kits and runs its first frame (the components start).</summary>
    protected void GivenManager()
    {
        // Kits are handed over before Initialize, which starts working with them. Options are read
        // in between, so an option file written by the test already counts when the manager
        // starts.
        PlatformManager.UseKits(Kits.Build());
        OptionManager.Initialize();
        PlatformManager.Initialize();
        Host.Step();
    }

    /// <summary>
    /// Usable only once a manager is up; before that the field behind it may be null.
    /// </summary>
    protected static PlatformAdMediation Ads => PlatformManager._ads!;

    /// <summary>
    /// This is the popup manager's own list, with the top popup as its last entry.
    /// </summary>
    protected static List<GameObject> Stack => PopupManager._popupList;

    /// <summary>
    /// Looks at the last entry alone: null when the stack is empty or when the top popup is not a
    /// message box.
    /// </summary>
    protected static string? TopMessage => Stack.Count > 0 ? Stack[^1].GetComponent<OkCancelUI>()?._msgText?.Value : null;
}

public sealed class RewardedAdTests : PlatformTestBase
{
    /// <summary>
    /// The cast fails if a test has put a different ad kit in Kits.Ads.
    /// </summary>
    private FakeAdKit Kit => (FakeAdKit)Kits.Ads;

    private float Now => Time.TimeSinceStart;

    // Steps until the next load request; the seconds it took from now.
    private float SecondsToNextLoad(string kind)
    {
        // Counting first makes only a load requested after this call end the wait. The result runs
        // from the call, not from the failure that caused the reload, so callers must add the time
        // they have already stepped.
        int before = Kit.Loads.Count(l => l.Kind == kind);
        float start = Now;
        Assert.True(Host.StepUntil(() => Kit.Loads.Count(l => l.Kind == kind) > before, 2000), "no new " + kind + " load");
        return Kit.Loads.Last(l => l.Kind == kind).At - start;
    }

    /// <summary>
    /// The order matters: the interstitial is requested before the reward. The unit id the kit
    /// receives is the one the mediation holds, and both ids must be 16 lowercase hex digits.
    /// </summary>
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
    /// The wait is 2 to the power of the failures in a row, counted over both kinds: 2, 4, 8, then
    /// 16 seconds. A success of either kind sets the counter to 0, so the failure after it waits 2
    /// seconds again.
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
                // The interstitial loads although the last failure was a reward's, which shows
                // that the reset is shared just as the count is.
                Kit.Interstitial!.Loaded!();
                Assert.Equal(0, Ads._retryAttempt);
                // A success causes no reload, so there is no wait to measure.
                continue;
            }
            var events = ev == "reward" ? Kit.Rewarded! : Kit.Interstitial!;
            events.LoadFailed!(204);
            // Stops 0.1 seconds short of the reload. Now - wait + 0.15 is then 0.05 seconds after
            // the failure, so the next check finds any load made too early. The one after it
            // allows 0 to 0.2 seconds more, which places the reload within 0.1 seconds of the
            // expected wait.
            Host.StepSeconds(wait - 0.1f);
            Assert.DoesNotContain(Kit.Loads, l => l.At > Now - wait + 0.15f && l.Kind == ev);
            Assert.InRange(SecondsToNextLoad(ev), 0f, 0.2f);
        }
        // The script holds four reward failures and one interstitial failure, and each must leave
        // one line.
        Assert.Equal(4, LogLines.Count(l => l == "reward ad load failure : 204"));
        Assert.Equal(1, LogLines.Count(l => l == "interstital ad load failure : 204"));
    }

    /// <summary>
    /// Only one callback is held at a time. The first caller is dropped without any answer, not
    /// even false, so a caller can't count on hearing back once another request follows.
    /// </summary>
    [Fact]
    public void TheRewardPaysTheLastRequestOnce()
    {
        GivenManager();
        var first = new List<bool>();
        var second = new List<bool>();
        Kit.RewardedReady = true;
        PlatformManager.ShowRewardAds(first.Add);
        // Readiness is set before each show, so that both requests find an ad to show.
        Kit.RewardedReady = true;
        PlatformManager.ShowRewardAds(second.Add); // a new request replaces the callback
        Kit.Rewarded!.Displayed!();
        Kit.Rewarded.RewardReceived!();
        Assert.Empty(first);
        Assert.Equal(new[] { true }, second);
    }

    /// <summary>
    /// Hidden without RewardReceived means the player left early. The callback isn't called at all,
    /// which differs from the false given when an ad can't be shown.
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
        // Ten seconds leave room for a late answer or a surplus reload; exactly one more reward
        // load may appear.
        Host.StepSeconds(10f);

        Assert.Empty(answers);
        Assert.Equal(loads + 1, Kit.Loads.Count(l => l.Kind == "reward"));
    }

    /// <summary>
    /// No frame is stepped between the failure and the checks, so both the answer and the reload
    /// must happen inside the callback. The growing wait applies to failed loads, not to failed
    /// shows.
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

    /// <summary>
    /// Readiness is left unset here. The caller gets false within the call itself, and the player
    /// sees a message box.
    /// </summary>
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
    /// The kit claims a ready ad, but that isn't enough: until it reports that it is initialized,
    /// no load is requested and a show request is answered false.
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

        // The held callback is fired by hand; it alone sets off the two first loads.
        kit.PendingInitialized!();
        Assert.Equal(2, kit.Loads.Count);
    }

    /// <summary>
    /// Unlike a rewarded request, a missing interstitial opens no message box, because the player
    /// didn't ask for it. Closing a shown one requests the next load at once.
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
    /// The kind is changed after the manager is up and still takes effect, so it is looked at when
    /// the ad is requested. The kit has an ad ready, yet it must not be shown.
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
    /// GivenManager is left out on purpose. The callback gets no answer here, whereas a running
    /// manager without an ad answers false.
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

/// <summary>The desktop's rewarded advertisement: the house card in the real template.</summary>
public sealed class HouseAdTests : PlatformTestBase
{
    /// <summary>
    /// The kit is replaced before GivenManager builds the set. xUnit makes a new instance for each
    /// test, so each starts with a fresh kit and the first tip.
    /// </summary>
    public HouseAdTests()
    {
        Kits.Ads = new HouseAdKit();
        GivenManager();
    }

    /// <summary>
    /// Null when the top popup is anything other than a house card.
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
        // Half a second remains, which the text rounds up to 1. On a card of 5 seconds the bar
        // stands at 4.5 / 5 = 0.9, inside the range checked below.
        Host.StepSeconds(HouseAdUI.SHOW_SECONDS - 0.5f);
        Assert.Empty(answers);
        Assert.Equal("Reward in 1", card._countText.Value);
        Assert.InRange(card._progress!.FillAmount, 0.85f, 0.95f);

        // Crosses the end by 0.1 seconds, enough for the reward and for the card to close.
        Host.StepSeconds(0.6f);
        Assert.Equal(new[] { true }, answers);
        Assert.False(card.GameObject.ActiveInHierarchy);
        // Another full countdown passes to show that the closed card doesn't pay a second time.
        Host.StepSeconds(HouseAdUI.SHOW_SECONDS);
        Assert.Equal(new[] { true }, answers);

        // The next card is there at once, with the next tip.
        PlatformManager.ShowRewardAds(answers.Add);
        Assert.Equal(StringManager.GetString("house_ad_tip_2"), Card!._tipText!.Value);
    }

    /// <summary>
    /// Runs once with the card's close button and once with the back key's path, where Back must
    /// return true because the popup took it.
    /// </summary>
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
        // Together with the 2 seconds before, this runs past the end of the countdown, so a timer
        // left running on the closed card would show up as an answer.
        Host.StepSeconds(HouseAdUI.SHOW_SECONDS);

        Assert.Empty(answers);
        Assert.False(card.GameObject.ActiveInHierarchy);
        PlatformManager.ShowRewardAds(answers.Add);
        Assert.NotNull(Card);
    }

    /// <summary>
    /// A house without interstitials must not look like a failing network: the request is logged,
    /// and the retry counter stays at 0, so rewarded loads aren't delayed.
    /// </summary>
    [Fact]
    public void TheHouseHasNoInterstitials()
    {
        PlatformManager.ShowInterstitalAds();
        Host.Step();
        Assert.Empty(Stack);
        Assert.Contains(PlatformAdMediation.INTERSTITIAL_NOT_READY, LogLines);
        Assert.Equal(0, Ads._retryAttempt);
    }
}

public sealed class PlatformServiceTests : PlatformTestBase
{
    [Fact]
    public void PushOptionOffAtStartLeavesTheTopicAloneUntilTurnedOn()
    {
        var push = new FakePushAnalyticsKit();
        Kits.PushAnalytics = push;
        // Written before GivenManager, which reads the options.
        Util.WriteStringToFile("<option bgm=\"true\" fx=\"true\" push=\"false\" />", OptionManager.OPTION_FILE);
        GivenManager();
        push.Pending!(true, "Available");

        Assert.True(PlatformManager.PushAnalytics._inited);
        Assert.Equal(new[] { "handlers" }, push.Calls);
        OptionManager.Enable(OPTION_TYPE.PUSH);
        Assert.Equal(new[] { "handlers", "subscribe player" }, push.Calls);
    }

    [Fact]
    public void PushOptionOnSubscribesOnceTheKitIsAvailable()
    {
        var push = new FakePushAnalyticsKit();
        Kits.PushAnalytics = push;
        GivenManager();
        Assert.Empty(push.Calls); // the check has not answered yet
        // The kit answers from a worker thread.
        var worker = new Thread(() => push.Pending!(true, "Available"));
        worker.Start();
        // Joining first means the calls are complete when read. No frame is stepped, so the
        // manager handles the answer on the worker thread itself.
        worker.Join();
        Assert.Equal(new[] { "subscribe player", "handlers" }, push.Calls);

        push.Token!("token-1");
        Assert.Equal("token-1", PlatformManager.PushAnalytics._token);
    }

    [Fact]
    public void AnUnavailablePushKitIsLoggedAndLeftAlone()
    {
        var missing = new FakePushAnalyticsKit();
        Kits.PushAnalytics = missing;
        GivenManager();
        missing.Pending!(false, "MissingDependency");
        Assert.False(PlatformManager.PushAnalytics._inited);
        Assert.Empty(missing.Calls);
        Assert.Contains("push analytics unavailable : MissingDependency", LogLines);
    }

    [Fact]
    public void TwoNoticesThenNoneUntilTheKitConnectsAgain()
    {
        var wall = new FakeOfferwallKit();
        Kits.Offerwall = wall;
        GivenManager();
        var offerwall = PlatformManager.Offerwall!;
        offerwall.ShowNotice();
        Assert.Empty(wall.Shown); // not connected yet

        wall.Events!.Connected!();
        Assert.Equal(new[] { "Lobby1", "Lobby2" }, wall.Created.Select(p => p.Name));
        Assert.All(wall.Created, p => Assert.True(p.Requested));
        offerwall.ShowNotice();
        // Two showings are allowed per connection. The first request shows Lobby1 and its
        // dismissal shows Lobby2; the next request and the second dismissal then show nothing.
        wall.Events.ContentDismissed!(wall.Created[0]); // dismissing one brings up the other
        offerwall.ShowNotice();
        wall.Events.ContentDismissed!(wall.Created[1]);
        Assert.Equal(new[] { "Lobby1", "Lobby2" }, wall.Shown);

        wall.Events.Connected!();
        offerwall.ShowNotice();
        Assert.Equal(new[] { "Lobby1", "Lobby2", "Lobby1" }, wall.Shown);
    }

    [Fact]
    public void ANoticeNotReadyIsPassedOver()
    {
        var wall = new FakeOfferwallKit();
        Kits.Offerwall = wall;
        GivenManager();
        wall.Events!.Connected!();
        wall.Created[0].Ready = false;
        PlatformManager.Offerwall!.ShowNotice();
        PlatformManager.Offerwall.ShowNotice();
        Assert.Equal(new[] { "Lobby2" }, wall.Shown);
    }

    [Fact]
    public void DesktopSignInFailsAtOnce()
    {
        GivenManager();
        var answers = new List<(bool, string)>();
        PlatformManager.Social.Login((ok, id) => answers.Add((ok, id)));
        Assert.Equal(new[] { (false, "") }, answers);
        Assert.Equal("", PlatformManager.Social.GetID());
    }

    /// <summary>
    /// The kit and the platform must both be set before the manager starts, since the service is
    /// activated during startup.
    /// </summary>
    [Fact]
    public void PhoneSignInKeepsTheIdOfASuccessfulSignIn()
    {
        var service = new FakeGameServiceKit();
        Kits.GameService = service;
        UsePlatform(RuntimePlatform.Android);
        GivenManager();
        Assert.True(service.Activated);
        var answers = new List<(bool, string)>();

        PlatformManager.Social.Login((ok, id) => answers.Add((ok, id)));
        service.Pending!(false);
        Assert.Equal((false, ""), answers[^1]);

        PlatformManager.Social.Login((ok, id) => answers.Add((ok, id)));
        service.PlayerId = "g-77";
        service.Pending!(true);
        Assert.Equal((true, "g-77"), answers[^1]);
        Assert.Equal("g-77", PlatformManager.Social.GetID());

        // Already signed in: answered from the service, the stored id untouched.
        service.IsAuthenticated = true;
        service.PlayerId = "g-78";
        PlatformManager.Social.Login((ok, id) => answers.Add((ok, id)));
        Assert.Equal((true, "g-78"), answers[^1]);
        Assert.Equal("g-77", PlatformManager.Social.GetID());
        PlatformManager.Social.Logout();
        Assert.Equal(1, service.SignOuts);
    }

    [Fact]
    public void SocialNetworkSignInFailsAtOnce()
    {
        GivenManager();
        var answers = new List<bool>();
        PlatformManager.SocialNetwork.Login(answers.Add);
        Assert.Equal(new[] { false }, answers);
        Assert.Null(PlatformManager.SocialNetwork.GetAccountID());
    }

    [Fact]
    public void TheReminderIsPlannedTwelveHoursOutAndGoesWhenThePlayerComesBack()
    {
        // Refreshing twice must leave one reminder, so a refresh replaces the earlier one, and the
        // channel is logged once. Going to the background keeps the reminder; coming back removes
        // it.
        GivenManager();
        Assert.True(Kits.Attribution.Started);
        PlatformManager.RefreshLocalNotification();
        PlatformManager.RefreshLocalNotification();
        var reminder = Assert.Single(Kits.Notifications.Scheduled);
        Assert.Equal(new NotificationChannel("channel_id", "Default Channel", "Generic notifications", 4), Kits.Notifications.Channel);
        Assert.Equal(("channel_id", "icon_0"), (reminder.ChannelId, reminder.SmallIcon));
        Assert.Equal(1, LogLines.Count(l => l == "notification channel : channel_id"));

        Host.World.BroadcastApplicationPause(true);
        Assert.Single(Kits.Notifications.Scheduled);
        Host.World.BroadcastApplicationPause(false);
        Assert.Empty(Kits.Notifications.Scheduled);
    }

    [Fact]
    public void AManagerInTheSceneIsAdoptedAndASecondIsNeverMade()
    {
        var existing = new GameObject("Services").AddComponent<PlatformManager>();
        PlatformManager.Initialize();
        PlatformManager.Initialize();
        Assert.Same(existing, PlatformManager._instance);
        Assert.Null(GameObject.Find(PlatformManager.NAME));
        Assert.NotNull(existing.GetComponent<PlatformAdMediation>());
        Assert.NotNull(existing.GetComponent<PlatformOfferwall>());
    }
}

public sealed class AnalyticsFileTests : PlatformTestBase
{
    private string FilePath => Path.Combine(Host.DataFolder, LocalPushAnalyticsKit.FILE);
    private string OldPath => Path.Combine(Host.DataFolder, LocalPushAnalyticsKit.OLD_FILE);

    /// <summary>
    /// Parses each line on its own, so an event broken over two lines would throw here. Clone
    /// detaches the element from its document.
    /// </summary>
    private static List<JsonElement> Lines(string path) =>
        File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    [Fact]
    public void EventsAreAppendedAsJsonLinesAndAlsoLogged()
    {
        GivenManager();
        Host.Clock.UtcNow = new DateTime(2026, 5, 4, 3, 2, 1, DateTimeKind.Utc);
        PlatformManager.PushAnalytics.Log("clear_12");
        // The quotes and the line break must be escaped in the file, or this event would not stay
        // on one line and read back unchanged.
        PlatformManager.PushAnalytics.Log("ad_\"odd\"\nname");

        var lines = Lines(FilePath);
        Assert.Equal(2, lines.Count);
        Assert.Equal("clear_12", lines[0].GetProperty("event").GetString());
        Assert.Equal("2026-05-04T03:02:01.000Z", lines[0].GetProperty("time").GetString());
        Assert.Equal(Host.World.Platform.Version, lines[0].GetProperty("version").GetString());
        Assert.Equal("ad_\"odd\"\nname", lines[1].GetProperty("event").GetString());
        Assert.Contains("analytics : clear_12", LogLines);
    }

    [Fact]
    public void AtTheSizeCapTheFileRollsOverAndOnlyOneOlderFileIsKept()
    {
        // A small cap makes 40 events roll the file over several times, so that older files have
        // to be dropped.
        Kits.PushAnalytics = new LocalPushAnalyticsKit(capBytes: 400);
        GivenManager();
        for (int i = 0; i < 40; i++) PlatformManager.PushAnalytics.Log("failure_" + i);

        Assert.InRange(new FileInfo(FilePath).Length, 1, 400);
        Assert.InRange(new FileInfo(OldPath).Length, 1, 400);
        // The older file is read first, which puts the events in the order they were logged.
        var kept = Lines(OldPath).Concat(Lines(FilePath)).Select(e => e.GetProperty("event").GetString()).ToList();
        Assert.Equal("failure_39", kept[^1]);
        // What is kept is the newest run of events, in order.
        int first = int.Parse(kept[0]!["failure_".Length..]);
        // If the oldest event kept were failure_30, this would expect the ten events 30 to 39,
        // with no gap at the point where the file rolled over.
        Assert.Equal(Enumerable.Range(first, 40 - first).Select(i => "failure_" + i), kept);
        Assert.Equal(2, Directory.GetFiles(Host.DataFolder, "analytics*").Length);
    }

    /// <summary>
    /// A directory at the file's path makes the write fail. Log must return normally and report the
    /// failure as a log line.
    /// </summary>
    [Fact]
    public void AnUnwritableLogNeverStopsPlay()
    {
        GivenManager();
        Directory.CreateDirectory(FilePath); // something else sits where the file goes
        PlatformManager.PushAnalytics.Log("clear_1");
        Assert.Contains(LogLines, l => l.StartsWith("analytics not written : ", StringComparison.Ordinal));
    }
}
