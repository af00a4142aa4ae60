using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Fieldwise.Engine.Raylib;

/// <summary>One baked atlas of a font at one pixel size, with a quick codepoint lookup.</summary>
internal sealed unsafe class BakedFont
{
    public readonly Font Font;
    public readonly int PixelSize;
    /// <summary>The face's set of glyphs this atlas was baked with; an older one lacks glyphs typed since.</summary>
    public readonly int Generation;
    public int LastUsedFrame;
    private readonly Dictionary<int, int> _index;
    private readonly int _fallback;

    /// <summary>Baseline below the line's top as raylib placed it: truncated to whole pixels when baked.</summary>
    public readonly int BakedAscent;

    public BakedFont(Font font, int pixelSize, VerticalMetrics metrics, int generation = 0, int missing = '?')
    {
        Font = font;
        PixelSize = pixelSize;
        Generation = generation;
        BakedAscent = metrics.BakedAscent(pixelSize);
        _index = new Dictionary<int, int>(font.GlyphCount);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            // Codepoints that the font file lacks come back empty; they draw as the fallback instead.
            if (g.AdvanceX <= 0 && font.Recs[i].Width <= 0) continue;
            _index.TryAdd(g.Value, i);
        }
        _fallback = _index.TryGetValue(missing, out int m) ? m : _index.TryGetValue('?', out int q) ? q : -1;
    }

    /// <summary>The glyph drawn for the codepoint: its own, none for an invisible one, else the stand-in for a missing glyph.</summary>
    public int GlyphIndex(int codepoint)
        => _index.TryGetValue(codepoint, out int i) ? i : FontFace.IsInvisible(codepoint) ? -1 : _fallback;
}

/// <summary>
/// The font's line metrics (hhea), which raylib uses to place glyphs: a line of a given pixel size spans
/// ascent minus descent, and the baseline lies at the ascent.
/// </summary>
internal readonly record struct VerticalMetrics(int Ascent, int Descent)
{
    /// <summary>Metrics a typical sans-serif has, for a file whose tables cannot be read.</summary>
    public static readonly VerticalMetrics Typical = new(1984, -494);

    /// <summary>Where the baseline ideally lies, as a fraction of the pixel size below the line's top.</summary>
    public float AscentFraction => (float)Ascent / (Ascent - Descent);

    /// <summary>The same as raylib computes it when baking (float maths, then truncated).</summary>
    public int BakedAscent(int pixelSize)
    {
        float scale = pixelSize / (float)(Ascent - Descent);
        return (int)(Ascent * scale);
    }

    /// <summary>Reads ascender and descender from the hhea table of a TrueType or OpenType file.</summary>
    public static VerticalMetrics Read(string path)
    {
        try
        {
            byte[] d = File.ReadAllBytes(path);
            int tables = U16(d, 4);
            for (int i = 0; i < tables; i++)
            {
                int rec = 12 + 16 * i;
                if (d[rec] == 'h' && d[rec + 1] == 'h' && d[rec + 2] == 'e' && d[rec + 3] == 'a')
                {
                    int off = (int)((uint)(d[rec + 8] << 24 | d[rec + 9] << 16 | d[rec + 10] << 8 | d[rec + 11]));
                    int asc = (short)U16(d, off + 4), desc = (short)U16(d, off + 6);
                    return asc > 0 && desc <= 0 ? new VerticalMetrics(asc, desc) : Typical;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or IndexOutOfRangeException) { }
        return Typical;
    }

    private static int U16(byte[] d, int at) => d[at] << 8 | d[at + 1];
}

/// <summary>
/// One weight of the text font. Text is measured from the font file's own advances, so layout needs
/// no atlas and does not depend on the window size. Each pixel size is drawn from an atlas baked at
/// exactly that size, pixel for pixel, which is what keeps small text crisp. A size drawn before its
/// atlas exists is noted; the host bakes it before the frame is shown and draws the frame again,
/// so no frame shows text from a stretched atlas and no bake happens while a frame is drawn.
/// </summary>
internal sealed class FontFace : IDisposable
{
    public const int MinBake = 6, MaxBake = 160;
    public const int MaxBakedSizes = 16;

    /// <summary>Drawn for a codepoint no font here has (a white square), where the text font has it.</summary>
    public const int MissingGlyph = 0x25A1;

    private readonly string _path;
    private readonly FontMetricsFile _file;
    private readonly int _fallbackUnits, _missing;
    // Fonts for the scripts the text font lacks (Hebrew, emoji), tried in order.
    private readonly string[] _fallbackPaths;
    private readonly FontMetricsFile[] _fallbackFiles;
    private readonly byte[][] _fallbackData;
    // What each codepoint met so far draws with, and its advance in this face's units: the glyph set
    // from the start, then every codepoint measured since (typed text), found in the text font, in a
    // fallback, or in none (then the missing-glyph square).
    private readonly System.Collections.Concurrent.ConcurrentDictionary<int, int> _units = new();
    private readonly object _gate = new();
    private volatile Glyphs _glyphs;

    /// <summary>The codepoints an atlas is baked with, per font file; a new one makes a new generation.</summary>
    private sealed record Glyphs(int Generation, int[] Primary, int[][] Fallback);
    private readonly Dictionary<int, BakedFont> _sizes = new();
    // Rasterised ahead but not uploaded yet: the next bake of such a size is only its upload.
    private readonly Dictionary<int, Raster> _pending = new();
    private readonly List<int> _wanted = new();

    public string Name { get; }
    public VerticalMetrics Metrics => _file.Vertical;
    /// <summary>Font units of one pixel size: advances times (pixels / LineUnits) are pixels.</summary>
    public int LineUnits => _file.LineUnits;

    public FontFace(string path, int[] codepoints, IReadOnlyList<string> fallbacks = null)
    {
        _path = path;
        Name = Path.GetFileName(path);
        if (!File.Exists(path)) throw new FontLoadException($"The font file {path} is missing; the app cannot draw text without it.");
        _file = FontMetricsFile.Read(path, [.. codepoints, MissingGlyph])
            ?? throw new FontLoadException($"The font {path} could not be read (no usable tables); the file may be damaged.");
        if (_file.Advance('A') < 0 || _file.Advance(0x416) < 0) // Latin A and Cyrillic Zhe
            throw new FontLoadException($"The font {path} lacks the Latin or Cyrillic letters the app needs.");
        _missing = _file.Advance(MissingGlyph) >= 0 ? MissingGlyph : '?';
        _fallbackUnits = Math.Max(0, _file.Advance(_missing));
        // Baked in the order given (a glyph the file lacks comes back empty and is skipped when drawn).
        var primary = new List<int>(codepoints);
        foreach (int cp in codepoints)
        {
            int a = _file.Advance(cp);
            if (a >= 0) _units[cp] = a;
        }
        if (!_units.ContainsKey(_missing)) { primary.Add(_missing); _units[_missing] = _fallbackUnits; }
        var paths = new List<string>();
        var files = new List<FontMetricsFile>();
        foreach (string f in fallbacks ?? Array.Empty<string>())
        {
            FontMetricsFile m = File.Exists(f) ? FontMetricsFile.Read(f, Array.Empty<int>()) : null;
            if (m == null) { Logger.Write(Logger.Warning, $"The fallback font {f} is missing or unreadable; its script draws as squares."); continue; }
            paths.Add(f);
            files.Add(m);
        }
        _fallbackPaths = paths.ToArray();
        _fallbackFiles = files.ToArray();
        _fallbackData = new byte[_fallbackPaths.Length][];
        _glyphs = new Glyphs(0, primary.ToArray(), _fallbackPaths.Select(_ => Array.Empty<int>()).ToArray());
    }

    /// <summary>The fallback fonts shipped beside the text font, for one weight.</summary>
    public static string[] Fallbacks(string fontsFolder, bool bold) =>
    [
        Path.Combine(fontsFolder, bold ? "NotoSansHebrew-Bold.ttf" : "NotoSansHebrew-Regular.ttf"),
        Path.Combine(fontsFolder, "NotoEmoji-Regular.ttf"),
    ];

    /// <summary>Marks and selectors that join or vary the letter before them and draw nothing themselves.</summary>
    public static bool IsInvisible(int cp) =>
        cp is (>= 0x200B and <= 0x200F) or (>= 0x2060 and <= 0x2064) or (>= 0xFE00 and <= 0xFE0F) or (>= 0xE0000 and <= 0xE0FFF) or 0xFEFF;

    /// <summary>Generation of the glyphs atlases are baked with now; it grows when a new codepoint is met.</summary>
    public int Generation => _glyphs.Generation;

    /// <summary>
    /// Advance in font units of what is drawn for the codepoint: its glyph, from the text font or a
    /// fallback; the missing-glyph square when no font here has it. A codepoint met for the first time
    /// joins the glyphs to bake, so the next bake draws it.
    /// </summary>
    public int Units(int codepoint) => _units.TryGetValue(codepoint, out int u) ? u : Meet(codepoint);

    private int Meet(int cp)
    {
        lock (_gate)
        {
            if (_units.TryGetValue(cp, out int known)) return known;
            if (IsInvisible(cp)) return _units[cp] = 0;
            Glyphs g = _glyphs;
            int units = _file.Advance(cp);
            if (units >= 0)
                _glyphs = g with { Generation = g.Generation + 1, Primary = [.. g.Primary, cp] };
            else
            {
                units = _fallbackUnits;
                for (int i = 0; i < _fallbackFiles.Length; i++)
                {
                    int a = _fallbackFiles[i].Advance(cp);
                    if (a < 0) continue;
                    // Drawn at the same pixel size, so its units scale by the two line heights.
                    units = (int)MathF.Round(a * (float)LineUnits / _fallbackFiles[i].LineUnits);
                    int[][] fallback = (int[][])g.Fallback.Clone();
                    fallback[i] = [.. fallback[i], cp];
                    _glyphs = g with { Generation = g.Generation + 1, Fallback = fallback };
                    break;
                }
            }
            return _units[cp] = units;
        }
    }

    private byte[] _fileData;

    /// <summary>A rasterised atlas not yet uploaded: made on any thread, uploaded with the window open.</summary>
    internal readonly unsafe struct Raster
    {
        public readonly int PixelSize;
        public readonly GlyphInfo* Glyphs;
        public readonly Rectangle* Recs;
        public readonly Raylib_cs.Image Atlas;
        public readonly int Count;
        public readonly int Generation;

        public Raster(int px, GlyphInfo* glyphs, Rectangle* recs, Raylib_cs.Image atlas, int count, int generation)
        {
            PixelSize = px; Glyphs = glyphs; Recs = recs; Atlas = atlas; Count = count; Generation = generation;
        }
    }

    private const int Padding = 4;

    /// <summary>Atlases rasterised on the calling thread so far, by any face (tests tell the frame loop's work by it).</summary>
    [ThreadStatic] internal static int RasterizedOnThisThread;

    /// <summary>
    /// The CPU half of a bake, safe on any thread, as raylib's LoadFontEx but: the glyphs rasterised
    /// and packed into an atlas of one byte of coverage per pixel (raylib's white plus coverage as
    /// alpha, two bytes, halved), and each glyph's own bitmap let go (drawing needs only the atlas).
    /// </summary>
    internal unsafe Raster Rasterize(int px)
    {
        RasterizedOnThisThread++;
        Glyphs set = _glyphs;
        byte[] file = _fileData ??= File.ReadAllBytes(_path);
        GlyphInfo* glyphs = LoadGlyphs(file, _path, px, set.Primary);
        int count = set.Primary.Length;
        for (int i = 0; i < _fallbackPaths.Length; i++)
        {
            if (set.Fallback[i].Length == 0) continue;
            byte[] data = _fallbackData[i] ??= File.ReadAllBytes(_fallbackPaths[i]);
            GlyphInfo* more;
            try { more = LoadGlyphs(data, _fallbackPaths[i], px, set.Fallback[i]); }
            catch (FontLoadException) { UnloadFontData(glyphs, count); throw; }
            // Placed from this face's line top: move the fallback's glyphs onto the same baseline.
            int shift = Metrics.BakedAscent(px) - _fallbackFiles[i].Vertical.BakedAscent(px);
            int added = set.Fallback[i].Length;
            var joined = (GlyphInfo*)MemAlloc((uint)((count + added) * sizeof(GlyphInfo)));
            if (joined == null)
            {
                UnloadFontData(glyphs, count);
                UnloadFontData(more, added);
                throw new FontLoadException($"Out of memory while baking {_path} at {px} px.");
            }
            for (int k = 0; k < count; k++) joined[k] = glyphs[k];
            for (int k = 0; k < added; k++) { joined[count + k] = more[k]; joined[count + k].OffsetY += shift; }
            // The arrays only: their glyph images now belong to the joined one.
            MemFree(glyphs);
            MemFree(more);
            glyphs = joined;
            count += added;
        }
        Rectangle* recs = null;
        Raylib_cs.Image atlas = GenImageFontAtlas(glyphs, &recs, count, px, Padding, 0);
        if (atlas.Data == null || recs == null)
        {
            UnloadFontData(glyphs, count);
            if (atlas.Data != null) UnloadImage(atlas);
            throw new FontLoadException($"The font {_path} could not be packed at {px} px; the file may be damaged.");
        }
        if (atlas.Format == PixelFormat.UncompressedGrayAlpha) KeepCoverageOnly(ref atlas);
        else if (atlas.Format != PixelFormat.UncompressedGrayscale) ImageAlphaPremultiply(ref atlas);
        for (int i = 0; i < count; i++)
        {
            UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        return new Raster(px, glyphs, recs, atlas, count, set.Generation);
    }

    private static unsafe GlyphInfo* LoadGlyphs(byte[] file, string path, int px, int[] codepoints)
    {
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
            glyphs = LoadFontData(data, file.Length, px, cps, codepoints.Length, FontType.Default);
        if (glyphs == null)
            throw new FontLoadException($"The font {path} could not be loaded at {px} px (no glyphs); the file may be damaged.");
        return glyphs;
    }

    /// <summary>Turns white with coverage as alpha into the coverage alone, in place, and gives back the freed half.</summary>
    internal static unsafe void KeepCoverageOnly(ref Raylib_cs.Image atlas)
    {
        byte* d = (byte*)atlas.Data;
        long n = (long)atlas.Width * atlas.Height;
        // Each byte written lies before every one still to be read.
        for (long k = 0; k < n; k++) d[k] = d[2 * k + 1];
        void* smaller = MemRealloc(d, (uint)n);
        if (smaller != null) atlas.Data = smaller;
        atlas.Format = PixelFormat.UncompressedGrayscale;
    }

    /// <summary>Coverage in both bytes of each pixel, as premultiplied white: what a two-channel texture needs. False when out of memory.</summary>
    internal static unsafe bool CoverageToGrayAlpha(ref Raylib_cs.Image atlas)
    {
        long n = (long)atlas.Width * atlas.Height;
        byte* src = (byte*)atlas.Data;
        byte* dst = (byte*)MemAlloc((uint)(n * 2));
        if (dst == null) return false;
        for (long k = 0; k < n; k++) dst[2 * k] = dst[2 * k + 1] = src[k];
        MemFree(src);
        atlas.Data = dst;
        atlas.Format = PixelFormat.UncompressedGrayAlpha;
        return true;
    }

    internal const string TwoChannelsNote = "Text atlases use two bytes a pixel: a one-channel texture cannot be sampled as coverage here";

    // Set once the swizzle failed: GL is the same for every atlas, so later ones go two-channel at once.
    private static bool _twoChannels;

    /// <summary>
    /// How an atlas of coverage is uploaded: as one channel while the swizzle has not failed, else
    /// as two. Other formats go as they are.
    /// </summary>
    internal static PixelFormat UploadFormat(PixelFormat atlas, bool swizzleFailed)
        => atlas == PixelFormat.UncompressedGrayscale && swizzleFailed ? PixelFormat.UncompressedGrayAlpha : atlas;

    /// <summary>
    /// Uploads an atlas of coverage and frees the image (needs the window). One channel sampled as
    /// coverage in all four draws exactly as the two-channel atlas it replaces; when that cannot be
    /// set, the atlas goes up with two channels instead (said once), never as solid boxes.
    /// </summary>
    internal static Texture2D UploadCoverage(Raylib_cs.Image atlas)
    {
        try
        {
            if (UploadFormat(atlas.Format, _twoChannels) == PixelFormat.UncompressedGrayscale)
            {
                Texture2D one = LoadTextureFromImage(atlas);
                if (one.Id == 0) return one;
                if (CoverageSwizzle.TrySet(one.Id, out string reason)) return one;
                UnloadTexture(one);
                _twoChannels = true;
                Logger.Write(Logger.Warning, $"{TwoChannelsNote} ({reason}).");
            }
            if (atlas.Format != UploadFormat(atlas.Format, _twoChannels) && !CoverageToGrayAlpha(ref atlas)) return default;
            return LoadTextureFromImage(atlas);
        }
        finally { UnloadImage(atlas); }
    }

    /// <summary>The GL half: uploads a rasterised atlas; needs the window.</summary>
    internal unsafe BakedFont Upload(Raster r)
    {
        Texture2D texture = UploadCoverage(r.Atlas);
        var font = new Font { BaseSize = r.PixelSize, GlyphCount = r.Count, GlyphPadding = Padding, Texture = texture, Recs = r.Recs, Glyphs = r.Glyphs };
        if (texture.Id == 0)
        {
            UnloadFont(font);
            throw new FontLoadException($"The font atlas of {_path} at {r.PixelSize} px could not be uploaded.");
        }
        var baked = new BakedFont(font, r.PixelSize, Metrics, r.Generation, _missing);
        // Drawn pixel for pixel, so no mipmaps; bilinear only smooths subpixel positions.
        SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        SetTextureWrap(font.Texture, TextureWrap.Clamp);
        return baked;
    }

    /// <summary>Adds an atlas rasterised ahead (at start, while the window opened); a size already baked frees it.</summary>
    internal unsafe void AddRasterized(Raster r, int frame)
    {
        // One made before a codepoint was met lacks it: the size is baked again when drawn.
        if (_sizes.ContainsKey(r.PixelSize) || r.Generation != Generation)
        {
            Free(r);
            return;
        }
        if (_pending.Remove(r.PixelSize, out Raster older)) Free(older);
        var f = Upload(r);
        f.LastUsedFrame = frame;
        _sizes[r.PixelSize] = f;
    }

    /// <summary>Keeps an atlas rasterised ahead for later: uploaded while the window rests, or when the size is first drawn.</summary>
    internal void AddPending(Raster r)
    {
        if (_sizes.ContainsKey(r.PixelSize) || r.Generation != Generation || !_pending.TryAdd(r.PixelSize, r)) Free(r);
    }

    internal unsafe void Free(Raster r)
    {
        UnloadFontData(r.Glyphs, r.Count);
        MemFree(r.Recs);
        UnloadImage(r.Atlas);
    }

    private BakedFont Bake(int px)
    {
        if (_pending.Remove(px, out Raster ready))
        {
            if (ready.Generation == Generation) return Upload(ready);
            Free(ready);
        }
        Raster r;
        using (QuietRaster.Enter()) r = Rasterize(px);
        return Upload(r);
    }

    /// <summary>
    /// Raylib warns about every glyph taller than the line (| and ‖ in this font): not worth a line
    /// each bake. Its log level is one for all threads, so it is raised while any thread rasterises
    /// and set back when the last one is done.
    /// </summary>
    internal sealed class QuietRaster : IDisposable
    {
        private static readonly object Gate = new();
        private static int _inside;
        private static readonly QuietRaster One = new();

        public static QuietRaster Enter()
        {
            lock (Gate) if (_inside++ == 0) SetTraceLogLevel(TraceLogLevel.Error);
            return One;
        }

        public void Dispose()
        {
            lock (Gate) if (--_inside == 0) SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    /// <summary>True when an atlas of this size waits to be uploaded.</summary>
    public bool IsPending(int px) => _pending.ContainsKey(px);

    /// <summary>Atlases that wait to be uploaded.</summary>
    public int PendingCount => _pending.Count;

    /// <summary>
    /// Uploads one atlas that waits (needs the window); false when none does. One made before a
    /// codepoint was met is let go instead: its size is baked again when drawn.
    /// </summary>
    public bool UploadOnePending(int frame)
    {
        if (_pending.Count == 0) return false;
        int px = 0;
        foreach (int k in _pending.Keys) { px = k; break; }
        _pending.Remove(px, out Raster r);
        if (IsBaked(px) || r.Generation != Generation)
        {
            Free(r);
            return true;
        }
        try
        {
            var f = Upload(r);
            f.LastUsedFrame = frame;
            if (_sizes.TryGetValue(px, out BakedFont old) && old.PixelSize == px) Drop(old);
            _sizes[px] = f;
        }
        catch (FontLoadException e) { Logger.Write(Logger.Warning, e.Message); }
        return true;
    }

    public static int PixelSizeOf(float pixelSize) => Math.Clamp((int)MathF.Round(pixelSize), MinBake, MaxBake);

    /// <summary>
    /// The atlas to draw a pixel size with. Exact means it was baked at that size; otherwise the
    /// size is noted for baking and the nearest baked atlas (or null when none is) stands in.
    /// </summary>
    public BakedFont Pick(float pixelSize, int frame, out bool exact)
    {
        int px = PixelSizeOf(pixelSize);
        if (_sizes.TryGetValue(px, out var f))
        {
            f.LastUsedFrame = frame;
            // A size whose bake failed keeps a neighbour's atlas, scaled.
            exact = f.PixelSize == px;
            if (f.Generation == Generation) return f;
            // Baked before a codepoint now drawn was met: it stands in while the size is baked again.
            exact = false;
            if (!_wanted.Contains(px)) _wanted.Add(px);
            return f;
        }
        // Rasterised ahead: only its upload is left, done here without drawing the frame again.
        if (_pending.Remove(px, out Raster ready))
        {
            if (ready.Generation == Generation)
                try
                {
                    f = Upload(ready);
                    f.LastUsedFrame = frame;
                    _sizes[px] = f;
                    exact = true;
                    return f;
                }
                catch (FontLoadException e) { Logger.Write(Logger.Warning, e.Message); }
            else Free(ready);
        }
        exact = false;
        if (!_wanted.Contains(px)) _wanted.Add(px);
        BakedFont near = null;
        foreach (var b in _sizes.Values)
            if (near == null || Math.Abs(b.PixelSize - px) < Math.Abs(near.PixelSize - px)) near = b;
        return near;
    }

    public bool HasWanted => _wanted.Count > 0;

    /// <summary>Bakes the sizes drawn without an atlas so far; a size that fails is drawn from another atlas (logged once).</summary>
    public void BakeWanted(int frame)
    {
        foreach (int px in _wanted) Prebake(px, frame);
        _wanted.Clear();
    }

    /// <summary>Bakes a size now unless it is baked already; false when the bake failed.</summary>
    public bool Prebake(int px, int frame)
    {
        px = Math.Clamp(px, MinBake, MaxBake);
        _sizes.TryGetValue(px, out BakedFont old);
        if (old != null && old.Generation == Generation) return true;
        try
        {
            var f = Bake(px);
            f.LastUsedFrame = frame;
            if (old != null) Drop(old);
            _sizes[px] = f;
            return true;
        }
        catch (FontLoadException e)
        {
            Logger.Write(Logger.Warning, e.Message);
            // Kept as the nearest atlas's stand-in from now on, instead of a bake every frame.
            if (_sizes.Count > 0)
            {
                BakedFont near = _sizes.Values.OrderBy(b => Math.Abs(b.PixelSize - px)).First();
                _sizes[px] = near;
            }
            return false;
        }
    }

    public bool IsBaked(int px) => _sizes.TryGetValue(px, out var f) && f.Generation == Generation;

    /// <summary>Unloads an atlas and forgets every size that drew from it (a failed size's stand-in).</summary>
    private void Drop(BakedFont old)
    {
        foreach (int k in _sizes.Where(kv => ReferenceEquals(kv.Value, old)).Select(kv => kv.Key).ToList()) _sizes.Remove(k);
        UnloadFont(old.Font);
    }

    /// <summary>Unloads atlases that have not been drawn lately; called before a frame draws anything.</summary>
    public void Trim(int frame)
    {
        if (_sizes.Count > MaxBakedSizes) TrimOld(frame);
    }

    // Apart from Trim: the lambdas' closure would otherwise be made on every frame's call.
    private void TrimOld(int frame)
    {
        foreach (var old in _sizes.Where(kv => kv.Value.LastUsedFrame < frame - 1 && kv.Value.PixelSize == kv.Key)
                     .OrderBy(kv => kv.Value.LastUsedFrame).Take(_sizes.Count - MaxBakedSizes).ToList())
        {
            _sizes.Remove(old.Key);
            // Stand-ins for failed sizes that pointed at this atlas go with it.
            foreach (int k in _sizes.Where(kv => ReferenceEquals(kv.Value, old.Value)).Select(kv => kv.Key).ToList()) _sizes.Remove(k);
            UnloadFont(old.Value.Font);
        }
    }

    public int BakedSizeCount => _sizes.Count;

    /// <summary>Pixel size and atlas size of each baked atlas, for benchmarks.</summary>
    public string Summary() => string.Join(" ", _sizes.Values.Distinct().OrderBy(b => b.PixelSize)
        .Select(b => $"{b.PixelSize}px:{b.Font.Texture.Width}x{b.Font.Texture.Height}"));

    public void Dispose()
    {
        foreach (var f in _sizes.Values.Distinct()) UnloadFont(f.Font);
        _sizes.Clear();
        foreach (var r in _pending.Values) Free(r);
        _pending.Clear();
    }
}
