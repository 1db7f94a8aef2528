using Ringfire.Backend.Contracts;

namespace Ringfire.Backend.Client;

/// <summary>
/// The game's backend client: every call the game makes to its backend, whichever transport carries it
/// (the embedded service in-process, or a server over HTTP).
/// </summary>
/// <remarks>
/// Every call returns at once and later reports exactly once through its callback. The callback always runs
/// through the <see cref="IBackendDispatcher"/> the client was made with, so on the game's main thread on a
/// later frame, never inside the call itself, even when the answer is known at once.
///
/// A successful login keeps its session in the client (memory only); the calls after it carry that session,
/// and the session alone decides whose data, name and statistics they touch. Without a session they answer
/// <see cref="BackendErrorCodes.NotAuthenticated"/>, with a run-out one
/// <see cref="BackendErrorCodes.ExpiredAuthToken"/>; the cure is a fresh login.
///
/// No call is retried by the client: a server that cannot be reached or that does not answer in time
/// reports <see cref="BackendErrorCodes.CannotReachServer"/>, and the retry is the player's.
/// </remarks>
public interface IBackendClient
{
    /// <summary>True once a login succeeded in this run (the session may still have run out on the backend).</summary>
    bool HasSession { get; }

    /// <summary>Forgets the session held by the client; the next authenticated call answers 1074.</summary>
    void ClearSession();

    /// <summary>Log in with a custom identifier (guest id). Unknown id without create: 1001; known id with a
    /// wrong or missing secret: 1003; banned account: 1002.</summary>
    void LoginWithCustomId(CustomIdLoginRequest request, Action<BackendResult<LoginResult>> onResult);

    /// <summary>Log in with the platform game-service player id, which the backend treats as one more custom
    /// identifier (same rules as <see cref="LoginWithCustomId"/>).</summary>
    void LoginWithPlatformId(CustomIdLoginRequest request, Action<BackendResult<LoginResult>> onResult);

    /// <summary>Log in with a social-network access token. This backend has no social provider, so it answers
    /// as an unknown account (1001).</summary>
    void LoginWithSocialToken(SocialTokenLoginRequest request, Action<BackendResult<LoginResult>> onResult);

    /// <summary>Add a custom identifier to the signed-in account without forcing: one that another account
    /// holds answers 1184; one this account already holds succeeds.</summary>
    void LinkCustomId(string customId, Action<BackendResult<BackendAck>> onResult);

    /// <summary>Link a social-network account. No provider here: answers 1001.</summary>
    void LinkSocialToken(string accessToken, Action<BackendResult<BackendAck>> onResult);

    /// <summary>Set the signed-in player's display name. Taken (ignoring case, after NFKC): 1058; bad word:
    /// 1234; wrong length or control/invisible characters: <see cref="BackendErrorCodes.InvalidDisplayName"/>.</summary>
    void UpdateDisplayName(string displayName, Action<BackendResult<DisplayNameResult>> onResult);

    /// <summary>Read the signed-in player's entries: all of them when <paramref name="keys"/> is null, otherwise
    /// only those listed (keys without an entry are left out).</summary>
    void GetPlayerData(IReadOnlyList<string>? keys, Action<BackendResult<PlayerDataResult>> onResult);

    /// <summary>Write entries of the signed-in player as one atomic update: all are stored or none. Limits on
    /// key count and sizes answer <see cref="BackendErrorCodes.LimitExceeded"/>.</summary>
    void UpdatePlayerData(IReadOnlyDictionary<string, string> data, Action<BackendResult<BackendAck>> onResult);

    /// <summary>Set the signed-in player's value of a statistic (its leaderboard). Sending the same value again
    /// keeps the time it was first reached, which orders ties.</summary>
    void SetStatistic(string statistic, int value, Action<BackendResult<BackendAck>> onResult);

    /// <summary>Up to <paramref name="maxCount"/> rows of the board from <paramref name="startPosition"/> (0 is
    /// the first place), with display names and countries.</summary>
    void GetLeaderboard(string statistic, int startPosition, int maxCount, Action<BackendResult<LeaderboardResult>> onResult);

    /// <summary>Up to <paramref name="maxCount"/> rows around the signed-in player, the player's row first when
    /// <paramref name="maxCount"/> is 1. A player without a value gets no rows.</summary>
    void GetLeaderboardAroundPlayer(string statistic, int maxCount, Action<BackendResult<LeaderboardResult>> onResult);

    /// <summary>The server's clock in UTC. Needs no session.</summary>
    void GetServerTime(Action<BackendResult<ServerTimeResult>> onResult);

    /// <summary>Title data ("min_ver", "matching_divide"): the listed keys, or all when null. Needs no session.</summary>
    void GetTitleData(IReadOnlyList<string>? keys, Action<BackendResult<TitleDataResult>> onResult);

    /// <summary>Send a daily run (its claim and replay) for the day's board; it is pending until a verifier
    /// has played it again. Refusals: <see cref="BackendErrorCodes.DailyMalformed"/>, <see cref="BackendErrorCodes.DailyReplayTooLarge"/>,
    /// <see cref="BackendErrorCodes.DailyOutsideWindow"/>, <see cref="BackendErrorCodes.DailyRunPending"/> (one waits already),
    /// <see cref="BackendErrorCodes.DailyUpdateRequired"/>; a server without the daily board: <see cref="BackendErrorCodes.DailyNotOffered"/>.</summary>
    void SubmitDailyRun(DailySubmitRequest request, Action<BackendResult<DailySubmitResult>> onResult);

    /// <summary>Where one of the signed-in player's runs stands: pending, verified, or refused with its reason.</summary>
    void GetDailyRun(string runId, Action<BackendResult<DailyRunStatus>> onResult);

    /// <summary>Up to <paramref name="maxCount"/> rows of the day's board from <paramref name="startPosition"/>; verified runs only.</summary>
    void GetDailyBoard(int day, int startPosition, int maxCount, Action<BackendResult<DailyBoardResult>> onResult);

    /// <summary>The signed-in player's best verified run of the day and its rank, or none.</summary>
    void GetDailyBest(int day, Action<BackendResult<DailyBestResult>> onResult);

    /// <summary>The replay of a run on a daily board, to watch it.</summary>
    void GetDailyReplay(string runId, Action<BackendResult<DailyReplayResult>> onResult);
}
