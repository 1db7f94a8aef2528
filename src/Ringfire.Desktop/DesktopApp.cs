using Ringfire.Engine.Audio;
using Ringfire.Engine.Input;
using Ringfire.Engine.Raylib;
using Ringfire.Game;

namespace Ringfire.Desktop;

/// <summary>Wires the game to the window: the host options, the layers, input and sound.</summary>
public static class DesktopApp
{
    /// <summary>
    /// A host's whole start: the command line read (a usage error names the program), --help answered with
    /// the options and what the host adds, then the window with the scenes register adds. The shipped game
    /// passes only its name, args and <see cref="Register"/>; the development host also reads the development
    /// options and routes --scene through route.
    /// </summary>
    public static int Start(string program, string[] args, Action<World> register, bool development = false,
        Func<string?, string?>? route = null, string? moreHelp = null)
    {
        var options = HostOptions.Parse(args, out var error, development);
        if (options is null)
        {
            Console.Error.WriteLine($"{program}: {error}");
            Console.Error.WriteLine($"{program} --help lists the options");
            return WindowHost.ExitUsage;
        }
        if (options.ShowVersion)
        {
            Console.WriteLine($"Ringfire {Engine.Platform.PlatformState.BuildVersion}");
            return 0;
        }
        if (options.Help)
        {
            Console.WriteLine(HostOptions.Usage.Replace("usage: Ringfire", "usage: " + program, StringComparison.Ordinal));
            if (development) Console.WriteLine(HostOptions.DevelopmentUsage);
            if (moreHelp != null) Console.WriteLine(moreHelp);
            return 0;
        }
        return RunReportingCrashes(options, register, route);
    }

    /// <summary>Exit code of a run that ended on an error nothing else caught (the crash report says which).</summary>
    public const int ExitCrashed = 70;

    /// <summary>
    /// Runs the game; an error that nothing inside caught ends the run with a crash report in the data folder
    /// instead of a bare stack on a console the player may never see.
    /// </summary>
    public static int RunReportingCrashes(HostOptions options, Action<World> register, Func<string?, string?>? route = null)
    {
        string dataFolder = Path.GetFullPath(options.DataFolder ?? Engine.Platform.PlatformState.DefaultDataPath());
        // Another thread's error ends the process whatever is done here; the report is still written.
        UnhandledExceptionEventHandler onOtherThread = (_, e) =>
        {
            if (e.ExceptionObject is Exception error) ReportCrash(dataFolder, error);
        };
        AppDomain.CurrentDomain.UnhandledException += onOtherThread;
        try
        {
            return Run(options, register, route);
        }
        catch (Exception error)
        {
            ReportCrash(dataFolder, error);
            return ExitCrashed;
        }
        finally
        {
            AppDomain.CurrentDomain.UnhandledException -= onOtherThread;
        }
    }

    private static void ReportCrash(string dataFolder, Exception error)
    {
        string? replay = Ringfire.Game.Replays.ReplayStore.SaveUnfinished(dataFolder);
        string? path = CrashReport.Write(dataFolder, error, DateTime.UtcNow, replay);
        Console.Error.WriteLine(path != null
            ? $"Ringfire stopped on an error; the report is in {path}"
            : "Ringfire stopped on an error; the report could not be written to the data folder");
    }

    /// <summary>Runs the window with the scenes and assets that register adds (the development host adds its
    /// previews); route may send the first scene elsewhere.</summary>
    public static int Run(HostOptions options, Action<World> register, Func<string?, string?>? route = null)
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

        // The window opens as the player left it, unless the command line names a size for this run.
        string dataFolder = Path.GetFullPath(options.DataFolder ?? Engine.Platform.PlatformState.DefaultDataPath());
        var settings = DesktopSettings.Load(dataFolder);
        var wo = new WindowHostOptions
        {
            IconPath = Path.Combine(AppContext.BaseDirectory, "Icon", "ringfire.png"),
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
        wo.Layers.Add(new FitToMonitor());
        wo.Layers.Add(new SceneRenderer());
        wo.Layers.Add(new UiRenderer());

        using var host = new WindowHost(wo);
        Log.Sink = line =>
        {
            CrashReport.Remember(line);
            Console.Error.WriteLine(line);
        };
        ShowCrashNoticeOnTheTitle(host.World, dataFolder);
        // The scenes are registered before the first one is routed, so the route reads how each registered.
        register(host.World);
        string? first = route != null ? route(options.Scene) : options.Scene;
        int code = host.Run(_ => { }, first);
        // The window is gone but the world is not: what the game keeps on the way out is written now.
        if (code == 0) Ringfire.Game.Boot.ProjectGlobal.OnApplicationQuit();
        if (code == 0 && Ringfire.Game.Boot.ProjectGlobal.HasFailed)
        {
            Console.Error.WriteLine($"Ringfire: {Ringfire.Game.Boot.ProjectGlobal.Failure}");
            return Ringfire.Game.Boot.ProjectGlobal.ExitCode;
        }
        return code;
    }

    // The last run's report, named once on the title screen, in the player's language.
    private static void ShowCrashNoticeOnTheTitle(World world, string dataFolder)
    {
        string? report = CrashReport.TakeNotice(dataFolder);
        if (report == null) return;
        Console.Error.WriteLine($"Ringfire: the last run stopped on an error; its report is {report}");
        void OnLoaded(Engine.Core.Scene scene)
        {
            if (scene.Name != Ringfire.Game.Scenes.StartScene.SCENE_NAME) return;
            world.Scenes.SceneLoaded -= OnLoaded;
            Ringfire.Game.Infra.PopupManager.OKPopup(Ringfire.Game.Data.StringManager.GetString(CrashReport.NOTICE_KEY, report), null);
        }
        world.Scenes.SceneLoaded += OnLoaded;
    }

    // Read again before writing, so keys changed by others since the start are not undone.
    private static void KeepWindowMode(string dataFolder, WindowModeState mode, bool keepSize)
    {
        // A run stopped at start (the folder is another run's, or unwritable) changes nothing in it.
        if (Ringfire.Game.Boot.ProjectGlobal.HasFailed) return;
        var settings = DesktopSettings.Load(dataFolder);
        var before = (settings.FullScreen, settings.WindowWidth, settings.WindowHeight);
        settings.FullScreen = mode.FullScreen;
        if (keepSize && mode.WindowedWidth > 0 && mode.WindowedHeight > 0)
        {
            settings.WindowWidth = mode.WindowedWidth;
            settings.WindowHeight = mode.WindowedHeight;
        }
        if (before == (settings.FullScreen, settings.WindowWidth, settings.WindowHeight)) return;
        settings.Save(dataFolder);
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
        // The same device goes to the world's audio and back to the caller, which gets it as an
        // IDisposable.
        var device = new RaylibAudioDevice();
        world.Audio.UseDevice(device);
        return device;
    }

    /// <summary>The game's scenes and assets: the shipped game and nothing else.</summary>
    public static void Register(World world) => Ringfire.Game.GameEntry.Register(world);
}
