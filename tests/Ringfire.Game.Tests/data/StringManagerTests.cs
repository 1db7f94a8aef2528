/*
 * Checks how StringManager picks a language column from the text table, looks up and fills in
 * texts, and decides whether consent must be asked. Tests that need texts first ship a small table
 * into the host's world, then call SetLanguage, which loads Data/string, and only then read
 * through GetString. The manager is used through static calls, so its language and map are shared
 * state that must start fresh for each test. The consent tests need no table: they set the region
 * or platform on the host before calling IsGDPR.
 */
using Ringfire.Engine.Platform;

namespace Ringfire.Game.Tests.Data;

public class StringManagerTests : GameTestBase
{
    /// <summary>
    /// The rows are uneven: machine_lock has only en and de, dup appears twice, and the last row
    /// has no id, so loading must get past an entry it cannot key. In this raw literal the \n of
    /// two_lines is a backslash and an n, which the loader has to turn into a line break.
    /// </summary>
    private const string Table = """
        <strings>
          <text id="drone_full" en="Your hangar is full." kr="격납고가 가득 찼습니다." zh_cn="机库已满。" zh_tw="機庫已滿。" fr="Hangar plein." de="Hangar voll." in="Hanggar penuh." jp="格納庫がいっぱいです。" pt="Hangar cheio." es="Hangar lleno." vi="Nhà chứa đã đầy." />
          <text id="machine_lock" en="Reach stage [a] to unlock" de="Ab Stufe [a] freigeschaltet" />
          <text id="two_lines" en="First\nSecond" />
          <text id="dup" en="old" />
          <text id="dup" en="new" />
          <text en="no id" />
        </strings>
        """;

    private void Ship() => DataFixture.ShipAsset(Host.World, "Data/string", Table);

    /// <summary>
    /// A device language without a column falls back to English and is also reported as English:
    /// Russian in, English out. Chinese keeps its own value but reads zh_cn, the same column as
    /// ChineseSimplified.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.English, SystemLanguage.English, "Your hangar is full.")]
    [InlineData(SystemLanguage.Russian, SystemLanguage.English, "Your hangar is full.")]
    [InlineData(SystemLanguage.Unknown, SystemLanguage.English, "Your hangar is full.")]
    [InlineData(SystemLanguage.Korean, SystemLanguage.Korean, "격납고가 가득 찼습니다.")]
    [InlineData(SystemLanguage.Chinese, SystemLanguage.Chinese, "机库已满。")]
    [InlineData(SystemLanguage.ChineseSimplified, SystemLanguage.ChineseSimplified, "机库已满。")]
    [InlineData(SystemLanguage.ChineseTraditional, SystemLanguage.ChineseTraditional, "機庫已滿。")]
    [InlineData(SystemLanguage.French, SystemLanguage.French, "Hangar plein.")]
    [InlineData(SystemLanguage.German, SystemLanguage.German, "Hangar voll.")]
    [InlineData(SystemLanguage.Indonesian, SystemLanguage.Indonesian, "Hanggar penuh.")]
    [InlineData(SystemLanguage.Japanese, SystemLanguage.Japanese, "格納庫がいっぱいです。")]
    [InlineData(SystemLanguage.Portuguese, SystemLanguage.Portuguese, "Hangar cheio.")]
    [InlineData(SystemLanguage.Spanish, SystemLanguage.Spanish, "Hangar lleno.")]
    [InlineData(SystemLanguage.Vietnamese, SystemLanguage.Vietnamese, "Nhà chứa đã đầy.")]
    public void LanguageChoosesItsColumn(SystemLanguage device, SystemLanguage used, string text)
    {
        Ship();
        using var log = new LogCapture();
        StringManager.SetLanguage(device);
        Assert.Equal(used, StringManager.GetLanguage());
        Assert.Equal(text, StringManager.GetString("drone_full"));
        Assert.Contains("Set Language : " + used, log.Lines);
    }

    /// <summary>
    /// Holds only while no language chosen by another test carries over.
    /// </summary>
    [Fact]
    public void KoreanUntilTheLanguageIsSet() => Assert.Equal(SystemLanguage.Korean, StringManager.GetLanguage());

    /// <summary>
    /// An unknown key comes back unchanged, so ready-made text such as "Connection lost." can pass
    /// through the same lookup.
    /// </summary>
    [Fact]
    public void MissingKeyShowsTheKey()
    {
        Ship();
        StringManager.SetLanguage(SystemLanguage.English);
        Assert.Equal("no_such_key", StringManager.GetString("no_such_key"));
        Assert.Equal("Connection lost.", StringManager.GetString("Connection lost."));
    }

    /// <summary>
    /// Here the row exists but has no fr attribute, so the result is empty; only a missing row
    /// gives back the key.
    /// </summary>
    [Fact]
    public void MissingColumnIsEmptyNotEnglish()
    {
        Ship();
        StringManager.SetLanguage(SystemLanguage.French);
        Assert.Equal("", StringManager.GetString("machine_lock"));
    }

    [Fact]
    public void PlaceholderAndLineBreaks()
    {
        Ship();
        StringManager.SetLanguage(SystemLanguage.German);
        Assert.Equal("Ab Stufe 12 freigeschaltet", StringManager.GetString("machine_lock", "12"));
        StringManager.SetLanguage(SystemLanguage.English);
        Assert.Equal("Reach stage 12 to unlock", StringManager.GetString("machine_lock", "12"));
        Assert.Equal("First\nSecond", StringManager.GetString("two_lines"));
        // The later of two rows with the same id wins.
        Assert.Equal("new", StringManager.GetString("dup"));
    }

    [Fact]
    public void MissingTableLeavesKeysAndLogs()
    {
        using var log = new LogCapture();
        StringManager.SetLanguage(SystemLanguage.English);
        Assert.Contains("Error : file not found Data/string", log.Lines);
        Assert.Equal("drone_full", StringManager.GetString("drone_full"));
    }

    [Fact]
    public void LoadReplacesTheWholeMap()
    {
        Ship();
        StringManager.SetLanguage(SystemLanguage.English);
        // Root and element names differ from the usual table, so the load must depend on the
        // attributes alone.
        DataFixture.ShipAsset(Host.World, "Data/other", """<s><t id="only" en="one" /></s>""");
        StringManager.Load("Data/other");
        Assert.Equal("one", StringManager.GetString("only"));
        Assert.Equal("drone_full", StringManager.GetString("drone_full"));
    }

    /// <summary>
    /// An empty region counts as needing consent. The region is upper-cased for the log, so "de" is
    /// written as "Country : DE".
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("de", true)]
    [InlineData("NO", true)]
    [InlineData("us", false)]
    [InlineData("kr", false)]
    public void ConsentAreaByCountry(string region, bool expected)
    {
        Host.World.Platform.RegionCode = region;
        using var log = new LogCapture();
        Assert.Equal(expected, StringManager.IsGDPR());
        Assert.Contains("Country : " + region.ToUpperInvariant(), log.Lines);
    }

    [Fact]
    public void ConsentAlwaysAskedInTheEditor()
    {
        Host.World.Platform.Kind = RuntimePlatform.LinuxEditor;
        // This region alone gives false, as the "us" row above shows, so the true result must come
        // from the editor platform.
        Host.World.Platform.RegionCode = "US";
        Assert.True(StringManager.IsGDPR());
    }
}
