/*
 * Checks the stage ranking from the server calls up to the rank screen and the rename popup. The
 * first class drives ServerManager directly and reads the rows it keeps in static fields; the
 * second opens the screen through the lobby and reads the cells, labels and message boxes. Both
 * arrange players on the test backend, inject faults by backend call, and count calls to prove
 * that a request was or was not sent. Requests answer through callbacks, so the helpers start one
 * and then wait with Settle before a test reads the result.
 */
using Ringfire.Backend.Contracts;
using Ringfire.Engine.Rendering;
using Ringfire.Engine.UI;
using Ringfire.TestSupport;

namespace Ringfire.Game.Tests.Online;

public class LeaderboardTests : OnlineTestBase
{
    /// <summary>
    /// Turns the callback into a blocking step: the test fails here if no answer comes, so the
    /// assertions after it never read rows from an unfinished download.
    /// </summary>
    private void LoadTop(int count = 50)
    {
        bool done = false;
        ServerManager.LoadTopRank(ServerManager.STAGE_RANK, count, () => done = true);
        Assert.True(Settle(() => done));
    }

    private void LoadMine()
    {
        bool done = false;
        ServerManager.LoadMyRank(ServerManager.STAGE_RANK, () => done = true);
        Assert.True(Settle(() => done));
    }

    /// <summary>
    /// Puts the signed-in player on the board, so GivenSignedInGuest has to come first. Without a
    /// report the guest has no row at all.
    /// </summary>
    private void Report(int score)
    {
        bool done = false;
        ServerManager.SendMyRank(ServerManager.STAGE_RANK, score, false, () => done = true);
        Assert.True(Settle(() => done));
    }

    /// <summary>
    /// The scores 30, 20 and 10 fix the order, so the guest's reported 10 lands in third place. A
    /// missing name stays null while a missing country becomes an empty string, which the flag
    /// lookup accepts.
    /// </summary>
    [Fact]
    public void TopRowsCarryPlaceNameScoreAndCountryOrAnEmptyFlag()
    {
        GivenPlayer("a", name: "Alpha1", country: "KR", stage: 30);
        GivenPlayer("b", name: null, country: null, stage: 20);
        GivenSignedInGuest();
        Report(10);
        LoadTop();
        var rows = ServerManager._leaderboardPlayerList;
        Assert.Equal(3, rows.Count);
        Assert.Equal((1, "Alpha1", 30, "KR"), (rows[0]._rank, rows[0]._name, rows[0]._score, rows[0]._flag));
        Assert.Equal((2, (string?)null, 20, ""), (rows[1]._rank, rows[1]._name, rows[1]._score, rows[1]._flag));
        Assert.Equal((3, ServerManager._userID, "US"), (rows[2]._rank, rows[2]._userID, rows[2]._flag));
    }

    /// <summary>
    /// The country code is lower-cased to form the asset path, "KR" giving "Flags/kr". An unknown
    /// code and an empty one both end at the same fallback picture.
    /// </summary>
    [Fact]
    public void AFlagShowsItsCountryAndACodeWithoutAPictureShowsTheUndefinedFlag()
    {
        Assert.Equal("Flags/kr", RankCell.FlagSprite("KR")!.Name);
        Assert.Equal(RankCell.UNDEFINED_FLAG, RankCell.FlagSprite("QQ")!.Name);
        Assert.Equal(RankCell.UNDEFINED_FLAG, RankCell.FlagSprite("")!.Name);
    }

    /// <summary>
    /// The guest's 12 stands second to 30, inside the downloaded rows, so LoadMine can take the row
    /// from that list. It therefore has to run after LoadTop; the count of zero shows that no
    /// request around the player went out. The name is null because this guest never chose one.
    /// </summary>
    [Fact]
    public void APlayerAmongTheTopRowsGetsTheOwnRowWithoutASecondRequest()
    {
        GivenPlayer("a", stage: 30);
        GivenSignedInGuest();
        Report(12);
        LoadTop();
        LoadMine();
        Assert.Equal(0, Faults.CallCount(BackendCall.GetLeaderboardAroundPlayer));
        Assert.Equal((ServerManager._userID, 2, 12, "US"), (ServerManager._myRank._userID, ServerManager._myRank._rank, ServerManager._myRank._score, ServerManager._myRank._flag));
        Assert.Null(ServerManager._myRank._name);
    }

    /// <summary>
    /// The 55 players score 100 to 154 and the guest 5, which makes the guest number 56. The
    /// download stops at 50 rows, so the own row is not among them and costs exactly one request
    /// around the player.
    /// </summary>
    [Fact]
    public void APlayerBelowTheTopRowsGetsTheOwnRowFromTheRowAroundThem()
    {
        for (int i = 0; i < 55; i++) GivenPlayer("p" + i, stage: 100 + i);
        GivenSignedInGuest();
        Report(5);
        LoadTop();
        Assert.Equal(50, ServerManager._leaderboardPlayerList.Count);
        LoadMine();
        Assert.Equal(1, Faults.CallCount(BackendCall.GetLeaderboardAroundPlayer));
        Assert.Equal((56, 5), (ServerManager._myRank._rank, ServerManager._myRank._score));
    }

    /// <summary>
    /// The guest has reported nothing, so the request around the player goes out but brings no row
    /// for them. The 7 planted beforehand shows that _myRank is left alone rather than cleared.
    /// </summary>
    [Fact]
    public void APlayerWithoutAValueKeepsTheEarlierOwnRow()
    {
        GivenSignedInGuest();
        ServerManager._myRank._rank = 7;
        LoadTop();
        LoadMine();
        Assert.Equal(1, Faults.CallCount(BackendCall.GetLeaderboardAroundPlayer));
        Assert.Equal(7, ServerManager._myRank._rank);
    }

    /// <summary>
    /// The callback comes although the report failed, so a caller waiting on it is not stuck. The
    /// extra five frames give a late message box or a second attempt time to show up; neither may.
    /// </summary>
    [Fact]
    public void AFailedReportWithErrorsEnabledIsLoggedAndTheCallerGoesOn()
    {
        GivenSignedInGuest();
        Faults.Fail(BackendCall.SetStatistic, BackendErrorCodes.CannotReachServer);
        bool done = false;
        ServerManager.SendMyRank(ServerManager.STAGE_RANK, 4, true, () => done = true);
        Assert.True(Settle(() => done));
        Host.StepFrames(5);
        Assert.Null(TopMessage());
        Assert.Equal(1, Faults.CallCount(BackendCall.SetStatistic));
    }

    /// <summary>
    /// Player "b" joins between the two downloads, so a successful second one would bring two rows.
    /// Still finding one proves that the failure left the old list in place. Answering the box with
    /// false declines the retry, and only then does the callback come.
    /// </summary>
    [Fact]
    public void ADownloadThatIsNotRetriedStillAnswersAndKeepsTheRowsThereWere()
    {
        GivenPlayer("a", stage: 3);
        GivenSignedInGuest();
        LoadTop();
        Assert.Single(ServerManager._leaderboardPlayerList);
        GivenPlayer("b", stage: 4);
        Faults.Fail(BackendCall.GetLeaderboard, BackendErrorCodes.Internal);
        bool done = false;
        ServerManager.LoadTopRank(ServerManager.STAGE_RANK, 50, () => done = true);
        WaitForBox("network_error");
        AnswerTopBox(false);
        Assert.True(Settle(() => done));
        Assert.Single(ServerManager._leaderboardPlayerList);
    }
}

/// <summary>The rank screen and the rename popup, opened as the lobby's rank button does.</summary>
public class RankScreenTests : OnlineTestBase
{
    /// <summary>
    /// Registered under the paths that RankCell looks up, so a test can tell by reference which
    /// flag a cell took.
    /// </summary>
    private static readonly Sprite Korea = new(new Texture2D(4, 3, name: "kr"), "kr");
    private static readonly Sprite Undefined = new(new Texture2D(4, 3, name: "undefined"), "undefined");

    public RankScreenTests()
    {
        Host.World.Catalog.RegisterAsset("Flags/kr", Korea);
        Host.World.Catalog.RegisterAsset(RankCell.UNDEFINED_FLAG, Undefined);
    }

    /// <summary>
    /// Opens the screen as a player would and returns once its data has arrived. The veil has to be
    /// up straight after the call and gone after the download; two more frames let the cells settle
    /// before they are read.
    /// </summary>
    private RankUI OpenRank()
    {
        LobbyUI.OpenRank();
        var ui = GameObject.FindObjectOfType<RankUI>()!;
        Assert.True(PopupManager.IsLoading());
        Assert.True(Settle(() => !PopupManager.IsLoading()));
        Host.StepFrames(2);
        return ui;
    }

    /// <summary>
    /// Builds a board of four with scores 30, 20, 15 and 10, so the guest, named Player01, is
    /// always the last row, index 3. The countries cover a code with a picture, a code without one
    /// and no code. Naming the guest already sends one UpdateDisplayName, which is why the rename
    /// tests compare against a count taken beforehand.
    /// </summary>
    private void GivenBoard()
    {
        GivenPlayer("a", name: "Alpha1", country: "KR", stage: 30);
        GivenPlayer("b", name: "Bravo2", country: "ZZ", stage: 20);
        GivenPlayer("c", name: "Charlie3", country: null, stage: 15);
        GivenSignedInGuest();
        bool named = false;
        ServerManager.UpdateDisplayName("Player01", _ => named = true);
        Assert.True(Settle(() => named));
        bool sent = false;
        ServerManager.SendMyRank(ServerManager.STAGE_RANK, 10, true, () => sent = true);
        Assert.True(Settle(() => sent));
    }

    /// <summary>
    /// The guest appears twice: as the fourth cell of the list, the one with the own mark, and in
    /// the separate own row below the same values.
    /// </summary>
    [Fact]
    public void TheScreenShowsTheRowsWithFlagsAndTheOwnRow()
    {
        GivenBoard();
        var ui = OpenRank();
        Assert.Equal(4, ui._childList.Count);
        var first = ui._childList[0];
        Assert.Equal(("1", "Alpha1", "30"), (first._rank!.Value, first._nickname!.Value, first._score!.Value));
        Assert.Same(Korea, first._flag!.Sprite);
        // No picture for the code, or no code: the undefined flag.
        Assert.Same(Undefined, ui._childList[1]._flag!.Sprite);
        Assert.Same(Undefined, ui._childList[2]._flag!.Sprite);
        Assert.Equal("Player01", ui._childList[3]._nickname!.Value);
        Assert.True(ui._childList[3]._ownMark!.Enabled);
        Assert.False(first._ownMark!.Enabled);
        Assert.Equal(("4", "Player01", "10"), (ui._myRank!._rank!.Value, ui._myRank._nickname!.Value, ui._myRank._score!.Value));
    }

    /// <summary>
    /// Cells are compared as objects, not by their text: after closing, the second opening has to
    /// hand out the very cells of the first. The three frames in between let the closed screen give
    /// them back.
    /// </summary>
    [Fact]
    public void OpeningTheScreenTwiceReusesThePooledCells()
    {
        GivenBoard();
        var ui = OpenRank();
        var cells = ui._childList.ToList();
        ui.Close();
        Host.StepFrames(3);
        ui = OpenRank();
        Assert.Equal(cells.Count, ui._childList.Count);
        Assert.All(ui._childList, c => Assert.Contains(c, cells));
    }

    /// <summary>
    /// Only one download is made to fail, and the back key dismisses the box. The loading veil must
    /// fall on that path too, or the player would be locked out of the lobby.
    /// </summary>
    [Fact]
    public void ARankDownloadThatFailsReleasesTheVeil()
    {
        GivenBoard();
        Faults.Fail(BackendCall.GetLeaderboard, BackendErrorCodes.CannotReachServer);
        LobbyUI.OpenRank();
        WaitForBox("network_error");
        PressBack();
        Assert.True(Settle(() => !PopupManager.IsLoading(), 120));
    }

    /// <summary>
    /// A guest without a report leaves the board with no rows, so the line is shown. The second
    /// half fills the board and opens the screen again, because a line left over from the first
    /// opening would lie over the rows.
    /// </summary>
    [Fact]
    public void AnEmptyBoardSaysSoAndRowsTakeTheLineAway()
    {
        GivenSignedInGuest();
        var ui = OpenRank();
        Assert.Empty(ui._childList);
        Assert.True(ui._empty!.GameObject.ActiveSelf);
        Assert.Equal(Text(RankUI.EMPTY_KEY), ui._empty.Value);

        ui.Close();
        Host.StepFrames(3);
        GivenBoard();
        ui = OpenRank();
        Assert.NotEmpty(ui._childList);
        Assert.False(ui._empty!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// An unanswered board also has no rows, yet it must not claim to be empty: the same label
    /// carries OFFLINE_KEY here instead of EMPTY_KEY. FailAlways is needed because a single failure
    /// would let a later request through.
    /// </summary>
    [Fact]
    public void ABoardThatCannotBeReachedSaysItNeedsTheServer()
    {
        GivenSignedInGuest();
        // The server is gone: both the board and the own row go unanswered.
        Faults.FailAlways(BackendCall.GetLeaderboard, BackendErrorCodes.CannotReachServer);
        Faults.FailAlways(BackendCall.GetLeaderboardAroundPlayer, BackendErrorCodes.CannotReachServer);
        LobbyUI.OpenRank();
        WaitForBox("network_error");
        AnswerTopBox(false); // play offline
        Assert.True(Settle(() => !PopupManager.IsLoading(), 120));
        var ui = GameObject.FindObjectOfType<RankUI>()!;
        Assert.True(ui._empty!.GameObject.ActiveSelf);
        Assert.Equal(Text(RankUI.OFFLINE_KEY), ui._empty.Value);
    }

    /// <summary>
    /// Two frames let the popup start before its field is used; the rank screen has to be open
    /// already.
    /// </summary>
    private NicknameUI OpenRename(RankUI ui)
    {
        ui.EditNickname();
        Host.StepFrames(2);
        return GameObject.FindObjectOfType<NicknameUI>()!;
    }

    /// <summary>
    /// The cases sit on the limits: 4 is refused, 5 and 20 pass. " abc " has three letters but
    /// counts as five, so the surrounding spaces are part of the length.
    /// </summary>
    [Theory]
    [InlineData("abcd", false)]
    [InlineData("abcde", true)]
    [InlineData("abcdefghijklmnopqrst", true)]
    [InlineData(" abc ", true)]
    public void NamesOfFiveToTwentyUnitsAreSentAndOthersRefusedWithTheRule(string name, bool sent)
    {
        GivenBoard();
        var ui = OpenRank();
        var rename = OpenRename(ui);
        int before = Faults.CallCount(BackendCall.UpdateDisplayName);
        rename._nickname!.Text = name;
        rename.Change();
        SettleIdle();
        Assert.Equal(sent ? before + 1 : before, Faults.CallCount(BackendCall.UpdateDisplayName));
        if (!sent) Assert.Equal(Text("nickname_info"), TopMessage());
    }

    /// <summary>
    /// Lengths count UTF-16 units, and a rocket takes two. "Pilot" with eight rockets is 5 + 16 =
    /// 21 units; cutting at 20 would split the last pair, so seven rockets and 19 units remain.
    /// Pasting and assigning the text must cut alike.
    /// </summary>
    [Theory]
    [InlineData("abcdefghijklmnopqrstu", "abcdefghijklmnopqrst")] // one past the longest name
    [InlineData("WWWWWWWWWWWWWWWWWWWWWWWWWWWWWW", "WWWWWWWWWWWWWWWWWWWW")]
    [InlineData("Pilot\U0001F680\U0001F680\U0001F680\U0001F680\U0001F680\U0001F680\U0001F680\U0001F680", "Pilot\U0001F680\U0001F680\U0001F680\U0001F680\U0001F680\U0001F680\U0001F680")] // never half a pair
    public void TheFieldTakesNoMoreThanTheLongestNameTypedOrPasted(string given, string kept)
    {
        GivenBoard();
        var rename = OpenRename(OpenRank());
        rename._nickname!.Text = "";
        rename._nickname.Paste(given);
        Assert.Equal(kept, rename._nickname.Text);
        rename._nickname.Text = given;
        Assert.Equal(kept, rename._nickname.Text);
    }

    /// <summary>
    /// These names run from 6 to 11 units, well within the length rule, so a refusal can only come
    /// from the check on characters, and the message has to name that reason. Accented Latin,
    /// Vietnamese, Hangul and kana must pass.
    /// </summary>
    [Theory]
    [InlineData("Ace\U0001F600Pilot", false)] // emoji
    [InlineData("\u0645\u0631\u062D\u0628\u0627\u0020\u0628\u0643", false)] // Arabic
    [InlineData("\u05E9\u05DC\u05D5\u05DD\u05E2\u05D5\u05DC\u05DD", false)] // Hebrew
    [InlineData("\uAE40\uCCA0\uC218\uC785\uB2C8\uB2E4", true)] // Hangul
    [InlineData("\u3055\u304F\u3089\u30D1\u30A4\u30ED\u30C3\u30C8", true)] // kana
    [InlineData("Ti\u1EBFng Vi\u1EC7t", true)]
    [InlineData("\u00C9l\u00E9onore_99", true)]
    public void ANameTheFontsCannotDrawIsRefusedWithAMessageBeforeAnythingIsSent(string name, bool sent)
    {
        GivenBoard();
        var rename = OpenRename(OpenRank());
        int before = Faults.CallCount(BackendCall.UpdateDisplayName);
        rename._nickname!.SetTextWithoutNotify(name);
        rename.Change();
        SettleIdle();
        Assert.Equal(sent ? before + 1 : before, Faults.CallCount(BackendCall.UpdateDisplayName));
        if (!sent) Assert.Equal(Text(NicknameUI.NICKNAME_GLYPH_KEY), TopMessage());
    }

    /// <summary>
    /// The word stands inside a longer name of valid length, so the check has to search within the
    /// text rather than compare the whole of it.
    /// </summary>
    [Fact]
    public void ABadWordIsRefusedOnTheDeviceAndNothingIsSent()
    {
        GivenBoard();
        var rename = OpenRename(OpenRank());
        int before = Faults.CallCount(BackendCall.UpdateDisplayName);
        rename._nickname!.Text = "xxfuckxx";
        rename.Change();
        Host.StepFrames(3);
        Assert.Equal(Text("nickname_error_word"), TopMessage());
        Assert.Equal(before, Faults.CallCount(BackendCall.UpdateDisplayName));
    }

    /// <summary>
    /// Goes through real key presses and a click instead of setting the text. The field opens with
    /// the current name, Player01, so End and eight Backspaces empty it; a different name in
    /// GivenBoard would need another count.
    /// </summary>
    [Fact]
    public void TypingAFourLetterNameIsRefusedAndThePopupStaysOpen()
    {
        GivenBoard();
        var rename = OpenRename(OpenRank());
        Assert.True(rename._nickname!.IsFocused);
        Host.Input.TapKey(Engine.Input.Key.End);
        Host.StepFrames(2);
        for (int i = 0; i < 8; i++)
        {
            Host.Input.TapKey(Engine.Input.Key.Backspace);
            Host.StepFrames(2);
        }
        Host.Input.Type("Ace1");
        Host.StepFrames(2);
        Assert.Equal("Ace1", rename._nickname.Text);
        Click("OkButton");
        Assert.Equal(Text("nickname_info"), TopMessage());
        Assert.True(rename.IsActiveAndEnabled);
    }

    /// <summary>
    /// SetDefaultData gives the mission counter a known profile to count in, and its value is read
    /// before the rename. The download count is taken after the screen has opened, so an unchanged
    /// count proves that both own rows were updated in place. The veil is up while the request runs
    /// and must be down once the popup has closed.
    /// </summary>
    [Fact]
    public void ASuccessfulRenameCountsTheMissionSavesAndShowsTheNewNameInBothOwnRowsWithoutADownload()
    {
        GivenBoard();
        UserManager.SetDefaultData();
        var ui = OpenRank();
        int downloads = Faults.CallCount(BackendCall.GetLeaderboard);
        int mission = (int)UserManager.GetUserAchievementData(ACHIEVEMENT.NICKNAME)._current;
        var rename = OpenRename(ui);
        rename._nickname!.Text = "Renamed77";
        rename.Change();
        Assert.True(PopupManager.IsLoading());
        Assert.True(Settle(() => !rename.IsActiveAndEnabled));
        Assert.False(PopupManager.IsLoading());
        Assert.Equal("Renamed77", ServerManager._displayName);
        Assert.Equal("Renamed77", ui._childList[3]._nickname!.Value);
        Assert.Equal("Renamed77", ui._myRank!._nickname!.Value);
        Assert.Equal(downloads, Faults.CallCount(BackendCall.GetLeaderboard));
        Assert.Equal(mission + 1, (int)UserManager.GetUserAchievementData(ACHIEVEMENT.NICKNAME)._current);
        Assert.True(FileExists(UserManager.SAVE_FILE));
    }

    /// <summary>
    /// Player "a" holds "Alpha1", so the lower-case "alpha1" shows that names collide regardless of
    /// case. Only the server can tell, hence the wait for the box; the typed text stays for
    /// correction and the known display name stays Player01.
    /// </summary>
    [Fact]
    public void ANameTakenOnTheServerLeavesThePopupOpenWithWhatWasTyped()
    {
        GivenBoard();
        var rename = OpenRename(OpenRank());
        rename._nickname!.Text = "alpha1";
        rename.Change();
        WaitForBox("nickname_error_already");
        Assert.False(PopupManager.IsLoading());
        Assert.True(rename.IsActiveAndEnabled);
        Assert.Equal("alpha1", rename._nickname.Text);
        Assert.Equal("Player01", ServerManager._displayName);
    }
}
