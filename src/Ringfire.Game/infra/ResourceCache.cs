using System.Numerics;
using Ringfire.Engine.Resources;

namespace Ringfire.Game.Infra;

/// <summary>The assets and pools of one source: the built-in folder, or one asset bundle.</summary>
public sealed class ResourceCache
{
    // Misses are stored too, so a missing path is looked up once.
    public readonly Dictionary<string, object?> _objCache = new(StringComparer.Ordinal);
    public readonly Dictionary<object, InstanceCache> _instanceCache = new(ReferenceEqualityComparer.Instance);
    public AssetBundle? _bundle;

    public ResourceCache(AssetBundle? bundle = null) => _bundle = bundle;

    /// <summary>The pool for the asset at the path, or none when nothing is there.</summary>
    public InstanceCache? LoadCache(string path)
    {
        var asset = LoadAsset(path);
        return asset is null ? null : PoolFor(asset);
    }

    public GameObject? Load(InstanceCache? cache, Engine.Core.Transform? parent, Vector3 pos)
    {
        var obj = cache?.GetObject();
        if (obj is null) return null;
        obj.Transform.SetParent(parent, false);
        obj.Transform.LocalPosition = pos;
        obj.Transform.LocalScale = Vector3.One;
        obj.Transform.LocalRotation = Quaternion.Identity;
        obj.SetActive(true);
        return obj;
    }

    public GameObject? Load(string path, Engine.Core.Transform? parent, Vector3 pos) => Load(LoadCache(path), parent, pos);

    /// <summary>A pooled instance of a template given directly rather than by path.</summary>
    public GameObject? Load(Template template, Engine.Core.Transform? parent, Vector3 pos) => Load(PoolFor(template), parent, pos);

    public T? Load<T>(string path) where T : class => LoadAsset(path) as T;

    public void ReleaseAll()
    {
        foreach (var pool in _instanceCache.Values) pool.ReleaseAll();
    }

    /// <summary>Destroys every instance of every pool and unloads the bundle with what came from it.</summary>
    public void Clean()
    {
        foreach (var pool in _instanceCache.Values) pool.Clean();
        _instanceCache.Clear();
        _objCache.Clear();
        _bundle?.Unload();
        _bundle = null;
    }

    public void SetBundle(AssetBundle? bundle) => _bundle = bundle;
    public AssetBundle? GetBundle() => _bundle;

    private object? LoadAsset(string path)
    {
        if (!_objCache.TryGetValue(path, out var asset))
        {
            asset = _bundle != null ? _bundle.Load(path, typeof(object)) : Assets.Load<object>(path);
            _objCache[path] = asset;
        }
        return asset;
    }

    private InstanceCache PoolFor(object asset)
    {
        if (!_instanceCache.TryGetValue(asset, out var pool))
        {
            pool = new InstanceCache(asset);
            _instanceCache[asset] = pool;
        }
        return pool;
    }
}
