using System.Globalization;
using System.Net;
using System.Text.Json;
using System.Text.Json.Serialization;
using Ringfire.Engine;

namespace Ringfire.Game;

/// <summary>
/// The settings only the desktop build has, kept in "settings.json" in the user's data folder. A file that
/// does not read is moved aside under a dated name (as a damaged save is) and the defaults are used.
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
    public const int MIN_WINDOW_SIZE = 320;
    public const int MAX_WINDOW_SIZE = 16384;

    /// <summary>The window opens fullscreen (borderless, the size of the monitor).</summary>
    [JsonPropertyName("fullscreen")]
    public bool FullScreen { get; set; }

    /// <summary>The window's size when not fullscreen, in pixels; the command line's size wins for its run.</summary>
    [JsonPropertyName("window_width")]
    public int WindowWidth { get; set; } = DEFAULT_WIDTH;

    [JsonPropertyName("window_height")]
    public int WindowHeight { get; set; } = DEFAULT_HEIGHT;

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
            // A size no window can have falls back to the default rather than opening something unusable.
            if (settings.WindowWidth is < MIN_WINDOW_SIZE or > MAX_WINDOW_SIZE || settings.WindowHeight is < MIN_WINDOW_SIZE or > MAX_WINDOW_SIZE)
            {
                settings.WindowWidth = DEFAULT_WIDTH;
                settings.WindowHeight = DEFAULT_HEIGHT;
            }
            return settings;
        }
        catch (JsonException e)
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

    private static void KeepAside(string path, string reason)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var kept = path + ".damaged-" + stamp;
        for (int n = 2; File.Exists(kept); n++) kept = path + ".damaged-" + stamp + "-" + n;
        try
        {
            File.Move(path, kept);
            Log.Info($"settings unreadable ({reason}), kept as {Path.GetFileName(kept)}; using the defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"settings unreadable ({reason}), could not keep them aside : {e.Message}");
        }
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
