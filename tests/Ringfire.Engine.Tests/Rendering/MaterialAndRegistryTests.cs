using System.Numerics;
using Ringfire.Engine.Hosting;
using Ringfire.Engine.Rendering;

namespace Ringfire.Engine.Tests.Rendering;

// One world runs at a time (World.Current), so host tests never run in parallel.
[Collection("EngineHost")]
public sealed class MaterialAndRegistryTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static MeshRenderer Renderer(Material m) => MeshRenderer.AddTo(new GameObject("unit"), Mesh.Box, m);

    [Fact]
    public void FlashSwapsTheMaterialAndBackWithoutCopies()
    {
        var shared = new Material(Color.Red);
        var flash = new Material(Color.White) { Unlit = true };
        var a = Renderer(shared);
        var b = Renderer(shared);
        a.Material.Color = Color.Green; // a tinted unit holds its own copy

        a.SharedMaterial = flash;
        b.SharedMaterial = flash;
        Assert.Same(a.SharedMaterial, b.SharedMaterial); // every flashed unit draws the one flash material
        // The own copy went with the swap: a change to the flashed unit copies the flash afresh and leaves
        // the flash every other unit draws as it was.
        a.Material.Color = Color.Black;
        Assert.Equal(Color.White, flash.Color);
        Assert.Same(flash, b.SharedMaterial);

        a.SharedMaterial = shared;
        b.SharedMaterial = shared;
        Assert.Same(shared, a.SharedMaterial);
        Assert.Equal(Color.Red, shared.Color);
    }

    [Fact]
    public void ReadingMaterialMakesAnOwnCopyOnce()
    {
        var shared = new Material(Color.Red) { EmissionColor = Color.Blue, TextureScroll = new Vector2(1, 0) };
        var a = Renderer(shared);
        var b = Renderer(shared);
        // The read itself makes the copy, so the green set next stays away from b. From then on
        // SharedMaterial returns the copy as well.
        var own = a.Material;
        own.Color = Color.Green;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.Equal(Color.Red, b.SharedMaterial.Color);
        Assert.Equal(Color.Blue, own.EmissionColor);
        Assert.Equal(new Vector2(1, 0), own.TextureScroll);

        a.SharedMaterial = shared; // assigning drops the copy; the next read copies afresh
        Assert.NotSame(own, a.Material);
    }

    [Fact]
    public void RegistryHoldsOnlyLiveRenderers()
    {
        var reg = _host.World.Rendering;
        var a = Renderer(new Material());
        var b = Renderer(new Material());
        var c = Renderer(new Material());
        Assert.Equal(3, reg.MeshRenderers.Count);

        a.GameObject.SetActive(false);
        b.Enabled = false;
        Assert.Equal(1, reg.MeshRenderers.Count);
        // The one renderer left must be at index 0, so removing a and b may leave no gaps in the
        // list.
        Assert.Same(c, reg.MeshRenderers[0]);

        a.GameObject.SetActive(true);
        GameObject.Destroy(c.GameObject);
        // Destroying is checked only after a step, which gives the removal its chance to take
        // effect.
        _host.Step();
        Assert.Equal(1, reg.MeshRenderers.Count);
        Assert.Same(a, reg.MeshRenderers[0]);
    }

    [Fact]
    public void CullingMaskHidesLayers()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        var r = Renderer(new Material());
        cam.CullingMask = ~(1 << 8);
        Assert.True(r.VisibleTo(cam));
        // The layer changes after the renderer was created, so visibility must be worked out from
        // the current layer rather than a remembered one.
        r.GameObject.Layer = 8;
        Assert.False(r.VisibleTo(cam));
    }
}
