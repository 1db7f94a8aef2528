using System.Numerics;
using Ringfire.Engine;
using Ringfire.Engine.Rendering;

namespace Ringfire.Game.Content;

/// <summary>
/// Pieces every effect is made of: glowing meshes that flash, grow and fade, and particle sprays. Sizes
/// are world units for an effect at scale 1 (a machine is about 1.5 across); times are seconds of game time,
/// so effects stand still while play is paused.
/// </summary>
public static class FxKit
{
    // Shots and flashes point along +z; the unit shapes stand along +y.
    public static readonly Quaternion AlongForward = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    /// <summary>A thin ring 1 across in the ground plane: shock waves and halos stay thin as they grow,
    /// where the built-in torus would swell into a disc.</summary>
    public static readonly Mesh ThinRing = BuildRing(48, 8, 0.48f, 0.02f);

    /// <summary>A ring like <see cref="ThinRing"/> with a band twice as broad, for blasts.</summary>
    public static readonly Mesh BroadRing = BuildRing(48, 8, 0.46f, 0.04f);

    private static Mesh BuildRing(int segments, int tube, float major, float minor)
    {
        var vertices = new Vector3[(segments + 1) * (tube + 1)];
        var normals = new Vector3[vertices.Length];
        for (int i = 0; i <= segments; i++)
        {
            float theta = MathF.Tau * i / segments;
            var dir = new Vector3(MathF.Cos(theta), 0f, MathF.Sin(theta));
            for (int j = 0; j <= tube; j++)
            {
                float phi = MathF.Tau * j / tube;
                var n = dir * MathF.Cos(phi) + Vector3.UnitY * MathF.Sin(phi);
                vertices[i * (tube + 1) + j] = dir * major + n * minor;
                normals[i * (tube + 1) + j] = n;
            }
        }
        var indices = new List<int>(segments * tube * 6);
        for (int i = 0; i < segments; i++)
            for (int j = 0; j < tube; j++)
            {
                int a = i * (tube + 1) + j, b = a + tube + 1;
                indices.AddRange([a, a + 1, b, b, a + 1, b + 1]);
            }
        return Engine.Rendering.Mesh.Create("FxThinRing", vertices, indices.ToArray(), normals);
    }

    /// <summary>The effect's root object; call <see cref="Finish"/> once its parts are built.</summary>
    public static GameObject Root(string name) => new(name);

    /// <summary>Adds the root component that plays and scales the effect's particles.</summary>
    public static GameObject Finish(GameObject root)
    {
        root.AddComponent<FxRoot>();
        return root;
    }

    public static GameObject Child(GameObject parent, string name, Vector3 position = default, Quaternion? rotation = null)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        return go;
    }

    /// <summary>A glowing unlit material; additive ones add light to what is behind them.</summary>
    public static Material Glow(Color color, bool additive = true) => new(color, "FxGlow")
    {
        Unlit = true,
        Additive = additive,
        DoubleSided = true,
    };

    /// <summary>A lit, slightly emissive solid, for the bodies of shells, missiles and mines.</summary>
    public static Material Solid(Color color, Color emission) => new(color, "FxSolid") { EmissionColor = emission };

    public static MeshRenderer Mesh(GameObject parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale, Quaternion? rotation = null)
    {
        var go = Child(parent, name, position, rotation);
        go.Transform.LocalScale = scale;
        return MeshRenderer.AddTo(go, mesh, material);
    }

    /// <summary>A mesh that grows from one size to another and fades over its life.</summary>
    public static FxPulse Pulse(GameObject parent, string name, Mesh mesh, Color color, Vector3 position, Vector3 from, Vector3 to,
        float duration, float delay = 0f, float fromAlpha = 1f, float toAlpha = 0f, Quaternion? rotation = null, bool additive = true)
    {
        var r = Mesh(parent, name, mesh, Glow(color, additive), position, from, rotation);
        var p = r.GameObject.AddComponent<FxPulse>();
        p._fromScale = from;
        p._toScale = to;
        p._duration = duration;
        p._delay = delay;
        p._fromAlpha = fromAlpha;
        p._toAlpha = toAlpha;
        return p;
    }

    /// <summary>A mesh that shimmers back and forth between two sizes and two alphas for as long as it lives.</summary>
    public static FxPulse Shimmer(GameObject parent, string name, Mesh mesh, Color color, Vector3 position, Vector3 from, Vector3 to,
        float period, float fromAlpha, float toAlpha, Quaternion? rotation = null)
    {
        var p = Pulse(parent, name, mesh, color, position, from, to, period, 0f, fromAlpha, toAlpha, rotation);
        p._loop = true;
        return p;
    }

    /// <summary>A bright ball that pops and fades: the heart of every flash and blast.</summary>
    public static FxPulse Flash(GameObject parent, Color color, float size, float duration, Vector3 position = default, float delay = 0f) =>
        Pulse(parent, "Flash", Engine.Rendering.Mesh.Sphere, color, position, new Vector3(size * 0.35f), new Vector3(size), duration, delay);

    /// <summary>A flat ring on the ground plane that runs outward and fades.</summary>
    public static FxPulse Ring(GameObject parent, Color color, float fromDiameter, float toDiameter, float duration, float height = 0.15f, float delay = 0f, bool broad = false) =>
        Pulse(parent, "Ring", broad ? BroadRing : ThinRing, color, new Vector3(0, height, 0),
            new Vector3(fromDiameter, fromDiameter * 0.5f, fromDiameter), new Vector3(toDiameter, toDiameter * 0.5f, toDiameter), duration, delay);

    /// <summary>A vertical column of light standing on the ground that narrows and fades.</summary>
    public static FxPulse Column(GameObject parent, Color color, float diameter, float height, float duration, float delay = 0f) =>
        Pulse(parent, "Column", Engine.Rendering.Mesh.Cylinder, color, new Vector3(0, height / 2f, 0),
            new Vector3(diameter, height, diameter), new Vector3(diameter * 0.15f, height, diameter * 0.15f), duration, delay, 0.45f, 0f);

    /// <summary>Particles draw as soft dots that show about half their quad, so sizes given here are the size seen.</summary>
    public const float DOT_SIZE = 1.8f;

    /// <summary>A spray of particles; a burst unless a rate is given.</summary>
    public static ParticleSystem Particles(GameObject parent, string name, Color a, Color b, int burst = 0, float rate = 0f,
        float duration = 1f, bool loop = false, float speedMin = 1f, float speedMax = 3f, float lifeMin = 0.4f, float lifeMax = 0.8f,
        float sizeMin = 0.15f, float sizeMax = 0.3f, float endSize = 1f, Vector3 gravity = default, float drag = 0f,
        ParticleShape shape = ParticleShape.Sphere, float radius = 0f, float coneAngle = 25f, bool local = false,
        bool additive = true, Color? endColor = null, Vector3 position = default, Quaternion? rotation = null, int max = 128, float burstAt = 0f)
    {
        var go = Child(parent, name, position, rotation);
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnEnable = false;
        ps.MaxParticles = max;
        ps.Duration = duration;
        ps.Loop = loop;
        ps.EmissionRate = rate;
        if (burst > 0) ps.AddBurst(burstAt, burst);
        ps.StartSpeedMin = speedMin;
        ps.StartSpeedMax = speedMax;
        ps.StartLifetimeMin = lifeMin;
        ps.StartLifetimeMax = lifeMax;
        ps.StartSizeMin = sizeMin * DOT_SIZE;
        ps.StartSizeMax = sizeMax * DOT_SIZE;
        ps.StartColorA = a;
        ps.StartColorB = b;
        ps.EndColor = endColor ?? new Color(1f, 1f, 1f, 0f);
        ps.EndSize = endSize;
        ps.Gravity = gravity;
        ps.Drag = drag;
        ps.Shape = shape;
        ps.ShapeRadius = radius;
        ps.ConeAngle = coneAngle;
        ps.SimulationSpace = local ? SimulationSpace.Local : SimulationSpace.World;
        ps.Additive = additive;
        return ps;
    }
}
