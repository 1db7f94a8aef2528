/*
 * Resolves colliders into world-space shapes and answers the geometric questions that contact
 * passes ask of them. ComputeBounds derives a shape's bounds from its other fields, and Overlap
 * uses those bounds to reject a pair before any exact test, so they must be current. Overlaps
 * reduce to a point, a vertical segment or two ground-plane rectangles; casts grow the target by
 * the cast radius and follow a line instead. Box work happens in the box's own frame, reached
 * through its two ground axes. Footprint flattens a shape into a Footprint2D, which then answers
 * distance and entry questions for a point moving on the ground plane. Nothing here holds state
 * between calls.
 */
using System.Numerics;

namespace Ringfire.Engine.Physics;

/// <summary>
/// Each switch on this handles boxes in its default branch, so a new kind would be treated as a box
/// until it gets a case of its own.
/// </summary>
internal enum ShapeKind : byte
{
    Sphere,
    Capsule,
    Box,
}

/// <summary>A collider's shape resolved into world space: a sphere, a vertical capsule or a box turned about y.</summary>
internal struct WorldShape
{
    /// <summary>
    /// Decides which of the size fields below are read; the others are ignored.
    /// </summary>
    public ShapeKind Kind;
    public Vector3 Center;
    public float Radius;        // sphere and capsule
    public float HalfSegment;   // capsule: half length of the vertical core segment
    public Vector3 HalfExtents; // box
    /// <summary>
    /// The two axes must be perpendicular and of unit length: ToBox and FromBoxDir undo each other
    /// with plain dot products, which holds for no other axes. The Y component of each holds world
    /// z.
    /// </summary>
    public Vector2 AxisX;       // box: its local x axis on the ground plane (world x, z)
    public Vector2 AxisZ;       // box: its local z axis on the ground plane
    /// <summary>
    /// A stored result, not computed on read. After a change of size, axes or centre made outside
    /// Translate, ComputeBounds has to run again or Overlap rejects by the old place.
    /// </summary>
    public Bounds Bounds;

    public void Translate(Vector3 delta)
    {
        // Moving both centres is enough, since a shift leaves the extents as they are. The stepped
        // contact test moves its probe this way from pose to pose.
        Center += delta;
        Bounds.Center += delta;
    }

    public void ComputeBounds()
    {
        switch (Kind)
        {
            case ShapeKind.Sphere:
                Bounds = new Bounds { Center = Center, Extents = new Vector3(Radius) };
                break;
            case ShapeKind.Capsule:
                Bounds = new Bounds { Center = Center, Extents = new Vector3(Radius, Radius + HalfSegment, Radius) };
                break;
            default:
                // The reach of a turned box along world x is the sum of what its two half sides
                // project there. With half extents 2 and 1 turned by 45 degrees, that is 0.707 * 2
                // + 0.707 * 1, about 2.12, on both x and z.
                float ex = MathF.Abs(AxisX.X) * HalfExtents.X + MathF.Abs(AxisZ.X) * HalfExtents.Z;
                float ez = MathF.Abs(AxisX.Y) * HalfExtents.X + MathF.Abs(AxisZ.Y) * HalfExtents.Z;
                Bounds = new Bounds { Center = Center, Extents = new Vector3(ex, HalfExtents.Y, ez) };
                break;
        }
    }
}

/// <summary>Geometry of world shapes: closest points, overlaps, ray and sphere casts.</summary>
internal static class Shapes
{
    /// <summary>
    /// Below this a length is too short to normalize, and a component of a unit direction counts as
    /// parallel to a slab.
    /// </summary>
    private const float Eps = 1e-6f;

    // ---- boxes in their own frame --------------------------------------------------------------------------

    private static Vector3 ToBox(in WorldShape s, Vector3 p)
    {
        // Boxes turn only about y, so the ground offset is projected on the two axes while the
        // height is merely shifted.
        float dx = p.X - s.Center.X, dz = p.Z - s.Center.Z;
        return new Vector3(dx * s.AxisX.X + dz * s.AxisX.Y, p.Y - s.Center.Y, dx * s.AxisZ.X + dz * s.AxisZ.Y);
    }

    /// <summary>
    /// Turns a direction without moving it. Lengths are kept, so a distance t along a line means
    /// the same in the box's frame as in the world.
    /// </summary>
    private static Vector3 BoxDir(in WorldShape s, Vector3 d) =>
        new(d.X * s.AxisX.X + d.Z * s.AxisX.Y, d.Y, d.X * s.AxisZ.X + d.Z * s.AxisZ.Y);

    /// <summary>
    /// The inverse of BoxDir: the local amounts are laid back along the world directions of the
    /// axes.
    /// </summary>
    private static Vector3 FromBoxDir(in WorldShape s, Vector3 l) =>
        new(l.X * s.AxisX.X + l.Z * s.AxisZ.X, l.Y, l.X * s.AxisX.Y + l.Z * s.AxisZ.Y);

    private static Vector3 FromBox(in WorldShape s, Vector3 l) => s.Center + FromBoxDir(s, l);

    // ---- points -----------------------------------------------------------------------------------------------

    /// <summary>The point of the shape nearest p; p itself when inside.</summary>
    public static Vector3 ClosestPoint(in WorldShape s, Vector3 p)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                return ClosestOnBall(s.Center, s.Radius, p);
            case ShapeKind.Capsule:
                {
                    // The core point nearest p has p's height clamped to the segment; a ball
                    // around that point then stands in for the whole capsule.
                    var axis = new Vector3(s.Center.X, Math.Clamp(p.Y, s.Center.Y - s.HalfSegment, s.Center.Y + s.HalfSegment), s.Center.Z);
                    return ClosestOnBall(axis, s.Radius, p);
                }
            default:
                {
                    var l = ToBox(s, p);
                    var h = s.HalfExtents;
                    var c = new Vector3(Math.Clamp(l.X, -h.X, h.X), Math.Clamp(l.Y, -h.Y, h.Y), Math.Clamp(l.Z, -h.Z, h.Z));
                    // An unchanged clamp means p is inside. Handing back p itself, not its round
                    // trip through the box frame, makes SqrDistance exactly 0 there.
                    return c == l ? p : FromBox(s, c);
                }
        }
    }

    private static Vector3 ClosestOnBall(Vector3 c, float r, Vector3 p)
    {
        var d = p - c;
        float sq = d.LengthSquared();
        // Also covers p at the centre, so the division below cannot meet a zero length.
        if (sq <= r * r) return p;
        // Scales the offset down to the radius: with r = 2 and p 5 units away, the factor is 2 / 5
        // and the result lies 2 units from c.
        return c + d * (r / MathF.Sqrt(sq));
    }

    /// <summary>
    /// Not signed: any point inside the shape gives 0, however deep.
    /// </summary>
    public static float SqrDistance(in WorldShape s, Vector3 p) => Vector3.DistanceSquared(p, ClosestPoint(s, p));

    /// <summary>
    /// Distance between the intervals a0..a1 and b0..b1, each given low end first; 0 when they
    /// meet. For 0..2 and 5..6 it is max(5 - 2, 0 - 6) = 3. A single height is passed as an
    /// interval with equal ends.
    /// </summary>
    private static float Gap(float a0, float a1, float b0, float b1) => MathF.Max(0f, MathF.Max(b0 - a1, a0 - b1));

    /// <summary>Distance between the shape and the vertical segment x, z, y from y0 to y1 (0 when they meet).</summary>
    public static float DistanceToVerticalSegment(in WorldShape s, float x, float z, float y0, float y1)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                {
                    float dx = x - s.Center.X, dz = z - s.Center.Z, dy = Gap(y0, y1, s.Center.Y, s.Center.Y);
                    return MathF.Max(0f, MathF.Sqrt(dx * dx + dz * dz + dy * dy) - s.Radius);
                }
            case ShapeKind.Capsule:
                {
                    float dx = x - s.Center.X, dz = z - s.Center.Z;
                    float dy = Gap(y0, y1, s.Center.Y - s.HalfSegment, s.Center.Y + s.HalfSegment);
                    return MathF.Max(0f, MathF.Sqrt(dx * dx + dz * dz + dy * dy) - s.Radius);
                }
            default:
                {
                    // Using the box's own centre height makes the local y zero, as only the ground
                    // offset is wanted here; the segment's height is compared separately as an
                    // interval.
                    var l = ToBox(s, new Vector3(x, s.Center.Y, z));
                    float dx = MathF.Max(MathF.Abs(l.X) - s.HalfExtents.X, 0f);
                    float dz = MathF.Max(MathF.Abs(l.Z) - s.HalfExtents.Z, 0f);
                    float dy = Gap(y0, y1, s.Center.Y - s.HalfExtents.Y, s.Center.Y + s.HalfExtents.Y);
                    // The three gaps are at right angles to each other, because both the box's
                    // sides and the segment are upright, so they combine by Pythagoras.
                    return MathF.Sqrt(dx * dx + dz * dz + dy * dy);
                }
        }
    }

    // ---- shape against shape ------------------------------------------------------------------------------

    public static bool Overlap(in WorldShape a, in WorldShape b, float margin = 1e-4f)
    {
        // The margin plays no part in this first test; it only widens the exact tests below, for
        // pairs whose bounds intersect.
        if (!a.Bounds.Intersects(b.Bounds)) return false;
        // The order of cases matters: once spheres are dealt with, either shape being a capsule
        // leaves a segment test, and only two boxes reach BoxesOverlap.
        if (a.Kind == ShapeKind.Sphere)
        {
            float r = a.Radius + margin;
            // The sphere shrinks to its centre and its radius moves to the other side of the
            // comparison. A centre inside b has distance 0, so full containment counts as overlap.
            return SqrDistance(b, a.Center) <= r * r;
        }
        if (b.Kind == ShapeKind.Sphere)
        {
            float r = b.Radius + margin;
            return SqrDistance(a, b.Center) <= r * r;
        }
        // The capsule shrinks to its core segment. The distance already has b's radius taken off
        // when b is a capsule too, so only a's radius is compared.
        if (a.Kind == ShapeKind.Capsule)
            return DistanceToVerticalSegment(b, a.Center.X, a.Center.Z, a.Center.Y - a.HalfSegment, a.Center.Y + a.HalfSegment) <= a.Radius + margin;
        if (b.Kind == ShapeKind.Capsule)
            return DistanceToVerticalSegment(a, b.Center.X, b.Center.Z, b.Center.Y - b.HalfSegment, b.Center.Y + b.HalfSegment) <= b.Radius + margin;
        return BoxesOverlap(a, b, margin);
    }

    // Vertical extents already meet (bounds test); separating axes on the ground plane.
    private static bool BoxesOverlap(in WorldShape a, in WorldShape b, float margin)
    {
        var d = new Vector2(b.Center.X - a.Center.X, b.Center.Z - a.Center.Z);
        // For two rectangles the side directions of both are the only axes worth testing. One axis
        // with a gap proves them apart; they overlap when none has one.
        return !Separated(a.AxisX, a, b, d, margin) && !Separated(a.AxisZ, a, b, d, margin)
            && !Separated(b.AxisX, a, b, d, margin) && !Separated(b.AxisZ, a, b, d, margin);
    }

    private static bool Separated(Vector2 axis, in WorldShape a, in WorldShape b, Vector2 d, float margin)
    {
        // Half the length of a's shadow on the axis; rb is the same for b.
        float ra = MathF.Abs(Vector2.Dot(a.AxisX, axis)) * a.HalfExtents.X + MathF.Abs(Vector2.Dot(a.AxisZ, axis)) * a.HalfExtents.Z;
        float rb = MathF.Abs(Vector2.Dot(b.AxisX, axis)) * b.HalfExtents.X + MathF.Abs(Vector2.Dot(b.AxisZ, axis)) * b.HalfExtents.Z;
        // Centres further apart than both half shadows leave a gap. Two unturned boxes of half
        // extent 1 are apart at 2.5 (2.5 > 2.0001) but still overlap at exactly 2.
        return MathF.Abs(Vector2.Dot(d, axis)) > ra + rb + margin;
    }

    // ---- casts ----------------------------------------------------------------------------------------------

    /// <summary>
    /// Casts a sphere of the given radius (0 for a ray) from origin along the unit direction. A cast that starts
    /// touching the shape reports distance 0 with startInside set.
    /// </summary>
    public static bool Cast(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, float radius,
        out float distance, out bool startInside)
    {
        // The direction must have unit length, as CastBall's equation assumes it. Read distance
        // only when the result is true: a ball beyond maxDistance, for one, returns false with its
        // distance filled in.
        startInside = false;
        distance = 0f;
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                return CastBall(s.Center, s.Radius + radius, origin, dir, maxDistance, out distance, out startInside);
            case ShapeKind.Capsule:
                return CastCapsule(s, s.Radius + radius, origin, dir, maxDistance, out distance, out startInside);
            default:
                return CastBox(s, radius, origin, dir, maxDistance, out distance, out startInside);
        }
    }

    /// <summary>Surface point and outward normal where a cast of the given radius touched the shape.</summary>
    public static void ContactAt(in WorldShape s, Vector3 castCenter, Vector3 dir, out Vector3 point, out Vector3 normal)
    {
        // The cast centre stands off the surface by the cast radius, so the line from the closest
        // point to it is the normal. A centre inside the shape comes back unchanged and takes the
        // fallback below.
        point = ClosestPoint(s, castCenter);
        var n = castCenter - point;
        float len = n.Length();
        if (len > Eps)
        {
            normal = n / len;
            return;
        }
        // The cast centre lies on the surface (a ray): take the face or radial normal.
        normal = SurfaceNormal(s, castCenter, dir);
    }

    /// <summary>Outward normal at a point a ray hit on the surface.</summary>
    public static Vector3 RayNormal(in WorldShape s, Vector3 p, Vector3 dir) => SurfaceNormal(s, p, dir);

    private static Vector3 SurfaceNormal(in WorldShape s, Vector3 p, Vector3 dir)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                // A point at the very centre has no radial direction; the normal then faces back
                // along the cast.
                return SafeNormal(p - s.Center, -dir);
            case ShapeKind.Capsule:
                {
                    var axis = new Vector3(s.Center.X, Math.Clamp(p.Y, s.Center.Y - s.HalfSegment, s.Center.Y + s.HalfSegment), s.Center.Z);
                    return SafeNormal(p - axis, -dir);
                }
            default:
                {
                    var l = ToBox(s, p);
                    var h = s.HalfExtents;
                    // How far the point lies beyond each pair of faces, negative when within. The
                    // largest marks the face it is on: with half extents of 1, the point (1, 0.2,
                    // -0.5) gives 0, -0.8 and -0.5, so the x face wins.
                    float fx = MathF.Abs(l.X) - h.X, fy = MathF.Abs(l.Y) - h.Y, fz = MathF.Abs(l.Z) - h.Z;
                    Vector3 ln;
                    // Ties go to x, then z, then y. A zero coordinate takes the positive side, so
                    // that the normal is not a zero vector.
                    if (fx >= fy && fx >= fz) ln = new Vector3(MathF.Sign(l.X) == 0 ? 1 : MathF.Sign(l.X), 0, 0);
                    else if (fz >= fy) ln = new Vector3(0, 0, MathF.Sign(l.Z) == 0 ? 1 : MathF.Sign(l.Z));
                    else ln = new Vector3(0, MathF.Sign(l.Y) == 0 ? 1 : MathF.Sign(l.Y), 0);
                    return FromBoxDir(s, ln);
                }
        }
    }

    private static Vector3 SafeNormal(Vector3 v, Vector3 fallback)
    {
        float len = v.Length();
        return len > Eps ? v / len : fallback;
    }

    private static bool CastBall(Vector3 c, float r, Vector3 o, Vector3 d, float maxDistance, out float t, out bool inside)
    {
        t = 0f;
        var m = o - c;
        // Constant term of t * t + 2 * b * t + cc = 0, which puts the moving point on the ball's
        // surface; zero or less means the start already touches.
        float cc = m.LengthSquared() - r * r;
        inside = cc <= 0f;
        if (inside) return true;
        float b = Vector3.Dot(m, d);
        // From outside, a line heading away from the centre cannot enter.
        if (b > 0f) return false;
        float disc = b * b - cc;
        if (disc < 0f) return false;
        // The smaller root is the entry. Starting 5 units before a ball of radius 1 and heading
        // for its centre, cc = 24, b = -5 and disc = 1, which gives t = 4.
        t = MathF.Max(0f, -b - MathF.Sqrt(disc));
        return t <= maxDistance;
    }

    private static bool CastCapsule(in WorldShape s, float r, Vector3 o, Vector3 d, float maxDistance, out float t, out bool inside)
    {
        // The radius passed in already includes the capsule's own. The earliest hit is the nearest
        // of three: the upright side and a ball at each end of the core.
        float ya = s.Center.Y - s.HalfSegment, yb = s.Center.Y + s.HalfSegment;
        t = 0f;
        float dx = o.X - s.Center.X, dz = o.Z - s.Center.Z, dy = Gap(o.Y, o.Y, ya, yb);
        inside = dx * dx + dz * dz + dy * dy <= r * r;
        if (inside) return true;

        float best = float.PositiveInfinity;
        // Squared horizontal length of the direction. A cast that runs almost straight up or down
        // cannot be solved against the side, so the end balls decide alone.
        float a = d.X * d.X + d.Z * d.Z;
        if (a > Eps)
        {
            float b = dx * d.X + dz * d.Z;
            float c = dx * dx + dz * dz - r * r;
            float disc = b * b - a * c;
            if (disc >= 0f)
            {
                // The horizontal part of the direction is not of unit length, hence the division
                // by a, unlike in CastBall.
                float ts = (-b - MathF.Sqrt(disc)) / a;
                float y = o.Y + ts * d.Y;
                // The side equation describes an endless cylinder, so a hit counts only at a
                // height within the core; above and below it the end balls take over.
                if (ts >= 0f && y >= ya && y <= yb) best = ts;
            }
        }
        // The time is compared only after a true result, because a miss also fills it in.
        if (CastBall(new Vector3(s.Center.X, ya, s.Center.Z), r, o, d, maxDistance, out float t0, out _) && t0 < best) best = t0;
        if (CastBall(new Vector3(s.Center.X, yb, s.Center.Z), r, o, d, maxDistance, out float t1, out _) && t1 < best) best = t1;
        // The side hit has not been held against maxDistance until here; the end balls have.
        if (best > maxDistance) return false;
        t = best;
        return true;
    }

    private static bool CastBox(in WorldShape s, float r, Vector3 o, Vector3 d, float maxDistance, out float t, out bool inside)
    {
        t = 0f;
        inside = false;
        var lo = ToBox(s, o);
        var ld = BoxDir(s, d);
        // This box with sharp corners encloses the true rounded one, so a line that misses it
        // misses both.
        var h = s.HalfExtents + new Vector3(r);
        float t0 = 0f, t1 = maxDistance;
        if (!Slab(lo.X, ld.X, h.X, ref t0, ref t1) || !Slab(lo.Y, ld.Y, h.Y, ref t0, ref t1) || !Slab(lo.Z, ld.Z, h.Z, ref t0, ref t1))
            return false;
        // Without a radius there is nothing to round, and the slab entry is the exact answer.
        if (r <= 0f)
        {
            inside = MathF.Abs(lo.X) <= h.X && MathF.Abs(lo.Y) <= h.Y && MathF.Abs(lo.Z) <= h.Z;
            t = inside ? 0f : t0;
            return true;
        }

        // The swept sphere meets the rounded box: refine inside the entry span of the expanded box, where the
        // distance to the box along the line is convex.
        float r2 = r * r;
        // Entering opposite a face puts the centre exactly r away, or nearer, so this settles the
        // common case. Only near an edge or corner is the entry point still too far off.
        if (SqrDistLocal(s, lo + ld * t0) <= r2)
        {
            t = t0;
            inside = t0 <= 0f;
            return true;
        }
        // Narrows down to the point of least distance by dropping a third of the span each round,
        // which convexity permits. A span of 10 needs about 35 rounds to fall below 1e-5; the cap
        // of 40 bounds the work for longer ones.
        float lo_t = t0, hi_t = t1;
        for (int i = 0; i < 40 && hi_t - lo_t > 1e-5f; i++)
        {
            float m1 = lo_t + (hi_t - lo_t) / 3f, m2 = hi_t - (hi_t - lo_t) / 3f;
            if (SqrDistLocal(s, lo + ld * m1) < SqrDistLocal(s, lo + ld * m2)) hi_t = m2; else lo_t = m1;
        }
        float tm = (lo_t + hi_t) * 0.5f;
        // Even the nearest point is more than r away: the sphere passes the corner by.
        if (SqrDistLocal(s, lo + ld * tm) > r2) return false;
        // Bisects for the first touch. Throughout, a is a place not yet touching and b one that
        // touches, so the b returned is on the touching side.
        float a = t0, b = tm;
        for (int i = 0; i < 40 && b - a > 1e-6f; i++)
        {
            float mid = (a + b) * 0.5f;
            if (SqrDistLocal(s, lo + ld * mid) <= r2) b = mid; else a = mid;
        }
        t = b;
        return true;
    }

    /// <summary>
    /// Squared distance for a point already in the box's frame, which spares CastBox a conversion
    /// at each probe.
    /// </summary>
    private static float SqrDistLocal(in WorldShape s, Vector3 l)
    {
        var h = s.HalfExtents;
        float dx = MathF.Max(MathF.Abs(l.X) - h.X, 0f), dy = MathF.Max(MathF.Abs(l.Y) - h.Y, 0f), dz = MathF.Max(MathF.Abs(l.Z) - h.Z, 0f);
        return dx * dx + dy * dy + dz * dz;
    }

    /// <summary>
    /// Cuts the span t0..t1 down to the part between the planes at -h and h; false when nothing is
    /// left. The span passes from axis to axis through the refs. From o = -5 with d = 1 and h = 1
    /// it becomes 4..6.
    /// </summary>
    private static bool Slab(float o, float d, float h, ref float t0, ref float t1)
    {
        // A line parallel to the planes stays on its side of them, so its start decides, and the
        // division by almost zero is avoided.
        if (MathF.Abs(d) < Eps) return o >= -h && o <= h;
        float inv = 1f / d;
        float a = (-h - o) * inv, b = (h - o) * inv;
        // A negative direction meets the far plane first, so the two are put in order.
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }

    // ---- the mover's plane ------------------------------------------------------------------------------------

    /// <summary>
    /// The shape's footprint met by a vertical capsule core from y0 to y1 of radius r: a disc or a rounded
    /// rectangle on the ground plane whose inflation already includes r. False when the heights do not meet.
    /// </summary>
    public static bool Footprint(in WorldShape s, float y0, float y1, float r, out Footprint2D f)
    {
        f = default;
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
            case ShapeKind.Capsule:
                {
                    float half = s.Kind == ShapeKind.Capsule ? s.HalfSegment : 0f;
                    // Height left between the two cores; both radii together must span it.
                    float gap = Gap(y0, y1, s.Center.Y - half, s.Center.Y + half);
                    float sum = r + s.Radius;
                    if (gap >= sum) return false;
                    f.Center = new Vector2(s.Center.X, s.Center.Z);
                    // The round ends narrow the disc as the heights draw apart: with radii adding
                    // up to 1.5 and a gap of 0.9, it is sqrt(2.25 - 0.81) = 1.2. The test above
                    // keeps the root's argument positive.
                    f.Inflate = MathF.Sqrt(sum * sum - gap * gap);
                    f.IsRect = false;
                    return true;
                }
            default:
                {
                    float gap = Gap(y0, y1, s.Center.Y - s.HalfExtents.Y, s.Center.Y + s.HalfExtents.Y);
                    // A box has no radius of its own, so the mover's must span the gap alone; with
                    // r = 0 there is no footprint.
                    if (gap >= r) return false;
                    f.Center = new Vector2(s.Center.X, s.Center.Z);
                    f.Inflate = MathF.Sqrt(r * r - gap * gap);
                    f.IsRect = true;
                    f.Half = new Vector2(s.HalfExtents.X, s.HalfExtents.Z);
                    f.AxisX = s.AxisX;
                    f.AxisZ = s.AxisZ;
                    return true;
                }
        }
    }
}

/// <summary>An obstacle on the ground plane as a moving point sees it: a disc, or a rounded rectangle.</summary>
internal struct Footprint2D
{
    public Vector2 Center;
    /// <summary>
    /// The whole radius of a disc, but only the rounding added around Half for a rectangle.
    /// </summary>
    public float Inflate;
    public bool IsRect;
    public Vector2 Half;
    public Vector2 AxisX;
    public Vector2 AxisZ;
    /// <summary>
    /// Footprint leaves this null; it is for the caller to fill in.
    /// </summary>
    public Collider Collider;

    /// <summary>Signed distance from p to the inflated outline and the outward normal there.</summary>
    public readonly float Distance(Vector2 p, out Vector2 normal)
    {
        var d = p - Center;
        if (!IsRect)
        {
            float len = d.Length();
            // At the exact centre no direction is better than another, so a fixed one keeps the
            // normal at unit length.
            normal = len > 1e-6f ? d / len : new Vector2(1f, 0f);
            return len - Inflate;
        }
        var l = new Vector2(Vector2.Dot(d, AxisX), Vector2.Dot(d, AxisZ));
        // Signed distance past the side on each axis. When both are zero or negative the point is
        // in the core, and the larger one belongs to the nearest side.
        var q = Vector2.Abs(l) - Half;
        Vector2 ln;
        float dist;
        if (q.X > 0f || q.Y > 0f)
        {
            var outside = Vector2.Max(q, Vector2.Zero);
            dist = outside.Length();
            // At least one part is positive here, so dist is not zero. CopySign restores the side
            // that Abs removed.
            ln = new Vector2(MathF.CopySign(outside.X, l.X), MathF.CopySign(outside.Y, l.Y)) / dist;
        }
        else
        {
            // Inside the core: leave through the nearest side.
            if (q.X > q.Y) { dist = q.X; ln = new Vector2(MathF.CopySign(1f, l.X), 0f); }
            else { dist = q.Y; ln = new Vector2(0f, MathF.CopySign(1f, l.Y)); }
        }
        normal = ln.X * AxisX + ln.Y * AxisZ;
        // Negative means inside the inflated outline. With Half (1, 1), Inflate 0.5 and a local
        // point (3, 0), q is (2, -1), dist is 2 and the result 1.5.
        return dist - Inflate;
    }

    /// <summary>First t in [0, maxT] where p + t·d enters the inflated outline from outside; -1 when it does not.</summary>
    public readonly float Enter(Vector2 p, Vector2 d, float maxT)
    {
        // The direction need not have unit length: t counts in multiples of d, so with a whole
        // move as d, 0.5 is halfway.
        if (!IsRect) return EnterDisc(p - Center, d, Inflate, maxT);
        var rel = p - Center;
        var lp = new Vector2(Vector2.Dot(rel, AxisX), Vector2.Dot(rel, AxisZ));
        var ld = new Vector2(Vector2.Dot(d, AxisX), Vector2.Dot(d, AxisZ));
        float best = float.PositiveInfinity;
        // A rounded rectangle is the union of two rectangles, each widened along one axis, and a
        // disc at each corner. The earliest entry into any of these is the entry into the whole.
        Take(ref best, EnterRect(lp, ld, new Vector2(Half.X + Inflate, Half.Y), maxT));
        Take(ref best, EnterRect(lp, ld, new Vector2(Half.X, Half.Y + Inflate), maxT));
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sz = -1; sz <= 1; sz += 2)
                Take(ref best, EnterDisc(lp - new Vector2(sx * Half.X, sz * Half.Y), ld, Inflate, maxT));
        return float.IsPositiveInfinity(best) ? -1f : best;
    }

    private static void Take(ref float best, float t)
    {
        // Filters out the -1 of a miss, which would otherwise win as the smallest value.
        if (t >= 0f && t < best) best = t;
    }

    private static float EnterDisc(Vector2 m, Vector2 d, float r, float maxT)
    {
        float a = Vector2.Dot(d, d);
        // A point that does not move enters nothing; this comes before the inside test, so it gets
        // -1 even from within the disc.
        if (a < 1e-12f) return -1f;
        float b = Vector2.Dot(m, d), c = Vector2.Dot(m, m) - r * r;
        // A start inside or on the edge reports 0 whichever way it heads, so this must precede the
        // test for moving away.
        if (c <= 0f) return 0f;
        if (b > 0f) return -1f;
        float disc = b * b - a * c;
        if (disc < 0f) return -1f;
        float t = (-b - MathF.Sqrt(disc)) / a;
        return t <= maxT ? MathF.Max(t, 0f) : -1f;
    }

    private static float EnterRect(Vector2 p, Vector2 d, Vector2 h, float maxT)
    {
        float t0 = 0f, t1 = maxT;
        if (!Slab(p.X, d.X, h.X, ref t0, ref t1) || !Slab(p.Y, d.Y, h.Y, ref t0, ref t1)) return -1f;
        // Still 0 when the point starts inside, as no slab has raised it.
        return t0;
    }

    private static bool Slab(float o, float d, float h, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-9f) return o >= -h && o <= h;
        float inv = 1f / d;
        float a = (-h - o) * inv, b = (h - o) * inv;
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }
}
