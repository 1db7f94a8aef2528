/*
 * Answers health questions from a cached schema version and asks the store only when that is a
 * second old. Callers first read the snapshot without a lock; those that find it stale queue on a
 * semaphore, so one query runs at a time.
 */
using System.Diagnostics;
using Ringfire.Backend.Storage;

namespace Ringfire.Server;

/// <summary>The database check behind /health, done at most once a second however often it is asked.</summary>
public sealed class HealthCheck(IBackendStore store, ILogger log)
{
    private static readonly TimeSpan Fresh = TimeSpan.FromSeconds(1);
    private readonly SemaphoreSlim _one = new(1, 1);
    private Snapshot? _last;

    private sealed record Snapshot(long At, int? Version);

    /// <summary>The schema version, or null when the database does not answer.</summary>
    public async Task<int?> SchemaVersionAsync()
    {
        if (Volatile.Read(ref _last) is { } recent && Stopwatch.GetElapsedTime(recent.At) < Fresh)
            return recent.Version;
        await _one.WaitAsync();
        try
        {
            // Looks again after the wait: the caller ahead may just have stored a fresh answer.
            if (_last is { } again && Stopwatch.GetElapsedTime(again.At) < Fresh)
                return again.Version;
            int? version;
            try
            {
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
                version = await store.GetSchemaVersionAsync(timeout.Token);
            }
            catch (Exception e)
            {
                log.LogWarning("health check failed: {Type}", e.GetType().Name);
                version = null;
            }
            // Failures are stored too, as a null version, so a dead database is not asked on each
            // request. The second counts from the end of the query.
            Volatile.Write(ref _last, new Snapshot(Stopwatch.GetTimestamp(), version));
            return version;
        }
        finally
        {
            _one.Release();
        }
    }
}
