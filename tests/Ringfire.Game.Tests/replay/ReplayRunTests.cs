/*
 * Records stages played by a bot and runs the recordings again, expecting the same outcome and,
 * for the plain stage, the same state hashes. The last test plays a stage live instead and looks
 * for the replay the game stores by itself. Game state is static, so it is reset after each test.
 */
using Ringfire.Dev;

namespace Ringfire.Game.Tests.Replays;

public class ReplayRunTests : IDisposable
{
    public void Dispose()
    {
        GameStatics.ResetAll();
        GC.SuppressFinalize(this);
    }

    [Fact]
    public void ABotPlayedStagePlaysAgainToItsHashesAndOutcome()
    {
        var replay = BotRecording.Record(stage: 2, seed: 77);
        Assert.True(replay.Outcome.Finished);
        // Two empty lists would compare as equal, so the recording must hold enough hashes for the
        // match to mean something.
        Assert.True(replay.Hashes.Count > 10);

        var run = ReplayRunner.Run(replay);

        Assert.True(run.Matches, run.Failure);
        Assert.Equal(replay.Outcome, run.Outcome);
        Assert.Equal(replay.Hashes, run.Hashes);
    }

    [Fact]
    public void ARevivedStagePlaysAgainWithTheReviveInTheSameStep()
    {
        var replay = BotRecording.Record(stage: 25, seed: 9, takeRevive: true);
        int revives = replay.Inputs.Count(i => i.Events == ReplayEvents.ReviveAd);
        // The case relies on the bot needing its one revive with this stage and seed. If a change
        // in play breaks that, this fails before the replay is judged.
        Assert.Equal(1, revives);

        var run = ReplayRunner.Run(replay);

        Assert.True(run.Matches, run.Failure);
        Assert.Equal(replay.Outcome, run.Outcome);
    }

    [Fact]
    public void ALiveStageIsKeptInTheReplaysFolderWithItsOutcome()
    {
        GameStatics.ResetAll();
        using var host = new Engine.Hosting.HeadlessHost(3);
        host.Boot(GameEntry.Register, BootScene.SCENE_NAME);
        var pilot = new BotPilot();
        // At most 7200 steps, so a stage that never ends fails the asserts below instead of
        // hanging the run.
        for (int i = 0; i < 60 * 120 && PlayScene.LastReplay == null; i++)
        {
            pilot.Drive(host.Input);
            host.Step();
        }

        var kept = Assert.Single(ReplayStore.List());
        Assert.Equal(PlayScene.LastReplayFile, kept.File);
        Assert.True(kept.CanPlay);
        var replay = ReplayStore.Load(kept.File);
        Assert.Equal(PlayScene.LastReplay!.Outcome, replay.Outcome);
        Assert.Equal(1, replay.Start.Stage);
        Assert.Equal(StageLoadout.FromProfile(), replay.Start.Loadout);
    }
}
