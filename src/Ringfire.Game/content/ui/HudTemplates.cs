/*
 * Builds the objects of the play screen in code and drives their visual motion. Register ties each
 * path to a builder; BuildPlayUI creates the canvas and its PlayUI first, then passes both to the
 * part builders, which store the texts, bars and cells they make in that component's fields. Small
 * helpers make the panels, pictures and rectangles, which ignore touches. Of the components at the
 * end, one colours the hit-point bar and trails its losses, one animates the boss banner from the
 * banner's own timer, and one moves the centre panels when the canvas width changes; they act on
 * references the builders assign.
 */
using System.Numerics;
using Ringfire.Engine.Rendering;
using Ringfire.Engine.Resources;
using Ringfire.Engine.UI;

namespace Ringfire.Game.Content.UI;

/// <summary>
/// The play HUD and its pooled pieces, by path: the HUD itself, damage numbers, minimap icons and the boss
/// banner. Layout at the 1280 × 720 reference: hit points top-left with the pick-up and buff cells stacked
/// below, stage or boss bar top-centre, pause button and minimap top-right. Numbers are large and bold with a
/// shadow, so they read over a busy arena.
/// </summary>
public static class HudTemplates
{
    public const string BUFF_KEY = "buff";
    public const string BOSS_WARNING_KEY = "boss_warning";

    /// <summary>
    /// The alert's order is the higher one, so the banner is drawn over the HUD.
    /// </summary>
    public const int HUD_SORT_ORDER = 10;
    public const int ALERT_SORT_ORDER = 20;

    /// <summary>
    /// Track widths and the HUD's left clearance are computed from these sizes, but many offsets
    /// inside the panels are plain numbers, so check the matching builder after changing one.
    /// </summary>
    public static readonly Vector2 HpPanelSize = new(360f, 90f);
    public static readonly Vector2 StagePanelSize = new(460f, 74f);
    public static readonly Vector2 BossPanelSize = new(460f, 84f);
    public static readonly Vector2 MinimapSize = new(200f, 200f);
    public static readonly Vector2 CellSize = new(156f, 60f);
    public const float ScreenMargin = 24f;
    public const float DamageLineHeight = 75f;

    public static readonly Color HudFill = new(0.04f, 0.065f, 0.1f, 0.78f);
    public static readonly Color HudEdge = new(0.16f, 0.86f, 0.96f, 0.35f);
    public static readonly Color TrackColor = new(0.01f, 0.02f, 0.035f, 0.85f);
    public static readonly Color HpColor = new(0.2f, 0.92f, 0.88f);
    public static readonly Color NumberShadow = new(0f, 0f, 0f, 0.75f);
    public static readonly Color EnemyIconColor = new(1f, 0.35f, 0.18f);
    public static readonly Color BossIconColor = new(1f, 0.2f, 0.75f);

    public static void Register(Catalog catalog)
    {
        catalog.RegisterTemplate(PlayUI.PATH, BuildPlayUI);
        catalog.RegisterTemplate(DamageUI.PATH, BuildDamageUI);
        catalog.RegisterTemplate(BossAlertUI.PATH, BuildBossAlertUI);
        catalog.RegisterTemplate(MinimapUI.PLAYER_CELL, () => BuildCell("MinimapPlayerCell", 18f, Color.White, 12f, UiKit.Accent, halo: true));
        catalog.RegisterTemplate(MinimapUI.ENEMY_CELL, () => BuildCell("MinimapEnemyCell", 11f, new Color(0.15f, 0.02f, 0.02f, 0.9f), 8f, EnemyIconColor, halo: false));
        catalog.RegisterTemplate(MinimapUI.BOSS_CELL, () => BuildCell("MinimapBossCell", 26f, HudArt.BossColor, 18f, BossIconColor, halo: true));
    }

    // ---- the HUD ----------------------------------------------------------------------------------------

    public static GameObject BuildPlayUI()
    {
        var root = UiKit.Canvas("PlayUI", HUD_SORT_ORDER);
        var ui = root.GameObject.AddComponent<PlayUI>();
        BuildHp(root, ui);
        BuildStage(root, ui);
        BuildBoss(root, ui);
        BuildCells(root, ui);
        BuildPauseButton(root, ui);
        ui._minimap = BuildMinimap(root);
        // Added after the stage and boss builders because it needs the two roots they store. The
        // left edge comes to 24 + 360 + 12 = 396 units, past the hit-point panel, and the right
        // edge to 24 + 60 + 12 = 96, past the pause button.
        var fit = root.GameObject.AddComponent<HudTopFit>();
        fit.Centre = new[] { ui._stageRoot!.GetComponent<RectTransform>()!, ui._bossRoot!.GetComponent<RectTransform>()! };
        fit.LeftEdge = ScreenMargin + HpPanelSize.X + 12f;
        fit.RightEdge = ScreenMargin + 60f + 12f;
        return root.GameObject;
    }

    /// <summary>A HUD panel: dark, translucent, rounded, with a faint cyan edge.</summary>
    private static Image HudPanel(Component parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Color? edge = null, float radius = 16f)
    {
        var edgeImage = UiKit.Box(parent, name, anchor, offset, size).GameObject.AddComponent<Image>();
        edgeImage.Color = edge ?? HudEdge;
        edgeImage.CornerRadius = radius;
        edgeImage.RaycastTarget = false;
        var fill = UiKit.Fill(edgeImage, "Fill");
        // The negative size delta insets the fill by one edge width on each side, leaving the
        // image behind it visible as the border. The fill's radius shrinks by the same width so
        // that both corners curve around the same centre.
        fill.SizeDelta = new Vector2(-2f * UiKit.EdgeWidth, -2f * UiKit.EdgeWidth);
        var fillImage = fill.GameObject.AddComponent<Image>();
        fillImage.Color = HudFill;
        fillImage.CornerRadius = radius - UiKit.EdgeWidth;
        fillImage.RaycastTarget = false;
        // Returns the outer image, so what a caller adds to the panel comes after the fill and is
        // drawn over it.
        return edgeImage;
    }

    private static Image Picture(Component parent, string name, Vector2 anchor, Vector2 offset, float size, Sprite sprite, Color? color = null)
    {
        var img = UiKit.Box(parent, name, anchor, offset, new Vector2(size, size)).GameObject.AddComponent<Image>();
        img.Sprite = sprite;
        // Without a colour the sprite keeps the colours it was painted with; the white ring is the
        // one that callers tint.
        img.Color = color ?? Color.White;
        img.RaycastTarget = false;
        return img;
    }

    private static Image Rect(Component parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Color color, float radius)
    {
        var img = UiKit.Box(parent, name, anchor, offset, size).GameObject.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = radius;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>
    /// Makes a text with no content and no text key, for a value written later. Wrapping is off, so
    /// a long number stays on one line instead of breaking inside its small box.
    /// </summary>
    private static Text Number(Component parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, float fontSize, TextAnchor align, Color color, bool bold)
    {
        var t = UiKit.Box(parent, name, anchor, offset, size).GameObject.AddComponent<Text>();
        t.FontSize = fontSize;
        t.Alignment = align;
        t.Color = color;
        t.Bold = bold;
        t.Wrap = false;
        t.ShadowColor = NumberShadow;
        return t;
    }

    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 TopCenter = new(0.5f, 1f);
    private static readonly Vector2 LeftMiddle = new(0f, 0.5f);
    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    private static void BuildHp(Canvas root, PlayUI ui)
    {
        var panel = HudPanel(root, "HpPanel", TopLeft, new Vector2(ScreenMargin, -20f), HpPanelSize);
        Picture(panel, "Icon", TopLeft, new Vector2(16f, -12f), 34f, HudArt.Sprite(HudGlyph.Heart));
        // Label positions count from the panel's centre, while the neighbours count from its
        // top-left corner, hence the half sizes. The caption's centre lands 84 units from the left
        // edge and 29 below the top.
        UiKit.Label(panel, new Vector2(-HpPanelSize.X / 2f + 84f, HpPanelSize.Y / 2f - 29f), new Vector2(60f, 26f), 18f, "hp",
            alignment: TextAnchor.MiddleLeft, color: UiKit.TextDim, bold: true, name: "Caption");
        ui._hpNum = Number(panel, "HpNum", TopLeft, new Vector2(100f, -8f), new Vector2(140f, 42f), 36f, TextAnchor.MiddleRight, UiKit.TextMain, true);
        ui._hpMaxNum = Number(panel, "HpMaxNum", TopLeft, new Vector2(244f, -14f), new Vector2(100f, 34f), 22f, TextAnchor.MiddleLeft, UiKit.TextDim, false);

        var track = Rect(panel, "HpTrack", TopLeft, new Vector2(16f, -56f), new Vector2(HpPanelSize.X - 32f, 20f), TrackColor, 10f);
        // The trail is created before the fill, so the fill covers it and only the part just lost
        // shows. Both have the same size and start at the left, so equal fill amounts end at the
        // same place.
        var trail = Rect(track, "HpTrail", LeftMiddle, Vector2.Zero, new Vector2(HpPanelSize.X - 32f, 20f), new Color(1f, 0.95f, 0.85f, 0.85f), 10f);
        trail.FillMethod = FillMethod.Horizontal;
        var fill = Rect(track, "HpBar", LeftMiddle, Vector2.Zero, new Vector2(HpPanelSize.X - 32f, 20f), HpColor, 10f);
        fill.FillMethod = FillMethod.Horizontal;
        ui._hpBar = fill;
        var look = panel.GameObject.AddComponent<HudBarLook>();
        look.Fill = fill;
        look.Trail = trail;
        look.Full = HpColor;
    }

    private static void BuildStage(Canvas root, PlayUI ui)
    {
        var panel = HudPanel(root, "StageRoot", TopCenter, new Vector2(0f, -18f), StagePanelSize);
        ui._stageRoot = panel.GameObject;
        ui._stageNum = Number(panel, "StageNum", TopCenter, new Vector2(0f, -6f), new Vector2(300f, 36f), 28f, TextAnchor.MiddleCenter, UiKit.TextMain, true);
        // The 84 units kept back leave room for the boss mark: the track runs from 22 to 398, and
        // the mark takes 416 to 448 of the panel's 460.
        float width = StagePanelSize.X - 84f;
        var track = Rect(panel, "StageTrack", TopLeft, new Vector2(22f, -48f), new Vector2(width, 14f), TrackColor, 7f);
        var bar = Rect(track, "StageBar", LeftMiddle, Vector2.Zero, new Vector2(width, 14f), UiKit.Accent, 7f);
        Rect(bar, "Shine", new Vector2(0.5f, 1f), new Vector2(0f, -2f), new Vector2(width - 8f, 4f), new Color(1f, 1f, 1f, 0.35f), 2f);
        // This bar is driven by its horizontal scale, not by a fill amount, and starts empty at
        // scale 0. The shine is its child and so stretches with it.
        bar.Transform.LocalScale = new Vector3(0f, 1f, 1f);
        ui._stageBar = bar.GameObject;
        // The boss waits at the end of the bar.
        Picture(panel, "BossMark", TopRight, new Vector2(-12f, -38f), 32f, HudArt.Sprite(HudGlyph.Warning));
    }

    private static void BuildBoss(Canvas root, PlayUI ui)
    {
        var panel = HudPanel(root, "BossRoot", TopCenter, new Vector2(0f, -18f), BossPanelSize, new Color(1f, 0.25f, 0.35f, 0.55f));
        ui._bossRoot = panel.GameObject;
        Picture(panel, "Icon", LeftMiddle, new Vector2(14f, 0f), 48f, HudArt.Sprite(HudGlyph.Warning));
        float width = BossPanelSize.X - 92f;
        // The two numbers share the track's width of 368. The current value takes 55 percent,
        // about 202 units, aligned right; the maximum starts 4 units later, aligned left, and ends
        // at 444 like the track.
        ui._bossHpNum = Number(panel, "BossHpNum", TopLeft, new Vector2(76f, -6f), new Vector2(width * 0.55f, 36f), 28f, TextAnchor.MiddleRight, UiKit.TextMain, true);
        ui._bossHpMaxNum = Number(panel, "BossHpMaxNum", TopLeft, new Vector2(76f + width * 0.55f + 4f, -11f), new Vector2(width * 0.45f - 4f, 30f), 20f, TextAnchor.MiddleLeft, UiKit.TextDim, false);
        var track = Rect(panel, "BossTrack", TopLeft, new Vector2(76f, -48f), new Vector2(width, 20f), TrackColor, 10f);
        var bar = Rect(track, "BossHpBar", LeftMiddle, Vector2.Zero, new Vector2(width, 20f), HudArt.BossColor, 10f);
        Rect(bar, "Shine", new Vector2(0.5f, 1f), new Vector2(0f, -3f), new Vector2(width - 10f, 5f), new Color(1f, 0.8f, 0.85f, 0.4f), 2.5f);
        ui._bossHpBar = bar;
        // Starts hidden because it occupies the same place as the stage panel.
        panel.GameObject.SetActive(false);
    }

    private static void BuildCells(Canvas root, PlayUI ui)
    {
        // The column starts 12 units under the hit-point panel, which ends 20 + 90 = 110 below the
        // top. Its height of 6 × 68 = 408 holds the four pick-up cells and two buff cells, so a
        // further cell means raising the 6.
        var column = UiKit.Box(root, "Cells", TopLeft, new Vector2(ScreenMargin, -122f), new Vector2(CellSize.X, 6 * (CellSize.Y + 8f)));
        var layout = column.GameObject.AddComponent<VerticalLayout>();
        layout.Spacing = 8f;
        layout.ControlChildWidth = false;
        ITEM_TYPE[] kinds = { ITEM_TYPE.POWER, ITEM_TYPE.SHIELD, ITEM_TYPE.FURY, ITEM_TYPE.SPEED };
        // Pick-up cells are stored by their position in kinds, buff cells below by the enum's
        // value. Reordering kinds therefore changes both the order in the column and the slot each
        // cell is found in.
        for (int i = 0; i < kinds.Length; i++) ui._itemUI[i] = BuildItemCell(column, kinds[i]);
        ui._buffUI[(int)BUFF_TYPE.ADS] = BuildBuffCell(column, BUFF_TYPE.ADS);
        ui._buffUI[(int)BUFF_TYPE.GEM] = BuildBuffCell(column, BUFF_TYPE.GEM);
    }

    /// <summary>A pick-up cell: its glyph in a ring that empties as the time runs out, the bonus and the seconds left.</summary>
    public static IngameItemUI BuildItemCell(Component parent, ITEM_TYPE type)
    {
        var color = HudArt.ItemColor(type);
        var panel = HudPanel(parent, "Item_" + type, TopLeft, Vector2.Zero, CellSize, color with { A = 0.6f }, 14f);
        var cell = panel.GameObject.AddComponent<IngameItemUI>();
        cell._type = type;
        // A faint full ring stays behind as the empty track, and the bright copy on top is the one
        // whose fill amount shows the time. The glyph is passed no tint because it already has the
        // pick-up's colour.
        var ringBack = Picture(panel, "RingBack", LeftMiddle, new Vector2(6f, 0f), 50f, HudArt.Sprite(HudGlyph.Ring), color with { A = 0.22f });
        var ring = Picture(ringBack, "Progress", Middle, Vector2.Zero, 50f, HudArt.Sprite(HudGlyph.Ring), color);
        ring.FillMethod = FillMethod.Radial360;
        cell._progress = ring;
        Picture(ringBack, "Glyph", Middle, Vector2.Zero, 30f, HudArt.Sprite(HudArt.ItemGlyph(type)));
        // The shield has no bonus to show: its seconds take the whole text side.
        if (type == ITEM_TYPE.SHIELD)
        {
            // Only the time text is assigned in this branch, so code that writes a cell's value
            // must allow for a shield cell that was given none.
            cell._time = Number(panel, "Time", LeftMiddle, new Vector2(64f, 0f), new Vector2(84f, 40f), 30f, TextAnchor.MiddleLeft, UiKit.TextMain, true);
        }
        else
        {
            cell._value = Number(panel, "Value", TopLeft, new Vector2(64f, -6f), new Vector2(86f, 22f), 20f, TextAnchor.MiddleLeft, color, true);
            cell._time = Number(panel, "Time", TopLeft, new Vector2(64f, -27f), new Vector2(86f, 30f), 26f, TextAnchor.MiddleLeft, UiKit.TextMain, true);
        }
        panel.GameObject.SetActive(false);
        return cell;
    }

    /// <summary>A buff cell: the buff's sign, its bonus and the word for buff.</summary>
    public static IngameBuffUI BuildBuffCell(Component parent, BUFF_TYPE type)
    {
        var panel = HudPanel(parent, "Buff_" + type, TopLeft, Vector2.Zero, CellSize, UiKit.Accent with { A = 0.6f }, 14f);
        var cell = panel.GameObject.AddComponent<IngameBuffUI>();
        cell._type = type;
        var sprite = type == BUFF_TYPE.GEM ? UiKit.CurrencySprite(MONEY_TYPE.GEM) : HudArt.Sprite(HudGlyph.Ads);
        // The currency sprite can be null, in which case the cell is built without an icon and its
        // texts keep their places.
        if (sprite != null) Picture(panel, "Icon", LeftMiddle, new Vector2(9f, 0f), 44f, sprite);
        cell._value = Number(panel, "Value", TopLeft, new Vector2(64f, -5f), new Vector2(86f, 26f), 22f, TextAnchor.MiddleLeft, UiKit.Accent, true);
        // Again measured from the centre: 64 is the left edge shared with the value, and 43 is
        // half the caption's width of 86, giving x = -78 + 64 + 43 = 29.
        var caption = UiKit.Label(panel, new Vector2(-CellSize.X / 2f + 64f + 43f, -CellSize.Y / 2f + 18f), new Vector2(86f, 24f), 17f, BUFF_KEY,
            alignment: TextAnchor.MiddleLeft, color: UiKit.TextDim, name: "Caption");
        caption.Wrap = false;
        panel.GameObject.SetActive(false);
        return cell;
    }

    private static void BuildPauseButton(Canvas root, PlayUI ui)
    {
        // The image is made directly because Rect and Picture turn touches off, and this one has
        // to receive them. The ring and the two bars on top ignore touches, so a press on them
        // still reaches the button.
        var img = UiKit.Box(root, "PauseButton", TopRight, new Vector2(-ScreenMargin, -20f), new Vector2(60f, 60f)).GameObject.AddComponent<Image>();
        img.Color = new Color(0.1f, 0.16f, 0.22f, 0.9f);
        img.CornerRadius = 30f;
        var button = img.GameObject.AddComponent<Button>();
        button.TargetGraphic = img;
        button.Colors = UiKit.ButtonColors;
        button.PressedScale = 0.92f;
        button.OnClick.AddListener(ui.Exit);
        img.GameObject.AddComponent<UIButtonSound>();
        img.GameObject.AddComponent<PressSound>();
        var ring = Picture(img, "Ring", Middle, Vector2.Zero, 60f, HudArt.Sprite(HudGlyph.Ring), UiKit.Accent with { A = 0.7f });
        ring.RaycastTarget = false;
        Rect(img, "BarLeft", Middle, new Vector2(-7f, 0f), new Vector2(7f, 24f), UiKit.TextMain, 2f);
        Rect(img, "BarRight", Middle, new Vector2(7f, 0f), new Vector2(7f, 24f), UiKit.TextMain, 2f);
    }

    private static MinimapUI BuildMinimap(Canvas root)
    {
        var panel = HudPanel(root, "Minimap", TopRight, new Vector2(-ScreenMargin, -96f), MinimapSize, radius: 18f);
        var map = panel.GameObject.AddComponent<MinimapUI>();
        map._map = panel;
        // The arena: a lighter floor with a faint grid and lit walls, as on the field.
        var view = MinimapSize * MinimapUI.VIEW_SHARE;
        // The walls are a rectangle 6 units larger than the floor placed on it, so a border of 3
        // units shows on each side.
        var walls = Rect(panel, "Walls", Middle, Vector2.Zero, view + new Vector2(6f, 6f), UiKit.Accent with { A = 0.55f }, 4f);
        var floor = Rect(walls, "Floor", Middle, Vector2.Zero, view, new Color(0.07f, 0.1f, 0.15f, 0.95f), 2f);
        const int lines = 4;
        for (int i = 1; i < lines; i++)
        {
            // With four divisions the loop draws three lines each way, at -1/4, 0 and 1/4 of the
            // view. The offset comes from the width and also places the horizontal lines, so the
            // map must stay square.
            float t = -view.X / 2f + view.X * i / lines;
            Rect(floor, "GridV" + i, Middle, new Vector2(t, 0f), new Vector2(1f, view.Y), new Color(1f, 1f, 1f, 0.06f), 0f);
            Rect(floor, "GridH" + i, Middle, new Vector2(0f, t), new Vector2(view.X, 1f), new Color(1f, 1f, 1f, 0.06f), 0f);
        }
        return map;
    }

    // ---- pooled pieces ----------------------------------------------------------------------------------

    /// <summary>A minimap icon: a dot with a rim, a soft halo for the machine and the boss.</summary>
    private static GameObject BuildCell(string name, float outer, Color rim, float inner, Color core, bool halo)
    {
        var go = new GameObject(name);
        var rect = go.AddComponent<RectTransform>().Place(Middle, Vector2.Zero, new Vector2(outer, outer));
        go.AddComponent<MinimapCell>();
        // Drawn from back to front: halo, rim, core. Each radius is half the size, which makes
        // them circles. The player's icon has a halo of 32.4 units, a rim of 18 and a core of 12,
        // so 3 units of rim show around the core.
        if (halo) Rect(rect, "Halo", Middle, Vector2.Zero, new Vector2(outer * 1.8f, outer * 1.8f), core with { A = 0.22f }, outer * 0.9f);
        Rect(rect, "Rim", Middle, Vector2.Zero, new Vector2(outer, outer), rim, outer / 2f);
        Rect(rect, "Core", Middle, Vector2.Zero, new Vector2(inner, inner), core, inner / 2f);
        return go;
    }

    public static GameObject BuildDamageUI()
    {
        var go = new GameObject("DamageUI");
        var text = go.AddComponent<WorldText>();
        text.Size = DamageLineHeight;
        text.Bold = true;
        text.ShadowColor = new Color(0f, 0f, 0f, 0.8f);
        var ui = go.AddComponent<DamageUI>();
        ui._value = text;
        // Read after the component is added, because the starting scale depends on the size factor
        // the component itself holds.
        go.Transform.LocalScale = new Vector3(DamageUI.START_SIZE * ui._realSize);
        return go;
    }

    /// <summary>The boss warning: a red band across the screen with moving hazard stripes, the sign and the warning.</summary>
    public static GameObject BuildBossAlertUI()
    {
        var root = UiKit.Canvas("BossAlertUI", ALERT_SORT_ORDER);
        var group = root.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        var alert = root.GameObject.AddComponent<BossAlertUI>();
        var look = root.GameObject.AddComponent<BossAlertLook>();
        look.Alert = alert;
        look.Group = group;

        var band = Rect(root, "Band", new Vector2(0.5f, 0.5f), new Vector2(0f, -150f), new Vector2(1400f, 118f), new Color(0.32f, 0.02f, 0.06f, 0.78f), 0f);
        look.Stripes = new RectTransform[2];
        for (int edge = 0; edge < 2; edge++)
        {
            // Half the band's height is 59 and half a strip's is 6, so each strip lies just inside
            // the band's edge.
            float y = edge == 0 ? 59f - 6f : -59f + 6f;
            var strip = UiKit.Box(band, edge == 0 ? "StripesTop" : "StripesBottom", Middle, new Vector2(0f, y), new Vector2(1400f + BossAlertLook.STRIPE_PERIOD * 2f, 12f));
            // The strip is one period longer than the band at each end, which gives the stripes
            // room to slide. That makes 1480 / 40 = 37 stripes, centred from -740 to 700, each 20
            // units wide with a gap of 20.
            for (int i = 0; i < (1400 + BossAlertLook.STRIPE_PERIOD * 2) / BossAlertLook.STRIPE_PERIOD; i++)
            {
                float x = -700f - BossAlertLook.STRIPE_PERIOD + i * BossAlertLook.STRIPE_PERIOD;
                Rect(strip, "Stripe", Middle, new Vector2(x, 0f), new Vector2(BossAlertLook.STRIPE_PERIOD * 0.5f, 12f), HudArt.BossColor, 0f);
            }
            // Index 0 is the top strip and index 1 the bottom one; BossAlertLook relies on this
            // order to run them in opposite directions.
            look.Stripes[edge] = strip;
        }
        var sign = Picture(band, "Sign", Middle, new Vector2(-330f, 0f), 70f, HudArt.Sprite(HudGlyph.Warning));
        var sign2 = Picture(band, "Sign2", Middle, new Vector2(330f, 0f), 70f, HudArt.Sprite(HudGlyph.Warning));
        var text = UiKit.Label(band, Vector2.Zero, new Vector2(560f, 70f), 38f, BOSS_WARNING_KEY, color: Color.White, bold: true, name: "Text");
        text.Wrap = false;
        text.ShadowColor = NumberShadow;
        look.Text = text;
        look.Signs = new[] { sign, sign2 };
        return root.GameObject;
    }
}

/// <summary>The hit-point bar's feedback: a pale trail shows what a hit took before it drains away, and the fill turns orange, then red, as the machine weakens.</summary>
[LookOnly]
public sealed class HudBarLook : Component
{
    public const float TRAIL_DELAY = 0.35f;
    public const float TRAIL_DRAIN_PER_SECOND = 0.6f;

    public Image? Fill { get; set; }
    public Image? Trail { get; set; }
    /// <summary>
    /// The bar's colour above half health. The fill's colour is overwritten on each update, so
    /// change the healthy colour here and not on the image.
    /// </summary>
    public Color Full { get; set; } = Color.White;

    /// <summary>
    /// Seconds left before the trail starts to drain. It is refilled only while the trail is level
    /// with the fill, so a second hit during a drain does not pause it again.
    /// </summary>
    private float _wait;

    private static readonly Color Low = new(1f, 0.55f, 0.15f);
    private static readonly Color Critical = new(1f, 0.2f, 0.2f);

    protected override void LateUpdate()
    {
        if (Fill == null) return;
        float f = Fill.FillAmount;
        if (Trail != null)
        {
            // Healing moves the trail up at once, while damage leaves it behind. After a drop from
            // 1 to 0.7 it waits 0.35 seconds, then drains 0.3 at 0.6 per second, about half a
            // second more, and the maximum stops it at the fill.
            if (Trail.FillAmount <= f)
            {
                Trail.FillAmount = f;
                _wait = TRAIL_DELAY;
            }
            else if (_wait > 0f) _wait -= Time.DeltaTime;
            else Trail.FillAmount = MathF.Max(f, Trail.FillAmount - TRAIL_DRAIN_PER_SECOND * Time.DeltaTime);
        }
        // The ranges meet without a jump: 0.5 gives the full colour and 0.25 gives Low from either
        // side. At 0.375 the colour is halfway between the two, and at 0.125 halfway between
        // Critical and Low.
        var c = f > 0.5f ? Full : f > 0.25f ? Lerp(Low, Full, (f - 0.25f) / 0.25f) : Lerp(Critical, Low, f / 0.25f);
        // Blink gently when close to death.
        if (f <= 0.25f) c = Lerp(c, Color.White, 0.25f * (0.5f + 0.5f * MathF.Sin(Time.TimeSinceStart * 10f)));
        Fill.Color = c;
    }

    /// <summary>
    /// Does not clamp t; the callers keep it between 0 and 1 as long as the fill amount is in that
    /// range.
    /// </summary>
    private static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}

/// <summary>The boss banner's motion: it snaps in, its stripes run, its text pulses, and it fades out at the end.</summary>
[LookOnly]
public sealed class BossAlertLook : Component
{
    public const int STRIPE_PERIOD = 40;
    public const float FADE_IN = 0.15f;
    public const float FADE_OUT = 0.35f;

    public BossAlertUI? Alert { get; set; }
    public CanvasGroup? Group { get; set; }
    public RectTransform[] Stripes { get; set; } = Array.Empty<RectTransform>();
    public Text? Text { get; set; }
    public Image[] Signs { get; set; } = Array.Empty<Image>();

    protected override void LateUpdate()
    {
        if (Alert == null) return;
        // The banner's timer is the only clock here, so setting it back to zero replays the whole
        // motion with nothing to reset in this component.
        float t = Alert._timer;
        // Two ramps multiplied: the first rises over 0.15 seconds, so it is at half after 0.075,
        // and the second falls to zero over the last 0.35 seconds. The clamp keeps the alpha at
        // zero once the show time has passed.
        float alpha = MathF.Min(t / FADE_IN, 1f) * Mathf.Clamp01((BossAlertUI.SHOW_SECONDS - t) / FADE_OUT);
        if (Group != null) Group.Alpha = alpha;
        // The stripes move 120 units a second and wrap after 40, three times a second. The wrap
        // equals the stripe spacing, so the jump back lands on the same pattern; at 0.5 seconds
        // the offset is 60 % 40 = 20.
        float run = t * 120f % STRIPE_PERIOD;
        for (int i = 0; i < Stripes.Length; i++)
            Stripes[i].AnchoredPosition = new Vector2(i == 0 ? run : -run, Stripes[i].AnchoredPosition.Y);
        // Two pulses a second, starting at the peak. At 0 the text is white and the signs are
        // opaque; at 0.25 seconds the text is at its reddest and the signs are at 0.6 alpha.
        float pulse = 0.5f + 0.5f * MathF.Cos(t * MathF.PI * 4f);
        if (Text != null) Text.Color = new Color(1f, 0.75f + 0.25f * pulse, 0.75f + 0.25f * pulse);
        for (int i = 0; i < Signs.Length; i++) Signs[i].Color = new Color(1f, 1f, 1f, 0.6f + 0.4f * pulse);
    }
}

/// <summary>
/// Keeps the centre panels of the HUD clear of the hit-point panel and the pause button on windows
/// narrower than 16:9, where the canvas is less wide than the reference.
/// </summary>
public sealed class HudTopFit : Component
{
    public RectTransform[] Centre { get; set; } = Array.Empty<RectTransform>();
    /// <summary>Canvas units from the left edge that the centre panels must stay right of.</summary>
    public float LeftEdge { get; set; }
    /// <summary>Canvas units from the right edge that the centre panels must stay left of.</summary>
    public float RightEdge { get; set; }

    /// <summary>
    /// Starts at -1, which no real width equals, so the first update always fits the panels.
    /// </summary>
    private float _fittedWidth = -1f;

    protected override void LateUpdate()
    {
        var rect = GetComponent<RectTransform>();
        if (rect == null) return;
        float width = rect.Size.X;
        // Work is done only when the width changes, so new edges, panels or panel sizes set after
        // a fit have no effect until the next change of width.
        if (width == _fittedWidth) return;
        _fittedWidth = width;
        for (int i = 0; i < Centre.Length; i++)
        {
            var panel = Centre[i];
            float half = panel.SizeDelta.X / 2f;
            // Clearing the hit points wins when both cannot be met.
            float lo = LeftEdge + half - width / 2f, hi = width / 2f - RightEdge - half;
            // Zero is the centred position. For the 460-wide panels at width 1280, lo is -14 and
            // hi is 314, so x stays 0. At 960 they are 146 and 154, and x becomes 146. At 900 lo
            // is 176 and hi only 124, and the outer maximum picks 176.
            float x = MathF.Max(lo, MathF.Min(0f, hi));
            panel.AnchoredPosition = new Vector2(x, panel.AnchoredPosition.Y);
        }
    }
}
