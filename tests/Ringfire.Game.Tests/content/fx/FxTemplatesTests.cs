/*
 * Loads effects through the ResourceManager pool, steps the host and looks at the particles,
 * pulses and lines that result. The constructor boots a bare scene and loads the tables, from
 * which the tests draw muzzle, hit and beam paths to add to the fixed names. One-shot effects must
 * be over before their holder releases them, while held ones must keep shining and start again on
 * reuse. The rest checks that a pooled effect loses its old scale and that each beam line scrolls
 * a material of its own.
 */
using System.Numerics;
using Ringfire.Engine.Rendering;
using Ringfire.Game.Content;

namespace Ringfire.Game.Tests.Content.Fx;

public sealed class FxTemplatesTests : GameTestBase
{
    // Effects the scenes and units play by name; weapons name theirs through the table. The shots
    // ("FX/Missiles/") and the beam carrier ("FX/FX_Beam") are built with the weapon code, not here.
    private static readonly string[] NamedEffects =
    [
        "FX/FX_Death", "FX/FX_EnemyGen", "FX/FX_Heal", "FX/FX_Power2", "FX/FX_Powerup", "FX/FX_Revive",
        "FX/FX_Shield", "FX/FX_Speedup", "FX/FX_fury",
    ];

    /// <summary>
    /// The content is registered inside the boot callback, before the scene starts. The scene is
    /// one empty object, so the tests bring in the effects they look at. The final step gives it a
    /// frame before the first load.
    /// </summary>
    public FxTemplatesTests()
    {
        Host.Boot(world =>
        {
            GameEntry.Register(world);
            world.Scenes.Register("Arena", () => new GameObject("Arena"));
        }, "Arena");
        ResourceManager.Initialize();
        Assert.True(DataManager.Initialize());
        Host.Step();
    }

    private static IEnumerable<WeaponData> Weapons => DataManager.GetWeaponData().Values.Where(w => w._type != WEAPON_TYPE.MINION);

    /// <summary>
    /// The sorted set merges paths that several weapons share, and the ordinal order keeps a
    /// failure list stable. Weapons with no muzzle or hit path add nothing.
    /// </summary>
    private static IEnumerable<string> EffectPaths()
    {
        var paths = new SortedSet<string>(NamedEffects, StringComparer.Ordinal);
        foreach (var w in Weapons)
            foreach (var path in new[] { w._muzzle, w._hit })
                if (!string.IsNullOrEmpty(path)) paths.Add(path);
        return paths;
    }

    private static bool Shows(GameObject go) =>
        go.GetComponentsInChildren<MeshRenderer>().Count + go.GetComponentsInChildren<ParticleSystem>().Count
        + go.GetComponentsInChildren<LineRenderer>().Count > 0;

    [Fact]
    public void EveryEffectTheTablesAndScenesNameIsAPooledEffectThatShows()
    {
        // Failures are gathered first, so one run names all the broken paths and not just the
        // first.
        var broken = new List<string>();
        foreach (var path in EffectPaths())
        {
            var go = ResourceManager.Load(path);
            if (go is null || !go.ActiveSelf || !Shows(go)) broken.Add(path);
        }
        Assert.Empty(broken);
        // The start scene warms the effect folders by listing them.
        foreach (var w in Weapons)
            Assert.Contains(w._hit, Engine.Resources.Assets.List("FX/Explosions"));
    }

    // The pick-ups that follow the machine are kept 3 s; everything else 2 s (the revive also serves the
    // hangar's speed upgrade, which keeps it 2 s).
    private static readonly string[] HeldThreeSeconds = ["FX/FX_Powerup", "FX/FX_fury", "FX/FX_Speedup"];

    /// <summary>
    /// Pairs each one-shot with the time its caller keeps it. Packs that IsHeld reports are left
    /// out, because they shine until released and would fail the test; "FX/Muzzleflash/Beam" has
    /// its own case further down.
    /// </summary>
    public static TheoryData<string, float> OneShotPaths()
    {
        var data = new TheoryData<string, float>();
        foreach (var path in FxTemplates.OneShots) data.Add(path, HeldThreeSeconds.Contains(path) ? 3f : 2f);
        foreach (var pack in FxTemplates.PackNames)
            foreach (var folder in new[] { FxTemplates.MUZZLEFLASH, FxTemplates.EXPLOSIONS })
                if (!FxTemplates.IsHeld(folder + pack)) data.Add(folder + pack, 2f);
        return data;
    }

    [Theory]
    [MemberData(nameof(OneShotPaths))]
    public void OneShotEffectShowsAndIsOverBeforeItsCallerReleasesIt(string path, float heldSeconds)
    {
        var go = ResourceManager.Load(path)!;
        var root = go.GetComponent<FxRoot>()!;
        Host.StepFrames(3);
        // An effect made of pulses alone has no particles for IsAlive to find, so having a pulse
        // also counts as showing something.
        Assert.True(root.IsAlive() || go.GetComponentsInChildren<Pulse>().Count > 0, $"{path} shows nothing");
        // Stops a tenth of a second short of the hold, on top of the three frames already run: a 2
        // s effect gets 1.9 s more and must have no particles left by then.
        Host.StepSeconds(heldSeconds - 0.1f);
        Assert.False(root.IsAlive(), $"{path} still has particles out");
        Assert.All(go.GetComponentsInChildren<Pulse>(), p => Assert.True(p.Lifetime < heldSeconds, $"{path}: {p.Name} lasts {p.Lifetime} s"));
    }

    [Theory]
    [InlineData("FX/FX_Shield")]
    [InlineData("FX/Muzzleflash/Beam")]
    [InlineData("FX/Explosions/EnemyBeam")]
    public void HeldEffectShinesUntilReleasedAndAgainWhenReused(string path)
    {
        var go = ResourceManager.Load(path)!;
        // Six seconds is well past the 2 s and 3 s holds of the one-shots, so an effect that only
        // plays once would be dead by now.
        Host.StepSeconds(6f);
        Assert.True(go.GetComponent<FxRoot>()!.IsAlive());
        ResourceManager.Release(go);
        Host.Step();
        // Getting the same object back proves the pool reused it, so the check below tests a
        // restart and not a fresh build.
        Assert.Same(go, ResourceManager.Load(path));
        Host.StepFrames(3);
        Assert.True(go.GetComponent<FxRoot>()!.IsAlive());
    }

    [Fact]
    public void ScaledEffectThrowsBiggerParticlesAndAReusedOneIsBackToSize()
    {
        static float Largest(GameObject go)
        {
            float max = 0f;
            foreach (var ps in go.GetComponentsInChildren<ParticleSystem>())
                foreach (var p in ps.Particles) max = MathF.Max(max, p.StartSize);
            return max;
        }

        // Both are out at once, so the pool cannot hand the same object to both and their sizes
        // can be compared in the same frame.
        var plain = ResourceManager.Load(FxTemplates.DEATH)!;
        var boss = ResourceManager.Load(FxTemplates.DEATH)!;
        boss.Transform.LocalScale = new System.Numerics.Vector3(2f); // bosses die with size 2
        Host.StepFrames(2);
        float plainSize = Largest(plain);
        // Scale 2 should roughly double the size; the wide range leaves room for particles that
        // differ in size.
        Assert.InRange(Largest(boss) / plainSize, 1.6f, 2.5f);

        ResourceManager.Release(boss);
        ResourceManager.Release(plain);
        Host.Step();
        var again = ResourceManager.Load(FxTemplates.DEATH)!;
        Host.StepFrames(2);
        // A burst that kept scale 2 would measure at least 1.6 times the plain size by the check
        // above, so a limit of 1.25 tells the two apart.
        Assert.True(Largest(again) <= plainSize * 1.25f, "a reused burst kept the boss size");
    }

    // The shipped beam lines, as the beam weapons of the tables load them.
    [Fact]
    public void TheBeamLineTextureRunsAlongTheBeamAtItsLengthScaleAndScrolls()
    {
        var beams = DataManager.GetWeaponData().Values.Where(w => w._type == WEAPON_TYPE.BEAM).ToList();
        // Without this the loop would pass with nothing tested if the tables had no beam weapon.
        Assert.NotEmpty(beams);
        foreach (var data in beams) BeamLineShines(data);
    }

    private void BeamLineShines(WeaponData data)
    {
        string weaponId = data._id;
        var holder = new GameObject("Holder");
        // The carrier comes from the pool, Initialize gives it the weapon's data and SetEnable
        // turns it on. The line is read only after a frame has run.
        var beam = ResourceManager.Load(Beam.PATH, holder.Transform, Vector3.Zero)!.GetComponent<Beam>()!;
        beam.Initialize(data, isPlayer: true, power: 10f, mute: true);
        beam.SetEnable(true);
        Host.Step();
        var material = beam._line?.Material;
        Assert.True(material?.Texture != null, $"the line of {weaponId} has no texture for the beam to run");
        float length = Vector3.Distance(beam._line!.GetPosition(0), beam._line.GetPosition(1));
        // The texture repeats once per length scale: a beam 10 long with a scale of 2.5 must tile
        // 4 times.
        Assert.Equal(length / beam._textureLengthScale, material!.TextureScale.X, 3);
        var before = material.TextureOffset;
        Host.StepSeconds(0.5f);
        // The offset runs backwards by speed times time, so a speed of 4 gives -2 after half a
        // second. One decimal is compared, since time advances in whole frames.
        Assert.Equal(-beam._textureScrollSpeed * 0.5f, material.TextureOffset.X - before.X, 1);
        // Pooled twins scroll apart: the material is the line's own.
        var twin = ResourceManager.Load(data._bullet)!.GetComponent<Engine.Rendering.LineRenderer>()!;
        Assert.NotSame(material, twin.Material);
    }
}
