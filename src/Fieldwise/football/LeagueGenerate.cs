using System.Globalization;
using Database;
using Fieldwise.Engine;
using Holder;
using Mutual;

/// <summary>
/// The league list of LeaguesOverview and Draw: reads the leagues, shows them on recycled rows,
/// sorts them by the name shown, team count or weeks, and hands a tapped league to the screen.
/// </summary>
public class LeagueGenerate : ListBuilder<League, LeagueGenerate.SortTypes>
{
    public enum SortTypes
    {
        NameAscending = 0, NameDescending = 1, TeamCountDescending = 2, TeamCountAscending = 3,
        WeeksAscending = 4, WeeksDescending = 5, None = 6,
    }


    // Controllers of the screen; only the active screen's exist.
    public IDrawLeagueChoice draw;
    public LeaguesOverview leaguesOverview;
    public PlayerDetail playerDetail;
    public PlayerGenerate playerGenerate;
    public TeamGenerate teamGenerate;

    public Button sortByNameButton, sortByTeamCountButton, sortByWeeksButton;
    public Image sortByNameAscending, sortByNameDescending, sortByTeamCountAscending, sortByTeamCountDescending;
    public Image sortByWeeksAscending, sortByWeeksDescending;

    public LeagueGenerate() { sort = SortTypes.None; }

    // By the name each row shows, in the screen's language and with that language's text order.
    private ListSort<League, SortTypes>[] sorts;

    private ListSort<League, SortTypes>[] MakeSorts() => new ListSort<League, SortTypes>[]
    {
        new("Name", "LeagueList.sortByNameButton", SortTypes.NameAscending, SortTypes.NameDescending, ShownName),
        new("TeamCount", "LeagueList.sortByTeamCountButton", SortTypes.TeamCountAscending, SortTypes.TeamCountDescending,
            ByTeamCount, LeagueRLVI.CountColumn, ByShownName),
        new("Weeks", "LeagueList.sortByWeeksButton", SortTypes.WeeksAscending, SortTypes.WeeksDescending, ByWeeks,
            LeagueRLVI.WeeksColumn, ByShownName),
    };

    // Leagues equal on a number follow the name shown, A to Z in the screen's language.
    private int ByShownName(League a, League b) => TextCulture.CompareInfo.Compare(ShownName(a), ShownName(b));

    /// <summary>The league's name as its row shows it.</summary>
    public string ShownName(League league) => TranslateDatabase.Text(TranslateDatabase.leagues, league.name, languageId);

    protected override CultureInfo TextCulture => LanguageCulture.For(languageId);

    public override IReadOnlyList<ListSort<League, SortTypes>> Sorts => sorts ??= MakeSorts();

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

        g.BuildSortBar(panel, barY);
        (g.sortByNameButton, g.sortByNameAscending, g.sortByNameDescending) = g.sortControls["Name"];
        (g.sortByTeamCountButton, g.sortByTeamCountAscending, g.sortByTeamCountDescending) = g.sortControls["TeamCount"];
        (g.sortByWeeksButton, g.sortByWeeksAscending, g.sortByWeeksDescending) = g.sortControls["Weeks"];

        ListPanels.List(panel, "leagueListView", barY + Kit.RowHeight + 24, LeagueRLVI.RowHeight,
            parent => LeagueRLVI.Create(parent, Kit.ContentWidth));
        return g;
    }

    public override void AccessToComponents()
    {
        draw = ScreenLookup.Find("Draw", () => Runtime.FindObjectOfType<IDrawLeagueChoice>());
        leaguesOverview = ScreenLookup.Find("LeaguesOverview", () => Runtime.FindObjectOfType<LeaguesOverview>());
        playerDetail = ScreenLookup.Find("PlayerDetail", () => Runtime.FindObjectOfType<PlayerDetail>());
        playerGenerate = ScreenLookup.Find("PlayerGenerate", () => Runtime.FindObjectOfType<PlayerGenerate>());
        teamGenerate = ScreenLookup.Find("TeamGenerate", () => Runtime.FindObjectOfType<TeamGenerate>());
    }

    /// <summary>Reads the leagues and shows them in table order (on LeaguesOverview and Draw only).</summary>
    public void GenerateLeagues()
    {
        DropListJobs();
        displayedItems.Clear();
        SetRowCount(0);
        sort = SortTypes.None;

        sqliteManager?.GetLeagues();
        string screen = Runtime.CurrentScreen;
        if (screen != "LeaguesOverview" && screen != "Draw") return;
        displayedItems.AddRange(League.leagueList.Values);
        ShowItems();
    }

    // ---------- sorting ----------

    private static int ByTeamCount(League a, League b) => a.teamCount.CompareTo(b.teamCount);
    private static int ByWeeks(League a, League b) => a.weeks.CompareTo(b.weeks);

    public void SortByName() => SortBy("Name");

    public void SortByTeamCount() => SortBy("TeamCount");

    public void SortByWeeks() => SortBy("Weeks");

    // ---------- rows ----------

    public override void UpdateItem(ListRow row, int index)
    {
        if (row is not LeagueRLVI r || index < 0 || index >= displayedItems.Count) return;
        League league = displayedItems[index];
        r.leagueText.Text = ShownName(league);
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
