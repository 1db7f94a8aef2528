using System.Numerics;

namespace Ringfire.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Each slide runs to the next contact and turns the rest along it; motion still left after the
    /// fourth is dropped, which bounds the work in tight corners.
    /// </summary>
    private const int MaxSlides = 4;
    private const float TouchSlop = 1e-4f;

    /// <summary>
    /// Scratch shared by all movers of this world and refilled per move, so a second move must not
    /// begin while the loops below still index it.
    /// </summary>
    private readonly List<Footprint2D> _obstacles = new(64);

    /// <summary>How far the last character move went, in world units.</summary>
    internal Vector3 LastMoveDelta;

    // The mover's question is two-dimensional: every solid whose height meets the capsule becomes a disc or a
    // rounded rectangle on the ground plane, and the capsule's centre slides among them as a point.
    internal CollisionFlags MoveController(CharacterController cc, Vector3 motion, float skin, float stepOffset, ref int hitCount, bool record)
    {
        if (record) hitCount = 0;
        var shape = cc.Shape;
        float radius = shape.Radius, half = shape.HalfSegment;
        var start = shape.Center;
        var flags = CollisionFlags.None;
        float cy = StandOnGround(start.Y + motion.Y, motion.Y, half, radius, skin, ref flags);

        var p = new Vector2(start.X, start.Z);
        var d = new Vector2(motion.X, motion.Z);
        GatherObstacles(cc, p, d, cy, half, radius, skin, stepOffset);

        var moveDir = motion.LengthSquared() > 0f ? Vector3.Normalize(motion) : Vector3.Zero;
        var hits = new HitLog(cc, record, cy, moveDir, motion.Length());
        if (_obstacles.Count == 0)
        {
            p += d;
        }
        else
        {
            PushOut(ref p, ref flags, ref hitCount, hits);
            Slide(ref p, d, ref flags, ref hitCount, hits);
        }

        var end = new Vector3(p.X, cy, p.Y);
        var delta = end - start;
        LastMoveDelta = delta;
        if (delta != Vector3.Zero)
        {
            cc.Transform.Position += delta;
            RefreshNow(cc);
        }
        return flags;
    }

    // What a move needs to note a hit: the mover, whether hits are noted at all, its height and its motion.
    private readonly record struct HitLog(CharacterController Mover, bool Record, float Cy, Vector3 MoveDir, float MoveLength);

    // The capsule's centre height after the move, lifted out of the ground; touching it counts as below.
    private float StandOnGround(float cy, float motionY, float half, float radius, float skin, ref CollisionFlags flags)
    {
        if (GroundHeight is not float ground) return cy;
        float bottom = cy - half - radius;
        if (bottom < ground) cy += ground - bottom;
        if (motionY <= 0f && bottom <= ground + skin) flags |= CollisionFlags.Below;
        return cy;
    }

    // Every solid within reach of the move that the capsule cannot walk over, as its footprint.
    private void GatherObstacles(CharacterController cc, Vector2 p, Vector2 d, float cy, float half, float radius, float skin, float stepOffset)
    {
        float reach = d.Length() + radius + skin + 0.01f;
        float y0 = cy - half, y1 = cy + half;
        float contactRadius = radius + skin;
        float walkOver = cy - half - radius + MathF.Max(0f, stepOffset);
        int layer = cc.GameObject.Layer;
        var self = cc.Transform;

        _obstacles.Clear();
        var candidates = Gather(p.X - reach, p.Y - reach, p.X + reach, p.Y + reach);
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (c == cc || c.IsTrigger || LayersIgnore(layer, c.GameObject.Layer)) continue;
            if (c.Transform == self || c.Transform.IsChildOf(self)) continue;
            var top = c.Shape.Bounds.Center.Y + c.Shape.Bounds.Extents.Y;
            if (top <= walkOver) continue; // a floor or a kerb: walked over, not around
            if (!Shapes.Footprint(c.Shape, y0, y1, contactRadius, out var f)) continue;
            f.Collider = c;
            _obstacles.Add(f);
        }
    }

    // Push out of anything we already sink into (another mover walked into us, a spawn overlapped).
    private void PushOut(ref Vector2 p, ref CollisionFlags flags, ref int hitCount, in HitLog hits)
    {
        for (int pass = 0; pass < 2; pass++)
        {
            bool pushed = false;
            for (int k = 0; k < _obstacles.Count; k++)
            {
                float dist = _obstacles[k].Distance(p, out var n);
                if (dist >= -TouchSlop) continue;
                if (_obstacles[k].Collider is CharacterController) Shove(ref p, n, dist);
                else p -= n * dist;
                pushed = true;
                flags |= CollisionFlags.Sides;
                if (hits.Record) Record(hits.Mover, ref hitCount, _obstacles[k].Collider, n, p, hits.Cy, hits.MoveDir, hits.MoveLength);
            }
            if (!pushed) break;
        }
    }

    // Another mover may shove this one out of its way, but never into or through a solid that stays put: a
    // crowd pressing a mover to a wall would otherwise push it past the wall's middle, and the wall would then
    // push it out on the far side. The shove slides along such solids as a move does.
    private void Shove(ref Vector2 p, Vector2 n, float dist)
    {
        // p -= n * dist with dist below zero: a shove of -dist along n.
        var q = p;
        var dir = n;
        float len = -dist;
        for (int it = 0; it < MaxSlides && len > 1e-7f; it++)
        {
            float best = FirstContact(q, dir, len, out int hit, out var hitNormal, fixedOnly: true);
            if (hit < 0)
            {
                // Nothing in the way: the whole shove, as it was before any solid stopped it.
                if (it == 0) p -= n * dist;
                else p = q + dir * best;
                return;
            }
            q += dir * best;
            if (best > 0f) _obstacles[hit].Distance(q, out hitNormal);
            var rest = dir * (len - best);
            float into = Vector2.Dot(rest, hitNormal);
            if (into < 0f) rest -= hitNormal * into;
            len = rest.Length();
            if (len > 1e-7f) dir = rest / len;
        }
        p = q;
    }

    // Moves the point along d, stopping at the first footprint in the way and keeping the part of the rest
    // that runs along its surface, a few times over.
    private void Slide(ref Vector2 p, Vector2 d, ref CollisionFlags flags, ref int hitCount, in HitLog hits)
    {
        var rem = d;
        for (int it = 0; it < MaxSlides; it++)
        {
            float len = rem.Length();
            if (len < 1e-7f) break;
            var dir = rem / len;
            float best = FirstContact(p, dir, len, out int hit, out var hitNormal);
            p += dir * best;
            if (hit < 0) break;
            if (best > 0f) _obstacles[hit].Distance(p, out hitNormal);
            flags |= CollisionFlags.Sides;
            if (hits.Record) Record(hits.Mover, ref hitCount, _obstacles[hit].Collider, hitNormal, p, hits.Cy, hits.MoveDir, hits.MoveLength);

            // Keep the part of the rest that runs along the surface.
            var rest = dir * (len - best);
            float into = Vector2.Dot(rest, hitNormal);
            if (into < 0f) rest -= hitNormal * into;
            rem = rest;
        }
    }

    // How far the point goes along dir (at most len) before it meets a footprint, and which one; -1 for none.
    private float FirstContact(Vector2 p, Vector2 dir, float len, out int hit, out Vector2 hitNormal, bool fixedOnly = false)
    {
        float best = len;
        hit = -1;
        hitNormal = Vector2.Zero;
        for (int k = 0; k < _obstacles.Count; k++)
        {
            var f = _obstacles[k];
            if (fixedOnly && f.Collider is CharacterController) continue;
            float dist = f.Distance(p, out var n);
            if (dist <= TouchSlop)
            {
                // Touching: blocks only when moving into it.
                if (Vector2.Dot(dir, n) < -1e-5f && best > 0f)
                {
                    best = 0f;
                    hit = k;
                    hitNormal = n;
                }
                continue;
            }
            float t = f.Enter(p, dir, best);
            if (t >= 0f && t < best)
            {
                best = t;
                hit = k;
            }
        }
        return best;
    }

    private static void Record(CharacterController cc, ref int hitCount, Collider other, Vector2 n, Vector2 p, float cy,
        Vector3 moveDir, float moveLength)
    {
        // One slot per collider and move: a solid met again on a later slide keeps the normal and
        // point of its first contact.
        for (int i = 0; i < hitCount; i++)
            if (cc.HitSlot(i).Collider == other) return;
        var hit = cc.HitSlot(hitCount++);
        hit.Collider = other;
        hit.Normal = new Vector3(n.X, 0f, n.Y);
        hit.Point = Shapes.ClosestPoint(other.Shape, new Vector3(p.X, cy, p.Y));
        hit.MoveDirection = moveDir;
        hit.MoveLength = moveLength;
    }
}
