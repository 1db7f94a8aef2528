/*
 * Exercises the cloud side of ServerManager: profile upload and download, the server clock, title
 * data, and a run with no backend. A typical test signs in a guest, scripts a failure or a hold
 * through Faults, starts a call whose callback writes a local, and steps frames with Settle until
 * that local changes. Call counts then show how many requests went out, and CloudDataOf shows what
 * was stored. ServerManager and UserManager hold their state in static members, so results are
 * read from there. A failure that raises a box keeps the caller waiting until AnswerTopBox closes
 * it.
 */
using Ringfire.Backend.Contracts;
using Ringfire.TestSupport;

namespace Ringfire.Game.Tests.Online;

public class CloudSaveTests : OnlineTestBase
{
    /// <summary>
    /// Builds an upload with the single key "money", whose value is itself JSON text. Copy(3) holds
    /// "COIN":3, so a test can tell from the stored text which of several uploads arrived.
    /// </summary>
    private static Dictionary<string, string> Copy(int coins) => new() { ["money"] = $"{{\"COIN\":{coins},\"GEM\":0,\"PARTS\":0}}" };

    [Fact]
    public void AnEmptyOrMissingUploadAnswersAtOnceWithoutARequest()
    {
        int answers = 0;
        ServerManager.SaveData(new Dictionary<string, string>(), () => answers++);
        ServerManager.SaveData(null, () => answers++);
        // No frame is stepped before this check, so both callbacks must have run inside SaveData
        // itself.
        Assert.Equal(2, answers);
        Assert.Equal(0, Faults.CallCount(BackendCall.UpdatePlayerData));
    }

    [Fact]
    public void AnAccountWithoutDataDownloadsAsExactlyTheDefaultProfile()
    {
        GivenSignedInGuest();
        // Coins and stage are moved off their defaults first; reading 0 and 1 afterwards shows
        // that the download reset them.
        UserManager.SetMoney(MONEY_TYPE.COIN, 999);
        UserManager._stage = 9;
        // Null means not answered yet, which keeps a missing answer apart from an answer of false.
        bool? loaded = null;
        ServerManager.LoadData(ok => loaded = ok);
        Assert.True(Settle(() => loaded != null));
        Assert.True(loaded);
        Assert.Equal(new[] { "R_01" }, UserManager._machineList);
        Assert.Equal("R_01", UserManager._mountedMachineID);
        foreach (var type in Enum.GetValues<UPGRADE_TYPE>()) Assert.Equal(1, UserManager.GetUpgrade(type));
        Assert.Equal(0, UserManager.GetMoney(MONEY_TYPE.COIN));
        Assert.Equal(1, (int)UserManager._stage);
    }

    [Fact]
    public void TheProfileGoesUpAndComesBackWhole()
    {
        GivenSignedInGuest();
        UserManager.SetDefaultData();
        UserManager._stage = 12;
        UserManager.SetMoney(MONEY_TYPE.GEM, 345);
        UserManager.AddNewDroneInventory("D_03");
        UserManager._lastSaveTime = 638_000_000_000L;
        // The dictionary is kept as the expected value, so the last comparison covers the whole
        // profile and not just the fields set here.
        var sent = UserManager.GetDataDictionary();
        bool stored = false;
        ServerManager.SaveData(sent, () => stored = true);
        Assert.True(Settle(() => stored));

        // Runs between upload and download so that the comparison below rests on what the backend
        // returned, not on values left in memory.
        UserManager.Initialize();
        bool? loaded = null;
        ServerManager.LoadData(ok => loaded = ok);
        Assert.True(Settle(() => loaded != null));
        Assert.Equal(sent, UserManager.GetDataDictionary());
        Assert.Equal(ServerManager._userID, UserManager._userID);
    }

    [Fact]
    public void ADownloadFailureThatIsNotRetriedReportsFalse()
    {
        GivenSignedInGuest();
        Faults.Fail(BackendCall.GetPlayerData, BackendErrorCodes.CannotReachServer);
        bool? loaded = null;
        ServerManager.LoadData(ok => loaded = ok);
        WaitForBox("network_error");
        AnswerTopBox(false);
        Assert.True(Settle(() => loaded != null));
        Assert.False(loaded);
    }

    [Fact]
    public void UploadsGoOneAtATimeAndTheNewestWaitingCopyReplacesOlderOnes()
    {
        GivenSignedInGuest();
        var session = SessionOfGame();
        // Keeps the first upload in flight, so the second and third calls arrive while one is
        // still under way.
        Faults.Hold(BackendCall.UpdatePlayerData);
        var answers = new List<string>();
        ServerManager.SaveData(Copy(1), () => answers.Add("first"));
        ServerManager.SaveData(Copy(2), () => answers.Add("second"));
        ServerManager.SaveData(Copy(3), () => answers.Add("third"));
        Assert.True(Settle(() => Faults.HeldCount == 1, 300));
        // Extra frames give a second request time to go out if uploads were not serialised; the
        // count must still be 1.
        Host.StepFrames(5);
        Assert.Equal(1, Faults.CallCount(BackendCall.UpdatePlayerData));

        Faults.ReleaseHeld();
        Assert.True(Settle(() => answers.Count == 3));
        // The caller of the replaced copy is answered too, and answers keep the order of the
        // calls.
        Assert.Equal(new[] { "first", "second", "third" }, answers);
        // The second copy was never sent: the third replaced it while the first was on its way.
        Assert.Equal(2, Faults.CallCount(BackendCall.UpdatePlayerData));
        Assert.Contains("\"COIN\":3", CloudDataOf(session)["money"]);
        Assert.False(ServerManager.IsUploading);
    }

    [Fact]
    public void ARetriedUploadSendsTheNewestCopySoAnOlderOneNeverLandsLast()
    {
        GivenSignedInGuest();
        var session = SessionOfGame();
        Faults.Fail(BackendCall.UpdatePlayerData, BackendErrorCodes.CannotReachServer);
        int answers = 0;
        ServerManager.SaveData(Copy(1), () => answers++);
        WaitForBox("network_error");
        // Queued while the retry box for the first copy is open. The retry then carries COIN 2 and
        // answers both callers, so the two requests are the failed one and its retry.
        ServerManager.SaveData(Copy(2), () => answers++);
        AnswerTopBox(true);
        Assert.True(Settle(() => answers == 2));
        Assert.Equal(2, Faults.CallCount(BackendCall.UpdatePlayerData));
        Assert.Contains("\"COIN\":2", CloudDataOf(session)["money"]);
    }

    [Fact]
    public void AGivenUpUploadAnswersEveryWaitingCallerAndTheNextUploadGoesOut()
    {
        GivenSignedInGuest();
        var session = SessionOfGame();
        Faults.Fail(BackendCall.UpdatePlayerData, BackendErrorCodes.CannotReachServer);
        var answers = new List<bool>();
        // The cast picks the overload whose callback carries the success flag, so the list records
        // what each caller was told.
        ServerManager.SaveData(Copy(1), (ServerSuccessCallback)answers.Add);
        ServerManager.SaveData(Copy(2), (ServerSuccessCallback)answers.Add);
        WaitForBox("network_error");
        AnswerTopBox(false);
        Assert.True(Settle(() => answers.Count == 2));
        // One failure is scripted, so a separate send of the second copy would have succeeded and
        // answered true. Two false answers show that giving up empties the whole queue.
        Assert.Equal(new[] { false, false }, answers);

        // The next lobby entry uploads again, and this time the server answers.
        bool stored = false;
        ServerManager.SaveData(Copy(4), () => stored = true);
        Assert.True(Settle(() => stored));
        Assert.Contains("\"COIN\":4", CloudDataOf(session)["money"]);
    }

    [Fact]
    public void TheCopySentIsTheOneOfTheCallEvenWhenTheDictionaryChangesAfter()
    {
        GivenSignedInGuest();
        var session = SessionOfGame();
        var dic = Copy(7);
        bool stored = false;
        ServerManager.SaveData(dic, () => stored = true);
        // Changed before any frame is stepped. Finding 7 in the cloud means SaveData took its own
        // copy during the call; 8 would mean it held on to the caller's dictionary.
        dic["money"] = "{\"COIN\":8}";
        Assert.True(Settle(() => stored));
        Assert.Contains("\"COIN\":7", CloudDataOf(session)["money"]);
    }

    // The game's own session is not ours to read; a second login of the same guest opens one for the test.
    private string SessionOfGame()
    {
        // The secret comes from the save file, so a guest must be signed in before this is called.
        var file = Util.ReadStringFromFile(ServerManager.SAVE_FILE)!;
        // Captures the text between the quotes after secret=. Without a match the group is empty
        // and the second login gets an empty secret.
        var secret = System.Text.RegularExpressions.Regex.Match(file, "secret=\"([^\"]+)\"").Groups[1].Value;
        return LoginAgain(ServerManager._loginID, secret);
    }
}

public class ServerTimeAndTitleTests : OnlineTestBase
{
    [Fact]
    public void OneMinuteAfterAFetchTheAdvancedClockReadsSixtySecondsOnAndTheFrozenOneDoesNot()
    {
        bool fetched = false;
        ServerManager.LoadTime(() => fetched = true);
        Assert.True(Settle(() => fetched));
        Assert.True(ServerManager.IsLoadedNetworkTime());
        // Both readings are whole seconds, so one minute on the host clock must show as exactly 60
        // on the advancing one.
        long frozen = ServerManager.GetNetworkTime(false);
        long advanced = ServerManager.GetNetworkTime(true);
        Host.Clock.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal(frozen, ServerManager.GetNetworkTime(false));
        Assert.Equal(advanced + 60, ServerManager.GetNetworkTime(true));
        // The server's clock, not the test device's: the device says 2026.
        Assert.InRange(Math.Abs(frozen - DateTime.UtcNow.Ticks / TimeSpan.TicksPerSecond), 0, 120);
    }

    [Fact]
    public void TheClockIsWrittenOnlyByASuccessfulFetch()
    {
        // Taken before the failed fetch as the reference: declining the retry still runs the
        // callback but must leave this reading as it was.
        long before = ServerManager.GetNetworkTime(false);
        Faults.Fail(BackendCall.GetServerTime, BackendErrorCodes.CannotReachServer);
        bool called = false;
        ServerManager.LoadTime(() => called = true);
        WaitForBox("network_error");
        AnswerTopBox(false);
        Assert.True(Settle(() => called));
        Assert.Equal(before, ServerManager.GetNetworkTime(false));
        Assert.False(ServerManager.IsLoadedNetworkTime());
    }

    /// <summary>
    /// Version parts are folded as total * 100 + part: "1.2.3" gives (1 * 100 + 2) * 100 + 3 =
    /// 10203. Short versions are not padded, so "2.10" is 210 and "1" is 1, and a missing entry
    /// gives 0. The divide never drops below 1 here: "0", "-3" and a missing entry all read as 1.
    /// </summary>
    [Theory]
    [InlineData("1.2.3", "4", 10203, 4)]
    [InlineData("2.10", "0", 210, 1)]
    [InlineData("1", "-3", 1, 1)]
    [InlineData(null, null, 0, 1)]
    public void TitleDataIsReadIntoTheVersionAndTheDivide(string? minVer, string? divide, int version, int divideValue)
    {
        SetTitleData("min_ver", minVer);
        SetTitleData("matching_divide", divide);
        bool done = false;
        ServerManager.GetTitleData(() => done = true);
        Assert.True(Settle(() => done));
        Assert.Equal(version, ServerManager._minVersion);
        Assert.Equal(divideValue, ServerManager._matchingDivide);
    }

    [Fact]
    public void ATitleDataFailureWhoseRetryIsDeclinedEndsTheApp()
    {
        Faults.Fail(BackendCall.GetTitleData, BackendErrorCodes.CannotReachServer);
        ServerManager.GetTitleData(null);
        WaitForBox("network_error");
        AnswerTopBox(false);
        // Checked without stepping a frame, so the quit request is made while the box is being
        // answered.
        Assert.True(Host.World.Platform.QuitRequested);
    }

    [Fact]
    public void AnswersNeverArriveInsideTheCallButOnALaterFrame()
    {
        int frame = Time.FrameCount;
        // Starts at -1, which no frame count can equal, so the check right after the call detects
        // an answer given inside it.
        int answeredAt = -1;
        ServerManager.SaveData(new Dictionary<string, string>(), () => { });
        ServerManager.LoadTime(() => answeredAt = Time.FrameCount);
        Assert.Equal(-1, answeredAt);
        Assert.True(Settle(() => answeredAt >= 0));
        Assert.True(answeredAt > frame);
    }
}

/// <summary>
/// Built on GameTestBase instead of OnlineTestBase, so no test backend or signed-in guest is
/// prepared.
/// </summary>
public class NoBackendTests : GameTestBase
{
    [Fact]
    public void WithoutAnyBackendEveryCallAnswersQuietlySoPlayGoesOn()
    {
        Host.Boot(world =>
        {
            GameEntry.Register(world);
            // An empty scene keeps the run to the calls made below.
            world.Scenes.Register("Blank", () => new GameObject("Blank"));
        }, "Blank");
        ProjectGlobal.Initialize();
        bool time = false, saved = false, ranked = false, top = false;
        bool? login = null;
        ServerManager.LoadTime(() => time = true);
        ServerManager.SaveData(new Dictionary<string, string> { ["etc"] = "{}" }, () => saved = true);
        ServerManager.SendMyRank(ServerManager.STAGE_RANK, 3, false, () => ranked = true);
        ServerManager.LoadTopRank(ServerManager.STAGE_RANK, 50, () => top = true);
        ServerManager.ManualLogin(LOGIN_TYPE.CUSTOM, "", true, ok => login = ok);
        // A fixed number of frames replaces Settle: all five callbacks must have come within three
        // frames.
        Host.StepFrames(3);
        Assert.True(time && saved && ranked && top);
        // Login is the one call that reports failure. The assertion also rejects null, so it
        // proves that the callback ran.
        Assert.False(login);
        Assert.Empty(PopupManager._popupList);
    }
}
