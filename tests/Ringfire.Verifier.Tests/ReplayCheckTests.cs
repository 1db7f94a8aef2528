/*
 * Replays one recorded bot run, and altered copies of it, through VerifierLoop with the real
 * ReplayCheck. Honest records the run on first use and both tests share it. Cases pairs each
 * alteration with the verdict it must get, and the first test stores them all, runs the loop until
 * the queue is empty, then reads the verdicts back by run id. The second test leaves the judging
 * to a child verifier that opens the same SQLite file.
 */
using Ringfire.Backend.Contracts;
using Ringfire.Backend.Storage;
using Ringfire.Backend.Tests;
using Ringfire.Dev;
using Ringfire.Game;

namespace Ringfire.Verifier.Tests;

/// <summary>The verifier with the game inside: an honest daily run is accepted, every kind of tampering refused,
/// on both stores.</summary>
public class ReplayCheckTests
{
    // The bot's run of the fixture clock's day, recorded once for all the cases.
    internal static readonly Lazy<(int Day, Replay Replay, DailyStarts Starts)> Honest = new(() =>
    {
        // Starts is returned along with the replay so that Cases can ask for the start of another
        // day. Lazy runs this once, and a failure here is rethrown to every test that reads
        // Honest.
        var day = DailyDays.DayOf(new DateTime(2030, 5, 1, 12, 0, 0, DateTimeKind.Utc));
        var starts = new DailyStarts();
        return (day, DailyRecording.Record(starts.Start(day)), starts);
    });

    /// <summary>
    /// Taken from the replay's own outcome, so claim and replay agree until a case changes one of
    /// them.
    /// </summary>
    private static DailyResult ClaimOf(ReplayOutcome o) => DailyResult.FromPlay(o.Cleared, o.Steps, o.HpLeft, o.WavesCleared, o.BossDamage, o.Kills);

    /// <summary>
    /// Hashes and outcome stay those of the recorded run, so a new start or new inputs no longer
    /// fit them.
    /// </summary>
    private static Replay With(Replay r, ReplayStart? start = null, IReadOnlyList<ReplayInput>? inputs = null) =>
        new(start ?? r.Start, inputs ?? r.Inputs, r.Hashes, r.Outcome, r.RecordedUtc);

    /// <summary>A case: the day it is sent for, the claim, the replay's bytes and the verdict expected.</summary>
    private static IEnumerable<(string Name, int Day, DailyResult Claim, string Version, byte[] Bytes, DailyRefusal Verdict)> Cases()
    {
        // Each case differs from the honest one in what it tests, so the verdict can be traced to
        // that change.
        var (day, replay, starts) = Honest.Value;
        var claim = ClaimOf(replay.Outcome);
        var version = replay.Start.Version;
        byte[] Encode(Replay r) => ReplayCodec.Encode(r);

        yield return ("honest", day, claim, version, Encode(replay), DailyRefusal.None);

        // One step's move flipped a third of the way in: play goes elsewhere from there.
        var inputs = replay.Inputs.ToArray();
        // ToArray made a copy, so these edits leave the shared Honest replay as it was.
        var at = inputs.Length / 3;
        // The new value differs from the recorded one whatever that was: 127 becomes -127, while 0
        // or -127 becomes 127.
        inputs[at] = inputs[at] with { MoveX = (sbyte)(inputs[at].MoveX == 127 ? -127 : 127), MoveY = (sbyte)(inputs[at].MoveY == 127 ? -127 : 127) };
        // The flipped step is held for 120 steps, or to the end of a shorter run, so the hero is
        // really moved off the recorded path.
        for (var i = at; i < Math.Min(at + 120, inputs.Length); i++)
            inputs[i] = inputs[at];
        yield return ("input changed", day, claim, version, Encode(With(replay, inputs: inputs)), DailyRefusal.HashMismatch);

        // The replay is untouched in the next three cases; only the claim departs from what it
        // plays out to.
        yield return ("faster claim", day, claim with { Steps = claim.Steps - 60 }, version, Encode(replay), DailyRefusal.TimeMismatch);
        yield return ("more kills claimed", day, claim with { Kills = claim.Kills + 5 }, version, Encode(replay), DailyRefusal.ResultMismatch);
        yield return ("more hit points claimed", day, claim with { HpLeft = claim.HpLeft + 50, Cleared = true }, version, Encode(replay), DailyRefusal.ResultMismatch);

        // The start must equal the one the day hands out, so a loadout cannot be raised even in a
        // replay that is well formed.
        var stronger = replay.Start with { Loadout = replay.Start.Loadout with { PowerLevel = replay.Start.Loadout.PowerLevel + 10 } };
        yield return ("loadout changed", day, claim, version, Encode(With(replay, start: stronger)), DailyRefusal.WrongStart);
        var buffed = replay.Start with { Loadout = replay.Start.Loadout with { Buff = BUFF_TYPE.GEM } };
        yield return ("buff added", day, claim, version, Encode(With(replay, start: buffed)), DailyRefusal.WrongStart);

        // Yesterday's replay sent for today, and the same with its day rewritten to today's.
        var yesterday = starts.Start(day - 1);
        // The recorded day plays the part of yesterday here: the run is sent for day + 1 while its
        // start still says day.
        yield return ("another day's run", day + 1, claim, version, Encode(replay), DailyRefusal.WrongDay);
        // Only the day number is put right; the rest of the start still belongs to day - 1, which
        // is what has to give it away.
        yield return ("another day's run renamed", day, claim, version, Encode(With(replay, start: yesterday with { Day = day })), DailyRefusal.WrongStart);

        yield return ("not a replay", day, claim, version, [1, 2, 3, 4], DailyRefusal.MalformedReplay);
        // The claimed version and the one inside the replay are changed together, so the refusal
        // is for the version itself and not for a disagreement between the two.
        var other = replay.Start with { Version = "0.9.0" };
        yield return ("another version", day, claim, "0.9.0", Encode(With(replay, start: other)), DailyRefusal.UnsupportedVersion);
    }

    [SkippableTheory, MemberData(nameof(BackendFixture.Stores), MemberType = typeof(BackendFixture))]
    public async Task TheHonestRunIsAcceptedAndEveryTamperedOneRefused(string store)
    {
        await using var f = await BackendFixture.OpenAsync(store);
        var cases = Cases().ToList();
        var ids = new Dictionary<string, string>();
        foreach (var c in cases)
        {
            var player = await f.NewGuestAsync();
            // Ids count up as RUN0000, RUN0001 and so on. Case names must be distinct: a repeated
            // name would not grow the dictionary, and the next id would be used twice.
            var id = "RUN" + ids.Count.ToString("D4", System.Globalization.CultureInfo.InvariantCulture);
            // Written straight to the store, which must take tampered runs too; judging them is
            // left to the loop.
            Assert.Equal(DailySubmitOutcome.Stored, await f.Store.AddDailyRunAsync(id, player.PlayerId, c.Day, c.Claim, c.Version, c.Bytes, f.Clock.Now.UtcDateTime));
            ids[c.Name] = id;
        }
        var lines = new List<string>();
        var loop = new VerifierLoop(f.Store, new ReplayCheck(), new VerifierSettings { UntilEmpty = true }, f.Clock, lines.Add);
        await loop.RunAsync(CancellationToken.None);

        foreach (var c in cases)
        {
            var run = (await f.Store.GetDailyRunAsync(ids[c.Name]))!;
            // The loop's log lines for this run go into the message, as the verdict alone does not
            // tell why it was reached.
            Assert.True(c.Verdict == run.Refusal, $"{c.Name}: expected {c.Verdict}, got {run.Refusal} ({string.Join(" | ", lines.Where(l => l.Contains(ids[c.Name])))})");
            Assert.Equal(c.Verdict == DailyRefusal.None ? DailyRunState.Verified : DailyRunState.Refused, run.State);
        }
        // Nearly all the refused runs were sent for this same day, so one that slipped onto the
        // board would break Single.
        var board = await f.Store.GetDailyBoardAsync(Honest.Value.Day, 0, 10);
        Assert.Equal(ids["honest"], Assert.Single(board).RunId);
    }

    [Fact]
    public async Task TheGamesChildVerifierPlaysARunStoredInTheEmbeddedDatabase()
    {
        await using var f = await BackendFixture.OpenAsync("sqlite");
        var (day, replay, _) = Honest.Value;
        var player = await f.NewGuestAsync();
        Assert.Equal(DailySubmitOutcome.Stored, await f.Store.AddDailyRunAsync("EMBEDDED", player.PlayerId, day, ClaimOf(replay.Outcome),
            replay.Start.Version, ReplayCodec.Encode(replay), f.Clock.Now.UtcDateTime));

        // The program beside this one, as the game finds it beside itself; the database stays open here meanwhile.
        var lines = new System.Collections.Concurrent.ConcurrentQueue<string>();
        // Lines are collected in a concurrent queue because the verifier may report from another
        // thread.
        var verifier = Backend.Client.EmbeddedVerifier.Beside(f.SqlitePath!, lines.Enqueue);
        Assert.NotNull(verifier);
        verifier.Kick();
        Assert.True(verifier.WaitForIdle(TimeSpan.FromMinutes(2)), "the verifier did not stop");

        // Read through the store that was open all along, which shows that the child's verdict
        // reached the shared file.
        var run = (await f.Store.GetDailyRunAsync("EMBEDDED"))!;
        Assert.True(run.State == DailyRunState.Verified, string.Join("\n", lines));
        Assert.Contains(lines, l => l.Contains("EMBEDDED") && l.Contains("accepted"));
    }
}
