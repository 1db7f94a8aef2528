/*
 * Splits tagged label text into plain characters and the style runs that cover them. Parse scans
 * the source once, keeping a stack of open colours and counters for the other tags, while its
 * local functions turn style changes into runs. TryColor decides whether a colour tag counts as a
 * tag at all. Run offsets index the returned plain string, not the source, so the two must be used
 * together.
 */
using System.Text;

namespace Ringfire.Engine.UI;

/// <summary>
/// The small rich text the labels use: <c>&lt;color=#rrggbb&gt;</c>, <c>&lt;color=#rrggbbaa&gt;</c> or a
/// colour name, closed by <c>&lt;/color&gt;</c>, nested; <c>&lt;b&gt;</c> and <c>&lt;i&gt;</c> pairs. Anything
/// else, and a closing tag without an opening one, stays as literal text.
/// </summary>
public static class RichText
{
    /// <summary>
    /// Clears and refills the caller's list. For example, "a&lt;b&gt;b&lt;/b&gt;" returns "ab" with
    /// runs (0, 1) regular and (1, 1) bold.
    /// </summary>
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
            // Skipping empty spans means adjacent tags, or a tag at the very start, add no
            // zero-length run.
            if (plain.Length > runStart) runs.Add(new TextRun(runStart, plain.Length - runStart, cur, hasColor, curBold));
            runStart = plain.Length;
        }

        void Restyle()
        {
            bool nb = bold > 0;
            bool nh = colors.Count > 0;
            Color nc = nh ? colors[^1] : Color.White;
            if (nb == curBold && nh == hasColor && nc == cur) return;
            // Must come before the fields change, because the pending characters belong to the old
            // style.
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
            // Only the '<' of an unrecognised tag is copied before scanning resumes, so in "<<b>x"
            // the inner tag still works.
            plain.Append(ch);
            i++;
        }
        Close();
        return plain.ToString();
    }

    private static bool TryColor(ReadOnlySpan<char> value, out Color c)
    {
        // The length check keeps a lone quote from being sliced with an invalid range.
        if (value.Length >= 2 && value[0] == '"' && value[^1] == '"') value = value[1..^1];
        if (value.Length > 0 && value[0] == '#') return Color.TryParseHex(value, out c);
        // Clear doubles as the "unknown name" result, which makes Parse keep the tag as literal
        // text.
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
