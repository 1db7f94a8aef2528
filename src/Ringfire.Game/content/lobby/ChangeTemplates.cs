using System.Numerics;
using Ringfire.Engine.Resources;
using Ringfire.Engine.UI;

namespace Ringfire.Game.Content.Lobby;

/// <summary>
/// The machine panel of the lobby, "UI/ChangeUI": a machine card at the left edge (grade, name, page and
/// arrows, combat power, and the one action that fits — buy with coins, buy with gems before the stage, equip,
/// or the equipped mark) and the three upgrade cells at the right edge, so the machine on its pad stays in
/// view between them. Both columns hang from the window's edges and sit below the tab bar.
/// </summary>
public static class ChangeTemplates
{
    public static readonly Vector2 CardSize = new(380f, 420f);
    public static readonly Vector2 UpgradeSize = new(440f, 480f);
    public static readonly Vector2 CellSize = new(404f, 118f);
    public static readonly Vector2 ActionSize = new(320f, 76f);

    /// <summary>Margin from the window's side edges, canvas units.</summary>
    public const float EDGE = 36f;

    /// <summary>Both columns sit this far below the middle, clear of the tab bar and the balances at the top.</summary>
    public const float DROP = 40f;

    public static readonly Color LockColor = new(1f, 0.78f, 0.35f);

    public static void Register(Catalog catalog) => catalog.RegisterTemplate(ChangeUI.PATH, Build);

    private static GameObject Build()
    {
        var canvas = UiKit.Canvas("ChangeUI");
        var ui = canvas.GameObject.AddComponent<ChangeUI>();
        var safe = UiKit.Fill(canvas, "SafeArea");
        safe.GameObject.AddComponent<SafeAreaController>();
        Card(safe, ui);
        Upgrades(safe);
        return canvas.GameObject;
    }

    private static void Card(RectTransform safe, ChangeUI ui)
    {
        var panel = UiKit.Panel(UiKit.Box(safe, "CardAnchor", new Vector2(0f, 0.5f), new Vector2(EDGE, -DROP), CardSize), CardSize,
            new Vector2(0f, 0f), "MachineCard");
        ui._grade = UiKit.Label(panel, new Vector2(0, 166f), new Vector2(340f, 32f), 24f, bold: true, name: "Grade");
        ui._name = UiKit.Label(panel, new Vector2(0, 120f), new Vector2(340f, 56f), 44f, bold: true, name: "Name");
        ui._name.Wrap = false;

        UiKit.Button(panel, "<", new Vector2(-120f, 62f), new Vector2(72f, 52f), UiButtonStyle.Secondary, ui.Prev, "PrevButton");
        ui._page = UiKit.Label(panel, new Vector2(0, 62f), new Vector2(150f, 40f), 24f, color: UiKit.TextDim, name: "Page");
        UiKit.Button(panel, ">", new Vector2(120f, 62f), new Vector2(72f, 52f), UiButtonStyle.Secondary, ui.Next, "NextButton");

        var cpPlate = UiKit.Plate(panel, "CombatPlate", new Vector2(0, -6f), new Vector2(320f, 56f), UiKit.AccentDark with { A = 0.9f }, 14f);
        ui._combatPoint = UiKit.Label(cpPlate, Vector2.Zero, new Vector2(300f, 44f), 28f, color: UiKit.Accent, bold: true, name: "CombatPoint");

        // One action at a time, all in the same place at the bottom of the card.
        var actionAt = new Vector2(0, -CardSize.Y / 2f + 34f + ActionSize.Y / 2f);

        var coin = UiKit.Button(panel, "buy", actionAt, ActionSize, UiButtonStyle.Primary, ui.Buy, "BuyCoinButton");
        ui._buyCoin = coin.GameObject;
        ui._cost = PriceOn(coin, MONEY_TYPE.COIN, "Cost");

        var gem = UiKit.Button(panel, "buy", actionAt, ActionSize, UiButtonStyle.Primary, ui.BuyGem, "BuyGemButton");
        ui._buyGem = gem.GameObject;
        ui._costGem = PriceOn(gem, MONEY_TYPE.GEM, "CostGem");
        // The stage lock belongs to the gem offer: it shows and hides with it, just above the button.
        ui._lockText = UiKit.Label(gem, new Vector2(0, ActionSize.Y / 2f + 44f), new Vector2(340f, 64f), 22f,
            color: LockColor, name: "LockText");

        ui._mountButton = UiKit.Button(panel, "mount", actionAt, ActionSize, UiButtonStyle.Primary, ui.Mount, "MountButton").GameObject;

        var mounted = UiKit.Plate(panel, "Mounted", actionAt, ActionSize, UiKit.Accent with { A = 0.16f }, UiKit.ButtonRadius);
        UiKit.Plate(mounted, "Edge", new Vector2(0, -ActionSize.Y / 2f + 3f), new Vector2(ActionSize.X - 40f, 3f), UiKit.Accent, 1.5f);
        UiKit.Label(mounted, Vector2.Zero, ActionSize, 30f, "mounted", color: UiKit.Accent, bold: true, name: "Text");
        ui._mounted = mounted.GameObject;
    }

    // A button's caption moved to its left and the price, icon and amount, on a dark plate at its right.
    private static Text PriceOn(Button button, MONEY_TYPE type, string name)
    {
        var caption = button.GetComponentInChildren<Text>()!;
        caption.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(-78f, 0f), new Vector2(ActionSize.X - 190f, ActionSize.Y));
        var plate = UiKit.Plate(button, "Price", new Vector2(ActionSize.X / 2f - 86f, 0f), new Vector2(156f, 56f), UiKit.AccentDark with { A = 0.85f }, 10f);
        var amount = AmountRow.Build(plate, type, 36f, 30f, 100f, name);
        amount.Color = UiKit.TextMain;
        return amount;
    }

    private static void Upgrades(RectTransform safe)
    {
        var panel = UiKit.Panel(UiKit.Box(safe, "UpgradeAnchor", new Vector2(1f, 0.5f), new Vector2(-EDGE, -DROP), UpgradeSize), UpgradeSize,
            Vector2.Zero, "UpgradePanel");
        UiKit.Label(panel, new Vector2(0, UpgradeSize.Y / 2f - 42f), new Vector2(UpgradeSize.X - 60f, 40f), 28f, "upgrade",
            color: UiKit.Accent, bold: true, name: "Title");
        float top = UpgradeSize.Y / 2f - 84f;
        var types = new[] { UPGRADE_TYPE.POWER, UPGRADE_TYPE.HP, UPGRADE_TYPE.SPEED };
        for (int i = 0; i < types.Length; i++)
            Cell(panel, types[i], new Vector2(0, top - CellSize.Y / 2f - i * (CellSize.Y + 12f)));
    }

    private static readonly Vector2 UpgradeButtonSize = new(158f, 60f);

    private static void Cell(Component parent, UPGRADE_TYPE type, Vector2 at)
    {
        var color = TypeColor(type);
        var box = UiKit.Plate(parent, type + "Cell", at, CellSize, UiKit.SecondaryFill with { A = 0.55f }, 16f);
        var cell = box.GameObject.AddComponent<UpgradeCell>();
        cell._type = type;

        // The highlight sits under everything else of the cell and fades by itself.
        var press = UiKit.Plate(box, "PressImage", Vector2.Zero, CellSize, UiKit.Accent with { A = 0.35f }, 16f);
        press.GameObject.AddComponent<FadeOutFlash>();
        cell._pressImage = press.GameObject;
        press.GameObject.SetActive(false);

        float left = -CellSize.X / 2f;
        var iconPlate = UiKit.Plate(box, "IconPlate", new Vector2(left + 50f, 0f), new Vector2(76f, 76f), color with { A = 0.16f }, 38f);
        var icon = UiKit.Box(iconPlate, "Icon", Vector2.Zero, new Vector2(58f, 58f)).GameObject.AddComponent<Image>();
        icon.Sprite = HudArt.Sprite(Glyph(type));
        icon.RaycastTarget = false;

        float textX = left + 100f;
        UiKit.Label(box, new Vector2(textX + 70f, 30f), new Vector2(140f, 32f), 24f, TitleKey(type), alignment: TextAnchor.MiddleLeft,
            color: color, bold: true, name: "Title");
        UiKit.Label(box, new Vector2(textX + 170f, 30f), new Vector2(40f, 28f), 20f, text: "Lv.", alignment: TextAnchor.MiddleRight,
            color: UiKit.TextDim, name: "LevelMark");
        cell._level = UiKit.Label(box, new Vector2(textX + 218f, 30f), new Vector2(54f, 30f), 24f, alignment: TextAnchor.MiddleLeft,
            bold: true, name: "Level");
        cell._value = UiKit.Label(box, new Vector2(textX + 70f, -8f), new Vector2(140f, 40f), 34f, alignment: TextAnchor.MiddleLeft,
            bold: true, name: "Value");
        cell._next = UiKit.Label(box, new Vector2(textX + 70f, -40f), new Vector2(140f, 26f), 19f, alignment: TextAnchor.MiddleLeft,
            color: UiKit.TextDim, name: "Next");

        var buttonAt = new Vector2(CellSize.X / 2f - UpgradeButtonSize.X / 2f - 14f, -18f);
        var button = UiKit.Button(box, "", buttonAt, UpgradeButtonSize, UiButtonStyle.Primary, cell.Upgrade, "UpgradeButton");
        var caption = button.GetComponentInChildren<Text>()!;
        caption.GameObject.SetActive(false); // the price is the caption
        cell._cost = AmountRow.Build(button, MONEY_TYPE.COIN, 32f, 28f, 100f, "Cost");
        cell._cost.Color = UiKit.AccentDark;
        cell._upgrade = button.GameObject;

        var max = UiKit.Plate(box, "Max", buttonAt, UpgradeButtonSize, UiKit.Accent with { A = 0.14f }, UiKit.ButtonRadius);
        UiKit.Label(max, Vector2.Zero, UpgradeButtonSize, 30f, "max", color: UiKit.Accent, bold: true, name: "Text");
        cell._max = max.GameObject;
        max.GameObject.SetActive(false);
    }

    private static Color TypeColor(UPGRADE_TYPE type) => type switch
    {
        UPGRADE_TYPE.POWER => HudArt.PowerColor,
        UPGRADE_TYPE.SPEED => HudArt.SpeedColor,
        _ => HudArt.EnergyColor,
    };

    private static HudGlyph Glyph(UPGRADE_TYPE type) => type switch
    {
        UPGRADE_TYPE.POWER => HudGlyph.Power,
        UPGRADE_TYPE.SPEED => HudGlyph.Speed,
        _ => HudGlyph.Heart,
    };

    private static string TitleKey(UPGRADE_TYPE type) => type switch
    {
        UPGRADE_TYPE.POWER => "power",
        UPGRADE_TYPE.SPEED => "speed",
        _ => "hp",
    };

}

/// <summary>A highlight that shows at full strength when switched on, fades in a third of a second and hides.</summary>
public sealed class FadeOutFlash : Component
{
    public const float SECONDS = 0.35f;

    private Image? _image;
    private float _alpha;
    private float _left;

    protected override void Awake()
    {
        _image = GetComponent<Image>();
        _alpha = _image?.Color.A ?? 1f;
    }

    protected override void OnEnable() => _left = SECONDS;

    protected override void Update()
    {
        _left -= Time.UnscaledDeltaTime;
        if (_image != null) _image.Color = _image.Color with { A = _alpha * MathF.Max(0f, _left / SECONDS) };
        if (_left <= 0f) GameObject.SetActive(false);
    }
}
