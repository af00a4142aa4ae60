/*
 * Exercises voting on tactics against a rig with embedded services, checking that memory, the
 * store and the user's own mirror lists end up agreeing. App tactic votes go through the
 * TacticDetail panel and are stored under the user id. Public tactic votes go straight to the
 * database manager, with the change number from VoteLists.Press, and are stored under the claimed
 * name. Presses return before their writes are done, so the tests call Settle before they read the
 * store. Each test builds its own rig and disposes it, because the tactic lists and the managers
 * are static.
 */
using Fieldwise.Engine;

namespace Fieldwise.Tests.Tactics;

public class TacticVoteStoreTests
{
    /// <summary>Opens the app tactics and the panel on one tactic, as a tap on its row does.</summary>
    private static TacticStoreRig OpenAppTactic(string key, AppTactic ghost = null)
    {
        // The rig comes first, since its constructor clears static state and signs the guest in. A
        // ghost is added after that and before the screen opens, so the panel can find it by key.
        var rig = new TacticStoreRig();
        if (ghost != null) AppTactic.appTacticList[ghost.key] = ghost;
        rig.App.Open("AppTactics");
        rig.Panel.SeeTacticDetails(TacticDetail.ViewType.View, key);
        rig.Driver.Step(2);
        return rig;
    }

    /// <summary>
    /// Any character other than 'L' counts as a dislike.
    /// </summary>
    private static void Press(TacticDetail panel, char p)
    {
        if (p == 'L') panel.LikeTactic();
        else panel.UnlikeTactic();
    }

    // Presses made one after the other without a frame between them (L like, D dislike).
    [Theory]
    [InlineData("L", VoteMark.Like)]
    [InlineData("LL", VoteMark.None)]
    [InlineData("D", VoteMark.Dislike)]
    [InlineData("DD", VoteMark.None)]
    [InlineData("LD", VoteMark.Dislike)]
    [InlineData("DL", VoteMark.Like)]
    [InlineData("LDD", VoteMark.None)]
    [InlineData("LDLD", VoteMark.Dislike)]
    [InlineData("DLLL", VoteMark.Like)]
    [InlineData("LLLL", VoteMark.None)]
    public void App_tactic_votes_made_quickly_end_with_memory_and_store_agreeing(string presses, VoteMark expected)
    {
        using TacticStoreRig rig = OpenAppTactic("app03");
        // This is the same object the panel changes, so the presses below show up in its lists.
        AppTactic t = AppTactic.appTacticList["app03"];
        string uid = rig.Uid;
        // Pressing the active side again withdraws the vote, and pressing the other side replaces
        // it. "LDLD" goes Like, Dislike, Like, Dislike; "DLLL" goes Dislike, Like, None, Like.
        foreach (char p in presses) Press(rig.Panel, p);
        rig.Settle();
        // Votes on one tactic queue under its path, and the queue has to be empty before memory
        // and store can be compared.
        Assert.False(rig.Db.VotesPending("Tactics/app03"));

        Assert.Equal(expected, VoteLists.MarkOf(uid, t.likes, t.dislikes));
        // Counts entries over both lists, so a user id listed twice, or on both sides, fails here
        // even if the mark looks right.
        Assert.True(t.likes.Count(v => v == uid) + t.dislikes.Count(v => v == uid) <= 1);
        // Both sides are checked in each case: a replaced or withdrawn vote must also have had its
        // old leaves removed.
        Assert.Equal(expected == VoteMark.Like, rig.Stored($"Tactics/app03/likes/{uid}"));
        Assert.Equal(expected == VoteMark.Dislike, rig.Stored($"Tactics/app03/dislikes/{uid}"));
        // The mirror below the user's own node has to follow the vote, on both sides too.
        Assert.Equal(expected == VoteMark.Like, rig.Stored($"Users/{uid}/tactics/likedTactics/app03"));
        Assert.Equal(expected == VoteMark.Dislike, rig.Stored($"Users/{uid}/tactics/dislikedTactics/app03"));
        // The whole list is compared, which works because the guest is new and has voted on
        // nothing else.
        Assert.Equal(expected == VoteMark.Like ? new[] { "app03" } : Array.Empty<string>(), rig.User.likedTactics);
        Assert.Equal(expected == VoteMark.Dislike ? new[] { "app03" } : Array.Empty<string>(), rig.User.dislikedTactics);
        if (expected != VoteMark.None)
        {
            // The vote is a node with exactly these four fields. The keys are sorted because a
            // dictionary promises no order.
            Dictionary<string, string> vote = rig.Leaves($"Tactics/app03/{(expected == VoteMark.Like ? "likes" : "dislikes")}/{uid}");
            Assert.Equal(new[] { "deviceModel", "deviceUniqueIdentifier", "voteTime", "voteTimestamp" }, vote.Keys.OrderBy(k => k, StringComparer.Ordinal));
        }
        // The labels are compared with the lists' own counts, so the test doesn't depend on how
        // many votes the seed holds.
        Assert.Equal((t.likes.Count.ToString(), t.dislikes.Count.ToString()),
            (rig.Panel.likeCountText.Text, rig.Panel.dislikeCountText.Text));
    }

    [Fact]
    public void The_next_sign_in_reads_the_votes_that_were_stored()
    {
        using TacticStoreRig rig = OpenAppTactic("app05");
        // The dislike goes first, so the store must end with the like in its place and not with
        // both.
        rig.Panel.UnlikeTactic();
        rig.Panel.LikeTactic();
        rig.Settle();
        rig.Db.GetAppTactics();
        rig.Settle();
        // Looked up again after the reload, so that the assertions read what the store returned
        // and not an object held from before.
        AppTactic reloaded = AppTactic.appTacticList["app05"];
        Assert.Equal(new[] { rig.Uid }, reloaded.likes);
        Assert.Empty(reloaded.dislikes);
    }

    /// <summary>
    /// Traces a refusal with a second press waiting. Likes start as "l0" alone, the like makes them
    /// two, the dislike is pressed before the first write is answered, and the refusal must take
    /// the lists back to "l0" and the counts to 1 and 0.
    /// </summary>
    [Fact]
    public void A_vote_whose_write_is_refused_is_undone_in_memory_and_mirrored_nowhere()
    {
        // Listed in memory but not published in the store: the store refuses a vote on it.
        AppTactic ghost = Tactics.App("99", key: "ghost", likes: 1);
        using TacticStoreRig rig = OpenAppTactic("ghost", ghost);
        string uid = rig.Uid;
        rig.Panel.LikeTactic();
        // No Settle has run yet: the panel shows the vote at once, 1 + 1 = 2, and the store's
        // answer comes later.
        Assert.Contains(uid, ghost.likes);
        Assert.Equal("2", rig.Panel.likeCountText.Text);
        rig.Panel.UnlikeTactic();
        rig.Settle();
        Assert.Equal(new[] { "l0" }, ghost.likes);
        Assert.Empty(ghost.dislikes);
        Assert.Equal(("1", "0"), (rig.Panel.likeCountText.Text, rig.Panel.dislikeCountText.Text));
        // Undoing the vote has to reach the button's colour as well as the lists and counts.
        Assert.Equal(Color.White, rig.Panel.likeButtonImage.Color);
        Assert.Empty(rig.User.likedTactics);
        Assert.Empty(rig.User.dislikedTactics);
        Assert.False(rig.Stored($"Users/{uid}/tactics/likedTactics/ghost"));
        Assert.Contains(rig.App.Log, l => l.level == 3 && l.text == "LikeTactic");
        // The dislike queued behind the failed like was never sent.
        Assert.DoesNotContain(rig.App.Log, l => l.text.StartsWith("DislikeTactic", StringComparison.Ordinal));
        Assert.False(rig.Db.VotesPending("Tactics/ghost"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void A_change_of_no_known_type_stores_nothing(int type)
    {
        using TacticStoreRig rig = OpenAppTactic("app01");
        // Remembered so that only entries logged by the two calls below are searched; opening the
        // screen may have logged others.
        int logged = rig.App.Log.Count;
        rig.Db.LikeTactic("app01", type);
        rig.Db.DislikeUserTactic("app01", type, "x");
        rig.Settle();
        Assert.False(rig.Stored("Tactics/app01/likes"));
        Assert.DoesNotContain(rig.App.Log.Skip(logged), l => l.text.Contains("Tactic", StringComparison.Ordinal));
    }

    /// <summary>Claims a user name for the guest and saves one public tactic of theirs.</summary>
    private static (TacticStoreRig rig, UserTactic tactic) PublicTactic(string username)
    {
        var rig = new TacticStoreRig();
        // "None" is the name a guest has before claiming one, so nothing is claimed for it. The
        // assertion below confirms the name in both cases.
        if (username != "None")
        {
            rig.Db.SetUsername(username);
            rig.Settle();
        }
        Assert.Equal(username, rig.User.username);
        // The tactic to save is set up in static fields. They are reverted first so that nothing
        // from an earlier test gets in, and homeEqual is set afterwards so the revert can't undo
        // it.
        CreateTacticController.RevertParameters();
        CreateTacticController.homeEqual = true;
        rig.Db.SaveMyTactic(true);
        rig.Settle();
        // Single throws unless exactly one public tactic is listed, so this is sure to be the one
        // just saved. The caller takes over the rig and must dispose it.
        UserTactic t = UserTactic.publicTacticList.Values.Single();
        return (rig, t);
    }

    [Theory]
    [InlineData("LL", VoteMark.None)]
    [InlineData("LD", VoteMark.Dislike)]
    [InlineData("DDL", VoteMark.Like)]
    [InlineData("DLD", VoteMark.Dislike)]
    public void Public_votes_are_stored_under_the_claimed_name_with_the_owner_in_the_mirror(string presses, VoteMark expected)
    {
        (TacticStoreRig rig, UserTactic t) = PublicTactic("ana");
        using (rig)
        {
            foreach (char p in presses)
            {
                // Press works out the change from the lists as they stand, so "DDL" gives a
                // dislike, its withdrawal, then a like. The callback lets the database manager set
                // the mark in those same lists.
                int change = VoteLists.Press("ana", t.likes, t.dislikes, p == 'L');
                if (p == 'L') rig.Db.LikeUserTactic(t.id, change, "the-owner", m => VoteLists.SetMark("ana", t.likes, t.dislikes, m));
                else rig.Db.DislikeUserTactic(t.id, change, "the-owner", m => VoteLists.SetMark("ana", t.likes, t.dislikes, m));
            }
            rig.Settle();
            string node = "User Tactics/public/" + t.id;
            Assert.Equal(expected, VoteLists.MarkOf("ana", t.likes, t.dislikes));
            Assert.Equal(expected == VoteMark.Like, rig.Stored(node + "/likes/ana"));
            Assert.Equal(expected == VoteMark.Dislike, rig.Stored(node + "/dislikes/ana"));
            // Public votes are keyed by name, so nothing may appear under the user id.
            Assert.False(rig.Stored(node + "/likes/" + rig.Uid));
            // With no vote left this names the dislike side, but it is only read when there is a
            // vote.
            string mirror = expected == VoteMark.Like ? "likedTactics" : "dislikedTactics";
            if (expected != VoteMark.None)
                Assert.Equal("the-owner", rig.Leaves($"Users/{rig.Uid}/myTactics/{mirror}/{t.id}")["ownerUsername"]);
            // The vote sits under the name, but its mirror sits under the user id, in myTactics
            // and not in the tactics node that app votes use.
            Assert.Equal(expected == VoteMark.Like, rig.Stored($"Users/{rig.Uid}/myTactics/likedTactics/{t.id}"));
            Assert.Equal(expected == VoteMark.Dislike, rig.Stored($"Users/{rig.Uid}/myTactics/dislikedTactics/{t.id}"));
            Assert.Equal(expected == VoteMark.Like ? new[] { t.id } : Array.Empty<string>(), rig.User.likedUserTactics);
            Assert.Equal(expected == VoteMark.Dislike ? new[] { t.id } : Array.Empty<string>(), rig.User.dislikedUserTactics);
        }
    }

    [Fact]
    public void Without_a_claimed_name_a_public_vote_is_refused_and_undone()
    {
        (TacticStoreRig rig, UserTactic t) = PublicTactic("None");
        using (rig)
        {
            // The vote is made in memory under "None", so the empty list below shows that the
            // refusal took it back.
            int change = VoteLists.Press("None", t.likes, t.dislikes, like: true);
            rig.Db.LikeUserTactic(t.id, change, "x", m => VoteLists.SetMark("None", t.likes, t.dislikes, m));
            rig.Settle();
            Assert.Empty(t.likes);
            // Looks at the whole likes node, so a vote stored under any key would be found.
            Assert.False(rig.Stored($"User Tactics/public/{t.id}/likes"));
            Assert.Empty(rig.User.likedUserTactics);
        }
    }
}
