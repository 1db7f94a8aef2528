namespace Ringfire.Engine.Rendering;

/// <summary>A component the renderer walks: in the registry's list while enabled and active.</summary>
public abstract class RenderComponent : Component
{
    internal int RegistryIndex = -1;

    private protected abstract RenderList List { get; }

    protected override void OnEnable() => List.Add(this);

    protected override void OnDisable() => List.Remove(this);

    /// <summary>Whether a camera with this culling mask sees the object.</summary>
    public bool VisibleTo(Camera camera) => (camera.CullingMask & (1 << GameObject.Layer)) != 0;
}

/// <summary>An unordered list with O(1) add and remove; components keep their own slot.</summary>
public sealed class RenderList
{
    private RenderComponent[] _items;

    // Room for a busy scene from the start; past it the list doubles.
    public RenderList(int capacity = 64) => _items = new RenderComponent[Math.Max(1, capacity)];

    public int Count { get; private set; }

    public RenderComponent this[int index] => _items[index];

    internal void Add(RenderComponent c)
    {
        if (c.RegistryIndex >= 0) return;
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        c.RegistryIndex = Count;
        _items[Count++] = c;
    }

    internal void Remove(RenderComponent c)
    {
        int i = c.RegistryIndex;
        if (i < 0 || i >= Count || _items[i] != c) return;
        var last = _items[--Count];
        _items[i] = last;
        last.RegistryIndex = i;
        _items[Count] = null!;
        c.RegistryIndex = -1;
    }
}
