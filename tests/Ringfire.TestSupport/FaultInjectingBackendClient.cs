using Ringfire.Backend.Client;
using Ringfire.Backend.Contracts;

namespace Ringfire.TestSupport;

/// <summary>The calls of <see cref="IBackendClient"/>, for choosing which ones a fault applies to.</summary>
public enum BackendCall
{
    LoginWithCustomId,
    LoginWithPlatformId,
    LoginWithSocialToken,
    LinkCustomId,
    LinkSocialToken,
    UpdateDisplayName,
    GetPlayerData,
    UpdatePlayerData,
    SetStatistic,
    GetLeaderboard,
    GetLeaderboardAroundPlayer,
    GetServerTime,
    GetTitleData,
    SubmitDailyRun,
    GetDailyRun,
    GetDailyBoard,
    GetDailyBest,
    GetDailyReplay,
}

/// <summary>
/// A client for tests that answers chosen calls with chosen error codes, or holds their answers back, and
/// passes every other call to the real client. Counts every call it sees, so a test can tell that a flow
/// made no request. Faulted answers come through the dispatcher like real ones (a later frame, never inside
/// the call).
/// </summary>
public sealed class FaultInjectingBackendClient : IBackendClient
{
    private readonly IBackendClient _inner;
    private readonly IBackendDispatcher _dispatcher;
    private readonly object _lock = new();
    private readonly Dictionary<BackendCall, Queue<Fault>> _faults = new();
    private readonly Dictionary<BackendCall, int> _calls = new();
    private readonly List<Action> _held = new();

    public FaultInjectingBackendClient(IBackendClient inner, IBackendDispatcher dispatcher)
    {
        _inner = inner ?? throw new ArgumentNullException(nameof(inner));
        _dispatcher = dispatcher ?? throw new ArgumentNullException(nameof(dispatcher));
    }

    private sealed class Fault(int? code, string message, int delayFrames, bool hold, int remaining)
    {
        public int? Code { get; } = code;
        public string Message { get; } = message;
        public int DelayFrames { get; } = delayFrames;
        public bool Hold { get; } = hold;
        public int Remaining { get; set; } = remaining;
    }

    private FaultInjectingBackendClient Add(BackendCall call, Fault fault)
    {
        if (fault.Remaining <= 0)
            return this;
        lock (_lock)
        {
            if (!_faults.TryGetValue(call, out var queue))
                _faults[call] = queue = new Queue<Fault>();
            queue.Enqueue(fault);
        }
        return this;
    }

    /// <summary>The next <paramref name="times"/> calls of <paramref name="call"/> answer <paramref name="code"/>
    /// without reaching the backend.</summary>
    public FaultInjectingBackendClient Fail(BackendCall call, int code, int times = 1, string message = "injected fault") =>
        Add(call, new Fault(code, message, 0, false, times));

    /// <summary>Every later call of <paramref name="call"/> answers <paramref name="code"/> until <see cref="Clear"/>.</summary>
    public FaultInjectingBackendClient FailAlways(BackendCall call, int code, string message = "injected fault") =>
        Add(call, new Fault(code, message, 0, false, int.MaxValue));

    /// <summary>The next <paramref name="times"/> calls of <paramref name="call"/> go to the backend, but their
    /// answers arrive <paramref name="frames"/> dispatcher turns later than they would.</summary>
    public FaultInjectingBackendClient Delay(BackendCall call, int frames, int times = 1) =>
        Add(call, new Fault(null, "", Math.Max(0, frames), false, times));

    /// <summary>The next <paramref name="times"/> answers of <paramref name="call"/> (real or, with
    /// <paramref name="code"/>, faulted) wait until <see cref="ReleaseHeld"/>.</summary>
    public FaultInjectingBackendClient Hold(BackendCall call, int? code = null, int times = 1, string message = "injected fault") =>
        Add(call, new Fault(code, message, 0, true, times));

    /// <summary>Drops every fault still queued (held answers stay held).</summary>
    public void Clear()
    {
        lock (_lock)
            _faults.Clear();
    }

    /// <summary>How many times <paramref name="call"/> was made, faulted or not.</summary>
    public int CallCount(BackendCall call)
    {
        lock (_lock)
            return _calls.GetValueOrDefault(call);
    }

    /// <summary>Answers waiting for <see cref="ReleaseHeld"/>.</summary>
    public int HeldCount
    {
        get
        {
            lock (_lock)
                return _held.Count;
        }
    }

    /// <summary>Lets every held answer go, each through the dispatcher.</summary>
    public void ReleaseHeld()
    {
        Action[] held;
        lock (_lock)
        {
            held = _held.ToArray();
            _held.Clear();
        }
        foreach (var answer in held)
            _dispatcher.Post(answer);
    }

    public bool HasSession => _inner.HasSession;

    public void ClearSession() => _inner.ClearSession();

    public void LoginWithCustomId(CustomIdLoginRequest request, Action<BackendResult<LoginResult>> onResult) =>
        Intercept(BackendCall.LoginWithCustomId, onResult, cb => _inner.LoginWithCustomId(request, cb));

    public void LoginWithPlatformId(CustomIdLoginRequest request, Action<BackendResult<LoginResult>> onResult) =>
        Intercept(BackendCall.LoginWithPlatformId, onResult, cb => _inner.LoginWithPlatformId(request, cb));

    public void LoginWithSocialToken(SocialTokenLoginRequest request, Action<BackendResult<LoginResult>> onResult) =>
        Intercept(BackendCall.LoginWithSocialToken, onResult, cb => _inner.LoginWithSocialToken(request, cb));

    public void LinkCustomId(string customId, Action<BackendResult<BackendAck>> onResult) =>
        Intercept(BackendCall.LinkCustomId, onResult, cb => _inner.LinkCustomId(customId, cb));

    public void LinkSocialToken(string accessToken, Action<BackendResult<BackendAck>> onResult) =>
        Intercept(BackendCall.LinkSocialToken, onResult, cb => _inner.LinkSocialToken(accessToken, cb));

    public void UpdateDisplayName(string displayName, Action<BackendResult<DisplayNameResult>> onResult) =>
        Intercept(BackendCall.UpdateDisplayName, onResult, cb => _inner.UpdateDisplayName(displayName, cb));

    public void GetPlayerData(IReadOnlyList<string>? keys, Action<BackendResult<PlayerDataResult>> onResult) =>
        Intercept(BackendCall.GetPlayerData, onResult, cb => _inner.GetPlayerData(keys, cb));

    public void UpdatePlayerData(IReadOnlyDictionary<string, string> data, Action<BackendResult<BackendAck>> onResult) =>
        Intercept(BackendCall.UpdatePlayerData, onResult, cb => _inner.UpdatePlayerData(data, cb));

    public void SetStatistic(string statistic, int value, Action<BackendResult<BackendAck>> onResult) =>
        Intercept(BackendCall.SetStatistic, onResult, cb => _inner.SetStatistic(statistic, value, cb));

    public void GetLeaderboard(string statistic, int startPosition, int maxCount, Action<BackendResult<LeaderboardResult>> onResult) =>
        Intercept(BackendCall.GetLeaderboard, onResult, cb => _inner.GetLeaderboard(statistic, startPosition, maxCount, cb));

    public void GetLeaderboardAroundPlayer(string statistic, int maxCount, Action<BackendResult<LeaderboardResult>> onResult) =>
        Intercept(BackendCall.GetLeaderboardAroundPlayer, onResult, cb => _inner.GetLeaderboardAroundPlayer(statistic, maxCount, cb));

    public void GetServerTime(Action<BackendResult<ServerTimeResult>> onResult) =>
        Intercept(BackendCall.GetServerTime, onResult, cb => _inner.GetServerTime(cb));

    public void GetTitleData(IReadOnlyList<string>? keys, Action<BackendResult<TitleDataResult>> onResult) =>
        Intercept(BackendCall.GetTitleData, onResult, cb => _inner.GetTitleData(keys, cb));

    public void SubmitDailyRun(DailySubmitRequest request, Action<BackendResult<DailySubmitResult>> onResult) =>
        Intercept(BackendCall.SubmitDailyRun, onResult, cb => _inner.SubmitDailyRun(request, cb));

    public void GetDailyRun(string runId, Action<BackendResult<DailyRunStatus>> onResult) =>
        Intercept(BackendCall.GetDailyRun, onResult, cb => _inner.GetDailyRun(runId, cb));

    public void GetDailyBoard(int day, int startPosition, int maxCount, Action<BackendResult<DailyBoardResult>> onResult) =>
        Intercept(BackendCall.GetDailyBoard, onResult, cb => _inner.GetDailyBoard(day, startPosition, maxCount, cb));

    public void GetDailyBest(int day, Action<BackendResult<DailyBestResult>> onResult) =>
        Intercept(BackendCall.GetDailyBest, onResult, cb => _inner.GetDailyBest(day, cb));

    public void GetDailyReplay(string runId, Action<BackendResult<DailyReplayResult>> onResult) =>
        Intercept(BackendCall.GetDailyReplay, onResult, cb => _inner.GetDailyReplay(runId, cb));

    private Fault? TakeFault(BackendCall call)
    {
        lock (_lock)
        {
            _calls[call] = _calls.GetValueOrDefault(call) + 1;
            if (!_faults.TryGetValue(call, out var queue) || queue.Count == 0)
                return null;
            var fault = queue.Peek();
            if (fault.Remaining != int.MaxValue && --fault.Remaining == 0)
                queue.Dequeue();
            return fault;
        }
    }

    private void Intercept<T>(BackendCall call, Action<BackendResult<T>> onResult, Action<Action<BackendResult<T>>> forward)
    {
        ArgumentNullException.ThrowIfNull(onResult);
        var fault = TakeFault(call);
        if (fault is null)
        {
            forward(onResult);
            return;
        }

        if (fault.Code is { } code)
        {
            var answer = BackendResult<T>.Failure(code, fault.Message);
            Deliver(fault, () => onResult(answer), alreadyOnMainThread: false);
            return;
        }

        // Real answer, late: it arrives on the main thread through the inner client, then waits further.
        forward(result => Deliver(fault, () => onResult(result), alreadyOnMainThread: true));
    }

    private void Deliver(Fault fault, Action answer, bool alreadyOnMainThread)
    {
        if (fault.Hold)
        {
            lock (_lock)
                _held.Add(answer);
            return;
        }
        var frames = fault.DelayFrames;
        if (alreadyOnMainThread && frames == 0)
        {
            answer();
            return;
        }
        PostAfter(alreadyOnMainThread ? frames - 1 : frames, answer);
    }

    private void PostAfter(int frames, Action answer)
    {
        if (frames <= 0)
            _dispatcher.Post(answer);
        else
            _dispatcher.Post(() => PostAfter(frames - 1, answer));
    }
}
