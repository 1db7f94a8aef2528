/*
 * Builds the options popup in code and registers its builder with the catalog under OptionUI.PATH.
 * Build makes the root, the OptionUI component and the panel, then the tabs and three overlapping
 * pages, storing the tabs and pages in OptionUI's arrays by matching index. The page builders
 * place rows by offsets from the page centre, with y growing upwards. A component is added before
 * the buttons that call it, because their click handlers are bound to that instance.
 * PortraitColumns goes on last, since it takes the finished pages.
 */
using System.Numerics;
using Ringfire.Engine.Input;
using Ringfire.Engine.Resources;
using Ringfire.Engine.UI;

namespace Ringfire.Game.Content.Lobby;

/// <summary>
/// The options popup by path: a wide panel with three tabs, the phone game's options page, the desktop
/// settings page and the controls page. Laid out against 1280 × 720; the canvas never goes smaller.
/// </summary>
public static class OptionTemplates
{
    /// <summary>
    /// At the 1280 × 720 reference this leaves 50 units free at either side and 26 above and below.
    /// </summary>
    public static readonly Vector2 PanelSize = new(1180f, 668f);
    /// <summary>
    /// Sized for the two-by-two grid in OptionsPage: centres at x ±135 and y ±36 leave gaps of 20
    /// across and 14 down. A larger size needs those offsets moved too.
    /// </summary>
    public static readonly Vector2 LinkButton = new(250f, 58f);
    private const float RowHeight = 62f;

    /// <summary>
    /// Hands over the Build method itself, not a finished popup, so every run of it makes a
    /// separate set of objects.
    /// </summary>
    public static void Register(Catalog catalog) => catalog.RegisterTemplate(OptionUI.PATH, Build);

    private static GameObject Build()
    {
        var root = UiKit.PopupRoot("OptionUI");
        var ui = root.GameObject.AddComponent<OptionUI>();
        UiKit.TouchBackdrop(root);
        var panel = UiKit.OpaquePanel(root, PanelSize);
        UiKit.Label(panel, new Vector2(0f, PanelSize.Y / 2f - 46f), new Vector2(600f, 50f), 38f, "option", color: UiKit.Accent, bold: true, name: "Title");
        var close = UiKit.Button(panel, "close", Vector2.Zero, new Vector2(130f, 50f), UiButtonStyle.Secondary, ui.Close, "CloseButton");
        // Moves the button from the centre, where it was created, to the panel's top right corner,
        // 22 in from the side and 20 down.
        close.GetComponent<RectTransform>()!.Place(new Vector2(1f, 1f), new Vector2(-22f, -20f), new Vector2(130f, 50f));
        close.GetComponentInChildren<Text>()!.FontSize = 22f;

        // The keys, the actions below and the _pages assignments further down share one order: 0
        // options, 1 settings, 2 controls. Reordering one without the others makes a tab open a
        // page that doesn't match its caption.
        var tabKeys = new[] { "options_tab", "settings", "controls" };
        var tabActions = new Action[] { ui.ShowOptions, ui.ShowSettings, ui.ShowControls };
        for (int i = 0; i < 3; i++)
        {
            // Centres fall at x -270, 0 and 270; with buttons 250 wide that leaves 20 between
            // neighbours.
            var tab = UiKit.Button(panel, tabKeys[i], new Vector2(-270f + 270f * i, 224f), new Vector2(250f, 52f), UiButtonStyle.Secondary,
                tabActions[i], "Tab" + i);
            tab.GetComponentInChildren<Text>()!.FontSize = 24f;
            // Writes into a slot that must already exist: OptionUI has to create _tabs, like
            // _pages, with room for three before this runs.
            ui._tabs[i] = tab;
        }

        // The version, small in the panel's corner below the pages, as on the title.
        var version = UiKit.Label(panel, Vector2.Zero, new Vector2(300f, 22f), 17f, text: StartScene.VERSION_PREFIX + Engine.Platform.Application.Version,
            alignment: TextAnchor.LowerRight, color: UiKit.TextDim, name: "Version");
        version.Rect.Place(new Vector2(1f, 0f), new Vector2(-28f, 12f), new Vector2(300f, 22f));

        ui._pages[0] = OptionsPage(panel, ui).GameObject;
        ui._pages[1] = SettingsPageBuild(panel).GameObject;
        ui._pages[2] = ControlsPageBuild(panel).GameObject;
        // A portrait window is too narrow for the pages' two columns side by side.
        var columns = root.GameObject.AddComponent<PortraitColumns>();
        columns._panel = panel.Rect;
        // Runs after the three pages are stored, because an empty slot in _pages would throw here.
        // The array's length must therefore match the number of pages built.
        columns._pages = Array.ConvertAll(ui._pages, page => page!.GetComponent<RectTransform>()!);
        return root.GameObject;
    }

    /// <summary>
    /// The pages share one box, 1140 × 520 and centred 50 below the panel's middle, so they lie on
    /// top of each other and need to be shown one at a time. The box's top reaches y 210 on the
    /// panel while the tabs end at 198, so content has to stay below y 248 in page coordinates. The
    /// highest labels end at 229.
    /// </summary>
    private static RectTransform Page(Component panel, string name) =>
        UiKit.Box(panel, name, new Vector2(0f, -50f), new Vector2(PanelSize.X - 40f, 520f));

    // ---- the phone game's page ---------------------------------------------------------------------------

    private static RectTransform OptionsPage(Component panel, OptionUI ui)
    {
        var page = Page(panel, "OptionsPage");
        ui._userCode = UiKit.Label(page, new Vector2(0f, 212f), new Vector2(900f, 34f), 22f, text: OptionUI.USER_CODE, color: UiKit.TextDim, name: "UserCode");

        var types = new[] { (OPTION_TYPE.BGM, "option_bgm"), (OPTION_TYPE.FX, "option_fx"), (OPTION_TYPE.PUSH, "option_push") };
        // Rows land at y 140, 68 and -4. A fourth would land at -76 and run into the backup button
        // at -90, so adding a switch means moving the buttons below it.
        for (int i = 0; i < types.Length; i++) Switch(page, new Vector2(-290f, 140f - 72f * i), types[i].Item1, types[i].Item2);

        UiKit.Button(page, "backup", new Vector2(-290f, -90f), new Vector2(420f, 62f), UiButtonStyle.Primary, ui.BackupNow, "BackupButton");
        ui._quit = UiKit.Button(page, "quit_game", new Vector2(-290f, -176f), new Vector2(420f, 62f), UiButtonStyle.Secondary, ui.QuitGame, "QuitButton").GameObject;

        var account = UiKit.Box(page, "Account", new Vector2(280f, 120f), new Vector2(540f, 170f));
        UiKit.Label(account, new Vector2(0f, 38f), new Vector2(520f, 70f), 22f, "link_info", color: UiKit.TextDim, name: "Info");
        UiKit.Button(account, "link_account", new Vector2(0f, -40f), new Vector2(360f, 60f), UiButtonStyle.Primary, ui.LinkAccount, "LinkButton");
        // The text and the link button sit under this one object, so OptionUI can show or hide
        // them together.
        ui._account = account.GameObject;

        var policy = UiKit.Box(page, "Policy", new Vector2(280f, -120f), new Vector2(540f, 150f));
        UiKit.Button(policy, "terms", new Vector2(-135f, 36f), LinkButton, UiButtonStyle.Secondary, ui.Policy, "TermsButton");
        UiKit.Button(policy, "support", new Vector2(135f, 36f), LinkButton, UiButtonStyle.Secondary, ui.CSCenter, "SupportButton");
        UiKit.Button(policy, "community", new Vector2(-135f, -36f), LinkButton, UiButtonStyle.Secondary, ui.Community, "CommunityButton");
        UiKit.Button(policy, "more_games", new Vector2(135f, -36f), LinkButton, UiButtonStyle.Secondary, ui.Moregame, "MoreGamesButton");
        // Sets the captions of the buttons that exist by now; a link added to the group after this
        // loop would keep the size UiKit.Button gave it.
        foreach (var text in policy.GameObject.GetComponentsInChildren<Text>()) text.FontSize = 22f;
        ui._policy = policy.GameObject;
        return page;
    }

    // A switch: a label and one of two buttons, the on look or the off look.
    private static void Switch(Component page, Vector2 at, OPTION_TYPE type, string key)
    {
        var row = UiKit.Box(page, "Option_" + type, at, new Vector2(440f, 60f));
        var cell = row.GameObject.AddComponent<OptionCell>();
        cell._type = type;
        UiKit.Label(row, new Vector2(-80f, 0f), new Vector2(280f, 50f), 26f, key, alignment: TextAnchor.MiddleLeft, name: "Label");
        // Both buttons take the same place and size, ending at the row's right edge (150 + 70 =
        // 220), so the cell has to keep just one of them active.
        cell._enable = UiKit.Button(row, "on", new Vector2(150f, 0f), new Vector2(140f, 52f), UiButtonStyle.Primary, cell.Enable, "On").GameObject;
        cell._disable = UiKit.Button(row, "off", new Vector2(150f, 0f), new Vector2(140f, 52f), UiButtonStyle.Secondary, cell.Disable, "Off").GameObject;
    }

    // ---- desktop settings page ---------------------------------------------------------------------------

    private static RectTransform SettingsPageBuild(Component panel)
    {
        var page = Page(panel, "SettingsPage");
        page.GameObject.AddComponent<SettingsPage>();
        var left = new[]
        {
            (SettingKind.MusicVolume, "music_volume"), (SettingKind.EffectsVolume, "effects_volume"),
            (SettingKind.ScreenShake, "screen_shake"), (SettingKind.ShakeStrength, "shake_strength"), (SettingKind.HitFlash, "hit_flash"),
        };
        var right = new[]
        {
            (SettingKind.DisplayMode, "display_mode"), (SettingKind.WindowSize, "window_size"), (SettingKind.VSync, "vsync"),
            (SettingKind.FrameRate, "frame_rate"), (SettingKind.Language, "language"),
        };
        // The count is fixed at five for both lists: a sixth entry would be skipped without an
        // error, and a shorter list would throw. Rows step down by 72, from y 170 to -118, which
        // leaves the last one's lower edge at -149, above the note that starts at -182.
        for (int i = 0; i < 5; i++)
        {
            SettingRowBuild(page, new Vector2(-282f, 170f - (RowHeight + 10f) * i), left[i].Item1, left[i].Item2);
            SettingRowBuild(page, new Vector2(282f, 170f - (RowHeight + 10f) * i), right[i].Item1, right[i].Item2);
        }
        UiKit.Label(page, new Vector2(0f, -212f), new Vector2(1000f, 60f), 20f, "settings_note", color: UiKit.TextDim, name: "Note");
        return page;
    }

    /// <summary>
    /// Lays one row out from left to right within x -270 to 270: label -260 to -20, previous button
    /// 17 to 67, value 69 to 209, next button 211 to 261. The parts are 2 apart around the value,
    /// so widening one means shifting its neighbours.
    /// </summary>
    private static void SettingRowBuild(Component page, Vector2 at, SettingKind kind, string key)
    {
        var back = UiKit.Box(page, "Setting_" + kind, at, new Vector2(540f, RowHeight)).GameObject.AddComponent<Image>();
        back.Color = UiKit.AccentDark with { A = 0.85f };
        back.CornerRadius = 12f;
        back.RaycastTarget = false;
        var row = back.GameObject.AddComponent<SettingRow>();
        row._kind = kind;
        UiKit.Label(back, new Vector2(-140f, 0f), new Vector2(240f, 54f), 23f, key, alignment: TextAnchor.MiddleLeft, name: "Label");
        PlainButton(back, "<", new Vector2(42f, 0f), new Vector2(50f, 48f), row.Previous, "Previous");
        PlainButton(back, ">", new Vector2(236f, 0f), new Vector2(50f, 48f), row.Next, "Next");
        // These kinds get a bar under their value. The value moves up by 7 to make room: its box
        // then ends at y -11, and the track spans -14 to -22.
        bool level = kind is SettingKind.MusicVolume or SettingKind.EffectsVolume or SettingKind.ShakeStrength;
        row._value = UiKit.Label(back, new Vector2(139f, level ? 7f : 0f), new Vector2(140f, 36f), 22f, bold: true, name: "Value");
        // For the other kinds _bar is left unassigned, so code that uses it must allow for that.
        if (!level) return;
        var track = UiKit.Box(back, "Track", new Vector2(139f, -18f), new Vector2(130f, 8f)).GameObject.AddComponent<Image>();
        track.Color = new Color(0.01f, 0.02f, 0.035f, 0.95f);
        track.CornerRadius = 4f;
        track.RaycastTarget = false;
        // The bar covers the whole track; its visible length comes from the horizontal fill, not
        // from resizing the rectangle.
        var bar = UiKit.Fill(track, "Bar").GameObject.AddComponent<Image>();
        bar.Color = UiKit.Accent;
        bar.CornerRadius = 4f;
        bar.FillMethod = FillMethod.Horizontal;
        bar.RaycastTarget = false;
        row._bar = bar;
    }

    // ---- controls page -----------------------------------------------------------------------------------

    private static RectTransform ControlsPageBuild(Component panel)
    {
        var page = Page(panel, "ControlsPage");
        var controls = page.GameObject.AddComponent<ControlsPage>();
        var left = new[]
        {
            (InputAction.MoveUp, "move_up"), (InputAction.MoveDown, "move_down"), (InputAction.MoveLeft, "move_left"),
            (InputAction.MoveRight, "move_right"), (InputAction.Back, "action_back"),
        };
        var right = new[]
        {
            (InputAction.AimUp, "aim_up"), (InputAction.AimDown, "aim_down"), (InputAction.AimLeft, "aim_left"),
            (InputAction.AimRight, "aim_right"), (InputAction.Pause, "action_pause"),
        };
        for (int c = 0; c < 2; c++)
        {
            // Binding rows are 560 wide, so centres at ±290 fill the 1140 page exactly, with 20
            // between the columns.
            float x = c == 0 ? -290f : 290f;
            // The header offsets 30 and 200 repeat the x offsets of the key and pad buttons in
            // BindingRowBuild; change them together to keep the headings over their buttons.
            UiKit.Label(page, new Vector2(x + 30f, 214f), new Vector2(170f, 30f), 20f, "keyboard", color: UiKit.TextDim, name: "KeysHeader" + c);
            UiKit.Label(page, new Vector2(x + 200f, 214f), new Vector2(150f, 30f), 20f, "gamepad", color: UiKit.TextDim, name: "PadHeader" + c);
            var rows = c == 0 ? left : right;
            // Five rows in steps of 54 run from y 170 to -46 and end at -70. The help text begins
            // at -104, so a sixth row, centred at -100, would overlap it.
            for (int i = 0; i < rows.Length; i++) BindingRowBuild(page, new Vector2(x, 170f - 54f * i), rows[i].Item1, rows[i].Item2);
        }
        // Created with neither a text key nor a text, so the wording has to come from ControlsPage
        // through _help.
        controls._help = UiKit.Label(page, new Vector2(0f, -150f), new Vector2(1060f, 92f), 22f, name: "Help");
        UiKit.Button(page, "reset_controls", new Vector2(0f, -232f), new Vector2(340f, 54f), UiButtonStyle.Secondary, controls.ResetControls, "ResetButton")
            .GetComponentInChildren<Text>()!.FontSize = 22f;
        return page;
    }

    private static void BindingRowBuild(Component page, Vector2 at, InputAction action, string key)
    {
        var box = UiKit.Box(page, "Binding_" + action, at, new Vector2(560f, 48f));
        var row = box.GameObject.AddComponent<BindingRow>();
        row._action = action;
        UiKit.Label(box, new Vector2(-175f, 0f), new Vector2(200f, 44f), 22f, key, alignment: TextAnchor.MiddleLeft, name: "Label");
        // The row keeps the caption's Text rather than the button, since the caption is the part
        // it rewrites; the click already leads to BindKey.
        row._key = PlainButton(box, "", new Vector2(30f, 0f), new Vector2(180f, 44f), row.BindKey, "KeyButton").GetComponentInChildren<Text>();
        row._pad = PlainButton(box, "", new Vector2(200f, 0f), new Vector2(150f, 44f), row.BindPad, "PadButton").GetComponentInChildren<Text>();
    }

    /// <summary>A secondary button whose caption the screen writes itself (not from the text table).</summary>
    private static Button PlainButton(Component parent, string caption, Vector2 offset, Vector2 size, Action onClick, string name)
    {
        var img = UiKit.Box(parent, name, offset, size).GameObject.AddComponent<Image>();
        img.Color = UiKit.SecondaryFill;
        img.CornerRadius = UiKit.ButtonRadius;
        var button = img.GameObject.AddComponent<Button>();
        button.TargetGraphic = img;
        button.Colors = UiKit.ButtonColors;
        button.PressedScale = 0.95f;
        button.OnClick.AddListener(onClick);
        img.GameObject.AddComponent<UIButtonSound>();
        img.GameObject.AddComponent<PressSound>();
        // The font is half the button's height, capped at 24: a 44 high binding button gets 22,
        // and a 48 high arrow button gets 24.
        var label = UiKit.Label(img, Vector2.Zero, size, MathF.Min(24f, size.Y * 0.5f), text: caption, bold: true, name: "Text");
        label.Wrap = false;
        return button;
    }
}
