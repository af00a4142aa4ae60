/*
 * Shows and hides the single bubble node that tooltips share, found by name on the runtime's
 * overlay and built on first use. A Tooltip calls Show when the pointer comes to it and Hide when
 * it leaves; the owner field records which tooltip the bubble currently speaks for. OnFrame then
 * drops the bubble once that owner can no longer be hovered.
 */
namespace Fieldwise.Engine;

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
        // Centres the bubble on the node, then shifts it to keep 8 units from either side of the
        // canvas.
        float x = Math.Clamp(r.X + r.W / 2 - w / 2, 8, Runtime.CanvasWidth - w - 8);
        // At font size 36 the height is 68, so a node whose top is at 100 gets the bubble at 24;
        // at 80 it would land on 4, under the margin of 8, and goes below instead.
        float y = r.Y - h - 8 >= 8 ? r.Y - h - 8 : r.Bottom + 8;
        (b.Node.X, b.Node.Y, b.Node.Width, b.Node.Height) = (x, y, w, h);
        b.Node.SetActive(true);
    }

    internal static void Hide(Tooltip t)
    {
        TooltipBubble b = Find(t.Runtime);
        // When the pointer moves between tooltips, the new one may call Show before the old one
        // calls Hide; the owner test keeps the late Hide from closing the new bubble.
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
            // Tooltip.OnFrame acts only on a change of hover, so a flag left true would suppress
            // the bubble at the next visit.
            owner._hovered = false;
            owner = null;
            Node.SetActive(false);
        }
    }
}
