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
        if (!DesktopBackend.Configure(options.Server, options.DataFolder, out var backendError))
        {
            Console.Error.WriteLine($"Ringfire: {backendError}");
            return WindowHost.ExitUsage;
        }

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
        wo.Layers.Add(new SceneRenderer());
        wo.Layers.Add(new UiRenderer());

        using var host = new WindowHost(wo);
        Log.Sink = line => Console.Error.WriteLine(line);
        return host.Run(Register, options.Scene);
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
        TestScenes.OnlineTestScene.Register(world);
    }
}
