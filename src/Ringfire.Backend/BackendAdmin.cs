using Ringfire.Backend.Storage;

namespace Ringfire.Backend;

/// <summary>The operator's commands. The server's command line wraps each in an audit line.</summary>
public sealed class BackendAdmin
{
    private readonly IBackendStore _store;
    private readonly TimeProvider _time;

    public BackendAdmin(IBackendStore store, TimeProvider? time = null)
    {
        _store = store;
        _time = time ?? TimeProvider.System;
    }

    public Task<bool> BanAsync(string playerId, CancellationToken ct = default) => _store.SetBannedAsync(playerId, true, ct);

    public Task<bool> UnbanAsync(string playerId, CancellationToken ct = default) => _store.SetBannedAsync(playerId, false, ct);

    /// <summary>Sets a title value; null removes it.</summary>
    public Task SetTitleDataAsync(string key, string? value, CancellationToken ct = default) => _store.SetTitleDataAsync(key, value, ct);

    /// <summary>Players whose id is <paramref name="idOrName"/> or whose display name is the same name.</summary>
    public async Task<IReadOnlyList<(PlayerRecord Player, IReadOnlyList<string> Identifiers)>> FindAsync(string idOrName, CancellationToken ct = default)
    {
        var found = new List<PlayerRecord>();
        if (await _store.GetPlayerAsync(idOrName, ct).ConfigureAwait(false) is { } byId)
            found.Add(byId);
        if (!NameRules.HasInvisibleCharacters(idOrName))
        {
            foreach (var byName in await _store.FindPlayersByNameKeyAsync(NameRules.Key(idOrName), ct).ConfigureAwait(false))
            {
                if (found.All(p => p.PlayerId != byName.PlayerId))
                    found.Add(byName);
            }
        }
        var result = new List<(PlayerRecord, IReadOnlyList<string>)>();
        foreach (var player in found)
            result.Add((player, await _store.GetIdentifiersAsync(player.PlayerId, ct).ConfigureAwait(false)));
        return result;
    }

    /// <summary>Erases the player: account, identifiers, sessions, data and rows.</summary>
    public Task<bool> DeletePlayerAsync(string playerId, CancellationToken ct = default) => _store.DeletePlayerAsync(playerId, ct);

    public Task<bool> RemoveScoreAsync(string board, string playerId, CancellationToken ct = default) => _store.RemoveStatisticAsync(board, playerId, ct);

    /// <summary>Recounts the per-value counts that ranks are read from, from the rows themselves.</summary>
    public Task<int> RebuildCountsAsync(CancellationToken ct = default) => _store.RebuildCountsAsync(ct);

    public Task<int> PruneSessionsAsync(CancellationToken ct = default) => _store.PruneSessionsAsync(_time.GetUtcNow().UtcDateTime, ct);

    /// <summary>Copies a live SQLite database; other stores have their own backup tools.</summary>
    public Task BackupAsync(string destination, CancellationToken ct = default) => _store is SqliteBackendStore sqlite
        ? sqlite.BackupAsync(destination, ct)
        : throw new NotSupportedException("backup is for SQLite databases; use the database's own tools for " + _store.Kind);
}
