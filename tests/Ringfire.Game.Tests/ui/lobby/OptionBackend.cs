using Ringfire.Backend.Client;
using Ringfire.Backend.Contracts;
using Ringfire.Engine.Platform;

namespace Ringfire.Game.Tests.UI.Lobby;

/// <summary>
/// A backend for the options screen: uploads, links of platform ids (an id another account holds is
/// refused) and logins with a platform id, answered on a later frame as the real one does. Like the real
/// one it opens an account only with that account's secret: a missing or wrong one is refused (1003).
/// </summary>
internal sealed class OptionBackend(IBackendDispatcher dispatcher, IClock clock) : IBackendClient
{
    public readonly HashSet<string> ClaimedIds = new(StringComparer.Ordinal);
    public readonly List<string> Links = new();
    public readonly List<string> PlatformLogins = new();

    /// <summary>The secret each claimed id's account opens with; an id not here has an account that takes
    /// none (a server that lets a verified platform id in by itself).</summary>
    public readonly Dictionary<string, string> Secrets = new(StringComparer.Ordinal);

    /// <summary>The secret each platform login carried.</summary>
    public readonly List<string?> SentSecrets = new();
    public int Uploads;

    /// <summary>How many of the next uploads the server is out of reach for.</summary>
    public int UploadFailures;

    private void Answer<T>(Action<BackendResult<T>> onResult, T value) => dispatcher.Post(() => onResult(BackendResult<T>.Success(value)));
    private void Refuse<T>(Action<BackendResult<T>> onResult, int code) => dispatcher.Post(() => onResult(BackendResult<T>.Failure(code, "refused")));

    public bool HasSession => true;
    public void ClearSession() { }

    public void GetServerTime(Action<BackendResult<ServerTimeResult>> onResult) => Answer(onResult, new ServerTimeResult(clock.UtcNow));

    public void UpdatePlayerData(IReadOnlyDictionary<string, string> data, Action<BackendResult<BackendAck>> onResult)
    {
        Uploads++;
        if (UploadFailures > 0)
        {
            UploadFailures--;
            Refuse(onResult, BackendErrorCodes.CannotReachServer);
            return;
        }
        Answer(onResult, BackendAck.Instance);
    }

    public void SetStatistic(string statistic, int value, Action<BackendResult<BackendAck>> onResult) => Answer(onResult, BackendAck.Instance);

    public void LinkCustomId(string customId, Action<BackendResult<BackendAck>> onResult)
    {
        Links.Add(customId);
        if (ClaimedIds.Contains(customId)) Refuse(onResult, BackendErrorCodes.LinkedIdentifierAlreadyClaimed);
        else Answer(onResult, BackendAck.Instance);
    }

    public void LoginWithPlatformId(CustomIdLoginRequest request, Action<BackendResult<LoginResult>> onResult)
    {
        PlatformLogins.Add(request.CustomId);
        SentSecrets.Add(request.AccountSecret);
        if (!ClaimedIds.Contains(request.CustomId) || request.CreateAccount) Refuse(onResult, BackendErrorCodes.AccountNotFound);
        else if (Secrets.TryGetValue(request.CustomId, out var secret) && secret != request.AccountSecret) Refuse(onResult, BackendErrorCodes.InvalidUsernameOrPassword);
        else Answer(onResult, new LoginResult("P-OTHER", "Other", "token", clock.UtcNow.AddHours(1), false, null));
    }

    public void LoginWithCustomId(CustomIdLoginRequest request, Action<BackendResult<LoginResult>> onResult) => Refuse(onResult, BackendErrorCodes.CannotReachServer);
    public void LoginWithSocialToken(SocialTokenLoginRequest request, Action<BackendResult<LoginResult>> onResult) => Refuse(onResult, BackendErrorCodes.CannotReachServer);
    public void LinkSocialToken(string accessToken, Action<BackendResult<BackendAck>> onResult) => Refuse(onResult, BackendErrorCodes.CannotReachServer);
    public void UpdateDisplayName(string displayName, Action<BackendResult<DisplayNameResult>> onResult) => Refuse(onResult, BackendErrorCodes.CannotReachServer);
    public void GetPlayerData(IReadOnlyList<string>? keys, Action<BackendResult<PlayerDataResult>> onResult) => Refuse(onResult, BackendErrorCodes.CannotReachServer);
    public void GetLeaderboard(string statistic, int startPosition, int maxCount, Action<BackendResult<LeaderboardResult>> onResult) => Refuse(onResult, BackendErrorCodes.CannotReachServer);
    public void GetLeaderboardAroundPlayer(string statistic, int maxCount, Action<BackendResult<LeaderboardResult>> onResult) => Refuse(onResult, BackendErrorCodes.CannotReachServer);
    public void GetTitleData(IReadOnlyList<string>? keys, Action<BackendResult<TitleDataResult>> onResult) => Refuse(onResult, BackendErrorCodes.CannotReachServer);
    public void SubmitDailyRun(DailySubmitRequest request, Action<BackendResult<DailySubmitResult>> onResult) => Refuse(onResult, BackendErrorCodes.DailyNotOffered);
    public void GetDailyRun(string runId, Action<BackendResult<DailyRunStatus>> onResult) => Refuse(onResult, BackendErrorCodes.DailyNotOffered);
    public void GetDailyBoard(int day, int startPosition, int maxCount, Action<BackendResult<DailyBoardResult>> onResult) => Refuse(onResult, BackendErrorCodes.DailyNotOffered);
    public void GetDailyBest(int day, Action<BackendResult<DailyBestResult>> onResult) => Refuse(onResult, BackendErrorCodes.DailyNotOffered);
    public void GetDailyReplay(string runId, Action<BackendResult<DailyReplayResult>> onResult) => Refuse(onResult, BackendErrorCodes.DailyNotOffered);
}
