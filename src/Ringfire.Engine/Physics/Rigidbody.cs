using System.Numerics;

namespace Ringfire.Engine.Physics;

/// <summary>
/// A body for projectiles and moving hazards. A non-kinematic body moves by its velocity on every fixed step
/// (with gravity when <see cref="UseGravity"/> is on); a kinematic one is moved by its transform. Either way
/// the colliders on it and below it raise trigger contacts. Bodies do not push or bounce off solids.
/// </summary>
public sealed class Rigidbody : Component
{
    internal int BodyIndex = -1;
    internal Vector3 StepDelta; // how far the fixed step moved it, for the swept contact test

    /// <summary>World units per second.</summary>
    public Vector3 Velocity { get; set; }

    public bool UseGravity { get; set; } = true;

    /// <summary>A kinematic body ignores its velocity and goes where its transform is put.</summary>
    public bool IsKinematic { get; set; }

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    /// <summary>Moves the body to a point at once; the next contact pass sees it there.</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;

    protected override void OnEnable()
    {
        StepDelta = Vector3.Zero; // a pooled body starts without its last life's sweep
        GameObject.World.Physics.AddBody(this);
    }

    protected override void OnDisable() => GameObject.World.Physics.RemoveBody(this);
}
