using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Ringfire.Engine.Hosting;
using Ringfire.Engine.Input;
using static Raylib_cs.Raylib;

namespace Ringfire.Engine.Raylib;

/// <summary>How the window host runs: window, data folder and the switches tests drive it with.</summary>
public sealed class WindowHostOptions
{
    public string Title { get; set; } = "Ringfire";

    /// <summary>A PNG for the window and its title bar; none (or a file not there) keeps the system's.</summary>
    public string? IconPath { get; set; }
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool Resizable { get; set; } = true;
    public bool VSync { get; set; } = true;
    public bool Msaa { get; set; } = true;
    public int Seed { get; set; } = Environment.TickCount;

    /// <summary>The user's data folder; none keeps the platform default.</summary>
    public string? DataFolder { get; set; }

    /// <summary>Where input comes from (the devices, or a script for tests); none reads no input.</summary>
    public IInputSource? InputSource { get; set; }

    /// <summary>Frame number (1 is the first frame drawn) → PNG path to write after that frame is drawn.</summary>
    public Dictionary<int, string> Screenshots { get; } = new();

    /// <summary>Ends the run after this many frames; 0 runs until the window closes or the game quits.</summary>
    public int QuitAfterFrames { get; set; }

    /// <summary>Steps every frame by this many seconds instead of the real frame time (repeatable window tests).</summary>
    public float? FixedFrameSeconds { get; set; }

    /// <summary>Opens the sound device once the window exists (another layer owns it); disposed when the window closes.</summary>
    public Func<World, IDisposable?>? AudioDevice { get; set; }

    /// <summary>Drawing passes in order (the 3D scene first, then UI); empty draws the scene alone.</summary>
    public List<IRaylibLayer> Layers { get; } = new();

    /// <summary>Raylib's own log lines at or above this level reach the console.</summary>
    public TraceLogLevel RaylibLogLevel { get; set; } = TraceLogLevel.Warning;

    /// <summary>Opens fullscreen (borderless, the size of the monitor); the window size is kept for going back.</summary>
    public bool FullScreen { get; set; }

    /// <summary>Told when the player switches fullscreen on or off and when the window closes, with the
    /// windowed size to come back to; the desktop keeps both in its settings.</summary>
    public Action<WindowModeState>? WindowModeChanged { get; set; }

    /// <summary>Frame number → JSON path: the screen rectangles of the UI drawn in that frame (window tests).</summary>
    public Dictionary<int, string> LayoutReports { get; } = new();
}

/// <summary>The window's mode and the size it has, or goes back to, when not fullscreen.</summary>
public readonly record struct WindowModeState(bool FullScreen, int WindowedWidth, int WindowedHeight);

/// <summary>
/// Runs a world in a native window: play in whole steps of 1/60 s however fast the display draws (the view
/// blended between the last two steps when it draws faster), the layers drawn every frame, a window the player may
/// resize, F11 or Alt+Enter for borderless fullscreen and F12 for a screenshot into the data folder. Exit codes: 0 after a normal end, 2 when no
/// window can be opened, 64 for a scene that does not exist.
/// </summary>
public sealed class WindowHost : EngineHost, IFrameRenderer
{
    public const int ExitNoDisplay = 2;
    public const int ExitUsage = 64;
    public const string NoDisplayMessage =
        "Ringfire needs a display: no DISPLAY or WAYLAND_DISPLAY is set (run under xvfb-run for headless machines)";

    private readonly WindowHostOptions _options;
    private readonly PlayClock _clock = new();
    private float _fraction = 1f;
    private bool _quit;
    private string? _pendingShot;
    private bool _windowOpen;
    private int _windowedWidth, _windowedHeight;

    public WindowHost(WindowHostOptions options) : base(options.Seed)
    {
        _options = options;
        if (options.DataFolder != null) World.Platform.PersistentDataPath = Path.GetFullPath(options.DataFolder);
        World.Platform.QuitHandler = () => _quit = true;
        World.Platform.OpenUrlHandler = OpenInBrowser;
        World.Platform.Screen.Width = options.Width;
        World.Platform.Screen.Height = options.Height;
        _windowedWidth = options.Width;
        _windowedHeight = options.Height;
        World.Platform.Screen.ResolutionRequested += OnResolutionRequested;
        World.Platform.Screen.VSync = options.VSync;
        World.Input.Source = options.InputSource;
        Renderer = this;
    }

    /// <summary>Frames drawn so far.</summary>
    public int FramesDrawn { get; private set; }

    /// <summary>True when a window can be opened here; on Linux that needs an X or Wayland display.</summary>
    public static bool HasDisplay()
    {
        if (!OperatingSystem.IsLinux()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    /// <summary>Registers the game, opens the window, runs until the end and returns the exit code.</summary>
    public int Run(Action<World> register, string? firstScene = null)
    {
        register(World);
        if (firstScene != null && World.Scenes.IndexOf(firstScene) < 0)
        {
            var known = new List<string>();
            for (int i = 0; i < World.Scenes.SceneCount; i++) known.Add(World.Scenes.NameOf(i));
            Console.Error.WriteLine($"Ringfire: no scene named \"{firstScene}\" (known: {(known.Count > 0 ? string.Join(", ", known) : "none")})");
            return ExitUsage;
        }

        if (!HasDisplay())
        {
            Console.Error.WriteLine(NoDisplayMessage);
            return ExitNoDisplay;
        }
        if (!OpenWindow()) return ExitNoDisplay;
        IDisposable? audio = null;
        try
        {
            audio = _options.AudioDevice?.Invoke(World);
            if (_options.Layers.Count == 0) _options.Layers.Add(new SceneRenderer());
            foreach (var layer in _options.Layers) layer.Load();

            if (firstScene != null) World.Scenes.LoadNow(World.Scenes.IndexOf(firstScene));
            else if (World.Scenes.SceneCount > 0) World.Scenes.LoadNow(0);

            World.ViewBlend.Enabled = _options.FixedFrameSeconds is null;
            while (!_quit && !WindowShouldClose())
            {
                ApplyFrameRate();
                ApplyVSync();
                TrackWindow();
                (World.Input.Source as RaylibInputSource)?.Gather();
                if (_options.FixedFrameSeconds is float fixedSeconds)
                {
                    // Repeatable window runs: one world step of the given time per frame drawn (and any catch-up asked for).
                    for (int i = 1 + World.Time.TakeCatchUpSteps(); i > 0 && !_quit; i--)
                    {
                        StepWorld(fixedSeconds);
                        HandleWindowKeys();
                    }
                    _fraction = 1f;
                }
                else
                {
                    int steps = _clock.Advance(GetFrameTime() * World.Time.PlayRate) + World.Time.TakeCatchUpSteps();
                    for (int i = 0; i < steps && !_quit; i++)
                    {
                        StepWorld(TimeState.PlayStep);
                        HandleWindowKeys();
                    }
                    _fraction = _clock.Fraction;
                }
                Render(World);
                if (_options.QuitAfterFrames > 0 && FramesDrawn >= _options.QuitAfterFrames) break;
            }
        }
        finally
        {
            if (_windowOpen) _options.WindowModeChanged?.Invoke(ModeState());
            foreach (var layer in _options.Layers) layer.Dispose();
            audio?.Dispose();
            TextureCache.ResetShared();
            CloseWindow();
            _windowOpen = false;
        }
        return 0;
    }

    private bool OpenWindow()
    {
        SetTraceLogLevel(_options.RaylibLogLevel);
        var flags = (ConfigFlags)0;
        if (_options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (_options.VSync) flags |= ConfigFlags.VSyncHint;
        if (_options.Msaa) flags |= ConfigFlags.Msaa4xHint;
        SetConfigFlags(flags);
        InitWindow(_options.Width, _options.Height, _options.Title);
        if (!IsWindowReady())
        {
            Console.Error.WriteLine("Ringfire could not open a window on this display");
            return false;
        }
        _windowOpen = true;
        SetIcon(_options.IconPath);
        _appliedVSync = _options.VSync;
        World.Ui.Clipboard = new RaylibClipboard();
        SetExitKey(KeyboardKey.Null); // Escape is the game's back key, not a way out
        World.Platform.Screen.Dpi = MonitorDpi();
        if (_options.FullScreen) ToggleFullScreen();
        TrackWindow();
        return true;
    }

    // A missing or unreadable icon is no reason not to play: the window keeps the system's.
    private static void SetIcon(string? path)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return;
        var image = LoadImage(path);
        if (image.Width <= 0 || image.Height <= 0)
        {
            Log.Info($"window icon not readable: {path}");
            return;
        }
        if (image.Format != PixelFormat.UncompressedR8G8B8A8) ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        SetWindowIcon(image);
        UnloadImage(image);
    }

    private bool IsFull => IsWindowState(ConfigFlags.BorderlessWindowMode) || IsWindowFullscreen();

    // The screen the game lays out on follows the window every frame; the windowed size is remembered for
    // the way back from fullscreen and for the next start.
    private void TrackWindow()
    {
        var screen = World.Platform.Screen;
        screen.Width = GetScreenWidth();
        screen.Height = GetScreenHeight();
        screen.FullScreen = IsFull;
        if (!screen.FullScreen)
        {
            _windowedWidth = screen.Width;
            _windowedHeight = screen.Height;
        }
        screen.WindowedWidth = _windowedWidth;
        screen.WindowedHeight = _windowedHeight;
    }

    private WindowModeState ModeState() => new(IsFull, _windowedWidth, _windowedHeight);

    private void ToggleFullScreen()
    {
        bool wasFull = IsFull;
        if (!wasFull)
        {
            _windowedWidth = GetScreenWidth();
            _windowedHeight = GetScreenHeight();
        }
        ToggleBorderlessWindowed();
        // Some window systems come back from borderless at the monitor's size; the remembered size wins.
        if (wasFull && !IsFull && (GetScreenWidth() != _windowedWidth || GetScreenHeight() != _windowedHeight))
            SetWindowSize(_windowedWidth, _windowedHeight);
        World.Platform.Screen.Dpi = MonitorDpi();
        if (_windowOpen) _options.WindowModeChanged?.Invoke(ModeState());
    }

    /// <summary>The density of the window's monitor, from its pixels and its physical width.</summary>
    private static float MonitorDpi()
    {
        int monitor = GetCurrentMonitor();
        return DotsPerInch(GetMonitorWidth(monitor), GetMonitorPhysicalWidth(monitor));
    }

    /// <summary>Dots per inch across a monitor; 96 when the monitor does not tell its size or tells nonsense.</summary>
    public static float DotsPerInch(int pixels, int millimetres)
    {
        if (pixels <= 0 || millimetres <= 0) return DEFAULT_DPI;
        float dpi = pixels * 25.4f / millimetres;
        return dpi is >= MIN_DPI and <= MAX_DPI ? dpi : DEFAULT_DPI;
    }

    public const float DEFAULT_DPI = 96f;
    private const float MIN_DPI = 40f;
    private const float MAX_DPI = 1200f;

    private int _appliedFrameRate = int.MinValue;

    // The game asks for a frame rate through the platform (60 at boot); -1 or 0 means as fast as vsync allows.
    private void ApplyFrameRate()
    {
        int wanted = World.Platform.TargetFrameRate;
        if (wanted == _appliedFrameRate) return;
        _appliedFrameRate = wanted;
        SetTargetFPS(wanted > 0 ? wanted : 0);
    }

    private bool _appliedVSync = true;

    // A run started without vsync (tests, --no-vsync) keeps it off whatever the game asks.
    private void ApplyVSync()
    {
        bool wanted = _options.VSync && World.Platform.Screen.VSync;
        if (wanted == _appliedVSync) return;
        _appliedVSync = wanted;
        if (wanted) SetWindowState(ConfigFlags.VSyncHint);
        else ClearWindowState(ConfigFlags.VSyncHint);
    }

    // Read from the frame's input like every other key, so an input script presses them as a player would.
    private void HandleWindowKeys()
    {
        var input = World.Input;
        bool alt = input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt);
        bool enter = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter);
        if (input.GetKeyDown(Key.F11) || (alt && enter)) ToggleFullScreen();
        if (input.GetKeyDown(Key.F12))
            _pendingShot = Path.Combine(World.Platform.PersistentDataPath,
                "screenshot-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".png");
    }

    /// <summary>Draws one frame: every layer in order, then any screenshot due, then the swap.</summary>
    public void Render(World world)
    {
        BeginDrawing();
        world.ViewBlend.Begin(_fraction);
        try
        {
            foreach (var layer in _options.Layers) layer.Draw(world);
        }
        finally
        {
            world.ViewBlend.End(); // play's own values are back before anything else runs
        }
        FramesDrawn++;
        if (_options.Screenshots.TryGetValue(FramesDrawn, out var path)) WriteScreenshot(path);
        if (_options.LayoutReports.TryGetValue(FramesDrawn, out var report)) WriteLayoutReport(world, report);
        if (_pendingShot != null)
        {
            WriteScreenshot(_pendingShot);
            _pendingShot = null;
        }
        if (world.Platform.ScreenshotRequest is { } asked)
        {
            WriteScreenshot(asked);
            world.Platform.ScreenshotRequest = null;
        }
        EndDrawing();
    }

    // Read the back buffer before the swap: after it the contents are undefined.
    private static void WriteScreenshot(string path)
    {
        try
        {
            Rlgl.DrawRenderBatchActive();
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var image = LoadImageFromScreen();
            bool ok = ExportImage(image, full);
            UnloadImage(image);
            Log.Info(ok ? $"screenshot {full}" : $"screenshot failed: {full}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Info($"screenshot failed: {path}: {e.Message}");
        }
    }

    private static void WriteLayoutReport(World world, string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllText(full, UI.UiLayoutReport.ToJson(world));
            Log.Info($"layout {full}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Info($"layout failed: {path}: {e.Message}");
        }
    }

    private void OnResolutionRequested(int width, int height, bool fullScreen)
    {
        if (!_windowOpen) return;
        if (fullScreen != IsFull) ToggleFullScreen();
        if (!fullScreen && width > 0 && height > 0) SetWindowSize(width, height);
    }

    // The platform layer only lets http(s) addresses through; they go to the browser as one argument, no shell.
    private static void OpenInBrowser(string url)
    {
        try
        {
            if (OperatingSystem.IsWindows()) Process.Start(new ProcessStartInfo(url) { UseShellExecute = true });
            else
            {
                var psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
                psi.ArgumentList.Add(url);
                Process.Start(psi);
            }
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Info($"could not open {url}: {e.Message}");
        }
    }
}
