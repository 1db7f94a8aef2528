namespace Ringfire.Backend.Storage;

/// <summary>A player's account row.</summary>
public sealed record PlayerRecord(string PlayerId, string? DisplayName, string? Country, bool Banned, DateTime CreatedUtc);

/// <summary>What an identifier leads to at login.</summary>
public sealed record IdentifierRecord(string PlayerId, string SecretHash, bool Banned, string? DisplayName, string? Country, bool RenameRequired = false);

/// <summary>A stored session (the token itself is never stored).</summary>
public sealed record SessionRecord(string PlayerId, DateTime ExpiresUtc, bool Banned = false);

/// <summary>Whether a player may still write, as seen under the player's lock inside a write.</summary>
public enum PlayerState
{
    Active,
    Banned,
    Missing,
}

public enum NameOutcome
{
    Set,
    Taken,
    Banned,
    PlayerGone,
}

/// <summary>One ranked row before names are shown.</summary>
public sealed record StoredRow(int Position, string PlayerId, string? DisplayName, string? Country, int Value);

public enum LinkOutcome
{
    Linked,
    AlreadyThisAccount,
    HeldByAnotherAccount,
    TooManyIdentifiers,
    Banned,
    PlayerGone,
}

public enum DataUpdateOutcome
{
    Stored,
    TooManyKeys,
    PlayerTooLarge,
    NoSuchPlayer,
    Banned,
}

/// <summary>Size limits applied inside the data update's transaction, where the stored sizes are known.</summary>
public sealed record DataLimits(int MaxKeys, long MaxPlayerBytes);

/// <summary>
/// Where the backend keeps everything. Each operation is one transaction; implementations use parameterised
/// SQL only, so no value from a request ever becomes part of a statement.
/// </summary>
public interface IBackendStore : IAsyncDisposable
{
    /// <summary>"sqlite" or "postgres", for logs.</summary>
    string Kind { get; }

    /// <summary>Brings the schema to the newest version; safe when several servers start at once.</summary>
    Task MigrateAsync(CancellationToken ct = default);

    /// <summary>The schema version now in the database.</summary>
    Task<int> GetSchemaVersionAsync(CancellationToken ct = default);

    /// <summary>A cheap round trip for the health check.</summary>
    Task<bool> PingAsync(CancellationToken ct = default);

    /// <summary>An account carrying the identifier: the one whose secret hash is <paramref name="secretHash"/>
    /// when there is one, else the oldest (whose secret then does not match).</summary>
    Task<IdentifierRecord?> FindIdentifierAsync(string identifier, string secretHash, CancellationToken ct = default);

    /// <summary>Creates the player with its first identifier. Identifiers are labels, not claims: other
    /// accounts may carry the same one, and the account secret tells them apart.</summary>
    Task CreatePlayerAsync(string playerId, string secretHash, string identifier, string? country, DateTime nowUtc, CancellationToken ct = default);

    /// <summary>Keeps the first country a player ever reports.</summary>
    Task SetCountryIfUnsetAsync(string playerId, string country, CancellationToken ct = default);

    /// <summary>Opens a session unless the player is banned or gone meanwhile (then says which).</summary>
    Task<PlayerState> CreateSessionAsync(string tokenHash, string playerId, DateTime expiresUtc, CancellationToken ct = default);

    Task<SessionRecord?> FindSessionAsync(string tokenHash, CancellationToken ct = default);

    Task<PlayerRecord?> GetPlayerAsync(string playerId, CancellationToken ct = default);

    /// <summary>Adds an identifier to the account, up to <paramref name="maxIdentifiers"/> of them.</summary>
    Task<LinkOutcome> LinkIdentifierAsync(string playerId, string identifier, int maxIdentifiers, CancellationToken ct = default);

    /// <summary>Sets the name unless another player's name has the same key.</summary>
    Task<NameOutcome> SetDisplayNameAsync(string playerId, string displayName, string nameKey, CancellationToken ct = default);

    Task<IReadOnlyDictionary<string, string>> GetPlayerDataAsync(string playerId, IReadOnlyCollection<string>? keys, CancellationToken ct = default);

    /// <summary>Writes all entries or none, checking the limits against what is stored.</summary>
    Task<DataUpdateOutcome> UpdatePlayerDataAsync(string playerId, IReadOnlyDictionary<string, string> data, DataLimits limits, CancellationToken ct = default);

    /// <summary>Sets the value; the time it was reached changes only when the value does. Nothing is written
    /// for a banned or missing player.</summary>
    Task<PlayerState> SetStatisticAsync(string board, string playerId, int value, DateTime nowUtc, CancellationToken ct = default);

    Task<IReadOnlyList<StoredRow>> GetLeaderboardAsync(string board, int startPosition, int maxCount, CancellationToken ct = default);

    /// <summary>Up to <paramref name="maxCount"/> rows around the player, read from one snapshot; none when the
    /// player has no visible value on the board.</summary>
    Task<IReadOnlyList<StoredRow>> GetLeaderboardAroundAsync(string board, string playerId, int maxCount, CancellationToken ct = default);

    Task<IReadOnlyDictionary<string, string>> GetTitleDataAsync(IReadOnlyCollection<string>? keys, CancellationToken ct = default);

    /// <summary>Sets a title value, or removes it when null.</summary>
    Task SetTitleDataAsync(string key, string? value, CancellationToken ct = default);

    /// <summary>Bans or lifts the ban; a ban ends the player's sessions and hides their rows. False for no such player.</summary>
    Task<bool> SetBannedAsync(string playerId, bool banned, CancellationToken ct = default);

    Task<IReadOnlyList<PlayerRecord>> FindPlayersByNameKeyAsync(string nameKey, CancellationToken ct = default);

    Task<IReadOnlyList<string>> GetIdentifiersAsync(string playerId, CancellationToken ct = default);

    /// <summary>Removes the player and everything of theirs. False for no such player.</summary>
    Task<bool> DeletePlayerAsync(string playerId, CancellationToken ct = default);

    /// <summary>Removes one player's row from one board. False when there was none.</summary>
    Task<bool> RemoveStatisticAsync(string board, string playerId, CancellationToken ct = default);

    /// <summary>Recounts every board's per-value counts from the rows; returns how many counts there are.</summary>
    Task<int> RebuildCountsAsync(CancellationToken ct = default);

    /// <summary>Deletes sessions that ran out before <paramref name="nowUtc"/>; returns how many.</summary>
    Task<int> PruneSessionsAsync(DateTime nowUtc, CancellationToken ct = default);

    // ---- daily runs ----

    /// <summary>Stores a run as pending with its replay, unless the player has one pending already.</summary>
    Task<DailySubmitOutcome> AddDailyRunAsync(string runId, string playerId, int day, Contracts.DailyResult claim, string version, byte[] replay,
        DateTime nowUtc, CancellationToken ct = default);

    Task<DailyRunRecord?> GetDailyRunAsync(string runId, CancellationToken ct = default);

    /// <summary>The day's best verified runs of players not banned, in board order from <paramref name="startPosition"/>.</summary>
    Task<IReadOnlyList<DailyStoredRow>> GetDailyBoardAsync(int day, int startPosition, int maxCount, CancellationToken ct = default);

    /// <summary>The player's best verified run of the day with its place, or null.</summary>
    Task<DailyStoredRow?> GetDailyBestAsync(int day, string playerId, CancellationToken ct = default);

    /// <summary>The replay of a run that is on a board (its player's verified best, not banned), or null.</summary>
    Task<(int Day, byte[] Replay)?> GetDailyReplayAsync(string runId, CancellationToken ct = default);

    /// <summary>Takes the oldest pending run nobody holds (or whose holder's lease ran out) and leases it for
    /// <paramref name="lease"/>. Several takers at once never get the same run.</summary>
    Task<PendingDailyRun?> TakePendingDailyRunAsync(DateTime nowUtc, TimeSpan lease, CancellationToken ct = default);

    /// <summary>Completes a taken run: accepted (<paramref name="refusal"/> None) it becomes its player's best of the
    /// day when it ranks above the one before; refused it keeps the reason. Either way only the best keeps its
    /// replay. False when the lease is no longer this taker's (it ran out and the run was taken again).</summary>
    Task<bool> CompleteDailyRunAsync(string runId, string lease, Contracts.DailyRefusal refusal, DateTime nowUtc, CancellationToken ct = default);

    /// <summary>Deletes the runs (and replays) of days before <paramref name="oldestKeptDay"/>; returns how many runs.</summary>
    Task<int> PruneDailyRunsAsync(int oldestKeptDay, CancellationToken ct = default);
}

public enum DailySubmitOutcome
{
    Stored,
    /// <summary>The player has a run waiting already.</summary>
    PendingExists,
    Banned,
    PlayerGone,
}

/// <summary>A stored daily run without its replay.</summary>
public sealed record DailyRunRecord(string RunId, string PlayerId, int Day, Contracts.DailyRunState State, Contracts.DailyRefusal Refusal,
    Contracts.DailyResult Claim, string Version, bool IsBest, DateTime SubmittedUtc);

/// <summary>A run a verifier has taken, with the lease that lets it (and nobody else) complete it.</summary>
/// <param name="Attempts">Takes of this run so far, this one included (above 1 when an earlier taker never finished).</param>
public sealed record PendingDailyRun(string RunId, string PlayerId, int Day, Contracts.DailyResult Claim, string Version, byte[] Replay,
    int Attempts, string Lease)
{
    public override string ToString() => $"PendingDailyRun {{ RunId = {RunId}, Day = {Day}, Version = {Version}, Attempts = {Attempts} }}";
}

/// <summary>One row of a day's board before it is shown.</summary>
public sealed record DailyStoredRow(int Position, string PlayerId, string? DisplayName, string? Country, Contracts.DailyResult Result, string RunId);
