/*
 * Maps points and rectangles by a scale followed by a shift, and chains such maps so nested frames
 * collapse into one.
 */
namespace Fieldwise.Engine;

/// <summary>Scale-and-translate mapping from a node's own frame to the canvas.</summary>
public readonly record struct Affine(float Sx, float Sy, float Tx, float Ty)
{
    public static readonly Affine Identity = new(1, 1, 0, 0);
    public Vec2 Apply(Vec2 p) => new(p.X * Sx + Tx, p.Y * Sy + Ty);
    /// <summary>
    /// The inner map runs first: scale 2, shift 10 over inner scale 3, shift 5 gives scale 6, shift
    /// 20.
    /// </summary>
    public Affine Then(Affine inner) => new(Sx * inner.Sx, Sy * inner.Sy, Sx * inner.Tx + Tx, Sy * inner.Ty + Ty);
    public Rect Apply(Rect r)
    {
        var a = Apply(new Vec2(r.X, r.Y));
        float w = r.W * Sx, h = r.H * Sy;
        return new Rect(MathF.Min(a.X, a.X + w), MathF.Min(a.Y, a.Y + h), MathF.Abs(w), MathF.Abs(h));
    }
}
