using System.Collections;
using System.Reflection;

namespace Ringfire.Engine.Core;

/// <summary>
/// A behaviour attached to a <see cref="GameObject"/>. Lifecycle, in order:
/// <list type="number">
/// <item><c>Awake</c> once, when the object is first active in the hierarchy (for template trees: after the
/// whole tree is built, so fields set by the builder are in place);</item>
/// <item><c>OnEnable</c> each time the component becomes enabled and its object active in the hierarchy;</item>
/// <item><c>Start</c> once, before the component's first <c>FixedUpdate</c> or <c>Update</c>;</item>
/// <item>every frame while enabled: <c>FixedUpdate</c> (zero or more times, on the fixed step), <c>Update</c>,
/// then its timed sequences, then <c>LateUpdate</c>;</item>
/// <item><c>OnDisable</c> each time it stops being enabled or active; deactivating the object also ends its
/// timed sequences;</item>
/// <item><c>OnDestroy</c> once, when its object is destroyed (at the end of the frame, or at a scene change).</item>
/// </list>
/// Contact hooks (<c>OnTriggerEnter</c>, <c>OnControllerColliderHit</c>) come from the physics pass and
/// <c>OnApplicationPause</c> from the platform. Adds and removes made during a pass apply after it.
/// </summary>
public abstract partial class Component
{
    private bool _enabled = true;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;

    internal bool Awoken;
    internal bool Started;
    internal bool IsLive; // enabled and active in the hierarchy: hooks are registered
    internal bool Destroyed;
    internal readonly int[] HookSlots = { -1, -1, -1 };
    internal HookMask Hooks;

    /// <summary>Whether the component runs; a disabled component keeps its object but gets no frame hooks.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            GameObject?.World.RefreshLive(this);
        }
    }

    /// <summary>True when enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => IsLive;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>Called on both sides when a collider enters a trigger.</summary>
    protected internal virtual void OnTriggerEnter(Physics.Collider other) { }

    /// <summary>Called on the mover's object when a character mover touches a solid collider.</summary>
    protected internal virtual void OnControllerColliderHit(Physics.ControllerColliderHit hit) { }

    /// <summary>Called when the app is paused (true: minimised or unfocused) or resumed (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }

    internal void CallAwake() { Awoken = true; Awake(); }
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() { Started = true; Start(); }
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>Starts a timed sequence owned by this component; its first step runs now.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => GameObject.World.Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine != null) GameObject.World.Coroutines.Stop(coroutine);
    }

    public void StopAllCoroutines() => GameObject.World.Coroutines.StopAll(this);

    /// <summary>Runs an action after a delay in scaled seconds, unless cancelled or the object is destroyed first.</summary>
    public void Invoke(Action action, float delaySeconds) => GameObject.World.Invokes.Add(this, action, delaySeconds);

    public void CancelInvoke() => GameObject.World.Invokes.Cancel(this);

    public bool IsInvoking() => GameObject.World.Invokes.Has(this);

    public override string ToString() => $"{GameObject?.Name} ({GetType().Name})";
}

[Flags]
internal enum HookMask
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
}

internal static class HookScanner
{
    private static readonly Dictionary<Type, HookMask> Cache = new();

    public static HookMask For(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var mask)) return mask;
            mask = HookMask.None;
            if (Overrides(type, "FixedUpdate")) mask |= HookMask.FixedUpdate;
            if (Overrides(type, "Update")) mask |= HookMask.Update;
            if (Overrides(type, "LateUpdate")) mask |= HookMask.LateUpdate;
            Cache[type] = mask;
            return mask;
        }
    }

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
