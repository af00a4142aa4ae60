using System.Collections.Concurrent;

namespace Fieldwise.Engine;

/// <summary>
/// The frame loop. One frame: input, queued service completions, new starts, per-frame hooks,
/// steps and tweens, drawing, end-of-frame steps, then a pending screen load.
/// </summary>
public sealed class Runtime
{
    public const float CanvasWidth = 1080, CanvasHeight = 1920;
    public static Runtime Current { get; private set; }

    private readonly List<Component> _live = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _scratch = new();
    private readonly ConcurrentQueue<Action> _completions = new();
    private readonly Queue<(InputEvent e, int madeOn)> _events = new();
    private string _pendingLoad;
    private LoadOperation _asyncLoad;
    private Node _screenRoot;

    public Runtime(IBackend backend = null, PlatformServices platform = null)
    {
        Backend = backend ?? new HeadlessBackend();
        Platform = platform ?? new PlatformServices();
        Clock = new FrameClock();
        Steps = new StepRunner(Clock);
        Tweens = new TweenRunner();
        Input = new InputRouter(this);
        Canvas = new Node("Canvas") { Width = CanvasWidth, Height = CanvasHeight, Runtime = this, Loaded = true };
        Persistent = new Node("DontDestroyOnLoad") { StretchWidth = true, StretchHeight = true, Width = 0, Height = 0, Runtime = this, Loaded = true };
        Overlay = new Node("Overlay") { StretchWidth = true, StretchHeight = true, Width = 0, Height = 0, Runtime = this, Loaded = true };
        _screenRoot = new Node("(none)") { StretchWidth = true, StretchHeight = true, Width = 0, Height = 0, Runtime = this, Loaded = true };
        Canvas.AddChild(_screenRoot);
        Canvas.AddChild(Persistent);
        Canvas.AddChild(Overlay);
        Current = this;
    }

    public IBackend Backend { get; }
    public PlatformServices Platform { get; }
    public FrameClock Clock { get; }
    public StepRunner Steps { get; }
    public TweenRunner Tweens { get; }
    public InputRouter Input { get; }
    public ScreenRegistry Screens { get; } = new();
    public Node Canvas { get; }
    public Node Persistent { get; }
    /// <summary>Drawn above everything (open drop-down lists).</summary>
    public Node Overlay { get; }
    public Node ScreenRoot => _screenRoot;
    public string CurrentScreen { get; private set; }
    /// <summary>Counts screen swaps; input made while an older screen was on view is dropped.</summary>
    public int ScreenGeneration { get; private set; }
    /// <summary>The screen generation the last finished frame drew, which is what the user sees.</summary>
    public int ShownGeneration { get; private set; }
    public bool QuitRequested { get; private set; }
    public event Action Quitting;
    public event Action<string> ScreenLoaded;
    public Rect CanvasRect => new(0, 0, CanvasWidth, CanvasHeight);

    /// <summary>Makes this runtime the one that static helpers reach.</summary>
    public void MakeCurrent() => Current = this;

    /// <summary>Stops static helpers reaching this runtime once its owner is done with it.</summary>
    public void Release()
    {
        if (ReferenceEquals(Current, this)) Current = null;
    }

    // ---------- objects ----------

    internal void AttachLive(Node node)
    {
        node.Runtime = this;
        node.Loaded = true;
        foreach (var c in node.Components.ToArray()) LoadComponent(c);
        foreach (var child in node.Children.ToArray()) AttachLive(child);
    }

    internal void LoadComponent(Component c)
    {
        if (c.LoadDone || c.IsDestroyed) return;
        c.LoadDone = true;
        _live.Add(c);
        _pendingStart.Add(c);
        try { c.OnLoad(); }
        catch (Exception e) { Logger.Write(Logger.Error, $"{c.GetType().Name}.OnLoad on {c.Name} failed: {e}"); }
    }

    internal void Forget(Component c)
    {
        _live.Remove(c);
        _pendingStart.Remove(c);
    }

    /// <summary>Creates an empty object on the current screen.</summary>
    public Node CreateObject(string name)
    {
        var n = new Node(name);
        _screenRoot.AddChild(n);
        return n;
    }

    /// <summary>Moves the object out of the screen so that screen loads leave it alone.</summary>
    public void DontDestroyOnLoad(Node node)
    {
        if (node.IsDescendantOf(Persistent)) return;
        // Only a top-level object can survive; its parent chain would be destroyed otherwise.
        node.Parent?.RemoveChild(node);
        Persistent.AddChild(node);
    }

    public bool IsPersistent(Node node) => node != null && node.IsDescendantOf(Persistent);

    /// <summary>Active components of a type on the loaded screen and among the surviving objects.</summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var c in _live)
            if (c is T t && !c.IsDestroyed && c.Node != null && (includeInactive || c.Node.ActiveInHierarchy) && c.Node.IsDescendantOf(Canvas)) list.Add(t);
        return list;
    }

    public T FindObjectOfType<T>() where T : class => FindObjectsOfType<T>().FirstOrDefault();

    /// <summary>Finds an active object by name, on the overlay first, then the screen, then the survivors.</summary>
    public Node FindNode(string name, bool activeOnly = true)
    {
        foreach (var root in new[] { Overlay, _screenRoot, Persistent })
        {
            var n = FindIn(root, name, activeOnly);
            if (n != null) return n;
        }
        return null;
    }

    private static Node FindIn(Node root, string name, bool activeOnly)
    {
        if (activeOnly && !root.ActiveSelf) return null;
        if (root.Name == name) return root;
        foreach (var c in root.Children)
        {
            var f = FindIn(c, name, activeOnly);
            if (f != null) return f;
        }
        return null;
    }

    // ---------- screens ----------

    /// <summary>Replaces the screen at the end of this frame.</summary>
    public void LoadScreen(string name)
    {
        if (!Screens.Contains(name)) { Logger.Write(Logger.Error, $"Screen '{name}' is not registered; nothing was loaded."); return; }
        _pendingLoad = name;
        CancelAsync();
    }

    /// <summary>Builds the screen over the next frames and swaps it in when ready; a later load replaces it.</summary>
    public LoadOperation LoadScreenAsync(string name)
    {
        var op = new LoadOperation { ScreenName = name };
        if (!Screens.Contains(name))
        {
            Logger.Write(Logger.Error, $"Screen '{name}' is not registered; nothing was loaded.");
            op.Cancelled = true;
            return op;
        }
        // The later request wins over a plain load asked for earlier in the same frame.
        _pendingLoad = null;
        CancelAsync();
        _asyncLoad = op;
        return op;
    }

    private void CancelAsync()
    {
        if (_asyncLoad == null) return;
        _asyncLoad.Cancelled = true;
        // Never attached, so no hook of the half-built screen has run.
        _asyncLoad.BuiltRoot = null;
        _asyncLoad = null;
    }

    public LoadOperation PendingAsyncLoad => _asyncLoad;

    /// <summary>A screen load has been asked for and not yet swapped in.</summary>
    public bool LoadPending => _pendingLoad != null || _asyncLoad != null;

    /// <summary>
    /// Swaps in the screen asked for with <see cref="LoadScreen"/> now rather than at the end of the
    /// next frame: a start builds its first screen while the window opens.
    /// </summary>
    public void ApplyPendingLoad()
    {
        if (_pendingLoad != null) ApplyLoads();
    }

    /// <summary>Builds a screen's tree off the canvas; null (and an error in the log) when it throws.</summary>
    private Node Build(string name)
    {
        var root = new Node(name) { StretchWidth = true, StretchHeight = true, Width = 0, Height = 0 };
        try
        {
            Screens.Create(name).Build(root);
            return root;
        }
        catch (Exception e)
        {
            // The half-built tree never joined the runtime, so none of its hooks ran; the old screen stays.
            Logger.Write(Logger.Error, $"Screen '{name}' could not be built; the current screen stays: {e}");
            return null;
        }
    }

    private void SwapIn(string name, Node built)
    {
        // Tweens of objects that survive the load keep running, like their steps.
        Tweens.StopAllExcept(t => IsPersistent(t.Target as Node ?? (t.Target as Component)?.Node));
        Input.SetFocus(null);
        // A press, drag or typing aimed at the old screen must not act on the new one.
        ScreenGeneration++;
        Input.ScreenSwapped();
        lock (_events) _events.Clear();
        var old = _screenRoot;
        old.Destroy();
        foreach (var child in Overlay.Children.ToArray()) child.Destroy();
        _screenRoot = built;
        Canvas.AddChild(built);
        built.SetAsLastSibling();
        Persistent.SetAsLastSibling();
        Overlay.SetAsLastSibling();
        CurrentScreen = name;
        AttachLive(built);
        ScreenLoaded?.Invoke(name);
    }

    private void ApplyLoads()
    {
        if (_pendingLoad != null)
        {
            var name = _pendingLoad;
            _pendingLoad = null;
            var root = Build(name);
            if (root != null) SwapIn(name, root);
            return;
        }
        var op = _asyncLoad;
        if (op == null) return;
        op.Ticks++;
        if (op.BuiltRoot == null)
        {
            op.BuiltRoot = Build(op.ScreenName);
            if (op.BuiltRoot == null) { op.Failed = true; _asyncLoad = null; return; }
            op.Progress = 0.3f;
            return;
        }
        if (op.Progress < 0.9f - 1e-4f) { op.Progress = MathF.Min(0.9f, op.Progress + 0.3f); return; }
        _asyncLoad = null;
        if (op.StopAnimationsWhenDone) Tweens.StopAll();
        SwapIn(op.ScreenName, op.BuiltRoot);
        op.BuiltRoot = null;
        op.Progress = 1f;
        op.IsDone = true;
    }

    // ---------- services ----------

    /// <summary>Queues work from any thread; it runs on the frame loop before the per-frame hooks.</summary>
    public void Post(Action completion)
    {
        _completions.Enqueue(completion);
        Waker?.Invoke();
    }

    public int PendingCompletions => _completions.Count;

    /// <summary>Queues input made while the last drawn frame was on view.</summary>
    public void Enqueue(InputEvent e) => Enqueue(e, ShownGeneration);

    /// <summary>
    /// Queues input made while the screen of the given generation was on view; the window host
    /// knows better than the runtime when its events were made, since the display lags a frame.
    /// Input made before the current screen was shown is dropped when it is routed.
    /// </summary>
    public void Enqueue(InputEvent e, int madeOnGeneration)
    {
        if (e == null) return;
        lock (_events) _events.Enqueue((e, madeOnGeneration));
    }

    // ---------- resting ----------

    /// <summary>Frames still drawn after something happened, so hooks that react a frame or two later are seen.</summary>
    public const int SettleFrames = 3;
    private int _frameWanted;
    private double _wakeAt = double.PositiveInfinity;
    private int _settle = SettleFrames;

    /// <summary>Ends the window's rest; set by the window host, called from any thread.</summary>
    public Action Waker { get; set; }

    /// <summary>Asks for a frame as soon as possible, from any thread (a result that arrived elsewhere).</summary>
    public void RequestFrame()
    {
        Interlocked.Exchange(ref _frameWanted, 1);
        Waker?.Invoke();
    }

    /// <summary>
    /// On the frame loop: asks for a frame within the given seconds (0: the next frame). Whatever
    /// changes on screen by itself (a spinner, a blinking caret, a timer) asks each frame it runs.
    /// </summary>
    public void RequestFrameIn(double seconds)
    {
        double at = Clock.Time + (seconds > 0 ? seconds : 0);
        if (at < _wakeAt) _wakeAt = at;
    }

    /// <summary>
    /// After a frame: the seconds until the next one is needed, 0 for at once, infinity when only
    /// input or work handed over from elsewhere can change what is shown.
    /// </summary>
    public double RestFor() => RestReason(out _);

    /// <summary>As <see cref="RestFor"/>, with what keeps the window drawing (for diagnosis and tests).</summary>
    public double RestReason(out string reason)
    {
        int queued;
        lock (_events) queued = _events.Count;
        reason = _settle > 0 ? "settling" : Volatile.Read(ref _frameWanted) != 0 ? "asked" : queued > 0 ? "input"
            : !_completions.IsEmpty ? "completions" : LoadPending ? "screen load"
            : Tweens.AnyShowing() ? "tweens" : null;
        if (reason != null) return 0;
        double steps = Steps.NextDue(), wake = _wakeAt - Clock.Time;
        reason = steps <= wake ? (double.IsFinite(steps) ? "steps" : null) : "timer";
        return Math.Max(0, Math.Min(steps, wake));
    }

    public void Quit() => QuitRequested = true;

    /// <summary>Ends the run: surviving objects are destroyed so their hooks see the app quit.</summary>
    public void Shutdown()
    {
        QuitRequested = true;
        try { Quitting?.Invoke(); } catch (Exception e) { Logger.Write(Logger.Error, "Quit handler failed: " + e.Message); }
        _screenRoot.Destroy();
        Persistent.Destroy();
    }

    // ---------- the frame ----------

    public void RunFrame(float dt) => RunFrame(dt, 0);

    /// <param name="rested">Seconds the window rested, drawing nothing, since the last frame.</param>
    public void RunFrame(float dt, double rested)
    {
        Current = this;
        Clock.Advance(dt, rested);
        Input.BeginFrame();
        if (_wakeAt <= Clock.Time + 1e-6) _wakeAt = double.PositiveInfinity;
        bool happened = Interlocked.Exchange(ref _frameWanted, 0) != 0 || LoadPending;
        int generation = ScreenGeneration;

        // 1. input
        while (true)
        {
            InputEvent e;
            int madeOn;
            lock (_events) { if (_events.Count == 0) break; (e, madeOn) = _events.Dequeue(); }
            happened = true;
            if (madeOn < ScreenGeneration) continue;
            try { Input.Route(e); }
            catch (Exception ex) { Logger.Write(Logger.Error, "Input handling failed: " + ex); }
        }
        Input.RefreshHover();

        // 2. completions queued so far, one after another
        int n = _completions.Count;
        for (int i = 0; i < n && _completions.TryDequeue(out var done); i++)
        {
            happened = true;
            try { done(); }
            catch (Exception ex) { Logger.Write(Logger.Error, "A completion failed: " + ex); }
        }

        // 3. starts (over a reused snapshot: hooks may add components)
        _scratch.Clear();
        _scratch.AddRange(_pendingStart);
        foreach (var c in _scratch)
        {
            if (c.IsDestroyed) { _pendingStart.Remove(c); continue; }
            if (!c.IsActiveAndEnabled) continue;
            _pendingStart.Remove(c);
            c.StartDone = true;
            happened = true;
            try { c.OnStart(); }
            catch (Exception ex) { Logger.Write(Logger.Error, $"{c.GetType().Name}.OnStart on {c.Name} failed: {ex}"); }
        }

        // 4. per-frame hooks
        _scratch.Clear();
        _scratch.AddRange(_live);
        foreach (var c in _scratch)
        {
            if (!c.StartDone || !c.IsActiveAndEnabled) continue;
            try { c.OnFrame(); }
            catch (Exception ex) { Logger.Write(Logger.Error, $"{c.GetType().Name}.OnFrame on {c.Name} failed: {ex}"); }
        }

        _scratch.Clear();

        // 5. steps and tweens
        Steps.Update(endOfFrame: false);
        Tweens.Update(Clock.DeltaTime);

        // 6. draw
        if (Backend.Draws)
        {
            Backend.BeginDraw();
            Draw(Backend.Renderer);
            Backend.EndDraw();
        }
        ShownGeneration = ScreenGeneration;

        // 7. end of frame
        Steps.Update(endOfFrame: true);

        // 8. screen loads
        ApplyLoads();
        happened |= generation != ScreenGeneration || LoadPending;
        _settle = happened ? SettleFrames : Math.Max(0, _settle - 1);
    }

    // ---------- drawing and hit testing ----------

    private readonly DrawContext _drawContext = new();
    // The top-most opaque full-canvas panel of this frame: what lies under it is not drawn.
    private Node _occluder;
    private bool _underOccluder;
    // Without one, the largest opaque panel on view (one sliding in, say): what lies wholly under it
    // and before it in draw order is not drawn either.
    private Node _cover;
    private Rect _coverRect;
    private float _coverArea;
    private bool _beforeCover;

    /// <summary>Nodes whose own graphics were drawn in the last frame (for tests and benchmarks).</summary>
    public int NodesDrawn { get; private set; }

    public void Draw(IRenderer r)
    {
        var ctx = _drawContext;
        ctx.Renderer = r;
        ctx.Canvas = CanvasRect;
        ctx.Transform = Affine.Identity;
        ctx.Opacity = 1;
        NodesDrawn = 0;
        _occluder = null;
        _cover = null;
        _coverArea = 0;
        FindOccluder(Canvas, Affine.Identity, 1, false);
        _underOccluder = _occluder != null;
        _beforeCover = _occluder == null && _cover != null;
        DrawNode(ctx, Canvas, Affine.Identity, 1, CanvasRect, false);
        _underOccluder = false;
        _occluder = null;
        _beforeCover = false;
        _cover = null;
        ctx.Renderer = null;
    }

    private static Affine TransformOf(Node node, Affine parentT) => node.Parent == null
        ? new Affine(node.Scale.X, node.Scale.Y, node.X, node.Y)
        : parentT.Then(node.LocalAffine(node.Parent.ResolvedWidth, node.Parent.ResolvedHeight));

    /// <summary>
    /// Walks the tree in draw order and keeps the last panel that paints the whole canvas opaque
    /// (no image, full opacity, not clipped): everything drawn before it would be painted over.
    /// </summary>
    private void FindOccluder(Node node, Affine parentT, float opacity, bool clipped)
    {
        if (!node.ActiveSelf || node.IsDestroyed || node.Scale.X == 0 || node.Scale.Y == 0) return;
        float op = opacity * node.Opacity;
        if (op < 0.999f) return;
        var t = TransformOf(node, parentT);
        var rect = t.Apply(new Rect(0, 0, node.ResolvedWidth, node.ResolvedHeight));
        var canvas = CanvasRect;
        bool onCanvas = rect.Intersects(canvas);
        var components = node.Components;
        bool isClipper = false, isPanel = false;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed || !c.Enabled) continue;
            if (c is IClipper) isClipper = true;
            if (c is not Panel p) continue;
            isPanel = true;
            if (clipped || p.Sprite != null || p.Color.A < 0.999f || p.Backdrop || node.Rotation % 360 != 0) continue;
            // Rounded corners inside the canvas would show what lies under them.
            float r = p.CornerRadius * MathF.Abs(t.Sy);
            if (rect.X <= canvas.X - r + 0.5f && rect.Y <= canvas.Y - r + 0.5f
                && rect.Right >= canvas.Right + r - 0.5f && rect.Bottom >= canvas.Bottom + r - 0.5f)
                _occluder = node;
            else if (onCanvas)
            {
                // Inset by the corners and the soft edge, so only what is surely painted over counts.
                float inset = r + 1;
                var seen = rect.Intersect(canvas);
                var covered = new Rect(rect.X + inset, rect.Y + inset, rect.W - 2 * inset, rect.H - 2 * inset).Intersect(canvas);
                float area = covered.W > 0 && covered.H > 0 ? covered.W * covered.H : 0;
                if (area > _coverArea && seen.W * seen.H >= canvas.W * canvas.H / 4)
                {
                    _cover = node;
                    _coverRect = covered;
                    _coverArea = area;
                }
            }
        }
        // The same pruning as the draw, so the occluder found is one the draw reaches.
        if (!onCanvas && (isPanel || isClipper)) return;
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) FindOccluder(children[i], t, op, clipped || isClipper);
    }

    private void DrawNode(DrawContext ctx, Node node, Affine parentT, float opacity, Rect clip, bool clipped)
    {
        if (!node.ActiveSelf || node.IsDestroyed) return;
        if (node.Scale.X == 0 || node.Scale.Y == 0) return;
        bool covered = false;
        if (_underOccluder)
        {
            if (ReferenceEquals(node, _occluder)) _underOccluder = false;
            // A subtree wholly before the occluder in draw order is painted over: skip all of it.
            else if (!_occluder.IsDescendantOf(node)) return;
            // An ancestor of the occluder: its own graphics are covered, its later children are not.
            else covered = true;
        }
        var t = TransformOf(node, parentT);
        var rect = t.Apply(new Rect(0, 0, node.ResolvedWidth, node.ResolvedHeight));
        // Rows scrolled out of a clipped view cost nothing.
        if (clipped && !rect.Intersects(clip)) return;
        float op = opacity * node.Opacity;
        if (op <= 0.001f) return;
        bool onCanvas = rect.Intersects(ctx.Canvas);
        bool underCover = false;
        if (_beforeCover)
        {
            if (ReferenceEquals(node, _cover)) _beforeCover = false;
            else underCover = Inside(rect, _coverRect) && !_cover.IsDescendantOf(node);
        }
        ctx.Transform = t;
        ctx.Opacity = op;
        bool isClipper = false, isPanel = false, isText = false;
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed || !c.Enabled) continue;
            if (c is IClipper) isClipper = true;
            if (c is Panel) isPanel = true;
            if (c is Label) isText = true;
        }
        // Panels and clipped views keep their children inside them: one wholly under the cover has
        // nothing that shows. Other nodes' children, and a text's letters, may reach out of their box.
        if (underCover && (isPanel || isClipper)) return;
        if (underCover && !isText) covered = true;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed || !c.Enabled) continue;
            // Off the canvas (a panel slid away) or painted over: neither laid out nor drawn.
            if (c is IGraphic g && onCanvas && !covered)
            {
                try { g.Draw(ctx, rect); }
                catch (Exception e) { Logger.Write(Logger.Error, $"Drawing {node.Name} failed: {e.Message}"); }
                ctx.Transform = t; ctx.Opacity = op;
            }
        }
        if (onCanvas && !covered) NodesDrawn++;
        // Panels and clipped views keep their children inside them, so one off the canvas has nothing on it.
        if (!onCanvas && (isPanel || isClipper)) return;
        var childClip = clip;
        if (isClipper) { childClip = clip.Intersect(rect); ctx.Renderer.PushClip(childClip); }
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) DrawNode(ctx, children[i], t, op, childClip, clipped || isClipper);
        if (isClipper) ctx.Renderer.PopClip();
    }

    private static bool Inside(Rect r, Rect outer)
        => r.X >= outer.X && r.Y >= outer.Y && r.Right <= outer.Right && r.Bottom <= outer.Bottom;

    /// <summary>The top-most open panel that takes input, or null.</summary>
    public Node InputBlocker()
    {
        Node found = null;
        void Walk(Node n, Rect clip)
        {
            if (!n.ActiveSelf || n.IsDestroyed || n.Scale.X == 0 || n.Scale.Y == 0) return;
            if (n.Get<Panel>() is { BlocksInput: true } p && p.Enabled)
            {
                var r = n.WorldRect.Intersect(CanvasRect);
                if (r.W > 1 && r.H > 1) found = n;
            }
            // Indexed: the hover test walks the tree every frame, an enumerator would be garbage each time.
            var children = n.Children;
            for (int i = 0; i < children.Count; i++) Walk(children[i], clip);
        }
        Walk(_screenRoot, CanvasRect);
        Walk(Persistent, CanvasRect);
        return found;
    }

    public readonly record struct Hit(Node node, IPointerTarget pointer, IDragTarget drag);

    public Hit HitTestNode(Vec2 p)
    {
        var node = TopMost(Overlay, p, Affine.Identity, true);
        if (node == null)
        {
            var blocker = InputBlocker();
            node = blocker != null ? TopMost(blocker, p, blocker.Parent?.WorldTransform ?? Affine.Identity, false)
                : TopMost(_screenRoot, p, Affine.Identity, false) ?? TopMost(Persistent, p, Affine.Identity, false);
            if (blocker != null && node == null) return new Hit(null, null, null);
        }
        if (node == null) return new Hit(null, null, null);
        IPointerTarget pointer = null; IDragTarget drag = null;
        // Indexed loops: the hover test runs every frame the pointer is over the window.
        for (var n = node; n != null; n = n.Parent)
        {
            var components = n.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c.IsDestroyed || !c.Enabled) continue;
                if (pointer == null && c is IPointerTarget pt && pt.AcceptsPointer && drag == null) pointer = pt;
                if (drag == null && c is IDragTarget dt && dt.AcceptsDrag) drag = dt;
            }
        }
        return new Hit(node, pointer, drag);
    }

    public T HitTest<T>(Vec2 p) where T : class
    {
        var hit = HitTestNode(p);
        for (var n = hit.node; n != null; n = n.Parent)
        {
            var t = n.Get<T>();
            if (t != null) return t;
        }
        return null;
    }

    private Node TopMost(Node node, Vec2 p, Affine parentT, bool isOverlayRoot)
    {
        if (!node.ActiveSelf || node.IsDestroyed || node.Scale.X == 0 || node.Scale.Y == 0) return null;
        var t = node.Parent == null ? new Affine(node.Scale.X, node.Scale.Y, node.X, node.Y)
            : parentT.Then(node.LocalAffine(node.Parent.ResolvedWidth, node.Parent.ResolvedHeight));
        var rect = t.Apply(new Rect(0, 0, node.ResolvedWidth, node.ResolvedHeight));
        var components = node.Components;
        bool clips = false;
        for (int i = 0; i < components.Count && !clips; i++) clips = components[i] is IClipper && !components[i].IsDestroyed;
        if (clips && !rect.Contains(p)) return null;
        if (node.Opacity <= 0.001f) return null;
        for (int i = node.Children.Count - 1; i >= 0; i--)
        {
            var hit = TopMost(node.Children[i], p, t, false);
            if (hit != null) return hit;
        }
        if (!rect.Contains(p)) return null;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed || !c.Enabled) continue;
            if (c is IPointerTarget || c is IDragTarget || c is Image { RaycastTarget: true }) return node;
        }
        return null;
    }
}
