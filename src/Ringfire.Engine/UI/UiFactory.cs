using System.Numerics;

namespace Ringfire.Engine.UI;

/// <summary>
/// Builders for UI made in code (templates, HUD): a canvas, and boxes placed by their top-left corner in
/// canvas units from the parent's top-left, which is how layouts are usually drawn up.
/// </summary>
public static class UiFactory
{
    public static Canvas Canvas(string name, int sortingOrder, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.Transform.SetParent(parent, false);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A child rectangle with its top-left at (x, y) from the parent's top-left, y downward.</summary>
    public static RectTransform Box(Component parent, string name, float x, float y, float width, float height)
    {
        var r = Child(parent, name);
        r.Place(new Vector2(0, 1), new Vector2(x, -y), new Vector2(width, height));
        return r;
    }

    /// <summary>A child rectangle centred on the parent's centre, offset by (x, y) with y upward.</summary>
    public static RectTransform Centered(Component parent, string name, float x, float y, float width, float height)
    {
        var r = Child(parent, name);
        r.Place(new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(width, height));
        return r;
    }

    /// <summary>A child rectangle filling the parent.</summary>
    public static RectTransform Fill(Component parent, string name) => Child(parent, name).Stretch();

    public static Image Image(RectTransform rect, Color color, float cornerRadius = 0f)
    {
        var img = rect.GameObject.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = cornerRadius;
        return img;
    }

    public static Text Text(RectTransform rect, string value, float fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var t = rect.GameObject.AddComponent<Text>();
        t.Value = value;
        t.FontSize = fontSize;
        t.Color = color;
        t.Alignment = alignment;
        return t;
    }

    /// <summary>A rounded button with a centred label child named "Label".</summary>
    public static Button Button(RectTransform rect, Color color, string label, float fontSize, Color labelColor, Action? onClick = null, float cornerRadius = 12f)
    {
        Image(rect, color, cornerRadius);
        var b = rect.GameObject.AddComponent<Button>();
        b.PressedScale = 0.95f;
        if (onClick != null) b.OnClick.AddListener(onClick);
        var text = Text(Fill(rect, "Label"), label, fontSize, labelColor);
        text.RaycastTarget = false;
        return b;
    }

    private static RectTransform Child(Component parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go.AddComponent<RectTransform>();
    }
}
