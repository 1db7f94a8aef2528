using Ringfire.TestSupport.Fuzz;

namespace Ringfire.Game.Tests.Profile;

/// <summary>A short seeded slice of the bench's fuzzing run over every reader of a file from disk.</summary>
public sealed class FileFuzzTests : IDisposable
{
    public static TheoryData<string> Readers()
    {
        var data = new TheoryData<string>();
        foreach (var reader in FileReaders.All) data.Add(reader.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Readers))]
    public void NoInputEscapesAReaderOrGetsWrittenOver(string name)
    {
        var report = FuzzRun.Run(FileReaders.Find(name)!, inputs: 400, seed: 11);

        Assert.True(report.Clean, report + Environment.NewLine + string.Join(Environment.NewLine, report.Samples));
        // The slice reaches both sides of each reader, or it proves little.
        Assert.True(report.Read > 0 && report.Refused > 0, report.ToString());
    }

    public void Dispose() => GameStatics.ResetAll();
}
