/*
 * Checks what ListBuilder makes from declarations alone: sort buttons, arrows, rows and cells. Two
 * small lists declare their columns, one of them also its sorts, and DeclaredListsHost builds both
 * panels on one screen. Open registers that screen, opens it and hands back the rig with both
 * lists; the caller must dispose the rig. Tests pass records straight to Show, then tap or click
 * and read the order, the cells and the ids collected in opened.
 */
using System.Globalization;
using Database;
using Fieldwise.Engine;

namespace Fieldwise.Tests.Tactics;

/// <summary>A list of four sorts, two on texts, declared and nothing more.</summary>
public sealed class FourSortList : ListBuilder<UserTactic, FourSortList.SortTypes>
{
    public enum SortTypes { OwnerAscending, OwnerDescending, FormationAscending, FormationDescending, LikesAscending, LikesDescending, DislikesAscending, DislikesDescending, None }

    /// <summary>
    /// The order here fixes the order of sortingArrows: each sort gives its ascending arrow, then
    /// its descending one. Owner and Formation hand over a text to compare, Likes and Dislikes a
    /// comparison of counts.
    /// </summary>
    private static readonly ListSort<UserTactic, SortTypes>[] sorts =
    {
        new("Owner", "PublicTactics.sortByOwnerButton", SortTypes.OwnerAscending, SortTypes.OwnerDescending, t => t.ownerUsername),
        new("Formation", "PublicTactics.sortByFormationButton", SortTypes.FormationAscending, SortTypes.FormationDescending, t => t.formation, 220),
        new("Likes", "PublicTactics.sortByLikesButton", SortTypes.LikesAscending, SortTypes.LikesDescending, (a, b) => a.likes.Count.CompareTo(b.likes.Count), 200),
        new("Dislikes", "PublicTactics.sortByDislikesButton", SortTypes.DislikesAscending, SortTypes.DislikesDescending, (a, b) => a.dislikes.Count.CompareTo(b.dislikes.Count), 200),
    };

    /// <summary>
    /// The first argument is the name by which a row's Cell finds the label. Counts are formatted
    /// with the invariant culture, so the culture a test sets cannot change them.
    /// </summary>
    private static readonly ListColumn<UserTactic>[] columns =
    {
        new("tacticNameText", ColumnKind.Title, t => t.tacticName),
        new("ownerText", ColumnKind.Detail, t => t.ownerUsername),
        new("formationText", ColumnKind.Number, t => t.formation, under: "Formation"),
        new("likeCountText", ColumnKind.Number, t => t.likes.Count.ToString(CultureInfo.InvariantCulture), under: "Likes", icon: "thumbs-up"),
        new("dislikeCountText", ColumnKind.Number, t => t.dislikes.Count.ToString(CultureInfo.InvariantCulture), under: "Dislikes", icon: "thumbs-down"),
    };

    public override IReadOnlyList<ListSort<UserTactic, SortTypes>> Sorts => sorts;
    public override IReadOnlyList<ListColumn<UserTactic>> Columns => columns;
    protected override bool ReadsFootballDatabase => false;
    /// <summary>
    /// Ids in the order they were opened; a record opened twice by one click would appear twice.
    /// </summary>
    public readonly List<string> opened = new();
    /// <summary>
    /// Without this the enum's default, value 0, would be OwnerAscending and the list would claim a
    /// sort before any was made.
    /// </summary>
    public FourSortList() { sort = SortTypes.None; }
    public override void AccessToComponents() { }
    protected override void OpenItem(UserTactic item) => opened.Add(item.id);
    /// <summary>
    /// The sort is cleared first, so the next tap on a button starts at descending instead of
    /// toggling a sort left from earlier records.
    /// </summary>
    public void Show(IEnumerable<UserTactic> items) { sort = SortTypes.None; ShowRecords(items); }
}

/// <summary>A list with no sort: a title, a detail line and an icon shown for some records.</summary>
public sealed class NoSortList : ListBuilder<UserTactic>
{
    /// <summary>
    /// A null value hides the icon and any text shows it, so only public tactics carry the globe.
    /// </summary>
    private static readonly ListColumn<UserTactic>[] columns =
    {
        new("tacticNameText", ColumnKind.Title, t => t.tacticName),
        new("formationText", ColumnKind.Detail, t => t.formation),
        new("publishStatusIcon", ColumnKind.Icon, t => t.publicShare ? "public" : null, width: 120, icon: "globe"),
    };

    public override IReadOnlyList<ListColumn<UserTactic>> Columns => columns;
    protected override bool ReadsFootballDatabase => false;
    public readonly List<string> opened = new();
    public override void AccessToComponents() { }
    protected override void OpenItem(UserTactic item) => opened.Add(item.id);
    public void Show(IEnumerable<UserTactic> items) => ShowRecords(items);
}

public sealed class DeclaredListsHost : Screen
{
    public override void Build(Node root)
    {
        Kit.Background(root);
        // Both lists have cells named tacticNameText and formationText, so tests reach them
        // through a panel or a row, not by name across the screen.
        root.Add<FourSortList>().BuildDeclaredPanel(root, "fourSortPanel", "fourSortListView", top: 0);
        root.Add<NoSortList>().BuildDeclaredPanel(root, "noSortPanel", "noSortListView", titleKey: "MyTactics.rlviPanel.title");
    }
}

public class DeclaredListTests
{
    private static (TacticRig rig, FourSortList four, NoSortList none) Open()
    {
        var rig = new TacticRig();
        rig.App.Runtime.Screens.Register("Declared", () => new DeclaredListsHost());
        rig.Open("Declared");
        return (rig, rig.App.Runtime.FindObjectOfType<FourSortList>(), rig.App.Runtime.FindObjectOfType<NoSortList>());
    }

    /// <summary>
    /// Likes are 2, 0 and 1, so each order by likes differs from the order given. Only b is not
    /// public, and c's name holds markup to show that it is not interpreted.
    /// </summary>
    private static readonly UserTactic[] Three =
    {
        Tactics.User("a", owner: "Çelik", name: "Alpha", likes: new() { "x", "y" }),
        Tactics.User("b", owner: "Zeki", name: "Beta", isPublic: false, dislikes: new() { "x" }),
        Tactics.User("c", owner: "Ada", name: "<b>Gamma</b>", likes: new() { "x" }),
    };

    [Fact]
    public void Declared_sorts_make_their_buttons_and_arrows_in_order_and_toggle()
    {
        (TacticRig rig, FourSortList list, _) = Open();
        using (rig)
        {
            foreach (string key in new[] { "Owner", "Formation", "Likes", "Dislikes" })
            {
                Assert.NotNull(rig.Driver.Find("sortBy" + key + "Button").Get<Button>());
                Assert.Same(list.SortArrow(key, true).Node, rig.Driver.Find("sortBy" + key + "Ascending"));
            }
            Assert.Equal(8, list.sortingArrows.Count);
            // Owner takes indexes 0 and 1, Formation 2 and 3, so index 3 is Formation's descending
            // arrow.
            Assert.Same(list.SortArrow("Formation", false), list.sortingArrows[3]);
            list.Show(Three);

            rig.TapNode(rig.Driver.Find("fourSortPanel").Find("sortByLikesButton"));
            Assert.Equal(FourSortList.SortTypes.LikesDescending, list.sort);
            Assert.Equal(new[] { "a", "c", "b" }, list.displayedItems.Select(t => t.id));
            Assert.Equal(Colors.Instance.sortingArrowActive, list.SortArrow("Likes", false).Color);
            rig.TapNode(rig.Driver.Find("fourSortPanel").Find("sortByLikesButton"));
            Assert.Equal(FourSortList.SortTypes.LikesAscending, list.sort);
            Assert.Equal("b", list.displayedItems[0].id);

            // A text key compares by the current culture: "Ç" after "C", before "Z".
            CultureInfo old = CultureInfo.CurrentCulture;
            CultureInfo.CurrentCulture = new CultureInfo("tr-TR");
            // Descending comes first for a new sort. Comparing by character code would put "Ç"
            // after "Z" and Çelik on top, so this order shows that the culture is used. The
            // finally restores the culture even if the sort throws, since it would otherwise stay
            // on the thread for later code.
            try { list.SortBy("Owner"); }
            finally { CultureInfo.CurrentCulture = old; }
            Assert.Equal(new[] { "Zeki", "Çelik", "Ada" }, list.displayedItems.Select(t => t.ownerUsername));
            // This second sort runs under the restored culture, so only its direction is checked,
            // not the order.
            list.SortBy("Owner");
            Assert.Equal(FourSortList.SortTypes.OwnerAscending, list.sort);
        }
    }

    [Fact]
    public void Declared_rows_show_their_cells_as_plain_text_and_open_the_record_once()
    {
        (TacticRig rig, FourSortList list, _) = Open();
        using (rig)
        {
            list.Show(Three);
            rig.Driver.Step();
            // Show leaves the records in the order given, so index 2 is c, the one with markup in
            // its name.
            DeclaredRow row = list.listView.Rows.OfType<DeclaredRow>().Single(r => r.Index == 2);
            Label name = row.Cell("tacticNameText");
            Assert.Equal("<b>Gamma</b>", name.Text);
            Assert.False(name.Rich);
            Assert.Equal(("Ada", "5-3-1-1", "1", "0"), (row.Cell("ownerText").Text, row.Cell("formationText").Text,
                row.Cell("likeCountText").Text, row.Cell("dislikeCountText").Text));
            Assert.False(row.newCreated);
            // Filled again for another record, the row opens that one, once.
            list.UpdateItem(row, 0);
            // Filling the row twice with the same record would leave two click handlers if they
            // were added and not replaced; the single "a" below rules that out.
            list.UpdateItem(row, 0);
            row.button.Click();
            Assert.Equal(new[] { "a" }, list.opened);
        }
    }

    [Fact]
    public void A_list_without_sorts_has_no_sort_bar_and_shows_icons_by_value()
    {
        (TacticRig rig, _, NoSortList list) = Open();
        using (rig)
        {
            Node panel = rig.Driver.Find("noSortPanel");
            Assert.Null(panel.Find("sortByNameButton"));
            Assert.NotNull(panel.Find(ListPanels.BackButtonName("noSortPanel")));
            list.Show(Three);
            rig.Driver.Step();
            // Rows are put in record order first, because the asserts below match them to a, b and
            // c by position.
            DeclaredRow[] rows = list.listView.Rows.OfType<DeclaredRow>().Where(r => r.Index >= 0).OrderBy(r => r.Index).ToArray();
            Assert.Equal(new[] { true, false, true }, rows.Select(r => r.icons["publishStatusIcon"].Node.ActiveSelf));
            Assert.Equal("Beta", rows[1].Cell("tacticNameText").Text);
            Assert.Equal("5-3-1-1", rows[1].Cell("formationText").Text);
            // The row whose icon is hidden must still open its own record.
            rows[1].button.Click();
            Assert.Equal(new[] { "b" }, list.opened);
        }
    }
}
