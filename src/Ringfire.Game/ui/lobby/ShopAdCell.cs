using Ringfire.Engine.UI;

namespace Ringfire.Game.UI.Lobby;

/// <summary>
/// Free gems for an advertisement: up to ten a day, with a waiting time between two. While it waits the
/// cell shows the time left on a filling ring; once the day's ten are used, the time to the next reset.
/// </summary>
public sealed class ShopAdCell : Component
{
    public const int MAX_AD = 10;
    public const string FREE_GEM_ID = "gem_0";
    public const string AD_EVENT = "ad_free_gem";

    public GameObject? _button;
    public GameObject? _timer;
    public Text? _time;
    public Text? _value;
    public Image? _timerProgress;
    public Text? _adRefreshTimer;
    public GameObject? _adFinish;
    public ShopData? _data;
    public long _reloadTime = 600;

    // Texts are written only when the second shown changes.
    private long _shownTime = long.MinValue;
    private long _shownRefresh = long.MinValue;

    protected override void Start()
    {
        _data = DataManager.GetShopDataByID(FREE_GEM_ID);
        if (_value != null && _data != null) _value.Value = Util.IntToShortStr(_data._value);
        _reloadTime = UserManager.GetShopAdReloadSeconds();
    }

    protected override void OnEnable()
    {
        _shownTime = long.MinValue;
        _shownRefresh = long.MinValue;
    }

    protected override void Update()
    {
        if (UserManager._shopAdCount >= MAX_AD)
        {
            _adFinish?.SetActive(true);
            _button?.SetActive(false);
            _timer?.SetActive(false);
            CheckAdRefresh();
            return;
        }
        _adFinish?.SetActive(false);
        long remaining = UserManager._shopAdTime + _reloadTime - ServerManager.GetNetworkTime(true);
        if (remaining <= 0)
        {
            _button?.SetActive(true);
            _timer?.SetActive(false);
            if (_timerProgress != null) _timerProgress.FillAmount = 1f;
            return;
        }
        _button?.SetActive(false);
        _timer?.SetActive(true);
        if (remaining != _shownTime)
        {
            _shownTime = remaining;
            if (_time != null) _time.Value = FormatWait(remaining);
        }
        if (_timerProgress != null) _timerProgress.FillAmount = _reloadTime > 0 ? 1f - remaining / (float)_reloadTime : 1f;
    }

    /// <summary>A waiting time as minutes and seconds, or with hours once it is above an hour.</summary>
    public static string FormatWait(long seconds) => seconds > 3600 ? Util.TimeToStringHMS(seconds) : Util.TimeToStringMS(seconds);

    /// <summary>Shows the time to the next daily reset (0 when it is overdue).</summary>
    public void CheckAdRefresh()
    {
        long wait = UserManager.GetShopAdRefreshWait();
        if (wait == _shownRefresh) return;
        _shownRefresh = wait;
        if (_adRefreshTimer != null) _adRefreshTimer.Value = Util.TimeToStringHMS(wait);
    }

    public void ViewAd() => ViewAdProcess();

    /// <summary>
    /// Watches an advertisement for the free gems; the gems are paid, saved and backed up before the notice
    /// shows. The buttons that call this are only shown while the limit and the waiting time allow it.
    /// </summary>
    public static void ViewAdProcess()
    {
        PlatformManager.ShowRewardAds(earned =>
        {
            if (!earned) return;
            PopupManager.EnableLoadingUI();
            PlatformManager.PushAnalytics.Log(AD_EVENT);
            int gems = UserManager.RewardShopAd();
            LobbyScene.CloudSave(() =>
            {
                PopupManager.GetMoneyPopup(MONEY_TYPE.GEM, gems, null);
                PopupManager.DisableLoadingUI();
            });
        });
    }

}
