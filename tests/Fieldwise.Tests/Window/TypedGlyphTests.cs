/*
 * Exercises how FontFace takes in codepoints that were not in its starting set. Units measures a
 * codepoint and, when a font has it, adds it and raises Generation; Rasterize then bakes the
 * current set and stamps the result with that generation. BakedFont looks glyphs up in such a
 * result. Order matters throughout: a codepoint must be measured before the bake that should
 * contain it, and each raster goes back through Free on the face that made it.
 */
using Fieldwise.Engine.Raylib;
using Raylib_cs;

namespace Fieldwise.Tests.Window;

/// <summary>
/// Text typed outside the baked glyph set: a codepoint met for the first time joins the glyphs to bake,
/// from the text font or a fallback font, and one no font has draws as a square (no window needed).
/// </summary>
public unsafe class TypedGlyphTests
{
    private static string Fonts => Path.Combine(AppSetup.DataFolder, "fonts");
    /// <summary>
    /// 0x5F codepoints from 0x20 on, so 0x20 to 0x7E: printable ASCII. Every codepoint in the table
    /// below lies outside it.
    /// </summary>
    private static readonly int[] Latin = Enumerable.Range(0x20, 0x5F).ToArray();

    public static readonly TheoryData<string, int, bool, bool> Codepoints = new()
    {
        // why, codepoint, grows the glyphs to bake, drawn with a glyph of its own
        { "Greek from the text font", 0x03B1, true, true },
        { "Cyrillic from the text font", 0x0416, true, true },
        { "a symbol the text font has", 0x2192, true, true },
        { "Hebrew from its fallback", 0x05E9, true, true },
        { "emoji beyond the basic plane from its fallback", 0x1F600, true, true },
        { "Chinese, in no font here: the square", 0x5317, false, false },
        { "a variation selector draws nothing", 0xFE0F, false, false },
        { "a zero-width joiner draws nothing", 0x200D, false, false },
    };

    [Theory]
    [MemberData(nameof(Codepoints))]
    public void A_typed_codepoint_is_baked_on_demand_or_drawn_as_a_square(string why, int cp, bool grows, bool ownGlyph)
    {
        using var face = new FontFace(Path.Combine(Fonts, "Inter-Regular.ttf"), Latin, FontFace.Fallbacks(Fonts, bold: false));
        // Read after construction, so that only growth caused by measuring cp is counted.
        int before = face.Generation;
        int units = face.Units(cp);
        Assert.True(grows == (face.Generation > before), why);
        Assert.Equal(units, face.Units(cp)); // met once: the second measure changes nothing
        // Checked after the second measure, so a codepoint that grew the set twice would be
        // caught.
        Assert.True(face.Generation <= before + 1, why);
        bool invisible = FontFace.IsInvisible(cp);
        if (invisible) Assert.Equal(0, units);
        else Assert.True(units > 0, $"{why}: no advance");

        var raster = face.Rasterize(24);
        try
        {
            // A Font put together by hand from the raster's pointers, with no texture, which is
            // what lets the lookup run without a window. It is valid only until the raster is
            // freed, so all checks stay inside the try.
            var font = new Font { BaseSize = 24, GlyphCount = raster.Count, Recs = raster.Recs, Glyphs = raster.Glyphs };
            var baked = new BakedFont(font, 24, face.Metrics, raster.Generation, FontFace.MissingGlyph);
            int gi = baked.GlyphIndex(cp);
            // An invisible codepoint has no glyph index at all, unlike a missing one, which is
            // sent to the square. The return still passes through the finally block.
            if (invisible) { Assert.Equal(-1, gi); return; }
            Assert.True(gi >= 0, why);
            // The index alone does not show which glyph was found; the codepoint stored in the
            // glyph does. For 0x5317 it must be MissingGlyph.
            Assert.Equal(ownGlyph ? cp : FontFace.MissingGlyph, raster.Glyphs[gi].Value);
            Assert.True(raster.Recs[gi].Width > 0 && raster.Recs[gi].Height > 0, $"{why}: nothing was rasterised");
        }
        finally { face.Free(raster); }
    }

    [Fact]
    public void A_fallback_glyph_sits_on_the_text_font_s_baseline()
    {
        using var face = new FontFace(Path.Combine(Fonts, "Inter-Regular.ttf"), Latin, FontFace.Fallbacks(Fonts, bold: false));
        face.Units(0x05D0); // Hebrew alef, from the fallback: flat on the baseline, as "x" is
        var raster = face.Rasterize(FontFace.MaxBake);
        try
        {
            // The lowest row of a glyph is its top offset plus its height. A glyph that was not
            // baked throws, so it cannot pass for one with a bottom of 0.
            int Bottom(int cp)
            {
                for (int i = 0; i < raster.Count; i++)
                    if (raster.Glyphs[i].Value == cp) return raster.Glyphs[i].OffsetY + (int)raster.Recs[i].Height;
                throw new Xunit.Sdk.XunitException($"U+{cp:X4} was not baked");
            }
            // One pixel either way allows for rounding in the two fonts' rasters.
            Assert.InRange(Bottom(0x05D0) - Bottom('x'), -1, 1);
        }
        finally { face.Free(raster); }
    }

    [Fact]
    public void An_atlas_baked_before_a_codepoint_was_met_is_not_taken_for_the_new_glyphs()
    {
        using var face = new FontFace(Path.Combine(Fonts, "Inter-Regular.ttf"), Latin, FontFace.Fallbacks(Fonts, bold: false));
        var early = face.Rasterize(20);
        face.Units(0x03A9); // Omega, typed while that atlas waited
        // The early raster keeps the generation it was baked at while the face moves on, and that
        // difference is what marks it as out of date.
        Assert.NotEqual(face.Generation, early.Generation);
        var late = face.Rasterize(20);
        try
        {
            Assert.Equal(face.Generation, late.Generation);
            // Exactly one more glyph: the new bake holds the whole earlier set plus Omega.
            Assert.Equal(early.Count + 1, late.Count);
        }
        finally { face.Free(early); face.Free(late); }
    }

    [Fact]
    public void A_missing_fallback_font_is_warned_about_and_its_script_draws_as_the_square()
    {
        // Capturing starts before the face is built, because the warning is expected right after
        // construction.
        using var log = new Fieldwise.Tests.Engine.LogCapture();
        using var face = new FontFace(Path.Combine(Fonts, "Inter-Regular.ttf"), Latin, new[] { Path.Combine(Fonts, "NoSuchFont.ttf") });
        Assert.Contains(log.Warnings, w => w.Contains("NoSuchFont.ttf"));
        int before = face.Generation;
        // The script is measured with the square's own advance, and the generation stays put, so a
        // codepoint that no font has does not call for a new bake.
        Assert.Equal(face.Units(FontFace.MissingGlyph), face.Units(0x05E9));
        Assert.Equal(before, face.Generation);
    }
}
