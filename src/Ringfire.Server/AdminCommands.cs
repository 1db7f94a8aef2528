/*
 * Runs one operator command against the store and returns the process exit code: 0 for done, 1 for
 * a failure or nothing found, 2 for wrong arguments. RunAsync checks the shape of the words,
 * writes the intent line, opens and migrates the store, lets RunOneAsync call the matching
 * BackendAdmin method, and writes the outcome line. The store lives only for that one command.
 * Exceptions end as an exit code and a line on standard error.
 */
using System.Globalization;
using Ringfire.Backend;
using Ringfire.Backend.Storage;

namespace Ringfire.Server;

/// <summary>The operator's commands. Each one appends two audit lines to the audit log and prints them: what is
/// about to be done (time, operating-system user, database, command) before anything is touched, and then how it
/// ended. When the first line cannot be written nothing is done.</summary>
public static class AdminCommands
{
    public static async Task<int> RunAsync(ServerSettings settings, IReadOnlyList<string> words)
    {
        // The shape is checked before the audit, so a mistyped command leaves no audit line and
        // opens no database.
        if (!WellFormed(words))
        {
            Console.Error.WriteLine("unknown command or wrong arguments: " + Escape(string.Join(" ", words)) + "\n\n" + CommandLine.Help);
            return 2;
        }
        try
        {
            Audit(settings, words, "intent", "starting");
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"cannot write the audit log {Escape(settings.AuditLog)}: {Escape(e.Message)}; nothing was done");
            return 1;
        }

        int code;
        string outcome;
        try
        {
            // Opening, migrating, running and disposing all sit inside the try, so a bad database
            // setting found here also ends as code 1 with an outcome line. The store is disposed
            // before that line is written.
            await using var store = BackendHost.OpenStore(settings);
            // The schema is brought up to date before whichever command was given, so migrate
            // itself only has to report the version.
            await store.MigrateAsync();
            (code, outcome) = await RunOneAsync(new BackendAdmin(store), store, words[0], words.Skip(1).ToArray());
        }
        catch (Exception e)
        {
            // One line the operator can act on; the stack trace would only bury it.
            (code, outcome) = (1, "failed: " + OneLine(e));
        }
        if (code != 0)
            Console.Error.WriteLine(Escape(outcome));
        try
        {
            Audit(settings, words, "outcome", outcome);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"the command ran ({Escape(outcome)}) but its outcome could not be written to {Escape(settings.AuditLog)}: {Escape(e.Message)}");
            // The command's own failure code is kept; a success becomes 1, so here 1 can also mean
            // that the change was made.
            return code == 0 ? 1 : code;
        }
        return code;
    }

    private static string OneLine(Exception e)
    {
        var inner = e is AggregateException { InnerException: { } first } ? first : e;
        return inner.GetType().Name + ": " + inner.Message;
    }

    /// <summary>
    /// Matches the command together with its argument count, w.Count - 1: "title-data remove
    /// min_ver" gives ("title-data", 2) and then needs w[1] to be "remove". The count test comes
    /// first because w[0] must exist. A new command needs an entry here as well as a case in
    /// RunOneAsync.
    /// </summary>
    private static bool WellFormed(IReadOnlyList<string> w) => w.Count > 0 && (w[0], w.Count - 1) switch
    {
        ("migrate" or "prune-sessions" or "rebuild-counts", 0) => true,
        ("ban" or "unban" or "find" or "delete-player" or "backup", 1) => true,
        ("remove-score", 2) => true,
        ("title-data", 3) => w[1] == "set",
        ("title-data", 2) => w[1] == "remove",
        _ => false,
    };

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
                // A null value stands for removal.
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
                    // Finding nobody gives code 1, so a script can tell without reading the text.
                    return (found.Count > 0 ? 0 : 1, found.Count + " found");
                }
            case "delete-player" when a.Length == 1:
                return await admin.DeletePlayerAsync(a[0]) ? (0, "player and all their data deleted") : (1, "no such player");
            case "remove-score" when a.Length == 2:
                return await admin.RemoveScoreAsync(a[0], a[1]) ? (0, "score removed") : (1, "no such score");
            case "rebuild-counts" when a.Length == 0:
                return (0, await admin.RebuildCountsAsync() + " value counts rebuilt from the rows");
            case "prune-sessions" when a.Length == 0:
                return (0, await admin.PruneSessionsAsync() + " expired sessions deleted");
            case "backup" when a.Length == 1:
                await admin.BackupAsync(a[0]);
                return (0, "backup written");
            default:
                return (2, "unknown command or wrong arguments: " + string.Join(" ", command) + "\n\n" + CommandLine.Help);
        }
    }

    private static void Audit(ServerSettings settings, IReadOnlyList<string> words, string phase, string outcome)
    {
        // Tabs part the fields and each record is one line, so free text goes through Escape or
        // Quote; phase is a fixed word from RunAsync.
        var line = string.Create(CultureInfo.InvariantCulture,
            $"{DateTime.UtcNow:O}\tuser={Escape(Environment.UserName)}\tdb={Escape(DbLabel(settings))}\tphase={phase}\tcommand={string.Join(" ", words.Select(Quote))}\toutcome={Escape(outcome)}");
        // The file comes first: when the append throws, the line is not printed either, and
        // RunAsync decides what the failure means.
        File.AppendAllText(settings.AuditLog, line + Environment.NewLine);
        Console.WriteLine(line);
    }

    // Names the database without its connection string.
    private static string DbLabel(ServerSettings settings) => settings.Db.StartsWith("sqlite:", StringComparison.Ordinal) ? settings.Db : "postgres";

    private static string Quote(string word) =>
        word.Length == 0 || word.Any(c => char.IsWhiteSpace(c) || char.IsControl(c) || c == '"')
            ? "\"" + Escape(word.Replace("\\", "\\\\").Replace("\"", "\\\"")) + "\""
            : Escape(word);

    /// <summary>One audit field on one line: every control character (line ends, tabs, terminal escapes) as \uXXXX.</summary>
    public static string Escape(string text) => ServerApp.Printable(text);
}
