using System.Numerics;
using Ringfire.Engine.Rendering;

namespace Ringfire.Engine.Raylib;

/// <summary>
/// Coarser copies of the round primitives (sphere, capsule, cylinder, cone, torus) for when they are small on screen. The software rasteriser pays for
/// every triangle, and a sphere a few pixels across does not need 768 of them. A level is only used while its
/// outline stays within half a pixel of the full mesh's, so the picture does not change.
/// </summary>
internal static class MeshLod
{
    // Slices of the coarser levels, coarsest first; the full primitives have 24.
    private static readonly int[] Slices = [8, 12, 16];
    private static readonly float[] MaxPixelRadius = BuildLimits();
    private static Mesh[]? _spheres, _capsules, _cylinders, _cones, _tori;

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
        else if (ReferenceEquals(mesh, Mesh.Cylinder) || ReferenceEquals(mesh, Mesh.Cone))
        {
            levels = ReferenceEquals(mesh, Mesh.Cone)
                ? _cones ??= Build(static n => Cylinder(n, 0.5f, 0f, "Cone"))
                : _cylinders ??= Build(static n => Cylinder(n, 0.5f, 0.5f, "Cylinder"));
            pixelRadius = boundsPixels * 0.5f / (0.5f * MathF.Sqrt(3f));
        }
        else if (ReferenceEquals(mesh, Mesh.Torus))
        {
            // The tube is under a third of the ring across, so it needs fewer segments for the same error.
            levels = _tori ??= Build(static n => Torus(n, Math.Max(6, (n * 5 + 4) / 8), 0.35f, 0.15f));
            pixelRadius = boundsPixels * 0.5f / (0.5f * MathF.Sqrt(2.09f));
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
    internal static Mesh Sphere(int slices, int stacks)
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
    internal static Mesh Capsule(int slices, int capStacks)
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

    // Same layout as the engine's cylinder and cone: side from y = -0.5 to +0.5, then the caps.
    internal static Mesh Cylinder(int slices, float rBottom, float rTop, string name)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        float slope = rBottom - rTop;
        for (int j = 0; j <= 1; j++)
        {
            float y = j == 0 ? 0.5f : -0.5f;
            float r = j == 0 ? rTop : rBottom;
            for (int i = 0; i <= slices; i++)
            {
                float t = 2f * MathF.PI * i / slices;
                var dir = new Vector3(MathF.Cos(t), 0, MathF.Sin(t));
                v.Add(dir * r + new Vector3(0, y, 0));
                n.Add(Vector3.Normalize(dir + new Vector3(0, slope, 0)));
                uv.Add(new Vector2((float)i / slices, j));
            }
        }
        var idx = new List<int>(Grid(slices, 1));
        Cap(v, n, uv, idx, slices, -0.5f, rBottom, -1);
        if (rTop > 0) Cap(v, n, uv, idx, slices, 0.5f, rTop, 1);
        return Mesh.Create(name, v.ToArray(), idx.ToArray(), n.ToArray(), uv.ToArray());
    }

    private static void Cap(List<Vector3> v, List<Vector3> n, List<Vector2> uv, List<int> idx, int slices, float y, float r, int facing)
    {
        var normal = new Vector3(0, facing, 0);
        int center = v.Count;
        v.Add(new Vector3(0, y, 0));
        n.Add(normal);
        uv.Add(new Vector2(0.5f, 0.5f));
        int first = v.Count;
        for (int i = 0; i <= slices; i++)
        {
            float t = 2f * MathF.PI * i / slices;
            v.Add(new Vector3(MathF.Cos(t) * r, y, MathF.Sin(t) * r));
            n.Add(normal);
            uv.Add(new Vector2(0.5f + MathF.Cos(t) / 2, 0.5f + MathF.Sin(t) / 2));
        }
        for (int i = 0; i < slices; i++)
        {
            idx.Add(center);
            if (facing > 0) { idx.Add(first + i + 1); idx.Add(first + i); }
            else { idx.Add(first + i); idx.Add(first + i + 1); }
        }
    }

    // Same layout as the engine's torus: 1 across in the ground plane.
    internal static Mesh Torus(int ringSegments, int tubeSegments, float major, float minor)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        for (int j = 0; j <= tubeSegments; j++)
        {
            float phi = 2f * MathF.PI * j / tubeSegments;
            for (int i = 0; i <= ringSegments; i++)
            {
                float theta = 2f * MathF.PI * i / ringSegments;
                var dir = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
                var d = dir * MathF.Sin(phi) + Vector3.UnitY * MathF.Cos(phi);
                v.Add(dir * major + d * minor);
                n.Add(d);
                uv.Add(new Vector2((float)i / ringSegments, (float)j / tubeSegments));
            }
        }
        return Mesh.Create("Torus", v.ToArray(), Grid(ringSegments, tubeSegments), n.ToArray(), uv.ToArray());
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
