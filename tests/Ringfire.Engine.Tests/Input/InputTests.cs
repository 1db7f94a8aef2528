/*
 * Drives the input system through a headless host: a test sets fake device state or a script on
 * the host's Input, calls Step to run a frame, and reads the outcome from the world's InputSystem.
 * Device changes are checked after a Step, so the order is set, step, assert. The cases cover move
 * and aim axes, switching between devices, key edges, pause broadcasts, the text script format
 * with its errors, and the on-screen stick. Each test has its own host, disposed at the end.
 */
using System.Numerics;
using Ringfire.Engine.Hosting;
using Ringfire.Engine.Input;
using Ringfire.Engine.UI;

namespace Ringfire.Engine.Tests.Input;

public sealed class InputTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private InputSystem In => _host.World.Input;

    [Theory]
    [InlineData(new[] { Key.W, Key.D }, 1f, 1f)]
    [InlineData(new[] { Key.A }, -1f, 0f)]
    [InlineData(new[] { Key.Down, Key.Left }, -1f, -1f)]
    [InlineData(new[] { Key.A, Key.D }, 0f, 0f)]
    [InlineData(new[] { Key.W, Key.Up }, 0f, 1f)]
    public void MoveAxesAddKeysPerAxisWithoutNormalising(Key[] keys, float h, float v)
    {
        // W and D together give (1, 1), a vector of length 1.41, because each axis is summed by
        // itself; A and D cancel to 0, and W with Up still counts as 1.
        foreach (var k in keys) _host.Input.PressKey(k);
        _host.Step();
        Assert.Equal(h, In.GetAxis(InputSystem.Horizontal));
        Assert.Equal(v, In.GetAxis(InputSystem.Vertical));
        Assert.Equal(h, In.GetAxisRaw(InputSystem.Horizontal));
    }

    [Fact]
    public void LeftStickAddsToKeysAndIsClampedWithDeadZone()
    {
        // The stick's length here is about 0.11, which falls inside the dead zone, so the move is
        // exactly zero and not merely small.
        _host.Input.SetLeftStick(0.1f, 0.05f);
        _host.Step();
        Assert.Equal(Vector2.Zero, In.Move);

        // Stick 0.6 plus key 1 would be 1.6; the sum is clamped to 1. The pad is reported as the
        // last device although a key went down in the same frame.
        _host.Input.SetLeftStick(0.6f, 0f);
        _host.Input.PressKey(Key.D);
        _host.Step();
        Assert.Equal(1f, In.GetAxis(InputSystem.Horizontal));
        Assert.Equal(InputDevice.Gamepad, In.LastDevice);
    }

    private void UseGroundMapping()
    {
        // Screen centre over the origin, 10 pixels a unit, screen up is +z.
        In.ScreenToGround = p => new Vector3((p.X - 640f) / 10f, 0f, (360f - p.Y) / 10f);
    }

    [Theory]
    [InlineData(740f, 360f, 1f, 0f)]
    [InlineData(640f, 260f, 0f, 1f)]
    [InlineData(540f, 460f, -0.7071f, -0.7071f)]
    public void MouseAimPointsFromTheAimOriginTowardThePointerOnTheGround(float x, float y, float rotH, float rotV)
    {
        // The third case shows the normalising: pixel (540, 460) maps to ground (-10, 0, -10), and
        // the aim is that direction at length 1, so -0.7071 on both axes.
        UseGroundMapping();
        _host.Input.MoveMouse(x, y);
        _host.Step();
        Assert.Equal(rotH, In.GetAxis(InputSystem.RotH), 3);
        Assert.Equal(rotV, In.GetAxis(InputSystem.RotV), 3);
    }

    [Fact]
    public void MouseAimIsMeasuredFromTheMovedOrigin()
    {
        UseGroundMapping();
        // The pointer's ground x of 10 minus the origin's 20 is -10, hence an aim of -1. Measured
        // from the world origin it would be +1.
        In.AimOrigin = new Vector3(20f, 0f, 0f); // pixel 840, 360
        _host.Input.MoveMouse(740f, 360f); // ground x 10: to the left of the origin
        _host.Step();
        Assert.Equal(-1f, In.GetAxis(InputSystem.RotH), 3);
    }

    [Fact]
    public void LastTouchedDeviceDrivesTheAimAxes()
    {
        UseGroundMapping();
        _host.Input.MoveMouse(740f, 360f);
        _host.Step();
        Assert.Equal(InputDevice.KeyboardMouse, In.LastDevice);
        Assert.Equal(1f, In.GetAxis(InputSystem.RotH), 3);

        // The pointer still rests at pixel 740, which would give RotH 1. Reading 0 shows that the
        // stick has replaced the mouse aim instead of adding to it.
        _host.Input.SetRightStick(0f, -1f);
        _host.Step();
        Assert.Equal(InputDevice.Gamepad, In.LastDevice);
        Assert.Equal(0f, In.GetAxis(InputSystem.RotH), 3);
        Assert.Equal(-1f, In.GetAxis(InputSystem.RotV), 3);

        // The stick has to be centred as the mouse moves, so that the pointer is the device last
        // touched. Pixel y 200 maps to ground z 16, straight up the screen, so RotV is 1.
        _host.Input.SetRightStick(0f, 0f);
        _host.Input.MoveMouse(640f, 200f);
        _host.Step();
        Assert.Equal(InputDevice.KeyboardMouse, In.LastDevice);
        Assert.Equal(1f, In.GetAxis(InputSystem.RotV), 3);
    }

    [Fact]
    public void BackKeyIsAnEdgeFromEscapeOrPadB()
    {
        _host.Input.PressKey(Key.Escape);
        _host.Step();
        Assert.True(In.BackPressed);
        // The key is still held in this second frame: the edge is gone while GetKey stays true.
        _host.Step();
        Assert.False(In.BackPressed);
        Assert.True(In.GetKey(Key.Escape));
        _host.Input.ReleaseKey(Key.Escape);
        _host.Step();
        Assert.True(In.BackReleased);

        _host.Input.PressPad(PadButton.B);
        _host.Step();
        Assert.True(In.BackPressed);
        Assert.True(In.AnyKeyDown);
    }

    [Fact]
    public void ResetInputAxesClearsTheRestOfTheFrameOnly()
    {
        _host.Input.PressKey(Key.W);
        _host.Step();
        // Called between the Step and the reads, it blanks the values of the current frame. W is
        // still held down, so the next Step brings the axis back to 1.
        In.ResetInputAxes();
        Assert.Equal(0f, In.GetAxis(InputSystem.Vertical));
        Assert.False(In.GetKeyDown(Key.W));
        _host.Step();
        Assert.Equal(1f, In.GetAxis(InputSystem.Vertical));
    }

    /// <summary>
    /// Keeps the pause values in the order they arrive, so a repeated broadcast shows up as an
    /// extra entry.
    /// </summary>
    private sealed class PauseProbe : Component
    {
        public readonly List<bool> Calls = new();
        protected internal override void OnApplicationPause(bool paused) => Calls.Add(paused);
    }

    [Fact]
    public void FocusAndMinimiseChangesBroadcastThePauseOnceEach()
    {
        var probe = new GameObject("probe").AddComponent<PauseProbe>();
        _host.Step();
        // Losing focus pauses; three more frames and then minimising while already paused must add
        // no call. Focus and window then come back one at a time and yield a single false between
        // them. The list doesn't show which of the two steps sent it.
        _host.Input.SetFocus(false);
        _host.StepFrames(3);
        _host.Input.SetMinimized(true);
        _host.Step();
        _host.Input.SetFocus(true);
        _host.Step();
        _host.Input.SetMinimized(false);
        _host.Step();
        Assert.Equal(new[] { true, false }, probe.Calls);
    }

    [Fact]
    public void ScriptedPressAndReleaseInOneFrameAreBothSeen()
    {
        // Both events are due at time 0, yet the release is held over to the second frame. If both
        // were applied in one frame, a game polling once a frame could miss the press.
        var script = InputScript.Parse("0 key down Space\n0 key up Space\n");
        _host.Input.Play(script);
        _host.Step();
        Assert.True(In.GetKeyDown(Key.Space));
        _host.Step();
        Assert.True(In.GetKeyUp(Key.Space));
        Assert.True(_host.Input.Finished);
    }

    [Fact]
    public void TapsOnFollowingFramesAreEachAFreshPress()
    {
        _host.Input.TapKey(Key.Escape);
        _host.Step();
        Assert.True(In.GetKeyDown(Key.Escape));
        _host.Input.TapKey(Key.Escape); // queued while the first release is still pending
        // The second tap has to wait for the first release, or the key would simply stay down and
        // show no new edge. Four frames are enough for that release, one new press and its own
        // release.
        int downs = 0;
        for (int i = 0; i < 4; i++)
        {
            _host.Step();
            if (In.GetKeyDown(Key.Escape)) downs++;
        }
        Assert.Equal(1, downs);
        Assert.False(In.GetKey(Key.Escape));
    }

    [Fact]
    public void ScriptPlaysAgainstHostTime()
    {
        _host.Input.Play(InputScript.Parse("""
            # hold W for half a second, then aim
            0.5 key down W
            1.0 key up W   # let go
            1.0 axis RotH 0.7
            1.5 mouse move 100 200
            1.5 type hi
            """));
        var held = new List<bool>();
        for (int i = 0; i < 100; i++)
        {
            _host.Step();
            held.Add(In.GetKey(Key.W));
        }
        // At about sixty frames a second, 0.5 s falls near frame 30, and the key stays down for
        // roughly 30 frames more. The ranges leave a frame or so for rounding of the summed time.
        int first = held.IndexOf(true), last = held.LastIndexOf(true);
        Assert.InRange(first, 29, 31);
        Assert.InRange(last - first, 28, 31);
        // The scripted axis still reads 0.7 after the mouse event at 1.5, so moving the pointer
        // doesn't take it over.
        Assert.Equal(0.7f, In.GetAxis(InputSystem.RotH), 3);
        Assert.Equal(new Vector2(100, 200), In.MousePosition);
    }

    [Fact]
    public void ScriptParsesEveryEventKind()
    {
        var s = InputScript.Parse("""
            2 key up W
            0.5 key down W
            1 mouse move 640 360
            1.2 mouse down left
            1.3 mouse up left
            1.4 mouse wheel -1
            1.5 pad down B
            1.6 pad up b
            3 stick left 0.5 -1
            3 axis RotH 0.7
            3.5 axis RotH off
            4 focus lost
            5 focus gained
            6 window minimize
            7 window restore
            8 type Hello world
            9 key down 1
            """);
        Assert.Equal(17, s.Events.Count);
        Assert.Equal(InputEventKind.KeyDown, s.Events[0].Kind);
        Assert.Equal(2, s.Events[0].Line);
        // The text event keeps the space between its words, and the key name 1 means the digit key
        // Alpha1. The duration is the time of the latest event, 9.
        Assert.Equal("Hello world", s.Events[^2].Text);
        Assert.Equal((int)Key.Alpha1, s.Events[^1].Code);
        Assert.Equal(9, s.Duration);
    }

    [Theory]
    [InlineData("0 key down W\nsoon key down W", 2, "expected a time")]
    [InlineData("1 key press W", 1, "expected 'down' or 'up'")]
    [InlineData("\n\n# c\n1 key down Wx", 4, "unknown key 'Wx'")]
    [InlineData("1 mouse move 10", 1, "too few words")]
    [InlineData("1 mouse down thumb", 1, "unknown mouse button")]
    [InlineData("1 jump", 1, "unknown event 'jump'")]
    [InlineData("1 axis RotH fast", 1, "expected a number")]
    [InlineData("1 focus maybe", 1, "focus lost")]
    [InlineData("-1 key down W", 1, "expected a time")]
    public void ScriptErrorsNameTheLine(string text, int line, string message)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(text));
        Assert.Equal(line, e.LineNumber);
        Assert.Contains($"line {line}", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void VirtualStickGivesAnAxisPairFromTheDragAndIgnoresPressesOnUi()
    {
        // The region is given in fractions of the screen, here the left half, and the radius of
        // 100 in pixels. The first press inside it becomes the centre of the drag.
        var stick = In.AddVirtualStick(new VirtualStick(VirtualStickKind.Move, new Ringfire.Engine.Platform.Rect(0, 0, 0.5f, 1f), 100f));
        _host.Input.MoveMouse(200, 400);
        _host.Input.PressMouse();
        _host.Step();
        Assert.True(stick.IsHeld);
        _host.Input.MoveMouse(250, 300); // right 50, up 100 → clamped to the radius
        _host.Step();
        // The drag (50, 100) is 111.8 long, more than the radius, so it is scaled to length 1: 50
        // / 111.8 = 0.447 and 100 / 111.8 = 0.894. Screen y grows downwards, so dragging up gives
        // a positive Vertical.
        Assert.Equal(0.447f, In.GetAxis(InputSystem.Horizontal), 2);
        Assert.Equal(0.894f, In.GetAxis(InputSystem.Vertical), 2);
        Assert.Equal(InputDevice.Touch, In.LastDevice);
        _host.Input.ReleaseMouse();
        _host.Step();
        Assert.False(stick.IsHeld);
        Assert.Equal(0f, In.GetAxis(InputSystem.Vertical));

        // A press in the right half (outside the region) or on a UI button starts nothing.
        var canvas = new GameObject("ui").AddComponent<Canvas>();
        var button = new GameObject("b");
        button.Transform.SetParent(canvas.Transform, false);
        button.AddComponent<RectTransform>().Place(new Vector2(0, 1), new Vector2(0, 0), new Vector2(200, 200));
        button.AddComponent<Image>();
        // Pixel (100, 100) lies within the stick's own region, so it is the UI under the pointer
        // that keeps the stick from being held.
        _host.Input.MoveMouse(100, 100);
        _host.Input.PressMouse();
        _host.Step();
        Assert.True(_host.World.Ui.IsPointerOverUi);
        Assert.False(stick.IsHeld);
    }
}
