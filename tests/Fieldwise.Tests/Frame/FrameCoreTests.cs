/*
 * Pins down the base the screens stand on: managers reached through a static Instance, the
 * language setting, small helpers and the change of screen. Each test starts its own TestApp,
 * because Instance makes or finds its object in the running app. A manager made on demand is
 * persistent, while one placed on a screen goes with that screen. Many checks read t.Log, where a
 * type of 1, 2 or 3 goes with each text, so the wording of the singleton messages is part of what
 * is tested.
 */
using Fieldwise.Engine;
using Holder;
using Mutual;

namespace Fieldwise.Tests.Frame;

public class FrameCoreTests
{
    [Fact]
    public void Instance_creates_one_surviving_object_named_after_its_class()
    {
        using var t = new TestApp();
        SceneCases a = SceneCases.Instance;
        // An unchanged count after the second call shows that it created nothing and only handed
        // back the object.
        int logged = t.Log.Count;
        SceneCases b = SceneCases.Instance;
        Assert.Same(a, b);
        Assert.Equal(logged, t.Log.Count);
        Assert.Equal("SceneCases", a.Node.Name);
        Assert.True(t.Runtime.IsPersistent(a.Node));
        Assert.Equal(SceneCases.LoadingAsync.Off, a.loadingAsync);
        Assert.Equal(SceneCases.Home.Idle, a.home);
    }

    [Fact]
    public void A_manager_placed_on_a_screen_is_used_as_found_and_a_screen_load_does_not_end_the_class()
    {
        using var t = new TestApp(rt => rt.Screens.Register("WithManager", () => new ManagerScreen()));
        t.Open("WithManager");
        DataManager found = DataManager.Instance;
        Assert.True(t.Logged(1, "[Singleton] Using instance already created: placedManager"));
        // Being used through Instance does not lift the object out of its screen, which is why the
        // next load takes it away.
        Assert.False(t.Runtime.IsPersistent(found.Node));

        t.Open("Home");
        // The placed object went with its screen; the class still answers with a fresh object.
        DataManager again = DataManager.Instance;
        // The loss of one object with its screen must not be taken for the end of the app, after
        // which Instance would return null.
        Assert.NotNull(again);
        Assert.NotSame(found, again);
        Assert.DoesNotContain(t.Log, l => l.text.Contains("already destroyed"));
    }

    [Fact]
    public void Two_placed_managers_log_an_error_and_the_first_is_used()
    {
        using var t = new TestApp(rt => rt.Screens.Register("Two", () => new ManagerScreen { Count = 2 }));
        t.Open("Two");
        DataManager found = DataManager.Instance;
        Assert.Equal("placedManager", found.Node.Name);
        Assert.True(t.Logged(3, "[Singleton] Something went really wrong - there should never be more than 1 singleton! Reopening the scene might fix it."));
        // The extra manager is reported but not removed; both are still there afterwards.
        Assert.Equal(2, t.Runtime.FindObjectsOfType<DataManager>().Count);
    }

    [Fact]
    public void After_the_app_quits_Instance_returns_nothing_and_warns()
    {
        using var t = new TestApp();
        // The manager has to exist before the quit, since its end is what the class remembers.
        Assert.NotNull(UserManager.Instance);
        t.Runtime.Shutdown();
        Assert.Null(UserManager.Instance);
        Assert.True(t.Logged(2, "[Singleton] Instance 'UserManager' already destroyed on application quit. Won't create again - returning null."));
        // Asked a second time, because the warning must not clear the way for a new object.
        Assert.Null(UserManager.Instance);
    }

    [Fact]
    public void A_new_run_after_a_quit_gets_its_managers_again()
    {
        // Statics outlive a TestApp in the same process, so the mark left by this quit could reach
        // the next run and make its Instance null.
        using (var first = new TestApp()) { _ = AppManager.Instance; first.Runtime.Shutdown(); }
        using var second = new TestApp();
        Assert.NotNull(AppManager.Instance);
    }

    [Fact]
    public void Records_start_empty()
    {
        using var t = new TestApp();
        UserManager u = UserManager.Instance;
        Assert.Null(u.username);
        Assert.Equal(0, u.acceptedPrivacyPolicyVersion);
        Assert.Empty(u.likedPlayers);
        Assert.Empty(u.likedTactics);
        Assert.False(AppManager.Instance.serverMaintenance);
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(8, 8)]
    [InlineData(9, 0)]
    [InlineData(12, 0)]
    [InlineData(-1, 0)]
    public void GetLanguage_reads_ids_outside_0_to_8_as_English(int? stored, int expected)
    {
        using var t = new TestApp();
        // A null row stores nothing, which tests the answer for a setting that was never written.
        if (stored != null) t.Runtime.Platform.Settings.SetInt("CurrentLanguage", stored.Value);
        Assert.Equal(expected, Prefs.GetLanguage());
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(8, 8)]
    [InlineData(9, 0)]
    [InlineData(-4, 0)]
    public void ChangeLanguage_stores_and_applies_the_same_range_rule(int chosen, int expected)
    {
        using var t = new TestApp();
        Prefs.ChangeLanguage(chosen);
        // The fallback of -100 lies outside the range, so a setting that was not written can't
        // pass for a stored 0. A choice of 9 is stored as 0 and not just read as 0.
        Assert.Equal(expected, t.Runtime.Platform.Settings.GetInt("CurrentLanguage", -100));
        Assert.Equal(expected, Prefs.GetLanguage());
        Assert.Equal(expected, LanguageManager.Instance.languageId);
    }

    /// <summary>
    /// The text has to be exactly "1": a space in front, a second digit or the word "true" all give
    /// false, and null gives false without an exception.
    /// </summary>
    [Theory]
    [InlineData("1", true)]
    [InlineData("0", false)]
    [InlineData("", false)]
    [InlineData("true", false)]
    [InlineData(" 1", false)]
    [InlineData("11", false)]
    [InlineData(null, false)]
    public void StringToBool_is_true_for_one_only(string text, bool expected) => Assert.Equal(expected, MyFunctions.StringToBool(text));

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void Log_writes_only_its_three_types_unchanged(int type, bool written)
    {
        using var t = new TestApp();
        // Drops what the start of the app has logged, so the count below belongs to this one call.
        t.Log.Clear();
        MyFunctions.Log("plain message", type);
        Assert.Equal(written, t.Logged(type, "plain message"));
        Assert.Equal(written ? 1 : 0, t.Log.Count);
    }

    [Fact]
    public void Log_writes_nothing_on_a_phone()
    {
        using var t = new TestApp();
        // Swapped in after the app has started, so the check for a phone has to be made when Log
        // is called.
        t.Runtime.Platform.Device = new FixedDeviceInfo { IsMobile = true };
        t.Log.Clear();
        for (int type = 1; type <= 3; type++) MyFunctions.Log("x", type);
        Assert.Empty(t.Log);
        Assert.True(MyFunctions.isMobile());
    }

    [Fact]
    public void SwitchVisibilityPanel_twice_returns_to_the_first_state()
    {
        using var t = new TestApp().Open("Home");
        Node panel = t.Runtime.ScreenRoot.Find("sceneLoadingPanel");
        Assert.False(panel.ActiveSelf);
        MyFunctions.SwitchVisibilityPanel(panel);
        Assert.True(panel.ActiveSelf);
        MyFunctions.SwitchVisibilityPanel(panel);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void ChangeScene_takes_effect_at_the_end_of_the_frame_and_stops_animations()
    {
        using var t = new TestApp(rt => rt.Screens.Register("Other", () => new ManagerScreen { Count = 0 })).Open("Home");
        Node panel = t.Runtime.ScreenRoot.Find("eulaPanel");
        TweenManager.LeftToCenter(panel, 0.25f);
        // Stops at 0.1 of 0.25 seconds, with the panel still on its way, so there is a running
        // animation for the change to stop.
        t.Driver.Advance(0.1f);
        float stoppedAt = panel.X;
        MyFunctions.ChangeScene("Other");
        // The call only asks for the screen, and Home stays until the frame ends. The animations
        // stop at once, with the panel left where it was and not moved to its goal.
        Assert.Equal("Home", t.Runtime.CurrentScreen);
        Assert.Equal(0, t.Runtime.Tweens.ActiveCount);
        Assert.Equal(stoppedAt, panel.X);
        t.Driver.Step();
        Assert.Equal("Other", t.Runtime.CurrentScreen);
        Assert.Equal(0, t.Runtime.Tweens.ActiveCount);
    }

    /// <summary>
    /// Places Count managers on its root. The first is named placedManager and later ones get their
    /// index added, so a test can tell which one was picked. A Count of 0 gives an empty screen.
    /// </summary>
    private sealed class ManagerScreen : Screen
    {
        public int Count = 1;
        public override void Build(Node root)
        {
            for (int i = 0; i < Count; i++)
                root.AddChild(i == 0 ? "placedManager" : "placedManager" + i).Add<DataManager>();
        }
    }
}
