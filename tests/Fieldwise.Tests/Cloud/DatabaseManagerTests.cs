/*
 * Drives the database layer through a rig over the in-memory cloud, where completions arrive only
 * when the rig settles. A typical test signs in through SignedIn, calls one operation, settles for
 * a few rounds, and then compares three things: the user object in memory, the stored tree and the
 * log. Failures are injected through the cloud's Fail hook. A hook set after sign-in touches only
 * later operations, so whatever the start-up loads must see has to be in place before the first
 * screen starts. The player, team and draw lists are static and outlive a test. The last class
 * covers the same operations with no services at all.
 */
using Fieldwise.Services;

namespace Fieldwise.Tests.Cloud;

public class DatabaseManagerTests
{
    /// <summary>
    /// The callback runs once the account exists but before the first screen starts loading, so
    /// edits it makes to the stored tree are what the load reads. The caller owns the rig and
    /// disposes it.
    /// </summary>
    private static CloudRig SignedIn(Action<CloudRig> before = null)
    {
        var rig = new CloudRig(withLogin: true);
        rig.EmailAccount();
        before?.Invoke(rig);
        rig.StartOnFirstScreen();
        return rig;
    }

    /// <summary>
    /// The claim test expects code 8 to come through unchanged in errorChangeUsername, while the
    /// new-record test expects it to be replaced by 1000.
    /// </summary>
    private static readonly ServiceError Refused = new(8, "Permission denied");

    // ---------- liked players ----------

    [Fact]
    public void Liking_appends_liking_again_removes_and_the_stored_list_follows()
    {
        using var rig = SignedIn();
        rig.Db.UpdateLikedPlayers("1102003");
        // Checked before settling: the user object changes inside the call, from the two seeded
        // players to three, and the store is compared only after delivery.
        Assert.Equal(3, rig.User.likedPlayersCount);
        rig.Settle(2);
        Assert.Equal(new[] { "801008", "805015", "1102003" }, Stored.ListValues(Read(rig, "Users/uid-ada"), "savedPlayersStatus/savedPlayersList"));
        Assert.Equal("3", rig.Cloud.TextAt("Users/uid-ada/savedPlayersStatus/savedPlayersCount"));

        // All three ids are on the list by now, so each call removes one and the count goes from 3
        // to 0. An empty list has no node in the fake tree, so the stored list must read back as
        // empty while the count stays as an explicit 0.
        rig.Db.UpdateLikedPlayers("801008");
        rig.Db.UpdateLikedPlayers("805015");
        rig.Db.UpdateLikedPlayers("1102003");
        Assert.Equal(0, rig.User.likedPlayersCount);
        rig.Settle(2);
        Assert.Empty(rig.User.likedPlayers);
        Assert.Empty(Stored.ListValues(Read(rig, "Users/uid-ada"), "savedPlayersStatus/savedPlayersList"));
        Assert.Equal("0", rig.Cloud.TextAt("Users/uid-ada/savedPlayersStatus/savedPlayersCount"));
        Assert.True(rig.App.Logged(1, "UpdateLikedPlayers  :   The list of liked players has been updated."));
    }

    /// <summary>
    /// The first case undoes an addition and the second a removal. In the second, 801008 must
    /// return to first place, because the assertion compares order as well as content.
    /// </summary>
    [Theory]
    [InlineData("1102003", new[] { "801008", "805015" })]
    [InlineData("801008", new[] { "801008", "805015" })]
    public void A_failed_write_takes_the_toggle_back(string player, string[] after)
    {
        using var rig = SignedIn();
        // Only the update of the user's own node fails. The hook is set after sign-in, so the
        // loads that filled the list were not affected.
        rig.Cloud.Fail = (kind, path) => kind == "update" && path == "Users/uid-ada" ? Refused : null;
        rig.Db.UpdateLikedPlayers(player);
        // The toggle shows at once, and the error waits in the queue until Settle delivers it.
        // Without this check, a call that did nothing would also pass.
        Assert.NotEqual(after, rig.User.likedPlayers);
        rig.Settle(2);
        Assert.Equal(after, rig.User.likedPlayers);
        Assert.Equal(2, rig.User.likedPlayersCount);
        Assert.True(rig.App.Logged(3, "UpdateLikedPlayers"));
    }

    [Fact]
    public void The_count_follows_the_list_at_once_so_the_limit_counts_what_is_shown()
    {
        using var rig = SignedIn();
        // With a limit of 3 and two seeded players, one more gives 3 < 3, which is false. There is
        // no Settle, so the limit holds even before the store has answered.
        rig.User.likeablePlayersLimit = 3;
        rig.Db.UpdateLikedPlayers("1102003");
        Assert.False(rig.User.likedPlayersCount < rig.User.likeablePlayersLimit);
    }

    // ---------- user name ----------

    [Fact]
    public void A_user_name_is_claimed_then_stored_in_its_invariant_lower_case()
    {
        var old = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("tr-TR");
            using var rig = SignedIn();
            rig.Db.OpenListenChangeUsername("uid-ada");
            // Switched on by hand, so that the Off asserted below has to come from the user name
            // flow.
            rig.Cases.loadingAsync = SceneCases.LoadingAsync.On;
            rig.Db.SetUsername("ADMINISTRATOR");
            // The record is written only after the claim has been answered, and work queued during
            // one delivery waits for the next, so the chain needs several rounds.
            rig.Settle(4);
            Assert.Equal("uid-ada", rig.Cloud.TextAt("Usernames/administrator"));
            Assert.Equal("administrator", rig.Cloud.TextAt("Users/uid-ada/accountInfos/username"));
            Assert.Equal("administrator", rig.User.username);
            Assert.True(rig.UsernameSuccessSeen);
            Assert.Equal("administrator", rig.Cloud.Auth.Users[0].DisplayName);
            Assert.Equal(SceneCases.LoadingAsync.Off, rig.Cases.loadingAsync);
            Assert.Equal("admin", DatabaseManager.UsernameForm("ADMIN"));
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = old; }
    }

    /// <summary>
    /// Each case breaks a key in its own way: dots, a path separator that would split the name into
    /// two levels, a dollar sign, a control character, and no characters at all.
    /// </summary>
    [Theory]
    [InlineData("a.b.c.d")]
    [InlineData("with/slash")]
    [InlineData("dollar$sign")]
    [InlineData("tab\there")]
    [InlineData("")]
    public void A_name_that_cannot_be_a_key_is_refused_before_anything_is_written(string name)
    {
        using var rig = SignedIn();
        // A write with a callback queues its completion as it is issued, so an unchanged queue
        // length right after the call shows that none went out.
        int before = rig.Cloud.Pending;
        rig.Db.SetUsername(name);
        Assert.Equal(before, rig.Cloud.Pending);
        rig.Settle(3);
        Assert.Null(rig.Cloud.Get("Usernames"));
        // The refusal is silent at this level: no error is left for the screen to show.
        Assert.Null(rig.Db.errorChangeUsername);
    }

    [Fact]
    public void A_refused_claim_fills_the_field_and_keeps_the_record()
    {
        using var rig = SignedIn();
        // The claim is a write on the Usernames node itself. The record under Users is not blocked
        // by this hook, so its unchanged "ada" shows that the flow stopped at the claim.
        rig.Cloud.Fail = (kind, path) => path == "Usernames" ? Refused : null;
        rig.Db.SetUsername("taken");
        rig.Settle(3);
        Assert.Equal(8, rig.Db.errorChangeUsername?.Code);
        Assert.Equal("ada", rig.Cloud.TextAt("Users/uid-ada/accountInfos/username"));
        Assert.False(rig.UsernameSuccessSeen);
    }

    [Fact]
    public void A_failed_record_write_after_the_claim_keeps_the_claim()
    {
        using var rig = SignedIn();
        // "None" is what a record without a user name loads as, so the user starts here as one who
        // has not chosen a name.
        rig.User.username = "None";
        // Only writes of kind "set" fail. The claim goes through as another kind, and the failure
        // hits the record write that follows it. The name then stays reserved for uid-ada although
        // the user still has none.
        rig.Cloud.Fail = (kind, path) => kind == "set" ? new ServiceError(17, "no") : null;
        rig.Db.SetUsername("fresh");
        rig.Settle(3);
        Assert.Equal("uid-ada", rig.Cloud.TextAt("Usernames/fresh"));
        Assert.Equal(17, rig.Db.errorChangeUsername?.Code);
        Assert.Equal("None", rig.User.username);
    }

    // ---------- policies ----------

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void Accepting_a_policy_stores_the_version_and_a_failure_changes_nothing(bool privacy, bool fail)
    {
        // Both versions start at 1. Success must move the store and the user object to 4 together,
        // and failure must leave both at 1, so the user object may change only after the write is
        // confirmed.
        using var rig = SignedIn();
        if (fail) rig.Cloud.Fail = (kind, path) => kind == "update" ? Refused : null;
        if (privacy) rig.Db.AcceptNewPrivacyPolicy(4); else rig.Db.AcceptNewEULA(4);
        rig.Settle(2);
        string key = privacy ? "acceptedPrivacyPolicyVersion" : "acceptedEulaVersion";
        Assert.Equal(fail ? "1" : "4", rig.Cloud.TextAt("Users/uid-ada/accountInfos/" + key));
        Assert.Equal(fail ? 1 : 4, privacy ? rig.User.acceptedPrivacyPolicyVersion : rig.User.acceptedEulaVersion);
    }

    // ---------- the new user's record ----------

    [Fact]
    public void A_refused_new_record_reports_1000_and_does_not_carry_on()
    {
        using var rig = new CloudRig(withLogin: true);
        rig.StartOnFirstScreen();
        // The account itself is created, and only the write of its record is refused, which leaves
        // an authenticated user without a record.
        rig.Cloud.Fail = (kind, path) => kind == "update" && path.StartsWith("Users/", StringComparison.Ordinal) ? Refused : null;
        rig.Auth.SignUp("new@example.com", "secret1");
        rig.Settle(5);
        // The caller sees 1000 and not the 8 of the injected error, because that code has its own
        // message in the authentication table.
        Assert.Equal(1000, rig.Auth.errorSignUp?.Code);
        Assert.Equal(TranslateDatabase.authenticationExceptions["1000"][0],
            AuthManager.Message(rig.Auth.errorSignUp, TranslateDatabase.authenticationExceptions, 0));
        Assert.Equal("Login", rig.App.Runtime.CurrentScreen);
        Assert.Equal(0, rig.HomeLoads);
        Assert.Null(rig.User.username);
    }

    [Fact]
    public void The_new_record_is_one_merge()
    {
        using var rig = new CloudRig(withLogin: true);
        rig.StartOnFirstScreen();
        var writes = new List<(string kind, string path)>();
        // The hook serves as a recorder here: it notes each operation and returns null, so nothing
        // fails.
        rig.Cloud.Fail = (kind, path) => { writes.Add((kind, path)); return null; };
        rig.Auth.SignUp("new@example.com", "secret1");
        rig.Settle(1);
        string uid = rig.User.userId;
        Assert.Contains(("update", "Users/" + uid), writes);
        // Reads are left out because the load may read the same path. A single update is accepted
        // or refused as a whole, so a refusal cannot leave half a record behind.
        Assert.Single(writes, w => w.path.StartsWith("Users/" + uid, StringComparison.Ordinal) && w.kind != "read");
    }

    // ---------- loads ----------

    [Fact]
    public void A_user_record_without_login_count_ends_the_load_after_the_earlier_groups()
    {
        using var rig = SignedIn(r =>
        {
            r.Cloud.Put("Users/uid-ada/loginInfos", null);
            r.Cloud.Put("Users/uid-ada/lastSeen", "x");
        });
        // The load fills the user group by group and stops at the missing login count. Values from
        // the groups before it are present, while the player limit and the liked list, which come
        // after it, keep their initial state.
        UserManager u = rig.User;
        Assert.Equal("ada@example.com", u.email);
        Assert.Equal("ada", u.username);
        Assert.Equal(1990, u.birthYear);
        Assert.Equal(1700000000L, u.signUpTimestamp);
        Assert.True(u.isActive);
        Assert.Equal(0, u.likeablePlayersLimit);
        Assert.Empty(u.likedPlayers);
        // The sign-in is not recorded, Home is not loaded, and the first screen offers a retry.
        Assert.Equal(InitialScreen.Name, rig.App.Runtime.CurrentScreen);
        Assert.Equal(DatabaseManager.StartUpProblem.UserRecord, rig.Db.startUpProblem);
        Assert.Null(rig.Cloud.TextAt("Users/uid-ada/loginInfos/loginCount"));
    }

    [Fact]
    public void Optional_groups_take_their_defaults()
    {
        using var rig = SignedIn(r =>
        {
            r.Cloud.Put("Users/uid-ada/accountInfos/username", null);
            // This group exists with a limit but without a count: the limit 3 is taken over and
            // the count falls back to 0. The liked tactics below are identified by their child
            // keys, and the timestamps only make those nodes exist.
            r.Cloud.Put("Users/uid-ada/myTactics/addableTacticsLimit", 3);
            r.Cloud.Put("Users/uid-ada/tactics/likedTactics/k1/likeTimestamp", 5L);
            r.Cloud.Put("Users/uid-ada/tactics/likedTactics/k2/likeTimestamp", 6L);
        });
        UserManager u = rig.User;
        Assert.Equal("None", u.username);
        Assert.Equal(3, u.savableTacticsLimit);
        Assert.Equal(0, u.savedTacticsCount);
        Assert.Equal(new[] { "k1", "k2" }, u.likedTactics);
        Assert.Empty(u.dislikedTactics);
    }

    [Fact]
    public void Without_my_tactics_the_limit_is_1_and_the_count_0()
    {
        // The seeded record has no such group, so the limit falls back to 1, in contrast to the
        // stored 3 of the previous test.
        using var rig = SignedIn();
        Assert.Equal(1, rig.User.savableTacticsLimit);
        Assert.Equal(0, rig.User.savedTacticsCount);
    }

    [Fact]
    public void The_battle_league_keeps_the_stored_order_skips_strangers_and_leaves_open_lists_alone()
    {
        using var rig = new CloudRig(withLogin: true);
        rig.EmailAccount();
        // Id 101 is the stranger and must be dropped. The other two keep the order of their stored
        // keys, 810 with 7 goals and then 801 with 3, which is not ascending id order.
        rig.Cloud.Put("BattleLeague/teams", new Dictionary<string, object>
        {
            ["1"] = new Dictionary<string, object> { ["id"] = "810", ["goal"] = 7 },
            ["2"] = new Dictionary<string, object> { ["id"] = "101" },
            ["3"] = new Dictionary<string, object> { ["id"] = "801", ["goal"] = 3 },
        });
        // What an open league or draw screen shows.
        var shown = new Team("x1", "Shown FC", 1, 1, "1", 1, "Town", "99");
        // One known object goes into each static collection, and the same instance must be the
        // sole entry afterwards. That catches a load that clears, refills or borrows these lists
        // for its own work.
        Team.teamList.Clear();
        Team.teamList.Add(shown.teamId, shown);
        DrawController.teams.Clear();
        DrawController.teams.Add(shown.name, shown);
        var result = new DrawResult("m", "t", "1");
        DrawResult.drawResultList.Clear();
        DrawResult.drawResultList.Add(result);
        try
        {
            rig.StartOnFirstScreen();
            Assert.Equal(new[] { "810", "801" }, Team.battleLeagueTeamList.Select(t => t.teamId));
            Assert.Equal(new[] { 7, 3 }, Team.battleLeagueTeamList.Select(t => t.goal));
            // The stored entry holds only an id and goals, so the name shows that the team was
            // joined with data from elsewhere.
            Assert.Equal("Lyndpool Albion", Team.battleLeagueTeamList[1].name);
            Assert.Same(shown, Assert.Single(Team.teamList.Values));
            Assert.Same(shown, Assert.Single(DrawController.teams.Values));
            Assert.Same(result, Assert.Single(DrawResult.drawResultList));
        }
        finally
        {
            Team.teamList.Clear();
            DrawController.teams.Clear();
            DrawResult.drawResultList.Clear();
        }
    }

    [Fact]
    public void The_sign_in_records_are_made_off_the_frame_thread_and_the_road_still_lands_on_Home()
    {
        using var rig = SignedIn();
        Assert.Equal("Home", rig.App.Runtime.CurrentScreen);
        Assert.Equal("ada", rig.User.username);
        Assert.Equal(new[] { "801008", "805015" }, rig.User.likedPlayers);
        Assert.NotEmpty(Team.battleLeagueTeamList);
        Assert.NotEmpty(InFormPlayer.inFormPlayerList);
        // The user record, the battle league and the scout record are parsed where they are read:
        // the frame thread (this one) never looks into their snapshots.
        foreach (string read in new[] { "Users/uid-ada", "BattleLeague", "Scout" })
        {
            // Each look carries the path that was read and the thread that looked. The NotEmpty
            // check matters, since a path that was never read would otherwise pass the thread
            // check with nothing to compare.
            var looks = rig.Cloud.SnapshotLooks.Where(l => l.path == read).ToList();
            Assert.NotEmpty(looks);
            Assert.DoesNotContain(looks, l => l.thread == Environment.CurrentManagedThreadId);
        }
    }

    [Fact]
    public void A_battle_league_without_its_league_stays_empty()
    {
        // The teams are still stored, but without the league id none is taken. Start-up does not
        // treat this as a problem and still reaches Home.
        using var rig = SignedIn(r => r.Cloud.Put("BattleLeague/leagueId", null));
        Assert.Empty(Team.battleLeagueTeamList);
        Assert.Equal("Home", rig.App.Runtime.CurrentScreen);
    }

    [Fact]
    public void A_repeated_in_form_player_ends_the_load_with_those_before_it()
    {
        // Entry 4 now repeats an id already listed, so the load stops there with three players.
        // The increase of 2 shows that the repeat did not overwrite the earlier entry.
        using var rig = SignedIn(r => r.Cloud.Put("Scout/inFormPlayers/4/id", "1402024"));
        Assert.Equal(new[] { "1102003", "1402024", "805015" }, InFormPlayer.inFormPlayerList.Keys);
        Assert.Equal(2, InFormPlayer.inFormPlayerList["1402024"].amountOfIncrease);
    }

    [Fact]
    public void A_failed_list_read_keeps_what_the_list_held()
    {
        using var rig = new CloudRig(withLogin: true);
        rig.EmailAccount();
        // A marker from before the load: if the list were cleared before the read had succeeded,
        // it would be gone.
        InFormPlayer.inFormPlayerList.Add("1", new InFormPlayer("1", 9));
        rig.Cloud.Fail = (kind, path) => kind == "read" && path == "Scout" ? Refused : null;
        rig.StartOnFirstScreen();
        Assert.Equal(new[] { "1" }, InFormPlayer.inFormPlayerList.Keys);
        Assert.True(rig.App.Logged(3, "GetInFormPlayers"));
    }

    // ---------- listeners ----------

    [Fact]
    public void A_listener_event_turns_the_busy_overlay_off_and_closing_removes_the_listener()
    {
        using var rig = SignedIn();
        // Switched on by hand. The event arrives in the first delivery after the listener opens,
        // with no write needed, and must turn it off.
        rig.Cases.loadingAsync = SceneCases.LoadingAsync.On;
        rig.Db.OpenListenDelete("uid-ada");
        rig.Settle(1);
        Assert.Equal(SceneCases.LoadingAsync.Off, rig.Cases.loadingAsync);
        Assert.Equal(1, rig.Db.ListenerCount("ListenDelete", "uid-ada"));
        rig.Db.CloseListenDelete("uid-ada");
        Assert.Equal(0, rig.Db.ListenerCount("ListenDelete", "uid-ada"));
    }

    private static ITreeSnapshot Read(CloudRig rig, string path)
    {
        ITreeSnapshot s = null;
        rig.Cloud.Tree.Ref(path).Read(d => s = d.Result);
        // The read's completion only queues up, so without this delivery the result would still be
        // null. Anything else that is pending runs as well.
        rig.Cloud.Deliver();
        return s;
    }
}

public class NoServicesTests
{
    [Fact]
    public void Without_services_the_operations_log_and_the_first_screen_offers_a_retry()
    {
        // Cleared before the app opens, because the static may still hold the services of an
        // earlier test.
        CloudServices.Current = null;
        using var app = new Frame.TestApp();
        app.Open(InitialScreen.Name);
        app.Driver.Step(3);
        Assert.Equal(DatabaseManager.StartUpProblem.ClientCheck, DatabaseManager.Instance.startUpProblem);
        Assert.True(app.Driver.IsShown("startUpProblemPanel"));
        // With no services, each of these calls must return after writing a log line at level 3,
        // and must not throw.
        DatabaseManager.Instance.GetAppInfos();
        DatabaseManager.Instance.UpdateLikedPlayers("1");
        AuthManager.Instance.SignIn("a@b.c", "secret1");
        Assert.True(app.Logged(3, "GetAppInfos   :   Null"));
        Assert.True(app.Logged(3, "UpdateLikedPlayers   :   Null"));
        Assert.True(app.Logged(3, "SignIn   :   Null"));
        // Nothing has changed since the first attempt, so the retry has to end on the same panel
        // again.
        app.Driver.Tap("retryButton");
        app.Driver.Step(2);
        Assert.True(app.Driver.IsShown("startUpProblemPanel"));
    }
}
