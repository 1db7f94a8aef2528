/*
 * Starts server processes pinned to fixed cores, puts an HAProxy process in front of them and
 * drives simulated players through its port. ScaleAsync does this with one to three servers and
 * prints throughput, CPU use and time per request, taken as differences between readings before
 * and after the measured load. KillOneAsync kills one of three servers under load, then compares
 * what the players saw acknowledged with what can still be read. Servers start before HAProxy
 * because its configuration is written from their ports. Pinning uses taskset and CPU times come
 * from /proc, so it needs Linux.
 */
using System.Diagnostics;
using System.Globalization;
using Npgsql;
using Ringfire.Backend.Client;
using Ringfire.Backend.Contracts;

namespace Ringfire.LoadBench;

/// <summary>HAProxy in front of one to three servers on one PostgreSQL database, all on loopback.</summary>
public static class BalancerBench
{
    // Each server on three cores of its own; HAProxy on one more; the load generator and PostgreSQL share the rest.
    private static readonly string[] ServerCores = ["0-2", "3-5", "6-8"];
    /// <summary>
    /// Two logical CPUs, matching nbthread 2 in the generated configuration. They must stay clear
    /// of the ranges in ServerCores, or HAProxy and a server would take time from each other.
    /// </summary>
    private const string BALANCER_CORES = "9-10";

    /// <summary>
    /// Owns one HAProxy process. StartAsync is the only way to get an instance, and it returns one
    /// only after a request has gone through to a server; disposing the instance kills the process.
    /// </summary>
    private sealed class Haproxy : IDisposable
    {
        private readonly Process _process;

        private Haproxy(Process process, int port)
        {
            _process = process;
            Port = port;
        }

        public int Port { get; }

        /// <summary>
        /// CpuTicks counts in clock ticks of 1/100 second, so 250 ticks read as 2.5 s.
        /// </summary>
        public TimeSpan CpuTime => TimeSpan.FromSeconds(CpuTicks(_process.Id) / 100.0);

        public static async Task<Haproxy> StartAsync(string work, IReadOnlyList<ServerProcess> servers)
        {
            // The port is chosen here and not by HAProxy, because the configuration file and the
            // client both need the number.
            var port = ServerProcess.FreePort();
            var config = Path.Combine(work, $"haproxy-{port}.cfg");
            // The committed deploy/haproxy.cfg without TLS (loopback only here) and with the bench's ports.
            File.WriteAllText(config, string.Join("\n",
            [
                "global", "    maxconn 4000", "    nbthread 2",
                "defaults", "    mode http", "    timeout connect 2s", "    timeout client 30s", "    timeout server 30s",
                "    retries 2", "    option redispatch 1", "    retry-on conn-failure",
                "frontend ringfire", $"    bind 127.0.0.1:{port}", "    http-request del-header X-Forwarded-For", "    option forwardfor",
                "    default_backend ringfire_servers",
                "backend ringfire_servers", "    balance leastconn", "    option httpchk GET /ready", "    http-check expect status 200",
                "    default-server inter 1s fall 2 rise 2",
                .. servers.Select((s, i) => $"    server s{i + 1} 127.0.0.1:{s.Port} check"),
                "",
            ]));
            // taskset sets the affinity and then becomes haproxy in the same process, so the id
            // held here is HAProxy's own; CpuTime and Kill depend on that. The -db option keeps
            // HAProxy in the foreground, where it would otherwise be free to detach.
            var info = new ProcessStartInfo("taskset") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var arg in new[] { "-c", BALANCER_CORES, "haproxy", "-db", "-f", config })
                info.ArgumentList.Add(arg);
            var process = Process.Start(info)!;
            var said = new System.Text.StringBuilder();
            // Both streams are read continuously, since a full pipe would block HAProxy. The two
            // handlers can run at the same time on different threads, hence the lock around the
            // shared StringBuilder.
            process.OutputDataReceived += (_, e) => { lock (said) said.AppendLine(e.Data); };
            process.ErrorDataReceived += (_, e) => { lock (said) said.AppendLine(e.Data); };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            var haproxy = new Haproxy(process, port);
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
            // Up to 100 tries with 100 ms between them. A refused connection lands in the empty
            // catch and an error status just falls through to the delay; both mean not ready yet.
            // Success on /ready shows that the proxy listens and that a server behind it answers.
            for (var i = 0; i < 100; i++)
            {
                try
                {
                    if ((await http.GetAsync($"http://127.0.0.1:{port}/ready")).IsSuccessStatusCode)
                        return haproxy;
                }
                catch (HttpRequestException)
                {
                }
                await Task.Delay(100);
            }
            // The caller gets no instance to dispose when this throws, so the process is ended
            // here first.
            haproxy.Dispose();
            lock (said)
                throw new TimeoutException("haproxy did not come up: " + said);
        }

        public void Dispose()
        {
            if (!_process.HasExited)
            {
                // Kill only requests the end; waiting for the exit makes sure the port and cores
                // are free before the next run starts.
                _process.Kill();
                _process.WaitForExit();
            }
            _process.Dispose();
        }
    }

    /// <summary>
    /// One client is shared by all players of a run. The cap of 1024 connections is above the 256
    /// players of the largest default scale run, so requests do not queue for a connection inside
    /// the load generator.
    /// </summary>
    private static HttpBackendService Client(int port) => new(new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1024 })
    {
        BaseAddress = new Uri($"http://127.0.0.1:{port}/"),
        Timeout = TimeSpan.FromSeconds(30),
    });

    private static string[] ServerArgs => ["--trusted-proxy", "127.0.0.1", "--drain-seconds", "2"];

    /// <summary>A histogram's _sum and _count lines added up over its labels and over the servers' metrics.</summary>
    private static async Task<(double Sum, double Count)> ScrapeAsync(IEnumerable<int> metricsPorts, string histogram)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
        double sum = 0, count = 0;
        foreach (var port in metricsPorts)
        {
            foreach (var line in (await http.GetStringAsync($"http://127.0.0.1:{port}/metrics")).Split('\n'))
            {
                if (line.Length == 0 || line[0] == '#')
                    continue;
                // Cutting at the first brace or space gives the bare metric name with or without
                // labels, and the value is whatever follows the last space. A line such as
                // name_sum{route="x"} 1.5 adds 1.5 to the sum; _bucket lines match neither name
                // and are passed over.
                var name = line.Split('{', ' ')[0];
                var value = double.Parse(line[(line.LastIndexOf(' ') + 1)..], CultureInfo.InvariantCulture);
                if (name == histogram + "_sum")
                    sum += value;
                else if (name == histogram + "_count")
                    count += value;
            }
        }
        return (sum, count);
    }

    /// <summary>The CPU time of the PostgreSQL cluster the connection reaches: its postmaster and every child.</summary>
    private static async Task<Func<TimeSpan>> PostgresCpuAsync(string connection)
    {
        await using var c = new NpgsqlConnection(connection);
        await c.OpenAsync();
        // The backend serving this connection is a child of the postmaster, so its parent id
        // identifies the cluster. This works only when PostgreSQL runs on this machine and its
        // processes are visible in /proc. The connection is closed on return; the returned
        // function needs only the postmaster's id.
        await using var command = new NpgsqlCommand("SELECT pg_backend_pid()", c);
        var backend = (int)(await command.ExecuteScalarAsync())!;
        var postmaster = ParentOf(backend);
        // Each call walks /proc again, so backends started after this method returned are counted
        // too. It gives a running total, of use only as the difference between two calls.
        return () =>
        {
            long ticks = 0;
            foreach (var dir in Directory.EnumerateDirectories("/proc"))
            {
                if (!int.TryParse(Path.GetFileName(dir), out var pid) || (pid != postmaster && ParentOf(pid) != postmaster))
                    continue;
                ticks += CpuTicks(pid);
            }
            return TimeSpan.FromSeconds(ticks / 100.0);
        };
    }

    /// <summary>
    /// Gives -1 when the process has gone between being listed and being read, or has no PPid line.
    /// No process has that id, so a vanished one is simply not counted as a child.
    /// </summary>
    private static int ParentOf(int pid)
    {
        try
        {
            var line = File.ReadLines($"/proc/{pid}/status").FirstOrDefault(l => l.StartsWith("PPid:", StringComparison.Ordinal));
            // The prefix "PPid:" is five characters, and the rest is a tab and the number:
            // "PPid:", tab, "812" gives 812.
            return line is null ? -1 : int.Parse(line[5..].Trim(), CultureInfo.InvariantCulture);
        }
        catch (IOException)
        {
            return -1;
        }
    }

    /// <summary>
    /// User plus system time of one process, or 0 when it no longer exists.
    /// </summary>
    private static long CpuTicks(int pid)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            // The command name stands in parentheses and may itself contain spaces or a closing
            // parenthesis, so splitting starts after the last one. The first piece is then the
            // third field of the line, the state, which makes index 11 the fourteenth field (user
            // time) and index 12 the fifteenth (system time).
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        }
        catch (IOException)
        {
            return 0;
        }
    }

    /// <summary>
    /// Base names of two histograms; ScrapeAsync appends _sum and _count to them.
    /// </summary>
    private const string ANSWERS = "ringfire_request_duration_seconds";
    private const string STORE_CALLS = "ringfire_db_call_seconds";

    /// <summary>One, two and three pinned servers behind HAProxy, side by side, at each player count.</summary>
    public static async Task ScaleAsync(string work, string postgres, int[] playerCounts, int seconds)
    {
        // One database serves all the runs below, so later ones start with the rows that earlier
        // ones wrote.
        var (db, connection) = await LoadBench.FreshDatabaseAsync(work, sqlite: false, postgres, "scale");
        var postgresCpu = await PostgresCpuAsync(connection!);
        Console.WriteLine($"HAProxy in front of pinned servers (3 cores each, DOTNET_PROCESSOR_COUNT=3) on one PostgreSQL, {seconds} s a run:");
        foreach (var playerCount in playerCounts)
        {
            // Requests per second of the single-server run at this player count, the base of the
            // printed x factor: 900 with one server and 1800 with two prints x2.00. It starts
            // empty again for the next player count.
            double? one = null;
            for (var count = 1; count <= 3; count++)
            {
                var servers = new List<ServerProcess>();
                try
                {
                    var metricsPorts = new List<int>();
                    for (var i = 0; i < count; i++)
                    {
                        metricsPorts.Add(ServerProcess.FreePort());
                        // Each server joins the list as soon as it is up, so the finally block
                        // also disposes the earlier ones when a later start fails.
                        servers.Add(await ServerProcess.StartAsync(db, connection, Path.Combine(work, $"scale-{i}.log"), cpus: ServerCores[i],
                            extra: [.. ServerArgs, "--metrics-listen", $"http://127.0.0.1:{metricsPorts[i]}"]));
                    }
                    // Declared inside the try, so HAProxy is stopped before the finally block
                    // stops the servers behind it.
                    using var haproxy = await Haproxy.StartAsync(work, servers);
                    var client = Client(haproxy.Port);
                    var players = Enumerable.Range(0, playerCount).Select(i => new Player(i, _ => client)).ToArray();
                    // Two seconds of warm-up, counted in a Stats object that is then dropped. The
                    // same player objects go on to the measured run.
                    await Task.WhenAll(players.Select(p => Task.Run(() => p.RunAsync(new Stats(), DateTime.UtcNow.AddSeconds(2), default))));

                    var stats = new Stats();
                    var self = Process.GetCurrentProcess();
                    // These readings and the scraped histograms are totals since the processes
                    // started, warm-up included, so they are taken just before the load and
                    // subtracted afterwards.
                    var (selfBefore, pgBefore, serversBefore, balancerBefore) = (self.TotalProcessorTime, postgresCpu(), servers.Sum(s => s.CpuTime.TotalSeconds), haproxy.CpuTime);
                    var (answeredBefore, storeBefore) = (await ScrapeAsync(metricsPorts, ANSWERS), await ScrapeAsync(metricsPorts, STORE_CALLS));
                    var clock = Stopwatch.StartNew();
                    var until = DateTime.UtcNow.AddSeconds(seconds);
                    await Task.WhenAll(players.Select(p => Task.Run(() => p.RunAsync(stats, until, default))));
                    clock.Stop();
                    var (answeredAfter, storeAfter) = (await ScrapeAsync(metricsPorts, ANSWERS), await ScrapeAsync(metricsPorts, STORE_CALLS));
                    // Drops the values cached in the Process object before its processor time is
                    // read again.
                    self.Refresh();
                    var wall = clock.Elapsed.TotalSeconds;
                    var rate = stats.Requests / wall;
                    one ??= rate;
                    // CPU seconds divided by wall seconds give the average number of busy cores:
                    // 30 CPU seconds in a 10 s run print as 3.0.
                    Console.WriteLine($"  {playerCount,4} players, {count} server{(count > 1 ? "s" : " ")}: {stats.Report(clock.Elapsed)}  x{rate / one.Value:F2}  " +
                        $"CPU cores: servers {(servers.Sum(s => s.CpuTime.TotalSeconds) - serversBefore) / wall:F1}, " +
                        $"PostgreSQL {(postgresCpu() - pgBefore).TotalSeconds / wall:F1}, HAProxy {(haproxy.CpuTime - balancerBefore).TotalSeconds / wall:F1}, " +
                        $"load generator {(self.TotalProcessorTime - selfBefore).TotalSeconds / wall:F1}");
                    // Where a request's time goes: what the servers spend on it (store calls included), against
                    // what the players wait, which adds HAProxy, the load generator and the hops between them.
                    var (answered, calls) = (answeredAfter.Count - answeredBefore.Count, storeAfter.Count - storeBefore.Count);
                    // The players' wait follows from each having one request in flight at a time:
                    // 64 players over 10 s with 32,000 requests gives 1000 * 10 * 64 / 32,000 = 20
                    // ms.
                    Console.WriteLine($"        in the servers {1000 * (answeredAfter.Sum - answeredBefore.Sum) / answered:F2} ms a request, " +
                        $"{calls / answered:F1} store calls of {1000 * (storeAfter.Sum - storeBefore.Sum) / calls:F2} ms; " +
                        $"players wait {1000 * wall * playerCount / stats.Requests:F2} ms a request");
                }
                finally
                {
                    foreach (var s in servers)
                        s.Dispose();
                }
            }
        }
        Console.WriteLine("  goal: three servers at least 2x one, p99 under 50 ms, no errors, at 64 and at 256 players");
    }

    /// <summary>Three servers behind HAProxy under load; one is killed in the middle. Then every acknowledged
    /// write is looked for through the servers that are left.</summary>
    public static async Task KillOneAsync(string work, string postgres, int playerCount, int seconds)
    {
        var (db, connection) = await LoadBench.FreshDatabaseAsync(work, sqlite: false, postgres, "lbkill");
        var servers = new List<ServerProcess>();
        try
        {
            for (var i = 0; i < 3; i++)
                servers.Add(await ServerProcess.StartAsync(db, connection, Path.Combine(work, $"lbkill-{i}.log"), cpus: ServerCores[i], extra: ServerArgs));
            using var haproxy = await Haproxy.StartAsync(work, servers);
            var client = Client(haproxy.Port);
            var players = Enumerable.Range(0, playerCount).Select(i => new Player(i, _ => client)).ToArray();
            var before = new Stats();
            var during = new Stats();
            var after = new Stats();
            // The players get a function that reads this variable, not a fixed Stats object.
            // Assigning to it below moves the recording to the next phase in all running tasks
            // without restarting them.
            var phase = before;
            var until = DateTime.UtcNow.AddSeconds(seconds);
            var load = players.Select(p => Task.Run(() => p.RunAsync(() => phase, until, default))).ToArray();
            // With 10 seconds the phases last 5 s, 2.5 s and 2.5 s. The run must be longer than 5
            // s for the last one to exist at all; LoadBench passes at least 10.
            await Task.Delay(TimeSpan.FromSeconds(seconds / 2.0));
            // The kill and the two seconds HAProxy's checks take to see it.
            phase = during;
            servers[1].Kill();
            await Task.Delay(TimeSpan.FromSeconds(2.5));
            phase = after;
            // The acknowledged and sent numbers are final only once all players have stopped, so
            // they are not compared before this.
            await Task.WhenAll(load);

            long acked = 0, present = 0;
            foreach (var p in players.Where(p => p.Secret is not null))
            {
                acked += p.AckedWrites;
                var login = await client.LoginWithCustomIdAsync(new CustomIdLoginRequest(p.CustomId, false, p.Secret, null));
                // The player's writes are already in acked, so a failed login makes them count as
                // lost.
                if (!login.IsSuccess)
                    continue;
                var token = login.Value!.SessionToken;
                var etc = await client.GetPlayerDataAsync(token, ["etc"]);
                // -1 stands for a failed read or a missing key, and can never equal an
                // acknowledged number, which is zero or more.
                var saved = etc.IsSuccess && etc.Value!.Data.TryGetValue("etc", out var text) ? LoadBench.SaveNumber(text) : -1;
                var row = await client.GetLeaderboardAroundPlayerAsync(token, "stage_rank", 1);
                var score = row.IsSuccess && row.Value!.Rows.Count == 1 ? row.Value.Rows[0].Value : -1;
                // A player's writes count all or nothing. The sent number is accepted as well,
                // because a write may have been stored although its answer was cut off by the
                // kill: with save 41 acknowledged and 42 sent, 41 and 42 pass and 40 does not.
                if ((p.AckedSave < 0 || saved == p.AckedSave || saved == p.SentSave) && (p.AckedScore < 0 || score == p.AckedScore || score == p.SentScore))
                    present += p.AckedWrites;
            }
            Console.WriteLine($"Three servers behind HAProxy, {playerCount} players, {seconds} s; server 2 killed with SIGKILL half way:");
            Console.WriteLine($"  before the kill  {before.Report(TimeSpan.FromSeconds(seconds / 2.0))}");
            Console.WriteLine($"  kill + 2.5 s     {during.Report(TimeSpan.FromSeconds(2.5))}  (at most one request in flight per player: {playerCount})");
            Console.WriteLine($"  after            {after.Report(TimeSpan.FromSeconds(seconds / 2.0 - 2.5))}");
            Console.WriteLine($"  acknowledged writes {acked}, present afterwards {present}, lost {acked - present}");
            Console.WriteLine("  goal: nothing acknowledged lost; errors only on requests in flight at the killed server");
        }
        finally
        {
            foreach (var s in servers)
                s.Dispose();
        }
    }
}
