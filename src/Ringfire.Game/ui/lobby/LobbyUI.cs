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

    internal static LobbyUI Build()
    {
        var canvas = UiKit.Canvas("LobbyUI");
        var ui = canvas.GameObject.AddComponent<LobbyUI>();
        var panel = UiKit.Panel(canvas, new Vector2(520f, 340f));
        ui._stageText = UiKit.Label(panel, new Vector2(0f, 90f), new Vector2(460f, 70f), 48f, bold: true, name: "Stage");
        UiKit.Label(panel, new Vector2(0f, 25f), new Vector2(460f, 40f), 24f, "next_bonus", color: UiKit.TextDim, name: "BonusTitle");
        ui._bonusText = UiKit.Label(panel, new Vector2(0f, -15f), new Vector2(460f, 40f), 26f, name: "Bonus");
        UiKit.Button(panel, "start", new Vector2(0f, -100f), new Vector2(260f, 76f), UiButtonStyle.Primary, ui.GameStart, "Start");
        return ui;
    }

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        int stage = UserManager._stage;
        if (_stageText != null) _stageText.Value = "STAGE " + stage;
        if (_bonusText != null) _bonusText.Value = BonusText(UserManager.GetStageBonus(stage));
    }

    private static string BonusText(RewardData? bonus)
    {
        if (bonus == null) return "";
        if (bonus._type == REWARD_TYPE.DRONE) return StringManager.GetString(bonus._droneID);
        return Util.IntToShortStr(bonus._moneyValue) + " " + bonus._moneyType;
    }

    /// <summary>The start button: takes one buff charge if there is one, then opens the stage.</summary>
    public void GameStart()
    {
        UserManager.UseBuffCharge();
        SceneManager.LoadScene(PlayScene.SCENE_NAME);
    }
}
