using System.Diagnostics;

namespace Ringfire.Desktop.Tests;

/// <summary>Runs the built Ringfire program as a child process and collects what it printed.</summary>
public static class RingfireProcess
{
    public sealed record Result(int ExitCode, string StdOut, string StdErr);

    private const string Game = "Ringfire";
    private const string DevHost = "RingfireDev";

    /// <summary>The program beside this test assembly (the project reference copies it here).</summary>
    public static string DllPath => DllIn(AppContext.BaseDirectory, Game);

    private static string DllIn(string folder, string program)
    {
        string dll = Path.Combine(folder, program + ".dll");
        if (File.Exists(dll)) return dll;
        throw new FileNotFoundException($"{program} was not built next to the tests: {dll}");
    }

    /// <summary>A copy of the built program in a folder of its own, so a test can change what it ships with.</summary>
    public static string CopyProgram(string into)
    {
        foreach (var dir in Directory.GetDirectories(AppContext.BaseDirectory, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(into, Path.GetRelativePath(AppContext.BaseDirectory, dir)));
        foreach (var file in Directory.GetFiles(AppContext.BaseDirectory, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(into, Path.GetRelativePath(AppContext.BaseDirectory, file)), true);
        return into;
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

    /// <summary>
    /// Runs the shipped game, or the development host when the run starts in one of the preview scenes or
    /// straight in the lobby or play scene: only the development host has them and the direct way in.
    /// </summary>
    public static Result Run(IEnumerable<string> args, IDictionary<string, string?>? environment = null, int timeoutSeconds = 120,
        string? programFolder = null)
    {
        var list = args.ToList();
        return Run(ProgramFor(list), list, environment, timeoutSeconds, programFolder);
    }

    /// <summary>Runs the shipped game whatever the arguments name.</summary>
    public static Result RunShipped(IEnumerable<string> args, IDictionary<string, string?>? environment = null, int timeoutSeconds = 120,
        string? programFolder = null) =>
        Run(Game, args, environment, timeoutSeconds, programFolder);

    /// <summary>The program's dll that a run with these arguments takes.</summary>
    public static string DllPathFor(IReadOnlyList<string> args) => DllIn(AppContext.BaseDirectory, ProgramFor(args));

    private static string ProgramFor(IReadOnlyList<string> list)
    {
        int scene = IndexOf(list, "--scene");
        bool dev = scene >= 0 && scene + 1 < list.Count && Dev.Previews.PreviewScenes.Names.Contains(list[scene + 1]);
        return dev ? DevHost : Game;
    }

    private static int IndexOf(IReadOnlyList<string> list, string value)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i] == value) return i;
        return -1;
    }

    private static Result Run(string program, IEnumerable<string> args, IDictionary<string, string?>? environment, int timeoutSeconds,
        string? programFolder)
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

    /// <summary>Fails with a clear message when there is no display to open a window on.</summary>
    public static void RequireDisplay()
    {
        bool has = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        Assert.True(has || !OperatingSystem.IsLinux(),
            "window tests need a display: run them under xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet test ...");
    }
}
