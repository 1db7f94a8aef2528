using System.Numerics;
using Ringfire.Engine.Input;
using Ringfire.Engine.Platform;

namespace Ringfire.Engine.UI;

/// <summary>
/// Keyboard and gamepad focus. Focus lives in one canvas at a time: the top-most one that takes input (a popup
/// blocks the screen below it, a full-screen veil blocks everything). Arrows, the d-pad and the left stick move
/// it to the nearest control that way (explicit neighbours first), Tab and Shift+Tab step through the controls in
/// reading order, Enter or the gamepad's A presses; the back key stays with whoever answers it (Escape, B).
/// A canvas that opens gets its first control; one that is uncovered again gets back what it had.
/// The ring shows while keys or the gamepad drive the UI and hides when the mouse moves or clicks; a keyboard
/// press while it is hidden only shows it, so nothing is pressed unseen (the gamepad shows it at once: a player
/// on the pad has it showing already). Focus reaching a row of a scrolling list out of sight scrolls it in.
/// </summary>
public sealed partial class UiSystem
{
    private const float StickThreshold = 0.5f;
    private const float NavRepeatDelaySeconds = 0.4f;
    private const float NavRepeatEverySeconds = 0.12f;

    private readonly List<Selectable> _candidates = new();
    private readonly List<Rect> _candidateRects = new();
    private Selectable? _focus;
    private Canvas? _focusLayer;
    private Rect _focusRect;
    private bool _focusVisible;
    private MoveDirection? _heldDirection;
    private MoveDirection? _prevStickDirection;
    private bool _heldBlocked;
    private float _navRepeatTimer;

    /// <summary>The control that has keyboard/gamepad focus, if any.</summary>
    public Selectable? FocusedSelectable => _focus;

    /// <summary>The canvas focus moves in now: the top-most one taking input, if it allows navigation.</summary>
    public Canvas? FocusLayer => _focusLayer;

    /// <summary>True while the focus ring shows.</summary>
    public bool FocusVisible => _focusVisible && _focus != null;

    public Color FocusRingColor { get; set; } = new(1f, 1f, 1f, 0.95f);

    /// <summary>Width of the focus ring in canvas units.</summary>
    public float FocusRingWidth { get; set; } = 3f;

    /// <summary>
    /// Gives a control the focus. A control on a canvas below the one taking input gets it when that canvas is
    /// uncovered; visible shows the ring as a key press would.
    /// </summary>
    public void SetFocus(Selectable? target, bool visible = false)
    {
        if (target != null)
        {
            var layer = LayerOf(target.Transform);
            if (layer is null) return;
            if (layer != _focusLayer)
            {
                layer.LastFocus = target;
                return;
            }
        }
        ApplyFocus(target);
        if (visible) _focusVisible = true;
    }

    private void ApplyFocus(Selectable? target, bool reveal = true)
    {
        if (_focus == target) return;
        // Focus leaving a text field in edit ends the edit.
        if (_focused != null && ReferenceEquals(_focused, _focus)) Focus(null);
        _focus = target;
        if (target is null || target.GetComponent<RectTransform>() is not { } r) return;
        if (reveal) ScrollToShow(target, r);
        _focusRect = r.ScreenRect;
    }

    // A control in a scrolling list that focus reaches out of sight is scrolled into view.
    private static void ScrollToShow(Selectable target, RectTransform rect)
    {
        for (var p = target.Transform.Parent; p != null; p = p.Parent)
        {
            var scroll = p.GameObject.GetComponent<ScrollRect>();
            if (scroll is null || !scroll.IsActiveAndEnabled || scroll.Content is null) continue;
            if (!target.Transform.IsChildOf(scroll.Content.Transform)) continue;
            scroll.ScrollIntoView(rect.ScreenRect);
        }
    }

    // ---- the frame ------------------------------------------------------------------------------------

    internal void ProcessNavigation()
    {
        var input = _world.Input;
        if (input.IsPaused) return;
        bool wasVisible = _focusVisible;
        if (input.GetMouseButtonDown(MouseButton.Left) || input.GetMouseButtonDown(MouseButton.Right) || input.MouseDelta.LengthSquared() > 4f)
            _focusVisible = false;
        else if (input.LastDevice == InputDevice.Gamepad)
            _focusVisible = wasVisible = true;

        var layer = FindFocusLayer();
        bool editing = _focused != null && ReferenceEquals(_focused, _focus);
        var held = HeldDirection(input, editing, out var stick);
        if (layer != _focusLayer)
        {
            if (_focusLayer != null && _focus != null) _focusLayer.LastFocus = _focus;
            _focusLayer = layer;
            var restore = layer?.LastFocus;
            ApplyFocus(restore != null && IsValidIn(restore, layer!) ? restore : layer is null ? null : DefaultFocus(layer));
            // A stick or key still held from before the canvas opened must be let go first.
            _heldDirection = held;
            _heldBlocked = held != null;
            _prevStickDirection = stick;
            return;
        }
        if (layer is null) return;
        if (_focus != null && !IsValidIn(_focus, layer)) ApplyFocus(Nearest(layer, _focusRect) ?? DefaultFocus(layer));
        else if (_focus is null) ApplyFocus(DefaultFocus(layer));
        if (_focus?.GetComponent<RectTransform>() is { } fr) _focusRect = fr.ScreenRect;

        var fire = NextDirection(input, editing, held, stick);
        // Alt+Enter belongs to the window (fullscreen), not to the focused control.
        bool alt = input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt);
        bool submit = input.GetPadButtonDown(PadButton.A) || (!editing && !alt && (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter)));
        int tab = input.GetKeyDown(Key.Tab) ? (input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift) ? -1 : 1) : 0;
        if (_focus is InputField field && !editing && wasVisible && HasPrintable(input.TypedText))
        {
            // Typing at a focused field starts its edit; the field takes the characters this frame.
            field.ActivateInputField();
            return;
        }
        if (fire is null && !submit && tab == 0) return;
        if (!wasVisible)
        {
            _focusVisible = true;
            return;
        }
        _focusVisible = true;
        if (_focus is null) return;
        if (submit) _focus.Submit();
        else if (tab != 0) Step(layer, tab);
        else if (!_focus.OnNavigate(fire!.Value)) Move(layer, fire.Value);
    }

    private static bool HasPrintable(IReadOnlyList<char> typed)
    {
        for (int i = 0; i < typed.Count; i++) if (!char.IsControl(typed[i])) return true;
        return false;
    }

    // The direction held now on arrows, d-pad or left stick; left and right belong to a field in edit.
    private MoveDirection? HeldDirection(InputSystem input, bool editing, out MoveDirection? stick)
    {
        var s = input.Frame.LeftStick;
        stick = null;
        if (MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)) >= StickThreshold)
            stick = MathF.Abs(s.X) > MathF.Abs(s.Y) ? (s.X > 0 ? MoveDirection.Right : MoveDirection.Left) : (s.Y > 0 ? MoveDirection.Up : MoveDirection.Down);
        if (input.GetKey(Key.Up) || input.GetPadButton(PadButton.DPadUp)) return MoveDirection.Up;
        if (input.GetKey(Key.Down) || input.GetPadButton(PadButton.DPadDown)) return MoveDirection.Down;
        if ((!editing && input.GetKey(Key.Left)) || input.GetPadButton(PadButton.DPadLeft)) return MoveDirection.Left;
        if ((!editing && input.GetKey(Key.Right)) || input.GetPadButton(PadButton.DPadRight)) return MoveDirection.Right;
        return stick;
    }

    // A new press moves at once; holding on repeats after a short delay, as menus do.
    private MoveDirection? NextDirection(InputSystem input, bool editing, MoveDirection? held, MoveDirection? stick)
    {
        MoveDirection? pressed = null;
        if (input.GetKeyDown(Key.Up) || input.GetPadButtonDown(PadButton.DPadUp)) pressed = MoveDirection.Up;
        else if (input.GetKeyDown(Key.Down) || input.GetPadButtonDown(PadButton.DPadDown)) pressed = MoveDirection.Down;
        else if ((!editing && input.GetKeyDown(Key.Left)) || input.GetPadButtonDown(PadButton.DPadLeft)) pressed = MoveDirection.Left;
        else if ((!editing && input.GetKeyDown(Key.Right)) || input.GetPadButtonDown(PadButton.DPadRight)) pressed = MoveDirection.Right;
        else if (stick != null && stick != _prevStickDirection) pressed = stick;
        _prevStickDirection = stick;

        if (pressed != null)
        {
            _heldDirection = pressed;
            _heldBlocked = false;
            _navRepeatTimer = NavRepeatDelaySeconds;
            return pressed;
        }
        if (held is null || held != _heldDirection)
        {
            _heldDirection = held;
            _heldBlocked = held != null;
            return null;
        }
        if (_heldBlocked) return null;
        _navRepeatTimer -= _world.Time.UnscaledDeltaTime;
        if (_navRepeatTimer > 0f) return null;
        _navRepeatTimer += NavRepeatEverySeconds;
        return held;
    }

    /// <summary>A press landed on a control of the focus canvas: focus follows the mouse there, unseen.</summary>
    private void NoteClickFocus(GameObject? hit)
    {
        if (_focusLayer is null || hit is null) return;
        Selectable? s = null;
        for (var t = hit.Transform; t != null && s is null; t = t.Parent) s = t.GameObject.GetComponent<Selectable>();
        if (s is null || !s.CanFocus() || LayerOf(s.Transform) != _focusLayer) return;
        CollectCandidates(_focusLayer);
        if (_candidates.Contains(s)) ApplyFocus(s, reveal: false);
    }

    // ---- finding the canvas and the controls ----------------------------------------------------------

    // Top-most first: a canvas with controls to focus takes the focus; one without controls that covers the
    // screen (a popup's dim, the loading veil) blocks what is below; a canvas that opts out (the play HUD) and
    // anything else lets it through.
    private Canvas? FindFocusLayer()
    {
        var screen = _world.Platform.Screen;
        for (int i = _layers.Count - 1; i >= 0; i--)
        {
            var c = _layers[i];
            if (!c.IsActiveAndEnabled || c.RenderMode == CanvasRenderMode.WorldSpace) continue;
            if (c.FocusNavigation && HasFocusable(c.Transform, c.Transform, 1f)) return c;
            if (CoversScreen(c.Transform, c.Transform, true, screen.Width, screen.Height)) return null;
        }
        return null;
    }

    private static bool HasFocusable(Transform t, Transform layerRoot, float alpha)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return false;
        var comps = go.Components;
        Selectable? s = null;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Canvas c when t != layerRoot && c.IsActiveAndEnabled && c.IsLayer: return false;
                case CanvasGroup g when g.Enabled: alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha; break;
                case Selectable sel when s is null: s = sel; break;
            }
        }
        if (alpha <= 0.001f) return false;
        if (s != null && s.Navigation == NavigationMode.Automatic && s.CanFocus()) return true;
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) if (HasFocusable(children[i], layerRoot, alpha)) return true;
        return false;
    }

    private static bool CoversScreen(Transform t, Transform layerRoot, bool blocks, int width, int height)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return false;
        Classify(go, out var rect, out var group, out _, out var graphic, out var canvas);
        if (t != layerRoot && canvas != null && canvas.IsActiveAndEnabled && canvas.IsLayer) return false;
        if (group != null) blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
        if (!blocks) return false;
        if (graphic != null && graphic.RaycastTarget && rect != null)
        {
            var r = rect.ScreenRect;
            if (r.X <= 1f && r.Y <= 1f && r.XMax >= width - 1f && r.YMax >= height - 1f) return true;
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) if (CoversScreen(children[i], layerRoot, blocks, width, height)) return true;
        return false;
    }

    /// <summary>The layer canvas a UI object draws in.</summary>
    private static Canvas? LayerOf(Transform t)
    {
        for (var p = t; p != null; p = p.Parent)
        {
            var c = p.GameObject.GetComponent<Canvas>();
            if (c != null && c.IsActiveAndEnabled && c.IsLayer) return c;
        }
        return null;
    }

    private bool IsValidIn(Selectable s, Canvas layer) =>
        GameObject.IsAlive(s.GameObject) && s.CanFocus() && LayerOf(s.Transform) == layer && IsShown(s.Transform, layer.Transform);

    // Not under a group faded out to nothing or turned non-interactive.
    private static bool IsShown(Transform t, Transform root)
    {
        for (var p = t; p != null; p = p.Parent)
        {
            var g = p.GameObject.GetComponent<CanvasGroup>();
            if (g != null && g.Enabled && (g.Alpha <= 0.001f || !g.Interactable)) return false;
            if (p == root) break;
        }
        return true;
    }

    /// <summary>
    /// The controls focus can move to in a canvas, with their screen rectangles. A control that encloses
    /// another one is a surface (a popup's dim that swallows clicks beside the panel), not a place to stop.
    /// </summary>
    private void CollectCandidates(Canvas layer)
    {
        _candidates.Clear();
        _candidateRects.Clear();
        var screen = _world.Platform.Screen;
        Collect(layer.Transform, layer.Transform, 1f, new Rect(0, 0, screen.Width, screen.Height));
        for (int i = _candidates.Count - 1; i >= 0; i--)
        {
            var a = _candidateRects[i];
            for (int j = 0; j < _candidates.Count; j++)
            {
                if (i == j) continue;
                var b = _candidateRects[j];
                if (a.X <= b.X && a.Y <= b.Y && a.XMax >= b.XMax && a.YMax >= b.YMax && a.Width * a.Height > b.Width * b.Height)
                {
                    _candidates.RemoveAt(i);
                    _candidateRects.RemoveAt(i);
                    break;
                }
            }
        }
    }

    private void Collect(Transform t, Transform layerRoot, float alpha, Rect clip, bool inScroll = false)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        RectTransform? rect = null;
        Selectable? s = null;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Canvas c when t != layerRoot && c.IsActiveAndEnabled && c.IsLayer: return;
                case RectTransform r: rect = r; break;
                case CanvasGroup g when g.Enabled:
                    alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
                    break;
                case Selectable sel when s is null: s = sel; break;
                case ScrollRect sr when sr.IsActiveAndEnabled: inScroll = true; break;
            }
        }
        if (alpha <= 0.001f) return;
        if (rect != null && go.GetComponent<RectMask>() is { Enabled: true }) clip = Intersect(clip, rect.ScreenRect);
        if (s != null && rect != null && s.Navigation == NavigationMode.Automatic && s.CanFocus())
        {
            var r = rect.ScreenRect;
            // Rows of a scrolling list out of sight still count: reaching one scrolls it into view.
            if (r.Width > 0 && r.Height > 0 && (inScroll || Overlaps(r, clip)))
            {
                _candidates.Add(s);
                _candidateRects.Add(r);
            }
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], layerRoot, alpha, clip, inScroll);
    }

    private Selectable? DefaultFocus(Canvas layer)
    {
        var first = layer.FirstFocus;
        if (first != null && IsValidIn(first, layer)) return first;
        CollectCandidates(layer);
        int best = -1;
        for (int i = 0; i < _candidates.Count; i++)
            if (best < 0 || ReadsBefore(_candidateRects[i], _candidateRects[best])) best = i;
        return best < 0 ? null : _candidates[best];
    }

    // Reading order: rows from the top (boxes whose centres lie within half a height share a row), then left to right.
    private static bool ReadsBefore(Rect a, Rect b)
    {
        float ay = a.Y + a.Height / 2f, by = b.Y + b.Height / 2f;
        float tolerance = MathF.Min(a.Height, b.Height) / 2f;
        if (MathF.Abs(ay - by) > tolerance) return ay < by;
        return a.X < b.X;
    }

    private Selectable? Nearest(Canvas layer, Rect from)
    {
        CollectCandidates(layer);
        var c = Center(from);
        int best = -1;
        float bestD = float.MaxValue;
        for (int i = 0; i < _candidates.Count; i++)
        {
            float d = Vector2.DistanceSquared(Center(_candidateRects[i]), c);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best < 0 ? null : _candidates[best];
    }

    private static Vector2 Center(Rect r) => new(r.X + r.Width / 2f, r.Y + r.Height / 2f);

    // ---- moving -------------------------------------------------------------------------------------------

    private void Move(Canvas layer, MoveDirection d)
    {
        var from = _focus!;
        var explicitTarget = from.ExplicitNeighbour(d);
        if (explicitTarget != null && IsValidIn(explicitTarget, layer))
        {
            ApplyFocus(explicitTarget);
            return;
        }
        if (from.Navigation == NavigationMode.Explicit) return;
        CollectCandidates(layer);
        var fromRect = from.GetComponent<RectTransform>()?.ScreenRect ?? _focusRect;
        var target = InDirection(fromRect, d, from);
        if (target != null) ApplyFocus(target);
    }

    /// <summary>
    /// The nearest candidate whose centre lies the given way, preferring ones in line with the control: the
    /// distance along the way plus twice the gap across it (none when the two overlap across).
    /// </summary>
    private Selectable? InDirection(Rect from, MoveDirection d, Selectable? exclude)
    {
        var fc = Center(from);
        var dir = d switch
        {
            MoveDirection.Up => new Vector2(0, -1),
            MoveDirection.Down => new Vector2(0, 1),
            MoveDirection.Left => new Vector2(-1, 0),
            _ => new Vector2(1, 0),
        };
        bool vertical = d is MoveDirection.Up or MoveDirection.Down;
        int best = -1;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (ReferenceEquals(_candidates[i], exclude)) continue;
            var r = _candidateRects[i];
            var v = Center(r) - fc;
            float along = Vector2.Dot(v, dir);
            if (along <= 1f) continue;
            float gap = vertical
                ? MathF.Max(0f, MathF.Max(from.X, r.X) - MathF.Min(from.XMax, r.XMax))
                : MathF.Max(0f, MathF.Max(from.Y, r.Y) - MathF.Min(from.YMax, r.YMax));
            float across = vertical ? MathF.Abs(v.X) : MathF.Abs(v.Y);
            float score = along + 2f * gap + 0.25f * across;
            if (score < bestScore) { bestScore = score; best = i; }
        }
        return best < 0 ? null : _candidates[best];
    }

    private static readonly Comparison<(Rect Rect, Selectable S)> ReadingOrder = static (a, b) =>
        ReadsBefore(a.Rect, b.Rect) ? -1 : ReadsBefore(b.Rect, a.Rect) ? 1 : 0;

    private readonly List<(Rect Rect, Selectable S)> _ordered = new();

    // Tab and Shift+Tab: the next or previous control in reading order, round the end.
    private void Step(Canvas layer, int step)
    {
        CollectCandidates(layer);
        if (_candidates.Count == 0) return;
        _ordered.Clear();
        for (int i = 0; i < _candidates.Count; i++) _ordered.Add((_candidateRects[i], _candidates[i]));
        _ordered.Sort(ReadingOrder);
        int at = -1;
        for (int i = 0; i < _ordered.Count; i++) if (ReferenceEquals(_ordered[i].S, _focus)) at = i;
        int next = at < 0 ? 0 : ((at + step) % _ordered.Count + _ordered.Count) % _ordered.Count;
        ApplyFocus(_ordered[next].S);
    }

    // ---- drawing ------------------------------------------------------------------------------------------

    /// <summary>The ring round the focused control, slowly breathing so it reads as alive, not as a border.</summary>
    [LookOnly]
    private void EmitFocusRing(RectTransform rect, Graphic? graphic, float alpha, UiDrawList list)
    {
        float scale = rect.PixelScale.Y;
        float width = MathF.Max(2f, FocusRingWidth * scale);
        float pad = width + 2f * scale;
        var r = rect.ScreenRect;
        var ring = new Rect(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
        float radius = (graphic as Image)?.CornerRadius * scale ?? 0f;
        float pulse = 0.8f + 0.2f * MathF.Sin((float)_world.Time.UnscaledTime * MathF.Tau / 1.4f);
        var c = FocusRingColor;
        list.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Outline,
            Rect = ring,
            Radius = radius + pad,
            LineWidth = width,
            Color = c with { A = c.A * alpha * pulse },
        });
    }
}
