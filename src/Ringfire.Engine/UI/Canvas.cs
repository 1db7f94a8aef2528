using System.Numerics;

namespace Ringfire.Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over the screen, laid out on the whole window.</summary>
    ScreenSpace,
    /// <summary>Follows a world point: the pivot of the root sits on its projection, facing the screen.</summary>
    WorldSpace,
}

public enum CanvasScaleMode
{
    ConstantPixelSize,
    ScaleWithScreenSize,
}

internal struct CanvasFrame
{
    public bool WorldSpace;
    public float Width, Height; // canvas units (screen space)
    public float Scale; // pixels per canvas unit
    public float ScreenHeight;
    public Vector2 Origin; // world space: screen pixel of the root's pivot
    public long Stamp;
}

/// <summary>
/// Root of a UI tree: its sorting order decides which canvases draw above and take touches first, and its
/// scale turns canvas units into pixels. With <see cref="CanvasScaleMode.ScaleWithScreenSize"/> the scale
/// follows the window against a reference resolution (1280 × 720), matching width (0) or height (1) or
/// between, on a log scale as screen scalers do.
/// </summary>
public sealed class Canvas : Component
{
    private static long _stampCounter = long.MinValue / 2;
    private static int _sequenceCounter;
    private int _sortingOrder;
    private CanvasFrame _frame;
    private bool _hasFrame;

    public int SortingOrder
    {
        get => _sortingOrder;
        set => _sortingOrder = value;
    }

    /// <summary>A canvas inside another one draws with its own order only when this is set.</summary>
    public bool OverrideSorting { get; set; }

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpace;
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 ReferenceResolution { get; set; } = new(1280f, 720f);

    /// <summary>0 matches the reference width, 1 the height.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Extra factor on top of the screen fit (and the only factor in constant pixel size).</summary>
    public float ScaleFactorMultiplier { get; set; } = 1f;

    /// <summary>Pixels per canvas unit now.</summary>
    public float ScaleFactor
    {
        get
        {
            if (RenderMode == CanvasRenderMode.WorldSpace) return ScaleFactorMultiplier;
            var screen = GameObject.World.Platform.Screen;
            return ComputeScale(screen.Width, screen.Height);
        }
    }

    internal int Sequence { get; private set; }

    /// <summary>Keys and the gamepad move focus here when this is the top canvas taking input; off for a play HUD,
    /// whose arrows and stick steer the machine.</summary>
    public bool FocusNavigation { get; set; } = true;

    /// <summary>Where focus starts when the canvas opens; by default its first control in reading order.</summary>
    public Selectable? FirstFocus { get; set; }

    // The focus to give back when a canvas above closes; forgotten when this one closes.
    internal Selectable? LastFocus;

    public RectTransform Rect => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>True when no canvas is above this one.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var p = Transform.Parent; p != null; p = p.Parent)
                if (p.GameObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    /// <summary>Draws and takes touches as its own layer: a root, or a nested canvas with its own order.</summary>
    internal bool IsLayer => OverrideSorting || IsRootCanvas;

    [LookOnly]
    public float ComputeScale(int screenWidth, int screenHeight)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize || ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0)
            return ScaleFactorMultiplier;
        float logW = MathF.Log2(MathF.Max(1, screenWidth) / ReferenceResolution.X);
        float logH = MathF.Log2(MathF.Max(1, screenHeight) / ReferenceResolution.Y);
        float match = Mathf.Clamp01(MatchWidthOrHeight);
        return MathF.Pow(2f, logW + (logH - logW) * match) * ScaleFactorMultiplier;
    }

    protected override void Awake()
    {
        if (GetComponent<RectTransform>() == null) GameObject.AddComponent<RectTransform>();
    }

    protected override void OnEnable()
    {
        LastFocus = null;
        Sequence = ++_sequenceCounter;
        GameObject.World.Ui.Register(this);
    }

    protected override void OnDisable() => GameObject.World.Ui.Unregister(this);

    /// <summary>Puts this canvas above others of the same order.</summary>
    public void BringToFront() => Sequence = ++_sequenceCounter;

    internal bool TryGetRootFrame(out CanvasFrame frame)
    {
        var screen = GameObject.World.Platform.Screen;
        CanvasFrame f = default;
        if (RenderMode == CanvasRenderMode.WorldSpace)
        {
            var ui = GameObject.World.Ui;
            if (ui.Projector is null || !ui.Projector.TryProject(Transform.Position, out var p, out float pixelsPerUnit))
            {
                frame = default;
                return false;
            }
            f.WorldSpace = true;
            f.Origin = p;
            f.Scale = Transform.LossyScale.X * pixelsPerUnit * ScaleFactorMultiplier;
        }
        else
        {
            float s = ComputeScale(screen.Width, screen.Height);
            if (s <= 0) s = 1;
            f.Scale = s;
            f.Width = screen.Width / s;
            f.Height = screen.Height / s;
            f.ScreenHeight = screen.Height;
        }
        if (!_hasFrame || f.WorldSpace != _frame.WorldSpace || f.Scale != _frame.Scale || f.Width != _frame.Width
            || f.Height != _frame.Height || f.ScreenHeight != _frame.ScreenHeight || f.Origin != _frame.Origin)
        {
            f.Stamp = ++_stampCounter;
            _frame = f;
            _hasFrame = true;
        }
        frame = _frame;
        return true;
    }
}

/// <summary>Alpha, interactivity and touch blocking for a whole subtree; nested groups multiply.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Mathf.Clamp01(value);
    }

    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Starts fresh instead of multiplying with the groups above.</summary>
    public bool IgnoreParentGroups { get; set; }
}

/// <summary>Clips the drawing and the touches of its children to its rectangle (scroll viewports).</summary>
public sealed class RectMask : Component
{
}
