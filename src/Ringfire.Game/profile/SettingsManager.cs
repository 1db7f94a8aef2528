using Ringfire.Engine.Input;
using Ringfire.Engine.Platform;

namespace Ringfire.Game.Profile;

/// <summary>
/// The desktop settings as the game lives them: read from "settings.json" at boot, put in place at once
/// when the player changes one, and saved at once. Sound levels, screen shake and hit flash, display,
/// control bindings and the chosen language. Like the options, they belong to the device.
/// </summary>
public static class SettingsManager
{
    /// <summary>The text table's languages, in the order the settings page offers them.</summary>
    public static readonly SystemLanguage[] Languages = StringManager.LANGUAGES.Select(l => l.Language).ToArray();

    /// <summary>Frame rate caps offered; 0 is no cap.</summary>
    public static readonly int[] FrameRates = [30, 60, 120, 144, 240, 0];

    /// <summary>Window sizes offered when windowed.</summary>
    public static readonly (int Width, int Height)[] WindowSizes =
        [(1024, 576), (1280, 720), (1600, 900), (1920, 1080), (2560, 1440)];

    public const float SHAKE_RANGE = 0.5f;

    private static DesktopSettings _settings = new();
    private static bool _loaded;
    private static bool _displayChanged;

    // Read by the camera and the flash on every hit, so kept as plain fields.
    internal static bool _screenShake = true;
    internal static float _shakeStrength = 1f;
    internal static bool _hitFlash = true;

    internal static void Reset()
    {
        _settings = new DesktopSettings();
        _loaded = false;
        _displayChanged = false;
        _screenShake = true;
        _shakeStrength = 1f;
        _hitFlash = true;
    }

    public static DesktopSettings Current => _settings;

    public static bool ScreenShake => _screenShake;
    public static float ShakeStrength => _shakeStrength;
    public static bool HitFlash => _hitFlash;

    /// <summary>Reads the file and puts everything in place except the language, which the boot sets next.</summary>
    public static void Initialize()
    {
        _settings = DesktopSettings.Load(Folder);
        _loaded = true;
        ApplyAll();
    }

    private static string Folder => Application.PersistentDataPath;

    /// <summary>The host's frame target for these settings: their cap, or -1 for none.</summary>
    public static int FrameCap(DesktopSettings settings) => settings.FrameRate > 0 ? settings.FrameRate : -1;

    private static void ApplyAll()
    {
        SoundManager.SetVolumes(_settings.MusicVolume, _settings.EffectsVolume);
        _screenShake = _settings.ScreenShake;
        _shakeStrength = _settings.ShakeStrength;
        _hitFlash = _settings.HitFlash;
        Application.TargetFrameRate = FrameCap(_settings);
        Application.Screen.VSync = _settings.VSync;
        _settings.ApplyBindings(Input.Bindings);
    }

    /// <summary>The language the player chose, or none to follow the device.</summary>
    public static SystemLanguage? ChosenLanguage
    {
        get
        {
            foreach (var lang in Languages)
                if (StringManager.AttributeOf(lang) == _settings.Language) return lang;
            return null;
        }
    }

    /// <summary>The boot's language: the chosen one wins over the device's.</summary>
    public static SystemLanguage BootLanguage(SystemLanguage device) => ChosenLanguage ?? device;

    // ---- changes from the settings pages ----------------------------------------------------------------

    public static void SetMusicVolume(float volume)
    {
        _settings.MusicVolume = volume;
        Changed();
    }

    public static void SetEffectsVolume(float volume)
    {
        _settings.EffectsVolume = volume;
        Changed();
    }

    public static void SetScreenShake(bool on)
    {
        _settings.ScreenShake = on;
        Changed();
    }

    public static void SetShakeStrength(float strength)
    {
        _settings.ShakeStrength = strength;
        Changed();
    }

    public static void SetHitFlash(bool on)
    {
        _settings.HitFlash = on;
        Changed();
    }

    public static void SetVSync(bool on)
    {
        _settings.VSync = on;
        Changed();
    }

    public static void SetFrameRate(int fps)
    {
        _settings.FrameRate = fps;
        Changed();
    }

    /// <summary>Fullscreen or windowed; the window host carries it out and remembers the windowed size.</summary>
    public static void SetFullScreen(bool on)
    {
        TakeDisplayFromDisk();
        // The window goes back to the size it had, which the window knows better than the file.
        var screen = Application.Screen;
        if (screen.WindowedWidth > 0 && screen.WindowedHeight > 0)
        {
            _settings.WindowWidth = screen.WindowedWidth;
            _settings.WindowHeight = screen.WindowedHeight;
        }
        _settings.FullScreen = on;
        _displayChanged = true;
        Application.Screen.SetResolution(_settings.WindowWidth, _settings.WindowHeight, on);
        Changed();
    }

    public static bool IsFullScreen => Application.Screen.FullScreen;

    public static void SetWindowSize(int width, int height)
    {
        _settings.WindowWidth = width;
        _settings.WindowHeight = height;
        _settings.FullScreen = false;
        _displayChanged = true;
        Application.Screen.SetResolution(width, height, false);
        Changed();
    }

    /// <summary>Changes the texts at once and keeps the choice for the next start.</summary>
    public static void SetLanguage(SystemLanguage lang)
    {
        StringManager.SetLanguage(lang);
        _settings.Language = StringManager.AttributeOf(StringManager.GetLanguage());
        Save();
    }

    public static InputAction? SetKey(InputAction action, Key key)
    {
        var swapped = Input.Bindings.SetKey(action, key);
        SaveBindings();
        return swapped;
    }

    public static InputAction? SetPadButton(InputAction action, PadButton button)
    {
        var swapped = Input.Bindings.SetPadButton(action, button);
        SaveBindings();
        return swapped;
    }

    public static void SetMoveStick(PadStick stick)
    {
        Input.Bindings.SetMoveStick(stick);
        SaveBindings();
    }

    public static void ResetControls()
    {
        Input.Bindings.ResetToDefaults();
        SaveBindings();
    }

    private static void SaveBindings()
    {
        _settings.StoreBindings(Input.Bindings);
        Save();
    }

    private static void Changed()
    {
        _settings.Sanitize();
        ApplyAll();
        Save();
    }

    /// <summary>
    /// Writes what the game owns over a fresh read of the file, so what the window host wrote meanwhile
    /// (its mode and size, on every switch) and keys of other versions survive.
    /// </summary>
    public static void Save()
    {
        if (!_loaded) return;
        var disk = DesktopSettings.Load(Folder);
        disk.MusicVolume = _settings.MusicVolume;
        disk.EffectsVolume = _settings.EffectsVolume;
        disk.ScreenShake = _settings.ScreenShake;
        disk.ShakeStrength = _settings.ShakeStrength;
        disk.HitFlash = _settings.HitFlash;
        disk.VSync = _settings.VSync;
        disk.FrameRate = _settings.FrameRate;
        disk.Language = _settings.Language;
        if (_displayChanged)
        {
            disk.FullScreen = _settings.FullScreen;
            disk.WindowWidth = _settings.WindowWidth;
            disk.WindowHeight = _settings.WindowHeight;
            _displayChanged = false;
        }
        if (_settings.Keys != null || _settings.Pad != null)
        {
            disk.Keys = _settings.Keys;
            disk.Pad = _settings.Pad;
        }
        if (!disk.Save(Folder)) Log.Info("settings kept for this run only");
        CopyDisplay(disk, _settings);
    }

    // The window host keeps the mode and size in the file on every switch; ours follows it.
    private static void TakeDisplayFromDisk()
    {
        if (_loaded && !_displayChanged) CopyDisplay(DesktopSettings.Load(Folder), _settings);
    }

    private static void CopyDisplay(DesktopSettings from, DesktopSettings to)
    {
        to.FullScreen = from.FullScreen;
        to.WindowWidth = from.WindowWidth;
        to.WindowHeight = from.WindowHeight;
    }
}
