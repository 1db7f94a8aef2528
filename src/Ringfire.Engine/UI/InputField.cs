/*
 * Editing runs from Update, which does nothing until the UI system names this field as its focused
 * one, then applies typed characters, Enter or Escape, and last the editing and caret keys. Text
 * changes go through SetText, Insert, Backspace or Delete, which refresh the text component and
 * placeholder before raising OnValueChanged, so listeners see the new state. The caret is an index
 * into the string's UTF-16 units, from 0 to its length, and the key handlers treat a surrogate
 * pair as one character. EmitCaret works out the caret's place on screen by measuring the text
 * before it.
 */
using Ringfire.Engine.Input;
using Ringfire.Engine.Platform;

namespace Ringfire.Engine.UI;

/// <summary>
/// A one-line text box (the nickname): a click focuses it, typed characters go in at the caret up to
/// <see cref="CharacterLimit"/>, Backspace and Delete remove, arrows, Home and End move the caret, Enter
/// submits and Escape gives up the edit, restoring the text it had when focused.
/// </summary>
public sealed class InputField : Component, IPointerClickHandler
{
    private const float RepeatDelaySeconds = 0.4f;
    private const float RepeatEverySeconds = 0.05f;

    private string _text = "";
    private string _original = "";
    private int _caret;
    /// <summary>
    /// The one key now repeating: a newly pressed editing key takes the slot, so a key held from
    /// before stops repeating.
    /// </summary>
    private Key _repeatKey;
    private float _repeatTimer;
    private float _blinkTimer;
    private Text? _textComponent;

    /// <summary>Where the text shows; rich tags are off there so typed "&lt;" stays literal.</summary>
    public Text? TextComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            if (value != null) value.RichText = false;
            UpdateDisplay();
        }
    }

    /// <summary>Shown while the field is empty.</summary>
    public Graphic? Placeholder { get; set; }

    /// <summary>Most characters the field holds; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public bool Interactable { get; set; } = true;
    public Color CaretColor { get; set; } = Color.White;

    /// <summary>Seconds for one on-off cycle of the caret.</summary>
    public float CaretBlinkRate { get; set; } = 1f;

    public UiEvent<string> OnValueChanged { get; } = new();
    public UiEvent<string> OnEndEdit { get; } = new();
    public UiEvent<string> OnSubmit { get; } = new();

    /// <summary>
    /// Focus is stored in the UI system rather than here, so two fields can't both count as
    /// focused.
    /// </summary>
    public bool IsFocused => GameObject != null && GameObject.World.Ui.FocusedField == this;
    public int CaretPosition => _caret;

    public string Text
    {
        get => _text;
        set => SetText(value ?? "", true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value ?? "", false);

    /// <summary>
    /// Text equal to the current one, after trimming to the limit, raises no event. The caret stays
    /// put unless the new text is shorter, as later slices and inserts need it within the string.
    /// </summary>
    private void SetText(string value, bool notify)
    {
        value = Limit(value);
        if (value == _text) return;
        _text = value;
        _caret = Math.Min(_caret, _text.Length);
        UpdateDisplay();
        if (notify) OnValueChanged.Invoke(_text);
    }

    private string Limit(string value)
    {
        if (CharacterLimit <= 0 || value.Length <= CharacterLimit) return value;
        int cut = CharacterLimit;
        // Never cuts a surrogate pair in half: with a limit of 3, two letters followed by an emoji
        // (4 units) would be cut inside the emoji, so only the two letters stay.
        if (char.IsLowSurrogate(value[cut]) && cut > 0) cut--;
        return value[..cut];
    }

    public void ActivateInputField() => GameObject.World.Ui.Focus(this);

    public void DeactivateInputField()
    {
        // Without this check, disabling an unfocused field would take the focus from another one.
        if (IsFocused) GameObject.World.Ui.Focus(null);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        ActivateInputField();
    }

    /// <summary>
    /// Keeps the text that Escape restores, and clears the repeat slot so a key still held from an
    /// earlier edit doesn't go on editing.
    /// </summary>
    internal void OnFocusGained()
    {
        _original = _text;
        _caret = _text.Length;
        _blinkTimer = 0;
        _repeatKey = Key.None;
    }

    internal void OnFocusLost() => OnEndEdit.Invoke(_text);

    protected override void OnDisable() => DeactivateInputField();

    protected override void Update()
    {
        if (!IsFocused) return;
        var input = GameObject.World.Input;
        float dt = GameObject.World.Time.UnscaledDeltaTime;
        _blinkTimer += dt;

        // Typed characters go in before the keys are looked at, so text typed in the same frame as
        // Enter is part of what is submitted.
        var typed = input.TypedText;
        for (int i = 0; i < typed.Count; i++)
        {
            char ch = typed[i];
            if (char.IsControl(ch)) continue;
            if (char.IsHighSurrogate(ch))
            {
                // Both halves go in as one string, so the limit accepts or refuses them together;
                // a half without its partner is dropped.
                if (i + 1 < typed.Count && char.IsLowSurrogate(typed[i + 1])) { Insert(string.Concat(ch, typed[i + 1])); i++; }
                continue;
            }
            if (char.IsLowSurrogate(ch)) continue;
            Insert(ch.ToString());
        }

        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter))
        {
            // Taken before focus is given up, so handlers that change the text on the way out
            // don't alter what OnSubmit receives.
            string submitted = _text;
            DeactivateInputField();
            OnSubmit.Invoke(submitted);
            return;
        }
        if (input.GetKeyDown(Key.Escape))
        {
            // Restored while still focused, so the end-of-edit event reports the old text and not
            // the abandoned one.
            SetText(_original, true);
            DeactivateInputField();
            return;
        }

        Repeatable(input, Key.Backspace, dt);
        Repeatable(input, Key.Delete, dt);
        Repeatable(input, Key.Left, dt);
        Repeatable(input, Key.Right, dt);
        if (input.GetKeyDown(Key.Home)) { _caret = 0; _blinkTimer = 0; }
        if (input.GetKeyDown(Key.End)) { _caret = _text.Length; _blinkTimer = 0; }
    }

    private void Edit(Key key)
    {
        switch (key)
        {
            case Key.Backspace: Backspace(); break;
            case Key.Delete: Delete(); break;
            case Key.Left: MoveCaret(-1); break;
            case Key.Right: MoveCaret(1); break;
        }
    }

    // Held editing keys repeat after a short delay, as text boxes everywhere do.
    private void Repeatable(InputSystem input, Key key, float dt)
    {
        if (input.GetKeyDown(key))
        {
            Edit(key);
            _repeatKey = key;
            _repeatTimer = RepeatDelaySeconds;
            return;
        }
        if (_repeatKey != key) return;
        if (!input.GetKey(key)) { _repeatKey = Key.None; return; }
        _repeatTimer -= dt;
        // A long frame catches up on missed repeats: with 0.02 s left and a frame of 0.1 s, the
        // timer goes to -0.08, and two edits bring it back to 0.02.
        while (_repeatTimer <= 0)
        {
            Edit(key);
            _repeatTimer += RepeatEverySeconds;
        }
    }

    private void Insert(string s)
    {
        // Input that doesn't fit is refused whole rather than trimmed.
        if (CharacterLimit > 0 && _text.Length + s.Length > CharacterLimit) return;
        _text = _text.Insert(_caret, s);
        _caret += s.Length;
        _blinkTimer = 0;
        UpdateDisplay();
        OnValueChanged.Invoke(_text);
    }

    private void Backspace()
    {
        if (_caret == 0) return;
        int n = _caret >= 2 && char.IsLowSurrogate(_text[_caret - 1]) && char.IsHighSurrogate(_text[_caret - 2]) ? 2 : 1;
        _text = _text.Remove(_caret - n, n);
        _caret -= n;
        _blinkTimer = 0;
        UpdateDisplay();
        OnValueChanged.Invoke(_text);
    }

    private void Delete()
    {
        if (_caret >= _text.Length) return;
        int n = _caret + 1 < _text.Length && char.IsHighSurrogate(_text[_caret]) && char.IsLowSurrogate(_text[_caret + 1]) ? 2 : 1;
        _text = _text.Remove(_caret, n);
        _blinkTimer = 0;
        UpdateDisplay();
        OnValueChanged.Invoke(_text);
    }

    private void MoveCaret(int step)
    {
        int c = Math.Clamp(_caret + step, 0, _text.Length);
        // Landing between the halves of a pair takes one more step the same way: in "a", emoji,
        // "b", moving right from 1 reaches 2, inside the emoji, and goes on to 3.
        if (c > 0 && c < _text.Length && char.IsLowSurrogate(_text[c])) c = Math.Clamp(c + step, 0, _text.Length);
        _caret = c;
        _blinkTimer = 0;
    }

    private void UpdateDisplay()
    {
        if (_textComponent != null) _textComponent.Value = _text;
        if (Placeholder != null) Placeholder.Enabled = _text.Length == 0;
    }

    internal void SyncVisual(bool groupInteractable)
    {
        if (!groupInteractable && IsFocused) DeactivateInputField();
    }

    internal void EmitCaret(UiDrawList list, float alpha)
    {
        if (!IsFocused || _textComponent is null || !_textComponent.IsActiveAndEnabled) return;
        // Visible for the first half of each cycle. Edits and caret moves by key reset the timer,
        // which keeps the caret showing while the user works; a rate of 0 or less stops the
        // blinking.
        if (CaretBlinkRate > 0 && (_blinkTimer % CaretBlinkRate) > CaretBlinkRate * 0.5f) return;
        var t = _textComponent;
        var rect = t.Rect.ScreenRect;
        float scale = t.Rect.PixelScale.Y;
        var m = GameObject.World.Ui.TextMeasurer;
        float prefix = m.Measure(t.FontId, _text.AsSpan(0, Math.Min(_caret, _text.Length)), t.FontSize);
        float lineWidth = m.Measure(t.FontId, _text, t.FontSize);
        // Alignment is read as a grid of three columns by three rows: value 5 gives column 2 and
        // row 1, right-aligned and vertically centred.
        int col = (int)t.Alignment % 3, row = (int)t.Alignment / 3;
        float boxW = t.Rect.Size.X, boxH = t.Rect.Size.Y;
        float x0 = col switch { 0 => 0, 1 => (boxW - lineWidth) / 2f, _ => boxW - lineWidth };
        float lineH = m.LineHeight(t.FontId, t.FontSize) * t.LineSpacing;
        float y0 = row switch { 0 => 0, 1 => (boxH - lineH) / 2f, _ => boxH - lineH };
        // Offsets are in canvas units until scaled here: a centred 80-wide line in a 200-wide box
        // starts at 60, so with 30 of text before the caret and a scale of 2 it sits 180 pixels
        // from the box's left.
        float x = rect.X + (x0 + prefix) * scale;
        float y = rect.Y + (y0 + lineH * 0.1f) * scale;
        var c = CaretColor;
        list.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Rect,
            Rect = new Rect(x, y, MathF.Max(1f, 2f * scale), lineH * 0.8f * scale),
            Color = c with { A = c.A * alpha },
        });
    }
}
