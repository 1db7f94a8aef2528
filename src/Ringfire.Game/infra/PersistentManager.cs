
namespace Ringfire.Game.Infra;

/// <summary>
/// A manager with one object per process that outlives scene loads. A second copy (say, one a scene was
/// saved with) stands aside and leaves the first in charge.
/// </summary>
public abstract class PersistentManager<T> : Component where T : PersistentManager<T>, new()
{
    public static T? _instance;

    // An instance left from another world (a finished test host) is not this world's manager.
    protected static bool HasInstance =>
        _instance != null && GameObject.IsAlive(_instance.GameObject) && World.HasCurrent && _instance.GameObject.World == World.Current;

    protected override void Awake()
    {
        if (HasInstance && _instance != this) return;
        _instance = (T)this;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>Adopts a manager object already in the world, or makes one under the given name.</summary>
    protected static void EnsureInstance(string name)
    {
        if (HasInstance) return;
        var existing = GameObject.FindObjectOfType<T>(includeInactive: true);
        if (existing != null)
        {
            _instance = existing;
            GameObject.DontDestroyOnLoad(existing.GameObject);
            return;
        }
        new GameObject(name).AddComponent<T>();
    }
}
