using System.Numerics;

namespace Ringfire.Engine.UI;

/// <summary>
/// A scrolling list: its content rectangle moves inside the viewport by drag and wheel, kept so that no gap
/// opens at either end (a short list stays at its start). Optional inertia carries a flick on. The viewport
/// clips drawing and touches.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private RectTransform? _viewport;
    private bool _dragging;
    private Vector2 _velocity;

    public RectTransform? Content { get; set; }

    /// <summary>The visible window; this object's rectangle when not set.</summary>
    public RectTransform? Viewport
    {
        get => _viewport ?? GetComponent<RectTransform>();
        set => _viewport = value;
    }

    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the speed left after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units moved per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    public UiEvent<Vector2> OnValueChanged { get; } = new();

    public Vector2 Velocity => _velocity;

    protected override void Awake()
    {
        var vp = Viewport;
        if (vp != null && vp.GetComponent<RectMask>() is null) vp.GameObject.AddComponent<RectMask>();
    }

    protected override void OnDisable()
    {
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    public void OnBeginDrag(PointerEventData e)
    {
        _dragging = true;
        _velocity = Vector2.Zero;
    }

    [LookOnly]
    public void OnDrag(PointerEventData e)
    {
        if (Content is null) return;
        var moved = MoveByPixels(e.Delta);
        float dt = GameObject.World.Time.UnscaledDeltaTime;
        if (dt > 0) _velocity = Vector2.Lerp(_velocity, moved / dt, 0.5f);
    }

    public void OnEndDrag(PointerEventData e) => _dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (Content is null) return;
        float units = e.ScrollDelta * ScrollSensitivity;
        // Wheel away from the user shows what is above; a horizontal-only list scrolls sideways.
        var delta = Vertical ? new Vector2(0, units) : new Vector2(-units, 0);
        var scale = Content.ParentRect?.PixelScale ?? Vector2.One;
        MoveByPixels(new Vector2(delta.X * scale.X, delta.Y * scale.Y));
        _velocity = Vector2.Zero;
    }

    [LookOnly]
    protected override void Update()
    {
        if (Content is null) return;
        if (!_dragging && Inertia && _velocity != Vector2.Zero)
        {
            float dt = GameObject.World.Time.UnscaledDeltaTime;
            _velocity *= MathF.Pow(DecelerationRate, dt);
            if (_velocity.LengthSquared() < 1f) _velocity = Vector2.Zero;
            var moved = MoveByPixels(_velocity * dt);
            if (moved == Vector2.Zero) _velocity = Vector2.Zero;
        }
        else Clamp();
    }

    /// <summary>Moves the content by a screen-pixel delta (y down), then clamps; returns the pixels actually moved.</summary>
    public Vector2 MoveByPixels(Vector2 pixels)
    {
        if (Content is null) return Vector2.Zero;
        if (!Horizontal) pixels.X = 0;
        if (!Vertical) pixels.Y = 0;
        var before = Content.ScreenRect;
        var scale = Content.ParentRect?.PixelScale ?? Vector2.One;
        var p = Content.AnchoredPosition;
        Content.AnchoredPosition = new Vector2(p.X + pixels.X / MathF.Max(1e-4f, scale.X), p.Y - pixels.Y / MathF.Max(1e-4f, scale.Y));
        Clamp();
        var after = Content.ScreenRect;
        var moved = new Vector2(after.X - before.X, after.Y - before.Y);
        if (moved != Vector2.Zero) OnValueChanged.Invoke(NormalizedPosition);
        return moved;
    }

    /// <summary>Keeps the content over the viewport: a short list aligns to its top (or left) edge.</summary>
    public void Clamp()
    {
        var vpRect = Viewport;
        if (Content is null || vpRect is null) return;
        var c = Content.ScreenRect;
        var v = vpRect.ScreenRect;
        var scale = Content.ParentRect?.PixelScale ?? Vector2.One;
        float dx = 0, dy = 0;
        if (Horizontal)
        {
            if (c.Width <= v.Width || c.X > v.X) dx = v.X - c.X;
            else if (c.XMax < v.XMax) dx = v.XMax - c.XMax;
        }
        if (Vertical)
        {
            if (c.Height <= v.Height || c.Y > v.Y) dy = v.Y - c.Y;
            else if (c.YMax < v.YMax) dy = v.YMax - c.YMax;
        }
        if (dx == 0 && dy == 0) return;
        var p = Content.AnchoredPosition;
        Content.AnchoredPosition = new Vector2(p.X + dx / MathF.Max(1e-4f, scale.X), p.Y - dy / MathF.Max(1e-4f, scale.Y));
    }

    /// <summary>0..1 along each axis: x 0 at the left end, y 1 at the top.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            var vpRect = Viewport;
            if (Content is null || vpRect is null) return new Vector2(0, 1);
            var c = Content.ScreenRect;
            var v = vpRect.ScreenRect;
            float rangeX = c.Width - v.Width, rangeY = c.Height - v.Height;
            float x = rangeX > 0 ? Mathf.Clamp01((v.X - c.X) / rangeX) : 0f;
            float y = rangeY > 0 ? 1f - Mathf.Clamp01((v.Y - c.Y) / rangeY) : 1f;
            return new Vector2(x, y);
        }
        set
        {
            var vpRect = Viewport;
            if (Content is null || vpRect is null) return;
            var c = Content.ScreenRect;
            var v = vpRect.ScreenRect;
            float rangeX = MathF.Max(0, c.Width - v.Width), rangeY = MathF.Max(0, c.Height - v.Height);
            float wantX = v.X - Mathf.Clamp01(value.X) * rangeX;
            float wantY = v.Y - (1f - Mathf.Clamp01(value.Y)) * rangeY;
            MoveByPixels(new Vector2(wantX - c.X, wantY - c.Y));
        }
    }

    public void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>Scrolls the least that brings a screen rectangle of the content into the viewport (focus moving
    /// to a row out of sight).</summary>
    public void ScrollIntoView(Platform.Rect r)
    {
        var vpRect = Viewport;
        if (Content is null || vpRect is null) return;
        var v = vpRect.ScreenRect;
        float dx = 0, dy = 0;
        if (r.X < v.X) dx = v.X - r.X;
        else if (r.XMax > v.XMax) dx = MathF.Max(v.XMax - r.XMax, v.X - r.X);
        if (r.Y < v.Y) dy = v.Y - r.Y;
        else if (r.YMax > v.YMax) dy = MathF.Max(v.YMax - r.YMax, v.Y - r.Y);
        _velocity = Vector2.Zero;
        if (dx != 0 || dy != 0) MoveByPixels(new Vector2(dx, dy));
    }
}
