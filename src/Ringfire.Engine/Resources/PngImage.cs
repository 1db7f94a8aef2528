/*
 * Decodes PNG bytes into RGBA textures and serves one folder of such pictures as an asset source.
 * PngSpriteSource checks the asset path, reads the file and hands its bytes to PngImage.Decode,
 * which gathers the chunks, inflates the joined image data, undoes each row's filter through
 * Unfilter and widens the pixels to four bytes. Input that Decode refuses surfaces as
 * InvalidDataException; the source logs it and answers null, so a Catalog goes on to its next
 * source. Decode keeps nothing between calls.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Ringfire.Engine.Rendering;

namespace Ringfire.Engine.Resources;

/// <summary>
/// Reads the PNG files the game ships (flags) into RGBA textures, without native code: 8-bit greyscale,
/// grey with alpha, RGB, RGBA and palette images (with their transparency chunk), not interlaced. Anything else
/// is refused with <see cref="InvalidDataException"/>, as is a damaged file.
/// </summary>
public static class PngImage
{
    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    // Pixels a side beyond which a file is taken for damaged rather than decoded (the game's are 64 × 48).
    private const int MaxSide = 8192;

    public static Texture2D Decode(byte[] png, string name = "")
    {
        if (png.Length < 8 || !png.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException($"{name}: not a PNG file");
        int width = 0, height = 0, colorType = -1;
        byte[]? palette = null, paletteAlpha = null;
        using var idat = new MemoryStream();
        int at = 8;
        bool ended = false;
        while (!ended)
        {
            if (at + 8 > png.Length) throw new InvalidDataException($"{name}: cut short");
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at));
            var type = png.AsSpan(at + 4, 4);
            // A length above int.MaxValue came out of the cast negative, hence the first test;
            // adding as long keeps a huge positive length from wrapping past the second.
            if (length < 0 || at + 12 + (long)length > png.Length) throw new InvalidDataException($"{name}: cut short");
            var data = png.AsSpan(at + 8, length);
            switch (System.Text.Encoding.ASCII.GetString(type))
            {
                case "IHDR":
                    if (length < 13) throw new InvalidDataException($"{name}: bad header");
                    width = (int)BinaryPrimitives.ReadUInt32BigEndian(data);
                    height = (int)BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
                    int depth = data[8];
                    colorType = data[9];
                    // Sizes too big for int were cast to negatives and fail here too. The upper
                    // bound also keeps the later buffer sizes within int: 8192 × 8192 × 4 is
                    // 268,435,456.
                    if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide) throw new InvalidDataException($"{name}: size {width} x {height}");
                    if (depth != 8 || data[12] != 0 || colorType is not (0 or 2 or 3 or 4 or 6))
                        throw new InvalidDataException($"{name}: only 8-bit, non-interlaced images are read");
                    break;
                case "PLTE": palette = data.ToArray(); break;
                case "tRNS": paletteAlpha = data.ToArray(); break;
                // Image data may be split over several chunks that form one zlib stream, so the
                // pieces are joined in file order before inflating.
                case "IDAT": idat.Write(data); break;
                case "IEND": ended = true; break;
            }
            // The length counts only the data; the other 12 bytes are the length, type and
            // checksum fields. A 13-byte header chunk at 8 puts the next chunk at 33.
            at += 12 + length;
        }
        if (colorType < 0) throw new InvalidDataException($"{name}: no header");
        if (colorType == 3 && palette is null) throw new InvalidDataException($"{name}: palette image without a palette");

        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        int stride = width * channels;
        // Each row is preceded by one filter byte: a 64 × 48 RGB image has a stride of 192 and
        // needs 193 × 48 = 9264 bytes.
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            int read = 0;
            while (read < raw.Length)
            {
                // A read may return fewer bytes than asked before the stream ends, so only zero
                // means the data ran out.
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0) throw new InvalidDataException($"{name}: image data cut short");
                read += n;
            }
        }

        var rgba = new byte[width * height * 4];
        // Starts as zeros because the filters treat the row above the first as zero. The two
        // buffers swap after each row, so this one holds the restored row above, not the filtered
        // bytes.
        var prev = new byte[stride];
        var line = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, line, 0, stride);
            Unfilter(filter, line, prev, channels, name);
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4, i = x * channels;
                switch (colorType)
                {
                    case 0: rgba[o] = rgba[o + 1] = rgba[o + 2] = line[i]; rgba[o + 3] = 255; break;
                    case 4: rgba[o] = rgba[o + 1] = rgba[o + 2] = line[i]; rgba[o + 3] = line[i + 1]; break;
                    case 2: rgba[o] = line[i]; rgba[o + 1] = line[i + 1]; rgba[o + 2] = line[i + 2]; rgba[o + 3] = 255; break;
                    case 6: rgba[o] = line[i]; rgba[o + 1] = line[i + 1]; rgba[o + 2] = line[i + 2]; rgba[o + 3] = line[i + 3]; break;
                    default:
                        int p = line[i];
                        // Entries take three bytes each, so index 5 needs bytes 15 to 17 and a
                        // palette of at least 18.
                        if (p * 3 + 2 >= palette!.Length) throw new InvalidDataException($"{name}: colour {p} is not in the palette");
                        rgba[o] = palette[p * 3]; rgba[o + 1] = palette[p * 3 + 1]; rgba[o + 2] = palette[p * 3 + 2];
                        // The transparency table may be shorter than the palette; entries past its
                        // end are opaque.
                        rgba[o + 3] = paletteAlpha != null && p < paletteAlpha.Length ? paletteAlpha[p] : (byte)255;
                        break;
                }
            }
            (prev, line) = (line, prev);
        }
        return new Texture2D(width, height, rgba, name);
    }

    /// <summary>
    /// Restores a row in place, left to right, because later bytes build on ones already restored.
    /// The bpp argument is the distance back to the same channel of the pixel on the left. Sums
    /// wrap at 256 as the format requires: 250 plus 10 gives 4.
    /// </summary>
    private static void Unfilter(int filter, byte[] line, byte[] prev, int bpp, string name)
    {
        switch (filter)
        {
            case 0: break;
            case 1: for (int i = bpp; i < line.Length; i++) line[i] += line[i - bpp]; break;
            case 2: for (int i = 0; i < line.Length; i++) line[i] += prev[i]; break;
            case 3:
                // The neighbours are added as ints before halving, so 200 and 100 average to 150
                // rather than wrapping first.
                for (int i = 0; i < line.Length; i++) line[i] += (byte)(((i >= bpp ? line[i - bpp] : 0) + prev[i]) / 2);
                break;
            case 4:
                for (int i = 0; i < line.Length; i++)
                {
                    int a = i >= bpp ? line[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                    // Picks the neighbour nearest to left + above - upper left, with ties going to
                    // left, then above. With a = 10, b = 20, c = 12 the estimate is 18, the
                    // distances are 8, 2 and 6, and 20 is added. Changing the tie order would
                    // corrupt pictures.
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    line[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }
                break;
            default: throw new InvalidDataException($"{name}: unknown row filter {filter}");
        }
    }
}

/// <summary>
/// Sprites from a folder of shipped PNG files under one asset folder: "Flags/kr" reads "&lt;root&gt;/Flags/kr.png".
/// Names are checked, so a path never reaches outside the folder.
/// </summary>
public sealed class PngSpriteSource : IAssetSource
{
    private readonly string _root;
    private readonly string _folder;

    /// <param name="root">The shipped resource folder.</param>
    /// <param name="folder">The asset folder served, such as "Flags".</param>
    public PngSpriteSource(string root, string folder)
    {
        _root = Path.GetFullPath(root);
        // Slashes are trimmed so that List can compare folders and FileOf can add exactly one
        // separator.
        _folder = folder.Trim('/');
    }

    public object? Load(string path, Type type)
    {
        if (type != typeof(Sprite) && type != typeof(Texture2D) && type != typeof(object)) return null;
        string? file = FileOf(path);
        if (file is null || !File.Exists(file)) return null;
        Texture2D texture;
        try
        {
            texture = PngImage.Decode(File.ReadAllBytes(file), path);
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            Log.Info($"picture {path} unreadable: {e.Message}");
            return null;
        }
        // A request for plain object gets a Sprite showing the whole texture.
        return type == typeof(Texture2D) ? texture : new Sprite(texture, path);
    }

    public void List(string folder, List<string> into)
    {
        if (folder.Trim('/') != _folder) return;
        var dir = Path.Combine(_root, _folder);
        if (!Directory.Exists(dir)) return;
        foreach (var f in Directory.GetFiles(dir, "*.png")) into.Add(_folder + "/" + Path.GetFileNameWithoutExtension(f));
    }

    // Only "<folder>/<name>" with a plain name: letters, digits, '-' and '_'.
    private string? FileOf(string path)
    {
        // The match is case-sensitive, and the name after the prefix may hold no dot or slash, so
        // "Flags/../x" and "Flags/a/b" both answer null.
        if (!path.StartsWith(_folder + "/", StringComparison.Ordinal)) return null;
        var name = path.AsSpan(_folder.Length + 1);
        if (name.Length == 0) return null;
        foreach (char c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_')) return null;
        return Path.Combine(_root, _folder, name.ToString() + ".png");
    }
}
