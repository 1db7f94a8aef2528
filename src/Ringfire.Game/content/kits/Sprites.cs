using Ringfire.Engine.Rendering;

namespace Ringfire.Game.Content.Kits;

/// <summary>
/// Sprites drawn in code, for the world (hit-point bars, pick-up glyphs) and the UI (icons) alike. Each
/// caller paints its sprite once and keeps it; they hold no world.
/// </summary>
public static class Sprites
{
    /// <summary>A small white square, for flat sprites tinted by their colour.</summary>
    public static readonly Sprite White = MakeWhite();

    private static Sprite MakeWhite()
    {
        var tex = new Texture2D(4, 4, name: "White");
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++) tex.SetPixel(x, y, Color.White);
        return new Sprite(tex, "White");
    }

    /// <summary>
    /// Paints a square texture from a shade function over [-0.5, 0.5]² (y down), sampled samples × samples
    /// per pixel so edges stay smooth at any size it is drawn. A pixel no sample covers takes
    /// <paramref name="clear"/> (transparent black unless given).
    /// </summary>
    public static Texture2D Paint(int size, Func<float, float, (Color color, float alpha)> shade, string name, int samples = 4, Color? clear = null)
    {
        var tex = new Texture2D(size, size, name: name);
        var empty = clear ?? new Color(0, 0, 0, 0);
        int n = samples;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < n; sy++)
                    for (int sx = 0; sx < n; sx++)
                    {
                        float u = (x + (sx + 0.5f) / n) / size - 0.5f;
                        float v = (y + (sy + 0.5f) / n) / size - 0.5f;
                        var (c, alpha) = shade(u, v);
                        r += c.R * alpha; g += c.G * alpha; b += c.B * alpha; a += alpha;
                    }
                // Straight alpha with the colour of the covered part, so scaled edges get no dark fringe.
                tex.SetPixel(x, y, a > 0 ? new Color(r / a, g / a, b / a, a / (n * n)) : empty);
            }
        return tex;
    }

    /// <summary>A white sprite from a coverage function over x and y in [-1, 1], y up, sampled 2 × 2 per pixel.</summary>
    public static Sprite PaintWhite(string name, int size, Func<float, float, float> coverage) =>
        new(Paint(size, (u, v) => (Color.White, coverage(u * 2f, -v * 2f)), name, samples: 2, clear: new Color(1f, 1f, 1f, 0f)), name);

    /// <summary>Blends from a to b, opaque.</summary>
    public static Color Mix(Color a, Color b, float t)
    {
        t = Mathf.Clamp01(t);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, 1f);
    }
}
