/*
 * Pins down what ServerManager does with each kind of backend error and what the caller is told. A
 * ban ends the app, name refusals show a box and fail at once, some refusals fail silently, a lost
 * session leads to a new login and a repeat of the call, and other errors offer a retry or a plain
 * notice. Tests script the error with Faults.Fail, start a call, answer the box if there is one,
 * and compare call counts to separate a repeat from a give-up. The last class covers the offline
 * state that follows a declined retry. Faults must be scripted after GivenSignedInGuest when they
 * target the login, since signing in uses that call too.
 */
using Ringfire.Backend.Contracts;
using Ringfire.Engine.Platform;
using Ringfire.TestSupport;

namespace Ringfire.Game.Tests.Online;

/// <summary>Every row of the shared error handler, driven through the fault-injecting client.</summary>
public class ErrorTableTests : OnlineTestBase
{
    /// <summary>
    /// Answer of the latest Rename; null while it is outstanding.
    /// </summary>
    private bool? _named;

    private void Rename(string name)
    {
        // Cleared before the call so that waiting for a non-null value cannot end on an earlier
        // answer.
        _named = null;
        ServerManager.UpdateDisplayName(name, ok => _named = ok);
    }

    [Fact]
    public void ABannedAccountSeesItsIdAndOkEndsTheAppWithoutAnswerToTheCaller()
    {
        GivenSignedInGuest();
        string id = ServerManager._loginID;
        // Scripted after the guest's own login, so the ban meets the AutoLogin below.
        Faults.Fail(BackendCall.LoginWithCustomId, BackendErrorCodes.AccountBanned);
        bool? answer = null;
        ServerManager.AutoLogin(ok => answer = ok);
        Assert.True(Settle(() => TopBox() != null));
        Assert.Equal(StringManager.GetString("user_closed", id), TopMessage());
        // Showing the box does not end the app; the quit request comes only with OK.
        Assert.False(Host.World.Platform.QuitRequested);
        AnswerTopBox(true);
        Assert.True(Host.World.Platform.QuitRequested);
        // The callback is never run on a ban, so callers must not rely on an answer here.
        Assert.Null(answer);
    }

    [Fact]
    public void ABannedSocialNetworkAccountNeverShowsItsToken()
    {
        Faults.Fail(BackendCall.LoginWithSocialToken, BackendErrorCodes.AccountBanned);
        ServerManager.ManualLogin(LOGIN_TYPE.SOCIAL_NETWORK, "secret-access-token", false, _ => { });
        Assert.True(Settle(() => TopBox() != null));
        Assert.DoesNotContain("secret-access-token", TopMessage());
        // With a social login the credential is an access token, so the message is filled with an
        // empty id instead.
        Assert.Equal(StringManager.GetString("user_closed", ""), TopMessage());
    }

    [Fact]
    public void TheRealBackendsBanAnswersTheSame()
    {
        GivenSignedInGuest();
        // The ban is set in the backend itself instead of through Faults, which checks that a
        // genuine refusal reaches the same box.
        Assert.True(Ban(ServerManager._userID));
        ServerManager.AutoLogin(_ => { });
        Assert.True(Settle(() => TopBox() != null));
        Assert.Equal(StringManager.GetString("user_closed", ServerManager._loginID), TopMessage());
    }

    [Theory]
    [InlineData(BackendErrorCodes.UsernameNotAvailable, "nickname_error_already")]
    [InlineData(BackendErrorCodes.NameNotAvailable, "nickname_error_already")]
    [InlineData(BackendErrorCodes.ProfaneDisplayName, "nickname_error_word")]
    [InlineData(BackendErrorCodes.InvalidDisplayName, "nickname_info")]
    public void NameRefusalsShowTheirBoxAndFailAtOnceWithoutARetry(int code, string key)
    {
        GivenSignedInGuest();
        Faults.Fail(BackendCall.UpdateDisplayName, code);
        Rename("Falcon77");
        Assert.True(Settle(() => _named != null));
        Assert.False(_named);
        // The caller already has its false while the box is still open; this box does not delay
        // the answer.
        Assert.Equal(Text(key), TopMessage());
        AnswerTopBox(true);
        // Leaves time for a late retry after the box closes, which would push the count above 1.
        Host.StepFrames(30);
        Assert.Equal(1, Faults.CallCount(BackendCall.UpdateDisplayName));
    }

    [Fact]
    public void TheRealBackendRefusesATakenNameIgnoringCase()
    {
        // Another account takes the name first. The guest then asks for it in capitals, which must
        // count as the same name.
        GivenPlayer("someone", name: "Falcon77");
        GivenSignedInGuest();
        Rename("FALCON77");
        Assert.True(Settle(() => _named != null));
        Assert.False(_named);
        Assert.Equal(Text("nickname_error_already"), TopMessage());
    }

    [Theory]
    [InlineData(BackendErrorCodes.AccountNotFound)]
    [InlineData(BackendErrorCodes.InvalidUsernameOrPassword)]
    [InlineData(BackendErrorCodes.AccountAlreadyLinked)]
    [InlineData(BackendErrorCodes.LinkedAccountAlreadyClaimed)]
    [InlineData(BackendErrorCodes.LinkedIdentifierAlreadyClaimed)]
    public void SilentRefusalsFailAtOnceWithoutABox(int code)
    {
        GivenSignedInGuest();
        // LinkAndroid goes out as the LinkCustomId request, so the fault is set on that call.
        Faults.Fail(BackendCall.LinkCustomId, code);
        (bool, int)? answer = null;
        ServerManager.LinkAndroid("g-1", (ok, r) => answer = (ok, r));
        Assert.True(Settle(() => answer != null));
        // On failure the number handed over beside the flag is 0.
        Assert.Equal((false, 0), answer);
        Assert.Null(TopMessage());
    }

    [Theory]
    [InlineData(BackendErrorCodes.NotAuthenticated)]
    [InlineData(BackendErrorCodes.ExpiredAuthToken)]
    public void AnUnknownOrExpiredSessionLogsInAgainAndRepeatsTheCall(int code)
    {
        GivenSignedInGuest();
        Faults.Fail(BackendCall.UpdatePlayerData, code);
        bool? stored = null;
        ServerManager.SaveData(new Dictionary<string, string> { ["money"] = "{\"COIN\":5}" }, ok => stored = ok);
        Assert.True(Settle(() => stored != null));
        Assert.True(stored);
        // One login is the guest's sign-in and the other is the automatic one. The two uploads are
        // the refused request and its repeat, so the caller sees only success.
        Assert.Equal(2, Faults.CallCount(BackendCall.LoginWithCustomId));
        Assert.Equal(2, Faults.CallCount(BackendCall.UpdatePlayerData));
        Assert.Null(TopMessage());
    }

    [Fact]
    public void TwoCallsThatFindTheSessionExpiredShareOneReLoginAndBothAreAnswered()
    {
        GivenSignedInGuest();
        // Both requests are refused for the same reason, so each of them needs a new session.
        Faults.Fail(BackendCall.UpdatePlayerData, BackendErrorCodes.ExpiredAuthToken);
        Faults.Fail(BackendCall.GetLeaderboard, BackendErrorCodes.ExpiredAuthToken);
        bool? stored = null;
        bool ranked = false;
        ServerManager.SaveData(new Dictionary<string, string> { ["etc"] = "{}" }, ok => stored = ok);
        ServerManager.LoadTopRank(ServerManager.STAGE_RANK, 10, () => ranked = true);
        Assert.True(Settle(() => stored != null && ranked));
        Assert.True(stored);
        Assert.False(ServerManager.IsUploading);
        // Sign-in plus a single shared login makes 2; one login per refused call would make 3.
        Assert.Equal(2, Faults.CallCount(BackendCall.LoginWithCustomId));
        Assert.Equal(2, Faults.CallCount(BackendCall.UpdatePlayerData));
        Assert.Equal(2, Faults.CallCount(BackendCall.GetLeaderboard));

        // The next upload is not held behind a lost one.
        bool? next = null;
        ServerManager.SaveData(new Dictionary<string, string> { ["etc"] = "{}" }, ok => next = ok);
        Assert.True(Settle(() => next != null));
        Assert.True(next);
    }

    [Fact]
    public void ACallWithoutAnySessionGetsOneFromTheStoredAccount()
    {
        GivenSignedInGuest();
        // A run whose login never went through, later talking to a backend that is back.
        ServerManager._client!.ClearSession();
        bool? stored = null;
        ServerManager.SaveData(new Dictionary<string, string> { ["etc"] = "{}" }, ok => stored = ok);
        Assert.True(Settle(() => stored != null));
        Assert.True(stored);
        // The sign-in and the login made on behalf of the upload.
        Assert.Equal(2, Faults.CallCount(BackendCall.LoginWithCustomId));
    }

    [Fact]
    public void AFailedReLoginGivesTheCallUpInsteadOfLeavingItWaiting()
    {
        GivenSignedInGuest();
        Faults.Fail(BackendCall.UpdatePlayerData, BackendErrorCodes.ExpiredAuthToken);
        // Meets the automatic login, because the guest signed in before this was scripted.
        Faults.Fail(BackendCall.LoginWithCustomId, BackendErrorCodes.AccountNotFound);
        bool? stored = null;
        ServerManager.SaveData(new Dictionary<string, string> { ["etc"] = "{}" }, ok => stored = ok);
        Assert.True(Settle(() => stored != null));
        Assert.False(stored);
        // The upload is not repeated without a session. The caller gets false and the queue is
        // released.
        Assert.Equal(1, Faults.CallCount(BackendCall.UpdatePlayerData));
        Assert.False(ServerManager.IsUploading);
    }

    /// <summary>
    /// The box text follows reachability, not the error code: CannotReachServer appears with both
    /// keys.
    /// </summary>
    [Theory]
    [InlineData(BackendErrorCodes.CannotReachServer, NetworkReachability.ReachableViaLocalAreaNetwork, "network_error")]
    [InlineData(BackendErrorCodes.Internal, NetworkReachability.ReachableViaCarrierDataNetwork, "network_error")]
    [InlineData(BackendErrorCodes.RateLimited, NetworkReachability.ReachableViaLocalAreaNetwork, "network_error")]
    [InlineData(BackendErrorCodes.CannotReachServer, NetworkReachability.NotReachable, "internet_error")]
    public void OtherErrorsOfferARetryThatRepeatsTheSameCall(int code, NetworkReachability reach, string key)
    {
        Host.World.Platform.Reachability = reach;
        // Two failures and two accepted retries lead to a third request that succeeds, hence the
        // count of 3.
        Faults.Fail(BackendCall.GetServerTime, code, times: 2);
        bool called = false;
        ServerManager.LoadTime(() => called = true);
        WaitForBox(key);
        AnswerTopBox(true);
        WaitForBox(key);
        AnswerTopBox(true);
        Assert.True(Settle(() => called));
        Assert.True(ServerManager.IsLoadedNetworkTime());
        Assert.Equal(3, Faults.CallCount(BackendCall.GetServerTime));
    }

    [Fact]
    public void DismissingTheRetryBoxWithTheBackKeyGoesOnOfflineOnTheDeviceClock()
    {
        Faults.Fail(BackendCall.GetServerTime, BackendErrorCodes.CannotReachServer);
        bool called = false;
        ServerManager.LoadTime(() => called = true);
        WaitForBox("network_error");
        // The back key counts as declining: the callback runs and no further request is made.
        PressBack();
        Assert.True(Settle(() => called, 60));
        Assert.False(ServerManager.IsLoadedNetworkTime());
        Assert.Equal(1, Faults.CallCount(BackendCall.GetServerTime));
        // Without a fetched time the advancing clock falls back to the device clock, in whole
        // seconds.
        Assert.Equal(Application.Clock.UtcNow.Ticks / TimeSpan.TicksPerSecond, ServerManager.GetNetworkTime(true));
    }

    [Theory]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, "network_error")]
    [InlineData(NetworkReachability.NotReachable, "internet_error")]
    public void TheRetryBoxOffersPlayOfflineBesideTryAgainAndSaysWhatOfflineMeans(NetworkReachability reach, string key)
    {
        Host.World.Platform.Reachability = reach;
        Faults.Fail(BackendCall.GetServerTime, BackendErrorCodes.CannotReachServer);
        bool called = false;
        ServerManager.LoadTime(() => called = true);
        WaitForBox(key);
        var box = TopBox()!;
        Assert.Equal(Text("try_again"), box._okText!.Value);
        Assert.Equal(Text("play_offline"), box._cancelText!.Value);
        // Both message variants must contain this phrase, so a change to either text has to keep
        // it.
        Assert.Contains("kept on this computer", TopMessage());
        // Presses the actual button instead of using AnswerTopBox, so its wiring is covered as
        // well.
        Click("CancelButton");
        Assert.True(Settle(() => called, 60));
        Assert.True(ServerManager.IsOffline);
        Assert.Equal(1, Faults.CallCount(BackendCall.GetServerTime));
    }

    /// <summary>
    /// These codes get a notice with no retry: the same request would be refused again.
    /// </summary>
    [Theory]
    [InlineData(BackendErrorCodes.LimitExceeded)]
    [InlineData(BackendErrorCodes.BadRequest)]
    public void ARefusalARetryCannotCureIsReportedWithoutARetryOffer(int code)
    {
        GivenSignedInGuest();
        Faults.Fail(BackendCall.UpdatePlayerData, code);
        bool? stored = null;
        ServerManager.SaveData(new Dictionary<string, string> { ["etc"] = "{}" }, ok => stored = ok);
        WaitForBox(ServerManager.SERVER_REFUSED_KEY);
        // Unlike the name refusals, the caller is answered only after the box is closed.
        Assert.Null(stored);
        AnswerTopBox(true);
        Assert.True(Settle(() => stored != null));
        Assert.False(stored);
        Assert.Equal(1, Faults.CallCount(BackendCall.UpdatePlayerData));
    }

    [Fact]
    public void TheErrorReportIsLoggedButNeverTheSecretOrTheSession()
    {
        var lines = new List<string>();
        // The sink is shared by the whole process, so the old one is put back in finally even when
        // an assertion throws.
        var sink = Log.Sink;
        Log.Sink = lines.Add;
        try
        {
            GivenSignedInGuest();
            Faults.Fail(BackendCall.GetServerTime, BackendErrorCodes.Internal, message: "store failed");
            ServerManager.LoadTime(null);
            WaitForBox("network_error");
            // Closes the retry box before the login that follows, whose log lines are also
            // collected.
            AnswerTopBox(false);
            ServerManager.AutoLogin(_ => { });
            SettleIdle();
        }
        finally
        {
            Log.Sink = sink;
        }
        Assert.Contains(lines, l => l.Contains("store failed", StringComparison.Ordinal));
        var file = Util.ReadStringFromFile(ServerManager.SAVE_FILE)!;
        var secret = System.Text.RegularExpressions.Regex.Match(file, "secret=\"([^\"]+)\"").Groups[1].Value;
        // Stops here if the pattern found nothing, so the search below runs with a real secret.
        Assert.NotEmpty(secret);
        Assert.DoesNotContain(lines, l => l.Contains(secret, StringComparison.Ordinal));
    }
}

/// <summary>
/// Declining a retry switches ServerManager to offline. Later failures then give up without a box,
/// until a successful answer switches it back.
/// </summary>
public class OfflinePlayTests : OnlineTestBase
{
    [Fact]
    public void AfterTheRetryIsTurnedDownTheNextFailuresGiveUpQuietlyUntilTheServerAnswersAgain()
    {
        GivenSignedInGuest();
        // The first failure opens the offline state. The second stays unused until the last
        // LoadTime, where it proves that the box returns.
        Faults.Fail(BackendCall.GetServerTime, BackendErrorCodes.CannotReachServer, times: 2);
        Faults.Fail(BackendCall.UpdatePlayerData, BackendErrorCodes.CannotReachServer);
        bool time = false;
        ServerManager.LoadTime(() => time = true);
        WaitForBox("network_error");
        AnswerTopBox(false);
        Assert.True(Settle(() => time));
        Assert.True(ServerManager.IsOffline);

        bool? stored = null;
        ServerManager.SaveData(new Dictionary<string, string> { ["etc"] = "{}" }, ok => stored = ok);
        Assert.True(Settle(() => stored != null));
        Assert.False(stored);
        // The caller gets false straight away and no box is raised, because the player has already
        // chosen to play offline.
        Assert.Null(TopMessage());

        // The server answers again: the offline choice is over, and the next failure asks once more.
        ServerManager.SendMyRank(ServerManager.STAGE_RANK, 2, true, null);
        // Lets the successful rank request finish; its answer is what ends the offline state.
        SettleIdle();
        Assert.False(ServerManager.IsOffline);
        ServerManager.LoadTime(null);
        WaitForBox("network_error");
    }
}
