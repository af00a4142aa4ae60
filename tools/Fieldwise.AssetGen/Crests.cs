/*
 * Draws a team crest as a square bitmap from a shield outline given as SVG path data. Draw picks
 * an entry of the crest table by index, scales the outline to the bitmap, fills field and pattern
 * through a clip of that outline, and strokes the rim on top. The pattern code works in fractions
 * of the shield's bounds and may paint past them, relying on the clip to cut the excess. Nothing
 * is kept between calls.
 */
using SkiaSharp;

namespace Fieldwise.AssetGen;

/// <summary>
/// The generated team crests: one shield outline, twelve colour pairs, each with its own
/// stripe pattern, flat colours and a rim so dark fields still read on a 40/255 grey row.
/// </summary>
internal static class Crests
{
    public const int Size = 128;
    /// <summary>
    /// Leaves 128 - 2 * 8 = 112 pixels for the shield's longer side. The rim is centred on the
    /// outline and reaches 2.5 pixels beyond it, so the margin must stay larger than half of
    /// RimWidth.
    /// </summary>
    private const float Margin = 8f;
    private const float RimWidth = 5f;

    /// <summary>
    /// Each value needs a case in DrawPattern. The switch there has no default, so a value without
    /// one would leave a plain field.
    /// </summary>
    private enum Pattern { Stripes, Band, Chevron, Sash, Halves, Hoops, Quarters, Cross, Pinstripes, Pale, Chief, InvertedChevron }

    /// <summary>
    /// Field fills the shield, Charge colours the pattern and Rim strokes the outline.
    /// </summary>
    private sealed record Crest(SKColor Field, SKColor Charge, SKColor Rim, Pattern Pattern);

    private static readonly SKColor White = new(0xF4, 0xF4, 0xF5);
    private static readonly SKColor Black = new(0x18, 0x18, 0x1B);

    /// <summary>
    /// The position in this array is the index that Draw takes, so reordering entries changes which
    /// crest an index gives; new ones belong at the end.
    /// </summary>
    private static readonly Crest[] All =
    [
        new(new SKColor(0xC8, 0x10, 0x2E), White, White, Pattern.Stripes),
        new(new SKColor(0x1D, 0x4E, 0xD8), White, White, Pattern.Band),
        new(new SKColor(0xFA, 0xCC, 0x15), Black, new SKColor(0xFA, 0xCC, 0x15), Pattern.Chevron),
        new(new SKColor(0x15, 0x80, 0x3D), White, White, Pattern.Sash),
        new(new SKColor(0x60, 0xA5, 0xFA), new SKColor(0x1E, 0x3A, 0x8A), White, Pattern.Halves),
        new(new SKColor(0x7A, 0x1F, 0x3D), new SKColor(0x7D, 0xD3, 0xFC), new SKColor(0x7D, 0xD3, 0xFC), Pattern.Hoops),
        new(new SKColor(0xF9, 0x73, 0x16), Black, new SKColor(0xF9, 0x73, 0x16), Pattern.Quarters),
        new(new SKColor(0x1E, 0x2A, 0x5A), new SKColor(0xEA, 0xB3, 0x08), new SKColor(0xEA, 0xB3, 0x08), Pattern.Cross),
        new(Black, White, White, Pattern.Pinstripes),
        new(new SKColor(0x6D, 0x28, 0xD9), White, White, Pattern.Pale),
        new(White, new SKColor(0xDC, 0x26, 0x26), new SKColor(0xDC, 0x26, 0x26), Pattern.Chief),
        new(new SKColor(0x14, 0x53, 0x2D), new SKColor(0xFD, 0xE0, 0x47), new SKColor(0xFD, 0xE0, 0x47), Pattern.InvertedChevron),
    ];

    public static int Count => All.Length;

    /// <param name="shieldPathData">The shield outline as SVG path data (lucide's `shield`).</param>
    public static SKBitmap Draw(int index, string shieldPathData)
    {
        // Valid indexes run from 0 to Count - 1; others throw from the array access.
        Crest crest = All[index];
        using SKPath shield = SKPath.ParseSvgPathData(shieldPathData)
            ?? throw new AssetGenException("Shield path data could not be parsed.");
        // The path is changed in place, so the bounds must be read after this call to be in bitmap
        // pixels.
        FitInto(shield, Size, Margin);
        SKRect b = shield.Bounds;

        // Not disposed here on success: the bitmap is returned and the caller has to dispose it.
        var bitmap = Raster.NewBitmap(Size, Size);
        using var canvas = new SKCanvas(bitmap);
        using var field = new SKPaint { Color = crest.Field, IsAntialias = true, Style = SKPaintStyle.Fill };
        using var charge = new SKPaint { Color = crest.Charge, IsAntialias = true, Style = SKPaintStyle.Fill };

        // The clip holds only between Save and Restore. Were it still set for the rim, the outer
        // half of that stroke would be cut off.
        canvas.Save();
        canvas.ClipPath(shield, SKClipOperation.Intersect, antialias: true);
        canvas.DrawRect(b, field);
        DrawPattern(canvas, crest.Pattern, b, charge);
        canvas.Restore();

        using var rim = new SKPaint
        {
            Color = crest.Rim, IsAntialias = true, Style = SKPaintStyle.Stroke,
            StrokeWidth = RimWidth, StrokeJoin = SKStrokeJoin.Round,
        };
        // Drawn last, so it covers the edge where the field and the pattern were clipped.
        canvas.DrawPath(shield, rim);
        canvas.Flush();
        return bitmap;
    }

    private static void FitInto(SKPath path, int size, float margin)
    {
        SKRect b = path.Bounds;
        // The longer side decides, which keeps the proportions. An outline of 16 by 20 would get
        // 112 / 20 = 5.6 and become 89.6 by 112.
        float scale = (size - 2 * margin) / Math.Max(b.Width, b.Height);
        // The steps apply in the order written: centre on the origin, scale there, then move to
        // the middle of the bitmap. Scaling before the first move would shift the shield off
        // centre.
        var m = SKMatrix.CreateTranslation(-b.MidX, -b.MidY)
            .PostConcat(SKMatrix.CreateScale(scale, scale))
            .PostConcat(SKMatrix.CreateTranslation(size / 2f, size / 2f));
        path.Transform(m);
    }

    private static void DrawPattern(SKCanvas canvas, Pattern pattern, SKRect b, SKPaint charge)
    {
        float w = b.Width, h = b.Height;
        switch (pattern)
        {
            case Pattern.Stripes:
                // Five equal pales, the 2nd and 4th in the charge colour.
                for (int i = 1; i < 5; i += 2)
                    canvas.DrawRect(SKRect.Create(b.Left + i * w / 5, b.Top, w / 5, h), charge);
                break;
            case Pattern.Band:
                // Runs from 36% to 58% of the height, so it sits a little above the middle.
                canvas.DrawRect(SKRect.Create(b.Left, b.Top + h * 0.36f, w, h * 0.22f), charge);
                break;
            case Pattern.Chevron:
                // The ends lie a tenth of the width outside the shield, so the blunt ends of the
                // stroke are mostly clipped away and the arms run up to the rim.
                DrawPolyline(canvas, charge, w * 0.2f,
                    new SKPoint(b.Left - w * 0.1f, b.Top + h * 0.82f),
                    new SKPoint(b.MidX, b.Top + h * 0.38f),
                    new SKPoint(b.Right + w * 0.1f, b.Top + h * 0.82f));
                break;
            case Pattern.InvertedChevron:
                // The same stroke with its point at the bottom: the arms start at 12% of the
                // height and meet at 58%.
                DrawPolyline(canvas, charge, w * 0.2f,
                    new SKPoint(b.Left - w * 0.1f, b.Top + h * 0.12f),
                    new SKPoint(b.MidX, b.Top + h * 0.58f),
                    new SKPoint(b.Right + w * 0.1f, b.Top + h * 0.12f));
                break;
            case Pattern.Sash:
                // From beyond the top left corner to beyond the bottom right one, for the same
                // reason as the chevron's ends.
                DrawPolyline(canvas, charge, w * 0.26f,
                    new SKPoint(b.Left - w * 0.2f, b.Top - h * 0.1f),
                    new SKPoint(b.Right + w * 0.2f, b.Bottom + h * 0.1f));
                break;
            case Pattern.Halves:
                canvas.DrawRect(new SKRect(b.MidX, b.Top, b.Right, b.Bottom), charge);
                break;
            case Pattern.Hoops:
                // i takes 1, 3 and 5: of seven equal hoops the 2nd, 4th and 6th are painted, so
                // field colour is left at the top and bottom.
                for (int i = 1; i < 7; i += 2)
                    canvas.DrawRect(SKRect.Create(b.Left, b.Top + i * h / 7, w, h / 7), charge);
                break;
            case Pattern.Quarters:
                // The split is above half height. Only the top right and bottom left quarters are
                // painted; the other two stay in the field colour.
                float splitY = b.Top + h * 0.45f;
                canvas.DrawRect(new SKRect(b.MidX, b.Top, b.Right, splitY), charge);
                canvas.DrawRect(new SKRect(b.Left, splitY, b.MidX, b.Bottom), charge);
                break;
            case Pattern.Cross:
                canvas.DrawRect(SKRect.Create(b.MidX - w * 0.1f, b.Top, w * 0.2f, h), charge);
                // The bar's thickness is taken from the width, not the height, so that it matches
                // the upright on a shield that is not square.
                canvas.DrawRect(SKRect.Create(b.Left, b.Top + h * 0.34f, w, w * 0.2f), charge);
                break;
            case Pattern.Pinstripes:
                // Seven lines at the eighths of the width, each moved left by 1.5 to centre its 3
                // pixels. That width is fixed and does not scale with the shield.
                for (int i = 1; i < 8; i++)
                    canvas.DrawRect(SKRect.Create(b.Left + i * w / 8 - 1.5f, b.Top, 3f, h), charge);
                break;
            case Pattern.Pale:
                canvas.DrawRect(SKRect.Create(b.MidX - w * 0.16f, b.Top, w * 0.32f, h), charge);
                break;
            case Pattern.Chief:
                canvas.DrawRect(new SKRect(b.Left, b.Top, b.Right, b.Top + h * 0.34f), charge);
                // The stem starts at the lower edge of the chief and is a full height long, so it
                // ends below the shield and the clip cuts it at the tip.
                canvas.DrawRect(SKRect.Create(b.MidX - w * 0.07f, b.Top + h * 0.34f, w * 0.14f, h), charge);
                break;
        }
    }

    /// <summary>
    /// Strokes an open line through the points in the colour of the given paint. At least one point
    /// is required, since the first is read without a check.
    /// </summary>
    private static void DrawPolyline(SKCanvas canvas, SKPaint fill, float width, params SKPoint[] points)
    {
        using var builder = new SKPathBuilder();
        builder.MoveTo(points[0]);
        for (int i = 1; i < points.Length; i++) builder.LineTo(points[i]);
        using SKPath path = builder.Detach();
        // A separate paint is needed because the one passed in is set to fill. The miter join
        // keeps the chevrons' points sharp.
        using var stroke = new SKPaint
        {
            Color = fill.Color, IsAntialias = true, Style = SKPaintStyle.Stroke,
            StrokeWidth = width, StrokeJoin = SKStrokeJoin.Miter, StrokeCap = SKStrokeCap.Butt,
        };
        canvas.DrawPath(path, stroke);
    }
}
