namespace Fieldwise.Engine;

/// <summary>Per-frame input state plus routing of pointer gestures to widgets.</summary>
public sealed class InputRouter
{
    private readonly Runtime _rt;
    private IPointerTarget _pressed;
    private Node _pressedNode;
    private IDragTarget _dragCandidate, _dragging;
    private Vec2 _downAt, _last;
    private bool _down, _pointerSeen;
    public const float DragThreshold = 14f;
    /// <summary>The desktop's usual double-click span and reach (canvas units, about 20 window pixels).</summary>
    public const double DoubleClickSeconds = 0.5;
    public const float DoubleClickReach = 40f;
    // The last press, and the one a screen swap followed: the second press of a double click on
    // a control that loaded a screen belongs to that click, not to what the new screen has there.
    private double _lastDownTime = double.NegativeInfinity;
    private Vec2 _lastDownAt;
    private bool _swapFollowsPress;

    public InputRouter(Runtime rt) { _rt = rt; }

    /// <summary>True in the frame in which the back key (Escape) was pressed.</summary>
    public bool BackPressed { get; private set; }
    public Vec2 PointerPosition => _last;
    public bool PointerIsDown => _down;
    public IFocusTarget Focused { get; private set; }
    /// <summary>The modifiers of the last key or press routed.</summary>
    public KeyMods Modifiers { get; private set; }
    /// <summary>The control under the pointer that would take a press now (the pressed one while held).</summary>
    public IPointerTarget Hovered { get; private set; }
    /// <summary>The drop-down whose option list is open, if any.</summary>
    internal Dropdown OpenList;

    /// <summary>Hand over what takes a click, a text beam over fields, the arrow elsewhere.</summary>
    public PointerCursor Cursor => Hovered switch
    {
        null => PointerCursor.Default,
        IFocusTarget => PointerCursor.Text,
        _ => PointerCursor.Hand,
    };

    internal void BeginFrame() { BackPressed = false; }

    public void SetFocus(IFocusTarget f)
    {
        if (Focused == f) return;
        var old = Focused;
        Focused = f;
        old?.Unfocus();
        f?.Focus();
    }

    /// <summary>Forgets a press, drag or hover that began on the screen that has just been replaced.</summary>
    internal void ScreenSwapped()
    {
        _pressed = null;
        _pressedNode = null;
        _dragCandidate = null;
        _dragging = null;
        _down = false;
        Hovered = null;
        _swapFollowsPress = _rt.Clock.Time - _lastDownTime <= DoubleClickSeconds;
    }

    internal void Route(InputEvent e)
    {
        switch (e)
        {
            case KeyPressed { Key: Key.Back } when OpenList is Dropdown list && list.IsOpen:
                // The back key closes an open drop-down list first, as the desktop's do, and the screen stays.
                list.Close();
                break;
            case KeyPressed { Key: Key.Back }:
                BackPressed = true;
                // A screen the back key leaves for was not loaded by the press before it.
                _lastDownTime = double.NegativeInfinity;
                break;
            case KeyPressed { Key: Key.Tab } tab when Focused == null || !Focused.CanTakeFocus:
                Modifiers = tab.Mods;
                FocusNext((tab.Mods & KeyMods.Shift) != 0);
                break;
            case KeyPressed k:
                Modifiers = k.Mods;
                Focused?.KeyDown(k.Key, k.Mods);
                break;
            case TextTyped t:
                Focused?.TypeText(t.Text);
                break;
            case PointerDown d: Modifiers = d.Mods; Down(d.Position); break;
            case PointerMove m: Move(m.Position); break;
            case PointerUp u: Up(u.Position); break;
            case Wheel w:
                // Every notch scrolls, so several in one frame add up.
                var target = _rt.HitTest<IScrollTarget>(w.Position);
                target?.Scroll(w.Delta);
                break;
        }
    }

    /// <summary>
    /// Moves the focus to the next (or previous) field that can take it, in the order the screen
    /// builds them, wrapping round; only fields inside the open panel count while one is open.
    /// </summary>
    public void FocusNext(bool backwards = false)
    {
        var blocker = _rt.InputBlocker();
        var fields = new List<IFocusTarget>();
        void Collect(Node n)
        {
            if (!n.ActiveSelf || n.IsDestroyed) return;
            foreach (var c in n.Components)
                if (c is IFocusTarget f && !c.IsDestroyed && c.Enabled && f.CanTakeFocus) fields.Add(f);
            foreach (var child in n.Children) Collect(child);
        }
        if (blocker != null) Collect(blocker);
        else { Collect(_rt.ScreenRoot); Collect(_rt.Persistent); }
        if (fields.Count == 0) return;
        int at = Focused == null ? -1 : fields.IndexOf(Focused);
        int next = at < 0 ? (backwards ? fields.Count - 1 : 0) : (at + (backwards ? fields.Count - 1 : 1)) % fields.Count;
        SetFocus(fields[next]);
    }

    /// <summary>Finds the control under a resting pointer again, since panels move under it.</summary>
    internal void RefreshHover()
    {
        if (!_pointerSeen || _down) return;
        Hovered = _rt.HitTestNode(_last).pointer;
    }

    private void Down(Vec2 p)
    {
        double now = _rt.Clock.Time;
        bool secondOfDouble = _swapFollowsPress && now - _lastDownTime <= DoubleClickSeconds
            && (p - _lastDownAt).Length <= DoubleClickReach;
        _swapFollowsPress = false;
        _lastDownTime = now;
        _lastDownAt = p;
        _last = p; _pointerSeen = true;
        // Dropped whole: its release then finds nothing pressed.
        if (secondOfDouble) return;
        _down = true; _downAt = p;
        var hit = _rt.HitTestNode(p);
        if (OpenList is Dropdown list && list.IsOpen && !list.Owns(hit.node))
        {
            // A press outside an open drop-down list only closes it, as on the desktop.
            list.Close();
            _pressedNode = null; _pressed = null; _dragCandidate = null; _dragging = null;
            return;
        }
        _pressedNode = hit.node;
        _pressed = hit.pointer;
        Hovered = hit.pointer;
        _dragCandidate = hit.drag;
        _dragging = null;
        if (_pressed is not IFocusTarget) SetFocus(null);
        _pressed?.PointerDown(p);
        // Sliders take the drag from the first move.
        if (_pressed is IDragTarget dt && ReferenceEquals(dt, _dragCandidate)) { _dragging = dt; dt.BeginDrag(p); }
    }

    private void Move(Vec2 p)
    {
        var delta = p - _last;
        _last = p;
        _pointerSeen = true;
        if (!_down) { Hovered = _rt.HitTestNode(p).pointer; return; }
        if (_dragging != null) { _dragging.Drag(p, delta); return; }
        var moved = p - _downAt;
        bool heldOnField = _pressed is IPointerHoldTarget;
        if (_pressed is IPointerHoldTarget hold) hold.PointerHeldMove(p);
        // A sideways drag on a field selects text; the view around it still takes an upward or downward one.
        if (heldOnField && MathF.Abs(moved.X) >= MathF.Abs(moved.Y)) return;
        if (_dragCandidate != null && (p - _downAt).Length > DragThreshold)
        {
            _pressed?.PointerCancel();
            _pressed = null;
            Hovered = null;
            _dragging = _dragCandidate;
            _dragging.BeginDrag(_downAt);
            _dragging.Drag(p, p - _downAt);
        }
    }

    private void Up(Vec2 p)
    {
        // A release with no press on this screen (the press was made on the one before) does nothing.
        if (!_down) return;
        // A release where the last move ended adds no motion; a zero move here would read as a stop and kill a fling.
        if (p != _last) Move(p);
        _down = false;
        if (_dragging != null) { _dragging.EndDrag(p); _dragging = null; }
        if (_pressed != null)
        {
            bool inside = _pressedNode != null && _pressedNode.ActiveInHierarchy && _pressedNode.WorldRect.Contains(p);
            var target = _pressed;
            _pressed = null;
            target.PointerUp(p, inside);
        }
        _dragCandidate = null;
        Hovered = _rt.HitTestNode(p).pointer;
    }
}
