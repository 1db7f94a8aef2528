using System.Data;
using System.Data.Common;
using System.Text;

namespace Ringfire.Backend.Storage;

/// <summary>
/// The store over ADO.NET, shared by SQLite and PostgreSQL: the statements are the same, the subclasses give
/// the connection, the transaction kind and how each database reports a unique-key clash. Every value goes in
/// as a parameter.
/// </summary>
public abstract class SqlBackendStore : IBackendStore
{
    private const int ConflictRetries = 8;

    // Keys per statement: far below SQLite's bound on parameters (an insert takes three a key).
    private const int KeysPerStatement = 500;

    public abstract string Kind { get; }

    protected abstract Task<DbConnection> OpenAsync(CancellationToken ct);

    /// <summary>A write transaction. SQLite takes its write lock at once; the others begin as usual.</summary>
    protected abstract DbTransaction BeginWrite(DbConnection connection);

    /// <summary>A read transaction whose statements all see one snapshot.</summary>
    protected abstract DbTransaction BeginSnapshotRead(DbConnection connection);

    protected abstract bool IsUniqueViolation(Exception e);

    /// <summary>A clash that the database asks the client to retry (serialisation failures).</summary>
    protected virtual bool IsRetryableConflict(Exception e) => false;

    /// <summary>Locks the selected rows until the transaction ends, where the database needs it.</summary>
    protected virtual string ForUpdate => "";

    /// <summary>Held around each write; SQLite serialises its writers here instead of spinning on its file lock.</summary>
    protected virtual ValueTask<IDisposable?> EnterWriteAsync(CancellationToken ct) => ValueTask.FromResult<IDisposable?>(null);

    public virtual ValueTask DisposeAsync() => ValueTask.CompletedTask;

    // ---- helpers ----

    protected static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql, params (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value ?? DBNull.Value;
            command.Parameters.Add(parameter);
        }
        return command;
    }

    protected static async Task<int> ExecuteAsync(DbConnection c, DbTransaction? t, string sql, CancellationToken ct, params (string, object?)[] p)
    {
        await using var command = Command(c, t, sql, p);
        return await command.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
    }

    protected static async Task<object?> ScalarAsync(DbConnection c, DbTransaction? t, string sql, CancellationToken ct, params (string, object?)[] p)
    {
        await using var command = Command(c, t, sql, p);
        var value = await command.ExecuteScalarAsync(ct).ConfigureAwait(false);
        return value is DBNull ? null : value;
    }

    private static long Long(object value) => Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture);

    private static string? NullableString(DbDataReader r, int i) => r.IsDBNull(i) ? null : r.GetString(i);

    /// <summary>Told the time of every store call (read or write, in seconds), for the server's metrics.</summary>
    public static Action<string, double>? CallTimed { get; set; }

    private static void Record(string kind, long started) =>
        CallTimed?.Invoke(kind, System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds);

    private async Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> body, CancellationToken ct)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            await using var connection = await OpenAsync(ct).ConfigureAwait(false);
            return await body(connection).ConfigureAwait(false);
        }
        finally
        {
            Record("read", started);
        }
    }

    /// <summary>Runs one write transaction; SQLite hands it to its single writer thread.</summary>
    protected virtual Task<T> SerializeWriteAsync<T>(Func<Task<T>> write, CancellationToken ct) => write();

    private async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> body, CancellationToken ct)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            return await SerializeWriteAsync(() => WriteNowAsync(body, ct), ct).ConfigureAwait(false);
        }
        finally
        {
            Record("write", started);
        }
    }

    private async Task<T> WriteNowAsync<T>(Func<DbConnection, DbTransaction, Task<T>> body, CancellationToken ct)
    {
        for (var attempt = 1; ; attempt++)
        {
            await using var connection = await OpenAsync(ct).ConfigureAwait(false);
            await using var transaction = BeginWrite(connection);
            try
            {
                var result = await body(connection, transaction).ConfigureAwait(false);
                await transaction.CommitAsync(ct).ConfigureAwait(false);
                return result;
            }
            catch (Exception e) when (IsRetryableConflict(e) && attempt < ConflictRetries)
            {
                await SafeRollbackAsync(transaction).ConfigureAwait(false);
            }
            catch
            {
                await SafeRollbackAsync(transaction).ConfigureAwait(false);
                throw;
            }
        }
    }

    private static async Task SafeRollbackAsync(DbTransaction transaction)
    {
        try
        {
            await transaction.RollbackAsync().ConfigureAwait(false);
        }
        catch (Exception)
        {
            // The connection may already have dropped the transaction; the error that got us here matters more.
        }
    }

    // ---- schema ----

    /// <summary>Told what a migration step cleaned up (counts of orphaned rows and renamed players).</summary>
    public Action<string>? Log { get; set; }

    /// <summary>Holds other servers off the schema while this one brings it forward; released by the dispose.</summary>
    protected virtual Task<IAsyncDisposable?> LockMigrationsAsync(DbConnection connection, CancellationToken ct) =>
        Task.FromResult<IAsyncDisposable?>(null);

    public async Task MigrateAsync(CancellationToken ct = default)
    {
        using var gate = await EnterWriteAsync(ct).ConfigureAwait(false);
        await using var lockConnection = await OpenAsync(ct).ConfigureAwait(false);
        var held = await LockMigrationsAsync(lockConnection, ct).ConfigureAwait(false);
        try
        {
            await ExecuteAsync(lockConnection, null,
                "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL PRIMARY KEY, description TEXT NOT NULL, applied_ticks BIGINT NOT NULL)",
                ct).ConfigureAwait(false);
            foreach (var step in Migrations.Steps)
            {
                if (await GetSchemaVersionAsync(ct).ConfigureAwait(false) >= step.Version)
                    continue;
                await RunStepAsync(step, ct).ConfigureAwait(false);
            }
        }
        finally
        {
            if (held is not null)
                await held.DisposeAsync().ConfigureAwait(false);
        }
    }

    private async Task RunStepAsync(Migrations.Step step, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct).ConfigureAwait(false);
        await using var transaction = BeginWrite(connection);
        var notes = new List<string>();
        try
        {
            // The version row first: a server migrating at the same time without the lock (another process on
            // SQLite) waits on it and then fails cleanly on the key instead of running the step twice.
            await ExecuteAsync(connection, transaction,
                "INSERT INTO schema_version (version, description, applied_ticks) VALUES (@v, @d, @t)", ct,
                ("@v", step.Version), ("@d", step.Description), ("@t", DateTime.UtcNow.Ticks)).ConfigureAwait(false);
            foreach (var (label, sql) in step.Cleanup ?? [])
            {
                var rows = await ExecuteAsync(connection, transaction, sql, ct).ConfigureAwait(false);
                notes.Add($"schema step {step.Version}: {rows} {label}");
            }
            foreach (var statement in step.Statements)
                await ExecuteAsync(connection, transaction, statement, ct).ConfigureAwait(false);
            if (step.Code is not null)
                await step.Code(new Migrations.MigrationContext(connection, transaction, notes.Add, ct)).ConfigureAwait(false);
            await transaction.CommitAsync(ct).ConfigureAwait(false);
        }
        catch (Exception e) when (IsUniqueViolation(e) || IsRetryableConflict(e))
        {
            await SafeRollbackAsync(transaction).ConfigureAwait(false);
            if (await GetSchemaVersionAsync(ct).ConfigureAwait(false) < step.Version)
                throw;
            return;
        }
        catch
        {
            await SafeRollbackAsync(transaction).ConfigureAwait(false);
            throw;
        }
        foreach (var note in notes)
            Log?.Invoke(note);
    }

    public Task<int> GetSchemaVersionAsync(CancellationToken ct = default) => ReadAsync(async c =>
    {
        var value = await ScalarAsync(c, null, "SELECT MAX(version) FROM schema_version", ct).ConfigureAwait(false);
        return value is null ? 0 : (int)Long(value);
    }, ct);

    public Task<bool> PingAsync(CancellationToken ct = default) => ReadAsync(async c =>
        await ScalarAsync(c, null, "SELECT 1", ct).ConfigureAwait(false) is not null, ct);

    // ---- accounts and sessions ----

    public Task<IdentifierRecord?> FindIdentifierAsync(string identifier, string secretHash, CancellationToken ct = default) => ReadAsync(async c =>
    {
        // Several accounts may carry one identifier; the one whose secret was given comes first.
        await using var command = Command(c, null,
            """
            SELECT p.player_id, p.secret_hash, p.banned, p.display_name, p.country, p.rename_required
            FROM identifiers i JOIN players p ON p.player_id = i.player_id WHERE i.identifier = @id
            ORDER BY CASE WHEN p.secret_hash = @h THEN 0 ELSE 1 END, p.created_ticks, p.player_id LIMIT 1
            """,
            ("@id", identifier), ("@h", secretHash));
        await using var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false);
        if (!await reader.ReadAsync(ct).ConfigureAwait(false))
            return null;
        return new IdentifierRecord(reader.GetString(0), reader.GetString(1), Long(reader.GetValue(2)) != 0, NullableString(reader, 3), NullableString(reader, 4),
            Long(reader.GetValue(5)) != 0);
    }, ct);

    public Task CreatePlayerAsync(string playerId, string secretHash, string identifier, string? country, DateTime nowUtc, CancellationToken ct = default) =>
        WriteAsync(async (c, t) =>
        {
            await ExecuteAsync(c, t,
                "INSERT INTO players (player_id, secret_hash, display_name, name_key, country, banned, created_ticks) VALUES (@p, @s, NULL, NULL, @c, 0, @t)", ct,
                ("@p", playerId), ("@s", secretHash), ("@c", country), ("@t", nowUtc.Ticks)).ConfigureAwait(false);
            await ExecuteAsync(c, t, "INSERT INTO identifiers (identifier, player_id) VALUES (@id, @p)", ct,
                ("@id", identifier), ("@p", playerId)).ConfigureAwait(false);
            return 0;
        }, ct);

    /// <summary>Locks the player's row for the rest of the transaction and says whether they may still write.
    /// Every write of a player takes this first, so a ban or an erasure and the player's own requests go one
    /// after the other, and none of them lands after the player is banned or gone.</summary>
    private async Task<PlayerState> LockPlayerAsync(DbConnection c, DbTransaction t, string playerId, CancellationToken ct)
    {
        var banned = await ScalarAsync(c, t, "SELECT banned FROM players WHERE player_id = @p" + ForUpdate, ct, ("@p", playerId)).ConfigureAwait(false);
        return banned is null ? PlayerState.Missing : Long(banned) != 0 ? PlayerState.Banned : PlayerState.Active;
    }

    public Task SetCountryIfUnsetAsync(string playerId, string country, CancellationToken ct = default) => WriteAsync((c, t) =>
        ExecuteAsync(c, t, "UPDATE players SET country = @c WHERE player_id = @p AND country IS NULL", ct,
            ("@c", country), ("@p", playerId)), ct);

    public Task<PlayerState> CreateSessionAsync(string tokenHash, string playerId, DateTime expiresUtc, CancellationToken ct = default) => WriteAsync(async (c, t) =>
    {
        var state = await LockPlayerAsync(c, t, playerId, ct).ConfigureAwait(false);
        if (state == PlayerState.Active)
        {
            await ExecuteAsync(c, t, "INSERT INTO sessions (token_hash, player_id, expires_ticks) VALUES (@h, @p, @e)", ct,
                ("@h", tokenHash), ("@p", playerId), ("@e", expiresUtc.Ticks)).ConfigureAwait(false);
        }
        return state;
    }, ct);

    public Task<SessionRecord?> FindSessionAsync(string tokenHash, CancellationToken ct = default) => ReadAsync(async c =>
    {
        await using var command = Command(c, null,
            "SELECT s.player_id, s.expires_ticks, p.banned FROM sessions s JOIN players p ON p.player_id = s.player_id WHERE s.token_hash = @h", ("@h", tokenHash));
        await using var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false);
        if (!await reader.ReadAsync(ct).ConfigureAwait(false))
            return null;
        return new SessionRecord(reader.GetString(0), new DateTime(Long(reader.GetValue(1)), DateTimeKind.Utc), Long(reader.GetValue(2)) != 0);
    }, ct);

    public Task<PlayerRecord?> GetPlayerAsync(string playerId, CancellationToken ct = default) => ReadAsync(async c =>
    {
        await using var command = Command(c, null,
            "SELECT player_id, display_name, country, banned, created_ticks FROM players WHERE player_id = @p", ("@p", playerId));
        await using var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false);
        return await reader.ReadAsync(ct).ConfigureAwait(false) ? ReadPlayer(reader) : null;
    }, ct);

    private static PlayerRecord ReadPlayer(DbDataReader r) =>
        new(r.GetString(0), NullableString(r, 1), NullableString(r, 2), Long(r.GetValue(3)) != 0, new DateTime(Long(r.GetValue(4)), DateTimeKind.Utc));

    public Task<LinkOutcome> LinkIdentifierAsync(string playerId, string identifier, int maxIdentifiers, CancellationToken ct = default) => WriteAsync(async (c, t) =>
    {
        switch (await LockPlayerAsync(c, t, playerId, ct).ConfigureAwait(false))
        {
            case PlayerState.Missing:
                return LinkOutcome.PlayerGone;
            case PlayerState.Banned:
                return LinkOutcome.Banned;
        }
        if (await ScalarAsync(c, t, "SELECT player_id FROM identifiers WHERE identifier = @id AND player_id = @p", ct,
                ("@id", identifier), ("@p", playerId)).ConfigureAwait(false) is not null)
            return LinkOutcome.AlreadyThisAccount;
        // Linking never takes an identifier another account carries; signing in with it stays possible, since
        // the secret, not the identifier, picks the account.
        if (await ScalarAsync(c, t, "SELECT player_id FROM identifiers WHERE identifier = @id LIMIT 1", ct, ("@id", identifier)).ConfigureAwait(false) is not null)
            return LinkOutcome.HeldByAnotherAccount;
        var held = Long((await ScalarAsync(c, t, "SELECT COUNT(*) FROM identifiers WHERE player_id = @p", ct, ("@p", playerId)).ConfigureAwait(false))!);
        if (held >= maxIdentifiers)
            return LinkOutcome.TooManyIdentifiers;
        await ExecuteAsync(c, t, "INSERT INTO identifiers (identifier, player_id) VALUES (@id, @p)", ct,
            ("@id", identifier), ("@p", playerId)).ConfigureAwait(false);
        return LinkOutcome.Linked;
    }, ct);

    public async Task<NameOutcome> SetDisplayNameAsync(string playerId, string displayName, string nameKey, CancellationToken ct = default)
    {
        try
        {
            return await WriteAsync(async (c, t) =>
            {
                switch (await LockPlayerAsync(c, t, playerId, ct).ConfigureAwait(false))
                {
                    case PlayerState.Missing:
                        return NameOutcome.PlayerGone;
                    case PlayerState.Banned:
                        return NameOutcome.Banned;
                }
                var holder = await ScalarAsync(c, t, "SELECT player_id FROM players WHERE name_key = @k", ct, ("@k", nameKey)).ConfigureAwait(false);
                if (holder is string other && other != playerId)
                    return NameOutcome.Taken;
                await ExecuteAsync(c, t, "UPDATE players SET display_name = @n, name_key = @k, rename_required = 0 WHERE player_id = @p", ct,
                    ("@n", displayName), ("@k", nameKey), ("@p", playerId)).ConfigureAwait(false);
                return NameOutcome.Set;
            }, ct).ConfigureAwait(false);
        }
        catch (Exception e) when (IsUniqueViolation(e))
        {
            return NameOutcome.Taken;
        }
    }

    // ---- player data ----

    public Task<IReadOnlyDictionary<string, string>> GetPlayerDataAsync(string playerId, IReadOnlyCollection<string>? keys, CancellationToken ct = default) => ReadAsync(async c =>
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        if (keys is { Count: 0 })
            return (IReadOnlyDictionary<string, string>)result;
        // Many keys go in several statements: SQLite takes a bounded number of parameters in one.
        var chunks = keys is null ? [null] : keys.Distinct(StringComparer.Ordinal).Chunk(KeysPerStatement).Select(k => (string[]?)k).ToArray();
        await using var transaction = chunks.Length > 1 ? BeginSnapshotRead(c) : null;
        foreach (var chunk in chunks)
        {
            var sql = new StringBuilder("SELECT data_key, data_value FROM player_data WHERE player_id = @p");
            var parameters = new List<(string, object?)> { ("@p", playerId) };
            if (chunk is not null)
            {
                sql.Append(" AND data_key IN (");
                for (var i = 0; i < chunk.Length; i++)
                {
                    if (i > 0)
                        sql.Append(", ");
                    sql.Append("@k").Append(i);
                    parameters.Add(("@k" + i, chunk[i]));
                }
                sql.Append(')');
            }
            await using var command = Command(c, transaction, sql.ToString(), parameters.ToArray());
            await using var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false);
            while (await reader.ReadAsync(ct).ConfigureAwait(false))
                result[reader.GetString(0)] = reader.GetString(1);
        }
        if (transaction is not null)
            await transaction.CommitAsync(ct).ConfigureAwait(false);
        return result;
    }, ct);

    public Task<DataUpdateOutcome> UpdatePlayerDataAsync(string playerId, IReadOnlyDictionary<string, string> data, DataLimits limits, CancellationToken ct = default) => WriteAsync(async (c, t) =>
    {
        // The player's lock also makes two updates of one player check sizes in turn.
        switch (await LockPlayerAsync(c, t, playerId, ct).ConfigureAwait(false))
        {
            case PlayerState.Missing:
                return DataUpdateOutcome.NoSuchPlayer;
            case PlayerState.Banned:
                return DataUpdateOutcome.Banned;
        }

        var sizes = new Dictionary<string, long>(StringComparer.Ordinal);
        await using (var command = Command(c, t, "SELECT data_key, value_bytes FROM player_data WHERE player_id = @p", ("@p", playerId)))
        await using (var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false))
        {
            while (await reader.ReadAsync(ct).ConfigureAwait(false))
                sizes[reader.GetString(0)] = Long(reader.GetValue(1));
        }
        foreach (var (key, value) in data)
            sizes[key] = Encoding.UTF8.GetByteCount(value);
        if (sizes.Count > limits.MaxKeys)
            return DataUpdateOutcome.TooManyKeys;
        if (sizes.Values.Sum() > limits.MaxPlayerBytes)
            return DataUpdateOutcome.PlayerTooLarge;

        foreach (var chunk in data.Chunk(KeysPerStatement))
        {
            var sql = new StringBuilder("INSERT INTO player_data (player_id, data_key, data_value, value_bytes) VALUES ");
            var parameters = new List<(string, object?)> { ("@p", playerId) };
            for (var i = 0; i < chunk.Length; i++)
            {
                var (key, value) = chunk[i];
                if (i > 0)
                    sql.Append(", ");
                sql.Append("(@p, @k").Append(i).Append(", @v").Append(i).Append(", @b").Append(i).Append(')');
                parameters.Add(("@k" + i, key));
                parameters.Add(("@v" + i, value));
                parameters.Add(("@b" + i, sizes[key]));
            }
            sql.Append(" ON CONFLICT (player_id, data_key) DO UPDATE SET data_value = excluded.data_value, value_bytes = excluded.value_bytes");
            await ExecuteAsync(c, t, sql.ToString(), ct, parameters.ToArray()).ConfigureAwait(false);
        }
        return DataUpdateOutcome.Stored;
    }, ct);

    // ---- leaderboards ----

    public Task<PlayerState> SetStatisticAsync(string board, string playerId, int value, DateTime nowUtc, CancellationToken ct = default) => WriteAsync(async (c, t) =>
    {
        // The player's lock orders this player's posts: a first score has no row yet to lock, so two of them at
        // once would both count as new.
        var state = await LockPlayerAsync(c, t, playerId, ct).ConfigureAwait(false);
        if (state != PlayerState.Active)
            return state;
        long? old = null;
        var oldHidden = 0L;
        await using (var command = Command(c, t, "SELECT stat_value, hidden FROM leaderboard_rows WHERE board = @b AND player_id = @p" + ForUpdate, ("@b", board), ("@p", playerId)))
        await using (var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false))
        {
            if (await reader.ReadAsync(ct).ConfigureAwait(false))
            {
                old = Long(reader.GetValue(0));
                oldHidden = Long(reader.GetValue(1));
            }
        }
        // The time a value was reached orders ties; sending the same value again must not move the player back.
        await ExecuteAsync(c, t,
            """
            INSERT INTO leaderboard_rows (board, player_id, stat_value, reached_ticks, hidden) VALUES (@b, @p, @v, @t, 0)
            ON CONFLICT (board, player_id) DO UPDATE SET
                reached_ticks = CASE WHEN leaderboard_rows.stat_value = excluded.stat_value THEN leaderboard_rows.reached_ticks ELSE excluded.reached_ticks END,
                stat_value = excluded.stat_value,
                hidden = 0
            """, ct,
            ("@b", board), ("@p", playerId), ("@v", value), ("@t", nowUtc.Ticks)).ConfigureAwait(false);

        // Only active players get here, so the row is visible after this; a row hidden before (a ban lifted
        // since, which unhides, leaves none) counts as new.
        var changes = new List<(long Value, int Delta)>(2);
        if (old is { } was && oldHidden == 0 && was != value)
            changes.Add((was, -1));
        if (old is null || old != value || oldHidden != 0)
            changes.Add((value, +1));
        await AdjustCountsAsync(c, t, board, playerId, changes, ct).ConfigureAwait(false);
        return PlayerState.Active;
    }, ct);

    /// <summary>How many rows each value's count is spread over. Every score post changes the counts of its
    /// values, and players climbing together post the same few values: one row each would make them wait on
    /// each other's commits. Reads add the rows up, so which row a change lands in does not matter.</summary>
    private const int COUNT_SHARDS = 8;

    private static int ShardOf(string playerId)
    {
        var h = 2166136261u;
        foreach (var ch in playerId)
            h = (h ^ ch) * 16777619u;
        return (int)(h % COUNT_SHARDS);
    }

    /// <summary>Moves a player between value counts; always in value order, so two transactions touching the same
    /// two counts lock them in the same order.</summary>
    private static async Task AdjustCountsAsync(DbConnection c, DbTransaction t, string board, string playerId, IEnumerable<(long Value, int Delta)> changes, CancellationToken ct)
    {
        var shard = ShardOf(playerId);
        foreach (var (value, delta) in changes.OrderBy(x => x.Value))
        {
            await ExecuteAsync(c, t,
                """
                INSERT INTO leaderboard_counts (board, stat_value, shard, players) VALUES (@b, @v, @s, @d)
                ON CONFLICT (board, stat_value, shard) DO UPDATE SET players = leaderboard_counts.players + excluded.players
                """, ct, ("@b", board), ("@v", value), ("@s", shard), ("@d", (long)delta)).ConfigureAwait(false);
        }
    }

    /// <summary>The player's rows on every board (or one), for the count changes of a ban, a removal or an erasure.</summary>
    private static async Task<List<(string Board, long Value, bool Hidden)>> RowsOfPlayerAsync(DbConnection c, DbTransaction t, string playerId, string? board, CancellationToken ct)
    {
        var rows = new List<(string, long, bool)>();
        var sql = "SELECT board, stat_value, hidden FROM leaderboard_rows WHERE player_id = @p" + (board is null ? "" : " AND board = @b");
        await using var command = board is null ? Command(c, t, sql, ("@p", playerId)) : Command(c, t, sql, ("@p", playerId), ("@b", board));
        await using var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false);
        while (await reader.ReadAsync(ct).ConfigureAwait(false))
            rows.Add((reader.GetString(0), Long(reader.GetValue(1)), Long(reader.GetValue(2)) != 0));
        return rows;
    }

    // The offset is walked over the rank index alone; only the rows kept are joined to their players.
    private const string RowsFromOffset =
        """
        SELECT s.player_id, s.stat_value, p.display_name, p.country
        FROM (SELECT player_id, stat_value, reached_ticks FROM leaderboard_rows
            WHERE board = @b AND hidden = 0 AND stat_value <= @top
            ORDER BY stat_value DESC, reached_ticks ASC, player_id ASC
            LIMIT @n OFFSET @o) AS s
        JOIN players p ON p.player_id = s.player_id
        ORDER BY s.stat_value DESC, s.reached_ticks ASC, s.player_id ASC
        """;

    /// <summary>Rows from <paramref name="start"/> on; <paramref name="top"/> is the highest value to read from and
    /// <paramref name="skip"/> how many of the rows from there on lie ahead of <paramref name="start"/>.</summary>
    private static async Task<IReadOnlyList<StoredRow>> RowsAsync(DbConnection c, DbTransaction? t, string board, int start, int count, long top, long skip, CancellationToken ct)
    {
        var rows = new List<StoredRow>(count);
        await using var command = Command(c, t, RowsFromOffset, ("@b", board), ("@top", top), ("@n", (long)count), ("@o", skip));
        await using var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false);
        var position = start;
        while (await reader.ReadAsync(ct).ConfigureAwait(false))
            rows.Add(new StoredRow(position++, reader.GetString(0), NullableString(reader, 2), NullableString(reader, 3), (int)Long(reader.GetValue(1))));
        return rows;
    }

    public Task<IReadOnlyList<StoredRow>> GetLeaderboardAsync(string board, int startPosition, int maxCount, CancellationToken ct = default) => ReadAsync(async c =>
    {
        if (startPosition == 0)
            return await RowsAsync(c, null, board, 0, maxCount, int.MaxValue, 0, ct).ConfigureAwait(false);
        // A later page starts from the value that holds its first position, found from the per-value counts, so
        // the offset only walks that value's ties instead of everyone ahead. Both reads see one snapshot.
        await using var transaction = BeginSnapshotRead(c);
        long above = 0;
        long? holding = null;
        await using (var command = Command(c, transaction,
            "SELECT stat_value, SUM(players) FROM leaderboard_counts WHERE board = @b GROUP BY stat_value HAVING SUM(players) > 0 ORDER BY stat_value DESC", ("@b", board)))
        await using (var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false))
        {
            while (await reader.ReadAsync(ct).ConfigureAwait(false))
            {
                var players = Long(reader.GetValue(1));
                if (above + players > startPosition)
                {
                    holding = Long(reader.GetValue(0));
                    break;
                }
                above += players;
            }
        }
        var rows = holding is { } value
            ? await RowsAsync(c, transaction, board, startPosition, maxCount, value, startPosition - above, ct).ConfigureAwait(false)
            : Array.Empty<StoredRow>();
        await transaction.CommitAsync(ct).ConfigureAwait(false);
        return rows;
    }, ct);

    public Task<IReadOnlyList<StoredRow>> GetLeaderboardAroundAsync(string board, string playerId, int maxCount, CancellationToken ct = default) => ReadAsync(async c =>
    {
        // One statement, so one snapshot and one round trip: the player's row, everyone on a higher value (from
        // the per-value counts) and those on the same value who reached it first.
        // Several rows come from a second statement; both then read one snapshot.
        await using var transaction = maxCount > 1 ? BeginSnapshotRead(c) : null;
        StoredRow own;
        long reached;
        await using (var command = Command(c, transaction,
            """
            SELECT r.stat_value, r.hidden, p.display_name, p.country, r.reached_ticks,
                (SELECT SUM(n.players) FROM leaderboard_counts n WHERE n.board = r.board AND n.stat_value > r.stat_value),
                (SELECT COUNT(*) FROM leaderboard_rows q WHERE q.board = r.board AND q.hidden = 0 AND q.stat_value = r.stat_value
                    AND (q.reached_ticks, q.player_id) < (r.reached_ticks, r.player_id))
            FROM leaderboard_rows r JOIN players p ON p.player_id = r.player_id
            WHERE r.board = @b AND r.player_id = @p
            """, ("@b", board), ("@p", playerId)))
        await using (var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false))
        {
            if (!await reader.ReadAsync(ct).ConfigureAwait(false) || Long(reader.GetValue(1)) != 0)
                return (IReadOnlyList<StoredRow>)Array.Empty<StoredRow>();
            reached = Long(reader.GetValue(4));
            var above = reader.IsDBNull(5) ? 0 : Long(reader.GetValue(5));
            var position = (int)(above + Long(reader.GetValue(6)));
            own = new StoredRow(position, playerId, NullableString(reader, 2), NullableString(reader, 3), (int)Long(reader.GetValue(0)));
        }
        if (transaction is null)
            return [own];
        var ahead = Math.Min(own.Position, (maxCount - 1) / 2);
        var rows = await NeighboursAsync(c, transaction, board, own, reached, ahead, maxCount - 1 - ahead, ct).ConfigureAwait(false);
        await transaction.CommitAsync(ct).ConfigureAwait(false);
        return rows;
    }, ct);

    // The rows next to a player, read from the player's own key outward instead of counting off everyone ahead:
    // each part is one short range of the rank index. Parts 0 and 1 run towards the top (nearest first), 2 and 3
    // away from it; within one direction every row of the first part is nearer than any row of the second.
    private const string Neighbours =
        """
        SELECT * FROM (SELECT 0 AS part, s.player_id, s.stat_value, p.display_name, p.country
            FROM leaderboard_rows s JOIN players p ON p.player_id = s.player_id
            WHERE s.board = @b AND s.hidden = 0 AND s.stat_value = @v AND (s.reached_ticks, s.player_id) < (@t, @p)
            ORDER BY s.reached_ticks DESC, s.player_id DESC LIMIT @ahead) AS same_ahead
        UNION ALL
        SELECT * FROM (SELECT 1 AS part, s.player_id, s.stat_value, p.display_name, p.country
            FROM leaderboard_rows s JOIN players p ON p.player_id = s.player_id
            WHERE s.board = @b AND s.hidden = 0 AND s.stat_value > @v
            ORDER BY s.stat_value ASC, s.reached_ticks DESC, s.player_id DESC LIMIT @ahead) AS higher
        UNION ALL
        SELECT * FROM (SELECT 2 AS part, s.player_id, s.stat_value, p.display_name, p.country
            FROM leaderboard_rows s JOIN players p ON p.player_id = s.player_id
            WHERE s.board = @b AND s.hidden = 0 AND s.stat_value = @v AND (s.reached_ticks, s.player_id) > (@t, @p)
            ORDER BY s.reached_ticks ASC, s.player_id ASC LIMIT @behind) AS same_behind
        UNION ALL
        SELECT * FROM (SELECT 3 AS part, s.player_id, s.stat_value, p.display_name, p.country
            FROM leaderboard_rows s JOIN players p ON p.player_id = s.player_id
            WHERE s.board = @b AND s.hidden = 0 AND s.stat_value < @v
            ORDER BY s.stat_value DESC, s.reached_ticks ASC, s.player_id ASC LIMIT @behind) AS below
        """;

    private static async Task<IReadOnlyList<StoredRow>> NeighboursAsync(DbConnection c, DbTransaction t, string board, StoredRow own, long reached, int ahead, int behind, CancellationToken ct)
    {
        var parts = new List<StoredRow>[] { new(), new(), new(), new() };
        await using (var command = Command(c, t, Neighbours, ("@b", board), ("@v", (long)own.Value), ("@t", reached), ("@p", own.PlayerId),
            ("@ahead", (long)ahead), ("@behind", (long)behind)))
        await using (var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false))
        {
            while (await reader.ReadAsync(ct).ConfigureAwait(false))
                parts[(int)Long(reader.GetValue(0))].Add(new StoredRow(0, reader.GetString(1), NullableString(reader, 3), NullableString(reader, 4), (int)Long(reader.GetValue(2))));
        }
        var before = parts[0].Concat(parts[1]).Take(ahead).Reverse().ToList();
        var after = parts[2].Concat(parts[3]).Take(behind);
        var first = own.Position - before.Count;
        return before.Append(own).Concat(after).Select((r, i) => r with { Position = first + i }).ToList();
    }

    // ---- title data ----

    public Task<IReadOnlyDictionary<string, string>> GetTitleDataAsync(IReadOnlyCollection<string>? keys, CancellationToken ct = default) => ReadAsync(async c =>
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        await using var command = Command(c, null, "SELECT data_key, data_value FROM title_data");
        await using var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false);
        while (await reader.ReadAsync(ct).ConfigureAwait(false))
        {
            var key = reader.GetString(0);
            if (keys is null || keys.Contains(key))
                result[key] = reader.GetString(1);
        }
        return (IReadOnlyDictionary<string, string>)result;
    }, ct);

    public Task SetTitleDataAsync(string key, string? value, CancellationToken ct = default) => WriteAsync((c, t) => value is null
        ? ExecuteAsync(c, t, "DELETE FROM title_data WHERE data_key = @k", ct, ("@k", key))
        : ExecuteAsync(c, t,
            "INSERT INTO title_data (data_key, data_value) VALUES (@k, @v) ON CONFLICT (data_key) DO UPDATE SET data_value = excluded.data_value", ct,
            ("@k", key), ("@v", value)), ct);

    // ---- administration ----

    public Task<bool> SetBannedAsync(string playerId, bool banned, CancellationToken ct = default) => WriteAsync(async (c, t) =>
    {
        var flag = banned ? 1 : 0;
        if (await LockPlayerAsync(c, t, playerId, ct).ConfigureAwait(false) == PlayerState.Missing)
            return false;
        await ExecuteAsync(c, t, "UPDATE players SET banned = @f WHERE player_id = @p", ct, ("@f", flag), ("@p", playerId)).ConfigureAwait(false);
        // Rows before counts, as every writer does, so a rebuild of the counts never waits in a circle with us.
        var rows = await RowsOfPlayerAsync(c, t, playerId, null, ct).ConfigureAwait(false);
        await ExecuteAsync(c, t, "UPDATE leaderboard_rows SET hidden = @f WHERE player_id = @p", ct, ("@f", flag), ("@p", playerId)).ConfigureAwait(false);
        foreach (var group in rows.Where(r => r.Hidden != banned).GroupBy(r => r.Board))
            await AdjustCountsAsync(c, t, group.Key, playerId, group.Select(r => (r.Value, banned ? -1 : +1)), ct).ConfigureAwait(false);
        if (banned)
            await ExecuteAsync(c, t, "DELETE FROM sessions WHERE player_id = @p", ct, ("@p", playerId)).ConfigureAwait(false);
        return true;
    }, ct);

    public Task<IReadOnlyList<PlayerRecord>> FindPlayersByNameKeyAsync(string nameKey, CancellationToken ct = default) => ReadAsync(async c =>
    {
        var result = new List<PlayerRecord>();
        await using var command = Command(c, null,
            "SELECT player_id, display_name, country, banned, created_ticks FROM players WHERE name_key = @k", ("@k", nameKey));
        await using var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false);
        while (await reader.ReadAsync(ct).ConfigureAwait(false))
            result.Add(ReadPlayer(reader));
        return (IReadOnlyList<PlayerRecord>)result;
    }, ct);

    public Task<IReadOnlyList<string>> GetIdentifiersAsync(string playerId, CancellationToken ct = default) => ReadAsync(async c =>
    {
        var result = new List<string>();
        await using var command = Command(c, null, "SELECT identifier FROM identifiers WHERE player_id = @p ORDER BY identifier", ("@p", playerId));
        await using var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false);
        while (await reader.ReadAsync(ct).ConfigureAwait(false))
            result.Add(reader.GetString(0));
        return (IReadOnlyList<string>)result;
    }, ct);

    public async Task<bool> DeletePlayerAsync(string playerId, CancellationToken ct = default)
    {
        var deleted = await WriteAsync(async (c, t) =>
        {
            if (await LockPlayerAsync(c, t, playerId, ct).ConfigureAwait(false) == PlayerState.Missing)
                return false;
            await BeginEraseAsync(c, t, ct).ConfigureAwait(false);
            var rows = await RowsOfPlayerAsync(c, t, playerId, null, ct).ConfigureAwait(false);
            // The keys cascade from the player; the child tables go first all the same, rows before counts.
            foreach (var table in new[] { "sessions", "identifiers", "player_data", "leaderboard_rows" })
                await ExecuteAsync(c, t, "DELETE FROM " + table + " WHERE player_id = @p", ct, ("@p", playerId)).ConfigureAwait(false);
            await ExecuteAsync(c, t, "DELETE FROM players WHERE player_id = @p", ct, ("@p", playerId)).ConfigureAwait(false);
            foreach (var group in rows.Where(r => !r.Hidden).GroupBy(r => r.Board))
                await AdjustCountsAsync(c, t, group.Key, playerId, group.Select(r => (r.Value, -1)), ct).ConfigureAwait(false);
            await EndEraseAsync(c, t, ct).ConfigureAwait(false);
            return true;
        }, ct).ConfigureAwait(false);
        if (deleted)
            await AfterEraseAsync(ct).ConfigureAwait(false);
        return deleted;
    }

    /// <summary>Around an erasure inside its transaction (SQLite overwrites what it deletes).</summary>
    protected virtual Task BeginEraseAsync(DbConnection c, DbTransaction t, CancellationToken ct) => Task.CompletedTask;

    protected virtual Task EndEraseAsync(DbConnection c, DbTransaction t, CancellationToken ct) => Task.CompletedTask;

    /// <summary>After an erasure committed (SQLite empties its log, which still holds the old pages).</summary>
    protected virtual Task AfterEraseAsync(CancellationToken ct) => Task.CompletedTask;

    public Task<bool> RemoveStatisticAsync(string board, string playerId, CancellationToken ct = default) => WriteAsync(async (c, t) =>
    {
        if (await LockPlayerAsync(c, t, playerId, ct).ConfigureAwait(false) == PlayerState.Missing)
            return false;
        var rows = await RowsOfPlayerAsync(c, t, playerId, board, ct).ConfigureAwait(false);
        var removed = await ExecuteAsync(c, t, "DELETE FROM leaderboard_rows WHERE board = @b AND player_id = @p", ct, ("@b", board), ("@p", playerId)).ConfigureAwait(false) > 0;
        await AdjustCountsAsync(c, t, board, playerId, rows.Where(r => !r.Hidden).Select(r => (r.Value, -1)), ct).ConfigureAwait(false);
        return removed;
    }, ct);

    /// <summary>Shuts out the board's writers while the counts are rebuilt (SQLite's writer is alone anyway).</summary>
    protected virtual Task LockBoardsAsync(DbConnection c, DbTransaction t, CancellationToken ct) => Task.CompletedTask;

    public Task<int> RebuildCountsAsync(CancellationToken ct = default) => WriteAsync(async (c, t) =>
    {
        await LockBoardsAsync(c, t, ct).ConfigureAwait(false);
        await ExecuteAsync(c, t, "DELETE FROM leaderboard_counts", ct).ConfigureAwait(false);
        return await ExecuteAsync(c, t,
            """
            INSERT INTO leaderboard_counts (board, stat_value, shard, players)
            SELECT board, stat_value, 0, COUNT(*) FROM leaderboard_rows WHERE hidden = 0 GROUP BY board, stat_value
            """, ct).ConfigureAwait(false);
    }, ct);

    public Task<int> PruneSessionsAsync(DateTime nowUtc, CancellationToken ct = default) => WriteAsync((c, t) =>
        ExecuteAsync(c, t, "DELETE FROM sessions WHERE expires_ticks <= @n", ct, ("@n", nowUtc.Ticks)), ct);
}
