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
    // Routes by resource: each group shares its prefix, and the server sets limits and filters per group.
    public const string Login = "/v1/login";
    public const string Account = "/v1/account";
    public const string Data = "/v1/data";
    public const string Statistics = "/v1/statistics";
    public const string Leaderboard = "/v1/leaderboard";
    public const string Title = "/v1";
    public const string Daily = "/v1/daily";

    public const string LoginCustomId = Login + "/custom-id";
    public const string LoginSocialToken = Login + "/social-token";
    public const string LinkCustomId = Account + "/link-custom-id";
    public const string LinkSocialToken = Account + "/link-social-token";
    public const string DisplayName = Account + "/display-name";
    public const string GetPlayerData = Data + "/get";
    public const string UpdatePlayerData = Data + "/update";
    public const string SetStatistic = Statistics + "/set";
    public const string LeaderboardTop = Leaderboard + "/top";
    public const string LeaderboardAround = Leaderboard + "/around-player";
    public const string ServerTime = Title + "/time";
    public const string TitleData = Title + "/title-data";
    public const string Health = "/health";
    public const string DailySubmit = Daily + "/submit";
    public const string DailyRun = Daily + "/run";
    public const string DailyBoard = Daily + "/board";
    public const string DailyBest = Daily + "/best";
    public const string DailyReplay = Daily + "/replay";

    /// <summary>Largest body of the daily submit: the largest replay in base64 and room for the claim.</summary>
    public const int DAILY_SUBMIT_BODY_BYTES = (DailyDays.MAX_REPLAY_BYTES + 2) / 3 * 4 + 4 * 1024;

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

    public sealed record DailyRunBody(string RunId);

    public sealed record DailyBoardBody(int Day, int StartPosition, int MaxCount);

    public sealed record DailyDayBody(int Day);
}
