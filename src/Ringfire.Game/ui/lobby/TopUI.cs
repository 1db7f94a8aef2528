using Ringfire.Engine.UI;

namespace Ringfire.Game.UI.Lobby;

/// <summary>
/// The lobby's tab bar: main lobby, machine change, drone hangar and shop, each with a mark for something
/// new there (a machine the player can afford, a new drone, a free-gem offer ready).
/// </summary>
public sealed class TopUI : Component
{
    public const float SHOP_CHECK_SECONDS = 1f;

    public static TopUI? _instance;

    /// <summary>Seconds between two free-gem advertisements ("shop_ad_time"), read on first need.</summary>
    public static long _reloadTime;

    public GameObject? _machineNewIcon;
    public GameObject? _droneNewIcon;
    public GameObject? _shopNewIcon;
    public Button? _lobbyTab;
    public Button? _machineTab;
    public Button? _droneTab;
    public Button? _shopTab;
    public float _checkTime = 1f;
    public int _lastMoney = -1;

    internal static void ResetStatics()
    {
        _instance = null;
        _reloadTime = 0;
    }

    protected override void Awake() => _instance = this;

    protected override void Start()
    {
        _reloadTime = UserManager.GetShopAdReloadSeconds();
        CheckDroneNewIcon();
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>Every tab can be pressed except the one of the mode shown.</summary>
    public void SetTab(LOBBY_MODE mode)
    {
        SetPressable(_lobbyTab, mode != LOBBY_MODE.NONE);
        SetPressable(_machineTab, mode != LOBBY_MODE.MACHINE);
        SetPressable(_droneTab, mode != LOBBY_MODE.WEAPON);
        SetPressable(_shopTab, mode != LOBBY_MODE.SHOP);
    }

    private static void SetPressable(Button? tab, bool on)
    {
        if (tab != null) tab.Interactable = on;
    }

    public void Lobby() => LobbyScene.SetMode(LOBBY_MODE.NONE);

    public void Shop() => LobbyScene.SetMode(LOBBY_MODE.SHOP);

    public void PlayerChange() => LobbyScene.SetMode(LOBBY_MODE.MACHINE);

    public void WeaponChange() => LobbyScene.SetMode(LOBBY_MODE.WEAPON);

    /// <summary>The drone tab's mark shows while a drone in the inventory is still marked new.</summary>
    public static void CheckDroneNewIcon()
    {
        var top = _instance;
        if (top?._droneNewIcon == null) return;
        bool on = UserManager.HasNewDrone();
        top._droneNewIcon.SetActive(on);
    }

    protected override void Update()
    {
        _checkTime += Time.DeltaTime;
        if (_checkTime > SHOP_CHECK_SECONDS)
        {
            _checkTime = 0f;
            _shopNewIcon?.SetActive(UserManager._shopAdCount < UserManager.SHOP_AD_DAILY_LIMIT && CheckShopAdReady());
        }
        int coins = UserManager.GetMoney(MONEY_TYPE.COIN);
        if (coins != _lastMoney)
        {
            _lastMoney = coins;
            _machineNewIcon?.SetActive(CheckNewMachine());
        }
    }


    /// <summary>True when a free-gem advertisement may be watched now.</summary>
    public static bool CheckShopAdReady()
    {
        if (_reloadTime == 0) _reloadTime = UserManager.GetShopAdReloadSeconds();
        if (UserManager._shopAdCount >= UserManager.SHOP_AD_DAILY_LIMIT) return false;
        return UserManager._shopAdTime + _reloadTime - ServerManager.GetNetworkTime(true) <= 0;
    }

    /// <summary>True when a machine the player has reached, and does not own, costs no more than the coins held.</summary>
    public bool CheckNewMachine()
    {
        int coins = UserManager.GetMoney(MONEY_TYPE.COIN);
        foreach (var machine in DataManager.GetMachineList())
        {
            if (machine._stage > UserManager._stage) continue;
            if (UserManager._machineList.Contains(machine._id)) continue;
            if (machine._cost <= coins) return true;
        }
        return false;
    }
}
