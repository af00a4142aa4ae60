/*
 * Recolours the circle and tick from the change event of a text input found under its node, so it
 * sets no colour until that event first fires.
 */
using Database;
using Fieldwise.Engine;
using static Taps;

/// <summary>The circle and tick of a form row, lit while its field holds text.</summary>
public class CheckManagerComplete : Component
{
    public Colors colors;
    public Image circleImage;
    public Image tickIcon;

    protected override void OnLoad() => colors = Colors.Instance;

    protected override void OnStart()
    {
        TextInput field = Node.GetInChildren<TextInput>();
        if (field != null) field.OnValueChanged += Changed;
    }

    private void Changed(string text)
    {
        // Kit.C stands in while colors is null.
        Colors c = colors ?? Kit.C;
        bool empty = text == "";
        // Either image may be left unset; the other still changes.
        if (circleImage != null) circleImage.Color = empty ? c.circleInactive : c.circleActive;
        if (tickIcon != null) tickIcon.Color = empty ? c.tickInactive : c.tickActive;
    }
}
