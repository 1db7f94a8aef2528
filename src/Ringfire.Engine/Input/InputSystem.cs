namespace Ringfire.Engine.Input;

/// <summary>Input of one world, read once at the start of each frame from the host's source.</summary>
public sealed class InputSystem
{
    private readonly World _world;

    internal InputSystem(World world) => _world = world;

    /// <summary>The host's source of raw input; none reads as no keys held.</summary>
    public IInputSource? Source { get; set; }

    /// <summary>Reads the source into this frame's state.</summary>
    internal void BeginFrame() { }
}
