using Ringfire.Engine.UI;

namespace Ringfire.Game.UI.Lobby;

/// <summary>A box of random drones for gems: one, or as many as the template sets.</summary>
public sealed class ShopDroneCell : Component
{
    public const string ASK_KEY = "ask_buy_drone";
    public const string FULL_KEY = "drone_full";
    public const string MULTI_UI = "UI/GetDroneMultiUI";

    /// <summary>Rolls over 0..100 for a box drone's grade: below 5 grade 3, below 20 grade 2 (5 % / 15 % / 80 %).</summary>
    public const double GRADE3_BELOW = 5;
    public const double GRADE2_BELOW = 20;

    public Text? _cost;
    public int _count = 1;
    public int _currentCost;

    /// <summary>Gems for one drone of a box.</summary>
    public static int GetBoxCost() => DataManager.GetEtcData("shop_box_cost")?.GetIntValue() ?? 0;

    // The template sets the count after the component is made, so the price is worked out when it starts.
    protected override void Start() => RefreshCost();

    protected override void OnEnable() => RefreshCost();

    private void RefreshCost()
    {
        _currentCost = GetBoxCost() * _count;
        if (_cost != null) _cost.Value = _currentCost.ToString();
    }

    public void Buy()
    {
        if (UserManager.GetDroneInventory().Count >= UserManager.DRONE_INVENTORY_MAX)
        {
            PopupManager.OKPopup(FULL_KEY, null);
            return;
        }
        int price = GetBoxCost() * _count;
        if (UserManager.GetMoney(MONEY_TYPE.GEM) < price)
        {
            PopupManager.NoMoneyPopup(MONEY_TYPE.GEM, true);
            return;
        }
        int count = _count;
        PopupManager.OKCancelPopup(ASK_KEY, ok =>
        {
            if (ok) Purchase(price, count);
        });
    }

    // The drones are in the profile, saved on the device and in the cloud, before the popup shows them.
    private static void Purchase(int price, int count)
    {
        if (!UserManager.UseMoney(MONEY_TYPE.GEM, price))
        {
            PopupManager.NoMoneyPopup(MONEY_TYPE.GEM, true);
            return;
        }
        var drones = GetRandomDrone(count);
        UserManager.Save(true);
        PopupManager.EnableLoadingUI();
        LobbyScene.CloudSave(() =>
        {
            PopupManager.DisableLoadingUI();
            if (drones.Count == 1) PopupManager.Popup<GetDroneUI>(LobbyScene.GET_DRONE_UI, false)?.Initialize(drones[0], null);
            else if (drones.Count > 1) PopupManager.Popup<GetDroneUI>(MULTI_UI, false)?.Initialize(drones, null);
            TopUI.CheckDroneNewIcon();
            UserManager.Save(true);
        });
    }

    /// <summary>Draws count box drones into the inventory: 5 % grade 3, 15 % grade 2, 80 % grade 1, then any of the grade.</summary>
    public static List<UserDroneData> GetRandomDrone(int count)
    {
        var list = new List<UserDroneData>(count);
        for (int i = 0; i < count; i++)
        {
            var drone = Draw(GRADE3_BELOW, GRADE2_BELOW);
            if (drone != null) list.Add(drone);
        }
        return list;
    }

    /// <summary>One drone by a roll over 0..100 against the two grade bounds, added to the inventory as new.</summary>
    internal static UserDroneData? Draw(double grade3Below, double grade2Below)
    {
        var random = World.Current.LookRandom; // not play: the stage reseeds its own random
        double roll = random.NextDouble() * 100.0;
        int grade = roll < grade3Below ? 3 : roll < grade2Below ? 2 : 1;
        var drones = DataManager.GetDroneList(grade);
        if (drones.Count == 0) return null;
        return UserManager.AddNewDroneInventory(drones[random.Range(0, drones.Count)]._id);
    }
}
