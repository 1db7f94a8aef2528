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

    public PostgresBackendStore(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        // The same few statements run on every request, and planning them costs more than running them (a rank
        // read plans in about 0.3 ms and runs in 0.1): let each pooled connection keep them prepared, unless the
        // operator chose otherwise. The store never changes session state, so handing a connection back needs no reset.
        var given = new DbConnectionStringBuilder { ConnectionString = connectionString };
        if (!given.ContainsKey("Max Auto Prepare") && !given.ContainsKey("MaxAutoPrepare"))
            builder.MaxAutoPrepare = 32;
        if (!given.ContainsKey("No Reset On Close") && !given.ContainsKey("NoResetOnClose"))
            builder.NoResetOnClose = true;
        _source = NpgsqlDataSource.Create(builder);
    }

    public override string Kind => "postgres";

    protected override string ForUpdate => " FOR UPDATE";

    protected override string SkipLocked => " FOR UPDATE SKIP LOCKED";

    // Servers starting together on a fresh database would otherwise create the same tables at once, and the
    // loser fails on the catalogue's unique keys instead of waiting. The key is per schema.
    protected override async Task<IAsyncDisposable?> LockMigrationsAsync(DbConnection connection, CancellationToken ct)
    {
        await ExecuteAsync(connection, null, "SELECT pg_advisory_lock(hashtext('ringfire schema ' || current_schema()))", ct).ConfigureAwait(false);
        return new MigrationLock(connection);
    }

    private sealed class MigrationLock(DbConnection connection) : IAsyncDisposable
    {
        public async ValueTask DisposeAsync() =>
            await ExecuteAsync(connection, null, "SELECT pg_advisory_unlock(hashtext('ringfire schema ' || current_schema()))", CancellationToken.None).ConfigureAwait(false);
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

    public override async ValueTask DisposeAsync() => await _source.DisposeAsync().ConfigureAwait(false);
}
