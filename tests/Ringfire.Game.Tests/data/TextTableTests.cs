/*
 * Checks the shipped text table and bad-word list as data, mostly without going through the game's
 * own string loader. The table is parsed once by TextTableFile into a static field that the tests
 * only read. Most table tests walk every entry and language, collect faults in a list and assert
 * once at the end, so one run reports all problems together. Two more tests start from keys
 * instead, taken from keys.txt and from literals that KeyScanner finds in the game sources, and
 * look them up in the map by id.
 */
using System.Text;
using Ringfire.Engine.Resources;

namespace Ringfire.Game.Tests.Data;

public class TextTableTests
{
    /// <summary>
    /// Parsing throws on a table without a root or entries, so the loops below never pass merely
    /// because there was nothing to check.
    /// </summary>
    private static readonly TextTableFile Table = TextTableFile.LoadShipped();

    [Theory]
    [InlineData("Data/string")]
    [InlineData("Data/badwords")]
    public void ShippedTextAssetsLoadFromTheResourceFolder(string path)
    {
        // Uses the engine's asset source, so it also proves that these extensionless paths
        // resolve. An asset of another type becomes null through the cast and fails the next
        // check.
        var source = new FolderAssetSource(Path.Combine(AppContext.BaseDirectory, "Resources"));
        var asset = source.Load(path, typeof(TextAsset)) as TextAsset;
        Assert.NotNull(asset);
        Assert.NotEmpty(asset.Text);
    }

    [Fact]
    public void EveryEntryHasAUniqueIdAndATextInEveryLanguageColumn()
    {
        var faults = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var e in Table.Entries)
        {
            if (string.IsNullOrEmpty(e.Id)) { faults.Add($"line {e.Line}: no id"); continue; }
            // A repeated id is noted but not skipped, so its texts are still checked.
            if (!seen.Add(e.Id)) faults.Add($"{e.Id}: repeated (the later entry would hide the earlier one)");
            foreach (var lang in TextTableFile.Languages)
                if (string.IsNullOrWhiteSpace(e.Text(lang))) faults.Add($"{e.Id}: no {lang} text");
            // A misspelt column ("zh-cn", "ko") would silently show nothing in that language.
            foreach (var attr in e.Texts.Keys)
                if (Array.IndexOf(TextTableFile.Languages, attr) < 0) faults.Add($"{e.Id}: unknown column {attr}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void PlaceholderIsKeptInEveryTranslation()
    {
        var faults = new List<string>();
        foreach (var e in Table.Entries)
        {
            // English sets the count. Text returns an empty string for a missing column, so with
            // one [a] in English a missing French text is reported as 0 against 1.
            int expected = Count(e.Text("en"), "[a]");
            foreach (var lang in TextTableFile.Languages)
            {
                int got = Count(e.Text(lang), "[a]");
                if (got != expected) faults.Add($"{e.Id} {lang}: {got} × [a], English has {expected}");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void TextsArePrecomposedAndHoldNoControlCharactersButLineBreaks()
    {
        // The font carries precomposed Vietnamese letters but no mark positioning: decomposed text would
        // draw its accents beside the letters.
        var faults = new List<string>();
        foreach (var e in Table.Entries)
            foreach (var lang in TextTableFile.Languages)
            {
                var text = e.Text(lang);
                if (!text.IsNormalized(NormalizationForm.FormC)) faults.Add($"{e.Id} {lang}: not NFC");
                // Line breaks are allowed because the parser makes them from a written \n. A tab
                // that survives parsing would be reported as U+0009.
                foreach (var c in text)
                    if (char.IsControl(c) && c != '\n') faults.Add($"{e.Id} {lang}: control U+{(int)c:X4}");
            }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void BackslashNBecomesALineBreak()
    {
        // The raw literal holds a backslash and an n, while the expected string below holds a real
        // line break.
        var table = TextTableFile.Parse("""<strings><text id="a" en="one\ntwo" /></strings>""");
        Assert.Equal("one\ntwo", table.Entries[0].Text("en"));
        Assert.Contains('\n', Table.ById()["user_closed"].Text("en"));
    }

    [Fact]
    public void EveryListedKeyHasItsTexts()
    {
        var keys = TextTableFile.ListedKeys();
        // An empty key list would leave nothing missing and pass, so the size is checked first.
        Assert.True(keys.Count > 50, "keys.txt looks truncated");
        var map = Table.ById();
        var missing = keys.Where(k => !map.TryGetValue(k, out var e) || string.IsNullOrWhiteSpace(e.Text("en"))).ToList();
        Assert.True(missing.Count == 0, "no English text for: " + string.Join(", ", missing));
    }

    [Fact]
    public void EveryKeyTheGameCodeNamesHasATextInEveryLanguage()
    {
        // Reads source files, so the test has to run from inside a checkout; RepoRoot throws when
        // it finds no solution file above the output folder.
        var src = Path.Combine(TextTableFile.RepoRoot(), "src", "Ringfire.Game");
        var map = Table.ById();
        var faults = new List<string>();
        foreach (var file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories))
        {
            // Build output under obj is skipped, so only keys in the project's own sources count.
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)) continue;
            foreach (var key in KeyScanner.Keys(File.ReadAllText(file)))
            {
                if (!map.TryGetValue(key, out var e)) { faults.Add($"{Path.GetFileName(file)}: \"{key}\" has no entry"); continue; }
                foreach (var lang in TextTableFile.Languages)
                    if (string.IsNullOrWhiteSpace(e.Text(lang))) faults.Add($"{Path.GetFileName(file)}: \"{key}\" has no {lang} text");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// An empty expected value marks a source with no whole literal key. "achievement_" is followed
    /// by a plus sign instead of a comma or closing bracket, so the pattern rejects it. In the last
    /// row the scanner unescapes the backslash and quote, giving a"b.
    /// </summary>
    [Theory]
    [InlineData("""var t = StringManager.GetString("drone_full");""", "drone_full")]
    [InlineData("""PopupManager.OKPopup( "no_gem" , null);""", "no_gem")]
    [InlineData("""PopupManager.OKCancelPopup("exit_game", ok => Quit());""", "exit_game")]
    [InlineData("""label._stringID = "ok";""", "ok")]
    [InlineData("""StringManager.GetString("achievement_" + data._id);""", "")]
    [InlineData("""StringManager.GetString(id);""", "")]
    [InlineData("""StringManager.GetString("a\"b");""", "a\"b")]
    public void KeyScannerFindsOnlyWholeLiteralKeys(string source, string expected)
    {
        var keys = KeyScanner.Keys(source).ToList();
        if (expected.Length == 0)
            Assert.DoesNotContain(keys, k => k.EndsWith('_') || k == "id");
        else
            Assert.Equal(new[] { expected }, keys);
    }

    [Fact]
    public void BadWordListSeparatesWordsOnlyWithSpacesOrCrLf()
    {
        var text = File.ReadAllText(TextTableFile.ShippedPath("Data", "badwords"));
        // A lone LF stays inside a word, so one would glue two entries into one that never matches.
        for (int i = 0; i < text.Length; i++)
            Assert.False(text[i] == '\n' && (i == 0 || text[i - 1] != '\r'), $"LF without CR at {i}");
        // With CR LF turned into a space, "a b", CR LF, "c" gives three words; empty pieces from
        // doubled spaces are dropped. A tab or lone CR stays inside its word and is caught below.
        var words = text.Replace("\r\n", " ").Split(' ').Where(w => w.Length > 0).ToList();
        Assert.True(words.Count >= 50, "the list looks truncated");
        Assert.All(words, w => Assert.False(w.Any(char.IsWhiteSpace), $"whitespace inside '{w}'"));
        // The comparison is case-sensitive, so both spellings must be in the list as separate
        // words.
        Assert.Contains("fuck", words);
        Assert.Contains("Fuck", words);
        Assert.Contains("씨발", words);
    }

    /// <summary>
    /// Counts matches that do not overlap by resuming after each hit: "[a][a]" is found at 0 and 3,
    /// giving 2. The part must not be empty, or the search would never advance.
    /// </summary>
    private static int Count(string text, string part)
    {
        int n = 0;
        for (int i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + part.Length, StringComparison.Ordinal)) n++;
        return n;
    }
}
