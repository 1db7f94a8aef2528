/*
 * Checks the coarser copies of round meshes on mesh data alone, without starting the Ringfire
 * process. A kind name is turned into a pair: the shared primitive and a mesh newly built at full
 * detail. One theory compares the pair element by element; the other passes the shared primitive
 * to MeshLod.Pick at large and tiny sizes.
 */
using System.Numerics;
using Ringfire.Engine.Raylib;
using Ringfire.Engine.Rendering;

namespace Ringfire.Desktop.Tests;

public sealed class MeshLodTests
{
    public static TheoryData<string> Kinds => new() { "Sphere", "Capsule", "Cylinder", "Cone", "Torus" };

    /// <summary>
    /// The last arm takes any other name as Torus, so a kind added to Kinds needs its own arm here
    /// or the torus is tested in its place.
    /// </summary>
    private static (Mesh Engine, Mesh Copy) AtFullDetail(string kind) => kind switch
    {
        "Sphere" => (Mesh.Sphere, Mesh.BuildRound(PrimitiveKind.Sphere, Mesh.ROUND_SLICES)),
        "Capsule" => (Mesh.Capsule, Mesh.BuildRound(PrimitiveKind.Capsule, Mesh.ROUND_SLICES)),
        "Cylinder" => (Mesh.Cylinder, Mesh.BuildRound(PrimitiveKind.Cylinder, Mesh.ROUND_SLICES)),
        "Cone" => (Mesh.Cone, Mesh.BuildRound(PrimitiveKind.Cone, Mesh.ROUND_SLICES)),
        _ => (Mesh.Torus, Mesh.BuildTorus(Mesh.TORUS_RING_SEGMENTS, Mesh.TORUS_TUBE_SEGMENTS, Mesh.TORUS_RADIUS, Mesh.TORUS_TUBE_RADIUS)),
    };

    // The coarse copies come from the same builders at fewer segments; the ladder assumes the shared primitives
    // are those builders at full detail, or textures, lighting and facing would change when an object shrinks.
    [Theory]
    [MemberData(nameof(Kinds))]
    public void CopyAtFullDetailIsTheEnginePrimitive(string kind)
    {
        var (engine, copy) = AtFullDetail(kind);
        // Indices must match exactly and in order, since their order sets which way a triangle
        // faces; the float data below gets a small tolerance.
        Assert.Equal(engine.Indices.ToArray(), copy.Indices.ToArray());
        Assert.Equal(engine.VertexCount, copy.VertexCount);
        for (int i = 0; i < engine.VertexCount; i++)
        {
            Assert.True(Vector3.Distance(engine.Vertices[i], copy.Vertices[i]) < 1e-5f, $"{kind} vertex {i}");
            Assert.True(Vector3.Distance(engine.Normals[i], copy.Normals[i]) < 1e-5f, $"{kind} normal {i}");
            Assert.True(Vector2.Distance(engine.Uvs[i], copy.Uvs[i]) < 1e-5f, $"{kind} uv {i}");
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void OnlySmallPrimitivesGetACoarserCopy(string kind)
    {
        var (engine, _) = AtFullDetail(kind);
        // Same, not Equal: at a large size Pick must hand back the very instance it was given.
        Assert.Same(engine, MeshLod.Pick(engine, 500f));
        Assert.Same(engine, MeshLod.Pick(engine, float.MaxValue));
        var tiny = MeshLod.Pick(engine, 2f);
        Assert.True(tiny.TriangleCount <= engine.TriangleCount / 2, $"{kind}: {tiny.TriangleCount} triangles");
        // Compared to 3 decimals: fewer segments must not lower the top of the shape.
        Assert.Equal(engine.BoundsMax.Y, tiny.BoundsMax.Y, 3);
        // Other meshes are drawn as they are.
        var box = Mesh.Box;
        Assert.Same(box, MeshLod.Pick(box, 1f));
    }
}
