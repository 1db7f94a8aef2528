using System.Globalization;
using Ringfire.Backend.Storage;

namespace Ringfire.Verifier;

/// <summary>
/// The verifier's settings: the database as the server names it ("--db sqlite:&lt;file&gt;" or "--db postgres"
/// with the connection string in RINGFIRE_DB_CONNECTION or a file named by --db-connection-file), from the
/// command line or the same environment variables the server reads ("Ringfire__Db", "Ringfire__DbConnectionFile").
/// </summary>
public sealed record VerifierSettings
{
    public const string CONNECTION_VARIABLE = "RINGFIRE_DB_CONNECTION";

    public string Db { get; init; } = "sqlite:ringfire-backend.db";

    public string? DbConnectionFile { get; init; }

    /// <summary>Stop once no run is waiting (the game's embedded verifier), instead of waiting for more.</summary>
    public bool UntilEmpty { get; init; }

    /// <summary>How long to wait before asking again when no run is waiting.</summary>
    public TimeSpan Poll { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>How long a taken run stays this verifier's; a verifier that dies leaves it to others after this.</summary>
    public TimeSpan Lease { get; init; } = TimeSpan.FromMinutes(2);

    /// <summary>Takes of one run after which it is refused as one no verifier could finish.</summary>
    public int MaxAttempts { get; init; } = 3;

    public const string Usage =
        """
        usage: Ringfire.Verifier [--db sqlite:<file> | --db postgres] [--db-connection-file <file>]
                                 [--until-empty] [--poll-seconds <s>] [--lease-seconds <s>] [--max-attempts <n>]

          Plays the daily runs waiting in the backend's database again and accepts or refuses each claim.
          --db                  the server's database: sqlite:<file>, or postgres with the connection string in
                                RINGFIRE_DB_CONNECTION or in the file given by --db-connection-file
                                (also from the environment: Ringfire__Db, Ringfire__DbConnectionFile)
          --until-empty         stop when no run is waiting (otherwise wait for more until stopped)
          --poll-seconds        wait between looks at an empty queue (default 2)
          --lease-seconds       how long a taken run is this verifier's before others may take it (default 120)
          --max-attempts        takes of one run before it is refused as unverifiable (default 3)
        """;

    /// <summary>The settings from the environment and then the command line; a bad option is a <see cref="ArgumentException"/>.</summary>
    public static VerifierSettings Parse(string[] args, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var settings = new VerifierSettings();
        if (environment("Ringfire__Db") is { Length: > 0 } db)
            settings = settings with { Db = db };
        if (environment("Ringfire__DbConnectionFile") is { Length: > 0 } file)
            settings = settings with { DbConnectionFile = file };
        for (var i = 0; i < args.Length; i++)
        {
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException(args[i] + " needs a value");
            settings = args[i] switch
            {
                "--db" => settings with { Db = Value() },
                "--db-connection-file" => settings with { DbConnectionFile = Value() },
                "--until-empty" => settings with { UntilEmpty = true },
                "--poll-seconds" => settings with { Poll = TimeSpan.FromSeconds(Number(args[i], Value(), 0.05, 3600)) },
                "--lease-seconds" => settings with { Lease = TimeSpan.FromSeconds(Number(args[i], Value(), 5, 86400)) },
                "--max-attempts" => settings with { MaxAttempts = (int)Number(args[i], Value(), 1, 100) },
                _ => throw new ArgumentException("unknown option " + args[i]),
            };
        }
        if (!settings.Db.StartsWith("sqlite:", StringComparison.Ordinal) && settings.Db != "postgres")
            throw new ArgumentException("--db must be sqlite:<file> or postgres");
        if (settings.Db == "sqlite:")
            throw new ArgumentException("--db sqlite:<file> needs a file name");
        return settings;
    }

    private static double Number(string option, string text, double min, double max) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && value >= min && value <= max
            ? value
            : throw new ArgumentException($"{option} takes a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");

    /// <summary>Opens the store the settings name; the schema must be there already (the server migrates it).</summary>
    public IBackendStore OpenStore(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (Db.StartsWith("sqlite:", StringComparison.Ordinal))
        {
            // The server makes the database; a verifier pointed at the wrong file must not make an empty one.
            var file = Db["sqlite:".Length..];
            if (!File.Exists(file))
                throw new ArgumentException($"no database at {Path.GetFullPath(file)}: start the server on it first");
            return new SqliteBackendStore(file);
        }
        string connection;
        if (!string.IsNullOrEmpty(DbConnectionFile))
            connection = File.ReadAllText(DbConnectionFile).Trim();
        else
            connection = environment(CONNECTION_VARIABLE) ?? "";
        if (string.IsNullOrWhiteSpace(connection))
            throw new ArgumentException($"--db postgres needs the connection string in {CONNECTION_VARIABLE} or in a file named by --db-connection-file");
        return new PostgresBackendStore(connection);
    }
}
