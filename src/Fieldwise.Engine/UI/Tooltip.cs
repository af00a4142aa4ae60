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
