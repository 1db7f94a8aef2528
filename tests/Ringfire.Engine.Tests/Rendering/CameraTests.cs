/*
 * Checks how a camera maps between world, screen and ground, what it can see, and how the world
 * picks and orders its cameras. The shared camera stands above and behind the origin and looks
 * straight at it, so the origin falls in the middle of the screen. Tests that need another view
 * add their own camera to the same host. The host is created by a field initializer, before the
 * constructor body makes objects in its world, and is disposed after each test.
 */
using System.Numerics;
using Ringfire.Engine.Hosting;
using Ringfire.Engine.Rendering;

namespace Ringfire.Engine.Tests.Rendering;

// One world runs at a time (World.Current), so host tests never run in parallel.
[Collection("EngineHost")]
public sealed class CameraTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Camera _cam;

    public CameraTests()
    {
        var go = new GameObject("cam") { Tag = "MainCamera" };
        go.Transform.Position = new Vector3(0, 14, -9);
        go.Transform.LookAt(Vector3.Zero);
        _cam = go.AddComponent<Camera>();
        _cam.FieldOfView = 55f;
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(5f, 3f)]
    [InlineData(-8f, -2f)]
    [InlineData(3.5f, 9f)]
    public void GroundPointRoundTripsThroughTheScreen(float x, float z)
    {
        var world = new Vector3(x, 0, z);
        var screen = _cam.WorldToScreenPoint(world);
        Assert.True(screen.Z > 0);
        // The depth is dropped on the way back; the missing coordinate comes from meeting the
        // plane y = 0, which is why the test points lie on the ground.
        var back = _cam.ScreenToGround(new Vector2(screen.X, screen.Y));
        Assert.NotNull(back);
        Assert.True(Vector3.Distance(world, back.Value) < 1e-3f, $"{world} came back as {back}");
    }

    [Fact]
    public void RightOfTheWorldIsRightOnScreenAndUpIsUp()
    {
        var centre = _cam.WorldToScreenPoint(Vector3.Zero);
        // The middle of a 1280 by 720 picture. Screen y grows downward, so a point higher in the
        // picture has a smaller y.
        Assert.Equal(640f, centre.X, 2);
        Assert.Equal(360f, centre.Y, 2);
        Assert.True(_cam.WorldToScreenPoint(new Vector3(3, 0, 0)).X > 660f);
        Assert.True(_cam.WorldToScreenPoint(new Vector3(0, 0, 3)).Y < 340f, "farther along +z is higher in the picture");
        // From the camera this point is (0, 16, -21) away, and the view direction is along (0,
        // -14, 9). Their dot product is -413, so it lies behind.
        Assert.True(_cam.WorldToScreenPoint(new Vector3(0, 30, -30)).Z < 0, "behind the camera has negative depth");
    }

    [Fact]
    public void ProjectionGivesPixelsPerUnitAtTheDepth()
    {
        Assert.True(_cam.TryProject(Vector3.Zero, out var centre, out float ppu));
        // Moving one unit along the camera's own right axis keeps the depth the same, so the pixel
        // distance between both points is the scale at that depth.
        Assert.True(_cam.TryProject(_cam.Transform.Right, out var oneRight, out _));
        Assert.Equal(ppu, Vector2.Distance(centre, oneRight), 1);
        Assert.False(_cam.TryProject(new Vector3(0, 30, -30), out _, out _));
    }

    /// <summary>
    /// Tests spheres, not points: at x = 60 a radius of 0.5 stays outside, but a radius of 50
    /// reaches back to x = 10 and into view.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0.5f, true)]
    [InlineData(60f, 0f, 0f, 0.5f, false)]   // far off to the right
    [InlineData(60f, 0f, 0f, 50f, true)]     // but a big one reaches in
    [InlineData(0f, 14f, -12f, 0.5f, false)] // behind the camera
    [InlineData(0f, 0f, 800f, 1f, false)]    // past the far plane
    public void FrustumKeepsWhatTheCameraCanSee(float x, float y, float z, float radius, bool visible)
    {
        Assert.Equal(visible, _cam.Frustum.Intersects(new Vector3(x, y, z), radius));
    }

    [Fact]
    public void RendererBoundsFollowScaleAndPosition()
    {
        var go = new GameObject("big");
        go.Transform.Position = new Vector3(3, 1, 2);
        go.Transform.LocalScale = new Vector3(4, 1, 1);
        var r = MeshRenderer.AddTo(go, Mesh.Box, new Material());
        Assert.True(r.TryGetWorldBounds(out var c, out float radius));
        Assert.True(Vector3.Distance(c, new Vector3(3, 1, 2)) < 1e-4f);
        // The bound allows for the largest scale on every axis: a unit box has a corner radius of
        // √3 / 2, and times 4 that is about 3.464. The stretched corner itself is √4.5, about
        // 2.12, from the centre.
        Assert.True(radius >= 2f * MathF.Sqrt(3) - 1e-3f, $"radius {radius} must cover the stretched corners");
    }

    [Fact]
    public void ScreenPointAboveTheHorizonMeetsNoGround()
    {
        var go = new GameObject("level");
        go.Transform.Position = new Vector3(0, 2, 0);
        var level = go.AddComponent<Camera>();
        // The camera is not tilted, so the horizon is at the middle row, 360. Row 100 looks upward
        // and never meets the ground, while row 700 looks down from height 2 and does.
        Assert.Null(level.ScreenToGround(new Vector2(640, 100)));
        Assert.NotNull(level.ScreenToGround(new Vector2(640, 700)));
    }

    [Fact]
    public void OffScreenCameraMeasuresItsTexture()
    {
        var go = new GameObject("picture");
        var cam = go.AddComponent<Camera>();
        cam.TargetTexture = new RenderTexture(256, 128);
        go.Transform.Position = new Vector3(0, 0, -5);
        var p = cam.WorldToScreenPoint(Vector3.Zero);
        // Half of 256 by 128, where a camera drawing to the screen would give 640 and 360.
        Assert.Equal(128f, p.X, 2);
        Assert.Equal(64f, p.Y, 2);
    }

    [Fact]
    public void MainCameraPrefersTheTaggedScreenCamera()
    {
        var other = new GameObject("other").AddComponent<Camera>();
        other.Depth = -5;
        var offscreen = new GameObject("off").AddComponent<Camera>();
        offscreen.TargetTexture = new RenderTexture(8, 8);
        Assert.Same(_cam, Camera.Main);

        _cam.Enabled = false;
        // With the tagged camera disabled, the choice falls to the untagged screen camera; the one
        // drawing to a texture is passed over.
        Assert.Same(other, Camera.Main);

        var order = _host.World.Rendering.CamerasInDrawOrder();
        // The texture camera comes first even though the other has a Depth of -5, and the disabled
        // camera is absent.
        Assert.Equal([offscreen, other], order);
    }
}
