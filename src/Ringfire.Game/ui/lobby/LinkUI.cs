using Ringfire.Engine.UI;

namespace Ringfire.Game.UI.Lobby;

/// <summary>
/// The address of an outside page the game just handed to the browser, in a field the player can select and
/// copy from (or copy with the button), for a system where no browser opened.
/// </summary>
public sealed class LinkUI : PopupBase
{
    public const string PATH = "UI/LinkUI";
    public const string MESSAGE_KEY = "link_address";
    public const string COPY_KEY = "copy";
    public const string COPIED_KEY = "copied";

    public InputField? _address;
    public Text? _copyText;

    private string _url = "";

    public string Url => _url;

    public void Initialize(string url)
    {
        _url = url;
        if (_address != null)
        {
            _address.SetTextWithoutNotify(url);
            _address.OnValueChanged.RemoveAllListeners();
            // Selectable and copyable, never editable: a typed key puts the address back.
            _address.OnValueChanged.AddListener(_ => _address.SetTextWithoutNotify(_url));
        }
        if (_copyText != null) _copyText.Value = StringManager.GetString(COPY_KEY);
        OpenFadeAnimation(0f, null);
    }

    /// <summary>The copy button: the whole address onto the clipboard.</summary>
    public void Copy()
    {
        if (_address?.GameObject == null) return;
        _address.GameObject.World.Ui.Clipboard.SetText(_url);
        if (_copyText != null) _copyText.Value = StringManager.GetString(COPIED_KEY);
    }
}
