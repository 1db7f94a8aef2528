using System.Numerics;

namespace Ringfire.Engine.UI;

/// <summary>Colours a pressable element takes in its four states; multiplied into its graphic's colour.</summary>
public struct ColorBlock
{
    public Color Normal;
    public Color Highlighted;
    public Color Pressed;
    public Color Disabled;

    public static ColorBlock Default => new()
    {
        Normal = Color.White,
        Highlighted = new Color(0.92f, 0.97f, 1f),
        Pressed = new Color(0.7f, 0.76f, 0.8f),
        Disabled = new Color(0.6f, 0.6f, 0.6f, 0.5f),
    };
}

public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}

/// <summary>How keyboard and gamepad focus reaches a control.</summary>
public enum NavigationMode
{
    /// <summary>By the control's place on screen; explicit neighbours, where set, win.</summary>
    Automatic,
    /// <summary>Only to and from the neighbours set on it.</summary>
    Explicit,
    /// <summary>Never focused by keys or the gamepad (still clickable).</summary>
    None,
}

/// <summary>A direction focus moves in, as on screen.</summary>
public enum MoveDirection
{
    Up,
    Down,
    Left,
    Right,
}

/// <summary>
/// Base of pressable elements: the interactable flag, hover and press looks, an optional press scale, and
/// keyboard/gamepad focus (<see cref="Navigation"/>, explicit neighbours, <see cref="Submit"/>).
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private bool _hover, _down;
    /// <summary>
    /// Last group state handed to SyncVisual; it only picks the tint, while IsInteractable walks
    /// the canvas groups itself.
    /// </summary>
    private bool _groupInteractable = true;
    /// <summary>
    /// Scale read at the moment of the press, meaningful only while _scaled is true.
    /// </summary>
    private Vector3 _restScale = Vector3.One;
    private bool _scaled;

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic that shows the state; this object's own when not set.</summary>
    public Graphic? TargetGraphic { get; set; }

    /// <summary>
    /// A struct, so the getter returns a copy: to change one colour, edit a copy and assign the
    /// whole block back.
    /// </summary>
    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>Scale while held down (1: none); a small squeeze makes presses feel physical.</summary>
    public float PressedScale { get; set; } = 1f;

    public NavigationMode Navigation { get; set; } = NavigationMode.Automatic;

    /// <summary>Explicit neighbours; a set one wins over the search by position.</summary>
    public Selectable? NavigateUp { get; set; }
    public Selectable? NavigateDown { get; set; }
    public Selectable? NavigateLeft { get; set; }
    public Selectable? NavigateRight { get; set; }

    /// <summary>True while keyboard/gamepad focus is on this control (whether or not its ring shows).</summary>
    public bool IsSelected => GameObject != null && GameObject.World.Ui.FocusedSelectable == this;

    public SelectionState State =>
        !IsInteractable() ? SelectionState.Disabled : _down ? SelectionState.Pressed
        : _hover || ShowsFocus ? SelectionState.Highlighted : SelectionState.Normal;

    private bool ShowsFocus => IsSelected && GameObject.World.Ui.FocusVisible;

    /// <summary>Gives this control the keyboard/gamepad focus; its canvas must be the one taking input.</summary>
    public void Select() => GameObject.World.Ui.SetFocus(this, visible: true);

    /// <summary>True when focus may land here now: active, interactable and not left out of navigation.</summary>
    public bool CanFocus() => IsActiveAndEnabled && Navigation != NavigationMode.None && IsInteractable();

    /// <summary>Enter or the gamepad's A on the focused control.</summary>
    public virtual void Submit() { }

    /// <summary>A direction while focused; true when the control used it (a slider's value) instead of moving focus.</summary>
    public virtual bool OnNavigate(MoveDirection direction) => false;

    internal Selectable? ExplicitNeighbour(MoveDirection d) => d switch
    {
        MoveDirection.Up => NavigateUp,
        MoveDirection.Down => NavigateDown,
        MoveDirection.Left => NavigateLeft,
        _ => NavigateRight,
    };

    /// <summary>True when the flag is set and no canvas group above turns interaction off.</summary>
    public bool IsInteractable()
    {
        if (!Interactable) return false;
        // Starts at this object and climbs. Disabled groups are skipped, the first enabled one
        // that is not interactable decides, and an enabled one that ignores its parents ends the
        // walk.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.Enabled) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }

    /// <summary>
    /// Clears the press here so that an element disabled while held does not come back squeezed or
    /// still look pressed.
    /// </summary>
    protected override void OnDisable()
    {
        _hover = _down = false;
        RestoreScale();
        ApplyTint(true);
    }

    public virtual void OnPointerEnter(PointerEventData e) => _hover = true;
    public virtual void OnPointerExit(PointerEventData e) => _hover = false;

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        _down = true;
        // Without the _scaled test, a second press before release would store the squeezed scale
        // as the rest scale: at 0.9 it would shrink to 0.81 and come back only to 0.9.
        if (PressedScale != 1f && !_scaled)
        {
            _restScale = Transform.LocalScale;
            Transform.LocalScale = _restScale * PressedScale;
            _scaled = true;
        }
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        // Not gated by IsInteractable, so an element turned off while held still gets its scale
        // back.
        _down = false;
        RestoreScale();
    }

    private void RestoreScale()
    {
        if (!_scaled) return;
        Transform.LocalScale = _restScale;
        _scaled = false;
    }

    internal void SyncVisual(bool groupInteractable)
    {
        _groupInteractable = groupInteractable;
        ApplyTint(false);
    }

    private void ApplyTint(bool rest)
    {
        var g = TargetGraphic ?? GetComponent<Graphic>();
        if (g is null) return;
        var colors = Colors;
        g.Tint = rest ? (Interactable ? colors.Normal : colors.Disabled)
            : (!Interactable || !_groupInteractable) ? colors.Disabled
            : _down ? colors.Pressed : _hover || ShowsFocus ? colors.Highlighted : colors.Normal;
    }
}

/// <summary>A pressable element that runs its listeners when clicked.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData e) => Press();

    public override void Submit() => Press();

    /// <summary>Clicks the button from code; nothing happens while it is not interactable.</summary>
    public void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        GameObject.World.Ui.RaiseButtonClicked(this);
        OnClick.Invoke();
    }
}

/// <summary>An on/off switch; its check mark graphic shows while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private Graphic? _checkmark;

    public Graphic? Checkmark
    {
        get => _checkmark;
        set
        {
            _checkmark = value;
            if (value != null) value.Enabled = _isOn;
        }
    }

    public UiEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    /// <summary>Sets the state without calling the listeners (loading saved options).</summary>
    public void SetIsOnWithoutNotify(bool on) => Set(on, false);

    private void Set(bool on, bool notify)
    {
        // Done before the equality test, so setting the same state again still brings the check
        // mark in line.
        if (_checkmark != null) _checkmark.Enabled = on;
        if (_isOn == on) return;
        _isOn = on;
        if (notify) OnValueChanged.Invoke(on);
    }

    public void OnPointerClick(PointerEventData e) => Submit();

    public override void Submit()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !_isOn;
    }
}

/// <summary>A left-to-right value picker: press or drag along it; sizes its fill to the value.</summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    private float _value;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public bool WholeNumbers { get; set; }

    /// <summary>Stretched from the left to the value.</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>Placed at the value.</summary>
    public RectTransform? HandleRect { get; set; }

    public UiEvent<float> OnValueChanged { get; } = new();

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>
    /// 0 when the range is empty or reversed, which also avoids dividing by zero.
    /// </summary>
    public float NormalizedValue => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0f;

    public void SetValueWithoutNotify(float v) => Set(v, false);

    /// <summary>
    /// The bars are placed even when the value is unchanged, so setting it again updates a newly
    /// assigned fill or handle, or a changed range. Listeners run last and see the finished state.
    /// </summary>
    private void Set(float v, bool notify)
    {
        v = Math.Clamp(v, MathF.Min(MinValue, MaxValue), MathF.Max(MinValue, MaxValue));
        if (WholeNumbers) v = MathF.Round(v);
        bool changed = v != _value;
        _value = v;
        float n = NormalizedValue;
        if (FillRect != null)
        {
            FillRect.AnchorMin = Vector2.Zero;
            // The fill is sized by anchors alone: value 5 in a range of 0 to 20 gives n = 0.25,
            // the left quarter of its parent.
            FillRect.AnchorMax = new Vector2(n, 1f);
            FillRect.SizeDelta = Vector2.Zero;
            FillRect.AnchoredPosition = Vector2.Zero;
        }
        if (HandleRect != null)
        {
            // Both anchors share one x, so the handle's width comes from its own SizeDelta, which
            // is left untouched.
            HandleRect.AnchorMin = new Vector2(n, 0f);
            HandleRect.AnchorMax = new Vector2(n, 1f);
            HandleRect.AnchoredPosition = Vector2.Zero;
        }
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        FollowPointer(e);
    }

    /// <summary>Steps taken by left and right while focused: one for whole numbers, else a tenth of the range.</summary>
    public float KeyStep { get; set; }

    public override bool OnNavigate(MoveDirection direction)
    {
        if (direction is MoveDirection.Up or MoveDirection.Down || !IsInteractable()) return false;
        float step = KeyStep > 0 ? KeyStep : WholeNumbers ? 1f : (MaxValue - MinValue) / 10f;
        if (MaxValue < MinValue) step = -step;
        Value = _value + (direction == MoveDirection.Right ? step : -step);
        return true;
    }

    public void OnBeginDrag(PointerEventData e) => FollowPointer(e);
    public void OnDrag(PointerEventData e) => FollowPointer(e);

    /// <summary>
    /// Maps the pointer's x across this object's screen rectangle to the range. With the left edge
    /// at 100 and a width of 200, x = 150 gives n = 0.25, or 2.5 in a range of 0 to 10; positions
    /// past the ends clamp to them.
    /// </summary>
    private void FollowPointer(PointerEventData e)
    {
        if (!IsInteractable()) return;
        var rect = GetComponent<RectTransform>();
        if (rect is null) return;
        var r = rect.ScreenRect;
        if (r.Width <= 0) return;
        float n = Mathf.Clamp01((e.Position.X - r.X) / r.Width);
        Value = MinValue + (MaxValue - MinValue) * n;
    }
}
