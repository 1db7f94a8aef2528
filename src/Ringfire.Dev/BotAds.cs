using Ringfire.Game;

namespace Ringfire.Dev;

/// <summary>
/// The advertisement kit of a bot run: always loaded, and every advertisement shown is sat out to the end, so
/// the game's own success path (the kit's reward event) pays it. Interstitials are never ready. Whether the
/// bot asks for advertisements at all is its player's choice (<see cref="BotEconomy.Ads"/>).
/// </summary>
public sealed class BotAdKit : RewardedOnlyAdKit
{
    /// <summary>Rewarded advertisements watched to the end.</summary>
    public int Watched { get; private set; }

    protected override void Show(AdUnitEvents events)
    {
        Watched++;
        events.Displayed?.Invoke();
        events.RewardReceived?.Invoke();
        events.Hidden?.Invoke();
    }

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
