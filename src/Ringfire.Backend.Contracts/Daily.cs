namespace Ringfire.Backend.Contracts;

/// <summary>The result a daily run claims, and the result a verified run shows on the board.</summary>
/// <param name="Cleared">The boss fell.</param>
/// <param name="Steps">Play steps of 1/60 s from the start to the end of the run.</param>
/// <param name="HpLeft">The machine's hit points at the end (0 for a loss).</param>
/// <param name="WavesCleared">Waves beaten before the end.</param>
/// <param name="BossDamage">Damage dealt to the boss.</param>
/// <param name="Kills">Enemies destroyed (shown, not ranked).</param>
public sealed record DailyResult(bool Cleared, int Steps, int HpLeft, int WavesCleared, long BossDamage, int Kills)
{
    /// <summary>The result as the board keeps it from what play measured: hit points rounded up (a machine
    /// still standing never shows 0), boss damage rounded down. The game and the verifier both use this, so a
    /// claim and its re-play compare as equal numbers.</summary>
    public static DailyResult FromPlay(bool cleared, int steps, float hpLeft, int wavesCleared, float bossDamage, int kills) =>
        new(cleared, steps, cleared || hpLeft > 0 ? Math.Max(1, (int)MathF.Ceiling(hpLeft)) : 0, wavesCleared,
            bossDamage > 0 ? (long)MathF.Floor(bossDamage) : 0, kills);

    /// <summary>Board order, best first: a clear above a loss, a faster clear above a slower one, then more hit
    /// points left; losses by waves cleared, then boss damage. Negative when <paramref name="a"/> ranks above
    /// <paramref name="b"/>, 0 for a tie.</summary>
    public static int Compare(DailyResult a, DailyResult b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        var (a1, a2, a3) = a.RankKey();
        var (b1, b2, b3) = b.RankKey();
        if (a1 != b1)
            return b1.CompareTo(a1);
        if (a2 != b2)
            return b2.CompareTo(a2);
        return b3.CompareTo(a3);
    }

    /// <summary>The order as three numbers where larger is better in each, compared in turn; the stores sort by
    /// them so the rule lives in one place.</summary>
    public (int Cleared, long Second, long Third) RankKey() =>
        Cleared ? (1, -(long)Steps, HpLeft) : (0, WavesCleared, BossDamage);
}

/// <summary>Where a daily run stands.</summary>
public enum DailyRunState
{
    /// <summary>Stored, waiting for a verifier to play it again.</summary>
    Pending = 0,

    /// <summary>Played again and reproduced exactly: it may be on the board.</summary>
    Verified = 1,

    /// <summary>Played again and not reproduced, or not playable here; <see cref="DailyRunStatus.Refusal"/> says why.</summary>
    Refused = 2,
}

/// <summary>Why a verifier refused a run. Stored as numbers: never renumber.</summary>
public enum DailyRefusal
{
    None = 0,

    /// <summary>The replay does not decode.</summary>
    MalformedReplay = 1,

    /// <summary>The replay comes from a game version (or tables) the verifier does not carry: the player should update.</summary>
    UnsupportedVersion = 2,

    /// <summary>The replay was started on another day than the one it was submitted for.</summary>
    WrongDay = 3,

    /// <summary>The replay's start (stage, seed or loadout) is not the day's.</summary>
    WrongStart = 4,

    /// <summary>Playing it again drifted from the recorded state hashes.</summary>
    HashMismatch = 5,

    /// <summary>Playing it again gave another result than the claim.</summary>
    ResultMismatch = 6,

    /// <summary>Playing it again took another number of steps than the claim.</summary>
    TimeMismatch = 7,

    /// <summary>The replay ended before its recorded end, or play ended before the replay did.</summary>
    IncompleteReplay = 8,

    /// <summary>The run's version is older than the oldest the title data's "min_ver" accepts.</summary>
    VersionTooOld = 9,

    /// <summary>Verifiers failed on this run again and again; it is given up instead of blocking the queue.</summary>
    VerifierFailed = 10,
}

/// <summary>A run sent for the daily board.</summary>
/// <param name="Day">The UTC day the run started on, as days since 0001-01-01 (<see cref="DailyDays"/>).</param>
/// <param name="Claim">The result the game saw.</param>
/// <param name="Version">The game version that played it ("1.4.0").</param>
/// <param name="Replay">The encoded replay (base64 on the wire).</param>
public sealed record DailySubmitRequest(int Day, DailyResult Claim, string Version, byte[] Replay)
{
    public override string ToString() => $"DailySubmitRequest {{ Day = {Day}, Claim = {Claim}, Version = {Version}, Replay = {Replay?.Length ?? 0} bytes }}";
}

/// <summary>The answer to a submit: the run's id, pending until a verifier has played it.</summary>
public sealed record DailySubmitResult(string RunId, DailyRunState State);

/// <summary>One of the player's own runs as the backend holds it.</summary>
/// <param name="Refusal">Why it was refused, <see cref="DailyRefusal.None"/> otherwise.</param>
/// <param name="IsBest">A verified run that is the player's best of its day.</param>
public sealed record DailyRunStatus(string RunId, int Day, DailyRunState State, DailyRefusal Refusal, DailyResult Claim, bool IsBest);

/// <summary>One row of a day's board: one player's best verified run.</summary>
/// <param name="Rank">Place on the board, 1 for the first.</param>
/// <param name="Country">Two-letter region code, or "" for none.</param>
public sealed record DailyBoardRow(int Rank, string PlayerId, string? DisplayName, string Country, DailyResult Result, string RunId);

/// <summary>Rows of a day's board in board order.</summary>
public sealed record DailyBoardResult(int Day, IReadOnlyList<DailyBoardRow> Rows);

/// <summary>The player's best verified run of a day, or none yet.</summary>
public sealed record DailyBestResult(int Day, DailyBoardRow? Best);

/// <summary>A verified run's replay, for watching it.</summary>
public sealed record DailyReplayResult(string RunId, int Day, byte[] Replay)
{
    public override string ToString() => $"DailyReplayResult {{ RunId = {RunId}, Day = {Day}, Replay = {Replay?.Length ?? 0} bytes }}";
}

/// <summary>Days as the daily board counts them: whole UTC days since 0001-01-01, and the window a run is
/// accepted in.</summary>
public static class DailyDays
{
    /// <summary>How long after its day ends a run of that day is still accepted (a run started at 23:59 must
    /// get its upload in, and so must one played offline shortly before).</summary>
    public static readonly TimeSpan Grace = TimeSpan.FromHours(1);

    /// <summary>Largest replay the board takes: a ten-minute run fits well inside.</summary>
    public const int MAX_REPLAY_BYTES = 256 * 1024;

    /// <summary>How many days a player's best run of a day is kept.</summary>
    public const int KEPT_DAYS = 30;

    public static int DayOf(DateTime utc) => DateOnly.FromDateTime(utc).DayNumber;

    public static DateTime StartOf(int day) => DateOnly.FromDayNumber(day).ToDateTime(TimeOnly.MinValue, DateTimeKind.Utc);

    /// <summary>True while a run of <paramref name="day"/> is accepted at <paramref name="nowUtc"/>: from the
    /// day's start until <see cref="Grace"/> after its end.</summary>
    public static bool Accepts(int day, DateTime nowUtc)
    {
        if (day < DateOnly.MinValue.DayNumber || day >= DateOnly.MaxValue.DayNumber)
            return false;
        var start = StartOf(day);
        return nowUtc >= start && nowUtc < start.AddDays(1) + Grace;
    }
}
