/*
 * Reads and writes a player's string entries, each stored with the UTF-8 size of its value. Reads
 * and updates are split into statements of at most KeysPerStatement entries, held together by one
 * snapshot or one write transaction. An update checks the limits against the player's entries as
 * they would stand afterwards, before it writes any of them.
 */
using System.Text;

namespace Ringfire.Backend.Storage;

// Per-player data entries.
public abstract partial class SqlBackendStore
{
    /// <summary>
    /// Null keys mean every entry, an empty collection means none. Keys without an entry are simply
    /// absent from the result, and an unknown player gives an empty one.
    /// </summary>
    public Task<IReadOnlyDictionary<string, string>> GetPlayerDataAsync(string playerId, IReadOnlyCollection<string>? keys, CancellationToken ct = default) => ReadAsync(async c =>
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        if (keys is { Count: 0 })
            return (IReadOnlyDictionary<string, string>)result;
        // Many keys go in several statements: SQLite takes a bounded number of parameters in one.
        var chunks = keys is null ? [null] : keys.Distinct(StringComparer.Ordinal).Chunk(KeysPerStatement).Select(k => (string[]?)k).ToArray();
        // One statement sees a consistent state by itself; only several need a shared snapshot.
        await using var transaction = chunks.Length > 1 ? BeginSnapshotRead(c) : null;
        foreach (var chunk in chunks)
        {
            var sql = new StringBuilder("SELECT data_key, data_value FROM player_data WHERE player_id = @p");
            var parameters = new List<(string, object?)> { ("@p", playerId) };
            if (chunk is not null)
            {
                // Only the numbered names enter the SQL text; the keys travel as parameters.
                // Numbering restarts in each chunk because each has its own command.
                sql.Append(" AND data_key IN (");
                for (var i = 0; i < chunk.Length; i++)
                {
                    if (i > 0)
                        sql.Append(", ");
                    sql.Append("@k").Append(i);
                    parameters.Add(("@k" + i, chunk[i]));
                }
                sql.Append(')');
            }
            await using var command = Command(c, transaction, sql.ToString(), parameters.ToArray());
            await using var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false);
            while (await reader.ReadAsync(ct).ConfigureAwait(false))
                result[reader.GetString(0)] = reader.GetString(1);
        }
        if (transaction is not null)
            await transaction.CommitAsync(ct).ConfigureAwait(false);
        return result;
    }, ct);

    /// <summary>
    /// Merges the given entries into the stored ones: keys not named in data keep their values. A
    /// refusal for any reason writes nothing.
    /// </summary>
    public virtual Task<DataUpdateOutcome> UpdatePlayerDataAsync(string playerId, IReadOnlyDictionary<string, string> data, DataLimits limits, CancellationToken ct = default) => WriteAsync(async (c, t) =>
    {
        // The player's lock also makes two updates of one player check sizes in turn.
        switch (await LockPlayerAsync(c, t, playerId, ct).ConfigureAwait(false))
        {
            case PlayerState.Missing:
                return DataUpdateOutcome.NoSuchPlayer;
            case PlayerState.Banned:
                return DataUpdateOutcome.Banned;
        }

        var sizes = new Dictionary<string, long>(StringComparer.Ordinal);
        await using (var command = Command(c, t, "SELECT data_key, value_bytes FROM player_data WHERE player_id = @p", ("@p", playerId)))
        await using (var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false))
        {
            while (await reader.ReadAsync(ct).ConfigureAwait(false))
                sizes[reader.GetString(0)] = Long(reader.GetValue(1));
        }
        // New sizes replace old ones, so an overwritten key counts once: stored a=10 and b=20 with
        // an update of b=5 and c=7 make 3 keys and 22 bytes. Reaching a limit exactly is allowed.
        foreach (var (key, value) in data)
            sizes[key] = Encoding.UTF8.GetByteCount(value);
        if (sizes.Count > limits.MaxKeys)
            return DataUpdateOutcome.TooManyKeys;
        if (sizes.Values.Sum() > limits.MaxPlayerBytes)
            return DataUpdateOutcome.PlayerTooLarge;

        foreach (var chunk in data.Chunk(KeysPerStatement))
        {
            // The player id is one shared parameter and each entry adds three, so 100 entries take
            // 301 parameters, against 101 for a read of as many keys.
            var sql = new StringBuilder("INSERT INTO player_data (player_id, data_key, data_value, value_bytes) VALUES ");
            var parameters = new List<(string, object?)> { ("@p", playerId) };
            for (var i = 0; i < chunk.Length; i++)
            {
                var (key, value) = chunk[i];
                if (i > 0)
                    sql.Append(", ");
                sql.Append("(@p, @k").Append(i).Append(", @v").Append(i).Append(", @b").Append(i).Append(')');
                parameters.Add(("@k" + i, key));
                parameters.Add(("@v" + i, value));
                // The next update's size check reads this number instead of the value, so the two
                // must be written together.
                parameters.Add(("@b" + i, sizes[key]));
            }
            sql.Append(" ON CONFLICT (player_id, data_key) DO UPDATE SET data_value = excluded.data_value, value_bytes = excluded.value_bytes");
            await ExecuteAsync(c, t, sql.ToString(), ct, parameters.ToArray()).ConfigureAwait(false);
        }
        return DataUpdateOutcome.Stored;
    }, ct);
}
