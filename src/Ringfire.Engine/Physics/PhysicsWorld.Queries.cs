/*
 * Answers ray casts, sphere casts and overlap tests against the world's colliders. A query first
 * calls SyncTransforms, then gathers candidates from the area it covers, filters them by layer and
 * trigger setting, and runs the exact shape test only on what is left. The single-hit casts keep
 * just the nearest collider in locals, while the other queries collect into one of two scratch
 * lists that the public method then copies out and clears. Because those lists belong to the
 * world, one query has to finish copying before the next one starts collecting. Distances are in
 * world units, since directions are normalised before any cast.
 */
using System.Numerics;

namespace Ringfire.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Caps the reach used for gathering, because the default maxDistance is infinite: infinity
    /// times a zero direction component is NaN, which would spoil the gather rectangle for a ray
    /// along an axis.
    /// </summary>
    private const float FarDistance = 1e6f;

    /// <summary>
    /// Scratch result of the overlap queries, in gather order. The Collect methods empty it before
    /// filling, and the public methods empty it again once the result is copied.
    /// </summary>
    private readonly List<Collider> _found = new(64);
    /// <summary>
    /// Scratch result of the casts that report several hits, kept sorted by distance while it is
    /// filled.
    /// </summary>
    private readonly List<RaycastHit> _hitsFound = new(64);

    /// <summary>
    /// An explicit Collide overrides the world setting, UseGlobal defers to QueriesHitTriggers, and
    /// any other value leaves triggers out.
    /// </summary>
    private bool HitsTriggers(QueryTriggerInteraction q) =>
        q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);

    /// <summary>
    /// Tests the collider's layer bit in the mask: a mask of 5 (binary 101) accepts layers 0 and 2.
    /// The range check comes first because C# wraps shift counts, so layer 33 would otherwise pass
    /// as layer 1; the cast to uint turns a negative layer into a huge number, so one comparison
    /// covers both ends.
    /// </summary>
    private static bool Accept(Collider c, int layerMask, bool triggers)
    {
        int layer = c.GameObject.Layer;
        return (uint)layer < LayerCount && (layerMask & (1 << layer)) != 0 && (triggers || !c.IsTrigger);
    }

    /// <summary>
    /// Scales the direction to unit length, so that cast results read as distances: (0, 0, 5)
    /// becomes (0, 0, 1). It fails for a near-zero length, and NaN needs its own test because every
    /// comparison with NaN is false.
    /// </summary>
    private static bool Direction(Vector3 direction, out Vector3 dir)
    {
        float len = direction.Length();
        if (len < 1e-9f || float.IsNaN(len)) { dir = default; return false; }
        dir = direction / len;
        return true;
    }

    /// <summary>
    /// Candidates for a swept sphere, or for a ray when radius is 0: the rectangle on the ground
    /// plane around the segment, widened by radius. From (0, 5, 0) along +X for 10 with radius 1 it
    /// spans X from -1 to 11 and Z from -1 to 1. Height is ignored here, so the exact test has to
    /// reject what lies above or below. The direction must be unit length.
    /// </summary>
    private List<Collider> GatherSegment(Vector3 origin, Vector3 dir, float maxDistance, float radius)
    {
        float reach = MathF.Min(maxDistance, FarDistance);
        var end = origin + dir * reach;
        return Gather(MathF.Min(origin.X, end.X) - radius, MathF.Min(origin.Z, end.Z) - radius,
            MathF.Max(origin.X, end.X) + radius, MathF.Max(origin.Z, end.Z) + radius);
    }

    // ---- rays ------------------------------------------------------------------------------------------------

    /// <summary>Nearest collider along the ray within maxDistance; colliders the ray starts inside are not hit.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        // Set before any exit, so a miss leaves an empty hit.
        hit = default;
        // Written as a negated comparison so that NaN is refused along with negative distances.
        if (!Direction(direction, out var dir) || !(maxDistance >= 0f)) return false;
        // Has to run before the gather and the casts: they read the stored Shape directly, unlike
        // Collider.Raycast, which refreshes a stale shape itself.
        SyncTransforms();
        bool hitTriggers = HitsTriggers(triggers);
        var candidates = GatherSegment(origin, dir, maxDistance, 0f);
        float best = maxDistance;
        Collider? bestCollider = null;
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (!Accept(c, layerMask, hitTriggers)) continue;
            // Passing best as the limit shortens the ray after each hit, so later candidates only
            // matter if they are nearer.
            if (!Shapes.Cast(c.Shape, origin, dir, best, 0f, out float t, out bool inside) || inside) continue;
            // The first hit is taken even at exactly maxDistance; after that only a strictly
            // nearer one wins. With a limit of 10 and hits at 10, 4 and 4, the second candidate
            // replaces the first and the third is skipped.
            if (bestCollider != null && t >= best) continue;
            best = t;
            bestCollider = c;
        }
        if (bestCollider is null) return false;
        hit.Collider = bestCollider;
        hit.Distance = best;
        hit.Point = origin + dir * best;
        hit.Normal = Shapes.RayNormal(bestCollider.Shape, hit.Point, dir);
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>Every collider along the ray, nearest first, written into results; returns how many (at most its length).</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        CastNonAlloc(origin, 0f, direction, results, maxDistance, layerMask, triggers);

    /// <summary>
    /// Returns a new array sorted nearest first, empty on a miss or unusable input. Colliders the
    /// ray starts inside are left out, as in Raycast.
    /// </summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        CastAll(origin, 0f, direction, maxDistance, layerMask, triggers);

    // ---- sphere casts ------------------------------------------------------------------------------------------

    /// <summary>
    /// Nearest collider met by a sphere moved along the direction. Colliders the sphere already touches at the
    /// start count, at distance 0.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!Direction(direction, out var dir) || !(maxDistance >= 0f) || !(radius >= 0f)) return false;
        SyncTransforms();
        bool hitTriggers = HitsTriggers(triggers);
        var candidates = GatherSegment(origin, dir, maxDistance, radius);
        float best = maxDistance;
        Collider? bestCollider = null;
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (!Accept(c, layerMask, hitTriggers)) continue;
            // The inside flag is dropped on purpose: a collider touched at the start is a valid
            // hit here, whereas Raycast skips it.
            if (!Shapes.Cast(c.Shape, origin, dir, best, radius, out float t, out _)) continue;
            if (bestCollider != null && t >= best) continue;
            best = t;
            bestCollider = c;
        }
        if (bestCollider is null) return false;
        // Contact point and normal are worked out once, for the winner only.
        hit = MakeHit(bestCollider, origin, dir, best, radius);
        return true;
    }

    /// <summary>Every collider met by the moving sphere, nearest first, into results; returns how many.</summary>
    public int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        CastNonAlloc(origin, radius, direction, results, maxDistance, layerMask, triggers);

    public RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        CastAll(origin, radius, direction, maxDistance, layerMask, triggers);

    /// <summary>
    /// Builds the hit for a cast that stopped after t along the unit direction. For a ray that spot
    /// is the surface point itself. For a sphere it is only the centre, so the contact is looked up
    /// separately: a sphere of radius 1 stopped at x = 4 by a wall at x = 5 touches it at 5, not 4.
    /// </summary>
    private static RaycastHit MakeHit(Collider c, Vector3 origin, Vector3 dir, float t, float radius)
    {
        var hit = new RaycastHit { Collider = c, Distance = t };
        var at = origin + dir * t;
        if (radius <= 0f)
        {
            hit.Point = at;
            hit.Normal = Shapes.RayNormal(c.Shape, at, dir);
        }
        else
        {
            Shapes.ContactAt(c.Shape, at, dir, out hit.Point, out hit.Normal);
        }
        return hit;
    }

    /// <summary>
    /// Gathers every hit into _hitsFound, nearest first. The full maxDistance is used for each
    /// candidate, since farther hits count too. Callers must already have normalised dir and
    /// checked distance and radius.
    /// </summary>
    private void CollectCasts(Vector3 origin, float radius, Vector3 dir, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        _hitsFound.Clear();
        SyncTransforms();
        bool hitTriggers = HitsTriggers(triggers);
        var candidates = GatherSegment(origin, dir, maxDistance, radius);
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (!Accept(c, layerMask, hitTriggers)) continue;
            if (!Shapes.Cast(c.Shape, origin, dir, maxDistance, radius, out float t, out bool inside)) continue;
            // A ray ignores what it starts inside; a sphere with a real radius keeps it.
            if (inside && radius <= 0f) continue;
            var hit = MakeHit(c, origin, dir, t, radius);
            // Insertion sort step: the hit is appended to make room, then larger distances shift
            // up by one. Adding 4 to 2, 5, 7 moves 7 and 5 along and puts 4 at index 1. The strict
            // comparison keeps equal distances in gather order.
            int at = _hitsFound.Count;
            _hitsFound.Add(hit);
            while (at > 0 && _hitsFound[at - 1].Distance > hit.Distance)
            {
                _hitsFound[at] = _hitsFound[at - 1];
                at--;
            }
            _hitsFound[at] = hit;
        }
    }

    /// <summary>
    /// Shared by the ray and sphere forms, a ray being radius 0. All hits are sorted before the
    /// copy, so an array that is too short still receives the nearest ones. Entries past the
    /// returned count keep their old contents, so callers must read only that many.
    /// </summary>
    private int CastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance,
        int layerMask, QueryTriggerInteraction triggers)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!Direction(direction, out var dir) || !(maxDistance >= 0f) || !(radius >= 0f)) return 0;
        CollectCasts(origin, radius, dir, maxDistance, layerMask, triggers);
        int n = Math.Min(_hitsFound.Count, results.Length);
        for (int i = 0; i < n; i++) results[i] = _hitsFound[i];
        // Drops the collider references, so the scratch list does not keep them alive between
        // queries.
        _hitsFound.Clear();
        return n;
    }

    /// <summary>
    /// Same collection as CastNonAlloc, but returns an array of exactly the right size that the
    /// caller may keep, because it is a copy of the scratch list.
    /// </summary>
    private RaycastHit[] CastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask,
        QueryTriggerInteraction triggers)
    {
        if (!Direction(direction, out var dir) || !(maxDistance >= 0f) || !(radius >= 0f)) return Array.Empty<RaycastHit>();
        CollectCasts(origin, radius, dir, maxDistance, layerMask, triggers);
        var all = _hitsFound.ToArray();
        _hitsFound.Clear();
        return all;
    }

    // ---- overlaps --------------------------------------------------------------------------------------------

    /// <summary>Colliders that meet the sphere, into results; returns how many (at most its length).</summary>
    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        CollectSphere(center, radius, layerMask, triggers);
        return CopyFound(results);
    }

    /// <summary>
    /// Allocates a new array per call, in gather order rather than by distance; it is empty when
    /// nothing meets the sphere.
    /// </summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        CollectSphere(center, radius, layerMask, triggers);
        return TakeFound();
    }

    /// <summary>True when anything meets the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        // Collects every match, not just the first, so it costs as much as a full overlap query.
        CollectSphere(center, radius, layerMask, triggers);
        bool any = _found.Count > 0;
        _found.Clear();
        return any;
    }

    /// <summary>
    /// A negative radius is raised to 0 and so tests a single point, where the casts would return
    /// nothing.
    /// </summary>
    private void CollectSphere(Vector3 center, float radius, int layerMask, QueryTriggerInteraction triggers)
    {
        var probe = new WorldShape { Kind = ShapeKind.Sphere, Center = center, Radius = MathF.Max(0f, radius) };
        // CollectShape gathers by the probe's bounds, so they must be computed after centre and
        // radius are set.
        probe.ComputeBounds();
        CollectShape(probe, layerMask, triggers);
    }

    /// <summary>
    /// Colliders met by a sphere swept straight up from center by height (infinity for no limit): the upright
    /// capsule from center to center + (0, height, 0). Results go into the array; returns how many.
    /// </summary>
    public int OverlapVerticalSweep(Vector3 center, float radius, float height, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        CollectVerticalSweep(center, radius, height, layerMask, triggers);
        return CopyFound(results);
    }

    /// <summary>As the array form, but adds every collider met to the list (cleared first).</summary>
    public int OverlapVerticalSweep(Vector3 center, float radius, float height, List<Collider> results, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        CollectVerticalSweep(center, radius, height, layerMask, triggers);
        results.AddRange(_found);
        _found.Clear();
        return results.Count;
    }

    /// <summary>
    /// Compares each collider's distance to the vertical segment with the radius; touching exactly
    /// counts. The gather needs only X and Z, which is why height may be infinite.
    /// </summary>
    private void CollectVerticalSweep(Vector3 center, float radius, float height, int layerMask, QueryTriggerInteraction triggers)
    {
        // Emptied before the radius check, so a refused radius gives an empty result and not
        // leftovers.
        _found.Clear();
        if (!(radius >= 0f)) return;
        SyncTransforms();
        // Orders the ends for a downward sweep: centre height 5 with height -3 gives 2 to 5.
        float y0 = height >= 0f ? center.Y : center.Y + height;
        float y1 = height >= 0f ? center.Y + height : center.Y;
        bool hitTriggers = HitsTriggers(triggers);
        var candidates = Gather(center.X - radius, center.Z - radius, center.X + radius, center.Z + radius);
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (!Accept(c, layerMask, hitTriggers)) continue;
            if (Shapes.DistanceToVerticalSegment(c.Shape, center.X, center.Z, y0, y1) <= radius) _found.Add(c);
        }
    }

    /// <summary>Colliders that meet the capsule between the two cap centres point0 and point1.</summary>
    public int OverlapCapsuleNonAlloc(Vector3 point0, Vector3 point1, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        CollectCapsule(point0, point1, radius, layerMask, triggers);
        return CopyFound(results);
    }

    public Collider[] OverlapCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        CollectCapsule(point0, point1, radius, layerMask, triggers);
        return TakeFound();
    }

    /// <summary>
    /// Picks the cheapest test that fits the axis: a sphere when the ends coincide, the vertical
    /// sweep when it is upright, and otherwise a sphere cast from point0 to point1, which covers
    /// the same volume as the capsule.
    /// </summary>
    private void CollectCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask, QueryTriggerInteraction triggers)
    {
        var axis = point1 - point0;
        float len = axis.Length();
        // Also keeps the division by len below away from zero.
        if (len < 1e-6f)
        {
            CollectSphere(point0, radius, layerMask, triggers);
            return;
        }
        if (MathF.Abs(axis.X) < 1e-6f && MathF.Abs(axis.Z) < 1e-6f)
        {
            // axis.Y keeps its sign, so point0 may be the upper end: from Y 3 to Y 1 the height is
            // -2, which the sweep turns into 1 to 3.
            CollectVerticalSweep(point0, radius, axis.Y, layerMask, triggers);
            return;
        }
        _found.Clear();
        if (!(radius >= 0f)) return;
        SyncTransforms();
        bool hitTriggers = HitsTriggers(triggers);
        var dir = axis / len;
        var candidates = GatherSegment(point0, dir, len, radius);
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (!Accept(c, layerMask, hitTriggers)) continue;
            // Only whether the sphere meets the collider matters, so distance and inside flag are
            // discarded.
            if (Shapes.Cast(c.Shape, point0, dir, len, radius, out _, out _)) _found.Add(c);
        }
    }

    /// <summary>
    /// Exact overlap test of a ready-made probe shape against each accepted candidate. The probe's
    /// Bounds must already be filled in.
    /// </summary>
    private void CollectShape(in WorldShape probe, int layerMask, QueryTriggerInteraction triggers)
    {
        _found.Clear();
        SyncTransforms();
        bool hitTriggers = HitsTriggers(triggers);
        var candidates = Gather(probe.Bounds);
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (!Accept(c, layerMask, hitTriggers)) continue;
            if (Shapes.Overlap(probe, c.Shape, 0f)) _found.Add(c);
        }
    }

    /// <summary>
    /// Copies as many as fit and empties the scratch list. The order is gather order, so with a
    /// short array the ones kept are not necessarily the nearest.
    /// </summary>
    private int CopyFound(Collider[] results)
    {
        int n = Math.Min(_found.Count, results.Length);
        for (int i = 0; i < n; i++) results[i] = _found[i];
        _found.Clear();
        return n;
    }

    /// <summary>
    /// Hands out a copy, never the scratch list itself, which the next overlap query overwrites.
    /// </summary>
    private Collider[] TakeFound()
    {
        var all = _found.ToArray();
        _found.Clear();
        return all;
    }
}
