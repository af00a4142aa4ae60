namespace Fieldwise.Engine;

/// <summary>Controls that follow the pointer while it is held on them (text selection).</summary>
public interface IPointerHoldTarget
{
    void PointerHeldMove(Vec2 p);
}
