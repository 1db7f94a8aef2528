/*
 * Parses the options, then takes one BotProfile per seed through the stages. Each attempt gets a
 * new BotStage, and Settle runs while that stage is still booted, so the pay and upgrades from one
 * attempt strengthen the next, even after a loss. Results add up in arrays indexed by stage minus
 * first stage, which Table turns into means. StartingProfile makes a profile for a later first
 * stage without playing, and PlayBench uses it too. The game keeps its state in statics, so the
 * hosts made here must follow one another and never overlap.
 */
using System.Diagnostics;
using System.Globalization;
using Ringfire.Engine.Hosting;
using Ringfire.Game;

namespace Ringfire.Bench.Bot;

// Balance measured by the bot (dotnet run -c Release --project bench/Ringfire.Bench -- balance [--seeds N] [--stages A-B]).
// Each seed starts a new profile with "R_01"; the bot plays stage after stage, spends its coins and parts
// between stages, retries a lost stage up to five times and stops at the fifth loss. Clear rate = clears /
// attempts at that stage; "reached" counts the seeds that played it.
//
// Last recorded curve (10 seeds, stages 1-40, real templates; `balance --seeds 10 --stages 1-40`):
//   stage  reached  attempts  clears  clear rate  mean s  hp left on clear  kills/try
//       1       10        10      10      100 %      32              94 %         10
//       2       10        10      10      100 %      33              92 %         10
//       3       10        10      10      100 %      35              98 %         12
//       4       10        10      10      100 %      33              99 %         11
//       5       10        10      10      100 %      40              99 %         18
//       6       10        10      10      100 %      41             100 %         17
//       7       10        10      10      100 %      43              90 %         19
//       8       10        10      10      100 %      47              87 %         21
//       9       10        10      10      100 %      55              89 %         26
//      10       10        10      10      100 %      60              80 %         35
//      11       10        10      10      100 %      48              72 %         26
//      12       10        10      10      100 %      59              58 %         35
//      13       10        10      10      100 %      57              71 %         32
//      14       10        12      10       83 %      62              61 %         41
//      15       10        27      10       37 %      74              53 %         43
//      16       10        25       9       36 %      57              53 %         27
//      17        9        28       9       32 %      68              28 %         38
//      18        9        11       9       82 %      69              54 %         40
//      19        9        18       9       50 %      70              36 %         43
//      20        9        30       7       23 %      68              22 %         47
//      21        7        30       3       10 %      54              32 %         34
//      22        3         7       3       43 %      67              36 %         56
//      23        3         6       3       50 %      75              44 %         65
//      24        3         4       3       75 %      62              66 %         47
//      25        3         6       3       50 %      75              52 %         68
//      26        3        11       1        9 %      53              44 %         33
//      27        1         5       0        0 %      60               0 %         39
//   10 seeds, stages 1-40, 34 s wall time, 0 errors
// Stages 15, 20 and 25 bring Boss5 and a step in wave size or enemy level; stage 18 (Boss3) is a breather.

/// <summary>The balance run: the bot plays seeded stages with a growing profile and prints the clear rate per stage.</summary>
public static class BalanceBench
{
    public const int MaxTries = 5;
    /// <summary>
    /// Simulated seconds, which BotStage.Play turns into a frame limit, so a slow computer causes
    /// no timeouts. An attempt that runs out of time counts as lost.
    /// </summary>
    public const float MaxStageSeconds = 300f;

    /// <summary>
    /// Returns 2 for bad usage, before a game is booted, and 0 once the run finishes, even if
    /// stages were lost or errors counted; those show only in the output. A value that is not a
    /// number throws from int.Parse.
    /// </summary>
    public static int Run(string[] args)
    {
        int seeds = 6, from = 1, to = 10;
        bool verbose = false, trace = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard sends an option without its value to the default case, and so to the
                // usage text. The ++i consumes the value so that the loop does not read it as an
                // option.
                case "--seeds" when i + 1 < args.Length: seeds = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--stages" when i + 1 < args.Length:
                    // "3-7" gives stages 3 to 7; "5" alone gives from = to = 5.
                    var parts = args[++i].Split('-');
                    from = int.Parse(parts[0], CultureInfo.InvariantCulture);
                    to = parts.Length > 1 ? int.Parse(parts[1], CultureInfo.InvariantCulture) : from;
                    break;
                case "-v" or "--verbose": verbose = true; break;
                // Turns verbose on as well, so the trace lines of an attempt are followed by the
                // line that names its seed, stage and try.
                case "--trace": trace = verbose = true; break;
                default:
                    Console.Error.WriteLine("usage: Ringfire.Bench balance [--seeds N] [--stages A-B] [-v (each try)] [--trace (state every 5 s, each hit taken, losses by cause)]");
                    return 2;
            }
        }
        if (from < 1 || to < from)
        {
            Console.Error.WriteLine("stages must be A-B with 1 <= A <= B");
            return 2;
        }

        // Both ends count: stages 15-20 need 6 slots, with stage 15 at index 0 and stage 20 at
        // index 5.
        int n = to - from + 1;
        var attempts = new int[n];
        var clears = new int[n];
        var reached = new int[n];
        var seconds = new double[n];
        var hpLeft = new double[n];
        var kills = new long[n];
        int errors = 0;
        string? firstError = null;
        var sw = Stopwatch.StartNew();

        for (int seed = 1; seed <= seeds; seed++)
        {
            // Built again for each seed, because Settle changes the profile in place.
            var profile = StartingProfile(from);
            int stage = from;
            int tries = 0;
            while (stage <= to)
            {
                int k = stage - from;
                // Tries is 0 only before the first attempt at a stage, so retries do not count the
                // seed twice.
                if (tries == 0) reached[k]++;
                tries++;
                attempts[k]++;
                AttemptResult r;
                // Seed 1, stage 15, try 2 gives 7919 + 1965 + 2 = 9886. Tries stays at 5 or below,
                // far under the step of 131 between stages, so the attempts of one seed all get
                // different numbers.
                using (var run = new BotStage(profile, seed * 7919 + stage * 131 + tries))
                {
                    run.Trace = trace;
                    r = run.Play(MaxStageSeconds);
                    // Must stay inside the using block: Settle works through UserManager and
                    // DataManager, and Dispose resets the game's statics.
                    profile.Settle(r.Clear, r.Rate);
                }
                // Lost tries add their time and kills too, since Table divides both by attempts.
                // Hit points left are added only on a clear and divided by clears.
                seconds[k] += r.Seconds;
                kills[k] += r.Kills;
                if (r.Errors > 0)
                {
                    errors += r.Errors;
                    // Keeps the message of the earliest attempt that reported one; later attempts
                    // only raise the count.
                    firstError ??= r.FirstError;
                }
                if (verbose)
                    Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                        "seed {0} stage {1} try {2}: {3} at {4:P0} after {5:F0} s, {6} kills, hp left {7:P0}{8}; {9}",
                        seed, stage, tries, r.Clear ? "clear" : "lost", r.Rate, r.Seconds, r.Kills, r.HpLeft, r.TimedOut ? " (timed out)" : "", profile));
                if (r.Clear)
                {
                    clears[k]++;
                    hpLeft[k] += r.HpLeft;
                    // Keeps step with profile.Stage, which Settle has already raised. BotStage
                    // plays profile.Stage, not this variable, so if the two drifted apart the
                    // results would land in the wrong row.
                    stage++;
                    tries = 0;
                }
                else if (tries >= MaxTries) break;
            }
            // After the last stage is cleared, stage is to + 1, hence the Min.
            Console.WriteLine($"seed {seed}: reached stage {Math.Min(stage, to)}{(stage > to ? " and cleared it" : "")}; {profile}");
        }

        // Causes is static and outlives the single BotStage objects, so this sums the traced
        // losses of all seeds.
        if (trace)
            foreach (var kv in BotStage.Causes.OrderByDescending(k => k.Value)) Console.WriteLine($"  lost {kv.Value,7:F0} hp to {kv.Key}");
        Console.WriteLine();
        Console.WriteLine(Table(from, attempts, clears, reached, seconds, hpLeft, kills));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0} seeds, stages {1}-{2}, {3:F0} s wall time, {4} errors{5}",
            seeds, from, to, sw.Elapsed.TotalSeconds, errors, firstError != null ? " (first: " + firstError + ")" : ""));
        return 0;
    }

    internal static string Table(int from, int[] attempts, int[] clears, int[] reached, double[] seconds, double[] hpLeft, long[] kills)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new System.Text.StringBuilder();
        sb.AppendLine("stage  reached  attempts  clears  clear rate  mean s  hp left on clear  kills/try");
        for (int k = 0; k < attempts.Length; k++)
        {
            // Stages no seed got to have no row, which also keeps the divisions below from
            // dividing by zero.
            if (attempts[k] == 0) continue;
            // The cast comes before the division; 3 clears in 7 attempts would otherwise give 0
            // instead of 43 %.
            double rate = (double)clears[k] / attempts[k];
            sb.AppendLine(string.Format(inv, "{0,5}  {1,7}  {2,8}  {3,6}  {4,9:P0}  {5,6:F0}  {6,16:P0}  {7,9:F0}",
                from + k, reached[k], attempts[k], clears[k], rate, seconds[k] / attempts[k],
                clears[k] > 0 ? hpLeft[k] / clears[k] : 0, (double)kills[k] / attempts[k]));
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
