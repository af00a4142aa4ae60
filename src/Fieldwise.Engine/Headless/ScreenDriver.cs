namespace Fieldwise.Engine;

/// <summary>
/// Drives a runtime frame by frame the way a user would: taps widgets by name at their centre on
/// the canvas, types, presses back, and reads texts and visibility.
/// </summary>
public sealed class ScreenDriver
{
    public Runtime Runtime { get; }
    public float FrameTime = 1f / 60f;

    private PresentedScreens _window;

    public ScreenDriver(Runtime runtime) { Runtime = runtime; }

    /// <summary>
    /// When on, input is sent as the window sends it: made while the frame before the last one was
    /// on view, the worst case of a click landing while a frame is still being drawn.
    /// </summary>
    public bool WindowTiming
    {
        get => _window != null;
        set => _window = value ? new PresentedScreens(Runtime.ShownGeneration) : null;
    }

    /// <summary>Queues input as a user at this driver makes it.</summary>
    public void Send(InputEvent e)
    {
        if (_window != null) Runtime.Enqueue(e, _window.MadeOn);
        else Runtime.Enqueue(e);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Runtime.RunFrame(FrameTime);
            _window?.Presented(Runtime.ShownGeneration);
        }
    }

    /// <summary>Runs frames for the given span of time.</summary>
    public void Advance(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameTime - 1e-3f);
        Step(Math.Max(1, frames));
    }

    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public Node Find(string name)
    {
        var n = Runtime.FindNode(name);
        if (n == null) throw new InvalidOperationException($"No active object named '{name}' on screen '{Runtime.CurrentScreen}'.");
        return n;
    }

    public bool Exists(string name) => Runtime.FindNode(name) != null;

    /// <summary>Shown: active, not scaled away, not transparent, and at least partly on the canvas.</summary>
    public bool IsShown(string name)
    {
        var n = Runtime.FindNode(name);
        if (n == null || !n.ActiveInHierarchy) return false;
        for (var p = n; p != null; p = p.Parent)
            if (p.Scale.X == 0 || p.Scale.Y == 0 || p.Opacity <= 0.001f) return false;
        var r = n.WorldRect.Intersect(Runtime.CanvasRect);
        return r.W > 1 && r.H > 1;
    }

    /// <summary>Taps the centre of the named widget; fails if something else would take the tap.</summary>
    public void Tap(string name, int framesAfter = 1)
    {
        var n = Find(name);
        if (!IsShown(name)) throw new InvalidOperationException($"'{name}' is not on screen, so it cannot be tapped.");
        var visible = n.WorldRect.Intersect(Runtime.CanvasRect);
        var p = visible.Center;
        var hit = Runtime.HitTestNode(p);
        if (hit.node == null || !hit.node.IsDescendantOf(n) && !n.IsDescendantOf(hit.node))
            throw new InvalidOperationException($"A tap on '{name}' would land on '{hit.node?.Name ?? "nothing"}' instead.");
        TapAt(p, framesAfter);
    }

    public void TapAt(Vec2 p, int framesAfter = 1)
    {
        Send(new PointerDown(p));
        Send(new PointerUp(p));
        Step(framesAfter);
    }

    /// <summary>Drags from one point to another over a few frames (scrolling).</summary>
    public void Drag(Vec2 from, Vec2 to, int frames = 6)
    {
        Send(new PointerDown(from));
        Step();
        for (int i = 1; i <= frames; i++)
        {
            Send(new PointerMove(from + (to - from) * (i / (float)frames)));
            Step();
        }
        Send(new PointerUp(to));
        Step();
    }

    /// <summary>Taps the input to focus it, then types the text.</summary>
    public void Type(string name, string text, bool replace = true)
    {
        Tap(name);
        var input = Find(name).GetInChildren<TextInput>();
        if (input == null) throw new InvalidOperationException($"'{name}' holds no text input.");
        if (replace) input.Text = "";
        Send(new TextTyped(text));
        Step();
    }

    public void PressKey(Key key, int framesAfter = 1, KeyMods mods = KeyMods.None)
    {
        Send(new KeyPressed(key, mods));
        Step(framesAfter);
    }

    public void Back(int framesAfter = 1) => PressKey(Key.Back, framesAfter);

    /// <summary>The text a label (or input, or drop-down) under the named object shows.</summary>
    public string Text(string name)
    {
        var n = Find(name);
        if (n.Get<Label>() is { } l) return l.PlainText;
        if (n.Get<TextInput>() is { } t) return t.Text;
        if (n.Get<Dropdown>() is { } d) return d.SelectedText;
        var inner = n.GetInChildren<Label>();
        if (inner != null) return inner.PlainText;
        throw new InvalidOperationException($"'{name}' shows no text.");
    }

    public T Get<T>(string name) where T : class
        => Find(name).GetInChildren<T>() ?? throw new InvalidOperationException($"'{name}' has no {typeof(T).Name}.");
}
