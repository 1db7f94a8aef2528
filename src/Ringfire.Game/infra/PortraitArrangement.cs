using Ringfire.Engine.UI;

namespace Ringfire.Game.Infra;

/// <summary>
/// A layout with a landscape and a portrait arrangement: it looks at its canvas rect after every frame's
/// layout and rearranges only when the window turns from one shape to the other.
/// </summary>
public abstract class PortraitArrangement : Component
{
    /// <summary>The arrangement now shown: null before the first look at the window.</summary>
    public bool? _portrait;

    private RectTransform? _root;

    /// <summary>Whether the pieces the arrangement moves are wired.</summary>
    protected abstract bool IsWired { get; }

    /// <summary>Puts the pieces in their places for the shape; first is the first look, before anything moved.</summary>
    protected abstract void Arrange(bool portrait, bool first);

    protected override void Start() => Apply();

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        if (!IsWired || (_root ??= GetComponent<RectTransform>()) is not { } root) return;
        var size = root.Size;
        bool portrait = FlexableSizeUI.IsPortrait(size.X, size.Y);
        if (portrait == _portrait) return;
        bool first = _portrait is null;
        _portrait = portrait;
        Arrange(portrait, first);
    }
}
