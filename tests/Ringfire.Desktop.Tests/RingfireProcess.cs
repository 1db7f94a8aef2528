using System.Diagnostics;

namespace Ringfire.Desktop.Tests;

/// <summary>Runs the built Ringfire program as a child process and collects what it printed.</summary>
public static class RingfireProcess
{
    public sealed record Result(int ExitCode, string StdOut, string StdErr);

    private const string Game = "Ringfire";
    private const string DevHost = "RingfireDev";

    /// <summary>The program beside this test assembly (the project reference copies it here).</summary>
    public static string DllPath => ProgramDll(Game);

    private static string ProgramDll(string program)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, program + ".dll");
        if (File.Exists(dll)) return dll;
        throw new FileNotFoundException($"{program} was not built next to the tests: {dll}");
    }

    // Started through the same dotnet that runs the tests, so it works wherever the runtime is installed.
    private static ProcessStartInfo StartInfo(string program)
    {
        string? host = Environment.ProcessPath;
        string name = Path.GetFileNameWithoutExtension(host ?? "");
        if (host != null && name == "dotnet")
        {
            var psi = new ProcessStartInfo(host);
            psi.ArgumentList.Add(ProgramDll(program));
            return psi;
        }
        string apphost = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? program + ".exe" : program);
        if (!File.Exists(apphost)) throw new FileNotFoundException($"{program} was not built next to the tests: {apphost}");
        return new ProcessStartInfo(apphost);
    }

    /// <summary>
    /// Runs the shipped game, or the development host when the run starts in one of the preview scenes:
    /// only the development host has them.
    /// </summary>
    public static Result Run(IEnumerable<string> args, IDictionary<string, string?>? environment = null, int timeoutSeconds = 120)
    {
        var list = args.ToList();
        int scene = list.IndexOf("--scene");
        bool preview = scene >= 0 && scene + 1 < list.Count && Dev.Previews.PreviewScenes.Names.Contains(list[scene + 1]);
        return Run(preview ? DevHost : Game, list, environment, timeoutSeconds);
    }

    /// <summary>Runs the shipped game whatever the arguments name.</summary>
    public static Result RunShipped(IEnumerable<string> args, IDictionary<string, string?>? environment = null, int timeoutSeconds = 120) =>
        Run(Game, args, environment, timeoutSeconds);

    private static Result Run(string program, IEnumerable<string> args, IDictionary<string, string?>? environment, int timeoutSeconds)
    {
        var psi = StartInfo(program);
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
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start Ringfire");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(true);
            throw new TimeoutException($"Ringfire did not end within {timeoutSeconds} s");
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
