/*
 * Turns one world's mouse input into UI events and its enabled canvases into a list of draw
 * commands. ProcessPointer and BuildDrawList both begin with PrepareFrame, which rebuilds the
 * sorted layer list and applies the layout groups. Hit testing walks the layers and siblings
 * backwards and drawing walks them forwards, so what is drawn last is hit first. FindHandler picks
 * the object for an event and Send delivers it, passing one shared event object. Exceptions from
 * pointer handlers and layout groups are reported to the world and do not end the frame.
 */
using System.Numerics;
using Ringfire.Engine.Input;
using Ringfire.Engine.Platform;

namespace Ringfire.Engine.UI;

/// <summary>
/// The UI of one world: canvases in sorting order and pointer dispatch from the top canvas down.
/// Each frame, after input is read, the pointer is hit-tested against raycast targets from the highest
/// sorting order (then the later canvas, then the last sibling) down; enter, exit, down, up, click, drag and
/// scroll go to handler components on the hit object or the nearest parent that has one. A press that moves
/// beyond <see cref="DragThreshold"/> pixels starts a drag and is no longer a click.
/// </summary>
public sealed partial class UiSystem
{
    /// <summary>
    /// Handles treats a value it does not list as Scroll, and Send ignores one without a case, so a
    /// new member needs a line in both.
    /// </summary>
    private enum Ev { Enter, Exit, Down, Up, Click, BeginDrag, Drag, EndDrag, Drop, Scroll }

    /// <summary>
    /// List.Sort is not stable, so Sequence has to break ties. With equal SortingOrder, Sequence 3
    /// sorts before 5 and is drawn beneath it.
    /// </summary>
    private static readonly Comparison<Canvas> LayerOrder = static (a, b) =>
        a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.Sequence.CompareTo(b.Sequence);

    private readonly World _world;
    private readonly List<Canvas> _canvases = new();
    /// <summary>
    /// The sorted subset of _canvases that are active and are layers. It is only as fresh as the
    /// last PrepareFrame, and Raycast reads it as it stands.
    /// </summary>
    private readonly List<Canvas> _layers = new();
    private readonly List<WorldText> _worldTexts = new(256); // damage numbers come and go by the hundred
    private readonly List<LayoutGroup> _layoutGroups = new();
    /// <summary>
    /// The object hit last time, followed by its ancestors up to the root. UpdateHover compares it
    /// with _newChain to find who was entered or left.
    /// </summary>
    private readonly List<GameObject> _hoverChain = new();
    private readonly List<GameObject> _newChain = new();
    /// <summary>
    /// Every event gets this same instance, so a handler that keeps a reference will see its values
    /// change later.
    /// </summary>
    private readonly PointerEventData _ped = new();
    /// <summary>
    /// Chosen once at the press and kept until the release, so these events stay with their objects
    /// even when the pointer moves off them.
    /// </summary>
    private GameObject? _pressTarget, _clickTarget, _dragTarget;
    /// <summary>
    /// _pressing spans press to release; _dragging becomes true only once the press has passed the
    /// threshold.
    /// </summary>
    private bool _pressing, _dragging;
    private InputField? _focused;

    internal UiSystem(World world)
    {
        _world = world;
        Projector = new MainCameraProjector(world);
    }

    private sealed class MainCameraProjector(World world) : IWorldProjector
    {
        /// <summary>
        /// Looks up world.Rendering on each call, so constructing the UiSystem does not touch it.
        /// </summary>
        public bool TryProject(Vector3 point, out Vector2 screen, out float pixelsPerUnit) =>
            world.Rendering.TryProjectMain(point, out screen, out pixelsPerUnit);
    }

    public UiDrawList DrawList { get; } = new();

    /// <summary>Font metrics for text layout; the window host sets the real font's.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = ApproxTextMeasurer.Instance;

    /// <summary>Projects world points for world-space canvases and world texts; by default the main camera.</summary>
    public IWorldProjector? Projector { get; set; }

    /// <summary>Pixels a press must move to become a drag; by default 10 at 720 lines, more on taller screens.</summary>
    public float DragThreshold
    {
        // At 1440 lines this gives 10 × 2 = 20 pixels. At 540 lines the ratio 0.75 is raised to 1,
        // so the result stays 10.
        get => DragThresholdOverride ?? 10f * MathF.Max(1f, _world.Platform.Screen.Height / 720f);
        set => DragThresholdOverride = value;
    }

    /// <summary>
    /// Also written by the DragThreshold setter. While it has a value the threshold ignores the
    /// screen height; null brings the computed value back.
    /// </summary>
    public float? DragThresholdOverride { get; set; }

    /// <summary>True when the pointer is over a raycast target this frame: the game should not aim or fire on it.</summary>
    public bool IsPointerOverUi { get; private set; }

    /// <summary>The topmost UI object under the pointer this frame.</summary>
    public GameObject? Hovered { get; private set; }

    public bool IsDragging => _dragging;

    /// <summary>Where text fields copy to and paste from; the window host sets the system's.</summary>
    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    /// <summary>The text field that takes typing, if any.</summary>
    public InputField? FocusedField => _focused;

    /// <summary>Raised after every button click, so the game can play one click sound for all.</summary>
    public event Action<Button>? ButtonClicked;

    public IReadOnlyList<WorldText> WorldTexts => _worldTexts;

    /// <summary>
    /// The search keeps a canvas from being listed twice, which would draw it twice and leave one
    /// entry behind after a single Unregister.
    /// </summary>
    internal void Register(Canvas c) { if (!_canvases.Contains(c)) _canvases.Add(c); }
    internal void Unregister(Canvas c) => _canvases.Remove(c);
    internal void Register(WorldText t) { if (!_worldTexts.Contains(t)) _worldTexts.Add(t); }
    internal void Unregister(WorldText t) => _worldTexts.Remove(t);
    internal void Register(LayoutGroup g) { if (!_layoutGroups.Contains(g)) _layoutGroups.Add(g); }
    internal void Unregister(LayoutGroup g) => _layoutGroups.Remove(g);

    internal void RaiseButtonClicked(Button b) => ButtonClicked?.Invoke(b);

    // ---- focus ----------------------------------------------------------------------------------------

    /// <summary>Starts (or with none, ends) the edit of a text field; keyboard focus goes with it.</summary>
    public void Focus(InputField? field)
    {
        if (_focused == field) return;
        var old = _focused;
        // Changed before the callbacks run, so they see the new FocusedField, and a nested call
        // for the same field returns at the check above.
        _focused = field;
        old?.OnFocusLost();
        field?.OnFocusGained();
        // Ending an edit with null skips this step, so nothing here moves the keyboard focus in
        // that case.
        if (field != null && field.CanFocus()) SetFocus(field);
    }

    // ---- frame ----------------------------------------------------------------------------------------

    private void PrepareFrame()
    {
        // Runs before hit testing and again before drawing, so canvases and layouts changed in
        // between are drawn in their new state.
        _layers.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            // A canvas that is not a layer gets no entry of its own; it is hit and drawn as an
            // ordinary node of the tree it sits in.
            if (c.IsActiveAndEnabled && c.IsLayer) _layers.Add(c);
        }
        _layers.Sort(LayerOrder);

        // Inner groups first, so an outer list sees the sizes its children settled on.
        for (int i = 0; i < _layoutGroups.Count; i++) _layoutGroups[i].Depth = DepthOf(_layoutGroups[i].Transform);
        // An insertion sort by falling depth: depths 1, 3, 2 become 3, 2, 1. The list keeps its
        // order between frames, so it is usually nearly sorted and costs little. The strict
        // comparison leaves groups of equal depth in their existing order.
        for (int i = 1; i < _layoutGroups.Count; i++)
        {
            var g = _layoutGroups[i];
            int j = i - 1;
            while (j >= 0 && _layoutGroups[j].Depth < g.Depth) { _layoutGroups[j + 1] = _layoutGroups[j]; j--; }
            _layoutGroups[j + 1] = g;
        }
        for (int i = 0; i < _layoutGroups.Count; i++)
        {
            var g = _layoutGroups[i];
            if (!g.IsActiveAndEnabled) continue;
            try { g.Apply(); }
            catch (Exception e) { _world.ReportError(e, g); }
        }
    }

    /// <summary>
    /// Counts ancestors: 0 for a root, 2 for a grandchild.
    /// </summary>
    private static int DepthOf(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    /// <summary>Hit-tests this frame's pointer and raises presses, clicks and drags.</summary>
    internal void ProcessPointer()
    {
        var input = _world.Input;
        // Must come before Raycast, which reads the layers and the positions that the layout
        // groups set.
        PrepareFrame();
        var pos = input.MousePosition;
        // Without window focus nothing is hit, so hovered objects get their Exit and
        // IsPointerOverUi turns false.
        var hit = input.Frame.Focused ? Raycast(pos) : null;
        Hovered = hit;
        IsPointerOverUi = hit != null;
        // Filled in before UpdateHover, because Enter and Exit handlers already receive this data.
        _ped.Position = pos;
        _ped.Delta = input.MouseDelta;
        _ped.Hovered = hit;
        _ped.Button = MouseButton.Left;

        UpdateHover(hit);
        // Covers both the press and the release frame of Escape, and stands before the press
        // handling below, which may clear _focused.
        if (_focused != null && (input.GetKeyDown(Key.Escape) || input.GetKeyUp(Key.Escape))) input.ConsumeBack();

        bool pressOnUi = false;
        if (input.GetMouseButtonDown(MouseButton.Left))
        {
            pressOnUi = hit != null;
            _pressing = true;
            _dragging = false;
            _ped.PressPosition = pos;
            _ped.Dragging = false;
            // Each event looks for its own handler, so one press can serve several objects. For a
            // label inside a clickable row inside a draggable list, the row becomes the click
            // target and the list the drag target.
            _pressTarget = FindHandler(hit, Ev.Down);
            _clickTarget = FindHandler(hit, Ev.Click);
            // The nearest drag handler wins even if a begin-drag handler sits closer to the hit;
            // the latter is used only when no drag handler exists up the chain.
            _dragTarget = FindHandler(hit, Ev.Drag) ?? FindHandler(hit, Ev.BeginDrag);
            _ped.PointerPress = _pressTarget ?? _clickTarget ?? hit;
            // A press elsewhere ends the edit. This happens before Down is sent, so a field that
            // takes focus in its Down handler is not cleared again.
            if (_focused != null && (hit is null || !hit.Transform.IsChildOf(_focused.Transform))) Focus(null);
            NoteClickFocus(hit);
            if (_pressTarget != null) Send(_pressTarget, Ev.Down);
        }
        else if (_pressing && input.GetMouseButton(MouseButton.Left))
        {
            // Measured from the press position, not per frame, so slow movement adds up: 6 and
            // then 5 pixels in one direction make 11, which passes a threshold of 10.
            if (!_dragging && Vector2.Distance(pos, _ped.PressPosition) >= DragThreshold)
            {
                _dragging = true;
                _ped.Dragging = true;
                // A drag gives up the click for good; moving back to the starting point does not
                // restore it.
                _clickTarget = null;
                if (_dragTarget != null) Send(_dragTarget, Ev.BeginDrag);
            }
            // Can follow BeginDrag in the same frame, so the movement that started the drag is
            // delivered too.
            if (_dragging && _dragTarget != null && _ped.Delta != Vector2.Zero) Send(_dragTarget, Ev.Drag);
        }

        // Not an else branch, so a press and release within one frame still give Down, Up and
        // Click. The second test ends a press whose button is no longer held although no release
        // was seen.
        if (_pressing && (input.GetMouseButtonUp(MouseButton.Left) || !input.Frame.MouseButtons[0]))
        {
            _pressing = false;
            if (_pressTarget != null) Send(_pressTarget, Ev.Up);
            // The release must resolve to the same click handler as the press. Pressing a button's
            // icon and releasing on its label counts, since both lead up to the button.
            if (!_dragging && _clickTarget != null && FindHandler(hit, Ev.Click) == _clickTarget) Send(_clickTarget, Ev.Click);
            if (_dragging)
            {
                // Drop goes to whatever lies under the pointer now, and before EndDrag, so the
                // drop receiver acts while the drag is still open.
                var drop = FindHandler(hit, Ev.Drop);
                if (drop != null) Send(drop, Ev.Drop);
                if (_dragTarget != null) Send(_dragTarget, Ev.EndDrag);
            }
            // Cleared only after the events above, whose handlers can still read Dragging and
            // PointerPress.
            _dragging = false;
            _ped.Dragging = false;
            _pressTarget = _clickTarget = _dragTarget = null;
            _ped.PointerPress = null;
        }

        float wheel = input.MouseWheel;
        if (wheel != 0f && hit != null)
        {
            // Set only around the scroll event, so other events carry a delta of 0.
            _ped.ScrollDelta = wheel;
            var target = FindHandler(hit, Ev.Scroll);
            if (target != null) Send(target, Ev.Scroll);
            _ped.ScrollDelta = 0f;
        }

        ProcessNavigation();
        // pressOnUi is true only in the frame in which a press lands on UI, not while the button
        // stays held.
        input.UpdateSticks(pressOnUi);
    }

    /// <summary>
    /// Sends events only for the difference between two ancestor chains. Moving from one child to
    /// its sibling gives Exit to the first and Enter to the second, while their shared parent gets
    /// neither.
    /// </summary>
    private void UpdateHover(GameObject? hit)
    {
        _newChain.Clear();
        for (var t = hit?.Transform; t != null; t = t.Parent) _newChain.Add(t.GameObject);
        for (int i = 0; i < _hoverChain.Count; i++)
        {
            var go = _hoverChain[i];
            // An object in the old chain may have been destroyed since the last frame.
            if (!_newChain.Contains(go) && GameObject.IsAlive(go)) Send(go, Ev.Exit);
        }
        // Runs backwards so that parents are entered before their children; Exit above goes from
        // the innermost object outwards.
        for (int i = _newChain.Count - 1; i >= 0; i--)
        {
            var go = _newChain[i];
            if (!_hoverChain.Contains(go)) Send(go, Ev.Enter);
        }
        _hoverChain.Clear();
        _hoverChain.AddRange(_newChain);
    }

    // ---- hit testing ----------------------------------------------------------------------------------

    /// <summary>The topmost raycast target under a screen point, from the highest canvas down.</summary>
    public GameObject? Raycast(Vector2 screen)
    {
        for (int i = _layers.Count - 1; i >= 0; i--)
        {
            var canvas = _layers[i];
            // Tested again because a canvas may have been disabled since the layers were
            // collected.
            if (!canvas.IsActiveAndEnabled) continue;
            var hit = RaycastNode(canvas.Transform, canvas.Transform, screen, true);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>Every raycast target of one canvas under a screen point, topmost first.</summary>
    public void RaycastAll(Canvas canvas, Vector2 screen, List<GameObject> results)
    {
        // Starts from the given canvas and does not use the layer list. Hits are appended, so the
        // caller clears results if it wants only this call's.
        if (!canvas.GameObject.ActiveInHierarchy) return;
        CollectHits(canvas.Transform, canvas.Transform, screen, true, results);
    }

    /// <summary>
    /// Searches depth first, last child before first and children before their parent. Returns null
    /// when nothing in the subtree takes the point.
    /// </summary>
    private GameObject? RaycastNode(Transform t, Transform layerRoot, Vector2 p, bool blocks)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return null;
        Classify(go, out var rect, out var group, out var mask, out var graphic, out var ownCanvas);
        // A nested layer canvas has its own entry in _layers and is tested there, at its own
        // sorting order.
        if (t != layerRoot && ownCanvas != null && ownCanvas.IsActiveAndEnabled && ownCanvas.IsLayer) return null;
        // Under a parent group that does not block, a child group that blocks still yields false,
        // unless it ignores parent groups, when its own true counts.
        if (group != null) blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
        // A point outside the mask rules out the whole subtree. Without a mask, children that
        // stick out of their parent's rectangle can still be hit.
        if (mask != null && rect != null && !rect.ContainsScreenPoint(p)) return null;
        var children = t.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = RaycastNode(children[i], layerRoot, p, blocks);
            if (hit != null) return hit;
        }
        // The blocks flag is tested only here and not before the children, because a deeper group
        // may switch blocking on again.
        if (blocks && graphic != null && graphic.RaycastTarget && rect != null && rect.ContainsScreenPoint(p)) return go;
        return null;
    }

    /// <summary>
    /// Follows the same rules as RaycastNode but gathers all hits instead of stopping at the first;
    /// a change to one belongs in the other.
    /// </summary>
    private void CollectHits(Transform t, Transform layerRoot, Vector2 p, bool blocks, List<GameObject> results)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        Classify(go, out var rect, out var group, out var mask, out var graphic, out var ownCanvas);
        if (t != layerRoot && ownCanvas != null && ownCanvas.IsActiveAndEnabled && ownCanvas.IsLayer) return;
        if (group != null) blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
        if (mask != null && rect != null && !rect.ContainsScreenPoint(p)) return;
        var children = t.Children;
        for (int i = children.Count - 1; i >= 0; i--) CollectHits(children[i], layerRoot, p, blocks, results);
        if (blocks && graphic != null && graphic.RaycastTarget && rect != null && rect.ContainsScreenPoint(p)) results.Add(go);
    }

    /// <summary>
    /// Reads the parts in one pass over the components. A disabled group, mask or graphic counts as
    /// absent, but a canvas is returned even when disabled, so callers check its state.
    /// </summary>
    private static void Classify(GameObject go, out RectTransform? rect, out CanvasGroup? group, out RectMask? mask, out Graphic? graphic, out Canvas? canvas)
    {
        rect = null; group = null; mask = null; graphic = null; canvas = null;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case RectTransform r: rect = r; break;
                case CanvasGroup g when g.Enabled: group = g; break;
                case RectMask m when m.Enabled: mask = m; break;
                // Only the first enabled graphic counts, the same choice DrawNode makes, so the
                // graphic that is drawn is the one that is hit.
                case Graphic gr when gr.Enabled && graphic is null: graphic = gr; break;
                case Canvas c: canvas = c; break;
            }
        }
    }

    // ---- dispatch -------------------------------------------------------------------------------------

    private static bool Handles(Component c, Ev ev) => ev switch
    {
        Ev.Enter => c is IPointerEnterHandler,
        Ev.Exit => c is IPointerExitHandler,
        Ev.Down => c is IPointerDownHandler,
        Ev.Up => c is IPointerUpHandler,
        Ev.Click => c is IPointerClickHandler,
        Ev.BeginDrag => c is IBeginDragHandler,
        Ev.Drag => c is IDragHandler,
        Ev.EndDrag => c is IEndDragHandler,
        Ev.Drop => c is IDropHandler,
        _ => c is IScrollHandler,
    };

    /// <summary>
    /// Walks from the object up to the root and skips components that are not active and enabled. A
    /// null start gives null.
    /// </summary>
    private static GameObject? FindHandler(GameObject? start, Ev ev)
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i].IsActiveAndEnabled && Handles(comps[i], ev)) return t.GameObject;
        }
        return null;
    }

    private void Send(GameObject go, Ev ev)
    {
        // A handler earlier in the same frame may have destroyed the object.
        if (go.IsDestroyed) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // Exit, Up and EndDrag reach disabled components too, so one that was switched off
            // during a hover, press or drag can still undo its state.
            if (!c.IsActiveAndEnabled && ev != Ev.Exit && ev != Ev.Up && ev != Ev.EndDrag) continue;
            try
            {
                switch (ev)
                {
                    case Ev.Enter: (c as IPointerEnterHandler)?.OnPointerEnter(_ped); break;
                    case Ev.Exit: (c as IPointerExitHandler)?.OnPointerExit(_ped); break;
                    case Ev.Down: (c as IPointerDownHandler)?.OnPointerDown(_ped); break;
                    case Ev.Up: (c as IPointerUpHandler)?.OnPointerUp(_ped); break;
                    case Ev.Click: (c as IPointerClickHandler)?.OnPointerClick(_ped); break;
                    case Ev.BeginDrag: (c as IBeginDragHandler)?.OnBeginDrag(_ped); break;
                    case Ev.Drag: (c as IDragHandler)?.OnDrag(_ped); break;
                    case Ev.EndDrag: (c as IEndDragHandler)?.OnEndDrag(_ped); break;
                    case Ev.Drop: (c as IDropHandler)?.OnDrop(_ped); break;
                    case Ev.Scroll: (c as IScrollHandler)?.OnScroll(_ped); break;
                }
            }
            catch (Exception e)
            {
                // The loop goes on, so the object's other components still receive the event.
                _world.ReportError(e, c);
            }
        }
    }

    /// <summary>Sends a click to the nearest click handler at or above the object (the popup layer's forwarded touches).</summary>
    public bool ExecuteClick(GameObject target)
    {
        // Sends Click alone, without Down or Up. The result says that a handler was found, not
        // that it ran without an exception.
        var handler = FindHandler(target, Ev.Click);
        if (handler is null) return false;
        _ped.PointerPress = handler;
        Send(handler, Ev.Click);
        return true;
    }

    // ---- drawing --------------------------------------------------------------------------------------

    /// <summary>Builds this frame's draw list: world texts, then every canvas from the lowest sorting order up.</summary>
    public UiDrawList BuildDrawList()
    {
        PrepareFrame();
        var list = DrawList;
        // The same list instance is refilled each time, so a caller must be done with it before
        // the next build.
        list.Clear();
        if (Projector != null && _worldTexts.Count > 0)
        {
            // The lowest possible layer number, so no canvas sorts below the world texts.
            list.CurrentLayer = int.MinValue;
            for (int i = 0; i < _worldTexts.Count; i++) EmitWorldText(_worldTexts[i], list);
        }
        for (int i = 0; i < _layers.Count; i++)
        {
            var canvas = _layers[i];
            list.CurrentLayer = canvas.SortingOrder;
            DrawNode(canvas.Transform, canvas.Transform, 1f, true, default, false, list);
        }
        return list;
    }

    /// <summary>
    /// Emits a node's graphic, then its children, then what must lie on top of them. Alpha,
    /// interactability and clip are passed by value, so changes reach descendants but not siblings.
    /// </summary>
    private void DrawNode(Transform t, Transform layerRoot, float alpha, bool interactable, Rect clip, bool hasClip, UiDrawList list)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        RectTransform? rect = null;
        CanvasGroup? group = null;
        RectMask? mask = null;
        Graphic? graphic = null;
        Selectable? selectable = null;
        InputField? field = null;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case RectTransform r: rect = r; break;
                case CanvasGroup g when g.Enabled: group = g; break;
                case RectMask m when m.Enabled: mask = m; break;
                case Graphic gr when gr.Enabled && graphic is null: graphic = gr; break;
                // Leaves the whole subtree, since BuildDrawList draws this canvas as a layer of
                // its own.
                case Canvas c when t != layerRoot && c.IsActiveAndEnabled && c.IsLayer: return;
                case Selectable s when s.IsActiveAndEnabled:
                    selectable = s;
                    field = s as InputField;
                    break;
            }
        }
        if (group != null)
        {
            // Nested alphas multiply: 0.5 inside 0.5 gives 0.25. A group that ignores its parents
            // uses its own 0.5 alone.
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
            interactable = group.IgnoreParentGroups ? group.Interactable : interactable && group.Interactable;
        }
        // Drops the whole subtree, including groups that would ignore this alpha. Hit testing does
        // not look at alpha, so an invisible target still takes the pointer.
        if (alpha <= 0.001f) return;
        // Comes before Emit so that the graphic is drawn with this frame's interactable state.
        if (selectable != null) selectable.SyncVisual(interactable);
        if (field != null) field.SyncEditable(interactable);

        var outerClip = clip;
        bool outerHas = hasClip;
        if (mask != null && rect != null)
        {
            // A nested mask can only narrow the clip it inherits, never widen it.
            clip = hasClip ? Intersect(clip, rect.ScreenRect) : rect.ScreenRect;
            hasClip = true;
            list.Add(new UiDrawCommand { Kind = UiDrawKind.PushClip, Rect = clip });
        }
        // Skips only this node's graphic when it is outside the clip; children are still visited
        // because they may lie elsewhere.
        if (graphic != null && rect != null && (!hasClip || Overlaps(clip, rect.ScreenRect))) graphic.Emit(list, alpha);
        // Drawn above the field's own graphic but below its children; the caret follows after the
        // children.
        if (field != null) field.EmitSelection(list, alpha);

        var children = t.Children;
        for (int i = 0; i < children.Count; i++) DrawNode(children[i], layerRoot, alpha, interactable, clip, hasClip, list);

        if (field != null) field.EmitCaret(list, alpha);
        if (selectable != null && rect != null && ReferenceEquals(selectable, _focus) && FocusVisible) EmitFocusRing(rect, graphic, alpha, list);
        // Carries the outer clip to go back to, with HasClip false when there was none. Nothing
        // returns between PushClip and here, so the two stay paired.
        if (mask != null && rect != null)
            list.Add(new UiDrawCommand { Kind = UiDrawKind.PopClip, Rect = outerClip, HasClip = outerHas });
    }

    private void EmitWorldText(WorldText wt, UiDrawList list)
    {
        if (wt.Value.Length == 0 || wt.Color.A <= 0.001f) return;
        if (!Projector!.TryProject(wt.Transform.Position, out var screen, out float ppu)) return;
        // Size 0.5 at scale 2 with 40 pixels per unit gives 40 pixels, and so a scale of 0.4
        // against the layout's nominal 100.
        float px = wt.Size * wt.Transform.LossyScale.Y * ppu;
        if (px < 1f) return;
        var layout = wt.GetLayout(TextMeasurer);
        float scale = px / 100f;
        list.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Text,
            Rect = new Rect(screen.X, screen.Y, 0, 0),
            Color = wt.Color,
            Alpha = 1f,
            Layout = layout,
            FontId = wt.FontId,
            FontSize = 100f * scale,
            Scale = scale,
            Bold = wt.Bold,
            ShadowColor = wt.ShadowColor,
        });
    }

    /// <summary>
    /// Rectangles that do not meet give width or height 0, not a negative value: spans 0–10 and
    /// 20–30 give a start of 20 and a width of max(0, 10 − 20) = 0.
    /// </summary>
    internal static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>
    /// Strict comparisons, so rectangles that only share an edge, such as 0–10 and 10–20, do not
    /// overlap.
    /// </summary>
    private static bool Overlaps(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}

/// <summary>Static view of the current world's UI.</summary>
public static class Ui
{
    /// <summary>
    /// Looked up on every access, so it follows a change of the current world.
    /// </summary>
    private static UiSystem S => World.Current.Ui;

    /// <summary>True when the pointer is over UI that takes touches; the game ignores such clicks for aiming.</summary>
    public static bool IsPointerOverUi => S.IsPointerOverUi;
    public static GameObject? Hovered => S.Hovered;
    public static UiSystem System => S;
}
