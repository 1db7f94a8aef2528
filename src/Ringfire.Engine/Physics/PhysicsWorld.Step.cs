using System.Numerics;

namespace Ringfire.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private struct ContactPair
    {
        public Collider A, B; // A found the contact: a trigger on a body, or a mover or body touching a static trigger
        public int RegA, RegB;
        public long Key;
        public float When; // fraction of this step at which they met, so a fast projectile meets things in order
    }

    // Sized for a busy arena up front, so that steady play does not grow them.
    private List<ContactPair> _pairs = new(512);
    private List<ContactPair> _pairsNext = new(512);
    private HashSet<long> _keys = new(512);
    private HashSet<long> _keysNext = new(512);
    private readonly List<ContactPair> _enters = new(256);
    private readonly List<ContactPair> _exits = new(256);

    /// <summary>Trigger contacts that are touching now (pairs of colliders), for tests and tools.</summary>
    public int ContactCount => _pairs.Count;

    /// <summary>One fixed step: moves projectile bodies, then raises trigger exits and enters.</summary>
    internal void Step(float fixedDeltaTime)
    {
        SyncTransforms();
        Integrate(fixedDeltaTime);
        SyncTransforms();
        FindContacts();
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].StepDelta = Vector3.Zero;
        Dispatch();
    }

    private void Integrate(float dt)
    {
        var g = Gravity * dt;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            rb.StepDelta = Vector3.Zero;
            if (rb.IsKinematic) continue;
            var v = rb.Velocity;
            if (rb.UseGravity)
            {
                v += g;
                rb.Velocity = v;
            }
            var delta = v * dt;
            if (delta == Vector3.Zero) continue;
            var t = rb.Transform;
            t.Position += delta;
            rb.StepDelta = delta;
        }
    }

    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private void FindContacts()
    {
        _pairsNext.Clear();
        _keysNext.Clear();
        _enters.Clear();
        _exits.Clear();

        for (int i = 0; i < _dynamic.Count; i++)
        {
            var d = _dynamic[i];
            var delta = d.AttachedRigidbody?.StepDelta ?? Vector3.Zero;
            var candidates = Gather(d.GridBounds);
            int layer = d.GameObject.Layer;

            for (int k = 0; k < candidates.Count; k++)
            {
                var c = candidates[k];
                if (c == d || !Handles(d, c)) continue;
                if (c.GameObject == d.GameObject || (d.AttachedRigidbody != null && d.AttachedRigidbody == c.AttachedRigidbody)) continue;
                if (LayersIgnore(layer, c.GameObject.Layer)) continue;
                var otherDelta = c.AttachedRigidbody?.StepDelta ?? Vector3.Zero;
                if (!Touches(d, c, delta - otherDelta, out float when)) continue;

                long key = PairKey(d.RegId, c.RegId);
                if (!_keysNext.Add(key)) continue;
                var pair = new ContactPair { A = d, B = c, RegA = d.RegId, RegB = c.RegId, Key = key, When = when };
                _pairsNext.Add(pair);
                if (!_keys.Contains(key)) _enters.Add(pair);
            }
        }

        // Contacts are told in the order they happened within the step (ties in the order found), so a fast
        // projectile meets what was first on its path first.
        for (int a = 1; a < _enters.Count; a++)
        {
            var x = _enters[a];
            int j = a - 1;
            while (j >= 0 && _enters[j].When > x.When)
            {
                _enters[j + 1] = _enters[j];
                j--;
            }
            _enters[j + 1] = x;
        }

        // Pairs no longer touching leave; pairs whose collider was disabled in between just drop.
        for (int i = 0; i < _pairs.Count; i++)
        {
            var p = _pairs[i];
            if (!_keysNext.Contains(p.Key) && StillSame(p)) _exits.Add(p);
        }
        (_pairs, _pairsNext) = (_pairsNext, _pairs);
        (_keys, _keysNext) = (_keysNext, _keys);
    }

    // Each pair is looked at from exactly one side: a dynamic trigger looks at everything, a dynamic solid
    // only at static triggers; of two dynamic triggers the older registration looks.
    private static bool Handles(Collider d, Collider c)
    {
        if (c.DynamicIndex < 0) return d.IsTrigger || c.IsTrigger;
        if (!d.IsTrigger) return false;
        return !c.IsTrigger || d.RegId < c.RegId;
    }

    // Whether d and c met during the step, given how far d moved relative to c (both move in straight lines);
    // when is the fraction of the step at which they first touched.
    private static bool Touches(Collider d, Collider c, Vector3 relative, out float when)
    {
        when = 0f;
        if (relative == Vector3.Zero) return Shapes.Overlap(d.Shape, c.Shape);
        float len = relative.Length();
        var dir = relative / len;
        float dist;
        if (d.Shape.Kind == ShapeKind.Sphere)
        {
            if (!Shapes.Cast(c.Shape, d.Shape.Center - relative, dir, len, d.Shape.Radius + 1e-4f, out dist, out _)) return false;
            when = dist / len;
            return true;
        }
        if (c.Shape.Kind == ShapeKind.Sphere)
        {
            // Seen from d, the sphere c comes the other way.
            if (!Shapes.Cast(d.Shape, c.Shape.Center + relative, -dir, len, c.Shape.Radius + 1e-4f, out dist, out _)) return false;
            when = dist / len;
            return true;
        }
        // Other shapes: test poses along the step, finer than half the shape's smallest extent.
        var e = d.Shape.Bounds.Extents;
        float step = MathF.Max(0.01f, MathF.Min(e.X, MathF.Min(e.Y, e.Z)));
        int n = Math.Clamp((int)MathF.Ceiling(len / step), 1, 32);
        var probe = d.Shape;
        probe.Translate(-relative);
        var inc = relative / n;
        for (int k = 0; k <= n; k++)
        {
            if (Shapes.Overlap(probe, c.Shape))
            {
                when = (float)k / n;
                return true;
            }
            probe.Translate(inc);
        }
        return false;
    }

    private static bool StillSame(in ContactPair p) =>
        p.A.Registered && p.A.RegId == p.RegA && p.B.Registered && p.B.RegId == p.RegB;

    private void Dispatch()
    {
        for (int i = 0; i < _exits.Count; i++)
        {
            var p = _exits[i];
            if (!StillSame(p)) continue;
            Send(p.A, p.B, enter: false);
            Send(p.B, p.A, enter: false);
        }
        for (int i = 0; i < _enters.Count; i++)
        {
            var p = _enters[i];
            if (!StillSame(p)) continue; // e.g. the projectile was spent on an earlier contact of this step
            Send(p.A, p.B, enter: true);
            Send(p.B, p.A, enter: true);
        }
        _enters.Clear();
        _exits.Clear();
    }

    // Like the body it belongs to, a collider's object hears of its contacts; so does the body's object.
    private void Send(Collider self, Collider other, bool enter)
    {
        var go = self.GameObject;
        Deliver(go, other, enter);
        var rb = self.AttachedRigidbody;
        if (rb != null && rb.GameObject != go) Deliver(rb.GameObject, other, enter);
    }

    private void Deliver(GameObject go, Collider other, bool enter)
    {
        if (go.IsDestroyed) return;
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Awoken || c.Destroyed) continue;
            if (enter) _world.Guard(c, other, static (c, o) => c.OnTriggerEnter(o));
            else _world.Guard(c, other, static (c, o) => c.OnTriggerExit(o));
        }
    }
}
