
namespace Ringfire.Game.Infra;

/// <summary>Marks an instance as made by a pool; the pool it goes back to on release.</summary>
public sealed class ResourceCacheObject : Component
{
    public InstanceCache? _cache;

    public void Initialize(InstanceCache pool) => _cache = pool;

    public void Release() => _cache?.ReleaseObject(GameObject);
}
