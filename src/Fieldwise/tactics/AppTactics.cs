using Fieldwise.Engine;
using Mutual;
using static Taps;

/// <summary>The app tactics screen: builds the list sorted by number, highest first, and walks the back key.</summary>
public class AppTactics : Component
{
    public AppTacticGenerate appTacticGenerate;
    public TacticDetail tacticDetail;
    public SceneCases sceneCases;
    public Button backButton;

    protected override void OnLoad() => sceneCases = SceneCases.Instance;

    protected override void OnStart()
    {
        AccessToComponents();
        OnBack(backButton, this);
        if (appTacticGenerate == null) return;
        appTacticGenerate.GenerateAppTactics();
        appTacticGenerate.SortById();
    }

    protected override void OnFrame() => SceneStateControl();

    public void AccessToComponents()
    {
        appTacticGenerate = ScreenLookup.Find("AppTacticGenerate", () => Runtime.FindObjectOfType<AppTacticGenerate>());
        tacticDetail = ScreenLookup.Find("TacticDetail", () => Runtime.FindObjectOfType<TacticDetail>());
    }

    public void SceneStateControl()
    {
        if (!Runtime.Input.BackPressed || sceneCases == null) return;
        switch (sceneCases.appTactics)
        {
            case SceneCases.AppTactics.Idle:
                MyFunctions.ChangeScene("Home");
                break;
            case SceneCases.AppTactics.TacticDetail:
                // The rows under the panel show the votes just cast there.
                appTacticGenerate?.listView?.RefreshRows();
                TweenManager.CenterToLeft(tacticDetail?.tacticDetailPanel, TacticDetail.SlideTime);
                sceneCases.appTactics = SceneCases.AppTactics.Idle;
                break;
        }
    }
}
