using System.Numerics;

namespace Ringfire.Engine.Platform;

/// <summary>Where the game runs; the mobile kinds are reachable in tests.</summary>
public enum RuntimePlatform
{
    WindowsEditor,
    WindowsPlayer,
    LinuxPlayer,
    OSXPlayer,
    LinuxEditor,
    OSXEditor,
    Android,
    IPhonePlayer,
}

/// <summary>The device's language, numbered as the text table's callers expect (Vietnamese is 39).</summary>
public enum SystemLanguage
{
    Afrikaans = 0, Arabic = 1, Basque = 2, Belarusian = 3, Bulgarian = 4, Catalan = 5, Chinese = 6, Czech = 7,
    Danish = 8, Dutch = 9, English = 10, Estonian = 11, Faroese = 12, Finnish = 13, French = 14, German = 15,
    Greek = 16, Hebrew = 17, Hungarian = 18, Icelandic = 19, Indonesian = 20, Italian = 21, Japanese = 22,
    Korean = 23, Latvian = 24, Lithuanian = 25, Norwegian = 26, Polish = 27, Portuguese = 28, Romanian = 29,
    Russian = 30, SerboCroatian = 31, Slovak = 32, Slovenian = 33, Spanish = 34, Swedish = 35, Thai = 36,
    Turkish = 37, Ukrainian = 38, Vietnamese = 39, ChineseSimplified = 40, ChineseTraditional = 41, Unknown = 42,
}

public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}

/// <summary>Wall-clock time; tests move it by hand.</summary>
public interface IClock
{
    DateTime UtcNow { get; }
}

public sealed class SystemClock : IClock
{
    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>A clock that stands still until told to move.</summary>
public sealed class SettableClock : IClock
{
    public SettableClock(DateTime utcNow) => UtcNow = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);
    public DateTime UtcNow { get; set; }
    public void Advance(TimeSpan by) => UtcNow += by;
}

/// <summary>An axis-aligned rectangle in pixels or units (x, y from the top-left).</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);
    public bool Contains(Vector2 p) => p.X >= X && p.X < XMax && p.Y >= Y && p.Y < YMax;
}

/// <summary>Screen state: the window or device resolution, safe area, density and sleep setting.</summary>
public sealed class ScreenState
{
    /// <summary>Raised when a resolution change is asked for; the window host applies it.</summary>
    public event Action<int, int, bool>? ResolutionRequested;

    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool FullScreen { get; set; }
    public float Dpi { get; set; } = 96f;

    /// <summary>Whether frames wait for the display's refresh; the window host applies a change on the next frame.</summary>
    public bool VSync { get; set; } = true;

    /// <summary>The size the window has, or goes back to, when not fullscreen; 0 where no window tells it.</summary>
    public int WindowedWidth { get; set; }
    public int WindowedHeight { get; set; }

    /// <summary>The part of the screen free of notches and rounded corners; the whole screen on the desktop.</summary>
    public Rect? SafeAreaOverride { get; set; }
    public Rect SafeArea => SafeAreaOverride ?? new Rect(0, 0, Width, Height);

    /// <summary>Seconds before the display sleeps; -1 never sleeps.</summary>
    public int SleepTimeout { get; set; } = -2;

    public void SetResolution(int width, int height, bool fullScreen)
    {
        Width = width;
        Height = height;
        FullScreen = fullScreen;
        ResolutionRequested?.Invoke(width, height, fullScreen);
    }
}

/// <summary>The platform as the game sees it: kind, language, folders, clock, screen and the outside world.</summary>
public sealed class PlatformState
{
    public PlatformState()
    {
        Kind = OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
            : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
            : RuntimePlatform.LinuxPlayer;
        PersistentDataPath = DefaultDataPath();
        Language = LanguageOf(System.Globalization.CultureInfo.CurrentUICulture);
    }

    public RuntimePlatform Kind { get; set; }
    public bool IsEditor => Kind is RuntimePlatform.WindowsEditor or RuntimePlatform.LinuxEditor or RuntimePlatform.OSXEditor;
    public bool IsMobile => Kind is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;
    public SystemLanguage Language { get; set; }

    /// <summary>The two-letter region of the user's settings, upper or lower case as the system gives it; empty when unknown.</summary>
    public string RegionCode { get; set; } = RegionOf(System.Globalization.CultureInfo.CurrentCulture);

    /// <summary>The user's data folder for the game, where saves, options and the account live.</summary>
    public string PersistentDataPath { get; set; }
    public string TemporaryCachePath { get; set; } = Path.Combine(Path.GetTempPath(), "Ringfire");

    public IClock Clock { get; set; } = new SystemClock();
    public ScreenState Screen { get; } = new();
    public int TargetFrameRate { get; set; } = -1;
    /// <summary>The build's version (every assembly of the game carries the same one).</summary>
    public string Version { get; set; } = BuildVersion;

    public static readonly string BuildVersion = ReadBuildVersion();

    private static string ReadBuildVersion()
    {
        var asm = typeof(PlatformState).Assembly;
        var info = (System.Reflection.AssemblyInformationalVersionAttribute?)Attribute.GetCustomAttribute(asm,
            typeof(System.Reflection.AssemblyInformationalVersionAttribute));
        string? v = info?.InformationalVersion;
        if (!string.IsNullOrEmpty(v))
        {
            int plus = v.IndexOf('+');
            return plus > 0 ? v[..plus] : v;
        }
        return asm.GetName().Version?.ToString(3) ?? "0.0.0";
    }
    public NetworkReachability Reachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>What quitting does; the host ends its loop, tests record the call.</summary>
    public Action QuitHandler { get; set; } = () => Environment.Exit(0);
    public bool QuitRequested { get; private set; }

    /// <summary>A picture of the next drawn frame asked for from inside the game (preview scenes, window
    /// tests); the host writes it to this path and clears it. Hosts that draw nothing leave it.</summary>
    public string? ScreenshotRequest { get; set; }

    /// <summary>How the bytes of a web address are fetched: over HTTP, unless the host (or a test, which never
    /// touches the network) gives another way.</summary>
    public Func<string, CancellationToken, Task<byte[]>> WebFetch { get; set; } = Resources.WebRequest.FetchOverHttp;

    /// <summary>What opening an outside page does; the desktop hands it to the system browser.</summary>
    public Action<string> OpenUrlHandler { get; set; } = _ => { };
    public List<string> OpenedUrls { get; } = new();

    public void Quit()
    {
        QuitRequested = true;
        QuitHandler();
    }

    public void OpenUrl(string url)
    {
        // Only web pages leave the game; anything else could start a program.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Info($"refused to open {url}");
            return;
        }
        OpenedUrls.Add(uri.AbsoluteUri);
        OpenUrlHandler(uri.AbsoluteUri);
    }

    public static string DefaultDataPath()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root))
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "Ringfire");
    }

    public static SystemLanguage LanguageOf(System.Globalization.CultureInfo culture)
    {
        string name = culture.Name;
        if (name.StartsWith("zh", StringComparison.OrdinalIgnoreCase))
            return name.Contains("Hant", StringComparison.OrdinalIgnoreCase) || name.EndsWith("TW", StringComparison.OrdinalIgnoreCase)
                || name.EndsWith("HK", StringComparison.OrdinalIgnoreCase) ? SystemLanguage.ChineseTraditional : SystemLanguage.ChineseSimplified;
        return culture.TwoLetterISOLanguageName switch
        {
            "af" => SystemLanguage.Afrikaans,
            "ar" => SystemLanguage.Arabic,
            "eu" => SystemLanguage.Basque,
            "be" => SystemLanguage.Belarusian,
            "bg" => SystemLanguage.Bulgarian,
            "ca" => SystemLanguage.Catalan,
            "cs" => SystemLanguage.Czech,
            "da" => SystemLanguage.Danish,
            "nl" => SystemLanguage.Dutch,
            "en" => SystemLanguage.English,
            "et" => SystemLanguage.Estonian,
            "fo" => SystemLanguage.Faroese,
            "fi" => SystemLanguage.Finnish,
            "fr" => SystemLanguage.French,
            "de" => SystemLanguage.German,
            "el" => SystemLanguage.Greek,
            "he" => SystemLanguage.Hebrew,
            "hu" => SystemLanguage.Hungarian,
            "is" => SystemLanguage.Icelandic,
            "id" => SystemLanguage.Indonesian,
            "it" => SystemLanguage.Italian,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "lv" => SystemLanguage.Latvian,
            "lt" => SystemLanguage.Lithuanian,
            "nb" or "nn" or "no" => SystemLanguage.Norwegian,
            "pl" => SystemLanguage.Polish,
            "pt" => SystemLanguage.Portuguese,
            "ro" => SystemLanguage.Romanian,
            "ru" => SystemLanguage.Russian,
            "sr" or "hr" or "bs" => SystemLanguage.SerboCroatian,
            "sk" => SystemLanguage.Slovak,
            "sl" => SystemLanguage.Slovenian,
            "es" => SystemLanguage.Spanish,
            "sv" => SystemLanguage.Swedish,
            "th" => SystemLanguage.Thai,
            "tr" => SystemLanguage.Turkish,
            "uk" => SystemLanguage.Ukrainian,
            "vi" => SystemLanguage.Vietnamese,
            "iv" => SystemLanguage.English, // the invariant culture
            _ => SystemLanguage.Unknown,
        };
    }

    public static string RegionOf(System.Globalization.CultureInfo culture)
    {
        if (string.IsNullOrEmpty(culture.Name)) return "";
        try
        {
            var region = new System.Globalization.RegionInfo(culture.Name);
            return region.TwoLetterISORegionName.Length == 2 ? region.TwoLetterISORegionName : "";
        }
        catch (ArgumentException)
        {
            return "";
        }
    }
}

/// <summary>Static view of the current world's platform.</summary>
public static class Application
{
    private static PlatformState P => World.Current.Platform;
    public static RuntimePlatform Platform => P.Kind;
    public static bool IsEditor => P.IsEditor;
    public static SystemLanguage SystemLanguage => P.Language;
    public static string PersistentDataPath => P.PersistentDataPath;
    public static int TargetFrameRate { get => P.TargetFrameRate; set => P.TargetFrameRate = value; }
    public static string Version => P.Version;
    public static NetworkReachability InternetReachability => P.Reachability;
    public static IClock Clock => P.Clock;
    public static ScreenState Screen => P.Screen;
    public static void Quit() => P.Quit();
    public static void OpenUrl(string url) => P.OpenUrl(url);
}
