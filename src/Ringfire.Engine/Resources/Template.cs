namespace Ringfire.Engine.Resources;

/// <summary>
/// A template by path: the builder of a fresh object tree. Pools key on it, so each path has one.
/// </summary>
public sealed class Template
{
    private readonly Func<GameObject> _build;
    private readonly World _world;

    internal Template(World world, string path, Func<GameObject> build)
    {
        _world = world;
        Path = path;
        _build = build;
    }

    public string Path { get; }

    /// <summary>
    /// Builds a fresh tree. An inactive instance is awoken on its first activation, so a pool can place it
    /// before its creation hooks run.
    /// </summary>
    public GameObject Instantiate(bool active = true) => _world.Build(() =>
    {
        var go = _build();
        if (!active) go.SetActive(false);
        return go;
    });

    public override string ToString() => Path;
}
