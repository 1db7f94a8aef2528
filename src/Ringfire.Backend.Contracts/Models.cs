namespace Ringfire.Backend.Contracts;

/// <summary>Log in with a custom identifier (a guest id or a platform player id).</summary>
/// <param name="CustomId">The identifier.</param>
/// <param name="CreateAccount">Lets the backend create the account when the identifier is unknown.</param>
/// <param name="AccountSecret">The secret the backend issued when the account was created; required for every
/// login to an existing account, ignored when a new one is made.</param>
/// <param name="Country">Two-letter region code the device reports ("KR"), or null. Only the first one an
/// account ever reports is kept.</param>
public sealed record CustomIdLoginRequest(string CustomId, bool CreateAccount, string? AccountSecret, string? Country);

/// <summary>Log in with a social-network access token.</summary>
public sealed record SocialTokenLoginRequest(string AccessToken, bool CreateAccount, string? Country);

/// <summary>The answer of every successful login.</summary>
/// <param name="PlayerId">The backend's player id.</param>
/// <param name="DisplayName">The display name, or null when the player has none yet.</param>
/// <param name="SessionToken">The bearer token for later calls; the client keeps it for itself. Keep it in
/// memory only and never log it.</param>
/// <param name="SessionExpiresUtc">When the session runs out (calls then answer 1153).</param>
/// <param name="NewlyCreated">True when this login created the account.</param>
/// <param name="AccountSecret">The account's secret: only when <paramref name="NewlyCreated"/>, otherwise null.
/// The game stores it with the account file and sends it on every later login.</param>
public sealed record LoginResult(
    string PlayerId,
    string? DisplayName,
    string SessionToken,
    DateTime SessionExpiresUtc,
    bool NewlyCreated,
    string? AccountSecret)
{
    // Keeps the token and the secret out of logs that print the record.
    public override string ToString() =>
        $"LoginResult {{ PlayerId = {PlayerId}, DisplayName = {DisplayName}, NewlyCreated = {NewlyCreated} }}";
}

/// <summary>The display name as the backend stored it.</summary>
public sealed record DisplayNameResult(string DisplayName);

/// <summary>Per-player string entries.</summary>
public sealed record PlayerDataResult(IReadOnlyDictionary<string, string> Data);

/// <summary>One leaderboard row.</summary>
/// <param name="Position">Place on the board counting from 0.</param>
/// <param name="PlayerId">The row's player.</param>
/// <param name="DisplayName">The player's display name, or null.</param>
/// <param name="Country">Two-letter code of the first region the player reported, or "" for none.</param>
/// <param name="Value">The statistic's value.</param>
public sealed record LeaderboardRow(int Position, string PlayerId, string? DisplayName, string Country, int Value);

/// <summary>Rows in board order.</summary>
public sealed record LeaderboardResult(IReadOnlyList<LeaderboardRow> Rows);

/// <summary>The server clock.</summary>
public sealed record ServerTimeResult(DateTime UtcNow);

/// <summary>Game-wide settings kept on the backend; keys the backend does not have are left out.</summary>
public sealed record TitleDataResult(IReadOnlyDictionary<string, string> Data);
