/*
 * Builds the replay list with its rows, the playback bar and the end card whenever their
 * registered builders are called. Each screen builder makes a root and its component first, then
 * fills that component's fields and binds its methods to the controls; Cell does the same for one
 * list row and is registered under its own path. Column gives the texts of a row their common
 * settings. Positions count from the parent's centre, with y upwards, so most are worked out from
 * half a size.
 */
using System.Numerics;
using Ringfire.Engine.Resources;
using Ringfire.Engine.UI;

namespace Ringfire.Game.Content.UI;

/// <summary>The replay's screens by path: the end card of a playback or daily run, and the playback bar.</summary>
public static class ReplayTemplates
{
    public static void Register(Catalog catalog)
    {
        catalog.RegisterTemplate(ReplayEndUI.PATH, End);
        catalog.RegisterTemplate(PlaybackUI.PATH, Bar);
        catalog.RegisterTemplate(ReplayListUI.PATH, List);
        catalog.RegisterTemplate(ReplayListUI.CELL_PATH, Cell);
    }

    public static readonly Vector2 ListSize = new(940f, 600f);
    public static readonly Vector2 RowSize = new(860f, 64f);
    private static readonly Color RowFill = new(0.09f, 0.13f, 0.19f, 0.95f);

    private static GameObject List()
    {
        var root = UiKit.PopupRoot("ReplayListUI");
        var ui = root.GameObject.AddComponent<ReplayListUI>();
        UiKit.TouchBackdrop(root);
        var panel = UiKit.OpaquePanel(root, ListSize);
        float top = ListSize.Y / 2f;
        UiKit.Label(panel, new Vector2(0, top - 50f), new Vector2(600f, 56f), 40f, "replays", color: UiKit.Accent, bold: true, name: "Title");
        UiKit.Button(panel, "close", new Vector2(ListSize.X / 2f - 110f, top - 50f), new Vector2(160f, 56f), UiButtonStyle.Secondary, ui.Close, "CloseButton");
        // 600 - 130 = 470: the list starts 100 below the panel's top and ends 30 above its bottom,
        // spanning 200 to -270. A new ListSize height carries over to the list by itself.
        float listHeight = ListSize.Y - 130f;
        var scroll = UiKit.ScrollList(panel, new Vector2(0, top - 100f - listHeight / 2f), new Vector2(RowSize.X, listHeight));
        ui._list = scroll;
        ui._empty = UiKit.Label(scroll, Vector2.Zero, new Vector2(RowSize.X - 80f, 120f), 26f, "replay_none", color: UiKit.TextDim, name: "Empty");
        // Starts hidden although its text is already set; the holder of _empty turns it on when
        // there is nothing to list.
        ui._empty.GameObject.SetActive(false);
        return root.GameObject;
    }

    // Date, stage, result and length, left to right; then Watch, or why it cannot be watched.
    private static GameObject Cell()
    {
        var go = new GameObject("ReplayCell");
        var rect = go.AddComponent<RectTransform>();
        rect.SizeDelta = RowSize;
        var cell = go.AddComponent<ReplayCell>();
        var fill = go.AddComponent<Image>();
        fill.Color = RowFill;
        fill.CornerRadius = 12f;
        fill.RaycastTarget = false;
        float left = -RowSize.X / 2f;
        // x is a column's centre: left is -430, so the date at -320 with width 200 spans -420 to
        // -220. Moving or widening a column has to take its neighbours into account.
        cell._date = Column(fill, left + 110f, 200f, 22f, UiKit.TextDim, "Date");
        cell._stage = Column(fill, left + 300f, 160f, 24f, UiKit.TextMain, "Stage");
        // Column has no parameter for bold, so it is set afterwards.
        cell._stage.Bold = true;
        cell._result = Column(fill, left + 450f, 150f, 24f, UiKit.Accent, "Result");
        cell._length = Column(fill, left + 570f, 90f, 22f, UiKit.TextMain, "Length");
        cell._watch = UiKit.Button(fill, "watch", new Vector2(RowSize.X / 2f - 100f, 0f), new Vector2(170f, 50f), UiButtonStyle.Primary, cell.Watch, "WatchButton");
        // Shares the right end of the row with the Watch button: the note spans 220 to 420, the
        // button 245 to 415. Both are left active here, and the cell holds both so that one can
        // give way to the other.
        cell._note = Column(fill, RowSize.X / 2f - 110f, 200f, 20f, UiKit.TextDim, "Note");
        return go;
    }

    /// <summary>
    /// Makes an empty one-line text for ReplayCell to fill. It takes no touches, and wrapping is
    /// off so a long value cannot break into a second line.
    /// </summary>
    private static Text Column(Component parent, float x, float width, float size, Color color, string name)
    {
        var label = UiKit.Label(parent, new Vector2(x, 0f), new Vector2(width, 50f), size, color: color, name: name);
        label.Wrap = false;
        label.RaycastTarget = false;
        return label;
    }

    public static readonly Vector2 BarSize = new(1060f, 92f);

    // Along the bottom edge, clear of the HUD at the top: the badge, pause, the speeds, the timeline, the time.
    private static GameObject Bar()
    {
        // Two below the first popup index, so popups sort above the bar, as does the stage hint's
        // canvas at one below.
        var root = UiKit.Canvas("PlaybackUI", PopupManager.FIRST_SORT_INDEX - 2);
        var ui = root.GameObject.AddComponent<PlaybackUI>();
        var plate = UiKit.Plate(root, "Bar", Vector2.Zero, BarSize, UiKit.PanelFill with { A = 0.86f }, 18f);
        // Anchored to the middle of the bottom edge, at 16 + 46 = 62 above it, so the bar follows
        // that edge at any window height.
        plate.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 16f + BarSize.Y / 2f), BarSize);
        float x = -BarSize.X / 2f;
        var badge = UiKit.Plate(plate, "Badge", new Vector2(x + 84f, 0f), new Vector2(144f, 44f), Color.Lerp(UiKit.Accent, UiKit.AccentDark, 0.55f), 10f);
        UiKit.Label(badge, Vector2.Zero, new Vector2(136f, 40f), 20f, "replay_badge", color: UiKit.TextMain, bold: true, name: "Badge").Wrap = false;
        var pause = UiKit.Button(plate, "replay_pause", new Vector2(x + 250f, 0f), new Vector2(160f, 60f), UiButtonStyle.Primary, ui.TogglePause, "PauseButton");
        ui._pauseCaption = pause.GetComponentInChildren<Text>();
        float sx = x + 366f;
        for (int i = 0; i < PlaybackUI.SPEEDS.Length; i++)
        {
            // The lambda needs its own copy: a for loop has one i for all rounds, so capturing it
            // would make every button pass SPEEDS.Length after the loop.
            int index = i;
            var speed = UiKit.Button(plate, "", new Vector2(sx + i * 74f, 0f), new Vector2(68f, 56f), UiButtonStyle.Secondary, () => ui.SetSpeed(index), "Speed" + i);
            var caption = speed.GetComponentInChildren<Text>()!;
            // The caption is a speed written directly below, not a text looked up by key, so its
            // SimpleTextUI is switched off first.
            caption.GameObject.GetComponent<SimpleTextUI>()!.Enabled = false;
            caption.Value = PlaybackUI.SpeedText(PlaybackUI.SPEEDS[i]);
            caption.FontSize = 22f;
            // The slot matches the index given to SetSpeed, so _speedCaptions has to exist already
            // with room for every entry of SPEEDS.
            ui._speedCaptions[i] = caption;
        }
        // The timeline: a track, the part played so far, and a touch area over both.
        float tx = x + 366f + 4 * 74f + 10f;
        // The timeline takes what is left: x is -530, so tx is -530 + 366 + 296 + 10 = 142 and the
        // width 530 - 150 - 142 = 238. The 4 in tx is fixed, so a change in the number of speeds
        // has to be matched there.
        float width = BarSize.X / 2f - 150f - tx;
        var track = UiKit.Plate(plate, "Timeline", new Vector2(tx + width / 2f, 0f), new Vector2(width, 14f), UiKit.SecondaryFill, 7f);
        // As wide as the track, so FillAmount is the played share: 0.5 would colour 119 of the
        // 238.
        var fill = UiKit.Plate(track, "Played", Vector2.Zero, new Vector2(width, 14f), UiKit.Accent, 7f);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        ui._timelineFill = fill;
        ui._timeline = track.Rect;
        // 56 high over a track of 14, which gives a finger 21 more above and below. The Image is
        // fully transparent but still there to take touches.
        var touch = UiKit.Box(track, "Touch", Vector2.Zero, new Vector2(width, 56f)).GameObject.AddComponent<Image>();
        touch.Color = new Color(0f, 0f, 0f, 0f);
        touch.GameObject.AddComponent<PlaybackTimeline>()._bar = ui;
        ui._time = UiKit.Label(plate, new Vector2(BarSize.X / 2f - 78f, 0f), new Vector2(140f, 40f), 22f, text: "0:00 / 0:00", color: UiKit.TextMain, name: "Time");
        ui._time.Wrap = false;
        return root.GameObject;
    }

    private static GameObject End()
    {
        var root = UiKit.PopupRoot("ReplayEndUI");
        var ui = root.GameObject.AddComponent<ReplayEndUI>();
        UiKit.TouchBackdrop(root);
        var panel = UiKit.Panel(root, new Vector2(720f, 440f));
        // These four texts get no key here, so ReplayEndUI has to supply their wording through the
        // fields.
        ui._heading = UiKit.Label(panel, new Vector2(0, 170f), new Vector2(640f, 40f), 26f, color: UiKit.TextDim, name: "Heading");
        ui._title = UiKit.Label(panel, new Vector2(0, 110f), new Vector2(640f, 80f), 60f, bold: true, name: "Title");
        ui._figures = UiKit.Label(panel, new Vector2(0, 40f), new Vector2(640f, 40f), 26f, color: UiKit.TextMain, name: "Figures");
        ui._message = UiKit.Label(panel, new Vector2(0, -30f), new Vector2(640f, 80f), 22f, color: UiKit.TextDim, name: "Message");
        // Centres 320 apart and widths of 280 leave 40 between the buttons. This one is kept in a
        // field so the card can change it later; the lobby button needs no handle.
        ui._againButton = UiKit.Button(panel, "replay_again", new Vector2(-160f, -150f), new Vector2(280f, 64f), UiButtonStyle.Secondary, ui.WatchAgain, "AgainButton");
        UiKit.Button(panel, "replay_to_lobby", new Vector2(160f, -150f), new Vector2(280f, 64f), UiButtonStyle.Primary, ui.Close, "LobbyButton");
        return root.GameObject;
    }
}
