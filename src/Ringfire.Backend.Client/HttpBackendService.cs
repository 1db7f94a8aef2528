/*
 * Carries the game's backend calls over HTTP, turning each one into a request and its answer into
 * a BackendResult. The public call methods only choose the verb, route, session and body; the
 * private SendAsync does the sending, the reading and the sorting of failures. Network failures,
 * timeouts and refusals come back as error codes, while a cancellation by the caller's own token
 * leaves as an exception. The session is handed in with each call and not stored here, so the only
 * shared state is the HttpClient and the flag that says who disposes it.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Ringfire.Backend.Contracts;

namespace Ringfire.Backend.Client;

/// <summary>Timeouts of the HTTP transport. There are no retries: the player's retry popup is the retry.</summary>
public sealed record HttpBackendOptions
{
    /// <summary>How long a connection may take to open.</summary>
    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>How long a whole request may take, answer included.</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(15);
}

/// <summary>The backend service reached over HTTP (JSON bodies, bearer session).</summary>
public sealed class HttpBackendService : IBackendService, IDisposable
{
    private readonly HttpClient _http;
    /// <summary>
    /// Stays false for a client passed in, so its maker remains responsible for disposing it.
    /// </summary>
    private readonly bool _ownsClient;

    public HttpBackendService(Uri baseAddress, HttpBackendOptions? options = null)
    {
        // Connections are replaced after five minutes so that a changed DNS entry is picked up by
        // a long-running game. With redirects off, a 302 arrives as a plain non-success answer and
        // goes through the error path of SendAsync.
        options ??= new HttpBackendOptions();
        var handler = new SocketsHttpHandler
        {
            ConnectTimeout = options.ConnectTimeout,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            AllowAutoRedirect = false,
        };
        // HttpClient.Timeout covers the whole exchange, connecting included, so a RequestTimeout
        // shorter than ConnectTimeout would end the attempt first.
        _http = new HttpClient(handler) { BaseAddress = WithTrailingSlash(baseAddress), Timeout = options.RequestTimeout };
        _ownsClient = true;
    }

    /// <summary>Over a client made elsewhere (for example a test server's); its base address and timeout are used.</summary>
    public HttpBackendService(HttpClient http)
    {
        // The base address is not given a trailing slash here: one with a path must already end in
        // "/", or its last segment is dropped when a route is joined. One must be set, because
        // SendAsync passes relative addresses.
        _http = http ?? throw new ArgumentNullException(nameof(http));
    }

    // Routes are joined to the base, so "https://host/game" must read as a folder, not as a file to replace.
    private static Uri WithTrailingSlash(Uri uri) =>
        uri.AbsoluteUri.EndsWith('/') ? uri : new Uri(uri.AbsoluteUri + "/");

    public void Dispose()
    {
        if (_ownsClient)
            _http.Dispose();
    }

    /// <summary>
    /// Goes without a session because this call is what obtains one. The session in the answer is
    /// left to the caller to keep and pass to later calls.
    /// </summary>
    public Task<BackendResult<LoginResult>> LoginWithCustomIdAsync(CustomIdLoginRequest request, CancellationToken cancellationToken = default) =>
        SendAsync<LoginResult>(HttpMethod.Post, BackendWire.LoginCustomId, null, request, cancellationToken);

    public Task<BackendResult<LoginResult>> LoginWithSocialTokenAsync(SocialTokenLoginRequest request, CancellationToken cancellationToken = default) =>
        SendAsync<LoginResult>(HttpMethod.Post, BackendWire.LoginSocialToken, null, request, cancellationToken);

    /// <summary>
    /// Even a call with nothing to return needs a JSON object in its success answer: an empty 200
    /// body fails to parse and is reported as Internal.
    /// </summary>
    public Task<BackendResult<BackendAck>> LinkCustomIdAsync(string? sessionToken, string customId, CancellationToken cancellationToken = default) =>
        SendAsync<BackendAck>(HttpMethod.Post, BackendWire.LinkCustomId, sessionToken, new BackendWire.LinkCustomIdBody(customId), cancellationToken);

    public Task<BackendResult<BackendAck>> LinkSocialTokenAsync(string? sessionToken, string accessToken, CancellationToken cancellationToken = default) =>
        SendAsync<BackendAck>(HttpMethod.Post, BackendWire.LinkSocialToken, sessionToken, new BackendWire.LinkSocialTokenBody(accessToken), cancellationToken);

    public Task<BackendResult<DisplayNameResult>> UpdateDisplayNameAsync(string? sessionToken, string displayName, CancellationToken cancellationToken = default) =>
        SendAsync<DisplayNameResult>(HttpMethod.Post, BackendWire.DisplayName, sessionToken, new BackendWire.DisplayNameBody(displayName), cancellationToken);

    /// <summary>
    /// Null keys are not left out of the body: BackendWire.Json writes them as "keys":null, which
    /// is different from an empty list.
    /// </summary>
    public Task<BackendResult<PlayerDataResult>> GetPlayerDataAsync(string? sessionToken, IReadOnlyList<string>? keys, CancellationToken cancellationToken = default) =>
        SendAsync<PlayerDataResult>(HttpMethod.Post, BackendWire.GetPlayerData, sessionToken, new BackendWire.KeysBody(keys), cancellationToken);

    public Task<BackendResult<BackendAck>> UpdatePlayerDataAsync(string? sessionToken, IReadOnlyDictionary<string, string> data, CancellationToken cancellationToken = default) =>
        SendAsync<BackendAck>(HttpMethod.Post, BackendWire.UpdatePlayerData, sessionToken, new BackendWire.UpdatePlayerDataBody(data), cancellationToken);

    public Task<BackendResult<BackendAck>> SetStatisticAsync(string? sessionToken, string statistic, int value, CancellationToken cancellationToken = default) =>
        SendAsync<BackendAck>(HttpMethod.Post, BackendWire.SetStatistic, sessionToken, new BackendWire.SetStatisticBody(statistic, value), cancellationToken);

    /// <summary>
    /// Position and count travel unchecked, so any refusal of their range comes from the server's
    /// answer.
    /// </summary>
    public Task<BackendResult<LeaderboardResult>> GetLeaderboardAsync(string? sessionToken, string statistic, int startPosition, int maxCount, CancellationToken cancellationToken = default) =>
        SendAsync<LeaderboardResult>(HttpMethod.Post, BackendWire.LeaderboardTop, sessionToken, new BackendWire.LeaderboardTopBody(statistic, startPosition, maxCount), cancellationToken);

    public Task<BackendResult<LeaderboardResult>> GetLeaderboardAroundPlayerAsync(string? sessionToken, string statistic, int maxCount, CancellationToken cancellationToken = default) =>
        SendAsync<LeaderboardResult>(HttpMethod.Post, BackendWire.LeaderboardAround, sessionToken, new BackendWire.LeaderboardAroundBody(statistic, maxCount), cancellationToken);

    public Task<BackendResult<ServerTimeResult>> GetServerTimeAsync(CancellationToken cancellationToken = default) =>
        SendAsync<ServerTimeResult>(HttpMethod.Get, BackendWire.ServerTime, null, null, cancellationToken);

    public Task<BackendResult<TitleDataResult>> GetTitleDataAsync(IReadOnlyList<string>? keys, CancellationToken cancellationToken = default) =>
        SendAsync<TitleDataResult>(HttpMethod.Post, BackendWire.TitleData, null, new BackendWire.KeysBody(keys), cancellationToken);

    /// <summary>
    /// The daily routes share the BackendWire.Daily prefix, which SendAsync tests to recognise a
    /// server without the daily board. A new daily route must keep that prefix to get the same
    /// treatment.
    /// </summary>
    public Task<BackendResult<DailySubmitResult>> SubmitDailyRunAsync(string? sessionToken, DailySubmitRequest request, CancellationToken cancellationToken = default) =>
        SendAsync<DailySubmitResult>(HttpMethod.Post, BackendWire.DailySubmit, sessionToken, request, cancellationToken);

    public Task<BackendResult<DailyRunStatus>> GetDailyRunAsync(string? sessionToken, string runId, CancellationToken cancellationToken = default) =>
        SendAsync<DailyRunStatus>(HttpMethod.Post, BackendWire.DailyRun, sessionToken, new BackendWire.DailyRunBody(runId), cancellationToken);

    public Task<BackendResult<DailyBoardResult>> GetDailyBoardAsync(string? sessionToken, int day, int startPosition, int maxCount, CancellationToken cancellationToken = default) =>
        SendAsync<DailyBoardResult>(HttpMethod.Post, BackendWire.DailyBoard, sessionToken, new BackendWire.DailyBoardBody(day, startPosition, maxCount), cancellationToken);

    public Task<BackendResult<DailyBestResult>> GetDailyBestAsync(string? sessionToken, int day, CancellationToken cancellationToken = default) =>
        SendAsync<DailyBestResult>(HttpMethod.Post, BackendWire.DailyBest, sessionToken, new BackendWire.DailyDayBody(day), cancellationToken);

    public Task<BackendResult<DailyReplayResult>> GetDailyReplayAsync(string? sessionToken, string runId, CancellationToken cancellationToken = default) =>
        SendAsync<DailyReplayResult>(HttpMethod.Post, BackendWire.DailyReplay, sessionToken, new BackendWire.DailyRunBody(runId), cancellationToken);

    private async Task<BackendResult<T>> SendAsync<T>(HttpMethod method, string path, string? sessionToken, object? body,
        CancellationToken cancellationToken)
    {
        using var request = new HttpRequestMessage(method, path.TrimStart('/'));
        // A null session is not refused here; the request goes out without the header and the
        // server decides.
        if (sessionToken is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", sessionToken);
        // The parameter is typed as object, so the runtime type is named to serialize the actual
        // record. A null body leaves the request without content, as for the server time.
        if (body is not null)
            request.Content = JsonContent.Create(body, body.GetType(), options: BackendWire.Json);

        HttpResponseMessage response;
        try
        {
            // The default completion option buffers the whole body before returning, so the
            // client's timeout covers the download as well as the headers.
            response = await _http.SendAsync(request, cancellationToken).ConfigureAwait(false);
        }
        catch (HttpRequestException e)
        {
            return BackendResult<T>.Failure(BackendErrorCodes.CannotReachServer, "cannot reach server: " + e.HttpRequestError);
        }
        catch (TaskCanceledException) when (!cancellationToken.IsCancellationRequested)
        {
            // HttpClient reports its own timeout as a cancellation too. The filter tells them
            // apart: if the caller's token is cancelled, the exception passes through instead of
            // becoming a result.
            return BackendResult<T>.Failure(BackendErrorCodes.CannotReachServer, "server did not answer in time");
        }

        using (response)
        {
            try
            {
                if (response.IsSuccessStatusCode)
                {
                    var value = await response.Content.ReadFromJsonAsync<T>(BackendWire.Json, cancellationToken).ConfigureAwait(false);
                    // The JSON literal null parses without an exception but holds no answer, and
                    // Success must carry a value.
                    return value is null
                        ? BackendResult<T>.Failure(BackendErrorCodes.Internal, "empty answer")
                        : BackendResult<T>.Success(value);
                }

                // Stays null when the body is not readable as JSON, which leaves only the status
                // to go by.
                BackendWire.ErrorBody? error = null;
                try
                {
                    error = await response.Content.ReadFromJsonAsync<BackendWire.ErrorBody>(BackendWire.Json, cancellationToken).ConfigureAwait(false);
                }
                catch (JsonException)
                {
                }
                catch (NotSupportedException)
                {
                    // Not JSON at all (a proxy's page, say): fall back to the status.
                }
                // A server from before the daily board answers its routes as unknown.
                if (response.StatusCode == HttpStatusCode.NotFound && path.StartsWith(BackendWire.Daily + "/", StringComparison.Ordinal)
                    && (error is null || error.ErrorCode == BackendErrorCodes.BadRequest))
                    return BackendResult<T>.Failure(BackendErrorCodes.DailyNotOffered, "the server has no daily board");
                // JSON of another shape leaves ErrorCode at 0, so it does not count as a refusal.
                // A daily 404 carrying 2107 skips the test above and is returned here as 2107,
                // whereas one carrying 2001 has already become 2108.
                if (error is not null && error.ErrorCode != 0)
                    return BackendResult<T>.Failure(error.ErrorCode, error.ErrorMessage ?? "");
                // For example, a 503 with an HTML page becomes CannotReachServer with the message
                // "HTTP 503".
                return BackendResult<T>.Failure(CodeForStatus(response.StatusCode), "HTTP " + (int)response.StatusCode);
            }
            catch (JsonException)
            {
                // Only a success body gets here, since parse failures of an error body are
                // swallowed above.
                return BackendResult<T>.Failure(BackendErrorCodes.Internal, "unreadable answer");
            }
            catch (HttpRequestException)
            {
                return BackendResult<T>.Failure(BackendErrorCodes.CannotReachServer, "connection lost during the answer");
            }
            catch (TaskCanceledException) when (!cancellationToken.IsCancellationRequested)
            {
                return BackendResult<T>.Failure(BackendErrorCodes.CannotReachServer, "server did not answer in time");
            }
        }
    }

    /// <summary>
    /// Used when the body named no code. The choice affects retrying: 404 becomes BadRequest, which
    /// BackendErrorCodes.IsPermanent counts as final, while 502, 503 and 504 become
    /// CannotReachServer, which it does not. Unlisted statuses, such as 500 or an unfollowed 302,
    /// become Internal.
    /// </summary>
    private static int CodeForStatus(HttpStatusCode status) => status switch
    {
        HttpStatusCode.Unauthorized => BackendErrorCodes.NotAuthenticated,
        HttpStatusCode.TooManyRequests => BackendErrorCodes.RateLimited,
        HttpStatusCode.RequestEntityTooLarge => BackendErrorCodes.LimitExceeded,
        HttpStatusCode.BadRequest or HttpStatusCode.UnsupportedMediaType or HttpStatusCode.NotFound
            or HttpStatusCode.MethodNotAllowed => BackendErrorCodes.BadRequest,
        HttpStatusCode.BadGateway or HttpStatusCode.ServiceUnavailable or HttpStatusCode.GatewayTimeout => BackendErrorCodes.CannotReachServer,
        _ => BackendErrorCodes.Internal,
    };
}
