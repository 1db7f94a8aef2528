using System.Diagnostics;

namespace Ringfire.TestSupport;

/// <summary>
/// A private X server (Xvfb) for one game process, so window tests can run side by side without sharing a
/// screen, focus or window positions. The server picks a free display number itself (-displayfd), which
/// avoids the race of several <c>xvfb-run -a</c> starting at once.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    /// <summary>The screen every window test sees, the same as the one the test script gives the whole run.</summary>
    public const string DefaultScreen = "1280x720x24";

    private readonly Process _server;

    /// <summary>
    /// The screen for a window of that size: the default one when it fits, else one with room around it
    /// (the host shrinks a window larger than its monitor).
    /// </summary>
    public static string ScreenFor(int width, int height) =>
        width <= 1280 && height <= 720 ? DefaultScreen : $"{Math.Max(width, 1280) + 60}x{Math.Max(height, 720) + 40}x24";

    private VirtualDisplay(Process server, string name)
    {
        _server = server;
        Name = name;
    }

    /// <summary>The value for DISPLAY, for example ":12".</summary>
    public string Name { get; }

    /// <summary>Whether this machine can start one: Linux with Xvfb on the PATH.</summary>
    public static bool Available { get; } = OperatingSystem.IsLinux() && FindXvfb() != null;

    private static string? FindXvfb()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            string candidate = Path.Combine(dir, "Xvfb");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>Starts a server with one screen of the given size; fails if it does not come up in time.</summary>
    public static VirtualDisplay Start(string screen = DefaultScreen)
    {
        var psi = new ProcessStartInfo(FindXvfb() ?? throw new InvalidOperationException("Xvfb is not installed"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // -displayfd 1: the server writes the number it took to stdout once it accepts connections.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", screen, "-nolisten", "tcp", "-noreset" })
            psi.ArgumentList.Add(a);
        var server = Process.Start(psi) ?? throw new InvalidOperationException("could not start Xvfb");
        var stderr = server.StandardError.ReadToEndAsync();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(30)) || string.IsNullOrWhiteSpace(line.Result))
        {
            try { server.Kill(true); } catch (InvalidOperationException) { }
            server.WaitForExit(5000);
            throw new InvalidOperationException("Xvfb did not start: " + (stderr.IsCompleted ? stderr.Result : ""));
        }
        return new VirtualDisplay(server, ":" + line.Result.Trim());
    }

    public void Dispose()
    {
        try
        {
            if (!_server.HasExited) _server.Kill(true);
            _server.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
        _server.Dispose();
    }
}
