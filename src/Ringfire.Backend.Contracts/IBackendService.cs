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
}
