namespace Ringfire.Backend;

/// <summary>Limits and lifetimes of the backend. The defaults sit far above the largest profile the game
/// can make (thousands of drones fit in well under 256 KiB).</summary>
public sealed record BackendOptions
{
    /// <summary>How long a session token stays valid after its login.</summary>
    public TimeSpan SessionLifetime { get; init; } = TimeSpan.FromHours(24);

    /// <summary>Most entries one player may hold.</summary>
    public int MaxKeysPerPlayer { get; init; } = 64;

    /// <summary>Longest entry key, in UTF-16 units.</summary>
    public int MaxKeyLength { get; init; } = 128;

    /// <summary>Largest single entry value, in UTF-8 bytes.</summary>
    public int MaxValueBytes { get; init; } = 1024 * 1024;

    /// <summary>Largest total of one player's entry values, in UTF-8 bytes.</summary>
    public int MaxPlayerBytes { get; init; } = 4 * 1024 * 1024;

    /// <summary>Longest identifier (guest id, platform id) and statistic name.</summary>
    public int MaxIdentifierLength { get; init; } = 128;

    /// <summary>Most identifiers (guest id, platform ids) one account may carry.</summary>
    public int MaxIdentifiersPerPlayer { get; init; } = 8;

    /// <summary>Most rows one leaderboard request may ask for.</summary>
    public int MaxLeaderboardRows { get; init; } = 100;

    /// <summary>Display name length in UTF-16 units, as the nickname screen counts it.</summary>
    public int MinDisplayNameLength { get; init; } = 5;

    public int MaxDisplayNameLength { get; init; } = 20;

    /// <summary>Longest title data value, in UTF-16 units.</summary>
    public int MaxTitleValueLength { get; init; } = 64 * 1024;
}
