using System.Numerics;
using System.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using RImage = Raylib_cs.Image;

namespace Fieldwise.Engine.Raylib;

/// <summary>
/// Draws canvas units straight into the window through the viewport's scale; text is drawn at the
/// window's own pixel size. Everything is drawn premultiplied with one blend mode (images and text
/// atlases are premultiplied on load, colours when drawn), so the draw batch never breaks for a
/// blend change. Clips are kept as rectangles and the GL scissor is only set for a draw that
/// crosses one: what lies wholly inside is drawn as is, text and plain quads are cut in place.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderer, IDisposable
{
    private readonly string _dataFolder;
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    // Pictures first drawn after the opening frames are decoded on worker threads and uploaded by a
    // later frame: a decode costs several frames' time, an upload of a decoded chain very little.
    private readonly Dictionary<string, Task<DecodedImage?>> _decoding = new(StringComparer.Ordinal);
    private readonly List<(int X0, int Y0, int X1, int Y1)> _clips = new();
    private readonly NullRenderer _estimate = new();
    private FontFace _regular, _bold;
    private int _frame;
    // Images are decoded and uploaded on the frame loop; past this much time in a frame the rest
    // wait for the next frames, so a screen full of new pictures does not stall one frame.
    private const double ImageLoadBudgetMs = 4;
    private long _imageLoadDeadline = long.MaxValue;
    // The GL scissor as last set; it always contains the current clip or equals it.
    private (int X0, int Y0, int X1, int Y1) _scissor;

    public RaylibRenderer(string dataFolder)
    {
        _dataFolder = Path.GetFullPath(dataFolder);
    }

    public CanvasViewport Viewport { get; internal set; } = new(Runtime.CanvasWidth, Runtime.CanvasHeight);
    public bool FontsLoaded => _regular != null && _bold != null;
    public string DataFolder => _dataFolder;

    /// <summary>
    /// Reads both weights' tables and the glyph set (atlases are baked later, per size drawn, with the
    /// window open). Throws <see cref="FontLoadException"/> with a clear message.
    /// </summary>
    public void LoadFonts()
    {
        if (FontsLoaded) return;
        int[] codepoints = GlyphSet.Load(_dataFolder);
        string fonts = Path.Combine(_dataFolder, "fonts");
        _regular = new FontFace(Path.Combine(fonts, "Inter-Regular.ttf"), codepoints, FontFace.Fallbacks(fonts, bold: false));
        try
        {
            _bold = new FontFace(Path.Combine(fonts, "Inter-Bold.ttf"), codepoints, FontFace.Fallbacks(fonts, bold: true));
        }
        catch
        {
            _regular.Dispose();
            _regular = null;
            throw;
        }
    }

    // ---------- frame ----------

    /// <summary>
    /// Draws a few invisible quads the way frames draw (shapes, a text atlas, a mipmapped picture,
    /// premultiplied, inside a scissor) and lets them go. A software renderer compiles its drawing
    /// code for each such state on first use, which would otherwise fall into the first frame; the
    /// host calls this right after the window opens, while the runtime may still be in the making.
    /// Nothing is shown: the first frame clears what was drawn.
    /// </summary>
    internal void WarmUp()
    {
        RImage gray = GenImageColor(4, 4, new RColor(255, 255, 255, 255));
        // Uploaded as text atlases are, so the renderer's code for their sampling is the one made here.
        ImageFormat(ref gray, PixelFormat.UncompressedGrayscale);
        Texture2D atlas = FontFace.UploadCoverage(gray);
        // 4x4, 2x2 and 1x1 levels of RGBA, as pictures are uploaded.
        byte* chain = stackalloc byte[(16 + 4 + 1) * 4];
        for (int i = 0; i < (16 + 4 + 1) * 4; i++) chain[i] = 255;
        Texture2D picture = UploadChain(chain, 4, 4, 3);
        try
        {
            SetTextureFilter(atlas, TextureFilter.Bilinear);
            SetTextureWrap(atlas, TextureWrap.Clamp);
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
            BeginScissorMode(0, 0, 4, 4);
            var clear = new RColor(0, 0, 0, 0);
            DrawRectangleRec(new Rectangle(0, 0, 2, 2), clear);
            RoundedShapes.Fill(0, 0, 4, 4, 1.5f, 4, clear);
            if (atlas.Id != 0) DrawTexturePro(atlas, new Rectangle(0, 0, 4, 4), new Rectangle(0, 0, 2, 2), Vector2.Zero, 0, clear);
            if (picture.Id != 0) DrawTexturePro(picture, new Rectangle(0, 0, 4, 4), new Rectangle(0, 0, 2, 2), Vector2.Zero, 0, clear);
            Rlgl.DrawRenderBatchActive();
            EndScissorMode();
            Rlgl.SetBlendMode(BlendMode.Alpha);
        }
        finally
        {
            if (atlas.Id != 0) UnloadTexture(atlas);
            if (picture.Id != 0) UnloadTexture(picture);
        }
    }

    internal void BeginFrame(CanvasViewport viewport)
    {
        Viewport = viewport;
        _frame++;
        // What the worker made is drawn from this frame on: a size it has rasterised needs only its upload.
        if (!_rasterizedLater.IsEmpty) TakeRasterizedLater();
        MissedSizes = false;
        // The first frames load everything they show: the first picture of a screen should be whole.
        _imageLoadDeadline = _frame <= 2 || _unlimitedOnce ? long.MaxValue
            : System.Diagnostics.Stopwatch.GetTimestamp() + (long)(ImageLoadBudgetMs * System.Diagnostics.Stopwatch.Frequency / 1000);
        _unlimitedOnce = false;
        _regular?.Trim(_frame);
        _bold?.Trim(_frame);
        _clips.Clear();
        BatchBreaks = 0;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
        var a = PixelRect(viewport.CanvasArea);
        _clips.Add(a);
        SetScissor(a);
    }

    internal void EndFrame()
    {
        Rlgl.DrawRenderBatchActive();
        EndScissorMode();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        _clips.Clear();
    }

    /// <summary>Scissor changes in the frame so far: each one flushes raylib's draw batch.</summary>
    public int BatchBreaks { get; private set; }

    private void SetScissor((int X0, int Y0, int X1, int Y1) c)
    {
        _scissor = c;
        BatchBreaks++;
        BeginScissorMode(c.X0, c.Y0, Math.Max(0, c.X1 - c.X0), Math.Max(0, c.Y1 - c.Y0));
    }

    private (int X0, int Y0, int X1, int Y1) Clip => _clips.Count > 0 ? _clips[^1] : _scissor;

    private enum Fit { Outside, Inside, Crosses }

    /// <summary>Where window-pixel bounds lie against the current clip; a crossing draw gets the clip as its scissor.</summary>
    private Fit Place(float x0, float y0, float x1, float y1, bool scissorWhenCrossing = true)
    {
        var c = Clip;
        if (x1 <= c.X0 || y1 <= c.Y0 || x0 >= c.X1 || y0 >= c.Y1) return Fit.Outside;
        bool inside = x0 >= c.X0 && y0 >= c.Y0 && x1 <= c.X1 && y1 <= c.Y1;
        var s = _scissor;
        bool inScissor = x0 >= s.X0 && y0 >= s.Y0 && x1 <= s.X1 && y1 <= s.Y1;
        if (inside)
        {
            // Inside the clip but not the scissor left by a wider earlier draw: open it back to the clip.
            if (!inScissor) SetScissor(c);
            return Fit.Inside;
        }
        if (scissorWhenCrossing && s != c) SetScissor(c);
        return Fit.Crosses;
    }

    // ---------- shapes ----------

    public void FillRect(Rect r, Color c, float cornerRadius = 0)
    {
        if (c.A <= 0.001f || r.W <= 0 || r.H <= 0) return;
        var p = Viewport.ToWindow(r);
        float radius = MathF.Min(cornerRadius * Viewport.Scale, MathF.Min(p.W, p.H) / 2);
        // Square corners stay on raylib's plain rectangle: its edges are crisp without a soft band.
        if (radius < 0.5f)
        {
            var fit = Place(p.X, p.Y, p.Right, p.Bottom, scissorWhenCrossing: false);
            if (fit == Fit.Outside) return;
            if (c.A >= 1 && _clips.Count == 1 && Covers(p, _clips[0]))
            {
                // An opaque backdrop over the whole canvas replaces every pixel: a clear of the
                // canvas's scissor paints the same, without blending half a million pixels.
                var rc = ToRl(c);
                Rlgl.DrawRenderBatchActive();
                if (_scissor != _clips[0]) SetScissor(_clips[0]);
                Rlgl.ClearColor(rc.R, rc.G, rc.B, 255);
                Rlgl.ClearScreenBuffers();
                return;
            }
            if (fit == Fit.Crosses) p = Cut(p);
            DrawRectangleRec(new Rectangle(p.X, p.Y, p.W, p.H), ToRlPremultiplied(c));
            return;
        }
        if (Place(p.X - 1, p.Y - 1, p.Right + 1, p.Bottom + 1) == Fit.Outside) return;
        RoundedShapes.Fill(p.X, p.Y, p.W, p.H, radius, Segments(radius), ToRlPremultiplied(c));
    }

    private static bool Covers(Rect p, (int X0, int Y0, int X1, int Y1) c)
        => p.X <= c.X0 && p.Y <= c.Y0 && p.Right >= c.X1 && p.Bottom >= c.Y1;

    /// <summary>The outline lies inside the rectangle, its outer edge following the corner radius.</summary>
    public void StrokeRect(Rect r, Color c, float thickness, float cornerRadius = 0)
    {
        if (c.A <= 0.001f || r.W <= 0 || r.H <= 0 || thickness <= 0) return;
        var p = Viewport.ToWindow(r);
        if (Place(p.X - 1, p.Y - 1, p.Right + 1, p.Bottom + 1) == Fit.Outside) return;
        float t = MathF.Min(thickness * Viewport.Scale, MathF.Min(p.W, p.H) / 2);
        float radius = MathF.Min(cornerRadius * Viewport.Scale, MathF.Min(p.W, p.H) / 2);
        if (radius < 0.5f)
        {
            // At least a pixel, or a thin outline on a small window would vanish.
            t = MathF.Max(t, 1);
            var col = ToRlPremultiplied(c);
            DrawRectangleRec(new Rectangle(p.X, p.Y, p.W, t), col);
            DrawRectangleRec(new Rectangle(p.X, p.Bottom - t, p.W, t), col);
            DrawRectangleRec(new Rectangle(p.X, p.Y + t, t, p.H - 2 * t), col);
            DrawRectangleRec(new Rectangle(p.Right - t, p.Y + t, t, p.H - 2 * t), col);
            return;
        }
        RoundedShapes.Stroke(p.X, p.Y, p.W, p.H, radius, t, Segments(radius), ToRlPremultiplied(c));
    }

    /// <summary>Segments per quarter circle: enough that the corner stays round at its pixel size.</summary>
    internal static int Segments(float radiusPixels) => Math.Clamp((int)MathF.Ceiling(radiusPixels * 0.6f), 4, 48);

    // ---------- images ----------

    public void DrawImage(string image, Rect r, Color tint, float rotationDegrees = 0)
    {
        if (tint.A <= 0.001f || r.W <= 0 || r.H <= 0) return;
        var tex = Texture(image);
        if (tex is not Texture2D t) return;
        var p = Viewport.ToWindow(r);
        var src = new Rectangle(0, 0, t.Width, t.Height);
        // Positive degrees turn counter-clockwise on screen, as the widgets expect.
        if (rotationDegrees % 360 == 0)
        {
            var fit = Place(p.X, p.Y, p.Right, p.Bottom, scissorWhenCrossing: false);
            if (fit == Fit.Outside) return;
            var dst = new Rectangle(p.X, p.Y, p.W, p.H);
            if (fit == Fit.Crosses) CutQuad(ref src, ref dst);
            DrawTexturePro(t, src, dst, Vector2.Zero, 0, ToRlPremultiplied(tint));
        }
        else
        {
            float half = 0.71f * MathF.Max(p.W, p.H);
            if (Place(p.X + p.W / 2 - half, p.Y + p.H / 2 - half, p.X + p.W / 2 + half, p.Y + p.H / 2 + half) == Fit.Outside) return;
            DrawTexturePro(t, src, new Rectangle(p.X + p.W / 2, p.Y + p.H / 2, p.W, p.H), new Vector2(p.W / 2, p.H / 2),
                -rotationDegrees, ToRlPremultiplied(tint));
        }
    }

    /// <summary>The rectangle cut to the current clip.</summary>
    private Rect Cut(Rect p)
    {
        var c = Clip;
        float x0 = MathF.Max(p.X, c.X0), y0 = MathF.Max(p.Y, c.Y0), x1 = MathF.Min(p.Right, c.X1), y1 = MathF.Min(p.Bottom, c.Y1);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>A textured quad cut to the current clip, its source cut in proportion, as the scissor would.</summary>
    private void CutQuad(ref Rectangle src, ref Rectangle dst)
    {
        var c = Clip;
        float kx = src.Width / dst.Width, ky = src.Height / dst.Height;
        float x0 = MathF.Max(dst.X, c.X0), y0 = MathF.Max(dst.Y, c.Y0);
        float x1 = MathF.Min(dst.X + dst.Width, c.X1), y1 = MathF.Min(dst.Y + dst.Height, c.Y1);
        src = new Rectangle(src.X + (x0 - dst.X) * kx, src.Y + (y0 - dst.Y) * ky, MathF.Max(0, x1 - x0) * kx, MathF.Max(0, y1 - y0) * ky);
        dst = new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    public Vec2 ImageSize(string image)
    {
        var tex = Texture(image);
        return tex is Texture2D t ? new Vec2(t.Width, t.Height) : Vec2.Zero;
    }

    /// <summary>Loaded once per path; a missing or unreadable image is reported once and then draws nothing.</summary>
    private Texture2D? Texture(string image)
    {
        if (string.IsNullOrWhiteSpace(image)) return null;
        if (_textures.TryGetValue(image, out var cached)) return cached;
        if (!IsWindowReady()) return null;
        if (System.Diagnostics.Stopwatch.GetTimestamp() > _imageLoadDeadline) return null;
        if (_imageLoadDeadline != long.MaxValue)
        {
            if (!_decoding.TryGetValue(image, out var pending))
            {
                StartDecode(image);
                return null;
            }
            if (!pending.IsCompleted) return null;
            _decoding.Remove(image);
            // A picture that could not be decoded there takes the path below, which says why.
            if (pending.Status == TaskStatus.RanToCompletion && pending.Result is DecodedImage ready)
            {
                AddDecoded(new List<DecodedImage> { ready });
                return _textures.TryGetValue(image, out var uploaded) ? uploaded : null;
            }
        }
        Texture2D? result = null;
        string full = ResolveImage(image);
        if (full == null)
            Logger.Write(Logger.Warning, $"Image path '{image}' leaves the data folder; it is not drawn.");
        else if (!File.Exists(full))
            Logger.Write(Logger.Warning, $"Image not found: {image} (looked in {_dataFolder}).");
        else
        {
            RImage img = LoadImage(full);
            if (img.Data == null || img.Width <= 0 || img.Height <= 0)
                Logger.Write(Logger.Warning, $"Image {image} could not be decoded; it is not drawn.");
            else
            {
                ImageAlphaPremultiply(ref img);
                var t = UploadWithMipmaps(ref img);
                UnloadImage(img);
                if (t.Id == 0)
                    Logger.Write(Logger.Warning, $"Image {image} could not be uploaded; it is not drawn.");
                else result = t;
            }
        }
        _textures[image] = result;
        return result;
    }

    /// <summary>
    /// Uploads a premultiplied image with its whole mipmap chain, each level a 2x2 box filter of
    /// the one above. Made here rather than on the GPU: the software renderer builds a blit
    /// pipeline the first time it generates mipmaps, which cost the first Home frame 150 ms.
    /// </summary>
    private static Texture2D UploadWithMipmaps(ref RImage img)
    {
        byte* chain = MipChain(ref img, out int levels);
        try { return UploadChain(chain, img.Width, img.Height, levels); }
        finally { System.Runtime.InteropServices.NativeMemory.Free(chain); }
    }

    /// <summary>The image as RGBA with every mipmap level after it (free with NativeMemory.Free); any thread.</summary>
    private static byte* MipChain(ref RImage img, out int levels)
    {
        ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        int w = img.Width, h = img.Height;
        levels = 1;
        long total = (long)w * h * 4;
        for (int lw = w, lh = h; lw > 1 || lh > 1; levels++)
        {
            lw = Math.Max(1, lw / 2); lh = Math.Max(1, lh / 2);
            total += (long)lw * lh * 4;
        }
        byte* data = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)total);
        Buffer.MemoryCopy(img.Data, data, total, (long)w * h * 4);
        byte* src = data;
        int sw = w, sh = h;
        for (int level = 1; level < levels; level++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            byte* dst = src + (long)sw * sh * 4;
            for (int y = 0; y < dh; y++)
            {
                int y0 = Math.Min(sh - 1, 2 * y), y1 = Math.Min(sh - 1, 2 * y + 1);
                for (int x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(sw - 1, 2 * x), x1 = Math.Min(sw - 1, 2 * x + 1);
                    byte* a = src + ((long)y0 * sw + x0) * 4, b = src + ((long)y0 * sw + x1) * 4;
                    byte* c = src + ((long)y1 * sw + x0) * 4, d = src + ((long)y1 * sw + x1) * 4;
                    byte* o = dst + ((long)y * dw + x) * 4;
                    for (int k = 0; k < 4; k++) o[k] = (byte)((a[k] + b[k] + c[k] + d[k] + 2) >> 2);
                }
            }
            src = dst; sw = dw; sh = dh;
        }
        return data;
    }

    private static Texture2D UploadChain(byte* chain, int w, int h, int levels)
    {
        uint id = Rlgl.LoadTexture(chain, w, h, PixelFormat.UncompressedR8G8B8A8, levels);
        var t = new Texture2D { Id = id, Width = w, Height = h, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
        if (id != 0)
        {
            SetTextureFilter(t, TextureFilter.Trilinear);
            SetTextureWrap(t, TextureWrap.Clamp);
        }
        return t;
    }

    /// <summary>An image decoded and mipmapped ahead, waiting for the window to upload it.</summary>
    internal readonly struct DecodedImage
    {
        public readonly string Name;
        public readonly IntPtr Chain;
        public readonly int Width, Height, Levels;
        public DecodedImage(string name, IntPtr chain, int w, int h, int levels) { Name = name; Chain = chain; Width = w; Height = h; Levels = levels; }
    }

    /// <summary>Decodes, premultiplies and mipmaps an image on any thread; null when it cannot (the window's load reports why).</summary>
    internal DecodedImage? Decode(string image)
    {
        string full = ResolveImage(image);
        if (full == null || !File.Exists(full)) return null;
        RImage img = LoadImage(full);
        if (img.Data == null || img.Width <= 0 || img.Height <= 0) return null;
        try
        {
            ImageAlphaPremultiply(ref img);
            byte* chain = MipChain(ref img, out int levels);
            return new DecodedImage(image, (IntPtr)chain, img.Width, img.Height, levels);
        }
        finally { UnloadImage(img); }
    }

    /// <summary>Uploads images decoded ahead; needs the window.</summary>
    internal void AddDecoded(List<DecodedImage> images)
    {
        foreach (var d in images)
        {
            try
            {
                if (_textures.ContainsKey(d.Name)) continue;
                var t = UploadChain((byte*)d.Chain, d.Width, d.Height, d.Levels);
                _textures[d.Name] = t.Id == 0 ? null : t;
            }
            finally { System.Runtime.InteropServices.NativeMemory.Free((void*)d.Chain); }
        }
    }

    /// <summary>Absolute path of an image inside the data folder, or null when the path points outside it.</summary>
    internal string ResolveImage(string image)
    {
        string full = Path.GetFullPath(Path.Combine(_dataFolder, image));
        string root = _dataFolder.EndsWith(Path.DirectorySeparatorChar) ? _dataFolder : _dataFolder + Path.DirectorySeparatorChar;
        return full.StartsWith(root, StringComparison.Ordinal) ? full : null;
    }

    // ---------- text ----------

    public void DrawText(string text, Vec2 pos, float size, Color c, bool bold)
    {
        if (string.IsNullOrEmpty(text) || size <= 0 || c.A <= 0.001f) return;
        if (!FontsLoaded) return;
        var face = bold ? _bold : _regular;
        float px = size * Viewport.Scale;
        if (px < 1) return;
        var font = face.Pick(px, _frame, out bool exact);
        if (!exact && face.HasWanted) MissedSizes = true;
        if (font == null) return;
        var origin = Viewport.ToWindow(pos);
        // Advances come from the font file, as MeasureText's, so the drawn width matches it at any window size.
        float advanceScale = px / face.LineUnits;
        float glyphScale = exact ? 1f : px / font.PixelSize;
        // Raylib truncates the baseline to whole pixels when baking; put it back where the metrics say,
        // on the nearest whole pixel when drawn pixel for pixel.
        float baseline = origin.Y + face.Metrics.AscentFraction * px;
        float y = exact ? MathF.Round(baseline) - font.BakedAscent : baseline - font.BakedAscent * glyphScale;
        float x = origin.X;
        var tint = ToRlPremultiplied(c);
        int pad = font.Font.GlyphPadding;
        // One test for the whole line; only a line that crosses the clip is cut glyph by glyph.
        var lineFit = Place(origin.X - px, origin.Y - px, origin.X + MeasureText(text, size, bold) * Viewport.Scale + px,
            origin.Y + px * 1.3f + 2, scissorWhenCrossing: false);
        if (lineFit == Fit.Outside) return;
        foreach (Rune rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp < 0x20 || cp == 0x7F) continue;
            float advance = face.Units(cp) * advanceScale;
            if (cp != ' ' && cp != 0xA0)
            {
                int gi = font.GlyphIndex(cp);
                if (gi >= 0)
                {
                    var rec = font.Font.Recs[gi];
                    var g = font.Font.Glyphs[gi];
                    if (rec.Width > 0 && rec.Height > 0)
                    {
                        float gx = exact ? MathF.Round(x) : x;
                        var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
                        var dst = new Rectangle(gx + (g.OffsetX - pad) * glyphScale, y + (g.OffsetY - pad) * glyphScale,
                            src.Width * glyphScale, src.Height * glyphScale);
                        var fit = lineFit == Fit.Inside ? Fit.Inside
                            : Place(dst.X, dst.Y, dst.X + dst.Width, dst.Y + dst.Height, scissorWhenCrossing: false);
                        if (fit == Fit.Crosses) CutQuad(ref src, ref dst);
                        if (fit != Fit.Outside) DrawTexturePro(font.Font.Texture, src, dst, Vector2.Zero, 0, tint);
                    }
                }
            }
            x += advance;
        }
    }

    public float MeasureText(string text, float size, bool bold)
    {
        if (string.IsNullOrEmpty(text) || size <= 0) return 0;
        if (!FontsLoaded) return _estimate.MeasureText(text, size, bold);
        var face = bold ? _bold : _regular;
        long units = 0;
        foreach (Rune rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp < 0x20 || cp == 0x7F) continue;
            units += face.Units(cp);
        }
        return units * size / face.LineUnits;
    }

    /// <summary>True when text was drawn this frame at a pixel size that has no atlas yet.</summary>
    public bool MissedSizes { get; private set; }

    /// <summary>Bakes the sizes the frame drew without an atlas; called between draws, never inside one.</summary>
    /// <summary>Atlases baked since the window opened (for benchmarks).</summary>
    public int AtlasBakes => (_regular?.BakedSizeCount ?? 0) + (_bold?.BakedSizeCount ?? 0);

    /// <summary>The baked atlases of both weights, for benchmarks.</summary>
    public string AtlasSummary => $"regular {_regular?.Summary()}; bold {_bold?.Summary()}";

    /// <summary>Images loaded since the window opened (for benchmarks).</summary>
    public int ImagesLoaded => _textures.Count;

    // Its own method: a lambda capturing Texture's parameter would cost a closure on every call.
    private void StartDecode(string image) => _decoding[image] = Task.Run(() => Decode(image));

    /// <summary>True while pictures asked for are still being decoded off the frame loop.</summary>
    public bool DecodingImages => _decoding.Count > 0;

    /// <summary>Waits for the pictures being decoded; the next frame drawn without a budget uploads them all.</summary>
    internal void FinishDecoding()
    {
        foreach (var t in _decoding.Values) ((IAsyncResult)t).AsyncWaitHandle.WaitOne();
        _imageLoadDeadline = long.MaxValue;
        _unlimitedOnce = true;
    }

    private bool _unlimitedOnce;

    internal void BakeMissedSizes()
    {
        _regular?.BakeWanted(_frame);
        _bold?.BakeWanted(_frame);
        MissedSizes = false;
    }

    /// <summary>
    /// Rasterises, on the calling thread and in parallel, the atlases a runtime's next frame will draw
    /// at a window size, plus the given usual sizes: a start does this while the window opens, so its
    /// first frame needs no bake. The text sizes come from laying the frame out with the font files'
    /// advances, drawing nothing. Sizes that fail are left to the ordinary bake.
    /// </summary>
    internal List<(bool Bold, FontFace.Raster Raster)> RasterizeAhead(Runtime runtime, float windowWidth, float windowHeight,
        IReadOnlyList<float> usualSizes, out List<DecodedImage> images)
    {
        LoadFonts();
        float scale = new CanvasViewport(windowWidth, windowHeight).Scale;
        var collector = new TextSizeCollector(this, scale);
        runtime.Draw(collector);
        FirstFrameSizes = new HashSet<(int, bool)>(collector.Sizes);
        foreach (var usual in UsualPixelSizes(usualSizes, scale)) collector.Sizes.Add(usual);
        // Those prepared before the runtime existed are not made twice.
        if (_preparedKeys != null) collector.Sizes.ExceptWith(_preparedKeys);
        var wanted = collector.Sizes.ToArray();
        var made = new (bool, FontFace.Raster)?[wanted.Length];
        Parallel.For(0, wanted.Length, i => made[i] = TryRasterize(wanted[i].Px, wanted[i].Bold));
        images = new List<DecodedImage>();
        // The pictures the frame shows, decoding since the layout met them.
        foreach (PictureDecode p in collector.Pictures)
        {
            p.Work.GetAwaiter().GetResult();
            if (p.Decoded is DecodedImage d) images.Add(d);
        }
        return made.Where(m => m != null).Select(m => m.Value).ToList();
    }

    /// <summary>A picture decoding on another thread; a class, so its task runs on precompiled code.</summary>
    private sealed class PictureDecode
    {
        public Task Work;
        public DecodedImage? Decoded;
    }

    /// <summary>One atlas rasterised on any thread; null when the font cannot make it (left to the ordinary bake).</summary>
    private (bool Bold, FontFace.Raster Raster)? TryRasterize(int px, bool bold)
    {
        try { return (bold, (bold ? _bold : _regular).Rasterize(px)); }
        catch (FontLoadException) { return null; }
    }

    private static IEnumerable<(int Px, bool Bold)> UsualPixelSizes(IReadOnlyList<float> canvasSizes, float scale)
    {
        foreach (float size in canvasSizes ?? Array.Empty<float>())
        {
            yield return (FontFace.PixelSizeOf(size * scale), false);
            yield return (FontFace.PixelSizeOf(size * scale), true);
        }
    }

    /// <summary>The text sizes the runtime's first frame draws, as found by <see cref="RasterizeAhead"/>; null before.</summary>
    internal HashSet<(int Px, bool Bold)> FirstFrameSizes { get; private set; }

    private (bool Bold, FontFace.Raster Raster)[] _prepared;
    private HashSet<(int, bool)> _preparedKeys;
    private int _preparedUploaded;

    /// <summary>
    /// Before any runtime exists (on any thread): reads the fonts and rasterises the
    /// usual text sizes at a window size, so that neither the runtime's making nor the first frame
    /// waits for them. Sizes that fail are left to the ordinary bake.
    /// </summary>
    internal void PrepareUsualSizes(IReadOnlyList<float> usualSizes, float windowWidth, float windowHeight)
    {
        LoadFonts();
        float scale = new CanvasViewport(windowWidth, windowHeight).Scale;
        var wanted = UsualPixelSizes(usualSizes, scale).Distinct().ToArray();
        // One after the other, on this (start-up) thread: the window takes longer to open than the
        // atlases to rasterise, and side by side each held its glyph bitmaps at once, which the
        // allocator kept afterwards (about 1.5 MB more at the peak).
        var made = new (bool, FontFace.Raster)?[wanted.Length];
        for (int i = 0; i < wanted.Length; i++) made[i] = TryRasterize(wanted[i].Px, wanted[i].Bold);
        _prepared = made.Where(m => m != null).Select(m => m.Value).ToArray();
        _preparedKeys = new HashSet<(int, bool)>(_prepared.Select(p => (p.Raster.PixelSize, p.Bold)));
    }

    /// <summary>Uploads one more prepared atlas (needs the window); false when none is left.</summary>
    internal bool UploadOnePrepared()
    {
        if (_prepared == null || _preparedUploaded >= _prepared.Length) return false;
        AddRasterized(new List<(bool, FontFace.Raster)> { _prepared[_preparedUploaded++] });
        return true;
    }

    /// <summary>
    /// Before the first frame: uploads the prepared atlases it draws (all of them when its sizes
    /// are not known) and keeps the others to be uploaded by a later frame.
    /// </summary>
    internal void PlacePrepared()
    {
        if (_prepared == null) return;
        for (; _preparedUploaded < _prepared.Length; _preparedUploaded++)
        {
            var (bold, raster) = _prepared[_preparedUploaded];
            if (FirstFrameSizes == null || FirstFrameSizes.Contains((raster.PixelSize, bold)))
                AddRasterized(new List<(bool, FontFace.Raster)> { (bold, raster) });
            else (bold ? _bold : _regular).AddPending(raster);
        }
    }

    /// <summary>Uploads atlases rasterised ahead; needs the window.</summary>
    internal void AddRasterized(List<(bool Bold, FontFace.Raster Raster)> atlases)
    {
        foreach (var (bold, raster) in atlases)
        {
            try { (bold ? _bold : _regular).AddRasterized(raster, _frame); }
            catch (FontLoadException e) { Logger.Write(Logger.Warning, e.Message); }
        }
    }

    /// <summary>Lays text out as the window would and notes the pixel sizes drawn; draws nothing.</summary>
    private sealed class TextSizeCollector : IRenderer
    {
        private readonly RaylibRenderer _fonts;
        private readonly float _scale;
        public readonly HashSet<(int Px, bool Bold)> Sizes = new();
        public readonly HashSet<string> Images = new(StringComparer.Ordinal);
        public readonly List<PictureDecode> Pictures = new();

        public TextSizeCollector(RaylibRenderer fonts, float scale) { _fonts = fonts; _scale = scale; }

        public void FillRect(Rect r, Color c, float cornerRadius = 0) { }
        public void StrokeRect(Rect r, Color c, float thickness, float cornerRadius = 0) { }
        public void DrawImage(string image, Rect r, Color tint, float rotationDegrees = 0)
        {
            // Decoded from the moment it is met, while the rest of the frame is laid out.
            if (string.IsNullOrWhiteSpace(image) || tint.A <= 0.001f || !Images.Add(image)) return;
            var p = new PictureDecode();
            p.Work = Task.Run(() => { p.Decoded = _fonts.Decode(image); });
            Pictures.Add(p);
        }
        public void DrawText(string text, Vec2 pos, float size, Color c, bool bold)
        {
            if (string.IsNullOrEmpty(text) || c.A <= 0.001f || size * _scale < 1) return;
            Sizes.Add((FontFace.PixelSizeOf(size * _scale), bold));
            // A text drawn without being measured first (a field's, say) still has its codepoints
            // met here, so the atlases made next hold them and the first frame needs no bake.
            _fonts.MeasureText(text, size, bold);
        }
        public float MeasureText(string text, float size, bool bold) => _fonts.MeasureText(text, size, bold);
        // Pictures are not loaded here (that needs the window); they only place images, never text.
        public Vec2 ImageSize(string image) => Vec2.Zero;
        public void PushClip(Rect r) { }
        public void PopClip() { }
    }

    // Atlases of the sizes no frame drew yet, rasterised on a worker after the first frame; the
    // frame loop only takes them in, and uploads them while the window rests or when one is drawn.
    private readonly System.Collections.Concurrent.ConcurrentQueue<LaterAtlas> _rasterizedLater = new();
    private Task _rasterizingLater = Task.CompletedTask;

    /// <summary>
    /// Starts rasterising, on a worker, the given canvas sizes (both weights) at the window's
    /// scale that have no atlas, baked or waiting; the frame loop does none of that work. False
    /// when every size has one. A run planned ahead for this scale (<see cref="PlanLater"/>) is
    /// only let go.
    /// </summary>
    internal bool RasterizeLater(IReadOnlyList<float> usualSizes, IReadOnlyList<float> laterSizes)
    {
        if (!FontsLoaded) return false;
        TaskCompletionSource planned = Interlocked.Exchange(ref _laterGo, null);
        if (planned != null)
        {
            if (_laterScale == Viewport.Scale) return planned.TrySetResult();
            // The window opened at another size than planned for: those sizes would go unused.
            planned.TrySetCanceled();
        }
        // Sizes as pixel size times two plus one for bold: collections of plain integers, whose
        // code is precompiled, since this can run on the frame loop.
        var wanted = new List<int>();
        Func<int, bool, bool> has = (px, bold) => (bold ? _bold : _regular) is var face && (face.IsBaked(px) || face.IsPending(px));
        Want(wanted, usualSizes, Viewport.Scale, has);
        Want(wanted, laterSizes, Viewport.Scale, has);
        if (wanted.Count == 0) return false;
        Rasterize(wanted, Task.CompletedTask);
        return true;
    }

    // A run planned ahead, waiting for the first frame to be shown, and the scale it was planned for.
    private TaskCompletionSource _laterGo;
    private float _laterScale;

    /// <summary>
    /// On the thread that made the runtime, after <see cref="RasterizeAhead"/>: plans the run of
    /// <see cref="RasterizeLater"/> for a window size, leaving out what the start has made, so
    /// that the frame loop, after its first frame, only lets it go.
    /// </summary>
    internal void PlanLater(IReadOnlyList<float> usualSizes, IReadOnlyList<float> laterSizes, float windowWidth, float windowHeight,
        IEnumerable<(bool Bold, FontFace.Raster Raster)> made)
    {
        if (!FontsLoaded || _laterGo != null) return;
        float scale = new CanvasViewport(windowWidth, windowHeight).Scale;
        var have = new HashSet<int>();
        foreach (var (bold, raster) in made) have.Add(2 * raster.PixelSize + (bold ? 1 : 0));
        if (_preparedKeys != null) foreach (var (px, bold) in _preparedKeys) have.Add(2 * px + (bold ? 1 : 0));
        var wanted = new List<int>();
        Func<int, bool, bool> had = (px, bold) => have.Contains(2 * px + (bold ? 1 : 0));
        Want(wanted, usualSizes, scale, had);
        Want(wanted, laterSizes, scale, had);
        if (wanted.Count == 0) return;
        var go = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _laterScale = scale;
        Rasterize(wanted, go.Task);
        _laterGo = go;
    }

    /// <summary>Rasterises the sizes on a worker once <paramref name="after"/> has run (nothing when it was cancelled), after any earlier run.</summary>
    private void Rasterize(List<int> wanted, Task after)
    {
        Task before = _rasterizingLater;
        // One after the other: one worker's glyph bitmaps at a time.
        _rasterizingLater = Task.WhenAll(before, after).ContinueWith(t =>
        {
            if (!after.IsCompletedSuccessfully) return;
            using var quiet = FontFace.QuietRaster.Enter();
            foreach (int key in wanted)
                if (TryRasterize(key >> 1, (key & 1) == 1) is { } made) _rasterizedLater.Enqueue(new LaterAtlas(made.Bold, made.Raster));
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    private static void Want(List<int> wanted, IReadOnlyList<float> canvasSizes, float scale, Func<int, bool, bool> has)
    {
        if (canvasSizes == null) return;
        for (int i = 0; i < canvasSizes.Count; i++)
        {
            int px = FontFace.PixelSizeOf(canvasSizes[i] * scale);
            if (!has(px, false) && !wanted.Contains(2 * px)) wanted.Add(2 * px);
            if (!has(px, true) && !wanted.Contains(2 * px + 1)) wanted.Add(2 * px + 1);
        }
    }

    /// <summary>An atlas the worker made; a class, so the queue that hands it over runs on precompiled code.</summary>
    private sealed record LaterAtlas(bool Bold, FontFace.Raster Raster);

    /// <summary>
    /// Takes in the atlases the worker has made so far, to be uploaded later (no GL work); true
    /// while it is still making some.
    /// </summary>
    internal bool TakeRasterizedLater()
    {
        bool done = _rasterizingLater.IsCompleted;
        while (_rasterizedLater.TryDequeue(out var made))
        {
            if (FontsLoaded) (made.Bold ? _bold : _regular).AddPending(made.Raster);
            else (made.Bold ? _bold : _regular)?.Free(made.Raster);
        }
        return !done;
    }

    /// <summary>Atlases rasterised and waiting for their upload.</summary>
    internal int PendingAtlases => FontsLoaded ? _regular.PendingCount + _bold.PendingCount : 0;

    /// <summary>Uploads one atlas that waits (needs the window); false when none does.</summary>
    internal bool UploadOnePending() => FontsLoaded && (_regular.UploadOnePending(_frame) || _bold.UploadOnePending(_frame));

    // ---------- clipping ----------

    public void PushClip(Rect r)
    {
        var top = _clips.Count > 0 ? _clips[^1] : PixelRect(Viewport.CanvasArea);
        var n = PixelRect(Viewport.ToWindow(r));
        _clips.Add((Math.Max(top.X0, n.X0), Math.Max(top.Y0, n.Y0), Math.Min(top.X1, n.X1), Math.Min(top.Y1, n.Y1)));
    }

    public void PopClip()
    {
        // The canvas clip at the bottom stays: a stray pop must not open the bars for drawing.
        if (_clips.Count <= 1) return;
        _clips.RemoveAt(_clips.Count - 1);
    }

    /// <summary>Whole pixels: rounding both edges keeps neighbouring clips from overlapping or leaving gaps.</summary>
    internal static (int X0, int Y0, int X1, int Y1) PixelRect(Rect r) =>
        ((int)MathF.Round(r.X), (int)MathF.Round(r.Y), (int)MathF.Round(r.Right), (int)MathF.Round(r.Bottom));

    // ---------- colours ----------

    internal static RColor ToRl(Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    internal static RColor ToRlPremultiplied(Color c)
    {
        float a = Math.Clamp(c.A, 0, 1);
        return new RColor(Byte(c.R * a), Byte(c.G * a), Byte(c.B * a), Byte(a));
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Dispose()
    {
        // The worker's atlases are let go with the rest; it only rasterises, so it ends soon. A run
        // still waiting for a first frame that never came is called off.
        Interlocked.Exchange(ref _laterGo, null)?.TrySetCanceled();
        try { _rasterizingLater.Wait(); }
        catch (AggregateException e) { Logger.Write(Logger.Warning, "Rasterising text ahead failed: " + e.InnerException?.Message); }
        TakeRasterizedLater();
        foreach (var t in _decoding.Values)
        {
            try
            {
                if (t.GetAwaiter().GetResult() is DecodedImage d) System.Runtime.InteropServices.NativeMemory.Free((void*)d.Chain);
            }
            catch (Exception e) { Logger.Write(Logger.Warning, "A picture's decode failed: " + e.Message); }
        }
        _decoding.Clear();
        foreach (var t in _textures.Values)
            if (t is Texture2D tex) UnloadTexture(tex);
        _textures.Clear();
        _regular?.Dispose();
        _bold?.Dispose();
        _regular = _bold = null;
    }
}
