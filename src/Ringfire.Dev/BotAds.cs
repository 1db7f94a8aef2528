using Ringfire.Game;

namespace Ringfire.Dev;

/// <summary>
/// The advertisement kit of a bot run: always loaded, and every advertisement shown is sat out to the end, so
/// the game's own success path (the kit's reward event) pays it. Interstitials are never ready. Whether the
/// bot asks for advertisements at all is its player's choice (<see cref="BotEconomy.Ads"/>).
/// </summary>
public sealed class BotAdKit : IAdMediationKit
{
    private readonly Dictionary<string, AdUnitEvents> _rewarded = new(StringComparer.Ordinal);
    private readonly HashSet<string> _loaded = new(StringComparer.Ordinal);

    /// <summary>Rewarded advertisements watched to the end.</summary>
    public int Watched { get; private set; }

    public void Initialize(string sdkKey, Action initialized) => initialized();

    public void SetRewardedEvents(string unitId, AdUnitEvents events) => _rewarded[unitId] = events;

    public void LoadRewarded(string unitId)
    {
        if (!_rewarded.TryGetValue(unitId, out var events)) return;
        _loaded.Add(unitId);
        events.Loaded?.Invoke();
    }

    public bool IsRewardedReady(string unitId) => _loaded.Contains(unitId);

    public void ShowRewarded(string unitId)
    {
        if (!_loaded.Remove(unitId) || !_rewarded.TryGetValue(unitId, out var events)) return;
        Watched++;
        events.Displayed?.Invoke();
        events.RewardReceived?.Invoke();
        events.Hidden?.Invoke();
    }

    public void SetInterstitialEvents(string unitId, AdUnitEvents events) { }

    public void LoadInterstitial(string unitId) { }

    public bool IsInterstitialReady(string unitId) => false;

    public void ShowInterstitial(string unitId) { }

    /// <summary>The desktop's kits with this one for the advertisements; hand it in before each boot.</summary>
    public PlatformKits Kits()
    {
        var desktop = PlatformKits.Desktop();
        return new PlatformKits
        {
            Ads = this,
            PushAnalytics = desktop.PushAnalytics,
            GameService = desktop.GameService,
            Offerwall = desktop.Offerwall,
            Attribution = desktop.Attribution,
            LocalNotifications = desktop.LocalNotifications,
        };
    }
}
