using Ringfire.Engine.UI;

namespace Ringfire.Game.UI.Lobby;

/// <summary>A free random drone for an advertisement, five a day; the drones are mostly of the first grade.</summary>
public sealed class ShopAdDroneCell : Component
{
    public const string AD_EVENT = "ad_free_drone";

    /// <summary>Rolls over 0..100 for a free drone's grade: below 0.1 grade 3, below 3 grade 2 (0.1 % / 2.9 % / 97 %).</summary>
    public const double GRADE3_BELOW = 0.1;
    public const double GRADE2_BELOW = 3;

    public GameObject? _button;
    public Text? _adRefreshTimer;
    public GameObject? _adFinish;
    public Text? _count;
    public long _reloadTime = 600;

    private long _shownRefresh = long.MinValue;
    private int _shownCount = int.MinValue;

    protected override void Start() => _reloadTime = UserManager.GetShopAdReloadSeconds();

    protected override void OnEnable()
    {
        _shownRefresh = long.MinValue;
        RefreshCount();
    }

    public void RefreshCount()
    {
        int left = UserManager._shopDroneAdCount;
        if (left == _shownCount) return;
        _shownCount = left;
        if (_count != null) _count.Value = left.ToString();
    }

    protected override void Update()
    {
        // The daily reset may refill the count while the shop is open.
        RefreshCount();
        if (UserManager._shopDroneAdCount <= 0)
        {
            _adFinish?.SetActive(true);
            _button?.SetActive(false);
            long wait = UserManager.GetShopAdRefreshWait();
            if (wait != _shownRefresh)
            {
                _shownRefresh = wait;
                if (_adRefreshTimer != null) _adRefreshTimer.Value = Util.TimeToStringHMS(wait);
            }
            return;
        }
        _adFinish?.SetActive(false);
        _button?.SetActive(true);
    }

    public void ViewAd() => ViewAdProcess(_ => RefreshCount());

    /// <summary>
    /// Watches an advertisement for one random drone, within the day's count and the hangar's room; the drone
    /// is saved and backed up before the popup shows it.
    /// </summary>
    public static void ViewAdProcess(PopupCallback? callback)
    {
        if (UserManager.GetDroneInventory().Count >= UserManager.DRONE_INVENTORY_MAX)
        {
            PopupManager.OKPopup(ShopDroneCell.FULL_KEY, null);
            return;
        }
        if (UserManager._shopDroneAdCount <= 0) return;
        PlatformManager.ShowRewardAds(earned =>
        {
            if (!earned) return;
            PopupManager.EnableLoadingUI();
            PlatformManager.PushAnalytics.Log(AD_EVENT);
            UserManager.UseShopDroneAd();
            var drone = GetRandomDrone();
            TopUI.CheckDroneNewIcon();
            UserManager.Save(true);
            LobbyScene.CloudSave(() =>
            {
                PopupManager.DisableLoadingUI();
                if (drone != null) PopupManager.Popup<GetDroneUI>(LobbyScene.GET_DRONE_UI, false)?.Initialize(drone, null);
                callback?.Invoke(true);
            });
        });
    }

    /// <summary>Draws the free drone into the inventory.</summary>
    public static UserDroneData? GetRandomDrone() => ShopDroneCell.Draw(GRADE3_BELOW, GRADE2_BELOW);

}
