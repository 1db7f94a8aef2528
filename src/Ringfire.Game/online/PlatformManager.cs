using Ringfire.Engine.Platform;

namespace Ringfire.Game.Online;

/// <summary>Answer of a platform service: true when it did what was asked (an advertisement paid out).</summary>
public delegate void PlatformCallback(bool success);

/// <summary>Answer of a platform service with a text (the platform player id of a sign-in).</summary>
public delegate void PlatformResultCallback(bool success, string result);

/// <summary>
/// The one door to the outside kits: advertisements, sign-in, push and analytics, local notifications,
/// offerwall notices and install attribution. Game code calls only this and the wrappers it exposes; no
/// kit type leaves the online folder. Lives on the "PlatformManager" object, which survives scene loads.
/// </summary>
public sealed class PlatformManager : PersistentManager<PlatformManager>
{
    public const string NAME = "PlatformManager";
    public const string REWARD_STAND_IN_KEY = "Reward AD PLAY";
    public const string INTERSTITIAL_STAND_IN_KEY = "Interstital AD PLAY";
    public const string AD_NOT_READY_KEY = "ad_not_ready";

    public const string CHANNEL_ID = "channel_id";
    public const string SMALL_ICON = "icon_0";
    public const string PUSH_TITLE_KEY = "push_title";
    public const string PUSH_MSG_KEY = "push_msg";
    public const double REMINDER_HOURS = 12;

    private static PlatformKits _kits = PlatformKits.Desktop();
    private static PlatformSettings _settings = new();

    public static PlatformPushAnalytics _pushAnalytics = new(_kits.PushAnalytics);
    public static PlatformSocialNetwork _socialNetwork = new();
    public static PlatformSocial _social = new(_kits.GameService);
    public static PlatformAnalytics _analytics = new();
    public static PlatformAdMediation? _ads;
    public static PlatformOfferwall? _offerwall;
    public static bool _initedPush;

    public static PlatformSocialNetwork SocialNetwork => _socialNetwork;
    public static PlatformPushAnalytics PushAnalytics => _pushAnalytics;
    public static PlatformSocial Social => _social;
    public static PlatformAnalytics Analytics => _analytics;
    public static PlatformOfferwall? Offerwall => _offerwall;

    internal static PlatformKits Kits => _kits;
    internal static PlatformSettings Settings => _settings;

    /// <summary>Swaps in other kits (tests, another platform's build); only before the manager is brought up.</summary>
    public static void UseKits(PlatformKits kits, PlatformSettings? settings = null)
    {
        _kits = kits;
        _settings = settings ?? new PlatformSettings();
        _pushAnalytics = new PlatformPushAnalytics(kits.PushAnalytics);
        _social = new PlatformSocial(kits.GameService);
    }

    internal static void ResetStatics()
    {
        _instance = null;
        UseKits(PlatformKits.Desktop());
        _socialNetwork = new PlatformSocialNetwork();
        _analytics = new PlatformAnalytics();
        _ads = null;
        _offerwall = null;
        _initedPush = false;
    }

    /// <summary>Adopts a manager object already in the world or makes one that survives scene loads.</summary>
    public static void Initialize() => EnsureInstance(NAME);

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(_instance, this)) return; // a second copy stands aside
        _socialNetwork.Initialize();
        _pushAnalytics.Initialize();
        _social.Initialize();
        _analytics.Initialize();
        _ads = GetComponent<PlatformAdMediation>() ?? GameObject.AddComponent<PlatformAdMediation>();
        _offerwall = GetComponent<PlatformOfferwall>() ?? GameObject.AddComponent<PlatformOfferwall>();
        // The advertising id would only ever be logged; it is not asked for.
    }

    protected override void Start()
    {
        if (!ReferenceEquals(_instance, this)) return;
        AttributionStarter.StartKit();
    }

    protected override void OnApplicationPause(bool paused)
    {
        // Back in the foreground: the player is here, so the reminders can go.
        if (!paused && ReferenceEquals(_instance, this)) RemoveLocalNotification();
    }

    // ---- advertisements ------------------------------------------------------------------------------

    /// <summary>A rewarded advertisement: callback(true) once the reward is earned, callback(false) when
    /// none could be shown. Closing one early answers nothing. Callers pay only on true.</summary>
    public static void ShowRewardAds(PlatformCallback? callback)
    {
        if (!HasInstance) return;
        if (Application.IsEditor)
        {
            PopupManager.OKPopup(REWARD_STAND_IN_KEY, ok => callback?.Invoke(ok));
            return;
        }
        if (_ads != null && _ads.ShowRewardAds(callback)) return;
        PopupManager.OKPopup(AD_NOT_READY_KEY, null);
        callback?.Invoke(false);
    }

    /// <summary>An interstitial advertisement between stages, when one is ready; nobody waits for it.</summary>
    public static void ShowInterstitalAds()
    {
        if (!HasInstance) return;
        if (Application.IsEditor)
        {
            // Shown as the result hands over to the lobby: it has to outlive that scene load.
            PopupManager.NoticePopup(INTERSTITIAL_STAND_IN_KEY, null);
            return;
        }
        _ads?.ShowInterstitalAds();
    }

    // ---- local notifications -------------------------------------------------------------------------

    /// <summary>Registers the notification channel, once per run.</summary>
    public static void InitializeLocalNotification()
    {
        if (_initedPush) return;
        _initedPush = true;
        _kits.LocalNotifications.RegisterChannel(new NotificationChannel(CHANNEL_ID, "Default Channel", "Generic notifications", 4));
    }

    public static void SetLocalNotification(string title, string text, DateTime fireTime) =>
        _kits.LocalNotifications.Schedule(new LocalNotification(CHANNEL_ID, title, text, fireTime, SMALL_ICON));

    /// <summary>Cancels every scheduled and shown notification of the app.</summary>
    public static void RemoveLocalNotification() => _kits.LocalNotifications.CancelAll();

    /// <summary>
    /// Plans the one reminder again: everything pending goes, and with notifications on a new one is set
    /// for twelve hours from now. The lobby calls it at the end of its entry flow; the push option on change.
    /// </summary>
    public static void RefreshLocalNotification()
    {
        InitializeLocalNotification();
        RemoveLocalNotification();
        if (!OptionManager.GetValue(OPTION_TYPE.PUSH)) return;
        var now = Application.Clock.UtcNow.ToLocalTime();
        SetLocalNotification(StringManager.GetString(PUSH_TITLE_KEY), StringManager.GetString(PUSH_MSG_KEY), now.AddHours(REMINDER_HOURS));
    }
}
