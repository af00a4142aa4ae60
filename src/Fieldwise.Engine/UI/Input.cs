/*
 * Turns input events into calls on controls. Route sends keys and text to the focused control, the
 * wheel to the scroll target under it, and pointer events to Down, Move and Up. Down records what
 * was hit, Move may turn the press into a drag, and Up finishes whichever is under way. BeginFrame
 * has to run before a frame's events are routed, as it clears BackPressed.
 */
namespace Fieldwise.Engine;

public enum Key { Back, Backspace, Delete, Enter, Left, Right, Home, End, Tab }

public abstract record InputEvent;
public sealed record PointerDown(Vec2 Position) : InputEvent;
public sealed record PointerMove(Vec2 Position) : InputEvent;
public sealed record PointerUp(Vec2 Position) : InputEvent;
public sealed record Wheel(Vec2 Position, float Delta) : InputEvent;
public sealed record TextTyped(string Text) : InputEvent;
public sealed record KeyPressed(Key Key) : InputEvent;

/// <summary>Controls that take taps.</summary>
public interface IPointerTarget
{
    bool AcceptsPointer { get; }
    void PointerDown(Vec2 p);
    void PointerUp(Vec2 p, bool inside);
    void PointerCancel();
}

/// <summary>Controls that take drags (scroll views, sliders).</summary>
public interface IDragTarget
{
    bool AcceptsDrag { get; }
    void BeginDrag(Vec2 p);
    void Drag(Vec2 p, Vec2 delta);
    void EndDrag(Vec2 p);
}

public interface IScrollTarget
{
    void Scroll(float delta);
}

/// <summary>Takes typed text while focused.</summary>
public interface IFocusTarget
{
    void Focus();
    void Unfocus();
    void TypeText(string s);
    void KeyDown(Key k);
}

/// <summary>Per-frame input state plus routing of pointer gestures to widgets.</summary>
public sealed class InputRouter
{
    private readonly Runtime _rt;
    private IPointerTarget _pressed;
    private Node _pressedNode;
    private IDragTarget _dragCandidate, _dragging;
    private Vec2 _downAt, _last;
    private bool _down;
    /// <summary>
    /// The pointer must move farther than this from the press point before a tap becomes a drag.
    /// </summary>
    public const float DragThreshold = 14f;

    public InputRouter(Runtime rt) { _rt = rt; }

    /// <summary>True in the frame in which the back key (Escape) was pressed.</summary>
    public bool BackPressed { get; private set; }
    public Vec2 PointerPosition => _last;
    public bool PointerIsDown => _down;
    public IFocusTarget Focused { get; private set; }

    internal void BeginFrame() { BackPressed = false; }

    public void SetFocus(IFocusTarget f)
    {
        if (Focused == f) return;
        var old = Focused;
        // Focused changes before the callbacks run, so either control already sees the new state
        // if it asks the router.
        Focused = f;
        old?.Unfocus();
        f?.Focus();
    }

    internal void Route(InputEvent e)
    {
        switch (e)
        {
            // Stands before the general key case, so the back key never reaches the focused
            // control.
            case KeyPressed { Key: Key.Back }:
                BackPressed = true;
                break;
            case KeyPressed k:
                Focused?.KeyDown(k.Key);
                break;
            case TextTyped t:
                Focused?.TypeText(t.Text);
                break;
            case PointerDown d: Down(d.Position); break;
            case PointerMove m: Move(m.Position); break;
            case PointerUp u: Up(u.Position); break;
            case Wheel w:
                var target = _rt.HitTest<IScrollTarget>(w.Position);
                target?.Scroll(w.Delta);
                break;
        }
    }

    private void Down(Vec2 p)
    {
        _down = true; _downAt = p; _last = p;
        var hit = _rt.HitTestNode(p);
        _pressedNode = hit.node;
        _pressed = hit.pointer;
        _dragCandidate = hit.drag;
        _dragging = null;
        // Pressing anything that takes no text, empty space included, drops the focus; pressing a
        // text target leaves the focus as it is here.
        if (_pressed is not IFocusTarget) SetFocus(null);
        _pressed?.PointerDown(p);
        // Sliders take the drag from the first move.
        if (_pressed is IDragTarget dt && ReferenceEquals(dt, _dragCandidate)) { _dragging = dt; dt.BeginDrag(p); }
    }

    private void Move(Vec2 p)
    {
        var delta = p - _last;
        _last = p;
        // With no button held, only the position is remembered.
        if (!_down) return;
        if (_dragging != null) { _dragging.Drag(p, delta); return; }
        // From a press at (0, 0), a move to (10, 0) is still a tap, while (10, 10) is about 14.1
        // away and starts the drag.
        if (_dragCandidate != null && (p - _downAt).Length > DragThreshold)
        {
            // The pressed control is cancelled and forgotten, so the release that ends the drag
            // doesn't also click it.
            _pressed?.PointerCancel();
            _pressed = null;
            _dragging = _dragCandidate;
            _dragging.BeginDrag(_downAt);
            // The first step covers the whole way from the press point, so the distance spent
            // reaching the threshold isn't lost.
            _dragging.Drag(p, p - _downAt);
        }
    }

    private void Up(Vec2 p)
    {
        if (!_down) return;
        // A release where the last move ended adds no motion; a zero move here would read as a stop and kill a fling.
        if (p != _last) Move(p);
        // Cleared only after the final Move, which returns early once the pointer counts as up.
        _down = false;
        if (_dragging != null) { _dragging.EndDrag(p); _dragging = null; }
        if (_pressed != null)
        {
            // A node hidden since the press counts as outside, so its release is reported but
            // shouldn't click.
            bool inside = _pressedNode != null && _pressedNode.ActiveInHierarchy && _pressedNode.WorldRect.Contains(p);
            var target = _pressed;
            // Forgotten before the call, so the handler runs with no press left on record.
            _pressed = null;
            target.PointerUp(p, inside);
        }
        _dragCandidate = null;
    }
}
