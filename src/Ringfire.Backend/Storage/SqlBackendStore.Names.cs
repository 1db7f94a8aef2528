/*
 * Stores a player's display name beside the key it is matched by, and finds players by that key.
 * Setting a name is one write transaction: the player's state is checked first, then who holds the
 * key, and only then is the row updated. Finding is a plain read.
 */
namespace Ringfire.Backend.Storage;

// Display names: setting one, and finding players by one.
public abstract partial class SqlBackendStore
{
    public async Task<NameOutcome> SetDisplayNameAsync(string playerId, string displayName, string nameKey, CancellationToken ct = default)
    {
        try
        {
            // After a retryable conflict this body runs again from the top, so its effects must
            // stay inside the transaction.
            return await WriteAsync(async (c, t) =>
            {
                switch (await LockPlayerAsync(c, t, playerId, ct).ConfigureAwait(false))
                {
                    case PlayerState.Missing:
                        return NameOutcome.PlayerGone;
                    case PlayerState.Banned:
                        return NameOutcome.Banned;
                }
                // A holder equal to playerId passes: if p1 holds key "ann", p1 may restyle the
                // name under it, while p2 gets Taken.
                var holder = await ScalarAsync(c, t, "SELECT player_id FROM players WHERE name_key = @k", ct, ("@k", nameKey)).ConfigureAwait(false);
                if (holder is string other && other != playerId)
                    return NameOutcome.Taken;
                await ExecuteAsync(c, t, "UPDATE players SET display_name = @n, name_key = @k, rename_required = 0 WHERE player_id = @p", ct,
                    ("@n", displayName), ("@k", nameKey), ("@p", playerId)).ConfigureAwait(false);
                return NameOutcome.Set;
            }, ct).ConfigureAwait(false);
        }
        catch (Exception e) when (IsUniqueViolation(e))
        {
            // Another writer may claim the key between the lookup and the update; the unique-key
            // clash then gives the lookup's answer.
            return NameOutcome.Taken;
        }
    }

    public Task<IReadOnlyList<PlayerRecord>> FindPlayersByNameKeyAsync(string nameKey, CancellationToken ct = default) => ReadAsync(async c =>
    {
        var result = new List<PlayerRecord>();
        await using var command = Command(c, null,
            "SELECT player_id, display_name, country, banned, created_ticks FROM players WHERE name_key = @k", ("@k", nameKey));
        await using var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false);
        while (await reader.ReadAsync(ct).ConfigureAwait(false))
            result.Add(ReadPlayer(reader));
        return (IReadOnlyList<PlayerRecord>)result;
    }, ct);
}
