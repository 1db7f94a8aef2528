/*
 * Checks the building blocks that models and effects are made from: the shared materials and
 * meshes, and the pulses that animate parts. Tests that need time to pass build their part inside
 * a booted scene through GivenScene and then step the host to known moments. The common rule is
 * that equal looks share one object, so an animation must not alter a shared material.
 */
using System.Numerics;
using Ringfire.Engine.Rendering;
using Ringfire.Game.Content;

namespace Ringfire.Game.Tests.Content.Kits;

public sealed class KitTests : GameTestBase
{
    private GameObject _root = null!;

    /// <summary>
    /// The build callback runs inside the scene factory during boot. One frame is stepped before
    /// this returns, so the parts have already aged by a frame when the test goes on.
    /// </summary>
    private void GivenScene(Action<Engine.Core.Transform> build)
    {
        Host.Boot(world => world.Scenes.Register("Kit", () =>
        {
            _root = Kit.Root("Kit");
            build(_root.Transform);
        }), "Kit");
        Host.Step();
    }

    [Fact]
    public void PartsOfTheSameLookShareOneMaterialAndOneMesh()
    {
        var red = new Color(0.9f, 0.1f, 0.1f);
        Assert.Same(Materials.Solid(red), Materials.Solid(red));
        Assert.Same(Materials.Glow(red), Materials.Glow(red));
        Assert.NotSame(Materials.Glow(red), Materials.Additive(red));
        Assert.NotSame(Materials.Solid(red), Materials.Solid(red, 0.5f));
        Assert.Same(Meshes.ThinRing, Meshes.Ring(0.04f));
        Assert.Same(Meshes.Prism(6), Meshes.Prism(6));
        // Rings are 1 across at their outer edge whatever their tube.
        foreach (var ring in new[] { Meshes.ThinRing, Meshes.BroadRing, Meshes.Ring(0.16f) })
            Assert.Equal(1f, ring.BoundsMax.X - ring.BoundsMin.X, 3);
    }

    [Fact]
    public void AFadingPulseFadesItsOwnCopyAndLeavesTheSharedMaterialAlone()
    {
        var color = new Color(0.2f, 0.9f, 1f);
        Pulse a = null!, b = null!;
        GivenScene(t =>
        {
            a = Kit.Flash(t, color, 1f, 0.5f);
            // The delay of 10 s outlasts the whole test, so this twin stays in its waiting state
            // throughout.
            b = Kit.Flash(t, color, 1f, 0.5f, delay: 10f);
        });
        Host.StepSeconds(0.25f);
        var shared = Materials.Additive(color);
        Assert.Equal(color.A, shared.Color.A);
        float fading = a.GetComponent<MeshRenderer>()!.SharedMaterial.Color.A;
        Assert.InRange(fading, 0.01f, 0.99f);
        // The twin still waits out its delay, unseen.
        Assert.Equal(0f, b.GetComponent<MeshRenderer>()!.SharedMaterial.Color.A);
        // Brings the total past the 0.5 s life of the first flash, so it must have faded out
        // completely at full size.
        Host.StepSeconds(0.5f);
        Assert.Equal(0f, a.GetComponent<MeshRenderer>()!.SharedMaterial.Color.A, 3);
        Assert.Equal(Vector3.One, a.Transform.LocalScale);
    }

    [Fact]
    public void ABreathingPartSwellsAndShrinksAroundItsBaseWithoutTouchingItsMaterial()
    {
        var glow = Materials.Glow(new Color(1f, 0.1f, 0.05f));
        Pulse pulse = null!;
        // Base 0.2, depth 0.5 and a cycle of 1 s: the scale swings between 0.2 × 1.5 = 0.3 and 0.2
        // × 0.5 = 0.1.
        GivenScene(t => pulse = Kit.Breathing(Kit.Part(t, "Core", Mesh.Sphere, glow, Vector3.Zero, new Vector3(0.2f)), new Vector3(0.2f), 0.5f, 1f));
        // Starts at one frame because GivenScene has already stepped it. Each wait is the target
        // time minus this, so the checks land on absolute moments of the cycle.
        float elapsed = Host.FrameSeconds;
        // A quarter cycle in: the largest; half: back at base; three quarters: the smallest.
        foreach (var (seconds, expected) in new[] { (0.25f, 0.3f), (0.5f, 0.2f), (0.75f, 0.1f) })
        {
            Host.StepSeconds(seconds - elapsed);
            elapsed = seconds;
            Assert.Equal(expected, pulse.Transform.LocalScale.X, 3);
        }
        Assert.Same(glow, pulse.GetComponent<MeshRenderer>()!.SharedMaterial);

        // A new base (a cloud whose range grew) keeps the same breath around it: half again at the peak
        // of the next cycle, half less at its trough.
        pulse.BreathBase = new Vector3(2f);
        // The breath is not restarted by the new base: elapsed goes on from 0.75, and 1.25 is the
        // next peak, 2 × 1.5 = 3.
        foreach (var (seconds, expected) in new[] { (1.25f, 3f), (1.5f, 2f), (1.75f, 1f) })
        {
            Host.StepSeconds(seconds - elapsed);
            elapsed = seconds;
            Assert.Equal(expected, pulse.Transform.LocalScale.X, 3);
        }
    }
}
