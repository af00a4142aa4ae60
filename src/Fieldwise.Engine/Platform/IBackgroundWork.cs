namespace Fieldwise.Engine;

/// <summary>
/// Runs work away from the frame loop and hands its result back on the frame loop. The inline
/// runner (the default, and what headless tests use) does both at once, in the caller.
/// </summary>
public interface IBackgroundWork
{
    void Run<T>(Runtime runtime, Func<T> work, Action<T> apply);

    /// <summary>Work started and not yet handed back to the frame loop (scripted runs wait for it to settle).</summary>
    int InFlight => 0;
}
