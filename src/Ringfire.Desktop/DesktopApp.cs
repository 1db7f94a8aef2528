using Ringfire.Engine;
using Ringfire.Engine.Input;
using Ringfire.Engine.Raylib;

namespace Ringfire.Desktop;

/// <summary>Wires the game to the window: the host options, the layers, input and sound.</summary>
public static class DesktopApp
{
    /// <summary>Makes the input source of a run: the script when one is given, else the devices (filled in by the input layer).</summary>
    public static Func<string?, IInputSource?> InputFactory { get; set; } = _ => null;

    /// <summary>UI layers drawn over the scene, in order (filled in by the UI layer).</summary>
    public static Func<IEnumerable<IRaylibLayer>> UiLayers { get; set; } = () => [];

    /// <summary>Opens the sound device (filled in by the audio layer); none runs silent.</summary>
    public static Func<World, IDisposable?>? AudioDevice { get; set; }

    public static int Run(HostOptions options)
    {
        var wo = new WindowHostOptions
        {
            Width = options.Width,
            Height = options.Height,
            VSync = options.VSync,
            DataFolder = options.DataFolder,
            QuitAfterFrames = options.QuitAfterFrames,
            FixedFrameSeconds = options.FixedFrameSeconds,
            InputSource = InputFactory(options.InputScript),
            AudioDevice = AudioDevice,
        };
        if (options.Seed is int seed) wo.Seed = seed;
        foreach (var (frame, path) in options.Screenshots) wo.Screenshots[frame] = path;
        wo.Layers.Add(new SceneRenderer());
        wo.Layers.AddRange(UiLayers());
        if (options.InputScript != null && wo.InputSource is null)
            Log.Info($"input scripts are not wired in this build; ignoring {options.InputScript}");

        using var host = new WindowHost(wo);
        Log.Sink = line => Console.Error.WriteLine(line);
        return host.Run(Register, options.Scene);
    }

    /// <summary>The game's scenes and assets, then the desktop's own test scenes after them.</summary>
    public static void Register(World world)
    {
        Game.GameEntry.Register(world);
        TestScenes.EngineTestScene.Register(world);
    }
}
