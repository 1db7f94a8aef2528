/*
 * Checks the engine test scene as drawn in a real window, and how the program exits when it cannot
 * start. EngineTestSceneShot runs the scene once, and xUnit hands that one fixture to each test of
 * the class, so the picture tests share a single run through Shot. They ask ScreenPoint where a
 * world position should land, sample the image there and compare colours. Tests that need another
 * window size, environment or argument list start their own process.
 */
using System.Numerics;
using Ringfire.Dev.Previews;
using Ringfire.Engine.Hosting;
using Ringfire.Engine.Rendering;

namespace Ringfire.Desktop.Tests;

/// <summary>Runs the engine test scene once in a real window and keeps its screenshot.</summary>
public sealed class EngineTestSceneShot : IDisposable
{
    /// <summary>
    /// Does not throw when there is no display or no picture: it leaves Result or Image null, and
    /// Shot turns that into a message in the test that asked.
    /// </summary>
    public EngineTestSceneShot()
    {
        ShotPath = Path.Combine(Folder, "scene.png");
        if (!HasDisplay) return;
        // The size has to match ScreenPoint's defaults, and the quit number lies after the
        // screenshot's so that the picture is taken before the run ends.
        Result = RingfireProcess.Run([
            "--scene", EngineTestScene.Name, "--screenshot", "30:" + ShotPath, "--quit-after", "35",
            "--size", "1280x720", "--fixed-dt", "--seed", "7", "--data", Folder,
        ]);
        if (File.Exists(ShotPath)) Image = PngImage.Load(ShotPath);
    }

    public static bool HasDisplay => RingfireProcess.HasDisplay;

    /// <summary>
    /// Field initialisers run before the constructor's body, so Folder is ready when the
    /// constructor builds ShotPath. Tests also write their own scripts and pictures here, under
    /// names other than scene.png.
    /// </summary>
    private readonly TempFolder _dir = new("window");

    public string Folder => _dir.Path;
    public string ShotPath { get; }
    /// <summary>
    /// Null when there was no display and nothing was run.
    /// </summary>
    public RingfireProcess.Result? Result { get; }
    /// <summary>
    /// Null when nothing was run or the run left no file at ShotPath.
    /// </summary>
    public PngImage? Image { get; }

    public void Dispose()
    {
        _dir.Dispose();
    }
}

public sealed partial class WindowTests : IClassFixture<EngineTestSceneShot>
{
    private readonly EngineTestSceneShot _shot;

    /// <summary>
    /// xUnit builds a new WindowTests for each test case but passes in the same fixture.
    /// </summary>
    public WindowTests(EngineTestSceneShot shot) => _shot = shot;

    /// <summary>
    /// The order matters: the display is required first because Result is null without one, and the
    /// exit code is checked before the image so that a crash is reported as a crash and not as a
    /// missing file.
    /// </summary>
    private PngImage Shot()
    {
        RingfireProcess.RequireDisplay();
        var r = _shot.Result!;
        Assert.True(r.ExitCode == 0, $"Ringfire exited with {r.ExitCode}: {r.StdErr}");
        Assert.True(_shot.Image != null, $"no screenshot at {_shot.ShotPath}; output: {r.StdErr}");
        return _shot.Image!;
    }

    // Where the scene's camera puts a world point, worked out by the engine headless.
    private static Vector2 ScreenPoint(Vector3 world, int width = 1280, int height = 720)
    {
        // Rebuilds the scene's camera from the same constants, without a window. The result is
        // used directly as image coordinates, with Y growing downwards.
        using var host = new HeadlessHost();
        // The size is set before projecting, as the answer is in pixels of this screen; it must
        // equal the size of the picture being sampled.
        host.World.Platform.Screen.Width = width;
        host.World.Platform.Screen.Height = height;
        var go = new GameObject("cam");
        go.Transform.Position = EngineTestScene.CameraPosition;
        go.Transform.LookAt(EngineTestScene.CameraTarget);
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = EngineTestScene.CameraFieldOfView;
        var p = cam.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Each name needs an arm in the switch below, which throws for any other.
    /// </summary>
    public static TheoryData<string> Shapes => new() { "box", "sphere", "cylinder", "beam", "picture" };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ShapesShowInTheirColoursWhereTheCameraPutsThem(string which)
    {
        var img = Shot();
        Assert.Equal(1280, img.Width);
        Assert.Equal(720, img.Height);
        // The cast in the first arm gives the tuple's lambda a type; the other arms convert to it,
        // and without it the compiler could not infer one.
        var (world, check, expect) = which switch
        {
            "box" => (EngineTestScene.BoxPosition, (Func<(int R, int G, int B), bool>)(c => c.G > 140 && c.B > 140 && c.R < 110), "cyan"),
            "sphere" => (EngineTestScene.SpherePosition, c => c.R > 150 && c.G < 100 && c.B < 100, "red"),
            "cylinder" => (EngineTestScene.CylinderPosition, c => c.R > 150 && c.G > 120 && c.B < 90, "yellow"),
            "beam" => (Vector3.Lerp(EngineTestScene.BeamStart, EngineTestScene.BeamEnd, 0.3f), c => c.G > 170 && c.G > c.R + 40, "bright green"),
            "picture" => (EngineTestScene.PicturePosition, c => c.G > 120 && c.B > 120 && c.R < 130, "the picture camera's cyan core"),
            _ => throw new ArgumentOutOfRangeException(nameof(which)),
        };
        var at = ScreenPoint(world);
        var mean = img.Mean((int)at.X, (int)at.Y, 3);
        Assert.True(check(mean), $"{which} at ({at.X:0}, {at.Y:0}) should be {expect} but is rgb{mean}");
    }

    // Centre, halfway out and just inside the rim of the two balls, which stand at the same depth.
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0f)]
    [InlineData(0f, -0.8f)]
    [InlineData(-0.8f, 0f)]
    public void FlashDrawnFlatLooksLikeTheBall(float dx, float dy)
    {
        // The offsets are fractions of the ball's radius on screen: with r = 40, a dy of -0.8
        // samples 32 pixels above the centre.
        var img = Shot();
        var ball = ScreenPoint(EngineTestScene.GlowBallPosition);
        var disc = ScreenPoint(EngineTestScene.GlowDiscPosition);
        var rim = ScreenPoint(EngineTestScene.GlowBallPosition + new Vector3(EngineTestScene.GlowRadius, 0f, 0f));
        // The radius in pixels is the distance between the projected centre and a point one glow
        // radius along X. It serves for the disc too, since both stand at the same depth.
        float r = MathF.Abs(rim.X - ball.X);
        var a = img.Mean((int)(ball.X + dx * r), (int)(ball.Y + dy * r), 1);
        var b = img.Mean((int)(disc.X + dx * r), (int)(disc.Y + dy * r), 1);
        // At 1.8 radii above the centre the sample is clear of the ball and shows bare floor.
        var floor = img.Mean((int)ball.X, (int)(ball.Y - 1.8f * r), 1);
        // Rules out a false match: if neither flash were drawn, both samples would be floor and
        // agree.
        Assert.True(a.R > floor.R + 60, $"the ball at ({dx}, {dy}) should glow over the floor rgb{floor} but is rgb{a}");
        Assert.True(Math.Abs(a.R - b.R) <= 8 && Math.Abs(a.G - b.G) <= 8 && Math.Abs(a.B - b.B) <= 8,
            $"the flat flash at ({dx}, {dy}) is rgb{b}, the ball rgb{a}");
    }

    [Fact]
    public void FlatPlaneIsLitLikeTheTopOfAFlatBox()
    {
        var img = Shot();
        var plane = ScreenPoint(EngineTestScene.FlatPlanePosition);
        var box = ScreenPoint(EngineTestScene.FlatBoxPosition with { Y = 0.02f });
        var a = img.Mean((int)plane.X, (int)plane.Y, 2);
        var b = img.Mean((int)box.X, (int)box.Y, 2);
        // Two black samples would also agree, so the plane has to show some red first.
        Assert.True(a.R > 60, $"the plane should show its colour but is rgb{a}");
        Assert.True(Math.Abs(a.R - b.R) <= 3 && Math.Abs(a.G - b.G) <= 3 && Math.Abs(a.B - b.B) <= 3,
            $"the plane is rgb{a}, the box top rgb{b}");
    }

    [Fact]
    public void EmptyCornerShowsTheClearColour()
    {
        var img = Shot();
        var bg = EngineTestScene.Background;
        var c = img.Mean(6, 6, 3);
        Assert.True(Math.Abs(c.R - bg.R8) <= 10 && Math.Abs(c.G - bg.G8) <= 10 && Math.Abs(c.B - bg.B8) <= 10,
            $"top-left corner should be the clear colour rgb({bg.R8}, {bg.G8}, {bg.B8}) but is rgb{c}");
    }

    [Fact]
    public void OtherWindowSizeKeepsThePictureInProportion()
    {
        RingfireProcess.RequireDisplay();
        // A name of its own keeps this picture from overwriting the fixture's scene.png.
        string shot = Path.Combine(_shot.Folder, "small.png");
        var r = RingfireProcess.Run(["--scene", EngineTestScene.Name, "--screenshot", "3:" + shot, "--quit-after", "3",
            "--size", "960x400", "--fixed-dt", "--data", _shot.Folder]);
        Assert.True(r.ExitCode == 0, $"Ringfire exited with {r.ExitCode}: {r.StdErr}");
        var img = PngImage.Load(shot);
        Assert.Equal((960, 400), (img.Width, img.Height));
        foreach (var (pos, name) in new[] { (EngineTestScene.BoxPosition, "box"), (EngineTestScene.CylinderPosition, "cylinder") })
        {
            // Projects for 960 × 400, which is 2.4:1 and not 16:9, so a picture stretched from the
            // usual shape would put the shapes elsewhere.
            var at = ScreenPoint(pos, 960, 400);
            var c = img.Mean((int)at.X, (int)at.Y, 2);
            bool ok = name == "box" ? c.B > 140 && c.R < 110 : c.R > 150 && c.B < 90;
            Assert.True(ok, $"{name} at ({at.X:0}, {at.Y:0}) in a 960x400 window is rgb{c}");
        }
    }

    [Fact]
    public void ProgramWithoutADisplayExitsWithOneClearLine()
    {
        var r = RingfireProcess.Run(["--scene", EngineTestScene.Name, "--quit-after", "1"],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        // The exit code and message are checked on Linux only, where these two variables name the
        // X11 and Wayland displays.
        if (!OperatingSystem.IsLinux()) return;
        Assert.Equal(2, r.ExitCode);
        // Compares the whole of standard error, so any further log line fails the test.
        Assert.Equal(Engine.Raylib.WindowHost.NoDisplayMessage, r.StdErr.Trim());
    }

    [Theory]
    [InlineData("--size", "big")]
    [InlineData("--bogus")]
    [InlineData("--scene", "NoSuchScene")]
    public void BadArgumentsExitWithUsageCode(params string[] args)
    {
        // With no display on Linux, trying to open a window would end in code 2. Getting 64, the
        // customary usage error, shows that the arguments are judged first.
        var r = RingfireProcess.Run(args, new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(64, r.ExitCode);
        // The multiline flag lets the prefix start any line, not just the first.
        Assert.Matches(@"(?m)^Ringfire(Dev)?: ", r.StdErr);
    }
}
