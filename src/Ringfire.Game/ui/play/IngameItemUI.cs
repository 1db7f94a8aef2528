using Ringfire.Engine;
using Ringfire.Engine.UI;

namespace Ringfire.Game;

/// <summary>One HUD cell per timed pick-up: its bonus and the seconds it has left.</summary>
public sealed class IngameItemUI : Component
{
    public ITEM_TYPE _type;
    public Image? _progress;
    public Text? _time;
    public Text? _value;
    public EtcData? _data;

    /// <summary>Shows the cell while the machine has time left on its pick-up, hides it otherwise.</summary>
    public void Refresh()
    {
    }

    public void Enable(bool on) => GameObject.SetActive(on);

    /// <summary>The record behind a pick-up kind's cell; energy has none.</summary>
    public static string? RecordName(ITEM_TYPE type) => type switch
    {
        ITEM_TYPE.POWER => "item_power",
        ITEM_TYPE.SHIELD => "item_shield",
        ITEM_TYPE.FURY => "item_fury",
        ITEM_TYPE.SPEED => "item_speed",
        _ => null,
    };
}
