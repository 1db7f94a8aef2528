
namespace Ringfire.Game.Tests.Profile;

/// <summary>
/// One committed file of each format the game keeps on the device, read and written back: a change to how
/// a file is read or written that would strand a player's file fails here first. The scrambled files carry
/// a fresh key on every write, so for them the text inside is compared; the settings file byte for byte.
/// </summary>
public sealed class StoredFormatTests : ProfileTestBase
{
    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "fixtures", "stored", name);

    private string InData(string name) => Path.Combine(Host.DataFolder, name);

    private void GivenFixture(string name)
    {
        Directory.CreateDirectory(Host.DataFolder);
        File.Copy(Fixture(name), InData(name), true);
    }

    private static string Unscrambled(string path)
    {
        var line = File.ReadAllText(path).TrimEnd('\n');
        new GameSecurity.Decoder().Converter(line, out string text, out bool error);
        Assert.False(error);
        return text;
    }

    [Fact]
    public void TheSaveFileComesBackAsItWasRead()
    {
        GivenTables();
        GivenFixture(UserManager.SAVE_FILE);

        Assert.True(UserManager.Load());
        Assert.Equal("PLAYER-7", UserManager._userID);
        Assert.Equal(1234, UserManager.GetMoney(MONEY_TYPE.COIN));
        Assert.Equal(23, (int)UserManager._stage);
        // The player the file is written for is the signed-in one; here, the one it was read for.
        ServerManager._userID = UserManager._userID;
        Assert.True(UserManager.Save(false));

        Assert.Equal(Unscrambled(Fixture(UserManager.SAVE_FILE)), Unscrambled(SavePath));
    }

    [Fact]
    public void TheOptionFileComesBackAsItWasRead()
    {
        GivenFixture(OptionManager.OPTION_FILE);

        OptionManager.Initialize();
        Assert.False(OptionManager.GetValue(OPTION_TYPE.BGM));
        Assert.True(OptionManager.GetValue(OPTION_TYPE.FX));
        Assert.False(OptionManager.GetValue(OPTION_TYPE.PUSH));
        OptionManager.Save();

        const string text = "<option bgm=\"false\" fx=\"true\" push=\"false\" />";
        Assert.Equal(text, Unscrambled(Fixture(OptionManager.OPTION_FILE)));
        Assert.Equal(text, Unscrambled(InData(OptionManager.OPTION_FILE)));
    }

    [Fact]
    public void TheAccountFileComesBackAsItWasRead()
    {
        GivenFixture(ServerManager.SAVE_FILE);

        Assert.True(ServerManager.LoadAccount());
        Assert.Equal("QZT1", ServerManager._loginID);
        Assert.Equal(LOGIN_TYPE.CUSTOM, ServerManager._loginType);
        ServerManager.SaveAccount();

        const string text = "<info id=\"QZT1\" type=\"1\" session=\"123456\" secret=\"k3y-of-the-account\" />";
        Assert.Equal(text, Unscrambled(Fixture(ServerManager.SAVE_FILE)));
        Assert.Equal(text, Unscrambled(InData(ServerManager.SAVE_FILE)));
    }

    [Fact]
    public void TheSettingsFileComesBackByteForByte()
    {
        GivenFixture(DesktopSettings.FILE_NAME);

        var settings = DesktopSettings.Load(Host.DataFolder);
        Assert.Equal("https://play.example.org", settings.Server);
        Assert.Equal(144, settings.FrameRate);
        Assert.Equal("kr", settings.Language);
        File.Delete(InData(DesktopSettings.FILE_NAME));
        Assert.True(settings.Save(Host.DataFolder));

        Assert.Equal(File.ReadAllBytes(Fixture(DesktopSettings.FILE_NAME)), File.ReadAllBytes(InData(DesktopSettings.FILE_NAME)));
    }
}
