using System.Numerics;
using Ringfire.Engine.UI;

namespace Ringfire.Game.Infra;

/// <summary>
/// Lays a grid of equal cards out in fewer columns in a portrait window, where the canvas is too narrow for
/// the landscape row: the cards keep their reading order and the grid grows downwards. The landscape places
/// come back as they were when the window turns wide again.
/// </summary>
public sealed class PortraitGrid : PortraitArrangement
{
    /// <summary>The box holding the cards as its direct children, in reading order.</summary>
    public RectTransform? _area;

    public int _portraitColumns = 2;
    public Vector2 _cellSize;
    public float _gap;

    private readonly List<(RectTransform Rect, Vector2 Position)> _landscape = new();
    private Vector2 _areaSize;

    protected override bool IsWired => _area is not null;

    protected override void Arrange(bool portrait, bool first)
    {
        if (first) Remember();
        int columns = Math.Max(1, _portraitColumns), rows = (_landscape.Count + columns - 1) / columns;
        var step = _cellSize + new Vector2(_gap, _gap);
        for (int i = 0; i < _landscape.Count; i++)
        {
            var (rect, position) = _landscape[i];
            rect.AnchoredPosition = portrait
                ? new Vector2((i % columns - (columns - 1) / 2f) * step.X, ((rows - 1) / 2f - i / columns) * step.Y)
                : position;
        }
        _area!.SizeDelta = portrait ? new Vector2(columns * step.X - _gap, rows * step.Y - _gap) : _areaSize;
    }

    private void Remember()
    {
        _areaSize = _area!.SizeDelta;
        for (int i = 0; i < _area.Transform.ChildCount; i++)
            if (_area.Transform.GetChild(i).GameObject.GetComponent<RectTransform>() is { } r) _landscape.Add((r, r.AnchoredPosition));
    }
}
