using System.Numerics;

namespace Ringfire.Engine.Physics;

/// <summary>
/// Base of every collider shape. A collider takes part in physics while it is enabled and its object is
/// active: it is registered with the world's physics on enable and removed on disable or destroy. Its world
/// shape follows the transform (position, yaw, scale) and is refreshed whenever the transform changes.
/// </summary>
public abstract class Collider : Component
{
    internal WorldShape Shape;
    internal PhysicsWorld? Owner;
    internal bool Registered;
    internal int RegId;            // fresh for every registration, so a re-enabled collider makes new contacts
    internal bool Queued;          // waiting for a shape refresh
    internal int QueryStamp;
    internal int AllIndex = -1;
    internal int DynamicIndex = -1;
    internal bool Binned;
    internal bool InLarge;
    internal int CellX0, CellZ0, CellX1, CellZ1;
    internal Bounds GridBounds; // the shape's bounds, or its whole sweep during a step

    /// <summary>A trigger reports contacts but does not block movers.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The live body this collider moves with: on its object or the nearest ancestor; none for a static collider.</summary>
    public Rigidbody? AttachedRigidbody { get; internal set; }

    /// <summary>True when the collider moves with a body or is a character mover; only those raise trigger contacts.</summary>
    internal bool IsDynamic => AttachedRigidbody != null || this is CharacterController;

    /// <summary>World-space bounding box of the shape.</summary>
    public Bounds Bounds
    {
        get
        {
            RefreshIfStale();
            return Shape.Bounds;
        }
    }

    /// <summary>The point of the collider nearest to the given point; the point itself when it lies inside.</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        RefreshIfStale();
        return Shapes.ClosestPoint(Shape, point);
    }

    /// <summary>The point of the collider's bounding box nearest to the given point.</summary>
    public Vector3 ClosestPointOnBounds(Vector3 point) => Bounds.ClosestPoint(point);

    /// <summary>Casts a ray against this collider alone; a ray that starts inside reports nothing.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        RefreshIfStale();
        hit = default;
        float len = direction.Length();
        if (len < 1e-9f) return false;
        var dir = direction / len;
        if (!Shapes.Cast(Shape, origin, dir, maxDistance, 0f, out float t, out bool inside) || inside) return false;
        hit.Collider = this;
        hit.Distance = t;
        hit.Point = origin + dir * t;
        hit.Normal = Shapes.RayNormal(Shape, hit.Point, dir);
        return true;
    }

    protected override void OnEnable() => GameObject.World.Physics.Register(this);

    protected override void OnDisable() => GameObject.World.Physics.Unregister(this);

    /// <summary>Resolves the shape in world space from the object's local-to-world matrix.</summary>
    internal abstract void ComputeShape(in Matrix4x4 localToWorld);

    internal void RefreshShape()
    {
        ComputeShape(Transform.LocalToWorld);
        Shape.ComputeBounds();
    }

    private void RefreshIfStale()
    {
        if (!Registered || Queued) RefreshShape();
    }

    /// <summary>Call from a shape property setter: the world shape is refreshed before the next query.</summary>
    protected void ShapeChanged()
    {
        if (Registered) Owner!.Queue(this);
    }

    internal static float AxisScale(in Matrix4x4 m, int row) => row switch
    {
        0 => new Vector3(m.M11, m.M12, m.M13).Length(),
        1 => new Vector3(m.M21, m.M22, m.M23).Length(),
        _ => new Vector3(m.M31, m.M32, m.M33).Length(),
    };

    internal static void VerticalCapsule(ref WorldShape shape, in Matrix4x4 m, Vector3 center, float radius, float height)
    {
        float sx = AxisScale(m, 0), sy = AxisScale(m, 1), sz = AxisScale(m, 2);
        shape.Kind = ShapeKind.Capsule;
        shape.Center = ExactVector.Transform(center, m);
        shape.Radius = MathF.Abs(radius) * MathF.Max(sx, sz);
        shape.HalfSegment = MathF.Max(0f, MathF.Abs(height) * sy * 0.5f - shape.Radius);
    }
}

/// <summary>A sphere; scaled by the largest axis scale of its transform.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }

    internal override void ComputeShape(in Matrix4x4 m)
    {
        float s = MathF.Max(AxisScale(m, 0), MathF.Max(AxisScale(m, 1), AxisScale(m, 2)));
        Shape.Kind = ShapeKind.Sphere;
        Shape.Center = ExactVector.Transform(_center, m);
        Shape.Radius = MathF.Abs(_radius) * s;
    }
}

/// <summary>A box turned only about the vertical axis by its transform's yaw; pitch and roll are ignored.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    public Vector3 Size { get => _size; set { _size = value; ShapeChanged(); } }

    internal override void ComputeShape(in Matrix4x4 m)
    {
        Shape.Kind = ShapeKind.Box;
        Shape.Center = ExactVector.Transform(_center, m);
        Shape.HalfExtents = Vector3.Abs(_size) * 0.5f * new Vector3(AxisScale(m, 0), AxisScale(m, 1), AxisScale(m, 2));
        var ax = new Vector2(m.M11, m.M13);
        float len = ax.Length();
        if (len < 1e-6f)
        {
            // Tipped on its side: fall back to the forward axis for the heading.
            var az = new Vector2(m.M31, m.M33);
            float lz = az.Length();
            ax = lz < 1e-6f ? Vector2.UnitX : new Vector2(az.Y, -az.X) / lz;
        }
        else
        {
            ax /= len;
        }
        Shape.AxisX = ax;
        Shape.AxisZ = new Vector2(-ax.Y, ax.X);
    }
}

/// <summary>An upright capsule: Height is its full length including both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }
    public float Height { get => _height; set { _height = value; ShapeChanged(); } }

    internal override void ComputeShape(in Matrix4x4 m) => VerticalCapsule(ref Shape, m, _center, _radius, _height);
}

/// <summary>
/// What a character mover touched while moving. The mover reuses these objects: read them inside
/// <c>OnControllerColliderHit</c>, do not keep them.
/// </summary>
public sealed class ControllerColliderHit
{
    public Collider Collider { get; internal set; } = null!;
    public CharacterController Controller { get; internal set; } = null!;
    public Vector3 Point { get; internal set; }
    public Vector3 Normal { get; internal set; }
    public Vector3 MoveDirection { get; internal set; }
    public float MoveLength { get; internal set; }
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
