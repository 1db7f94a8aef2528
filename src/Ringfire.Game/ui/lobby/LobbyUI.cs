using System.Numerics;
using Ringfire.Engine;
using Ringfire.Engine.UI;
using Ringfire.Game.Content;

namespace Ringfire.Game;

/// <summary>The lobby's main panel: the stage about to be played, its clear bonus and the start button.</summary>
public sealed class LobbyUI : Component
{
    public Text? _stageText;
    public Text? _bonusText;
    public Image? _bonusIcon;

    private static readonly Vector2 BonusAt = new(0f, -15f);
    private const float ICON_SHIFT = 20f;
    private const float DIGIT_WIDTH = 11f; // at the bonus line's 26 points

    internal static LobbyUI Build()
    {
        var canvas = UiKit.Canvas("LobbyUI");
        var ui = canvas.GameObject.AddComponent<LobbyUI>();
        var panel = UiKit.Panel(canvas, new Vector2(520f, 340f));
        ui._stageText = UiKit.Label(panel, new Vector2(0f, 90f), new Vector2(460f, 70f), 48f, bold: true, name: "Stage");
        UiKit.Label(panel, new Vector2(0f, 25f), new Vector2(460f, 40f), 24f, "next_bonus", color: UiKit.TextDim, name: "BonusTitle");
        ui._bonusText = UiKit.Label(panel, BonusAt, new Vector2(460f, 40f), 26f, name: "Bonus");
        ui._bonusIcon = UiKit.CurrencyIcon(panel, MONEY_TYPE.COIN, 34f, BonusAt, "BonusIcon");
        UiKit.Button(panel, "start", new Vector2(0f, -100f), new Vector2(260f, 76f), UiButtonStyle.Primary, ui.GameStart, "Start");
        UiKit.Button(canvas, "rank", new Vector2(-520f, 300f), new Vector2(200f, 64f), UiButtonStyle.Secondary, OpenRank, "RankButton");
        return ui;
    }

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        int stage = UserManager._stage;
        if (_stageText != null) _stageText.Value = "STAGE " + stage;
        ShowBonus(UserManager.GetStageBonus(stage));
    }

    // Coins, gems or parts read as an icon beside the amount; a drone by its name.
    private void ShowBonus(RewardData? bonus)
    {
        bool money = bonus != null && bonus._type == REWARD_TYPE.MONEY;
        if (_bonusText != null)
        {
            _bonusText.Value = bonus == null ? "" : money ? Util.IntToShortStr(bonus._moneyValue) : StringManager.GetString(bonus._droneID);
            var rect = _bonusText.GetComponent<RectTransform>();
            if (rect != null) rect.AnchoredPosition = BonusAt + new Vector2(money ? ICON_SHIFT : 0f, 0f);
        }
        if (_bonusIcon == null) return;
        _bonusIcon.GameObject.SetActive(money);
        if (!money) return;
        _bonusIcon.Sprite = UiKit.CurrencySprite(bonus!._moneyType);
        float width = _bonusText != null ? _bonusText.Value.Length * DIGIT_WIDTH : 0f;
        var iconRect = _bonusIcon.GetComponent<RectTransform>();
        if (iconRect != null) iconRect.AnchoredPosition = BonusAt + new Vector2(ICON_SHIFT - width * 0.5f - 22f, 0f);
    }

    /// <summary>The rank button: the leaderboard screen as a popup.</summary>
    public static void OpenRank() => PopupManager.Popup(RankUI.PATH, false);

    /// <summary>The start button: takes one buff charge if there is one, then opens the stage.</summary>
    public void GameStart()
    {
        UserManager.UseBuffCharge();
        SceneManager.LoadScene(PlayScene.SCENE_NAME);
    }
}
