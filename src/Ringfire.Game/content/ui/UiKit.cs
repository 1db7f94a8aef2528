using System.Numerics;
using Ringfire.Engine.Rendering;
using Ringfire.Engine.UI;

namespace Ringfire.Game.Content.UI;

/// <summary>How a button looks: the cyan call to action, or the quiet secondary one.</summary>
public enum UiButtonStyle
{
    Primary,
    Secondary,
}

/// <summary>
/// The small UI kit every screen is built from, so popups of every issue look like one game: dark
/// translucent rounded panels with a cyan edge, one cyan accent, large readable labels from the text table,
/// buttons with hover, pressed and disabled looks and a press sound, and the three currency icons.
/// Positions are canvas units at the 1280 × 720 reference, y up, relative to the parent's centre unless a
/// method says otherwise.
/// </summary>
public static class UiKit
{
    public static readonly Color Accent = new(0.16f, 0.86f, 0.96f);
    public static readonly Color AccentDark = new(0.03f, 0.1f, 0.13f);
    public static readonly Color PanelFill = new(0.055f, 0.085f, 0.13f, 0.94f);
    public static readonly Color PanelEdge = new(0.16f, 0.86f, 0.96f, 0.55f);
    public static readonly Color SecondaryFill = new(0.16f, 0.21f, 0.28f, 1f);
    public static readonly Color TextMain = new(0.93f, 0.96f, 0.99f);
    public static readonly Color TextDim = new(0.62f, 0.7f, 0.78f);
    public static readonly Color BackdropColor = new(0.01f, 0.02f, 0.04f, 0.5f);

    public const float PanelRadius = 22f;
    public const float ButtonRadius = 14f;
    public const float EdgeWidth = 2f;

    /// <summary>Hover brightens, a press darkens and squeezes, disabled greys out.</summary>
    public static ColorBlock ButtonColors => new()
    {
        Normal = Color.White,
        Highlighted = new Color(1.18f, 1.18f, 1.18f),
        Pressed = new Color(0.72f, 0.78f, 0.82f),
        Disabled = new Color(0.45f, 0.48f, 0.52f, 0.7f),
    };

    /// <summary>The kit button's states: as <see cref="ButtonColors"/>, with the disabled look left to <see cref="ButtonLook"/>.</summary>
    public static ColorBlock KitButtonColors => ButtonColors with { Disabled = Color.White };

    // ---- layout -----------------------------------------------------------------------------------------

    /// <summary>A child box centred on the parent's centre plus an offset.</summary>
    public static RectTransform Box(Component parent, string name, Vector2 offset, Vector2 size) =>
        Box(parent, name, new Vector2(0.5f, 0.5f), offset, size);

    /// <summary>A child box whose anchor and pivot sit at one point of the parent (0..1 each way).</summary>
    public static RectTransform Box(Component parent, string name, Vector2 anchor, Vector2 offset, Vector2 size) =>
        Kit.Node(parent.Transform, name).AddComponent<RectTransform>().Place(anchor, offset, size);

    /// <summary>
    /// A scrolling list: a clipped "List" box centred at the offset, and inside it a "Content" column hung from
    /// the top that grows with its rows, 6 units apart. The rows go under the returned list's content.
    /// </summary>
    public static ScrollRect ScrollList(Component parent, Vector2 offset, Vector2 size)
    {
        var view = Box(parent, "List", offset, size);
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        var content = Box(view, "Content", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(size.X, 0f));
        content.Pivot = new Vector2(0.5f, 1f);
        var layout = content.GameObject.AddComponent<VerticalLayout>();
        layout.FitContent = true;
        layout.Spacing = 6f;
        scroll.Content = content;
        return scroll;
    }

    /// <summary>A child box filling the parent.</summary>
    public static RectTransform Fill(Component parent, string name) =>
        Kit.Node(parent.Transform, name).AddComponent<RectTransform>().Stretch();

    // ---- roots ------------------------------------------------------------------------------------------

    /// <summary>A screen-space canvas scaled to the window from the 1280 × 720 reference; it matches width or
    /// height by the window's shape, so it is never smaller than the reference either way.</summary>
    public static Canvas Canvas(string name, int sortingOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        go.AddComponent<FlexableSizeUI>();
        return canvas;
    }

    /// <summary>The root of a popup template: its own canvas (the popup manager sets the order) and a group
    /// for fading the whole popup.</summary>
    public static Canvas PopupRoot(string name)
    {
        var canvas = Canvas(name, PopupManager.FIRST_SORT_INDEX);
        canvas.GameObject.AddComponent<CanvasGroup>();
        return canvas;
    }

    /// <summary>A full-screen dim behind a popup; it takes every touch so nothing below reacts.</summary>
    public static Image Backdrop(Component parent, Color? color = null)
    {
        var img = Fill(parent, "Background").GameObject.AddComponent<Image>();
        img.Color = color ?? BackdropColor;
        return img;
    }

    /// <summary>A dim that swallows touches beside a popup's panel, without any hover look; its button is
    /// returned for a popup that answers a touch there.</summary>
    public static Button TouchBackdrop(Component parent)
    {
        var button = Backdrop(parent).GameObject.AddComponent<Button>();
        button.Colors = FlatColors;
        return button;
    }

    /// <summary>The same look in every state: for things that take touches but are not buttons to the eye.</summary>
    public static ColorBlock FlatColors => new()
    {
        Normal = Color.White,
        Highlighted = Color.White,
        Pressed = Color.White,
        Disabled = Color.White,
    };

    // ---- pieces -----------------------------------------------------------------------------------------

    /// <summary>A popup's panel, opaque: popups stack at the centre of the screen and a box below must not
    /// show through the one above it.</summary>
    public static Image OpaquePanel(Component parent, Vector2 size)
    {
        var panel = Panel(parent, size);
        var fill = panel.Transform.Find("Fill")?.GameObject.GetComponent<Image>();
        if (fill != null) fill.Color = PanelFill with { A = 1f };
        return panel;
    }

    /// <summary>A flat rounded plate of one colour that takes no touches: bands, underlines, backings.</summary>
    public static Image Plate(Component parent, string name, Vector2 offset, Vector2 size, Color color, float radius)
    {
        var img = Box(parent, name, offset, size).GameObject.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = radius;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A dark translucent rounded panel with a thin cyan edge and an accent bar along its top.</summary>
    public static Image Panel(Component parent, Vector2 size, Vector2 offset = default, string name = "Panel")
    {
        var edge = Box(parent, name, offset, size).GameObject.AddComponent<Image>();
        edge.Color = PanelEdge;
        edge.CornerRadius = PanelRadius;
        var fill = Fill(edge, "Fill");
        fill.SizeDelta = new Vector2(-2 * EdgeWidth, -2 * EdgeWidth);
        var fillImage = fill.GameObject.AddComponent<Image>();
        fillImage.Color = PanelFill;
        fillImage.CornerRadius = PanelRadius - EdgeWidth;
        fillImage.RaycastTarget = false;
        var bar = Box(edge, "Accent", new Vector2(0.5f, 1f), new Vector2(0, -10f), new Vector2(MathF.Min(140f, size.X * 0.4f), 5f))
            .GameObject.AddComponent<Image>();
        bar.Color = Accent;
        bar.CornerRadius = 2.5f;
        bar.RaycastTarget = false;
        return edge;
    }

    /// <summary>A label. With a message key it is filled from the text table and follows language changes;
    /// otherwise it shows text as given.</summary>
    public static Text Label(Component parent, Vector2 offset, Vector2 size, float fontSize, string? key = null,
        string text = "", TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null, bool bold = false, string name = "Label")
    {
        var label = Box(parent, name, offset, size).GameObject.AddComponent<Text>();
        label.FontSize = fontSize;
        label.Alignment = alignment;
        label.Color = color ?? TextMain;
        label.Bold = bold;
        label.Value = key != null ? StringManager.GetString(key) : text;
        if (key != null)
        {
            var localised = label.GameObject.AddComponent<SimpleTextUI>();
            localised._stringID = key;
            localised._text = label;
        }
        return label;
    }

    /// <summary>A rounded button with a localised caption, hover/pressed/disabled looks and the press sound.</summary>
    public static Button Button(Component parent, string key, Vector2 offset, Vector2 size, UiButtonStyle style, Action onClick, string name = "Button")
    {
        var img = Box(parent, name, offset, size).GameObject.AddComponent<Image>();
        img.Color = style == UiButtonStyle.Primary ? Accent : SecondaryFill;
        img.CornerRadius = ButtonRadius;
        var button = img.GameObject.AddComponent<Button>();
        button.TargetGraphic = img;
        button.PressedScale = 0.95f;
        button.OnClick.AddListener(onClick);
        img.GameObject.AddComponent<UIButtonSound>();
        img.GameObject.AddComponent<PressSound>();
        var caption = Label(img, Vector2.Zero, size, MathF.Min(30f, size.Y * 0.46f), key,
            color: ButtonLook.CaptionFor(style), bold: true, name: "Text");
        caption.Wrap = false;
        // The disabled look is the plate's and caption's own colours, not a darker tint of the enabled ones.
        button.Colors = KitButtonColors;
        var look = img.GameObject.AddComponent<ButtonLook>();
        look._button = button;
        look._fill = img;
        look._caption = caption;
        return button;
    }

    /// <summary>The icon of a currency (coin, gem, parts) as an image; none for an unknown type.</summary>
    public static Image? CurrencyIcon(Component parent, MONEY_TYPE type, float size, Vector2 offset = default, string name = "Icon")
    {
        var sprite = CurrencySprite(type);
        if (sprite is null) return null;
        var img = Box(parent, name, offset, new Vector2(size, size)).GameObject.AddComponent<Image>();
        img.Sprite = sprite;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>The currency's icon sprite, drawn once per process.</summary>
    public static Sprite? CurrencySprite(MONEY_TYPE type) => CurrencyArt.Sprite(type);
}

/// <summary>
/// Lets the UI's pointer-down reach the button's <see cref="UIButtonSound"/>. Safe to keep once that component
/// listens by itself: the same clip sounds at most once a frame.
/// </summary>
public sealed class PressSound : Component, IPointerDownHandler
{
    public void OnPointerDown(PointerEventData e)
    {
        var button = GetComponent<Button>();
        if (button != null && !button.IsInteractable()) return;
        GetComponent<UIButtonSound>()?.OnPointerDown();
    }
}
