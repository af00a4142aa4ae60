using Fieldwise.Engine;
using Holder;
using static Taps;

/// <summary>
/// The first screen's controller: brings the account manager and the data service into being,
/// shows a random tip and the version, and offers a retry when the start-up road stops.
/// </summary>
public class Initial : Component
{
    public AuthManager authManager;
    public DatabaseManager databaseManager;
    public Label kickoraTipText;
    public Label versionText;
    public int languageId;

    public Label startingText;
    public Node problemPanel;
    public Label problemText;
    public Button retryButton;

    /// <summary>Where the tip is drawn from; tests give a seeded one.</summary>
    public static Func<int, int> PickTip = n => Random.Shared.Next(n);

    /// <summary>
    /// How long the first screen stays at least: the intro (one second) plays to its end and the
    /// tip can be read before the road leaves.
    /// </summary>
    public const double IntroSeconds = 2.0;

    private DatabaseManager.StartUpProblem shown;
    private double startTime = -1;
    private string leaveFor;

    public bool IntroDone => startTime >= 0 && Runtime.Clock.Time - startTime >= IntroSeconds;

    /// <summary>Loads the screen once the intro has played; a later request replaces an earlier one.</summary>
    public void LeaveAfterIntro(string screen) => leaveFor = screen;

    protected override void OnLoad() => languageId = Prefs.GetLanguage();

    protected override void OnStart()
    {
        startTime = Runtime.Clock.Time;
        authManager = AuthManager.Instance;
        databaseManager = DatabaseManager.Instance;
        SetTip();
        if (versionText != null) versionText.Text = "v " + AppVersion.Text;
        On(retryButton, Retry);
    }

    public void SetTip()
    {
        if (kickoraTipText == null) return;
        List<string> keys = TranslateDatabase.kickoraTips.Keys.ToList();
        if (keys.Count == 0) return;
        int k = Math.Clamp(PickTip(keys.Count), 0, keys.Count - 1);
        List<string> texts = TranslateDatabase.kickoraTips[keys[k]];
        kickoraTipText.Text = texts[languageId < texts.Count ? languageId : 0];
    }

    protected override void OnFrame()
    {
        // The window wakes when the intro has played.
        if (leaveFor != null && startTime >= 0 && !IntroDone) Runtime.RequestFrameIn(startTime + IntroSeconds - Runtime.Clock.Time);
        if (leaveFor != null && IntroDone)
        {
            string screen = leaveFor;
            leaveFor = null;
            Mutual.MyFunctions.ChangeScene(screen);
            return;
        }
        DatabaseManager.StartUpProblem problem = databaseManager?.startUpProblem ?? DatabaseManager.StartUpProblem.None;
        if (problem == shown) return;
        shown = problem;
        bool any = problem != DatabaseManager.StartUpProblem.None;
        problemPanel?.SetActive(any);
        startingText?.Node.SetActive(!any);
        if (any && problemText != null)
            Kit.Bind(problemText.Node, problem is DatabaseManager.StartUpProblem.ClientCheck or DatabaseManager.StartUpProblem.GuestSignIn
                ? "Initial.problem.check" : "Initial.problem.record");
    }

    private void Retry()
    {
        if (databaseManager == null) return;
        shown = DatabaseManager.StartUpProblem.None;
        problemPanel?.SetActive(false);
        startingText?.Node.SetActive(true);
        databaseManager.RetryStartUp();
    }
}
