using System.Numerics;
using Ringfire.Engine;
using Ringfire.Engine.Rendering;
using Ringfire.Engine.Resources;
using static Ringfire.Game.Content.FxKit;

namespace Ringfire.Game.Content;

public static partial class FxTemplates
{
    public const string MISSILES = "FX/Missiles/";
    public const string MUZZLEFLASH = "FX/Muzzleflash/";
    public const string EXPLOSIONS = "FX/Explosions/";

    private enum Shot { Bolt, Slug, Orb, Missile, Shell, Cloud, Mine, Spear, Beam }

    private enum Impact { Sparks, Blast, Gas, BeamEnd }

    /// <summary>One effect pack of the weapon table: how its shot looks, what it hits with, in which colours.</summary>
    private sealed record Pack(string Name, Shot Shot, Impact Impact, Color Core, Color Glow, float Size, float Blast = 0f);

    // Enemy shots are red-orange and larger than the player's, so threats read at a glance.
    private static readonly Pack[] Packs =
    [
        new("Laser", Shot.Bolt, Impact.Sparks, White, Cyan, 1f),
        new("Bullet", Shot.Slug, Impact.Sparks, White, new Color(0.55f, 1f, 0.9f), 0.8f),
        new("Plasma", Shot.Orb, Impact.Sparks, White, new Color(0.35f, 0.55f, 1f), 1f),
        new("Missile", Shot.Missile, Impact.Blast, White, Teal, 1f, Blast: 1.5f),
        new("Shell", Shot.Shell, Impact.Blast, new Color(0.3f, 0.4f, 0.45f), Teal, 1f, Blast: 2f),
        new("Cloud", Shot.Cloud, Impact.Gas, new Color(0.3f, 1f, 0.75f), Teal, 1f, Blast: 1.5f),
        new("Mine", Shot.Mine, Impact.Blast, new Color(0.28f, 0.32f, 0.36f), Cyan, 1f, Blast: 2.1f),
        new("Spear", Shot.Spear, Impact.Sparks, White, Cyan, 1f),
        new("Beam", Shot.Beam, Impact.BeamEnd, White, Cyan, 1f),
        new("EnemyOrb", Shot.Orb, Impact.Sparks, new Color(1f, 0.85f, 0.6f), new Color(1f, 0.3f, 0.08f), 1.35f),
        new("EnemyShell", Shot.Shell, Impact.Blast, new Color(0.45f, 0.16f, 0.1f), new Color(1f, 0.35f, 0.05f), 1.3f, Blast: 1.8f),
        new("EnemySpear", Shot.Spear, Impact.Sparks, new Color(1f, 0.8f, 0.55f), new Color(1f, 0.22f, 0.1f), 1.4f),
        new("EnemyCloud", Shot.Cloud, Impact.Gas, new Color(1f, 0.3f, 0.85f), new Color(0.85f, 0.1f, 0.5f), 1.2f, Blast: 1.2f),
        new("EnemyMine", Shot.Mine, Impact.Blast, new Color(0.35f, 0.18f, 0.16f), new Color(1f, 0.2f, 0.1f), 1.2f, Blast: 2f),
        new("EnemyBeam", Shot.Beam, Impact.BeamEnd, new Color(1f, 0.85f, 0.6f), new Color(1f, 0.3f, 0.08f), 1.3f),
    ];

    /// <summary>Every pack name the effect folders hold.</summary>
    public static IEnumerable<string> PackNames => Packs.Select(p => p.Name);

    /// <summary>True for the effects that shine for as long as they are held (a beam's two ends), not once.</summary>
    public static bool IsHeld(string path) =>
        path == SHIELD || path == MUZZLEFLASH + "Beam" || path == EXPLOSIONS + "Beam"
        || path == MUZZLEFLASH + "EnemyBeam" || path == EXPLOSIONS + "EnemyBeam";

    private static void RegisterWeapons(Catalog catalog)
    {
        foreach (var pack in Packs)
        {
            var p = pack;
            catalog.RegisterTemplate(MISSILES + p.Name, () => Projectile(p));
            catalog.RegisterTemplate(MUZZLEFLASH + p.Name, () => Muzzle(p));
            catalog.RegisterTemplate(EXPLOSIONS + p.Name, () => Explosion(p));
        }
    }

    // ---- shots ----------------------------------------------------------------------------------------

    private static GameObject Projectile(Pack p)
    {
        var root = Root(p.Name);
        float s = p.Size;
        switch (p.Shot)
        {
            case Shot.Bolt:
                Mesh(root, "Core", Engine.Rendering.Mesh.Capsule, Glow(p.Core, false), Vector3.Zero, new Vector3(0.13f, 0.42f, 0.13f) * s, AlongForward);
                Mesh(root, "Glow", Engine.Rendering.Mesh.Capsule, Glow(p.Glow with { A = 0.55f }), new Vector3(0, 0, -0.1f), new Vector3(0.3f, 0.55f, 0.3f) * s, AlongForward);
                ShotBody(root, 0.22f * s);
                break;
            case Shot.Slug:
                Mesh(root, "Core", Engine.Rendering.Mesh.Capsule, Glow(p.Core, false), Vector3.Zero, new Vector3(0.14f, 0.2f, 0.14f) * s, AlongForward);
                Mesh(root, "Glow", Engine.Rendering.Mesh.Capsule, Glow(p.Glow with { A = 0.5f }), new Vector3(0, 0, -0.15f), new Vector3(0.26f, 0.4f, 0.26f) * s, AlongForward);
                ShotBody(root, 0.2f * s);
                break;
            case Shot.Orb:
                Mesh(root, "Core", Engine.Rendering.Mesh.Sphere, Glow(p.Core, false), Vector3.Zero, new Vector3(0.32f * s));
                Shimmer(root, "Glow", Engine.Rendering.Mesh.Sphere, p.Glow, Vector3.Zero, new Vector3(0.62f * s), new Vector3(0.72f * s), 0.25f, 0.55f, 0.8f);
                Trail(root, p, 0.3f * s, 0.22f);
                ShotBody(root, 0.3f * s);
                break;
            case Shot.Missile:
                Mesh(root, "Body", Engine.Rendering.Mesh.Cylinder, Solid(new Color(0.85f, 0.9f, 0.92f), new Color(0.08f, 0.1f, 0.1f)), Vector3.Zero,
                    new Vector3(0.17f, 0.5f, 0.17f) * s, AlongForward);
                Mesh(root, "Nose", Engine.Rendering.Mesh.Cone, Glow(p.Glow, false), new Vector3(0, 0, 0.33f * s), new Vector3(0.17f, 0.18f, 0.17f) * s, AlongForward);
                Mesh(root, "Exhaust", Engine.Rendering.Mesh.Sphere, Glow(p.Glow with { A = 0.8f }), new Vector3(0, 0, -0.3f * s), new Vector3(0.24f * s));
                var trail = Trail(root, p, 0.22f * s, 0.4f, new Vector3(0, 0, -0.3f * s));
                trail.EndSize = 2.5f;
                ShotBody(root, 0.22f * s);
                break;
            case Shot.Shell:
                Mesh(root, "Body", Engine.Rendering.Mesh.Sphere, Solid(p.Core, p.Glow * 0.25f), Vector3.Zero, new Vector3(0.42f * s));
                Mesh(root, "Glow", Engine.Rendering.Mesh.Sphere, Glow(p.Glow with { A = 0.45f }), Vector3.Zero, new Vector3(0.7f * s));
                Trail(root, p, 0.3f * s, 0.35f);
                ShotBody(root, 0.3f * s);
                break;
            case Shot.Cloud:
                // Sized for the gas radius the table gives clouds (about 1.5 to 2.5 after the bullet size).
                Shimmer(root, "Gas", Engine.Rendering.Mesh.Sphere, p.Glow, new Vector3(0, 0.4f, 0), new Vector3(2.4f * s), new Vector3(2.7f * s), 1.1f, 0.1f, 0.18f);
                Particles(root, "Puffs", p.Core with { A = 0.35f }, p.Glow with { A = 0.3f }, rate: 18f, loop: true, speedMin: 0.1f, speedMax: 0.5f,
                    lifeMin: 0.8f, lifeMax: 1.3f, sizeMin: 0.7f * s, sizeMax: 1.2f * s, endSize: 1.5f, radius: 1f * s, local: true,
                    position: new Vector3(0, 0.4f, 0));
                ShotBody(root, 0.5f * s);
                break;
            case Shot.Mine:
                Mesh(root, "Body", Engine.Rendering.Mesh.Cylinder, Solid(p.Core, new Color(0.04f, 0.04f, 0.05f)), new Vector3(0, 0.08f, 0), new Vector3(0.75f, 0.16f, 0.75f) * s);
                Mesh(root, "Rim", Engine.Rendering.Mesh.Torus, Glow(p.Glow, false), new Vector3(0, 0.1f, 0), new Vector3(0.8f, 0.12f, 0.8f) * s);
                Shimmer(root, "Light", Engine.Rendering.Mesh.Sphere, p.Glow, new Vector3(0, 0.22f, 0), new Vector3(0.18f * s), new Vector3(0.32f * s), 0.7f, 0.35f, 1f);
                // The reach of its blast, faint on the ground, so the player can steer round it.
                Shimmer(root, "Reach", ThinRing, p.Glow, new Vector3(0, 0.05f, 0), new Vector3(3.8f * s), new Vector3(4f * s), 1.4f, 0.15f, 0.4f);
                ShotBody(root, 0.4f * s);
                break;
            case Shot.Spear:
                Mesh(root, "Core", Engine.Rendering.Mesh.Cone, Glow(p.Core, false), Vector3.Zero, new Vector3(0.2f, 1.2f, 0.2f) * s, AlongForward);
                Mesh(root, "Glow", Engine.Rendering.Mesh.Capsule, Glow(p.Glow with { A = 0.5f }), new Vector3(0, 0, -0.1f), new Vector3(0.36f, 0.7f, 0.36f) * s, AlongForward);
                ShotBody(root, 0.25f * s);
                break;
            case Shot.Beam:
                // The beam's line: the beam sets its points and width every frame.
                var line = root.AddComponent<LineRenderer>();
                line.PositionCount = 2;
                line.StartColor = p.Glow;
                line.EndColor = p.Glow with { A = 0.75f };
                line.EmissionColor = p.Core * 0.35f;
                line.Additive = true;
                break;
        }
        return Finish(root);
    }

    // A stream of glowing puffs left in the air behind a flying shot.
    private static ParticleSystem Trail(GameObject root, Pack p, float size, float life, Vector3 position = default) =>
        Particles(root, "Trail", p.Glow with { A = 0.7f }, p.Core with { A = 0.4f }, rate: 45f, loop: true, speedMin: 0f, speedMax: 0.3f,
            lifeMin: life * 0.7f, lifeMax: life, sizeMin: size * 0.8f, sizeMax: size, endSize: 0.3f, position: position, max: 64);

    // ---- muzzle flashes -------------------------------------------------------------------------------

    private static GameObject Muzzle(Pack p)
    {
        var root = Root(p.Name);
        float s = p.Size;
        switch (p.Shot)
        {
            case Shot.Beam:
                // Held while the beam is on.
                Shimmer(root, "Glow", Engine.Rendering.Mesh.Sphere, p.Glow, Vector3.Zero, new Vector3(0.5f * s), new Vector3(0.75f * s), 0.18f, 0.6f, 0.95f);
                Mesh(root, "Core", Engine.Rendering.Mesh.Sphere, Glow(p.Core), Vector3.Zero, new Vector3(0.28f * s));
                Particles(root, "Sparks", p.Core, p.Glow, rate: 30f, loop: true, speedMin: 1f, speedMax: 3f, lifeMin: 0.1f, lifeMax: 0.25f,
                    sizeMin: 0.08f * s, sizeMax: 0.14f * s, shape: ParticleShape.Cone, coneAngle: 40f);
                break;
            case Shot.Cloud:
            case Shot.Mine:
                Flash(root, p.Glow, 0.8f * s, 0.2f);
                Particles(root, "Puff", p.Core with { A = 0.6f }, p.Glow with { A = 0.5f }, burst: 8, speedMin: 0.5f, speedMax: 1.5f, lifeMin: 0.25f,
                    lifeMax: 0.45f, sizeMin: 0.3f * s, sizeMax: 0.5f * s, endSize: 1.6f, drag: 3f, shape: ParticleShape.Cone, coneAngle: 45f);
                break;
            default:
                Flash(root, p.Core, 0.5f * s, 0.08f);
                Pulse(root, "Cone", Engine.Rendering.Mesh.Cone, p.Glow, new Vector3(0, 0, 0.25f * s), new Vector3(0.35f, 0.3f, 0.35f) * s,
                    new Vector3(0.2f, 0.7f, 0.2f) * s, 0.1f, rotation: AlongForward);
                Particles(root, "Sparks", p.Core, p.Glow, burst: 8, speedMin: 3f, speedMax: 7f, lifeMin: 0.06f, lifeMax: 0.16f,
                    sizeMin: 0.1f * s, sizeMax: 0.18f * s, endSize: 0.3f, shape: ParticleShape.Cone, coneAngle: 18f);
                break;
        }
        return Finish(root);
    }

    // ---- impacts --------------------------------------------------------------------------------------

    private static GameObject Explosion(Pack p)
    {
        var root = Root(p.Name);
        float s = p.Size;
        switch (p.Impact)
        {
            case Impact.Sparks:
                Flash(root, p.Core, 0.9f * s, 0.14f);
                Flash(root, p.Glow, 1.3f * s, 0.22f);
                Particles(root, "Sparks", p.Core, p.Glow, burst: 12, speedMin: 3f, speedMax: 6.5f, lifeMin: 0.15f, lifeMax: 0.35f,
                    sizeMin: 0.1f, sizeMax: 0.18f, endSize: 0.3f, drag: 2f);
                break;
            case Impact.Blast:
                {
                    // A blast as wide as the table's typical radius for the pack.
                    float d = p.Blast * 2f;
                    Flash(root, White, d * 0.55f, 0.16f);
                    Flash(root, p.Glow, d * 0.9f, 0.32f);
                    Flash(root, Fire, d * 0.7f, 0.4f, delay: 0.04f);
                    Ring(root, p.Glow, d * 0.2f, d * 1.05f, 0.4f, height: 0.12f, broad: true);
                    Particles(root, "Fireball", Fire, Ember, burst: 14, speedMin: 1f, speedMax: 3f * p.Blast, lifeMin: 0.25f, lifeMax: 0.5f,
                        sizeMin: 0.5f * p.Blast, sizeMax: 0.9f * p.Blast, endSize: 0.4f, drag: 3f, radius: 0.3f * p.Blast);
                    Particles(root, "Sparks", Spark, p.Glow, burst: 22, speedMin: 4f, speedMax: 9f, lifeMin: 0.25f, lifeMax: 0.55f,
                        sizeMin: 0.1f, sizeMax: 0.2f, endSize: 0.3f, gravity: new Vector3(0, -8f, 0), drag: 1.5f);
                    Particles(root, "Smoke", Smoke, Smoke with { A = 0.3f }, burst: 8, burstAt: 0.1f, speedMin: 0.4f, speedMax: 1.4f, lifeMin: 0.6f, lifeMax: 1.1f,
                        sizeMin: 0.5f * p.Blast, sizeMax: 0.9f * p.Blast, endSize: 2f, gravity: new Vector3(0, 1f, 0), drag: 1.5f,
                        radius: 0.4f * p.Blast, additive: false);
                    break;
                }
            case Impact.Gas:
                {
                    float d = p.Blast * 2f;
                    Flash(root, p.Glow, d, 0.4f, new Vector3(0, 0.4f, 0));
                    Ring(root, p.Core, d * 0.3f, d * 1.1f, 0.5f);
                    Particles(root, "Gas", p.Core with { A = 0.45f }, p.Glow with { A = 0.35f }, burst: 16, speedMin: 1f, speedMax: 2.5f * p.Blast,
                        lifeMin: 0.5f, lifeMax: 0.9f, sizeMin: 0.6f * p.Blast, sizeMax: 1f * p.Blast, endSize: 1.8f, drag: 3f, radius: 0.3f,
                        position: new Vector3(0, 0.4f, 0));
                    break;
                }
            case Impact.BeamEnd:
                // Held where the beam ends while it shines; it faces back along the beam.
                Shimmer(root, "Glow", Engine.Rendering.Mesh.Sphere, p.Glow, Vector3.Zero, new Vector3(0.6f * s), new Vector3(0.9f * s), 0.15f, 0.55f, 0.95f);
                Mesh(root, "Core", Engine.Rendering.Mesh.Sphere, Glow(p.Core), Vector3.Zero, new Vector3(0.3f * s));
                Particles(root, "Sparks", p.Core, p.Glow, rate: 50f, loop: true, speedMin: 2f, speedMax: 5f, lifeMin: 0.12f, lifeMax: 0.3f,
                    sizeMin: 0.08f * s, sizeMax: 0.16f * s, gravity: new Vector3(0, -6f, 0), shape: ParticleShape.Cone, coneAngle: 60f);
                break;
        }
        return Finish(root);
    }
}
