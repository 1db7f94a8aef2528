/*
 * Builds the drone hangar's screen, its two kinds of cell and the camera rig for drone pictures,
 * entirely from code. Register gives the catalog a builder for each path. Build makes one canvas
 * with three pages, each a component whose fields and button handlers are wired as its controls
 * are created, and leaves only the slot page active. Cell is shared by the slot grid, the mount
 * page's grid and both cell templates, so a change to it shows in all of them. Positions are
 * offsets from a panel's centre, and many are plain numbers that fit the size constants.
 */
using System.Numerics;
using Ringfire.Engine.Rendering;
using Ringfire.Engine.Resources;
using Ringfire.Engine.UI;

namespace Ringfire.Game.Content.Lobby;

/// <summary>
/// The drone hangar, "UI/DroneUI": on the slot page the six slots at the left edge and the inventory at the
/// right, the machine with its ring between them; on the detail page the drone's picture and name at the
/// left, its numbers and actions at the right, and the drone alone on the pad; the mount page as a small
/// window over it. Also the cells "UI/DroneCellUI" and "UI/DroneDragCellUI" and the picture rig "RenderDrone".
/// </summary>
public static class DroneHangarTemplates
{
    /// <summary>
    /// Grid derives its boxes from this and CellGap: three columns take 3 × 112 + 2 × 14 = 364
    /// units, which has to fit the 420, 440 and 520 wide panels that hold a grid.
    /// </summary>
    public static readonly Vector2 CellSize = new(112f, 112f);
    public const float CellGap = 14f;
    public static readonly Vector2 SlotPanelSize = new(420f, 420f);
    public static readonly Vector2 ListPanelSize = new(440f, 580f);
    public static readonly Vector2 DetailCardSize = new(400f, 560f);
    public static readonly Vector2 InfoPanelSize = new(440f, 560f);
    public static readonly Vector2 PictureSize = new(300f, 300f);
    public static readonly Vector2 MountPanelSize = new(520f, 420f);

    /// <summary>Margin from the window's side edges, canvas units.</summary>
    public const float EDGE = 30f;

    /// <summary>The columns sit this far below the middle, clear of the tab bar.</summary>
    public const float DROP = 44f;

    /// <summary>
    /// Counted from the lobby's panel order, so the mount window stays above those panels if that
    /// order is changed.
    /// </summary>
    public const int MOUNT_SORT_ORDER = LobbyTemplates.PANEL_SORT_ORDER + 5;

    public static readonly Color LockDim = new(0.02f, 0.03f, 0.05f, 0.72f);

    /// <summary>
    /// The same cell is registered twice: the plain one takes clicks, the drag one only follows the
    /// pointer as a picture.
    /// </summary>
    public static void Register(Catalog catalog)
    {
        catalog.RegisterTemplate(DroneUI.PATH, Build);
        catalog.RegisterTemplate(DroneUI.CELL, () => Cell(drag: false));
        catalog.RegisterTemplate(DroneUI.DRAG_CELL, () => Cell(drag: true));
        catalog.RegisterTemplate(DroneDetailUI.RENDER_PATH, Rig);
    }

    /// <summary>
    /// The slot and detail pages go into the safe area, but the mount page hangs from the canvas
    /// itself, so its layer fills the whole canvas. The detail and mount pages are switched off
    /// only after they are fully wired, and the slot page is what shows first.
    /// </summary>
    private static GameObject Build()
    {
        var canvas = UiKit.Canvas("DroneUI");
        var ui = canvas.GameObject.AddComponent<DroneUI>();
        var safe = UiKit.Fill(canvas, "SafeArea");
        safe.GameObject.AddComponent<SafeAreaController>();
        ui._slotUI = SlotPage(safe);
        ui._detailUI = DetailPage(safe);
        ui._mountUI = MountPage(canvas);
        ui._detailUI.GameObject.SetActive(false);
        ui._mountUI.GameObject.SetActive(false);
        return canvas.GameObject;
    }

    // ---- slot page --------------------------------------------------------------------------------------

    private static DroneSlotUI SlotPage(RectTransform safe)
    {
        // The component is added before the controls because their handlers (Left, Right,
        // SelectAll and so on) are methods of this instance.
        var page = UiKit.Fill(safe, "SlotPage");
        var ui = page.GameObject.AddComponent<DroneSlotUI>();

        var slots = UiKit.Panel(UiKit.Box(page, "SlotAnchor", new Vector2(0f, 0.5f), new Vector2(EDGE, -DROP), SlotPanelSize), SlotPanelSize,
            Vector2.Zero, "SlotPanel");
        UiKit.Label(slots, new Vector2(0f, SlotPanelSize.Y / 2f - 44f), new Vector2(SlotPanelSize.X - 40f, 40f), 28f, "drone_slots",
            color: UiKit.Accent, bold: true, name: "Title");
        // The box is sized for 3 × 2 cells whatever DRONE_SLOT_COUNT is, so another count needs
        // new columns and rows both here and in MountPage. The grid is 238 tall and covers 145 to
        // -93, between the title and the hint.
        var slotGrid = Grid(slots, "Slots", new Vector2(0f, 26f), 3, 2);
        // The order of adding is the slot order: the cell at index i of _slotList is also the i-th
        // child of the grid.
        for (int i = 0; i < UserManager.DRONE_SLOT_COUNT; i++) ui._slotList.Add(Cell(drag: false, slotGrid).GetComponent<DroneCellUI>()!);
        UiKit.Label(slots, new Vector2(0f, -SlotPanelSize.Y / 2f + 46f), new Vector2(SlotPanelSize.X - 50f, 56f), 20f, "drag_hint",
            color: UiKit.TextDim, name: "Hint");

        var list = UiKit.Panel(UiKit.Box(page, "ListAnchor", new Vector2(1f, 0.5f), new Vector2(-EDGE, -DROP), ListPanelSize), ListPanelSize,
            Vector2.Zero, "ListPanel");
        float top = ListPanelSize.Y / 2f;
        UiKit.Label(list, new Vector2(-70f, top - 44f), new Vector2(240f, 40f), 28f, "inventory", alignment: TextAnchor.MiddleLeft,
            color: UiKit.Accent, bold: true, name: "Title");
        UiKit.Button(list, "<", new Vector2(60f, top - 44f), new Vector2(56f, 46f), UiButtonStyle.Secondary, ui.Left, "LeftButton");
        ui._page = UiKit.Label(list, new Vector2(122f, top - 44f), new Vector2(70f, 40f), 24f, text: "1/1", color: UiKit.TextDim, name: "Page");
        UiKit.Button(list, ">", new Vector2(184f, top - 44f), new Vector2(56f, 46f), UiButtonStyle.Secondary, ui.Right, "RightButton");
        // Unlike the slot grid this one is left empty and only its transform is kept, as the
        // parent for the inventory's cells. At 364 × 364 it has room for nine of them.
        ui._listRoot = Grid(list, "List", new Vector2(0f, 10f), 3, 3).Transform;
        // Centred on the same point as the list grid, so the message appears where the cells would
        // be. It starts hidden.
        ui._empty = UiKit.Label(list, new Vector2(0f, 10f), new Vector2(ListPanelSize.X - 60f, 200f), 24f, DroneSlotUI.EMPTY_KEY,
            color: UiKit.TextDim, name: "Empty");
        ui._empty.Wrap = true;
        ui._empty.GameObject.SetActive(false);

        // The menu row: break several; in break mode the parts the choice gives, select all, break, cancel.
        var menuAt = new Vector2(0f, -top + 52f);
        var menu = UiKit.Box(list, "Menu", menuAt, new Vector2(ListPanelSize.X - 40f, 70f));
        UiKit.Button(menu, "break_multi", Vector2.Zero, new Vector2(300f, 62f), UiButtonStyle.Secondary, ui.EnterBreakMode, "BreakModeButton");
        ui._menu = menu.GameObject;

        // Raised by 8 because it is 86 tall against the menu's 70: both boxes then end at the same
        // lower edge, -238 - 35 = -230 - 43 = -273.
        var breakMenu = UiKit.Box(list, "BreakMenu", menuAt + new Vector2(0f, 8f), new Vector2(ListPanelSize.X - 40f, 86f));
        var sum = UiKit.Plate(breakMenu, "Sum", new Vector2(-142f, 18f), new Vector2(110f, 40f), UiKit.AccentDark with { A = 0.9f }, 10f);
        ui._breakCount = AmountRow.Build(sum, MONEY_TYPE.PARTS, 28f, 24f, 60f, "BreakCount");
        UiKit.Button(breakMenu, "select_all", new Vector2(-142f, -26f), new Vector2(110f, 44f), UiButtonStyle.Secondary, ui.SelectAll, "SelectAllButton")
            .GetComponentInChildren<Text>()!.FontSize = 17f;
        ui._multiBreakButton = UiKit.Button(breakMenu, "break", new Vector2(12f, 0f), new Vector2(170f, 80f), UiButtonStyle.Primary, ui.BreakConfirm, "BreakButton");
        // The group sits on the break button alone, so fading or blocking it leaves select all and
        // cancel as they are.
        ui._multiBreakButton.GameObject.AddComponent<CanvasGroup>();
        UiKit.Button(breakMenu, "cancel", new Vector2(148f, 0f), new Vector2(90f, 80f), UiButtonStyle.Secondary, ui.LeaveBreakMode, "CancelBreakButton")
            .GetComponentInChildren<Text>()!.FontSize = 20f;
        ui._breakMenu = breakMenu.GameObject;
        breakMenu.GameObject.SetActive(false);

        // With keys a mounted drone picked up goes back to the list through this button.
        var toList = UiKit.Button(list, "inventory", menuAt, new Vector2(300f, 62f), UiButtonStyle.Primary, ui.DropToList, "ToListButton");
        ui._toListButton = toList;
        toList.GameObject.SetActive(false);
        return ui;
    }

    // A grid of cells centred at an offset of the parent.
    private static RectTransform Grid(Component parent, string name, Vector2 at, int columns, int rows)
    {
        // There is one gap fewer than there are cells in each direction. For 3 × 2 cells this
        // gives 364 × 238.
        var size = new Vector2(columns * CellSize.X + (columns - 1) * CellGap, rows * CellSize.Y + (rows - 1) * CellGap);
        var box = UiKit.Box(parent, name, at, size);
        var grid = box.GameObject.AddComponent<GridLayout>();
        grid.CellSize = CellSize;
        grid.CellSpacing = new Vector2(CellGap, CellGap);
        grid.Columns = columns;
        return box;
    }

    // ---- cells ------------------------------------------------------------------------------------------

    private static GameObject Cell(bool drag) => Cell(drag, null);

    /// <summary>A rounded cell framed in its grade's colour: icon, "Lv." box, new mark, lock, buy and selection marks.</summary>
    private static GameObject Cell(bool drag, Component? parent)
    {
        // Parts made later are drawn over earlier ones, so the order below matters: accept light,
        // frame, icon, level, marks, lock, then the buy sign and price. A null parent leaves the
        // cell unattached, as the templates need; a given one is set at once, keeping the local
        // placement. The accept light, selection, lock, buy sign and price start hidden, and
        // DroneCellUI holds a reference to each.
        var go = new GameObject(drag ? "DroneDragCellUI" : "DroneCellUI");
        if (parent != null) go.Transform.SetParent(parent.Transform, false);
        var rect = go.AddComponent<RectTransform>();
        rect.SizeDelta = CellSize;
        var cell = go.AddComponent<DroneCellUI>();

        // The light of a cell that would take the drone on the move, just outside its frame.
        var accept = UiKit.Plate(rect, "Accept", Vector2.Zero, CellSize + new Vector2(12f, 12f), UiKit.Accent with { A = 0.55f }, 24f);
        cell._accept = accept.GameObject;
        accept.GameObject.SetActive(false);

        var frame = UiKit.Box(rect, "Frame", Vector2.Zero, CellSize).GameObject.AddComponent<Image>();
        cell._slotBg = frame;
        // A normal cell is a button whose press is shown on the frame. The drag cell must not
        // catch the pointer, or it would cover the very cell it is being dropped on; the canvas
        // group turns that off for its children as well and makes the whole cell translucent.
        if (!drag)
        {
            var button = go.AddComponent<DroneCellButton>();
            button._cell = cell;
            button.TargetGraphic = frame;
            button.Colors = UiKit.ButtonColors;
            button.PressedScale = 0.95f;
            button.OnClick.AddListener(cell.Select);
            go.AddComponent<UIButtonSound>();
            go.AddComponent<PressSound>();
        }
        else
        {
            frame.RaycastTarget = false;
            var group = go.AddComponent<CanvasGroup>();
            group.Alpha = DroneSlotUI.DRAG_ALPHA;
            group.BlocksRaycasts = false;
            group.Interactable = false;
        }

        var icon = UiKit.Box(rect, "Icon", Vector2.Zero, CellSize * 0.78f).GameObject.AddComponent<Image>();
        icon.RaycastTarget = false;
        cell._icon = icon;

        // The centre works out at (-24, -41), which leaves 3 units between the box and the cell's
        // left and lower edges.
        var levelBox = UiKit.Plate(rect, "LevelBox", new Vector2(-CellSize.X / 2f + 32f, -CellSize.Y / 2f + 15f), new Vector2(58f, 24f),
            UiKit.AccentDark with { A = 0.92f }, 8f);
        cell._level = UiKit.Label(levelBox, Vector2.Zero, new Vector2(58f, 24f), 16f, text: "Lv.1", bold: true, name: "Level");
        cell._level.Wrap = false;
        cell._levelBox = levelBox.GameObject;

        cell._newIcon = LobbyTemplates.Mark(rect, new Vector2(-4f, -4f));

        var selected = UiKit.Plate(rect, "Selected", Vector2.Zero, CellSize - new Vector2(8f, 8f), new Color(0.9f, 0.2f, 0.25f, 0.35f), 18f);
        // Sits in the upper right corner, opposite the level box: its centre is at (30, 30) and it
        // reaches 45 of the 52 units from the plate's centre to its edge.
        var tick = UiKit.Box(selected, "Tick", new Vector2(CellSize.X / 2f - 26f, CellSize.Y / 2f - 26f), new Vector2(30f, 30f)).GameObject.AddComponent<Image>();
        tick.Sprite = LobbyIcons.Sprite(LobbyIcons.Kind.Missions);
        tick.Color = new Color(1f, 0.4f, 0.42f);
        tick.RaycastTarget = false;
        cell._selected = selected.GameObject;
        selected.GameObject.SetActive(false);

        // Created after the icon and the level, so the dim plate covers them, and before the buy
        // sign and price, which stay bright on top of it.
        var locked = UiKit.Plate(rect, "Locked", Vector2.Zero, CellSize - new Vector2(4f, 4f), LockDim, 20f);
        var padlock = UiKit.Box(locked, "Padlock", Vector2.Zero, new Vector2(46f, 46f)).GameObject.AddComponent<Image>();
        padlock.Sprite = Padlock();
        padlock.Color = UiKit.TextDim;
        padlock.RaycastTarget = false;
        cell._locked = locked.GameObject;
        locked.GameObject.SetActive(false);

        var buy = UiKit.Box(rect, "Buy", Vector2.Zero, CellSize);
        UiKit.Label(buy, new Vector2(0f, 16f), new Vector2(80f, 60f), 56f, text: "+", color: UiKit.Accent, bold: true, name: "Plus");
        cell._buy = buy.GameObject;
        buy.GameObject.SetActive(false);
        // The price is a box of its own beside Buy, not a child of it, so each can be shown
        // without the other. It covers -45 to -15, just under the plus sign's box.
        var price = UiKit.Box(rect, "Price", new Vector2(0f, -30f), new Vector2(96f, 30f));
        cell._cost = AmountRow.Build(price, MONEY_TYPE.PARTS, 24f, 22f, 50f, "Cost");
        cell._money = price.GameObject;
        price.GameObject.SetActive(false);
        return go;
    }

    // A shackle over a rounded body with a keyhole, painted once per process.
    [WorldFreeCache]
    private static readonly Lazy<Sprite> PadlockSprite = new(() => Sprites.PaintWhite("Icon/Lobby/Padlock", 64, (x, y) =>
    {
        // The coordinates run from -1 to 1 with y up, and each part is either 1 or 0; smooth edges
        // come from PaintWhite averaging its samples. The shackle is the upper half of a ring
        // around (0, 0.1), and the hole is cut from the body only. At (0, -0.32) the body and hole
        // are both 1, giving 0; at (0, 0.5) the distance is 0.4, inside the ring, giving 1.
        float body = MathF.Abs(x) <= 0.62f && y >= -0.85f && y <= 0.1f ? 1f : 0f;
        float d = MathF.Sqrt(x * x + (y - 0.1f) * (y - 0.1f));
        float shackle = y >= 0.1f && d >= 0.3f && d <= 0.46f ? 1f : 0f;
        float hole = x * x + (y + 0.32f) * (y + 0.32f) <= 0.02f ? 1f : 0f;
        return MathF.Max(body * (1f - hole), shackle);
    }));

    /// <summary>
    /// The first call paints the sprite and later calls return the same one, so cells tint their
    /// own Image and leave the sprite alone.
    /// </summary>
    private static Sprite Padlock() => PadlockSprite.Value;

    // ---- detail page ------------------------------------------------------------------------------------

    private static DroneDetailUI DetailPage(RectTransform safe)
    {
        var page = UiKit.Fill(safe, "DetailPage");
        var ui = page.GameObject.AddComponent<DroneDetailUI>();

        var card = UiKit.Panel(UiKit.Box(page, "CardAnchor", new Vector2(0f, 0.5f), new Vector2(EDGE, -DROP), DetailCardSize), DetailCardSize,
            Vector2.Zero, "DroneCard");
        // Half the card's height, so top - n counts down from the upper edge and -top + n up from
        // the lower one. It is set again for the info panel below, which has its own size
        // constant.
        float top = DetailCardSize.Y / 2f;
        ui._grade = UiKit.Label(card, new Vector2(0f, top - 40f), new Vector2(340f, 30f), 22f, bold: true, name: "Grade");
        ui._grade.RichText = true;
        ui._name = UiKit.Label(card, new Vector2(0f, top - 82f), new Vector2(360f, 50f), 40f, bold: true, name: "Name");
        ui._name.Wrap = false;
        // The frame is 8 larger than the picture and lies behind it, which leaves a border of 4
        // units. It covers 142 to -166, clear of the name above and the buttons below.
        var frame = UiKit.Plate(card, "PictureFrame", new Vector2(0f, -12f), PictureSize + new Vector2(8f, 8f), UiKit.PanelEdge, 18f);
        var picture = UiKit.Box(frame, "Picture", Vector2.Zero, PictureSize).GameObject.AddComponent<Image>();
        picture.RaycastTarget = false;
        ui._shotPreview = picture;
        var nav = -top + 58f;
        UiKit.Button(card, "<", new Vector2(-120f, nav), new Vector2(90f, 60f), UiButtonStyle.Secondary, ui.Prev, "PrevButton");
        UiKit.Button(card, "back", new Vector2(0f, nav), new Vector2(130f, 60f), UiButtonStyle.Secondary, ui.Back, "BackButton");
        UiKit.Button(card, ">", new Vector2(120f, nav), new Vector2(90f, 60f), UiButtonStyle.Secondary, ui.Next, "NextButton");

        var info = UiKit.Panel(UiKit.Box(page, "InfoAnchor", new Vector2(1f, 0.5f), new Vector2(-EDGE, -DROP), InfoPanelSize), InfoPanelSize,
            Vector2.Zero, "InfoPanel");
        top = InfoPanelSize.Y / 2f;
        // The text margin, -220 + 36 = -184. Row mirrors it for the values, and the next-level
        // line is 440 - 72 = 368 wide so that it starts and ends on the same edges.
        float left = -InfoPanelSize.X / 2f + 36f;
        Row(info, "level", top - 52f, out ui._level, left);
        Row(info, "power", top - 100f, out ui._power, left);
        ui._next = UiKit.Label(info, new Vector2(0f, top - 140f), new Vector2(InfoPanelSize.X - 72f, 28f), 20f, alignment: TextAnchor.MiddleLeft,
            color: UiKit.TextDim, name: "Next");
        var att = UiKit.Plate(info, "AttPlate", new Vector2(0f, top - 214f), new Vector2(InfoPanelSize.X - 60f, 96f), UiKit.AccentDark with { A = 0.9f }, 14f);
        ui._att = UiKit.Label(att, Vector2.Zero, new Vector2(InfoPanelSize.X - 90f, 84f), 21f, name: "Att");

        var upgrade = UiKit.Button(info, "upgrade", new Vector2(0f, -20f), new Vector2(360f, 72f), UiButtonStyle.Primary, ui.Upgrade, "UpgradeButton");
        var caption = upgrade.GetComponentInChildren<Text>()!;
        // The caption moves left to free the right side for the price: it now spans -170 to 30 and
        // the price plate 38 to 170 of the 360-wide button.
        caption.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(-70f, 0f), new Vector2(200f, 72f));
        var cost = UiKit.Plate(upgrade, "Price", new Vector2(104f, 0f), new Vector2(132f, 54f), UiKit.AccentDark with { A = 0.85f }, 10f);
        ui._upgradeCost = AmountRow.Build(cost, MONEY_TYPE.PARTS, 32f, 28f, 70f, "UpgradeCost");

        // The mount button and the mounted mark have the same place and size, so only one of them
        // can be shown at a time; the page keeps both objects for that.
        var actionAt = new Vector2(0f, -112f);
        ui._mount = UiKit.Button(info, "mount", actionAt, new Vector2(360f, 72f), UiButtonStyle.Primary, ui.Mount, "MountButton").GameObject;
        var mounted = UiKit.Plate(info, "Mounted", actionAt, new Vector2(360f, 72f), UiKit.Accent with { A = 0.16f }, UiKit.ButtonRadius);
        UiKit.Label(mounted, Vector2.Zero, new Vector2(360f, 72f), 30f, "mounted", color: UiKit.Accent, bold: true, name: "Text");
        ui._mounted = mounted.GameObject;
        UiKit.Button(info, "break", new Vector2(0f, -top + 56f), new Vector2(360f, 64f), UiButtonStyle.Secondary, ui.Break, "BreakButton");
        return ui;
    }

    /// <summary>
    /// Adds a caption and a value on one line, both 180 wide. With left at -184 the caption spans
    /// -184 to -4 and the value 4 to 184. The value comes back through out straight into the page's
    /// member, which therefore has to be a field, since a property cannot be passed that way.
    /// </summary>
    private static void Row(Component panel, string key, float y, out Text? value, float left)
    {
        UiKit.Label(panel, new Vector2(left + 90f, y), new Vector2(180f, 36f), 24f, key, alignment: TextAnchor.MiddleLeft, color: UiKit.TextDim,
            name: key + "Label");
        value = UiKit.Label(panel, new Vector2(-left - 90f, y), new Vector2(180f, 40f), 32f, alignment: TextAnchor.MiddleRight, bold: true,
            name: key + "Value");
    }

    // ---- mount page -------------------------------------------------------------------------------------

    // Its own layer over the lobby's panels, so keys and the gamepad stay in it until a slot is chosen.
    private static DroneMountUI MountPage(Canvas root)
    {
        var layer = UiKit.Fill(root, "MountPage");
        // A nested canvas takes its parent's order unless OverrideSorting is on, so without that
        // flag the order set next would have no effect.
        var canvas = layer.GameObject.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = MOUNT_SORT_ORDER;
        var ui = layer.GameObject.AddComponent<DroneMountUI>();
        // The backdrop still catches the pointer, but with navigation off the keys cannot land on
        // it and move only among the slots and the cancel button.
        UiKit.TouchBackdrop(layer).Navigation = NavigationMode.None;
        var panel = UiKit.Panel(layer, MountPanelSize, new Vector2(0f, -DROP / 2f), "MountPanel");
        UiKit.Label(panel, new Vector2(0f, MountPanelSize.Y / 2f - 44f), new Vector2(MountPanelSize.X - 40f, 40f), 28f, "choose_slot",
            color: UiKit.Accent, bold: true, name: "Title");
        var grid = Grid(panel, "Slots", new Vector2(0f, 20f), 3, 2);
        // These are new cells in a list of their own, not the slot page's, so a change shown on
        // one page does not appear on the other by itself.
        for (int i = 0; i < UserManager.DRONE_SLOT_COUNT; i++) ui._slotList.Add(Cell(drag: false, grid).GetComponent<DroneCellUI>()!);
        UiKit.Button(panel, "cancel", new Vector2(0f, -MountPanelSize.Y / 2f + 50f), new Vector2(220f, 60f), UiButtonStyle.Secondary, ui.Back, "BackButton");
        return ui;
    }

    // ---- picture rig ------------------------------------------------------------------------------------

    /// <summary>A camera a little above and in front of the rig's origin, looking at the drone there.</summary>
    private static GameObject Rig()
    {
        var root = Kit.Root(DroneDetailUI.RENDER_PATH);
        var rig = root.AddComponent<RenderDrone>();
        // The camera is about 2.3 units from the point it looks at and tilts down by about 34
        // degrees. The clip planes at 0.1 and 20 leave plenty of room around that distance.
        var cam = Kit.Node(root.Transform, "Camera", new Vector3(0f, 1.3f, -1.9f));
        cam.Transform.LookAt(new Vector3(0f, 0.02f, 0f));
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 34f;
        camera.NearClip = 0.1f;
        camera.FarClip = 20f;
        camera.ClearColor = new Color(0.04f, 0.07f, 0.1f);
        rig._camera = camera;
        var floor = Kit.Part(root.Transform, "Glow", Meshes.ThinRing, Materials.Glow(UiKit.Accent with { A = 0.6f }), new Vector3(0f, -0.32f, 0f),
            new Vector3(1.3f, 1f, 1.3f));
        // Replaces the name given at creation, so a search by name has to look for "Ring", not
        // "Glow".
        floor.Name = "Ring";
        return root;
    }

}
