/*
 * Checks how server settings are read, which values are refused and how a refusal is worded. Most
 * cases pass arguments through CommandLine.Parse, whose options feed an in-memory configuration
 * that ServerSettings.From turns into typed settings; others start from the configuration keys, a
 * host's startup or a real server process. A bad value is reported by its option name followed by
 * its Ringfire key, and the tests expect that same opening from the exception, the host's
 * validation and standard error. The last test covers the connection settings of the Postgres
 * store.
 */
using System.Diagnostics;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Options;
using Ringfire.Server;

namespace Ringfire.Backend.Tests;

public class ServerSettingsTests
{
    /// <summary>
    /// Drops the leftover words. Parse and From both run in here, so a test that expects a refusal
    /// from this helper accepts it from either step.
    /// </summary>
    private static ServerSettings Settings(params string[] args)
    {
        var (options, _) = CommandLine.Parse(args);
        return ServerSettings.From(new ConfigurationBuilder().AddInMemoryCollection(options).Build());
    }

    // The address bound, or null where the start is refused.
    [Theory]
    [InlineData("http://127.0.0.1:5080", "", "127.0.0.1")]
    [InlineData("http://localhost:5080", "", "127.0.0.1")]
    [InlineData("http://[::1]:5080", "", "::1")]
    [InlineData("http://0.0.0.0:5080", "", null)]
    [InlineData("http://*:5080", "", null)]
    [InlineData("http://192.168.1.20:5080", "", null)]
    [InlineData("http://0.0.0.0:5080", "--behind-tls-proxy", "0.0.0.0")]
    [InlineData("http://*:5080", "--behind-tls-proxy", "0.0.0.0")]
    [InlineData("https://0.0.0.0:5443", "", null)]          // https without a certificate
    [InlineData("http://game.example:5080", "", null)]      // host names are not bound
    public void PlainHttpOnlyOnLoopbackUnlessATlsProxyIsDeclared(string listen, string extra, string? bound)
    {
        var args = new List<string> { "--listen", listen };
        if (extra.Length > 0)
            args.Add(extra);
        var settings = Settings(args.ToArray());
        if (bound is null)
        {
            // The settings were already built outside this assertion, so the refusal has to come
            // from ListenEndpoint and not from reading the options.
            Assert.Throws<SettingsException>(() => settings.ListenEndpoint());
            return;
        }
        var (address, port, https) = settings.ListenEndpoint();
        Assert.Equal(System.Net.IPAddress.Parse(bound), address);
        Assert.Equal(5080, port);
        Assert.False(https);
    }

    /// <summary>
    /// Parse itself must refuse these, before any settings are built. Each value contains
    /// "hunter2", so its absence from the message shows that the secret is not echoed. The option
    /// --db is not barred as such: the next test passes it an sqlite value.
    /// </summary>
    [Theory]
    [InlineData("--db", "postgres:Host=db;Password=hunter2")]
    [InlineData("--db-connection", "Host=db;Password=hunter2")]
    [InlineData("--tls-cert-password", "hunter2")]
    public void SecretsAreRefusedOnTheCommandLineWithoutRepeatingThem(string option, string value)
    {
        var e = Assert.Throws<SettingsException>(() => CommandLine.Parse([option, value]));
        Assert.DoesNotContain("hunter2", e.Message);
    }

    [Fact]
    public void OptionsBecomeSettingsAndLeftoverWordsTheCommand()
    {
        // Covers both spellings, "--name value" and "--name=value", and a repeated option, whose
        // values must all be kept in the order given. The 5 belongs to --rate-session, so only
        // "ban" and "ABC" are left as words.
        var (options, words) = CommandLine.Parse(["--db", "sqlite:x.db", "--trusted-proxy", "10.0.0.1", "--trusted-proxy=10.0.0.2", "--rate-session", "5", "ban", "ABC"]);
        var settings = ServerSettings.From(new ConfigurationBuilder().AddInMemoryCollection(options).Build());
        Assert.Equal("sqlite:x.db", settings.Db);
        Assert.Equal(["10.0.0.1", "10.0.0.2"], settings.TrustedProxies);
        Assert.Equal(5, settings.SessionRequestsPerMinute);
        Assert.Equal(["ban", "ABC"], words);
        // An unknown option must throw instead of ending up among the command's words.
        Assert.Throws<SettingsException>(() => CommandLine.Parse(["--no-such-option"]));
    }

    /// <summary>
    /// The rows cover text that is no number, numbers out of range, a fraction or a unit where a
    /// whole number is due, and 3000000000, which is above int.MaxValue (2147483647). NaN, Infinity
    /// and 1e308 do parse as doubles, so a check that only parses would let them through.
    /// </summary>
    [Theory]
    [InlineData("--rate-session", "abc")]
    [InlineData("--rate-session", "-5")]
    [InlineData("--rate-session", "3000000000")]
    [InlineData("--rate-address", "1.5")]
    [InlineData("--max-body-bytes", "3000000000")]
    [InlineData("--max-body-bytes", "0")]
    [InlineData("--max-body-bytes", "12MB")]
    [InlineData("--session-hours", "-1")]
    [InlineData("--session-hours", "0")]
    [InlineData("--session-hours", "1e308")]
    [InlineData("--session-hours", "NaN")]
    [InlineData("--session-hours", "Infinity")]
    [InlineData("--session-hours", "twelve")]
    [InlineData("--max-keys", "-1")]
    [InlineData("--max-keys", "5000000")]
    [InlineData("--max-value-bytes", "-1")]
    [InlineData("--max-player-bytes", "lots")]
    [InlineData("--drain-seconds", "-3")]
    [InlineData("--drain-seconds", "100000")]
    [InlineData("--trusted-proxy", "proxy.example")]
    [InlineData("--db", "mysql:x")]
    [InlineData("--json-logs=yes", null)]
    public void ABadValueIsRefusedWithTheOptionNamedOnOneLine(string option, string? value)
    {
        // A null value means the option already carries its value after an equals sign, so a
        // single argument is passed.
        var args = value is null ? new[] { option } : [option, value];
        var e = Assert.Throws<SettingsException>(() => Settings(args));
        // Cutting at the equals sign leaves the bare option: "--json-logs=yes" must be reported as
        // "--json-logs (Ringfire:".
        Assert.StartsWith(option.Split('=')[0] + " (Ringfire:", e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void TheSameValuesComeThroughTheEnvironmentsKeysAndKeepTheirOldForms()
    {
        var settings = ServerSettings.From(new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["Ringfire:JsonLogs"] = "1",
            ["Ringfire:SqliteFullSync"] = "0",
            ["Ringfire:BehindTlsProxy"] = "TRUE",
            ["Ringfire:MaxKeysPerPlayer"] = "",
            ["Ringfire:SessionHours"] = "0.5",
            ["Ringfire:TrustedProxies"] = "10.0.0.1; ::1",
            ["Ringfire:MaxBodyBytes"] = "2147483647",
        }).Build());
        Assert.True(settings.JsonLogs);
        Assert.False(settings.SqliteFullSync);
        Assert.True(settings.BehindTlsProxy);
        Assert.Equal(64, settings.MaxKeysPerPlayer);
        Assert.Equal(0.5, settings.SessionHours);
        Assert.Equal(["10.0.0.1", "::1"], settings.TrustedProxies);
        // 2147483647 is the largest value an int holds and must be accepted, where the test above
        // has 3000000000 refused.
        Assert.Equal(int.MaxValue, settings.MaxBodyBytes);
        Assert.Equal(new ServerSettings().Listen, settings.Listen);
    }

    [Theory]
    [InlineData("SessionHours", "-1", "--session-hours")]
    [InlineData("SessionRequestsPerMinute", "abc", "--rate-session")]
    [InlineData("JsonLogs", "maybe", "--json-logs")]
    public async Task TheHostChecksTheSettingsAsItStarts(string key, string value, string option)
    {
        // With the defaults disabled, the host does not load environment variables or appsettings
        // files, so the one key added below is its only input.
        var builder = Host.CreateApplicationBuilder(new HostApplicationBuilderSettings { DisableDefaults = true });
        builder.Configuration.AddInMemoryCollection(new Dictionary<string, string?> { ["Ringfire:" + key] = value });
        builder.Services.AddServerSettings(builder.Configuration);
        using var host = builder.Build();
        // Build stands outside the assertion and has to succeed; the validation error must come
        // from StartAsync. One bad value may give only one failure, such as "--session-hours
        // (Ringfire:SessionHours)" followed by the reason.
        var e = await Assert.ThrowsAsync<OptionsValidationException>(() => host.StartAsync());
        Assert.StartsWith($"{option} (Ringfire:{key})", Assert.Single(e.Failures));
    }

    [Theory]
    [InlineData("--rate-session", "abc")]
    [InlineData("--max-body-bytes", "3000000000")]
    [InlineData("--session-hours", "1e308")]
    public async Task TheServerStopsBeforeServingWithOneLineAndAnExitCode(string option, string value)
    {
        var folder = Path.Combine(Path.GetTempPath(), "ringfire-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // The dotnet command line sets DOTNET_HOST_PATH to the host it runs on, so the child
            // uses the same one; otherwise dotnet is looked up on the PATH.
            var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                WorkingDirectory = folder,
            };
            // ArgumentList passes each entry as one argument, so a temp path with spaces needs no
            // quoting. Port 0 lets the system pick a free port.
            foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Ringfire.Server.dll"), "--db", "sqlite:" + Path.Combine(folder, "s.db"), "--listen", "http://127.0.0.1:0", option, value })
                start.ArgumentList.Add(arg);
            using var server = Process.Start(start)!;
            // Both streams are read before the wait, since a child that fills an unread pipe would
            // block and not exit.
            var errors = server.StandardError.ReadToEndAsync();
            var output = server.StandardOutput.ReadToEndAsync();
            // A server that accepted the bad value would keep running, so the wait is bounded and
            // ends in a TimeoutException.
            await server.WaitForExitAsync().WaitAsync(TimeSpan.FromMinutes(1));
            Assert.Equal(2, server.ExitCode);
            var line = Assert.Single((await errors).Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith(option + " (Ringfire:", line);
            Assert.Empty(await output);
            // Refused before the database was opened.
            Assert.False(File.Exists(Path.Combine(folder, "s.db")));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    // The store's own defaults fill only what the operator's connection string leaves out, whatever spelling it uses.
    [Theory]
    [InlineData("Host=db;Username=u", 30, 32, true)]
    [InlineData("Host=db;Maximum Pool Size=80", 80, 32, true)]
    [InlineData("Host=db;MAXIMUM POOL SIZE=8", 8, 32, true)]
    [InlineData("Host=db;maxpoolsize=7;Max Auto Prepare=0;No Reset On Close=false", 7, 0, false)]
    public void PostgresSettingsKeepWhatTheOperatorChose(string connection, int pool, int autoPrepare, bool noReset)
    {
        // In the last row the operator sets 0 and false, which must be kept and not taken for
        // missing values; the first row leaves all three out and gets 30, 32 and true.
        var settings = Ringfire.Backend.Storage.PostgresBackendStore.Settings(connection);
        Assert.Equal((pool, autoPrepare, noReset), (settings.MaxPoolSize, settings.MaxAutoPrepare, settings.NoResetOnClose));
        Assert.Equal("db", settings.Host);
    }
}
