/*
 * Checks that built-in meshes are shared, wound outward and one unit wide, and that generated
 * meshes get normals and have their indices validated.
 */
using System.Numerics;
using Ringfire.Engine.Rendering;

namespace Ringfire.Engine.Tests.Rendering;

public sealed class MeshTests
{
    /// <summary>
    /// Taken from the enum, so a newly added kind is tested without a change here.
    /// </summary>
    public static TheoryData<PrimitiveKind> Kinds => new(Enum.GetValues<PrimitiveKind>());

    [Theory]
    [MemberData(nameof(Kinds))]
    public void PrimitivesAreSharedAndFaceOutward(PrimitiveKind kind)
    {
        var mesh = Mesh.Get(kind);
        Assert.Same(mesh, Mesh.Get(kind));
        Assert.True(mesh.TriangleCount > 0);
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var idx = mesh.Indices;
        int wrong = 0;
        for (int i = 0; i < idx.Length; i += 3)
        {
            // The cross product of two edges points to the side the winding faces. It must agree
            // with the summed vertex normals, or the triangle is counted as wrong.
            var face = Vector3.Cross(v[idx[i + 1]] - v[idx[i]], v[idx[i + 2]] - v[idx[i]]);
            if (face.LengthSquared() < 1e-12f) continue; // degenerate pole triangles
            if (Vector3.Dot(face, n[idx[i]] + n[idx[i + 1]] + n[idx[i + 2]]) <= 0) wrong++;
        }
        Assert.Equal(0, wrong);
        Assert.All(n.ToArray(), x => Assert.Equal(1f, x.Length(), 3));
        Assert.True(mesh.BoundsMax.X <= 0.5001f && mesh.BoundsMin.X >= -0.5001f, $"{kind} is one unit across");
    }

    [Fact]
    public void GeneratedMeshComputesNormalsAndRejectsBadIndices()
    {
        var tri = Mesh.Create("tri", [new(0, 0, 0), new(0, 0, 1), new(1, 0, 0)], [0, 1, 2]);
        // The edges are +z and +x, and z × x = +y, so this order of indices faces up.
        Assert.Equal(Vector3.UnitY, tri.Normals[0]);
        Assert.NotEqual(tri.Id, Mesh.Box.Id);
        // Index 1 is out of range for a single vertex; the next case has two indices, which do not
        // make a whole triangle.
        Assert.Throws<ArgumentException>(() => Mesh.Create("bad", [Vector3.Zero], [0, 0, 1]));
        Assert.Throws<ArgumentException>(() => Mesh.Create("bad", [Vector3.Zero], [0, 0]));
    }
}
