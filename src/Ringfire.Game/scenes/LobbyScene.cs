using System.Numerics;
using Ringfire.Engine.Platform;

namespace Ringfire.Game.Scenes;

/// <summary>
/// The hangar between stages. On opening it runs the entry flow — server clock, reward for time away,
/// bonus of the stage just cleared, cloud save, leaderboard — and only then lets the player act; afterwards
/// it switches the four modes (main panel, machine change, drone hangar, shop) and the 3D view behind them.
/// </summary>
public sealed partial class LobbyScene : Component
{
    public const string SCENE_NAME = "LobbyScene";
    public const string BGM = "Sound/bgm_lobby";
    public const string TIME_REWARD_UI = "UI/TimeRewardUI";
    public const string GET_DRONE_UI = "UI/GetDroneUI";
    public const string REVIEW_UI = "UI/ReviewUI";
    public const string RANK_BOARD = "stage_rank";
    public const string EXIT_KEY = "exit_game";

    /// <summary>Away this long or longer, the player is offered the time reward (11 minutes).</summary>
    public const long TIME_REWARD_SECONDS = 660;

    /// <summary>Back from the background after this long, the entry flow runs again (30 minutes).</summary>
    public const long REFRESH_SECONDS = 1800;

    /// <summary>The rating request comes once the player is past this stage.</summary>
    public const int REVIEW_AFTER_STAGE = 10;

    public static LobbyScene? _instance;

    /// <summary>The time-away reward is offered at most once per run of the app.</summary>
    public static bool _checkedTimeReward;

    public TopUI? _topUI;
    public GameObject? _lobbyUI;
    public GameObject? _changeUI;
    public GameObject? _weaponUI;
    public GameObject? _shopUI;
    public GameObject? _defaultView;
    public GameObject? _previewAllView;
    public GameObject? _previewMachineView;
    public GameObject? _previewDroneView;
    public GameObject? _player;
    public LOBBY_FLOW _flow = LOBBY_FLOW.START;
    public LOBBY_MODE _mode = LOBBY_MODE.NONE;

    /// <summary>This visit's draw between the two free offers when both are open: the drone, or the gems; none yet.</summary>
    public bool? _freeOfferDrone;
    public LOBBY_VIEW _view = LOBBY_VIEW.NONE;

    /// <summary>True once the entry flow has run to its end and the lobby is the player's.</summary>
    public bool _entryDone => _flow == LOBBY_FLOW.END;

    // The profile's save time as the entry flow found it.
    private long _awaySince;

    public static void Register(World world) => GameEntry.RegisterAfterBoot(world, SCENE_NAME, Build);

    internal static void ResetStatics()
    {
        _instance = null;
        _checkedTimeReward = false;
    }

    protected override void Awake()
    {
        _instance = this;
        Time.TimeScale = 1f;
    }

    protected override void Start()
    {
        ServerManager.ProfileReplaced += OnProfileReplaced;
        SoundManager.PlayBGM(BGM, true, 1f);
        SetMode(LOBBY_MODE.NONE);
        SetFlow(LOBBY_FLOW.START);
    }

    protected override void OnDestroy()
    {
        ServerManager.ProfileReplaced -= OnProfileReplaced;
        ResourceManager.ReleaseAll();
        if (_instance == this) _instance = null;
    }

    // ---- entry flow -------------------------------------------------------------------------------------

    /// <summary>Runs one step of the entry flow; steps that wait for an answer continue from its callback.</summary>
    public void SetFlow(LOBBY_FLOW flow)
    {
        _flow = flow;
        switch (flow)
        {
            case LOBBY_FLOW.START:
                // The daily shop reset below saves, and a save stamps the time: the time away is measured
                // from the save before it.
                _awaySince = UserManager._lastSaveTime;
                PopupManager.EnableLoadingUI();
                LoadServerTime(() =>
                {
                    if (!IsCurrent()) return;
                    CheckShopAd();
                    SetFlow(_checkedTimeReward ? LOBBY_FLOW.REWARD : LOBBY_FLOW.TIME);
                });
                break;
            case LOBBY_FLOW.TIME:
                _checkedTimeReward = true;
                if (OfferTimeReward()) return;
                SetFlow(LOBBY_FLOW.REWARD);
                break;
            case LOBBY_FLOW.REWARD:
                if (PayStageBonus()) return;
                SetFlow(LOBBY_FLOW.SAVE);
                break;
            case LOBBY_FLOW.SAVE:
                SaveCloud(() =>
                {
                    if (IsCurrent()) SetFlow(LOBBY_FLOW.RANK);
                });
                break;
            case LOBBY_FLOW.RANK:
                if (UserManager._stage > 1)
                {
                    PopupManager.EnableLoadingUI();
                    SendRank(UserManager._stage - 1, () =>
                    {
                        if (IsCurrent()) SetFlow(LOBBY_FLOW.END);
                    });
                }
                else
                {
                    SetFlow(LOBBY_FLOW.END);
                }
                break;
            case LOBBY_FLOW.END:
                FinishFlow();
                break;
            default:
                // REVIEW and MISSION have no step of their own.
                break;
        }
    }

    // A callback that arrives after the player left the lobby must not run its next step.
    private bool IsCurrent() => !_reloading && _instance == this && GameObject.IsAlive(GameObject);

    // The cloud copy took the place of the profile on show: the lobby opens again over it.
    private bool _reloading;

    private void OnProfileReplaced()
    {
        if (_reloading) return;
        _reloading = true;
        Log.Info("the cloud copy replaced the profile : the lobby opens again");
        SceneManager.LoadScene(SCENE_NAME);
    }

    /// <summary>Minutes away since the given save time, whole and rounded down, when the time reward is due; 0 when it is not.</summary>
    public static int GetAwayMinutes(long last)
    {
        if (last <= 0) return 0;
        long away = ServerManager.GetNetworkTime(false) - last;
        return away >= TIME_REWARD_SECONDS ? (int)Math.Min(away / 60, int.MaxValue) : 0;
    }

    private bool OfferTimeReward()
    {
        int minutes = GetAwayMinutes(_awaySince);
        if (minutes <= 0) return false;
        var ui = PopupManager.Popup<TimeRewardUI>(TIME_REWARD_UI, true);
        if (ui == null) return false;
        ui.Initialize(minutes, _ =>
        {
            if (IsCurrent()) SetFlow(LOBBY_FLOW.REWARD);
        });
        return true;
    }

    /// <summary>
    /// Pays the one-time bonus of the stage just cleared and shows it; true when a popup now holds the flow.
    /// The bonus is in the profile (and saved) before its popup shows.
    /// </summary>
    private bool PayStageBonus()
    {
        if (UserManager._receivedReward || UserManager._stage <= 1) return false;
        var bonus = UserManager.GetStageBonus(UserManager._stage - 1);
        bool shown = false;
        if (bonus != null && bonus._type == REWARD_TYPE.MONEY)
        {
            UserManager.AddMoney(bonus._moneyType, bonus._moneyValue);
            UserManager._receivedReward = true;
            UserManager.Save(true);
            shown = ShowMoneyBonus(bonus);
        }
        else if (bonus != null)
        {
            var drone = UserManager.AddNewDroneInventory(bonus._droneID);
            UserManager._receivedReward = true;
            UserManager.Save(true);
            var ui = PopupManager.Popup<GetDroneUI>(GET_DRONE_UI, true);
            if (ui != null)
            {
                ui.Initialize(drone, _ =>
                {
                    if (IsCurrent()) SetFlow(LOBBY_FLOW.SAVE);
                });
                shown = true;
            }
        }
        else
        {
            // No drone to draw for this stage: nothing to pay, but the stage's turn is over.
            UserManager._receivedReward = true;
            UserManager.Save(true);
        }
        return shown;
    }

    private bool ShowMoneyBonus(RewardData bonus)
    {
        // Without its template the notice cannot show, and then nothing would ever continue the flow. The
        // box itself tells: the same pooled notice may just have closed and been handed out again, which
        // leaves the count of open popups as it was.
        var box = PopupManager.GetMoneyPopup(bonus._moneyType, bonus._moneyValue, _ =>
        {
            if (IsCurrent()) SetFlow(LOBBY_FLOW.SAVE);
        });
        return box != null;
    }

    private void FinishFlow()
    {
        PopupManager.DisableLoadingUI();
        TopUI.CheckDroneNewIcon();
        if (!UserManager._review && UserManager._stage > REVIEW_AFTER_STAGE)
        {
            PopupManager.Popup<OkCancelUI>(REVIEW_UI, false)?.Initialize("", ok =>
            {
                if (ok) Util.ReviewPopup();
            });
            UserManager._review = true;
            UserManager.Save(true);
        }
        RefreshLocalNotification();
        ShowOfferwallNotice();
    }

    // ---- modes and views --------------------------------------------------------------------------------

    /// <summary>Shows one panel and its tab, and the 3D view that goes with it.</summary>
    public static void SetMode(LOBBY_MODE mode)
    {
        var lobby = _instance;
        if (lobby == null) return;
        Log.Info("setmode : " + mode);
        lobby._mode = mode;
        lobby._topUI?.SetTab(mode);
        // Focus on Battle!, which this panel hides, starts over from the screen's first control rather than
        // jumping to whatever lies nearest that spot.
        var focused = lobby.GameObject.World.Ui.FocusedSelectable;
        if (mode != LOBBY_MODE.NONE && focused != null && focused == LobbyUI._instance?._startButton) lobby.GameObject.World.Ui.SetFocus(null);
        lobby._lobbyUI?.SetActive(mode == LOBBY_MODE.NONE);
        lobby._changeUI?.SetActive(mode == LOBBY_MODE.MACHINE);
        lobby._weaponUI?.SetActive(mode == LOBBY_MODE.WEAPON);
        lobby._shopUI?.SetActive(mode == LOBBY_MODE.SHOP);
        lobby.SetView(mode switch
        {
            LOBBY_MODE.MACHINE => LOBBY_VIEW.PREVIEW_MACHINE,
            LOBBY_MODE.WEAPON => LOBBY_VIEW.PREVIEW_MACHINE_SLOT,
            _ => LOBBY_VIEW.NONE,
        });
    }

    public void SetView(LOBBY_VIEW view)
    {
        _view = view;
        _defaultView?.SetActive(view == LOBBY_VIEW.NONE);
        _previewMachineView?.SetActive(view == LOBBY_VIEW.PREVIEW_MACHINE);
        _previewAllView?.SetActive(view == LOBBY_VIEW.PREVIEW_MACHINE_SLOT);
        _previewDroneView?.SetActive(view == LOBBY_VIEW.PREVIEW_DRONE);
        switch (view)
        {
            case LOBBY_VIEW.NONE:
                ShowDefaultMachine();
                break;
            case LOBBY_VIEW.PREVIEW_MACHINE:
                ShowPreview(_previewMachineView, enableDrone: false, UNIT_STATUS.MOVE, UNIT_STATUS.READY);
                break;
            case LOBBY_VIEW.PREVIEW_MACHINE_SLOT:
                ShowPreview(_previewAllView, enableDrone: true, UNIT_STATUS.READY, UNIT_STATUS.MOVE);
                break;
            default:
                // PREVIEW_DRONE: the caller fills the view.
                break;
        }
    }

    // The machine as in play, its drones idling on their ring.
    private void ShowDefaultMachine()
    {
        if (_player != null) ResourceManager.Release(_player);
        _player = null;
        if (_defaultView == null) return;
        string id = UserManager._mountedMachineID;
        _player = ResourceManager.Load(PreviewMachine.FIGHTER_PATH + id, _defaultView.Transform, Vector3.Zero);
        if (_player == null) return;
        _player.Transform.LocalRotation = Quaternion.Identity;
        var machine = _player.GetComponent<Player>();
        if (machine == null) return;
        machine.Initialize(id);
        machine.SetDroneStatus(UNIT_STATUS.READY);
    }

    /// <summary>The machine currently shown in the main view, if any.</summary>
    public static Player? GetDefaultPlayer() => _instance?._player?.GetComponent<Player>();

    /// <summary>Switches to the drone hangar; with a drone, opens its page there.</summary>
    public static void SelectDrone(UserDroneData? data)
    {
        SetMode(LOBBY_MODE.WEAPON);
        if (data != null) SelectDroneInHangar(data);
    }

    /// <summary>Shows one drone in the drone view.</summary>
    public static void PreviewDrone(UserDroneData? data)
    {
        var lobby = _instance;
        if (lobby == null) return;
        lobby.SetView(LOBBY_VIEW.PREVIEW_DRONE);
        if (data != null) ShowDroneInView(lobby._previewDroneView, data);
    }

    // ---- daily counters ---------------------------------------------------------------------------------

    /// <summary>Refills the shop's daily advertisement offers once per server-clock day.</summary>
    public static void CheckShopAd() => UserManager.CheckShopAd();

    // ---- back key, pause and resume ---------------------------------------------------------------------

    protected override void Update()
    {
        if (_flow != LOBBY_FLOW.END) return;
        if (!Engine.Input.Input.BackPressed) return;
        if (PopupManager.Back()) return;
        // Back from the machine, drone and shop tabs goes to Base; only Base asks whether to quit.
        if (_mode != LOBBY_MODE.NONE)
        {
            SetMode(LOBBY_MODE.NONE);
            return;
        }
        PopupManager.OKCancelPopup(EXIT_KEY, ok =>
        {
            if (ok) Application.Quit();
        });
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            UserManager.Save(true);
            return;
        }
        if (Application.InternetReachability == NetworkReachability.NotReachable) return;
        if (!ProjectGlobal.IsInitialized || PopupManager.IsLoading() || _flow != LOBBY_FLOW.END) return;
        long now = ServerManager.GetNetworkTime(true);
        long last = UserManager._lastSaveTime;
        if (now - last < REFRESH_SECONDS) return;
        Log.Info(string.Format("time refresh {0} : {1}", now, last));
        PopupManager.EnableLoadingUI();
        LoadServerTime(() =>
        {
            if (!IsCurrent()) return;
            PopupManager.DisableLoadingUI();
            SetMode(LOBBY_MODE.NONE);
            SetFlow(LOBBY_FLOW.START);
        });
    }
}
