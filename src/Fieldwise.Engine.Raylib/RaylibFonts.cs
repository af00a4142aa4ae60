using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Fieldwise.Engine.Raylib;

/// <summary>A font that could not be loaded or has no usable glyphs.</summary>
public sealed class FontLoadException : Exception
{
    public FontLoadException(string message) : base(message) { }
}

/// <summary>One baked atlas of a font at one pixel size, with a quick codepoint lookup.</summary>
internal sealed unsafe class BakedFont
{
    public readonly Font Font;
    public readonly int PixelSize;
    public int LastUsedFrame;
    private readonly Dictionary<int, int> _index;
    private readonly int _fallback;

    /// <summary>Baseline below the line's top as raylib placed it: truncated to whole pixels when baked.</summary>
    public readonly int BakedAscent;

    public BakedFont(Font font, int pixelSize, VerticalMetrics metrics)
    {
        Font = font;
        PixelSize = pixelSize;
        BakedAscent = metrics.BakedAscent(pixelSize);
        _index = new Dictionary<int, int>(font.GlyphCount);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            // Codepoints that the font file lacks come back empty; they draw as the fallback instead.
            if (g.AdvanceX <= 0 && font.Recs[i].Width <= 0) continue;
            _index.TryAdd(g.Value, i);
        }
        _fallback = _index.TryGetValue('?', out int q) ? q : -1;
    }

    public int GlyphIndex(int codepoint) => _index.TryGetValue(codepoint, out int i) ? i : _fallback;

    /// <summary>Advance in this atlas's pixels (raylib's rule: the advance, or the glyph width when it has none).</summary>
    public float Advance(int glyphIndex)
    {
        if (glyphIndex < 0) return 0;
        int adv = Font.Glyphs[glyphIndex].AdvanceX;
        return adv != 0 ? adv : Font.Recs[glyphIndex].Width;
    }

    public bool HasVisibleGlyph(int codepoint) =>
        _index.TryGetValue(codepoint, out int i) && Font.Recs[i].Width > 0 && Font.Recs[i].Height > 0;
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
/// One weight of the text font. A large base atlas (with mipmaps) measures every text, so layout
/// does not depend on the window size, and draws sizes that are not baked yet. Sizes that stay on
/// screen for a few frames get an atlas of their own at the exact pixel size, drawn pixel for
/// pixel, which is what keeps small text crisp. Sizes that only pass by (a pop-up scaling in)
/// never cost a bake.
/// </summary>
internal sealed class FontFace : IDisposable
{
    public const int BaseSize = 96;
    public const int MinBake = 6, MaxBake = 160;
    /// <summary>A size must be asked for in this many consecutive frames before it is baked.</summary>
    public const int StableFrames = 3;
    public const int MaxBakedSizes = 16;

    private readonly string _path;
    private readonly int[] _codepoints;
    private readonly Dictionary<int, BakedFont> _sizes = new();
    private readonly Dictionary<int, (int First, int Last)> _requests = new();

    public BakedFont Base { get; }
    public string Name { get; }
    public VerticalMetrics Metrics { get; }

    public FontFace(string path, int[] codepoints)
    {
        _path = path;
        _codepoints = codepoints;
        Name = Path.GetFileName(path);
        if (!File.Exists(path)) throw new FontLoadException($"The font file {path} is missing; the app cannot draw text without it.");
        Metrics = VerticalMetrics.Read(path);
        Base = Bake(BaseSize);
        // The base atlas is drawn smaller than baked while a size waits for its own atlas.
        var tex = Base.Font.Texture;
        GenTextureMipmaps(ref tex);
        SetTextureFilter(tex, TextureFilter.Trilinear);
        SetTextureWrap(tex, TextureWrap.Clamp);
    }

    private BakedFont Bake(int px)
    {
        // Raylib warns about every glyph taller than the line (| and ‖ in this font): not worth a line each bake.
        SetTraceLogLevel(TraceLogLevel.Error);
        Font font;
        try { font = LoadFontEx(_path, px, _codepoints, _codepoints.Length); }
        finally { SetTraceLogLevel(TraceLogLevel.Warning); }
        if (font.Texture.Id == 0 || font.GlyphCount <= 0)
        {
            if (font.Texture.Id != 0) UnloadFont(font);
            throw new FontLoadException($"The font {_path} could not be loaded at {px} px (no glyphs); the file may be damaged.");
        }
        var baked = new BakedFont(font, px, Metrics);
        if (!baked.HasVisibleGlyph('A') || !baked.HasVisibleGlyph(0x416)) // Latin A and Cyrillic Zhe
        {
            UnloadFont(font);
            throw new FontLoadException($"The font {_path} lacks the Latin or Cyrillic letters the app needs.");
        }
        Premultiply(font.Texture);
        SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        SetTextureWrap(font.Texture, TextureWrap.Clamp);
        return baked;
    }

    /// <summary>The atlas holds white with coverage as alpha; the renderer draws premultiplied, so coverage goes into the colour too.</summary>
    private static unsafe void Premultiply(Texture2D texture)
    {
        Raylib_cs.Image img = LoadImageFromTexture(texture);
        if (img.Data == null) return;
        ImageAlphaPremultiply(ref img);
        UpdateTexture(texture, img.Data);
        UnloadImage(img);
    }

    /// <summary>
    /// The atlas to draw a given pixel size with. Exact means it was baked at that size and should be
    /// drawn at scale 1 on whole pixels; otherwise the base atlas is scaled.
    /// </summary>
    public BakedFont Pick(float pixelSize, int frame, ref int bakeBudget, out bool exact)
    {
        exact = false;
        int px = (int)MathF.Round(pixelSize);
        if (px < MinBake || px > MaxBake) return Base;
        if (px == BaseSize) { exact = true; return Base; }
        if (_sizes.TryGetValue(px, out var f))
        {
            f.LastUsedFrame = frame;
            exact = true;
            return f;
        }
        var r = _requests.TryGetValue(px, out var seen) && seen.Last >= frame - 1 ? (seen.First, Last: frame) : (First: frame, Last: frame);
        _requests[px] = r;
        if (frame - r.First + 1 < StableFrames || bakeBudget <= 0) return Base;
        bakeBudget--;
        _requests.Remove(px);
        try
        {
            f = Bake(px);
        }
        catch (FontLoadException e)
        {
            // The base atlas loaded, so this size is drawn from it rather than stopping the app.
            Logger.Write(Logger.Warning, e.Message);
            return Base;
        }
        f.LastUsedFrame = frame;
        _sizes[px] = f;
        exact = true;
        return f;
    }

    /// <summary>Unloads atlases that have not been drawn lately; called before a frame draws anything.</summary>
    public void Trim(int frame)
    {
        foreach (var key in _requests.Where(kv => kv.Value.Last < frame - 1).Select(kv => kv.Key).ToList())
            _requests.Remove(key);
        if (_sizes.Count <= MaxBakedSizes) return;
        foreach (var old in _sizes.Values.Where(s => s.LastUsedFrame < frame - 1).OrderBy(s => s.LastUsedFrame)
                     .Take(_sizes.Count - MaxBakedSizes).ToList())
        {
            _sizes.Remove(old.PixelSize);
            UnloadFont(old.Font);
        }
    }

    public int BakedSizeCount => _sizes.Count;

    public void Dispose()
    {
        foreach (var f in _sizes.Values) UnloadFont(f.Font);
        _sizes.Clear();
        UnloadFont(Base.Font);
    }
}
