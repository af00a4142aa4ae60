using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Fieldwise.Engine.Raylib;

/// <summary>
/// Rounded rectangles (premultiplied colours) with their own anti-aliased edge: a one-pixel band that fades to transparent
/// across the true edge. Multisampling is not there everywhere (virtual displays offer none), and
/// without it raylib's rounded shapes show stair-steps.
/// </summary>
internal static class RoundedShapes
{
    private const float Feather = 0.5f;

    /// <summary>
    /// Points around a rounded rectangle, clockwise from the top-left corner, with the outward
    /// normal of each; every corner has segments + 1 points so two contours pair up point by point.
    /// </summary>
    internal static void Contour(float x, float y, float w, float h, float radius, int segments,
        Span<float> px, Span<float> py, Span<float> nx, Span<float> ny)
    {
        float r = Math.Clamp(radius, 0, MathF.Min(w, h) / 2);
        // Corner centres and start angles, clockwise on screen (y grows downwards).
        Span<float> cx = [x + r, x + w - r, x + w - r, x + r];
        Span<float> cy = [y + r, y + r, y + h - r, y + h - r];
        Span<float> start = [MathF.PI, 1.5f * MathF.PI, 0, 0.5f * MathF.PI];
        int k = 0;
        for (int c = 0; c < 4; c++)
        {
            for (int i = 0; i <= segments; i++)
            {
                float a = start[c] + 0.5f * MathF.PI * i / segments;
                float dx = MathF.Cos(a), dy = MathF.Sin(a);
                px[k] = cx[c] + dx * r;
                py[k] = cy[c] + dy * r;
                nx[k] = dx;
                ny[k] = dy;
                k++;
            }
        }
    }

    internal static int PointCount(int segments) => 4 * (segments + 1);

    public static void Fill(float x, float y, float w, float h, float radius, int segments, RColor c)
    {
        int m = PointCount(segments);
        Span<float> px = stackalloc float[m], py = stackalloc float[m], nx = stackalloc float[m], ny = stackalloc float[m];
        Contour(x, y, w, h, radius, segments, px, py, nx, ny);
        float r = Math.Clamp(radius, 0, MathF.Min(w, h) / 2);
        Rlgl.CheckRenderBatchLimit(9 * m + 18);
        Rlgl.Begin(DrawMode.Triangles);
        Span<float> inside = stackalloc float[6 * SolidInsideTriangles(segments)];
        SolidInside(x, y, w, h, r, segments, px, py, nx, ny, inside);
        for (int i = 0; i < inside.Length; i += 6) Tri(inside[i], inside[i + 1], c, inside[i + 2], inside[i + 3], c, inside[i + 4], inside[i + 5], c);
        for (int i = 0; i < m; i++)
        {
            int j = (i + 1) % m;
            float ix0 = px[i] - nx[i] * Feather, iy0 = py[i] - ny[i] * Feather;
            float ix1 = px[j] - nx[j] * Feather, iy1 = py[j] - ny[j] * Feather;
            float ox0 = px[i] + nx[i] * Feather, oy0 = py[i] + ny[i] * Feather;
            float ox1 = px[j] + nx[j] * Feather, oy1 = py[j] + ny[j] * Feather;
            // Edge band: inner points opaque, outer points transparent.
            var t = new RColor(0, 0, 0, 0);
            Tri(ix0, iy0, c, ix1, iy1, c, ox0, oy0, t);
            Tri(ox0, oy0, t, ix1, iy1, c, ox1, oy1, t);
        }
        Rlgl.End();
    }

    /// <summary>
    /// The solid inside of the soft edge: a fan at each corner about its own centre, a strip along
    /// each side between two corners, and the middle. Small triangles: a software renderer sets up and bins each triangle for
    /// every tile it touches, and a fan from the middle spans the whole shape with thin slivers.
    /// The shape covered is the same polygon, each pixel once.
    /// </summary>
    internal static int SolidInsideTriangles(int segments) => 4 * segments + 10;

    /// <summary>Writes the triangles (x0, y0, x1, y1, x2, y2 each) of the solid inside into <paramref name="tris"/>.</summary>
    internal static void SolidInside(float x, float y, float w, float h, float r, int segments,
        ReadOnlySpan<float> px, ReadOnlySpan<float> py, ReadOnlySpan<float> nx, ReadOnlySpan<float> ny, Span<float> tris)
    {
        int n = 0;
        void Tri(float x0, float y0, float x1, float y1, float x2, float y2, Span<float> t)
        {
            t[n] = x0; t[n + 1] = y0; t[n + 2] = x1; t[n + 3] = y1; t[n + 4] = x2; t[n + 5] = y2;
            n += 6;
        }
        int per = segments + 1;
        Span<float> cx = [x + r, x + w - r, x + w - r, x + r];
        Span<float> cy = [y + r, y + r, y + h - r, y + h - r];
        for (int k = 0; k < 4; k++)
        {
            int at = k * per;
            for (int i = 0; i < segments; i++)
            {
                int a = at + i, b = at + i + 1;
                Tri(cx[k], cy[k], px[a] - nx[a] * Feather, py[a] - ny[a] * Feather, px[b] - nx[b] * Feather, py[b] - ny[b] * Feather, tris);
            }
        }
        // Corner k ends where corner k + 1 starts: the strip between them, and the middle.
        for (int k = 0; k < 4; k++)
        {
            int end = k * per + segments, next = ((k + 1) % 4) * per;
            int k1 = (k + 1) % 4;
            float ex = px[end] - nx[end] * Feather, ey = py[end] - ny[end] * Feather;
            float sx = px[next] - nx[next] * Feather, sy = py[next] - ny[next] * Feather;
            Tri(cx[k], cy[k], ex, ey, sx, sy, tris);
            Tri(cx[k], cy[k], sx, sy, cx[k1], cy[k1], tris);
        }
        Tri(cx[0], cy[0], cx[1], cy[1], cx[2], cy[2], tris);
        Tri(cx[0], cy[0], cx[2], cy[2], cx[3], cy[3], tris);
    }

    /// <summary>An outline of thickness t inside the rectangle; its outer edge has the given radius.</summary>
    public static void Stroke(float x, float y, float w, float h, float radius, float t, int segments, RColor c)
    {
        t = MathF.Min(t, MathF.Min(w, h) / 2);
        if (t < 1)
        {
            // Thinner than a pixel: one pixel wide at the coverage's strength.
            float k = MathF.Max(t, 0);
            c = new RColor((byte)MathF.Round(c.R * k), (byte)MathF.Round(c.G * k), (byte)MathF.Round(c.B * k), (byte)MathF.Round(c.A * k));
            t = 1;
        }
        int m = PointCount(segments);
        Span<float> ox = stackalloc float[m], oy = stackalloc float[m], onx = stackalloc float[m], ony = stackalloc float[m];
        Span<float> ix = stackalloc float[m], iy = stackalloc float[m], inx = stackalloc float[m], iny = stackalloc float[m];
        Contour(x, y, w, h, radius, segments, ox, oy, onx, ony);
        Contour(x + t, y + t, MathF.Max(0, w - 2 * t), MathF.Max(0, h - 2 * t), MathF.Max(0, radius - t), segments, ix, iy, inx, iny);
        var clear = new RColor(0, 0, 0, 0);
        Rlgl.CheckRenderBatchLimit(18 * m);
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i < m; i++)
        {
            int j = (i + 1) % m;
            // Four rings: outside (clear), outer edge (solid), inner edge (solid), inside (clear).
            float a0x = ox[i] + onx[i] * Feather, a0y = oy[i] + ony[i] * Feather, a1x = ox[j] + onx[j] * Feather, a1y = oy[j] + ony[j] * Feather;
            float b0x = ox[i] - onx[i] * Feather, b0y = oy[i] - ony[i] * Feather, b1x = ox[j] - onx[j] * Feather, b1y = oy[j] - ony[j] * Feather;
            float c0x = ix[i] + inx[i] * Feather, c0y = iy[i] + iny[i] * Feather, c1x = ix[j] + inx[j] * Feather, c1y = iy[j] + iny[j] * Feather;
            float d0x = ix[i] - inx[i] * Feather, d0y = iy[i] - iny[i] * Feather, d1x = ix[j] - inx[j] * Feather, d1y = iy[j] - iny[j] * Feather;
            Band(a0x, a0y, clear, a1x, a1y, clear, b0x, b0y, c, b1x, b1y, c);
            Band(b0x, b0y, c, b1x, b1y, c, c0x, c0y, c, c1x, c1y, c);
            Band(c0x, c0y, c, c1x, c1y, c, d0x, d0y, clear, d1x, d1y, clear);
        }
        Rlgl.End();
    }

    /// <summary>Quad between an outer pair (p0, p1) and an inner pair (q0, q1).</summary>
    private static void Band(float p0x, float p0y, RColor pc0, float p1x, float p1y, RColor pc1,
        float q0x, float q0y, RColor qc0, float q1x, float q1y, RColor qc1)
    {
        Tri(q0x, q0y, qc0, q1x, q1y, qc1, p0x, p0y, pc0);
        Tri(p0x, p0y, pc0, q1x, q1y, qc1, p1x, p1y, pc1);
    }

    /// <summary>One triangle, turned counter-clockwise on screen when needed so face culling keeps it.</summary>
    private static void Tri(float x0, float y0, RColor c0, float x1, float y1, RColor c1, float x2, float y2, RColor c2)
    {
        if ((x1 - x0) * (y2 - y0) - (y1 - y0) * (x2 - x0) > 0)
        {
            (x1, x2) = (x2, x1);
            (y1, y2) = (y2, y1);
            (c1, c2) = (c2, c1);
        }
        Rlgl.Color4ub(c0.R, c0.G, c0.B, c0.A); Rlgl.Vertex2f(x0, y0);
        Rlgl.Color4ub(c1.R, c1.G, c1.B, c1.A); Rlgl.Vertex2f(x1, y1);
        Rlgl.Color4ub(c2.R, c2.G, c2.B, c2.A); Rlgl.Vertex2f(x2, y2);
    }
}
