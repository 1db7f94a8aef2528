namespace Ringfire.Engine.UI;

public sealed partial class UiSystem
{
    /// <summary>The enabled canvases, in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;
}
