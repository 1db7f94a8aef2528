using System.Data;
using System.Data.Common;
using Npgsql;

namespace Ringfire.Backend.Storage;

/// <summary>
/// The shared store for servers that outgrow one machine: PostgreSQL, or a PostgreSQL-compatible distributed
/// database (the statements avoid anything those lack; serialisation clashes are retried).
/// </summary>
public sealed class PostgresBackendStore : SqlBackendStore
{
    private readonly NpgsqlDataSource _source;

    /// <summary>Connections per server when the connection string names no pool size. Three servers and a few
    /// verifiers then stay under PostgreSQL's default of 100 connections, where the driver's own default of 100 a
    /// server would not; and under load a smaller pool costs the database less per request and shortens the tail.</summary>
    public const int DEFAULT_POOL_SIZE = 30;

    public PostgresBackendStore(string connectionString)
    {
        var builder = Settings(connectionString);
        _source = NpgsqlDataSource.Create(builder);
        // With multiplexing, commands outside a transaction share physical connections, so a lock held by a session
        // needs a connection of its own.
        _session = builder.Multiplexing
            ? NpgsqlDataSource.Create(new NpgsqlConnectionStringBuilder(builder.ConnectionString) { Multiplexing = false, MaxPoolSize = 2 })
            : _source;
    }

    /// <summary>The operator's connection string with the store's defaults for what it leaves out.</summary>
    internal static NpgsqlConnectionStringBuilder Settings(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        var given = new DbConnectionStringBuilder { ConnectionString = connectionString };
        bool Given(params string[] names) => names.Any(given.ContainsKey);
        // The same few statements run on every request, and planning them costs more than running them (a rank
        // read plans in about 0.3 ms and runs in 0.1): let each pooled connection keep them prepared, unless the
        // operator chose otherwise. The store never changes session state, so handing a connection back needs no reset.
        if (!Given("Max Auto Prepare", "MaxAutoPrepare"))
            builder.MaxAutoPrepare = 32;
        if (!Given("No Reset On Close", "NoResetOnClose"))
            builder.NoResetOnClose = true;
        if (!Given("Maximum Pool Size", "MaxPoolSize"))
            builder.MaxPoolSize = DEFAULT_POOL_SIZE;
        return builder;
    }

    private readonly NpgsqlDataSource _session;

    public override string Kind => "postgres";

    protected override string ForUpdate => " FOR UPDATE";

    protected override string SkipLocked => " FOR UPDATE SKIP LOCKED";

    // Servers starting together on a fresh database would otherwise create the same tables at once, and the
    // loser fails on the catalogue's unique keys instead of waiting. The key is per schema.
    protected override async Task<IAsyncDisposable?> LockMigrationsAsync(DbConnection connection, CancellationToken ct)
    {
        var session = await _session.OpenConnectionAsync(ct).ConfigureAwait(false);
        try
        {
            await ExecuteAsync(session, null, "SELECT pg_advisory_lock(hashtext('ringfire schema ' || current_schema()))", ct).ConfigureAwait(false);
        }
        catch
        {
            await session.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        return new MigrationLock(session);
    }

    private sealed class MigrationLock(DbConnection session) : IAsyncDisposable
    {
        public async ValueTask DisposeAsync()
        {
            await using (session)
                await ExecuteAsync(session, null, "SELECT pg_advisory_unlock(hashtext('ringfire schema ' || current_schema()))", CancellationToken.None).ConfigureAwait(false);
        }
    }

    // Writers hold their row lock on the rows table until they commit, so this waits for them and holds off new ones.
    protected override Task LockBoardsAsync(DbConnection c, DbTransaction t, CancellationToken ct) =>
        ExecuteAsync(c, t, "LOCK TABLE leaderboard_rows IN SHARE MODE", ct);

    protected override async Task<DbConnection> OpenAsync(CancellationToken ct) =>
        await _source.OpenConnectionAsync(ct).ConfigureAwait(false);

    protected override DbTransaction BeginWrite(DbConnection connection) =>
        ((NpgsqlConnection)connection).BeginTransaction(IsolationLevel.ReadCommitted);

    protected override DbTransaction BeginSnapshotRead(DbConnection connection) =>
        ((NpgsqlConnection)connection).BeginTransaction(IsolationLevel.RepeatableRead);

    protected override bool IsUniqueViolation(Exception e) =>
        e is PostgresException { SqlState: PostgresErrorCodes.UniqueViolation };

    protected override bool IsRetryableConflict(Exception e) =>
        e is PostgresException { SqlState: PostgresErrorCodes.SerializationFailure or PostgresErrorCodes.DeadlockDetected };

    public override async ValueTask DisposeAsync()
    {
        await _source.DisposeAsync().ConfigureAwait(false);
        if (_session != _source)
            await _session.DisposeAsync().ConfigureAwait(false);
    }

    // ---- the writes every player makes, each in one round trip ----
    //
    // A sign-in, a profile save and a score post are what the servers send most, and the time they spend waiting
    // on the database is mostly round trips. Each one below goes as one statement or one batch, without BEGIN and
    // COMMIT of its own: a batch runs in one implicit transaction (any failure rolls all of it back), and a single
    // statement is atomic anyway. What the shared forms guarantee still holds, because the player's row is locked
    // first in the same way. Where the work reads other rows of the player, the lock is a statement of its own ahead
    // of the work: under read committed each statement of a batch takes a new snapshot, so the work sees every write
    // committed before the lock was granted. Inside one statement a row lock would not help there, as the rest of the
    // statement keeps reading the snapshot from before the wait.

    private const string LockPlayer = "SELECT banned FROM players WHERE player_id = @p FOR UPDATE";

    private static PlayerState StateOf(object? banned) =>
        banned is null or DBNull ? PlayerState.Missing : Convert.ToInt64(banned, System.Globalization.CultureInfo.InvariantCulture) != 0 ? PlayerState.Banned : PlayerState.Active;

    private async Task<T> OneTripAsync<T>(Func<NpgsqlConnection, Task<T>> body, CancellationToken ct)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            for (var attempt = 1; ; attempt++)
            {
                await using var connection = await _source.OpenConnectionAsync(ct).ConfigureAwait(false);
                try
                {
                    return await body(connection).ConfigureAwait(false);
                }
                catch (Exception e) when (IsRetryableConflict(e) && attempt < ConflictRetries)
                {
                    // Rolled back as a whole; go again.
                }
            }
        }
        finally
        {
            Record("write", started);
        }
    }

    private static NpgsqlBatchCommand BatchCommand(string sql, params (string Name, object? Value)[] parameters)
    {
        var command = new NpgsqlBatchCommand(sql);
        foreach (var (name, value) in parameters)
            command.Parameters.Add(new NpgsqlParameter(name, value ?? DBNull.Value));
        return command;
    }

    /// <summary>The player's lock, then <paramref name="sql"/>, in one round trip and one transaction.</summary>
    private static NpgsqlBatch LockedBatch(NpgsqlConnection c, string playerId, string sql, params (string Name, object? Value)[] parameters) =>
        new(c) { BatchCommands = { BatchCommand(LockPlayer, ("@p", playerId)), BatchCommand(sql, parameters) } };

    // The session row goes in only beside an active player, whose row the same statement locks: a ban or an
    // erasure that got there first is seen (the lock hands over the row as the ban left it), one that comes later
    // waits for this and then ends the session.
    public override Task<PlayerState> CreateSessionAsync(string tokenHash, string playerId, DateTime expiresUtc, CancellationToken ct = default) => OneTripAsync(async c =>
    {
        await using var command = new NpgsqlCommand(
            """
            WITH player AS (SELECT banned FROM players WHERE player_id = @p FOR UPDATE),
            opened AS (
                INSERT INTO sessions (token_hash, player_id, expires_ticks)
                SELECT @h, @p, @e FROM player WHERE banned = 0)
            SELECT banned FROM player
            """, c);
        command.Parameters.Add(new NpgsqlParameter("@h", tokenHash));
        command.Parameters.Add(new NpgsqlParameter("@p", playerId));
        command.Parameters.Add(new NpgsqlParameter("@e", expiresUtc.Ticks));
        return StateOf(await command.ExecuteScalarAsync(ct).ConfigureAwait(false));
    }, ct);

    // The row and its counts in one statement after the lock. The old row is read from the statement's snapshot,
    // which the row's own update in the same statement does not change; the counts move as in the shared form
    // (out of the old value, into the new one, in value order) and only when the row was written.
    private const string PostScore =
        """
        WITH old AS (
            SELECT stat_value, hidden FROM leaderboard_rows WHERE board = @b AND player_id = @p),
        written AS (
            INSERT INTO leaderboard_rows (board, player_id, stat_value, reached_ticks, hidden)
            SELECT @b, @p, @v, @t, 0 FROM players WHERE player_id = @p AND banned = 0
            ON CONFLICT (board, player_id) DO UPDATE SET
                reached_ticks = CASE WHEN leaderboard_rows.stat_value = excluded.stat_value THEN leaderboard_rows.reached_ticks ELSE excluded.reached_ticks END,
                stat_value = excluded.stat_value,
                hidden = 0
            RETURNING 1),
        changes (stat_value, delta) AS (
            SELECT stat_value, -1 FROM old WHERE hidden = 0 AND stat_value <> @v
            UNION ALL
            SELECT @v, 1 WHERE NOT EXISTS (SELECT 1 FROM old WHERE hidden = 0 AND stat_value = @v))
        INSERT INTO leaderboard_counts (board, stat_value, shard, players)
        SELECT @b, stat_value, @s, delta FROM changes WHERE EXISTS (SELECT 1 FROM written) ORDER BY stat_value
        ON CONFLICT (board, stat_value, shard) DO UPDATE SET players = leaderboard_counts.players + excluded.players
        """;

    public override Task<PlayerState> SetStatisticAsync(string board, string playerId, int value, DateTime nowUtc, CancellationToken ct = default) => OneTripAsync(async c =>
    {
        await using var batch = LockedBatch(c, playerId, PostScore,
            ("@b", board), ("@p", playerId), ("@v", value), ("@t", nowUtc.Ticks), ("@s", ShardOf(playerId)));
        await using var reader = await batch.ExecuteReaderAsync(ct).ConfigureAwait(false);
        var state = await reader.ReadAsync(ct).ConfigureAwait(false) ? StateOf(reader.GetValue(0)) : PlayerState.Missing;
        while (await reader.NextResultAsync(ct).ConfigureAwait(false))
        {
        }
        return state;
    }, ct);

    // The sizes after the update are summed in the statement itself (the entries sent, and the stored ones they do
    // not replace), and the entries go in only when the totals fit; the lock ahead makes two updates of one player
    // check in turn. The entries travel as arrays, so any number of them is one statement of one shape.
    private const string SaveData =
        """
        WITH incoming (data_key, data_value, value_bytes) AS (
            SELECT * FROM unnest(@keys::text[], @values::text[], @sizes::bigint[])),
        totals AS (
            SELECT COUNT(*) AS entries, COALESCE(SUM(value_bytes), 0) AS bytes FROM (
                SELECT value_bytes FROM incoming
                UNION ALL
                SELECT d.value_bytes FROM player_data d
                WHERE d.player_id = @p AND NOT EXISTS (SELECT 1 FROM incoming i WHERE i.data_key = d.data_key)) AS kept),
        written AS (
            INSERT INTO player_data (player_id, data_key, data_value, value_bytes)
            SELECT @p, data_key, data_value, value_bytes FROM incoming
            WHERE EXISTS (SELECT 1 FROM players WHERE player_id = @p AND banned = 0)
                AND (SELECT entries <= @maxKeys AND bytes <= @maxBytes FROM totals)
            ON CONFLICT (player_id, data_key) DO UPDATE SET data_value = excluded.data_value, value_bytes = excluded.value_bytes)
        SELECT entries, bytes FROM totals
        """;

    public override Task<DataUpdateOutcome> UpdatePlayerDataAsync(string playerId, IReadOnlyDictionary<string, string> data, DataLimits limits, CancellationToken ct = default) => OneTripAsync(async c =>
    {
        var keys = new string[data.Count];
        var values = new string[data.Count];
        var sizes = new long[data.Count];
        var i = 0;
        foreach (var (key, value) in data)
        {
            keys[i] = key;
            values[i] = value;
            sizes[i++] = System.Text.Encoding.UTF8.GetByteCount(value);
        }
        await using var batch = LockedBatch(c, playerId, SaveData,
            ("@p", playerId), ("@keys", keys), ("@values", values), ("@sizes", sizes), ("@maxKeys", (long)limits.MaxKeys), ("@maxBytes", limits.MaxPlayerBytes));
        await using var reader = await batch.ExecuteReaderAsync(ct).ConfigureAwait(false);
        var state = await reader.ReadAsync(ct).ConfigureAwait(false) ? StateOf(reader.GetValue(0)) : PlayerState.Missing;
        await reader.NextResultAsync(ct).ConfigureAwait(false);
        await reader.ReadAsync(ct).ConfigureAwait(false);
        var (entries, bytes) = (reader.GetInt64(0), reader.GetInt64(1));
        while (await reader.NextResultAsync(ct).ConfigureAwait(false))
        {
        }
        return state switch
        {
            PlayerState.Missing => DataUpdateOutcome.NoSuchPlayer,
            PlayerState.Banned => DataUpdateOutcome.Banned,
            _ when entries > limits.MaxKeys => DataUpdateOutcome.TooManyKeys,
            _ when bytes > limits.MaxPlayerBytes => DataUpdateOutcome.PlayerTooLarge,
            _ => DataUpdateOutcome.Stored,
        };
    }, ct);
}
