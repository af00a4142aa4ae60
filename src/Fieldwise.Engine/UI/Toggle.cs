/*
 * Holds an on/off state that a completed press flips, shown as a sliding switch or through a
 * checkmark node. Presses and code both end in Set, which stores the state, updates the checkmark
 * and, if asked, raises the change event. Draw only reads the state.
 */
namespace Fieldwise.Engine;

/// <summary>An on/off control; it draws a switch unless the screen gives it a checkmark node.</summary>
public class Toggle : Component, IPointerTarget, IGraphic
{
    private bool _isOn;
    private bool _pressed;
    public event Action<bool> OnValueChanged;
    public bool Interactable = true;
    /// <summary>Shown while on, when set.</summary>
    public Node Checkmark;
    public Color OnColor = Color.Rgb(26, 204, 77);
    public Color OffColor = Color.Rgb(90, 90, 90);
    public bool DrawSwitch = true;
    /// <summary>Space between the switch and the node's right edge, so a row card keeps its padding.</summary>
    public float SwitchInset;
    public Color HoverOverlay = new(1, 1, 1, 0.06f);
    public float CornerRadius = 24;

    public bool IsHovered => AcceptsPointer && Runtime != null && ReferenceEquals(Runtime.Input.Hovered, this);

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetWithoutNotify(bool v) => Set(v, false);

    private void Set(bool v, bool notify)
    {
        // An equal value raises no event but still syncs the checkmark, which can be assigned
        // after the state was set.
        if (_isOn == v) { if (Checkmark != null) Checkmark.ActiveSelf = v; return; }
        _isOn = v;
        // Updated before the event, so handlers find state and checkmark in agreement.
        if (Checkmark != null) Checkmark.ActiveSelf = v;
        if (notify) OnValueChanged?.Invoke(v);
    }

    public bool AcceptsPointer => Interactable && IsActiveAndEnabled;
    public void PointerDown(Vec2 p) => _pressed = true;
    public void PointerCancel() => _pressed = false;
    public void PointerUp(Vec2 p, bool inside)
    {
        bool was = _pressed; _pressed = false;
        // Needs a press that began here and was not cancelled, a release inside, and a toggle
        // still accepting input.
        if (was && inside && AcceptsPointer) IsOn = !IsOn;
    }

    public void Draw(DrawContext ctx, Rect r)
    {
        float s = MathF.Abs(ctx.Transform.Sy);
        if (IsHovered) ctx.Renderer.FillRect(r, HoverOverlay.WithAlpha(HoverOverlay.A * ctx.Opacity), CornerRadius * s);
        if (!DrawSwitch || Checkmark != null) return;
        // At scale 1, a rect 100 high gives a 64 by 115.2 track and a 54 knob, inset by 5.
        float h = MathF.Min(r.H, 64 * s), w = h * 1.8f;
        var track = new Rect(r.Right - SwitchInset * s - w, r.Y + (r.H - h) / 2, w, h);
        var c = (_isOn ? OnColor : OffColor);
        ctx.Renderer.FillRect(track, c.WithAlpha(c.A * ctx.Opacity), h / 2);
        float k = h - 10 * s;
        var knob = new Rect(_isOn ? track.Right - k - 5 * s : track.X + 5 * s, track.Y + 5 * s, k, k);
        ctx.Renderer.FillRect(knob, Color.White.WithAlpha(ctx.Opacity), k / 2);
    }
}
