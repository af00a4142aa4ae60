/*
 * Checks how the public tactics get from the store to the static list. GetPublicTactics has the
 * store's worker read the leaves and build records and index, and a later frame installs the
 * finished result. WaitForIdle waits for the worker without delivering anything, while Settle also
 * delivers, and several tests depend on that difference. Nodes are written straight into the store
 * file, so they can take forms the service would not write itself.
 */
using Fieldwise.Engine;
using Fieldwise.Services;
using Fieldwise.Tests.Support;

namespace Fieldwise.Tests.Tactics;

/// <summary>The public tactics of a sign-in: records made away from the frame loop as the store reads, and unreadable nodes left out.</summary>
public class PublicTacticLoadTests
{
    /// <summary>
    /// The gap at t3 is where the unreadable node goes, so it has good nodes on both sides.
    /// </summary>
    private static readonly string[] GoodKeys = { "t1", "t2", "t4", "t5" };

    /// <summary>A readable public tactic's leaves (path below the node, kind, value).</summary>
    private static List<(string path, long kind, object value)> GoodNode(string key, string owner) => new()
    {
        ("tacticInfos/id", 0, key), ("tacticInfos/tacticName", 0, "Name " + key), ("tacticInfos/tacticDescription", 0, "About " + key),
        ("tacticInfos/ownerId", 0, "uid-" + owner), ("tacticInfos/ownerUsername", 0, owner), ("tacticInfos/uploadDate", 0, "05/03/2024 Tue, 14:07:58"),
        ("tacticInfos/isPublic", 2, 1L), ("againstWhom", 0, "101000"), ("formation", 0, "4-4-2 A"), ("tactic", 1, 2L), ("lines", 0, "012"),
        ("marking", 1, 1L), ("offsideTrap", 2, 0L), ("pressingStyleTempo", 0, "70-30-55"),
        ("likes/ann/deviceUniqueIdentifier", 0, "h1"), ("likes/ben/deviceUniqueIdentifier", 0, "h2"), ("dislikes/cy/deviceUniqueIdentifier", 0, "h3"),
    };

    /// <summary>Writes leaves straight into the store file, past the service and its rules, as an older or foreign writer might have.</summary>
    private static void WriteLeaves(TacticStoreRig rig, string node, IEnumerable<(string path, long kind, object value)> leaves)
        => StoreRows.Write(Path.Combine(rig.Folder, "data", "store.db"), leaves.Select(l => (l.path.Length == 0 ? node : node + "/" + l.path, l.kind, l.value)));

    /// <summary>
    /// The owner follows from the key, t5 belonging to owner-t5, so a record mixed up with its
    /// neighbour would show.
    /// </summary>
    private static void WriteGood(TacticStoreRig rig, params string[] keys)
    {
        foreach (string k in keys) WriteLeaves(rig, "User Tactics/public/" + k, GoodNode(k, "owner-" + k));
    }

    // How a node can be unreadable: a required key missing, a number or flag that is none, a leaf where a tactic should be.
    public static IEnumerable<object[]> Unreadable => new[]
    {
        new object[] { "tacticInfos/ownerUsername", null, 0L },
        new object[] { "lines", "01", 0L },
        new object[] { "tactic", "three", 0L },
        new object[] { "tacticInfos/isPublic", "yes", 0L },
        new object[] { "", "just a text", 0L },
    };

    /// <summary>
    /// A null value means the leaf is just missing, another value takes the place of the good leaf,
    /// and an empty path puts a single text where the whole node should be.
    /// </summary>
    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_node_that_cannot_be_read_is_left_out_and_logged_and_every_other_node_loads(string badPath, string badValue, long badKind)
    {
        using var rig = new TacticStoreRig();
        WriteGood(rig, GoodKeys);
        List<(string path, long kind, object value)> bad = badPath.Length == 0
            ? new() { ("", badKind, badValue) }
            : GoodNode("t3", "owner-t3").Where(l => l.path != badPath).ToList();
        // The good leaf of the same path was filtered out above, so the node never has two leaves
        // for one path.
        if (badPath.Length > 0 && badValue != null) bad.Add((badPath, badKind, badValue));
        WriteLeaves(rig, "User Tactics/public/t3", bad);

        rig.Db.GetPublicTactics();
        rig.Settle();

        // Checks the order as well as the keys: leaving out t3 must not move the others.
        Assert.Equal(GoodKeys, UserTactic.publicTacticList.Keys);
        // The record t5 is read after the bad node, so its values show that nothing of t3 was
        // carried over.
        UserTactic t5 = UserTactic.publicTacticList["t5"];
        Assert.Equal(("owner-t5", "4-4-2 A", 2, true), (t5.ownerUsername, t5.formation, t5.tactic, t5.publicShare));
        Assert.Equal(new[] { "ann", "ben" }, t5.likes);
        Assert.Equal(new[] { "cy" }, t5.dislikes);
        Assert.Contains(rig.App.Log, l => l.level == 3 && l.text.StartsWith("GetPublicTactics", StringComparison.Ordinal) && l.text.Contains("\"t3\""));
        // The load still reports success, because a skipped node is not a failed load.
        Assert.Contains(rig.App.Log, l => l.level == 1 && l.text == "GetPublicTactics  :   Public Tactics data getted.");
    }

    /// <summary>Collects the leaves of a read and the threads they were handed over on.</summary>
    private sealed class LeafLog : ITreeLeafBuilder<List<string>>
    {
        public readonly List<string> Paths = new();
        public readonly HashSet<int> Threads = new();

        /// <summary>
        /// The path is a span and cannot be stored in a list, so its text is copied.
        /// </summary>
        public void Leaf(ReadOnlySpan<char> path, object value)
        {
            Threads.Add(Environment.CurrentManagedThreadId);
            Paths.Add(path.ToString());
        }

        public List<string> Finish() => Paths;
    }

    /// <summary>
    /// Stops between the worker's part and the frame's part of a load to look at the state in
    /// between.
    /// </summary>
    [Fact]
    public void The_records_are_made_on_the_store_s_worker_and_the_frame_only_takes_the_finished_list()
    {
        using var rig = new TacticStoreRig();
        WriteGood(rig, "t1");
        rig.Db.GetPublicTactics();
        rig.Settle();
        // Written past the service, so the list in memory does not learn of t2 until the next
        // load.
        WriteGood(rig, "t2");
        OrderedDictionary<string, UserTactic> before = UserTactic.publicTacticList;

        var log = new LeafLog();
        List<string> read = null;
        // A second read of the same branch, used to see on which threads leaves are handed over.
        rig.Db.userTacticsDatabase.Child("public").ReadLeaves(() => log, c => read = c.Result);
        rig.Db.GetPublicTactics();
        // No frame runs here, so the finished results wait undelivered.
        Assert.True(rig.App.Services.WaitForIdle(TimeSpan.FromSeconds(20)));
        // Read and made, not yet delivered: the list shown is the old one, untouched.
        Assert.Same(before, UserTactic.publicTacticList);
        Assert.Equal(new[] { "t1" }, UserTactic.publicTacticList.Keys);
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, log.Threads);

        rig.Settle();
        // The load swaps in a new table and does not fill the old one, so code still holding the
        // old list sees no half-made state.
        Assert.NotSame(before, UserTactic.publicTacticList);
        Assert.Equal(new[] { "t1", "t2" }, UserTactic.publicTacticList.Keys);
        // A good node has 17 leaves, so two of them give 34. This also shows that the thread check
        // above did not pass on an empty set.
        Assert.Equal(2 * GoodNode("x", "y").Count, read.Count);
        Assert.Contains("t2/tacticInfos/ownerUsername", read);
    }

    /// <summary>
    /// The first half uses a builder that notes its thread for each record and once more for the
    /// made callback. The second half checks that the real load installs an index for exactly the
    /// list it installs.
    /// </summary>
    [Fact]
    public void Every_record_and_what_is_made_of_the_list_are_made_off_the_frame_loop_and_the_load_installs_its_index()
    {
        using var rig = new TacticStoreRig();
        WriteGood(rig, GoodKeys);
        int frame = Environment.CurrentManagedThreadId;
        var threads = new HashSet<int>();
        (OrderedDictionary<string, string> records, List<string> skipped) built = default;
        rig.Db.userTacticsDatabase.Child("public").ReadLeaves(
            () => new TacticListBuilder<string>((key, _) => { threads.Add(Environment.CurrentManagedThreadId); return key; },
                made: _ => threads.Add(Environment.CurrentManagedThreadId)),
            c => built = c.Result);
        rig.Settle();
        Assert.Equal(GoodKeys, built.records.Keys);
        // Without this the next check would also pass if neither callback had run.
        Assert.NotEmpty(threads);
        Assert.DoesNotContain(frame, threads);

        rig.Db.GetPublicTactics();
        rig.Settle();
        // Must be the same object, since an index refuses to answer for another table.
        Assert.Same(UserTactic.publicTacticList, PublicTacticIndex.Current.Table);
        Assert.True(PublicTacticIndex.Current.TryGet(UserTactic.publicTacticList, "4-4-2 A", out UserTactic[] indexed, out _));
        Assert.Equal(GoodKeys, indexed.Select(t => t.id));
    }

    /// <summary>
    /// Settle is left out on purpose: the worker finishes but the callback is never run, as when
    /// the frame loop stops taking results. The pacer must have ended by then, or it would stay
    /// active with nobody left to end it.
    /// </summary>
    [Fact]
    public void A_loads_pacer_ends_on_the_worker_when_its_list_is_made_though_the_frame_never_takes_it()
    {
        using var rig = new TacticStoreRig();
        WriteGood(rig, GoodKeys);
        var pacer = new CollectionPacer();
        bool taken = false;
        rig.Db.userTacticsDatabase.Child("public").ReadLeaves(
            () => new TacticListBuilder<string>((key, _) => key, pacer), _ => taken = true);
        Assert.True(rig.App.Services.WaitForIdle(TimeSpan.FromSeconds(20)), "the store's worker did not come to rest");
        Assert.False(taken);
        Assert.True(pacer.Ended);
    }

    [Fact]
    public void A_save_asked_for_while_the_load_reads_stays_listed_once()
    {
        using var rig = new TacticStoreRig();
        rig.Db.SetUsername("ana");
        rig.Settle();
        Assert.Equal("ana", rig.User.username);
        WriteGood(rig, "t1");
        // The form's values are static, so whatever an earlier test left there is reset before
        // this tactic is set up.
        CreateTacticController.RevertParameters();
        CreateTacticController.homeWeaker = true;
        rig.Db.GetPublicTactics();
        // Asked for before the load has been delivered. The load must not replace the list in a
        // way that loses the saved tactic or lists it twice.
        rig.Db.SaveMyTactic(true);
        rig.Settle();

        string saved = Assert.Single(UserTactic.myTacticList.Keys);
        Assert.Equal(new[] { "t1", saved }, UserTactic.publicTacticList.Keys);
        // One object in both lists, so a change made through one is seen through the other.
        Assert.Same(UserTactic.myTacticList[saved], UserTactic.publicTacticList[saved]);
    }

    [Fact]
    public void The_leaves_of_a_snapshot_make_the_same_records_in_the_same_order_as_the_store_s_own_read()
    {
        using var rig = new TacticStoreRig();
        // Whole-number keys come first in a snapshot, in numeric order; the store's rows come in code-point order.
        WriteGood(rig, "b", "10", "9", "a");
        // Node 9 already has likes by ann and ben. The voters 12 and 7 are whole-number keys,
        // which tests the ordering one level further down.
        WriteLeaves(rig, "User Tactics/public/9/likes/12/deviceUniqueIdentifier", new[] { ("", 0L, (object)"x") });
        WriteLeaves(rig, "User Tactics/public/9/likes/7/deviceUniqueIdentifier", new[] { ("", 0L, (object)"x") });
        rig.Db.GetPublicTactics();
        rig.Settle();

        ITreeSnapshot snapshot = null;
        rig.Db.userTacticsDatabase.Child("public").Read(c => snapshot = c.Result);
        rig.Settle();
        Assert.Equal(snapshot.Children.Select(c => c.Key), UserTactic.publicTacticList.Keys);
        // Code-point order would give 10 before 9, because the character 1 comes before 9.
        Assert.Equal(new[] { "9", "10", "a", "b" }, UserTactic.publicTacticList.Keys);
        foreach (ITreeSnapshot node in snapshot.Children)
        {
            UserTactic fromSnapshot = DatabaseManager.ReadUserTactic(node), loaded = UserTactic.publicTacticList[node.Key];
            Assert.Equal((fromSnapshot.id, fromSnapshot.ownerUsername, fromSnapshot.tacticName, fromSnapshot.pressing, fromSnapshot.offsideTrap, fromSnapshot.publicShare),
                (loaded.id, loaded.ownerUsername, loaded.tacticName, loaded.pressing, loaded.offsideTrap, loaded.publicShare));
            Assert.Equal(fromSnapshot.likes, loaded.likes);
            Assert.Equal(node.Child("likes").Children.Select(c => c.Key), loaded.likes);
        }
        // Here too the whole numbers come first by value, so 7 precedes 12, and the names follow.
        Assert.Equal(new[] { "7", "12", "ann", "ben" }, UserTactic.publicTacticList["9"].likes);
    }
}
