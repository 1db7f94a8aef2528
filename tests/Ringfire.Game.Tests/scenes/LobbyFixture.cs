using Ringfire.Engine.Input;
using Ringfire.Engine.Platform;
using Ringfire.Engine.UI;

namespace Ringfire.Game.Tests.Scenes;

/// <summary>
/// The lobby scene over the game's real tables, templates and texts, opened the way the game opens it:
/// after the boot, from another scene. Server answers come a frame later unless a test holds them.
/// </summary>
public abstract class LobbyTestBase : GameTestBase
{
    /// <summary>Server answers held back by <see cref="HoldServer"/>, in the order they were asked for.</summary>
    protected readonly List<Action> Held = new();

    private bool _holding;

    /// <summary>The backend the lobby talks to, made on the game's first call.</summary>
    internal LobbyBackend Backend => _backend ?? throw new InvalidOperationException("the lobby has not called the backend yet");

    private LobbyBackend? _backend;

    /// <summary>Runs on the backend as the game's first call makes it, before that call is answered.</summary>
    internal Action<LobbyBackend>? PrepareBackend;

    /// <summary>The offerwall and the reminder notifications the lobby talks to; the other kits are the desktop's.</summary>
    internal readonly Online.FakeOfferwallKit Offerwall = new();

    internal readonly DesktopLocalNotificationKit Reminders = new();

    protected LobbyTestBase()
    {
        ServerManager.ClientFactory = dispatcher =>
        {
            _backend = new LobbyBackend(new HoldingDispatcher(this, dispatcher), Host.Clock);
            PrepareBackend?.Invoke(_backend);
            return _backend;
        };
        var desktop = PlatformKits.Desktop();
        PlatformManager.UseKits(new PlatformKits
        {
            Ads = desktop.Ads,
            PushAnalytics = desktop.PushAnalytics,
            GameService = desktop.GameService,
            Offerwall = Offerwall,
            Attribution = desktop.Attribution,
            LocalNotifications = Reminders,
        });
        Host.World.Platform.Language = SystemLanguage.English;
        Host.Boot(world =>
        {
            GameEntry.Register(world);
            world.Scenes.Register("Elsewhere", () => { });
        }, "Elsewhere");
        ProjectGlobal.Initialize();
        StringManager.SetLanguage(SystemLanguage.English);
        UserManager.SetDefaultData();
        Host.Step();
    }

    public override void Dispose()
    {
        ServerManager.ClientFactory = null;
        base.Dispose();
    }

    protected static LobbyScene Lobby => LobbyScene._instance!;

    /// <summary>Now on the server clock, in seconds since year 1 (the device clock stands in for it).</summary>
    protected long Now => Host.Clock.UtcNow.Ticks / TimeSpan.TicksPerSecond;

    protected void GivenStage(int stage, bool cleared = false)
    {
        UserManager._stage = stage;
        UserManager._receivedReward = !cleared;
    }

    /// <summary>Loads the lobby and steps its first frames (the scene starts and asks for the server time).</summary>
    protected void OpenLobby()
    {
        Host.World.Scenes.LoadNow(Host.World.Scenes.IndexOf(LobbyScene.SCENE_NAME));
        Host.StepFrames(2);
    }

    /// <summary>Opens the lobby and steps until the entry flow is through or a popup holds it.</summary>
    protected void EnterLobby()
    {
        OpenLobby();
        Host.StepUntil(() => Lobby._flow == LOBBY_FLOW.END || Shown<PopupBase>() != null, 30);
    }

    protected void LeaveLobby()
    {
        Host.World.Scenes.LoadNow(Host.World.Scenes.IndexOf("Elsewhere"));
        Host.StepFrames(2);
    }

    /// <summary>From now on the server's answers wait, as if still on their way, until released.</summary>
    protected void HoldServer() => _holding = true;

    protected void ReleaseServer()
    {
        _holding = false;
        var held = Held.ToArray();
        Held.Clear();
        foreach (var answer in held) answer();
        Host.StepFrames(2);
    }

    // The game's dispatcher, but an answer posted while the test holds the server waits in Held.
    private sealed class HoldingDispatcher(LobbyTestBase test, Backend.Client.IBackendDispatcher inner) : Backend.Client.IBackendDispatcher
    {
        public void Post(Action action)
        {
            if (test._holding) test.Held.Add(action);
            else inner.Post(action);
        }
    }

    /// <summary>The top-most open popup carrying T, if any.</summary>
    protected static T? Shown<T>() where T : Component
    {
        for (int i = PopupManager._popupList.Count - 1; i >= 0; i--)
        {
            var go = PopupManager._popupList[i];
            if (GameObject.IsAlive(go) && go.ActiveInHierarchy && go.GetComponent<T>() is { } c) return c;
        }
        return null;
    }

    /// <summary>Every open popup made from the template at path.</summary>
    protected static int OpenCount(string path)
    {
        int n = 0;
        string name = path[(path.LastIndexOf('/') + 1)..];
        foreach (var go in PopupManager._popupList)
            if (GameObject.IsAlive(go) && go.ActiveInHierarchy && go.Name.StartsWith(name, StringComparison.Ordinal)) n++;
        return n;
    }

    /// <summary>Answers the top message box or popup through its button, as a player would.</summary>
    protected void Click(Component popup, string buttonName)
    {
        var button = popup.GameObject.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == buttonName);
        var at = button.GetComponent<RectTransform>()!.ScreenRect.Center;
        Host.Input.Click(at.X, at.Y);
        Host.StepFrames(3);
    }

    /// <summary>Closes whatever the entry flow opened, taking the plain choice, until the flow is through.</summary>
    protected void AnswerUntilEnd()
    {
        for (int i = 0; i < 10 && Lobby._flow != LOBBY_FLOW.END; i++)
        {
            // Through the buttons the popups show, so what a press sets going runs as it does for a player.
            if (Shown<TimeRewardUI>() is { } time) Click(time, "CollectButton");
            else if (Shown<GetDroneUI>() is { } drone) Click(drone, "OkButton");
            else if (Shown<OkCancelUI>() is { } box) Click(box, "OkButton");
            // Past the closing fade, so the popup just answered is gone.
            Host.StepFrames(30);
        }
        Assert.Equal(LOBBY_FLOW.END, Lobby._flow);
    }

    protected void PressBack()
    {
        Host.Input.TapKey(Key.Escape);
        Host.StepFrames(2);
    }

    protected static int Owned(string droneID) => UserManager._droneInventory.Count(d => d.ID == droneID);
}
