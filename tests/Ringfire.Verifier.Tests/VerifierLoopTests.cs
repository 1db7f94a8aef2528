using Ringfire.Backend.Contracts;
using Ringfire.Backend.Storage;
using Ringfire.Backend.Tests;
using static Ringfire.Backend.Tests.ResultAssert;
using DailyRunRecord = Ringfire.Backend.Storage.DailyRunRecord;

// The re-play owns the game's static state while it runs: one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Ringfire.Verifier.Tests;

/// <summary>The loop around the check: what it does with verdicts, with a check that fails, and with old versions.</summary>
public class VerifierLoopTests
{
    /// <summary>Answers from a table by the run's claimed kills, and throws for a kill count of 666.</summary>
    private sealed class TableCheck(Dictionary<int, DailyRefusal> verdicts) : IRunCheck
    {
        /// <summary>
        /// Shows whether the loop asked the check at all, which the stored verdict alone cannot
        /// tell.
        /// </summary>
        public int Calls { get; private set; }

        public DailyRefusal Check(PendingDailyRun run, out string detail)
        {
            // Counted before the throw below, so failed attempts count as well.
            Calls++;
            detail = "table";
            if (run.Claim.Kills == 666)
                throw new InvalidOperationException("the check broke");
            // A kill count missing from the table gives the enum's default, which the loop treats
            // as accepted: Claim(1) passes without an entry.
            return verdicts.GetValueOrDefault(run.Claim.Kills);
        }
    }

    /// <summary>
    /// Only the kills vary, since TableCheck looks at nothing else.
    /// </summary>
    private static DailyResult Claim(int kills) => new(true, 3600, 10, 10, 500, kills);

    private static async Task<string> SubmitAsync(BackendFixture f, DailyResult claim, string version = "1.0.0")
    {
        var login = await f.NewGuestAsync();
        return Ok(await f.Service.SubmitDailyRunAsync(login.SessionToken,
            new DailySubmitRequest(DailyDays.DayOf(f.Clock.Now.UtcDateTime), claim, version, [1, 2, 3]))).RunId;
    }

    /// <summary>
    /// The id must be that of a submitted run; an unknown one would surface as a null reference in
    /// the caller.
    /// </summary>
    private static async Task<DailyRunRecord> RunAsync(BackendFixture f, string id) => (await f.Store.GetDailyRunAsync(id))!;

    [SkippableTheory, MemberData(nameof(BackendFixture.Stores), MemberType = typeof(BackendFixture))]
    public async Task EachVerdictIsStoredAndAnEmptyQueueEndsARunUntilEmpty(string store)
    {
        await using var f = await BackendFixture.OpenAsync(store);
        var accepted = await SubmitAsync(f, Claim(1));
        var refused = await SubmitAsync(f, Claim(2));
        // Only the refusal is listed; the run with 1 kill is accepted by its absence.
        var check = new TableCheck(new() { [2] = DailyRefusal.HashMismatch });
        var lines = new List<string>();
        var loop = new VerifierLoop(f.Store, check, new VerifierSettings { UntilEmpty = true }, f.Clock, lines.Add);

        await loop.RunAsync(CancellationToken.None);
        Assert.Equal((1, 1, 2), (loop.Accepted, loop.Refused, check.Calls));
        // The accepted run is its player's only one, so it must also be marked as the best.
        Assert.Equal((DailyRunState.Verified, true), ((await RunAsync(f, accepted)).State, (await RunAsync(f, accepted)).IsBest));
        Assert.Equal((DailyRunState.Refused, DailyRefusal.HashMismatch), ((await RunAsync(f, refused)).State, (await RunAsync(f, refused)).Refusal));
        Assert.Contains(lines, l => l.Contains(refused) && l.Contains("HashMismatch"));
    }

    [SkippableTheory, MemberData(nameof(BackendFixture.Stores), MemberType = typeof(BackendFixture))]
    public async Task ARunTheCheckFailsOnIsTriedAgainAfterItsLeaseThenGivenUp(string store)
    {
        await using var f = await BackendFixture.OpenAsync(store);
        var broken = await SubmitAsync(f, Claim(666));
        // The lease is shorter than the two minutes the clock is moved below, and two attempts
        // match the two turns of the loop.
        var settings = new VerifierSettings { UntilEmpty = true, Lease = TimeSpan.FromMinutes(1), MaxAttempts = 2 };
        var check = new TableCheck([]);
        var loop = new VerifierLoop(f.Store, check, settings, f.Clock, _ => { });

        for (var take = 0; take < 2; take++)
        {
            // True means a run was taken, even though its check threw; the run stays pending for
            // another try.
            Assert.True(await loop.RunOnceAsync());
            Assert.Equal(DailyRunState.Pending, (await RunAsync(f, broken)).State);
            // The failed run is still under its lease, so there is nothing to take until the clock
            // passes it.
            Assert.False(await loop.RunOnceAsync());
            f.Clock.Advance(TimeSpan.FromMinutes(2));
        }
        // The third take finds both attempts used up and refuses the run without asking the check,
        // so Calls stays at 2.
        Assert.True(await loop.RunOnceAsync());
        Assert.Equal(2, check.Calls);
        Assert.Equal((DailyRunState.Refused, DailyRefusal.VerifierFailed), ((await RunAsync(f, broken)).State, (await RunAsync(f, broken)).Refusal));
    }

    [SkippableTheory, MemberData(nameof(BackendFixture.Stores), MemberType = typeof(BackendFixture))]
    public async Task ARunOlderThanTheMinimumVersionRaisedSinceItsSubmitIsRefused(string store)
    {
        await using var f = await BackendFixture.OpenAsync(store);
        var old = await SubmitAsync(f, Claim(1), "1.0.0");
        var current = await SubmitAsync(f, Claim(1), "1.1.0");
        // Raised only after both submits, so the older run is already waiting when the rule
        // changes. The other run sits exactly on the minimum and must still pass.
        await f.Store.SetTitleDataAsync("min_ver", "1.1.0");
        var check = new TableCheck([]);

        await new VerifierLoop(f.Store, check, new VerifierSettings { UntilEmpty = true }, f.Clock, _ => { }).RunAsync(CancellationToken.None);
        Assert.Equal(DailyRefusal.VersionTooOld, (await RunAsync(f, old)).Refusal);
        Assert.Equal(DailyRunState.Verified, (await RunAsync(f, current)).State);
        // One call for two runs: the old version is refused before the check is reached.
        Assert.Equal(1, check.Calls);
    }

    /// <summary>Records every run it is asked about. The first two checks wait for each other, so both
    /// verifiers are seen holding a run at the same time.</summary>
    private sealed class RecordingCheck : IRunCheck
    {
        /// <summary>
        /// Releases its waiters only when two threads have arrived.
        /// </summary>
        private readonly Barrier _together = new(2);
        private int _calls;

        /// <summary>
        /// A bag keeps duplicates, so a run checked twice would show up twice.
        /// </summary>
        public System.Collections.Concurrent.ConcurrentBag<string> Seen { get; } = [];

        /// <summary>
        /// Starts true and turns false only when a wait runs out.
        /// </summary>
        public bool MetInTheMiddle { get; private set; } = true;

        public DailyRefusal Check(PendingDailyRun run, out string detail)
        {
            Seen.Add(run.RunId);
            // Calls 1 and 2 wait for each other, later ones go straight through. Were one verifier
            // to do all the work, its first call would wait out the 30 seconds alone and clear the
            // flag.
            if (Interlocked.Increment(ref _calls) <= 2 && !_together.SignalAndWait(TimeSpan.FromSeconds(30)))
                MetInTheMiddle = false;
            detail = "";
            return DailyRefusal.None;
        }
    }

    [SkippableTheory, MemberData(nameof(BackendFixture.Stores), MemberType = typeof(BackendFixture))]
    public async Task TwoVerifiersOnOneDatabaseNeverTakeTheSameRun(string store)
    {
        await using var f = await BackendFixture.OpenAsync(store);
        var runs = new List<string>();
        for (var i = 0; i < 40; i++)
            runs.Add(await SubmitAsync(f, Claim(i)));
        var check = new RecordingCheck();
        var settings = new VerifierSettings { UntilEmpty = true };

        // ToArray matters: without it the Sum below would run the query again and count on two new
        // loops that had accepted nothing.
        var loops = Enumerable.Range(0, 2).Select(_ => new VerifierLoop(f.Store, check, settings, f.Clock, _ => { })).ToArray();
        // The check blocks its thread at the barrier, so each loop gets a thread-pool task; a loop
        // run directly could hold up the start of the other.
        await Task.WhenAll(loops.Select(l => Task.Run(() => l.RunAsync(CancellationToken.None))));
        Assert.True(check.MetInTheMiddle, "the two verifiers never held a run at once");
        // Sorted, as the order of the checks is left to chance; equal lists mean no run was missed
        // and none was taken twice.
        Assert.Equal(runs.Order(), check.Seen.Order());
        // How the 40 runs are shared out between the loops does not matter, only that the total is
        // right.
        Assert.Equal(runs.Count, loops.Sum(l => l.Accepted));
        foreach (var id in runs)
            Assert.Equal(DailyRunState.Verified, (await RunAsync(f, id)).State);
    }

    /// <summary>
    /// The first case gives a database on the command line and in the environment, and the command
    /// line wins. The second gives no options, so the database comes from the environment and the
    /// lease falls back to 120 seconds.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--db", "postgres", "--until-empty", "--lease-seconds", "30" }, "postgres", true, 30)]
    [InlineData(new string[0], "sqlite:from-environment.db", false, 120)]
    public void SettingsComeFromTheCommandLineOverTheEnvironment(string[] args, string db, bool untilEmpty, int leaseSeconds)
    {
        var settings = VerifierSettings.Parse(args, name => name == "Ringfire__Db" ? "sqlite:from-environment.db" : null);
        Assert.Equal((db, untilEmpty, TimeSpan.FromSeconds(leaseSeconds)), (settings.Db, settings.UntilEmpty, settings.Lease));
    }

    [Fact]
    public void ADatabaseFileThatIsNotThereIsRefusedNotMade()
    {
        var file = Path.Combine(Path.GetTempPath(), "ringfire-verifier-" + Guid.NewGuid().ToString("N") + ".db");
        // Parsing accepts a path that does not exist; the refusal comes when the store is opened.
        var settings = VerifierSettings.Parse(["--db", "sqlite:" + file], _ => null);
        Assert.Contains("start the server", Assert.Throws<ArgumentException>(() => settings.OpenStore()).Message);
        // SQLite can create a missing file on opening, so the message alone would not prove that
        // none was made.
        Assert.False(File.Exists(file));
        // With no connection string to be found, the message has to name the variable that should
        // hold it.
        Assert.Contains(VerifierSettings.CONNECTION_VARIABLE,
            Assert.Throws<ArgumentException>(() => VerifierSettings.Parse(["--db", "postgres"], _ => null).OpenStore(_ => null)).Message);
    }

    /// <summary>
    /// An unknown database kind, an empty file name, a lease of zero, a word for a number and an
    /// unknown option: each must already fail in Parse, before a store is opened.
    /// </summary>
    [Theory]
    [InlineData("--db", "mysql")]
    [InlineData("--db", "sqlite:")]
    [InlineData("--lease-seconds", "0")]
    [InlineData("--poll-seconds", "soon")]
    [InlineData("--frobnicate", "1")]
    public void ABadOptionIsRefusedWithWhatItTakes(string option, string value)
    {
        var e = Assert.Throws<ArgumentException>(() => VerifierSettings.Parse([option, value], _ => null));
        Assert.False(string.IsNullOrEmpty(e.Message));
    }
}
