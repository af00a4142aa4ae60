using System.Runtime;

namespace Fieldwise.Engine;

/// <summary>
/// Runs a worker's burst of allocation with the collector held off, for reads that build many
/// objects that all live on (a search's records). A collection in the middle of such a read moves
/// every record made so far while the frame loop waits for it; reserving the room up front makes
/// the one collection happen at the start, when there is little to move. Only one worker holds
/// the region at a time; others, and a read that outgrows its room, run as they would without it.
/// </summary>
public static class QuietAllocation
{
    private static int _held;

    /// <summary>Whether a region is held by one of these calls now (for tests).</summary>
    public static bool Held => Volatile.Read(ref _held) != 0;

    public static T Run<T>(long bytes, Func<T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        bool region = false;
        if (bytes > 0 && Interlocked.CompareExchange(ref _held, 1, 0) == 0)
        {
            try { region = GCSettings.LatencyMode != GCLatencyMode.NoGCRegion && GC.TryStartNoGCRegion(bytes); }
            // Too large for this runtime, or a region started elsewhere: read without one.
            catch (Exception e) when (e is ArgumentOutOfRangeException or InvalidOperationException) { region = false; }
            if (!region) Volatile.Write(ref _held, 0);
        }
        try
        {
            return work();
        }
        finally
        {
            if (region)
            {
                // A read that outgrew its room has had its collection and left the region already:
                // ending it then only throws.
                try { GC.EndNoGCRegion(); }
                catch (InvalidOperationException) { }
                Volatile.Write(ref _held, 0);
            }
        }
    }
}
