/*
 * Saves 27 replays into a fresh data folder and checks which ones ReplayStore still lists. They
 * share the fixture's inputs and hashes and differ only in start, outcome and time, so nothing has
 * to be played.
 */
namespace Ringfire.Game.Tests.Replays;

public sealed class ReplayStoreTests : IDisposable
{
    public void Dispose()
    {
        GameStatics.ResetAll();
        GC.SuppressFinalize(this);
    }

    [Fact]
    public void TheLastTwentyStayWithTheBestOfEachStageAndOfEachDay()
    {
        GameStatics.ResetAll();
        using var host = new Engine.Hosting.HeadlessHost(1);
        var fixture = ReplayStore.LoadFile(ReplayFixtureTests.FixturePath);
        var t0 = new DateTime(2027, 1, 1, 8, 0, 0, DateTimeKind.Utc);
        // The outcome must name as many steps as there are inputs, since the decoder refuses a
        // replay where they differ.
        int steps = fixture.Inputs.Count;
        var loss = new ReplayOutcome { Cleared = false, Steps = steps, WavesCleared = 1 };
        Replay Run(ReplayStart start, ReplayOutcome outcome, int minute) =>
            new(start, fixture.Inputs, fixture.Hashes, outcome, t0.AddMinutes(minute));

        var daily = fixture.Start with { Kind = ReplayKind.Daily, Day = 739_619 };
        // The oldest runs: the career's best clear of stage 5, and the best of two days on the same stage number.
        ReplayStore.Save(Run(fixture.Start, new ReplayOutcome { Cleared = true, Steps = steps, HpLeft = 90f }, 0));
        ReplayStore.Save(Run(daily, new ReplayOutcome { Cleared = true, Steps = steps, HpLeft = 10f }, 1));
        // A loss, but the only run of its day and so its best.
        ReplayStore.Save(Run(daily with { Day = 739_620 }, loss with { WavesCleared = 2 }, 2));
        for (int i = 0; i < 24; i++) ReplayStore.Save(Run(fixture.Start, loss, 10 + i));

        var kept = ReplayStore.List();

        // The 24 losses fall on minutes 10 to 33. The last twenty are minutes 14 to 33, the four
        // before them go, and the three oldest stay as bests: 20 + 3 = 23.
        Assert.Equal(23, kept.Count);
        Assert.Contains(kept, e => e.Kind == ReplayKind.Stage && e.Cleared);
        Assert.Contains(kept, e => e.Kind == ReplayKind.Daily && e.Day == 739_619);
        Assert.Contains(kept, e => e.Kind == ReplayKind.Daily && e.Day == 739_620);
        Assert.Equal(20, kept.Count(e => e.Date >= t0.AddMinutes(14)));
    }
}
