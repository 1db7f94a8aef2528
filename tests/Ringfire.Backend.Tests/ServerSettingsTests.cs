using Microsoft.Extensions.Configuration;
using Ringfire.Server;

namespace Ringfire.Backend.Tests;

public class ServerSettingsTests
{
    private static ServerSettings Settings(params string[] args)
    {
        var (options, _) = CommandLine.Parse(args);
        return ServerSettings.From(new ConfigurationBuilder().AddInMemoryCollection(options).Build());
    }

    [Theory]
    [InlineData("http://127.0.0.1:5080", "", true)]
    [InlineData("http://localhost:5080", "", true)]
    [InlineData("http://[::1]:5080", "", true)]
    [InlineData("http://0.0.0.0:5080", "", false)]
    [InlineData("http://*:5080", "", false)]
    [InlineData("http://192.168.1.20:5080", "", false)]
    [InlineData("http://0.0.0.0:5080", "--behind-tls-proxy", true)]
    [InlineData("https://0.0.0.0:5443", "", false)]          // https without a certificate
    [InlineData("http://game.example:5080", "", false)]      // host names are not bound
    public void PlainHttpOnlyOnLoopbackUnlessATlsProxyIsDeclared(string listen, string extra, bool allowed)
    {
        var args = new List<string> { "--listen", listen };
        if (extra.Length > 0)
            args.Add(extra);
        var settings = Settings(args.ToArray());
        if (allowed)
            settings.ListenEndpoint();
        else
            Assert.Throws<SettingsException>(() => settings.ListenEndpoint());
    }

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
        var (options, words) = CommandLine.Parse(["--db", "sqlite:x.db", "--trusted-proxy", "10.0.0.1", "--trusted-proxy=10.0.0.2", "--rate-session", "5", "ban", "ABC"]);
        var settings = ServerSettings.From(new ConfigurationBuilder().AddInMemoryCollection(options).Build());
        Assert.Equal("sqlite:x.db", settings.Db);
        Assert.Equal(["10.0.0.1", "10.0.0.2"], settings.TrustedProxies);
        Assert.Equal(5, settings.SessionRequestsPerMinute);
        Assert.Equal(["ban", "ABC"], words);
        Assert.Throws<SettingsException>(() => CommandLine.Parse(["--no-such-option"]));
    }
}
