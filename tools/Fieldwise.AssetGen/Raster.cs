using SkiaSharp;
using Svg.Skia;

namespace Fieldwise.AssetGen;

/// <summary>Small drawing helpers shared by every output.</summary>
internal static class Raster
{
    /// <summary>Loads a lucide SVG with its currentColor replaced, so strokes come out in one colour.</summary>
    public static SKSvg LoadSvg(string path, string colour, bool filled = false)
    {
        if (!File.Exists(path))
            throw new AssetGenException($"SVG not found: {path}");
        string text = File.ReadAllText(path).Replace("currentColor", colour, StringComparison.Ordinal);
        if (filled)
            text = text.Replace("fill=\"none\"", $"fill=\"{colour}\"", StringComparison.Ordinal);
        var svg = SKSvg.CreateFromSvg(text);
        if (svg.Picture is null)
            throw new AssetGenException($"SVG could not be read: {path}");
        return svg;
    }

    /// <summary>Draws the SVG's viewBox into the square (x, y, size) of the canvas.</summary>
    public static void DrawSvg(SKCanvas canvas, SKSvg svg, float x, float y, float size)
    {
        SKRect box = svg.Picture!.CullRect;
        float scale = size / Math.Max(box.Width, box.Height);
        canvas.Save();
        canvas.Translate(x, y);
        canvas.Scale(scale);
        canvas.Translate(-box.Left, -box.Top);
        canvas.DrawPicture(svg.Picture);
        canvas.Restore();
    }

    public static SKBitmap NewBitmap(int width, int height)
    {
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        bitmap.Erase(SKColors.Transparent);
        return bitmap;
    }

    public static byte[] EncodePng(SKBitmap bitmap)
    {
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}
