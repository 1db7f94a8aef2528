/*
 * Draws a world's 3D view with raylib, one camera after another. Draw loads the shaders and
 * built-in textures on first use, binds each camera's target or the screen, and hands over to
 * DrawWith. That method culls the mesh renderers, sorts them into opaque, ground and blended
 * lists, and draws these before the sprites, particles and lines. The lists, the one material, the
 * current light and the blend mode are fields reused from camera to camera, so each must be reset
 * or overwritten before its next use. Pass reports progress to an optional probe.
 */
using System.Numerics;
using Raylib_cs;
using Ringfire.Engine.Rendering;
using static Raylib_cs.Raylib;
using EngineColor = Ringfire.Engine.Core.Color;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace Ringfire.Engine.Raylib;

/// <summary>The steps of drawing one camera, in the order they run, for timing and counting them.</summary>
public enum RenderPass
{
    /// <summary>
    /// Reported for on-screen cameras; the clear of an off-screen target is not reported on its
    /// own.
    /// </summary>
    Clear,
    Opaque,
    /// <summary>
    /// Opaque renderers that use the shared Plane mesh; a transparent plane goes with Translucent
    /// instead.
    /// </summary>
    Floor,
    Translucent,
    /// <summary>
    /// Sprites and particles, whether their blending is additive or alpha.
    /// </summary>
    Glows,
    Lines,
}

/// <summary>Told when a pass of the scene renderer has been sent, its draw calls flushed (a bench times or counts here).</summary>
public interface IRenderPassProbe
{
    /// <summary>
    /// Runs once per pass for each camera, so several times a frame with several cameras. It is
    /// called in the middle of drawing, so GL state changed here must be put back.
    /// </summary>
    void PassDone(RenderPass pass);
}

/// <summary>
/// Draws the 3D scene of a world: every camera (off-screen ones into their render textures first), the mesh
/// renderers through one lighting shader with their uploaded meshes, then blended meshes, sprites, particles
/// and lines as camera-facing quads in the batch.
/// </summary>
public sealed unsafe class SceneRenderer : IRaylibLayer
{
    private readonly MeshCache _meshes = new();
    /// <summary>
    /// Runs in step with _blendedPixels: the same index gives a renderer and its size on screen.
    /// _ground and _groundPixels pair up the same way.
    /// </summary>
    private readonly List<MeshRenderer> _blended = new();
    private readonly List<float> _blendedPixels = new();
    private readonly List<MeshRenderer> _ground = new();
    private readonly List<float> _groundPixels = new();
    private Shader _shader;
    /// <summary>
    /// One material serves all mesh draws; DrawRenderer overwrites its shader, colour and texture
    /// for each of them.
    /// </summary>
    private RlMaterial _material;
    /// <summary>
    /// Wraps raylib's own default texture for materials that have none, so Dispose does not unload
    /// it.
    /// </summary>
    private Raylib_cs.Texture2D _white;
    private Raylib_cs.Texture2D _dot;
    private Raylib_cs.Texture2D _disc;
    private Shader _unlitShader;
    private ShaderUniforms _litUniforms = null!, _unlitUniforms = null!;
    private int _locLightDir, _locLightColor, _locAmbient;
    private bool _loaded;

    /// <summary>Meshes drawn in the last frame, all cameras together.</summary>
    public int DrawnMeshes { get; private set; }
    /// <summary>
    /// Counts quads that passed the frustum test, so a particle seen by two cameras counts twice.
    /// </summary>
    public int DrawnParticles { get; private set; }

    public TextureCache Textures => TextureCache.Shared;

    /// <summary>Called after each pass with its draw calls flushed; null in play.</summary>
    public IRenderPassProbe? Probe { get; set; }

    /// <summary>
    /// Draws every fragment as 1 in red added to what is there, on black, with depth as usual: the red of a
    /// pixel then tells how many fragments were shaded for it (up to 255).
    /// </summary>
    public bool CountFragments { get; set; }

    private Shader _countShader;

    /// <summary>The fragment-counting shader, for counting what is drawn after the scene.</summary>
    public Shader CountShader => _countShader;

    /// <summary>
    /// Needs an open window, since it creates GL shaders and textures. Draw calls it when it has
    /// not run yet.
    /// </summary>
    public void Load()
    {
        _shader = LoadShaderFromMemory(Shaders.LitShader.Vertex, Shaders.LitShader.Fragment);
        _locLightDir = GetShaderLocation(_shader, "lightDir");
        _locLightColor = GetShaderLocation(_shader, "lightColor");
        _locAmbient = GetShaderLocation(_shader, "ambient");
        _litUniforms = new ShaderUniforms(_shader);
        _unlitShader = LoadShaderFromMemory(Shaders.UnlitShader.Vertex, Shaders.UnlitShader.Fragment);
        _unlitUniforms = new ShaderUniforms(_unlitShader);
        _material = LoadMaterialDefault();
        _material.Shader = _shader;
        _countShader = LoadShaderFromMemory(Shaders.CountShader.Vertex, Shaders.CountShader.Fragment);
        _white = new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

        // Soft round dot for particles: bright centre fading to nothing at the rim.
        var img = GenImageGradientRadial(64, 64, 0f, new RlColor(255, 255, 255, 255), new RlColor(255, 255, 255, 0));
        _dot = LoadTextureFromImage(img);
        UnloadImage(img);
        SetTextureFilter(_dot, TextureFilter.Bilinear);

        // Hard round disc with a pixel of soft edge, for flashes drawn flat.
        var pixels = new byte[128 * 128 * 4];
        for (int y = 0; y < 128; y++)
            for (int x = 0; x < 128; x++)
            {
                float dx = x + 0.5f - 64f, dy = y + 0.5f - 64f;
                // Opacity falls from 1 to 0 over the last pixel before radius 63.5. On the middle
                // row, x = 125 lies about 61.5 out and gets 1, x = 126 lies about 62.5 out and
                // gets just under 1, and x = 127 gets 0, so the outermost pixels are clear and the
                // edge does not look cut.
                float a = Math.Clamp(63.5f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                int i = (y * 128 + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)(a * 255f);
            }
        fixed (byte* p = pixels)
        {
            var disc = new Image { Data = p, Width = 128, Height = 128, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            _disc = LoadTextureFromImage(disc);
        }
        SetTextureFilter(_disc, TextureFilter.Bilinear);
        _loaded = true;
    }

    public void Draw(World world)
    {
        if (!_loaded) Load();
        DrawnMeshes = 0;
        DrawnParticles = 0;
        var reg = world.Rendering;
        var cams = reg.CamerasInDrawOrder();
        // Tells whether a camera has already drawn to the screen this frame; off-screen cameras do
        // not count.
        bool drewScreen = false;
        foreach (var cam in cams)
        {
            if (cam.TargetTexture is { } target)
            {
                var rt = Textures.GetTarget(target);
                BeginTextureMode(rt);
                ClearBackground(ClearOf(cam));
                DrawWith(world, cam);
                EndTextureMode();
            }
            else
            {
                // The first on-screen camera clears whatever its setting, or the last frame would
                // show through. Later ones clear if they ask to, and otherwise draw over the
                // picture so far.
                if (cam.ClearsScreen || !drewScreen) ClearBackground(ClearOf(cam));
                Pass(RenderPass.Clear);
                DrawWith(world, cam);
                drewScreen = true;
            }
        }
        // With no on-screen camera nothing above has cleared the window, so it is blacked out
        // here.
        if (!drewScreen) ClearBackground(RlColor.Black);
    }

    private RlColor ClearOf(Camera cam) => CountFragments ? RlColor.Black : ToRl(cam.ClearColor);

    private void Pass(RenderPass pass)
    {
        // Without a probe there is no flush either, which lets quads gather into larger batches. A
        // step that needs its draws sent before a state change must therefore flush for itself and
        // not count on this method.
        if (Probe == null) return;
        Rlgl.DrawRenderBatchActive();
        Probe.PassDone(pass);
    }

    /// <summary>
    /// The four arrays grow together and keep their size between frames. Sorting reorders
    /// _opaqueDepth and _opaqueOrder but leaves _opaque and _opaquePixels in place, so after it
    /// those two must be read through _opaqueOrder.
    /// </summary>
    private MeshRenderer[] _opaque = new MeshRenderer[256];
    private float[] _opaqueDepth = new float[256], _opaquePixels = new float[256];
    private int[] _opaqueOrder = new int[256];
    private int _opaqueCount;

    private void AddOpaque(MeshRenderer r, float depth, float pixels)
    {
        if (_opaqueCount == _opaque.Length)
        {
            int n = _opaque.Length * 2;
            Array.Resize(ref _opaque, n);
            Array.Resize(ref _opaqueDepth, n);
            Array.Resize(ref _opaquePixels, n);
            Array.Resize(ref _opaqueOrder, n);
        }
        _opaque[_opaqueCount] = r;
        _opaqueDepth[_opaqueCount] = depth;
        _opaquePixels[_opaqueCount] = pixels;
        // Starts as the entry's own index, which the sort then carries along with its depth.
        _opaqueOrder[_opaqueCount] = _opaqueCount;
        _opaqueCount++;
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
        // Saves the projection in use before this camera; EndMode3D pops it at the end of the
        // method.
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

        // Must come before any mesh is drawn, because the lit shader and FlatLight both use the
        // light set here.
        SetLight(reg);
        float time = (float)world.Time.Time;

        var frustum = cam.Frustum;
        var camForward = Vector3.Transform(Vector3.UnitZ, camRot);
        // Pixels covered by one unit at distance one, taking FieldOfView as the vertical angle in
        // degrees. With a height of 720 and 60 degrees it is 360 / tan 30°, about 624, so a radius
        // of 1 at depth 10 reaches about 62 pixels.
        float focal = cam.PixelSize.Y / (2f * MathF.Tan(cam.FieldOfView * Mathf.Deg2Rad / 2f));
        _blended.Clear();
        _blendedPixels.Clear();
        _ground.Clear();
        _groundPixels.Clear();
        bool counting = CountFragments;
        _material.Shader = counting ? _countShader : _shader;
        if (counting)
        {
            // This blend holds until EndBlendMode at the end, because SetBlend does nothing while
            // counting.
            Rlgl.SetBlendFactors(1, 1, 0x8006); // GL_ONE, GL_ONE, GL_FUNC_ADD
            BeginBlendMode(BlendMode.Custom);
        }
        var list = reg.MeshRenderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = (MeshRenderer)list[i];
            if (!r.VisibleTo(cam) || !r.TryGetWorldBounds(out var centre, out float radius) || !frustum.Intersects(centre, radius)) continue;
            float depth = Vector3.Dot(centre - camPos, camForward);
            // At or before the near plane the division would give a huge, negative or infinite
            // size, so the mesh simply counts as the largest there is.
            float pixels = depth > cam.NearClip ? radius * focal / depth : float.MaxValue;
            // Tested before the plane check, so a transparent plane is blended and not drawn with
            // the ground.
            if (r.SharedMaterial.IsTransparent)
            {
                _blended.Add(r);
                _blendedPixels.Add(pixels);
                continue;
            }
            // Compares the mesh object itself, so a different mesh of the same shape is sorted
            // with the other opaque ones.
            if (ReferenceEquals(r.Mesh, Rendering.Mesh.Plane))
            {
                _ground.Add(r);
                _groundPixels.Add(pixels);
                continue;
            }
            // Sorts by the near side of the bounds: a centre at 10 with radius 3 gives 7 and goes
            // before a centre at 9 with radius 1, which gives 8.
            AddOpaque(r, depth - radius, pixels);
        }
        // Nearest first, then the ground under them all: depth turns away what lies behind before it is shaded.
        Array.Sort(_opaqueDepth, _opaqueOrder, 0, _opaqueCount);
        for (int i = 0; i < _opaqueCount; i++)
        {
            int k = _opaqueOrder[i];
            DrawRenderer(_opaque[k], time, _opaquePixels[k]);
            // Drops the reference so the reused array does not keep a removed renderer alive.
            _opaque[k] = null!;
        }
        _opaqueCount = 0;
        Pass(RenderPass.Opaque);
        for (int i = 0; i < _ground.Count; i++) DrawRenderer(_ground[i], time, _groundPixels[i]);
        Pass(RenderPass.Floor);

        // Blended things test depth but do not write it, so they never hide each other by draw order.
        Rlgl.DrawRenderBatchActive();
        // Stays off through the blended meshes, discs, sprites, particles and lines, and is turned
        // on again once the last batch is flushed.
        Rlgl.DisableDepthMask();
        _discs.Clear();
        for (int i = 0; i < _blended.Count; i++)
        {
            var r = _blended[i];
            // Balls that are stretched, or that hold the camera, fail the last test and are drawn
            // as ordinary meshes below.
            if (r.SharedMaterial.FlatGlow && r.SharedMaterial.Additive && IsRoundBall(r, camPos))
            {
                _discs.Add(r);
                continue;
            }
            SetBlend(r.SharedMaterial.Additive); // only sent when it changes; the lines pass ends it
            DrawRenderer(r, time, _blendedPixels[i]);
        }
        // Additive light adds up in any order, so the flashes can go last, in one batch.
        Rlgl.DisableBackfaceCulling();
        // The quads may wind either way, so they need culling off. DrawDiscs flushes before it
        // returns, which is why culling can go back on right after it.
        if (_discs.Count > 0) DrawDiscs(camPos, camUp);
        Rlgl.EnableBackfaceCulling();
        Pass(RenderPass.Translucent);

        Rlgl.DisableBackfaceCulling();
        // Sprites, particles and lines go through the batch, which ignores the material's shader,
        // so the counting shader has to be set for them separately.
        if (counting) BeginShaderMode(_countShader);
        DrawSprites(reg, cam, camRight, camUp);
        DrawParticles(reg, cam, frustum, camRight, camUp);
        Pass(RenderPass.Glows);
        // Has to come last of the three, since it ends the blend mode they share.
        DrawLines(reg, cam, camPos, time);
        // Sends the remaining quads while depth writing and culling are still off; flushed later,
        // they would be drawn with the restored state.
        Rlgl.DrawRenderBatchActive();
        Pass(RenderPass.Lines);
        if (counting)
        {
            EndShaderMode();
            EndBlendMode();
        }
        Rlgl.EnableDepthMask();
        // Back to culling back faces, the usual raylib setting, for whatever is drawn after the
        // scene.
        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();
        EndMode3D();
    }

    private void SetLight(RenderRegistry reg)
    {
        Vector3 dir, color;
        if (reg.MainLight is { } light)
        {
            // Direction is the way the light travels; FlatLight negates it to point towards the
            // light.
            dir = Vector3.Normalize(light.Direction);
            color = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
        }
        else
        {
            // With no main light, a white one shines down at a slant so that lit meshes still show
            // shape.
            dir = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));
            color = Vector3.One;
        }
        var amb = new Vector3(reg.AmbientColor.R, reg.AmbientColor.G, reg.AmbientColor.B);
        SetShaderValue(_shader, _locLightDir, dir, ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _locLightColor, color, ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _locAmbient, amb, ShaderUniformDataType.Vec3);
        _lightDir = dir;
        _lightColor = color;
        _ambient = amb;
    }

    /// <summary>
    /// The light of the camera being drawn, kept for FlatLight, which works on the CPU.
    /// </summary>
    private Vector3 _lightDir, _lightColor, _ambient;

    // Uniforms last sent to one shader, so unchanged ones are not sent again.
    private sealed class ShaderUniforms
    {
        public Shader Shader;
        public int Emission, Uv, Unlit, Tint;
        /// <summary>
        /// NaN equals nothing, itself included, so the first Send of each uniform goes through
        /// whatever its value.
        /// </summary>
        public Vector3 SentEmission = new(float.NaN), SentTint = new(float.NaN);
        public Vector4 SentUv = new(float.NaN);
        public float SentUnlit = float.NaN;

        public ShaderUniforms(Shader shader)
        {
            Shader = shader;
            Emission = GetShaderLocation(shader, "emission");
            Uv = GetShaderLocation(shader, "uvTransform");
            Unlit = GetShaderLocation(shader, "unlit");
            Tint = GetShaderLocation(shader, "tint");
        }

        public void Send(int loc, Vector3 v, ref Vector3 sent)
        {
            // A negative location means the shader has no such uniform. GL keeps uniform values
            // with the shader, so the remembered value holds across cameras and frames, as long as
            // these uniforms are set through Send alone.
            if (loc < 0 || v == sent) return;
            SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);
            sent = v;
        }

        public void Send(int loc, Vector4 v, ref Vector4 sent)
        {
            if (loc < 0 || v == sent) return;
            SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec4);
            sent = v;
        }

        public void Send(int loc, float v, ref float sent)
        {
            if (loc < 0 || v == sent) return;
            SetShaderValue(Shader, loc, v, ShaderUniformDataType.Float);
            sent = v;
        }
    }

    private static bool IsFlat(Rendering.Mesh mesh) => ReferenceEquals(mesh, Rendering.Mesh.Plane) || ReferenceEquals(mesh, Rendering.Mesh.Quad);

    // pixels: how far the bounds reach on screen, for picking a coarser copy of a small round primitive.
    private void DrawRenderer(MeshRenderer r, float time, float pixels)
    {
        var mat = r.SharedMaterial;
        var source = r.Mesh!;
        var world = r.Transform.LocalToWorld;
        // Light that is the same over the whole draw goes through the cheap shader: unlit materials, and flat
        // lit faces whose light is worked out here once.
        bool flat = !mat.Unlit && IsFlat(source);
        bool cheap = mat.Unlit || flat;
        bool doubleSided = mat.DoubleSided;
        var u = cheap ? _unlitUniforms : _litUniforms;
        var emission = new Vector3(mat.EmissionColor.R, mat.EmissionColor.G, mat.EmissionColor.B);
        u.Send(u.Emission, emission, ref u.SentEmission);
        var offset = mat.TextureOffset + mat.TextureScroll * time;
        // Keeps just the fraction of the offset, so a long-running scroll does not lose precision:
        // 2.75 and -0.25 both become 0.75. Engine textures look the same after the shift because
        // TextureCache sets them to repeat.
        var uv = new Vector4(offset.X - MathF.Floor(offset.X), offset.Y - MathF.Floor(offset.Y), mat.TextureScale.X, mat.TextureScale.Y);
        if (mat.RenderTexture != null) uv = new Vector4(uv.X, 1f - uv.Y, uv.Z, -uv.W); // targets are stored upside down
        u.Send(u.Uv, uv, ref u.SentUv);
        if (cheap)
        {
            // Flat lit faces get their light as a tint; unlit materials get white, which leaves
            // their colour as it is.
            u.Send(u.Tint, flat ? FlatLight(source, world) : Vector3.One, ref u.SentTint);
        }
        else u.Send(u.Unlit, 0f, ref u.SentUnlit);
        // While counting, the material keeps the counting shader that DrawWith gave it.
        if (!CountFragments) _material.Shader = u.Shader;
        _material.Maps[0].Color = ToRl(mat.Color);
        // A render texture wins over a plain one, and with neither the white texel lets the
        // material's colour show alone.
        _material.Maps[0].Texture = mat.RenderTexture != null ? Textures.GetTarget(mat.RenderTexture).Texture
            : mat.Texture != null ? Textures.Get(mat.Texture) : _white;
        if (doubleSided) Rlgl.DisableBackfaceCulling();
        var mesh = MeshLod.Pick(source, pixels);
        // Raylib's Matrix holds the translation in its fourth column, while System.Numerics holds
        // it in the fourth row, hence the transpose. The camera matrices go in as raw floats and
        // need none.
        DrawMesh(_meshes.Get(mesh), _material, Matrix4x4.Transpose(world));
        if (doubleSided) Rlgl.EnableBackfaceCulling();
        DrawnMeshes++;
    }

    // What the lit shader gives a flat face: ambient plus the wrapped diffuse of its one normal.
    private Vector3 FlatLight(Rendering.Mesh mesh, in Matrix4x4 world)
    {
        var n = mesh.Normals.Length > 0 ? mesh.Normals[0] : Vector3.UnitY;
        // The inverse transpose keeps the normal square to the face when the scale differs by
        // axis. A matrix without an inverse, such as one with a zero scale, leaves the mesh's own
        // normal in use.
        if (Matrix4x4.Invert(world, out var inverse)) n = Vector3.TransformNormal(n, Matrix4x4.Transpose(inverse));
        n = Vector3.Normalize(n);
        // A face turned to the light gets 1, one edge-on gets 0.15, and light runs out at a dot
        // product of about -0.18. Change it together with the lit shader, or flat faces will stop
        // matching the rest.
        float diffuse = MathF.Max(Vector3.Dot(n, -_lightDir) * 0.85f + 0.15f, 0f);
        return _ambient + _lightColor * diffuse;
    }

    private readonly List<MeshRenderer> _discs = new();

    // A sphere scaled the same on every axis, with the camera outside it.
    private static bool IsRoundBall(MeshRenderer r, Vector3 camPos)
    {
        if (!ReferenceEquals(r.Mesh, Rendering.Mesh.Sphere)) return false;
        var s = r.Transform.LossyScale;
        float min = MathF.Min(s.X, MathF.Min(s.Y, s.Z)), max = MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        // Allows one percent between the axes: 2 and 2.01 pass, 2 and 2.1 do not. Zero and
        // mirrored scales are refused.
        if (min <= 0f || max > min * 1.01f) return false;
        // The sphere's radius is half its scale. The extra five percent keeps the distance above
        // the radius, which the square root and division in DrawDiscs rely on.
        return Vector3.Distance(r.Transform.LocalToWorld.Translation, camPos) > max * 0.5f * 1.05f;
    }

    // An unlit additive ball shows as a flat disc of its colour, twice over when both its sides are drawn. The
    // disc stands at the ball's near side, as wide as its outline there, so what the ball holds stays lit by it.
    private void DrawDiscs(Vector3 camPos, Vector3 camUp)
    {
        bool counting = CountFragments;
        if (counting) BeginShaderMode(_countShader);
        SetBlend(true);
        // Makes room for four corners per disc, flushing first if the current batch is too full.
        Rlgl.CheckRenderBatchLimit(_discs.Count * 4);
        Rlgl.SetTexture(_disc.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < _discs.Count; i++)
        {
            var r = _discs[i];
            var mat = r.SharedMaterial;
            var centre = r.Transform.LocalToWorld.Translation;
            float radius = r.Transform.LossyScale.X * 0.5f;
            var toCam = camPos - centre;
            float d = toCam.Length();
            var n = toCam / d;
            // Half-width of the ball's outline cone, cut by the plane through its nearest point.
            // With radius 3 and distance 5 the root is 4, so the reach is 2 * 3 / 4 = 1.5.
            float reach = (d - radius) * radius / MathF.Sqrt(d * d - radius * radius);
            var right = Vector3.Cross(camUp, n);
            // The cross product vanishes when the ball lies straight along the camera's up axis;
            // any other axis will do, as the disc is round.
            if (right.LengthSquared() < 1e-8f) right = Vector3.UnitX;
            right = Vector3.Normalize(right);
            var up = Vector3.Cross(n, right);
            float layers = mat.DoubleSided ? 2f : 1f;
            // Alpha and the number of sides are multiplied into the colour and the quad's alpha is
            // left full. Alpha 0.5 on a double-sided ball gives 1, the same light as two
            // half-strength layers.
            float k = mat.Color.A * layers;
            var col = new RlColor(Byte(mat.Color.R * k), Byte(mat.Color.G * k), Byte(mat.Color.B * k), (byte)255);
            Quad(centre + n * radius, right * reach, up * reach, col, 0, 0, 1, 1);
            DrawnMeshes++;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        if (counting) EndShaderMode();
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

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
                // The camera's axes carry no scale, so the sprite's is applied here; in the other
                // branch the matrix already brings it in.
                right = camRight * (s.Size.X * scale.X * 0.5f);
                up = camUp * (s.Size.Y * scale.Y * 0.5f);
            }
            else
            {
                right = Vector3.TransformNormal(Vector3.UnitX, m) * (s.Size.X * 0.5f);
                up = Vector3.TransformNormal(Vector3.UnitY, m) * (s.Size.Y * 0.5f);
            }
            var rect = s.Sprite.Rect;
            // Turns the pixel rectangle into 0 to 1 coordinates: 32 to 64 in a texture 128 wide
            // becomes 0.25 to 0.5.
            float u0 = rect.X / tex.Width, u1 = rect.XMax / tex.Width, v0 = rect.Y / tex.Height, v1 = rect.YMax / tex.Height;
            SetBlend(s.Additive);
            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin(DrawMode.Quads);
            Quad(m.Translation, right, up, ToRl(s.Color), u0, v0, u1, v1);
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    /// <summary>
    /// Null means no blend mode has been begun. It equals neither true nor false, so the first
    /// SetBlend of a camera is sent.
    /// </summary>
    private bool? _blendAdditive;

    private void SetBlend(bool additive)
    {
        if (CountFragments || _blendAdditive == additive) return;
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
            // TextureScale.X is the number of repeats over the whole line, however long it is.
            float u0 = offset.X - MathF.Floor(offset.X), uLength = textured ? mat!.TextureScale.X : 0f;
            float v0 = textured ? 0f : 0.5f, v1 = textured ? 1f : 0.5f;
            Rlgl.Begin(DrawMode.Quads);
            var glow = line.EmissionColor;
            for (int k = 0; k < n - 1; k++)
            {
                var a = line.WorldPosition(k);
                var b = line.WorldPosition(k + 1);
                // Goes by point number, not by length: with five points the second segment runs
                // from 0.25 to 0.5 even if it is the longest.
                float ta = (float)k / (n - 1), tb = (float)(k + 1) / (n - 1);
                // Square to both the segment and the sight line to its middle, which turns the
                // band to face the camera. It vanishes for a segment of no length or one pointing
                // at the camera, and that segment is skipped.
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
        // Runs even when there are no lines, closing the mode left by meshes or sprites so the
        // next camera starts from null.
        if (_blendAdditive != null)
        {
            EndBlendMode();
            _blendAdditive = null;
        }
    }

    private static EngineColor Add(EngineColor c, EngineColor e) => new(c.R + e.R, c.G + e.G, c.B + e.B, c.A);

    /// <summary>
    /// right and up are half-extents from the centre c. The corners run bottom left, bottom right,
    /// top right, top left, with v1 at the bottom because row 0 of an image is its top. Call it
    /// between Rlgl.Begin and Rlgl.End in quad mode.
    /// </summary>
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
        // Makes a second call, or one before anything was loaded, do nothing. The shared
        // TextureCache is left alone, as ResetShared frees it.
        if (!_loaded) return;
        _meshes.Dispose();
        UnloadTexture(_dot);
        UnloadTexture(_disc);
        UnloadShader(_shader);
        UnloadShader(_countShader);
        UnloadShader(_unlitShader);
        MemFree(_material.Maps); // not UnloadMaterial: the maps point at textures other owners free
        _loaded = false;
    }
}
