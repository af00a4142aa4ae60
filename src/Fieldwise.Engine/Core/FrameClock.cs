namespace Fieldwise.Engine;

/// <summary>Frame time: the loop advances it; tests step it with a fixed delta.</summary>
public sealed class FrameClock
{
    public float DeltaTime { get; private set; }
    /// <summary>Seconds since the runtime started, summed from frame deltas.</summary>
    public double Time { get; private set; }
    public long FrameCount { get; private set; }
    /// <summary>Replaceable for tests that need a fixed wall clock.</summary>
    public Func<DateTime> UtcNowSource = () => DateTime.UtcNow;
    public DateTime UtcNow => UtcNowSource();
    public long UnixSeconds
    {
        get
        {
            // A source that hands out local times is converted, not rejected (DateTimeOffset throws on a local kind).
            var now = UtcNow;
            if (now.Kind == DateTimeKind.Local) now = now.ToUniversalTime();
            return new DateTimeOffset(DateTime.SpecifyKind(now, DateTimeKind.Utc)).ToUnixTimeSeconds();
        }
    }

    /// <param name="rested">Seconds the window rested before this frame: they pass on the clock, not in the frame's delta.</param>
    internal void Advance(float dt, double rested = 0)
    {
        DeltaTime = dt < 0 ? 0 : dt;
        Time += DeltaTime + (rested > 0 && double.IsFinite(rested) ? rested : 0);
        FrameCount++;
    }
}
