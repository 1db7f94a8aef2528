using Ringfire.Engine;

namespace Ringfire.Game;

/// <summary>Answer of a platform service: true when it did what was asked (an advertisement paid out).</summary>
public delegate void PlatformCallback(bool success);

/// <summary>
/// The one door to the platform's outside services. No advertisement kit is wired in yet: a rewarded
/// advertisement is a message box whose OK earns the reward, and an interstitial is a plain notice, so every
/// flow that waits on an advertisement can be played and tested on the desktop.
/// </summary>
public sealed class PlatformManager : PersistentManager<PlatformManager>
{
    public const string NAME = "PlatformManager";
    public const string REWARD_STAND_IN_KEY = "Reward AD PLAY";
    public const string INTERSTITIAL_STAND_IN_KEY = "Interstital AD PLAY";

    public static PlatformPushAnalytics _pushAnalytics = new();

    public static PlatformPushAnalytics PushAnalytics => _pushAnalytics;

    internal static void ResetStatics()
    {
        _instance = null;
        _pushAnalytics = new PlatformPushAnalytics();
    }

    /// <summary>Adopts a manager object already in the world or makes one that survives scene loads.</summary>
    public static void Initialize() => EnsureInstance(NAME);

    /// <summary>A rewarded advertisement: callback(true) once the reward is earned, callback(false) when
    /// none was watched. Callers pay only on true.</summary>
    public static void ShowRewardAds(PlatformCallback? callback)
    {
        if (!HasInstance) return;
        PopupManager.OKPopup(REWARD_STAND_IN_KEY, ok => callback?.Invoke(ok));
    }

    /// <summary>An interstitial advertisement between stages; nobody waits for it.</summary>
    public static void ShowInterstitalAds()
    {
        if (!HasInstance) return;
        // Shown as the result hands over to the lobby: it has to outlive that scene load.
        PopupManager.NoticePopup(INTERSTITIAL_STAND_IN_KEY, null);
    }
}

/// <summary>Analytics events by name. Until an analytics kit is wired in they go to the log.</summary>
public sealed class PlatformPushAnalytics
{
    public const string LOG_PREFIX = "analytics : ";

    public void Log(string id) => Engine.Log.Info(LOG_PREFIX + id);
}
