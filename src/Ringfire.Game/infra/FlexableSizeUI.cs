using Ringfire.Engine.UI;

namespace Ringfire.Game.Infra;

/// <summary>
/// Switches a canvas between matching the reference width and matching its height by the window's shape, so
/// the canvas is never smaller than the reference resolution in either direction: a window narrower than
/// the reference (4:3, 16:10) matches width and gains height, a wider one (21:9) matches height and gains
/// width. Layouts anchored to the edges then keep their margins on every shape. A portrait window (taller
/// than wide) fits by its shorter side instead: its width holds <see cref="PORTRAIT_WIDTH"/> units, not the
/// whole reference width, or the texts would shrink below what can be read.
/// </summary>
public sealed class FlexableSizeUI : Component
{
    public const float MATCH_WIDTH = 0f;
    public const float MATCH_HEIGHT = 1f;

    /// <summary>Canvas units across a portrait window: the smallest text (17 units) stays at 12 px at 720 wide.</summary>
    public const float PORTRAIT_WIDTH = 960f;

    public Canvas? _canvas;
    public RectTransform? _rect;

    /// <summary>The canvas carries its own scaler settings: reference resolution and match factor.</summary>
    public Canvas? _scaler;

    public float _width;
    public float _height;
    public float _targetRate;

    protected override void Awake()
    {
        _canvas = GetComponent<Canvas>();
        _rect = GetComponent<RectTransform>();
        _scaler = _canvas;
        if (_scaler is null || _rect is null) return;
        var reference = _scaler.ReferenceResolution;
        _targetRate = reference.Y > 0 ? reference.X / reference.Y : 16f / 9f;
        Check();
    }

    protected override void Update()
    {
        if (_rect is null) return;
        var size = _rect.Size;
        if (size.X != _width || size.Y != _height) Check();
    }

    private void Check()
    {
        if (_rect is null || _scaler is null) return;
        var size = _rect.Size;
        _width = size.X;
        _height = size.Y;
        _scaler.MatchWidthOrHeight = MatchFor(_width, _height, _targetRate);
        _scaler.ScaleFactorMultiplier = PortraitBoost(_width, _height, _scaler.ReferenceResolution.X);
        // The match changes the canvas units, hence the size; remember the settled one so the next frame
        // does not check again for nothing.
        size = _rect.Size;
        _width = size.X;
        _height = size.Y;
    }

    /// <summary>True for a window taller than wide.</summary>
    public static bool IsPortrait(float width, float height) => width < height;

    /// <summary>The extra scale that fits a portrait window's width to <see cref="PORTRAIT_WIDTH"/> units; 1 otherwise.</summary>
    public static float PortraitBoost(float width, float height, float referenceWidth) =>
        IsPortrait(width, height) && referenceWidth > PORTRAIT_WIDTH ? referenceWidth / PORTRAIT_WIDTH : 1f;

    /// <summary>Width-matching below the reference shape, height-matching at or above it.</summary>
    public static float MatchFor(float width, float height, float targetRate) =>
        height > 0 && width / height < targetRate ? MATCH_WIDTH : MATCH_HEIGHT;
}
