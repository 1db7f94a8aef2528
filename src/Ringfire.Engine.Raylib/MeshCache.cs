/*
 * Turns engine meshes into raylib meshes and remembers them by mesh Id, so a mesh whose data
 * changes under the same Id keeps its first upload. Get calls Upload only on a miss, and Dispose
 * unloads what Get stored.
 */
using RlMesh = Raylib_cs.Mesh;

namespace Ringfire.Engine.Raylib;

/// <summary>GPU copies of engine meshes, uploaded on first draw and kept for the life of the window.</summary>
public sealed unsafe class MeshCache : IDisposable
{
    private readonly Dictionary<int, RlMesh> _uploaded = new();

    public int Count => _uploaded.Count;

    public RlMesh Get(Rendering.Mesh mesh)
    {
        if (_uploaded.TryGetValue(mesh.Id, out var m)) return m;
        m = Upload(mesh);
        _uploaded[mesh.Id] = m;
        return m;
    }

    /// <summary>
    /// Bypasses the cache, so a direct caller owns the result and must unload it.
    /// </summary>
    public static RlMesh Upload(Rendering.Mesh mesh)
    {
        // The buffers come from raylib's own allocator because UnloadMesh frees them with it.
        var m = new RlMesh
        {
            VertexCount = mesh.VertexCount,
            TriangleCount = mesh.TriangleCount,
            Vertices = (float*)Raylib_cs.Raylib.MemAlloc((uint)(mesh.VertexCount * 3 * sizeof(float))),
            Normals = (float*)Raylib_cs.Raylib.MemAlloc((uint)(mesh.VertexCount * 3 * sizeof(float))),
            TexCoords = (float*)Raylib_cs.Raylib.MemAlloc((uint)(mesh.VertexCount * 2 * sizeof(float))),
            Indices = (ushort*)Raylib_cs.Raylib.MemAlloc((uint)(mesh.Indices.Length * sizeof(ushort))),
        };
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var uv = mesh.Uvs;
        // Normals and Uvs must be at least as long as Vertices, since one index walks all three.
        for (int i = 0; i < v.Length; i++)
        {
            m.Vertices[i * 3] = v[i].X; m.Vertices[i * 3 + 1] = v[i].Y; m.Vertices[i * 3 + 2] = v[i].Z;
            m.Normals[i * 3] = n[i].X; m.Normals[i * 3 + 1] = n[i].Y; m.Normals[i * 3 + 2] = n[i].Z;
            m.TexCoords[i * 2] = uv[i].X; m.TexCoords[i * 2 + 1] = uv[i].Y;
        }
        var idx = mesh.Indices;
        for (int i = 0; i < idx.Length; i++) m.Indices[i] = idx[i];
        // Passed by ref because the upload writes the GPU buffer ids into m; false asks for static
        // buffers.
        Raylib_cs.Raylib.UploadMesh(ref m, false);
        return m;
    }

    public void Dispose()
    {
        foreach (var m in _uploaded.Values) Raylib_cs.Raylib.UnloadMesh(m);
        _uploaded.Clear();
    }
}
