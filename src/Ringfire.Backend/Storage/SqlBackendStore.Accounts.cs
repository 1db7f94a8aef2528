using System.Data.Common;

namespace Ringfire.Backend.Storage;

// Players and the identifiers that sign them in.
public abstract partial class SqlBackendStore
{
    public Task<IdentifierRecord?> FindIdentifierAsync(string identifier, string secretHash, CancellationToken ct = default) => ReadAsync(async c =>
    {
        // Several accounts may carry one identifier; the one whose secret was given comes first.
        await using var command = Command(c, null,
            """
            SELECT p.player_id, p.secret_hash, p.banned, p.display_name, p.country, p.rename_required
            FROM identifiers i JOIN players p ON p.player_id = i.player_id WHERE i.identifier = @id
            ORDER BY CASE WHEN p.secret_hash = @h THEN 0 ELSE 1 END, p.created_ticks, p.player_id LIMIT 1
            """,
            ("@id", identifier), ("@h", secretHash));
        await using var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false);
        if (!await reader.ReadAsync(ct).ConfigureAwait(false))
            return null;
        return new IdentifierRecord(reader.GetString(0), reader.GetString(1), Long(reader.GetValue(2)) != 0, NullableString(reader, 3), NullableString(reader, 4),
            Long(reader.GetValue(5)) != 0);
    }, ct);

    public Task CreatePlayerAsync(string playerId, string secretHash, string identifier, string? country, DateTime nowUtc, CancellationToken ct = default) =>
        WriteAsync(async (c, t) =>
        {
            await ExecuteAsync(c, t,
                "INSERT INTO players (player_id, secret_hash, display_name, name_key, country, banned, created_ticks) VALUES (@p, @s, NULL, NULL, @c, 0, @t)", ct,
                ("@p", playerId), ("@s", secretHash), ("@c", country), ("@t", nowUtc.Ticks)).ConfigureAwait(false);
            await ExecuteAsync(c, t, "INSERT INTO identifiers (identifier, player_id) VALUES (@id, @p)", ct,
                ("@id", identifier), ("@p", playerId)).ConfigureAwait(false);
            return 0;
        }, ct);

    /// <summary>Locks the player's row for the rest of the transaction and says whether they may still write.
    /// Every write of a player takes this first, so a ban or an erasure and the player's own requests go one
    /// after the other, and none of them lands after the player is banned or gone.</summary>
    private async Task<PlayerState> LockPlayerAsync(DbConnection c, DbTransaction t, string playerId, CancellationToken ct)
    {
        var banned = await ScalarAsync(c, t, "SELECT banned FROM players WHERE player_id = @p" + ForUpdate, ct, ("@p", playerId)).ConfigureAwait(false);
        return banned is null ? PlayerState.Missing : Long(banned) != 0 ? PlayerState.Banned : PlayerState.Active;
    }

    public Task SetCountryIfUnsetAsync(string playerId, string country, CancellationToken ct = default) => WriteAsync((c, t) =>
        ExecuteAsync(c, t, "UPDATE players SET country = @c WHERE player_id = @p AND country IS NULL", ct,
            ("@c", country), ("@p", playerId)), ct);

    public Task<PlayerRecord?> GetPlayerAsync(string playerId, CancellationToken ct = default) => ReadAsync(async c =>
    {
        await using var command = Command(c, null,
            "SELECT player_id, display_name, country, banned, created_ticks FROM players WHERE player_id = @p", ("@p", playerId));
        await using var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false);
        return await reader.ReadAsync(ct).ConfigureAwait(false) ? ReadPlayer(reader) : null;
    }, ct);

    private static PlayerRecord ReadPlayer(DbDataReader r) =>
        new(r.GetString(0), NullableString(r, 1), NullableString(r, 2), Long(r.GetValue(3)) != 0, new DateTime(Long(r.GetValue(4)), DateTimeKind.Utc));

    public Task<LinkOutcome> LinkIdentifierAsync(string playerId, string identifier, int maxIdentifiers, CancellationToken ct = default) => WriteAsync(async (c, t) =>
    {
        switch (await LockPlayerAsync(c, t, playerId, ct).ConfigureAwait(false))
        {
            case PlayerState.Missing:
                return LinkOutcome.PlayerGone;
            case PlayerState.Banned:
                return LinkOutcome.Banned;
        }
        if (await ScalarAsync(c, t, "SELECT player_id FROM identifiers WHERE identifier = @id AND player_id = @p", ct,
                ("@id", identifier), ("@p", playerId)).ConfigureAwait(false) is not null)
            return LinkOutcome.AlreadyThisAccount;
        // Linking never takes an identifier another account carries; signing in with it stays possible, since
        // the secret, not the identifier, picks the account.
        if (await ScalarAsync(c, t, "SELECT player_id FROM identifiers WHERE identifier = @id LIMIT 1", ct, ("@id", identifier)).ConfigureAwait(false) is not null)
            return LinkOutcome.HeldByAnotherAccount;
        var held = Long((await ScalarAsync(c, t, "SELECT COUNT(*) FROM identifiers WHERE player_id = @p", ct, ("@p", playerId)).ConfigureAwait(false))!);
        if (held >= maxIdentifiers)
            return LinkOutcome.TooManyIdentifiers;
        await ExecuteAsync(c, t, "INSERT INTO identifiers (identifier, player_id) VALUES (@id, @p)", ct,
            ("@id", identifier), ("@p", playerId)).ConfigureAwait(false);
        return LinkOutcome.Linked;
    }, ct);
}
