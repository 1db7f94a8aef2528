/*
 * Stores submitted daily runs and carries each from pending to verified or refused.
 * AddDailyRunAsync inserts a run in state 0 with its replay, TakePendingDailyRunAsync leases the
 * oldest free one under a new token, and CompleteDailyRunAsync accepts a verdict only with that
 * token, then decides whether the run becomes the player's best of its day. The board reads show
 * best runs of players who are not banned, ordered by rank keys stored at submit. A replay
 * outlives its verdict only while its run is the best.
 */
using System.Data.Common;
using Ringfire.Backend.Contracts;

namespace Ringfire.Backend.Storage;

// Daily runs: the pending queue the verifiers take from, the day's board and the replays of its runs.
public abstract partial class SqlBackendStore
{
    /// <summary>What a queue take appends to its select so that takers at once pass each other's rows by.
    /// SQLite has one writer at a time, which is all the exclusion it needs.</summary>
    protected virtual string SkipLocked => "";

    /// <summary>
    /// ReadRun reads these by position, 0 to 13, and needs the alias r for daily_runs.
    /// TakePendingDailyRunAsync appends attempts and the replay as 14 and 15, so a column added
    /// here moves those two as well.
    /// </summary>
    private const string RunColumns =
        "r.run_id, r.player_id, r.day, r.state, r.refusal, r.cleared, r.steps, r.hp_left, r.waves_cleared, r.boss_damage, r.kills, r.version, r.best, r.submitted_ticks";

    /// <summary>
    /// Reads six adjacent columns from the given index on: cleared, steps, hp_left, waves_cleared,
    /// boss_damage, kills. They start at 5 in RunColumns and at 3 in BoardColumns, and both lists
    /// must keep this order.
    /// </summary>
    private static DailyResult ReadResult(DbDataReader r, int first) => new(
        Long(r.GetValue(first)) != 0, (int)Long(r.GetValue(first + 1)), (int)Long(r.GetValue(first + 2)), (int)Long(r.GetValue(first + 3)),
        Long(r.GetValue(first + 4)), (int)Long(r.GetValue(first + 5)));

    /// <summary>
    /// State and refusal are stored as the enums' numbers, and the queries compare state with
    /// literal numbers, so renumbering either enum would change the meaning of stored rows.
    /// </summary>
    private static DailyRunRecord ReadRun(DbDataReader r) => new(r.GetString(0), r.GetString(1), (int)Long(r.GetValue(2)),
        (DailyRunState)Long(r.GetValue(3)), (DailyRefusal)Long(r.GetValue(4)), ReadResult(r, 5), r.GetString(11), Long(r.GetValue(12)) != 0,
        new DateTime(Long(r.GetValue(13)), DateTimeKind.Utc));

    public Task<DailySubmitOutcome> AddDailyRunAsync(string runId, string playerId, int day, DailyResult claim, string version, byte[] replay,
        DateTime nowUtc, CancellationToken ct = default) => WriteAsync(async (c, t) =>
    {
        // The player's lock orders their submits, so two at once cannot both find no pending run.
        switch (await LockPlayerAsync(c, t, playerId, ct).ConfigureAwait(false))
        {
            case PlayerState.Missing:
                return DailySubmitOutcome.PlayerGone;
            case PlayerState.Banned:
                return DailySubmitOutcome.Banned;
        }
        // The check spans all days: a pending run of day 19 blocks a submit for day 20 until it is
        // completed or pruned, whether or not its lease has run out.
        if (await ScalarAsync(c, t, "SELECT run_id FROM daily_runs WHERE player_id = @p AND state = 0", ct, ("@p", playerId)).ConfigureAwait(false) is not null)
            return DailySubmitOutcome.PendingExists;
        // The rank key is stored beside the claim so that the board can be sorted and counted on
        // plain columns.
        var (cleared, second, third) = claim.RankKey();
        // A lease end of 0 lies before any real time, which makes the new run free to take at
        // once.
        await ExecuteAsync(c, t,
            """
            INSERT INTO daily_runs (run_id, player_id, day, state, refusal, cleared, steps, hp_left, waves_cleared, boss_damage, kills,
                rank_second, rank_third, version, best, submitted_ticks, completed_ticks, lease_token, lease_until_ticks, attempts)
            VALUES (@r, @p, @d, 0, 0, @c, @s, @h, @w, @b, @k, @r2, @r3, @v, 0, @t, 0, NULL, 0, 0)
            """, ct,
            ("@r", runId), ("@p", playerId), ("@d", day), ("@c", cleared), ("@s", claim.Steps), ("@h", claim.HpLeft), ("@w", claim.WavesCleared),
            ("@b", claim.BossDamage), ("@k", claim.Kills), ("@r2", second), ("@r3", third), ("@v", version), ("@t", nowUtc.Ticks)).ConfigureAwait(false);
        // Stored in the same transaction as the run, because a take joins the two and finds
        // nothing for a run without its replay.
        await ExecuteAsync(c, t, "INSERT INTO daily_replays (run_id, player_id, replay) VALUES (@r, @p, @z)", ct,
            ("@r", runId), ("@p", playerId), ("@z", replay)).ConfigureAwait(false);
        return DailySubmitOutcome.Stored;
    }, ct);

    /// <summary>
    /// Finds a run in any state and of banned players too, unlike the board reads; null when the id
    /// is unknown.
    /// </summary>
    public Task<DailyRunRecord?> GetDailyRunAsync(string runId, CancellationToken ct = default) => ReadAsync(async c =>
    {
        await using var command = Command(c, null, "SELECT " + RunColumns + " FROM daily_runs r WHERE r.run_id = @r", ("@r", runId));
        await using var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false);
        return await reader.ReadAsync(ct).ConfigureAwait(false) ? ReadRun(reader) : null;
    }, ct);

    // Ties go to the run verified first, then by id, so the order never changes between two reads.
    private const string BoardOrder = "r.cleared DESC, r.rank_second DESC, r.rank_third DESC, r.completed_ticks ASC, r.run_id ASC";

    /// <summary>
    /// ReadBoardRow reads positions 0 to 9, and GetDailyBestAsync appends its sort keys as 10 to
    /// 12.
    /// </summary>
    private const string BoardColumns =
        "r.player_id, p.display_name, p.country, r.cleared, r.steps, r.hp_left, r.waves_cleared, r.boss_damage, r.kills, r.run_id";

    private static DailyStoredRow ReadBoardRow(DbDataReader r, int position) =>
        new(position, r.GetString(0), NullableString(r, 1), NullableString(r, 2), ReadResult(r, 3), r.GetString(9));

    public Task<IReadOnlyList<DailyStoredRow>> GetDailyBoardAsync(int day, int startPosition, int maxCount, CancellationToken ct = default) => ReadAsync(async c =>
    {
        // The capacity is capped so that a large maxCount does not reserve memory for rows that
        // may not exist; the list still grows past 128.
        var rows = new List<DailyStoredRow>(Math.Min(maxCount, 128));
        await using var command = Command(c, null,
            "SELECT " + BoardColumns + " FROM daily_runs r JOIN players p ON p.player_id = r.player_id" +
            " WHERE r.day = @d AND r.best = 1 AND p.banned = 0 ORDER BY " + BoardOrder + " LIMIT @n OFFSET @o",
            ("@d", day), ("@n", (long)maxCount), ("@o", (long)startPosition));
        await using var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false);
        // Positions count from zero and follow the offset: a page from 50 numbers its rows 50, 51
        // and so on. Banned players are filtered before the offset, so they leave no gaps.
        var position = startPosition;
        while (await reader.ReadAsync(ct).ConfigureAwait(false))
            rows.Add(ReadBoardRow(reader, position++));
        return (IReadOnlyList<DailyStoredRow>)rows;
    }, ct);

    public Task<DailyStoredRow?> GetDailyBestAsync(int day, string playerId, CancellationToken ct = default) => ReadAsync(async c =>
    {
        // The player's row and the count of rows ahead must come from one snapshot, or a run
        // completed in between could give a position that fits neither state.
        await using var transaction = BeginSnapshotRead(c);
        DailyStoredRow? best;
        // Together with cleared and the run id these are the keys of BoardOrder; the comparison
        // below has to change whenever that order does.
        long secondKey, thirdKey, completed;
        await using (var command = Command(c, transaction,
            "SELECT " + BoardColumns + ", r.rank_second, r.rank_third, r.completed_ticks FROM daily_runs r JOIN players p ON p.player_id = r.player_id" +
            " WHERE r.day = @d AND r.player_id = @p AND r.best = 1 AND p.banned = 0", ("@d", day), ("@p", playerId)))
        await using (var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false))
        {
            // Null covers both a player without a best run that day and one who is banned.
            if (!await reader.ReadAsync(ct).ConfigureAwait(false))
                return null;
            best = ReadBoardRow(reader, 0);
            secondKey = Long(reader.GetValue(10));
            thirdKey = Long(reader.GetValue(11));
            completed = Long(reader.GetValue(12));
        }
        // The rows ahead in board order, compared column by column as the order does.
        var ahead = await ScalarAsync(c, transaction,
            """
            SELECT COUNT(*) FROM daily_runs r JOIN players p ON p.player_id = r.player_id
            WHERE r.day = @d AND r.best = 1 AND p.banned = 0 AND (r.cleared > @c OR (r.cleared = @c AND (r.rank_second > @s
                OR (r.rank_second = @s AND (r.rank_third > @h OR (r.rank_third = @h AND (r.completed_ticks < @t
                OR (r.completed_ticks = @t AND r.run_id < @r))))))))
            """, ct,
            ("@d", day), ("@c", best.Result.Cleared ? 1 : 0), ("@s", secondKey), ("@h", thirdKey), ("@t", completed), ("@r", best.RunId)).ConfigureAwait(false);
        await transaction.CommitAsync(ct).ConfigureAwait(false);
        // The number of rows ahead is the zero-based position: none ahead gives 0, three ahead
        // give 3, matching the numbering of GetDailyBoardAsync.
        return best with { Position = (int)Long(ahead ?? 0L) };
    }, ct);

    public Task<(int Day, byte[] Replay)?> GetDailyReplayAsync(string runId, CancellationToken ct = default) => ReadAsync(async c =>
    {
        // Only a best run in state 1 gives out its replay; for a pending or refused run, or one of
        // a banned player, the answer is null as for an unknown id.
        await using var command = Command(c, null,
            """
            SELECT r.day, z.replay FROM daily_runs r JOIN daily_replays z ON z.run_id = r.run_id JOIN players p ON p.player_id = r.player_id
            WHERE r.run_id = @r AND r.best = 1 AND r.state = 1 AND p.banned = 0
            """, ("@r", runId));
        await using var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false);
        if (!await reader.ReadAsync(ct).ConfigureAwait(false))
            return ((int, byte[])?)null;
        return ((int)Long(reader.GetValue(0)), (byte[])reader.GetValue(1));
    }, ct);

    public Task<PendingDailyRun?> TakePendingDailyRunAsync(DateTime nowUtc, TimeSpan lease, CancellationToken ct = default) => WriteAsync(async (c, t) =>
    {
        string runId;
        // Oldest submit first. The lease comparison is strict: a run taken at tick 1000 for 300
        // ticks is passed by at 1300 and free again at 1301. Runs of banned players stay pending
        // and are skipped.
        await using (var command = Command(c, t,
            """
            SELECT r.run_id FROM daily_runs r
            WHERE r.state = 0 AND r.lease_until_ticks < @now
                AND NOT EXISTS (SELECT 1 FROM players p WHERE p.player_id = r.player_id AND p.banned <> 0)
            ORDER BY r.submitted_ticks, r.run_id LIMIT 1
            """ + SkipLocked, ("@now", nowUtc.Ticks)))
        {
            var found = await command.ExecuteScalarAsync(ct).ConfigureAwait(false);
            if (found is null or DBNull)
                return null;
            runId = (string)found;
        }
        // A new token for each take shuts out the previous holder: once a lapsed run is taken
        // again, completing it with the old token returns false.
        var token = Secrets.NewToken();
        // Raised before the run is read back, so the attempts handed out include this take and the
        // first one reports 1.
        await ExecuteAsync(c, t, "UPDATE daily_runs SET lease_token = @l, lease_until_ticks = @u, attempts = attempts + 1 WHERE run_id = @r", ct,
            ("@l", token), ("@u", (nowUtc + lease).Ticks), ("@r", runId)).ConfigureAwait(false);
        await using (var command = Command(c, t,
            "SELECT " + RunColumns + ", r.attempts, z.replay FROM daily_runs r JOIN daily_replays z ON z.run_id = r.run_id WHERE r.run_id = @r", ("@r", runId)))
        await using (var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false))
        {
            if (!await reader.ReadAsync(ct).ConfigureAwait(false))
                return null;
            var run = ReadRun(reader);
            return new PendingDailyRun(run.RunId, run.PlayerId, run.Day, run.Claim, run.Version, (byte[])reader.GetValue(15),
                (int)Long(reader.GetValue(14)), token);
        }
    }, ct);

    /// <summary>
    /// Returns false, changing nothing, when the run or its player is gone, the run is no longer
    /// pending, or the lease token is not the current one.
    /// </summary>
    public Task<bool> CompleteDailyRunAsync(string runId, string lease, DailyRefusal refusal, DateTime nowUtc, CancellationToken ct = default) => WriteAsync(async (c, t) =>
    {
        // This first read only tells whose lock to take; the run itself is read again under that
        // lock before anything is decided.
        var playerId = (string?)await ScalarAsync(c, t, "SELECT player_id FROM daily_runs WHERE run_id = @r", ct, ("@r", runId)).ConfigureAwait(false);
        if (playerId is null)
            return false;
        // The player's lock first, as every write of theirs takes it, so an erasure and this go one after the other.
        if (await LockPlayerAsync(c, t, playerId, ct).ConfigureAwait(false) == PlayerState.Missing)
            return false;
        DailyRunRecord run;
        // The token is checked but not the lease's end, so a late verifier still succeeds as long
        // as nobody else has taken the run.
        await using (var command = Command(c, t, "SELECT " + RunColumns + " FROM daily_runs r WHERE r.run_id = @r AND r.state = 0 AND r.lease_token = @l" + ForUpdate,
            ("@r", runId), ("@l", lease)))
        await using (var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false))
        {
            if (!await reader.ReadAsync(ct).ConfigureAwait(false))
                return false;
            run = ReadRun(reader);
        }

        var best = false;
        // The verdict brings no result of its own: a verified run is ranked by the claim stored at
        // submit.
        if (refusal == DailyRefusal.None)
        {
            DailyRunRecord? before = null;
            await using (var command = Command(c, t, "SELECT " + RunColumns + " FROM daily_runs r WHERE r.day = @d AND r.player_id = @p AND r.best = 1" + ForUpdate,
                ("@d", run.Day), ("@p", playerId)))
            await using (var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false))
            {
                if (await reader.ReadAsync(ct).ConfigureAwait(false))
                    before = ReadRun(reader);
            }
            // Only a better run takes the place: an equal one leaves the earlier where it stands.
            best = before is null || DailyResult.Compare(run.Claim, before.Claim) < 0;
            if (best && before is not null)
            {
                // The old best steps down before the new one is marked, so a player never has two
                // best runs for a day, even within the transaction. Its row stays, without the
                // replay.
                await ExecuteAsync(c, t, "UPDATE daily_runs SET best = 0 WHERE run_id = @r", ct, ("@r", before.RunId)).ConfigureAwait(false);
                await ExecuteAsync(c, t, "DELETE FROM daily_replays WHERE run_id = @r", ct, ("@r", before.RunId)).ConfigureAwait(false);
            }
        }
        // The completion time set here breaks ties on the board. It is written for refused runs
        // too, and clearing the token ends the lease.
        await ExecuteAsync(c, t,
            "UPDATE daily_runs SET state = @s, refusal = @f, best = @b, completed_ticks = @t, lease_token = NULL, lease_until_ticks = 0 WHERE run_id = @r", ct,
            ("@s", (int)(refusal == DailyRefusal.None ? DailyRunState.Verified : DailyRunState.Refused)), ("@f", (int)refusal), ("@b", best ? 1 : 0),
            ("@t", nowUtc.Ticks), ("@r", runId)).ConfigureAwait(false);
        // A refused run, or a verified one that did not beat the best, needs its replay no longer.
        if (!best)
            await ExecuteAsync(c, t, "DELETE FROM daily_replays WHERE run_id = @r", ct, ("@r", runId)).ConfigureAwait(false);
        return true;
    }, ct);

    /// <summary>
    /// Days before oldestKeptDay go, pending runs included: 20 removes 19 and keeps 20. Returns the
    /// number of runs deleted, without the replays.
    /// </summary>
    public Task<int> PruneDailyRunsAsync(int oldestKeptDay, CancellationToken ct = default) => WriteAsync(async (c, t) =>
    {
        // Replays carry no day and are found through their runs, so they have to go first.
        await ExecuteAsync(c, t, "DELETE FROM daily_replays WHERE run_id IN (SELECT run_id FROM daily_runs WHERE day < @d)", ct, ("@d", oldestKeptDay)).ConfigureAwait(false);
        return await ExecuteAsync(c, t, "DELETE FROM daily_runs WHERE day < @d", ct, ("@d", oldestKeptDay)).ConfigureAwait(false);
    }, ct);
}
