namespace Ringfire.Game.Data;

/// <summary>
/// The one-line scrambled form of every file the game writes and every data table it ships:
/// Base64 of a 12-byte header (key and checksum) and the scrambled body. It keeps casual editors out of
/// saves and tables; it is not encryption. This file is also compiled into the data tool, so it may use
/// the base library only.
/// </summary>
public static class GameSecurity
{
    public const int HEADER_SIZE = 12;
    public const int KEY_SIZE = 8;

    // Changing any of these makes every shipped table and every player's save unreadable.
    internal const byte KEY_MASK = 0xA7;
    internal static ReadOnlySpan<byte> CHECK_MASK => [0x3C, 0xD1, 0x58, 0x96];
    internal const byte ROLL_START = 0x5B;
    internal const int KEY_MIN = 0x21;
    internal const int KEY_MAX = 0xF0;
    internal const uint SUM_CAP = 0x3FFF_FFFF;

    /// <summary>Exchanges the high and low four bits of a byte.</summary>
    public static byte Swap(byte x) => (byte)((x << 4) | (x >> 4));

    // r → 5r + 59 (mod 256) visits all 256 byte values before repeating.
    internal static byte NextRoll(byte r) => (byte)(r * 5 + 0x3B);

    internal static uint AddToSum(uint sum, byte p) => (sum >= SUM_CAP ? 0 : sum) + p;

    /// <summary>Turns a text into its scrambled line; create one per use.</summary>
    public sealed class Encoder
    {
        public byte[] _body = [];
        public byte[] _outArray = [];

        public void Converter(string input, out string output)
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes(input ?? "");
            Converter(bytes.Length, bytes, out output);
        }

        public void Converter(int size, byte[] bytes, out string output)
        {
            var key = new byte[KEY_SIZE];
            MakeKey(key);
            _body = new byte[size];
            uint checksum = Encoding(size, bytes, _body, key);
            _outArray = new byte[HEADER_SIZE + size];
            MakeHeader(checksum, key, _outArray);
            Buffer.BlockCopy(_body, 0, _outArray, HEADER_SIZE, size);
            output = Convert.ToBase64String(_outArray);
        }

        /// <summary>Eight distinct key bytes from the key range, fresh for every encoding.</summary>
        public void MakeKey(byte[] key)
        {
            for (int i = 0; i < KEY_SIZE; i++)
            {
                byte k;
                bool repeated;
                do
                {
                    k = (byte)Random.Shared.Next(KEY_MIN, KEY_MAX + 1);
                    repeated = false;
                    for (int j = 0; j < i; j++)
                        if (key[j] == k) repeated = true;
                } while (repeated);
                key[i] = k;
            }
        }

        /// <summary>Scrambles size bytes of input into output and returns the checksum of the plain bytes.</summary>
        public uint Encoding(int size, byte[] input, byte[] output, byte[] key)
        {
            uint sum = 0;
            byte r = ROLL_START;
            for (int i = 0; i < size; i++)
            {
                byte p = input[i];
                byte k = key[i % KEY_SIZE];
                byte f = (byte)(p ^ r);
                output[i] = (i & 3) switch
                {
                    0 => (byte)(k ^ Swap(f)),
                    1 => Swap((byte)(k ^ Swap(f))),
                    2 => Swap((byte)(k ^ f)),
                    _ => (byte)(k ^ f),
                };
                sum = AddToSum(sum, p);
                r = NextRoll(r);
            }
            return sum;
        }

        /// <summary>Writes the masked key and the masked checksum into the first 12 bytes of header.</summary>
        public void MakeHeader(uint checksum, byte[] key, byte[] header)
        {
            for (int i = 0; i < KEY_SIZE; i++) header[i] = Swap((byte)(key[i] ^ KEY_MASK));
            for (int m = 0; m < 4; m++)
            {
                byte s = (byte)(checksum >> (8 * m));
                header[8 + m] = (byte)(s ^ key[m] ^ key[m + 4] ^ CHECK_MASK[m]);
            }
        }
    }

    /// <summary>Turns a scrambled line back into text and says whether its checksum held; create one per use.</summary>
    public sealed class Decoder
    {
        public byte[]? _array;

        /// <summary>
        /// Unscrambles input. error is true for a block shorter than the header or a checksum mismatch.
        /// Text that is not Base64 throws <see cref="FormatException"/>; the caller decides what that means.
        /// </summary>
        public void Converter(string input, out string output, out bool error)
        {
            output = "";
            var body = Converter(input.Length, input, out error);
            if (body != null) output = System.Text.Encoding.UTF8.GetString(body);
        }

        [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0060", Justification = "The decoder's named form: the size is read from the line itself.")]
        public byte[]? Converter(int size, string input, out bool error)
        {
            _array = null;
            byte[] block = Convert.FromBase64String(input);
            if (block.Length < HEADER_SIZE)
            {
                error = true;
                return null;
            }
            var key = new byte[KEY_SIZE];
            uint expected = FindKey(block, key);
            // The decoded length is authoritative; it equals DataDecodeSize for any line we wrote.
            int bodySize = block.Length - HEADER_SIZE;
            _array = new byte[bodySize];
            uint computed = Decoding(bodySize, block.AsSpan(HEADER_SIZE), _array, key);
            error = computed != expected;
            return _array;
        }

        /// <summary>Body bytes of a Base64 line of the given length: decoded bytes minus the header.</summary>
        public static int DataDecodeSize(int size, string input)
        {
            int padding = 0;
            if (size > 0 && input[size - 1] == '=') padding++;
            if (size > 1 && input[size - 2] == '=') padding++;
            return size / 4 * 3 - padding - HEADER_SIZE;
        }

        /// <summary>Reads the key out of the header and returns the checksum the header promises.</summary>
        public uint FindKey(byte[] header, byte[] key)
        {
            for (int i = 0; i < KEY_SIZE; i++) key[i] = (byte)(Swap(header[i]) ^ KEY_MASK);
            uint sum = 0;
            for (int m = 0; m < 4; m++)
            {
                byte s = (byte)(header[8 + m] ^ key[m] ^ key[m + 4] ^ CHECK_MASK[m]);
                sum |= (uint)s << (8 * m);
            }
            return sum;
        }

        /// <summary>Unscrambles size bytes of the body into output and returns the checksum of the result.</summary>
        public uint Decoding(int size, ReadOnlySpan<byte> input, byte[] output, byte[] key)
        {
            uint sum = 0;
            byte r = ROLL_START;
            for (int i = 0; i < size; i++)
            {
                byte c = input[i];
                byte k = key[i % KEY_SIZE];
                byte f = (i & 3) switch
                {
                    0 => Swap((byte)(c ^ k)),
                    1 => (byte)(c ^ Swap(k)),
                    2 => (byte)(Swap(c) ^ k),
                    _ => (byte)(c ^ k),
                };
                byte p = (byte)(f ^ r);
                output[i] = p;
                sum = AddToSum(sum, p);
                r = NextRoll(r);
            }
            return sum;
        }
    }
}
