using Fieldwise.Engine;
using Holder;

namespace Mutual;

/// <summary>The horizontal panel slides and the scale swap every screen uses.</summary>
public static class TweenManager
{
    public const float OffScreen = 1500f;

    public static void CenterToLeft(Node panel, float duration) => SlideTo(panel, -OffScreen, duration);

    public static void CenterToRight(Node panel, float duration) => SlideTo(panel, OffScreen, duration);

    public static void LeftToCenter(Node panel, float duration) => SlideIn(panel, -OffScreen, duration);

    public static void RightToCenter(Node panel, float duration) => SlideIn(panel, OffScreen, duration);

    /// <summary>Grows one panel to full size while the other folds away in a fixed 0.1 s.</summary>
    public static void ScaleSwapY(Node toVisiblePanel, Node toInvisiblePanel, float duration)
    {
        if (toVisiblePanel != null) toVisiblePanel.ScaleTo(Parameters.unitVector3d, duration);
        if (toInvisiblePanel != null) toInvisiblePanel.ScaleTo(Parameters.yVector3d, 0.1f);
    }

    private static void SlideTo(Node panel, float x, float duration)
    {
        if (panel == null) return;
        // A second slide on the same panel replaces the first, so two never fight over its x.
        Runtime.Current.Tweens.Kill(panel, "x");
        panel.MoveLocalX(x, duration, snapping: true);
    }

    private static void SlideIn(Node panel, float fromX, float duration)
    {
        if (panel == null) return;
        Runtime.Current.Tweens.Kill(panel, "x");
        panel.MoveLocalX(fromX, 0f, snapping: false);
        panel.MoveLocalX(0f, duration, snapping: true);
    }
}
