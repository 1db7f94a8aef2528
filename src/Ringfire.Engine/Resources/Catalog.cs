namespace Ringfire.Engine.Resources;

/// <summary>A text asset: a table, a string list or any shipped text.</summary>
public sealed class TextAsset
{
    public TextAsset(string text) => Text = text;
    public string Text { get; }
    public override string ToString() => Text;
}

/// <summary>Somewhere assets can come from besides registration: a folder of shipped files, a bundle.</summary>
public interface IAssetSource
{
    /// <summary>The asset at the path as the requested type, or null.</summary>
    object? Load(string path, Type type);

    /// <summary>Adds the paths of assets directly under the folder (no trailing slash) to the list.</summary>
    void List(string folder, List<string> into);
}

/// <summary>
/// The built-in resource folder: templates (builders of fresh object trees) and typed assets by path,
/// such as "Enemy/Boss1", "UI/OkUI" or "Sound/bgm". A missing path answers null.
/// </summary>
public sealed class Catalog
{
    private readonly World _world;
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _assets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<object>> _factories = new(StringComparer.Ordinal);
    private readonly List<IAssetSource> _sources = new();

    internal Catalog(World world) => _world = world;

    public void RegisterTemplate(string path, Func<GameObject> build)
    {
        path = Normalize(path);
        if (!_templates.TryAdd(path, new Template(_world, path, build))) throw new InvalidOperationException($"template registered twice: {path}");
    }

    /// <summary>
    /// Puts a stand-in in place of the template at a path, or adds it: for tests that register the game as it
    /// ships and swap a few templates for probes. Game code registers with <see cref="RegisterTemplate"/>.
    /// </summary>
    public void ReplaceTemplate(string path, Func<GameObject> build)
    {
        path = Normalize(path);
        _templates[path] = new Template(_world, path, build);
    }

    public void RegisterAsset(string path, object asset) => _assets[Normalize(path)] = asset;

    /// <summary>Registers an asset made on first load (synthesised sounds, generated textures).</summary>
    public void RegisterAssetFactory(string path, Func<object> make) => _factories[Normalize(path)] = make;

    public void AddSource(IAssetSource source) => _sources.Add(source);

    public bool RemoveSource(IAssetSource source) => _sources.Remove(source);

    public bool HasTemplate(string path) => _templates.ContainsKey(Normalize(path));

    /// <summary>Builds a fresh instance of the template, awake and enabled, or null for a missing path.</summary>
    public GameObject? Instantiate(string path)
    {
        return _templates.TryGetValue(Normalize(path), out var template) ? template.Instantiate() : null;
    }

    /// <summary>The asset at the path as T, or null when missing or of another type.</summary>
    public T? Load<T>(string path) where T : class
    {
        path = Normalize(path);
        if (_templates.TryGetValue(path, out var template) && template is T asTemplate) return asTemplate;
        if (_assets.TryGetValue(path, out var asset)) return asset as T;
        if (_factories.TryGetValue(path, out var make))
        {
            var made = make();
            _assets[path] = made;
            _factories.Remove(path);
            return made as T;
        }
        for (int i = 0; i < _sources.Count; i++)
        {
            var found = _sources[i].Load(path, typeof(T));
            if (found is T t)
            {
                _assets[path] = t;
                return t;
            }
        }
        return null;
    }

    /// <summary>Paths of every template and asset directly under a folder ("Enemy" lists "Enemy/Boss1"...), sorted.</summary>
    public List<string> List(string folder)
    {
        folder = Normalize(folder).TrimEnd('/');
        var set = new SortedSet<string>(StringComparer.Ordinal);
        string prefix = folder.Length == 0 ? "" : folder + "/";
        void Take(IEnumerable<string> keys)
        {
            foreach (var k in keys)
                if (k.StartsWith(prefix, StringComparison.Ordinal) && k.IndexOf('/', prefix.Length) < 0) set.Add(k);
        }
        Take(_templates.Keys);
        Take(_assets.Keys);
        Take(_factories.Keys);
        var fromSources = new List<string>();
        foreach (var s in _sources) s.List(folder, fromSources);
        foreach (var p in fromSources) set.Add(p);
        return set.ToList();
    }

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');
}

/// <summary>Text assets from a folder of shipped files: "Data/string" reads "Data/string", ".txt", ".xml" or ".bytes".</summary>
public sealed class FolderAssetSource : IAssetSource
{
    private static readonly string[] Extensions = { "", ".txt", ".xml", ".bytes", ".json" };
    private readonly string _root;

    public FolderAssetSource(string root) => _root = Path.GetFullPath(root);

    public object? Load(string path, Type type)
    {
        if (type != typeof(TextAsset) && type != typeof(object)) return null;
        foreach (var ext in Extensions)
        {
            var file = Resolve(path + ext);
            if (file != null && File.Exists(file)) return new TextAsset(File.ReadAllText(file));
        }
        return null;
    }

    public void List(string folder, List<string> into)
    {
        var dir = Resolve(folder);
        if (dir is null || !Directory.Exists(dir)) return;
        foreach (var f in Directory.GetFiles(dir))
        {
            var name = Path.GetFileName(f);
            int dot = name.IndexOf('.');
            if (dot > 0) name = name[..dot];
            into.Add(folder.Length == 0 ? name : folder + "/" + name);
        }
    }

    // Paths are asset names, never outside the root.
    private string? Resolve(string relative)
    {
        var full = Path.GetFullPath(Path.Combine(_root, relative));
        return full.StartsWith(_root, StringComparison.Ordinal) ? full : null;
    }
}

/// <summary>Static view of the current world's catalog.</summary>
public static class Assets
{
    private static Catalog C => World.Current.Catalog;
    public static GameObject? Instantiate(string path) => C.Instantiate(path);
    public static T? Load<T>(string path) where T : class => C.Load<T>(path);
    public static List<string> List(string folder) => C.List(folder);
}
