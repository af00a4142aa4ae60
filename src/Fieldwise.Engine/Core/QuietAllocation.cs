using System.Runtime;

namespace Fieldwise.Engine;

/// <summary>
/// Holds the collector off during a worker's burst of allocation, for reads that build many
/// objects that all live on (a search's records). A collection in the middle of such a read moves
/// every record made so far while the frame loop waits for it; reserving the room once the read is
/// known to be large makes the one collection happen then, when little has been made. Entering
/// costs a full collection, so a small read never enters. Only one worker holds the region at a
/// time; others, and a read that outgrows its room, run as they would without it.
/// </summary>
public sealed class QuietAllocation : IDisposable
{
    private static int _held, _started;
    private readonly long _bytes;
    private bool _tried, _region;

    public QuietAllocation(long bytes) { _bytes = bytes; }

    /// <summary>Whether a region is held by one of these scopes now (for tests).</summary>
    public static bool Held => Volatile.Read(ref _held) != 0;

    /// <summary>Regions started since the process began (for tests).</summary>
    public static int Started => Volatile.Read(ref _started);

    /// <summary>Whether this scope holds the region.</summary>
    public bool Entered => _region;

    /// <summary>Holds collections off from here until disposed; only the first call of a scope tries.</summary>
    public void Enter()
    {
        if (_tried) return;
        _tried = true;
        if (_bytes <= 0 || Interlocked.CompareExchange(ref _held, 1, 0) != 0) return;
        try { _region = GCSettings.LatencyMode != GCLatencyMode.NoGCRegion && GC.TryStartNoGCRegion(_bytes); }
        // Too large for this runtime, or a region started elsewhere: go on without one.
        catch (Exception e) when (e is ArgumentOutOfRangeException or InvalidOperationException) { _region = false; }
        if (_region) Interlocked.Increment(ref _started);
        else Volatile.Write(ref _held, 0);
    }

    public void Dispose()
    {
        if (!_region) return;
        _region = false;
        // A read that outgrew its room has had its collection and left the region already:
        // ending it then only throws.
        try { GC.EndNoGCRegion(); }
        catch (InvalidOperationException) { }
        Volatile.Write(ref _held, 0);
    }

    /// <summary>Runs <paramref name="work"/> inside a region entered at once.</summary>
    public static T Run<T>(long bytes, Func<T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        using var quiet = new QuietAllocation(bytes);
        quiet.Enter();
        return work();
    }
}
