/*
 * Checks that both shipped fonts can draw what the game shows: each character of the text table in
 * each language, plus fixed Unicode ranges. GlyphFontFile answers whether a font draws a code
 * point, and the tests gather the failures first so that one run names them all. The character
 * list is held against both sides, so it may name only what the fonts draw and must cover the
 * table. The last test feeds a hand-built cmap to the engine's reader, on which the font answers
 * rest.
 */
using System.Buffers.Binary;
using System.Globalization;
using Ringfire.Engine.UI;

namespace Ringfire.Game.Tests.Data;

public class GlyphCoverageTests
{
    /// <summary>
    /// The theory data and both font loops read this list, so a font added here is covered by all
    /// of them.
    /// </summary>
    private static readonly string[] FontNames = { "ringfire-ui.ttf", "ringfire-ui-bold.ttf" };

    public static TheoryData<string> Fonts()
    {
        var data = new TheoryData<string>();
        foreach (var name in FontNames) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Fonts))]
    public void ShippedFontDrawsEveryCharacterOfTheTextTable(string font)
    {
        var file = GlyphFontFile.Load(TextTableFile.ShippedPath("Fonts", font));
        // Keyed by code point, so the report is sorted, and TryAdd keeps only the first entry and
        // language where a character was missed.
        var missing = new SortedDictionary<int, string>();
        foreach (var entry in TextTableFile.LoadShipped().Entries)
            foreach (var lang in TextTableFile.Languages)
                foreach (var rune in entry.Text(lang).EnumerateRunes())
                    if (rune.Value != '\n' && !file.Draws(rune.Value))
                        missing.TryAdd(rune.Value, $"{entry.Id} {lang}");
        Assert.True(missing.Count == 0,
            "rebuild with tools/fonts/build-fonts.sh; missing: " + string.Join(", ", missing.Select(m => $"{Describe(m.Key)} in {m.Value}")));
    }

    [Theory]
    [InlineData(0x0020, 0x007E)] // printable ASCII
    [InlineData(0x00A0, 0x00FF)] // Latin-1
    [InlineData(0x0100, 0x017F)] // Latin Extended-A
    [InlineData(0x0180, 0x024F)] // Latin Extended-B
    [InlineData(0x0300, 0x036F)] // combining marks
    [InlineData(0x1EA0, 0x1EF9)] // Vietnamese
    [InlineData(0x0391, 0x03A1)] // Greek capitals
    [InlineData(0x03B1, 0x03C9)] // Greek small letters
    [InlineData(0x0400, 0x04FF)] // Cyrillic
    [InlineData(0x3041, 0x3096)] // Hiragana
    [InlineData(0x30A1, 0x30FA)] // Katakana
    [InlineData(0x3131, 0x318E)] // Hangul compatibility jamo (typed names)
    [InlineData(0xFF01, 0xFF5E)] // full-width forms
    public void ShippedFontsDrawTheFixedRanges(int first, int last)
    {
        foreach (var font in FontNames)
        {
            var file = GlyphFontFile.Load(TextTableFile.ShippedPath("Fonts", font));
            var missing = Enumerable.Range(first, last - first + 1).Where(cp => !file.Draws(cp)).Select(Describe).ToList();
            Assert.True(missing.Count == 0, font + " misses " + string.Join(", ", missing));
        }
    }

    [Fact]
    public void CharacterListNamesWhatBothFontsDrawAndEveryTableCharacter()
    {
        // The renderer builds its glyph atlas from this list, so a character missing here is a box on screen.
        var listed = File.ReadAllText(TextTableFile.ShippedPath("Fonts", "ringfire-ui.chars.txt"))
            .EnumerateRunes().Select(r => r.Value).ToHashSet();
        // The list is read whole, so a line break in it counts as a listed character and must be
        // drawn too.
        foreach (var font in FontNames)
        {
            var file = GlyphFontFile.Load(TextTableFile.ShippedPath("Fonts", font));
            var notDrawn = listed.Where(cp => !file.Draws(cp)).Select(Describe).ToList();
            Assert.True(notDrawn.Count == 0, font + " does not draw " + string.Join(", ", notDrawn));
        }
        // Line breaks are left out because they lay out text and need no glyph.
        var unlisted = TextTableFile.LoadShipped().Entries
            .SelectMany(e => TextTableFile.Languages.SelectMany(l => e.Text(l).EnumerateRunes()))
            .Select(r => r.Value).Where(cp => cp != '\n' && !listed.Contains(cp)).Distinct().Select(Describe).ToList();
        Assert.True(unlisted.Count == 0, "not in ringfire-ui.chars.txt: " + string.Join(", ", unlisted));
    }

    [Fact]
    public void LicenceShipsBesideTheFonts()
    {
        var text = File.ReadAllText(TextTableFile.ShippedPath("Fonts", "OFL.txt"));
        Assert.Contains("SIL OPEN FONT LICENSE Version 1.1", text);
        Assert.Contains("Noto Sans CJK", text);
    }

    [Fact]
    public void CmapReaderFollowsDeltasRangeOffsetsAndGroups()
    {
        // The sample spreads its characters over two subtables, so this passes only if the reader
        // merges format 4 and format 12 into one map.
        var map = FontCoverage.ReadCmap(SampleCmap());
        Assert.Equal(10, map['A']);
        Assert.Equal(12, map['C']);
        Assert.Equal(20, map['a']);     // through the glyph id array
        Assert.False(map.ContainsKey('b')); // array entry 0: the missing glyph, whatever the delta
        Assert.Equal(30, map[0x1F600]); // format 12, beyond the basic plane
        Assert.Equal(31, map[0x1F601]);
        Assert.Equal(40, map[0x20000]);
        Assert.False(map.ContainsKey('D'));
        Assert.False(map.ContainsKey(0xFFFF));
    }

    // Format 4 with a delta segment ('A'..'C' → 10..12), a range-offset segment ('a' → 20, 'b' → 0) and
    // the closing 0xFFFF segment; format 12 with two groups.
    private static byte[] SampleCmap()
    {
        var f4 = new List<byte>();
        // Font tables are big-endian, so the high byte goes first; bits above the low 16 are
        // dropped.
        void W16(List<byte> to, int v) { to.Add((byte)(v >> 8)); to.Add((byte)v); }
        void W32(List<byte> to, long v) { W16(to, (int)(v >> 16)); W16(to, (int)(v & 0xFFFF)); }
        // A delta is added modulo 65536: 'A' is 65 and its delta -55, stored as 65481, so the sum
        // wraps to glyph 10. The range offset 4 counts bytes from its own word, which skips the
        // last range word and lands on the glyph id array.
        int[] ends = { 'C', 'b', 0xFFFF }, starts = { 'A', 'a', 0xFFFF }, deltas = { 10 - 'A', 0, 1 }, ranges = { 0, 4, 0 };
        // Format, length (filled in below), language, then twice the segment count, 6, and the
        // search values 4, 1 and 2 that follow from three segments.
        W16(f4, 4); W16(f4, 0); W16(f4, 0); W16(f4, 6); W16(f4, 4); W16(f4, 1); W16(f4, 2);
        foreach (var v in ends) W16(f4, v);
        W16(f4, 0);
        foreach (var v in starts) W16(f4, v);
        foreach (var v in deltas) W16(f4, v & 0xFFFF);
        foreach (var v in ranges) W16(f4, v);
        // The glyph id array for 'a' and 'b'; it must directly follow the range words or the
        // offset 4 points elsewhere.
        W16(f4, 20); W16(f4, 0);
        // The length sits at byte 2 and is known only now that the subtable is complete, 44 bytes
        // here.
        BinaryPrimitives.WriteUInt16BigEndian(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(f4)[2..], (ushort)f4.Count);

        var f12 = new List<byte>();
        // The length is a 16-byte header plus two groups of 12 bytes, 40 in all.
        W16(f12, 12); W16(f12, 0); W32(f12, 16 + 2 * 12); W32(f12, 0); W32(f12, 2);
        W32(f12, 0x1F600); W32(f12, 0x1F601); W32(f12, 30);
        W32(f12, 0x20000); W32(f12, 0x20000); W32(f12, 40);

        var cmap = new List<byte>();
        W16(cmap, 0); W16(cmap, 2);
        // Offsets count from the start of the cmap: 4 header bytes and two 8-byte records put
        // format 4 at 20 and format 12 at 64.
        W16(cmap, 3); W16(cmap, 1); W32(cmap, 4 + 2 * 8);
        W16(cmap, 3); W16(cmap, 10); W32(cmap, 4 + 2 * 8 + f4.Count);
        cmap.AddRange(f4);
        cmap.AddRange(f12);
        return cmap.ToArray();
    }

    /// <summary>
    /// Gives, for example, U+0041 'A' (UppercaseLetter). A surrogate code point would throw, but
    /// runes and the fixed ranges hold none.
    /// </summary>
    private static string Describe(int codepoint) =>
        $"U+{codepoint:X4} '{char.ConvertFromUtf32(codepoint)}' ({CharUnicodeInfo.GetUnicodeCategory(codepoint)})";
}
