namespace Ringfire.TestSupport;

/// <summary>
/// Runs the development host headless in a child process under other runtime switches, for checks that
/// play comes out the same whatever the JIT does: vector instructions off, tiered compilation off.
/// </summary>
public static class ChildRuns
{
    /// <summary>The runtime switches each check runs under, by the name a failure reports.</summary>
    public static readonly IReadOnlyDictionary<string, string> Switches = new Dictionary<string, string>
    {
        ["DOTNET_EnableHWIntrinsic"] = "0",
        ["DOTNET_TieredCompilation"] = "0",
    };

    /// <summary>
    /// Runs RingfireDev with args and one more environment variable, without a display, and returns the lines
    /// it printed that start with one of the prefixes ("hash ", "steps " by default), joined by newlines.
    /// </summary>
    public static string Lines(IEnumerable<string> args, string variable, string value, params string[] prefixes)
    {
        if (prefixes.Length == 0) prefixes = ["hash ", "steps "];
        var env = new Dictionary<string, string?> { [variable] = value, ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
        var r = RingfireProcess.Run(args, env);
        if (r.ExitCode != 0) throw new InvalidOperationException($"{RingfireProcess.DevHost} exited with {r.ExitCode}: {r.StdErr}");
        var lines = r.StdOut.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => prefixes.Any(p => l.StartsWith(p, StringComparison.Ordinal)));
        return string.Join("\n", lines) + "\n";
    }
}
