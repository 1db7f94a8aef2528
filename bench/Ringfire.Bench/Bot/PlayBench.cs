using System.Diagnostics;
using System.Globalization;
using Ringfire.Game;

namespace Ringfire.Bench.Bot;

/// <summary>
/// Frame cost of real play: the bot plays stage 45 headless with the profile of a player who cleared every
/// stage before it. The hit points of the machine and the boss are topped up so that the stage keeps its full
/// load (the boss calling minions and wave enemies) for the whole measured time.
/// </summary>
public static class PlayBench
{
    public const int Stage = 45;
    private const double GoalMeanMs = 1.0;
    private static bool Probe;

    public static int Run(string[] args)
    {
        float seconds = 120f, warmup = float.NaN;
        int stage = Stage, seed = 45, stress = 1;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--seconds" when i + 1 < args.Length: seconds = float.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--warmup" when i + 1 < args.Length: warmup = float.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--stage" when i + 1 < args.Length: stage = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--probe": Probe = true; break;
                case "--stress": stress = StressFactor; Reserve = StressFactor; break;
                case "--attempt": return Attempt(stage, 45);
                case "--seed" when i + 1 < args.Length: seed = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                default:
                    Console.Error.WriteLine("usage: Ringfire.Bench play [--seconds S] [--warmup S] [--stage N] [--seed N] [--probe (print each frame that allocates)] [--stress (four times the enemies, and so their shots)] [--attempt (play the seeded stage to its end, print result and kills)]");
                    return 2;
            }
        }

        // The stress stage fills up faster than the machine can clear it: it is measured from an earlier point.
        if (float.IsNaN(warmup)) warmup = stress > 1 ? 120f : 360f;
        var profile = BalanceBench.StartingProfile(stage);
        using var run = new BotStage(profile, seed);
        if (stress > 1) Stress(run, stress);
        // Warm-up: the first minutes of the stage fill the pools, the physics grid and the sound cache; the
        // minutes after are measured. (A scene load would drop the pooled objects that were out in the scene.)
        int warmFrames = (int)MathF.Round(warmup / run.Host.FrameSeconds);
        int frames = (int)MathF.Round(seconds / run.Host.FrameSeconds);
        for (int i = 0; i < warmFrames && run.Running; i++)
        {
            run.Step();
            KeepAlive();
        }

        var ms = new double[frames];
        var bytes = new long[frames];
        var grew = new bool[frames];
        int measured = 0, peakEnemies = 0, peakRoots = 0;
        long total0 = GC.GetAllocatedBytesForCurrentThread();
        int gc0 = GC.CollectionCount(0);
        for (; measured < frames && run.Running; measured++)
        {
            long made0 = InstanceCache.InstancesMade;
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            run.Step();
            long t1 = Stopwatch.GetTimestamp();
            bytes[measured] = GC.GetAllocatedBytesForCurrentThread() - b0;
            grew[measured] = InstanceCache.InstancesMade != made0;
            ms[measured] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
            KeepAlive();
            if (Probe && bytes[measured] > 0)
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  frame {0}: {1} B, {2} enemies, {3} markers, {4} roots",
                    measured, bytes[measured], Enemy._list.Count, EnemyGenerator._list.Count, run.Host.World.Scenes.Active.RootObjects.Count));
            peakEnemies = Math.Max(peakEnemies, Enemy._list.Count);
            peakRoots = Math.Max(peakRoots, run.Host.World.Scenes.Active.RootObjects.Count);
        }
        long total = GC.GetAllocatedBytesForCurrentThread() - total0;
        int gcs = GC.CollectionCount(0) - gc0;

        var inv = CultureInfo.InvariantCulture;
        if (measured == 0)
        {
            Console.WriteLine("play bench: the stage ended during the warm-up: " + run.Describe());
            return 1;
        }
        var sorted = ms.AsSpan(0, measured).ToArray();
        Array.Sort(sorted);
        double mean = 0;
        foreach (var m in sorted) mean += m;
        mean /= measured;
        double p99 = sorted[Math.Min(measured - 1, (int)Math.Ceiling(measured * 0.99) - 1)];
        int allocating = 0, growing = 0;
        long worst = 0, steadyBytes = 0;
        for (int i = 0; i < measured; i++)
        {
            if (bytes[i] > 0) allocating++;
            worst = Math.Max(worst, bytes[i]);
            if (grew[i]) growing++;
            else steadyBytes += bytes[i];
        }
        double perFrame = (double)total / measured;
        Console.WriteLine(string.Format(inv, "play bench{6}: stage {0}, seed {1}, {2:F0} s measured after {3:F0} s of warm-up play at 1/60 s ({4} frames){5}",
            stage, seed, measured * run.Host.FrameSeconds, warmup, measured, run.Running ? "" : " — the stage ended early: " + run.Describe(),
            (stress > 1 ? ", stress stage (" + stress + "x the enemies)" : "") + ", " + Environment.ProcessorCount + " cores"));
        Console.WriteLine(string.Format(inv, "  profile: {0}", profile));
        Console.WriteLine(string.Format(inv, "  load: up to {0} enemies, {1} scene roots; {2} errors{3}", peakEnemies, peakRoots,
            run.Host.World.ErrorCount, run.Host.World.LastError != null ? " (last: " + run.Host.World.LastError.Message + ")" : ""));
        Console.WriteLine(string.Format(inv, "  update per frame: mean {0:F3} ms, p99 {1:F3} ms, max {2:F3} ms (goal: mean < {3} ms)", mean, p99, sorted[^1], GoalMeanMs));
        Console.WriteLine(string.Format(inv, "  allocated per frame: {0:F1} B mean, {1} of {2} frames allocated, worst frame {3} B, {4} gen-0 collections (goal: 0 B)",
            perFrame, allocating, measured, worst, gcs));
        // A pool that meets a new peak of live objects makes an instance; every other frame must allocate nothing.
        Console.WriteLine(string.Format(inv, "  steady state: {0} B on the {1} frames where no pool grew; pools grew on {2} frames (goal: 0 B)",
            steadyBytes, measured - growing, growing));
        bool ok = mean < GoalMeanMs && steadyBytes == 0;
        Console.WriteLine(ok ? "  goals met" : "  GOALS MISSED");
        return ok ? 0 : 1;
    }

    /// <summary>
    /// One seeded run of the stage to its end, the machine's hit points topped up so that the bot lives to
    /// meet the boss: the same seed must end alike, with the same kills, after work on the engine.
    /// </summary>
    private static int Attempt(int stage, int seed)
    {
        using var run = new BotStage(BalanceBench.StartingProfile(stage), seed);
        int kills0 = UserManager.GetUserAchievementData(ACHIEVEMENT.KILL)._current;
        int frames = 0, limit = (int)(900f / run.Host.FrameSeconds);
        while (run.Running && frames++ < limit)
        {
            run.Step();
            var p = PlayScene.GetPlayer();
            if (p != null && p.IsLive() && p.GetHP() < p._maxHP * 0.5f) p.SetHP(p._maxHP);
        }
        var player = PlayScene.GetPlayer();
        string end = run.Running ? "timed out" : player != null && player.IsLive() ? "clear" : "lost";
        int kills = UserManager.GetUserAchievementData(ACHIEVEMENT.KILL)._current - kills0;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "attempt: stage {0}, seed {1}: {2} after {3:F2} s, {4} kills, {5} errors",
            stage, seed, end, run.SimSeconds, kills, run.Host.World.ErrorCount));
        return 0;
    }

    private const int StressFactor = 4;

    /// <summary>
    /// The stress stage: every wave and every call for minions sets the factor times as many markers, so the
    /// field holds that many more enemies and their shots. It lives here only; the game's stages are unchanged.
    /// </summary>
    private static void Stress(BotStage run, int factor)
    {
        run.Host.StepUntil(() => PlayScene._instance is { _maxEnemy: > 0 }, 30);
        var scene = PlayScene._instance!;
        scene._maxEnemy *= factor;
        scene._miniEnemyCount *= factor;
    }

    /// <summary>Tops the hit points of the machine and the boss up, so the stage neither ends nor thins out while it is measured.</summary>
    // Hit points beyond the machine's maximum that the stress run keeps, since all its enemies can fire in one frame.
    private static float Reserve = 1f;

    internal static void KeepAlive()
    {
        var p = PlayScene.GetPlayer();
        // A boss of a late stage can take more than a fifth of the machine in one frame, four times the enemies more than all of it.
        if (p != null && p.IsLive() && p.GetHP() < p._maxHP * Reserve) p.SetHP(p._maxHP * Reserve);
        var list = Enemy._list;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (e.IsBoss() && e.IsLive() && e.GetHP() < e._maxHP * 0.3f) e.SetHP(e._maxHP);
        }
    }
}

