/*
 * Each test prepares a data folder and tables, then calls Boot, which loads scene 0 and steps a
 * few frames. The result is read from ProjectGlobal's failure state and exit code, the active
 * scene, the open message box and the files in the folder. Good data must lead to the play scene;
 * a data error ends the run at once; a folder that cannot be used is told in a box, and the run
 * quits after its OK. Whatever a test puts in the folder has to be there before Boot.
 */
using Ringfire.Engine.Platform;

namespace Ringfire.Game.Tests.Scenes;

/// <summary>
/// The boot as the desktop runs it: scene 0 loads, errors in hooks are logged rather than thrown, and the
/// play scene follows only when the start went well.
/// </summary>
public sealed class BootSceneTests : GameTestBase
{
    /// <summary>
    /// Each value is itself JSON held in a string, hence the escaped quotes.
    /// </summary>
    private const string StageThirtySave = """{"player":"{\"mount\":\"R_01\",\"stage\":30}","inven":"{\"machine\":[\"R_01\"]}","money":"{\"COIN\":4321}"}""";

    private readonly LogCapture _log = new();

    public BootSceneTests()
    {
        Host.World.RethrowErrors = false; // as in the window: a hook that throws is logged and play goes on
        Host.World.Platform.Language = SystemLanguage.English;
        Host.World.Catalog.AddSource(new Engine.Resources.FolderAssetSource(Path.Combine(AppContext.BaseDirectory, "Resources")));
        Ringfire.Game.Content.UI.UiTemplates.Register(Host.World.Catalog);
        // Registered before the play scene, because Boot loads the scene at index 0 and that has
        // to be this one.
        BootScene.Register(Host.World);
        PlayScene.Register(Host.World);
    }

    private string SavePath => Path.Combine(Host.DataFolder, UserManager.SAVE_FILE);

    /// <summary>
    /// Ten frames are enough for a good start to reach the play scene, so a test that still finds
    /// the boot scene afterwards knows it was held there.
    /// </summary>
    private void Boot(int frames = 10)
    {
        Host.World.Scenes.LoadNow(0);
        Host.StepFrames(frames);
    }

    public override void Dispose()
    {
        _log.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// One broken rule a table: the same id twice, then a type the enemy table does not know, then
    /// one the weapon table does not know.
    /// </summary>
    public static TheoryData<string, string> BadTables => new()
    {
        { "drone", """<d><r id="D_01" /><r id="D_01" /></d>""" },
        { "enemy", """<e><r id="Slime" type="flying" /></e>""" },
        { "weapon", """<w><r id="D_01" type="laser" /></w>""" },
    };

    [Theory]
    [MemberData(nameof(BadTables))]
    public void ADataErrorEndsTheRunBeforeAnySceneGoesOnOrAnythingIsSaved(string table, string xml)
    {
        DataFixture.ShipTables(Host.World, new() { [table] = xml });
        Util.WriteStringToFile(StageThirtySave, UserManager.SAVE_FILE);
        // Taken before the boot, so the comparison at the end covers the boot, the quit hook and
        // the forced save together.
        var before = File.ReadAllBytes(SavePath);

        Boot();
        ProjectGlobal.OnApplicationQuit();
        // Even a forced save must write nothing once the run has failed; otherwise a profile that
        // was never loaded would replace the player's own.
        UserManager.Save(true);

        Assert.True(Host.World.Platform.QuitRequested);
        Assert.True(ProjectGlobal.HasFailed);
        Assert.Equal(ProjectGlobal.EXIT_DATA_ERROR, ProjectGlobal.ExitCode);
        Assert.Contains("table " + table, ProjectGlobal.Failure);
        Assert.Contains(_log.Lines, l => l.StartsWith("Ringfire cannot go on : data error", StringComparison.Ordinal));
        Assert.Equal(BootScene.SCENE_NAME, SceneManager.ActiveScene.Name);
        Assert.Equal(before, File.ReadAllBytes(SavePath));
        // The save is still the only file: no lock, settings or set-aside copy was left beside it.
        Assert.Single(Directory.GetFiles(Host.DataFolder));
    }

    [Fact]
    public void GoodDataBootsIntoPlayWithTheSavedStage()
    {
        DataFixture.ShipTables(Host.World);
        Util.WriteStringToFile(StageThirtySave, UserManager.SAVE_FILE);

        Boot();

        Assert.False(ProjectGlobal.HasFailed);
        Assert.Equal(0, ProjectGlobal.ExitCode);
        Assert.Equal(PlayScene.SCENE_NAME, SceneManager.ActiveScene.Name);
        Assert.Equal(30, (int)UserManager._stage);
    }

    [Fact]
    public void ASetAsideSaveIsToldOnScreenWithWhereTheCopyIsBeforePlay()
    {
        DataFixture.ShipTables(Host.World);
        // Text that is no profile, so loading has to set the file aside.
        Util.WriteEncryToFile("not a save at all", UserManager.SAVE_FILE);

        Boot();

        // The name carries a time to the second, so it can be written out here only while the boot
        // takes its time from a clock the test host fixes.
        var kept = Path.Combine(Host.DataFolder, "user_4.dat.damaged-20260101-120000");
        Assert.True(File.Exists(kept));
        var box = OpenNotice();
        Assert.Contains(kept, box._msgText!.Value);
        // Play waits for the answer; the scene changes only after the OK below.
        Assert.Equal(BootScene.SCENE_NAME, SceneManager.ActiveScene.Name);

        box.OnClickOK();
        Assert.True(Host.StepUntil(() => SceneManager.ActiveScene.Name == PlayScene.SCENE_NAME, 120));
        // The notice is used up once it has been shown and answered.
        Assert.Empty(ProfileNotices.Pending);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ADataFolderThatCannotBeWrittenIsRefusedOnScreen(bool regularFile)
    {
        DataFixture.ShipTables(Host.World);
        // Two ways to fail: the path is a regular file where a folder is needed, or the folder
        // exists but the probe's name is taken by a directory that is not empty.
        string folder = Path.Combine(Host.DataFolder, "data");
        if (regularFile) File.WriteAllText(folder, "");
        else Directory.CreateDirectory(Path.Combine(folder, ".write-check", "blocked")); // the probe cannot be written
        Host.World.Platform.PersistentDataPath = folder;

        Boot();

        Assert.True(ProjectGlobal.HasFailed);
        Assert.Equal(ProjectGlobal.EXIT_DATA_FOLDER, ProjectGlobal.ExitCode);
        Assert.Contains(folder, ProjectGlobal.Failure);
        var box = OpenNotice();
        Assert.Contains(folder, box._msgText!.Value);
        Assert.Equal(BootScene.SCENE_NAME, SceneManager.ActiveScene.Name);
        // The quit waits for the OK, so the player can read the message first.
        Assert.False(Host.World.Platform.QuitRequested);

        box.OnClickOK();
        Assert.True(Host.StepUntil(() => Host.World.Platform.QuitRequested, 120));
        Assert.Equal(BootScene.SCENE_NAME, SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void ADataFolderHeldByAnotherRunIsRefusedOnScreenAndNothingInItChanges()
    {
        DataFixture.ShipTables(Host.World);
        Util.WriteStringToFile(StageThirtySave, UserManager.SAVE_FILE);
        // The other run made its settings file long ago (a folder without one gets the defaults written).
        new DesktopSettings().Save(Host.DataFolder);
        // The other run: it holds the folder's lock for as long as it lives.
        using var other = new FileStream(Path.Combine(Host.DataFolder, ProjectGlobal.LOCK_FILE), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        // The lock file is left out because it is open without sharing, and reading it would
        // throw.
        var before = Directory.GetFiles(Host.DataFolder).Where(f => !f.EndsWith(ProjectGlobal.LOCK_FILE, StringComparison.Ordinal)).ToDictionary(f => f, File.ReadAllBytes);

        Boot();
        ProjectGlobal.OnApplicationQuit();

        Assert.True(ProjectGlobal.HasFailed);
        Assert.Equal(ProjectGlobal.EXIT_DATA_FOLDER_IN_USE, ProjectGlobal.ExitCode);
        var box = OpenNotice();
        Assert.Contains(Host.DataFolder, box._msgText!.Value);
        Assert.Equal(BootScene.SCENE_NAME, SceneManager.ActiveScene.Name);
        box.OnClickOK();
        Assert.True(Host.StepUntil(() => Host.World.Platform.QuitRequested, 120));
        // The names are compared with the lock added back, so a file that was created or removed
        // shows up; the loop after it compares the contents.
        Assert.Equal(before.Keys.Append(other.Name).Select(Path.GetFileName).Order(), Directory.GetFiles(Host.DataFolder).Select(Path.GetFileName).Order());
        foreach (var (file, bytes) in before) Assert.Equal(bytes, File.ReadAllBytes(file));
    }

    [Fact]
    public void ARunHoldsItsDataFolderUntilItEnds()
    {
        DataFixture.ShipTables(Host.World);
        Util.WriteStringToFile(StageThirtySave, UserManager.SAVE_FILE);
        Boot();
        Assert.False(ProjectGlobal.HasFailed);
        var lockPath = Path.Combine(Host.DataFolder, ProjectGlobal.LOCK_FILE);
        // If the open did succeed, Dispose closes the stream again, so a failing test leaves no
        // handle behind.
        Assert.Throws<IOException>(() => new FileStream(lockPath, FileMode.Open, FileAccess.ReadWrite, FileShare.None).Dispose());

        ProjectGlobal.Reset(); // as the end of the process does
        // FileMode.Open needs an existing file, so this shows that the lock was let go and also
        // that its file stays in the folder.
        new FileStream(lockPath, FileMode.Open, FileAccess.ReadWrite, FileShare.None).Dispose();
    }

    private static OkCancelUI OpenNotice()
    {
        // Popups that are closed but still listed are skipped by ActiveSelf. Exactly one box may
        // be open, so a second notice on top fails the test too.
        var open = PopupManager._popupList.Select(p => p.GetComponent<OkCancelUI>()).Where(b => b != null && b.GameObject.ActiveSelf).ToList();
        Assert.Single(open);
        return open[0]!;
    }
}
