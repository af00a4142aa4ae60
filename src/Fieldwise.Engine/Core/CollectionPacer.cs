using System.Runtime;

namespace Fieldwise.Engine;

/// <summary>
/// Keeps the collections of a long burst of lasting allocation on a worker short. Everything such
/// a burst makes survives, and a collection stops every thread (the frame loop too) for as long as
/// it takes to move what was made since the last one: left to itself the collector lets tens of
/// megabytes pile up and then stops the window for tens of milliseconds. Told of every record,
/// the pacer collects the young generations each time the thread has made another step's worth
/// (<see cref="DefaultStep"/> unless given), so no collection has more than that to move. A burst
/// smaller than one step collects nothing. While any pacer is open the collector is asked to
/// avoid full blocking collections.
/// </summary>
public sealed class CollectionPacer : IDisposable
{
    /// <summary>
    /// How much a thread makes between two collections. Measured on a sign-in with 100,000 public
    /// tactics: the median pause was about 0.4 ms at half a megabyte and past 1 ms at one; a
    /// quarter of a megabyte paused a quarter less each time but twice as often.
    /// </summary>
    public const long DefaultStep = 512L * 1024;

    private static readonly object Gate = new();
    private static int _open;
    private static GCLatencyMode _before;
    private static bool _changed;

    private readonly long _step;
    private long _next = -1;
    private bool _disposed;

    public CollectionPacer(long step = DefaultStep)
    {
        _step = step;
        lock (Gate)
            if (_open++ == 0)
            {
                _before = GCSettings.LatencyMode;
                // A hint only: the collector still collects fully when memory runs short.
                _changed = _before is GCLatencyMode.Interactive or GCLatencyMode.Batch;
                if (_changed) GCSettings.LatencyMode = GCLatencyMode.SustainedLowLatency;
            }
    }

    /// <summary>
    /// Readies the collector for the bursts to come; called where a pause stops no frame (before
    /// the first one). A start leaves the old generation small and its allocation budget, and
    /// that of the large objects, spent (the font files), so the first collections of the first
    /// burst were made full and blocking: one when a load's first large block was asked for and
    /// one in place of the first young collection a pacer asked for, a few milliseconds each. A
    /// full collection here, and the young one after it (which the collector makes full as well,
    /// its old generation's budget being spent right after a full collection of a small heap),
    /// leave budgets that the next bursts' young collections stay within.
    /// </summary>
    public static void Settle()
    {
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.Collect(1, GCCollectionMode.Forced, blocking: true, compacting: false);
    }

    /// <summary>Collections this pacer has asked for.</summary>
    public int Collections { get; private set; }

    /// <summary>Whether this pacer has ended.</summary>
    public bool Ended => _disposed;

    /// <summary>Whether a pacer is open now (for tests).</summary>
    public static bool Open
    {
        get { lock (Gate) return _open > 0; }
    }

    /// <summary>
    /// One more record made: collects when the calling thread has made a step's worth since the
    /// last time. <paramref name="large"/> is what the record made in large objects, which the
    /// young collections never move: it does not count toward the step.
    /// </summary>
    public void Record(long large = 0)
    {
        if (_disposed) return;
        long made = GC.GetAllocatedBytesForCurrentThread();
        // Counted from the first record, on the thread that makes them.
        if (_next < 0) _next = made + _step;
        _next += large;
        if (made < _next) return;
        GC.Collect(1, GCCollectionMode.Forced, blocking: true, compacting: false);
        Collections++;
        _next = GC.GetAllocatedBytesForCurrentThread() + _step;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        lock (Gate)
            // Put back only what was changed here, and only if nothing changed it since.
            if (--_open == 0 && _changed && GCSettings.LatencyMode == GCLatencyMode.SustainedLowLatency)
                GCSettings.LatencyMode = _before;
    }
}
