/*
 * Runs the built data tool as a separate process on a temporary folder of plain XML tables, and
 * judges it by its exit code, error text and output files. The constructor writes a good set of
 * tables, a test may then spoil or delete one, and Encrypt runs the tool from tables into out.
 * Dispose removes the folder.
 */
using System.Diagnostics;

namespace Ringfire.Game.Tests.Data;

/// <summary>The build's data tool refuses every table the game's loader would refuse, with the loader's own words.</summary>
public sealed class DataToolTests : IDisposable
{
    /// <summary>
    /// The test runner makes a new instance for each test, so the random name gives each its own
    /// folder and no output is left over from another.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "ringfire-datatool-" + Guid.NewGuid().ToString("N"));

    public DataToolTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "tables"));
        foreach (var (name, xml) in DataFixture.AllTables()) File.WriteAllText(Path.Combine(_root, "tables", name + ".xml"), xml);
    }

    private static string ToolPath()
    {
        // The game's build makes the tool first, in the same configuration as these tests.
        string config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Debug{Path.DirectorySeparatorChar}", StringComparison.Ordinal) ? "Debug" : "Release";
        var path = Path.Combine(TextTableFile.RepoRoot(), "tools", "Ringfire.DataTool", "bin", config, "net10.0", "Ringfire.DataTool.dll");
        Assert.True(File.Exists(path), "the data tool was not built: " + path);
        return path;
    }

    /// <summary>
    /// ProcessPath has to be the dotnet host for exec to work, so the tests must be run under it.
    /// </summary>
    private (int Code, string Errors) Encrypt()
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "exec", ToolPath(), "encrypt", Path.Combine(_root, "tables"), Path.Combine(_root, "out") }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both outputs are redirected, so they must be read at the same time. Reading one to its
        // end first could hang, with the tool blocked on a full pipe of the other.
        var errors = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, errors.Result);
    }

    /// <summary>
    /// The expected words are the loader's own, so a change to its messages must be followed here
    /// as well.
    /// </summary>
    public static TheoryData<string, string, string> Refused => new()
    {
        { "drone", """<d><r id="D_01" /><r id="D_01" /></d>""", "\"D_01\" is already in the table" },
        { "enemy", """<e><r id="A" type="flying" /></e>""", "\"flying\" is not a kind of ENEMY_TYPE" },
        { "weapon", """<w><r id="A" type="LASER" /></w>""", "is not a kind of WEAPON_TYPE" },
        { "machine", """<m><r id="R_01" cost="1,000" /></m>""", "is not a whole number" },
        { "achievement", """<a><r id="dance" value="1" /></a>""", "\"dance\" is not a kind of ACHIEVEMENT" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void ATableTheGameWouldRefuseIsRefusedAtBuildTime(string table, string xml, string message)
    {
        File.WriteAllText(Path.Combine(_root, "tables", table + ".xml"), xml);

        var (code, errors) = Encrypt();

        Assert.Equal(1, code);
        Assert.Contains(message, errors);
        // Shipped tables carry the bare table name, with no extension.
        Assert.False(File.Exists(Path.Combine(_root, "out", table)), "a refused table was shipped");
    }

    [Fact]
    public void AMissingTableFailsTheBuild()
    {
        File.Delete(Path.Combine(_root, "tables", "etc.xml"));
        var (code, errors) = Encrypt();
        Assert.Equal(1, code);
        Assert.Contains("table etc is missing", errors);
    }

    [Fact]
    public void GoodTablesAreShipped()
    {
        var (code, errors) = Encrypt();
        Assert.True(code == 0, errors);
        // Both sides are sorted because the file system promises no order. The match is exact: a
        // missing table and an extra file both fail.
        Assert.Equal(DataManager.TABLES.Order(), Directory.GetFiles(Path.Combine(_root, "out")).Select(Path.GetFileName).Order());
    }

    public void Dispose()
    {
        // A file still held open must not turn a passed test into a failure, so the folder may be
        // left behind.
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}
