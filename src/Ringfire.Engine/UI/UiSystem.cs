namespace Ringfire.Engine.UI;

/// <summary>The UI of one world: canvases in sorting order and pointer dispatch from the top canvas down.</summary>
public sealed class UiSystem
{
    private readonly World _world;

    internal UiSystem(World world) => _world = world;

    /// <summary>Hit-tests this frame's pointer and raises presses, clicks and drags.</summary>
    internal void ProcessPointer() { }
}
