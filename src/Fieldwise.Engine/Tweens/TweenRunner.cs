namespace Fieldwise.Engine;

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
