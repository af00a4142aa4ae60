using System.Globalization;
using Fieldwise.Engine;
using Mutual;

/// <summary>
/// The other users' public tactics of one formation, most liked first; sorts by owner, formation,
/// likes and dislikes. A tapped row opens its tactic in the panel, where it can be voted on.
/// </summary>
public class PublicTacticGenerate : ListBuilder<UserTactic, PublicTacticGenerate.SortTypes>
{
    public enum SortTypes
    {
        OwnerAscending = 0, OwnerDescending = 1, FormationAscending = 2, FormationDescending = 3,
        LikesDescending = 4, LikesAscending = 5, DislikesAscending = 6, DislikesDescending = 7, None = 8,
    }

    public const string PanelName = "rlviPanel";
    public const string ListName = "publicTacticListView";
    private const float FormationColumn = 224, LikesColumn = 220, DislikesColumn = 276;

    private static string Count(int n) => n.ToString(CultureInfo.InvariantCulture);
    private static int ByLikes(UserTactic a, UserTactic b) => a.LikeCount.CompareTo(b.LikeCount);
    private static int ByDislikes(UserTactic a, UserTactic b) => a.DislikeCount.CompareTo(b.DislikeCount);

    private static readonly ListSort<UserTactic, SortTypes>[] sorts =
    {
        new("Owner", "PublicTactics.sortByOwnerButton", SortTypes.OwnerAscending, SortTypes.OwnerDescending, t => t.ownerUsername ?? ""),
        new("Formation", "PublicTactics.sortByFormationButton", SortTypes.FormationAscending, SortTypes.FormationDescending,
            t => t.formation ?? "", FormationColumn),
        new("Likes", "PublicTactics.sortByLikesButton", SortTypes.LikesAscending, SortTypes.LikesDescending, ByLikes, LikesColumn),
        new("Dislikes", "PublicTactics.sortByDislikesButton", SortTypes.DislikesAscending, SortTypes.DislikesDescending, ByDislikes, DislikesColumn),
    };

    private static readonly ListColumn<UserTactic>[] columns =
    {
        new("tacticOwnerText", ColumnKind.Title, t => t.ownerUsername),
        new("formationText", ColumnKind.Number, t => t.formation, under: "Formation"),
        new("likeCountText", ColumnKind.Number, t => Count(t.LikeCount), under: "Likes", icon: "thumbs-up"),
        new("dislikeCountText", ColumnKind.Number, t => Count(t.DislikeCount), under: "Dislikes", icon: "thumbs-down"),
    };

    public override IReadOnlyList<ListSort<UserTactic, SortTypes>> Sorts => sorts;
    public override IReadOnlyList<ListColumn<UserTactic>> Columns => columns;
    protected override bool ReadsFootballDatabase => false;
    protected override DeclaredRow AddRow(Node rowNode) => rowNode.Add<PublicTacticRLVI>();

    public PublicTactics publicTactics;
    public TacticDetail tacticDetail;
    public UserManager userManager;
    /// <summary>Shown while the chosen formation has no tactic of another user.</summary>
    public Node emptyListText;
    /// <summary>The formation listed now (empty before the first choice).</summary>
    public string formation = "";

    public PublicTacticGenerate() { sort = SortTypes.None; }

    public Button sortByOwnerButton => SortButton("Owner");
    public Button sortByFormationButton => SortButton("Formation");
    public Button sortByLikesButton => SortButton("Likes");
    public Button sortByDislikesButton => SortButton("Dislikes");

    protected override void OnLoad()
    {
        base.OnLoad();
        userManager = UserManager.Instance;
    }

    protected override void OnStart()
    {
        base.OnStart();
        // The rows are made with the screen, and every picture of the panel is read then (the rows'
        // icons, and the sort arrows first drawn once a formation's tactics are sorted), so the
        // frames a formation's tactics slide in with only fill the rows and no picture comes in late.
        if (listView == null || displayedItems.Count > 0) return;
        listView.PrepareRows();
        foreach (Image picture in (rlviPanel ?? listView.Node).GetAllInChildren<Image>())
            if (picture.Sprite != null) Runtime.Backend.Renderer.ImageSize(picture.Sprite);
    }

    /// <summary>Builds the list as a full panel waiting off screen on the left, and the builder on <paramref name="root"/>.</summary>
    public static PublicTacticGenerate BuildListPanel(Node root)
    {
        PublicTacticGenerate g = root.Add<PublicTacticGenerate>();
        Node panel = g.BuildDeclaredPanel(root, PanelName, ListName, titleKey: "PublicTactics.title");
        Label empty = Kit.Text(panel, "emptyListText", "PublicTactics.emptyList", 0, Kit.HeaderHeight + 24 + Kit.RowHeight + 96,
            Kit.ContentWidth, 200, Kit.BodySize, TextAlign.Center, color: Kit.C.textSecondary, anchor: Kit.TopCenter);
        g.emptyListText = empty.Node;
        empty.Node.SetActive(false);
        return g;
    }

    public override void AccessToComponents()
    {
        publicTactics = ScreenLookup.Find("PublicTactics", () => Runtime.FindObjectOfType<PublicTactics>());
        tacticDetail = ScreenLookup.Find("TacticDetail", () => Runtime.FindObjectOfType<TacticDetail>());
    }

    /// <summary>
    /// Whether a public tactic is someone else's, known by the owner's account alone: a user name
    /// written into a tactic by another account must not hide that tactic from the name's holder.
    /// </summary>
    public static bool IsOthers(UserTactic t, string userId)
        => string.IsNullOrEmpty(userId) || !string.Equals(t.ownerId, userId, StringComparison.Ordinal);

    /// <summary>
    /// Lists the public tactics of <paramref name="formation"/> (exact text) of other users, in the
    /// table's order, and slides the list in. The list slides in at once; a long table is filtered
    /// on the background runner and its rows arrive when ready (sorts asked for meanwhile follow).
    /// </summary>
    public void GeneratePublicTactics(string formation)
    {
        this.formation = formation ?? "";
        string wanted = this.formation, userId = userManager?.userId;
        sort = SortTypes.None;
        ShowRecords(Array.Empty<UserTactic>());
        emptyListText?.SetActive(false);
        ExpectSort(SortTypes.None);
        OrderedDictionary<string, UserTactic> table = UserTactic.publicTacticList;
        Func<List<UserTactic>, List<UserTactic>> filter;
        int walked;
        // The load's index gives the formation's records at once; only a table changed since is walked whole.
        if (PublicTacticIndex.Current?.TryGet(table, wanted, out UserTactic[] indexed, out List<UserTactic> later) == true)
        {
            filter = _ => indexed.Concat(later).Where(t => IsOthers(t, userId)).ToList();
            walked = indexed.Length + later.Count;
        }
        else
        {
            UserTactic[] all = table.Values.ToArray();
            filter = _ => all.Where(t => string.Equals(t.formation, wanted, StringComparison.Ordinal) && IsOthers(t, userId)).ToList();
            walked = all.Length;
        }
        QueueListJob(filter, found =>
            {
                ShowJobResult(found, () => sort = SortTypes.None);
                emptyListText?.SetActive(found.Count == 0);
            }, offFrame: walked >= OffFrameFrom);
        TweenManager.LeftToCenter(rlviPanel, TacticDetail.SlideTime);
        if (sceneCases != null) sceneCases.publicTactics = SceneCases.PublicTactics.PublicTacticRLV;
    }

    public void SortByOwner() => SortBy("Owner");
    public void SortByFormation() => SortBy("Formation");
    public void SortByLikes() => SortBy("Likes");
    public void SortByDislikes() => SortBy("Dislikes");

    protected override void OpenItem(UserTactic item) => tacticDetail?.SeeTacticDetails(TacticDetail.ViewType.View, item.id);
}
