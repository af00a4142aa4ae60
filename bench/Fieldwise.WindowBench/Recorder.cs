using System.Globalization;
using System.Text;
using Fieldwise.Engine;
using Fieldwise.Engine.Raylib;

namespace Fieldwise.WindowBench;

/// <summary>
/// Writes what one frame draws, in window pixels, so the bare program can draw exactly the same
/// rectangles, images and texts. Measures go to the real renderer, so the layout is the app's.
/// </summary>
internal sealed class Recorder : IRenderer
{
    private readonly IRenderer _real;
    private readonly CanvasViewport _v;
    private readonly StringBuilder _out = new();
    /// <summary>
    /// Left, top, right and bottom edges, not sizes. The bottom entry is the canvas area and is
    /// never popped.
    /// </summary>
    private readonly Stack<(int, int, int, int)> _clips = new();

    public Recorder(IRenderer real, CanvasViewport viewport)
    {
        _real = real;
        _v = viewport;
        var a = viewport.CanvasArea;
        // Pushed without W, so CanvasArea counts as window pixels already; no C line is written
        // for it.
        _clips.Push(Px(a));
    }

    public string Text => _out.ToString();

    /// <summary>
    /// Invariant, so a decimal comma never reaches the file: 12.3456 gives 12.346.
    /// </summary>
    private static string F(float f) => f.ToString("0.###", CultureInfo.InvariantCulture);
    private static string C(Color c) => $"{B(c.R)} {B(c.G)} {B(c.B)} {B(c.A)}";
    /// <summary>
    /// Channels run from 0 to 1: 0.5 gives 128, and 1.2 is clamped to 255.
    /// </summary>
    private static int B(float v) => Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
    private Rect W(Rect r) => _v.ToWindow(r);
    /// <summary>
    /// Rounds edges rather than sizes, so rectangles sharing an edge still meet.
    /// </summary>
    private static (int, int, int, int) Px(Rect r) =>
        ((int)MathF.Round(r.X), (int)MathF.Round(r.Y), (int)MathF.Round(r.Right), (int)MathF.Round(r.Bottom));

    public void FillRect(Rect r, Color c, float cornerRadius = 0)
    {
        if (c.A <= 0.001f || r.W <= 0 || r.H <= 0) return;
        var p = W(r);
        _out.Append($"R {F(p.X)} {F(p.Y)} {F(p.W)} {F(p.H)} {C(c)} {F(cornerRadius * _v.Scale)}\n");
    }

    public void StrokeRect(Rect r, Color c, float thickness, float cornerRadius = 0)
    {
        if (c.A <= 0.001f || r.W <= 0 || r.H <= 0 || thickness <= 0) return;
        var p = W(r);
        _out.Append($"S {F(p.X)} {F(p.Y)} {F(p.W)} {F(p.H)} {C(c)} {F(thickness * _v.Scale)} {F(cornerRadius * _v.Scale)}\n");
    }

    public void DrawImage(string image, Rect r, Color tint, float rotationDegrees = 0)
    {
        if (tint.A <= 0.001f || r.W <= 0 || r.H <= 0 || string.IsNullOrWhiteSpace(image)) return;
        // An image the real renderer reports without width is left out.
        if (_real.ImageSize(image).X <= 0) return;
        var p = W(r);
        _out.Append($"I {F(p.X)} {F(p.Y)} {F(p.W)} {F(p.H)} {C(tint)} {F(rotationDegrees)} {image}\n");
    }

    public void DrawText(string text, Vec2 pos, float size, Color c, bool bold)
    {
        if (string.IsNullOrEmpty(text) || size <= 0 || c.A <= 0.001f) return;
        var p = _v.ToWindow(pos);
        // Whole pixels, halves to even: size 15 at scale 1.5 is 22.5, written as 22.
        int px = (int)MathF.Round(size * _v.Scale);
        // Base64 keeps spaces and line breaks in the text from splitting the line.
        _out.Append($"T {F(p.X)} {F(p.Y)} {px} {(bold ? 1 : 0)} {C(c)} {Convert.ToBase64String(Encoding.UTF8.GetBytes(text))}\n");
    }

    public float MeasureText(string text, float size, bool bold) => _real.MeasureText(text, size, bold);
    public Vec2 ImageSize(string image) => _real.ImageSize(image);

    public void PushClip(Rect r)
    {
        var top = _clips.Peek();
        var n = Px(W(r));
        // Intersects with the enclosing clip: (0,0,100,100) and (50,50,150,80) give
        // (50,50,100,80). Disjoint clips leave a right or bottom edge below its opposite, written
        // as it is.
        var c = (Math.Max(top.Item1, n.Item1), Math.Max(top.Item2, n.Item2), Math.Min(top.Item3, n.Item3), Math.Min(top.Item4, n.Item4));
        _clips.Push(c);
        _out.Append($"C {c.Item1} {c.Item2} {c.Item3} {c.Item4}\n");
    }

    public void PopClip()
    {
        // A surplus pop is ignored, which keeps Peek valid.
        if (_clips.Count <= 1) return;
        _clips.Pop();
        var c = _clips.Peek();
        _out.Append($"C {c.Item1} {c.Item2} {c.Item3} {c.Item4}\n");
    }
}
