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
            Finish(renderer, why);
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

    /// <summary>Waits for the worker and takes in what it made.</summary>
    private static void Finish(RaylibRenderer renderer, string why)
    {
        var waited = Stopwatch.StartNew();
        while (renderer.TakeRasterizedLater())
        {
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(60), $"{why}: the worker did not finish");
            Thread.Sleep(2);
        }
    }

    [Theory]
    // why, window width and height the run is planned for, those of the first frame
    [InlineData("planned for the window's size", 540, 960, 540, 960)]
    [InlineData("the window came up at another size", 540, 960, 1080, 1920)]
    public unsafe void A_run_planned_while_the_window_opens_waits_for_the_first_frame_and_leaves_out_what_the_start_made(
        string why, int plannedWidth, int plannedHeight, int width, int height)
    {
        var renderer = new RaylibRenderer(AppSetup.DataFolder);
        try
        {
            renderer.LoadFonts();
            float plannedScale = new CanvasViewport(plannedWidth, plannedHeight).Scale;
            // What a start made for its first frame: the body size, regular only.
            int body = FontFace.PixelSizeOf(Kit.BodySize * plannedScale);
            var made = new List<(bool, FontFace.Raster)> { (false, new FontFace.Raster(body, null, null, default, 0, 0)) };
            int before = FontFace.RasterizedOnThisThread;
            renderer.PlanLater(Kit.UsualSizes, Kit.ShrunkSizes, plannedWidth, plannedHeight, made);
            Thread.Sleep(50);
            Assert.False(renderer.TakeRasterizedLater() && renderer.PendingAtlases > 0, $"{why}: atlases were made before the first frame");
            Assert.Equal(0, renderer.PendingAtlases);
            // The first frame is drawn at the window's size.
            renderer.Viewport = new CanvasViewport(width, height);
            Assert.True(renderer.RasterizeLater(Kit.UsualSizes, Kit.ShrunkSizes), why);
            Finish(renderer, why);
            Assert.True(before == FontFace.RasterizedOnThisThread, $"{why}: the calling thread rasterised atlases itself");
            float scale = new CanvasViewport(width, height).Scale;
            int sizes = Kit.UsualSizes.Concat(Kit.ShrunkSizes).Select(s => FontFace.PixelSizeOf(s * scale)).Distinct().Count();
            // Planned for this size, the start's own atlas is not made again; planned for another, every size is made for this one.
            int expected = 2 * sizes - (plannedScale == scale ? 1 : 0);
            Assert.Equal(expected, renderer.PendingAtlases);
        }
        finally { renderer.Dispose(); }
    }

    [Fact]
    public void A_planned_run_whose_first_frame_never_came_is_called_off_when_the_renderer_goes()
    {
        var renderer = new RaylibRenderer(AppSetup.DataFolder);
        renderer.LoadFonts();
        renderer.PlanLater(Kit.UsualSizes, Kit.ShrunkSizes, 540, 960, Array.Empty<(bool, FontFace.Raster)>());
        var disposing = Task.Run(renderer.Dispose);
        Assert.True(disposing.Wait(TimeSpan.FromSeconds(30)), "disposing waited for a first frame that never came");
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
