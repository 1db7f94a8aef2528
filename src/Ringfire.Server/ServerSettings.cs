using System.Globalization;
using System.Net;
using Microsoft.Extensions.Configuration;

namespace Ringfire.Server;

/// <summary>
/// The server's settings, from the "Ringfire" section of its configuration (appsettings.json, environment
/// variables "Ringfire__Db" and so on, or the command-line options that <see cref="CommandLine"/> turns into
/// the same keys). Secrets — the PostgreSQL connection string and the certificate password — are read only
/// from the environment or from files, never from the command line, where the process list shows them.
/// </summary>
public sealed record ServerSettings
{
    public const string SECTION = "Ringfire";
    public const string CONNECTION_VARIABLE = "RINGFIRE_DB_CONNECTION";
    public const string CERT_PASSWORD_VARIABLE = "RINGFIRE_TLS_CERT_PASSWORD";

    /// <summary>"sqlite:&lt;file&gt;" or "postgres".</summary>
    public string Db { get; init; } = "sqlite:ringfire-backend.db";

    /// <summary>A file holding the PostgreSQL connection string (else <see cref="CONNECTION_VARIABLE"/>).</summary>
    public string? DbConnectionFile { get; init; }

    /// <summary>Sync SQLite's log at every commit (survives power loss, not only a killed process).</summary>
    public bool SqliteFullSync { get; init; }

    public string Listen { get; init; } = "http://127.0.0.1:5080";

    /// <summary>A PFX certificate for HTTPS; its password from <see cref="TlsCertPasswordFile"/> or <see cref="CERT_PASSWORD_VARIABLE"/>.</summary>
    public string? TlsCert { get; init; }

    public string? TlsCertPasswordFile { get; init; }

    /// <summary>A TLS proxy stands in front, so plain HTTP on a non-loopback address is allowed.</summary>
    public bool BehindTlsProxy { get; init; }

    /// <summary>Addresses whose forwarded-for headers are believed.</summary>
    public IReadOnlyList<string> TrustedProxies { get; init; } = [];

    /// <summary>Requests a minute per session and per client address; 0 turns that limit off.</summary>
    public int SessionRequestsPerMinute { get; init; } = 600;

    public int AddressRequestsPerMinute { get; init; } = 3000;

    public long MaxBodyBytes { get; init; } = 12 * 1024 * 1024;

    /// <summary>Routes that hold to the small body limit; the data update turns it off for itself.</summary>
    internal bool SmallBodies { get; init; } = true;

    /// <summary>A word list replacing the shipped one (words separated by spaces or line ends).</summary>
    public string? BadWordsFile { get; init; }

    public double SessionHours { get; init; } = 24;

    public int MaxKeysPerPlayer { get; init; } = 64;

    public int MaxValueBytes { get; init; } = 1024 * 1024;

    public int MaxPlayerBytes { get; init; } = 4 * 1024 * 1024;

    /// <summary>Seconds between SIGTERM (readiness fails) and the end of new connections.</summary>
    public int DrainSeconds { get; init; } = 3;

    /// <summary>Metrics in the Prometheus text format on this loopback address (plain HTTP), or none.</summary>
    public string? MetricsListen { get; init; }

    /// <summary>Log lines as JSON objects, one a line.</summary>
    public bool JsonLogs { get; init; }

    /// <summary>Where admin commands append their audit lines.</summary>
    public string AuditLog { get; init; } = "ringfire-admin-audit.log";

    public static ServerSettings From(IConfiguration configuration)
    {
        var s = configuration.GetSection(SECTION);
        var d = new ServerSettings();
        return new ServerSettings
        {
            Db = s["Db"] ?? d.Db,
            DbConnectionFile = s["DbConnectionFile"],
            SqliteFullSync = Bool(s["SqliteFullSync"]),
            Listen = s["Listen"] ?? d.Listen,
            TlsCert = s["TlsCert"],
            TlsCertPasswordFile = s["TlsCertPasswordFile"],
            BehindTlsProxy = Bool(s["BehindTlsProxy"]),
            TrustedProxies = (s["TrustedProxies"] ?? "").Split([',', ';', ' '], StringSplitOptions.RemoveEmptyEntries),
            SessionRequestsPerMinute = Int(s["SessionRequestsPerMinute"], d.SessionRequestsPerMinute),
            AddressRequestsPerMinute = Int(s["AddressRequestsPerMinute"], d.AddressRequestsPerMinute),
            MaxBodyBytes = Int(s["MaxBodyBytes"], (int)d.MaxBodyBytes),
            BadWordsFile = s["BadWordsFile"],
            SessionHours = double.TryParse(s["SessionHours"], NumberStyles.Float, CultureInfo.InvariantCulture, out var h) ? h : d.SessionHours,
            MaxKeysPerPlayer = Int(s["MaxKeysPerPlayer"], d.MaxKeysPerPlayer),
            MaxValueBytes = Int(s["MaxValueBytes"], d.MaxValueBytes),
            MaxPlayerBytes = Int(s["MaxPlayerBytes"], d.MaxPlayerBytes),
            AuditLog = s["AuditLog"] ?? d.AuditLog,
            DrainSeconds = Int(s["DrainSeconds"], d.DrainSeconds),
            MetricsListen = s["MetricsListen"],
            JsonLogs = Bool(s["JsonLogs"]),
        };
    }

    private static bool Bool(string? v) => v is not null && (v == "1" || v.Equals("true", StringComparison.OrdinalIgnoreCase));

    private static int Int(string? v, int fallback) =>
        int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 0 ? n : fallback;

    /// <summary>The PostgreSQL connection string from the file or the environment.</summary>
    public string ReadConnectionString()
    {
        if (!string.IsNullOrEmpty(DbConnectionFile))
            return File.ReadAllText(DbConnectionFile).Trim();
        var fromEnvironment = Environment.GetEnvironmentVariable(CONNECTION_VARIABLE);
        if (string.IsNullOrWhiteSpace(fromEnvironment))
            throw new SettingsException($"--db postgres needs the connection string in {CONNECTION_VARIABLE} or in a file named by --db-connection-file");
        return fromEnvironment;
    }

    public string? ReadCertificatePassword() =>
        !string.IsNullOrEmpty(TlsCertPasswordFile)
            ? File.ReadAllText(TlsCertPasswordFile).TrimEnd('\r', '\n')
            : Environment.GetEnvironmentVariable(CERT_PASSWORD_VARIABLE);

    /// <summary>Where metrics are served: plain HTTP, so loopback only (a collector on the machine, or a tunnel).</summary>
    public (IPAddress Address, int Port)? MetricsEndpoint()
    {
        if (string.IsNullOrEmpty(MetricsListen))
            return null;
        if (!Uri.TryCreate(MetricsListen, UriKind.Absolute, out var uri) || uri.Scheme != "http" || uri.IsDefaultPort && !MetricsListen.Contains(":80", StringComparison.Ordinal))
            throw new SettingsException("--metrics-listen must be an http:// loopback address with a port, such as http://127.0.0.1:9180");
        var address = uri.Host == "localhost" ? IPAddress.Loopback : IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) ? ip : null;
        if (address is null || !IPAddress.IsLoopback(address))
            throw new SettingsException($"refusing metrics on {uri.Host}: they are plain HTTP and go on a loopback address only");
        return (address, uri.Port);
    }

    /// <summary>Where to listen, checked against the TLS rules: plain HTTP only on loopback, unless a TLS
    /// proxy is declared in front.</summary>
    public (IPAddress Address, int Port, bool Https) ListenEndpoint()
    {
        if (!Uri.TryCreate(Listen.Replace("://*", "://0.0.0.0").Replace("://+", "://0.0.0.0"), UriKind.Absolute, out var uri)
            || (uri.Scheme != "http" && uri.Scheme != "https"))
            throw new SettingsException("--listen must be an http:// or https:// address with a port, such as http://127.0.0.1:5080");
        IPAddress address;
        if (uri.Host == "localhost")
            address = IPAddress.Loopback;
        else if (!IPAddress.TryParse(uri.Host.Trim('[', ']'), out address!))
            throw new SettingsException("--listen takes an IP address (or localhost), not a host name: " + uri.Host);
        var https = uri.Scheme == "https";
        if (https && string.IsNullOrEmpty(TlsCert))
            throw new SettingsException("https needs a certificate: --tls-cert <file.pfx>");
        if (!https && !IPAddress.IsLoopback(address) && !BehindTlsProxy)
            throw new SettingsException(
                $"refusing plain HTTP on {address}: give https:// with --tls-cert, or --behind-tls-proxy when a TLS proxy stands in front");
        return (address, uri.Port, https);
    }
}

/// <summary>A setting the server cannot start with; the message says what to change.</summary>
public sealed class SettingsException(string message) : Exception(message);
