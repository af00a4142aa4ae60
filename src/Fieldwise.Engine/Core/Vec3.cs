/*
 * Immutable float triple, compared by value, with a shared all-ones constant.
 */
namespace Fieldwise.Engine;

public readonly record struct Vec3(float X, float Y, float Z)
{
    public static readonly Vec3 One = new(1, 1, 1);
}
