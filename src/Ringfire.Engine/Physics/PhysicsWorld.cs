using System.Numerics;

namespace Ringfire.Engine.Physics;

/// <summary>
/// The physics of one world: registered colliders in a uniform grid on the ground plane (x, z), layers and
/// their collision matrix, projectile bodies moved on the fixed step, trigger contacts, and queries (rays,
/// sphere casts, overlaps). Everything runs on the main thread and, given the same inputs, in the same order.
/// </summary>
public sealed partial class PhysicsWorld
{
    public const int LayerCount = 32;
    public const int DefaultLayer = 0;
    public const int IgnoreRaycastLayer = 2;
    public const int AllLayers = -1;
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    private const int BucketCount = 64 * 64;
    private const int LargeSpanCells = 64;
    private const int MaxQueryCells = 128;

    private readonly World _world;
    private readonly uint[] _ignore = new uint[LayerCount];
    private readonly string[] _layerNames = new string[LayerCount];

    // Sized for a busy arena, so that a new peak of enabled colliders in play rarely grows them.
    private readonly List<Collider> _colliders = new(1024);
    private readonly List<Collider> _dynamic = new(1024);
    private readonly List<Collider> _large = new(64);
    private readonly List<Collider> _queued = new(256);
    private readonly List<Rigidbody> _bodies = new(512);
    private readonly List<Collider>?[] _buckets = new List<Collider>?[BucketCount];
    private readonly List<Collider> _candidates = new(256);
    private float _cellSize = 4f;
    private float _invCell = 0.25f;
    private int _stamp;
    private int _nextRegId;
    private bool _bucketsMade;

    internal PhysicsWorld(World world)
    {
        _world = world;
        Array.Fill(_layerNames, string.Empty);
        _layerNames[DefaultLayer] = "Default";
        _layerNames[IgnoreRaycastLayer] = "Ignore Raycast";
    }

    /// <summary>Acceleration of bodies that use gravity, and of <see cref="CharacterController.SimpleMove"/>.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Height of the arena floor that character movers stand on; null for no floor.</summary>
    public float? GroundHeight { get; set; } = 0f;

    /// <summary>Whether queries report triggers when they ask <see cref="QueryTriggerInteraction.UseGlobal"/>.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Side of one grid cell in world units; changing it re-bins every collider.</summary>
    public float CellSize
    {
        get => _cellSize;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), "cell size must be positive");
            _cellSize = value;
            _invCell = 1f / value;
            foreach (var c in _colliders) Unbin(c);
            foreach (var c in _colliders) Bin(c);
        }
    }

    public int ColliderCount => _colliders.Count;
    public int BodyCount => _bodies.Count;

    // ---- layers ------------------------------------------------------------------------------------------

    /// <summary>Stops (or restarts) contacts and mover collisions between two layers.</summary>
    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        if (ignore)
        {
            _ignore[layer1] |= 1u << layer2;
            _ignore[layer2] |= 1u << layer1;
        }
        else
        {
            _ignore[layer1] &= ~(1u << layer2);
            _ignore[layer2] &= ~(1u << layer1);
        }
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        return (_ignore[layer1] & (1u << layer2)) != 0;
    }

    internal bool LayersIgnore(int a, int b) => (uint)a < LayerCount && (uint)b < LayerCount && (_ignore[a] & (1u << b)) != 0;

    /// <summary>Names a layer so that <see cref="LayerMask.NameToLayer"/> and <see cref="LayerMask.GetMask"/> find it.</summary>
    public void SetLayerName(int layer, string name)
    {
        CheckLayer(layer);
        _layerNames[layer] = name ?? string.Empty;
    }

    public int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < LayerCount; i++)
            if (_layerNames[i] == name) return i;
        return -1;
    }

    public string LayerToName(int layer) => (uint)layer < LayerCount ? _layerNames[layer] : string.Empty;

    private static void CheckLayer(int layer)
    {
        if ((uint)layer >= LayerCount) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers run from 0 to 31");
    }

    // ---- registration ------------------------------------------------------------------------------------

    internal void Register(Collider c)
    {
        if (c.Registered) return;
        c.Registered = true;
        c.Owner = this;
        c.RegId = ++_nextRegId;
        c.AllIndex = _colliders.Count;
        _colliders.Add(c);
        c.Transform.PhysicsColliderCount++;
        c.AttachedRigidbody = FindBody(c.Transform);
        c.RefreshShape();
        Bin(c);
        UpdateDynamic(c);
    }

    internal void Unregister(Collider c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        c.Transform.PhysicsColliderCount--;
        Unbin(c);
        SwapRemove(_colliders, ref c.AllIndex, static (x, i) => x.AllIndex = i);
        if (c.DynamicIndex >= 0) SwapRemove(_dynamic, ref c.DynamicIndex, static (x, i) => x.DynamicIndex = i);
        if (c.Queued)
        {
            _queued.Remove(c);
            c.Queued = false;
        }
        c.AttachedRigidbody = null;
    }

    private static void SwapRemove(List<Collider> list, ref int index, Action<Collider, int> setIndex)
    {
        int last = list.Count - 1;
        if (index != last)
        {
            var moved = list[last];
            list[index] = moved;
            setIndex(moved, index);
        }
        list.RemoveAt(last);
        index = -1;
    }

    private void UpdateDynamic(Collider c)
    {
        bool dynamic = c.Registered && c.IsDynamic;
        if (dynamic && c.DynamicIndex < 0)
        {
            c.DynamicIndex = _dynamic.Count;
            _dynamic.Add(c);
        }
        else if (!dynamic && c.DynamicIndex >= 0)
        {
            SwapRemove(_dynamic, ref c.DynamicIndex, static (x, i) => x.DynamicIndex = i);
        }
    }

    private static Rigidbody? FindBody(Transform t)
    {
        for (var p = t; p != null; p = p.Parent)
        {
            var comps = p.GameObject.ComponentList;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb.IsLive) return rb;
        }
        return null;
    }

    internal void AddBody(Rigidbody rb)
    {
        if (rb.BodyIndex >= 0) return;
        rb.BodyIndex = _bodies.Count;
        _bodies.Add(rb);
        rb.StepDelta = Vector3.Zero;
        Relink(rb.Transform);
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (rb.BodyIndex < 0) return;
        int last = _bodies.Count - 1;
        if (rb.BodyIndex != last)
        {
            _bodies[rb.BodyIndex] = _bodies[last];
            _bodies[rb.BodyIndex].BodyIndex = rb.BodyIndex;
        }
        _bodies.RemoveAt(last);
        rb.BodyIndex = -1;
        Relink(rb.Transform);
    }

    // A body came or went: colliders at and below it find their body again.
    private void Relink(Transform t)
    {
        var comps = t.GameObject.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Collider c && c.Registered)
            {
                c.AttachedRigidbody = FindBody(c.Transform);
                UpdateDynamic(c);
            }
        }
        for (int i = 0; i < t.ChildCount; i++) Relink(t.GetChild(i));
    }

    // ---- shape refresh -----------------------------------------------------------------------------------

    internal void OnTransformChanged(Transform t)
    {
        var comps = t.GameObject.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c && c.Registered) Queue(c);
    }

    internal void Queue(Collider c)
    {
        if (c.Queued) return;
        c.Queued = true;
        _queued.Add(c);
    }

    /// <summary>Brings every moved collider's shape and grid cells up to date; queries and steps do this first.</summary>
    public void SyncTransforms()
    {
        for (int i = 0; i < _queued.Count; i++)
        {
            var c = _queued[i];
            c.Queued = false;
            if (!c.Registered) continue;
            c.RefreshShape();
            Rebin(c);
        }
        _queued.Clear();
    }

    internal void RefreshNow(Collider c)
    {
        c.RefreshShape();
        Rebin(c);
    }

    // ---- grid ----------------------------------------------------------------------------------------------

    private int Cell(float v)
    {
        float f = MathF.Floor(v * _invCell);
        return f < -1e6f ? -1_000_000 : f > 1e6f ? 1_000_000 : (int)f;
    }

    // The buckets tile the plane 64 by 64 cells: no two cells of any 64-cell window share one.
    private static int Bucket(int x, int z) => ((x & 63) << 6) | (z & 63);

    // A collider that a body moved this step is binned over its whole sweep, so that a query over another
    // sweep finds it wherever the two paths cross.
    private static Bounds GridBounds(Collider c)
    {
        var b = c.Shape.Bounds;
        var rb = c.AttachedRigidbody;
        if (rb != null && rb.StepDelta != Vector3.Zero)
        {
            var d = Vector3.Abs(rb.StepDelta) * 0.5f;
            b.Center -= rb.StepDelta * 0.5f;
            b.Extents += d;
        }
        return b;
    }

    private void Bin(Collider c)
    {
        var b = GridBounds(c);
        c.GridBounds = b;
        int x0 = Cell(b.Center.X - b.Extents.X), x1 = Cell(b.Center.X + b.Extents.X);
        int z0 = Cell(b.Center.Z - b.Extents.Z), z1 = Cell(b.Center.Z + b.Extents.Z);
        c.CellX0 = x0; c.CellX1 = x1; c.CellZ0 = z0; c.CellZ1 = z1;
        c.Binned = true;
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > LargeSpanCells)
        {
            c.InLarge = true;
            _large.Add(c);
            return;
        }
        c.InLarge = false;
        if (!_bucketsMade) MakeBuckets();
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
                _buckets[Bucket(x, z)]!.Add(c);
    }

    // All at once the first time anything is binned, so play never allocates a bucket later: shots that fly
    // far keep reaching cells nothing has used yet. Each holds a crowded cell (a swarm pressed into a corner
    // with the shots converging on it, four times the busiest stage's) from the start, about four megabytes in
    // all, so that a cell meeting a new crowd in play does not grow its list.
    private const int BucketCapacity = 128;

    private void MakeBuckets()
    {
        for (int i = 0; i < BucketCount; i++) _buckets[i] ??= new List<Collider>(BucketCapacity);
        _bucketsMade = true;
    }

    private void Unbin(Collider c)
    {
        if (!c.Binned) return;
        c.Binned = false;
        if (c.InLarge)
        {
            _large.Remove(c);
            return;
        }
        for (int x = c.CellX0; x <= c.CellX1; x++)
            for (int z = c.CellZ0; z <= c.CellZ1; z++)
            {
                var list = _buckets[Bucket(x, z)];
                if (list is null) continue;
                int i = list.IndexOf(c);
                if (i < 0) continue;
                int last = list.Count - 1;
                list[i] = list[last];
                list.RemoveAt(last);
            }
    }

    private void Rebin(Collider c)
    {
        var b = GridBounds(c);
        c.GridBounds = b;
        if (c.Binned && !c.InLarge
            && Cell(b.Center.X - b.Extents.X) == c.CellX0 && Cell(b.Center.X + b.Extents.X) == c.CellX1
            && Cell(b.Center.Z - b.Extents.Z) == c.CellZ0 && Cell(b.Center.Z + b.Extents.Z) == c.CellZ1)
            return;
        Unbin(c);
        Bin(c);
    }

    /// <summary>Registered colliders whose bounds meet the ground-plane rectangle, each once, in a fixed order.</summary>
    private List<Collider> Gather(float minX, float minZ, float maxX, float maxZ)
    {
        var into = _candidates;
        into.Clear();
        int stamp = ++_stamp;
        int x0 = Cell(minX), x1 = Cell(maxX), z0 = Cell(minZ), z1 = Cell(maxZ);
        long cells = (long)(x1 - x0 + 1) * (z1 - z0 + 1);
        if (cells > MaxQueryCells)
        {
            // A long ray or a wide query: a straight pass over all colliders is cheaper than the cells.
            for (int i = 0; i < _colliders.Count; i++)
                TakeCandidate(into, _colliders[i], stamp, minX, minZ, maxX, maxZ);
            return into;
        }
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                var list = _buckets[Bucket(x, z)];
                if (list is null) continue;
                for (int i = 0; i < list.Count; i++) TakeCandidate(into, list[i], stamp, minX, minZ, maxX, maxZ);
            }
        for (int i = 0; i < _large.Count; i++) TakeCandidate(into, _large[i], stamp, minX, minZ, maxX, maxZ);
        return into;
    }

    private static void TakeCandidate(List<Collider> into, Collider c, int stamp, float minX, float minZ, float maxX, float maxZ)
    {
        if (c.QueryStamp == stamp) return;
        c.QueryStamp = stamp;
        var b = c.GridBounds;
        if (b.Center.X + b.Extents.X < minX || b.Center.X - b.Extents.X > maxX) return;
        if (b.Center.Z + b.Extents.Z < minZ || b.Center.Z - b.Extents.Z > maxZ) return;
        into.Add(c);
    }

    private List<Collider> Gather(in Bounds b) =>
        Gather(b.Center.X - b.Extents.X, b.Center.Z - b.Extents.Z, b.Center.X + b.Extents.X, b.Center.Z + b.Extents.Z);
}
