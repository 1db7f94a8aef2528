/*
 * Runs admin commands in process against a throwaway folder and checks their exit codes, the audit
 * log and the database they leave behind. xUnit builds a new instance for each test, so the
 * constructor and Dispose give each one a folder of its own. Settings points the database and the
 * log into that folder, and AuditLines reads the default log there, so a test that passes another
 * audit path cannot check it through AuditLines.
 */
using Ringfire.Server;

namespace Ringfire.Backend.Tests;

public sealed class AdminCommandTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ringfire-admin-" + Guid.NewGuid().ToString("N"));

    public AdminCommandTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // Pooled SQLite connections keep the file open after they are closed, and on Windows an
        // open file makes the folder delete fail.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
    }

    private ServerSettings Settings(string? audit = null) => new()
    {
        Db = "sqlite:" + Path.Combine(_folder, "admin.db"),
        AuditLog = audit ?? Path.Combine(_folder, "audit.log"),
    };

    private string[] AuditLines() => File.ReadAllLines(Path.Combine(_folder, "audit.log"));

    [Fact]
    public async Task FailuresEndInOneLineANonZeroExitAndBothAuditLines()
    {
        var connectionFile = Path.Combine(_folder, "pg.txt");
        // Nothing is expected to listen on port 1, so the command fails on connecting. The
        // password is the marker searched for in the log at the end.
        File.WriteAllText(connectionFile, "Host=127.0.0.1;Port=1;Username=nobody;Password=not-shown;Timeout=2");
        var down = Settings() with { Db = "postgres", DbConnectionFile = connectionFile };

        Assert.Equal(1, await AdminCommands.RunAsync(Settings(), ["backup", Path.Combine(_folder, "no-such-folder", "copy.db")]));
        Assert.Equal(1, await AdminCommands.RunAsync(down, ["ban", "ABC"]));

        var lines = AuditLines();
        // Two commands write two lines each: 0 and 1 belong to the backup, 2 and 3 to the ban.
        Assert.Equal(4, lines.Length);
        Assert.Contains("phase=intent", lines[0]);
        Assert.Contains("phase=outcome", lines[1]);
        Assert.Contains("outcome=failed: ", lines[1]);
        Assert.Contains("phase=intent", lines[2]);
        Assert.Contains("outcome=failed: ", lines[3]);
        Assert.DoesNotContain(lines, l => l.Contains("not-shown", StringComparison.Ordinal));
    }

    [Fact]
    public async Task NothingIsDoneWhenTheIntentCannotBeAudited()
    {
        // The folder "missing" is not created, so the log file cannot be opened for the intent
        // line.
        var settings = Settings(audit: Path.Combine(_folder, "missing", "audit.log"));
        Assert.Equal(1, await AdminCommands.RunAsync(settings, ["title-data", "set", "min_ver", "9"]));
        // Opens the same file that Settings names. Migrating first makes the read work even if the
        // command stopped before it created any table.
        await using var store = new Storage.SqliteBackendStore(Path.Combine(_folder, "admin.db"));
        await store.MigrateAsync();
        Assert.Empty(await store.GetTitleDataAsync(null));
    }

    [Fact]
    public async Task ControlCharactersNeverReachTheAuditLogRaw()
    {
        // The key carries a newline and a tab shaped like a second log record; written raw, it
        // would split the line and raise the count of two below.
        Assert.Equal(0, await AdminCommands.RunAsync(Settings(), ["title-data", "set", "motd\n2027-01-01T00:00:00Z\tuser=root", "\u001b[2Jhello"]));
        var text = File.ReadAllText(Path.Combine(_folder, "audit.log"));
        Assert.Equal(2, text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.DoesNotContain('\u001b', text);
        Assert.Contains("\\u000a", text);
    }
}
