using Ringfire.Engine.Platform;
using Ringfire.Game;

namespace Ringfire.Dev.Previews;

/// <summary>
/// The lobby with a sample profile of a player some stages in, so its screens can be looked at and
/// photographed in the real window: --scene Lobby.Main, .Stocked (a buff in stock, free gems offered), .TimeReward
/// (away 95 minutes), .Buffs, .Missions, .Machines, .Drones, .Options, .Settings, .Controls.
/// The boot runs first, then the real lobby scene opens and runs its entry flow.
/// </summary>
public static class LobbyTestScene
{
    public const string Prefix = "Lobby.";
    public const int SampleStage = 12;

    private static readonly (string Name, Action Prepare, Action? AfterFlow)[] Cases =
    [
        ("Main", () => { }, null),
        ("Stocked", Stocked, null),
        ("TimeReward", () => UserManager._lastSaveTime = ServerManager.GetNetworkTime(true) - 95 * 60, null),
        ("Buffs", () => { }, () => PopupManager.Popup(LobbyUI.BUFF_UI, false)),
        ("Missions", () => { }, () => PopupManager.Popup(LobbyUI.ACHIEVEMENT_UI, false)),
        ("Machines", () => { }, () => LobbyScene.SetMode(LOBBY_MODE.MACHINE)),
        ("Drones", () => { }, () => LobbyScene.SetMode(LOBBY_MODE.WEAPON)),
        ("EmptyHangar", () => UserManager._droneInventory.Clear(), () => LobbyScene.SetMode(LOBBY_MODE.WEAPON)),
        ("Options", () => { }, () => PopupManager.Popup(LobbyUI.OPTION_UI, false)),
        ("Settings", () => { }, () => PopupManager.Popup<OptionUI>(LobbyUI.OPTION_UI, false)?.ShowSettings()),
        ("Controls", () => { }, () => PopupManager.Popup<OptionUI>(LobbyUI.OPTION_UI, false)?.ShowControls()),
        ("Link", () => { }, () => PopupManager.Popup<OptionUI>(LobbyUI.OPTION_UI, false)?.Community()),
    ];

    public static void Register(World world)
    {
        foreach (var (name, prepare, after) in Cases)
            world.Scenes.Register(Prefix + name, () => Build(prepare, after));
    }

    private static void Build(Action prepare, Action? afterFlow)
    {
        ProjectGlobal.Initialize();
        StringManager.SetLanguage(SystemLanguage.English);
        SampleProfile();
        prepare();
        var director = new GameObject("LobbyDirector");
        GameObject.DontDestroyOnLoad(director);
        director.AddComponent<Director>()._afterFlow = afterFlow;
    }

    // Stage 12 with coins, gems and parts to spend, four drones mounted and missions under way.
    private static void SampleProfile()
    {
        UserManager.Initialize();
        UserManager.SetDefaultData();
        UserManager._stage = SampleStage;
        UserManager.SetMoney(MONEY_TYPE.COIN, 12345);
        UserManager.SetMoney(MONEY_TYPE.GEM, 85);
        UserManager.SetMoney(MONEY_TYPE.PARTS, 14);
        UserManager._droneSlotCount = 4;
        string[] drones = ["D_03", "D_01", "D_05", "D_09"];
        for (int i = 0; i < drones.Length; i++)
            UserManager.SetDroneSlot(i, new UserDroneData(DataManager.GetDroneData(drones[i]), 3, false));
        UserManager._shopAdRefreshTime = UserManager.GetServerDayStart();
        UserManager._review = true;
        UserManager._shopAdCount = 10; // the free gems are used up today, the free drone is offered
        UserManager.AddUserAchievementData(ACHIEVEMENT.STAGE, 11);
        UserManager.AddUserAchievementData(ACHIEVEMENT.KILL, 230);
        UserManager.AddUserAchievementData(ACHIEVEMENT.UPGRADE, 4);
        UserManager.AddUserAchievementData(ACHIEVEMENT.INGAME_ITEM, 12);
        UserManager.AddUserAchievementData(ACHIEVEMENT.REVIVE, 1);
    }

    // Two stages of the gem buff left; the free drones are used up today and the free gems are ready.
    private static void Stocked()
    {
        UserManager._buffType = BUFF_TYPE.GEM;
        UserManager._buffCount = 2;
        UserManager._shopAdCount = 0;
        UserManager._shopDroneAdCount = 0;
        UserManager._shopAdTime = 0;
    }

    /// <summary>Opens the lobby on the first frame, and a screen over it once the entry flow is through.</summary>
    public sealed class Director : Component
    {
        internal Action? _afterFlow;
        private bool _opened;

        protected override void Start() => SceneManager.LoadScene(LobbyScene.SCENE_NAME);

        protected override void Update()
        {
            if (_opened || _afterFlow == null || LobbyScene._instance is not { _flow: LOBBY_FLOW.END }) return;
            _opened = true;
            _afterFlow();
        }
    }
}
