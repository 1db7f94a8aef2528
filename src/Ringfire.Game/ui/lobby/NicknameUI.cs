using Ringfire.Engine.UI;

namespace Ringfire.Game.UI.Lobby;

/// <summary>The rename popup: the name rules on the device first, then the backend's own.</summary>
public sealed class NicknameUI : PopupBase
{
    public const string PATH = "UI/NicknameUI";
    public const int MIN_LENGTH = 5;
    public const int MAX_LENGTH = 20;
    public const string NICKNAME_GLYPH_KEY = "nickname_error_glyph";

    public InputField? _nickname;
    public PopupCallback? _callback;

    private bool _sending;

    protected override void OnEnable() => _sending = false;

    public void Initialize(PopupCallback? callback)
    {
        _callback = callback;
        _sending = false;
        if (_nickname != null)
        {
            _nickname.Text = ServerManager._displayName;
            _nickname.ActivateInputField();
        }
        OpenFadeAnimation(0f, null);
    }

    /// <summary>The confirm button.</summary>
    public void Change()
    {
        if (_sending || _nickname == null) return;
        // As typed: counted in UTF-16 units, nothing trimmed.
        string name = _nickname.Text;
        if (name.Length < MIN_LENGTH || name.Length > MAX_LENGTH)
        {
            PopupManager.OKPopup(ServerManager.NICKNAME_INFO_KEY, null);
            return;
        }
        // A name the fonts cannot draw would show as boxes here and on the board: refused before it is sent.
        if (!NameGlyphs.CanDraw(name))
        {
            PopupManager.OKPopup(NICKNAME_GLYPH_KEY, null);
            return;
        }
        if (DataManager.CheckBadWords(name))
        {
            PopupManager.OKPopup(ServerManager.NICKNAME_WORD_KEY, null);
            return;
        }
        _sending = true;
        PopupManager.EnableLoadingUI();
        ServerManager.ResumeOnline();
        ServerManager.UpdateDisplayName(name, ok =>
        {
            _sending = false;
            PopupManager.DisableLoadingUI();
            // A refused name leaves the popup open with what was typed.
            if (!ok) return;
            UserManager.AddUserAchievementData(ACHIEVEMENT.NICKNAME, 1);
            UserManager.Save(true);
            var callback = _callback;
            _callback = null;
            Close();
            callback?.Invoke(true);
        });
    }

    public override void Back()
    {
        // Under the veil the answer is on its way; the popup waits for it.
        if (_sending) return;
        Close();
    }
}
