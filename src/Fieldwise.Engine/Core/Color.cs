/*
 * Immutable colour arithmetic on four float channels; nothing here clamps, so results can leave
 * 0..1.
 */
namespace Fieldwise.Engine;

/// <summary>Colour with float channels 0..1, the form the app's colour holder stores.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    /// <summary>
    /// White with zero alpha, so a Lerp from here to White changes alpha alone and passes through
    /// no grey.
    /// </summary>
    public static readonly Color Clear = new(1, 1, 1, 0);
    public static Color Rgb(int r, int g, int b, int a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);
    public Color WithAlpha(float a) => new(R, G, B, a);
    public Color Multiply(Color o) => new(R * o.R, G * o.G, B * o.B, A * o.A);
    public Color Lerp(Color o, float t) => new(R + (o.R - R) * t, G + (o.G - G) * t, B + (o.B - B) * t, A + (o.A - A) * t);
}
