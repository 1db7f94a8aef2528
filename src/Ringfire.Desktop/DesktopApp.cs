using Ringfire.Engine;
using Ringfire.Engine.Audio;
using Ringfire.Engine.Input;
using Ringfire.Engine.Raylib;
using Ringfire.Game;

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

        // The window opens as the player left it, unless the command line names a size for this run.
        string dataFolder = Path.GetFullPath(options.DataFolder ?? Engine.Platform.PlatformState.DefaultDataPath());
        var settings = DesktopSettings.Load(dataFolder);
        var wo = new WindowHostOptions
        {
            Width = options.SizeGiven ? options.Width : settings.WindowWidth,
            Height = options.SizeGiven ? options.Height : settings.WindowHeight,
            FullScreen = !options.SizeGiven && settings.FullScreen,
            WindowModeChanged = mode => KeepWindowMode(dataFolder, mode, keepSize: !options.SizeGiven),
            VSync = options.VSync,
            DataFolder = options.DataFolder,
            QuitAfterFrames = options.QuitAfterFrames,
            FixedFrameSeconds = options.FixedFrameSeconds,
            InputSource = input,
            AudioDevice = OpenAudio,
        };
        if (options.Seed is int seed) wo.Seed = seed;
        foreach (var (frame, path) in options.Screenshots) wo.Screenshots[frame] = path;
        foreach (var (frame, path) in options.LayoutReports) wo.LayoutReports[frame] = path;
        wo.Layers.Add(new SceneRenderer());
        wo.Layers.Add(new UiRenderer());

        using var host = new WindowHost(wo);
        Log.Sink = line => Console.Error.WriteLine(line);
        string? first = options.Scene;
        if (first != null && Game.GameEntry.NeedsBoot(first))
        {
            // The lobby and play scenes would send us through the logo and start scenes; go straight in.
            _directScene = first;
            first = DirectEntryScene;
        }
        return host.Run(Register, first);
    }

    // Read again before writing, so keys changed by others since the start are not undone.
    private static void KeepWindowMode(string dataFolder, WindowModeState mode, bool keepSize)
    {
        var settings = DesktopSettings.Load(dataFolder);
        var before = (settings.FullScreen, settings.WindowWidth, settings.WindowHeight);
        settings.FullScreen = mode.FullScreen;
        if (keepSize && mode.WindowedWidth > 0 && mode.WindowedHeight > 0)
        {
            settings.WindowWidth = mode.WindowedWidth;
            settings.WindowHeight = mode.WindowedHeight;
        }
        // Nothing changed: no file is written (a run that only looked leaves the folder as it was).
        if (before == (settings.FullScreen, settings.WindowWidth, settings.WindowHeight)) return;
        settings.Save(dataFolder);
    }

    // Falls back to silence by itself when the machine has no output device.
    private static IDisposable OpenAudio(World world)
    {
        var device = new RaylibAudioDevice();
        world.Audio.UseDevice(device);
        return device;
    }

    /// <summary>Boots and opens the scene given with --scene; registered after every scene of the game.</summary>
    public const string DirectEntryScene = "DirectEntry";

    private static string _directScene = Game.PlayScene.SCENE_NAME;

    /// <summary>The game's scenes and assets, then the desktop's own test scenes after them.</summary>
    public static void Register(World world)
    {
        Game.GameEntry.Register(world);
        world.Scenes.Register(DirectEntryScene, () => Game.GameEntry.BootAndOpen(_directScene));
        TestScenes.EngineTestScene.Register(world);
        TestScenes.PopupTestScene.Register(world);
        TestScenes.FxTestScene.Register(world);
        TestScenes.StagePopupTestScene.Register(world);
        TestScenes.HudTestScene.Register(world);
        TestScenes.CombatGalleryScene.Register(world);
        TestScenes.CombatShowcaseScene.Register(world);
        TestScenes.LobbyTestScene.Register(world);
        TestScenes.HouseAdScene.Register(world);
        TestScenes.MachineChangeTestScene.Register(world);
    }
}
