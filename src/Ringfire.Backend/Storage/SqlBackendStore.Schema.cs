using System.Data.Common;

namespace Ringfire.Backend.Storage;

// The schema: bringing it forward step by step, and its version for the health check.
public abstract partial class SqlBackendStore
{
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
}
