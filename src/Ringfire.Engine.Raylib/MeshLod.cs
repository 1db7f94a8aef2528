using System.Numerics;
using Ringfire.Engine.Rendering;

namespace Ringfire.Engine.Raylib;

/// <summary>
/// Coarser copies of the round primitives for when they are small on screen. The software rasteriser pays for
/// every triangle, and a sphere a few pixels across does not need 768 of them. A level is only used while its
/// outline stays within half a pixel of the full mesh's, so the picture does not change.
/// </summary>
internal static class MeshLod
{
    // Slices of the coarser levels, coarsest first; the full primitives have 24.
    private static readonly int[] Slices = [8, 12, 16];
    private static readonly float[] MaxPixelRadius = BuildLimits();
    private static Mesh[]? _spheres, _capsules;

    // Largest on-screen radius (pixels) at which a ring of n segments is off the true circle by at most half a pixel.
    private static float[] BuildLimits()
    {
        var limits = new float[Slices.Length];
        for (int i = 0; i < Slices.Length; i++) limits[i] = 0.5f / (1f - MathF.Cos(MathF.PI / Slices[i]));
        return limits;
    }

    /// <summary>
    /// The mesh to draw for a primitive whose bounding sphere (around its box) spans <paramref name="boundsPixels"/>
    /// pixels on screen.
    /// </summary>
    public static Mesh Pick(Mesh mesh, float boundsPixels)
    {
        Mesh[]? levels = null;
        float pixelRadius = boundsPixels;
        // The bounding sphere is around the unit box (half-diagonal); the round outline itself is smaller.
        if (ReferenceEquals(mesh, Mesh.Sphere))
        {
            levels = _spheres ??= Build(static n => Sphere(n, (n * 2 + 2) / 3));
            pixelRadius = boundsPixels * 0.5f / (0.5f * MathF.Sqrt(3f));
        }
        else if (ReferenceEquals(mesh, Mesh.Capsule))
        {
            levels = _capsules ??= Build(static n => Capsule(n, (n + 2) / 3));
            pixelRadius = boundsPixels * 0.5f / (0.5f * MathF.Sqrt(6f));
        }
        if (levels is null) return mesh;
        pixelRadius *= 1.4f; // off the view's axis, perspective stretches the outline up to this much
        for (int i = 0; i < levels.Length; i++)
            if (pixelRadius <= MaxPixelRadius[i]) return levels[i];
        return mesh;
    }

    private static Mesh[] Build(Func<int, Mesh> make)
    {
        var levels = new Mesh[Slices.Length];
        for (int i = 0; i < Slices.Length; i++) levels[i] = make(Slices[i]);
        return levels;
    }

    // Same layout as the engine's sphere: rows from the top pole down, 1 across.
    private static Mesh Sphere(int slices, int stacks)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        for (int j = 0; j <= stacks; j++)
        {
            float phi = MathF.PI * j / stacks;
            for (int i = 0; i <= slices; i++)
            {
                float theta = 2f * MathF.PI * i / slices;
                var d = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                v.Add(d * 0.5f);
                n.Add(d);
                uv.Add(new Vector2((float)i / slices, (float)j / stacks));
            }
        }
        return Mesh.Create("Sphere", v.ToArray(), Grid(slices, stacks), n.ToArray(), uv.ToArray());
    }

    // Same layout as the engine's capsule: two hemispheres around y = ±0.5, 1 across and 2 high.
    private static Mesh Capsule(int slices, int capStacks)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        int rows = 0;
        for (int half = 0; half < 2; half++)
        {
            for (int j = 0; j <= capStacks; j++)
            {
                float phi = MathF.PI / 2f * ((float)j / capStacks + half);
                float cy = half == 0 ? 0.5f : -0.5f;
                for (int i = 0; i <= slices; i++)
                {
                    float theta = 2f * MathF.PI * i / slices;
                    var d = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                    var p = d * 0.5f + new Vector3(0, cy, 0);
                    v.Add(p);
                    n.Add(d);
                    uv.Add(new Vector2((float)i / slices, 0.5f - p.Y / 2f));
                }
                rows++;
            }
        }
        return Mesh.Create("Capsule", v.ToArray(), Grid(slices, rows - 1), n.ToArray(), uv.ToArray());
    }

    private static int[] Grid(int slices, int rows)
    {
        int w = slices + 1;
        var idx = new List<int>();
        for (int j = 0; j < rows; j++)
            for (int i = 0; i < slices; i++)
            {
                int a = j * w + i, c = a + w;
                idx.Add(a); idx.Add(a + 1); idx.Add(c + 1);
                idx.Add(a); idx.Add(c + 1); idx.Add(c);
            }
        return idx.ToArray();
    }
}
