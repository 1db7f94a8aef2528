/*
 * Checks the things that lie or move on the field, namely fire floors, spike walls, meteors and
 * items, by what they do to the machine or to an enemy nearby. A test places the machine and one
 * map object or item, steps the world, and reads hit points, push state, timers and pick-up
 * counts. The tables, profile and play scene come from the constructor, which xUnit runs anew for
 * each test. At the starting level a fire or meteor hit costs 7 of the machine's 150 hp and a
 * spike wall 14.
 */
using System.Numerics;

namespace Ringfire.Game.Tests.Combat;

public class FieldTests : CombatTestBase
{
    public FieldTests()
    {
        GivenTablesAndProfile();
        GivenPlayScene();
    }

    /// <summary>
    /// The pick-ups are read from the achievement counter in the profile, so the tests also cover
    /// that a pick-up is recorded there.
    /// </summary>
    private static int PickUps => UserManager.GetUserAchievementData(ACHIEVEMENT.INGAME_ITEM)._current;

    [Fact]
    public void FireFloorBurnsTwiceASecondForThreeSecondsOfEachElevenSecondCycle()
    {
        var machine = GivenMachine(new Vector3(1f, 0f, -2f));
        var floor = ResourceManager.Load("MapObject/FireFloor", null, Vector3.Zero)!.GetComponent<FireFloor>()!;
        // A floor starts at a random point of its cycle. Setting the clock to 0 lines it up with
        // the world's time, on which the sums modulo 11 below rely.
        Assert.InRange(floor._playTime, -5f, 3f);
        floor._playTime = 0f;

        var hits = new List<double>();
        float hp = machine.GetHP();
        bool glowSeen = false, flamesDuringGlow = false;
        // 22 seconds are two full cycles. Each burns for three seconds at two hits a second, which
        // makes 6 hits a cycle and 12 in all.
        for (int i = 0; i < 64 * 22; i++)
        {
            Host.Step();
            double t = Host.World.Time.Time % 11.0;
            // The warning glow comes before the flames, between 5 and 8 seconds. The edges are
            // left out so that a frame of delay does not matter.
            if (t > 5.1 && t < 7.9)
            {
                glowSeen |= floor._floorEffect!.IsPlaying;
                flamesDuringGlow |= floor._fireEffect!.IsPlaying;
            }
            if (machine.GetHP() < hp) hits.Add(Host.World.Time.Time);
            hp = machine.GetHP();
        }

        Assert.Equal(12, hits.Count);
        Assert.All(hits, t => Assert.InRange(t % 11.0, 8.0, 11.0));
        Assert.Equal(0.5, hits[1] - hits[0], 3);
        Assert.True(glowSeen);
        Assert.False(flamesDuringGlow);
        Assert.Equal(150f - 12f * 7f, machine.GetHP()); // power 10 at enemy level 1
    }

    [Fact]
    public void FireFloorSparesAMachineOutsideItsSquare()
    {
        var machine = GivenMachine(new Vector3(3.6f, 0f, 0f));
        var floor = ResourceManager.Load("MapObject/FireFloor", null, Vector3.Zero)!.GetComponent<FireFloor>()!;
        // Starting at 7.9 skips the wait, and the next three seconds cover nearly the whole
        // burning phase.
        floor._playTime = 7.9f;
        Host.StepSeconds(3f);

        Assert.Equal(150f, machine.GetHP());
    }

    [Theory]
    [InlineData(false, 14f)]
    [InlineData(true, 0f)]
    public void SpikeWallHurtsUnlessShieldedAndAlwaysKnocksTheMachineAway(bool shielded, float loss)
    {
        var machine = GivenMachine(Vector3.Zero);
        if (shielded) machine.SetItemTime(ITEM_TYPE.SHIELD, 3f);
        ResourceManager.Load("MapObject/SpikeWall", null, new Vector3(-3f, 0f, 0f));
        // Waits for the push and not for a loss of hit points, since a shielded machine loses none
        // but is knocked away all the same.
        Assert.True(Host.StepUntil(() => machine._pushTime > 0f, 64));

        Assert.Equal(150f - loss, machine.GetHP());
        Assert.Equal(Vector3.UnitX, machine._pushVector);
        Host.StepSeconds(0.3f);
        Assert.True(machine.Transform.Position.X > 3f);
    }

    /// <summary>
    /// The arena wall's near face is at z = 4.5. _moveVector is in the spike wall's own axes, so
    /// turning back shows as X going from 1 to −1 although the wall slides along the world's z.
    /// </summary>
    [Fact]
    public void SpikeWallTurnsBackAtTheArenaWall()
    {
        var wall = ResourceManager.Load("MapObject/SpikeWall", null, new Vector3(5f, 0f, 10f))!.GetComponent<SpikeWall>()!;
        wall.Transform.Rotation = Mathf.Euler(0f, 90f, 0f); // slides along the world's −z
        GivenWall(new Vector3(5f, 1f, 4f), new Vector3(10f, 2f, 1f));
        Host.StepSeconds(2.5f);

        Assert.Equal(-1f, wall._moveVector.X);
        Assert.True(wall.Transform.Position.Z > 5.4f);
    }

    /// <summary>
    /// The two overlap from the start, as 4.6 is just past the face at 4.5. Contact alone must not
    /// turn the spike wall; it turns only when heading into the obstacle, or it would be sent
    /// through it.
    /// </summary>
    [Fact]
    public void SpikeWallPlacedOverAnArenaWallWhileMovingAwayKeepsGoingAway()
    {
        GivenWall(new Vector3(5f, 1f, 4f), new Vector3(10f, 2f, 1f));
        var wall = ResourceManager.Load("MapObject/SpikeWall", null, new Vector3(5f, 0f, 4.6f))!.GetComponent<SpikeWall>()!;
        wall.Transform.Rotation = Mathf.Euler(0f, -90f, 0f); // slides along the world's +z, away from the arena wall

        Host.StepSeconds(2f);

        Assert.Equal(1f, wall._moveVector.X);
        Assert.True(wall.Transform.Position.Z > 4.6f, $"the spike wall went into the arena wall: z {wall.Transform.Position.Z}");
    }

    [Theory]
    [InlineData(1f, 1f)]   // walking away and overtaken from behind: it keeps walking away
    [InlineData(-1f, 1f)]  // walking into the spikes: turned back
    public void SpikeWallTurnsBackOnlyAnEnemyWalkingIntoIt(float walking, float afterwards)
    {
        var wall = ResourceManager.Load("MapObject/SpikeWall", null, new Vector3(-3f, 0f, 0f))!.GetComponent<SpikeWall>()!;
        // At 4 units a second the wall covers the 2.5 units to x = −0.5 in about 40 steps, well
        // under the limit of 240.
        wall._speed = 4f;
        var enemy = GivenTarget(new Vector3(0f, 0f, 0f));
        enemy.SetStatus(UNIT_STATUS.READY); // stands still, facing where it was going
        enemy._moveVector = new Vector3(walking, 0f, 0f);

        Assert.True(Host.StepUntil(() => wall.Transform.Position.X > -0.5f, 240));

        Assert.Equal(afterwards, enemy._moveVector.X, 3);
    }

    [Theory]
    [InlineData(5f, true)]
    [InlineData(6f, false)]
    public void MeteorHurtsTheMachineWithinFiveAndAHalfUnits(float distance, bool hurt)
    {
        var machine = GivenMachine(Vector3.Zero);
        var meteor = ResourceManager.Load("MapObject/Meteor", null, new Vector3(0f, 0f, distance))!.GetComponent<Meteor>()!;
        // After one second only the warning shows and the falling body is still hidden. The hit
        // has landed by four seconds, and by six the meteor is switched off.
        Host.StepSeconds(1f);
        Assert.True(meteor._ready!.IsPlaying);
        Assert.False(meteor._bullet!.ActiveSelf);

        Host.StepSeconds(3f);
        Assert.Equal(hurt ? 150f - 7f : 150f, machine.GetHP());
        Assert.True(meteor._explosion!.ActiveSelf);
        Host.StepSeconds(2f);
        Assert.False(meteor.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(1.5f, true)]
    [InlineData(1.6f, false)]
    public void ItemIsPickedUpWithinAboutOneAndAHalfUnits(float distance, bool picked)
    {
        var machine = GivenMachine(Vector3.Zero);
        // The item hangs one unit up, so the straight distances are about 1.80 and 1.89. A change
        // to how height counts would move this limit.
        var item = ResourceManager.Load("Item/power", null, new Vector3(0f, 1f, distance))!;
        Host.StepSeconds(0.5f);

        Assert.Equal(picked ? 1 : 0, PickUps);
        Assert.Equal(!picked, item.ActiveSelf);
        Assert.Equal(picked, machine.GetItemTime(ITEM_TYPE.POWER) > 0f);
    }

    [Fact]
    public void ItemWaitsWhileTheMachineIsDead()
    {
        var machine = GivenMachine(Vector3.Zero);
        machine.Damage(100000f);
        // Half a unit is well within reach, so only the machine's death keeps the item on the
        // ground.
        var item = ResourceManager.Load("Item/shield", null, new Vector3(0.5f, 0f, 0f))!;
        Host.StepSeconds(1f);

        Assert.True(item.ActiveSelf);
        Assert.Equal(0, PickUps);
    }

    [Fact]
    public void FiveItemKindsAreEquallyLikely()
    {
        var counts = new int[5];
        for (int i = 0; i < 5000; i++)
        {
            var go = PlayScene.CreateRandomItem(Vector3.Zero)!;
            // The kind serves as the index, so the five values must run from 0 to 4; a sixth kind
            // would overrun the array.
            counts[(int)go.GetComponent<Item>()!._type]++;
            ResourceManager.Release(go);
        }
        // 1000 of each are expected, and the margin of 120 is about four standard deviations, so
        // chance alone rarely breaks it.
        Assert.All(counts, c => Assert.InRange(c, 880, 1120));
    }
}
