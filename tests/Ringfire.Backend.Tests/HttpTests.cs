/*
 * Runs the real server in process and talks to it over HTTP, to check what the wire adds to the
 * service: sessions, body limits, rate limits, JSON handling and exact text. ServerFactory gives
 * each test its own database folder, settings and hand-moved clock; Service() wraps a client that
 * turns answers into results with error codes. Where the status code, a header or a hand-written
 * body matters, a test also posts through a raw client. Disposing the factory stops the server and
 * then removes its folder.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.DependencyInjection;
using Ringfire.Backend.Client;
using Ringfire.Backend.Contracts;
using static Ringfire.Backend.Tests.ResultAssert;

namespace Ringfire.Backend.Tests;

/// <summary>The real server in-process on a temporary SQLite file, with settings given per test.</summary>
public sealed class ServerFactory : WebApplicationFactory<Program>
{
    /// <summary>
    /// A new folder for each factory, so tests running side by side never share a database.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ringfire-server-" + Guid.NewGuid().ToString("N"));
    private readonly Dictionary<string, string> _settings;

    /// <summary>
    /// TryAdd fills in only what the test left out, so a given Db or DrainSeconds wins. Naming a
    /// key twice throws in ToDictionary.
    /// </summary>
    public ServerFactory(params (string Key, string Value)[] settings)
    {
        // The folder has to exist before the server opens its database file in it.
        Directory.CreateDirectory(_folder);
        _settings = settings.ToDictionary(s => s.Key, s => s.Value);
        _settings.TryAdd("Db", "sqlite:" + Path.Combine(_folder, "server.db"));
        _settings.TryAdd("DrainSeconds", "0");
    }

    /// <summary>
    /// Starts at noon UTC and moves only when a test advances it.
    /// </summary>
    public ManualClock Clock { get; } = new(new DateTimeOffset(2030, 5, 1, 12, 0, 0, TimeSpan.Zero));

    protected override void ConfigureWebHost(IWebHostBuilder builder)
    {
        // A key such as SessionHours reaches the server as Ringfire:SessionHours.
        foreach (var (key, value) in _settings)
            builder.UseSetting("Ringfire:" + key, value);
        // Test services are registered after the server's own, and the last registration of a type
        // is the one resolved, so this clock replaces any other.
        builder.ConfigureTestServices(services => services.AddSingleton<TimeProvider>(Clock));
    }

    /// <summary>
    /// The first client made starts the server. Sessions are passed with each call and not kept in
    /// the client, so one service can act for several players.
    /// </summary>
    public IBackendService Service() => new HttpBackendService(CreateClient());

    /// <summary>
    /// The order matters: the host stops first, then the pooled connections that hold the database
    /// file open are closed, and only then can the folder be deleted. If a file is still in use,
    /// the folder is left behind and the test does not fail for it.
    /// </summary>
    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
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

public class HttpTests
{
    /// <summary>
    /// A generated id is QZT and 14 hex digits, so calls without an id make separate players. The
    /// login creates the account and sends no secret.
    /// </summary>
    private static async Task<LoginResult> GuestAsync(IBackendService service, string? id = null) =>
        Ok(await service.LoginWithCustomIdAsync(new CustomIdLoginRequest(id ?? "QZT" + Guid.NewGuid().ToString("N")[..14], true, null, "DE")));

    [Fact]
    public async Task MissingUnknownAndExpiredSessionsGetTheirCodes()
    {
        using var server = new ServerFactory(("SessionHours", "2"));
        var service = server.Service();
        Code(BackendErrorCodes.NotAuthenticated, await service.GetPlayerDataAsync(null, null));
        Code(BackendErrorCodes.NotAuthenticated, await service.GetPlayerDataAsync("nope", null));
        var login = await GuestAsync(service);
        Ok(await service.GetPlayerDataAsync(login.SessionToken, null));
        // Exactly the two hours set above: a session is already expired at the moment its lifetime
        // is reached.
        server.Clock.Advance(TimeSpan.FromHours(2));
        Code(BackendErrorCodes.ExpiredAuthToken, await service.GetPlayerDataAsync(login.SessionToken, null));

        // No bearer header is set, which shows the 401 behind the code that the service returns.
        using var raw = server.CreateClient();
        var response = await raw.PostAsJsonAsync(BackendWire.GetPlayerData.TrimStart('/'), new { keys = (string[]?)null });
        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
        Assert.Equal(BackendErrorCodes.NotAuthenticated, (await response.Content.ReadFromJsonAsync<BackendWire.ErrorBody>(BackendWire.Json))!.ErrorCode);
    }

    [Fact]
    public async Task ThePlayerIsWhoeverTheSessionSaysWhateverTheBodyClaims()
    {
        using var server = new ServerFactory();
        var service = server.Service();
        var alice = await GuestAsync(service);
        var mallory = await GuestAsync(service);
        Ok(await service.UpdatePlayerDataAsync(alice.SessionToken, new Dictionary<string, string> { ["money"] = "alice" }));
        // Alice's higher value would drop to 1 if the body below could write to her account.
        Ok(await service.SetStatisticAsync(alice.SessionToken, "stage_rank", 10));

        // Extra fields naming another player are ignored: the bearer decides.
        using var raw = server.CreateClient();
        // Both posts carry mallory's session while their JSON names alice.
        raw.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", mallory.SessionToken);
        foreach (var (route, json) in new[]
                 {
                     (BackendWire.UpdatePlayerData, $$$"""{"playerId":"{{{alice.PlayerId}}}","data":{"money":"mallory"}}"""),
                     (BackendWire.SetStatistic, $$"""{"playerId":"{{alice.PlayerId}}","statistic":"stage_rank","value":1}"""),
                 })
        {
            var response = await raw.PostAsync(route.TrimStart('/'), new StringContent(json, Encoding.UTF8, "application/json"));
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        }
        // The two writes succeeded but landed on mallory, so alice keeps her data and her value of
        // 10.
        Assert.Equal("alice", Ok(await service.GetPlayerDataAsync(alice.SessionToken, null)).Data["money"]);
        Assert.Equal("mallory", Ok(await service.GetPlayerDataAsync(mallory.SessionToken, null)).Data["money"]);
        var rows = Ok(await service.GetLeaderboardAsync(alice.SessionToken, "stage_rank", 0, 10)).Rows;
        Assert.Equal([(alice.PlayerId, 10), (mallory.PlayerId, 1)], rows.Select(r => (r.PlayerId, r.Value)));
    }

    [Fact]
    public async Task OversizedBodiesAndMalformedJsonAreClearRefusals()
    {
        using var server = new ServerFactory(("MaxBodyBytes", "4096"));
        var service = server.Service();
        var login = await GuestAsync(service);
        // The 5000 characters exceed the 4096 allowed, and the client reports that refusal as
        // LimitExceeded.
        Code(BackendErrorCodes.LimitExceeded, await service.UpdatePlayerDataAsync(login.SessionToken,
            new Dictionary<string, string> { ["inven"] = new string('d', 5000) }));

        using var raw = server.CreateClient();
        raw.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", login.SessionToken);
        // In turn: JSON cut short, no JSON at all, a number where a string belongs, an array
        // instead of an object, the literal null and an empty body. The last three matter because
        // a parser may accept null, or fail differently on nothing.
        foreach (var json in new[] { "{\"data\":{\"money\":", "not json", "{\"data\":{\"money\":5}}", "[1,2]", "null", "" })
        {
            var response = await raw.PostAsync(BackendWire.UpdatePlayerData.TrimStart('/'), new StringContent(json, Encoding.UTF8, "application/json"));
            Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
            var error = await response.Content.ReadFromJsonAsync<BackendWire.ErrorBody>(BackendWire.Json);
            Assert.Equal(BackendErrorCodes.BadRequest, error!.ErrorCode);
        }
        // A chunked body without a length is cut off at the limit too.
        var chunked = new StreamContent(new MemoryStream(Encoding.UTF8.GetBytes("{\"data\":{\"k\":\"" + new string('x', 8000) + "\"}}")));
        // StreamContent sets no content type itself, and the request must count as JSON for the
        // size to be what refuses it.
        chunked.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        var big = await raw.PostAsync(BackendWire.UpdatePlayerData.TrimStart('/'), chunked);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, big.StatusCode);
        // The one check for the whole test that no refused write left anything behind.
        Assert.Empty(Ok(await service.GetPlayerDataAsync(login.SessionToken, null)).Data);
    }

    [Fact]
    public async Task RateLimitAnswers429WithItsOwnCode()
    {
        using var server = new ServerFactory(("SessionRequestsPerMinute", "5"));
        var service = server.Service();
        var login = await GuestAsync(service);
        var codes = new List<int>();
        // Twenty calls are far over the limit of five, so some must be refused. The test asks only
        // that the first passes and the code turns up, not at which call.
        for (var i = 0; i < 20; i++)
        {
            var result = await service.GetPlayerDataAsync(login.SessionToken, null);
            codes.Add(result.IsSuccess ? 0 : result.Error!.Code);
        }
        Assert.Contains(BackendErrorCodes.RateLimited, codes);
        Assert.Equal(0, codes[0]);

        // The service shows only the error code; the raw post shows that the status is 429.
        using var raw = server.CreateClient();
        raw.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", login.SessionToken);
        var response = await raw.PostAsJsonAsync(BackendWire.GetPlayerData.TrimStart('/'), new { keys = (string[]?)null });
        Assert.Equal(HttpStatusCode.TooManyRequests, response.StatusCode);
        // Another player is not slowed down by the first one's limit.
        Ok(await service.GetPlayerDataAsync((await GuestAsync(service)).SessionToken, null));
    }

    [Fact]
    public async Task NamesAndKeysFullOfMetacharactersTravelVerbatim()
    {
        using var server = new ServerFactory();
        var service = server.Service();
        // The identifier itself holds SQL text, and the login at the end has to find it again
        // unchanged.
        var login = await GuestAsync(service, "QZT'; DROP TABLE players;--");
        const string name = "a'\"\\<>&%_;";
        Assert.Equal(name, Ok(await service.UpdateDisplayNameAsync(login.SessionToken, name)).DisplayName);
        // Covers SQL and markup in keys, JSON inside a value, wildcards, parameter marks, a
        // character outside the 16-bit range and the two Unicode line separators.
        var data = new Dictionary<string, string>
        {
            ["'); DELETE FROM player_data; --"] = "{\"a\":\"\\\"quoted\\\"\",\"b\":[1,{\"c\":null}]}",
            ["key with \"quotes\" and \\ back"] = "%_*?[]{}$1 @p \u00e9\u4e2d\ud83d\ude80",
            ["</script>"] = "\u2028\u2029",
        };
        Ok(await service.UpdatePlayerDataAsync(login.SessionToken, data));
        // Both sides are sorted because the order in which keys come back is not part of the
        // contract.
        Assert.Equal(data.OrderBy(p => p.Key), Ok(await service.GetPlayerDataAsync(login.SessionToken, null)).Data.OrderBy(p => p.Key));
        // Asking for the key with the SQL in it returns that key alone, so the filter also takes
        // it as plain text.
        Assert.Equal(data.Keys.Take(1), Ok(await service.GetPlayerDataAsync(login.SessionToken, [data.Keys.First()])).Data.Keys);

        Ok(await service.SetStatisticAsync(login.SessionToken, "stage_rank", 3));
        Assert.Equal(name, Assert.Single(Ok(await service.GetLeaderboardAsync(login.SessionToken, "stage_rank", 0, 50)).Rows).DisplayName);
        // Creation is off, so success means that the stored identifier and secret matched.
        var again = Ok(await service.LoginWithCustomIdAsync(new CustomIdLoginRequest("QZT'; DROP TABLE players;--", false, login.AccountSecret, null)));
        Assert.Equal(login.PlayerId, again.PlayerId);
    }

    [Fact]
    public async Task KnownIdentifierWithoutItsSecretIsRefused()
    {
        using var server = new ServerFactory();
        var service = server.Service();
        var login = await GuestAsync(service, "QZT63850000000000777");
        // Neither creation nor a secret: knowing the identifier is not enough to get in.
        Code(BackendErrorCodes.InvalidUsernameOrPassword, await service.LoginWithCustomIdAsync(new CustomIdLoginRequest("QZT63850000000000777", false, null, null)));
        // With creation on and no secret, the same identifier gives a new player instead of the
        // existing one.
        Assert.NotEqual(login.PlayerId, Ok(await service.LoginWithCustomIdAsync(new CustomIdLoginRequest("QZT63850000000000777", true, null, null))).PlayerId);
        Code(BackendErrorCodes.InvalidUsernameOrPassword, await service.LoginWithCustomIdAsync(new CustomIdLoginRequest("QZT63850000000000777", false, "x", null)));
        // The secret picks the first account even though a second one now shares its identifier.
        Assert.Equal(login.PlayerId, Ok(await service.LoginWithCustomIdAsync(new CustomIdLoginRequest("QZT63850000000000777", false, login.AccountSecret, null))).PlayerId);
    }

    [Fact]
    public async Task NamesDifferingOnlyByCaseOrNormalisationFormCollide()
    {
        using var server = new ServerFactory();
        var service = server.Service();
        Ok(await service.UpdateDisplayNameAsync((await GuestAsync(service)).SessionToken, "Café Racer"));
        // Lower case, upper case, an e followed by a combining accent, and full-width letters.
        // Each rival is a new guest, so the clash is always with another player's name.
        foreach (var rival in new[] { "café racer", "CAFÉ RACER", "Cafe\u0301 Racer", "Ｃａｆé Ｒａｃｅｒ" })
            Code(BackendErrorCodes.NameNotAvailable, await service.UpdateDisplayNameAsync((await GuestAsync(service)).SessionToken, rival));
    }

    [Fact]
    public async Task HealthTimeAndTitleDataNeedNoSession()
    {
        // With one request a minute for an address, three health checks in a row pass only because
        // they are not counted.
        using var server = new ServerFactory(("AddressRequestsPerMinute", "1"));
        using var raw = server.CreateClient();
        for (var i = 0; i < 3; i++)
        {
            var health = await raw.GetAsync(BackendWire.Health.TrimStart('/'));
            Assert.Equal(HttpStatusCode.OK, health.StatusCode);
            Assert.Contains("\"sqlite\"", await health.Content.ReadAsStringAsync());
        }
        var service = server.Service();
        // This call uses up the single request allowed and must match the test's clock, not the
        // machine's.
        Assert.Equal(server.Clock.Now.UtcDateTime, Ok(await service.GetServerTimeAsync()).UtcNow);
        // The address limit of one a minute is spent now; the answer says when to come back.
        Code(BackendErrorCodes.RateLimited, await service.GetTitleDataAsync(["min_ver"]));
        var refused = await raw.PostAsJsonAsync(BackendWire.TitleData.TrimStart('/'), new { keys = (string[]?)null });
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        // The wait is at least a full second, so a client that follows it does not retry at once.
        Assert.True(refused.Headers.RetryAfter?.Delta >= TimeSpan.FromSeconds(1));
    }
}
