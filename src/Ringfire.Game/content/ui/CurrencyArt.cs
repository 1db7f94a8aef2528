using System.Numerics;
using Ringfire.Engine.Rendering;
using static Ringfire.Game.Content.Kits.Sprites;

namespace Ringfire.Game.Content.UI;

/// <summary>
/// The currency icons, drawn in code once per process: a gold coin with a rim and an embossed diamond, a
/// cut gem shading from cyan to magenta, a steel-grey gear. Shapes are signed distances sampled 4 × 4 per
/// pixel, so the edges stay smooth at any size the UI scales them to.
/// </summary>
[LookOnly]
public static class CurrencyArt
{
    public const int SIZE = 128;

    [WorldFreeCache]
    private static readonly Dictionary<MONEY_TYPE, Sprite> _sprites = new();

    public static Sprite? Sprite(MONEY_TYPE type)
    {
        lock (_sprites)
        {
            if (_sprites.TryGetValue(type, out var s)) return s;
            Func<float, float, (Color color, float alpha)>? shade = type switch
            {
                MONEY_TYPE.COIN => Coin,
                MONEY_TYPE.GEM => Gem,
                MONEY_TYPE.PARTS => Gear,
                _ => null,
            };
            if (shade is null) return null;
            s = new Sprite(Sprites.Paint(SIZE, shade, "Icon/" + type), type.ToString());
            _sprites[type] = s;
            return s;
        }
    }

    private static (Color, float) Coin(float u, float v)
    {
        float d = MathF.Sqrt(u * u + v * v);
        if (d > 0.46f) return (default, 0f);
        var rim = new Color(0.8f, 0.52f, 0.06f);
        var faceTop = new Color(1f, 0.9f, 0.38f);
        var faceBottom = new Color(0.96f, 0.66f, 0.1f);
        if (d > 0.4f) return (Mix(new Color(1f, 0.78f, 0.25f), rim, (v + 0.46f) / 0.92f), 1f);
        var face = Mix(faceTop, faceBottom, (v + 0.4f) / 0.8f);
        if (d > 0.33f && d < 0.355f) face = Mix(face, rim, 0.55f);
        // Embossed diamond: lit upper-left faces, shaded lower-right ones.
        float k = MathF.Abs(u) + MathF.Abs(v);
        if (k < 0.19f)
        {
            bool lit = u + v < 0;
            face = lit ? Mix(face, new Color(1f, 0.97f, 0.75f), 0.6f) : Mix(face, rim, 0.45f);
        }
        // A soft highlight near the top-left.
        float hx = u + 0.15f, hy = v + 0.2f;
        float h = 1f - MathF.Sqrt(hx * hx * 1.4f + hy * hy * 4f) / 0.22f;
        if (h > 0) face = Mix(face, Color.White, h * 0.35f);
        return (face, 1f);
    }

    private static (Color, float) Gem(float u, float v)
    {
        // A brilliant seen from the side: a flat top (table), a short crown, a deep pavilion to the point.
        const float top = -0.3f, girdle = -0.1f, bottom = 0.44f;
        const float tableHalf = 0.2f, girdleHalf = 0.44f;
        if (v < top || v > bottom) return (default, 0f);
        float half = v < girdle
            ? tableHalf + (girdleHalf - tableHalf) * (v - top) / (girdle - top)
            : girdleHalf * (bottom - v) / (bottom - girdle);
        if (MathF.Abs(u) > half) return (default, 0f);
        var cyan = new Color(0.25f, 0.95f, 1f);
        var magenta = new Color(1f, 0.25f, 0.85f);
        var c = Mix(cyan, magenta, (u + 0.44f) / 0.88f + (v - top) * 0.4f);
        if (v < girdle)
        {
            // Crown facets: the table lighter, the side bevels a little darker.
            bool table = MathF.Abs(u) < tableHalf * 0.55f + (v - top) * 0.3f;
            c = table ? Mix(c, Color.White, 0.45f) : Mix(c, Color.White, 0.2f);
        }
        else
        {
            // Pavilion: three facets meeting at the point.
            float w = half <= 0 ? 0 : u / half;
            c = w < -0.33f ? Mix(c, new Color(0.05f, 0.2f, 0.4f), 0.25f) : w > 0.33f ? Mix(c, new Color(0.3f, 0.02f, 0.3f), 0.3f) : c;
        }
        if (MathF.Abs(v - girdle) < 0.012f) c = Mix(c, Color.White, 0.6f);
        if (MathF.Abs(u) > half - 0.02f) c = Mix(c, new Color(0.05f, 0.05f, 0.15f), 0.35f);
        return (c, 1f);
    }

    private static (Color, float) Gear(float u, float v)
    {
        float d = MathF.Sqrt(u * u + v * v);
        const int teeth = 8;
        float angle = MathF.Atan2(v, u);
        float phase = angle / (2f * MathF.PI) * teeth;
        float f = phase - MathF.Floor(phase); // 0..1 across one tooth and gap
        bool tooth = f > 0.22f && f < 0.72f;
        float outer = tooth ? 0.46f : 0.37f;
        if (d > outer || d < 0.13f) return (default, 0f);
        var light = new Color(0.84f, 0.87f, 0.9f);
        var dark = new Color(0.42f, 0.46f, 0.52f);
        var c = Mix(light, dark, (v + u * 0.5f + 0.46f) / 0.9f);
        if (d < 0.2f) c = Mix(c, dark, 0.5f); // the hub ring
        else if (d > 0.27f && d < 0.3f) c = Mix(c, dark, 0.3f);
        if (d > outer - 0.025f || d < 0.145f) c = Mix(c, new Color(0.2f, 0.22f, 0.26f), 0.55f);
        return (c, 1f);
    }
}
