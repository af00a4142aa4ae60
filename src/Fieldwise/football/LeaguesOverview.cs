using Database;
using Fieldwise.Engine;
using Holder;
using Mutual;
using static Taps;

/// <summary>
/// What the two league screens share: a team's players and the card over their own lists, the
/// no-player and like-limit pop-ups and the back arrow; each screen says where a closed pop-up leaves it.
/// </summary>
public abstract class TeamPlayersScreen : Component
{
    public const float SlideTime = 0.25f;

    public SceneCases sceneCases;
    public SqliteManager sqliteManager;
    public int languageId;

    public PlayerDetail playerDetail;
    public PlayerGenerate playerGenerate;
    public TeamGenerate teamGenerate;

    public Node noPlayerPopUpPanel;
    public Button noPlayerPopUpCloseButton, noPlayerPopUpOkayButton;
    public Node missingLikeLimitPopUpPanel;
    public Button missingLikeLimitPopUpCloseButton, missingLikeLimitPopUpOkayButton;
    public Button backButton;

    public virtual void AccessToComponents()
    {
        playerDetail = ScreenLookup.Find("PlayerDetail", () => Runtime.FindObjectOfType<PlayerDetail>());
        playerGenerate = ScreenLookup.Find("PlayerGenerate", () => Runtime.FindObjectOfType<PlayerGenerate>());
        teamGenerate = ScreenLookup.Find("TeamGenerate", () => Runtime.FindObjectOfType<TeamGenerate>());
    }

    public void AssignDelegates()
    {
        On(noPlayerPopUpCloseButton, CloseNoPlayer);
        On(noPlayerPopUpOkayButton, CloseNoPlayer);
        On(missingLikeLimitPopUpCloseButton, CloseMissingLikeLimit);
        On(missingLikeLimitPopUpOkayButton, CloseMissingLikeLimit);
        OnBack(backButton, this);
    }

    protected void CloseNoPlayer()
    {
        TweenManager.CenterToRight(noPlayerPopUpPanel, SlideTime);
        NoPlayerClosed();
    }

    protected void CloseMissingLikeLimit()
    {
        TweenManager.CenterToRight(missingLikeLimitPopUpPanel, SlideTime);
        MissingLikeLimitClosed();
    }

    /// <summary>Sets the screen's state for the level the no-player pop-up stood over.</summary>
    protected abstract void NoPlayerClosed();

    /// <summary>Sets the screen's state back to the card the like-limit pop-up stood over.</summary>
    protected abstract void MissingLikeLimitClosed();
}

/// <summary>
/// The LeaguesOverview screen: leagues, a league's teams, a team's players and the card, each a
/// panel over the one before; owns the no-player and like-limit pop-ups and the back key.
/// </summary>
public class LeaguesOverview : TeamPlayersScreen
{
    public LeagueGenerate leagueGenerate;

    protected override void OnLoad()
    {
        sceneCases = SceneCases.Instance;
        sqliteManager = SqliteManager.Instance;
        languageId = Prefs.GetLanguage();
        // A fresh screen has every panel off screen; a state left from an earlier visit would not match it.
        if (sceneCases != null) sceneCases.leaguesOverview = SceneCases.LeaguesOverview.Idle;
    }

    protected override void OnStart()
    {
        AccessToComponents();
        AssignDelegates();
        sqliteManager?.ConnectDB();
        if (leagueGenerate == null) return;
        leagueGenerate.GenerateLeagues();
        leagueGenerate.SortByName();
        leagueGenerate.SortByName();
    }

    protected override void OnFrame() => SceneStateControl();

    public override void AccessToComponents()
    {
        leagueGenerate = ScreenLookup.Find("LeagueGenerate", () => Runtime.FindObjectOfType<LeagueGenerate>());
        base.AccessToComponents();
    }

    protected override void NoPlayerClosed() => sceneCases.leaguesOverview = SceneCases.LeaguesOverview.TeamRLV;

    protected override void MissingLikeLimitClosed() => sceneCases.leaguesOverview = SceneCases.LeaguesOverview.PlayerDetail;

    public void SceneStateControl()
    {
        if (!Runtime.Input.BackPressed || sceneCases == null) return;
        // A notice over the card closes first; the card stays.
        if (NoticePopUp.CloseOpen(Runtime)) return;
        switch (sceneCases.leaguesOverview)
        {
            case SceneCases.LeaguesOverview.Idle:
                MyFunctions.ChangeScene("Home");
                break;
            case SceneCases.LeaguesOverview.TeamRLV:
                TweenManager.CenterToLeft(teamGenerate?.rlviPanel, SlideTime);
                sceneCases.leaguesOverview = SceneCases.LeaguesOverview.Idle;
                break;
            case SceneCases.LeaguesOverview.PlayerRLV:
                TweenManager.CenterToLeft(playerGenerate?.rlviPanel, SlideTime);
                sceneCases.leaguesOverview = SceneCases.LeaguesOverview.TeamRLV;
                break;
            case SceneCases.LeaguesOverview.PlayerDetail:
                TweenManager.CenterToLeft(playerDetail?.playerDetailPanel, SlideTime);
                sceneCases.leaguesOverview = SceneCases.LeaguesOverview.PlayerRLV;
                break;
            case SceneCases.LeaguesOverview.NoPlayer:
                CloseNoPlayer();
                break;
            case SceneCases.LeaguesOverview.MissingLikeLimit:
                // The back key closes it as its close button does, as on Scout.
                CloseMissingLikeLimit();
                break;
        }
    }
}

/// <summary>
/// The BattleLeague screen: the battle-league teams with their goal counts, a team's players and
/// the card; owns the no-player and like-limit pop-ups and the back key.
/// </summary>
public class BattleLeague : TeamPlayersScreen
{
    /// <summary>Said in place of the list while no battle-league team has been loaded.</summary>
    public Node emptyListText;

    protected override void OnLoad()
    {
        sceneCases = SceneCases.Instance;
        sqliteManager = SqliteManager.Instance;
        languageId = Prefs.GetLanguage();
        if (sceneCases != null) sceneCases.battleLeague = SceneCases.BattleLeague.Idle;
    }

    protected override void OnStart()
    {
        AccessToComponents();
        AssignDelegates();
        sqliteManager?.ConnectDB();
        if (teamGenerate == null) return;
        teamGenerate.GenerateTeams();
        teamGenerate.SortBySquadValue();
    }

    protected override void OnFrame()
    {
        emptyListText?.SetActive(teamGenerate != null && teamGenerate.displayedItems.Count == 0);
        SceneStateControl();
    }

    protected override void NoPlayerClosed() => sceneCases.battleLeague = SceneCases.BattleLeague.Idle;

    protected override void MissingLikeLimitClosed() => sceneCases.battleLeague = SceneCases.BattleLeague.PlayerDetail;

    public void SceneStateControl()
    {
        if (!Runtime.Input.BackPressed || sceneCases == null) return;
        // A notice over the card closes first; the card stays.
        if (NoticePopUp.CloseOpen(Runtime)) return;
        switch (sceneCases.battleLeague)
        {
            case SceneCases.BattleLeague.Idle:
                MyFunctions.ChangeScene("Home");
                break;
            case SceneCases.BattleLeague.PlayerRLV:
                TweenManager.CenterToLeft(playerGenerate?.rlviPanel, SlideTime);
                sceneCases.battleLeague = SceneCases.BattleLeague.Idle;
                break;
            case SceneCases.BattleLeague.PlayerDetail:
                TweenManager.CenterToLeft(playerDetail?.playerDetailPanel, SlideTime);
                sceneCases.battleLeague = SceneCases.BattleLeague.PlayerRLV;
                break;
            case SceneCases.BattleLeague.NoPlayer:
                CloseNoPlayer();
                break;
            case SceneCases.BattleLeague.MissingLikeLimit:
                CloseMissingLikeLimit();
                break;
        }
    }
}
