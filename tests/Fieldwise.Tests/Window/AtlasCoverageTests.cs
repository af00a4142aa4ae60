/*
 * Checks that text atlases keep one byte of coverage per pixel and that this changes nothing on
 * screen. The first class works on memory alone: it compares an atlas with glyphs rasterised
 * separately, converts an image to one channel and back, and checks which format is uploaded. The
 * second class runs the built app twice under a virtual display, once normally and once with the
 * two-channel fallback forced, and compares the screenshots byte for byte. Native buffers are
 * freed in finally blocks, so a failed assertion doesn't leak them.
 */
using System.Diagnostics;
using Fieldwise.Engine;
using Fieldwise.Engine.Raylib;
using Fieldwise.PngCheck;
using Raylib_cs;
using Xunit.Abstractions;
using static Raylib_cs.Raylib;

namespace Fieldwise.Tests.Window;

/// <summary>
/// The CPU half of a text atlas (no window needed): one byte of coverage per pixel, which the GPU
/// samples as coverage in all four channels, and the two-channel form used where it cannot.
/// </summary>
public unsafe class AtlasCoverageTests
{
    private static string Font(string name) => Path.Combine(AppSetup.DataFolder, "fonts", name);

    /// <summary>
    /// Rasterises the same font, size and codepoints twice, once through FontFace and once through
    /// raylib, then compares every glyph pixel. The code point list has to be the same array for
    /// both, because index i pairs raster.Recs[i] with glyphs[i].
    /// </summary>
    [Theory]
    [InlineData("Inter-Regular.ttf", 18)]
    [InlineData("Inter-Bold.ttf", 36)]
    public void A_rasterised_atlas_holds_each_glyph_s_coverage_one_byte_a_pixel(string file, int px)
    {
        int[] codepoints = GlyphSet.Load(AppSetup.DataFolder);
        using var face = new FontFace(Font(file), codepoints);
        var raster = face.Rasterize(px);
        // The glyphs as the font gives them, rasterised again on their own.
        byte[] data = File.ReadAllBytes(Font(file));
        // Declared outside the fixed blocks because it outlives them: the arrays are pinned only
        // for the call, while the glyphs are native memory that stays valid until UnloadFontData
        // below.
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
            glyphs = LoadFontData(d, data.Length, px, cps, codepoints.Length, FontType.Default);
        try
        {
            var atlas = raster.Atlas;
            Assert.Equal(PixelFormat.UncompressedGrayscale, atlas.Format);
            // Width times height equals the size in bytes only when a pixel takes one byte.
            Assert.Equal(atlas.Width * atlas.Height, GetPixelDataSize(atlas.Width, atlas.Height, atlas.Format));
            byte* a = (byte*)atlas.Data;
            long inked = 0, glyphPixels = 0;
            for (int i = 0; i < codepoints.Length; i++)
            {
                var img = glyphs[i].Image;
                var rec = raster.Recs[i];
                // The rectangle must be exactly the glyph's size, without padding, or the offsets
                // below would read the wrong pixels.
                Assert.Equal((img.Width, img.Height), ((int)rec.Width, (int)rec.Height));
                if (img.Data == null) continue; // a codepoint the font lacks: nothing packed
                Assert.Equal(PixelFormat.UncompressedGrayscale, img.Format);
                byte* g = (byte*)img.Data;
                for (int y = 0; y < img.Height; y++)
                for (int x = 0; x < img.Width; x++)
                {
                    byte want = g[y * img.Width + x];
                    // Rows in the atlas are atlas.Width apart, not img.Width. For a glyph 8 wide
                    // packed at (10, 4), pixel (2, 1) is byte 1 * 8 + 2 = 10 of the glyph and byte
                    // 5 * atlas.Width + 12 of the atlas.
                    byte got = a[((int)rec.Y + y) * atlas.Width + (int)rec.X + x];
                    if (got != want)
                        Assert.Fail($"U+{codepoints[i]:X4} at ({x}, {y}): the atlas has {got}, the glyph's coverage is {want}");
                    if (want > 0) inked++;
                }
                glyphPixels += img.Width * img.Height;
            }
            // Two blank results would match perfectly, so more than a tenth of the pixels must be
            // inked: of 5000 glyph pixels, at least 501.
            Assert.True(inked > glyphPixels / 10, $"only {inked} of {glyphPixels} glyph pixels are inked: the font did not rasterise");
        }
        finally
        {
            UnloadFontData(glyphs, codepoints.Length);
            // Kept for later by the face, which lets it go with the rest.
            face.AddPending(raster);
        }
    }

    /// <summary>
    /// Follows one image from two channels to one and back. The round trip doesn't restore the
    /// starting bytes: pixel 1 starts as (255, 7), becomes 7, and comes back as (7, 7).
    /// </summary>
    [Fact]
    public void Coverage_kept_alone_and_spread_back_to_two_channels_is_what_two_channel_atlases_held()
    {
        const int w = 16, h = 16;
        // As raylib packs an atlas: white, then coverage as alpha.
        var img = new Raylib_cs.Image { Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        // Allocated by raylib because UnloadImage frees it with raylib's allocator; managed memory
        // can't be used here.
        img.Data = MemAlloc(w * h * 2);
        byte* p = (byte*)img.Data;
        // The cast wraps at 256, so pixel 37 gets 259 - 256 = 3. As 7 is odd, the 256 pixels take
        // each byte value exactly once, and the conversions are tested on all of them.
        for (int k = 0; k < w * h; k++) { p[2 * k] = 255; p[2 * k + 1] = (byte)(k * 7); }
        try
        {
            FontFace.KeepCoverageOnly(ref img);
            Assert.Equal(PixelFormat.UncompressedGrayscale, img.Format);
            // The pointer is read again after each conversion: the image is passed by ref, so its
            // buffer may have been replaced and p may be stale.
            byte* one = (byte*)img.Data;
            for (int k = 0; k < w * h; k++) Assert.Equal((byte)(k * 7), one[k]);

            // The result must be true, meaning the image was converted.
            Assert.True(FontFace.CoverageToGrayAlpha(ref img));
            Assert.Equal(PixelFormat.UncompressedGrayAlpha, img.Format);
            byte* two = (byte*)img.Data;
            // Premultiplied white: the coverage in colour and in alpha.
            for (int k = 0; k < w * h; k++) Assert.Equal(((byte)(k * 7), (byte)(k * 7)), (two[2 * k], two[2 * k + 1]));
        }
        finally { UnloadImage(img); }
    }

    /// <summary>
    /// Only one combination changes the format: a one-channel atlas after the swizzle has failed.
    /// The other formats go up as they are, whatever the flag says.
    /// </summary>
    [Theory]
    [InlineData(PixelFormat.UncompressedGrayscale, false, PixelFormat.UncompressedGrayscale)]
    [InlineData(PixelFormat.UncompressedGrayscale, true, PixelFormat.UncompressedGrayAlpha)]
    [InlineData(PixelFormat.UncompressedR8G8B8A8, true, PixelFormat.UncompressedR8G8B8A8)]
    [InlineData(PixelFormat.UncompressedGrayAlpha, false, PixelFormat.UncompressedGrayAlpha)]
    public void Coverage_goes_up_as_one_channel_until_the_swizzle_has_failed(PixelFormat atlas, bool swizzleFailed, PixelFormat uploaded)
    {
        Assert.Equal(uploaded, FontFace.UploadFormat(atlas, swizzleFailed));
    }
}

/// <summary>
/// Under a virtual display: text drawn from one-channel atlases is pixel for pixel the text the
/// two-channel fallback draws. Returns early with a note where Xvfb is missing.
/// </summary>
public class AtlasWindowTests
{
    private readonly ITestOutputHelper _out;
    public AtlasWindowTests(ITestOutputHelper output) { _out = output; }

    [Fact]
    public void One_channel_atlases_draw_exactly_the_pixels_of_the_two_channel_fallback()
    {
        using VirtualDisplay display = VirtualDisplay.TryStart();
        // Returning here makes the test pass without comparing anything, so the note in the output
        // is the only sign of it.
        if (display == null)
        {
            _out.WriteLine("Skipped: Xvfb is not installed (apt-get install xvfb xauth libgl1 libgl1-mesa-dri).");
            return;
        }
        string dir = Directory.CreateTempSubdirectory("fieldwise-atlas-").FullName;
        try
        {
            string one = Path.Combine(dir, "one.png"), two = Path.Combine(dir, "two.png");
            string oneLog = Path.Combine(dir, "one.log"), twoLog = Path.Combine(dir, "two.log");
            // Each run gets its own data folder, so settings kept by the first, such as the
            // window's size, can't affect the second. The names match those in the script.
            Directory.CreateDirectory(Path.Combine(dir, "one"));
            Directory.CreateDirectory(Path.Combine(dir, "two"));
            // Both runs share the one private display.
            const string script = """
                app=$1 dir=$2 var=$3
                run() { dotnet "$app" --screen Guide --frames 20 --screenshot "$dir/$1.png" </dev/null >"$dir/$1.log" 2>&1; }
                FIELDWISE_DATA_DIR="$dir/one" run one || exit 10
                (export "$var=off"; FIELDWISE_DATA_DIR="$dir/two" run two) || exit 20
                """;
            var psi = new ProcessStartInfo("bash") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false, WorkingDirectory = dir };
            // After -c and the script, "bash" fills $0, so the app, the folder and the variable's
            // name arrive as $1, $2 and $3. The script saves them first because $1 inside run() is
            // the run's name. Exit code 10 or 20 tells which run failed.
            foreach (string a in new[] { "-c", script, "bash", AppWindowTests.AppDll(), dir, CoverageSwizzle.SwitchVariable })
                psi.ArgumentList.Add(a);
            // If the variable were inherited, the first run would use the fallback too and the
            // test would compare the fallback with itself. The script sets it for the second run
            // only, in a subshell.
            psi.Environment.Remove(CoverageSwizzle.SwitchVariable);
            psi.Environment["DISPLAY"] = display.Name;
            psi.Environment.Remove("WAYLAND_DISPLAY");
            using var p = Process.Start(psi)!;
            // Both streams are read while the process runs; a full pipe that nobody reads would
            // block it until the timeout.
            var err = p.StandardError.ReadToEndAsync();
            var stdout = p.StandardOutput.ReadToEndAsync();
            // One limit covers both runs, as the script starts them one after the other.
            if (!p.WaitForExit(180_000))
            {
                p.Kill(entireProcessTree: true);
                Assert.Fail("the two runs did not finish within 180 s");
            }
            p.WaitForExit();
            // Allows for a missing file: when the first run fails the script stops, and two.log is
            // never written.
            string Log(string f) => File.Exists(f) ? File.ReadAllText(f) : "(no log)";
            Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {err.Result}{stdout.Result}\none: {Log(oneLog)}\ntwo: {Log(twoLog)}");
            // Both pictures are checked by themselves first, since two equally broken files would
            // pass the comparison below.
            foreach (string shot in new[] { one, two })
            {
                var verdict = PngChecker.Check(shot);
                Assert.True(verdict.Ok, verdict.Reason);
            }
            // The same encoder over the same pixels writes the same bytes.
            Assert.True(File.ReadAllBytes(one).AsSpan().SequenceEqual(File.ReadAllBytes(two)),
                "the text drawn from one-channel atlases differs from the two-channel fallback's");
            // Shows that the first run really drew from one-channel atlases. Had it fallen back,
            // equal pictures would prove nothing.
            Assert.DoesNotContain(FontFace.TwoChannelsNote, Log(oneLog));
            string fallback = Log(twoLog);
            // Splitting on the note gives one more piece than there are notes: two pieces mean it
            // was said once.
            int said = fallback.Split(FontFace.TwoChannelsNote).Length - 1;
            Assert.True(said == 1, $"the fallback was said {said} times, not once: {fallback}");
        }
        finally { Directory.Delete(dir, true); }
    }
}
