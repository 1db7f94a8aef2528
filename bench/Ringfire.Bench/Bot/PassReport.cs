/*
 * Splits the cost of a play frame by render pass. Run hooks a Timer into the scene and the UI for
 * a number of frames, then swaps in a Counter for a single extra frame. Both probes keep a running
 * mark and charge each pass with the difference since the last one, so the passes must report in
 * drawing order. The tables are printed once the hooks are cleared, and Census then names the
 * transparent meshes in view.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;
using Ringfire.Engine.Raylib;
using static Raylib_cs.Raylib;

namespace Ringfire.Bench.Bot;

/// <summary>
/// Where the pixels of a play frame go: each pass of the scene renderer and the UI timed with the rasteriser
/// drained before and after it, then one frame drawn as fragment counts to give the overdraw of each pass.
/// The finish calls serialise the pipeline, so the passes add up to more than a normal frame costs.
/// </summary>
internal static class PassReport
{
    /// <summary>
    /// RenderPass values index the arrays directly, and the last slot is filled by hand after the
    /// UI, so a new pass means changing this count, Names and their order together.
    /// </summary>
    private const int Passes = 7; // the scene's passes, then the UI
    private static readonly string[] Names = ["clear", "opaque meshes", "floor", "translucent meshes", "particles and glows", "lines", "UI"];

    /// <summary>
    /// Blocks until the GPU has finished the commands issued so far; without it the clock would
    /// mostly see commands being queued.
    /// </summary>
    [DllImport("libGL.so.1")]
    private static extern void glFinish();

    private sealed class Timer : IRenderPassProbe
    {
        public readonly double[] Ms = new double[Passes];
        private long _last;

        public void Start()
        {
            glFinish();
            _last = Stopwatch.GetTimestamp();
        }

        public void PassDone(RenderPass pass) => Add((int)pass);

        public void Add(int pass)
        {
            glFinish();
            long now = Stopwatch.GetTimestamp();
            // Adds up over the frames, so readers divide by the frame count. Marks 2 ms and then 5
            // ms after Start charge 3 ms to the second pass.
            Ms[pass] += (now - _last) * 1000.0 / Stopwatch.Frequency;
            _last = now;
        }
    }

    private sealed class Counter : IRenderPassProbe
    {
        public readonly long[] Fragments = new long[Passes];
        private long _last;

        public void PassDone(RenderPass pass) => Add((int)pass);

        public unsafe void Add(int pass)
        {
            var image = LoadImageFromScreen();
            long sum = 0;
            byte* p = (byte*)image.Data;
            // Sums the first byte of each four-byte pixel, the red channel, as the count so far.
            // The screen accumulates across passes, so sums of 1000 and then 1500 give the later
            // pass 500. A byte ends at 255, which caps what one pixel can show.
            for (int i = 0, n = image.Width * image.Height; i < n; i++) sum += p[i * 4];
            UnloadImage(image);
            Fragments[pass] += sum - _last;
            _last = sum;
        }
    }

    public static void Run(PlayDrawBench.GameRun game, int frames, int width, int height)
    {
        var timer = new Timer();
        game.Scene.Probe = timer;
        game.BeforeUi = null;
        game.AfterUi = () => timer.Add(Passes - 1);
        long total = 0;
        for (int i = 0; i < frames; i++)
        {
            timer.Start();
            long t0 = Stopwatch.GetTimestamp();
            game.Frame();
            total += Stopwatch.GetTimestamp() - t0;
        }

        var counter = new Counter();
        game.Scene.Probe = counter;
        game.Scene.CountFragments = true;
        game.BeforeUi = () =>
        {
            // Factors of one keep both the old and the new colour, so overlapping draws add up.
            // They are set first because entering the custom mode applies them.
            Rlgl.SetBlendFactors(1, 1, 0x8006);
            BeginBlendMode(BlendMode.Custom);
            BeginShaderMode(game.Scene.CountShader);
        };
        game.AfterUi = () =>
        {
            // Leaving the shader and the blend mode makes Raylib flush its batched UI draws, so
            // they are on screen before the counter reads it.
            EndShaderMode();
            EndBlendMode();
            counter.Add(Passes - 1);
        };
        game.Frame();
        game.Scene.CountFragments = false;
        game.Scene.Probe = null;
        game.BeforeUi = game.AfterUi = null;

        var inv = CultureInfo.InvariantCulture;
        double pixels = (double)width * height;
        // Shares are taken of this sum, not of the whole frame: 2 ms out of 8 ms in passes prints
        // as 25 %.
        double sumMs = timer.Ms.Sum() / frames;
        Console.WriteLine(string.Format(inv, "passes, {0} cores, stage {1}, {2}x{3}, {4} frames (each pass drained before the next; {5:0.000} ms a frame in all, {6:0.000} ms of it in passes)",
            Environment.ProcessorCount, PlayBench.Stage, width, height, frames, total * 1000.0 / Stopwatch.Frequency / frames, sumMs));
        long allFragments = counter.Fragments.Sum();
        for (int i = 0; i < Passes; i++)
            Console.WriteLine(string.Format(inv, "  {0,-20} {1,7:0.000} ms  {2,5:0.0} %   {3,5:0.00} fragments a pixel",
                Names[i], timer.Ms[i] / frames, 100.0 * timer.Ms[i] / frames / sumMs, counter.Fragments[i] / pixels));
        // At 1280x720, 2,764,800 fragments over 921,600 pixels print as 3.00.
        Console.WriteLine(string.Format(inv, "  overdraw: {0:0.00} fragments a pixel in all ({1:0.00} in the scene)", allFragments / pixels,
            (allFragments - counter.Fragments[Passes - 1]) / pixels));
        Census(game.Host.World);
    }

    // What the blended meshes of the last frame were, by object and mesh.
    private static void Census(Engine.Core.World world)
    {
        var cam = world.Rendering.MainCamera;
        if (cam == null) return;
        var counts = new Dictionary<string, int>();
        var list = world.Rendering.MeshRenderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = (Engine.Rendering.MeshRenderer)list[i];
            // The bounds call supplies the centre and radius for the frustum test, so it has to
            // come before it.
            if (!r.SharedMaterial.IsTransparent || !r.VisibleTo(cam) || !r.TryGetWorldBounds(out var at, out float radius) || !cam.Frustum.Intersects(at, radius)) continue;
            // Objects sharing parent, name and mesh are counted together; one without a parent
            // starts with a bare slash.
            string key = (r.Transform.Parent?.GameObject.Name ?? "") + "/" + r.GameObject.Name + " (" + r.Mesh!.Name + ")";
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        Console.WriteLine("  blended meshes in view: " + string.Join(", ", counts.OrderByDescending(kv => kv.Value).Select(kv => kv.Key + " x" + kv.Value)));
    }
}
