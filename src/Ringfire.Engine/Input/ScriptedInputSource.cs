using System.Numerics;

namespace Ringfire.Engine.Input;

/// <summary>
/// Input made by hand or by an <see cref="InputScript"/>: tests press keys and click through it, the window
/// host plays a script file with it. Script times count from the first frame after <see cref="Play"/>.
/// A button changes at most once a frame: a release in the frame of its press, or a press in the frame of its
/// release, waits for the next frame, so every press and every release is seen.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    private readonly InputFrame _state = new();
    private readonly List<InputEvent> _nextFrame = new();
    private readonly bool[] _changedThisPoll = new bool[InputFrame.KeyCount + 3 + 32];
    private InputScript? _script;
    private int _cursor;
    private double _origin = double.NaN;
    private double _now;

    public ScriptedInputSource(InputScript? script = null)
    {
        if (script != null) Play(script);
    }

    /// <summary>True when no script is playing or every event of it has run.</summary>
    public bool Finished => _script is null || _cursor >= _script.Events.Count;

    /// <summary>Seconds since the script started.</summary>
    public double ScriptTime => double.IsNaN(_origin) ? 0 : _now - _origin;

    public void Play(InputScript script)
    {
        _script = script;
        _cursor = 0;
        _origin = double.NaN;
    }

    // ---- direct state, applied at the next frame -----------------------------------------------------

    public void PressKey(Key key) => Queue(new InputEvent(0, InputEventKind.KeyDown, (int)key));
    public void ReleaseKey(Key key) => Queue(new InputEvent(0, InputEventKind.KeyUp, (int)key));

    /// <summary>Presses a key for one frame.</summary>
    public void TapKey(Key key)
    {
        PressKey(key);
        ReleaseKey(key);
    }

    public void MoveMouse(float x, float y) => Queue(new InputEvent(0, InputEventKind.MouseMove, Value: new Vector2(x, y)));
    public void PressMouse(MouseButton button = MouseButton.Left) => Queue(new InputEvent(0, InputEventKind.MouseDown, (int)button));
    public void ReleaseMouse(MouseButton button = MouseButton.Left) => Queue(new InputEvent(0, InputEventKind.MouseUp, (int)button));

    /// <summary>Moves there, presses next frame and releases the frame after.</summary>
    public void Click(float x, float y, MouseButton button = MouseButton.Left)
    {
        MoveMouse(x, y);
        PressMouse(button);
        ReleaseMouse(button);
    }

    public void Wheel(float amount) => Queue(new InputEvent(0, InputEventKind.MouseWheel, Value: new Vector2(amount, 0)));
    public void PressPad(PadButton button) => Queue(new InputEvent(0, InputEventKind.PadDown, (int)button));
    public void ReleasePad(PadButton button) => Queue(new InputEvent(0, InputEventKind.PadUp, (int)button));
    public void SetLeftStick(float x, float y) => Queue(new InputEvent(0, InputEventKind.LeftStick, Value: new Vector2(x, y)));
    public void SetRightStick(float x, float y) => Queue(new InputEvent(0, InputEventKind.RightStick, Value: new Vector2(x, y)));
    public void SetAxis(string axis, float value) => Queue(new InputEvent(0, InputEventKind.Axis, Value: new Vector2(value, 0), Text: axis));
    public void ClearAxis(string axis) => Queue(new InputEvent(0, InputEventKind.AxisOff, Text: axis));
    public void Type(string text) => Queue(new InputEvent(0, InputEventKind.Type, Text: text));
    public void SetFocus(bool focused) => Queue(new InputEvent(0, focused ? InputEventKind.FocusGained : InputEventKind.FocusLost));
    public void SetMinimized(bool minimized) => Queue(new InputEvent(0, minimized ? InputEventKind.Minimize : InputEventKind.Restore));

    private void Queue(InputEvent e) => _nextFrame.Add(e);

    // ---- frame --------------------------------------------------------------------------------------------

    public void Poll(InputFrame frame, double unscaledTime)
    {
        _now = unscaledTime;
        Array.Clear(_changedThisPoll);

        int applied = 0;
        while (applied < _nextFrame.Count && Apply(_nextFrame[applied])) applied++;
        _nextFrame.RemoveRange(0, applied);

        if (_script != null && _nextFrame.Count == 0)
        {
            if (double.IsNaN(_origin)) _origin = unscaledTime;
            double t = unscaledTime - _origin + 1e-9;
            var events = _script.Events;
            while (_cursor < events.Count && events[_cursor].Time <= t && Apply(events[_cursor])) _cursor++;
        }

        _state.CopyTo(frame);
        _state.TypedText.Clear();
        _state.MouseWheel = 0f;
    }

    // False when the event must wait a frame: it flips a button this frame already flipped.
    private bool Apply(in InputEvent e)
    {
        var s = _state;
        switch (e.Kind)
        {
            case InputEventKind.KeyDown:
            case InputEventKind.KeyUp:
                if ((uint)e.Code >= InputFrame.KeyCount) return true;
                return Change(s.Keys, e.Code, e.Code, e.Kind == InputEventKind.KeyDown);
            case InputEventKind.MouseDown:
            case InputEventKind.MouseUp:
                return Change(s.MouseButtons, e.Code, InputFrame.KeyCount + e.Code, e.Kind == InputEventKind.MouseDown);
            case InputEventKind.PadDown:
            case InputEventKind.PadUp:
                return Change(s.PadButtons, e.Code, InputFrame.KeyCount + 3 + e.Code, e.Kind == InputEventKind.PadDown);
            case InputEventKind.MouseMove: s.MousePosition = e.Value; break;
            case InputEventKind.MouseWheel: s.MouseWheel += e.Value.X; break;
            case InputEventKind.LeftStick: s.LeftStick = e.Value; break;
            case InputEventKind.RightStick: s.RightStick = e.Value; break;
            case InputEventKind.Axis: s.AxisOverrides[e.Text!] = e.Value.X; break;
            case InputEventKind.AxisOff: s.AxisOverrides.Remove(e.Text!); break;
            case InputEventKind.Type: s.TypedText.AddRange(e.Text!); break;
            case InputEventKind.FocusLost: s.Focused = false; break;
            case InputEventKind.FocusGained: s.Focused = true; break;
            case InputEventKind.Minimize: s.Minimized = true; break;
            case InputEventKind.Restore: s.Minimized = false; break;
        }
        return true;
    }

    private bool Change(bool[] buttons, int code, int mark, bool down)
    {
        if (buttons[code] == down) return true;
        if (_changedThisPoll[mark]) return false;
        buttons[code] = down;
        _changedThisPoll[mark] = true;
        return true;
    }
}
