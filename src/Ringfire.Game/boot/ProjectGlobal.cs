using System.Globalization;
using System.Numerics;
using Ringfire.Engine.Platform;

namespace Ringfire.Game;

/// <summary>The boot: process-wide settings, then the managers in their fixed order. Runs once per process.</summary>
public static class ProjectGlobal
{
    public const int TARGET_FRAME_RATE = 60;
    public const int MAX_SCREEN_HEIGHT = 720;
    public const int NEVER_SLEEP = -1;

    private static bool _initialized;
    private static Vector2 _originScreenSize;

    public static bool IsInitialized => _initialized;

    /// <summary>The device's native resolution before capping; (0, 0) on the desktop.</summary>
    public static Vector2 OriginScreenSize => _originScreenSize;

    internal static void Reset()
    {
        _initialized = false;
        _originScreenSize = Vector2.Zero;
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
        if (!DataManager.Initialize()) return; // a damaged table: the quit is under way
        OptionManager.Initialize();
        SettingsManager.Initialize();
        // A language the player chose in the settings wins over the device's.
        StringManager.SetLanguage(SettingsManager.BootLanguage(Application.IsEditor ? SystemLanguage.Vietnamese : Application.SystemLanguage));
        PlatformManager.Initialize();
        UserManager.Initialize(); // profile defaults only; the sign-in flow reads the save file
        SoundManager.Initialize();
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
