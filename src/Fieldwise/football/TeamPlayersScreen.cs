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
