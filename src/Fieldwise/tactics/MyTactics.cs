using Fieldwise.Engine;
using Mutual;
using static Taps;

/// <summary>
/// The own tactics screen: the open and create buttons, the four pop-ups, and the back key over
/// its eight states.
/// </summary>
public class MyTactics : Component
{
    public const string MissingCreateLimitPopUpName = "missingCreateLimitPopUpPanel";
    public const string MissingOpponentsPopUpName = "missingOpponentsPopUpPanel";
    public const string DeleteTacticPopUpName = "deleteTacticPopUpPanel";

    public MyTacticGenerate myTacticGenerate;
    public TacticDetail tacticDetail;
    public SceneCases sceneCases;

    public Button backButton;
    public Button openMyTacticsButton, createTacticButton;
    public Node noTacticPopUpPanel, missingCreateLimitPopUpPanel, missingOpponentsPopUpPanel, deleteTacticPopUpPanel;
    public Button noTacticPopUpCloseButton, noTacticPopUpOkayButton, missingCreateLimitPopUpCloseButton, missingCreateLimitPopUpOkayButton,
        missingOpponentsPopUpCloseButton, missingOpponentsPopUpOkayButton, deleteTacticPopUpCloseButton;
    /// <summary>The delete pop-up's confirm button.</summary>
    public Button deleteTacticButton;

    private const float T = TacticDetail.SlideTime;

    protected override void OnLoad() => sceneCases = SceneCases.Instance;

    protected override void OnStart()
    {
        AccessToComponents();
        AssignDelegates();
    }

    protected override void OnFrame() => SceneStateControl();

    public void AccessToComponents()
    {
        myTacticGenerate = ScreenLookup.Find("MyTacticGenerate", () => Runtime.FindObjectOfType<MyTacticGenerate>());
        tacticDetail = ScreenLookup.Find("TacticDetail", () => Runtime.FindObjectOfType<TacticDetail>());
    }

    private void AssignDelegates()
    {
        OnBack(backButton, this);
        On(openMyTacticsButton, () => myTacticGenerate?.GenerateMyTactics());
        On(createTacticButton, () => tacticDetail?.SeeTacticDetails(TacticDetail.ViewType.Create, ""));
        On(noTacticPopUpCloseButton, () => Close(noTacticPopUpPanel, SceneCases.MyTactics.Idle));
        On(noTacticPopUpOkayButton, () => Close(noTacticPopUpPanel, SceneCases.MyTactics.Idle));
        On(missingCreateLimitPopUpCloseButton, () => Close(missingCreateLimitPopUpPanel, SceneCases.MyTactics.Idle));
        On(missingCreateLimitPopUpOkayButton, () => Close(missingCreateLimitPopUpPanel, SceneCases.MyTactics.Idle));
        On(missingOpponentsPopUpCloseButton, () => Close(missingOpponentsPopUpPanel, SceneCases.MyTactics.CreateTactic));
        On(missingOpponentsPopUpOkayButton, () => Close(missingOpponentsPopUpPanel, SceneCases.MyTactics.CreateTactic));
        On(deleteTacticPopUpCloseButton, () => Close(deleteTacticPopUpPanel, SceneCases.MyTactics.TacticDetail));
        On(deleteTacticButton, () => tacticDetail?.DeleteTactic());
    }

    /// <summary>A pop-up leaves to the right and the screen goes back to <paramref name="next"/>.</summary>
    private void Close(Node popUp, SceneCases.MyTactics next)
    {
        TweenManager.CenterToRight(popUp, T);
        if (sceneCases != null) sceneCases.myTactics = next;
    }

    /// <summary>A panel leaves to the left, as the back key sends it, and the screen goes back to <paramref name="next"/>.</summary>
    private void Out(Node panel, SceneCases.MyTactics next)
    {
        TweenManager.CenterToLeft(panel, T);
        if (sceneCases != null) sceneCases.myTactics = next;
    }

    public void SceneStateControl()
    {
        if (!Runtime.Input.BackPressed || sceneCases == null) return;
        switch (sceneCases.myTactics)
        {
            case SceneCases.MyTactics.Idle:
                MyFunctions.ChangeScene("Home");
                break;
            case SceneCases.MyTactics.CreateTactic:
                Out(tacticDetail?.tacticDetailPanel, SceneCases.MyTactics.Idle);
                break;
            case SceneCases.MyTactics.MyTacticRLV:
                Out(myTacticGenerate?.rlviPanel, SceneCases.MyTactics.Idle);
                break;
            case SceneCases.MyTactics.TacticDetail:
                Out(tacticDetail?.tacticDetailPanel, SceneCases.MyTactics.MyTacticRLV);
                break;
            case SceneCases.MyTactics.MissingCreateLimit:
                Close(missingCreateLimitPopUpPanel, SceneCases.MyTactics.Idle);
                break;
            case SceneCases.MyTactics.NoTactic:
                Close(noTacticPopUpPanel, SceneCases.MyTactics.Idle);
                break;
            case SceneCases.MyTactics.MissingOpponents:
                Close(missingOpponentsPopUpPanel, SceneCases.MyTactics.CreateTactic);
                break;
            case SceneCases.MyTactics.DeleteTactic:
                Close(deleteTacticPopUpPanel, SceneCases.MyTactics.TacticDetail);
                break;
        }
    }
}
