using Ringfire.Dev;

namespace Ringfire.Game.Tests.Replays;

public class ReplayRunTests
{
    [Fact]
    public void ABotPlayedStagePlaysAgainToItsHashesAndOutcome()
    {
        var replay = BotRecording.Record(stage: 2, seed: 77);
        Assert.True(replay.Outcome.Finished);
        Assert.True(replay.Hashes.Count > 10);

        var run = ReplayRunner.Run(replay);

        Assert.True(run.Matches, run.Failure);
        Assert.Equal(replay.Outcome, run.Outcome);
        Assert.Equal(replay.Hashes, run.Hashes);
    }
}
