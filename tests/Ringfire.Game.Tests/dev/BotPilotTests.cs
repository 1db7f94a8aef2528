/*
 * Boots the game with default data at stage 1, waits for the play scene, then lets the bot steer
 * for ten seconds of stepped frames and checks the outcome.
 */
using Ringfire.Dev;

namespace Ringfire.Game.Tests.Dev;

public class BotPilotTests : GameTestBase
{
    [Fact]
    public void BotSurvivesTheFirstTenSecondsOfStageOneAndKills()
    {
        Host.Boot(w =>
        {
            GameEntry.Register(w);
        }, BootScene.SCENE_NAME);
        UserManager.Initialize();
        UserManager.SetDefaultData();
        UserManager._stage = 1;
        Assert.True(Host.StepUntil(() => PlayScene._instance != null, 30));

        var pilot = new BotPilot();
        int kills0 = UserManager.GetUserAchievementData(ACHIEVEMENT.KILL)._current;
        // Frames come from the host's own step length: at 1/60 s, ten seconds are about 600 steps.
        int frames = (int)(10f / Host.FrameSeconds);
        for (int i = 0; i < frames; i++)
        {
            // Input is set before the step that plays it.
            pilot.Drive(Host.Input);
            Host.Step();
        }

        var player = PlayScene.GetPlayer();
        Assert.NotNull(player);
        Assert.True(player!.IsLive());
        Assert.True(PlayScene._instance!._playing);
        Assert.True(UserManager.GetUserAchievementData(ACHIEVEMENT.KILL)._current > kills0);
        Assert.Equal(0, Host.World.ErrorCount);
    }
}
