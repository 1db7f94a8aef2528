/*
 * Walks the UI's draw commands in list order and turns each into raylib calls, so later commands
 * paint over earlier ones. Draw first gets a list laid out with the fonts it will draw with, then
 * hands each command to the helper for its kind. The helpers share three pieces of state: the
 * texture cache, the current scissor rectangle, and the encoded text kept on each layout. Load has
 * to run before Draw, and Dispose while the window is still open, because the fonts and textures
 * live on the GPU. CameraProjector stands apart and answers where a world point falls on screen
 * and how large one unit looks there.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using Ringfire.Engine.UI;
using EngineColor = Ringfire.Engine.Core.Color;
using EngineRect = Ringfire.Engine.Platform.Rect;
using RaylibApi = Raylib_cs.Raylib;

namespace Ringfire.Engine.Raylib;

/// <summary>
/// Draws the world's UI draw list over the scene, canvas by canvas in sorting order: rounded panels,
/// sprites and camera pictures, fills, clipping by scissor, and text from cached UTF-8 buffers. Textures are
/// uploaded once and re-uploaded when their pixels change.
/// Usage: <c>var ui = new UiRenderer(); ui.Load();</c> after the window opens, then <c>ui.Draw(world)</c> last
/// inside BeginDrawing/EndDrawing each frame, <c>ui.Dispose()</c> before the window closes.
/// </summary>
public sealed unsafe class UiRenderer : IRaylibLayer
{
    private sealed class TextBuffer
    {
        /// <summary>
        /// The layout revision the bytes were encoded from; -1 makes a layout whose revision is 0
        /// or more encode on its first draw.
        /// </summary>
        public int Revision = -1;
        public byte[] Utf8 = Array.Empty<byte>();
        /// <summary>
        /// Start of each segment's string in Utf8, by segment index. Both arrays only grow, so
        /// entries past the current segment count are leftovers.
        /// </summary>
        public int[] Offsets = Array.Empty<int>();
    }

    private sealed class TextureEntry
    {
        public Raylib_cs.Texture2D Texture;
        public int Revision;
    }

    /// <summary>
    /// Holds the textures this class uploaded itself, which Dispose unloads. Textures from
    /// RenderTextureResolver are only borrowed and must not be put here.
    /// </summary>
    private readonly Dictionary<Rendering.Texture2D, TextureEntry> _textures = new();
    /// <summary>
    /// True only when the constructor made the fonts; fonts passed in stay with the caller and
    /// outlive Dispose.
    /// </summary>
    private readonly bool _ownsFonts;

    public UiRenderer(UiFonts? fonts = null)
    {
        _ownsFonts = fonts is null;
        Fonts = fonts ?? new UiFonts();
    }

    public UiFonts Fonts { get; }

    /// <summary>Finds the GPU texture of a camera's render target; by default its handle when it is a raylib target or texture.</summary>
    public Func<Rendering.RenderTexture, Raylib_cs.Texture2D?> RenderTextureResolver { get; set; } = static rt => rt.RendererHandle switch
    {
        RenderTexture2D target => target.Texture,
        Raylib_cs.Texture2D tex => tex,
        _ => null,
    };

    public void Load() => Fonts.Load();

    public void Draw(World world)
    {
        var ui = world.Ui;
        // Set before the list is built, so text is measured with the same font that draws it.
        if (!ReferenceEquals(ui.TextMeasurer, Fonts)) ui.TextMeasurer = Fonts;
        var list = ui.BuildDrawList();
        // Text asked for characters the atlas lacked: bake them and lay out again, so no frame shows gaps.
        if (Fonts.Update()) list = ui.BuildDrawList();

        // Taken after the possible rebuild, so the loop walks the final list.
        var commands = list.Commands;
        // Tells whether the scissor is on; _clip is only worth reading while this is true.
        bool clipped = false;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            switch (c.Kind)
            {
                case UiDrawKind.Rect: DrawRect(c); break;
                case UiDrawKind.Outline: DrawOutline(c); break;
                case UiDrawKind.Sprite: DrawSprite(c); break;
                case UiDrawKind.Texture: DrawRenderTexture(c); break;
                case UiDrawKind.RadialFill: DrawRadial(c, clipped ? _clip : (EngineRect?)null); break;
                case UiDrawKind.Text: DrawText(c); break;
                case UiDrawKind.PushClip:
                    BeginClip(c.Rect);
                    clipped = true;
                    break;
                case UiDrawKind.PopClip:
                    // Raylib's scissor does not nest: a new one replaces the last. The pop command
                    // therefore carries the enclosing rectangle to set again, and no stack is kept
                    // here.
                    if (c.HasClip) BeginClip(c.Rect);
                    else
                    {
                        RaylibApi.EndScissorMode();
                        clipped = false;
                    }
                    break;
            }
        }
        // A push left without its pop would otherwise go on cutting whatever is drawn next.
        if (clipped) RaylibApi.EndScissorMode();
    }

    private EngineRect _clip;

    private void BeginClip(EngineRect r)
    {
        _clip = r;
        // The scissor takes whole pixels: position rounds down and size up, so X 10.6 and width
        // 20.2 become 10 and 21. A negative size becomes 0.
        RaylibApi.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), Math.Max(0, (int)MathF.Ceiling(r.Width)), Math.Max(0, (int)MathF.Ceiling(r.Height)));
    }

    private static Raylib_cs.Color ToRl(EngineColor c) => new(c.R8, c.G8, c.B8, c.A8);

    private static Rectangle ToRl(EngineRect r) => new(r.X, r.Y, r.Width, r.Height);

    private static void DrawRect(in UiDrawCommand c)
    {
        var rect = ToRl(c.Rect);
        if (c.Radius > 0.5f)
        {
            // Raylib wants roundness as a share of half the shorter side, not pixels: radius 10 on
            // 200 by 40 gives 20 / 40 = 0.5, and radius 30 is capped from 1.5 to 1. The inner
            // maximum avoids dividing by zero on an empty rectangle.
            float roundness = MathF.Min(1f, 2f * c.Radius / MathF.Max(1f, MathF.Min(c.Rect.Width, c.Rect.Height)));
            // Corner steps grow with the radius within limits: radius 6 gives 4, 10 gives 5 and 40
            // gives 16.
            int segments = Math.Clamp((int)(c.Radius / 2f), 4, 16);
            RaylibApi.DrawRectangleRounded(rect, roundness, segments, ToRl(c.Color));
        }
        else RaylibApi.DrawRectangleRec(rect, ToRl(c.Color));
    }

    private static void DrawOutline(in UiDrawCommand c)
    {
        var rect = ToRl(c.Rect);
        float roundness = MathF.Min(1f, 2f * c.Radius / MathF.Max(1f, MathF.Min(c.Rect.Width, c.Rect.Height)));
        int segments = Math.Clamp((int)(c.Radius / 2f), 4, 16);
        RaylibApi.DrawRectangleRoundedLinesEx(rect, roundness, segments, MathF.Max(1f, c.LineWidth), ToRl(c.Color));
    }

    private Raylib_cs.Texture2D Upload(Rendering.Texture2D tex)
    {
        if (_textures.TryGetValue(tex, out var entry))
        {
            if (entry.Revision != tex.Revision)
            {
                // Overwrites the GPU texture at the size it was created with, so the pixel array
                // must still hold four bytes for each pixel of that size.
                fixed (byte* p = tex.Pixels) RaylibApi.UpdateTexture(entry.Texture, p);
                entry.Revision = tex.Revision;
            }
            return entry.Texture;
        }
        Raylib_cs.Texture2D gpu;
        fixed (byte* p = tex.Pixels)
        {
            // The image only borrows the pinned array, so it must not go to UnloadImage, and the
            // upload has to finish inside the fixed block.
            var image = new Raylib_cs.Image { Data = p, Width = tex.Width, Height = tex.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = RaylibApi.LoadTextureFromImage(image);
        }
        RaylibApi.SetTextureFilter(gpu, TextureFilter.Bilinear);
        _textures[tex] = new TextureEntry { Texture = gpu, Revision = tex.Revision };
        return gpu;
    }

    private void DrawSprite(in UiDrawCommand c)
    {
        if (c.Sprite is null) return;
        var gpu = Upload(c.Sprite.Texture);
        RaylibApi.DrawTexturePro(gpu, ToRl(c.Source), ToRl(c.Rect), Vector2.Zero, 0f, ToRl(c.Color));
    }

    private void DrawRenderTexture(in UiDrawCommand c)
    {
        if (c.RenderTexture is null) return;
        var tex = RenderTextureResolver(c.RenderTexture);
        if (tex is null) return;
        // Render targets come out upside down.
        var src = new Rectangle(c.Source.X, c.Source.Y + c.Source.Height, c.Source.Width, -c.Source.Height);
        RaylibApi.DrawTexturePro(tex.Value, src, ToRl(c.Rect), Vector2.Zero, 0f, ToRl(c.Color));
    }

    // A pie from twelve o'clock over the rectangle, clipped to it.
    private void DrawRadial(in UiDrawCommand c, EngineRect? outer)
    {
        var r = c.Rect;
        // Beginning a scissor replaces the enclosing one, so the pie is cut to the overlap of both
        // rectangles.
        var clip = outer.HasValue ? UiSystemClip(outer.Value, r) : r;
        if (clip.Width <= 0 || clip.Height <= 0) return;
        BeginClip(clip);
        var center = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        // Half the diagonal plus one pixel reaches past the corners, and the scissor trims the pie
        // back to the rectangle: 30 by 40 gives 26.
        float radius = MathF.Sqrt(r.Width * r.Width + r.Height * r.Height) / 2f + 1f;
        float sweep = 360f * c.FillAmount;
        // Angles are in degrees and grow clockwise on screen, with -90 at twelve o'clock. A
        // quarter fill runs from -90 to 0 clockwise, or from -180 to -90 the other way; start
        // stays the smaller angle.
        float start = c.FillClockwise ? -90f : -90f - sweep;
        float end = c.FillClockwise ? -90f + sweep : -90f;
        // One segment for every 6 degrees, at least 4: a quarter takes 15, a full turn 60.
        int segments = Math.Max(4, (int)(sweep / 6f));
        // A sprite wins over a render texture; with neither, or when the resolver finds nothing,
        // the pie is plain colour.
        Raylib_cs.Texture2D? tex = c.Sprite != null ? Upload(c.Sprite.Texture) : c.RenderTexture != null ? RenderTextureResolver(c.RenderTexture) : null;
        if (tex is null) RaylibApi.DrawCircleSector(center, radius, start, end, segments, ToRl(c.Color));
        else DrawTexturedSector(tex.Value, c, center, radius, start, end, segments);
        if (outer.HasValue) BeginClip(outer.Value);
        else RaylibApi.EndScissorMode();
        _clip = outer ?? default;
    }

    /// <summary>
    /// Overlap of two rectangles. When they do not meet, the size is clamped to 0, which DrawRadial
    /// takes as nothing to draw.
    /// </summary>
    private static EngineRect UiSystemClip(EngineRect a, EngineRect b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return new EngineRect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    private static void DrawTexturedSector(Raylib_cs.Texture2D tex, in UiDrawCommand c, Vector2 center, float radius, float start, float end, int segments)
    {
        var r = c.Rect;
        var s = c.Source;
        var col = ToRl(c.Color);
        // Quads with a repeated corner, as the library's own textured shapes do: a new triangle batch would drop the texture.
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        float step = (end - start) / segments;
        for (int i = 0; i < segments; i++)
        {
            float a0 = (start + step * i) * MathF.PI / 180f, a1 = (start + step * (i + 1)) * MathF.PI / 180f;
            var p0 = center;
            // The later angle comes first so the corners run counter-clockwise on screen; swapped,
            // back-face culling would drop them.
            var p1 = center + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * radius;
            var p2 = center + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * radius;
            Vertex(p0, r, s, tex);
            Vertex(p1, r, s, tex);
            Vertex(p2, r, s, tex);
            Vertex(p2, r, s, tex);
        }
        Rlgl.End();
        // Unbinds the texture so that later shapes do not sample it.
        Rlgl.SetTexture(0);
    }

    // The texture coordinate of a screen point maps the rectangle onto the sprite's source pixels.
    private static void Vertex(Vector2 p, EngineRect r, EngineRect s, Raylib_cs.Texture2D tex)
    {
        // With the rectangle at X 100, 50 wide, and a source at 32, 16 wide, in a 64-pixel
        // texture, X 125 gives (32 + 8) / 64 = 0.625. Corners outside the rectangle map outside
        // the source, but the scissor hides those pixels. DrawRadial has already turned away empty
        // rectangles, so the divisors are not zero.
        Rlgl.TexCoord2f((s.X + (p.X - r.X) / r.Width * s.Width) / tex.Width, (s.Y + (p.Y - r.Y) / r.Height * s.Height) / tex.Height);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void DrawText(in UiDrawCommand c)
    {
        var layout = c.Layout;
        if (layout is null || layout.Segments.Count == 0) return;
        // The buffer hangs on the layout and lives as long as it does; data of another type counts
        // as none and is replaced.
        var buf = layout.RendererData as TextBuffer;
        if (buf is null)
        {
            buf = new TextBuffer();
            layout.RendererData = buf;
        }
        if (buf.Revision != layout.Revision) Encode(layout, buf, Fonts.Coverage);

        var font = Fonts.Font;
        float size = c.FontSize;
        float spacing = Fonts.Spacing(size);
        var baseColor = c.Color with { A = c.Color.A * c.Alpha };
        bool shadow = c.ShadowColor.A > 0.001f;
        float shadowOffset = MathF.Max(1f, MathF.Round(size / 24f));
        float boldOffset = MathF.Max(1f, size / 32f);
        var segments = layout.Segments;
        fixed (byte* p = buf.Utf8)
        {
            for (int i = 0; i < segments.Count; i++)
            {
                var seg = segments[i];
                if (seg.Length == 0) continue;
                // Valid only inside the fixed block; raylib reads from here to the segment's zero
                // byte.
                var text = (sbyte*)(p + buf.Offsets[i]);
                // Segment positions are in layout units, so they are scaled before the move to the
                // rectangle, then rounded to whole pixels.
                var pos = new Vector2(MathF.Round(c.Rect.X + seg.X * c.Scale), MathF.Round(c.Rect.Y + seg.Y * c.Scale));
                var col = seg.HasColor ? seg.Color with { A = seg.Color.A * c.Alpha } : baseColor;
                if (col.A <= 0.001f) continue;
                bool bold = c.Bold || seg.Bold;
                if (shadow)
                {
                    // The shadow fades with its text: 0.5 shadow alpha under 0.5 text alpha gives
                    // 0.25.
                    var sc = ToRl(c.ShadowColor with { A = c.ShadowColor.A * col.A });
                    RaylibApi.DrawTextEx(font, text, pos + new Vector2(shadowOffset, shadowOffset), size, spacing, sc);
                }
                var rl = ToRl(col);
                RaylibApi.DrawTextEx(font, text, pos, size, spacing, rl);
                // Bold is the same text drawn again slightly to the right, not another font.
                if (bold) RaylibApi.DrawTextEx(font, text, pos + new Vector2(boldOffset, 0), size, spacing, rl);
            }
        }
    }

    // One buffer per layout revision: every segment as its own zero-ended UTF-8 string, with a box for each
    // character the font lacks (the library would draw those as nothing).
    private static void Encode(TextLayout layout, TextBuffer buf, FontCoverage? coverage)
    {
        var segments = layout.Segments;
        string plain = layout.Plain;
        int total = 0;
        // Sizes the buffer with the same substitution as the writing pass below, or the two would
        // disagree. Segments "Hi" and "é" need 3 + 3 bytes and start at 0 and 3.
        for (int i = 0; i < segments.Count; i++) total += Encoding.UTF8.GetByteCount(Shown(plain, segments[i], coverage)) + 1;
        if (buf.Utf8.Length < total) buf.Utf8 = new byte[total];
        if (buf.Offsets.Length < segments.Count) buf.Offsets = new int[segments.Count];
        int at = 0;
        for (int i = 0; i < segments.Count; i++)
        {
            buf.Offsets[i] = at;
            at += Encoding.UTF8.GetBytes(Shown(plain, segments[i], coverage), buf.Utf8.AsSpan(at));
            buf.Utf8[at++] = 0;
        }
        // Set last, so an encode that throws is tried again on the next draw.
        buf.Revision = layout.Revision;
    }

    private static ReadOnlySpan<char> Shown(string plain, in TextSegment seg, FontCoverage? coverage)
    {
        var span = plain.AsSpan(seg.Start, seg.Length);
        return coverage is null ? span : coverage.WithBoxes(span.ToString());
    }

    public void Dispose()
    {
        foreach (var e in _textures.Values) RaylibApi.UnloadTexture(e.Texture);
        _textures.Clear();
        if (_ownsFonts) Fonts.Dispose();
    }
}

/// <summary>
/// Projects world points through a raylib camera for world texts and world-space canvases; the scene renderer
/// keeps <see cref="Camera"/> current and sets it as <c>world.Ui.Projector</c>.
/// </summary>
public sealed class CameraProjector : IWorldProjector
{
    public Camera3D Camera;

    public CameraProjector(Camera3D camera) => Camera = camera;

    public bool TryProject(Vector3 world, out Vector2 screen, out float pixelsPerUnit)
    {
        var forward = Vector3.Normalize(Camera.Target - Camera.Position);
        // Points behind the camera, or within 0.01 units in front of it, have no usable screen
        // position; the caller gets false and zeroes.
        if (Vector3.Dot(world - Camera.Position, forward) <= 0.01f)
        {
            screen = default;
            pixelsPerUnit = 0;
            return false;
        }
        // One world unit along the camera's screen-up direction at that depth.
        var up = Camera.Up - Vector3.Dot(Camera.Up, forward) * forward;
        // Looking straight along the camera's up vector leaves almost nothing after the
        // subtraction, and normalizing that would give no direction, so world Y stands in.
        up = up.LengthSquared() > 1e-6f ? Vector3.Normalize(up) : Vector3.UnitY;
        screen = RaylibApi.GetWorldToScreen(world, Camera);
        var above = RaylibApi.GetWorldToScreen(world + up, Camera);
        pixelsPerUnit = Vector2.Distance(screen, above);
        return true;
    }
}
