using Fieldwise.Engine;
using Holder;
using static Taps;

/// <summary>The maker's intro: the logo grows, the bar stretches and the name types itself in.</summary>
public class VantrelIntro : Component
{
    public Node vantrelLogo;
    public Node seperator;
    public Label vantrelText;

    protected override void OnStart() => Animation();

    public void Animation()
    {
        vantrelLogo?.SizeTo(new Vec2(250, 250), 0.75f).SetDelay(0.25f);
        seperator?.SizeTo(new Vec2(6, 128), 0.25f);
        vantrelText?.TypeText("VANTREL", 0.75f).SetDelay(0.25f);
    }
}
