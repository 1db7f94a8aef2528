/*
 * Compares the tables in the build output with their sources and runs the game's loader over them.
 * Each test that loads registers the host world first, then swaps DataManager's quit action for a
 * counter, so a quit request shows up as a number. The folder test goes by file names alone.
 */
using Ringfire.Engine.Resources;

namespace Ringfire.Game.Tests.Data;

/// <summary>The build's own output: every table the game loads is shipped, whole, and passes the loader's checks.</summary>
public class ShippedAssetTests : GameTestBase
{
    private static string EncryFolder => Path.Combine(AppContext.BaseDirectory, "Resources", "EncryData");

    private static string SourceFolder => Path.Combine(TextTableFile.RepoRoot(), "src", "Ringfire.Game", "data", "tables");

    public static TheoryData<string> GameTables()
    {
        var data = new TheoryData<string>();
        foreach (var table in DataManager.TABLES) data.Add(table);
        return data;
    }

    [Theory]
    [MemberData(nameof(GameTables))]
    public void EveryTableIsShippedAndReadsBackAsItsSource(string name)
    {
        var path = Path.Combine(EncryFolder, name);
        Assert.True(File.Exists(path), $"{name} was not shipped in {EncryFolder}");
        GameEntry.Register(Host.World);
        int quits = 0;
        // QuitAction is static, so it is set before the load and the counter belongs to this run.
        DataManager.QuitAction = () => quits++;

        var text = DataManager.LoadText(name);

        Assert.Equal(0, quits);
        // Byte for byte the table in the source tree: a stale, cut or half-written asset differs.
        Assert.Equal(File.ReadAllText(Path.Combine(SourceFolder, name + ".xml")), text);
    }

    [Fact]
    public void TheShippedTablesPassEveryCheckOfTheLoader()
    {
        GameEntry.Register(Host.World);
        int quits = 0;
        DataManager.QuitAction = () => quits++;

        // LoadError becomes the failure message, so a failed run says what the loader rejected.
        Assert.True(DataManager.Initialize(), DataManager.LoadError);
        Assert.Equal(0, quits);
        Assert.NotNull(DataManager.GetMachineData(UserManager.DEFAULT_MACHINE_ID));
    }

    /// <summary>
    /// Both sides are sorted and compared whole, so a leftover file fails just as a missing table
    /// does.
    /// </summary>
    [Fact]
    public void NothingButTheTablesIsShipped() =>
        Assert.Equal(DataManager.TABLES.Order(), Directory.GetFiles(EncryFolder).Select(Path.GetFileName).Order());
}
