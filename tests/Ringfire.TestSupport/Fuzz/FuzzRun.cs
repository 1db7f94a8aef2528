using System.Text;
using System.Text.Json;
using CsCheck;
using Ringfire.Game;

namespace Ringfire.TestSupport.Fuzz;

/// <summary>What one reader made of a run: inputs tried, what it read or refused, what escaped, what was written.</summary>
public sealed record FuzzReport(string Reader, int Inputs, int Generated, int Mutated, int Read, int Refused, int Escaped,
    int FilesWritten, int RulesBroken, IReadOnlyList<string> Samples)
{
    public bool Clean => Escaped == 0 && FilesWritten == 0 && RulesBroken == 0;

    public override string ToString() =>
        $"{Reader,-8} inputs tried {Inputs} ({Generated} generated, {Mutated} mutated): read {Read}, refused {Refused}; " +
        $"exceptions escaped {Escaped}; files written {FilesWritten}; rules broken {RulesBroken}";
}

/// <summary>
/// Feeds a reader generated and mutated files, seeded so a run repeats. A reader must never throw, and must
/// leave every file it could not read where it was or as a copy beside it: a reader that only reads writes
/// nothing at all, and the save's reader, followed by a save, never writes over what it refused.
/// </summary>
public static class FuzzRun
{
    public static FuzzReport Run(FileReader reader, int inputs, ulong seed)
    {
        using var world = new FuzzWorld((int)(seed & 0x7fffffff));
        var seeds = reader.PlainSeeds(world);
        var source = reader.BinarySeeds != null
            ? InputSource.Binary(new PCG(7, seed), reader.BinarySeeds(world), reader.Reseal)
            : new InputSource(new PCG(7, seed), seeds, reader.Scrambled, reader.Layers);
        int generated = 0, read = 0, refused = 0, escaped = 0, written = 0, broken = 0;
        var samples = new List<string>();

        for (int i = 0; i < inputs; i++)
        {
            var (input, from) = source.Next();
            if (from < 0) generated++;
            world.ClearDataFolder();
            if (reader.FileName.Length > 0) File.WriteAllBytes(Path.Combine(world.DataFolder, reader.FileName), input);
            ReadOutcome outcome;
            string? rule = null;
            try
            {
                outcome = reader.Read(world, input, from);
                rule = reader.BrokenRule?.Invoke();
            }
            catch (Exception e)
            {
                escaped++;
                if (samples.Count < 5) samples.Add($"input {i}: {e.GetType().Name}: {e.Message} <- {Preview(input)}");
                continue;
            }
            if (outcome == ReadOutcome.Read) read++;
            else refused++;
            if (rule != null)
            {
                broken++;
                if (samples.Count < 5) samples.Add($"input {i}: read into a profile whose {rule} <- {Preview(input)}");
            }

            bool lost = reader.WritesAfterReading
                ? outcome == ReadOutcome.Refused && !Kept(world.DataFolder, input) && !IsNoSave(input)
                : !OnlyInputLeft(world.DataFolder, reader.FileName, input);
            if (lost)
            {
                written++;
                if (samples.Count < 5) samples.Add($"input {i}: written over or beside what was read <- {Preview(input)}");
            }
        }
        return new FuzzReport(reader.Name, inputs, generated, inputs - generated, read, refused, escaped, written, broken, samples);
    }

    // A file the reader refused is still there, byte for byte, under its own name or as a copy set aside.
    private static bool Kept(string folder, byte[] input)
    {
        foreach (var file in Directory.GetFiles(folder))
            if (new FileInfo(file).Length == input.Length && File.ReadAllBytes(file).AsSpan().SequenceEqual(input)) return true;
        return false;
    }

    // A pure reader leaves the folder as it found it: the input and nothing else.
    private static bool OnlyInputLeft(string folder, string fileName, byte[] input)
    {
        var files = Directory.GetFiles(folder);
        if (fileName.Length == 0) return files.Length == 0 && Directory.GetDirectories(folder).Length == 0;
        return files.Length == 1 && Path.GetFileName(files[0]) == fileName && File.ReadAllBytes(files[0]).AsSpan().SequenceEqual(input);
    }

    // A file holding JSON null is "no saved data" by the file's own rules; replacing it loses nothing.
    private static bool IsNoSave(byte[] input)
    {
        var text = Encoding.UTF8.GetString(input);
        int cut = text.IndexOf('\n');
        if (cut >= 0) text = text[..cut];
        try
        {
            new GameSecurity.Decoder().Converter(text, out string plain, out _);
            using var doc = JsonDocument.Parse(plain);
            return doc.RootElement.ValueKind == JsonValueKind.Null;
        }
        catch (Exception e) when (e is FormatException or JsonException)
        {
            return false;
        }
    }

    private static string Preview(byte[] input)
    {
        var text = Encoding.UTF8.GetString(input, 0, Math.Min(input.Length, 120));
        return text.Replace("\n", "\\n") + (input.Length > 120 ? "…" : "");
    }
}
