/*
 * Turns the arguments into an input count, a seed and a list of reader names, then runs the chosen
 * readers one after another with that same count and seed. Parsing finishes before the first run,
 * so a bad argument returns exit code 2 with nothing fuzzed. Each report is printed with its time
 * and samples, and the exit code combines them.
 */
using System.Diagnostics;
using System.Globalization;

using Ringfire.TestSupport.Fuzz;

namespace Ringfire.Fuzz;

/// <summary>
/// <c>fuzz [--inputs N] [--seed S] [reader ...]</c>: every reader of a file from disk (or those named) against
/// N generated and mutated inputs (100,000 by default). Exit code 1 when anything escaped or was written.
/// </summary>
public static class FuzzCommand
{
    public const int DEFAULT_INPUTS = 100_000;

    public static int Run(string[] args)
    {
        int inputs = DEFAULT_INPUTS;
        ulong seed = 20260101;
        var names = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // A value that is missing, zero or not plain digits fails this guard and falls to
                // the default case, which rejects the option; NumberStyles.None refuses "-5" and
                // "1,000".
                case "--inputs" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0:
                    inputs = n;
                    i++;
                    break;
                case "--seed" when i + 1 < args.Length && ulong.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out ulong s):
                    seed = s;
                    i++;
                    break;
                default:
                    if (args[i].StartsWith("--", StringComparison.Ordinal) || FileReaders.Find(args[i]) == null)
                    {
                        Console.Error.WriteLine($"fuzz: unknown option or reader {args[i]} (readers: {string.Join(", ", FileReaders.All.Select(r => r.Name))})");
                        return 2;
                    }
                    names.Add(args[i]);
                    break;
            }
        }

        bool clean = true;
        foreach (var reader in FileReaders.All)
        {
            // The order is that of FileReaders.All, and a name given twice still runs once.
            if (names.Count > 0 && !names.Contains(reader.Name)) continue;
            var clock = Stopwatch.StartNew();
            var report = FuzzRun.Run(reader, inputs, seed);
            Console.WriteLine($"{report}  [{clock.Elapsed.TotalSeconds:F1} s]");
            foreach (var sample in report.Samples) Console.WriteLine("    " + sample);
            // A reader that fails does not stop the loop; it only fixes the exit code at 1.
            clean &= report.Clean;
        }
        return clean ? 0 : 1;
    }
}
