using System.Numerics;
using Ringfire.Engine.Hosting;
using Ringfire.Engine.Rendering;

namespace Ringfire.Game.Tests.Combat;

// Shake and hit-flash timing: at 100 frames a second, so times land on whole frames.
public sealed class PlayEffectsTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameSeconds: 0.01f);

    public PlayEffectsTests() => GameStatics.ResetAll();

    public void Dispose()
    {
        _host.Dispose();
        GameStatics.ResetAll();
    }

    // The play camera inside its rig, as the play scene sets it up; returns it with its resting place.
    private (PlayCamera Camera, Vector3 Resting) GivenPlayCamera()
    {
        var rig = new GameObject("Rig");
        var go = new GameObject("Camera");
        go.Transform.SetParent(rig.Transform);
        go.Transform.LocalPosition = new Vector3(0f, 20f, -8f);
        var camera = go.AddComponent<PlayCamera>();
        _host.Step();
        return (camera, camera.Transform.LocalPosition);
    }

    [Fact]
    public void SecondHitRestartsTheShakeInsteadOfAddingToIt()
    {
        var (camera, rest) = GivenPlayCamera();

        PlayCamera.PlayEffect(0.15f);
        _host.StepSeconds(0.05f);
        PlayCamera.PlayEffect(0.15f);
        _host.StepSeconds(0.14f);
        Assert.NotEqual(rest, camera.Transform.LocalPosition);
        _host.StepSeconds(0.03f); // a frame of slack for float rounding of the countdown
        Assert.Equal(rest, camera.Transform.LocalPosition); // 0.15 s after the second hit, not 0.3 s in all
    }

    [Fact]
    public void AShakeStandsStillThroughAPauseAndEndsAfterIt()
    {
        var (camera, rest) = GivenPlayCamera();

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

    [Fact]
    public void AHitWithoutAPlayCameraIsNotKeptForTheNextOne()
    {
        var gone = new GameObject("Old camera").AddComponent<PlayCamera>();
        GameObject.Destroy(gone.GameObject);
        _host.Step();

        PlayCamera.PlayEffect(0.15f); // no camera: nothing to shake, nothing thrown
        var go = new GameObject("Camera");
        go.Transform.LocalPosition = new Vector3(0f, 20f, -8f);
        var camera = go.AddComponent<PlayCamera>();
        _host.StepSeconds(0.1f);

        Assert.Equal(new Vector3(0f, 20f, -8f), camera.Transform.LocalPosition);
        Assert.True(camera._time <= 0f);
    }

    [Fact]
    public void FlashLastsUntilATenthAfterTheLastHitAndEndsOnPoolReturn()
    {
        var own = new Material(new Color(1f, 0f, 0f), "Own");
        var flashMaterial = new Material(Color.White, "Flash");
        var unit = new GameObject("Unit");
        unit.SetActive(false);
        var body = new GameObject("Body").AddComponent<MeshRenderer>();
        body.Transform.SetParent(unit.Transform);
        body.SharedMaterial = own;
        var flash = unit.AddComponent<MaterialChangeEffect>();
        flash._targetMaterial = flashMaterial;
        unit.SetActive(true);
        _host.Step();

        flash.Visible(0.1f);
        _host.StepSeconds(0.05f);
        flash.Visible(0.1f);
        _host.StepSeconds(0.09f);
        Assert.Same(flashMaterial, body.SharedMaterial);
        _host.StepSeconds(0.02f);
        Assert.Same(own, body.SharedMaterial);

        flash.Visible(1f); // death flash, then back to the pool mid-flash
        _host.Step();
        unit.SetActive(false);
        Assert.Same(own, body.SharedMaterial);
        Assert.False(flash._inVisible);

        unit.SetActive(true);
        _host.Step();
        flash.Visible(0.1f);
        _host.Step();
        Assert.Same(flashMaterial, body.SharedMaterial);
        _host.StepSeconds(0.11f);
        Assert.Same(own, body.SharedMaterial);
    }
}
