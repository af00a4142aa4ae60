/*
 * Immutable rectangle with a top-left origin, used for overlap, clipping and hit tests.
 */
namespace Fieldwise.Engine;

public readonly record struct Rect(float X, float Y, float W, float H)
{
    public float Right => X + W;
    public float Bottom => Y + H;
    public Vec2 Center => new(X + W / 2, Y + H / 2);
    public bool Contains(Vec2 p) => p.X >= X && p.X <= Right && p.Y >= Y && p.Y <= Bottom;
    /// <summary>
    /// Strict comparisons, so touching edges do not overlap: X 0, W 10 misses X 10, though Contains
    /// accepts points at 10.
    /// </summary>
    public bool Intersects(Rect o) => X < o.Right && o.X < Right && Y < o.Bottom && o.Y < Bottom;
    public Rect Intersect(Rect o)
    {
        float x = MathF.Max(X, o.X), y = MathF.Max(Y, o.Y);
        float r = MathF.Min(Right, o.Right), b = MathF.Min(Bottom, o.Bottom);
        return new Rect(x, y, MathF.Max(0, r - x), MathF.Max(0, b - y));
    }
}
