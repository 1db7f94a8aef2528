using System.Numerics;

namespace Ringfire.Engine.Input;

/// <summary>
/// Input of one world, read once at the start of each frame from the host's source.
/// Axes: "Horizontal"/"Vertical" (move) add up the keys (WASD, arrows), the gamepad's left stick and the
/// on-screen move sticks, clamped to [−1, 1] per axis: W+D gives (1, 1), not a normalised pair; the game
/// normalises. "RotH"/"RotV" (aim) come from the device touched last: the gamepad's right stick, an
/// on-screen aim stick, or the mouse (unit direction from <see cref="AimOrigin"/> to the pointer on the
/// ground, x and z). Axes are not smoothed, so GetAxis and GetAxisRaw differ only in that the raw form
/// snaps analog values to −1, 0 or 1.
/// </summary>
public sealed class InputSystem
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string RotH = "RotH";
    public const string RotV = "RotV";
    public const string MouseScrollWheel = "Mouse ScrollWheel";

    private readonly World _world;
    private readonly InputFrame _frame = new();
    private readonly bool[] _prevKeys = new bool[InputFrame.KeyCount];
    private readonly bool[] _prevMouse = new bool[3];
    private readonly bool[] _prevPad = new bool[32];
    private readonly List<VirtualStick> _sticks = new();
    private Vector2 _prevMousePosition;
    private bool _firstFrame = true;
    private bool _paused;
    private bool _reset;
    private bool _backConsumed;
    private Vector2 _move, _aim, _mouseAim;
    private bool _keyAimLast;

    internal InputSystem(World world) => _world = world;

    /// <summary>The host's source of raw input; none reads as no keys held.</summary>
    public IInputSource? Source { get; set; }

    /// <summary>This frame's raw state, as the source left it.</summary>
    public InputFrame Frame => _frame;

    /// <summary>Maps a screen pixel to the ground plane (y = 0) or none; set by whoever owns the camera.</summary>
    public Func<Vector2, Vector3?>? ScreenToGround { get; set; }

    /// <summary>World point the mouse aim is measured from (the machine); the game sets it each frame.</summary>
    public Vector3 AimOrigin { get; set; }

    /// <summary>Analog stick values below this are read as zero.</summary>
    public float DeadZone { get; set; } = 0.15f;

    /// <summary>Keys and pad controls of the actions; the player may rebind them.</summary>
    public InputBindings Bindings { get; } = new();

    /// <summary>The device that drove input last.</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.KeyboardMouse;

    /// <summary>True while the window is unfocused or minimised.</summary>
    public bool IsPaused => _paused;

    public IReadOnlyList<VirtualStick> VirtualSticks => _sticks;

    public VirtualStick AddVirtualStick(VirtualStick stick)
    {
        if (!_sticks.Contains(stick)) _sticks.Add(stick);
        return stick;
    }

    public void RemoveVirtualStick(VirtualStick stick)
    {
        stick.Release();
        _sticks.Remove(stick);
    }

    // ---- queries -------------------------------------------------------------------------------------------

    public bool GetKey(Key key) => !_reset && Held(_frame.Keys, (int)key);
    public bool GetKeyDown(Key key) => !_reset && Held(_frame.Keys, (int)key) && !Held(_prevKeys, (int)key);
    public bool GetKeyUp(Key key) => !_reset && !Held(_frame.Keys, (int)key) && Held(_prevKeys, (int)key);

    public bool GetMouseButton(MouseButton b) => !_reset && _frame.MouseButtons[(int)b];
    public bool GetMouseButtonDown(MouseButton b) => !_reset && _frame.MouseButtons[(int)b] && !_prevMouse[(int)b];
    public bool GetMouseButtonUp(MouseButton b) => !_reset && !_frame.MouseButtons[(int)b] && _prevMouse[(int)b];

    public bool GetPadButton(PadButton b) => !_reset && _frame.PadButtons[(int)b];
    public bool GetPadButtonDown(PadButton b) => !_reset && _frame.PadButtons[(int)b] && !_prevPad[(int)b];
    public bool GetPadButtonUp(PadButton b) => !_reset && !_frame.PadButtons[(int)b] && _prevPad[(int)b];

    /// <summary>Pointer position in screen pixels from the top-left.</summary>
    public Vector2 MousePosition => _frame.MousePosition;
    public Vector2 MouseDelta => _frame.MousePosition - _prevMousePosition;
    public float MouseWheel => _reset ? 0f : _frame.MouseWheel;

    /// <summary>The back key went down this frame: Escape or the gamepad's B button (not when a text field took it).</summary>
    public bool BackPressed => !_backConsumed && (ActionDown(InputAction.Back) || GetPadButtonDown(Bindings.BackButton));

    /// <summary>The back key was let go this frame.</summary>
    public bool BackReleased => !_backConsumed && (ActionUp(InputAction.Back) || GetPadButtonUp(Bindings.BackButton));

    /// <summary>The pause key or button went down this frame (P and Start unless rebound).</summary>
    public bool PausePressed => ActionDown(InputAction.Pause) || GetPadButtonDown(Bindings.PauseButton);

    /// <summary>One of the action's keys went down this frame.</summary>
    public bool ActionDown(InputAction action) => KeyDownOrNone(Bindings.KeyOf(action)) || KeyDownOrNone(Bindings.AltKeyOf(action));

    private bool ActionUp(InputAction action) =>
        (Bindings.KeyOf(action) is var k && k != Key.None && GetKeyUp(k)) || (Bindings.AltKeyOf(action) is var a && a != Key.None && GetKeyUp(a));

    private bool KeyDownOrNone(Key key) => key != Key.None && GetKeyDown(key);

    /// <summary>The first key that went down this frame, for a screen waiting for a key to bind.</summary>
    public bool TryGetKeyDown(out Key key)
    {
        key = Key.None;
        if (_reset) return false;
        for (int i = 1; i < InputFrame.KeyCount; i++)
        {
            if (!_frame.Keys[i] || _prevKeys[i] || !Enum.IsDefined((Key)i)) continue;
            key = (Key)i;
            return true;
        }
        return false;
    }

    /// <summary>The first gamepad button that went down this frame.</summary>
    public bool TryGetPadButtonDown(out PadButton button)
    {
        button = PadButton.None;
        if (_reset) return false;
        for (int i = 1; i < 32; i++)
        {
            if (!_frame.PadButtons[i] || _prevPad[i] || !Enum.IsDefined((PadButton)i)) continue;
            button = (PadButton)i;
            return true;
        }
        return false;
    }

    /// <summary>Hides this frame's back key from the game; a text field uses Escape to give up its edit.</summary>
    public void ConsumeBack() => _backConsumed = true;

    /// <summary>Any key, mouse button or gamepad button went down this frame.</summary>
    public bool AnyKeyDown
    {
        get
        {
            if (_reset) return false;
            for (int i = 0; i < InputFrame.KeyCount; i++) if (_frame.Keys[i] && !_prevKeys[i]) return true;
            for (int i = 0; i < 3; i++) if (_frame.MouseButtons[i] && !_prevMouse[i]) return true;
            for (int i = 0; i < 32; i++) if (_frame.PadButtons[i] && !_prevPad[i]) return true;
            return false;
        }
    }

    /// <summary>Characters typed this frame, for text fields.</summary>
    public IReadOnlyList<char> TypedText => _frame.TypedText;

    public Vector2 Move => _reset ? Vector2.Zero : _move;
    public Vector2 Aim => _reset ? Vector2.Zero : _aim;

    /// <summary>Value of a named axis in [−1, 1]; unknown names read 0.</summary>
    public float GetAxis(string name)
    {
        if (_reset) return 0f;
        if (_frame.AxisOverrides.TryGetValue(name, out float forced)) return Math.Clamp(forced, -1f, 1f);
        return name switch
        {
            Horizontal => _move.X,
            Vertical => _move.Y,
            RotH => _aim.X,
            RotV => _aim.Y,
            MouseScrollWheel => _frame.MouseWheel,
            _ => 0f,
        };
    }

    /// <summary>The axis snapped to −1, 0 or 1.</summary>
    public float GetAxisRaw(string name)
    {
        float v = GetAxis(name);
        return v >= DeadZone ? 1f : v <= -DeadZone ? -1f : 0f;
    }

    /// <summary>Clears keys and axes for the rest of this frame (a popup's button ate the press).</summary>
    public void ResetInputAxes() => _reset = true;

    // ---- frame --------------------------------------------------------------------------------------------

    /// <summary>Reads the source into this frame's state.</summary>
    internal void BeginFrame()
    {
        Array.Copy(_frame.Keys, _prevKeys, InputFrame.KeyCount);
        Array.Copy(_frame.MouseButtons, _prevMouse, 3);
        Array.Copy(_frame.PadButtons, _prevPad, 32);
        _prevMousePosition = _frame.MousePosition;
        _frame.TypedText.Clear();
        _frame.MouseWheel = 0f;
        _reset = false;
        _backConsumed = false;

        Source?.Poll(_frame, _world.Time.UnscaledTime);
        if (_firstFrame) _prevMousePosition = _frame.MousePosition;

        DetectDevice();
        ComputeAxes();
        CheckFocus();
        _firstFrame = false;
    }

    /// <summary>Runs the on-screen sticks after the UI had the pointer; a press that landed on UI starts none.</summary>
    internal void UpdateSticks(bool pressOnUi)
    {
        if (_sticks.Count == 0) return;
        bool down = GetMouseButtonDown(MouseButton.Left);
        bool held = _frame.MouseButtons[0];
        var screen = _world.Platform.Screen;
        bool grabbed = false;
        for (int i = 0; i < _sticks.Count; i++)
        {
            var s = _sticks[i];
            s.Update(_frame.MousePosition, down && !pressOnUi && !grabbed, held, screen.Width, screen.Height);
            if (s.IsHeld)
            {
                grabbed |= down;
                LastDevice = InputDevice.Touch;
            }
        }
        ComputeAxes();
    }

    private void DetectDevice()
    {
        var f = _frame;
        for (int i = 0; i < 32; i++)
            if (f.PadButtons[i] && !_prevPad[i]) { LastDevice = InputDevice.Gamepad; return; }
        if (f.LeftStick.Length() > DeadZone || f.RightStick.Length() > DeadZone) { LastDevice = InputDevice.Gamepad; return; }
        if (AnySticksHeld()) return;
        for (int i = 0; i < 3; i++)
            if (f.MouseButtons[i] && !_prevMouse[i]) { LastDevice = InputDevice.KeyboardMouse; return; }
        if (!_firstFrame && Vector2.DistanceSquared(f.MousePosition, _prevMousePosition) > 4f)
        {
            LastDevice = InputDevice.KeyboardMouse;
            _keyAimLast = false;
            return;
        }
        for (int i = 0; i < InputFrame.KeyCount; i++)
            if (f.Keys[i] && !_prevKeys[i]) { LastDevice = InputDevice.KeyboardMouse; return; }
    }

    private bool AnySticksHeld()
    {
        for (int i = 0; i < _sticks.Count; i++) if (_sticks[i].IsHeld) return true;
        return false;
    }

    private void ComputeAxes()
    {
        var f = _frame;
        var b = Bindings;
        float h = 0f, v = 0f;
        if (b.Held(f.Keys, InputAction.MoveRight)) h += 1f;
        if (b.Held(f.Keys, InputAction.MoveLeft)) h -= 1f;
        if (b.Held(f.Keys, InputAction.MoveUp)) v += 1f;
        if (b.Held(f.Keys, InputAction.MoveDown)) v -= 1f;
        var moveStick = Dead(b.MoveStick == PadStick.Left ? f.LeftStick : f.RightStick);
        h += moveStick.X;
        v += moveStick.Y;

        float ah = 0f, av = 0f;
        if (b.Held(f.Keys, InputAction.AimRight)) ah += 1f;
        if (b.Held(f.Keys, InputAction.AimLeft)) ah -= 1f;
        if (b.Held(f.Keys, InputAction.AimUp)) av += 1f;
        if (b.Held(f.Keys, InputAction.AimDown)) av -= 1f;
        var keyAim = new Vector2(ah, av);

        Vector2 stickAim = Vector2.Zero;
        for (int i = 0; i < _sticks.Count; i++)
        {
            var s = _sticks[i];
            if (!s.IsHeld) continue;
            if (s.Kind == VirtualStickKind.Move) { h += s.Value.X; v += s.Value.Y; }
            else stickAim = s.Value;
        }
        _move = new Vector2(Math.Clamp(h, -1f, 1f), Math.Clamp(v, -1f, 1f));

        _aim = LastDevice switch
        {
            InputDevice.Gamepad => Dead(b.AimStick == PadStick.Left ? f.LeftStick : f.RightStick),
            InputDevice.Touch => stickAim,
            _ => KeyOrMouseAim(keyAim),
        };
        _aim = new Vector2(Math.Clamp(_aim.X, -1f, 1f), Math.Clamp(_aim.Y, -1f, 1f));
    }

    // Aim keys win while held and their direction stays after they are let go, until the mouse moves again.
    private Vector2 KeyOrMouseAim(Vector2 keyAim)
    {
        if (keyAim != Vector2.Zero)
        {
            _keyAimLast = true;
            _mouseAim = Vector2.Normalize(keyAim);
            return _mouseAim;
        }
        return _keyAimLast ? _mouseAim : MouseAim();
    }

    // Mouse aim is a unit direction on the ground; a pointer right on the machine keeps the last one.
    private Vector2 MouseAim()
    {
        if (ScreenToGround is null || !_frame.Focused) return Vector2.Zero;
        var ground = ScreenToGround(_frame.MousePosition);
        if (ground is null) return _mouseAim;
        var d = new Vector2(ground.Value.X - AimOrigin.X, ground.Value.Z - AimOrigin.Z);
        if (d.LengthSquared() > 0.0025f) _mouseAim = Vector2.Normalize(d);
        return _mouseAim;
    }

    private Vector2 Dead(Vector2 stick)
    {
        float len = stick.Length();
        if (len < DeadZone) return Vector2.Zero;
        if (len > 1f) return stick / len;
        return stick;
    }

    private void CheckFocus()
    {
        bool paused = !_frame.Focused || _frame.Minimized;
        if (paused == _paused) return;
        _paused = paused;
        if (paused) ReleaseAll();
        _world.BroadcastApplicationPause(paused);
    }

    // Keys held when the window lost focus would otherwise stay down forever.
    private void ReleaseAll()
    {
        for (int i = 0; i < _sticks.Count; i++) _sticks[i].Release();
        _move = Vector2.Zero;
    }

    private static bool Held(bool[] keys, int code) => (uint)code < (uint)keys.Length && keys[code];
}
