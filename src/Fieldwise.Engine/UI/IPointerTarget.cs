/*
 * Lets a control follow a press from its start to release or cancellation.
 */
namespace Fieldwise.Engine;

/// <summary>Controls that take taps.</summary>
public interface IPointerTarget
{
    bool AcceptsPointer { get; }
    void PointerDown(Vec2 p);
    void PointerUp(Vec2 p, bool inside);
    void PointerCancel();
}
