using System.Data.Common;

namespace Ringfire.Backend.Storage;

// Statistics and their leaderboards: rows, value counts and the reads by position and around a player.
public abstract partial class SqlBackendStore
{
    public virtual Task<PlayerState> SetStatisticAsync(string board, string playerId, int value, DateTime nowUtc, CancellationToken ct = default) => WriteAsync(async (c, t) =>
    {
        // The player's lock orders this player's posts: a first score has no row yet to lock, so two of them at
        // once would both count as new.
        var state = await LockPlayerAsync(c, t, playerId, ct).ConfigureAwait(false);
        if (state != PlayerState.Active)
            return state;
        long? old = null;
        var oldHidden = 0L;
        await using (var command = Command(c, t, "SELECT stat_value, hidden FROM leaderboard_rows WHERE board = @b AND player_id = @p" + ForUpdate, ("@b", board), ("@p", playerId)))
        await using (var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false))
        {
            if (await reader.ReadAsync(ct).ConfigureAwait(false))
            {
                old = Long(reader.GetValue(0));
                oldHidden = Long(reader.GetValue(1));
            }
        }
        // The time a value was reached orders ties; sending the same value again must not move the player back.
        await ExecuteAsync(c, t,
            """
            INSERT INTO leaderboard_rows (board, player_id, stat_value, reached_ticks, hidden) VALUES (@b, @p, @v, @t, 0)
            ON CONFLICT (board, player_id) DO UPDATE SET
                reached_ticks = CASE WHEN leaderboard_rows.stat_value = excluded.stat_value THEN leaderboard_rows.reached_ticks ELSE excluded.reached_ticks END,
                stat_value = excluded.stat_value,
                hidden = 0
            """, ct,
            ("@b", board), ("@p", playerId), ("@v", value), ("@t", nowUtc.Ticks)).ConfigureAwait(false);

        // Only active players get here, so the row is visible after this; a row hidden before (a ban lifted
        // since, which unhides, leaves none) counts as new.
        var changes = new List<(long Value, int Delta)>(2);
        if (old is { } was && oldHidden == 0 && was != value)
            changes.Add((was, -1));
        if (old is null || old != value || oldHidden != 0)
            changes.Add((value, +1));
        await AdjustCountsAsync(c, t, board, playerId, changes, ct).ConfigureAwait(false);
        return PlayerState.Active;
    }, ct);

    /// <summary>How many rows each value's count is spread over. Every score post changes the counts of its
    /// values, and players climbing together post the same few values: one row each would make them wait on
    /// each other's commits. Reads add the rows up, so which row a change lands in does not matter.</summary>
    private const int COUNT_SHARDS = 8;

    private protected static int ShardOf(string playerId)
    {
        var h = 2166136261u;
        foreach (var ch in playerId)
            h = (h ^ ch) * 16777619u;
        return (int)(h % COUNT_SHARDS);
    }

    /// <summary>Moves a player between value counts; always in value order, so two transactions touching the same
    /// two counts lock them in the same order.</summary>
    private static async Task AdjustCountsAsync(DbConnection c, DbTransaction t, string board, string playerId, IEnumerable<(long Value, int Delta)> changes, CancellationToken ct)
    {
        var shard = ShardOf(playerId);
        foreach (var (value, delta) in changes.OrderBy(x => x.Value))
        {
            await ExecuteAsync(c, t,
                """
                INSERT INTO leaderboard_counts (board, stat_value, shard, players) VALUES (@b, @v, @s, @d)
                ON CONFLICT (board, stat_value, shard) DO UPDATE SET players = leaderboard_counts.players + excluded.players
                """, ct, ("@b", board), ("@v", value), ("@s", shard), ("@d", (long)delta)).ConfigureAwait(false);
        }
    }

    /// <summary>The player's rows on every board (or one), for the count changes of a ban, a removal or an erasure.</summary>
    private static async Task<List<(string Board, long Value, bool Hidden)>> RowsOfPlayerAsync(DbConnection c, DbTransaction t, string playerId, string? board, CancellationToken ct)
    {
        var rows = new List<(string, long, bool)>();
        var sql = "SELECT board, stat_value, hidden FROM leaderboard_rows WHERE player_id = @p" + (board is null ? "" : " AND board = @b");
        await using var command = board is null ? Command(c, t, sql, ("@p", playerId)) : Command(c, t, sql, ("@p", playerId), ("@b", board));
        await using var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false);
        while (await reader.ReadAsync(ct).ConfigureAwait(false))
            rows.Add((reader.GetString(0), Long(reader.GetValue(1)), Long(reader.GetValue(2)) != 0));
        return rows;
    }

    // The offset is walked over the rank index alone; only the rows kept are joined to their players.
    private const string RowsFromOffset =
        """
        SELECT s.player_id, s.stat_value, p.display_name, p.country
        FROM (SELECT player_id, stat_value, reached_ticks FROM leaderboard_rows
            WHERE board = @b AND hidden = 0 AND stat_value <= @top
            ORDER BY stat_value DESC, reached_ticks ASC, player_id ASC
            LIMIT @n OFFSET @o) AS s
        JOIN players p ON p.player_id = s.player_id
        ORDER BY s.stat_value DESC, s.reached_ticks ASC, s.player_id ASC
        """;

    /// <summary>Rows from <paramref name="start"/> on; <paramref name="top"/> is the highest value to read from and
    /// <paramref name="skip"/> how many of the rows from there on lie ahead of <paramref name="start"/>.</summary>
    private static async Task<IReadOnlyList<StoredRow>> RowsAsync(DbConnection c, DbTransaction? t, string board, int start, int count, long top, long skip, CancellationToken ct)
    {
        var rows = new List<StoredRow>(count);
        await using var command = Command(c, t, RowsFromOffset, ("@b", board), ("@top", top), ("@n", (long)count), ("@o", skip));
        await using var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false);
        var position = start;
        while (await reader.ReadAsync(ct).ConfigureAwait(false))
            rows.Add(new StoredRow(position++, reader.GetString(0), NullableString(reader, 2), NullableString(reader, 3), (int)Long(reader.GetValue(1))));
        return rows;
    }

    public Task<IReadOnlyList<StoredRow>> GetLeaderboardAsync(string board, int startPosition, int maxCount, CancellationToken ct = default) => ReadAsync(async c =>
    {
        if (startPosition == 0)
            return await RowsAsync(c, null, board, 0, maxCount, int.MaxValue, 0, ct).ConfigureAwait(false);
        // A later page starts from the value that holds its first position, found from the per-value counts, so
        // the offset only walks that value's ties instead of everyone ahead. Both reads see one snapshot.
        await using var transaction = BeginSnapshotRead(c);
        long above = 0;
        long? holding = null;
        await using (var command = Command(c, transaction,
            "SELECT stat_value, SUM(players) FROM leaderboard_counts WHERE board = @b GROUP BY stat_value HAVING SUM(players) > 0 ORDER BY stat_value DESC", ("@b", board)))
        await using (var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false))
        {
            while (await reader.ReadAsync(ct).ConfigureAwait(false))
            {
                var players = Long(reader.GetValue(1));
                if (above + players > startPosition)
                {
                    holding = Long(reader.GetValue(0));
                    break;
                }
                above += players;
            }
        }
        var rows = holding is { } value
            ? await RowsAsync(c, transaction, board, startPosition, maxCount, value, startPosition - above, ct).ConfigureAwait(false)
            : Array.Empty<StoredRow>();
        await transaction.CommitAsync(ct).ConfigureAwait(false);
        return rows;
    }, ct);

    public Task<IReadOnlyList<StoredRow>> GetLeaderboardAroundAsync(string board, string playerId, int maxCount, CancellationToken ct = default) => ReadAsync(async c =>
    {
        // One statement, so one snapshot and one round trip: the player's row, everyone on a higher value (from
        // the per-value counts) and those on the same value who reached it first.
        // Several rows come from a second statement; both then read one snapshot.
        await using var transaction = maxCount > 1 ? BeginSnapshotRead(c) : null;
        StoredRow own;
        long reached;
        await using (var command = Command(c, transaction,
            """
            SELECT r.stat_value, r.hidden, p.display_name, p.country, r.reached_ticks,
                (SELECT SUM(n.players) FROM leaderboard_counts n WHERE n.board = r.board AND n.stat_value > r.stat_value),
                (SELECT COUNT(*) FROM leaderboard_rows q WHERE q.board = r.board AND q.hidden = 0 AND q.stat_value = r.stat_value
                    AND (q.reached_ticks, q.player_id) < (r.reached_ticks, r.player_id))
            FROM leaderboard_rows r JOIN players p ON p.player_id = r.player_id
            WHERE r.board = @b AND r.player_id = @p
            """, ("@b", board), ("@p", playerId)))
        await using (var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false))
        {
            if (!await reader.ReadAsync(ct).ConfigureAwait(false) || Long(reader.GetValue(1)) != 0)
                return (IReadOnlyList<StoredRow>)Array.Empty<StoredRow>();
            reached = Long(reader.GetValue(4));
            var above = reader.IsDBNull(5) ? 0 : Long(reader.GetValue(5));
            var position = (int)(above + Long(reader.GetValue(6)));
            own = new StoredRow(position, playerId, NullableString(reader, 2), NullableString(reader, 3), (int)Long(reader.GetValue(0)));
        }
        if (transaction is null)
            return [own];
        var ahead = Math.Min(own.Position, (maxCount - 1) / 2);
        var rows = await NeighboursAsync(c, transaction, board, own, reached, ahead, maxCount - 1 - ahead, ct).ConfigureAwait(false);
        await transaction.CommitAsync(ct).ConfigureAwait(false);
        return rows;
    }, ct);

    // The rows next to a player, read from the player's own key outward instead of counting off everyone ahead:
    // each part is one short range of the rank index. Parts 0 and 1 run towards the top (nearest first), 2 and 3
    // away from it; within one direction every row of the first part is nearer than any row of the second.
    private const string Neighbours =
        """
        SELECT * FROM (SELECT 0 AS part, s.player_id, s.stat_value, p.display_name, p.country
            FROM leaderboard_rows s JOIN players p ON p.player_id = s.player_id
            WHERE s.board = @b AND s.hidden = 0 AND s.stat_value = @v AND (s.reached_ticks, s.player_id) < (@t, @p)
            ORDER BY s.reached_ticks DESC, s.player_id DESC LIMIT @ahead) AS same_ahead
        UNION ALL
        SELECT * FROM (SELECT 1 AS part, s.player_id, s.stat_value, p.display_name, p.country
            FROM leaderboard_rows s JOIN players p ON p.player_id = s.player_id
            WHERE s.board = @b AND s.hidden = 0 AND s.stat_value > @v
            ORDER BY s.stat_value ASC, s.reached_ticks DESC, s.player_id DESC LIMIT @ahead) AS higher
        UNION ALL
        SELECT * FROM (SELECT 2 AS part, s.player_id, s.stat_value, p.display_name, p.country
            FROM leaderboard_rows s JOIN players p ON p.player_id = s.player_id
            WHERE s.board = @b AND s.hidden = 0 AND s.stat_value = @v AND (s.reached_ticks, s.player_id) > (@t, @p)
            ORDER BY s.reached_ticks ASC, s.player_id ASC LIMIT @behind) AS same_behind
        UNION ALL
        SELECT * FROM (SELECT 3 AS part, s.player_id, s.stat_value, p.display_name, p.country
            FROM leaderboard_rows s JOIN players p ON p.player_id = s.player_id
            WHERE s.board = @b AND s.hidden = 0 AND s.stat_value < @v
            ORDER BY s.stat_value DESC, s.reached_ticks ASC, s.player_id ASC LIMIT @behind) AS below
        """;

    private static async Task<IReadOnlyList<StoredRow>> NeighboursAsync(DbConnection c, DbTransaction t, string board, StoredRow own, long reached, int ahead, int behind, CancellationToken ct)
    {
        var parts = new List<StoredRow>[] { new(), new(), new(), new() };
        await using (var command = Command(c, t, Neighbours, ("@b", board), ("@v", (long)own.Value), ("@t", reached), ("@p", own.PlayerId),
            ("@ahead", (long)ahead), ("@behind", (long)behind)))
        await using (var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false))
        {
            while (await reader.ReadAsync(ct).ConfigureAwait(false))
                parts[(int)Long(reader.GetValue(0))].Add(new StoredRow(0, reader.GetString(1), NullableString(reader, 3), NullableString(reader, 4), (int)Long(reader.GetValue(2))));
        }
        var before = parts[0].Concat(parts[1]).Take(ahead).Reverse().ToList();
        var after = parts[2].Concat(parts[3]).Take(behind);
        var first = own.Position - before.Count;
        return before.Append(own).Concat(after).Select((r, i) => r with { Position = first + i }).ToList();
    }
}
