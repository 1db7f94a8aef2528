using System.Numerics;
using Raylib_cs;
using Ringfire.Engine.Input;
using RaylibApi = Raylib_cs.Raylib;

namespace Ringfire.Engine.Raylib;

/// <summary>
/// Reads the window's keyboard, mouse, first gamepad, typed characters and focus into the engine's frame.
/// A key or button pressed and let go between two frames is reported held for one frame, so no tap is lost.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private static readonly int[] KeyCodes = BuildKeyCodes();
    private readonly List<int> _releaseNext = new();
    private readonly bool[] _mouseReleaseNext = new bool[3];

    /// <summary>Which gamepad to read.</summary>
    public int Gamepad { get; set; }

    private static int[] BuildKeyCodes()
    {
        var values = Enum.GetValues<Key>();
        var codes = new List<int>(values.Length);
        foreach (var k in values)
            if (k != Key.None && (int)k < InputFrame.KeyCount) codes.Add((int)k);
        return codes.ToArray();
    }

    public void Poll(InputFrame frame, double unscaledTime)
    {
        var keys = frame.Keys;
        for (int i = 0; i < KeyCodes.Length; i++) keys[KeyCodes[i]] = RaylibApi.IsKeyDown((KeyboardKey)KeyCodes[i]);
        for (int i = 0; i < _releaseNext.Count; i++) keys[_releaseNext[i]] = RaylibApi.IsKeyDown((KeyboardKey)_releaseNext[i]);
        _releaseNext.Clear();
        for (int code = RaylibApi.GetKeyPressed(); code != 0; code = RaylibApi.GetKeyPressed())
        {
            if ((uint)code >= InputFrame.KeyCount || keys[code]) continue;
            keys[code] = true; // tapped within the frame
            _releaseNext.Add(code);
        }

        frame.MousePosition = RaylibApi.GetMousePosition();
        for (int b = 0; b < 3; b++)
        {
            var button = (Raylib_cs.MouseButton)b;
            bool down = RaylibApi.IsMouseButtonDown(button);
            if (_mouseReleaseNext[b]) _mouseReleaseNext[b] = false;
            else if (!down && RaylibApi.IsMouseButtonPressed(button))
            {
                down = true;
                _mouseReleaseNext[b] = true;
            }
            frame.MouseButtons[b] = down;
        }
        frame.MouseWheel = RaylibApi.GetMouseWheelMove();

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

        for (int cp = RaylibApi.GetCharPressed(); cp != 0; cp = RaylibApi.GetCharPressed())
        {
            if (cp < 0x10000) frame.TypedText.Add((char)cp);
            else if (cp <= 0x10FFFF)
            {
                cp -= 0x10000;
                frame.TypedText.Add((char)(0xD800 + (cp >> 10)));
                frame.TypedText.Add((char)(0xDC00 + (cp & 0x3FF)));
            }
        }

        frame.Focused = RaylibApi.IsWindowFocused();
        frame.Minimized = RaylibApi.IsWindowMinimized();
    }
}
