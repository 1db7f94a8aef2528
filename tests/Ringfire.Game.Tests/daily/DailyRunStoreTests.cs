/*
 * Exercises the local store of daily runs by adding runs, asking for the next upload and playing
 * the server's part by hand. Server times are passed in as plain seconds, so no clock has to move.
 * A waiting run becomes sent through MarkSent, then verified or refused through MarkResolved, or
 * it expires once its window has closed. The store keeps an index and the replays under
 * DailyFolder, and the tests of a bad index write their own there before calling Load.
 */
using Ringfire.Backend.Contracts;

namespace Ringfire.Game.Tests.Daily;

/// <summary>The device's daily runs: what is kept, what is sent when, and the window of a day.</summary>
public sealed class DailyRunStoreTests : GameTestBase
{
    private const int Day = 739_984; // 2027-01-04
    private static readonly long DayStart = DailyChallenge.DayStartSeconds(Day);
    private static readonly byte[] Replay = [1, 2, 3, 4];

    /// <summary>
    /// Between two clears the one with fewer steps wins: 4000 beats 5000 in the tests below.
    /// </summary>
    private static DailyResult Clear(int steps) => new(true, steps, 100, 6, 5000, 40);

    /// <summary>
    /// Only the waves differ from one loss to another, so they decide between losses. A clear still
    /// ranks above a loss that took fewer steps, as 4000 against 2000 shows.
    /// </summary>
    private static DailyResult Loss(int waves) => new(false, 2000, 0, waves, 0, 3);

    private string DailyFolder => Path.Combine(Host.DataFolder, DailyRunStore.FOLDER);

    /// <summary>
    /// The window includes its first second and excludes its end: DayStart + 89,999 is the last
    /// second accepted, DayStart + 90,000 the first refused.
    /// </summary>
    public static TheoryData<string, long, bool> Window => new()
    {
        { "at the day's start", DayStart, true },
        { "late in the day", DayStart + 86_399, true },
        { "in the hour after the day", DayStart + 86_400 + 3_599, true },
        { "an hour after the day", DayStart + 86_400 + 3_600, false },
        { "the day before it", DayStart - 1, false },
    };

    [Theory]
    [MemberData(nameof(Window))]
    public void ARunIsTakenUntilAnHourAfterItsDay(string when, long serverNow, bool open) =>
        Assert.True(DailyRunStore.IsInWindow(Day, serverNow) == open, when);

    [Fact]
    public void OnlyARunThatBeatsTheDaysBestIsKept()
    {
        var store = DailyRunStore.Load();
        var first = store.Add(Day, DayStart + 10, Loss(3), Replay);
        Assert.NotNull(first);
        // Two waves do not beat three, so Add answers null instead of a run.
        Assert.Null(store.Add(Day, DayStart + 20, Loss(2), Replay));
        var better = store.Add(Day, DayStart + 30, Clear(4000), Replay);
        Assert.NotNull(better);
        // The beaten run was never sent: it goes with its replay, the better one takes its place.
        Assert.Single(store.Runs);
        Assert.Same(better, store.BestFor(Day));
        Assert.Single(Directory.GetFiles(DailyFolder, "*.rpl"));
        Assert.Equal(Replay, DailyRunStore.ReadReplay(better));
        // Another day is a board of its own.
        Assert.NotNull(store.Add(Day + 1, DayStart + 86_400 + 5, Loss(1), Replay));
        Assert.Null(store.BestFor(Day - 1));
    }

    [Fact]
    public void ARunSentStaysWhileABetterOneWaitsBehindIt()
    {
        var store = DailyRunStore.Load();
        var sent = store.Add(Day, DayStart + 10, Clear(5000), Replay)!;
        Assert.Same(sent, store.NextUpload(DayStart + 20));
        store.MarkSent(sent, "run-1");
        // The sent run is beaten but not dropped, because the server's answer to it is still to
        // come; an unsent one would have been replaced.
        var better = store.Add(Day, DayStart + 30, Clear(4000), Replay)!;
        Assert.Equal(2, store.Runs.Count);
        // One pending run per player: the better one waits until the first is answered.
        Assert.Null(store.NextUpload(DayStart + 40));
        store.MarkResolved(sent, verified: true, code: null);
        Assert.Same(better, store.NextUpload(DayStart + 50));
        Assert.Equal(DailyUploadState.Verified, sent.Status);
    }

    [Fact]
    public void ARunPlayedOfflineIsSentLaterOnlyWithinItsWindow()
    {
        var store = DailyRunStore.Load();
        var late = store.Add(Day, DayStart + 80_000, Clear(4000), Replay)!;
        Assert.Same(late, store.NextUpload(DailyRunStore.AcceptedUntil(Day) - 1));
        var missed = store.Add(Day + 1, DayStart + 86_400 + 100, Clear(4000), Replay)!;
        // Sending and answering the first run takes it out of the queue, so the null below can
        // only be about the missed run.
        store.MarkSent(late, "run-1");
        store.MarkResolved(late, verified: true, code: null);
        // Back online two days on: the window of the second run has closed; it stays on this device only.
        Assert.Null(store.NextUpload(DailyRunStore.AcceptedUntil(Day + 1)));
        Assert.Equal(DailyUploadState.Expired, missed.Status);
        Assert.Same(missed, store.BestFor(Day + 1));
    }

    [Fact]
    public void ARunFromAClockSetAheadWaitsForItsDayOnTheServer()
    {
        var store = DailyRunStore.Load();
        // Played offline with the device two days ahead: the server's clock has not reached that day.
        var ahead = store.Add(Day + 2, DayStart + 2 * 86_400 + 10, Clear(4000), Replay)!;
        // Too early is treated differently from too late: NextUpload passes the run over but
        // leaves it waiting, where a closed window would mark it expired.
        Assert.Null(store.NextUpload(DayStart + 100));
        Assert.Equal(DailyUploadState.Waiting, ahead.Status);
        Assert.Same(ahead, store.BestFor(Day + 2));
    }

    [Fact]
    public void TheRunsSurviveARestartAndAreNotInTheSave()
    {
        var store = DailyRunStore.Load();
        var run = store.Add(Day, DayStart + 10, Clear(4000), Replay)!;
        store.MarkSent(run, "run-7");
        store.MarkResolved(run, verified: false, code: "hash_mismatch");

        // A second Load sees only what is on the disk, so Add and both Mark calls must have
        // written the index themselves; no separate save is called.
        var again = DailyRunStore.Load();
        var kept = Assert.Single(again.Runs);
        Assert.Equal(DailyUploadState.Refused, kept.Status);
        Assert.Equal("hash_mismatch", kept.Code);
        Assert.Equal("run-7", kept.RunId);
        Assert.Equal(Clear(4000), kept.Result);
        // A refused run is no one's best, not even here.
        Assert.Null(again.BestFor(Day));
        Assert.False(File.Exists(Path.Combine(Host.DataFolder, UserManager.SAVE_FILE)));
    }

    [Fact]
    public void ADamagedIndexIsKeptAsideAndTheStoreStartsEmpty()
    {
        Directory.CreateDirectory(DailyFolder);
        File.WriteAllText(Path.Combine(DailyFolder, "runs.json"), "[{not json");
        var store = DailyRunStore.Load();
        Assert.Empty(store.Runs);
        Assert.Single(Directory.GetFiles(DailyFolder, "runs.json.damaged-*"));
    }

    [Fact]
    public void AnIndexCannotNameAFileOutsideTheDailyFolder()
    {
        Directory.CreateDirectory(DailyFolder);
        // The second name ends in .rpl like a real replay but holds a backslash, so the extension
        // alone does not admit an entry. The third is kept although no such replay exists on the
        // disk.
        File.WriteAllText(Path.Combine(DailyFolder, "runs.json"),
            """[{"day":1,"file":"../user_4.dat"},{"day":1,"file":"..\\x.rpl"},{"day":2,"file":"2-5.rpl"}]""");
        var store = DailyRunStore.Load();
        Assert.Equal("2-5.rpl", Assert.Single(store.Runs).File);
    }

    [Fact]
    public void DaysPastTheKeptThirtyAreForgottenWithTheirReplays()
    {
        var store = DailyRunStore.Load();
        // The thirty days include the current one, so Day - 29 is the oldest kept and Day - 30 the
        // first to go.
        store.Add(Day - 30, DayStart - 30 * 86_400, Clear(4000), Replay);
        store.Add(Day - 29, DayStart - 29 * 86_400, Clear(4000), Replay);
        store.Prune(Day);
        Assert.Equal(Day - 29, Assert.Single(store.Runs).Day);
        Assert.Single(Directory.GetFiles(DailyFolder, "*.rpl"));
    }
}
