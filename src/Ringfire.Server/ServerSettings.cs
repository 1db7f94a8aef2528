using System.ComponentModel.DataAnnotations;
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

    /// <summary>Addresses whose forwarded-for headers are believed, one configuration value separated by
    /// commas, semicolons or spaces (the command line joins its repeated --trusted-proxy options so).</summary>
    [ConfigurationKeyName("TrustedProxies")]
    public string? TrustedProxyList { get; init; }

    public IReadOnlyList<string> TrustedProxies => (TrustedProxyList ?? "").Split([',', ';', ' '], StringSplitOptions.RemoveEmptyEntries);

    /// <summary>Requests a minute per session and per client address; 0 turns that limit off.</summary>
    [Range(0, int.MaxValue, ErrorMessage = "a whole number of requests a minute, 0 for no limit")]
    public int SessionRequestsPerMinute { get; init; } = 600;

    [Range(0, int.MaxValue, ErrorMessage = "a whole number of requests a minute, 0 for no limit")]
    public int AddressRequestsPerMinute { get; init; } = 3000;

    // A body is read into one buffer, which holds at most int.MaxValue bytes.
    [Range(1L, int.MaxValue, ErrorMessage = "a number of bytes from 1 to 2147483647")]
    public long MaxBodyBytes { get; init; } = 12 * 1024 * 1024;

    /// <summary>A word list replacing the shipped one (words separated by spaces or line ends).</summary>
    public string? BadWordsFile { get; init; }

    // Above ten years the expiry times come near the end of the calendar the clock can count.
    [Range(0.0, MAX_SESSION_HOURS, MinimumIsExclusive = true, ErrorMessage = "a number of hours above 0 and at most 87600")]
    public double SessionHours { get; init; } = 24;

    // The body parser allows four JSON elements a key; this bound keeps that count a whole number.
    [Range(0, 1_000_000, ErrorMessage = "a whole number from 0 to 1000000")]
    public int MaxKeysPerPlayer { get; init; } = 64;

    [Range(0, int.MaxValue, ErrorMessage = "a whole number of bytes, 0 or more")]
    public int MaxValueBytes { get; init; } = 1024 * 1024;

    [Range(0, int.MaxValue, ErrorMessage = "a whole number of bytes, 0 or more")]
    public int MaxPlayerBytes { get; init; } = 4 * 1024 * 1024;

    /// <summary>Seconds between SIGTERM (readiness fails) and the end of new connections.</summary>
    [Range(0, 86400, ErrorMessage = "a whole number of seconds from 0 to 86400")]
    public int DrainSeconds { get; init; } = 3;

    /// <summary>Metrics in the Prometheus text format on this loopback address (plain HTTP), or none.</summary>
    public string? MetricsListen { get; init; }

    /// <summary>Log lines as JSON objects, one a line.</summary>
    public bool JsonLogs { get; init; }

    /// <summary>Where admin commands append their audit lines.</summary>
    public string AuditLog { get; init; } = "ringfire-admin-audit.log";

    public const double MAX_SESSION_HOURS = 24 * 365 * 10;

    /// <summary>The settings from the configuration, bound and checked as at the server's start; a value that
    /// is not of its kind or out of its range is a <see cref="SettingsException"/> naming the option.</summary>
    public static ServerSettings From(IConfiguration configuration)
    {
        var section = ServerSettingsBinding.Prepared(configuration).GetSection(SECTION);
        ServerSettings settings;
        try
        {
            settings = section.Get<ServerSettings>() ?? new ServerSettings();
        }
        catch (InvalidOperationException)
        {
            // The binder's own message names the key and the type; ours names the option and what it takes.
            throw new SettingsException(ServerSettingsBinding.ConversionFailure(section) ?? "a server setting has a value of the wrong kind");
        }
        var result = new ServerSettingsValidation().Validate(null, settings);
        if (result.Failed)
            throw new SettingsException(result.FailureMessage);
        return settings;
    }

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
