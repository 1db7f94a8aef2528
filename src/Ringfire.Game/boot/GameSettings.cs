namespace Ringfire.Game;

/// <summary>Fixed settings of the shipped game that are not tuning values of the tables.</summary>
public static class GameSettings
{
    /// <summary>The game's own store page, opened when the player agrees to rate the game.</summary>
    public const string STORE_PAGE_URL = "https://store.ringfire.game/app/ringfire";

    /// <summary>The store page in use; a build for another store sets its own page here.</summary>
    public static string StorePageUrl { get; set; } = STORE_PAGE_URL;

    internal static void Reset() => StorePageUrl = STORE_PAGE_URL;
}
