using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Ringfire.Game.Tests.Data;

/// <summary>
/// A small reader of the shipped text table for the tests: every child element of the root is an entry
/// with an "id" and one attribute per language column. Kept apart from the game's own loader on purpose,
/// so the data is checked against the format and not against one implementation of it.
/// </summary>
internal sealed class TextTableFile
{
    /// <summary>Every language column the table ships, English first.</summary>
    public static readonly string[] Languages = StringManager.LANGUAGES.Select(l => l.Column).ToArray();

    private TextTableFile(List<TextEntry> entries) => Entries = entries;

    public List<TextEntry> Entries { get; }

    /// <summary>The table as the game ships it, from the build output.</summary>
    public static TextTableFile LoadShipped() => Parse(File.ReadAllText(ShippedPath("Data", "string")));

    public static TextTableFile Parse(string xml)
    {
        var root = XDocument.Parse(xml, LoadOptions.SetLineInfo).Root ?? throw new InvalidDataException("no root element");
        var entries = new List<TextEntry>();
        foreach (var element in root.Elements())
        {
            var texts = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var attribute in element.Attributes())
                if (attribute.Name.LocalName != "id")
                    texts[attribute.Name.LocalName] = attribute.Value.Replace("\\n", "\n", StringComparison.Ordinal);
            int line = ((System.Xml.IXmlLineInfo)element).LineNumber;
            entries.Add(new TextEntry((string?)element.Attribute("id"), texts, line));
        }
        return entries.Count == 0 ? throw new InvalidDataException("no entries") : new TextTableFile(entries);
    }

    /// <summary>Entries by id; the last one wins, as in the game.</summary>
    public Dictionary<string, TextEntry> ById()
    {
        var map = new Dictionary<string, TextEntry>(StringComparer.Ordinal);
        foreach (var e in Entries)
            if (e.Id != null) map[e.Id] = e;
        return map;
    }

    public static string ShippedPath(params string[] parts) =>
        Path.Combine(new[] { AppContext.BaseDirectory, "Resources" }.Concat(parts).ToArray());

    /// <summary>The checkout root (the folder holding Ringfire.slnx), for reading sources and test data.</summary>
    public static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Ringfire.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("Ringfire.slnx not found above " + AppContext.BaseDirectory);
    }

    /// <summary>The keys of tests/Ringfire.Game.Tests/data/keys.txt, comments and blank lines left out.</summary>
    public static List<string> ListedKeys()
    {
        var path = Path.Combine(RepoRoot(), "tests", "Ringfire.Game.Tests", "data", "keys.txt");
        return File.ReadAllLines(path).Select(l => l.Trim()).Where(l => l.Length > 0 && !l.StartsWith('#')).ToList();
    }
}

internal sealed record TextEntry(string? Id, IReadOnlyDictionary<string, string> Texts, int Line)
{
    public string Text(string language) => Texts.TryGetValue(language, out var t) ? t : "";
}

/// <summary>
/// Finds message keys written as whole literals in game code: lookups, message boxes and label ids.
/// Keys built at run time ("achievement_" + id) are covered by the listed keys instead.
/// </summary>
internal static partial class KeyScanner
{
    [GeneratedRegex("""(?:StringManager\.GetString|\bOKPopup|\bOKCancelPopup)\(\s*"((?:[^"\\]|\\.)*)"(?=\s*[,)])|\b_stringID\s*=\s*"((?:[^"\\]|\\.)*)"\s*;""")]
    private static partial Regex KeyLiteral();

    public static IEnumerable<string> Keys(string source)
    {
        foreach (Match m in KeyLiteral().Matches(source))
        {
            var key = m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Value;
            if (key.Length > 0) yield return Regex.Unescape(key);
        }
    }
}
