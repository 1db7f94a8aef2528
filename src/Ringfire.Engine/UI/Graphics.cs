using Ringfire.Engine.Rendering;

namespace Ringfire.Engine.UI;

/// <summary>Something a UI object draws: a colour, a tint its button sets, and whether it takes touches.</summary>
public abstract class Graphic : Component
{
    private RectTransform? _rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>Multiplied into the colour; buttons set it for their hover, pressed and disabled looks.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>Whether touches stop here; off for labels and decorations that should let them through.</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform Rect => _rect ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    internal abstract void Emit(UiDrawList list, float alpha);
}

public enum FillMethod
{
    None,
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>Where a straight fill starts; radial fills always start at the top.</summary>
public enum FillOrigin
{
    Left = 0,
    Bottom = 0,
    Right = 1,
    Top = 1,
}

/// <summary>A rectangle, rounded panel or picture, optionally filled part way (bars, timers).</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    /// <summary>An off-screen camera picture shown instead of a sprite.</summary>
    public RenderTexture? RenderTexture { get; set; }

    /// <summary>Corner radius in canvas units; 0 is square.</summary>
    public float CornerRadius { get; set; }

    public FillMethod FillMethod { get; set; }
    public FillOrigin FillOrigin { get; set; }

    /// <summary>Radial fills run clockwise from the top unless cleared.</summary>
    public bool FillClockwise { get; set; } = true;

    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Mathf.Clamp01(value);
    }

    internal override void Emit(UiDrawList list, float alpha)
    {
        var c = Color * Tint;
        c = c with { A = c.A * alpha };
        if (c.A <= 0.001f) return;
        var r = Rect.ScreenRect;
        if (r.Width <= 0 || r.Height <= 0) return;
        float radius = CornerRadius * Rect.PixelScale.Y;

        UiDrawKind kind = RenderTexture != null ? UiDrawKind.Texture : Sprite != null ? UiDrawKind.Sprite : UiDrawKind.Rect;
        Platform.Rect src = Sprite?.Rect ?? (RenderTexture != null ? new Platform.Rect(0, 0, RenderTexture.Width, RenderTexture.Height) : default);

        if (FillMethod is FillMethod.Horizontal or FillMethod.Vertical)
        {
            float f = _fillAmount;
            if (f <= 0f) return;
            bool fromFar = FillOrigin == FillOrigin.Right;
            if (FillMethod == FillMethod.Horizontal)
            {
                float w = r.Width * f, sw = src.Width * f;
                r = fromFar ? r with { X = r.XMax - w, Width = w } : r with { Width = w };
                src = fromFar ? src with { X = src.XMax - sw, Width = sw } : src with { Width = sw };
            }
            else
            {
                // Screen y runs down, so a bottom fill keeps the lower part.
                float h = r.Height * f, sh = src.Height * f;
                r = fromFar ? r with { Height = h } : r with { Y = r.YMax - h, Height = h };
                src = fromFar ? src with { Height = sh } : src with { Y = src.YMax - sh, Height = sh };
            }
        }
        else if (FillMethod == FillMethod.Radial360)
        {
            if (_fillAmount <= 0f) return;
            if (_fillAmount < 1f)
            {
                list.Add(new UiDrawCommand
                {
                    Kind = UiDrawKind.RadialFill,
                    Rect = r,
                    Color = c,
                    Sprite = Sprite,
                    RenderTexture = RenderTexture,
                    Source = src,
                    FillAmount = _fillAmount,
                    FillClockwise = FillClockwise,
                });
                return;
            }
        }

        list.Add(new UiDrawCommand { Kind = kind, Rect = r, Color = c, Radius = radius, Sprite = Sprite, RenderTexture = RenderTexture, Source = src });
    }
}
