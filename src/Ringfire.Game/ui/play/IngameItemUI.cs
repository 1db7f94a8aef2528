using System.Globalization;
using Ringfire.Engine.UI;

namespace Ringfire.Game.UI.Play;

/// <summary>One HUD cell per timed pick-up: its bonus and the seconds it has left.</summary>
public sealed class IngameItemUI : Component
{
    public ITEM_TYPE _type;
    public Image? _progress;
    public Text? _time;
    public Text? _value;
    public EtcData? _data;

    // Tenths of a second last written, so the time text is rebuilt ten times a second at most.
    private int _shownTenths = int.MinValue;
    private bool _made;
    private PlayUI? _owner;

    protected override void Awake() => Make();

    private void Make()
    {
        if (_made) return;
        _made = true;
        var name = RecordName(_type);
        _data = name != null ? DataManager.GetEtcData(name) : null;
        if (_data != null && _value != null) _value.Value = PercentText(_data._value * 100f);
        Refresh();
    }

    /// <summary>Shows the cell while the machine has time left on its pick-up, hides it otherwise.</summary>
    public void Refresh()
    {
        if (!_made) Make();
        if (_data == null) return;
        var player = Machine();
        float left = player != null && player.IsLive() ? player.GetItemTime(_type) : 0f;
        if (left <= 0f)
        {
            Enable(false);
            return;
        }
        Enable(true);
        int full = _data.GetIntMin();
        if (_progress != null) _progress.FillAmount = full > 0 ? left / full : 1f;
        int tenths = (int)MathF.Round(left * 10f, MidpointRounding.AwayFromZero);
        if (tenths != _shownTenths && _time != null)
        {
            _shownTenths = tenths;
            Span<char> chars = stackalloc char[16];
            if (left.TryFormat(chars, out int n, TIME_FORMAT, CultureInfo.InvariantCulture)) _time.SetValue(chars[..n]);
            else _time.Value = TimeText(left);
        }
    }

    public void Enable(bool on)
    {
        if (GameObject.ActiveSelf != on) GameObject.SetActive(on);
    }

    // The play scene's machine, or the one the HUD was set up with when no stage runs (previews).
    private Player? Machine() => PlayScene.GetPlayer() ?? (_owner ??= GetComponentInParent<PlayUI>())?._player;

    /// <summary>The record behind a pick-up kind's cell; energy has none.</summary>
    public static string? RecordName(ITEM_TYPE type) => type switch
    {
        ITEM_TYPE.POWER => "item_power",
        ITEM_TYPE.SHIELD => "item_shield",
        ITEM_TYPE.FURY => "item_fury",
        ITEM_TYPE.SPEED => "item_speed",
        _ => null,
    };

    /// <summary>Seconds left with one decimal at most: 7.3, 5.</summary>
    public static string TimeText(float seconds) => seconds.ToString(TIME_FORMAT, CultureInfo.InvariantCulture);

    private const string TIME_FORMAT = "0.#";

    /// <summary>A bonus in whole percent: +50%.</summary>
    public static string PercentText(float percent) =>
        "+" + ((int)MathF.Round(percent, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture) + "%";
}
