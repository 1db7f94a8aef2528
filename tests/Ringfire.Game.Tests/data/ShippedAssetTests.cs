/*
 * Lists the files in the output's EncryData folder, runs one test case per file through the
 * catalog and DataManager.LoadText, and checks that no temporary file stayed behind.
 */
using System.Xml.Linq;
using Ringfire.Engine.Resources;

namespace Ringfire.Game.Tests.Data;

/// <summary>The build's own output: whatever tables it scrambled must read back whole through the game's loader.</summary>
public class ShippedAssetTests : GameTestBase
{
    private static string EncryFolder => Path.Combine(AppContext.BaseDirectory, "Resources", "EncryData");

    public static TheoryData<string> ShippedTables()
    {
        var data = new TheoryData<string>();
        if (Directory.Exists(EncryFolder))
            foreach (var f in Directory.GetFiles(EncryFolder)) data.Add(Path.GetFileName(f));
        // xUnit fails a theory that has no data, so an empty name stands for "no tables" and the
        // test returns early on it.
        if (data.Count == 0) data.Add("");
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedTables))]
    public void ShippedTableReadsBackThroughTheGamesAssets(string name)
    {
        if (name.Length == 0) return; // nothing shipped in this build
        GameEntry.Register(Host.World);
        var asset = Host.World.Catalog.Load<TextAsset>("EncryData/" + name);
        Assert.NotNull(asset);
        int quits = 0;
        // Set before LoadText so that a quit requested during the load is counted.
        DataManager.QuitAction = () => quits++;
        var text = DataManager.LoadText(name);
        Assert.Equal(0, quits);
        // Parse throws on malformed XML, so damaged text fails here even when no quit was raised.
        Assert.NotNull(XDocument.Parse(text!).Root);
    }

    [Fact]
    public void NoScrambledTableIsLeftHalfWritten() =>
        Assert.Empty(Directory.Exists(EncryFolder) ? Directory.GetFiles(EncryFolder, "*.tmp") : Array.Empty<string>());
}
