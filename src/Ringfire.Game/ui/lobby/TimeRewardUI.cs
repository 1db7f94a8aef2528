using Ringfire.Engine.UI;

namespace Ringfire.Game.UI.Lobby;

/// <summary>
/// Coins for the time the player was away: the stage-clear amount for every hour, prorated by the minute
/// and capped at "back_time_max" minutes; twice as much for watching an advertisement. The back key does
/// nothing here: the player takes one of the two.
/// </summary>
public sealed class TimeRewardUI : PopupBase
{
    public const int AD_RATE = 2;

    public Text? _reward;
    public Text? _currentTime;
    public Text? _maxTime;
    public Image? _bar;
    public PopupCallback? _callback;

    /// <summary>Minutes paid.</summary>
    public ProtectedInt _time = 0;

    // One payment per opening: a second press, or a press while the advertisement's notice is up, pays nothing.
    private bool _paid;

    public void Initialize(int time, PopupCallback? callback)
    {
        _callback = callback;
        _paid = false;
        int max = GetMaxMinutes();
        int minutes = Math.Max(0, Math.Min(time, max));
        _time = minutes;
        if (_bar != null) _bar.FillAmount = max > 0 ? (float)minutes / max : 0f;
        string min = StringManager.GetString("min");
        if (_maxTime != null) _maxTime.Value = string.Format("/{0}{1}", max, min);
        if (_currentTime != null) _currentTime.Value = string.Format("{0}{1}", minutes, min);
        if (_reward != null) _reward.Value = Util.IntToShortStr(GetReward());
        OpenFadeAnimation(0f, null);
    }

    public static int GetMaxMinutes() => DataManager.GetEtcData("back_time_max")?.GetIntValue() ?? 0;

    /// <summary>Coins for the minutes paid: a stage clear's coins per hour, three leading digits kept.</summary>
    public int GetReward() => (int)Util.CutInt((long)_time * UserManager.GetStageReward(UserManager._stage) / 60);

    /// <summary>Pays rate times the reward and saves; the coins paid.</summary>
    public int SaveReward(int rate)
    {
        int amount = rate * GetReward();
        UserManager.AddMoney(MONEY_TYPE.COIN, amount);
        UserManager.Save(true);
        return amount;
    }

    /// <summary>Twice the coins for a rewarded advertisement; without the reward the popup stays.</summary>
    public void ViewAD()
    {
        if (_paid) return;
        PlatformManager.ShowRewardAds(earned =>
        {
            if (!earned || _paid || !GameObject.ActiveSelf) return;
            _paid = true;
            PlatformManager.PushAnalytics.Log("ad_background");
            UserManager.AddUserAchievementData(ACHIEVEMENT.ADS, 1);
            int amount = SaveReward(AD_RATE);
            PopupManager.GetMoneyPopup(MONEY_TYPE.COIN, amount, _ => Finish());
        });
    }

    /// <summary>Takes the plain reward.</summary>
    public override void Close()
    {
        if (_paid) return;
        _paid = true;
        SaveReward(1);
        Finish();
    }

    public override void Back()
    {
    }

    private void Finish()
    {
        ResourceManager.Release(GameObject);
        var callback = _callback;
        _callback = null;
        callback?.Invoke(true);
    }
}
