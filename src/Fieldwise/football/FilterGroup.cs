using Fieldwise.Engine;
using Holder;

/// <summary>The parts of one collapsible filter group, for the screen builder to hand to the controller.</summary>
public class FilterGroup : Component
{
    public Node Header;
    public Node Body;
    public Button HeaderButton;
    public Label ValueText;
    public Image ValueFlag;
    public Image Chevron;
}
