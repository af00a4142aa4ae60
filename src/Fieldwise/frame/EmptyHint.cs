using Fieldwise.Engine;

/// <summary>Shows a hint in a text box for as long as the box's own text is empty.</summary>
public class EmptyHint : Component
{
    public Label watched;
    public Node hint;

    protected override void OnFrame()
    {
        bool empty = string.IsNullOrEmpty(watched?.Text);
        if (hint != null && hint.ActiveSelf != empty) hint.SetActive(empty);
    }
}
