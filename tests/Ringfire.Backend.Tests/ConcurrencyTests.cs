/*
 * Puts the service and the store under overlapping requests and then checks the outcome by reading
 * the API and the tables side by side. The tests run on both kinds of store, and PostgreSQL cases
 * are skipped when no server is set. Which request wins a race is left open, so the assertions
 * state what must hold in any order: one counted row per player, limits never exceeded, nothing
 * left after a ban or an erasure. AssertRanksMatchRowsAsync is the shared check that
 * leaderboard_counts agrees with the rows.
 */
using Ringfire.Backend.Contracts;
using static Ringfire.Backend.Tests.ResultAssert;

namespace Ringfire.Backend.Tests;

/// <summary>Requests that overlap: a player's own posts at once, and bans and erasures while the player is busy.</summary>
public class ConcurrencyTests
{
    private const string BOARD = "stage_rank";

    // Every place read from the counts must match the place read from the rows themselves.
    private static async Task AssertRanksMatchRowsAsync(BackendFixture f, string token, int players)
    {
        // Reads the whole board in one page of 100, so callers must pass no more than 100 players.
        var top = Ok(await f.Service.GetLeaderboardAsync(token, BOARD, 0, 100)).Rows;
        Assert.Equal(players, top.Count);
        Assert.Equal(Enumerable.Range(0, players), top.Select(r => r.Position));
        // Pages that start further down must equal the same slice of the full list. With 24
        // players the starts are 1, 8, 15 and 22, the last page holding two rows; with 6 players
        // only start 1 is read.
        for (var start = 1; start < players; start += 7)
            Assert.Equal(top.Skip(start).Take(5).Select(r => (r.Position, r.PlayerId)), Ok(await f.Service.GetLeaderboardAsync(token, BOARD, start, 5)).Rows.Select(r => (r.Position, r.PlayerId)));
        // A first score counted twice would make this sum larger than the number of players, even
        // where the pages still look right.
        Assert.Equal(players, await f.SqlAsync($"SELECT SUM(players) FROM leaderboard_counts WHERE board = '{BOARD}'"));
    }

    [SkippableTheory, MemberData(nameof(BackendFixture.Stores), MemberType = typeof(BackendFixture))]
    public async Task FirstScoresSentAtOnceAreCountedOnce(string store)
    {
        await using var f = await BackendFixture.OpenAsync(store);
        var logins = new List<LoginResult>();
        // The accounts are made one after another, so that the scores alone overlap.
        for (var i = 0; i < 24; i++)
            logins.Add(await f.NewGuestAsync());

        // Half send six different first scores at once, half the same first score twice at once.
        await Task.WhenAll(logins.SelectMany((l, i) => i % 2 == 0
            ? Enumerable.Range(0, 6).Select(k => Task.Run(() => f.Service.SetStatisticAsync(l.SessionToken, BOARD, 10 + k * 3 + i)))
            : Enumerable.Range(0, 2).Select(_ => Task.Run(() => f.Service.SetStatisticAsync(l.SessionToken, BOARD, 40 + i)))));

        // Whichever score ends up stored, each of the 24 players must hold one row and be counted
        // once. For example, player 2 sends 12, 15, 18, 21, 24 and 27 at once, and player 3 sends
        // 43 twice.
        await AssertRanksMatchRowsAsync(f, logins[0].SessionToken, logins.Count);
        foreach (var login in logins)
        {
            // A window of one row holds just the player. Reading the board at that position must
            // give the same player back, so both queries have to order equal scores alike.
            var own = Assert.Single(Ok(await f.Service.GetLeaderboardAroundPlayerAsync(login.SessionToken, BOARD, 1)).Rows);
            var top = Ok(await f.Service.GetLeaderboardAsync(login.SessionToken, BOARD, own.Position, 1)).Rows;
            Assert.Equal(login.PlayerId, Assert.Single(top).PlayerId);
        }
    }

    /// <summary>
    /// Crosses the stores with the races, giving four cases. Concat joins the two arrays into one
    /// row in the order of the test's parameters: store, bytes, fitting.
    /// </summary>
    public static IEnumerable<object[]> DataLimitRaces =>
        from store in BackendFixture.Stores
        from race in new object[][]
        {
            [800, 1], // each fits the player's bytes alone, no two together
            [10, 4],  // small entries, each a new key: only as many as the key limit
        }
        select store.Concat(race).ToArray();

    [SkippableTheory, MemberData(nameof(DataLimitRaces))]
    public async Task UpdatesOfOnePlayerAtOnceAreCheckedAgainstTheLimitsInTurn(string store, int bytes, int fitting)
    {
        // Two values of 800 make 1600, above the 1500 for a player, so one fits. Four values of 10
        // make just 40, so there the limit of 4 keys stops the fifth.
        var options = new BackendOptions { MaxKeysPerPlayer = 4, MaxValueBytes = 1000, MaxPlayerBytes = 1500 };
        await using var f = await BackendFixture.OpenAsync(store, options);
        var player = await f.NewGuestAsync();

        // Twelve updates, each with a key of its own, so none replaces another. If two were
        // checked against the same old total, more than the fitting number would get in.
        var results = await Task.WhenAll(Enumerable.Range(0, 12).Select(i => Task.Run(() =>
            f.Service.UpdatePlayerDataAsync(player.SessionToken, new Dictionary<string, string> { ["k" + i] = new string('x', bytes) }))));

        Assert.Equal(fitting, results.Count(r => r.IsSuccess));
        // The losers must be refused for the limit itself; a lock or conflict error from the
        // database would fail here.
        Assert.All(results.Where(r => !r.IsSuccess), r => Code(BackendErrorCodes.LimitExceeded, r));
        var stored = Ok(await f.Service.GetPlayerDataAsync(player.SessionToken, null)).Data;
        Assert.Equal(fitting, stored.Count);
        // The recorded sizes must match what was accepted, 800 or 40 bytes, so a refused update
        // must leave no trace in them.
        Assert.Equal(fitting * bytes, await f.SqlAsync($"SELECT SUM(value_bytes) FROM player_data WHERE player_id = '{player.PlayerId}'"));
    }

    [SkippableTheory, MemberData(nameof(BackendFixture.Stores), MemberType = typeof(BackendFixture))]
    public async Task RebuildingTheCountsMendsThemFromTheRows(string store)
    {
        await using var f = await BackendFixture.OpenAsync(store);
        var logins = new List<LoginResult>();
        for (var i = 0; i < 6; i++)
        {
            logins.Add(await f.NewGuestAsync());
            // Scores 0, 1 and 2 go to two players each, which makes three distinct values on the
            // board and gives ties as well.
            Ok(await f.Service.SetStatisticAsync(logins[^1].SessionToken, BOARD, i % 3));
        }
        Ok(await f.Service.SetStatisticAsync(logins[0].SessionToken, "other_board", 5));
        // Spoils the counts in two ways, numbers that are too high and a row that is missing, so
        // that neither adjusting nor only adding rows would be enough to mend them.
        await f.SqlAsync("UPDATE leaderboard_counts SET players = players + 40");
        await f.SqlAsync("DELETE FROM leaderboard_counts WHERE stat_value = 1");

        // Four distinct pairs of board and score exist: three on the main board and one on the
        // other.
        Assert.Equal(4, await f.Admin.RebuildCountsAsync());
        await AssertRanksMatchRowsAsync(f, logins[0].SessionToken, 6);
    }

    [SkippableTheory, MemberData(nameof(BackendFixture.Stores), MemberType = typeof(BackendFixture))]
    public async Task NoWriteLandsAfterTheBanOrTheErasureThatOvertookIt(string store)
    {
        await using var f = await BackendFixture.OpenAsync(store);
        var banned = await f.GuestWithNameAsync("Banned1");
        var erased = await f.GuestWithNameAsync("Erased1");
        var watcher = await f.NewGuestAsync();
        // Gives the banned player a row, so the empty board further down shows that the ban took
        // it out of view.
        Ok(await f.Service.SetStatisticAsync(banned.SessionToken, BOARD, 5));

        // The request resolved its session before the admin acted; its write arrives afterwards.
        Assert.True(await f.Admin.BanAsync(banned.PlayerId));
        Assert.True(await f.Admin.DeletePlayerAsync(erased.PlayerId));
        var now = f.Clock.GetUtcNow().UtcDateTime;
        foreach (var (player, expected) in new[] { (banned.PlayerId, Storage.PlayerState.Banned), (erased.PlayerId, Storage.PlayerState.Missing) })
        {
            // These calls go to the store directly because the service would already refuse the
            // ended session. The store itself has to check the player's state when it writes.
            Assert.Equal(expected, await f.Store.SetStatisticAsync(BOARD, player, 9, now));
            Assert.Equal(expected, await f.Store.CreateSessionAsync("late-" + player, player, now.AddHours(1)));
            Assert.NotEqual(Storage.LinkOutcome.Linked, await f.Store.LinkIdentifierAsync(player, "late-id-" + player, 8));
            Assert.NotEqual(Storage.DataUpdateOutcome.Stored, await f.Store.UpdatePlayerDataAsync(player, new Dictionary<string, string> { ["k"] = "v" }, new Storage.DataLimits(64, 1000)));
            Assert.NotEqual(Storage.NameOutcome.Set, await f.Store.SetDisplayNameAsync(player, "Late01", "late01"));
        }

        Assert.Empty(Ok(await f.Service.GetLeaderboardAsync(watcher.SessionToken, BOARD, 0, 10)).Rows);
        foreach (var table in new[] { "identifiers", "sessions", "player_data", "leaderboard_rows" })
            Assert.Equal(0, await f.SqlAsync($"SELECT COUNT(*) FROM {table} WHERE player_id = '{erased.PlayerId}'"));
        // The late CreateSessionAsync must not have left a session behind, nor may the ones from
        // before the ban remain.
        Assert.Equal(0, await f.SqlAsync($"SELECT COUNT(*) FROM sessions WHERE player_id = '{banned.PlayerId}'"));
        // The erased player's identifier is free for a new account; it once answered 2004 for ever.
        Assert.True(Ok(await f.Service.LoginWithCustomIdAsync(new CustomIdLoginRequest("late-id-" + erased.PlayerId, true, null, null))).NewlyCreated);
        // The ban ended the sessions made before it; the game's sign-in then meets the ban.
        Code(BackendErrorCodes.NotAuthenticated, await f.Service.GetPlayerDataAsync(banned.SessionToken, null));
    }

    [SkippableTheory, MemberData(nameof(BackendFixture.Stores), MemberType = typeof(BackendFixture))]
    public async Task BanAndErasureHoldWhileThePlayersOwnRequestsRun(string store)
    {
        await using var f = await BackendFixture.OpenAsync(store);
        var banned = await f.GuestWithNameAsync("Banned2");
        var erased = await f.GuestWithNameAsync("Erased2");
        var watcher = await f.NewGuestAsync();

        // Plays one busy client. It signs in with an identifier that is still stored, or with
        // "gone" once the erasure has removed them all, and returns the tokens it was given.
        // Results of the writes are ignored because they are expected to start failing partway
        // through.
        async Task<List<string>> BusyAsync(LoginResult player, int rounds)
        {
            var tokens = new List<string>();
            for (var i = 0; i < rounds; i++)
            {
                var login = await f.Service.LoginWithCustomIdAsync(new CustomIdLoginRequest(
                    (await f.Store.GetIdentifiersAsync(player.PlayerId)).FirstOrDefault() ?? "gone", false, player.AccountSecret, null));
                if (login.IsSuccess)
                    tokens.Add(login.Value!.SessionToken);
                await f.Service.SetStatisticAsync(player.SessionToken, BOARD, i);
                await f.Service.UpdatePlayerDataAsync(player.SessionToken, new Dictionary<string, string> { ["k" + (i % 5)] = "v" });
                await f.Service.LinkCustomIdAsync(player.SessionToken, "p-" + player.PlayerId + "-" + (i % 4));
            }
            return tokens;
        }

        // Four workers per player with 15 rounds each, so a player's own requests overlap with one
        // another as well as with the admin.
        var work = Enumerable.Range(0, 4).SelectMany(_ => new[] { Task.Run(() => BusyAsync(banned, 15)), Task.Run(() => BusyAsync(erased, 15)) }).ToList();
        // Gives the workers a moment to start, so that the ban and the erasure are likely to land
        // among running requests. The checks below do not depend on how many got in first.
        await Task.Delay(5);
        await Task.WhenAll(f.Admin.BanAsync(banned.PlayerId), f.Admin.DeletePlayerAsync(erased.PlayerId));
        // Includes the sessions opened during the race. One created just as the ban or erasure ran
        // must be as dead as the first.
        var tokens = (await Task.WhenAll(work)).SelectMany(t => t).Append(banned.SessionToken).Append(erased.SessionToken);

        // Trying the tokens before reading the board is deliberate in effect: a 99 that slipped
        // through would also show up in the checks that follow.
        foreach (var token in tokens)
            Assert.False((await f.Service.SetStatisticAsync(token, BOARD, 99)).IsSuccess);
        Assert.Empty(Ok(await f.Service.GetLeaderboardAsync(watcher.SessionToken, BOARD, 0, 10)).Rows);
        foreach (var table in new[] { "identifiers", "sessions", "player_data", "leaderboard_rows" })
            Assert.Equal(0, await f.SqlAsync($"SELECT COUNT(*) FROM {table} WHERE player_id = '{erased.PlayerId}'"));
        Assert.Equal(0, await f.SqlAsync($"SELECT COUNT(*) FROM sessions WHERE player_id = '{banned.PlayerId}'"));
        // SUM over no rows is NULL, which COALESCE turns into 0. The check passes whether emptied
        // counts are deleted or kept at zero, but not if a score was taken off twice or left in.
        Assert.Equal(0, await f.SqlAsync($"SELECT COALESCE(SUM(players), 0) FROM leaderboard_counts WHERE board = '{BOARD}'"));
    }
}
