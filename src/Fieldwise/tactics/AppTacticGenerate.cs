using System.Globalization;
using Fieldwise.Engine;

/// <summary>
/// The list of the app's own tactics: built from the loaded tactics with the last loaded first,
/// sorted by number, likes or dislikes; a tapped row opens its tactic in the panel.
/// </summary>
public class AppTacticGenerate : ListBuilder<AppTactic, AppTacticGenerate.SortTypes>
{
    public enum SortTypes
    {
        IdAscending = 0, IdDescending = 1, LikesDescending = 2, LikesAscending = 3,
        DislikesAscending = 4, DislikesDescending = 5, None = 6,
    }

    public const string PanelName = "rlviPanel";
    public const string ListName = "appTacticListView";
    private const float CountColumn = 280;

    private static string Count(int n) => n.ToString(CultureInfo.InvariantCulture);

    // A number that is not one sorts lowest rather than failing the sort.
    private static int ById(AppTactic a, AppTactic b) => AppTactic.SortNumber(a.id).CompareTo(AppTactic.SortNumber(b.id));
    private static int ByLikes(AppTactic a, AppTactic b) => a.likes.Count.CompareTo(b.likes.Count);
    private static int ByDislikes(AppTactic a, AppTactic b) => a.dislikes.Count.CompareTo(b.dislikes.Count);

    private static readonly ListSort<AppTactic, SortTypes>[] sorts =
    {
        new("Id", "AppTactics.sortByIdButton", SortTypes.IdAscending, SortTypes.IdDescending, ById),
        new("Likes", "AppTactics.sortByLikesButton", SortTypes.LikesAscending, SortTypes.LikesDescending, ByLikes, CountColumn),
        new("Dislikes", "AppTactics.sortByDislikesButton", SortTypes.DislikesAscending, SortTypes.DislikesDescending, ByDislikes, CountColumn),
    };

    private static readonly ListColumn<AppTactic>[] columns =
    {
        new("tacticIdText", ColumnKind.Title, t => "#" + t.id),
        new("likeCountText", ColumnKind.Number, t => Count(t.likes.Count), under: "Likes", icon: "thumbs-up"),
        new("dislikeCountText", ColumnKind.Number, t => Count(t.dislikes.Count), under: "Dislikes", icon: "thumbs-down"),
    };

    public override IReadOnlyList<ListSort<AppTactic, SortTypes>> Sorts => sorts;
    public override IReadOnlyList<ListColumn<AppTactic>> Columns => columns;
    protected override bool ReadsFootballDatabase => false;
    protected override DeclaredRow AddRow(Node rowNode) => rowNode.Add<AppTacticRLVI>();

    public AppTactics appTactics;
    public TacticDetail tacticDetail;
    /// <summary>Shown while the list has no rows.</summary>
    public Node emptyListText;

    public AppTacticGenerate() { sort = SortTypes.None; }

    public Button sortByIdButton => SortButton("Id");
    public Button sortByLikesButton => SortButton("Likes");
    public Button sortByDislikesButton => SortButton("Dislikes");
    public Image sortByIdAscending => SortArrow("Id", true);
    public Image sortByIdDescending => SortArrow("Id", false);
    public Image sortByLikesAscending => SortArrow("Likes", true);
    public Image sortByLikesDescending => SortArrow("Likes", false);
    public Image sortByDislikesAscending => SortArrow("Dislikes", true);
    public Image sortByDislikesDescending => SortArrow("Dislikes", false);

    /// <summary>Builds the list panel at the screen's level below the title bar, and the builder on <paramref name="root"/>.</summary>
    public static AppTacticGenerate BuildListPanel(Node root)
    {
        AppTacticGenerate g = root.Add<AppTacticGenerate>();
        Node panel = g.BuildDeclaredPanel(root, PanelName, ListName);
        Label empty = Kit.Text(panel, "emptyListText", "AppTactics.emptyList", 0, 24 + Kit.RowHeight + 96, Kit.ContentWidth, 200,
            Kit.BodySize, TextAlign.Center, color: Kit.C.textSecondary, anchor: Kit.TopCenter);
        g.emptyListText = empty.Node;
        empty.Node.SetActive(false);
        return g;
    }

    public override void AccessToComponents()
    {
        appTactics = ScreenLookup.Find("AppTactics", () => Runtime.FindObjectOfType<AppTactics>());
        tacticDetail = ScreenLookup.Find("TacticDetail", () => Runtime.FindObjectOfType<TacticDetail>());
    }

    /// <summary>Rebuilds the rows from the loaded tactics, the one the load added last first.</summary>
    public void GenerateAppTactics()
    {
        DropListJobs();
        displayedItems.Clear();
        SetRowCount(0);
        sort = SortTypes.None;
        displayedItems.AddRange(AppTactic.appTacticList.Values.Reverse());
        ShowItems();
        emptyListText?.SetActive(displayedItems.Count == 0);
    }

    public void SortById() => SortBy("Id");
    public void SortByLikes() => SortBy("Likes");
    public void SortByDislikes() => SortBy("Dislikes");

    protected override void OpenItem(AppTactic item) => tacticDetail?.SeeTacticDetails(TacticDetail.ViewType.View, item.key);
}
