/*
 * Checks the colours of the combat gallery by running the program once and reading pixels from its
 * screenshots. The class fixture starts the process in its constructor, and the tests share its
 * result and picture folder. Each test loads one station's picture and finds where to look by
 * projecting world positions through a headless camera, so window size, camera placement and field
 * of view have to match on both sides.
 */
using System.Numerics;
using Ringfire.Dev.Previews;
using Ringfire.Engine.Hosting;
using Ringfire.Engine.Rendering;
using Ringfire.Game.Content.Combat;

namespace Ringfire.Desktop.Tests;

/// <summary>Runs the combat gallery once in a real window and keeps the pictures of three stations.</summary>
public sealed class CombatGalleryShots : IDisposable
{
    /// <summary>
    /// The quit frame is worked out from the last entry, so the station that is shot latest has to
    /// stand last.
    /// </summary>
    public static readonly int[] Stations = [0, 2, 4];

    public CombatGalleryShots()
    {
        // Result stays null without a display, which is why Shot calls RequireDisplay before it
        // reads Result.
        if (!EngineTestSceneShot.HasDisplay) return;
        var args = new List<string> { "--scene", CombatGalleryScene.Name, "--size", "1280x720", "--fixed-dt", "--seed", "7", "--data", Folder };
        foreach (int s in Stations) args.AddRange(["--screenshot", CombatGalleryScene.ShotFrameOf(s) + ":" + PathOf(s)]);
        // Two frames are left after the last screenshot before the program quits.
        args.AddRange(["--quit-after", (CombatGalleryScene.ShotFrameOf(Stations[^1]) + 2).ToString()]);
        Result = RingfireProcess.Run(args);
    }

    /// <summary>
    /// Field initializers run before the constructor's body, so Folder and PathOf can already be
    /// used there.
    /// </summary>
    private readonly TempFolder _dir = new("gallery");

    public string Folder => _dir.Path;
    public RingfireProcess.Result? Result { get; }

    public string PathOf(int station) => Path.Combine(Folder, $"station{station}.png");

    public void Dispose()
    {
        _dir.Dispose();
    }
}

/// <summary>The side colours read in the window: machines cyan, enemies red, orange or magenta; fire floors warn before they burn.</summary>
public sealed class CombatGalleryTests : IClassFixture<CombatGalleryShots>
{
    private readonly CombatGalleryShots _shots;

    public CombatGalleryTests(CombatGalleryShots shots) => _shots = shots;

    private PngImage Shot(int station)
    {
        RingfireProcess.RequireDisplay();
        var r = _shots.Result!;
        // The exit code is checked before the file, so a crash is reported with its error output
        // and not as a missing picture.
        Assert.True(r.ExitCode == 0, $"Ringfire exited with {r.ExitCode}: {r.StdErr}");
        var path = _shots.PathOf(station);
        Assert.True(File.Exists(path), $"no screenshot at {path}; output: {r.StdErr}");
        return PngImage.Load(path);
    }

    private static Vector2 ScreenPoint(int station, Vector3 world)
    {
        // The screen size has to equal the --size given to the process, because the projected
        // point is used directly as a pixel position in the picture.
        using var host = new HeadlessHost();
        host.World.Platform.Screen.Width = 1280;
        host.World.Platform.Screen.Height = 720;
        var (position, target) = CombatGalleryScene.CameraAt(station);
        var go = new GameObject("cam");
        go.Transform.Position = position;
        go.Transform.LookAt(target);
        go.AddComponent<Camera>().FieldOfView = CombatGalleryScene.CameraFieldOfView;
        var p = go.GetComponent<Camera>()!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void EveryMachineShowsInThePlayerSideCyanOrTeal()
    {
        var img = Shot(0);
        for (int i = 0; i < FighterTemplates.Machines.Length; i++)
        {
            // The turret's dome, on top of the hull.
            var at = ScreenPoint(0, CombatGalleryScene.MachineAt(i) + new Vector3(0f, FighterTemplates.TURRET_HEIGHT + 0.1f, 0f));
            var c = img.Mean((int)at.X, (int)at.Y, 2);
            // Blue must lead red by more than 60 and green by more than 40: rgb(40, 200, 220)
            // passes, while a grey of equal channels fails.
            Assert.True(c.B > c.R + 60 && c.G > c.R + 40, $"{FighterTemplates.Machines[i].Id} at ({at.X:0}, {at.Y:0}) is rgb{c}, not cyan or teal");
        }
    }

    [Fact]
    public void EveryWaveEnemyAndMinionShowsInAnEnemyColour()
    {
        var img = Shot(2);
        int n = 0;
        foreach (var (id, _, size) in EnemyTemplates.Enemies)
        {
            if (id.StartsWith("Boss", StringComparison.Ordinal)) continue;
            // The counter moves only for enemies that are not skipped, so the positions stay
            // consecutive even when a boss stands between them in the list.
            var at = ScreenPoint(2, CombatGalleryScene.EnemyAt(n++) + new Vector3(0f, size * 0.4f, 0f));
            // The brightest-red pixel near the body: red, orange and magenta all carry far more red than green.
            var best = (R: 0, G: 0, B: 0);
            // Samples every second pixel from -6 to 6 both ways, 49 in all. If none has more red
            // than green, best stays black and the assertion fails.
            for (int dy = -6; dy <= 6; dy += 2)
                for (int dx = -6; dx <= 6; dx += 2)
                {
                    var p = img.Pixel((int)at.X + dx, (int)at.Y + dy);
                    if (p.R - p.G > best.R - best.G) best = p;
                }
            Assert.True(best.R > 150 && best.R - best.G > 60, $"{id} at ({at.X:0}, {at.Y:0}) shows no enemy colour; reddest rgb{best}");
        }
    }

    [Fact]
    public void FireFloorsGlowAsAWarningAndBurnBrighterThanWhenQuiet()
    {
        var img = Shot(4);
        // Sums the three channel means, so the result runs from 0 to 765.
        int Brightness(int i)
        {
            var at = ScreenPoint(4, CombatGalleryScene.FireFloorAt(i));
            var c = img.Mean((int)at.X, (int)at.Y, 12);
            return c.R + c.G + c.B;
        }
        // Floor 0 is the quiet one, 1 the warning and 2 the burning one. Glow and fire are each
        // measured against quiet, not against each other: with quiet at 100, both must exceed 250.
        int quiet = Brightness(0), glow = Brightness(1), fire = Brightness(2);
        Assert.True(quiet < 200, $"a quiet floor should be dark, brightness {quiet}");
        Assert.True(glow > quiet + 150, $"the warning glow ({glow}) should stand out from a quiet floor ({quiet})");
        Assert.True(fire > quiet + 150, $"a burning floor ({fire}) should stand out from a quiet floor ({quiet})");
    }
}
