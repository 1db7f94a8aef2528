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
    // Slices of the coarser levels, coarsest first; the full primitives have Mesh.ROUND_SLICES.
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
            levels = _spheres ??= Build(static n => Mesh.BuildRound(PrimitiveKind.Sphere, n));
            pixelRadius = boundsPixels * 0.5f / (0.5f * MathF.Sqrt(3f));
        }
        else if (ReferenceEquals(mesh, Mesh.Capsule))
        {
            levels = _capsules ??= Build(static n => Mesh.BuildRound(PrimitiveKind.Capsule, n));
            pixelRadius = boundsPixels * 0.5f / (0.5f * MathF.Sqrt(6f));
        }
        else if (ReferenceEquals(mesh, Mesh.Cylinder) || ReferenceEquals(mesh, Mesh.Cone))
        {
            levels = ReferenceEquals(mesh, Mesh.Cone)
                ? _cones ??= Build(static n => Mesh.BuildRound(PrimitiveKind.Cone, n))
                : _cylinders ??= Build(static n => Mesh.BuildRound(PrimitiveKind.Cylinder, n));
            pixelRadius = boundsPixels * 0.5f / (0.5f * MathF.Sqrt(3f));
        }
        else if (ReferenceEquals(mesh, Mesh.Torus))
        {
            // The tube is under a third of the ring across, so it needs fewer segments for the same error.
            levels = _tori ??= Build(static n => Mesh.BuildTorus(n, Math.Max(6, (n * 5 + 4) / 8), Mesh.TORUS_RADIUS, Mesh.TORUS_TUBE_RADIUS));
            // Its box is one across and two tube radii high.
            float height = 2f * Mesh.TORUS_TUBE_RADIUS;
            pixelRadius = boundsPixels * 0.5f / (0.5f * MathF.Sqrt(2f + height * height));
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
}
