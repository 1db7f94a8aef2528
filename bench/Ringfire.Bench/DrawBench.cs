/*
 * Measures how long a frame takes when the same scene is drawn by the engine and by direct Raylib
 * calls, and prints the ratio. Run reads the options, opens one window and builds an EngineRun and
 * a PlainRun, whose Frame methods go to Time in alternating order; Median then condenses the
 * rounds. Both sides take camera, palette, mesh kinds and layout from the same members and share
 * DrawTexts, but repeat other values, so a change to one side's content has to be matched on the
 * other. Both runs hold GPU objects and must be built after InitWindow and disposed before
 * CloseWindow.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Ringfire.Engine.Hosting;
using Ringfire.Engine.Raylib;
using Ringfire.Engine.Rendering;
using static Raylib_cs.Raylib;
using EColor = Ringfire.Engine.Core.Color;
using Material = Ringfire.Engine.Rendering.Material;
using Mesh = Ringfire.Engine.Rendering.Mesh;
using RlColor = Raylib_cs.Color;

namespace Ringfire.Bench;

/// <summary>
/// Window draw cost: the engine's renderer against a plain Raylib loop over the same content — 400 lit
/// meshes, 300 additive particles and a screen of UI text — in one window, without vsync.
/// Run under Xvfb: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Ringfire.Bench -- draw
/// </summary>
public static class DrawBench
{
    private const int MeshCount = 400;
    private const int ParticleCount = 300;
    private const int TextCount = 60;
    private static readonly Vector3 CamPos = new(0f, 26f, -24f);
    private static readonly Vector3 CamTarget = new(0f, 0f, 4f);
    private static readonly EColor[] Palette =
    [
        new(0.1f, 0.85f, 0.95f), new(0.95f, 0.2f, 0.15f), new(0.95f, 0.85f, 0.1f), new(0.9f, 0.2f, 0.9f),
        new(1f, 0.5f, 0.1f), new(0.3f, 0.95f, 0.5f), new(0.6f, 0.6f, 0.65f), new(0.2f, 0.5f, 1f),
    ];
    /// <summary>
    /// Mesh i takes kind i % 6 and colour i % 8, so the pairs repeat after 24 meshes. Both runs
    /// index the arrays this way, which keeps mesh i the same on each side.
    /// </summary>
    private static readonly PrimitiveKind[] Kinds =
        [PrimitiveKind.Box, PrimitiveKind.Sphere, PrimitiveKind.Cylinder, PrimitiveKind.Cone, PrimitiveKind.Torus, PrimitiveKind.Capsule];

    public static int Run(string[] args)
    {
        int frames = 150, width = 1280, height = 720, rounds = 5;
        bool msaa = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard sends an option that lacks its value to the default case, so a
                // trailing --frames prints the usage and returns 2. The ++i consumes the value,
                // which keeps the loop from reading it as an option.
                case "--frames" when i + 1 < args.Length: frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--rounds" when i + 1 < args.Length: rounds = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--msaa": msaa = true; break;
                case "--size" when i + 1 < args.Length:
                    var parts = args[++i].Split('x');
                    width = int.Parse(parts[0], CultureInfo.InvariantCulture);
                    height = int.Parse(parts[1], CultureInfo.InvariantCulture);
                    break;
                default:
                    Console.Error.WriteLine("usage: Ringfire.Bench draw [--frames N] [--rounds N] [--size WxH] [--msaa]");
                    return 2;
            }
        }
        if (!WindowHost.HasDisplay())
        {
            Console.Error.WriteLine(WindowHost.NoDisplayMessage);
            return WindowHost.ExitNoDisplay;
        }

        SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib reads these flags while it creates the window, so they have to be set before
        // InitWindow. No vsync flag is among them, and the target of 0 set below turns the frame
        // limiter off, so EndDrawing adds no frame-cap wait to the timings.
        SetConfigFlags(msaa ? ConfigFlags.Msaa4xHint : 0);
        InitWindow(width, height, "Ringfire draw bench");
        if (!IsWindowReady())
        {
            Console.Error.WriteLine("could not open a window");
            return WindowHost.ExitNoDisplay;
        }
        SetTargetFPS(0);

        var texts = new string[TextCount];
        for (int i = 0; i < TextCount; i++) texts[i] = $"Label {i:00}  12,345 coins";

        var engineRounds = new double[rounds];
        var plainRounds = new double[rounds];
        using (var engine = new EngineRun(width, height, texts))
        using (var plain = new PlainRun(texts, MeshCount, ParticleCount))
        {
            engine.Frame(); plain.Frame(); // compile shaders and upload before timing
            for (int r = 0; r < rounds; r++)
            {
                // Alternate which goes first, so a machine that warms up or slows down favours neither.
                if (r % 2 == 0)
                {
                    engineRounds[r] = Time(engine.Frame, frames);
                    plainRounds[r] = Time(plain.Frame, frames);
                }
                else
                {
                    plainRounds[r] = Time(plain.Frame, frames);
                    engineRounds[r] = Time(engine.Frame, frames);
                }
                Console.WriteLine($"round {r + 1}: engine {engineRounds[r]:0.000} ms/frame, plain {plainRounds[r]:0.000} ms/frame");
            }
            // Counts only this thread's allocations, after the timed rounds have got the one-time
            // work done. The integer division drops the remainder: 29 bytes over 30 frames print
            // as 0, 60 bytes as 2.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 30; i++) engine.Frame();
            long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 30;
            Console.WriteLine($"engine allocated {perFrame} bytes a frame");
            Console.WriteLine($"engine drew {engine.Renderer.DrawnMeshes} meshes and {engine.Renderer.DrawnParticles} particles a frame; plain drew {MeshCount} and {plain.LiveParticles}");
        }
        CloseWindow();

        double engineMs = Median(engineRounds);
        double plainMs = Median(plainRounds);
        double ratio = engineMs / plainMs;
        Console.WriteLine($"draw bench, {width}x{height}, {frames} frames x {rounds} rounds (median), {MeshCount} meshes, {ParticleCount} particles, {TextCount} texts");
        Console.WriteLine($"engine : {1000 / engineMs,8:0.0} fps  {engineMs,8:0.000} ms/frame");
        Console.WriteLine($"plain  : {1000 / plainMs,8:0.0} fps  {plainMs,8:0.000} ms/frame");
        // At 2.5 ms against 2.0 ms the ratio is exactly 1.25, which still counts as ok. The
        // verdict is only printed; Run returns 0 either way.
        Console.WriteLine($"ratio  : {ratio:0.000} (goal <= 1.25) {(ratio <= 1.25 ? "ok" : "OVER")}");
        return 0;
    }

    /// <summary>
    /// Sorts a copy, so the caller's round order stays as it was. An odd count gives the middle
    /// value, an even one the mean of the middle two: 4, 1, 3, 2 gives (2 + 3) / 2 = 2.5. Needs at
    /// least one value.
    /// </summary>
    internal static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        int n = sorted.Length;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }

    /// <summary>
    /// Times the whole batch with one stopwatch and divides, so reading the clock adds almost
    /// nothing per frame, but a single slow frame can't be seen in the result.
    /// </summary>
    internal static double Time(Action frame, int frames)
    {
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) frame();
        return sw.Elapsed.TotalMilliseconds / frames;
    }

    /// <summary>
    /// Positions are fixed pixels that fit 1280x720 and don't follow --size. Thirty labels fill a
    /// column: index 35 has col 1 and row 5, so it lands at x 896, y 142. Index 60 would wrap to
    /// column 0 and cover the first label.
    /// </summary>
    internal static void DrawTexts(string[] texts)
    {
        // A HUD-like screen: two panels and columns of labels.
        DrawRectangleRounded(new Rectangle(20, 20, 380, 680), 0.05f, 8, new RlColor(10, 14, 22, 190));
        DrawRectangleRounded(new Rectangle(880, 20, 380, 680), 0.05f, 8, new RlColor(10, 14, 22, 190));
        for (int i = 0; i < texts.Length; i++)
        {
            int col = i / 30 % 2, row = i % 30;
            DrawText(texts[i], 36 + col * 860, 32 + row * 22, 18, new RlColor(200, 240, 255, 255));
        }
    }

    private sealed class BenchHost : EngineHost
    {
        public BenchHost() : base(7) { }
    }

    /// <summary>The content as engine objects, run and drawn through the engine's frame and renderer.</summary>
    private sealed class EngineRun : IFrameRenderer, IDisposable
    {
        private readonly BenchHost _host = new();
        private readonly string[] _texts;
        public readonly SceneRenderer Renderer = new();

        public EngineRun(int width, int height, string[] texts)
        {
            _texts = texts;
            _host.World.Platform.Screen.Width = width;
            _host.World.Platform.Screen.Height = height;
            _host.Renderer = this;
            _host.World.Build(Build);
            Renderer.Load();
        }

        private static void Build()
        {
            var light = new GameObject("light");
            light.Transform.Rotation = Mathf.Euler(55f, -35f, 0f);
            light.AddComponent<Light>();
            var cam = new GameObject("cam") { Tag = "MainCamera" };
            cam.Transform.Position = CamPos;
            cam.Transform.LookAt(CamTarget);
            cam.AddComponent<Camera>().FieldOfView = 55f;

            // One material per palette entry, shared by the meshes of that colour, so 400 meshes
            // use eight. The emission factor 0.08 is repeated in PlainRun and has to change with
            // it.
            var materials = new Material[Palette.Length];
            for (int i = 0; i < materials.Length; i++) materials[i] = new Material(Palette[i]) { EmissionColor = Palette[i] * 0.08f };
            for (int i = 0; i < MeshCount; i++)
            {
                var go = new GameObject("m" + i);
                // Mesh 0 lands at (-20.9, 0.6, -16.9) and mesh 399 at (20.9, 0.6, 24.9); index 400
                // would start a second layer over mesh 0 at y 2.1.
                go.Transform.Position = MeshPosition(i);
                go.Transform.Rotation = Mathf.Euler(0f, i * 17f, 0f);
                go.Transform.LocalScale = new Vector3(1.2f);
                MeshRenderer.AddTo(go, Mesh.Get(Kinds[i % Kinds.Length]), materials[i % materials.Length]);
            }
            for (int k = 0; k < 3; k++)
            {
                var go = new GameObject("fx" + k);
                go.Transform.Position = new Vector3(-10f + k * 10f, 1f, 6f);
                var ps = go.AddComponent<ParticleSystem>();
                ps.Loop = true;
                // Each system holds a third of the total, 100 of 300. At 400 a second it fills in
                // about 15 frames, and the 1000 s lifetime far outlasts a default run, whose 781
                // frames simulate about 13 seconds.
                ps.MaxParticles = ParticleCount / 3;
                ps.EmissionRate = 400f;
                ps.StartLifetimeMin = ps.StartLifetimeMax = 1000f; // fills up to the cap and stays there
                ps.StartSpeedMin = 0.5f;
                ps.StartSpeedMax = 1.5f;
                ps.Drag = 0.5f;
                ps.StartColorA = new EColor(1f, 0.6f, 0.1f);
                ps.StartColorB = new EColor(1f, 0.9f, 0.3f);
                ps.EndColor = EColor.White;
                ps.StartSizeMin = ps.StartSizeMax = 0.6f;
            }
        }

        /// <summary>
        /// Advances a fixed sixtieth of a second however long drawing takes, so the simulated step
        /// doesn't depend on the machine's speed. The host comes back to Render through the
        /// Renderer property set in the constructor.
        /// </summary>
        public void Frame() => _host.RunFrame(1f / 60f);

        public void Render(World world)
        {
            BeginDrawing();
            Renderer.Draw(world);
            DrawTexts(_texts);
            EndDrawing();
        }

        public void Dispose()
        {
            Renderer.Dispose();
            TextureCache.ResetShared();
            _host.Dispose();
        }
    }

    // A 20 x 20 grid, layered upward past 400 so that larger counts stay in view.
    internal static Vector3 MeshPosition(int i) => new((i % 20 - 9.5f) * 2.2f, 0.6f + i / 400 * 1.5f, (i / 20 % 20 - 9.5f) * 2.2f + 4f);

    /// <summary>The same content drawn by calling the library directly; the play bench sizes it to what a stage drew.</summary>
    internal sealed class PlainRun : IDisposable
    {
        private readonly string[] _texts;
        private readonly Raylib_cs.Mesh[] _meshes;
        private readonly int _meshCount;
        private readonly int _particleCount;
        /// <summary>
        /// Matrices, colours and emissions are worked out once in the constructor, since the meshes
        /// don't move; Frame only reads them.
        /// </summary>
        private readonly Matrix4x4[] _matrices;
        private readonly Vector4[] _colors;
        private readonly Vector3[] _emissions;
        private readonly Vector3[] _pos;
        private readonly Vector3[] _vel;
        private readonly Random _random = new(7);
        private Raylib_cs.Material _material;
        private readonly Shader _shader;
        private readonly Raylib_cs.Texture2D _dot;
        private readonly int _locEmission;
        private readonly int _locTint;
        private Camera3D _camera;

        public int LiveParticles => _particleCount;

        public PlainRun(string[] texts, int meshCount, int particleCount)
        {
            _texts = texts;
            _meshCount = meshCount;
            _particleCount = particleCount;
            _matrices = new Matrix4x4[meshCount];
            _colors = new Vector4[meshCount];
            _emissions = new Vector3[meshCount];
            _pos = new Vector3[particleCount];
            _vel = new Vector3[particleCount];
            // The engine's shader, with the colour as a uniform of its own (a material map needs pointer code).
            string fragment = Engine.Raylib.Shaders.LitShader.Fragment
                .Replace("uniform vec4 colDiffuse;", "uniform vec4 colDiffuse;\nuniform vec4 tint;")
                .Replace("* colDiffuse;", "* colDiffuse * tint;");
            // Replace matches exact text and returns the source unchanged when nothing matches, so
            // the two edits above depend on the spelling in LitShader.Fragment. The second pattern
            // starts with an asterisk, so it leaves the uniform's declaration alone and changes
            // only products that end in colDiffuse.
            _shader = LoadShaderFromMemory(Engine.Raylib.Shaders.LitShader.Vertex, fragment);
            _locEmission = GetShaderLocation(_shader, "emission");
            _locTint = GetShaderLocation(_shader, "tint");
            // Uniforms keep their values in the shader program, so setting these once is enough;
            // emission and tint differ per mesh and are set in Frame.
            SetShaderValue(_shader, GetShaderLocation(_shader, "lightDir"), Vector3.Normalize(new Vector3(-0.4f, -1f, 0.5f)), ShaderUniformDataType.Vec3);
            SetShaderValue(_shader, GetShaderLocation(_shader, "lightColor"), Vector3.One, ShaderUniformDataType.Vec3);
            SetShaderValue(_shader, GetShaderLocation(_shader, "ambient"), new Vector3(0.32f, 0.34f, 0.4f), ShaderUniformDataType.Vec3);
            SetShaderValue(_shader, GetShaderLocation(_shader, "unlit"), 0f, ShaderUniformDataType.Float);
            SetShaderValue(_shader, GetShaderLocation(_shader, "uvTransform"), new Vector4(0, 0, 1, 1), ShaderUniformDataType.Vec4);
            _material = LoadMaterialDefault();
            _material.Shader = _shader;
            // The same triangles as the engine draws, so only the way of drawing differs.
            _meshes = new Raylib_cs.Mesh[Kinds.Length];
            for (int i = 0; i < Kinds.Length; i++) _meshes[i] = MeshCache.Upload(Mesh.Get(Kinds[i]));
            for (int i = 0; i < meshCount; i++)
            {
                // System.Numerics multiplies row vectors, so the leftmost matrix applies first:
                // scale, then turn, then move. It keeps the translation in the last row, while
                // raylib expects it in the last column, hence the transpose.
                _matrices[i] = Matrix4x4.Transpose(Matrix4x4.CreateScale(1.2f) * Matrix4x4.CreateRotationY(i * 17f * MathF.PI / 180f)
                    * Matrix4x4.CreateTranslation(MeshPosition(i)));
                var c = Palette[i % Palette.Length];
                _colors[i] = new Vector4(c.R, c.G, c.B, c.A);
                _emissions[i] = new Vector3(c.R, c.G, c.B) * 0.08f;
            }
            var img = GenImageGradientRadial(64, 64, 0f, RlColor.White, new RlColor(255, 255, 255, 0));
            _dot = LoadTextureFromImage(img);
            UnloadImage(img);
            for (int i = 0; i < particleCount; i++) Respawn(i);
            _camera = new Camera3D(CamPos, CamTarget, Vector3.UnitY, 55f, CameraProjection.Perspective);
        }

        /// <summary>
        /// Gives a particle its start, once, from the constructor. Particle 4 gets x = -10 + 1 * 10
        /// = 0, one of the three points where the engine's systems sit, and each velocity component
        /// falls between -1 and 1.
        /// </summary>
        private void Respawn(int i)
        {
            _pos[i] = new Vector3(-10f + i % 3 * 10f, 1f, 6f);
            _vel[i] = new Vector3(_random.NextSingle() - 0.5f, _random.NextSingle() - 0.5f, _random.NextSingle() - 0.5f) * 2f;
        }

        public void Frame()
        {
            const float dt = 1f / 60f;
            for (int i = 0; i < _particleCount; i++)
            {
                // Matches the Drag of 0.5 on the engine's systems: each frame keeps about 99.2 %
                // of the velocity.
                _vel[i] *= 1f - 0.5f * dt;
                _pos[i] += _vel[i] * dt;
            }
            BeginDrawing();
            ClearBackground(new RlColor(13, 15, 23, 255));
            BeginMode3D(_camera);
            for (int i = 0; i < _meshCount; i++)
            {
                // DrawMesh issues its draw call at once, so both uniforms have to be set before
                // each mesh and can't be gathered up front.
                SetShaderValue(_shader, _locEmission, _emissions[i], ShaderUniformDataType.Vec3);
                SetShaderValue(_shader, _locTint, _colors[i], ShaderUniformDataType.Vec4);
                DrawMesh(_meshes[i % _meshes.Length], _material, _matrices[i]);
            }
            // Particles still test against the depth of the meshes but write none, so they can't
            // hide one another, and with additive blending their order doesn't matter.
            Rlgl.DisableDepthMask();
            BeginBlendMode(BlendMode.Additive);
            for (int i = 0; i < _particleCount; i++) DrawBillboard(_camera, _dot, _pos[i], 0.6f, new RlColor(255, 180, 60, 255));
            EndBlendMode();
            // Raylib queues billboards in a batch, which has to be drawn while depth writes are
            // off; quads still queued after the next line would write depth.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            EndMode3D();
            DrawTexts(_texts);
            EndDrawing();
        }

        public void Dispose()
        {
            foreach (var m in _meshes) UnloadMesh(m);
            UnloadTexture(_dot);
            UnloadShader(_shader);
        }
    }
}
