/*
 * Drives the guide screen through a headless app and checks its topics, folding categories,
 * captions, scrolling, back steps and start-up options. Most tests start with OpenGuide, which
 * fixes the language before the screen loads, and then use OpenTopic to scroll to a topic button,
 * tap it and wait for the slide. Expected topic bodies come from GuideDatabase, while captions are
 * compared with the shipped language files through ScreenRig.FileText. After a panel is opened or
 * closed, time has to be advanced before its final position can be checked.
 */
using Fieldwise.Engine;
using Fieldwise.Tests.Frame;
using Holder;
using Mutual;

namespace Fieldwise.Tests.Localisation.Screens;

public class GuideTests
{
    public static readonly TheoryData<int> ShownLanguages = new() { 0, 1, 2, 3, 4, 5, 6, 7, 8 };

    private static readonly string[] CategoryButtons = { "teamButton", "staffButton", "matchPreparationButton", "upgradesButton" };
    private static readonly string[] BodyPanels = { "teamBodyPanel", "staffBodyPanel", "matchPreparationBodyPanel", "upgradesBodyPanel" };

    /// <summary>
    /// Writes the language to both the settings and the live manager before opening the screen. The
    /// order matters because the topic texts keep the language that was current at loading.
    /// </summary>
    private static TestApp OpenGuide(int language = 0)
    {
        TestApp t = new TestApp().WithRecords();
        t.Runtime.Platform.Settings.SetInt(Prefs.CurrentLanguageKey, language);
        LanguageManager.Instance.languageId = language;
        return t.Open("Guide");
    }

    /// <summary>Whether a category's list is unfolded (found also when folded away).</summary>
    private static bool Open(TestApp t, string body) => t.Runtime.FindNode(body, activeOnly: false).ActiveSelf;

    /// <summary>
    /// Leaves the app with the topic panel fully slid in. The topic's category must be unfolded,
    /// because the button has to be found and scrolled to first.
    /// </summary>
    private static void OpenTopic(TestApp t, string topic)
    {
        string button = GuideScreen.TopicButtonName(topic);
        // A tap needs the button inside the visible part of the list, and the lower categories can
        // start outside it.
        ScreenRig.ScrollIntoView(t, "guideScrollView", button);
        t.Driver.Tap(button);
        // AfterSlide is 0.3 s, a little longer than the quarter-second slide, so the panel is at
        // rest when this returns.
        t.Driver.Advance(ScreenRig.AfterSlide);
    }

    [Theory]
    [MemberData(nameof(ShownLanguages))]
    public void Every_topic_button_opens_its_topic_in_the_screens_language(int language)
    {
        using TestApp t = OpenGuide(language);
        // Counted so that a category list that lost topics can't pass just by looping less often.
        int topics = 0;
        foreach ((string _, string _, string _, string[] keys) in GuideScreen.Categories)
        {
            foreach (string topic in keys)
            {
                OpenTopic(t, topic);
                Assert.Equal(SceneCases.Guide.Informing, t.Cases.guide);
                // X is 0 when the panel covers the screen and -OffScreen when it is parked to the
                // left.
                Assert.Equal(0f, t.Driver.Find("informingPanel").X);
                string shown = t.Driver.Text("informingText");
                Assert.False(string.IsNullOrWhiteSpace(shown), $"{topic} in language {language} is empty");
                // The body is looked up by topic and then by language id, so the id serves as the
                // column index.
                Assert.Equal(GuideDatabase.guide[topic][language], shown);
                Assert.Equal(ScreenRig.FileText(language, GuideScreen.TopicButtonKey(topic)), t.Driver.Text("informingTitleText"));

                // The panel has to be closed and slid away before the next topic button can be
                // reached.
                t.Driver.Back();
                t.Driver.Advance(ScreenRig.AfterSlide);
                Assert.Equal(SceneCases.Guide.Idle, t.Cases.guide);
                Assert.False(t.Driver.IsShown("informingPanel"));
                topics++;
            }
        }
        // Both totals are needed: the first covers topics reachable through buttons, the second
        // the entries in the database. A topic added to just one side breaks one of them.
        Assert.Equal(18, topics);
        Assert.Equal(18, GuideDatabase.guide.Count);
    }

    [Fact]
    public void Each_language_shows_its_own_column()
    {
        // HashSet.Add returns false for a text already present, so two languages sharing one
        // column fail at the second of them.
        var seen = new HashSet<string>();
        for (int language = 0; language <= 8; language++)
        {
            using TestApp t = OpenGuide(language);
            OpenTopic(t, "Referee");
            Assert.True(seen.Add(t.Driver.Text("informingText")), $"language {language} shows a text another language showed");
        }
    }

    [Fact]
    public void The_squad_and_friendly_match_texts_are_the_bound_english_ones()
    {
        using TestApp t = OpenGuide(0);
        OpenTopic(t, "Squad");
        Assert.Equal(
            "The team squad is the part that includes all the players you have at the moment. You can check your players' age, quality, stats, form and morale status.\n\n" +
            "In order to strengthen your squad, you can transfer new players and add the players you do not think of in the squad to the transfer list. Up to 4 players can be on the transfer list at the same time.\n\n" +
            "A squad must have at least 13 players. In addition, you must have at least 3 players in the striker position, at least 4 in the midfield and defender positions, and at least 2 players in the goalkeeper position.",
            t.Driver.Text("informingText"));
        // Back alone only starts the closing slide; the wait clears the panel off the list before
        // the next topic is tapped.
        t.Driver.Back();
        t.Driver.Advance(ScreenRig.AfterSlide);
        OpenTopic(t, "FriendlyMatch");
        Assert.Equal(
            "With friendly matches, you can test your team and increase your player power. Your players improve with every friendly match you play. This improvement drops a little more in every friendly match. It is reset after the game of the day is played.\n\n" +
            "In friendly games, your players are not injured and do not see a red card.\n\n" +
            "Each friendly match is 4 Crowns.",
            t.Driver.Text("informingText"));
    }

    [Fact]
    public void The_texts_keep_the_language_the_screen_loaded_with()
    {
        using TestApp t = OpenGuide(1);
        // Changes the language while the guide is already open. Body texts must stay in language
        // 1, although the captions move to language 3.
        Prefs.ChangeLanguage(3);
        t.Driver.Step();
        OpenTopic(t, "Doctor");
        Assert.Equal(GuideDatabase.guide["Doctor"][1], t.Driver.Text("informingText"));
        // Key-bound captions follow the new language at once.
        Assert.Equal(ScreenRig.FileText(3, "Guide.title"), t.Driver.Text("titleText"));

        // Two presses can follow each other without a wait, because the first sets the state to
        // Idle at once and the second then leaves the screen.
        t.Driver.Back();
        t.Driver.Back(); // to Home
        t.Driver.Step();
        t.Open("Guide");
        // The screen was loaded again after the change, so the body now comes from column 3.
        OpenTopic(t, "Doctor");
        Assert.Equal(GuideDatabase.guide["Doctor"][3], t.Driver.Text("informingText"));
    }

    /// <summary>
    /// Runs the same two steps once with the on-screen arrows and once with the back key. Each
    /// level has its own arrow: informingBackButton for the topic, backButton for the screen.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Back_closes_the_topic_first_and_then_returns_home(bool useArrow)
    {
        using TestApp t = OpenGuide();
        OpenTopic(t, "Stadium");

        if (useArrow) t.Driver.Tap("informingBackButton"); else t.Driver.Back();
        // Checked before time advances: the state changes on the press, not at the end of the
        // slide.
        Assert.Equal(SceneCases.Guide.Idle, t.Cases.guide);
        t.Driver.Advance(ScreenRig.AfterSlide);
        Assert.Equal("Guide", t.Runtime.CurrentScreen);
        Assert.Equal(-TweenManager.OffScreen, t.Driver.Find("informingPanel").X);
        Assert.False(t.Driver.IsShown("informingPanel"));

        if (useArrow) t.Driver.Tap("backButton"); else t.Driver.Back();
        t.Driver.Step();
        Assert.Equal("Home", t.Runtime.CurrentScreen);
        // No tween may outlive the screen it was moving.
        Assert.Equal(0, t.Runtime.Tweens.ActiveCount);
    }

    [Fact]
    public void The_topic_slides_in_from_the_left_over_a_quarter_second()
    {
        using TestApp t = OpenGuide();
        Assert.Equal(-TweenManager.OffScreen, t.Driver.Find("informingPanel").X);
        t.Driver.Tap("squadButton");
        // Right after the tap the panel may have moved a little but must not have arrived, hence
        // the upper bound of -1.
        float x = t.Driver.Find("informingPanel").X;
        Assert.InRange(x, -TweenManager.OffScreen, -1);
        t.Driver.Advance(0.1f);
        // At 0.1 s the panel must be at least one unit further right than before and still short
        // of 0.
        Assert.InRange(t.Driver.Find("informingPanel").X, x + 1, -1);
        // Brings the total to 0.3 s, past the 0.25 s slide, so the panel must now rest at exactly
        // 0.
        t.Driver.Advance(0.2f);
        Assert.Equal(0f, t.Driver.Find("informingPanel").X);
    }

    [Fact]
    public void A_category_pressed_twice_hides_its_list_again_and_the_others_keep_their_state()
    {
        using TestApp t = OpenGuide();
        foreach (string body in BodyPanels) Assert.True(Open(t, body), body);
        // Taken while all four lists are unfolded, as the reference for the upward move below.
        float upgradesY = t.Driver.Find("upgradesButton").Y;

        t.Driver.Tap("staffButton");
        t.Driver.Step();
        Assert.False(Open(t, "staffBodyPanel"));
        // Folding takes the topic buttons out of reach as well, not just the panel that holds
        // them.
        Assert.False(t.Driver.Exists("doctorButton"));
        // The categories below move up into the space.
        Assert.True(t.Driver.Find("upgradesButton").Y < upgradesY);

        // Each fold changes the layout, so a header is scrolled into view again before it is
        // tapped.
        ScreenRig.ScrollIntoView(t, "guideScrollView", "upgradesButton");
        t.Driver.Tap("upgradesButton");
        t.Driver.Step();
        Assert.False(Open(t, "upgradesBodyPanel"));

        ScreenRig.ScrollIntoView(t, "guideScrollView", "staffButton");
        t.Driver.Tap("staffButton");
        t.Driver.Step();
        // Reopening staff must not reopen upgrades, which shows that each category keeps its own
        // fold state.
        Assert.True(Open(t, "staffBodyPanel"));
        Assert.False(Open(t, "upgradesBodyPanel"));
        Assert.True(Open(t, "teamBodyPanel"));
        Assert.True(Open(t, "matchPreparationBodyPanel"));
        Assert.Equal(SceneCases.Guide.Idle, t.Cases.guide);
    }

    [Fact]
    public void All_categories_folded_fit_on_one_screen_with_nothing_to_scroll()
    {
        using TestApp t = OpenGuide();
        foreach (string category in CategoryButtons)
        {
            // Done inside the loop because the fold before it has moved the remaining headers.
            ScreenRig.ScrollIntoView(t, "guideScrollView", category);
            t.Driver.Tap(category);
            t.Driver.Step();
        }
        ScrollView list = t.Driver.Get<ScrollView>("guideScrollView");
        Assert.Equal(0f, list.MaxScroll);
        // Scrolling to the headers may have left an offset; once the content fits, it has to
        // return to 0.
        Assert.Equal(0f, list.ScrollY);
        foreach (string category in CategoryButtons) Assert.True(t.Driver.IsShown(category), category);
    }

    [Fact]
    public void A_long_topic_scrolls_in_its_panel_and_a_new_topic_starts_at_the_top()
    {
        using TestApp t = OpenGuide(3);
        OpenTopic(t, "TacticOther");
        ScrollView scroll = t.Driver.Get<ScrollView>("informingScrollView");
        Node text = t.Driver.Find("informingText");
        Label label = text.Get<Label>();
        // Lays the text out again at the label's real width with no height limit, giving the line
        // count and the font size used.
        List<List<Label.Run>> lines = label.Layout(new NullRenderer(), text.ResolvedWidth, float.MaxValue, out float size);
        // The text must keep the normal body size and not be shrunk to fit.
        Assert.Equal(Kit.BodySize, size);
        // Full line steps minus the gap after the last line. Three lines of size 10 at spacing 1.5
        // need 45 - 5 = 40.
        Assert.True(text.Height >= lines.Count * size * label.LineSpacing - size * (label.LineSpacing - 1), "the text is taller than its label");
        Assert.True(t.Driver.Find("informingCard").Height > text.Height);
        Assert.True(scroll.ContentHeight >= t.Driver.Find("informingCard").Height);

        // Moved to the end first, so the 0 checked below has to come from opening the next topic.
        scroll.ScrollY = scroll.MaxScroll;
        t.Driver.Back();
        t.Driver.Advance(ScreenRig.AfterSlide);
        OpenTopic(t, "Doctor");
        Assert.Equal(0f, scroll.ScrollY);
    }

    /// <summary>
    /// A caption's node is named after its button plus "Text". Category keys are "Guide." plus the
    /// button name, while topic keys come from TopicButtonKey.
    /// </summary>
    [Fact]
    public void Captions_are_key_bound_and_show_the_screens_language()
    {
        using TestApp t = OpenGuide(1);
        Assert.Equal(ScreenRig.FileText(1, "Guide.title"), t.Driver.Text("titleText"));
        foreach (string category in CategoryButtons)
            Assert.Equal(ScreenRig.FileText(1, "Guide." + category), t.Driver.Text(category + "Text"));
        foreach ((string _, string _, string _, string[] keys) in GuideScreen.Categories)
            foreach (string topic in keys)
                Assert.Equal(ScreenRig.FileText(1, GuideScreen.TopicButtonKey(topic)),
                    t.Driver.Text(GuideScreen.TopicButtonName(topic) + "Text"));
    }

    [Fact]
    public void Screenshot_options_store_the_language_and_tap_the_named_buttons()
    {
        // A repeated --open adds to the list, and the order is kept because the taps run in that
        // order.
        AppOptions o = AppOptions.Parse(new[] { "--screen", "Guide", "--language", "3", "--open", "staffButton", "--open", "squadButton" }, out string error);
        Assert.Null(error);
        Assert.Equal(3, o.Language);
        Assert.Equal(new[] { "staffButton", "squadButton" }, o.Open);

        using TestApp t = new TestApp().WithRecords();
        // Queued before the screen loads; the frames stepped afterwards give the taps time to run.
        // Tapping staffButton folds its list, and squadButton then opens a topic.
        App.TapWhenStarted(t.Runtime, o.Open);
        t.Runtime.LoadScreen("Guide");
        t.Driver.Step(8);
        t.Driver.Advance(ScreenRig.AfterSlide);
        Assert.False(Open(t, "staffBodyPanel"));
        Assert.Equal(SceneCases.Guide.Informing, t.Cases.guide);
        Assert.True(t.Driver.IsShown("informingPanel"));
    }

    /// <summary>
    /// The valid ids run from 0 to 8, so 9 and -1 lie just outside at either end; the other values
    /// are not numbers.
    /// </summary>
    [Theory]
    [InlineData("9")]
    [InlineData("-1")]
    [InlineData("x")]
    [InlineData("")]
    public void A_bad_language_option_is_refused_with_a_message(string value)
    {
        AppOptions.Parse(new[] { "--language", value }, out string error);
        Assert.NotNull(error);
        Assert.Contains("--language", error);
    }

    [Fact]
    public void An_open_option_for_a_missing_button_is_reported_and_skipped()
    {
        using TestApp t = new TestApp().WithRecords();
        // The missing name comes first, so the topic opened by squadButton proves that the
        // remaining names are still tapped.
        App.TapWhenStarted(t.Runtime, new[] { "noSuchButton", "squadButton" });
        t.Runtime.LoadScreen("Guide");
        t.Driver.Step(8);
        Assert.Contains(t.Log, l => l.level == 2 && l.text.Contains("\"noSuchButton\""));
        Assert.Equal(SceneCases.Guide.Informing, t.Cases.guide);
    }
}
