/*
 * Builds the object trees of the title, consent, rank, rename and link screens on demand. Register
 * ties each path to a builder; a screen's builder makes a root, adds the screen's component, then
 * creates the controls, storing some in the component's fields and binding its methods to the
 * buttons. The component has to come before the controls, because handlers such as ui.Close belong
 * to that instance. RankRow serves both the list cells and the player's own row, and TextField
 * both the rename and the link popup, so a change to either shows in two places.
 */
using System.Numerics;
using Ringfire.Engine.Resources;
using Ringfire.Engine.UI;

namespace Ringfire.Game.Content.UI;

/// <summary>
/// The screens of signing in and of the leaderboard, by path: the title screen of the start scene, the
/// consent popup, the rank screen with its row cells, and the rename popup. Built from <see cref="UiKit"/>
/// like the message boxes; every popup has its own canvas and a dim that takes the touches beside it.
/// </summary>
public static class OnlineTemplates
{
    public static readonly Vector2 GdprSize = new(760f, 440f);
    public static readonly Vector2 RankSize = new(920f, 650f);
    /// <summary>
    /// Also sets the width of the list's viewport; 840 in a panel of 920 leaves 40 on either side.
    /// </summary>
    public static readonly Vector2 RankRowSize = new(840f, 58f);
    public static readonly Vector2 NicknameSize = new(640f, 380f);
    /// <summary>
    /// Tied to NameFontSize and NicknameUI.MAX_LENGTH: the text gets 40 less than this, 540, and
    /// the longest name has to fit in it.
    /// </summary>
    public const float NameFieldWidth = 580f;
    public static readonly Vector2 LinkSize = new(800f, 340f);
    /// <summary>
    /// Applies to the rename field; the names in the rank rows set their own 26, so changing this
    /// leaves them as they are.
    /// </summary>
    public const float NameFontSize = 26f;
    public static readonly Vector2 TitleButtonSize = new(420f, 84f);
    public static readonly Vector2 FlagSize = new(48f, 32f);

    /// <summary>The own row's tint, so the player finds themselves in the list at a glance.</summary>
    public static readonly Color OwnRow = new(0.16f, 0.86f, 0.96f, 0.18f);
    public static readonly Color RowFill = new(0.09f, 0.13f, 0.19f, 0.9f);
    public static readonly Color FieldFill = new(0.02f, 0.04f, 0.07f, 1f);

    /// <summary>
    /// Passes functions, not finished objects, so no screen is built by registering it.
    /// </summary>
    public static void Register(Catalog catalog)
    {
        catalog.RegisterTemplate(StartScene.TITLE_UI, Title);
        catalog.RegisterTemplate(StartScene.GDPR_UI, Gdpr);
        catalog.RegisterTemplate(RankUI.PATH, Rank);
        // RankRow needs a name and returns its RankCell, so a lambda adapts it to the
        // parameterless, GameObject-returning form of the other entries.
        catalog.RegisterTemplate(RankUI.CELL_PATH, () => RankRow("RankCell").GameObject);
        catalog.RegisterTemplate(NicknameUI.PATH, Nickname);
        catalog.RegisterTemplate(LinkUI.PATH, Link);
    }




    // ---- title screen ----------------------------------------------------------------------------------

    private static GameObject Title()
    {
        var root = UiKit.Canvas("TitleUI");
        var ui = root.GameObject.AddComponent<TitleUI>();

        // The name large in the upper third, over the arena drifting by below.
        var band = UiKit.Plate(root, "TitleBand", new Vector2(0, 150f), new Vector2(1400f, 210f), UiKit.PanelFill with { A = 0.55f }, 0f);
        // The edge lines sit at plus and minus 105, half the band's height of 210; a change of
        // that height has to move them too.
        UiKit.Plate(band, "EdgeTop", new Vector2(0, 105f), new Vector2(1400f, 2f), UiKit.PanelEdge, 0f);
        UiKit.Plate(band, "EdgeBottom", new Vector2(0, -105f), new Vector2(1400f, 2f), UiKit.PanelEdge, 0f);
        UiKit.Label(band, new Vector2(0, 8f), new Vector2(1100f, 150f), 128f, "game_title", color: UiKit.Accent, bold: true, name: "GameName");

        var menu = UiKit.Box(root, "Menu", new Vector2(0, -150f), new Vector2(480f, 220f));
        // Menu and Loading share the centre (0, -150) and both are left active here; TitleUI gets
        // each group's object, so either can be switched as a whole.
        ui._menu = menu.GameObject;
        // Centres at 52 and -52 with buttons 84 high leave a gap of 20 between login and guest.
        var login = UiKit.Button(menu, "login", new Vector2(0, 52f), TitleButtonSize, UiButtonStyle.Primary, ui.OnClickLogin, "LoginButton");
        ui._login = login;
        ui._loginButton = login.GameObject;
        ui._guest = UiKit.Button(menu, "guest", new Vector2(0, -52f), TitleButtonSize, UiButtonStyle.Primary, ui.OnClickGuest, "GuestButton");

        var loading = UiKit.Box(root, "Loading", new Vector2(0, -150f), new Vector2(240f, 160f));
        ui._loading = loading.GameObject;
        var ring = UiKit.Box(loading, "Spinner", new Vector2(0, 20f), new Vector2(90f, 90f));
        // The spinner component sits on Loading while its dots hang under the ring. Twelve dots
        // stand 30 degrees apart; radius 36 plus half a dot, 6.5, reaches 42.5, inside the ring
        // box's half width of 45.
        loading.GameObject.AddComponent<LoadingSpinner>().Build(ring, 12, 36f, 13f);
        UiKit.Label(loading, new Vector2(0, -54f), new Vector2(240f, 30f), 22f, UiTemplates.LOADING_KEY, color: UiKit.TextDim, name: "Text");

        ui._version = UiKit.Label(root, new Vector2(-24f, 20f), new Vector2(320f, 30f), 20f, alignment: TextAnchor.LowerRight,
            color: UiKit.TextDim, name: "Version");
        var versionRect = ui._version.Rect;
        // Anchors the label to (1, 0), the lower right corner, so the offset counts left and up
        // from there and the version keeps to that corner at any window size.
        versionRect.Place(new Vector2(1f, 0f), new Vector2(-24f, 20f), new Vector2(320f, 30f));
        return root.GameObject;
    }

    // ---- consent ---------------------------------------------------------------------------------------

    private static GameObject Gdpr()
    {
        var root = UiKit.PopupRoot("GDPRUI");
        var ui = root.GameObject.AddComponent<GDPRUI>();
        UiKit.TouchBackdrop(root);
        var size = GdprSize;
        var panel = UiKit.OpaquePanel(root, size);
        UiKit.Label(panel, new Vector2(0, size.Y / 2f - 62f), new Vector2(size.X - 80f, 56f), 40f, "gdpr_title", color: UiKit.Accent, bold: true, name: "Title");
        var msg = UiKit.Label(panel, new Vector2(0, 14f), new Vector2(size.X - 100f, 200f), 26f, "gdpr_msg", name: "Message");
        msg.Wrap = true;
        // Centre height for a button as tall as UiTemplates.ButtonSize with its lower edge 30
        // above the panel's: -220 + 30 + half that height. The two buttons below have their own
        // size, so a new ButtonSize.Y moves them without resizing them.
        float buttonY = -size.Y / 2f + 30f + UiTemplates.ButtonSize.Y / 2f;
        // Centres 300 apart and widths of 260 leave 40 between the two buttons. No close button is
        // made here, so the choices are these two.
        UiKit.Button(panel, "read_more", new Vector2(-150f, buttonY), new Vector2(260f, 68f), UiButtonStyle.Secondary, ui.Readmore, "ReadMoreButton");
        UiKit.Button(panel, "agree", new Vector2(150f, buttonY), new Vector2(260f, 68f), UiButtonStyle.Primary, ui.Agree, "AgreeButton");
        return root.GameObject;
    }

    // ---- rank screen -----------------------------------------------------------------------------------

    private static GameObject Rank()
    {
        var root = UiKit.PopupRoot("RankUI");
        var ui = root.GameObject.AddComponent<RankUI>();
        UiKit.TouchBackdrop(root);
        var size = RankSize;
        var panel = UiKit.OpaquePanel(root, size);
        float top = size.Y / 2f;
        UiKit.Label(panel, new Vector2(0, top - 52f), new Vector2(600f, 56f), 40f, "rank_title", color: UiKit.Accent, bold: true, name: "Title");
        // The centre lies 110 in from the panel's right edge and half the width is 80, which
        // leaves a margin of 30.
        UiKit.Button(panel, "close", new Vector2(size.X / 2f - 110f, top - 52f), new Vector2(160f, 56f), UiButtonStyle.Secondary, ui.Close, "CloseButton");

        // The list: a clipped viewport with a content box that grows with its rows.
        float listHeight = 330f;
        // With top at 325 the viewport's centre is 325 - 100 - 165 = 60, so it runs from 225 down
        // to -105. The own row's caption starts just below, at -112; a taller list would run into
        // it.
        var scroll = UiKit.ScrollList(panel, new Vector2(0, top - 100f - listHeight / 2f), new Vector2(RankRowSize.X, listHeight));
        ui._list = scroll;
        // No text key is given, so the wording has to come from the code that holds _empty.
        ui._empty = UiKit.Label(scroll, Vector2.Zero, new Vector2(RankRowSize.X - 80f, 120f), 26f, color: UiKit.TextDim, name: "Empty");
        ui._empty.GameObject.SetActive(false);

        // The player's own row, always in view below the list.
        float ownY = -top + 150f;
        // ownY is -325 + 150 = -175, so the row spans -146 to -204. The caption, centred 48 higher
        // at -127, fits between the list and the row.
        UiKit.Label(panel, new Vector2(-RankRowSize.X / 2f + 90f, ownY + 48f), new Vector2(180f, 30f), 22f, "my_rank", alignment: TextAnchor.MiddleLeft,
            color: UiKit.TextDim, name: "MyRankTitle");
        // RankRow returns a row without a parent, so it is attached to the panel first and then
        // placed at its centre line.
        var own = RankRow("MyRank");
        own.Transform.SetParent(panel.Transform, false);
        own.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, ownY), RankRowSize);
        ui._myRank = own;

        // Centred at -269 and 64 high, the button ends at -301, 24 above the panel's lower edge,
        // and stays clear of the own row's end at -204.
        UiKit.Button(panel, "edit_name", new Vector2(0, -top + 56f), new Vector2(320f, 64f), UiButtonStyle.Primary, ui.EditNickname, "EditNameButton");
        return root.GameObject;
    }

    // Place, flag, name and stage count, left to right; the own row is tinted.
    private static RankCell RankRow(string name)
    {
        var go = new GameObject(name);
        var rect = go.AddComponent<RectTransform>();
        rect.SizeDelta = RankRowSize;
        var cell = go.AddComponent<RankCell>();
        var fill = go.AddComponent<Image>();
        fill.Color = RowFill;
        fill.CornerRadius = 12f;
        // The row's images take no touches, so they do not stand between a finger and the scroll
        // list behind them.
        fill.RaycastTarget = false;
        // Each row gets a mark over its whole area and it is left active here; _ownMark is the
        // handle for switching it row by row. Its low alpha lets the row's fill show through.
        var mark = UiKit.Fill(fill, "Own").GameObject.AddComponent<Image>();
        mark.Color = OwnRow;
        mark.CornerRadius = 12f;
        mark.RaycastTarget = false;
        cell._ownMark = mark;
        // Columns are placed by their centres, counted from the left edge at -420: the rank spans
        // -412 to -328 and the flag -314 to -266.
        float left = -RankRowSize.X / 2f;
        cell._rank = UiKit.Label(fill, new Vector2(left + 50f, 0), new Vector2(84f, 48f), 28f, bold: true, color: UiKit.Accent, name: "Rank");
        var flag = UiKit.Box(fill, "Flag", new Vector2(left + 130f, 0), FlagSize).GameObject.AddComponent<Image>();
        flag.RaycastTarget = false;
        cell._flag = flag;
        // 180 is the column's left edge and 250 half its width, so the name runs from -240 to 260,
        // and the score starts at 270. Widening one means moving the other.
        cell._nickname = UiKit.Label(fill, new Vector2(left + 180f + 250f, 0), new Vector2(500f, 48f), 26f, alignment: TextAnchor.MiddleLeft, name: "Nickname");
        cell._nickname.Wrap = false;
        cell._score = UiKit.Label(fill, new Vector2(-left - 80f, 0), new Vector2(140f, 48f), 28f, alignment: TextAnchor.MiddleRight, bold: true, name: "Score");
        return cell;
    }

    // ---- rename ----------------------------------------------------------------------------------------

    private static GameObject Nickname()
    {
        var root = UiKit.PopupRoot("NicknameUI");
        var ui = root.GameObject.AddComponent<NicknameUI>();
        UiKit.TouchBackdrop(root);
        var size = NicknameSize;
        var panel = UiKit.OpaquePanel(root, size);
        UiKit.Label(panel, new Vector2(0, size.Y / 2f - 58f), new Vector2(size.X - 80f, 56f), 40f, "nickname_title", color: UiKit.Accent, bold: true, name: "Title");

        // The text area of 540 by 60 leaves 20 at the sides and 6 above and below in the 580 by 72
        // box. The null colour is passed on to UiKit.Label.
        var field = TextField(panel, "Field", new Vector2(0, 26f), new Vector2(NameFieldWidth, 72f), new Vector2(NameFieldWidth - 40f, 60f), NameFontSize, null);
        // The longest allowed name, typed or pasted, and no more: twenty of the widest glyphs still fit the field.
        field.CharacterLimit = NicknameUI.MAX_LENGTH;
        ui._nickname = field;
        UiKit.Label(panel, new Vector2(0, -34f), new Vector2(size.X - 80f, 30f), 22f, "nickname_hint", color: UiKit.TextDim, name: "Hint");

        // The buttons have the size used in this sum, so their lower edges lie 30 above the
        // panel's.
        float buttonY = -size.Y / 2f + 30f + UiTemplates.ButtonSize.Y / 2f;
        UiKit.Button(panel, "cancel", new Vector2(-140f, buttonY), UiTemplates.ButtonSize, UiButtonStyle.Secondary, ui.Close, "CancelButton");
        UiKit.Button(panel, "ok", new Vector2(140f, buttonY), UiTemplates.ButtonSize, UiButtonStyle.Primary, ui.Change, "OkButton");
        return root.GameObject;
    }

    // ---- outside pages ---------------------------------------------------------------------------------

    private static GameObject Link()
    {
        var root = UiKit.PopupRoot("LinkUI");
        var ui = root.GameObject.AddComponent<LinkUI>();
        UiKit.TouchBackdrop(root);
        var size = LinkSize;
        var panel = UiKit.OpaquePanel(root, size);
        UiKit.Label(panel, new Vector2(0, size.Y / 2f - 70f), new Vector2(size.X - 80f, 70f), 26f, LinkUI.MESSAGE_KEY, name: "Message");

        // No CharacterLimit is set here, unlike in the rename popup, because an address may be
        // longer than any name.
        var field = TextField(panel, "Address", new Vector2(0, 10f), new Vector2(size.X - 80f, 64f), new Vector2(size.X - 120f, 52f), 24f, UiKit.Accent);
        ui._address = field;

        float buttonY = -size.Y / 2f + 30f + UiTemplates.ButtonSize.Y / 2f;
        var copy = UiKit.Button(panel, LinkUI.COPY_KEY, new Vector2(-140f, buttonY), UiTemplates.ButtonSize, UiButtonStyle.Secondary, ui.Copy, "CopyButton");
        // LinkUI is given the caption inside the button, not the button, so it can reach the
        // wording directly.
        ui._copyText = copy.GetComponentInChildren<Text>();
        UiKit.Button(panel, "close", new Vector2(140f, buttonY), UiTemplates.ButtonSize, UiButtonStyle.Primary, ui.Close, "CloseButton");
        return root.GameObject;
    }

    // A one-line field in the panel's edge colour: a framed box, its darker fill, the text on one line.
    private static InputField TextField(Component parent, string name, Vector2 position, Vector2 size, Vector2 textSize, float fontSize, Color? textColor)
    {
        // The box carries the InputField and stays the touch target; the fill and the text above
        // it have RaycastTarget off, so a touch on them reaches the box.
        var box = UiKit.Box(parent, name, position, size).GameObject.AddComponent<Image>();
        box.Color = UiKit.PanelEdge;
        box.CornerRadius = 14f;
        var inner = UiKit.Fill(box, "Fill");
        // The fill stretches with the box, so a negative size shrinks it: twice the edge width in
        // all leaves one edge width of frame on each side.
        inner.SizeDelta = new Vector2(-2 * UiKit.EdgeWidth, -2 * UiKit.EdgeWidth);
        var innerImage = inner.GameObject.AddComponent<Image>();
        innerImage.Color = FieldFill;
        innerImage.CornerRadius = 12f;
        innerImage.RaycastTarget = false;
        var field = box.GameObject.AddComponent<InputField>();
        // Parented to the box rather than the fill, so textSize is measured against the whole
        // field and not its inset.
        var text = UiKit.Label(box, Vector2.Zero, textSize, fontSize, alignment: TextAnchor.MiddleLeft, color: textColor, name: "Text");
        text.Wrap = false;
        text.RaycastTarget = false;
        field.TextComponent = text;
        field.CaretColor = UiKit.Accent;
        return field;
    }
}
