/*
 * Builds the popup layer's object trees and hands them to the catalog as factories, keyed by the
 * popup manager's paths. Register is the entry point; each factory makes a canvas root, adds the
 * component that runs the popup, lays out pieces with UiKit and returns the root object. In the
 * boxes that component goes on before the dim and the buttons, because their click listeners are
 * its methods, and its text and icon fields are filled as the pieces are made. The loading veil
 * and the fade overlay use a plain canvas, with no CanvasGroup and no click listeners.
 */
using System.Numerics;
using Ringfire.Engine.Resources;
using Ringfire.Engine.UI;

namespace Ringfire.Game.Content.UI;

/// <summary>
/// The templates of the popup layer, by path: the message boxes, the money notices, the loading veil and
/// the fade overlay. Every popup has its own canvas (the popup manager sets its order), a group for fading,
/// a full-screen dim that takes touches and a panel from <see cref="UiKit"/>.
/// </summary>
public static class UiTemplates
{
    /// <summary>
    /// Besides naming the caption in the text table, this key is compared in MessageBox: a
    /// two-button box whose okKey differs from it gets the wide buttons.
    /// </summary>
    public const string OK_KEY = "ok";
    public const string CANCEL_KEY = "cancel";
    public const string LOADING_KEY = "loading";
    public const string TRY_AGAIN_KEY = "try_again";
    public const string PLAY_OFFLINE_KEY = "play_offline";

    public static readonly Vector2 MessageBoxSize = new(620f, 300f);
    public static readonly Vector2 ConfirmBoxSize = new(660f, 320f);
    public static readonly Vector2 RetryBoxSize = new(760f, 380f);
    public static readonly Vector2 MoneyBoxSize = new(560f, 420f);
    public static readonly Vector2 ButtonSize = new(240f, 68f);
    /// <summary>
    /// Two of these with their 40-unit gap take 680 units, which fits RetryBoxSize (760 wide) but
    /// not ConfirmBoxSize (660).
    /// </summary>
    public static readonly Vector2 WideButtonSize = new(320f, 68f);

    /// <summary>The veil's dim over whatever is below.</summary>
    public static readonly Color LoadingVeil = new(0f, 0.01f, 0.02f, 0.62f);

    public static void Register(Catalog catalog)
    {
        catalog.RegisterTemplate(PopupManager.OK_UI, () => MessageBox("OkUI", twoButtons: false));
        catalog.RegisterTemplate(PopupManager.OK_CANCEL_UI, () => MessageBox("OkCancelUI", twoButtons: true));
        catalog.RegisterTemplate(PopupManager.CHOICE_UI, ChoiceBox);
        // The keys go in as okKey and cancelKey, so "try again" runs OnClickOK and "play offline"
        // runs OnClickCancel.
        catalog.RegisterTemplate(PopupManager.RETRY_UI, () => MessageBox("RetryUI", twoButtons: true, RetryBoxSize, TRY_AGAIN_KEY, PLAY_OFFLINE_KEY));
        catalog.RegisterTemplate(PopupManager.GET_COIN_UI, () => MoneyNotice("GetCoinUI", MONEY_TYPE.COIN, "money_coin"));
        catalog.RegisterTemplate(PopupManager.GET_GEM_UI, () => MoneyNotice("GetGemUI", MONEY_TYPE.GEM, "money_gem"));
        catalog.RegisterTemplate(PopupManager.GET_PARTS_UI, () => MoneyNotice("GetPartsUI", MONEY_TYPE.PARTS, "money_parts"));
        catalog.RegisterTemplate(PopupManager.LOADING_UI, LoadingVeilTemplate);
        catalog.RegisterTemplate(PopupManager.FADE_UI, FadeTemplate);
    }


    // A dim that swallows touches beside the panel (the box stays open) without any hover look.
    private static void Background(Canvas root, OkCancelUI ui)
    {
        UiKit.TouchBackdrop(root).OnClick.AddListener(ui.OnClickBackground);
    }

    /// <summary>
    /// The one-button form ignores okKey and cancelKey and leaves _cancelText unassigned. Without a
    /// boxSize, the number of buttons picks the size.
    /// </summary>
    private static GameObject MessageBox(string name, bool twoButtons, Vector2? boxSize = null, string okKey = OK_KEY, string cancelKey = CANCEL_KEY)
    {
        var root = UiKit.PopupRoot(name);
        var ui = root.GameObject.AddComponent<OkCancelUI>();
        Background(root, ui);
        var size = boxSize ?? (twoButtons ? ConfirmBoxSize : MessageBoxSize);
        var panel = UiKit.OpaquePanel(root, size);
        // Positions count from the panel's centre: the button's lower edge sits 30 units above the
        // panel's, and the message fills the space from 16 above the button to 34 below the top.
        // For the 660 × 320 box, buttonY is -160 + 30 + 34 = -96 and the text runs from -46 to
        // 126, so it is 172 high and centred at 40.
        float buttonY = -size.Y / 2f + 30f + ButtonSize.Y / 2f;
        float textTop = size.Y / 2f - 34f, textBottom = buttonY + ButtonSize.Y / 2f + 16f;
        // No key is passed, so the label starts empty and gets no SimpleTextUI that would tie it
        // to a table entry.
        ui._msgText = UiKit.Label(panel, new Vector2(0, (textTop + textBottom) / 2f), new Vector2(size.X - 80f, textTop - textBottom), 30f, name: "Message");
        if (twoButtons)
        {
            // Captions longer than OK and Cancel get wider buttons.
            var buttonSize = okKey == OK_KEY ? ButtonSize : WideButtonSize;
            // Half a button plus 20 leaves 40 units between the two: at 240 wide the centres are
            // at ±140, at 320 wide at ±180.
            float buttonX = buttonSize.X / 2f + 20f;
            var cancel = UiKit.Button(panel, cancelKey, new Vector2(-buttonX, buttonY), buttonSize, UiButtonStyle.Secondary, ui.OnClickCancel, "CancelButton");
            // UiKit.Button returns only the button, so its caption is fetched from the child
            // label.
            ui._cancelText = cancel.GetComponentInChildren<Text>();
            var ok = UiKit.Button(panel, okKey, new Vector2(buttonX, buttonY), buttonSize, UiButtonStyle.Primary, ui.OnClickOK, "OkButton");
            ui._okText = ok.GetComponentInChildren<Text>();
        }
        else
        {
            var ok = UiKit.Button(panel, OK_KEY, new Vector2(0f, buttonY), ButtonSize, UiButtonStyle.Primary, ui.OnClickOK, "OkButton");
            ui._okText = ok.GetComponentInChildren<Text>();
        }
        return root.GameObject;
    }

    public static readonly Vector2 ChoiceBoxSize = new(760f, 360f);
    public static readonly Vector2 ChoiceButtonSize = new(330f, 68f);

    // Two answers that each need a few words on their button (which copy, at which stage).
    private static GameObject ChoiceBox()
    {
        // Same vertical layout as MessageBox, but with ChoiceUI on the root and both buttons in
        // the primary style, so neither answer looks like the lesser one.
        var root = UiKit.PopupRoot("ChoiceUI");
        var ui = root.GameObject.AddComponent<ChoiceUI>();
        Background(root, ui);
        var size = ChoiceBoxSize;
        var panel = UiKit.OpaquePanel(root, size);
        float buttonY = -size.Y / 2f + 30f + ChoiceButtonSize.Y / 2f;
        float textTop = size.Y / 2f - 34f, textBottom = buttonY + ChoiceButtonSize.Y / 2f + 16f;
        ui._msgText = UiKit.Label(panel, new Vector2(0, (textTop + textBottom) / 2f), new Vector2(size.X - 80f, textTop - textBottom), 28f, name: "Message");
        // The gap here is 20 units: centres at ±175 put the outer edges at ±340, 40 short of the
        // 760-wide panel's sides.
        float x = ChoiceButtonSize.X / 2f + 10f;
        var other = UiKit.Button(panel, CANCEL_KEY, new Vector2(-x, buttonY), ChoiceButtonSize, UiButtonStyle.Primary, ui.OnClickCancel, "CancelButton");
        ui._cancelText = other.GetComponentInChildren<Text>();
        var ok = UiKit.Button(panel, OK_KEY, new Vector2(x, buttonY), ChoiceButtonSize, UiButtonStyle.Primary, ui.OnClickOK, "OkButton");
        ui._okText = ok.GetComponentInChildren<Text>();
        return root.GameObject;
    }

    private static GameObject MoneyNotice(string name, MONEY_TYPE type, string titleKey)
    {
        var root = UiKit.PopupRoot(name);
        var ui = root.GameObject.AddComponent<OkCancelUI>();
        Background(root, ui);
        var size = MoneyBoxSize;
        var panel = UiKit.OpaquePanel(root, size);
        UiKit.Label(panel, new Vector2(0, size.Y / 2f - 46f), new Vector2(size.X - 80f, 40f), 24f, titleKey,
            color: UiKit.Accent, bold: true, name: "Title");

        // A soft halo behind the icon, so the reward reads at a glance.
        var halo = UiKit.Box(panel, "Halo", new Vector2(0, 62f), new Vector2(190f, 190f)).GameObject.AddComponent<Image>();
        halo.Color = UiKit.Accent with { A = 0.1f };
        // Half the side of the 190-unit box, which rounds it into a circle; the core's 75 does the
        // same for its 150. Change size and radius together.
        halo.CornerRadius = 95f;
        halo.RaycastTarget = false;
        var inner = UiKit.Box(halo, "Core", Vector2.Zero, new Vector2(150f, 150f)).GameObject.AddComponent<Image>();
        inner.Color = UiKit.Accent with { A = 0.1f };
        inner.CornerRadius = 75f;
        inner.RaycastTarget = false;
        // CurrencyIcon returns null for a type without a sprite, and _icon is then null too. The
        // offset matches the halo's, so move both together.
        ui._icon = UiKit.CurrencyIcon(panel, type, 128f, new Vector2(0, 62f));

        ui._msgText = UiKit.Label(panel, new Vector2(0, -68f), new Vector2(size.X - 60f, 70f), 38f, name: "Message");
        var ok = UiKit.Button(panel, OK_KEY, new Vector2(0f, -size.Y / 2f + 30f + ButtonSize.Y / 2f), ButtonSize, UiButtonStyle.Primary, ui.OnClickOK, "OkButton");
        ui._okText = ok.GetComponentInChildren<Text>();
        return root.GameObject;
    }

    private static GameObject LoadingVeilTemplate()
    {
        var root = UiKit.Canvas("LoadingUI", PopupManager.FIRST_SORT_INDEX);
        // Backdrop names its node "Background"; the rename applies to this instance only.
        UiKit.Backdrop(root, LoadingVeil).GameObject.Name = "Veil";
        // An opaque plate: the veil often comes up over an open box, whose text must not cross the spinner.
        var plate = UiKit.Box(root, "Plate", Vector2.Zero, new Vector2(200f, 170f)).GameObject.AddComponent<Image>();
        plate.Color = UiKit.PanelEdge;
        plate.CornerRadius = UiKit.PanelRadius;
        plate.RaycastTarget = false;
        var plateFill = UiKit.Fill(plate, "Fill");
        // On a stretched box the size is relative to the parent, so -4 each way leaves a 2-unit
        // edge showing all round; the fill's radius shrinks by the same 2 to keep the corners
        // parallel.
        plateFill.SizeDelta = new Vector2(-2 * UiKit.EdgeWidth, -2 * UiKit.EdgeWidth);
        var plateImage = plateFill.GameObject.AddComponent<Image>();
        plateImage.Color = UiKit.PanelFill with { A = 1f };
        plateImage.CornerRadius = UiKit.PanelRadius - UiKit.EdgeWidth;
        plateImage.RaycastTarget = false;
        var ring = UiKit.Box(plate, "Spinner", new Vector2(0, 18f), new Vector2(90f, 90f));
        root.GameObject.AddComponent<LoadingSpinner>().Build(ring, 12, 36f, 13f);
        UiKit.Label(plate, new Vector2(0, -56f), new Vector2(190f, 30f), 22f, LOADING_KEY, color: UiKit.TextDim, name: "Text");
        return root.GameObject;
    }

    private static GameObject FadeTemplate()
    {
        var root = UiKit.Canvas("Fade", PopupManager.FIRST_SORT_INDEX);
        var image = UiKit.Fill(root, "Image").GameObject.AddComponent<Image>();
        // Black with zero alpha: the overlay starts out invisible, and Fade gets the image through
        // _image.
        image.Color = new Color(0f, 0f, 0f, 0f);
        var fade = root.GameObject.AddComponent<Fade>();
        fade._image = image;
        return root.GameObject;
    }
}
