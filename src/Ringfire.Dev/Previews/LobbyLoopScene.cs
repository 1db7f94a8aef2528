using Ringfire.Engine.Input;
using Ringfire.Engine.Platform;
using Ringfire.Engine.UI;
using Ringfire.Game;

namespace Ringfire.Dev.Previews;

/// <summary>
/// The loop a player plays, in the real window, for the loop window test: --scene Lobby.Loop. The bot pilot
/// flies stage 1 with a machine a few upgrades in; then a director presses the buttons a player would —
/// collect on the result, OK on the lobby's bonus popup, the machine tab, the next POWER level, the next
/// machine bought with gems and mounted, back to the base and start — by clicking where they are drawn. Each step is logged ("loop : ...") and photographed
/// into the data folder (loop-*.png); the program quits once the next stage runs.
/// </summary>
public static class LobbyLoopScene
{
    public const string NAME = "Lobby.Loop";
    public const string LOG = "loop : ";

    public static void Register(World world) => world.Scenes.Register(NAME, Build);

    private static void Build()
    {
        ProjectGlobal.Initialize();
        StringManager.SetLanguage(SystemLanguage.English);
        UserManager.Initialize();
        UserManager.SetDefaultData();
        // Stage 1 with the machine raised a little and two drones: enough for the bot to clear it.
        UserManager.AddUpgrade(UPGRADE_TYPE.POWER, 9);
        UserManager.AddUpgrade(UPGRADE_TYPE.HP, 9);
        UserManager.SetDroneSlot(0, new UserDroneData(DataManager.GetDroneData("D_06"), 5, false));
        UserManager.SetDroneSlot(1, new UserDroneData(DataManager.GetDroneData("D_01"), 5, false));
        UserManager.SetMoney(MONEY_TYPE.COIN, 1000);
        // The second machine is still stage-locked at stage 2: enough gems to buy it early.
        UserManager.SetMoney(MONEY_TYPE.GEM, 150);
        UserManager._review = true;
        UserManager._shopAdRefreshTime = UserManager.GetServerDayStart();

        var world = World.Current;
        var clicks = new ScriptedInputSource();
        world.Input.Source = new BotInputSource(new BotPilot(), clicks);
        var director = new GameObject("LoopDirector");
        GameObject.DontDestroyOnLoad(director);
        director.AddComponent<Director>()._clicks = clicks;
    }

    private enum Step { Play, Result, Bonus, BonusOk, Lobby, Tab, Machine, Upgraded, Page, Buy, Confirm, Mount, Mounted, Base, Next, Done }

    public sealed class Director : Component
    {
        internal ScriptedInputSource _clicks = null!;
        private Step _step;
        private float _wait;
        private int _power;

        protected override void Start()
        {
            Log.Info(LOG + "start");
            SceneManager.LoadScene(PlayScene.SCENE_NAME);
        }

        protected override void Update()
        {
            // Each step waits a little, unscaled, so fades end and the screen is photographed at rest.
            if (_wait > 0f)
            {
                _wait -= Time.UnscaledDeltaTime;
                return;
            }
            switch (_step)
            {
                case Step.Play:
                    var result = Shown<ResultUI>();
                    if (result == null || result._group is { Alpha: < 1f }) return;
                    Log.Info(LOG + "result " + (result.IsClear ? "clear" : "fail") + " coins " + result.GetReward());
                    Shot("loop-result.png");
                    Next(Step.Result, 0.5f);
                    break;
                case Step.Result:
                    if (Press(Shown<ResultUI>(), "CollectButton")) Next(Step.Bonus, 1f);
                    break;
                case Step.Bonus:
                    var bonus = Shown<GetDroneUI>();
                    if (bonus == null || LobbyScene._instance == null || bonus._group is { Alpha: < 1f }) return;
                    Log.Info(LOG + "bonus " + (bonus._data?.ID ?? "?") + " stage " + UserManager._stage);
                    Shot("loop-bonus.png");
                    Next(Step.BonusOk, 0.3f);
                    break;
                case Step.BonusOk:
                    if (Press(Shown<GetDroneUI>(), "OkButton")) Next(Step.Lobby, 1f);
                    break;
                case Step.Lobby:
                    if (LobbyScene._instance is not { _entryDone: true }) return;
                    Log.Info(LOG + "lobby coins " + UserManager.GetMoney(MONEY_TYPE.COIN));
                    Shot("loop-lobby.png");
                    Next(Step.Tab, 0.3f);
                    break;
                case Step.Tab:
                    if (Press(TopUI._instance, "MachineTab")) Next(Step.Machine, 1f);
                    break;
                case Step.Machine:
                    _power = UserManager.GetUpgrade(UPGRADE_TYPE.POWER);
                    var cell = FindCell(UPGRADE_TYPE.POWER);
                    if (cell?._upgrade == null) return;
                    if (Press(cell._upgrade, null)) Next(Step.Upgraded, 0.6f);
                    break;
                case Step.Upgraded:
                    Log.Info(LOG + "power " + _power + " -> " + UserManager.GetUpgrade(UPGRADE_TYPE.POWER) + " coins " + UserManager.GetMoney(MONEY_TYPE.COIN));
                    Shot("loop-machine.png");
                    Next(Step.Page, 0.3f);
                    break;
                case Step.Page:
                    if (Press(Shown<ChangeUI>(), "NextButton")) Next(Step.Buy, 0.6f);
                    break;
                case Step.Buy:
                    if (Press(Shown<ChangeUI>(), "BuyGemButton")) Next(Step.Confirm, 0.6f);
                    break;
                case Step.Confirm:
                    if (Press(Shown<OkCancelUI>(), "OkButton")) Next(Step.Mount, 0.6f);
                    break;
                case Step.Mount:
                    if (Press(Shown<ChangeUI>(), "MountButton")) Next(Step.Mounted, 0.6f);
                    break;
                case Step.Mounted:
                    Log.Info(LOG + "machine " + UserManager._mountedMachineID + " mounted gems " + UserManager.GetMoney(MONEY_TYPE.GEM));
                    Shot("loop-change.png");
                    if (Press(TopUI._instance, "LobbyTab")) Next(Step.Base, 1f);
                    break;
                case Step.Base:
                    if (Press(LobbyUI._instance, "StartButton")) Next(Step.Next, 1f);
                    break;
                case Step.Next:
                    if (PlayScene._instance is not { _playing: true }) return;
                    Log.Info(LOG + "next stage " + UserManager._stage + " running with " + (PlayScene.GetPlayer()?._data?._id ?? "?"));
                    Shot("loop-next.png");
                    Next(Step.Done, 0.3f);
                    break;
                case Step.Done:
                    Application.Quit();
                    break;
            }
        }

        private void Next(Step step, float waitSeconds)
        {
            _step = step;
            _wait = waitSeconds;
        }

        private static void Shot(string name) =>
            World.Current.Platform.ScreenshotRequest = Path.Combine(Application.PersistentDataPath, name);

        private static T? Shown<T>() where T : Component => GameObject.FindObjectOfType<T>();

        private static UpgradeCell? FindCell(UPGRADE_TYPE type)
        {
            var panel = GameObject.FindObjectOfType<ChangeUI>();
            if (panel == null) return null;
            foreach (var c in panel.GameObject.GetComponentsInChildren<UpgradeCell>())
                if (c._type == type) return c;
            return null;
        }

        // Clicks the named button under root (or root itself) where it is drawn, as the pointer would.
        private bool Press(Component? root, string? name) => root != null && Press(root.GameObject, name);

        private bool Press(GameObject root, string? name)
        {
            foreach (var button in root.GetComponentsInChildren<Button>())
            {
                if (name != null && button.GameObject.Name != name) continue;
                if (!button.GameObject.ActiveInHierarchy || !button.IsInteractable()) continue;
                var at = button.GetComponent<RectTransform>()!.ScreenRect.Center;
                Log.Info(LOG + "press " + button.GameObject.Name);
                _clicks.Click(at.X, at.Y);
                return true;
            }
            return false;
        }
    }
}
