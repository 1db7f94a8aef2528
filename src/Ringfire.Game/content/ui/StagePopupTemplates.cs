using System.Numerics;
using Ringfire.Engine.Resources;
using Ringfire.Engine.UI;

namespace Ringfire.Game.Content.UI;

/// <summary>
/// The popups that frame a stage, by path: the ready card, pause, the revive offer, the result, and the
/// hangar's break confirmation. Built from <see cref="UiKit"/> like the message boxes, each with its own
/// canvas and a dim that takes the touches beside the panel.
/// </summary>
public static class StagePopupTemplates
{
    public const string STAGE_READY_UI = "UI/StageReadyUI";
    public const string PAUSE_UI = "UI/PauseUI";
    public const string REVIVE_UI = "UI/ReviveUI";
    public const string RESULT_UI = "UI/ResultUI";
    public const string BREAK_UI = "UI/BreakUI";

    /// <summary>The failure colour: enemies' orange-red, so a lost stage reads at once.</summary>
    public static readonly Color Failure = new(1f, 0.36f, 0.26f);

    /// <summary>
    /// Revive and Result also derive the caption and price positions inside these buttons from X,
    /// so a new width moves both along with the button's edge.
    /// </summary>
    public static readonly Vector2 WideButton = new(500f, 72f);

    public static void Register(Catalog catalog)
    {
        catalog.RegisterTemplate(STAGE_READY_UI, StageReady);
        catalog.RegisterTemplate(PAUSE_UI, Pause);
        catalog.RegisterTemplate(StageHintUI.PATH, StageHint);
        catalog.RegisterTemplate(REVIVE_UI, Revive);
        catalog.RegisterTemplate(RESULT_UI, Result);
        catalog.RegisterTemplate(BREAK_UI, Break);
    }



    private static GameObject StageReady()
    {
        var root = UiKit.PopupRoot("StageReadyUI");
        var ui = root.GameObject.AddComponent<StageReadyUI>();
        // A band across the arena rather than a box: the stage is about to start under it.
        // It runs from edge to edge of any window, however wide.
        var band = UiKit.Plate(root, "Band", Vector2.Zero, new Vector2(0f, 170f), UiKit.PanelFill with { A = 0.78f }, 0f);
        AcrossParent(band.Rect);
        AcrossParent(UiKit.Plate(band, "EdgeTop", new Vector2(0, 85f), new Vector2(0f, 3f), UiKit.PanelEdge, 0f).Rect);
        AcrossParent(UiKit.Plate(band, "EdgeBottom", new Vector2(0, -85f), new Vector2(0f, 3f), UiKit.PanelEdge, 0f).Rect);
        ui._stageText = UiKit.Label(band, new Vector2(0, 18f), new Vector2(900f, 90f), 76f, text: "STAGE 1",
            color: UiKit.Accent, bold: true, name: "StageText");
        UiKit.Label(band, new Vector2(0, -50f), new Vector2(900f, 40f), 28f, "ready", color: UiKit.TextDim, name: "Ready");
        ui._hint = HintPlate(root, new Vector2(0, -190f), "Hint");
        return root.GameObject;
    }

    private static void AcrossParent(RectTransform rect)
    {
        rect.AnchorMin = new Vector2(0f, 0.5f);
        rect.AnchorMax = new Vector2(1f, 0.5f);
    }

    /// <summary>The first stages' help in play: low on the screen, clear of the machine, over no touches.</summary>
    private static GameObject StageHint()
    {
        var root = UiKit.Canvas("StageHint", PopupManager.FIRST_SORT_INDEX - 1);
        var ui = root.GameObject.AddComponent<StageHintUI>();
        ui._group = root.GameObject.AddComponent<CanvasGroup>();
        ui._text = HintPlate(root, new Vector2(0, -230f), "Hint");
        return root.GameObject;
    }

    private static Text HintPlate(Component parent, Vector2 at, string name)
    {
        var plate = UiKit.Plate(parent, name + "Plate", at, new Vector2(620f, 118f), UiKit.PanelFill with { A = 0.82f }, 16f);
        return UiKit.Label(plate, Vector2.Zero, new Vector2(600f, 108f), 24f, color: UiKit.TextMain, name: name);
    }

    private static GameObject Pause()
    {
        var root = UiKit.PopupRoot("PauseUI");
        var ui = root.GameObject.AddComponent<PauseUI>();
        UiKit.TouchBackdrop(root);
        var size = new Vector2(560f, 470f);
        var panel = UiKit.Panel(root, size);
        // Two accent bars, the pause sign, ahead of the title.
        var sign = UiKit.Box(panel, "PauseSign", new Vector2(0, 177f), new Vector2(40f, 40f));
        UiKit.Plate(sign, "BarLeft", new Vector2(-9f, 0f), new Vector2(11f, 36f), UiKit.Accent, 3f);
        UiKit.Plate(sign, "BarRight", new Vector2(9f, 0f), new Vector2(11f, 36f), UiKit.Accent, 3f);
        UiKit.Label(panel, new Vector2(0, 125f), new Vector2(480f, 60f), 46f, "pause_title", bold: true, name: "Title");
        UiKit.Button(panel, "resume", new Vector2(0, 31f), new Vector2(380f, 76f), UiButtonStyle.Primary, ui.Close, "ResumeButton");
        UiKit.Button(panel, "settings", new Vector2(0, -65f), new Vector2(380f, 64f), UiButtonStyle.Secondary, ui.Settings, "SettingsButton");
        UiKit.Button(panel, "leave", new Vector2(0, -155f), new Vector2(380f, 64f), UiButtonStyle.Secondary, ui.Exit, "LeaveButton");
        return root.GameObject;
    }

    private static GameObject Revive()
    {
        var root = UiKit.PopupRoot("ReviveUI");
        var ui = root.GameObject.AddComponent<ReviveUI>();
        UiKit.TouchBackdrop(root);
        var size = new Vector2(640f, 470f);
        var panel = UiKit.Panel(root, size);
        UiKit.Label(panel, new Vector2(0, 170f), new Vector2(560f, 60f), 46f, "revive_title", color: UiKit.Accent, bold: true, name: "Title");

        UiKit.Button(panel, "revive_ad", new Vector2(0, 64f), WideButton, UiButtonStyle.Primary, ui.ViewAds, "AdButton");

        // The gem price sits inside its button, so the choice and its cost are read together.
        var gem = UiKit.Button(panel, "revive_gem", new Vector2(0, -36f), WideButton, UiButtonStyle.Primary, ui.BuyGem, "GemButton");
        var caption = gem.GetComponentInChildren<Text>()!;
        caption.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(-60f, 0f), new Vector2(WideButton.X - 140f, WideButton.Y));
        var price = UiKit.Plate(gem, "Price", new Vector2(WideButton.X / 2f - 72f, 0f), new Vector2(124f, 52f), UiKit.AccentDark with { A = 0.85f }, 10f);
        ui._gemCost = AmountRow.Build(price, MONEY_TYPE.GEM, 34f, 30f, 70f, "GemCost");

        UiKit.Button(panel, "give_up", new Vector2(0, -150f), new Vector2(300f, 62f), UiButtonStyle.Secondary, ui.NoBuy, "GiveUpButton");
        return root.GameObject;
    }

    private static GameObject Result()
    {
        var root = UiKit.PopupRoot("ResultUI");
        var ui = root.GameObject.AddComponent<ResultUI>();
        UiKit.TouchBackdrop(root);
        var size = new Vector2(820f, 660f);
        var panel = UiKit.Panel(root, size);

        ui._clearIcon = Banner(panel, "ClearIcon", "result_clear", UiKit.Accent).GameObject;
        ui._failureIcon = Banner(panel, "FailureIcon", "result_fail", Failure).GameObject;
        foreach (var banner in new[] { ui._clearIcon, ui._failureIcon }) banner.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, 240f);

        // The coins earned: a large number beside the coin icon on a darker plate.
        var plate = UiKit.Plate(panel, "CoinPlate", new Vector2(0, 128f), new Vector2(420f, 100f), UiKit.AccentDark with { A = 0.9f }, 18f);
        ui._coin = AmountRow.Build(plate, MONEY_TYPE.COIN, 72f, 64f, 300f, "Coin");

        // The stage's figures below the reward: the machine's on the left, each drone's on the right.
        var figures = UiKit.Plate(panel, "Figures", new Vector2(0, -20f), new Vector2(740f, 170f), new Color(0.01f, 0.02f, 0.035f, 0.6f), 14f);
        ui._figuresLeft = UiKit.Label(figures, new Vector2(-180f, 0f), new Vector2(350f, 160f), 19f, alignment: TextAnchor.MiddleLeft, color: UiKit.TextMain, name: "FiguresLeft");
        ui._figuresRight = UiKit.Label(figures, new Vector2(190f, 0f), new Vector2(330f, 160f), 19f, alignment: TextAnchor.MiddleLeft, color: UiKit.TextDim, name: "FiguresRight");

        var ad = UiKit.Button(panel, "reward_ad_x5", new Vector2(0, -164f), WideButton, UiButtonStyle.Primary, ui.ViewAD, "AdButton");
        var caption = ad.GetComponentInChildren<Text>()!;
        caption.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(-70f, 0f), new Vector2(WideButton.X - 160f, WideButton.Y));
        caption.FontSize = 26f;
        var price = UiKit.Plate(ad, "Amount", new Vector2(WideButton.X / 2f - 82f, 0f), new Vector2(144f, 52f), UiKit.AccentDark with { A = 0.85f }, 10f);
        ui._adCoin = AmountRow.Build(price, MONEY_TYPE.COIN, 34f, 28f, 96f, "AdCoin");

        UiKit.Button(panel, "collect", new Vector2(0, -256f), new Vector2(300f, 64f), UiButtonStyle.Secondary, ui.Close, "CollectButton");
        // Watch beside Collect, not under the reward: down from the video button still lands on Collect.
        ui._watchButton = UiKit.Button(panel, "watch", new Vector2(290f, -256f), new Vector2(200f, 64f), UiButtonStyle.Secondary, ui.Watch, "WatchButton");
        return root.GameObject;
    }

    // The headline of a result: a glowing bar and the word, in the colour of the outcome.
    private static RectTransform Banner(Component panel, string name, string key, Color color)
    {
        var box = UiKit.Box(panel, name, new Vector2(0, 168f), new Vector2(600f, 110f));
        UiKit.Plate(box, "Glow", new Vector2(0, 0f), new Vector2(420f, 86f), color with { A = 0.12f }, 43f);
        UiKit.Plate(box, "Line", new Vector2(0, -48f), new Vector2(260f, 4f), color, 2f);
        UiKit.Label(box, Vector2.Zero, new Vector2(580f, 90f), 64f, key, color: color, bold: true, name: "Title");
        return box;
    }

    private static GameObject Break()
    {
        var root = UiKit.PopupRoot("BreakUI");
        var ui = root.GameObject.AddComponent<BreakUI>();
        UiKit.TouchBackdrop(root);
        var size = new Vector2(640f, 400f);
        var panel = UiKit.Panel(root, size);
        UiKit.Label(panel, new Vector2(0, 140f), new Vector2(560f, 50f), 38f, "break_title", color: UiKit.Accent, bold: true, name: "Title");
        UiKit.Label(panel, new Vector2(0, 64f), new Vector2(560f, 80f), 26f, "break_msg", color: UiKit.TextDim, name: "Message");
        var plate = UiKit.Plate(panel, "PartsPlate", new Vector2(0, -24f), new Vector2(300f, 80f), UiKit.AccentDark with { A = 0.9f }, 16f);
        ui._value = AmountRow.Build(plate, MONEY_TYPE.PARTS, 52f, 48f, 200f, "Value");
        float buttonY = -size.Y / 2f + 30f + UiTemplates.ButtonSize.Y / 2f;
        UiKit.Button(panel, UiTemplates.CANCEL_KEY, new Vector2(-140f, buttonY), UiTemplates.ButtonSize, UiButtonStyle.Secondary, ui.Close, "CancelButton");
        UiKit.Button(panel, "break", new Vector2(140f, buttonY), UiTemplates.ButtonSize, UiButtonStyle.Primary, ui.OK, "BreakButton");
        return root.GameObject;
    }
}
