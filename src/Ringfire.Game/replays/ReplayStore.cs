using System.Globalization;
using Ringfire.Engine.Platform;

namespace Ringfire.Game.Replays;

/// <summary>One file of the replays folder as the list shows it.</summary>
public sealed record ReplayEntry(string File, DateTime Date, ReplayKind Kind, int Stage, bool Cleared, bool Finished, double Seconds)
{
    /// <summary>Why it cannot be played here: "damaged", or the version it is from; none when it plays.</summary>
    public string? Unplayable { get; init; }

    /// <summary>For "from version X": the version that recorded it.</summary>
    public string? Version { get; init; }

    /// <summary>A daily run's day (days since 0001-01-01 UTC); 0 for a stage of the career.</summary>
    public int Day { get; init; }

    public bool IsDamaged => Unplayable == ReplayStore.DAMAGED;
    public bool CanPlay => Unplayable == null;
}

/// <summary>
/// The "replays/" folder of the data folder: every stage played lands here; the last
/// <see cref="KEEP_LAST"/> and the best replay of each stage stay, the rest go. A file that cannot be read is
/// listed as damaged, never fatal.
/// </summary>
public static class ReplayStore
{
    public const string FOLDER = "replays";
    public const string EXTENSION = ".replay";
    public const int KEEP_LAST = 20;
    public const string DAMAGED = "damaged";
    public const string OTHER_VERSION = "other_version";

    /// <summary>The largest file read: far above any real replay, so a stray big file is refused unread.</summary>
    public const int MAX_FILE_BYTES = 8 * 1024 * 1024;

    public static string Folder => Path.Combine(Application.PersistentDataPath, FOLDER);

    /// <summary>Writes a replay and trims the folder; the file's name, or none when it could not be written.</summary>
    public static string? Save(Replay replay)
    {
        try
        {
            string folder = Folder;
            Directory.CreateDirectory(folder);
            string name = NameFor(replay);
            string path = Path.Combine(folder, name);
            for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, Path.GetFileNameWithoutExtension(name) + "-" + n + EXTENSION);
            string temp = path + ".tmp";
            File.WriteAllBytes(temp, ReplayCodec.Encode(replay));
            File.Move(temp, path, overwrite: true);
            Prune();
            return Path.GetFileName(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Info("replay not kept : " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// Keeps the stage that was being played when the game stopped on an error, unfinished, in the data folder's
    /// replays; its path from the data folder ("replays/…"), or none when no stage was on. The world may be
    /// gone by now, so nothing here needs it.
    /// </summary>
    public static string? SaveUnfinished(string dataFolder)
    {
        var replay = ReplaySession.Current?.Snapshot();
        if (replay == null) return null;
        try
        {
            string folder = Path.Combine(dataFolder, FOLDER);
            Directory.CreateDirectory(folder);
            string name = Path.GetFileNameWithoutExtension(NameFor(replay)) + "-unfinished" + EXTENSION;
            File.WriteAllBytes(Path.Combine(folder, name), ReplayCodec.Encode(replay));
            ReplaySession.Current?.Close();
            return FOLDER + "/" + name;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine("replay not kept : " + e.Message);
            return null;
        }
    }

    /// <summary>The file name a replay is kept under: when it was played, its kind and stage.</summary>
    public static string NameFor(Replay replay)
    {
        var s = replay.Start;
        string what = s.Kind == ReplayKind.Daily ? "daily-" + s.Day.ToString(CultureInfo.InvariantCulture) : "stage" + s.Stage.ToString(CultureInfo.InvariantCulture);
        return replay.RecordedUtc.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + "-" + what + EXTENSION;
    }

    /// <summary>The folder's replays, newest first.</summary>
    public static List<ReplayEntry> List()
    {
        var list = new List<(ReplayEntry Entry, ReplayOutcome? Outcome)>();
        ReadAll(list);
        var result = new List<ReplayEntry>(list.Count);
        foreach (var (entry, _) in list) result.Add(entry);
        return result;
    }

    /// <summary>Reads one listed replay; throws <see cref="ReplayFormatException"/> when it is damaged.</summary>
    public static Replay Load(string file) => LoadFile(Path.Combine(Folder, Path.GetFileName(file)));

    /// <summary>Reads a replay file anywhere; throws <see cref="ReplayFormatException"/> when it cannot be read or is damaged.</summary>
    public static Replay LoadFile(string path)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (info.Exists && info.Length > MAX_FILE_BYTES) throw new ReplayFormatException("too large to be a replay");
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFormatException("cannot be read: " + e.Message, e);
        }
        return ReplayCodec.Decode(bytes);
    }

    /// <summary>What the list shows of one file: its replay's date, stage, result and length, or that it is damaged.</summary>
    public static ReplayEntry Describe(string path) => Read(path).Entry;

    private static (ReplayEntry Entry, ReplayOutcome? Outcome) Read(string path)
    {
        string name = Path.GetFileName(path);
        try
        {
            var r = LoadFile(path);
            var s = r.Start;
            return (new ReplayEntry(name, r.RecordedUtc, s.Kind, s.Stage, r.Outcome.Cleared, r.Outcome.Finished, r.Outcome.Seconds)
            {
                Unplayable = s.IsPlayableHere() ? null : OTHER_VERSION,
                Version = s.Version,
                Day = s.Kind == ReplayKind.Daily ? s.Day : 0,
            }, r.Outcome);
        }
        catch (ReplayFormatException e)
        {
            Log.Info($"replay {name} is damaged : {e.Message}");
            DateTime when;
            try { when = File.GetLastWriteTimeUtc(path); } catch (Exception x) when (x is IOException or UnauthorizedAccessException) { when = DateTime.MinValue; }
            return (new ReplayEntry(name, when, ReplayKind.Stage, 0, false, false, 0) { Unplayable = DAMAGED }, null);
        }
    }

    private static void ReadAll(List<(ReplayEntry, ReplayOutcome?)> into)
    {
        string folder = Folder;
        string[] files;
        try
        {
            if (!Directory.Exists(folder)) return;
            files = Directory.GetFiles(folder, "*" + EXTENSION);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info("replays not listed : " + e.Message);
            return;
        }
        foreach (var path in files) into.Add(Read(path));
        // Newest first; the name (which starts with the time) breaks ties the same way on every system.
        into.Sort((a, b) =>
        {
            int byDate = b.Item1.Date.CompareTo(a.Item1.Date);
            return byDate != 0 ? byDate : string.CompareOrdinal(b.Item1.File, a.Item1.File);
        });
    }

    /// <summary>Keeps the newest <see cref="KEEP_LAST"/> and each stage's best; deletes the rest.</summary>
    public static void Prune()
    {
        var all = new List<(ReplayEntry Entry, ReplayOutcome? Outcome)>();
        ReadAll(all);
        var keep = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < all.Count && i < KEEP_LAST; i++) keep.Add(all[i].Entry.File);
        var best = new Dictionary<(ReplayKind, int, int), (string File, ReplayOutcome Outcome)>();
        foreach (var (entry, outcome) in all)
        {
            // Only finished runs of this build compete: an old version's best no longer says what play does now.
            if (outcome == null || !outcome.Finished || !entry.CanPlay) continue;
            var key = (entry.Kind, entry.Stage, entry.Day); // a daily run competes with its own day's runs
            if (!best.TryGetValue(key, out var held) || ReplayOutcome.CompareRank(outcome, held.Outcome) < 0) best[key] = (entry.File, outcome);
        }
        foreach (var b in best.Values) keep.Add(b.File);
        foreach (var (entry, _) in all)
        {
            if (keep.Contains(entry.File)) continue;
            try { File.Delete(Path.Combine(Folder, entry.File)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Info("replay not removed : " + e.Message); }
        }
    }
}
