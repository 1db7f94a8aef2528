using System.Numerics;
using Ringfire.Engine.UI;

namespace Ringfire.Engine.Tests.UI;

/// <summary>Small builders for UI fixtures: a canvas at 1280 × 720 (scale 1) and boxes placed from its top-left.</summary>
internal static class UiKit
{
    public static Canvas Canvas(string name, int order)
    {
        var go = new GameObject(name);
        var c = go.AddComponent<Canvas>();
        c.SortingOrder = order;
        return c;
    }

    /// <summary>A box whose top-left is (x, y) pixels from its parent's top-left.</summary>
    public static RectTransform Box(Component parent, string name, float x, float y, float w, float h)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var r = go.AddComponent<RectTransform>();
        r.AnchorMin = r.AnchorMax = r.Pivot = new Vector2(0, 1);
        r.AnchoredPosition = new Vector2(x, -y);
        r.SizeDelta = new Vector2(w, h);
        return r;
    }

    public static Image Image(Component parent, string name, float x, float y, float w, float h)
    {
        var img = Box(parent, name, x, y, w, h).GameObject.AddComponent<Image>();
        return img;
    }

    public static Button Button(Component parent, string name, float x, float y, float w, float h, Action onClick)
    {
        var img = Image(parent, name, x, y, w, h);
        var b = img.GameObject.AddComponent<Button>();
        b.OnClick.AddListener(onClick);
        return b;
    }
}
