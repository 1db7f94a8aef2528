/*
 * Runs the game and a replay of its draw work in one window and compares their frame times. Run
 * opens the window, lets a GameRun play ahead undrawn, samples 120 drawn frames, times the rounds,
 * and finally measures allocation over 60 more frames. GameRun is its own host's renderer, so each
 * Frame call steps the world and comes back through Render. With the passes option, control goes
 * to PassReport instead and the comparison is skipped. Graphics resources need the open window, so
 * the game is created after it opens and disposed before it closes.
 */
using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Ringfire.Dev;
using Ringfire.Engine.Hosting;
using Ringfire.Engine.Raylib;
using Ringfire.Engine.UI;
using Ringfire.Game;
using static Raylib_cs.Raylib;

namespace Ringfire.Bench.Bot;

/// <summary>
/// Window draw cost of real play: the bot plays stage 45 in a window while the frames are timed, against a plain
/// Raylib loop that draws back frames of the same fight recorded just before (<see cref="PlayReplay"/>: the same
/// meshes, blending, particles, sprites, lines and UI), in the same window, rounds alternating. Run under Xvfb:
/// xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Ringfire.Bench -- playdraw
/// </summary>
public static class PlayDrawBench
{
    private const double GoalRatio = 0.6;
    private const string RecordingName = "stage45-before-tuning.replay.gz";

    public static int Run(string[] args)
    {
        int frames = 300, rounds = 5, width = 1280, height = 720, stage = PlayBench.Stage, seed = 45;
        float warmup = 90f;
        string? shot = null, record = null;
        bool live = false, passes = false;
        for (int i = 0; i < args.Length; i++)
        {
            // An option given last without its value fails its guard and falls to the default
            // case, which prints the usage and returns 2. A value that is not a number throws from
            // Parse.
            switch (args[i])
            {
                case "--frames" when i + 1 < args.Length: frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--rounds" when i + 1 < args.Length: rounds = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--warmup" when i + 1 < args.Length: warmup = float.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--stage" when i + 1 < args.Length: stage = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--screenshot" when i + 1 < args.Length: shot = args[++i]; break;
                case "--record" when i + 1 < args.Length: record = args[++i]; break;
                case "--live": live = true; break;
                case "--passes": passes = true; break;
                default:
                    Console.Error.WriteLine("usage: Ringfire.Bench playdraw [--frames N] [--rounds N] [--warmup S] [--stage N] [--screenshot file.png] [--record file | --live] [--passes]");
                    return 2;
            }
        }
        if (!WindowHost.HasDisplay())
        {
            Console.Error.WriteLine(WindowHost.NoDisplayMessage);
            return WindowHost.ExitNoDisplay;
        }

        var profile = BalanceBench.StartingProfile(stage);
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(0);
        InitWindow(width, height, "Ringfire play draw bench");
        if (!IsWindowReady())
        {
            Console.Error.WriteLine("could not open a window");
            return WindowHost.ExitNoDisplay;
        }
        // Zero means no frame cap. With a target set, EndDrawing would wait out the rest of each
        // frame and the timings would show the cap, not the cost.
        SetTargetFPS(0);

        var gameRounds = new double[rounds];
        var plainRounds = new double[rounds];
        // Sized for each timed game frame up front (300 x 5 = 1500 by default), so the list does
        // not grow and copy itself while frames are being timed.
        var gameFrames = new List<double>(frames * rounds);
        int meshes, particles, texts;
        long allocated, drawAllocated;
        using (var game = new GameRun(width, height, profile, seed))
        {
            // Headless warm-up up to the boss fight, then a few drawn frames to upload meshes and textures.
            game.Drawing = false;
            // Warm-up seconds become steps of 1/60 s: 90 s is 5400 frames. The loop stops early if
            // the play scene goes away.
            for (int i = 0, n = (int)(warmup * 60f); i < n && game.Running; i++) game.Frame();
            game.Drawing = true;
            for (int i = 0; i < 30; i++) game.Frame();
            if (shot != null)
            {
                // The path is set for one frame and then cleared, otherwise each later frame would
                // read back the screen and write the file, timed ones included.
                game.ShotPath = Path.GetFullPath(shot);
                game.Frame();
                game.ShotPath = null;
            }
            if (passes)
            {
                PassReport.Run(game, frames, width, height);
                // Disposed by hand because the using block would get to it after CloseWindow, when
                // the graphics context is gone. Its second Dispose call then returns at once.
                game.Dispose();
                CloseWindow();
                return 0;
            }

            // The plain loop draws back a committed recording of stage 45 as it was drawn before the renderer
            // was tuned, so the ratio keeps measuring against that draw work; --live (or another stage) records
            // 120 frames of this fight instead, and --record saves them as the new baseline.
            string committed = Path.Combine(AppContext.BaseDirectory, "Recordings", RecordingName);
            // A missing file also leads to a live recording. Asking for a save makes this false,
            // so liveReplay exists whenever Save is called below.
            bool fromFile = !live && record == null && stage == PlayBench.Stage && File.Exists(committed);
            var liveReplay = fromFile ? null : new PlayReplay(game.Ui.Fonts.Font);
            long m = 0, p = 0;
            // These frames run even when the committed recording is replayed, since the averages
            // in the report come from the live fight. The integer division drops fractions.
            for (int i = 0; i < 120; i++)
            {
                game.Frame();
                m += game.Scene.DrawnMeshes;
                p += game.Scene.DrawnParticles;
                liveReplay?.Record(game.Host.World, game.Ui.Fonts);
            }
            meshes = (int)(m / 120);
            particles = (int)(p / 120);
            if (record != null)
            {
                liveReplay!.Save(record);
                Console.WriteLine($"saved the recording to {Path.GetFullPath(record)}");
            }
            // Exactly one source applies: liveReplay is null only when the committed file is used.
            // The replay is handed the game's font, so it lives inside the game's scope.
            using (var plain = liveReplay ?? PlayReplay.Load(committed, game.Ui.Fonts.Font))
            {
                texts = (int)plain.UiItems;
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0} {1} frames: {2:0} meshes, {3:0} particles and sprites, {4:0} UI items a frame",
                    fromFile ? "replaying the committed recording " + RecordingName + " of" : "recorded", plain.Frames, plain.Meshes, plain.Quads, plain.UiItems));
                // One draw ahead of the rounds keeps any first-draw cost out of the timings and
                // puts the picture on screen for the capture below.
                plain.DrawFrame();
                if (shot != null)
                {
                    var image = LoadImageFromScreen();
                    // A shot named a.png gets its plain counterpart beside it as a.plain.png.
                    ExportImage(image, Path.ChangeExtension(Path.GetFullPath(shot), ".plain.png"));
                    UnloadImage(image);
                }
                for (int r = 0; r < rounds; r++)
                {
                    // The side that goes first changes each round, so a slow drift in machine
                    // speed does not always fall on the same one.
                    if (r % 2 == 0)
                    {
                        gameRounds[r] = TimeEach(game.Frame, frames, gameFrames);
                        plainRounds[r] = DrawBench.Time(plain.DrawFrame, frames);
                    }
                    else
                    {
                        plainRounds[r] = DrawBench.Time(plain.DrawFrame, frames);
                        gameRounds[r] = TimeEach(game.Frame, frames, gameFrames);
                    }
                    Console.WriteLine($"round {r + 1}: game {gameRounds[r]:0.000} ms/frame, plain {plainRounds[r]:0.000} ms/frame");
                }
            }
            long before = GC.GetAllocatedBytesForCurrentThread();
            // The counter has been adding up since the first drawn frame, so it is zeroed to cover
            // the same 60 frames as the thread total. Allocations on other threads are not seen,
            // and fewer than 60 bytes in total print as 0.
            game.DrawAllocated = 0;
            for (int i = 0; i < 60; i++) game.Frame();
            allocated = (GC.GetAllocatedBytesForCurrentThread() - before) / 60;
            drawAllocated = game.DrawAllocated / 60;
            Console.WriteLine($"stage {stage} {(game.Running ? "still running" : "ended")}: {Describe(game)}");
        }
        CloseWindow();

        double gameMs = DrawBench.Median(gameRounds);
        double plainMs = DrawBench.Median(plainRounds);
        // Below one means the game is cheaper than the plain loop: 3 ms against 6 ms gives 0.500,
        // within the goal.
        double ratio = gameMs / plainMs;
        var inv = CultureInfo.InvariantCulture;
        gameFrames.Sort();
        double median = gameFrames[gameFrames.Count / 2];
        // With 1500 samples the rank is 1485, so index 1484 is read and 15 slower frames lie above
        // it. The Min keeps the index inside the list.
        double p99 = gameFrames[Math.Min(gameFrames.Count - 1, (int)Math.Ceiling(gameFrames.Count * 0.99) - 1)];
        Console.WriteLine(string.Format(inv, "play draw bench, {0} cores, stage {1}, {2}x{3}, {4} frames x {5} rounds (median), {6} meshes, {7} particles, {8} UI items a frame",
            Environment.ProcessorCount, stage, width, height, frames, rounds, meshes, particles, texts));
        Console.WriteLine(string.Format(inv, "game   : {0,8:0.0} fps  {1,8:0.000} ms/frame (update and draw), {2} B allocated a frame, {3} B of it drawing", 1000 / gameMs, gameMs, allocated, drawAllocated));
        // The 16.7 ms test uses the median of the round means, while the p99 test uses the median
        // of single frames: at 4 ms, p99 may reach 6 ms.
        Console.WriteLine(string.Format(inv, "frames : median {0:0.000} ms, p99 {1:0.000} ms = {2:0.00}x the median (goal: <= 16.7 ms, p99 <= 1.5x) {3}",
            median, p99, p99 / median, gameMs <= 16.7 && p99 <= 1.5 * median ? "ok" : "OVER"));
        Console.WriteLine(string.Format(inv, "plain  : {0,8:0.0} fps  {1,8:0.000} ms/frame", 1000 / plainMs, plainMs));
        Console.WriteLine(string.Format(inv, "ratio  : {0:0.000} (goal <= {1}) {2}", ratio, GoalRatio, ratio <= GoalRatio ? "ok" : "OVER"));
        // A missed goal shows only in the printed text; the exit code stays 0.
        return 0;
    }

    /// <summary>
    /// Gives the mean of the round and also appends each frame's own time to samples, which is what
    /// the percentiles are taken from. The mean includes the small cost of sampling.
    /// </summary>
    private static double TimeEach(Action frame, int frames, List<double> samples)
    {
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            frame();
            samples.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds / frames;
    }

    private static string Describe(GameRun game) => $"{Enemy._list.Count} enemies, {game.Host.World.Scenes.Active.RootObjects.Count} scene roots, {game.Host.World.ErrorCount} errors";

    /// <summary>The game booted into the stage with the bot at the sticks, drawn by the engine's scene and UI layers.</summary>
    internal sealed class GameRun : IFrameRenderer, IDisposable
    {
        public readonly BenchHost Host;
        public readonly SceneRenderer Scene = new();
        public readonly UiRenderer Ui = new();
        public bool Drawing = true;
        public string? ShotPath;
        /// <summary>
        /// Grows with each drawn frame, hooks included, until a caller zeroes it.
        /// </summary>
        public long DrawAllocated;
        public Action? BeforeUi, AfterUi;

        public GameRun(int width, int height, BotProfile profile, int seed)
        {
            // Game state is static, so it is reset here and again in Dispose to keep one run from
            // leaking into the next.
            GameStatics.ResetAll();
            Host = new BenchHost(seed);
            Host.World.Platform.Screen.Width = width;
            Host.World.Platform.Screen.Height = height;
            Host.World.Input.Source = new BotInputSource(new BotPilot());
            // Drawing starts out true, so any frame the host runs from here on may draw; the
            // renderers are therefore loaded before Boot.
            Host.Renderer = this;
            Scene.Load();
            Ui.Load();
            Host.Boot(w =>
            {
                GameEntry.Register(w);
            }, BootScene.SCENE_NAME);
            profile.Apply();
            // Waits at most half a simulated second for the play scene. If it has not appeared by
            // then, Running is false and the warm-up loop ends at once.
            for (int i = 0; i < 30 && PlayScene._instance == null; i++) Host.RunFrame(1f / 60f);
        }

        public bool Running => PlayScene._instance != null;

        public void Frame()
        {
            // The step is fixed whatever the real frame time, so the point reached in the fight
            // depends on the number of frames and not on the machine's speed.
            Host.RunFrame(1f / 60f);
            PlayBench.KeepAlive();
        }

        public void Render(World world)
        {
            // Returning before BeginDrawing also skips EndDrawing, so an undrawn frame has no
            // buffer swap either.
            if (!Drawing) return;
            BeginDrawing();
            long before = GC.GetAllocatedBytesForCurrentThread();
            Scene.Draw(world);
            BeforeUi?.Invoke();
            Ui.Draw(world);
            AfterUi?.Invoke();
            // Taken before the screenshot, so the export does not count as drawing.
            DrawAllocated += GC.GetAllocatedBytesForCurrentThread() - before;
            if (ShotPath != null)
            {
                // Raylib batches draws, so the pending ones are flushed before the pixels are
                // read. The read comes before EndDrawing, which swaps the buffers.
                Rlgl.DrawRenderBatchActive();
                var image = LoadImageFromScreen();
                ExportImage(image, ShotPath);
                UnloadImage(image);
            }
            EndDrawing();
        }

        private bool _disposed;

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            Scene.Dispose();
            Ui.Dispose();
            TextureCache.ResetShared();
            Host.Dispose();
            GameStatics.ResetAll();
        }
    }

    /// <summary>A plain host with a data folder of its own, removed afterwards.</summary>
    internal sealed class BenchHost : EngineHost
    {
        /// <summary>
        /// The random name gives each run its own folder, so saved data from another run is not
        /// picked up.
        /// </summary>
        private readonly string _data = Path.Combine(Path.GetTempPath(), "ringfire-bench-" + Guid.NewGuid().ToString("N"));

        public BenchHost(int seed) : base(seed)
        {
            Directory.CreateDirectory(_data);
            World.Platform.PersistentDataPath = _data;
            World.Platform.TemporaryCachePath = Path.Combine(_data, "cache");
            // A quit request from the game does nothing here, so it cannot end the bench halfway.
            World.Platform.QuitHandler = () => { };
        }

        public override void Dispose()
        {
            base.Dispose();
            // Deleted after the base has shut down, so the host is finished with its files. If a
            // file is locked or access is denied, the folder is left behind and the run still ends
            // normally.
            try { Directory.Delete(_data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}

