/*
 * Shows the selected option with a caret and opens a list of options when tapped. A press released
 * inside toggles between Open and Close, and Open builds one Button row per entry in Options,
 * whose click sets Value and closes the list. Value changes go through Set, which keeps the index
 * in range. While open, the list is also registered as the input router's OpenList, so a press
 * elsewhere or the back key can close it.
 */
namespace Fieldwise.Engine;

/// <summary>A drop-down list: a tap opens its options above everything; a tap on one picks it.</summary>
public class Dropdown : Component, IPointerTarget, IGraphic
{
    private int _value;
    private bool _pressed;
    private Node _list;
    public readonly List<string> Options = new();
    public event Action<int> OnValueChanged;
    public bool Interactable = true;
    public float FontSize = 44;
    public float OptionHeight = 120;
    public Color TextColor = Color.White;
    public Color ListColor = Color.Rgb(56, 56, 56);
    /// <summary>A picture (path in the data folder) for the caret, turned over while the list is open; a plain bar when null.</summary>
    public string CaretImage;
    public Color CaretColor = Color.White.WithAlpha(0.7f);

    public int Value
    {
        get => _value;
        set => Set(value, true);
    }

    public string SelectedText => _value >= 0 && _value < Options.Count ? Options[_value] : "";
    /// <summary>
    /// The node can be destroyed from elsewhere while the field still points to it, so both are
    /// checked.
    /// </summary>
    public bool IsOpen => _list != null && !_list.IsDestroyed;

    public void SetValueWithoutNotify(int v) => Set(v, false);

    private void Set(int v, bool notify)
    {
        // With three options, 7 becomes 2 and -1 becomes 0. With no options yet, any value becomes
        // 0, so fill Options before setting a value.
        v = Options.Count == 0 ? 0 : Math.Clamp(v, 0, Options.Count - 1);
        if (v == _value) return;
        // Stored before the event, so a handler that reads Value sees the new one.
        _value = v;
        if (notify) OnValueChanged?.Invoke(v);
    }

    public bool AcceptsPointer => Interactable && IsActiveAndEnabled;
    public void PointerDown(Vec2 p) => _pressed = true;
    public void PointerCancel() => _pressed = false;
    public void PointerUp(Vec2 p, bool inside)
    {
        bool was = _pressed; _pressed = false;
        // AcceptsPointer is asked again here because the control may have been disabled while it
        // was held.
        if (was && inside && AcceptsPointer) { if (IsOpen) Close(); else Open(); }
    }

    /// <summary>Opens the option list in the runtime's overlay; options are named "{name}.option{i}".</summary>
    public void Open()
    {
        // Removes a list that is still open, so a second call can't leave two in the overlay.
        Close();
        var rt = Runtime;
        var r = Node.WorldRect;
        // The list hangs from the control's bottom left corner at the control's width; three
        // options of height 120 make it 360 high.
        _list = new Node(Name + ".list") { Anchor = new Vec2(0, 0), Pivot = new Vec2(0, 0), X = r.X, Y = r.Bottom, Width = r.W, Height = OptionHeight * Options.Count };
        var bg = _list.Add(new Panel { Color = ListColor, CornerRadius = 16, BlocksInput = true });
        for (int i = 0; i < Options.Count; i++)
        {
            // The click handler needs its own copy, since all closures over i would see its final
            // value.
            int index = i;
            var opt = new Node($"{Name}.option{i}") { Anchor = new Vec2(0.5f, 0), Pivot = new Vec2(0.5f, 0), Y = i * OptionHeight, Width = 0, StretchWidth = true, Height = OptionHeight };
            opt.Add(new Image { Color = i == _value ? Color.Rgb(80, 80, 80) : Color.Clear, CornerRadius = 16 });
            var b = opt.Add<Button>();
            // Picking the option already selected raises no event and only closes the list.
            b.OnClick += () => { Value = index; Close(); };
            var l = new Node("Label") { StretchWidth = true, StretchHeight = true, Width = -48, Height = 0 };
            l.Add(new Label { Text = Options[i], FontSize = FontSize, Color = TextColor });
            opt.AddChild(l);
            _list.AddChild(opt);
        }
        rt.Overlay.AddChild(_list);
        rt.Input.OpenList = this;
    }

    /// <summary>Whether a node is the drop-down itself or a part of its open option list.</summary>
    internal bool Owns(Node n)
        => n != null && (n == Node || n.IsDescendantOf(Node) || (IsOpen && (n == _list || n.IsDescendantOf(_list))));

    public void Close()
    {
        // The list lives in the overlay and not under this node, so it has to be destroyed by
        // hand.
        if (_list != null && !_list.IsDestroyed) _list.Destroy();
        _list = null;
        // Cleared only if it is still this drop-down, so another one's open list stays registered.
        if (Runtime?.Input is InputRouter input && input.OpenList == this) input.OpenList = null;
    }

    protected internal override void OnDestroy() => Close();

    public void Draw(DrawContext ctx, Rect r)
    {
        float s = MathF.Abs(ctx.Transform.Sy);
        float size = FontSize * s;
        ctx.Renderer.DrawText(SelectedText, new Vec2(r.X + 28 * s, r.Y + (r.H - size) / 2), size, TextColor.WithAlpha(ctx.Opacity), false);
        // A small caret on the right tells it opens.
        float k = 14 * s, cx = r.Right - 48 * s, cy = r.Y + r.H / 2;
        if (CaretImage != null)
        {
            float half = 24 * s;
            ctx.Renderer.DrawImage(CaretImage, new Rect(cx - half, cy - half, 2 * half, 2 * half),
                CaretColor.WithAlpha(CaretColor.A * ctx.Opacity), IsOpen ? 180 : 0);
            return;
        }
        // The plain bar takes its tint from TextColor; CaretColor applies only to the picture.
        ctx.Renderer.FillRect(new Rect(cx - k, cy - 3 * s, 2 * k, 6 * s), TextColor.WithAlpha(0.7f * ctx.Opacity), 3 * s);
    }
}
