/*
 * Immutable float pair compared by value; its operators work per component and return new pairs.
 */
namespace Fieldwise.Engine;

public readonly record struct Vec2(float X, float Y)
{
    public static readonly Vec2 Zero = new(0, 0);
    public static Vec2 operator +(Vec2 a, Vec2 b) => new(a.X + b.X, a.Y + b.Y);
    public static Vec2 operator -(Vec2 a, Vec2 b) => new(a.X - b.X, a.Y - b.Y);
    public static Vec2 operator *(Vec2 a, float k) => new(a.X * k, a.Y * k);
    /// <summary>
    /// Squaring drops the signs: (-3, 4) gives 5.
    /// </summary>
    public float Length => MathF.Sqrt(X * X + Y * Y);
}
