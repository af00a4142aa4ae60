using Fieldwise.Engine;

/// <summary>The chevron of a foldable header: up while its body is open, down while it is folded.</summary>
public sealed class FoldChevron : Component
{
    public Node body;
    public Image chevron;

    // Made once: a path built every frame would be garbage every frame.
    private static readonly string Up = Kit.IconPath("chevron-up"), Down = Kit.IconPath("chevron-down");

    protected override void OnFrame()
    {
        if (body == null || chevron == null) return;
        chevron.Sprite = body.ActiveSelf ? Up : Down;
    }
}
