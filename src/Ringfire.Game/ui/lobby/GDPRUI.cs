namespace Ringfire.Game.UI.Lobby;

/// <summary>
/// The consent popup of the first start in a consent country: the player must agree before signing in.
/// The back key does nothing here; there is no way past it but agreeing.
/// </summary>
public sealed class GDPRUI : PopupBase
{
    public PopupCallback? _callback;

    private bool _agreed;

    protected override void OnEnable() => _agreed = false;

    public void Initialize(PopupCallback? callback)
    {
        _callback = callback;
        _agreed = false;
        OpenFadeAnimation(0f, null);
    }

    /// <summary>Closes the popup, then tells the caller the player agreed.</summary>
    public void Agree()
    {
        if (_agreed) return;
        _agreed = true;
        var callback = _callback;
        _callback = null;
        Close();
        callback?.Invoke(true);
    }

    /// <summary>Opens the terms page, the same one as the options' (with its address shown); the popup stays.</summary>
    public void Readmore() => OptionUI.OpenPage(GameSettings.TermsPageFor(StringManager.GetLanguage()));

    public override void Back()
    {
    }
}
