using Ringfire.Engine;
using Ringfire.Engine.Rendering;

namespace Ringfire.Game.Content;

/// <summary>
/// Paints icons drawn in code: a shade function over [-0.5, 0.5]² (y down) sampled 4 × 4 per pixel, so
/// edges stay smooth at any size the UI scales them to.
/// </summary>
public static class IconPainter
{
    public static Texture2D Paint(int size, Func<float, float, (Color color, float alpha)> shade, string name)
    {
        var tex = new Texture2D(size, size, name: name);
        const int n = 4;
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
                tex.SetPixel(x, y, a > 0 ? new Color(r / a, g / a, b / a, a / (n * n)) : new Color(0, 0, 0, 0));
            }
        return tex;
    }

    /// <summary>Blends from a to b, opaque.</summary>
    public static Color Mix(Color a, Color b, float t)
    {
        t = Mathf.Clamp01(t);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, 1f);
    }
}
