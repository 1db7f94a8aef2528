using System.Numerics;
using Ringfire.Engine.Resources;
using Ringfire.Engine.UI;

namespace Ringfire.Game.Content.Lobby;

/// <summary>
/// The lobby's own panels, by path: the tab bar with the three balances, and the main panel. Laid out at the
/// 1280 × 720 reference around the hangar's pad in the middle: tabs top left, balances top right, the
/// stage card on the left, the screen buttons on the right, start at the bottom centre. Everything is
/// anchored to its edge, so wider or taller windows only move the panels apart.
/// </summary>
public static class LobbyTemplates
{
    public const string TOP_UI = "UI/TopUI";
    public const string LOBBY_UI = "UI/LobbyUI";

    public const int PANEL_SORT_ORDER = 10;
    public const int TOP_SORT_ORDER = 20;

    public const float Margin = 20f;
    public const float TopBarHeight = 76f;
    public static readonly Vector2 TabSize = new(150f, 60f);
    public static readonly Vector2 BalanceSize = new(150f, 48f);
    public static readonly Vector2 StageCardSize = new(330f, 300f);
    public static readonly Vector2 SideButtonSize = new(220f, 62f);
    public static readonly Vector2 StartSize = new(320f, 88f);
    public static readonly Vector2 ReplaysSize = new(200f, 60f);

    /// <summary>The dot that says something new or ready waits behind a tab or button.</summary>
    public static readonly Color MarkColor = new(0.3f, 1f, 0.95f);

    public static void Register(Catalog catalog)
    {
        catalog.RegisterTemplate(TOP_UI, BuildTopUI);
        catalog.RegisterTemplate(LOBBY_UI, BuildLobbyUI);
    }

    // ---- tab bar and balances ---------------------------------------------------------------------------

    public static GameObject BuildTopUI()
    {
        var root = UiKit.Canvas("TopUI", TOP_SORT_ORDER);
        var ui = root.GameObject.AddComponent<TopUI>();

        // A dark strip along the top edge, so tabs and balances read over the lit hangar.
        var strip = UiKit.Box(root, "Strip", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, TopBarHeight + 12f));
        strip.AnchorMin = new Vector2(0f, 1f);
        strip.AnchorMax = new Vector2(1f, 1f);
        var stripImage = strip.GameObject.AddComponent<Image>();
        stripImage.Color = UiKit.PanelFill with { A = 0.72f };
        stripImage.RaycastTarget = false;
        var line = UiKit.Box(strip, "Edge", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, 2f));
        line.AnchorMin = new Vector2(0f, 0f);
        line.AnchorMax = new Vector2(1f, 0f);
        var lineImage = line.GameObject.AddComponent<Image>();
        lineImage.Color = UiKit.PanelEdge;
        lineImage.RaycastTarget = false;

        var tabs = UiKit.Box(strip, "Tabs", new Vector2(0f, 1f), new Vector2(Margin, -(TopBarHeight + 12f - TabSize.Y) / 2f), new Vector2(4 * TabSize.X + 3 * 8f, TabSize.Y));
        // Nothing on the main panel is ever new: its tab has no mark.
        (ui._lobbyTab, _) = Tab(tabs, 0, "tab_lobby", LobbyIcons.Kind.Base, ui.Lobby, "LobbyTab", mark: false);
        (ui._machineTab, ui._machineNewIcon) = Tab(tabs, 1, "tab_machine", LobbyIcons.Kind.Machine, ui.PlayerChange, "MachineTab");
        (ui._droneTab, ui._droneNewIcon) = Tab(tabs, 2, "tab_drone", LobbyIcons.Kind.Drone, ui.WeaponChange, "DroneTab");
        (ui._shopTab, ui._shopNewIcon) = Tab(tabs, 3, "tab_shop", LobbyIcons.Kind.Shop, ui.Shop, "ShopTab");
        ui._machineNewIcon!.SetActive(false);
        ui._droneNewIcon!.SetActive(false);
        ui._shopNewIcon!.SetActive(false);

        var balances = UiKit.Box(strip, "Balances", new Vector2(1f, 1f), new Vector2(-Margin, -(TopBarHeight + 12f - BalanceSize.Y) / 2f),
            new Vector2(3 * BalanceSize.X + 2 * 10f, BalanceSize.Y));
        Balance(balances, 0, MONEY_TYPE.COIN);
        Balance(balances, 1, MONEY_TYPE.GEM);
        Balance(balances, 2, MONEY_TYPE.PARTS);
        var portrait = root.GameObject.AddComponent<TopBarShape>();
        portrait._strip = strip;
        portrait._balances = balances;
        return root.GameObject;
    }

    /// <summary>The strip's height and the balances' place: one row in a landscape window, and in a portrait one
    /// (too narrow for the tabs and the balances side by side) the balances on a second row under the tabs.</summary>
    public static (float StripHeight, Vector2 BalancesOffset) TopBarRows(bool portrait)
    {
        float row = TopBarHeight + 12f;
        return portrait
            ? (row + BalanceSize.Y + 12f, new Vector2(-Margin, -row))
            : (row, new Vector2(-Margin, -(row - BalanceSize.Y) / 2f));
    }

    // A tab: icon over its label; the current one is drawn lit (the disabled look of a tab is "you are here").
    private static (Button, GameObject?) Tab(RectTransform tabs, int index, string key, LobbyIcons.Kind icon, Action onClick, string name, bool mark = true)
    {
        var box = UiKit.Box(tabs, name, new Vector2(0f, 0.5f), new Vector2(index * (TabSize.X + 8f), 0f), TabSize);
        box.Pivot = new Vector2(0f, 0.5f);
        var img = box.GameObject.AddComponent<Image>();
        img.Color = UiKit.SecondaryFill;
        img.CornerRadius = UiKit.ButtonRadius;
        var button = box.GameObject.AddComponent<Button>();
        button.TargetGraphic = img;
        button.Colors = new ColorBlock
        {
            Normal = Color.White,
            Highlighted = new Color(1.2f, 1.2f, 1.2f),
            Pressed = new Color(0.75f, 0.8f, 0.85f),
            // The selected tab cannot be pressed: it shows as the accent, not greyed out.
            Disabled = new Color(0.55f, 2.6f, 2.9f),
        };
        button.PressedScale = 0.95f;
        button.OnClick.AddListener(onClick);
        box.GameObject.AddComponent<UIButtonSound>();
        box.GameObject.AddComponent<PressSound>();
        var glyph = UiKit.Box(box, "Icon", new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(34f, 34f)).GameObject.AddComponent<Image>();
        glyph.Rect.Pivot = new Vector2(0f, 0.5f);
        glyph.Sprite = LobbyIcons.Sprite(icon);
        glyph.Color = UiKit.Accent;
        glyph.RaycastTarget = false;
        var label = UiKit.Label(box, new Vector2(20f, 0f), new Vector2(TabSize.X - 56f, TabSize.Y), 22f, key, bold: true, name: "Text");
        label.Wrap = false;
        label.RaycastTarget = false;
        // The mark sits over the tab's corner, clear of a long label.
        return (button, mark ? Mark(box, new Vector2(6f, 6f)) : null);
    }

    /// <summary>A small glowing dot on the top-right corner of a tab or button.</summary>
    public static GameObject Mark(Component parent, Vector2 inset)
    {
        var halo = UiKit.Box(parent, "NewMark", new Vector2(1f, 1f), inset, new Vector2(22f, 22f)).GameObject.AddComponent<Image>();
        halo.Color = MarkColor with { A = 0.3f };
        halo.CornerRadius = 11f;
        halo.RaycastTarget = false;
        var dot = UiKit.Box(halo, "Dot", Vector2.Zero, new Vector2(12f, 12f)).GameObject.AddComponent<Image>();
        dot.Color = MarkColor;
        dot.CornerRadius = 6f;
        dot.RaycastTarget = false;
        return halo.GameObject;
    }

    // One live balance: the currency's icon and its amount on a dark pill.
    private static void Balance(RectTransform balances, int index, MONEY_TYPE type)
    {
        var box = UiKit.Box(balances, "Balance" + type, new Vector2(0f, 0.5f), new Vector2(index * (BalanceSize.X + 10f), 0f), BalanceSize);
        box.Pivot = new Vector2(0f, 0.5f);
        var pill = box.GameObject.AddComponent<Image>();
        pill.Color = UiKit.AccentDark with { A = 0.92f };
        pill.CornerRadius = BalanceSize.Y / 2f;
        pill.RaycastTarget = false;
        UiKit.CurrencyIcon(box, type, 38f, new Vector2(-BalanceSize.X / 2f + 26f, 0f));
        var amount = UiKit.Label(box, new Vector2(18f, 0f), new Vector2(BalanceSize.X - 60f, BalanceSize.Y), 26f, text: "0",
            alignment: TextAnchor.MiddleRight, bold: true, name: "Amount");
        amount.Wrap = false;
        amount.RaycastTarget = false;
        var money = amount.GameObject.AddComponent<CurrentMoneyUI>();
        money._type = type;
        money._text = amount;
    }

    // ---- the main panel ---------------------------------------------------------------------------------

    public static GameObject BuildLobbyUI()
    {
        var root = UiKit.Canvas("LobbyUI", PANEL_SORT_ORDER);
        var ui = root.GameObject.AddComponent<LobbyUI>();
        BuildStageCard(root, ui);
        BuildSideButtons(root, ui);
        DailyTemplates.BuildEntry(root, ui.Daily);

        var start = UiKit.Button(root, "start", Vector2.Zero, StartSize, UiButtonStyle.Primary, ui.GameStart, "StartButton");
        start.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, Margin + 8f), StartSize);
        var caption = start.GetComponentInChildren<Text>()!;
        caption.FontSize = 40f;
        ui._startButton = start;
        // The replays below the stage card, away from Battle!: watching is never pressed by mistake for playing.
        // Its middle is level with Battle!'s, so the pad's down from Battle! still finds nothing below it.
        var replays = UiKit.Button(root, "replays", Vector2.Zero, ReplaysSize, UiButtonStyle.Secondary, ui.Replays, "ReplaysButton");
        replays.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0f), new Vector2(Margin, Margin + 8f + (StartSize.Y - ReplaysSize.Y) / 2f), ReplaysSize);
        return root.GameObject;
    }

    private static void BuildStageCard(Canvas root, LobbyUI ui)
    {
        var size = StageCardSize;
        var card = UiKit.Panel(root, size, name: "StageCard");
        card.Rect.Place(new Vector2(0f, 0.5f), new Vector2(Margin, 10f), size);
        float top = size.Y / 2f;
        ui._stageNum = UiKit.Label(card, new Vector2(0f, top - 62f), new Vector2(size.X - 40f, 60f), 46f, text: "STAGE 1",
            color: UiKit.Accent, bold: true, name: "StageNum");
        ui._stageNum.Wrap = false;
        UiKit.Label(card, new Vector2(0f, top - 112f), new Vector2(size.X - 40f, 30f), 22f, "next_bonus", color: UiKit.TextDim, name: "BonusTitle");

        // The bonus: coins, gems or parts beside their icon, or a drone by its name.
        var plate = UiKit.Box(card, "BonusPlate", new Vector2(0f, top - 160f), new Vector2(size.X - 50f, 58f)).GameObject.AddComponent<Image>();
        plate.Color = UiKit.AccentDark with { A = 0.9f };
        plate.CornerRadius = 14f;
        plate.RaycastTarget = false;
        var money = UiKit.Fill(plate, "RewardMoney");
        ui._rewardMoney = money.GameObject;
        var currency = money.GameObject.AddComponent<CurrencyUI>();
        currency._coinIcon = UiKit.CurrencyIcon(money, MONEY_TYPE.COIN, 40f)?.GameObject;
        currency._gemIcon = UiKit.CurrencyIcon(money, MONEY_TYPE.GEM, 40f)?.GameObject;
        currency._partsIcon = UiKit.CurrencyIcon(money, MONEY_TYPE.PARTS, 40f)?.GameObject;
        currency._cost = UiKit.Label(money, Vector2.Zero, new Vector2(180f, 50f), 32f, text: "0", alignment: TextAnchor.MiddleLeft, bold: true, name: "Value");
        currency._cost.Wrap = false;
        var row = money.GameObject.AddComponent<CurrencyRow>();
        row._currency = currency;
        ui._rewardMoneyValue = currency;

        var drone = UiKit.Fill(plate, "RewardDrone");
        ui._rewardDrone = drone.GameObject;
        var droneIcon = UiKit.Box(drone, "Icon", new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(46f, 46f)).GameObject.AddComponent<Image>();
        droneIcon.Rect.Pivot = new Vector2(0f, 0.5f);
        droneIcon.Sprite = LobbyIcons.Sprite(LobbyIcons.Kind.Drone);
        droneIcon.Color = UiKit.Accent;
        droneIcon.RaycastTarget = false;
        ui._rewardDroneIcon = droneIcon;
        ui._rewardDroneName = UiKit.Label(drone, new Vector2(26f, 0f), new Vector2(size.X - 130f, 50f), 28f, bold: true, name: "Name");
        ui._rewardDroneName.Wrap = false;

        // The buff in stock: its charges, or a mark inviting to take one.
        var buffRow = UiKit.Box(card, "Buff", new Vector2(0f, -top + 56f), new Vector2(size.X - 50f, 56f));
        var buffIcon = UiKit.Box(buffRow, "Icon", new Vector2(0f, 0.5f), new Vector2(4f, 0f), new Vector2(40f, 40f)).GameObject.AddComponent<Image>();
        buffIcon.Rect.Pivot = new Vector2(0f, 0.5f);
        buffIcon.Sprite = LobbyIcons.Sprite(LobbyIcons.Kind.Buff);
        buffIcon.Color = new Color(1f, 0.78f, 0.3f);
        buffIcon.RaycastTarget = false;
        var enable = UiKit.Box(buffRow, "BuffEnable", Vector2.Zero, new Vector2(size.X - 50f, 56f));
        ui._buffEnable = enable.GameObject;
        UiKit.Label(enable, new Vector2(-10f, 0f), new Vector2(160f, 40f), 24f, "buff_active", alignment: TextAnchor.MiddleLeft, name: "Title").Wrap = false;
        ui._buffCount = UiKit.Label(enable, new Vector2(96f, 0f), new Vector2(80f, 44f), 30f, text: "0/0", alignment: TextAnchor.MiddleRight,
            color: UiKit.Accent, bold: true, name: "Count");
        var none = UiKit.Box(buffRow, "BuffNew", Vector2.Zero, new Vector2(size.X - 50f, 56f));
        ui._buffNew = none.GameObject;
        UiKit.Label(none, new Vector2(20f, 0f), new Vector2(220f, 40f), 24f, "buff", alignment: TextAnchor.MiddleLeft, color: UiKit.TextDim, name: "Title").Wrap = false;
        UiKit.Label(none, new Vector2(100f, 0f), new Vector2(80f, 40f), 22f, "new", alignment: TextAnchor.MiddleRight, color: MarkColor, bold: true, name: "New");
    }

    private static void BuildSideButtons(Canvas root, LobbyUI ui)
    {
        var column = UiKit.Box(root, "Side", new Vector2(1f, 0.5f), new Vector2(-Margin, 10f), new Vector2(SideButtonSize.X, 4 * SideButtonSize.Y + 3 * 14f + 110f));
        float y = column.SizeDelta.Y / 2f - SideButtonSize.Y / 2f;
        var missions = SideButton(column, "achievement", LobbyIcons.Kind.Missions, ref y, ui.Achievement, "AchievementButton");
        ui._achievementNew = Mark(missions, new Vector2(-6f, -6f));
        ui._achievementNew.SetActive(false);
        SideButton(column, "buff", LobbyIcons.Kind.Buff, ref y, ui.Buff, "BuffButton");
        SideButton(column, "rank", LobbyIcons.Kind.Rank, ref y, ui.Rank, "RankButton");
        SideButton(column, "option", LobbyIcons.Kind.Option, ref y, ui.Option, "OptionButton");

        // The free offer below them: gems with their amount, or a drone.
        y -= 22f;
        var gem = UiKit.Button(column, "free_gem", new Vector2(0f, y - 30f), new Vector2(SideButtonSize.X, 84f), UiButtonStyle.Primary, ui.FreeGem, "FreeGemButton");
        var gemCaption = gem.GetComponentInChildren<Text>()!;
        gemCaption.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 17f), new Vector2(SideButtonSize.X - 20f, 34f));
        gemCaption.FontSize = 24f;
        var gemAmount = UiKit.Box(gem, "Amount", new Vector2(0f, -17f), new Vector2(140f, 36f));
        ui._freeGemValue = AmountRow.Build(gemAmount, MONEY_TYPE.GEM, 30f, 26f, 80f, "Value");
        ui._freeGemValue.Color = UiKit.AccentDark;
        ui._freeGem = gem;
        var drone = UiKit.Button(column, "free_drone", new Vector2(0f, y - 30f), new Vector2(SideButtonSize.X, 84f), UiButtonStyle.Primary, ui.FreeDrone, "FreeDroneButton");
        var droneCaption = drone.GetComponentInChildren<Text>()!;
        droneCaption.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 17f), new Vector2(SideButtonSize.X - 20f, 34f));
        droneCaption.FontSize = 24f;
        UiKit.Label(drone, new Vector2(0f, -17f), new Vector2(SideButtonSize.X - 20f, 30f), 20f, "watch_ad", color: UiKit.AccentDark, name: "Hint").RaycastTarget = false;
        ui._freeDrone = drone;
        gem.GameObject.SetActive(false);
        drone.GameObject.SetActive(false);
    }

    private static Button SideButton(RectTransform column, string key, LobbyIcons.Kind icon, ref float y, Action onClick, string name)
    {
        var button = UiKit.Button(column, key, new Vector2(0f, y), SideButtonSize, UiButtonStyle.Secondary, onClick, name);
        var caption = button.GetComponentInChildren<Text>()!;
        caption.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(22f, 0f), new Vector2(SideButtonSize.X - 70f, SideButtonSize.Y));
        caption.FontSize = 24f;
        caption.Alignment = TextAnchor.MiddleLeft;
        var glyph = UiKit.Box(button, "Icon", new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(34f, 34f)).GameObject.AddComponent<Image>();
        glyph.Rect.Pivot = new Vector2(0f, 0.5f);
        glyph.Sprite = LobbyIcons.Sprite(icon);
        glyph.Color = UiKit.Accent;
        glyph.RaycastTarget = false;
        y -= SideButtonSize.Y + 14f;
        return button;
    }
}

/// <summary>
/// Keeps a <see cref="CurrencyUI"/>'s shown icon and its amount centred together on their plate, whatever
/// the number's width. Lays out again only when the text or the icon changes.
/// </summary>
public sealed class CurrencyRow : Component
{
    public CurrencyUI? _currency;
    public float _gap = 10f;

    private string? _laidOut;
    private GameObject? _laidOutIcon;

    protected override void OnEnable() => _laidOut = null;

    protected override void LateUpdate()
    {
        var text = _currency?._cost;
        if (text == null) return;
        var icon = ShownIcon();
        if (ReferenceEquals(_laidOut, text.Value) && _laidOutIcon == icon) return;
        _laidOut = text.Value;
        _laidOutIcon = icon;
        var iconRect = icon?.GetComponent<RectTransform>();
        float iconWidth = iconRect?.SizeDelta.X ?? 0f;
        float gap = iconRect != null ? _gap : 0f;
        float width = text.PreferredWidth;
        float left = -(iconWidth + gap + width) / 2f;
        if (iconRect != null) iconRect.AnchoredPosition = new Vector2(left + iconWidth / 2f, iconRect.AnchoredPosition.Y);
        var box = text.Rect;
        box.AnchoredPosition = new Vector2(left + iconWidth + gap + box.SizeDelta.X / 2f, box.AnchoredPosition.Y);
    }

    private GameObject? ShownIcon()
    {
        var c = _currency!;
        if (c._coinIcon is { ActiveSelf: true }) return c._coinIcon;
        if (c._gemIcon is { ActiveSelf: true }) return c._gemIcon;
        if (c._partsIcon is { ActiveSelf: true }) return c._partsIcon;
        return null;
    }
}

/// <summary>Lays the tab bar out for the window's shape whenever it turns between landscape and portrait.</summary>
public sealed class TopBarShape : PortraitArrangement
{
    public RectTransform? _strip;
    public RectTransform? _balances;

    protected override bool IsWired => _strip is not null && _balances is not null;

    protected override void Arrange(bool portrait, bool first)
    {
        var (height, offset) = LobbyTemplates.TopBarRows(portrait);
        _strip!.SizeDelta = new Vector2(_strip.SizeDelta.X, height);
        _balances!.AnchoredPosition = offset;
    }
}
