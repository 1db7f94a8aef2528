using System.Text.Json;
using System.Text.Json.Serialization;
using Ringfire.Engine;

namespace Ringfire.Desktop;

/// <summary>
/// The desktop-only settings, "settings.json" in the data folder: one file for everything the phone game
/// has no option for. A file that cannot be read is kept aside under another name and the defaults are
/// used; keys this version does not know are written back as they were.
/// </summary>
public sealed class DesktopSettings
{
    public const string FILE_NAME = "settings.json";
    public const int DEFAULT_WIDTH = 1280;
    public const int DEFAULT_HEIGHT = 720;
    public const int MIN_SIZE = 320;
    public const int MAX_SIZE = 16384;

    /// <summary>The backend's address; none plays on the embedded backend.</summary>
    [JsonPropertyName("server")]
    public string? Server { get; set; }

    [JsonPropertyName("fullscreen")]
    public bool FullScreen { get; set; }

    /// <summary>The window's size when not fullscreen, in pixels.</summary>
    [JsonPropertyName("window_width")]
    public int WindowWidth { get; set; } = DEFAULT_WIDTH;

    [JsonPropertyName("window_height")]
    public int WindowHeight { get; set; } = DEFAULT_HEIGHT;

    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Other { get; set; }

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    public static string PathIn(string folder) => Path.Combine(folder, FILE_NAME);

    /// <summary>Reads the file of a data folder; defaults when there is none or it cannot be read.</summary>
    public static DesktopSettings Load(string folder)
    {
        string path = PathIn(folder);
        if (!File.Exists(path)) return new DesktopSettings();
        try
        {
            var settings = JsonSerializer.Deserialize<DesktopSettings>(File.ReadAllText(path), Json) ?? new DesktopSettings();
            settings.Sanitize();
            return settings;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            KeepAside(path, e.Message);
            return new DesktopSettings();
        }
    }

    /// <summary>Writes the file whole, through a temporary one, so a crash never leaves half a file.</summary>
    public bool Save(string folder)
    {
        string path = PathIn(folder);
        try
        {
            Directory.CreateDirectory(folder);
            string temp = path + ".tmp";
            File.WriteAllText(temp, JsonSerializer.Serialize(this, Json));
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Info($"settings not saved: {path}: {e.Message}");
            return false;
        }
    }

    // A size outside what a window can be falls back to the default rather than opening something unusable.
    private void Sanitize()
    {
        if (WindowWidth is < MIN_SIZE or > MAX_SIZE || WindowHeight is < MIN_SIZE or > MAX_SIZE)
        {
            WindowWidth = DEFAULT_WIDTH;
            WindowHeight = DEFAULT_HEIGHT;
        }
    }

    private static void KeepAside(string path, string why)
    {
        string aside = path + ".unreadable";
        try
        {
            File.Move(path, aside, overwrite: true);
            Log.Info($"settings unreadable ({why}): kept as {aside}, defaults used");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"settings unreadable ({why}): defaults used");
        }
    }
}
