/*
 * Plays several launches of the game in a row over one temporary data folder, with a real embedded
 * backend or an HTTP client in place of injected faults. Launch discards the previous host and
 * resets the game's statics, so only the files in the folder carry progress from one run to the
 * next. The helpers then step frames until a condition holds, click buttons through the pointer
 * and answer message boxes. The launches in the test depend on each other: each one starts from
 * the files the one before has left.
 */
using System.Net;
using System.Net.Sockets;
using Ringfire.Backend;
using Ringfire.Backend.Client;
using Ringfire.Engine.Hosting;
using Ringfire.Engine.Platform;
using Ringfire.Engine.UI;

namespace Ringfire.Game.Tests.Scenes;

/// <summary>
/// Launches of the whole game on one data folder, each a fresh process as far as the game can tell, over
/// the embedded backend the desktop build uses ("backend.db" beside the saves).
/// </summary>
public sealed class WholeStartTests : IDisposable
{
    /// <summary>
    /// The random part gives each test instance a folder of its own, so runs never find each
    /// other's saves or database.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ringfire-start-" + Guid.NewGuid().ToString("N"));
    private HeadlessHost? _host;

    public WholeStartTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // The host and the statics go first, so that they let go of what they hold in the folder
        // before it is deleted. A folder that still cannot be removed is left behind and does not
        // fail the test.
        _host?.Dispose();
        GameStatics.ResetAll();
        try { Directory.Delete(_folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// The path is read when the client is created, not here, so it is the folder that Launch has
    /// set on the current host.
    /// </summary>
    private static readonly Func<IBackendDispatcher, IBackendClient> Embedded =
        d => BackendClient.InProcess(EmbeddedBackend.Open(Application.PersistentDataPath), d);

    /// <summary>A new run of the game in the shared folder; before lets a test put files on the device first.</summary>
    private HeadlessHost Launch(Func<IBackendDispatcher, IBackendClient> backend, Action? before = null)
    {
        _host?.Dispose();
        GameStatics.ResetAll();
        // Assigned after ResetAll, so the reset cannot undo the choice of backend.
        ServerManager.ClientFactory = backend;
        var host = _host = new HeadlessHost(seed: 7);
        host.World.Platform.PersistentDataPath = _folder;
        host.World.Platform.RegionCode = "US";
        host.Boot(GameEntry.Register, StartScene.SCENE_NAME);
        // Runs after Boot, when the data path and the game's managers are set up, but before the
        // first step made here, so the start scene finds the files in place.
        before?.Invoke();
        host.Step();
        return host;
    }

    private bool Settle(Func<bool> until, int maxFrames = 1200)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (until()) return true;
            // Frames pass much faster than real time. When a request is out and no reply is
            // queued, this blocks for up to 10 seconds; otherwise all 1,200 frames could be used
            // up before the backend answers.
            if (ServerManager._requestsInFlight > 0 && ServerManager.Dispatcher.Pending == 0)
                ServerManager.Dispatcher.WaitForPost(TimeSpan.FromSeconds(10));
            _host!.Step();
        }
        return until();
    }

    private static bool In(string scene) => SceneManager.ActiveScene.Name == scene;

    private void Click(string name)
    {
        var list = new List<Button>();
        World.Current.FindObjectsOfType(list);
        // Single makes the test fail when no active button, or more than one, has this name.
        var button = list.Single(b => b.GameObject.Name == name && b.GameObject.ActiveInHierarchy);
        var at = button.GetComponent<RectTransform>()!.ScreenRect.Center;
        _host!.Input.Click(at.X, at.Y);
        _host.StepFrames(3);
    }

    /// <summary>
    /// Takes the topmost live, active popup only. If that is not a message box the result is null,
    /// even with a box open beneath it.
    /// </summary>
    private OkCancelUI? TopBox() => PopupManager._popupList.LastOrDefault(p => GameObject.IsAlive(p) && p.ActiveInHierarchy)?.GetComponent<OkCancelUI>();

    private void Answer(string key, bool ok)
    {
        // Waits for the exact text, so a different box on top fails the test instead of being
        // answered by mistake.
        Assert.True(Settle(() => TopBox()?._msgText?.Value == StringManager.GetString(key), 600), "no box " + key);
        if (ok) TopBox()!.OnClickOK();
        else TopBox()!.OnClickCancel();
        _host!.StepFrames(20);
    }

    private void ReachLobbyAndLetItSettle()
    {
        Assert.True(Settle(() => In(LobbyScene.SCENE_NAME)), "the lobby did not open");
        Assert.True(Settle(() => LobbyScene._instance?._entryDone == true));
        _host!.StepFrames(5);
    }

    private static void GivenSaveOfThisBuild()
    {
        UserManager.Initialize();
        UserManager.SetDefaultData();
        UserManager._stage = 7;
        UserManager.SetMoney(MONEY_TYPE.COIN, 1234);
        UserManager.AddNewDroneInventory("D_03");
        UserManager._lastSaveTime = 638_700_000_000L;
        UserManager.Save(false);
        UserManager.Initialize();
    }

    /// <summary>
    /// Port 0 makes the system pick a free port. Once the listener has stopped nothing answers
    /// there, so connecting to it fails like a server that is down.
    /// </summary>
    private static int ClosedPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    [Fact]
    public void GuestFirstThenSignedInByItselfThenRestoredFromTheCloudThenPlayableWithTheServerDown()
    {
        // First launch: a player of the build before accounts, with progress on the device.
        Launch(Embedded, GivenSaveOfThisBuild);
        Assert.True(Settle(() => StartScene._instance?._menu?.ActiveSelf == true));
        Click("GuestButton");
        Answer(StartScene.ASK_GUEST_KEY, true);
        ReachLobbyAndLetItSettle();
        Assert.Equal(7, (int)UserManager._stage);
        Assert.Equal(1234, UserManager.GetMoney(MONEY_TYPE.COIN));
        // Kept to show that the second launch signs in to this same account and does not create a
        // new one.
        string player = ServerManager._userID;
        Assert.NotEmpty(player);
        Assert.True(File.Exists(Path.Combine(_folder, EmbeddedBackend.DATABASE_FILE)));
        Assert.True(File.Exists(Path.Combine(_folder, ServerManager.SAVE_FILE)));

        // Second launch: no menu, the stored account signs in by itself.
        bool menuSeen = false;
        Launch(Embedded);
        Assert.True(Settle(() =>
        {
            menuSeen |= StartScene._instance?._menu?.ActiveSelf == true;
            return In(LobbyScene.SCENE_NAME);
        }));
        Assert.False(menuSeen);
        ReachLobbyAndLetItSettle();
        Assert.Equal(player, ServerManager._userID);
        Assert.Equal(7, (int)UserManager._stage);
        Assert.StartsWith("U_", ServerManager._displayName);

        // Third launch: the save on the device is gone; the cloud copy brings it back.
        File.Delete(Path.Combine(_folder, UserManager.SAVE_FILE));
        Launch(Embedded);
        ReachLobbyAndLetItSettle();
        Assert.Equal(7, (int)UserManager._stage);
        Assert.Equal(1234, UserManager.GetMoney(MONEY_TYPE.COIN));
        // The drone shows that list contents come back from the cloud too, not only single numbers
        // such as stage and coins.
        Assert.Contains(UserManager._droneInventory, d => d.ID == "D_03");
        Assert.True(File.Exists(Path.Combine(_folder, UserManager.SAVE_FILE)));

        // Fourth launch: a configured server that is down. One turned-down retry, then play goes on.
        var down = new Uri("http://127.0.0.1:" + ClosedPort());
        Launch(d => BackendClient.Http(down, d, new HttpBackendOptions { ConnectTimeout = TimeSpan.FromSeconds(3) }));
        Answer(ServerManager.NETWORK_ERROR_KEY, false);
        ReachLobbyAndLetItSettle();
        Assert.Null(TopBox());
        // Stage 7 can only come from the device now, out of the save that the third launch wrote
        // back.
        Assert.Equal(7, (int)UserManager._stage);
        Click("StartButton");
        Assert.True(Settle(() => In(PlayScene.SCENE_NAME), 300));
    }
}
