namespace Ringfire.Backend.Contracts;

/// <summary>Numbered backend errors. The first group are the codes the game's shared error handler knows by
/// number; the second are this backend's own, kept clear of that list.</summary>
public static class BackendErrorCodes
{
    public const int AccountNotFound = 1001;
    public const int AccountBanned = 1002;
    /// <summary>Wrong or missing account secret for a known identifier.</summary>
    public const int InvalidUsernameOrPassword = 1003;
    public const int UsernameNotAvailable = 1009;
    public const int AccountAlreadyLinked = 1011;
    public const int LinkedAccountAlreadyClaimed = 1012;
    public const int NameNotAvailable = 1058;
    /// <summary>No session token, or one the backend does not know.</summary>
    public const int NotAuthenticated = 1074;
    /// <summary>A session token that was valid once and has run out.</summary>
    public const int ExpiredAuthToken = 1153;
    public const int LinkedIdentifierAlreadyClaimed = 1184;
    public const int ProfaneDisplayName = 1234;

    /// <summary>The request itself is wrong (malformed body, missing field, bad value). A retry sends the same.</summary>
    public const int BadRequest = 2001;
    /// <summary>A size or count limit refused the request (entry, player total, key count, body). A retry cannot cure it.</summary>
    public const int LimitExceeded = 2002;
    /// <summary>Too many requests for now; a later retry may pass.</summary>
    public const int RateLimited = 2003;
    /// <summary>The backend failed on its side.</summary>
    public const int Internal = 2004;
    /// <summary>The server could not be reached or did not answer in time (the client's own code).</summary>
    public const int CannotReachServer = 2005;
    /// <summary>A display name refused for its form: length, control or invisible formatting characters.</summary>
    public const int InvalidDisplayName = 2006;

    // The daily board.
    /// <summary>A daily run whose claim or replay is malformed (missing, negative, not a replay at all).</summary>
    public const int DailyMalformed = 2101;
    /// <summary>A daily run's replay over <see cref="DailyDays.MAX_REPLAY_BYTES"/>.</summary>
    public const int DailyReplayTooLarge = 2102;
    /// <summary>A daily run sent for a day that has not begun, or later than an hour after that day ended.</summary>
    public const int DailyOutsideWindow = 2103;
    /// <summary>The player has a run waiting for its verification already; one at a time. A later retry may pass.</summary>
    public const int DailyRunPending = 2104;
    /// <summary>The game is older than title data "min_ver" allows for the daily board: the player should update.</summary>
    public const int DailyUpdateRequired = 2105;
    /// <summary>The run was played again and refused (asked for its replay); the message names the <see cref="DailyRefusal"/>.
    /// A run's status carries the same reason as a value.</summary>
    public const int DailyRunRefused = 2106;
    /// <summary>No such run for this player, or (for a replay) no verified run on a board by that id.</summary>
    public const int DailyNoSuchRun = 2107;
    /// <summary>The server does not offer the daily board (an older server without its routes).</summary>
    public const int DailyNotOffered = 2108;

    /// <summary>True for refusals where repeating the same call cannot succeed, so the game should report them
    /// instead of offering a retry.</summary>
    public static bool IsPermanent(int code) =>
        code is BadRequest or LimitExceeded or InvalidDisplayName or DailyMalformed or DailyReplayTooLarge or DailyOutsideWindow
            or DailyUpdateRequired or DailyRunRefused or DailyNoSuchRun or DailyNotOffered;

    /// <summary>A short English name for logs.</summary>
    public static string Name(int code) => code switch
    {
        AccountNotFound => "AccountNotFound",
        AccountBanned => "AccountBanned",
        InvalidUsernameOrPassword => "InvalidUsernameOrPassword",
        UsernameNotAvailable => "UsernameNotAvailable",
        AccountAlreadyLinked => "AccountAlreadyLinked",
        LinkedAccountAlreadyClaimed => "LinkedAccountAlreadyClaimed",
        NameNotAvailable => "NameNotAvailable",
        NotAuthenticated => "NotAuthenticated",
        ExpiredAuthToken => "ExpiredAuthToken",
        LinkedIdentifierAlreadyClaimed => "LinkedIdentifierAlreadyClaimed",
        ProfaneDisplayName => "ProfaneDisplayName",
        BadRequest => "BadRequest",
        LimitExceeded => "LimitExceeded",
        RateLimited => "RateLimited",
        Internal => "Internal",
        CannotReachServer => "CannotReachServer",
        InvalidDisplayName => "InvalidDisplayName",
        DailyMalformed => "DailyMalformed",
        DailyReplayTooLarge => "DailyReplayTooLarge",
        DailyOutsideWindow => "DailyOutsideWindow",
        DailyRunPending => "DailyRunPending",
        DailyUpdateRequired => "DailyUpdateRequired",
        DailyRunRefused => "DailyRunRefused",
        DailyNoSuchRun => "DailyNoSuchRun",
        DailyNotOffered => "DailyNotOffered",
        _ => "Error" + code,
    };
}
