namespace Fieldwise.Engine;

/// <summary>What a backend draws with. Positions and sizes are canvas units (1080 x 1920).</summary>
public interface IRenderer
{
    void FillRect(Rect r, Color c, float cornerRadius = 0);
    void StrokeRect(Rect r, Color c, float thickness, float cornerRadius = 0);
    /// <summary>Draws an image file (path relative to the data folder) into the rectangle, tinted.</summary>
    void DrawImage(string image, Rect r, Color tint, float rotationDegrees = 0);
    /// <summary>Draws one line of text with its top-left corner at pos.</summary>
    void DrawText(string text, Vec2 pos, float size, Color c, bool bold);
    float MeasureText(string text, float size, bool bold);
    /// <summary>Pixel size of an image, or zero when it cannot be found.</summary>
    Vec2 ImageSize(string image);
    void PushClip(Rect r);
    void PopClip();
}

/// <summary>A renderer that draws nothing: text widths are estimated so layout still works.</summary>
public class NullRenderer : IRenderer
{
    public readonly List<string> DrawnTexts = new();
    public bool RecordTexts;
    public virtual void FillRect(Rect r, Color c, float cornerRadius = 0) { }
    public virtual void StrokeRect(Rect r, Color c, float thickness, float cornerRadius = 0) { }
    public virtual void DrawImage(string image, Rect r, Color tint, float rotationDegrees = 0) { }
    public virtual void DrawText(string text, Vec2 pos, float size, Color c, bool bold) { if (RecordTexts) DrawnTexts.Add(text); }
    public virtual float MeasureText(string text, float size, bool bold) => (text?.Length ?? 0) * size * (bold ? 0.58f : 0.54f);
    public virtual Vec2 ImageSize(string image) => new(96, 96);
    public virtual void PushClip(Rect r) { }
    public virtual void PopClip() { }
}

public sealed class DrawContext
{
    public IRenderer Renderer;
    public Affine Transform;
    public float Opacity = 1;
    public Rect Canvas;
}

/// <summary>Components that paint something for their node.</summary>
public interface IGraphic
{
    void Draw(DrawContext ctx, Rect worldRect);
}

/// <summary>Components that clip their node's children (scroll views).</summary>
public interface IClipper { }
