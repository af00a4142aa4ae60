/*
 * Draws a real screen into a recording renderer, then looks up each recorded character in the
 * atlases that RasterizeAhead returned for the same runtime. TextLog is given the scale of the
 * same 540 x 960 viewport, so both sides arrive at the same pixel sizes. The glyphs, rectangles
 * and images are unmanaged memory that the test owns, so it frees them in the finally block,
 * whether or not the assertions held.
 */
using Fieldwise.Engine;
using Fieldwise.Engine.Raylib;
using Fieldwise.Tests.Frame;
using Raylib_cs;
using Color = Fieldwise.Engine.Color;

namespace Fieldwise.Tests.Window;

/// <summary>
/// The atlases a start makes ahead, while its window opens, for the first frame of a screen hold
/// every glyph that frame draws, at every size and weight it draws them (no window needed).
/// </summary>
public unsafe class FirstFrameGlyphTests
{
    /// <summary>Draws nothing; notes each text with the pixel size and weight it is drawn at.</summary>
    private sealed class TextLog(IRenderer measure, float scale) : IRenderer
    {
        public readonly List<(int Px, bool Bold, string Text)> Texts = new();
        public void FillRect(Rect r, Color c, float cornerRadius = 0) { }
        public void StrokeRect(Rect r, Color c, float thickness, float cornerRadius = 0) { }
        public void DrawImage(string image, Rect r, Color tint, float rotationDegrees = 0) { }
        public void DrawText(string text, Vec2 pos, float size, Color c, bool bold)
        {
            // Text that is empty, practically transparent or under one pixel high needs no glyphs
            // and is left out: at half scale a size of 1.5 gives 0.75 and is skipped. PixelSizeOf
            // rounds the rest to the whole size that atlases are matched by.
            if (!string.IsNullOrEmpty(text) && c.A > 0.001f && size * scale >= 1) Texts.Add((FontFace.PixelSizeOf(size * scale), bold, text));
        }
        /// <summary>
        /// Measuring goes to the real renderer, so whatever is placed by text width lands as it
        /// would on screen.
        /// </summary>
        public float MeasureText(string text, float size, bool bold) => measure.MeasureText(text, size, bold);
        public Vec2 ImageSize(string image) => Vec2.Zero;
        public void PushClip(Rect r) { }
        public void PopClip() { }
    }

    public static readonly TheoryData<string, string, string> Screens = new()
    {
        { InitialScreen.Name, null, null },
        { "Login", null, null },
        { "Home", null, null },
        // Typed text outside the glyph set the atlases start from: met while laid out, baked with the rest.
        { "Login", "emailForm", "Σοφία@Ωmega.gr" },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_atlases_made_ahead_hold_every_glyph_the_first_frame_draws(string screen, string field, string typed)
    {
        using var t = new TestApp().WithRecords().Open(screen);
        // Typing has to come before RasterizeAhead, which can only collect characters already on
        // the screen.
        if (field != null) t.Driver.Type(field, typed);
        var renderer = new RaylibRenderer(AppSetup.DataFolder);
        const int width = 540, height = 960;
        var made = renderer.RasterizeAhead(t.Runtime, width, height, Array.Empty<float>(), out var images);
        try
        {
            var log = new TextLog(renderer, new CanvasViewport(width, height).Scale);
            t.Runtime.Draw(log);
            // With no recorded text the loop below would pass without checking anything.
            Assert.NotEmpty(log.Texts);
            if (typed != null) Assert.Contains(log.Texts, x => x.Text.Contains(typed));
            foreach (var (px, bold, text) in log.Texts)
            {
                // Raster is a value type, so without the nullable cast a missing atlas would come
                // back as a zeroed one instead of null.
                var atlas = made.Where(m => m.Bold == bold && m.Raster.PixelSize == px).Select(m => (FontFace.Raster?)m.Raster).FirstOrDefault();
                Assert.True(atlas != null, $"\"{text}\" is drawn at {px} px{(bold ? " bold" : "")}, which no atlas was made for");
                var r = atlas.Value;
                // Runes, not chars: a character stored as a surrogate pair is looked up as one
                // code point.
                foreach (var rune in text.EnumerateRunes())
                {
                    int cp = rune.Value;
                    // Spaces, control characters and invisible code points have no picture to look
                    // for.
                    if (cp <= ' ' || cp == 0xA0 || FontFace.IsInvisible(cp)) continue;
                    bool has = false;
                    // An entry with an empty rectangle does not count, since nothing would be
                    // drawn from it.
                    for (int i = 0; i < r.Count && !has; i++) has = r.Glyphs[i].Value == cp && r.Recs[i].Width > 0;
                    Assert.True(has, $"U+{cp:X4} of \"{text}\" is not in the {px} px atlas");
                }
            }
        }
        finally
        {
            foreach (var (_, r) in made)
            {
                UnloadFontData(r.Glyphs, r.Count);
                Raylib.MemFree(r.Recs);
                Raylib.UnloadImage(r.Atlas);
            }
            foreach (var d in images) System.Runtime.InteropServices.NativeMemory.Free((void*)d.Chain);
            renderer.Dispose();
        }
    }

    private static void UnloadFontData(GlyphInfo* glyphs, int count) => Raylib.UnloadFontData(glyphs, count);
}
