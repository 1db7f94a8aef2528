using System.Globalization;
using System.Numerics;
using System.Text;
using Ringfire.Engine.Platform;

namespace Ringfire.Game.Boot;

/// <summary>Shared helpers: the device file layer, number and clock formats, geometry tests, the store page.</summary>
public static class Util
{
    private static readonly UTF8Encoding Utf8NoBom = new(false);

    /// <summary>Test seam: wraps the stream a file is written through, so a test can make a write fail midway.</summary>
    internal static Func<Stream, Stream>? WriteStreamWrapper { get; set; }

    /// <summary>Test seam: opens a file for reading, so a test can make reads fail for a while.</summary>
    internal static Func<string, Stream>? ReadStreamOpener { get; set; }

    /// <summary>Waits before another try of a read that failed for a passing reason (the try number, from 1).</summary>
    internal static Action<int> RetryWait { get; set; } = DefaultRetryWait;

    /// <summary>How often a read that fails for a passing reason (a file held open elsewhere) is tried.</summary>
    public const int READ_ATTEMPTS = 3;

    private static void DefaultRetryWait(int attempt) => Thread.Sleep(50 * attempt);

    internal static void Reset()
    {
        WriteStreamWrapper = null;
        ReadStreamOpener = null;
        RetryWait = DefaultRetryWait;
    }

    // ---- files -------------------------------------------------------------------------------------------

    /// <summary>Scrambles the text and writes it as the file's one line; false when the disk refused.</summary>
    public static bool WriteStringToFile(string text, string filename) => WriteStringToFile(text, filename, ownerOnly: false);

    /// <summary>The same; with ownerOnly the file is readable by its owner alone from its first byte (a file
    /// holding a secret), on the systems that have file modes.</summary>
    public static bool WriteStringToFile(string text, string filename, bool ownerOnly)
    {
        new GameSecurity.Encoder().Converter(text, out var line);
        return WriteEncryToFile(line, filename, ownerOnly);
    }

    private const UnixFileMode OwnerReadWrite = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Takes every right of other users off a file that holds a secret (one written before this
    /// build made such files owner-only). Nothing on Windows, whose files take their folder's rights.</summary>
    public static void KeepToOwner(string filename)
    {
        if (OperatingSystem.IsWindows()) return;
        string path = PathForDocumentsFile(filename);
        try
        {
            if (!File.Exists(path)) return;
            var mode = File.GetUnixFileMode(path);
            var own = mode & (UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            if (mode == own) return;
            File.SetUnixFileMode(path, own);
            Log.Info($"{filename} was readable by other users; now by its owner only");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"{filename} : its rights could not be narrowed : {e.Message}");
        }
    }

    /// <summary>
    /// The file's text, or null when there is no file or its line is not a scrambled line. A checksum
    /// mismatch is not looked at here; a line shorter than the header gives empty text.
    /// </summary>
    public static string? ReadStringFromFile(string filename)
    {
        var line = ReadEncryFromFile(filename);
        if (line == null) return null;
        try
        {
            new GameSecurity.Decoder().Converter(line, out var text, out _);
            return text;
        }
        catch (FormatException)
        {
            // A hand-edited or foreign file is as good as none; the caller starts from defaults.
            return null;
        }
    }

    /// <summary>
    /// Writes the text and one line break. The old file survives a crash or full disk mid-write: the text
    /// goes to a temporary file beside it, is flushed to the disk, then replaces the old file in one move.
    /// </summary>
    public static bool WriteEncryToFile(string text, string filename) => WriteEncryToFile(text, filename, ownerOnly: false);

    /// <summary>The same; with ownerOnly the temporary file is made readable by its owner alone before its
    /// first byte, and the move keeps that for the file it replaces.</summary>
    public static bool WriteEncryToFile(string text, string filename, bool ownerOnly)
    {
        string path = PathForDocumentsFile(filename);
        string temp = path + ".tmp";
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var bytes = Utf8NoBom.GetBytes(text + "\n");
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
            if (ownerOnly && !OperatingSystem.IsWindows())
            {
                // The mode is given only to a file being made: a temporary file left by a crash goes first.
                File.Delete(temp);
                options.Mode = FileMode.CreateNew;
                options.UnixCreateMode = OwnerReadWrite;
            }
            using (var file = new FileStream(temp, options))
            {
                var stream = WriteStreamWrapper?.Invoke(file) ?? file;
                stream.Write(bytes, 0, bytes.Length);
                stream.Flush();
                file.Flush(true);
            }
            File.Move(temp, path, true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"Write failed : {filename} : {e.Message}");
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            return false;
        }
    }

    /// <summary>
    /// The first line of the file without its line break, or null when there is no file. A read that fails
    /// for a passing reason (another program holds the file) is tried again; the last failure is thrown.
    /// </summary>
    public static string? ReadEncryFromFile(string filename)
    {
        string path = PathForDocumentsFile(filename);
        for (int attempt = 1; ; attempt++)
        {
            if (!File.Exists(path)) return null;
            try
            {
                using var stream = ReadStreamOpener?.Invoke(path) ?? new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                using var reader = new StreamReader(stream, Encoding.UTF8);
                return reader.ReadLine() ?? "";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException
                && e is not FileNotFoundException and not DirectoryNotFoundException && attempt < READ_ATTEMPTS)
            {
                Log.Info($"Read failed : {filename} : {e.Message} (try {attempt} of {READ_ATTEMPTS})");
                RetryWait(attempt);
            }
            catch (FileNotFoundException)
            {
                return null; // gone between the look and the open
            }
        }
    }

    /// <summary>
    /// Whether the folder the game keeps its files in is a folder the game can write: made when missing, then
    /// a probe file written and removed. Null when it is; otherwise why not.
    /// </summary>
    public static string? CheckDataFolder()
    {
        string folder = Path.GetDirectoryName(PathForDocumentsFile("probe")) ?? "";
        string probe = Path.Combine(folder, ".write-check");
        try
        {
            if (File.Exists(folder)) return "it is a file, not a folder";
            Directory.CreateDirectory(folder);
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return e.Message;
        }
    }

    /// <summary>
    /// Moves a file the game could not read to "&lt;name&gt;.damaged-&lt;time&gt;" beside it, so that nothing writes
    /// over it. The copy's path; null when there is no file or it could not be moved (it then stays where it
    /// is, and why is in the log). What names the file in the log lines.
    /// </summary>
    public static string? KeepAside(string path, DateTime now, string what, string reason)
    {
        if (!File.Exists(path)) return null;
        var stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var kept = path + ".damaged-" + stamp;
        for (int n = 2; File.Exists(kept); n++) kept = path + ".damaged-" + stamp + "-" + n;
        try
        {
            File.Move(path, kept);
            Log.Info($"{what} unreadable ({reason}), kept as {Path.GetFileName(kept)}");
            return kept;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"{what} unreadable ({reason}), could not keep it aside : {e.Message}");
            return null;
        }
    }

    /// <summary>Where the game keeps a file of its own on this device.</summary>
    public static string PathForDocumentsFile(string filename)
    {
        var platform = World.Current.Platform;
        string data = platform.PersistentDataPath;
        switch (platform.Kind)
        {
            case RuntimePlatform.IPhonePlayer:
                return Path.Combine(ParentOf(data), "Documents", filename);
            case RuntimePlatform.Android:
                return Path.Combine(ParentOf(data), filename);
            default:
                // A desktop install folder may be read-only and is shared by every user of the machine,
                // so desktop files live in the user's own data folder for the game.
                return Path.Combine(data, filename);
        }
    }

    private static string ParentOf(string path)
    {
        int cut = path.Replace('\\', '/').LastIndexOf('/');
        return cut > 0 ? path[..cut] : path;
    }

    // ---- numbers and clocks -----------------------------------------------------------------------------

    private static readonly string[] ShortSuffix = { "", "k", "M", "G", "T", "p", "E", "Z", "Y" };

    /// <summary>A number for display, cut (never rounded) from 10000 on: 12345 → 12.3k, 1234567 → 1.23M.</summary>
    public static string IntToShortStr(long origin)
    {
        string s = origin.ToString(CultureInfo.InvariantCulture);
        if (origin <= 9999 || s.Length <= 3) return s;
        int l = s.Length - 1;
        int group = l / 3;
        int head = l % 3 + 1;
        int decimals = l % 3 == 0 ? 2 : 1;
        string suffix = group >= 1 && group < ShortSuffix.Length ? ShortSuffix[group] : "ZZ";
        string fraction = s.Substring(head, decimals);
        return fraction == "00"
            ? string.Format(CultureInfo.InvariantCulture, "{0}.0{1}", s[..head], suffix)
            : string.Format(CultureInfo.InvariantCulture, "{0}.{1}{2}", s[..head], fraction, suffix);
    }

    /// <summary>Keeps the first three digits of a price of 1000 or more and zeroes the rest: 1234 → 1230.</summary>
    public static long CutInt(long origin)
    {
        if (origin < 1000) return origin;
        string s = origin.ToString(CultureInfo.InvariantCulture);
        long head = long.Parse(s[..3], CultureInfo.InvariantCulture);
        // Exact powers of ten: the same as a single-precision power up to 10^10, and still right above it.
        long scale = 1;
        for (int i = 3; i < s.Length; i++) scale *= 10;
        return head * scale;
    }

    /// <summary>Minutes and seconds, minutes not capped: 3725 → 62:05; negative counts as 0.</summary>
    public static string TimeToStringMS(long s)
    {
        if (s < 0) s = 0;
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", s / 60, s % 60);
    }

    /// <summary>Hours, minutes and seconds, hours not capped: one day and 3661 s → 25:01:01.</summary>
    public static string TimeToStringHMS(long s)
    {
        if (s < 0) s = 0;
        long hours = s / 3600;
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", hours, (s - 3600 * hours) / 60, s % 60);
    }

    /// <summary>The text as a decimal integer; 0 for none, empty or anything that does not parse.</summary>
    public static int ToInt(string? text)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;
    }

    /// <summary>A version as one comparable number, two decimal digits per part: 1.2.3 → 10203, 1.10 → 110.</summary>
    public static int VersionToInt(string? text)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        int result = 0;
        foreach (var part in text.Split('.')) result = result * 100 + ToInt(part);
        return result;
    }

    /// <summary>Now in UTC as milliseconds since 1 January of year 1.</summary>
    public static long GetSystemTimeMS()
    {
        var now = World.HasCurrent ? World.Current.Platform.Clock.UtcNow : DateTime.UtcNow;
        return now.Ticks / 10000;
    }

    /// <summary>The device's two-letter country in lower case, or empty text when unknown.</summary>
    public static string GetCountryCode()
    {
        var platform = World.Current.Platform;
        if (platform.IsEditor) return "ko";
        // The platform layer fills the region: the network country on a phone, the user's region
        // settings on the desktop.
        string code = platform.RegionCode ?? "";
        if (code.Length != 2 || !char.IsAsciiLetter(code[0]) || !char.IsAsciiLetter(code[1])) return "";
        return code.ToLowerInvariant();
    }

    // ---- geometry ---------------------------------------------------------------------------------------

    /// <summary>
    /// Whether the target lies inside the arc of full opening angleRange degrees in front of pos, and nearer
    /// than distance (0 or less: any distance). forward is expected to be of length 1.
    /// </summary>
    public static bool IsArcCollision(Vector3 pos, Vector3 forward, Vector3 targetPos, float angleRange, float distance)
    {
        var d = targetPos - pos;
        float lengthSq = d.LengthSquared();
        if (distance > 0f && lengthSq >= distance * distance) return false;
        // A target on the unit itself lies in no direction: it is inside only an arc wider than a half turn.
        float dot = lengthSq > 0f ? Vector3.Dot(d / MathF.Sqrt(lengthSq), forward) : 0f;
        return dot > DMath.Cos(angleRange / 2f * 0.017453292f);
    }

    /// <summary>
    /// Whether a screen position lies in an interface rectangle centred on rectPosition with size rectSize
    /// under a canvas of the given scale factor; edges count as inside.
    /// </summary>
    public static bool RectContainsPosition(float canvasScale, Vector2 rectPosition, Vector2 rectSize, Vector2 pos)
    {
        float halfW = canvasScale * rectSize.X / 2f;
        float halfH = canvasScale * rectSize.Y / 2f;
        return rectPosition.X - halfW <= pos.X && pos.X <= rectPosition.X + halfW
            && rectPosition.Y - halfH <= pos.Y && pos.Y <= rectPosition.Y + halfH;
    }

    // ---- store ------------------------------------------------------------------------------------------

    /// <summary>Opens the game's page in the store so the player can rate it.</summary>
    public static void ReviewPopup() => Application.OpenUrl(GameSettings.StorePageUrl);
}
