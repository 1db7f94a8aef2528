/*
 * Damages, locks or removes the save file and then checks what the profile's load and save leave
 * on disk, which stage is loaded and what the player is told. Tests first write good saves, then
 * spoil the file or install one of the static hooks in Util that fail reads or writes, then call
 * Load or Save; setting a hook back to null restores normal access. A file that cannot be read has
 * to end up under the kept name, and a save may write in its place only after that.
 */
namespace Ringfire.Game.Tests.Profile;

/// <summary>A save is never written over a file this run could not read, and a damaged one has a fallback.</summary>
public sealed class SaveKeepingTests : ProfileTestBase
{
    /// <summary>
    /// The stamp in the name is noon, where the test host's clock starts. The exact match holds
    /// only while a test does not advance the clock before the file is set aside.
    /// </summary>
    private const string Kept = "user_4.dat.damaged-20260101-120000";

    /// <summary>
    /// Reads that fail are retried after a wait; an empty wait keeps the retry tests from spending
    /// real time.
    /// </summary>
    public SaveKeepingTests() => Util.RetryWait = _ => { };

    private string KeptPath => Path.Combine(Host.DataFolder, Kept);

    /// <summary>
    /// Writes the stage into a fresh profile and asserts the save, so a broken setup fails here and
    /// not in a later check. Called twice, with 5 and then 6, it leaves 6 in the current file and 5
    /// in the previous one.
    /// </summary>
    private void GivenSavedStage(int stage)
    {
        GivenNewProfile();
        UserManager._stage = stage;
        Assert.True(UserManager.Save(true));
    }

    /// <summary>Reads of the save fail with a sharing error this many times, then work.</summary>
    private void GivenTheSaveHeldElsewhere(int failures)
    {
        // Captured by the opener below, so the count runs on across calls. With 2 failures the
        // reads see 2 and 1 and throw, then see 0 and open the file.
        int left = failures;
        Util.ReadStreamOpener = path =>
        {
            // The path is compared first, so reading another file does not use up one of the
            // failures.
            if (path == SavePath && left-- > 0) throw new IOException("the file is in use by another program");
            return File.OpenRead(path);
        };
    }

    [Fact]
    public void AReadThatFailsForAPassingReasonIsTriedAgain()
    {
        GivenTables();
        GivenSavedStage(12);
        // One failure fewer than the attempts allowed, so only the last attempt gets through.
        GivenTheSaveHeldElsewhere(Util.READ_ATTEMPTS - 1);

        Assert.True(UserManager.Load());

        Assert.Equal(12, (int)UserManager._stage);
        Assert.False(File.Exists(KeptPath));
    }

    [Fact]
    public void AFileThatStillCannotBeReadIsMovedAsideBeforeAnythingWrites()
    {
        GivenTables();
        GivenSavedStage(12);
        // A save is scrambled with a fresh key on each write, so equal bytes later mean this very
        // file was moved and not that the same profile was written again.
        var original = File.ReadAllBytes(SavePath);
        // More failures than the retries can outlast, so the load has to give up.
        GivenTheSaveHeldElsewhere(int.MaxValue);

        Assert.False(UserManager.Load());
        Util.ReadStreamOpener = null; // the other program lets go later in the run
        GivenNewProfile();
        UserManager.Save(true);

        Assert.Equal(original, File.ReadAllBytes(KeptPath));
        // Without a window the notice goes to the log; it names where the copy is.
        Assert.Single(Notices(), l => l.Contains(KeptPath, StringComparison.Ordinal));
    }

    /// <summary>
    /// Filters the log anew at each call, so notices written between two calls are counted by the
    /// second.
    /// </summary>
    private IEnumerable<string> Notices() => LogLines.Where(l => l.StartsWith("Notice : ", StringComparison.Ordinal));

    [Fact]
    public void AnUnreadFileThatCannotBeMovedIsNeverWrittenOver()
    {
        GivenTables();
        GivenSavedStage(12);
        // With no previous save to fall back on, the load below can only fail. File.Delete does
        // not complain when the file is missing.
        File.Delete(Path.Combine(Host.DataFolder, UserManager.PREVIOUS_SAVE_FILE));
        var original = File.ReadAllBytes(SavePath);
        GivenTheSaveHeldElsewhere(int.MaxValue);
        Directory.CreateDirectory(KeptPath); // the name it would move to is taken, so the move fails

        Assert.False(UserManager.Load());
        Util.ReadStreamOpener = null;
        GivenNewProfile();

        // The unread file still stands at the save path and its new name is taken, so the save has
        // to refuse and leave the bytes alone.
        Assert.False(UserManager.Save(true));
        Assert.Equal(original, File.ReadAllBytes(SavePath));

        // Once the name is free the same call works: it moves the old file aside first and then
        // writes the new profile.
        Directory.Delete(KeptPath);
        Assert.True(UserManager.Save(true));
        Assert.Equal(original, File.ReadAllBytes(KeptPath));
        Assert.True(UserManager.Load());
        // Stage 1 belongs to the new profile; the stage 12 save now lives only under the kept
        // name.
        Assert.Equal(1, (int)UserManager._stage);
    }

    [Fact]
    public void ThePreviousGoodSaveIsKeptAndReadWhenTheCurrentOneIsDamaged()
    {
        GivenTables();
        GivenSavedStage(5);
        GivenSavedStage(6);
        // No opener hook is set here, so the file opens normally and only its content is bad. That
        // must lead to the fallback rather than to a failed load.
        Util.WriteEncryToFile("%% not a save %%", UserManager.SAVE_FILE);
        var damaged = File.ReadAllBytes(SavePath);

        Assert.True(UserManager.Load());

        // Stage 6 was only in the file just overwritten, so the fallback goes back one save, to 5.
        Assert.Equal(5, (int)UserManager._stage);
        Assert.Equal(damaged, File.ReadAllBytes(KeptPath));
        Assert.Contains(LogLines, l => l.Contains("the previous save " + UserManager.PREVIOUS_SAVE_FILE + " is loaded", StringComparison.Ordinal));
        // The third value is the time of the save that was loaded, which tells the player how far
        // back the game went.
        Assert.Equal(new[] { (ProfileNotices.PREVIOUS_LOADED, KeptPath, UserManager.SaveTimeText(UserManager._lastSaveTime)) }, ProfileNotices.Pending);
    }

    // The start's reconcile reads the file before it decides which copy to go on with.
    private static void ReconcileReads()
    {
        // The results are dropped; the calls matter because they are the first to meet the damaged
        // file, before a load is asked for.
        UserManager.GetLocalUserID();
        UserManager.GetLocalSaveTime();
    }

    [Fact]
    public void TheReconcileReadsThePreviousSaveAndTheNoticeNamesItAndItsTime()
    {
        GivenTables();
        GivenSavedStage(5);
        // Taken before the second save, so it is the time of the stage 5 save.
        long fifthSaved = UserManager._lastSaveTime;
        GivenSavedStage(6);
        Util.WriteEncryToFile("%% not a save %%", UserManager.SAVE_FILE);

        Assert.Equal(fifthSaved, UserManager.GetLocalSaveTime());
        Assert.Empty(ProfileNotices.Pending); // nothing is said before it is known what is loaded
        Assert.True(UserManager.Load());

        Assert.Equal(5, (int)UserManager._stage);
        var notice = Assert.Single(ProfileNotices.Pending);
        Assert.Equal((ProfileNotices.PREVIOUS_LOADED, KeptPath, UserManager.SaveTimeText(fifthSaved)), notice);
    }

    /// <summary>
    /// The cloud time picks the branch: above zero it is stamped on the profile as if a server copy
    /// had arrived, while 0 fills in the defaults of a new game. The expected notice key follows
    /// from that.
    /// </summary>
    [Theory]
    [InlineData(1767268800L, ProfileNotices.SERVER_COPY_LOADED)] // the server's copy, stamped when it was saved
    [InlineData(0L, ProfileNotices.SET_ASIDE)] // no copy anywhere: a new game
    public void WithoutAPreviousSaveTheNoticeSaysWhichCopyTookItsPlace(long cloudTime, string key)
    {
        GivenTables();
        GivenSavedStage(5);
        File.Delete(Path.Combine(Host.DataFolder, UserManager.PREVIOUS_SAVE_FILE));
        Util.WriteEncryToFile("%% not a save %%", UserManager.SAVE_FILE);
        ReconcileReads();

        // The server's copy arrives over a profile of defaults; without one the defaults are the new game.
        UserManager.Initialize();
        if (cloudTime > 0) UserManager._lastSaveTime = cloudTime;
        else UserManager.SetDefaultData();
        // What replaced the damaged file is settled only now, so the notice is looked for after
        // this save.
        Assert.True(UserManager.Save(false));

        // Without a window the notice goes to the log.
        Assert.Equal(new[] { $"Notice : {key} : {KeptPath}" }, Notices());
    }

    [Fact]
    public void EachSaveKeepsTheOneBeforeIt()
    {
        GivenTables();
        GivenSavedStage(5);
        // The first save has nothing before it to keep.
        Assert.False(File.Exists(Path.Combine(Host.DataFolder, UserManager.PREVIOUS_SAVE_FILE)));
        var fifth = File.ReadAllBytes(SavePath);

        GivenSavedStage(6);

        Assert.Equal(fifth, File.ReadAllBytes(Path.Combine(Host.DataFolder, UserManager.PREVIOUS_SAVE_FILE)));
    }

    [Fact]
    public void AFailedSaveIsToldOnceAndTriedAgainAtTheNextSave()
    {
        GivenTables();
        GivenNewProfile();
        Util.WriteStreamWrapper = _ => throw new IOException("read-only file system");

        Assert.False(UserManager.Save(true));
        Assert.False(UserManager.Save(true));
        // Two failed saves in a row give a single notice, which names the data folder.
        Assert.Single(Notices(), l => l.Contains(Host.DataFolder, StringComparison.Ordinal));

        Util.WriteStreamWrapper = null;
        Assert.True(UserManager.Save(true));
        Assert.True(UserManager.Load());
        Util.WriteStreamWrapper = _ => throw new IOException("read-only file system");
        Assert.False(UserManager.Save(true));
        // The good save in between ends the first run of failures, so this third failure is told
        // again and brings the count from 1 to 2.
        Assert.Equal(2, Notices().Count());
    }

    /// <summary>
    /// Each row repeats the known values of its section (40 coins, stage 9, POWER 4 or KILL at 9)
    /// and adds something unknown, so one set of asserts fits them. A lower-case "kill" with 2, for
    /// instance, must not replace KILL's 9.
    /// </summary>
    public static TheoryData<string, string, string> NewerSaves => new()
    {
        { "a currency this version lacks", "money", """{"COIN":40,"DIAMOND":3}""" },
        { "a mission this version lacks", "achievement", """{"KILL":{"lv":2,"v":9},"FISHING":{"lv":1,"v":1}}""" },
        { "upgrades by number", "player_up", """{"POWER":4,"0":5}""" },
        { "a mission in other case", "achievement", """{"KILL":{"lv":2,"v":9},"kill":{"lv":1,"v":2}}""" },
        { "a buff of an unknown kind", "player", """{"stage":9,"buff_type":"GOLD","buff_cnt":3}""" },
    };

    [Theory]
    [MemberData(nameof(NewerSaves))]
    public void NamesThisVersionDoesNotKnowAreLeftOutAndTheRestIsKept(string why, string section, string json)
    {
        // The text only labels the case in the test output; the discard counts as its use.
        _ = why;
        GivenTables();
        // The row's section is passed last, after a plain one of the same name, so the case has
        // its effect only if WriteSave lets the later one count.
        WriteSave(("money", """{"COIN":40}"""), ("player", """{"stage":9}"""), ("player_up", """{"POWER":4}"""),
            ("achievement", """{"KILL":{"lv":2,"v":9}}"""), (section, json));

        Assert.True(UserManager.Load());

        Assert.Equal(40, UserManager.GetMoney(MONEY_TYPE.COIN));
        Assert.Equal(9, (int)UserManager._stage);
        Assert.Equal(4, UserManager.GetUpgrade(UPGRADE_TYPE.POWER));
        Assert.Equal(9, (int)UserManager.GetUserAchievementData(ACHIEVEMENT.KILL)._current);
        // An unknown buff kind takes its count with it: the 3 stored beside GOLD must not end up
        // on ADS.
        Assert.Equal(BUFF_TYPE.ADS, UserManager._buffType);
        Assert.Equal(0, (int)UserManager._buffCount);
        // Unknown names are not damage, so nothing is set aside and nothing is announced.
        Assert.Empty(Directory.GetFiles(Host.DataFolder, "*.damaged-*"));
        Assert.Empty(ProfileNotices.Pending);
    }

    /// <summary>
    /// R_99 is not in the tables. If another owned machine is known it is mounted (R_02), otherwise
    /// R_01 is. The last two rows keep a valid mount and lift stages 0 and -4 to 1.
    /// </summary>
    [Theory]
    [InlineData("R_99", """["R_99","R_02"]""", 7, "R_02", 7)]
    [InlineData("R_99", """["R_99"]""", 7, "R_01", 7)]
    [InlineData("R_02", """["R_02"]""", 0, "R_02", 1)]
    [InlineData("R_01", """["R_01"]""", -4, "R_01", 1)]
    public void AMountedMachineNotInTheTablesAndAStageBelowOneAreMended(string mount, string owned, int stage, string mounted, int stageRead)
    {
        GivenTables();
        // With two dollar signs a single brace is JSON text and a double brace is a hole, so the
        // last of the three closing braces after the stage belongs to the JSON.
        WriteSave(("player", $$"""{"mount":"{{mount}}","stage":{{stage}}}"""), ("inven", $$"""{"machine":{{owned}}}"""));

        Assert.True(UserManager.Load());

        Assert.Equal(mounted, UserManager._mountedMachineID);
        Assert.Equal(stageRead, (int)UserManager._stage);
    }
}
