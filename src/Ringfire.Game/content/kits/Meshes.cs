using System.Numerics;
using Ringfire.Engine.Rendering;

namespace Ringfire.Game.Content.Kits;

/// <summary>
/// Meshes the engine's primitives lack, built once per shape and shared like <see cref="Materials"/>
/// (plain data, no world). The primitives themselves are <see cref="Mesh.Box"/>, <see cref="Mesh.Sphere"/> and
/// the rest.
/// </summary>
[Ringfire.Engine.Core.LookOnly]
public static class Meshes
{
    private static readonly object CacheLock = new();
    [WorldFreeCache]
    private static readonly Dictionary<int, Mesh> Prisms = new();
    [WorldFreeCache]
    private static readonly Dictionary<float, Mesh> Rings = new();

    /// <summary>A thin ring 1 across for shock waves and halos: it stays thin as it grows, where the
    /// built-in torus would swell into a disc.</summary>
    public static Mesh ThinRing => Ring(0.04f);

    /// <summary>A ring like <see cref="ThinRing"/> with a band twice as broad, for blasts.</summary>
    public static Mesh BroadRing => Ring(0.08f);

    /// <summary>A ring in the ground plane, 1 across at its outer edge; tube is the tube's width as a share of that.</summary>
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
}
