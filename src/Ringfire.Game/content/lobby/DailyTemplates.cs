/*
 * Builds the daily challenge popup, its board row and a lobby button, all laid out in code with
 * fixed sizes. Register hands the catalog one builder for the popup and one for a row, while
 * BuildEntry is called directly with a canvas and a click handler. Daily creates the DailyUI
 * first, then BuildChallenge and BuildBoard fill in its fields and bind its methods, with both
 * columns still at the panel's centre. DailyShape moves them to their places and resizes the
 * panel, using the same size constants the builders measure from.
 */
using System.Numerics;
using Ringfire.Engine.Resources;
using Ringfire.Engine.UI;

namespace Ringfire.Game.Content.Lobby;

/// <summary>
/// The daily challenge's screen and its board rows, by path. Landscape puts the day's loadout beside the
/// board; a portrait window stacks them, loadout above.
/// </summary>
public static class DailyTemplates
{
    /// <summary>
    /// The columns are 560 tall and sit 40 below the middle, so they reach from 240 down to -320 in
    /// a panel that runs from 340 to -340. That leaves the top 100 units to the title and the close
    /// button.
    /// </summary>
    public static readonly Vector2 PanelSize = new(1210f, 680f);
    public static readonly Vector2 PortraitPanelSize = new(920f, 1320f);
    public static readonly Vector2 ColumnSize = new(410f, 560f);
    public static readonly Vector2 BoardSize = new(760f, 560f);
    /// <summary>
    /// BuildBoard makes the list exactly this wide and Row takes it as its size, so a change here
    /// moves both. The offsets inside Row are fixed numbers chosen for 740 and have to be checked
    /// by hand.
    /// </summary>
    public static readonly Vector2 RowSize = new(740f, 56f);
    public static readonly Vector2 EntrySize = new(330f, 72f);

    public static void Register(Catalog catalog)
    {
        catalog.RegisterTemplate(DailyUI.PATH, Daily);
        catalog.RegisterTemplate(DailyUI.CELL_PATH, () => Row("DailyCell").GameObject);
    }

    /// <summary>The lobby's entry under the stage card: the daily challenge's name, and below it a line when the
    /// server has no daily board.</summary>
    public static Button BuildEntry(Canvas root, Action onClick)
    {
        var button = UiKit.Button(root, "daily", Vector2.Zero, EntrySize, UiButtonStyle.Secondary, onClick, "DailyButton");
        // The stage card's centre is taken to be 10 above the middle. The entry is 72 tall, so its
        // centre lands 16 + 36 = 52 below the card's bottom edge and the gap stays 16 whatever the
        // card's height.
        var stageCardBottom = 10f - LobbyTemplates.StageCardSize.Y / 2f;
        button.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0.5f), new Vector2(LobbyTemplates.Margin, stageCardBottom - 16f - EntrySize.Y / 2f), EntrySize);
        var caption = button.GetComponentInChildren<Text>()!;
        caption.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 12f), new Vector2(EntrySize.X - 30f, 40f));
        caption.FontSize = 28f;
        var hint = UiKit.Label(button, new Vector2(0f, -20f), new Vector2(EntrySize.X - 20f, 26f), 17f, color: UiKit.TextDim, name: "Hint");
        // The hint lies on top of the button, so it lets the pointer through and a press on it
        // still reaches the button.
        hint.RaycastTarget = false;
        hint.Wrap = false;
        var entry = button.GameObject.AddComponent<DailyEntry>();
        entry._caption = caption;
        entry._hint = hint;
        return button;
    }

    /// <summary>
    /// Adds DailyUI before the controls, because the buttons bind to its Close and Play and the
    /// column builders write into its fields. DailyShape comes last, once the panel and both
    /// columns it arranges exist.
    /// </summary>
    private static GameObject Daily()
    {
        var root = UiKit.PopupRoot("DailyUI");
        var ui = root.GameObject.AddComponent<DailyUI>();
        UiKit.TouchBackdrop(root);
        var panel = UiKit.OpaquePanel(root, PanelSize);
        // The title and the close button are anchored to the panel's top edge, not its centre, so
        // they keep their place when DailyShape changes the panel's height between 680 and 1320.
        Label(panel, new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(600f, 56f), 40f, DailyUI.TITLE_KEY, UiKit.Accent, "Title");
        var close = UiKit.Button(panel, "close", Vector2.Zero, new Vector2(160f, 56f), UiButtonStyle.Secondary, ui.Close, "CloseButton");
        close.GetComponent<RectTransform>()!.Place(new Vector2(1f, 1f), new Vector2(-30f, -24f), new Vector2(160f, 56f));

        var left = UiKit.Box(panel, "Challenge", Vector2.Zero, ColumnSize);
        BuildChallenge(left, ui);
        var right = UiKit.Box(panel, "Board", Vector2.Zero, BoardSize);
        BuildBoard(right, ui);

        var shape = root.GameObject.AddComponent<DailyShape>();
        shape._panel = panel.Rect;
        shape._challenge = left;
        shape._board = right;
        return root.GameObject;
    }

    /// <summary>
    /// A bold label held to an anchor of its parent: it is created at the centre, then Place swaps
    /// that for the given anchor and offset.
    /// </summary>
    private static Text Label(Component parent, Vector2 anchor, Vector2 offset, Vector2 size, float fontSize, string? key, Color color, string name)
    {
        var label = UiKit.Label(parent, Vector2.Zero, size, fontSize, key, color: color, bold: true, name: name);
        label.Rect.Place(anchor, offset, size);
        return label;
    }

    // The day: date and time left, the stage and the loadout everyone flies, the player's best, Play.
    private static void BuildChallenge(RectTransform column, DailyUI ui)
    {
        float w = ColumnSize.X;
        float top = ColumnSize.Y / 2f;
        ui._date = UiKit.Label(column, new Vector2(0f, top - 16f), new Vector2(w, 30f), 22f, color: UiKit.TextDim, name: "Date");
        ui._timeLeft = UiKit.Label(column, new Vector2(0f, top - 46f), new Vector2(w, 30f), 22f, color: UiKit.TextMain, name: "TimeLeft");

        // The labels in the card are measured from the card's own centre, not the column's. At y =
        // 70 and 270 tall it covers 205 to -65 of the column.
        var card = UiKit.Plate(column, "Loadout", new Vector2(0f, top - 210f), new Vector2(w, 270f), OnlineTemplates.RowFill, 16f);
        ui._stage = UiKit.Label(card, new Vector2(0f, 104f), new Vector2(w - 30f, 46f), 36f, text: "STAGE 1", color: UiKit.Accent, bold: true, name: "Stage");
        ui._machine = UiKit.Label(card, new Vector2(0f, 64f), new Vector2(w - 30f, 32f), 26f, bold: true, name: "Machine");
        ui._levels = UiKit.Label(card, new Vector2(0f, 32f), new Vector2(w - 30f, 28f), 20f, color: UiKit.TextDim, name: "Levels");
        ui._drones = UiKit.Label(card, new Vector2(0f, -56f), new Vector2(w - 40f, 150f), 19f, name: "Drones");
        ui._drones.Wrap = false;

        UiKit.Label(column, new Vector2(0f, top - 370f), new Vector2(w, 28f), 22f, "daily_best", color: UiKit.TextDim, name: "BestTitle");
        ui._best = UiKit.Label(column, new Vector2(0f, top - 400f), new Vector2(w, 32f), 24f, bold: true, name: "Best");
        ui._status = UiKit.Label(column, new Vector2(0f, top - 452f), new Vector2(w, 72f), 17f, color: UiKit.Accent, name: "Status");
        ui._status.Wrap = true;
        // Measured from the bottom: -280 + 34 sets the 68-tall button flush with the column's
        // lower edge, 4 units under the status text's box.
        ui._play = UiKit.Button(column, "daily_play", new Vector2(0f, -top + 34f), new Vector2(300f, 68f), UiButtonStyle.Primary, ui.Play, "PlayButton");
    }

    // The day's board, its rows in a clipped list, and the rule it ranks by.
    private static void BuildBoard(RectTransform column, DailyUI ui)
    {
        float top = BoardSize.Y / 2f;
        UiKit.Label(column, new Vector2(0f, top - 16f), new Vector2(BoardSize.X, 30f), 24f, "daily_board", color: UiKit.TextDim, name: "BoardTitle");
        float listHeight = 420f;
        // With top at 280 the list is centred at y = 30 and covers 240 to -180; the rule's box
        // starts 16 below that.
        var scroll = UiKit.ScrollList(column, new Vector2(0f, top - 40f - listHeight / 2f), new Vector2(RowSize.X, listHeight));
        ui._list = scroll;
        ui._empty = UiKit.Label(scroll, Vector2.Zero, new Vector2(RowSize.X - 80f, 160f), 24f, color: UiKit.TextDim, name: "Empty");
        ui._empty.Wrap = true;
        ui._empty.GameObject.SetActive(false);

        var rule = UiKit.Label(column, new Vector2(0f, -top + 44f), new Vector2(BoardSize.X - 20f, 80f), 19f, "daily_rule", color: UiKit.TextDim, name: "Rule");
        rule.Wrap = true;
    }

    // Place, flag, name, result and Watch, left to right; the own row is tinted.
    private static DailyCell Row(string name)
    {
        var go = new GameObject(name);
        var rect = go.AddComponent<RectTransform>();
        rect.SizeDelta = RowSize;
        var cell = go.AddComponent<DailyCell>();
        var fill = go.AddComponent<Image>();
        fill.Color = OnlineTemplates.RowFill;
        fill.CornerRadius = 12f;
        fill.RaycastTarget = false;
        // Made before the labels, so the tint lies over the row's fill but under its text. Only
        // the image is switched off, not its object, so enabling _ownMark is enough to show it.
        var mark = UiKit.Fill(fill, "Own").GameObject.AddComponent<Image>();
        mark.Color = OnlineTemplates.OwnRow;
        mark.CornerRadius = 12f;
        mark.RaycastTarget = false;
        mark.Enabled = false;
        cell._ownMark = mark;
        // Offsets run from the left edge at -370: the rank spans -364 to -308, the nickname -234
        // to 6 and the result 15 to 245. Watch is measured from the right edge and spans 258 to
        // 362, so widening one part means moving its neighbours.
        float left = -RowSize.X / 2f;
        cell._rank = UiKit.Label(fill, new Vector2(left + 34f, 0f), new Vector2(56f, 44f), 26f, bold: true, color: UiKit.Accent, name: "Rank");
        var flag = UiKit.Box(fill, "Flag", new Vector2(left + 96f, 0f), OnlineTemplates.FlagSize).GameObject.AddComponent<Image>();
        flag.RaycastTarget = false;
        cell._flag = flag;
        cell._nickname = UiKit.Label(fill, new Vector2(left + 136f + 120f, 0f), new Vector2(240f, 44f), 22f, alignment: TextAnchor.MiddleLeft, name: "Nickname");
        cell._nickname.Wrap = false;
        cell._result = UiKit.Label(fill, new Vector2(left + 500f, 0f), new Vector2(230f, 44f), 20f, alignment: TextAnchor.MiddleRight, bold: true, name: "Result");
        cell._result.Wrap = false;
        cell._watch = UiKit.Button(fill, "daily_watch", new Vector2(-left - 60f, 0f), new Vector2(104f, 42f), UiButtonStyle.Secondary, cell.Watch, "WatchButton");
        return cell;
    }
}

/// <summary>Side by side in a landscape window, loadout above the board in a portrait one.</summary>
public sealed class DailyShape : PortraitArrangement
{
    public RectTransform? _panel;
    public RectTransform? _challenge;
    public RectTransform? _board;

    /// <summary>
    /// Arrange uses all three fields without a null check, so this has to stay false until Daily
    /// has set them, which it does only after adding the component.
    /// </summary>
    protected override bool IsWired => _panel is not null && _challenge is not null && _board is not null;

    protected override void Arrange(bool portrait, bool first)
    {
        if (portrait)
        {
            _panel!.SizeDelta = DailyTemplates.PortraitPanelSize;
            // From a top of 660 the loadout is centred at 280 and covers 560 to 0, and the board
            // is centred at -310 and covers -30 to -590. The 130 is the 100 kept for the title
            // plus a gap of 30.
            float top = DailyTemplates.PortraitPanelSize.Y / 2f;
            _challenge!.AnchoredPosition = new Vector2(0f, top - 100f - DailyTemplates.ColumnSize.Y / 2f);
            _board!.AnchoredPosition = new Vector2(0f, top - 130f - DailyTemplates.ColumnSize.Y - DailyTemplates.BoardSize.Y / 2f);
        }
        else
        {
            _panel!.SizeDelta = DailyTemplates.PanelSize;
            // With left at -605 the loadout is centred at x = -370 and the board at 605 - 20 - 380
            // = 205.
            float left = -DailyTemplates.PanelSize.X / 2f;
            _challenge!.AnchoredPosition = new Vector2(left + 30f + DailyTemplates.ColumnSize.X / 2f, -40f);
            _board!.AnchoredPosition = new Vector2(-left - 20f - DailyTemplates.BoardSize.X / 2f, -40f);
        }
    }
}
