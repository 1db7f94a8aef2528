using System.Numerics;

namespace Ringfire.Engine.Physics;

/// <summary>
/// A character mover: an upright capsule moved by <see cref="Move"/>, sliding along solid colliders on the
/// ground plane and standing on the world's floor. Every solid it touches during a move is reported once to
/// <c>OnControllerColliderHit</c> on its object. It is itself a solid for other movers and a body for
/// trigger contacts.
/// </summary>
public sealed class CharacterController : Collider
{

    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private const int InitialHitSlots = 16;
    private readonly List<ControllerColliderHit> _hits = new(InitialHitSlots);
    private int _hitCount;
    private bool _reporting;
    private float _fallSpeed;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }
    public float Height { get => _height; set { _height = value; ShapeChanged(); } }

    /// <summary>Gap kept between the capsule and what it touches; contacts within it count as touching.</summary>
    public float SkinWidth { get; set; } = 0.08f;

    /// <summary>Solids whose top is at most this far above the feet (a floor collider, a kerb) are walked over, not around.</summary>
    public float StepOffset { get; set; } = 0.3f;

    /// <summary>Kept for templates: the arena floor is flat, so there are no slopes to limit.</summary>
    public float SlopeLimit { get; set; } = 45f;

    /// <summary>True when the last move pressed the mover onto the floor.</summary>
    public bool IsGrounded { get; private set; }

    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>World units per second of the last move.</summary>
    public Vector3 Velocity { get; private set; }

    // A pooled mover comes back as a new one: nothing of its last life's motion may steer the next.
    protected override void OnEnable()
    {
        Velocity = Vector3.Zero;
        _fallSpeed = 0f;
        IsGrounded = false;
        CollisionFlags = CollisionFlags.None;
        base.OnEnable();
    }

    internal override void ComputeShape(in Matrix4x4 m) => VerticalCapsule(ref Shape, m, _center, _radius, _height);

    /// <summary>
    /// Moves by motion (world units): slides along solids in x and z, stops on the floor in y, then reports the
    /// contacts. A mover that is disabled or inactive does not move.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!Registered) return CollisionFlags.None;
        var physics = Owner!;
        physics.SyncTransforms();
        var flags = physics.MoveController(this, motion, SkinWidth, StepOffset, ref _hitCount, !_reporting);
        CollisionFlags = flags;
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        float dt = GameObject.World.Time.DeltaTime;
        if (dt > 0f) Velocity = physics.LastMoveDelta / dt;
        if (!_reporting && _hitCount > 0) Report();
        return flags;
    }

    /// <summary>Moves at a ground speed (units per second, y ignored) for this frame, falling under gravity; true when grounded.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        var world = GameObject.World;
        float dt = world.Time.DeltaTime;
        _fallSpeed = IsGrounded ? 0f : _fallSpeed + world.Physics.Gravity.Y * dt;
        float fall = MathF.Min(_fallSpeed, -0.01f);
        Move(new Vector3(speed.X * dt, fall * dt, speed.Z * dt));
        return IsGrounded;
    }

    // Contacts are told after the move is complete, so a handler may move, disable or destroy freely.
    private void Report()
    {
        _reporting = true;
        try
        {
            var world = GameObject.World;
            var comps = GameObject.ComponentList;
            int count = _hitCount;
            for (int h = 0; h < count; h++)
            {
                var hit = _hits[h];
                for (int i = 0; i < comps.Count; i++)
                {
                    var c = comps[i];
                    if (!c.Awoken || c.Destroyed) continue;
                    world.Guard(c, hit, static (c, hit) => c.OnControllerColliderHit(hit));
                }
            }
        }
        finally
        {
            _reporting = false;
        }
    }

    public CharacterController()
    {
        // A mover in a crowd touches a dozen things in one move; more slots are added when it meets more. Made
        // up front, so that a crowd forming in the middle of play makes no garbage.
        for (int i = 0; i < InitialHitSlots; i++) _hits.Add(new ControllerColliderHit { Controller = this });
    }

    internal ControllerColliderHit HitSlot(int index)
    {
        while (_hits.Count <= index) _hits.Add(new ControllerColliderHit { Controller = this });
        return _hits[index];
    }
}
