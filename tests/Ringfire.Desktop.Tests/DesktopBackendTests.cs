/*
 * Configures the desktop backend for two server addresses and then for none, reading after each
 * call the account file name it leaves in the static ServerManager state. That state outlives a
 * test, so Dispose puts it back, and the shared collection stops xUnit from running this class in
 * parallel with others in it.
 */
using Ringfire.Game;

namespace Ringfire.Desktop.Tests;

/// <summary>Which account file a run signs in with, by the backend the command line or settings name.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class DesktopBackendTests : IDisposable
{
    private readonly TempFolder _dir = new("backend");

    private string Folder => _dir.Path;

    public void Dispose()
    {
        ServerManager.ClientFactory = null;
        ServerManager.AccountFile = ServerManager.SAVE_FILE;
        _dir.Dispose();
    }

    [Fact]
    public void TheBuiltInBackendKeepsAccountDatAndEachServerItsOwnFile()
    {
        Assert.True(DesktopBackend.Configure("https://one.example.org", Folder, out _));
        string one = ServerManager.AccountFile;
        Assert.True(DesktopBackend.Configure("https://two.example.org", Folder, out _));
        string two = ServerManager.AccountFile;
        // Null goes last, so the name has to change back from the second server's file.
        Assert.True(DesktopBackend.Configure(null, Folder, out _));

        Assert.Equal(ServerManager.SAVE_FILE, ServerManager.AccountFile);
        Assert.StartsWith("account-one.example.org-", one);
        Assert.StartsWith("account-two.example.org-", two);
        Assert.NotEqual(one, two);
    }
}
