using System.Text;
using Fieldwise.Engine;
using Fieldwise.Engine.Raylib;

namespace Fieldwise.Tests.Frame;

/// <summary>
/// A headless backend whose text is measured with the shipped fonts' own advances, as the window
/// measures it, so layout checks see the widths a user sees.
/// </summary>
public sealed class FontMeasure : NullRenderer, IBackend
{
    private static readonly Lazy<(FontMetricsFile regular, FontMetricsFile bold)> Faces = new(() =>
    {
        int[] cps = GlyphSet.Collect(AppSetup.DataFolder).Concat(Enumerable.Range(0x20, 0x5F)).Distinct().ToArray();
        string Font(string f) => Path.Combine(AppSetup.DataFolder, "fonts", f);
        return (FontMetricsFile.Read(Font("Inter-Regular.ttf"), cps), FontMetricsFile.Read(Font("Inter-Bold.ttf"), cps));
    });

    public override float MeasureText(string text, float size, bool bold)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        FontMetricsFile face = bold ? Faces.Value.bold : Faces.Value.regular;
        long units = 0;
        foreach (Rune r in text.EnumerateRunes())
        {
            int a = face.Advance(r.Value);
            units += a >= 0 ? a : face.LineUnits / 2;
        }
        return units * size / face.LineUnits;
    }

    public IRenderer Renderer => this;
    public void BeginDraw() { }
    public void EndDraw() { }
    public IScreenCapture Capture => null;
    public bool Draws => false;
}
