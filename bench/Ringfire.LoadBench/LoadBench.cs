/*
 * Picks runs by a mode word and executes them one after another: mixed load, leaderboard queries,
 * the kill and restart test, and the two HAProxy runs in BalancerBench. Each run gets a database
 * from FreshDatabaseAsync, starts server processes on it, sends requests through HTTP clients and
 * prints its figures. PostgreSQL schemas are noted in one shared list as they are created, and
 * Main drops them and deletes the work folder in its finally block, whether the runs succeed or
 * throw. Without a PostgreSQL connection string only the SQLite runs take place.
 */
using System.Diagnostics;
using System.Globalization;
using Npgsql;
using Ringfire.Backend;
using Ringfire.Backend.Client;
using Ringfire.Backend.Contracts;
using Ringfire.Backend.Storage;

namespace Ringfire.LoadBench;

/// <summary>
/// The backend's load bench. Every run starts real server processes on 127.0.0.1, drives them over HTTP for a
/// fixed time and prints requests per second, p50 and p99 latency and errors. Nothing here asserts: the
/// numbers are for reading against the goals printed with them.
/// </summary>
public static class LoadBench
{
    private const string POSTGRES_VARIABLE = "RINGFIRE_BENCH_POSTGRES";

    public static async Task<int> Main(string[] args)
    {
        // Keeps decimal points in the printed figures whatever the machine's locale.
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        // The mode word goes before the options and their values; with no arguments at all it is
        // "all".
        var mode = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal)) ?? "all";
        var players = Option(args, "--players", 16);
        var seconds = Option(args, "--seconds", 10);
        var boardSize = Option(args, "--board", 100_000);
        var work = Path.Combine(Path.GetTempPath(), "ringfire-loadbench-" + Environment.ProcessId);
        Directory.CreateDirectory(work);
        Console.WriteLine($"load bench: {mode}, {players} players, {seconds} s a run, work folder {work}");
        // Above its minimum the pool adds threads only gradually, and that delay would show up as
        // latency. The floor is two threads a player but at least 64: 16 players give 64, 100
        // players give 200.
        ThreadPool.SetMinThreads(Math.Max(64, players * 2), 64);

        // The bench's own variable wins over the one shared with the tests.
        var postgres = Environment.GetEnvironmentVariable(POSTGRES_VARIABLE) ?? Environment.GetEnvironmentVariable("RINGFIRE_TEST_POSTGRES");
        try
        {
            if (mode is "all" or "sqlite")
                await MixedAsync("SQLite, one server", work, players, seconds, sqlite: true, null, servers: 1);
            if (mode is "all" or "postgres")
            {
                if (postgres is null)
                    Console.WriteLine($"PostgreSQL runs skipped: set {POSTGRES_VARIABLE} to a connection string");
                else
                {
                    await MixedAsync("PostgreSQL, one server", work, players, seconds, sqlite: false, postgres, servers: 1);
                    await MixedAsync("PostgreSQL, two servers on one database", work, players, seconds, sqlite: false, postgres, servers: 2);
                }
            }
            // Runs the PostgreSQL half of "ranks" alone. It is not part of "all", where the next
            // block covers it, and does nothing without a connection string.
            if (mode is "postgres-ranks" && postgres is not null)
                await RanksAsync("PostgreSQL", work, boardSize, postgres);
            if (mode is "all" or "ranks")
            {
                await RanksAsync("SQLite", work, boardSize, null);
                if (postgres is not null)
                    await RanksAsync("PostgreSQL", work, boardSize, postgres);
            }
            // These two run only when named, not under "all". The kill run is raised to at least
            // 10 seconds because half its time, less the 2.5 s around the kill, must remain for
            // the last phase.
            if (mode is "scale" or "lbkill")
            {
                if (postgres is null)
                    Console.WriteLine($"the balancer runs need PostgreSQL: set {POSTGRES_VARIABLE} to a connection string");
                else if (mode == "scale")
                    await BalancerBench.ScaleAsync(work, postgres, Options(args, "--players", [64, 256]), seconds);
                else
                    await BalancerBench.KillOneAsync(work, postgres, players, Math.Max(seconds, 10));
            }
            if (mode is "all" or "kill")
            {
                await KillAsync("SQLite", work, players, null);
                if (postgres is not null)
                    await KillAsync("PostgreSQL", work, players, postgres);
            }
        }
        finally
        {
            await DropSchemasAsync();
            // Pooled SQLite connections keep their database files open after use, which can stop
            // the folder from being deleted. A deletion that still fails leaves the folder behind
            // without failing the bench.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try
            {
                Directory.Delete(work, true);
            }
            catch (IOException)
            {
            }
        }
        return 0;
    }

    /// <summary>
    /// Reads a comma-separated list: "--players 64,256" gives 64 and 256. A missing name or value
    /// gives the fallback, while an entry that is not a number throws, unlike Option below.
    /// </summary>
    private static int[] Options(string[] args, string name, int[] fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1].Split(',').Select(v => int.Parse(v, CultureInfo.InvariantCulture)).ToArray() : fallback;
    }

    /// <summary>
    /// Falls back quietly when the name is absent, is the last argument or is followed by something
    /// that is not an integer.
    /// </summary>
    private static int Option(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) ? v : fallback;
    }

    // The schemas this run made, dropped at its end: runs one after another would otherwise fill the database.
    private static readonly List<(string Connection, string Schema)> Schemas = new();

    /// <summary>
    /// Called once all runs are over. Each schema gets its own connection and its own catch, so one
    /// that cannot be dropped is reported and the rest are still tried. CASCADE takes the tables
    /// inside along.
    /// </summary>
    private static async Task DropSchemasAsync()
    {
        foreach (var (connectionString, schema) in Schemas)
        {
            try
            {
                await using var connection = new NpgsqlConnection(connectionString);
                await connection.OpenAsync();
                await using var command = new NpgsqlCommand($"DROP SCHEMA {schema} CASCADE", connection);
                await command.ExecuteNonQueryAsync();
            }
            catch (NpgsqlException e)
            {
                Console.WriteLine($"could not drop the bench schema {schema}: {e.Message}");
            }
        }
    }

    /// <summary>A database of its own for one run: a fresh SQLite file, or a fresh schema on the PostgreSQL server.</summary>
    internal static async Task<(string Db, string? Connection)> FreshDatabaseAsync(string work, bool sqlite, string? postgres, string name)
    {
        // Only the path is formed here. The "sqlite:" prefix is what SeedBoardAsync later tests
        // for and cuts off to find the file.
        if (sqlite)
            return ("sqlite:" + Path.Combine(work, name + ".db"), null);
        // The name goes into the SQL unquoted, so it may hold no hyphens, and the eight hex digits
        // keep separate runs apart: "kill" becomes something like bench_kill_1a2b3c4d.
        var schema = "bench_" + name.Replace('-', '_') + "_" + Guid.NewGuid().ToString("N")[..8];
        await using var connection = new NpgsqlConnection(postgres);
        await connection.OpenAsync();
        await using (var command = new NpgsqlCommand($"CREATE SCHEMA {schema}", connection))
            await command.ExecuteNonQueryAsync();
        // Noted right after creation, so the schema is dropped at the end even when the run that
        // uses it fails.
        lock (Schemas)
            Schemas.Add((postgres!, schema));
        // The pool is the server's default unless the given connection string names one, to try others.
        var given = new NpgsqlConnectionStringBuilder(postgres) { SearchPath = schema };
        return ("postgres", given.ToString());
    }

    /// <summary>
    /// One client for each server, in the same order, so an index into the result picks the server;
    /// MixedAsync relies on this.
    /// </summary>
    private static HttpBackendService[] Clients(IEnumerable<ServerProcess> servers) =>
        servers.Select(s => new HttpBackendService(new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1024 })
        {
            BaseAddress = s.Address,
            Timeout = TimeSpan.FromSeconds(30),
        })).ToArray();

    /// <summary>
    /// Runs all players against one or two servers for a fixed time and prints throughput and
    /// latency. With two servers it also checks that what was saved through either can be read
    /// back.
    /// </summary>
    private static async Task MixedAsync(string title, string work, int playerCount, int seconds, bool sqlite, string? postgres, int servers)
    {
        var (db, connection) = await FreshDatabaseAsync(work, sqlite, postgres, "mixed" + servers);
        var processes = new List<ServerProcess>();
        try
        {
            for (var i = 0; i < servers; i++)
                processes.Add(await ServerProcess.StartAsync(db, connection, Path.Combine(work, $"server-{i}.log")));
            // Adding the player's number to the turn below spreads the players over the servers
            // from the start: with two servers, player 3 on turn 4 uses client (4 + 3) % 2 = 1.
            var clients = Clients(processes);
            // With two servers every player alternates between them request by request: a session made on one is
            // used on the other, which works only because nothing lives in a server between requests.
            var players = Enumerable.Range(0, playerCount).Select(i => new Player(i, turn => clients[(turn + i) % clients.Length])).ToArray();

            // A short warm-up so the first numbers are not the JIT's.
            await Task.WhenAll(players.Select(p => p.RunAsync(new Stats(), DateTime.UtcNow.AddSeconds(1), default)));
            var stats = new Stats();
            var clock = Stopwatch.StartNew();
            // All players share one absolute end time. A request begun just before it may finish
            // later, so the rate is computed from the stopwatch and not from the requested
            // seconds.
            var until = DateTime.UtcNow.AddSeconds(seconds);
            await Task.WhenAll(players.Select(p => Task.Run(() => p.RunAsync(stats, until, default))));
            clock.Stop();
            Console.WriteLine($"{title,-42} {stats.Report(clock.Elapsed)}");
            Console.WriteLine($"{"",-42} p50/p99 ms by request: {stats.Breakdown()}");

            if (servers > 1)
            {
                // Each player's last acknowledged save, read back through the other server.
                var mismatched = 0;
                foreach (var p in players)
                {
                    // Logging in on the second server and reading from the first sends the session
                    // across as well as the data.
                    var login = await clients[1].LoginWithCustomIdAsync(new CustomIdLoginRequest(p.CustomId, false, p.Secret, null));
                    var data = await clients[0].GetPlayerDataAsync(login.Value?.SessionToken, ["etc"]);
                    // The comma after the number is part of the match, so save 4 is not mistaken
                    // for save 42.
                    if (!data.IsSuccess || !data.Value!.Data["etc"].Contains($"\"save\":{p.AckedSave},", StringComparison.Ordinal))
                        mismatched++;
                }
                Console.WriteLine($"{"",-42} last saves read back through the other server: {players.Length - mismatched} of {players.Length} match");
            }
            if (sqlite)
                Console.WriteLine($"{"",-42} goal (SQLite): at least 2000 req/s, p99 under 50 ms, no errors");
        }
        finally
        {
            foreach (var p in processes)
                p.Dispose();
        }
    }

    /// <summary>Top 50 and a player's own rank on a board of <paramref name="boardSize"/> players.</summary>
    private static async Task RanksAsync(string title, string work, int boardSize, string? postgres)
    {
        // A null connection string selects SQLite here and again where the direct store is opened.
        var (db, connection) = await FreshDatabaseAsync(work, postgres is null, postgres, "ranks");
        var seeding = Stopwatch.StartNew();
        // The board is filled before the server starts, and the time this takes is printed apart
        // from the query figures.
        var ids = await SeedBoardAsync(db, connection, boardSize);
        seeding.Stop();

        using var server = await ServerProcess.StartAsync(db, connection, Path.Combine(work, "server-ranks.log"));
        var client = Clients([server])[0];
        var random = new Random(7);
        var top = new Stats();
        var own = new Stats();
        var near = new Stats();
        var page = new Stats();
        var sessions = new List<string>();
        for (var i = 0; i < 200; i++)
        {
            // Only one seeded player in 500 has its login kept in ids, and picks may repeat: a
            // board of 100,000 offers 200 accounts for these 200 sessions. Player 0 is among them,
            // so any board with at least one player works.
            var (customId, secret) = ids[random.Next(ids.Count)];
            var login = await client.LoginWithCustomIdAsync(new CustomIdLoginRequest(customId, false, secret, null));
            sessions.Add(login.Value!.SessionToken);
        }
        // The first rounds only warm up (JIT tiers, pools, caches); the rest give 1,000 samples a kind, enough for
        // a p99 that is not just the second-worst request.
        const int warmUpRounds = 2, rounds = 7;
        // Each of the 200 sessions sends its four kinds of request in turn, nothing in parallel,
        // so the times contain no queueing behind other requests. Five of the seven rounds count,
        // and 5 * 200 gives the 1,000 samples.
        for (var round = 0; round < rounds; round++)
        {
            foreach (var token in sessions)
            {
                var s = Stopwatch.GetTimestamp();
                var t = await client.GetLeaderboardAsync(token, "stage_rank", 0, 50);
                if (round >= warmUpRounds)
                    top.Add(Stopwatch.GetElapsedTime(s).TotalMilliseconds, t.Error);
                s = Stopwatch.GetTimestamp();
                var o = await client.GetLeaderboardAroundPlayerAsync(token, "stage_rank", 1);
                if (round >= warmUpRounds)
                    own.Add(Stopwatch.GetElapsedTime(s).TotalMilliseconds, o.Error);
                s = Stopwatch.GetTimestamp();
                var n = await client.GetLeaderboardAroundPlayerAsync(token, "stage_rank", 11);
                if (round >= warmUpRounds)
                    near.Add(Stopwatch.GetElapsedTime(s).TotalMilliseconds, n.Error);
                s = Stopwatch.GetTimestamp();
                // Starts halfway down, at row 50,000 of a board of 100,000, to show what a deep
                // page costs next to the top 50.
                var d = await client.GetLeaderboardAsync(token, "stage_rank", boardSize / 2, 50);
                if (round >= warmUpRounds)
                    page.Add(Stopwatch.GetElapsedTime(s).TotalMilliseconds, d.Error);
            }
        }
        Console.WriteLine($"{title} board of {boardSize} players (seeded in {seeding.Elapsed.TotalSeconds:F1} s), over HTTP, one request at a time, {top.Requests} samples a kind:");
        Console.WriteLine($"  top 50     p50 {top.Percentile(50):F2} ms  p99 {top.Percentile(99):F2} ms  max {top.Percentile(100):F2} ms  errors {top.Errors}");
        Console.WriteLine($"  own rank   p50 {own.Percentile(50):F2} ms  p99 {own.Percentile(99):F2} ms  max {own.Percentile(100):F2} ms  errors {own.Errors}");
        Console.WriteLine($"  11 around  p50 {near.Percentile(50):F2} ms  p99 {near.Percentile(99):F2} ms  max {near.Percentile(100):F2} ms  errors {near.Errors}");
        Console.WriteLine($"  mid page   p50 {page.Percentile(50):F2} ms  p99 {page.Percentile(99):F2} ms  max {page.Percentile(100):F2} ms  errors {page.Errors}  (50 rows from the middle)");

        // The same queries straight on the store, without HTTP: what the database itself costs.
        IBackendStore direct = postgres is null ? new SqliteBackendStore(db["sqlite:".Length..]) : new PostgresBackendStore(connection!);
        var directTop = new Stats();
        var directOwn = new Stats();
        var directNear = new Stats();
        // The first 200 rounds only warm up, which leaves 1,000 samples of each kind. The server
        // process is still running on the same database but gets no requests from here.
        for (var i = 0; i < 1200; i++)
        {
            // Builds an id in the form the seeding uses, 16 upper-case hex digits, so player 255
            // is 00000000000000FF. Here the whole board is drawn from, as no login is needed.
            var player = $"{random.Next(boardSize):X16}";
            var s = Stopwatch.GetTimestamp();
            await direct.GetLeaderboardAsync("stage_rank", 0, 50);
            if (i >= 200)
                directTop.Add(Stopwatch.GetElapsedTime(s).TotalMilliseconds, null);
            s = Stopwatch.GetTimestamp();
            await direct.GetLeaderboardAroundAsync("stage_rank", player, 1);
            if (i >= 200)
                directOwn.Add(Stopwatch.GetElapsedTime(s).TotalMilliseconds, null);
            s = Stopwatch.GetTimestamp();
            await direct.GetLeaderboardAroundAsync("stage_rank", player, 11);
            if (i >= 200)
                directNear.Add(Stopwatch.GetElapsedTime(s).TotalMilliseconds, null);
        }
        await direct.DisposeAsync();
        Console.WriteLine($"  in-process store: top 50 p50 {directTop.Percentile(50):F2} ms p99 {directTop.Percentile(99):F2} ms; " +
            $"own rank p50 {directOwn.Percentile(50):F2} ms p99 {directOwn.Percentile(99):F2} ms; " +
            $"11 around p50 {directNear.Percentile(50):F2} ms p99 {directNear.Percentile(99):F2} ms");
        Console.WriteLine("  goal: each under 5 ms");
    }

    /// <summary>Fills a board through the store itself (quicker than 100,000 logins over HTTP), values spread
    /// over the stages a player can reach so there are many ties.</summary>
    private static async Task<List<(string CustomId, string Secret)>> SeedBoardAsync(string db, string? connection, int boardSize)
    {
        IBackendStore store = db.StartsWith("sqlite:", StringComparison.Ordinal)
            ? new SqliteBackendStore(db["sqlite:".Length..])
            : new PostgresBackendStore(connection!);
        // Creates the tables, which both ways of seeding below write into.
        await store.MigrateAsync();
        var ids = new List<(string, string)>(boardSize);
        // Only PostgreSQL has a connection string, so this branch seeds with set-based SQL, and
        // SQLite goes through the store player by player.
        if (connection is not null)
        {
            await BulkSeedAsync(connection, boardSize, DateTime.UtcNow.AddDays(-30));
            // The rows went in by plain SQL, past the store, so it has to rebuild its counts
            // before anyone queries the board.
            await store.RebuildCountsAsync();
            await store.DisposeAsync();
            // These strings must match what BulkSeedAsync builds in SQL, or the logins fail:
            // player 500 is QZT-seed-0000500 with seed-secret-500.
            for (var i = 0; i < boardSize; i += 500)
                ids.Add(($"QZT-seed-{i:D7}", "seed-secret-" + i));
            await VacuumAsync(connection);
            return ids;
        }
        var random = new Random(11);
        var start = DateTime.UtcNow.AddDays(-30);
        var next = 0;
        var gate = new object();
        await Parallel.ForEachAsync(Enumerable.Range(0, boardSize), new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (i, ct) =>
        {
            var customId = $"QZT-seed-{i:D7}";
            var secret = "seed-secret-" + i;
            var playerId = $"{i:X16}";
            await store.CreatePlayerAsync(playerId, Secrets(secret), customId, i % 3 == 0 ? "KR" : "US", start, ct);
            int value;
            // Random is not thread-safe and 16 workers share it. Squaring a number in [0, 1)
            // favours low values: 0.5 gives 1 + floor(0.25 * 600) = 151, so half the players end
            // up at 150 or below, and the range is 1 to 600.
            lock (gate)
                value = 1 + (int)Math.Floor(Math.Pow(random.NextDouble(), 2) * 600);
            // The atomic counter gives each score its own second, so players tied on a value still
            // differ in when they reached it. The order is that in which workers arrive here, not
            // that of the player numbers.
            await store.SetStatisticAsync("stage_rank", playerId, value, start.AddSeconds(Interlocked.Increment(ref next)), ct);
            // Several workers can add at once, and a List does not allow that without a lock.
            if (i % 500 == 0)
                lock (ids)
                    ids.Add((customId, secret));
        });
        await store.DisposeAsync();
        return ids;
    }

    // A freshly bulk-loaded table has no statistics or visibility map yet; autovacuum would get there on its own
    // within minutes, the bench should not measure the minutes before.
    private static async Task VacuumAsync(string connection)
    {
        await using var maintenance = new NpgsqlConnection(connection);
        await maintenance.OpenAsync();
        // VACUUM cannot run inside a transaction, so it is sent as a single command of its own.
        // With no table named it covers the whole database and not just this run's schema, hence
        // the half-hour limit in place of the short default.
        await using var vacuum = new NpgsqlCommand("VACUUM ANALYZE", maintenance) { CommandTimeout = 1800 };
        await vacuum.ExecuteNonQueryAsync();
    }

    /// <summary>A million players are too many to post one by one: the same rows the store would write (ids,
    /// hashed secrets, values spread like the stages players reach), made by PostgreSQL itself.</summary>
    private static async Task BulkSeedAsync(string connection, int boardSize, DateTime start)
    {
        await using var c = new NpgsqlConnection(connection);
        await c.OpenAsync();
        // The statements run in order on one connection, because setseed affects random() only
        // within its session. The SQL repeats the C# formulas: lpad(upper(to_hex(i)), 16, '0')
        // equals the X16 format, the sha256 expression equals Secrets, and the score has the same
        // squared spread. Reached times are 10,000,000 ticks, or one second, apart.
        foreach (var sql in new[]
                 {
                     "SELECT setseed(0.11)",
                     """
                     INSERT INTO players (player_id, secret_hash, display_name, name_key, country, banned, created_ticks)
                     SELECT lpad(upper(to_hex(i)), 16, '0'), upper(encode(sha256(convert_to('seed-secret-' || i, 'UTF8')), 'hex')),
                         NULL, NULL, CASE WHEN i % 3 = 0 THEN 'KR' ELSE 'US' END, 0, @start
                     FROM generate_series(0, @n - 1) AS i
                     """,
                     "INSERT INTO identifiers (identifier, player_id) SELECT 'QZT-seed-' || lpad(i::text, 7, '0'), lpad(upper(to_hex(i)), 16, '0') FROM generate_series(0, @n - 1) AS i",
                     """
                     INSERT INTO leaderboard_rows (board, player_id, stat_value, reached_ticks, hidden)
                     SELECT 'stage_rank', lpad(upper(to_hex(i)), 16, '0'), 1 + floor(power(random(), 2) * 600)::int, @start + (i + 1) * 10000000::bigint, 0
                     FROM generate_series(0, @n - 1) AS i
                     """,
                 })
        {
            await using var command = new NpgsqlCommand(sql, c) { CommandTimeout = 1800 };
            // Both parameters are added to each statement, although setseed uses neither and the
            // identifiers insert only n.
            command.Parameters.AddWithValue("n", boardSize);
            command.Parameters.AddWithValue("start", start.Ticks);
            await command.ExecuteNonQueryAsync();
        }
    }

    // The store keeps only a hash of the secret; the bench needs the same hash to log the seeded players in.
    private static string Secrets(string secret) =>
        Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(secret)));

    /// <summary>Kills the server with SIGKILL in the middle of the load, restarts it on the same database and
    /// checks that every acknowledged write is there.</summary>
    private static async Task KillAsync(string title, string work, int playerCount, string? postgres)
    {
        var (db, connection) = await FreshDatabaseAsync(work, postgres is null, postgres, "kill");
        var log = Path.Combine(work, "server-kill.log");
        var first = await ServerProcess.StartAsync(db, connection, log);
        // Kept so that the second server listens where the first one did.
        var port = first.Port;
        var clients = Clients([first]);
        var players = Enumerable.Range(0, playerCount).Select(i => new Player(i, _ => clients[0])).ToArray();
        var stats = new Stats();
        // A static flag, one for all players of the process. It is cleared before the load, set
        // just before the kill so that players can see it by the time requests start to fail, and
        // cleared again for later runs.
        Player.Stopping = false;
        using var stop = new CancellationTokenSource();
        // The 30 seconds are only an upper bound; the token ends the load right after the kill,
        // about three seconds in.
        var load = players.Select(p => Task.Run(() => p.RunAsync(stats, DateTime.UtcNow.AddSeconds(30), stop.Token))).ToArray();
        await Task.Delay(TimeSpan.FromSeconds(3));
        Player.Stopping = true;
        first.Kill();
        // Read while the players are still winding down, so it is the count at about the moment of
        // the kill.
        var killedAt = stats.Requests;
        stop.Cancel();
        // The players' acknowledged and sent numbers stop changing only when their tasks have
        // ended, and the checks below read them.
        await Task.WhenAll(load);
        // Released before the second server takes over the same port and log file.
        first.Dispose();

        using var second = await ServerProcess.StartAsync(db, connection, log, port);
        var check = Clients([second])[0];
        long acked = 0, present = 0, lostPlayers = 0;
        // Players that never received a secret cannot log in, so they are left out of both totals.
        foreach (var p in players.Where(p => p.Secret is not null))
        {
            acked += p.AckedWrites;
            var login = await check.LoginWithCustomIdAsync(new CustomIdLoginRequest(p.CustomId, false, p.Secret, null));
            // The account itself is counted as missing, and its writes, already in acked, show up
            // as lost.
            if (!login.IsSuccess)
            {
                lostPlayers++;
                continue;
            }
            var token = login.Value!.SessionToken;
            var etc = await check.GetPlayerDataAsync(token, ["etc"]);
            var savedNumber = etc.IsSuccess && etc.Value!.Data.TryGetValue("etc", out var text) ? SaveNumber(text) : -1;
            var row = await check.GetLeaderboardAroundPlayerAsync(token, "stage_rank", 1);
            var score = row.IsSuccess && row.Value!.Rows.Count == 1 ? row.Value.Rows[0].Value : -1;
            // A player's writes go one after another, so what is stored must be the last acknowledged one or the
            // one that was in flight at the kill.
            var saveOk = p.AckedSave < 0 || savedNumber == p.AckedSave || savedNumber == p.SentSave;
            var scoreOk = p.AckedScore < 0 || score == p.AckedScore || score == p.SentScore;
            // All of a player's writes count as present or none do, since only the last save and
            // the last score are compared. A player with 30 acknowledged writes and a stale score
            // adds 30 to the lost figure.
            if (saveOk && scoreOk)
                present += p.AckedWrites;
        }
        Player.Stopping = false;
        Console.WriteLine($"{title}: SIGKILL after {killedAt} requests; restarted on the same database:");
        Console.WriteLine($"  acknowledged writes {acked}, present after restart {present}, lost {acked - present}" +
            (lostPlayers > 0 ? $", accounts missing {lostPlayers}" : ""));
        Console.WriteLine("  goal: nothing acknowledged is lost");
    }

    /// <summary>
    /// Takes the number after "save": out of the stored text without parsing the whole, or gives -1
    /// when the key is absent. In {"save":42,"x":1} the key starts at 1 and is 7 characters long,
    /// so the digits run from 8 up to the comma at 10. The number must be followed by a comma.
    /// </summary>
    internal static long SaveNumber(string etc)
    {
        var at = etc.IndexOf("\"save\":", StringComparison.Ordinal);
        if (at < 0)
            return -1;
        var end = etc.IndexOf(',', at);
        return long.Parse(etc[(at + 7)..end], CultureInfo.InvariantCulture);
    }
}
