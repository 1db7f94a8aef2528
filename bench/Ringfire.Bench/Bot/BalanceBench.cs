using System.Diagnostics;
using System.Globalization;
using Ringfire.Engine.Hosting;
using Ringfire.Game;

namespace Ringfire.Bench.Bot;

// Balance measured by bot players (dotnet run -c Release --project bench/Ringfire.Bench -- balance
// [--seeds N] [--stages 1-B] [--ads all|none|both] [--jobs J]). Each seed is a career from a new profile:
// the bot plays stage after stage, spends in the lobby between attempts (BotEconomy), retries a lost stage
// and stops at the fifth loss in a row. "all" takes every rewarded advertisement offered (result x5,
// revive, time reward x2, free gems and drones, the buff), "none" takes none. Clear rate = clears /
// attempts at that stage; "reached" counts the seeds that played it. The recorded curves and the table
// changes they led to are in docs/balance.md.

/// <summary>The balance run: bot players from new profiles play stage after stage, spending through the lobby, and the clear rate per stage is printed.</summary>
public static class BalanceBench
{
    /// <summary>Losses in a row at one stage before a career stops.</summary>
    public static int MaxTries = 5;
    /// <summary>
    /// Simulated seconds, which BotStage.Play turns into a frame limit, so a slow computer causes
    /// no timeouts. An attempt that runs out of time counts as lost.
    /// </summary>
    public const float MaxStageSeconds = 300f;

    private const string Usage =
        "usage: Ringfire.Bench balance [--seeds N | --seed-list a,b,c] [--stages 1-B] [--ads all|none|both] [--jobs J] [--tries T (losses in a row before giving up, 5)] [-v (each try)]";

    /// <summary>One attempt as a worker reports it.</summary>
    public readonly record struct Row(bool Ads, int Seed, int Stage, int Try, AttemptResult R);

    public static int Run(string[] args)
    {
        var seedList = new List<int>();
        int seeds = 8, to = 10, jobs = 1;
        string ads = "both";
        bool verbose = false, worker = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--seeds" when i + 1 < args.Length: seeds = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--seed-list" when i + 1 < args.Length:
                    seedList.AddRange(args[++i].Split(',').Select(x => int.Parse(x, CultureInfo.InvariantCulture)));
                    break;
                case "--stages" when i + 1 < args.Length:
                    var parts = args[++i].Split('-');
                    if (parts.Length != 2 || parts[0] != "1")
                    {
                        Console.Error.WriteLine("a career starts from a new profile: --stages 1-B");
                        return 2;
                    }
                    to = int.Parse(parts[1], CultureInfo.InvariantCulture);
                    break;
                case "--ads" when i + 1 < args.Length: ads = args[++i]; break;
                case "--jobs" when i + 1 < args.Length: jobs = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--tries" when i + 1 < args.Length: MaxTries = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--worker": worker = true; break;
                case "-v" or "--verbose": verbose = true; break;
                default:
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }
        if (ads is not ("all" or "none" or "both") || to < 1 || jobs < 1 || MaxTries < 1)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        if (seedList.Count == 0) seedList.AddRange(Enumerable.Range(1, seeds));
        // The game's log would bury the table.
        Ringfire.Engine.Core.Log.Sink = _ => { };
        var modes = ads == "both" ? new[] { true, false } : new[] { ads == "all" };

        if (worker)
        {
            foreach (bool mode in modes)
                foreach (int seed in seedList)
                    Career(mode, seed, to, row => Console.WriteLine(Format(row)), line => Console.WriteLine("# " + line));
            return 0;
        }

        var sw = Stopwatch.StartNew();
        var rows = new List<Row>();
        var summaries = new List<string>();
        if (jobs == 1)
        {
            foreach (bool mode in modes)
                foreach (int seed in seedList)
                    Career(mode, seed, to, row =>
                    {
                        rows.Add(row);
                        if (verbose) Console.WriteLine(Format(row));
                    }, line =>
                    {
                        summaries.Add(line);
                        Console.WriteLine(line);
                    });
        }
        else
        {
            RunWorkers(modes, seedList, to, jobs, rows, summaries, verbose);
        }
        Console.WriteLine();
        foreach (bool mode in modes)
        {
            var mine = rows.Where(r => r.Ads == mode).ToList();
            Console.WriteLine($"== advertisements: {(mode ? "all" : "none")} ==");
            Console.WriteLine(Table(mine, to));
            Console.WriteLine();
            Console.WriteLine(Bands(mine, to, seedList.Count));
            Console.WriteLine();
        }
        int errors = rows.Sum(r => r.R.Errors);
        string? first = rows.Select(r => r.R.FirstError).FirstOrDefault(e => e != null);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "seeds {0}, stages 1-{1}, {2:F0} s wall time, {3} errors{4}",
            string.Join(',', seedList), to, sw.Elapsed.TotalSeconds, errors, first != null ? " (first: " + first + ")" : ""));
        return 0;
    }

    /// <summary>One player's career: retries a lost stage up to <see cref="MaxTries"/> times in a row, stops at the last loss or after stage to.</summary>
    public static void Career(bool ads, int seed, int to, Action<Row> report, Action<string> summary)
    {
        var career = new BotCareer(seed, ads);
        int losses = 0;
        while (career.Stage <= to)
        {
            int stage = career.Stage;
            var r = career.Attempt(losses, MaxStageSeconds);
            report(new Row(ads, seed, stage, losses + 1, r));
            if (career.Stage > stage) losses = 0;
            else if (++losses >= MaxTries) break;
        }
        string counts = string.Join(", ", career.Counts.OrderBy(k => k.Key, StringComparer.Ordinal).Select(k => k.Key + " " + k.Value));
        summary($"{(ads ? "ads" : "no ads")} seed {seed}: {(career.Stage > to ? "cleared stage " + to : "stopped at stage " + career.Stage)}; {career.Summary}; {counts}");
    }

    private static string Format(Row row) => string.Format(CultureInfo.InvariantCulture, "A {0} {1} {2} {3} {4} {5} {6:F1} {7} {8:F3} {9:F3} {10}",
        row.Ads ? 1 : 0, row.Seed, row.Stage, row.Try, row.R.Clear ? 1 : 0, row.R.TimedOut ? 1 : 0, row.R.Seconds, row.R.Kills, row.R.HpLeft, row.R.Rate, row.R.Errors);

    private static Row? Parse(string line)
    {
        var f = line.Split(' ');
        if (f.Length != 12 || f[0] != "A") return null;
        var inv = CultureInfo.InvariantCulture;
        var r = new AttemptResult(f[5] == "1", f[6] == "1", float.Parse(f[10], inv), float.Parse(f[7], inv), int.Parse(f[8], inv), float.Parse(f[9], inv), int.Parse(f[11], inv), null);
        return new Row(f[1] == "1", int.Parse(f[2], inv), int.Parse(f[3], inv), int.Parse(f[4], inv), r);
    }

    // Every career is a process of its own: the game keeps its state in statics.
    private static void RunWorkers(bool[] modes, List<int> seeds, int to, int jobs, List<Row> rows, List<string> summaries, bool verbose)
    {
        var work = new System.Collections.Concurrent.ConcurrentQueue<(bool Ads, int Seed)>();
        foreach (bool mode in modes)
            foreach (int seed in seeds) work.Enqueue((mode, seed));
        string exe = Environment.ProcessPath!;
        string prefix = exe.EndsWith("dotnet", StringComparison.Ordinal) || exe.EndsWith("dotnet.exe", StringComparison.Ordinal)
            ? "\"" + typeof(BalanceBench).Assembly.Location + "\" " : "";
        var gate = new object();
        var threads = Enumerable.Range(0, jobs).Select(_ => new Thread(() =>
        {
            while (work.TryDequeue(out var job))
            {
                var psi = new ProcessStartInfo(exe, prefix + string.Format(CultureInfo.InvariantCulture,
                    "balance --worker --ads {0} --seed-list {1} --stages 1-{2} --tries {3}", job.Ads ? "all" : "none", job.Seed, to, MaxTries))
                {
                    RedirectStandardOutput = true,
                    UseShellExecute = false,
                };
                using var p = Process.Start(psi)!;
                string? line;
                while ((line = p.StandardOutput.ReadLine()) != null)
                {
                    lock (gate)
                    {
                        if (Parse(line) is { } row)
                        {
                            rows.Add(row);
                            if (verbose) Console.WriteLine(line);
                        }
                        else if (line.StartsWith("# ", StringComparison.Ordinal))
                        {
                            summaries.Add(line[2..]);
                            Console.WriteLine(line[2..]);
                        }
                    }
                }
                p.WaitForExit();
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        rows.Sort((a, b) => (a.Ads, a.Seed, a.Stage, a.Try).CompareTo((b.Ads, b.Seed, b.Stage, b.Try)));
    }

    internal static string Table(List<Row> rows, int to)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new System.Text.StringBuilder();
        sb.AppendLine("stage  reached  attempts  clears  clear rate  gave up  mean s  hp left on clear  kills/try");
        for (int stage = 1; stage <= to; stage++)
        {
            var at = rows.Where(r => r.Stage == stage).ToList();
            if (at.Count == 0) continue;
            int reached = at.Count(r => r.Try == 1);
            int clears = at.Count(r => r.R.Clear);
            int gaveUp = at.Count(r => r.Try == MaxTries && !r.R.Clear);
            sb.AppendLine(string.Format(inv, "{0,5}  {1,7}  {2,8}  {3,6}  {4,9:P0}  {5,7}  {6,6:F0}  {7,16:P0}  {8,9:F0}",
                stage, reached, at.Count, clears, (double)clears / at.Count, gaveUp, at.Average(r => r.R.Seconds),
                clears > 0 ? at.Where(r => r.R.Clear).Average(r => r.R.HpLeft) : 0, at.Average(r => r.R.Kills)));
        }
        return sb.ToString().TrimEnd();
    }

    /// <summary>Clear rate by bands of ten stages, and how many of the seeds reached each band's start and cleared its end.</summary>
    internal static string Bands(List<Row> rows, int to, int seeds)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new System.Text.StringBuilder();
        sb.AppendLine("stages  attempts  clear rate  seeds in  seeds through  gave up at");
        for (int a = 1; a <= to; a += 10)
        {
            int b = Math.Min(a + 9, to);
            var band = rows.Where(r => r.Stage >= a && r.Stage <= b).ToList();
            if (band.Count == 0) continue;
            int clears = band.Count(r => r.R.Clear);
            int seedsIn = band.Where(r => r.Stage == a && r.Try == 1).Select(r => r.Seed).Distinct().Count();
            int through = band.Where(r => r.Stage == b && r.R.Clear).Select(r => r.Seed).Distinct().Count();
            var gaveUp = band.Where(r => r.Try == MaxTries && !r.R.Clear).Select(r => r.Stage.ToString(inv)).ToList();
            sb.AppendLine(string.Format(inv, "{0,6}  {1,8}  {2,9:P0}  {3,8}  {4,13}  {5}",
                a + "-" + b, band.Count, (double)clears / band.Count, seedsIn + "/" + seeds, through + "/" + seeds, string.Join(' ', gaveUp)));
        }
        return sb.ToString().TrimEnd();
    }

    /// <summary>A new profile, or for a later start one that cleared every stage before it once and spent as it went.</summary>
    public static BotProfile StartingProfile(int stage)
    {
        var profile = new BotProfile();
        if (stage <= 1) return profile;
        GameStatics.ResetAll();
        using (var host = new HeadlessHost(1))
        {
            // Settle needs the loaded tables, so a host is booted although no frame is stepped.
            // For stage 15 the loop settles 14 clears, stages 1 to 14, each raising Stage by one.
            host.Boot(GameEntry.Register);
            ProjectGlobal.Initialize();
            while (profile.Stage < stage) profile.Settle(true, 1f);
        }
        // Drops what the settling left in the statics before the next host boots; the profile is
        // an object of its own and keeps its values.
        GameStatics.ResetAll();
        return profile;
    }
}
