using System.Globalization;
using System.Numerics;
using Ringfire.Engine.Platform;

namespace Ringfire.Game.Boot;

/// <summary>The boot: process-wide settings, then the managers in their fixed order. Runs once per process.</summary>
public static class ProjectGlobal
{
    public const int TARGET_FRAME_RATE = 60;
    public const int MAX_SCREEN_HEIGHT = 720;
    public const int NEVER_SLEEP = -1;

    /// <summary>Exit code of a run stopped by a game data table that is missing, damaged or fails its checks.</summary>
    public const int EXIT_DATA_ERROR = 65;
    /// <summary>Exit code of a run stopped because the data folder cannot be written.</summary>
    public const int EXIT_DATA_FOLDER = 73;
    /// <summary>Exit code of a run stopped because another run of the game holds the data folder.</summary>
    public const int EXIT_DATA_FOLDER_IN_USE = 75;

    /// <summary>The file in the data folder a run holds locked for as long as it lives.</summary>
    public const string LOCK_FILE = "ringfire.lock";

    // Held open for the life of the process: the system lets go of it when the process ends, crash or not.
    private static FileStream? _folderLock;

    private static bool _initialized;
    private static bool _folderChecked;
    private static Vector2 _originScreenSize;
    private static string? _failure;
    private static int _exitCode;

    public static bool IsInitialized => _initialized;

    /// <summary>True once the run was stopped at start: no scene goes on and nothing is saved.</summary>
    public static bool HasFailed => _failure != null;

    /// <summary>Why the run was stopped, for the console and the screen; null while all is well.</summary>
    public static string? Failure => _failure;

    /// <summary>What the process should end with: 0, or the code of the failure that stopped it.</summary>
    public static int ExitCode => _exitCode;

    /// <summary>Stops the run for good: the reason goes to the log, the first one is kept with its exit code.</summary>
    public static void Stop(int exitCode, string message)
    {
        Log.Info("Ringfire cannot go on : " + message);
        if (_failure != null) return;
        _failure = message;
        _exitCode = exitCode;
    }

    /// <summary>The device's native resolution before capping; (0, 0) on the desktop.</summary>
    public static Vector2 OriginScreenSize => _originScreenSize;

    internal static void Reset()
    {
        _initialized = false;
        _folderChecked = false;
        _originScreenSize = Vector2.Zero;
        _failure = null;
        _exitCode = 0;
        _folderLock?.Dispose();
        _folderLock = null;
    }

    /// <summary>
    /// The boot and the start-up checks, for the first scene that reads or writes the profile: false when the
    /// run was stopped (damaged tables, a data folder that cannot be written), with the quit under way.
    /// </summary>
    public static bool Boot()
    {
        Initialize();
        if (HasFailed) return false;
        if (_folderChecked) return true;
        _folderChecked = true;
        return DataFolderWritable() && DataFolderLocked();
    }

    // Two runs on one folder would write the same save and backend file, the last writer winning: the
    // second one says so and ends before it reads or writes anything of the player's.
    private static bool DataFolderLocked()
    {
        if (_folderLock != null) return true;
        var path = Util.PathForDocumentsFile(LOCK_FILE);
        try
        {
            _folderLock = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return true;
        }
        catch (IOException e)
        {
            var folder = Path.GetDirectoryName(path) ?? "";
            Stop(EXIT_DATA_FOLDER_IN_USE, $"the data folder {folder} is in use by another run of the game : {e.Message}");
            if (PopupManager.NoticePopup(StringManager.GetString(ProfileNotices.DATA_FOLDER_IN_USE, folder), _ => Application.Quit()) == null)
                Application.Quit();
            return false;
        }
        catch (UnauthorizedAccessException e)
        {
            // A folder the game can write but not lock in: nothing to guard with, the run goes on.
            Log.Info("data folder lock not taken : " + e.Message);
            return true;
        }
    }

    // Progress that cannot be written is lost at the first save: refuse the folder before anything is played.
    private static bool DataFolderWritable()
    {
        var why = Util.CheckDataFolder();
        if (why == null) return true;
        var folder = Path.GetDirectoryName(Util.PathForDocumentsFile("probe")) ?? "";
        Stop(EXIT_DATA_FOLDER, $"the data folder {folder} cannot be written : {why}");
        if (PopupManager.NoticePopup(StringManager.GetString(ProfileNotices.DATA_FOLDER_ERROR, folder), _ => Application.Quit()) == null)
            Application.Quit();
        return false;
    }

    public static void Initialize()
    {
        if (_initialized) return;
        _initialized = true;

        // Saves, tables and displayed numbers all use "." whatever the device's locale.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;

        Application.TargetFrameRate = TARGET_FRAME_RATE;

        // Phones render at 720 lines at most; a desktop window keeps the size the player gave it.
        if (Application.Platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer) CapResolution();

        Application.Screen.SleepTimeout = NEVER_SLEEP;

        ResourceManager.Initialize();
        PopupManager.Initialize();
        if (!DataManager.Initialize())
        {
            // A damaged table ends the run; the quit is under way and the boot goes no further.
            Stop(EXIT_DATA_ERROR, DataManager.LoadError ?? "the game data could not be loaded");
            return;
        }
        OptionManager.Initialize();
        SettingsManager.Initialize();
        // A language the player chose in the settings wins over the device's.
        StringManager.SetLanguage(SettingsManager.BootLanguage(Application.IsEditor ? SystemLanguage.Vietnamese : Application.SystemLanguage));
        PlatformManager.Initialize();
        UserManager.Initialize(); // profile defaults only; the sign-in flow reads the save file
        SoundManager.Initialize();
    }

    /// <summary>
    /// The process is ending (the window was closed). On a stage's result that counts as Collect; during a stage
    /// nothing of it is saved; anywhere else the profile is saved, as when the lobby is sent to the background,
    /// once it is the player's (on the logo or the title it is not read yet).
    /// </summary>
    public static void OnApplicationQuit()
    {
        if (!_initialized || HasFailed) return;
        if (PlayScene._instance is { } play) play.OnApplicationQuit();
        else if (UserManager.ProfileInUse) UserManager.Save(true);
        else Log.Info("Quit before the profile was read : nothing saved");
    }

    private static void CapResolution()
    {
        var screen = Application.Screen;
        _originScreenSize = new Vector2(screen.Width, screen.Height);
        if (screen.Height <= MAX_SCREEN_HEIGHT) return;
        int width = (int)((float)MAX_SCREEN_HEIGHT / screen.Height * screen.Width);
        screen.SetResolution(width, MAX_SCREEN_HEIGHT, true);
    }
}
