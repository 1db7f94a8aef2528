/*
 * Checks which control holds the focus as keys, gamepad, stick and mouse act on screens built from
 * canvases. Tests build a screen, run a step so that the UiSystem picks a focus, send input
 * through the helpers and compare the focused name or the list of pressed buttons. Focus belongs
 * to one canvas at a time, and its ring may be hidden: a keyboard press then shows the ring and
 * does nothing else, while a gamepad press acts at once. Tests that need the first key to count
 * call ShowRing beforehand.
 */
using Ringfire.Engine.Hosting;
using Ringfire.Engine.Input;
using Ringfire.Engine.UI;
using static Ringfire.Engine.Tests.UI.UiFixture;

namespace Ringfire.Engine.Tests.UI;

/// <summary>Keyboard and gamepad focus: where it starts, where each way takes it, which canvas owns it.</summary>
public sealed class NavigationTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Names of the pressed buttons in order, so a test can tell a wrong press from a missing or a
    /// double one.
    /// </summary>
    private readonly List<string> _pressed = new();

    public void Dispose() => _host.Dispose();

    private UiSystem Ui => _host.World.Ui;

    /// <summary>
    /// Null when nothing holds the focus, as under a veil without controls.
    /// </summary>
    private string? Focused => Ui.FocusedSelectable?.GameObject.Name;

    private void Tap(Key key)
    {
        _host.Input.TapKey(key);
        _host.StepFrames(2);
    }

    private void Pad(PadButton button)
    {
        // Press and release are both sent before a frame runs, so a button already up again must
        // still count as pressed.
        _host.Input.PressPad(button);
        _host.Input.ReleasePad(button);
        _host.StepFrames(2);
    }

    // A hangar-like screen: two rows of two, and a wide button under them.
    //   Shop  Hangar
    //   Rank  Missions
    //   [      Start      ]
    private Canvas Lobby()
    {
        // Focus starts at Shop, and the left and right columns are centred at x = 200 and 500,
        // with Start's centre midway at 350. The tests lean on these numbers.
        var c = Canvas("Lobby", 0);
        Button(c, "Shop", 100, 100, 200, 80, () => _pressed.Add("Shop"));
        Button(c, "Hangar", 400, 100, 200, 80, () => _pressed.Add("Hangar"));
        Button(c, "Rank", 100, 250, 200, 80, () => _pressed.Add("Rank"));
        Button(c, "Missions", 400, 250, 200, 80, () => _pressed.Add("Missions"));
        Button(c, "Start", 100, 400, 500, 80, () => _pressed.Add("Start"));
        return c;
    }

    // A message box over it: a dim over the whole screen that swallows clicks, Cancel and OK side by side.
    private Canvas Confirm(int order = 100)
    {
        var c = Canvas("Confirm", order);
        // The dim is a Button as large as the screen, so it is a control that focus has to pass
        // over, not just a picture.
        Button(c, "Dim", 0, 0, 1280, 720, () => _pressed.Add("Dim"));
        var panel = Image(c, "Panel", 390, 260, 500, 200);
        // Lets the pointer through the bare panel, so that a click beside the two buttons lands on
        // the dim.
        panel.RaycastTarget = false;
        Button(panel, "Cancel", 40, 110, 180, 60, () => _pressed.Add("Cancel"));
        Button(panel, "OK", 280, 110, 180, 60, () => _pressed.Add("OK"));
        return c;
    }

    private void ShowRing()
    {
        Tap(Key.Down); // the first press while the ring is hidden only shows it
        Assert.True(Ui.FocusVisible);
    }

    /// <summary>
    /// Rank and Missions lie equally far to either side of Start's centre, and the way up goes to
    /// Rank. The last two rows have no control that way, so the focus stays and does not wrap
    /// round.
    /// </summary>
    [Theory]
    [InlineData("Shop", Key.Right, "Hangar")]
    [InlineData("Shop", Key.Down, "Rank")]
    [InlineData("Hangar", Key.Down, "Missions")]
    [InlineData("Missions", Key.Left, "Rank")]
    [InlineData("Missions", Key.Down, "Start")]
    [InlineData("Rank", Key.Down, "Start")]
    [InlineData("Start", Key.Up, "Rank")]
    [InlineData("Shop", Key.Up, "Shop")]
    [InlineData("Hangar", Key.Right, "Hangar")]
    public void ArrowsMoveToTheNearestControlThatWay(string from, Key key, string to)
    {
        var lobby = Lobby();
        _host.Step();
        ShowRing();
        // Set after the ring is shown; otherwise the tested key would be spent on showing it.
        Ui.SetFocus(lobby.Transform.Find(from)!.GameObject.GetComponent<Button>());
        Tap(key);
        Assert.Equal(to, Focused);
    }

    [Fact]
    public void FocusStartsAtTheFirstControlAndAKeyPressFirstOnlyShowsIt()
    {
        Lobby();
        _host.Step();
        Assert.Equal("Shop", Focused);
        Assert.False(Ui.FocusVisible);
        Assert.DoesNotContain(Ui.BuildDrawList().Commands.ToArray(), c => c.Kind == UiDrawKind.Outline);

        Tap(Key.Enter);
        Assert.Empty(_pressed); // nothing pressed unseen
        Assert.True(Ui.FocusVisible);
        var ring = Assert.Single(Ui.BuildDrawList().Commands.ToArray(), c => c.Kind == UiDrawKind.Outline);
        // Shop spans x = 100 to 300, so the ring must reach past it on both sides.
        Assert.True(ring.Rect.X < 100 && ring.Rect.XMax > 300, $"ring {ring.Rect} should surround the Shop button");

        Tap(Key.Enter);
        Assert.Equal(new[] { "Shop" }, _pressed);
    }

    [Fact]
    public void TheGamepadMovesAndPressesWithTheRingShowingAtOnce()
    {
        Lobby();
        _host.Step();
        // The ring is still hidden here, yet the first press already moves.
        Pad(PadButton.DPadRight);
        Assert.True(Ui.FocusVisible);
        Assert.Equal("Hangar", Focused);
        Pad(PadButton.A);
        Assert.Equal(new[] { "Hangar" }, _pressed);
        Pad(PadButton.B);
        Assert.Equal(new[] { "Hangar" }, _pressed); // B stays the back key
    }

    [Fact]
    public void TheStickMovesOnceThenRepeatsWhileHeld()
    {
        var c = Canvas("List", 0);
        for (int i = 0; i < 8; i++) Button(c, "Row" + i, 100, 40 + 80 * i, 300, 60, () => { });
        _host.Step();
        // Down and back up leaves the focus on Row0 with the ring showing before the stick is
        // tried.
        Pad(PadButton.DPadDown);
        Pad(PadButton.DPadUp);
        Assert.Equal("Row0", Focused);

        // Negative y is down. The small sideways part must not matter, as the larger axis decides.
        _host.Input.SetLeftStick(0.1f, -0.9f);
        _host.StepFrames(2);
        Assert.Equal("Row1", Focused);
        // With the two frames before, the stick has been held for about 0.33 s, short of the first
        // repeat at 0.4 s.
        _host.StepSeconds(0.3f);
        Assert.Equal("Row1", Focused);
        // Brings the hold to about 0.69 s. Repeats fall at 0.4, 0.52 and 0.64 s, taking Row1 to
        // Row4, and the next is due at 0.76 s.
        _host.StepSeconds(0.12f * 2 + 0.1f + 0.02f);
        Assert.Equal("Row4", Focused); // after 0.4 s, one more every 0.12 s
        _host.Input.SetLeftStick(0.9f, 0.1f); // right: nothing there
        _host.StepFrames(2);
        Assert.Equal("Row4", Focused);
        _host.Input.SetLeftStick(0f, 0f);
        _host.Input.SetLeftStick(0f, 0.8f);
        // Three frames are about 0.05 s, so the new direction moves one row and does not repeat.
        _host.StepFrames(3);
        Assert.Equal("Row3", Focused);
    }

    [Fact]
    public void APopupTakesTheFocusAndGivesItBackWhenItCloses()
    {
        Lobby();
        _host.Step();
        ShowRing();
        Tap(Key.Right);
        Tap(Key.Down);
        Assert.Equal("Missions", Focused);

        // The popup's higher order puts it over the lobby, whose focus on Missions must be
        // remembered until it closes.
        var popup = Confirm();
        _host.Step();
        Assert.Equal("Cancel", Focused);
        // The dim behind the panel swallows clicks but is no place for focus; the lobby below is out of reach.
        foreach (var key in new[] { Key.Up, Key.Down, Key.Left, Key.Up })
        {
            // No other control of the panel lies in these directions, so a move would mean that
            // the dim or the lobby had been reached.
            Tap(key);
            Assert.Equal("Cancel", Focused);
        }
        Tap(Key.Right);
        Assert.Equal("OK", Focused);
        Tap(Key.Enter);
        Assert.Equal(new[] { "OK" }, _pressed);

        popup.GameObject.SetActive(false);
        _host.Step();
        Assert.Equal("Missions", Focused);

        // Opened again from its pool, it starts afresh at its first control.
        popup.GameObject.SetActive(true);
        _host.Step();
        Assert.Equal("Cancel", Focused);
    }

    [Fact]
    public void AVeilOverTheScreenBlocksFocusAndAnOptedOutCanvasLetsItThrough()
    {
        Lobby();
        var hud = Canvas("Hud", 50);
        // Hud lies above the lobby, but opting out means it neither takes the focus nor keeps it
        // from the canvas below.
        hud.FocusNavigation = false;
        Button(hud, "Pause", 1180, 20, 60, 60, () => _pressed.Add("Pause"));
        _host.Step();
        Assert.Equal("Shop", Focused);
        Assert.Equal("Lobby", Ui.FocusLayer?.GameObject.Name);

        var veil = Canvas("Veil", 200);
        // A picture over the whole screen with no control on it: focus may not reach below it and
        // finds nothing on it, so there is no focus layer at all.
        Image(veil, "Dim", 0, 0, 1280, 720);
        _host.Step();
        Assert.Null(Ui.FocusLayer);
        Assert.Null(Ui.FocusedSelectable);
        Pad(PadButton.A);
        Pad(PadButton.DPadDown);
        Assert.Empty(_pressed);

        veil.GameObject.SetActive(false);
        _host.Step();
        Assert.Equal("Shop", Focused);
    }

    [Fact]
    public void ExplicitNeighboursWinAndLeftOutControlsAreSkipped()
    {
        var lobby = Lobby();
        Button Get(string name) => lobby.Transform.Find(name)!.GameObject.GetComponent<Button>()!;
        Get("Rank").Navigation = NavigationMode.None;
        // Shop's neighbour to the right would be Hangar, so reaching Start shows that the explicit
        // link wins.
        Get("Shop").NavigateRight = Get("Start");
        Get("Missions").Interactable = false;
        _host.Step();
        ShowRing();
        Tap(Key.Down);
        Assert.Equal("Start", Focused); // Rank left out
        // With Rank and Missions both out, the way up skips their row and ends at Shop.
        Tap(Key.Up);
        Assert.Equal("Shop", Focused);
        Tap(Key.Right);
        Assert.Equal("Start", Focused);
        Ui.SetFocus(Get("Hangar"));
        Tap(Key.Down);
        Assert.Equal("Start", Focused); // Missions is disabled
    }

    [Fact]
    public void TabStepsInReadingOrderRoundTheEnd()
    {
        Lobby();
        _host.Step();
        ShowRing();
        var seen = new List<string?>();
        // Six presses for five controls: the fifth wraps from Start to Shop and the sixth goes on
        // to Hangar, from where Shift+Tab leads back.
        for (int i = 0; i < 6; i++)
        {
            Tap(Key.Tab);
            seen.Add(Focused);
        }
        Assert.Equal(new[] { "Hangar", "Rank", "Missions", "Start", "Shop", "Hangar" }, seen);
        _host.Input.PressKey(Key.LeftShift);
        Tap(Key.Tab);
        _host.Input.ReleaseKey(Key.LeftShift);
        Assert.Equal("Shop", Focused);
    }

    [Fact]
    public void TheMouseMovesFocusUnseenAndHidesTheRing()
    {
        Lobby();
        _host.Step();
        ShowRing();
        // The click presses the button and moves the focus there, but hides the ring, so the next
        // key just shows it again.
        _host.Input.Click(500, 290); // Missions
        _host.StepFrames(3);
        Assert.Equal(new[] { "Missions" }, _pressed);
        Assert.Equal("Missions", Focused);
        Assert.False(Ui.FocusVisible);
        Tap(Key.Left); // shows the ring where the mouse left it
        Assert.Equal("Missions", Focused);
        Tap(Key.Left);
        Assert.Equal("Rank", Focused);
    }

    [Fact]
    public void ADisappearingControlHandsFocusToTheNearestOne()
    {
        var lobby = Lobby();
        _host.Step();
        ShowRing();
        Tap(Key.Right);
        Assert.Equal("Hangar", Focused);
        // Missions lies 150 below Hangar's centre and Shop 300 to its left, so Missions takes over
        // at the next step.
        lobby.Transform.Find("Hangar")!.GameObject.SetActive(false);
        _host.Step();
        Assert.Equal("Missions", Focused);
    }

    [Fact]
    public void ASliderTakesLeftAndRightAndLetsUpAndDownThrough()
    {
        var c = Canvas("Options", 0);
        var slider = Image(c, "Volume", 100, 100, 400, 40).GameObject.AddComponent<Slider>();
        slider.WholeNumbers = true;
        slider.MaxValue = 10;
        slider.Value = 5;
        Button(c, "Close", 100, 300, 400, 60, () => { });
        _host.Step();
        // Each press changes the whole-number slider by 1, from 5 to 7, and the focus stays on it.
        Pad(PadButton.DPadRight);
        Pad(PadButton.DPadRight);
        Assert.Equal(7, slider.Value);
        Pad(PadButton.DPadLeft);
        Assert.Equal(6, slider.Value);
        Pad(PadButton.DPadDown);
        Assert.Equal("Close", Focused);
    }

    [Fact]
    public void ATextFieldStartsItsEditOnSubmitOrTypingAndArrowsUpAndDownLeaveIt()
    {
        var c = Canvas("Nickname", 0);
        var box = Image(c, "Field", 100, 100, 400, 60);
        var field = box.GameObject.AddComponent<InputField>();
        field.TextComponent = Box(box, "Text", 0, 0, 400, 60).GameObject.AddComponent<Text>();
        var submitted = new List<string>();
        field.OnSubmit.AddListener(submitted.Add);
        Button(c, "Change", 100, 300, 400, 60, () => _pressed.Add("Change"));
        _host.Step();
        Assert.Equal("Field", Focused);

        Pad(PadButton.A); // shows the ring and, with the ring already showing for the gamepad, edits
        Assert.True(field.IsFocused);
        Assert.Empty(submitted); // the press that started the edit is not its end
        _host.Input.Type("Ace");
        _host.Step();
        Tap(Key.Left); // the caret's, not the focus's
        Assert.Equal((true, 2), (field.IsFocused, field.CaretPosition));
        // Down ends the edit and moves on without submitting: the list at the end holds just the
        // text sent with Enter.
        Tap(Key.Down);
        Assert.False(field.IsFocused);
        Assert.Equal("Change", Focused);
        Tap(Key.Up);
        Assert.Equal("Field", Focused);
        // The field has the focus but is not being edited. Typing must start the edit and still
        // keep this first character, added after "Ace".
        _host.Input.Type("!");
        _host.StepFrames(2);
        Assert.True(field.IsFocused);
        Assert.Equal("Ace!", field.Text);
        Tap(Key.Enter);
        Assert.Equal(new[] { "Ace!" }, submitted);
        Assert.Empty(_pressed);
    }

    [Fact]
    public void FocusReachingARowOutOfSightScrollsItIntoView()
    {
        var c = Canvas("Shop", 0);
        var view = Image(c, "View", 100, 100, 300, 300);
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        // Without inertia the scroll position does not drift on after a move, so the exact numbers
        // below can be compared.
        scroll.Inertia = false;
        var content = Box(view, "Content", 0, 0, 300, 0);
        var list = content.GameObject.AddComponent<VerticalLayout>();
        // The content starts with height 0 and grows to its ten rows of 100, which gives the view
        // of 300 something to scroll.
        list.FitContent = true;
        for (int i = 0; i < 10; i++) Button(content, "Row" + i, 0, 0, 300, 100, () => { });
        scroll.Content = content;
        _host.Step();
        Assert.Equal("Row0", Focused);

        for (int i = 0; i < 5; i++) Pad(PadButton.DPadDown);
        Assert.Equal("Row5", Focused);
        // Row5 begins 500 down the content. Its bottom meets the view's lower edge at 400 after a
        // scroll of 300, so its top is at 100 - 300 + 500 = 300.
        var row = Ui.FocusedSelectable!.GetComponent<RectTransform>()!.ScreenRect;
        Assert.Equal((300f, 400f), (row.Y, row.YMax)); // the least scroll: the row sits at the bottom of the view

        for (int i = 0; i < 5; i++) Pad(PadButton.DPadUp);
        Assert.Equal("Row0", Focused);
        // Back at Row0 the scroll is 0 again, with the content's top at the view's top.
        Assert.Equal(100f, content.ScreenRect.Y, 1);
    }
}
