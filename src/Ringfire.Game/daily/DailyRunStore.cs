using System.Text.Json;
using System.Text.Json.Serialization;
using Ringfire.Backend.Contracts;
using Ringfire.Engine.Platform;

namespace Ringfire.Game.Daily;

/// <summary>Where a daily run stands between this device and the board.</summary>
public enum DailyUploadState
{
    /// <summary>Played and kept here, not sent yet (offline, or waiting for the run before it).</summary>
    Waiting = 0,
    /// <summary>Sent; the server has not played it again yet.</summary>
    Pending = 1,
    Verified = 2,
    Refused = 3,
    /// <summary>Its day's window closed before it could be sent: it stays on this device's board only.</summary>
    Expired = 4,
}

/// <summary>One daily run this device keeps.</summary>
public sealed class DailyRunRecord
{
    [JsonPropertyName("day")] public int Day { get; set; }
    /// <summary>Server-clock seconds (as this device knew the clock) when the run started.</summary>
    [JsonPropertyName("started")] public long StartedAt { get; set; }
    [JsonPropertyName("cleared")] public bool Cleared { get; set; }
    [JsonPropertyName("steps")] public int Steps { get; set; }
    [JsonPropertyName("hp")] public int HpLeft { get; set; }
    [JsonPropertyName("waves")] public int WavesCleared { get; set; }
    [JsonPropertyName("boss")] public long BossDamage { get; set; }
    [JsonPropertyName("kills")] public int Kills { get; set; }
    [JsonPropertyName("file")] public string File { get; set; } = "";
    [JsonPropertyName("status")] public DailyUploadState Status { get; set; }
    /// <summary>The game version that played it.</summary>
    [JsonPropertyName("version")] public string Version { get; set; } = "";
    /// <summary>The server's refusal code of a refused run.</summary>
    [JsonPropertyName("code")] public string? Code { get; set; }
    /// <summary>The server's id of a run sent.</summary>
    [JsonPropertyName("run")] public string? RunId { get; set; }

    [JsonIgnore]
    public DailyResult Result
    {
        get => new(Cleared, Steps, HpLeft, WavesCleared, BossDamage, Kills);
        set => (Cleared, Steps, HpLeft, WavesCleared, BossDamage, Kills) = (value.Cleared, value.Steps, value.HpLeft, value.WavesCleared, value.BossDamage, value.Kills);
    }
}

/// <summary>
/// The daily runs of this device, in the data folder's "daily/" beside the save and never inside it: a
/// daily run must leave the profile as it was. Per day it keeps the best run played here and the runs the
/// server knows of; a run that improves on nothing is not kept. Thirty days are kept, as on the server.
/// </summary>
public sealed class DailyRunStore
{
    public const string FOLDER = "daily";
    public const string INDEX_FILE = FOLDER + "/runs.json";
    public const int KEEP_DAYS = DailyDays.KEPT_DAYS;

    private readonly List<DailyRunRecord> _runs = new();

    public IReadOnlyList<DailyRunRecord> Runs => _runs;

    /// <summary>The last moment (server-clock seconds, exclusive) a run of the day is accepted.</summary>
    public static long AcceptedUntil(int day) => DailyChallenge.DayStartSeconds(day + 1) + (long)DailyDays.Grace.TotalSeconds;

    /// <summary>True when a run of the day may still be sent at the server time given.</summary>
    public static bool IsInWindow(int day, long serverNow) =>
        serverNow >= 0 && DailyDays.Accepts(day, new DateTime(Math.Min(serverNow, DateTime.MaxValue.Ticks / TimeSpan.TicksPerSecond) * TimeSpan.TicksPerSecond, DateTimeKind.Utc));

    /// <summary>Reads the index; a damaged one is kept aside and the store starts empty.</summary>
    public static DailyRunStore Load()
    {
        var store = new DailyRunStore();
        string? text;
        try
        {
            text = Util.ReadEncryFromFile(INDEX_FILE);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info("daily runs unreadable : " + e.Message);
            return store;
        }
        if (string.IsNullOrWhiteSpace(text)) return store;
        try
        {
            var runs = JsonSerializer.Deserialize<List<DailyRunRecord>>(text);
            if (runs != null)
                foreach (var r in runs)
                    if (r != null && IsSafeFileName(r.File)) store._runs.Add(r);
        }
        catch (JsonException e)
        {
            Util.KeepAside(Util.PathForDocumentsFile(INDEX_FILE), Application.Clock.UtcNow, "daily runs", e.Message);
        }
        return store;
    }

    /// <summary>Writes the index; false when the disk refused.</summary>
    public bool Save() => Util.WriteEncryToFile(JsonSerializer.Serialize(_runs), INDEX_FILE);

    /// <summary>The best run of the day on this device, refused runs aside; null when none.</summary>
    public DailyRunRecord? BestFor(int day)
    {
        DailyRunRecord? best = null;
        foreach (var r in _runs)
            if (r.Day == day && r.Status != DailyUploadState.Refused && (best == null || DailyResult.Compare(r.Result, best.Result) < 0)) best = r;
        return best;
    }

    /// <summary>The run sent and not yet answered, if any: the server takes one at a time from a player.</summary>
    public DailyRunRecord? PendingRun()
    {
        foreach (var r in _runs)
            if (r.Status == DailyUploadState.Pending) return r;
        return null;
    }

    /// <summary>
    /// Keeps a finished run when it beats every run of its day kept here (and so is worth sending), with its
    /// replay; a run that is not sent yet and now beaten is dropped with its replay. Null when the run
    /// improves on nothing, or its replay could not be written.
    /// </summary>
    public DailyRunRecord? Add(int day, long startedAt, DailyResult result, ReadOnlySpan<byte> replay, string version = "")
    {
        foreach (var r in _runs)
            if (r.Day == day && r.Status != DailyUploadState.Refused && DailyResult.Compare(result, r.Result) >= 0) return null;
        string file = $"{day}-{startedAt}.rpl";
        for (int n = 2; _runs.Exists(r => r.File == file); n++) file = $"{day}-{startedAt}-{n}.rpl";
        if (!WriteBytes(file, replay)) return null;
        for (int i = _runs.Count - 1; i >= 0; i--)
        {
            var r = _runs[i];
            if (r.Day != day || r.Status != DailyUploadState.Waiting) continue;
            DeleteReplay(r.File);
            _runs.RemoveAt(i);
        }
        var record = new DailyRunRecord { Day = day, StartedAt = startedAt, Result = result, File = file, Status = DailyUploadState.Waiting, Version = version };
        _runs.Add(record);
        Save();
        return record;
    }

    /// <summary>
    /// The next run to send at the server time given: none while one is pending; otherwise the oldest run
    /// waiting whose window is still open. Waiting runs whose window has closed become local only.
    /// </summary>
    public DailyRunRecord? NextUpload(long serverNow)
    {
        bool changed = false;
        DailyRunRecord? next = null;
        foreach (var r in _runs)
        {
            if (r.Status != DailyUploadState.Waiting) continue;
            if (serverNow >= AcceptedUntil(r.Day))
            {
                r.Status = DailyUploadState.Expired;
                changed = true;
                continue;
            }
            if (!IsInWindow(r.Day, serverNow)) continue;
            if (next == null || r.StartedAt < next.StartedAt) next = r;
        }
        if (changed) Save();
        return PendingRun() != null ? null : next;
    }

    /// <summary>The run was taken by the server under the id given.</summary>
    public void MarkSent(DailyRunRecord run, string runId)
    {
        run.Status = DailyUploadState.Pending;
        run.RunId = runId;
        Save();
    }

    /// <summary>The server has played the run again: verified, or refused with a code.</summary>
    public void MarkResolved(DailyRunRecord run, bool verified, string? code)
    {
        run.Status = verified ? DailyUploadState.Verified : DailyUploadState.Refused;
        run.Code = verified ? null : code;
        Save();
    }

    /// <summary>The server refused to take the run at all (too late, another day, too old a version).</summary>
    public void MarkRejected(DailyRunRecord run, string code)
    {
        run.Status = DailyUploadState.Refused;
        run.Code = code;
        Save();
    }

    /// <summary>The replay bytes of a kept run, or null when the file is gone or unreadable.</summary>
    public static byte[]? ReadReplay(DailyRunRecord run)
    {
        if (!IsSafeFileName(run.File)) return null;
        try
        {
            return File.ReadAllBytes(Util.PathForDocumentsFile(FOLDER + "/" + run.File));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Forgets the runs of days before the kept ones, with their replays.</summary>
    public void Prune(int today)
    {
        int removed = _runs.RemoveAll(r =>
        {
            if (r.Day > today - KEEP_DAYS) return false;
            DeleteReplay(r.File);
            return true;
        });
        if (removed > 0) Save();
    }

    // The index names files inside the daily folder only: a hand-edited index cannot point anywhere else.
    private static bool IsSafeFileName(string? file) =>
        !string.IsNullOrEmpty(file) && file.EndsWith(".rpl", StringComparison.Ordinal) && file.IndexOfAny(['/', '\\', ':']) < 0 && !file.StartsWith('.');

    private static bool WriteBytes(string file, ReadOnlySpan<byte> bytes)
    {
        string path = Util.PathForDocumentsFile(FOLDER + "/" + file);
        string temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(true);
            }
            File.Move(temp, path, true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"Write failed : {file} : {e.Message}");
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            return false;
        }
    }

    private static void DeleteReplay(string file)
    {
        if (!IsSafeFileName(file)) return;
        try
        {
            File.Delete(Util.PathForDocumentsFile(FOLDER + "/" + file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"daily replay {file} could not be removed : {e.Message}");
        }
    }
}
