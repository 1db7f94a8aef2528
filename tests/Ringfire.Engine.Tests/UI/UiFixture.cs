using System.Numerics;
using Ringfire.Engine.UI;

namespace Ringfire.Engine.Tests.UI;

/// <summary>
/// The few lines the UI tests build their scenes from: a canvas at 1280 × 720 (scale 1) and boxes placed from
/// its top-left by the engine's own <see cref="RectTransform.Place"/>. Screens are built from the game's kit;
/// the engine's tests cannot reach it, so this stays a fixture, not a kit.
/// </summary>
internal static class UiFixture
{
    public static Canvas Canvas(string name, int order)
    {
        var c = new GameObject(name).AddComponent<Canvas>();
        c.SortingOrder = order;
        return c;
    }

    /// <summary>A box whose top-left is (x, y) pixels from its parent's top-left.</summary>
    public static RectTransform Box(Component parent, string name, float x, float y, float w, float h)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go.AddComponent<RectTransform>().Place(new Vector2(0, 1), new Vector2(x, -y), new Vector2(w, h));
    }

    public static Image Image(Component parent, string name, float x, float y, float w, float h) =>
        Box(parent, name, x, y, w, h).GameObject.AddComponent<Image>();

    public static Button Button(Component parent, string name, float x, float y, float w, float h, Action onClick)
    {
        var b = Image(parent, name, x, y, w, h).GameObject.AddComponent<Button>();
        b.OnClick.AddListener(onClick);
        return b;
    }
}
