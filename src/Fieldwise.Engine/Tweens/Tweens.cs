namespace Fieldwise.Engine;

public enum Ease { Linear, InQuad, OutQuad, InOutQuad, OutCubic }

public static class Easing
{
    /// <summary>The curve used when a tween sets none.</summary>
    public const Ease Default = Ease.OutQuad;

    public static float Apply(Ease e, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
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

/// <summary>
/// A value animation from the value found when it starts (after its delay) to a target value.
/// </summary>
public sealed class Tween
{
    internal Func<float[]> Getter;
    internal Action<float[]> Setter;
    internal float[] From, To;
    public object Target { get; internal set; }
    /// <summary>What the tween drives on its target ("x", "scale", "alpha"...), so a new one can replace it.</summary>
    public string Channel { get; internal set; }
    public float Duration { get; internal set; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Easing.Default;
    public bool Snapping { get; private set; }
    /// <summary>-1 repeats without end; each loop of a yoyo goes one way.</summary>
    public int Loops { get; private set; } = 1;
    public bool Yoyo { get; private set; }
    public bool IsComplete { get; internal set; }
    public bool IsKilled { get; internal set; }
    internal float Elapsed;
    internal bool Started;
    internal int LoopIndex;
    internal TweenRunner Runner;
    /// <summary>Completed inside the call that made it (zero length, no delay).</summary>
    internal bool LandedAtOnce;
    private bool _completeCallPending;
    private Action _onComplete;

    public Tween SetDelay(float s)
    {
        Delay = s;
        if (s > 0 && LandedAtOnce && IsComplete && !IsKilled)
        {
            // The zero-length tween landed before its delay was known: put the value back and wait first.
            Setter(From);
            IsComplete = false;
            Started = false;
            Elapsed = 0;
            LoopIndex = 0;
            LandedAtOnce = false;
            _completeCallPending = false;
            Runner?.Keep(this);
        }
        return this;
    }
    public Tween SetEase(Ease e) { Ease = e; return this; }
    public Tween SetSnapping(bool on = true) { Snapping = on; return this; }
    public Tween SetLoops(int loops, bool yoyo) { Loops = loops; Yoyo = yoyo; return this; }
    public Tween OnComplete(Action a)
    {
        _onComplete += a;
        // A tween that already landed still tells its listeners, on the next tween update.
        if (LandedAtOnce && IsComplete && !IsKilled) _completeCallPending = true;
        return this;
    }
    public void Kill() => IsKilled = true;

    internal void Step(float dt)
    {
        if (IsKilled) return;
        if (IsComplete)
        {
            if (_completeCallPending) { _completeCallPending = false; _onComplete?.Invoke(); }
            return;
        }
        Elapsed += dt;
        if (Elapsed < Delay) return;
        if (!Started) { Started = true; From = Getter(); }
        float t = Duration <= 0 ? 1 : (Elapsed - Delay) / Duration;
        while (t >= 1f)
        {
            bool forward = !Yoyo || LoopIndex % 2 == 0;
            Apply(forward ? 1f : 0f);
            LoopIndex++;
            if (Loops >= 0 && LoopIndex >= Loops)
            {
                IsComplete = true;
                _onComplete?.Invoke();
                return;
            }
            Elapsed -= Duration;
            if (Duration <= 0) return;
            t = (Elapsed - Delay) / Duration;
        }
        bool fwd = !Yoyo || LoopIndex % 2 == 0;
        float k = Easing.Apply(Ease, t);
        Apply(fwd ? k : 1 - k);
    }

    // The values handed to the setter, made once: the setters read them and keep nothing, so a
    // running tween allocates nothing from frame to frame.
    private float[] _values;

    private void Apply(float k)
    {
        var v = _values ??= new float[To.Length];
        for (int i = 0; i < v.Length; i++)
        {
            v[i] = From[i] + (To[i] - From[i]) * k;
            if (Snapping) v[i] = MathF.Round(v[i]);
        }
        Setter(v);
    }
}

/// <summary>Runs every tween once per frame; a screen load stops them all.</summary>
public sealed class TweenRunner
{
    private readonly List<Tween> _tweens = new();
    public int ActiveCount => _tweens.Count(t => !t.IsComplete && !t.IsKilled);
    public IEnumerable<Tween> Active => _tweens.Where(t => !t.IsComplete && !t.IsKilled);
    /// <summary>A running tween that will end by itself (not one that loops for ever).</summary>
    public bool AnyEnding => _tweens.Any(t => !t.IsComplete && !t.IsKilled && t.Loops >= 0);

    public Tween Add(object target, string channel, Func<float[]> get, Action<float[]> set, float[] to, float duration)
    {
        var t = new Tween { Target = target, Channel = channel, Getter = get, Setter = set, To = to, Duration = duration, Runner = this };
        _tweens.Add(t);
        return t;
    }

    /// <summary>Stops the tweens on a target (and channel) where they stand.</summary>
    public void Kill(object target, string channel = null)
    {
        foreach (var t in _tweens)
            if (ReferenceEquals(t.Target, target) && (channel == null || t.Channel == channel)) t.IsKilled = true;
    }

    /// <summary>
    /// A running tween whose target is on view (or is no object of the tree): one on a hidden object
    /// changes nothing that shows, so it need not keep the window drawing.
    /// </summary>
    internal bool AnyShowing()
    {
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsComplete || t.IsKilled) continue;
            Node n = t.Target as Node ?? (t.Target as Component)?.Node;
            if (n == null || n.ActiveInHierarchy) return true;
        }
        return false;
    }

    public bool IsTweening(object target) => _tweens.Any(t => ReferenceEquals(t.Target, target) && !t.IsComplete && !t.IsKilled);

    /// <summary>Stops every running tween without moving it to its end.</summary>
    public void StopAll()
    {
        foreach (var t in _tweens) t.IsKilled = true;
        _tweens.Clear();
    }

    /// <summary>Stops every running tween except those the filter keeps, each where it stands.</summary>
    public void StopAllExcept(Func<Tween, bool> keep)
    {
        foreach (var t in _tweens) if (!keep(t)) t.IsKilled = true;
        _tweens.RemoveAll(t => t.IsKilled);
    }

    // Reused between updates, so a frame allocates nothing for it.
    private readonly List<Tween> _snapshot = new();

    internal void Update(float dt)
    {
        // Tweens created during the update start counting next frame, like the rest of the frame's work.
        _snapshot.Clear();
        _snapshot.AddRange(_tweens);
        foreach (var t in _snapshot)
        {
            try { t.Step(dt); }
            catch (Exception e) { t.IsKilled = true; Logger.Write(Logger.Error, "A tween failed: " + e.Message); }
        }
        _snapshot.Clear();
        _tweens.RemoveAll(t => t.IsComplete || t.IsKilled);
    }

    /// <summary>A zero-length tween with no delay lands at once, so a chain started in one call sees its effect.</summary>
    internal void CompleteInstantly(Tween t)
    {
        if (t.Duration <= 0 && t.Delay <= 0) { t.Step(0); t.LandedAtOnce = t.IsComplete; }
    }

    internal void Keep(Tween t)
    {
        if (!_tweens.Contains(t)) _tweens.Add(t);
    }
}

/// <summary>Ready-made tweens of node and widget properties.</summary>
public static class Tweening
{
    static TweenRunner R => Runtime.Current.Tweens;

    static Tween Finish(Tween t) { R.CompleteInstantly(t); return t; }

    public static Tween MoveLocalX(this Node n, float to, float duration, bool snapping = false)
    {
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
        return Finish(R.Add(label, "text", () => new[] { 0f }, v => label.Text = Label.TruncateVisible(text, (int)MathF.Floor(v[0] + 1e-4f), label.Rich), new[] { (float)visible }, duration));
    }
}
