namespace Ringfire.Engine.Core;

/// <summary>A loaded scene: its name, build index and root objects.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new(512); // pooled shots and effects come out as roots

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>Position in the registration order; -1 for the scene of objects that survive loads.</summary>
    public int BuildIndex { get; }

    public IReadOnlyList<GameObject> RootObjects => _roots;

    internal void AddRoot(GameObject go)
    {
        _roots.Add(go);
        go.SetSceneRoot(this);
    }

    internal void RemoveRoot(GameObject go)
    {
        _roots.Remove(go);
        go.SetSceneRoot(null);
    }

    public override string ToString() => Name;
}

/// <summary>Scene registry and loading: builders by name and build index; loads happen between frames.</summary>
public sealed class SceneSystem
{
    private readonly World _world;
    private readonly List<(string Name, Action Build)> _registry = new();
    private int _pending = -1;

    internal SceneSystem(World world)
    {
        _world = world;
        Persistent = new Scene("DontDestroyOnLoad", -1);
        Active = new Scene("Untitled", -1);
    }

    /// <summary>The scene new objects join.</summary>
    public Scene Active { get; private set; }

    /// <summary>Holds objects that survive scene loads.</summary>
    public Scene Persistent { get; }

    public int SceneCount => _registry.Count;

    /// <summary>Raised after a scene has been built and awoken.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Registers a scene builder; its build index is its place in the order of registration.</summary>
    public int Register(string name, Action build)
    {
        for (int i = 0; i < _registry.Count; i++)
            if (_registry[i].Name == name) throw new InvalidOperationException($"scene registered twice: {name}");
        _registry.Add((name, build));
        return _registry.Count - 1;
    }

    public int IndexOf(string name)
    {
        for (int i = 0; i < _registry.Count; i++)
            if (_registry[i].Name == name) return i;
        return -1;
    }

    public string NameOf(int buildIndex) => _registry[buildIndex].Name;

    /// <summary>Asks for a scene load at the end of this frame; the last request of a frame wins.</summary>
    public void Load(string name)
    {
        int index = IndexOf(name);
        if (index < 0) throw new ArgumentException($"no scene named {name}");
        _pending = index;
    }

    public void Load(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _registry.Count) throw new ArgumentOutOfRangeException(nameof(buildIndex));
        _pending = buildIndex;
    }

    public bool HasPendingLoad => _pending >= 0;

    /// <summary>Loads at once (used by hosts at start-up and by the frame's scene-change step).</summary>
    public void LoadNow(int buildIndex)
    {
        _pending = -1;
        var old = Active;
        for (int i = old.RootObjects.Count - 1; i >= 0; i--)
            _world.DestroyNow(old.RootObjects[i]);
        // A scene starts on a whole physics step, whatever time the last one left over.
        _world.Time.FixedAccumulator = 0;
        var (name, build) = _registry[buildIndex];
        Active = new Scene(name, buildIndex);
        _world.Build(build);
        SceneLoaded?.Invoke(Active);
    }

    internal void ApplyPending()
    {
        if (_pending >= 0) LoadNow(_pending);
    }

    internal void MakePersistent(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        var scene = root.Scene;
        if (scene == Persistent) return;
        scene?.RemoveRoot(root);
        Persistent.AddRoot(root);
    }

    internal void AdoptRoot(GameObject go) => Active.AddRoot(go);
}

/// <summary>Static view of the current world's scenes.</summary>
public static class SceneManager
{
    private static SceneSystem S => World.Current.Scenes;
    public static Scene ActiveScene => S.Active;
    public static void LoadScene(string name) => S.Load(name);
    public static void LoadScene(int buildIndex) => S.Load(buildIndex);
}
