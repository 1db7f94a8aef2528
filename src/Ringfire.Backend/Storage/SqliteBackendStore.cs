using System.Data;
using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Ringfire.Backend.Storage;

/// <summary>
/// The default store: one SQLite file in write-ahead-log mode. Readers never wait for the writer. Every write
/// transaction of this process runs on one writer thread, one after another: SQLite admits one writer at a
/// time anyway, and a thread that stays on the job beats handing a lock between request threads on a busy
/// machine. Other processes, such as an admin command, meet the busy timeout.
/// </summary>
public sealed class SqliteBackendStore : SqlBackendStore
{
    private readonly string _connectionString;
    private readonly bool _fullSync;
    private readonly SemaphoreSlim _writeGate = new(1, 1);
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<SQLitePCL.sqlite3, object> _prepared = new();
    private static readonly object Prepared = new();

    /// <param name="path">The database file; made when missing.</param>
    /// <param name="fullSync">Sync the log to disk at every commit. Without it a commit survives the process
    /// being killed, but the last ones may be lost if the machine itself loses power.</param>
    public SqliteBackendStore(string path, bool fullSync = false)
    {
        Path = System.IO.Path.GetFullPath(path);
        var folder = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        _fullSync = fullSync;
        using var connection = new SqliteConnection(_connectionString);
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA journal_mode = WAL";
        command.ExecuteNonQuery();
        _writer = new Thread(WriterLoop) { IsBackground = true, Name = "sqlite writer" };
        _writer.Start();
        // Checkpoints run here, beside the writer, instead of inside whichever commit crosses the threshold.
        _checkpoints = new Timer(_ => Checkpoint(), null, CheckpointPeriod, CheckpointPeriod);
    }

    private readonly System.Collections.Concurrent.BlockingCollection<Action> _writes = new();
    private readonly Thread _writer;

    private void WriterLoop()
    {
        foreach (var write in _writes.GetConsumingEnumerable())
        {
            _writeGate.Wait();
            try
            {
                write();
            }
            finally
            {
                _writeGate.Release();
            }
        }
    }

    protected override Task<T> SerializeWriteAsync<T>(Func<Task<T>> write, CancellationToken ct)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        _writes.Add(() =>
        {
            try
            {
                // The provider's asynchronous calls finish synchronously, so this runs whole on the writer thread.
                done.SetResult(write().GetAwaiter().GetResult());
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        }, ct);
        return done.Task;
    }

    private static readonly TimeSpan CheckpointPeriod = TimeSpan.FromMilliseconds(250);
    private readonly Timer _checkpoints;
    private int _checkpointing;

    private void Checkpoint()
    {
        if (Interlocked.Exchange(ref _checkpointing, 1) == 1)
            return;
        try
        {
            using var connection = new SqliteConnection(_connectionString);
            connection.Open();
            using var command = connection.CreateCommand();
            // Passive: copies what no reader still needs and never waits for, or blocks, anyone.
            command.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
            command.ExecuteNonQuery();
        }
        catch (SqliteException)
        {
            // Busy or closing: the next round tries again, and the commit threshold stays as a backstop.
        }
        finally
        {
            Volatile.Write(ref _checkpointing, 0);
        }
    }

    public string Path { get; }

    public override string Kind => "sqlite";

    protected override async Task<DbConnection> OpenAsync(CancellationToken ct)
    {
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync(ct).ConfigureAwait(false);
        // Pooled connections keep their native handle, and with it these settings: set them once per handle.
        if (_prepared.TryGetValue(connection.Handle!, out _))
            return connection;
        _prepared.AddOrUpdate(connection.Handle!, Prepared);
        await using var command = connection.CreateCommand();
        command.CommandText = _fullSync
            ? "PRAGMA synchronous = FULL; PRAGMA busy_timeout = 10000; PRAGMA wal_autocheckpoint = 20000; PRAGMA foreign_keys = ON"
            : "PRAGMA synchronous = NORMAL; PRAGMA busy_timeout = 10000; PRAGMA wal_autocheckpoint = 20000; PRAGMA foreign_keys = ON";
        await command.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
        return connection;
    }

    // An erasure overwrites what it deletes, so the player's id, keys and name are not left in free space.
    protected override Task BeginEraseAsync(DbConnection c, DbTransaction t, CancellationToken ct) =>
        ExecuteAsync(c, t, "PRAGMA secure_delete = ON", ct);

    protected override Task EndEraseAsync(DbConnection c, DbTransaction t, CancellationToken ct) =>
        ExecuteAsync(c, t, "PRAGMA secure_delete = OFF", ct);

    // The log still holds the pages as they were before the erasure: copy it into the file and cut it to
    // nothing. A reader can keep the log alive for a moment, so this tries a few times.
    protected override Task AfterEraseAsync(CancellationToken ct) => SerializeWriteAsync(async () =>
    {
        await using var connection = await OpenAsync(ct).ConfigureAwait(false);
        for (var attempt = 0; attempt < 20; attempt++)
        {
            await using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA wal_checkpoint(TRUNCATE)";
            await using var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false);
            if (await reader.ReadAsync(ct).ConfigureAwait(false) && reader.GetInt64(0) == 0)
                return true;
            await Task.Delay(50, ct).ConfigureAwait(false);
        }
        return false;
    }, ct);

    protected override DbTransaction BeginWrite(DbConnection connection) =>
        ((SqliteConnection)connection).BeginTransaction(IsolationLevel.Serializable, deferred: false);

    protected override DbTransaction BeginSnapshotRead(DbConnection connection) =>
        ((SqliteConnection)connection).BeginTransaction(IsolationLevel.Serializable, deferred: true);

    protected override bool IsUniqueViolation(Exception e) =>
        e is SqliteException { SqliteErrorCode: 19, SqliteExtendedErrorCode: 2067 or 1555 };

    protected override async ValueTask<IDisposable?> EnterWriteAsync(CancellationToken ct)
    {
        await _writeGate.WaitAsync(ct).ConfigureAwait(false);
        return new Releaser(_writeGate);
    }

    /// <summary>Copies the live database to <paramref name="destination"/> with SQLite's online backup, which
    /// gives a consistent copy while the server keeps serving.</summary>
    public async Task BackupAsync(string destination, CancellationToken ct = default)
    {
        var full = System.IO.Path.GetFullPath(destination);
        if (string.Equals(full, Path, StringComparison.Ordinal))
            throw new ArgumentException("the backup must go to another file than the database");
        if (File.Exists(full))
            throw new IOException("the backup file exists already: " + full);
        await using var source = (SqliteConnection)await OpenAsync(ct).ConfigureAwait(false);
        await using var target = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = full, Pooling = false }.ToString());
        await target.OpenAsync(ct).ConfigureAwait(false);
        source.BackupDatabase(target);
    }

    public override async ValueTask DisposeAsync()
    {
        await _checkpoints.DisposeAsync().ConfigureAwait(false);
        _writes.CompleteAdding();
        _writer.Join();
        // Closes this file's pooled connections only; other stores in the process keep theirs.
        using (var connection = new SqliteConnection(_connectionString))
            SqliteConnection.ClearPool(connection);
        _writeGate.Dispose();
    }

    private sealed class Releaser(SemaphoreSlim gate) : IDisposable
    {
        private SemaphoreSlim? _gate = gate;

        public void Dispose() => Interlocked.Exchange(ref _gate, null)?.Release();
    }
}
