using System.Numerics;
using Ringfire.Engine.Rendering;
using Ringfire.Engine.Resources;

namespace Ringfire.Game.Content.Combat;

/// <summary>
/// One enemy template: its movement kind, its size (units across), whether it is a boss, the weapon record
/// ids its model carries (in the order the model places them) and the builder of its model.
/// </summary>
public sealed record EnemyKind(string Id, ENEMY_AI Ai, float Size, bool IsBoss, string[] Weapons, Action<EnemyModel> Model)
{
    public void Deconstruct(out string id, out ENEMY_AI ai, out float size)
    {
        id = Id;
        ai = Ai;
        size = Size;
    }
}

/// <summary>
/// The enemies, minions and bosses, "Enemy/" + enemy id: red, orange and magenta, one silhouette per kind,
/// a glowing eye on the front, a hit-point bar that faces the camera, and the weapons of their records.
/// Bosses are two to three times larger and have a part that turns.
/// </summary>
public static class EnemyTemplates
{
    private static readonly string[] None = [];

    /// <summary>Every enemy template, one record each: the play scene's bosses are read from here too.</summary>
    public static readonly EnemyKind[] Enemies =
    [
        new("Enemy1", ENEMY_AI.SIMPLE, 0.9f, false, None, Enemy1),
        new("Enemy2", ENEMY_AI.SIMPLE_FOLLOW, 0.8f, false, None, Enemy2),
        new("Enemy3", ENEMY_AI.TURRET, 1.1f, false, ["Enemy3"], Enemy3),
        new("Enemy4", ENEMY_AI.FAST_RANDOM, 0.8f, false, None, Enemy4),
        new("Enemy5", ENEMY_AI.SIMPLE_SHOT, 1f, false, ["Enemy5"], Enemy5),
        new("Enemy6", ENEMY_AI.FAST_FOLLOW, 0.9f, false, None, Enemy6),
        new("Enemy7", ENEMY_AI.SIMPLE_TARGET, 1.1f, false, ["Enemy7"], Enemy7),
        new("Enemy8", ENEMY_AI.TURRET, 1.2f, false, ["Enemy8"], Enemy8),
        new("Enemy9", ENEMY_AI.SIMPLE_FOLLOW, 1.5f, false, None, Enemy9),
        new("Enemy10", ENEMY_AI.SIMPLE_SHOT, 1.1f, false, ["Enemy10"], Enemy10),
        new("Enemy11", ENEMY_AI.SIMPLE_TARGET, 1.2f, false, ["Enemy11"], Enemy11),
        new("Enemy12", ENEMY_AI.FAST_RANDOM, 1f, false, ["Enemy12"], Enemy12),
        new("Enemy13", ENEMY_AI.TURRET, 1.4f, false, ["Enemy13"], Enemy13),
        new("Enemy14", ENEMY_AI.FAST_FOLLOW, 1f, false, None, Enemy14),
        new("Minion1", ENEMY_AI.FAST_FOLLOW, 0.5f, false, None, Minion1),
        new("Minion2", ENEMY_AI.SIMPLE_FOLLOW, 0.5f, false, None, Minion2),
        new("Boss1", ENEMY_AI.SIMPLE_FOLLOW, 2.5f, true, ["Boss1"], Boss1),
        new("Boss2", ENEMY_AI.SIMPLE_TARGET, 2.6f, true, ["Boss2"], Boss2),
        new("Boss3", ENEMY_AI.SIMPLE, 2.6f, true, ["Boss3"], Boss3),
        new("Boss4", ENEMY_AI.TURRET, 3f, true, ["Boss4_Gun", "Boss4"], Boss4),
        new("Boss5", ENEMY_AI.FAST_RANDOM, 2.4f, true, ["Boss5", "Boss5_Mine"], Boss5),
    ];

    /// <summary>The bosses in the order the stages number them (boss 1 is the first).</summary>
    public static readonly string[] Bosses = Array.ConvertAll(Array.FindAll(Enemies, e => e.IsBoss), e => e.Id);

    public const string FOLDER = "Enemy/";

    // Shots leave at a height the machine's capsule (0 to 1.6) is sure to meet.
    private const float ShotHeight = 0.7f;
    /// <summary>
    /// A negative turn about x lifts +z towards +y, the reverse of Look.AlongZ, which takes +y down
    /// to +z. Given as a weapon's direction, it makes the shot point's forward climb 20 degrees;
    /// the mortars of Enemy8 and Boss2 use it.
    /// </summary>
    private static readonly Quaternion MortarLift = Mathf.Euler(-20f, 0f, 0f);

    private static readonly Material Red = Materials.Solid(Look.Red);
    private static readonly Material DarkRed = Materials.Solid(Look.DarkRed, 0.08f);
    private static readonly Material Orange = Materials.Solid(Look.Orange);
    private static readonly Material Magenta = Materials.Solid(Look.Magenta);
    private static readonly Material DarkMagenta = Materials.Solid(Look.DarkMagenta, 0.08f);
    private static readonly Material Grey = Materials.Solid(Look.EnemyGrey, 0.05f);
    private static readonly Material Hot = Materials.Glow(new Color(1f, 0.35f, 0.1f));

    /// <summary>Registers every record's template; the catalog refuses a repeated id.</summary>
    public static void Register(Catalog catalog)
    {
        foreach (var kind in Enemies)
        {
            var k = kind;
            catalog.RegisterTemplate(FOLDER + k.Id, () => Build(k));
        }
    }

    /// <summary>The record of an enemy id; an id no record has is an error, never a stand-in model.</summary>
    public static EnemyKind Kind(string id) =>
        Array.Find(Enemies, e => e.Id == id) ?? throw new ArgumentException($"no enemy template has the id \"{id}\"", nameof(id));

    public static GameObject Build(string id) => Build(Kind(id));

    public static GameObject Build(EnemyKind kind)
    {
        float size = kind.Size;
        var root = Kit.Root("Enemy_" + kind.Id);
        var enemy = root.AddComponent<Enemy>();
        enemy._ai = kind.Ai;
        var body = Kit.Node(root.Transform, "Body", Vector3.Zero);
        body.Transform.LocalScale = new Vector3(size);
        var model = new EnemyModel(kind, root.Transform, body.Transform, ShotHeight / size);
        kind.Model(model);
        model.CheckWeapons();
        if (model.Rotor != null) enemy._roter = model.Rotor.GameObject;
        bool boss = kind.IsBoss;
        enemy._hpBar = HpBar(root.Transform, model.Top + (boss ? 2f : 0.5f), boss ? 3.2f : MathF.Max(1f, size * 1.1f));
        Look.Mover(root, MathF.Max(0.3f, size * 0.5f), MathF.Max(1.6f, MathF.Min(model.Top, 2.2f)));
        Look.HitFlash(root);
        return root;
    }

    /// <summary>A bar over the unit turned to the camera; the returned transform is scaled by the hit-point fraction from its left end.</summary>
    private static Engine.Core.Transform HpBar(Engine.Core.Transform parent, float height, float width)
    {
        var bar = Kit.Node(parent, "HpBar", new Vector3(0f, height, 0f));
        bar.AddComponent<CameraFacingBillboard>();
        var back = Kit.Node(bar.Transform, "Back", Vector3.Zero).AddComponent<SpriteRenderer>();
        back.Sprite = Sprites.White;
        back.Size = new Vector2(width + 0.1f, 0.24f);
        back.Color = new Color(0.05f, 0.04f, 0.05f, 0.85f);
        var fill = Kit.Node(bar.Transform, "Fill", new Vector3(-width * 0.5f, 0f, -0.02f));
        var sprite = Kit.Node(fill.Transform, "FillSprite", new Vector3(width * 0.5f, 0f, 0f)).AddComponent<SpriteRenderer>();
        sprite.Sprite = Sprites.White;
        sprite.Size = new Vector2(width, 0.14f);
        sprite.Color = new Color(1f, 0.28f, 0.12f);
        return fill.Transform;
    }

    private static void Eye(Engine.Core.Transform t, Vector3 at, float scale = 0.2f, Color? color = null) =>
        Kit.Part(t, "Eye", Mesh.Sphere, Materials.Glow(color ?? new Color(1f, 0.85f, 0.2f)), at, new Vector3(scale));

    // Models are built about one unit across in the body's space (scaled by size); rotors likewise.

    // Red cube that bounces around.
    private static void Enemy1(EnemyModel m)
    {
        Kit.Part(m.Body, "Cube", Mesh.Box, Red, new Vector3(0f, 0.5f, 0f), new Vector3(0.9f));
        Kit.Part(m.Body, "Lid", Mesh.Box, DarkRed, new Vector3(0f, 0.98f, 0f), new Vector3(0.6f, 0.08f, 0.6f));
        Eye(m.Body, new Vector3(0f, 0.55f, 0.45f), 0.25f);
    }

    // Orange ball with three short spikes, a slow chaser.
    private static void Enemy2(EnemyModel m)
    {
        Kit.Part(m.Body, "Ball", Mesh.Sphere, Orange, new Vector3(0f, 0.5f, 0f), new Vector3(0.85f));
        for (int i = 0; i < 3; i++)
        {
            var dir = Mathf.DirectionOfYaw(60f + 120f * i);
            Kit.Part(m.Body, "Spike" + i, Mesh.Cone, DarkRed, new Vector3(0f, 0.5f, 0f) + dir * 0.52f, new Vector3(0.34f, 0.5f, 0.34f), Mathf.LookRotation(dir) * Kit.AlongZ);
        }
        Eye(m.Body, new Vector3(0f, 0.55f, 0.4f), 0.22f);
    }

    // Red squat drum with a turning single barrel.
    private static void Enemy3(EnemyModel m)
    {
        Kit.Part(m.Body, "Drum", Mesh.Cylinder, Red, new Vector3(0f, 0.25f, 0f), new Vector3(1f, 0.5f, 1f));
        Kit.Part(m.Body, "Band", Mesh.Torus, DarkRed, new Vector3(0f, 0.3f, 0f), new Vector3(1.15f, 0.8f, 1.15f));
        var r = m.AddRotor(0.5f * m.Size);
        Kit.Part(r, "Cap", Mesh.Sphere, DarkRed, new Vector3(0f, 0.05f, 0f), new Vector3(0.6f, 0.4f, 0.6f));
        Kit.Part(r, "Barrel", Mesh.Cylinder, Grey, new Vector3(0f, m.ShotLocal - 0.5f, 0.45f), new Vector3(0.16f, 0.6f, 0.16f), Kit.AlongZ);
        Eye(r, new Vector3(0f, 0.2f, 0.22f), 0.16f);
        m.Weapon(r, new Vector3(0f, m.ShotLocal - 0.5f, 0.8f));
        m.Top = 0.75f * m.Size;
    }

    // Orange flat wedge that darts and stops.
    private static void Enemy4(EnemyModel m)
    {
        Kit.Part(m.Body, "Wedge", Meshes.Prism(3), Orange, new Vector3(0f, 0.2f, 0.05f), new Vector3(1f, 0.35f, 1.2f));
        Kit.Part(m.Body, "Fin", Mesh.Box, DarkRed, new Vector3(0f, 0.45f, -0.2f), new Vector3(0.06f, 0.25f, 0.4f));
        Eye(m.Body, new Vector3(0f, 0.3f, 0.45f), 0.18f);
        m.Top = 0.6f * m.Size;
    }

    // Magenta box with a forward gun.
    private static void Enemy5(EnemyModel m)
    {
        Kit.Part(m.Body, "Box", Mesh.Box, Magenta, new Vector3(0f, 0.4f, 0f), new Vector3(0.9f, 0.7f, 0.9f));
        Kit.Part(m.Body, "Gun", Mesh.Cylinder, Grey, new Vector3(0f, m.ShotLocal, 0.6f), new Vector3(0.2f, 0.5f, 0.2f), Kit.AlongZ);
        Eye(m.Body, new Vector3(0.25f, 0.6f, 0.45f), 0.16f);
        Eye(m.Body, new Vector3(-0.25f, 0.6f, 0.45f), 0.16f);
        m.Weapon(m.Body, new Vector3(0f, m.ShotLocal, 0.9f));
        m.Top = 0.8f * m.Size;
    }

    // Red arrowhead, a fast rammer.
    private static void Enemy6(EnemyModel m)
    {
        Kit.Part(m.Body, "Head", Mesh.Cone, Red, new Vector3(0f, 0.4f, 0.1f), new Vector3(0.75f, 1.1f, 0.6f), Kit.AlongZ);
        Kit.Part(m.Body, "Tail", Mesh.Cylinder, DarkRed, new Vector3(0f, 0.4f, -0.5f), new Vector3(0.45f, 0.15f, 0.4f), Kit.AlongZ);
        Eye(m.Body, new Vector3(0f, 0.62f, 0.05f), 0.18f);
        m.Top = 0.8f * m.Size;
    }

    // Orange hexagonal prism with a tracking turret.
    private static void Enemy7(EnemyModel m)
    {
        Kit.Part(m.Body, "Hull", Meshes.Prism(6), Orange, new Vector3(0f, 0.25f, 0f), new Vector3(1.1f, 0.5f, 1.1f));
        var r = m.AddRotor(0.5f * m.Size);
        Kit.Part(r, "Base", Mesh.Cylinder, DarkRed, new Vector3(0f, 0.08f, 0f), new Vector3(0.55f, 0.18f, 0.55f));
        Kit.Part(r, "Barrel", Mesh.Box, Grey, new Vector3(0f, 0.12f, 0.35f), new Vector3(0.14f, 0.14f, 0.55f));
        Eye(r, new Vector3(0f, 0.2f, 0.12f), 0.15f);
        m.Weapon(r, new Vector3(0f, 0.12f, 0.7f));
        m.Top = 0.75f * m.Size;
    }

    // Dark red wide drum with a thick upturned mortar.
    private static void Enemy8(EnemyModel m)
    {
        Kit.Part(m.Body, "Drum", Mesh.Cylinder, DarkRed, new Vector3(0f, 0.2f, 0f), new Vector3(1.15f, 0.4f, 1.15f));
        Kit.Part(m.Body, "Rim", Mesh.Torus, Red, new Vector3(0f, 0.4f, 0f), new Vector3(1.2f, 0.6f, 1.2f));
        var r = m.AddRotor(0.4f * m.Size);
        Kit.Part(r, "Mount", Mesh.Sphere, Red, new Vector3(0f, 0.1f, 0f), new Vector3(0.5f, 0.4f, 0.5f));
        Kit.Part(r, "Mortar", Mesh.Cylinder, Grey, new Vector3(0f, 0.3f, 0.25f), new Vector3(0.34f, 0.55f, 0.34f), Mathf.Euler(50f, 0f, 0f));
        Kit.Part(r, "Mouth", Mesh.Sphere, Hot, new Vector3(0f, 0.47f, 0.45f), new Vector3(0.22f));
        m.Weapon(r, new Vector3(0f, m.ShotLocal - 0.4f + 0.25f, 0.5f), MortarLift);
        m.Top = 0.9f * m.Size;
    }

    // Magenta heavy block with a ring bumper, a slow tank.
    private static void Enemy9(EnemyModel m)
    {
        Kit.Part(m.Body, "Block", Mesh.Box, Magenta, new Vector3(0f, 0.35f, 0f), new Vector3(0.85f, 0.6f, 0.85f));
        Kit.Part(m.Body, "Bumper", Mesh.Torus, DarkMagenta, new Vector3(0f, 0.25f, 0f), new Vector3(1.3f, 1.2f, 1.3f));
        Kit.Part(m.Body, "Plate", Mesh.Box, DarkMagenta, new Vector3(0f, 0.68f, 0f), new Vector3(0.55f, 0.08f, 0.55f));
        Eye(m.Body, new Vector3(0f, 0.45f, 0.43f), 0.16f);
        m.Top = 0.75f * m.Size;
    }

    // Magenta ball with four gas vents.
    private static void Enemy10(EnemyModel m)
    {
        Kit.Part(m.Body, "Ball", Mesh.Sphere, Magenta, new Vector3(0f, 0.5f, 0f), new Vector3(0.85f));
        for (int i = 0; i < 4; i++)
        {
            var dir = Mathf.DirectionOfYaw(45f + 90f * i);
            Kit.Part(m.Body, "Vent" + i, Mesh.Cylinder, DarkMagenta, new Vector3(0f, 0.5f, 0f) + dir * 0.42f, new Vector3(0.22f, 0.22f, 0.22f), Mathf.LookRotation(dir) * Kit.AlongZ);
            Kit.Part(m.Body, "Gas" + i, Mesh.Sphere, Materials.Glow(new Color(0.9f, 0.4f, 0.9f)), new Vector3(0f, 0.5f, 0f) + dir * 0.55f, new Vector3(0.12f));
        }
        Eye(m.Body, new Vector3(0f, 0.55f, 0.42f), 0.2f);
        m.Weapon(m.Body, new Vector3(0f, m.ShotLocal, 0.7f));
    }

    // Red tall capsule with a long lance on a turret.
    private static void Enemy11(EnemyModel m)
    {
        Kit.Part(m.Body, "Capsule", Mesh.Capsule, Red, new Vector3(0f, 0.75f, 0f), new Vector3(0.6f, 0.75f, 0.6f));
        Eye(m.Body, new Vector3(0f, 1.2f, 0.27f), 0.16f);
        var r = m.AddRotor(m.ShotLocal * m.Size);
        Kit.Part(r, "Collar", Mesh.Torus, DarkRed, Vector3.Zero, new Vector3(0.85f, 1f, 0.85f));
        Kit.Part(r, "Lance", Mesh.Cylinder, Grey, new Vector3(0.3f, 0f, 0.55f), new Vector3(0.08f, 1.1f, 0.08f), Kit.AlongZ);
        Kit.Part(r, "LanceTip", Mesh.Cone, Hot, new Vector3(0.3f, 0f, 1.15f), new Vector3(0.14f, 0.2f, 0.14f), Kit.AlongZ);
        m.Weapon(r, new Vector3(0.3f, 0f, 1.25f));
        m.Top = 1.5f * m.Size;
    }

    // Orange disc with a blinking red core, drops mines.
    private static void Enemy12(EnemyModel m)
    {
        Kit.Part(m.Body, "Disc", Mesh.Cylinder, Orange, new Vector3(0f, 0.18f, 0f), new Vector3(1f, 0.25f, 1f));
        Kit.Part(m.Body, "Rim", Mesh.Torus, DarkRed, new Vector3(0f, 0.2f, 0f), new Vector3(1.05f, 0.5f, 1.05f));
        var core = Kit.Part(m.Body, "Core", Mesh.Sphere, Materials.Glow(new Color(1f, 0.1f, 0.05f)), new Vector3(0f, 0.35f, 0f), new Vector3(0.35f));
        Kit.Breathing(core, new Vector3(0.35f), 0.35f, 2f);
        Eye(m.Body, new Vector3(0f, 0.25f, 0.5f), 0.14f);
        m.Weapon(m.Body, new Vector3(0f, 0.25f, -0.6f), Mathf.Euler(0f, 180f, 0f));
        m.Top = 0.5f * m.Size;
    }

    // Red tower of stacked drums with a twin-barrel turret.
    private static void Enemy13(EnemyModel m)
    {
        Kit.Part(m.Body, "Base", Mesh.Cylinder, DarkRed, new Vector3(0f, 0.15f, 0f), new Vector3(1f, 0.3f, 1f));
        Kit.Part(m.Body, "Mid", Mesh.Cylinder, Red, new Vector3(0f, 0.45f, 0f), new Vector3(0.75f, 0.3f, 0.75f));
        Kit.Part(m.Body, "Top", Mesh.Cylinder, DarkRed, new Vector3(0f, 0.72f, 0f), new Vector3(0.55f, 0.25f, 0.55f));
        var r = m.AddRotor(0.85f * m.Size);
        Kit.Part(r, "Head", Mesh.Box, Red, Vector3.Zero, new Vector3(0.5f, 0.25f, 0.5f));
        float down = m.ShotLocal - 0.85f;
        Kit.Part(r, "BarrelL", Mesh.Cylinder, Grey, new Vector3(-0.12f, 0f, 0.45f), new Vector3(0.1f, 0.5f, 0.1f), Kit.AlongZ);
        Kit.Part(r, "BarrelR", Mesh.Cylinder, Grey, new Vector3(0.12f, 0f, 0.45f), new Vector3(0.1f, 0.5f, 0.1f), Kit.AlongZ);
        Eye(r, new Vector3(0f, 0.1f, 0.26f), 0.14f);
        // The shots drop from the barrels to the machine's height as they leave.
        m.Weapon(r, new Vector3(0f, down, 0.75f));
        m.Top = 1f * m.Size;
    }

    // Magenta spindle with fins, a very fast rammer.
    private static void Enemy14(EnemyModel m)
    {
        Kit.Part(m.Body, "Front", Mesh.Cone, Magenta, new Vector3(0f, 0.4f, 0.3f), new Vector3(0.55f, 0.6f, 0.55f), Kit.AlongZ);
        Kit.Part(m.Body, "Back", Mesh.Cone, DarkMagenta, new Vector3(0f, 0.4f, -0.3f), new Vector3(0.55f, 0.6f, 0.55f), Kit.AlongNegZ);
        Kit.Part(m.Body, "FinL", Mesh.Box, Magenta, new Vector3(-0.35f, 0.4f, -0.3f), new Vector3(0.4f, 0.05f, 0.3f));
        Kit.Part(m.Body, "FinR", Mesh.Box, Magenta, new Vector3(0.35f, 0.4f, -0.3f), new Vector3(0.4f, 0.05f, 0.3f));
        Kit.Part(m.Body, "FinT", Mesh.Box, Magenta, new Vector3(0f, 0.65f, -0.3f), new Vector3(0.05f, 0.35f, 0.3f));
        Eye(m.Body, new Vector3(0f, 0.47f, 0.35f), 0.14f);
        m.Top = 0.85f * m.Size;
    }

    // Small orange ball with a red eye, launched by the carrier.
    private static void Minion1(EnemyModel m)
    {
        Kit.Part(m.Body, "Ball", Mesh.Sphere, Orange, new Vector3(0f, 0.5f, 0f), new Vector3(1f));
        Eye(m.Body, new Vector3(0f, 0.55f, 0.45f), 0.35f, new Color(1f, 0.1f, 0.05f));
    }

    // Small magenta cube that spins on its axis.
    private static void Minion2(EnemyModel m)
    {
        var r = m.AddRotor(0.5f * m.Size);
        Kit.Part(r, "Cube", Mesh.Box, Magenta, Vector3.Zero, new Vector3(0.85f));
        Kit.Part(r, "Core", Mesh.Box, Materials.Glow(new Color(1f, 0.5f, 0.95f)), Vector3.Zero, new Vector3(0.95f, 0.25f, 0.25f));
        Eye(m.Body, new Vector3(0f, 0.5f, 0.48f), 0.22f);
    }

    // Big red block with a torus spinning round it; chases and fires ahead.
    private static void Boss1(EnemyModel m)
    {
        Kit.Part(m.Body, "Body", Mesh.Box, Red, new Vector3(0f, 0.4f, 0f), new Vector3(0.65f, 0.6f, 0.75f));
        Kit.Part(m.Body, "Crown", Mesh.Box, DarkRed, new Vector3(0f, 0.76f, -0.05f), new Vector3(0.4f, 0.14f, 0.45f));
        Kit.Part(m.Body, "Gun", Mesh.Cylinder, Grey, new Vector3(0f, m.ShotLocal, 0.45f), new Vector3(0.14f, 0.3f, 0.14f), Kit.AlongZ);
        Eye(m.Body, new Vector3(-0.15f, 0.55f, 0.38f), 0.1f);
        Eye(m.Body, new Vector3(0.15f, 0.55f, 0.38f), 0.1f);
        var r = m.AddRotor(0.4f * m.Size);
        Kit.Part(r, "Ring", Meshes.Ring(0.16f), Orange, Vector3.Zero, new Vector3(1.25f));
        for (int i = 0; i < 6; i++)
        {
            var dir = Mathf.DirectionOfYaw(60f * i);
            Kit.Part(r, "Spoke" + i, Mesh.Box, DarkRed, dir * 0.45f, new Vector3(0.05f, 0.05f, 0.2f), Mathf.LookRotation(dir));
            Kit.Part(r, "Stud" + i, Mesh.Sphere, Hot, dir * 0.56f, new Vector3(0.11f));
        }
        m.Weapon(m.Body, new Vector3(0f, m.ShotLocal, 0.62f));
        m.Top = 0.85f * m.Size;
    }

    // Big orange hexagonal hull with a mortar turret; wanders and shells the machine.
    private static void Boss2(EnemyModel m)
    {
        Kit.Part(m.Body, "Hull", Meshes.Prism(6), Orange, new Vector3(0f, 0.18f, 0f), new Vector3(1f, 0.36f, 1f));
        Kit.Part(m.Body, "Deck", Meshes.Prism(6), DarkRed, new Vector3(0f, 0.38f, 0f), new Vector3(0.75f, 0.06f, 0.75f));
        Eye(m.Body, new Vector3(0f, 0.22f, 0.44f), 0.1f);
        var r = m.AddRotor(0.4f * m.Size);
        Kit.Part(r, "Mount", Mesh.Cylinder, Red, new Vector3(0f, 0.05f, 0f), new Vector3(0.45f, 0.12f, 0.45f));
        Kit.Part(r, "Mortar", Mesh.Cylinder, Grey, new Vector3(0f, 0.15f, 0.18f), new Vector3(0.2f, 0.38f, 0.2f), Mathf.Euler(55f, 0f, 0f));
        Kit.Part(r, "MortarL", Mesh.Cylinder, Grey, new Vector3(-0.18f, 0.12f, 0.12f), new Vector3(0.1f, 0.25f, 0.1f), Mathf.Euler(55f, 0f, 0f));
        Kit.Part(r, "MortarR", Mesh.Cylinder, Grey, new Vector3(0.18f, 0.12f, 0.12f), new Vector3(0.1f, 0.25f, 0.1f), Mathf.Euler(55f, 0f, 0f));
        Kit.Part(r, "Mouth", Mesh.Sphere, Hot, new Vector3(0f, 0.26f, 0.32f), new Vector3(0.13f));
        m.Weapon(r, new Vector3(0f, m.ShotLocal - 0.4f, 0.55f), MortarLift);
        m.Top = 0.75f * m.Size;
    }

    // Big magenta drum with a long nose emitter and a spinning fin ring; the beam sweeps ahead.
    private static void Boss3(EnemyModel m)
    {
        Kit.Part(m.Body, "Drum", Mesh.Cylinder, Magenta, new Vector3(0f, 0.3f, 0f), new Vector3(0.85f, 0.6f, 0.85f));
        Kit.Part(m.Body, "Nose", Mesh.Cylinder, DarkMagenta, new Vector3(0f, m.ShotLocal, 0.6f), new Vector3(0.2f, 0.5f, 0.2f), Kit.AlongZ);
        Kit.Part(m.Body, "Lens", Mesh.Sphere, Materials.Glow(new Color(1f, 0.4f, 0.9f)), new Vector3(0f, m.ShotLocal, 0.86f), new Vector3(0.16f));
        Eye(m.Body, new Vector3(0f, 0.45f, 0.41f), 0.12f);
        var r = m.AddRotor(0.68f * m.Size);
        Kit.Part(r, "Hub", Mesh.Cylinder, DarkMagenta, Vector3.Zero, new Vector3(0.45f, 0.12f, 0.45f));
        for (int i = 0; i < 3; i++)
        {
            var dir = Mathf.DirectionOfYaw(120f * i);
            Kit.Part(r, "Fin" + i, Mesh.Box, Magenta, dir * 0.4f, new Vector3(0.12f, 0.06f, 0.5f), Mathf.LookRotation(dir));
            Kit.Part(r, "FinTip" + i, Mesh.Sphere, Hot, dir * 0.65f, new Vector3(0.08f));
        }
        m.Weapon(m.Body, new Vector3(0f, m.ShotLocal, 0.95f));
        m.Top = 0.75f * m.Size;
    }

    // Big red carrier dome with launch bays and a tracking gun; never moves.
    private static void Boss4(EnemyModel m)
    {
        Kit.Part(m.Body, "Skirt", Mesh.Cylinder, DarkRed, new Vector3(0f, 0.1f, 0f), new Vector3(1f, 0.2f, 1f));
        Kit.Part(m.Body, "Dome", Mesh.Sphere, Red, new Vector3(0f, 0.2f, 0f), new Vector3(0.85f, 0.7f, 0.85f));
        for (int i = 0; i < 4; i++)
        {
            var dir = Mathf.DirectionOfYaw(45f + 90f * i);
            Kit.Part(m.Body, "Bay" + i, Mesh.Box, Grey, new Vector3(0f, 0.12f, 0f) + dir * 0.45f, new Vector3(0.2f, 0.14f, 0.14f), Mathf.LookRotation(dir));
            Kit.Part(m.Body, "BayLight" + i, Mesh.Box, Materials.Glow(Look.Orange), new Vector3(0f, 0.12f, 0f) + dir * 0.52f, new Vector3(0.14f, 0.06f, 0.02f), Mathf.LookRotation(dir));
        }
        // Launch hatches and a hot core on the crown, so the dome reads from above.
        Kit.Part(m.Body, "Core", Mesh.Sphere, Hot, new Vector3(0f, 0.55f, 0f), new Vector3(0.2f));
        for (int i = 0; i < 4; i++)
        {
            var dir = Mathf.DirectionOfYaw(45f + 90f * i);
            Kit.Part(m.Body, "Hatch" + i, Mesh.Box, Grey, new Vector3(0f, 0.5f, 0f) + dir * 0.22f, new Vector3(0.14f, 0.06f, 0.14f), Mathf.LookRotation(dir) * Mathf.Euler(-25f, 0f, 0f));
        }
        var r = m.AddRotor(m.ShotLocal * m.Size);
        Kit.Part(r, "Collar", Mesh.Torus, Orange, Vector3.Zero, new Vector3(1.05f, 0.6f, 1.05f));
        Kit.Part(r, "Gun", Mesh.Box, Grey, new Vector3(0f, 0f, 0.55f), new Vector3(0.12f, 0.12f, 0.3f));
        Kit.Part(r, "Eye", Mesh.Sphere, Materials.Glow(new Color(1f, 0.85f, 0.2f)), new Vector3(0f, 0.18f, 0.38f), new Vector3(0.12f));
        m.Weapon(r, new Vector3(0f, 0f, 0.75f));
        // Minions are let out in front of the dome, clear of its body.
        m.Weapon(r, new Vector3(0f, 0f, 0.9f), null, new Vector3(0f, -m.ShotLocal, 0.9f));
        m.Top = 0.6f * m.Size;
    }

    // Boss5: big magenta spiked star that dashes; it sprays lances as it turns and lays mines.
    private static void Boss5(EnemyModel m)
    {
        Kit.Part(m.Body, "Core", Mesh.Sphere, DarkMagenta, new Vector3(0f, 0.35f, 0f), new Vector3(0.5f));
        Eye(m.Body, new Vector3(0f, 0.4f, 0.24f), 0.1f);
        var r = m.AddRotor(m.ShotLocal * m.Size);
        Kit.Part(r, "ArmA", Mesh.Box, Magenta, Vector3.Zero, new Vector3(0.9f, 0.16f, 0.2f));
        Kit.Part(r, "ArmB", Mesh.Box, Magenta, Vector3.Zero, new Vector3(0.2f, 0.16f, 0.9f));
        for (int i = 0; i < 4; i++)
        {
            var dir = Mathf.DirectionOfYaw(90f * i);
            Kit.Part(r, "Spike" + i, Mesh.Cone, Red, dir * 0.55f, new Vector3(0.16f, 0.25f, 0.16f), Mathf.LookRotation(dir) * Kit.AlongZ);
        }
        m.Weapon(r, new Vector3(0f, 0f, 0.75f));
        m.Weapon(m.Body, new Vector3(0f, 0.2f / m.Size, -0.45f), Mathf.Euler(0f, 180f, 0f));
        m.Top = 0.6f * m.Size;
    }
}

/// <summary>What an enemy's model builder works on: the root, the body scaled by the size, the turning part,
/// the height of the top, and the record's weapons to place.</summary>
public sealed class EnemyModel
{
    private readonly EnemyKind _kind;
    private int _weapons;

    internal EnemyModel(EnemyKind kind, Engine.Core.Transform root, Engine.Core.Transform body, float shotLocal)
    {
        _kind = kind;
        Root = root;
        Body = body;
        ShotLocal = shotLocal;
        Top = kind.Size;
    }

    public Engine.Core.Transform Root { get; }

    public Engine.Core.Transform Body { get; }

    public float Size => _kind.Size;

    /// <summary>The shot height in the body's units.</summary>
    public float ShotLocal { get; }

    /// <summary>Height of the model's top in world units (the hit-point bar floats above it).</summary>
    public float Top { get; set; }

    public Engine.Core.Transform? Rotor { get; private set; }

    /// <summary>The part the enemy turns to aim (or to look busy), at a height over the root, scaled like the body.</summary>
    public Engine.Core.Transform AddRotor(float height)
    {
        var rotor = Kit.Node(Root, "Rotor", new Vector3(0f, height, 0f));
        rotor.Transform.LocalScale = new Vector3(Size);
        Rotor = rotor.Transform;
        return Rotor;
    }

    /// <summary>Places the record's next weapon, firing along the forward of a shot point under parent.</summary>
    public Weapon Weapon(Engine.Core.Transform parent, Vector3 shotPoint, Quaternion? direction = null, Vector3? holderPosition = null)
    {
        if (_weapons >= _kind.Weapons.Length)
            throw new InvalidOperationException($"the model of {_kind.Id} places more weapons than its record names");
        return Look.Weapon(parent, _kind.Weapons[_weapons++], shotPoint, direction, holderPosition);
    }

    internal void CheckWeapons()
    {
        if (_weapons != _kind.Weapons.Length)
            throw new InvalidOperationException($"the model of {_kind.Id} places {_weapons} of the {_kind.Weapons.Length} weapons its record names");
    }
}
