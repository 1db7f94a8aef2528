using System.Numerics;

namespace Ringfire.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private struct ContactPair
    {
        public Collider A, B; // A found the contact: a trigger on a body, or a mover or body touching a static trigger
        public int RegA, RegB;
        public long Key;
        public float Distance; // along A's sweep this step, so a fast projectile meets things in order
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
            var b = d.Shape.Bounds;
            float minX = b.Center.X - b.Extents.X, maxX = b.Center.X + b.Extents.X;
            float minZ = b.Center.Z - b.Extents.Z, maxZ = b.Center.Z + b.Extents.Z;
            if (delta.X > 0f) minX -= delta.X; else maxX -= delta.X;
            if (delta.Z > 0f) minZ -= delta.Z; else maxZ -= delta.Z;
            var candidates = Gather(minX, minZ, maxX, maxZ);
            int firstEnter = _enters.Count;
            int layer = d.GameObject.Layer;

            for (int k = 0; k < candidates.Count; k++)
            {
                var c = candidates[k];
                if (c == d || !Handles(d, c)) continue;
                if (c.GameObject == d.GameObject || (d.AttachedRigidbody != null && d.AttachedRigidbody == c.AttachedRigidbody)) continue;
                if (LayersIgnore(layer, c.GameObject.Layer)) continue;
                if (!Touches(d, c, delta, out float distance)) continue;

                long key = PairKey(d.RegId, c.RegId);
                if (!_keysNext.Add(key)) continue;
                var pair = new ContactPair { A = d, B = c, RegA = d.RegId, RegB = c.RegId, Key = key, Distance = distance };
                _pairsNext.Add(pair);
                if (!_keys.Contains(key)) _enters.Add(pair);
            }

            // Order this collider's new contacts along its sweep.
            for (int a = firstEnter + 1; a < _enters.Count; a++)
            {
                var x = _enters[a];
                int j = a - 1;
                while (j >= firstEnter && _enters[j].Distance > x.Distance)
                {
                    _enters[j + 1] = _enters[j];
                    j--;
                }
                _enters[j + 1] = x;
            }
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

    private static bool Touches(Collider d, Collider c, Vector3 delta, out float distance)
    {
        distance = 0f;
        if (delta == Vector3.Zero) return Shapes.Overlap(d.Shape, c.Shape);
        float len = delta.Length();
        if (d.Shape.Kind == ShapeKind.Sphere)
        {
            var from = d.Shape.Center - delta;
            return Shapes.Cast(c.Shape, from, delta / len, len, d.Shape.Radius + 1e-4f, out distance, out _);
        }
        // Other shapes on a body: test poses along the step, finer than half the shape's smallest extent.
        var e = d.Shape.Bounds.Extents;
        float step = MathF.Max(0.01f, MathF.Min(e.X, MathF.Min(e.Y, e.Z)));
        int n = Math.Clamp((int)MathF.Ceiling(len / step), 1, 32);
        var probe = d.Shape;
        probe.Translate(-delta);
        var inc = delta / n;
        for (int k = 0; k <= n; k++)
        {
            if (Shapes.Overlap(probe, c.Shape))
            {
                distance = len * k / n;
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
