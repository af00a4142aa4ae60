/*
 * Checks that QuietAllocation runs work inside the garbage collector's no-GC region and that the
 * region is gone again however the work ends. Run wraps a delegate; the scope form starts the
 * region on Enter and ends it on Dispose. The region belongs to the whole process, so the tests
 * check through AssertLeft that nothing stays behind for later code.
 */
using System.Runtime;
using Fieldwise.Engine;

namespace Fieldwise.Tests.Engine;

public class QuietAllocationTests
{
    private static void AssertLeft()
    {
        // A region left open would stop every collection of the process from then on.
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        Assert.False(QuietAllocation.Held);
    }

    [Fact]
    public void No_collection_runs_inside_the_room_and_the_region_is_left_after()
    {
        // Unequal starting values make the comparison at the end fail unless the work ran and set
        // both.
        int before = 0, after = -1;
        byte[][] kept = QuietAllocation.Run(32L * 1024 * 1024, () =>
        {
            Assert.Equal(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
            Assert.True(QuietAllocation.Held);
            before = GC.CollectionCount(0);
            var arrays = new byte[64][];
            // 64 arrays of 16 KB come to 1 MB, far inside the 32 MB room, so the allocations
            // themselves give no cause for a collection.
            for (int i = 0; i < arrays.Length; i++) arrays[i] = new byte[16 * 1024];
            after = GC.CollectionCount(0);
            return arrays;
        });
        Assert.Equal(64, kept.Length);
        Assert.Equal(before, after);
        AssertLeft();
    }

    /// <summary>
    /// The second case keeps 64 blocks of 64 KB, 4 MB in a room of 1 MB, so the runtime may end the
    /// region before Run does.
    /// </summary>
    public static readonly TheoryData<string, long, Func<int>> Endings = new()
    {
        { "work that throws", 8L * 1024 * 1024, () => throw new FormatException("broken row") },
        { "work that outgrows its room", 1L * 1024 * 1024, () => { var keep = new List<byte[]>(); for (int i = 0; i < 64; i++) keep.Add(new byte[64 * 1024]); return keep.Count; } },
        { "no room asked for", 0, () => 7 },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Every_ending_leaves_the_region(string why, long room, Func<int> work)
    {
        // An exception of another type, such as one raised by ending a region that is already
        // gone, fails the test.
        try
        {
            int got = QuietAllocation.Run(room, work);
            Assert.True(got > 0, why);
        }
        catch (FormatException) { }
        AssertLeft();
        // The next read still gets its region.
        Assert.True(QuietAllocation.Run(4L * 1024 * 1024, () => QuietAllocation.Held), why);
        AssertLeft();
    }

    [Fact]
    public void A_scope_enters_once_and_one_never_entered_ends_nothing()
    {
        using (var idle = new QuietAllocation(8L * 1024 * 1024)) Assert.False(idle.Entered);
        AssertLeft();
        int started = QuietAllocation.Started;
        using (var quiet = new QuietAllocation(8L * 1024 * 1024))
        {
            quiet.Enter();
            // The second Enter must change nothing: Started rises by one, not two.
            quiet.Enter();
            Assert.True(quiet.Entered);
            Assert.Equal(started + 1, QuietAllocation.Started);
        }
        AssertLeft();
    }

    [Fact]
    public void A_second_reader_while_one_holds_the_region_runs_without_one()
    {
        using var holding = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        // Holds the region on another thread until released. The waits are bounded so that a
        // failure ends the test instead of hanging it.
        var first = Task.Run(() => QuietAllocation.Run(8L * 1024 * 1024, () =>
        {
            holding.Set();
            release.Wait(TimeSpan.FromSeconds(10));
            return 1;
        }));
        Assert.True(holding.Wait(TimeSpan.FromSeconds(10)));
        int second = QuietAllocation.Run(8L * 1024 * 1024, () => 2);
        // Still held after the second Run has returned, so the second reader did not end the first
        // one's region.
        Assert.True(QuietAllocation.Held);
        release.Set();
        Assert.Equal(1, first.Result);
        Assert.Equal(2, second);
        AssertLeft();
    }
}
