/*
 * Stands in for the server where tests change options, link accounts and upload progress. Calls
 * are noted at once in public fields, while their results go through the dispatcher, so a caller
 * sees its answer only after the dispatcher has run. Tests fill ClaimedIds beforehand to decide
 * how linking and platform logins end. Requests the options screen does not need are refused as if
 * the server could not be reached.
 */
using Ringfire.Backend.Client;
using Ringfire.Backend.Contracts;
using Ringfire.Engine.Platform;

namespace Ringfire.Game.Tests.Options;

/// <summary>
/// A backend for the options screen: uploads, links of platform ids (an id another account holds is
/// refused) and logins with a platform id, answered on a later frame as the real one does.
/// </summary>
internal sealed class OptionBackend(IBackendDispatcher dispatcher, IClock clock) : IBackendClient
{
    /// <summary>
    /// Steers two calls in opposite ways: a listed id cannot be linked, but can be logged in with.
    /// </summary>
    public readonly HashSet<string> ClaimedIds = new(StringComparer.Ordinal);
    public readonly List<string> Links = new();
    public readonly List<string> PlatformLogins = new();
    /// <summary>
    /// Counts player data uploads only; statistics are acknowledged without being counted.
    /// </summary>
    public int Uploads;

    /// <summary>
    /// Posted rather than called directly, so code that relies on an immediate answer fails in
    /// tests as well.
    /// </summary>
    private void Answer<T>(Action<BackendResult<T>> onResult, T value) => dispatcher.Post(() => onResult(BackendResult<T>.Success(value)));
    private void Refuse<T>(Action<BackendResult<T>> onResult, int code) => dispatcher.Post(() => onResult(BackendResult<T>.Failure(code, "refused")));

    /// <summary>
    /// Stays true even after ClearSession, so these tests never take the signed-out path.
    /// </summary>
    public bool HasSession => true;
    public void ClearSession() { }

    public void GetServerTime(Action<BackendResult<ServerTimeResult>> onResult) => Answer(onResult, new ServerTimeResult(clock.UtcNow));

    public void UpdatePlayerData(IReadOnlyDictionary<string, string> data, Action<BackendResult<BackendAck>> onResult)
    {
        Uploads++;
        Answer(onResult, BackendAck.Instance);
    }

    public void SetStatistic(string statistic, int value, Action<BackendResult<BackendAck>> onResult) => Answer(onResult, BackendAck.Instance);

    public void LinkCustomId(string customId, Action<BackendResult<BackendAck>> onResult)
    {
        // Noted before the check, so refused attempts are in the list too.
        Links.Add(customId);
        if (ClaimedIds.Contains(customId)) Refuse(onResult, BackendErrorCodes.LinkedIdentifierAlreadyClaimed);
        else Answer(onResult, BackendAck.Instance);
    }

    public void LoginWithPlatformId(CustomIdLoginRequest request, Action<BackendResult<LoginResult>> onResult)
    {
        PlatformLogins.Add(request.CustomId);
        // Succeeds only for a claimed id with CreateAccount off, and then returns the other
        // account, "P-OTHER". Asking to create an account is refused even for a claimed id.
        if (!ClaimedIds.Contains(request.CustomId) || request.CreateAccount) Refuse(onResult, BackendErrorCodes.AccountNotFound);
        else Answer(onResult, new LoginResult("P-OTHER", "Other", "token", clock.UtcNow.AddHours(1), false, null));
    }

    /// <summary>
    /// From here on the calls leave no trace in the fields; their callers still get a posted
    /// failure.
    /// </summary>
    public void LoginWithCustomId(CustomIdLoginRequest request, Action<BackendResult<LoginResult>> onResult) => Refuse(onResult, BackendErrorCodes.CannotReachServer);
    public void LoginWithSocialToken(SocialTokenLoginRequest request, Action<BackendResult<LoginResult>> onResult) => Refuse(onResult, BackendErrorCodes.CannotReachServer);
    public void LinkSocialToken(string accessToken, Action<BackendResult<BackendAck>> onResult) => Refuse(onResult, BackendErrorCodes.CannotReachServer);
    public void UpdateDisplayName(string displayName, Action<BackendResult<DisplayNameResult>> onResult) => Refuse(onResult, BackendErrorCodes.CannotReachServer);
    public void GetPlayerData(IReadOnlyList<string>? keys, Action<BackendResult<PlayerDataResult>> onResult) => Refuse(onResult, BackendErrorCodes.CannotReachServer);
    public void GetLeaderboard(string statistic, int startPosition, int maxCount, Action<BackendResult<LeaderboardResult>> onResult) => Refuse(onResult, BackendErrorCodes.CannotReachServer);
    public void GetLeaderboardAroundPlayer(string statistic, int maxCount, Action<BackendResult<LeaderboardResult>> onResult) => Refuse(onResult, BackendErrorCodes.CannotReachServer);
    public void GetTitleData(IReadOnlyList<string>? keys, Action<BackendResult<TitleDataResult>> onResult) => Refuse(onResult, BackendErrorCodes.CannotReachServer);
}
