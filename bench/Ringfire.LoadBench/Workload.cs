using System.Diagnostics;
using Ringfire.Backend.Contracts;

namespace Ringfire.LoadBench;

/// <summary>Latencies and errors of one run.</summary>
public sealed class Stats
{
    private readonly List<double> _ms = new();
    private readonly Dictionary<string, int> _errors = new();

    public long Requests { get; private set; }

    public long Errors { get; private set; }

    private readonly Dictionary<string, Stats> _byKind = new();

    public void Add(string kind, double ms, BackendError? error)
    {
        Stats part;
        lock (_byKind)
        {
            if (!_byKind.TryGetValue(kind, out part!))
                _byKind[kind] = part = new Stats();
        }
        part.Add(ms, error);
        Add(ms, error);
    }

    /// <summary>p50 and p99 of each kind of request.</summary>
    public string Breakdown()
    {
        lock (_byKind)
            return string.Join("  ", _byKind.Select(k => $"{k.Key} {k.Value.Percentile(50):F1}/{k.Value.Percentile(99):F1}"));
    }

    public void Add(double ms, BackendError? error)
    {
        lock (_ms)
        {
            _ms.Add(ms);
            Requests++;
            if (error is not null)
            {
                Errors++;
                var key = error.Code + " " + BackendErrorCodes.Name(error.Code);
                _errors[key] = _errors.GetValueOrDefault(key) + 1;
            }
        }
    }

    public double Percentile(double p)
    {
        lock (_ms)
        {
            if (_ms.Count == 0)
                return 0;
            var sorted = _ms.ToArray();
            Array.Sort(sorted);
            return sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p / 100 * sorted.Length) - 1)];
        }
    }

    public string Report(TimeSpan elapsed) =>
        $"{Requests / elapsed.TotalSeconds,9:F0} req/s  p50 {Percentile(50),6:F2} ms  p99 {Percentile(99),6:F2} ms  " +
        $"requests {Requests}  errors {Errors}" + (_errors.Count > 0 ? "  (" + string.Join(", ", _errors.Select(e => $"{e.Key}: {e.Value}")) + ")" : "");
}

/// <summary>One simulated player: logs in, uploads a seven-section profile, posts a score, reads the top 50 and
/// its own row, over and over. Remembers what the server acknowledged.</summary>
public sealed class Player(int index, Func<int, IBackendService> serverFor)
{
    public int Index => index;

    private int _turn;

    public string CustomId { get; } = $"QZT-bench-{Guid.NewGuid():N}";

    public string? Secret { get; private set; }

    public string? PlayerId { get; private set; }

    /// <summary>The last profile save number and score the server acknowledged.</summary>
    public long AckedSave { get; private set; } = -1;

    public int AckedScore { get; private set; } = -1;

    public long AckedWrites { get; private set; }

    /// <summary>The last save number and score sent, acknowledged or not (at most one write is in flight).</summary>
    public long SentSave { get; private set; } = -1;

    public int SentScore { get; private set; } = -1;

    private IBackendService Next() => serverFor(_turn++);

    public static Dictionary<string, string> Profile(int index, long save)
    {
        var drones = string.Join(",", Enumerable.Range(0, 40).Select(i => $$"""{"_id":"D_{{(i * 7 + index) % 30:00}}","_level":{{i % 20}}}"""));
        return new Dictionary<string, string>
        {
            ["money"] = $$"""{"_coin":{{save * 30 + 470}},"_gem":{{index}},"_parts":5}""",
            ["player"] = $$"""{"user_id":"bench","_stage":{{save % 500}},"_machine":"R_01"}""",
            ["player_up"] = """{"POWER":3,"HP":2,"SPEED":1}""",
            ["slot"] = "[0,1,2,-1,-1,-1]",
            ["inven"] = "[" + drones + "]",
            ["achievement"] = """[{"_step":1,"_count":20},{"_step":0,"_count":3}]""",
            ["etc"] = $$"""{"save":{{save}},"last_time":{{63800000000 + save}}}""",
        };
    }

    /// <summary>Runs cycles until <paramref name="until"/> or <paramref name="ct"/>; a request under way is let finish.</summary>
    public Task RunAsync(Stats stats, DateTime until, CancellationToken ct) => RunAsync(() => stats, until, ct);

    /// <param name="stats">Where each request is counted, asked when it ends (a bench that splits a run into phases).</param>
    public async Task RunAsync(Func<Stats> stats, DateTime until, CancellationToken ct)
    {
        long save = 0;
        while (DateTime.UtcNow < until && !ct.IsCancellationRequested)
        {
            var login = await Timed(stats, "login", () => Next().LoginWithCustomIdAsync(new CustomIdLoginRequest(CustomId, true, Secret, "KR")));
            if (!login.IsSuccess)
                continue;
            Secret ??= login.Value!.AccountSecret;
            PlayerId = login.Value!.PlayerId;
            var token = login.Value.SessionToken;

            var profile = Profile(index, save);
            SentSave = save;
            var upload = await Timed(stats, "upload", () => Next().UpdatePlayerDataAsync(token, profile));
            if (upload.IsSuccess)
            {
                AckedSave = save;
                AckedWrites++;
            }
            save++;

            var score = (int)(save % 500) + index % 7;
            SentScore = score;
            var posted = await Timed(stats, "score", () => Next().SetStatisticAsync(token, "stage_rank", score));
            if (posted.IsSuccess)
            {
                AckedScore = score;
                AckedWrites++;
            }
            await Timed(stats, "top50", () => Next().GetLeaderboardAsync(token, "stage_rank", 0, 50));
            await Timed(stats, "own", () => Next().GetLeaderboardAroundPlayerAsync(token, "stage_rank", 1));
        }
    }

    private static async Task<BackendResult<T>> Timed<T>(Func<Stats> stats, string kind, Func<Task<BackendResult<T>>> call)
    {
        var started = Stopwatch.GetTimestamp();
        var result = await call();
        // A request cut off by the bench's own stop (or a killed server) is not counted as served.
        if (result.Error?.Code != BackendErrorCodes.CannotReachServer || !Stopping)
            stats().Add(kind, Stopwatch.GetElapsedTime(started).TotalMilliseconds, result.Error);
        return result;
    }

    public static volatile bool Stopping;
}
