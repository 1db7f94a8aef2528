/*
 * Opening the popup reads both offers from the game data, fills the labels and sets the buttons by
 * the charges left in UserManager. BuyGem and ViewAds check those charges again, ask UserManager
 * for the buff and, if it agrees, meet in Taken, which refreshes the lobby, disables both buttons
 * and confirms. The advertisement path gets there only through its callback.
 */
using Ringfire.Engine.UI;

namespace Ringfire.Game.UI.Lobby;

/// <summary>
/// Sells the stage buff: stronger power for a few stages, for gems or for an advertisement. A new buff can
/// only be taken once the last one is used up, so both buttons stay disabled while charges are left.
/// </summary>
public sealed class BuffUI : PopupBase
{
    public const string GEM_KEY = "buff_gem";
    public const string AD_KEY = "buff_ad";

    public Text? _infoGem;
    public Text? _infoAd;
    public Text? _countGem;
    public Text? _countAd;
    public Text? _costGem;
    public Button? _buttonGem;
    public Button? _buttonAd;

    protected override void OnEnable()
    {
        var gem = DataManager.GetEtcData(GEM_KEY);
        var ad = DataManager.GetEtcData(AD_KEY);
        // In each record the min fills the option label and the max the count label; a missing
        // record shows 0.
        SetText(_infoGem, "buff_option", gem?.GetIntMin() ?? 0);
        SetText(_countGem, "buff_count", gem?.GetIntMax() ?? 0);
        if (_costGem != null) _costGem.Value = (gem?.GetIntValue() ?? 0).ToString();
        SetText(_infoAd, "buff_option", ad?.GetIntMin() ?? 0);
        SetText(_countAd, "buff_count", ad?.GetIntMax() ?? 0);
        EnableButtons(CanBuy());
        OpenFadeAnimation(0f, null);
    }

    private static void SetText(Text? text, string key, int value)
    {
        if (text != null) text.Value = StringManager.GetString(key).Replace("[a]", value.ToString());
    }

    private static bool CanBuy() => UserManager._buffCount <= 0;

    private void EnableButtons(bool on)
    {
        if (_buttonGem != null) _buttonGem.Interactable = on;
        if (_buttonAd != null) _buttonAd.Interactable = on;
    }

    public void BuyGem()
    {
        if (!CanBuy()) return;
        int cost = DataManager.GetEtcData(GEM_KEY)?.GetIntValue() ?? 0;
        if (UserManager.GetMoney(MONEY_TYPE.GEM) < cost)
        {
            PopupManager.NoMoneyPopup(MONEY_TYPE.GEM, true);
            return;
        }
        // The balance check above only picks the popup to show; a refusal here ends the purchase
        // without a success message.
        if (!UserManager.BuyGemBuff()) return;
        Taken();
    }

    public void ViewAds()
    {
        if (!CanBuy()) return;
        PlatformManager.ShowRewardAds(earned =>
        {
            // The charges are checked again because they may have changed between the tap and this
            // callback.
            if (!earned || !CanBuy()) return;
            PlatformManager.PushAnalytics.Log("ad_buff");
            if (!UserManager.SetAdBuff()) return;
            Taken();
        });
    }

    private void Taken()
    {
        LobbyUI.RefreshBuffInfo();
        EnableButtons(false);
        PopupManager.OKPopup("buff_success", _ =>
        {
            // The popup may already be inactive when the confirmation is answered.
            if (GameObject.ActiveSelf) Close();
        });
    }
}
