/*
 * Checks the questions that can be asked of the physics world without moving anything: rays,
 * sphere casts, overlaps, vertical sweeps, closest points and layer masks. Each test places a few
 * colliders through PhysicsScene, asks at once without stepping the host, and compares the answer
 * with distances worked out from the shapes. Where one question has several forms, as with the
 * vertical sweep, they are asked side by side and must agree.
 */
using System.Numerics;
using Ringfire.Engine.Physics;

namespace Ringfire.Engine.Tests.Physics;

[Collection(PhysicsCollection.Name)]
public sealed class QueryTests : IDisposable
{
    private readonly PhysicsScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Theory]
    [InlineData(QueryTriggerInteraction.Ignore, 4.5f)]
    [InlineData(QueryTriggerInteraction.Collide, 2f)]
    public void RayStopsAtTheWallAndSeesTriggersOnlyWhenAsked(QueryTriggerInteraction triggers, float expectedDistance)
    {
        // The wall's near face is at 5 - 0.5 = 4.5 and the trigger sphere's at 2.5 - 0.5 = 2. The
        // box behind the wall must not be reported in either case.
        var wall = _scene.Box(new Vector3(5, 1, 0), new Vector3(1, 2, 10), name: "wall");
        var cloud = _scene.Sphere(new Vector3(2.5f, 1, 0), 0.5f, trigger: true);
        _scene.Box(new Vector3(8, 1, 0), Vector3.One, name: "behind the wall");

        bool hit = _scene.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitX, out var info, 100f, PhysicsWorld.DefaultRaycastLayers, triggers);

        Assert.True(hit);
        Near.Equal(expectedDistance, info.Distance);
        Near.Equal(new Vector3(expectedDistance, 1, 0), info.Point);
        Near.Equal(-Vector3.UnitX, info.Normal);
        Assert.Same(triggers == QueryTriggerInteraction.Ignore ? wall : cloud, info.Collider);
    }

    [Fact]
    public void RayMissesWhatIsBeyondRangeOutsideTheMaskOrAroundItsOrigin()
    {
        var wall = _scene.Box(new Vector3(5, 1, 0), new Vector3(1, 2, 10), layer: 9);
        _scene.Capsule(new Vector3(0, 1, 0), 0.5f, 2f, name: "shooter"); // the ray starts inside it

        // The wall's face is 4.5 away, so a range of 4 falls short. The next ray is long enough,
        // but its mask leaves out layer 9. The last one has neither limit and finds the wall, not
        // the capsule around its start.
        Assert.False(_scene.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitX, 4f));
        Assert.False(_scene.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitX, 100f, ~(1 << 9)));
        Assert.True(_scene.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitX, out var hit, 100f));
        Assert.Same(wall, hit.Collider);
    }

    [Fact]
    public void RaySeesAColliderWhereItsTransformWasMoved()
    {
        var wall = _scene.Box(new Vector3(5, 1, 0), new Vector3(1, 2, 10));

        // No step runs between the move and the ray, so the query itself has to pick up the new
        // position. The short ray afterwards shows that nothing is left at the old place, where it
        // would have hit at 4.5.
        wall.Transform.Position = new Vector3(30, 1, 0); // many cells away
        Assert.True(_scene.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitX, out var hit, 100f));
        Near.Equal(29.5f, hit.Distance);
        Assert.False(_scene.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitX, 10f));
    }

    [Fact]
    public void RaycastNonAllocListsHitsNearestFirstAndStopsAtTheArrayLength()
    {
        // Created farthest first, so the expected order can't come from the order of creation. The
        // near surfaces are at 8.5, 2.5 and 5.5; with room for two results, the farthest is the
        // one left out.
        _scene.Box(new Vector3(9, 1, 0), Vector3.One, name: "far");
        _scene.Sphere(new Vector3(3, 1, 0), 0.5f, name: "near");
        _scene.Capsule(new Vector3(6, 0, 0), 0.5f, 3f, name: "middle");
        var results = new RaycastHit[2];

        int n = _scene.Physics.RaycastNonAlloc(new Vector3(0, 1, 0), Vector3.UnitX, results, 50f);

        Assert.Equal(2, n);
        Assert.Equal("near", results[0].GameObject.Name);
        Assert.Equal("middle", results[1].GameObject.Name);
        Near.Equal(5.5f, results[1].Distance);
    }

    // A sphere of radius 1 swept up from the origin: the upright capsule x² + z² ≤ 1, y ≥ 0.
    [Theory]
    [InlineData(0f, 40f, 0f, float.PositiveInfinity, true)]   // high above
    [InlineData(0f, 40f, 0f, 10f, false)]                     // above the given height
    [InlineData(1.4f, 5f, 0f, float.PositiveInfinity, true)]  // 0.4 outside the radius, its own 0.5 reaches in
    [InlineData(1.6f, 5f, 0f, float.PositiveInfinity, false)] // 0.1 short
    [InlineData(1.2f, 0f, 1.2f, float.PositiveInfinity, false)] // diagonal: 1.70 from the axis
    [InlineData(0f, -3f, 0f, float.PositiveInfinity, false)]  // below the start
    [InlineData(0f, -1.2f, 0f, float.PositiveInfinity, true)] // just below, within the start sphere
    public void VerticalSweepFindsWhatItsCapsuleMeets(float x, float y, float z, float height, bool found)
    {
        // The ball is found when its centre is less than 1 + 0.5 = 1.5 from the swept axis: 1.4 is
        // in and 1.6 is out. Below the start, the distance to the start point counts, so -1.2 is
        // in and -3 is out. With height 10 the sweep ends at y = 11, far under the ball's lowest
        // point at 39.5.
        var ball = _scene.Sphere(new Vector3(x, y, z), 0.5f);
        var results = new Collider[4];

        int n = _scene.Physics.OverlapVerticalSweep(Vector3.Zero, 1f, height, results);
        var list = new List<Collider>();
        _scene.Physics.OverlapVerticalSweep(Vector3.Zero, 1f, height, list);
        // A sphere cast straight up covers the same volume, so it checks both overlap forms, and
        // it has to accept an infinite distance too.
        var cast = _scene.Physics.SphereCastAll(Vector3.Zero, 1f, Vector3.UnitY, height);

        Assert.Equal(found ? 1 : 0, n);
        Assert.Equal(found, list.Contains(ball));
        Assert.Equal(found, cast.Any(h => h.Collider == ball));
    }

    [Fact]
    public void VerticalSweepMeetsTurnedBoxesAndMoversAndSkipsTriggersWhenAsked()
    {
        // After the turn the wall covers x from 1.9 to 2.1. Its near face is 2.1 from the first
        // sweep's axis at -0.2, just out of reach of radius 2, and 1.7 from the second's at 0.2.
        var wall = _scene.Box(new Vector3(2, 1, 0), new Vector3(2, 2, 0.2f), yawDegrees: 90f); // thin along x once turned
        var mover = _scene.Mover(new Vector3(0, 0, 2.2f));
        var cloud = _scene.Sphere(new Vector3(0, 2, 0), 0.5f, trigger: true);
        var list = new List<Collider>();

        _scene.Physics.OverlapVerticalSweep(new Vector3(-0.2f, 0.1f, 0), 2f, float.PositiveInfinity, list);
        Assert.Contains(cloud, list);
        Assert.Contains(mover, list);
        Assert.DoesNotContain(wall, list); // its near face is 2.1 from the axis once turned

        // The list is used again without being emptied here. The cloud was in it after the first
        // sweep, so its absence below also shows that the query clears the list.
        _scene.Physics.OverlapVerticalSweep(new Vector3(0.2f, 0.1f, 0), 2f, float.PositiveInfinity, list, PhysicsWorld.AllLayers,
            QueryTriggerInteraction.Ignore);
        Assert.Contains(wall, list);
        Assert.DoesNotContain(cloud, list);
    }

    [Theory]
    [InlineData(3f, 0f, 0f, 1.41421f, 0f, 0f)]     // toward a corner of the turned box
    [InlineData(2f, 0f, 2f, 0.70711f, 0f, 0.70711f)] // toward a face centre
    [InlineData(0f, 5f, 0f, 0f, 1f, 0f)]           // above: the top face
    [InlineData(0.3f, 0.2f, -0.1f, 0.3f, 0.2f, -0.1f)] // inside: the point itself
    public void ClosestPointOnATurnedBox(float px, float py, float pz, float ex, float ey, float ez)
    {
        // Half the side is 1, so after a turn of 45 degrees a corner points along x at 1.41421.
        // Towards (2, 0, 2) lies a face whose centre is 1 away, which is 0.70711 on both axes.
        var box = _scene.Box(Vector3.Zero, new Vector3(2, 2, 2), yawDegrees: 45f);

        Near.Equal(new Vector3(ex, ey, ez), box.ClosestPoint(new Vector3(px, py, pz)));
    }

    [Fact]
    public void ClosestPointOnBoundsUsesTheAxisAlignedBoxOfTheTurnedShape()
    {
        var box = _scene.Box(Vector3.Zero, new Vector3(2, 2, 2), yawDegrees: 45f);

        Near.Equal(new Vector3(1.41421f, 1f, 1.41421f), box.Bounds.Extents);
        // The point is clamped to the bounds axis by axis: 3 and 2 both become 1.41421, and y
        // stays 0. The result is a corner of the bounds, which lies outside the turned box itself.
        Near.Equal(new Vector3(1.41421f, 0f, 1.41421f), box.ClosestPointOnBounds(new Vector3(3, 0, 2)));
    }

    [Fact]
    public void ScaleOfTheTransformScalesTheShapes()
    {
        var sphere = _scene.Sphere(new Vector3(0, 1, 0), 0.5f);
        // Set after the collider was made, so the queries must use the current scale. The radius
        // becomes 0.5 * 4 = 2, and a sphere of radius 1 at x = 2.9 just reaches it.
        sphere.Transform.LocalScale = new Vector3(4, 4, 4);
        var box = _scene.Box(new Vector3(10, 1, 0), Vector3.One);
        box.Transform.LocalScale = new Vector3(2, 1, 6);

        Assert.True(_scene.Physics.CheckSphere(new Vector3(2.9f, 1, 0), 1f));
        // The box is now 6 deep, with its face at z = 3. A sphere of radius 1 reaches back to 2.9
        // from 3.9 and touches, but only to 3.1 from 4.1.
        Assert.True(_scene.Physics.CheckSphere(new Vector3(10, 1, 3.9f), 1f));
        Assert.False(_scene.Physics.CheckSphere(new Vector3(10, 1, 4.1f), 1f));
        Assert.Equal(2, _scene.Physics.OverlapSphere(new Vector3(5, 1, 0), 5f).Length);
    }

    [Fact]
    public void SphereCastReportsDistanceContactPointAndNormal()
    {
        _scene.Box(new Vector3(5, 1, 0), new Vector3(1, 2, 10));

        Assert.True(_scene.Physics.SphereCast(new Vector3(0, 1, 1), 0.5f, Vector3.UnitX, out var hit, 20f));

        // The distance is how far the sphere's centre travels: the face at 4.5 minus the radius
        // 0.5. The contact point lies on the wall, one radius beyond the centre.
        Near.Equal(4f, hit.Distance);
        Near.Equal(new Vector3(4.5f, 1, 1), hit.Point);
        Near.Equal(-Vector3.UnitX, hit.Normal);
    }

    [Fact]
    public void LayerNamesGiveMasks()
    {
        _scene.Physics.SetLayerName(8, "Enemy");
        _scene.Physics.SetLayerName(9, "Map");

        // The static LayerMask reads the names set on this scene's world. An unknown name gives -1
        // here, and GetMask leaves it out instead of failing.
        Assert.Equal(8, LayerMask.NameToLayer("Enemy"));
        Assert.Equal(-1, LayerMask.NameToLayer("Nope"));
        Assert.Equal((1 << 8) | (1 << 9), LayerMask.GetMask("Enemy", "Map", "Nope"));
        // Layers are bits of an int mask, so 31 is the highest and 32 is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => _scene.Physics.IgnoreLayerCollision(32, 0));
    }
}
