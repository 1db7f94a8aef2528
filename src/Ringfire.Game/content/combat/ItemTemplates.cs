/*
 * Builds the pick-ups and paints the sprites they show. Register ties each Items row to a template
 * that calls Build, which lays a pad and ring on the floor and hangs badge, glyph and gem from one
 * bobbing icon node. The sprites come from coverage functions that say how opaque each point is;
 * they are painted white and tinted by the renderer. The disc is painted when the class
 * initialises, while glyphs are painted on first request and then shared from a locked cache.
 */
using System.Numerics;
using Ringfire.Engine.Rendering;
using Ringfire.Engine.Resources;

namespace Ringfire.Game.Content.Combat;

/// <summary>
/// The pick-ups "Item/power", "Item/shield", "Item/energy", "Item/fury" and "Item/speed": a glowing ring on the
/// floor and a floating glyph in the item's colour (power red, shield blue, energy green, fury orange, speed
/// yellow) that bobs slowly.
/// </summary>
public static class ItemTemplates
{
    /// <summary>
    /// The colour tints pad, ring, badge and gem; the glyph stays white, so its shape alone marks
    /// the type.
    /// </summary>
    public static readonly (string Path, ITEM_TYPE Type, Color Color)[] Items =
    [
        ("Item/power", ITEM_TYPE.POWER, new Color(1f, 0.18f, 0.15f)),
        ("Item/shield", ITEM_TYPE.SHIELD, new Color(0.25f, 0.5f, 1f)),
        ("Item/energy", ITEM_TYPE.ENERGY, new Color(0.25f, 1f, 0.35f)),
        ("Item/fury", ITEM_TYPE.FURY, new Color(1f, 0.55f, 0.1f)),
        ("Item/speed", ITEM_TYPE.SPEED, new Color(1f, 0.92f, 0.15f)),
    ];

    public static void Register(Catalog catalog)
    {
        foreach (var (path, type, color) in Items)
        {
            var t = type;
            var c = color;
            catalog.RegisterTemplate(path, () => Build(t, c));
        }
    }

    public static GameObject Build(ITEM_TYPE type, Color color)
    {
        var root = Kit.Root("Item_" + type);
        var t = root.Transform;
        // The with expression makes a copy, so only the pad is translucent and the other parts get
        // the full colour.
        Kit.Part(t, "Pad", Mesh.Cylinder, Materials.Additive(color with { A = 0.3f }), new Vector3(0f, 0.03f, 0f), new Vector3(1.3f, 0.02f, 1.3f));
        var ring = Kit.Part(t, "Ring", Meshes.Ring(0.1f), Materials.Glow(color), new Vector3(0f, 0.06f, 0f), new Vector3(1.6f));
        // Repeats the ring's own scale of 1.6 as the base size; change the two together.
        Kit.Breathing(ring, new Vector3(1.6f), 0.08f, 1f);

        var icon = Kit.Node(t, "Icon", new Vector3(0f, 1.1f, 0f));
        // Bob sits on the shared parent, so badge, glyph and gem move as one while the pad and
        // ring stay on the floor.
        icon.AddComponent<Bob>();
        var badge = Kit.Node(icon.Transform, "Badge", Vector3.Zero).AddComponent<SpriteRenderer>();
        badge.Sprite = Disc;
        badge.Size = new Vector2(1.4f, 1.4f);
        badge.Color = color;
        var glyph = Kit.Node(icon.Transform, "Glyph", Vector3.Zero).AddComponent<SpriteRenderer>();
        glyph.Sprite = Glyph(type);
        glyph.Size = new Vector2(1f, 1f);
        glyph.Color = Color.White;
        // Hangs 0.75 below the icon's centre, about 0.35 above the floor before any bobbing.
        var drop = Kit.Part(icon.Transform, "Gem", Mesh.Sphere, Materials.Solid(color, 0.5f), new Vector3(0f, -0.75f, 0f), new Vector3(0.22f, 0.3f, 0.22f));
        Kit.Turning(drop, 120f);

        root.AddComponent<Item>()._type = type;
        return root;
    }

    private const int N = 48;
    private static readonly Sprite Disc = Paint("ItemDisc", (x, y) =>
    {
        // Distance from the centre picks the zone: 0.5 gives the half-clear fill of 0.55, 0.85 the
        // solid rim, and 0.95 nothing.
        float r = MathF.Sqrt(x * x + y * y);
        return r < 0.92f ? (r > 0.8f ? 1f : 0.55f) : 0f;
    });

    /// <summary>
    /// Read and written only inside Glyph, under GlyphLock.
    /// </summary>
    [WorldFreeCache]
    private static readonly Dictionary<ITEM_TYPE, Sprite> Glyphs = new();
    private static readonly object GlyphLock = new();

    /// <summary>The white glyph of a pick-up, drawn once: arrow up, shield, cross, bolt, double chevron.</summary>
    public static Sprite Glyph(ITEM_TYPE type)
    {
        // The lock also covers the painting, so two threads asking for the same type can't both
        // paint it. If painting throws, nothing is stored and the next call tries again.
        lock (GlyphLock)
        {
            if (Glyphs.TryGetValue(type, out var s)) return s;
            // Shapes are drawn within -1 to 1 on both axes, with y upwards. A type without its own
            // arm gets the speed chevrons, cached under its own key. In the arrow, the stem runs
            // up to 0.05 and overlaps the head, which starts just above 0, so no gap shows.
            s = type switch
            {
                ITEM_TYPE.POWER => Paint("GlyphPower", static (x, y) =>
                    // an arrow pointing up: a triangle head and a stem
                    (y > 0f && y < 0.8f && MathF.Abs(x) < (0.8f - y) * 0.9f) || (y > -0.75f && y <= 0.05f && MathF.Abs(x) < 0.2f) ? 1f : 0f),
                ITEM_TYPE.SHIELD => Paint("GlyphShield", static (x, y) =>
                {
                    // flat top, sides that curve in to a point at the bottom
                    if (y < -0.7f || y > 0.8f) return 0f;
                    // Runs from 0 at y = -0.1 to 1 at the tip, y = -0.7. The half width follows:
                    // 0.65 at the start, about 0.49 at y = -0.4, and 0 at the tip.
                    float k = (-0.1f - y) / 0.6f;
                    float half = y > -0.1f ? 0.65f : 0.65f * (1f - k * k);
                    bool outer = MathF.Abs(x) < half;
                    // Inset by 0.18 at the sides, top and bottom tip, which leaves the outline.
                    bool inner = MathF.Abs(x) < half - 0.18f && y > -0.52f && y < 0.62f;
                    // Fills the outline and a stripe 0.16 wide down the hollow middle.
                    return outer && !inner ? 1f : inner && MathF.Abs(x) < 0.08f ? 1f : 0f;
                }),
                ITEM_TYPE.ENERGY => Paint("GlyphEnergy", static (x, y) =>
                    (MathF.Abs(x) < 0.2f && MathF.Abs(y) < 0.72f) || (MathF.Abs(y) < 0.2f && MathF.Abs(x) < 0.72f) ? 1f : 0f),
                ITEM_TYPE.FURY => Paint("GlyphFury", static (x, y) =>
                {
                    // a lightning bolt: two slanted bars meeting at a step
                    if (y < -0.8f || y > 0.8f) return 0f;
                    // Centre line of the bolt: it goes from x = -0.33 at the top to 0.33 at the
                    // bottom and jumps from -0.05 to 0.05 at y = 0.
                    float c = y < 0f ? 0.05f + y * -0.35f : -0.05f - y * 0.35f;
                    // Near the middle a wider bar centred on 0 covers that jump and forms the
                    // step.
                    float w = y is > -0.12f and < 0.12f ? 0.45f : 0.22f;
                    float cx = y is > -0.12f and < 0.12f ? 0f : c;
                    return MathF.Abs(x - cx) < w ? 1f : 0f;
                }),
                _ => Paint("GlyphSpeed", static (x, y) =>
                {
                    // two chevrons pointing right
                    float a = MathF.Abs(y);
                    // The span slides left by 0.7 for each unit away from the midline: -0.3 to
                    // 0.08 at y = 0, but -0.65 to -0.27 at y = 0.5. The foremost point is
                    // therefore on the midline, facing right.
                    bool first = x > -0.3f - a * 0.7f && x < 0.08f - a * 0.7f && a < 0.6f;
                    // The same shape moved right by 0.57, leaving a gap of 0.19 between the
                    // chevrons.
                    bool second = x > 0.27f - a * 0.7f && x < 0.65f - a * 0.7f && a < 0.6f;
                    return first || second ? 1f : 0f;
                }),
            };
            Glyphs[type] = s;
            return s;
        }
    }

    private static Sprite Paint(string name, Func<float, float, float> coverage) => Sprites.PaintWhite(name, N, coverage);
}
