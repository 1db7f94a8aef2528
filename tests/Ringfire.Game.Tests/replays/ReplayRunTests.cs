/*
 * A bot flies stages, and ReplayRunner plays the recorded input again and compares hashes and
 * outcome. Two tests take their replay straight from BotRecording; the others boot the game in a
 * headless host, drive it frame by frame and read back what ReplayStore kept after an error, a
 * finished stage or a leave through the pause. The game keeps its state in statics, so it is reset
 * before a host is made and after each test.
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
        // Guards against a recording so short that its replay would match without testing much.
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
        // Counts steps whose events are the revive and nothing else. The seed and stage must bring
        // the bot to take exactly one, or the test would not cover a revive.
        int revives = replay.Inputs.Count(i => i.Events == ReplayEvents.ReviveAd);
        Assert.Equal(1, revives);

        var run = ReplayRunner.Run(replay);

        Assert.True(run.Matches, run.Failure);
        Assert.Equal(replay.Outcome, run.Outcome);
    }

    [Fact]
    public void AStageCutShortByAnErrorIsKeptUnfinishedAndPlaysAgainToWhereItStopped()
    {
        GameStatics.ResetAll();
        string folder;
        using (var host = new Engine.Hosting.HeadlessHost(4))
        {
            folder = host.DataFolder;
            host.Boot(GameEntry.Register, BootScene.SCENE_NAME);
            var pilot = new BotPilot();
            for (int i = 0; i < 20 * 60; i++)
            {
                // The input is set before the step that reads it; the other way round, the pilot
                // would act one frame late.
                pilot.Drive(host.Input);
                host.Step();
            }
            // What the crash handler does once the world is gone: the stage is still there to keep.
            host.World.Dispose();
            string? kept = ReplayStore.SaveUnfinished(folder);
            Assert.NotNull(kept);
            Assert.StartsWith(ReplayStore.FOLDER + "/", kept);
            var replay = ReplayStore.LoadFile(Path.Combine(folder, kept!));
            Assert.False(replay.Outcome.Finished);
            // 1,200 frames were stepped, but those spent booting and loading are not part of the
            // stage. Up to 60 of them may be missing from the replay.
            Assert.InRange(replay.Inputs.Count, 19 * 60, 20 * 60);
            Assert.Null(ReplayStore.SaveUnfinished(folder)); // kept once

            var run = ReplayRunner.Run(replay);
            Assert.True(run.Matches, run.Failure);
        }
    }

    [Fact]
    public void ALiveStageIsKeptInTheReplaysFolderWithItsOutcome()
    {
        GameStatics.ResetAll();
        using var host = new Engine.Hosting.HeadlessHost(3);
        host.Boot(GameEntry.Register, BootScene.SCENE_NAME);
        var pilot = new BotPilot();
        // Ends as soon as a replay is there, or after 7,200 frames, two minutes of play. It relies
        // on ResetAll having cleared the last replay.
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
        // Compared with the profile after the stage, so it also holds that playing left the
        // loadout as it was.
        Assert.Equal(StageLoadout.FromProfile(), replay.Start.Loadout);
    }

    [Fact]
    public void AStageLeftThroughThePauseIsKeptUnfinishedAndPlaysAgainToWhereItWasLeft()
    {
        GameStatics.ResetAll();
        using var host = new Engine.Hosting.HeadlessHost(5);
        host.Boot(GameEntry.Register, BootScene.SCENE_NAME);
        var pilot = new BotPilot();
        for (int i = 0; i < 15 * 60; i++)
        {
            pilot.Drive(host.Input);
            host.Step();
        }

        PlayScene.LeaveStage();
        // One more frame lets the leave take effect before the folder is read.
        host.Step();

        var kept = Assert.Single(ReplayStore.List());
        Assert.False(kept.Finished);
        var replay = ReplayStore.Load(kept.File);
        // As above, up to 60 of the 900 frames may have gone to booting.
        Assert.InRange(replay.Inputs.Count, 14 * 60, 15 * 60);
        var run = ReplayRunner.Run(replay);
        Assert.True(run.Matches, run.Failure);
    }
}
