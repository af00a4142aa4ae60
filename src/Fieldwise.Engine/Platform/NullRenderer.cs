/*
 * Satisfies the drawing interface without painting: shape, image and clip calls do nothing, text
 * calls can be recorded, and the measuring calls return made-up but repeatable sizes.
 */
namespace Fieldwise.Engine;

/// <summary>A renderer that draws nothing: text widths are estimated so layout still works.</summary>
public class NullRenderer : IRenderer
{
    public readonly List<string> DrawnTexts = new();
    public bool RecordTexts;
    public virtual void FillRect(Rect r, Color c, float cornerRadius = 0) { }
    public virtual void StrokeRect(Rect r, Color c, float thickness, float cornerRadius = 0) { }
    public virtual void DrawImage(string image, Rect r, Color tint, float rotationDegrees = 0) { }
    public virtual void DrawText(string text, Vec2 pos, float size, Color c, bool bold) { if (RecordTexts) DrawnTexts.Add(text); }
    /// <summary>
    /// Width grows with character count: 10 characters at size 20 give 108, or 116 in bold; null
    /// gives 0.
    /// </summary>
    public virtual float MeasureText(string text, float size, bool bold) => (text?.Length ?? 0) * size * (bold ? 0.58f : 0.54f);
    public virtual Vec2 ImageSize(string image) => new(96, 96);
    public virtual void PushClip(Rect r) { }
    public virtual void PopClip() { }
}
