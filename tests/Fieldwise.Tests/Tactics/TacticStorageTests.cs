/*
 * Checks how tactics travel between the store and the static in-memory lists: loading app tactics,
 * saving a draft, reading it back and deleting it. Each test opens a TacticStoreRig, fills the
 * static fields of CreateTacticController where a draft is needed, calls the database manager, and
 * lets Settle finish the work before it looks at the result. Results are compared on both sides,
 * in the lists and counters held in memory and in the stored leaves below a path. The draft fields
 * and tactic lists are static, so tests that draft call RevertParameters before setting their own
 * values.
 */
namespace Fieldwise.Tests.Tactics;

public class TacticStorageTests
{
    /// <summary>
    /// Five records that differ in how they are written. t1 holds offsideTrap as the text "true"
    /// and t3 holds tactic as the text "4", so both forms must be read. t3 has no likes or dislikes
    /// and seven digits in againstWhom, while t4 has two digits in lines where the others have
    /// three.
    /// </summary>
    private const string CraftedTactics = """
    {
      "t1": { "isAccessible": true, "id": "7", "formation": "4-4-2 A", "tactic": 3, "lines": "012", "marking": 1, "offsideTrap": "true",
              "pressingStyleTempo": "70-30-55", "againstWhom": "101000", "owner": "ops", "uploadDate": "05/03/2024 Tue, 14:07:58",
              "likes": { "u1": { "voteTime": "x" }, "u2": { "voteTime": "y" } }, "dislikes": { "u3": { "voteTime": "z" } } },
      "t2": { "isAccessible": false },
      "t3": { "isAccessible": true, "id": "12", "formation": "5-3-1-1", "tactic": "4", "lines": "210", "marking": 0, "offsideTrap": false,
              "pressingStyleTempo": "19-20-80", "againstWhom": "0100011", "owner": "ops", "uploadDate": "01/01/2025 Wed, 10:00:00" },
      "t4": { "isAccessible": true, "id": "13", "formation": "4-5-1", "tactic": 0, "lines": "01", "marking": 0, "offsideTrap": false,
              "pressingStyleTempo": "50-50-50", "againstWhom": "000000", "owner": "ops", "uploadDate": "d" },
      "t5": { "isAccessible": true, "id": "14", "formation": "4-5-1", "tactic": 0, "lines": "012", "marking": 0, "offsideTrap": false,
              "pressingStyleTempo": "50-50-50", "againstWhom": "000000", "owner": "ops", "uploadDate": "d" }
    }
    """;

    /// <summary>
    /// The crafted records are already loaded when the rig's constructor returns, so the checks
    /// follow without a Settle.
    /// </summary>
    [Fact]
    public void The_sign_in_loads_the_app_tactics_skipping_hidden_ones_and_leaving_out_an_unreadable_one()
    {
        using var rig = new TacticStoreRig(CraftedTactics);
        // t2 is hidden; t4's lines are too short, so t4 alone is left out (and logged) and t5 still loads.
        Assert.Equal(new[] { "t1", "t3", "t5" }, AppTactic.appTacticList.Keys);
        AppTactic t1 = AppTactic.appTacticList["t1"], t3 = AppTactic.appTacticList["t3"];
        Assert.Equal(("7", "t1", "4-4-2 A", 3, 1, true), (t1.id, t1.key, t1.formation, t1.tactic, t1.marking, t1.offsideTrap));
        // Each digit of lines is one setting, in the order defenders, midfielders, forwards: "012"
        // gives 0, 1, 2 here, and t3's "210" gives 2, 1, 0 below, which would expose a swapped
        // order.
        Assert.Equal((0, 1, 2), (t1.defendersLine, t1.midfieldersLine, t1.forwardsLine));
        Assert.Equal((70, 30, 55), (t1.pressing, t1.style, t1.tempo));
        Assert.Equal((true, false, true, false, false, false), (t1.homeWeaker, t1.homeEqual, t1.homeStronger, t1.awayWeaker, t1.awayEqual, t1.awayStronger));
        // The lists hold the voters' keys below likes and dislikes, not the voteTime values stored
        // under them.
        Assert.Equal(new[] { "u1", "u2" }, t1.likes);
        Assert.Equal(new[] { "u3" }, t1.dislikes);
        Assert.Equal(("ops", "05/03/2024 Tue, 14:07:58"), (t1.owner, t1.uploadDate));
        Assert.Equal((2, 1, 0, 4), (t3.defendersLine, t3.midfieldersLine, t3.forwardsLine, t3.tactic));
        Assert.Equal((19, 20, 80), (t3.pressing, t3.style, t3.tempo));
        // The first six digits of "0100011" decide the flags: 0, 1, 0 for home and 0, 0, 1 for
        // away. The seventh changes nothing and does not cause the record to be left out.
        Assert.Equal((false, true, false, false, false, true), (t3.homeWeaker, t3.homeEqual, t3.homeStronger, t3.awayWeaker, t3.awayEqual, t3.awayStronger));
        Assert.Empty(t3.likes);
        // Skipping the unreadable record must leave a trace: a level 3 log entry that names the
        // key in quotes.
        Assert.Contains(rig.App.Log, l => l.level == 3 && l.text.StartsWith("GetAppTactics", StringComparison.Ordinal) && l.text.Contains("\"t4\""));
    }

    /// <summary>
    /// The number 14 is the count of shipped tactics, so it has to change along with them.
    /// </summary>
    [Fact]
    public void The_shipped_tactics_load_and_a_second_load_lists_each_once()
    {
        using var rig = new TacticStoreRig();
        Assert.Equal(14, AppTactic.appTacticList.Count);
        rig.Db.GetAppTactics();
        rig.Db.GetMyTactics();
        rig.Db.GetPublicTactics();
        rig.Settle();
        Assert.Equal(14, AppTactic.appTacticList.Count);
        // Distinct keys alone would not show a tactic listed twice under two keys, so the ids are
        // counted as well.
        Assert.Equal(14, AppTactic.appTacticList.Values.Select(t => t.id).Distinct().Count());
        Assert.Empty(UserTactic.myTacticList);
    }

    // formation, tactic, lines, pressing/style/tempo, offside, against whom, public
    public static IEnumerable<object[]> Drafts => new[]
    {
        new object[] { "4-3-3 A", 0, 0, 1, 2, 50, 50, 50, false, "100000", true },
        new object[] { "5-3-1-1", 4, 2, 0, 1, 19, 20, 80, true, "010111", false },
        new object[] { "6-3-1 B", 2, 1, 2, 0, 0, 100, 55, true, "111111", true },
    };

    /// <summary>
    /// Each draft is checked three ways: the text forms in the first copy, the equality of the
    /// other copies with it, and the values after a fresh load. The rows include the values 0 and
    /// 100 and differing line digits, so mixed-up fields show.
    /// </summary>
    [Theory]
    [MemberData(nameof(Drafts))]
    public void A_saved_draft_is_stored_the_same_in_every_copy_and_reads_back_unchanged(string formation, int tactic, int def, int mid, int fw,
        int pressing, int style, int tempo, bool offside, string against, bool isPublic)
    {
        using var rig = new TacticStoreRig();
        rig.User.username = "ana";
        CreateTacticController.RevertParameters();
        CreateTacticController.formation = formation;
        CreateTacticController.tactic = tactic;
        (CreateTacticController.defendersLine, CreateTacticController.midfieldersLine, CreateTacticController.forwardsLine) = (def, mid, fw);
        CreateTacticController.marking = 1;
        CreateTacticController.offsideTrap = offside;
        (CreateTacticController.pressing, CreateTacticController.style, CreateTacticController.tempo) = (pressing, style, tempo);
        // The digits run home weaker, equal, stronger, then away in the same order: "010111" turns
        // on home equal and all three away flags.
        bool[] flags = against.Select(c => c == '1').ToArray();
        (CreateTacticController.homeWeaker, CreateTacticController.homeEqual, CreateTacticController.homeStronger) = (flags[0], flags[1], flags[2]);
        (CreateTacticController.awayWeaker, CreateTacticController.awayEqual, CreateTacticController.awayStronger) = (flags[3], flags[4], flags[5]);
        // The tags are there to show that markup in a name is stored and read back character for
        // character.
        CreateTacticController.tacticName = "Gegen <b>press</b>";
        CreateTacticController.tacticDescription = "High line, quick wings.";
        CreateTacticController.shareAsPublic = isPublic;

        rig.Db.SaveMyTactic(isPublic);
        rig.Settle();

        UserTactic mine = Assert.Single(UserTactic.myTacticList.Values);
        string key = mine.id;
        Dictionary<string, string> all = rig.Leaves("User Tactics/all/" + key);
        Assert.Equal(key, all["tacticInfos/id"]);
        Assert.Equal(TacticCodesOf(def, mid, fw), all["lines"]);
        Assert.Equal($"{pressing}-{style}-{tempo}", all["pressingStyleTempo"]);
        Assert.Equal(against, all["againstWhom"]);
        // Whole leaf maps are compared, so a field missing from one copy, or added to only one,
        // fails here.
        Assert.Equal(all, rig.Leaves($"Users/{rig.Uid}/myTactics/tactics/{key}"));
        Assert.Equal(all, rig.Leaves($"User Tactics/{(isPublic ? "public" : "private")}/{key}"));
        Assert.False(rig.Stored($"User Tactics/{(isPublic ? "private" : "public")}/{key}"));
        Assert.Equal(isPublic, UserTactic.publicTacticList.TryGetValue(key, out UserTactic shared));
        // Both lists must share one object, so a change made through one is seen through the
        // other.
        if (isPublic) Assert.Same(mine, shared);
        Assert.Equal(1, rig.User.savedTacticsCount);
        Assert.Equal("1", rig.Leaves($"Users/{rig.Uid}/myTactics")["addedTacticsCount"]);

        // Read back as the next sign-in would: every setting as it was drafted.
        UserTactic.myTacticList.Clear();
        // The list was emptied just before, so what is found afterwards can only come from the
        // store.
        rig.Db.GetMyTactics();
        rig.Settle();
        UserTactic back = UserTactic.myTacticList[key];
        Assert.Equal((formation, tactic, def, mid, fw, 1, offside), (back.formation, back.tactic, back.defendersLine, back.midfieldersLine, back.forwardsLine, back.marking, back.offsideTrap));
        Assert.Equal((pressing, style, tempo), (back.pressing, back.style, back.tempo));
        Assert.Equal(flags, new[] { back.homeWeaker, back.homeEqual, back.homeStronger, back.awayWeaker, back.awayEqual, back.awayStronger });
        Assert.Equal(("Gegen <b>press</b>", "High line, quick wings.", "ana", rig.Uid, isPublic),
            (back.tacticName, back.tacticDescription, back.ownerUsername, back.ownerId, back.publicShare));
        Assert.Empty(back.likes);
    }

    /// <summary>
    /// Builds the expected lines text by joining the digits: 2, 0, 1 becomes "201".
    /// </summary>
    private static string TacticCodesOf(int a, int b, int c) => $"{a}{b}{c}";

    /// <summary>
    /// The draft is changed between SaveMyTactic and Settle, while the save is still unfinished.
    /// The save must therefore use the values present when it was called, and its completion must
    /// not reset the draft that replaced them.
    /// </summary>
    [Fact]
    public void A_draft_begun_after_a_save_was_asked_for_is_left_alone()
    {
        using var rig = new TacticStoreRig();
        CreateTacticController.RevertParameters();
        CreateTacticController.homeWeaker = true;
        rig.Db.SaveMyTactic(false);
        CreateTacticController.RevertParameters();
        CreateTacticController.formation = "3-5-2";
        CreateTacticController.pressing = 90;
        rig.Settle();
        Assert.Equal(("3-5-2", 90), (CreateTacticController.formation, CreateTacticController.pressing));
        UserTactic saved = Assert.Single(UserTactic.myTacticList.Values);
        // The formation and pressing are those RevertParameters leaves, with homeWeaker set before
        // the call; neither "3-5-2" nor 90 may reach the saved tactic.
        Assert.Equal(("4-3-3 A", 50, true), (saved.formation, saved.pressing, saved.homeWeaker));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Deleting_an_own_tactic_removes_its_copies_but_the_first_and_lowers_the_count(bool isPublic)
    {
        using var rig = new TacticStoreRig();
        CreateTacticController.RevertParameters();
        CreateTacticController.awayEqual = true;
        rig.Db.SaveMyTactic(isPublic);
        rig.Settle();
        // Single throws unless exactly one tactic was saved, so the deletion never runs on a
        // failed setup.
        string key = UserTactic.myTacticList.Keys.Single();
        rig.Db.DeleteTacticFromUserTactics(key, isPublic);
        rig.Settle();
        Assert.Empty(UserTactic.myTacticList);
        Assert.False(rig.Stored($"User Tactics/{(isPublic ? "public" : "private")}/{key}"));
        Assert.False(rig.Stored($"Users/{rig.Uid}/myTactics/tactics/{key}"));
        // The copy under all outlives the deletion; only the shared or private copy and the one
        // under the user go.
        Assert.True(rig.Stored("User Tactics/all/" + key));
        Assert.Equal(0, rig.User.savedTacticsCount);
        Assert.Equal("0", rig.Leaves($"Users/{rig.Uid}/myTactics")["addedTacticsCount"]);
    }

    [Fact]
    public void A_refused_first_copy_writes_nothing_else_and_counts_nothing()
    {
        using var rig = new TacticStoreRig();
        CreateTacticController.RevertParameters();
        // An owner id that is not the signed-in user's is refused by the store.
        string me = rig.User.userId;
        // Only the id in memory changes, not the signed-in account, so the store sees an owner
        // that does not match.
        rig.User.userId = "someone-else";
        rig.Db.SaveMyTactic(true);
        rig.Settle();
        rig.User.userId = me;
        Assert.Empty(UserTactic.myTacticList);
        // The whole branch is empty, so a refusal of the first copy also stops the public one.
        Assert.Empty(rig.Leaves("User Tactics"));
        Assert.Equal(0, rig.User.savedTacticsCount);
        Assert.Contains(rig.App.Log, l => l.level == 3 && l.text.StartsWith("SaveMyTactic   :   ", StringComparison.Ordinal));
    }
}
