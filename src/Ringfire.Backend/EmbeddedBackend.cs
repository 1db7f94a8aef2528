using Ringfire.Backend.Storage;

namespace Ringfire.Backend;

/// <summary>The backend inside the game's own process: "backend.db" in the user data folder.</summary>
public static class EmbeddedBackend
{
    public const string DATABASE_FILE = "backend.db";

    /// <summary>Opens (and if needed makes or upgrades) the database in <paramref name="dataFolder"/>.</summary>
    public static async Task<BackendService> OpenAsync(string dataFolder, BackendOptions? options = null, CancellationToken ct = default)
    {
        var store = new SqliteBackendStore(Path.Combine(dataFolder, DATABASE_FILE));
        await store.MigrateAsync(ct).ConfigureAwait(false);
        return new BackendService(store, options);
    }

    /// <summary>The same, for a boot sequence that is not asynchronous.</summary>
    public static BackendService Open(string dataFolder, BackendOptions? options = null) =>
        Task.Run(() => OpenAsync(dataFolder, options)).GetAwaiter().GetResult();
}
