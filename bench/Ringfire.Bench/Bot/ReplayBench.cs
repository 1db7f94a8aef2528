using System.Diagnostics;
using System.Globalization;
using Ringfire.Dev;
using Ringfire.Game;

namespace Ringfire.Bench.Bot;

/// <summary>
/// What replays cost: the bot plays stage 45 for 90 s with the profile of a player who got there, and the
/// replay is played again headless several times (as the verifier does), timed in CPU seconds of this
/// thread; the file's size per minute of play, and ten minutes of bot input in one file.
/// Goal: 90 s of stage 45 played again in at most 0.3 s of CPU (300 times real time).
/// </summary>
public static class ReplayBench
{
    private const double GoalCpuSeconds = 0.3;

    public static int Run(string[] args)
    {
        int stage = PlayBench.Stage, seconds = 90, runs = 10, seed = 45;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--stage" when i + 1 < args.Length: stage = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--seconds" when i + 1 < args.Length: seconds = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--runs" when i + 1 < args.Length: runs = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--seed" when i + 1 < args.Length: seed = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                default:
                    Console.Error.WriteLine("usage: Ringfire.Bench replay [--stage N] [--seconds S] [--runs N] [--seed N]");
                    return 2;
            }
        }
        var inv = CultureInfo.InvariantCulture;
        var profile = BalanceBench.StartingProfile(stage);
        var replay = BotRecording.Record(stage, seed, maxSeconds: seconds, profile: profile.Apply, cutAtMaxSeconds: true, takeRevive: true);
        byte[] file = ReplayCodec.Encode(replay);
        double played = replay.Inputs.Count / (double)Replay.STEPS_PER_SECOND;
        Console.WriteLine(string.Format(inv, "replay bench: stage {0}, {1:F1} s of play ({2}), {3} bytes ({4:F1} KiB per minute of play)",
            stage, played, replay.Outcome.Finished ? (replay.Outcome.Cleared ? "cleared" : "lost") : "cut at the time limit",
            file.Length, file.Length / 1024.0 / (played / 60.0)));

        var cpu = new List<double>();
        ReplayRunResult? last = null;
        for (int r = 0; r < runs + 1; r++)
        {
            var t0 = Process.GetCurrentProcess().TotalProcessorTime;
            long w0 = Stopwatch.GetTimestamp();
            last = ReplayRunner.Run(ReplayCodec.Decode(file));
            double wall = Stopwatch.GetElapsedTime(w0).TotalSeconds;
            double spent = (Process.GetCurrentProcess().TotalProcessorTime - t0).TotalSeconds;
            if (r == 0) continue; // the first run also compiles
            cpu.Add(spent);
            Console.WriteLine(string.Format(inv, "  run {0}: {1:F3} s CPU, {2:F3} s wall, {3}", r, spent, wall, last.Matches ? "as recorded" : "NOT as recorded: " + last.Failure));
        }
        // A verifier is a long-lived worker: the later runs, past the JIT's tiering, are what it pays per run.
        var warm = cpu.GetRange(cpu.Count / 2, cpu.Count - cpu.Count / 2);
        warm.Sort();
        cpu.Sort();
        double median = warm[warm.Count / 2];
        double perNinety = median * 90.0 / played;
        Console.WriteLine(string.Format(inv, "  warm median {0:F3} s CPU (fastest {1:F3} s) for {2:F1} s of play: {3:F0}x real time, {4:F2} runs of this length per second per core ({5} cores here)",
            median, cpu[0], played, played / median, 1.0 / median, Environment.ProcessorCount));
        Console.WriteLine(string.Format(inv, "  for 90 s of play: {0:F3} s CPU; goal <= {1} s: {2}", perNinety, GoalCpuSeconds, perNinety <= GoalCpuSeconds ? "met" : "missed"));

        // Ten minutes of the bot's input in one file: its own runs one after another, as a long stage would hold them.
        var inputs = new List<ReplayInput>();
        while (inputs.Count < 10 * 60 * Replay.STEPS_PER_SECOND) inputs.AddRange(replay.Inputs);
        inputs.RemoveRange(10 * 60 * Replay.STEPS_PER_SECOND, inputs.Count - 10 * 60 * Replay.STEPS_PER_SECOND);
        var hashes = new ulong[Replay.HashCountFor(inputs.Count)];
        var rng = new Random(1);
        for (int i = 0; i < hashes.Length; i++) hashes[i] = (ulong)rng.NextInt64();
        var ten = new Replay(replay.Start, inputs, hashes, replay.Outcome with { Steps = inputs.Count }, replay.RecordedUtc);
        int tenBytes = ReplayCodec.Encode(ten).Length;
        Console.WriteLine(string.Format(inv, "  ten minutes of bot input: {0} bytes ({1:F1} KiB; limit 200 KiB)", tenBytes, tenBytes / 1024.0));
        return last?.Matches == true ? 0 : 1;
    }
}
