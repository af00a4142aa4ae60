/*
 * Tests the language panel on a small host screen that stands for Login, SignUp or Settings. Open
 * builds that host, optionally with a stored language, and ScreenRig.OpenLanguages then taps the
 * host's button and waits for the slide. A choice must reach the settings store, the language
 * manager and the bound labels, and must set the state fields of all three hosts. State changes
 * are checked right after a tap, but panel positions only after the slide has had time to end.
 * Choosing Arabic takes a separate path through a notice that makes English current.
 */
using Fieldwise.Engine;
using Fieldwise.Tests.Frame;
using Holder;
using Mutual;

namespace Fieldwise.Tests.Localisation.Screens;

public class LanguagesPanelTests
{
    public static readonly TheoryData<string> Hosts = new() { "Login", "SignUp", "Settings" };

    /// <summary>
    /// Theory data carries plain strings, so the host object is looked up here. Any name other than
    /// Login and SignUp gives Settings.
    /// </summary>
    private static LanguagesHost HostNamed(string name) => name switch
    {
        "Login" => LanguagesHost.Login,
        "SignUp" => LanguagesHost.SignUp,
        _ => LanguagesHost.Settings,
    };

    /// <summary>
    /// With storedLanguage at -1 the settings are left as the given platform has them, which the
    /// restart test relies on.
    /// </summary>
    private static TestApp Open(string host = "Login", int storedLanguage = -1, PlatformServices platform = null)
    {
        TestApp t = ScreenRig.HostApp(HostNamed(host), platform);
        if (storedLanguage >= 0)
        {
            // The app already exists here, so the live manager is set along with the store;
            // otherwise the two could disagree when the labels are first shown.
            t.Runtime.Platform.Settings.SetInt(Prefs.CurrentLanguageKey, storedLanguage);
            LanguageManager.Instance.languageId = storedLanguage;
        }
        return t.Open(LanguageHostScreen.Name);
    }

    /// <summary>
    /// Checks all three hosts whichever one is open, because the panel writes every one of these
    /// fields.
    /// </summary>
    private static void AssertAllIdle(SceneCases c)
    {
        Assert.Equal(SceneCases.Login.Idle, c.login);
        Assert.Equal(SceneCases.SignUp.Idle, c.signUp);
        Assert.Equal(SceneCases.Settings.Idle, c.settings);
    }

    [Fact]
    public void The_ten_buttons_stand_in_language_id_order_and_all_fit_on_the_panel()
    {
        using TestApp t = Open();
        ScreenRig.OpenLanguages(t);
        // Lower than any real position, so the first button passes the order check.
        float lastY = float.MinValue;
        for (int id = 0; id < Languages.ButtonNames.Length; id++)
        {
            string name = Languages.ButtonNames[id];
            Assert.True(t.Driver.IsShown(name), name);
            Rect r = t.Driver.Find(name).WorldRect;
            // Y grows downwards, so a larger Y means further down the panel.
            Assert.True(r.Y > lastY, $"{name} is not below the button before it");
            Assert.True(r.Bottom <= Kit.H, $"{name} runs off the bottom of the screen");
            Assert.True(r.H >= Kit.RowHeight, $"{name} is lower than a row");
            lastY = r.Y;
        }
        Languages panel = t.Runtime.FindObjectOfType<Languages>();
        // The component's array must hold the same buttons in the same order, as the position in
        // ButtonNames is the language id.
        Assert.Equal(Languages.ButtonNames.Select(n => t.Driver.Find(n).Get<Button>()), panel.LanguageButtons);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void A_language_button_stores_its_id_and_every_bound_label_follows_on_the_next_frame(int id)
    {
        // Start from another language so that English (0) is a change too.
        using TestApp t = Open(storedLanguage: id == 8 ? 7 : 8);
        ScreenRig.OpenLanguages(t);
        Assert.Equal(SceneCases.Login.Languages, t.Cases.login);

        // A single frame is allowed, which is the limit for the labels to follow.
        t.Driver.Tap(Languages.ButtonNames[id], framesAfter: 1);

        // The fallback of -1 can't be mistaken for a stored id, which matters for English, whose
        // id is 0.
        Assert.Equal(id, t.Runtime.Platform.Settings.GetInt(Prefs.CurrentLanguageKey, -1));
        Assert.Equal(id, Prefs.GetLanguage());
        Assert.Equal(id, LanguageManager.Instance.languageId);
        ScreenRig.AssertLabelsIn(t, id);
        // The states are idle while the panel is still sliding out; its position is checked only
        // after the wait.
        AssertAllIdle(t.Cases);

        t.Driver.Advance(ScreenRig.AfterSlide);
        Assert.Equal(-TweenManager.OffScreen, t.Driver.Find("languagesPanel").X);
        Assert.False(t.Driver.IsShown("languagesPanel"));
    }

    [Fact]
    public void Only_the_current_language_carries_the_tick()
    {
        using TestApp t = Open(storedLanguage: 3);
        ScreenRig.OpenLanguages(t);
        t.Driver.Step();
        // Each row's tick is named after its button plus "Check". Collecting all visible ones
        // catches an extra tick as well as a missing one.
        string[] shown = Languages.ButtonNames.Where(b => t.Driver.IsShown(b + "Check")).ToArray();
        Assert.Equal(new[] { "russianButton" }, shown);
        t.Driver.Tap("germanButton");
        t.Driver.Advance(ScreenRig.AfterSlide);
        // The panel closed on the choice, so it is opened again to see where the tick has moved.
        ScreenRig.OpenLanguages(t);
        t.Driver.Step();
        Assert.Equal(new[] { "germanButton" }, Languages.ButtonNames.Where(b => t.Driver.IsShown(b + "Check")).ToArray());
    }

    [Fact]
    public void Picking_the_current_language_stores_it_again_and_closes_the_panel()
    {
        var store = new CountingStore();
        using TestApp t = Open(platform: new PlatformServices { Settings = store }, storedLanguage: 3);
        // Setting up language 3 has already written to the store, so only the increase from here
        // counts.
        int before = store.Writes;
        ScreenRig.OpenLanguages(t);
        t.Driver.Tap("russianButton");
        // One more write is expected even though the value stays 3: the choice is stored without
        // comparing it with the current one.
        Assert.Equal(before + 1, store.Writes);
        Assert.Equal(3, store.GetInt(Prefs.CurrentLanguageKey));
        t.Driver.Advance(ScreenRig.AfterSlide);
        Assert.False(t.Driver.IsShown("languagesPanel"));
        AssertAllIdle(t.Cases);
    }

    [Theory]
    [MemberData(nameof(Hosts))]
    public void The_host_opens_its_own_state_and_a_choice_sets_all_three_fields_idle(string hostName)
    {
        LanguagesHost host = HostNamed(hostName);
        using TestApp t = Open(hostName);
        // States left behind by the other hosts are cleared too: the panel writes all three.
        t.Cases.login = SceneCases.Login.ForgotPassword;
        // Login and Settings are given states other than Idle, so the final check can't pass on
        // untouched fields.
        t.Cases.settings = SceneCases.Settings.AccountSettings;
        if (host == LanguagesHost.SignUp) t.Cases.signUp = SceneCases.SignUp.Idle;

        ScreenRig.OpenLanguages(t);
        // The host's own number for the open panel is used, since the three hosts number this
        // state differently.
        Assert.Equal(host.LanguagesState, host.State(t.Cases));
        Assert.True(host.IsPanelOpen(t.Cases));
        Assert.Equal(0f, t.Driver.Find("languagesPanel").X);

        t.Driver.Tap("germanButton");
        AssertAllIdle(t.Cases);
    }

    /// <summary>
    /// The same number means different things per host: 2 is the open panel for Login but the
    /// Arabic notice for SignUp. Code shared by the hosts must therefore compare through
    /// LanguagesHost.
    /// </summary>
    [Theory]
    [InlineData("Login", 2, 3)]
    [InlineData("SignUp", 1, 2)]
    [InlineData("Settings", 5, 10)]
    public void Host_state_values_are_the_screens_own(string hostName, int languages, int arabic)
    {
        LanguagesHost host = HostNamed(hostName);
        Assert.Equal(languages, host.LanguagesState);
        Assert.Equal(arabic, host.ArabicImprovementState);
    }

    [Theory]
    [InlineData("arabicImprovementPopUpCloseButton")]
    [InlineData("arabicImprovementPopUpOkayButton")]
    public void Arabic_shows_the_notice_makes_english_current_and_blocks_the_back_key_until_closed(string closeButton)
    {
        using TestApp t = Open(storedLanguage: 5);
        // Starts in German and proves it, so the labels found in English later are a real change.
        ScreenRig.AssertLabelsIn(t, 5);
        ScreenRig.OpenLanguages(t);

        t.Driver.Tap("arabicButton");
        // English is already stored when the notice appears, before either of its buttons is
        // pressed.
        Assert.Equal(0, t.Runtime.Platform.Settings.GetInt(Prefs.CurrentLanguageKey, -1));
        Assert.Equal(0, LanguageManager.Instance.languageId);
        Assert.Equal(SceneCases.Login.ArabicImprovement, t.Cases.login);
        Assert.Equal(SceneCases.SignUp.ArabicImprovement, t.Cases.signUp);
        Assert.Equal(SceneCases.Settings.ArabicImprovement, t.Cases.settings);
        ScreenRig.AssertLabelsIn(t, 0);

        t.Driver.Advance(ScreenRig.AfterSlide);
        // The two panels change places: the notice rests at 0 and the language panel is back off
        // to the left.
        Assert.Equal(0f, t.Driver.Find("arabicImprovementPopUpPanel").X);
        Assert.Equal(-TweenManager.OffScreen, t.Driver.Find("languagesPanel").X);
        Assert.Equal(LanguageManager.Instance.Translate("Languages.arabicImprovementPopUpPanel.title"),
            t.Driver.Text("arabicImprovementPopUpPanelTitle"));

        HostController host = t.Runtime.FindObjectOfType<HostController>();
        // The host ignores the back key in this state, so neither the counter nor the notice may
        // react.
        t.Driver.Back();
        t.Driver.Advance(ScreenRig.AfterSlide);
        Assert.Equal(0, host.idleBacks);
        Assert.Equal(SceneCases.Login.ArabicImprovement, t.Cases.login);
        Assert.True(t.Driver.IsShown("arabicImprovementPopUpPanel"));

        t.Driver.Tap(closeButton);
        AssertAllIdle(t.Cases);
        t.Driver.Advance(ScreenRig.AfterSlide);
        // The notice leaves to the right, at +OffScreen, while the language panel parks at
        // -OffScreen.
        Assert.Equal(TweenManager.OffScreen, t.Driver.Find("arabicImprovementPopUpPanel").X);
        Assert.False(t.Driver.IsShown("arabicImprovementPopUpPanel"));
        Assert.Equal(0, Prefs.GetLanguage());

        t.Driver.Back();
        // With the state idle again, the same key reaches the host's own step and is counted once.
        Assert.Equal(1, host.idleBacks);
    }

    [Fact]
    public void The_back_key_of_an_open_panel_closes_it_through_the_host()
    {
        using TestApp t = Open();
        ScreenRig.OpenLanguages(t);
        // HostController sees its languages state and calls ClosePanel, so this press is used up
        // and idleBacks stays 0.
        t.Driver.Back();
        AssertAllIdle(t.Cases);
        t.Driver.Advance(ScreenRig.AfterSlide);
        Assert.False(t.Driver.IsShown("languagesPanel"));
        Assert.Equal(0, t.Runtime.FindObjectOfType<HostController>().idleBacks);
        // Closing without a choice leaves the language as it was.
        Assert.Equal(0, Prefs.GetLanguage());
    }

    [Fact]
    public void The_back_arrow_closes_the_panel_or_runs_the_hosts_own_back_step()
    {
        using TestApp t = Open("Settings");
        ScreenRig.OpenLanguages(t);
        t.Driver.Tap("languagesBackButton");
        Assert.Equal(SceneCases.Settings.Idle, t.Cases.settings);
        t.Driver.Advance(ScreenRig.AfterSlide);
        Assert.False(t.Driver.IsShown("languagesPanel"));

        Languages languages = t.Runtime.FindObjectOfType<Languages>();
        int calls = 0;
        // Once backAction is set, the arrow runs it in place of closing, so the panel's state
        // stays at Languages below.
        languages.backAction = () => calls++;
        ScreenRig.OpenLanguages(t);
        t.Driver.Tap("languagesBackButton");
        Assert.Equal(1, calls);
        Assert.Equal(SceneCases.Settings.Languages, t.Cases.settings);
    }

    [Fact]
    public void The_panel_takes_the_taps_while_open_so_the_host_below_gets_none()
    {
        using TestApp t = Open();
        ScreenRig.OpenLanguages(t);
        Node hostButton = t.Driver.Find("languageButton");
        // Asks which node a tap at the centre of the host's button would reach, without sending
        // one. The host's button still lies at that point, beneath the panel.
        Node hit = t.Runtime.HitTestNode(hostButton.WorldRect.Center).node;
        Assert.NotNull(hit);
        Assert.True(hit.IsDescendantOf(t.Driver.Find("languagesPanel")), $"the tap landed on {hit.Name}");
    }

    [Fact]
    public void The_stored_language_survives_a_restart()
    {
        // A fresh folder name for each run keeps earlier or parallel runs from supplying the
        // settings.
        string dir = Path.Combine(Path.GetTempPath(), "fieldwise-lang-" + Guid.NewGuid().ToString("N"));
        string file = Path.Combine(dir, "settings.json");
        try
        {
            using (TestApp first = Open(platform: new PlatformServices { Settings = new JsonFileSettingsStore(file) }))
            {
                Assert.Equal(0, Prefs.GetLanguage());
                ScreenRig.OpenLanguages(first);
                first.Driver.Tap("russianButton");
                // The first app is shut down and disposed before the second opens the same file,
                // as in a real restart.
                first.Runtime.Shutdown();
            }
            Assert.True(File.Exists(file));

            using TestApp second = Open(platform: new PlatformServices { Settings = new JsonFileSettingsStore(file) });
            // No stored language is passed to the second app, so 3 can only have come from the
            // file.
            Assert.Equal(3, Prefs.GetLanguage());
            Assert.Equal(3, LanguageManager.Instance.languageId);
            ScreenRig.AssertLabelsIn(second, 3);
        }
        finally
        {
            // Runs after a failed check too, and copes with a folder that was never created.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(3, false)]
    [InlineData(3, true)]
    [InlineData(6, true)]
    public void Each_language_row_carries_its_own_name_whatever_the_current_language_and_its_file(int current, bool unreadable)
    {
        using TestApp t = Open(storedLanguage: current);
        // Dropping the loaded entry imitates a language whose file could not be read, while its id
        // stays current.
        if (unreadable) LanguageManager.Instance.languages.RemoveAll(l => l.languageId == current);
        ScreenRig.OpenLanguages(t);
        t.Driver.Step(2);
        for (int id = 0; id < Languages.OwnNames.Length; id++)
            Assert.Equal(Languages.OwnNames[id], t.Driver.Text(Languages.ButtonNames[id] + "Text"));
        // The title and Arabic's row follow the current language, or English when its file is gone.
        int shown = unreadable ? 0 : current;
        // With Russian current but removed, shown is 0 and the English title is expected; with
        // Russian present it is 3.
        Assert.Equal(ScreenRig.FileText(shown, "Languages.title"), t.Driver.Text("languagesTitleText"));
        Assert.Equal(ScreenRig.FileText(shown, "Languages.arabicButton"), t.Driver.Text("arabicButtonText"));
    }

    [Fact]
    public void An_unknown_key_shows_the_error_text_exactly_and_padding_is_trimmed()
    {
        using TestApp t = Open(storedLanguage: 1);
        // The host screen binds this label to a key that the language files lack.
        Assert.Equal("#Error", t.Driver.Text("unknownKeyLabel"));
        Assert.Equal(ScreenRig.FileText(1, "Guide.doctorButton"), t.Driver.Text("paddedLabel"));
        // The component's key itself has lost its padding, so later lookups work with the trimmed
        // form.
        Assert.Equal("Guide.doctorButton", t.Driver.Find("paddedLabel").Get<LanguageKey>().key);
    }

    /// <summary>A settings store that counts its writes.</summary>
    private sealed class CountingStore : ISettingsStore
    {
        /// <summary>
        /// Does the real storing, so the app reads back what it wrote and only the counting is
        /// added.
        /// </summary>
        private readonly MemorySettingsStore inner = new();
        /// <summary>
        /// Counts each call of either setter, whatever the key and even if the value is unchanged.
        /// </summary>
        public int Writes;
        public bool HasKey(string key) => inner.HasKey(key);
        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
        public string GetString(string key, string defaultValue = null) => inner.GetString(key, defaultValue);
        public void SetInt(string key, int value) { Writes++; inner.SetInt(key, value); }
        public void SetString(string key, string value) { Writes++; inner.SetString(key, value); }
    }
}
