/*
 * Checks how scores are ranked, on every store that BackendFixture.Stores lists. The order under
 * test is higher value first, then the earlier time at which the value was reached, then the
 * player id; positions count from 0, and banned or removed players take none. PostAsync fills
 * small boards through the service and moves the fixture's clock between posts. The last two tests
 * use seeded random data: one compares two service reads with each other, the other compares the
 * store with an ordering computed in memory.
 */
using Ringfire.Backend.Contracts;
using static Ringfire.Backend.Tests.ResultAssert;

namespace Ringfire.Backend.Tests;

public class LeaderboardTests
{
    private const string BOARD = "stage_rank";

    /// <summary>
    /// Returns the logins in the order of the arguments, so p[0] is the first player named. The
    /// clock moves one second after each post, which gives equal stages different times.
    /// </summary>
    private static async Task<LoginResult[]> PostAsync(BackendFixture f, params (string Name, int Stage)[] players)
    {
        var logins = new List<LoginResult>();
        foreach (var (name, stage) in players)
        {
            var login = await f.GuestWithNameAsync(name, "KR");
            Ok(await f.Service.SetStatisticAsync(login.SessionToken, BOARD, stage));
            f.Clock.Advance(TimeSpan.FromSeconds(1));
            logins.Add(login);
        }
        return logins.ToArray();
    }

    [SkippableTheory, MemberData(nameof(BackendFixture.Stores), MemberType = typeof(BackendFixture))]
    public async Task RowsAreOrderedByValueThenByWhoReachedItFirst(string store)
    {
        await using var f = await BackendFixture.OpenAsync(store);
        // Alpha1 and Charl1 both have 5, reached at seconds 0 and 2, so Alpha1 takes position 2
        // and Charl1 position 3.
        var p = await PostAsync(f, ("Alpha1", 5), ("Bravo1", 9), ("Charl1", 5), ("Delta1", 7));

        var rows = Ok(await f.Service.GetLeaderboardAsync(p[0].SessionToken, BOARD, 0, 50)).Rows;
        Assert.Equal(
            [(0, "Bravo1", 9), (1, "Delta1", 7), (2, "Alpha1", 5), (3, "Charl1", 5)],
            rows.Select(r => (r.Position, r.DisplayName, r.Value)));
        Assert.All(rows, r => Assert.Equal("KR", r.Country));

        // Reporting the same value again keeps Alpha ahead of Charlie; a new value is a new time.
        Ok(await f.Service.SetStatisticAsync(p[0].SessionToken, BOARD, 5));
        rows = Ok(await f.Service.GetLeaderboardAsync(p[0].SessionToken, BOARD, 2, 50)).Rows;
        Assert.Equal([(2, "Alpha1"), (3, "Charl1")], rows.Select(r => (r.Position, r.DisplayName)));
        // Going to 4 and back to 5 stamps the value anew, at second 4, which is later than
        // Charl1's second 2.
        Ok(await f.Service.SetStatisticAsync(p[0].SessionToken, BOARD, 4));
        Ok(await f.Service.SetStatisticAsync(p[0].SessionToken, BOARD, 5));
        rows = Ok(await f.Service.GetLeaderboardAsync(p[0].SessionToken, BOARD, 2, 50)).Rows;
        Assert.Equal([(2, "Charl1"), (3, "Alpha1")], rows.Select(r => (r.Position, r.DisplayName)));
    }

    [SkippableTheory, MemberData(nameof(BackendFixture.Stores), MemberType = typeof(BackendFixture))]
    public async Task AroundPlayerGivesOwnRowWithPositionAndNothingWithoutAValue(string store)
    {
        await using var f = await BackendFixture.OpenAsync(store);
        var p = await PostAsync(f, ("Alpha1", 5), ("Bravo1", 9), ("Charl1", 5), ("Delta1", 7), ("Echo01", 1));

        var own = Assert.Single(Ok(await f.Service.GetLeaderboardAroundPlayerAsync(p[2].SessionToken, BOARD, 1)).Rows);
        Assert.Equal((3, p[2].PlayerId, "Charl1", 5, "KR"), (own.Position, own.PlayerId, own.DisplayName, own.Value, own.Country));

        // Charl1 is at position 3, so three rows are 2 to 4. Bravo1 at position 0 has nobody
        // above; the window then starts at 0 and still holds three rows.
        var around = Ok(await f.Service.GetLeaderboardAroundPlayerAsync(p[2].SessionToken, BOARD, 3)).Rows;
        Assert.Equal([2, 3, 4], around.Select(r => r.Position));
        var top = Ok(await f.Service.GetLeaderboardAroundPlayerAsync(p[1].SessionToken, BOARD, 3)).Rows;
        Assert.Equal([0, 1, 2], top.Select(r => r.Position));

        // A player without a score gets an empty success, not an error, and so does a board name
        // nobody has posted to.
        var newcomer = await f.NewGuestAsync();
        Assert.Empty(Ok(await f.Service.GetLeaderboardAroundPlayerAsync(newcomer.SessionToken, BOARD, 1)).Rows);
        Assert.Empty(Ok(await f.Service.GetLeaderboardAroundPlayerAsync(newcomer.SessionToken, "other_board", 1)).Rows);
    }

    [SkippableTheory, MemberData(nameof(BackendFixture.Stores), MemberType = typeof(BackendFixture))]
    public async Task BannedAndRemovedRowsLeaveTheBoardAndPositionsCloseUp(string store)
    {
        await using var f = await BackendFixture.OpenAsync(store);
        var p = await PostAsync(f, ("Alpha1", 9), ("Bravo1", 8), ("Charl1", 7));
        await f.Admin.BanAsync(p[0].PlayerId);
        // The result tells whether a row was there: true the first time, false on the repeat.
        Assert.True(await f.Admin.RemoveScoreAsync(BOARD, p[1].PlayerId));
        Assert.False(await f.Admin.RemoveScoreAsync(BOARD, p[1].PlayerId));

        // With the 9 banned and the 8 removed, Charl1 moves from position 2 to 0.
        var own = Assert.Single(Ok(await f.Service.GetLeaderboardAroundPlayerAsync(p[2].SessionToken, BOARD, 1)).Rows);
        Assert.Equal(0, own.Position);
        Assert.Equal(["Charl1"], Ok(await f.Service.GetLeaderboardAsync(p[2].SessionToken, BOARD, 0, 50)).Rows.Select(r => r.DisplayName));
    }

    [SkippableTheory, MemberData(nameof(BackendFixture.Stores), MemberType = typeof(BackendFixture))]
    public async Task BoardRequestsOutOfRangeAreBadRequests(string store)
    {
        await using var f = await BackendFixture.OpenAsync(store);
        var p = await f.NewGuestAsync();
        // The start must not be negative, and row counts of 0 and 101 are refused, while the next
        // test reads with 100. A start past the end is valid and gives an empty page.
        Code(BackendErrorCodes.BadRequest, await f.Service.GetLeaderboardAsync(p.SessionToken, BOARD, -1, 10));
        Code(BackendErrorCodes.BadRequest, await f.Service.GetLeaderboardAsync(p.SessionToken, BOARD, 0, 0));
        Code(BackendErrorCodes.BadRequest, await f.Service.GetLeaderboardAsync(p.SessionToken, BOARD, 0, 101));
        Code(BackendErrorCodes.BadRequest, await f.Service.SetStatisticAsync(p.SessionToken, "", 1));
        Assert.Empty(Ok(await f.Service.GetLeaderboardAsync(p.SessionToken, BOARD, 1000, 10)).Rows);
    }

    [SkippableTheory, MemberData(nameof(BackendFixture.Stores), MemberType = typeof(BackendFixture))]
    public async Task OwnPositionAgreesWithTheFullBoardThroughPostsBansRemovalsAndErasures(string store)
    {
        await using var f = await BackendFixture.OpenAsync(store);
        var players = new List<LoginResult>();
        for (var i = 0; i < 8; i++)
            players.Add(await f.GuestWithNameAsync($"Pilot{i:00}"));
        // Reads the board throughout. Picks start at index 1, so this player is never banned or
        // deleted and the session stays usable.
        var viewer = players[0];
        var random = new Random(5);
        for (var step = 0; step < 60; step++)
        {
            var pick = random.Next(1, players.Count);
            var p = players[pick];
            // Three of the six outcomes fall to default, so about half the steps post a value.
            switch (random.Next(6))
            {
                case 0: await f.Admin.BanAsync(p.PlayerId); break;
                case 1:
                    await f.Admin.UnbanAsync(p.PlayerId);
                    // The ban ended the old session; come back with a fresh one.
                    var back = Ok(await f.Service.LoginWithCustomIdAsync(new CustomIdLoginRequest(
                        (await f.Admin.FindAsync(p.PlayerId))[0].Identifiers[0], false, p.AccountSecret, null)));
                    // The earlier secret is carried over because later logins read AccountSecret
                    // from this list.
                    players[pick] = back with { AccountSecret = p.AccountSecret };
                    break;
                case 2: await f.Admin.RemoveScoreAsync(BOARD, p.PlayerId); break;
                default:
                    // The result goes unchecked because the picked player may be banned at this
                    // point.
                    await f.Service.SetStatisticAsync(p.SessionToken, BOARD, random.Next(1, 4));
                    break;
            }
            if (step == 40)
            {
                await f.Admin.DeletePlayerAsync(players[^1].PlayerId);
                // Shortens the range for later picks, so the deleted player is not chosen again.
                players.RemoveAt(players.Count - 1);
            }
            // Moves on by 0 or 1 second, so some posts share a time and others do not.
            f.Clock.Advance(TimeSpan.FromSeconds(random.Next(0, 2)));

            var board = Ok(await f.Service.GetLeaderboardAsync(viewer.SessionToken, BOARD, 0, 100)).Rows;
            Assert.Equal(Enumerable.Range(0, board.Count), board.Select(r => r.Position));
            foreach (var row in board)
            {
                // The around query answers for the session's own player, so the player of each row
                // signs in first. First throws if the board still shows the deleted player.
                var login = Ok(await f.Service.LoginWithCustomIdAsync(new CustomIdLoginRequest(
                    (await f.Admin.FindAsync(row.PlayerId))[0].Identifiers[0], false, players.First(x => x.PlayerId == row.PlayerId).AccountSecret, null)));
                var own = Assert.Single(Ok(await f.Service.GetLeaderboardAroundPlayerAsync(login.SessionToken, BOARD, 1)).Rows);
                Assert.Equal(row, own);
            }
        }
    }

    [SkippableTheory, MemberData(nameof(BackendFixture.Stores), MemberType = typeof(BackendFixture))]
    public async Task RowsAroundAPlayerMatchAPlainOrderingOfTheWholeBoard(string store)
    {
        await using var f = await BackendFixture.OpenAsync(store);
        // Few values and few distinct times, so most neighbours are ties decided by the time or by the id;
        // some players are banned or lose their score, and must neither show nor count.
        var random = new Random(3);
        var start = new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        var board = new List<(string Id, int Value, long Ticks)>();
        for (var i = 0; i < 240; i++)
        {
            // The random six digits make id order differ from creation order, and the index keeps
            // ids unique: 42 with i = 7 gives P000042007.
            var id = $"P{random.Next(1_000_000):D6}{i:D3}";
            var reached = start.AddSeconds(random.Next(6));
            var value = random.Next(1, 5);
            await f.Store.CreatePlayerAsync(id, "hash", "QZT-deep-" + i, null, start);
            await f.Store.SetStatisticAsync(BOARD, id, value, reached);
            // Remainders 4 and 7 drop 27 and 26 of the 240 players, which leaves 187 rows to rank.
            switch (i % 9)
            {
                case 4: await f.Store.SetBannedAsync(id, true); break;
                case 7: await f.Store.RemoveStatisticAsync(BOARD, id); break;
                default: board.Add((id, value, reached.Ticks)); break;
            }
        }
        var expected = board.OrderByDescending(r => r.Value).ThenBy(r => r.Ticks).ThenBy(r => r.Id, StringComparer.Ordinal)
            .Select((r, i) => (Position: i, r.Id, r.Value)).ToList();

        foreach (var (position, id, _) in expected.Where(r => r.Position % 5 == 0 || r.Position < 3 || r.Position >= expected.Count - 3))
        {
            foreach (var count in new[] { 1, 2, 3, 10, 25 })
            {
                // The own row sits in the middle, or just above it for an even count. Position 50
                // with count 10 starts at 50 - 4 = 46 and ends at 55; position 1 starts at 0 and
                // still gets ten rows. At the lower end the window is not moved back: position
                // 186, the last of 187, starts at 182 and gives five rows.
                var first = Math.Max(0, position - (count - 1) / 2);
                var rows = await f.Store.GetLeaderboardAroundAsync(BOARD, id, count);
                Assert.Equal(expected.Skip(first).Take(count), rows.Select(r => (r.Position, r.PlayerId, r.Value)));
            }
        }
        // Pages that start inside a run of ties, on its first row, and at or past the end.
        var firstOfValue = expected.First(r => r.Value == 2).Position;
        // Start 182 leaves five rows on the page, while 187 and 197 give empty pages.
        foreach (var page in new[] { 0, 1, 37, firstOfValue - 1, firstOfValue, firstOfValue + 1, expected.Count - 5, expected.Count, expected.Count + 10 })
            Assert.Equal(expected.Skip(page).Take(40), (await f.Store.GetLeaderboardAsync(BOARD, page, 40)).Select(r => (r.Position, r.PlayerId, r.Value)));
    }
}
