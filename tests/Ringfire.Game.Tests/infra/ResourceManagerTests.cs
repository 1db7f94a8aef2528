/*
 * Checks how ResourceManager loads, pools, releases and downloads things. Load hands out an
 * instance for a path, Release hides it and queues it in the pool of that path, and the next Load
 * takes it from there before making a new one. The first class registers a few small templates and
 * follows instances through that circle, including scene changes, timed releases and asset
 * bundles. The second covers web loads, which run as coroutines on the manager and keep a local
 * file. Both constructors boot a world before they call Initialize, and they run again for each
 * test.
 */
using System.Numerics;
using Ringfire.Engine.Resources;

namespace Ringfire.Game.Tests.Infra;

public class ResourceManagerTests : GameTestBase
{
    /// <summary>
    /// Finds nothing and counts how often it is asked, which shows whether a miss is remembered.
    /// </summary>
    private sealed class CountingSource : IAssetSource
    {
        public int Lookups;
        public object? Load(string path, Type type) { Lookups++; return null; }
        public void List(string folder, List<string> into) { }
    }

    /// <summary>
    /// Tells a reused instance from a new one: Awake runs once in an object's life, OnEnable at
    /// each activation.
    /// </summary>
    private sealed class EnableCounter : Component
    {
        public int Awakes, Enables;
        protected override void Awake() => Awakes++;
        protected override void OnEnable() => Enables++;
    }

    public ResourceManagerTests()
    {
        Host.Boot(w =>
        {
            w.Catalog.RegisterTemplate("FX/FX_Heal", () =>
            {
                var go = new GameObject("FX_Heal");
                go.AddComponent<EnableCounter>();
                return go;
            });
            w.Catalog.RegisterTemplate("UI/ShopUI", () => new GameObject("ShopUI"));
            // A path that exists but holds no template, for the case where Load can't make an
            // instance.
            w.Catalog.RegisterAsset("Icon/Shop/gem_0", new TextAsset("not a scene object"));
            w.Scenes.Register("LobbyScene", () => new GameObject("lobby"));
            w.Scenes.Register("PlayScene", () => new GameObject("play"));
        });
        ResourceManager.Initialize();
    }

    /// <summary>
    /// A pooled object comes back as if new: scale and rotation are reset, while parent and local
    /// position come from the call. The changes made before the release are there to show that
    /// nothing of the last use remains.
    /// </summary>
    [Fact]
    public void ReleasedInstanceComesBackReplaced()
    {
        var a = ResourceManager.Load("FX/FX_Heal")!;
        var b = ResourceManager.Load("FX/FX_Heal")!;
        Assert.NotSame(a, b);

        a.Transform.LocalScale = new Vector3(3, 3, 3);
        a.Transform.RotateY(45);
        ResourceManager.Release(a);
        Assert.False(a.ActiveSelf);
        Assert.Same(ResourceManager._instance!.Transform, a.Transform.Parent);

        var parent = new GameObject("holder");
        var again = ResourceManager.Load("FX/FX_Heal", parent.Transform, new Vector3(1, 2, 3))!;
        Assert.Same(a, again);
        Assert.True(again.ActiveInHierarchy);
        Assert.Same(parent.Transform, again.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), again.Transform.LocalPosition);
        Assert.Equal(Vector3.One, again.Transform.LocalScale);
        Assert.Equal(Quaternion.Identity, again.Transform.LocalRotation);

        var counter = again.GetComponent<EnableCounter>()!;
        // One Awake and two enables prove the reuse: the first Load gave 1 and 1, and the second
        // only switched the object on again.
        Assert.Equal(1, counter.Awakes);
        Assert.Equal(2, counter.Enables);
    }

    /// <summary>
    /// Three releases of one object may queue it only once. With two entries, the next two loads
    /// would give the same object to two owners.
    /// </summary>
    [Fact]
    public void DoubleReleaseAndReleaseAllQueueOnce()
    {
        var a = ResourceManager.Load("FX/FX_Heal")!;
        // Each pooled instance carries a ResourceCacheObject that points to its pool, which is how
        // Release knows where to queue it.
        var pool = a.GetComponent<ResourceCacheObject>()!._cache!;
        ResourceManager.Release(a);
        ResourceManager.Release(a);
        ResourceManager.ReleaseAll();
        Assert.Single(pool._cacheList);

        var b = ResourceManager.Load("FX/FX_Heal")!;
        var c = ResourceManager.Load("FX/FX_Heal")!;
        Assert.Same(a, b);
        Assert.NotSame(a, c);
    }

    /// <summary>
    /// ReleaseAll queues the instance without moving it, so it dies with the scene object above it
    /// while its pool entry remains. Load has to pass over such dead entries and make a new
    /// instance.
    /// </summary>
    [Fact]
    public void InstanceDestroyedWithItsSceneIsNeverHandedOut()
    {
        var holder = new GameObject("lobby root");
        var a = ResourceManager.Load("FX/FX_Heal", holder.Transform, Vector3.Zero)!;
        ResourceManager.ReleaseAll(); // queued but left under the scene's object
        SceneManager.LoadScene("PlayScene");
        Host.Step();
        Assert.True(a.IsDestroyed);

        var fresh = ResourceManager.Load("FX/FX_Heal")!;
        Assert.NotSame(a, fresh);
        Assert.False(fresh.IsDestroyed);
    }

    /// <summary>
    /// A miss is remembered for the path whatever type is asked for, so three loads, the last one
    /// for a TextAsset, reach the source once.
    /// </summary>
    [Fact]
    public void MissingPathIsLookedUpOnce()
    {
        var source = new CountingSource();
        Host.World.Catalog.AddSource(source);
        Assert.Null(ResourceManager.Load("Enemy/Nobody"));
        Assert.Null(ResourceManager.Load("Enemy/Nobody"));
        Assert.Null(ResourceManager.Load<TextAsset>("Enemy/Nobody"));
        Assert.Equal(1, source.Lookups);
    }

    [Fact]
    public void AssetThatIsNotASceneObjectGivesNoInstance()
    {
        Assert.Null(ResourceManager.Load("Icon/Shop/gem_0"));
        Assert.NotNull(ResourceManager.Load<TextAsset>("Icon/Shop/gem_0"));
    }

    /// <summary>
    /// LoadSingle differs from Load in that it leaves the transform alone: the object returns at
    /// (5, 0, 0), where it was released.
    /// </summary>
    [Fact]
    public void SingleInstanceIsReusedUnmoved()
    {
        var shop = ResourceManager.LoadSingle("UI/ShopUI")!;
        shop.Transform.Position = new Vector3(5, 0, 0);
        ResourceManager.Release(shop);
        Assert.False(shop.ActiveSelf);

        var again = ResourceManager.LoadSingle("UI/ShopUI")!;
        Assert.Same(shop, again);
        Assert.True(again.ActiveSelf);
        Assert.Equal(new Vector3(5, 0, 0), again.Transform.Position);
    }

    /// <summary>
    /// An object that came from no pool is hidden and moved under the manager, so Release can be
    /// called without knowing where the object came from.
    /// </summary>
    [Fact]
    public void UnpooledObjectIsParkedNotDestroyed()
    {
        var loose = new GameObject("loose");
        ResourceManager.Release(loose);
        Host.Step();
        Assert.False(loose.IsDestroyed);
        Assert.False(loose.ActiveSelf);
        Assert.Same(ResourceManager._instance!.Transform, loose.Transform.Parent);
    }

    /// <summary>
    /// The delay counts scaled time. Five seconds at scale 0 use up none of the 2 s, and only the
    /// 2.1 s after that let it run out.
    /// </summary>
    [Fact]
    public void TimedReleaseRunsOnGameTime()
    {
        var fx = ResourceManager.Load("FX/FX_Heal")!;
        ResourceManager.ReleaseAtTime(fx, 2f);
        Time.TimeScale = 0f;
        Host.StepSeconds(5f);
        Assert.True(fx.ActiveSelf);
        Time.TimeScale = 1f;
        Host.StepSeconds(2.1f);
        Assert.False(fx.ActiveSelf);
    }

    /// <summary>
    /// Emission stops at once, but the object stays active until the delay is over. The particle
    /// system sits on a child, so the stop has to reach below the object passed in.
    /// </summary>
    [Fact]
    public void ParticleReleaseStopsTheEffectAndLetsItsParticlesFinishBeforeTheRelease()
    {
        var fx = new GameObject("Burst");
        var inner = new GameObject("Sparks");
        inner.Transform.SetParent(fx.Transform, false);
        var sparks = inner.AddComponent<Engine.Rendering.ParticleSystem>();
        sparks.Loop = true;
        sparks.EmissionRate = 50f;
        // A lifetime of 2 s outlasts the 0.5 s before the call and the 0.5 s up to the check, so
        // the particles counted there can't have died of age.
        sparks.StartLifetimeMin = sparks.StartLifetimeMax = 2f;
        sparks.Play();
        Host.StepSeconds(0.5f);
        Assert.True(sparks.ParticleCount > 0);

        ResourceManager.ReleaseParticleAtTime(fx, 1f);
        int live = sparks.ParticleCount;
        Host.StepSeconds(0.5f);

        Assert.False(sparks.IsPlaying);
        Assert.InRange(sparks.ParticleCount, 1, live); // none new, the old ones still flying
        Assert.True(fx.ActiveSelf);
        Host.StepSeconds(0.6f);
        Assert.False(fx.ActiveSelf);
        // A null object is accepted and does nothing.
        ResourceManager.ReleaseParticleAtTime(null, 1f);
    }

    /// <summary>
    /// The argument is the total to reach, not a number to add: after 3, asking for 2 creates
    /// nothing. _objList holds the instances made and _cacheList those free to hand out, which are
    /// all three here.
    /// </summary>
    [Fact]
    public void PreLoadFillsThePoolToTheCount()
    {
        var pool = ResourceManager._resourceCache.LoadCache("FX/FX_Heal")!;
        pool.PreLoad(3, ResourceManager._instance!.Transform);
        pool.PreLoad(2, null);
        Assert.Equal(3, pool._objList.Count);
        Assert.Equal(3, pool._cacheList.Count);
        Assert.All(pool._objList, o => Assert.False(o.ActiveSelf));
    }

    /// <summary>
    /// A registered bundle answers both plain paths and calls that name its key; an unknown key
    /// gives null even for a path that another bundle holds. Unloading destroys the instances made
    /// from it, and the path no longer resolves.
    /// </summary>
    [Fact]
    public void BundleCacheServesItsPathsUntilUnloaded()
    {
        var bundle = new AssetBundle("extra");
        bundle.RegisterTemplate("Enemy/Extra", () => new GameObject("Extra"));
        ResourceManager.SetAssetBundle("extra", bundle);

        var fromBundle = ResourceManager.Load("Enemy/Extra")!;
        Assert.NotNull(ResourceManager.Load("extra", "Enemy/Extra", null, Vector3.Zero));
        Assert.Null(ResourceManager.Load("missing", "Enemy/Extra", null, Vector3.Zero));
        Assert.Same(bundle, ResourceManager.GetAssetBundle("extra"));

        ResourceManager.UnloadAssetBundle("extra");
        Host.Step();
        Assert.True(fromBundle.IsDestroyed);
        Assert.Null(ResourceManager.GetAssetBundle("extra"));
        Assert.Null(ResourceManager.Load("Enemy/Extra"));
    }

    [Fact]
    public void SurvivesSceneLoads()
    {
        var manager = ResourceManager._instance!;
        SceneManager.LoadScene("PlayScene");
        Host.Step();
        Assert.False(manager.GameObject.IsDestroyed);
        ResourceManager.Initialize();
        Assert.Same(manager, ResourceManager._instance);
    }
}

/// <summary>
/// No templates are needed here. WebFetch is replaced in each download test, so no request leaves
/// the machine and the fetches can be counted.
/// </summary>
public class ResourceManagerWebTests : GameTestBase
{
    public ResourceManagerWebTests()
    {
        Host.Boot(_ => { });
        ResourceManager.Initialize();
    }

    [Fact]
    public void WebTextWithALocalCopyAnswersWithoutTheNetwork()
    {
        int fetches = 0;
        Host.World.Platform.WebFetch = (_, _) => { fetches++; return Task.FromResult(Array.Empty<byte>()); };
        Util.WriteStringToFile("notice of the day", "notice.dat");
        string? got = null;
        // No frame is stepped before the checks: with the file in place the answer arrives during
        // StartCoroutine itself.
        ResourceManager._instance!.StartCoroutine(ResourceManager.LoadWebText("https://example.invalid/notice", "notice.dat", t => got = t));
        Assert.Equal("notice of the day", got);
        Assert.Equal(0, fetches);
    }

    /// <summary>
    /// The text is saved under the given file name after the download, where a later load will find
    /// it. The answer takes some frames, hence the wait.
    /// </summary>
    [Fact]
    public void WebTextIsFetchedOnceThenKeptLocally()
    {
        int fetches = 0;
        Host.World.Platform.WebFetch = (_, _) => { fetches++; return Task.FromResult("fresh"u8.ToArray()); };
        string? got = null;
        ResourceManager._instance!.StartCoroutine(ResourceManager.LoadWebText("https://example.invalid/n", "n.dat", t => got = t));
        Assert.True(Host.StepUntil(() => got != null, 60));
        Assert.Equal("fresh", got);
        Assert.Equal("fresh", Util.ReadStringFromFile("n.dat"));
        Assert.Equal(1, fetches);
    }

    /// <summary>
    /// A failure still calls back, with null, so a caller isn't left waiting. The called flag is
    /// needed because a null texture alone would look the same as no answer yet.
    /// </summary>
    [Fact]
    public void FailedDownloadAnswersNoneAndWritesNothing()
    {
        Host.World.Platform.WebFetch = (_, _) => Task.FromException<byte[]>(new HttpRequestException("offline"));
        bool called = false;
        Engine.Rendering.Texture2D? texture = null;
        ResourceManager._instance!.StartCoroutine(ResourceManager.LoadWebTexture("https://example.invalid/a.png", "a.png", t => { called = true; texture = t; }));
        Assert.True(Host.StepUntil(() => called, 60));
        Assert.Null(texture);
        Assert.False(File.Exists(Util.PathForDocumentsFile("a.png")));
    }

    /// <summary>
    /// The request is already done and carries an error when Get returns, so there is nothing to
    /// wait for.
    /// </summary>
    [Fact]
    public void AddressesOtherThanHttpAreRefused()
    {
        var request = Engine.Resources.WebRequest.Get("file:///etc/passwd");
        Assert.True(request.IsDone);
        Assert.NotNull(request.Error);
    }
}
