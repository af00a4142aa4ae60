/*
 * Drives the Home screen through a TestApp whose user and app records each test can edit before
 * the screen opens. On opening, those records decide which panels slide in and which
 * SceneCases.Home state is set, and that state in turn decides what the back key does. The later
 * tests follow the menu buttons through SceneLoad: the progress panel, the change of screen, and
 * two presses during one load. Time moves only when the driver steps or advances, so positions can
 * be checked part way through a slide.
 */
using Fieldwise.Engine;

namespace Fieldwise.Tests.Frame;

public class HomeTests
{
    /// <summary>
    /// Each row holds a label, an edit of the user record, an edit of the app record, the panels
    /// that must be open and the state that must result; a null edit leaves the record as it is.
    /// Several panels can be open under one state: a forced update sets the state over a missing
    /// name and new policies, while maintenance sets it over everything and shows its notice alone.
    /// </summary>
    public static readonly TheoryData<string, Action<UserManager>, Action<AppManager>, string[], SceneCases.Home> Checks = new()
    {
        { "nothing to do", null, null, new string[0], SceneCases.Home.Idle },
        { "new policy", null, a => a.privacyPolicyVersion = 2, new[] { "privacyPolicyPanel" }, SceneCases.Home.PoliciesUpdate },
        { "new eula", null, a => a.eulaVersion = 5, new[] { "eulaPanel" }, SceneCases.Home.PoliciesUpdate },
        { "policy and eula", null, a => { a.privacyPolicyVersion = 2; a.eulaVersion = 2; }, new[] { "privacyPolicyPanel", "eulaPanel" }, SceneCases.Home.PoliciesUpdate },
        { "no user name", u => u.username = "None", null, new[] { "usernamePanel" }, SceneCases.Home.ChangeUsername },
        { "user name lower case none is a name", u => u.username = "none", null, new string[0], SceneCases.Home.Idle },
        { "name and forced update", u => u.username = "None", a => a.needToBeUpdatedVersion = AppVersion.Build + 1, new[] { "usernamePanel", "forceUpdatePopUpPanel" }, SceneCases.Home.ForceUpdate },
        { "the running build is not forced", null, a => a.needToBeUpdatedVersion = AppVersion.Build, new string[0], SceneCases.Home.Idle },
        { "maintenance", null, a => a.serverMaintenance = true, new[] { "serverMaintenancePopUpPanel" }, SceneCases.Home.ServerMaintenance },
        {
            "maintenance before the user record arrived shows the notice alone",
            u => { u.username = null; u.acceptedPrivacyPolicyVersion = 0; u.acceptedEulaVersion = 0; },
            a => { a.serverMaintenance = true; a.privacyPolicyVersion = 3; a.eulaVersion = 2; },
            new[] { "serverMaintenancePopUpPanel" }, SceneCases.Home.ServerMaintenance
        },
        {
            "everything at once under maintenance",
            u => u.username = "None",
            a => { a.privacyPolicyVersion = 9; a.eulaVersion = 9; a.needToBeUpdatedVersion = 100; a.serverMaintenance = true; },
            new[] { "serverMaintenancePopUpPanel" },
            SceneCases.Home.ServerMaintenance
        },
        {
            "everything but maintenance",
            u => u.username = "None",
            a => { a.privacyPolicyVersion = 9; a.eulaVersion = 9; a.needToBeUpdatedVersion = 100; },
            new[] { "privacyPolicyPanel", "eulaPanel", "usernamePanel", "forceUpdatePopUpPanel" },
            SceneCases.Home.ForceUpdate
        },
    };

    /// <summary>
    /// Checked in full for each row, so a panel that opens without being expected fails too.
    /// </summary>
    private static readonly string[] AllPanels = { "privacyPolicyPanel", "eulaPanel", "usernamePanel", "forceUpdatePopUpPanel", "serverMaintenancePopUpPanel" };

    [Theory]
    [MemberData(nameof(Checks))]
    public void Checks_open_their_panels_and_set_the_state(string why, Action<UserManager> user, Action<AppManager> app, string[] open, SceneCases.Home state)
    {
        using var t = new TestApp().WithRecords(user, app);
        t.Open("Home");
        // The slide takes a quarter second, so after 0.3 the open panels must rest at exactly X =
        // 0.
        t.Driver.Advance(0.3f);
        foreach (string panel in AllPanels)
            Assert.True(t.Driver.IsShown(panel) == open.Contains(panel), $"{why}: {panel} shown should be {open.Contains(panel)}");
        Assert.Equal(state, t.Cases.home);
        foreach (string panel in open)
            Assert.Equal(0f, t.Driver.Find(panel).X);
    }

    [Fact]
    public void Panels_slide_in_from_their_sides_over_a_quarter_second()
    {
        // Both panels are needed at once, one for each side. The number 81 must stay above
        // AppVersion.Build, since a required version equal to the running build opens nothing.
        using var t = new TestApp().WithRecords(u => u.username = "None", a => a.needToBeUpdatedVersion = 81);
        t.Open("Home");
        float left = t.Driver.Find("usernamePanel").X, right = t.Driver.Find("forceUpdatePopUpPanel").X;
        // Negative X means the name panel starts on the left, positive X that the update panel
        // starts on the right.
        Assert.InRange(left, -1500, -1);
        Assert.InRange(right, 1, 1500);
        t.Driver.Advance(0.1f);
        Assert.InRange(t.Driver.Find("usernamePanel").X, -1499, -1);
        // The two advances add up to 0.3 seconds, past the end of the slide.
        t.Driver.Advance(0.2f);
        Assert.Equal(0, t.Driver.Find("usernamePanel").X);
        Assert.Equal(0, t.Driver.Find("forceUpdatePopUpPanel").X);
    }

    [Fact]
    public void The_maintenance_notice_ok_quits_like_its_back_key()
    {
        using var t = new TestApp().WithRecords(app: a => a.serverMaintenance = true);
        t.Open("Home");
        t.Driver.Advance(0.3f);
        Assert.True(t.Driver.IsShown("serverMaintenanceOkayButton"));
        // Shows that the notice alone does not quit, so the request below comes from the tap.
        Assert.False(t.Runtime.QuitRequested);
        t.Driver.Tap("serverMaintenanceOkayButton");
        Assert.True(t.Runtime.QuitRequested);
    }

    /// <summary>
    /// The first press only moves the state to PreExit and shows nothing to the user; the second
    /// finds that state and requests the quit.
    /// </summary>
    [Fact]
    public void Back_arms_the_exit_without_a_visible_change_then_quits()
    {
        using var t = new TestApp().WithRecords();
        t.Open("Home");
        t.Driver.Back();
        Assert.Equal(SceneCases.Home.PreExit, t.Cases.home);
        Assert.False(t.Runtime.QuitRequested);
        Assert.False(t.Driver.IsShown("sceneLoadingPanel"));
        t.Driver.Back();
        Assert.True(t.Runtime.QuitRequested);
    }

    /// <summary>
    /// The armed state is read from t.Cases after two screen loads. Opening Home with nothing to
    /// report must not set it back to Idle, or the last press would arm again instead of quitting.
    /// </summary>
    [Fact]
    public void The_armed_exit_survives_leaving_and_reentering_home()
    {
        using var t = new TestApp(rt => rt.Screens.Register("Elsewhere", () => new EmptyScreen())).WithRecords();
        t.Open("Home");
        t.Driver.Back();
        t.Open("Elsewhere");
        t.Open("Home");
        Assert.Equal(SceneCases.Home.PreExit, t.Cases.home);
        t.Driver.Back();
        Assert.True(t.Runtime.QuitRequested);
    }

    /// <summary>
    /// The state is written directly, with no panel open, so it alone decides the outcome.
    /// ServerMaintenance and PreExit quit on one press; the other three are replaced by PreExit and
    /// would need a second.
    /// </summary>
    [Theory]
    [InlineData(SceneCases.Home.ServerMaintenance, true)]
    [InlineData(SceneCases.Home.PreExit, true)]
    [InlineData(SceneCases.Home.ForceUpdate, false)]
    [InlineData(SceneCases.Home.PoliciesUpdate, false)]
    [InlineData(SceneCases.Home.ChangeUsername, false)]
    public void One_back_press_by_state(SceneCases.Home state, bool quits)
    {
        using var t = new TestApp().WithRecords();
        t.Open("Home");
        t.Cases.home = state;
        t.Driver.Back();
        Assert.Equal(quits, t.Runtime.QuitRequested);
        if (!quits) Assert.Equal(SceneCases.Home.PreExit, t.Cases.home);
    }

    [Fact]
    public void Update_button_opens_the_store_page()
    {
        using var t = new TestApp().WithRecords(app: a => a.needToBeUpdatedVersion = 81);
        t.Open("Home");
        t.Driver.Advance(0.3f);
        t.Driver.Tap("updateButton");
        // The test platform records addresses instead of opening them. Assert.Single also fails if
        // one tap opens the page twice.
        var urls = (RecordingUrlOpener)t.Runtime.Platform.Urls;
        Assert.Equal(AppConfig.Current.storeUrl, Assert.Single(urls.Opened));
    }

    /// <summary>
    /// Loading progress fills the bar at 0.9, so the slider shows progress / 0.9, held at 1. For
    /// 0.6 that is 0.6667, and the text cuts it to 66% where rounding would give 67%; a progress of
    /// 1 still gives 100%.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, "0%")]
    [InlineData(0.3f, 0.3333333f, "33%")]
    [InlineData(0.45f, 0.5f, "50%")]
    [InlineData(0.6f, 0.6666667f, "66%")]
    [InlineData(0.9f, 1f, "100%")]
    [InlineData(1f, 1f, "100%")]
    public void Progress_is_cut_not_rounded(float progress, float slider, string text)
    {
        using var t = new TestApp().WithRecords();
        t.Open("Home");
        var menu = t.Runtime.FindObjectOfType<SceneLoad>();
        // No load is running here, so the test shows the panel itself before it feeds in a
        // progress value.
        menu.sceneLoadingPanel.SetActive(true);
        menu.ShowProgress(progress);
        Assert.Equal(slider, t.Driver.Get<Slider>("loadingProgressSlider").Value, 4);
        Assert.Equal(text, t.Driver.Text("progressPercentageText"));
    }

    /// <summary>
    /// Follows one load frame by frame, from the tap to the new screen.
    /// </summary>
    [Fact]
    public void A_menu_button_loads_its_screen_behind_the_progress_panel()
    {
        using var t = new TestApp(rt => rt.Screens.Register("Guide", () => new EmptyScreen())).WithRecords();
        t.Open("Home");
        // An object that survives the load, in the middle of a long slide: the load must stop it too.
        Node survivor = t.Runtime.CreateObject("survivor");
        t.Runtime.DontDestroyOnLoad(survivor);
        // Ten seconds for 1000 units is far longer than the load, so the slide is sure to be
        // unfinished when the screens change.
        survivor.MoveLocalX(1000f, 10f);
        t.Driver.Tap("guideButton");
        Assert.True(t.Driver.IsShown("sceneLoadingPanel"));
        var seen = new List<string>();
        // The limit of 10 frames keeps a load that never ends from hanging the test. The text is
        // read only while Home is current, because its label goes away with that screen.
        for (int i = 0; i < 10 && t.Runtime.CurrentScreen == "Home"; i++)
        {
            t.Driver.Step();
            if (t.Runtime.CurrentScreen == "Home") seen.Add(t.Driver.Text("progressPercentageText"));
        }
        Assert.Equal("Guide", t.Runtime.CurrentScreen);
        // 66% is the cut form of two thirds, so the panel was seen at a value between start and
        // end.
        Assert.Contains("66%", seen);
        Assert.Equal(0, t.Runtime.Tweens.ActiveCount);
        float stoppedAt = survivor.X;
        // The range shows that the object had moved and had not arrived; the same X half a second
        // later shows that the slide was stopped, not just paused for the load.
        Assert.InRange(stoppedAt, 1f, 999f);
        t.Driver.Advance(0.5f);
        Assert.Equal(stoppedAt, survivor.X);
    }

    [Fact]
    public void Menu_buttons_stay_active_while_a_load_runs_and_the_second_press_wins()
    {
        using var t = new TestApp(rt =>
        {
            rt.Screens.Register("Guide", () => new EmptyScreen());
            rt.Screens.Register("Draw", () => new EmptyScreen());
        }).WithRecords();
        t.Open("Home");
        // With no frames after the tap, the Guide load is still pending when the second button is
        // pressed.
        t.Driver.Tap("guideButton", framesAfter: 0);
        // The loading panel covers the menu, so the second press goes through the button itself.
        t.Runtime.FindObjectOfType<SceneLoad>().menuButtons["drawButton"].Click();
        // Stops at the first screen that is not Home, so a short visit to Guide on the way to Draw
        // would fail the next check.
        Assert.True(t.Driver.StepUntil(() => t.Runtime.CurrentScreen != "Home"));
        Assert.Equal("Draw", t.Runtime.CurrentScreen);
    }

    /// <summary>
    /// Holds in both directions: a button is enabled exactly when the screen it names is
    /// registered. The test adds no screens of its own, so the build's own list is what counts.
    /// </summary>
    [Fact]
    public void Buttons_of_screens_this_build_lacks_are_dimmed()
    {
        using var t = new TestApp().WithRecords();
        t.Open("Home");
        var menu = t.Runtime.FindObjectOfType<SceneLoad>();
        foreach ((string button, string screen, string _) in SceneLoad.Menu)
            Assert.Equal(t.Runtime.Screens.Contains(screen), menu.menuButtons[button].Interactable);
    }

    [Fact]
    public void Menu_shows_its_entries_in_the_current_language()
    {
        using var t = new TestApp().WithRecords();
        // Set before Home opens, so the first check covers a menu built in that language. The
        // second change comes with the menu already on show and must reach it within one step.
        Holder.Prefs.ChangeLanguage(3);
        t.Open("Home");
        Assert.Equal("Скаут", t.Driver.Text("scoutButtonText"));
        Holder.Prefs.ChangeLanguage(1);
        t.Driver.Step();
        Assert.NotEqual("Скаут", t.Driver.Text("scoutButtonText"));
        // An error text would also differ from the old word, so it is ruled out separately.
        Assert.DoesNotContain("#Error", t.Driver.Text("scoutButtonText"));
    }

    /// <summary>
    /// Target for the screens that tests register by name; a background is all it takes for a load
    /// to finish.
    /// </summary>
    private sealed class EmptyScreen : Screen
    {
        public override void Build(Node root) => Kit.Background(root);
    }
}
