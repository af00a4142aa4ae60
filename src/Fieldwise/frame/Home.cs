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

/// <summary>Home's menu: each button loads its screen in the background behind a progress bar.</summary>
public class SceneLoad : Component
{
    public static readonly (string button, string screen, string icon)[] Menu =
    {
        ("scoutButton", "Scout", "search"),
        ("appTacticsButton", "AppTactics", "clipboard-list"),
        ("myTacticsButton", "MyTactics", "star"),
        ("publicTacticsButton", "PublicTactics", "users"),
        ("leaguesOverviewButton", "LeaguesOverview", "trophy"),
        ("battleLeagueButton", "BattleLeague", "flame"),
        ("guideButton", "Guide", "book-open"),
        ("drawButton", "Draw", "shuffle"),
        ("contactUsButton", "ContactUs", "mail"),
        ("settingsButton", "Settings", "settings"),
    };

    public Node sceneLoadingPanel;
    public Slider loadingProgressSlider;
    public Label progressPercentageText;
    public readonly Dictionary<string, Button> menuButtons = new Dictionary<string, Button>();

    protected override void OnStart()
    {
        foreach ((string button, string screen, string _) in Menu)
        {
            if (!menuButtons.TryGetValue(button, out Button b) || b == null) continue;
            string name = screen;
            b.OnClick += () => LoadAsynchronously(name);
            // A screen this build does not have cannot be opened: the tile says so by being dimmed.
            b.Interactable = Runtime.Screens.Contains(screen);
        }
    }

    public void LoadScene(string sceneName) => LoadAsynchronously(sceneName);

    public void LoadAsynchronously(string sceneName)
    {
        LoadOperation op = Runtime.LoadScreenAsync(sceneName);
        if (op.Cancelled) return;
        // The tracking below ends with Home in the swap, so the swap stops the animations.
        op.StopAnimationsWhenDone = true;
        if (sceneLoadingPanel != null) sceneLoadingPanel.SetActive(true);
        StartSteps(Track(op));
    }

    private IEnumerator<Step> Track(LoadOperation op)
    {
        while (true)
        {
            if (op.IsDone)
            {
                Runtime.Tweens.StopAll();
                yield break;
            }
            if (op.Cancelled) yield break;
            ShowProgress(op.Progress);
            yield return Wait.NextFrame;
        }
    }

    public void ShowProgress(float progress)
    {
        float p = Math.Clamp(progress / 0.9f, 0f, 1f);
        if (loadingProgressSlider != null) loadingProgressSlider.Value = p;
        if (progressPercentageText != null) progressPercentageText.Text = PercentText(p);
    }

    /// <summary>The whole part of p x 100, cut rather than rounded, with a percent sign.</summary>
    public static string PercentText(float p)
    {
        // p / 0.9 in single precision lands just below whole percents (0.6 / 0.9 = 0.6666..., 0.45 / 0.9 =
        // 0.49999997); a tiny allowance keeps 50% from showing as 49%.
        int whole = (int)Math.Floor(p * 100.0 + 1e-4);
        return whole.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
    }
}
