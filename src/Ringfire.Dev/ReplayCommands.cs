using System.Globalization;
using Ringfire.Game;

namespace Ringfire.Dev;

/// <summary>
/// Headless replay commands of the development host:
/// --replay-hashes FILE plays a replay again and prints "hash second value" lines and "steps n" and
/// "outcome ..." (the check that play repeats in a child process under other runtime switches);
/// --record-replay STAGE SEED FILE lets the bot play a stage and writes its replay (the test fixture).
/// </summary>
public static class ReplayCommands
{
    public const string HASHES = "--replay-hashes";
    public const string RECORD = "--record-replay";

    public static int? Run(string[] args)
    {
        if (args.Length == 2 && args[0] == HASHES)
        {
            Replay replay;
            try
            {
                replay = ReplayStore.LoadFile(args[1]);
            }
            catch (ReplayFormatException e)
            {
                Console.Error.WriteLine($"{args[1]}: {e.Message}");
                return 65;
            }
            var run = ReplayRunner.Run(replay);
            Console.Write(ToText(run));
            if (run.Failure != null) Console.Error.WriteLine(run.Failure);
            return run.Matches ? 0 : 1;
        }
        if (args.Length == 4 && args[0] == RECORD
            && int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out int stage)
            && int.TryParse(args[2], NumberStyles.None, CultureInfo.InvariantCulture, out int seed))
        {
            var replay = BotRecording.Record(stage, seed);
            File.WriteAllBytes(args[3], ReplayCodec.Encode(replay));
            Console.WriteLine(FormattableString.Invariant($"{args[3]}: stage {stage}, {(replay.Outcome.Cleared ? "cleared" : "lost")} in {replay.Outcome.Steps} steps, {replay.Hashes.Count} hashes"));
            return 0;
        }
        if (args.Length > 0 && args[0] is HASHES or RECORD)
        {
            Console.Error.WriteLine($"usage: RingfireDev {HASHES} FILE | {RECORD} STAGE SEED FILE");
            return 64;
        }
        return null;
    }

    /// <summary>The lines --replay-hashes prints, for comparing with a child's output.</summary>
    public static string ToText(ReplayRunResult run)
    {
        var sb = new System.Text.StringBuilder();
        for (int i = 0; i < run.Hashes.Count; i++) sb.Append(CultureInfo.InvariantCulture, $"hash {i + 1} {run.Hashes[i]:X16}\n");
        var o = run.Outcome;
        if (o != null) sb.Append(CultureInfo.InvariantCulture, $"steps {o.Steps}\noutcome {(o.Cleared ? "cleared" : "lost")} {o.HpLeft:R} {o.Kills} {o.WavesCleared} {o.BossDamage:R}\n");
        return sb.ToString();
    }
}
