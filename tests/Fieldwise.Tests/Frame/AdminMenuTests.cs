/*
 * Drives the AdminMenu screen through a TestApp and checks what its buttons load, stop or leave
 * alone. The pairs of button and screen come from AdminMenu.Screens, so a pair added there is
 * tested with no change here. Which screens the build has is settled in the callback given to
 * TestApp, before Open, since the menu dims a button by what is registered. Tests then tap by
 * widget name, let frames pass and read CurrentScreen. The last ones cover the ways to the menu
 * and the ScriptTemplate skeleton, which needs a screen of its own to live on.
 */
using Database;
using Fieldwise.Engine;

namespace Fieldwise.Tests.Frame;

public class AdminMenuTests
{
    /// <summary>A stand-in for a screen another part of the build adds.</summary>
    private sealed class PlainScreen : Screen
    {
        /// <summary>
        /// Builds a background and nothing more, so a test sees the effect of the load and not of a
        /// real screen's own start-up.
        /// </summary>
        public override void Build(Node root) => Kit.Background(root);
    }

    private sealed class TemplateScreen : Screen
    {
        /// <summary>
        /// The component alone on the root is enough for the test to find it with FindObjectOfType.
        /// </summary>
        public override void Build(Node root) => root.Add<ScriptTemplate>();
    }


    /// <summary>
    /// Each array holds the arguments of one run, so its order must stay button, then screen, as in
    /// the parameters of both theories below.
    /// </summary>
    public static IEnumerable<object[]> Buttons => AdminMenu.Screens.Select(s => new object[] { s.button, s.screen });

    [Theory]
    [MemberData(nameof(Buttons))]
    public void Each_button_loads_exactly_its_screen_when_this_build_has_it(string button, string screen)
    {
        // Every screen is there in this run, registered the way a later part of the build would.
        using var t = new TestApp(rt =>
        {
            // Only the gaps are filled: a screen already registered keeps its real builder, and
            // the rest get a plain one.
            foreach ((string _, string name) in AdminMenu.Screens)
                if (!rt.Screens.Contains(name)) rt.Screens.Register(name, () => new PlainScreen());
        }).WithRecords().Open("AdminMenu");
        // Asserted before the tap, so a dimmed button fails here and not later as a wrong screen
        // name.
        Assert.True(t.Driver.Get<Button>(button).Interactable);
        t.Driver.Tap(button, 2);
        Assert.Equal(screen, t.Runtime.CurrentScreen);
    }

    [Theory]
    [MemberData(nameof(Buttons))]
    public void A_button_of_a_screen_missing_from_this_build_is_dimmed_and_does_nothing(string button, string screen)
    {
        // Only the screen of this row is taken out, which ties the dimming to that one
        // registration.
        using var t = new TestApp(rt => rt.Screens.Unregister(screen)).WithRecords().Open("AdminMenu");
        Button b = t.Driver.Get<Button>(button);
        Assert.False(b.Interactable);
        // Tapped although it is dimmed, because the flag alone would not show that a press is
        // ignored.
        t.Driver.Tap(button, 2);
        Assert.Equal("AdminMenu", t.Runtime.CurrentScreen);
    }

    [Fact]
    public void A_press_stops_every_running_animation()
    {
        using var t = new TestApp().WithRecords().Open("AdminMenu");
        // The node hangs under Persistent so that it outlives the screen load; on the menu itself
        // it would go with the screen. The move is given 10 seconds, far more than the test runs,
        // so it can't have ended by itself.
        var n = new Node("mover");
        t.Runtime.Persistent.AddChild(n);
        n.MoveLocalX(500, 10f);
        t.Driver.Step();
        t.Driver.Tap("guideSceneButton", 2);
        float x = n.X;
        t.Driver.Advance(0.5f);
        Assert.Equal(x, n.X);
    }

    [Fact]
    public void Loading_login_keeps_the_signed_in_records()
    {
        // Login is a bare screen here, so lost records could only come from the menu's own load.
        using var t = new TestApp(rt => rt.Screens.Register("Login", () => new PlainScreen()))
            .WithRecords(u => { u.userId = "u-1"; u.username = "ali"; }).Open("AdminMenu");
        t.Driver.Tap("loginSceneButton", 2);
        Assert.Equal("Login", t.Runtime.CurrentScreen);
        Assert.Equal("u-1", UserManager.Instance.userId);
        Assert.Equal("ali", UserManager.Instance.username);
    }

    [Fact]
    public void The_status_box_says_what_it_is_for_until_the_review_request_writes_in_it()
    {
        using var t = new TestApp().WithRecords().Open("AdminMenu");
        Assert.True(t.Driver.IsShown("statusHint"));
        Assert.StartsWith("The review request writes its steps here.", t.Driver.Text("statusHint"));
        // On the desktop the request does nothing, and the box keeps saying so.
        t.Driver.Tap("sendRequestButton", 3);
        Assert.True(t.Driver.IsShown("statusHint"));
        // Once a step is written, the hint makes way for it.
        t.Runtime.FindObjectOfType<InAppReview>().status.Text = "\nRequest sent.";
        t.Driver.Step();
        Assert.False(t.Driver.IsShown("statusHint"));
    }

    [Theory]
    [InlineData("firstButton")]
    [InlineData("secondButton")]
    [InlineData("thirdButton")]
    [InlineData("fourthButton")]
    public void The_test_buttons_change_nothing(string button)
    {
        using var t = new TestApp().WithRecords().Open("AdminMenu");
        // Taken before the tap, because the test compares before with after and doesn't care what
        // the status says.
        SceneCases before = t.Cases;
        string status = t.Driver.Text("status");
        t.Driver.Tap(button, 3);
        Assert.Equal("AdminMenu", t.Runtime.CurrentScreen);
        Assert.Equal(status, t.Driver.Text("status"));
        Assert.Empty(((RecordingUrlOpener)t.Runtime.Platform.Urls).Opened);
        Assert.Same(before, t.Cases);
    }

    [Fact]
    public void The_menu_is_not_reachable_from_home()
    {
        Assert.DoesNotContain(SceneLoad.Menu, m => m.screen == "AdminMenu");
        using var t = new TestApp().WithRecords().Open("Home");
        foreach ((string button, string _, string _) in SceneLoad.Menu)
        {
            // Home is opened again for each tile, since the tap before may have left it.
            t.Open("Home");
            if (!t.Driver.Get<Button>(button).Interactable) continue;
            t.Driver.Tap(button);
            // The result of the wait is not asserted: a tile that stays on Home also satisfies the
            // one claim made here.
            t.Driver.StepUntil(() => t.Runtime.CurrentScreen != "Home", 30);
            Assert.NotEqual("AdminMenu", t.Runtime.CurrentScreen);
        }
    }

    [Fact]
    public void The_developer_option_starts_on_the_menu()
    {
        AppOptions o = AppOptions.Parse(new[] { "--screen", "AdminMenu" }, out string error);
        Assert.Null(error);
        using var t = new TestApp();
        // The load takes effect with the frames stepped next, so CurrentScreen is read only after
        // them.
        t.Runtime.LoadScreen(o.Screen);
        t.Driver.Step(2);
        Assert.Equal("AdminMenu", t.Runtime.CurrentScreen);
        Assert.True(t.Driver.IsShown("contactUsSceneButton"));
    }

    [Fact]
    public void The_skeleton_fetches_the_long_lived_objects_and_opens_the_database()
    {
        using var t = new TestApp(rt => rt.Screens.Register("Template", () => new TemplateScreen()));
        // Stored before the screen opens, because the skeleton picks the language up as it starts.
        // Any id but the default 0 would do; 3 shows that the setting was really read.
        t.Runtime.Platform.Settings.SetInt(Holder.Prefs.CurrentLanguageKey, 3);
        t.Open("Template");
        ScriptTemplate s = t.Runtime.FindObjectOfType<ScriptTemplate>();
        Assert.Same(SceneCases.Instance, s.sceneCases);
        Assert.Same(UserManager.Instance, s.userManager);
        Assert.Same(SqliteManager.Instance, s.sqliteManager);
        Assert.Same(Colors.Instance, s.colors);
        Assert.Same(PlayerAssets.Instance, s.playerAssets);
        Assert.Same(Sprites.Instance, s.sprites);
        Assert.Equal(3, s.languageId);
        Assert.True(s.sqliteManager.IsConnected);
        // The skeleton's screen has nowhere to go back to, so the key must leave it in place.
        t.Driver.Back();
        Assert.Equal("Template", t.Runtime.CurrentScreen);
    }
}
