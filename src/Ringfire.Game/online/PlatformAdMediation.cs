
namespace Ringfire.Game.Online;

/// <summary>
/// Rewarded and interstitial advertisements over the mediation kit: one of each kind is kept loaded, a
/// failed load is tried again after a wait that doubles with every failure in a row (of either kind), and
/// the last requested rewarded advertisement's callback hears whether it paid out.
/// </summary>
public sealed class PlatformAdMediation : Component
{
    public const string REWARD_LOAD_FAILURE = "reward ad load failure : ";
    public const string INTERSTITIAL_LOAD_FAILURE = "interstital ad load failure : ";
    public const string INTERSTITIAL_NOT_READY = "interstital ad not ready";

    public string _rewardUnitId = "";
    public string _interstitialUnitId = "";
    public PlatformCallback? _callback;

    /// <summary>Load failures in a row, one count for both kinds; a successful load of either resets it.</summary>
    public int _retryAttempt;

    private IAdMediationKit _kit = null!;

    protected override void Awake()
    {
        _kit = PlatformManager.Kits.Ads;
        _rewardUnitId = PlatformManager.Settings.RewardUnitId;
        _interstitialUnitId = PlatformManager.Settings.InterstitialUnitId;
    }

    protected override void Start() => _kit.Initialize(PlatformManager.Settings.AdSdkKey, OnKitInitialized);

    private void OnKitInitialized()
    {
        if (!string.IsNullOrEmpty(_interstitialUnitId))
        {
            _kit.SetInterstitialEvents(_interstitialUnitId, new AdUnitEvents
            {
                Loaded = OnAdLoaded,
                LoadFailed = OnInterstitialLoadFailed,
                DisplayFailed = _ => LoadInterstitial(),
                Hidden = LoadInterstitial,
            });
            LoadInterstitial();
        }
        if (!string.IsNullOrEmpty(_rewardUnitId))
        {
            _kit.SetRewardedEvents(_rewardUnitId, new AdUnitEvents
            {
                Loaded = OnAdLoaded,
                LoadFailed = OnRewardedLoadFailed,
                DisplayFailed = OnRewardedDisplayFailed,
                Displayed = static () => { },
                Clicked = static () => { },
                RewardReceived = OnRewardReceived,
                // Closed: the next one loads. The callback is not called, so closing early earns nothing.
                Hidden = LoadRewardedAd,
            });
            LoadRewardedAd();
        }
    }

    /// <summary>Shows the rewarded advertisement when one is loaded; false when none is.</summary>
    public bool ShowRewardAds(PlatformCallback? callback)
    {
        _callback = callback;
        if (!_kit.IsRewardedReady(_rewardUnitId)) return false;
        _kit.ShowRewarded(_rewardUnitId);
        return true;
    }

    public void ShowInterstitalAds()
    {
        if (_kit.IsInterstitialReady(_interstitialUnitId)) _kit.ShowInterstitial(_interstitialUnitId);
        else Log.Info(INTERSTITIAL_NOT_READY);
    }

    /// <summary>Seconds before the next load after n failures in a row: 2, 4, 8, 16, …</summary>
    public static float RetryDelaySeconds(int attempt) => DMath.Pow(2f, attempt);

    private void LoadRewardedAd() => _kit.LoadRewarded(_rewardUnitId);

    private void LoadInterstitial() => _kit.LoadInterstitial(_interstitialUnitId);

    private void OnAdLoaded() => _retryAttempt = 0;

    private void OnRewardedLoadFailed(int code)
    {
        Log.Info(REWARD_LOAD_FAILURE + code);
        _retryAttempt++;
        Invoke(LoadRewardedAd, RetryDelaySeconds(_retryAttempt));
    }

    private void OnInterstitialLoadFailed(int code)
    {
        Log.Info(INTERSTITIAL_LOAD_FAILURE + code);
        _retryAttempt++;
        Invoke(LoadInterstitial, RetryDelaySeconds(_retryAttempt));
    }

    private void OnRewardedDisplayFailed(int code)
    {
        _callback?.Invoke(false);
        LoadRewardedAd();
    }

    private void OnRewardReceived() => _callback?.Invoke(true);
}
