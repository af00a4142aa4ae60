/*
 * Wires up to four buttons to empty handlers when the component starts; On skips a null button, so
 * fields may stay unset, and a press changes nothing here.
 */
using Fieldwise.Engine;
using Mutual;
using static Taps;

/// <summary>A test panel of four buttons whose actions do nothing.</summary>
public class Trials : Component
{
    public Button firstButton, secondButton, thirdButton, fourthButton;

    protected override void OnStart()
    {
        On(firstButton, FirstAction);
        On(secondButton, SecondAction);
        On(thirdButton, ThirdAction);
        On(fourthButton, FourthAction);
    }

    public void FirstAction() { }
    public void SecondAction() { }
    public void ThirdAction() { }
    public void FourthAction() { }
}
