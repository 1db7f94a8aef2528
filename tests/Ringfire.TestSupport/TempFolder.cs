namespace Ringfire.TestSupport;

/// <summary>
/// A fresh folder under the temporary path for one test, deleted again on Dispose:
/// <c>using var dir = new TempFolder("save");</c> then <c>dir.Path</c> or <c>dir.File("shot.png")</c>.
/// </summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder(string label = "test")
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"ringfire-{label}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    /// <summary>A path inside the folder (nothing is created).</summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);

    public override string ToString() => Path;

    // A program killed on a timeout may still hold a file for a moment; the folder is then left to the system.
    public void Dispose()
    {
        try { Directory.Delete(Path, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
