using System.Text;
using Ringfire.Engine.UI;

namespace Ringfire.Game.Tests.Data;

/// <summary>Names players type: the regular font draws the sets names come in, and anything else shows as a box.</summary>
public class TypedGlyphTests
{
    private static readonly GlyphFontFile Regular = GlyphFontFile.Load(TextTableFile.ShippedPath("Fonts", "ringfire-ui.ttf"));

    // Rows first..last of a 94 × 94 double-byte set, read through its EUC form; the last row may be shorter
    // (the system's GB2312 is the larger GBK, which fills the five cells GB2312 leaves empty after 55-89).
    private static List<int> DoubleByteRows(string encoding, int first, int last, int lastRowCells = 94)
    {
        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
        var enc = Encoding.GetEncoding(encoding, EncoderFallback.ExceptionFallback, DecoderFallback.ExceptionFallback);
        var chars = new List<int>();
        for (int row = first; row <= last; row++)
            for (int cell = 1; cell <= (row == last ? lastRowCells : 94); cell++)
            {
                try
                {
                    chars.Add(char.ConvertToUtf32(enc.GetString(new[] { (byte)(0xA0 + row), (byte)(0xA0 + cell) }), 0));
                }
                catch (DecoderFallbackException)
                {
                    // an empty cell of the set
                }
            }
        return chars;
    }

    public static TheoryData<string, int> TypedSets() => new()
    {
        { "Hangul syllables", 11172 },
        { "JIS X 0208 level 1", 2965 },
        { "GB2312 level 1", 3755 },
        { "kana", 86 + 96 + 16 },
    };

    private static List<int> Set(string name) => name switch
    {
        "Hangul syllables" => Enumerable.Range(0xAC00, 11172).ToList(),
        "JIS X 0208 level 1" => DoubleByteRows("euc-jp", 16, 47),
        "GB2312 level 1" => DoubleByteRows("gb2312", 16, 55, 89),
        _ => Enumerable.Range(0x3041, 0x3096 - 0x3041 + 1).Concat(Enumerable.Range(0x30A0, 96)).Concat(Enumerable.Range(0x31F0, 16)).ToList(),
    };

    [Theory]
    [MemberData(nameof(TypedSets))]
    public void RegularFontDrawsEveryCharacterOfTheSetsNamesAreTypedIn(string set, int size)
    {
        var chars = Set(set);
        Assert.Equal(size, chars.Distinct().Count());
        var missing = chars.Where(cp => !Regular.Draws(cp)).Select(cp => $"U+{cp:X4}").ToList();
        Assert.True(missing.Count == 0, $"{set}: {missing.Count} missing, e.g. {string.Join(" ", missing.Take(10))}");
    }

    [Fact]
    public void ACharacterNoFontHasShowsAsTheBoxAndTheBoxIsDrawn()
    {
        var coverage = FontCoverage.Read(File.ReadAllBytes(TextTableFile.ShippedPath("Fonts", "ringfire-ui.ttf")))!;
        Assert.True(Regular.Draws(FontCoverage.Box));
        // A Korean, a Japanese and a Chinese name stay as typed; an emoji and an Old Cyrillic letter become boxes.
        Assert.Equal("김민준 さくら 雪 王伟", coverage.WithBoxes("김민준 さくら 雪 王伟"));
        Assert.Equal("Ace\u25A1x\u25A1", coverage.WithBoxes("Ace\U0001F680x\uA66E"));
        Assert.Equal("\u25A1", coverage.WithBoxes("\uD800")); // half a pair
        Assert.Equal(Regular.Cmap.Count(kv => kv.Value != 0), coverage.Count);
    }
}
