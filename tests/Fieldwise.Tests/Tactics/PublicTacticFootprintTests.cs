/*
 * Checks that a load of many public tactics leaves few lasting objects behind, and that the loaded
 * records still read exactly like the nodes they came from. The tests write leaves straight into
 * the rig's store file, call GetPublicTactics and then Settle, which has to come before any look
 * at the static publicTacticList because the load is delivered later. The expected record comes
 * from reading the same node on its own with ReadUserTactic, and Shown turns both records into
 * text so they can be compared. The last tests check that repeated texts are shared between
 * records while their vote lists are not.
 */
using System.Globalization;
using Fieldwise.Services;
using Fieldwise.Tests.Support;

namespace Fieldwise.Tests.Tactics;

/// <summary>
/// What a load of many public tactics keeps alive: every lasting object is moved by the
/// collections that stop the frame loop while a sign-in goes on, so a load must leave few per tactic.
/// </summary>
public class PublicTacticFootprintTests
{
    /// <summary>The leaves of a public tactic of a large load: few owners, eight formations, a quarter without likes.</summary>
    internal static IEnumerable<(string path, long kind, object value)> ManyTactics(int count)
    {
        // The index i % 8 picks one of these, so the same eight texts come back through the whole
        // load.
        string[] formations = { "4-3-3 A", "4-3-3 B", "4-5-1", "4-2-3-1", "4-4-2 A", "3-5-2", "5-3-2", "4-2-4 A" };
        for (int i = 0; i < count; i++)
        {
            // Padding to six digits keeps text order equal to number order: t000002 sorts before
            // t000010, where t2 would sort after t10.
            string key = "t" + i.ToString("D6", CultureInfo.InvariantCulture);
            string k = "User Tactics/public/" + key;
            // 7919 shares no factor with 5000, so the owners are visited in scattered order
            // without a repeat until 5000 have been used: i = 0, 1, 2 give owner0, owner2919,
            // owner838. With 20,000 tactics each owner has four, none of them next to each other.
            string owner = "owner" + (i * 7919 % 5000).ToString(CultureInfo.InvariantCulture);
            yield return (k + "/tacticInfos/id", 0, key);
            yield return (k + "/tacticInfos/tacticName", 0, "Tactic " + i);
            yield return (k + "/tacticInfos/tacticDescription", 0, "A description of tactic number " + i + ", long enough to be a real one.");
            yield return (k + "/tacticInfos/ownerId", 0, "uid-" + owner);
            yield return (k + "/tacticInfos/ownerUsername", 0, owner);
            yield return (k + "/tacticInfos/uploadDate", 0, "05/03/2024 Tue, 14:0" + i % 10 + ":58");
            // The middle number is the kind of the leaf: 0 goes with a text, 1 with a whole number
            // and 2 with a flag held as 1 or 0.
            yield return (k + "/tacticInfos/isPublic", 2, 1L);
            yield return (k + "/againstWhom", 0, "101010");
            yield return (k + "/formation", 0, formations[i % formations.Length]);
            yield return (k + "/tactic", 1, (long)(i % 5));
            yield return (k + "/lines", 0, "012");
            yield return (k + "/marking", 1, (long)(i % 2));
            yield return (k + "/offsideTrap", 2, i % 3 == 0 ? 1L : 0L);
            // The first and last parts add up to 100: i = 150 gives 49-50-51.
            yield return (k + "/pressingStyleTempo", 0, i % 101 + "-50-" + (100 - i % 101));
            // The remainder of i by 4 is the number of likes, so i = 7 gets voter0 to voter2 and i
            // = 8 gets none, while the voter names repeat across the load.
            for (int vote = 0; vote < i % 4; vote++) yield return (k + "/likes/voter" + vote + "/deviceUniqueIdentifier", 0, "h" + vote);
            if (i % 5 == 0) yield return (k + "/dislikes/voterX/deviceUniqueIdentifier", 0, "hx");
        }
    }

    /// <summary>
    /// The budget is an average over the whole load, so what the table, the index and the shared
    /// texts cost is spread over the tactics: 4.25 for each of 20,000 allows 85,000 objects.
    /// </summary>
    [Fact]
    public void A_load_of_many_public_tactics_keeps_few_objects_per_tactic()
    {
        const int count = 20_000;
        using var rig = new TacticStoreRig();
        StoreRows.Write(Path.Combine(rig.Folder, "data", "store.db"), ManyTactics(count));
        rig.Db.GetPublicTactics();
        rig.Settle();
        // A load that dropped records would also keep few objects, so the full count is checked
        // before the objects are counted.
        Assert.Equal(count, UserTactic.publicTacticList.Count);

        // The index is a root beside the table because the load installs both, and both stay alive
        // afterwards.
        double perTactic = (double)ObjectGraph.Count(UserTactic.publicTacticList, PublicTacticIndex.Current) / count;
        Assert.True(perTactic <= 4.25, $"{perTactic:0.00} lasting objects per tactic");
    }

    /// <summary>A public tactic's leaves below its node, with the votes and changes a case asks for.</summary>
    private static List<(string path, long kind, object value)> Node(string key, string owner, string formation, string[] likes, string[] dislikes,
        string description = null)
    {
        var leaves = new List<(string path, long kind, object value)>
        {
            ("tacticInfos/id", 0, key), ("tacticInfos/tacticName", 0, "Name " + key), ("tacticInfos/tacticDescription", 0, description ?? "About " + key),
            ("tacticInfos/ownerId", 0, "uid-" + owner), ("tacticInfos/ownerUsername", 0, owner), ("tacticInfos/uploadDate", 0, "05/03/2024 Tue, 14:07:58"),
            ("tacticInfos/isPublic", 2, 1L), ("againstWhom", 0, "101000"), ("tactic", 1, 2L), ("lines", 0, "012"),
            ("marking", 1, 1L), ("offsideTrap", 2, 0L), ("pressingStyleTempo", 0, "70-30-55"),
        };
        // Null leaves the formation leaf out, which makes the node unreadable, while an empty text
        // is still written as a leaf and gives a readable record with an empty formation.
        if (formation != null) leaves.Add(("formation", 0, formation));
        foreach (string v in likes) leaves.Add(("likes/" + v + "/deviceUniqueIdentifier", 0, "h-" + v));
        foreach (string v in dislikes) leaves.Add(("dislikes/" + v + "/deviceUniqueIdentifier", 0, "h-" + v));
        return leaves;
    }

    // What a fixture node is: repeated owners, no votes, votes of one kind or both, an empty
    // formation, a long description, and a node that cannot be read (no formation at all).
    public static IEnumerable<object[]> Nodes => new[]
    {
        new object[] { "a1", "ann", "4-4-2 A", new string[0], new string[0], null },
        new object[] { "a2", "ann", "4-4-2 A", new[] { "ben", "cy" }, new string[0], null },
        new object[] { "a3", "ann", "3-5-2", new string[0], new[] { "ben" }, null },
        new object[] { "b1", "ben", "", new[] { "ann" }, new[] { "cy", "dee" }, null },
        new object[] { "b2", "ben", "4-4-2 A", new[] { "cy" }, new string[0], new string('d', 300) },
        new object[] { "c1", "cy", null, new[] { "ann" }, new string[0], null },
    };

    /// <summary>
    /// Writes the six fixture nodes with one call to Write per node, so the tests rely on later
    /// calls adding to what earlier ones stored.
    /// </summary>
    private static void WriteNodes(TacticStoreRig rig)
    {
        foreach (object[] n in Nodes)
        {
            string key = (string)n[0];
            StoreRows.Write(Path.Combine(rig.Folder, "data", "store.db"),
                Node(key, (string)n[1], (string)n[2], (string[])n[3], (string[])n[4], (string)n[5]).Select(l => ("User Tactics/public/" + key + "/" + l.path, l.kind, l.value)));
        }
    }

    /// <summary>Everything a record shows or sends, as one text.</summary>
    private static string Shown(UserTactic t) => string.Join("|", t.id, t.formation, t.tactic, t.defendersLine, t.midfieldersLine, t.forwardsLine,
        t.marking, t.offsideTrap, t.pressing, t.style, t.tempo, t.homeWeaker, t.homeEqual, t.homeStronger, t.awayWeaker, t.awayEqual, t.awayStronger,
        t.ownerId, t.ownerUsername, t.uploadDate, t.tacticName, t.tacticDescription, t.publicShare,
        t.LikeCount, string.Join(",", t.likes), t.DislikeCount, string.Join(",", t.dislikes));

    /// <summary>
    /// Each case writes all six nodes, not just its own, so the record under test is made in the
    /// middle of a real load with repeated owners, formations and voters around it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Nodes))]
    public void A_loaded_record_holds_what_the_same_node_read_on_its_own_holds(string key, string owner, string formation, string[] likes, string[] dislikes,
        string description)
    {
        using var rig = new TacticStoreRig();
        WriteNodes(rig);
        rig.Db.GetPublicTactics();
        rig.Settle();

        // Only the node with no formation at all is left out.
        Assert.Equal(Nodes.Select(n => (string)n[0]).Where(k => k != "c1"), UserTactic.publicTacticList.Keys);
        ITreeSnapshot node = null;
        // The callback runs during the Settle below, and until then node is still null.
        rig.Db.userTacticsDatabase.Child("public").Child(key).Read(c => node = c.Result);
        rig.Settle();
        if (formation == null)
        {
            // The node on its own must fail with StoredKeyException, and the load must turn that
            // same failure into a level 3 log line with the quoted key instead of stopping.
            Assert.DoesNotContain(key, UserTactic.publicTacticList.Keys);
            Assert.Throws<StoredKeyException>(() => DatabaseManager.ReadUserTactic(node));
            Assert.Contains(rig.App.Log, l => l.level == 3 && l.text.Contains("\"" + key + "\""));
            // There is no loaded record to compare for this case, and the lookup below would
            // throw.
            return;
        }
        UserTactic loaded = UserTactic.publicTacticList[key];
        Assert.Equal((likes.Length, dislikes.Length), (loaded.LikeCount, loaded.DislikeCount));
        Assert.Equal(Shown(DatabaseManager.ReadUserTactic(node)), Shown(loaded));
        // Compared with the fixture's own values as well, since the check above would still pass
        // if both ways of reading made the same mistake.
        Assert.Equal(("Name " + key, description ?? "About " + key, owner, formation), (loaded.tacticName, loaded.tacticDescription, loaded.ownerUsername, loaded.formation));
        Assert.Equal(likes, loaded.likes);
        Assert.Equal(dislikes, loaded.dislikes);
        // Read twice, the record gives the same texts and the same lists.
        Assert.Same(loaded.tacticName, loaded.tacticName);
        // The lists must be the same objects on each read because a vote is cast by changing them
        // in place. A fresh copy per read would lose the vote.
        Assert.Same(loaded.likes, loaded.likes);
    }

    /// <summary>
    /// Much longer than any other description here. Case o7 needs it back in full, as the whole
    /// text is compared at the end of the test.
    /// </summary>
    private static readonly string Unpackable = new string('q', 70_000);

    // Odd texts under tacticInfos, as any writer may have left them: each node is the plain one
    // with one leaf put in place of its own (or removed, when the value is null).
    public static TheoryData<string, string, long, object> OddInfos => new()
    {
        { "o1", "tacticInfos/id", 0, "another-id" },
        { "o2", "tacticInfos/id", 1, 42L },
        { "o3", "tacticInfos/id", 0, "o3x" },
        { "o4", "tacticInfos/tacticName", 1, 7L },
        { "o5", "tacticInfos/tacticName", 0, "" },
        { "o6", "tacticInfos/tacticDescription", 0, "Açıklama — тактика 🎯 with ünï" },
        { "o7", "tacticInfos/tacticDescription", 0, Unpackable },
        { "o8", "tacticInfos/tacticName/x", 0, "a branch where the name belongs" },
        { "o9", "tacticInfos/tacticDescription", 0, null },
        { "p1", "tacticInfos/ownerUsername", 2, 1L },
        { "p2", "tacticInfos/uploadDate/y", 0, "a branch" },
        { "p3", "tacticInfos/ownerId", 0, "" },
        { "p4", "tacticInfos/id", 0, null },
    };

    /// <summary>
    /// The test does not say beforehand which odd nodes are readable. The read of the node on its
    /// own decides that, and the load has to agree either way.
    /// </summary>
    [Theory]
    [MemberData(nameof(OddInfos))]
    public void A_loaded_record_with_odd_infos_holds_what_the_node_read_on_its_own_holds(string key, string path, long kind, object value)
    {
        using var rig = new TacticStoreRig();
        // A plain node on each side, so the odd one is read between two others.
        var nodes = new[] { ("a0", Node("a0", "ann", "4-4-2 A", new[] { "ben" }, new string[0])), ("z9", Node("z9", "ann", "3-5-2", new string[0], new[] { "cy" })) }.ToList();
        List<(string path, long kind, object value)> odd = Node(key, "ben", "4-4-2 A", new[] { "ann", "cy" }, new string[0]);
        // Only an exact path is removed. For o8 and p2 the path lies below an existing leaf, so
        // nothing matches and both the plain leaf and the one under it are handed to the writer.
        odd.RemoveAll(l => l.path == path);
        // With a null value nothing is put back, so o9 goes without its description and p4 without
        // its id.
        if (value != null) odd.Add((path, kind, value));
        // Position 1 is the write order. The keys agree with it, as o1 to p4 sort after a0 and
        // before z9.
        nodes.Insert(1, (key, odd));
        foreach (var (k, leaves) in nodes)
            StoreRows.Write(Path.Combine(rig.Folder, "data", "store.db"), leaves.Select(l => ("User Tactics/public/" + k + "/" + l.path, l.kind, l.value)));
        rig.Db.GetPublicTactics();
        rig.Settle();
        ITreeSnapshot node = null;
        rig.Db.userTacticsDatabase.Child("public").Child(key).Read(c => node = c.Result);
        rig.Settle();

        UserTactic alone;
        // StoredKeyException is the one failure taken as "unreadable"; another exception type
        // fails the test.
        try { alone = DatabaseManager.ReadUserTactic(node); }
        catch (StoredKeyException e)
        {
            // Left out of the load with the same reason, the others listed.
            Assert.Equal(new[] { "a0", "z9" }, UserTactic.publicTacticList.Keys);
            Assert.Contains(rig.App.Log, l => l.level == 3 && l.text.Contains("\"" + key + "\"") && l.text.Contains(e.Message));
            return;
        }
        // Records are listed under the key of their node, not the id stored inside it: if o1 is
        // readable it stands under o1 while its id reads another-id.
        Assert.Equal(new[] { "a0", key, "z9" }, UserTactic.publicTacticList.Keys);
        UserTactic loaded = UserTactic.publicTacticList[key];
        Assert.Equal(Shown(alone), Shown(loaded));
        // Each text as stored: a number by its digits, a flag as True or False.
        string Stored(string name) => odd.Single(l => l.path == "tacticInfos/" + name) switch
        {
            (_, 2, long flag) => flag != 0 ? "True" : "False",
            (_, _, long n) => n.ToString(CultureInfo.InvariantCulture),
            (_, _, object text) => (string)text,
        };
        // Single throws when a leaf is missing, so o9 and p4 can pass only by being left out
        // above. For a readable node, o2 expects the id "42" and p1 the owner name "True".
        Assert.Equal(new[] { "id", "tacticName", "tacticDescription", "ownerId", "ownerUsername", "uploadDate" }.Select(Stored),
            new[] { loaded.id, loaded.tacticName, loaded.tacticDescription, loaded.ownerId, loaded.ownerUsername, loaded.uploadDate });
        // The nodes beside it are read whole too.
        Assert.Equal(("Name a0", "About a0", "a0"), (UserTactic.publicTacticList["a0"].tacticName, UserTactic.publicTacticList["a0"].tacticDescription, UserTactic.publicTacticList["a0"].id));
        // The single dislike of z9 shows that votes after the odd node still land on the right
        // record.
        Assert.Equal(("Name z9", "About z9", "cy"), (UserTactic.publicTacticList["z9"].tacticName, UserTactic.publicTacticList["z9"].tacticDescription, UserTactic.publicTacticList["z9"].dislikes[0]));
    }

    /// <summary>
    /// Assert.Same compares references, so equal texts held as separate strings would fail here.
    /// </summary>
    [Fact]
    public void The_texts_many_tactics_repeat_are_one_string_for_the_whole_load()
    {
        using var rig = new TacticStoreRig();
        WriteNodes(rig);
        rig.Db.GetPublicTactics();
        rig.Settle();
        OrderedDictionary<string, UserTactic> list = UserTactic.publicTacticList;
        Assert.Same(list["a1"].ownerUsername, list["a3"].ownerUsername);
        Assert.Same(list["a1"].ownerId, list["a2"].ownerId);
        Assert.Same(list["a1"].formation, list["b2"].formation);
        Assert.Same(list["a1"].uploadDate, list["b1"].uploadDate);
        // The text "cy" is a like in one record and a dislike in the other, so voters must be
        // shared across both kinds of vote.
        Assert.Same(list["a2"].likes[1], list["b1"].dislikes[0]);
    }

    /// <summary>
    /// Counts and names in one text: a record with one like by eve and no dislikes gives
    /// "1|eve|0|", with nothing after the last bar.
    /// </summary>
    private static string Votes(UserTactic t) => string.Join("|", t.LikeCount, string.Join(",", t.likes), t.DislikeCount, string.Join(",", t.dislikes));

    /// <summary>
    /// Guards the sharing between records: if two of them held one list, even an empty one, a vote
    /// on the first would show up on the second.
    /// </summary>
    [Fact]
    public void A_vote_on_a_loaded_record_changes_that_record_alone()
    {
        using var rig = new TacticStoreRig();
        WriteNodes(rig);
        rig.Db.GetPublicTactics();
        rig.Settle();
        OrderedDictionary<string, UserTactic> list = UserTactic.publicTacticList;
        // Kept as text because the records themselves are changed below, so holding on to the
        // objects would not preserve their earlier state.
        Dictionary<string, string> before = list.ToDictionary(kv => kv.Key, kv => Shown(kv.Value));
        UserTactic a1 = list["a1"], a3 = list["a3"], b1 = list["b1"];

        // A record with no vote at all, one whose voter also votes elsewhere, and a move from one kind to the other.
        Assert.Equal(VoteChange.Add, VoteLists.Press("eve", a1.likes, a1.dislikes, like: true));
        // The record a3 starts with a dislike by ben, so his like has to take that away as well as
        // add the new vote.
        Assert.Equal(VoteChange.Replace, VoteLists.Press("ben", a3.likes, a3.dislikes, like: true));
        // A dislike pressed where cy already dislikes takes the vote back, which leaves dee alone.
        Assert.Equal(VoteChange.Remove, VoteLists.Press("cy", b1.likes, b1.dislikes, like: false));
        Assert.Equal("1|eve|0|", Votes(a1));
        Assert.Equal("1|ben|0|", Votes(a3));
        Assert.Equal("1|ann|1|dee", Votes(b1));
        foreach (KeyValuePair<string, UserTactic> t in list)
            if (t.Key is not ("a1" or "a3" or "b1")) Assert.Equal(before[t.Key], Shown(t.Value));

        // Taken back, each shows what it was loaded with.
        VoteLists.SetMark("eve", a1.likes, a1.dislikes, VoteMark.None);
        VoteLists.SetMark("ben", a3.likes, a3.dislikes, VoteMark.Dislike);
        VoteLists.SetMark("cy", b1.likes, b1.dislikes, VoteMark.Dislike);
        Assert.Equal(before["a1"], Shown(a1));
        Assert.Equal(before["a3"], Shown(a3));
        // A vote put back goes to the end, so b1 now has dee before cy where it was loaded with cy
        // before dee. That is why b1 is not compared with its earlier text as the other two are.
        Assert.Equal(new[] { "dee", "cy" }, b1.dislikes);
        Assert.Equal(VoteMark.Dislike, VoteLists.MarkOf("cy", b1.likes, b1.dislikes));
    }
}
