using Ringfire.Engine.Platform;

namespace Ringfire.Game.Online;

/// <summary>Answer of the social-network sign-in.</summary>
public delegate void SocialNetworkLoginCallback(bool success);

/// <summary>The push topic and analytics events, over the push messaging and analytics kit.</summary>
public sealed class PlatformPushAnalytics
{
    public const string TOPIC = "player";
    public const string LOG_PREFIX = "analytics : ";

    private readonly IPushAnalyticsKit _kit;

    /// <summary>The push registration token once the kit has handed one over.</summary>
    public string _token = "";

    /// <summary>The kit reported itself usable.</summary>
    public volatile bool _inited;

    public PlatformPushAnalytics(IPushAnalyticsKit kit) => _kit = kit;

    /// <summary>Asks the kit to check its dependencies. Its answer may come on a worker thread, so it only
    /// reads the push option, subscribes and registers the handlers.</summary>
    public void Initialize() => _kit.CheckDependencies(OnDependencies);

    private void OnDependencies(bool available, string status)
    {
        if (!available)
        {
            Engine.Core.Log.Info("push analytics unavailable : " + status);
            return;
        }
        _inited = true;
        if (OptionManager.GetValue(OPTION_TYPE.PUSH)) EnablePush(true);
        try
        {
            _kit.RegisterHandlers(OnToken, OnMessage);
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or IOException)
        {
            Engine.Core.Log.Info("push analytics handlers not registered : " + e.Message);
        }
    }

    private void OnToken(string token)
    {
        _token = token;
        PlatformManager.Kits.Offerwall.SetPushToken(token);
    }

    private static void OnMessage(IReadOnlyDictionary<string, string> data) =>
        PlatformManager.Kits.Offerwall.ReceivedRemoteNotification(new Dictionary<string, string>(data));

    /// <summary>Subscribes to the push topic "player", or leaves it.</summary>
    public void EnablePush(bool enable)
    {
        if (enable) _kit.Subscribe(TOPIC);
        else _kit.Unsubscribe(TOPIC);
    }

    /// <summary>Logs one analytics event by name.</summary>
    public void Log(string id)
    {
        Engine.Core.Log.Info(LOG_PREFIX + id);
        _kit.LogEvent(id);
    }
}

/// <summary>The platform's game-service sign-in; only phones have one.</summary>
public sealed class PlatformSocial
{
    private readonly IGameServiceKit _kit;

    public bool _initialized;

    /// <summary>The platform player id of the last successful sign-in; "" before.</summary>
    public string _devicePlatformID = "";

    public PlatformSocial(IGameServiceKit kit) => _kit = kit;

    public void Initialize()
    {
        if (_initialized) return;
        _initialized = true;
        _kit.Activate();
    }

    public void Login(PlatformResultCallback? callback)
    {
        if (!Application.Platform.IsMobile())
        {
            callback?.Invoke(false, "");
            return;
        }
        if (_kit.IsAuthenticated)
        {
            callback?.Invoke(true, _kit.PlayerId);
            return;
        }
        _kit.Authenticate(success =>
        {
            if (!success)
            {
                callback?.Invoke(false, "");
                return;
            }
            _devicePlatformID = _kit.PlayerId;
            callback?.Invoke(true, _devicePlatformID);
        });
    }

    public void Logout()
    {
        if (Application.Platform.IsMobile() && _kit.IsAuthenticated) _kit.SignOut();
    }

    public string GetID() => _devicePlatformID;

    /// <summary>Whether this platform has a game service to sign in to at all (phones only).</summary>
    public static bool IsAvailable => Application.Platform.IsMobile();
}

/// <summary>A social-network sign-in that no build offers yet: every sign-in fails at once.</summary>
public sealed class PlatformSocialNetwork
{
    public bool _initialized;
    public SocialNetworkLoginCallback? _loginCallback;

    public void Initialize()
    {
        Log.Info("social network : none on this build");
        _initialized = false;
    }

    public void Login(SocialNetworkLoginCallback? callback)
    {
        _loginCallback = callback;
        callback?.Invoke(false);
    }

    public void Logout() { }

    public string? GetAccountID() => null;

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0060", Justification = "The named form callers use; the desktop shares nothing.")]
    public void Share(string msg) { }
}

/// <summary>An analytics wrapper without behaviour of its own; the events go through <see cref="PlatformPushAnalytics"/>.</summary>
public sealed class PlatformAnalytics
{
    public void Initialize() { }
}

/// <summary>
/// Two notice placements of the offerwall kit, "Lobby1" and "Lobby2", each shown at most once per
/// connection; dismissing one shows the other if it is ready.
/// </summary>
public sealed class PlatformOfferwall : Component
{
    public static readonly string[] PLACEMENT_NAMES = ["Lobby1", "Lobby2"];

    public readonly IOfferwallPlacement?[] _noticePlacement = new IOfferwallPlacement?[2];

    private IOfferwallKit _kit = null!;

    protected override void Awake() => _kit = PlatformManager.Kits.Offerwall;

    protected override void Start() => _kit.Start(new OfferwallEvents
    {
        Connected = OnConnected,
        ConnectFailed = reason => Log.Info("offerwall connect failure : " + reason),
        ContentDismissed = _ => ShowNotice(),
    });

    private void OnConnected()
    {
        for (int i = 0; i < _noticePlacement.Length; i++)
        {
            var placement = _kit.CreatePlacement(PLACEMENT_NAMES[i]);
            _noticePlacement[i] = placement;
            placement.RequestContent();
        }
    }

    /// <summary>Shows the first ready notice and forgets it; nothing when neither is ready.</summary>
    public void ShowNotice()
    {
        for (int i = 0; i < _noticePlacement.Length; i++)
        {
            var placement = _noticePlacement[i];
            if (placement is not { IsContentAvailable: true, IsContentReady: true }) continue;
            _noticePlacement[i] = null;
            placement.ShowContent();
            return;
        }
    }
}

/// <summary>Starts the install-attribution kit. The platform manager does it when it starts; a scene may carry one too.</summary>
public sealed class AttributionStarter : Component
{
    protected override void Start() => StartKit();

    internal static void StartKit()
    {
        var settings = PlatformManager.Settings;
        PlatformManager.Kits.Attribution.Start(settings.AttributionDeveloperKey, settings.AttributionCallbackObject);
    }
}

internal static class RuntimePlatformExtensions
{
    public static bool IsMobile(this RuntimePlatform kind) =>
        kind is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;
}
