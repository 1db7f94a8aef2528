using System.Buffers.Binary;

namespace Ringfire.Game.Tests.Data;

/// <summary>
/// Just enough of a TrueType/OpenType reader to answer "does this font draw that character": the
/// Unicode cmap subtables (formats 4 and 12), the glyph count, and for glyf fonts whether a glyph has an
/// outline at all. Glyph 0 is the missing-glyph box, so a character mapped to it counts as missing.
/// </summary>
internal sealed class GlyphFontFile
{
    private readonly byte[] _data;
    private readonly Dictionary<string, (int Offset, int Length)> _tables = new(StringComparer.Ordinal);
    private readonly int[]? _loca;

    private GlyphFontFile(byte[] data)
    {
        _data = data;
        int count = U16(data, 4);
        for (int i = 0; i < count; i++)
        {
            int rec = 12 + i * 16;
            var tag = System.Text.Encoding.ASCII.GetString(data, rec, 4);
            _tables[tag] = ((int)U32(data, rec + 8), (int)U32(data, rec + 12));
        }
        var maxp = Table("maxp");
        GlyphCount = U16(data, maxp.Offset + 4);
        var (cmapOffset, cmapLength) = Table("cmap");
        Cmap = ReadCmap(data.AsSpan(cmapOffset, cmapLength));
        if (_tables.ContainsKey("glyf"))
        {
            bool longOffsets = U16(data, Table("head").Offset + 50) != 0;
            int loca = Table("loca").Offset;
            _loca = new int[GlyphCount + 1];
            for (int g = 0; g <= GlyphCount; g++)
                _loca[g] = longOffsets ? (int)U32(data, loca + g * 4) : U16(data, loca + g * 2) * 2;
        }
    }

    public int GlyphCount { get; }

    /// <summary>Code point → glyph index, over every Unicode subtable of the font.</summary>
    public Dictionary<int, int> Cmap { get; }

    public static GlyphFontFile Load(string path) => new(File.ReadAllBytes(path));

    /// <summary>True when the character maps to a real glyph that draws something (or is a space).</summary>
    public bool Draws(int codepoint)
    {
        if (!Cmap.TryGetValue(codepoint, out int glyph) || glyph <= 0 || glyph >= GlyphCount) return false;
        if (_loca == null || IsBlank(codepoint)) return true;
        return _loca[glyph + 1] > _loca[glyph];
    }

    // Spaces, format characters and the Hangul fillers draw nothing by design.
    private static bool IsBlank(int codepoint) =>
        codepoint is 0x115F or 0x1160 or 0x3164 or 0xFFA0
        || (codepoint < 0x10000 && (char.IsWhiteSpace((char)codepoint)
            || char.GetUnicodeCategory((char)codepoint) == System.Globalization.UnicodeCategory.Format));

    private (int Offset, int Length) Table(string tag) =>
        _tables.TryGetValue(tag, out var t) ? t : throw new InvalidDataException($"font has no {tag} table");

    /// <summary>Reads a whole cmap table; the first subtable that maps a character wins.</summary>
    public static Dictionary<int, int> ReadCmap(ReadOnlySpan<byte> cmap)
    {
        var map = new Dictionary<int, int>();
        int count = U16(cmap, 2);
        for (int i = 0; i < count; i++)
        {
            int platform = U16(cmap, 4 + i * 8), encoding = U16(cmap, 6 + i * 8);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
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
                map.TryAdd(c, glyph);
            }
        }
    }

    private static void ReadFormat12(ReadOnlySpan<byte> sub, Dictionary<int, int> map)
    {
        int groups = (int)U32(sub, 12);
        for (int g = 0; g < groups; g++)
        {
            int rec = 16 + g * 12;
            uint start = U32(sub, rec), end = U32(sub, rec + 4), glyph = U32(sub, rec + 8);
            for (uint c = start; c <= end; c++) map.TryAdd((int)c, (int)(glyph + (c - start)));
        }
    }

    private static int U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b[at..]);
    private static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b[at..]);
}
