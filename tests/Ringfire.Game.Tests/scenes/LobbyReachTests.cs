/*
 * Checks that each lobby screen can be worked without a pointer. For every screen the test opens
 * it over a finished entry flow, then searches outwards from the focused control, pressing all
 * four directions from each control it finds. The controls reached are compared with those a
 * player can see and use on the focused layer. Helpers at the end decide which controls count, by
 * their canvas, visibility and size.
 */
using Ringfire.Engine.Input;
using Ringfire.Engine.Platform;
using Ringfire.Engine.UI;

namespace Ringfire.Game.Tests.Scenes;

/// <summary>
/// A player on the gamepad reaches every control of each lobby screen with the d-pad alone, and one on the
/// keyboard with the arrow keys, starting where the screen puts the focus.
/// </summary>
public sealed class LobbyReachTests : LobbyTestBase
{
    /// <summary>
    /// Same order of directions as Arrows, so one index picks the matching button or key.
    /// </summary>
    private static readonly PadButton[] DPad = [PadButton.DPadUp, PadButton.DPadRight, PadButton.DPadDown, PadButton.DPadLeft];

    private static readonly Key[] Arrows = [Key.Up, Key.Right, Key.Down, Key.Left];

    private UiSystem Ui => Host.World.Ui;

    /// <summary>
    /// Each of the eight screens is run twice, once with the pad and once with the keyboard, which
    /// makes 16 cases.
    /// </summary>
    public static TheoryData<string, bool> Screens()
    {
        var data = new TheoryData<string, bool>();
        foreach (var screen in new[] { "main", "machine", "machine-locked", "time-reward", "buffs", "missions", "drone-received", "exit" })
        {
            data.Add(screen, true);
            data.Add(screen, false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void EveryControlIsReachedWithTheDPadOrTheArrowKeys(string screen, bool pad)
    {
        GivenStage(12);
        // At stage 12 the rating request would be due. Marking it as done keeps that popup out of
        // the way.
        UserManager._review = true;
        // Every mission ready, so each claim button can take the focus.
        foreach (ACHIEVEMENT kind in Enum.GetValues<ACHIEVEMENT>()) UserManager.AddUserAchievementData(kind, 100_000);
        EnterLobby();
        AnswerUntilEnd();
        Open(screen);
        Host.StepFrames(30);

        var layer = Ui.FocusLayer;
        Assert.NotNull(layer);
        var controls = Controls(layer!);
        // With fewer than two controls the search would pass without a single move, so such a
        // screen counts as a failure.
        Assert.True(controls.Count >= 2, $"{screen}: only {controls.Count} controls");
        Assert.NotNull(Ui.FocusedSelectable);

        // A breadth-first search: seen holds every control reached so far and queue those whose
        // four directions are still to be tried.
        var seen = new HashSet<Selectable> { Ui.FocusedSelectable! };
        var queue = new Queue<Selectable>(seen);
        while (queue.Count > 0)
        {
            var from = queue.Dequeue();
            for (int way = 0; way < 4; way++)
            {
                // The previous press may have moved the focus, so it is put back before each
                // direction is tried.
                Ui.SetFocus(from, visible: true);
                if (pad) Host.Input.PressPad(DPad[way]);
                else Host.Input.PressKey(Arrows[way]);
                // The press and the release each get a step of their own, so the next direction
                // arrives as a new press.
                Host.Step();
                if (pad) Host.Input.ReleasePad(DPad[way]);
                else Host.Input.ReleaseKey(Arrows[way]);
                Host.Step();
                // Moving the focus must not leave the layer, or controls behind a popup would
                // count as reached.
                Assert.Same(layer, Ui.FocusLayer);
                // Add returns true only the first time, so each control is queued once and the
                // search ends even when moves go in circles.
                if (Ui.FocusedSelectable is { } to && seen.Add(to)) queue.Enqueue(to);
            }
        }
        var missed = controls.Where(c => !seen.Contains(c)).Select(c => c.GameObject.Name).ToList();
        Assert.True(missed.Count == 0, $"{screen}: {(pad ? "the d-pad" : "the arrow keys")} never reach {string.Join(", ", missed)}");
    }

    private void Open(string screen)
    {
        switch (screen)
        {
            case "main":
                break;
            case "machine":
                LobbyScene.SetMode(LOBBY_MODE.MACHINE);
                break;
            case "machine-locked":
                // A machine from a later stage: its gem purchase instead of the mount button.
                LobbyScene.SetMode(LOBBY_MODE.MACHINE);
                Host.Step();
                var panel = Lobby._changeUI!.GetComponentInChildren<ChangeUI>()!;
                panel.Prev();
                // Guards the setup: the panel must have moved to a machine with a buy button, or
                // this case would only repeat the plain machine screen.
                Assert.True(panel._buyGem!.ActiveInHierarchy || panel._buyCoin!.ActiveInHierarchy);
                break;
            case "time-reward":
                // Opened directly with 95 minutes and an empty callback, since the entry flow is
                // already over.
                PopupManager.Popup<TimeRewardUI>(LobbyScene.TIME_REWARD_UI, true)!.Initialize(95, _ => { });
                break;
            case "buffs":
                LobbyUI._instance!.Buff();
                break;
            case "missions":
                LobbyUI._instance!.Achievement();
                break;
            case "drone-received":
                PopupManager.Popup<GetDroneUI>(LobbyScene.GET_DRONE_UI, true)!.Initialize(UserManager.AddNewDroneInventory("D_09"), _ => { });
                break;
            case "exit":
                PressBack();
                Assert.NotNull(Shown<OkCancelUI>());
                break;
        }
    }

    /// <summary>The controls of the layer a player can act on: shown, enabled, and not a surface round others.</summary>
    private static List<Selectable> Controls(Canvas layer)
    {
        var all = layer.GameObject.GetComponentsInChildren<Selectable>()
            .Where(s => s.CanFocus() && LayerOf(s) == layer && Shown(s, layer) && s.GetComponent<RectTransform>()!.ScreenRect is { Width: > 0, Height: > 0 })
            .ToList();
        // Drops a control whose area contains another one, such as a backdrop behind buttons, as
        // only the inner controls need to be reached.
        return all.Where(a => !all.Any(b => b != a && Encloses(a.GetComponent<RectTransform>()!.ScreenRect, b.GetComponent<RectTransform>()!.ScreenRect))).ToList();
    }

    /// <summary>
    /// The area must be strictly larger. Two controls with the same rectangle therefore do not
    /// enclose each other, and both stay in the list.
    /// </summary>
    private static bool Encloses(Rect a, Rect b) =>
        a.X <= b.X && a.Y <= b.Y && a.XMax >= b.XMax && a.YMax >= b.YMax && a.Width * a.Height > b.Width * b.Height;

    /// <summary>
    /// Finds the nearest canvas above the control that is a root or sorts on its own. A nested
    /// canvas that does neither is passed over, so its controls belong to the layer above.
    /// </summary>
    private static Canvas? LayerOf(Component c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } canvas && (canvas.OverrideSorting || canvas.IsRootCanvas)) return canvas;
        return null;
    }

    /// <summary>
    /// A control is hidden if an enabled group between it and the layer, the layer itself included,
    /// is transparent or not interactable.
    /// </summary>
    private static bool Shown(Component c, Canvas layer)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<CanvasGroup>() is { Enabled: true } g && (g.Alpha <= 0.001f || !g.Interactable)) return false;
            if (t == layer.Transform) break;
        }
        return true;
    }
}
