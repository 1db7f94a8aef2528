/*
 * Keeps sessions as rows keyed by token hash, with the expiry in UTC ticks. Creating one reads the
 * player's state in the same transaction and inserts only for an active player. A lookup joins the
 * player row, so it reports the ban flag as it stands now, not as it was at creation.
 */
namespace Ringfire.Backend.Storage;

// Sessions, held only as hashes of their tokens.
public abstract partial class SqlBackendStore
{
    public virtual Task<PlayerState> CreateSessionAsync(string tokenHash, string playerId, DateTime expiresUtc, CancellationToken ct = default) => WriteAsync(async (c, t) =>
    {
        var state = await LockPlayerAsync(c, t, playerId, ct).ConfigureAwait(false);
        if (state == PlayerState.Active)
        {
            await ExecuteAsync(c, t, "INSERT INTO sessions (token_hash, player_id, expires_ticks) VALUES (@h, @p, @e)", ct,
                ("@h", tokenHash), ("@p", playerId), ("@e", expiresUtc.Ticks)).ConfigureAwait(false);
        }
        return state;
    }, ct);

    public Task<SessionRecord?> FindSessionAsync(string tokenHash, CancellationToken ct = default) => ReadAsync(async c =>
    {
        await using var command = Command(c, null,
            "SELECT s.player_id, s.expires_ticks, p.banned FROM sessions s JOIN players p ON p.player_id = s.player_id WHERE s.token_hash = @h", ("@h", tokenHash));
        await using var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false);
        // Expiry is not tested here: a row past its time is still found until pruned, and carries
        // its expiry for the caller to compare.
        if (!await reader.ReadAsync(ct).ConfigureAwait(false))
            return null;
        return new SessionRecord(reader.GetString(0), new DateTime(Long(reader.GetValue(1)), DateTimeKind.Utc), Long(reader.GetValue(2)) != 0);
    }, ct);

    /// <summary>
    /// The bound is inclusive: at tick 1000, a session expiring at 1000 is deleted and one at 1001
    /// stays.
    /// </summary>
    public Task<int> PruneSessionsAsync(DateTime nowUtc, CancellationToken ct = default) => WriteAsync((c, t) =>
        ExecuteAsync(c, t, "DELETE FROM sessions WHERE expires_ticks <= @n", ct, ("@n", nowUtc.Ticks)), ct);
}
