/*
 * Checks the parts of rendering and input that are plain calculation: pixel snapping, image paths,
 * tints, rounded shapes, font metrics and key maps. The tests call static helpers or a
 * RaylibRenderer built without a window, and share only DataFolder. The two shape tests follow one
 * path: RoundedShapes.PointCount sizes the arrays, Contour fills them with points and normals, and
 * SolidInside builds triangles from those same arrays. Expected values are either written out in
 * the rows or worked out again here by separate geometry.
 */
using Fieldwise.Engine;
using Fieldwise.Engine.Raylib;

namespace Fieldwise.Tests.Window;

/// <summary>The parts of the window renderer that need no window.</summary>
public class RendererMathTests
{
    private static string DataFolder => Path.Combine(AppContext.BaseDirectory, "data");

    [Theory]
    [InlineData(0, 0, 1, 1, 0, 0, 1, 1)]
    [InlineData(10.4f, 20.6f, 5.2f, 5.2f, 10, 21, 16, 26)]
    [InlineData(-3.7f, 0.5f, 2, 2, -4, 0, -2, 2)] // an edge always rounds the same way, whichever clip it bounds
    public void Clip_rectangles_snap_both_edges_to_whole_pixels(float x, float y, float w, float h, int x0, int y0, int x1, int y1)
    {
        // Both edges are rounded, not the position and the size: 10.4 + 5.2 = 15.6 gives a right
        // edge of 16, and -3.7 + 2 = -1.7 gives -2. The halves in the third row, 0.5 and 2.5, go
        // to 0 and 2.
        Assert.Equal((x0, y0, x1, y1), RaylibRenderer.PixelRect(new Rect(x, y, w, h)));
    }

    [Fact]
    public void Side_by_side_clips_share_their_edge()
    {
        // The right edge of a and the left edge of b are both 10.5, so they must round to the same
        // pixel. Otherwise neighbouring clips would leave a gap or overlap by a column.
        var a = RaylibRenderer.PixelRect(new Rect(0, 0, 10.5f, 4));
        var b = RaylibRenderer.PixelRect(new Rect(10.5f, 0, 10, 4));
        Assert.Equal(a.X1, b.X0);
    }

    [Theory]
    [InlineData("icons/star.png", true)]
    [InlineData("logos/../icons/star.png", true)]
    [InlineData("../secret.png", false)]
    [InlineData("icons/../../secret.png", false)]
    [InlineData("/etc/passwd", false)]
    public void Images_resolve_only_inside_the_data_folder(string image, bool inside)
    {
        var r = new RaylibRenderer(DataFolder);
        string full = r.ResolveImage(image);
        // The separator belongs to the prefix: without it a sibling folder whose name merely
        // begins with the data folder's name would pass as inside. A path that leaves the folder
        // gives null, not an exception.
        if (inside) Assert.StartsWith(Path.GetFullPath(DataFolder) + Path.DirectorySeparatorChar, full);
        else Assert.Null(full);
    }

    [Fact]
    public void A_renderer_without_fonts_still_measures_and_finds_no_images()
    {
        var r = new RaylibRenderer(DataFolder);
        Assert.False(r.FontsLoaded);
        Assert.True(r.MeasureText("Hello", 44, false) > 0);
        Assert.Equal(0, r.MeasureText("", 44, false));
        Assert.Equal(Vec2.Zero, r.ImageSize("icons/star.png")); // no window yet: nothing is loaded
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 1f, 255, 255, 255, 255)]
    [InlineData(1f, 0.5f, 0f, 0.5f, 128, 64, 0, 128)]
    [InlineData(1f, 1f, 1f, 0f, 0, 0, 0, 0)]
    [InlineData(2f, -1f, 0.5f, 1.5f, 255, 0, 128, 255)]
    public void Image_tints_are_premultiplied_and_clamped(float r, float g, float b, float a, int er, int eg, int eb, int ea)
    {
        // Each colour channel is multiplied by alpha before scaling to 255: 0.5 * 0.5 * 255 =
        // 63.75 gives 64. In the last row alpha 1.5 has to be limited to 1 first, so that 0.5
        // gives 128; unclamped it would give about 191.
        var c = RaylibRenderer.ToRlPremultiplied(new Color(r, g, b, a));
        Assert.Equal((er, eg, eb, ea), (c.R, c.G, c.B, c.A));
    }

    [Theory]
    [InlineData(0, 0, 200, 100, 24, 8)]
    [InlineData(10, 20, 120, 120, 60, 12)]   // circle
    [InlineData(0, 0, 300, 60, 500, 10)]     // radius larger than the shape: a pill
    [InlineData(0, 0, 50, 50, 0, 4)]         // square corners
    public void Rounded_contours_lie_on_the_rounded_edge(float x, float y, float w, float h, float radius, int segments)
    {
        // All four arrays need exactly one entry per contour point, and the same segment count
        // must go to PointCount and Contour.
        int m = RoundedShapes.PointCount(segments);
        var px = new float[m]; var py = new float[m]; var nx = new float[m]; var ny = new float[m];
        RoundedShapes.Contour(x, y, w, h, radius, segments, px, py, nx, ny);
        // The radius that can really be drawn is at most half the shorter side: 500 on a 300 by 60
        // shape becomes 30. Contour gets the raw radius and has to apply the same limit itself.
        float r = MathF.Min(radius, MathF.Min(w, h) / 2);
        for (int i = 0; i < m; i++)
        {
            Assert.InRange(px[i], x - 0.001f, x + w + 0.001f);
            Assert.InRange(py[i], y - 0.001f, y + h + 0.001f);
            Assert.Equal(1f, MathF.Sqrt(nx[i] * nx[i] + ny[i] * ny[i]), 4);
            // Each point sits at the radius from its corner's centre, along its normal.
            float cx = px[i] - nx[i] * r, cy = py[i] - ny[i] * r;
            // Going back along the normal by r must land on a corner's centre, which is never
            // nearer than r to a side. For the pill the vertical range shrinks to the single value
            // 30, so only the tolerance is left.
            Assert.InRange(cx, x + r - 0.01f, x + w - r + 0.01f);
            Assert.InRange(cy, y + r - 0.01f, y + h - r + 0.01f);
        }
        // The corners' extreme points touch the rectangle's sides.
        Assert.Equal(x, px.Min(), 3);
        Assert.Equal(x + w, px.Max(), 3);
        Assert.Equal(y, py.Min(), 3);
        Assert.Equal(y + h, py.Max(), 3);
    }

    [Theory]
    [InlineData(0, 0, 492, 68, 12, 8)]       // a list row
    [InlineData(10, 20, 44, 44, 22, 14)]     // a round avatar
    [InlineData(0, 0, 300, 60, 500, 10)]     // a pill
    [InlineData(5, 5, 40, 200, 0.5f, 4)]     // the smallest rounding
    public void The_solid_inside_covers_the_inner_edge_once_with_small_triangles(float x, float y, float w, float h, float radius, int segments)
    {
        int m = RoundedShapes.PointCount(segments);
        var px = new float[m]; var py = new float[m]; var nx = new float[m]; var ny = new float[m];
        RoundedShapes.Contour(x, y, w, h, radius, segments, px, py, nx, ny);
        // SolidInside is handed the radius already limited to half the shorter side, while Contour
        // above takes it as given.
        float r = Math.Clamp(radius, 0, MathF.Min(w, h) / 2);
        // A triangle takes six floats, three x and y pairs, which is why the loops below step by
        // 6.
        var tris = new float[6 * RoundedShapes.SolidInsideTriangles(segments)];
        RoundedShapes.SolidInside(x, y, w, h, r, segments, px, py, nx, ny, tris);
        // The polygon the soft edge starts at: each contour point half a pixel inwards.
        double polygon = 0;
        // Shoelace sum over the inset points; j wraps to 0 so that the last point joins the first
        // and closes the outline.
        for (int i = 0; i < m; i++)
        {
            int j = (i + 1) % m;
            double ax = px[i] - nx[i] * 0.5, ay = py[i] - ny[i] * 0.5, bx = px[j] - nx[j] * 0.5, by = py[j] - ny[j] * 0.5;
            polygon += ax * by - bx * ay;
        }
        // The sum is twice the area and its sign depends on the direction of the contour, so the
        // sign is dropped before halving.
        polygon = Math.Abs(polygon) / 2;
        double covered = 0;
        for (int t = 0; t < tris.Length; t += 6)
        {
            // Half the cross product of two sides. The absolute value is taken per triangle, so
            // triangles wound in opposite directions add up instead of cancelling.
            double area = Math.Abs((tris[t + 2] - tris[t]) * (tris[t + 5] - tris[t + 1]) - (tris[t + 4] - tris[t]) * (tris[t + 3] - tris[t + 1])) / 2;
            covered += area;
            // Every corner of every triangle lies inside the shape.
            for (int k = 0; k < 6; k += 2)
            {
                Assert.InRange(tris[t + k], x + 0.5f - 0.01f, x + w - 0.5f + 0.01f);
                Assert.InRange(tris[t + k + 1], y + 0.5f - 0.01f, y + h - 0.5f + 0.01f);
            }
        }
        // Equal totals alone are not proof, since an overlap in one place could make up for a gap
        // in another. The sampling below rules that out at its sample points.
        Assert.Equal(polygon, covered, 1);
        // And point by point: every sample inside the polygon lies in exactly one triangle.
        static double Side(double ax, double ay, double bx, double by, double qx, double qy) => (bx - ax) * (qy - ay) - (by - ay) * (qx - ax);
        // The uneven offsets and steps keep samples away from round coordinates, where triangle
        // edges tend to lie. A sample exactly on a shared edge would count as a hit in neither
        // triangle.
        for (double sy = y + 0.5 + 0.137; sy < y + h - 0.5; sy += 1.731)
            for (double sx = x + 0.5 + 0.291; sx < x + w - 0.5; sx += 1.913)
            {
                int hits = 0;
                for (int t = 0; t < tris.Length; t += 6)
                {
                    double d0 = Side(tris[t], tris[t + 1], tris[t + 2], tris[t + 3], sx, sy);
                    double d1 = Side(tris[t + 2], tris[t + 3], tris[t + 4], tris[t + 5], sx, sy);
                    double d2 = Side(tris[t + 4], tris[t + 5], tris[t], tris[t + 1], sx, sy);
                    // Three sides of equal sign mean the sample is inside, whichever way the
                    // triangle is wound.
                    if ((d0 > 0 && d1 > 0 && d2 > 0) || (d0 < 0 && d1 < 0 && d2 < 0)) hits++;
                }
                bool inPolygon = false;
                // Even-odd test: each edge crossed to the right of the sample flips the answer. j
                // trails i by one and starts at the last point, which closes the polygon.
                for (int i = 0, j = m - 1; i < m; j = i++)
                {
                    double ax = px[i] - nx[i] * 0.5, ay = py[i] - ny[i] * 0.5, bx = px[j] - nx[j] * 0.5, by = py[j] - ny[j] * 0.5;
                    // The first condition holds only if the edge's ends lie on different sides of
                    // sy, so by - ay is never zero in the division.
                    if ((ay > sy) != (by > sy) && sx < (bx - ax) * (sy - ay) / (by - ay) + ax) inPolygon = !inPolygon;
                }
                // Samples in the cut-off corners lie outside the polygon and must have no hits, so
                // triangles spilling over the curve fail here too.
                Assert.True(hits == (inPolygon ? 1 : 0), $"({sx:0.00}, {sy:0.00}) is covered {hits} times");
            }
    }

    [Theory]
    [InlineData(0.5f, 4)]
    [InlineData(12, 8)]
    [InlineData(48, 29)]
    [InlineData(1000, 48)]
    public void Corners_get_more_segments_as_they_grow(float radiusPixels, int segments)
    {
        // The count grows more slowly than the radius: from 12 to 48 pixels the radius is four
        // times as large, but the segments only go from 8 to 29.
        Assert.Equal(segments, RaylibRenderer.Segments(radiusPixels));
    }

    [Fact]
    public void The_shipped_font_metrics_are_read_from_the_file()
    {
        var m = VerticalMetrics.Read(Path.Combine(DataFolder, "fonts", "Inter-Regular.ttf"));
        // The ascent fraction is 1984 / (1984 + 494) = 0.8006. At size 26 that is 20.8, truncated
        // to 20, and at 96 it is 76.9, truncated to 76.
        Assert.Equal(new VerticalMetrics(1984, -494), m);
        // Raylib truncates the baseline when baking; the renderer corrects by what is lost.
        Assert.Equal(20, m.BakedAscent(26));
        Assert.Equal(76, m.BakedAscent(96));
        Assert.Equal(0.8006f, m.AscentFraction, 3);
    }

    [Fact]
    public void A_file_that_is_no_font_gives_typical_metrics()
    {
        // The unique name keeps test runs side by side from writing or deleting each other's file.
        string path = Path.Combine(Path.GetTempPath(), "fieldwise-not-a-font-" + Guid.NewGuid() + ".ttf");
        File.WriteAllText(path, "nope");
        try { Assert.Equal(VerticalMetrics.Typical, VerticalMetrics.Read(path)); }
        finally { File.Delete(path); }
        // An unreadable font and a missing one end alike: Read returns the typical metrics and
        // does not throw.
        Assert.Equal(VerticalMetrics.Typical, VerticalMetrics.Read("/no/such/font.ttf"));
    }

    [Theory]
    [InlineData('a', true)]
    [InlineData('Ж', true)]
    [InlineData(0x20AC, true)]
    [InlineData(0x1F600, true)]
    [InlineData('\b', false)]
    [InlineData('\r', false)]
    [InlineData(0x7F, false)]
    [InlineData(0x85, false)]
    [InlineData(0xD800, false)]
    public void Only_printable_characters_are_typed(int codepoint, bool typable)
    {
        // Codepoints are ints because 0x1F600 does not fit in a char. 0xD800 is half of a
        // surrogate pair and no character by itself; 0x7F and 0x85 are control characters beyond
        // the low range.
        Assert.Equal(typable, RaylibInput.IsTypable(codepoint));
    }

    [Fact]
    public void Escape_is_the_back_key_and_editing_keys_repeat()
    {
        // ToDictionary throws on a duplicate, so this line also requires each Raylib key to appear
        // only once in KeyMap.
        var map = RaylibInput.KeyMap.ToDictionary(k => k.Key);
        Assert.Equal(Key.Back, map[Raylib_cs.KeyboardKey.Escape].Mapped);
        Assert.False(map[Raylib_cs.KeyboardKey.Escape].Repeats);
        Assert.True(map[Raylib_cs.KeyboardKey.Backspace].Repeats);
        Assert.True(map[Raylib_cs.KeyboardKey.Delete].Repeats);
        // A value added to Key without an entry in either map fails here, with its name in the
        // message.
        foreach (Key k in Enum.GetValues<Key>())
            Assert.True(RaylibInput.KeyMap.Any(e => e.Mapped == k) || RaylibInput.ShortcutMap.Any(e => e.Mapped == k), $"{k} is never sent");
    }

    [Theory]
    [InlineData(Raylib_cs.KeyboardKey.A, KeyMods.Control, Key.A)]
    [InlineData(Raylib_cs.KeyboardKey.V, KeyMods.Control | KeyMods.Shift, Key.V)]
    [InlineData(Raylib_cs.KeyboardKey.C, KeyMods.None, null)]
    [InlineData(Raylib_cs.KeyboardKey.X, KeyMods.Shift, null)]
    [InlineData(Raylib_cs.KeyboardKey.Left, KeyMods.Shift, Key.Left)]
    public void Letters_are_keys_only_as_control_shortcuts(Raylib_cs.KeyboardKey key, KeyMods mods, Key? expected)
    {
        // Null means the press is no key command. Shift alone does not turn a letter into one, but
        // Shift next to Control does no harm, and Left needs no modifier.
        Assert.Equal(expected, RaylibInput.Map(key, mods));
    }
}
