using Ringfire.Engine.Rendering;

namespace Ringfire.Engine.Resources;

/// <summary>
/// Sprites from a folder of shipped PNG files under one asset folder: "Flags/kr" reads "&lt;root&gt;/Flags/kr.png".
/// Names are checked, so a path never reaches outside the folder.
/// </summary>
public sealed class PngSpriteSource : IAssetSource
{
    private readonly string _root;
    private readonly string _folder;

    /// <param name="root">The shipped resource folder.</param>
    /// <param name="folder">The asset folder served, such as "Flags".</param>
    public PngSpriteSource(string root, string folder)
    {
        _root = Path.GetFullPath(root);
        _folder = folder.Trim('/');
    }

    public object? Load(string path, Type type)
    {
        if (type != typeof(Sprite) && type != typeof(Texture2D) && type != typeof(object)) return null;
        string? file = FileOf(path);
        if (file is null || !File.Exists(file)) return null;
        Texture2D? texture;
        try
        {
            texture = Decode(File.ReadAllBytes(file), path);
        }
        catch (IOException e)
        {
            Log.Info($"picture {path} unreadable: {e.Message}");
            return null;
        }
        if (texture is null)
        {
            Log.Info($"picture {path} unreadable: not an image this reads");
            return null;
        }
        return type == typeof(Texture2D) ? texture : new Sprite(texture, path);
    }

    // Pixels a side beyond which a file is taken for damaged rather than decoded (the game's are 64 × 48).
    private const int MaxSide = 8192;

    /// <summary>The picture of a shipped file, or null when it is damaged or larger than any the game ships.</summary>
    public static Texture2D? Decode(byte[] bytes, string name)
    {
        using (var stream = new MemoryStream(bytes, writable: false))
        {
            var info = StbImageSharp.ImageInfo.FromStream(stream);
            if (info is not { } size || size.Width is <= 0 or > MaxSide || size.Height is <= 0 or > MaxSide) return null;
        }
        return ImageDecoder.TryDecode(bytes, name);
    }

    public void List(string folder, List<string> into)
    {
        if (folder.Trim('/') != _folder) return;
        var dir = Path.Combine(_root, _folder);
        if (!Directory.Exists(dir)) return;
        foreach (var f in Directory.GetFiles(dir, "*.png")) into.Add(_folder + "/" + Path.GetFileNameWithoutExtension(f));
    }

    // Only "<folder>/<name>" with a plain name: letters, digits, '-' and '_'.
    private string? FileOf(string path)
    {
        if (!path.StartsWith(_folder + "/", StringComparison.Ordinal)) return null;
        var name = path.AsSpan(_folder.Length + 1);
        if (name.Length == 0) return null;
        foreach (char c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_')) return null;
        return Path.Combine(_root, _folder, name.ToString() + ".png");
    }
}
