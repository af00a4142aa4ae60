/*
 * Paints the engine's draw calls with SkiaSharp into one bitmap the size of the Runtime canvas.
 * BeginDraw clears it and marks the frame unfinished, the renderer's overrides draw into it, and
 * EndDraw flushes and marks it finished; CaptureToPng succeeds only in that last state. The nested
 * renderer owns the bitmap, the canvas and a cache of decoded images. Bitmap hands out that same
 * object, so its pixels change with the next frame and it is gone after Dispose.
 */
using Fieldwise.Engine;
using SkiaSharp;

namespace Fieldwise.Tests.Frame;

/// <summary>
/// A headless backend that really paints every frame into a bitmap (boxes, images and text, no
/// window) and can save the last one as PNG, so a capture can be checked pixel by pixel.
/// </summary>
public sealed class RasterBackend : IBackend, IScreenCapture, IDisposable
{
    private readonly SkiaRenderer _renderer;
    public bool Drawn { get; private set; }
    /// <summary>
    /// Raised only after the file is written, so a refused capture, or one that throws, does not
    /// count.
    /// </summary>
    public int Captures { get; private set; }
    /// <summary>When set, a capture fails as an unreadable screen would.</summary>
    public bool FailCaptures;

    public RasterBackend(string dataFolder = null)
    {
        _renderer = new SkiaRenderer(dataFolder ?? AppSetup.DataFolder);
    }

    public IRenderer Renderer => _renderer;
    public IScreenCapture Capture => this;
    public bool Draws => true;
    public SKBitmap Bitmap => _renderer.Bitmap;

    public void BeginDraw()
    {
        Drawn = false;
        _renderer.Canvas.Clear(new SKColor(10, 10, 10));
    }

    public void EndDraw()
    {
        _renderer.Canvas.Flush();
        Drawn = true;
    }

    public bool CaptureToPng(string path)
    {
        // A refusal comes before the path is touched, so a file already there keeps its content.
        if (FailCaptures || !Drawn) return false;
        using SKImage image = SKImage.FromBitmap(_renderer.Bitmap);
        using SKData png = image.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, png.ToArray());
        Captures++;
        return true;
    }

    public void Dispose() => _renderer.Dispose();

    private sealed class SkiaRenderer : NullRenderer, IDisposable
    {
        private readonly string _data;
        /// <summary>
        /// Decoded images by name, kept until Dispose. A null value records a file that is missing
        /// or cannot be decoded, so the disk is not tried again for it.
        /// </summary>
        private readonly Dictionary<string, SKBitmap> _images = new();
        /// <summary>
        /// Initialisers run before the constructor body, so the bitmap exists when the canvas is
        /// made over it.
        /// </summary>
        public SKBitmap Bitmap { get; } = new SKBitmap((int)Runtime.CanvasWidth, (int)Runtime.CanvasHeight, SKColorType.Rgba8888, SKAlphaType.Premul);
        public SKCanvas Canvas { get; }

        public SkiaRenderer(string data)
        {
            _data = data;
            Canvas = new SKCanvas(Bitmap);
        }

        /// <summary>
        /// Adding 0.5 before the cast rounds to nearest: 0.5 gives 127.5 + 0.5 = 128. The clamp
        /// keeps the cast in range: 1.0 gives 255.5, which becomes 255.
        /// </summary>
        private static SKColor Sk(Fieldwise.Engine.Color c)
            => new((byte)Math.Clamp(c.R * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.G * 255f + 0.5f, 0, 255),
                (byte)Math.Clamp(c.B * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.A * 255f + 0.5f, 0, 255));

        /// <summary>
        /// Skia takes edges, not sizes: X 10 with W 30 gives a right edge of 40.
        /// </summary>
        private static SKRect Sk(Rect r) => new(r.X, r.Y, r.X + r.W, r.Y + r.H);

        public override void FillRect(Rect r, Fieldwise.Engine.Color c, float cornerRadius = 0)
        {
            using var paint = new SKPaint { Color = Sk(c), IsAntialias = false };
            Canvas.DrawRoundRect(Sk(r), cornerRadius, cornerRadius, paint);
        }

        public override void StrokeRect(Rect r, Fieldwise.Engine.Color c, float thickness, float cornerRadius = 0)
        {
            using var paint = new SKPaint { Color = Sk(c), Style = SKPaintStyle.Stroke, StrokeWidth = thickness };
            Canvas.DrawRoundRect(Sk(r), cornerRadius, cornerRadius, paint);
        }

        private SKBitmap Load(string image)
        {
            if (string.IsNullOrEmpty(image)) return null;
            if (_images.TryGetValue(image, out SKBitmap b)) return b;
            string path = Path.Combine(_data, image);
            b = File.Exists(path) ? SKBitmap.Decode(path) : null;
            _images[image] = b;
            return b;
        }

        public override void DrawImage(string image, Rect r, Fieldwise.Engine.Color tint, float rotationDegrees = 0)
        {
            SKBitmap b = Load(image);
            if (b == null) return;
            // Modulate multiplies each image pixel by the tint, so opaque white leaves the image
            // as it is.
            using var paint = new SKPaint { ColorFilter = SKColorFilter.CreateBlendMode(Sk(tint), SKBlendMode.Modulate) };
            using SKImage img = SKImage.FromBitmap(b);
            Canvas.DrawImage(img, Sk(r), new SKSamplingOptions(SKFilterMode.Linear), paint);
        }

        public override void DrawText(string text, Vec2 pos, float size, Fieldwise.Engine.Color c, bool bold)
        {
            // The other overrides replace the base method; this one calls it too, so
            // NullRenderer's own handling of text still happens.
            base.DrawText(text, pos, size, c, bold);
            using var font = new SKFont(SKTypeface.Default, size);
            using var paint = new SKPaint { Color = Sk(c), IsAntialias = true };
            // Skia places text by its baseline, while pos.Y is taken as the top of the line: size
            // 20 at Y 100 puts the baseline at 116.
            Canvas.DrawText(text, pos.X, pos.Y + size * 0.8f, SKTextAlign.Left, font, paint);
        }

        public override Vec2 ImageSize(string image)
        {
            SKBitmap b = Load(image);
            return b == null ? Vec2.Zero : new Vec2(b.Width, b.Height);
        }

        public override void PushClip(Rect r)
        {
            // Each PushClip needs one PopClip, whose Restore undoes this Save. A nested clip can
            // only narrow the one around it.
            Canvas.Save();
            Canvas.ClipRect(Sk(r));
        }

        public override void PopClip() => Canvas.Restore();

        public void Dispose()
        {
            // The canvas goes before the bitmap it draws into.
            Canvas.Dispose();
            Bitmap.Dispose();
            foreach (SKBitmap b in _images.Values) b?.Dispose();
        }
    }
}
