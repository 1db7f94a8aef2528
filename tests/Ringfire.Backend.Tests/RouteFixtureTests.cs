/*
 * Replays one stored HTTP request per JSON file in Fixtures/routes and compares the server's
 * status, media type and body with the stored answer. Each case starts its own server, lays down
 * the same players, scores, title data and daily runs, and only then sends the request through a
 * plain HTTP client. Values that change between runs become "*" before the answer is compared or
 * recorded, so both sides hold the same form. In recording mode the answer goes into the source
 * tree and nothing is compared.
 */
using System.Net.Http.Headers;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.DependencyInjection;
using Ringfire.Backend.Contracts;
using Ringfire.Backend.Storage;
using static Ringfire.Backend.Tests.ResultAssert;

namespace Ringfire.Backend.Tests;

/// <summary>
/// One request and its answer per route, kept as files: the status and the body as the server gives them
/// today, with ids, tokens and secrets blanked. Set RINGFIRE_RECORD_FIXTURES=1 to write the answers anew.
/// </summary>
public class RouteFixtureTests
{
    private const string RECORD_VARIABLE = "RINGFIRE_RECORD_FIXTURES";

    // Values that differ on every run; the fixture keeps only that they are there.
    private static readonly HashSet<string> Volatile = new(StringComparer.Ordinal) { "playerId", "sessionToken", "accountSecret", "runId" };

    /// <summary>
    /// The files are read beside the test assembly, not in the source tree. The ordinal sort keeps
    /// the cases in the same order whatever order the file system lists them in.
    /// </summary>
    public static IEnumerable<object[]> Fixtures =>
        Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Fixtures", "routes"), "*.json")
            .Select(f => new object[] { Path.GetFileNameWithoutExtension(f) }).OrderBy(f => (string)f[0], StringComparer.Ordinal);

    [Theory]
    [MemberData(nameof(Fixtures))]
    public async Task EachRouteAnswersAsItsFixtureSays(string name)
    {
        var fixture = JsonNode.Parse(await File.ReadAllTextAsync(Path.Combine(AppContext.BaseDirectory, "Fixtures", "routes", name + ".json")))!.AsObject();
        var request = fixture["request"]!.AsObject();

        using var server = new ServerFactory();
        var session = await LayDownAsync(server);
        using var raw = server.CreateClient();
        // Without its leading slash the path is relative and is joined to the client's base
        // address.
        using var message = new HttpRequestMessage(new HttpMethod((string)request["method"]!), ((string)request["path"]!).TrimStart('/'));
        // A fixture without a "session" entry reads as null here, so its request goes out with no
        // Authorization header.
        if ((bool?)request["session"] == true)
            message.Headers.Authorization = new AuthenticationHeaderValue("Bearer", session);
        if (request["body"] is { } body)
            message.Content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json");
        using var response = await raw.SendAsync(message);
        var text = await response.Content.ReadAsStringAsync();
        // An empty body is kept as null because JsonNode.Parse throws on empty text; a body that
        // is not JSON fails the test here.
        var answer = new JsonObject
        {
            ["status"] = (int)response.StatusCode,
            ["contentType"] = response.Content.Headers.ContentType?.MediaType,
            ["body"] = Blank(text.Length == 0 ? null : JsonNode.Parse(text)),
        };

        if (Environment.GetEnvironmentVariable(RECORD_VARIABLE) == "1")
        {
            // Only the answer is replaced, so the request written by hand survives a recording.
            fixture["response"] = answer;
            await File.WriteAllTextAsync(Path.Combine(SourceFolder(), "Fixtures", "routes", name + ".json"),
                fixture.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
            return;
        }
        Assert.True(fixture["response"] is not null, $"{name}.json has no answer yet: record it with {RECORD_VARIABLE}=1");
        // The serialized texts are compared, so the order of properties counts as well as their
        // values.
        Assert.Equal(fixture["response"]!.ToJsonString(), answer.ToJsonString());
    }

    /// <summary>The same world before every request: one named player with data and a score, another below
    /// them, and the title data set. Returns the first player's session.</summary>
    private static async Task<string> LayDownAsync(ServerFactory server)
    {
        var service = server.Service();
        var first = Ok(await service.LoginWithCustomIdAsync(new CustomIdLoginRequest("QZTFIXTURE0000000001", true, null, "KR")));
        Ok(await service.UpdateDisplayNameAsync(first.SessionToken, "Fixture Pilot"));
        Ok(await service.UpdatePlayerDataAsync(first.SessionToken, new Dictionary<string, string> { ["money"] = "100" }));
        Ok(await service.SetStatisticAsync(first.SessionToken, "stage_rank", 42));
        var second = Ok(await service.LoginWithCustomIdAsync(new CustomIdLoginRequest("QZTFIXTURE0000000009", true, null, null)));
        Ok(await service.SetStatisticAsync(second.SessionToken, "stage_rank", 7));
        var store = server.Services.GetRequiredService<IBackendStore>();
        await store.SetTitleDataAsync("min_ver", "1.0.0");

        // A verified daily run of each, the second's ahead of the first's.
        var now = server.Clock.GetUtcNow().UtcDateTime;
        var day = DailyDays.DayOf(now);
        await store.AddDailyRunAsync("FIXTURERUN00000000000001", first.PlayerId, day, new DailyResult(true, 6000, 30, 10, 4800, 90), "1.0.0", [1, 2, 3], now);
        await store.AddDailyRunAsync("FIXTURERUN00000000000002", second.PlayerId, day, new DailyResult(true, 5000, 10, 10, 4800, 70), "1.0.0", [4, 5, 6], now);
        // Each pass takes one pending run and completes it with the lease it was handed, until
        // none is left.
        while (await store.TakePendingDailyRunAsync(now, TimeSpan.FromMinutes(1)) is { } run)
            await store.CompleteDailyRunAsync(run.RunId, run.Lease, DailyRefusal.None, now);
        return first.SessionToken;
    }

    private static JsonNode? Blank(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                // ToList takes a snapshot because the loop assigns to the object it walks, and
                // DeepClone is needed because a JsonNode that already has a parent cannot be
                // attached again. {"playerId":"abc","rank":1} becomes {"playerId":"*","rank":1},
                // while a null playerId stays null, so the fixture still shows whether a value was
                // there.
                foreach (var (key, value) in o.ToList())
                    o[key] = Volatile.Contains(key) && value is not null ? "*" : Blank(value?.DeepClone());
                return o;
            case JsonArray a:
                for (var i = 0; i < a.Count; i++)
                    a[i] = Blank(a[i]?.DeepClone());
                return a;
            default:
                return node;
        }
    }

    /// <summary>
    /// The compiler fills in this source file's path at the call, so recording works only where the
    /// sources still lie at the path they were built from.
    /// </summary>
    private static string SourceFolder([CallerFilePath] string file = "") => Path.GetDirectoryName(file)!;
}
