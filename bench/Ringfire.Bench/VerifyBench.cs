using System.Diagnostics;
using System.Globalization;
using Ringfire.Backend.Contracts;
using Ringfire.Backend.Storage;
using Ringfire.Dev;
using Ringfire.Game;
using Ringfire.Verifier;

namespace Ringfire.Bench;

/// <summary>
/// What verifying daily runs costs: a bot-played stage (45 unless told; at level 90 with seed 11 the bot
/// lasts about 86 s of it) played again headless as the verifier does, in CPU seconds per run and runs
/// verified per second per core; then the whole check of a daily run (decode, the day's start, the re-play,
/// the claim). Prints, asserts nothing.
///
///   dotnet run -c Release --project bench/Ringfire.Bench -- verify [--stage 45] [--levels 90] [--seed 11] [--runs 10]
/// </summary>
public static class VerifyBench
{
    /// <summary>The goal: a 90-second run verified in this much CPU or less.</summary>
    private const double GOAL_CPU_SECONDS = 0.3;

    public static int Run(string[] args)
    {
        // Measured under the verifier's own runtime settings (its project turns profile-guided tiering off).
        if (Environment.GetEnvironmentVariable("DOTNET_TieredPGO") != "0")
            return AgainWithVerifierSettings(args);
        int stage = Option(args, "--stage", 45), levels = Option(args, "--levels", 90), seed = Option(args, "--seed", 11), runs = Option(args, "--runs", 10);
        Console.WriteLine($"verify bench: {Environment.ProcessorCount} cores, {RuntimeInfo()}");

        var replay = BotRecording.Record(stage, seed, levels, maxSeconds: 600);
        var bytes = ReplayCodec.Encode(replay);
        Console.WriteLine(Invariant($"stage {stage}: {replay.Outcome.Seconds:0.0} s of play ({(replay.Outcome.Cleared ? "cleared" : "lost")}), replay {bytes.Length} bytes"));
        var (cpu, wall) = Time(runs, () =>
        {
            var result = ReplayRunner.Run(ReplayCodec.Decode(bytes));
            if (!result.Matches)
                throw new InvalidOperationException("the bench run did not play again: " + result.Failure);
        });
        var perNinety = cpu * 90 / replay.Outcome.Seconds;
        // The same replay cut to its first second (it stops there on the missing hash): what a run costs beside its play steps.
        var cut = new Replay(replay.Start, replay.Inputs.Take(Replay.STEPS_PER_SECOND).ToArray(), [], replay.Outcome, replay.RecordedUtc);
        var (fixedCpu, _) = Time(runs, () => ReplayRunner.Run(cut));
        Console.WriteLine(Invariant($"re-play: {cpu:0.000} s CPU and {wall:0.000} s wall a run, {replay.Outcome.Seconds / cpu:0}x real time, {1 / cpu:0.0} runs/s a core"));
        Console.WriteLine(Invariant($"of which fixed (boot, tables, stage set-up, its first second): {fixedCpu:0.000} s; play steps: {(cpu - fixedCpu) / replay.Inputs.Count * 1e6:0} us each"));
        Console.WriteLine(Invariant($"a 90-second run: {perNinety:0.000} s CPU (goal {GOAL_CPU_SECONDS} s: {(perNinety <= GOAL_CPU_SECONDS ? "met" : $"missed by {perNinety - GOAL_CPU_SECONDS:0.000} s")})"));

        // The whole check on a daily run of a day: its own stage and loadout.
        var starts = new DailyStarts();
        var day = DailyDays.DayOf(DateTime.UtcNow);
        var daily = DailyRecording.Record(starts.Start(day));
        var dailyBytes = ReplayCodec.Encode(daily);
        var claim = DailyResult.FromPlay(daily.Outcome.Cleared, daily.Outcome.Steps, daily.Outcome.HpLeft, daily.Outcome.WavesCleared, daily.Outcome.BossDamage, daily.Outcome.Kills);
        var run = new PendingDailyRun("BENCH", "BENCH", day, claim, daily.Start.Version, dailyBytes, 1, "");
        var check = new ReplayCheck();
        var (checkCpu, _) = Time(runs, () =>
        {
            if (check.Check(run, out var detail) != DailyRefusal.None)
                throw new InvalidOperationException("the bench's daily run was refused: " + detail);
        });
        Console.WriteLine(Invariant($"daily check (stage {daily.Start.Stage}, {daily.Outcome.Seconds:0.0} s of play): {checkCpu:0.000} s CPU a run, {1 / checkCpu:0.0} runs/s a core, {checkCpu * 90 / daily.Outcome.Seconds:0.000} s CPU per 90 s of play"));
        return 0;
    }

    private static int AgainWithVerifierSettings(string[] args)
    {
        var self = Environment.ProcessPath!;
        var start = new ProcessStartInfo(self) { UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
            start.ArgumentList.Add(typeof(VerifyBench).Assembly.Location);
        start.ArgumentList.Add("verify");
        foreach (var a in args)
            start.ArgumentList.Add(a);
        start.Environment["DOTNET_TieredPGO"] = "0";
        using var child = Process.Start(start)!;
        child.WaitForExit();
        return child.ExitCode;
    }

    /// <summary>CPU and wall seconds per call, after one call to warm up.</summary>
    private static (double Cpu, double Wall) Time(int runs, Action body)
    {
        body();
        var process = Process.GetCurrentProcess();
        process.Refresh();
        var cpu = process.TotalProcessorTime;
        var wall = Stopwatch.StartNew();
        for (var i = 0; i < runs; i++)
            body();
        process.Refresh();
        return ((process.TotalProcessorTime - cpu).TotalSeconds / runs, wall.Elapsed.TotalSeconds / runs);
    }

    private static string RuntimeInfo() => System.Runtime.InteropServices.RuntimeInformation.FrameworkDescription + " " +
        System.Runtime.InteropServices.RuntimeInformation.OSArchitecture;

    private static int Option(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;
    }

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
