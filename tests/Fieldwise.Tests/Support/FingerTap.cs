using Fieldwise.Engine;

namespace Fieldwise.Tests.Support;

/// <summary>Where a finger would press a widget: the middle of what shows of it, and only where the widget itself takes the press.</summary>
public static class FingerTap
{
    /// <summary>The point to press on <paramref name="n"/>; fails when it is off screen or something else would take the press.</summary>
    public static Vec2 PointOn(Runtime runtime, Node n)
    {
        Rect visible = n.WorldRect.Intersect(runtime.CanvasRect);
        Assert.True(visible.W > 1 && visible.H > 1, $"'{n.Name}' is not on screen.");
        Vec2 p = visible.Center;
        Node hit = runtime.HitTestNode(p).node;
        Assert.True(hit != null && (hit == n || hit.IsDescendantOf(n) || n.IsDescendantOf(hit)),
            $"A tap on '{n.Name}' would land on '{hit?.Name ?? "nothing"}'.");
        return p;
    }
}
