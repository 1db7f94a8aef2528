/*
 * Turns the service's asynchronous methods into calls that return at once and answer through a
 * callback. A call that needs the session reads the token on the caller's thread and hands a
 * lambda to Run, which awaits the service on a pool thread and posts the result to the dispatcher.
 * A successful login stores the token that later calls read, so wait for its result before making
 * calls that need a session. An exception from the service arrives as a failed result, not as a
 * throw.
 */
using Ringfire.Backend.Contracts;

namespace Ringfire.Backend.Client;

/// <summary>
/// <see cref="IBackendClient"/> over any <see cref="IBackendService"/>: holds the session, runs each call off
/// the caller's thread and posts its one result through the dispatcher. In-process it wraps the embedded
/// service itself; over the network it wraps <see cref="HttpBackendService"/>.
/// </summary>
public sealed class BackendClient : IBackendClient
{
    private readonly IBackendService _service;
    private readonly IBackendDispatcher _dispatcher;
    /// <summary>
    /// Written on pool threads after a login and by ClearSession on its caller's thread; volatile
    /// lets other threads see the change. Null means no session, and calls made then still go to
    /// the service, with a null token.
    /// </summary>
    private volatile string? _session;

    public BackendClient(IBackendService service, IBackendDispatcher dispatcher)
    {
        _service = service ?? throw new ArgumentNullException(nameof(service));
        _dispatcher = dispatcher ?? throw new ArgumentNullException(nameof(dispatcher));
    }

    /// <summary>The client for the backend embedded in this process.</summary>
    public static BackendClient InProcess(IBackendService service, IBackendDispatcher dispatcher) => new(service, dispatcher);

    /// <summary>The embedded client whose daily runs <paramref name="verifier"/> plays again: after every submit,
    /// and once now for runs a previous session left waiting.</summary>
    public static BackendClient InProcess(IBackendService service, IBackendDispatcher dispatcher, EmbeddedVerifier? verifier)
    {
        // The hook is set before the client is handed out, so the first submit already finds it.
        // With a null verifier, runs are still submitted but this client starts no re-play.
        var client = new BackendClient(service, dispatcher);
        if (verifier is not null)
        {
            client.DailyRunStored = verifier.Kick;
            verifier.Kick();
        }
        return client;
    }

    /// <summary>The client for a backend server at <paramref name="baseAddress"/>.</summary>
    public static BackendClient Http(Uri baseAddress, IBackendDispatcher dispatcher, HttpBackendOptions? options = null) =>
        new(new HttpBackendService(baseAddress, options), dispatcher);

    public bool HasSession => _session is not null;

    /// <summary>
    /// Forgets the token here only; no request is sent. Calls already made keep the token they
    /// took.
    /// </summary>
    public void ClearSession() => _session = null;

    public void LoginWithCustomId(CustomIdLoginRequest request, Action<BackendResult<LoginResult>> onResult) =>
        Run(ct => _service.LoginWithCustomIdAsync(request, ct), onResult, KeepSession);

    /// <summary>
    /// Takes the same path as LoginWithCustomId; the service is not told which of the two was
    /// called.
    /// </summary>
    public void LoginWithPlatformId(CustomIdLoginRequest request, Action<BackendResult<LoginResult>> onResult) =>
        Run(ct => _service.LoginWithCustomIdAsync(request, ct), onResult, KeepSession);

    public void LoginWithSocialToken(SocialTokenLoginRequest request, Action<BackendResult<LoginResult>> onResult) =>
        Run(ct => _service.LoginWithSocialTokenAsync(request, ct), onResult, KeepSession);

    public void LinkCustomId(string customId, Action<BackendResult<BackendAck>> onResult)
    {
        // Read here and not inside the lambda, which runs later: a logout or another login right
        // after this call must not change whose session it uses. The other calls that need a
        // session do the same.
        var session = _session;
        Run(ct => _service.LinkCustomIdAsync(session, customId, ct), onResult);
    }

    public void LinkSocialToken(string accessToken, Action<BackendResult<BackendAck>> onResult)
    {
        var session = _session;
        Run(ct => _service.LinkSocialTokenAsync(session, accessToken, ct), onResult);
    }

    public void UpdateDisplayName(string displayName, Action<BackendResult<DisplayNameResult>> onResult)
    {
        var session = _session;
        Run(ct => _service.UpdateDisplayNameAsync(session, displayName, ct), onResult);
    }

    public void GetPlayerData(IReadOnlyList<string>? keys, Action<BackendResult<PlayerDataResult>> onResult)
    {
        var session = _session;
        // Copied so that later changes to the caller's list have no effect. Null stays null and is
        // not turned into an empty list.
        var copy = keys?.ToArray();
        Run(ct => _service.GetPlayerDataAsync(session, copy, ct), onResult);
    }

    public void UpdatePlayerData(IReadOnlyDictionary<string, string> data, Action<BackendResult<BackendAck>> onResult)
    {
        var session = _session;
        // The caller may change its dictionary right after the call; the update is what it held now.
        var copy = new Dictionary<string, string>(data ?? new Dictionary<string, string>());
        Run(ct => _service.UpdatePlayerDataAsync(session, copy, ct), onResult);
    }

    public void SetStatistic(string statistic, int value, Action<BackendResult<BackendAck>> onResult)
    {
        var session = _session;
        Run(ct => _service.SetStatisticAsync(session, statistic, value, ct), onResult);
    }

    public void GetLeaderboard(string statistic, int startPosition, int maxCount, Action<BackendResult<LeaderboardResult>> onResult)
    {
        var session = _session;
        Run(ct => _service.GetLeaderboardAsync(session, statistic, startPosition, maxCount, ct), onResult);
    }

    public void GetLeaderboardAroundPlayer(string statistic, int maxCount, Action<BackendResult<LeaderboardResult>> onResult)
    {
        var session = _session;
        Run(ct => _service.GetLeaderboardAroundPlayerAsync(session, statistic, maxCount, ct), onResult);
    }

    /// <summary>
    /// Needs no session, so it can be called before login; the same holds for GetTitleData.
    /// </summary>
    public void GetServerTime(Action<BackendResult<ServerTimeResult>> onResult) =>
        Run(ct => _service.GetServerTimeAsync(ct), onResult);

    public void GetTitleData(IReadOnlyList<string>? keys, Action<BackendResult<TitleDataResult>> onResult)
    {
        var copy = keys?.ToArray();
        Run(ct => _service.GetTitleDataAsync(copy, ct), onResult);
    }

    public void SubmitDailyRun(DailySubmitRequest request, Action<BackendResult<DailySubmitResult>> onResult)
    {
        var session = _session;
        // AfterSubmit runs before the result is posted, so the hook has been called by the time
        // the game hears of the submit.
        Run(ct => _service.SubmitDailyRunAsync(session, request, ct), onResult, AfterSubmit);
    }

    public void GetDailyRun(string runId, Action<BackendResult<DailyRunStatus>> onResult)
    {
        var session = _session;
        Run(ct => _service.GetDailyRunAsync(session, runId, ct), onResult);
    }

    public void GetDailyBoard(int day, int startPosition, int maxCount, Action<BackendResult<DailyBoardResult>> onResult)
    {
        var session = _session;
        Run(ct => _service.GetDailyBoardAsync(session, day, startPosition, maxCount, ct), onResult);
    }

    public void GetDailyBest(int day, Action<BackendResult<DailyBestResult>> onResult)
    {
        var session = _session;
        Run(ct => _service.GetDailyBestAsync(session, day, ct), onResult);
    }

    public void GetDailyReplay(string runId, Action<BackendResult<DailyReplayResult>> onResult)
    {
        var session = _session;
        Run(ct => _service.GetDailyReplayAsync(session, runId, ct), onResult);
    }

    /// <summary>Told after every stored daily run; the embedded transport starts its verifier here.</summary>
    public Action? DailyRunStored { get; set; }

    /// <summary>
    /// Runs on a pool thread, so whatever is hooked to DailyRunStored must cope with that. A failed
    /// submit does not call it.
    /// </summary>
    private void AfterSubmit(BackendResult<DailySubmitResult> result)
    {
        if (result.IsSuccess)
            DailyRunStored?.Invoke();
    }

    /// <summary>
    /// A failed login leaves the earlier session in place. The token is stored before the result is
    /// posted, so the login's own callback can already make calls with it.
    /// </summary>
    private void KeepSession(BackendResult<LoginResult> result)
    {
        if (result.IsSuccess)
            _session = result.Value!.SessionToken;
    }

    /// <summary>
    /// The shared path of all service calls. Each runs as its own task, so two calls made in a row
    /// may finish, and post, in either order; wait for the first callback when the second depends
    /// on it.
    /// </summary>
    private void Run<T>(Func<CancellationToken, Task<BackendResult<T>>> call, Action<BackendResult<T>> onResult,
        Action<BackendResult<T>>? beforePost = null)
    {
        // Checked on the caller's thread: inside the discarded task below, the exception would go
        // unnoticed.
        ArgumentNullException.ThrowIfNull(onResult);
        // Off the caller's thread: the embedded store blocks on disk, and the answer must not come inside the call.
        _ = Task.Run(async () =>
        {
            BackendResult<T> result;
            try
            {
                // No token to cancel with is offered, so a call that has started runs until the
                // service ends it.
                result = await call(CancellationToken.None).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                // Only the type name is passed on: an IOException becomes an Internal failure with
                // the text "IOException", without its message.
                result = BackendResult<T>.Failure(BackendErrorCodes.Internal, e.GetType().Name);
            }
            // Stands outside the try, so a step passed here must not throw: that would end the
            // task before the post, and the caller would get no answer.
            beforePost?.Invoke(result);
            _dispatcher.Post(() => onResult(result));
        });
    }
}
