using System.Diagnostics;

namespace Ringfire.Backend.Client;

/// <summary>
/// The verifier for the backend inside the game: started as a child process on the game's own database
/// after a daily run is stored, it plays the waiting runs again and stops when none is left. Play needs the
/// game's static world, which the running game holds, so the re-play never happens in the game's process.
/// One child at a time: a submit while one runs has it look again before it stops.
/// </summary>
public sealed class EmbeddedVerifier
{
    /// <summary>The verifier's program, beside the game's.</summary>
    public const string PROGRAM = "Ringfire.Verifier";

    private readonly string _program;
    private readonly string _database;
    private readonly Action<string>? _log;
    private readonly object _lock = new();
    private Process? _running;
    private bool _again;

    public EmbeddedVerifier(string program, string databaseFile, Action<string>? log = null)
    {
        _program = program;
        _database = Path.GetFullPath(databaseFile);
        _log = log;
    }

    /// <summary>The verifier beside this program for the database file, or null when this build has none
    /// (a development run of the game alone): daily runs then wait until a game with it starts.</summary>
    public static EmbeddedVerifier? Beside(string databaseFile, Action<string>? log = null, string? folder = null)
    {
        folder ??= AppContext.BaseDirectory;
        var program = Path.Combine(folder, OperatingSystem.IsWindows() ? PROGRAM + ".exe" : PROGRAM);
        return File.Exists(program) ? new EmbeddedVerifier(program, databaseFile, log) : null;
    }

    /// <summary>True while a child is running.</summary>
    public bool Running
    {
        get
        {
            lock (_lock)
                return _running is not null;
        }
    }

    /// <summary>Makes sure a verifier looks at the queue after now: starts one, or tells the running one's
    /// end to start the next.</summary>
    public void Kick()
    {
        lock (_lock)
        {
            if (_running is not null)
            {
                _again = true;
                return;
            }
            Start();
        }
    }

    /// <summary>Waits for the running child, if any, and the ones it chains to (tests and a game closing).</summary>
    public bool WaitForIdle(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            Process? running;
            lock (_lock)
                running = _running;
            if (running is null)
                return true;
            running.WaitForExit(Math.Max(1, (int)(until - DateTime.UtcNow).TotalMilliseconds));
            Thread.Sleep(10);
        }
        return !Running;
    }

    private void Start()
    {
        var process = new Process
        {
            StartInfo = new ProcessStartInfo(_program)
            {
                ArgumentList = { "--db", "sqlite:" + _database, "--until-empty" },
                UseShellExecute = false,
                CreateNoWindow = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                WorkingDirectory = Path.GetDirectoryName(_program)!,
            },
            EnableRaisingEvents = true,
        };
        // Read, so a full pipe never stalls the child; its lines go to the game's log when it has one.
        process.OutputDataReceived += (_, e) => Line(e.Data);
        process.ErrorDataReceived += (_, e) => Line(e.Data);
        process.Exited += (_, _) => Ended(process);
        try
        {
            process.Start();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            _log?.Invoke("daily verifier: cannot start " + _program + ": " + e.Message);
            process.Dispose();
            return;
        }
        _running = process;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    private void Line(string? line)
    {
        if (!string.IsNullOrEmpty(line))
            _log?.Invoke("daily verifier: " + line);
    }

    private void Ended(Process process)
    {
        lock (_lock)
        {
            if (_running != process)
                return;
            _running = null;
            process.Dispose();
            if (_again)
            {
                _again = false;
                Start();
            }
        }
    }
}
