using Fieldwise.Engine;
using Microsoft.Data.Sqlite;

namespace Fieldwise.Tests.Tactics;

/// <summary>The public tactics of a sign-in: records made away from the frame loop, and unreadable nodes left out.</summary>
public class PublicTacticLoadTests
{
    /// <summary>Background work held until the test runs it, so the frames in between can be looked at.</summary>
    private sealed class HeldWork : IBackgroundWork
    {
        public readonly List<Action> Jobs = new();

        public void Run<T>(Runtime runtime, Func<T> work, Action<T> apply)
            => Jobs.Add(() => { T result = work(); runtime.Post(() => apply(result)); });
    }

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
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(rig.Folder, "data", "store.db"), Pooling = false }.ToString());
        c.Open();
        using SqliteTransaction tx = c.BeginTransaction();
        using SqliteCommand cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "INSERT OR REPLACE INTO tree(path, kind, value) VALUES($p, $k, $v)";
        cmd.Parameters.Add(new SqliteParameter("$p", null));
        cmd.Parameters.Add(new SqliteParameter("$k", null));
        cmd.Parameters.Add(new SqliteParameter("$v", null));
        foreach (var (path, kind, value) in leaves)
        {
            cmd.Parameters[0].Value = path.Length == 0 ? node : node + "/" + path;
            cmd.Parameters[1].Value = kind;
            cmd.Parameters[2].Value = value;
            cmd.ExecuteNonQuery();
        }
        tx.Commit();
    }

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

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_node_that_cannot_be_read_is_left_out_and_logged_and_every_other_node_loads(string badPath, string badValue, long badKind)
    {
        using var rig = new TacticStoreRig();
        WriteGood(rig, GoodKeys);
        List<(string path, long kind, object value)> bad = badPath.Length == 0
            ? new() { ("", badKind, badValue) }
            : GoodNode("t3", "owner-t3").Where(l => l.path != badPath).ToList();
        if (badPath.Length > 0 && badValue != null) bad.Add((badPath, badKind, badValue));
        WriteLeaves(rig, "User Tactics/public/t3", bad);

        rig.Db.GetPublicTactics();
        rig.Settle();

        Assert.Equal(GoodKeys, UserTactic.publicTacticList.Keys);
        UserTactic t5 = UserTactic.publicTacticList["t5"];
        Assert.Equal(("owner-t5", "4-4-2 A", 2, true), (t5.ownerUsername, t5.formation, t5.tactic, t5.publicShare));
        Assert.Equal(new[] { "ann", "ben" }, t5.likes);
        Assert.Equal(new[] { "cy" }, t5.dislikes);
        Assert.Contains(rig.App.Log, l => l.level == 3 && l.text.StartsWith("GetPublicTactics", StringComparison.Ordinal) && l.text.Contains("\"t3\""));
        Assert.Contains(rig.App.Log, l => l.level == 1 && l.text == "GetPublicTactics  :   Public Tactics data getted.");
    }

    [Fact]
    public void The_records_are_made_off_the_frame_loop_and_the_frame_only_takes_the_finished_list()
    {
        using var rig = new TacticStoreRig();
        WriteGood(rig, "t1");
        rig.Db.GetPublicTactics();
        rig.Settle();
        WriteGood(rig, "t2");
        var work = new HeldWork();
        rig.App.Runtime.Platform.Work = work;
        OrderedDictionary<string, UserTactic> before = UserTactic.publicTacticList;

        rig.Db.GetPublicTactics();
        rig.Settle();
        // The read has been delivered; until its records are made the list is the old one, untouched.
        Assert.Single(work.Jobs);
        Assert.Same(before, UserTactic.publicTacticList);
        Assert.Equal(new[] { "t1" }, UserTactic.publicTacticList.Keys);
        Assert.Equal(1, rig.Db.TacticLoadsBuilding);

        work.Jobs[0]();
        rig.Settle();
        Assert.Equal(new[] { "t1", "t2" }, UserTactic.publicTacticList.Keys);
        Assert.Equal(0, rig.Db.TacticLoadsBuilding);
    }

    [Fact]
    public void A_save_that_lands_while_the_records_are_made_stays_listed_once()
    {
        using var rig = new TacticStoreRig();
        WriteGood(rig, "t1");
        var work = new HeldWork();
        rig.App.Runtime.Platform.Work = work;
        rig.Db.GetPublicTactics();
        rig.Settle();
        Assert.Single(work.Jobs);

        // A public save completes before the load's records are ready.
        rig.User.username = "ana";
        CreateTacticController.RevertParameters();
        CreateTacticController.homeWeaker = true;
        rig.Db.SaveMyTactic(true);
        rig.Settle();
        string saved = Assert.Single(UserTactic.myTacticList.Keys);
        UserTactic mine = UserTactic.myTacticList[saved];
        work.Jobs[0]();
        rig.Settle();

        Assert.Equal(new[] { "t1", saved }, UserTactic.publicTacticList.Keys);
        Assert.Same(mine, UserTactic.publicTacticList[saved]);
    }

    [Fact]
    public void Of_two_loads_in_flight_the_newer_one_is_listed_whichever_finishes_last()
    {
        using var rig = new TacticStoreRig();
        WriteGood(rig, "t1");
        var work = new HeldWork();
        rig.App.Runtime.Platform.Work = work;
        rig.Db.GetPublicTactics();
        rig.Settle();
        WriteGood(rig, "t2");
        rig.Db.GetPublicTactics();
        rig.Settle();
        Assert.Equal(2, work.Jobs.Count);

        work.Jobs[1]();
        rig.Settle();
        work.Jobs[0]();
        rig.Settle();
        Assert.Equal(new[] { "t1", "t2" }, UserTactic.publicTacticList.Keys);
        Assert.Equal(0, rig.Db.TacticLoadsBuilding);
    }
}
