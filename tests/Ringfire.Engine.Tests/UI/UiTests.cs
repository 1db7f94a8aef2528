/*
 * Checks how canvases and rectangles turn into screen pixels, which object a pointer reaches, how
 * buttons and scroll lists react, and what the draw list contains. Each test builds its scene with
 * the static fixture, then reads rectangles directly, steps the host to process input, or calls
 * BuildDrawList. Screen y grows downwards while anchored y grows upwards, which is why positions
 * set by hand carry a negative y. Tests that leave the screen size alone rely on 1280 × 720, where
 * one canvas unit is one pixel.
 */
using System.Numerics;
using Ringfire.Engine.Hosting;
using Ringfire.Engine.Input;
using Ringfire.Engine.UI;
using static Ringfire.Engine.Tests.UI.UiFixture;

namespace Ringfire.Engine.Tests.UI;

public sealed class UiTests : IDisposable
{
    /// <summary>
    /// Created before the test body runs, because the fixture makes its objects without being
    /// handed a host, yet they appear in this host's world.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private UiSystem Ui => _host.World.Ui;

    /// <summary>
    /// Steps three frames so that the press and the release are both handled before the caller
    /// looks at its results.
    /// </summary>
    private void Click(float x, float y)
    {
        _host.Input.Click(x, y);
        _host.StepFrames(3);
    }

    /// <summary>
    /// Width and height are each divided by the 1280 × 720 reference, and the match value chooses
    /// between the two ratios. At 2560 × 720 they are 2 and 1, so match 0 gives 2 and match 1 gives
    /// 1; at 1920 × 1080 both are 1.5 and the match makes no difference.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(1920, 1080, 0.5f, 1.5f)]
    [InlineData(2560, 720, 0f, 2f)]
    [InlineData(2560, 720, 1f, 1f)]
    public void CanvasScaleFollowsTheReferenceResolution(int w, int h, float match, float scale)
    {
        _host.World.Platform.Screen.Width = w;
        _host.World.Platform.Screen.Height = h;
        var c = Canvas("c", 0);
        c.MatchWidthOrHeight = match;
        Assert.Equal(scale, c.ScaleFactor, 3);
    }

    [Fact]
    public void RectsFollowAnchorsPivotScaleAndTheCanvasScale()
    {
        _host.World.Platform.Screen.Width = 1920;
        _host.World.Platform.Screen.Height = 1080;
        var c = Canvas("c", 0);
        var panel = Box(c, "panel", 100, 50, 400, 200);
        // The canvas scale is 1.5 here, so the panel's (100, 50, 400, 200) units become (150, 75,
        // 600, 300) pixels.
        Assert.Equal(new Ringfire.Engine.Platform.Rect(150, 75, 600, 300), panel.ScreenRect);

        // A child filling the panel with 10 units inset, then the panel squeezed about its centre pivot.
        var inner = new GameObject("inner");
        inner.Transform.SetParent(panel.Transform, false);
        var r = inner.AddComponent<RectTransform>().Inset(10, 10, 10, 10);
        // The inset of 10 units is 15 pixels a side: the left edge is 150 + 15 = 165 and the width
        // 600 - 30 = 570.
        Assert.Equal(new Ringfire.Engine.Platform.Rect(165, 90, 570, 270), r.ScreenRect);
        panel.Pivot = new Vector2(0.5f, 0.5f);
        // The centre lies at 100 + 400 / 2 = 300 across and 50 + 200 / 2 = 150 down, so changing
        // the pivot without this line would shift the panel.
        panel.AnchoredPosition = new Vector2(300, -150); // same place with a centre pivot
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        // The centre stays at pixel (450, 225) while the size halves to 300 × 150, which puts the
        // corner at (300, 150). The child's inset shrinks with it, from 15 to 7.5 pixels.
        Assert.Equal(new Ringfire.Engine.Platform.Rect(300, 150, 300, 150), panel.ScreenRect);
        Assert.Equal(new Ringfire.Engine.Platform.Rect(307.5f, 157.5f, 285, 135), r.ScreenRect);

        // The transform's local position moves it too (slide animations), in canvas units.
        panel.Transform.LocalPosition = new Vector3(100, 0, 0);
        // 100 canvas units at scale 1.5 add 150 pixels to the former left edge of 300.
        Assert.Equal(450f, panel.ScreenRect.X, 3);
    }

    [Fact]
    public void HitTestingPicksTheTopCanvasWhateverTheCreationOrder()
    {
        var clicks = new List<string>();
        // The popup is created first on purpose: if creation order decided, the lobby made after
        // it would take the click.
        var top = Canvas("popup", 1000);
        Button(top, "ok", 0, 0, 400, 400, () => clicks.Add("popup"));
        var lobby = Canvas("lobby", 0);
        Button(lobby, "start", 0, 0, 400, 400, () => clicks.Add("lobby"));

        Click(100, 100);
        Assert.Equal(new[] { "popup" }, clicks);

        // The new order must count for the very next click, without rebuilding either canvas. The
        // list keeps growing, so the second assert also shows that the popup got nothing more.
        top.SortingOrder = -1;
        Click(100, 100);
        Assert.Equal(new[] { "popup", "lobby" }, clicks);
    }

    [Fact]
    public void LaterSiblingIsOnTopAndLabelsLetTouchesThrough()
    {
        var clicks = new List<string>();
        var c = Canvas("c", 0);
        Button(c, "under", 0, 0, 400, 400, () => clicks.Add("under"));
        Button(c, "over", 0, 0, 200, 200, () => clicks.Add("over"));
        // The label is the last sibling and covers both buttons, so it would swallow both clicks
        // if text took touches.
        var label = Box(c, "label", 0, 0, 400, 400).GameObject.AddComponent<Text>();
        label.Value = "covers both";

        Click(100, 100);
        // This point is inside the 400-pixel button but outside the 200-pixel one, so only the
        // lower button can answer.
        Click(300, 300);
        Assert.Equal(new[] { "over", "under" }, clicks);
    }

    [Fact]
    public void ClickOnAButtonChildGoesToTheButtonAndAnyClickedIsRaised()
    {
        int clicks = 0, raised = 0;
        var c = Canvas("c", 0);
        var b = Button(c, "b", 0, 0, 300, 100, () => clicks++);
        var icon = Image(b, "icon", 10, 10, 50, 50);
        Ui.ButtonClicked += _ => raised++;
        // The point lies on the icon, which covers 10 to 60 on both axes and has no click handler
        // of its own; the click has to climb to the parent button.
        Click(20, 20);
        Assert.Equal(1, clicks);
        Assert.Equal(1, raised);

        b.Interactable = false;
        Click(20, 20);
        Assert.Equal(1, clicks);
        _ = icon;
    }

    [Fact]
    public void PressedButtonShowsItsStateAndScalePunch()
    {
        var c = Canvas("c", 0);
        var b = Button(c, "b", 0, 0, 300, 100, () => { });
        b.PressedScale = 0.9f;
        // The pointer is placed first so that the press begins over the button.
        _host.Input.MoveMouse(50, 50);
        _host.Input.PressMouse();
        _host.Step();
        Assert.Equal(SelectionState.Pressed, b.State);
        Assert.Equal(0.9f, b.Transform.LocalScale.X, 3);
        _host.Input.ReleaseMouse();
        _host.Step();
        // Releasing does not return the button to Normal, because the pointer still rests on it;
        // that takes the move away below.
        Assert.Equal(SelectionState.Highlighted, b.State);
        Assert.Equal(1f, b.Transform.LocalScale.X, 3);
        _host.Input.MoveMouse(900, 600);
        _host.Step();
        Assert.Equal(SelectionState.Normal, b.State);
    }

    /// <summary>
    /// Builds a 300 × 300 viewport at (100, 100) with rows 100 pixels high. The content starts with
    /// height 0 and gets its real height from the vertical layout, so callers step the host once
    /// before they measure or scroll.
    /// </summary>
    private (ScrollRect scroll, RectTransform content, List<int> clicks) ScrollList(int rows)
    {
        var clicks = new List<int>();
        var c = Canvas("c", 0);
        var view = Image(c, "view", 100, 100, 300, 300);
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        // Without inertia the list stops where the pointer leaves it, so positions can be compared
        // exactly.
        scroll.Inertia = false;
        var content = Box(view, "content", 0, 0, 300, 0);
        var list = content.GameObject.AddComponent<VerticalLayout>();
        list.FitContent = true;
        list.Spacing = 0;
        for (int i = 0; i < rows; i++)
        {
            // The lambda needs its own copy: a for loop shares one variable between iterations,
            // and each row would otherwise report the final count.
            int n = i;
            Button(content, "row" + i, 0, 0, 300, 100, () => clicks.Add(n));
        }
        scroll.Content = content;
        return (scroll, content, clicks);
    }

    [Fact]
    public void ShortPressIsAClickButADragBeyondTheThresholdScrollsInstead()
    {
        var (_, content, clicks) = ScrollList(10);
        _host.Step();
        // Ten rows of 100 pixels with no spacing.
        Assert.Equal(1000f, content.Size.Y);

        // Moving 5 pixels stays a click on row 0.
        _host.Input.MoveMouse(200, 150);
        _host.Input.PressMouse();
        _host.Step();
        _host.Input.MoveMouse(200, 145);
        _host.Step();
        _host.Input.ReleaseMouse();
        _host.Step();
        Assert.Equal(new[] { 0 }, clicks);
        Assert.Equal(100f, content.ScreenRect.Y);

        // Dragging 60 pixels up scrolls the list and cancels the click.
        _host.Input.PressMouse();
        _host.Step();
        // The press began at y 145, where the previous gesture ended. The moves to 120 and then 85
        // add up to 60 pixels, taking the content's top from 100 to 40.
        _host.Input.MoveMouse(200, 120);
        _host.Step();
        _host.Input.MoveMouse(200, 85);
        _host.Step();
        _host.Input.ReleaseMouse();
        _host.Step();
        // The only entry is still the one from the short press, so the release after the drag
        // added no click.
        Assert.Equal(new[] { 0 }, clicks);
        Assert.False(Ui.IsDragging);
        Assert.Equal(40f, content.ScreenRect.Y, 1); // the whole 60 pixels, from the frame the drag began
    }

    [Fact]
    public void ScrollIsClampedAtBothEndsAndAShortListStaysAtTheTop()
    {
        var (scroll, content, _) = ScrollList(10);
        _host.Step();
        // Content of 1000 in a viewport of 300 leaves 700 pixels of travel, so 5000 overshoots in
        // either direction. The normalized position is 0 at the bottom and 1 at the top.
        scroll.MoveByPixels(new Vector2(0, -5000)); // far past the end
        Assert.Equal(400f, content.ScreenRect.YMax, 2); // bottom on the viewport's bottom
        Assert.Equal(0f, scroll.NormalizedPosition.Y, 3);
        scroll.MoveByPixels(new Vector2(0, 5000));
        Assert.Equal(100f, content.ScreenRect.Y, 2);
        Assert.Equal(1f, scroll.NormalizedPosition.Y, 3);

        // The wheel moves by its sensitivity: one step toward the user is 60 units down the list.
        _host.Input.MoveMouse(200, 200);
        _host.Input.Wheel(-1);
        _host.StepFrames(2);
        Assert.Equal(40f, content.ScreenRect.Y, 2);

        var (shortScroll, shortContent, _) = ScrollList(2);
        // The content's parent is the viewport; this moves it to x 500, clear of the first list,
        // which ends at 400.
        shortContent.Transform.Parent!.GameObject.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(500, -100);
        _host.Step();
        // Two rows are 200 pixels high in a 300-pixel viewport, so there is nothing to scroll and
        // the tops must stay aligned.
        shortScroll.MoveByPixels(new Vector2(0, -300));
        Assert.Equal(shortScroll.Viewport!.ScreenRect.Y, shortContent.ScreenRect.Y, 2);
    }

    [Fact]
    public void GroupAlphaMultipliesDownAndGroupsCanLetTouchesThrough()
    {
        var clicks = new List<string>();
        var below = Canvas("below", 0);
        Button(below, "b", 0, 0, 400, 400, () => clicks.Add("below"));
        var popup = Canvas("popup", 10);
        var outer = popup.GameObject.AddComponent<CanvasGroup>();
        outer.Alpha = 0.5f;
        var panel = Image(popup, "panel", 0, 0, 400, 400);
        panel.Color = new Color(1, 1, 1, 0.8f);
        var inner = panel.GameObject.AddComponent<CanvasGroup>();
        inner.Alpha = 0.5f;
        panel.GameObject.AddComponent<Button>().OnClick.AddListener(() => clicks.Add("popup"));

        var list = Ui.BuildDrawList();
        // Index 0 is the button on the lower canvas, since canvases are drawn in rising sorting
        // order.
        var panelCmd = list.Commands[1];
        Assert.Equal(10, panelCmd.Layer);
        // The image's own alpha is multiplied by both groups: 0.8 × 0.5 × 0.5 = 0.2.
        Assert.Equal(0.2f, panelCmd.Color.A, 3);

        Click(100, 100);
        outer.BlocksRaycasts = false; // a fading popup lets touches through to the lobby
        Click(100, 100);
        outer.BlocksRaycasts = true;
        outer.Interactable = false; // blocks but does not click
        Click(100, 100);
        // Three clicks leave two entries: the last one was stopped by the popup, yet reached
        // neither handler.
        Assert.Equal(new[] { "popup", "below" }, clicks);

        outer.Alpha = 0f;
        list = Ui.BuildDrawList();
        Assert.Equal(1, list.Count); // only the canvas below draws
    }

    /// <summary>
    /// The origin names the edge that stays filled. A quarter of the 400-pixel bar from the right
    /// starts at x 300, and half of its height from the bottom starts at y 50. With FillMethod.None
    /// the amount of 0.1 is ignored and the whole bar is drawn.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.25f, 0f, 0f, 100f, 100f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.25f, 300f, 0f, 100f, 100f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0.5f, 0f, 50f, 400f, 50f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0.5f, 0f, 0f, 400f, 50f)]
    [InlineData(FillMethod.None, FillOrigin.Left, 0.1f, 0f, 0f, 400f, 100f)]
    public void FillAmountCutsTheDrawnRectangle(FillMethod method, FillOrigin origin, float amount, float x, float y, float w, float h)
    {
        var c = Canvas("c", 0);
        var bar = Image(c, "bar", 0, 0, 400, 100);
        bar.FillMethod = method;
        bar.FillOrigin = origin;
        bar.FillAmount = amount;
        var cmd = Ui.BuildDrawList().Commands[0];
        Assert.Equal(UiDrawKind.Rect, cmd.Kind);
        Assert.Equal(new Ringfire.Engine.Platform.Rect(x, y, w, h), cmd.Rect);
    }

    [Fact]
    public void RadialFillAndEmptyFills()
    {
        var c = Canvas("c", 0);
        var timer = Image(c, "timer", 0, 0, 100, 100);
        timer.FillMethod = FillMethod.Radial360;
        timer.FillAmount = 0.3f;
        // A radial fill keeps its amount in the command, unlike the straight fills, which shorten
        // the rectangle.
        var cmd = Ui.BuildDrawList().Commands[0];
        Assert.Equal(UiDrawKind.RadialFill, cmd.Kind);
        Assert.Equal(0.3f, cmd.FillAmount, 3);
        timer.FillAmount = 0f;
        // An empty fill adds no command at all, not one of zero size.
        Assert.Equal(0, Ui.BuildDrawList().Count);
        timer.FillAmount = 2f;
        // The property itself limits the value, so 2 reads back as 1.
        Assert.Equal(1f, timer.FillAmount);
    }

    [Fact]
    public void MaskClipsDrawingAndTouches()
    {
        var clicks = 0;
        var c = Canvas("c", 0);
        var view = Image(c, "view", 0, 0, 200, 200);
        // With the view's own image out of hit testing, the mask alone decides where the button
        // can be touched.
        view.RaycastTarget = false;
        view.GameObject.AddComponent<RectMask>();
        Button(view, "wide", 0, 0, 600, 100, () => clicks++);
        // The button is 600 pixels wide and does cover x 400; only the 200-pixel mask keeps this
        // click away.
        Click(400, 50); // outside the mask
        Click(100, 50);
        Assert.Equal(1, clicks);
        var kinds = new List<UiDrawKind>();
        foreach (var cmd in Ui.BuildDrawList().Commands) kinds.Add(cmd.Kind);
        // The two rectangles are the view's own image and the button, both drawn between the clip
        // commands. The pop has to follow them, or the clip would also cut what is drawn later.
        Assert.Equal(new[] { UiDrawKind.PushClip, UiDrawKind.Rect, UiDrawKind.Rect, UiDrawKind.PopClip }, kinds);
    }

    [Fact]
    public void ForwardedTouchesReachEveryButtonUnderThePointOfOnePopup()
    {
        var clicks = new List<string>();
        var popup = Canvas("popup", 1000);
        Button(popup, "background", 0, 0, 1280, 720, () => clicks.Add("background"));
        Button(popup, "ok", 100, 100, 200, 80, () => clicks.Add("ok"));
        var hits = new List<GameObject>();
        // Hits come back topmost first, so the later sibling "ok" precedes the background that
        // also covers the point.
        Ui.RaycastAll(popup, new Vector2(150, 120), hits);
        Assert.Equal(new[] { "ok", "background" }, hits.Select(h => h.Name));
        // Clicks are delivered directly, without pointer input or a step, so both buttons fire
        // where an ordinary click would reach just the upper one.
        foreach (var h in hits) Ui.ExecuteClick(h);
        Assert.Equal(new[] { "ok", "background" }, clicks);

        // A hidden popup or a switched-off canvas takes nothing.
        popup.Enabled = false;
        _host.Input.MoveMouse(150, 120);
        _host.Step();
        Assert.False(Ui.IsPointerOverUi);
        popup.Enabled = true;
        popup.GameObject.SetActive(false);
        // The pointer has not moved since the last step, so the answer must come from the scene's
        // current state and not from pointer movement.
        _host.Step();
        Assert.False(Ui.IsPointerOverUi);
        popup.GameObject.SetActive(true);
        _host.Step();
        Assert.True(Ui.IsPointerOverUi);
    }
}
