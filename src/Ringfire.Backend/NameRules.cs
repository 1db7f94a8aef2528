using System.Globalization;
using System.Reflection;
using System.Text;

namespace Ringfire.Backend;

/// <summary>Display-name rules: length, no control or invisible characters, no listed word, and the key that
/// makes two names the same (compatibility forms, full case folding, white space collapsed) so "Pilot",
/// "PILOT ", "Ｐｉｌｏｔ" collide, and so do "STRASSE" and "straße".</summary>
public sealed class NameRules
{
    private readonly string[] _words;

    public NameRules(IEnumerable<string> badWords)
    {
        _words = badWords
            .Select(w => w.Trim())
            .Where(w => w.Length > 0)
            .Select(Fold)
            .Distinct(StringComparer.Ordinal)
            .ToArray();
    }

    /// <summary>The word list shipped with the backend (a copy of the game's).</summary>
    public static NameRules Shipped()
    {
        using var stream = typeof(NameRules).Assembly.GetManifestResourceStream("Ringfire.Backend.badwords")
            ?? throw new InvalidOperationException("the shipped word list is missing from the backend assembly");
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return FromText(reader.ReadToEnd());
    }

    /// <summary>A list as the game stores it: words separated by spaces or line ends.</summary>
    public static NameRules FromText(string text) =>
        new(text.Split([' ', '\r', '\n', '\t'], StringSplitOptions.RemoveEmptyEntries));

    public static NameRules FromFile(string path) => FromText(File.ReadAllText(path, Encoding.UTF8));

    public int WordCount => _words.Length;

    /// <summary>The form names are compared in: folded, with runs of white space as one space and none at the ends.</summary>
    public static string Key(string name)
    {
        var folded = Fold(name);
        var key = new StringBuilder(folded.Length);
        var space = false;
        foreach (var c in folded)
        {
            if (char.IsWhiteSpace(c))
            {
                space = key.Length > 0;
                continue;
            }
            if (space)
                key.Append(' ');
            space = false;
            key.Append(c);
        }
        return key.ToString();
    }

    /// <summary>True when the name could show as nothing, or as another name: beside <see cref="HasHiddenCharacters"/>,
    /// characters that are ignored when shown (joiner marks, variation selectors, the Hangul and Braille fillers),
    /// and names made only of white space and combining marks.</summary>
    public static bool HasInvisibleCharacters(string name)
    {
        if (HasHiddenCharacters(name))
            return true;
        var visible = false;
        for (var i = 0; i < name.Length; i += char.IsSurrogatePair(name, i) ? 2 : 1)
        {
            var code = char.ConvertToUtf32(name, i);
            if (IsIgnorable(code))
                return true;
            var category = CharUnicodeInfo.GetUnicodeCategory(code);
            if (!char.IsWhiteSpace(name, i) && category is not (UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark))
                visible = true;
        }
        return !visible;
    }

    // Unicode's default-ignorable code points, and the blank "letters" that show as empty space.
    private static bool IsIgnorable(int c) => c is
        0x00AD or 0x034F or 0x061C or 0x115F or 0x1160 or 0x17B4 or 0x17B5 or (>= 0x180B and <= 0x180F)
        or (>= 0x200B and <= 0x200F) or (>= 0x202A and <= 0x202E) or (>= 0x2060 and <= 0x206F) or 0x2800 or 0x3164
        or (>= 0xFE00 and <= 0xFE0F) or 0xFEFF or 0xFFA0 or (>= 0xFFF0 and <= 0xFFF8) or (>= 0x1BCA0 and <= 0x1BCA3)
        or (>= 0x1D173 and <= 0x1D17A) or (>= 0xE0000 and <= 0xE0FFF);

    /// <summary>True when the name holds a character that is not shown as itself: controls, formatting
    /// (zero-width joiners, direction marks), separators other than the space, unassigned code points and
    /// broken surrogate pairs.</summary>
    public static bool HasHiddenCharacters(string name)
    {
        for (var i = 0; i < name.Length; i++)
        {
            var c = name[i];
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 >= name.Length || !char.IsLowSurrogate(name[i + 1]))
                    return true;
                var category = CharUnicodeInfo.GetUnicodeCategory(name, i);
                i++;
                if (IsHidden(category))
                    return true;
                continue;
            }
            if (char.IsLowSurrogate(c))
                return true;
            if (IsHidden(CharUnicodeInfo.GetUnicodeCategory(c)))
                return true;
        }
        return false;
    }

    /// <summary>True when a listed word appears in the name, compared without regard to case or width.</summary>
    public bool IsProfane(string name)
    {
        var folded = Fold(name);
        foreach (var word in _words)
        {
            if (folded.Contains(word, StringComparison.Ordinal))
                return true;
        }
        return false;
    }

    private static bool IsHidden(UnicodeCategory category) => category is
        UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
        or UnicodeCategory.ParagraphSeparator or UnicodeCategory.OtherNotAssigned
        or UnicodeCategory.PrivateUse or UnicodeCategory.Surrogate;

    // Full case folding: lower case, then the folds that lower-casing alone misses (sharp s, final sigma, the
    // iota subscript, the old Cyrillic forms, Cherokee, which folds to its capitals). Decomposed first so that a
    // capital with a dot or an iota subscript folds like its parts.
    private static string Fold(string text)
    {
        var lower = text.Normalize(NormalizationForm.FormKD).ToLowerInvariant();
        var folded = new StringBuilder(lower.Length + 4);
        foreach (var c in lower)
        {
            switch (c)
            {
                case '\u00DF' or '\u1E9E':
                    folded.Append("ss");
                    break;
                case '\u03C2':
                    folded.Append('\u03C3');
                    break;
                case '\u0345':
                    folded.Append('\u03B9');
                    break;
                case >= '\u1C80' and <= '\u1C88':
                    folded.Append("\u0432\u0434\u043E\u0441\u0442\u0442\u044A\u0463\uA64B"[c - '\u1C80']);
                    break;
                case >= '\uAB70' and <= '\uABBF':
                    folded.Append((char)(c - 0xAB70 + 0x13A0));
                    break;
                case >= '\u13F8' and <= '\u13FD':
                    folded.Append((char)(c - 8));
                    break;
                default:
                    folded.Append(c);
                    break;
            }
        }
        return folded.ToString().Normalize(NormalizationForm.FormKC);
    }
}
