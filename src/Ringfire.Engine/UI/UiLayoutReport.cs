/*
 * Writes a JSON snapshot of where UI graphics lie on the screen. ToJson takes each active
 * screen-space layer canvas and has Walk go down its children, filling three lists made fresh for
 * that canvas; Append then writes them out as arrays. Walk hands its state down by value: once a
 * graphic is a block, or a mask is met, that holds for the whole subtree below but not for
 * siblings.
 */
using System.Globalization;
using System.Text;
using Ringfire.Engine.Platform;

namespace Ringfire.Engine.UI;

/// <summary>
/// Where the UI of a frame lies on the screen, as JSON for window tests: per screen-space canvas layer its
/// top-level blocks (the highest shown graphics that do not cover the whole window — panels, bars, buttons),
/// the graphics that reach past the window's edges, and the one-line labels whose text is wider than their box.
/// Graphics inside a mask (scroll lists) are clipped on purpose and left out.
/// </summary>
public static class UiLayoutReport
{
    /// <summary>
    /// Slack at the window's edges: with a width of 1280, a right edge at 1280.8 passes and one at
    /// 1282 counts as outside.
    /// </summary>
    private const float Tolerance = 1f;

    public static string ToJson(World world)
    {
        var screen = world.Platform.Screen;
        var sb = new StringBuilder();
        sb.Append("{\"width\":").Append(screen.Width).Append(",\"height\":").Append(screen.Height).Append(",\"canvases\":[");
        bool first = true;
        foreach (var canvas in world.Ui.Canvases)
        {
            if (!canvas.IsActiveAndEnabled || !canvas.IsLayer || canvas.RenderMode != CanvasRenderMode.ScreenSpace) continue;
            if (!first) sb.Append(',');
            first = false;
            var blocks = new List<(string, Rect)>();
            var outside = new List<(string, Rect)>();
            var overflow = new List<(string, Rect)>();
            Walk(canvas.Transform, canvas.GameObject.Name, screen, inBlock: false, masked: false, blocks, outside, overflow);
            sb.Append("{\"name\":").Append(Quote(canvas.GameObject.Name)).Append(",\"order\":").Append(canvas.SortingOrder);
            Append(sb, "blocks", blocks);
            Append(sb, "outside", outside);
            Append(sb, "overflow", overflow);
            sb.Append('}');
        }
        sb.Append("]}");
        return sb.ToString();
    }

    private static void Walk(Transform t, string path, ScreenState screen, bool inBlock, bool masked,
        List<(string, Rect)> blocks, List<(string, Rect)> outside, List<(string, Rect)> overflow)
    {
        // Starts at the children, so a graphic on the canvas object itself is not reported.
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            var go = child.GameObject;
            if (!go.ActiveSelf) continue;
            if (go.GetComponent<Canvas>() is { } nested && nested.OverrideSorting) continue; // its own layer
            string p = path + "/" + go.Name;
            var rect = go.GetComponent<RectTransform>();
            var graphic = go.GetComponent<Graphic>();
            bool block = inBlock;
            if (rect != null && graphic != null && graphic.Enabled)
            {
                var r = rect.ScreenRect;
                bool fullWindow = r.X <= Tolerance && r.Y <= Tolerance && r.XMax >= screen.Width - Tolerance && r.YMax >= screen.Height - Tolerance;
                // A full-window graphic leaves block as it was, so panels under a backdrop can
                // still become blocks; inside a block no further ones are added.
                if (!inBlock && !fullWindow)
                {
                    blocks.Add((p, r));
                    block = true;
                }
                if (!masked && (r.X < -Tolerance || r.Y < -Tolerance || r.XMax > screen.Width + Tolerance || r.YMax > screen.Height + Tolerance))
                    outside.Add((p, r));
                if (graphic is Text text && !text.Wrap && text.Value.Length > 0 && !masked)
                {
                    // PreferredWidth has to be scaled to compare with ScreenRect: 120 at a scale
                    // of 1.5 needs 180, too wide for a box of 170. The entry carries the needed
                    // width, not the box's.
                    float need = text.PreferredWidth * rect.PixelScale.X;
                    if (need > r.Width + 2f) overflow.Add((p, new Rect(r.X, r.Y, need, r.Height)));
                }
            }
            // The mask counts from the children on, so the masking object's own graphic is still
            // checked unless an outer mask holds it. Masked graphics skip the outside and overflow
            // tests but can still be blocks.
            bool childMasked = masked || go.GetComponent<RectMask>() != null;
            Walk(child, p, screen, block, childMasked, blocks, outside, overflow);
        }
    }

    private static void Append(StringBuilder sb, string name, List<(string Path, Rect R)> items)
    {
        sb.Append(",\"").Append(name).Append("\":[");
        for (int i = 0; i < items.Count; i++)
        {
            if (i > 0) sb.Append(',');
            var (path, r) = items[i];
            sb.Append("{\"path\":").Append(Quote(path))
              .Append(",\"x\":").Append(F(r.X)).Append(",\"y\":").Append(F(r.Y))
              .Append(",\"w\":").Append(F(r.Width)).Append(",\"h\":").Append(F(r.Height)).Append('}');
        }
        sb.Append(']');
    }

    /// <summary>
    /// The invariant culture keeps the decimal mark a point, which JSON needs; 3.26 becomes 3.3 and
    /// 12.04 becomes 12.
    /// </summary>
    private static string F(float v) => v.ToString("0.#", CultureInfo.InvariantCulture);

    private static string Quote(string s) => System.Text.Json.JsonSerializer.Serialize(s);
}
