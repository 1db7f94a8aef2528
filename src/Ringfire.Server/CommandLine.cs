/*
 * Sorts the process arguments in one pass into configuration keys, arguments for the web host, and
 * the remaining words, which name a command. Parse looks each option up in the tables below and
 * takes its value from "--name=value" or from the next argument. The order of its tests matters:
 * refused options come first and the unknown-option error comes last. Values are kept as text
 * here, and a bad option ends in a SettingsException. OptionFor goes the other way, from a
 * settings key back to its option.
 */
namespace Ringfire.Server;

/// <summary>Turns "--option value" pairs into the settings' configuration keys and leaves the command words.</summary>
public static class CommandLine
{
    /// <summary>
    /// Options that need a value, with the settings key each one fills. --trusted-proxy is missing
    /// because it may be repeated and is collected separately in Parse.
    /// </summary>
    private static readonly Dictionary<string, string> Valued = new(StringComparer.Ordinal)
    {
        ["--db"] = "Db",
        ["--db-connection-file"] = "DbConnectionFile",
        ["--listen"] = "Listen",
        ["--tls-cert"] = "TlsCert",
        ["--tls-cert-password-file"] = "TlsCertPasswordFile",
        ["--rate-session"] = "SessionRequestsPerMinute",
        ["--rate-address"] = "AddressRequestsPerMinute",
        ["--max-body-bytes"] = "MaxBodyBytes",
        ["--badwords"] = "BadWordsFile",
        ["--session-hours"] = "SessionHours",
        ["--max-keys"] = "MaxKeysPerPlayer",
        ["--max-value-bytes"] = "MaxValueBytes",
        ["--max-player-bytes"] = "MaxPlayerBytes",
        ["--audit-log"] = "AuditLog",
        ["--drain-seconds"] = "DrainSeconds",
        ["--metrics-listen"] = "MetricsListen",
    };

    /// <summary>
    /// Switches that may stand alone, which then means "true".
    /// </summary>
    private static readonly Dictionary<string, string> Flags = new(StringComparer.Ordinal)
    {
        ["--sqlite-full-sync"] = "SqliteFullSync",
        ["--behind-tls-proxy"] = "BehindTlsProxy",
        ["--json-logs"] = "JsonLogs",
    };

    // Options that would put a secret into the process list.
    private static readonly HashSet<string> Refused = ["--db-connection", "--connection-string", "--tls-cert-password", "--password"];

    // The web host's own options, passed through to it (the in-process test host uses them too).
    private static readonly HashSet<string> HostOptions = new(StringComparer.OrdinalIgnoreCase) { "--contentRoot", "--environment", "--applicationName" };

    /// <summary>
    /// For callers with no web host to start: the host's options are still accepted, but their list
    /// is dropped.
    /// </summary>
    public static (Dictionary<string, string?> Settings, List<string> Words) Parse(IReadOnlyList<string> args) => Parse(args, []);

    /// <summary>
    /// Adds the web host's options to the caller's hostArgs list and returns the rest. When an
    /// option is repeated the last one wins, except --trusted-proxy, which adds up.
    /// </summary>
    public static (Dictionary<string, string?> Settings, List<string> Words) Parse(IReadOnlyList<string> args, List<string> hostArgs)
    {
        var settings = new Dictionary<string, string?>(StringComparer.Ordinal);
        var words = new List<string>();
        var proxies = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            var eq = arg.StartsWith("--", StringComparison.Ordinal) ? arg.IndexOf('=') : -1;
            var name = eq > 0 ? arg[..eq] : arg;
            string? inline = eq > 0 ? arg[(eq + 1)..] : null;
            // The name is tested after the split, so "--password x" and "--password=x" are both
            // refused. The message names the option but does not repeat the value.
            if (Refused.Contains(name))
                throw new SettingsException($"{name} would show a secret in the process list: use {ServerSettings.CONNECTION_VARIABLE}, " +
                    $"{ServerSettings.CERT_PASSWORD_VARIABLE} or the --db-connection-file / --tls-cert-password-file options");
            // Settings by their configuration key ("--Ringfire:Listen=..."), as the in-process test host passes them.
            if (name.StartsWith("--" + ServerSettings.SECTION + ":", StringComparison.OrdinalIgnoreCase) && inline is not null)
            {
                // Drops the two dashes and keeps the section prefix, so "--Ringfire:Listen=x" is
                // stored under "Ringfire:Listen", the same form that Key builds.
                settings[name[2..]] = inline;
                continue;
            }
            if (name.Equals("--" + ServerSettings.SECTION, StringComparison.OrdinalIgnoreCase) && string.IsNullOrEmpty(inline))
                continue;
            if (HostOptions.Contains(name))
            {
                // The argument goes on unsplit, so the host sees "--environment=X" as it was
                // typed; in the two-part form the value has to follow it, or it would end up among
                // the command words.
                hostArgs.Add(arg);
                if (inline is null && i + 1 < args.Count)
                    hostArgs.Add(args[++i]);
                continue;
            }
            if (Flags.TryGetValue(name, out var flag))
            {
                // A switch does not take the next argument: "--json-logs false" turns it on and
                // leaves "false" as a word, so turning it off takes "--json-logs=false".
                settings[Key(flag)] = inline ?? "true";
                continue;
            }
            if (name == "--trusted-proxy" || Valued.ContainsKey(name))
            {
                // An inline value counts even when empty ("--db="); otherwise the next argument is
                // taken as it stands, and i moves past it. An option at the very end with no value
                // is an error.
                var value = inline ?? (i + 1 < args.Count ? args[++i] : throw new SettingsException(name + " needs a value"));
                if (name == "--trusted-proxy")
                    proxies.Add(value);
                else
                    settings[Key(Valued[name])] = value;
                continue;
            }
            if (name.StartsWith("--", StringComparison.Ordinal))
                throw new SettingsException("unknown option " + name + " (see --help)");
            // Words keep their order wherever options stand between them: "ban --db postgres 42"
            // leaves "ban" and "42".
            words.Add(arg);
        }
        // Joined into one comma-separated setting, which replaces a TrustedProxies value given by
        // its configuration key.
        if (proxies.Count > 0)
            settings[Key("TrustedProxies")] = string.Join(",", proxies);
        if (settings.TryGetValue(Key("Db"), out var db) && db is not null && db.StartsWith("postgres", StringComparison.Ordinal) && db != "postgres")
            throw new SettingsException($"--db takes only \"postgres\"; the connection string goes in {ServerSettings.CONNECTION_VARIABLE} or --db-connection-file");
        return (settings, words);
    }

    /// <summary>
    /// Puts a setting's short name under the section, as "Db" becomes "Ringfire:Db".
    /// </summary>
    private static string Key(string name) => ServerSettings.SECTION + ":" + name;

    /// <summary>The command-line option behind a settings key ("SessionRequestsPerMinute" is --rate-session), or null.</summary>
    public static string? OptionFor(string key) =>
        key == "TrustedProxies" ? "--trusted-proxy"
        : Valued.FirstOrDefault(p => p.Value == key).Key ?? Flags.FirstOrDefault(p => p.Value == key).Key;

    /// <summary>
    /// Plain text that is not built from the tables above, so a new option, command or default has
    /// to be written here too.
    /// </summary>
    public const string Help = """
        Ringfire backend server

        Serve:   Ringfire.Server [options]                 (same as: Ringfire.Server serve [options])
        Admin:   Ringfire.Server [options] <command> ...

        Database:
          --db sqlite:<file>            SQLite file, made when missing (default sqlite:ringfire-backend.db)
          --db postgres                 PostgreSQL; connection string in RINGFIRE_DB_CONNECTION
          --db-connection-file <file>   ... or in this file
          --sqlite-full-sync            sync the SQLite log at every commit (survives power loss)
        Network:
          --listen <url>                default http://127.0.0.1:5080; plain HTTP only on loopback
          --tls-cert <file.pfx>         certificate for https://; password in RINGFIRE_TLS_CERT_PASSWORD
          --tls-cert-password-file <f>  ... or in this file
          --behind-tls-proxy            allow plain HTTP on other addresses: a TLS proxy is in front
          --trusted-proxy <ip>          believe X-Forwarded-For from this address (repeatable)
          --rate-session <n>            requests a minute per session (default 600, 0 = off)
          --rate-address <n>            requests a minute per client address (default 3000, 0 = off)
          --max-body-bytes <n>          largest data update body (default 12 MiB; other routes 64 KiB)
          --drain-seconds <s>           on SIGTERM, /ready fails this long before new connections end (default 3)
          --metrics-listen <url>        Prometheus metrics on a loopback address, e.g. http://127.0.0.1:9180
          --json-logs                   log lines as JSON objects
        Rules:
          --badwords <file>             display-name word list replacing the shipped one
          --session-hours <h>           session lifetime (default 24)
          --max-keys <n>, --max-value-bytes <n>, --max-player-bytes <n>   player data limits
          --audit-log <file>            where admin commands append their audit line

        Commands:
          serve                          run the server (default)
          migrate                        bring the database schema up to date and exit
          ban <player-id>                ban a player (ends their sessions, hides their rows)
          unban <player-id>
          title-data set <key> <value>   set a title value ("min_ver", "matching_divide")
          title-data remove <key>
          find <player-id-or-name>       show a player by id or by display name
          delete-player <player-id>      erase a player and all their data
          remove-score <board> <player-id>
          prune-sessions                 delete expired sessions
          rebuild-counts                 recount the leaderboard value counts from the rows
          backup <file>                  copy a live SQLite database to a new file
        """;
}
