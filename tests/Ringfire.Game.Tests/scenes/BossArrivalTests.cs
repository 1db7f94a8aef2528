/*
 * Starts stage 1, creates a boss in the running scene and checks that the HUD takes up that same
 * boss and shows its bar in place of the stage display.
 */
using System.Numerics;

namespace Ringfire.Game.Tests.Scenes;

public sealed class BossArrivalTests : PlayTestBase
{
    [Fact]
    public void ABossArrivingInTheStageSwitchesTheScenesHudToItsBar()
    {
        GivenStage(1);
        UntilRunning();
        var hud = Scene._playUI!;
        Assert.Null(hud._boss);
        var boss = PlayScene.CreateEnemy("Boss1", new Vector3(8f, 0f, 8f), false)!;
        Assert.Same(boss, hud._boss);
        Assert.True(hud._bossRoot!.ActiveSelf);
        Assert.False(hud._stageRoot!.ActiveSelf);
    }
}
