using System.Diagnostics;

namespace Ringfire.TestSupport;

/// <summary>
/// Runs the built Ringfire programs as child processes and collects what they printed.
/// <list type="bullet">
/// <item><see cref="Run"/>: the development host ("RingfireDev": the game plus the preview scenes and the
/// options only tests and previews use, such as --scene and --fixed-dt).</item>
/// <item><see cref="RunShipped"/>: the shipped game ("Ringfire"), for what the player's program must do.</item>
/// <item><see cref="Shoot"/>: the usual window test in one call: a fresh data folder, a run, its screenshots
/// read, the folder deleted.</item>
/// </list>
/// Each run that does not set DISPLAY itself gets a private virtual display of 1280 × 720 when Xvfb is
/// installed, so window tests can run side by side; RINGFIRE_TEST_DISPLAY=shared keeps the caller's display.
/// </summary>
public static class RingfireProcess
{
    public sealed record Result(int ExitCode, string StdOut, string StdErr);

    /// <summary>
    /// How long a run may take before it is taken for hung and killed: generous, as the runs share the machine
    /// with each other; a test never depends on how fast a run is.
    /// </summary>
    public const int DefaultTimeoutSeconds = 900;

    public const string Game = "Ringfire";
    public const string DevHost = "RingfireDev";

    /// <summary>The shipped program beside the test assembly (the project reference copies it there).</summary>
    public static string DllPath => DllIn(AppContext.BaseDirectory, Game);

    /// <summary>The development host beside the test assembly.</summary>
    public static string DevDllPath => DllIn(AppContext.BaseDirectory, DevHost);

    private static string DllIn(string folder, string program)
    {
        string dll = Path.Combine(folder, program + ".dll");
        if (File.Exists(dll)) return dll;
        throw new FileNotFoundException($"{program} was not built next to the tests: {dll}");
    }

    /// <summary>A copy of the built programs in a folder of its own, so a test can change what they ship with.</summary>
    public static string CopyProgram(string into)
    {
        foreach (var dir in Directory.GetDirectories(AppContext.BaseDirectory, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(into, Path.GetRelativePath(AppContext.BaseDirectory, dir)));
        foreach (var file in Directory.GetFiles(AppContext.BaseDirectory, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(into, Path.GetRelativePath(AppContext.BaseDirectory, file)), true);
        return into;
    }

    /// <summary>Runs the development host; screen is the private display's size (Xvfb's WxHxDepth).</summary>
    public static Result Run(IEnumerable<string> args, IDictionary<string, string?>? environment = null, int timeoutSeconds = DefaultTimeoutSeconds,
        string? programFolder = null, string screen = VirtualDisplay.DefaultScreen) =>
        Run(DevHost, args, environment, timeoutSeconds, programFolder, screen);

    /// <summary>Runs the shipped game.</summary>
    public static Result RunShipped(IEnumerable<string> args, IDictionary<string, string?>? environment = null, int timeoutSeconds = DefaultTimeoutSeconds,
        string? programFolder = null, string screen = VirtualDisplay.DefaultScreen) =>
        Run(Game, args, environment, timeoutSeconds, programFolder, screen);

    /// <summary>What <see cref="Shoot"/> brings back: the run's output and the pictures by frame.</summary>
    public sealed record Shots(Result Result, IReadOnlyDictionary<int, PngImage> Images)
    {
        public PngImage this[int frame] => Images[frame];
    }

    /// <summary>
    /// Runs the development host with args in a fresh data folder (--data is added), takes a screenshot at each
    /// frame named, ends one frame after the last unless args say --quit-after, and deletes the folder.
    /// A run that does not exit with 0 or misses a picture fails with the program's output in the message.
    /// </summary>
    public static Shots Shoot(IEnumerable<string> args, params int[] frames)
    {
        RequireDisplay();
        using var folder = new TempFolder("shot");
        var list = args.ToList();
        list.AddRange(["--data", folder.Path]);
        foreach (int frame in frames) list.AddRange(["--screenshot", $"{frame}:{folder.File($"shot-{frame}.png")}"]);
        if (!list.Contains("--quit-after") && frames.Length > 0) list.AddRange(["--quit-after", (frames.Max() + 1).ToString()]);
        var r = Run(list);
        if (r.ExitCode != 0) throw new InvalidOperationException($"{DevHost} exited with {r.ExitCode}: {r.StdErr}");
        var images = new Dictionary<int, PngImage>();
        foreach (int frame in frames)
        {
            string path = folder.File($"shot-{frame}.png");
            if (!File.Exists(path)) throw new InvalidOperationException($"no screenshot at frame {frame}; output: {r.StdErr}");
            images[frame] = PngImage.Load(path);
        }
        return new Shots(r, images);
    }

    // Started through the same dotnet that runs the tests, so it works wherever the runtime is installed.
    private static ProcessStartInfo StartInfo(string program, string? programFolder)
    {
        string folder = programFolder ?? AppContext.BaseDirectory;
        string? host = Environment.ProcessPath;
        string name = Path.GetFileNameWithoutExtension(host ?? "");
        if (host != null && name == "dotnet")
        {
            var psi = new ProcessStartInfo(host);
            psi.ArgumentList.Add(DllIn(folder, program));
            return psi;
        }
        string apphost = Path.Combine(folder, OperatingSystem.IsWindows() ? program + ".exe" : program);
        if (!File.Exists(apphost)) throw new FileNotFoundException($"{program} was not built next to the tests: {apphost}");
        return new ProcessStartInfo(apphost);
    }

    private static bool SharedDisplay => Environment.GetEnvironmentVariable("RINGFIRE_TEST_DISPLAY") == "shared";

    private static Result Run(string program, IEnumerable<string> args, IDictionary<string, string?>? environment, int timeoutSeconds,
        string? programFolder, string screen)
    {
        var psi = StartInfo(program, programFolder);
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        psi.WorkingDirectory = Path.GetTempPath();
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (environment != null)
            foreach (var (k, v) in environment)
            {
                if (v is null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }
        // A test that sets the display itself (or takes it away) gets exactly that.
        bool ownDisplay = !SharedDisplay && VirtualDisplay.Available && environment?.ContainsKey("DISPLAY") != true;
        using var display = ownDisplay ? VirtualDisplay.Start(screen) : null;
        if (display != null)
        {
            psi.Environment["DISPLAY"] = display.Name;
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"could not start {program}");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(true);
            throw new TimeoutException($"{program} did not end within {timeoutSeconds} s");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Whether a window can be opened: a private virtual display can be started, or one is set.</summary>
    /// <summary>
    /// Sets the data folder's settings to draw without a frame cap, as the options allow: a run on the fixed
    /// step then lasts as long as its frames take to draw, not 1/60 s of the clock each. Only for runs that
    /// wait on nothing but their own frames (no server answer, no script timed against a backend).
    /// </summary>
    public static void DrawUncapped(string dataFolder)
    {
        var settings = Ringfire.Game.Online.DesktopSettings.Load(dataFolder);
        settings.FrameRate = 0;
        if (!settings.Save(dataFolder)) throw new IOException("could not write the settings in " + dataFolder);
    }

    public static bool HasDisplay =>
        !OperatingSystem.IsLinux()
        || (VirtualDisplay.Available && !SharedDisplay)
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Fails with a clear message when there is no display to open a window on.</summary>
    public static void RequireDisplay()
    {
        if (!HasDisplay)
            throw new InvalidOperationException(
                "window tests need Xvfb (the xvfb package) or a display: run them under xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet test ...");
    }
}
