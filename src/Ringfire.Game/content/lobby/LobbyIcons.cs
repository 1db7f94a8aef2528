using System.Numerics;
using Ringfire.Engine.Rendering;
using Ringfire.Engine.Resources;

namespace Ringfire.Game.Content.Lobby;

/// <summary>
/// The lobby's icons, painted in code: white glyphs for the tabs and buttons (tinted by the image), the
/// drone pictures "Icon/Drone/" + id (the drone's silhouette by its weapon, cyan with a ring in its grade's
/// colour) and the grade frames "Icon/Slot/slot_" + grade. Each is painted once per process.
/// </summary>
public static class LobbyIcons
{
    public enum Kind { Base, Machine, Drone, Shop, Missions, Buff, Rank, Option }

    public const int GLYPH_SIZE = 64;
    public const int DRONE_SIZE = 96;
    public const int FRAME_SIZE = 96;

    [WorldFreeCache] private static readonly Dictionary<Kind, Sprite> Glyphs = new();
    private static readonly object CacheLock = new();

    public static void Register(Catalog catalog)
    {
        foreach (var (id, grade, kind) in Combat.DroneTemplates.Drones)
        {
            int g = grade;
            var k = kind;
            catalog.RegisterAssetFactory(DroneCellUI.ICON_PATH + id, () => DroneIcon(id, g, k));
        }
        for (int grade = 1; grade <= 4; grade++)
        {
            int g = grade;
            catalog.RegisterAssetFactory(DroneCellUI.FRAME_PATH + g, () => Frame(g));
        }
    }

    public static Sprite Sprite(Kind kind)
    {
        lock (CacheLock)
        {
            if (Glyphs.TryGetValue(kind, out var s)) return s;
            s = new Sprite(PaintWhite(GLYPH_SIZE, Coverage(kind), "Icon/Lobby/" + kind), kind.ToString());
            Glyphs[kind] = s;
            return s;
        }
    }

    // ---- painting ---------------------------------------------------------------------------------------

    // Shapes are drawn over x and y in [-1, 1], y up, sampled 3 × 3 per pixel for smooth edges.
    private static Texture2D PaintWhite(int size, Func<float, float, float> coverage, string name) =>
        Paint(size, (x, y) => (Color.White, coverage(x, y)), name);

    private static Texture2D Paint(int size, Func<float, float, (Color color, float alpha)> shade, string name) =>
        Sprites.Paint(size, (u, v) => shade(u * 2f, -v * 2f), name, samples: 3, clear: new Color(1f, 1f, 1f, 0f));

    private static float Circle(float x, float y, float cx, float cy, float r) =>
        (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r ? 1f : 0f;

    private static float Ring(float x, float y, float r0, float r1)
    {
        float d = MathF.Sqrt(x * x + y * y);
        return d >= r0 && d <= r1 ? 1f : 0f;
    }

    private static float Rect(float x, float y, float x0, float y0, float x1, float y1) =>
        x >= x0 && x <= x1 && y >= y0 && y <= y1 ? 1f : 0f;

    private static float RoundRect(float x, float y, float hw, float hh, float r)
    {
        float qx = MathF.Abs(x) - (hw - r), qy = MathF.Abs(y) - (hh - r);
        float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
        return MathF.Sqrt(ox * ox + oy * oy) <= r ? 1f : 0f;
    }

    // Inside the triangle a-b-c (any winding).
    private static float Tri(float x, float y, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = (x - b.X) * (a.Y - b.Y) - (a.X - b.X) * (y - b.Y);
        float d2 = (x - c.X) * (b.Y - c.Y) - (b.X - c.X) * (y - c.Y);
        float d3 = (x - a.X) * (c.Y - a.Y) - (c.X - a.X) * (y - a.Y);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return neg && pos ? 0f : 1f;
    }

    private static float Max(params float[] v)
    {
        float m = 0f;
        foreach (var f in v) m = MathF.Max(m, f);
        return m;
    }

    private static Func<float, float, float> Coverage(Kind kind) => kind switch
    {
        // A hangar: a roof over a wide door.
        Kind.Base => (x, y) => Max(
            Tri(x, y, new(-0.9f, 0.15f), new(0.9f, 0.15f), new(0f, 0.85f)),
            Rect(x, y, -0.72f, -0.8f, 0.72f, 0.15f) * (1f - Rect(x, y, -0.36f, -0.8f, 0.36f, -0.1f))),
        // The machine from above: a round hull, a turret and its barrel.
        Kind.Machine => (x, y) => Max(
            Ring(x, y + 0.1f, 0.5f, 0.75f),
            Circle(x, y, 0f, -0.1f, 0.3f),
            Rect(x, y, -0.1f, -0.1f, 0.1f, 0.92f)),
        // A drone: a core and four rotors on arms.
        Kind.Drone => (x, y) => Max(
            Circle(x, y, 0f, 0f, 0.3f),
            Rect(MathF.Abs(x) - MathF.Abs(y), 0f, -0.12f, -1f, 0.12f, 1f) * (MathF.Abs(x) < 0.6f ? 1f : 0f),
            Ring(MathF.Abs(x) - 0.6f, MathF.Abs(y) - 0.6f, 0.16f, 0.3f)),
        // A crate with a handle.
        Kind.Shop => (x, y) => Max(
            RoundRect(x, y + 0.2f, 0.8f, 0.55f, 0.12f) * (1f - Rect(x, y, -0.8f, -0.02f, 0.8f, 0.08f)),
            Ring(x, y - 0.35f, 0.3f, 0.45f) * (y > 0.35f ? 1f : 0f)),
        // A check mark in a ring.
        Kind.Missions => (x, y) => Max(
            Ring(x, y, 0.72f, 0.92f),
            Tri(x, y, new(-0.5f, 0.05f), new(-0.3f, 0.25f), new(-0.12f, -0.45f)),
            Tri(x, y, new(-0.3f, -0.22f), new(-0.12f, -0.45f), new(0.5f, 0.42f)),
            Tri(x, y, new(0.5f, 0.42f), new(0.34f, 0.58f), new(-0.3f, -0.22f))),
        // A lightning bolt.
        Kind.Buff => (x, y) => Max(
            Tri(x, y, new(0.25f, 0.95f), new(-0.55f, -0.05f), new(0.05f, -0.05f)),
            Tri(x, y, new(-0.25f, -0.95f), new(0.55f, 0.1f), new(-0.05f, 0.1f)),
            Rect(x, y, -0.2f, -0.05f, 0.2f, 0.1f)),
        // A podium of three steps.
        Kind.Rank => (x, y) => Max(
            Rect(x, y, -0.9f, -0.8f, -0.35f, 0.0f),
            Rect(x, y, -0.28f, -0.8f, 0.28f, 0.5f),
            Rect(x, y, 0.35f, -0.8f, 0.9f, -0.2f),
            Circle(x, y, 0f, 0.75f, 0.16f)),
        // Three sliders, each with its knob at a different place.
        Kind.Option => (x, y) => Max(
            Rect(x, y, -0.85f, 0.5f, 0.85f, 0.62f), Circle(x, y, -0.35f, 0.56f, 0.2f),
            Rect(x, y, -0.85f, -0.06f, 0.85f, 0.06f), Circle(x, y, 0.4f, 0f, 0.2f),
            Rect(x, y, -0.85f, -0.62f, 0.85f, -0.5f), Circle(x, y, -0.1f, -0.56f, 0.2f)),
        _ => (_, _) => 0f,
    };

    // ---- drone pictures and grade frames ----------------------------------------------------------------

    private static readonly Color Hull = new(0.16f, 0.86f, 0.96f);
    private static readonly Color HullDark = new(0.05f, 0.45f, 0.55f);
    private static readonly Color Light = new(0.93f, 0.98f, 1f);

    /// <summary>The drone seen from above, shaped after its weapon like its model, with a ring of its grade.</summary>
    public static Sprite DroneIcon(string id, int grade, WEAPON_TYPE kind)
    {
        var trim = Kit.GradeColor(grade);
        Func<float, float, (Color, float)> body = kind switch
        {
            WEAPON_TYPE.SINGLE => (x, y) => Layer(
                (Light, Rect(x, y, -0.08f, 0.1f, 0.08f, 0.8f)),
                (Hull, RoundRect(x, y, 0.4f, 0.4f, 0.08f))),
            WEAPON_TYPE.GUIDE => (x, y) => Layer(
                (Light, Rect(x, y, -0.55f, 0.3f, 0.55f, 0.42f)),
                (HullDark, Rect(MathF.Abs(x), y, 0.32f, -0.4f, 0.56f, 0.3f)),
                (Hull, RoundRect(x, y, 0.28f, 0.55f, 0.26f))),
            WEAPON_TYPE.CANNON => (x, y) => Layer(
                (HullDark, Rect(x, y, -0.17f, 0.1f, 0.17f, 0.82f)),
                (Hull, Circle(x, y, 0f, -0.05f, 0.46f))),
            WEAPON_TYPE.BEAM => (x, y) => Layer(
                (Light, Circle(x, y, 0f, 0.42f, 0.17f)),
                (Hull, Circle(x, y, 0f, 0f, 0.52f))),
            WEAPON_TYPE.CLOUD => (x, y) => Layer(
                (HullDark, Circle(MathF.Abs(x) - 0.34f, MathF.Abs(y) - 0.34f, 0f, 0f, 0.13f)),
                (Hull, Circle(x, y, 0f, 0f, 0.44f))),
            WEAPON_TYPE.MINE => (x, y) => Layer(
                (Light, RoundRect(x, y, 0.22f, 0.14f, 0.05f)),
                (Hull, Circle(x, y, 0f, 0f, 0.56f))),
            _ => (x, y) => Layer( // SPEAR: a long thin diamond
                (Light, Tri(x, y, new(0f, 0.92f), new(-0.1f, 0.5f), new(0.1f, 0.5f))),
                (Hull, MathF.Abs(x) / 0.32f + MathF.Abs(y) / 0.8f <= 1f ? 1f : 0f)),
        };
        var tex = Paint(DRONE_SIZE, (x, y) =>
        {
            var (c, a) = body(x, y);
            if (a > 0f) return (c, a);
            return Ring(x, y, 0.74f, 0.84f) > 0f ? (trim, 1f) : (Color.White, 0f);
        }, DroneCellUI.ICON_PATH + id);
        return new Sprite(tex, id);
    }

    // The topmost shape that covers the point wins.
    private static (Color, float) Layer(params (Color color, float alpha)[] layers)
    {
        foreach (var (c, a) in layers)
            if (a > 0f) return (c, a);
        return (Color.White, 0f);
    }

    /// <summary>A rounded square frame in the grade's colour over a dark fill.</summary>
    public static Sprite Frame(int grade)
    {
        var edge = Kit.GradeColor(grade);
        var fill = new Color(0.05f, 0.08f, 0.12f);
        var tex = Paint(FRAME_SIZE, (x, y) =>
        {
            if (RoundRect(x, y, 0.96f, 0.96f, 0.24f) == 0f) return (Color.White, 0f);
            if (RoundRect(x, y, 0.86f, 0.86f, 0.16f) == 0f) return (edge, 1f);
            // A soft wash of the grade colour toward the edge.
            float t = MathF.Max(MathF.Abs(x), MathF.Abs(y));
            return (Sprites.Mix(fill, edge, t * t * 0.35f), 1f);
        }, DroneCellUI.FRAME_PATH + grade);
        return new Sprite(tex, "slot_" + grade);
    }
}
