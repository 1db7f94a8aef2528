using Ringfire.Engine.Physics;

namespace Ringfire.Game.Combat;

/// <summary>Physics layers of play: which shots can touch what, and what a beam's ray sees. Units, shots and hazards carry their colliders on their root object, which takes the layer.</summary>
public static class CombatLayers
{
    public const int Default = PhysicsWorld.DefaultLayer; // arena walls and obstacles
    public const int Player = 8;
    public const int Enemy = 9;
    public const int PlayerShot = 10;
    public const int EnemyShot = 11;
    public const int Field = 12;

    public static int Shot(bool isPlayer) => isPlayer ? PlayerShot : EnemyShot;

    /// <summary>What a beam of this side stops at: walls and the other side's units.</summary>
    public static int BeamMask(bool isPlayer) => (1 << Default) | (1 << (isPlayer ? Enemy : Player));

    /// <summary>Units of both sides, for blasts, clouds and mines (the side is checked per unit).</summary>
    public const int UnitMask = (1 << Player) | (1 << Enemy);

    public static void Configure(PhysicsWorld physics)
    {
        physics.SetLayerName(Player, "Player");
        physics.SetLayerName(Enemy, "Enemy");
        physics.SetLayerName(PlayerShot, "PlayerShot");
        physics.SetLayerName(EnemyShot, "EnemyShot");
        physics.SetLayerName(Field, "Field");
        // Shots pass their own side and each other; hazards only meet the machine, enemies and walls.
        physics.IgnoreLayerCollision(PlayerShot, Player);
        physics.IgnoreLayerCollision(EnemyShot, Enemy);
        physics.IgnoreLayerCollision(PlayerShot, PlayerShot);
        physics.IgnoreLayerCollision(EnemyShot, EnemyShot);
        physics.IgnoreLayerCollision(PlayerShot, EnemyShot);
        physics.IgnoreLayerCollision(PlayerShot, Field);
        physics.IgnoreLayerCollision(EnemyShot, Field);
        physics.IgnoreLayerCollision(Field, Field);
    }
}
