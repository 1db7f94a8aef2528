/*
 * Fires weapons and projectiles in the hosted game and checks timing, power, targeting, blasts,
 * beams and pooling. The constructor writes the weapon and enemy records, then loads the tables
 * and sets up the play scene, so a test that adds a record has to load the tables again. A test
 * either launches one projectile with Fire, giving side and power directly, or puts a weapon on a
 * unit with GivenShooter and lets its timer run or calls Attack. The host is then stepped and the
 * outcome read from hit points, positions, Enemy._list and the probes.
 */
using System.Numerics;

namespace Ringfire.Game.Tests.Combat;

public class WeaponTests : CombatTestBase
{
    /// <summary>
    /// Yaw 90. Most shots fly along this axis, so distance is read from X and sideways drift from
    /// Z.
    /// </summary>
    private static readonly Vector3 East = Vector3.UnitX;

    /// <summary>
    /// The test framework builds a new instance for each test case, so the records are set up
    /// afresh every time.
    /// </summary>
    public WeaponTests()
    {
        // For a shot weapon attSpeed is the seconds between shots: here three shots half a second
        // apart, then a 2 s reload.
        WeaponRow("MAG", "SINGLE", rate: 1f, attSpeed: 0.5f, speed: 1f, count: 3, reload: 2f, life: 0.2f);
        // A 9 s interval keeps the timer from adding shots in the short tests that call Attack
        // themselves.
        WeaponRow("GUIDE", "GUIDE", rate: 1f, attSpeed: 9f, speed: 4f, count: 1, reload: 0f, life: 5f);
        WeaponRow("SHELL", "CANNON", rate: 1f, attSpeed: 9f, speed: 2f, count: 1, reload: 0f, life: 5f, range: 1.5f, hit: "FX/Hit");
        WeaponRow("BLAST", "SINGLE", rate: 1f, attSpeed: 9f, speed: 10f, count: 1, reload: 0f, life: 5f, range: 2f, hit: "FX/Hit");
        WeaponRow("SPEAR", "SPEAR", rate: 1f, attSpeed: 9f, speed: 20f, count: 1, reload: 0f, life: 5f);
        WeaponRow("MINE", "MINE", rate: 1f, attSpeed: 9f, speed: 0f, count: 1, reload: 0f, life: 5f, range: 2f);
        WeaponRow("CLOUD", "CLOUD", rate: 1f, attSpeed: 9f, speed: 0f, count: 1, reload: 0f, life: 1f, range: 2f);
        // For a beam the same columns read differently: attSpeed is how long it shines and reload
        // how long it rests, here 2 s on and 1 s off.
        WeaponRow("BEAM", "BEAM", rate: 1f, attSpeed: 2f, speed: 0f, count: 1, reload: 1f, life: 0f, bullet: "Shot/BeamLine");
        WeaponRow("SHOT", "SINGLE", rate: 1f, attSpeed: 9f, speed: 10f, count: 1, reload: 0f, life: 5f);
        WeaponRow("SUMMON", "MINION", rate: 0f, attSpeed: 9f, speed: 0f, count: 1, reload: 0f, life: 0f, bullet: "Minion2");
        // A lifetime of 0 stands for the default of ten seconds. At 0.1 units a second the shot
        // covers about one unit in that time, so it meets nothing that could end it sooner.
        WeaponRow("NOLIFE", "SINGLE", rate: 1f, attSpeed: 90f, speed: 0.1f, count: 1, reload: 0f, life: 0f);
        WeaponRow("E_BEAM", "BEAM", rate: 1f, attSpeed: 2f, speed: 0f, count: 1, reload: 1f, life: 0f, range: 20f, bullet: "Shot/BeamLine");
        WeaponRow("E_GUIDE", "GUIDE", rate: 1f, attSpeed: 9f, speed: 4f, count: 1, reload: 0f, life: 5f);
        EnemyRow("BeamTurret", "NORMAL", hp: 1000, power: 50, speed: 0f, stage: -1);
        // A turret whose beam is set up, as in the shipped templates, before the enemy has its power.
        Host.World.Catalog.RegisterTemplate("Enemy/BeamTurret", () =>
        {
            var go = Body("BeamTurret");
            var enemy = go.AddComponent<Enemy>();
            enemy._ai = ENEMY_AI.TURRET;
            enemy._roter = Child(go, "Rotor", Vector3.Zero);
            Gun(enemy._roter, "E_BEAM", new Vector3(0f, 1f, 0.8f));
            return go;
        });
        // Has to follow the records above, which are read when the tables are loaded.
        GivenTablesAndProfile();
        GivenPlayScene();
    }

    /// <summary>
    /// Picks projectiles by object name, so that effects and other pooled objects do not count as
    /// shots.
    /// </summary>
    private static List<double> ShotTimes() =>
        SpawnProbe.Taken.Where(e => e.Name == "Ball").Select(e => e.Time).ToList();

    /// <summary>
    /// The fourth shot waits for the reload and then for a whole interval: 1.5 + 2 + 0.5 = 4.0. An
    /// attack speed of 2 halves both, giving 0.75 + 1 + 0.25 = 2.0.
    /// </summary>
    [Theory]
    [InlineData(1f, new[] { 0.5, 1.0, 1.5, 4.0, 4.5 })]
    [InlineData(2f, new[] { 0.25, 0.5, 0.75, 2.0, 2.25 })]
    public void MagazineFiresOnTheTimerThenReloadsAndFuryScalesBoth(float attackSpeed, double[] times)
    {
        var unit = GivenShooter("MAG", true, 100f, new Vector3(0f, 1f, 0f), East);
        unit.Gun!.SetAttackSpeed(attackSpeed);
        // Stops a tenth of a second after the last expected shot and before the next one is due,
        // so the count also catches extra shots.
        Host.StepSeconds((float)times[^1] + 0.1f);

        var shots = ShotTimes();
        Assert.Equal(times.Length, shots.Count);
        for (int i = 0; i < times.Length; i++) Assert.Equal(times[i], shots[i], 3);
    }

    [Fact]
    public void WeaponFiresOnlyWhileItsUnitMoves()
    {
        var unit = GivenShooter("MAG", true, 100f, new Vector3(0f, 1f, 0f), East);
        unit._status = UNIT_STATUS.READY;
        // A moving unit would have fired its first shot after half a second, so each wait is long
        // enough to show one.
        Host.StepSeconds(1f);
        unit._status = UNIT_STATUS.DUMMY;
        Host.StepSeconds(1f);
        Assert.Empty(ShotTimes());
    }

    /// <summary>
    /// 33.3 is cut to 33. The 0.35 row guards the rounding: as a float it is slightly below 0.35,
    /// so a product kept in double precision would be 34.999… and cut to 34.
    /// </summary>
    [Theory]
    [InlineData(0.35f, 35)]
    [InlineData(0.333f, 33)]
    public void WeaponPowerIsTheUnitsPowerTimesTheRateTruncated(float rate, int expected)
    {
        WeaponRow("RATE", "SINGLE", rate: rate, attSpeed: 0.1f, speed: 20f, count: 5, reload: 0f, life: 1f);
        // Loads the tables again, because the RATE record was added after the constructor had
        // loaded them.
        GivenTablesAndProfile();
        var target = GivenTarget(new Vector3(4f, 0f, 0f));
        float before = target.GetHP();
        var unit = GivenShooter("RATE", true, 100f, new Vector3(0f, 1f, 0f), East);

        Assert.Equal(expected, unit.Gun!.GetPower());
        // Stops at the first loss, before the next shot, a tenth of a second behind, can add its
        // own.
        Assert.True(Host.StepUntil(() => target.GetHP() < before, 60));
        Assert.Equal(before - expected, target.GetHP());
    }

    [Fact]
    public void HomingMissileWithNothingInItsConeFliesStraight()
    {
        GivenTarget(new Vector3(4f, 0f, 4.2f)); // 46 degrees off the course
        var missile = Fire("GUIDE", true, 10, new Vector3(0f, 1f, 0f), East);
        Host.StepSeconds(0.5f);

        // The cone reaches 45 degrees to either side, so a target at 46 is just outside and the
        // missile keeps its course.
        Assert.Null(missile._target);
        Assert.Equal(0f, missile.Transform.Position.Z, 3);
    }

    [Fact]
    public void HomingMissileTurnsToTheNearestAheadAndRetargetsWhenItDies()
    {
        var far = GivenTarget(new Vector3(9f, 0f, -2f));
        var near = GivenTarget(new Vector3(6f, 0f, 2f));
        GivenTarget(new Vector3(-3f, 0f, 0f)); // nearest, but behind
        var missile = Fire("GUIDE", true, 10, new Vector3(0f, 1f, 0f), East);
        Host.StepFrames(2);
        // The near one is about 6.3 units away and the far one 9.2, both within the cone. The one
        // behind is only 3 away but does not count.
        Assert.Same(near, missile._target);
        Host.StepSeconds(0.2f);
        Assert.True(missile.Transform.Forward.Z > 0.05f);

        // Kills the target in flight; the missile must pick the remaining enemy ahead instead of
        // going on after the dead one.
        near.Damage(100000f);
        Host.StepFrames(2);
        Assert.Same(far, missile._target);
    }

    [Fact]
    public void ConeSearchTakesTheNearestAndTheEarlierOfTwoEquals()
    {
        var a = GivenTarget(new Vector3(5f, 0f, 1f));
        var b = GivenTarget(new Vector3(5f, 0f, -1f));
        GivenTarget(new Vector3(12f, 0f, 0f));

        Assert.Same(a, Enemy.FindNearArcCollision(Vector3.Zero, East, 60f, 0f));
        // The last argument limits the distance, and 0 means no limit. Both candidates are about
        // 5.1 units away, so a limit of 5 finds none.
        Assert.Null(Enemy.FindNearArcCollision(Vector3.Zero, East, 60f, 5f));
        Assert.Null(Enemy.FindNearArcCollision(Vector3.Zero, -East, 60f, 0f));

        // The tie goes by registration, not by place: with a gone and back, b is the earlier one.
        ResourceManager.Release(a.GameObject);
        var again = GivenTarget(new Vector3(5f, 0f, 1f));
        Assert.Same(b, Enemy.FindNearArcCollision(Vector3.Zero, East, 60f, 0f));
        Assert.NotSame(again, b);
    }

    [Fact]
    public void HomingShotsLeaveWithinFifteenDegreesEitherSideAndUseTheWholeSpread()
    {
        var unit = GivenShooter("GUIDE", true, 10f, new Vector3(0f, 1f, 0f), East);
        var turns = new List<float>();
        var seen = new HashSet<Bullet>();
        // No frame is stepped in this loop, so a shot's heading is read as it left the muzzle,
        // before homing can turn it.
        for (int i = 0; i < 300; i++)
        {
            unit.Gun!.Attack();
            var list = new List<Bullet>();
            Host.World.FindObjectsOfType(list);
            foreach (var b in list)
            {
                // Skips instances resting in the pool and ones already counted.
                if (!b.GameObject.ActiveSelf || !seen.Add(b)) continue;
                float yaw = Yaw(b.Transform.Forward) - Yaw(East);
                // Brings the difference into -180 to 180, so that a turn across north would not
                // read as nearly a full circle.
                turns.Add(yaw > 180f ? yaw - 360f : yaw < -180f ? yaw + 360f : yaw);
                ResourceManager.Release(b.GameObject);
                // The pool hands the same instance out again, so it must be forgotten here or the
                // next shot would be skipped.
                seen.Remove(b);
            }
        }
        Assert.Equal(300, turns.Count);
        Assert.All(turns, t => Assert.InRange(t, -Weapon.GUIDE_SPREAD - 0.01f, Weapon.GUIDE_SPREAD + 0.01f));
        // In an even draw over 15 degrees either side, a tenth of the shots pass 12 on each side,
        // about 30 of 300, so a miss by chance is next to impossible.
        Assert.True(turns.Min() < -12f && turns.Max() > 12f, $"spread {turns.Min()} to {turns.Max()}");
    }

    [Fact]
    public void AShotWithoutALifetimeInItsRecordLastsTenSeconds()
    {
        var shot = Fire("NOLIFE", true, 10, new Vector3(0f, 1f, 0f), East);
        Host.StepSeconds(9.9f);
        Assert.True(shot.GameObject.ActiveSelf);
        Host.StepSeconds(0.2f);
        Assert.False(shot.GameObject.ActiveSelf);
    }

    [Fact]
    public void AWeaponWithNoUnitAboveItNeverFires()
    {
        var holder = new GameObject("Loose");
        holder.Transform.Position = new Vector3(0f, 1f, 0f);
        var gun = holder.AddComponent<Weapon>();
        gun._shotPoint = holder.Transform;
        gun.Initialize("MAG");
        // With a moving unit above it, this weapon would have fired its three shots by 1.5 s.
        Host.StepSeconds(3f);

        Assert.Empty(ShotTimes());
        Assert.Equal(0f, gun.GetPower());
    }

    [Fact]
    public void ABeamSetUpBeforeItsUnitHadPowerHurtsWithThePowerTheUnitHasNow()
    {
        var machine = GivenMachine(new Vector3(0f, 0f, -6f));
        var turret = GivenEnemy("BeamTurret", Vector3.Zero);
        // Makes sure there is power to hurt with, or the checks below would say nothing about it.
        Assert.True(turret.GetPower() > 0f);
        float full = machine.GetHP();

        Host.StepSeconds(1.5f);

        Assert.True(machine.GetHP() < full, "the beam dealt no damage");
        // The beam has to carry the weapon's present power, not the one it had when the template
        // was built.
        Assert.Equal(turret._weapon[0]._beam!._power, turret._weapon[0].GetPower());
    }

    [Fact]
    public void FuryMakesABeamHurtFaster()
    {
        var calm = GivenTarget(new Vector3(6f, 0f, 0f));
        // Ten units to the side, so that each beam reaches only its own target.
        var furious = GivenTarget(new Vector3(6f, 0f, 10f));
        float full = calm.GetHP();
        GivenShooter("BEAM", true, 100f, new Vector3(0f, 1f, 0f), East);
        var angry = GivenShooter("BEAM", true, 100f, new Vector3(0f, 1f, 10f), East);
        angry.Gun!.SetAttackSpeed(2f); // fury
        Host.StepSeconds(0.52f);

        // A beam deals its power per second: half a second at 100 costs 50, and fury doubles that
        // to 100.
        Assert.Equal(50f, full - calm.GetHP(), 0);
        Assert.Equal(100f, full - furious.GetHP(), 0);
    }

    [Fact]
    public void AnEnemyHomingShotSeeksTheMachineNotTheEnemiesAroundIt()
    {
        var machine = GivenMachine(new Vector3(9f, 0f, 2f));
        // About 4.1 units away against 9.2 for the machine, so a search that ignored sides would
        // choose this one.
        GivenTarget(new Vector3(4f, 0f, -1f)); // nearer and ahead, but on the missile's own side
        var missile = Fire("E_GUIDE", false, 10, new Vector3(0f, 1f, 0f), East);
        Host.StepFrames(2);

        Assert.Same(machine, missile._target);
    }

    [Fact]
    public void ShellBurstsWhenItFallsBelowATenthOfAUnit()
    {
        // Dropping from 1 unit at 2 units a second, the shell lands near x = 0.95; nothing is in its way.
        var target = GivenTarget(new Vector3(1f, 0f, 1.7f));
        float before = target.GetHP();
        var shell = Fire("SHELL", true, 25, new Vector3(0f, 1f, 0f), East);
        Host.StepSeconds(0.6f);

        Assert.True(shell._isFinished);
        Assert.False(shell.GameObject.ActiveSelf);
        // The target's centre is 1.7 units from the line of flight, beyond the range of 1.5. It is
        // hurt all the same, because the blast reaches the edge of its body.
        Assert.Equal(before - 25f, target.GetHP());
        var hit = GameObject.Find("Hit")!;
        Assert.Equal(Bullet.MIN_BLAST_HEIGHT, hit.Transform.Position.Y, 1);
        Assert.InRange(hit.Transform.Position.X, 0.8f, 1.1f);
    }

    [Fact]
    public void BlastProjectileExplodesAtTheWallAndHurtsWhatIsNearIt()
    {
        // One unit thick and centred at 5.5, so its near face, where the shot must burst, is at x
        // = 5.
        GivenWall(new Vector3(5.5f, 1f, 0f), new Vector3(1f, 2f, 10f));
        var behind = GivenTarget(new Vector3(7f, 0f, 0f));
        var away = GivenTarget(new Vector3(9f, 0f, 0f));
        float before = behind.GetHP();
        var shot = Fire("BLAST", true, 40, new Vector3(0f, 1f, 0f), East);
        Host.StepSeconds(1f);

        Assert.True(shot._isFinished);
        Assert.Equal(5f, GameObject.Find("Hit")!.Transform.Position.X, 1);
        // Two units from the burst, just at the blast's range and behind the wall: walls do not
        // shield from a blast. The other target is 4 units away and keeps its hit points.
        Assert.Equal(before - 40f, behind.GetHP());
        Assert.Equal(before, away.GetHP());
    }

    [Fact]
    public void SpearPassesThroughThreeEnemiesHurtingEachOnceAndStopsAtTheWall()
    {
        var targets = new[] { GivenTarget(new Vector3(3f, 0f, 0f)), GivenTarget(new Vector3(6f, 0f, 0f)), GivenTarget(new Vector3(9f, 0f, 0f)) };
        var behindWall = GivenTarget(new Vector3(14f, 0f, 0f));
        float full = behindWall.GetHP();
        GivenWall(new Vector3(12f, 1f, 0f), new Vector3(1f, 2f, 10f));
        var spear = Fire("SPEAR", true, 30, new Vector3(0f, 1f, 0f), East);
        // Without the wall the spear would fly 20 units in this time and reach the enemy at 14.
        Host.StepSeconds(1f);

        // The spear overlaps a body for several frames, but each target loses 30 only once; the
        // list of those already hurt sees to that.
        Assert.All(targets, t => Assert.Equal(full - 30f, t.GetHP()));
        Assert.Equal(full, behindWall.GetHP());
        Assert.True(spear._isFinished);
        Assert.Equal(3, spear._damagedList.Count);
    }

    [Fact]
    public void MineBetweenTwoEnemiesExplodesOnceHurtingBoth()
    {
        var left = GivenTarget(new Vector3(-1.2f, 0f, 0f));
        var right = GivenTarget(new Vector3(1.2f, 0f, 0f));
        float full = left.GetHP();
        var mine = Fire("MINE", true, 20, new Vector3(0f, 0.3f, 0f), East);
        Host.StepSeconds(1f);

        Assert.True(mine._isFinished);
        // A loss of 20 and not 40: both enemies are in reach at the same time, and the mine must
        // still go off only once.
        Assert.Equal(full - 20f, left.GetHP());
        Assert.Equal(full - 20f, right.GetHP());
    }

    [Fact]
    public void MineIgnoresItsOwnSide()
    {
        var enemy = GivenTarget(new Vector3(0.8f, 0f, 0f));
        var mine = Fire("MINE", false, 20, new Vector3(0f, 0.3f, 0f), East);
        Host.StepSeconds(0.5f);

        // The enemy stands within the mine's range, but the mine was laid by its own side and
        // keeps waiting.
        Assert.False(mine._isFinished);
        Assert.True(enemy.GetHP() > 0f);
    }

    [Fact]
    public void CloudHurtsTheOtherSideByPowerPerSecond()
    {
        var inside = GivenTarget(new Vector3(1.5f, 0f, 0f));
        var outside = GivenTarget(new Vector3(4f, 0f, 0f));
        float full = inside.GetHP();
        Fire("CLOUD", true, 60, new Vector3(0f, 0.5f, 0f), East);
        // Runs past the cloud's life of 1 s, so the loss of 60 is its whole effect and does not
        // grow afterwards.
        Host.StepSeconds(1.2f);

        Assert.Equal(full - 60f, inside.GetHP(), 0);
        Assert.Equal(full, outside.GetHP());
        Assert.All(DamageProbe.Shown, s => Assert.Equal(1, s.Value)); // 60 × 1/60 s per tick
    }

    [Theory]
    [InlineData(false, 100f)]
    [InlineData(true, 0f)]
    public void BeamHurtsTheFirstThingInItsPathAndWallsStopIt(bool wall, float expectedLoss)
    {
        var enemy = GivenTarget(new Vector3(6f, 0f, 0f));
        float full = enemy.GetHP();
        // Stands between the muzzle and the enemy, so the beam ends on it and the enemy loses
        // nothing.
        if (wall) GivenWall(new Vector3(3f, 1f, 0f), new Vector3(1f, 2f, 10f));
        GivenShooter("BEAM", true, 100f, new Vector3(0f, 1f, 0f), East);
        Host.StepSeconds(1.02f);

        Assert.Equal(expectedLoss, full - enemy.GetHP(), 0);
    }

    [Fact]
    public void BeamShinesForItsOnTimeThenRests()
    {
        var unit = GivenShooter("BEAM", true, 100f, new Vector3(0f, 1f, 0f), East);
        Host.Step();
        var beam = unit.Gun!._beam!;
        var on = new List<bool>();
        // 24 quarter seconds make 6 s, two full cycles of 2 s on and 1 s off.
        for (int i = 0; i < 6 * 4; i++)
        {
            Host.StepSeconds(0.25f);
            on.Add(beam._enable);
        }
        // Sampled every quarter second (plus the first frame): on for 2 s, off for 1 s, and again.
        var expected = Enumerable.Range(1, 24).Select(i => (i * 0.25f + 1f / 64f) % 3f < 2f).ToList();
        // The eighth sample falls at about 2.02 s and is off; the twelfth, at about 3.02 s, is on
        // again.
        Assert.Equal(expected, on);
        Assert.NotNull(beam._line);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ShotsPassUnitsOfTheirOwnSide(bool isPlayer)
    {
        // The friend stands in front of the foe on the same line, so the shot can only reach the
        // foe by passing through the friend.
        var friend = isPlayer ? (Unit)GivenMachine(new Vector3(3f, 0f, 0f)) : GivenTarget(new Vector3(3f, 0f, 0f));
        Unit foe = isPlayer ? GivenTarget(new Vector3(6f, 0f, 0f)) : GivenMachine(new Vector3(6f, 0f, 0f));
        float friendHp = friend.GetHP(), foeHp = foe.GetHP();
        Fire("SHOT", isPlayer, 10, new Vector3(0f, 1f, 0f), East);
        Host.StepSeconds(1f);

        Assert.Equal(friendHp, friend.GetHP());
        Assert.Equal(foeHp - 10f, foe.GetHP());
    }

    /// <summary>
    /// The limit is checked before summoning: with 20 alive one more is allowed, with 21 none. The
    /// summoner itself is not in the list, or the first row would end at 22.
    /// </summary>
    [Theory]
    [InlineData(20, 21)]
    [InlineData(21, 21)]
    public void MinionWeaponSummonsOnlyWhileTwentyOrFewerEnemiesAreAlive(int alive, int after)
    {
        for (int i = 0; i < alive; i++) GivenTarget(new Vector3(-20f + 2f * i, 0f, 10f));
        var boss = GivenShooter("SUMMON", false, 10f, new Vector3(0f, 0f, -5f), East);

        boss.Gun!.Attack();

        Assert.Equal(after, Enemy._list.Count);
    }

    [Fact]
    public void PooledProjectileIsResetWhenFiredAgain()
    {
        var first = Fire("SPEAR", true, 30, new Vector3(0f, 1f, 0f), East);
        // Gives the spear something to hit, so that its list of hurt targets is filled and the
        // later check for an empty one means something.
        GivenTarget(new Vector3(3f, 0f, 0f));
        Host.StepSeconds(6f); // spent by lifetime
        Assert.True(first._isFinished);

        var again = Fire("SHOT", true, 5, new Vector3(0f, 1f, 0f), -East);
        // Both weapons draw the same kind of projectile from one pool, so the spent spear comes
        // back as a plain shot. Flags, list, timer and velocity left from its first flight must be
        // gone, or it would count as finished or spare a target.
        Assert.Same(first, again);
        Assert.False(again._isFinished);
        Assert.Empty(again._damagedList);
        Assert.Equal(0f, again._timer);
        Assert.Equal(-10f, again._rigidbody!.Velocity.X, 3);
    }
}
