/*
 * Moves a character controller through small scenes and checks where it ends, which contacts it
 * reports and which collision flags it returns. The scene's builders make the obstacles and the
 * mover, and each of these carries a ContactLog that collects the hits. Expected positions are
 * worked out from an obstacle's near face minus Contact. Later tests call Move with a zero vector,
 * which leaves only the push out of overlapping bodies.
 */
using System.Numerics;
using Ringfire.Engine.Physics;

namespace Ringfire.Engine.Tests.Physics;

[Collection(PhysicsCollection.Name)]
public sealed class CharacterControllerTests : IDisposable
{
    // Radius 0.5 plus skin 0.08: a mover stops with its axis 0.58 from a flat face.
    private const float Contact = 0.58f;
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each one starts with an empty
    /// world and Dispose ends it before the next.
    /// </summary>
    private readonly PhysicsScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(45f)]
    [InlineData(90f)]
    [InlineData(200f)]
    public void DiagonalMoveIntoWallSlidesAlongItAndReportsTheContactOnce(float wallYaw)
    {
        // At yaw 0 this is +x and along is +z. The wall's centre is 3 away and it is 1 thick, so
        // its near face is at 2.5 and the mover stops at 2.5 - 0.58 = 1.92.
        var across = Mathf.DirectionOfYaw(wallYaw + 90f); // the wall's local x: its thickness
        var along = Mathf.DirectionOfYaw(wallYaw);
        var wall = _scene.Box(across * 3f + new Vector3(0, 1, 0), new Vector3(1, 4, 40), wallYaw, name: "wall");
        var mover = _scene.Mover(Vector3.Zero);
        var log = mover.GetComponent<ContactLog>()!;

        // The part of the move across the wall is cut at 1.92, while the full 3 along it is kept.
        // Turning the wall to different yaws shows that the slide doesn't depend on the world
        // axes.
        var flags = mover.Move(across * 3f + along * 3f);

        Assert.Equal(CollisionFlags.Sides, flags & CollisionFlags.Sides);
        Near.Equal(across * (2.5f - Contact) + along * 3f, mover.Transform.Position);
        var hit = Assert.Single(log.Hits);
        Assert.Same(wall, hit.Collider);
        Near.Equal(-across, hit.Normal);
        // Touched when the diagonal run reached the wall, before the slide along it.
        Near.Equal(across * 2.5f + along * (2.5f - Contact) + new Vector3(0, 1, 0), hit.Point);
        Near.Equal(Vector3.Normalize(across + along), hit.MoveDirection);

        // Pressing on along the wall: one more report per move, and the mover keeps its distance.
        mover.Move(across + along);
        Assert.Equal(2, log.Hits.Count);
        Near.Equal(across * (2.5f - Contact) + along * 4f, mover.Transform.Position);
    }

    [Theory]
    [InlineData("box", 2.5f - Contact)]
    [InlineData("sphere", 2.5f - Contact)]
    [InlineData("capsule", 2.5f - Contact)]
    [InlineData("mover", 2.5f - Contact)]
    [InlineData("sphere over the head", 5f)]
    [InlineData("trigger", 5f)]
    [InlineData("floor collider", 5f)]
    [InlineData("kerb", 5f)]
    public void StraightMoveStopsAtTheFirstSolidItTouches(string obstacle, float expectedX)
    {
        var at = new Vector3(3, 1, 0);
        // The first four obstacles have their nearest surface at x = 2.5. The others let the mover
        // run the full 5: the raised sphere's underside is at 2.7, above the head at 2; the
        // floor's top is at 0; the kerb is 0.2 high. The kerb doesn't lift the mover either, as
        // the expected y stays 0. The default arm builds the trigger.
        _ = obstacle switch
        {
            "box" => (Collider)_scene.Box(at, Vector3.One),
            "sphere" => _scene.Sphere(at, 0.5f),
            "capsule" => _scene.Capsule(at, 0.5f, 2f),
            "mover" => _scene.Mover(new Vector3(3, 0, 0), name: "other"),
            "sphere over the head" => _scene.Sphere(new Vector3(3, 3.2f, 0), 0.5f),
            "floor collider" => _scene.Box(new Vector3(0, -0.5f, 0), new Vector3(400, 1, 400)),
            "kerb" => _scene.Box(new Vector3(3, 0.1f, 0), new Vector3(1, 0.2f, 4)),
            _ => _scene.Box(at, Vector3.One, trigger: true),
        };
        var mover = _scene.Mover(Vector3.Zero);

        mover.Move(new Vector3(5, 0, 0));

        Near.Equal(new Vector3(expectedX, 0, 0), mover.Transform.Position);
    }

    [Fact]
    public void MoveIntoACornerStopsThereAndReportsEachWallOnce()
    {
        var east = _scene.Box(new Vector3(3, 1, 0), new Vector3(1, 2, 20), name: "east");
        var north = _scene.Box(new Vector3(0, 1, 3), new Vector3(20, 2, 1), name: "north");
        var mover = _scene.Mover(Vector3.Zero);
        var log = mover.GetComponent<ContactLog>()!;

        // North is met first, after 1.92 / 5 = 0.38 of the move, and the mover then slides along
        // it to east. Neither wall may be reported a second time while the other is being
        // resolved.
        mover.Move(new Vector3(4, 0, 5));

        Near.Equal(new Vector3(2.5f - Contact, 0, 2.5f - Contact), mover.Transform.Position);
        Assert.Equal(2, log.Hits.Count);
        Assert.Contains(log.Hits, h => h.Collider == east && Vector3.Distance(h.Normal, -Vector3.UnitX) < 1e-3f);
        Assert.Contains(log.Hits, h => h.Collider == north && Vector3.Distance(h.Normal, -Vector3.UnitZ) < 1e-3f);
    }

    [Fact]
    public void MoverStandsOnTheFloorAndIsPushedOutOfWhatItOverlaps()
    {
        var box = _scene.Box(new Vector3(0.5f, 1, 0), Vector3.One);
        var mover = _scene.Mover(new Vector3(0, 3, 0));
        var log = mover.GetComponent<ContactLog>()!;

        // No floor collider exists here, so the ground at y = 0 comes from the world itself and
        // leaves no entry in the log. The box covers x from 0 to 1, and the mover is pushed out
        // through its nearer face to -0.58.
        var flags = mover.Move(new Vector3(0, -5, 0));

        Assert.True(mover.IsGrounded);
        Assert.Equal(CollisionFlags.Below, flags & CollisionFlags.Below);
        Near.Equal(new Vector3(-Contact, 0, 0), mover.Transform.Position);
        Assert.Same(box, Assert.Single(log.Hits).Collider);
    }

    [Fact]
    public void MoversThatSinkIntoOneAtAWallNeverShoveItThroughTheWall()
    {
        // The wall's inner face is at x = 1 and its middle at 1.5. Shoved out of the first mover and then the
        // second, the mover would end past the middle, and the wall would push it out on the far side.
        _scene.Box(new Vector3(1.5f, 1, 0), new Vector3(1, 2, 10), name: "wall");
        var mover = _scene.Mover(new Vector3(1 - Contact, 0, 0));
        // Two movers keep 0.5 + 0.58 = 1.08 between their axes. Pushed from the first, the mover
        // would reach x = 1.38, and from there the second would push it on to about 1.65, past the
        // wall's middle.
        _scene.Mover(new Vector3(0.3f, 0, 0), name: "first");
        _scene.Mover(new Vector3(0.6f, 0, 0.2f), name: "second");

        mover.Move(Vector3.Zero);

        Assert.True(mover.Transform.Position.X <= 1 - Contact + 1e-3f, $"shoved to {mover.Transform.Position}");
    }

    [Fact]
    public void AShoveAtAWallSlidesAlongIt()
    {
        _scene.Box(new Vector3(1.5f, 1, 0), new Vector3(1, 2, 10), name: "wall");
        var mover = _scene.Mover(new Vector3(1 - Contact, 0, 0));
        // The other mover is behind and to the side, so the shove points along (0.32, 0.3). The
        // wall stops the x part; the z part, about 0.44 if taken in full, has to survive.
        _scene.Mover(new Vector3(0.1f, 0, -0.3f), name: "other");

        mover.Move(Vector3.Zero);

        Assert.InRange(mover.Transform.Position.X, 1 - Contact - 1e-3f, 1 - Contact + 1e-3f);
        Assert.True(mover.Transform.Position.Z > 0.2f, $"shoved to {mover.Transform.Position}");
    }

    [Fact]
    public void AShoveWithNoWallInTheWayIsTheFullShove()
    {
        var mover = _scene.Mover(Vector3.Zero);
        _scene.Mover(new Vector3(-0.4f, 0, 0), name: "other");

        mover.Move(Vector3.Zero);

        // The other mover's axis at -0.4 plus the 1.08 between axes gives 0.68.
        Near.Equal(new Vector3(-0.4f + 0.5f + Contact, 0, 0), mover.Transform.Position);
    }

    [Theory]
    [InlineData(true, 5f)]
    [InlineData(false, 2.5f - Contact)]
    public void IgnoredLayerPairLetsTheMoverThrough(bool ignore, float expectedX)
    {
        // Set as (8, 9) and read back below as (9, 8): the pair has no order.
        _scene.Physics.IgnoreLayerCollision(8, 9, ignore);
        _scene.Box(new Vector3(3, 1, 0), new Vector3(1, 2, 20), layer: 9);
        var mover = _scene.Mover(Vector3.Zero, layer: 8);

        mover.Move(new Vector3(5, 0, 0));

        Assert.Equal(ignore, _scene.Physics.GetIgnoreLayerCollision(9, 8));
        Near.Equal(new Vector3(expectedX, 0, 0), mover.Transform.Position);
    }

    [Fact]
    public void HandlerMayDisableTheObstacleItHit()
    {
        var wall = _scene.Box(new Vector3(3, 1, 0), new Vector3(1, 2, 20));
        var mover = _scene.Mover(Vector3.Zero);
        mover.GameObject.AddComponent(new DisableOnHit());

        // The handler switches the wall off during this move, which still ends at the contact
        // distance, 1.92. The second move then covers its full 5, to 6.92.
        mover.Move(new Vector3(5, 0, 0));
        mover.Move(new Vector3(5, 0, 0));

        Assert.False(wall.GameObject.ActiveSelf);
        Near.Equal(new Vector3(2.5f - Contact + 5f, 0, 0), mover.Transform.Position);
    }

    private sealed class DisableOnHit : Component
    {
        protected internal override void OnControllerColliderHit(ControllerColliderHit hit) => hit.GameObject.SetActive(false);
    }
}
