using System.Text.Json;
using System.Text.Json.Serialization;

namespace Ringfire.Backend.Contracts;

/// <summary>
/// What the HTTP transport and the server agree on: the routes, the request bodies and the error body.
/// Successful answers are the result records themselves as JSON; refusals carry <see cref="ErrorBody"/>.
/// Every authenticated route takes the session as "Authorization: Bearer token".
/// </summary>
public static class BackendWire
{
    public const string LoginCustomId = "/v1/login/custom-id";
    public const string LoginSocialToken = "/v1/login/social-token";
    public const string LinkCustomId = "/v1/account/link-custom-id";
    public const string LinkSocialToken = "/v1/account/link-social-token";
    public const string DisplayName = "/v1/account/display-name";
    public const string GetPlayerData = "/v1/data/get";
    public const string UpdatePlayerData = "/v1/data/update";
    public const string SetStatistic = "/v1/statistics/set";
    public const string LeaderboardTop = "/v1/leaderboard/top";
    public const string LeaderboardAround = "/v1/leaderboard/around-player";
    public const string ServerTime = "/v1/time";
    public const string TitleData = "/v1/title-data";
    public const string Health = "/health";

    public static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web)
    {
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
        // Names and keys full of quotes, angle brackets and the like must travel verbatim; escaping for HTML
        // is not this API's business (the client parses JSON, it never embeds it in a page).
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public sealed record ErrorBody(int ErrorCode, string ErrorMessage);

    public sealed record LinkCustomIdBody(string CustomId);

    public sealed record LinkSocialTokenBody(string AccessToken);

    public sealed record DisplayNameBody(string DisplayName);

    public sealed record KeysBody(IReadOnlyList<string>? Keys);

    public sealed record UpdatePlayerDataBody(IReadOnlyDictionary<string, string> Data);

    public sealed record SetStatisticBody(string Statistic, int Value);

    public sealed record LeaderboardTopBody(string Statistic, int StartPosition, int MaxCount);

    public sealed record LeaderboardAroundBody(string Statistic, int MaxCount);
}
