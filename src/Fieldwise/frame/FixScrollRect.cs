using Database;
using Fieldwise.Engine;
using static Taps;

/// <summary>Hands drags and scrolls on to an outer scroll view, so a control inside it does not stop the scrolling.</summary>
public class FixScrollRect : Component, IDragTarget, IScrollTarget
{
    public ScrollView scrollRect;

    public bool AcceptsDrag => scrollRect != null && IsActiveAndEnabled;
    public void BeginDrag(Vec2 p) => scrollRect?.BeginDrag(p);
    public void Drag(Vec2 p, Vec2 delta) => scrollRect?.Drag(p, delta);
    public void EndDrag(Vec2 p) => scrollRect?.EndDrag(p);
    public void Scroll(float delta) => scrollRect?.Scroll(delta);
}
