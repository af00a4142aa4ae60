namespace Fieldwise.Engine.Raylib;

/// <summary>
/// Horizontal advances straight from a TrueType/OpenType file (cmap, hhea, hmtx), in font units.
/// Text is measured with these, so a layout never waits for an atlas and is the same at every
/// window size; the drawn glyphs step by the same advances.
/// </summary>
internal sealed class FontMetricsFile
{
    private readonly Dictionary<int, int> _advance = new();
    // Codepoints looked up after the start (typed text outside the glyph set), from any thread.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<int, int> _later = new();
    private Lazy<Func<int, int>> _lookUp;
    private Func<int, int> _glyphAdvance;

    /// <summary>hhea ascent minus descent: raylib scales a pixel size to this height.</summary>
    public int LineUnits { get; }
    public VerticalMetrics Vertical { get; }

    private FontMetricsFile(VerticalMetrics v) { Vertical = v; LineUnits = Math.Max(1, v.Ascent - v.Descent); }

    /// <summary>Advance in font units; -1 when the file maps no glyph to the codepoint.</summary>
    public int Advance(int codepoint)
    {
        if (_advance.TryGetValue(codepoint, out int a)) return a;
        if (_lookUp == null) return -1;
        return _later.GetOrAdd(codepoint, cp => _lookUp.Value?.Invoke(cp) ?? -1);
    }

    /// <summary>Reads the codepoints asked for; null when the file cannot be read as a font.</summary>
    public static FontMetricsFile Read(string path, IReadOnlyCollection<int> codepoints) => Read(path, codepoints, later: true);

    private static FontMetricsFile Read(string path, IReadOnlyCollection<int> codepoints, bool later)
    {
        byte[] d;
        try { d = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        try
        {
            int hhea = Table(d, "hhea"), hmtx = Table(d, "hmtx"), cmap = Table(d, "cmap");
            if (hhea < 0 || hmtx < 0 || cmap < 0) return null;
            int asc = (short)U16(d, hhea + 4), desc = (short)U16(d, hhea + 6);
            int longMetrics = U16(d, hhea + 34);
            if (asc <= 0 || desc > 0 || longMetrics <= 0) return null;
            var f = new FontMetricsFile(new VerticalMetrics(asc, desc));
            Func<int, int> glyphOf = CmapLookup(d, cmap);
            if (glyphOf == null) return null;
            int AdvanceOf(int cp)
            {
                int g = glyphOf(cp);
                return g <= 0 ? -1 : U16(d, hmtx + 4 * Math.Min(g, longMetrics - 1));
            }
            foreach (int cp in codepoints)
            {
                int a = AdvanceOf(cp);
                if (a >= 0) f._advance[cp] = a;
            }
            // Codepoints asked for later (rarely: typed text) read the file again then, so it is
            // not kept in memory for them meanwhile.
            if (later)
                f._lookUp = new Lazy<Func<int, int>>(() =>
                {
                    FontMetricsFile again = Read(path, Array.Empty<int>(), later: false);
                    return again?._glyphAdvance;
                });
            else
                f._glyphAdvance = cp =>
                {
                    try { return AdvanceOf(cp); }
                    catch (IndexOutOfRangeException) { return -1; }
                };
            return f;
        }
        catch (IndexOutOfRangeException) { return null; }
    }

    private static int Table(byte[] d, string tag)
    {
        int n = U16(d, 4);
        for (int i = 0; i < n; i++)
        {
            int rec = 12 + 16 * i;
            if (d[rec] == tag[0] && d[rec + 1] == tag[1] && d[rec + 2] == tag[2] && d[rec + 3] == tag[3])
                return (int)U32(d, rec + 8);
        }
        return -1;
    }

    /// <summary>Codepoint to glyph id from the best Unicode subtable (format 12, else format 4).</summary>
    private static Func<int, int> CmapLookup(byte[] d, int cmap)
    {
        int n = U16(d, cmap + 2), f4 = -1, f12 = -1;
        for (int i = 0; i < n; i++)
        {
            int rec = cmap + 4 + 8 * i;
            int platform = U16(d, rec), encoding = U16(d, rec + 2);
            if (!(platform == 0 || (platform == 3 && encoding is 1 or 10))) continue;
            int table = cmap + (int)U32(d, rec + 4);
            int format = U16(d, table);
            if (format == 12) f12 = table;
            else if (format == 4 && f4 < 0) f4 = table;
        }
        if (f12 >= 0)
        {
            int groups = (int)U32(d, f12 + 12);
            return cp =>
            {
                for (int g = 0; g < groups; g++)
                {
                    int at = f12 + 16 + 12 * g;
                    uint start = U32(d, at), end = U32(d, at + 4);
                    if (cp >= start && cp <= end) return (int)(U32(d, at + 8) + (cp - start));
                }
                return 0;
            };
        }
        if (f4 < 0) return null;
        int segX2 = U16(d, f4 + 6);
        int ends = f4 + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        return cp =>
        {
            if (cp > 0xFFFF) return 0;
            for (int s = 0; s < segX2; s += 2)
            {
                int end = U16(d, ends + s);
                if (cp > end) continue;
                int start = U16(d, starts + s);
                if (cp < start) return 0;
                int delta = U16(d, deltas + s), range = U16(d, ranges + s);
                if (range == 0) return (cp + delta) & 0xFFFF;
                int g = U16(d, ranges + s + range + 2 * (cp - start));
                return g == 0 ? 0 : (g + delta) & 0xFFFF;
            }
            return 0;
        };
    }

    private static int U16(byte[] d, int at) => d[at] << 8 | d[at + 1];
    private static uint U32(byte[] d, int at) => (uint)(d[at] << 24 | d[at + 1] << 16 | d[at + 2] << 8 | d[at + 3]);
}
