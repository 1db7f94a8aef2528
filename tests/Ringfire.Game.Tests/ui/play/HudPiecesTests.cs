/*
 * Checks the short-lived pieces that pop up over play: the floating damage numbers and the boss
 * warning banner. The tests load a real template through ResourceManager or let a hit spawn it,
 * then advance the booted game in small time steps and read position, scale and active state. Both
 * pieces are pooled, so the tests also show one in use again and check that nothing of its first
 * run is left.
 */
using System.Numerics;
using Ringfire.Engine.Audio;
using Ringfire.Engine.Resources;
using Ringfire.Engine.UI;

namespace Ringfire.Game.Tests.UI.Play;

public sealed class HudPiecesTests : HudTestBase
{
    private static DamageUI NewNumber(Vector3 at, int value, Color color)
    {
        var ui = ResourceManager.Load(DamageUI.PATH, null, at)!.GetComponent<DamageUI>()!;
        ui.Initialize(value, color);
        return ui;
    }

    [Fact]
    public void AHitShowsItsWholeDamageInTheSidesColour()
    {
        var machine = NewMachine();
        var enemy = NewEnemy(new Vector3(4f, 0f, 0f));
        // The number shows whole points with the fraction cut off, so 12.9 reads 12 and not 13.
        // The machine is hit first because the asserts below take the numbers in the order they
        // were spawned.
        machine.Damage(12.9f);
        enemy.Damage(40f);
        var numbers = Host.World.Ui.WorldTexts.Select(t => t.GetComponent<DamageUI>()!).ToList();
        Assert.Equal(2, numbers.Count);
        Assert.Equal("12", numbers[0]._value!.Value);
        Assert.Equal(new Color(0f, 1f, 1f, 1f), numbers[0]._value!.Color);
        Assert.Equal("40", numbers[1]._value!.Value);
        Assert.Equal(new Color(1f, 0.2f, 0f, 1f), numbers[1]._value!.Color);
        Assert.Equal(new Vector3(4f, Unit.DAMAGE_UI_HEIGHT, 0f), numbers[1].Transform.Position);
    }

    [Fact]
    public void ANumberPopsUpDriftsAndShrinksAwayInAboutSixTenthsOfASecond()
    {
        var ui = NewNumber(Vector3.Zero, 99, Color.White);
        Assert.InRange(ui._randomX, -2.5f, 2.5f);
        Assert.InRange(ui._randomY, 1f, 2.5f);
        // The scale is random-free only relative to this size, so the later ranges are shares of
        // it.
        float full = ui._realSize;

        Host.StepSeconds(0.1f);
        Assert.InRange(ui.Transform.LocalScale.X, full * 0.9f, full);
        var p = ui.Transform.Position;
        Assert.Equal(-0.1f, p.Y, 2); // sinks one unit a second
        Assert.Equal(ui._randomX * 0.1f, p.X, 2);
        Assert.Equal(ui._randomY * 0.1f, p.Z, 2);

        // It shrinks only so far that it stays readable, then goes.
        Host.StepSeconds(0.25f);
        Assert.InRange(ui.Transform.LocalScale.X, full * 0.7f, full * 0.85f);
        Assert.True(Host.StepUntil(() => !ui.GameObject.ActiveSelf, 60));
        // The count runs from the boot of this world, so the step in the base constructor is part
        // of it.
        Assert.InRange(Host.World.Time.FrameCount, 30, 45);
        Assert.Empty(Host.World.Ui.WorldTexts);
    }

    [Fact]
    public void APauseFreezesNumbersInMidAir()
    {
        var ui = NewNumber(Vector3.Zero, 5, Color.White);
        Host.StepSeconds(0.2f);
        Time.TimeScale = 0f;
        Host.Step(); // the step under way still shows its size
        var at = ui.Transform.Position;
        var scale = ui.Transform.LocalScale;
        // Two seconds is more than three times a number's life, so one that ignored the time scale
        // would be gone by now.
        Host.StepSeconds(2f);
        Assert.True(ui.GameObject.ActiveSelf);
        Assert.Equal(at, ui.Transform.Position);
        Assert.Equal(scale, ui.Transform.LocalScale);
        Time.TimeScale = 1f;
        Assert.True(Host.StepUntil(() => !ui.GameObject.ActiveSelf, 60));
    }

    [Fact]
    public void AReusedNumberStartsItsAnimationAgain()
    {
        var ui = NewNumber(Vector3.Zero, 5, Color.White);
        Host.StepSeconds(0.3f);
        ui.Initialize(6, Color.White);
        Assert.Equal(DamageUI.START_SIZE * ui._realSize, ui.Transform.LocalScale.X, 6);
        // At 0.4 s after the first start and 0.1 s after the second, the scale must fit the second
        // alone.
        Host.StepSeconds(0.1f);
        Assert.InRange(ui.Transform.LocalScale.X, ui._realSize * 0.9f, ui._realSize); // one animation, not two fighting
        // Now 0.7 s after the first start but only 0.4 s after the second, so just the old
        // animation would have ended.
        Host.StepSeconds(0.3f);
        Assert.True(ui.GameObject.ActiveSelf); // the first animation would have released it by now
    }

    [Fact]
    public void TheBossWarningSoundsOnceAndGoesAfterTwoSeconds()
    {
        var banner = ResourceManager.Load(BossAlertUI.PATH)!;
        var warning = Assets.Load<AudioClip>(BossAlertUI.SOUND)!;
        Assert.Contains(warning, SoundManager._instance!._playedClipList);
        Assert.NotNull(banner.GetComponent<Canvas>());
        // The checks at 1.9 s and 2.1 s bracket the two-second life. Loading alone starts the
        // banner; no Initialize call is needed.
        Host.StepSeconds(1.9f);
        Assert.True(banner.ActiveSelf);
        Host.StepSeconds(0.2f);
        Assert.False(banner.ActiveSelf);

        // Shown again from the pool: a full two seconds again.
        var again = ResourceManager.Load(BossAlertUI.PATH)!;
        Assert.Same(banner, again);
        Assert.Equal(0f, again.GetComponent<BossAlertUI>()!._timer);
        Host.StepSeconds(1.5f);
        Assert.True(again.ActiveSelf);
    }
}
