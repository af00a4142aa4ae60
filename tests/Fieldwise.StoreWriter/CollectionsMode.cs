using Fieldwise.Engine;

/// <summary>
/// The collections mode: the collector as a start leaves it, then a paced burst of lasting
/// records, in a process of its own (a test host's heap is too large to show how a small one is
/// collected). Prints "full N", the full collections made during the burst.
/// </summary>
internal static class CollectionsMode
{
    public static int Run(bool settled)
    {
        // A start: small objects and a few large buffers read whole (font files), all kept.
        var start = new List<byte[]>();
        for (int i = 0; i < 4000; i++) start.Add(new byte[1000]);
        for (int i = 0; i < 12; i++) start.Add(new byte[340_000]);
        if (settled) CollectionPacer.Settle();
        int full = GC.CollectionCount(2);
        var kept = new List<byte[]>();
        using (var pacer = new CollectionPacer(512 * 1024))
            for (long made = 0; made < 2L * 1024 * 1024; made += 1024)
            {
                kept.Add(new byte[1000]);
                pacer.Record();
            }
        Console.Out.WriteLine("full " + (GC.CollectionCount(2) - full));
        GC.KeepAlive(start);
        GC.KeepAlive(kept);
        return 0;
    }
}
