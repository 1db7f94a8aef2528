/*
 * Runs the server under test as a child process and gives the bench handles to measure and stop
 * it. StartAsync picks a port, builds the command line and environment, starts the child, sends
 * its output to a log file and returns only after the health page has answered. The measuring and
 * stopping members then work on that same process handle. The log writer is shared by the two
 * output callbacks and Dispose, so all three take a lock on it.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Ringfire.LoadBench;

/// <summary>One real server process on 127.0.0.1, started from the build next to the bench.</summary>
public sealed class ServerProcess : IDisposable
{
    private readonly Process _process;
    private readonly StreamWriter _log;

    private ServerProcess(Process process, StreamWriter log, int port)
    {
        _process = process;
        _log = log;
        Port = port;
    }

    public int Port { get; }

    public Uri Address => new($"http://127.0.0.1:{Port}/");

    public int ProcessId => _process.Id;

    public static int FreePort()
    {
        // Port 0 lets the system pick an unused port. The listener must stop before the number is
        // returned, or the server could not bind it; the port is not reserved after that.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    /// <param name="db">"sqlite:&lt;file&gt;" or "postgres".</param>
    /// <param name="connectionString">For postgres: handed over in the environment, never on the command line.</param>
    /// <param name="cpus">A taskset core list ("0-2") the server is pinned to, with the runtime told as many cores.</param>
    /// <param name="extra">More options (say, "--trusted-proxy 127.0.0.1" behind a balancer).</param>
    public static async Task<ServerProcess> StartAsync(string db, string? connectionString, string logFile, int? port = null,
        string? cpus = null, IEnumerable<string>? extra = null)
    {
        var serverDll = Path.Combine(AppContext.BaseDirectory, "Ringfire.Server.dll");
        if (!File.Exists(serverDll))
            throw new FileNotFoundException("the server build is missing next to the bench", serverDll);
        var chosen = port ?? FreePort();
        // With cores given, the command becomes "taskset -c 0-2 dotnet Ringfire.Server.dll ...".
        // taskset replaces itself with the command it runs, so the process id and processor time
        // are still the server's own.
        var info = new ProcessStartInfo(cpus is null ? "dotnet" : "taskset")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(logFile)!,
        };
        if (cpus is not null)
        {
            info.ArgumentList.Add("-c");
            info.ArgumentList.Add(cpus);
            info.ArgumentList.Add("dotnet");
            info.Environment["DOTNET_PROCESSOR_COUNT"] = CoreCount(cpus).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        foreach (var arg in new[]
                 {
                     serverDll, "--db", db, "--listen", $"http://127.0.0.1:{chosen}",
                     // Limits on, set high enough for one machine driving thousands of requests a second.
                     "--rate-session", "1000000", "--rate-address", "100000000",
                 })
            info.ArgumentList.Add(arg);
        foreach (var arg in extra ?? [])
            info.ArgumentList.Add(arg);
        if (connectionString is not null)
            info.Environment["RINGFIRE_DB_CONNECTION"] = connectionString;
        // These settings are added to the environment inherited from the bench and reach only the
        // child.
        info.Environment["DOTNET_gcServer"] = "1";
        info.Environment["DOTNET_ThreadPool_ForceMinWorkerThreads"] = "64";
        info.Environment["Logging__LogLevel__Default"] = "Warning";

        var process = Process.Start(info)!;
        // AutoFlush puts each line in the file at once, so the log can be read even when startup
        // fails.
        var log = new StreamWriter(logFile, append: true) { AutoFlush = true };
        // Output and error lines arrive on pool threads and can overlap; the lock keeps lines
        // whole. Null data marks the end of the stream.
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (log) log.WriteLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (log) log.WriteLine(e.Data); };
        // Reading starts before the health wait, because a child that fills an unread pipe blocks
        // on its next write.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var server = new ServerProcess(process, log, chosen);
        await server.WaitHealthyAsync();
        return server;
    }

    private async Task WaitHealthyAsync()
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < deadline)
        {
            // Checked before each probe, so a server that dies at startup is reported with its
            // exit code instead of after the full 60 seconds.
            if (_process.HasExited)
                throw new InvalidOperationException($"server exited with {_process.ExitCode}; see its log");
            try
            {
                // A refused connection throws HttpRequestException and a probe over 2 seconds
                // throws TaskCanceledException. Both mean "not yet", as does an error status, and
                // lead to another try after 100 ms.
                if ((await http.GetAsync(new Uri(Address, "health"))).IsSuccessStatusCode)
                    return;
            }
            catch (HttpRequestException)
            {
            }
            catch (TaskCanceledException)
            {
            }
            await Task.Delay(100);
        }
        throw new TimeoutException("server did not become healthy");
    }

    /// <summary>
    /// Adds up the comma-separated parts: "0-2,5" gives (2 - 0 + 1) + 1 = 4. A part without a dash
    /// counts as one core.
    /// </summary>
    private static int CoreCount(string cpus) => cpus.Split(',').Sum(part =>
        part.Split('-') is [var a, var b] ? int.Parse(b, System.Globalization.CultureInfo.InvariantCulture) - int.Parse(a, System.Globalization.CultureInfo.InvariantCulture) + 1 : 1);

    /// <summary>Processor time the server has used so far.</summary>
    public TimeSpan CpuTime
    {
        get
        {
            // Refresh drops the cached figures so that each read is current. After exit the answer
            // is zero, so take the last reading before stopping the server.
            _process.Refresh();
            return _process.HasExited ? TimeSpan.Zero : _process.TotalProcessorTime;
        }
    }

    /// <summary>SIGTERM: the server drains and stops on its own.</summary>
    public void Terminate()
    {
        // Process.Kill would send SIGKILL, hence the kill command. The wait is for that command,
        // not for the server; call WaitForExit to see it stop.
        if (!_process.HasExited)
            Process.Start("kill", ["-TERM", _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!.WaitForExit();
    }

    public bool WaitForExit(TimeSpan timeout) => _process.WaitForExit(timeout);

    /// <summary>SIGKILL: no shutdown code runs, nothing is flushed by the server.</summary>
    public void Kill()
    {
        if (!_process.HasExited)
        {
            // The wait that follows means the process is gone on return, so a new server can start
            // without overlapping it.
            _process.Kill(entireProcessTree: false);
            _process.WaitForExit();
        }
    }

    public void Dispose()
    {
        // The server goes first and the log last, so that output still arriving has an open
        // writer.
        Kill();
        _process.Dispose();
        lock (_log)
            _log.Dispose();
    }
}
