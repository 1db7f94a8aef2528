/*
 * Holds the components that share one frame hook in a list that may change while it is being
 * walked. Each component stores its own index in HookSlots, so removing a settled one takes no
 * search and leaves a null hole. Additions made during Run wait in a second list until Settle
 * closes the holes and appends them, also when the pass ends in an exception.
 */
namespace Ringfire.Engine.Core;

/// <summary>Components with one frame hook, in registration order; changes during a pass apply after it.</summary>
internal sealed class HookList
{
    // Sized for a busy scene, so that a new peak of live components in play rarely grows them.
    private readonly List<Component?> _items = new(1024);
    private readonly List<Component> _pendingAdds = new(256);
    private readonly int _slot;
    private bool _iterating;
    private int _holes;

    public HookList(int slot) => _slot = slot;

    public int Count => _items.Count - _holes + _pendingAdds.Count;

    public void Add(Component c)
    {
        // int.MaxValue marks a component still waiting in _pendingAdds, so Remove knows which list
        // holds it.
        if (_iterating) { _pendingAdds.Add(c); c.HookSlots[_slot] = int.MaxValue; return; }
        c.HookSlots[_slot] = _items.Count;
        _items.Add(c);
    }

    public void Remove(Component c)
    {
        int index = c.HookSlots[_slot];
        if (index < 0) return;
        c.HookSlots[_slot] = -1;
        if (index == int.MaxValue) { _pendingAdds.Remove(c); return; }
        // Nulling instead of shifting keeps the other stored indexes and the position of a running
        // pass valid.
        _items[index] = null;
        _holes++;
    }

    public void Run(Action<Component> call)
    {
        _iterating = true;
        try
        {
            for (int i = 0; i < _items.Count; i++)
            {
                var c = _items[i];
                if (c != null) call(c);
            }
        }
        finally
        {
            _iterating = false;
            Settle();
        }
    }

    private void Settle()
    {
        if (_holes > 0)
        {
            // Entries A, null, C become A, C: the last moves from index 2 to 1 and its slot
            // follows.
            int w = 0;
            for (int r = 0; r < _items.Count; r++)
            {
                var c = _items[r];
                if (c is null) continue;
                c.HookSlots[_slot] = w;
                _items[w++] = c;
            }
            _items.RemoveRange(w, _items.Count - w);
            _holes = 0;
        }
        for (int i = 0; i < _pendingAdds.Count; i++)
        {
            var c = _pendingAdds[i];
            c.HookSlots[_slot] = _items.Count;
            _items.Add(c);
        }
        _pendingAdds.Clear();
    }

    public void Clear()
    {
        foreach (var c in _items) if (c != null) c.HookSlots[_slot] = -1;
        foreach (var c in _pendingAdds) c.HookSlots[_slot] = -1;
        _items.Clear();
        _pendingAdds.Clear();
        _holes = 0;
    }
}
