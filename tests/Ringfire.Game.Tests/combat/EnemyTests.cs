/*
 * Runs enemies through a simulated play scene: which boss a stage brings, how waves and spawn
 * markers are made, how markers turn into enemies, and how enemies then move, ram, freeze and die.
 * A test loads the tables and profile first, then makes the scene, then places the machine and
 * enemies, because each step reads what the one before set up. Time moves only through Host.Step
 * and its relatives, at 64 steps a second, so timers are checked just before and just after they
 * run out. EnemyGenerator._list holds the waiting markers and Enemy._list the living enemies, and
 * both are shared static state that the tests read directly.
 */
using System.Numerics;

namespace Ringfire.Game.Tests.Combat;

public class EnemyTests : CombatTestBase
{
    /// <summary>
    /// Up to stage 10 a boss stays for two stages, in the order 1, 4, 3, 2, 5. From stage 11 the
    /// boss changes with every stage in plain order, as (stage − 1) % 5 + 1: 12 gives 2, 15 gives
    /// 5, and 16 starts again at 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 4)]
    [InlineData(4, 4)]
    [InlineData(5, 3)]
    [InlineData(6, 3)]
    [InlineData(7, 2)]
    [InlineData(8, 2)]
    [InlineData(9, 5)]
    [InlineData(10, 5)]
    [InlineData(11, 1)]
    [InlineData(12, 2)]
    [InlineData(15, 5)]
    [InlineData(16, 1)]
    public void BossNumberFollowsTheStage(int stage, int boss) => Assert.Equal(boss, PlayScene.GetBossNumber(stage));

    /// <summary>
    /// The direction is drawn at random, so only its length of 1 is checked. A longer or shorter
    /// vector would change the real speed.
    /// </summary>
    [Fact]
    public void EnemyIsSetUpFromItsRecordAtTheEnemyLevel()
    {
        GivenTablesAndProfile(stage: 10); // enemy level 13: hp 100 → 80 + 12 × 16
        GivenPlayScene();
        var enemy = GivenEnemy("Walker", new Vector3(5f, 0f, 5f));

        Assert.Equal(13, UserManager.GetEnemyLevel());
        Assert.Equal(272, enemy._maxHP);
        Assert.Equal(272f, enemy.GetHP());
        Assert.Equal(2f, (float)enemy._speed);
        Assert.Equal(UNIT_STATUS.MOVE, enemy._status);
        Assert.Contains(enemy, Enemy._list);
        Assert.Equal(1f, enemy._moveVector.Length(), 4);
        Assert.Equal(1f, enemy._hpBar!.LocalScale.X);

        // 272 − 68 leaves 204, and 204 / 272 is 0.75. The step comes first because the bar is read
        // as the enemy's update leaves it.
        enemy.Damage(68f);
        Host.Step();
        Assert.Equal(0.75f, enemy._hpBar.LocalScale.X, 3);
    }

    /// <summary>
    /// The make-up of a wave is random, so 400 waves are counted and the shares compared with wide
    /// bounds. The checks inside the loop are rules that must hold for every single wave.
    /// </summary>
    [Fact]
    public void WavesAreMadeOfThePatternsWithCarriersFirst()
    {
        GivenTablesAndProfile(stage: 1); // Walker, Chaser, Gunner
        var scene = GivenPlayScene(waveSize: 5);
        var ids = new HashSet<string> { "Walker", "Chaser", "Gunner" };
        int split = 0, twoCarriers = 0;
        const int Waves = 400;
        for (int w = 0; w < Waves; w++)
        {
            // The step is set again before each call so that the 400 waves are made under the same
            // conditions.
            scene._stageStep = 1;
            scene.CreateEnemy();
            var markers = EnemyGenerator._list.ToList();
            Assert.Equal(5, markers.Count);
            Assert.All(markers, m => Assert.Contains(m._id, ids));
            Assert.All(markers, m => Assert.Equal(1f, m._size));
            int carriers = markers.Count(m => m._item);
            Assert.InRange(carriers, 1, 2);
            // The carriers were counted over the whole list, so finding that many in the first
            // places also proves that none stands further back.
            Assert.All(markers.Take(carriers), m => Assert.True(m._item));
            if (carriers == 2) twoCarriers++;
            // Patterns 1 and 2 (and some draws of 0) give two of one kind, then three of one kind.
            if (markers[0]._id == markers[1]._id && markers[2]._id == markers[3]._id && markers[3]._id == markers[4]._id) split++;
            // Without this the next wave's markers would join the old ones, and the count of five
            // would fail.
            EnemyGenerator.RemoveAll();
        }
        // About 36 waves of 400 are expected, and the bounds allow 12 to 64.
        Assert.InRange(twoCarriers, Waves * 3 / 100, Waves * 16 / 100);      // 9 in 100
        // A free draw from three kinds looks like a split by chance: the second matches the first
        // in 1 of 3, the last three match in 1 of 9, together 1 in 27. That makes about 0.68 in
        // all, or 272 of 400 waves, within bounds of 220 to 320.
        Assert.InRange(split, Waves * 55 / 100, Waves * 80 / 100);            // 2/3 + 1/3 × 1/27
    }

    /// <summary>
    /// Stage 7 brings boss 2, and step 4 of 4 is the boss step. The boss is added to the wave and
    /// takes no place in it, so a wave of four leaves five markers. Its marker is twice the usual
    /// size, carries no item and stands on a whole X between −20 and 19.
    /// </summary>
    [Fact]
    public void BossWaveSetsTheBossMarkerBesideTheWave()
    {
        GivenTablesAndProfile(stage: 7);
        var scene = GivenPlayScene(waveSize: 4, steps: 4);
        scene._stageStep = 4;
        scene.CreateEnemy();

        var boss = EnemyGenerator._list.Single(m => m._id.StartsWith("Boss", StringComparison.Ordinal));
        Assert.Equal("Boss2", boss._id);
        Assert.Equal(2f, boss._size);
        Assert.False(boss._item);
        Assert.Equal(2f, boss.Transform.LocalScale.X);
        var p = boss.Transform.Position;
        Assert.True(p.X == MathF.Floor(p.X) && p.X >= -20 && p.X <= 19);
        Assert.Equal(5, EnemyGenerator._list.Count);
    }

    /// <summary>
    /// Index −1 asks for a random entry of the stage list. With nothing to draw from, the call
    /// returns null and adds no marker, while the boss is chosen by stage number and does not need
    /// the list.
    /// </summary>
    [Fact]
    public void EmptyStageListSetsNoWaveMarkersButTheBossStillComes()
    {
        GivenTablesAndProfile();
        var scene = GivenPlayScene(steps: 4);
        scene._stageEnemyList.Clear();
        scene._stageStep = 4;
        scene.CreateEnemy();

        Assert.Equal("Boss1", EnemyGenerator._list.Single()._id);
        Assert.Null(PlayScene.CreateRandomEnemyGenerator(-1, false));
    }

    /// <summary>
    /// The marker's clock runs only while the scene is playing: five idle seconds bring nothing,
    /// then 2.9 s is too early and 3.1 s is enough. The item flag passes from the marker to the
    /// enemy, and the marker leaves the list and is switched off.
    /// </summary>
    [Fact]
    public void MarkerTurnsIntoItsEnemyAfterThreeSecondsOfPlay()
    {
        GivenTablesAndProfile();
        var scene = GivenPlayScene();
        GivenMachine(Vector3.Zero);
        var marker = PlayScene.CreateRandomEnemyGenerator(0, true)!;
        var at = marker.Transform.Position;
        Assert.True(Mathf.Flat(at).Length() >= 4f);

        scene._playing = false;
        Host.StepSeconds(5f);
        Assert.Empty(Enemy._list);

        scene._playing = true;
        Host.StepSeconds(2.9f);
        Assert.Empty(Enemy._list);
        Host.StepSeconds(0.2f);
        var enemy = Enemy._list.Single();
        Assert.True(enemy._hasItem);
        // The enemy may already have walked for up to a tenth of a second, so its place is
        // compared with some slack and without height.
        Assert.True(Vector3.Distance(Mathf.Flat(at), Mathf.Flat(enemy.Transform.Position)) < 0.5f);
        Assert.Empty(EnemyGenerator._list);
        Assert.False(marker.GameObject.ActiveSelf);
    }

    /// <summary>
    /// A boss's death takes the other enemies and the waiting markers with it. Only the boss counts
    /// as a kill, yet a carrier that falls this way still leaves its item where it stood.
    /// </summary>
    [Fact]
    public void BossDeathClearsEnemiesAndMarkersAndCarriersStillDrop()
    {
        GivenTablesAndProfile();
        GivenPlayScene(minions: 2);
        GivenMachine(Vector3.Zero);
        var boss = GivenEnemy("Boss1", new Vector3(10f, 0f, 10f));
        var carrier = GivenTarget(new Vector3(-10f, 0f, 5f), item: true);
        var others = new[] { GivenTarget(new Vector3(-10f, 0f, -5f)), GivenTarget(new Vector3(5f, 0f, -10f)) };
        PlayScene.CreateRandomMiniEnemy();
        PlayScene.CreateRandomEnemyGenerator(-1, true);
        // The list is copied before the blow because the boss's death empties it, and the markers
        // must still be at hand to check that they were switched off. Two minions and one wave
        // marker make three.
        var markers = EnemyGenerator._list.ToList();
        Assert.Equal(3, markers.Count);

        boss.Damage(100000f);

        Assert.Empty(Enemy._list);
        Assert.Empty(EnemyGenerator._list);
        Assert.All(markers, m => Assert.False(m.GameObject.ActiveSelf));
        Assert.All(others.Append(carrier), e => Assert.Equal(UNIT_STATUS.DIE, e._status));
        Assert.Equal(1, Kills);
        var item = GameObject.FindObjectOfType<Item>()!;
        Assert.Equal(Mathf.Flat(carrier.Transform.Position), Mathf.Flat(item.Transform.Position));
    }

    /// <summary>
    /// The summons falls between 4.9 s and 5.1 s. Markers wait three seconds before they turn into
    /// enemies, so those just set are still in the list when it is read. Minions have half size and
    /// no item, which tells them from the one wave marker of size 1.
    /// </summary>
    [Fact]
    public void BossSummonsMinionsAndAWaveEnemyEveryFiveSeconds()
    {
        GivenTablesAndProfile();
        GivenPlayScene(minions: 3);
        GivenMachine(Vector3.Zero);
        GivenEnemy("Boss4", new Vector3(15f, 0f, 15f)); // a turret: it stays put

        Host.StepSeconds(4.9f);
        Assert.DoesNotContain(EnemyGenerator._list, m => m._id == PlayScene.MINION_ID);
        Host.StepSeconds(0.2f);
        var minions = EnemyGenerator._list.Where(m => m._id == PlayScene.MINION_ID).ToList();
        Assert.Equal(3, minions.Count);
        Assert.All(minions, m =>
        {
            var p = m.Transform.Position;
            Assert.Equal(0.5f, m._size);
            Assert.False(m._item);
            Assert.True(p.X == MathF.Floor(p.X) && p.Z == MathF.Floor(p.Z) && p.Y == 0f);
            Assert.InRange(p.X, -20f, 19f);
            Assert.InRange(p.Z, -20f, 19f);
        });
        Assert.Equal(1, EnemyGenerator._list.Count(m => m._size == 1f && !m._item));
    }

    /// <summary>
    /// A ram starts the enemy's recoil, and further contact does nothing until that has run out.
    /// The second call in the same frame is therefore ignored, as is the one after 0.19 s, while
    /// the one after 0.24 s hurts again. The ram costs the enemy a fixed 50 hp, whatever its own
    /// power.
    /// </summary>
    [Fact]
    public void RammingHurtsTheMachineOncePerRecoilAndCostsTheEnemyHalfItsPower()
    {
        GivenTablesAndProfile();
        GivenPlayScene();
        var machine = GivenMachine(Vector3.Zero);
        var enemy = GivenEnemy("Walker", new Vector3(12f, 0f, 0f));
        float enemyHp = enemy.GetHP();
        float power = enemy.GetPower();

        enemy.ClashUnit(machine);
        enemy.ClashUnit(machine);
        Assert.Equal(150f - power, machine.GetHP());
        Assert.Equal(enemyHp - 50f, enemy.GetHP());
        Assert.Equal(Enemy.RECOIL_TIME, enemy._pushTime);

        Host.StepSeconds(0.19f);
        enemy.ClashUnit(machine);
        Assert.Equal(150f - power, machine.GetHP());
        Host.StepSeconds(0.05f);
        enemy.ClashUnit(machine);
        Assert.Equal(150f - 2f * power, machine.GetHP());
    }

    /// <summary>
    /// The target stands still, so the contact comes from the machine's own run. The machine must
    /// get past 0.5 in both cases; otherwise a fallen enemy might seem harmless only because it was
    /// never reached.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void OnlyALiveEnemyRamsTheMachineThatRunsIntoIt(bool dying, bool hurt)
    {
        GivenTablesAndProfile();
        GivenPlayScene();
        var machine = GivenMachine(Vector3.Zero);
        var enemy = GivenTarget(new Vector3(1.8f, 0f, 0f));
        if (dying) enemy.Damage(enemy.GetHP() + 1f); // falls, and lies there until it is taken away
        Host.Input.SetAxis("Horizontal", 1f);
        Host.StepSeconds(0.3f);

        Assert.True(machine.Transform.Position.X > 0.5f);
        Assert.Equal(hurt, machine.GetHP() < 150f);
    }

    /// <summary>
    /// The first two points lie half a unit from a target and from a spike wall, well inside the
    /// radius of 1. The third is more than five units from both.
    /// </summary>
    [Fact]
    public void ASpawnPointHasRoomOnlyWhereNoUnitOrHazardStands()
    {
        GivenTablesAndProfile();
        GivenPlayScene();
        GivenTarget(new Vector3(5f, 0f, 5f));
        // At speed 0 the wall stays where it was placed; if it slid, the point tested beside it
        // might be free.
        ResourceManager.Load("MapObject/SpikeWall", null, new Vector3(-5f, 0f, -5f))!.GetComponent<SpikeWall>()!._speed = 0f;
        Host.Step();

        Assert.False(PlayScene.HasRoom(new Vector3(5.5f, 0f, 5f), 1f));
        Assert.False(PlayScene.HasRoom(new Vector3(-5f, 0f, -4.5f), 1f));
        Assert.True(PlayScene.HasRoom(new Vector3(0f, 0f, 8f), 1f));
    }

    /// <summary>
    /// Here the hit comes from real movement and contact, not from a direct call to ClashUnit. How
    /// many rams fit into three seconds is left open, so the test derives the number from the
    /// machine's loss.
    /// </summary>
    [Fact]
    public void ChaserRunningIntoTheMachineHurtsItThroughTheContact()
    {
        GivenTablesAndProfile();
        GivenPlayScene();
        var machine = GivenMachine(Vector3.Zero);
        var enemy = GivenEnemy("Chaser", new Vector3(4f, 0f, 0f)); // off the turret's line of fire
        float power = enemy.GetPower();
        Host.StepSeconds(3f);

        float lost = 150f - machine.GetHP();
        float rams = lost / power;
        Assert.True(rams >= 1f, $"lost {lost}");
        // A loss that is not a whole multiple of the enemy's power would mean that something else
        // hurt the machine.
        Assert.Equal(MathF.Round(rams), rams);
        // The enemy must have paid 50 hp for the same number of rams, with 0 as the floor: one
        // with 100 hp would have 50 after one ram and 0 after two.
        Assert.Equal(MathF.Max(0f, enemy._maxHP - rams * 50f), enemy.GetHP());
    }

    /// <summary>
    /// The expected offsets are one second of travel from the origin, so they equal the speeds: 2
    /// for the Walker, 3 for the Chaser. The machine stands 12 units down −z while the starting
    /// direction is +x, so following and going straight on cannot be confused.
    /// </summary>
    [Theory]
    [InlineData("Walker", 2f, 0f, false)]   // SIMPLE: on along its direction
    [InlineData("Strafer", 2f, 0f, false)]  // SIMPLE_SHOT: the same
    [InlineData("Chaser", 0f, -3f, false)]  // SIMPLE_FOLLOW: straight at the machine
    [InlineData("Rammer", 0f, -2f, false)]  // FAST_FOLLOW: the same
    [InlineData("Target", 0f, 0f, true)]    // TURRET: stays, the rotor aims
    [InlineData("Lancer", 2f, 0f, true)]    // SIMPLE_TARGET: on along its direction, the rotor aims
    public void EachMovementKindMovesAsItShould(string id, float dx, float dz, bool rotorAims)
    {
        GivenTablesAndProfile();
        GivenPlayScene();
        GivenMachine(new Vector3(0f, 0f, -12f));
        var enemy = GivenEnemy(id, Vector3.Zero);
        // Replaces the random starting direction, without which the offsets could not be foretold.
        enemy._moveVector = Vector3.UnitX;
        Host.StepSeconds(1f);

        var p = enemy.Transform.Position;
        Assert.Equal(dx, p.X, 1);
        Assert.Equal(dz, p.Z, 1);
        // The aim is worked out from where the enemy ended up. The Lancer stands at x = 2 by then,
        // so its rotor must point along (−2, −12) and no longer straight down −z.
        if (rotorAims)
        {
            var toMachine = new Vector3(0f, 0f, -12f) - p;
            Assert.Equal(Yaw(toMachine), Yaw(enemy._roter!.Transform.Forward), 0);
        }
        // An enemy that moves faces its way of travel even when its rotor aims elsewhere. A turret
        // has no travel to compare with.
        if (dx != 0f || dz != 0f) Assert.Equal(Yaw(new Vector3(dx, 0f, dz)), Yaw(enemy.Transform.Forward), 0);
    }

    /// <summary>
    /// The wall's near face is at x = 7.5. The enemy gains about 1.4 units of x a second, enough to
    /// reach it within three seconds. The bounce turns only the part across the wall: (0.71, 0.71)
    /// becomes (−0.71, 0.71).
    /// </summary>
    [Fact]
    public void EnemyBouncesOffAWall()
    {
        GivenTablesAndProfile();
        GivenPlayScene();
        GivenMachine(new Vector3(0f, 0f, -12f));
        GivenWall(new Vector3(8f, 1f, 0f), new Vector3(1f, 2f, 20f));
        var enemy = GivenEnemy("Walker", new Vector3(4f, 0f, 0f));
        enemy._moveVector = Vector3.Normalize(new Vector3(1f, 0f, 1f));
        Host.StepSeconds(3f);

        Assert.True(enemy._moveVector.X < -0.6f && enemy._moveVector.Z > 0.6f, enemy._moveVector.ToString());
        Assert.True(enemy.Transform.Position.X < 7f);
    }

    [Fact]
    public void FastRandomEnemyRunsThreeSecondsAndPausesTwo()
    {
        EnemyRow("Darter", "NORMAL", hp: 100, power: 5, speed: 2f, stage: -1);
        GivenTablesAndProfile();
        // The template holds only what movement needs, a controller and the Enemy component with
        // its movement kind, so no weapon or model plays a part in the timing.
        Host.World.Catalog.RegisterTemplate("Enemy/Darter", () =>
        {
            var go = new GameObject("Darter");
            var mover = go.AddComponent<Engine.Physics.CharacterController>();
            mover.Center = new Vector3(0f, 1f, 0f);
            go.AddComponent<Enemy>()._ai = ENEMY_AI.FAST_RANDOM;
            return go;
        });
        GivenPlayScene();
        GivenMachine(new Vector3(-15f, 0f, -15f));
        var enemy = GivenEnemy("Darter", new Vector3(5f, 0f, 5f));

        var moving = new List<bool>();
        var last = enemy.Transform.Position;
        for (int i = 0; i < 64 * 11; i++)
        {
            Host.Step();
            var p = enemy.Transform.Position;
            // This is a squared distance, so the limit is 0.0001 units a frame. Speed 2 covers 2 /
            // 64, about 0.03, which leaves standing and running far apart.
            moving.Add(Vector3.DistanceSquared(Mathf.Flat(p), Mathf.Flat(last)) > 1e-8f);
            last = p;
        }
        // The first frame moves, then it stands for 2 s and runs for 3 s (192 frames), and again.
        var changes = Enumerable.Range(1, moving.Count - 1).Where(i => moving[i] != moving[i - 1]).ToList();
        Assert.True(moving[0]);
        // These are the frames where the state flips. It stands from 1 to 127, runs from 128 to
        // 319, stands from 320 to 446, runs from 447 to 638 and stops at 639, so a full cycle
        // takes 319 frames.
        Assert.Equal(new[] { 1, 128, 320, 447, 639 }, changes);
    }

    [Fact]
    public void EnemiesFreezeAndHoldFireWhileTheMachineIsDead()
    {
        GivenTablesAndProfile();
        GivenPlayScene();
        var machine = GivenMachine(Vector3.Zero);
        var walker = GivenEnemy("Walker", new Vector3(8f, 0f, 8f));
        var gunner = GivenEnemy("Gunner", new Vector3(-8f, 0f, 8f));
        Host.StepSeconds(0.5f);
        // Shows that the gunner was armed while the machine lived; without this the later check
        // for a disabled weapon could pass for nothing.
        Assert.True(gunner._weapon[0]._enable);

        machine.Damage(100000f);
        // One step lets the enemies notice the death. Position and shot count are taken after it,
        // so what they still did in that frame does not count.
        Host.Step();
        var at = walker.Transform.Position;
        int shots = SpawnProbe.Taken.Count(e => e.Name == "Ball");
        Host.StepSeconds(3f);

        Assert.Equal(at, walker.Transform.Position);
        Assert.False(gunner._weapon[0]._enable);
        Assert.Equal(shots, SpawnProbe.Taken.Count(e => e.Name == "Ball"));
    }

    /// <summary>
    /// X and Z are limited separately to −22 and 22. In the second case only X is pulled in and Z
    /// keeps its 5, and a point inside stays as it is. No step is run, so the limit must already
    /// hold when the enemy is set up.
    /// </summary>
    [Theory]
    [InlineData(100f, -100f, 22f, -22f)]
    [InlineData(-30f, 5f, -22f, 5f)]
    [InlineData(3f, 4f, 3f, 4f)]
    public void SpawnPointOutsideTheArenaIsPulledOntoItsEdge(float x, float z, float ex, float ez)
    {
        GivenTablesAndProfile();
        GivenPlayScene();
        var enemy = GivenTarget(new Vector3(x, 0f, z));

        Assert.Equal(ex, enemy.Transform.Position.X);
        Assert.Equal(ez, enemy.Transform.Position.Z);
    }

    [Fact]
    public void RandomSpawnPointsStayInsideAwayFromTheStartAndOffOccupiedGround()
    {
        GivenTablesAndProfile();
        GivenPlayScene();
        // The arena is shrunk after the scene exists. In 12 by 12 units the distance from the
        // start and the standing targets leave little ground, so a careless draw would soon show.
        PlayScene._min = new Vector3(-6f, 0f, -6f);
        PlayScene._max = new Vector3(6f, 0f, 6f);
        // Standing targets around the start of a small arena take some of the room.
        for (int i = 0; i < 6; i++) GivenTarget(new Vector3(5f * MathF.Cos(i * MathF.PI / 3f), 0f, 5f * MathF.Sin(i * MathF.PI / 3f)));

        // The bounds and the distance of 3 from the start must hold for every draw.
        for (int k = 0; k < 200; k++)
        {
            var p = PlayScene.GetRandomEnemyPos(1f);
            Assert.InRange(p.X, -6f, 6f);
            Assert.InRange(p.Z, -6f, 6f);
            Assert.Equal(0f, p.Y);
            Assert.True(Mathf.Flat(p).Length() >= 3f);
        }
        // Free ground is looser: up to 5 of 200 draws may land without room, so callers cannot
        // take it as certain.
        int free = 0;
        for (int k = 0; k < 200; k++)
            if (PlayScene.HasRoom(PlayScene.GetRandomEnemyPos(1f), 1f)) free++;
        Assert.True(free >= 195, $"{free} of 200 had room");
    }
}
