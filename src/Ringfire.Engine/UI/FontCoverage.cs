using System.Buffers.Binary;
using System.Text;

namespace Ringfire.Engine.UI;

/// <summary>
/// The characters a TrueType/OpenType font maps to a glyph (its Unicode cmap subtables, formats 4 and 12), so
/// text can show a box for a character the font lacks instead of nothing. Names are typed by players and may
/// hold anything; texts of the table are always covered.
/// </summary>
public sealed class FontCoverage
{
    /// <summary>The white square drawn for a character no font has.</summary>
    public const int Box = 0x25A1;

    private readonly HashSet<int> _codepoints;

    private FontCoverage(HashSet<int> codepoints) => _codepoints = codepoints;

    public int Count => _codepoints.Count;

    public bool Has(int codepoint) => _codepoints.Contains(codepoint);

    /// <summary>Reads the cmap of a font file; none when the bytes are no font this can read.</summary>
    public static FontCoverage? Read(ReadOnlySpan<byte> font)
    {
        try
        {
            if (!FindTable(font, "cmap", out int offset, out int length)) return null;
            var map = ReadCmap(font.Slice(offset, length));
            return map.Count > 0 ? new FontCoverage(new HashSet<int>(map.Keys)) : null;
        }
        catch (ArgumentOutOfRangeException)
        {
            // A cut or foreign file: nothing known, so nothing is replaced.
        }
        return null;
    }

    /// <summary>Where a table of the font file lies, by its four-letter tag; false when the font has none.</summary>
    public static bool FindTable(ReadOnlySpan<byte> font, string tag, out int offset, out int length)
    {
        int tables = U16(font, 4);
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + i * 16;
            if (font[rec] != tag[0] || font[rec + 1] != tag[1] || font[rec + 2] != tag[2] || font[rec + 3] != tag[3]) continue;
            offset = (int)U32(font, rec + 8);
            length = (int)U32(font, rec + 12);
            return true;
        }
        offset = length = 0;
        return false;
    }

    /// <summary>The character drawn for this one: itself when the font has it (or it draws nothing anyway), else the box.</summary>
    public int Shown(int codepoint) => codepoint < 0x20 || _codepoints.Contains(codepoint) ? codepoint : Box;

    /// <summary>The text with every character the font lacks turned into the box; the same string when none is.</summary>
    public string WithBoxes(string text)
    {
        StringBuilder? sb = null;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            int width = 1;
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                width = 2;
            }
            else if (char.IsSurrogate(text[i])) cp = -1;
            int shown = cp < 0 ? Box : Shown(cp);
            if (shown != cp && sb is null) sb = new StringBuilder(text, 0, i, text.Length);
            if (sb != null)
            {
                if (shown == cp) sb.Append(text, i, width);
                else sb.Append((char)shown);
            }
            i += width - 1;
        }
        return sb?.ToString() ?? text;
    }

    /// <summary>Code point → glyph over every Unicode subtable of a whole cmap table; a character mapped to
    /// glyph 0 (the font's own missing-glyph box) is left out, and the first subtable that maps one wins.</summary>
    public static Dictionary<int, int> ReadCmap(ReadOnlySpan<byte> cmap)
    {
        var map = new Dictionary<int, int>();
        int count = U16(cmap, 2);
        for (int i = 0; i < count; i++)
        {
            int platform = U16(cmap, 4 + i * 8), encoding = U16(cmap, 6 + i * 8);
            if (!(platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10)))) continue;
            var sub = cmap[(int)U32(cmap, 8 + i * 8)..];
            switch (U16(sub, 0))
            {
                case 4: ReadFormat4(sub, map); break;
                case 12: ReadFormat12(sub, map); break;
            }
        }
        return map;
    }

    private static void ReadFormat4(ReadOnlySpan<byte> sub, Dictionary<int, int> map)
    {
        int segments = U16(sub, 6) / 2;
        int ends = 14, starts = ends + segments * 2 + 2, deltas = starts + segments * 2, ranges = deltas + segments * 2;
        for (int s = 0; s < segments; s++)
        {
            int end = U16(sub, ends + s * 2), start = U16(sub, starts + s * 2);
            int delta = (short)U16(sub, deltas + s * 2), rangeOffset = U16(sub, ranges + s * 2);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The offset counts from the idRangeOffset slot itself into the glyph id array.
                    glyph = U16(sub, ranges + s * 2 + rangeOffset + (c - start) * 2);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) map.TryAdd(c, glyph);
            }
        }
    }

    private static void ReadFormat12(ReadOnlySpan<byte> sub, Dictionary<int, int> map)
    {
        uint groups = U32(sub, 12);
        for (uint g = 0; g < groups; g++)
        {
            int rec = 16 + (int)g * 12;
            uint start = U32(sub, rec), end = U32(sub, rec + 4), glyph = U32(sub, rec + 8);
            for (uint c = start; c <= end && c <= 0x10FFFF; c++)
                if (glyph + (c - start) != 0) map.TryAdd((int)c, (int)(glyph + (c - start)));
        }
    }

    private static int U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b[at..]);
    private static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b[at..]);
}
