using System.Globalization;
using Ringfire.Backend;
using Ringfire.Backend.Storage;

namespace Ringfire.Server;

/// <summary>The operator's commands. Each one appends an audit line (time, operating-system user, command,
/// outcome) to the audit log and prints it.</summary>
public static class AdminCommands
{
    public static async Task<int> RunAsync(ServerSettings settings, IReadOnlyList<string> words)
    {
        await using var store = BackendHost.OpenStore(settings);
        await store.MigrateAsync();
        var admin = new BackendAdmin(store);
        var command = words[0];
        string outcome;
        var code = 0;
        try
        {
            (code, outcome) = await RunOneAsync(admin, store, command, words.Skip(1).ToArray());
        }
        catch (Exception e) when (e is IOException or ArgumentException or NotSupportedException or UnauthorizedAccessException)
        {
            (code, outcome) = (1, "failed: " + e.Message);
        }
        if (code == 2)
        {
            Console.Error.WriteLine(outcome);
            return code;
        }
        Audit(settings, words, outcome);
        return code;
    }

    private static async Task<(int, string)> RunOneAsync(BackendAdmin admin, IBackendStore store, string command, string[] a)
    {
        switch (command)
        {
            case "migrate" when a.Length == 0:
                return (0, "schema version " + await store.GetSchemaVersionAsync());
            case "ban" when a.Length == 1:
                return await admin.BanAsync(a[0]) ? (0, "banned") : (1, "no such player");
            case "unban" when a.Length == 1:
                return await admin.UnbanAsync(a[0]) ? (0, "ban lifted") : (1, "no such player");
            case "title-data" when a.Length == 3 && a[0] == "set":
                await admin.SetTitleDataAsync(a[1], a[2]);
                return (0, "set");
            case "title-data" when a.Length == 2 && a[0] == "remove":
                await admin.SetTitleDataAsync(a[1], null);
                return (0, "removed");
            case "find" when a.Length == 1:
                {
                    var found = await admin.FindAsync(a[0]);
                    foreach (var (player, identifiers) in found)
                    {
                        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                            $"{player.PlayerId}\tname={player.DisplayName ?? "-"}\tcountry={player.Country ?? "-"}\tbanned={player.Banned}\tcreated={player.CreatedUtc:O}\tidentifiers={string.Join(",", identifiers)}"));
                    }
                    return (found.Count > 0 ? 0 : 1, found.Count + " found");
                }
            case "delete-player" when a.Length == 1:
                return await admin.DeletePlayerAsync(a[0]) ? (0, "player and all their data deleted") : (1, "no such player");
            case "remove-score" when a.Length == 2:
                return await admin.RemoveScoreAsync(a[0], a[1]) ? (0, "score removed") : (1, "no such score");
            case "prune-sessions" when a.Length == 0:
                return (0, await admin.PruneSessionsAsync() + " expired sessions deleted");
            case "backup" when a.Length == 1:
                await admin.BackupAsync(a[0]);
                return (0, "backup written");
            default:
                return (2, "unknown command or wrong arguments: " + string.Join(" ", command) + "\n\n" + CommandLine.Help);
        }
    }

    private static void Audit(ServerSettings settings, IReadOnlyList<string> words, string outcome)
    {
        var line = string.Create(CultureInfo.InvariantCulture,
            $"{DateTime.UtcNow:O}\tuser={Environment.UserName}\tdb={DbLabel(settings)}\tcommand={string.Join(" ", words.Select(Quote))}\toutcome={outcome}");
        Console.WriteLine(line);
        File.AppendAllText(settings.AuditLog, line + Environment.NewLine);
    }

    // Names the database without its connection string.
    private static string DbLabel(ServerSettings settings) => settings.Db.StartsWith("sqlite:", StringComparison.Ordinal) ? settings.Db : "postgres";

    private static string Quote(string word) =>
        word.Any(c => char.IsWhiteSpace(c) || char.IsControl(c) || c == '"')
            ? "\"" + word.Replace("\\", "\\\\").Replace("\"", "\\\"").Replace("\n", "\\n").Replace("\r", "\\r").Replace("\t", "\\t") + "\""
            : word;
}
