namespace Ringfire.Game.Online;

/// <summary>What one advertisement unit reports back. The kit calls these on the main thread.</summary>
public sealed class AdUnitEvents
{
    public Action? Loaded;
    public Action<int>? LoadFailed;
    public Action<int>? DisplayFailed;
    public Action? Displayed;
    public Action? Clicked;
    public Action? RewardReceived;
    public Action? Hidden;
}

/// <summary>The advertisement mediation kit: rewarded and interstitial units, each loaded, then shown once.</summary>
public interface IAdMediationKit
{
    /// <summary>Starts the kit; initialized is called once it can load advertisements.</summary>
    void Initialize(string sdkKey, Action initialized);

    void SetRewardedEvents(string unitId, AdUnitEvents events);
    void LoadRewarded(string unitId);
    bool IsRewardedReady(string unitId);
    void ShowRewarded(string unitId);

    void SetInterstitialEvents(string unitId, AdUnitEvents events);
    void LoadInterstitial(string unitId);
    bool IsInterstitialReady(string unitId);
    void ShowInterstitial(string unitId);
}

/// <summary>The push messaging and analytics kit.</summary>
public interface IPushAnalyticsKit
{
    /// <summary>Checks and fixes the kit's dependencies; the answer (available, or why not) may come on a worker thread.</summary>
    void CheckDependencies(Action<bool, string> done);

    /// <summary>Registers the handlers for the push token and for received messages; may throw when the kit refuses.</summary>
    void RegisterHandlers(Action<string> tokenReceived, Action<IReadOnlyDictionary<string, string>> messageReceived);

    void Subscribe(string topic);
    void Unsubscribe(string topic);
    void LogEvent(string name);
}

/// <summary>The platform's game-service sign-in.</summary>
public interface IGameServiceKit
{
    /// <summary>Default configuration, debug logging on, made the platform's active social service.</summary>
    void Activate();

    bool IsAuthenticated { get; }
    string PlayerId { get; }
    void Authenticate(Action<bool> done);
    void SignOut();
}

/// <summary>One notice placement of the offerwall kit.</summary>
public interface IOfferwallPlacement
{
    string Name { get; }
    void RequestContent();
    bool IsContentAvailable { get; }
    bool IsContentReady { get; }
    void ShowContent();
}

/// <summary>What the offerwall kit reports back.</summary>
public sealed class OfferwallEvents
{
    public Action? Connected;
    public Action<string>? ConnectFailed;
    public Action<IOfferwallPlacement>? ContentDismissed;
}

/// <summary>The offerwall kit with its notice placements.</summary>
public interface IOfferwallKit
{
    /// <summary>Registers the handlers and connects.</summary>
    void Start(OfferwallEvents events);

    IOfferwallPlacement CreatePlacement(string name);
    void SetPushToken(string token);
    void ReceivedRemoteNotification(IReadOnlyDictionary<string, string> data);
}

/// <summary>The install-attribution kit.</summary>
public interface IAttributionKit
{
    void Start(string developerKey, string callbackObjectName);
}

/// <summary>A notification channel; importance 4 is high.</summary>
public sealed record NotificationChannel(string Id, string Name, string Description, int Importance);

/// <summary>One scheduled local notification; the fire time is local time.</summary>
public sealed record LocalNotification(string ChannelId, string Title, string Text, DateTime FireTime, string SmallIcon);

/// <summary>The local-notification kit.</summary>
public interface ILocalNotificationKit
{
    void RegisterChannel(NotificationChannel channel);
    void Schedule(LocalNotification notification);

    /// <summary>Cancels every scheduled notification and clears every shown one of the app.</summary>
    void CancelAll();
}

/// <summary>
/// The kits the platform services talk to. The desktop has none of the phone vendors' kits; its own are
/// honest stand-ins: the house card for rewarded advertisements, a local file for analytics, and logs for
/// the rest. Tests hand in fakes before the boot.
/// </summary>
public sealed class PlatformKits
{
    public required IAdMediationKit Ads { get; init; }
    public required IPushAnalyticsKit PushAnalytics { get; init; }
    public required IGameServiceKit GameService { get; init; }
    public required IOfferwallKit Offerwall { get; init; }
    public required IAttributionKit Attribution { get; init; }
    public required ILocalNotificationKit LocalNotifications { get; init; }

    public static PlatformKits Desktop() => new()
    {
        Ads = new HouseAdKit(),
        PushAnalytics = new LocalPushAnalyticsKit(),
        GameService = new DesktopGameServiceKit(),
        Offerwall = new DesktopOfferwallKit(),
        Attribution = new DesktopAttributionKit(),
        LocalNotifications = new DesktopLocalNotificationKit(),
    };
}

/// <summary>
/// Account keys and unit ids of the kits. They are settings of the build, never written into the code of a
/// kit; the desktop kits need none but the house units' ids.
/// </summary>
public sealed class PlatformSettings
{
    public string AdSdkKey { get; init; } = "";
    public string RewardUnitId { get; init; } = HouseAdKit.REWARD_UNIT_ID;
    public string InterstitialUnitId { get; init; } = HouseAdKit.INTERSTITIAL_UNIT_ID;
    public string AttributionDeveloperKey { get; init; } = "";
    public string AttributionCallbackObject { get; init; } = PlatformManager.NAME;
}
