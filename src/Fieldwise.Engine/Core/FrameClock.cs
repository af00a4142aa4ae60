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

    internal void Advance(float dt)
    {
        DeltaTime = dt < 0 ? 0 : dt;
        Time += DeltaTime;
        FrameCount++;
    }
}
