/*
 * Starts two executables of the game in turn as child processes and times each from launch to two
 * marker lines on its error stream. Run parses the options, checks the display and both paths,
 * warms each executable up once, then gathers the timed runs and prints median, minimum and
 * maximum. Once does a single start in a throwaway folder and gives null for a marker that did not
 * come. Run returns 0 after a full table, 1 when a timed run misses a marker and 2 when it cannot
 * begin.
 */
using System.Diagnostics;
using System.Globalization;

namespace Ringfire.Bench;

/// <summary>
/// How fast the game comes up: the published build (self-contained, compiled ahead) against the Release
/// build's own executable, started in turn from empty data folders, each timed from the start of the
/// process to its first frame on screen and to the title (the boot's "Set Language" line). Needs a display.
/// </summary>
public static class BootBench
{
    /// <summary>
    /// Both markers are matched as exact prefixes of a stderr line, so a change in the game's
    /// wording makes the runs count as failed.
    /// </summary>
    private const string FIRST_FRAME_LINE = "screenshot ";
    private const string TITLE_LINE = "Set Language : ";

    public static int Run(string[] args)
    {
        int runs = 10;
        string root = RepoRoot();
        string? published = null, build = null;
        for (int i = 0; i < args.Length; i++)
        {
            // A flag that comes last without its value fails its guard and falls to the default
            // case: "--runs" alone prints the usage and returns 2.
            switch (args[i])
            {
                case "--runs" when i + 1 < args.Length:
                    runs = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--published" when i + 1 < args.Length:
                    published = args[++i];
                    break;
                case "--build" when i + 1 < args.Length:
                    build = args[++i];
                    break;
                default:
                    Console.Error.WriteLine("usage: Ringfire.Bench boot [--runs N] [--published <executable>] [--build <executable>]");
                    return 2;
            }
        }
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("boot needs a display: run it under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return 2;
        }
        string version = Engine.Platform.PlatformState.BuildVersion;
        published ??= Path.Combine(root, "artifacts", "stage", $"Ringfire-{version}-linux-x64", "game", "Ringfire");
        build ??= Path.Combine(root, "src", "Ringfire.Desktop", "bin", "Release", "net10.0", "Ringfire");
        // Both paths are checked before the first start, so a missing build is reported at once
        // and not halfway through.
        foreach (var (name, exe) in new[] { ("published", published), ("build", build) })
        {
            if (File.Exists(exe)) continue;
            Console.Error.WriteLine($"boot: no {name} executable at {exe}" + (name == "published"
                ? " (bash scripts/release.sh linux-x64 makes it)"
                : " (dotnet build Ringfire.slnx -c Release makes it)"));
            return 2;
        }

        var kinds = new[] { ("published build", published), ("Release build", build) };
        var results = kinds.ToDictionary(k => k.Item1, _ => (First: new List<double>(), Title: new List<double>()));
        Console.WriteLine($"boot: {runs} runs each, alternating, after one warm-up each; times from the process start");
        Console.WriteLine($"  published: {published}");
        Console.WriteLine($"  build:     {build}");
        // Times and failures are dropped here; a broken executable shows up in the first timed run
        // below.
        foreach (var (name, exe) in kinds) Once(exe); // warm the disk cache for both alike
        for (int r = 0; r < runs; r++)
        {
            // Alternate which goes first, so neither always runs on the heels of the other.
            var order = r % 2 == 0 ? kinds : kinds.Reverse().ToArray();
            foreach (var (name, exe) in order)
            {
                var (first, title) = Once(exe);
                // One missed marker ends the whole bench without a table, so both lists of an
                // executable keep the same length.
                if (first is null || title is null)
                {
                    Console.Error.WriteLine($"boot: {name} did not reach {(first is null ? "its first frame" : "the title")}");
                    return 1;
                }
                results[name].First.Add(first.Value);
                results[name].Title.Add(title.Value);
            }
        }

        Console.WriteLine();
        Console.WriteLine($"{"",-16} {"first frame ms",28} {"title ms",28}");
        Console.WriteLine($"{"",-16} {"median",9} {"min",9} {"max",9} {"median",9} {"min",9} {"max",9}");
        foreach (var (name, _) in kinds)
        {
            var (f, t) = results[name];
            Console.WriteLine($"{name,-16} {Median(f),9:F0} {f.Min(),9:F0} {f.Max(),9:F0} {Median(t),9:F0} {t.Min(),9:F0} {t.Max(),9:F0}");
        }
        // Below 1 the published build is quicker: medians of 300 and 400 ms give 0.75.
        double ratio = Median(results["published build"].First) / Median(results["Release build"].First);
        Console.WriteLine($"published / Release build, first frame: {ratio:F2}");
        return 0;
    }

    // One start from an empty data folder: first frame drawn (the frame-1 screenshot's line) and the title.
    private static (double? First, double? Title) Once(string exe)
    {
        string data = Path.Combine(Path.GetTempPath(), "ringfire-boot-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            var psi = new ProcessStartInfo(exe)
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            // An empty input script: a scripted run steps 1/60 s a frame, so the title comes at the same frame every time.
            string script = Path.Combine(data, "none.txt");
            File.WriteAllText(script, "");
            // The screenshot option brings out the first marker line and --quit-after lets the
            // process end by itself; without either, Once cannot return both times.
            foreach (var a in new[] { "--data", data, "--size", "1280x720", "--input", script, "--no-vsync", "--screenshot", "1:" + Path.Combine(data, "first.png"), "--quit-after", "400" })
                psi.ArgumentList.Add(a);
            double? first = null, title = null;
            // Started before Process.Start, so creating the process is part of both times.
            var clock = Stopwatch.StartNew();
            using var p = Process.Start(psi)!;
            // Called on another thread as lines arrive, so a time is that of the line's receipt.
            // The first match is kept, and null Data marks the end of the stream.
            p.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is null) return;
                double at = clock.Elapsed.TotalMilliseconds;
                if (first is null && e.Data.StartsWith(FIRST_FRAME_LINE, StringComparison.Ordinal)) first = at;
                if (title is null && e.Data.StartsWith(TITLE_LINE, StringComparison.Ordinal)) title = at;
            };
            // Read and thrown away, because a redirected pipe that nobody empties can fill up and
            // block the child.
            p.OutputDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            // A start that hangs for 60 s is killed with its child processes. Both values are then
            // null, even if a first frame was seen.
            if (!p.WaitForExit(60_000))
            {
                p.Kill(true);
                return (null, null);
            }
            // The overload with a timeout can return before the last lines are handled; this one
            // waits for the handlers, so first and title are final when read.
            p.WaitForExit();
            return (first, title);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    /// <summary>
    /// Sorts a copy, so the caller's list keeps its order. Ten values give the mean of sorted[4]
    /// and sorted[5], three give sorted[1].
    /// </summary>
    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        int n = sorted.Count;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }

    private static string RepoRoot()
    {
        // Climbs from the program's own folder to the first parent holding the solution file, so
        // the default paths do not depend on where the bench is called from.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Ringfire.slnx"))) return dir.FullName;
        return Directory.GetCurrentDirectory();
    }
}
