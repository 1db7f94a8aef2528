namespace Ringfire.Game.Boot;

/// <summary>Fixed settings of the shipped game that are not tuning values of the tables.</summary>
public static class GameSettings
{
    /// <summary>The game's own store page, opened when the player agrees to rate the game.</summary>
    public const string STORE_PAGE_URL = "https://store.ringfire.game/app/ringfire";

    /// <summary>The store page in use; a build for another store sets its own page here.</summary>
    public static string StorePageUrl { get; set; } = STORE_PAGE_URL;

    // The maker's outside pages the options screen opens: terms and support each in a Korean and an
    // other-language form, the community and the store page of the maker's other games.
    public const string TERMS_KR_URL = "https://www.ringfire.game/kr/terms";
    public const string TERMS_URL = "https://www.ringfire.game/en/terms";
    public const string SUPPORT_KR_URL = "https://support.ringfire.game/kr";
    public const string SUPPORT_URL = "https://support.ringfire.game/en";
    public const string COMMUNITY_URL = "https://community.ringfire.game";
    public const string MORE_GAMES_URL = "https://store.ringfire.game/developer/ringfire";

    public static string TermsKoreanUrl { get; set; } = TERMS_KR_URL;
    public static string TermsUrl { get; set; } = TERMS_URL;
    public static string SupportKoreanUrl { get; set; } = SUPPORT_KR_URL;
    public static string SupportUrl { get; set; } = SUPPORT_URL;
    public static string CommunityUrl { get; set; } = COMMUNITY_URL;
    public static string MoreGamesUrl { get; set; } = MORE_GAMES_URL;

    /// <summary>The one terms and privacy page, for the consent popup and the options alike.</summary>
    public static string TermsPageFor(Engine.Platform.SystemLanguage language) =>
        language == Engine.Platform.SystemLanguage.Korean ? TermsKoreanUrl : TermsUrl;

    /// <summary>Only absolute http and https addresses leave the game; anything else could start a program.</summary>
    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp)
        && !string.IsNullOrEmpty(uri.Host);

    internal static void Reset()
    {
        StorePageUrl = STORE_PAGE_URL;
        TermsKoreanUrl = TERMS_KR_URL;
        TermsUrl = TERMS_URL;
        SupportKoreanUrl = SUPPORT_KR_URL;
        SupportUrl = SUPPORT_URL;
        CommunityUrl = COMMUNITY_URL;
        MoreGamesUrl = MORE_GAMES_URL;
    }
}
