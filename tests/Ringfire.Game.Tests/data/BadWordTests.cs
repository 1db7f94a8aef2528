/*
 * Checks how the bad-word list is split into entries and how names are matched against it.
 * ShipWords registers a text as the list and loads it into the static DataManager, which the tests
 * then question.
 */
namespace Ringfire.Game.Tests.Data;

public class BadWordTests : GameTestBase
{
    private void ShipWords(string text)
    {
        DataFixture.ShipAsset(Host.World, "Data/badwords", text);
        DataManager.LoadBadWords();
    }

    /// <summary>
    /// Two spaces in a row leave an empty entry, and a lone LF stays inside its word, so "ghi" by
    /// itself is not refused below.
    /// </summary>
    [Fact]
    public void SpacesAndCrLfSeparateWordsButALoneLfDoesNot()
    {
        ShipWords("abc  def\r\nghi\njkl");
        Assert.Equal(new[] { "abc", "", "def", "ghi\njkl" }, DataManager.BadWords);
    }

    [Theory]
    [InlineData("xabcx", true)]
    [InlineData("abc", true)]
    [InlineData("ABC", false)]
    [InlineData("ab c", false)]
    [InlineData("ghi", false)]
    [InlineData("ghi\njkl", true)]
    [InlineData("", false)]
    public void FilterIsCaseSensitiveSubstring(string name, bool refused)
    {
        ShipWords("abc  def\r\nghi\njkl");
        Assert.Equal(refused, DataManager.CheckBadWords(name));
    }

    [Fact]
    public void FirstFoundWordIsLogged()
    {
        ShipWords("abc def");
        using var log = new LogCapture();
        // The list's order decides, not the name's: def stands earlier in the name, but abc is
        // reported.
        Assert.True(DataManager.CheckBadWords("my def abc"));
        Assert.Equal(new[] { "find!!! : abc" }, log.Lines);
    }

    /// <summary>
    /// Each string contains the empty string, so unless empty entries are skipped every name would
    /// be refused.
    /// </summary>
    [Fact]
    public void EmptyEntriesNeverMatch()
    {
        ShipWords("  \r\n\r\n ");
        Assert.NotEmpty(DataManager.BadWords);
        Assert.False(DataManager.CheckBadWords("anything at all"));
    }

    [Fact]
    public void InitializeLoadsTheWordsLast()
    {
        DataManager.QuitAction = () => { };
        DataFixture.ShipTables(Host.World);
        DataFixture.ShipAsset(Host.World, "Data/badwords", "bad\r\nworse");
        Assert.True(DataManager.Initialize());
        Assert.True(DataManager.CheckBadWords("worsen"));
    }

    [Fact]
    public void MissingListFiltersNothing()
    {
        using var log = new LogCapture();
        DataManager.LoadBadWords();
        Assert.Empty(DataManager.BadWords);
        Assert.Contains("Error : file not found Data/badwords", log.Lines);
    }
}
