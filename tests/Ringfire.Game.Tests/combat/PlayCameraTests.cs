using System.Numerics;
using Ringfire.Engine;
using Ringfire.Engine.Hosting;

namespace Ringfire.Game.Tests.Combat;

// At 100 frames a second, so times land on whole frames.
public sealed class PlayCameraTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameSeconds: 0.01f);

    public PlayCameraTests() => GameStatics.ResetAll();

    public void Dispose()
    {
        _host.Dispose();
        GameStatics.ResetAll();
    }

    [Fact]
    public void AShakeStandsStillThroughAPauseAndEndsAfterIt()
    {
        var rig = new GameObject("Rig");
        var go = new GameObject("Camera");
        go.Transform.SetParent(rig.Transform);
        go.Transform.LocalPosition = new Vector3(0f, 20f, -8f);
        var camera = go.AddComponent<PlayCamera>();
        _host.Step();
        var rest = camera.Transform.LocalPosition;

        PlayCamera.PlayEffect(0.15f);
        _host.StepSeconds(0.05f);
        Time.TimeScale = 0f; // the pause, just after the hit
        _host.Step();
        var held = camera.Transform.LocalPosition;
        for (int i = 0; i < 30; i++)
        {
            _host.Step();
            Assert.Equal(held, camera.Transform.LocalPosition);
        }
        Time.TimeScale = 1f;
        _host.StepSeconds(0.12f); // what was left of the shake, and a frame of slack
        Assert.Equal(rest, camera.Transform.LocalPosition);
    }
}
