using System.Numerics;
using Ringfire.Engine.Platform;

namespace Ringfire.Engine.UI;

/// <summary>
/// Layout data of a UI object, in canvas units with y up (0, 0 at the parent's bottom-left): anchors as
/// fractions of the parent rectangle, a pivot as a fraction of its own, a size added to the anchored span and
/// the pivot's offset from the anchors. The transform's local position adds to that offset and its local
/// scale scales the rectangle and its children about the pivot (slide and punch animations use both).
/// The resulting screen rectangle is cached and recomputed only when something it depends on changes.
/// </summary>
public sealed class RectTransform : Component
{
    private static long _stampCounter;

    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _anchoredPosition;
    private int _version = 1;

    // computed
    private int _computedVersion;
    private long _parentStamp = -1;
    private Vector3 _seenLocalPos, _seenLocalScale;
    private float _x, _y, _w, _h; // own rect in the parent's frame, canvas units
    private float _sx, _sy, _ox, _oy; // that frame → screen pixels (after own scale)
    private Rect _screen;
    private Transform? _parentTransform;
    private RectTransform? _parentRect;

    /// <summary>Bumped whenever the computed rectangle changes; children compare it.</summary>
    internal long Stamp { get; private set; }

    public Vector2 AnchorMin { get => _anchorMin; set => Set(ref _anchorMin, value); }
    public Vector2 AnchorMax { get => _anchorMax; set => Set(ref _anchorMax, value); }
    public Vector2 Pivot { get => _pivot; set => Set(ref _pivot, value); }
    public Vector2 SizeDelta { get => _sizeDelta; set => Set(ref _sizeDelta, value); }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set => Set(ref _anchoredPosition, value); }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        _version++;
    }

    /// <summary>Fills the parent: anchors (0, 0)–(1, 1), no size or offset.</summary>
    public RectTransform Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>Places a fixed-size box: anchors and pivot at one point of the parent, an offset and a size.</summary>
    public RectTransform Place(Vector2 anchorAndPivot, Vector2 position, Vector2 size)
    {
        AnchorMin = AnchorMax = Pivot = anchorAndPivot;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Sets anchors to the parent's corners and insets the edges by left, bottom, right, top units.</summary>
    public RectTransform Inset(float left, float bottom, float right, float top)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) / 2f, (bottom - top) / 2f);
        return this;
    }

    /// <summary>Size in canvas units, before the transform's scale.</summary>
    public Vector2 Size
    {
        get
        {
            Refresh();
            return new Vector2(_w, _h);
        }
    }

    /// <summary>Where the rectangle is on the screen, in pixels from the top-left.</summary>
    public Rect ScreenRect
    {
        get
        {
            Refresh();
            return _screen;
        }
    }

    /// <summary>Screen pixels per canvas unit along x and y, with all scales applied.</summary>
    public Vector2 PixelScale
    {
        get
        {
            Refresh();
            return new Vector2(MathF.Abs(_sx), MathF.Abs(_sy));
        }
    }

    public bool ContainsScreenPoint(Vector2 screen) => ScreenRect.Contains(screen);

    /// <summary>A screen pixel as a point of this rectangle's own frame relative to its pivot, in canvas units, y up.</summary>
    public Vector2 ScreenToLocal(Vector2 screen)
    {
        Refresh();
        float px = _x + _w * _pivot.X, py = _y + _h * _pivot.Y;
        float lx = (screen.X - _ox) / (_sx == 0 ? 1 : _sx);
        float ly = (screen.Y - _oy) / (_sy == 0 ? 1 : _sy);
        return new Vector2(lx - px, ly - py);
    }

    /// <summary>A screen pixel as the anchored position of a child anchored at this rectangle's centre.</summary>
    public Vector2 ScreenToChildPosition(Vector2 screen)
    {
        Refresh();
        float lx = (screen.X - _ox) / (_sx == 0 ? 1 : _sx);
        float ly = (screen.Y - _oy) / (_sy == 0 ? 1 : _sy);
        return new Vector2(lx - (_x + _w * 0.5f), ly - (_y + _h * 0.5f));
    }

    /// <summary>The nearest rectangle above this one, or null at a canvas root.</summary>
    public RectTransform? ParentRect
    {
        get
        {
            var p = Transform.Parent;
            if (p != _parentTransform)
            {
                _parentTransform = p;
                _parentRect = p?.GameObject.GetComponent<RectTransform>();
            }
            else if (_parentRect != null && _parentRect.GameObject != p?.GameObject) _parentRect = null;
            return _parentRect;
        }
    }

    /// <summary>Brings the cached rectangle up to date with its parents, the canvas and the screen.</summary>
    public void Refresh()
    {
        var parent = ParentRect;
        if (parent != null)
        {
            parent.Refresh();
            if (!IsDirty(parent.Stamp)) return;
            Compute(parent._x, parent._y, parent._w, parent._h, parent._sx, parent._sy, parent._ox, parent._oy, parent.Stamp);
            return;
        }

        var canvas = GameObject.GetComponent<Canvas>();
        if (canvas is null || !canvas.TryGetRootFrame(out var frame))
        {
            // Not under a canvas: treat as a canvas of the whole screen at scale 1, redone when the screen changes.
            var screen = GameObject.World.Platform.Screen;
            long screenStamp = -1 - ((long)screen.Width << 20) - screen.Height;
            if (!IsDirty(screenStamp)) return;
            Compute(0, 0, screen.Width, screen.Height, 1, -1, 0, screen.Height, screenStamp);
            return;
        }
        if (!IsDirty(frame.Stamp)) return;
        if (frame.WorldSpace)
            ComputeWorldRoot(frame);
        else // a screen canvas covers the whole window whatever its own settings
            Finish(0, 0, frame.Width, frame.Height, 0, 0, Vector3.One, frame.Scale, -frame.Scale, 0, frame.ScreenHeight, frame.Stamp, Transform.LocalPosition);
    }

    private bool IsDirty(long parentStamp)
    {
        var t = Transform;
        return _computedVersion != _version || _parentStamp != parentStamp || t.LocalPosition != _seenLocalPos || t.LocalScale != _seenLocalScale;
    }

    private void Compute(float px, float py, float pw, float ph, float psx, float psy, float pox, float poy, long parentStamp)
    {
        var t = Transform;
        var lp = t.LocalPosition;
        var ls = t.LocalScale;
        float ax0 = px + pw * _anchorMin.X, ax1 = px + pw * _anchorMax.X;
        float ay0 = py + ph * _anchorMin.Y, ay1 = py + ph * _anchorMax.Y;
        float w = ax1 - ax0 + _sizeDelta.X, h = ay1 - ay0 + _sizeDelta.Y;
        float pivX = ax0 + (ax1 - ax0) * _pivot.X + _anchoredPosition.X + lp.X;
        float pivY = ay0 + (ay1 - ay0) * _pivot.Y + _anchoredPosition.Y + lp.Y;
        Finish(pivX - w * _pivot.X, pivY - h * _pivot.Y, w, h, pivX, pivY, ls, psx, psy, pox, poy, parentStamp, lp);
    }

    // A world-space canvas root sits with its pivot on the projected point, one unit = scale × pixels per world unit.
    private void ComputeWorldRoot(in CanvasFrame frame)
    {
        var t = Transform;
        float w = _sizeDelta.X, h = _sizeDelta.Y;
        Finish(-w * _pivot.X, -h * _pivot.Y, w, h, 0, 0, Vector3.One, frame.Scale, -frame.Scale, frame.Origin.X, frame.Origin.Y, frame.Stamp, t.LocalPosition);
    }

    private void Finish(float x, float y, float w, float h, float pivX, float pivY, Vector3 ls, float psx, float psy, float pox, float poy, long parentStamp, Vector3 lp)
    {
        _x = x; _y = y; _w = w; _h = h;
        _sx = psx * ls.X;
        _sy = psy * ls.Y;
        _ox = pox + psx * (pivX - pivX * ls.X);
        _oy = poy + psy * (pivY - pivY * ls.Y);
        float sx0 = _ox + _sx * x, sx1 = _ox + _sx * (x + w);
        float sy0 = _oy + _sy * y, sy1 = _oy + _sy * (y + h);
        _screen = new Rect(MathF.Min(sx0, sx1), MathF.Min(sy0, sy1), MathF.Abs(sx1 - sx0), MathF.Abs(sy1 - sy0));
        _computedVersion = _version;
        _parentStamp = parentStamp;
        _seenLocalPos = lp;
        _seenLocalScale = Transform.LocalScale;
        Stamp = Interlocked.Increment(ref _stampCounter);
    }
}
