using System.Globalization;
using System.Xml;
using System.Xml.Linq;

namespace Ringfire.Game.Data;

/// <summary>A shipped table that cannot be used as it stands: the boot stops with this.</summary>
public sealed class GameDataException : Exception
{
    public GameDataException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>
/// Reads the rows of a table document: every child of the root is a row, built from its attributes.
/// A missing or empty attribute reads as empty text, 0 or false; numbers use the invariant culture.
/// </summary>
internal readonly struct TableRow
{
    private readonly XElement _element;
    private readonly string _table;
    private readonly int _index;

    private TableRow(XElement element, string table, int index)
    {
        _element = element;
        _table = table;
        _index = index;
    }

    public static List<TableRow> Parse(string table, string xml)
    {
        XDocument doc;
        try
        {
            doc = XDocument.Parse(xml);
        }
        catch (XmlException e)
        {
            throw new GameDataException($"table {table}: not a valid document: {e.Message}", e);
        }
        var rows = new List<TableRow>();
        if (doc.Root == null) return rows;
        int index = 0;
        foreach (var el in doc.Root.Elements()) rows.Add(new TableRow(el, table, ++index));
        return rows;
    }

    public string Where => $"table {_table}, row {_index}" + (_element.Attribute("id") is { } id ? $" (id \"{id.Value}\")" : "");

    public string Text(string name) => _element.Attribute(name)?.Value ?? "";

    public bool Flag(string name) => Text(name) == "true";

    public int Int(string name)
    {
        string v = Text(name);
        if (v.Length == 0) return 0;
        if (int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) return n;
        throw new GameDataException($"{Where}: \"{name}\" = \"{v}\" is not a whole number");
    }

    public float Float(string name)
    {
        string v = Text(name);
        if (v.Length == 0) return 0f;
        if (float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float f)) return f;
        throw new GameDataException($"{Where}: \"{name}\" = \"{v}\" is not a number");
    }

    public T Enum<T>(string name) where T : struct, System.Enum
    {
        string v = Text(name);
        if (TableEnum.TryParse<T>(v, out var value)) return value;
        throw new GameDataException($"{Where}: \"{name}\" = \"{v}\" is not a kind of {typeof(T).Name}");
    }
}

internal static class TableEnum
{
    /// <summary>The text upper-cased and read as a member name; numbers and combinations are refused.</summary>
    public static bool TryParse<T>(string text, out T value) where T : struct, System.Enum
    {
        string upper = (text ?? "").ToUpperInvariant();
        foreach (var name in System.Enum.GetNames<T>())
        {
            if (name == upper)
            {
                value = System.Enum.Parse<T>(name);
                return true;
            }
        }
        value = default;
        return false;
    }
}
