using Fieldwise.Engine;

/// <summary>The chevron of a foldable header: up while its body is open, down while it is folded.</summary>
public sealed class FoldChevron : Component
{
    public Node body;
    public Image chevron;

    protected override void OnFrame()
    {
        if (body == null || chevron == null) return;
        chevron.Sprite = Kit.IconPath(body.ActiveSelf ? "chevron-up" : "chevron-down");
    }
}
