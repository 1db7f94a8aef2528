using System.Data;
using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Ringfire.Backend.Storage;

/// <summary>
/// The default store: one SQLite file in write-ahead-log mode. Readers never wait for the writer; writers of
/// this process take turns at an in-process gate, so they never spin on the file lock (other processes, such
/// as an admin command, still meet the busy timeout).
/// </summary>
public sealed class SqliteBackendStore : SqlBackendStore
{
    private readonly string _connectionString;
    private readonly bool _fullSync;
    private readonly SemaphoreSlim _writeGate = new(1, 1);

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
    }

    public string Path { get; }

    public override string Kind => "sqlite";

    protected override async Task<DbConnection> OpenAsync(CancellationToken ct)
    {
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync(ct).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        command.CommandText = _fullSync
            ? "PRAGMA synchronous = FULL; PRAGMA busy_timeout = 10000"
            : "PRAGMA synchronous = NORMAL; PRAGMA busy_timeout = 10000";
        await command.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
        return connection;
    }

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

    public override ValueTask DisposeAsync()
    {
        SqliteConnection.ClearAllPools();
        _writeGate.Dispose();
        return ValueTask.CompletedTask;
    }

    private sealed class Releaser(SemaphoreSlim gate) : IDisposable
    {
        private SemaphoreSlim? _gate = gate;

        public void Dispose() => Interlocked.Exchange(ref _gate, null)?.Release();
    }
}
