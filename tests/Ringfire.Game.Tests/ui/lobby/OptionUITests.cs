/*
 * Tests the options popup with a fake game service and a fake backend, starting each test as a
 * signed-in guest. A link runs in stages: LinkAccount asks the service to sign in, the test
 * answers through _service.Pending, the backend accepts or refuses the id, and a refused id leads
 * to a question that may end in a platform login. Backend answers are posted to a dispatcher, so
 * frames are stepped before results are checked. The backend is built when the game first asks for
 * a client and copies the claimed ids and secrets then, so tests fill those beforehand.
 */
using Ringfire.Engine.Platform;
using Ringfire.Engine.UI;

namespace Ringfire.Game.Tests.UI.Lobby;

/// <summary>
/// The options popup over the game's real templates and texts: the account section by login and
/// platform, linking over a fake game service, the switch to another account, the switches and the
/// outside pages.
/// </summary>
public sealed class OptionUITests : LobbyTestBase
{
    private readonly FakeGameServiceKit _service = new();
    /// <summary>
    /// Stays null until the game asks for a client, so a null here proves that nothing tried to
    /// reach the server.
    /// </summary>
    private OptionBackend? _backend;
    /// <summary>
    /// Copied into the backend when it is made; an id added after that does not reach it.
    /// </summary>
    private readonly HashSet<string> _claimed = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _secrets = new(StringComparer.Ordinal);

    public OptionUITests()
    {
        // Only the game service is replaced; the other kits stay those of the desktop.
        var desktop = PlatformKits.Desktop();
        PlatformManager.UseKits(new PlatformKits
        {
            Ads = desktop.Ads,
            PushAnalytics = desktop.PushAnalytics,
            GameService = _service,
            Offerwall = desktop.Offerwall,
            Attribution = desktop.Attribution,
            LocalNotifications = desktop.LocalNotifications,
        });
        // Runs each time a client is made. A second run would replace _backend and with it the
        // recorded calls.
        ServerManager.ClientFactory = dispatcher =>
        {
            _backend = new OptionBackend(dispatcher, Host.Clock);
            _backend.ClaimedIds.UnionWith(_claimed);
            foreach (var (id, secret) in _secrets) _backend.Secrets[id] = secret;
            return _backend;
        };
        GivenGuestAccount();
        ServerManager.UserID = "P-GUEST";
    }

    // The guest this computer signed in as, with the secret its account was made with.
    private static void GivenGuestAccount()
    {
        // The account is written to disk and loaded by the game's own reader, so the login type,
        // id and secret arrive as they would at a normal start.
        Util.WriteStringToFile("<info id=\"QZT-GUEST\" type=\"1\" session=\"123456\" secret=\"guest-key\" />", ServerManager.SAVE_FILE);
        Assert.True(ServerManager.LoadAccount());
    }

    /// <summary>
    /// Hides the base class's member of the same name. It throws a clear message when a test reads
    /// the backend before any client was made.
    /// </summary>
    private new OptionBackend Backend => _backend ?? throw new InvalidOperationException("no backend call yet");

    private OptionUI Open()
    {
        var ui = PopupManager.Popup<OptionUI>(OptionUI.PATH, false)!;
        Host.StepFrames(30);
        return ui;
    }

    /// <summary>
    /// Looks at the whole hierarchy, so an object that is switched on under a hidden parent counts
    /// as not visible.
    /// </summary>
    private static bool Visible(GameObject? go) => go != null && go.ActiveInHierarchy;

    /// <summary>
    /// Gives null when no box is up, which tests use to assert that nothing was said.
    /// </summary>
    private static string? ShownMessage()
    {
        var box = Shown<OkCancelUI>();
        return box?._msgText?.Value;
    }

    /// <summary>
    /// Needs a box on screen, otherwise it fails with a null reference. The frames afterwards let
    /// the box's callback and any backend answer run.
    /// </summary>
    private void Answer(bool ok)
    {
        var box = Shown<OkCancelUI>()!;
        if (ok) box.OnClickOK();
        else box.OnClickCancel();
        Host.StepFrames(30);
    }

    /// <summary>
    /// The section shows only when three conditions meet: a phone platform, a CUSTOM login, and no
    /// game service sign-in from the start screen. The rows break these one at a time.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Android, LOGIN_TYPE.CUSTOM, false, true)]
    [InlineData(RuntimePlatform.IPhonePlayer, LOGIN_TYPE.CUSTOM, false, true)]
    [InlineData(RuntimePlatform.Android, LOGIN_TYPE.CUSTOM, true, false)] // signed in with the game service on the start screen
    [InlineData(RuntimePlatform.Android, LOGIN_TYPE.SOCIAL, false, false)]
    [InlineData(RuntimePlatform.LinuxPlayer, LOGIN_TYPE.CUSTOM, false, false)] // no game service on the desktop
    [InlineData(RuntimePlatform.WindowsPlayer, LOGIN_TYPE.CUSTOM, false, false)]
    public void AccountSectionOnlyForAGuestWhereThereIsAGameService(RuntimePlatform platform, LOGIN_TYPE login, bool clickedLogin, bool shown)
    {
        UsePlatform(platform);
        ServerManager.LoginType = login;
        if (clickedLogin)
        {
            // The start screen's game-service sign-in, as the player chose it there.
            var start = new GameObject("Start").AddComponent<StartScene>();
            start.LoginSocial(false);
            // The start screen is gone before the options open, so the choice made there has to be
            // remembered outside that object.
            GameObject.Destroy(start.GameObject);
            Host.StepFrames(2);
        }
        var ui = Open();
        Assert.Equal(shown, Visible(ui._account));
        // The policy entry shows in each row, which proves that a missing account section is not
        // just a popup that failed to open.
        Assert.True(Visible(ui._policy));
        Assert.Equal("User Code : P-GUEST", ui._userCode!.Value);
    }

    [Fact]
    public void LinkingTheGuestHidesTheSectionAndTellsSo()
    {
        UsePlatform(RuntimePlatform.Android);
        var ui = Open();
        ui.LinkAccount();
        Assert.True(PopupManager.IsLoading());
        // The id has to be in place before the sign-in is answered, because the link is made with
        // the service's player id.
        _service.PlayerId = "g-100";
        _service.Pending!(true);
        Host.StepFrames(30);

        Assert.Equal(new[] { "g-100" }, Backend.Links);
        Assert.False(PopupManager.IsLoading());
        Assert.Equal(StringManager.GetString("account_link_success"), ShownMessage());
        // The account is no longer a plain guest, which is the same condition that hides the
        // section in the table above.
        Assert.Equal(LOGIN_TYPE.SOCIAL, ServerManager.LoginType);
        Assert.False(Visible(ui._account));
    }

    [Fact]
    public void AFailedSignInOnlyTakesTheLoadingIndicatorAway()
    {
        UsePlatform(RuntimePlatform.Android);
        var ui = Open();
        ui.LinkAccount();
        _service.Pending!(false);
        Host.StepFrames(30);
        Assert.False(PopupManager.IsLoading());
        Assert.Null(Shown<OkCancelUI>());
        // A refused sign-in ends before any client is made, so no link can have been sent.
        Assert.Null(_backend);
        Assert.True(Visible(ui._account));
    }

    [Theory]
    [InlineData(false)] // the account that holds the id opens only with its own secret, which this computer lacks
    [InlineData(true)] // the server lets a verified platform id into its account by itself
    public void SwitchingToTheAccountThatHoldsTheIdNeverSendsTheGuestsSecret(bool ownerTakesTheId)
    {
        UsePlatform(RuntimePlatform.Android);
        GivenGuestAccount(); // in the phone's own folder
        // Writes a real save file, so that its survival or removal below says something.
        UserManager.Save(true);
        string save = Util.PathForDocumentsFile(UserManager.SAVE_FILE);
        _claimed.Add("g-owned");
        if (!ownerTakesTheId) _secrets["g-owned"] = "owner-key";
        var ui = Open();
        ui.LinkAccount();
        _service.PlayerId = "g-owned";
        _service.Pending!(true);
        Host.StepFrames(30);
        Assert.Equal(StringManager.GetString("account_already_linked"), ShownMessage());

        // Cancel keeps everything.
        Answer(false);
        Assert.True(File.Exists(save));
        Assert.Empty(Backend.PlatformLogins);

        // The cancelled attempt leaves the id claimed and the player still a guest, so the same
        // question comes up again, and this time it is accepted.
        ui.LinkAccount();
        _service.Pending!(true);
        Host.StepFrames(30);
        Answer(true);
        Assert.Equal(new[] { "g-owned" }, Backend.PlatformLogins);
        // One login was sent and it carried no secret. The guest's secret belongs to a different
        // account and must not travel with this id, whichever way the server decides.
        Assert.Equal(new string?[] { null }, Backend.SentSecrets);
        if (!ownerTakesTheId)
        {
            // Refused, and said so; the guest is still the account this computer plays with.
            Assert.Equal(StringManager.GetString(OptionUI.ACCOUNT_SWITCH_REFUSED_KEY), ShownMessage());
            Assert.True(File.Exists(save));
            Assert.Equal((LOGIN_TYPE.CUSTOM, "QZT-GUEST"), (ServerManager.LoginType, ServerManager.LoginID));
            Assert.True(Visible(ui._account));
            // Closing the refusal must not end the game, whereas closing the success notice does.
            Answer(true);
            Assert.False(Host.World.Platform.QuitRequested);
            return;
        }
        // The local save holds the guest's progress, so it goes once the other account has been
        // opened.
        Assert.False(File.Exists(save));
        Assert.Equal(StringManager.GetString("account_rollback"), ShownMessage());
        Assert.False(Host.World.Platform.QuitRequested);
        // The game quits only after the player has confirmed the notice.
        Answer(true);
        Assert.True(Host.World.Platform.QuitRequested);
    }

    [Fact]
    public void WithoutAGameServiceToVouchForAnIdNeitherALinkNorASwitchIsTried()
    {
        UsePlatform(RuntimePlatform.LinuxPlayer);
        _claimed.Add("g-owned");
        // The id is set and claimed, so an attempted link or switch would have something to work
        // with. The null Pending shows that the service was not even asked.
        _service.PlayerId = "g-owned";
        Open().LinkAccount();
        Host.StepFrames(30);
        Assert.Null(_service.Pending);
        Assert.False(PopupManager.IsLoading());
        Assert.Null(ShownMessage());
        Assert.Null(_backend);
    }

    [Fact]
    public void LinkingDoesNothingInTheEditor()
    {
        Host.World.Platform.Kind = RuntimePlatform.LinuxEditor;
        Open().LinkAccount();
        Assert.False(PopupManager.IsLoading());
        Assert.Null(_service.Pending);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the player turned down a retry earlier in the run: the game plays offline
    public void BackupUploadsTheProfileAndSaysSoOnlyWhenStored(bool offlineBefore)
    {
        var ui = Open();
        ServerManager._offline = offlineBefore;
        // Reading the property makes the client, and with it the backend, so that the failure
        // below can be set before the first upload.
        _ = ServerManager.Client;
        Backend.UploadFailures = 1;

        ui.BackupNow();
        Assert.True(PopupManager.IsLoading());
        Host.StepFrames(30);
        // The first try does not get through: the retry box, never the word that it was stored.
        Assert.Equal(StringManager.GetString(ServerManager.NETWORK_ERROR_KEY), ShownMessage());
        Answer(true);
        Host.StepFrames(30);
        // One refused upload and one retry, even when the game was already marked offline.
        Assert.Equal(2, Backend.Uploads);
        Assert.False(PopupManager.IsLoading());
        Assert.Equal(StringManager.GetString("backup_success"), ShownMessage());
    }

    [Fact]
    public void ABackupGivenUpIsNotReportedAsStored()
    {
        var ui = Open();
        _ = ServerManager.Client;
        Backend.UploadFailures = 1;
        ui.BackupNow();
        Host.StepFrames(30);
        // Turning the retry down ends the backup: no second upload, no notice, and the loading
        // indicator gone.
        Answer(false);
        Host.StepFrames(30);
        Assert.False(PopupManager.IsLoading());
        Assert.Null(ShownMessage());
        Assert.Equal(1, Backend.Uploads);
    }

    [Fact]
    public void MusicOffStopsItAtOnceAndStaysOffAfterARestart()
    {
        SoundManager.PlayBGM("Sound/bgm_lobby", true, 1f);
        var music = SoundManager._instance!._bgmSource;
        Assert.True(music.IsPlaying);
        var ui = Open();
        // Includes inactive children, so the cell is found whichever state it is in.
        var cell = ui.GameObject.GetComponentsInChildren<OptionCell>(true).Single(c => c._type == OPTION_TYPE.BGM);
        Assert.True(Visible(cell._enable));

        // Clicks at the widget's place on screen instead of calling the handler, so the layout and
        // the button's wiring are tested too.
        var at = cell._enable!.GetComponent<RectTransform>()!.ScreenRect.Center;
        Host.Input.Click(at.X, at.Y); // the on look: music goes off
        Host.StepFrames(3);
        Assert.False(music.IsPlaying);
        Assert.True(Visible(cell._disable));
        Assert.False(Visible(cell._enable));

        // The next start reads the file.
        OptionManager.Reset();
        OptionManager.Initialize();
        Assert.False(OptionManager.GetValue(OPTION_TYPE.BGM));
        // Asking for a track while music is off must stay silent, yet the request is kept, as the
        // clip check at the end shows.
        SoundManager.PlayBGM("Sound/bgm", true, 1f);
        Assert.False(music.IsPlaying);

        cell.Disable(); // the off look: on again, with the track asked for last
        Assert.True(music.IsPlaying);
        Assert.Same(Engine.Resources.Assets.Load<Engine.Audio.AudioClip>("Sound/bgm"), music.Clip);
    }

    /// <summary>
    /// Korean has its own pages; Japanese stands for the languages that fall back to the general
    /// ones.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Korean, GameSettings.TERMS_KR_URL, GameSettings.SUPPORT_KR_URL)]
    [InlineData(SystemLanguage.English, GameSettings.TERMS_URL, GameSettings.SUPPORT_URL)]
    [InlineData(SystemLanguage.Japanese, GameSettings.TERMS_URL, GameSettings.SUPPORT_URL)]
    public void TermsAndSupportFollowTheLanguage(SystemLanguage lang, string terms, string support)
    {
        StringManager.SetLanguage(lang);
        var ui = Open();
        ui.Policy();
        ui.CSCenter();
        ui.Community();
        ui.Moregame();
        // Compares the addresses in the order of the four calls. The community address comes out
        // with a slash added at its end.
        Assert.Equal(new[] { terms, support, GameSettings.COMMUNITY_URL + "/", GameSettings.MORE_GAMES_URL }, Host.World.Platform.OpenedUrls);
    }

    /// <summary>
    /// The rows cover schemes other than the web's, text that is no address, and an empty string.
    /// Each has to be dropped before the platform is asked to open anything.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://files.example.org/x")]
    [InlineData("steam://run/1")]
    [InlineData("not an address")]
    [InlineData("")]
    public void AnAddressThatIsNotAWebPageIsNotOpened(string url)
    {
        GameSettings.CommunityUrl = url;
        Open().Community();
        Assert.Empty(Host.World.Platform.OpenedUrls);
    }

    [Fact]
    public void QuittingFromTheOptionsAsksFirst()
    {
        var ui = Open();
        Assert.True(Visible(ui._quit));
        ui.QuitGame();
        Host.StepFrames(30);
        Assert.Equal(StringManager.GetString("exit_game"), ShownMessage());
        // Cancelling leaves the game running, and it does not count as consent later: the second
        // attempt has to be confirmed anew.
        Answer(false);
        Assert.False(Host.World.Platform.QuitRequested);
        ui.QuitGame();
        Host.StepFrames(30);
        Answer(true);
        Assert.True(Host.World.Platform.QuitRequested);
    }

    [Fact]
    public void OverAPausedStageOnlyTheSettingsAndControlsShow()
    {
        var ui = OptionUI.OpenInPlay()!;
        Host.StepFrames(30);
        Assert.Equal(OptionUI.Page.Settings, ui._page);
        Assert.False(Visible(ui._tabs[0]!.GameObject));
        Assert.False(Visible(ui._pages[0]));
        // Hiding the tab is not enough, since the page can also be asked for in code; the request
        // has to be ignored and Settings kept.
        ui.ShowPage(OptionUI.Page.Options);
        Assert.Equal(OptionUI.Page.Settings, ui._page);
    }
}
