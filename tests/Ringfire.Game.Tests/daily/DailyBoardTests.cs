/*
 * Runs the daily screen, its session and the upload path against an in-process backend service
 * over an SQLite store in the host's data folder. The constructor builds the store, the service
 * and the factory for a fault-injecting client before the world boots, so the game's requests pass
 * through that client, while the Given helpers call the service directly. A submitted run is
 * pending until Verify accepts or refuses it in the store; the game learns of this when it next
 * refreshes or opens the screen. Answers arrive while frames are stepped, so tests wait with
 * Settle instead of reading state at once.
 */
using Ringfire.Backend;
using Ringfire.Backend.Client;
using Ringfire.Backend.Contracts;
using Ringfire.Backend.Storage;
using Ringfire.Engine.Platform;
using Ringfire.TestSupport;

namespace Ringfire.Game.Tests.Daily;

/// <summary>A server clock of its own, so the device clock can be moved without moving the server's.</summary>
internal sealed class ServerClock(DateTime utc) : TimeProvider
{
    /// <summary>
    /// The server's time stands still at this value; stepping frames does not move it.
    /// </summary>
    public DateTime Utc { get; set; } = utc;

    public override DateTimeOffset GetUtcNow() => new(Utc, TimeSpan.Zero);
}

/// <summary>
/// The daily screen and the runs on their way to the board, over a real embedded backend whose clock the
/// test holds; runs are verified or refused straight in the store, as a verifier would.
/// </summary>
public sealed class DailyBoardTests : GameTestBase
{
    private const string Scene = "DailyTest";
    /// <summary>
    /// Only a payload for uploads: the tests that press Watch bring replay bytes of their own.
    /// </summary>
    private static readonly byte[] Replay = [9, 8, 7, 6];

    private readonly ServerClock _serverClock;
    private readonly SqliteBackendStore _store;
    private readonly BackendService _service;
    private FaultInjectingBackendClient? _faults;

    public DailyBoardTests()
    {
        // The server's day starts at noon of the host's clock: far from midnight either way.
        _serverClock = new ServerClock(Host.Clock.UtcNow);
        _store = new SqliteBackendStore(Path.Combine(Host.DataFolder, EmbeddedBackend.DATABASE_FILE));
        _store.MigrateAsync().GetAwaiter().GetResult();
        _service = new BackendService(_store, time: _serverClock);
        // Set before Boot, so that a client made from then on is already the wrapped one. The
        // factory also stores it in _faults, where a later client would replace it.
        ServerManager.ClientFactory = d => _faults = new FaultInjectingBackendClient(BackendClient.InProcess(_service, d), d);
        Host.World.Platform.RegionCode = "US";
        Host.Boot(world =>
        {
            GameEntry.Register(world);
            world.Scenes.Register(Scene, () => new GameObject(Scene));
        }, Scene);
        ProjectGlobal.Initialize();
        // The expected captions are written out in English, such as "Clear 1:10.00 · 10 HP".
        StringManager.SetLanguage(SystemLanguage.English);
        Host.Step();
        // The day comes from the server's clock, not the device's, and stays fixed for the whole
        // test even when Host.Clock is moved.
        Today = DailyDays.DayOf(_serverClock.Utc);
    }

    private int Today { get; }

    private FaultInjectingBackendClient Faults
    {
        get
        {
            // Reading Client makes the factory run if no client exists yet; without it _faults
            // could still be null.
            _ = ServerManager.Client;
            return _faults!;
        }
    }

    /// <summary>
    /// Steps frames until the condition holds, at most maxFrames times, and returns whether it did.
    /// The condition is checked before each step and once more after the last, so one that already
    /// holds costs no frame.
    /// </summary>
    private bool Settle(Func<bool> until, int maxFrames = 900)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (until()) return true;
            // With a request out and no answer queued, stepping would only burn frames, so this
            // blocks in real time, up to ten seconds, until something is posted.
            if (ServerManager._requestsInFlight > 0 && ServerManager.Dispatcher.Pending == 0) ServerManager.Dispatcher.WaitForPost(TimeSpan.FromSeconds(10));
            Host.Step();
        }
        return until();
    }

    private void SignIn()
    {
        // Null means no answer yet, so a refused sign-in ends the wait and fails at once instead
        // of running out of frames.
        bool? done = null;
        ServerManager.ManualLogin(LOGIN_TYPE.CUSTOM, "", true, ok => done = ok);
        Assert.True(Settle(() => done != null) && done == true, "the guest sign-in failed");
    }

    /// <summary>
    /// Logs a player in, names them, submits and verifies, all on the service and store; the game's
    /// client and its call counts see none of it. Call it before leaving another run pending, since
    /// Verify takes whichever pending run the store hands out.
    /// </summary>
    private void GivenVerifiedRun(string id, string name, string country, DailyResult result, byte[]? replay = null)
    {
        var login = _service.LoginWithCustomIdAsync(new CustomIdLoginRequest(id, true, null, country)).GetAwaiter().GetResult().Value!;
        var named = _service.UpdateDisplayNameAsync(login.SessionToken, name).GetAwaiter().GetResult();
        Assert.True(named.IsSuccess, named.ToString());
        var sent = _service.SubmitDailyRunAsync(login.SessionToken, new DailySubmitRequest(Today, result, "1.0.0", replay ?? Replay)).GetAwaiter().GetResult();
        Assert.True(sent.IsSuccess, sent.ToString());
        Verify(DailyRefusal.None);
    }

    // What a verifier does: takes the pending run and completes it.
    private void Verify(DailyRefusal refusal)
    {
        // Taking the run leases it for five minutes, and completing it needs the same lease. None
        // as refusal verifies the run; anything else refuses it.
        var run = _store.TakePendingDailyRunAsync(_serverClock.Utc, TimeSpan.FromMinutes(5)).GetAwaiter().GetResult();
        Assert.NotNull(run);
        Assert.True(_store.CompleteDailyRunAsync(run.RunId, run.Lease, refusal, _serverClock.Utc).GetAwaiter().GetResult());
    }

    private void SetMinimumVersion(string version) => new BackendAdmin(_store).SetTitleDataAsync(BackendService.MIN_VERSION_KEY, version).GetAwaiter().GetResult();

    private IReadOnlyList<DailyStoredRow> BoardOf(int day) => _store.GetDailyBoardAsync(day, 0, 10).GetAwaiter().GetResult();

    private DailyUI OpenScreen()
    {
        var ui = DailyUI.Open();
        Assert.NotNull(ui);
        // Both the loading popup and the requests must be gone, as either may end first; the extra
        // step lets the view take up the answers.
        Assert.True(Settle(() => !PopupManager.IsLoading() && ServerManager._requestsInFlight == 0), "the screen never finished loading");
        Host.Step();
        return ui;
    }

    private void Refreshed()
    {
        bool done = false;
        DailySession.Refresh(() => done = true);
        Assert.True(Settle(() => done), "the refresh never answered");
    }

    /// <summary>
    /// Play time is counted in steps, 60 to the second: 70 seconds are 4200 steps, shown as
    /// 1:10.00.
    /// </summary>
    private static DailyResult Clear(int seconds, int hp) => new(true, seconds * 60, hp, 6, 9000, 50);

    private static DailyResult Loss(int waves, long boss) => new(false, 3000, 0, waves, boss, 20);

    [Fact]
    public void TheScreenShowsTheDaysVerifiedBoardInRankOrderWithTheOwnBest()
    {
        GivenVerifiedRun("b", "Slower", "DE", Clear(90, 300));
        GivenVerifiedRun("a", "Fastest", "KR", Clear(70, 10));
        GivenVerifiedRun("c", "Lost One", "FR", Loss(5, 1200));
        SignIn();
        ServerManager._displayName = "Myself";
        bool sent = false;
        // Goes straight to ServerManager, past DailySession.Finish, so the best shown below comes
        // from the server and not from a run kept on the device.
        ServerManager.SubmitDailyRun(new DailySubmitRequest(Today, Clear(80, 50), "1.0.0", Replay), r => sent = r.IsSuccess);
        Assert.True(Settle(() => sent));
        Verify(DailyRefusal.None);
        // A run still pending is on no board.
        GivenPendingRun("p", "Pending", Clear(10, 999));

        var ui = OpenScreen();
        var rows = ui._childList.Select(c => (c._rank!.Value, c._nickname!.Value, c._result!.Value)).ToList();
        Assert.Equal(
        [
            ("1", "Fastest", "Clear 1:10.00 · 10 HP"),
            ("2", "Myself", "Clear 1:20.00 · 50 HP"),
            ("3", "Slower", "Clear 1:30.00 · 300 HP"),
            ("4", "Lost One", "5 waves · 1200 boss damage"),
        ], rows);
        Assert.True(ui._childList[1]._ownMark!.Enabled);
        Assert.False(ui._childList[0]._ownMark!.Enabled);
        Assert.Equal("Clear 1:20.00 · 50 HP  (rank 2)", ui._best!.Value);
        Assert.False(ui._empty!.GameObject.ActiveSelf);
        var challenge = DailyChallenge.ForDay(Today);
        Assert.Equal("STAGE " + challenge.Stage, ui._stage!.Value);
        Assert.Equal(StringManager.GetString(challenge.MachineId), ui._machine!.Value);
        Assert.Equal(challenge.Drones.Count, ui._drones!.Value.Split('\n').Length);
        // Noon on the server: about twelve hours left of its day.
        Assert.Matches(@"^Time left today: 1[12]:\d\d:\d\d$", ui._timeLeft!.Value);
    }

    private void GivenPendingRun(string id, string name, DailyResult result)
    {
        var login = _service.LoginWithCustomIdAsync(new CustomIdLoginRequest(id, true, null, null)).GetAwaiter().GetResult().Value!;
        _service.UpdateDisplayNameAsync(login.SessionToken, name).GetAwaiter().GetResult();
        Assert.True(_service.SubmitDailyRunAsync(login.SessionToken, new DailySubmitRequest(Today, result, "1.0.0", Replay)).GetAwaiter().GetResult().IsSuccess);
    }

    [Fact]
    public void AServerWithoutTheDailyBoardSaysItDoesNotOfferIt()
    {
        SignIn();
        // Only the three daily calls fail, so the account stays signed in while the server is seen
        // as not offering the board.
        Faults.FailAlways(BackendCall.GetDailyBoard, BackendErrorCodes.DailyNotOffered);
        Faults.FailAlways(BackendCall.GetDailyRun, BackendErrorCodes.DailyNotOffered);
        Faults.FailAlways(BackendCall.SubmitDailyRun, BackendErrorCodes.DailyNotOffered);
        var ui = OpenScreen();
        Assert.Equal(DailySession.Service.NotOffered, DailySession._service);
        Assert.True(ui._empty!.GameObject.ActiveSelf);
        Assert.Equal(StringManager.GetString(DailySession.NOT_OFFERED_KEY), ui._empty.Value);
        Assert.Empty(ui._childList);
        // The challenge itself is still there to play; its runs count on this device.
        Assert.True(ui._play!.Interactable);

        // The lobby entry is loaded after the screen, once DailySession has learned that the board
        // is not offered; the expected hint follows from that.
        var entryGo = ResourceManager.Load(Ringfire.Game.Content.Lobby.LobbyTemplates.LOBBY_UI);
        var entry = entryGo!.GetComponentInChildren<DailyEntry>()!;
        Host.Step();
        Assert.Equal(StringManager.GetString(DailyEntry.NOT_OFFERED_HINT_KEY), entry._hint!.Value);
    }

    [Fact]
    public void OfflineTheScreenSaysTheRunsAreKeptAndSendsThemOnceTheServerAnswers()
    {
        SignIn();
        Faults.FailAlways(BackendCall.GetDailyBoard, BackendErrorCodes.CannotReachServer);
        Faults.FailAlways(BackendCall.SubmitDailyRun, BackendErrorCodes.CannotReachServer);
        long started = ServerManager.GetNetworkTime(true);
        // Finish keeps the run and tries to send it at once; the failed attempt leaves the record
        // Waiting.
        var record = DailySession.Finish(Today, started, Clear(75, 80), Replay, "1.0.0");
        Assert.NotNull(record);
        Assert.True(Settle(() => ServerManager._requestsInFlight == 0));

        var ui = OpenScreen();
        Assert.Equal(DailySession.Service.Offline, DailySession._service);
        Assert.Equal(StringManager.GetString(DailySession.OFFLINE_KEY), ui._empty!.Value);
        Assert.Equal(DailyUploadState.Waiting, record.Status);
        Assert.StartsWith("Your last run is kept on this device", ui._status!.Value);
        Assert.Equal("Clear 1:15.00 · 80 HP  (on this device)", ui._best!.Value);
        ui.Close();
        Host.Step();

        // The first refresh sends the kept run, which becomes Pending and gets its RunId; only
        // after Verify can the second one report Verified. The same record object is updated
        // throughout.
        Faults.Clear();
        Refreshed();
        Assert.Equal(DailyUploadState.Pending, record.Status);
        Assert.NotNull(record.RunId);
        Verify(DailyRefusal.None);
        Refreshed();
        Assert.Equal(DailyUploadState.Verified, record.Status);
        ui = OpenScreen();
        Assert.Equal(StringManager.GetString(DailySession.VERIFIED_KEY), ui._status!.Value);
        Assert.Equal("Clear 1:15.00 · 80 HP  (rank 1)", ui._best!.Value);
        Assert.Single(ui._childList);
    }

    public static TheoryData<DailyRefusal, string> Refusals => new()
    {
        { DailyRefusal.HashMismatch, "daily_refused_hash" },
        { DailyRefusal.WrongStart, "daily_refused_start" },
        { DailyRefusal.ResultMismatch, "daily_refused_result" },
        { DailyRefusal.UnsupportedVersion, DailySession.UPDATE_KEY },
        { DailyRefusal.VersionTooOld, DailySession.UPDATE_KEY },
        { DailyRefusal.VerifierFailed, "daily_refused_verifier" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void ARefusedRunSaysWhyAndCountsNowhere(DailyRefusal refusal, string key)
    {
        SignIn();
        var record = DailySession.Finish(Today, ServerManager.GetNetworkTime(true), Clear(60, 100), Replay, "1.0.0")!;
        Assert.True(Settle(() => record.Status == DailyUploadState.Pending));
        // This changes the store alone; opening the screen is what brings the refusal to the
        // record.
        Verify(refusal);
        var ui = OpenScreen();
        Assert.Equal(DailyUploadState.Refused, record.Status);
        Assert.Equal(StringManager.GetString(key), ui._status!.Value);
        Assert.Equal(StringManager.GetString(DailyUI.BEST_NONE_KEY), ui._best!.Value);
        Assert.Empty(ui._childList);
    }

    [Fact]
    public void ARunFromTooOldAVersionAsksForAnUpdate()
    {
        SignIn();
        // Raised after the sign-in. The 1.0.0 run is turned down on submission, so no Verify is
        // needed: the record goes from Waiting to Refused.
        SetMinimumVersion("999.0");
        var record = DailySession.Finish(Today, ServerManager.GetNetworkTime(true), Clear(60, 100), Replay, "1.0.0")!;
        Assert.True(Settle(() => record.Status != DailyUploadState.Waiting));
        var ui = OpenScreen();
        Assert.Equal(DailyUploadState.Refused, record.Status);
        Assert.Equal(StringManager.GetString(DailySession.UPDATE_KEY), ui._status!.Value);
    }

    [Fact]
    public void ADeviceClockMovedWhileOfflineChangesOnlyTheLocalBoard()
    {
        SignIn();
        Faults.FailAlways(BackendCall.SubmitDailyRun, BackendErrorCodes.CannotReachServer);
        // Offline, the device clock is set two days ahead: the game's clock follows it, the server's does not.
        Host.Clock.Advance(TimeSpan.FromDays(2));
        int shifted = DailySession.Today();
        Assert.Equal(Today + 2, shifted);
        var record = DailySession.Finish(shifted, ServerManager.GetNetworkTime(true), Clear(50, 500), Replay, "1.0.0")!;
        // The one failed attempt is over here, which is why the call count below is still 1 after
        // the refresh.
        Assert.True(Settle(() => ServerManager._requestsInFlight == 0));
        Assert.Same(record, DailySession.Store.BestFor(shifted));

        // Back online, the server's time is fetched again: that day has not begun there, so nothing is sent.
        Faults.Clear();
        bool timed = false;
        // Until the server's time is fetched anew, DailySession.Today() follows the moved device
        // clock.
        ServerManager.LoadTime(() => timed = true);
        Assert.True(Settle(() => timed));
        Assert.Equal(Today, DailySession.Today());
        Refreshed();
        Assert.Equal(DailyUploadState.Waiting, record.Status);
        Assert.Equal(1, Faults.CallCount(BackendCall.SubmitDailyRun));
        Assert.Empty(BoardOf(shifted));
    }

    // A replay of the day's start, of this build: a few idle steps are enough to be played back.
    private byte[] TodaysReplay()
    {
        // Starts from the day's real challenge, so the playback opens on that stage; 30 all-zero
        // inputs make half a second.
        var start = DailyChallenge.ForDay(Today).ToStart();
        var inputs = Enumerable.Repeat(new ReplayInput(0, 0, 0, 0), 30).ToArray();
        return ReplayCodec.Encode(new Replay(start, inputs, [], new ReplayOutcome { Steps = inputs.Length, Finished = true }, _serverClock.Utc));
    }

    [Fact]
    public void WatchOnABoardRowDownloadsThatRunAndPlaysItBack()
    {
        // The claim is 3600 steps and the replay holds 30; Verify marks the run without playing
        // it, so they need not agree.
        GivenVerifiedRun("w", "Watched", "KR", Clear(60, 10), TodaysReplay());
        SignIn();
        var ui = OpenScreen();
        ui._childList[0].Watch();
        Assert.True(Settle(() => PlayScene._instance != null), "the playback never started");
        Assert.True(PlayScene._instance!._launch.IsPlayback);
        Assert.Equal(DailyChallenge.ForDay(Today).Stage, PlayScene.GetStage());
        Assert.True(PlayScene.HoldsSave());
    }

    [Fact]
    public void ARunThatCannotBePlayedHereIsReportedInsteadOfWatched()
    {
        // Three bytes that do not decode as a replay; the service takes them, and the trouble
        // shows only when Watch tries to play them.
        GivenVerifiedRun("x", "Unreadable", "KR", Clear(60, 10), [1, 2, 3]);
        SignIn();
        var ui = OpenScreen();
        ui._childList[0].Watch();
        // The count is tested first, because [^1] throws on an empty list.
        Assert.True(Settle(() => PopupManager._popupList.Count > 0 && PopupManager._popupList[^1].GetComponent<OkCancelUI>() != null), "no message");
        Assert.Equal(StringManager.GetString(DailyUI.WATCH_FAILED_KEY), PopupManager._popupList[^1].GetComponent<OkCancelUI>()!._msgText!.Value);
        Assert.Null(PlayScene._instance);
    }

    [Fact]
    public void ARunNoBetterThanTheVerifiedBestIsNeitherKeptNorSent()
    {
        SignIn();
        // The best came from another device: this one has no run of the day kept.
        bool done = false;
        ServerManager.SubmitDailyRun(new DailySubmitRequest(Today, Clear(60, 100), "1.0.0", Replay), r => done = r.IsSuccess);
        Assert.True(Settle(() => done));
        Verify(DailyRefusal.None);
        // Opening the screen is how the session learns the verified best of 1:00; otherwise Finish
        // would have nothing to compare with.
        OpenScreen().Close();
        Host.Step();
        int sent = Faults.CallCount(BackendCall.SubmitDailyRun);

        // 70 seconds against 60 is worse, so Finish returns null, and neither the call count nor
        // the local store changes.
        Assert.Null(DailySession.Finish(Today, ServerManager.GetNetworkTime(true), Clear(70, 100), Replay, "1.0.0"));
        Assert.True(Settle(() => ServerManager._requestsInFlight == 0));
        Assert.Equal(sent, Faults.CallCount(BackendCall.SubmitDailyRun));
        Assert.Empty(DailySession.Store.Runs);
        // A better one still goes.
        Assert.NotNull(DailySession.Finish(Today, ServerManager.GetNetworkTime(true), Clear(50, 100), Replay, "1.0.0"));
    }
}
