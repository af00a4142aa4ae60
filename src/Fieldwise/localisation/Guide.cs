using Fieldwise.Engine;
using Holder;
using Mutual;
using static Taps;

/// <summary>
/// The guide screen's controller: category buttons fold their topic lists, a topic button slides in
/// the topic's text in the language the screen loaded with, and the back key closes the topic
/// first and then returns Home.
/// </summary>
public class Guide : Component
{
    public const float SlideTime = 0.25f;

    public SceneCases sceneCases;
    public int languageId;

    public Button teamButton, staffButton, matchPreparationButton, upgradesButton;
    public Node teamBodyPanel, staffBodyPanel, matchPreparationBodyPanel, upgradesBodyPanel;

    public Button squadButton, lineUpButton, tacticOverviewButton, tacticBasicButton, tacticOtherButton, specialistsButton;
    public Button scoutButton, dataAnalystButton, doctorButton, lawyerButton;
    public Button campButton, refereeButton, friendlyMatchButton, crewButton;
    public Button trainingButton, sponsorsButton, stadiumButton, transferListButton;

    public Node informingPanel;
    public Label informingText;

    /// <summary>The back arrows of the screen's and the topic panel's title bars; they do what the back key does.</summary>
    public Button backButton, informingBackButton;
    /// <summary>The topic panel's title, which names the open topic.</summary>
    public LanguageKey informingTitle;
    public ScrollView informingScrollView;

    private bool tableProblemLogged;

    protected override void OnLoad()
    {
        sceneCases = SceneCases.Instance;
        languageId = Prefs.GetLanguage();
    }

    protected override void OnStart()
    {
        Wire(teamButton, teamBodyPanel);
        Wire(staffButton, staffBodyPanel);
        Wire(matchPreparationButton, matchPreparationBodyPanel);
        Wire(upgradesButton, upgradesBodyPanel);

        foreach ((Button button, string topic) in Topics())
        {
            string key = topic;
            On(button, () => SetGuideInfoText(key));
        }

        On(backButton, BackStep);
        On(informingBackButton, BackStep);
    }

    private static void Wire(Button category, Node body)
    {
        On(category, () => MyFunctions.SwitchVisibilityPanel(body));
    }

    /// <summary>The eighteen topic buttons with their topic keys.</summary>
    public IEnumerable<(Button button, string topic)> Topics()
    {
        yield return (squadButton, "Squad");
        yield return (lineUpButton, "LineUp");
        yield return (tacticOverviewButton, "TacticOverview");
        yield return (tacticBasicButton, "TacticBasic");
        yield return (tacticOtherButton, "TacticOther");
        yield return (specialistsButton, "Specialists");
        yield return (scoutButton, "Scout");
        yield return (dataAnalystButton, "DataAnalyst");
        yield return (doctorButton, "Doctor");
        yield return (lawyerButton, "Lawyer");
        yield return (campButton, "Camp");
        yield return (refereeButton, "Referee");
        yield return (friendlyMatchButton, "FriendlyMatch");
        yield return (crewButton, "Crew");
        yield return (trainingButton, "Training");
        yield return (sponsorsButton, "Sponsors");
        yield return (stadiumButton, "Stadium");
        yield return (transferListButton, "TransferList");
    }

    /// <summary>Shows one topic: its text at the screen's language, the panel sliding in from the left.</summary>
    public void SetGuideInfoText(string topic)
    {
        if (informingText != null) informingText.Text = TopicText(topic);
        if (informingTitle != null) informingTitle.key = GuideScreen.TopicButtonKey(topic);
        informingScrollView?.ScrollToTop();
        TweenManager.LeftToCenter(informingPanel, SlideTime);
        if (sceneCases != null) sceneCases.guide = SceneCases.Guide.Informing;
    }

    private string TopicText(string topic)
    {
        try
        {
            return GuideDatabase.Text(topic, languageId);
        }
        catch (Exception e) when (e is TypeInitializationException || e is TranslationDataException)
        {
            // The shipped guide file is broken: say so once and keep the screen usable.
            if (!tableProblemLogged)
            {
                tableProblemLogged = true;
                MyFunctions.Log("The guide texts could not be loaded: " + (e.InnerException ?? e).Message, 3);
            }
            return LanguageManager.ErrorText;
        }
    }

    protected override void OnFrame() => SceneStateControl();

    /// <summary>The back key, every frame.</summary>
    public void SceneStateControl()
    {
        if (Runtime.Input.BackPressed) BackStep();
    }

    /// <summary>What the back key does: close the open topic, otherwise go Home.</summary>
    public void BackStep()
    {
        if (sceneCases == null) return;
        switch (sceneCases.guide)
        {
            case SceneCases.Guide.Informing:
                TweenManager.CenterToLeft(informingPanel, SlideTime);
                sceneCases.guide = SceneCases.Guide.Idle;
                break;
            case SceneCases.Guide.Idle:
                MyFunctions.ChangeScene("Home");
                break;
        }
    }
}
