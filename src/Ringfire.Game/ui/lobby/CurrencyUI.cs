using Ringfire.Engine.UI;

namespace Ringfire.Game.UI.Lobby;

/// <summary>A price or an amount: how much, in which currency.</summary>
public sealed class CostData
{
    public MONEY_TYPE _type;
    public int _value;

    public CostData(MONEY_TYPE type, int value)
    {
        _type = type;
        _value = value;
    }
}

/// <summary>An amount with the icon of its currency beside it; icons the template lacks are skipped.</summary>
public sealed class CurrencyUI : Component
{
    public Text? _cost;
    public GameObject? _coinIcon;
    public GameObject? _gemIcon;
    public GameObject? _partsIcon;

    private Text? CostText => _cost ??= GetComponent<Text>();

    /// <summary>The cost of the data; none reads as no coins.</summary>
    public void SetCurrency(CostData? data)
    {
        if (data == null) SetCurrency(MONEY_TYPE.COIN, 0);
        else SetCurrency(data._type, data._value);
    }

    /// <summary>The amount in its short form, three leading digits kept.</summary>
    public void SetCurrency(MONEY_TYPE type, int value) => SetCurrency(type, Util.IntToShortStr(Util.CutInt(value)));

    public void SetCurrency(MONEY_TYPE type, string text)
    {
        var label = CostText;
        if (label != null) label.Value = text;
        _coinIcon?.SetActive(type == MONEY_TYPE.COIN);
        _gemIcon?.SetActive(type == MONEY_TYPE.GEM);
        _partsIcon?.SetActive(type == MONEY_TYPE.PARTS);
    }

}
