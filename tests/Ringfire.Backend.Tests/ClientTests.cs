/*
 * Checks the callback-style client over three routes: straight into a BackendService, through a
 * fault-injecting wrapper, and over HTTP. Answers are delivered through a ManualBackendDispatcher,
 * so a callback runs only when the test pumps it, as a game would once per frame. Await packs that
 * pattern into one step for tests that just need the answer. Tests about timing or order call Pump
 * themselves and look at the result between pumps.
 */
using System.Net;
using System.Net.Sockets;
using Ringfire.Backend.Client;
using Ringfire.Backend.Contracts;
using Ringfire.TestSupport;
using static Ringfire.Backend.Tests.ResultAssert;

namespace Ringfire.Backend.Tests;

public class ClientTests
{
    /// <summary>
    /// An upper bound on real waiting, not a delay: PumpUntil returns as soon as the answer is in,
    /// so only a failing test takes this long.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>Makes a call, checks that nothing answers inside it, then pumps "frames" until it does.</summary>
    private static BackendResult<T> Await<T>(ManualBackendDispatcher dispatcher, Action<Action<BackendResult<T>>> call)
    {
        BackendResult<T>? result = null;
        var callingThread = Environment.CurrentManagedThreadId;
        // Managed thread ids are positive, so -1 cannot pass for the calling thread.
        var answeredOn = -1;
        call(r =>
        {
            result = r;
            answeredOn = Environment.CurrentManagedThreadId;
        });
        // Even an answer known at once, such as a refusal for want of a session, has to go through
        // the dispatcher. A callback run inside the call would fail here.
        Assert.Null(result);
        Assert.True(dispatcher.PumpUntil(() => result is not null, Patience), "no answer");
        // The work may finish on a pool thread, but the callback has to run on the thread that
        // pumps, which here is the caller's.
        Assert.Equal(callingThread, answeredOn);
        return result!;
    }

    [Fact]
    public async Task InProcessAnswersComeOnThePumpingThreadAndTheClientKeepsTheSession()
    {
        await using var f = await BackendFixture.OpenAsync("sqlite");
        var dispatcher = new ManualBackendDispatcher();
        var client = BackendClient.InProcess(f.Service, dispatcher);
        Assert.False(client.HasSession);
        Code(BackendErrorCodes.NotAuthenticated, Await<PlayerDataResult>(dispatcher, cb => client.GetPlayerData(null, cb)));

        var login = Ok(Await<LoginResult>(dispatcher, cb => client.LoginWithCustomId(new CustomIdLoginRequest("QZT-client", true, null, null), cb)));
        Assert.True(client.HasSession);
        // Results are printed in assertion messages and may reach logs, so their text must leave
        // out the token and the account secret.
        Assert.DoesNotContain(login.SessionToken, login.ToString());
        Assert.DoesNotContain(login.AccountSecret!, login.ToString());

        var profile = new Dictionary<string, string> { ["money"] = "{}" };
        Ok(Await<BackendAck>(dispatcher, cb => client.UpdatePlayerData(profile, cb)));
        // The update is already answered here. If the stored data still shared the caller's
        // dictionary, the next read would return this text instead of "{}".
        profile["money"] = "changed after the call";
        Assert.Equal("{}", Ok(Await<PlayerDataResult>(dispatcher, cb => client.GetPlayerData(null, cb))).Data["money"]);

        client.ClearSession();
        Code(BackendErrorCodes.NotAuthenticated, Await<PlayerDataResult>(dispatcher, cb => client.GetPlayerData(null, cb)));
    }

    [Fact]
    public void ManualDispatcherRunsWhatWasPostedDuringAPumpOnTheNextOne()
    {
        var dispatcher = new ManualBackendDispatcher();
        var order = new List<string>();
        dispatcher.Post(() =>
        {
            order.Add("first");
            // Posted while the pump is running, so it has to wait. Running it in the same pump
            // would let an action that posts itself again keep one frame busy for ever.
            dispatcher.Post(() => order.Add("posted by first"));
        });
        dispatcher.Post(() => order.Add("second"));
        // Pump returns how many actions it ran: the two posted up front, then the nested one, then
        // none.
        Assert.Equal(2, dispatcher.Pump());
        Assert.Equal(["first", "second"], order);
        Assert.Equal(1, dispatcher.Pump());
        Assert.Equal(0, dispatcher.Pump());
        Assert.Equal(["first", "second", "posted by first"], order);
    }

    [Fact]
    public async Task FaultsAnswerChosenCallsWithChosenCodesWithoutReachingTheBackend()
    {
        await using var f = await BackendFixture.OpenAsync("sqlite");
        var dispatcher = new ManualBackendDispatcher();
        var client = new FaultInjectingBackendClient(BackendClient.InProcess(f.Service, dispatcher), dispatcher);
        Ok(Await<LoginResult>(dispatcher, cb => client.LoginWithCustomId(new CustomIdLoginRequest("QZT-fault", true, null, null), cb)));

        // Faults for one call queue up in the order they are added: two expired tokens, then one
        // ban, and the fourth update goes through to the backend.
        client.Fail(BackendCall.UpdatePlayerData, BackendErrorCodes.ExpiredAuthToken, times: 2)
              .Fail(BackendCall.UpdatePlayerData, BackendErrorCodes.AccountBanned);
        var data = new Dictionary<string, string> { ["etc"] = "{}" };
        Code(BackendErrorCodes.ExpiredAuthToken, Await<BackendAck>(dispatcher, cb => client.UpdatePlayerData(data, cb)));
        Code(BackendErrorCodes.ExpiredAuthToken, Await<BackendAck>(dispatcher, cb => client.UpdatePlayerData(data, cb)));
        Code(BackendErrorCodes.AccountBanned, Await<BackendAck>(dispatcher, cb => client.UpdatePlayerData(data, cb)));
        // The read has no fault set, so it shows the real store: still empty after three failed
        // updates, hence none of them got through.
        Assert.Empty(Ok(Await<PlayerDataResult>(dispatcher, cb => client.GetPlayerData(null, cb))).Data);
        Ok(Await<BackendAck>(dispatcher, cb => client.UpdatePlayerData(data, cb)));
        // Failed calls count as well: three faults and one real update make 4.
        Assert.Equal(4, client.CallCount(BackendCall.UpdatePlayerData));
        Assert.Equal(0, client.CallCount(BackendCall.SetStatistic));

        // Unlike the counted faults, this one does not run out; it answers until Clear removes it.
        client.FailAlways(BackendCall.GetServerTime, BackendErrorCodes.CannotReachServer);
        for (var i = 0; i < 3; i++)
            Code(BackendErrorCodes.CannotReachServer, Await<ServerTimeResult>(dispatcher, client.GetServerTime));
        client.Clear();
        Ok(Await<ServerTimeResult>(dispatcher, client.GetServerTime));
    }

    [Fact]
    public async Task DelayedAndHeldAnswersArriveExactlyWhenLetGo()
    {
        await using var f = await BackendFixture.OpenAsync("sqlite");
        var dispatcher = new ManualBackendDispatcher();
        var client = new FaultInjectingBackendClient(BackendClient.InProcess(f.Service, dispatcher), dispatcher);

        client.Delay(BackendCall.GetTitleData, frames: 3);
        BackendResult<TitleDataResult>? title = null;
        client.GetTitleData(null, r => title = r);
        // The real answer is produced in the background. Waiting until it is posted gives the
        // frame count a fixed start; otherwise early pumps could find an empty queue and the loop
        // would measure nothing.
        Assert.True(dispatcher.WaitForPost(Patience));
        for (var frame = 0; frame < 3; frame++)
        {
            dispatcher.Pump();
            Assert.Null(title);
        }
        // With a delay of 3, three pumps bring nothing and the fourth delivers.
        dispatcher.Pump();
        Ok(title!);

        client.Hold(BackendCall.GetServerTime, BackendErrorCodes.Internal);
        BackendResult<ServerTimeResult>? time = null;
        client.GetServerTime(r => time = r);
        // Five frames are more than the delay used above, to show that a held answer does not come
        // with time.
        for (var frame = 0; frame < 5; frame++)
            dispatcher.Pump();
        Assert.Null(time);
        Assert.Equal(1, client.HeldCount);
        // Releasing only posts the answer. The callback still waits for the next pump, so it stays
        // on the pumping thread.
        client.ReleaseHeld();
        Assert.Null(time);
        dispatcher.Pump();
        Code(BackendErrorCodes.Internal, time!);
    }

    [Fact]
    public void UnreachableOrSilentServerIsItsOwnCodeWithoutRetries()
    {
        var dispatcher = new ManualBackendDispatcher();
        // A port nobody listens on.
        var closed = new TcpListener(IPAddress.Loopback, 0);
        // Port 0 lets the system choose a free port. Its number has to be read while the listener
        // runs, and stopping it leaves a port that refuses connections.
        closed.Start();
        var closedPort = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        var unreachable = BackendClient.Http(new Uri($"http://127.0.0.1:{closedPort}"), dispatcher);
        Code(BackendErrorCodes.CannotReachServer, Await<ServerTimeResult>(dispatcher, unreachable.GetServerTime));

        // A server that takes the connection and never answers: the request timeout ends the wait.
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        // Keeps a reference to each accepted socket. A socket that was garbage collected would be
        // closed, and the call would then end by a dropped connection instead of the timeout.
        var accepted = new System.Collections.Concurrent.ConcurrentBag<Socket>();
        // Accepts in the background until the listener is disposed at the end of the test; the
        // pending accept then fails, which ends the loop, and the discarded task is not awaited.
        _ = Task.Run(async () =>
        {
            while (true)
                accepted.Add(await silent.AcceptSocketAsync());
        });
        // The 200 ms limit lies far below Patience, so it is the client that gives up and not the
        // test.
        var slow = BackendClient.Http(new Uri($"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/game"), dispatcher,
            new HttpBackendOptions { RequestTimeout = TimeSpan.FromMilliseconds(200) });
        Code(BackendErrorCodes.CannotReachServer, Await<ServerTimeResult>(dispatcher, slow.GetServerTime));
        // It did reach the listener, once: one try and no retry of its own.
        Assert.True(SpinWait.SpinUntil(() => !accepted.IsEmpty, TimeSpan.FromSeconds(10)), "the request never reached the silent server");
        Assert.Single(accepted);
    }

    [Fact]
    public void HttpTransportThroughTheServerGivesTheSameAnswers()
    {
        // The client here talks HTTP to a test server instead of calling the service directly,
        // while the calls and callbacks stay the same.
        using var server = new ServerFactory();
        var dispatcher = new ManualBackendDispatcher();
        var client = new BackendClient(new HttpBackendService(server.CreateClient()), dispatcher);
        var login = Ok(Await<LoginResult>(dispatcher, cb => client.LoginWithPlatformId(new CustomIdLoginRequest("g-platform-1", true, null, "JP"), cb)));
        Assert.True(login.NewlyCreated);
        Ok(Await<DisplayNameResult>(dispatcher, cb => client.UpdateDisplayName("Hangar77", cb)));
        Ok(Await<BackendAck>(dispatcher, cb => client.SetStatistic("stage_rank", 12, cb)));
        var own = Assert.Single(Ok(Await<LeaderboardResult>(dispatcher, cb => client.GetLeaderboardAroundPlayer("stage_rank", 1, cb))).Rows);
        // The only player on the board stands at position 0, not 1. The country comes from the
        // login and the name from the update, so the row joins what three separate calls stored.
        Assert.Equal(new LeaderboardRow(0, login.PlayerId, "Hangar77", "JP", 12), own);
        // Linking the id this player signed in with is answered as a success, not as a conflict.
        Ok(Await<BackendAck>(dispatcher, cb => client.LinkCustomId("g-platform-1", cb)));
        Code(BackendErrorCodes.AccountNotFound, Await<LoginResult>(dispatcher, cb => client.LoginWithSocialToken(new SocialTokenLoginRequest("t", true, null), cb)));
    }
}
