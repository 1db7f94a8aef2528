/*
 * Checks the main play HUD: hit points, stage and boss bars, pick-up cells and buff cells. A test
 * makes the HUD and a machine, joins them with PlayUI.Initialize, changes the game state and steps
 * once so that the HUD reads the new values. Pick-ups and buffs take their numbers from the small
 * etc table in HudTestBase, so expected percentages and fill amounts follow from its rows. Pure
 * text formatting is tested directly through the static HpText and TimeText.
 */
using System.Numerics;

namespace Ringfire.Game.Tests.UI.Play;

public sealed class PlayHudTests : HudTestBase
{
    [Fact]
    public void HitPointTextsAndBarFollowTheMachine()
    {
        var hud = NewHud();
        var machine = NewMachine(150);
        hud.Initialize(7, machine);
        Assert.Equal("STAGE 7", hud._stageNum!.Value);
        Assert.Equal("/150", hud._hpMaxNum!.Value);
        Assert.Equal("150", hud._hpNum!.Value);
        Assert.Equal(1f, hud._hpBar!.FillAmount);

        machine.Damage(12.5f);
        Host.Step();
        // 150 − 12.5 leaves 137.5. The text and the bar keep the fraction, while _lastHP holds the
        // whole part only.
        Assert.Equal("137.5", hud._hpNum.Value);
        Assert.Equal(137.5f / 150f, hud._hpBar.FillAmount, 5);
        Assert.Equal(137, hud._lastHP);
    }

    [Fact]
    public void AMachineRevivedInAnotherObjectTakesOverTheDisplay()
    {
        var sceneGo = new GameObject("PlayScene");
        sceneGo.SetActive(false); // only its machine is wanted here, not its stage
        var scene = sceneGo.AddComponent<PlayScene>();
        // The HUD looks for a replacement machine through this static instance, so it has to be
        // set before the HUD runs.
        PlayScene._instance = scene;
        var hud = NewHud();
        var first = NewMachine(150);
        scene._player = first;
        hud.Initialize(2, first);
        first.SetHP(0f);
        // Between death and revival the scene has no machine. The HUD must get through that step
        // and go on showing the dead one's 0.
        scene._player = null;
        Host.Step();
        Assert.Equal("0", hud._hpNum!.Value);

        var revived = NewMachine(200);
        revived.SetHP(100f);
        scene._player = revived;
        // One step is enough to swap the machine, with no second Initialize. The maximum must be
        // read again too: 100 of 200 fills half the bar, where the old 150 would fill two thirds.
        Host.Step();
        Assert.Same(revived, hud._player);
        Assert.Equal("100", hud._hpNum.Value);
        Assert.Equal("/200", hud._hpMaxNum!.Value);
        Assert.Equal(0.5f, hud._hpBar!.FillAmount);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1000, 750)]
    [InlineData(2560, 1080)]
    public void TheCentrePanelsStayClearOfTheHitPointsAndThePauseButton(int width, int height)
    {
        // The size is set before the HUD is made, so its layout is worked out for this window. The
        // cases cover a 16:9, a 4:3 and an ultra-wide shape.
        Host.World.Platform.Screen.Width = width;
        Host.World.Platform.Screen.Height = height;
        var hud = NewHud();
        hud.Initialize(1, NewMachine());
        Host.Step();
        var hp = hud.Transform.Find("HpPanel")!.GameObject.GetComponent<Engine.UI.RectTransform>()!.ScreenRect;
        var pause = hud.Transform.Find("PauseButton")!.GameObject.GetComponent<Engine.UI.RectTransform>()!.ScreenRect;
        foreach (var panel in new[] { hud._stageRoot!, hud._bossRoot! })
        {
            // The stage and boss panels are shown in turn during play, so one of them is hidden
            // here. Both are switched on to be measured.
            panel.SetActive(true);
            var r = panel.GetComponent<Engine.UI.RectTransform>()!.ScreenRect;
            Assert.True(r.X > hp.XMax, $"{panel.Name} at {r} overlaps the hit points at {hp}");
            Assert.True(r.XMax < pause.X, $"{panel.Name} at {r} overlaps the pause button at {pause}");
        }
    }

    /// <summary>
    /// At most seven significant digits are shown, without trailing zeros: 100 / 3 becomes
    /// 33.33333, and 1234567.5 is rounded up to 1234568.
    /// </summary>
    [Theory]
    [InlineData(150f, "150")]
    [InlineData(137.5f, "137.5")]
    [InlineData(0f, "0")]
    [InlineData(100f / 3f, "33.33333")]
    [InlineData(1234567.5f, "1234568")]
    [InlineData(0.1f, "0.1")]
    public void HitPointsShowAsTheFloatsInvariantText(float hp, string text) => Assert.Equal(text, PlayUI.HpText(hp));

    [Fact]
    public void StageBarFollowsProgressUntilTheBossTakesOver()
    {
        var hud = NewHud();
        float rate = 0f;
        // The HUD asks this delegate for the progress, so changing the captured local moves the
        // bar on the next step without a running stage.
        hud._stageRate = () => rate;
        hud.Initialize(3, NewMachine());
        Assert.True(hud._stageRoot!.ActiveSelf);
        Assert.False(hud._bossRoot!.ActiveSelf);
        Assert.Equal(0f, hud._stageBar!.Transform.LocalScale.X);

        rate = 2f / 3f;
        Host.Step();
        // The bar grows by its x scale, not by a fill amount, so y and z must stay 1.
        Assert.Equal(new Vector3(2f / 3f, 1f, 1f), hud._stageBar.Transform.LocalScale);

        var boss = NewEnemy(Vector3.Zero, 5000, boss: true);
        hud.BossVisible(boss); // what the spawn code calls on its scene's HUD
        Assert.Same(boss, hud._boss);
        Assert.False(hud._stageRoot.ActiveSelf);
        Assert.True(hud._bossRoot.ActiveSelf);
        Assert.Equal("/5000", hud._bossHpMaxNum!.Value);

        boss.SetHP(1250f);
        Host.Step();
        Assert.Equal("1250", hud._bossHpNum!.Value);
        // 1250 of 5000 is a quarter, again given as an x scale.
        Assert.Equal(0.25f, hud._bossHpBar!.Transform.LocalScale.X, 5);

        // A new stage starts in the stage view again.
        hud.Initialize(4, NewMachine());
        Assert.True(hud._stageRoot.ActiveSelf);
        Assert.False(hud._bossRoot.ActiveSelf);
        Assert.Null(hud._boss);
    }

    [Fact]
    public void WithoutAMachineTheHitPointDisplayStaysAsItWas()
    {
        var hud = NewHud();
        // Null is allowed here. The HUD then leaves the template's full bar and empty text alone
        // over several frames instead of failing.
        hud.Initialize(1, null);
        Host.StepFrames(3);
        Assert.Equal(1f, hud._hpBar!.FillAmount);
        Assert.Equal("", hud._hpNum!.Value);
    }

    [Fact]
    public void PickUpCellsShowTheirBonusAndTimeLeft()
    {
        var hud = NewHud();
        var machine = NewMachine();
        hud.Initialize(1, machine);
        // Initialize alone hides the cells; no step is needed for that.
        Assert.All(hud._itemUI, c => Assert.False(c!.GameObject.ActiveSelf));

        GiveItem(machine, ITEM_TYPE.POWER, 7.26f);
        Host.Step();
        var power = Cell(hud, ITEM_TYPE.POWER);
        Assert.True(power.GameObject.ActiveSelf);
        // The item_power row gives both numbers: value 0.5 becomes +50%, and min 10 is the full
        // time, so 7.26 s fills 0.726 of the ring.
        Assert.Equal("+50%", power._value!.Value);
        Assert.Equal("7.3", power._time!.Value);
        Assert.Equal(7.26f / 10f, power._progress!.FillAmount, 5);
        Assert.False(Cell(hud, ITEM_TYPE.SHIELD).GameObject.ActiveSelf);

        GiveItem(machine, ITEM_TYPE.POWER, 5f);
        GiveItem(machine, ITEM_TYPE.SPEED, 8f);
        Host.Step();
        Assert.Equal("5", power._time.Value);
        Assert.Equal("+30%", Cell(hud, ITEM_TYPE.SPEED)._value!.Value);
        // The item_speed row has min 8, so 8 s is a full ring. Each kind is measured against its
        // own row.
        Assert.Equal(1f, Cell(hud, ITEM_TYPE.SPEED)._progress!.FillAmount);

        GiveItem(machine, ITEM_TYPE.POWER, 0f);
        Host.Step();
        Assert.False(power.GameObject.ActiveSelf);

        // The speed pick-up still has time left at this point, so only the machine's death can
        // hide its cell.
        machine.SetHP(0f); // a dead machine shows no pick-ups
        Host.Step();
        Assert.False(Cell(hud, ITEM_TYPE.SPEED).GameObject.ActiveSelf);
    }

    /// <summary>
    /// Rounding is to the nearest tenth with halves going up, and a zero decimal is dropped: 2.25
    /// gives 2.3 where rounding to even would give 2.2, 4.96 gives 5, and 0.04 gives 0.
    /// </summary>
    [Theory]
    [InlineData(7.26f, "7.3")]
    [InlineData(5f, "5")]
    [InlineData(4.96f, "5")]
    [InlineData(0.04f, "0")]
    [InlineData(10f, "10")]
    [InlineData(2.25f, "2.3")]
    public void TimeLeftShowsOneDecimalAtMost(float seconds, string text) => Assert.Equal(text, IngameItemUI.TimeText(seconds));

    [Fact]
    public void EnergyHasNoCellAndACellWithoutARecordIsLeftAlone()
    {
        var hud = NewHud();
        Assert.DoesNotContain(hud._itemUI, c => c!._type == ITEM_TYPE.ENERGY);

        var machine = NewMachine();
        hud.Initialize(1, machine);
        GiveItem(machine, ITEM_TYPE.ENERGY, 5f);
        var go = new GameObject("EnergyCell");
        go.SetActive(false); // the kind is in place before the cell wakes, as in a template
        go.Transform.SetParent(hud.Transform, false);
        var energy = go.AddComponent<IngameItemUI>();
        energy._type = ITEM_TYPE.ENERGY;
        go.SetActive(true);
        // Without a record, Refresh must not touch the active state. It is tried with the cell on
        // and then off, since a Refresh that forced either state would pass one check alone.
        energy.Refresh();
        Assert.Null(energy._data);
        Assert.True(go.ActiveSelf);
        go.SetActive(false);
        energy.Refresh();
        Assert.False(go.ActiveSelf);
    }

    /// <summary>
    /// The percentage is the min column of the buff's row, not its value: buff_gem has min 20 and
    /// value 30 and shows +20%.
    /// </summary>
    [Theory]
    [InlineData(BUFF_TYPE.GEM, true, "+20%")]
    [InlineData(BUFF_TYPE.ADS, true, "+10%")]
    [InlineData(BUFF_TYPE.GEM, false, null)]
    public void OnlyTheActiveBuffsCellShows(BUFF_TYPE type, bool on, string? text)
    {
        // The buff state is static and has to be in place before the HUD is made and initialized,
        // since no step follows to pick up a change.
        UserManager._buffType = type;
        UserManager._buffNow = on;
        var hud = NewHud();
        hud.Initialize(1, NewMachine());
        var other = type == BUFF_TYPE.GEM ? BUFF_TYPE.ADS : BUFF_TYPE.GEM;
        Assert.Equal(on, Buff(hud, type).GameObject.ActiveSelf);
        Assert.False(Buff(hud, other).GameObject.ActiveSelf);
        if (text != null) Assert.Equal(text, Buff(hud, type)._value!.Value);
    }
}
