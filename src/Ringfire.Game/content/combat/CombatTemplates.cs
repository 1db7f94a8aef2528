using System.Numerics;
using Ringfire.Engine.Physics;
using Ringfire.Engine.Rendering;
using Ringfire.Engine.Resources;

namespace Ringfire.Game.Content.Combat;

/// <summary>
/// Every template the fight loads by path: machines, drones, enemies and bosses, shots and beam lines, the
/// spawn marker, the hazards, the pick-ups, and the arena. Models are primitives with flat colours.
/// </summary>
public static class CombatTemplates
{
    /// <summary>The arena: floor, lit walls tagged "map" and the two corner markers.</summary>
    public const string ARENA = "Map/Arena";

    public static void Register(Catalog catalog)
    {
        FighterTemplates.Register(catalog);
        DroneTemplates.Register(catalog);
        EnemyTemplates.Register(catalog);
        ProjectileTemplates.Register(catalog);
        MapTemplates.Register(catalog);
        ItemTemplates.Register(catalog);
    }
}

/// <summary>The combat palette and the pieces every unit has (mover, hit flash, weapons); the models are built with <see cref="Kit"/>.</summary>
internal static class Look
{
    // Player side: cyan and teal with white highlights.
    public static readonly Color Cyan = new(0.1f, 0.82f, 0.95f);
    public static readonly Color Teal = new(0.04f, 0.55f, 0.58f);
    public static readonly Color DeepTeal = new(0.03f, 0.3f, 0.36f);
    public static readonly Color Highlight = new(0.9f, 0.97f, 1f);
    public static readonly Color Steel = new(0.42f, 0.46f, 0.52f);
    public static readonly Color DarkSteel = new(0.2f, 0.22f, 0.26f);

    // Enemy side: red, orange, magenta.
    public static readonly Color Red = new(0.9f, 0.12f, 0.1f);
    public static readonly Color DarkRed = new(0.5f, 0.06f, 0.06f);
    public static readonly Color Orange = new(1f, 0.48f, 0.08f);
    public static readonly Color Magenta = new(0.88f, 0.15f, 0.78f);
    public static readonly Color DarkMagenta = new(0.42f, 0.06f, 0.4f);
    public static readonly Color EnemyGrey = new(0.28f, 0.22f, 0.24f);

    /// <summary>A vertical mover whose capsule stands on the ground under the object's origin.</summary>
    public static CharacterController Mover(GameObject go, float radius, float height)
    {
        var cc = go.AddComponent<CharacterController>();
        cc.Radius = radius;
        cc.Height = MathF.Max(height, radius * 2f);
        cc.Center = new Vector3(0f, cc.Height * 0.5f, 0f);
        return cc;
    }

    /// <summary>The hit flash over every mesh of the unit.</summary>
    public static MaterialChangeEffect HitFlash(GameObject go)
    {
        var flash = go.AddComponent<MaterialChangeEffect>();
        flash._targetMaterial = Materials.HitFlash;
        return flash;
    }

    /// <summary>A weapon of the record id, firing along the forward of a shot point placed under parent.</summary>
    public static Weapon Weapon(Engine.Core.Transform parent, string weaponId, Vector3 shotPoint, Quaternion? direction = null, Vector3? holderPosition = null)
    {
        var holder = Kit.Node(parent, "Weapon_" + weaponId, holderPosition ?? Vector3.Zero);
        if (holderPosition is { } h) shotPoint -= h;
        var point = Kit.Node(holder.Transform, "ShotPoint", shotPoint, direction);
        var w = holder.AddComponent<Weapon>();
        w._weaponID = weaponId;
        w._shotPoint = point.Transform;
        return w;
    }
}
