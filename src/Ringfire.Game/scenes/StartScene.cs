using System.Collections;
using System.Numerics;
using Ringfire.Engine.Platform;
using Ringfire.Engine.Resources;
using Ringfire.Engine.UI;

namespace Ringfire.Game.Scenes;

/// <summary>
/// The start scene: runs the boot, decides which account the device plays with, signs in, reconciles the
/// cloud copy of the profile with the one on the device, names a player who has no name, warms the pools
/// and opens the lobby. Every step goes on from the answer of the one before.
/// </summary>
public sealed class StartScene : Component
{
    public const string SCENE_NAME = "StartScene";
    public const string TITLE_UI = "UI/TitleUI";
    public const string GDPR_UI = "UI/GDPRUI";
    public const string ASK_GUEST_KEY = "ask_guest";
    public const string OTHER_ACCOUNT_KEY = "other_account";
    public const string OTHER_ACCOUNT_ERROR_KEY = "other_account_error";
    public const string LOGIN_KEY_REFUSED_KEY = "login_key_refused";
    public const string VERSION_PREFIX = "Ver. ";
    public const float CACHE_RELEASE_SECONDS = 0.1f;
    public const float LOBBY_DELAY_SECONDS = 1f;

    /// <summary>The pools warmed before the lobby, in this order.</summary>
    public static readonly IReadOnlyList<string> CACHE_FOLDERS = new[] { "Enemy", "Drone", "FX", "FX/Explosions", "FX/Missiles", "FX/Muzzleflash" };

    public GameObject? _menu;
    public GameObject? _loading;
    public Text? _version;
    public GameObject? _loginButton;

    public static StartScene? _instance;

    public static void Register(World world) => world.Scenes.Register(SCENE_NAME, Build);

    internal static void ResetStatics()
    {
        _instance = null;
    }

    /// <summary>True where the platform has a game service to sign in with.</summary>
    public static bool HasGameService => Application.Platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    // The title screen sits over the arena seen from high above, the camera drifting slowly round it.
    private static void Build()
    {
        var light = new GameObject("Light");
        light.Transform.Rotation = Mathf.Euler(55f, -35f, 0f);
        light.AddComponent<Engine.Rendering.Light>().Intensity = 1.05f;
        Assets.Instantiate(Content.Combat.CombatTemplates.ARENA);
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Engine.Rendering.Camera>();
        cam.FieldOfView = 50f;
        cam.ClearColor = new Color(0.02f, 0.025f, 0.04f);
        cam.GameObject.AddComponent<TitleCameraDrift>();
        new GameObject(nameof(StartScene)).AddComponent<StartScene>();
    }

    protected override void Awake()
    {
        _instance = this;
        if (!ProjectGlobal.Boot()) return; // the quit is under way: no sign-in, nothing read or written
        Time.TimeScale = 1f;
        var layout = Assets.Instantiate(TITLE_UI);
        var title = layout?.GetComponent<TitleUI>();
        if (title != null)
        {
            title.Bind(this);
            _menu = title._menu;
            _loading = title._loading;
            _version = title._version;
            _loginButton = title._loginButton;
        }
        if (_version != null) _version.Value = VERSION_PREFIX + Application.Version;
        // Without a game service the button could only fail every time.
        title?.ShowLogin(HasGameService);
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    // ---- first launch decision -------------------------------------------------------------------------

    protected override void Start()
    {
        if (ProjectGlobal.HasFailed) return;
        ShowLoading();
        if (ServerManager.LoadAccount())
        {
            if (ServerManager._loginType == LOGIN_TYPE.SOCIAL) LoginSocial(true);
            else LoginOnlineAuto();
            return;
        }
        if (!StringManager.IsGDPR())
        {
            LoginSocial(false);
            return;
        }
        var consent = PopupManager.Popup<GDPRUI>(GDPR_UI, true);
        if (consent == null)
        {
            // No consent screen to ask with: the choice stays with the player on the menu.
            MenuEnable();
            return;
        }
        consent.Initialize(ok =>
        {
            if (ok) LoginSocial(false);
        });
    }

    // ---- platform sign-in ------------------------------------------------------------------------------

    public void LoginSocial(bool local)
    {
        // The options screen reads this one flag: its account-link section stays hidden for the run.
        OptionUI._clickedIOSLogin = true;
        // The platform's game service answers (signed in, platform player id); the desktop has none and
        // answers "not signed in" at once.
        PlatformManager.Social.Login((signedIn, id) =>
        {
            if (!Alive) return;
            if (!signedIn)
            {
                if (local)
                {
                    // The stored platform account is of no use any more; the next launch starts afresh.
                    ServerManager._userID = "";
                    ServerManager._loginType = LOGIN_TYPE.NONE;
                    ServerManager.SaveAccount();
                }
                MenuEnable();
                return;
            }
            ServerManager.ManualLogin(LOGIN_TYPE.SOCIAL, id, true, ok =>
            {
                if (!Alive) return;
                // Signed in to the platform but not to the backend: play on with what the device has.
                if (!ok) PlayOffline();
                else LoadCloud();
            });
        });
    }

    // ---- menu ------------------------------------------------------------------------------------------

    /// <summary>The platform sign-in button.</summary>
    public void Login()
    {
        ShowLoading();
        LoginSocial(false);
    }

    /// <summary>The guest button: asks first; Cancel leaves the menu as it was.</summary>
    public void Guest() => PopupManager.OKCancelPopup(ASK_GUEST_KEY, ok =>
    {
        if (ok && Alive) GuestStart();
    });

    public void GuestStart()
    {
        ShowLoading();
        ServerManager.ManualLogin(LOGIN_TYPE.CUSTOM, "", true, ok =>
        {
            if (!Alive) return;
            if (!ok)
            {
                // The server is out of reach: play offline; the next launch offers the menu again.
                PlayOffline();
                return;
            }
            // A new guest account has no cloud copy. Progress already on the device (every player of a build
            // without accounts) carries over to it instead of being replaced by a fresh profile.
            if (UserManager.Load() && UserManager._machineList.Count > 0)
            {
                Log.Info("guest start : the local save carries over");
                UserManager._userID = ServerManager._userID;
            }
            else
            {
                UserManager.Initialize();
                UserManager.SetDefaultData();
            }
            UserManager.Save(false);
            // A new account has no cloud copy to keep: what the device has is the account's now.
            UserManager.ClearCloudPending();
            StartGame();
        });
    }

    public void MenuEnable()
    {
        _menu?.SetActive(true);
        _loading?.SetActive(false);
    }

    // ---- automatic login and the cloud copy ------------------------------------------------------------

    public void LoginOnlineAuto() => ServerManager.AutoLogin(ok =>
    {
        if (!Alive) return;
        if (ok)
        {
            LoadCloud();
            return;
        }
        switch (ServerManager._lastLoginError)
        {
            case Backend.Contracts.BackendErrorCodes.AccountNotFound:
                // This backend does not know the stored account (another backend's, or its database is
                // new): the title menu, where a guest start makes an account here and keeps the save.
                ServerManager.MarkStoredAccountRefused();
                MenuEnable();
                return;
            case Backend.Contracts.BackendErrorCodes.InvalidUsernameOrPassword:
                ServerManager.MarkStoredAccountRefused();
                PopupManager.OKPopup(LOGIN_KEY_REFUSED_KEY, _ =>
                {
                    if (Alive) MenuEnable();
                });
                return;
        }
        // A login that failed plays on with the save on the device; a fresh profile here would be written
        // over that save by the first save of the run.
        PlayOffline();
    });

    private void LoadCloud() => ServerManager.LoadData(ok =>
    {
        if (!Alive) return;
        // Without the cloud copy there is nothing to reconcile: the device's own save is the one to play.
        if (!ok) PlayOffline();
        else CheckLocalUserID();
    });

    /// <summary>The profile in memory is the cloud copy now; is the save on the device this account's?</summary>
    public void CheckLocalUserID()
    {
        string id = UserManager.GetLocalUserID();
        // An account whose uploads never went through has an empty cloud copy; its own save on the device
        // is still its own, not another account's.
        if (id.Length == 0 || id == UserManager._userID || id == ServerManager._userID)
        {
            CheckLocalSaveTime();
            return;
        }
        PopupManager.OKCancelPopup(OTHER_ACCOUNT_KEY, ok =>
        {
            if (!Alive) return;
            if (ok)
            {
                UserManager.Save(false);
                UserManager.ClearCloudPending();
                StartGame();
                return;
            }
            PopupManager.OKPopup(OTHER_ACCOUNT_ERROR_KEY, _ => Application.Quit());
        });
    }

    /// <summary>The newer copy wins; equal times keep the device's. A device profile begun without a save
    /// in a run that could not reach the cloud does not win by its time alone (the player may be asked).</summary>
    public void CheckLocalSaveTime() => ServerManager.ReconcileCopies(_ =>
    {
        if (Alive) StartGame();
    });

    /// <summary>
    /// No backend answer to go on: the save on the device if it reads, else a new profile. Either way the
    /// device has not seen the cloud copy, and is marked so until a later sign-in reconciles the two: no
    /// upload goes over the cloud copy before that.
    /// </summary>
    private void PlayOffline()
    {
        bool loaded = UserManager.Load();
        if (!loaded)
        {
            UserManager.Initialize();
            UserManager.SetDefaultData();
        }
        UserManager.MarkCloudPending(fromScratch: !loaded);
        Log.Info("playing offline");
        StartGame();
    }

    // ---- into the lobby --------------------------------------------------------------------------------

    public void StartGame()
    {
        if (UserManager._machineList.Count == 0)
        {
            UserManager.SetDefaultData();
            UserManager.Save(false);
        }
        ShowLoading();
        LoadLobby();
    }

    public void LoadLobby()
    {
        // Offline there is no account to name; the name is made at a later start that signs in.
        if (string.IsNullOrEmpty(ServerManager._displayName) && ServerManager.IsSignedIn)
        {
            ServerManager.UpdateDisplayName(ServerManager.MakeRandomName(), _ =>
            {
                if (Alive) LoadLobbyProcess();
            });
            return;
        }
        LoadLobbyProcess();
    }

    public void LoadLobbyProcess() => StartCoroutine(LoadLobbyRoutine());

    private IEnumerator LoadLobbyRoutine()
    {
        yield return null;
        foreach (var folder in CACHE_FOLDERS) CacheObject(folder);
        yield return new WaitForSeconds(LOBBY_DELAY_SECONDS);
        SceneManager.LoadScene(LobbyScene.SCENE_NAME);
    }

    /// <summary>Makes one of every template under the folder and hands it back to its pool shortly after.</summary>
    public static void CacheObject(string folder)
    {
        var catalog = World.Current.Catalog;
        foreach (var path in catalog.List(folder))
        {
            if (!catalog.HasTemplate(path)) continue;
            var go = ResourceManager.Load(path);
            if (go != null) ResourceManager.ReleaseAtTime(go, CACHE_RELEASE_SECONDS);
        }
    }

    // ---- every frame -----------------------------------------------------------------------------------

    protected override void Update()
    {
        if (!Engine.Input.Input.BackReleased || PopupManager.IsLoading()) return;
        if (!PopupManager.Back()) Application.Quit();
    }

    private void ShowLoading()
    {
        _menu?.SetActive(false);
        _loading?.SetActive(true);
    }

    // An answer that arrives after the scene was left has nothing to continue.
    private bool Alive => GameObject.IsAlive(GameObject);
}

/// <summary>The start scene's layout: the title screen's sign-in menu, the loading spinner and the version.</summary>
public sealed class TitleUI : Component
{
    public GameObject? _menu;
    public GameObject? _loading;
    public Text? _version;
    public GameObject? _loginButton;
    public Button? _login;
    public Button? _guest;

    private StartScene? _scene;

    /// <summary>Points the menu's buttons at the scene that runs the sign-in.</summary>
    public void Bind(StartScene scene)
    {
        _scene = scene;
        _menu?.SetActive(false);
        _loading?.SetActive(false);
    }

    /// <summary>Shows or hides the platform sign-in; the guest choice alone sits where the pair was centred.</summary>
    public void ShowLogin(bool show)
    {
        _loginButton?.SetActive(show);
        var rect = _guest?.GetComponent<RectTransform>();
        if (rect != null) rect.AnchoredPosition = new Vector2(0f, show ? -52f : 0f);
    }

    public void OnClickLogin() => _scene?.Login();

    public void OnClickGuest() => _scene?.Guest();
}

/// <summary>Circles the camera slowly over the arena behind the title screen.</summary>
[LookOnly]
public sealed class TitleCameraDrift : Component
{
    public const float DEGREES_PER_SECOND = 4f;
    public const float RADIUS = 30f;
    public const float HEIGHT = 36f;

    private float _angle = 30f;

    protected override void OnEnable() => Place();

    protected override void Update()
    {
        _angle = (_angle + DEGREES_PER_SECOND * Time.UnscaledDeltaTime) % 360f;
        Place();
    }

    private void Place()
    {
        float a = _angle * MathF.PI / 180f;
        Transform.Position = new Vector3(MathF.Sin(a) * RADIUS, HEIGHT, MathF.Cos(a) * RADIUS);
        Transform.LookAt(Vector3.Zero);
    }
}
