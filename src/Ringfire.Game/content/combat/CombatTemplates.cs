using System.Numerics;
using Ringfire.Engine;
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

/// <summary>Colours, shared materials and the small builders the combat models are made with.</summary>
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

    /// <summary>Grade colours of the grade labels: 1 #cdcdcd, 2 #fcda00, 3 #ff00ff, 4 #FF0F00.</summary>
    public static Color Grade(int grade) => grade switch
    {
        2 => Color.Hex("#fcda00"),
        3 => Color.Hex("#ff00ff"),
        4 => Color.Hex("#FF0F00"),
        _ => Color.Hex("#cdcdcd"),
    };

    private static readonly Dictionary<(Color, Color, int), Material> Cache = new();
    private static readonly object CacheLock = new();

    /// <summary>A lit flat colour with a little of itself as emission, shared by every model that uses it.</summary>
    public static Material Solid(Color c, float glow = 0.12f) => Get(c, (c * glow) with { A = 1f }, 0);

    /// <summary>A bright colour that ignores the light, for cores, lenses and shots.</summary>
    public static Material Glow(Color c) => Get(c, Color.Black, 1);

    /// <summary>A see-through glow that adds to what lies behind it.</summary>
    public static Material Additive(Color c) => Get(c, Color.Black, 2);

    /// <summary>A see-through unlit colour blended over what lies behind it.</summary>
    public static Material Translucent(Color c) => Get(c, Color.Black, 3);

    /// <summary>The hit flash: every mesh of a unit turns this for a moment.</summary>
    public static readonly Material Flash = new(new Color(1f, 1f, 1f), "HitFlash") { EmissionColor = new Color(0.85f, 0.85f, 0.85f) };

    private static Material Get(Color c, Color emission, int kind)
    {
        lock (CacheLock)
        {
            if (Cache.TryGetValue((c, emission, kind), out var m)) return m;
            m = kind switch
            {
                1 => new Material(c, "Glow") { Unlit = true },
                2 => new Material(c, "Additive") { Unlit = true, Additive = true, DoubleSided = true },
                3 => new Material(c, "Translucent") { Unlit = true, DoubleSided = true },
                _ => new Material(c, "Solid") { EmissionColor = emission },
            };
            Cache[(c, emission, kind)] = m;
            return m;
        }
    }

    public static GameObject Root(string name) => new(name);

    public static GameObject Node(Engine.Transform parent, string name, Vector3 localPosition, Quaternion? localRotation = null)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        if (localRotation is { } r) go.Transform.LocalRotation = r;
        return go;
    }

    public static GameObject Part(Engine.Transform parent, string name, Mesh mesh, Material material, Vector3 localPosition, Vector3 localScale, Quaternion? localRotation = null)
    {
        var go = Node(parent, name, localPosition, localRotation);
        go.Transform.LocalScale = localScale;
        MeshRenderer.AddTo(go, mesh, material);
        return go;
    }

    /// <summary>Turns a part lying along +y (cylinders, cones, capsules) to lie along +z, its tip forward.</summary>
    public static readonly Quaternion AlongZ = Mathf.Euler(90f, 0f, 0f);

    /// <summary>Tip along −z.</summary>
    public static readonly Quaternion AlongNegZ = Mathf.Euler(-90f, 0f, 0f);

    /// <summary>Tip along +x.</summary>
    public static readonly Quaternion AlongX = Mathf.Euler(0f, 0f, -90f);

    /// <summary>Tip along −x.</summary>
    public static readonly Quaternion AlongNegX = Mathf.Euler(0f, 0f, 90f);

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
        flash._targetMaterial = Flash;
        return flash;
    }

    /// <summary>A weapon of the record id, firing along the forward of a shot point placed under parent.</summary>
    public static Weapon Weapon(Engine.Transform parent, string weaponId, Vector3 shotPoint, Quaternion? direction = null, Vector3? holderPosition = null)
    {
        var holder = Node(parent, "Weapon_" + weaponId, holderPosition ?? Vector3.Zero);
        if (holderPosition is { } h) shotPoint -= h;
        var point = Node(holder.Transform, "ShotPoint", shotPoint, direction);
        var w = holder.AddComponent<Weapon>();
        w._weaponID = weaponId;
        w._shotPoint = point.Transform;
        return w;
    }

    /// <summary>An n-sided prism 1 across (corner to corner) and 1 high, centred, flat faces shaded flat.</summary>
    public static Mesh Prism(int sides)
    {
        lock (CacheLock)
        {
            if (Prisms.TryGetValue(sides, out var m)) return m;
            var v = new List<Vector3>();
            var idx = new List<int>();
            for (int i = 0; i < sides; i++)
            {
                float a0 = MathF.PI * 2f * i / sides, a1 = MathF.PI * 2f * (i + 1) / sides;
                var p0 = new Vector3(MathF.Sin(a0) * 0.5f, 0f, MathF.Cos(a0) * 0.5f);
                var p1 = new Vector3(MathF.Sin(a1) * 0.5f, 0f, MathF.Cos(a1) * 0.5f);
                var up = new Vector3(0f, 0.5f, 0f);
                int b = v.Count;
                v.Add(p0 - up); v.Add(p1 - up); v.Add(p1 + up); v.Add(p0 + up);
                idx.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
                int t = v.Count;
                v.Add(up); v.Add(p0 + up); v.Add(p1 + up);
                idx.AddRange([t, t + 1, t + 2]);
                int d = v.Count;
                v.Add(-up); v.Add(p1 - up); v.Add(p0 - up);
                idx.AddRange([d, d + 1, d + 2]);
            }
            m = Mesh.Create("Prism" + sides, v.ToArray(), idx.ToArray());
            Prisms[sides] = m;
            return m;
        }
    }

    private static readonly Dictionary<int, Mesh> Prisms = new();

    /// <summary>A thin ring in the ground plane, 1 across at its outer edge; tube is the tube's width as a share of that.</summary>
    public static Mesh Ring(float tube = 0.08f)
    {
        lock (CacheLock)
        {
            if (Rings.TryGetValue(tube, out var m)) return m;
            const int segments = 48, sides = 8;
            float minor = tube * 0.5f, major = 0.5f - minor;
            var v = new List<Vector3>();
            var n = new List<Vector3>();
            var idx = new List<int>();
            for (int i = 0; i <= segments; i++)
            {
                float a = MathF.PI * 2f * i / segments;
                var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
                for (int j = 0; j <= sides; j++)
                {
                    float b = MathF.PI * 2f * j / sides;
                    var normal = dir * MathF.Cos(b) + Vector3.UnitY * MathF.Sin(b);
                    v.Add(dir * major + normal * minor);
                    n.Add(normal);
                }
            }
            for (int i = 0; i < segments; i++)
                for (int j = 0; j < sides; j++)
                {
                    int a0 = i * (sides + 1) + j, a1 = a0 + sides + 1;
                    idx.AddRange([a0, a1, a0 + 1, a1, a1 + 1, a0 + 1]);
                }
            m = Mesh.Create("Ring" + tube, v.ToArray(), idx.ToArray(), n.ToArray());
            Rings[tube] = m;
            return m;
        }
    }

    private static readonly Dictionary<float, Mesh> Rings = new();

    /// <summary>A small white square, for flat sprites tinted by their colour.</summary>
    public static readonly Sprite WhiteSprite = MakeWhiteSprite();

    private static Sprite MakeWhiteSprite()
    {
        var tex = new Texture2D(4, 4, name: "White");
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++) tex.SetPixel(x, y, Color.White);
        return new Sprite(tex, "White");
    }
}
