/*
 * Changes players on an operator's behalf and keeps the per-value leaderboard counts in step with
 * the rows they count. A command that writes to a player locks the player's row inside one write
 * transaction, reads that player's leaderboard rows, changes or deletes them, and then passes
 * matching plus or minus ones to AdjustCountsAsync. Only visible rows are counted, so a row's old
 * hidden flag decides whether its count moves. RebuildCountsAsync works on all boards instead and
 * derives the counts afresh from the rows.
 */
using System.Data.Common;

namespace Ringfire.Backend.Storage;

// The operator's commands: bans, erasure, score removal and count rebuilds.
public abstract partial class SqlBackendStore
{
    /// <summary>
    /// False means the player is unknown; repeating a ban or an unban returns true and leaves the
    /// counts alone.
    /// </summary>
    public Task<bool> SetBannedAsync(string playerId, bool banned, CancellationToken ct = default) => WriteAsync(async (c, t) =>
    {
        var flag = banned ? 1 : 0;
        if (await LockPlayerAsync(c, t, playerId, ct).ConfigureAwait(false) == PlayerState.Missing)
            return false;
        await ExecuteAsync(c, t, "UPDATE players SET banned = @f WHERE player_id = @p", ct, ("@f", flag), ("@p", playerId)).ConfigureAwait(false);
        // Rows before counts, as every writer does, so a rebuild of the counts never waits in a circle with us.
        var rows = await RowsOfPlayerAsync(c, t, playerId, null, ct).ConfigureAwait(false);
        // The flags had to be read before this update overwrites them, as they tell which rows
        // really change sides.
        await ExecuteAsync(c, t, "UPDATE leaderboard_rows SET hidden = @f WHERE player_id = @p", ct, ("@f", flag), ("@p", playerId)).ConfigureAwait(false);
        // A visible row of value 700 gives (700, -1) on a ban, a hidden one (700, +1) on an unban;
        // rows already in the wanted state are left out, or they would be counted twice.
        foreach (var group in rows.Where(r => r.Hidden != banned).GroupBy(r => r.Board))
            await AdjustCountsAsync(c, t, group.Key, playerId, group.Select(r => (r.Value, banned ? -1 : +1)), ct).ConfigureAwait(false);
        if (banned)
            await ExecuteAsync(c, t, "DELETE FROM sessions WHERE player_id = @p", ct, ("@p", playerId)).ConfigureAwait(false);
        return true;
    }, ct);

    public Task<IReadOnlyList<string>> GetIdentifiersAsync(string playerId, CancellationToken ct = default) => ReadAsync(async c =>
    {
        var result = new List<string>();
        await using var command = Command(c, null, "SELECT identifier FROM identifiers WHERE player_id = @p ORDER BY identifier", ("@p", playerId));
        await using var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false);
        while (await reader.ReadAsync(ct).ConfigureAwait(false))
            result.Add(reader.GetString(0));
        return (IReadOnlyList<string>)result;
    }, ct);

    public async Task<bool> DeletePlayerAsync(string playerId, CancellationToken ct = default)
    {
        var deleted = await WriteAsync(async (c, t) =>
        {
            if (await LockPlayerAsync(c, t, playerId, ct).ConfigureAwait(false) == PlayerState.Missing)
                return false;
            await BeginEraseAsync(c, t, ct).ConfigureAwait(false);
            var rows = await RowsOfPlayerAsync(c, t, playerId, null, ct).ConfigureAwait(false);
            // The keys cascade from the player; the child tables go first all the same, rows before counts.
            foreach (var table in new[] { "sessions", "identifiers", "player_data", "leaderboard_rows", "daily_replays", "daily_runs" })
                await ExecuteAsync(c, t, "DELETE FROM " + table + " WHERE player_id = @p", ct, ("@p", playerId)).ConfigureAwait(false);
            await ExecuteAsync(c, t, "DELETE FROM players WHERE player_id = @p", ct, ("@p", playerId)).ConfigureAwait(false);
            // A ban already took hidden rows out of the counts, so subtracting them again would
            // leave the counts too low.
            foreach (var group in rows.Where(r => !r.Hidden).GroupBy(r => r.Board))
                await AdjustCountsAsync(c, t, group.Key, playerId, group.Select(r => (r.Value, -1)), ct).ConfigureAwait(false);
            await EndEraseAsync(c, t, ct).ConfigureAwait(false);
            return true;
        }, ct).ConfigureAwait(false);
        // This runs outside the transaction: an exception here reaches the caller although the
        // player is already gone.
        if (deleted)
            await AfterEraseAsync(ct).ConfigureAwait(false);
        return deleted;
    }

    /// <summary>Around an erasure inside its transaction (SQLite overwrites what it deletes).</summary>
    protected virtual Task BeginEraseAsync(DbConnection c, DbTransaction t, CancellationToken ct) => Task.CompletedTask;

    protected virtual Task EndEraseAsync(DbConnection c, DbTransaction t, CancellationToken ct) => Task.CompletedTask;

    /// <summary>After an erasure committed (SQLite empties its log, which still holds the old pages).</summary>
    protected virtual Task AfterEraseAsync(CancellationToken ct) => Task.CompletedTask;

    /// <summary>
    /// Banned players pass too, as only a missing one stops the removal. False also covers a player
    /// with no row on the board.
    /// </summary>
    public Task<bool> RemoveStatisticAsync(string board, string playerId, CancellationToken ct = default) => WriteAsync(async (c, t) =>
    {
        if (await LockPlayerAsync(c, t, playerId, ct).ConfigureAwait(false) == PlayerState.Missing)
            return false;
        var rows = await RowsOfPlayerAsync(c, t, playerId, board, ct).ConfigureAwait(false);
        var removed = await ExecuteAsync(c, t, "DELETE FROM leaderboard_rows WHERE board = @b AND player_id = @p", ct, ("@b", board), ("@p", playerId)).ConfigureAwait(false) > 0;
        await AdjustCountsAsync(c, t, board, playerId, rows.Where(r => !r.Hidden).Select(r => (r.Value, -1)), ct).ConfigureAwait(false);
        return removed;
    }, ct);

    /// <summary>Shuts out the board's writers while the counts are rebuilt (SQLite's writer is alone anyway).</summary>
    protected virtual Task LockBoardsAsync(DbConnection c, DbTransaction t, CancellationToken ct) => Task.CompletedTask;

    /// <summary>
    /// Returns the number of board and value pairs written, not the number of players.
    /// </summary>
    public Task<int> RebuildCountsAsync(CancellationToken ct = default) => WriteAsync(async (c, t) =>
    {
        await LockBoardsAsync(c, t, ct).ConfigureAwait(false);
        await ExecuteAsync(c, t, "DELETE FROM leaderboard_counts", ct).ConfigureAwait(false);
        // Every count goes to shard 0, while later changes land in the player's own shard, which
        // may then fall below zero: 3 players at 500 give shard 0 a 3, one leaving through shard 5
        // puts -1 there, and the sum reads 2.
        return await ExecuteAsync(c, t,
            """
            INSERT INTO leaderboard_counts (board, stat_value, shard, players)
            SELECT board, stat_value, 0, COUNT(*) FROM leaderboard_rows WHERE hidden = 0 GROUP BY board, stat_value
            """, ct).ConfigureAwait(false);
    }, ct);
}
