
namespace Ringfire.Game.Online;

/// <summary>
/// A kit with rewarded advertisements only, always loaded at once: the subclass shows one and reports how it
/// went through its events. Interstitials are never ready, so nobody is made to sit through one.
/// </summary>
public abstract class RewardedOnlyAdKit : IAdMediationKit
{
    private readonly Dictionary<string, AdUnitEvents> _rewarded = new(StringComparer.Ordinal);
    private readonly HashSet<string> _loaded = new(StringComparer.Ordinal);

    public void Initialize(string sdkKey, Action initialized) => initialized();

    public void SetRewardedEvents(string unitId, AdUnitEvents events) => _rewarded[unitId] = events;

    // Nothing is fetched, so a load always succeeds at once.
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
        Show(events);
    }

    /// <summary>Shows one loaded advertisement; its events say what came of it.</summary>
    protected abstract void Show(AdUnitEvents events);

    public void SetInterstitialEvents(string unitId, AdUnitEvents events) { }

    public void LoadInterstitial(string unitId) { }

    public bool IsInterstitialReady(string unitId) => false;

    public void ShowInterstitial(string unitId) { }
}

/// <summary>
/// The desktop's rewarded advertisements: the game's own "house" card ("UI/HouseAdUI"), a few seconds of a
/// game tip with a countdown. Sitting it out earns the reward; closing it early earns nothing, as with any
/// rewarded advertisement. The house has no interstitials.
/// </summary>
public sealed class HouseAdKit : RewardedOnlyAdKit
{
    public const string REWARD_UNIT_ID = "686f757365726577"; // "houserew" in hex
    public const string INTERSTITIAL_UNIT_ID = "686f757365696e74"; // "houseint"
    public const string CARD_PATH = "UI/HouseAdUI";

    /// <summary>Error code reported when the card cannot be shown (its template is missing).</summary>
    public const int NO_CARD = -1;

    protected override void Show(AdUnitEvents events)
    {
        var card = PopupManager.Popup<HouseAdUI>(CARD_PATH, true);
        if (card is null)
        {
            events.DisplayFailed?.Invoke(NO_CARD);
            return;
        }
        card.Show(events);
        events.Displayed?.Invoke();
    }
}

/// <summary>
/// The house card on screen: the countdown runs on unscaled time, so it also runs over a paused stage.
/// When it runs out the card closes and the reward is earned; the close button or the back key close it
/// with nothing earned.
/// </summary>
public sealed class HouseAdUI : PopupBase
{
    public const float SHOW_SECONDS = 5f;
    public const string TITLE_KEY = "house_ad_title";
    public const string COUNT_KEY = "house_ad_count";
    public static readonly string[] TIP_KEYS = ["house_ad_tip_1", "house_ad_tip_2", "house_ad_tip_3", "house_ad_tip_4", "house_ad_tip_5"];

    // Tips take turns rather than being drawn, so two cards in a row never repeat one.
    private static int _nextTip;

    public Engine.UI.Text? _tipText;
    public Engine.UI.Text? _countText;
    public Engine.UI.Image? _progress;

    /// <summary>Seconds left before the reward.</summary>
    public float _timeLeft;

    private AdUnitEvents? _events;
    private int _shownCount = -1;

    internal static void ResetStatics() => _nextTip = 0;

    public void Show(AdUnitEvents events)
    {
        _events = events;
        _timeLeft = SHOW_SECONDS;
        _shownCount = -1;
        if (_tipText != null) _tipText.Value = StringManager.GetString(TIP_KEYS[_nextTip++ % TIP_KEYS.Length]);
        Refresh();
        OpenFadeAnimation(0f, null);
    }

    protected override void Update()
    {
        if (_events is null) return;
        _timeLeft -= Time.UnscaledDeltaTime;
        if (_timeLeft <= 0f)
        {
            var events = Finish();
            events.RewardReceived?.Invoke();
            events.Hidden?.Invoke();
            return;
        }
        Refresh();
    }

    /// <summary>The close button: the card goes, nothing is earned.</summary>
    public void OnClickClose()
    {
        if (_events is null) return;
        Finish().Hidden?.Invoke();
    }

    public override void Back() => OnClickClose();

    private AdUnitEvents Finish()
    {
        var events = _events!;
        _events = null;
        Close();
        return events;
    }

    private void Refresh()
    {
        int count = (int)MathF.Ceiling(MathF.Max(_timeLeft, 0f));
        if (_progress != null) _progress.FillAmount = 1f - _timeLeft / SHOW_SECONDS;
        if (count == _shownCount || _countText is null) return;
        _shownCount = count;
        _countText.Value = StringManager.GetString(COUNT_KEY).Replace("[a]", count.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
