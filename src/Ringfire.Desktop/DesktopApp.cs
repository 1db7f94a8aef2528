using Ringfire.Engine;
using Ringfire.Engine.Audio;
using Ringfire.Engine.Input;
using Ringfire.Engine.Raylib;

namespace Ringfire.Desktop;

/// <summary>Wires the game to the window: the host options, the layers, input and sound.</summary>
public static class DesktopApp
{
    public static int Run(HostOptions options)
    {
        IInputSource input;
        try
        {
            input = options.InputScript is { } script
                ? new ScriptedInputSource(InputScript.Load(script))
                : new RaylibInputSource();
        }
        catch (Exception e) when (e is InputScriptException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Ringfire: input script {options.InputScript}: {e.Message}");
            return WindowHost.ExitUsage;
        }

        var wo = new WindowHostOptions
        {
            Width = options.Width,
            Height = options.Height,
            VSync = options.VSync,
            DataFolder = options.DataFolder,
            QuitAfterFrames = options.QuitAfterFrames,
            FixedFrameSeconds = options.FixedFrameSeconds,
            InputSource = input,
            AudioDevice = OpenAudio,
        };
        if (options.Seed is int seed) wo.Seed = seed;
        foreach (var (frame, path) in options.Screenshots) wo.Screenshots[frame] = path;
        wo.Layers.Add(new FitToMonitor());
        wo.Layers.Add(new SceneRenderer());
        wo.Layers.Add(new UiRenderer());

        using var host = new WindowHost(wo);
        Log.Sink = line => Console.Error.WriteLine(line);
        int code = host.Run(Register, options.Scene);
        // The window is gone but the world is not: what the game keeps on the way out is written now.
        if (code == 0) Game.ProjectGlobal.OnApplicationQuit();
        if (code == 0 && Game.ProjectGlobal.HasFailed)
        {
            Console.Error.WriteLine($"Ringfire: {Game.ProjectGlobal.Failure}");
            return Game.ProjectGlobal.ExitCode;
        }
        return code;
    }

    /// <summary>
    /// Shrinks a window asked for larger than the monitor to fit it before the first frame: a window many
    /// times the screen is never seen whole and makes every frame crawl.
    /// </summary>
    private sealed class FitToMonitor : IRaylibLayer
    {
        public void Load()
        {
            int monitor = Raylib_cs.Raylib.GetCurrentMonitor();
            int maxW = Raylib_cs.Raylib.GetMonitorWidth(monitor), maxH = Raylib_cs.Raylib.GetMonitorHeight(monitor);
            int w = Raylib_cs.Raylib.GetScreenWidth(), h = Raylib_cs.Raylib.GetScreenHeight();
            if (maxW <= 0 || maxH <= 0 || (w <= maxW && h <= maxH)) return;
            float scale = MathF.Min((float)maxW / w, (float)maxH / h);
            int fitW = Math.Max(64, (int)(w * scale)), fitH = Math.Max(64, (int)(h * scale));
            Raylib_cs.Raylib.SetWindowSize(fitW, fitH);
            Log.Info($"window {w}x{h} is larger than the monitor ({maxW}x{maxH}): {fitW}x{fitH}");
        }

        public void Draw(World world) { }

        public void Dispose() { }
    }

    // Falls back to silence by itself when the machine has no output device.
    private static IDisposable OpenAudio(World world)
    {
        var device = new RaylibAudioDevice();
        world.Audio.UseDevice(device);
        return device;
    }

    /// <summary>The game's scenes and assets, then the desktop's own test scenes after them.</summary>
    public static void Register(World world)
    {
        Game.GameEntry.Register(world);
        TestScenes.EngineTestScene.Register(world);
        TestScenes.PopupTestScene.Register(world);
        TestScenes.FxTestScene.Register(world);
        TestScenes.StagePopupTestScene.Register(world);
        TestScenes.HudTestScene.Register(world);
        TestScenes.CombatGalleryScene.Register(world);
        TestScenes.CombatShowcaseScene.Register(world);
    }
}
