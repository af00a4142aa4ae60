namespace Fieldwise.Engine;

/// <summary>Controls that take drags (scroll views, sliders).</summary>
public interface IDragTarget
{
    bool AcceptsDrag { get; }
    void BeginDrag(Vec2 p);
    void Drag(Vec2 p, Vec2 delta);
    void EndDrag(Vec2 p);
}
