using System.Numerics;
using Ringfire.Engine.UI;

namespace Ringfire.Game.Infra;

/// <summary>
/// Stacks a two-column panel into one column in a portrait window, where the canvas is too narrow for both
/// side by side: the left column rises, the right one drops below it, and the panel grows to hold both.
/// Centred pieces move with the half they are in and keep within the narrower panel. The landscape layout
/// comes back as it was when the window turns wide again.
/// </summary>
public sealed class PortraitColumns : PortraitArrangement
{
    /// <summary>The panel that grows; its direct children that sit above the pages rise with the left column.</summary>
    public RectTransform? _panel;

    /// <summary>The pages whose children form the two columns.</summary>
    public RectTransform[] _pages = Array.Empty<RectTransform>();

    /// <summary>How far each column moves from its landscape place, up or down, in canvas units.</summary>
    public float _shift = 210f;

    /// <summary>The panel's width in a portrait window.</summary>
    public float _portraitWidth = 920f;

    private readonly List<(RectTransform Rect, Vector2 Position, Vector2 Size)> _landscape = new();
    private Vector2 _panelSize;

    protected override bool IsWired => _panel is not null;

    protected override void Arrange(bool portrait, bool first)
    {
        if (first) Remember();
        foreach (var (rect, position, itemSize) in _landscape)
        {
            rect.AnchoredPosition = portrait ? Stacked(rect, position) : position;
            rect.SizeDelta = portrait && rect.ParentRect != _panel ? new Vector2(MathF.Min(itemSize.X, _portraitWidth - 40f), itemSize.Y) : itemSize;
        }
        _panel!.SizeDelta = portrait ? new Vector2(_portraitWidth, _panelSize.Y + 2f * _shift) : _panelSize;
    }

    private void Remember()
    {
        _panelSize = _panel!.SizeDelta;
        for (int i = 0; i < _panel.Transform.ChildCount; i++)
            if (_panel.Transform.GetChild(i).GameObject.GetComponent<RectTransform>() is { } r && IsCentred(r) && r.AnchoredPosition.Y > 0f)
                _landscape.Add((r, r.AnchoredPosition, r.SizeDelta));
        foreach (var page in _pages)
            for (int i = 0; i < page.Transform.ChildCount; i++)
                if (page.Transform.GetChild(i).GameObject.GetComponent<RectTransform>() is { } r)
                    _landscape.Add((r, r.AnchoredPosition, r.SizeDelta));
    }

    private Vector2 Stacked(RectTransform rect, Vector2 at)
    {
        // Above the pages: title and tabs rise with the top edge.
        if (rect.ParentRect == _panel) return at with { Y = at.Y + _shift };
        if (at.X < -1f) return new Vector2(at.X - ColumnCentre(rect, -1), at.Y + _shift);
        if (at.X > 1f) return new Vector2(at.X - ColumnCentre(rect, 1), at.Y - _shift);
        return at with { Y = at.Y + (at.Y >= 0f ? _shift : -_shift) };
    }

    // The middle of a page's left (-1) or right (1) column: halfway between the page's centre and its edge.
    private static float ColumnCentre(RectTransform rect, int side) => side * (rect.ParentRect?.SizeDelta.X ?? 0f) / 4f;

    private static bool IsCentred(RectTransform r) => r.AnchorMin == new Vector2(0.5f, 0.5f) && r.AnchorMax == new Vector2(0.5f, 0.5f);
}
