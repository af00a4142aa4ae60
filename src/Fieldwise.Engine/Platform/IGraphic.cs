namespace Fieldwise.Engine;

/// <summary>Components that paint something for their node.</summary>
public interface IGraphic
{
    void Draw(DrawContext ctx, Rect worldRect);
}
