/*
 * Turns a tween's linear progress into eased progress, which Tween.Step uses to interpolate
 * between its start and target values.
 */
namespace Fieldwise.Engine;

public static class Easing
{
    /// <summary>The curve used when a tween sets none.</summary>
    public const Ease Default = Ease.OutQuad;

    public static float Apply(Ease e, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        // InOutQuad at t = 0.75 gives 1 - 0.5²/2 = 0.875.
        return e switch
        {
            Ease.Linear => t,
            Ease.InQuad => t * t,
            Ease.OutQuad => 1 - (1 - t) * (1 - t),
            Ease.InOutQuad => t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2,
            Ease.OutCubic => 1 - MathF.Pow(1 - t, 3),
            _ => t,
        };
    }
}
