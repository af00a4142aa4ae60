namespace Fieldwise.Engine;

/// <summary>
/// Stacks the active children top to bottom and takes their height, so hiding one pulls the rest
/// up. On a scroll view's content it sizes the scrolled area; a stacked child that is a stack
/// itself is arranged first.
/// </summary>
public sealed class VerticalStack : Component
{
    public float PaddingTop, PaddingBottom;
    public float Spacing = 16;
    /// <summary>The gap below a given child, when it differs from <see cref="Spacing"/>.</summary>
    public Func<Node, float> SpacingAfter;

    protected internal override void OnStart() => Arrange();
    protected internal override void OnFrame() => Arrange();

    public float Arrange()
    {
        float y = PaddingTop, lastGap = 0;
        // By index: a foreach over the read-only list would allocate an enumerator every frame.
        var children = Node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Node child = children[i];
            if (!child.ActiveSelf) continue;
            child.Get<VerticalStack>()?.Arrange();
            child.Y = y;
            lastGap = SpacingAfter?.Invoke(child) ?? Spacing;
            y += child.Height + lastGap;
        }
        float height = y - lastGap + PaddingBottom;
        ScrollView sv = Node.Parent?.Get<ScrollView>();
        if (sv != null && sv.Content == Node)
        {
            if (MathF.Abs(sv.ContentHeight - height) > 0.01f) sv.ContentHeight = height;
        }
        else Node.Height = height;
        return height;
    }
}
