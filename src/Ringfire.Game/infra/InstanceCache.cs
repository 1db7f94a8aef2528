using Ringfire.Engine.Resources;

namespace Ringfire.Game.Infra;

/// <summary>The pool of one template: every instance made from it and a first-in first-out queue of free ones.</summary>
public sealed class InstanceCache
{
    public readonly object _targetObj;
    public readonly List<GameObject> _objList = new();
    public readonly Queue<GameObject> _cacheList = new();
    private readonly HashSet<GameObject> _queued = new(ReferenceEqualityComparer.Instance);

    public InstanceCache(object template) => _targetObj = template;

    /// <summary>Instances made by every pool since start-up (benchmarks tell pool growth from steady play by it).</summary>
    public static long InstancesMade { get; private set; }

    internal static void ResetStatics() => InstancesMade = 0;

    /// <summary>Instances the pools hold now, all of which may be parked at once.</summary>
    public static int Live { get; private set; }

    internal static void ResetLive() => Live = 0;

    /// <summary>A free instance, inactive, or a new one; none when the template is not a scene object.</summary>
    public GameObject? GetObject()
    {
        if (_targetObj is not Template template) return null;
        while (true)
        {
            GameObject obj;
            if (_cacheList.Count > 0)
            {
                obj = _cacheList.Dequeue();
                _queued.Remove(obj);
            }
            else
            {
                obj = Make(template);
            }
            // An instance destroyed while it waited (with the scene that held it) is dropped for good.
            if (!GameObject.IsAlive(obj)) continue;
            obj.SetActive(false);
            return obj;
        }
    }

    /// <summary>Makes instances until the pool holds count, all parked under parent and queued.</summary>
    public void PreLoad(int count, Engine.Core.Transform? parent)
    {
        if (_targetObj is not Template template) return;
        for (int i = _objList.Count; i < count; i++)
        {
            var obj = Make(template);
            obj.Transform.SetParent(parent, false);
            Enqueue(obj);
        }
    }

    public void ReleaseObject(GameObject obj)
    {
        if (!GameObject.IsAlive(obj)) return;
        obj.SetActive(false);
        Enqueue(obj);
    }

    /// <summary>Every live instance back to the queue, left where it is; one in use that was itself kept across scene loads stays.</summary>
    public void ReleaseAll()
    {
        foreach (var obj in _objList)
        {
            if (!GameObject.IsAlive(obj)) continue;
            if (obj.ActiveSelf && obj.Transform.Parent == null && obj.Scene == obj.World.Scenes.Persistent) continue; // kept across loads on purpose (a notice)
            if (obj.ActiveSelf) obj.SetActive(false);
            Enqueue(obj);
        }
    }

    /// <summary>Destroys every instance and forgets them.</summary>
    public void Clean()
    {
        foreach (var obj in _objList)
            if (GameObject.IsAlive(obj)) GameObject.Destroy(obj);
        Live = Math.Max(0, Live - _objList.Count);
        _objList.Clear();
        _cacheList.Clear();
        _queued.Clear();
    }

    public bool IsQueued(GameObject obj) => _queued.Contains(obj);

    private GameObject Make(Template template)
    {
        // Built inactive: its creation hooks run when the pool first activates it in place.
        var obj = template.Instantiate(active: false);
        InstancesMade++;
        Live++;
        obj.AddComponent<ResourceCacheObject>().Initialize(this);
        _objList.Add(obj);
        Reserve();
        ResourceManager.MakeParkRoom(Live);
        return obj;
    }

    private int _reserved;

    // The queue can hold every instance at once (a wave dies together); it is grown here, with the pool,
    // in doubling steps, so that a release in play never grows it.
    private void Reserve()
    {
        if (_objList.Count <= _reserved) return;
        _reserved = Math.Max(8, _reserved * 2);
        _cacheList.EnsureCapacity(_reserved);
        _queued.EnsureCapacity(_reserved);
    }

    private void Enqueue(GameObject obj)
    {
        if (_queued.Add(obj)) _cacheList.Enqueue(obj);
    }
}
