/*
 * Loads each beam weapon of the shipped tables and checks how its line is textured over time. The
 * constructor boots the real game into an empty scene, and Shines then fires one beam per weapon.
 */
using System.Numerics;
using Ringfire.Engine;

namespace Ringfire.Game.Tests.Combat;

/// <summary>The shipped beam lines, as the beam weapons of the tables load them.</summary>
public sealed class BeamLineTests : GameTestBase
{
    public BeamLineTests()
    {
        Host.Boot(world =>
        {
            // The full registration brings the shipped templates and tables; starting in "Arena"
            // keeps the logo and the boot scene out of the way.
            GameEntry.Register(world);
            world.Scenes.Register("Arena", () => new GameObject("Arena"));
        }, "Arena");
        ResourceManager.Initialize();
        Assert.True(DataManager.Initialize());
        CombatLayers.Configure(Host.World.Physics);
        Host.Step();
    }

    [Fact]
    public void TheLineTextureRunsAlongTheBeamAtItsLengthScaleAndScrolls()
    {
        var beams = DataManager.GetWeaponData().Values.Where(w => w._type == WEAPON_TYPE.BEAM).ToList();
        // Without this an empty table would pass, as the loop would have nothing to check.
        Assert.NotEmpty(beams);
        foreach (var data in beams) Shines(data);
    }

    private void Shines(WeaponData data)
    {
        string weaponId = data._id;
        var holder = new GameObject("Holder");
        var beam = ResourceManager.Load(Beam.PATH, holder.Transform, Vector3.Zero)!.GetComponent<Beam>()!;
        beam.Initialize(data, isPlayer: true, power: 10f, mute: true);
        beam.SetEnable(true);
        Host.Step();
        var material = beam._line?.Material;
        Assert.True(material?.Texture != null, $"the line of {weaponId} has no texture for the beam to run");
        float length = Vector3.Distance(beam._line!.GetPosition(0), beam._line.GetPosition(1));
        Assert.Equal(length / beam._textureLengthScale, material!.TextureScale.X, 3);
        var before = material.TextureOffset;
        Host.StepSeconds(0.5f);
        // The texture runs backwards along X, by half the scroll speed in half a second; one
        // decimal of tolerance absorbs frame rounding.
        Assert.Equal(-beam._textureScrollSpeed * 0.5f, material.TextureOffset.X - before.X, 1);
        // Pooled twins scroll apart: the material is the line's own.
        var twin = ResourceManager.Load(data._bullet)!.GetComponent<Engine.Rendering.LineRenderer>()!;
        Assert.NotSame(material, twin.Material);
    }
}
