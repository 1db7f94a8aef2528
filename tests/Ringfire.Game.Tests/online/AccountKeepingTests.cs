using Ringfire.Backend.Client;

namespace Ringfire.Game.Tests.Online;

/// <summary>Where each backend's credentials live, who may read them, and what a refused one leaves behind.</summary>
public class AccountKeepingTests : OnlineTestBase
{
    private static string PathOf(string file) => Util.PathForDocumentsFile(file);

    [Theory]
    [InlineData("https://play.example.org", "account-play.example.org-")]
    [InlineData("https://play.example.org:8443/", "account-play.example.org-8443-")]
    [InlineData("http://127.0.0.1:5080", "account-127.0.0.1-5080-")]
    public void EachServerHasItsOwnAccountFileNamedFromItsAddress(string address, string prefix)
    {
        var name = ServerManager.AccountFileFor(new Uri(address));
        Assert.StartsWith(prefix, name);
        Assert.EndsWith(".dat", name);
        Assert.NotEqual(ServerManager.SAVE_FILE, name);
        // The same address written another way is the same server; another path is another one.
        Assert.Equal(name, ServerManager.AccountFileFor(new Uri(address.ToUpperInvariant().Replace("HTTP", "http"))));
        Assert.NotEqual(name, ServerManager.AccountFileFor(new Uri(address.TrimEnd('/') + "/other")));
    }

    [Fact]
    public void SigningInToAServerNeverWritesOverTheBuiltInBackendsAccount()
    {
        Util.WriteStringToFile("<info id=\"QZT1\" type=\"1\" session=\"123456\" secret=\"embedded-key\" />", ServerManager.SAVE_FILE);
        var embedded = File.ReadAllBytes(PathOf(ServerManager.SAVE_FILE));
        ServerManager.AccountFile = ServerManager.AccountFileFor(new Uri("https://play.example.org"));

        Assert.False(ServerManager.LoadAccount()); // nothing is known of this server yet
        GivenSignedInGuest();

        Assert.Equal(embedded, File.ReadAllBytes(PathOf(ServerManager.SAVE_FILE)));
        Assert.True(File.Exists(PathOf(ServerManager.AccountFile)));
        Assert.True(ServerManager.LoadAccount());
        Assert.NotEqual("QZT1", ServerManager._loginID);
    }

    [Fact]
    public void CredentialsAreWrittenForTheOwnerAloneAndAnOpenOldFileIsNarrowedOnReading()
    {
        if (OperatingSystem.IsWindows()) return;
        const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        GivenSignedInGuest();
        Assert.Equal(ownerOnly, File.GetUnixFileMode(PathOf(ServerManager.SAVE_FILE)));

        // A file of an earlier build, readable by every user of the computer.
        File.SetUnixFileMode(PathOf(ServerManager.SAVE_FILE), ownerOnly | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        Assert.True(ServerManager.LoadAccount());
        Assert.Equal(ownerOnly, File.GetUnixFileMode(PathOf(ServerManager.SAVE_FILE)));

        // A temporary file left open by a crash does not hand its rights to the next write.
        File.WriteAllText(PathOf(ServerManager.SAVE_FILE) + ".tmp", "");
        File.SetUnixFileMode(PathOf(ServerManager.SAVE_FILE) + ".tmp", ownerOnly | UnixFileMode.OtherRead);
        ServerManager.SaveAccount();
        Assert.Equal(ownerOnly, File.GetUnixFileMode(PathOf(ServerManager.SAVE_FILE)));
    }
}
