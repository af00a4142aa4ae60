/*
 * Passes wheel movement to a control found under the pointer.
 */
namespace Fieldwise.Engine;

public interface IScrollTarget
{
    void Scroll(float delta);
}
