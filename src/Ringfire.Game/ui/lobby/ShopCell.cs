/*
 * Start finds the pack's record by _shopID and fills the icon, coin amount and gem price from it;
 * Buy trades the gems for coins through UserManager and saves the profile.
 */
using Ringfire.Engine.Rendering;
using Ringfire.Engine.UI;

namespace Ringfire.Game.UI.Lobby;

/// <summary>A coin pack: coins for gems, at once, without a question.</summary>
public sealed class ShopCell : Component
{
    public const string ICON_PATH = "Icon/Shop/";
    public const string SUCCESS_KEY = "coin_buy_success";

    public Text? _value;
    public Text? _cost;
    public Image? _icon;
    public string _shopID = "";
    public ShopData? _data;

    protected override void Start()
    {
        _data = DataManager.GetShopDataByID(_shopID);
        if (_data == null) return;
        if (_icon != null) _icon.Sprite = ResourceManager.Load<Sprite>(ICON_PATH + _data._id);
        if (_value != null) _value.Value = Util.IntToShortStr(_data._value);
        RefreshCost();
    }

    protected override void OnEnable() => RefreshCost();

    /// <summary>
    /// Writes nothing while _data is null, so an enable before Start leaves the label alone and
    /// Start calls this again after its lookup.
    /// </summary>
    private void RefreshCost()
    {
        if (_data != null && _cost != null) _cost.Value = ((int)_data._cost).ToString();
    }

    public void Buy()
    {
        // Looks the record up again if Start has not set it; a missing record or another type ends
        // here, before gems are touched.
        var data = _data ?? DataManager.GetShopDataByID(_shopID);
        if (data == null || data._type != "coin") return;
        int cost = data._cost;
        if (!UserManager.UseMoney(MONEY_TYPE.GEM, cost))
        {
            PopupManager.NoMoneyPopup(MONEY_TYPE.GEM, true);
            return;
        }
        UserManager.AddMoney(MONEY_TYPE.COIN, data._value);
        // Saved after both balances change, so this save holds the whole trade.
        UserManager.Save(true);
        PopupManager.OKPopup(SUCCESS_KEY, null);
    }
}
