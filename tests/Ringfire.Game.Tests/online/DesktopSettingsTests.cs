/*
 * Checks how DesktopSettings loads its file from a folder and which server addresses it accepts.
 * xUnit creates a new instance for each test case, so the constructor and Dispose give each case
 * its own folder. Load writes a default file when there is none, and sets an unreadable one aside
 * before falling back to the defaults.
 */
namespace Ringfire.Game.Tests.Online;

public sealed class DesktopSettingsTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ringfire-settings-" + Guid.NewGuid().ToString("N"));

    public DesktopSettingsTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // A folder that is still in use is left behind instead of failing a test that has passed.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    private string FilePath => Path.Combine(_folder, DesktopSettings.FILE_NAME);

    [Fact]
    public void AMissingFileIsWrittenWithTheServerAddressAsItsFirstKey()
    {
        var settings = DesktopSettings.Load(_folder);
        Assert.Equal("", settings.Server);
        var text = File.ReadAllText(FilePath);
        // Line endings are normalised so that the prefix matches on each platform.
        Assert.StartsWith("{\n  \"server\": \"\"", text.Replace("\r\n", "\n"));
    }

    [Fact]
    public void TheServerAddressIsRead()
    {
        // The additional key must not stop the address from being read.
        File.WriteAllText(FilePath, "{ \"server\": \"https://play.example.org\", \"later_key\": 3 }");
        Assert.Equal("https://play.example.org", DesktopSettings.Load(_folder).Server);
    }

    /// <summary>
    /// Covers cut-off JSON, a root that is an array, a null root, and an address of the wrong type.
    /// </summary>
    [Theory]
    [InlineData("{ \"server\": ")]
    [InlineData("[1, 2]")]
    [InlineData("null")]
    [InlineData("{ \"server\": 12 }")]
    public void AnUnreadableFileIsKeptAsideAndTheDefaultsUsed(string text)
    {
        File.WriteAllText(FilePath, text);
        var settings = DesktopSettings.Load(_folder);
        Assert.Equal("", settings.Server);
        // The end of the name varies, hence the pattern. The content must survive unchanged under
        // the new name.
        var kept = Directory.GetFiles(_folder, DesktopSettings.FILE_NAME + ".damaged-*");
        Assert.Single(kept);
        Assert.Equal(text, File.ReadAllText(kept[0]));
        // Told in the game, not only on the console.
        Assert.Contains((ProfileNotices.SETTINGS_SET_ASIDE, kept[0], ""), ProfileNotices.Pending);
    }

    [Theory]
    [InlineData("https://play.example.org", true)]
    [InlineData("http://127.0.0.1:5080", true)]
    [InlineData("http://localhost:5080", true)]
    [InlineData("http://[::1]:5080", true)]
    [InlineData("http://play.example.org", false)] // the secret would cross the network in the clear
    [InlineData("https://user:pw@play.example.org", false)]
    [InlineData("ftp://play.example.org", false)]
    [InlineData("play.example.org", false)]
    [InlineData("", false)]
    public void OnlyHttpsOrAServerOnThisMachineIsAccepted(string address, bool accepted)
    {
        Assert.Equal(accepted, DesktopSettings.TryParseServer(address, out var uri, out var error));
        // Exactly one of uri and error is set, whatever the outcome.
        Assert.Equal(accepted, uri != null);
        Assert.Equal(accepted, error == null);
    }
}
