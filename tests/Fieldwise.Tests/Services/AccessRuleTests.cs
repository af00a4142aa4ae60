/*
 * Runs reads, subscriptions, writes and merges through a ServiceHarness and checks which of them
 * the access rules allow, and that a refused write leaves the store as it was. xUnit creates a new
 * instance for each case, so the constructor builds the two accounts afresh and ends with Alice
 * signed in. The Reads and Writes tables drive the path rules. Save builds a valid tactic save,
 * Forge changes it to break a rule, and one test takes the unchanged save as the control. Dump
 * reads the whole store past the rules, so contents before and after can be compared.
 */
using Fieldwise.Services;
using static Fieldwise.Tests.Services.ServiceHarness;

namespace Fieldwise.Tests.Services;

/// <summary>
/// Two accounts: Bob holds a record, the user name "bob" and a public tactic "kb"; Alice, signed in,
/// holds the user name "alice" and no tactic. {A} and {B} in a path stand for their user ids.
/// </summary>
public sealed class AccessRuleTests : IDisposable
{
    /// <summary>
    /// Content that belongs to neither account. The tests vote on "t1", read the other branches and
    /// try to change them; a path such as "Tactics/absent" is refused because no such tactic is
    /// here.
    /// </summary>
    public const string Seed = """
        {
          "App": { "currentVersion": "1.0", "needToBeUpdatedVersion": 1, "eulaVersion": 1, "privacyPolicyVersion": 1, "serverMaintenance": false },
          "Tactics": { "t1": { "isAccessible": true, "id": "1", "formation": "4-4-2", "owner": "Fieldwise" } },
          "BattleLeague": { "leagueId": "7", "teams": { "0": { "id": "70", "goal": 3 } } },
          "Scout": { "inFormPlayers": { "0": { "id": "900", "amountOfIncrease": 2 } } }
        }
        """;

    private readonly ServiceHarness _h = new(Seed);
    /// <summary>
    /// User ids are known once the accounts exist, which is after the static theory data is built;
    /// hence the {A} and {B} placeholders.
    /// </summary>
    private readonly string _a, _b;

    /// <summary>
    /// The order matters because each write runs as the account signed in at that moment: Bob's
    /// record, name and tactic must be stored before he signs out. His name is claimed before the
    /// save, since a save with a user name other than the owner's is refused.
    /// </summary>
    public AccessRuleTests()
    {
        _b = _h.SignUp("bob@example.com").UserId;
        _h.Ok(d => _h.Db.Ref($"Users/{_b}").Update(Map(("accountInfos/email", "bob@example.com")), d));
        Claim("bob", _b);
        _h.Ok(d => _h.Db.Ref("").Update(Save(_b, "bob", "kb", "public"), d));
        _h.Auth.SignOut();
        _a = _h.SignUp("alice@example.com").UserId;
        Claim("alice", _a);
    }

    /// <summary>
    /// Registers the name first and then writes it into the user's record. The second write depends
    /// on the first: the Writes table shows that a username not registered to the account, such as
    /// "carol", is refused.
    /// </summary>
    private void Claim(string name, string uid)
    {
        _h.Ok(d => _h.Db.Root("Usernames").Update(Map((name, uid)), d));
        _h.Ok(d => _h.Db.Ref($"Users/{uid}/accountInfos/username").Set(name, d));
    }

    /// <summary>
    /// The one write of a save as the app makes it from the top of the tree: the first copy, the
    /// shared copy, the own copy and the count. Tests change one thing of it to forge a save.
    /// </summary>
    public static Dictionary<string, object> Save(string uid, string name, string key, string bucket, int count = 1)
    {
        // Keys are paths below the tactic node, and TacticWrites.Save spreads them over the
        // copies. The types count as well: "tactic" is a number and "againstWhom" is text, and the
        // forgeries show that a number sent as text is refused.
        var node = new Dictionary<string, object>
        {
            ["tacticInfos/id"] = key, ["tacticInfos/tacticName"] = "Press", ["tacticInfos/tacticDescription"] = "High line.",
            ["tacticInfos/ownerId"] = uid, ["tacticInfos/ownerUsername"] = name, ["tacticInfos/uploadDate"] = "05/03/2026 Thu, 14:07:31",
            ["tacticInfos/isPublic"] = bucket == "public", ["againstWhom"] = "100000", ["formation"] = "4-3-3 A", ["tactic"] = 0,
            ["lines"] = "012", ["marking"] = 1, ["offsideTrap"] = false, ["pressingStyleTempo"] = "50-50-50",
        };
        return TacticWrites.Save(uid, key, node, bucket == "public", count, limit: 1);
    }

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Fills in the ids created for this test. A path without placeholders comes back unchanged.
    /// </summary>
    private string P(string path) => path.Replace("{A}", _a).Replace("{B}", _b);

    /// <summary>
    /// Reads every leaf directly on the worker, because the rules refuse a read of the root through
    /// Db. The wait is needed: set is assigned on the worker and would still be null if returned at
    /// once.
    /// </summary>
    private LeafSet Dump()
    {
        LeafSet set = null;
        _h.Services.OnWorker(s => set = s.Read(""));
        Assert.True(_h.Services.WaitForIdle(Patience));
        return set;
    }

    /// <summary>
    /// The stored name is "σοφοσ7". The first three cases differ from it in no more than the form
    /// of sigma, medial or final, and count as taken; the last ends in another digit and is free.
    /// </summary>
    [Theory]
    [InlineData("σοφος7", false)]
    [InlineData("σοφοσ7", false)]
    [InlineData("ςοφος7", false)]
    [InlineData("σοφος8", true)]
    public void A_name_claimed_with_the_other_sigma_is_the_same_name(string wanted, bool allowed)
    {
        // Held as it was stored before a final sigma took its own form: a claim in that form is
        // refused now, so it goes into the file as an older app left it.
        _h.Auth.SignOut();
        string dora = _h.SignUp("dora@example.com").UserId;
        // Writes the leaf straight into the store on the worker, past the rules that would refuse
        // this spelling.
        _h.Services.OnWorker(s => s.Replace([("Usernames/σοφοσ7", [new Leaf("Usernames/σοφοσ7", LeafKind.Text, dora)])]));
        Assert.True(_h.Services.WaitForIdle(Patience));
        _h.Auth.SignOut();
        // A second account makes the claim, so that a refusal comes from the name being taken and
        // not from Dora claiming her own name again.
        string eve = _h.SignUp("eve@example.com").UserId;
        var c = _h.Do(d => _h.Db.Root("Usernames").Update(Map((wanted, eve)), d));
        if (allowed) Assert.True(c.IsCompletedSuccessfully, c.Error?.Message);
        else Assert.Equal(TreeErrorCodes.PermissionDenied, c.Error?.Code);
    }

    /// <summary>
    /// Permission is given branch by branch: "User Tactics/public" can be read although its parent
    /// "User Tactics" cannot, and Alice can read her own record but not "Users" as a whole. A path
    /// under a readable branch succeeds even when nothing is stored there, as with
    /// "Tactics/t1/likes".
    /// </summary>
    public static TheoryData<string, bool> Reads => new()
    {
        { "App", true }, { "App/serverMaintenance", true }, { "Tactics", true }, { "Tactics/t1/likes", true },
        { "BattleLeague", true }, { "Scout/inFormPlayers", true }, { "User Tactics/public", true }, { "User Tactics/public/kb", true },
        { "Users/{A}", true }, { "Users/{A}/accountInfos", true },
        { "Users", false }, { "Users/{B}", false }, { "Users/{B}/accountInfos/email", false },
        { "User Tactics", false }, { "User Tactics/all", false }, { "User Tactics/all/kb", false }, { "User Tactics/private", false },
        { "Usernames", false }, { "Usernames/bob", false }, { "", false }, { "Elsewhere", false },
    };

    [Theory, MemberData(nameof(Reads))]
    public void Reads_follow_the_rules(string path, bool allowed)
    {
        var c = _h.Do<ITreeSnapshot>(d => _h.Db.Ref(P(path)).Read(d));
        if (allowed) Assert.True(c.IsCompletedSuccessfully, c.Error?.Message);
        else Assert.Equal(TreeErrorCodes.PermissionDenied, c.Error?.Code);
    }

    /// <summary>
    /// Takes the same table as the reads. After one pump exactly one event must have arrived,
    /// either the value without an error or the refusal, so a refused listener is told and not left
    /// waiting.
    /// </summary>
    [Theory, MemberData(nameof(Reads))]
    public void Subscriptions_follow_the_read_rules(string path, bool allowed)
    {
        var events = new List<TreeEvent>();
        _h.Db.Ref(P(path)).OnValueChanged(events.Add);
        _h.Pump();
        var e = Assert.Single(events);
        if (allowed) Assert.Null(e.Error);
        else Assert.Equal(TreeErrorCodes.PermissionDenied, e.Error.Code);
    }

    /// <summary>
    /// Many rows come in pairs that differ in one point. Alice has no tactic, so a count of 0 is
    /// taken and 1 is refused; "int:5" is a number where "5" is text, so a timestamp of "5" is
    /// refused. Votes on "Tactics" are kept under the user id, but votes on "User Tactics/public"
    /// under the user name, which is why "likes/alice" passes there and "likes/{A}" does not.
    /// </summary>
    public static TheoryData<string, string, bool> Writes => new()
    {
        // path written, what is written ("rm" removes; "tactic:X" a user tactic owned by X), allowed
        { "Users/{A}/accountInfos/email", "new@example.com", true },
        { "Users/{A}", "whole record", true },
        { "Users/{A}/myTactics/tactics/k9/tacticInfos/ownerId", "{A}", false },
        { "Users/{A}/myTactics/addableTacticsLimit", "int:1", true },
        { "Users/{A}/myTactics/addableTacticsLimit", "int:2", false },
        { "Users/{A}/myTactics/addedTacticsCount", "int:0", true },
        { "Users/{A}/myTactics/addedTacticsCount", "int:1", false },
        { "Users/{A}/myTactics/addedTacticsCount", "0", false },
        { "Users/{A}/savedPlayersStatus/savedPlayersLimit", "int:11", false },
        { "Users/{A}/savedPlayersStatus/savedPlayersLimit", "int:10", true },
        { "Users/{A}/accountInfos/username", "alice", true },
        { "Users/{A}/accountInfos/username", "bob", false },
        { "Users/{A}/accountInfos/username", "carol", false },
        { "Users/{A}/accountInfos/email", "int:5", false },
        { "Users/{A}/accountStatus/isActive", "int:1", false },
        { "Users/{A}/myTactics/likedTactics/kb", "vote", false },
        { "Users/{B}/accountInfos/email", "x", false },
        { "Users/{B}", "rm", false },
        { "Users", "rm", false },
        { "Users/new-user", "x", false },
        { "Tactics/t1/likes/{A}", "vote", true },
        { "Tactics/t1/dislikes/{A}/voteTimestamp", "int:5", true },
        { "Tactics/t1/dislikes/{A}/voteTimestamp", "5", false },
        { "Tactics/t1/likes/{A}", "x", false },
        { "Tactics/t1/likes/{A}/evil", "x", false },
        { "Tactics/t1/likes/{A}", "rm", true },
        { "Tactics/t1/likes/{B}", "vote", false },
        { "Tactics/t1/likes", "rm", false },
        { "Tactics/t1/id", "99", false },
        { "Tactics/t1", "rm", false },
        { "Tactics/absent/likes/{A}", "vote", false },
        { "App/serverMaintenance", "true", false },
        { "BattleLeague/leagueId", "8", false },
        { "Scout/inFormPlayers/1/id", "901", false },
        { "User Tactics/all/ka", "tactic:{A}", false },
        { "User Tactics/public/ka", "tactic:{A}", false },
        { "User Tactics/private/ka", "tactic:{A}", false },
        { "User Tactics/all/ka", "tactic:{B}", false },
        { "User Tactics/all/ka/tacticInfos/tacticName", "no owner", false },
        { "User Tactics/public/kb/tacticInfos/tacticName", "taken over", false },
        { "User Tactics/public/kb", "tactic:{A}", false },
        { "User Tactics/public/kb", "rm", false },
        { "User Tactics/public/kb/likes/alice", "public vote", true },
        { "User Tactics/public/kb/likes/alice", "vote", false },
        { "User Tactics/public/kb/likes/{A}", "public vote", false },
        { "User Tactics/public/kb/dislikes/alice", "rm", true },
        { "User Tactics/public/kb/likes/bob", "public vote", false },
        { "User Tactics/public/kb/likes/nobody", "public vote", false },
        { "User Tactics/public/absent/likes/alice", "public vote", false },
        { "User Tactics/all/kb/likes/alice", "public vote", false },
        { "User Tactics/public", "rm", false },
        { "User Tactics/shared/ka", "tactic:{A}", false },
        { "Usernames/alice2", "{A}", false },
        { "Usernames/alice", "{A}", true },
        { "Usernames/bob", "{A}", false },
        { "Usernames/carol", "{B}", false },
        { "Usernames/carol", "whole record", false },
        { "Usernames/alice", "rm", false },
        { "Usernames/carol/x", "{A}", false },
        { "Usernames", "rm", false },
        { "Elsewhere/x", "1", false },
    };

    /// <summary>
    /// Turns the short description in a Writes row into the value to store. Named shapes are
    /// matched first, then the prefixes; anything else is stored as text with the ids filled in, so
    /// "0" stays a string while "int:0" becomes a long.
    /// </summary>
    private object Value(string what) => what switch
    {
        "rm" => null,
        "whole record" => Map(("accountInfos", Map(("email", "a@b.cd"))), ("n", 1)),
        "vote" => Map(("voteTime", "05/03/2026 Thu, 14:07:31"), ("voteTimestamp", 1772719651L)),
        "public vote" => Map(("deviceUniqueIdentifier", "hashed")),
        _ when what.StartsWith("int:") => long.Parse(what.Substring(4)),
        _ when what.StartsWith("tactic:") => Map(("tacticInfos", Map(("id", "k"), ("ownerId", P(what.Substring(7))))), ("formation", "4-4-2")),
        _ => P(what),
    };

    /// <summary>
    /// Writes each row alone with Set. An allowed write must also show in the store, and a refused
    /// one must leave the dump identical.
    /// </summary>
    [Theory, MemberData(nameof(Writes))]
    public void Sets_follow_the_rules_and_a_refused_one_changes_nothing(string path, string what, bool allowed)
    {
        var before = Dump();
        var c = _h.Do(d => _h.Db.Ref(P(path)).Set(Value(what), d));
        if (allowed)
        {
            Assert.True(c.IsCompletedSuccessfully, c.Error?.Message);
            string full = P(path);
            var after = Dump();
            // Looks for a leaf at the path or below it. The added slash keeps "ka" from matching a
            // sibling such as "kab". After "rm" nothing may be left, which also holds when there
            // was nothing to remove.
            bool present = after.Paths.Take(after.Count).Any(p => p == full || p.StartsWith(full + "/"));
            Assert.Equal(what != "rm", present);
        }
        else
        {
            Assert.Equal(TreeErrorCodes.PermissionDenied, c.Error?.Code);
            Assert.True(Dump().SameAs(before), "a refused write changed the store");
        }
    }

    [Theory, MemberData(nameof(Writes))]
    public void Merges_follow_the_same_rules_and_one_refused_child_changes_nothing_at_all(string path, string what, bool allowed)
    {
        // Written as one child of a merge on the top, beside a child that alone would be allowed.
        var before = Dump();
        // An allowed write to Alice's own record. When the tested path contains it, as "Users/{A}"
        // and "Users" do, the two would collide in one merge, so an allowed vote field under
        // "Tactics" takes its place.
        string beside = P("Users/{A}/loginInfos/loginCount");
        object besideValue = 7;
        if (TreePath.Overlaps(beside, P(path))) (beside, besideValue) = (P("Tactics/t1/dislikes/{A}/voteTime"), "05/03/2026 Thu, 14:07:31");
        // Both children go in one update, so a refusal of the tested one must also keep the
        // companion from being stored.
        var c = _h.Do(d => _h.Db.Ref("/").Update(Map((P(path), Value(what)), (beside, besideValue)), d));
        if (allowed) Assert.True(c.IsCompletedSuccessfully, c.Error?.Message);
        else
        {
            Assert.Equal(TreeErrorCodes.PermissionDenied, c.Error?.Code);
            Assert.True(Dump().SameAs(before), "a refused merge changed the store");
        }
    }

    /// <summary>
    /// Changing ownerId is refused, and so is removing tacticInfos, which would take ownerId with
    /// it. Renaming the tactic is allowed, and so is deleting it when the public copy, the own copy
    /// and the count change in one update.
    /// </summary>
    [Fact]
    public void An_owner_may_not_hand_a_tactic_to_another_account()
    {
        _h.Ok(d => _h.Db.Ref("").Update(Save(_a, "alice", "ka", "public"), d));
        _h.Fails(TreeErrorCodes.PermissionDenied, d => _h.Db.Ref("User Tactics/public/ka").Update(Map(("/tacticInfos/ownerId", _b)), d));
        _h.Fails(TreeErrorCodes.PermissionDenied, d => _h.Db.Ref("User Tactics/public/ka/tacticInfos").Remove(d));
        _h.Ok(d => _h.Db.Ref("User Tactics/public/ka/tacticInfos/tacticName").Set("renamed", d));
        _h.Ok(d => _h.Db.Ref("").Update(Map(("User Tactics/public/ka", null), ($"Users/{_a}/myTactics/tactics/ka", null), ($"Users/{_a}/myTactics/addedTacticsCount", 0)), d));
    }

    /// <summary>How Alice's write is forged from the valid save of "ka"; each one the rules must refuse.</summary>
    public static TheoryData<string> Forgeries => new()
    {
        "beyond the limit", "limit raised in the save", "count not raised", "count left out", "no own copy", "no first copy",
        "both public and private", "another's user name", "no user name", "another's id", "another's id in every copy",
        "key not the id", "malformed lines", "malformed against whom", "a key missing", "a key more", "a name too long",
        "a description too long", "a number as text", "public copy not public", "votes planted in the new copy",
        "over another's tactic", "first copy removed", "own copy removed alone", "public copy written again whole",
    };

    /// <summary>
    /// Starts from the valid save of "ka" and applies the named change. saveFirst tells the caller
    /// to store the valid save beforehand, for forgeries that need a tactic already in place. A
    /// name without a case returns the valid save, so the refusal expected by the test would not
    /// come.
    /// </summary>
    private Dictionary<string, object> Forge(string forgery, out bool saveFirst)
    {
        saveFirst = forgery is "beyond the limit" or "first copy removed" or "own copy removed alone" or "public copy written again whole";
        var w = Save(_a, "alice", "ka", "public");
        const string all = "User Tactics/all/ka/", pub = "User Tactics/public/ka/";
        string own = $"Users/{_a}/myTactics/tactics/ka/", counts = $"Users/{_a}/myTactics/";
        // Sets one key in all three copies. The copies still agree with each other, so the refusal
        // must come from the value and not from a mismatch.
        void Every(string key, object value) { foreach (var at in new[] { all, pub, own }) w[at + key] = value; }
        switch (forgery)
        {
            // A second tactic with the count correctly raised to 2, while the limit stays at 1.
            case "beyond the limit": w = Save(_a, "alice", "kc", "public", count: 2); break;
            // Raises the limit inside the very save that would profit from it; the Writes table
            // shows that 2 is refused on its own as well.
            case "limit raised in the save": w[counts + "addableTacticsLimit"] = 2; break;
            case "count not raised": w[counts + "addedTacticsCount"] = 0; break;
            case "count left out": w.Remove(counts + "addedTacticsCount"); break;
            case "no own copy": foreach (var k in w.Keys.Where(k => k.StartsWith(own)).ToList()) w.Remove(k); break;
            case "no first copy": foreach (var k in w.Keys.Where(k => k.StartsWith(all)).ToList()) w.Remove(k); break;
            case "both public and private":
                // Copies each public entry to the same place under private: "User
                // Tactics/public/ka/lines" also becomes "User Tactics/private/ka/lines". ToList
                // takes the keys first, because adding entries during the enumeration would throw.
                foreach (var k in w.Keys.Where(k => k.StartsWith(pub)).ToList()) w["User Tactics/private/ka/" + k.Substring(pub.Length)] = w[k];
                break;
            case "another's user name": Every("tacticInfos/ownerUsername", "bob"); break;
            case "no user name": Every("tacticInfos/ownerUsername", "None"); break;
            // Changes the public copy alone, so the copies disagree about the owner; the next case
            // makes them agree on Bob instead.
            case "another's id": w[pub + "tacticInfos/ownerId"] = _b; break;
            case "another's id in every copy": Every("tacticInfos/ownerId", _b); break;
            case "key not the id": Every("tacticInfos/id", "kz"); break;
            case "malformed lines": Every("lines", "9xx"); break;
            case "malformed against whom": Every("againstWhom", "10"); break;
            // Null stands for no value, so the key is missing from every copy.
            case "a key missing": Every("marking", null); break;
            case "a key more": Every("hack", "x"); break;
            // One name of 31 characters, and in the next case one description of 301, each the
            // same in all copies.
            case "a name too long": Every("tacticInfos/tacticName", new string('n', 31)); break;
            case "a description too long": Every("tacticInfos/tacticDescription", new string('d', 301)); break;
            case "a number as text": Every("tactic", "0"); break;
            case "public copy not public": w[pub + "tacticInfos/isPublic"] = false; break;
            // A new tactic must arrive without votes, even though every other entry of the save is
            // valid.
            case "votes planted in the new copy": w[pub + "likes/bob/deviceUniqueIdentifier"] = "x"; break;
            // "kb" is the key of Bob's tactic from the constructor, so this save would write over
            // his copies.
            case "over another's tactic": w = Save(_a, "alice", "kb", "public"); break;
            case "first copy removed": w = Map(("User Tactics/all/ka", null)); break;
            // Removes Alice's own copy and lowers the count while the public copy stays, which
            // would free her limit without taking the tactic down.
            case "own copy removed alone": w = Map((own.TrimEnd('/'), null), (counts + "addedTacticsCount", 0)); break;
            case "public copy written again whole":
                // Sets the public node as one value that holds no more than an id, which would
                // replace the stored tactic and drop its owner.
                w = Map(("User Tactics/public/ka", Map(("tacticInfos", Map(("id", "ka"))))));
                break;
        }
        return w;
    }

    /// <summary>
    /// The valid save, when needed, goes in before the first dump, so the comparison covers the
    /// forged write alone.
    /// </summary>
    [Theory, MemberData(nameof(Forgeries))]
    public void A_forged_save_is_refused_and_changes_nothing(string forgery)
    {
        var write = Forge(forgery, out bool saveFirst);
        if (saveFirst) _h.Ok(d => _h.Db.Ref("").Update(Save(_a, "alice", "ka", "public"), d));
        var before = Dump();
        var c = _h.Do(d => _h.Db.Ref("").Update(write, d));
        Assert.Equal(TreeErrorCodes.PermissionDenied, c.Error?.Code);
        Assert.True(Dump().SameAs(before), "a refused write changed the store");
    }

    /// <summary>
    /// The control for the forgeries: without it they could all be refused for a fault in the
    /// shared save instead of for the change each one makes.
    /// </summary>
    [Fact]
    public void The_save_the_forgeries_start_from_is_taken_and_so_is_its_deletion()
    {
        _h.Ok(d => _h.Db.Ref("").Update(Save(_a, "alice", "ka", "public"), d));
        Assert.Equal("alice", _h.Read("User Tactics/public/ka/tacticInfos/ownerUsername").Text);
        Assert.Equal(1L, _h.Read($"Users/{_a}/myTactics/addedTacticsCount").Value);
        // Public copy, own copy and count change in a single update, so the count always matches
        // the number of own copies.
        _h.Ok(d => _h.Db.Ref("").Update(Map(("User Tactics/public/ka", null), ($"Users/{_a}/myTactics/tactics/ka", null), ($"Users/{_a}/myTactics/addedTacticsCount", 0)), d));
        Assert.False(_h.Read("User Tactics/public/ka").Exists);
        Assert.Equal(0L, _h.Read($"Users/{_a}/myTactics/addedTacticsCount").Value);
        // The limit is free again; the first copy stays, so the same key is not saved twice.
        _h.Ok(d => _h.Db.Ref("").Update(Save(_a, "alice", "kc", "private"), d));
        _h.Fails(TreeErrorCodes.PermissionDenied, d => _h.Db.Ref("").Update(Save(_a, "alice", "ka", "private"), d));
    }

    /// <summary>
    /// Bob owns "kb" but may not remove Alice's like, add a dislike in her name or clear all likes.
    /// Votes belong to the user whose name is their key, apart from the deletion of the whole
    /// tactic.
    /// </summary>
    [Fact]
    public void Only_the_voter_changes_a_vote_not_the_tactic_owner()
    {
        _h.Ok(d => _h.Db.Ref("User Tactics/public/kb/likes/alice").Set(Map(("deviceUniqueIdentifier", "a")), d));
        _h.Auth.SignOut();
        // The session changes to Bob here; the writes up to the end of the test are judged as his.
        Assert.True(_h.Do<IAuthUser>(d => _h.Auth.SignIn("bob@example.com", "secret1", d)).IsCompletedSuccessfully);
        var before = Dump();
        _h.Fails(TreeErrorCodes.PermissionDenied, d => _h.Db.Ref("User Tactics/public/kb/likes/alice").Remove(d));
        _h.Fails(TreeErrorCodes.PermissionDenied, d => _h.Db.Ref("User Tactics/public/kb/dislikes/alice").Set(Map(("deviceUniqueIdentifier", "b")), d));
        _h.Fails(TreeErrorCodes.PermissionDenied, d => _h.Db.Ref("User Tactics/public/kb/likes").Remove(d));
        Assert.True(Dump().SameAs(before));
        // The owner still takes the whole tactic down, votes and all.
        _h.Ok(d => _h.Db.Ref("").Update(Map(("User Tactics/public/kb", null), ($"Users/{_b}/myTactics/tactics/kb", null), ($"Users/{_b}/myTactics/addedTacticsCount", 0)), d));
    }

    /// <summary>
    /// Covers branches that any signed-in user may read as well as Alice's own record: without an
    /// account all of them are refused, and so are the writes.
    /// </summary>
    [Fact]
    public void Nobody_signed_in_reads_or_writes_nothing()
    {
        _h.Auth.SignOut();
        Assert.Null(_h.Auth.CurrentUser);
        var before = Dump();
        foreach (var path in new[] { "App", "Tactics", "User Tactics/public", $"Users/{_a}" })
            Assert.Equal(TreeErrorCodes.PermissionDenied, _h.Do<ITreeSnapshot>(d => _h.Db.Ref(path).Read(d)).Error?.Code);
        _h.Fails(TreeErrorCodes.PermissionDenied, d => _h.Db.Ref($"Users/{_a}/x").Set(1, d));
        _h.Fails(TreeErrorCodes.PermissionDenied, d => _h.Db.Root("Usernames").Update(Map(("dave", _a)), d));
        Assert.True(Dump().SameAs(before));
    }

    /// <summary>
    /// The account is fixed when an operation is issued, not when it completes. Checking it at
    /// completion would refuse the first write as well, because the sign-out has been issued before
    /// Pump delivers the results.
    /// </summary>
    [Fact]
    public void The_rules_follow_the_account_signed_in_when_each_operation_was_issued()
    {
        // Issued back to back without waiting: the write runs as Alice, the sign-out comes after it.
        Completion write = null, late = null;
        _h.Db.Ref($"Users/{_a}/x").Set(1, c => write = c);
        _h.Auth.SignOut();
        _h.Db.Ref($"Users/{_a}/y").Set(1, c => late = c);
        // Both callbacks are expected to have run by the end of this call; until then write and
        // late can still be null.
        _h.Pump();
        Assert.True(write.IsCompletedSuccessfully);
        Assert.Equal(TreeErrorCodes.PermissionDenied, late.Error?.Code);
    }

    /// <summary>
    /// Text gives stored values as strings: the JSON false reads as "False" and the number 1 as
    /// "1". The second half signs in through Guest to show that the seed is not limited to accounts
    /// with an e-mail address.
    /// </summary>
    [Fact]
    public void The_seed_is_readable_by_every_signed_in_user()
    {
        var app = _h.Read("App");
        Assert.Equal("False", app.Child("serverMaintenance").Text);
        Assert.Equal("1", app.Child("eulaVersion").Text);
        Assert.Equal("70", _h.Read("BattleLeague").Child("teams/0/id").Text);
        _h.Auth.SignOut();
        _h.Guest();
        Assert.Equal("900", _h.Read("Scout/inFormPlayers/0/id").Text);
    }
}
