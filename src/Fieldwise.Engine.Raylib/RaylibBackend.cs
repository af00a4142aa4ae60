using System.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RImage = Raylib_cs.Image;

namespace Fieldwise.Engine.Raylib;

/// <summary>
/// The window backend. Build it before the runtime (the runtime takes its backend when made),
/// then hand both to <see cref="RaylibHost.Run"/>, which opens the window and loads the fonts.
/// A frame is shown only after the runtime's end-of-frame steps, so a capture taken there reads
/// the frame that was just drawn.
/// </summary>
public sealed unsafe class RaylibBackend : IBackend, IScreenCapture, IDisposable
{
    private readonly RaylibRenderer _renderer;
    private bool _open, _drawing, _drawnThisFrame;

    public RaylibBackend(HostOptions options = null)
    {
        Options = options ?? new HostOptions();
        _renderer = new RaylibRenderer(Options.ResolvedDataFolder);
    }

    public HostOptions Options { get; }
    public IRenderer Renderer => _renderer;
    public RaylibRenderer RaylibRenderer => _renderer;
    public IScreenCapture Capture => this;
    /// <summary>Only while the window is open: before that there is nothing to draw into.</summary>
    public bool Draws => _open;
    public CanvasViewport Viewport => _renderer.Viewport;

    private Task _preparing;

    /// <summary>
    /// Reads the fonts' tables and the glyph set, and rasterises the usual text sizes at the window's
    /// size, on other threads; no window is needed for that.
    /// </summary>
    internal void PrepareWhileWindowOpens(int windowWidth, int windowHeight) =>
        _preparing ??= Task.Run(() => _renderer.PrepareUsualSizes(Options.TextSizes, windowWidth, windowHeight));

    /// <summary>
    /// With the window open, while the runtime is still being made: uploads the atlases prepared so
    /// far, one at a time for as long as <paramref name="waiting"/> holds.
    /// </summary>
    internal void UploadWhile(Func<bool> waiting)
    {
        if (_preparing is not { IsCompletedSuccessfully: true }) return;
        try
        {
            while (waiting() && _renderer.UploadOnePrepared()) { }
        }
        catch (FontLoadException e) { Logger.Write(Logger.Warning, e.Message); }
    }

    private List<(bool Bold, FontFace.Raster Raster)> _ahead;
    private List<RaylibRenderer.DecodedImage> _aheadImages;

    /// <summary>
    /// On the thread that made the runtime, while the window opens: rasterises the text atlases its
    /// first frame will draw. A failure here is left to the ordinary bake.
    /// </summary>
    internal void RasterizeAhead(Runtime runtime, int windowWidth, int windowHeight)
    {
        try
        {
            _preparing?.GetAwaiter().GetResult();
            _ahead = _renderer.RasterizeAhead(runtime, windowWidth, windowHeight, Options.TextSizes, out _aheadImages);
            // The rest of the sizes are known now too: the first frame only has to let their worker go.
            _renderer.PlanLater(Options.TextSizes, Options.LaterTextSizes, windowWidth, windowHeight, _ahead);
        }
        catch (Exception e) when (e is FontLoadException or IOException)
        {
            _ahead = null;
        }
    }

    /// <summary>With the window open, before the first frame: see <see cref="RaylibRenderer.WarmUp"/>.</summary>
    internal void WarmUp()
    {
        try { _renderer.WarmUp(); }
        catch (Exception e) when (e is not OutOfMemoryException) { Logger.Write(Logger.Warning, "The renderer's warm-up failed: " + e.Message); }
    }

    /// <summary>Called by the host once the window exists; a font problem found while preparing is thrown here.</summary>
    internal void Open()
    {
        if (_preparing != null)
        {
            Task preparing = _preparing;
            _preparing = null;
            preparing.GetAwaiter().GetResult();
        }
        _renderer.LoadFonts();
        _renderer.PlacePrepared();
        if (_ahead != null)
        {
            _renderer.AddRasterized(_ahead);
            _ahead = null;
        }
        if (_aheadImages != null)
        {
            _renderer.AddDecoded(_aheadImages);
            _aheadImages = null;
        }
        _open = true;
    }

    public void BeginDraw()
    {
        if (!_open || _drawing) return;
        BeginDrawing();
        _drawing = true;
        ClearBackground(RaylibRenderer.ToRl(Options.Background));
        _renderer.BeginFrame(new CanvasViewport(GetScreenWidth(), GetScreenHeight()));
    }

    public void EndDraw()
    {
        if (!_drawing) return;
        _renderer.EndFrame();
        _drawnThisFrame = true;
    }

    /// <summary>
    /// When the frame drew text at a size with no atlas yet, bakes those sizes and draws the frame
    /// again, so what is shown never has stand-in text and no bake interrupts a draw.
    /// </summary>
    internal void RedrawWithNewSizes(Runtime runtime)
    {
        if (!_drawing || !_drawnThisFrame || !_renderer.MissedSizes) return;
        _renderer.BakeMissedSizes();
        ClearBackground(RaylibRenderer.ToRl(Options.Background));
        _renderer.BeginFrame(new CanvasViewport(GetScreenWidth(), GetScreenHeight()));
        runtime.Draw(_renderer);
        _renderer.EndFrame();
    }

    /// <summary>
    /// Before a screenshot: waits for the pictures still being decoded and draws the frame again
    /// with them, so the file shows what the screen looks like once they arrive.
    /// </summary>
    internal void RedrawWithPendingImages(Runtime runtime)
    {
        if (!_drawing || !_drawnThisFrame || !_renderer.DecodingImages) return;
        _renderer.FinishDecoding();
        ClearBackground(RaylibRenderer.ToRl(Options.Background));
        _renderer.BeginFrame(new CanvasViewport(GetScreenWidth(), GetScreenHeight()));
        runtime.Draw(_renderer);
        _renderer.EndFrame();
    }

    /// <summary>
    /// After a frame was shown: starts rasterising, on a worker, the usual and later text sizes at
    /// the window's size that have no atlas yet, so later screens rarely need a bake and no frame
    /// makes one.
    /// </summary>
    internal void RasterizeLater() => _renderer.RasterizeLater(Options.TextSizes, Options.LaterTextSizes);

    /// <summary>
    /// While the window is still: uploads the atlases rasterised ahead, so that the frame that
    /// first draws one neither waits for it nor draws again. True while the worker still makes some.
    /// </summary>
    internal bool UploadAhead()
    {
        bool making = _renderer.TakeRasterizedLater();
        while (_renderer.UploadOnePending()) { }
        return making;
    }

    /// <summary>Pictures are still arriving from the decoders, to be shown as they come.</summary>
    internal bool DecodingImages => _renderer.DecodingImages;

    private double _lastShown = double.NaN;

    /// <summary>
    /// Shows the drawn frame, holds the loop to its frame rate and polls the window's input; also
    /// when nothing was drawn, so input keeps flowing. What raylib's end of drawing does, with
    /// <paramref name="shown"/> called at the swap itself, before the wait and the poll.
    /// </summary>
    internal void Present(Action shown = null)
    {
        if (!_open) return;
        if (!_drawing)
        {
            BeginDrawing();
            ClearBackground(RaylibRenderer.ToRl(Options.Background));
        }
        Rlgl.DrawRenderBatchActive();
        SwapScreenBuffer();
        _drawing = false;
        _drawnThisFrame = false;
        shown?.Invoke();
        if (Options.TargetFps > 0 && !double.IsNaN(_lastShown))
        {
            double left = 1.0 / Options.TargetFps - (GetTime() - _lastShown);
            if (left > 0) WaitTime(left);
        }
        _lastShown = GetTime();
        PollInputEvents();
    }

    /// <summary>Writes the canvas area of the frame just drawn (not yet shown) as a PNG.</summary>
    public bool CaptureToPng(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) { Logger.Write(Logger.Error, "No file was given for the screenshot."); return false; }
        if (!_open || !_drawnThisFrame)
        {
            Logger.Write(Logger.Error, "No frame has been drawn yet, so there is nothing to capture.");
            return false;
        }
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Logger.Write(Logger.Error, $"The screenshot path '{path}' is not valid: {e.Message}");
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        RImage img = LoadImageFromScreen();
        if (img.Data == null) { Logger.Write(Logger.Error, "The screen could not be read."); return false; }
        try
        {
            var area = Viewport.CanvasArea;
            var crop = Clamp(area, img.Width, img.Height);
            if (crop.Width >= 1 && crop.Height >= 1) ImageCrop(ref img, crop);
            // A screen has no transparency: 24-bit RGB, as a shared picture is expected to be.
            ImageFormat(ref img, PixelFormat.UncompressedR8G8B8);
            int size = 0;
            byte* png;
            fixed (byte* type = ".png\0"u8) png = (byte*)ExportImageToMemory(img, (sbyte*)type, &size);
            if (png == null || size <= 0) { Logger.Write(Logger.Error, "The screenshot could not be encoded."); return false; }
            try
            {
                var bytes = new ReadOnlySpan<byte>(png, size).ToArray();
                string dir = Path.GetDirectoryName(full);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                // Written beside the target and moved, so a reader never sees half a file.
                string tmp = full + ".tmp";
                File.WriteAllBytes(tmp, bytes);
                File.Move(tmp, full, overwrite: true);
                return true;
            }
            finally { MemFree(png); }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.Write(Logger.Error, $"The screenshot could not be written to {full}: {e.Message}");
            return false;
        }
        finally { UnloadImage(img); }
    }

    private static Rectangle Clamp(Rect r, int width, int height)
    {
        float x0 = Math.Clamp(MathF.Round(r.X), 0, width), y0 = Math.Clamp(MathF.Round(r.Y), 0, height);
        float x1 = Math.Clamp(MathF.Round(r.Right), 0, width), y1 = Math.Clamp(MathF.Round(r.Bottom), 0, height);
        return new Rectangle(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Releases textures and fonts; the host calls it before closing the window.</summary>
    public void Dispose()
    {
        _renderer.Dispose();
        _open = false;
    }
}

/// <summary>The desktop clipboard, through the window library (needs the window open).</summary>
internal sealed class RaylibClipboard : IClipboard
{
    public string GetText()
    {
        try { return GetClipboardText_() ?? ""; }
        catch (Exception e) when (e is ArgumentException or DecoderFallbackException) { return ""; }
    }

    public void SetText(string text)
    {
        // The library takes a C string: a NUL would cut it short, so it goes.
        SetClipboardText((text ?? "").Replace("\0", ""));
    }
}
