namespace Ringfire.Engine.Resources;

/// <summary>
/// A separately shipped set of templates and assets, read by name like the built-in folder and unloaded as a
/// whole.
/// </summary>
public sealed class AssetBundle
{
    private readonly World _world;
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _assets = new(StringComparer.Ordinal);

    public AssetBundle(string name) : this(name, World.Current) { }

    public AssetBundle(string name, World world)
    {
        Name = name;
        _world = world;
    }

    public string Name { get; }
    public bool IsLoaded { get; private set; } = true;

    public void RegisterTemplate(string path, Func<GameObject> build) => _templates[path] = new Template(_world, path, build);
    public void RegisterAsset(string path, object asset) => _assets[path] = asset;

    /// <summary>The template or asset at the path when it is of the type asked, else null; nothing once unloaded.</summary>
    public object? Load(string path, Type type)
    {
        if (!IsLoaded) return null;
        if (_templates.TryGetValue(path, out var t) && type.IsInstanceOfType(t)) return t;
        if (_assets.TryGetValue(path, out var a) && type.IsInstanceOfType(a)) return a;
        return null;
    }

    /// <summary>Forgets every template and asset; instances already made are their owners' to destroy.</summary>
    public void Unload()
    {
        IsLoaded = false;
        _templates.Clear();
        _assets.Clear();
    }
}

/// <summary>
/// Versions of downloaded bundles kept in the cache folder, so a bundle of a known version is not fetched
/// again.
/// </summary>
public static class DownloadCache
{
    private static string Root => Path.Combine(World.Current.Platform.TemporaryCachePath, "bundles");

    public static bool IsCached(string path, UInt128 versionHash) => File.Exists(MarkerFor(path, versionHash));

    public static void MarkCached(string path, UInt128 versionHash)
    {
        var marker = MarkerFor(path, versionHash);
        Directory.CreateDirectory(Path.GetDirectoryName(marker)!);
        File.WriteAllText(marker, path);
    }

    // The bundle path is outside input: it only names a hashed folder, never a path of its own.
    private static string MarkerFor(string path, UInt128 versionHash)
    {
        var key = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(path)))[..32];
        return Path.Combine(Root, key, versionHash.ToString("x32"));
    }
}
