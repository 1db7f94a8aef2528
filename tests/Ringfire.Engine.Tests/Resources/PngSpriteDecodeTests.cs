using System.Buffers.Binary;
using System.IO.Compression;
using Ringfire.Engine.Resources;

namespace Ringfire.Engine.Tests.Resources;

/// <summary>The shipped pictures' decoder on small hand-made files: palette with transparency, grey, and damaged files.</summary>
public sealed class PngSpriteDecodeTests
{
    private static byte[] Png(int width, int height, int colorType, byte[] rows, params (string Type, byte[] Data)[] extra)
    {
        var ms = new MemoryStream();
        ms.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        void Chunk(string type, byte[] data)
        {
            var len = new byte[4];
            BinaryPrimitives.WriteUInt32BigEndian(len, (uint)data.Length);
            ms.Write(len);
            ms.Write(System.Text.Encoding.ASCII.GetBytes(type));
            ms.Write(data);
            ms.Write(new byte[4]); // the decoder does not check sums
        }
        var header = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), (uint)height);
        header[8] = 8;
        header[9] = (byte)colorType;
        Chunk("IHDR", header);
        foreach (var (type, data) in extra) Chunk(type, data);
        var z = new MemoryStream();
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) zs.Write(rows);
        Chunk("IDAT", z.ToArray());
        Chunk("IEND", []);
        return ms.ToArray();
    }

    [Fact]
    public void PaletteImagesTakeTheirColoursAndTransparency()
    {
        // Two rows of two: row 0 unfiltered, row 1 "up" (each byte adds the one above).
        byte[] rows = [0, 0, 1, 2, 1, 255];
        var png = Png(2, 2, 3, rows, ("PLTE", [255, 0, 0, 0, 255, 0, 0, 0, 255]), ("tRNS", [128]));
        var t = PngSpriteSource.Decode(png, "")!;
        Assert.Equal(new byte[] { 255, 0, 0, 128, 0, 255, 0, 255, 0, 255, 0, 255, 255, 0, 0, 128 }, t.Pixels);
    }

    [Fact]
    public void GreyRowsUnfilterWithTheirNeighbours()
    {
        // Row 0 "sub" (adds the left byte), row 1 "average" and row 2 "Paeth" over it.
        byte[] rows = [1, 10, 5, 5, 3, 0, 0, 0, 4, 1, 1, 1];
        var t = PngSpriteSource.Decode(Png(3, 3, 0, rows), "")!;
        var grey = Enumerable.Range(0, 9).Select(i => t.Pixels[i * 4]).ToArray();
        // sub: 10, 15, 20; average: 5, 10, 15 (half the left plus the one above, halved); Paeth: 6, 11, 16
        Assert.Equal(new byte[] { 10, 15, 20, 5, 10, 15, 6, 11, 16 }, grey);
    }

    [Theory]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0 })]
    public void ADamagedFileIsRefused(byte[] bytes) => Assert.Null(PngSpriteSource.Decode(bytes, ""));

    [Fact]
    public void CutImageDataIsRefused()
    {
        var png = Png(4, 4, 2, new byte[5]);
        Assert.Null(PngSpriteSource.Decode(png, ""));
    }

    [Fact]
    public void ASizeNoShippedPictureHasIsRefusedBeforeDecoding() =>
        Assert.Null(PngSpriteSource.Decode(Png(100_000, 2, 0, new byte[4]), ""));
}
