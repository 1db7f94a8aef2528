using System.Numerics;

namespace Ringfire.Engine.UI;

/// <summary>Edges kept free inside a layout group, canvas units.</summary>
public struct Padding
{
    public float Left, Right, Top, Bottom;

    public Padding(float all) => Left = Right = Top = Bottom = all;

    public Padding(float left, float right, float top, float bottom)
    {
        Left = left; Right = right; Top = top; Bottom = bottom;
    }
}

/// <summary>
/// Places the active children of its object one after another (lists, cell grids) from the top-left, and can
/// size its own rectangle to fit them (the content of a scroll list). Runs before the UI is hit-tested and drawn.
/// </summary>
public abstract class LayoutGroup : Component
{
    internal int Depth;

    public Padding Padding { get; set; }
    public float Spacing { get; set; }

    /// <summary>Grow or shrink this rectangle along the stacking direction to hold every child.</summary>
    public bool FitContent { get; set; }

    protected RectTransform Rect => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    protected override void OnEnable() => GameObject.World.Ui.Register(this);
    protected override void OnDisable() => GameObject.World.Ui.Unregister(this);

    internal abstract void Apply();

    /// <summary>Puts a child's top-left corner at (x, −y) from this rectangle's top-left, with a size.</summary>
    protected static void PlaceChild(RectTransform child, float x, float y, Vector2 size)
    {
        child.AnchorMin = new Vector2(0, 1);
        child.AnchorMax = new Vector2(0, 1);
        child.Pivot = new Vector2(0, 1);
        child.AnchoredPosition = new Vector2(x, -y);
        child.SizeDelta = size;
    }

    protected static RectTransform? ChildRect(Transform t) =>
        t.GameObject.ActiveSelf ? t.GameObject.GetComponent<RectTransform>() : null;

    /// <summary>Sets the size along one axis for a rectangle anchored at a point (content of a list).</summary>
    protected void FitSize(float? width, float? height)
    {
        var r = Rect;
        var s = r.SizeDelta;
        bool pointX = r.AnchorMin.X == r.AnchorMax.X, pointY = r.AnchorMin.Y == r.AnchorMax.Y;
        var parentSize = r.ParentRect?.Size ?? Vector2.Zero;
        float spanX = pointX ? 0 : (r.AnchorMax.X - r.AnchorMin.X) * parentSize.X;
        float spanY = pointY ? 0 : (r.AnchorMax.Y - r.AnchorMin.Y) * parentSize.Y;
        r.SizeDelta = new Vector2(width.HasValue ? width.Value - spanX : s.X, height.HasValue ? height.Value - spanY : s.Y);
    }
}

/// <summary>Stacks children top to bottom; optionally stretches them to the group's width.</summary>
public sealed class VerticalLayout : LayoutGroup
{
    public bool ControlChildWidth { get; set; } = true;

    internal override void Apply()
    {
        var rect = Rect;
        float width = rect.Size.X - Padding.Left - Padding.Right;
        float y = Padding.Top;
        int placed = 0;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = ChildRect(children[i]);
            if (c is null) continue;
            if (placed++ > 0) y += Spacing;
            var size = c.SizeDelta;
            if (c.AnchorMin != c.AnchorMax) size = c.Size;
            if (ControlChildWidth) size.X = width;
            PlaceChild(c, Padding.Left, y, size);
            y += size.Y;
        }
        if (FitContent) FitSize(null, y + Padding.Bottom);
    }
}

/// <summary>Lines children up left to right; optionally stretches them to the group's height.</summary>
public sealed class HorizontalLayout : LayoutGroup
{
    public bool ControlChildHeight { get; set; } = true;

    internal override void Apply()
    {
        var rect = Rect;
        float height = rect.Size.Y - Padding.Top - Padding.Bottom;
        float x = Padding.Left;
        int placed = 0;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = ChildRect(children[i]);
            if (c is null) continue;
            if (placed++ > 0) x += Spacing;
            var size = c.SizeDelta;
            if (c.AnchorMin != c.AnchorMax) size = c.Size;
            if (ControlChildHeight) size.Y = height;
            PlaceChild(c, x, Padding.Top, size);
            x += size.X;
        }
        if (FitContent) FitSize(x + Padding.Right, null);
    }
}

/// <summary>Cells of one size in rows from the top-left; a fixed column count, or as many as fit the width.</summary>
public sealed class GridLayout : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);

    /// <summary>Gap between cells (x between columns, y between rows); <see cref="LayoutGroup.Spacing"/> is not used.</summary>
    public Vector2 CellSpacing { get; set; }

    /// <summary>Columns per row; 0 fits as many as the width allows.</summary>
    public int Columns { get; set; }

    internal override void Apply()
    {
        var rect = Rect;
        int cols = Columns;
        if (cols <= 0)
        {
            float inner = rect.Size.X - Padding.Left - Padding.Right;
            cols = Math.Max(1, (int)((inner + CellSpacing.X) / MathF.Max(1f, CellSize.X + CellSpacing.X)));
        }
        int n = 0;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = ChildRect(children[i]);
            if (c is null) continue;
            int col = n % cols, row = n / cols;
            PlaceChild(c, Padding.Left + col * (CellSize.X + CellSpacing.X), Padding.Top + row * (CellSize.Y + CellSpacing.Y), CellSize);
            n++;
        }
        if (FitContent)
        {
            int rows = (n + cols - 1) / cols;
            float h = Padding.Top + Padding.Bottom + rows * CellSize.Y + Math.Max(0, rows - 1) * CellSpacing.Y;
            FitSize(null, h);
        }
    }
}
