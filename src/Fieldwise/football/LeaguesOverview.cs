using Database;
using Fieldwise.Engine;
using Holder;
using Mutual;
using static Taps;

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
