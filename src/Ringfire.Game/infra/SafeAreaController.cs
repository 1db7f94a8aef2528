using System.Numerics;
using Ringfire.Engine.UI;
using Rect = Ringfire.Engine.Platform.Rect;

namespace Ringfire.Game.Infra;

/// <summary>
/// Keeps a panel inside the screen's safe area, away from notches and rounded corners. On the desktop the safe
/// area is the whole window, so the panel fills its parent; in the editor the test margins show what a phone
/// would do to the layout.
/// </summary>
public sealed class SafeAreaController : Component
{
    /// <summary>Fixed margins instead of the real safe area; only honoured in the editor.</summary>
    public static bool _safeTest;

    public const float TEST_MIN_X = 0.03f;
    public const float TEST_MIN_Y = 0.05f;
    public const float TEST_MAX_X = 0.97f;
    public const float TEST_MAX_Y = 0.95f;

    public bool _enableMinX = true;
    public bool _enableMinY = true;
    public bool _enableMaxX = true;
    public bool _enableMaxY = true;

    /// <summary>The last safe area applied, in screen pixels from the top-left.</summary>
    public Rect _safeArea;

    private int _screenWidth, _screenHeight;

    internal static void ResetStatics() => _safeTest = false;

    protected override void Start()
    {
        if (!GameObject.World.Platform.IsEditor) _safeTest = false;
        ResetUI();
    }

    protected override void Update()
    {
        var screen = GameObject.World.Platform.Screen;
        if (screen.SafeArea != _safeArea || screen.Width != _screenWidth || screen.Height != _screenHeight) ResetUI();
    }

    /// <summary>Sets the anchors to the safe area as fractions of the screen.</summary>
    public void ResetUI()
    {
        var screen = GameObject.World.Platform.Screen;
        _safeArea = screen.SafeArea;
        _screenWidth = screen.Width;
        _screenHeight = screen.Height;
        var (min, max) = Anchors(_safeArea, screen.Width, screen.Height);
        var rect = GetComponent<RectTransform>();
        if (rect is null) return;
        rect.AnchorMin = min;
        rect.AnchorMax = max;
    }

    /// <summary>
    /// The anchors for a safe area (pixels, y down from the top) on a screen. Anchors count y up from the
    /// bottom, so the safe area's bottom edge gives the lower anchor. Disabled edges stay at 0 or 1.
    /// </summary>
    public (Vector2 Min, Vector2 Max) Anchors(Rect safe, int screenWidth, int screenHeight)
    {
        var min = Vector2.Zero;
        var max = Vector2.One;
        float w = MathF.Max(1, screenWidth), h = MathF.Max(1, screenHeight);
        if (_safeTest)
        {
            if (_enableMinX) min.X = TEST_MIN_X;
            if (_enableMinY) min.Y = TEST_MIN_Y;
            if (_enableMaxX) max.X = TEST_MAX_X;
            if (_enableMaxY) max.Y = TEST_MAX_Y;
            return (min, max);
        }
        if (_enableMinX) min.X = safe.X / w;
        if (_enableMinY) min.Y = (h - safe.YMax) / h;
        if (_enableMaxX) max.X = safe.XMax / w;
        if (_enableMaxY) max.Y = (h - safe.Y) / h;
        return (min, max);
    }
}
