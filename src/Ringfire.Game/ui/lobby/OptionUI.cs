using Ringfire.Backend.Client;
using Ringfire.Backend.Contracts;
using Ringfire.Engine.Platform;
using Ringfire.Engine.UI;

namespace Ringfire.Game.UI.Lobby;

/// <summary>
/// The options popup. Its first page is the phone game's: the user code, the music, effects and
/// notification switches, the backup button, the account link of a guest account and the maker's outside
/// pages, with quitting the game from the lobby. The desktop settings (sound levels, effects, display,
/// language) and the controls have a page each; from the pause popup only those two are shown.
/// </summary>
public sealed class OptionUI : PopupBase
{
    public const string PATH = LobbyUI.OPTION_UI;
    public const string USER_CODE = "User Code : ";
    public const string EXIT_KEY = "exit_game";
    public const string ACCOUNT_SWITCH_REFUSED_KEY = "account_switch_refused";

    public enum Page { Options = 0, Settings = 1, Controls = 2 }

    /// <summary>Set by the start scene when the player signed in with the platform's game service in this run.</summary>
    public static bool _clickedIOSLogin;

    public GameObject? _policy;
    public GameObject? _account;
    public Text? _userCode;
    public GameObject? _quit;
    public GameObject?[] _pages = new GameObject?[3];
    public Button?[] _tabs = new Button?[3];
    public Page _page;
    public bool _inPlay;

    internal static void ResetStatics() => _clickedIOSLogin = false;

    protected override void OnEnable()
    {
        _inPlay = false;
        Refresh();
        ShowPage(Page.Options);
        OpenFadeAnimation(0f, null);
    }

    private void Refresh()
    {
        if (_userCode != null) _userCode.Value = USER_CODE + ServerManager.UserID;
        _account?.SetActive(ShowsAccount());
        _policy?.SetActive(true);
        _quit?.SetActive(!_inPlay);
        _tabs[(int)Page.Options]?.GameObject.SetActive(!_inPlay);
    }

    /// <summary>
    /// Only a guest account can be linked, and only where a game service exists; a sign-in with the game
    /// service on the start screen in this run hides it too.
    /// </summary>
    public static bool ShowsAccount() =>
        ServerManager.LoginType == LOGIN_TYPE.CUSTOM && !_clickedIOSLogin && PlatformSocial.IsAvailable;

    /// <summary>Opens the options over a paused stage: the settings and controls pages only.</summary>
    public static OptionUI? OpenInPlay()
    {
        var ui = PopupManager.Popup<OptionUI>(PATH, true);
        if (ui == null) return null;
        ui._inPlay = true;
        ui.Refresh();
        ui.ShowPage(Page.Settings);
        return ui;
    }

    public void ShowPage(Page page)
    {
        if (_inPlay && page == Page.Options) page = Page.Settings;
        _page = page;
        for (int i = 0; i < _pages.Length; i++) _pages[i]?.SetActive(i == (int)page);
        // The selected tab reads as a primary button: dark caption on the accent, never white on cyan.
        for (int i = 0; i < _tabs.Length; i++)
        {
            bool selected = i == (int)page;
            var look = _tabs[i]?.GetComponent<ButtonLook>();
            if (look != null) look.SetColors(selected ? Ringfire.Game.Content.UI.UiKit.Accent : Ringfire.Game.Content.UI.UiKit.SecondaryFill, ButtonLook.CaptionFor(selected ? Ringfire.Game.Content.UI.UiButtonStyle.Primary : Ringfire.Game.Content.UI.UiButtonStyle.Secondary));
            else if (_tabs[i]?.TargetGraphic is Image img) img.Color = selected ? Ringfire.Game.Content.UI.UiKit.Accent : Ringfire.Game.Content.UI.UiKit.SecondaryFill;
        }
    }

    public void ShowOptions() => ShowPage(Page.Options);
    public void ShowSettings() => ShowPage(Page.Settings);
    public void ShowControls() => ShowPage(Page.Controls);

    /// <summary>A key being bound takes the back key as the key to bind.</summary>
    public override void Back()
    {
        if (GetComponentInChildren<ControlsPage>() is { IsCapturing: true }) return;
        Close();
    }

    // ---- the phone game's buttons -----------------------------------------------------------------------

    public void BackupNow()
    {
        // Pressed on purpose: after a declined retry earlier in the run, a failure asks again rather than
        // ending quietly, so the player hears either way.
        ServerManager.ResumeOnline();
        PopupManager.EnableLoadingUI();
        ServerManager.SaveData(UserManager.GetDataDictionary(), ok =>
        {
            PopupManager.DisableLoadingUI();
            // A copy the server did not take is not reported as backed up; the retry popup already spoke.
            if (ok) PopupManager.OKPopup("backup_success", null);
        });
    }

    public void LinkAccount()
    {
        if (Application.IsEditor) return;
        PopupManager.EnableLoadingUI();
        PlatformManager.Social.Login((signedIn, id) =>
        {
            if (!signedIn || string.IsNullOrEmpty(id))
            {
                PopupManager.DisableLoadingUI();
                return;
            }
            ServerManager.LinkAndroid(id, (linked, _) =>
            {
                PopupManager.DisableLoadingUI();
                if (linked)
                {
                    Refresh();
                    PopupManager.OKPopup("account_link_success", null);
                    return;
                }
                PopupManager.OKCancelPopup("account_already_linked", ok =>
                {
                    if (ok) Login(id);
                });
            });
        });
    }

    /// <summary>Switches to the account that owns the id: the local profile goes and the game quits, so the
    /// next start loads that account's profile from the cloud.</summary>
    public void Login(string id)
    {
        PopupManager.EnableLoadingUI();
        var (type, held) = (ServerManager.LoginType, ServerManager.LoginID);
        ServerManager.ManualLogin(LOGIN_TYPE.SOCIAL, id, false, ok =>
        {
            PopupManager.DisableLoadingUI();
            if (!ok)
            {
                // Still the account this computer holds: its credential back in place, and the refusal said.
                if (!ServerManager.LoadAccount()) (ServerManager.LoginType, ServerManager.LoginID) = (type, held);
                Refresh();
                if (ServerManager._lastLoginError is BackendErrorCodes.AccountNotFound or BackendErrorCodes.InvalidUsernameOrPassword)
                    PopupManager.OKPopup(ACCOUNT_SWITCH_REFUSED_KEY, null);
                return;
            }
            DeleteLocalProfile();
            PopupManager.OKPopup("account_rollback", _ => Application.Quit());
        });
    }

    private static void DeleteLocalProfile()
    {
        var path = Util.PathForDocumentsFile(UserManager.SAVE_FILE);
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info("profile not deleted : " + e.Message);
        }
    }

    private static bool IsKorean => StringManager.GetLanguage() == SystemLanguage.Korean;

    public void Policy() => OpenPage(GameSettings.TermsPageFor(StringManager.GetLanguage()));
    public void CSCenter() => OpenPage(IsKorean ? GameSettings.SupportKoreanUrl : GameSettings.SupportUrl);
    public void Community() => OpenPage(GameSettings.CommunityUrl);
    public void Moregame() => OpenPage(GameSettings.MoreGamesUrl);

    /// <summary>
    /// Hands a web page to the system browser and shows its address in a box to copy from, since nothing
    /// tells the game whether a browser opened; an address of another kind is refused.
    /// </summary>
    public static bool OpenPage(string? url)
    {
        if (!GameSettings.IsWebAddress(url))
        {
            Log.Info("not a web page, not opened : " + url);
            return false;
        }
        Application.OpenUrl(url!);
        PopupManager.Popup<LinkUI>(LinkUI.PATH, true)?.Initialize(url!);
        return true;
    }

    /// <summary>The lobby's way out of the game, after the same confirmation as its back key.</summary>
    public void QuitGame()
    {
        PopupManager.OKCancelPopup(EXIT_KEY, ok =>
        {
            if (ok) Application.Quit();
        });
    }
}
