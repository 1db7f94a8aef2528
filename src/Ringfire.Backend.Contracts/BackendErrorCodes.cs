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

    /// <summary>True for refusals where repeating the same call cannot succeed, so the game should report them
    /// instead of offering a retry.</summary>
    public static bool IsPermanent(int code) =>
        code is BadRequest or LimitExceeded or InvalidDisplayName;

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
        _ => "Error" + code,
    };
}
