using Database;
using Fieldwise.Engine;
using static Taps;

/// <summary>The no-connection icon fading out and in without end.</summary>
public class NoConnection : Component
{
    public Node noConnectionIcon;

    protected override void OnStart()
    {
        Image img = noConnectionIcon?.Get<Image>();
        if (img == null) return;
        img.FadeTo(0f, 0.75f).SetEase(Ease.Linear).SetLoops(-1, yoyo: true);
    }
}
