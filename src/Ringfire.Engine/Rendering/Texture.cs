namespace Ringfire.Engine.Rendering;

/// <summary>An image in memory (RGBA, 8 bits a channel, rows top to bottom); renderers upload it once.</summary>
public sealed class Texture2D
{
    public Texture2D(int width, int height, byte[]? rgba = null, string name = "")
    {
        Width = width;
        Height = height;
        Pixels = rgba ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size");
        Name = name;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    /// <summary>Bumped when the pixels change, so a renderer re-uploads.</summary>
    public int Revision { get; private set; }
    public void MarkChanged() => Revision++;

    /// <summary>Renderer-owned handle of the uploaded copy; engine code never reads it.</summary>
    public object? RendererHandle { get; set; }

    /// <summary>One cell of a tiled floor: a line along the top and left edges over a plain fill.</summary>
    public static Texture2D GridCell(string name, Color line, Color fill, int size = 64, int lineWidth = 2)
    {
        var tex = new Texture2D(size, size, name: name);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                tex.SetPixel(x, y, x < lineWidth || y < lineWidth ? line : fill);
        return tex;
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = c.R8; Pixels[i + 1] = c.G8; Pixels[i + 2] = c.B8; Pixels[i + 3] = c.A8;
    }
}

/// <summary>A picture for UI images and billboards: a texture and the part of it to show.</summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, string name = "") : this(texture, new Platform.Rect(0, 0, texture.Width, texture.Height), name) { }

    public Sprite(Texture2D texture, Platform.Rect rect, string name = "")
    {
        Texture = texture;
        Rect = rect;
        Name = name;
    }

    public string Name { get; }
    public Texture2D Texture { get; }

    /// <summary>Pixels of the texture shown, from its top-left.</summary>
    public Platform.Rect Rect { get; }
}

/// <summary>An off-screen target a camera draws into, shown by UI images (the drone picture).</summary>
public sealed class RenderTexture
{
    public RenderTexture(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Renderer-owned handle of the GPU target.</summary>
    public object? RendererHandle { get; set; }
}
