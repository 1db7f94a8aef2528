/*
 * Exercises a daily run's life through the service, the store and the admin calls: submitted,
 * taken under a lease, verified or refused, ranked, and at last pruned, hidden or deleted. The
 * helpers play both sides: SubmitAsync acts as the player, VerifyNextAsync as the verifier that
 * takes the oldest pending run and completes it with a verdict. Time comes from the fixture's
 * clock, which stands still until a test moves it, so days, leases and queue order are set by
 * hand. Tests fed by BackendFixture.Stores run once per store; others open sqlite alone or need no
 * store. Some look into the tables with SQL, because the service's answers cannot show whether a
 * row is hidden or gone.
 */
using Ringfire.Backend.Contracts;
using Ringfire.Backend.Storage;
using static Ringfire.Backend.Tests.ResultAssert;

namespace Ringfire.Backend.Tests;

/// <summary>Daily runs: the submit's checks, the pending queue, the board's order and what erasure and bans take away.</summary>
public class DailyTests
{
    private static readonly TimeSpan Lease = TimeSpan.FromMinutes(5);

    /// <summary>
    /// Read from the clock at each call, so the day changes when a test advances past midnight; a
    /// test that needs a fixed day has to keep the value.
    /// </summary>
    private static int Today(BackendFixture f) => DailyDays.DayOf(f.Clock.Now.UtcDateTime);

    /// <summary>
    /// Time is ranked in steps, 60 to the second: Clear(60, 10) claims 3600 steps with 10 hp left.
    /// </summary>
    private static DailyResult Clear(int seconds, int hp) => new(true, seconds * 60, hp, 10, 5000, 80);

    /// <summary>
    /// A loss has no hp left and a fixed step count, so two losses can differ in waves and boss
    /// damage alone.
    /// </summary>
    private static DailyResult Loss(int waves, long bossDamage) => new(false, 3000, 0, waves, bossDamage, 40);

    /// <summary>
    /// The replay's bytes depend on nothing but their count, so two runs of the same size carry
    /// equal replays. Tests use this to compare a stored replay with one built from any day and
    /// claim.
    /// </summary>
    private static DailySubmitRequest Run(int day, DailyResult claim, string version = "1.2.0", int bytes = 64) =>
        new(day, claim, version, Enumerable.Range(0, bytes).Select(i => (byte)i).ToArray());

    /// <summary>
    /// A refused submit fails the test here, so callers can rely on having a run id.
    /// </summary>
    private static async Task<string> SubmitAsync(BackendFixture f, LoginResult login, DailyResult claim, int? day = null) =>
        Ok(await f.Service.SubmitDailyRunAsync(login.SessionToken, Run(day ?? Today(f), claim))).RunId;

    /// <summary>What a verifier does with the next run in the queue.</summary>
    private static async Task<PendingDailyRun> VerifyNextAsync(BackendFixture f, DailyRefusal verdict = DailyRefusal.None)
    {
        // Completing needs the lease handed out by this take; the run id alone is not enough.
        var run = await f.Store.TakePendingDailyRunAsync(f.Clock.Now.UtcDateTime, Lease);
        Assert.NotNull(run);
        Assert.True(await f.Store.CompleteDailyRunAsync(run.RunId, run.Lease, verdict, f.Clock.Now.UtcDateTime));
        // The second that passes gives whatever is submitted next a later time than the run just
        // completed.
        f.Clock.Advance(TimeSpan.FromSeconds(1));
        return run;
    }

    /// <summary>
    /// Needs an otherwise empty queue: with an older run still waiting, the verifier would take
    /// that one and the id check would fail.
    /// </summary>
    private static async Task<string> VerifiedAsync(BackendFixture f, LoginResult login, DailyResult claim)
    {
        var id = await SubmitAsync(f, login, claim);
        Assert.Equal(id, (await VerifyNextAsync(f)).RunId);
        return id;
    }

    /// <summary>
    /// The list has one pair for each step of the rule. Fewer steps win whatever the hp, so 3600
    /// steps with 3 hp beat 3660 with 99; at equal steps more hp wins; a clear beats a loss; losses
    /// go by waves, then by boss damage. Each neighbouring pair is compared both ways, so the sign
    /// must flip with the order.
    /// </summary>
    [Fact]
    public void ResultsCompareByTheBoardRule()
    {
        // Best first: each row ranks above the next.
        DailyResult[] order =
        [
            Clear(60, 10),
            Clear(60, 3),
            Clear(61, 99),
            Loss(9, 0),
            Loss(8, 900),
            Loss(8, 100),
            Loss(0, 0),
        ];
        for (var i = 0; i < order.Length - 1; i++)
        {
            Assert.True(DailyResult.Compare(order[i], order[i + 1]) < 0, $"{order[i]} should rank above {order[i + 1]}");
            Assert.True(DailyResult.Compare(order[i + 1], order[i]) > 0);
        }
        // Kills are shown, not ranked.
        Assert.Equal(0, DailyResult.Compare(Clear(60, 10), Clear(60, 10) with { Kills = 1 }));
    }

    /// <summary>
    /// Five players cover the cases: two clears, a loss, a refused run and one still pending. The
    /// last two claim the fastest times, 10 and 5 seconds, so either would top the board if
    /// unverified claims counted.
    /// </summary>
    [SkippableTheory, MemberData(nameof(BackendFixture.Stores), MemberType = typeof(BackendFixture))]
    public async Task TheBoardShowsEachPlayersBestVerifiedRunInBoardOrder(string store)
    {
        await using var f = await BackendFixture.OpenAsync(store);
        var slow = await f.GuestWithNameAsync("Slowpoke", "KR");
        var fast = await f.GuestWithNameAsync("Quickone", "FR");
        var loser = await f.GuestWithNameAsync("Wavesman");
        var refused = await f.GuestWithNameAsync("Cheater1");
        var waiting = await f.GuestWithNameAsync("Waiting1");

        await VerifiedAsync(f, slow, Clear(80, 50));
        await VerifiedAsync(f, loser, Loss(7, 300));
        var fastRun = await VerifiedAsync(f, fast, Clear(70, 5));
        await SubmitAsync(f, refused, Clear(10, 100));
        await VerifyNextAsync(f, DailyRefusal.ResultMismatch);
        await SubmitAsync(f, waiting, Clear(5, 100));

        var rows = Ok(await f.Service.GetDailyBoardAsync(slow.SessionToken, Today(f), 0, 10)).Rows;
        // Ranks start at 1, and a player without a country shows an empty string, not null.
        Assert.Equal([(1, "Quickone", "FR"), (2, "Slowpoke", "KR"), (3, "Wavesman", "")], rows.Select(r => (r.Rank, r.DisplayName, r.Country)));
        Assert.Equal(fastRun, rows[0].RunId);
        Assert.Equal(Clear(70, 5), rows[0].Result);
        // Skipping one row and taking one still gives rank 2: the rank belongs to the whole board,
        // not to the page.
        Assert.Equal([(2, "Slowpoke")], Ok(await f.Service.GetDailyBoardAsync(slow.SessionToken, Today(f), 1, 1)).Rows.Select(r => (r.Rank, r.DisplayName)));
        Assert.Empty(Ok(await f.Service.GetDailyBoardAsync(slow.SessionToken, Today(f) - 1, 0, 10)).Rows);

        var best = Ok(await f.Service.GetDailyBestAsync(loser.SessionToken, Today(f))).Best;
        Assert.Equal((3, "Wavesman"), (best!.Rank, best.DisplayName));
        // Having no verified run is a success with a null Best, not an error.
        Assert.Null(Ok(await f.Service.GetDailyBestAsync(waiting.SessionToken, Today(f))).Best);
    }

    [SkippableTheory, MemberData(nameof(BackendFixture.Stores), MemberType = typeof(BackendFixture))]
    public async Task ARunIsPendingThenVerifiedOrRefusedAndOnlyItsPlayerSeesItsStatus(string store)
    {
        await using var f = await BackendFixture.OpenAsync(store);
        var player = await f.GuestWithNameAsync("Pilot001");
        var other = await f.NewGuestAsync();

        var first = await SubmitAsync(f, player, Clear(90, 20));
        Assert.Equal((DailyRunState.Pending, DailyRefusal.None), StateOf(Ok(await f.Service.GetDailyRunAsync(player.SessionToken, first))));
        // Another player gets the same answer as for an id that does not exist, so nothing shows
        // that the run is there.
        Code(BackendErrorCodes.DailyNoSuchRun, await f.Service.GetDailyRunAsync(other.SessionToken, first));
        Code(BackendErrorCodes.DailyNoSuchRun, await f.Service.GetDailyReplayAsync(other.SessionToken, first));

        // One pending run at a time; once it is played again the next may come.
        Code(BackendErrorCodes.DailyRunPending, await f.Service.SubmitDailyRunAsync(player.SessionToken, Run(Today(f), Clear(80, 20))));
        // A refusal also ends the pending state, which is what lets the second submit below
        // through.
        await VerifyNextAsync(f, DailyRefusal.HashMismatch);
        var refused = Ok(await f.Service.GetDailyRunAsync(player.SessionToken, first));
        Assert.Equal((DailyRunState.Refused, DailyRefusal.HashMismatch, false), (refused.State, refused.Refusal, refused.IsBest));
        // Once refused, the run is no longer hidden from others: the replay call gives
        // DailyRunRefused and names the reason in its message.
        var watched = await f.Service.GetDailyReplayAsync(other.SessionToken, first);
        Code(BackendErrorCodes.DailyRunRefused, watched);
        Assert.Contains(nameof(DailyRefusal.HashMismatch), watched.Error!.Message);

        var second = await SubmitAsync(f, player, Clear(80, 20));
        await VerifyNextAsync(f);
        var verified = Ok(await f.Service.GetDailyRunAsync(player.SessionToken, second));
        Assert.Equal((DailyRunState.Verified, true), (verified.State, verified.IsBest));
        var replay = Ok(await f.Service.GetDailyReplayAsync(other.SessionToken, second));
        Assert.Equal(Today(f), replay.Day);
        // Day and claim are arbitrary here; the default 64 bytes are the same for each such run.
        Assert.Equal(Run(0, Clear(1, 1)).Replay, replay.Replay);
        // The refusal deletes the replay while the run's own row stays, as its status could still
        // be read above.
        Assert.Equal(0, await f.SqlAsync($"SELECT COUNT(*) FROM daily_replays WHERE run_id = '{first}'"));
    }

    private static (DailyRunState, DailyRefusal) StateOf(DailyRunStatus s) => (s.State, s.Refusal);

    /// <summary>
    /// Against a best of 80 seconds with 20 hp, 85 seconds with 90 hp loses on time and an equal
    /// result loses to the run that was there first. Only 80 seconds with 21 hp takes its place.
    /// </summary>
    [SkippableTheory, MemberData(nameof(BackendFixture.Stores), MemberType = typeof(BackendFixture))]
    public async Task OnlyABetterVerifiedRunReplacesThePlayersBestAndOnlyTheBestKeepsItsReplay(string store)
    {
        await using var f = await BackendFixture.OpenAsync(store);
        var player = await f.GuestWithNameAsync("Pilot001");

        var good = await VerifiedAsync(f, player, Clear(80, 20));
        var worse = await VerifiedAsync(f, player, Clear(85, 90));
        var equal = await VerifiedAsync(f, player, Clear(80, 20));
        Assert.Equal(good, Ok(await f.Service.GetDailyBestAsync(player.SessionToken, Today(f))).Best!.RunId);
        Assert.False(Ok(await f.Service.GetDailyRunAsync(player.SessionToken, worse)).IsBest);
        Assert.False(Ok(await f.Service.GetDailyRunAsync(player.SessionToken, equal)).IsBest);

        var better = await VerifiedAsync(f, player, Clear(80, 21));
        var best = Ok(await f.Service.GetDailyBestAsync(player.SessionToken, Today(f))).Best!;
        Assert.Equal((better, 1, Clear(80, 21)), (best.RunId, best.Rank, best.Result));
        Assert.Single(Ok(await f.Service.GetDailyBoardAsync(player.SessionToken, Today(f), 0, 10)).Rows);
        // Four runs were verified, but one replay row is left: losing to the best, or being
        // replaced as best, removes a run's replay.
        Assert.Equal(1, await f.SqlAsync("SELECT COUNT(*) FROM daily_replays"));
        // Even its own player can no longer watch the replaced run.
        Code(BackendErrorCodes.DailyNoSuchRun, await f.Service.GetDailyReplayAsync(player.SessionToken, good));
    }

    /// <summary>
    /// A day opens exactly at its 00:00 UTC with no grace before it, so 23.99 with offset 1 is
    /// refused though the day is under a minute away. After its end it stays open for one hour, the
    /// end excluded: 0.99 passes and 1.0 does not.
    /// </summary>
    public static IEnumerable<object[]> Windows =>
    [
        // Hours from today's 00:00 UTC on the server clock, the day sent relative to today, accepted.
        [12.0, 0, true],
        [0.0, 0, true],
        [12.0, 1, false],
        [23.99, 1, false],
        [0.5, -1, true],
        [0.99, -1, true],
        [1.0, -1, false],
        [12.0, -2, false],
    ];

    [SkippableTheory, MemberData(nameof(Windows))]
    public async Task ARunIsAcceptedFromItsDaysStartUntilAnHourAfterItsEnd(double hour, int dayOffset, bool accepted)
    {
        await using var f = await BackendFixture.OpenAsync("sqlite");
        var player = await f.NewGuestAsync();
        // Taken before the clock is moved, so that the offsets count from one fixed day.
        var today = Today(f);
        f.Clock.Now = new DateTimeOffset(DailyDays.StartOf(today)).AddHours(hour);

        var result = await f.Service.SubmitDailyRunAsync(player.SessionToken, Run(today + dayOffset, Clear(60, 5)));
        if (accepted)
            Ok(result);
        else
            Code(BackendErrorCodes.DailyOutsideWindow, result);
    }

    /// <summary>
    /// The day 0 is only a filler that the test replaces. The version rows assume a minimum of
    /// 1.2.0, set by the test: 1.1.9 and 1.1 are well formed but too old, while an empty version
    /// and 1.x are malformed.
    /// </summary>
    public static IEnumerable<object[]> BadRuns =>
    [
        [new DailySubmitRequest(0, Clear(60, 5), "1.2.0", []), BackendErrorCodes.DailyMalformed],
        [new DailySubmitRequest(0, Clear(60, 5), "1.2.0", null!), BackendErrorCodes.DailyMalformed],
        [new DailySubmitRequest(0, null!, "1.2.0", [1]), BackendErrorCodes.DailyMalformed],
        [new DailySubmitRequest(0, Clear(60, 5) with { Steps = 0 }, "1.2.0", [1]), BackendErrorCodes.DailyMalformed],
        [new DailySubmitRequest(0, Clear(60, 5) with { HpLeft = 0 }, "1.2.0", [1]), BackendErrorCodes.DailyMalformed],
        [new DailySubmitRequest(0, Loss(3, -1), "1.2.0", [1]), BackendErrorCodes.DailyMalformed],
        [new DailySubmitRequest(0, Clear(60, 5), "", [1]), BackendErrorCodes.DailyMalformed],
        [new DailySubmitRequest(0, Clear(60, 5), "1.x", [1]), BackendErrorCodes.DailyMalformed],
        [new DailySubmitRequest(0, Clear(60, 5), "1.2.0", new byte[DailyDays.MAX_REPLAY_BYTES + 1]), BackendErrorCodes.DailyReplayTooLarge],
        [new DailySubmitRequest(0, Clear(60, 5), "1.1.9", [1]), BackendErrorCodes.DailyUpdateRequired],
        [new DailySubmitRequest(0, Clear(60, 5), "1.1", [1]), BackendErrorCodes.DailyUpdateRequired],
    ];

    [SkippableTheory, MemberData(nameof(BadRuns))]
    public async Task AMalformedOrRefusedSubmitSaysWhyAndStoresNothing(DailySubmitRequest request, int code)
    {
        await using var f = await BackendFixture.OpenAsync("sqlite");
        await f.Store.SetTitleDataAsync("min_ver", "1.2.0");
        var player = await f.NewGuestAsync();

        // With today's day filled in, the window check cannot be what refuses the run, which
        // leaves the row's own flaw.
        var result = await f.Service.SubmitDailyRunAsync(player.SessionToken, request with { Day = Today(f) });
        Code(code, result);
        // A permanent code tells the client that sending the same run again will not help.
        Assert.True(BackendErrorCodes.IsPermanent(code));
        Assert.Equal(0, await f.SqlAsync("SELECT COUNT(*) FROM daily_runs"));
        // The largest replay and the oldest version allowed pass.
        Ok(await f.Service.SubmitDailyRunAsync(player.SessionToken, Run(Today(f), Clear(60, 5), "1.2.0", DailyDays.MAX_REPLAY_BYTES)));
        // The run itself is valid, so the missing session alone causes the refusal.
        Code(BackendErrorCodes.NotAuthenticated, await f.Service.SubmitDailyRunAsync(null, Run(Today(f), Clear(60, 5))));
    }

    /// <summary>
    /// Parts compare as numbers, so 1.10.0 is above 1.9.9 although it sorts lower as text. A
    /// missing part counts as zero, which puts 1.2 below 1.2.1, and a minimum that is no version
    /// compares as equal, so it shuts nobody out.
    /// </summary>
    [Theory]
    [InlineData("1.2.0", "1.2.0", 0)]
    [InlineData("1.10.0", "1.9.9", 1)]
    [InlineData("1.2", "1.2.1", -1)]
    [InlineData("2", "1.99.99", 1)]
    [InlineData("1.0.0", "not a version", 0)]
    public void VersionsCompareByTheirNumberedParts(string version, string minimum, int sign) =>
        Assert.Equal(sign, Math.Sign(BackendService.CompareVersions(version, minimum)));

    [SkippableTheory, MemberData(nameof(BackendFixture.Stores), MemberType = typeof(BackendFixture))]
    public async Task ATakenRunIsLeasedAndTakenAgainWhenItsTakerNeverFinishes(string store)
    {
        await using var f = await BackendFixture.OpenAsync(store);
        var a = await f.NewGuestAsync();
        var b = await f.NewGuestAsync();
        var first = await SubmitAsync(f, a, Clear(60, 5));
        // Gives the two runs different submit times, so that which one is oldest, and must be
        // taken first, is certain.
        f.Clock.Advance(TimeSpan.FromSeconds(1));
        var second = await SubmitAsync(f, b, Clear(61, 5));
        var now = f.Clock.Now.UtcDateTime;

        var taken = await f.Store.TakePendingDailyRunAsync(now, Lease);
        Assert.Equal((first, 1), (taken!.RunId, taken.Attempts));
        Assert.Equal(Run(0, Clear(1, 1)).Replay, taken.Replay);
        Assert.Equal(second, (await f.Store.TakePendingDailyRunAsync(now, Lease))!.RunId);
        // Both runs are leased at this moment, so the queue looks empty although neither is
        // finished.
        Assert.Null(await f.Store.TakePendingDailyRunAsync(now, Lease));

        // The first taker is gone: after its lease another takes the run, and the old lease no longer completes it.
        var again = await f.Store.TakePendingDailyRunAsync(now + Lease + TimeSpan.FromSeconds(1), Lease);
        // The second take counts as attempt 2 and brings a new lease.
        Assert.Equal((first, 2), (again!.RunId, again.Attempts));
        Assert.False(await f.Store.CompleteDailyRunAsync(first, taken.Lease, DailyRefusal.None, now));
        Assert.True(await f.Store.CompleteDailyRunAsync(first, again.Lease, DailyRefusal.None, now));
        // A completed run cannot be completed again, even with the lease that did it.
        Assert.False(await f.Store.CompleteDailyRunAsync(first, again.Lease, DailyRefusal.None, now));
        Assert.Equal(DailyRunState.Verified, Ok(await f.Service.GetDailyRunAsync(a.SessionToken, first)).State);
    }

    [SkippableTheory, MemberData(nameof(BackendFixture.Stores), MemberType = typeof(BackendFixture))]
    public async Task TakersAtOnceNeverTakeTheSameRun(string store)
    {
        await using var f = await BackendFixture.OpenAsync(store);
        var runs = new HashSet<string>();
        // Each run needs its own guest, because a player may have one pending run at a time.
        for (var i = 0; i < 30; i++)
            runs.Add(await SubmitAsync(f, await f.NewGuestAsync(), Clear(60 + i, 5)));
        // One fixed time for all takers means that no lease runs out during the test, so a run
        // taken twice could only come from two takes colliding.
        var now = f.Clock.Now.UtcDateTime;

        // Six tasks drain the queue together, each until it gets null, and keep their own lists,
        // so the test adds no shared state of its own.
        var takers = Enumerable.Range(0, 6).Select(_ => Task.Run(async () =>
        {
            var mine = new List<string>();
            while (await f.Store.TakePendingDailyRunAsync(now, Lease) is { } run)
                mine.Add(run.RunId);
            return mine;
        }));
        var taken = (await Task.WhenAll(takers)).SelectMany(m => m).ToList();
        // A run taken twice makes the count too high; the sorted comparison then shows that none
        // was missed.
        Assert.Equal(runs.Count, taken.Count);
        Assert.Equal(runs.OrderBy(r => r), taken.OrderBy(r => r));
    }

    [SkippableTheory, MemberData(nameof(BackendFixture.Stores), MemberType = typeof(BackendFixture))]
    public async Task ABanHidesThePlayersRunsAndAnErasureDeletesThem(string store)
    {
        await using var f = await BackendFixture.OpenAsync(store);
        var watcher = await f.NewGuestAsync();
        var banned = await f.GuestWithNameAsync("Banned01");
        var erased = await f.GuestWithNameAsync("Erased01");
        var bannedRun = await VerifiedAsync(f, banned, Clear(60, 5));
        await VerifiedAsync(f, erased, Clear(70, 5));
        // A second run, still pending, so that the erasure has to clear the queue as well as the
        // board.
        await SubmitAsync(f, erased, Clear(50, 5));
        f.Clock.Advance(TimeSpan.FromSeconds(1));

        Assert.True(await f.Admin.BanAsync(banned.PlayerId));
        // Erased01 moves up: a banned player's row is left out of the list.
        Assert.Equal(["Erased01"], Ok(await f.Service.GetDailyBoardAsync(watcher.SessionToken, Today(f), 0, 10)).Rows.Select(r => r.DisplayName));
        Code(BackendErrorCodes.DailyNoSuchRun, await f.Service.GetDailyReplayAsync(watcher.SessionToken, bannedRun));

        Assert.True(await f.Admin.DeletePlayerAsync(erased.PlayerId));
        // Both players are gone from the board now, one hidden and one deleted.
        Assert.Empty(Ok(await f.Service.GetDailyBoardAsync(watcher.SessionToken, Today(f), 0, 10)).Rows);
        Assert.Equal(0, await f.SqlAsync($"SELECT COUNT(*) FROM daily_runs WHERE player_id = '{erased.PlayerId}'"));
        Assert.Equal(0, await f.SqlAsync($"SELECT COUNT(*) FROM daily_replays WHERE player_id = '{erased.PlayerId}'"));
        // The erased player's pending run is no longer handed to a verifier.
        Assert.Null(await f.Store.TakePendingDailyRunAsync(f.Clock.Now.UtcDateTime, Lease));

        // Lifted, the banned player's run is back.
        Assert.True(await f.Admin.UnbanAsync(banned.PlayerId));
        // The run comes back without a new submit, so the ban only hid it.
        Assert.Single(Ok(await f.Service.GetDailyBoardAsync(watcher.SessionToken, Today(f), 0, 10)).Rows);
    }

    [SkippableTheory, MemberData(nameof(BackendFixture.Stores), MemberType = typeof(BackendFixture))]
    public async Task RunsAreKeptThirtyDays(string store)
    {
        // The one login must last through 32 days of submits, so sessions live for 60.
        await using var f = await BackendFixture.OpenAsync(store, new BackendOptions { SessionLifetime = TimeSpan.FromDays(60) });
        var player = await f.NewGuestAsync();
        var first = Today(f);
        for (var day = 0; day < 32; day++)
        {
            await VerifiedAsync(f, player, Clear(60, 5));
            f.Clock.Advance(TimeSpan.FromDays(1));
        }
        // The loop leaves the clock one day past the last run; this steps back to that run's day,
        // first + 31.
        f.Clock.Advance(TimeSpan.FromDays(-1));

        // Today counts as one of the thirty days: first + 2 to first + 31 stay, and the two days
        // before them go.
        Assert.Equal(2, await f.Service.PruneDailyRunsAsync());
        Assert.Equal(30, await f.SqlAsync("SELECT COUNT(*) FROM daily_runs"));
        // Each day has its own best, so every run that is kept still has its replay.
        Assert.Equal(30, await f.SqlAsync("SELECT COUNT(*) FROM daily_replays"));
        Assert.Equal(first + 2, await f.SqlAsync("SELECT MIN(day) FROM daily_runs"));
    }
}
