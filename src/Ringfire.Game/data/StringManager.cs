using System.Xml;
using System.Xml.Linq;
using Ringfire.Engine.Platform;
using Ringfire.Engine.Resources;

namespace Ringfire.Game.Data;

/// <summary>
/// Every text the player reads, by message key, in the device's language; chosen once at boot. A key with
/// no entry reads as itself, so finished texts pass through unchanged.
/// </summary>
public static class StringManager
{
    public const string STRING_PATH = "Data/string";

    private static SystemLanguage _language = SystemLanguage.Korean;
    private static Dictionary<string, string> _stringMap = new(StringComparer.Ordinal);

    private static readonly string[] _euCountry =
    {
        "AT", "BE", "BG", "CY", "CZ", "DE", "DK", "EE", "ES", "FI", "FR", "GB", "GR", "HR", "HU", "IE", "IT",
        "LT", "LU", "LV", "MT", "NL", "PL", "PT", "RO", "SE", "SI", "SK", "IS", "LI", "NO",
    };

    internal static void Reset()
    {
        _language = SystemLanguage.Korean;
        _stringMap = new Dictionary<string, string>(StringComparer.Ordinal);
    }

    /// <summary>Chooses the language (unsupported ones become English) and loads its texts.</summary>
    public static void SetLanguage(SystemLanguage lang)
    {
        _language = IsSupported(lang) ? lang : SystemLanguage.English;
        Load(STRING_PATH);
        Log.Info("Set Language : " + _language);
        SimpleTextUI.Refresh(); // labels already on screen follow the new language
    }

    /// <summary>The text table's languages and their columns, in the order the settings page offers them.
    /// The one list: the settings page, the text table's checks and the column of a language all read it.</summary>
    public static readonly IReadOnlyList<(SystemLanguage Language, string Column)> LANGUAGES =
    [
        (SystemLanguage.English, "en"), (SystemLanguage.Korean, "kr"), (SystemLanguage.Japanese, "jp"),
        (SystemLanguage.ChineseSimplified, "zh_cn"), (SystemLanguage.ChineseTraditional, "zh_tw"),
        (SystemLanguage.French, "fr"), (SystemLanguage.German, "de"), (SystemLanguage.Spanish, "es"),
        (SystemLanguage.Portuguese, "pt"), (SystemLanguage.Indonesian, "in"), (SystemLanguage.Vietnamese, "vi"),
    ];

    // A device that says only "Chinese" reads the simplified column.
    private static SystemLanguage ColumnLanguage(SystemLanguage lang) => lang == SystemLanguage.Chinese ? SystemLanguage.ChineseSimplified : lang;

    public static bool IsSupported(SystemLanguage lang)
    {
        var wanted = ColumnLanguage(lang);
        foreach (var (language, _) in LANGUAGES)
            if (language == wanted) return true;
        return false;
    }

    /// <summary>The text table's column of a language; English for one the table does not have.</summary>
    public static string AttributeOf(SystemLanguage lang)
    {
        var wanted = ColumnLanguage(lang);
        foreach (var (language, column) in LANGUAGES)
            if (language == wanted) return column;
        return "en";
    }

    /// <summary>Replaces the texts with the current language's column of the table at path.</summary>
    public static void Load(string path)
    {
        _stringMap = new Dictionary<string, string>(StringComparer.Ordinal);
        var asset = Assets.Load<TextAsset>(path);
        if (asset == null)
        {
            Log.Info("Error : file not found " + path);
            return;
        }
        XDocument doc;
        try
        {
            doc = XDocument.Parse(asset.Text);
        }
        catch (XmlException e)
        {
            Log.Info($"Error : bad text table {path} : {e.Message}");
            return;
        }
        if (doc.Root == null) return;
        string column = AttributeOf(_language);
        foreach (var entry in doc.Root.Elements())
        {
            var id = entry.Attribute("id")?.Value;
            if (string.IsNullOrEmpty(id))
            {
                Log.Info($"Error : text entry without id in {path}");
                continue;
            }
            // No fallback to English: a missing translation shows as empty text.
            string text = entry.Attribute(column)?.Value ?? "";
            _stringMap[id] = text.Replace("\\n", "\n");
        }
    }

    /// <summary>The text of a key, or the key itself when there is no such entry.</summary>
    public static string GetString(string id)
    {
        if (id == null) return "";
        return _stringMap.TryGetValue(id, out var text) ? text : id;
    }

    /// <summary>The text of a key with "[a]" replaced by a number or a name.</summary>
    public static string GetString(string id, string a) => GetString(id).Replace("[a]", a ?? "");

    public static SystemLanguage GetLanguage() => _language;

    /// <summary>Whether the device is in a country that needs the privacy consent screen.</summary>
    public static bool IsGDPR()
    {
        if (Application.IsEditor) return true;
        string code = Util.GetCountryCode().ToUpperInvariant();
        Log.Info("Country : " + code);
        // An unknown country (empty code) matches every entry, so it gets the consent screen too.
        foreach (var eu in _euCountry)
            if (eu.Contains(code, StringComparison.Ordinal)) return true;
        return false;
    }
}
