using Fieldwise.Engine;
using Holder;
using Mutual;
using static Taps;

/// <summary>
/// Home's privacy-policy and EULA panels: the continue button shows while its toggle is on, and
/// pressing it stores the accepted version and closes the panel.
/// </summary>
public class CheckPolicies : Component
{
    public const float SlideTime = 0.25f;

    public AppManager appManager;
    public DatabaseManager databaseManager;
    public SceneCases sceneCases;

    public Node privacyPolicyPanel;
    public Node eulaPanel;
    public Node continuePrivacyPolicy;
    public Node continueEula;
    public Toggle togglePrivacyPolicy;
    public Toggle toggleEula;
    public int languageId;

    protected override void OnLoad()
    {
        appManager = AppManager.Instance;
        // Only a running data service is used here; a press starts one if there is none (a screen test).
        databaseManager = DatabaseManager.Existing;
        sceneCases = SceneCases.Instance;
        languageId = Prefs.GetLanguage();
    }

    protected override void OnStart()
    {
        Button privacy = continuePrivacyPolicy?.GetInChildren<Button>();
        On(privacy, AcceptNewPrivacyPolicy);
        Button eula = continueEula?.GetInChildren<Button>();
        On(eula, AcceptNewEula);
        if (togglePrivacyPolicy != null) togglePrivacyPolicy.OnValueChanged += _ => CheckButtonVisibilities();
        if (toggleEula != null) toggleEula.OnValueChanged += _ => CheckButtonVisibilities();
    }

    public void CheckButtonVisibilities()
    {
        continuePrivacyPolicy?.SetActive(togglePrivacyPolicy?.IsOn ?? false);
        continueEula?.SetActive(toggleEula?.IsOn ?? false);
    }

    public void AcceptNewPrivacyPolicy()
    {
        (databaseManager ??= DatabaseManager.Instance)?.AcceptNewPrivacyPolicy(appManager?.privacyPolicyVersion ?? 0);
        TweenManager.CenterToLeft(privacyPolicyPanel, SlideTime);
        if (sceneCases != null) sceneCases.home = SceneCases.Home.Idle;
    }

    public void AcceptNewEula()
    {
        (databaseManager ??= DatabaseManager.Instance)?.AcceptNewEULA(appManager?.eulaVersion ?? 0);
        TweenManager.CenterToLeft(eulaPanel, SlideTime);
        if (sceneCases != null) sceneCases.home = SceneCases.Home.Idle;
    }
}
