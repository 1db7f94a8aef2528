using Ringfire.Engine.UI;

namespace Ringfire.Game.UI.Lobby;

/// <summary>The live balance of one currency, in its short form; it follows a change within the same frame.</summary>
public sealed class CurrentMoneyUI : Component
{
    public MONEY_TYPE _type;
    public Text? _text;
    public int _lastValue = -1;

    protected override void Start()
    {
        _text ??= GetComponent<Text>();
        Refresh();
    }

    // Late, so a purchase made by any button or popup this frame already shows.
    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        int value = UserManager.GetMoney(_type);
        if (value == _lastValue) return;
        _lastValue = value;
        if (_text != null) _text.Value = Util.IntToShortStr(value);
    }
}
