/*
 * Value types for 2D layout and drawing. Affine carries a Vec2 or Rect from a node's frame to its
 * parent's, and chained with Then down the tree it reaches the canvas, where Rect tests decide
 * overlap and hits. All are immutable, so each operation returns a new value.
 */
namespace Fieldwise.Engine;

public readonly record struct Vec2(float X, float Y)
{
    public static readonly Vec2 Zero = new(0, 0);
    public static Vec2 operator +(Vec2 a, Vec2 b) => new(a.X + b.X, a.Y + b.Y);
    public static Vec2 operator -(Vec2 a, Vec2 b) => new(a.X - b.X, a.Y - b.Y);
    public static Vec2 operator *(Vec2 a, float k) => new(a.X * k, a.Y * k);
    public float Length => MathF.Sqrt(X * X + Y * Y);
}

public readonly record struct Vec3(float X, float Y, float Z)
{
    public static readonly Vec3 One = new(1, 1, 1);
}

/// <summary>Colour with float channels 0..1, the form the app's colour holder stores.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    public static readonly Color Clear = new(1, 1, 1, 0);
    public static Color Rgb(int r, int g, int b, int a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);
    public Color WithAlpha(float a) => new(R, G, B, a);
    public Color Multiply(Color o) => new(R * o.R, G * o.G, B * o.B, A * o.A);
    /// <summary>
    /// t is not clamped: 0 gives this colour, 1 gives o, and values outside that range extrapolate.
    /// </summary>
    public Color Lerp(Color o, float t) => new(R + (o.R - R) * t, G + (o.G - G) * t, B + (o.B - B) * t, A + (o.A - A) * t);
}

public readonly record struct Rect(float X, float Y, float W, float H)
{
    public float Right => X + W;
    public float Bottom => Y + H;
    public Vec2 Center => new(X + W / 2, Y + H / 2);
    /// <summary>
    /// Edges count as inside here, whereas Intersects is strict: rectangles that only touch do not
    /// intersect, yet both contain a point on the shared edge.
    /// </summary>
    public bool Contains(Vec2 p) => p.X >= X && p.X <= Right && p.Y >= Y && p.Y <= Bottom;
    public bool Intersects(Rect o) => X < o.Right && o.X < Right && Y < o.Bottom && o.Y < Bottom;
    public Rect Intersect(Rect o)
    {
        float x = MathF.Max(X, o.X), y = MathF.Max(Y, o.Y);
        float r = MathF.Min(Right, o.Right), b = MathF.Min(Bottom, o.Bottom);
        // Disjoint inputs give zero size, never negative: X 0, W 10 against X 15, W 5 gives X 15,
        // W 0.
        return new Rect(x, y, MathF.Max(0, r - x), MathF.Max(0, b - y));
    }
}

/// <summary>Scale-and-translate mapping from a node's own frame to the canvas.</summary>
public readonly record struct Affine(float Sx, float Sy, float Tx, float Ty)
{
    public static readonly Affine Identity = new(1, 1, 0, 0);
    public Vec2 Apply(Vec2 p) => new(p.X * Sx + Tx, p.Y * Sy + Ty);
    public Affine Then(Affine inner) => new(Sx * inner.Sx, Sy * inner.Sy, Sx * inner.Tx + Tx, Sy * inner.Ty + Ty);
    public Rect Apply(Rect r)
    {
        var a = Apply(new Vec2(r.X, r.Y));
        float w = r.W * Sx, h = r.H * Sy;
        // A negative scale flips the corner, so the smaller edge becomes the origin: Sx -1, Tx 10
        // maps X 2, W 3 to X 5, W 3.
        return new Rect(MathF.Min(a.X, a.X + w), MathF.Min(a.Y, a.Y + h), MathF.Abs(w), MathF.Abs(h));
    }
}
