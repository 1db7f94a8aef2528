/*
 * Checks UI tied to points in the world, namely world texts and world-space canvases, together
 * with the toggle and slider widgets. The world tests replace the camera with TopDown, whose fixed
 * arithmetic lets the expected pixels be worked out by hand; it is assigned to Ui.Projector before
 * any rectangle or draw list is read. The widget test sends clicks through the host and steps it
 * before looking at values.
 */
using System.Numerics;
using Ringfire.Engine.Hosting;
using Ringfire.Engine.UI;
using static Ringfire.Engine.Tests.UI.UiFixture;

namespace Ringfire.Engine.Tests.UI;

public sealed class WorldAndWidgetTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private UiSystem Ui => _host.World.Ui;

    // Looks straight down: world x to the right, z up the screen, 20 pixels a unit around the screen centre.
    private sealed class TopDown : IWorldProjector
    {
        /// <summary>
        /// Height (world y) is ignored and the result is always true, so no point counts as off
        /// screen. The z term is subtracted because screen y grows downwards.
        /// </summary>
        public bool TryProject(Vector3 world, out Vector2 screen, out float pixelsPerUnit)
        {
            screen = new Vector2(640 + world.X * 20, 360 - world.Z * 20);
            pixelsPerUnit = 20;
            return true;
        }
    }

    [Fact]
    public void WorldTextsDrawUnderTheCanvasesAtTheirProjectedPointAndScale()
    {
        Ui.Projector = new TopDown();
        var canvas = Canvas("hud", 0);
        Image(canvas, "panel", 0, 0, 100, 100);
        var number = new GameObject("damage");
        // Projects to x 640 + 2 × 20 = 680 and y 360 - 1 × 20 = 340.
        number.Transform.Position = new Vector3(2, 0, 1);
        number.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        var text = number.AddComponent<WorldText>();
        text.Value = "125";
        text.Size = 2f;

        var list = Ui.BuildDrawList();
        Assert.Equal(2, list.Count);
        var cmd = list.Commands[0];
        Assert.Equal(UiDrawKind.Text, cmd.Kind);
        // The lowest possible layer keeps world texts beneath a canvas of any sorting order.
        Assert.Equal(int.MinValue, cmd.Layer);
        Assert.Equal(new Vector2(680, 340), new Vector2(cmd.Rect.X, cmd.Rect.Y));
        Assert.Equal(20f, cmd.FontSize, 3); // 2 units × scale 0.5 × 20 pixels
        var seg = cmd.Layout!.Segments[0];
        Assert.Equal(-seg.Width / 2f, seg.X, 2); // centred on the point

        // A number rewritten in place is laid out again.
        int rev = cmd.Layout.Revision;
        text.SetValue("126");
        var again = Ui.BuildDrawList().Commands[0].Layout!;
        Assert.Equal("126", again.Plain);
        Assert.NotEqual(rev, again.Revision);

        number.SetActive(false);
        Assert.Equal(1, Ui.BuildDrawList().Count);
    }

    [Fact]
    public void WorldSpaceCanvasFollowsItsProjectedPoint()
    {
        Ui.Projector = new TopDown();
        var go = new GameObject("hpbar");
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        go.Transform.LocalScale = new Vector3(0.05f, 0.05f, 0.05f); // one canvas unit = 1 pixel here
        canvas.Rect.SizeDelta = new Vector2(80, 10);
        var fill = Image(canvas, "fill", 0, 0, 80, 10);
        go.Transform.Position = new Vector3(-4, 0, 0);
        // The projected point (560, 360) is the canvas centre, so the 80 × 10 bar starts 40 pixels
        // to the left and 5 above.
        Assert.Equal(new Ringfire.Engine.Platform.Rect(520, 355, 80, 10), fill.Rect.ScreenRect);
        go.Transform.Position = new Vector3(0, 0, 2);
        // No step is needed after the move: reading the rectangle already gives the new place, 640
        // - 40 = 600 and 320 - 5 = 315.
        Assert.Equal(new Ringfire.Engine.Platform.Rect(600, 315, 80, 10), fill.Rect.ScreenRect);
    }

    [Fact]
    public void ToggleFlipsOnClickAndSliderFollowsThePress()
    {
        var canvas = Canvas("options", 0);
        var toggleImg = Image(canvas, "bgm", 0, 0, 100, 50);
        var toggle = toggleImg.GameObject.AddComponent<Toggle>();
        var check = Image(toggleImg, "check", 10, 10, 30, 30);
        toggle.Checkmark = check;
        var changes = new List<bool>();
        toggle.OnValueChanged.AddListener(changes.Add);
        // Switches the checkmark on without calling the listener, which is why the list later
        // holds only the false from the click.
        toggle.SetIsOnWithoutNotify(true);
        Assert.True(check.Enabled);

        // This point is on the toggle but to the right of the checkmark, which ends at x 40.
        _host.Input.Click(80, 25);
        _host.StepFrames(3);
        Assert.False(toggle.IsOn);
        Assert.False(check.Enabled);
        Assert.Equal(new[] { false }, changes);

        var sliderImg = Image(canvas, "volume", 100, 100, 400, 40);
        var slider = sliderImg.GameObject.AddComponent<Slider>();
        // The fill starts with no width, so the width measured below can only come from the
        // slider.
        var fill = Box(sliderImg, "fill", 0, 0, 0, 40);
        slider.FillRect = fill;
        _host.Input.Click(400, 120);
        _host.StepFrames(3);
        // The track runs from x 100 to 500, so a press at 400 gives (400 - 100) / 400 = 0.75 and a
        // fill of 300 pixels.
        Assert.Equal(0.75f, slider.Value, 2);
        Assert.Equal(300f, fill.ScreenRect.Width, 1);
    }
}
