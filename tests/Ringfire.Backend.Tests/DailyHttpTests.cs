/*
 * Sends daily-run requests through the HTTP client to check body limits and how refusals are told
 * apart. The first test submits typed runs through the service, then posts raw JSON so that the
 * HTTP status can be checked next to the error code. The second puts the same client over a
 * handler that answers 404 to everything, then over a current server, to show that a missing route
 * and a missing run end in different codes.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using Ringfire.Backend.Client;
using Ringfire.Backend.Contracts;
using Ringfire.Server;
using static Ringfire.Backend.Tests.ResultAssert;

namespace Ringfire.Backend.Tests;

/// <summary>The daily routes over the real server: the upload's own size limit, and a server without them.</summary>
public class DailyHttpTests
{
    /// <summary>
    /// Claim and version are fixed; the tests here vary just the day and the replay's length.
    /// </summary>
    private static DailySubmitRequest Run(int day, int bytes) =>
        new(day, new DailyResult(true, 5400, 12, 10, 4000, 60), "1.0.0", new byte[bytes]);

    [Fact]
    public async Task TheUploadTakesTheLargestReplayAndRefusesALargerOneAsTooLarge()
    {
        using var server = new ServerFactory();
        var service = server.Service();
        var day = DailyDays.DayOf(server.Clock.GetUtcNow().UtcDateTime);
        var a = Ok(await service.LoginWithCustomIdAsync(new CustomIdLoginRequest("QZTDAILY000000000001", true, null, null)));
        var b = Ok(await service.LoginWithCustomIdAsync(new CustomIdLoginRequest("QZTDAILY000000000002", true, null, null)));

        Ok(await service.SubmitDailyRunAsync(a.SessionToken, Run(day, DailyDays.MAX_REPLAY_BYTES)));
        // Player a's accepted run stays pending, so the oversized one comes from b, where a
        // pending run cannot be the cause of the refusal.
        Code(BackendErrorCodes.DailyReplayTooLarge, await service.SubmitDailyRunAsync(b.SessionToken, Run(day, DailyDays.MAX_REPLAY_BYTES + 1)));
        Code(BackendErrorCodes.DailyRunPending, await service.SubmitDailyRunAsync(a.SessionToken, Run(day, 10)));

        // A body far over the route's limit is cut off as it comes, with the same answer.
        using var raw = server.CreateClient();
        raw.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", b.SessionToken);
        // Each 'A' is one byte in UTF-8, so the string alone is already twice the route's limit.
        var huge = new StringContent("{\"replay\":\"" + new string('A', 2 * BackendWire.DAILY_SUBMIT_BODY_BYTES) + "\"}", Encoding.UTF8, "application/json");
        var response = await raw.PostAsync(BackendWire.DailySubmit.TrimStart('/'), huge);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
        Assert.Equal(BackendErrorCodes.DailyReplayTooLarge, (await response.Content.ReadFromJsonAsync<BackendWire.ErrorBody>(BackendWire.Json))!.ErrorCode);

        // Every other route keeps its small limit.
        var big = new StringContent("{\"runId\":\"" + new string('A', ServerApp.SMALL_BODY_BYTES) + "\"}", Encoding.UTF8, "application/json");
        // The string alone fills the small limit, so the few bytes of JSON around it push the body
        // over.
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, (await raw.PostAsync(BackendWire.DailyRun.TrimStart('/'), big)).StatusCode);
    }

    [Fact]
    public async Task AServerWithoutTheDailyRoutesIsToldApartFromAMissingRun()
    {
        using var http = new HttpClient(new OldServer()) { BaseAddress = new Uri("http://old.example/") };
        var service = new HttpBackendService(http);
        Code(BackendErrorCodes.DailyNotOffered, await service.GetDailyBoardAsync("token", 1, 0, 10));
        Code(BackendErrorCodes.DailyNotOffered, await service.SubmitDailyRunAsync("token", Run(1, 4)));
        // Elsewhere a missing route stays what it was.
        Code(BackendErrorCodes.BadRequest, await service.GetPlayerDataAsync("token", null));

        using var server = new ServerFactory();
        var current = server.Service();
        var login = Ok(await current.LoginWithCustomIdAsync(new CustomIdLoginRequest("QZTDAILY000000000003", true, null, null)));
        // Here the route exists and the run does not, so the code is DailyNoSuchRun and not
        // DailyNotOffered.
        Code(BackendErrorCodes.DailyNoSuchRun, await current.GetDailyReplayAsync(login.SessionToken, "NOSUCHRUN"));
    }

    /// <summary>Answers every request as a server from before the daily board answers an unknown route.</summary>
    private sealed class OldServer : HttpMessageHandler
    {
        /// <summary>
        /// The body carries the general BadRequest code, so the daily calls have to turn this
        /// answer into DailyNotOffered themselves, while GetPlayerDataAsync hands the code on.
        /// </summary>
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            Task.FromResult(new HttpResponseMessage(HttpStatusCode.NotFound)
            {
                Content = JsonContent.Create(new BackendWire.ErrorBody(BackendErrorCodes.BadRequest, "no such route"), options: BackendWire.Json),
            });
    }
}
