using Fieldwise.Engine;
using Fieldwise.Tests.Football.Database;
using Fieldwise.Tests.Frame;
using Fieldwise.Tests.Support;
using Holder;

namespace Fieldwise.Tests.Football.Leagues;

/// <summary>
/// The shipped LeaguesOverview, BattleLeague and Draw screens on a small fixture database,
/// driven headless by widget names.
/// </summary>
public sealed class LeaguesRig : IDisposable
{
    // England: four teams; Chile: twenty; China: a league without teams.
    public static readonly LeagueRow[] Leagues =
    {
        new("8", "England", 6, 4, 6),
        new("5", "Chile", 3, 20, 38),
        new("6", "China", 4, 0, 0),
    };

    public static readonly string[] EnglandTeams = { "Ashford", "Bexley", "Crawley", "Dover" };

    public static IEnumerable<TeamRow> Teams()
    {
        for (int i = 0; i < EnglandTeams.Length; i++)
            yield return TeamRow.Of("8", "e" + i, EnglandTeams[i], 400_000_000 - i * 100_000_000, goal: 10 + i);
        for (int i = 1; i <= 20; i++)
            yield return TeamRow.Of("5", "c" + i, "Chile " + i.ToString("00"), i * 1_000_000, goal: i);
    }

    /// <summary>Ashford has four players (a forward, a midfielder, a keeper, one of no position); Bexley has none.</summary>
    public static readonly ScoutRow[] Players =
    {
        ScoutRow.Of("p1", "Forward One", main: 70, team: "Ashford", position: 1, specific: 4, nationalityId: 8, leagueId: 8)
            with { statAttack = 75, statDefence = 40, leagueName = "England", nationalityName = "English" },
        ScoutRow.Of("p2", "Mid Two", main: 80, team: "Ashford", position: 2, specific: 2),
        ScoutRow.Of("p3", "Keeper Three", main: 60, team: "Ashford", position: 4, specific: 6),
        ScoutRow.Of("p4", "Odd Four", main: 50, team: "Ashford", position: 0, specific: 0),
        ScoutRow.Of("c1", "Chilean", main: 65, team: "Chile 01", nationalityId: 5, leagueId: 5),
    };

    public TestApp App { get; }
    public ScreenDriver Driver => App.Driver;
    public SceneCases Cases => App.Cases;
    public Runtime Runtime => App.Runtime;
    private readonly FootballFixture _db;
    private readonly string _oldPath;

    /// <param name="services">
    /// Signs in through the data service on these services (embedded ones in a temp folder when
    /// <paramref name="signIn"/> is set and none are given) before any screen of the test opens.
    /// </param>
    public LeaguesRig(Action<UserManager> user = null, int language = 0, IBackend backend = null, PlatformServices platform = null,
        CloudServices services = null, bool signIn = false)
    {
        _db = new FootballFixture(players: Players, leagues: Leagues, teams: Teams());
        _oldPath = SqliteManager.DatabasePath;
        SqliteManager.DatabasePath = _db.Path;
        DbRig.ClearStatics();
        InFormPlayer.inFormPlayerList.Clear();
        Team.battleLeagueTeamList.Clear();
        DrawController.selectedLeagueId = null;
        DrawController.lastLeagueSelectTimestamp = 0;
        // A signed-in rig takes the guest road, as a build without a sign-in screen does.
        App = new TestApp(signIn || services != null ? rt => rt.Screens.Unregister("Login") : null, platform: platform, backend: backend);
        Prefs.ChangeLanguage(language);
        if (signIn || services != null)
        {
            App.WithServices(services);
            App.Open(InitialScreen.Name);
            Assert.True(App.RunUntil(() => Runtime.CurrentScreen == "Home" && DatabaseManager.Instance.signInSettled, 900), "the sign-in did not reach Home");
            user?.Invoke(UserManager.Instance);
            return;
        }
        App.WithRecords(u =>
        {
            u.likedPlayers.Clear();
            u.likedPlayersCount = 0;
            u.likeablePlayersLimit = 3;
            user?.Invoke(u);
        });
    }

    public LeaguesRig Open(string screen)
    {
        App.Open(screen);
        return this;
    }

    /// <summary>Lets the slides end (0.3 s of frames), the store's worker finishing its work before each frame.</summary>
    public void Settle() => App.AdvanceWithServices(0.3f);

    public void Back()
    {
        Driver.Back();
        Settle();
    }

    /// <summary>On screen and in place: slid fully in.</summary>
    public bool Visible(string panel) => Driver.Exists(panel) && Math.Abs(Driver.Find(panel).X) < 0.5f && Driver.IsShown(panel);

    public bool Away(string panel) => Math.Abs(Driver.Find(panel).X) >= Mutual.TweenManager.OffScreen - 0.5f;

    public void Tap(string name)
    {
        Driver.Tap(name);
        Settle();
    }

    /// <summary>Taps a node as a finger would; fails when something else would take the tap.</summary>
    public void TapNode(Node n)
    {
        Driver.TapAt(FingerTap.PointOn(Runtime, n));
        Settle();
    }

    public List<T> Rows<T>(string panel) where T : ListRow
        => Driver.Find(panel).GetInChildren<ListView>().Rows.OfType<T>().Where(r => r.Index >= 0 && r.Node.ActiveSelf)
            .OrderBy(r => r.Index).ToList();

    public void TapLeague(string shownName)
        => TapNode(Rows<LeagueRLVI>(LeagueGenerate.PanelName).Single(r => r.leagueText.Text == shownName).button.Node);

    public void TapTeam(string name)
        => TapNode(Rows<TeamRLVI>(TeamGenerate.PanelName).Single(r => r.teamText.Text == name).button.Node);

    public void TapPlayer(string id)
    {
        PlayerGenerate list = Runtime.FindObjectOfType<PlayerGenerate>();
        TapNode(Rows<PlayerRLVI>("rlviPanel").Single(r => list.displayedItems[r.Index].id == id).button.Node);
    }

    public T Find<T>() where T : class => Runtime.FindObjectOfType<T>();

    public void Dispose()
    {
        App.Dispose();
        SqliteManager.Instance?.DisconnetDB();
        SqliteManager.DatabasePath = _oldPath;
        DbRig.ClearStatics();
        InFormPlayer.inFormPlayerList.Clear();
        Team.battleLeagueTeamList.Clear();
        Prefs.ChangeLanguage(0);
        _db.Dispose();
    }
}
