/*
 * Builds the lobby's popups in code, as trees of UI objects. Register gives the catalog one
 * builder method per path. A popup builder starts with Root, which makes the canvas and attaches
 * the popup's component, then adds a panel and its widgets, binds the buttons to that component's
 * methods and stores the widgets it must update in its underscore fields. The two cell builders
 * return bare objects without a canvas, meant to sit inside a list or row. CentreRow is the only
 * part that runs per frame: it keeps the row of received drones in the middle of its box.
 */
using System.Numerics;
using Ringfire.Engine.Resources;
using Ringfire.Engine.UI;

namespace Ringfire.Game.Content.Lobby;

/// <summary>
/// The lobby's popups, by path: the time-away reward, the buff, the mission list and its cell, the
/// drone-received popup with a cell per grade, and the rating request. Each has its own canvas, a dim that
/// takes the touches beside it and an opaque panel, as the message boxes do.
/// </summary>
public static class LobbyPopupTemplates
{
    /// <summary>
    /// Takes its value from AchievementUI.CELL, so the mission cell is registered under the very
    /// path that class names.
    /// </summary>
    public const string ACHIEVEMENT_CELL = AchievementUI.CELL;

    public static readonly Vector2 WideButton = new(460f, 72f);
    /// <summary>
    /// The mission cell's size. At 780 it fits the 820 wide list (880 - 60) with room for the
    /// layout's padding. The offsets in AchievementCellTemplate are worked out for this size, so
    /// changing it means moving the cell's contents too.
    /// </summary>
    public static readonly Vector2 CellSize = new(780f, 104f);
    public static readonly Color Gold = new(1f, 0.78f, 0.3f);

    /// <summary>
    /// Hands over the builder methods themselves, not finished objects. The drone cells differ by
    /// grade, so grades 1 to 4 each get a path of their own, the same range LobbyIcons registers
    /// frames for.
    /// </summary>
    public static void Register(Catalog catalog)
    {
        catalog.RegisterTemplate(LobbyScene.TIME_REWARD_UI, TimeReward);
        catalog.RegisterTemplate(LobbyUI.BUFF_UI, Buff);
        catalog.RegisterTemplate(LobbyUI.ACHIEVEMENT_UI, Achievements);
        catalog.RegisterTemplate(ACHIEVEMENT_CELL, AchievementCellTemplate);
        catalog.RegisterTemplate(LobbyScene.GET_DRONE_UI, GetDrone);
        for (int grade = 1; grade <= 4; grade++)
        {
            // A for loop has one variable for all its rounds, so a lambda that captured grade
            // itself would read 5 once the loop is over. The copy keeps each builder on its own
            // grade.
            int g = grade;
            catalog.RegisterTemplate(GetDroneUI.CELL + g, () => GetDroneCellTemplate(g));
        }
        catalog.RegisterTemplate(LobbyScene.REVIEW_UI, Review);
    }

    // ---- shared pieces ----------------------------------------------------------------------------------

    private static Canvas Root<T>(string name, out T ui) where T : Component, new()
    {
        // The component goes on before anything else is built, because callers bind its methods to
        // buttons and fill its fields. The backdrop is added here too, ahead of the panel the
        // caller creates next.
        var root = UiKit.PopupRoot(name);
        ui = root.GameObject.AddComponent<T>();
        UiKit.TouchBackdrop(root);
        return root;
    }



    /// <summary>
    /// Offsets are measured from the panel's centre, so the height is half the panel less 50: a 540
    /// high panel puts the title at 220. The width leaves 40 free on each side.
    /// </summary>
    private static Text Title(Component panel, Vector2 size, string key, Color? color = null) =>
        UiKit.Label(panel, new Vector2(0f, size.Y / 2f - 50f), new Vector2(size.X - 80f, 54f), 40f, key,
            color: color ?? UiKit.Accent, bold: true, name: "Title");

    // A small round close button in the panel's top-right corner.
    private static Button CloseButton(Component panel, Action onClick)
    {
        var button = UiKit.Button(panel, "close", Vector2.Zero, new Vector2(120f, 48f), UiButtonStyle.Secondary, onClick, "CloseButton");
        // The button is first made at the centre, then re-anchored to the corner (1, 1) and moved
        // 22 inward on both axes. This way it follows the panel's corner whatever the panel's
        // size.
        button.GetComponent<RectTransform>()!.Place(new Vector2(1f, 1f), new Vector2(-22f, -22f), new Vector2(120f, 48f));
        button.GetComponentInChildren<Text>()!.FontSize = 22f;
        return button;
    }

    // ---- time reward ------------------------------------------------------------------------------------

    private static GameObject TimeReward()
    {
        // Unlike the buff and mission popups this one has no corner close button; its collect
        // button is what calls Close.
        var root = Root<TimeRewardUI>("TimeRewardUI", out var ui);
        var size = new Vector2(680f, 540f);
        var panel = UiKit.OpaquePanel(root, size);
        Title(panel, size, "time_reward_title");
        UiKit.Label(panel, new Vector2(0f, 150f), new Vector2(size.X - 100f, 56f), 24f, "time_reward_info", color: UiKit.TextDim, name: "Info");

        // The time away against the most that is paid, as a bar.
        var track = UiKit.Plate(panel, "Track", new Vector2(0f, 82f), new Vector2(520f, 26f), new Color(0.01f, 0.02f, 0.035f, 0.9f), 13f);
        var bar = UiKit.Fill(track, "Bar").GameObject.AddComponent<Image>();
        bar.Color = UiKit.Accent;
        bar.CornerRadius = 13f;
        // Progress is drawn by filling part of the image, so the bar keeps its full size. The
        // mission cell's bar works differently: it is scaled.
        bar.FillMethod = FillMethod.Horizontal;
        bar.RaycastTarget = false;
        ui._bar = bar;
        var times = UiKit.Box(panel, "Times", new Vector2(0f, 42f), new Vector2(520f, 36f));
        // The two labels meet at the middle of the box: this one spans -202 to -2 and is
        // right-aligned, the next spans 2 to 202 and is left-aligned. Together they read as a
        // single "time / limit" text, whatever the length of either number.
        ui._currentTime = UiKit.Label(times, new Vector2(-102f, 0f), new Vector2(200f, 36f), 30f, text: "0 min", alignment: TextAnchor.MiddleRight,
            bold: true, name: "CurrentTime");
        ui._maxTime = UiKit.Label(times, new Vector2(102f, 0f), new Vector2(200f, 36f), 24f, text: "/600 min", alignment: TextAnchor.MiddleLeft,
            color: UiKit.TextDim, name: "MaxTime");

        var plate = UiKit.Plate(panel, "RewardPlate", new Vector2(0f, -40f), new Vector2(400f, 100f), UiKit.AccentDark with { A = 0.9f }, 18f);
        ui._reward = AmountRow.Build(plate, MONEY_TYPE.COIN, 64f, 60f, 260f, "Reward");

        UiKit.Button(panel, "reward_ad_x2", new Vector2(0f, -140f), WideButton, UiButtonStyle.Primary, ui.ViewAD, "AdButton")
            .GetComponentInChildren<Text>()!.FontSize = 26f;
        UiKit.Button(panel, "collect", new Vector2(0f, -222f), new Vector2(300f, 62f), UiButtonStyle.Secondary, ui.Close, "CollectButton");
        return root.GameObject;
    }

    // ---- buff -------------------------------------------------------------------------------------------

    private static GameObject Buff()
    {
        var root = Root<BuffUI>("BuffUI", out var ui);
        var size = new Vector2(820f, 520f);
        var panel = UiKit.OpaquePanel(root, size);
        Title(panel, size, "buff_title", Gold);
        CloseButton(panel, ui.Close);
        UiKit.Label(panel, new Vector2(0f, 150f), new Vector2(size.X - 100f, 64f), 22f, "buff_info", color: UiKit.TextDim, name: "Info");

        // The cards are 340 wide and centred at -190 and 190, so they span -360 to -20 and 20 to
        // 360, with a gap of 40 between them.
        var gem = Offer(panel, "GemOffer", new Vector2(-190f, -50f), out ui._infoGem, out ui._countGem);
        ui._buttonGem = UiKit.Button(gem, "buy", new Vector2(0f, -98f), new Vector2(280f, 68f), UiButtonStyle.Primary, ui.BuyGem, "GemButton");
        var caption = ui._buttonGem.GetComponentInChildren<Text>()!;
        // The caption gives up the button's right half to the price. It now spans -120 to 0, and
        // the price plate, 124 wide at 62, spans 0 to 124. Widening either makes them overlap.
        caption.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(-60f, 0f), new Vector2(120f, 68f));
        var price = UiKit.Plate(ui._buttonGem, "Price", new Vector2(62f, 0f), new Vector2(124f, 50f), UiKit.AccentDark with { A = 0.85f }, 10f);
        ui._costGem = AmountRow.Build(price, MONEY_TYPE.GEM, 32f, 28f, 70f, "Cost");

        var ad = Offer(panel, "AdOffer", new Vector2(190f, -50f), out ui._infoAd, out ui._countAd);
        ui._buttonAd = UiKit.Button(ad, "watch_ad", new Vector2(0f, -98f), new Vector2(280f, 68f), UiButtonStyle.Primary, ui.ViewAds, "AdButton");
        return root.GameObject;
    }

    // One buff card: a bolt, its strength and how many stages it lasts.
    private static RectTransform Offer(Component panel, string name, Vector2 at, out Text? info, out Text? count)
    {
        // Returns the card so the caller can hang its button in the free band under the count
        // label, which ends at -48. The two labels get no text here; they go out to the caller,
        // which stores them in the component.
        var card = UiKit.Plate(panel, name, at, new Vector2(340f, 300f), UiKit.AccentDark with { A = 0.9f }, 18f);
        var bolt = UiKit.Box(card, "Icon", new Vector2(0f, 88f), new Vector2(76f, 76f)).GameObject.AddComponent<Image>();
        bolt.Sprite = LobbyIcons.Sprite(LobbyIcons.Kind.Buff);
        // The glyph is a white sprite shared through the LobbyIcons cache. The colour is set on
        // this image, so other users of the sprite are not tinted.
        bolt.Color = Gold;
        bolt.RaycastTarget = false;
        info = UiKit.Label(card, new Vector2(0f, 16f), new Vector2(320f, 48f), 34f, bold: true, name: "Info");
        count = UiKit.Label(card, new Vector2(0f, -30f), new Vector2(320f, 36f), 24f, color: UiKit.TextDim, name: "Count");
        return card.Rect;
    }

    // ---- missions ---------------------------------------------------------------------------------------

    private static GameObject Achievements()
    {
        var root = Root<AchievementUI>("AchievementUI", out var ui);
        var size = new Vector2(880f, 620f);
        var panel = UiKit.OpaquePanel(root, size);
        Title(panel, size, "achievement");
        CloseButton(panel, ui.Close);

        // The list is 820 by 490 and sits 36 below the centre, so its top edge is at 209, under
        // the title, whose box ends at 233.
        var viewport = UiKit.Box(panel, "List", new Vector2(0f, -36f), new Vector2(size.X - 60f, size.Y - 130f));
        // An almost invisible image across the whole viewport, so a drag that starts between two
        // cells still has something to land on. For that reason its RaycastTarget is not switched
        // off as it is on the decorative images.
        viewport.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.01f);
        var list = viewport.GameObject.AddComponent<ScrollRect>();
        var content = UiKit.Box(viewport, "Content", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(size.X - 60f, 0f));
        var layout = content.GameObject.AddComponent<VerticalLayout>();
        layout.Spacing = 10f;
        layout.Padding = new Padding(10f, 10f, 6f, 6f);
        // The content starts with a height of 0 and takes it from its cells: three of them need 3
        // × 104 + 2 × 10 = 332, plus the padding.
        layout.FitContent = true;
        list.Content = content;
        ui._list = list;
        return root.GameObject;
    }

    private static GameObject AchievementCellTemplate()
    {
        var go = new GameObject("AchievementCell");
        var rect = go.AddComponent<RectTransform>();
        rect.SizeDelta = CellSize;
        var bg = go.AddComponent<Image>();
        bg.Color = UiKit.AccentDark with { A = 0.92f };
        bg.CornerRadius = 14f;
        var cell = go.AddComponent<AchievementCell>();

        var icon = UiKit.Box(rect, "Icon", new Vector2(0f, 0.5f), new Vector2(22f, 0f), new Vector2(56f, 56f)).GameObject.AddComponent<Image>();
        // With the pivot on the left edge, the offset of 22 is the gap between the cell's edge and
        // the icon. The icon ends at 78, and the title begins 10 further on.
        icon.Rect.Pivot = new Vector2(0f, 0.5f);
        icon.Sprite = LobbyIcons.Sprite(LobbyIcons.Kind.Missions);
        icon.Color = UiKit.Accent;
        icon.RaycastTarget = false;

        cell._title = UiKit.Label(rect, new Vector2(-92f, 20f), new Vector2(420f, 36f), 26f, alignment: TextAnchor.MiddleLeft, bold: true, name: "Title");
        // Kept to one line, since a second one would run down into the progress track.
        cell._title.Wrap = false;
        var track = UiKit.Box(rect, "Track", new Vector2(-142f, -22f), new Vector2(300f, 18f));
        var trackImage = track.GameObject.AddComponent<Image>();
        trackImage.Color = new Color(0.01f, 0.02f, 0.035f, 0.95f);
        trackImage.CornerRadius = 9f;
        trackImage.RaycastTarget = false;
        // The bar grows from the left edge: its pivot sits there, so scaling along x fills the track.
        var bar = UiKit.Box(track, "Bar", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(300f, 18f));
        bar.Pivot = new Vector2(0f, 0.5f);
        var barImage = bar.GameObject.AddComponent<Image>();
        barImage.Color = UiKit.Accent;
        barImage.CornerRadius = 9f;
        barImage.RaycastTarget = false;
        // The component gets the bar's transform and not its image, because progress is shown by
        // scaling. The bar's full width must stay equal to the track's 300.
        cell._progressBar = bar;
        cell._progressNum = UiKit.Label(rect, new Vector2(78f, -22f), new Vector2(130f, 30f), 22f, text: "0/0", alignment: TextAnchor.MiddleLeft,
            color: UiKit.TextDim, name: "ProgressNum");

        var reward = UiKit.Box(rect, "Reward", new Vector2(1f, 0.5f), new Vector2(-210f, 0f), new Vector2(110f, 50f));
        // The amount's right edge lies 210 in from the cell's right edge. That clears the claim
        // button, whose offset of 20 and width of 170 take up 190.
        reward.Pivot = new Vector2(1f, 0.5f);
        cell._rewardValue = AmountRow.Build(reward, MONEY_TYPE.GEM, 34f, 28f, 60f, "RewardValue");
        cell._reward = UiKit.Button(rect, "claim", Vector2.Zero, new Vector2(170f, 64f), UiButtonStyle.Primary, cell.GetReward, "ClaimButton");
        cell._reward.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(170f, 64f));
        return go;
    }

    // ---- drone received ---------------------------------------------------------------------------------

    private static GameObject GetDrone()
    {
        var root = Root<GetDroneUI>("GetDroneUI", out var ui);
        var size = new Vector2(640f, 500f);
        var panel = UiKit.OpaquePanel(root, size);
        // A soft halo behind the cells, so the new drone reads at a glance.
        UiKit.Plate(panel, "Halo", new Vector2(0f, 40f), new Vector2(230f, 230f), UiKit.Accent with { A = 0.1f }, 115f);
        ui._name = UiKit.Label(panel, new Vector2(0f, size.Y / 2f - 52f), new Vector2(size.X - 60f, 56f), 36f, bold: true, color: UiKit.Accent, name: "Name");
        var cells = UiKit.Box(panel, "Cells", new Vector2(0f, 40f), new Vector2(size.X - 60f, 170f));
        var row = cells.GameObject.AddComponent<HorizontalLayout>();
        row.Spacing = 12f;
        // Cells keep their own height of 160 instead of being stretched to the row's 170, which
        // would distort the square frames.
        row.ControlChildHeight = false;
        // Must sit on the same object as the layout, which it looks up with GetComponent.
        cells.GameObject.AddComponent<CentreRow>();
        // The cells belong directly under this transform: CentreRow measures its direct children
        // only.
        ui._multiRoot = cells.Transform;
        UiKit.Button(panel, "show_in_hangar", new Vector2(-140f, -size.Y / 2f + 66f), new Vector2(250f, 68f), UiButtonStyle.Secondary, ui.Go, "GoButton")
            .GetComponentInChildren<Text>()!.FontSize = 24f;
        UiKit.Button(panel, "ok", new Vector2(140f, -size.Y / 2f + 66f), new Vector2(250f, 68f), UiButtonStyle.Primary, ui.Close, "OkButton");
        return root.GameObject;
    }

    private static GameObject GetDroneCellTemplate(int grade)
    {
        var go = new GameObject("GetDroneCell_" + grade);
        var rect = go.AddComponent<RectTransform>();
        // This width is what CentreRow adds up for each cell, so it has to match the space the
        // frame really takes.
        rect.SizeDelta = new Vector2(160f, 160f);
        var cell = go.AddComponent<GetDroneCell>();
        var frame = go.AddComponent<Image>();
        frame.RaycastTarget = false;
        cell._slotBg = frame;
        var icon = UiKit.Box(rect, "Icon", Vector2.Zero, new Vector2(124f, 124f)).GameObject.AddComponent<Image>();
        icon.RaycastTarget = false;
        cell._icon = icon;
        // Centred at -96, the label hangs below the frame, whose lower edge is at -80. The grade
        // affects only this text key and the object's name; the frame and icon images get no
        // sprite here and are passed to the cell component.
        var label = UiKit.Label(rect, new Vector2(0f, -96f), new Vector2(150f, 26f), 20f, "grade_" + grade, name: "Grade");
        label.RichText = true;
        return go;
    }

    // ---- rating request ---------------------------------------------------------------------------------

    // The request carries its own words: the lobby opens it with an empty message.
    private static GameObject Review()
    {
        var root = Root<OkCancelUI>("ReviewUI", out var ui);
        var size = new Vector2(640f, 360f);
        var panel = UiKit.OpaquePanel(root, size);
        Title(panel, size, "review_title", Gold);
        UiKit.Label(panel, new Vector2(0f, 30f), new Vector2(size.X - 90f, 110f), 26f, "review_msg", name: "Message");
        var later = UiKit.Button(panel, "later", new Vector2(-140f, -size.Y / 2f + 64f), new Vector2(240f, 68f), UiButtonStyle.Secondary, ui.OnClickCancel, "CancelButton");
        // Just the two button captions are handed to the component. The title and message keep the
        // keys given here.
        ui._cancelText = later.GetComponentInChildren<Text>();
        var rate = UiKit.Button(panel, "rate_now", new Vector2(140f, -size.Y / 2f + 64f), new Vector2(240f, 68f), UiButtonStyle.Primary, ui.OnClickOK, "OkButton");
        ui._okText = rate.GetComponentInChildren<Text>();
        return root.GameObject;
    }
}

/// <summary>Centres a row of cells on its box, however many there are.</summary>
public sealed class CentreRow : Component
{
    /// <summary>
    /// Adds up the widths of the visible cells and the gaps between them, then pads the left side
    /// by half of what remains. In the 580 wide row, three cells of 160 with gaps of 12 take 504,
    /// so the padding is 38. Running each frame, it follows cells that are added, hidden or shown.
    /// </summary>
    protected override void LateUpdate()
    {
        var rect = GetComponent<RectTransform>();
        if (rect == null) return;
        float width = 0f;
        int n = 0;
        foreach (var child in Transform.Children)
        {
            // A hidden cell must not count, or the visible ones would sit off centre.
            if (!child.GameObject.ActiveSelf) continue;
            var r = child.GameObject.GetComponent<RectTransform>();
            if (r == null) continue;
            width += r.SizeDelta.X;
            n++;
        }
        var layout = GetComponent<HorizontalLayout>();
        if (n > 1 && layout != null) width += layout.Spacing * (n - 1);
        // A row wider than the box would give a negative padding: four cells take 676 of 580. The
        // padding is then 0, so the row starts at the left edge and runs over on the right.
        float pad = MathF.Max(0f, (rect.Size.X - width) / 2f);
        // The padding is replaced only when it is off by more than half a unit, so a settled row
        // is not written again every frame. The other three sides are set to 0 along with it.
        if (layout != null && MathF.Abs(layout.Padding.Left - pad) > 0.5f) layout.Padding = new Padding(pad, 0f, 0f, 0f);
    }
}
