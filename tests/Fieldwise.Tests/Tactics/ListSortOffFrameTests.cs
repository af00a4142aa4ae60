/*
 * Checks the public tactics list while its filter and sort jobs wait on a runner that the test
 * controls. A Rig fills the static tactic list, opens the screen and hands the app a HeldWork;
 * RunJob then takes the oldest job and steps one frame, so the state between jobs can be
 * inspected. Taps go through the screen driver, and AssertConsistent compares rows, sort and arrow
 * colours with the Orders table. Since the lists are static, a Rig clears them both when it is
 * built and when it is disposed.
 */
using Database;
using Fieldwise.Engine;
using Fieldwise.Tests.Frame;

namespace Fieldwise.Tests.Tactics;

/// <summary>
/// A long list is filtered and sorted on the background runner: until a job is shown, the rows and
/// the lit arrow stay as they were, and quick taps end in the order and arrow of the last tap.
/// </summary>
public class ListSortOffFrameTests
{
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// The app gets this same instance as its runner, so a job the list queues shows up in
        /// Work.Jobs and waits there for RunJob.
        /// </summary>
        public readonly HeldWork Work = new();
        public readonly TestApp App;

        public Rig(int count)
        {
            // Cleared before filling, because ids such as k0 repeat from rig to rig and would meet
            // the entries of an earlier one.
            TacticRig.ClearStatics();
            TacticDetail.VoteStore = () => new RecordingVotes();
            App = new TestApp(platform: new PlatformServices { Work = Work });
            Holder.Prefs.ChangeLanguage(0);
            App.WithRecords(u => { u.userId = "uid-me"; u.username = "me"; });
            // Owners and like counts in no order, so every sort moves rows; a few tactics of another formation and of the user.
            for (int i = 0; i < count; i++)
            {
                // For 3000 tactics the owner numbers are all different, as 7919 and 3000 share no
                // factor: i = 1 gives owner01919. Five digits keep text order equal to number
                // order. Like counts run from 0 to 16 and repeat, 14 for i = 1 and 11 for i = 2,
                // so the likes sorts meet many ties.
                UserTactic t = Tactics.User("k" + i, owner: "owner" + (i * 7919 % count).ToString("D5"),
                    likes: Enumerable.Range(0, i * 31 % 17).Select(v => "l" + v).ToList());
                t.formation = i % 50 == 0 ? "3-5-2" : "4-4-2 A";
                if (i % 97 == 0) { t.ownerUsername = "me"; t.ownerId = "uid-me"; }
                UserTactic.publicTacticList.Add(t.id, t);
            }
            App.Open("PublicTactics");
        }

        public PublicTacticGenerate List => App.Runtime.FindObjectOfType<PublicTacticGenerate>();

        /// <summary>
        /// The node is clipped to the canvas first, so a widget partly off the screen is tapped in
        /// the middle of its visible part.
        /// </summary>
        public void Tap(string name) => App.Driver.TapAt(App.Driver.Find(name).WorldRect.Intersect(App.Runtime.CanvasRect).Center, 2);

        /// <summary>Runs the oldest held job and the frame that shows it.</summary>
        public void RunJob()
        {
            // The job runs to its end on the test's own thread, so nothing races with the asserts
            // that follow.
            Work.Jobs.Dequeue()();
            App.Driver.Step();
        }

        public void Dispose()
        {
            App.Dispose();
            TacticDetail.VoteStore = null;
            TacticRig.ClearStatics();
        }
    }

    /// <summary>
    /// Gives each sort the node name of its arrow and a check for two neighbouring rows. Equal
    /// values pass, since ties may stand either way round. None has no entry, so looking it up
    /// would throw.
    /// </summary>
    private static readonly Dictionary<PublicTacticGenerate.SortTypes, (string arrow, Func<UserTactic, UserTactic, bool> inOrder)> Orders = new()
    {
        [PublicTacticGenerate.SortTypes.LikesDescending] = ("sortByLikesDescending", (a, b) => a.likes.Count >= b.likes.Count),
        [PublicTacticGenerate.SortTypes.LikesAscending] = ("sortByLikesAscending", (a, b) => a.likes.Count <= b.likes.Count),
        [PublicTacticGenerate.SortTypes.OwnerDescending] = ("sortByOwnerDescending", (a, b) => string.Compare(a.ownerUsername, b.ownerUsername, StringComparison.CurrentCulture) >= 0),
        [PublicTacticGenerate.SortTypes.OwnerAscending] = ("sortByOwnerAscending", (a, b) => string.Compare(a.ownerUsername, b.ownerUsername, StringComparison.CurrentCulture) <= 0),
    };

    /// <summary>The rows are in the list's sort, exactly that sort's arrow is lit, and the view shows every row.</summary>
    private static void AssertConsistent(Rig rig, PublicTacticGenerate.SortTypes expected, int rows)
    {
        PublicTacticGenerate g = rig.List;
        Assert.Equal(expected, g.sort);
        Assert.Equal(rows, g.displayedItems.Count);
        Assert.Equal(rows, g.listView.RowCount);
        var (arrow, inOrder) = Orders[expected];
        for (int i = 1; i < g.displayedItems.Count; i++)
            Assert.True(inOrder(g.displayedItems[i - 1], g.displayedItems[i]), $"rows {i - 1} and {i} are out of {expected} order");
        Colors c = Colors.Instance;
        // Goes through all the arrows, so a second lit one fails as surely as a missing one.
        foreach (Image a in g.sortingArrows)
            Assert.Equal(a.Node.Name == arrow ? c.sortingArrowActive : c.sortingArrowInactive, a.Color);
    }

    private const int Count = 3000;
    /// <summary>
    /// Of 3000 tactics 60 have the other formation and 31 are the user's own, with i = 0 in both
    /// groups, so 3000 - 90 = 2910 rows remain.
    /// </summary>
    private static readonly int Expected = Enumerable.Range(0, Count).Count(i => i % 50 != 0 && i % 97 != 0);

    [Fact]
    public void A_formation_is_filtered_and_sorted_off_the_frame_loop_and_shown_with_its_arrow_in_one_frame()
    {
        using var rig = new Rig(Count);
        rig.Tap(TacticPanel.FormationButtonName("4-4-2 A"));
        // The panel is on its way in; the filter waits on the runner and nothing is listed yet.
        Assert.Equal(SceneCases.PublicTactics.PublicTacticRLV, SceneCases.Instance.publicTactics);
        Assert.Empty(rig.List.displayedItems);
        Assert.True(rig.List.ListWorkPending);
        // A list still waiting for its filter must not be announced as empty.
        Assert.False(rig.App.Driver.IsShown("emptyListText"));

        rig.RunJob();
        // The first job only filters: the rows appear unsorted, and the likes sort follows as a
        // second job.
        Assert.Equal(Expected, rig.List.displayedItems.Count);
        Assert.Equal(PublicTacticGenerate.SortTypes.None, rig.List.sort);
        rig.RunJob();
        AssertConsistent(rig, PublicTacticGenerate.SortTypes.LikesDescending, Expected);
        Assert.False(rig.List.ListWorkPending);
        Assert.Empty(rig.Work.Jobs);
    }

    [Fact]
    public void A_second_tap_during_a_sort_ends_in_the_order_and_arrow_of_the_last_tap_and_the_list_never_disagrees_with_its_arrow()
    {
        using var rig = new Rig(Count);
        rig.Tap(TacticPanel.FormationButtonName("4-4-2 A"));
        rig.RunJob();
        rig.RunJob();
        rig.App.Driver.Advance(0.4f);
        List<UserTactic> byLikes = rig.List.displayedItems.ToList();

        rig.Tap("sortByOwnerButton");
        // The second tap toggles from the sort asked for, not the one shown: owner descending is
        // still queued, yet this tap asks for owner ascending.
        rig.Tap("sortByOwnerButton");
        // Both sorts wait; the rows and the arrow still say likes, most first.
        Assert.Equal(PublicTacticGenerate.SortTypes.OwnerAscending, rig.List.SortAskedFor);
        AssertConsistent(rig, PublicTacticGenerate.SortTypes.LikesDescending, Expected);
        Assert.Equal(byLikes, rig.List.displayedItems);

        rig.RunJob();
        AssertConsistent(rig, PublicTacticGenerate.SortTypes.OwnerDescending, Expected);
        rig.RunJob();
        AssertConsistent(rig, PublicTacticGenerate.SortTypes.OwnerAscending, Expected);
        Assert.Empty(rig.Work.Jobs);

        // The next tap toggles from what is shown now.
        rig.Tap("sortByOwnerButton");
        rig.RunJob();
        AssertConsistent(rig, PublicTacticGenerate.SortTypes.OwnerDescending, Expected);
    }

    [Fact]
    public void Another_formation_chosen_while_a_sort_waits_drops_the_sort()
    {
        using var rig = new Rig(Count);
        rig.Tap(TacticPanel.FormationButtonName("4-4-2 A"));
        rig.RunJob();
        rig.RunJob();
        rig.App.Driver.Advance(0.4f);
        rig.Tap("sortByOwnerButton");
        Assert.Single(rig.Work.Jobs);

        // The owner sort is still queued here. If it were applied to the new list, the rows would
        // end in owner order or with the old formation, and the checks below would fail.
        rig.List.GeneratePublicTactics("3-5-2");
        rig.List.SortByLikes();
        while (rig.Work.Jobs.Count > 0) rig.RunJob();
        // 60 tactics have this formation and i = 0 is the user's own, which leaves 59.
        int others = Enumerable.Range(0, Count).Count(i => i % 50 == 0 && i % 97 != 0);
        AssertConsistent(rig, PublicTacticGenerate.SortTypes.LikesDescending, others);
        Assert.All(rig.List.displayedItems, t => Assert.Equal("3-5-2", t.formation));
    }

    [Fact]
    public void A_sort_that_fails_leaves_the_rows_and_arrow_as_shown_and_the_next_tap_still_sorts()
    {
        using var rig = new Rig(Count);
        rig.Tap(TacticPanel.FormationButtonName("4-4-2 A"));
        rig.RunJob();
        rig.RunJob();
        rig.App.Driver.Advance(0.4f);
        List<UserTactic> shown = rig.List.displayedItems.ToList();
        // A record whose votes cannot be counted makes the likes sort fail on the runner.
        UserTactic broken = shown[5];
        List<string> likes = broken.likes;
        // Changed on the very record the list holds, so the sort meets it; the likes are kept
        // aside to be put back.
        broken.likes = null;
        rig.Tap("sortByLikesButton");
        rig.RunJob();

        Assert.Equal(shown, rig.List.displayedItems);
        // The request falls back to the shown sort, so that the next toggle starts from what the
        // user sees.
        Assert.Equal(PublicTacticGenerate.SortTypes.LikesDescending, rig.List.SortAskedFor);
        Assert.False(rig.List.ListWorkPending);
        Assert.Contains(rig.App.Log, l => l.level == Logger.Error && l.text.Contains("could not be sorted"));

        // Put back before AssertConsistent, which reads likes.Count on each row and would throw on
        // null.
        broken.likes = likes;
        AssertConsistent(rig, PublicTacticGenerate.SortTypes.LikesDescending, Expected);
        rig.Tap("sortByOwnerButton");
        rig.RunJob();
        AssertConsistent(rig, PublicTacticGenerate.SortTypes.OwnerDescending, Expected);
    }

    [Fact]
    public void A_short_list_is_sorted_at_once_without_the_runner()
    {
        // Half the threshold keeps the list below it even before the filter removes rows.
        using var rig = new Rig(ListBuilder<UserTactic>.OffFrameFrom / 2);
        rig.Tap(TacticPanel.FormationButtonName("4-4-2 A"));
        rig.App.Driver.Advance(0.4f);
        Assert.Empty(rig.Work.Jobs);
        rig.Tap("sortByOwnerButton");
        Assert.Empty(rig.Work.Jobs);
        Assert.Equal(PublicTacticGenerate.SortTypes.OwnerDescending, rig.List.sort);
    }
}
