/*
 * Drives the real play scene frame by frame and checks what the player is told: the how-to-play
 * hint at the start of a stage and the figures on its result. Each test sets the stage, steps the
 * host until play runs, then acts through input, popups or direct damage. The hint and the result
 * both depend on the static StageStats counters, which several tests overwrite to stand for hits
 * landed or missing. The private helpers find the popup or hint to inspect.
 */
using Ringfire.Engine.Input;

namespace Ringfire.Game.Tests.UI.Stage;

/// <summary>The first stages' help and the stage's figures on its result, over the real play scene.</summary>
public sealed class StageHelpAndFiguresTests : PlayTestBase
{
    /// <summary>
    /// The last entry in the list is the top popup. Null means either an empty stack or a top popup
    /// without a T, so a T lower down is not found.
    /// </summary>
    private static T? Top<T>() where T : class =>
        PopupManager._popupList.Count > 0 ? PopupManager._popupList[^1].GetComponent<T>() : null;

    /// <summary>
    /// xUnit builds a new instance for each test, so this runs before every one. The slot order
    /// matters: the result test marks _drone[1] and expects the figure under D_03.
    /// </summary>
    public StageHelpAndFiguresTests()
    {
        // Two drones mounted, so each has its own figure.
        UserManager._droneSlotCount = 2;
        UserManager.SetDroneSlot(0, new UserDroneData(DataManager.GetDroneData("D_01"), 3, false));
        UserManager.SetDroneSlot(1, new UserDroneData(DataManager.GetDroneData("D_03"), 3, false));
    }

    /// <summary>
    /// Null covers both a missing hint and an inactive one. Alpha is not looked at, so a hint faded
    /// to zero still counts as shown here.
    /// </summary>
    private static StageHintUI? ShownHint() => GameObject.FindObjectOfType<StageHintUI>() is { } h && h.GameObject.ActiveInHierarchy ? h : null;

    /// <summary>
    /// Stages 3 and 4 are the two sides of the limit.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    [InlineData(20, false)]
    public void TheFirstStagesShowHowToPlayOnTheReadyCardAndForAFewSecondsOfPlay(int stage, bool shown)
    {
        GivenStage(stage);
        Host.StepFrames(5);
        var ready = Top<StageReadyUI>()!;
        Assert.Equal(shown, ready._hint!.GameObject.ActiveInHierarchy);
        if (shown) Assert.Contains("W A S D", ready._hint.Value);
        UntilRunning();
        Host.StepFrames(2);
        Assert.Equal(shown, ShownHint() != null);
        if (!shown) return;
        Assert.Contains(StringManager.GetString("help_turret_drones"), ShownHint()!._text!.Value);

        // The pad takes over: the help follows it.
        Host.Input.PressPad(PadButton.A);
        Host.Step();
        Assert.Contains(StringManager.GetString("left_stick"), ShownHint()!._text!.Value);
        // Time alone does not remove the hint: while machine damage is zero it stays up, as the
        // pulsing reticle test checks.
        StageStats._machineDamage = 1f; // the machine's first hits have landed
        Host.StepSeconds(StageHintUI.SHOW_SECONDS);
        Assert.Null(ShownHint());
    }

    [Fact]
    public void ThePausePopupHidesTheHelpInsteadOfCuttingALineInHalf()
    {
        GivenStage(1);
        UntilRunning();
        Host.StepFrames(2);
        var hint = ShownHint()!;
        Host.Input.TapKey(Key.Escape);
        Host.StepFrames(3);
        Assert.NotNull(Top<PauseUI>());
        // The pause is checked by alpha on the reference taken before it, since the hint is made
        // transparent and must come back afterwards.
        Assert.Equal(0f, hint._group!.Alpha);
        Top<PauseUI>()!.Back();
        Host.StepFrames(40);
        Assert.Equal(1f, hint._group.Alpha, 3);
    }

    [Fact]
    public void WithoutDronesTheHelpSaysOnlyThatTheTurretFiresWhereItAims()
    {
        // Empties the slots the constructor filled.
        for (int i = 0; i < UserManager.DRONE_SLOT_COUNT; i++) UserManager.SetDroneSlot(i, null);
        GivenStage(1);
        UntilRunning();
        Host.StepFrames(2);
        var text = ShownHint()!._text!.Value;
        Assert.Contains(StringManager.GetString("help_turret"), text);
        Assert.DoesNotContain(StringManager.GetString("help_drones"), text);
        Assert.DoesNotContain(StringManager.GetString("help_turret_drones"), text);
    }

    [Fact]
    public void APlayerWhoHasNotHitAnythingKeepsTheHelpAndAPulsingReticleUntilTheFirstHits()
    {
        GivenStage(1);
        UntilRunning();
        StageStats._machineDamage = 0f;
        var reticle = Machine_!._aimMarker!;
        var scales = new List<float>();
        for (int i = 0; i < 60 * 10; i++)
        {
            Host.Step();
            StageStats._machineDamage = 0f; // this player moves but never aims at anything
            scales.Add(reticle.Transform.LocalScale.X);
        }
        Assert.NotNull(ShownHint());
        Assert.Equal(1f, ShownHint()!._group!.Alpha, 3);
        Assert.True(StageHintUI.TeachingAim);
        // Both bounds are needed: a reticle fixed at 1 fails the first, and one fixed at 1.3 fails
        // the second.
        Assert.True(scales.Max() > 1.2f && scales.Min() < 1.05f, "the reticle does not pulse");

        StageStats._machineDamage = 5f;
        Host.StepSeconds(StageHintUI.FADE_SECONDS + 0.2f);
        Assert.Null(ShownHint());
        Host.Step();
        Assert.Equal(1f, reticle.Transform.LocalScale.X);
    }

    [Fact]
    public void TheResultShowsWhatTheStageCounted()
    {
        GivenStage(1);
        UntilRunning();
        var machine = Machine_!;
        var target = new GameObject("Target").AddComponent<Enemy>();
        target._hp = 1000f;
        target.SetStatus(UNIT_STATUS.MOVE);
        // Marks the drone as the source of the next damage. The target has 1000 hit points, so the
        // 1234 blow counts as 1000, the "1,000" expected on the result.
        StageStats.Hit(machine._drone[1]);
        target.Damage(1234f);
        float hp = machine.GetHP();
        // Ends any shield time so that the 7 points reach the machine.
        machine.SetItemTime(ITEM_TYPE.SHIELD, 0f);
        machine.Damage(7f);
        Assert.Equal(hp - machine.GetHP(), StageStats._hpLost, 3);
        Assert.Equal(7f, StageStats._hpLost, 3);
        Host.StepSeconds(2f);

        Assert.InRange(StageStats._timePlayed, 1.9f, 10f);
        Assert.Equal(machine._drone.Count, StageStats._droneCount);
        KillMachine();
        Assert.True(Host.StepUntil(() => Top<ReviveUI>() != null, 600));
        float time = StageStats._timePlayed;
        Top<ReviveUI>()!.NoBuy();
        Assert.True(Host.StepUntil(() => Top<ResultUI>() != null, 600));
        var result = Top<ResultUI>()!;
        Assert.False(result.IsClear);
        Assert.Contains(StringManager.GetString("result_time") + "   " + StageFigures.Time(time), result._figuresLeft!.Value);
        Assert.Contains(StringManager.GetString("result_kills") + "   " + StageStats._kills, result._figuresLeft.Value);
        Assert.Contains(StringManager.GetString("result_damage_drones"), result._figuresRight!.Value);
        Assert.Contains(StringManager.GetString("D_03") + "   1,000", result._figuresRight.Value);
        Assert.Contains(StringManager.GetString("result_kills") + "   1", result._figuresLeft.Value);
        // hp was read before the 7 point hit, so the total covers that hit and the kill; the
        // margin absorbs float rounding.
        Assert.True(StageStats._hpLost >= hp - 0.01f); // every point the machine had, lost by the end
    }

    [Fact]
    public void EachHitCountsForTheUnitThatFiredIt()
    {
        GivenStage(1);
        UntilRunning();
        var machine = Machine_!;
        var drone = machine._drone[0];
        var target = new GameObject("Target").AddComponent<Enemy>();
        target._hp = 100f;
        target.SetStatus(UNIT_STATUS.MOVE);
        StageStats.Hit(machine);
        target.Damage(30f);
        StageStats.Hit(drone);
        target.Damage(25f);
        target.Damage(5f); // nobody marked: the field or a stray, counted for no one
        // A mark lasts for one damage call, so the drone is marked again. By now 100 - 30 - 25 - 5
        // = 40 points remain, so the 500 blow adds 40 and the drone's total is 25 + 40 = 65.
        StageStats.Hit(drone);
        target.Damage(500f); // only the hit points it had count
        Assert.Equal(30f, StageStats._machineDamage, 3);
        Assert.Equal(65f, StageStats._droneDamage[0], 3);
        Assert.Equal(1, StageStats._kills);
        StageStats.Hit(drone);
        target.Damage(10f); // a wreck
        Assert.Equal(65f, StageStats._droneDamage[0], 3);
    }

    [Fact]
    public void TheDroneColumnSaysSoWhenNoDroneFlew()
    {
        // The profile still has two drones mounted, so the column must follow what the stage began
        // with, not the slots.
        StageStats.Begin(null);
        var lines = StageFigures.Drones().Split('\n');
        Assert.Equal(new[] { StringManager.GetString("result_damage_drones"), StringManager.GetString("result_no_drones") }, lines);
    }
}
