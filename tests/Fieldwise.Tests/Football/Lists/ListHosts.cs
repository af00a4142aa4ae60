using Fieldwise.Engine;
using Holder;
using Fieldwise.Tests.Football.Database;
using Fieldwise.Tests.Frame;
using Fieldwise.Tests.Support;

namespace Fieldwise.Tests.Football.Lists;

/// <summary>Starts a host's first list the way its screen does when it starts.</summary>
public sealed class HostStart : Component
{
    public Action start;

    protected internal override void OnStart()
    {
        SqliteManager.Instance.ConnectDB();
        start?.Invoke();
    }
}

/// <summary>Stands in for the draw screen: records every league handed to it.</summary>
public sealed class DrawStandIn : Component, IDrawLeagueChoice
{
    public readonly List<string> selected = new();
    public void SelectLeague(string leagueId) => selected.Add(leagueId);
}

/// <summary>The league list at the screen's level, the team list sliding in over it, the player list and its pop-up.</summary>
public sealed class LeaguesOverviewHost : Screen
{
    public override void Build(Node root)
    {
        Kit.Background(root);
        Kit.Header(root, "LeaguesOverview.title");
        LeagueGenerate leagues = LeagueGenerate.BuildListPanel(root);
        TeamGenerate.BuildListPanel(root, titleKey: "TeamList.title");
        PlayerGenerate.BuildListPanel(root);
        Kit.PopUp(root, "noPlayerPopUpPanel", "PlayerList.noPlayerPopUpPanel.title", "PlayerList.noPlayerPopUpPanel.body");
        root.Add<HostStart>().start = () =>
        {
            leagues.GenerateLeagues();
            leagues.SortByName();
            leagues.SortByName();
        };
    }
}

public sealed class DrawHost : Screen
{
    public override void Build(Node root)
    {
        Kit.Background(root);
        Kit.Header(root, "Draw.title");
        root.Add<DrawStandIn>();
        LeagueGenerate leagues = LeagueGenerate.BuildListPanel(root);
        root.Add<HostStart>().start = () =>
        {
            leagues.GenerateLeagues();
            leagues.SortByName();
            leagues.SortByName();
        };
    }
}

/// <summary>The battle-league teams at the screen's level, the player list sliding in over them.</summary>
public sealed class BattleLeagueHost : Screen
{
    public override void Build(Node root)
    {
        Kit.Background(root);
        Kit.Header(root, "BattleLeague.title");
        TeamGenerate teams = TeamGenerate.BuildListPanel(root);
        PlayerGenerate.BuildListPanel(root);
        Kit.PopUp(root, "noPlayerPopUpPanel", "PlayerList.noPlayerPopUpPanel.title", "PlayerList.noPlayerPopUpPanel.body");
        root.Add<HostStart>().start = () =>
        {
            teams.GenerateTeams();
            teams.SortBySquadValue();
        };
    }
}

/// <summary>Both lists on a screen that is none of theirs.</summary>
public sealed class ElsewhereHost : Screen
{
    public override void Build(Node root)
    {
        Kit.Background(root);
        LeagueGenerate.BuildListPanel(root);
        TeamGenerate.BuildListPanel(root, top: 1000);
    }
}

/// <summary>A headless app with the list hosts registered under the screens' names and a fixture database.</summary>
public sealed class ListRig : IDisposable
{
    public TestApp App { get; }
    public ScreenDriver Driver => App.Driver;
    private readonly string _oldPath;
    private readonly FootballFixture _db;

    public ListRig(FootballFixture db, int languageId = 0)
    {
        _db = db;
        _oldPath = SqliteManager.DatabasePath;
        SqliteManager.DatabasePath = db.Path;
        DbRig.ClearStatics();
        App = new TestApp(rt =>
        {
            rt.Screens.Register("LeaguesOverview", () => new LeaguesOverviewHost());
            rt.Screens.Register("Draw", () => new DrawHost());
            rt.Screens.Register("BattleLeague", () => new BattleLeagueHost());
            rt.Screens.Register("Elsewhere", () => new ElsewhereHost());
        });
        Prefs.ChangeLanguage(languageId);
    }

    public ListRig Open(string screen)
    {
        App.Open(screen);
        return this;
    }

    public LeagueGenerate Leagues => App.Runtime.FindObjectOfType<LeagueGenerate>();
    public TeamGenerate Teams => App.Runtime.FindObjectOfType<TeamGenerate>();
    public PlayerGenerate Players => App.Runtime.FindObjectOfType<PlayerGenerate>();

    public Node In(string panel, string name)
        => Driver.Find(panel).Find(name) ?? throw new InvalidOperationException($"No '{name}' in '{panel}'.");

    /// <summary>Taps a widget found inside a panel (the lists share their widget names).</summary>
    public void TapIn(string panel, string name) => TapNode(In(panel, name));

    /// <summary>Taps the centre of a node as a finger would; fails when something else would take the tap.</summary>
    public void TapNode(Node n, int framesAfter = 1)
    {
        Driver.TapAt(FingerTap.PointOn(App.Runtime, n), framesAfter);
    }

    /// <summary>The rows the list shows now, top to bottom.</summary>
    public List<T> ShownRows<T>(string panel) where T : ListRow
        => Driver.Find(panel).GetInChildren<ListView>().Rows.OfType<T>().Where(r => r.Index >= 0 && r.Node.ActiveSelf)
            .OrderBy(r => r.Index).ToList();

    public void Dispose()
    {
        App.Dispose();
        SqliteManager.Instance?.DisconnetDB();
        SqliteManager.DatabasePath = _oldPath;
        DbRig.ClearStatics();
        Team.battleLeagueTeamList.Clear();
        _db.Dispose();
    }
}
