/*
 * Drives the machine sideways for ten frames and compares positions after each one, so a camera
 * rig or target point that follows a frame late fails at once.
 */
using Ringfire.Engine.Input;

namespace Ringfire.Game.Tests.Combat;

public sealed class CameraRigTests : PlayTestBase
{
    [Fact]
    public void TheCameraRigStandsOnTheMachineInTheFrameItMoves()
    {
        GivenStage(1);
        UntilRunning();
        var machine = Machine_!;
        var start = machine.Transform.Position;
        Host.Input.SetAxis(InputSystem.Horizontal, 1f);
        for (int i = 0; i < 10; i++)
        {
            Host.Step();
            Assert.Equal(machine.Transform.Position, Scene._camera!.Transform.Position);
            Assert.Equal(machine.Transform.Position, Scene._targetPoint!.Transform.Position);
        }
        // A machine that stood still would satisfy the comparisons above without proving anything.
        Assert.True(machine.Transform.Position.X > start.X + 0.1f, "the machine did not move");
    }
}
