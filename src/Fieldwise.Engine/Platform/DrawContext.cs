/*
 * Carries the renderer, transform, opacity and canvas into each IGraphic.Draw call.
 */
namespace Fieldwise.Engine;

public sealed class DrawContext
{
    public IRenderer Renderer;
    public Affine Transform;
    public float Opacity = 1;
    public Rect Canvas;
}
