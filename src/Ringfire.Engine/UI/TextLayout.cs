/*
 * Turns a string into positioned, coloured pieces that can be drawn line by line. SetText stores
 * the plain characters and their style runs; Build then measures the characters, splits them into
 * lines and cuts the runs at the line ends to fill Segments. Build must follow SetText, since
 * until then the lines and Segments still describe the previous text.
 */
namespace Ringfire.Engine.UI;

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

    /// <summary>
    /// A plain string becomes one run with HasColor false; an empty one gets no run, so Build gives
    /// it a line but no segment.
    /// </summary>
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
                // The pair's whole width sits on its first half; the zero keeps later indices in
                // step with Plain.
                _advances.Add(0);
                i++;
            }
            else _advances.Add(s[i] == '\n' ? 0 : m.Measure(fontId, s.AsSpan(i, 1), size));
        }

        bool doWrap = wrap && boxWidth > 0;
        int p = 0;
        // The <= lets empty text, or text ending in a newline, still give an empty last line:
        // "a\n" yields (0, 1) and (2, 2).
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

        // Relies on the anchor values running left to right, then top to bottom: 5 gives column 2,
        // row 1, so right and middle.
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
                // A space never breaks the line, it hangs past the edge. The i > start test puts
                // at least one character on each line, so the outer loop advances even in a box
                // narrower than a letter.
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
            // With letters and spaces 10 wide and a box of 30, "ab cd" stops at c; the space at
            // index 2 ends the line, leaving "ab" 20 wide, and "cd" starts the next.
            int end = lastSpace > start ? lastSpace : i;
            if (end < pe && char.IsLowSurrogate(s[end]) && end > start + 1) end--;
            _lines.Add((start, end, TrimmedWidth(start, end)));
            start = end;
            while (start < pe && s[start] == ' ') start++;
        }
    }

    /// <summary>
    /// Trailing spaces are left out of the width so they don't shift centred or right-aligned
    /// wrapped lines.
    /// </summary>
    private float TrimmedWidth(int a, int b)
    {
        while (b > a && Plain[b - 1] == ' ') b--;
        return Sum(a, b);
    }
}
