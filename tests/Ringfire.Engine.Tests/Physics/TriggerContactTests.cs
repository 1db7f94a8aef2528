/*
 * Checks which enter and exit contacts the physics reports when triggers, projectiles and movers
 * meet, including projectiles that cross a thin box within one step. Tests place objects in a
 * PhysicsScene, advance it through its Host and then read the ContactLog of the objects involved.
 * A log records the other party's collider, so the two logs of one contact point at each other.
 * xUnit builds a new instance for each test case, so no contact carries over.
 */
using System.Numerics;
using Ringfire.Engine.Physics;

namespace Ringfire.Engine.Tests.Physics;

[Collection(PhysicsCollection.Name)]
public sealed class TriggerContactTests : IDisposable
{
    private readonly PhysicsScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Takes a component of the object, be it collider, body or mover. The object must carry a
    /// ContactLog, as a missing one fails at the first use of the result.
    /// </summary>
    private static ContactLog Log(Component c) => c.GetComponent<ContactLog>()!;

    [Theory]
    [InlineData(5f)]
    [InlineData(60f)]
    [InlineData(500f)] // 10 units per step: jumps clean over the target
    public void ProjectileEntersATargetExactlyOnceAndLeavesOnce(float speed)
    {
        var target = _scene.Box(new Vector3(5, 1, 0), new Vector3(0.5f, 2, 2), name: "target");
        var targetLog = Log(target);
        var bullet = _scene.Projectile(new Vector3(0, 1, 0), new Vector3(speed, 0, 0));
        var bulletLog = Log(bullet);

        // Time for 20 units plus 0.2 s: 4.2 s at speed 5, 0.24 s at 500. The box ends at x = 5.25,
        // so this leaves room for the exit too.
        _scene.Host.StepSeconds(20f / speed + 0.2f);

        Assert.Same(target, Assert.Single(bulletLog.Enters));
        Assert.Same(bullet.GetComponent<SphereCollider>(), Assert.Single(targetLog.Enters));
        Assert.Single(bulletLog.Exits);
        Assert.True(bullet.Transform.Position.X > 6f);
    }

    [Fact]
    public void FastProjectileMeetsWhatIsNearerFirstAndStopsThere()
    {
        var enemy = _scene.Capsule(new Vector3(3, 1, 0), 0.5f, 2f, name: "enemy");
        var wall = _scene.Box(new Vector3(6, 1, 0), new Vector3(1, 2, 10), name: "wall");
        var bullet = _scene.Projectile(new Vector3(0, 1, 0), new Vector3(400, 0, 0)); // 8 units in one step
        // The capsule begins at x = 2.5 and the wall at 5.5, both within one step's path.
        // Switching the bullet off inside the callback must end that path, or the wall would log
        // an enter as well.
        Log(bullet).OnEnter = _ => bullet.GameObject.SetActive(false);

        _scene.Host.StepFrames(3);

        Assert.Same(enemy, Assert.Single(Log(bullet).Enters));
        Assert.Single(Log(enemy).Enters);
        Assert.Empty(Log(wall).Enters);
    }

    /// <summary>
    /// The false row is the control: the same shot must hit with the pair left on, so the zero
    /// comes from the layer rule and not from a miss.
    /// </summary>
    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void IgnoredLayerPairRaisesNoContact(bool ignore, int expectedEnters)
    {
        _scene.Physics.IgnoreLayerCollision(10, 11, ignore);
        var target = _scene.Box(new Vector3(2, 1, 0), Vector3.One, layer: 11);
        var bullet = _scene.Projectile(new Vector3(0, 1, 0), new Vector3(20, 0, 0), layer: 10);

        _scene.Host.StepSeconds(0.5f);

        Assert.Equal(expectedEnters, Log(bullet).Enters.Count);
        Assert.Equal(expectedEnters, Log(target).Enters.Count);
    }

    [Fact]
    public void KinematicTriggerMovedByItsTransformEntersAMoverOnceWhileTouching()
    {
        var go = new GameObject("spikes");
        var spikes = go.AddComponent<BoxCollider>();
        spikes.IsTrigger = true;
        spikes.Size = new Vector3(1, 2, 4);
        go.AddComponent<Rigidbody>().IsKinematic = true;
        go.AddComponent<ContactLog>();
        go.Transform.Position = new Vector3(-3, 1, 0);
        var mover = _scene.Mover(Vector3.Zero);

        // Thirty moves of 0.1 take the box from x = -3 to 0, centred on the mover. The overlap
        // lasts many steps but counts as one enter.
        for (int i = 0; i < 30; i++)
        {
            go.Transform.Position += new Vector3(0.1f, 0, 0); // slides in and stays over the mover
            _scene.Host.Step();
        }

        Assert.Same(spikes, Assert.Single(Log(mover).Enters));
        Assert.Same(mover, Assert.Single(Log(spikes).Enters));
        Assert.Empty(Log(mover).Exits);
    }

    [Fact]
    public void FastProjectileCrossingAKinematicTriggerIsSeenFromEitherSide()
    {
        // The trigger registers first, so it looks at the pair; the projectile moves 10 units in the step.
        var go = new GameObject("spikes");
        var spikes = go.AddComponent<BoxCollider>();
        spikes.IsTrigger = true;
        spikes.Size = new Vector3(0.5f, 2, 4);
        go.AddComponent<Rigidbody>().IsKinematic = true;
        go.AddComponent<ContactLog>();
        go.Transform.Position = new Vector3(5, 1, 0);
        var bullet = _scene.Projectile(new Vector3(0, 1, 0), new Vector3(500, 0, 0));

        _scene.Host.StepFrames(2);

        Assert.Same(spikes, Assert.Single(Log(bullet).Enters));
        Assert.Single(Log(spikes).Enters);
    }

    [Fact]
    public void MoverWalkingThroughAStaticTriggerEntersAndLeaves()
    {
        var zone = _scene.Box(new Vector3(2, 1, 0), new Vector3(1, 2, 4), trigger: true);
        var mover = _scene.Mover(Vector3.Zero);

        // Forty moves of 0.1 end near x = 4, beyond the zone's 1.5 to 2.5, which also shows that a
        // trigger does not block the mover.
        for (int i = 0; i < 40; i++)
        {
            mover.Move(new Vector3(0.1f, -0.01f, 0));
            _scene.Host.Step();
        }

        Assert.Single(Log(zone).Enters);
        Assert.Single(Log(mover).Exits);
        Assert.True(mover.Transform.Position.X > 3.5f);
    }

    [Fact]
    public void ProjectileReusedFromAPoolEntersAgain()
    {
        var target = _scene.Box(new Vector3(2, 1, 0), new Vector3(2, 2, 2));
        var bullet = _scene.Projectile(new Vector3(1.5f, 1, 0), Vector3.Zero);

        _scene.Host.Step();
        // The resting bullet lies inside the box, so overlap alone makes the contact. Going off
        // and on between steps forgets it without an exit, and the last step shows that staying
        // inside adds no third enter.
        bullet.GameObject.SetActive(false);
        bullet.GameObject.SetActive(true);
        _scene.Host.Step();
        _scene.Host.Step();

        Assert.Equal(2, Log(bullet).Enters.Count);
        Assert.Equal(2, Log(target).Enters.Count);
        Assert.Empty(Log(bullet).Exits);
    }

    [Fact]
    public void ChildColliderReportsToTheBodyObjectToo()
    {
        var target = _scene.Box(new Vector3(2, 1, 0), Vector3.One);
        var body = new GameObject("shell");
        body.Transform.Position = new Vector3(0, 1, 0);
        var rb = body.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Velocity = new Vector3(10, 0, 0);
        var child = new GameObject("tip");
        // The child has no body of its own, so its collider must find the Rigidbody on the parent,
        // and the contact must reach the logs of both objects.
        child.Transform.SetParent(body.Transform, false);
        var tip = child.AddComponent<SphereCollider>();
        tip.Radius = 0.2f;
        tip.IsTrigger = true;
        body.AddComponent<ContactLog>();
        child.AddComponent<ContactLog>();

        _scene.Host.StepSeconds(0.3f);

        Assert.Same(rb, tip.AttachedRigidbody);
        Assert.Same(target, Assert.Single(Log(tip).Enters));
        Assert.Same(target, Assert.Single(Log(rb).Enters));
    }
}
