namespace Ringfire.Backend.Contracts;

/// <summary>
/// The backend service as the transports see it: the same calls as <see cref="IBackendClient"/>, with the
/// session token passed explicitly. The embedded backend implements it; the HTTP server exposes it.
/// Implementations never throw for a refusal: they answer with a numbered error.
/// </summary>
public interface IBackendService
{
    Task<BackendResult<LoginResult>> LoginWithCustomIdAsync(CustomIdLoginRequest request, CancellationToken cancellationToken = default);

    Task<BackendResult<LoginResult>> LoginWithSocialTokenAsync(SocialTokenLoginRequest request, CancellationToken cancellationToken = default);

    Task<BackendResult<BackendAck>> LinkCustomIdAsync(string? sessionToken, string customId, CancellationToken cancellationToken = default);

    Task<BackendResult<BackendAck>> LinkSocialTokenAsync(string? sessionToken, string accessToken, CancellationToken cancellationToken = default);

    Task<BackendResult<DisplayNameResult>> UpdateDisplayNameAsync(string? sessionToken, string displayName, CancellationToken cancellationToken = default);

    Task<BackendResult<PlayerDataResult>> GetPlayerDataAsync(string? sessionToken, IReadOnlyList<string>? keys, CancellationToken cancellationToken = default);

    Task<BackendResult<BackendAck>> UpdatePlayerDataAsync(string? sessionToken, IReadOnlyDictionary<string, string> data, CancellationToken cancellationToken = default);

    Task<BackendResult<BackendAck>> SetStatisticAsync(string? sessionToken, string statistic, int value, CancellationToken cancellationToken = default);

    Task<BackendResult<LeaderboardResult>> GetLeaderboardAsync(string? sessionToken, string statistic, int startPosition, int maxCount, CancellationToken cancellationToken = default);

    Task<BackendResult<LeaderboardResult>> GetLeaderboardAroundPlayerAsync(string? sessionToken, string statistic, int maxCount, CancellationToken cancellationToken = default);

    Task<BackendResult<ServerTimeResult>> GetServerTimeAsync(CancellationToken cancellationToken = default);

    Task<BackendResult<TitleDataResult>> GetTitleDataAsync(IReadOnlyList<string>? keys, CancellationToken cancellationToken = default);

    // ---- the daily board ----

    /// <summary>Stores a daily run as pending, for a verifier to play again. Refusals: <see cref="BackendErrorCodes.DailyMalformed"/>,
    /// <see cref="BackendErrorCodes.DailyReplayTooLarge"/>, <see cref="BackendErrorCodes.DailyOutsideWindow"/>,
    /// <see cref="BackendErrorCodes.DailyRunPending"/>, <see cref="BackendErrorCodes.DailyUpdateRequired"/>.</summary>
    Task<BackendResult<DailySubmitResult>> SubmitDailyRunAsync(string? sessionToken, DailySubmitRequest request, CancellationToken cancellationToken = default);

    /// <summary>One of the player's own runs: pending, verified or refused with its reason.</summary>
    Task<BackendResult<DailyRunStatus>> GetDailyRunAsync(string? sessionToken, string runId, CancellationToken cancellationToken = default);

    /// <summary>Up to <paramref name="maxCount"/> rows of the day's board from <paramref name="startPosition"/> (0 is the first place); verified runs only.</summary>
    Task<BackendResult<DailyBoardResult>> GetDailyBoardAsync(string? sessionToken, int day, int startPosition, int maxCount, CancellationToken cancellationToken = default);

    /// <summary>The player's best verified run of the day with its rank, or none.</summary>
    Task<BackendResult<DailyBestResult>> GetDailyBestAsync(string? sessionToken, int day, CancellationToken cancellationToken = default);

    /// <summary>The replay of a run on a board (anyone's), for watching it.</summary>
    Task<BackendResult<DailyReplayResult>> GetDailyReplayAsync(string? sessionToken, string runId, CancellationToken cancellationToken = default);
}
