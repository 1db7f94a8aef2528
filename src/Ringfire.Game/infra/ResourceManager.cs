using System.Numerics;
using Ringfire.Engine.Resources;

namespace Ringfire.Game.Infra;

/// <summary>
/// Turns a path into a live object or an asset. Instances are recycled: users hand them back with
/// <see cref="Release"/> or <see cref="ReleaseAtTime"/> and never destroy them. Released objects are parked
/// under the manager's object, which survives scene loads and runs the timed releases and downloads.
/// </summary>
public sealed partial class ResourceManager : PersistentManager<ResourceManager>
{
    public static ResourceCache _resourceCache = new();
    public static readonly Dictionary<string, ResourceCache?> _cacheDic = new(StringComparer.Ordinal);
    public static readonly Dictionary<string, GameObject> _singleObject = new(StringComparer.Ordinal);

    internal static void ResetStatics()
    {
        _instance = null;
        _resourceCache = new ResourceCache();
        _cacheDic.Clear();
        _singleObject.Clear();
        InstanceCache.ResetLive();
    }

    public static void Initialize() => EnsureInstance(nameof(ResourceManager));

    // Every pooled instance may come back at once (a scene's worth at a load); the park makes room for them as
    // the pools grow, so that parking in play never grows its list of children.
    internal static void MakeParkRoom(int pooled) => Park?.ReserveChildren(pooled + _singleObject.Count);

    private static Engine.Core.Transform? Park => _instance != null && GameObject.IsAlive(_instance.GameObject) ? _instance.Transform : null;

    public static GameObject? Load(string path) => Load(path, null, Vector3.Zero);

    /// <summary>A pooled instance placed under parent at the local position, active; none when nothing is there.</summary>
    public static GameObject? Load(string path, Engine.Core.Transform? parent, Vector3 pos)
    {
        var obj = _resourceCache.Load(path, parent, pos);
        if (obj != null) return obj;
        foreach (var cache in _cacheDic.Values)
        {
            obj = cache?.Load(path, parent, pos);
            if (obj != null) return obj;
        }
        return null;
    }

    public static GameObject? Load(string cacheName, string path, Engine.Core.Transform? parent, Vector3 pos) =>
        _cacheDic.TryGetValue(cacheName, out var cache) ? cache?.Load(path, parent, pos) : null;

    /// <summary>A typed asset (a sprite, say): the built-in folder first, then the bundles.</summary>
    public static T? Load<T>(string path) where T : class
    {
        var asset = _resourceCache.Load<T>(path);
        if (asset != null) return asset;
        foreach (var cache in _cacheDic.Values)
        {
            asset = cache?.Load<T>(path);
            if (asset != null) return asset;
        }
        return null;
    }

    public static T? Load<T>(string cacheName, string path) where T : class =>
        _cacheDic.TryGetValue(cacheName, out var cache) ? cache?.Load<T>(path) : null;

    /// <summary>The one instance of a screen: made on first call, re-activated unmoved afterwards.</summary>
    public static GameObject? LoadSingle(string path)
    {
        if (_singleObject.TryGetValue(path, out var single) && GameObject.IsAlive(single))
        {
            single.SetActive(true);
            return single;
        }
        var obj = Assets.Instantiate(path);
        if (obj is null) return null;
        obj.Transform.SetParent(Park, false);
        obj.Transform.Position = Vector3.Zero;
        obj.Transform.LocalScale = Vector3.One;
        obj.Transform.Rotation = Quaternion.Identity;
        _singleObject[path] = obj;
        return obj;
    }

    /// <summary>Hands an object back: parked and hidden, and queued in its pool if it came from one.</summary>
    public static void Release(GameObject? obj)
    {
        if (!GameObject.IsAlive(obj)) return;
        var park = Park;
        if (park != null) obj!.Transform.SetParent(park, true);
        obj!.SetActive(false);
        obj.GetComponent<ResourceCacheObject>()?.Release();
    }

    /// <summary>Releases after the given seconds of game time, whoever holds the object then.</summary>
    public static void ReleaseAtTime(GameObject? obj, float time)
    {
        if (obj is null) return;
        if (_instance is null || !GameObject.IsAlive(_instance.GameObject)) Initialize();
        _instance!._timed.Add(new TimedRelease { Obj = obj, Left = time });
    }

    /// <summary>Stops the first particle system on the object or below it (live particles finish), then releases after the delay.</summary>
    public static void ReleaseParticleAtTime(GameObject? obj, float time)
    {
        if (obj is null) return;
        var particles = obj.GetComponentInChildren<Engine.Rendering.ParticleSystem>(includeInactive: true);
        particles?.Stop(withChildren: true);
        ReleaseAtTime(obj, time);
    }

    // Timed releases come with every muzzle flash and hit effect; a list walked each frame keeps them free of
    // per-call garbage, where a sequence per call would not.
    private struct TimedRelease
    {
        public GameObject Obj;
        public float Left;
    }

    private readonly List<TimedRelease> _timed = new(256);

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        for (int i = 0; i < _timed.Count; i++)
        {
            var t = _timed[i];
            t.Left -= dt;
            if (t.Left > 0f)
            {
                _timed[i] = t;
                continue;
            }
            int last = _timed.Count - 1;
            _timed[i] = _timed[last];
            _timed.RemoveAt(last);
            i--;
            Release(t.Obj);
        }
    }

    /// <summary>Every instance of the built-in folder's pools back to its queue.</summary>
    public static void ReleaseAll() => _resourceCache.ReleaseAll();

    public static void SetAssetBundle(string name, AssetBundle bundle) => _cacheDic[name] = new ResourceCache(bundle);

    public static AssetBundle? GetAssetBundle(string name) =>
        _cacheDic.TryGetValue(name, out var cache) ? cache?.GetBundle() : null;

    public static void UnloadAssetBundle(string name)
    {
        if (!_cacheDic.TryGetValue(name, out var cache)) return;
        cache?.Clean();
        _cacheDic[name] = null;
    }

    /// <summary>True when the download cache already holds that version of the bundle.</summary>
    public static bool CheckDownloadAsset(string path, UInt128 hash) => DownloadCache.IsCached(path, hash);
}
