namespace Fieldwise.Engine;

/// <summary>A tappable control; it darkens while pressed and fades to half opacity when not interactable.</summary>
public class Button : Component, IPointerTarget, IGraphic
{
    private bool _interactable = true;
    private bool _pressed;
    public event Action OnClick;
    public Color PressedOverlay = new(1, 1, 1, 0.14f);
    /// <summary>Lightens the control while the pointer rests on it, so it shows it can be pressed.</summary>
    public Color HoverOverlay = new(1, 1, 1, 0.06f);
    public float CornerRadius = 24;

    public bool Interactable
    {
        get => _interactable;
        set { _interactable = value; if (Node != null) Node.Opacity = value ? 1f : 0.5f; }
    }

    // Interactable may be set before the button is on a node; the faded look follows once it is.
    protected internal override void OnLoad() { if (!_interactable) Node.Opacity = 0.5f; }

    public bool IsPressed => _pressed;
    public bool AcceptsPointer => _interactable && IsActiveAndEnabled;

    public void RemoveAllListeners() => OnClick = null;

    /// <summary>Runs the click as a tap would (used by code that forwards taps).</summary>
    public void Click()
    {
        if (!AcceptsPointer) return;
        OnClick?.Invoke();
    }

    public void PointerDown(Vec2 p) => _pressed = true;
    public void PointerCancel() => _pressed = false;
    public void PointerUp(Vec2 p, bool inside)
    {
        bool was = _pressed;
        _pressed = false;
        if (was && inside) Click();
    }

    public bool IsHovered => AcceptsPointer && Runtime != null && ReferenceEquals(Runtime.Input.Hovered, this);

    public void Draw(DrawContext ctx, Rect r)
    {
        var overlay = _pressed ? PressedOverlay : IsHovered ? HoverOverlay : default;
        if (overlay.A > 0) ctx.Renderer.FillRect(r, overlay.WithAlpha(overlay.A * ctx.Opacity), CornerRadius * MathF.Abs(ctx.Transform.Sy));
    }
}
