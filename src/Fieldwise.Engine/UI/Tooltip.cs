namespace Fieldwise.Engine;

/// <summary>
/// A name shown in a small bubble while the pointer rests on the node (a flag, say), above it or,
/// without room there, below it. One bubble serves the whole screen; it takes no input.
/// </summary>
public class Tooltip : Component
{
    public const string BubbleName = "tooltipBubble";

    /// <summary>The text to show; <see cref="Source"/>'s text instead when that is set.</summary>
    public string Text;
    public Label Source;
    public float FontSize = 36;
    public Color BackColor = Color.Rgb(64, 64, 64), TextColor = Color.White;

    public string Shown => Source != null ? Source.Text : Text;

    private Vec2 _lastPointer = new(float.NaN, float.NaN);
    internal bool _hovered;

    protected internal override void OnFrame()
    {
        Vec2 p = Runtime.Input.PointerPosition;
        if (p.X == _lastPointer.X && p.Y == _lastPointer.Y) return;
        _lastPointer = p;
        // The cheap test first: only a pointer over the node asks what lies on top there.
        bool over = Node.WorldRect.Contains(p) && IsOnTop(Runtime.HitTestNode(p).node);
        if (over == _hovered) return;
        _hovered = over;
        if (over) TooltipBubble.Show(this);
        else TooltipBubble.Hide(this);
    }

    // What the pointer hits is this node or something inside it, not a panel lying over it.
    private bool IsOnTop(Node hit)
    {
        for (Node n = hit; n != null; n = n.Parent) if (n == Node) return true;
        return false;
    }

    /// <summary>The text of the bubble shown now, or null.</summary>
    public static string Current(Runtime rt) => TooltipBubble.ShownText(rt);
}

/// <summary>The one bubble of the screen's tooltips, on the overlay above everything.</summary>
public class TooltipBubble : Component
{
    public Tooltip owner;
    public Label label;
    public Image back;

    private static TooltipBubble Find(Runtime rt) => rt?.Overlay.Find(Tooltip.BubbleName)?.Get<TooltipBubble>();

    public static string ShownText(Runtime rt)
    {
        TooltipBubble b = Find(rt);
        return b != null && b.owner != null && b.Node.ActiveSelf ? b.label.Text : null;
    }

    internal static void Show(Tooltip t)
    {
        string text = t.Shown;
        if (string.IsNullOrEmpty(text)) { Hide(t); return; }
        Runtime rt = t.Runtime;
        TooltipBubble b = Find(rt) ?? Build(rt);
        b.owner = t;
        b.label.Text = text;
        b.label.FontSize = t.FontSize;
        b.label.Color = t.TextColor;
        b.back.Color = t.BackColor;
        float w = rt.Backend.Renderer.MeasureText(text, t.FontSize, false) + 48, h = t.FontSize + 32;
        Rect r = t.Node.WorldRect;
        float x = Math.Clamp(r.X + r.W / 2 - w / 2, 8, Runtime.CanvasWidth - w - 8);
        float y = r.Y - h - 8 >= 8 ? r.Y - h - 8 : r.Bottom + 8;
        (b.Node.X, b.Node.Y, b.Node.Width, b.Node.Height) = (x, y, w, h);
        b.Node.SetActive(true);
    }

    internal static void Hide(Tooltip t)
    {
        TooltipBubble b = Find(t.Runtime);
        if (b != null && b.owner == t)
        {
            b.owner = null;
            b.Node.SetActive(false);
        }
    }

    private static TooltipBubble Build(Runtime rt)
    {
        var n = new Node(Tooltip.BubbleName) { Width = 10, Height = 10, Anchor = Vec2.Zero, Pivot = Vec2.Zero };
        rt.Overlay.AddChild(n);
        TooltipBubble b = n.Add<TooltipBubble>();
        b.back = n.Add<Image>();
        b.back.CornerRadius = 16;
        var text = new Node(Tooltip.BubbleName + "Text") { StretchWidth = true, StretchHeight = true, Width = -32, Height = 0, X = 16 };
        n.AddChild(text);
        b.label = text.Add<Label>();
        b.label.Wrap = false;
        b.label.Align = TextAlign.Center;
        return b;
    }

    // A tooltip whose node went away, was hidden or slid from under the pointer takes its bubble with it.
    protected internal override void OnFrame()
    {
        if (owner == null) { Node.SetActive(false); return; }
        if (owner.IsDestroyed || !owner.IsActiveAndEnabled || !owner.Node.WorldRect.Contains(Runtime.Input.PointerPosition))
        {
            owner._hovered = false;
            owner = null;
            Node.SetActive(false);
        }
    }
}
