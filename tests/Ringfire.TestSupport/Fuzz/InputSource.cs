using System.Text;
using CsCheck;
using Ringfire.Game;

namespace Ringfire.TestSupport.Fuzz;

/// <summary>
/// Makes the inputs of a run from one seeded random stream: one in five is generated (random bytes, or a soup
/// of the formats' own tokens), the rest grow from a good file by a few mutations of its plain text, then
/// scrambled with the game's codec so they get past it, or now and then mutated after scrambling.
/// </summary>
public sealed class InputSource
{
    private static readonly string[] Tokens =
    {
        "{", "}", "[", "]", ":", ",", "\"", "\\\"", "null", "true", "false", "-1", "0", "1e309", "2147483648", "-2147483649",
        "9223372036854775808", "0.5", "NaN", "\"\"", "\"R_99\"", "\"DIAMOND\"", "\"kill\"", "\"GOLD\"", "\"money\"", "\"player\"",
        "\"slot\"", "\"inven\"", "\"etc\"", "\"stage\"", "\"mount\"", "\"lv\"", "<", ">", "/>", "</", "=", "id=", "type=",
        "<row ", "&amp;", "&#0;", "<!--", "-->", "<![CDATA[", "\u0000", "\uFFFD", "é", "✓", "\r\n", " ", "\t",
    };

    // Numbers every reader of an int takes, that a rule of the game still forbids (a balance below 0, a slot
    // count below 2, a level far past any table).
    private static readonly string[] InRangeOutOfRule = { "2147483647", "-2147483648", "2147483637", "-1", "0", "1", "7", "-7", "100001" };

    private readonly PCG _pcg;
    private readonly IReadOnlyList<string> _seeds;
    private readonly bool _scrambled;
    private readonly FileLayers? _layers;
    private readonly Gen<byte[]> _bytes = Gen.Byte.Array[0, 400];
    private readonly Gen<string> _text = Gen.String[Gen.Char[' ', '~'], 0, 200];

    public InputSource(PCG pcg, IReadOnlyList<string> seeds, bool scrambled, FileLayers? layers = null)
    {
        _pcg = pcg;
        _seeds = seeds;
        _scrambled = scrambled;
        _layers = layers;
    }

    private IReadOnlyList<byte[]>? _binarySeeds;
    private Action<byte[]>? _reseal;

    /// <summary>A source for a binary format: byte mutations of good files, most of them sealed again with the
    /// format's own check so they get past it to the fields and the packed data behind it.</summary>
    public static InputSource Binary(PCG pcg, IReadOnlyList<byte[]> seeds, Action<byte[]>? reseal) =>
        new(pcg, Array.Empty<string>(), false) { _binarySeeds = seeds, _reseal = reseal };

    /// <summary>The next input, and the index of the seed it grew from (-1 when generated).</summary>
    public (byte[] Input, int Seed) Next()
    {
        if (_binarySeeds != null) return NextBinary(_binarySeeds);
        if (_seeds.Count == 0 || Below(5) == 0) return (Generate(), -1);
        int from = Below(_seeds.Count);
        var text = _seeds[from];
        // Half of a layered file's mutations land inside its inner texts.
        bool inner = _layers != null && Below(2) == 0;
        if (inner) text = _layers!.Open(text);
        int rounds = 1 + Below(3);
        for (int r = 0; r < rounds; r++) text = Mutate(text);
        if (inner) text = _layers!.Close(text);
        if (!_scrambled) return (Encoding.UTF8.GetBytes(text), from);
        var line = Scramble(text);
        if (Below(10) == 0) line = Mutate(line); // past the codec: checksums, padding, lengths
        return (Encoding.UTF8.GetBytes(line + "\n"), from);
    }

    private (byte[] Input, int Seed) NextBinary(IReadOnlyList<byte[]> seeds)
    {
        if (seeds.Count == 0 || Below(5) == 0) return (_bytes.Generate(_pcg, null!, out _), -1);
        int from = Below(seeds.Count);
        var bytes = new List<byte>(seeds[from]);
        int rounds = 1 + Below(3);
        for (int r = 0; r < rounds; r++) MutateBytes(bytes, seeds);
        var input = bytes.ToArray();
        if (_reseal != null && Below(5) != 0) _reseal(input);
        return (input, from);
    }

    private void MutateBytes(List<byte> b, IReadOnlyList<byte[]> seeds)
    {
        int len = b.Count;
        int at = len == 0 ? 0 : Below(len);
        int span = len == 0 ? 0 : 1 + Below(Math.Min(len - at, 16));
        switch (Below(7))
        {
            case 0: // one byte becomes another
                if (len > 0) b[at] = (byte)Below(256);
                break;
            case 1: // a bit flips
                if (len > 0) b[at] ^= (byte)(1 << Below(8));
                break;
            case 2: // a span goes
                b.RemoveRange(at, span);
                break;
            case 3: // a span twice
                b.InsertRange(at, b.GetRange(at, span));
                break;
            case 4: // cut short
                b.RemoveRange(at, len - at);
                break;
            case 5: // a piece of another good file
                {
                    var other = seeds[Below(seeds.Count)];
                    if (other.Length == 0) break;
                    int o = Below(other.Length);
                    b.InsertRange(at, other.AsSpan(o, 1 + Below(Math.Min(other.Length - o, 64))).ToArray());
                    break;
                }
            default: // a 32-bit field becomes an awkward number
                if (at + 4 <= len)
                {
                    int[] awkward = { 0, -1, 1, int.MaxValue, int.MinValue, 7, 100001, 216001, 1 << 24 };
                    int v = awkward[Below(awkward.Length)];
                    for (int k = 0; k < 4; k++) b[at + k] = (byte)(v >> (8 * k));
                }
                break;
        }
    }

    private byte[] Generate()
    {
        switch (Below(3))
        {
            case 0:
                return _bytes.Generate(_pcg, null!, out _);
            case 1:
                return Encoding.UTF8.GetBytes(_text.Generate(_pcg, null!, out _) + "\n");
            default:
                var soup = new StringBuilder();
                int n = Below(40);
                for (int i = 0; i < n; i++) soup.Append(Tokens[Below(Tokens.Length)]);
                var text = soup.ToString();
                return Encoding.UTF8.GetBytes((_scrambled ? Scramble(text) : text) + "\n");
        }
    }

    private string Mutate(string text)
    {
        int len = text.Length;
        int at = len == 0 ? 0 : Below(len);
        int span = len == 0 ? 0 : 1 + Below(Math.Min(len - at, 24));
        switch (Below(10))
        {
            case 0: // one character becomes another
                if (len == 0) goto default;
                return text[..at] + (char)(Below(2) == 0 ? 32 + Below(95) : Below(0x3000)) + text[(at + 1)..];
            case 1: // a span goes
                return text.Remove(at, span);
            case 2: // a span twice
                return text.Insert(at, text.Substring(at, span));
            case 3: // cut short
                return text[..at];
            case 4: // a piece of another good file
                {
                    var other = _seeds[Below(_seeds.Count)];
                    if (other.Length == 0) return text;
                    int o = Below(other.Length);
                    return text[..at] + other.Substring(o, 1 + Below(Math.Min(other.Length - o, 80))) + text[at..];
                }
            case 5: // a number becomes an awkward one
                return ReplaceRun(text, at, char.IsAsciiDigit, Tokens[Below(6) + 11]);
            case 6: // a name in other case
                return text[..at] + text.Substring(at, span).ToLowerInvariant() + text[(at + span)..];
            case 7: // a quoted value becomes another
                return ReplaceRun(text, at, c => c != '"' && c != '\\', Tokens[19 + Below(6)].Trim('"'));
            case 8: // a number becomes one its type holds but its rule does not allow
                return ReplaceRun(text, at, c => char.IsAsciiDigit(c) || c == '-', InRangeOutOfRule[Below(InRangeOutOfRule.Length)]);
            default: // a token of the formats
                return text.Insert(at, Tokens[Below(Tokens.Length)]);
        }
    }

    private static string ReplaceRun(string text, int from, Func<char, bool> inRun, string with)
    {
        int start = from;
        while (start < text.Length && !inRun(text[start])) start++;
        if (start >= text.Length) return text + with;
        int end = start;
        while (end < text.Length && inRun(text[end])) end++;
        return text[..start] + with + text[end..];
    }

    private static string Scramble(string text)
    {
        new GameSecurity.Encoder().Converter(text, out var line);
        return line;
    }

    private int Below(int n) => n <= 1 ? 0 : (int)_pcg.Next((uint)n);
}
