using Database;
using Fieldwise.Engine;
using Holder;
using Mutual;

/// <summary>
/// The hub: when it starts it compares the user record with the app record and opens a panel for
/// each thing that needs the user; its back key arms the exit and then quits.
/// </summary>
public class Home : Component
{
    public const float SlideTime = 0.25f;

    public AppManager appManager;
    public SceneCases sceneCases;
    public UserManager userManager;
    public Colors colors;
    public Sprites sprites;
    public PlayerAssets playerAssets;

    public Node usernamePanel;
    public Node privacyPolicyPanel;
    public Node eulaPanel;
    public Node forceUpdatePopUpPanel;
    public Button updateButton;
    public Node serverMaintenancePopUpPanel;
    public Button serverMaintenanceOkayButton;

    public int bundleVersionCode;
    public int languageId;

    public Home()
    {
        bundleVersionCode = AppVersion.Build;
    }

    protected override void OnLoad()
    {
        appManager = AppManager.Instance;
        sceneCases = SceneCases.Instance;
        userManager = UserManager.Instance;
        colors = Colors.Instance;
        sprites = Sprites.Instance;
        playerAssets = PlayerAssets.Instance;
        languageId = Prefs.GetLanguage();
    }

    protected override void OnStart()
    {
        if (updateButton != null)
            updateButton.OnClick += () => Runtime.Platform.Urls.Open(AppConfig.Current.storeUrl);
        // Nothing works while the service is down: OK leaves, as the back key does then.
        if (serverMaintenanceOkayButton != null)
            serverMaintenanceOkayButton.OnClick += () => Runtime.Quit();
        RunChecks();
    }

    /// <summary>The checks, in order; each that holds opens its panel and sets the state (maintenance alone).</summary>
    internal void RunChecks()
    {
        if (userManager == null || appManager == null || sceneCases == null) return;
        // Under maintenance the user record is not read, so the other checks would compare defaults
        // and open panels the user has dealt with already: the notice stands alone.
        if (appManager.serverMaintenance)
        {
            TweenManager.RightToCenter(serverMaintenancePopUpPanel, SlideTime);
            sceneCases.home = SceneCases.Home.ServerMaintenance;
            return;
        }
        if (userManager.acceptedPrivacyPolicyVersion < appManager.privacyPolicyVersion)
        {
            TweenManager.LeftToCenter(privacyPolicyPanel, SlideTime);
            sceneCases.home = SceneCases.Home.PoliciesUpdate;
        }
        if (userManager.acceptedEulaVersion < appManager.eulaVersion)
        {
            TweenManager.LeftToCenter(eulaPanel, SlideTime);
            sceneCases.home = SceneCases.Home.PoliciesUpdate;
        }
        if (string.Equals(userManager.username, "None", StringComparison.Ordinal))
        {
            TweenManager.LeftToCenter(usernamePanel, SlideTime);
            sceneCases.home = SceneCases.Home.ChangeUsername;
        }
        if (bundleVersionCode < appManager.needToBeUpdatedVersion)
        {
            TweenManager.RightToCenter(forceUpdatePopUpPanel, SlideTime);
            sceneCases.home = SceneCases.Home.ForceUpdate;
        }
    }

    protected override void OnFrame() => SceneStateControl();

    public void SceneStateControl()
    {
        if (!Runtime.Input.BackPressed || sceneCases == null) return;
        switch (sceneCases.home)
        {
            case SceneCases.Home.PreExit:
            case SceneCases.Home.ServerMaintenance:
                Runtime.Quit();
                break;
            default:
                sceneCases.home = SceneCases.Home.PreExit;
                break;
        }
    }
}
