namespace Ringfire.Engine.Physics;

/// <summary>The physics of one world: colliders, layers, movers, projectile bodies and queries.</summary>
public sealed class PhysicsWorld
{
    private readonly World _world;

    internal PhysicsWorld(World world) => _world = world;

    /// <summary>One fixed step: moves projectile bodies and raises trigger contacts.</summary>
    internal void Step(float fixedDeltaTime) { }
}
