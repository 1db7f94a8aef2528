using System.Numerics;
using Ringfire.Engine;
using Ringfire.Engine.Rendering;
using Ringfire.Engine.Resources;

namespace Ringfire.Game.Content.Combat;

/// <summary>
/// The enemies, minions and bosses, "Enemy/" + enemy id: red, orange and magenta, one silhouette per kind,
/// a glowing eye on the front, a hit-point bar that faces the camera, and the weapons of their records.
/// Bosses are two to three times larger and have a part that turns.
/// </summary>
public static class EnemyTemplates
{
    /// <summary>Each template's movement kind and size (units across).</summary>
    public static readonly (string Id, ENEMY_AI Ai, float Size)[] Enemies =
    [
        ("Enemy1", ENEMY_AI.SIMPLE, 0.9f), ("Enemy2", ENEMY_AI.SIMPLE_FOLLOW, 0.8f), ("Enemy3", ENEMY_AI.TURRET, 1.1f),
        ("Enemy4", ENEMY_AI.FAST_RANDOM, 0.8f), ("Enemy5", ENEMY_AI.SIMPLE_SHOT, 1f), ("Enemy6", ENEMY_AI.FAST_FOLLOW, 0.9f),
        ("Enemy7", ENEMY_AI.SIMPLE_TARGET, 1.1f), ("Enemy8", ENEMY_AI.TURRET, 1.2f), ("Enemy9", ENEMY_AI.SIMPLE_FOLLOW, 1.5f),
        ("Enemy10", ENEMY_AI.SIMPLE_SHOT, 1.1f), ("Enemy11", ENEMY_AI.SIMPLE_TARGET, 1.2f), ("Enemy12", ENEMY_AI.FAST_RANDOM, 1f),
        ("Enemy13", ENEMY_AI.TURRET, 1.4f), ("Enemy14", ENEMY_AI.FAST_FOLLOW, 1f),
        ("Minion1", ENEMY_AI.FAST_FOLLOW, 0.5f), ("Minion2", ENEMY_AI.SIMPLE_FOLLOW, 0.5f),
        ("Boss1", ENEMY_AI.SIMPLE_FOLLOW, 2.5f), ("Boss2", ENEMY_AI.SIMPLE_TARGET, 2.6f), ("Boss3", ENEMY_AI.SIMPLE, 2.6f),
        ("Boss4", ENEMY_AI.TURRET, 3f), ("Boss5", ENEMY_AI.FAST_RANDOM, 2.4f),
    ];

    /// <summary>Weapon record ids each template carries.</summary>
    public static string[] WeaponsOf(string id) => id switch
    {
        "Enemy3" or "Enemy5" or "Enemy7" or "Enemy8" or "Enemy10" or "Enemy11" or "Enemy12" or "Enemy13"
            or "Boss1" or "Boss2" or "Boss3" => [id],
        "Boss4" => ["Boss4", "Boss4_Gun"],
        "Boss5" => ["Boss5", "Boss5_Mine"],
        _ => [],
    };

    // Shots leave at a height the machine's capsule (0 to 1.6) is sure to meet.
    private const float ShotHeight = 0.7f;
    private static readonly Quaternion MortarLift = Mathf.Euler(-20f, 0f, 0f);

    public static void Register(Catalog catalog)
    {
        foreach (var (id, ai, size) in Enemies)
        {
            string enemy = id;
            var kind = ai;
            float s = size;
            catalog.RegisterTemplate("Enemy/" + enemy, () => Build(enemy, kind, s));
        }
    }

    private sealed class Parts
    {
        public required Engine.Transform Body;
        public Engine.Transform? Rotor;
        public float Top; // height of the model's top in world units
    }

    public static GameObject Build(string id, ENEMY_AI ai, float size)
    {
        var root = Kit.Root("Enemy_" + id);
        var enemy = root.AddComponent<Enemy>();
        enemy._ai = ai;
        var body = Kit.Node(root.Transform, "Body", Vector3.Zero);
        body.Transform.LocalScale = new Vector3(size);
        var parts = new Parts { Body = body.Transform, Top = size };
        BuildModel(id, root.Transform, parts, size);
        if (parts.Rotor != null) enemy._roter = parts.Rotor.GameObject;
        bool boss = id.StartsWith("Boss", StringComparison.Ordinal);
        enemy._hpBar = HpBar(root.Transform, parts.Top + (boss ? 2f : 0.5f), boss ? 3.2f : MathF.Max(1f, size * 1.1f));
        Look.Mover(root, MathF.Max(0.3f, size * 0.5f), MathF.Max(1.6f, MathF.Min(parts.Top, 2.2f)));
        Look.HitFlash(root);
        return root;
    }

    /// <summary>A bar over the unit turned to the camera; the returned transform is scaled by the hit-point fraction from its left end.</summary>
    private static Engine.Transform HpBar(Engine.Transform parent, float height, float width)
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

    private static Engine.Transform Rotor(Engine.Transform root, Parts p, float y, float size)
    {
        var rotor = Kit.Node(root, "Rotor", new Vector3(0f, y, 0f));
        rotor.Transform.LocalScale = new Vector3(size);
        p.Rotor = rotor.Transform;
        return rotor.Transform;
    }

    private static void Eye(Engine.Transform t, Vector3 at, float scale = 0.2f, Color? color = null) =>
        Kit.Part(t, "Eye", Mesh.Sphere, Materials.Glow(color ?? new Color(1f, 0.85f, 0.2f)), at, new Vector3(scale));

    // Models are built about one unit across in the body's space (scaled by size); rotors likewise.
    private static void BuildModel(string id, Engine.Transform root, Parts p, float size)
    {
        var b = p.Body;
        var red = Materials.Solid(Look.Red);
        var darkRed = Materials.Solid(Look.DarkRed, 0.08f);
        var orange = Materials.Solid(Look.Orange);
        var magenta = Materials.Solid(Look.Magenta);
        var darkMagenta = Materials.Solid(Look.DarkMagenta, 0.08f);
        var grey = Materials.Solid(Look.EnemyGrey, 0.05f);
        var hot = Materials.Glow(new Color(1f, 0.35f, 0.1f));
        float shotLocal = ShotHeight / size;
        switch (id)
        {
            case "Enemy1": // red cube that bounces around
                Kit.Part(b, "Cube", Mesh.Box, red, new Vector3(0f, 0.5f, 0f), new Vector3(0.9f));
                Kit.Part(b, "Lid", Mesh.Box, darkRed, new Vector3(0f, 0.98f, 0f), new Vector3(0.6f, 0.08f, 0.6f));
                Eye(b, new Vector3(0f, 0.55f, 0.45f), 0.25f);
                break;
            case "Enemy2": // orange ball with three short spikes, a slow chaser
                Kit.Part(b, "Ball", Mesh.Sphere, orange, new Vector3(0f, 0.5f, 0f), new Vector3(0.85f));
                for (int i = 0; i < 3; i++)
                {
                    var dir = Mathf.DirectionOfYaw(60f + 120f * i);
                    Kit.Part(b, "Spike" + i, Mesh.Cone, darkRed, new Vector3(0f, 0.5f, 0f) + dir * 0.52f, new Vector3(0.34f, 0.5f, 0.34f), Mathf.LookRotation(dir) * Kit.AlongZ);
                }
                Eye(b, new Vector3(0f, 0.55f, 0.4f), 0.22f);
                break;
            case "Enemy3": // red squat drum with a turning single barrel
                {
                    Kit.Part(b, "Drum", Mesh.Cylinder, red, new Vector3(0f, 0.25f, 0f), new Vector3(1f, 0.5f, 1f));
                    Kit.Part(b, "Band", Mesh.Torus, darkRed, new Vector3(0f, 0.3f, 0f), new Vector3(1.15f, 0.8f, 1.15f));
                    var r = Rotor(root, p, 0.5f * size, size);
                    Kit.Part(r, "Cap", Mesh.Sphere, darkRed, new Vector3(0f, 0.05f, 0f), new Vector3(0.6f, 0.4f, 0.6f));
                    Kit.Part(r, "Barrel", Mesh.Cylinder, grey, new Vector3(0f, shotLocal - 0.5f, 0.45f), new Vector3(0.16f, 0.6f, 0.16f), Kit.AlongZ);
                    Eye(r, new Vector3(0f, 0.2f, 0.22f), 0.16f);
                    Look.Weapon(r, id, new Vector3(0f, shotLocal - 0.5f, 0.8f));
                    p.Top = 0.75f * size;
                    break;
                }
            case "Enemy4": // orange flat wedge that darts and stops
                Kit.Part(b, "Wedge", Meshes.Prism(3), orange, new Vector3(0f, 0.2f, 0.05f), new Vector3(1f, 0.35f, 1.2f));
                Kit.Part(b, "Fin", Mesh.Box, darkRed, new Vector3(0f, 0.45f, -0.2f), new Vector3(0.06f, 0.25f, 0.4f));
                Eye(b, new Vector3(0f, 0.3f, 0.45f), 0.18f);
                p.Top = 0.6f * size;
                break;
            case "Enemy5": // magenta box with a forward gun
                Kit.Part(b, "Box", Mesh.Box, magenta, new Vector3(0f, 0.4f, 0f), new Vector3(0.9f, 0.7f, 0.9f));
                Kit.Part(b, "Gun", Mesh.Cylinder, grey, new Vector3(0f, shotLocal, 0.6f), new Vector3(0.2f, 0.5f, 0.2f), Kit.AlongZ);
                Eye(b, new Vector3(0.25f, 0.6f, 0.45f), 0.16f);
                Eye(b, new Vector3(-0.25f, 0.6f, 0.45f), 0.16f);
                Look.Weapon(b, id, new Vector3(0f, shotLocal, 0.9f));
                p.Top = 0.8f * size;
                break;
            case "Enemy6": // red arrowhead, a fast rammer
                Kit.Part(b, "Head", Mesh.Cone, red, new Vector3(0f, 0.4f, 0.1f), new Vector3(0.75f, 1.1f, 0.6f), Kit.AlongZ);
                Kit.Part(b, "Tail", Mesh.Cylinder, darkRed, new Vector3(0f, 0.4f, -0.5f), new Vector3(0.45f, 0.15f, 0.4f), Kit.AlongZ);
                Eye(b, new Vector3(0f, 0.62f, 0.05f), 0.18f);
                p.Top = 0.8f * size;
                break;
            case "Enemy7": // orange hexagonal prism with a tracking turret
                {
                    Kit.Part(b, "Hull", Meshes.Prism(6), orange, new Vector3(0f, 0.25f, 0f), new Vector3(1.1f, 0.5f, 1.1f));
                    var r = Rotor(root, p, 0.5f * size, size);
                    Kit.Part(r, "Base", Mesh.Cylinder, darkRed, new Vector3(0f, 0.08f, 0f), new Vector3(0.55f, 0.18f, 0.55f));
                    Kit.Part(r, "Barrel", Mesh.Box, grey, new Vector3(0f, 0.12f, 0.35f), new Vector3(0.14f, 0.14f, 0.55f));
                    Eye(r, new Vector3(0f, 0.2f, 0.12f), 0.15f);
                    Look.Weapon(r, id, new Vector3(0f, 0.12f, 0.7f));
                    p.Top = 0.75f * size;
                    break;
                }
            case "Enemy8": // dark red wide drum with a thick upturned mortar
                {
                    Kit.Part(b, "Drum", Mesh.Cylinder, darkRed, new Vector3(0f, 0.2f, 0f), new Vector3(1.15f, 0.4f, 1.15f));
                    Kit.Part(b, "Rim", Mesh.Torus, red, new Vector3(0f, 0.4f, 0f), new Vector3(1.2f, 0.6f, 1.2f));
                    var r = Rotor(root, p, 0.4f * size, size);
                    Kit.Part(r, "Mount", Mesh.Sphere, red, new Vector3(0f, 0.1f, 0f), new Vector3(0.5f, 0.4f, 0.5f));
                    Kit.Part(r, "Mortar", Mesh.Cylinder, grey, new Vector3(0f, 0.3f, 0.25f), new Vector3(0.34f, 0.55f, 0.34f), Mathf.Euler(50f, 0f, 0f));
                    Kit.Part(r, "Mouth", Mesh.Sphere, hot, new Vector3(0f, 0.47f, 0.45f), new Vector3(0.22f));
                    Look.Weapon(r, id, new Vector3(0f, shotLocal - 0.4f + 0.25f, 0.5f), MortarLift);
                    p.Top = 0.9f * size;
                    break;
                }
            case "Enemy9": // magenta heavy block with a ring bumper, a slow tank
                Kit.Part(b, "Block", Mesh.Box, magenta, new Vector3(0f, 0.35f, 0f), new Vector3(0.85f, 0.6f, 0.85f));
                Kit.Part(b, "Bumper", Mesh.Torus, darkMagenta, new Vector3(0f, 0.25f, 0f), new Vector3(1.3f, 1.2f, 1.3f));
                Kit.Part(b, "Plate", Mesh.Box, darkMagenta, new Vector3(0f, 0.68f, 0f), new Vector3(0.55f, 0.08f, 0.55f));
                Eye(b, new Vector3(0f, 0.45f, 0.43f), 0.16f);
                p.Top = 0.75f * size;
                break;
            case "Enemy10": // magenta ball with four gas vents
                Kit.Part(b, "Ball", Mesh.Sphere, magenta, new Vector3(0f, 0.5f, 0f), new Vector3(0.85f));
                for (int i = 0; i < 4; i++)
                {
                    var dir = Mathf.DirectionOfYaw(45f + 90f * i);
                    Kit.Part(b, "Vent" + i, Mesh.Cylinder, darkMagenta, new Vector3(0f, 0.5f, 0f) + dir * 0.42f, new Vector3(0.22f, 0.22f, 0.22f), Mathf.LookRotation(dir) * Kit.AlongZ);
                    Kit.Part(b, "Gas" + i, Mesh.Sphere, Materials.Glow(new Color(0.9f, 0.4f, 0.9f)), new Vector3(0f, 0.5f, 0f) + dir * 0.55f, new Vector3(0.12f));
                }
                Eye(b, new Vector3(0f, 0.55f, 0.42f), 0.2f);
                Look.Weapon(b, id, new Vector3(0f, shotLocal, 0.7f));
                break;
            case "Enemy11": // red tall capsule with a long lance on a turret
                {
                    Kit.Part(b, "Capsule", Mesh.Capsule, red, new Vector3(0f, 0.75f, 0f), new Vector3(0.6f, 0.75f, 0.6f));
                    Eye(b, new Vector3(0f, 1.2f, 0.27f), 0.16f);
                    var r = Rotor(root, p, shotLocal * size, size);
                    Kit.Part(r, "Collar", Mesh.Torus, darkRed, Vector3.Zero, new Vector3(0.85f, 1f, 0.85f));
                    Kit.Part(r, "Lance", Mesh.Cylinder, grey, new Vector3(0.3f, 0f, 0.55f), new Vector3(0.08f, 1.1f, 0.08f), Kit.AlongZ);
                    Kit.Part(r, "LanceTip", Mesh.Cone, hot, new Vector3(0.3f, 0f, 1.15f), new Vector3(0.14f, 0.2f, 0.14f), Kit.AlongZ);
                    Look.Weapon(r, id, new Vector3(0.3f, 0f, 1.25f));
                    p.Top = 1.5f * size;
                    break;
                }
            case "Enemy12": // orange disc with a blinking red core, drops mines
                {
                    Kit.Part(b, "Disc", Mesh.Cylinder, orange, new Vector3(0f, 0.18f, 0f), new Vector3(1f, 0.25f, 1f));
                    Kit.Part(b, "Rim", Mesh.Torus, darkRed, new Vector3(0f, 0.2f, 0f), new Vector3(1.05f, 0.5f, 1.05f));
                    var core = Kit.Part(b, "Core", Mesh.Sphere, Materials.Glow(new Color(1f, 0.1f, 0.05f)), new Vector3(0f, 0.35f, 0f), new Vector3(0.35f));
                    Kit.Breathing(core, new Vector3(0.35f), 0.35f, 2f);
                    Eye(b, new Vector3(0f, 0.25f, 0.5f), 0.14f);
                    Look.Weapon(b, id, new Vector3(0f, 0.25f, -0.6f), Mathf.Euler(0f, 180f, 0f));
                    p.Top = 0.5f * size;
                    break;
                }
            case "Enemy13": // red tower of stacked drums with a twin-barrel turret
                {
                    Kit.Part(b, "Base", Mesh.Cylinder, darkRed, new Vector3(0f, 0.15f, 0f), new Vector3(1f, 0.3f, 1f));
                    Kit.Part(b, "Mid", Mesh.Cylinder, red, new Vector3(0f, 0.45f, 0f), new Vector3(0.75f, 0.3f, 0.75f));
                    Kit.Part(b, "Top", Mesh.Cylinder, darkRed, new Vector3(0f, 0.72f, 0f), new Vector3(0.55f, 0.25f, 0.55f));
                    var r = Rotor(root, p, 0.85f * size, size);
                    Kit.Part(r, "Head", Mesh.Box, red, Vector3.Zero, new Vector3(0.5f, 0.25f, 0.5f));
                    float down = shotLocal - 0.85f;
                    Kit.Part(r, "BarrelL", Mesh.Cylinder, grey, new Vector3(-0.12f, 0f, 0.45f), new Vector3(0.1f, 0.5f, 0.1f), Kit.AlongZ);
                    Kit.Part(r, "BarrelR", Mesh.Cylinder, grey, new Vector3(0.12f, 0f, 0.45f), new Vector3(0.1f, 0.5f, 0.1f), Kit.AlongZ);
                    Eye(r, new Vector3(0f, 0.1f, 0.26f), 0.14f);
                    // The shots drop from the barrels to the machine's height as they leave.
                    Look.Weapon(r, id, new Vector3(0f, down, 0.75f));
                    p.Top = 1f * size;
                    break;
                }
            case "Enemy14": // magenta spindle with fins, a very fast rammer
                Kit.Part(b, "Front", Mesh.Cone, magenta, new Vector3(0f, 0.4f, 0.3f), new Vector3(0.55f, 0.6f, 0.55f), Kit.AlongZ);
                Kit.Part(b, "Back", Mesh.Cone, darkMagenta, new Vector3(0f, 0.4f, -0.3f), new Vector3(0.55f, 0.6f, 0.55f), Kit.AlongNegZ);
                Kit.Part(b, "FinL", Mesh.Box, magenta, new Vector3(-0.35f, 0.4f, -0.3f), new Vector3(0.4f, 0.05f, 0.3f));
                Kit.Part(b, "FinR", Mesh.Box, magenta, new Vector3(0.35f, 0.4f, -0.3f), new Vector3(0.4f, 0.05f, 0.3f));
                Kit.Part(b, "FinT", Mesh.Box, magenta, new Vector3(0f, 0.65f, -0.3f), new Vector3(0.05f, 0.35f, 0.3f));
                Eye(b, new Vector3(0f, 0.47f, 0.35f), 0.14f);
                p.Top = 0.85f * size;
                break;
            case "Minion1": // small orange ball with a red eye, launched by the carrier
                Kit.Part(b, "Ball", Mesh.Sphere, orange, new Vector3(0f, 0.5f, 0f), new Vector3(1f));
                Eye(b, new Vector3(0f, 0.55f, 0.45f), 0.35f, new Color(1f, 0.1f, 0.05f));
                break;
            case "Minion2": // small magenta cube that spins on its axis
                {
                    var r = Rotor(root, p, 0.5f * size, size);
                    Kit.Part(r, "Cube", Mesh.Box, magenta, Vector3.Zero, new Vector3(0.85f));
                    Kit.Part(r, "Core", Mesh.Box, Materials.Glow(new Color(1f, 0.5f, 0.95f)), Vector3.Zero, new Vector3(0.95f, 0.25f, 0.25f));
                    Eye(b, new Vector3(0f, 0.5f, 0.48f), 0.22f);
                    break;
                }
            case "Boss1": // big red block with a torus spinning round it; chases and fires ahead
                {
                    Kit.Part(b, "Body", Mesh.Box, red, new Vector3(0f, 0.4f, 0f), new Vector3(0.65f, 0.6f, 0.75f));
                    Kit.Part(b, "Crown", Mesh.Box, darkRed, new Vector3(0f, 0.76f, -0.05f), new Vector3(0.4f, 0.14f, 0.45f));
                    Kit.Part(b, "Gun", Mesh.Cylinder, grey, new Vector3(0f, shotLocal, 0.45f), new Vector3(0.14f, 0.3f, 0.14f), Kit.AlongZ);
                    Eye(b, new Vector3(-0.15f, 0.55f, 0.38f), 0.1f);
                    Eye(b, new Vector3(0.15f, 0.55f, 0.38f), 0.1f);
                    var r = Rotor(root, p, 0.4f * size, size);
                    Kit.Part(r, "Ring", Meshes.Ring(0.16f), orange, Vector3.Zero, new Vector3(1.25f));
                    for (int i = 0; i < 6; i++)
                    {
                        var dir = Mathf.DirectionOfYaw(60f * i);
                        Kit.Part(r, "Spoke" + i, Mesh.Box, darkRed, dir * 0.45f, new Vector3(0.05f, 0.05f, 0.2f), Mathf.LookRotation(dir));
                        Kit.Part(r, "Stud" + i, Mesh.Sphere, hot, dir * 0.56f, new Vector3(0.11f));
                    }
                    Look.Weapon(b, id, new Vector3(0f, shotLocal, 0.62f));
                    p.Top = 0.85f * size;
                    break;
                }
            case "Boss2": // big orange hexagonal hull with a mortar turret; wanders and shells the machine
                {
                    Kit.Part(b, "Hull", Meshes.Prism(6), orange, new Vector3(0f, 0.18f, 0f), new Vector3(1f, 0.36f, 1f));
                    Kit.Part(b, "Deck", Meshes.Prism(6), darkRed, new Vector3(0f, 0.38f, 0f), new Vector3(0.75f, 0.06f, 0.75f));
                    Eye(b, new Vector3(0f, 0.22f, 0.44f), 0.1f);
                    var r = Rotor(root, p, 0.4f * size, size);
                    Kit.Part(r, "Mount", Mesh.Cylinder, red, new Vector3(0f, 0.05f, 0f), new Vector3(0.45f, 0.12f, 0.45f));
                    Kit.Part(r, "Mortar", Mesh.Cylinder, grey, new Vector3(0f, 0.15f, 0.18f), new Vector3(0.2f, 0.38f, 0.2f), Mathf.Euler(55f, 0f, 0f));
                    Kit.Part(r, "MortarL", Mesh.Cylinder, grey, new Vector3(-0.18f, 0.12f, 0.12f), new Vector3(0.1f, 0.25f, 0.1f), Mathf.Euler(55f, 0f, 0f));
                    Kit.Part(r, "MortarR", Mesh.Cylinder, grey, new Vector3(0.18f, 0.12f, 0.12f), new Vector3(0.1f, 0.25f, 0.1f), Mathf.Euler(55f, 0f, 0f));
                    Kit.Part(r, "Mouth", Mesh.Sphere, hot, new Vector3(0f, 0.26f, 0.32f), new Vector3(0.13f));
                    Look.Weapon(r, id, new Vector3(0f, shotLocal - 0.4f, 0.55f), MortarLift);
                    p.Top = 0.75f * size;
                    break;
                }
            case "Boss3": // big magenta drum with a long nose emitter and a spinning fin ring; the beam sweeps ahead
                {
                    Kit.Part(b, "Drum", Mesh.Cylinder, magenta, new Vector3(0f, 0.3f, 0f), new Vector3(0.85f, 0.6f, 0.85f));
                    Kit.Part(b, "Nose", Mesh.Cylinder, darkMagenta, new Vector3(0f, shotLocal, 0.6f), new Vector3(0.2f, 0.5f, 0.2f), Kit.AlongZ);
                    Kit.Part(b, "Lens", Mesh.Sphere, Materials.Glow(new Color(1f, 0.4f, 0.9f)), new Vector3(0f, shotLocal, 0.86f), new Vector3(0.16f));
                    Eye(b, new Vector3(0f, 0.45f, 0.41f), 0.12f);
                    var r = Rotor(root, p, 0.68f * size, size);
                    Kit.Part(r, "Hub", Mesh.Cylinder, darkMagenta, Vector3.Zero, new Vector3(0.45f, 0.12f, 0.45f));
                    for (int i = 0; i < 3; i++)
                    {
                        var dir = Mathf.DirectionOfYaw(120f * i);
                        Kit.Part(r, "Fin" + i, Mesh.Box, magenta, dir * 0.4f, new Vector3(0.12f, 0.06f, 0.5f), Mathf.LookRotation(dir));
                        Kit.Part(r, "FinTip" + i, Mesh.Sphere, hot, dir * 0.65f, new Vector3(0.08f));
                    }
                    Look.Weapon(b, id, new Vector3(0f, shotLocal, 0.95f));
                    p.Top = 0.75f * size;
                    break;
                }
            case "Boss4": // big red carrier dome with launch bays and a tracking gun; never moves
                {
                    Kit.Part(b, "Skirt", Mesh.Cylinder, darkRed, new Vector3(0f, 0.1f, 0f), new Vector3(1f, 0.2f, 1f));
                    Kit.Part(b, "Dome", Mesh.Sphere, red, new Vector3(0f, 0.2f, 0f), new Vector3(0.85f, 0.7f, 0.85f));
                    for (int i = 0; i < 4; i++)
                    {
                        var dir = Mathf.DirectionOfYaw(45f + 90f * i);
                        Kit.Part(b, "Bay" + i, Mesh.Box, grey, new Vector3(0f, 0.12f, 0f) + dir * 0.45f, new Vector3(0.2f, 0.14f, 0.14f), Mathf.LookRotation(dir));
                        Kit.Part(b, "BayLight" + i, Mesh.Box, Materials.Glow(Look.Orange), new Vector3(0f, 0.12f, 0f) + dir * 0.52f, new Vector3(0.14f, 0.06f, 0.02f), Mathf.LookRotation(dir));
                    }
                    // Launch hatches and a hot core on the crown, so the dome reads from above.
                    Kit.Part(b, "Core", Mesh.Sphere, hot, new Vector3(0f, 0.55f, 0f), new Vector3(0.2f));
                    for (int i = 0; i < 4; i++)
                    {
                        var dir = Mathf.DirectionOfYaw(45f + 90f * i);
                        Kit.Part(b, "Hatch" + i, Mesh.Box, grey, new Vector3(0f, 0.5f, 0f) + dir * 0.22f, new Vector3(0.14f, 0.06f, 0.14f), Mathf.LookRotation(dir) * Mathf.Euler(-25f, 0f, 0f));
                    }
                    var r = Rotor(root, p, shotLocal * size, size);
                    Kit.Part(r, "Collar", Mesh.Torus, orange, Vector3.Zero, new Vector3(1.05f, 0.6f, 1.05f));
                    Kit.Part(r, "Gun", Mesh.Box, grey, new Vector3(0f, 0f, 0.55f), new Vector3(0.12f, 0.12f, 0.3f));
                    Kit.Part(r, "Eye", Mesh.Sphere, Materials.Glow(new Color(1f, 0.85f, 0.2f)), new Vector3(0f, 0.18f, 0.38f), new Vector3(0.12f));
                    Look.Weapon(r, "Boss4_Gun", new Vector3(0f, 0f, 0.75f));
                    // Minions are let out in front of the dome, clear of its body.
                    Look.Weapon(r, "Boss4", new Vector3(0f, 0f, 0.9f), null, new Vector3(0f, -shotLocal, 0.9f));
                    p.Top = 0.6f * size;
                    break;
                }
            default: // Boss5: big magenta spiked star that dashes; it sprays lances as it turns and lays mines
                {
                    Kit.Part(b, "Core", Mesh.Sphere, darkMagenta, new Vector3(0f, 0.35f, 0f), new Vector3(0.5f));
                    Eye(b, new Vector3(0f, 0.4f, 0.24f), 0.1f);
                    var r = Rotor(root, p, shotLocal * size, size);
                    Kit.Part(r, "ArmA", Mesh.Box, magenta, Vector3.Zero, new Vector3(0.9f, 0.16f, 0.2f));
                    Kit.Part(r, "ArmB", Mesh.Box, magenta, Vector3.Zero, new Vector3(0.2f, 0.16f, 0.9f));
                    for (int i = 0; i < 4; i++)
                    {
                        var dir = Mathf.DirectionOfYaw(90f * i);
                        Kit.Part(r, "Spike" + i, Mesh.Cone, red, dir * 0.55f, new Vector3(0.16f, 0.25f, 0.16f), Mathf.LookRotation(dir) * Kit.AlongZ);
                    }
                    Look.Weapon(r, "Boss5", new Vector3(0f, 0f, 0.75f));
                    Look.Weapon(b, "Boss5_Mine", new Vector3(0f, 0.2f / size, -0.45f), Mathf.Euler(0f, 180f, 0f));
                    p.Top = 0.6f * size;
                    break;
                }
        }
    }
}
