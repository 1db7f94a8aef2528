using System.Data.Common;

namespace Ringfire.Backend.Storage;

/// <summary>
/// The store over ADO.NET, shared by SQLite and PostgreSQL: the statements are the same, the subclasses give
/// the connection, the transaction kind and how each database reports a unique-key clash. Every value goes in
/// as a parameter.
/// </summary>
public abstract partial class SqlBackendStore : IBackendStore
{
    private protected const int ConflictRetries = 8;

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

    private protected static void Record(string kind, long started) =>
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
}
