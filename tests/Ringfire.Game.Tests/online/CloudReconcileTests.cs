using Ringfire.Backend;
using Ringfire.Backend.Client;
using Ringfire.Backend.Contracts;
using Ringfire.Engine.Hosting;
using Ringfire.Engine.Platform;
using Ringfire.Engine.UI;
using Ringfire.TestSupport;

namespace Ringfire.Game.Tests.Online;

/// <summary>
/// Runs that could not get the cloud copy, then later runs on the same data folder: nothing the device made
/// without the cloud copy goes over it before the two were reconciled.
/// </summary>
public sealed class CloudReconcileTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ringfire-cloud-" + Guid.NewGuid().ToString("N"));
    private HeadlessHost? _host;
    private FaultInjectingBackendClient? _faults;
    private Action<FaultInjectingBackendClient>? _prepare;

    public CloudReconcileTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        _host?.Dispose();
        GameStatics.ResetAll();
        try { Directory.Delete(_folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>A new run on the shared folder; prepare sets the faults of its backend before the first call.</summary>
    private void Launch(Action<FaultInjectingBackendClient>? prepare = null)
    {
        _host?.Dispose();
        GameStatics.ResetAll();
        _prepare = prepare;
        ServerManager.ClientFactory = d =>
        {
            _faults = new FaultInjectingBackendClient(BackendClient.InProcess(EmbeddedBackend.Open(Application.PersistentDataPath), d), d);
            _prepare?.Invoke(_faults);
            return _faults;
        };
        _host = new HeadlessHost(seed: 11);
        _host.World.Platform.PersistentDataPath = _folder;
        _host.World.Platform.RegionCode = "US";
        _host.Boot(GameEntry.Register, StartScene.SCENE_NAME);
        _host.Step();
    }

    // awaitingCall: a call made past ServerManager is out, so a frame with nothing posted waits for its answer
    // instead of racing the backend's thread on a busy machine.
    private bool Settle(Func<bool> until, int maxFrames = 1200, bool awaitingCall = false)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (until()) return true;
            if ((awaitingCall || ServerManager._requestsInFlight > 0) && ServerManager.Dispatcher.Pending == 0)
                ServerManager.Dispatcher.WaitForPost(TimeSpan.FromSeconds(10));
            _host!.Step();
        }
        return until();
    }

    private static bool InLobby => SceneManager.ActiveScene.Name == LobbyScene.SCENE_NAME;

    private static OkCancelUI? TopBox() =>
        PopupManager._popupList.LastOrDefault(p => GameObject.IsAlive(p) && p.ActiveInHierarchy)?.GetComponent<OkCancelUI>();

    private OkCancelUI WaitForBox(string key)
    {
        Assert.True(Settle(() => TopBox()?._msgText?.Value == StringManager.GetString(key), 600), "no box " + key + ", top is " + TopBox()?._msgText?.Value);
        return TopBox()!;
    }

    private void Press(OkCancelUI box, string button)
    {
        var b = box.GameObject.GetComponentsInChildren<Button>().Single(x => x.GameObject.Name == button);
        var at = b.GetComponent<RectTransform>()!.ScreenRect.Center;
        _host!.Input.Click(at.X, at.Y);
        _host.StepFrames(20);
    }

    private void ReachLobbyAndLetItSettle(bool declineRetries = false)
    {
        // The time-away reward may come up (the backend's clock is not the host's): taken plainly.
        Assert.True(Settle(() =>
        {
            var reward = GameObject.FindObjectOfType<TimeRewardUI>();
            if (reward != null && reward.IsActiveAndEnabled) reward.Close();
            if (declineRetries && TopBox() is { } box && box._msgText?.Value == StringManager.GetString(ServerManager.NETWORK_ERROR_KEY)) box.OnClickCancel();
            return InLobby && LobbyScene._instance?._entryDone == true;
        }), "the lobby's entry flow did not finish: " + SceneManager.ActiveScene.Name + " " + LobbyScene._instance?._flow + " " + TopBox()?._msgText?.Value);
        _host!.StepFrames(5);
    }

    // The device clock stands in for the server's: saves stamped now bring no time-away reward.
    private static long Now => Application.Clock.UtcNow.Ticks / TimeSpan.TicksPerSecond;

    private string SaveFile => Path.Combine(_folder, UserManager.SAVE_FILE);

    /// <summary>First run: a guest whose save at stage 9 reached the cloud through the lobby.</summary>
    private void GivenAccountAtStageNineInTheCloud()
    {
        Launch();
        UserManager.Initialize();
        UserManager.SetDefaultData();
        UserManager._stage = 9;
        UserManager.SetMoney(MONEY_TYPE.COIN, 900);
        UserManager._lastSaveTime = Now;
        UserManager.Save(false);
        UserManager.Initialize();
        Assert.True(Settle(() => StartScene._instance?._menu?.ActiveSelf == true));
        StartScene._instance!.GuestStart();
        ReachLobbyAndLetItSettle();
        Assert.Equal("9", CloudStage());
    }

    // The stage of the account's cloud copy, read past the game.
    private string CloudStage()
    {
        bool done = false;
        string stage = "";
        _faults!.GetPlayerData(new[] { "player" }, r =>
        {
            using var doc = System.Text.Json.JsonDocument.Parse(r.Value!.Data["player"]);
            stage = doc.RootElement.GetProperty("stage").GetInt32().ToString(System.Globalization.CultureInfo.InvariantCulture);
            done = true;
        });
        Assert.True(Settle(() => done, awaitingCall: true));
        return stage;
    }

    /// <summary>A run that cannot get the cloud copy (the login or the download fails, its retry declined).</summary>
    private void LaunchWithoutTheCloudCopy(BackendCall failing)
    {
        Launch(f => f.FailAlways(failing, BackendErrorCodes.CannotReachServer));
        WaitForBox(ServerManager.NETWORK_ERROR_KEY).OnClickCancel();
        ReachLobbyAndLetItSettle(declineRetries: true);
    }

    [Theory]
    [InlineData(BackendCall.LoginWithCustomId)]
    [InlineData(BackendCall.GetPlayerData)]
    public void ARunWithoutTheCloudCopyUploadsNothingAndTheNextRunTakesTheCloudCopyBack(BackendCall failing)
    {
        GivenAccountAtStageNineInTheCloud();
        File.Delete(SaveFile); // lost on the device

        LaunchWithoutTheCloudCopy(failing);
        Assert.Equal(1, (int)UserManager._stage);
        Assert.Equal(0, _faults!.CallCount(BackendCall.UpdatePlayerData));
        Assert.False(ServerManager.IsUploading);
        Assert.True(File.Exists(Path.Combine(_folder, UserManager.CLOUD_MARK_FILE)));

        // The server is back at the next start: the cloud copy comes down before anything goes up.
        Launch();
        ReachLobbyAndLetItSettle();
        Assert.Null(TopBox());
        Assert.Equal(9, (int)UserManager._stage);
        Assert.Equal("9", CloudStage());
        Assert.False(File.Exists(Path.Combine(_folder, UserManager.CLOUD_MARK_FILE)));
    }

    [Fact]
    public void ADownloadThatGetsThroughLaterInTheSameRunIsReconciledBeforeTheUpload()
    {
        GivenAccountAtStageNineInTheCloud();
        File.Delete(SaveFile);

        // Only the first download fails; the lobby's save step downloads again before it uploads.
        Launch(f => f.Fail(BackendCall.GetPlayerData, BackendErrorCodes.CannotReachServer));
        WaitForBox(ServerManager.NETWORK_ERROR_KEY).OnClickCancel();
        Assert.True(Settle(() => InLobby && (int)UserManager._stage == 9));
        ReachLobbyAndLetItSettle();
        Assert.Equal("9", CloudStage());
        UserManager.Load();
        Assert.Equal(9, (int)UserManager._stage);
    }

    [Theory]
    [InlineData(true, 9)]
    [InlineData(false, 3)]
    public void WhenBothCopiesHaveProgressThePlayerChoosesSeeingEachStage(bool keepCloud, int kept)
    {
        GivenAccountAtStageNineInTheCloud();
        File.Delete(SaveFile);
        LaunchWithoutTheCloudCopy(BackendCall.LoginWithCustomId);
        // Played on offline from a new profile, with a later save time than the cloud copy's.
        UserManager._stage = 3;
        UserManager._lastSaveTime = Now + 60;
        UserManager.Save(false);

        Launch();
        var box = WaitForBox(ServerManager.CHOOSE_COPY_KEY);
        Assert.Equal("Cloud: stage 9", box._okText!.Value);
        Assert.Equal("This computer: stage 3", box._cancelText!.Value);
        Assert.Equal(0, _faults!.CallCount(BackendCall.UpdatePlayerData));
        Press(box, keepCloud ? "OkButton" : "CancelButton");
        ReachLobbyAndLetItSettle();
        Assert.Equal(kept, (int)UserManager._stage);
        Assert.Equal(kept.ToString(System.Globalization.CultureInfo.InvariantCulture), CloudStage());
    }
}
