using System.Globalization;
using Database;
using Fieldwise.Engine;
using Holder;
using Mutual;

/// <summary>
/// The team list of LeaguesOverview (the teams of the tapped league, sliding in) and BattleLeague
/// (the battle-league teams, the screen's own level): sorts by name, goals or squad value, and a
/// tapped team lists its players.
/// </summary>
public class TeamGenerate : ListBuilder<Team, TeamGenerate.SortTypes>
{
    public const float SlideTime = 0.25f;

    public enum SortTypes
    {
        NameAscending = 0, NameDescending = 1, GoalDescending = 2, GoalAscending = 3,
        SquadValueAscending = 4, SquadValueDescending = 5, None = 6,
    }


    // Controllers of the screen; only the active screen's exist. The player list takes a tapped
    // team's players query.
    public BattleLeague battleLeague;
    public PlayerDetail playerDetail;
    public PlayerGenerate playerGenerate;
    public LeaguesOverview leaguesOverview;

    public Button sortByNameButton, sortByGoalButton, sortBySquadValueButton;
    public Image sortByNameAscending, sortByNameDescending, sortByGoalAscending, sortByGoalDescending;
    public Image sortBySquadValueAscending, sortBySquadValueDescending;

    public TeamGenerate() { sort = SortTypes.None; }

    private static readonly ListSort<Team, SortTypes>[] sorts =
    {
        new("Name", "TeamList.sortByNameButton", SortTypes.NameAscending, SortTypes.NameDescending, t => t.name),
        new("Goal", "TeamList.sortByGoalButton", SortTypes.GoalAscending, SortTypes.GoalDescending, ByGoal, TeamRLVI.GoalColumn),
        new("SquadValue", "TeamList.sortBySquadValueButton", SortTypes.SquadValueAscending, SortTypes.SquadValueDescending,
            BySquadValue, TeamRLVI.SquadValueColumn),
    };

    public override IReadOnlyList<ListSort<Team, SortTypes>> Sorts => sorts;

    public const string PanelName = "teamRlviPanel";

    /// <summary>
    /// Builds the team list panel with its sort bar and list, and the builder component on
    /// <paramref name="root"/>. Without a title the panel is the screen's own level (BattleLeague),
    /// placed below <paramref name="top"/>; with one (LeaguesOverview) it is a full panel waiting
    /// off screen on the left, with a back arrow that does what the back key does.
    /// </summary>
    public static TeamGenerate BuildListPanel(Node root, float top = Kit.HeaderHeight, string titleKey = null,
        string panelName = PanelName)
    {
        TeamGenerate g = root.Add<TeamGenerate>();
        Node panel = ListPanels.Panel(root, panelName, top, titleKey, out float barY);
        g.rlviPanel = panel;

        g.BuildSortBar(panel, barY);
        (g.sortByNameButton, g.sortByNameAscending, g.sortByNameDescending) = g.sortControls["Name"];
        (g.sortByGoalButton, g.sortByGoalAscending, g.sortByGoalDescending) = g.sortControls["Goal"];
        (g.sortBySquadValueButton, g.sortBySquadValueAscending, g.sortBySquadValueDescending) = g.sortControls["SquadValue"];

        ListPanels.List(panel, "teamListView", barY + Kit.RowHeight + 24, TeamRLVI.RowHeight,
            parent => TeamRLVI.Create(parent, Kit.ContentWidth));
        return g;
    }

    public override void AccessToComponents()
    {
        battleLeague = ScreenLookup.Find("BattleLeague", () => Runtime.FindObjectOfType<BattleLeague>());
        playerDetail = ScreenLookup.Find("PlayerDetail", () => Runtime.FindObjectOfType<PlayerDetail>());
        playerGenerate = ScreenLookup.Find("PlayerGenerate", () => Runtime.FindObjectOfType<PlayerGenerate>());
        leaguesOverview = ScreenLookup.Find("LeaguesOverview", () => Runtime.FindObjectOfType<LeaguesOverview>());
    }

    /// <summary>
    /// BattleLeague: the battle-league teams (the id is not used). LeaguesOverview: the league's
    /// teams, then the panel slides in. Other screens: an empty list.
    /// </summary>
    public void GenerateTeams(string leagueId = null)
    {
        DropListJobs();
        displayedItems.Clear();
        SetRowCount(0);
        sort = SortTypes.None;

        switch (Runtime.CurrentScreen)
        {
            case "BattleLeague":
                displayedItems.AddRange(Team.battleLeagueTeamList);
                ShowItems();
                break;
            case "LeaguesOverview":
                // A failed read (logged by the manager) keeps the panel closed; a league without
                // teams opens it empty, as any other league opens with its teams.
                if (sqliteManager == null || !sqliteManager.GetTeams(leagueId)) return;
                displayedItems.AddRange(Team.teamList.Values);
                ShowItems();
                TweenManager.LeftToCenter(rlviPanel, SlideTime);
                if (sceneCases != null) sceneCases.leaguesOverview = SceneCases.LeaguesOverview.TeamRLV;
                break;
        }
    }

    // ---------- sorting ----------

    private static int ByGoal(Team a, Team b) => a.goal.CompareTo(b.goal);
    // The stored number, not the short text shown ("€1.2B" would sort below "€900M").
    private static int BySquadValue(Team a, Team b) => a.squadValue.CompareTo(b.squadValue);

    public void SortByName() => SortBy("Name");

    public void SortByGoal() => SortBy("Goal");

    public void SortBySquadValue() => SortBy("SquadValue");

    // ---------- rows ----------

    public override void UpdateItem(ListRow row, int index)
    {
        if (row is not TeamRLVI r || index < 0 || index >= displayedItems.Count) return;
        Team team = displayedItems[index];
        r.teamText.Text = team.name ?? "";
        r.squadValueText.Text = team.squadValueChopped ?? "";
        r.goalText.Text = team.goal.ToString(CultureInfo.InvariantCulture);
        Sprites s = sprites ?? Sprites.Instance;
        r.teamLogo.Sprite = s != null ? s.TeamLogo(team.name) : Sprites.PlaceholderImage;
        r.buttonColor.Color = (colors ?? Kit.C).rlviButton;
        // Exactly one action: a refill for another team replaces the earlier one.
        r.button.RemoveAllListeners();
        string name = team.name;
        r.button.OnClick += () => OpenTeam(name);
        r.newCreated = false;
    }

    private void OpenTeam(string teamName)
    {
        if (playerGenerate == null) return;
        playerGenerate.GeneratePlayers(PlayerGenerate.GenerateTypes.ByFilter, PlayerQuery.TeamPlayers(teamName));
    }
}
