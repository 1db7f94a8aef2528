namespace Ringfire.Engine.Core;

/// <summary>A node of the scene: a name, tag, layer, active flag, a transform and components.</summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new(2);
    private bool _activeSelf = true;
    private Scene? _scene;

    /// <summary>Creates an object in the active scene of the current world.</summary>
    public GameObject(string name = "GameObject") : this(name, World.Current) { }

    public GameObject(string name, World world)
    {
        Name = name;
        World = world;
        Transform = new Transform(this);
        world.OnCreated(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics layer, 0 to 31.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }
    public World World { get; }
    public Scene? Scene => Transform.Root.GameObject._scene;
    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all its ancestors are active.</summary>
    public bool ActiveInHierarchy { get; internal set; }

    /// <summary>True once destroyed: at the end of the frame of <see cref="Destroy(GameObject?)"/>, or at once by a scene change.</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool Awakened; // awake has run (or the object waits in a template build)
    internal bool Building;
    internal bool InDestroyQueue;

    /// <summary>True for a live object: not null and not destroyed.</summary>
    public static bool IsAlive(GameObject? go) => go is not null && !go.IsDestroyed;

    internal void SetSceneRoot(Scene? scene) => _scene = scene;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        World.RefreshActive(this);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    /// <summary>Adds an already constructed component (for components whose constructor takes arguments).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        Attach(component);
        return component;
    }

    private void Attach(Component c)
    {
        if (c.GameObject != null) throw new InvalidOperationException("component already attached");
        c.GameObject = this;
        c.Hooks = HookScanner.For(c.GetType());
        _components.Add(c);
        World.OnComponentAdded(c);
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
            children[i].GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void OnParentChanged()
    {
        if (Transform.Parent is null)
        {
            if (_scene is null && !IsDestroyed) World.AdoptRoot(this);
        }
        else if (_scene != null)
        {
            _scene.RemoveRoot(this);
            _scene = null;
        }
        World.RefreshActive(this);
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public static void Destroy(GameObject? go)
    {
        if (go is null || go.IsDestroyed) return;
        if (go.Building) { go.World.DestroyNow(go); return; }
        go.World.QueueDestroy(go);
    }

    /// <summary>Destroys the object after a delay in scaled seconds.</summary>
    public static void Destroy(GameObject? go, float delaySeconds)
    {
        if (go is null || go.IsDestroyed) return;
        if (delaySeconds <= 0f) { Destroy(go); return; }
        go.World.Invokes.Add(null, () => Destroy(go), delaySeconds, go);
    }

    /// <summary>Keeps the object (a root) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject go) => go.World.Scenes.MakePersistent(go);

    /// <summary>First active object with this name in any loaded scene, or null.</summary>
    public static GameObject? Find(string name) => World.Current.Find(name);

    /// <summary>First active component of this type in any loaded scene, or null.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        World.Current.FindObjectOfType<T>(includeInactive);

    public static GameObject? FindWithTag(string tag) => World.Current.FindWithTag(tag);

    internal List<Component> ComponentList => _components;

    public override string ToString() => Name;
}
