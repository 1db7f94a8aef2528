using Ringfire.Backend;
using Ringfire.Backend.Client;
using Ringfire.Backend.Contracts;
using Ringfire.Backend.Storage;
using Ringfire.Engine.Hosting;
using Ringfire.Engine.Input;
using Ringfire.Engine.Platform;
using Ringfire.Engine.UI;
using Ringfire.TestSupport;

namespace Ringfire.Game.Tests.Online;

/// <summary>
/// The game booted over a real embedded backend (SQLite in the test's data folder) seen through the
/// fault-injecting client, so each test can make chosen calls fail. Backend answers come from another
/// thread; <see cref="Settle"/> waits for the answer itself before stepping on, never for a guessed time.
/// </summary>
public abstract class OnlineTestBase : GameTestBase
{
    protected const string TestScene = "OnlineTest";

    private FaultInjectingBackendClient? _faults;

    protected OnlineTestBase()
    {
        Store = new SqliteBackendStore(Path.Combine(Host.DataFolder, EmbeddedBackend.DATABASE_FILE));
        Store.MigrateAsync().GetAwaiter().GetResult();
        Service = new BackendService(Store);
        Admin = new BackendAdmin(Store);
        ServerManager.ClientFactory = d => _faults = new FaultInjectingBackendClient(BackendClient.InProcess(Service, d), d);
        Host.World.Platform.RegionCode = "US";
        Host.Boot(world =>
        {
            GameEntry.Register(world);
            world.Scenes.Register(TestScene, () => new GameObject(TestScene).AddComponent<BackKeyForwarder>());
        }, FirstScene);
        if (FirstScene == TestScene)
        {
            ProjectGlobal.Initialize();
            StringManager.SetLanguage(SystemLanguage.English);
        }
        Host.Step();
    }

    /// <summary>The scene the host opens first; the start scene runs its own boot.</summary>
    protected virtual string FirstScene => TestScene;

    protected SqliteBackendStore Store { get; }
    protected BackendService Service { get; }
    protected BackendAdmin Admin { get; }

    /// <summary>The client the game talks through (made on the game's first backend call).</summary>
    protected FaultInjectingBackendClient Faults
    {
        get
        {
            _ = ServerManager.Client;
            return _faults!;
        }
    }

    /// <summary>Steps frames until the condition holds, waiting for backend answers on their way.</summary>
    protected bool Settle(Func<bool> until, int maxFrames = 900)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (until()) return true;
            WaitForAnswer();
            Host.Step();
        }
        return until();
    }

    /// <summary>Steps until no request is on its way and the popups have settled.</summary>
    protected void SettleIdle(int frames = 30)
    {
        Settle(() => ServerManager._requestsInFlight == 0);
        Host.StepFrames(frames);
    }

    private void WaitForAnswer()
    {
        if (ServerManager._requestsInFlight == 0 || ServerManager.Dispatcher.Pending > 0) return;
        if (_faults != null && _faults.HeldCount > 0) return;
        ServerManager.Dispatcher.WaitForPost(TimeSpan.FromSeconds(10));
    }

    // ---- backend side ----------------------------------------------------------------------------------

    /// <summary>A player made straight on the service: (player id, session token).</summary>
    protected (string Id, string Session) GivenPlayer(string customId, string? name = null, string? country = null, int? stage = null)
    {
        var login = Service.LoginWithCustomIdAsync(new CustomIdLoginRequest(customId, true, null, country)).GetAwaiter().GetResult();
        Assert.True(login.IsSuccess, login.ToString());
        var session = login.Value!.SessionToken;
        if (name != null) Assert.True(Service.UpdateDisplayNameAsync(session, name).GetAwaiter().GetResult().IsSuccess);
        if (stage != null) Assert.True(Service.SetStatisticAsync(session, ServerManager.STAGE_RANK, stage.Value).GetAwaiter().GetResult().IsSuccess);
        return (login.Value.PlayerId, session);
    }

    /// <summary>A second session of an account the game made, for reading what it stored.</summary>
    protected string LoginAgain(string customId, string secret) =>
        Service.LoginWithCustomIdAsync(new CustomIdLoginRequest(customId, false, secret, null)).GetAwaiter().GetResult().Value!.SessionToken;

    protected void SetTitleData(string key, string? value) => Admin.SetTitleDataAsync(key, value).GetAwaiter().GetResult();

    protected bool Ban(string playerId) => Admin.BanAsync(playerId).GetAwaiter().GetResult();

    protected IReadOnlyDictionary<string, string> CloudDataOf(string session) =>
        Service.GetPlayerDataAsync(session, null).GetAwaiter().GetResult().Value!.Data;

    /// <summary>Signs the game in as a new guest and waits for it.</summary>
    protected void GivenSignedInGuest()
    {
        bool? done = null;
        ServerManager.ManualLogin(LOGIN_TYPE.CUSTOM, "", true, ok => done = ok);
        Assert.True(Settle(() => done != null));
        Assert.True(done);
    }

    // ---- popups ----------------------------------------------------------------------------------------

    protected static OkCancelUI? TopBox()
    {
        for (int i = PopupManager._popupList.Count - 1; i >= 0; i--)
        {
            var go = PopupManager._popupList[i];
            if (!GameObject.IsAlive(go) || !go.ActiveInHierarchy) continue;
            var box = go.GetComponent<OkCancelUI>();
            if (box != null) return box;
        }
        return null;
    }

    /// <summary>The text of the top message box, or null when none is open.</summary>
    protected static string? TopMessage() => TopBox()?._msgText?.Value;

    protected static string Text(string key) => StringManager.GetString(key);

    protected void WaitForBox(string key)
    {
        Assert.True(Settle(() => TopMessage() == Text(key), 300), $"expected the box \"{key}\", top is \"{TopMessage()}\"");
    }

    protected void AnswerTopBox(bool ok)
    {
        var box = TopBox();
        Assert.NotNull(box);
        if (ok) box.OnClickOK();
        else box.OnClickCancel();
        Host.StepFrames(20);
    }

    protected void PressBack()
    {
        Host.Input.TapKey(Key.Escape);
        Host.StepFrames(2);
    }

    /// <summary>Clicks a button by name where it is drawn, through the pointer.</summary>
    protected void Click(string buttonName)
    {
        var button = FindButton(buttonName);
        Assert.NotNull(button);
        var at = button.GetComponent<RectTransform>()!.ScreenRect.Center;
        Host.Input.Click(at.X, at.Y);
        Host.StepFrames(3);
    }

    protected static Button? FindButton(string name)
    {
        var list = new List<Button>();
        World.Current.FindObjectsOfType(list);
        return list.FirstOrDefault(b => b.GameObject.Name == name && b.GameObject.ActiveInHierarchy);
    }

    // ---- device side -----------------------------------------------------------------------------------

    /// <summary>A save of the current build on the device: no account file, the given stage and coins.</summary>
    protected static void GivenLocalSave(int stage, int coins, long lastTime, string userId = "")
    {
        UserManager.Initialize();
        UserManager.SetDefaultData();
        UserManager._stage = stage;
        UserManager.SetMoney(MONEY_TYPE.COIN, coins);
        UserManager._lastSaveTime = lastTime;
        var id = ServerManager._userID;
        ServerManager._userID = userId;
        UserManager.Save(false);
        ServerManager._userID = id;
        UserManager.Initialize();
    }

    protected static bool FileExists(string name) => File.Exists(Util.PathForDocumentsFile(name));
}

/// <summary>What every scene of the game does with the back key: the popup layer answers it first.</summary>
internal sealed class BackKeyForwarder : Component
{
    protected override void Update()
    {
        if (Engine.Input.Input.BackReleased) PopupManager.Back();
    }
}
