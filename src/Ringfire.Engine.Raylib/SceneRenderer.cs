using System.Numerics;
using Raylib_cs;
using Ringfire.Engine.Rendering;
using static Raylib_cs.Raylib;
using EngineColor = Ringfire.Engine.Color;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace Ringfire.Engine.Raylib;

/// <summary>
/// Draws the 3D scene of a world: every camera (off-screen ones into their render textures first), the mesh
/// renderers through one lighting shader with their uploaded meshes, then blended meshes, sprites, particles
/// and lines as camera-facing quads in the batch.
/// </summary>
public sealed unsafe class SceneRenderer : IRaylibLayer
{
    private readonly MeshCache _meshes = new();
    private readonly List<MeshRenderer> _blended = new();
    private readonly List<float> _blendedPixels = new();
    private Shader _shader;
    private RlMaterial _material;
    private Raylib_cs.Texture2D _white;
    private Raylib_cs.Texture2D _dot;
    private int _locEmission, _locLightDir, _locLightColor, _locAmbient, _locUnlit, _locUv;
    private bool _loaded;

    // Last uniform values sent, so unchanged ones are not sent again.
    private Vector3 _sentEmission = new(float.NaN);
    private Vector4 _sentUv = new(float.NaN);
    private float _sentUnlit = float.NaN;

    /// <summary>Meshes drawn in the last frame, all cameras together.</summary>
    public int DrawnMeshes { get; private set; }
    public int DrawnParticles { get; private set; }

    public TextureCache Textures => TextureCache.Shared;

    public void Load()
    {
        _shader = LoadShaderFromMemory(Shaders.LitShader.Vertex, Shaders.LitShader.Fragment);
        _locEmission = GetShaderLocation(_shader, "emission");
        _locLightDir = GetShaderLocation(_shader, "lightDir");
        _locLightColor = GetShaderLocation(_shader, "lightColor");
        _locAmbient = GetShaderLocation(_shader, "ambient");
        _locUnlit = GetShaderLocation(_shader, "unlit");
        _locUv = GetShaderLocation(_shader, "uvTransform");
        _material = LoadMaterialDefault();
        _material.Shader = _shader;
        _white = new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

        // Soft round dot for particles: bright centre fading to nothing at the rim.
        var img = GenImageGradientRadial(64, 64, 0f, new RlColor(255, 255, 255, 255), new RlColor(255, 255, 255, 0));
        _dot = LoadTextureFromImage(img);
        UnloadImage(img);
        SetTextureFilter(_dot, TextureFilter.Bilinear);
        _loaded = true;
    }

    public void Draw(World world)
    {
        if (!_loaded) Load();
        DrawnMeshes = 0;
        DrawnParticles = 0;
        var reg = world.Rendering;
        var cams = reg.CamerasInDrawOrder();
        bool drewScreen = false;
        foreach (var cam in cams)
        {
            if (cam.TargetTexture is { } target)
            {
                var rt = Textures.GetTarget(target);
                BeginTextureMode(rt);
                ClearBackground(ToRl(cam.ClearColor));
                DrawWith(world, cam);
                EndTextureMode();
            }
            else
            {
                if (cam.ClearsScreen || !drewScreen) ClearBackground(ToRl(cam.ClearColor));
                DrawWith(world, cam);
                drewScreen = true;
            }
        }
        if (!drewScreen) ClearBackground(RlColor.Black);
    }

    private void DrawWith(World world, Camera cam)
    {
        var reg = world.Rendering;
        var view = cam.ViewMatrix;
        var proj = cam.ProjectionMatrix;
        var camPos = cam.Transform.Position;
        var camRot = cam.Transform.Rotation;
        var camRight = Vector3.Transform(Vector3.UnitX, camRot);
        var camUp = Vector3.Transform(Vector3.UnitY, camRot);

        // Same steps as BeginMode3D, with our own matrices (row-vector memory is the column-major array GL wants).
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&proj);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&view);
        Rlgl.EnableDepthTest();
        // The view keeps +x on the right, which mirrors the picture: what faces us now winds clockwise.
        Rlgl.SetCullFace(0);
        Rlgl.EnableBackfaceCulling();

        SetLight(reg);
        float time = (float)world.Time.Time;

        var frustum = cam.Frustum;
        var camForward = Vector3.Transform(Vector3.UnitZ, camRot);
        float focal = cam.PixelSize.Y / (2f * MathF.Tan(cam.FieldOfView * Mathf.Deg2Rad / 2f));
        _blended.Clear();
        _blendedPixels.Clear();
        var list = reg.MeshRenderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = (MeshRenderer)list[i];
            if (!r.VisibleTo(cam) || !r.TryGetWorldBounds(out var centre, out float radius) || !frustum.Intersects(centre, radius)) continue;
            float depth = Vector3.Dot(centre - camPos, camForward);
            float pixels = depth > cam.NearClip ? radius * focal / depth : float.MaxValue;
            if (r.SharedMaterial.IsTransparent)
            {
                _blended.Add(r);
                _blendedPixels.Add(pixels);
                continue;
            }
            DrawRenderer(r, time, pixels);
        }

        // Blended things test depth but do not write it, so they never hide each other by draw order.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (int i = 0; i < _blended.Count; i++)
        {
            var r = _blended[i];
            SetBlend(r.SharedMaterial.Additive); // only sent when it changes; the lines pass ends it
            DrawRenderer(r, time, _blendedPixels[i]);
        }

        Rlgl.DisableBackfaceCulling();
        DrawSprites(reg, cam, camRight, camUp);
        DrawParticles(reg, cam, frustum, camRight, camUp);
        DrawLines(reg, cam, camPos, time);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();
        EndMode3D();
    }

    private void SetLight(RenderRegistry reg)
    {
        Vector3 dir, color;
        if (reg.MainLight is { } light)
        {
            dir = Vector3.Normalize(light.Direction);
            color = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
        }
        else
        {
            dir = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));
            color = Vector3.One;
        }
        var amb = new Vector3(reg.AmbientColor.R, reg.AmbientColor.G, reg.AmbientColor.B);
        SetShaderValue(_shader, _locLightDir, dir, ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _locLightColor, color, ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _locAmbient, amb, ShaderUniformDataType.Vec3);
    }

    // pixels: how far the bounds reach on screen, for picking a coarser copy of a small round primitive.
    private void DrawRenderer(MeshRenderer r, float time, float pixels)
    {
        var mat = r.SharedMaterial;
        var emission = new Vector3(mat.EmissionColor.R, mat.EmissionColor.G, mat.EmissionColor.B);
        if (emission != _sentEmission)
        {
            SetShaderValue(_shader, _locEmission, emission, ShaderUniformDataType.Vec3);
            _sentEmission = emission;
        }
        var offset = mat.TextureOffset + mat.TextureScroll * time;
        var uv = new Vector4(offset.X - MathF.Floor(offset.X), offset.Y - MathF.Floor(offset.Y), mat.TextureScale.X, mat.TextureScale.Y);
        if (mat.RenderTexture != null) uv = new Vector4(uv.X, 1f - uv.Y, uv.Z, -uv.W); // targets are stored upside down
        if (uv != _sentUv)
        {
            SetShaderValue(_shader, _locUv, uv, ShaderUniformDataType.Vec4);
            _sentUv = uv;
        }
        float unlit = mat.Unlit ? 1f : 0f;
        if (unlit != _sentUnlit)
        {
            SetShaderValue(_shader, _locUnlit, unlit, ShaderUniformDataType.Float);
            _sentUnlit = unlit;
        }
        _material.Maps[0].Color = ToRl(mat.Color);
        _material.Maps[0].Texture = mat.RenderTexture != null ? Textures.GetTarget(mat.RenderTexture).Texture
            : mat.Texture != null ? Textures.Get(mat.Texture) : _white;
        if (mat.DoubleSided) Rlgl.DisableBackfaceCulling();
        var mesh = MeshLod.Pick(r.Mesh!, pixels);
        DrawMesh(_meshes.Get(mesh), _material, Matrix4x4.Transpose(r.Transform.LocalToWorld));
        if (mat.DoubleSided) Rlgl.EnableBackfaceCulling();
        DrawnMeshes++;
    }

    private void DrawSprites(RenderRegistry reg, Camera cam, Vector3 camRight, Vector3 camUp)
    {
        var list = reg.Sprites;
        for (int i = 0; i < list.Count; i++)
        {
            var s = (SpriteRenderer)list[i];
            if (s.Sprite is null || !s.VisibleTo(cam)) continue;
            var tex = Textures.Get(s.Sprite.Texture);
            var m = s.Transform.LocalToWorld;
            var scale = s.Transform.LossyScale;
            Vector3 right, up;
            if (s.FaceCamera)
            {
                right = camRight * (s.Size.X * scale.X * 0.5f);
                up = camUp * (s.Size.Y * scale.Y * 0.5f);
            }
            else
            {
                right = Vector3.TransformNormal(Vector3.UnitX, m) * (s.Size.X * 0.5f);
                up = Vector3.TransformNormal(Vector3.UnitY, m) * (s.Size.Y * 0.5f);
            }
            var rect = s.Sprite.Rect;
            float u0 = rect.X / tex.Width, u1 = rect.XMax / tex.Width, v0 = rect.Y / tex.Height, v1 = rect.YMax / tex.Height;
            SetBlend(s.Additive);
            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin(DrawMode.Quads);
            Quad(m.Translation, right, up, ToRl(s.Color), u0, v0, u1, v1);
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    private bool? _blendAdditive;

    private void SetBlend(bool additive)
    {
        if (_blendAdditive == additive) return;
        BeginBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
        _blendAdditive = additive;
    }

    private void DrawParticles(RenderRegistry reg, Camera cam, in Frustum frustum, Vector3 camRight, Vector3 camUp)
    {
        var list = reg.Particles;
        for (int i = 0; i < list.Count; i++)
        {
            var ps = (ParticleSystem)list[i];
            if (ps.ParticleCount == 0 || !ps.VisibleTo(cam)) continue;
            SetBlend(ps.Additive);
            var particles = ps.Particles;
            Rlgl.CheckRenderBatchLimit(particles.Length * 4);
            Rlgl.SetTexture(_dot.Id);
            Rlgl.Begin(DrawMode.Quads);
            for (int k = 0; k < particles.Length; k++)
            {
                ps.Evaluate(particles[k], out var pos, out var color, out float size);
                float h = size * 0.5f;
                if (!frustum.Intersects(pos, h * 1.415f)) continue; // the quad's corners reach √2 half-sizes out
                Quad(pos, camRight * h, camUp * h, ToRl(color), 0, 0, 1, 1);
                DrawnParticles++;
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    private void DrawLines(RenderRegistry reg, Camera cam, Vector3 camPos, float time)
    {
        var list = reg.Lines;
        for (int i = 0; i < list.Count; i++)
        {
            var line = (LineRenderer)list[i];
            int n = line.PositionCount;
            if (n < 2 || !line.VisibleTo(cam)) continue;
            SetBlend(line.Additive);
            Rlgl.CheckRenderBatchLimit((n - 1) * 4);
            // A textured band runs its texture along the line; a plain one takes the dot's middle row across.
            var mat = line.Material;
            bool textured = mat?.Texture != null;
            Rlgl.SetTexture(textured ? Textures.Get(mat!.Texture!).Id : _dot.Id);
            var offset = textured ? mat!.TextureOffset + mat.TextureScroll * time : default;
            float u0 = offset.X - MathF.Floor(offset.X), uLength = textured ? mat!.TextureScale.X : 0f;
            float v0 = textured ? 0f : 0.5f, v1 = textured ? 1f : 0.5f;
            Rlgl.Begin(DrawMode.Quads);
            var glow = line.EmissionColor;
            for (int k = 0; k < n - 1; k++)
            {
                var a = line.WorldPosition(k);
                var b = line.WorldPosition(k + 1);
                float ta = (float)k / (n - 1), tb = (float)(k + 1) / (n - 1);
                var side = Vector3.Cross(b - a, camPos - (a + b) * 0.5f);
                if (side.LengthSquared() < 1e-10f) continue;
                side = Vector3.Normalize(side);
                var sa = side * (Mathf.LerpUnclamped(line.StartWidth, line.EndWidth, ta) * 0.5f);
                var sb = side * (Mathf.LerpUnclamped(line.StartWidth, line.EndWidth, tb) * 0.5f);
                var ca = ToRl(Add(EngineColor.Lerp(line.StartColor, line.EndColor, ta), glow));
                var cb = ToRl(Add(EngineColor.Lerp(line.StartColor, line.EndColor, tb), glow));
                if (textured)
                {
                    float ua = u0 + uLength * ta, ub = u0 + uLength * tb;
                    Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A); Rlgl.TexCoord2f(ua, v0); Rlgl.Vertex3f(a.X - sa.X, a.Y - sa.Y, a.Z - sa.Z);
                    Rlgl.Color4ub(cb.R, cb.G, cb.B, cb.A); Rlgl.TexCoord2f(ub, v0); Rlgl.Vertex3f(b.X - sb.X, b.Y - sb.Y, b.Z - sb.Z);
                    Rlgl.Color4ub(cb.R, cb.G, cb.B, cb.A); Rlgl.TexCoord2f(ub, v1); Rlgl.Vertex3f(b.X + sb.X, b.Y + sb.Y, b.Z + sb.Z);
                    Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A); Rlgl.TexCoord2f(ua, v1); Rlgl.Vertex3f(a.X + sa.X, a.Y + sa.Y, a.Z + sa.Z);
                    continue;
                }
                // The dot texture's middle row gives a band bright along its axis and soft at its edges.
                Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A); Rlgl.TexCoord2f(0f, v0); Rlgl.Vertex3f(a.X - sa.X, a.Y - sa.Y, a.Z - sa.Z);
                Rlgl.Color4ub(cb.R, cb.G, cb.B, cb.A); Rlgl.TexCoord2f(0f, v0); Rlgl.Vertex3f(b.X - sb.X, b.Y - sb.Y, b.Z - sb.Z);
                Rlgl.Color4ub(cb.R, cb.G, cb.B, cb.A); Rlgl.TexCoord2f(1f, v1); Rlgl.Vertex3f(b.X + sb.X, b.Y + sb.Y, b.Z + sb.Z);
                Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A); Rlgl.TexCoord2f(1f, v1); Rlgl.Vertex3f(a.X + sa.X, a.Y + sa.Y, a.Z + sa.Z);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        if (_blendAdditive != null)
        {
            EndBlendMode();
            _blendAdditive = null;
        }
    }

    private static EngineColor Add(EngineColor c, EngineColor e) => new(c.R + e.R, c.G + e.G, c.B + e.B, c.A);

    private static void Quad(Vector3 c, Vector3 right, Vector3 up, RlColor col, float u0, float v0, float u1, float v1)
    {
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(c.X - right.X - up.X, c.Y - right.Y - up.Y, c.Z - right.Z - up.Z);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(c.X + right.X - up.X, c.Y + right.Y - up.Y, c.Z + right.Z - up.Z);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(c.X + right.X + up.X, c.Y + right.Y + up.Y, c.Z + right.Z + up.Z);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(c.X - right.X + up.X, c.Y - right.Y + up.Y, c.Z - right.Z + up.Z);
    }

    public static RlColor ToRl(EngineColor c) => new(c.R8, c.G8, c.B8, c.A8);

    public void Dispose()
    {
        if (!_loaded) return;
        _meshes.Dispose();
        UnloadTexture(_dot);
        UnloadShader(_shader);
        MemFree(_material.Maps); // not UnloadMaterial: the maps point at textures other owners free
        _loaded = false;
    }
}
