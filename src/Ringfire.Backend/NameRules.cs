using System.Globalization;
using System.Reflection;
using System.Text;

namespace Ringfire.Backend;

/// <summary>Display-name rules: length, no control or invisible formatting characters, no listed word, and the
/// key that makes two names the same (NFKC, then case folded) so "Pilot", "PILOT" and "Ｐｉｌｏｔ" collide.</summary>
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

    /// <summary>The form names are compared in.</summary>
    public static string Key(string name) => Fold(name);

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

    private static string Fold(string text)
    {
        var normal = text.IsNormalized(NormalizationForm.FormKC) ? text : text.Normalize(NormalizationForm.FormKC);
        var lower = normal.ToLowerInvariant();
        // Lower-casing can leave a string that is no longer in NFKC (rare, but then two spellings would differ).
        return lower.IsNormalized(NormalizationForm.FormKC) ? lower : lower.Normalize(NormalizationForm.FormKC);
    }
}
