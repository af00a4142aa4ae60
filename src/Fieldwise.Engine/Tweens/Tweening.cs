/*
 * Builds tweens that read and write one property through closures, and registers them with the
 * current runtime's TweenRunner. Each goes through Finish, so a zero-length tween has already
 * landed when the caller receives it. The runner's Update advances the others, and their start
 * value is read on the first step past the delay.
 */
namespace Fieldwise.Engine;

/// <summary>Ready-made tweens of node and widget properties.</summary>
public static class Tweening
{
    static TweenRunner R => Runtime.Current.Tweens;

    static Tween Finish(Tween t) { R.CompleteInstantly(t); return t; }

    public static Tween MoveLocalX(this Node n, float to, float duration, bool snapping = false)
    {
        // Snapping must be set before Finish, because a zero-length tween writes its value there.
        var t = R.Add(n, "x", () => new[] { n.X }, v => n.X = v[0], new[] { to }, duration).SetSnapping(snapping);
        return Finish(t);
    }

    public static Tween MoveLocalY(this Node n, float to, float duration)
        => Finish(R.Add(n, "y", () => new[] { n.Y }, v => n.Y = v[0], new[] { to }, duration));

    public static Tween ScaleTo(this Node n, Vec3 to, float duration)
        => Finish(R.Add(n, "scale", () => new[] { n.Scale.X, n.Scale.Y, n.Scale.Z }, v => n.Scale = new Vec3(v[0], v[1], v[2]), new[] { to.X, to.Y, to.Z }, duration));

    public static Tween SizeTo(this Node n, Vec2 to, float duration)
        => Finish(R.Add(n, "size", () => new[] { n.Width, n.Height }, v => { n.Width = v[0]; n.Height = v[1]; }, new[] { to.X, to.Y }, duration));

    public static Tween FadeTo(this Image img, float alpha, float duration)
        => Finish(R.Add(img, "alpha", () => new[] { img.Color.A }, v => img.Color = img.Color.WithAlpha(v[0]), new[] { alpha }, duration));

    /// <summary>Types the text in one visible character after another; rich-text tags appear whole.</summary>
    public static Tween TypeText(this Label label, string text, float duration)
    {
        int visible = Label.VisibleLength(text, label.Rich);
        label.Text = "";
        // The animated value is a count of visible characters from 0; adding 1e-4 stops rounding
        // error, say 2.99996 for 3, from flooring one short.
        return Finish(R.Add(label, "text", () => new[] { 0f }, v => label.Text = Label.TruncateVisible(text, (int)MathF.Floor(v[0] + 1e-4f), label.Rich), new[] { (float)visible }, duration));
    }
}
