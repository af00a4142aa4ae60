using System.Runtime;
using Fieldwise.Engine;

namespace Fieldwise.Tests.Engine;

public class CollectionPacerTests
{
    /// <summary>Makes about <paramref name="bytes"/> of arrays that all live on, telling the pacer of each.</summary>
    private static List<byte[]> Burst(CollectionPacer pacer, long bytes)
    {
        var kept = new List<byte[]>();
        for (long made = 0; made < bytes; made += 1024)
        {
            kept.Add(new byte[1000]);
            pacer.Record();
        }
        return kept;
    }

    [Theory]
    [InlineData(512 * 1024, 8L * 1024 * 1024, 14, 17)]
    [InlineData(1024 * 1024, 8L * 1024 * 1024, 7, 9)]
    [InlineData(4L * 1024 * 1024, 2L * 1024 * 1024, 0, 0)]
    public void A_burst_is_collected_once_per_step_it_makes_and_a_small_one_not_at_all(long step, long burst, int fewest, int most)
    {
        int before = GC.CollectionCount(1);
        using var pacer = new CollectionPacer(step);
        List<byte[]> kept = Burst(pacer, burst);
        Assert.InRange(pacer.Collections, fewest, most);
        // They were real collections of the young generations.
        Assert.True(GC.CollectionCount(1) - before >= pacer.Collections);
        GC.KeepAlive(kept);
    }

    [Theory]
    [InlineData(true, 0, 1)]
    [InlineData(false, 14, 17)]
    public void Large_objects_a_record_says_it_made_do_not_count_toward_the_step(bool told, int fewest, int most)
    {
        using var pacer = new CollectionPacer(512 * 1024);
        var kept = new List<char[]>();
        // 8 MB of large blocks with a small object beside each, as a load packing its texts makes them.
        for (int i = 0; i < 64; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            kept.Add(GC.AllocateUninitializedArray<char>(1 << 16));
            long large = GC.GetAllocatedBytesForCurrentThread() - before;
            kept.Add(new char[8]);
            pacer.Record(told ? large : 0);
        }
        Assert.InRange(pacer.Collections, fewest, most);
        GC.KeepAlive(kept);
    }

    [Fact]
    public void The_collector_avoids_full_blocking_collections_while_pacers_are_open_and_not_after()
    {
        // A load that an earlier test started may still be building on its store's worker.
        var wait = System.Diagnostics.Stopwatch.StartNew();
        while (CollectionPacer.Open && wait.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(10);
        Assert.False(CollectionPacer.Open);
        GCLatencyMode before = GCSettings.LatencyMode;
        var outer = new CollectionPacer();
        Assert.True(CollectionPacer.Open);
        Assert.Equal(GCLatencyMode.SustainedLowLatency, GCSettings.LatencyMode);
        using (new CollectionPacer())
            Assert.Equal(GCLatencyMode.SustainedLowLatency, GCSettings.LatencyMode);
        // The outer pacer still runs: the mode stays until the last one ends.
        Assert.Equal(GCLatencyMode.SustainedLowLatency, GCSettings.LatencyMode);
        outer.Dispose();
        outer.Dispose();
        Assert.False(CollectionPacer.Open);
        Assert.Equal(before, GCSettings.LatencyMode);
    }

    // In a process of its own: a test host's heap is too large for its collections to show how a
    // just-started app's small heap is collected.
    [Theory]
    [InlineData("settled", 0)]
    [InlineData("unsettled", 1)]
    public void After_settling_the_young_collections_a_burst_asks_for_stay_young(string mode, int full)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Fieldwise.StoreWriter.dll");
        Assert.True(File.Exists(dll), "the store writer was not built beside the tests");
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(host) || !File.Exists(host)) host = "dotnet";
        var psi = new System.Diagnostics.ProcessStartInfo(host) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string a in new[] { "exec", dll, "collections", mode }) psi.ArgumentList.Add(a);
        using var child = System.Diagnostics.Process.Start(psi)!;
        string output = child.StandardOutput.ReadToEnd().Trim();
        Assert.True(child.WaitForExit(60_000));
        Assert.Equal(0, child.ExitCode);
        // Unsettled, the first young collection asked for is made full: what the settling is for.
        Assert.Equal("full " + full, output);
    }

    [Fact]
    public void A_pacer_ended_collects_nothing_more()
    {
        var pacer = new CollectionPacer(64 * 1024);
        pacer.Dispose();
        List<byte[]> kept = Burst(pacer, 1024 * 1024);
        Assert.Equal(0, pacer.Collections);
        GC.KeepAlive(kept);
    }
}
