/// <summary>
/// A component whose work spans frames without a tween or background job showing it (a result
/// revealed over a few frames, say). Scripted taps wait while any says it is pending.
/// </summary>
public interface IPendingWork
{
    bool WorkPending { get; }
}
