/*
 * Turns presses and drags along a track into a number between two bounds, and draws that number as
 * a filled bar with a round handle. Pointer input and Value both go through Set, which clamps,
 * rounds, stores and then raises OnValueChanged; SetValueWithoutNotify takes the same path
 * silently. Set the bounds before the value, because it is clamped against them at that moment.
 */
namespace Fieldwise.Engine;

/// <summary>A horizontal slider; with whole numbers on, values snap to integers.</summary>
public class Slider : Component, IPointerTarget, IDragTarget, IGraphic
{
    private float _value;
    public float MinValue = 0, MaxValue = 1;
    public bool WholeNumbers;
    private bool _interactable = true;
    public event Action<float> OnValueChanged;
    public Color TrackColor = Color.Rgb(70, 70, 70);
    public Color FillColor = Color.Rgb(26, 204, 77);
    public Color HandleColor = Color.White;
    public bool ShowHandle = true;

    public bool Interactable
    {
        get => _interactable;
        set { _interactable = value; if (Node != null) Node.Opacity = value ? 1f : 0.5f; }
    }

    /// <summary>
    /// Interactable can be turned off before a node exists, so the dimming it skipped is applied
    /// here.
    /// </summary>
    protected internal override void OnLoad() { if (!_interactable) Node.Opacity = 0.5f; }

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        float lo = MathF.Min(MinValue, MaxValue), hi = MathF.Max(MinValue, MaxValue);
        // Clamp lets NaN through, and NaN never equals the stored value, so it becomes the lower
        // bound.
        v = Math.Clamp(float.IsNaN(v) ? lo : v, lo, hi);
        // Halves round to the even neighbour: 2.5 gives 2, 3.5 gives 4.
        if (WholeNumbers) v = MathF.Round(v);
        if (v == _value) return;
        _value = v;
        if (notify) OnValueChanged?.Invoke(v);
    }

    /// <summary>
    /// Reversed bounds work too: from 10 to 0, a value of 7.5 gives 0.25.
    /// </summary>
    public float NormalizedValue => MaxValue == MinValue ? 0 : (_value - MinValue) / (MaxValue - MinValue);

    public bool AcceptsPointer => _interactable && IsActiveAndEnabled;
    public bool AcceptsDrag => AcceptsPointer;
    public void PointerDown(Vec2 p) => SetFromPointer(p);
    public void PointerUp(Vec2 p, bool inside) { }
    public void PointerCancel() { }
    public void BeginDrag(Vec2 p) => SetFromPointer(p);
    public void Drag(Vec2 p, Vec2 delta) => SetFromPointer(p);
    public void EndDrag(Vec2 p) { }

    private void SetFromPointer(Vec2 p)
    {
        if (!AcceptsPointer) return;
        var r = Node.WorldRect;
        // With a 200 wide rectangle starting at 100, a pointer at 150 gives 0.25.
        float t = r.W <= 0 ? 0 : Math.Clamp((p.X - r.X) / r.W, 0, 1);
        Value = MinValue + t * (MaxValue - MinValue);
    }

    public void Draw(DrawContext ctx, Rect r)
    {
        float s = MathF.Abs(ctx.Transform.Sy);
        float h = 16 * s;
        var track = new Rect(r.X, r.Y + (r.H - h) / 2, r.W, h);
        ctx.Renderer.FillRect(track, TrackColor.WithAlpha(TrackColor.A * ctx.Opacity), h / 2);
        var fill = track with { W = track.W * NormalizedValue };
        if (fill.W > 0) ctx.Renderer.FillRect(fill, FillColor.WithAlpha(FillColor.A * ctx.Opacity), h / 2);
        if (ShowHandle)
        {
            float k = 48 * s;
            ctx.Renderer.FillRect(new Rect(track.X + fill.W - k / 2, r.Y + (r.H - k) / 2, k, k), HandleColor.WithAlpha(ctx.Opacity), k / 2);
        }
    }
}
