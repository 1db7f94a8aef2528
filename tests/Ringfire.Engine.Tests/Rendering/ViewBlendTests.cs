/*
 * Checks how play at a fixed step rate is shown on a display with another frame rate. PlayClock
 * turns elapsed frame time into a number of play steps and a Fraction, and ViewBlend uses such a
 * fraction to place objects between their last two steps. Blended positions exist between Begin
 * and End, after which play must find its own values again, so the tests read transforms inside
 * that pair and after it.
 */
using System.Numerics;
using Ringfire.Engine.Hosting;

namespace Ringfire.Engine.Tests.Rendering;

/// <summary>The view drawn between two play steps, as a 144 Hz display sees a 60 Hz play.</summary>
public class ViewBlendTests
{
    private sealed class Mover : Component
    {
        public Vector3 Step = new(1f, 0f, 0f);
        protected override void Update() => Transform.Position += Step;
    }

    [Fact]
    public void AMovedObjectAndItsChildAreDrawnBetweenTheirLastTwoStepsAndPlayGetsItsOwnValuesBack()
    {
        using var host = new HeadlessHost();
        host.World.ViewBlend.Enabled = true;
        var go = new GameObject("unit");
        go.AddComponent<Mover>();
        var child = new GameObject("turret");
        child.Transform.SetParent(go.Transform, false);
        child.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        host.StepFrames(3);
        var at = go.Transform.Position;
        var world = go.Transform.LocalToWorld;
        var childWorld = child.Transform.LocalToWorld;

        // After three steps the unit is at x = 3, having come from 2, so a quarter of the way is
        // 2.25, or 0.75 behind. The child did not move locally and follows through its parent.
        host.World.ViewBlend.Begin(0.25f);
        Assert.Equal(at.X - 0.75f, go.Transform.Position.X, 5);
        Assert.Equal(at.X - 0.75f, go.Transform.LocalToWorld.Translation.X, 5);
        Assert.Equal(at.X - 0.75f, child.Transform.Position.X, 5);
        host.World.ViewBlend.End();

        // Compared without tolerance: End has to put back the very values, as a rounding error
        // here would leak into play.
        Assert.Equal(at, go.Transform.Position);
        Assert.Equal(world, go.Transform.LocalToWorld);
        Assert.Equal(childWorld, child.Transform.LocalToWorld);
    }

    [Fact]
    public void WhatAppearedOrJumpedInTheLatestStepIsDrawnWhereItIs()
    {
        using var host = new HeadlessHost();
        host.World.ViewBlend.Enabled = true;
        var jumper = new GameObject("jumper").AddComponent<Mover>();
        // One unit beyond JUMP in a single step, so the move counts as a jump and is not blended.
        jumper.Step = new Vector3(Engine.Rendering.ViewBlend.JUMP + 1f, 0f, 0f);
        host.StepFrames(2);
        var spawned = new GameObject("shot");
        spawned.Transform.Position = new Vector3(5f, 0f, 0f);
        var pooled = new GameObject("pooled");
        pooled.SetActive(false);
        host.Step();
        pooled.SetActive(true);
        pooled.Transform.Position = new Vector3(-9f, 0f, 0f); // taken from the pool and placed in the same step

        // Fraction 0 is the strictest case, since a blended object would be drawn a whole step
        // behind.
        host.World.ViewBlend.Begin(0f);
        Assert.Equal(new Vector3(5f, 0f, 0f), spawned.Transform.Position);
        Assert.Equal(new Vector3(-9f, 0f, 0f), pooled.Transform.Position);
        Assert.Equal(3f * jumper.Step.X, jumper.Transform.Position.X);
        host.World.ViewBlend.End();
    }

    [Fact]
    public void OffItNotesNothing()
    {
        using var host = new HeadlessHost();
        new GameObject("unit").AddComponent<Mover>();
        host.StepFrames(2);
        Assert.Equal(0, host.World.ViewBlend.MovedCount);
    }
}

public class PlayClockTests
{
    [Fact]
    public void ADisplayAt144HzRunsSixtyStepsASecondWithAFractionThatGrowsBetweenThem()
    {
        var clock = new PlayClock();
        int steps = 0;
        float last = -1f;
        for (int frame = 0; frame < 144; frame++)
        {
            int n = clock.Advance(1.0 / 144.0);
            Assert.InRange(n, 0, 1);
            // The fraction may fall when a step runs, so growth is required just on frames without
            // one.
            if (n == 0) Assert.True(clock.Fraction > last, $"frame {frame}: {clock.Fraction} after {last}");
            last = clock.Fraction;
            steps += n;
        }
        Assert.InRange(steps, 59, 61);
    }

    [Fact]
    public void ADisplayAt60HzRunsOneStepAFrameThroughItsJitterAndDrawsTheStepItRan()
    {
        var clock = new PlayClock();
        // Frames vary around 16.67 ms. Plain accumulation would run no step on the first, 16.1 ms
        // being too short, yet one step is expected.
        double[] jitter = { 0.0161, 0.0172, 0.0166, 0.0159, 0.0175, 0.0168 };
        for (int i = 0; i < 600; i++)
        {
            Assert.Equal(1, clock.Advance(jitter[i % jitter.Length]));
            Assert.Equal(1f, clock.Fraction);
        }
    }

    /// <summary>
    /// Two seconds would be 120 steps at 60 Hz, but the cap holds; zero and negative time run none.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 30.0, 2)]
    [InlineData(2.0, PlayClock.MaxStepsPerFrame)]
    [InlineData(0.0, 0)]
    [InlineData(-1.0, 0)]
    public void SlowFramesRunSeveralStepsUpToTheCap(double seconds, int expected)
    {
        var clock = new PlayClock();
        Assert.Equal(expected, clock.Advance(seconds));
    }
}
