
/*
 * Checks the running of a stage: when waves, boss, minions and meteors come, which hazards are
 * placed, how progress is counted, and what ends the stage. GivenStage loads the scene and sets
 * its table values, so those can be checked at once, while timings are measured only after
 * UntilRunning. StepUntilTime then steps to an event and returns the clock, and the tests compare
 * differences between such times with a small tolerance. Enemies stand still in these tests, which
 * keeps the counts the same from run to run.
 */
namespace Ringfire.Game.Tests.Scenes;

public class StageLoopTests : PlayTestBase
{
    private float Now => Time.TimeSinceStart;

    /// <summary>
    /// The condition is checked between frames, so the returned time can be late by up to about a
    /// frame; the tolerances in the tests allow for this.
    /// </summary>
    private float StepUntilTime(Func<bool> condition, int maxFrames = 3600)
    {
        Assert.True(Host.StepUntil(condition, maxFrames), "the condition never came true");
        return Now;
    }

    [Fact]
    public void StageOneRunsFourWavesSevenSecondsApartWithTheBossAtTwentyOneAndItsArrivalThreeLater()
    {
        GivenStage(1);
        Assert.False(Scene._playing);
        Assert.Equal(UNIT_STATUS.READY, Machine_!._status);
        UntilRunning();
        float start = Now;
        Assert.Equal(UNIT_STATUS.MOVE, Machine_!._status);

        // The first wave comes on the first running frame.
        Host.Step();
        Assert.Equal(1, Scene._stageStep);
        Assert.Equal(3, Markers);
        float first = Now;

        float[] waves = new float[4];
        waves[0] = first;
        for (int step = 2; step <= 4; step++)
        {
            // The variable of a for loop is shared by all its rounds, so the lambda is given a
            // copy of its own.
            int s = step;
            waves[step - 1] = StepUntilTime(() => Scene._stageStep == s);
        }
        // With the first wave at about 0 seconds, the others come at about 7, 14 and 21.
        for (int i = 1; i < 4; i++) Assert.InRange(waves[i] - waves[i - 1], 7f - 0.02f, 7f + 0.02f);
        // Measured from the start of play, which is a frame before the first wave, so the
        // tolerance is wider than between two waves.
        Assert.InRange(waves[3] - start, 21f - 0.05f, 21f + 0.05f);
        Assert.Equal(1, BossMarkers());
        Assert.Equal("Boss1", EnemyGenerator._list.Find(g => g._id.StartsWith("Boss", StringComparison.Ordinal))!._id);

        float arrived = StepUntilTime(() => Boss() != null);
        Assert.InRange(arrived - waves[3], 3f - 0.05f, 3f + 0.05f);

        // Twelve wave enemies and the boss; no minions, hazards or meteors on stage 1.
        Host.StepSeconds(1f);
        // Four waves of three make twelve, and the boss makes thirteen; the extra second lets the
        // last arrivals be counted.
        Assert.Equal(13, Enemy._list.Count);
        Assert.DoesNotContain(Enemy._list, e => e._enemyData?._id == PlayScene.MINION_ID);
        Assert.Equal(0, Stand.Count("MapObject/SpikeWall") + Stand.Count("MapObject/FireFloor") + Stand.Count("MapObject/Meteor"));
        Assert.True(Scene._playing);
    }

    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(3, 1, 0)]
    [InlineData(5, 1, 1)]
    [InlineData(13, 2, 1)]
    [InlineData(15, 2, 2)]
    [InlineData(45, 5, 4)]
    [InlineData(90, 5, 4)]
    public void HazardsArePlacedByStage(int stage, int spikeWalls, int fireFloors)
    {
        // Hazards are already in place after the first frame, under the ready card, so the stage
        // need not run.
        GivenStage(stage);
        Assert.Equal(spikeWalls, Stand.Count("MapObject/SpikeWall"));
        Assert.Equal(fireFloors, Stand.Count("MapObject/FireFloor"));
        foreach (var wall in Stand.Live.FindAll(s => s.Path == "MapObject/SpikeWall"))
        {
            float yaw = Mathf.ToEuler(wall.Transform.Rotation).Y;
            // Walls may only stand at multiples of 45 degrees. A yaw of 90 gives 2 steps and a
            // remainder of 0, while 100 gives about 2.22 and fails by 0.22.
            float steps = yaw / 45f;
            Assert.InRange(MathF.Abs(steps - MathF.Round(steps)), 0f, 1e-3f);
        }
    }

    [Fact]
    public void StageFiveReleasesThreeMinionsOnceAtFourSeconds()
    {
        GivenStage(5);
        UntilRunning();
        float start = Now;
        float released = StepUntilTime(() => EnemyGenerator._list.Exists(g => g._id == PlayScene.MINION_ID));
        // Four seconds is half of this stage's eight-second step, the value at which the minion
        // timer starts.
        Assert.InRange(released - start, 4f - 0.05f, 4f + 0.05f);
        Assert.Equal(3, EnemyGenerator._list.FindAll(g => g._id == PlayScene.MINION_ID).Count);

        // Once only: three minions arrive and no more follow in the rest of the stage.
        Host.StepSeconds(30f);
        // Thirty seconds is several steps long, so a timer that started over would have released
        // more than three by now.
        Assert.Equal(3, Enemy._list.FindAll(e => e._enemyData?._id == PlayScene.MINION_ID).Count);
    }

    [Fact]
    public void StageThirtyHasSixStepsAndAMeteorEverySevenSeconds()
    {
        GivenStage(30);
        Assert.Equal(6, Scene._maxStageStep);
        Assert.Equal(9f, Scene._maxStepTime);
        Assert.Equal(6, Scene._maxEnemy);
        Assert.Equal(8, Scene._miniEnemyCount);
        UntilRunning();
        float start = Now;
        float first = StepUntilTime(() => Stand.Count("MapObject/Meteor") == 1);
        // Live meteors are counted, so this also needs the first one to be there still when the
        // second comes.
        float second = StepUntilTime(() => Stand.Count("MapObject/Meteor") == 2);
        Assert.InRange(first - start, 7f - 0.05f, 7f + 0.05f);
        Assert.InRange(second - first, 7f - 0.02f, 7f + 0.02f);
    }

    /// <summary>
    /// From stage 10 the interval is 10 less a tenth of the stage, and never below 2; before that
    /// it is 0 and no meteors fall. Stage 35 gives 10 - 3.5 = 6.5, where whole-number division
    /// would give 7.
    /// </summary>
    [Theory]
    [InlineData(9, 0f)]
    [InlineData(10, 9f)]
    [InlineData(30, 7f)]
    [InlineData(35, 6.5f)]
    [InlineData(80, 2f)]
    [InlineData(200, 2f)]
    public void MeteorIntervalUsesRealDivision(int stage, float seconds) =>
        Assert.Equal(seconds, PlayScene.GetMeteorTime(stage), 4);

    [Fact]
    public void ProgressFillsInThirdsOverFourSteps()
    {
        GivenStage(1);
        Assert.Equal(0f, PlayScene.GetStageRate());
        UntilRunning();
        var seen = new List<float>();
        int last = 0;
        Assert.True(Host.StepUntil(() =>
        {
            // Records the rate once for each new step, giving (step - 1) / 3 for the four steps of
            // stage 1.
            if (Scene._stageStep != last)
            {
                last = Scene._stageStep;
                seen.Add(PlayScene.GetStageRate());
            }
            return last == 4;
        }, 3600));
        Assert.Equal(new[] { 0f, 1f / 3f, 2f / 3f, 1f }, seen.ToArray(), new FloatEq());

        // The bar stays full through the boss wave.
        Host.StepSeconds(5f);
        Assert.Equal(1f, PlayScene.GetStageRate());
    }

    [Fact]
    public void TimersStandStillWhileTheGameIsPaused()
    {
        // Stage 10 is the first with meteors, and it has minions too, so all three timers are in
        // use.
        GivenStage(10);
        UntilRunning();
        Host.Step();
        float timer = Scene._stageStepTimer, meteor = Scene._currentMeteorTime, minions = Scene._miniEnemyTimer;
        Time.TimeScale = 0f;
        // Far longer than the seven-second step, so a clock that ignored the pause would have
        // moved the stage on.
        Host.StepSeconds(20f);
        Assert.Equal((timer, meteor, minions), (Scene._stageStepTimer, Scene._currentMeteorTime, Scene._miniEnemyTimer));
        Assert.Equal(1, Scene._stageStep);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void NoVictoryBeforeTheBossWaveEvenWithAnEmptyField()
    {
        GivenStage(1);
        UntilRunning();
        Host.Step();
        // With the markers gone no enemy can arrive from them, so the field is empty while the
        // boss wave is still to come.
        EnemyGenerator.RemoveAll();
        Host.StepSeconds(2f);
        Assert.True(Scene._playing);
    }

    /// <summary>
    /// Most rows come in pairs, the first and last stage of a band: 5 and 9 share their values, and
    /// 10 starts the next band. A shifted limit would therefore fail one of them.
    /// </summary>
    [Theory]
    [InlineData(1, 4, 7f, 3, 0)]
    [InlineData(4, 4, 7f, 3, 0)]
    [InlineData(5, 4, 8f, 4, 3)]
    [InlineData(9, 4, 8f, 4, 3)]
    [InlineData(10, 5, 7f, 4, 5)]
    [InlineData(14, 5, 7f, 4, 5)]
    [InlineData(15, 5, 9f, 5, 5)]
    [InlineData(19, 5, 9f, 5, 5)]
    [InlineData(20, 5, 8f, 5, 7)]
    [InlineData(24, 5, 8f, 5, 7)]
    [InlineData(25, 5, 9f, 6, 8)]
    [InlineData(29, 5, 9f, 6, 8)]
    [InlineData(30, 6, 9f, 6, 8)]
    [InlineData(34, 6, 9f, 6, 8)]
    [InlineData(35, 6, 8f, 6, 8)]
    [InlineData(44, 6, 8f, 6, 8)]
    [InlineData(45, 6, 8f, 7, 10)]
    [InlineData(120, 6, 8f, 7, 10)]
    public void EveryRowOfTheStageTableSetsItsStepsWavesAndMinions(int stage, int steps, float seconds, int wave, int minions)
    {
        GivenStage(stage);

        Assert.Equal((steps, seconds, wave, minions), (Scene._maxStageStep, Scene._maxStepTime, Scene._maxEnemy, Scene._miniEnemyCount));
        Assert.Equal(PlayScene.GetMeteorTime(stage), Scene._meteorTime);
        // The first minions wait for half a step, so a step of 8 seconds starts this timer at 4.
        Assert.Equal(seconds * 0.5f, Scene._miniEnemyTimer);
    }

    [Fact]
    public void TheBossDeathClearsTheStage()
    {
        // Two drones are fitted before the stage opens, so the test can see them go from MOVE to
        // READY when the boss dies.
        UserManager._droneSlotCount = 2;
        var drones = DataManager.GetDroneList();
        UserManager.SetDroneSlot(0, UserManager.AddNewDroneInventory(drones[0]._id));
        UserManager.SetDroneSlot(1, UserManager.AddNewDroneInventory(drones[1]._id));
        GivenStage(1);
        UntilRunning();
        Assert.All(Machine_!._drone, d => Assert.Equal(UNIT_STATUS.MOVE, d._status));
        Host.StepUntil(() => Boss() != null, 3600);
        var boss = Boss()!;
        boss.Damage(boss.GetHP() + 1f);
        Host.Step();
        Assert.False(Scene._playing);
        Assert.Equal(UNIT_STATUS.DUMMY, Machine_!._status);
        Assert.Equal(2, Machine_!._drone.Count);
        Assert.All(Machine_!._drone, d => Assert.Equal(UNIT_STATUS.READY, d._status)); // they stop firing
        // Only the boss was damaged; the other enemies and the waiting markers are removed by the
        // clear itself.
        Assert.Empty(Enemy._list);
        Assert.Equal(0, Markers);
    }

    [Fact]
    public void WithoutTheBootThePlaySceneSendsThePlayerToSceneZero()
    {
        // The base constructor has already set this up, so the reset puts the game in the state of
        // a player who skipped the boot.
        ProjectGlobal.Reset();
        GivenStage(1);
        Host.Step();
        Assert.Equal(0, SceneManager.ActiveScene.BuildIndex);
        Assert.Null(PlayScene._instance);
        Assert.Equal(0, Stand.Count("Fighter/" + Machine));
    }

    private sealed class FloatEq : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-3f;
        /// <summary>
        /// Values within the tolerance count as equal, and equal values must share a hash code.
        /// Hashing the float itself could part 0.3333 from 0.3334, so one constant serves for all.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }
}
