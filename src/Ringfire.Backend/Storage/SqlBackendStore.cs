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

    private async Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> body, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct).ConfigureAwait(false);
        return await body(connection).ConfigureAwait(false);
    }

    private async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> body, CancellationToken ct)
    {
        for (var attempt = 1; ; attempt++)
        {
            using var gate = await EnterWriteAsync(ct).ConfigureAwait(false);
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

    public async Task MigrateAsync(CancellationToken ct = default)
    {
        using (await EnterWriteAsync(ct).ConfigureAwait(false))
        {
            await using var connection = await OpenAsync(ct).ConfigureAwait(false);
            await ExecuteAsync(connection, null,
                "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL PRIMARY KEY, description TEXT NOT NULL, applied_ticks BIGINT NOT NULL)",
                ct).ConfigureAwait(false);
        }

        foreach (var step in Migrations.Steps)
        {
            if (await GetSchemaVersionAsync(ct).ConfigureAwait(false) >= step.Version)
                continue;
            using var gate = await EnterWriteAsync(ct).ConfigureAwait(false);
            await using var connection = await OpenAsync(ct).ConfigureAwait(false);
            await using var transaction = BeginWrite(connection);
            try
            {
                // The version row first: a second server migrating at the same time waits on it and then fails
                // cleanly on the key instead of running the step twice.
                await ExecuteAsync(connection, transaction,
                    "INSERT INTO schema_version (version, description, applied_ticks) VALUES (@v, @d, @t)", ct,
                    ("@v", step.Version), ("@d", step.Description), ("@t", DateTime.UtcNow.Ticks)).ConfigureAwait(false);
                foreach (var statement in step.Statements)
                    await ExecuteAsync(connection, transaction, statement, ct).ConfigureAwait(false);
                await transaction.CommitAsync(ct).ConfigureAwait(false);
            }
            catch (Exception e) when (IsUniqueViolation(e) || IsRetryableConflict(e))
            {
                await SafeRollbackAsync(transaction).ConfigureAwait(false);
                if (await GetSchemaVersionAsync(ct).ConfigureAwait(false) < step.Version)
                    throw;
            }
            catch
            {
                await SafeRollbackAsync(transaction).ConfigureAwait(false);
                throw;
            }
        }
    }

    public Task<int> GetSchemaVersionAsync(CancellationToken ct = default) => ReadAsync(async c =>
    {
        var value = await ScalarAsync(c, null, "SELECT MAX(version) FROM schema_version", ct).ConfigureAwait(false);
        return value is null ? 0 : (int)Long(value);
    }, ct);

    public Task<bool> PingAsync(CancellationToken ct = default) => ReadAsync(async c =>
        await ScalarAsync(c, null, "SELECT 1", ct).ConfigureAwait(false) is not null, ct);

    // ---- accounts and sessions ----

    public Task<IdentifierRecord?> FindIdentifierAsync(string identifier, CancellationToken ct = default) => ReadAsync(async c =>
    {
        await using var command = Command(c, null,
            "SELECT p.player_id, p.secret_hash, p.banned FROM identifiers i JOIN players p ON p.player_id = i.player_id WHERE i.identifier = @id",
            ("@id", identifier));
        await using var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false);
        if (!await reader.ReadAsync(ct).ConfigureAwait(false))
            return null;
        return new IdentifierRecord(reader.GetString(0), reader.GetString(1), Long(reader.GetValue(2)) != 0);
    }, ct);

    public async Task<bool> CreatePlayerAsync(string playerId, string secretHash, string identifier, string? country, DateTime nowUtc, CancellationToken ct = default)
    {
        try
        {
            return await WriteAsync(async (c, t) =>
            {
                var held = await ScalarAsync(c, t, "SELECT player_id FROM identifiers WHERE identifier = @id", ct, ("@id", identifier)).ConfigureAwait(false);
                if (held is not null)
                    return false;
                await ExecuteAsync(c, t,
                    "INSERT INTO players (player_id, secret_hash, display_name, name_key, country, banned, created_ticks) VALUES (@p, @s, NULL, NULL, @c, 0, @t)", ct,
                    ("@p", playerId), ("@s", secretHash), ("@c", country), ("@t", nowUtc.Ticks)).ConfigureAwait(false);
                await ExecuteAsync(c, t, "INSERT INTO identifiers (identifier, player_id) VALUES (@id, @p)", ct,
                    ("@id", identifier), ("@p", playerId)).ConfigureAwait(false);
                return true;
            }, ct).ConfigureAwait(false);
        }
        catch (Exception e) when (IsUniqueViolation(e))
        {
            // Another login created the same identifier between our check and our insert.
            return false;
        }
    }

    public Task SetCountryIfUnsetAsync(string playerId, string country, CancellationToken ct = default) => WriteAsync((c, t) =>
        ExecuteAsync(c, t, "UPDATE players SET country = @c WHERE player_id = @p AND country IS NULL", ct,
            ("@c", country), ("@p", playerId)), ct);

    public Task CreateSessionAsync(string tokenHash, string playerId, DateTime expiresUtc, CancellationToken ct = default) => WriteAsync((c, t) =>
        ExecuteAsync(c, t, "INSERT INTO sessions (token_hash, player_id, expires_ticks) VALUES (@h, @p, @e)", ct,
            ("@h", tokenHash), ("@p", playerId), ("@e", expiresUtc.Ticks)), ct);

    public Task<SessionRecord?> FindSessionAsync(string tokenHash, CancellationToken ct = default) => ReadAsync(async c =>
    {
        await using var command = Command(c, null, "SELECT player_id, expires_ticks FROM sessions WHERE token_hash = @h", ("@h", tokenHash));
        await using var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false);
        if (!await reader.ReadAsync(ct).ConfigureAwait(false))
            return null;
        return new SessionRecord(reader.GetString(0), new DateTime(Long(reader.GetValue(1)), DateTimeKind.Utc));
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

    public async Task<LinkOutcome> LinkIdentifierAsync(string playerId, string identifier, CancellationToken ct = default)
    {
        try
        {
            return await WriteAsync(async (c, t) =>
            {
                var held = await ScalarAsync(c, t, "SELECT player_id FROM identifiers WHERE identifier = @id", ct, ("@id", identifier)).ConfigureAwait(false);
                if (held is string owner)
                    return owner == playerId ? LinkOutcome.AlreadyThisAccount : LinkOutcome.HeldByAnotherAccount;
                await ExecuteAsync(c, t, "INSERT INTO identifiers (identifier, player_id) VALUES (@id, @p)", ct,
                    ("@id", identifier), ("@p", playerId)).ConfigureAwait(false);
                return LinkOutcome.Linked;
            }, ct).ConfigureAwait(false);
        }
        catch (Exception e) when (IsUniqueViolation(e))
        {
            var now = await ReadAsync(async c => await ScalarAsync(c, null, "SELECT player_id FROM identifiers WHERE identifier = @id", ct, ("@id", identifier)).ConfigureAwait(false), ct).ConfigureAwait(false);
            return now as string == playerId ? LinkOutcome.AlreadyThisAccount : LinkOutcome.HeldByAnotherAccount;
        }
    }

    public async Task<bool> SetDisplayNameAsync(string playerId, string displayName, string nameKey, CancellationToken ct = default)
    {
        try
        {
            return await WriteAsync(async (c, t) =>
            {
                var holder = await ScalarAsync(c, t, "SELECT player_id FROM players WHERE name_key = @k", ct, ("@k", nameKey)).ConfigureAwait(false);
                if (holder is string other && other != playerId)
                    return false;
                await ExecuteAsync(c, t, "UPDATE players SET display_name = @n, name_key = @k WHERE player_id = @p", ct,
                    ("@n", displayName), ("@k", nameKey), ("@p", playerId)).ConfigureAwait(false);
                return true;
            }, ct).ConfigureAwait(false);
        }
        catch (Exception e) when (IsUniqueViolation(e))
        {
            return false;
        }
    }

    // ---- player data ----

    public Task<IReadOnlyDictionary<string, string>> GetPlayerDataAsync(string playerId, IReadOnlyCollection<string>? keys, CancellationToken ct = default) => ReadAsync(async c =>
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        if (keys is { Count: 0 })
            return (IReadOnlyDictionary<string, string>)result;
        var sql = new StringBuilder("SELECT data_key, data_value FROM player_data WHERE player_id = @p");
        var parameters = new List<(string, object?)> { ("@p", playerId) };
        if (keys is not null)
        {
            sql.Append(" AND data_key IN (");
            var i = 0;
            foreach (var key in keys.Distinct(StringComparer.Ordinal))
            {
                if (i > 0)
                    sql.Append(", ");
                sql.Append("@k").Append(i);
                parameters.Add(("@k" + i, key));
                i++;
            }
            sql.Append(')');
        }
        await using var command = Command(c, null, sql.ToString(), parameters.ToArray());
        await using var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false);
        while (await reader.ReadAsync(ct).ConfigureAwait(false))
            result[reader.GetString(0)] = reader.GetString(1);
        return result;
    }, ct);

    public Task<DataUpdateOutcome> UpdatePlayerDataAsync(string playerId, IReadOnlyDictionary<string, string> data, DataLimits limits, CancellationToken ct = default) => WriteAsync(async (c, t) =>
    {
        // Locks the player row (where the database needs it) so two updates of one player check sizes in turn.
        var exists = await ScalarAsync(c, t, "SELECT player_id FROM players WHERE player_id = @p" + ForUpdate, ct, ("@p", playerId)).ConfigureAwait(false);
        if (exists is null)
            return DataUpdateOutcome.NoSuchPlayer;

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

        if (data.Count == 0)
            return DataUpdateOutcome.Stored;
        var sql = new StringBuilder("INSERT INTO player_data (player_id, data_key, data_value, value_bytes) VALUES ");
        var parameters = new List<(string, object?)> { ("@p", playerId) };
        var i = 0;
        foreach (var (key, value) in data)
        {
            if (i > 0)
                sql.Append(", ");
            sql.Append("(@p, @k").Append(i).Append(", @v").Append(i).Append(", @b").Append(i).Append(')');
            parameters.Add(("@k" + i, key));
            parameters.Add(("@v" + i, value));
            parameters.Add(("@b" + i, sizes[key]));
            i++;
        }
        sql.Append(" ON CONFLICT (player_id, data_key) DO UPDATE SET data_value = excluded.data_value, value_bytes = excluded.value_bytes");
        await ExecuteAsync(c, t, sql.ToString(), ct, parameters.ToArray()).ConfigureAwait(false);
        return DataUpdateOutcome.Stored;
    }, ct);

    // ---- leaderboards ----

    public Task SetStatisticAsync(string board, string playerId, int value, DateTime nowUtc, CancellationToken ct = default) => WriteAsync(async (c, t) =>
    {
        var banned = await ScalarAsync(c, t, "SELECT banned FROM players WHERE player_id = @p", ct, ("@p", playerId)).ConfigureAwait(false);
        var hidden = banned is not null && Long(banned) != 0 ? 1 : 0;
        // The time a value was reached orders ties; sending the same value again must not move the player back.
        return await ExecuteAsync(c, t,
            """
            INSERT INTO leaderboard_rows (board, player_id, stat_value, reached_ticks, hidden) VALUES (@b, @p, @v, @t, @h)
            ON CONFLICT (board, player_id) DO UPDATE SET
                reached_ticks = CASE WHEN leaderboard_rows.stat_value = excluded.stat_value THEN leaderboard_rows.reached_ticks ELSE excluded.reached_ticks END,
                stat_value = excluded.stat_value
            """, ct,
            ("@b", board), ("@p", playerId), ("@v", value), ("@t", nowUtc.Ticks), ("@h", hidden)).ConfigureAwait(false);
    }, ct);

    private const string RowsFromOffset =
        """
        SELECT s.player_id, s.stat_value, p.display_name, p.country
        FROM leaderboard_rows s JOIN players p ON p.player_id = s.player_id
        WHERE s.board = @b AND s.hidden = 0
        ORDER BY s.stat_value DESC, s.reached_ticks ASC, s.player_id ASC
        LIMIT @n OFFSET @o
        """;

    private static async Task<IReadOnlyList<StoredRow>> RowsAsync(DbConnection c, DbTransaction? t, string board, int start, int count, CancellationToken ct)
    {
        var rows = new List<StoredRow>(count);
        await using var command = Command(c, t, RowsFromOffset, ("@b", board), ("@n", (long)count), ("@o", (long)start));
        await using var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false);
        var position = start;
        while (await reader.ReadAsync(ct).ConfigureAwait(false))
            rows.Add(new StoredRow(position++, reader.GetString(0), NullableString(reader, 2), NullableString(reader, 3), (int)Long(reader.GetValue(1))));
        return rows;
    }

    public Task<IReadOnlyList<StoredRow>> GetLeaderboardAsync(string board, int startPosition, int maxCount, CancellationToken ct = default) =>
        ReadAsync(c => RowsAsync(c, null, board, startPosition, maxCount, ct), ct);

    public Task<IReadOnlyList<StoredRow>> GetLeaderboardAroundAsync(string board, string playerId, int maxCount, CancellationToken ct = default) => ReadAsync(async c =>
    {
        await using var transaction = BeginSnapshotRead(c);
        long value, reached;
        await using (var own = Command(c, transaction,
            "SELECT stat_value, reached_ticks, hidden FROM leaderboard_rows WHERE board = @b AND player_id = @p", ("@b", board), ("@p", playerId)))
        await using (var reader = await own.ExecuteReaderAsync(ct).ConfigureAwait(false))
        {
            if (!await reader.ReadAsync(ct).ConfigureAwait(false) || Long(reader.GetValue(2)) != 0)
                return (IReadOnlyList<StoredRow>)Array.Empty<StoredRow>();
            value = Long(reader.GetValue(0));
            reached = Long(reader.GetValue(1));
        }

        // Two index range counts: everyone above the value, and those on the same value who reached it first.
        var ahead = await ScalarAsync(c, transaction,
            """
            SELECT (SELECT COUNT(*) FROM leaderboard_rows WHERE board = @b AND hidden = 0 AND stat_value > @v)
                 + (SELECT COUNT(*) FROM leaderboard_rows WHERE board = @b AND hidden = 0 AND stat_value = @v
                        AND (reached_ticks < @r OR (reached_ticks = @r AND player_id < @p)))
            """, ct, ("@b", board), ("@v", value), ("@r", reached), ("@p", playerId)).ConfigureAwait(false);
        var position = (int)Long(ahead!);

        IReadOnlyList<StoredRow> rows;
        if (maxCount == 1)
        {
            string? name = null, country = null;
            await using (var info = Command(c, transaction, "SELECT display_name, country FROM players WHERE player_id = @p", ("@p", playerId)))
            await using (var reader = await info.ExecuteReaderAsync(ct).ConfigureAwait(false))
            {
                if (await reader.ReadAsync(ct).ConfigureAwait(false))
                {
                    name = NullableString(reader, 0);
                    country = NullableString(reader, 1);
                }
            }
            rows = [new StoredRow(position, playerId, name, country, (int)value)];
        }
        else
        {
            var start = Math.Max(0, position - (maxCount - 1) / 2);
            rows = await RowsAsync(c, transaction, board, start, maxCount, ct).ConfigureAwait(false);
        }
        await transaction.CommitAsync(ct).ConfigureAwait(false);
        return rows;
    }, ct);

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
        if (await ExecuteAsync(c, t, "UPDATE players SET banned = @f WHERE player_id = @p", ct, ("@f", flag), ("@p", playerId)).ConfigureAwait(false) == 0)
            return false;
        await ExecuteAsync(c, t, "UPDATE leaderboard_rows SET hidden = @f WHERE player_id = @p", ct, ("@f", flag), ("@p", playerId)).ConfigureAwait(false);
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

    public Task<bool> DeletePlayerAsync(string playerId, CancellationToken ct = default) => WriteAsync(async (c, t) =>
    {
        foreach (var table in new[] { "sessions", "identifiers", "player_data", "leaderboard_rows" })
            await ExecuteAsync(c, t, "DELETE FROM " + table + " WHERE player_id = @p", ct, ("@p", playerId)).ConfigureAwait(false);
        return await ExecuteAsync(c, t, "DELETE FROM players WHERE player_id = @p", ct, ("@p", playerId)).ConfigureAwait(false) > 0;
    }, ct);

    public Task<bool> RemoveStatisticAsync(string board, string playerId, CancellationToken ct = default) => WriteAsync(async (c, t) =>
        await ExecuteAsync(c, t, "DELETE FROM leaderboard_rows WHERE board = @b AND player_id = @p", ct, ("@b", board), ("@p", playerId)).ConfigureAwait(false) > 0, ct);

    public Task<int> PruneSessionsAsync(DateTime nowUtc, CancellationToken ct = default) => WriteAsync((c, t) =>
        ExecuteAsync(c, t, "DELETE FROM sessions WHERE expires_ticks < @n", ct, ("@n", nowUtc.Ticks)), ct);
}
