/*
 * Checks the server over HTTP as an outside caller sees it, along with settings and log helpers
 * that need no running server. KestrelServer.StartAsync builds an instance with its own folder,
 * database and port, and the tests reach it through RawAsync, a plain HttpClient or
 * HttpBackendService. "await using" then stops the server and removes the folder. KestrelTests
 * looks at refusals, body limits and endpoint settings, OperatorTests at metrics, readiness and
 * the drain.
 */
using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;
using Ringfire.Backend.Client;
using Ringfire.Backend.Contracts;
using Ringfire.Server;
using static Ringfire.Backend.Tests.ResultAssert;

namespace Ringfire.Backend.Tests;

/// <summary>The server on a real loopback socket, for what only Kestrel itself sees: request lines, header
/// blocks and body framing.</summary>
public sealed class KestrelServer : IAsyncDisposable
{
    private readonly string _folder;
    private readonly WebApplication _app;

    /// <summary>
    /// Called from StartAsync once the app has started, so whoever holds an instance has a
    /// listening server.
    /// </summary>
    private KestrelServer(WebApplication app, int port, string folder)
    {
        _app = app;
        _folder = folder;
        Port = port;
    }

    public int Port { get; }

    /// <summary>
    /// Entries in extra replace the defaults below when the key is spelled the same, because they
    /// are written into the same dictionary afterwards. ReadinessFailsAsSoonAsTheServerStartsToStop
    /// turns DrainSeconds from 0 into 2 this way.
    /// </summary>
    public static async Task<KestrelServer> StartAsync(params (string Key, string Value)[] extra)
    {
        var folder = Path.Combine(Path.GetTempPath(), "ringfire-kestrel-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var port = FreePort();
        // With the content root in the new empty folder, no appsettings.json from the test
        // directory is picked up.
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { ContentRootPath = folder });
        var values = new Dictionary<string, string?>
        {
            ["Ringfire:Db"] = "sqlite:" + Path.Combine(folder, "server.db"),
            ["Ringfire:Listen"] = $"http://127.0.0.1:{port}",
            ["Ringfire:DrainSeconds"] = "0",
        };
        foreach (var (key, value) in extra)
            values[key] = value;
        // The configuration source added last wins, so these values outrank environment variables;
        // they must be in place before ServerSettings reads them.
        builder.Configuration.AddInMemoryCollection(values);
        var settings = ServerSettings.From(builder.Configuration);
        ServerApp.Configure(builder, settings);
        var app = builder.Build();
        ServerApp.Map(app);
        await app.StartAsync();
        return new KestrelServer(app, port, folder);
    }

    /// <summary>
    /// Binding to port 0 makes the system choose an unused port. The probe is closed on return,
    /// which frees the number for the server to bind.
    /// </summary>
    public static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    public Task StopAsync() => _app.StopAsync();

    public HttpClient Client() => new() { BaseAddress = new Uri($"http://127.0.0.1:{Port}/") };

    /// <summary>Sends the bytes as they are and returns the whole answer as text.</summary>
    public async Task<string> RawAsync(string request)
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(IPAddress.Loopback, Port);
        var stream = tcp.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes(request));
        using var reader = new StreamReader(stream, Encoding.UTF8);
        var answer = new StringBuilder();
        var buffer = new char[4096];
        // Reading ends at the first "}", when the server closes, on an I/O error, or after ten
        // seconds for all reads together. The "}" is enough for a flat error body and saves
        // waiting on a connection that stays open; a nested body could come back cut short.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        // A server may close a refused request before reading it to the end, which can surface
        // here as an IOException; the text received until then is still returned.
        try
        {
            int read;
            while ((read = await reader.ReadAsync(buffer, timeout.Token)) > 0)
            {
                answer.Append(buffer, 0, read);
                if (answer.ToString().Contains("}", StringComparison.Ordinal))
                    break;
            }
        }
        catch (Exception e) when (e is IOException or OperationCanceledException)
        {
        }
        return answer.ToString();
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        // Pooled SQLite connections keep server.db open, and on Windows an open file blocks the
        // delete below. This clears the pools of the whole process.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
    }
}

public class KestrelTests
{
    [Fact]
    public async Task FrameworkRefusalsCarryTheErrorBody()
    {
        await using var server = await KestrelServer.StartAsync();
        // Kestrel's default limits are 8192 bytes for the request line and 32768 for the headers,
        // so 9000 and 40,000 letters go past them; "zz" is no hexadecimal chunk size. A GET on the
        // login route must give 404 here, not 405. "Connection: close" has the server end the
        // connection after its answer.
        var cases = new (string Request, int Status, int Code)[]
        {
            ("GET /" + new string('a', 9000) + " HTTP/1.1\r\nHost: x\r\nConnection: close\r\n\r\n", 414, BackendErrorCodes.BadRequest),
            ("GET /v1/time HTTP/1.1\r\nHost: x\r\nX-Big: " + new string('b', 40_000) + "\r\nConnection: close\r\n\r\n", 431, BackendErrorCodes.BadRequest),
            ("POST /v1/title-data HTTP/1.1\r\nHost: x\r\nTransfer-Encoding: chunked\r\nContent-Type: application/json\r\nConnection: close\r\n\r\nzz\r\n{}\r\n0\r\n\r\n", 400, BackendErrorCodes.BadRequest),
            ("GET /v1/style.css HTTP/1.1\r\nHost: x\r\nConnection: close\r\n\r\n", 404, BackendErrorCodes.BadRequest),
            ("GET /v1/login/custom-id HTTP/1.1\r\nHost: x\r\nConnection: close\r\n\r\n", 404, BackendErrorCodes.BadRequest),
        };
        foreach (var (request, status, code) in cases)
        {
            var answer = await server.RawAsync(request);
            Assert.StartsWith($"HTTP/1.1 {status} ", answer);
            Assert.Contains($"\"errorCode\":{code}", answer);
        }
    }

    [Fact]
    public async Task OnlyTheDataUpdateTakesALargeBodyAndNoBodyHoldsMoreElementsThanItCouldNeed()
    {
        await using var server = await KestrelServer.StartAsync();
        using var client = server.Client();
        // big is one key in 100,013 bytes, many is 5000 keys in only 20,010 bytes and stands for
        // the element count. Both must give 413 with the backend's own error code in the body.
        var big = "{\"keys\":[\"" + new string('k', 100_000) + "\"]}";
        var many = "{\"keys\":[" + string.Join(",", Enumerable.Repeat("\"a\"", 5000)) + "]}";
        foreach (var body in new[] { big, many })
        {
            var response = await client.PostAsync(BackendWire.TitleData.TrimStart('/'), new StringContent(body, Encoding.UTF8, "application/json"));
            Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
            Assert.Equal(BackendErrorCodes.LimitExceeded, (await response.Content.ReadFromJsonAsync<BackendWire.ErrorBody>(BackendWire.Json))!.ErrorCode);
        }
        var service = new HttpBackendService(server.Client());
        var login = Ok(await service.LoginWithCustomIdAsync(new CustomIdLoginRequest("QZT-kestrel", true, null, null)));
        // 500,000 characters, five times the body refused above, pass on this route, so the size
        // limit depends on the route.
        Ok(await service.UpdatePlayerDataAsync(login.SessionToken, new Dictionary<string, string> { ["inven"] = new string('d', 500_000) }));
    }

    [Fact]
    public void EndpointsFromKestrelSettingsAreRefused()
    {
        var builder = WebApplication.CreateBuilder();
        builder.Configuration.AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["Kestrel:Endpoints:Open:Url"] = "http://0.0.0.0:5999",
            ["Ringfire:Db"] = "sqlite:" + Path.Combine(Path.GetTempPath(), "never-" + Guid.NewGuid().ToString("N") + ".db"),
        });
        // The refusal comes before Build, so no socket is opened on 0.0.0.0.
        var e = Assert.Throws<SettingsException>(() => ServerApp.Configure(builder, ServerSettings.From(builder.Configuration)));
        Assert.Contains("--listen", e.Message);
    }

    /// <summary>
    /// A control character becomes a backslash, u and four lower-case hex digits, so a path with CR
    /// LF in it stays on one log line.
    /// </summary>
    [Theory]
    [InlineData("/v1/time", "/v1/time")]
    [InlineData("/v1/a\r\n2027 forged line", "/v1/a\\u000d\\u000a2027 forged line")]
    [InlineData("/v1/\u001b[31mred", "/v1/\\u001b[31mred")]
    public void PathsGoIntoTheLogWithoutControlCharacters(string path, string logged) => Assert.Equal(logged, ServerApp.Printable(path));
}

public class OperatorTests
{
    [Fact]
    public async Task MetricsAreServedOnTheirOwnLoopbackPortOnly()
    {
        var metricsPort = KestrelServer.FreePort();
        await using var server = await KestrelServer.StartAsync(("Ringfire:MetricsListen", $"http://127.0.0.1:{metricsPort}"));
        var service = new HttpBackendService(server.Client());
        Ok(await service.LoginWithCustomIdAsync(new CustomIdLoginRequest("QZT-metrics", true, null, null)));
        // The empty id is refused, which gives the refusal counter below something to count; the
        // login before it feeds the "ok" series.
        Code(BackendErrorCodes.BadRequest, await service.LoginWithCustomIdAsync(new CustomIdLoginRequest("", true, null, null)));

        using var metrics = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{metricsPort}/") };
        var text = await metrics.GetStringAsync("metrics");
        Assert.Contains("ringfire_request_duration_seconds_bucket{route=\"/v1/login/custom-id\",status=\"200\"", text);
        // "[1-9]" rejects a counter that exists but still reads 0.
        Assert.Matches("ringfire_refusals_total{code=\"2001\"} [1-9]", text);
        Assert.Contains("ringfire_logins_total{outcome=\"ok\"}", text);
        Assert.Contains("ringfire_db_call_seconds", text);
        using var main = server.Client();
        Assert.Equal(System.Net.HttpStatusCode.NotFound, (await main.GetAsync("metrics")).StatusCode);
        Assert.Equal(System.Net.HttpStatusCode.NotFound, (await metrics.GetAsync("v1/time")).StatusCode);
    }

    /// <summary>
    /// The third case is on loopback but uses https, so the scheme is checked as well as the
    /// address.
    /// </summary>
    [Theory]
    [InlineData("http://0.0.0.0:9180")]
    [InlineData("http://192.168.1.4:9180")]
    [InlineData("https://127.0.0.1:9180")]
    public void MetricsOffLoopbackAreRefused(string listen) =>
        Assert.Throws<SettingsException>(() => new ServerSettings { MetricsListen = listen }.MetricsEndpoint());

    [Fact]
    public async Task ReadinessFailsAsSoonAsTheServerStartsToStop()
    {
        await using var server = await KestrelServer.StartAsync(("Ringfire:DrainSeconds", "2"));
        using var client = server.Client();
        Assert.Equal(System.Net.HttpStatusCode.OK, (await client.GetAsync("ready")).StatusCode);
        // Left unawaited so that requests can run during the drain. The 300 ms let the stop begin
        // and leave about 1.7 of the 2 seconds for both requests.
        var stopping = server.StopAsync();
        await Task.Delay(300);
        var during = await client.GetAsync("ready");
        Assert.Equal(System.Net.HttpStatusCode.ServiceUnavailable, during.StatusCode);
        // Still serving meanwhile: requests that come during the drain are answered.
        Assert.Equal(System.Net.HttpStatusCode.OK, (await client.GetAsync("v1/time")).StatusCode);
        await stopping;
    }
}
