/*
 * Runs the screen where a user picks a formation and browses other users' tactics for it. OnStart
 * looks up its partner components, then wires the buttons. A formation tap goes through
 * ChooseFormation to PublicTacticGenerate, which fills and slides in the list and moves the shared
 * SceneCases state on. SceneStateControl reads that same state on each frame to decide what the
 * back key closes, so the state must change together with the panels.
 */
using Fieldwise.Engine;
using Mutual;
using static Taps;

/// <summary>The public tactics screen: the 24 formation buttons, the no-tactic pop-up and the back key over its four states.</summary>
public class PublicTactics : Component
{
    public PublicTacticGenerate publicTacticGenerate;
    public TacticDetail tacticDetail;
    public SceneCases sceneCases;

    public Button backButton;
    /// <summary>The formation buttons, in the order of <see cref="TacticCodes.Formations"/>.</summary>
    public readonly List<Button> formationButtons = new();
    public Node noTacticPopUpPanel;
    public Button noTacticPopUpCloseButton, noTacticPopUpOkayButton;

    private const float T = TacticDetail.SlideTime;

    protected override void OnLoad() => sceneCases = SceneCases.Instance;

    protected override void OnStart()
    {
        AccessToComponents();
        OnBack(backButton, this);
        // The shorter of the two lists bounds the loop, and f is declared inside it so that each
        // handler keeps its own formation.
        for (int i = 0; i < formationButtons.Count && i < TacticCodes.Formations.Length; i++)
        {
            string f = TacticCodes.Formations[i];
            formationButtons[i].OnClick += () => ChooseFormation(f);
        }
        On(noTacticPopUpCloseButton, CloseNoTactic);
        On(noTacticPopUpOkayButton, CloseNoTactic);
    }

    protected override void OnFrame() => SceneStateControl();

    public void AccessToComponents()
    {
        publicTacticGenerate = ScreenLookup.Find("PublicTacticGenerate", () => Runtime.FindObjectOfType<PublicTacticGenerate>());
        tacticDetail = ScreenLookup.Find("TacticDetail", () => Runtime.FindObjectOfType<TacticDetail>());
    }

    /// <summary>A formation button: that formation's list, most liked first.</summary>
    public void ChooseFormation(string formation)
    {
        // The position in Formations doubles as the button index: "4-5-1" gives 2, the third
        // button.
        ChoiceMark.Only(formationButtons, Array.IndexOf(TacticCodes.Formations, formation));
        if (publicTacticGenerate == null) return;
        publicTacticGenerate.GeneratePublicTactics(formation);
        // Must follow GeneratePublicTactics, which resets the sort to None; sorting first would be
        // undone.
        publicTacticGenerate.SortByLikes();
    }

    private void CloseNoTactic()
    {
        TweenManager.CenterToRight(noTacticPopUpPanel, T);
        if (sceneCases != null) sceneCases.publicTactics = SceneCases.PublicTactics.Idle;
    }

    public void SceneStateControl()
    {
        // Each press undoes one level only: tactic panel to list, list to Idle, Idle to Home.
        if (!Runtime.Input.BackPressed || sceneCases == null) return;
        switch (sceneCases.publicTactics)
        {
            case SceneCases.PublicTactics.Idle:
                MyFunctions.ChangeScene("Home");
                break;
            case SceneCases.PublicTactics.PublicTacticRLV:
                TweenManager.CenterToLeft(publicTacticGenerate?.rlviPanel, T);
                sceneCases.publicTactics = SceneCases.PublicTactics.Idle;
                break;
            case SceneCases.PublicTactics.TacticDetail:
                // The rows under the panel show the votes just cast there.
                publicTacticGenerate?.listView?.RefreshRows();
                TweenManager.CenterToLeft(tacticDetail?.tacticDetailPanel, T);
                sceneCases.publicTactics = SceneCases.PublicTactics.PublicTacticRLV;
                break;
            case SceneCases.PublicTactics.NoTactic:
                CloseNoTactic();
                break;
        }
    }
}
