/*
 * Builds the muzzle flash and the impact effect of every weapon pack from one table row each.
 * RegisterWeapons, run at the end of Register, gives the catalog two builders per row, under the
 * muzzle and the hit folder. When a builder runs, Muzzle picks its parts by the row's Flare and
 * Explosion by its Impact, both taking colours and sizes from the row. Beam packs get looping
 * parts that shine until released, while the others play once. IsHeld tells the two kinds apart by
 * path, so a new beam pack has to be added there as well as to the table.
 */
using System.Numerics;
using Ringfire.Engine.Rendering;
using Ringfire.Engine.Resources;
using static Ringfire.Game.Content.Kits.Kit;

namespace Ringfire.Game.Content.Fx;

public static partial class FxTemplates
{
    /// <summary>
    /// A pack name is joined straight onto these folder strings, so they must bring their own
    /// trailing slash.
    /// </summary>
    public const string MUZZLEFLASH = WeaponData.MUZZLE_FOLDER;
    public const string EXPLOSIONS = WeaponData.HIT_FOLDER;

    // The shots themselves ("FX/Missiles/" + pack) and the beam carrier are built with the weapon code.
    private enum Flare { Flash, Puff, Beam }

    /// <summary>
    /// Sparks and BeamEnd are sized by the pack's Size, Blast and Gas by its Blast radius, which is
    /// 0 unless the row sets it. A new value needs its own case in Explosion: that switch has no
    /// default, so the effect would come out with no parts.
    /// </summary>
    private enum Impact { Sparks, Blast, Gas, BeamEnd }

    /// <summary>One effect pack of the weapon table: its muzzle flash, what it hits with, in which colours.</summary>
    private sealed record Pack(string Name, Flare Flare, Impact Impact, Color Core, Color Glow, float Size, float Blast = 0f);

    // The enemies' effects are red-orange and larger than the player's, like their shots, so threats read at a glance.
    private static readonly Pack[] Packs =
    [
        new("Laser", Flare.Flash, Impact.Sparks, White, Cyan, 1f),
        new("Bullet", Flare.Flash, Impact.Sparks, White, new Color(0.55f, 1f, 0.9f), 0.8f),
        new("Plasma", Flare.Flash, Impact.Sparks, White, new Color(0.35f, 0.55f, 1f), 1f),
        new("Missile", Flare.Flash, Impact.Blast, White, Teal, 1f, Blast: 1.5f),
        new("Shell", Flare.Flash, Impact.Blast, new Color(0.3f, 0.4f, 0.45f), Teal, 1f, Blast: 2f),
        new("Cloud", Flare.Puff, Impact.Gas, new Color(0.3f, 1f, 0.75f), Teal, 1f, Blast: 1.5f),
        new("Mine", Flare.Puff, Impact.Blast, new Color(0.28f, 0.32f, 0.36f), Cyan, 1f, Blast: 2.1f),
        new("Spear", Flare.Flash, Impact.Sparks, White, Cyan, 1f),
        new("Beam", Flare.Beam, Impact.BeamEnd, White, Cyan, 1f),
        new("EnemyOrb", Flare.Flash, Impact.Sparks, new Color(1f, 0.85f, 0.6f), new Color(1f, 0.3f, 0.08f), 1.35f),
        new("EnemyShell", Flare.Flash, Impact.Blast, new Color(0.45f, 0.16f, 0.1f), new Color(1f, 0.35f, 0.05f), 1.3f, Blast: 1.8f),
        new("EnemySpear", Flare.Flash, Impact.Sparks, new Color(1f, 0.8f, 0.55f), new Color(1f, 0.22f, 0.1f), 1.4f),
        new("EnemyCloud", Flare.Puff, Impact.Gas, new Color(1f, 0.3f, 0.85f), new Color(0.85f, 0.1f, 0.5f), 1.2f, Blast: 1.2f),
        new("EnemyMine", Flare.Puff, Impact.Blast, new Color(0.35f, 0.18f, 0.16f), new Color(1f, 0.2f, 0.1f), 1.2f, Blast: 2f),
        // Its ends match the pink-red line the weapon code draws for the enemy beam.
        new("EnemyBeam", Flare.Beam, Impact.BeamEnd, new Color(1f, 0.8f, 0.9f), new Color(1f, 0.3f, 0.55f), 1.3f),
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
            // Both lambdas capture this record, so a pack's flash and impact share one set of
            // colours and sizes. The name is the only part of the path that varies, so it must be
            // unique in the table.
            var p = pack;
            catalog.RegisterTemplate(MUZZLEFLASH + p.Name, () => Muzzle(p));
            catalog.RegisterTemplate(EXPLOSIONS + p.Name, () => Explosion(p));
        }
    }

    // ---- muzzle flashes -------------------------------------------------------------------------------

    private static GameObject Muzzle(Pack p)
    {
        var root = Root(p.Name);
        var t = root.Transform;
        float s = p.Size;
        switch (p.Flare)
        {
            case Flare.Beam:
                // Held while the beam is on.
                Shimmer(t, "Glow", Mesh.Sphere, p.Glow, Vector3.Zero, new Vector3(0.5f * s), new Vector3(0.75f * s), 0.18f, 0.6f, 0.95f);
                // The core holds one size inside the pulsing glow; at 0.28 it stays smaller than
                // the glow's least size of 0.5, so a bright centre always shows.
                Part(t, "Core", Mesh.Sphere, Materials.Additive(p.Core), Vector3.Zero, new Vector3(0.28f * s));
                // A steady rate replaces the burst because the beam has no set end. At 30 a second
                // and at most 0.25 s of life, about 8 sparks are out at once.
                Particles(t, "Sparks", p.Core, p.Glow, rate: 30f, loop: true, speedMin: 1f, speedMax: 3f, lifeMin: 0.1f, lifeMax: 0.25f,
                    sizeMin: 0.08f * s, sizeMax: 0.14f * s, shape: ParticleShape.Cone, coneAngle: 40f);
                break;
            case Flare.Puff:
                Flash(t, p.Glow, 0.8f * s, 0.2f);
                Particles(t, "Puff", p.Core with { A = 0.6f }, p.Glow with { A = 0.5f }, burst: 8, speedMin: 0.5f, speedMax: 1.5f, lifeMin: 0.25f,
                    lifeMax: 0.45f, sizeMin: 0.3f * s, sizeMax: 0.5f * s, endSize: 1.6f, drag: 3f, shape: ParticleShape.Cone, coneAngle: 45f);
                break;
            default:
                Flash(t, p.Core, 0.5f * s, 0.08f);
                // The cone mesh stands along y, so AlongZ lays it along the shot and its y scale
                // becomes its length: it stretches from 0.3 to 0.7 while thinning from 0.35 to
                // 0.2.
                Grow(t, "Cone", Mesh.Cone, p.Glow, new Vector3(0, 0, 0.25f * s), new Vector3(0.35f, 0.3f, 0.35f) * s,
                    new Vector3(0.2f, 0.7f, 0.2f) * s, 0.1f, rotation: AlongZ);
                Particles(t, "Sparks", p.Core, p.Glow, burst: 8, speedMin: 3f, speedMax: 7f, lifeMin: 0.06f, lifeMax: 0.16f,
                    sizeMin: 0.1f * s, sizeMax: 0.18f * s, endSize: 0.3f, shape: ParticleShape.Cone, coneAngle: 18f);
                break;
        }
        return FinishEffect(root);
    }

    // ---- impacts --------------------------------------------------------------------------------------

    private static GameObject Explosion(Pack p)
    {
        var root = Root(p.Name);
        var t = root.Transform;
        float s = p.Size;
        switch (p.Impact)
        {
            case Impact.Sparks:
                Flash(t, p.Core, 0.9f * s, 0.14f);
                Flash(t, p.Glow, 1.3f * s, 0.22f);
                // Only the two flashes follow Size; the sparks stay alike for all packs. EnemyOrb
                // at 1.35 flashes about 1.2 and 1.75 wide with the same sparks as Laser.
                Particles(t, "Sparks", p.Core, p.Glow, burst: 12, speedMin: 3f, speedMax: 6.5f, lifeMin: 0.15f, lifeMax: 0.35f,
                    sizeMin: 0.1f, sizeMax: 0.18f, endSize: 0.3f, drag: 2f);
                break;
            case Impact.Blast:
                {
                    // A blast as wide as the table's typical radius for the pack.
                    float d = p.Blast * 2f;
                    // The three flashes end in turn, at 0.16, 0.32 and 0.44 s, so the blast cools
                    // from white through the pack's glow to fire.
                    Flash(t, White, d * 0.55f, 0.16f);
                    Flash(t, p.Glow, d * 0.9f, 0.32f);
                    Flash(t, Fire, d * 0.7f, 0.4f, delay: 0.04f);
                    // The ring ends just past the blast's width: Shell, with radius 2, has d = 4
                    // and a ring running from 0.8 to 4.2.
                    Shockwave(t, p.Glow, d * 0.2f, d * 1.05f, 0.4f, height: 0.12f, broad: true);
                    // Top speed grows with the radius but the least speed is fixed at 1, so a
                    // Blast below about 0.34 would put the maximum under the minimum.
                    Particles(t, "Fireball", Fire, Ember, burst: 14, speedMin: 1f, speedMax: 3f * p.Blast, lifeMin: 0.25f, lifeMax: 0.5f,
                        sizeMin: 0.5f * p.Blast, sizeMax: 0.9f * p.Blast, endSize: 0.4f, drag: 3f, radius: 0.3f * p.Blast);
                    Particles(t, "Sparks", Spark, p.Glow, burst: 22, speedMin: 4f, speedMax: 9f, lifeMin: 0.25f, lifeMax: 0.55f,
                        sizeMin: 0.1f, sizeMax: 0.2f, endSize: 0.3f, gravity: new Vector3(0, -8f, 0), drag: 1.5f);
                    // Smoke is not additive, since added light could never darken the scene, and
                    // it starts 0.1 s late to leave the flash clear. It is the longest part, gone
                    // by about 1.2 s, which keeps the blast within the 2 s its callers allow.
                    Particles(t, "Smoke", Smoke, Smoke with { A = 0.3f }, burst: 8, burstAt: 0.1f, speedMin: 0.4f, speedMax: 1.4f, lifeMin: 0.6f, lifeMax: 1.1f,
                        sizeMin: 0.5f * p.Blast, sizeMax: 0.9f * p.Blast, endSize: 2f, gravity: new Vector3(0, 1f, 0), drag: 1.5f,
                        radius: 0.4f * p.Blast, additive: false);
                    break;
                }
            case Impact.Gas:
                {
                    float d = p.Blast * 2f;
                    Flash(t, p.Glow, d, 0.4f, new Vector3(0, 0.4f, 0));
                    Shockwave(t, p.Core, d * 0.3f, d * 1.1f, 0.5f);
                    // The gas starts at the same 0.4 height as its flash, while the ring stays
                    // low. Here the speed range needs a Blast of at least 0.4 to keep its order.
                    Particles(t, "Gas", p.Core with { A = 0.45f }, p.Glow with { A = 0.35f }, burst: 16, speedMin: 1f, speedMax: 2.5f * p.Blast,
                        lifeMin: 0.5f, lifeMax: 0.9f, sizeMin: 0.6f * p.Blast, sizeMax: 1f * p.Blast, endSize: 1.8f, drag: 3f, radius: 0.3f,
                        position: new Vector3(0, 0.4f, 0));
                    break;
                }
            case Impact.BeamEnd:
                // Held where the beam ends while it shines; it faces back along the beam.
                Shimmer(t, "Glow", Mesh.Sphere, p.Glow, Vector3.Zero, new Vector3(0.6f * s), new Vector3(0.9f * s), 0.15f, 0.55f, 0.95f);
                Part(t, "Core", Mesh.Sphere, Materials.Additive(p.Core), Vector3.Zero, new Vector3(0.3f * s));
                // The wider cone, higher rate and downward pull make sparks splash off the struck
                // spot and fall, unlike the tighter spray at the muzzle.
                Particles(t, "Sparks", p.Core, p.Glow, rate: 50f, loop: true, speedMin: 2f, speedMax: 5f, lifeMin: 0.12f, lifeMax: 0.3f,
                    sizeMin: 0.08f * s, sizeMax: 0.16f * s, gravity: new Vector3(0, -6f, 0), shape: ParticleShape.Cone, coneAngle: 60f);
                break;
        }
        return FinishEffect(root);
    }
}
