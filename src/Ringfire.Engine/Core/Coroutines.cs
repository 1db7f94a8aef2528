/*
 * Spreads game work over frames, as yielded sequences and as single delayed actions, both driven
 * by a per-world Tick. CoroutineScheduler.Start runs a sequence at once up to its first wait;
 * Advance records that wait in the Coroutine, and Ready tests it on later ticks. The wait classes
 * carry only a duration or condition, so progress lives in the Coroutine. Stopping and cancelling
 * just set flags that Tick acts on, which lets running code call back into the schedulers.
 * InvokeScheduler takes due actions off its list before running them.
 */
using System.Collections;

namespace Ringfire.Engine.Core;

/// <summary>Yield to wait this many scaled seconds (frozen while the time scale is 0). Reusable.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Yield to wait this many unscaled seconds (runs on while the game is paused). Reusable.</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Yield to wait until the condition holds, checked once a frame.</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) => Condition = condition;
    public Func<bool> Condition { get; }
}

/// <summary>Yield to wait while the condition holds, checked once a frame.</summary>
public sealed class WaitWhile
{
    public WaitWhile(Func<bool> condition) => Condition = condition;
    public Func<bool> Condition { get; }
}

/// <summary>A running timed sequence; yield it from another sequence to wait for its end.</summary>
public sealed class Coroutine
{
    /// <summary>
    /// The innermost enumerator is on top; the one that yielded it resumes once it is popped.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new();
    internal Component? Owner;
    /// <summary>
    /// Deadline on the clock that Unscaled selects; double.MinValue passes at the next tick.
    /// </summary>
    internal double ResumeAt;
    internal bool Unscaled;
    internal Func<bool>? Until;
    internal bool UntilValue;
    internal Coroutine? WaitingFor;

    internal Coroutine(Component? owner) => Owner = owner;

    public bool IsDone { get; internal set; }
}

/// <summary>Runs the timed sequences of one world, after the update pass.</summary>
public sealed class CoroutineScheduler
{
    private readonly World _world;
    private readonly List<Coroutine> _running = new();
    /// <summary>
    /// Holds sequences started during Tick, so the current pass does not step them a second time
    /// after Start has already advanced them.
    /// </summary>
    private readonly List<Coroutine> _added = new();
    private bool _ticking;

    internal CoroutineScheduler(World world) => _world = world;

    public int Count => _running.Count + _added.Count;

    /// <summary>
    /// The handle may come back already done: inactive owner, or a routine that ended or failed
    /// before its first wait. Activity is checked only here, not in Tick, so later deactivation has
    /// to go through a stop call.
    /// </summary>
    internal Coroutine Start(Component? owner, IEnumerator routine)
    {
        var co = new Coroutine(owner);
        co.Stack.Push(routine);
        if (owner != null && !owner.GameObject.ActiveInHierarchy)
        {
            // Like a disabled object, an inactive one cannot run sequences.
            co.IsDone = true;
            return co;
        }
        Advance(co);
        if (!co.IsDone)
        {
            if (_ticking) _added.Add(co); else _running.Add(co);
        }
        return co;
    }

    /// <summary>
    /// The entry stays listed, and counted, until a Tick removes it. A sequence waiting on this one
    /// sees IsDone and resumes, just as after a normal end.
    /// </summary>
    internal void Stop(Coroutine co) => co.IsDone = true;

    internal void StopAll(Component owner)
    {
        foreach (var co in _running) if (co.Owner == owner) co.IsDone = true;
        foreach (var co in _added) if (co.Owner == owner) co.IsDone = true;
    }

    internal void StopAllOf(GameObject go)
    {
        foreach (var co in _running) if (co.Owner?.GameObject == go) co.IsDone = true;
        foreach (var co in _added) if (co.Owner?.GameObject == go) co.IsDone = true;
    }

    internal void Tick()
    {
        _ticking = true;
        try
        {
            // Indexed because a sequence may call Clear from inside Advance; the count then drops
            // to 0 and the loop ends, where a foreach would throw.
            for (int i = 0; i < _running.Count; i++)
            {
                var co = _running[i];
                if (co.IsDone || !Ready(co)) continue;
                Advance(co);
            }
        }
        finally
        {
            // Reset even if a wait condition throws in Ready, or later starts would keep going to
            // the pending list.
            _ticking = false;
        }
        _running.RemoveAll(static c => c.IsDone);
        if (_added.Count > 0)
        {
            foreach (var co in _added) if (!co.IsDone) _running.Add(co);
            _added.Clear();
        }
    }

    internal void Clear()
    {
        foreach (var co in _running) co.IsDone = true;
        foreach (var co in _added) co.IsDone = true;
        _running.Clear();
        _added.Clear();
    }

    private bool Ready(Coroutine co)
    {
        if (co.WaitingFor != null)
        {
            // List order decides the delay: a waiter placed after the awaited sequence resumes in
            // the tick that ends it, one placed before it resumes a tick later.
            if (!co.WaitingFor.IsDone) return false;
            co.WaitingFor = null;
            return true;
        }
        if (co.Until != null)
        {
            if (co.Until() != co.UntilValue) return false;
            co.Until = null;
            return true;
        }
        double now = co.Unscaled ? _world.Time.UnscaledTime : _world.Time.Time;
        return now >= co.ResumeAt;
    }

    // Steps the sequence until it yields a wait or ends.
    private void Advance(Coroutine co)
    {
        while (co.Stack.Count > 0)
        {
            if (co.IsDone) return;
            var top = co.Stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                co.IsDone = true;
                Log.Info($"timed sequence failed on {co.Owner}: {e}");
                return;
            }
            // The routine may have stopped itself inside MoveNext; what it yielded is then
            // ignored.
            if (co.IsDone) return;
            if (!more)
            {
                // The outer enumerator goes on in the same tick, with no frame lost.
                co.Stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    co.Unscaled = false;
                    co.ResumeAt = double.MinValue; // next frame
                    return;
                case WaitForSeconds w:
                    co.Unscaled = false;
                    // Yielding 0.5 at time 10 gives 10.5; with ticks at 10.4 and 10.6 it resumes
                    // at 10.6. The next wait counts from 10.6, so overshoot adds up.
                    co.ResumeAt = _world.Time.Time + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    co.Unscaled = true;
                    co.ResumeAt = _world.Time.UnscaledTime + w.Seconds;
                    return;
                case WaitUntil w:
                    // A condition that already holds costs no frame.
                    if (w.Condition()) continue;
                    co.Until = w.Condition;
                    co.UntilValue = true;
                    return;
                case WaitWhile w:
                    if (!w.Condition()) continue;
                    co.Until = w.Condition;
                    co.UntilValue = false;
                    return;
                case IEnumerator nested:
                    co.Stack.Push(nested);
                    continue;
                case Coroutine other:
                    if (other.IsDone) continue;
                    co.WaitingFor = other;
                    return;
                default:
                    // Any other value waits one tick; Unscaled can stay as it is, since this
                    // deadline passes on either clock.
                    co.ResumeAt = double.MinValue;
                    return;
            }
        }
        co.IsDone = true;
    }
}

/// <summary>Delayed actions on scaled time, owned by a component or an object.</summary>
public sealed class InvokeScheduler
{
    private readonly World _world;
    private readonly List<Entry> _entries = new();
    private readonly List<Entry> _due = new();

    private sealed class Entry
    {
        public Component? Owner;
        public GameObject? Target;
        public Action Action = null!;
        public double At;
        public bool Cancelled;
    }

    internal InvokeScheduler(World world) => _world = world;

    /// <summary>
    /// Even a zero delay waits for a Tick. Without a target the owner's object is used, and its
    /// destruction drops the call.
    /// </summary>
    internal void Add(Component? owner, Action action, float delaySeconds, GameObject? target = null) =>
        _entries.Add(new Entry { Owner = owner, Target = target ?? owner?.GameObject, Action = action, At = _world.Time.Time + delaySeconds });

    /// <summary>
    /// Matches by owner only, so a delayed GameObject.Destroy, added without one, is unaffected.
    /// </summary>
    internal void Cancel(Component owner)
    {
        foreach (var e in _entries) if (e.Owner == owner) e.Cancelled = true;
    }

    internal bool Has(Component owner)
    {
        foreach (var e in _entries) if (e.Owner == owner && !e.Cancelled) return true;
        return false;
    }

    internal void Tick()
    {
        if (_entries.Count == 0) return;
        double now = _world.Time.Time;
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (!e.Cancelled && e.At <= now) _due.Add(e);
        }
        if (_due.Count == 0) return;
        // Marking due entries lets one RemoveAll drop them with the cancelled ones. Actions can
        // then add entries freely, and those wait for a later Tick.
        foreach (var e in _due) e.Cancelled = true;
        _entries.RemoveAll(static e => e.Cancelled);
        foreach (var e in _due)
        {
            // Checked just before each call, because an earlier action in this pass may have
            // destroyed the target. Inactive targets still get their call.
            if (e.Target != null && e.Target.IsDestroyed) continue;
            try { e.Action(); }
            catch (Exception ex) { Log.Info($"delayed call failed on {e.Owner}: {ex}"); }
        }
        _due.Clear();
    }

    internal void Clear() => _entries.Clear();
}
