using System.Globalization;
using Ringfire.Dev;
using Ringfire.TestSupport;

namespace Ringfire.Game.Tests.Replays;

/// <summary>
/// The committed replay of stage 5 flown by the bot plays again to the hashes and the outcome it was recorded
/// with: here, and in child processes whose JIT runs without vector instructions or without tiered
/// compilation. When play changes on purpose, the version is raised and the fixture recorded again:
/// RingfireDev --record-replay 5 2027 tests/Ringfire.Game.Tests/fixtures/replays/stage5-bot.replay
/// </summary>
public sealed class ReplayFixtureTests : IDisposable
{
    public static readonly string FixturePath = Path.Combine(AppContext.BaseDirectory, "fixtures", "replays", "stage5-bot.replay");

    private static Replay Fixture() => ReplayStore.LoadFile(FixturePath);

    [Fact]
    public void TheFixturePlaysToItsRecordedHashesAndOutcome()
    {
        var replay = Fixture();
        Assert.True(replay.Start.IsPlayableHere(), "the fixture is from another build: record it again (see above)");

        var run = ReplayRunner.Run(replay);

        Assert.True(run.Matches, run.Failure);
        Assert.Equal(replay.Hashes, run.Hashes);
        Assert.Equal(replay.Outcome, run.Outcome);
        Assert.True(replay.Outcome.Cleared);
    }

    [Fact]
    public void ChangedInputIsFoundAtTheFirstSecondItChanges()
    {
        var replay = Fixture();
        var inputs = replay.Inputs.ToArray();
        // Ten seconds in, the machine swerves for half a second.
        for (int i = 600; i < 630; i++) inputs[i] = inputs[i] with { MoveX = 127, MoveY = -127 };
        var tampered = new Replay(replay.Start, inputs, replay.Hashes, replay.Outcome, replay.RecordedUtc);

        var run = ReplayRunner.Run(tampered);

        Assert.False(run.Matches);
        Assert.Equal(11, run.FirstMismatchSecond);
    }

    [Fact]
    public void AReplayOfAnotherVersionIsNotPlayed()
    {
        var replay = Fixture();
        var other = new Replay(replay.Start with { Version = "0.0.1" }, replay.Inputs, replay.Hashes, replay.Outcome, replay.RecordedUtc);

        var run = ReplayRunner.Run(other);

        Assert.False(run.Matches);
        Assert.Contains("from version 0.0.1", run.Failure);
        Assert.Null(run.Outcome);
    }

    [Theory]
    [InlineData("DOTNET_EnableHWIntrinsic")]
    [InlineData("DOTNET_TieredCompilation")]
    public void TheFixturePlaysTheSameInAChildProcessUnderOtherJitSwitches(string variable)
    {
        string here = ReplayCommands.ToText(ReplayRunner.Run(Fixture()));

        string child = ChildRuns.Lines(new[] { ReplayCommands.HASHES, FixturePath }, variable, ChildRuns.Switches[variable], "hash ", "steps ", "outcome ");

        Assert.Equal(here, child);
        Assert.Contains("outcome cleared", child);
        Assert.Equal(Fixture().Hashes.Count, child.Split('\n').Count(l => l.StartsWith("hash ", StringComparison.Ordinal)));
    }

    public void Dispose() => GameStatics.ResetAll();
}
