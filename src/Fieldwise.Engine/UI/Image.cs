namespace Fieldwise.Engine;

/// <summary>A coloured rectangle, or an image file tinted by the colour.</summary>
public class Image : Component, IGraphic
{
    public Color Color = Color.White;
    /// <summary>Image path relative to the data folder; null draws a filled rectangle.</summary>
    public string Sprite;
    public float CornerRadius;
    public bool PreserveAspect = true;
    /// <summary>Blocks taps from reaching what lies below.</summary>
    public bool RaycastTarget;
    public Color? Outline;
    public float OutlineThickness = 3;

    public virtual void Draw(DrawContext ctx, Rect r)
    {
        var c = Color.WithAlpha(Color.A * ctx.Opacity);
        if (c.A <= 0.001f && Outline == null) return;
        if (Sprite == null)
        {
            ctx.Renderer.FillRect(r, c, CornerRadius * MathF.Abs(ctx.Transform.Sy));
        }
        else
        {
            var dest = r;
            if (PreserveAspect)
            {
                var size = ctx.Renderer.ImageSize(Sprite);
                if (size.X > 0 && size.Y > 0)
                {
                    float k = MathF.Min(r.W / size.X, r.H / size.Y);
                    float w = size.X * k, h = size.Y * k;
                    dest = new Rect(r.X + (r.W - w) / 2, r.Y + (r.H - h) / 2, w, h);
                }
            }
            ctx.Renderer.DrawImage(Sprite, dest, c, Node.Rotation);
        }
        if (Outline is Color o)
            ctx.Renderer.StrokeRect(r, o.WithAlpha(o.A * ctx.Opacity), OutlineThickness, CornerRadius * MathF.Abs(ctx.Transform.Sy));
    }
}
