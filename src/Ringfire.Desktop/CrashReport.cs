using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.RegularExpressions;

namespace Ringfire.Desktop;

/// <summary>
/// What a crash leaves behind: "crash-&lt;time&gt;.txt" in the data folder with the version, the system, the
/// stack and the last log lines, and a note that the next start reads to tell the player where it is. The
/// save is not touched here: the game writes it after every change, so there is nothing to rescue.
/// </summary>
public static partial class CrashReport
{
    public const string NOTICE_FILE = "last-crash.txt";
    public const string NOTICE_KEY = "crash_notice";
    public const int TAIL_LINES = 80;

    private static readonly Queue<string> Tail = new();
    private static readonly Lock TailLock = new();

    /// <summary>Keeps a log line for the report (the last <see cref="TAIL_LINES"/> only).</summary>
    public static void Remember(string line)
    {
        lock (TailLock)
        {
            Tail.Enqueue(line);
            while (Tail.Count > TAIL_LINES) Tail.Dequeue();
        }
    }

    public static IReadOnlyList<string> LastLines()
    {
        lock (TailLock) return Tail.ToArray();
    }

    /// <summary>Writes the report and the note for the next start; the report's path, or none when even that
    /// cannot be written (the text then goes to the console alone).</summary>
    public static string? Write(string dataFolder, Exception error, DateTime utcNow, string? replayFile = null)
    {
        string text = Compose(error, LastLines(), utcNow, replayFile);
        try
        {
            Directory.CreateDirectory(dataFolder);
            string name = "crash-" + utcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".txt";
            string path = Path.Combine(dataFolder, name);
            for (int n = 2; File.Exists(path); n++)
                path = Path.Combine(dataFolder, Path.GetFileNameWithoutExtension(name) + "-" + n + ".txt");
            File.WriteAllText(path, text);
            File.WriteAllText(Path.Combine(dataFolder, NOTICE_FILE), Path.GetFileName(path));
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine(text);
            return null;
        }
    }

    /// <summary>The report's text; replayFile names the replay of the stage being played, from the data folder.</summary>
    public static string Compose(Exception error, IEnumerable<string> lastLines, DateTime utcNow, string? replayFile = null)
    {
        var s = new StringBuilder();
        s.Append("Ringfire stopped on an error it could not handle.\n\n");
        s.Append("Version: ").Append(Engine.Platform.PlatformState.BuildVersion).Append('\n');
        s.Append("Time: ").Append(utcNow.ToString("yyyy-MM-dd HH:mm:ss 'UTC'", CultureInfo.InvariantCulture)).Append('\n');
        s.Append("System: ").Append(RuntimeInformation.OSDescription).Append(" (").Append(RuntimeInformation.OSArchitecture).Append(")\n");
        s.Append("Runtime: ").Append(RuntimeInformation.FrameworkDescription).Append(' ').Append(RuntimeInformation.ProcessArchitecture).Append('\n');
        if (replayFile != null) s.Append("Replay of the stage being played: ").Append(replayFile).Append('\n');
        s.Append("\nError:\n").Append(Scrub(error.ToString())).Append('\n');
        s.Append("\nLast log lines:\n");
        foreach (var line in lastLines) s.Append("  ").Append(Scrub(line)).Append('\n');
        s.Append("\nThe save was written after the last change before this; nothing of it was lost.\n");
        return s.ToString();
    }

    /// <summary>
    /// Takes out what must never leave the machine in a report: values of passwords, sessions, tickets,
    /// tokens and keys, and long runs of letters and digits that look like one.
    /// </summary>
    public static string Scrub(string text)
    {
        text = NamedSecret().Replace(text, m => m.Groups[1].Value + m.Groups[2].Value + "[removed]");
        return LongSecret().Replace(text, "[removed]");
    }

    [GeneratedRegex(@"(?i)\b((?:password|pwd|passwd|session(?:[ _-]?(?:id|ticket|token))?|ticket|token|secret|api[ _-]?key|key)\b)(""?\s*[:=]\s*""?)[^\s"";,&]+")]
    private static partial Regex NamedSecret();

    // A run of 32 or more with digits and letters both: a path or a name of words is left alone.
    [GeneratedRegex(@"\b(?=[A-Za-z0-9+/_\-]*\d)(?=[A-Za-z0-9+/_\-]*[A-Za-z])[A-Za-z0-9+/_\-]{32,}={0,2}")]
    private static partial Regex LongSecret();

    /// <summary>The report the last run left, named in the note, once: the note is taken away as it is read.</summary>
    public static string? TakeNotice(string dataFolder)
    {
        string note = Path.Combine(dataFolder, NOTICE_FILE);
        try
        {
            if (!File.Exists(note)) return null;
            string name = Path.GetFileName(File.ReadAllText(note).Trim());
            File.Delete(note);
            string path = Path.Combine(dataFolder, name);
            return name.StartsWith("crash-", StringComparison.Ordinal) && File.Exists(path) ? path : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
