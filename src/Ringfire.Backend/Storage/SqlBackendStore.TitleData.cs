/*
 * Keeps game-wide data as one row per key, written or removed a key at a time and read back as a
 * dictionary.
 */
namespace Ringfire.Backend.Storage;

// Game-wide title data.
public abstract partial class SqlBackendStore
{
    public Task<IReadOnlyDictionary<string, string>> GetTitleDataAsync(IReadOnlyCollection<string>? keys, CancellationToken ct = default) => ReadAsync(async c =>
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        await using var command = Command(c, null, "SELECT data_key, data_value FROM title_data");
        await using var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false);
        while (await reader.ReadAsync(ct).ConfigureAwait(false))
        {
            // The query reads the whole table and the filter runs here: null keys keeps every row,
            // an empty collection keeps none, and a requested key without a row is simply absent.
            var key = reader.GetString(0);
            if (keys is null || keys.Contains(key))
                result[key] = reader.GetString(1);
        }
        return (IReadOnlyDictionary<string, string>)result;
    }, ct);

    /// <summary>
    /// A null value deletes the key, so null is never stored; otherwise the upsert lets a second
    /// write to a key replace the first instead of clashing.
    /// </summary>
    public Task SetTitleDataAsync(string key, string? value, CancellationToken ct = default) => WriteAsync((c, t) => value is null
        ? ExecuteAsync(c, t, "DELETE FROM title_data WHERE data_key = @k", ct, ("@k", key))
        : ExecuteAsync(c, t,
            "INSERT INTO title_data (data_key, data_value) VALUES (@k, @v) ON CONFLICT (data_key) DO UPDATE SET data_value = excluded.data_value", ct,
            ("@k", key), ("@v", value)), ct);
}
