/*
 * Runs machines, drones and enemies in the hosted game and checks their hit points, pick-ups,
 * drone ring, movement and aim. A test loads tables and profile first, then sets what the machine
 * starts from, such as the buff or the mounted drones, and only then spawns it. Stick, key and
 * mouse input is set on the host and read back as movement or aim after the host has stepped.
 * Calls such as Damage and AddItem act at once, so several tests compare exact values before the
 * next step. Side effects show up in shared state: Kills, Enemy._list, DamageProbe.Shown and
 * SpawnProbe.Taken.
 */
using System.Numerics;
using Ringfire.Engine.Input;
using Ringfire.Engine.Physics;

namespace Ringfire.Game.Tests.Combat;

public class UnitTests : CombatTestBase
{
    [Fact]
    public void LevelOneMachineHas150HitPointsPower100AndSpeed4Point5()
    {
        GivenTablesAndProfile();
        var machine = GivenMachine(Vector3.Zero, UNIT_STATUS.READY);

        Assert.Equal(150, machine._maxHP);
        Assert.Equal(150f, machine.GetHP());
        Assert.Equal(100f, machine.GetPower());
        Assert.Equal(4.5f, (float)machine._speed, 4);
        Assert.Equal(UNIT_STATUS.READY, machine._status);
        // READY already counts as in play, although the machine has not been set moving.
        Assert.True(machine.IsPlay());
    }

    /// <summary>
    /// The factors multiply: GEM gives 1.2, ADS 1.1 and the pick-up 1.5, so GEM with the pick-up is
    /// 100 × 1.2 × 1.5 = 180, where adding the shares would give 170. In the rows with the buff
    /// off, the type is still GEM and must have no effect.
    /// </summary>
    [Theory]
    [InlineData(false, BUFF_TYPE.GEM, false, 100f)]
    [InlineData(true, BUFF_TYPE.GEM, false, 120f)]
    [InlineData(true, BUFF_TYPE.ADS, false, 110f)]
    [InlineData(false, BUFF_TYPE.GEM, true, 150f)]
    [InlineData(true, BUFF_TYPE.GEM, true, 180f)]
    [InlineData(true, BUFF_TYPE.ADS, true, 165f)]
    public void BuffAndPowerPickUpStack(bool buffOn, BUFF_TYPE buff, bool powerItem, float expected)
    {
        GivenTablesAndProfile();
        UserManager._buffNow = buffOn;
        UserManager._buffType = buff;
        var machine = GivenMachine(Vector3.Zero);
        if (powerItem) machine.AddItem(ITEM_TYPE.POWER);

        Assert.Equal(expected, machine.GetPower(), 3);
    }

    [Fact]
    public void SecondPowerPickUpRestartsTheTimeWithoutRaisingPower()
    {
        GivenTablesAndProfile();
        var machine = GivenMachine(Vector3.Zero);
        machine.AddItem(ITEM_TYPE.POWER);
        // The pick-up lasts 10 s, so 6 s are left after these four.
        Host.StepSeconds(4f);
        Assert.Equal(6f, machine.GetItemTime(ITEM_TYPE.POWER), 1);

        machine.AddItem(ITEM_TYPE.POWER);
        // The time goes back to 10 s rather than adding up to 16, and power stays at 100 × 1.5
        // instead of growing to 225.
        Assert.Equal(10f, machine.GetItemTime(ITEM_TYPE.POWER));
        Assert.Equal(150f, machine.GetPower(), 3);

        // A tenth of a second past the full time. The timer has to rest at exactly 0, not below
        // it, and power has to drop back to the base 100.
        Host.StepSeconds(10.1f);
        Assert.Equal(0f, machine.GetItemTime(ITEM_TYPE.POWER));
        Assert.Equal(100f, machine.GetPower(), 3);
    }

    [Fact]
    public void SpeedAndFuryPickUpsChangeSpeedAndTheMachinesOwnWeaponsOnly()
    {
        GivenTablesAndProfile();
        // The drone is mounted before the machine is spawned, because the test reads it from the
        // machine's own list afterwards.
        MountDrones(0);
        var machine = GivenMachine(Vector3.Zero);
        machine.AddItem(ITEM_TYPE.SPEED);
        machine.AddItem(ITEM_TYPE.FURY);

        Assert.Equal(4.5f * 1.3f, (float)machine._speed, 3);
        Assert.All(machine._weapon, w => Assert.Equal(2f, w._attackSpeed));
        // Fury doubles the rate of the machine's weapons, while the drone's weapons keep the
        // normal factor of 1.
        Assert.All(machine._drone[0]._weapon, w => Assert.Equal(1f, w._attackSpeed));
    }

    [Fact]
    public void HitWhileShieldedShakesTheCameraAndChangesNothingElse()
    {
        GivenTablesAndProfile();
        // The shake needs a live camera to land on, so one must exist before the hit.
        var camera = new GameObject("Camera").AddComponent<PlayCamera>();
        var machine = GivenMachine(Vector3.Zero);
        machine.SetItemTime(ITEM_TYPE.SHIELD, 3f);

        machine.Damage(40f);
        // No frame has run since the hit, so the countdown still holds the full shake time and can
        // be compared exactly.
        Assert.Equal(Player.SHAKE_TIME, camera._time);
        Assert.Equal(150f, machine.GetHP());
        Assert.Empty(DamageProbe.Shown);

        // Outlasts the 3 s shield. The same hit now costs 150 - 40 = 110, and Single() also proves
        // that the shielded hit showed no number of its own.
        Host.StepSeconds(3.1f);
        machine.Damage(40f);
        Assert.Equal(110f, machine.GetHP());
        Assert.Equal((40, new Color(0f, 1f, 1f, 1f)), DamageProbe.Shown.Single());
    }

    [Fact]
    public void ShieldEffectIsHeldOnceWhileTheShieldLastsAndFollowsTheMachine()
    {
        GivenTablesAndProfile();
        var machine = GivenMachine(Vector3.Zero);
        machine.SetItemTime(ITEM_TYPE.SHIELD, 3f);
        // Kept in a local because the machine drops its reference when the shield ends, and the
        // released object is checked after that.
        var shield = machine._shieldEffect!;
        machine.AddItem(ITEM_TYPE.POWER); // stats are worked out again; the shield stays the same object
        Assert.Same(shield, machine._shieldEffect);
        Assert.Single(SpawnProbe.Taken, e => e.Name == "FX_Shield");

        // The machine has to move, or an effect that stayed where it was spawned would pass as
        // following.
        Host.Input.SetAxis(InputSystem.Horizontal, 1f);
        Host.StepSeconds(1f);
        Assert.Equal(machine.Transform.Position, shield.Transform.Position);
        var powerUp = GameObject.Find("FX_Powerup")!;
        Assert.Equal(machine.Transform.Position, powerUp.Transform.Position);

        // Brings the total to 3.1 s, just past the shield's 3 s.
        Host.StepSeconds(2.1f);
        Assert.Null(machine._shieldEffect);
        Assert.False(shield.ActiveSelf);
        Assert.False(powerUp.ActiveSelf); // released 3 s after the pick-up
        // Both effects have to leave the follow list as well as being switched off.
        Assert.Empty(machine._followEffectList);
    }

    /// <summary>
    /// Energy gives 30 % of the maximum, 45 of 150 points. From 100 that makes 145; from 140 it
    /// would make 185 and is capped at 150.
    /// </summary>
    [Theory]
    [InlineData(140f, 150f)]
    [InlineData(100f, 145f)]
    public void EnergyHealsAShareOfMaxHitPointsUpToTheMaximum(float before, float after)
    {
        GivenTablesAndProfile();
        var machine = GivenMachine(Vector3.Zero);
        machine.SetHP(before);
        machine.AddItem(ITEM_TYPE.ENERGY);

        Assert.Equal(after, machine.GetHP(), 3);
        // Energy acts once, so it leaves no running time behind as the timed pick-ups do.
        Assert.Equal(0f, machine.GetItemTime(ITEM_TYPE.ENERGY));
    }

    [Fact]
    public void FractionalHitLowersHitPointsAndShowsZero()
    {
        GivenTablesAndProfile();
        GivenPlayScene();
        var enemy = GivenTarget(new Vector3(5f, 0f, 5f));
        float before = enemy.GetHP();

        enemy.Damage(0.4f);

        // The hit points lose the exact 0.4, while the number on screen is a whole one and reads
        // 0. The hit is still shown, in the enemy colour rather than the machine's cyan.
        Assert.Equal(before - 0.4f, enemy.GetHP(), 3);
        Assert.Equal((0, new Color(1f, 0.2f, 0f, 1f)), DamageProbe.Shown.Single());
    }

    [Fact]
    public void DummyTargetFlashesButKeepsItsHitPointsAndCountsNoKill()
    {
        GivenTablesAndProfile();
        var go = new GameObject("Practice");
        // Put together while inactive, so that the DUMMY status and the flash component are in
        // place when the object is switched on.
        go.SetActive(false);
        go.AddComponent<CharacterController>();
        var flash = go.AddComponent<MaterialChangeEffect>();
        var dummy = go.AddComponent<Enemy>();
        dummy._status = UNIT_STATUS.DUMMY;
        go.SetActive(true);
        Host.Step();
        Assert.Contains(dummy, Enemy._list);
        // The dummy is never given an enemy id, yet it has 50 hit points and is listed among the
        // enemies.
        Assert.Equal(50f, dummy.GetHP());

        // Twenty times its hit points, so a dummy that could be hurt would surely die here.
        dummy.Damage(1000f);

        Assert.True(flash._inVisible);
        Assert.Equal(50f, dummy.GetHP());
        Assert.Equal(0, Kills);
        Assert.Empty(DamageProbe.Shown);
        Assert.True(dummy.IsLive());
    }

    [Fact]
    public void KilledEnemyCountsOneKillAndIgnoresLaterHits()
    {
        GivenTablesAndProfile();
        GivenPlayScene();
        var enemy = GivenTarget(new Vector3(5f, 0f, 5f));
        enemy.Damage(10000f);
        // Comes in the same frame, while the enemy is dying but not yet back in the pool. It must
        // not count a second kill or push the hit points below 0.
        enemy.Damage(10000f);

        Assert.Equal(UNIT_STATUS.DIE, enemy._status);
        Assert.Equal(0f, enemy.GetHP());
        Assert.Equal(1, Kills);
        Assert.DoesNotContain(enemy, Enemy._list);
        Host.StepSeconds(0.6f);
        Assert.False(enemy.GameObject.ActiveSelf); // back in the pool after the death sequence
    }

    /// <summary>
    /// The spacing is 360 degrees divided by the number of mounted drones: five sit 72 apart, six
    /// sit 60 apart. Slot numbers only set the order, so slots 1 and 4 sit at 0 and 180 with no
    /// gaps for the empty slots.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0 }, new[] { 0f })]
    [InlineData(new[] { 0, 1, 2, 3, 4 }, new[] { 0f, 72f, 144f, 216f, 288f })]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5 }, new[] { 0f, 60f, 120f, 180f, 240f, 300f })]
    [InlineData(new[] { 1, 4 }, new[] { 0f, 180f })]
    public void DronesSitEvenlyOnTheRingAroundTheMachine(int[] slots, float[] angles)
    {
        GivenTablesAndProfile();
        MountDrones(slots);
        var machine = GivenMachine(new Vector3(3f, 0f, -2f), UNIT_STATUS.READY);
        // Turns the whole ring, so each expected angle shifts by 30: the second of five drones
        // sits at 72 + 30 = 102 degrees.
        machine._currentRotate = 30f;
        Host.Step();

        Assert.Equal(angles.Length, machine._drone.Count);
        for (int i = 0; i < angles.Length; i++)
        {
            var offset = machine._drone[i].Transform.Position - machine.Transform.Position;
            Assert.Equal(Player.DRONE_HEIGHT, offset.Y, 3);
            Assert.Equal(Player.RING_RADIUS, Mathf.Flat(offset).Length(), 3);
            Assert.Equal((angles[i] + 30f) % 360f, Yaw(offset), 1);
            Assert.Equal(Yaw(offset), Yaw(machine._drone[i].Transform.Forward), 1); // faces outward
        }
    }

    [Fact]
    public void RingTurns30DegreesASecondAndDronesStopWithTheMachine()
    {
        GivenTablesAndProfile();
        MountDrones(0, 1);
        var machine = GivenMachine(Vector3.Zero);
        Host.StepSeconds(2f);
        Assert.Equal(60f, machine._currentRotate, 1);
        Assert.All(machine._drone, d => Assert.Equal(UNIT_STATUS.MOVE, d._status));

        // A copy, because death empties the machine's own list and the drones must still be
        // checked afterwards.
        var drones = machine._drone.ToArray();
        machine.Damage(10000f);
        Assert.Empty(machine._drone);
        Assert.All(drones, d => Assert.False(d.GameObject.ActiveSelf));
    }

    [Fact]
    public void KnockBackMovesTheMachineAndHoldsThePickUpTimers()
    {
        GivenTablesAndProfile();
        var machine = GivenMachine(Vector3.Zero);
        machine.AddItem(ITEM_TYPE.FURY);
        // Lets the fury time start running first, so that the standstill during the push can be
        // told from a timer that has not started.
        Host.Step();
        float fury = machine.GetItemTime(ITEM_TYPE.FURY);

        machine.Push(Vector3.UnitX);
        Host.StepSeconds(0.14f);
        // Exactly equal: while the push lasts, not even one frame may be taken off the pick-up
        // time.
        Assert.Equal(fury, machine.GetItemTime(ITEM_TYPE.FURY));

        Host.StepSeconds(0.5f);
        // The push ends within this half second and the timer runs again, so more than 0.3 s must
        // be gone.
        Assert.True(machine.GetItemTime(ITEM_TYPE.FURY) < fury - 0.3f);
        // The sticks are at rest, so the whole distance along X comes from the push: its speed
        // times its duration.
        Assert.Equal(Player.PUSH_UNITS_PER_SECOND * Player.PUSH_TIME, machine.Transform.Position.X, 1);
    }

    /// <summary>
    /// Yaw counts from +Z towards +X, so right is 90 and back is 180. The last row pushes the stick
    /// only about 0.71 of the way, yet the machine must cover the full 4.5 units in a second:
    /// direction counts, not deflection.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 90f)]
    [InlineData(0f, -1f, 180f)]
    [InlineData(-0.5f, 0.5f, 315f)]
    public void SticksMoveTheMachineAndAimTheTurretAndReticle(float h, float v, float yaw)
    {
        GivenTablesAndProfile();
        var machine = GivenMachine(Vector3.Zero);
        Host.Input.SetAxis(InputSystem.Horizontal, h);
        Host.Input.SetAxis(InputSystem.Vertical, v);
        Host.Input.SetAxis(InputSystem.RotH, h);
        Host.Input.SetAxis(InputSystem.RotV, v);
        Host.StepSeconds(1f);

        var moved = Mathf.Flat(machine.Transform.Position);
        Assert.Equal(4.5f, moved.Length(), 1);
        Assert.Equal(yaw, Yaw(moved), 1);
        Assert.Equal(yaw, Yaw(machine._roter!.Transform.Forward), 1);
        var reticle = machine._aimMarker!.Transform.Position - machine.Transform.Position;
        Assert.Equal(yaw, Yaw(reticle), 1);

        // A released aim stick keeps the last aim.
        Host.Input.SetAxis(InputSystem.RotH, 0f);
        Host.Input.SetAxis(InputSystem.RotV, 0f);
        Host.StepSeconds(0.5f);
        Assert.Equal(yaw, Yaw(machine._shotVector), 1);
    }

    [Fact]
    public void ReticleNearAWallComesCloserAlongTheAim()
    {
        GivenTablesAndProfile();
        // One unit inside the right edge of the arena, so a reticle at its normal distance on the
        // diagonal would land outside.
        var machine = GivenMachine(new Vector3(PlayScene._max.X - 1f, 0f, 0f));
        Host.Input.SetAxis(InputSystem.RotH, 1f);
        Host.Input.SetAxis(InputSystem.RotV, 1f);
        Host.StepFrames(3);

        var at = machine.Transform.Position;
        var reticle = machine._aimMarker!.Transform.Position;
        // The reticle stops on the edge, one unit away in X. To stay at 45 degrees it must also
        // come in to one unit in Z; clamping X alone would bend the aim.
        Assert.Equal(PlayScene._max.X, reticle.X, 2);
        Assert.Equal(45f, Yaw(reticle - at), 1); // still on the aim, only nearer
    }

    [Fact]
    public void KeysMoveAndTheLastTouchedOfMouseAndGamepadAims()
    {
        GivenTablesAndProfile();
        // Ten pixels a unit around the middle of a 1280 × 720 screen.
        Host.World.Input.ScreenToGround = p => new Vector3((p.X - 640f) / 10f, 0f, (360f - p.Y) / 10f);
        var machine = GivenMachine(Vector3.Zero);

        Host.Input.PressKey(Key.D);
        Host.Input.MoveMouse(640f, 200f); // the ground point (0, 0, 16)
        Host.StepSeconds(0.5f);
        Host.Input.ReleaseKey(Key.D);
        // Half a second at 4.5 units a second gives about 2.25 units.
        Assert.True(machine.Transform.Position.X > 2f);
        // The mouse has not moved, but the machine has: from x = 2.25 the point lies at about 352
        // degrees, where an aim taken from the start would give 0.
        Assert.Equal(Yaw(new Vector3(0f, 0f, 16f) - Mathf.Flat(machine.Transform.Position)), Yaw(machine._shotVector), 0);

        // The mouse aims from where the machine stands now, not from where it started.
        var at = machine.Transform.Position;
        // The ground mapping turned round: the machine's own screen position plus 50 pixels, which
        // is 5 units to its right, hence 90 degrees.
        Host.Input.MoveMouse(640f + at.X * 10f + 50f, 360f - at.Z * 10f);
        Host.StepFrames(3);
        Assert.Equal(90f, Yaw(machine._shotVector), 1);

        // The mouse still points right, but the stick was touched last and takes over the aim.
        Host.Input.SetRightStick(0f, -1f);
        Host.StepFrames(3);
        Assert.Equal(180f, Yaw(machine._shotVector), 1);
        Assert.Equal(180f, Yaw(machine._roter!.Transform.Forward), 1);

        Host.Input.SetRightStick(0f, 0f);
        // The stick is back at rest and the mouse moves to 5 units left of the machine, which
        // hands the aim back to it.
        Host.Input.MoveMouse(640f + at.X * 10f - 50f, 360f - at.Z * 10f);
        Host.StepFrames(3);
        Assert.Equal(270f, Yaw(machine._shotVector), 1);
    }

    [Fact]
    public void ClearedMachineIgnoresTheSticks()
    {
        GivenTablesAndProfile();
        var machine = GivenMachine(Vector3.Zero);
        // One frame while the machine can still be steered, to show that the reticle was visible
        // before the status change hides it.
        Host.Step();
        Assert.True(machine._aimMarker!.ActiveSelf);
        machine.SetStatus(UNIT_STATUS.DUMMY);
        Host.Input.SetAxis(InputSystem.Horizontal, 1f);
        Host.StepSeconds(1f);

        Assert.Equal(Vector3.Zero, machine.Transform.Position);
        Assert.False(machine._aimMarker.ActiveSelf);
    }
}
