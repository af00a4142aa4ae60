namespace Fieldwise.Engine;

/// <summary>
/// A full panel or pop-up. While shown on the canvas, the top-most one that blocks input is the only
/// part of the screen that takes taps.
/// </summary>
public class Panel : Image
{
    public bool BlocksInput = true;
    /// <summary>Dims everything behind the panel (pop-ups).</summary>
    public bool Backdrop;
    public Color BackdropColor = new(0, 0, 0, 0.6f);

    public Panel() { RaycastTarget = true; }

    public override void Draw(DrawContext ctx, Rect r)
    {
        if (Backdrop && Node.Scale.X > 0.01f && Node.Scale.Y > 0.01f && r.Intersects(ctx.Canvas))
            ctx.Renderer.FillRect(ctx.Canvas, BackdropColor.WithAlpha(BackdropColor.A * ctx.Opacity));
        base.Draw(ctx, r);
    }
}
