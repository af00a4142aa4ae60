using Database;
using Fieldwise.Engine;
using Holder;
using Mutual;
using static Taps;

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
