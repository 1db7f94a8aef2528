using Ringfire.Engine.UI;

namespace Ringfire.Game.UI.Stage;

/// <summary>The one revive offer of a stage: half hit points for an advertisement, full for gems, or give up.</summary>
public class ReviveUI : PopupBase
{
    public const string PRICE_KEY = "revive";
    public const int RESULT_DECLINED = 0;
    public const int RESULT_ADS = 1;
    public const int RESULT_GEM = 2;

    public PopupCallbackResult? _callback;
    public Text? _gemCost;

    public static int GetPrice() => DataManager.GetEtcData(PRICE_KEY)?.GetIntValue() ?? 0;

    protected override void OnEnable()
    {
        if (_gemCost != null) _gemCost.Value = GetPrice().ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void Initialize(PopupCallbackResult? callback)
    {
        _callback = callback;
        if (_gemCost != null) _gemCost.Value = GetPrice().ToString(System.Globalization.CultureInfo.InvariantCulture);
        OpenFadeAnimation(0f, null);
    }

    public void ViewAds()
    {
        PlatformManager.ShowRewardAds(success =>
        {
            // A late answer for an offer already taken or declined pays nothing.
            if (!success || !GameObject.ActiveSelf) return;
            PlatformManager.PushAnalytics.Log("ad_revive");
            UserManager.AddUserAchievementData(ACHIEVEMENT.ADS, 1);
            UserManager.AddUserAchievementData(ACHIEVEMENT.REVIVE, 1);
            Answer(true, RESULT_ADS);
        });
    }

    public void BuyGem()
    {
        if (!GameObject.ActiveSelf) return;
        if (!UserManager.UseMoney(MONEY_TYPE.GEM, GetPrice()))
        {
            PopupManager.NoMoneyPopup(MONEY_TYPE.GEM, true);
            return;
        }
        UserManager.AddUserAchievementData(ACHIEVEMENT.REVIVE, 1);
        UserManager.Save(true);
        Answer(true, RESULT_GEM);
    }

    public void NoBuy()
    {
        if (!GameObject.ActiveSelf) return;
        Answer(false, RESULT_DECLINED);
    }

    // Closing without an answer would leave the stage waiting forever; the back key declines instead.
    public override void Back() => NoBuy();

    private void Answer(bool ok, int result)
    {
        var callback = _callback;
        _callback = null;
        callback?.Invoke(ok, result);
        Close();
    }
}
