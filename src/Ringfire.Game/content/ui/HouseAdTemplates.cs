using System.Numerics;
using Ringfire.Engine.Resources;
using Ringfire.Engine.UI;

namespace Ringfire.Game.Content.UI;

/// <summary>
/// The house card, "UI/HouseAdUI": the desktop's rewarded advertisement is the game talking about itself. It
/// fills the window with the dark backdrop, the ring mark, one game tip, a countdown over a filling bar and
/// a close button in the corner.
/// </summary>
public static class HouseAdTemplates
{
    public static readonly Color Backdrop = new(0.02f, 0.03f, 0.05f, 1f);
    public static readonly Vector2 BarSize = new(640f, 14f);
    public static readonly Vector2 CloseSize = new(170f, 60f);

    public static void Register(Catalog catalog) => catalog.RegisterTemplate(HouseAdKit.CARD_PATH, Build);

    private static GameObject Build()
    {
        var root = UiKit.PopupRoot("HouseAdUI");
        var ui = root.GameObject.AddComponent<HouseAdUI>();
        // Opaque and touch-taking: nothing of the game shows through or reacts while the card is up.
        UiKit.Backdrop(root, Backdrop);

        var centre = UiKit.Box(root, "Centre", Vector2.Zero, new Vector2(1000f, 560f));
        LogoTemplates.UiMark(centre, new Vector2(0f, 150f), 190f);
        UiKit.Label(centre, new Vector2(0f, 0f), new Vector2(900f, 48f), 34f, HouseAdUI.TITLE_KEY, color: UiKit.Accent, bold: true, name: "Title");
        ui._tipText = UiKit.Label(centre, new Vector2(0f, -86f), new Vector2(900f, 120f), 38f, name: "Tip");

        ui._countText = UiKit.Label(centre, new Vector2(0f, -196f), new Vector2(600f, 36f), 26f, color: UiKit.TextDim, name: "Count");
        var track = UiKit.Box(centre, "Bar", new Vector2(0f, -236f), BarSize).GameObject.AddComponent<Image>();
        track.Color = UiKit.SecondaryFill;
        track.CornerRadius = BarSize.Y / 2f;
        track.RaycastTarget = false;
        var fill = UiKit.Fill(track, "Fill").GameObject.AddComponent<Image>();
        fill.Color = UiKit.Accent;
        fill.CornerRadius = BarSize.Y / 2f;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        ui._progress = fill;

        var close = UiKit.Button(root, "close", Vector2.Zero, CloseSize, UiButtonStyle.Secondary, ui.OnClickClose, "CloseButton");
        close.GetComponent<RectTransform>()!.Place(new Vector2(1f, 1f), new Vector2(-28f, -28f), CloseSize);
        return root.GameObject;
    }
}
