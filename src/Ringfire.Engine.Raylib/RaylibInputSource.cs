using System.Numerics;
using Raylib_cs;
using Ringfire.Engine.Input;
using RaylibApi = Raylib_cs.Raylib;

namespace Ringfire.Engine.Raylib;

/// <summary>
/// Reads the window's keyboard, mouse, first gamepad, typed characters and focus into the engine's frame.
/// The window calls <see cref="Gather"/> once per frame drawn and the world polls once per play step, which
/// may be more or fewer: taps, typed text and the wheel are kept from one to the other, so none is lost
/// when a drawn frame runs no step and none counts twice when it runs two. A key or button pressed and let
/// go between two steps is reported held for one step.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private static readonly int[] KeyCodes = BuildKeyCodes();
    private readonly List<int> _releaseNext = new();
    private readonly bool[] _mouseReleaseNext = new bool[3];
    private readonly List<int> _taps = new();
    private readonly bool[] _mouseTaps = new bool[3];
    private readonly List<char> _typed = new();
    private float _wheel;
    private bool _gathered;

    /// <summary>Which gamepad to read.</summary>
    public int Gamepad { get; set; }

    /// <summary>
    /// Drops None and codes too large for the frame's key array, so Poll can index with the result
    /// unchecked.
    /// </summary>
    private static int[] BuildKeyCodes()
    {
        var values = Enum.GetValues<Key>();
        var codes = new List<int>(values.Length);
        foreach (var k in values)
            if (k != Key.None && (int)k < InputFrame.KeyCount) codes.Add((int)k);
        return codes.ToArray();
    }

    /// <summary>Takes the device's events of the frame just drawn (raylib keeps them for one drawn frame only).</summary>
    public void Gather()
    {
        _gathered = true;
        for (int code = RaylibApi.GetKeyPressed(); code != 0; code = RaylibApi.GetKeyPressed())
            if ((uint)code < InputFrame.KeyCount && !_taps.Contains(code)) _taps.Add(code);
        for (int b = 0; b < 3; b++)
            if (RaylibApi.IsMouseButtonPressed((Raylib_cs.MouseButton)b)) _mouseTaps[b] = true;
        _wheel += RaylibApi.GetMouseWheelMove();
        for (int cp = RaylibApi.GetCharPressed(); cp != 0; cp = RaylibApi.GetCharPressed())
        {
            if (cp < 0x10000) _typed.Add((char)cp);
            else if (cp <= 0x10FFFF)
            {
                cp -= 0x10000;
                _typed.Add((char)(0xD800 + (cp >> 10)));
                _typed.Add((char)(0xDC00 + (cp & 0x3FF)));
            }
        }
    }

    public void Poll(InputFrame frame, double unscaledTime)
    {
        if (!_gathered) Gather(); // a host that does not gather polls once per drawn frame
        _gathered = false;
        var keys = frame.Keys;
        for (int i = 0; i < KeyCodes.Length; i++) keys[KeyCodes[i]] = RaylibApi.IsKeyDown((KeyboardKey)KeyCodes[i]);
        for (int i = 0; i < _releaseNext.Count; i++) keys[_releaseNext[i]] = RaylibApi.IsKeyDown((KeyboardKey)_releaseNext[i]);
        _releaseNext.Clear();
        for (int i = 0; i < _taps.Count; i++)
        {
            int code = _taps[i];
            if (keys[code]) continue;
            keys[code] = true; // tapped between two steps
            _releaseNext.Add(code);
        }
        _taps.Clear();

        frame.MousePosition = RaylibApi.GetMousePosition();
        for (int b = 0; b < 3; b++)
        {
            var button = (Raylib_cs.MouseButton)b;
            bool down = RaylibApi.IsMouseButtonDown(button);
            if (_mouseReleaseNext[b]) _mouseReleaseNext[b] = false;
            else if (!down && _mouseTaps[b])
            {
                down = true;
                _mouseReleaseNext[b] = true;
            }
            _mouseTaps[b] = false;
            frame.MouseButtons[b] = down;
        }
        frame.MouseWheel = _wheel;
        _wheel = 0f;

        if (RaylibApi.IsGamepadAvailable(Gamepad))
        {
            // The device reports y down; the engine's sticks are y up like the axes.
            frame.LeftStick = new Vector2(RaylibApi.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftX), -RaylibApi.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftY));
            frame.RightStick = new Vector2(RaylibApi.GetGamepadAxisMovement(Gamepad, GamepadAxis.RightX), -RaylibApi.GetGamepadAxisMovement(Gamepad, GamepadAxis.RightY));
            for (int b = 1; b <= (int)PadButton.RightStickPress; b++)
                frame.PadButtons[b] = RaylibApi.IsGamepadButtonDown(Gamepad, (GamepadButton)b);
        }
        else
        {
            frame.LeftStick = frame.RightStick = Vector2.Zero;
            Array.Clear(frame.PadButtons);
        }

        for (int i = 0; i < _typed.Count; i++) frame.TypedText.Add(_typed[i]);
        _typed.Clear();

        frame.Focused = RaylibApi.IsWindowFocused();
        frame.Minimized = RaylibApi.IsWindowMinimized();
    }
}
