/*
 * Turns the settings into the backend's parts: the store, the service's limits and the
 * display-name rules. The server and the admin commands both open their store here, so they read
 * --db alike; migrating it is left to the caller.
 */
using Ringfire.Backend;
using Ringfire.Backend.Storage;

namespace Ringfire.Server;

/// <summary>Opens the store and the service that the settings name.</summary>
public static class BackendHost
{
    public static IBackendStore OpenStore(ServerSettings settings)
    {
        if (settings.Db.StartsWith("sqlite:", StringComparison.Ordinal))
        {
            var file = settings.Db["sqlite:".Length..];
            if (file.Length == 0)
                throw new SettingsException("--db sqlite:<file> needs a file name");
            return new SqliteBackendStore(file, settings.SqliteFullSync);
        }
        // Only the exact word is accepted; the connection string is read separately and only on
        // this branch.
        if (settings.Db == "postgres")
            return new PostgresBackendStore(settings.ReadConnectionString());
        throw new SettingsException("--db must be sqlite:<file> or postgres");
    }

    public static BackendOptions Options(ServerSettings settings) => new()
    {
        SessionLifetime = TimeSpan.FromHours(settings.SessionHours),
        MaxKeysPerPlayer = settings.MaxKeysPerPlayer,
        MaxValueBytes = settings.MaxValueBytes,
        MaxPlayerBytes = settings.MaxPlayerBytes,
    };

    /// <summary>
    /// A null or empty file setting means the shipped word list.
    /// </summary>
    public static NameRules Names(ServerSettings settings) =>
        string.IsNullOrEmpty(settings.BadWordsFile) ? NameRules.Shipped() : NameRules.FromFile(settings.BadWordsFile);
}
