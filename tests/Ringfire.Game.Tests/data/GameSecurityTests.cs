/*
 * Checks the codec that scrambles shipped tables and saves into a Base64 line and reads them back.
 * Encode and Decode wrap the two converters, and the tests drive both ends through them. A decoded
 * block is a 12-byte header, which holds the sum of the plain bytes and eight key bytes, followed
 * by a body as long as the UTF-8 text. Fresh keys make two lines for one text differ, so only the
 * test that supplies its own key can compare against a fixed line.
 */
using System.Text;

namespace Ringfire.Game.Tests.Data;

public class GameSecurityTests
{
    private static string Encode(string text)
    {
        new GameSecurity.Encoder().Converter(text, out var line);
        return line;
    }

    private static (string Text, bool Error) Decode(string line)
    {
        new GameSecurity.Decoder().Converter(line, out var text, out bool error);
        return (text, error);
    }

    [Theory]
    [InlineData("")]
    [InlineData("a")]
    [InlineData("13 bytes long")]
    [InlineData("<weapon><row id=\"D_01\" type=\"SINGLE\" /></weapon>")]
    [InlineData("Größe · 한국어 · 中文 · Tiếng Việt · 😀")]
    public void RoundTripsTextAndTwoEncodingsDiffer(string text)
    {
        string first = Encode(text), second = Encode(text);
        Assert.NotEqual(first, second);
        Assert.Equal((text, false), Decode(first));
        Assert.Equal((text, false), Decode(second));
        // The size counts UTF-8 bytes, not characters: "Größe" has 5 characters but needs 7 bytes.
        Assert.Equal(Encoding.UTF8.GetByteCount(text), GameSecurity.Decoder.DataDecodeSize(first.Length, first));
    }

    [Fact]
    public void EmptyTextIsTheHeaderAlone()
    {
        string line = Encode("");
        // With no body only the 12 header bytes remain, and 12 / 3 * 4 gives 16 Base64 characters
        // with no padding.
        Assert.Equal(16, line.Length);
        Assert.DoesNotContain('=', line);
        Assert.Equal(("", false), Decode(line));
    }

    [Fact]
    public void KeyBytesAreDistinctAndInRange()
    {
        // Each call makes a new key, so a single pass would prove little about distinctness or
        // range.
        for (int n = 0; n < 200; n++)
        {
            var key = new byte[8];
            new GameSecurity.Encoder().MakeKey(key);
            Assert.Equal(8, key.Distinct().Count());
            Assert.All(key, k => Assert.InRange(k, GameSecurity.KEY_MIN, GameSecurity.KEY_MAX));
        }
    }

    // Shipped tables and players' saves depend on this exact form; the line must never change.
    [Fact]
    public void FixedKeyGivesTheKnownLine()
    {
        byte[] key = { 0x21, 0x35, 0x4A, 0x5F, 0x73, 0x88, 0x9C, 0xB1 };
        var plain = Encoding.UTF8.GetBytes("Ringfire 13b!");
        var enc = new GameSecurity.Encoder();
        var block = new byte[12 + plain.Length];
        var body = new byte[plain.Length];
        // Encoding fills the body and returns the sum that MakeHeader needs, so it has to run
        // first.
        uint sum = enc.Encoding(plain.Length, plain, body, key);
        enc.MakeHeader(sum, key, block);
        body.CopyTo(block, 12);
        Assert.Equal((uint)plain.Sum(b => b), sum);
        Assert.Equal(KnownLine, Convert.ToBase64String(block));
        Assert.Equal(("Ringfire 13b!", false), Decode(KnownLine));
    }

    private const string KnownLine = "aCnej03ys2FTaI54sTgWrOQ3eJwZCEOBHw==";

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(12)] // the thirteenth byte: phase 0 again with key byte 4
    public void FlippedBodyByteIsCaughtButStillDecodesThatByte(int index)
    {
        const string text = "13 bytes long";
        var block = Convert.FromBase64String(Encode(text));
        // The body starts at byte 12, and this text is ASCII, so byte 12 + index belongs to
        // character index.
        block[12 + index] ^= 0x10;
        var (decoded, error) = Decode(Convert.ToBase64String(block));
        Assert.True(error);
        Assert.Equal(text.Length, decoded.Length);
        for (int i = 0; i < text.Length; i++)
            if (i != index) Assert.Equal(text[i], decoded[i]);
        Assert.NotEqual(text[index], decoded[index]);
    }

    [Fact]
    public void FlippedChecksumByteIsCaught()
    {
        var block = Convert.FromBase64String(Encode("abc"));
        block[9] ^= 0x01;
        Assert.True(Decode(Convert.ToBase64String(block)).Error);
    }

    [Fact]
    public void BlockShorterThanHeaderIsAnErrorWithEmptyText()
    {
        Assert.Equal(("", true), Decode(Convert.ToBase64String(new byte[11])));
        Assert.Equal(("", true), Decode(""));
    }

    [Fact]
    public void TextThatIsNotBase64Throws()
    {
        // Malformed Base64 raises an exception, unlike a short or altered block, which only sets
        // the error flag.
        Assert.Throws<FormatException>(() => Decode("not base64 at all!"));
    }
}
