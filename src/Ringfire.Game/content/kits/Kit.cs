using System.Numerics;
using Ringfire.Engine.Rendering;

namespace Ringfire.Game.Content.Kits;

/// <summary>
/// The one builder kit every template is made with: objects and placed mesh parts, particle sprays, and the
/// glowing shapes effects are made of. Materials come from <see cref="Materials"/>, extra meshes from
/// <see cref="Meshes"/>, code-drawn sprites from <see cref="Sprites"/>, and the parts move with the small
/// components beside them (<see cref="Spin"/>, <see cref="Pulse"/>, <see cref="Bob"/>, <see cref="Flicker"/>).
/// Sizes are world units (a machine is about 1.5 across); times are seconds of game time.
/// </summary>
public static class Kit
{
    /// <summary>Turns a part lying along +y (cylinders, cones, capsules) to lie along +z, its tip forward;
    /// shots and flashes point along +z.</summary>
    public static readonly Quaternion AlongZ = Mathf.Euler(90f, 0f, 0f);

    /// <summary>Tip along −z.</summary>
    public static readonly Quaternion AlongNegZ = Mathf.Euler(-90f, 0f, 0f);

    /// <summary>Tip along +x.</summary>
    public static readonly Quaternion AlongX = Mathf.Euler(0f, 0f, -90f);

    /// <summary>Tip along −x.</summary>
    public static readonly Quaternion AlongNegX = Mathf.Euler(0f, 0f, 90f);

    /// <summary>Grade colours of the grade labels, for frames, trims and icons: 1 #cdcdcd, 2 #fcda00, 3 #ff00ff, 4 #FF0F00.</summary>
    public static Color GradeColor(int grade) => grade switch
    {
        2 => Color.Hex("#fcda00"),
        3 => Color.Hex("#ff00ff"),
        4 => Color.Hex("#FF0F00"),
        _ => Color.Hex("#cdcdcd"),
    };

    // ---- objects --------------------------------------------------------------------------------------

    /// <summary>A template's root object.</summary>
    public static GameObject Root(string name) => new(name);

    /// <summary>An empty child placed under parent: a pivot, a group, a point others read.</summary>
    public static GameObject Node(Engine.Core.Transform parent, string name, Vector3 localPosition = default, Quaternion? localRotation = null)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        if (localRotation is { } r) go.Transform.LocalRotation = r;
        return go;
    }

    /// <summary>A child showing one mesh with a material, placed, scaled and turned under parent.</summary>
    public static GameObject Part(Engine.Core.Transform parent, string name, Mesh mesh, Material material, Vector3 localPosition, Vector3 localScale, Quaternion? localRotation = null)
    {
        var go = Node(parent, name, localPosition, localRotation);
        go.Transform.LocalScale = localScale;
        MeshRenderer.AddTo(go, mesh, material);
        return go;
    }

    // ---- particles ------------------------------------------------------------------------------------

    /// <summary>Particles draw as soft dots that show about half their quad, so sizes given here are the size seen.</summary>
    public const float DOT_SIZE = 1.8f;

    /// <summary>
    /// A spray of particles on a child of parent: a burst unless a rate is given. Inside an effect the
    /// effect's root plays it (<see cref="FinishEffect"/>); elsewhere pass playOnEnable, or play it from code.
    /// </summary>
    public static ParticleSystem Particles(Engine.Core.Transform parent, string name, Color a, Color b, int burst = 0, float rate = 0f,
        float duration = 1f, bool loop = false, float speedMin = 1f, float speedMax = 3f, float lifeMin = 0.4f, float lifeMax = 0.8f,
        float sizeMin = 0.15f, float sizeMax = 0.3f, float endSize = 1f, Vector3 gravity = default, float drag = 0f,
        ParticleShape shape = ParticleShape.Sphere, float radius = 0f, float coneAngle = 25f, bool local = false,
        bool additive = true, Color? endColor = null, Vector3 position = default, Quaternion? rotation = null, int max = 128, float burstAt = 0f,
        bool playOnEnable = false)
    {
        var ps = Node(parent, name, position, rotation).AddComponent<ParticleSystem>();
        ps.PlayOnEnable = playOnEnable;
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

    // ---- moving parts ---------------------------------------------------------------------------------

    /// <summary>Makes the object turn about its own vertical axis.</summary>
    public static Spin Turning(GameObject go, float degreesPerSecond)
    {
        var spin = go.AddComponent<Spin>();
        spin.DegreesPerSecond = degreesPerSecond;
        return spin;
    }

    /// <summary>Makes the object breathe around a base size (blinking cores, marker rings).</summary>
    public static Pulse Breathing(GameObject go, Vector3 baseScale, float amount, float cyclesPerSecond)
    {
        var pulse = go.AddComponent<Pulse>();
        pulse.Breathe(baseScale, amount, cyclesPerSecond);
        return pulse;
    }

    // ---- effects --------------------------------------------------------------------------------------

    /// <summary>Ends an effect's build: its root plays and scales its particles once it is placed.</summary>
    public static GameObject FinishEffect(GameObject root)
    {
        root.AddComponent<FxRoot>();
        return root;
    }

    /// <summary>A glowing mesh that grows from one size to another and fades over its life.</summary>
    public static Pulse Grow(Engine.Core.Transform parent, string name, Mesh mesh, Color color, Vector3 position, Vector3 from, Vector3 to,
        float duration, float delay = 0f, float fromAlpha = 1f, float toAlpha = 0f, Quaternion? rotation = null, bool additive = true, bool flat = false)
    {
        var material = flat ? Materials.Flash(color) : additive ? Materials.Additive(color) : Materials.Translucent(color);
        var part = Part(parent, name, mesh, material, position, from, rotation);
        var p = part.AddComponent<Pulse>();
        p.FromScale = from;
        p.ToScale = to;
        p.DurationSeconds = duration;
        p.DelaySeconds = delay;
        p.Fades = true;
        p.FromAlpha = fromAlpha;
        p.ToAlpha = toAlpha;
        return p;
    }

    /// <summary>A glowing mesh that shimmers back and forth between two sizes and two alphas for as long as it lives.</summary>
    public static Pulse Shimmer(Engine.Core.Transform parent, string name, Mesh mesh, Color color, Vector3 position, Vector3 from, Vector3 to,
        float period, float fromAlpha, float toAlpha, Quaternion? rotation = null)
    {
        var p = Grow(parent, name, mesh, color, position, from, to, period, 0f, fromAlpha, toAlpha, rotation);
        p.Loop = true;
        return p;
    }

    /// <summary>A bright ball that pops and fades: the heart of every flash and blast.</summary>
    public static Pulse Flash(Engine.Core.Transform parent, Color color, float size, float duration, Vector3 position = default, float delay = 0f) =>
        Grow(parent, "Flash", Mesh.Sphere, color, position, new Vector3(size * 0.35f), new Vector3(size), duration, delay, flat: true);

    /// <summary>A flat ring on the ground plane that runs outward (or inward) and fades.</summary>
    public static Pulse Shockwave(Engine.Core.Transform parent, Color color, float fromDiameter, float toDiameter, float duration, float height = 0.15f, float delay = 0f, bool broad = false) =>
        Grow(parent, "Ring", broad ? Meshes.BroadRing : Meshes.ThinRing, color, new Vector3(0, height, 0),
            new Vector3(fromDiameter, fromDiameter * 0.5f, fromDiameter), new Vector3(toDiameter, toDiameter * 0.5f, toDiameter), duration, delay);

    /// <summary>A vertical column of light standing on the ground that narrows and fades.</summary>
    public static Pulse Column(Engine.Core.Transform parent, Color color, float diameter, float height, float duration, float delay = 0f) =>
        Grow(parent, "Column", Mesh.Cylinder, color, new Vector3(0, height / 2f, 0),
            new Vector3(diameter, height, diameter), new Vector3(diameter * 0.15f, height, diameter * 0.15f), duration, delay, 0.45f, 0f);
}
