using Ringfire.Engine;

namespace Ringfire.Game;

/// <summary>The lobby between stages; for now only its main panel with the stage, the next bonus and the start button.</summary>
public sealed partial class LobbyScene : Component
{
    public const string SCENE_NAME = "LobbyScene";

    public static LobbyScene? _instance;

    // Awake found no boot; the scene only waits for scene 0 to load.
    private bool _refused;

    public static void Register(World world) => world.Scenes.Register(SCENE_NAME, Build);

    internal static void ResetStatics() => _instance = null;

    private static void Build()
    {
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Engine.Rendering.Camera>();
        cam.ClearColor = new Color(0.03f, 0.045f, 0.07f);
        new GameObject(nameof(LobbyScene)).AddComponent<LobbyScene>();
        LobbyUI.Build();
    }

    protected override void Awake()
    {
        if (!ProjectGlobal.IsInitialized)
        {
            _refused = true;
            SceneManager.LoadScene(0);
            return;
        }
        _instance = this;
        Time.TimeScale = 1f;
    }

    protected override void Start()
    {
        if (_refused) return;
        SoundManager.PlayBGM("Sound/bgm_lobby", true, 1f);
        RunEntryFlow();
    }

    /// <summary>
    /// The online steps of every lobby entry: the server clock, the stage bonus, the cloud copy and the rank.
    /// A server out of reach costs a dismissed retry box at most; play goes on with the device clock.
    /// </summary>
    public void RunEntryFlow()
    {
        PopupManager.EnableLoadingUI();
        ServerManager.LoadTime(() =>
        {
            PopupManager.DisableLoadingUI();
            if (!GameObject.IsAlive(GameObject)) return;
            PayStageBonus();
            ServerManager.SaveData(UserManager.GetDataDictionary(), () =>
            {
                int cleared = UserManager._stage - 1;
                if (cleared >= 1) ServerManager.SendMyRank(ServerManager.STAGE_RANK, cleared, true, null);
            });
        });
    }

    /// <summary>The one-time bonus of the stage just cleared: paid once, then the profile is saved.</summary>
    public static void PayStageBonus()
    {
        if (UserManager._receivedReward || UserManager._stage <= 1) return;
        var bonus = UserManager.GetStageBonus(UserManager._stage - 1);
        if (bonus != null)
        {
            if (bonus._type == REWARD_TYPE.MONEY)
            {
                UserManager.AddMoney(bonus._moneyType, bonus._moneyValue);
                PopupManager.GetMoneyPopup(bonus._moneyType, bonus._moneyValue, null);
            }
            else
            {
                UserManager.AddNewDroneInventory(bonus._droneID);
            }
        }
        UserManager._receivedReward = true;
        UserManager.Save(true);
    }

    protected override void OnDestroy()
    {
        if (_refused) return;
        ResourceManager.ReleaseAll();
        if (_instance == this) _instance = null;
    }
}
