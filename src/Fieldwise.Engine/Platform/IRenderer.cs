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
