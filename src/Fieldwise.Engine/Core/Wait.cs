namespace Fieldwise.Engine;

public static class Wait
{
    sealed class NextFrameStep : Step { }
    sealed class EndOfFrameStep : Step { }
    public sealed class SecondsStep : Step { public float Seconds; }
    public sealed class UntilStep : Step { public Func<bool> Condition; }

    /// <summary>Resume in the next frame (yielding null does the same).</summary>
    public static readonly Step NextFrame = new NextFrameStep();
    /// <summary>Resume after this frame has been drawn (screen capture uses it).</summary>
    public static readonly Step EndOfFrame = new EndOfFrameStep();
    public static Step Seconds(float s) => new SecondsStep { Seconds = s };
    public static Step Until(Func<bool> c) => new UntilStep { Condition = c };
    internal static bool IsEndOfFrame(Step s) => s is EndOfFrameStep;
}
