using Ringfire.Engine.UI;

namespace Ringfire.Game.UI.Play;

/// <summary>The HUD cell of the buff bought in the lobby, one per kind.</summary>
public sealed class IngameBuffUI : Component
{
    public Text? _value;
    public BUFF_TYPE _type;

    /// <summary>Shows the cell with its bonus when this kind of buff is on, hides it otherwise.</summary>
    public void Refresh()
    {
        bool on = PlayScene.HasBuff(_type);
        if (on)
        {
            var data = DataManager.GetEtcData(_type == BUFF_TYPE.GEM ? "buff_gem" : "buff_ad");
            if (_value != null) _value.Value = IngameItemUI.PercentText(data?.GetIntMin() ?? 0);
        }
        GameObject.SetActive(on);
    }
}
