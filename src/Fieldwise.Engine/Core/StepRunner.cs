namespace Fieldwise.Engine;

/// <summary>Coroutine-like step sequences and repeating timers, advanced by the frame loop.</summary>
public sealed class StepRunner
{
    private readonly List<StepHandle> _running = new();
    private readonly FrameClock _clock;

    internal StepRunner(FrameClock clock) { _clock = clock; }

    public int Count => _running.Count(h => !h.Stopped && !h.Finished);

    /// <summary>Runs the sequence at once up to its first wait, like a call.</summary>
    public StepHandle Start(IEnumerator<Step> body, Component owner = null)
    {
        var h = new StepHandle { Body = body, Owner = owner };
        _running.Add(h);
        Advance(h);
        return h;
    }

    /// <summary>Calls the action after firstDelay seconds and then every interval seconds.</summary>
    public StepHandle Repeat(float firstDelay, float interval, Action action, Component owner = null)
    {
        return Start(RepeatBody(firstDelay, interval, action), owner);
    }

    private IEnumerator<Step> RepeatBody(float firstDelay, float interval, Action action)
    {
        // Calls are due at fixed times from the start, so late frames do not push every later call back.
        double due = _clock.Time + Math.Max(0, firstDelay);
        if (firstDelay > 0) yield return Wait.Seconds(firstDelay);
        while (true)
        {
            action();
            if (interval <= 0)
            {
                // A zero interval would spin within one frame; wait at least a frame.
                yield return Wait.NextFrame;
                continue;
            }
            due += interval;
            // After a stall, skip the calls that were missed instead of firing them in a burst.
            if (due <= _clock.Time) due = _clock.Time + interval;
            yield return Wait.Seconds((float)(due - _clock.Time));
        }
    }

    private void Advance(StepHandle h)
    {
        try
        {
            if (h.Stopped || (h.Owner != null && h.Owner.IsDestroyed)) { h.Finished = true; return; }
            if (!h.Body.MoveNext()) { h.Finished = true; return; }
            h.Waiting = h.Body.Current;
            h.WaitedInFrame = _clock.FrameCount;
            if (h.Waiting is Wait.SecondsStep s) h.ResumeAt = _clock.Time + s.Seconds;
        }
        catch (Exception e)
        {
            h.Finished = true;
            Logger.Write(Logger.Error, $"A step of {h.Owner?.GetType().Name ?? "the app"} failed: {e}");
        }
    }

    private bool Ready(StepHandle h)
    {
        // A sequence that waited during this frame (in a start, frame hook, tap or completion) resumes next frame.
        if (_clock.FrameCount <= h.WaitedInFrame) return false;
        switch (h.Waiting)
        {
            case null: return true;
            case Wait.SecondsStep: return _clock.Time + 1e-6 >= h.ResumeAt;
            case Wait.UntilStep u: return u.Condition();
            default: return !Wait.IsEndOfFrame(h.Waiting);
        }
    }

    /// <summary>
    /// Seconds until a sequence wants to resume: 0 when one waits for a frame or a condition,
    /// infinity when none waits. Those of a component that is off wait until it is on again.
    /// </summary>
    internal double NextDue()
    {
        double soonest = double.PositiveInfinity;
        for (int i = 0; i < _running.Count; i++)
        {
            var h = _running[i];
            if (h.Finished || h.Stopped) continue;
            if (h.Owner != null && (h.Owner.IsDestroyed || !h.Owner.IsActiveAndEnabled)) continue;
            if (h.Waiting is Wait.SecondsStep) soonest = Math.Min(soonest, Math.Max(0, h.ResumeAt - _clock.Time));
            else return 0;
        }
        return soonest;
    }

    // The sequences as they stood when the update began, reused so an update allocates nothing.
    private readonly List<StepHandle> _snapshot = new();

    internal void Update(bool endOfFrame)
    {
        _snapshot.Clear();
        _snapshot.AddRange(_running);
        foreach (var h in _snapshot)
        {
            if (h.Finished) continue;
            if (h.Stopped || (h.Owner != null && h.Owner.IsDestroyed)) { h.Finished = true; continue; }
            bool isEof = h.Waiting != null && Wait.IsEndOfFrame(h.Waiting);
            if (endOfFrame != isEof) continue;
            if (Ready(h) || isEof) Advance(h);
        }
        _snapshot.Clear();
        _running.RemoveAll(h => h.Finished);
    }

    /// <summary>Ends every sequence; screen loads end the old screen's ones through their owners.</summary>
    public void StopAll()
    {
        foreach (var h in _running) h.Stopped = true;
        _running.Clear();
    }
}
