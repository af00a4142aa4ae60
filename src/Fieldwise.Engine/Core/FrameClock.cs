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
    public long UnixSeconds => new DateTimeOffset(UtcNow, TimeSpan.Zero).ToUnixTimeSeconds();

    internal void Advance(float dt)
    {
        DeltaTime = dt < 0 ? 0 : dt;
        Time += DeltaTime;
        FrameCount++;
    }
}
