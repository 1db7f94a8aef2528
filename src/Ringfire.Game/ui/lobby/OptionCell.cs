
namespace Ringfire.Game.UI.Lobby;

/// <summary>
/// One on/off switch of the options screen (music, effects or notifications): the on look turns the option
/// off, the off look turns it on, and the look follows the option.
/// </summary>
public sealed class OptionCell : Component
{
    public OPTION_TYPE _type;
    public GameObject? _enable;
    public GameObject? _disable;

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        bool on = OptionManager.GetValue(_type);
        _enable?.SetActive(on);
        _disable?.SetActive(!on);
    }

    /// <summary>Pressed on the on look: the option goes off.</summary>
    public void Enable()
    {
        OptionManager.Disable(_type);
        Refresh();
    }

    /// <summary>Pressed on the off look: the option comes on.</summary>
    public void Disable()
    {
        OptionManager.Enable(_type);
        Refresh();
    }
}
