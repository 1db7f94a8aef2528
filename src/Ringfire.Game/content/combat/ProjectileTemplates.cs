using System.Numerics;
using Ringfire.Engine.Physics;
using Ringfire.Engine.Rendering;
using Ringfire.Engine.Resources;

namespace Ringfire.Game.Content.Combat;

/// <summary>
/// The shots and beam lines the weapon table names, "FX/Missiles/" + pack. Every shot glows; the player's are
/// cyan, teal and white, the enemies' red and orange and larger, so threats read at a glance. A shot flies
/// along its forward (+z) and carries a trigger sphere.
/// </summary>
public static class ProjectileTemplates
{
    public const string FOLDER = WeaponData.BULLET_FOLDER;

    /// <summary>Packs whose template is a flying shot.</summary>
    public static readonly string[] ShotPacks =
    [
        "Laser", "Bullet", "Plasma", "Missile", "Shell", "Cloud", "Mine", "Spear",
        "EnemyOrb", "EnemyShell", "EnemySpear", "EnemyCloud", "EnemyMine",
    ];

    /// <summary>Packs whose template is a beam's line.</summary>
    public static readonly string[] BeamPacks = ["Beam", "EnemyBeam"];

    /// <summary>
    /// Passes builders, not finished objects, so the catalog decides when BuildShot or
    /// BuildBeamLine runs. A new pack needs its name in one of the two lists, and a shot also needs
    /// its own case in BuildShot.
    /// </summary>
    public static void Register(Catalog catalog)
    {
        foreach (var pack in ShotPacks)
        {
            string p = pack;
            catalog.RegisterTemplate(FOLDER + p, () => BuildShot(p));
        }
        foreach (var pack in BeamPacks)
        {
            string p = pack;
            catalog.RegisterTemplate(FOLDER + p, () => BuildBeamLine(p));
        }
    }

    /// <summary>
    /// The core colors go on glowing inner meshes. The two glow colors carry an alpha below 1
    /// because they tint additive halos drawn around those cores.
    /// </summary>
    private static readonly Color PlayerCore = new(0.85f, 1f, 1f);
    private static readonly Color PlayerGlow = new(0.15f, 0.85f, 1f, 0.55f);
    private static readonly Color EnemyCore = new(1f, 0.55f, 0.15f);
    private static readonly Color EnemyGlow = new(1f, 0.2f, 0.05f, 0.6f);

    public static GameObject BuildShot(string pack)
    {
        var root = Kit.Root("Shot_" + pack);
        var t = root.Transform;
        float radius = 0.2f;
        switch (pack)
        {
            case "Laser": // a thin cyan streak
                Kit.Part(t, "Streak", Mesh.Capsule, Materials.Glow(PlayerCore), Vector3.Zero, new Vector3(0.13f, 0.4f, 0.13f), Kit.AlongZ);
                Kit.Part(t, "Halo", Mesh.Capsule, Materials.Additive(PlayerGlow), Vector3.Zero, new Vector3(0.32f, 0.5f, 0.32f), Kit.AlongZ);
                break;
            case "Bullet": // a short bright pellet
                Kit.Part(t, "Pellet", Mesh.Capsule, Materials.Glow(new Color(1f, 1f, 0.85f)), Vector3.Zero, new Vector3(0.17f, 0.18f, 0.17f), Kit.AlongZ);
                Kit.Part(t, "Halo", Mesh.Sphere, Materials.Additive(new Color(0.4f, 0.95f, 1f, 0.45f)), Vector3.Zero, new Vector3(0.4f, 0.4f, 0.6f));
                break;
            case "Plasma": // a blue-white ball in a ring
                Kit.Part(t, "Ball", Mesh.Sphere, Materials.Glow(PlayerCore), Vector3.Zero, new Vector3(0.3f));
                Kit.Part(t, "Halo", Mesh.Sphere, Materials.Additive(new Color(0.3f, 0.6f, 1f, 0.5f)), Vector3.Zero, new Vector3(0.55f, 0.55f, 0.75f));
                Kit.Turning(Kit.Part(t, "Ring", Mesh.Torus, Materials.Glow(Look.Cyan), Vector3.Zero, new Vector3(0.6f, 0.5f, 0.6f), Kit.AlongZ), 360f);
                radius = 0.25f;
                break;
            case "Missile": // a white body with a cyan nose and a glowing exhaust
                Kit.Part(t, "Body", Mesh.Capsule, Materials.Solid(Look.Highlight, 0.3f), Vector3.Zero, new Vector3(0.18f, 0.24f, 0.18f), Kit.AlongZ);
                Kit.Part(t, "Nose", Mesh.Cone, Materials.Glow(Look.Cyan), new Vector3(0f, 0f, 0.3f), new Vector3(0.18f, 0.2f, 0.18f), Kit.AlongZ);
                Kit.Part(t, "Exhaust", Mesh.Sphere, Materials.Additive(new Color(1f, 0.85f, 0.4f, 0.8f)), new Vector3(0f, 0f, -0.3f), new Vector3(0.22f, 0.22f, 0.34f));
                Trail(t, new Vector3(0f, 0f, -0.3f), new Color(0.8f, 0.95f, 1f, 0.8f), 0.089f);
                break;
            case "Shell": // a teal ball with a bright band
                Kit.Part(t, "Ball", Mesh.Sphere, Materials.Solid(Look.Teal, 0.4f), Vector3.Zero, new Vector3(0.32f));
                Kit.Part(t, "Band", Mesh.Torus, Materials.Glow(PlayerCore), Vector3.Zero, new Vector3(0.4f, 0.4f, 0.4f), Kit.AlongZ);
                Trail(t, Vector3.Zero, new Color(0.5f, 0.9f, 1f, 0.6f), 0.111f);
                radius = 0.22f;
                break;
            case "Cloud": // a drifting teal-green gas
                Cloud(root, new Color(0.2f, 1f, 0.75f, 0.22f), new Color(0.4f, 1f, 0.8f, 0.5f));
                radius = 0.4f;
                break;
            case "Mine": // a flat cyan disc with a blinking light
                Mine(t, Materials.Solid(Look.Teal, 0.3f), new Color(0.6f, 1f, 1f));
                radius = 0.4f;
                break;
            case "Spear": // a long glowing lance
                Kit.Part(t, "Lance", Mesh.Cone, Materials.Glow(PlayerCore), new Vector3(0f, 0f, 0.1f), new Vector3(0.18f, 1f, 0.18f), Kit.AlongZ);
                Kit.Part(t, "Halo", Mesh.Capsule, Materials.Additive(PlayerGlow), Vector3.Zero, new Vector3(0.36f, 0.6f, 0.36f), Kit.AlongZ);
                break;
            case "EnemyOrb": // a big red-orange ball
                Kit.Part(t, "Ball", Mesh.Sphere, Materials.Glow(EnemyCore), Vector3.Zero, new Vector3(0.38f));
                Kit.Part(t, "Halo", Mesh.Sphere, Materials.Additive(EnemyGlow), Vector3.Zero, new Vector3(0.7f));
                radius = 0.3f;
                break;
            case "EnemyShell": // a dark red shell with an orange glow
                Kit.Part(t, "Ball", Mesh.Sphere, Materials.Solid(Look.DarkRed, 0.4f), Vector3.Zero, new Vector3(0.42f));
                Kit.Part(t, "Halo", Mesh.Sphere, Materials.Additive(EnemyGlow), Vector3.Zero, new Vector3(0.7f));
                Trail(t, Vector3.Zero, new Color(1f, 0.45f, 0.1f, 0.7f), 0.139f);
                radius = 0.3f;
                break;
            case "EnemySpear": // a long red lance
                Kit.Part(t, "Lance", Mesh.Cone, Materials.Glow(EnemyCore), new Vector3(0f, 0f, 0.1f), new Vector3(0.22f, 1f, 0.22f), Kit.AlongZ);
                Kit.Part(t, "Halo", Mesh.Capsule, Materials.Additive(EnemyGlow), Vector3.Zero, new Vector3(0.4f, 0.6f, 0.4f), Kit.AlongZ);
                radius = 0.28f;
                break;
            case "EnemyCloud": // a drifting magenta-red gas
                Cloud(root, new Color(1f, 0.2f, 0.55f, 0.25f), new Color(1f, 0.35f, 0.6f, 0.55f));
                radius = 0.45f;
                break;
            default: // EnemyMine: a red disc with a blinking core
                Mine(t, Materials.Solid(Look.DarkRed, 0.3f), new Color(1f, 0.25f, 0.1f));
                radius = 0.45f;
                break;
        }
        var body = root.AddComponent<Rigidbody>();
        body.UseGravity = false;
        var trigger = root.AddComponent<SphereCollider>();
        trigger.Radius = radius;
        trigger.IsTrigger = true;
        root.AddComponent<Bullet>();
        return root;
    }

    // A smoke trail left in the world behind the shot; size is the size seen.
    private static void Trail(Engine.Core.Transform t, Vector3 at, Color color, float size) =>
        Kit.Particles(t, "Trail", color, color, rate: 40f, loop: true, speedMin: 0f, speedMax: 0.3f, lifeMin: 0.25f, lifeMax: 0.4f,
            sizeMin: size * 0.8f, sizeMax: size, endSize: 0.3f, shape: ParticleShape.Point, endColor: color with { A = 0f },
            position: at, max: 24, playOnEnable: true);

    private static void Cloud(GameObject root, Color body, Color puff)
    {
        var t = root.Transform;
        var gas = Kit.Part(t, "Gas", Mesh.Sphere, Materials.Translucent(body), Vector3.Zero, Vector3.One);
        var pulse = Kit.Breathing(gas, Vector3.One, 0.06f, 0.8f);
        var puffs = Kit.Particles(t, "Puffs", puff, puff with { A = puff.A * 0.5f }, rate: 18f, loop: true, speedMin: 0.05f, speedMax: 0.3f,
            lifeMin: 0.8f, lifeMax: 1.4f, sizeMin: 0.222f, sizeMax: 0.444f, endSize: 1.6f, radius: 0.6f, local: true, max: 40, playOnEnable: true);
        var look = root.AddComponent<CloudLook>();
        look.Gas = gas.Transform;
        look.Pulse = pulse;
        look.Puffs = puffs;
    }

    private static void Mine(Engine.Core.Transform t, Material disc, Color light)
    {
        Kit.Part(t, "Disc", Mesh.Cylinder, disc, Vector3.Zero, new Vector3(0.6f, 0.14f, 0.6f));
        Kit.Part(t, "Ring", Mesh.Torus, Materials.Glow((light * 0.8f) with { A = 1f }), Vector3.Zero, new Vector3(0.7f, 0.5f, 0.7f));
        var core = Kit.Part(t, "Core", Mesh.Sphere, Materials.Glow(light), new Vector3(0f, 0.08f, 0f), new Vector3(0.2f));
        Kit.Breathing(core, new Vector3(0.2f), 0.45f, 2.5f);
    }

    /// <summary>Pulses of light one texture apart along a band soft at its edges; the beam scrolls it outward.</summary>
    private static readonly Texture2D BeamTexture = Sprites.Paint(32, static (u, v) =>
        (Color.White, (1f - MathF.Abs(2f * v)) * (0.7f + 0.3f * (0.5f + 0.5f * DMath.Cos(MathF.Tau * u)))), "BeamLine", samples: 2);

    /// <summary>
    /// A beam's line: a bright core of the width the beam sets, inside a soft glow twice as wide. Both run the
    /// line's own material, whose texture scale and offset the beam sets each frame (so not a shared one).
    /// </summary>
    public static GameObject BuildBeamLine(string pack)
    {
        bool enemy = pack == "EnemyBeam";
        var root = Kit.Root("BeamLine_" + pack);
        var line = root.AddComponent<LineRenderer>();
        line.Material = new Material("BeamLine") { Texture = BeamTexture };
        line.PositionCount = 2;
        line.UseWorldSpace = true;
        line.Color = enemy ? new Color(1f, 0.55f, 0.75f) : new Color(0.6f, 1f, 1f);
        line.EmissionColor = enemy ? new Color(0.3f, 0.05f, 0.1f) : new Color(0.05f, 0.25f, 0.3f);
        line.Additive = true;
        var glowGo = Kit.Node(root.Transform, "Glow", Vector3.Zero);
        var glow = glowGo.AddComponent<LineRenderer>();
        glow.PositionCount = 2;
        glow.UseWorldSpace = true;
        glow.Color = enemy ? new Color(1f, 0.1f, 0.45f, 0.6f) : new Color(0.05f, 0.7f, 1f, 0.6f);
        glow.Additive = true;
        glow.Material = line.Material;
        var keep = glowGo.AddComponent<BeamCore>();
        keep.Outer = line;
        keep.Core = glow;
        keep.WidthFactor = 2.6f;
        return root;
    }
}

/// <summary>Sizes a gas cloud's look to the damage radius of the weapon that fired it.</summary>
public sealed class CloudLook : Component
{
    public Engine.Core.Transform? Gas { get; set; }
    public Pulse? Pulse { get; set; }
    public ParticleSystem? Puffs { get; set; }
    private Bullet? _bullet;
    /// <summary>
    /// The range last applied. -1 stands for none yet, so the first real range is seen as a change.
    /// </summary>
    private float _shownRange = -1f;

    /// <summary>
    /// Forgets the applied range, so the sizes are worked out again after each enable.
    /// </summary>
    protected override void OnEnable() => _shownRange = -1f;

    protected override void LateUpdate()
    {
        _bullet ??= GetComponent<Bullet>();
        var data = _bullet?._data;
        if (data == null || Gas == null) return;
        float range = data._range;
        if (range == _shownRange) return;
        _shownRange = range;
        float scale = data._bulletSize > 0f ? data._bulletSize : 1f;
        // The cloud's object is scaled by the shot size; the gas shows the real damage radius.
        var local = new Vector3(2f * range / scale);
        if (Pulse != null) Pulse.BreathBase = local;
        else Gas.LocalScale = local;
        if (Puffs != null) Puffs.ShapeRadius = range / scale * 0.8f;
    }
}

/// <summary>Keeps a second line on a beam's line, at a share of its width: the soft glow around the core.</summary>
public sealed class BeamCore : Component
{
    public LineRenderer? Outer { get; set; }

    public LineRenderer? Core { get; set; }

    public float WidthFactor { get; set; } = 0.4f;

    protected override void LateUpdate()
    {
        if (Outer == null || Core == null) return;
        int n = Outer.PositionCount;
        if (Core.PositionCount != n) Core.PositionCount = n;
        for (int i = 0; i < n; i++) Core.SetPosition(i, Outer.WorldPosition(i));
        Core.StartWidth = Outer.StartWidth * WidthFactor;
        Core.EndWidth = Outer.EndWidth * WidthFactor;
    }
}
