/*
 * Captures what an engine world draws into self-contained frames and replays them through Raylib
 * calls. Record walks the camera, light, renderer lists and UI draw list, then appends one Frame
 * whose items refer to meshes and textures by index. MeshOf and TextureOf hand out those indices,
 * uploading a resource at first sight and keeping a CPU copy beside it. Save writes the copies and
 * frames to a compressed file, and Load rebuilds the same lists in the same order, so the indices
 * still hold. DrawFrame then steps through the frames in a loop. A Raylib window must be open from
 * construction until Dispose, and a frame must exist before DrawFrame is called.
 */
using System.IO.Compression;
using System.Numerics;
using Raylib_cs;
using Ringfire.Engine.Raylib;
using Ringfire.Engine.Rendering;
using Ringfire.Engine.UI;
using static Raylib_cs.Raylib;
using EColor = Ringfire.Engine.Core.Color;
using RlColor = Raylib_cs.Color;

namespace Ringfire.Bench.Bot;

/// <summary>
/// The plain loop of the play draw bench: frames of real play recorded as flat lists — every visible mesh with
/// its matrix, colour, texture and blend, every particle and sprite at its size, every UI panel, picture and
/// text segment — and drawn back with plain library calls (DrawMesh, DrawBillboard, DrawRectangleRounded,
/// DrawTextEx), one call per thing as simple code would. So the bench compares like with like: the same
/// triangles, sizes, blending and panels, and only the engine's way of drawing differs.
/// </summary>
internal sealed unsafe class PlayReplay : IDisposable
{
    /// <summary>
    /// Holds material values already resolved at record time, so drawing needs nothing from the
    /// engine's materials or transforms.
    /// </summary>
    private struct MeshItem
    {
        public int Mesh;
        /// <summary>
        /// Transposed from the engine's LocalToWorld, because DrawMesh takes a matrix struct laid
        /// out in memory row by row, with the translation in the fourth column.
        /// </summary>
        public Matrix4x4 Matrix;
        public Vector4 Color;
        public Vector3 Emission;
        public float Unlit;
        /// <summary>
        /// X and Y are the texture offset reduced to 0..1, Z and W the texture scale.
        /// </summary>
        public Vector4 Uv;
        public int Texture; // index into the replay's textures, -1 for plain white
        public int Blend; // 0 opaque, 1 alpha, 2 additive
        public bool DoubleSided;
    }

    private struct QuadItem
    {
        public Vector3 Position;
        public Vector2 Size;
        public RlColor Color;
        public bool Additive;
        public int Texture; // -1 for the soft dot
        public Rectangle Source;
    }

    /// <summary>
    /// One struct serves three kinds of item; fields a kind does not use stay at their defaults but
    /// are still written to the file. Text is null unless Kind is 2, and for text only X and Y of
    /// Rect count.
    /// </summary>
    private struct UiItem
    {
        public int Kind; // 0 rect, 1 picture, 2 text
        public Rectangle Rect;
        public float Roundness;
        public int Segments;
        public RlColor Color;
        public int Texture;
        public Rectangle Source;
        public string? Text;
        public float Size, Spacing, ShadowOffset, BoldOffset;
        public RlColor Shadow;
        public bool HasShadow, Bold;
    }

    private sealed class Frame
    {
        public Matrix4x4 View, Projection;
        /// <summary>
        /// Supplies the position and axes that turn billboards towards the viewer; the matrices
        /// actually used for projection are View and Projection.
        /// </summary>
        public Camera3D Camera;
        public RlColor Clear;
        public Vector3 LightDir, LightColor, Ambient;
        /// <summary>
        /// World-space corners in order round the quad. Ca colours A and D at the segment's start,
        /// Cb colours B and C at its end.
        /// </summary>
        public readonly List<(Vector3 A, Vector3 B, Vector3 C, Vector3 D, RlColor Ca, RlColor Cb, bool Additive)> Lines = new();
        public readonly List<MeshItem> Meshes = new();
        public readonly List<QuadItem> Quads = new();
        public readonly List<UiItem> Ui = new();
    }

    private readonly List<Frame> _frames = new();
    /// <summary>
    /// Runs parallel to _meshData: entry i here is the uploaded form of entry i there, and
    /// MeshItem.Mesh is that i. Add to both together and never reorder them.
    /// </summary>
    private readonly List<Raylib_cs.Mesh> _meshes = new();
    private readonly List<MeshData> _meshData = new();
    /// <summary>
    /// Keyed by object identity, so two meshes with equal content get separate entries. Load leaves
    /// it empty, since a loaded replay has no engine objects to look up.
    /// </summary>
    private readonly Dictionary<Ringfire.Engine.Rendering.Mesh, int> _meshIndex = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Parallel to _textureData in the same way as the mesh lists; the items' Texture fields index
    /// both.
    /// </summary>
    private readonly List<Raylib_cs.Texture2D> _textures = new();
    private readonly List<(int Width, int Height, byte[] Pixels)> _textureData = new();
    private readonly Dictionary<Ringfire.Engine.Rendering.Texture2D, int> _textureIndex = new(ReferenceEqualityComparer.Instance);
    private readonly Shader _shader;
    private Raylib_cs.Material _material;
    private readonly Raylib_cs.Texture2D _dot;
    /// <summary>
    /// Wraps the library's own default texture, so it is not owned here and Dispose leaves it
    /// alone. The initializer asks for the id at construction, which needs a running graphics
    /// context.
    /// </summary>
    private readonly Raylib_cs.Texture2D _white = new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    private readonly int _locEmission, _locUnlit, _locUv, _locLightDir, _locLightColor, _locAmbient;
    private readonly Font _font;
    /// <summary>
    /// Index of the frame DrawFrame shows next, wrapping at the end of the list.
    /// </summary>
    private int _next;

    public PlayReplay(Font font)
    {
        // The font stays the caller's: Dispose does not unload it, so it must outlive the replay.
        _font = font;
        _shader = LoadShaderFromMemory(Engine.Raylib.Shaders.LitShader.Vertex, Engine.Raylib.Shaders.LitShader.Fragment);
        _locEmission = GetShaderLocation(_shader, "emission");
        _locUnlit = GetShaderLocation(_shader, "unlit");
        _locUv = GetShaderLocation(_shader, "uvTransform");
        _locLightDir = GetShaderLocation(_shader, "lightDir");
        _locLightColor = GetShaderLocation(_shader, "lightColor");
        _locAmbient = GetShaderLocation(_shader, "ambient");
        // The default material brings its own map array, which DrawFrame rewrites for each mesh
        // and Dispose frees.
        _material = LoadMaterialDefault();
        _material.Shader = _shader;
        // White at the centre fading to transparent at the rim. Particles use the whole 64 by 64
        // image and line ribbons sample across its middle row.
        var img = GenImageGradientRadial(64, 64, 0f, RlColor.White, new RlColor(255, 255, 255, 0));
        _dot = LoadTextureFromImage(img);
        UnloadImage(img);
        SetTextureFilter(_dot, TextureFilter.Bilinear);
    }

    public int Frames => _frames.Count;
    /// <summary>
    /// Averages per frame; with no frames recorded, Average throws InvalidOperationException.
    /// </summary>
    public double Meshes => _frames.Average(f => (double)f.Meshes.Count);
    public double Quads => _frames.Average(f => (double)f.Quads.Count);
    public double UiItems => _frames.Average(f => (double)f.Ui.Count);

    /// <summary>Records what the world shows through its screen camera now (call right after it was drawn).</summary>
    public void Record(World world, UiFonts fonts)
    {
        var reg = world.Rendering;
        var cam = reg.MainCamera;
        // Without a main camera nothing is appended, so Frames does not grow with every call.
        if (cam == null) return;
        var f = new Frame { View = cam.ViewMatrix, Projection = cam.ProjectionMatrix, Clear = SceneRenderer.ToRl(cam.ClearColor) };
        var pos = cam.Transform.Position;
        var rot = cam.Transform.Rotation;
        // The target lies one unit along the camera's rotated +Z and the up vector is its rotated
        // +Y, so Raylib derives the billboard axes from the same orientation.
        f.Camera = new Camera3D(pos, pos + Vector3.Transform(Vector3.UnitZ, rot), Vector3.Transform(Vector3.UnitY, rot), cam.FieldOfView, CameraProjection.Perspective);
        if (reg.MainLight is { } light)
        {
            f.LightDir = Vector3.Normalize(light.Direction);
            f.LightColor = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
        }
        else
        {
            // With no main light, a fixed slanted downward direction and plain white stand in, so
            // the shader still gets a unit direction.
            f.LightDir = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));
            f.LightColor = Vector3.One;
        }
        f.Ambient = new Vector3(reg.AmbientColor.R, reg.AmbientColor.G, reg.AmbientColor.B);
        float time = (float)world.Time.Time;
        var frustum = cam.Frustum;
        // Transparent meshes are held back and appended after the opaque ones. DrawFrame depends
        // on this order, because it turns depth writes off at the first blended mesh and does not
        // turn them on again inside the loop.
        var blended = new List<MeshItem>();
        for (int i = 0; i < reg.MeshRenderers.Count; i++)
        {
            var r = (MeshRenderer)reg.MeshRenderers[i];
            // Hidden renderers, those without bounds and those whose bounding sphere misses the
            // frustum are dropped here, so replay does no culling of its own.
            if (!r.VisibleTo(cam) || !r.TryGetWorldBounds(out var c, out float rad) || !frustum.Intersects(c, rad)) continue;
            var mat = r.SharedMaterial;
            // Scrolling is frozen at the world's current time. Taking the floor away below keeps
            // just the fraction: 3.25 becomes 0.25 and -0.25 becomes 0.75, which look the same
            // because textures are uploaded with repeat wrapping.
            var offset = mat.TextureOffset + mat.TextureScroll * time;
            var item = new MeshItem
            {
                Mesh = MeshOf(r.Mesh!),
                Matrix = Matrix4x4.Transpose(r.Transform.LocalToWorld),
                Color = new Vector4(mat.Color.R, mat.Color.G, mat.Color.B, mat.Color.A),
                Emission = new Vector3(mat.EmissionColor.R, mat.EmissionColor.G, mat.EmissionColor.B),
                Unlit = mat.Unlit ? 1f : 0f,
                Uv = new Vector4(offset.X - MathF.Floor(offset.X), offset.Y - MathF.Floor(offset.Y), mat.TextureScale.X, mat.TextureScale.Y),
                Texture = mat.Texture != null ? TextureOf(mat.Texture) : -1,
                Blend = mat.IsTransparent ? (mat.Additive ? 2 : 1) : 0,
                DoubleSided = mat.DoubleSided,
            };
            if (item.Blend == 0) f.Meshes.Add(item);
            else blended.Add(item);
        }
        f.Meshes.AddRange(blended);
        for (int i = 0; i < reg.Sprites.Count; i++)
        {
            var s = (SpriteRenderer)reg.Sprites[i];
            // Sprites get no frustum test here, unlike meshes; VisibleTo alone decides.
            if (s.Sprite is null || !s.VisibleTo(cam)) continue;
            int tex = TextureOf(s.Sprite.Texture);
            // World scale is folded into the size, so a 2 by 1 sprite scaled by 3 is stored as 6
            // by 3.
            var scale = s.Transform.LossyScale;
            var rect = s.Sprite.Rect;
            f.Quads.Add(new QuadItem
            {
                Position = s.Transform.Position,
                Size = new Vector2(s.Size.X * scale.X, s.Size.Y * scale.Y),
                Color = SceneRenderer.ToRl(s.Color),
                Additive = s.Additive,
                Texture = tex,
                Source = new Rectangle(rect.X, rect.Y, rect.Width, rect.Height),
            });
        }
        for (int i = 0; i < reg.Particles.Count; i++)
        {
            var ps = (ParticleSystem)reg.Particles[i];
            if (ps.ParticleCount == 0 || !ps.VisibleTo(cam)) continue;
            foreach (ref readonly var p in ps.Particles)
            {
                // Evaluate gives the particle's position, colour and size at this moment; the size
                // becomes both sides of a square showing the whole soft dot.
                ps.Evaluate(p, out var at, out var color, out float size);
                f.Quads.Add(new QuadItem { Position = at, Size = new Vector2(size), Color = SceneRenderer.ToRl(color), Additive = ps.Additive, Texture = -1, Source = new Rectangle(0, 0, 64, 64) });
            }
        }
        for (int i = 0; i < reg.Lines.Count; i++)
        {
            var line = (LineRenderer)reg.Lines[i];
            int n = line.PositionCount;
            // A segment needs two points, and the test also keeps the divisor n - 1 below at one
            // or more.
            if (n < 2 || !line.VisibleTo(cam)) continue;
            var glow = line.EmissionColor;
            for (int k = 0; k < n - 1; k++)
            {
                var a = line.WorldPosition(k);
                var b = line.WorldPosition(k + 1);
                // Fractions along the whole line by point index, not by length: with 5 points,
                // segment k = 1 runs from 0.25 to 0.5.
                float ta = (float)k / (n - 1), tb = (float)(k + 1) / (n - 1);
                // Perpendicular to both the segment and the direction from its midpoint to the
                // camera, so the ribbon faces the viewer. It is fixed for the recorded camera
                // position.
                var side = Vector3.Cross(b - a, pos - (a + b) * 0.5f);
                // The cross product vanishes when the segment has no length or points straight at
                // the camera; normalizing it would give NaN corners.
                if (side.LengthSquared() < 1e-10f) continue;
                side = Vector3.Normalize(side);
                // Half the interpolated width goes to each side of the line, so a width of 0.4
                // puts the corners 0.2 away from it.
                var sa = side * (Mathf.LerpUnclamped(line.StartWidth, line.EndWidth, ta) * 0.5f);
                var sb = side * (Mathf.LerpUnclamped(line.StartWidth, line.EndWidth, tb) * 0.5f);
                var ca = EColor.Lerp(line.StartColor, line.EndColor, ta);
                var cb = EColor.Lerp(line.StartColor, line.EndColor, tb);
                // Emission is added to red, green and blue but not to alpha, so glow brightens a
                // ribbon without changing its coverage.
                f.Lines.Add((a - sa, b - sb, b + sb, a + sa, SceneRenderer.ToRl(new EColor(ca.R + glow.R, ca.G + glow.G, ca.B + glow.B, ca.A)),
                    SceneRenderer.ToRl(new EColor(cb.R + glow.R, cb.G + glow.G, cb.B + glow.B, cb.A)), line.Additive));
            }
        }
        // The UI comes last, and the frame joins the list only once complete, so an exception on
        // the way leaves no half-filled frame to replay.
        RecordUi(world.Ui.BuildDrawList(), fonts, f.Ui);
        _frames.Add(f);
    }

    /// <summary>
    /// Turns UI commands into items in list order, which is also the drawing order, so later items
    /// cover earlier ones. Sprite commands without a sprite and text commands without a layout are
    /// dropped.
    /// </summary>
    private void RecordUi(UiDrawList list, UiFonts fonts, List<UiItem> items)
    {
        foreach (ref readonly var c in list.Commands)
        {
            var rect = new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height);
            switch (c.Kind)
            {
                case UiDrawKind.Rect:
                    // Converts a corner radius in pixels into Raylib's roundness, the fraction of
                    // half the shorter side. A radius of 12 on a 200 by 48 panel gives 24 / 48 =
                    // 0.5. A radius up to 0.5 counts as square, and the inner Max avoids dividing
                    // by zero on an empty panel.
                    float roundness = c.Radius > 0.5f ? MathF.Min(1f, 2f * c.Radius / MathF.Max(1f, MathF.Min(c.Rect.Width, c.Rect.Height))) : 0f;
                    // More segments for larger corners, within limits: radius 12 gives 6, radius 5
                    // is raised to 4 and radius 40 is held at 16.
                    items.Add(new UiItem { Kind = 0, Rect = rect, Roundness = roundness, Segments = Math.Clamp((int)(c.Radius / 2f), 4, 16), Color = SceneRenderer.ToRl(c.Color) });
                    break;
                case UiDrawKind.Sprite when c.Sprite != null:
                    items.Add(new UiItem { Kind = 1, Rect = rect, Texture = TextureOf(c.Sprite.Texture), Source = new Rectangle(c.Source.X, c.Source.Y, c.Source.Width, c.Source.Height), Color = SceneRenderer.ToRl(c.Color) });
                    break;
                case UiDrawKind.Text when c.Layout != null:
                    // The command's alpha multiplies the colour's own alpha; segments with their
                    // own colour get the same fade below.
                    var baseColor = c.Color with { A = c.Color.A * c.Alpha };
                    foreach (var seg in c.Layout.Segments)
                    {
                        if (seg.Length == 0) continue;
                        var col = seg.HasColor ? seg.Color with { A = seg.Color.A * c.Alpha } : baseColor;
                        // A segment this transparent is skipped along with its shadow, whose alpha
                        // is multiplied by the same value further down.
                        if (col.A <= 0.001f) continue;
                        // Segment offsets are scaled and the result rounded to whole pixels. The
                        // shadow offset is rounded too and at least 1: font size 20 gives 1 and 48
                        // gives 2. The bold offset is at least 1 but keeps its fraction, so size
                        // 48 gives 1.5.
                        items.Add(new UiItem
                        {
                            Kind = 2,
                            Text = c.Layout.Plain.Substring(seg.Start, seg.Length),
                            Rect = new Rectangle(MathF.Round(c.Rect.X + seg.X * c.Scale), MathF.Round(c.Rect.Y + seg.Y * c.Scale), 0, 0),
                            Size = c.FontSize,
                            Spacing = fonts.Spacing(c.FontSize),
                            Color = SceneRenderer.ToRl(col),
                            HasShadow = c.ShadowColor.A > 0.001f,
                            Shadow = SceneRenderer.ToRl(c.ShadowColor with { A = c.ShadowColor.A * col.A }),
                            ShadowOffset = MathF.Max(1f, MathF.Round(c.FontSize / 24f)),
                            Bold = c.Bold || seg.Bold,
                            BoldOffset = MathF.Max(1f, c.FontSize / 32f),
                        });
                    }
                    break;
            }
        }
    }

    private int MeshOf(Ringfire.Engine.Rendering.Mesh mesh)
    {
        // A known mesh keeps the geometry it had when first recorded; later changes to the
        // engine's mesh are not picked up.
        if (_meshIndex.TryGetValue(mesh, out int i)) return i;
        var data = new MeshData(mesh.Vertices.ToArray(), mesh.Normals.ToArray(), mesh.Uvs.ToArray(), mesh.Indices.ToArray());
        _meshData.Add(data);
        _meshes.Add(data.Upload());
        // Both lists have just grown by one, so the last position is the index in either of them.
        return _meshIndex[mesh] = _meshes.Count - 1;
    }

    private int TextureOf(Ringfire.Engine.Rendering.Texture2D texture)
    {
        if (_textureIndex.TryGetValue(texture, out int i)) return i;
        // Cloned so that later edits to the engine's pixel array cannot make the saved texture
        // differ from the uploaded one.
        var pixels = (byte[])texture.Pixels.Clone();
        _textureData.Add((texture.Width, texture.Height, pixels));
        _textures.Add(UploadTexture(texture.Width, texture.Height, pixels));
        return _textureIndex[texture] = _textures.Count - 1;
    }

    private static Raylib_cs.Texture2D UploadTexture(int width, int height, byte[] pixels)
    {
        Raylib_cs.Texture2D t;
        // The array is pinned just while LoadTextureFromImage copies it to the GPU. UnloadImage
        // must not be called on this image, since it would free managed memory.
        fixed (byte* p = pixels)
        {
            var image = new Raylib_cs.Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            t = LoadTextureFromImage(image);
        }
        SetTextureFilter(t, TextureFilter.Bilinear);
        // Repeat wrapping is needed because scrolled offsets and texture scales take coordinates
        // outside 0..1.
        SetTextureWrap(t, TextureWrap.Repeat);
        return t;
    }

    /// <summary>
    /// Any negative index selects the fallback: the soft dot for quads, plain white for UI
    /// pictures.
    /// </summary>
    private Raylib_cs.Texture2D TextureAt(int index, Raylib_cs.Texture2D fallback) => index < 0 ? fallback : _textures[index];

    /// <summary>The triangles of one recorded mesh, kept so a recording can be saved with its own geometry.</summary>
    private sealed record MeshData(Vector3[] Vertices, Vector3[] Normals, Vector2[] Uvs, ushort[] Indices)
    {
        /// <summary>
        /// Copies the arrays into memory from MemAlloc because UnloadMesh later frees those
        /// pointers with the library's allocator. The returned struct owns them, so it must be
        /// unloaded exactly once. Normals and Uvs need at least as many entries as Vertices.
        /// </summary>
        public Raylib_cs.Mesh Upload()
        {
            var m = new Raylib_cs.Mesh
            {
                VertexCount = Vertices.Length,
                TriangleCount = Indices.Length / 3,
                Vertices = (float*)MemAlloc((uint)(Vertices.Length * 3 * sizeof(float))),
                Normals = (float*)MemAlloc((uint)(Vertices.Length * 3 * sizeof(float))),
                TexCoords = (float*)MemAlloc((uint)(Vertices.Length * 2 * sizeof(float))),
                Indices = (ushort*)MemAlloc((uint)(Indices.Length * sizeof(ushort))),
            };
            for (int i = 0; i < Vertices.Length; i++)
            {
                m.Vertices[i * 3] = Vertices[i].X; m.Vertices[i * 3 + 1] = Vertices[i].Y; m.Vertices[i * 3 + 2] = Vertices[i].Z;
                m.Normals[i * 3] = Normals[i].X; m.Normals[i * 3 + 1] = Normals[i].Y; m.Normals[i * 3 + 2] = Normals[i].Z;
                m.TexCoords[i * 2] = Uvs[i].X; m.TexCoords[i * 2 + 1] = Uvs[i].Y;
            }
            for (int i = 0; i < Indices.Length; i++) m.Indices[i] = Indices[i];
            UploadMesh(ref m, false);
            return m;
        }
    }

    private const string Magic = "ringfire-replay";
    /// <summary>
    /// The file has no field tags, so Save and Load must agree on order and type. Raise this number
    /// when changing either, so Load rejects older files instead of misreading them.
    /// </summary>
    private const int FormatVersion = 1;

    /// <summary>
    /// Writes the recorded frames with their meshes and textures, so a later build replays the same draw work
    /// however the game's own content has changed since.
    /// </summary>
    public void Save(string path)
    {
        // The full path is taken first so that a bare file name also yields a directory.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var file = File.Create(path);
        using var zip = new GZipStream(file, CompressionLevel.SmallestSize);
        // The using declarations close in reverse order, writer, then compressor, then file, so
        // the compressed tail is written before the file closes.
        using var w = new BinaryWriter(zip);
        w.Write(Magic);
        w.Write(FormatVersion);
        w.Write(_meshData.Count);
        foreach (var m in _meshData)
        {
            // One count covers positions, normals and texture coordinates, which are interleaved
            // per vertex.
            w.Write(m.Vertices.Length);
            for (int i = 0; i < m.Vertices.Length; i++)
            {
                Write(w, m.Vertices[i]);
                Write(w, m.Normals[i]);
                w.Write(m.Uvs[i].X); w.Write(m.Uvs[i].Y);
            }
            w.Write(m.Indices.Length);
            foreach (ushort i in m.Indices) w.Write(i);
        }
        w.Write(_textureData.Count);
        foreach (var (width, height, pixels) in _textureData)
        {
            w.Write(width); w.Write(height);
            // No length is written; Load works it out as width * height * 4.
            w.Write(pixels);
        }
        w.Write(_frames.Count);
        foreach (var f in _frames)
        {
            Write(w, f.View); Write(w, f.Projection);
            // The projection type is left out because Load always builds a perspective camera.
            Write(w, f.Camera.Position); Write(w, f.Camera.Target); Write(w, f.Camera.Up); w.Write(f.Camera.FovY);
            Write(w, f.Clear);
            Write(w, f.LightDir); Write(w, f.LightColor); Write(w, f.Ambient);
            w.Write(f.Meshes.Count);
            foreach (var m in f.Meshes)
            {
                w.Write(m.Mesh); Write(w, m.Matrix); Write(w, m.Color); Write(w, m.Emission); w.Write(m.Unlit); Write(w, m.Uv);
                w.Write(m.Texture); w.Write((byte)m.Blend); w.Write(m.DoubleSided);
            }
            w.Write(f.Quads.Count);
            foreach (var q in f.Quads)
            {
                Write(w, q.Position); w.Write(q.Size.X); w.Write(q.Size.Y); Write(w, q.Color); w.Write(q.Additive); w.Write(q.Texture); Write(w, q.Source);
            }
            w.Write(f.Lines.Count);
            foreach (var l in f.Lines)
            {
                Write(w, l.A); Write(w, l.B); Write(w, l.C); Write(w, l.D); Write(w, l.Ca); Write(w, l.Cb); w.Write(l.Additive);
            }
            w.Write(f.Ui.Count);
            foreach (var u in f.Ui)
            {
                w.Write((byte)u.Kind); Write(w, u.Rect); w.Write(u.Roundness); w.Write(u.Segments); Write(w, u.Color); w.Write(u.Texture); Write(w, u.Source);
                // BinaryWriter does not accept a null string, so items without text store an empty
                // one and Load turns it back into null.
                w.Write(u.Text ?? ""); w.Write(u.Size); w.Write(u.Spacing); w.Write(u.ShadowOffset); w.Write(u.BoldOffset); Write(w, u.Shadow);
                w.Write(u.HasShadow); w.Write(u.Bold);
            }
        }
    }

    /// <summary>A replay of frames saved by <see cref="Save"/>, drawn with the given font.</summary>
    public static PlayReplay Load(string path, Font font)
    {
        var replay = new PlayReplay(font);
        using var file = File.OpenRead(path);
        using var zip = new GZipStream(file, CompressionMode.Decompress);
        using var r = new BinaryReader(zip);
        // The version is read only if the marker matched, as || stops at the first true test.
        if (r.ReadString() != Magic || r.ReadInt32() != FormatVersion) throw new InvalidDataException(path + " is not a play recording this bench reads");
        int meshes = r.ReadInt32();
        for (int k = 0; k < meshes; k++)
        {
            int n = r.ReadInt32();
            var v = new Vector3[n];
            var nr = new Vector3[n];
            var uv = new Vector2[n];
            for (int i = 0; i < n; i++)
            {
                v[i] = ReadVector3(r);
                nr[i] = ReadVector3(r);
                uv[i] = new Vector2(r.ReadSingle(), r.ReadSingle());
            }
            var idx = new ushort[r.ReadInt32()];
            for (int i = 0; i < idx.Length; i++) idx[i] = r.ReadUInt16();
            var data = new MeshData(v, nr, uv, idx);
            // Adding in file order gives each mesh the index it had when saved, which the frames'
            // items refer to.
            replay._meshData.Add(data);
            replay._meshes.Add(data.Upload());
        }
        int textures = r.ReadInt32();
        for (int k = 0; k < textures; k++)
        {
            int width = r.ReadInt32(), height = r.ReadInt32();
            // Four bytes per pixel, so a 256 by 256 texture reads 262,144 bytes.
            var pixels = r.ReadBytes(width * height * 4);
            replay._textureData.Add((width, height, pixels));
            replay._textures.Add(UploadTexture(width, height, pixels));
        }
        int frames = r.ReadInt32();
        for (int k = 0; k < frames; k++)
        {
            // C# runs object initializers and call arguments in written order, and here and below
            // that order is the file's order. Rearranging the assignments would silently shift
            // every later value.
            var f = new Frame { View = ReadMatrix(r), Projection = ReadMatrix(r) };
            var cpos = ReadVector3(r);
            var target = ReadVector3(r);
            var up = ReadVector3(r);
            f.Camera = new Camera3D(cpos, target, up, r.ReadSingle(), CameraProjection.Perspective);
            f.Clear = ReadColor(r);
            f.LightDir = ReadVector3(r); f.LightColor = ReadVector3(r); f.Ambient = ReadVector3(r);
            // The count is read once in the loop's initializer, before the first item.
            for (int n = r.ReadInt32(), i = 0; i < n; i++)
            {
                f.Meshes.Add(new MeshItem
                {
                    Mesh = r.ReadInt32(),
                    Matrix = ReadMatrix(r),
                    Color = ReadVector4(r),
                    Emission = ReadVector3(r),
                    Unlit = r.ReadSingle(),
                    Uv = ReadVector4(r),
                    Texture = r.ReadInt32(),
                    Blend = r.ReadByte(),
                    DoubleSided = r.ReadBoolean(),
                });
            }
            for (int n = r.ReadInt32(), i = 0; i < n; i++)
            {
                f.Quads.Add(new QuadItem
                {
                    Position = ReadVector3(r),
                    Size = new Vector2(r.ReadSingle(), r.ReadSingle()),
                    Color = ReadColor(r),
                    Additive = r.ReadBoolean(),
                    Texture = r.ReadInt32(),
                    Source = ReadRect(r),
                });
            }
            for (int n = r.ReadInt32(), i = 0; i < n; i++)
                f.Lines.Add((ReadVector3(r), ReadVector3(r), ReadVector3(r), ReadVector3(r), ReadColor(r), ReadColor(r), r.ReadBoolean()));
            for (int n = r.ReadInt32(), i = 0; i < n; i++)
            {
                var u = new UiItem { Kind = r.ReadByte(), Rect = ReadRect(r), Roundness = r.ReadSingle(), Segments = r.ReadInt32(), Color = ReadColor(r), Texture = r.ReadInt32(), Source = ReadRect(r) };
                string text = r.ReadString();
                // The string must be read whatever the kind, to keep the stream in step.
                u.Text = u.Kind == 2 ? text : null;
                u.Size = r.ReadSingle(); u.Spacing = r.ReadSingle(); u.ShadowOffset = r.ReadSingle(); u.BoldOffset = r.ReadSingle(); u.Shadow = ReadColor(r);
                u.HasShadow = r.ReadBoolean(); u.Bold = r.ReadBoolean();
                f.Ui.Add(u);
            }
            replay._frames.Add(f);
        }
        return replay;
    }

    private static void Write(BinaryWriter w, Vector3 v) { w.Write(v.X); w.Write(v.Y); w.Write(v.Z); }
    private static void Write(BinaryWriter w, Vector4 v) { w.Write(v.X); w.Write(v.Y); w.Write(v.Z); w.Write(v.W); }
    private static void Write(BinaryWriter w, RlColor c) { w.Write(c.R); w.Write(c.G); w.Write(c.B); w.Write(c.A); }
    private static void Write(BinaryWriter w, Rectangle r) { w.Write(r.X); w.Write(r.Y); w.Write(r.Width); w.Write(r.Height); }

    /// <summary>
    /// Sixteen floats, row by row; ReadMatrix fills them back through the same row and column
    /// indices.
    /// </summary>
    private static void Write(BinaryWriter w, Matrix4x4 m)
    {
        for (int row = 0; row < 4; row++)
            for (int col = 0; col < 4; col++) w.Write(m[row, col]);
    }

    private static Vector3 ReadVector3(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
    private static Vector4 ReadVector4(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
    private static RlColor ReadColor(BinaryReader r) => new(r.ReadByte(), r.ReadByte(), r.ReadByte(), r.ReadByte());
    private static Rectangle ReadRect(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    private static Matrix4x4 ReadMatrix(BinaryReader r)
    {
        var m = new Matrix4x4();
        for (int row = 0; row < 4; row++)
            for (int col = 0; col < 4; col++) m[row, col] = r.ReadSingle();
        return m;
    }

    /// <summary>Draws the next recorded frame.</summary>
    public void DrawFrame()
    {
        var f = _frames[_next];
        // Wraps to the start: with three frames the sequence is 0, 1, 2, 0. With an empty list the
        // lookup above throws first.
        _next = (_next + 1) % _frames.Count;
        BeginDrawing();
        ClearBackground(f.Clear);
        BeginMode3D(f.Camera);
        // The engine's own view (it mirrors the library's look-at), so the same pixels are covered.
        var proj = f.Projection;
        // Copied to locals so their addresses can be taken without pinning the Frame object.
        var view = f.View;
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        // MultMatrixf reads its floats column by column, unlike the struct DrawMesh takes, so
        // these two matrices go in untransposed.
        Rlgl.MultMatrixf((float*)&proj);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&view);
        // Zero culls front faces. The mirrored view reverses triangle winding on screen, so this
        // removes the faces turned away from the camera.
        Rlgl.SetCullFace(0);
        SetShaderValue(_shader, _locLightDir, f.LightDir, ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _locLightColor, f.LightColor, ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _locAmbient, f.Ambient, ShaderUniformDataType.Vec3);
        // A span gives references to the large structs instead of copies; the list must not change
        // while it is walked.
        foreach (ref readonly var m in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(f.Meshes))
        {
            if (m.Blend == 1) BeginBlendMode(BlendMode.Alpha);
            else if (m.Blend == 2) BeginBlendMode(BlendMode.Additive);
            // Blended meshes still test against depth but do not write it, so they do not hide
            // what is drawn behind them later.
            if (m.Blend != 0) Rlgl.DisableDepthMask();
            SetShaderValue(_shader, _locEmission, m.Emission, ShaderUniformDataType.Vec3);
            SetShaderValue(_shader, _locUnlit, m.Unlit, ShaderUniformDataType.Float);
            SetShaderValue(_shader, _locUv, m.Uv, ShaderUniformDataType.Vec4);
            // Maps is a pointer into the shared material, so both colour and texture are set for
            // each mesh and nothing carries over from the previous one. The cast truncates: 0.5
            // becomes 127.
            _material.Maps[0].Color = new RlColor((byte)(m.Color.X * 255), (byte)(m.Color.Y * 255), (byte)(m.Color.Z * 255), (byte)(m.Color.W * 255));
            _material.Maps[0].Texture = m.Texture < 0 ? _white : _textures[m.Texture];
            if (m.DoubleSided) Rlgl.DisableBackfaceCulling();
            DrawMesh(_meshes[m.Mesh], _material, m.Matrix);
            if (m.DoubleSided) Rlgl.EnableBackfaceCulling();
            if (m.Blend != 0) EndBlendMode();
        }
        // Set here as well for frames without blended meshes. Billboards and ribbons are flat, so
        // they are drawn whichever way they wind.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        foreach (ref readonly var q in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(f.Quads))
        {
            // Raylib flushes its batch when the blend mode changes, so neighbouring quads with the
            // same mode and texture can share a draw. One EndBlendMode after both loops restores
            // the default.
            BeginBlendMode(q.Additive ? BlendMode.Additive : BlendMode.Alpha);
            DrawBillboardRec(f.Camera, TextureAt(q.Texture, _dot), q.Source, q.Position, q.Size, q.Color);
        }
        foreach (var l in f.Lines)
        {
            BeginBlendMode(l.Additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.SetTexture(_dot.Id);
            Rlgl.Begin(DrawMode.Quads);
            // The texture's horizontal coordinate runs from 0 at one edge to 1 at the other along
            // the dot's middle row, so the ribbon is strongest at its centre and fades towards
            // both edges.
            Rlgl.Color4ub(l.Ca.R, l.Ca.G, l.Ca.B, l.Ca.A); Rlgl.TexCoord2f(0f, 0.5f); Rlgl.Vertex3f(l.A.X, l.A.Y, l.A.Z);
            Rlgl.Color4ub(l.Cb.R, l.Cb.G, l.Cb.B, l.Cb.A); Rlgl.TexCoord2f(0f, 0.5f); Rlgl.Vertex3f(l.B.X, l.B.Y, l.B.Z);
            Rlgl.Color4ub(l.Cb.R, l.Cb.G, l.Cb.B, l.Cb.A); Rlgl.TexCoord2f(1f, 0.5f); Rlgl.Vertex3f(l.C.X, l.C.Y, l.C.Z);
            Rlgl.Color4ub(l.Ca.R, l.Ca.G, l.Ca.B, l.Ca.A); Rlgl.TexCoord2f(1f, 0.5f); Rlgl.Vertex3f(l.D.X, l.D.Y, l.D.Z);
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        EndBlendMode();
        // Batched quads are drawn with the state in force at the flush, so they must go out before
        // depth writes and culling are restored below.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();
        EndMode3D();
        // After EndMode3D coordinates are screen pixels, and items are painted in recorded order.
        foreach (ref readonly var u in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(f.Ui))
        {
            switch (u.Kind)
            {
                case 0:
                    if (u.Roundness > 0) DrawRectangleRounded(u.Rect, u.Roundness, u.Segments, u.Color);
                    else DrawRectangleRec(u.Rect, u.Color);
                    break;
                case 1:
                    DrawTexturePro(TextureAt(u.Texture, _white), u.Source, u.Rect, Vector2.Zero, 0f, u.Color);
                    break;
                default:
                    var at = new Vector2(u.Rect.X, u.Rect.Y);
                    // The shadow goes first so that the text covers it.
                    if (u.HasShadow) DrawTextEx(_font, u.Text!, at + new Vector2(u.ShadowOffset), u.Size, u.Spacing, u.Shadow);
                    DrawTextEx(_font, u.Text!, at, u.Size, u.Spacing, u.Color);
                    // Bold is imitated by drawing the text a second time, shifted right.
                    if (u.Bold) DrawTextEx(_font, u.Text!, at + new Vector2(u.BoldOffset, 0), u.Size, u.Spacing, u.Color);
                    break;
            }
        }
        EndDrawing();
    }

    /// <summary>
    /// Call it once, while the window is still open; the font and the default white texture are
    /// left to their owners.
    /// </summary>
    public void Dispose()
    {
        foreach (var m in _meshes) UnloadMesh(m);
        foreach (var t in _textures) UnloadTexture(t);
        UnloadTexture(_dot);
        UnloadShader(_shader);
        // Only the map array is freed. UnloadMaterial would also unload the shader and the last
        // texture set in the maps, both of which are released above.
        MemFree(_material.Maps);
    }
}
