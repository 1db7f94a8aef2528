/*
 * Stands in for the server in the lobby tests. Three calls are really served: the server time, the
 * upload of player data and the posting of a statistic. Each first records that it was made, then
 * lets Refuse use up a planned failure, and otherwise answers with success through the dispatcher.
 * All the other calls go to Unused, which fails them. A test sets the failure counts beforehand
 * and reads the records afterwards.
 */
using Ringfire.Backend.Client;
using Ringfire.Backend.Contracts;
using Ringfire.Engine.Platform;

namespace Ringfire.Game.Tests.Scenes;

/// <summary>
/// A backend for the lobby's calls: its clock is the test's clock, it keeps what was uploaded and posted,
/// and it answers on a later frame through the game's dispatcher, as the real one does.
/// </summary>
internal sealed class LobbyBackend(IBackendDispatcher dispatcher, IClock clock) : IBackendClient
{
    /// <summary>
    /// Holds refused uploads as well, so its count is the number of attempts, not of successes.
    /// </summary>
    public readonly List<IReadOnlyDictionary<string, string>> Uploads = new();
    public readonly List<(string Board, int Value)> Posts = new();
    public int TimeFetches;

    /// <summary>How many of the next calls of each kind the server is out of reach for.</summary>
    public int TimeFailures, UploadFailures, PostFailures;

    /// <summary>
    /// The value is worked out when the call is made and only its delivery waits, so an answer held
    /// back for long still carries what was true when it was asked for.
    /// </summary>
    private void Answer<T>(Action<BackendResult<T>> onResult, T value) => dispatcher.Post(() => onResult(BackendResult<T>.Success(value)));

    // True when this call is refused; the failure comes on a later frame like an answer.
    private bool Refuse<T>(ref int failures, Action<BackendResult<T>> onResult)
    {
        // Counts down by one a call: with 2 failures planned, the first two calls fail and the
        // third is answered. Zero or less refuses nothing.
        if (failures <= 0) return false;
        failures--;
        dispatcher.Post(() => onResult(BackendResult<T>.Failure(BackendErrorCodes.CannotReachServer, "timed out")));
        return true;
    }

    /// <summary>
    /// Fails at once, inside the caller's own call and not on a later frame, unlike the calls that
    /// are served.
    /// </summary>
    private static void Unused<T>(Action<BackendResult<T>> onResult) =>
        onResult(BackendResult<T>.Failure(BackendErrorCodes.CannotReachServer, "not in the lobby's backend"));

    /// <summary>
    /// Stays true even after ClearSession, which does nothing, so the lobby never finds itself
    /// logged out.
    /// </summary>
    public bool HasSession => true;

    public void ClearSession() { }

    public void GetServerTime(Action<BackendResult<ServerTimeResult>> onResult)
    {
        TimeFetches++;
        if (Refuse(ref TimeFailures, onResult)) return;
        // The time is read here, at the request. If the test's clock moves on before delivery, the
        // answer is older than the clock by that much.
        Answer(onResult, new ServerTimeResult(clock.UtcNow));
    }

    public void UpdatePlayerData(IReadOnlyDictionary<string, string> data, Action<BackendResult<BackendAck>> onResult)
    {
        // Copied, so changes the game makes to its dictionary later do not alter what was
        // recorded.
        Uploads.Add(new Dictionary<string, string>(data));
        if (Refuse(ref UploadFailures, onResult)) return;
        Answer(onResult, BackendAck.Instance);
    }

    public void SetStatistic(string statistic, int value, Action<BackendResult<BackendAck>> onResult)
    {
        // Recorded before a refusal, so a post that fails and is tried again appears twice.
        Posts.Add((statistic, value));
        if (Refuse(ref PostFailures, onResult)) return;
        Answer(onResult, BackendAck.Instance);
    }

    public void LoginWithCustomId(CustomIdLoginRequest request, Action<BackendResult<LoginResult>> onResult) => Unused(onResult);
    public void LoginWithPlatformId(CustomIdLoginRequest request, Action<BackendResult<LoginResult>> onResult) => Unused(onResult);
    public void LoginWithSocialToken(SocialTokenLoginRequest request, Action<BackendResult<LoginResult>> onResult) => Unused(onResult);
    public void LinkCustomId(string customId, Action<BackendResult<BackendAck>> onResult) => Unused(onResult);
    public void LinkSocialToken(string accessToken, Action<BackendResult<BackendAck>> onResult) => Unused(onResult);
    public void UpdateDisplayName(string displayName, Action<BackendResult<DisplayNameResult>> onResult) => Unused(onResult);
    public void GetPlayerData(IReadOnlyList<string>? keys, Action<BackendResult<PlayerDataResult>> onResult) => Unused(onResult);
    public void GetLeaderboard(string statistic, int startPosition, int maxCount, Action<BackendResult<LeaderboardResult>> onResult) => Unused(onResult);
    public void GetLeaderboardAroundPlayer(string statistic, int maxCount, Action<BackendResult<LeaderboardResult>> onResult) => Unused(onResult);
    public void GetTitleData(IReadOnlyList<string>? keys, Action<BackendResult<TitleDataResult>> onResult) => Unused(onResult);
    public void SubmitDailyRun(DailySubmitRequest request, Action<BackendResult<DailySubmitResult>> onResult) => Unused(onResult);
    public void GetDailyRun(string runId, Action<BackendResult<DailyRunStatus>> onResult) => Unused(onResult);
    public void GetDailyBoard(int day, int startPosition, int maxCount, Action<BackendResult<DailyBoardResult>> onResult) => Unused(onResult);
    public void GetDailyBest(int day, Action<BackendResult<DailyBestResult>> onResult) => Unused(onResult);
    public void GetDailyReplay(string runId, Action<BackendResult<DailyReplayResult>> onResult) => Unused(onResult);
}
