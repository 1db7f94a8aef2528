using Ringfire.Engine.Platform;

namespace Ringfire.Game;

/// <summary>
/// The consent popup of the first start in a consent country: the player must agree before signing in.
/// The back key does nothing here; there is no way past it but agreeing.
/// </summary>
public sealed class GDPRUI : PopupBase
{
    /// <summary>The English version of the maker's terms and privacy page; a setting of the build.</summary>
    public static string TermsPageUrl { get; set; } = "https://www.ringfire.game/terms/en";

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

    /// <summary>Opens the terms page; the popup stays.</summary>
    public void Readmore() => Application.OpenUrl(TermsPageUrl);

    public override void Back()
    {
    }

    internal static void ResetStatics() => TermsPageUrl = "https://www.ringfire.game/terms/en";
}
