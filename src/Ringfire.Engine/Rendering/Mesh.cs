using System.Numerics;

namespace Ringfire.Engine.Rendering;

/// <summary>The built-in shapes every model is made of.</summary>
public enum PrimitiveKind
{
    Box,
    Sphere,
    Cylinder,
    Cone,
    Capsule,
    Plane,
    Torus,
    Quad,
}

/// <summary>
/// Immutable triangle mesh shared by any number of renderers; the renderer uploads it once by <see cref="Id"/>.
/// Primitives are unit sized and centred: box 1 × 1 × 1, sphere 1 across, cylinder and cone 1 across and 1
/// high, capsule 1 across and 2 high, plane 1 × 1 on the ground facing up, torus 1 across in the ground plane,
/// quad 1 × 1 in the x–y plane facing −z (towards a camera that looks along +z).
/// </summary>
[LookOnly]
public sealed class Mesh
{
    private static int _nextId;
    private static readonly Mesh?[] Primitives = new Mesh?[8];
    private static readonly object PrimitiveLock = new();

    private readonly Vector3[] _vertices;
    private readonly Vector3[] _normals;
    private readonly Vector2[] _uvs;
    private readonly ushort[] _indices;

    private Mesh(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uvs, ushort[] indices)
    {
        Name = name;
        _vertices = vertices;
        _normals = normals;
        _uvs = uvs;
        _indices = indices;
        Id = Interlocked.Increment(ref _nextId);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        BoundsMin = vertices.Length > 0 ? min : Vector3.Zero;
        BoundsMax = vertices.Length > 0 ? max : Vector3.Zero;
    }

    /// <summary>Process-wide number, unique per mesh; renderers key their uploaded copies by it.</summary>
    public int Id { get; }
    public string Name { get; }
    public ReadOnlySpan<Vector3> Vertices => _vertices;
    public ReadOnlySpan<Vector3> Normals => _normals;
    public ReadOnlySpan<Vector2> Uvs => _uvs;

    /// <summary>Three indices a triangle, wound counter-clockwise seen from the side the normal points to.</summary>
    public ReadOnlySpan<ushort> Indices => _indices;
    public int VertexCount => _vertices.Length;
    public int TriangleCount => _indices.Length / 3;
    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }

    /// <summary>Set by the renderer that uploaded the mesh; engine code never reads it.</summary>
    public object? RendererHandle { get; set; }

    public static Mesh Box => Get(PrimitiveKind.Box);
    public static Mesh Sphere => Get(PrimitiveKind.Sphere);
    public static Mesh Cylinder => Get(PrimitiveKind.Cylinder);
    public static Mesh Cone => Get(PrimitiveKind.Cone);
    public static Mesh Capsule => Get(PrimitiveKind.Capsule);
    public static Mesh Plane => Get(PrimitiveKind.Plane);
    public static Mesh Torus => Get(PrimitiveKind.Torus);
    public static Mesh Quad => Get(PrimitiveKind.Quad);

    // The round primitives' shape, in one place: the shared meshes and their coarser levels are built from it.
    public const int ROUND_SLICES = 24;
    public const int TORUS_RING_SEGMENTS = 32;
    public const int TORUS_TUBE_SEGMENTS = 12;
    public const float TORUS_RADIUS = 0.35f;
    public const float TORUS_TUBE_RADIUS = 0.15f;

    /// <summary>A sphere, cylinder, cone or capsule with this many slices around (the shared one has
    /// <see cref="ROUND_SLICES"/>); the stacks follow the slices, so a coarser level keeps the shape.</summary>
    public static Mesh BuildRound(PrimitiveKind kind, int slices) => kind switch
    {
        PrimitiveKind.Sphere => BuildSphere(slices, (slices * 2 + 2) / 3),
        PrimitiveKind.Cylinder => BuildCylinder(slices, 0.5f, 0.5f, "Cylinder"),
        PrimitiveKind.Cone => BuildCylinder(slices, 0.5f, 0f, "Cone"),
        PrimitiveKind.Capsule => BuildCapsule(slices, (slices + 2) / 3),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "not a round primitive"),
    };

    /// <summary>The one shared mesh of a primitive kind, built on first use.</summary>
    public static Mesh Get(PrimitiveKind kind)
    {
        lock (PrimitiveLock)
        {
            return Primitives[(int)kind] ??= kind switch
            {
                PrimitiveKind.Box => BuildBox(),
                PrimitiveKind.Sphere or PrimitiveKind.Cylinder or PrimitiveKind.Cone or PrimitiveKind.Capsule => BuildRound(kind, ROUND_SLICES),
                PrimitiveKind.Plane => BuildPlane(),
                PrimitiveKind.Torus => BuildTorus(TORUS_RING_SEGMENTS, TORUS_TUBE_SEGMENTS, TORUS_RADIUS, TORUS_TUBE_RADIUS),
                PrimitiveKind.Quad => BuildQuad(),
                _ => throw new ArgumentOutOfRangeException(nameof(kind)),
            };
        }
    }

    /// <summary>A mesh from arrays; missing normals are computed from the faces, missing uvs are zero.</summary>
    public static Mesh Create(string name, Vector3[] vertices, int[] indices, Vector3[]? normals = null, Vector2[]? uvs = null)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        if (vertices.Length > ushort.MaxValue + 1) throw new ArgumentException("a mesh holds at most 65536 vertices");
        if (indices.Length % 3 != 0) throw new ArgumentException("indices must come in threes");
        if (normals != null && normals.Length != vertices.Length) throw new ArgumentException("one normal per vertex");
        if (uvs != null && uvs.Length != vertices.Length) throw new ArgumentException("one uv per vertex");
        var idx = new ushort[indices.Length];
        for (int i = 0; i < indices.Length; i++)
        {
            if ((uint)indices[i] >= (uint)vertices.Length) throw new ArgumentException($"index {indices[i]} is outside the vertices");
            idx[i] = (ushort)indices[i];
        }
        return new Mesh(name, (Vector3[])vertices.Clone(), normals != null ? (Vector3[])normals.Clone() : FaceNormals(vertices, idx),
            uvs != null ? (Vector2[])uvs.Clone() : new Vector2[vertices.Length], idx);
    }

    private static Vector3[] FaceNormals(Vector3[] v, ushort[] idx)
    {
        var n = new Vector3[v.Length];
        for (int i = 0; i < idx.Length; i += 3)
        {
            var face = Vector3.Cross(v[idx[i + 1]] - v[idx[i]], v[idx[i + 2]] - v[idx[i]]);
            n[idx[i]] += face;
            n[idx[i + 1]] += face;
            n[idx[i + 2]] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        return n;
    }

    // ---- primitive builders ----------------------------------------------------------------------------

    private sealed class Builder
    {
        public readonly List<Vector3> V = new();
        public readonly List<Vector3> N = new();
        public readonly List<Vector2> U = new();
        public readonly List<ushort> I = new();

        public int Add(Vector3 v, Vector3 n, Vector2 uv)
        {
            V.Add(v);
            N.Add(n);
            U.Add(uv);
            return V.Count - 1;
        }

        // Counter-clockwise seen from the normal's side.
        public void Tri(int a, int b, int c)
        {
            I.Add((ushort)a);
            I.Add((ushort)b);
            I.Add((ushort)c);
        }

        public void QuadFace(Vector3 center, Vector3 right, Vector3 up, Vector3 normal)
        {
            int a = Add(center - right - up, normal, new Vector2(0, 1));
            int b = Add(center + right - up, normal, new Vector2(1, 1));
            int c = Add(center + right + up, normal, new Vector2(1, 0));
            int d = Add(center - right + up, normal, new Vector2(0, 0));
            // right × up must point along the normal for counter-clockwise winding
            if (Vector3.Dot(Vector3.Cross(right, up), normal) >= 0) { Tri(a, b, c); Tri(a, c, d); }
            else { Tri(a, c, b); Tri(a, d, c); }
        }

        public Mesh Build(string name) => new(name, V.ToArray(), N.ToArray(), U.ToArray(), I.ToArray());
    }

    private static Mesh BuildBox()
    {
        var b = new Builder();
        const float h = 0.5f;
        b.QuadFace(new Vector3(h, 0, 0), new Vector3(0, 0, -h), new Vector3(0, h, 0), Vector3.UnitX);
        b.QuadFace(new Vector3(-h, 0, 0), new Vector3(0, 0, h), new Vector3(0, h, 0), -Vector3.UnitX);
        b.QuadFace(new Vector3(0, h, 0), new Vector3(h, 0, 0), new Vector3(0, 0, -h), Vector3.UnitY);
        b.QuadFace(new Vector3(0, -h, 0), new Vector3(h, 0, 0), new Vector3(0, 0, h), -Vector3.UnitY);
        b.QuadFace(new Vector3(0, 0, h), new Vector3(h, 0, 0), new Vector3(0, h, 0), Vector3.UnitZ);
        b.QuadFace(new Vector3(0, 0, -h), new Vector3(-h, 0, 0), new Vector3(0, h, 0), -Vector3.UnitZ);
        return b.Build("Box");
    }

    private static Mesh BuildPlane()
    {
        var b = new Builder();
        b.QuadFace(Vector3.Zero, new Vector3(0.5f, 0, 0), new Vector3(0, 0, 0.5f), Vector3.UnitY);
        return b.Build("Plane");
    }

    private static Mesh BuildQuad()
    {
        var b = new Builder();
        b.QuadFace(Vector3.Zero, new Vector3(0.5f, 0, 0), new Vector3(0, 0.5f, 0), -Vector3.UnitZ);
        return b.Build("Quad");
    }

    /// <summary>The round primitive at another level of detail (the shared one is built with these too).</summary>
    public static Mesh BuildSphere(int slices, int stacks)
    {
        var b = new Builder();
        for (int j = 0; j <= stacks; j++)
        {
            float phi = MathF.PI * j / stacks; // 0 at the top
            for (int i = 0; i <= slices; i++)
            {
                float theta = 2f * MathF.PI * i / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.Add(n * 0.5f, n, new Vector2((float)i / slices, (float)j / stacks));
            }
        }
        AddGrid(b, 0, slices, stacks);
        return b.Build("Sphere");
    }

    // Rows of (slices + 1) vertices from the top down, theta growing; faces point outward.
    private static void AddGrid(Builder b, int start, int slices, int rows)
    {
        int w = slices + 1;
        for (int j = 0; j < rows; j++)
            for (int i = 0; i < slices; i++)
            {
                int a = start + j * w + i, c = a + w;
                b.Tri(a, a + 1, c + 1);
                b.Tri(a, c + 1, c);
            }
    }

    // Side from radius bottom (y = −0.5) to radius top (y = +0.5), with caps; top radius 0 makes a cone.
    /// <summary>The round primitive at another level of detail (the shared one is built with these too).</summary>
    public static Mesh BuildCylinder(int slices, float rBottom, float rTop, string name)
    {
        var b = new Builder();
        float slope = rBottom - rTop; // outward lean of the side normal over a height of 1
        int start = b.V.Count;
        for (int j = 0; j <= 1; j++)
        {
            float y = j == 0 ? 0.5f : -0.5f;
            float r = j == 0 ? rTop : rBottom;
            for (int i = 0; i <= slices; i++)
            {
                float t = 2f * MathF.PI * i / slices;
                var dir = new Vector3(MathF.Cos(t), 0, MathF.Sin(t));
                var n = Vector3.Normalize(dir + new Vector3(0, slope, 0));
                b.Add(dir * r + new Vector3(0, y, 0), n, new Vector2((float)i / slices, j));
            }
        }
        AddGrid(b, start, slices, 1);
        AddCap(b, slices, -0.5f, rBottom, -1);
        if (rTop > 0) AddCap(b, slices, 0.5f, rTop, 1);
        return b.Build(name);
    }

    private static void AddCap(Builder b, int slices, float y, float r, int facing)
    {
        var n = new Vector3(0, facing, 0);
        int center = b.Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        int first = b.V.Count;
        for (int i = 0; i <= slices; i++)
        {
            float t = 2f * MathF.PI * i / slices;
            b.Add(new Vector3(MathF.Cos(t) * r, y, MathF.Sin(t) * r), n, new Vector2(0.5f + MathF.Cos(t) / 2, 0.5f + MathF.Sin(t) / 2));
        }
        for (int i = 0; i < slices; i++)
        {
            // theta grows from +x toward +z, which is clockwise seen from above
            if (facing > 0) b.Tri(center, first + i + 1, first + i);
            else b.Tri(center, first + i, first + i + 1);
        }
    }

    /// <summary>The round primitive at another level of detail (the shared one is built with these too).</summary>
    public static Mesh BuildCapsule(int slices, int capStacks)
    {
        var b = new Builder();
        // Rows from the top pole down: upper hemisphere around y = +0.5, lower around y = −0.5.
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
                    var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                    var p = n * 0.5f + new Vector3(0, cy, 0);
                    b.Add(p, n, new Vector2((float)i / slices, 0.5f - p.Y / 2f));
                }
                rows++;
            }
        }
        AddGrid(b, 0, slices, rows - 1);
        return b.Build("Capsule");
    }

    /// <summary>The round primitive at another level of detail (the shared one is built with these too).</summary>
    public static Mesh BuildTorus(int ringSegments, int tubeSegments, float major, float minor)
    {
        var b = new Builder();
        for (int j = 0; j <= tubeSegments; j++)
        {
            // Starting at the top of the tube and running outward first keeps the faces pointing out.
            float phi = 2f * MathF.PI * j / tubeSegments;
            for (int i = 0; i <= ringSegments; i++)
            {
                float theta = 2f * MathF.PI * i / ringSegments;
                var dir = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
                var n = dir * MathF.Sin(phi) + Vector3.UnitY * MathF.Cos(phi);
                b.Add(dir * major + n * minor, n, new Vector2((float)i / ringSegments, (float)j / tubeSegments));
            }
        }
        AddGrid(b, 0, ringSegments, tubeSegments);
        return b.Build("Torus");
    }
}
