using System.Globalization;
using Ringfire.Engine.UI;

namespace Ringfire.Game.UI.Stage;

/// <summary>Asks before drones are broken into parts, showing the parts they give.</summary>
public class BreakUI : PopupBase
{
    public Text? _value;
    public PopupCallback? _callback;

    public void Initialize(double reward, PopupCallback? callback)
    {
        if (_value != null) _value.Value = ((long)Math.Floor(reward)).ToString(CultureInfo.InvariantCulture);
        _callback = callback;
        OpenFadeAnimation(0f, null);
    }

    public void OK()
    {
        if (!GameObject.ActiveSelf) return;
        _callback?.Invoke(true);
        ResourceManager.Release(GameObject);
    }

    /// <summary>Cancel, and the back key.</summary>
    public override void Close()
    {
        if (!GameObject.ActiveSelf) return;
        base.Close();
        _callback?.Invoke(false);
    }
}
