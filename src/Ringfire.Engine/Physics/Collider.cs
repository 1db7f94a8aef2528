namespace Ringfire.Engine.Physics;

/// <summary>Base of every collider shape.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}

/// <summary>What a character mover touched while moving.</summary>
public sealed class ControllerColliderHit
{
    public Collider Collider { get; init; } = null!;
    public System.Numerics.Vector3 Point { get; init; }
    public System.Numerics.Vector3 Normal { get; init; }
    public System.Numerics.Vector3 MoveDirection { get; init; }
    public GameObject GameObject => Collider.GameObject;
}
