using System.Text;
using Ringfire.Engine.Input;
using Ringfire.Engine.Platform;

namespace Ringfire.Engine.UI;

/// <summary>Text the player copies and pastes; the window host puts the system's clipboard behind it.</summary>
public interface IClipboard
{
    string? GetText();
    void SetText(string text);
}

/// <summary>A clipboard of this process only, for headless runs.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string? _text;

    public string? GetText() => _text;
    public void SetText(string text) => _text = text;
}

/// <summary>
/// A one-line text box (the nickname). A click, Enter or the gamepad's A starts the edit (so does typing while
/// it has keyboard focus); typed characters go in at the caret up to <see cref="CharacterLimit"/> UTF-16 units,
/// replacing the selection. Arrows, Home and End move the caret, with Shift they select, Ctrl+arrows jump by
/// words; Ctrl+A selects all, Ctrl+C, Ctrl+X and Ctrl+V copy, cut and paste; a mouse drag selects; Backspace
/// and Delete remove. Enter submits and Escape gives up the edit, restoring the text it had when it started.
/// Surrogate pairs are never split.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, IBeginDragHandler, IDragHandler
{
    private const float RepeatDelaySeconds = 0.4f;
    private const float RepeatEverySeconds = 0.05f;

    private string _text = "";
    private string _original = "";
    private int _caret;
    private int _anchor;
    private Key _repeatKey;
    private float _repeatTimer;
    private float _blinkTimer;
    private int _editStartFrame = -1;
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

    /// <summary>Most UTF-16 units the field holds; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public Color CaretColor { get; set; } = Color.White;
    public Color SelectionColor { get; set; } = new(0.16f, 0.86f, 0.96f, 0.4f);

    /// <summary>Seconds for one on-off cycle of the caret.</summary>
    public float CaretBlinkRate { get; set; } = 1f;

    public UiEvent<string> OnValueChanged { get; } = new();
    public UiEvent<string> OnEndEdit { get; } = new();
    public UiEvent<string> OnSubmit { get; } = new();

    /// <summary>True while the field is in edit and takes typing.</summary>
    public bool IsFocused => GameObject != null && GameObject.World.Ui.FocusedField == this;

    public int CaretPosition => _caret;
    public int SelectionStart => Math.Min(_caret, _anchor);
    public int SelectionEnd => Math.Max(_caret, _anchor);
    public bool HasSelection => _caret != _anchor;
    public string SelectedText => _text[SelectionStart..SelectionEnd];

    public string Text
    {
        get => _text;
        set => SetText(value ?? "", true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value ?? "", false);

    private void SetText(string value, bool notify)
    {
        value = Limit(Clean(value, false));
        if (value == _text) return;
        _text = value;
        _caret = Math.Min(_caret, _text.Length);
        _anchor = Math.Min(_anchor, _text.Length);
        UpdateDisplay();
        if (notify) OnValueChanged.Invoke(_text);
    }

    private string Limit(string value)
    {
        if (CharacterLimit <= 0 || value.Length <= CharacterLimit) return value;
        return value[..CutAt(value, CharacterLimit)];
    }

    // A cut at n that does not split a surrogate pair.
    private static int CutAt(string s, int n) => n > 0 && n < s.Length && char.IsLowSurrogate(s[n]) ? n - 1 : n;

    /// <summary>
    /// Characters a one-line field keeps: line breaks and tabs inside become spaces (those at the ends of pasted
    /// text go), other control characters and unpaired surrogates go.
    /// </summary>
    internal static string Clean(string s, bool pasted)
    {
        if (pasted) s = s.Trim('\r', '\n');
        StringBuilder? sb = null;
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            bool keep;
            char put = c;
            if (c is '\n' or '\t') { keep = true; put = ' '; }
            else if (c == '\r') { keep = !(i + 1 < s.Length && s[i + 1] == '\n'); put = ' '; }
            else if (char.IsControl(c)) keep = false;
            else if (char.IsHighSurrogate(c)) keep = i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]);
            else if (char.IsLowSurrogate(c)) keep = i > 0 && char.IsHighSurrogate(s[i - 1]);
            else keep = true;
            if (keep && put == c && sb is null) continue;
            if (sb is null) sb = new StringBuilder(s, 0, i, s.Length);
            if (keep) sb.Append(put);
        }
        return sb?.ToString() ?? s;
    }

    public void ActivateInputField() => GameObject.World.Ui.Focus(this);

    public void DeactivateInputField()
    {
        // Without this check, disabling an unfocused field would take the focus from another one.
        if (IsFocused) GameObject.World.Ui.Focus(null);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable() || !IsActiveAndEnabled) return;
        ActivateInputField();
    }

    /// <summary>Enter or A on the focused field starts its edit.</summary>
    public override void Submit()
    {
        if (!IsInteractable() || !IsActiveAndEnabled) return;
        ActivateInputField();
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable() || !IsActiveAndEnabled) return;
        bool extend = IsFocused && Shift(GameObject.World.Input);
        ActivateInputField();
        _caret = IndexAt(e.Position.X);
        if (!extend) _anchor = _caret;
        _blinkTimer = 0;
    }

    public void OnBeginDrag(PointerEventData e) => OnDrag(e);

    public void OnDrag(PointerEventData e)
    {
        if (!IsFocused) return;
        _caret = IndexAt(e.Position.X);
        _blinkTimer = 0;
    }

    internal void OnFocusGained()
    {
        _original = _text;
        _caret = _anchor = _text.Length;
        _blinkTimer = 0;
        _repeatKey = Key.None;
        _editStartFrame = GameObject.World.Time.FrameCount;
    }

    internal void OnFocusLost()
    {
        _anchor = _caret;
        OnEndEdit.Invoke(_text);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        DeactivateInputField();
    }

    private static bool Shift(InputSystem input) => input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);

    private static bool Ctrl(InputSystem input) =>
        input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl) || input.GetKey(Key.LeftSuper) || input.GetKey(Key.RightSuper);

    protected override void Update()
    {
        if (!IsFocused) return;
        var input = GameObject.World.Input;
        float dt = GameObject.World.Time.UnscaledDeltaTime;
        _blinkTimer += dt;

        var typed = input.TypedText;
        if (typed.Count > 0)
        {
            // Typed control characters (a stray tab or return) are keys, not text.
            var sb = new StringBuilder(typed.Count);
            for (int i = 0; i < typed.Count; i++) if (!char.IsControl(typed[i])) sb.Append(typed[i]);
            if (sb.Length > 0) Replace(Clean(sb.ToString(), false));
        }

        // Enter that started the edit this frame is not also its end.
        if ((input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter)) && GameObject.World.Time.FrameCount != _editStartFrame)
        {
            string submitted = _text;
            DeactivateInputField();
            OnSubmit.Invoke(submitted);
            return;
        }
        if (input.GetKeyDown(Key.Escape))
        {
            SetText(_original, true);
            DeactivateInputField();
            return;
        }

        bool ctrl = Ctrl(input);
        if (ctrl && input.GetKeyDown(Key.A)) SelectAll();
        if (ctrl && (input.GetKeyDown(Key.C) || input.GetKeyDown(Key.Insert)) && HasSelection) Ui.Clipboard.SetText(SelectedText);
        if (ctrl && input.GetKeyDown(Key.X) && HasSelection)
        {
            Ui.Clipboard.SetText(SelectedText);
            Replace("");
        }
        if ((ctrl && input.GetKeyDown(Key.V)) || (Shift(input) && input.GetKeyDown(Key.Insert))) Paste(Ui.Clipboard.GetText());

        Repeatable(input, Key.Backspace, dt);
        Repeatable(input, Key.Delete, dt);
        Repeatable(input, Key.Left, dt);
        Repeatable(input, Key.Right, dt);
        if (input.GetKeyDown(Key.Home)) MoveTo(0, Shift(input));
        if (input.GetKeyDown(Key.End)) MoveTo(_text.Length, Shift(input));
    }

    private UiSystem Ui => GameObject.World.Ui;

    private void Edit(Key key, InputSystem input)
    {
        bool shift = Shift(input), ctrl = Ctrl(input);
        switch (key)
        {
            case Key.Backspace:
                if (HasSelection) Replace("");
                else if (_caret > 0) RemoveRange(ctrl ? WordStart(_caret) : PrevIndex(_caret), _caret);
                break;
            case Key.Delete:
                if (HasSelection) Replace("");
                else if (_caret < _text.Length) RemoveRange(_caret, ctrl ? WordEnd(_caret) : NextIndex(_caret));
                break;
            case Key.Left:
                if (HasSelection && !shift) MoveTo(SelectionStart, false);
                else MoveTo(ctrl ? WordStart(_caret) : PrevIndex(_caret), shift);
                break;
            case Key.Right:
                if (HasSelection && !shift) MoveTo(SelectionEnd, false);
                else MoveTo(ctrl ? WordEnd(_caret) : NextIndex(_caret), shift);
                break;
        }
    }

    // Held editing keys repeat after a short delay, as text boxes everywhere do.
    private void Repeatable(InputSystem input, Key key, float dt)
    {
        if (input.GetKeyDown(key))
        {
            Edit(key, input);
            _repeatKey = key;
            _repeatTimer = RepeatDelaySeconds;
            return;
        }
        if (_repeatKey != key) return;
        if (!input.GetKey(key)) { _repeatKey = Key.None; return; }
        _repeatTimer -= dt;
        while (_repeatTimer <= 0)
        {
            Edit(key, input);
            _repeatTimer += RepeatEverySeconds;
        }
    }

    // ---- editing, callable from code and tests ----------------------------------------------------------

    public void SelectAll()
    {
        _anchor = 0;
        _caret = _text.Length;
        _blinkTimer = 0;
    }

    /// <summary>Selects from anchor to caret (the caret is where typing goes on).</summary>
    public void Select(int anchor, int caret)
    {
        _anchor = Snap(Math.Clamp(anchor, 0, _text.Length));
        _caret = Snap(Math.Clamp(caret, 0, _text.Length));
        _blinkTimer = 0;
    }

    /// <summary>Puts text in at the caret (over the selection) as typing would, cut to the limit.</summary>
    public void Paste(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        Replace(Clean(text, true));
    }

    // The selection (or nothing, at the caret) becomes s, as much of it as the limit leaves room for.
    private void Replace(string s)
    {
        int start = SelectionStart, end = SelectionEnd;
        int kept = _text.Length - (end - start);
        if (CharacterLimit > 0 && kept + s.Length > CharacterLimit) s = s[..CutAt(s, Math.Max(0, CharacterLimit - kept))];
        if (s.Length == 0 && start == end) return;
        _text = string.Concat(_text.AsSpan(0, start), s, _text.AsSpan(end));
        _caret = _anchor = start + s.Length;
        _blinkTimer = 0;
        UpdateDisplay();
        OnValueChanged.Invoke(_text);
    }

    private void RemoveRange(int start, int end)
    {
        if (end <= start) return;
        _text = _text.Remove(start, end - start);
        _caret = _anchor = start;
        _blinkTimer = 0;
        UpdateDisplay();
        OnValueChanged.Invoke(_text);
    }

    private void MoveTo(int index, bool extend)
    {
        _caret = Snap(Math.Clamp(index, 0, _text.Length));
        if (!extend) _anchor = _caret;
        _blinkTimer = 0;
    }

    // Never between the halves of a surrogate pair.
    private int Snap(int i) => i > 0 && i < _text.Length && char.IsLowSurrogate(_text[i]) && char.IsHighSurrogate(_text[i - 1]) ? i - 1 : i;

    private int PrevIndex(int i) => i >= 2 && char.IsLowSurrogate(_text[i - 1]) && char.IsHighSurrogate(_text[i - 2]) ? i - 2 : Math.Max(0, i - 1);

    private int NextIndex(int i) => i + 1 < _text.Length && char.IsHighSurrogate(_text[i]) && char.IsLowSurrogate(_text[i + 1]) ? i + 2 : Math.Min(_text.Length, i + 1);

    private int WordStart(int i)
    {
        while (i > 0 && char.IsWhiteSpace(_text[i - 1])) i--;
        while (i > 0 && !char.IsWhiteSpace(_text[i - 1])) i--;
        return i;
    }

    private int WordEnd(int i)
    {
        while (i < _text.Length && char.IsWhiteSpace(_text[i])) i++;
        while (i < _text.Length && !char.IsWhiteSpace(_text[i])) i++;
        return i;
    }

    private void UpdateDisplay()
    {
        if (_textComponent != null) _textComponent.Value = _text;
        if (Placeholder != null) Placeholder.Enabled = _text.Length == 0;
    }

    internal void SyncEditable(bool groupInteractable)
    {
        if (!groupInteractable && IsFocused) DeactivateInputField();
    }

    // ---- layout of the caret and the selection ----------------------------------------------------------

    // Where the text's one line starts inside its box, in canvas units, from the alignment.
    private bool LineGeometry(out Rect screen, out float scale, out float x0, out float y0, out float lineH)
    {
        screen = default; scale = x0 = y0 = lineH = 0;
        var t = _textComponent;
        if (t is null || !t.IsActiveAndEnabled) return false;
        screen = t.Rect.ScreenRect;
        scale = t.Rect.PixelScale.Y;
        var m = GameObject.World.Ui.TextMeasurer;
        float lineWidth = m.Measure(t.FontId, _text, t.FontSize);
        int col = (int)t.Alignment % 3, row = (int)t.Alignment / 3;
        float boxW = t.Rect.Size.X, boxH = t.Rect.Size.Y;
        x0 = col switch { 0 => 0, 1 => (boxW - lineWidth) / 2f, _ => boxW - lineWidth };
        lineH = m.LineHeight(t.FontId, t.FontSize) * t.LineSpacing;
        y0 = row switch { 0 => 0, 1 => (boxH - lineH) / 2f, _ => boxH - lineH };
        return true;
    }

    private float PrefixWidth(int index)
    {
        var t = _textComponent!;
        return GameObject.World.Ui.TextMeasurer.Measure(t.FontId, _text.AsSpan(0, Math.Clamp(index, 0, _text.Length)), t.FontSize);
    }

    /// <summary>The caret index nearest a screen x on the field's line.</summary>
    public int IndexAt(float screenX)
    {
        if (!LineGeometry(out var screen, out float scale, out float x0, out _, out _) || scale <= 0) return _text.Length;
        float local = (screenX - screen.X) / scale - x0;
        int best = 0;
        float bestD = MathF.Abs(local);
        for (int i = NextIndex(0); i <= _text.Length; i = i == _text.Length ? i + 1 : NextIndex(i))
        {
            float d = MathF.Abs(local - PrefixWidth(i));
            if (d < bestD) { bestD = d; best = i; }
            if (i == _text.Length) break;
        }
        return best;
    }

    internal void EmitSelection(UiDrawList list, float alpha)
    {
        if (!IsFocused || !HasSelection || !LineGeometry(out var screen, out float scale, out float x0, out float y0, out float lineH)) return;
        float a = PrefixWidth(SelectionStart), b = PrefixWidth(SelectionEnd);
        var c = SelectionColor;
        list.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Rect,
            Rect = new Rect(screen.X + (x0 + a) * scale, screen.Y + (y0 + lineH * 0.1f) * scale, (b - a) * scale, lineH * 0.8f * scale),
            Color = c with { A = c.A * alpha },
        });
    }

    internal void EmitCaret(UiDrawList list, float alpha)
    {
        if (!IsFocused || !LineGeometry(out var screen, out float scale, out float x0, out float y0, out float lineH)) return;
        if (CaretBlinkRate > 0 && (_blinkTimer % CaretBlinkRate) > CaretBlinkRate * 0.5f) return;
        float prefix = PrefixWidth(_caret);
        var c = CaretColor;
        list.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Rect,
            Rect = new Rect(screen.X + (x0 + prefix) * scale, screen.Y + (y0 + lineH * 0.1f) * scale, MathF.Max(1f, 2f * scale), lineH * 0.8f * scale),
            Color = c with { A = c.A * alpha },
        });
    }
}
