using System.Diagnostics;
using Fieldwise.Engine.Raylib;

namespace Fieldwise.Tests.Window;

/// <summary>
/// The text sizes no frame has drawn yet are rasterised on a worker once the first frame is up:
/// the frame loop only takes the atlases in and uploads them (no window needed up to the upload).
/// </summary>
public class LaterAtlasTests
{
    public static readonly TheoryData<string, float[], float[]> Sizes = new()
    {
        { "the app's usual and shrunk sizes", Kit.UsualSizes, Kit.ShrunkSizes },
        // A size in both lists, and one that rounds onto another, are made once.
        { "sizes that meet", new float[] { 40, 30 }, new float[] { 40, 30.2f, 22 } },
        { "later sizes only", System.Array.Empty<float>(), new float[] { 26 } },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_later_sizes_are_rasterised_off_the_frame_loop_and_wait_for_their_upload(string why, float[] usual, float[] later)
    {
        var renderer = new RaylibRenderer(AppSetup.DataFolder);
        try
        {
            renderer.LoadFonts();
            int before = FontFace.RasterizedOnThisThread;
            Assert.True(renderer.RasterizeLater(usual, later), why);
            var waited = Stopwatch.StartNew();
            while (renderer.TakeRasterizedLater())
            {
                Assert.True(waited.Elapsed < TimeSpan.FromSeconds(60), $"{why}: the worker did not finish");
                Thread.Sleep(2);
            }
            Assert.True(before == FontFace.RasterizedOnThisThread, $"{why}: the calling thread rasterised atlases itself");
            // Both weights of every pixel size, each once.
            int sizes = usual.Concat(later).Select(s => FontFace.PixelSizeOf(s * renderer.Viewport.Scale)).Distinct().Count();
            Assert.Equal(2 * sizes, renderer.PendingAtlases);
            // Asked again, there is nothing left to make.
            Assert.False(renderer.RasterizeLater(usual, later), why);
            Assert.Equal(before, FontFace.RasterizedOnThisThread);
        }
        finally { renderer.Dispose(); }
    }

    [Fact]
    public void Without_fonts_nothing_is_started()
    {
        var renderer = new RaylibRenderer(AppSetup.DataFolder);
        try
        {
            Assert.False(renderer.RasterizeLater(Kit.UsualSizes, Kit.ShrunkSizes));
            Assert.False(renderer.TakeRasterizedLater());
            Assert.Equal(0, renderer.PendingAtlases);
        }
        finally { renderer.Dispose(); }
    }
}
