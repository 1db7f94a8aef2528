using System.Buffers.Binary;
using Ringfire.Engine.UI;

namespace Ringfire.Game.Tests.Data;

/// <summary>
/// A shipped font as the tests ask it "does this font draw that character": the engine's own cmap reader,
/// plus the glyph count and, for glyf fonts, whether a glyph has an outline at all.
/// </summary>
internal sealed class GlyphFontFile
{
    private readonly int[]? _loca;

    private GlyphFontFile(byte[] data)
    {
        GlyphCount = U16(data, Table(data, "maxp").Offset + 4);
        var (cmapOffset, cmapLength) = Table(data, "cmap");
        Cmap = FontCoverage.ReadCmap(data.AsSpan(cmapOffset, cmapLength));
        if (FontCoverage.FindTable(data, "glyf", out _, out _))
        {
            bool longOffsets = U16(data, Table(data, "head").Offset + 50) != 0;
            int loca = Table(data, "loca").Offset;
            _loca = new int[GlyphCount + 1];
            for (int g = 0; g <= GlyphCount; g++)
                _loca[g] = longOffsets ? (int)U32(data, loca + g * 4) : U16(data, loca + g * 2) * 2;
        }
    }

    public int GlyphCount { get; }

    /// <summary>Code point → glyph index, as the engine reads it.</summary>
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

    private static (int Offset, int Length) Table(byte[] data, string tag) =>
        FontCoverage.FindTable(data, tag, out int offset, out int length) ? (offset, length) : throw new InvalidDataException($"font has no {tag} table");

    private static int U16(byte[] b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(at));
    private static uint U32(byte[] b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(at));
}
