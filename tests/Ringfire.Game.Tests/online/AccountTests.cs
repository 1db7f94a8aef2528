/*
 * Checks how ServerManager stores its login on disk and signs in with it, covering unreadable and
 * locked files, guest ids, retries and linked platform ids. Tests write the account text
 * themselves or let a login write it, then compare ServerManager's static fields and the file.
 * Logins that reach the backend answer through callbacks, so those tests run Settle until the
 * answer has come. GameStatics.ResetAll stands for a new run: only the file carries over, and
 * ClientFactory is set again before the next login.
 */
using Ringfire.Backend.Client;
using Ringfire.Backend.Contracts;
using Ringfire.TestSupport;

namespace Ringfire.Game.Tests.Online;

public class AccountFileTests : OnlineTestBase
{
    /// <summary>
    /// Writes through Util, in the encoded form LoadAccount expects. Text put there with
    /// File.WriteAllText counts as a damaged file instead.
    /// </summary>
    private static void WriteAccount(string text) => Util.WriteStringToFile(text, ServerManager.SAVE_FILE);

    /// <summary>
    /// The fields are filled even when the load is refused: id QZT1 with type 0 returns false yet
    /// leaves QZT1 in _loginID. A missing or unreadable type becomes NONE, while a missing session
    /// does not matter.
    /// </summary>
    [Theory]
    [InlineData("<info id=\"QZT1\" type=\"0\" session=\"123456\" />", false, "QZT1", LOGIN_TYPE.NONE)]
    [InlineData("<info id=\"QZT1\" type=\"1\" session=\"123456\" />", true, "QZT1", LOGIN_TYPE.CUSTOM)]
    [InlineData("<info type=\"2\" session=\"123456\" />", false, "", LOGIN_TYPE.SOCIAL)]
    [InlineData("<info id=\"g77\" type=\"2\" />", true, "g77", LOGIN_TYPE.SOCIAL)]
    [InlineData("<info id=\"QZT1\" session=\"1\" />", false, "QZT1", LOGIN_TYPE.NONE)]
    [InlineData("<info id=\"QZT1\" type=\"x\" />", false, "QZT1", LOGIN_TYPE.NONE)]
    [InlineData("", false, "", LOGIN_TYPE.NONE)]
    public void LoadAccountNeedsAnIdAndATypeOtherThanNone(string text, bool usable, string id, LOGIN_TYPE type)
    {
        WriteAccount(text);
        Assert.Equal(usable, ServerManager.LoadAccount());
        Assert.Equal(id, ServerManager._loginID);
        Assert.Equal(type, ServerManager._loginType);
    }

    private static string AccountPath => Util.PathForDocumentsFile(ServerManager.SAVE_FILE);

    private static string[] KeptAside() =>
        Directory.GetFiles(Path.GetDirectoryName(AccountPath)!, ServerManager.SAVE_FILE + ".damaged-*");

    [Theory]
    [InlineData("scrambled", "not xml at all")] // a damaged text inside the codec
    [InlineData("plain", "<info id=\"QZT1\" type=\"1\" secret=\"s\" />")] // a hand-edited file outside it
    public void AnAccountFileThatDoesNotReadIsKeptAsideBeforeANewAccountIsWritten(string form, string text)
    {
        if (form == "scrambled") WriteAccount(text);
        else File.WriteAllText(AccountPath, text + "\n");
        // Raw bytes are compared, so the copy set aside has to be exact whichever form the file
        // had.
        var original = File.ReadAllBytes(AccountPath);

        Assert.False(ServerManager.LoadAccount());
        ServerManager._loginType = LOGIN_TYPE.CUSTOM;
        ServerManager._loginID = "QZT2";
        ServerManager.SaveAccount();

        // Exactly one copy may exist, although both the load and the save came across the
        // unreadable file.
        Assert.Equal(original, File.ReadAllBytes(Assert.Single(KeptAside())));
        Assert.True(ServerManager.LoadAccount());
        Assert.Equal("QZT2", ServerManager._loginID);
    }

    [Fact]
    public void AnAccountFileThatCannotBeOpenedIsNeitherSignedInWithNorWrittenOver()
    {
        WriteAccount("<info id=\"QZT1\" type=\"1\" session=\"123456\" secret=\"only-copy\" />");
        var original = File.ReadAllBytes(AccountPath);
        // Makes each read through Util fail as a locked file would, so the content is unknown
        // rather than damaged.
        Util.ReadStreamOpener = _ => throw new IOException("the file is in use by another program");
        try
        {
            Assert.False(ServerManager.LoadAccount());
            ServerManager._loginType = LOGIN_TYPE.CUSTOM;
            ServerManager._loginID = "QZT2";
            // Must write nothing, since the old content can be neither read nor set aside. The
            // last assertion proves it: had this save gone through, the copy set aside later would
            // not hold the original bytes.
            ServerManager.SaveAccount();
        }
        finally
        {
            // The opener is static, so leaving it set would break reads in whatever runs next.
            Util.ReadStreamOpener = null;
        }

        // The other program let go: the file is set aside whole before the new account goes in its place.
        ServerManager.SaveAccount();
        Assert.Equal(original, File.ReadAllBytes(Assert.Single(KeptAside())));
    }

    [Fact]
    public void NoFileIsNoAccountAndAutoLoginFailsAtOnceWithoutARequest()
    {
        Assert.False(ServerManager.LoadAccount());
        bool? answer = null;
        ServerManager.AutoLogin(ok => answer = ok);
        // No frame is stepped, so the callback must have run inside AutoLogin; an answer still
        // null would fail here too.
        Assert.False(answer);
        Assert.Equal(0, Faults.CallCount(BackendCall.LoginWithCustomId));
    }

    [Fact]
    public void TheFirstWriteMakesTheSessionNumberAndLaterWritesKeepIt()
    {
        ServerManager._loginType = LOGIN_TYPE.CUSTOM;
        ServerManager._loginID = "QZT6390000000000123";
        ServerManager.SaveAccount();
        var session = ServerManager._sessionID;
        // Six digits with no leading zero, so 100000 to 999999.
        Assert.Matches("^[1-9][0-9]{5}$", session);
        // With no secret known, the attribute is left out altogether rather than written empty.
        Assert.Equal($"<info id=\"QZT6390000000000123\" type=\"1\" session=\"{session}\" />", Util.ReadStringFromFile(ServerManager.SAVE_FILE));

        ServerManager._loginType = LOGIN_TYPE.SOCIAL;
        ServerManager.SaveAccount();
        // Blanked in memory so that the number compared below can only have come from the file.
        ServerManager._sessionID = "";
        Assert.True(ServerManager.LoadAccount());
        Assert.Equal(session, ServerManager._sessionID);
        Assert.Equal(LOGIN_TYPE.SOCIAL, ServerManager._loginType);
    }

    [Fact]
    public void AnIdWithQuotesAndAmpersandsStillReadsBack()
    {
        ServerManager._loginType = LOGIN_TYPE.SOCIAL_NETWORK;
        // The quote would end the attribute and the ampersand and angle brackets would break the
        // XML, so the id reads back only if it is escaped on writing.
        ServerManager._loginID = "tok\"en&<x>";
        ServerManager.SaveAccount();
        ServerManager._loginID = "";
        Assert.True(ServerManager.LoadAccount());
        Assert.Equal("tok\"en&<x>", ServerManager._loginID);
    }

    [Fact]
    public void AGuestLoginStoresTheAccountSecretAndTheNextRunSignsInWithIt()
    {
        GivenSignedInGuest();
        var text = Util.ReadStringFromFile(ServerManager.SAVE_FILE)!;
        Assert.Matches("^<info id=\"QZT[0-9]{14}[0-9]{3}\" type=\"1\" session=\"[0-9]{6}\" secret=\"[^\"]{20,}\" />$", text);
        string firstId = ServerManager._userID;

        // Another run: only the file is left.
        GameStatics.ResetAll();
        // The new client talks to the same Service, which still knows the account; only the game's
        // side has been forgotten.
        ServerManager.ClientFactory = d => BackendClient.InProcess(Service, d);
        bool? again = null;
        ServerManager.AutoLogin(ok => again = ok);
        Assert.True(Settle(() => again != null));
        Assert.True(again);
        Assert.Equal(firstId, ServerManager._userID);
    }

    [Fact]
    public void TheGuestIdAloneOpensNothing()
    {
        GivenSignedInGuest();
        var text = Util.ReadStringFromFile(ServerManager.SAVE_FILE)!;
        // The same id without the secret, as someone who only learned the id would send it.
        int cut = text.IndexOf(" secret=", StringComparison.Ordinal);
        // Keeps all that comes before the secret and closes the element again, so the file is
        // still valid and has a usable id and type. The refusal therefore comes from the login,
        // not from LoadAccount.
        WriteAccount(text[..cut] + " />");
        GameStatics.ResetAll();
        ServerManager.ClientFactory = d => BackendClient.InProcess(Service, d);
        bool? answer = null;
        ServerManager.AutoLogin(ok => answer = ok);
        Assert.True(Settle(() => answer != null));
        Assert.False(answer);
        Assert.Equal("", ServerManager._userID);
        // A refused automatic login reports only through its callback and leaves no box open.
        Assert.Null(TopMessage());
    }

    [Fact]
    public void ManualGuestLoginAlwaysMakesANewIdAndARetryKeepsIt()
    {
        // Fails a single call, so the retry gets through and the count at the end is 2.
        Faults.Fail(BackendCall.LoginWithCustomId, BackendErrorCodes.CannotReachServer);
        bool? answer = null;
        ServerManager.ManualLogin(LOGIN_TYPE.CUSTOM, "ignored", true, ok => answer = ok);
        // The id exists as soon as ManualLogin returns, before any answer, and the one passed in
        // is not used. Taking it now lets the test show that the retry sends no newly made id.
        string id = ServerManager._loginID;
        Assert.StartsWith("QZT", id);
        // "QZT" and 14 digits make 17, and the three closing digits bring it to 20.
        Assert.Equal(17 + 3, id.Length);
        WaitForBox(ServerManager.NETWORK_ERROR_KEY);
        AnswerTopBox(true);
        Assert.True(Settle(() => answer != null));
        Assert.True(answer);
        Assert.Equal(id, ServerManager._loginID);
        Assert.Equal(2, Faults.CallCount(BackendCall.LoginWithCustomId));
    }

    [Fact]
    public void TwoGuestIdsOfOneMillisecondDifferOnlyInTheirLastThreeDigits()
    {
        var a = ServerManager.MakeGuestID();
        var b = ServerManager.MakeGuestID();
        Assert.Equal(a[..^3], b[..^3]);
        // The closing group runs from 100 to 999, which keeps the id's length fixed.
        Assert.Matches("^QZT[0-9]{14}[1-9][0-9]{2}$", a);
    }

    [Fact]
    public void RandomNameIsUPlusHexOfADigitAndTheLastNineDigitsOfTheClockPlusTwoHexDigits()
    {
        var t = ServerManager.GetNetworkTime(false).ToString(System.Globalization.CultureInfo.InvariantCulture);
        for (int i = 0; i < 20; i++)
        {
            var name = ServerManager.MakeRandomName();
            Assert.Matches("^U_[0-9A-F]+[0-9A-F]{2}$", name);
            // Strips "U_" and the two closing hex digits, leaving the number. With a clock ending
            // in 123456789 and a leading digit of 4, it is 4123456789, written F5C6F515.
            long n = Convert.ToInt64(name[2..^2], 16);
            var digits = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // Ten digits mean the leading one is never 0. The number then takes 8 or 9 hex digits,
            // so the name is 12 or 13 characters long.
            Assert.Equal(10, digits.Length);
            Assert.Equal(t[^9..], digits[1..]);
            Assert.InRange(name.Length, NicknameUI.MIN_LENGTH, NicknameUI.MAX_LENGTH);
        }
    }

    [Fact]
    public void LinkingAPlatformIdMakesItTheStoredCredentialAndAnIdOfAnotherAccountIsRefusedQuietly()
    {
        // Gives "g-other" to another account first, so that linking it below meets an id already
        // taken.
        GivenPlayer("g-other");
        GivenSignedInGuest();
        (bool, int)? first = null;
        ServerManager.LinkAndroid("g-mine", (ok, r) => first = (ok, r));
        Assert.True(Settle(() => first != null));
        Assert.Equal((true, 0), first);
        Assert.Equal(LOGIN_TYPE.SOCIAL, ServerManager._loginType);
        Assert.True(ServerManager.LoadAccount());
        Assert.Equal("g-mine", ServerManager._loginID);

        (bool, int)? second = null;
        ServerManager.LinkAndroid("g-other", (ok, r) => second = (ok, r));
        Assert.True(Settle(() => second != null));
        // The refusal carries the same code 0 as the success, so only the flag tells them apart.
        // No box opens, and the file still holds g-mine.
        Assert.Equal((false, 0), second);
        Assert.Null(TopMessage());
        Assert.True(ServerManager.LoadAccount());
        Assert.Equal("g-mine", ServerManager._loginID);
    }
}
