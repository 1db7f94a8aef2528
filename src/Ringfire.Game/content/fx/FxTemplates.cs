using System.Numerics;
using Ringfire.Engine.Rendering;
using Ringfire.Engine.Resources;
using static Ringfire.Game.Content.Kits.Kit;

namespace Ringfire.Game.Content.Fx;

/// <summary>
/// The game's effects by path: the unit and pick-up effects under "FX/" and, per weapon pack, the muzzle
/// flash ("FX/Muzzleflash/") and the impact ("FX/Explosions/"). One-shot effects
/// are over well inside the 2 or 3 seconds their callers keep them; the shield and the two ends of a beam
/// shine for as long as they are held.
/// </summary>
public static partial class FxTemplates
{
    public const string DEATH = "FX/FX_Death";
    public const string ENEMY_GEN = "FX/FX_EnemyGen";
    public const string HEAL = "FX/FX_Heal";
    public const string POWER2 = "FX/FX_Power2";
    public const string POWERUP = "FX/FX_Powerup";
    public const string REVIVE = "FX/FX_Revive";
    public const string SHIELD = "FX/FX_Shield";
    public const string SPEEDUP = "FX/FX_Speedup";
    public const string FURY = "FX/FX_fury";

    /// <summary>Effects shown for a time and then released by their callers (2 s is the shortest hold).</summary>
    public static readonly IReadOnlyList<string> OneShots = [DEATH, ENEMY_GEN, HEAL, POWER2, POWERUP, REVIVE, SPEEDUP, FURY];

    // Colours by role: the player's side cyan and teal, enemies red and magenta, pick-ups in their own colours.
    private static readonly Color White = new(1f, 1f, 1f);
    private static readonly Color Cyan = new(0.2f, 0.9f, 1f);
    private static readonly Color Teal = new(0.1f, 0.75f, 0.7f);
    private static readonly Color Fire = new(1f, 0.55f, 0.12f);
    private static readonly Color Ember = new(1f, 0.25f, 0.05f);
    private static readonly Color Spark = new(1f, 0.9f, 0.55f);
    private static readonly Color Smoke = new(0.16f, 0.15f, 0.15f, 0.55f);
    private static readonly Color SpawnRed = new(1f, 0.15f, 0.3f);
    private static readonly Color SpawnMagenta = new(0.95f, 0.2f, 0.9f);
    private static readonly Color HealGreen = new(0.3f, 1f, 0.45f);
    private static readonly Color PowerRed = new(1f, 0.2f, 0.15f);
    private static readonly Color ShieldBlue = new(0.3f, 0.55f, 1f);
    private static readonly Color FuryOrange = new(1f, 0.5f, 0.05f);
    private static readonly Color SpeedYellow = new(1f, 0.88f, 0.15f);

    public static void Register(Catalog catalog)
    {
        catalog.RegisterTemplate(DEATH, Death);
        catalog.RegisterTemplate(ENEMY_GEN, EnemyGen);
        catalog.RegisterTemplate(HEAL, Heal);
        catalog.RegisterTemplate(POWER2, Power2);
        catalog.RegisterTemplate(POWERUP, Powerup);
        catalog.RegisterTemplate(REVIVE, Revive);
        catalog.RegisterTemplate(SHIELD, Shield);
        catalog.RegisterTemplate(SPEEDUP, Speedup);
        catalog.RegisterTemplate(FURY, Fury);
        RegisterWeapons(catalog);
    }

    /// <summary>A unit's death: a fireball, a shock ring on the ground, sparks and a puff of smoke.</summary>
    private static GameObject Death()
    {
        var root = Root("FX_Death");
        var t = root.Transform;
        Flash(t, White, 2.2f, 0.22f, new Vector3(0, 0.8f, 0));
        Flash(t, Fire, 3.2f, 0.45f, new Vector3(0, 0.8f, 0));
        Shockwave(t, Fire, 0.8f, 6f, 0.55f, broad: true);
        Particles(t, "Fireball", Fire, Ember, burst: 18, speedMin: 1.5f, speedMax: 4.5f, lifeMin: 0.3f, lifeMax: 0.6f,
            sizeMin: 0.8f, sizeMax: 1.4f, endSize: 0.4f, drag: 3f, radius: 0.4f, position: new Vector3(0, 0.8f, 0));
        Particles(t, "Sparks", Spark, Fire, burst: 36, speedMin: 6f, speedMax: 12f, lifeMin: 0.35f, lifeMax: 0.75f,
            sizeMin: 0.14f, sizeMax: 0.26f, endSize: 0.3f, gravity: new Vector3(0, -9f, 0), drag: 1.5f, position: new Vector3(0, 0.8f, 0));
        // Smoke rises once the fireball has flared, so it does not grey the flash.
        Particles(t, "Smoke", Smoke, Smoke with { A = 0.3f }, burst: 12, burstAt: 0.15f, speedMin: 0.6f, speedMax: 2f, lifeMin: 0.7f, lifeMax: 1.1f,
            sizeMin: 0.9f, sizeMax: 1.5f, endSize: 2.2f, gravity: new Vector3(0, 1.2f, 0), drag: 1.5f, radius: 0.6f, additive: false,
            position: new Vector3(0, 0.8f, 0));
        return FinishEffect(root);
    }

    /// <summary>An enemy arriving: a red column of light narrows onto the spot while a ring runs out and sparks rise.</summary>
    private static GameObject EnemyGen()
    {
        var root = Root("FX_EnemyGen");
        var t = root.Transform;
        Column(t, SpawnRed, 1.6f, 3.5f, 0.55f);
        Flash(t, SpawnMagenta, 2.4f, 0.3f, new Vector3(0, 0.6f, 0));
        Shockwave(t, SpawnMagenta, 0.6f, 4.5f, 0.7f);
        Shockwave(t, SpawnRed, 3.5f, 0.4f, 0.5f, height: 0.1f, delay: 0.05f);
        Particles(t, "Rise", SpawnRed, SpawnMagenta, burst: 28, speedMin: 0.3f, speedMax: 1.2f, lifeMin: 0.5f, lifeMax: 1f,
            sizeMin: 0.18f, sizeMax: 0.32f, endSize: 0.4f, gravity: new Vector3(0, 6f, 0), radius: 1.1f, position: new Vector3(0, 0.2f, 0));
        return FinishEffect(root);
    }

    /// <summary>Energy pick-up: green motes rise around the machine inside a ring that opens on the ground.</summary>
    private static GameObject Heal()
    {
        var root = Root("FX_Heal");
        var t = root.Transform;
        Shockwave(t, HealGreen, 1f, 3.4f, 0.8f);
        Shockwave(t, HealGreen, 0.8f, 2.8f, 0.8f, delay: 0.3f);
        Flash(t, HealGreen with { A = 0.6f }, 2.6f, 0.4f, new Vector3(0, 0.7f, 0));
        Particles(t, "Motes", HealGreen, White, rate: 36f, duration: 1.1f, speedMin: 0.1f, speedMax: 0.5f, lifeMin: 0.6f, lifeMax: 0.9f,
            sizeMin: 0.2f, sizeMax: 0.34f, endSize: 0.5f, gravity: new Vector3(0, 3.5f, 0), radius: 1f, local: true);
        return FinishEffect(root);
    }

    /// <summary>Power raised in the hangar: a red-orange burst shoots up from the machine.</summary>
    private static GameObject Power2()
    {
        var root = Root("FX_Power2");
        var t = root.Transform;
        Column(t, PowerRed, 2f, 3.5f, 0.6f);
        Flash(t, Fire, 3f, 0.35f, new Vector3(0, 0.8f, 0));
        Shockwave(t, Fire, 1f, 5f, 0.6f);
        Particles(t, "Burst", PowerRed, Fire, burst: 40, speedMin: 2f, speedMax: 6f, lifeMin: 0.5f, lifeMax: 1f,
            sizeMin: 0.18f, sizeMax: 0.34f, endSize: 0.3f, gravity: new Vector3(0, 4f, 0), drag: 2f, radius: 0.5f, position: new Vector3(0, 0.5f, 0));
        return FinishEffect(root);
    }

    /// <summary>Power pick-up: red embers stream up from the machine and two rings pulse out.</summary>
    private static GameObject Powerup()
    {
        var root = Root("FX_Powerup");
        var t = root.Transform;
        Flash(t, PowerRed, 2.6f, 0.35f, new Vector3(0, 0.7f, 0));
        Shockwave(t, PowerRed, 1f, 3.6f, 0.6f);
        Shockwave(t, PowerRed, 1f, 3.6f, 0.6f, delay: 0.45f);
        Particles(t, "Embers", PowerRed, Fire, rate: 34f, duration: 2f, speedMin: 0.2f, speedMax: 0.6f, lifeMin: 0.5f, lifeMax: 0.8f,
            sizeMin: 0.25f, sizeMax: 0.4f, endSize: 0.3f, gravity: new Vector3(0, 5f, 0), radius: 0.9f, local: true);
        return FinishEffect(root);
    }

    /// <summary>A revive (also the speed upgrade in the hangar): a white-cyan column, a wide ring and rising sparkles.</summary>
    private static GameObject Revive()
    {
        var root = Root("FX_Revive");
        var t = root.Transform;
        Column(t, Cyan, 2.4f, 5f, 0.8f);
        Column(t, White, 1.1f, 5f, 0.45f);
        Flash(t, White, 3f, 0.35f, new Vector3(0, 0.8f, 0));
        Shockwave(t, Cyan, 0.8f, 7f, 0.8f, broad: true);
        Particles(t, "Sparkles", Cyan, White, rate: 45f, duration: 1f, speedMin: 0.2f, speedMax: 0.8f, lifeMin: 0.5f, lifeMax: 0.8f,
            sizeMin: 0.16f, sizeMax: 0.3f, endSize: 0.3f, gravity: new Vector3(0, 5f, 0), radius: 1.3f);
        return FinishEffect(root);
    }

    /// <summary>The shield: a thin blue bubble round the machine with a brighter front and two rings turning in it.</summary>
    [LookOnly]
    private static GameObject Shield()
    {
        var root = Root("FX_Shield");
        var t = root.Transform;
        var centre = new Vector3(0, 0.7f, 0);
        Shimmer(t, "Bubble", Mesh.Sphere, ShieldBlue, centre, new Vector3(3.1f), new Vector3(3.25f), 1.2f, 0.14f, 0.24f);
        // The front faces where the turret aims, so a hit seen from ahead lands on the bright side.
        Shimmer(t, "Front", Mesh.Sphere, Cyan, centre + new Vector3(0, 0, 0.55f),
            new Vector3(2.3f, 2.1f, 1.4f), new Vector3(2.4f, 2.2f, 1.45f), 0.8f, 0.14f, 0.26f);
        var ringA = Part(t, "RingA", Meshes.ThinRing, Materials.Additive(ShieldBlue with { A = 0.6f }), centre, new Vector3(3.2f));
        Turning(ringA, 70f);
        var tiltB = Node(t, "Tilt", centre, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1.1f));
        var ringB = Part(tiltB.Transform, "RingB", Meshes.ThinRing, Materials.Additive(Cyan with { A = 0.5f }), Vector3.Zero, new Vector3(3.05f));
        Turning(ringB, -110f);
        Particles(t, "Glints", Cyan, White, rate: 10f, duration: 1f, loop: true, speedMin: 0f, speedMax: 0.2f, lifeMin: 0.3f, lifeMax: 0.6f,
            sizeMin: 0.12f, sizeMax: 0.22f, endSize: 0.2f, shape: ParticleShape.Sphere, radius: 1.55f, local: true, position: centre);
        return FinishEffect(root);
    }

    /// <summary>Speed pick-up: yellow streaks rush up past the machine while two rings turn round it.</summary>
    private static GameObject Speedup()
    {
        var root = Root("FX_Speedup");
        var t = root.Transform;
        Grow(t, "RingLow", Meshes.ThinRing, SpeedYellow, new Vector3(0, 0.2f, 0),
            new Vector3(2.2f), new Vector3(3.4f), 2.4f, 0f, 0.8f, 0f).GameObject.AddComponent<Spin>().DegreesPerSecond = 240f;
        Grow(t, "RingHigh", Meshes.ThinRing, SpeedYellow, new Vector3(0, 1.2f, 0),
            new Vector3(1.6f), new Vector3(2.6f), 2.4f, 0.2f, 0.6f, 0f).GameObject.AddComponent<Spin>().DegreesPerSecond = -300f;
        Particles(t, "Streaks", SpeedYellow, White, rate: 45f, duration: 2.2f, speedMin: 0f, speedMax: 0.2f, lifeMin: 0.25f, lifeMax: 0.45f,
            sizeMin: 0.12f, sizeMax: 0.2f, endSize: 0.2f, gravity: new Vector3(0, 14f, 0), radius: 1.2f, local: true);
        return FinishEffect(root);
    }

    /// <summary>Fury pick-up: orange flames lick up round the machine.</summary>
    private static GameObject Fury()
    {
        var root = Root("FX_fury");
        var t = root.Transform;
        Flash(t, FuryOrange, 2.8f, 0.35f, new Vector3(0, 0.7f, 0));
        Shockwave(t, FuryOrange, 1f, 3.8f, 0.5f);
        Particles(t, "Flames", FuryOrange, Ember, rate: 60f, duration: 2.1f, speedMin: 0.2f, speedMax: 0.8f, lifeMin: 0.35f, lifeMax: 0.6f,
            sizeMin: 0.45f, sizeMax: 0.75f, endSize: 0.45f, gravity: new Vector3(0, 6f, 0), radius: 0.9f, local: true);
        Particles(t, "Sparks", Spark, FuryOrange, rate: 20f, duration: 2.1f, speedMin: 1f, speedMax: 2.5f, lifeMin: 0.3f, lifeMax: 0.5f,
            sizeMin: 0.08f, sizeMax: 0.14f, gravity: new Vector3(0, 4f, 0), radius: 0.8f, local: true);
        return FinishEffect(root);
    }
}
