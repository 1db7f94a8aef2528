using Ringfire.Engine.UI;
using Ringfire.Game.Content;

namespace Ringfire.Game.Infra;

/// <summary>
/// The colours of a kit button's plate and caption in each state. A disabled button turns a flat grey with a
/// light caption, so it never looks almost pressable and its caption still reads at 4.5:1; a selected tab takes
/// the accent plate with the dark caption of primary buttons.
/// </summary>
public sealed class ButtonLook : Component
{
    public static readonly Color DisabledFill = new(0.22f, 0.25f, 0.29f, 1f);
    public static readonly Color DisabledText = new(0.7f, 0.73f, 0.77f);

    public Button? _button;
    public Image? _fill;
    public Text? _caption;

    // The enabled colours while the grey look is up; whoever changes them meanwhile goes through SetColors.
    private Color _fillColor, _captionColor;
    private bool _shownDisabled;

    /// <summary>The enabled colours, for buttons whose role changes (a tab that becomes the selected one).</summary>
    public void SetColors(Color fill, Color caption)
    {
        if (_shownDisabled)
        {
            _fillColor = fill;
            _captionColor = caption;
            return;
        }
        if (_fill != null) _fill.Color = fill;
        if (_caption != null) _caption.Color = caption;
    }

    protected override void OnEnable() => Apply();

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        if (_button == null) return;
        bool disabled = !_button.IsInteractable();
        if (_shownDisabled == disabled) return;
        _shownDisabled = disabled;
        if (disabled)
        {
            if (_fill != null) (_fillColor, _fill.Color) = (_fill.Color, DisabledFill);
            if (_caption != null) (_captionColor, _caption.Color) = (_caption.Color, DisabledText);
        }
        else
        {
            if (_fill != null) _fill.Color = _fillColor;
            if (_caption != null) _caption.Color = _captionColor;
        }
    }

    /// <summary>The caption colour that reads on a plate of this style.</summary>
    public static Color CaptionFor(UiButtonStyle style) => style == UiButtonStyle.Primary ? UiKit.AccentDark : UiKit.TextMain;
}
