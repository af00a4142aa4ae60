namespace Fieldwise.Engine;

public sealed class StepHandle
{
    internal IEnumerator<Step> Body;
    internal Component Owner;
    internal Step Waiting;
    internal double ResumeAt;
    /// <summary>Frame in which the sequence last waited; no wait but end of frame resumes within it.</summary>
    internal long WaitedInFrame;
    public bool Stopped { get; internal set; }
    public bool Finished { get; internal set; }
    public void Stop() => Stopped = true;
}
