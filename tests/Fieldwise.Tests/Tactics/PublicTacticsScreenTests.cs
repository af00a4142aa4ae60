/*
 * Drives the public tactics screen through taps, frames and the back key, and checks what the user
 * would see. The nested Rig sets up static records and a recording vote store, opens the screen,
 * and finds the list and detail panel again on each use. A typical test chooses a formation, lets
 * the panel slide in and reads the visible rows. The last test uses a real store folder instead,
 * with three users signing in one after another, to follow a like from one account to the next.
 */
using Database;
using System.Globalization;
using Fieldwise.Engine;
using Fieldwise.Tests.Frame;
using Fieldwise.Tests.Support;

namespace Fieldwise.Tests.Tactics;

/// <summary>The public tactics screen as it ships, on in-memory records, with the votes recorded.</summary>
public class PublicTacticsScreenTests
{
    /// <summary>
    /// Much of the screen's state is static, so a rig clears it at both ends and tests must dispose
    /// it before another is made.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly TestApp App;
        public readonly RecordingVotes Votes = new();

        /// <summary>
        /// The order counts: statics are cleared before anything is set, the vote store is in place
        /// before the app exists, and the records are listed before the screen opens. Two tactics
        /// with the same id would throw at Add.
        /// </summary>
        public Rig(string userId = "uid-me", string username = "me", params UserTactic[] tactics)
        {
            TacticRig.ClearStatics();
            TacticDetail.VoteStore = () => Votes;
            App = new TestApp();
            Holder.Prefs.ChangeLanguage(0);
            App.WithRecords(u =>
            {
                u.userId = userId;
                u.username = username;
            });
            foreach (UserTactic t in tactics) UserTactic.publicTacticList.Add(t.id, t);
            App.Open("PublicTactics");
        }

        /// <summary>
        /// Looked up on each use and not kept, so it reflects the screen that is open at that
        /// moment.
        /// </summary>
        public PublicTacticGenerate List => App.Runtime.FindObjectOfType<PublicTacticGenerate>();
        public TacticDetail Panel => App.Runtime.FindObjectOfType<TacticDetail>();
        public SceneCases Cases => SceneCases.Instance;

        public void Tap(string name)
        {
            App.Driver.TapAt(FingerTap.PointOn(App.Runtime, App.Driver.Find(name)), 2);
        }

        /// <summary>
        /// Lets 0.4 seconds of driver time pass, so a panel has reached its place before its
        /// position is checked or something on it is tapped.
        /// </summary>
        public void Slide() => App.Driver.Advance(0.4f);

        public void Choose(string formation)
        {
            Tap(TacticPanel.FormationButtonName(formation));
            Slide();
        }

        /// <summary>
        /// The key is the middle of the button's name, so "Likes" taps sortByLikesButton. The extra
        /// frame lets the list take up the new order.
        /// </summary>
        public void SortBy(string key)
        {
            Tap("sortBy" + key + "Button");
            App.Driver.Step();
        }

        /// <summary>
        /// Rows exist before they have anything to show, so unused and inactive ones are left out.
        /// Sorting by Index gives the order on screen whatever order the row objects are kept in.
        /// </summary>
        public List<PublicTacticRLVI> Rows()
            => List.listView.Rows.OfType<PublicTacticRLVI>().Where(r => r.Index >= 0 && r.Node.ActiveSelf).OrderBy(r => r.Index).ToList();

        public string[] Owners() => Rows().Select(r => r.tacticOwnerText.Text).ToArray();

        /// <summary>
        /// Panels are moved sideways and not removed, so a panel counts as on screen when its X is
        /// within one unit of 0. Hidden nodes are searched too, and whether the node is active
        /// plays no part in the answer.
        /// </summary>
        public bool OnScreen(string name) => Math.Abs(App.Runtime.FindNode(name, activeOnly: false).X) < 1;

        /// <summary>
        /// The app goes first, while the statics it uses are still there, and only then are they
        /// cleared for the next test.
        /// </summary>
        public void Dispose()
        {
            App.Dispose();
            TacticDetail.VoteStore = null;
            TacticRig.ClearStatics();
        }
    }

    /// <summary>
    /// Voters are l0, l1 and so on for likes and d0, d1 for dislikes. Without an ownerId the one
    /// given by Tactics.User stays.
    /// </summary>
    private static UserTactic T(string id, string owner, string formation = "4-4-2 A", int likes = 0, int dislikes = 0, string ownerId = null)
    {
        UserTactic t = Tactics.User(id, owner: owner, likes: Enumerable.Range(0, likes).Select(i => "l" + i).ToList(),
            dislikes: Enumerable.Range(0, dislikes).Select(i => "d" + i).ToList());
        t.formation = formation;
        if (ownerId != null) t.ownerId = ownerId;
        return t;
    }

    /// <summary>Draws nothing and writes down every picture asked for, measured or drawn.</summary>
    private sealed class PictureBackend : IBackend
    {
        /// <summary>
        /// Measuring and drawing both count as asking for a picture, since either one needs it. The
        /// size itself still comes from the base renderer.
        /// </summary>
        public sealed class Pictures : NullRenderer
        {
            public readonly HashSet<string> Asked = new(StringComparer.Ordinal);
            public override Vec2 ImageSize(string image) { Asked.Add(image); return base.ImageSize(image); }
            public override void DrawImage(string image, Rect r, Color tint, float rotationDegrees = 0) => Asked.Add(image);
        }

        public readonly Pictures Renderer = new();
        /// <summary>
        /// Implemented explicitly so that the field of the same name can keep its own type, through
        /// which the test reaches Asked.
        /// </summary>
        IRenderer IBackend.Renderer => Renderer;
        public void BeginDraw() { }
        public void EndDraw() { }
        public IScreenCapture Capture => null;
        public bool Draws => false;
    }

    [Fact]
    public void Every_picture_of_the_list_panel_is_read_with_the_screen_before_a_formation_is_chosen()
    {
        TacticRig.ClearStatics();
        var backend = new PictureBackend();
        using var app = new TestApp(backend: backend);
        try
        {
            Holder.Prefs.ChangeLanguage(0);
            app.WithRecords(u => u.userId = "uid-me");
            UserTactic.publicTacticList.Add("t1", T("t1", "ann"));
            app.Open("PublicTactics");
            app.Driver.Step(2);

            // Nothing of the panel has been drawn (it waits off screen), so only the screen's start asked.
            Node panel = app.Runtime.FindNode(PublicTacticGenerate.PanelName, activeOnly: false);
            // Hidden children are part of the search from the panel down. Images without a sprite
            // have no picture to read, and pictures used more than once are taken once.
            var pictures = panel.GetAllInChildren<Image>().Where(i => i.Sprite != null).Select(i => i.Sprite).Distinct().ToList();
            // Two icons known to be on the panel are checked first, because an empty set would
            // pass the subset check below.
            Assert.Contains(Kit.IconPath("arrow-up"), pictures);
            Assert.Contains(Kit.IconPath("thumbs-up"), pictures);
            // The first argument is the larger set: the panel's pictures must be among those asked
            // for, and others may have been asked for too.
            Assert.Subset(backend.Renderer.Asked, pictures.ToHashSet());
        }
        finally { TacticRig.ClearStatics(); }
    }

    /// <summary>
    /// Each of the other five tactics is left out for one reason: two belong to the user, and three
    /// have a formation that differs by case, by a second space or altogether.
    /// </summary>
    [Fact]
    public void A_formation_lists_other_users_tactics_of_exactly_that_formation_most_liked_first()
    {
        using var rig = new Rig("uid-me", "me",
            T("a", "Ann", likes: 1), T("b", "Ben", likes: 3), T("m", "me", likes: 9),
            // The user's own tactic from before a change of name: known by the account.
            T("r", "old-name", likes: 7, ownerId: "uid-me"),
            T("x", "Xia", formation: "4-4-2 a", likes: 5), T("y", "Yan", formation: "4-4-2  A"), T("z", "Zoe", formation: "4-3-3 A"));
        Assert.Equal(SceneCases.PublicTactics.Idle, rig.Cases.publicTactics);
        rig.Choose("4-4-2 A");
        Assert.Equal(SceneCases.PublicTactics.PublicTacticRLV, rig.Cases.publicTactics);
        Assert.True(rig.OnScreen("rlviPanel"));
        Assert.Equal(new[] { "Ben", "Ann" }, rig.Owners());
        Assert.Equal(new[] { "3", "1" }, rig.Rows().Select(r => r.likeCountText.Text));
        Assert.Equal(new[] { "4-4-2 A", "4-4-2 A" }, rig.Rows().Select(r => r.formationText.Text));
        Assert.Equal(PublicTacticGenerate.SortTypes.LikesDescending, rig.List.sort);
        // The second argument of SortArrow is true for the ascending arrow and false for the
        // descending one.
        Assert.Equal(Colors.Instance.sortingArrowActive, rig.List.SortArrow("Likes", false).Color);
        Assert.False(rig.App.Runtime.FindNode("emptyListText", activeOnly: false).ActiveSelf);
        // Four sorts with two arrows each.
        Assert.Equal(8, rig.List.sortingArrows.Count);
    }

    [Fact]
    public void The_list_s_rows_are_made_with_the_screen_and_a_choice_only_fills_them()
    {
        // Likes rise with the number, so the last tactic, o39, has to come out on top.
        using var rig = new Rig("uid-me", "me", Enumerable.Range(0, 40).Select(i => T("t" + i.ToString("D2", CultureInfo.InvariantCulture), "o" + i, likes: i)).ToArray());
        // Copied before the choice, so rows added or exchanged later would show up in the
        // comparison.
        ListRow[] made = rig.List.listView.Rows.ToArray();
        Assert.NotEmpty(made);
        Assert.All(made, r => Assert.False(r.Node.ActiveSelf));
        rig.Choose("4-4-2 A");
        // The same rows, now showing the most liked first.
        Assert.Equal(made, rig.List.listView.Rows);
        Assert.Equal(new[] { "o39", "o38", "o37" }, rig.Owners().Take(3));
        // Forty tactics are enough to fill each row made in advance, so none may be left over.
        Assert.Equal(made.Length, rig.Rows().Count);
    }

    /// <summary>
    /// An unclaimed name is "None" or empty, and another owner may have that very text as a name.
    /// Tactic a would be hidden wrongly if names were compared.
    /// </summary>
    [Theory]
    [InlineData("None")]
    [InlineData("")]
    public void Without_a_claimed_name_only_the_account_marks_a_tactic_as_the_users_own(string username)
    {
        using var rig = new Rig("uid-me", username, T("a", "None"), T("b", "Ben"), T("m", "None", ownerId: "uid-me"));
        rig.Choose("4-4-2 A");
        // Neither tactic has a like, so the ids are sorted here to keep the check free of how ties
        // are ordered.
        Assert.Equal(new[] { "a", "b" }, rig.List.displayedItems.Select(t => t.id).OrderBy(x => x));
    }

    [Fact]
    public void A_tactic_of_another_account_under_the_user_s_own_name_is_listed_and_the_user_s_own_is_not()
    {
        // "f" was written by another account under this user's name (as stores written before names were checked hold).
        using var rig = new Rig("uid-me", "me", T("m", "me", ownerId: "uid-me"), T("f", "me", ownerId: "uid-eve"), T("b", "Ben"));
        // The owner's account decides and not the name, so f is listed although it shows the
        // user's own name.
        rig.Choose("4-4-2 A");
        Assert.Equal(new[] { "b", "f" }, rig.List.displayedItems.Select(t => t.id).OrderBy(x => x));
    }

    [Fact]
    public void A_formation_without_tactics_of_others_slides_in_an_empty_list_and_no_pop_up()
    {
        // The formation does have a record, but it is the user's own, so the list is empty only
        // after that filter.
        using var rig = new Rig("uid-me", "me", T("m", "me", formation: "6-3-1 B"));
        rig.Choose("6-3-1 B");
        Assert.Equal(SceneCases.PublicTactics.PublicTacticRLV, rig.Cases.publicTactics);
        Assert.Empty(rig.List.displayedItems);
        Assert.True(rig.App.Runtime.FindNode("emptyListText", activeOnly: false).ActiveSelf);
        // The pop-up is for a tactic that cannot be found, and an empty list shows its own text
        // instead.
        Assert.False(rig.OnScreen("noTacticPopUpPanel"));
        Assert.Equal(Colors.Instance.sortingArrowActive, rig.List.SortArrow("Likes", false).Color);
    }

    [Fact]
    public void The_four_sorts_toggle_and_a_new_formation_starts_again_by_likes()
    {
        // Likes run 2, 0, 1 and dislikes 0, 2, 1, so the two sorts give opposite orders and cannot
        // be taken for each other.
        using var rig = new Rig("uid-me", "me", T("1", "adam", likes: 2, dislikes: 0), T("2", "Bob", likes: 0, dislikes: 2), T("3", "carl", likes: 1, dislikes: 1),
            T("4", "dora", formation: "3-5-2"));
        rig.Choose("4-4-2 A");
        CultureInfo old = CultureInfo.CurrentCulture;
        // Sorting by owner depends on the current culture, so it is fixed here to give the same
        // result on each machine, and put back afterwards.
        CultureInfo.CurrentCulture = new CultureInfo("en-GB");
        try
        {
            // Letters compared alphabetically across case, not by code units.
            rig.SortBy("Owner");
            // A first press on another column sorts descending. By code units "Bob" would come
            // before "adam", and this list would read carl, adam, Bob.
            Assert.Equal(new[] { "carl", "Bob", "adam" }, rig.Owners());
            rig.SortBy("Owner");
            Assert.Equal(new[] { "adam", "Bob", "carl" }, rig.Owners());
            Assert.Equal(PublicTacticGenerate.SortTypes.OwnerAscending, rig.List.sort);
        }
        finally { CultureInfo.CurrentCulture = old; }
        rig.SortBy("Dislikes");
        Assert.Equal(new[] { "Bob", "carl", "adam" }, rig.Owners());
        rig.SortBy("Dislikes");
        Assert.Equal(new[] { "adam", "carl", "Bob" }, rig.Owners());
        // Every row ties on the formation: only the arrows say which way.
        rig.SortBy("Formation");
        // Checks the sort and the arrow together, as the order of the rows cannot show a change
        // here.
        Assert.Equal((PublicTacticGenerate.SortTypes.FormationDescending, Colors.Instance.sortingArrowActive),
            (rig.List.sort, rig.List.SortArrow("Formation", false).Color));
        rig.SortBy("Formation");
        Assert.Equal((PublicTacticGenerate.SortTypes.FormationAscending, Colors.Instance.sortingArrowActive, Colors.Instance.sortingArrowInactive),
            (rig.List.sort, rig.List.SortArrow("Formation", true).Color, rig.List.SortArrow("Formation", false).Color));

        // Back to the formations and into another: by likes again, and a first likes press sorts fewest first.
        rig.App.Driver.Back();
        rig.Slide();
        rig.Choose("4-4-2 A");
        Assert.Equal(new[] { "adam", "carl", "Bob" }, rig.Owners());
        // Choosing a formation has already sorted by likes descending, so this press is the second
        // one for that column and turns it round.
        rig.SortBy("Likes");
        Assert.Equal(new[] { "Bob", "carl", "adam" }, rig.Owners());
        Assert.Equal(PublicTacticGenerate.SortTypes.LikesAscending, rig.List.sort);
        rig.App.Driver.Back();
        rig.Slide();
        rig.Choose("3-5-2");
        Assert.Equal(new[] { "dora" }, rig.Owners());
    }

    [Fact]
    public void A_row_opens_its_tactic_for_votes_and_the_back_key_walks_to_the_list_the_buttons_and_Home()
    {
        using var rig = new Rig("uid-me", "me", T("a", "Ann", likes: 1), T("b", "Ben", likes: 3));
        rig.Choose("4-4-2 A");
        // Ben leads with three likes, so the second row is Ann's. The row object is kept to check
        // later that it was refreshed in place.
        PublicTacticRLVI second = rig.Rows()[1];
        rig.App.Driver.TapAt(second.Node.WorldRect.Center, 2);
        rig.Slide();
        Assert.Equal(SceneCases.PublicTactics.TacticDetail, rig.Cases.publicTactics);
        Assert.Equal("a", rig.Panel.tacticKey);
        Assert.Equal("Ann", rig.Panel.tacticOwnerHeaderText.Text);
        Assert.True(rig.Panel.likeDislikeButtonsObject.ActiveInHierarchy);
        Assert.False(rig.Panel.saveTacticButton.ActiveInHierarchy || rig.Panel.deleteTacticButton.ActiveInHierarchy);
        // The form's controls do nothing here: the panel only shows.
        Assert.False(rig.Panel.formationHeaderButton.Interactable);
        // Clicked through the button, so the whole path from press to record and vote store is
        // covered.
        rig.Panel.likeButton.Click();
        // Single also fails if the one press was sent twice.
        Assert.Equal(("LikeUserTactic", "a", VoteChange.Add, "Ann"), rig.Votes.calls.Single());
        // The record in the static list changes at once, which is what lets the list show the new
        // count without another load.
        Assert.Equal(new[] { "l0", "me" }, UserTactic.publicTacticList["a"].likes);

        rig.App.Driver.Back();
        rig.Slide();
        Assert.Equal(SceneCases.PublicTactics.PublicTacticRLV, rig.Cases.publicTactics);
        Assert.False(rig.OnScreen("tacticDetailPanel"));
        Assert.True(rig.OnScreen("rlviPanel"));
        // The row shows the like just cast.
        Assert.Equal(("Ann", "2"), (second.tacticOwnerText.Text, second.likeCountText.Text));
        rig.App.Driver.Back();
        rig.Slide();
        Assert.Equal(SceneCases.PublicTactics.Idle, rig.Cases.publicTactics);
        Assert.False(rig.OnScreen("rlviPanel"));
        rig.App.Driver.Back();
        // Leaving for Home changes the whole screen, which takes a few frames and not just a
        // slide.
        rig.App.Driver.Step(3);
        Assert.Equal("Home", rig.App.Runtime.CurrentScreen);
    }

    /// <summary>
    /// The null case closes the pop-up with the back key instead of a button.
    /// </summary>
    [Theory]
    [InlineData("noTacticPopUpCloseButton")]
    [InlineData("noTacticPopUpOkayButton")]
    [InlineData(null)]
    public void The_no_tactic_pop_up_closes_to_the_formations(string button)
    {
        using var rig = new Rig("uid-me", "me");
        rig.Choose("4-5-1");
        // Called directly because the list holds no row that could lead to a tactic that does not
        // exist.
        rig.Panel.SeeTacticDetails(TacticDetail.ViewType.View, "missing");
        rig.Slide();
        Assert.Equal(SceneCases.PublicTactics.NoTactic, rig.Cases.publicTactics);
        if (button != null) rig.Tap(button);
        else rig.App.Driver.Back();
        rig.Slide();
        // Closing goes past the list that was open before and ends at the formation buttons.
        Assert.Equal(SceneCases.PublicTactics.Idle, rig.Cases.publicTactics);
        Assert.False(rig.OnScreen("noTacticPopUpPanel"));
    }

    [Fact]
    public void A_like_from_another_account_is_stored_and_seen_after_the_next_sign_in()
    {
        // A new folder name for each run keeps runs apart, and the three sign-ins below share it,
        // so what one stores the next one loads.
        string folder = Path.Combine(Path.GetTempPath(), "fieldwise-tactic-screens", Guid.NewGuid().ToString("N"));
        try
        {
            string key;
            // Each user's rig is disposed at the end of its block, so the next user starts with a
            // fresh sign-in and sees only what reached the store.
            using (var ann = new TacticScreensRig("ann", folder).Open("MyTactics"))
            {
                key = ann.CreateAndSave(isPublic: true, name: "Ann's press", formationButton: "formation4231Button");
                // Her own public tactic is not offered to her.
                ann.Driver.Back();
                ann.Driver.Step(3);
                ann.App.Open("PublicTactics");
                ann.Tap("formation4231Button");
                ann.Slide();
                // Ann's tactic is public and has this formation, so the list is empty because it
                // is her own.
                Assert.Empty(ann.PublicList.displayedItems);
            }
            using (var ben = new TacticScreensRig("ben", folder).Open("PublicTactics"))
            {
                ben.Tap("formation4231Button");
                ben.Slide();
                PublicTacticRLVI row = ben.PublicList.listView.Rows.OfType<PublicTacticRLVI>().Single(r => r.Index == 0);
                Assert.Equal(("ann", "0"), (row.tacticOwnerText.Text, row.likeCountText.Text));
                ben.Driver.TapAt(row.Node.WorldRect.Center, 2);
                ben.Slide();
                ben.Tap("likeButton");
                // The vote is written by the store's worker, so it has to finish before the stored
                // leaves are checked.
                ben.Settle();
                Assert.Equal("1", ben.PanelText("likeCountText"));
                Assert.True(ben.Stored($"User Tactics/public/{key}/likes/ben"));
                // The like is stored in two places, under the tactic by the voter's name and under
                // the voter's account by the tactic's key.
                Assert.Equal("ann", ben.Leaves($"Users/{ben.User.userId}/myTactics/likedTactics/{key}")["ownerUsername"]);
            }
            using (var cem = new TacticScreensRig("cem", folder).Open("PublicTactics"))
            {
                cem.Tap("formation4231Button");
                cem.Slide();
                PublicTacticRLVI row = cem.PublicList.listView.Rows.OfType<PublicTacticRLVI>().Single(r => r.Index == 0);
                Assert.Equal(("ann", "1"), (row.tacticOwnerText.Text, row.likeCountText.Text));
                cem.Driver.TapAt(row.Node.WorldRect.Center, 2);
                cem.Slide();
                // One like and no dislike make the share of likes 100.
                Assert.Equal(("1", "0", 100f), (cem.PanelText("likeCountText"), cem.PanelText("dislikeCountText"),
                    cem.Driver.Get<Slider>("likeDislikeVisualSlider").Value));
                Assert.Equal(new[] { "ben" }, UserTactic.publicTacticList[key].likes);
                Assert.Equal("Ann's press", cem.Driver.Get<TextInput>("tacticNameForm").Text);
            }
        }
        finally
        {
            // A folder that cannot be deleted is left behind, because an exception thrown here
            // would hide the test's own failure.
            try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
