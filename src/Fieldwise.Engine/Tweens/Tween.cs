namespace Fieldwise.Engine;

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
