/*
 * Tests how CanvasViewport fits the 1080 x 1920 canvas into a window of any size and converts
 * points between the two. It is arithmetic only, so no display is needed. One table of window
 * sizes feeds both the fitting test and the mapping test; the rest cover the middle, the bars and
 * windows without area.
 */
using Fieldwise.Engine;
using Fieldwise.Engine.Raylib;

namespace Fieldwise.Tests.Window;

public class CanvasViewportTests
{
    /// <summary>
    /// The scale is the smaller of w / 1080 and h / 1920, and the offset is half the space left
    /// over, rounded down. For 1000 x 600 that is min(0.926, 0.3125) = 0.3125, a canvas 337.5 wide,
    /// and 662.5 / 2 = 331.25, so 331.
    /// </summary>
    public static TheoryData<float, float, float, float, float> Sizes => new()
    {
        // window w, h -> scale, offset x, offset y
        { 540, 960, 0.5f, 0, 0 },
        { 1080, 1920, 1f, 0, 0 },
        { 2160, 3840, 2f, 0, 0 },
        { 1000, 600, 0.3125f, 331, 0 },        // landscape: bars left and right
        { 1920, 1080, 0.5625f, 656, 0 },
        { 540, 1200, 0.5f, 0, 120 },           // taller than the canvas: bars above and below
        { 541, 960, 0.5f, 0, 0 },              // one spare pixel: the offset stays whole
        { 100, 100, 100f / 1920, 21, 0 },      // tiny
        { 135, 240, 0.125f, 0, 0 },
    };

    /// <summary>
    /// Offsets are compared exactly because they are whole numbers; the scale is compared to five
    /// places. The bars differ most at 100 x 100: 21 on the left and 22.75 on the right.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sizes))]
    public void Fits_the_canvas_uniformly_and_centres_it(float w, float h, float scale, float ox, float oy)
    {
        var v = new CanvasViewport(w, h);
        Assert.False(v.IsEmpty);
        Assert.Equal(scale, v.Scale, 5);
        Assert.Equal(ox, v.OffsetX);
        Assert.Equal(oy, v.OffsetY);
        var area = v.CanvasArea;
        // Fits inside the window, touches it on at least one axis, keeps the canvas's aspect.
        Assert.True(area.X >= 0 && area.Y >= 0 && area.Right <= w + 0.01f && area.Bottom <= h + 0.01f);
        // Without this, a scale that is too small would still pass the check above.
        Assert.True(MathF.Abs(area.W - w) < 0.01f || MathF.Abs(area.H - h) < 0.01f);
        Assert.Equal(1080f / 1920f, area.W / area.H, 4);
        // Centred: the offset is whole, so the two bars differ by less than two pixels.
        Assert.True(MathF.Abs((w - area.Right) - area.X) < 2f);
        Assert.True(MathF.Abs((h - area.Bottom) - area.Y) < 2f);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Window_points_map_to_canvas_points_and_back(float w, float h, float scale, float ox, float oy)
    {
        var v = new CanvasViewport(w, h);
        Assert.Equal(new Vec2(0, 0), v.ToCanvas(new Vec2(ox, oy)));
        // The canvas's far corner, found from the expected scale and offset, must map back to
        // (1080, 1920).
        var far = v.ToCanvas(new Vec2(ox + 1080 * scale, oy + 1920 * scale));
        Assert.Equal(1080, far.X, 2);
        Assert.Equal(1920, far.Y, 2);
        foreach (var p in new[] { new Vec2(540, 960), new Vec2(48, 1800), new Vec2(1079, 1) })
        {
            var back = v.ToCanvas(v.ToWindow(p));
            Assert.Equal(p.X, back.X, 2);
            Assert.Equal(p.Y, back.Y, 2);
        }
        // A rectangle's position is scaled and shifted, but its size is only scaled. In the 540 x
        // 1200 window, y becomes 200 * 0.5 + 120 = 220 and the height 200.
        var r = v.ToWindow(new Rect(100, 200, 300, 400));
        Assert.Equal(100 * scale + ox, r.X, 3);
        Assert.Equal(200 * scale + oy, r.Y, 3);
        Assert.Equal(300 * scale, r.W, 3);
        Assert.Equal(400 * scale, r.H, 3);
    }

    [Fact]
    public void A_click_in_the_middle_of_a_portrait_window_lands_in_the_middle_of_the_canvas()
    {
        // The scale is 0.5 and there are no bars, so canvas coordinates are twice the window's.
        var v = new CanvasViewport(540, 960);
        Assert.Equal(new Vec2(540, 960), v.ToCanvas(new Vec2(270, 480)));
        Assert.Equal(new Vec2(96, 240), v.ToCanvas(new Vec2(48, 120)));
    }

    [Fact]
    public void Points_on_the_bars_lie_outside_the_canvas()
    {
        // The canvas covers x from 331 to 668.5 here. Points beyond it are not clamped: x = 100
        // gives (100 - 331) / 0.3125 = -739.2, and x = 900 gives 1820.8.
        var v = new CanvasViewport(1000, 600);
        Assert.False(v.IsOnCanvas(new Vec2(100, 300)));
        Assert.True(v.ToCanvas(new Vec2(100, 300)).X < 0);
        Assert.False(v.IsOnCanvas(new Vec2(900, 300)));
        Assert.True(v.ToCanvas(new Vec2(900, 300)).X > 1080);
        Assert.True(v.IsOnCanvas(new Vec2(500, 300)));
        // Here the bars are above and below, with the canvas starting at y = 120, so y = 50 maps
        // to (50 - 120) / 0.5 = -140.
        var tall = new CanvasViewport(540, 1200);
        Assert.False(tall.IsOnCanvas(new Vec2(270, 50)));
        Assert.True(tall.ToCanvas(new Vec2(270, 50)).Y < 0);
    }

    /// <summary>
    /// Zero, negative, NaN and infinite sizes all count as empty; one bad side is enough.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 960)]
    [InlineData(540, 0)]
    [InlineData(-5, 100)]
    [InlineData(float.NaN, 960)]
    [InlineData(float.PositiveInfinity, 960)]
    public void A_window_with_no_area_maps_nothing(float w, float h)
    {
        var v = new CanvasViewport(w, h);
        Assert.True(v.IsEmpty);
        Assert.False(v.IsOnCanvas(new Vec2(0, 0)));
        // An empty viewport answers (-1, -1), a point off the canvas, so a caller that skips
        // IsEmpty still hits nothing at the origin.
        var p = v.ToCanvas(new Vec2(10, 10));
        Assert.Equal(new Vec2(-1, -1), p);
        // The fields must stay finite even for NaN or infinite input, so that no such value
        // spreads into later arithmetic.
        Assert.True(float.IsFinite(v.Scale) && float.IsFinite(v.OffsetX) && float.IsFinite(v.OffsetY));
    }
}
