using StbImageSharp;

namespace Ringfire.TestSupport;

/// <summary>A screenshot the game wrote, as RGBA pixels to sample.</summary>
public sealed class PngImage
{
    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    public (int R, int G, int B) Pixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
    }

    /// <summary>Mean colour of the square of pixels around a point, clipped to the picture.</summary>
    public (int R, int G, int B) Mean(int cx, int cy, int radius)
    {
        long r = 0, g = 0, b = 0, n = 0;
        for (int y = Math.Max(0, cy - radius); y <= Math.Min(Height - 1, cy + radius); y++)
            for (int x = Math.Max(0, cx - radius); x <= Math.Min(Width - 1, cx + radius); x++)
            {
                var p = Pixel(x, y);
                r += p.R; g += p.G; b += p.B; n++;
            }
        return n == 0 ? (0, 0, 0) : ((int)(r / n), (int)(g / n), (int)(b / n));
    }

    /// <summary>The pixels of a box, clipped to the picture, whose colour passes the test.</summary>
    public List<(int X, int Y)> Find(int x0, int y0, int width, int height, Func<(int R, int G, int B), bool> test)
    {
        var found = new List<(int X, int Y)>();
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y0 + height); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x0 + width); x++)
                if (test(Pixel(x, y))) found.Add((x, y));
        return found;
    }

    /// <summary>Reads a screenshot through the image library the engine already uses.</summary>
    public static PngImage Load(string path)
    {
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        return new PngImage(image.Width, image.Height, image.Data);
    }
}
