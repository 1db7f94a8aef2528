using System.Numerics;

namespace Ringfire.Engine.Core;

/// <summary>Position, rotation and scale of a <see cref="GameObject"/> relative to its parent; world matrices are cached.</summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    /// <summary>
    /// Starts true so that the first read of LocalToWorld builds the matrix. Code that writes the
    /// local fields directly must call MarkDirty afterwards, or readers get a stale matrix.
    /// </summary>
    private bool _dirty = true;
    private Transform? _parent;
    private readonly List<Transform> _children = new();

    internal int PhysicsColliderCount; // registered colliders on this object: they hear of every move

    // The view's blend between play steps (see ViewBlend): the local pose when the latest step first moved
    // this transform, and the steps it was noted in. Play never reads these.
    internal Vector3 StepStartPosition;
    internal Quaternion StepStartRotation;
    internal Vector3 StepStartScale;
    internal int MovedInStep = -1;
    internal int FreshInStep = -1;
    internal int TouchedInDraw = -1;

    internal Transform(GameObject gameObject) => GameObject = gameObject;

    public GameObject GameObject { get; }
    public Transform? Parent => _parent;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public IReadOnlyList<Transform> Children => _children;

    /// <summary>Makes room for this many children, so that objects parented here later (effects) do not grow the list.</summary>
    public void ReserveChildren(int count) => _children.EnsureCapacity(count);

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { BeforeMove(); _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { BeforeMove(); _localRotation = value; MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { BeforeMove(); _localScale = value; MarkDirty(); }
    }

    /// <summary>Local rotation as Euler angles in degrees.</summary>
    public Vector3 LocalEulerAngles
    {
        // The angles read back can differ from those written, because ToEuler keeps pitch within
        // -90 to 90: writing (120, 0, 0) reads back as about (60, 180, 180), which is the same
        // rotation.
        get => Mathf.ToEuler(_localRotation);
        set => LocalRotation = Mathf.Euler(value);
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_dirty)
            {
                // System.Numerics transforms row vectors, so the left factor applies first: scale,
                // rotation, translation, then the parent. A local position of (1, 0, 0) under an
                // unrotated parent at (10, 0, 0) with scale 2 lands at (12, 0, 0).
                var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation)
                    * Matrix4x4.CreateTranslation(_localPosition);
                // Reading the parent's property cleans its dirty ancestors before this node is
                // marked clean; the early exit in MarkDirty rests on that.
                _localToWorld = _parent is null ? local : local * _parent.LocalToWorld;
                _dirty = false;
            }
            return _localToWorld;
        }
    }

    /// <summary>
    /// Inverted anew on each read. A matrix without an inverse, such as one with a zero scale on an
    /// axis, gives identity, so world coordinates then pass through unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => _parent is null ? _localPosition : LocalToWorld.Translation;
        set => LocalPosition = _parent is null ? value : ExactVector.Transform(value, _parent.WorldToLocal);
    }

    public Quaternion Rotation
    {
        get => _parent is null ? _localRotation : Quaternion.Normalize(_localRotation * _parent.Rotation);
        set => LocalRotation = _parent is null ? value : Quaternion.Normalize(value * Quaternion.Inverse(_parent.Rotation));
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => Mathf.ToEuler(Rotation);
        set => Rotation = Mathf.Euler(value);
    }

    /// <summary>Scale along the world axes, ignoring skew (good enough for unrotated or uniform scales).</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _localScale * _parent.LossyScale;

    public Vector3 Forward => ExactVector.Rotate(Vector3.UnitZ, Rotation);
    public Vector3 Right => ExactVector.Rotate(Vector3.UnitX, Rotation);
    public Vector3 Up => ExactVector.Rotate(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => ExactVector.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => ExactVector.Transform(world, WorldToLocal);
    public Vector3 TransformDirection(Vector3 local) => ExactVector.Rotate(local, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>Turns about the world up axis by degrees.</summary>
    public void RotateY(float degrees) => Rotation = Quaternion.Normalize(Rotation * Mathf.AroundY(degrees));

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - Position;
        // Closer than about 0.001 units (squared length 1e-6) there is no usable direction, so the
        // rotation is left as it was.
        if (dir.LengthSquared() > Mathf.Epsilon) Rotation = Mathf.LookRotation(dir, worldUp);
    }

    /// <summary>Re-parents; with worldPositionStays the world pose is kept, otherwise the local pose.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("a transform cannot be parented under itself");

        Vector3 pos = Position;
        Quaternion rot = Rotation;
        Vector3 scale = LossyScale;

        Rendering.ViewBlend.Fresh(this); // a new parent is a jump, not a motion to draw in between
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);

        if (worldPositionStays)
        {
            _localPosition = parent is null ? pos : ExactVector.Transform(pos, parent.WorldToLocal);
            _localRotation = parent is null ? rot : Quaternion.Normalize(rot * Quaternion.Inverse(parent.Rotation));
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        MarkDirty();
        GameObject.OnParentChanged();
    }

    /// <summary>
    /// Divides world scale by parent scale, but keeps the world value where the parent's is near
    /// zero: 6 under 2 gives 3, 6 under 0 stays 6.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < Mathf.Epsilon ? a : a / b;

    public void SetAsLastSibling()
    {
        // A root has no child list to be ordered in, so the call does nothing.
        if (_parent is null) return;
        _parent._children.Remove(this);
        _parent._children.Add(this);
    }

    public void SetAsFirstSibling()
    {
        if (_parent is null) return;
        _parent._children.Remove(this);
        _parent._children.Insert(0, this);
    }

    /// <summary>
    /// A linear search of the parent's list; a root reports 0.
    /// </summary>
    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? 0;

    /// <summary>Finds a child by name, or a descendant by a "a/b/c" path.</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        foreach (var part in path.Split('/'))
        {
            // Each path part is matched against direct children only, and the first match in
            // sibling order is followed without backtracking: with two children named "a", "a/b"
            // looks only under the first. Inactive children match too.
            Transform? next = null;
            foreach (var c in current!._children)
                if (c.GameObject.Name == part) { next = c; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        // The walk begins at this transform, so a transform counts as a child of itself.
        for (var p = this; p != null; p = p._parent)
            if (p == other) return true;
        return false;
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    private void BeforeMove()
    {
        var blend = GameObject.World.ViewBlend;
        if (blend.Enabled && MovedInStep != blend.Step) blend.NoteMove(this);
    }

    internal Vector3 RawLocalPosition { get => _localPosition; set => _localPosition = value; }
    internal Quaternion RawLocalRotation { get => _localRotation; set => _localRotation = value; }
    internal Vector3 RawLocalScale { get => _localScale; set => _localScale = value; }
    internal Matrix4x4 RawLocalToWorld { get => _localToWorld; set => _localToWorld = value; }
    internal bool RawDirty { get => _dirty; set => _dirty = value; }
    internal List<Transform> RawChildren => _children;

    // A clean transform has only clean ancestors, so a dirty one already has dirty descendants.
    private void MarkDirty()
    {
        if (_dirty) return;
        _dirty = true;
        // Sent only when the node goes from clean to dirty; further writes send nothing until
        // LocalToWorld has been read again. The flag is already set here, so a matrix read during
        // the call is rebuilt from the new values.
        if (PhysicsColliderCount > 0) GameObject.World.Physics.OnTransformChanged(this);
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }
}
