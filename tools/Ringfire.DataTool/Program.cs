using System.Text;
using System.Xml;
using System.Xml.Linq;
using Ringfire.Game;

namespace Ringfire.DataTool;

/// <summary>
/// Turns the plain XML tables of the source tree into the scrambled assets the game ships:
/// <c>Ringfire.DataTool encrypt &lt;tablesDir&gt; &lt;outDir&gt;</c> writes outDir/&lt;name&gt; for every tablesDir/&lt;name&gt;.xml.
/// </summary>
public static class Program
{
    /// <summary>The tables the game loads at boot: the game's own list.</summary>
    public static IReadOnlyList<string> GameTables => Ringfire.Game.Data.GameTables.TABLES;

    public static int Main(string[] args)
    {
        if (args.Length != 3 || args[0] != "encrypt")
        {
            Console.Error.WriteLine("usage: Ringfire.DataTool encrypt <tablesDir> <outDir>");
            return 2;
        }
        return Encrypt(args[1], args[2], Console.Out, Console.Error);
    }

    /// <summary>Checks and scrambles every table; 0 when all were written, 1 when any table is broken.</summary>
    public static int Encrypt(string tablesDir, string outDir, TextWriter output, TextWriter errors)
    {
        if (!Directory.Exists(tablesDir))
        {
            errors.WriteLine($"error: no tables folder {tablesDir}");
            return 1;
        }
        Directory.CreateDirectory(outDir);
        var files = Directory.GetFiles(tablesDir, "*.xml");
        Array.Sort(files, StringComparer.Ordinal);
        int failures = 0;
        foreach (var name in GameTables)
        {
            if (File.Exists(Path.Combine(tablesDir, name + ".xml"))) continue;
            errors.WriteLine($"error: table {name} is missing from {tablesDir}; the game does not start without it");
            failures++;
        }

        Ringfire.Game.Data.GameTables.ClearTables();
        foreach (var file in files)
        {
            string name = Path.GetFileNameWithoutExtension(file);
            string text = File.ReadAllText(file, Encoding.UTF8);
            string? problem = Check(name, text);
            if (problem != null)
            {
                errors.WriteLine($"{file}: error: {problem}");
                failures++;
                continue;
            }
            new GameSecurity.Encoder().Converter(text, out var line);
            // Read it back with the game's decoder before shipping it.
            new GameSecurity.Decoder().Converter(line, out var back, out bool error);
            if (error || back != text)
            {
                errors.WriteLine($"{file}: error: the scrambled table does not read back");
                failures++;
                continue;
            }
            WriteAtomically(Path.Combine(outDir, name), line);
            output.WriteLine($"{name}: {Encoding.UTF8.GetByteCount(text)} bytes scrambled");
        }
        return failures == 0 ? 0 : 1;
    }

    /// <summary>
    /// Why the game would refuse this table at boot, or null when it would load it. A game table goes through
    /// the game's own reader and checks; any other file only has to be a document.
    /// </summary>
    public static string? Check(string name, string text)
    {
        try
        {
            var doc = XDocument.Parse(text);
            if (doc.Root == null) return "no root element";
            if (GameTables.Contains(name)) Ringfire.Game.Data.GameTables.LoadTable(name, text);
            return null;
        }
        catch (XmlException e)
        {
            return e.Message;
        }
        catch (GameDataException e)
        {
            return e.Message;
        }
    }

    private static void WriteAtomically(string path, string line)
    {
        string temp = path + ".tmp";
        File.WriteAllText(temp, line, new UTF8Encoding(false));
        File.Move(temp, path, true);
    }
}
