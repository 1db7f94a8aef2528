/*
 * Paints the HUD's small icons in code and picks the glyph and colour for a pick-up kind. Sprite
 * looks a glyph up in a shared dictionary; on a miss it chooses a shading function, has it painted
 * and stores the result for later calls. Solid shapes are distance functions, negative inside,
 * which Filled turns into a lit body with a dark rim, while the screen, ring and warning sign
 * choose their own colours. Coordinates are centred on zero and v grows downwards.
 */
using System.Numerics;
using Ringfire.Engine.Rendering;
using static Ringfire.Game.Content.Kits.Sprites;

namespace Ringfire.Game.Content.UI;

/// <summary>The HUD's glyphs, drawn in code once per process.</summary>
public enum HudGlyph
{
    Power,
    Shield,
    Fury,
    Speed,
    Ads,
    Ring,
    Warning,
    Heart,
}

/// <summary>
/// The HUD's icons: one glyph per timed pick-up in its pick-up colour (power red, shield blue, fury orange,
/// speed yellow), a play sign for the advertisement buff, the ring that shows a pick-up's time, the boss
/// warning sign and the hit-point mark. White-ish highlights with a dark rim so they read over the arena;
/// shapes are sampled 4 × 4 per pixel like the currency icons.
/// </summary>
[LookOnly]
public static class HudArt
{
    public const int SIZE = 96;

    public static readonly Color PowerColor = new(1f, 0.3f, 0.28f);
    public static readonly Color ShieldColor = new(0.3f, 0.58f, 1f);
    public static readonly Color FuryColor = new(1f, 0.56f, 0.12f);
    public static readonly Color SpeedColor = new(1f, 0.88f, 0.2f);
    public static readonly Color EnergyColor = new(0.3f, 0.95f, 0.45f);
    public static readonly Color BossColor = new(1f, 0.22f, 0.3f);

    [WorldFreeCache]
    private static readonly Dictionary<HudGlyph, Sprite> _sprites = new();

    /// <summary>The colour of a pick-up kind's glyph and cell.</summary>
    public static Color ItemColor(ITEM_TYPE type) => type switch
    {
        ITEM_TYPE.POWER => PowerColor,
        ITEM_TYPE.SHIELD => ShieldColor,
        ITEM_TYPE.FURY => FuryColor,
        ITEM_TYPE.SPEED => SpeedColor,
        _ => EnergyColor,
    };

    /// <summary>
    /// A kind not listed here gets the power arrow, painted red, while ItemColor answers it with
    /// EnergyColor, so a new pick-up needs an arm in both switches to keep glyph and cell alike.
    /// </summary>
    public static HudGlyph ItemGlyph(ITEM_TYPE type) => type switch
    {
        ITEM_TYPE.SHIELD => HudGlyph.Shield,
        ITEM_TYPE.FURY => HudGlyph.Fury,
        ITEM_TYPE.SPEED => HudGlyph.Speed,
        _ => HudGlyph.Power,
    };

    public static Sprite Sprite(HudGlyph glyph)
    {
        // The lock spans lookup, painting and store, so two threads that miss on the same glyph
        // cannot paint it twice: the second waits and finds the first one's sprite.
        lock (_sprites)
        {
            if (_sprites.TryGetValue(glyph, out var s)) return s;
            Func<float, float, (Color, float)> shade = glyph switch
            {
                HudGlyph.Power => (u, v) => Filled(Arrow, u, v, PowerColor),
                HudGlyph.Shield => (u, v) => Filled(ShieldShape, u, v, ShieldColor),
                HudGlyph.Fury => (u, v) => Filled(Bolt, u, v, FuryColor),
                HudGlyph.Speed => (u, v) => Filled(Chevrons, u, v, SpeedColor),
                HudGlyph.Ads => Ads,
                HudGlyph.Ring => Ring,
                HudGlyph.Warning => Warning,
                _ => (u, v) => Filled(HeartShape, u, v, new Color(0.3f, 0.95f, 1f)),
            };
            s = new Sprite(Sprites.Paint(SIZE, shade, "Hud/" + glyph), glyph.ToString());
            _sprites[glyph] = s;
            return s;
        }
    }

    // ---- painting ---------------------------------------------------------------------------------------

    // A shape given as a signed distance (negative inside), lit from the top with a dark rim.
    private static (Color, float) Filled(Func<float, float, float> sdf, float u, float v, Color color)
    {
        float d = sdf(u, v);
        if (d > 0f) return (default, 0f);
        var top = Mix(color, Color.White, 0.45f);
        var c = Mix(top, color, (v + 0.4f) / 0.8f);
        // The outer 0.035 of a shape becomes the rim, so a distance function must approach zero at
        // its outline and not just have the right sign.
        if (d > -0.035f) c = Mix(color, new Color(0.05f, 0.05f, 0.08f), 0.55f);
        return (c, 1f);
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    // Signed distance to a polygon: the edge distance, negative inside (even-odd rule).
    private static float Polygon(ReadOnlySpan<Vector2> pts, float u, float v)
    {
        var p = new Vector2(u, v);
        float d = float.MaxValue;
        bool inside = false;
        // j trails i and starts at the last point, which closes the outline without repeating its
        // first point.
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            d = MathF.Min(d, Segment(p, pts[j], pts[i]));
            // Only an edge whose ends lie on different sides of v counts, so a level edge never
            // reaches the division with its zero height. For the arrow at (0, 0), the shaft's
            // right side is met at u = 0.13 and flips the flag, the left side at -0.13 does not,
            // and the result is -0.13.
            if ((pts[i].Y > v) != (pts[j].Y > v) && u < (pts[j].X - pts[i].X) * (v - pts[i].Y) / (pts[j].Y - pts[i].Y) + pts[i].X)
                inside = !inside;
        }
        return inside ? -d : d;
    }

    private static readonly Vector2[] ArrowPts =
    {
        new(0f, -0.42f), new(0.34f, -0.04f), new(0.13f, -0.04f), new(0.13f, 0.4f),
        new(-0.13f, 0.4f), new(-0.13f, -0.04f), new(-0.34f, -0.04f),
    };

    private static readonly Vector2[] BoltPts =
    {
        new(0.1f, -0.44f), new(-0.26f, 0.06f), new(-0.02f, 0.06f), new(-0.12f, 0.44f),
        new(0.28f, -0.08f), new(0.04f, -0.08f), new(0.16f, -0.44f),
    };

    private static readonly Vector2[] ChevronPts =
    {
        new(-0.38f, -0.32f), new(-0.18f, -0.32f), new(0.06f, 0f), new(-0.18f, 0.32f), new(-0.38f, 0.32f), new(-0.14f, 0f),
    };

    private static float Arrow(float u, float v) => Polygon(ArrowPts, u, v);

    private static float Bolt(float u, float v) => Polygon(BoltPts, u, v);

    /// <summary>
    /// Sampling at u - 0.3 moves the second chevron 0.3 to the right; the smaller distance joins
    /// both.
    /// </summary>
    private static float Chevrons(float u, float v) =>
        MathF.Min(Polygon(ChevronPts, u, v), Polygon(ChevronPts, u - 0.3f, v));

    private static float ShieldShape(float u, float v)
    {
        // A flat top with rounded shoulders, sides curving to a point at the bottom.
        if (v < -0.4f || v > 0.44f) return 0.01f;
        // Below v = -0.1 the half width follows an ellipse down to zero at 0.44. At v = 0.17 the
        // ratio is 0.5 and half is about 0.312, so u = 0.3 gives -0.012: inside, within the rim.
        float half = v < -0.1f ? 0.36f : 0.36f * MathF.Sqrt(MathF.Max(0f, 1f - MathF.Pow((v + 0.1f) / 0.54f, 2f)));
        float inside = MathF.Abs(u) - half;
        float edge = MathF.Max(inside, MathF.Max(-0.4f - v, v - 0.44f));
        return edge;
    }

    private static float HeartShape(float u, float v)
    {
        // Taking the absolute value of u mirrors the shape, so one lobe and half a tip are enough.
        var p = new Vector2(MathF.Abs(u), v + 0.05f);
        float lobe = Vector2.Distance(p, new Vector2(0.17f, -0.12f)) - 0.2f;
        float tip = Polygon(stackalloc Vector2[] { new(0f, 0.4f), new(0.36f, -0.06f), new(0f, -0.06f) }, p.X, p.Y);
        return MathF.Min(lobe, tip);
    }

    private static (Color, float) Ads(float u, float v)
    {
        // A screen with a play sign: the video buff.
        float bx = MathF.Abs(u) - 0.4f, by = MathF.Abs(v) - 0.3f;
        // Distance to a box of half size 0.4 by 0.3, grown by 0.06 to round its corners. At (0.45,
        // 0) it is 0.05 - 0.06 = -0.01, which falls in the rim.
        float box = MathF.Min(MathF.Max(bx, by), 0f) + new Vector2(MathF.Max(bx, 0f), MathF.Max(by, 0f)).Length() - 0.06f;
        if (box > 0f) return (default, 0f);
        float play = Polygon(stackalloc Vector2[] { new(-0.12f, -0.16f), new(0.2f, 0f), new(-0.12f, 0.16f) }, u, v);
        if (play < 0f) return (Color.White, 1f);
        var c = Mix(new Color(0.35f, 0.95f, 1f), UiKit.Accent, (v + 0.3f) / 0.6f);
        if (box > -0.03f) c = Mix(c, new Color(0.02f, 0.1f, 0.14f), 0.5f);
        return (c, 1f);
    }

    private static (Color, float) Ring(float u, float v)
    {
        float d = MathF.Sqrt(u * u + v * v);
        // Plain white, so that the colour set on the image decides the ring's tint.
        return d > 0.47f || d < 0.4f ? (default, 0f) : (Color.White, 1f);
    }

    private static (Color, float) Warning(float u, float v)
    {
        float tri = Polygon(stackalloc Vector2[] { new(0f, -0.42f), new(0.46f, 0.38f), new(-0.46f, 0.38f) }, u, v);
        if (tri > 0f) return (default, 0f);
        var dark = new Color(0.12f, 0.02f, 0.04f);
        // Subtracting a radius from the distance to a segment gives a stroke with round ends.
        float bar = Segment(new Vector2(u, v), new Vector2(0f, -0.16f), new Vector2(0f, 0.08f)) - 0.05f;
        float dot = Vector2.Distance(new Vector2(u, v), new Vector2(0f, 0.23f)) - 0.055f;
        if (bar < 0f || dot < 0f) return (dark, 1f);
        var c = Mix(new Color(1f, 0.55f, 0.5f), BossColor, (v + 0.42f) / 0.8f);
        if (tri > -0.035f) c = Mix(c, dark, 0.5f);
        return (c, 1f);
    }
}
