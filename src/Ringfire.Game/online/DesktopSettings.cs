using System.Globalization;
using System.Net;
using System.Text.Json;
using System.Text.Json.Serialization;
using Ringfire.Engine.Input;

namespace Ringfire.Game.Online;

/// <summary>
/// The settings only the desktop build has, kept in "settings.json" in the user's data folder: the server, the
/// window, sound levels, effects, display, controls and language. A file that does not read is moved aside
/// under a dated name (as a damaged save is) and the defaults are used; keys this version does not know are
/// written back as they were.
/// </summary>
public sealed class DesktopSettings
{
    public const string FILE_NAME = "settings.json";

    /// <summary>Address of a backend server ("https://play.example.org"); empty for the backend built into
    /// the game, which keeps its database beside the saves.</summary>
    [JsonPropertyName("server")]
    public string Server { get; set; } = "";

    public const int DEFAULT_WIDTH = 1280;
    public const int DEFAULT_HEIGHT = 720;
    // The one set of window-size limits. A stored window smaller than MIN_WINDOW_SIZE could not show the
    // lobby to a player; a run's own size (the command line's) may go down to SMALLEST_RUN_SIZE, as the
    // screenshots of tests and previews do; no side is ever more than MAX_WINDOW_SIZE.
    public const int MIN_WINDOW_SIZE = 320;
    public const int SMALLEST_RUN_SIZE = 64;
    public const int MAX_WINDOW_SIZE = 16384;

    /// <summary>True when a window of this size may be opened for one run (the command line's size).</summary>
    public static bool IsRunSize(int width, int height) =>
        width is >= SMALLEST_RUN_SIZE and <= MAX_WINDOW_SIZE && height is >= SMALLEST_RUN_SIZE and <= MAX_WINDOW_SIZE;

    /// <summary>The window opens fullscreen (borderless, the size of the monitor).</summary>
    [JsonPropertyName("fullscreen")]
    public bool FullScreen { get; set; }

    /// <summary>The window's size when not fullscreen, in pixels; the command line's size wins for its run.</summary>
    [JsonPropertyName("window_width")]
    public int WindowWidth { get; set; } = DEFAULT_WIDTH;

    [JsonPropertyName("window_height")]
    public int WindowHeight { get; set; } = DEFAULT_HEIGHT;

    public const int DEFAULT_FRAME_RATE = ProjectGlobal.TARGET_FRAME_RATE;
    public const int MIN_FRAME_RATE = 30;
    public const int MAX_FRAME_RATE = 360;

    /// <summary>Music and effects loudness, 0 to 1; the music and effects switches of the options still
    /// decide whether anything plays at all.</summary>
    [JsonPropertyName("music_volume")]
    public float MusicVolume { get; set; } = 1f;

    [JsonPropertyName("effects_volume")]
    public float EffectsVolume { get; set; } = 1f;

    [JsonPropertyName("screen_shake")]
    public bool ScreenShake { get; set; } = true;

    /// <summary>How far the camera shakes, 0 to 1 of the full shake.</summary>
    [JsonPropertyName("shake_strength")]
    public float ShakeStrength { get; set; } = 1f;

    [JsonPropertyName("hit_flash")]
    public bool HitFlash { get; set; } = true;

    [JsonPropertyName("vsync")]
    public bool VSync { get; set; } = true;

    /// <summary>Frames per second at most; 0 draws as fast as the display (or vsync) allows.</summary>
    [JsonPropertyName("frame_rate")]
    public int FrameRate { get; set; } = DEFAULT_FRAME_RATE;

    /// <summary>Set once the intro has been seen through to the title: later starts may skip it.</summary>
    [JsonPropertyName("first_start_done")]
    public bool FirstStartDone { get; set; }

    /// <summary>The text table column the player chose ("en", "kr", …); empty follows the device.</summary>
    [JsonPropertyName("language")]
    public string Language { get; set; } = "";

    /// <summary>Action name → its main and second key by name ("MoveUp": ["W", "Up"]); a missing action keeps its default.</summary>
    [JsonPropertyName("keys")]
    public Dictionary<string, string[]>? Keys { get; set; }

    [JsonPropertyName("pad")]
    public PadSettings? Pad { get; set; }

    /// <summary>The gamepad's bindings by name: the stick that moves, the back and pause buttons.</summary>
    public sealed class PadSettings
    {
        [JsonPropertyName("move_stick")]
        public string MoveStick { get; set; } = nameof(PadStick.Left);

        [JsonPropertyName("back")]
        public string Back { get; set; } = nameof(PadButton.B);

        [JsonPropertyName("pause")]
        public string Pause { get; set; } = nameof(PadButton.Start);

        [JsonExtensionData]
        public Dictionary<string, JsonElement>? Other { get; set; }
    }

    /// <summary>Writes the bindings into the file's form.</summary>
    public void StoreBindings(InputBindings bindings)
    {
        Keys ??= new Dictionary<string, string[]>();
        for (int i = 0; i < InputBindings.ActionCount; i++)
        {
            var action = (InputAction)i;
            Keys[action.ToString()] = [bindings.KeyOf(action).ToString(), bindings.AltKeyOf(action).ToString()];
        }
        Pad ??= new PadSettings();
        Pad.MoveStick = bindings.MoveStick.ToString();
        Pad.Back = bindings.BackButton.ToString();
        Pad.Pause = bindings.PauseButton.ToString();
    }

    /// <summary>Puts the file's bindings in place; a name this version does not know keeps that default.</summary>
    public void ApplyBindings(InputBindings bindings)
    {
        var keys = new Dictionary<InputAction, (Key, Key)>();
        if (Keys != null)
            foreach (var (name, pair) in Keys)
            {
                if (!Enum.TryParse<InputAction>(name, false, out var action) || !Enum.IsDefined(action) || pair is not { Length: > 0 }) continue;
                var main = ParseKey(pair[0]);
                var alt = pair.Length > 1 ? ParseKey(pair[1]) : Key.None;
                if (main == Key.None) continue;
                keys[action] = (main, alt);
            }
        var stick = Enum.TryParse<PadStick>(Pad?.MoveStick, false, out var s) && Enum.IsDefined(s) ? s : PadStick.Left;
        var back = ParseButton(Pad?.Back, PadButton.B);
        var pause = ParseButton(Pad?.Pause, PadButton.Start);
        bindings.Load(keys, stick, back, pause);
    }

    // Names only: a number would name keys by code, and codes differ between window libraries.
    private static Key ParseKey(string? name) =>
        name != null && !char.IsAsciiDigit(name.FirstOrDefault()) && name.FirstOrDefault() != '-'
        && Enum.TryParse<Key>(name, false, out var k) && Enum.IsDefined(k) ? k : Key.None;

    private static PadButton ParseButton(string? name, PadButton fallback) =>
        name != null && !char.IsAsciiDigit(name.FirstOrDefault()) && name.FirstOrDefault() != '-'
        && Enum.TryParse<PadButton>(name, false, out var b) && Enum.IsDefined(b) && b != PadButton.None ? b : fallback;

    /// <summary>Keys this version does not know, written back as they were.</summary>
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Other { get; set; }

    [WorldFreeCache]
    private static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static string PathIn(string folder) => Path.Combine(folder, FILE_NAME);

    /// <summary>Reads the file in the folder; a missing file is written with the defaults, so the keys are
    /// there to be found and edited.</summary>
    public static DesktopSettings Load(string dataFolder)
    {
        string path = Path.Combine(dataFolder, FILE_NAME);
        string text;
        try
        {
            if (!File.Exists(path))
            {
                var defaults = new DesktopSettings();
                defaults.Save(dataFolder);
                return defaults;
            }
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info("settings could not be read : " + e.Message);
            return new DesktopSettings();
        }
        try
        {
            var settings = JsonSerializer.Deserialize<DesktopSettings>(text, Options);
            if (settings == null) throw new JsonException("the file holds null");
            settings.Server ??= "";
            settings.Sanitize();
            return settings;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            KeepAside(path, e.Message);
            return new DesktopSettings();
        }
    }

    /// <summary>Writes the file; false when the disk refused (the settings still hold for this run).</summary>
    public bool Save(string dataFolder)
    {
        string path = Path.Combine(dataFolder, FILE_NAME);
        string temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(dataFolder);
            File.WriteAllText(temp, JsonSerializer.Serialize(this, Options) + "\n");
            File.Move(temp, path, true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info("settings could not be written : " + e.Message);
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            return false;
        }
    }

    // A size outside what a window can be falls back to the default rather than opening something unusable;
    // a value out of its range likewise goes back to its default.
    internal void Sanitize()
    {
        MusicVolume = Unit(MusicVolume, 1f);
        EffectsVolume = Unit(EffectsVolume, 1f);
        ShakeStrength = Unit(ShakeStrength, 1f);
        if (FrameRate != 0 && FrameRate is < MIN_FRAME_RATE or > MAX_FRAME_RATE) FrameRate = DEFAULT_FRAME_RATE;
        Language ??= "";
        if (WindowWidth is < MIN_WINDOW_SIZE or > MAX_WINDOW_SIZE || WindowHeight is < MIN_WINDOW_SIZE or > MAX_WINDOW_SIZE)
        {
            WindowWidth = DEFAULT_WIDTH;
            WindowHeight = DEFAULT_HEIGHT;
        }
    }

    private static float Unit(float value, float fallback) => float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : fallback;

    // Read before any world runs, so the clock is the machine's.
    // Told in the game too, with the next notice the player sees.
    private static void KeepAside(string path, string reason)
    {
        var kept = Util.KeepAside(path, DateTime.UtcNow, "settings", reason);
        if (kept != null) ProfileNotices.Add(ProfileNotices.SETTINGS_SET_ASIDE, kept);
    }

    /// <summary>
    /// A server address the game will talk to: absolute http or https. Plain http only to this machine,
    /// since the account's secret and the session travel with every login and call.
    /// </summary>
    public static bool TryParseServer(string? text, out Uri? uri, out string? error)
    {
        uri = null;
        error = null;
        if (!Uri.TryCreate(text?.Trim(), UriKind.Absolute, out var u) || (u.Scheme != Uri.UriSchemeHttps && u.Scheme != Uri.UriSchemeHttp))
        {
            error = $"not a server address: {text} (for example https://play.example.org)";
            return false;
        }
        if (!string.IsNullOrEmpty(u.UserInfo))
        {
            error = "a server address may not carry a user name or password";
            return false;
        }
        if (u.Scheme == Uri.UriSchemeHttp && !IsLoopback(u))
        {
            error = $"plain http is only for a server on this machine; use https for {u.Host}";
            return false;
        }
        uri = u;
        return true;
    }

    private static bool IsLoopback(Uri u) =>
        u.IsLoopback || (IPAddress.TryParse(u.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));
}
