/*
 * Builds small physics worlds for the tests and checks their results. PhysicsScene owns a headless
 * host and creates ready-made objects in its world, each with a ContactLog beside its collider, so
 * a test can read what the object was told. Near compares positions and numbers with a tolerance,
 * and PhysicsCollection keeps the test classes that name it from running in parallel. The builders
 * return the collider, controller or body; the log is reached through GetComponent.
 */
using System.Numerics;
using Ringfire.Engine.Hosting;
using Ringfire.Engine.Physics;

namespace Ringfire.Engine.Tests.Physics;

/// <summary>A headless world with a few builders for physics fixtures; steps of 0.02 s match the fixed step.</summary>
internal sealed class PhysicsScene : IDisposable
{
    /// <summary>
    /// The host's world is reached through static facades, so a second scene must not be created
    /// before this one is disposed.
    /// </summary>
    public PhysicsScene() => Host = new HeadlessHost(seed: 7, frameSeconds: 0.02f);

    public HeadlessHost Host { get; }
    public PhysicsWorld Physics => Host.World.Physics;

    public BoxCollider Box(Vector3 position, Vector3 size, float yawDegrees = 0f, bool trigger = false, int layer = 0, string name = "box")
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        // Size is measured before this turn: a box of (2, 2, 0.2) at 90 degrees is thin along the
        // world's x.
        go.Transform.Rotation = Mathf.Euler(0f, yawDegrees, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        go.AddComponent<ContactLog>();
        return box;
    }

    public SphereCollider Sphere(Vector3 position, float radius, bool trigger = false, int layer = 0, string name = "sphere")
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var s = go.AddComponent<SphereCollider>();
        s.Radius = radius;
        s.IsTrigger = trigger;
        go.AddComponent<ContactLog>();
        return s;
    }

    public CapsuleCollider Capsule(Vector3 position, float radius, float height, string name = "capsule")
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var c = go.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        // The height spans the whole capsule with its round ends, centred on the position: 3 at y
        // = 0 reaches from -1.5 to 1.5.
        c.Height = height;
        go.AddComponent<ContactLog>();
        return c;
    }

    /// <summary>A mover with its feet at the object's origin: radius 0.5, height 2.</summary>
    public CharacterController Mover(Vector3 position, int layer = 0, string name = "mover")
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var cc = go.AddComponent<CharacterController>();
        // Lifts the capsule by half its height so that the object's position marks the feet.
        // Radius and height are left at the controller's defaults, and the distances expected by
        // the tests rest on them.
        cc.Center = new Vector3(0f, 1f, 0f);
        go.AddComponent<ContactLog>();
        return cc;
    }

    /// <summary>A projectile: a small trigger sphere on a body without gravity.</summary>
    public Rigidbody Projectile(Vector3 position, Vector3 velocity, float radius = 0.1f, int layer = 0, string name = "bullet")
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var s = go.AddComponent<SphereCollider>();
        s.Radius = radius;
        s.IsTrigger = true;
        var rb = go.AddComponent<Rigidbody>();
        // Keeps the velocity constant, so the path is a straight line that a test can work out.
        rb.UseGravity = false;
        rb.Velocity = velocity;
        go.AddComponent<ContactLog>();
        return rb;
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Records the contact hooks its object receives.</summary>
internal sealed class ContactLog : Component
{
    public readonly List<Collider> Enters = new();
    public readonly List<Collider> Exits = new();
    /// <summary>
    /// Copies the values out of each hit, in the order reported, so tests can count contacts as
    /// well as inspect them.
    /// </summary>
    public readonly List<(Collider Collider, Vector3 Normal, Vector3 Point, Vector3 MoveDirection)> Hits = new();
    public Action<Collider>? OnEnter;

    protected internal override void OnTriggerEnter(Collider other)
    {
        Enters.Add(other);
        // Runs after the collider has been recorded, so a callback that reads Enters already finds
        // it there.
        OnEnter?.Invoke(other);
    }

    protected internal override void OnTriggerExit(Collider other) => Exits.Add(other);

    protected internal override void OnControllerColliderHit(ControllerColliderHit hit) =>
        Hits.Add((hit.Collider, hit.Normal, hit.Point, hit.MoveDirection));
}

internal static class Near
{
    /// <summary>
    /// Tolerance bounds the length of the difference, not each component. A NaN in either vector
    /// makes the comparison false and so fails the test.
    /// </summary>
    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    public static void Equal(float expected, float actual, float tolerance = 1e-3f)
    {
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}

/// <summary>One world runs at a time (the static facades reach it), so these tests never run alongside others.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PhysicsCollection
{
    /// <summary>
    /// A constant because attributes accept nothing else; the definition and the test classes share
    /// it, so the names can't drift apart.
    /// </summary>
    public const string Name = "Physics world";
}
