using System.Runtime.InteropServices;
using System.Text;

namespace Ringfire.Engine.UI;

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>Font metrics for laying out text; the window host supplies the real font's, tests an estimate.</summary>
public interface ITextMeasurer
{
    /// <summary>Advance width of the text at this font size, in the units of the size.</summary>
    float Measure(string fontId, ReadOnlySpan<char> text, float fontSize);

    /// <summary>Distance between baselines at spacing 1.</summary>
    float LineHeight(string fontId, float fontSize);

    /// <summary>Changes when metrics change (glyphs added to the font), so laid-out texts are redone.</summary>
    int Revision { get; }
}

/// <summary>Metrics without a font: average Latin widths, full width for wide scripts. Used headless.</summary>
public sealed class ApproxTextMeasurer : ITextMeasurer
{
    public static readonly ApproxTextMeasurer Instance = new();

    public int Revision => 0;

    public float Measure(string fontId, ReadOnlySpan<char> text, float fontSize)
    {
        float w = 0;
        foreach (char ch in text)
        {
            if (char.IsLowSurrogate(ch)) continue;
            w += ch == ' ' ? 0.3f : ch >= 0x1100 ? 1f : char.IsUpper(ch) || char.IsDigit(ch) ? 0.62f : 0.52f;
        }
        return w * fontSize;
    }

    public float LineHeight(string fontId, float fontSize) => fontSize * 1.2f;
}

/// <summary>A stretch of plain text with one look, as the rich text tags left it.</summary>
public readonly record struct TextRun(int Start, int Length, Color Color, bool HasColor, bool Bold);

/// <summary>
/// The small rich text the labels use: <c>&lt;color=#rrggbb&gt;</c>, <c>&lt;color=#rrggbbaa&gt;</c> or a
/// colour name, closed by <c>&lt;/color&gt;</c>, nested; <c>&lt;b&gt;</c> and <c>&lt;i&gt;</c> pairs. Anything
/// else, and a closing tag without an opening one, stays as literal text.
/// </summary>
public static class RichText
{
    public static string Parse(string source, List<TextRun> runs)
    {
        runs.Clear();
        if (source.IndexOf('<') < 0)
        {
            if (source.Length > 0) runs.Add(new TextRun(0, source.Length, Color.White, false, false));
            return source;
        }
        var plain = new StringBuilder(source.Length);
        var colors = new List<Color>();
        int bold = 0, italic = 0, runStart = 0;
        Color cur = Color.White;
        bool hasColor = false, curBold = false;

        void Close()
        {
            if (plain.Length > runStart) runs.Add(new TextRun(runStart, plain.Length - runStart, cur, hasColor, curBold));
            runStart = plain.Length;
        }

        void Restyle()
        {
            bool nb = bold > 0;
            bool nh = colors.Count > 0;
            Color nc = nh ? colors[^1] : Color.White;
            if (nb == curBold && nh == hasColor && nc == cur) return;
            Close();
            curBold = nb; hasColor = nh; cur = nc;
        }

        int i = 0;
        while (i < source.Length)
        {
            char ch = source[i];
            if (ch == '<')
            {
                int end = source.IndexOf('>', i + 1);
                if (end > i)
                {
                    var tag = source.AsSpan(i + 1, end - i - 1);
                    bool known = true;
                    if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase) && TryColor(tag[6..], out var c)) colors.Add(c);
                    else if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase) && colors.Count > 0) colors.RemoveAt(colors.Count - 1);
                    else if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) bold++;
                    else if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase) && bold > 0) bold--;
                    else if (tag.Equals("i", StringComparison.OrdinalIgnoreCase)) italic++;
                    else if (tag.Equals("/i", StringComparison.OrdinalIgnoreCase) && italic > 0) italic--;
                    else known = false;
                    if (known)
                    {
                        Restyle();
                        i = end + 1;
                        continue;
                    }
                }
            }
            plain.Append(ch);
            i++;
        }
        Close();
        return plain.ToString();
    }

    private static bool TryColor(ReadOnlySpan<char> value, out Color c)
    {
        if (value.Length >= 2 && value[0] == '"' && value[^1] == '"') value = value[1..^1];
        if (value.Length > 0 && value[0] == '#') return Color.TryParseHex(value, out c);
        c = value.ToString().ToLowerInvariant() switch
        {
            "red" => Color.Red,
            "green" => Color.Green,
            "blue" => Color.Blue,
            "white" => Color.White,
            "black" => Color.Black,
            "yellow" => Color.Yellow,
            "cyan" => Color.Cyan,
            "magenta" => Color.Magenta,
            "grey" or "gray" => Color.Gray,
            "orange" => new Color(1f, 0.65f, 0f),
            _ => Color.Clear,
        };
        return c != Color.Clear;
    }
}

/// <summary>One piece of a laid-out line: plain text from Start, drawn at (X, Y) units from the text's origin.</summary>
public struct TextSegment
{
    public int Start;
    public int Length;
    public float X;
    public float Y;
    public float Width;
    public Color Color;
    public bool HasColor;
    public bool Bold;
}

/// <summary>Lines and coloured pieces of a text, made once per change of text, size or box.</summary>
public sealed class TextLayout
{
    private readonly List<float> _advances = new();
    private readonly List<(int Start, int End, float Width)> _lines = new();

    public string Plain { get; private set; } = "";
    public List<TextSegment> Segments { get; } = new();
    public List<TextRun> Runs { get; } = new();
    public int LineCount => _lines.Count;
    public float Width { get; private set; }
    public float Height { get; private set; }
    public float LineHeight { get; private set; }

    /// <summary>Bumped on every rebuild; renderers key their text buffers on it.</summary>
    public int Revision { get; private set; }

    /// <summary>Renderer-owned cache (encoded text); engine code never reads it.</summary>
    public object? RendererData { get; set; }

    public void SetText(string source, bool rich)
    {
        if (rich) Plain = RichText.Parse(source, Runs);
        else
        {
            Plain = source;
            Runs.Clear();
            if (source.Length > 0) Runs.Add(new TextRun(0, source.Length, Color.White, false, false));
        }
    }

    /// <summary>Lays the plain text out in a box of width × height units (width 0: no wrapping, aligned about x = 0).</summary>
    public void Build(ITextMeasurer m, string fontId, float size, float boxWidth, float boxHeight, bool wrap, TextAnchor anchor, float lineSpacing)
    {
        Revision++;
        Segments.Clear();
        _lines.Clear();
        _advances.Clear();
        string s = Plain;
        for (int i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            {
                _advances.Add(m.Measure(fontId, s.AsSpan(i, 2), size));
                _advances.Add(0);
                i++;
            }
            else _advances.Add(s[i] == '\n' ? 0 : m.Measure(fontId, s.AsSpan(i, 1), size));
        }

        bool doWrap = wrap && boxWidth > 0;
        int p = 0;
        while (p <= s.Length)
        {
            int nl = s.IndexOf('\n', p);
            int pe = nl < 0 ? s.Length : nl;
            if (doWrap) WrapParagraph(p, pe, boxWidth);
            else _lines.Add((p, pe, Sum(p, pe)));
            if (nl < 0) break;
            p = nl + 1;
        }

        LineHeight = m.LineHeight(fontId, size) * lineSpacing;
        float glyphOffset = (m.LineHeight(fontId, size) - size) / 2f;
        Height = _lines.Count * LineHeight;
        Width = 0;
        foreach (var l in _lines) Width = MathF.Max(Width, l.Width);

        int col = (int)anchor % 3, row = (int)anchor / 3;
        float y0 = row switch { 0 => 0, 1 => (boxHeight - Height) / 2f, _ => boxHeight - Height };
        for (int li = 0; li < _lines.Count; li++)
        {
            var (ls, le, lw) = _lines[li];
            float x = col switch { 0 => 0, 1 => (boxWidth - lw) / 2f, _ => boxWidth - lw };
            float y = y0 + li * LineHeight + glyphOffset;
            foreach (var run in Runs)
            {
                int a = Math.Max(ls, run.Start), b = Math.Min(le, run.Start + run.Length);
                if (b <= a) continue;
                float before = Sum(ls, a);
                Segments.Add(new TextSegment
                {
                    Start = a,
                    Length = b - a,
                    X = x + before,
                    Y = y,
                    Width = Sum(a, b),
                    Color = run.Color,
                    HasColor = run.HasColor,
                    Bold = run.Bold,
                });
            }
        }
    }

    private float Sum(int a, int b)
    {
        float w = 0;
        for (int i = a; i < b; i++) w += _advances[i];
        return w;
    }

    // Greedy: break after the last space that fits; a word wider than the box breaks between letters.
    private void WrapParagraph(int ps, int pe, float boxWidth)
    {
        string s = Plain;
        int start = ps;
        if (ps == pe)
        {
            _lines.Add((ps, pe, 0));
            return;
        }
        while (start < pe)
        {
            float w = 0;
            int i = start, lastSpace = -1;
            while (i < pe)
            {
                float a = _advances[i];
                if (w + a > boxWidth && i > start && s[i] != ' ') break;
                if (s[i] == ' ') lastSpace = i;
                w += a;
                i++;
            }
            if (i >= pe)
            {
                _lines.Add((start, pe, TrimmedWidth(start, pe)));
                return;
            }
            int end = lastSpace > start ? lastSpace : i;
            if (end < pe && char.IsLowSurrogate(s[end]) && end > start + 1) end--;
            _lines.Add((start, end, TrimmedWidth(start, end)));
            start = end;
            while (start < pe && s[start] == ' ') start++;
        }
    }

    private float TrimmedWidth(int a, int b)
    {
        while (b > a && Plain[b - 1] == ' ') b--;
        return Sum(a, b);
    }
}

/// <summary>A label: string (with rich colour tags), font, size in canvas units, alignment, colour, wrapping.</summary>
public sealed class Text : Graphic
{
    private readonly TextLayout _layout = new();
    private string _value = "";
    private string _parsedValue = "\0";
    private bool _parsedRich;
    private string _builtFont = "";
    private float _builtSize = -1, _builtW = -1, _builtH = -1, _builtSpacing = -1;
    private bool _builtWrap;
    private TextAnchor _builtAnchor;
    private int _builtRevision = int.MinValue;

    public Text() => RaycastTarget = false;

    /// <summary>The string shown; may hold colour tags when <see cref="RichText"/> is on.</summary>
    public string Value
    {
        get => _value;
        set => _value = value ?? "";
    }

    private OwnedStrings? _owned;
    private bool _rewritten;

    /// <summary>
    /// Shows these characters without making a string each time they change (a number that moves every frame):
    /// short values go into strings this text owns, one for each length, so a <see cref="Value"/> read after
    /// this call holds only until the next one.
    /// </summary>
    public void SetValue(ReadOnlySpan<char> chars)
    {
        if (chars.SequenceEqual(_value)) return;
        _value = OwnedStrings.Write(ref _owned, chars);
        _rewritten = true; // maybe the same string with other characters: lay it out again
    }

    /// <summary>
    /// Makes the strings <see cref="SetValue"/> writes into now, so a label first filled in the middle of play
    /// (a pick-up's timer) allocates nothing then.
    /// </summary>
    public void ReserveValues() => OwnedStrings.Reserve(ref _owned);

    public string FontId { get; set; } = "";

    /// <summary>Glyph size in canvas units.</summary>
    public float FontSize { get; set; } = 28f;
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public float LineSpacing { get; set; } = 1f;
    public bool Wrap { get; set; } = true;
    public bool RichText { get; set; } = true;
    public bool Bold { get; set; }

    /// <summary>A drop shadow one pixel down-right, for numbers over the arena; clear for none.</summary>
    public Color ShadowColor { get; set; } = Color.Clear;

    /// <summary>The text without its tags.</summary>
    public string PlainText
    {
        get
        {
            Parse();
            return _layout.Plain;
        }
    }

    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            Parse();
            return _layout.Runs;
        }
    }

    /// <summary>The laid-out lines for the current box; rebuilt only when something changed.</summary>
    public TextLayout Layout
    {
        get
        {
            EnsureLayout();
            return _layout;
        }
    }

    /// <summary>Width of the longest line without wrapping, canvas units.</summary>
    public float PreferredWidth
    {
        get
        {
            Parse();
            var m = Measurer;
            float best = 0;
            foreach (var line in _layout.Plain.Split('\n')) best = MathF.Max(best, m.Measure(FontId, line, FontSize));
            return best;
        }
    }

    public float PreferredHeight => Layout.Height;

    private ITextMeasurer Measurer => GameObject.World.Ui.TextMeasurer;

    private void Parse()
    {
        if (!_rewritten && ReferenceEquals(_parsedValue, _value) && _parsedRich == RichText) return;
        if (_rewritten || _parsedValue != _value || _parsedRich != RichText)
        {
            _rewritten = false;
            _layout.SetText(_value, RichText);
            _builtRevision = int.MinValue;
        }
        _parsedValue = _value;
        _parsedRich = RichText;
    }

    private void EnsureLayout()
    {
        Parse();
        var m = Measurer;
        var size = Rect.Size;
        if (_builtRevision == m.Revision && _builtFont == FontId && _builtSize == FontSize && _builtW == size.X && _builtH == size.Y
            && _builtWrap == Wrap && _builtAnchor == Alignment && _builtSpacing == LineSpacing) return;
        _layout.Build(m, FontId, FontSize, size.X, size.Y, Wrap, Alignment, LineSpacing);
        _builtRevision = m.Revision;
        _builtFont = FontId;
        _builtSize = FontSize;
        _builtW = size.X;
        _builtH = size.Y;
        _builtWrap = Wrap;
        _builtAnchor = Alignment;
        _builtSpacing = LineSpacing;
    }

    internal override void Emit(UiDrawList list, float alpha)
    {
        if (_value.Length == 0) return;
        var c = Color * Tint;
        if (c.A * alpha <= 0.001f) return;
        EnsureLayout();
        var r = Rect.ScreenRect;
        float scale = Rect.PixelScale.Y;
        list.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Text,
            Rect = r,
            Color = c,
            Alpha = alpha,
            Layout = _layout,
            FontId = FontId,
            FontSize = FontSize * scale,
            Scale = scale,
            Bold = Bold,
            ShadowColor = ShadowColor,
        });
    }
}

/// <summary>
/// Strings a label owns and rewrites in place, one for each length up to 16, so that a number shown anew every
/// frame makes no garbage; longer or empty values are ordinary strings. Nothing else may keep them.
/// </summary>
internal sealed class OwnedStrings
{
    private const int MaxLength = 16;
    private readonly string[] _byLength = new string[MaxLength + 1];

    private OwnedStrings()
    {
        // Every length at once, so that a value one digit longer later makes nothing either.
        _byLength[0] = "";
        for (int n = 1; n <= MaxLength; n++) _byLength[n] = new string('\0', n);
    }

    public static void Reserve(ref OwnedStrings? owned) => owned ??= new OwnedStrings();

    public static string Write(ref OwnedStrings? owned, ReadOnlySpan<char> chars)
    {
        if (chars.Length == 0) return "";
        if (chars.Length > MaxLength) return chars.ToString();
        owned ??= new OwnedStrings();
        var s = owned._byLength[chars.Length];
        chars.CopyTo(MemoryMarshal.CreateSpan(ref MemoryMarshal.GetReference(s.AsSpan()), s.Length));
        return s;
    }
}
