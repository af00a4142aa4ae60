namespace Fieldwise.Engine;

/// <summary>
/// A vertical scroll view: its first child "Content" moves up as the view scrolls. Drags and the
/// wheel scroll it; a released drag keeps its velocity and slows down.
/// </summary>
public class ScrollView : Component, IDragTarget, IScrollTarget, IClipper
{
    public Node Content { get; private set; }
    private float _scrollY;
    private bool _dragging;
    private Vec2 _lastDragVelocity;
    private long _dragFrame = -1;
    private float _frameDy;
    private double _lastDragTime;
    /// <summary>A finger held still longer than this before it lifts does not throw the content.</summary>
    private const double FlingWindow = 0.1;
    /// <summary>Canvas units per second; positive moves the content up (towards the end).</summary>
    public Vec2 Velocity;
    /// <summary>Fraction of the velocity kept after one second.</summary>
    public float DecelerationRate = 0.135f;
    public float WheelStep = 120;
    public bool Inertia = true;
    public event Action Scrolled;

    protected internal override void OnLoad() => EnsureContent();

    public Node EnsureContent()
    {
        if (Content != null) return Content;
        Content = Node.Find("Content") is { } c && c.Parent == Node ? c : Node.AddChild(new Node("Content"));
        Content.Anchor = new Vec2(0.5f, 0); Content.Pivot = new Vec2(0.5f, 0);
        Content.StretchWidth = true; Content.Width = 0;
        return Content;
    }

    public float ContentHeight
    {
        get => EnsureContent().Height;
        set { EnsureContent().Height = value; ScrollY = _scrollY; }
    }

    public float ViewportHeight => Node.ResolvedHeight;
    public float MaxScroll => MathF.Max(0, ContentHeight - ViewportHeight);

    /// <summary>How far the content has moved up, 0 at the top.</summary>
    public float ScrollY
    {
        get => _scrollY;
        set
        {
            float v = Math.Clamp(value, 0, MaxScroll);
            bool changed = v != _scrollY;
            _scrollY = v;
            EnsureContent().Y = -v;
            if (changed) Scrolled?.Invoke();
        }
    }

    public bool AcceptsDrag => IsActiveAndEnabled;

    public void StopMovement() => Velocity = Vec2.Zero;

    public void ScrollToTop()
    {
        StopMovement();
        ScrollY = 0;
        Scrolled?.Invoke();
    }

    public void BeginDrag(Vec2 p) { _dragging = true; Velocity = Vec2.Zero; _lastDragVelocity = Vec2.Zero; }

    public void Drag(Vec2 p, Vec2 delta)
    {
        float scale = MathF.Abs(Node.WorldTransform.Sy);
        float dy = scale > 0 ? delta.Y / scale : delta.Y;
        ScrollY -= dy;
        var clock = Runtime?.Clock;
        float dt = clock?.DeltaTime ?? 1f / 60;
        long frame = clock?.FrameCount ?? 0;
        // Several moves can arrive in one frame; the speed is what the whole frame moved.
        if (frame != _dragFrame) { _dragFrame = frame; _frameDy = 0; }
        _frameDy += dy;
        if (dt > 0) _lastDragVelocity = new Vec2(0, -_frameDy / dt);
        _lastDragTime = clock?.Time ?? 0;
    }

    public void EndDrag(Vec2 p)
    {
        _dragging = false;
        double still = (Runtime?.Clock.Time ?? 0) - _lastDragTime;
        if (Inertia && still <= FlingWindow + 1e-6) Velocity = _lastDragVelocity;
    }

    public void Scroll(float delta)
    {
        StopMovement();
        ScrollY -= delta * WheelStep;
    }

    protected internal override void OnFrame()
    {
        if (_dragging || Velocity.Y == 0) return;
        float dt = Runtime.Clock.DeltaTime;
        ScrollY += Velocity.Y * dt;
        Velocity = new Vec2(Velocity.X, Velocity.Y * MathF.Pow(DecelerationRate, dt));
        if (MathF.Abs(Velocity.Y) < 1 || _scrollY <= 0 || _scrollY >= MaxScroll) Velocity = Vec2.Zero;
        else Runtime.RequestFrameIn(0);
    }
}
