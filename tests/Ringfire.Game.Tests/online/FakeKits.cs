
/*
 * Test doubles for the platform kits, and KitSet, which bundles them with desktop kits into the
 * PlatformKits a test runs on. The doubles record what the game asks for and keep the callbacks
 * and event objects they are given, so the test decides when an answer comes. Only the ad kit may
 * answer by itself, during Initialize. Flags such as readiness and sign-in state do not follow
 * from a load or a sign-in; the test sets them.
 */
namespace Ringfire.Game.Tests.Online;

/// <summary>A mediation kit the test drives: it records every load with the game time it came at and
/// raises the events the test asks for.</summary>
public sealed class FakeAdKit : IAdMediationKit
{
    /// <summary>
    /// Null until the game registers its events; the test raises ad events through this object.
    /// </summary>
    public AdUnitEvents? Rewarded;
    public AdUnitEvents? Interstitial;
    public string RewardUnit = "";
    public string InterstitialUnit = "";
    public bool RewardedReady;
    public bool InterstitialReady;
    public int RewardedShows;
    public int InterstitialShows;
    /// <summary>
    /// Set to false before Initialize to keep its callback in PendingInitialized and finish the
    /// start later.
    /// </summary>
    public bool InitializeAtOnce = true;
    public Action? PendingInitialized;

    /// <summary>(kind, game seconds) of every load request: "reward" or "interstitial".</summary>
    public readonly List<(string Kind, float At)> Loads = new();

    public void Initialize(string sdkKey, Action initialized)
    {
        if (InitializeAtOnce) initialized();
        else PendingInitialized = initialized;
    }

    public void SetRewardedEvents(string unitId, AdUnitEvents events)
    {
        RewardUnit = unitId;
        Rewarded = events;
    }

    /// <summary>
    /// Only notes the request and its time, which lets a test measure the delay between attempts.
    /// It does not make an ad ready.
    /// </summary>
    public void LoadRewarded(string unitId) => Loads.Add(("reward", Time.TimeSinceStart));
    /// <summary>
    /// Needs the registered unit id as well as the flag, so a query for another unit reads as not
    /// ready.
    /// </summary>
    public bool IsRewardedReady(string unitId) => RewardedReady && unitId == RewardUnit;

    public void ShowRewarded(string unitId)
    {
        RewardedShows++;
        // One ready flag serves one show. No shown or reward event is raised here; the test does
        // that through Rewarded.
        RewardedReady = false;
    }

    public void SetInterstitialEvents(string unitId, AdUnitEvents events)
    {
        InterstitialUnit = unitId;
        Interstitial = events;
    }

    public void LoadInterstitial(string unitId) => Loads.Add(("interstitial", Time.TimeSinceStart));
    public bool IsInterstitialReady(string unitId) => InterstitialReady && unitId == InterstitialUnit;

    public void ShowInterstitial(string unitId)
    {
        InterstitialShows++;
        InterstitialReady = false;
    }
}

/// <summary>A game service whose sign-in the test answers.</summary>
public sealed class FakeGameServiceKit : IGameServiceKit
{
    public bool Activated;
    public bool IsAuthenticated { get; set; }
    public string PlayerId { get; set; } = "";
    public Action<bool>? Pending;
    public int SignOuts;

    public void Activate() => Activated = true;
    /// <summary>
    /// Keeps only the latest callback and leaves IsAuthenticated alone, so a test sets that
    /// property itself before answering.
    /// </summary>
    public void Authenticate(Action<bool> done) => Pending = done;
    /// <summary>
    /// Counts the call without clearing IsAuthenticated.
    /// </summary>
    public void SignOut() => SignOuts++;
}

/// <summary>An offerwall whose placements have content ready and report back when shown.</summary>
public sealed class FakeOfferwallKit : IOfferwallKit
{
    public OfferwallEvents? Events;
    public readonly List<string> Shown = new();
    public readonly List<Placement> Created = new();

    public void Start(OfferwallEvents events) => Events = events;

    public IOfferwallPlacement CreatePlacement(string name)
    {
        var p = new Placement(this, name);
        Created.Add(p);
        return p;
    }

    public string Token = "";
    public void SetPushToken(string token) => Token = token;
    public void ReceivedRemoteNotification(IReadOnlyDictionary<string, string> data) { }

    public sealed class Placement(FakeOfferwallKit kit, string name) : IOfferwallPlacement
    {
        public string Name => name;
        public bool Requested;
        /// <summary>
        /// Content counts as available once requested; setting this to false plays a placement that
        /// has nothing to show.
        /// </summary>
        public bool Ready = true;
        public void RequestContent() => Requested = true;
        public bool IsContentAvailable => Requested && Ready;
        public bool IsContentReady => Requested && Ready;
        /// <summary>
        /// Records the name on the owning kit without checking readiness, so a show made too early
        /// appears in the list too.
        /// </summary>
        public void ShowContent() => kit.Shown.Add(name);
    }
}

/// <summary>A push and analytics kit that answers its dependency check when the test says.</summary>
public sealed class FakePushAnalyticsKit : IPushAnalyticsKit
{
    /// <summary>
    /// One list for all calls, so a test can check their order, such as "handlers" before
    /// "subscribe ...".
    /// </summary>
    public readonly List<string> Calls = new();
    public Action<bool, string>? Pending;
    public Action<string>? Token;

    public void CheckDependencies(Action<bool, string> done) => Pending = done;

    public void RegisterHandlers(Action<string> tokenReceived, Action<IReadOnlyDictionary<string, string>> messageReceived)
    {
        Calls.Add("handlers");
        // Only the token callback is kept; the message callback is dropped.
        Token = tokenReceived;
    }

    public void Subscribe(string topic) => Calls.Add("subscribe " + topic);
    public void Unsubscribe(string topic) => Calls.Add("unsubscribe " + topic);
    public void LogEvent(string name) => Calls.Add("event " + name);
}

/// <summary>The kits a platform test runs over: fakes where the test drives the kit, desktop ones elsewhere.</summary>
public sealed class KitSet
{
    public IAdMediationKit Ads = new FakeAdKit();
    public IPushAnalyticsKit PushAnalytics = new LocalPushAnalyticsKit();
    public IGameServiceKit GameService = new DesktopGameServiceKit();
    public IOfferwallKit Offerwall = new DesktopOfferwallKit();
    /// <summary>
    /// Declared by concrete type, unlike the kits above, so tests reach the desktop kit's own
    /// members without a cast.
    /// </summary>
    public DesktopAttributionKit Attribution = new();
    public DesktopLocalNotificationKit Notifications = new();

    /// <summary>
    /// Reads the fields at the time of the call, so a kit must be replaced before this runs.
    /// </summary>
    public PlatformKits Build() => new()
    {
        Ads = Ads,
        PushAnalytics = PushAnalytics,
        GameService = GameService,
        Offerwall = Offerwall,
        Attribution = Attribution,
        LocalNotifications = Notifications,
    };
}
