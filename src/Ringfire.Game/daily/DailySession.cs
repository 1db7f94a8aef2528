using Ringfire.Backend.Contracts;
using Ringfire.Engine.Platform;

namespace Ringfire.Game.Daily;

/// <summary>What the game knows of the daily board this run: whether the server offers it, the day's rows,
/// the player's verified best, and the runs of this device on their way to the board.</summary>
public static class DailySession
{
    public const int BOARD_COUNT = 50;

    public const string NOT_OFFERED_KEY = "daily_not_offered";
    public const string OFFLINE_KEY = "daily_offline";
    public const string UPDATE_KEY = "daily_update";
    public const string WAITING_KEY = "daily_status_waiting";
    public const string PENDING_KEY = "daily_status_pending";
    public const string VERIFIED_KEY = "daily_status_verified";
    public const string EXPIRED_KEY = "daily_status_expired";
    public const string REFUSED_KEY = "daily_refused";

    public enum Service
    {
        /// <summary>Not asked yet this run.</summary>
        Unknown = 0,
        Offered = 1,
        /// <summary>The server answers, but has no daily board.</summary>
        NotOffered = 2,
        /// <summary>No server reached: the device's own runs are all there is.</summary>
        Offline = 3,
    }

    private static DailyRunStore? _store;
    private static bool _refreshing;
    private static readonly List<Action> _refreshWaiters = new();

    public static Service _service;
    public static int _boardDay = -1;
    public static readonly List<DailyBoardRow> _board = new();
    /// <summary>The player's verified best of <see cref="_boardDay"/> with its place, or null.</summary>
    public static DailyBoardRow? _best;

    public static DailyRunStore Store => _store ??= DailyRunStore.Load();

    internal static void ResetStatics()
    {
        _store = null;
        _refreshing = false;
        _refreshWaiters.Clear();
        _service = Service.Unknown;
        _boardDay = -1;
        _board.Clear();
        _best = null;
    }

    /// <summary>Today by the server's clock (as last fetched, advanced by the device since).</summary>
    public static int Today() => DailyChallenge.DayOf(ServerManager.GetNetworkTime(true));

    /// <summary>Seconds until the day of the server's clock ends.</summary>
    public static long SecondsLeftToday()
    {
        long now = ServerManager.GetNetworkTime(true);
        return DailyChallenge.DayStartSeconds(DailyChallenge.DayOf(now) + 1) - now;
    }

    /// <summary>
    /// Keeps a finished daily run on the device when it improves the day's best there, then tries to send it.
    /// The run belongs to the day it started on. Returns the record kept, or null.
    /// </summary>
    public static DailyRunRecord? Finish(int day, long startedAt, DailyResult result, byte[] replay, string version, Action? sent = null)
    {
        // A run no better than the best the board holds already would change nothing there.
        bool beaten = _boardDay == day && _best != null && DailyResult.Compare(result, _best.Result) >= 0;
        var record = beaten ? null : Store.Add(day, startedAt, result, replay, version);
        Sync(() => sent?.Invoke());
        return record;
    }

    /// <summary>
    /// Asks the server about the run pending, sends the next waiting one, then loads today's board and the
    /// player's best. Calls made while one is running wait for it and are answered with it.
    /// </summary>
    public static void Refresh(Action? done)
    {
        if (done != null) _refreshWaiters.Add(done);
        if (_refreshing) return;
        _refreshing = true;
        Store.Prune(Today());
        Sync(() => LoadBoard(Today(), () =>
        {
            _refreshing = false;
            var waiters = _refreshWaiters.ToArray();
            _refreshWaiters.Clear();
            foreach (var w in waiters) w();
        }));
    }

    // The pending run's answer first: the server takes a player's next run only once the last is played.
    private static void Sync(Action done)
    {
        var pending = Store.PendingRun();
        if (pending?.RunId == null)
        {
            SendNext(done);
            return;
        }
        ServerManager.GetDailyRun(pending.RunId, result =>
        {
            if (!result.IsSuccess)
            {
                NoteFailure(result.Error!);
                // The server has forgotten the run (kept days passed, or erased): it is this device's only.
                if (result.Error!.Code == BackendErrorCodes.DailyNoSuchRun) Store.MarkRejected(pending, BackendErrorCodes.Name(BackendErrorCodes.DailyNoSuchRun));
                done();
                return;
            }
            _service = Service.Offered;
            var status = result.Value!;
            if (status.State == DailyRunState.Pending)
            {
                done();
                return;
            }
            Store.MarkResolved(pending, status.State == DailyRunState.Verified, status.Refusal.ToString());
            SendNext(done);
        });
    }

    private static void SendNext(Action done)
    {
        var next = Store.NextUpload(ServerManager.GetNetworkTime(true));
        var bytes = next == null ? null : DailyRunStore.ReadReplay(next);
        if (next == null || bytes == null)
        {
            done();
            return;
        }
        var request = new DailySubmitRequest(next.Day, next.Result, next.Version.Length > 0 ? next.Version : Application.Version, bytes);
        ServerManager.SubmitDailyRun(request, result =>
        {
            if (result.IsSuccess)
            {
                _service = Service.Offered;
                Store.MarkSent(next, result.Value!.RunId);
            }
            else
            {
                NoteFailure(result.Error!);
                // Refusals that no retry mends settle the run; out of reach or busy, it waits for the next try.
                int code = result.Error!.Code;
                if (code is BackendErrorCodes.DailyMalformed or BackendErrorCodes.DailyReplayTooLarge or BackendErrorCodes.DailyOutsideWindow
                    or BackendErrorCodes.DailyUpdateRequired)
                    Store.MarkRejected(next, BackendErrorCodes.Name(code));
            }
            done();
        });
    }

    private static void LoadBoard(int day, Action done)
    {
        ServerManager.GetDailyBoard(day, BOARD_COUNT, result =>
        {
            if (!result.IsSuccess)
            {
                NoteFailure(result.Error!);
                if (_boardDay != day) ClearBoard(day);
                done();
                return;
            }
            _service = Service.Offered;
            _board.Clear();
            _board.AddRange(result.Value!.Rows);
            _boardDay = day;
            ServerManager.GetDailyBest(day, best =>
            {
                if (best.IsSuccess) _best = best.Value!.Best;
                else NoteFailure(best.Error!);
                done();
            });
        });
    }

    private static void ClearBoard(int day)
    {
        _board.Clear();
        _best = null;
        _boardDay = day;
    }

    private static void NoteFailure(BackendError error)
    {
        if (error.Code == BackendErrorCodes.DailyNotOffered) _service = Service.NotOffered;
        else if (error.Code == BackendErrorCodes.CannotReachServer || error.Code is BackendErrorCodes.NotAuthenticated or BackendErrorCodes.ExpiredAuthToken) _service = Service.Offline;
        else Log.Info("daily board : " + error);
    }

    /// <summary>
    /// The message key of where a kept run stands: waiting, pending, verified, or why it was refused. A run
    /// refused for its version asks for an update.
    /// </summary>
    public static string StatusKey(DailyRunRecord run) => run.Status switch
    {
        DailyUploadState.Waiting => WAITING_KEY,
        DailyUploadState.Pending => PENDING_KEY,
        DailyUploadState.Verified => VERIFIED_KEY,
        DailyUploadState.Expired => EXPIRED_KEY,
        _ => RefusalKey(run.Code),
    };

    /// <summary>One message per refusal code, the verifier's and the submit's.</summary>
    public static string RefusalKey(string? code) => code switch
    {
        nameof(DailyRefusal.UnsupportedVersion) or nameof(DailyRefusal.VersionTooOld) or "DailyUpdateRequired" => UPDATE_KEY,
        nameof(DailyRefusal.MalformedReplay) or "DailyMalformed" => REFUSED_KEY + "_malformed",
        nameof(DailyRefusal.WrongDay) => REFUSED_KEY + "_day",
        nameof(DailyRefusal.WrongStart) => REFUSED_KEY + "_start",
        nameof(DailyRefusal.HashMismatch) => REFUSED_KEY + "_hash",
        nameof(DailyRefusal.ResultMismatch) => REFUSED_KEY + "_result",
        nameof(DailyRefusal.TimeMismatch) => REFUSED_KEY + "_time",
        nameof(DailyRefusal.IncompleteReplay) => REFUSED_KEY + "_incomplete",
        nameof(DailyRefusal.VerifierFailed) => REFUSED_KEY + "_verifier",
        "DailyReplayTooLarge" => REFUSED_KEY + "_large",
        "DailyOutsideWindow" => EXPIRED_KEY,
        "DailyNoSuchRun" => REFUSED_KEY + "_gone",
        _ => REFUSED_KEY,
    };

    /// <summary>Every refusal key <see cref="RefusalKey"/> can give, for the text table's checks.</summary>
    public static readonly string[] REFUSAL_KEYS =
    [
        REFUSED_KEY, REFUSED_KEY + "_malformed", REFUSED_KEY + "_day", REFUSED_KEY + "_start", REFUSED_KEY + "_hash",
        REFUSED_KEY + "_result", REFUSED_KEY + "_time", REFUSED_KEY + "_incomplete", REFUSED_KEY + "_verifier",
        REFUSED_KEY + "_large", REFUSED_KEY + "_gone",
    ];
}
