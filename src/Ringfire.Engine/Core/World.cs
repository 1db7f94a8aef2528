/*
 * Decides when components awake, enable, start, update, disable and get destroyed, and catches
 * what their hooks throw. New objects wake as they are made, or together when the outermost Build
 * ends. Waking, activation and destruction all pass through RefreshLive, which keeps IsLive and
 * the three hook lists in step and queues components for their start. The Run methods are the
 * frame phases that work through those lists and queues, and DestroyNow takes a subtree out for
 * good.
 */
using System.Runtime.ExceptionServices;

namespace Ringfire.Engine.Core;

/// <summary>
/// Everything one running engine holds: objects and scenes, frame hooks, time, sequences, physics, input,
/// UI, rendering, audio, platform and the asset catalog. A host owns one; static facades reach it through
/// <see cref="Current"/>, so one world runs at a time.
/// </summary>
public sealed partial class World : IDisposable
{
    private static World? _current;

    /// <summary>
    /// The numbers are indexes into each component's HookSlots, so the three lists must use
    /// different ones.
    /// </summary>
    private readonly HookList _fixedUpdates = new(0);
    private readonly HookList _updates = new(1);
    private readonly HookList _lateUpdates = new(2);
    private readonly List<Component> _startQueue = new();
    private readonly List<GameObject> _destroyQueue = new();
    /// <summary>
    /// Objects made while _buildDepth is above zero; they stay unawakened until WakeBuilt takes
    /// them.
    /// </summary>
    private readonly List<GameObject> _built = new();
    private readonly List<GameObject> _waking = new();
    private readonly List<Component> _pauseTargets = new();
    private readonly Stack<List<GameObject>> _listPool = new();
    private int _buildDepth;

    public World(int seed = 1)
    {
        Time = new TimeState();
        Random = new GameRandom(seed);
        // A second seed derived from the first: the two sources draw different sequences, yet both
        // follow from the one argument.
        LookRandom = new GameRandom(seed ^ 0x5EED1007);
        Scenes = new SceneSystem(this);
        Coroutines = new CoroutineScheduler(this);
        Invokes = new InvokeScheduler(this);
        Catalog = new Resources.Catalog(this);
        Platform = new Platform.PlatformState();
        Input = new Input.InputSystem(this);
        Physics = new Physics.PhysicsWorld(this);
        Ui = new UI.UiSystem(this);
        Rendering = new Rendering.RenderRegistry();
        ViewBlend = new Rendering.ViewBlend(this);
        Audio = new Audio.AudioSystem(this);
        for (int i = 0; i < 8; i++) _listPool.Push(new List<GameObject>(16)); // activations nest; scratch lists are ready for them
        // Set last, so Current does not return this world while the subsystems above are being
        // constructed.
        _current = this;
    }

    /// <summary>The running world; throws when no host is running.</summary>
    public static World Current => _current ?? throw new InvalidOperationException("no engine host is running");

    public static bool HasCurrent => _current != null;

    public TimeState Time { get; }
    /// <summary>The one random source play draws from; a stage reseeds it at its start.</summary>
    public GameRandom Random { get; }

    /// <summary>The random source of everything that is not play (effects, particles, sound, UI, the lobby's draws, ids): drawing from it never changes play.</summary>
    public GameRandom LookRandom { get; }
    public SceneSystem Scenes { get; }
    public CoroutineScheduler Coroutines { get; }
    public InvokeScheduler Invokes { get; }
    public Resources.Catalog Catalog { get; }
    public Platform.PlatformState Platform { get; }
    public Input.InputSystem Input { get; }
    public Physics.PhysicsWorld Physics { get; }
    public UI.UiSystem Ui { get; }
    public Rendering.RenderRegistry Rendering { get; }

    /// <summary>The view's blend between play steps; the window turns it on.</summary>
    public Rendering.ViewBlend ViewBlend { get; }
    public Audio.AudioSystem Audio { get; }

    /// <summary>When true (headless tests), an exception in a hook is rethrown; otherwise it is logged and play goes on.</summary>
    public bool RethrowErrors { get; set; }

    public int ErrorCount { get; private set; }
    public Exception? LastError { get; private set; }

    public int UpdateCount => _updates.Count;

    // ---- object lifecycle ------------------------------------------------------------------------------

    internal void OnCreated(GameObject go)
    {
        go.ActiveInHierarchy = true;
        Ringfire.Engine.Rendering.ViewBlend.Fresh(go.Transform);
        Scenes.AdoptRoot(go);
        // Inside a build the components must wait for the whole group. Outside one the object
        // counts as awakened from the start, so OnComponentAdded wakes each component as it
        // arrives.
        if (_buildDepth > 0)
        {
            go.Building = true;
            _built.Add(go);
        }
        else
        {
            go.Awakened = true;
        }
    }

    internal void AdoptRoot(GameObject go)
    {
        // DestroyNow marks an object destroyed before it unparents it, so this test keeps a dead
        // object from becoming a root again.
        if (!go.IsDestroyed) Scenes.AdoptRoot(go);
    }

    internal void OnComponentAdded(Component c)
    {
        var go = c.GameObject;
        // Components skipped here are picked up later, by Wake when the object is first woken or
        // by RefreshActive when it becomes active again.
        if (!go.Awakened || !go.ActiveInHierarchy) return;
        Guard(c, static c => c.CallAwake());
        RefreshLive(c);
    }

    /// <summary>Runs a builder with awakening held back, then wakes everything it made, awake before enable.</summary>
    public T Build<T>(Func<T> builder)
    {
        _buildDepth++;
        T result;
        try
        {
            result = builder();
        }
        finally
        {
            // Restored even when the builder throws; otherwise later objects would be held back as
            // if a build were still running.
            _buildDepth--;
        }
        // Builds nest: with one Build inside another the depth goes 1, 2, 1, 0, and only the step
        // to 0 wakes the objects.
        if (_buildDepth == 0) WakeBuilt();
        return result;
    }

    public void Build(Action builder) => Build<object?>(() => { builder(); return null; });

    private void WakeBuilt()
    {
        while (_built.Count > 0)
        {
            _waking.Clear();
            foreach (var go in _built)
            {
                // An object that is inactive at this point only loses its Building mark; its first
                // activation wakes it through RefreshActive.
                go.Building = false;
                if (go.ActiveInHierarchy && !go.IsDestroyed) _waking.Add(go);
            }
            _built.Clear();
            Wake(_waking);
        }
    }

    // Awake on every component of every object first, then enable; Awake may create more objects.
    private void Wake(List<GameObject> objects)
    {
        // Works on a copy, because an Awake that calls Build comes back through WakeBuilt, which
        // clears and refills the shared _waking list.
        var list = RentList();
        list.AddRange(objects);
        // Marked before the first Awake runs, so a component that an Awake adds to an object of
        // this group is awoken by OnComponentAdded at once.
        foreach (var go in list) go.Awakened = true;
        foreach (var go in list)
        {
            var comps = go.ComponentList;
            for (int i = 0; i < comps.Count; i++)
                if (!comps[i].Awoken) Guard(comps[i], static c => c.CallAwake());
        }
        foreach (var go in list)
        {
            var comps = go.ComponentList;
            for (int i = 0; i < comps.Count; i++) RefreshLive(comps[i]);
        }
        ReturnList(list);
    }

    // Activation is re-entrant (an OnEnable may activate another object), so scratch lists are rented.
    private List<GameObject> RentList() => _listPool.Count > 0 ? _listPool.Pop() : new List<GameObject>();

    private void ReturnList(List<GameObject> list)
    {
        // Emptied before pooling, so an idle list does not keep objects reachable.
        list.Clear();
        _listPool.Push(list);
    }

    /// <summary>
    /// Recomputes the active state of an object and its subtree after a change, then runs the hooks
    /// that follow from it. Propagate first settles the flags of the whole subtree, so hooks
    /// already see the final state. Objects active for the first time go through Wake; the rest are
    /// refreshed one by one.
    /// </summary>
    internal void RefreshActive(GameObject go)
    {
        // A root has no parent that could switch it off, so it counts as having an active one.
        bool parentActive = go.Transform.Parent?.GameObject.ActiveInHierarchy ?? true;
        var waking = RentList();
        var changed = RentList();
        Propagate(go, parentActive, waking, changed);
        if (waking.Count > 0) Wake(waking);
        foreach (var g in changed)
        {
            var comps = g.ComponentList;
            // components added while the object was inactive wake on its first activation
            if (g.ActiveInHierarchy)
                for (int i = 0; i < comps.Count; i++) if (!comps[i].Awoken && !comps[i].Destroyed) Guard(comps[i], static c => c.CallAwake());
            for (int i = 0; i < comps.Count; i++) RefreshLive(comps[i]);
            if (!g.ActiveInHierarchy) Coroutines.StopAllOf(g);
        }
        ReturnList(waking);
        ReturnList(changed);
    }

    /// <summary>
    /// Sorts the objects whose effective state flips into two lists without running hooks. An
    /// object is active only if it and all its ancestors are: switching on A, whose child B is
    /// itself switched off, flips A alone, and B lands in neither list.
    /// </summary>
    private static void Propagate(GameObject go, bool parentActive, List<GameObject> waking, List<GameObject> changed)
    {
        bool now = parentActive && go.ActiveSelf;
        if (now != go.ActiveInHierarchy)
        {
            go.ActiveInHierarchy = now;
            if (now) Ringfire.Engine.Rendering.ViewBlend.Fresh(go.Transform); // a pooled object comes back somewhere new
            if (now && !go.Awakened && !go.Building) waking.Add(go);
            else changed.Add(go);
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) Propagate(children[i].GameObject, now, waking, changed);
    }

    internal void RefreshLive(Component c)
    {
        var go = c.GameObject;
        bool live = c.Enabled && go.ActiveInHierarchy && go.Awakened && c.Awoken && !c.Destroyed && !go.IsDestroyed;
        // Makes repeated calls harmless: hooks and lists are touched only when the state really
        // flips.
        if (live == c.IsLive) return;
        // Stored before the hooks run, because OnEnable may disable its own component; the nested
        // call then sees it as live and takes it out of the lists again.
        c.IsLive = live;
        if (live)
        {
            if ((c.Hooks & HookMask.FixedUpdate) != 0) _fixedUpdates.Add(c);
            if ((c.Hooks & HookMask.Update) != 0) _updates.Add(c);
            if ((c.Hooks & HookMask.LateUpdate) != 0) _lateUpdates.Add(c);
            // A component switched off and on before its start can be queued twice, which is why
            // RunStarts tests Started before each call.
            if (!c.Started) _startQueue.Add(c);
            Guard(c, static c => c.CallOnEnable());
        }
        else
        {
            // No hook mask test is needed, since Remove returns at once for a negative slot.
            _fixedUpdates.Remove(c);
            _updates.Remove(c);
            _lateUpdates.Remove(c);
            Guard(c, static c => c.CallOnDisable());
        }
    }

    internal void QueueDestroy(GameObject go)
    {
        // The flag keeps an object in the queue once, however often its destruction is asked for
        // in a frame.
        if (go.InDestroyQueue) return;
        go.InDestroyQueue = true;
        _destroyQueue.Add(go);
    }

    /// <summary>Destroys an object and its subtree at once: disable hooks, then destroy hooks, then detach.</summary>
    internal void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        var all = RentList();
        // The subtree is listed up front, parents before children, so both passes below cover the
        // same objects even if a hook re-parents some.
        Collect(go, all);
        foreach (var g in all)
        {
            // With the object inactive, RefreshLive finds its components no longer live, takes
            // them off the hook lists and calls their disable hooks.
            g.ActiveInHierarchy = false;
            var comps = g.ComponentList;
            for (int i = 0; i < comps.Count; i++) RefreshLive(comps[i]);
            Coroutines.StopAllOf(g);
        }
        foreach (var g in all)
        {
            g.IsDestroyed = true;
            var comps = g.ComponentList;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                c.Destroyed = true;
                // A component that never awoke gets no destroy hook, so awake and destroy stay
                // paired.
                if (c.Awoken) Guard(c, static c => c.CallOnDestroy());
            }
        }
        ReturnList(all);
        // Only the top is detached, keeping its local pose; the descendants stay linked beneath
        // it.
        if (go.Transform.Parent != null) go.Transform.SetParent(null, false);
        go.Scene?.RemoveRoot(go);
    }

    private static void Collect(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].GameObject, into);
    }

    // ---- queries -----------------------------------------------------------------------------------------

    private IEnumerable<GameObject> AllRoots()
    {
        // Walks the live root lists lazily, the active scene first, so a root added or removed
        // during the walk makes the enumerator throw.
        foreach (var go in Scenes.Active.RootObjects) yield return go;
        foreach (var go in Scenes.Persistent.RootObjects) yield return go;
    }

    public GameObject? Find(string name)
    {
        foreach (var root in AllRoots())
        {
            var found = FindIn(root, name);
            if (found != null) return found;
        }
        return null;
    }

    private static GameObject? FindIn(GameObject go, string name)
    {
        // An inactive object hides its whole subtree, so a matching active-self child below it is
        // not found. The search goes depth first and the first match in sibling order wins.
        if (!go.ActiveInHierarchy || go.IsDestroyed) return null;
        if (go.Name == name) return go;
        foreach (var c in go.Transform.Children)
        {
            var found = FindIn(c.GameObject, name);
            if (found != null) return found;
        }
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var root in AllRoots())
        {
            var found = FindTag(root, tag);
            if (found != null) return found;
        }
        return null;
    }

    private static GameObject? FindTag(GameObject go, string tag)
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed) return null;
        if (go.Tag == tag) return go;
        foreach (var c in go.Transform.Children)
        {
            var found = FindTag(c.GameObject, tag);
            if (found != null) return found;
        }
        return null;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in AllRoots())
        {
            if (root.IsDestroyed) continue;
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>
    /// Does not clear results itself; a caller that reuses a list empties it first.
    /// </summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (var root in AllRoots())
            if (!root.IsDestroyed) root.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>Tells every live component that the app was paused or resumed.</summary>
    public void BroadcastApplicationPause(bool paused)
    {
        _pauseTargets.Clear();
        // Collected before any call, since a pause handler may create or destroy roots. IsLive is
        // tested again per call, so a component that an earlier handler disabled is skipped.
        FindObjectsOfType(_pauseTargets);
        foreach (var c in _pauseTargets)
            if (c.IsLive) Guard(c, paused, static (c, p) => c.OnApplicationPause(p));
        _pauseTargets.Clear();
    }

    // ---- frame phases, called in order by the host --------------------------------------------------------

    internal void RunStarts()
    {
        // Count is read again on each turn, so a component that goes live during another's start
        // is started in this same pass.
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            if (c.IsLive && !c.Started) Guard(c, static c => c.CallStart());
        }
        // Components that are disabled but not yet started stay queued and start in the first pass
        // that finds them live.
        _startQueue.RemoveAll(static c => c.Started || c.Destroyed);
    }

    /// <summary>
    /// The static lambdas capture nothing, so no delegate is allocated per frame; they reach Guard
    /// through the component's own world instead.
    /// </summary>
    internal void RunFixedUpdates() => _fixedUpdates.Run(static c => c.GameObject.World.Guard(c, static c => c.CallFixedUpdate()));
    internal void RunUpdates() => _updates.Run(static c => c.GameObject.World.Guard(c, static c => c.CallUpdate()));
    internal void RunLateUpdates() => _lateUpdates.Run(static c => c.GameObject.World.Guard(c, static c => c.CallLateUpdate()));

    internal void RunDestroyQueue()
    {
        // Objects queued by destroy hooks during the loop are appended and destroyed in this same
        // pass.
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            var go = _destroyQueue[i];
            go.InDestroyQueue = false;
            DestroyNow(go);
        }
        _destroyQueue.Clear();
    }

    /// <summary>
    /// One failing hook does not keep the others from running, unless RethrowErrors is set and
    /// ReportError throws again.
    /// </summary>
    internal void Guard(Component c, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { ReportError(e, c); }
    }

    /// <summary>
    /// The argument is passed along rather than captured, so callers can keep their lambdas static.
    /// </summary>
    internal void Guard<TArg>(Component c, TArg arg, Action<Component, TArg> call)
    {
        try { call(c, arg); }
        catch (Exception e) { ReportError(e, c); }
    }

    public void ReportError(Exception e, object? source)
    {
        ErrorCount++;
        LastError = e;
        // Throwing through the captured info keeps the stack trace of the failing hook. The count
        // and last error are already recorded by then, but no line is logged.
        if (RethrowErrors) ExceptionDispatchInfo.Capture(e).Throw();
        Log.Info($"error in {source}: {e}");
    }

    public void Dispose()
    {
        // Copied because DestroyNow removes each root from the list being walked. Objects go
        // first, while the schedulers, audio and Current are still there for their destroy hooks.
        foreach (var root in Scenes.Active.RootObjects.ToArray()) DestroyNow(root);
        foreach (var root in Scenes.Persistent.RootObjects.ToArray()) DestroyNow(root);
        Coroutines.Clear();
        Invokes.Clear();
        Audio.Dispose();
        // If a newer world has become current in the meantime, it stays so.
        if (_current == this) _current = null;
    }
}
