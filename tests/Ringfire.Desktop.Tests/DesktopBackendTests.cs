using Ringfire.Game;

namespace Ringfire.Desktop.Tests;

/// <summary>Which account file a run signs in with, by the backend the command line or settings name.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class DesktopBackendTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ringfire-backend-" + Guid.NewGuid().ToString("N"));

    public DesktopBackendTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        ServerManager.ClientFactory = null;
        ServerManager.AccountFile = ServerManager.SAVE_FILE;
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    [Fact]
    public void TheBuiltInBackendKeepsAccountDatAndEachServerItsOwnFile()
    {
        Assert.True(DesktopBackend.Configure("https://one.example.org", _folder, out _));
        string one = ServerManager.AccountFile;
        Assert.True(DesktopBackend.Configure("https://two.example.org", _folder, out _));
        string two = ServerManager.AccountFile;
        Assert.True(DesktopBackend.Configure(null, _folder, out _));

        Assert.Equal(ServerManager.SAVE_FILE, ServerManager.AccountFile);
        Assert.StartsWith("account-one.example.org-", one);
        Assert.StartsWith("account-two.example.org-", two);
        Assert.NotEqual(one, two);
    }
}
