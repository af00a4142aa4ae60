/*
 * Drives the AppTactics screen through TacticRig as a user would. A test loads records with
 * Tactics.Load, opens the screen by name, then taps sort buttons, rows or the panel's arrow and
 * reads back what is shown. Order is checked through the list's sort value, the ids on the rows
 * and the one arrow that is lit. The later tests follow a row into the detail panel and back, so
 * they also check the screen's case, the panel's position and the votes. Tests with records load
 * them before the screen opens.
 */
using Database;
using Fieldwise.Engine;

namespace Fieldwise.Tests.Tactics;

public class AppTacticsScreenTests
{
    /// <summary>
    /// Compares arrows by reference: the given one must have the active colour and the others the
    /// inactive one, so an arrow left lit by the previous sort fails. Six arrows are three sorts
    /// (id, likes, dislikes) with two directions each.
    /// </summary>
    private static void AssertLit(AppTacticGenerate g, Image lit)
    {
        Colors c = Colors.Instance;
        Assert.Equal(6, g.sortingArrows.Count);
        foreach (Image a in g.sortingArrows)
            Assert.Equal(ReferenceEquals(a, lit) ? c.sortingArrowActive : c.sortingArrowInactive, a.Color);
    }

    [Fact]
    public void Home_tile_opens_the_screen()
    {
        using var rig = new TacticRig().Open("Home");
        Assert.True(rig.Driver.Get<Button>("appTacticsButton").Interactable);
        rig.Tap("appTacticsButton");
        // The change of screen is waited for, not expected at once. The wait ends on leaving Home,
        // so arriving at a wrong screen is reported by its name in the next assert.
        Assert.True(rig.Driver.StepUntil(() => rig.App.Runtime.CurrentScreen != "Home"));
        Assert.Equal("AppTactics", rig.App.Runtime.CurrentScreen);
    }

    [Fact]
    public void An_empty_list_opens_sorted_by_number_descending_with_its_note()
    {
        using var rig = new TacticRig().Open("AppTactics");
        AppTacticGenerate g = rig.List;
        Assert.Empty(g.displayedItems);
        Assert.Equal(0, g.listView.RowCount);
        // Number descending is already set with no records, so the sort and its arrow do not
        // depend on the list having rows.
        Assert.Equal(AppTacticGenerate.SortTypes.IdDescending, g.sort);
        AssertLit(g, g.sortByIdDescending);
        Assert.True(rig.Driver.IsShown("emptyListText"));
    }

    [Fact]
    public void Ids_sort_as_numbers_highest_first_then_toggle()
    {
        using var rig = new TacticRig();
        // These ids tell number order from text order: as text, descending would give 7, 12, 100,
        // while as numbers it gives 100, 12, 7.
        Tactics.Load(Tactics.App("12"), Tactics.App("100"), Tactics.App("7"));
        rig.Open("AppTactics");
        Assert.Equal(new[] { "#100", "#12", "#7" }, rig.ShownIds());
        Assert.False(rig.Driver.IsShown("emptyListText"));
        rig.Tap("sortByIdButton");
        Assert.Equal(new[] { "#7", "#12", "#100" }, rig.ShownIds());
        Assert.Equal(AppTacticGenerate.SortTypes.IdAscending, rig.List.sort);
        AssertLit(rig.List, rig.List.sortByIdAscending);
        rig.Tap("sortByIdButton");
        Assert.Equal(new[] { "#100", "#12", "#7" }, rig.ShownIds());
    }

    [Fact]
    public void An_id_that_is_not_a_number_sorts_lowest_and_shows_as_stored()
    {
        using var rig = new TacticRig();
        // "012" sorts as 12, between 40 and 3, yet its row keeps the leading zero. "x9" has no
        // number and ranks below 3, so it comes last when descending and first when ascending.
        Tactics.Load(Tactics.App("3"), Tactics.App("x9"), Tactics.App("012"), Tactics.App("40"));
        rig.Open("AppTactics");
        Assert.Equal(new[] { "#40", "#012", "#3", "#x9" }, rig.ShownIds());
        rig.Tap("sortByIdButton");
        Assert.Equal(new[] { "#x9", "#3", "#012", "#40" }, rig.ShownIds());
    }

    [Fact]
    public void The_list_is_built_last_loaded_first()
    {
        using var rig = new TacticRig();
        Tactics.Load(Tactics.App("1"), Tactics.App("2"), Tactics.App("3"));
        rig.Open("AppTactics");
        // Building the list again drops the sort made on opening. Number descending would give the
        // same k3, k2, k1 here, so the None check is what shows that the order comes from the
        // build itself.
        rig.List.GenerateAppTactics();
        Assert.Equal(AppTacticGenerate.SortTypes.None, rig.List.sort);
        Assert.Equal(new[] { "k3", "k2", "k1" }, rig.List.displayedItems.Select(t => t.key));
    }

    [Theory]
    [InlineData("sortByLikesButton", AppTacticGenerate.SortTypes.LikesDescending, AppTacticGenerate.SortTypes.LikesAscending)]
    [InlineData("sortByDislikesButton", AppTacticGenerate.SortTypes.DislikesDescending, AppTacticGenerate.SortTypes.DislikesAscending)]
    public void Vote_sorts_go_highest_first_then_lowest_then_highest(string button, AppTacticGenerate.SortTypes down, AppTacticGenerate.SortTypes up)
    {
        using var rig = new TacticRig();
        // Likes 2, 9, 0 and dislikes 5, 0, 3 rank the three tactics differently, so a button that
        // sorted by the other count would fail.
        Tactics.Load(Tactics.App("1", likes: 2, dislikes: 5), Tactics.App("2", likes: 9, dislikes: 0), Tactics.App("3", likes: 0, dislikes: 3));
        rig.Open("AppTactics");
        bool likes = button == "sortByLikesButton";
        int Key(AppTactic t) => likes ? t.likes.Count : t.dislikes.Count;
        // Three taps on the same button: the first leaves the id sort for descending, the second
        // turns to ascending and the third turns back.
        foreach (AppTacticGenerate.SortTypes expected in new[] { down, up, down })
        {
            rig.Tap(button);
            Assert.Equal(expected, rig.List.sort);
            int[] keys = rig.List.displayedItems.Select(Key).ToArray();
            // The expected order is made from the shown counts themselves, so only their direction
            // is tested here, not which tactic has which count.
            Assert.Equal(expected == down ? keys.OrderByDescending(k => k) : keys.OrderBy(k => k), keys);
            AssertLit(rig.List, expected == down ? (likes ? rig.List.sortByLikesDescending : rig.List.sortByDislikesDescending)
                : (likes ? rig.List.sortByLikesAscending : rig.List.sortByDislikesAscending));
        }
        // The loop ends on descending, so the rows must read highest first, and from the label
        // that belongs to the tapped sort.
        Assert.Equal(likes ? new[] { "9", "2", "0" } : new[] { "5", "3", "0" },
            rig.ShownRows().Select(r => likes ? r.likeCountText.Text : r.dislikeCountText.Text));
    }

    [Fact]
    public void A_sort_from_far_down_shows_the_first_rows_again()
    {
        using var rig = new TacticRig();
        // Thirty tactics are enough for the list to scroll, which the check of ScrollY before the
        // tap confirms; without it the zero after the tap would prove nothing.
        Tactics.Load(Enumerable.Range(1, 30).Select(i => Tactics.App(i.ToString(), likes: i % 7)).ToArray());
        rig.Open("AppTactics");
        ScrollView sv = rig.List.scrollView;
        sv.ScrollY = sv.MaxScroll;
        rig.Driver.Step();
        Assert.True(sv.ScrollY > 0);
        rig.Tap("sortByLikesButton");
        Assert.Equal(0, sv.ScrollY);
        Assert.Equal(0, rig.ShownRows()[0].Index);
    }

    [Fact]
    public void A_reused_row_opens_the_tactic_it_shows_once()
    {
        using var rig = new TacticRig();
        Tactics.Load(Enumerable.Range(1, 30).Select(i => Tactics.App(i.ToString())).ToArray());
        rig.Open("AppTactics");
        int created = rig.List.listView.RowsCreated;
        // Fewer rows than records means rows must be reused on scrolling. The same count is
        // checked again at the end, so reaching the last record created no more.
        Assert.True(created < 30);
        rig.List.scrollView.ScrollY = rig.List.scrollView.MaxScroll;
        rig.Driver.Step(2);
        AppTacticRLVI last = rig.ShownRows().Last();
        // The list opens highest number first, so the bottom row is #1. Its tap must open k1 and
        // not the record this row showed before the scroll.
        Assert.Equal("#1", last.tacticIdText.Text);
        rig.TapNode(last.Node, 2);
        Assert.Equal("k1", rig.Panel.tacticKey);
        Assert.Equal("#1", rig.Driver.Text("tacticIdHeaderText"));
        Assert.Equal(created, rig.List.listView.RowsCreated);
        // One tap, one opening: the panel slid in once and nothing was voted.
        Assert.Empty(rig.Votes.calls);
    }

    [Fact]
    public void Back_closes_the_panel_then_goes_home()
    {
        using var rig = new TacticRig();
        Tactics.Load(Tactics.App("5"));
        rig.Open("AppTactics");
        rig.TapNode(rig.ShownRows()[0].Node, 2);
        Assert.Equal(SceneCases.AppTactics.TacticDetail, rig.App.Cases.appTactics);
        // 0.4 seconds lets the slide finish before the position is read: the open panel rests at X
        // 0, the closed one beyond -1000.
        rig.Driver.Advance(0.4f);
        Assert.Equal(0, rig.Panel.tacticDetailPanel.X);
        rig.Driver.Back();
        Assert.Equal(SceneCases.AppTactics.Idle, rig.App.Cases.appTactics);
        rig.Driver.Advance(0.4f);
        Assert.True(rig.Panel.tacticDetailPanel.X < -1000);
        // With the panel closed and the case back to Idle, the same key now leaves the screen.
        rig.Driver.Back(3);
        Assert.Equal("Home", rig.App.Runtime.CurrentScreen);
    }

    [Fact]
    public void The_panel_back_arrow_does_what_the_back_key_does()
    {
        using var rig = new TacticRig();
        Tactics.Load(Tactics.App("5"));
        rig.Open("AppTactics");
        rig.TapNode(rig.ShownRows()[0].Node, 2);
        rig.Driver.Advance(0.4f);
        rig.Tap(TacticPanel.BackButtonName, 2);
        Assert.Equal(SceneCases.AppTactics.Idle, rig.App.Cases.appTactics);
    }

    [Fact]
    public void A_like_in_the_panel_shows_in_the_row_on_the_way_back_and_in_the_sort()
    {
        using var rig = new TacticRig();
        // Both start with one like, so the vote alone decides the order: k1 rises to 2 and leads
        // by likes, whereas number descending would put #2 first.
        Tactics.Load(Tactics.App("1", likes: 1), Tactics.App("2", likes: 1));
        rig.Open("AppTactics");
        // The row is kept from before the panel opens and read again after Back, so its text must
        // be refreshed in place, without a new sort or reopening.
        AppTacticRLVI row = rig.ShownRows().Single(r => r.tacticIdText.Text == "#1");
        rig.TapNode(row.Node, 2);
        rig.Driver.Advance(0.4f);
        rig.TapInPanel("likeButton");
        Assert.Equal(2, AppTactic.appTacticList["k1"].likes.Count);
        rig.Driver.Back();
        rig.Driver.Advance(0.4f);
        Assert.Equal("2", row.likeCountText.Text);
        rig.Tap("sortByLikesButton");
        Assert.Equal(new[] { "#1", "#2" }, rig.ShownIds());
        Assert.Equal("2", rig.ShownRows()[0].likeCountText.Text);
    }
}
