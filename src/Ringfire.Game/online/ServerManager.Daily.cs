using Ringfire.Backend.Client;
using Ringfire.Backend.Contracts;

namespace Ringfire.Game.Online;

// The daily board's calls. Their failures go back to the daily screen, which says what happened in place:
// the board is something to look at, not a step any other flow waits on, so nothing here asks for a retry.
public sealed partial class ServerManager
{
    public static void SubmitDailyRun(DailySubmitRequest request, Action<BackendResult<DailySubmitResult>> done) =>
        SendDaily<DailySubmitResult>((c, d) => c.SubmitDailyRun(request, d), done);

    public static void GetDailyRun(string runId, Action<BackendResult<Backend.Contracts.DailyRunStatus>> done) =>
        SendDaily<Backend.Contracts.DailyRunStatus>((c, d) => c.GetDailyRun(runId, d), done);

    public static void GetDailyBoard(int day, int count, Action<BackendResult<DailyBoardResult>> done) =>
        SendDaily<DailyBoardResult>((c, d) => c.GetDailyBoard(day, 0, count, d), done);

    public static void GetDailyBest(int day, Action<BackendResult<DailyBestResult>> done) =>
        SendDaily<DailyBestResult>((c, d) => c.GetDailyBest(day, d), done);

    public static void GetDailyReplay(string runId, Action<BackendResult<DailyReplayResult>> done) =>
        SendDaily<DailyReplayResult>((c, d) => c.GetDailyReplay(runId, d), done);

    private static void SendDaily<T>(Action<IBackendClient, Action<BackendResult<T>>> call, Action<BackendResult<T>> done) =>
        Send<T>(call, result =>
        {
            // A ban ends the app wherever it is met.
            if (!result.IsSuccess && result.Error!.Code == BackendErrorCodes.AccountBanned)
            {
                BackendErrorPopup(result.Error, null);
                return;
            }
            done(result);
        });
}
