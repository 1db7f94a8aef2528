/*
 * Gives game code a static way to read input without holding a reference to a world. The class
 * keeps no state: each member passes straight to the InputSystem of World.Current, so switching
 * the current world switches what these members report. EngineHost calls BeginFrame on its world's
 * input system once per world step, before starts, fixed steps and updates; a single step may hold
 * no fixed step or several.
 */
using System.Numerics;

namespace Ringfire.Engine.Input;

/// <summary>Static view of the current world's input, as game code reads it.</summary>
public static class Input
{
    /// <summary>
    /// Looked up again on each access rather than cached, so a reading never comes from a world
    /// that was current earlier.
    /// </summary>
    private static InputSystem S => World.Current.Input;

    public static bool GetKey(Key key) => S.GetKey(key);
    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => S.GetKeyUp(key);
    public static bool GetMouseButton(MouseButton button) => S.GetMouseButton(button);
    public static bool GetMouseButtonDown(MouseButton button) => S.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(MouseButton button) => S.GetMouseButtonUp(button);
    public static bool GetPadButton(PadButton button) => S.GetPadButton(button);
    public static bool GetPadButtonDown(PadButton button) => S.GetPadButtonDown(button);
    public static Vector2 MousePosition => S.MousePosition;
    public static float MouseWheel => S.MouseWheel;
    public static float GetAxis(string name) => S.GetAxis(name);
    public static float GetAxisRaw(string name) => S.GetAxisRaw(name);
    public static bool BackPressed => S.BackPressed;
    public static bool BackReleased => S.BackReleased;
    public static bool PausePressed => S.PausePressed;
    public static InputBindings Bindings => S.Bindings;
    public static bool GetKeyDownAny(out Key key) => S.TryGetKeyDown(out key);
    public static bool GetPadButtonDownAny(out PadButton button) => S.TryGetPadButtonDown(out button);
    public static bool AnyKeyDown => S.AnyKeyDown;
    public static IReadOnlyList<char> TypedText => S.TypedText;
    public static InputDevice LastDevice => S.LastDevice;

    /// <summary>World point the mouse aim is measured from; the game sets it to the machine each frame.</summary>
    public static Vector3 AimOrigin { get => S.AimOrigin; set => S.AimOrigin = value; }

    /// <summary>
    /// Acts on the shared input system, so other readers of the same world are affected too.
    /// </summary>
    public static void ResetInputAxes() => S.ResetInputAxes();
}
