using System.Numerics;

namespace Ringfire.Engine.Input;

/// <summary>Where a frame's raw input comes from: the window's devices, a script, or both.</summary>
public interface IInputSource
{
    /// <summary>Fills the frame's raw state; called once at the start of every frame.</summary>
    void Poll(InputFrame frame, double unscaledTime);
}

/// <summary>Raw device state of one frame.</summary>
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
}
