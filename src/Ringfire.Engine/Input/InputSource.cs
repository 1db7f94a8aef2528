using System.Numerics;

namespace Ringfire.Engine.Input;

/// <summary>Where a frame's raw input comes from: the window's devices, a script, or both.</summary>
public interface IInputSource
{
    /// <summary>Fills the frame's raw state; called once at the start of every frame.</summary>
    void Poll(InputFrame frame, double unscaledTime);
}

/// <summary>
/// Raw device state of one frame. Keys, buttons, sticks, mouse position and focus are the full state the
/// source sees now; <see cref="TypedText"/> and <see cref="MouseWheel"/> are cleared before each poll.
/// </summary>
public sealed class InputFrame
{
    public const int KeyCount = 512;

    /// <summary>Keys held this frame, indexed by key code.</summary>
    public readonly bool[] Keys = new bool[KeyCount];
    public Vector2 MousePosition;
    public readonly bool[] MouseButtons = new bool[3];
    public float MouseWheel;
    public Vector2 LeftStick;
    public Vector2 RightStick;
    public readonly bool[] PadButtons = new bool[32];
    public bool Focused = true;
    public bool Minimized;
    public readonly List<char> TypedText = new();

    /// <summary>Axis values forced by a script ("axis RotH 0.7"); they replace what the devices give.</summary>
    public readonly Dictionary<string, float> AxisOverrides = new();

    public void CopyTo(InputFrame other)
    {
        Array.Copy(Keys, other.Keys, KeyCount);
        Array.Copy(MouseButtons, other.MouseButtons, MouseButtons.Length);
        Array.Copy(PadButtons, other.PadButtons, PadButtons.Length);
        other.MousePosition = MousePosition;
        other.MouseWheel = MouseWheel;
        other.LeftStick = LeftStick;
        other.RightStick = RightStick;
        other.Focused = Focused;
        other.Minimized = Minimized;
        other.TypedText.Clear();
        other.TypedText.AddRange(TypedText);
        other.AxisOverrides.Clear();
        foreach (var kv in AxisOverrides) other.AxisOverrides[kv.Key] = kv.Value;
    }
}
