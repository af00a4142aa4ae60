using System.Globalization;
using Database;
using Fieldwise.Engine;
using Holder;
using Mutual;

/// <summary>
/// What the draw screen does with a tapped league. The draw controller implements it; the league
/// list finds it on the screen when the screen starts.
/// </summary>
public interface IDrawLeagueChoice
{
    void SelectLeague(string leagueId);
}

/// <summary>One recycled row of the league list.</summary>
public class LeagueRLVI : ListRow
{
    public const float RowHeight = 136;
    /// <summary>Widths of the two sort buttons on the right; the name button takes the rest.</summary>
    public const float CountColumn = 248, WeeksColumn = 248;
    private const float NumberWidth = 120;

    public Image leagueFlag;
    public Label leagueText;
    public Label teamCountText;
    public Label weeksText;
    public Button button;
    public Image buttonColor;

    public static LeagueRLVI Create(Node parent, float width)
    {
        Node n = Kit.Box(parent, "leagueRow", 0, 0, width, RowHeight, Kit.TopCenter);
        var row = n.Add<LeagueRLVI>();
        row.buttonColor = Kit.Paint(n, Kit.C.rlviButton, Kit.Radius);
        row.button = n.Add<Button>();
        row.button.CornerRadius = Kit.Radius;

        row.leagueFlag = Kit.Box(n, "leagueFlag", 24, 0, 72, 54, Kit.MiddleLeft).Add<Image>();
        // Each number sits right-aligned under its sort button.
        float weeksRight = ListPanels.NumberInset;
        float countRight = weeksRight + WeeksColumn + ListPanels.Gap;
        row.weeksText = ListPanels.Number(n, "weeksText", weeksRight, NumberWidth);
        row.teamCountText = ListPanels.Number(n, "teamCountText", countRight, NumberWidth);
        const float textLeft = 120;
        float textWidth = width - textLeft - (countRight + NumberWidth) - 16;
        row.leagueText = Kit.Text(n, "leagueText", null, textLeft, 0, textWidth, RowHeight - 16, Kit.BodySize, bold: true,
            anchor: Kit.MiddleLeft);
        return row;
    }
}

/// <summary>
/// The league list of LeaguesOverview and Draw: reads the leagues, shows them on recycled rows,
/// sorts them by English name, team count or weeks, and hands a tapped league to the screen.
/// </summary>
public class LeagueGenerate : Component
{
    public enum SortTypes
    {
        NameAscending = 0, NameDescending = 1, TeamCountDescending = 2, TeamCountAscending = 3,
        WeeksAscending = 4, WeeksDescending = 5, None = 6,
    }

    public SceneCases sceneCases;
    public SqliteManager sqliteManager;
    public Colors colors;
    public Sprites sprites;
    public int languageId;

    public Node rlviPanel;
    public ScrollView scrollView;
    public ListView listView;

    // Controllers of the screen; only the active screen's exist.
    public IDrawLeagueChoice draw;
    public TeamGenerate teamGenerate;

    public Button sortByNameButton, sortByTeamCountButton, sortByWeeksButton;
    public Image sortByNameAscending, sortByNameDescending, sortByTeamCountAscending, sortByTeamCountDescending;
    public Image sortByWeeksAscending, sortByWeeksDescending;

    public readonly List<Image> sortingArrows = new List<Image>();
    public readonly List<League> displayedItems = new List<League>(5);
    public SortTypes sort = SortTypes.None;

    public const string PanelName = "leagueRlviPanel";

    /// <summary>
    /// Builds the league list panel with its sort bar and list, and the builder component on
    /// <paramref name="root"/>. Without a title the panel is the screen's own level, placed below
    /// <paramref name="top"/>; with one it is a full panel waiting off screen on the left.
    /// </summary>
    public static LeagueGenerate BuildListPanel(Node root, float top = Kit.HeaderHeight, string titleKey = null,
        string panelName = PanelName)
    {
        LeagueGenerate g = root.Add<LeagueGenerate>();
        Node panel = ListPanels.Panel(root, panelName, top, titleKey, out float barY);
        g.rlviPanel = panel;

        float nameWidth = Kit.ContentWidth - LeagueRLVI.CountColumn - LeagueRLVI.WeeksColumn - 2 * ListPanels.Gap;
        float x = Kit.Margin;
        (g.sortByNameButton, g.sortByNameAscending, g.sortByNameDescending) =
            ListPanels.SortButton(panel, "sortByNameButton", "LeagueList.sortByNameButton", x, barY, nameWidth, "sortByName");
        x += nameWidth + ListPanels.Gap;
        (g.sortByTeamCountButton, g.sortByTeamCountAscending, g.sortByTeamCountDescending) =
            ListPanels.SortButton(panel, "sortByTeamCountButton", "LeagueList.sortByTeamCountButton", x, barY, LeagueRLVI.CountColumn, "sortByTeamCount");
        x += LeagueRLVI.CountColumn + ListPanels.Gap;
        (g.sortByWeeksButton, g.sortByWeeksAscending, g.sortByWeeksDescending) =
            ListPanels.SortButton(panel, "sortByWeeksButton", "LeagueList.sortByWeeksButton", x, barY, LeagueRLVI.WeeksColumn, "sortByWeeks");

        ListPanels.List(panel, "leagueListView", barY + Kit.RowHeight + 24, LeagueRLVI.RowHeight,
            parent => LeagueRLVI.Create(parent, Kit.ContentWidth));
        return g;
    }

    protected override void OnLoad()
    {
        sceneCases = SceneCases.Instance;
        sqliteManager = SqliteManager.Instance;
        colors = Colors.Instance;
        sprites = Sprites.Instance;
        languageId = Prefs.GetLanguage();
        if (rlviPanel != null)
        {
            listView = rlviPanel.GetInChildren<ListView>();
            scrollView = rlviPanel.GetInChildren<ScrollView>();
        }
        if (listView != null) listView.FillRow = UpdateItem;
    }

    protected override void OnStart()
    {
        AccessToComponents();
        AssignDelegates();
        sqliteManager?.ConnectDB();
        FillSortingItemList();
    }

    public void AccessToComponents()
    {
        draw = ListPanels.Lookup("Draw", () => Runtime.FindObjectOfType<IDrawLeagueChoice>());
        teamGenerate = ListPanels.Lookup("TeamGenerate", () => Runtime.FindObjectOfType<TeamGenerate>());
    }

    public void AssignDelegates()
    {
        if (sortByNameButton != null) sortByNameButton.OnClick += SortByName;
        if (sortByTeamCountButton != null) sortByTeamCountButton.OnClick += SortByTeamCount;
        if (sortByWeeksButton != null) sortByWeeksButton.OnClick += SortByWeeks;
        ListPanels.WireBackArrow(rlviPanel, Runtime);
    }

    public void FillSortingItemList()
    {
        sortingArrows.Clear();
        foreach (Image arrow in new[]
                 {
                     sortByNameAscending, sortByNameDescending, sortByTeamCountAscending, sortByTeamCountDescending,
                     sortByWeeksAscending, sortByWeeksDescending,
                 })
            if (arrow != null) sortingArrows.Add(arrow);
    }

    private void SetRowCount(int count)
    {
        if (listView != null) listView.RowCount = count;
    }

    /// <summary>Reads the leagues and shows them in table order (on LeaguesOverview and Draw only).</summary>
    public void GenerateLeagues()
    {
        displayedItems.Clear();
        SetRowCount(0);
        sort = SortTypes.None;

        sqliteManager?.GetLeagues();
        string screen = Runtime.CurrentScreen;
        if (screen != "LeaguesOverview" && screen != "Draw") return;
        displayedItems.AddRange(League.leagueList.Values);
        if (scrollView != null) scrollView.Velocity = Parameters.zeroVector2d;
        SetRowCount(displayedItems.Count);
    }

    // ---------- sorting ----------

    // The English name, as stored, not the translated label: the order is the same in every language.
    private static int ByName(League a, League b) => ListPanels.CompareText(a.name, b.name);
    private static int ByTeamCount(League a, League b) => a.teamCount.CompareTo(b.teamCount);
    private static int ByWeeks(League a, League b) => a.weeks.CompareTo(b.weeks);

    public void SortByName() => Toggle(ByName, SortTypes.NameAscending, SortTypes.NameDescending, sortByNameAscending, sortByNameDescending);

    public void SortByTeamCount()
        => Toggle(ByTeamCount, SortTypes.TeamCountAscending, SortTypes.TeamCountDescending, sortByTeamCountAscending, sortByTeamCountDescending);

    public void SortByWeeks() => Toggle(ByWeeks, SortTypes.WeeksAscending, SortTypes.WeeksDescending, sortByWeeksAscending, sortByWeeksDescending);

    private void Toggle(Comparison<League> compare, SortTypes ascending, SortTypes descending, Image ascendingArrow, Image descendingArrow)
    {
        SetRowCount(0);
        bool toAscending = sort == descending;
        displayedItems.Sort(toAscending ? compare : (a, b) => compare(b, a));
        sort = toAscending ? ascending : descending;
        SetSortingArrowColors(toAscending ? ascendingArrow : descendingArrow);
        SetRowCount(displayedItems.Count);
    }

    public void SetSortingArrowColors(Image focusedArrow) => ListPanels.LightArrow(sortingArrows, focusedArrow, colors);

    // ---------- rows ----------

    public void UpdateItem(ListRow row, int index)
    {
        if (row is not LeagueRLVI r || index < 0 || index >= displayedItems.Count) return;
        League league = displayedItems[index];
        r.leagueText.Text = TranslateDatabase.Text(TranslateDatabase.leagues, league.name, languageId);
        r.teamCountText.Text = league.teamCount.ToString(CultureInfo.InvariantCulture);
        r.weeksText.Text = league.weeks.ToString(CultureInfo.InvariantCulture);
        Sprites s = sprites ?? Sprites.Instance;
        r.leagueFlag.Sprite = s != null ? s.Flag(FlagIndex(league.id)) : Sprites.PlaceholderImage;
        r.buttonColor.Color = (colors ?? Kit.C).rlviButton;
        // Exactly one action: a refill for another league replaces the earlier one.
        r.button.RemoveAllListeners();
        string id = league.id;
        r.button.OnClick += () => OpenLeague(id);
        r.newCreated = false;
    }

    /// <summary>The league id is its country id in decimal; anything else shows the no-preference flag.</summary>
    public static int FlagIndex(string leagueId)
        => int.TryParse(leagueId, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) ? n : 0;

    private void OpenLeague(string leagueId)
    {
        switch (Runtime.CurrentScreen)
        {
            case "LeaguesOverview":
                if (teamGenerate == null) return;
                teamGenerate.GenerateTeams(leagueId);
                teamGenerate.SortBySquadValue();
                break;
            case "Draw":
                draw?.SelectLeague(leagueId);
                break;
        }
    }
}

/// <summary>The parts the league and team lists share: panel, sort buttons, list, arrows, text order.</summary>
internal static class ListPanels
{
    public const float Gap = 16;
    public const float ArrowSize = 36;
    /// <summary>How far a row's numbers stand in from the right edge of their sort button.</summary>
    public const float NumberInset = 24;

    /// <summary>
    /// A base-level panel below <paramref name="top"/> (no title), or a full panel off screen on the
    /// left with its own title bar and back arrow (named after the panel + "BackButton").
    /// <paramref name="barY"/> is where the sort bar goes.
    /// </summary>
    public static Node Panel(Node root, string name, float top, string titleKey, out float barY)
    {
        if (titleKey != null)
        {
            Node full = Kit.FullPanel(root, name, titleKey, BackButtonName(name));
            barY = Kit.HeaderHeight + 24;
            return full;
        }
        Node p = Kit.Box(root, name, 0, top, Kit.W, Kit.H - top);
        barY = 24;
        return p;
    }

    public static (Button button, Image ascending, Image descending) SortButton(Node panel, string name, string key,
        float x, float y, float w, string arrowPrefix)
    {
        Node n = Kit.Box(panel, name, x, y, w, Kit.RowHeight);
        Kit.Paint(n, Kit.C.surface, Kit.Radius);
        Button b = n.Add<Button>();
        b.CornerRadius = Kit.Radius;
        // The arrows stand one above the other, so the caption keeps most of a narrow button.
        Label l = Kit.Text(n, name + "Text", key, 16, 0, w - 16 - ArrowSize - 24, Kit.RowHeight - 8, Kit.CaptionSize,
            anchor: Kit.MiddleLeft);
        l.MinFontSize = 32;
        Image up = Kit.Icon(n, arrowPrefix + "Ascending", "arrow-up", ArrowSize, -16, -20, Kit.C.sortingArrowInactive, Kit.MiddleRight);
        Image down = Kit.Icon(n, arrowPrefix + "Descending", "arrow-down", ArrowSize, -16, 20, Kit.C.sortingArrowInactive, Kit.MiddleRight);
        return (b, up, down);
    }

    public static ListView List(Node panel, string name, float y, float rowHeight, Func<Node, ListRow> createRow)
    {
        ScrollView sv = Kit.Scroll(panel, name, Kit.Margin, y, Kit.ContentWidth, 0);
        // Down to the panel's bottom, whatever height the panel gets.
        sv.Node.StretchHeight = true;
        sv.Node.Height = -y;
        ListView lv = sv.Node.Add<ListView>();
        lv.RowHeight = rowHeight;
        lv.Spacing = 16;
        lv.PaddingBottom = Kit.Margin;
        lv.CreateRow = createRow;
        return lv;
    }

    /// <summary>A right-aligned grey number column, <paramref name="right"/> units from the row's right edge.</summary>
    public static Label Number(Node row, string name, float right, float width)
    {
        Label l = Kit.Text(row, name, null, -right, 0, width, row.Height, Kit.BodySize, TextAlign.Right,
            color: Kit.C.textSecondary, anchor: Kit.MiddleRight);
        l.Wrap = false;
        return l;
    }

    /// <summary>The panel's back arrow, when it has one, does what the back key does on its screen.</summary>
    public static string BackButtonName(string panelName) => panelName + "BackButton";

    public static void WireBackArrow(Node panel, Runtime rt)
    {
        Button back = panel?.Find(BackButtonName(panel.Name))?.Get<Button>();
        if (back != null) back.OnClick += () => rt.Enqueue(new KeyPressed(Key.Back));
    }

    public static void LightArrow(List<Image> arrows, Image focused, Colors colors)
    {
        Colors c = colors ?? Kit.C;
        foreach (Image arrow in arrows)
            arrow.Color = ReferenceEquals(arrow, focused) ? c.sortingArrowActive : c.sortingArrowInactive;
    }

    /// <summary>Names compare by the rules of the device's current culture, not by character codes.</summary>
    public static int CompareText(string a, string b)
        => CultureInfo.CurrentCulture.CompareInfo.Compare(a ?? "", b ?? "", CompareOptions.None);

    /// <summary>A controller of the screen, or null when this screen has none (which is no fault).</summary>
    public static T Lookup<T>(string className, Func<T> find) where T : class
    {
        try { return find(); }
        catch (Exception e) when (e is InvalidOperationException || e is NullReferenceException)
        {
            MyFunctions.Log("Could not access the " + className + " script.", 2);
            return null;
        }
    }
}
