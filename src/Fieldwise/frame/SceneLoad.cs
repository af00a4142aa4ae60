using Database;
using Fieldwise.Engine;
using Holder;
using Mutual;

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
