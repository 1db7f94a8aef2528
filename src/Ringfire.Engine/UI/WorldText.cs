using System.Numerics;

namespace Ringfire.Engine.UI;

/// <summary>Finds where a world point is on the screen; the renderer's camera supplies it.</summary>
public interface IWorldProjector
{
    /// <summary>False when the point is behind the camera.</summary>
    bool TryProject(Vector3 world, out Vector2 screen, out float pixelsPerUnit);
}

/// <summary>
/// Text standing in the world (damage numbers): centred on the object's position, facing the screen, one
/// line of <see cref="Size"/> × the object's scale in world units. Drawn under the screen canvases.
/// </summary>
public sealed class WorldText : Component
{
    private readonly TextLayout _layout = new();
    private string _value = "";
    private string? _parsed;
    private float _builtSize = -1;
    private int _builtRevision = int.MinValue;
    private string _builtFont = "";

    public string Value
    {
        get => _value;
        set => _value = value ?? "";
    }

    private OwnedStrings? _owned;
    private bool _rewritten;

    /// <summary>Shows these characters without making a string each time (see <see cref="Text.SetValue"/>).</summary>
    public void SetValue(ReadOnlySpan<char> chars)
    {
        if (chars.SequenceEqual(_value)) return;
        _value = OwnedStrings.Write(ref _owned, chars);
        _rewritten = true;
    }

    /// <summary>Makes the strings <see cref="SetValue"/> writes into now (see <see cref="Text.ReserveValues"/>).</summary>
    public void ReserveValues() => OwnedStrings.Reserve(ref _owned);

    public Color Color { get; set; } = Color.White;

    /// <summary>Line height in world units at scale 1.</summary>
    public float Size { get; set; } = 1f;
    public string FontId { get; set; } = "";
    public bool Bold { get; set; } = true;
    public Color ShadowColor { get; set; } = new(0, 0, 0, 0.6f);

    protected override void OnEnable() => GameObject.World.Ui.Register(this);
    protected override void OnDisable() => GameObject.World.Ui.Unregister(this);

    internal TextLayout GetLayout(ITextMeasurer m)
    {
        if (_rewritten || !ReferenceEquals(_parsed, _value))
        {
            if (_rewritten || _parsed != _value) _builtRevision = int.MinValue;
            _rewritten = false;
            _layout.SetText(_value, true);
            _parsed = _value;
        }
        // Laid out at a nominal 100 units; the renderer scales to the projected size.
        if (_builtRevision != m.Revision || _builtSize != 100f || _builtFont != FontId)
        {
            _layout.Build(m, FontId, 100f, 0, 0, false, TextAnchor.MiddleCenter, 1f);
            _builtRevision = m.Revision;
            _builtSize = 100f;
            _builtFont = FontId;
        }
        return _layout;
    }
}
