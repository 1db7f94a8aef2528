using System.Numerics;
using Ringfire.Dev.Previews;
using Ringfire.Engine.Hosting;
using Ringfire.Engine.Rendering;
using Ringfire.Game.Content.Combat;

namespace Ringfire.Desktop.Tests;

/// <summary>The showcase fight in a real window: the machine, the enemies and the burning floor read in their colours.</summary>
public sealed class CombatShowcaseWindowTests
{
    private static Vector2 ScreenPoint(Vector3 world)
    {
        // The screen size has to equal the --size passed to the run, or the projected points miss
        // their targets.
        using var host = new HeadlessHost();
        host.World.Platform.Screen.Width = 1280;
        host.World.Platform.Screen.Height = 720;
        var (position, target) = CombatShowcaseScene.Camera;
        var go = new GameObject("cam");
        go.Transform.Position = position;
        go.Transform.LookAt(target);
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = CombatShowcaseScene.CameraFieldOfView;
        var p = cam.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private static bool Cyan((int R, int G, int B) c) => c.B > c.R + 60 && c.G > c.R + 40;

    private static bool EnemyColour((int R, int G, int B) c) => c.R > 150 && c.R - c.G > 60;

    /// <summary>
    /// Searches a square centred on the point: a half of 14 covers 28 by 28 pixels, starting 14
    /// left of and above it.
    /// </summary>
    private static int CountNear(PngImage img, Vector2 at, int half, Func<(int R, int G, int B), bool> test) =>
        img.Find((int)at.X - half, (int)at.Y - half, half * 2, half * 2, test).Count;

    [Fact]
    public void TheFightShowsACyanMachineAmongRedEnemiesBesideABurningFloor()
    {
        RingfireProcess.RequireDisplay();
        using var folderDir = new TempFolder("showcase");
        string folder = folderDir.Path;
        string shot = Path.Combine(folder, "showcase.png");
        int frame = CombatShowcaseScene.ShotFrame;
        var r = RingfireProcess.Run(
            ["--scene", CombatShowcaseScene.Name, "--size", "1280x720", "--fixed-dt", "--seed", "7", "--data", folder,
             "--screenshot", frame + ":" + shot, "--quit-after", (frame + 2).ToString()]);
        Assert.True(r.ExitCode == 0, $"Ringfire exited with {r.ExitCode}: {r.StdErr}");
        Assert.True(File.Exists(shot), $"no screenshot at {shot}; output: {r.StdErr}");
        var img = PngImage.Load(shot);

        // The turret's dome, seen through the shield: the player side's cyan right at the middle of the view.
        var machine = ScreenPoint(CombatShowcaseScene.MachineAt + new Vector3(0f, FighterTemplates.TURRET_HEIGHT + 0.1f, 0f));
        Assert.InRange(machine.X, 560f, 720f);
        Assert.InRange(machine.Y, 280f, 440f);
        Assert.True(CountNear(img, machine, 14, Cyan) > 20, $"no cyan machine around ({machine.X:0}, {machine.Y:0}): rgb{img.Mean((int)machine.X, (int)machine.Y, 3)}");

        // The two turrets stay where they were put; both carry the enemy side's red or orange.
        foreach (var (id, at) in CombatShowcaseScene.Enemies)
        {
            if (id is not ("Enemy3" or "Enemy8")) continue;
            var p = ScreenPoint(at + new Vector3(0f, 0.5f, 0f));
            Assert.True(CountNear(img, p, 16, EnemyColour) > 20, $"{id} around ({p.X:0}, {p.Y:0}) shows no enemy colour");
        }

        // The burning floor: bright orange to yellow over its middle, far from the dark arena floor.
        var floor = ScreenPoint(CombatShowcaseScene.FireFloorAt);
        var c = img.Mean((int)floor.X, (int)floor.Y, 16);
        Assert.True(c.R > 200 && c.G > 100 && c.R > c.B + 100, $"the fire floor at ({floor.X:0}, {floor.Y:0}) is rgb{c}, not burning orange");
    }
}
