/*
 * Tests the random pairing of managers with teams, first as plain logic and then through the Draw
 * screen. The logic tests call DrawController.ParseManagers and DrawGenerate.Pair directly with
 * seeded Random objects, so even the statistical checks repeat exactly. The screen tests start
 * from OpenDraw, tap a league, fill either the free-text field or the per-team rows, and follow
 * rig.Cases.draw through tabs, pop-up and result list. Managers, teams and results sit in static
 * members of DrawController and DrawResult, which the tests read after a draw. The last two tests
 * cover the --type start option, which fills a field between scripted taps.
 */
using Fieldwise.Engine;

namespace Fieldwise.Tests.Football.Leagues;

public class DrawTests
{
    /// <summary>
    /// Serves both as the filler handed to Pair and as the text expected on the screen in language
    /// 0, so it must match that translation. Test managers must not use this name, or they would be
    /// counted as unfilled teams.
    /// </summary>
    private const string Unnamed = "Unnamed User";

    /// <summary>
    /// Numbers start at 1, so Teams(2) gives "Team 1" and "Team 2", and Teams(0) gives an empty
    /// array.
    /// </summary>
    private static string[] Teams(int n) => Enumerable.Range(1, n).Select(i => "Team " + i).ToArray();

    public static TheoryData<string, int, string> Cases => new()
    {
        // name, team count, free text of managers
        { "fewer managers than teams", 4, "Ana\nBora" },
        { "as many managers as teams", 4, "Ana\nBora\nCem\nDeniz" },
        { "more managers than teams", 4, "Ana\nBora\nCem\nDeniz\nEce\nFatih" },
        { "an empty line counts as a manager", 4, "Ana\n\nBora" },
        { "a trailing line feed adds an empty manager", 3, "Ana\nBora\n" },
        { "duplicate names are two managers", 4, "Ana\nAna\nBora" },
        { "a carriage return stays in the name", 2, "Ana\r\nBora" },
        { "an empty league", 0, "Ana\nBora" },
        { "no managers", 5, null },
    };

    /// <summary>
    /// Runs each case with several seeds and checks properties that hold for any shuffle, not one
    /// fixed outcome.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_team_is_drawn_once_and_every_named_manager_at_most_once(string name, int teamCount, string text)
    {
        // The name only labels the case in the test output. The discard marks it as deliberately
        // unused.
        _ = name;
        string[] teams = Teams(teamCount);
        // The manager list is static and a null text skips ParseManagers, so without this the "no
        // managers" case could see entries from an earlier case.
        DrawController.drawManagers.Clear();
        if (text != null) DrawController.ParseManagers(text);
        var managers = DrawController.drawManagers.ToList();
        foreach (int seed in new[] { 1, 2, 3, 17, 99 })
        {
            List<DrawResult> results = DrawGenerate.Pair(teams, managers, t => "v" + t, Unnamed, new Random(seed));

            // Results come in random order, so both sides are sorted. Equal sorted lists mean that
            // no team is missing or repeated.
            Assert.Equal(teams.OrderBy(t => t), results.Select(r => r.team).OrderBy(t => t));
            // The value function builds its text from the team name, so a value attached to the
            // wrong team would show here.
            Assert.All(results, r => Assert.Equal("v" + r.team, r.squadValue));
            // Each manager entry (a duplicate name is two entries) is drawn at most as often as it was entered.
            var drawn = results.Where(r => r.manager != Unnamed).GroupBy(r => r.manager).ToDictionary(g => g.Key, g => g.Count());
            foreach ((string manager, int times) in drawn)
                Assert.True(times <= managers.Count(m => m == manager), $"{manager} drawn {times} times");
            // With 4 teams and 6 managers this expects 4 named rows and 0 unnamed, and with 5
            // teams and no managers 0 and 5. The text "Ana\n\nBora" makes 3 entries, so 4 teams
            // give 3 named rows, one with an empty name, and 1 unnamed.
            Assert.Equal(Math.Min(teamCount, managers.Count), results.Count(r => r.manager != Unnamed));
            Assert.Equal(Math.Max(0, teamCount - managers.Count), results.Count(r => r.manager == Unnamed));
        }
    }

    [Fact]
    public void The_free_text_is_cut_at_line_feeds_only()
    {
        // Three line feeds cut the text into four pieces. The carriage return and the spaces
        // around Bora survive, and the final line feed leaves an empty last piece.
        DrawController.ParseManagers("Ana\r\n\n Bora \n");
        Assert.Equal(new[] { "Ana\r", "", " Bora ", "" }, DrawController.drawManagers);
    }

    [Fact]
    public void A_seeded_draw_repeats_and_another_seed_gives_another_order()
    {
        string[] teams = Teams(12);
        string[] managers = Teams(12).Select(t => "M " + t).ToArray();
        // The joined string holds both who got which team and the order of the results, so a
        // change in either makes two runs differ.
        string Run(int seed) => string.Join(",", DrawGenerate.Pair(teams, managers, t => "", Unnamed, new Random(seed)).Select(r => r.manager + ":" + r.team));
        Assert.Equal(Run(5), Run(5));
        // Both seeds are fixed, so this comparison gives the same outcome on every run.
        Assert.NotEqual(Run(5), Run(6));
    }

    [Fact]
    public void Over_many_draws_every_pairing_comes_up_about_equally_often()
    {
        string[] teams = Teams(4);
        string[] managers = { "A", "B", "C", "D" };
        var counts = new Dictionary<(string, string), int>();
        // One Random serves all the draws. Creating it anew with the same seed inside the loop
        // would repeat a single draw 8000 times.
        var random = new Random(2024);
        const int draws = 8000;
        for (int i = 0; i < draws; i++)
            foreach (DrawResult r in DrawGenerate.Pair(teams, managers, t => "", Unnamed, random))
                counts[(r.manager, r.team)] = counts.GetValueOrDefault((r.manager, r.team)) + 1;
        // A pairing gets a key only once it has occurred, so the range check alone would overlook
        // one that never came up. Four managers times four teams makes 16 keys, each expected 2000
        // times and allowed 1800 to 2200.
        Assert.Equal(16, counts.Count);
        // Each of the 16 pairings is expected draws / 4 times; a biased pick misses by far more.
        Assert.All(counts.Values, n => Assert.InRange(n, draws / 4 * 0.9, draws / 4 * 1.1));
        // And every team comes out first about as often: the order of the result list is random too.
        var firsts = new Dictionary<string, int>();
        // No count of keys is needed here: if one team never came first, the other three would
        // share 8000 draws, and at least one would reach 2667, above the limit of 2200.
        for (int i = 0; i < draws; i++)
        {
            string first = DrawGenerate.Pair(teams, managers, t => "", Unnamed, random)[0].team;
            firsts[first] = firsts.GetValueOrDefault(first) + 1;
        }
        Assert.All(firsts.Values, n => Assert.InRange(n, draws / 4 * 0.9, draws / 4 * 1.1));
    }

    [Fact]
    public void With_more_managers_than_teams_every_manager_is_drawn_about_as_often()
    {
        // Two teams, four managers: a pick in list order would never draw C and D.
        string[] teams = Teams(2);
        string[] managers = { "A", "B", "C", "D" };
        // Starting each manager at zero keeps one who is never drawn in the dictionary, where the
        // range check fails on it. A name outside the four, such as the unnamed filler, would
        // throw at the increment.
        var drawn = managers.ToDictionary(m => m, _ => 0);
        // Two of four managers are drawn each time, so 4000 draws give each about 2000, with 1800
        // to 2200 accepted.
        var random = new Random(7);
        const int draws = 4000;
        for (int i = 0; i < draws; i++)
            foreach (DrawResult r in DrawGenerate.Pair(teams, managers, t => "", Unnamed, random))
                drawn[r.manager]++;
        // Each manager is drawn in half the draws.
        Assert.All(drawn.Values, n => Assert.InRange(n, draws / 2 * 0.9, draws / 2 * 1.1));
    }

    // ---------- on the screen ----------

    private static LeaguesRig OpenDraw(int language = 0, int seed = 11)
    {
        var rig = new LeaguesRig(language: language).Open("Draw");
        // The generator is found on the opened screen, so its random source can be replaced only
        // after Open, and it must happen before a draw is tapped.
        rig.Find<DrawGenerate>().random = new Random(seed);
        return rig;
    }

    [Fact]
    public void A_free_text_draw_lists_every_team_once_with_the_typed_managers()
    {
        using var rig = OpenDraw();
        Assert.Equal(SceneCases.Draw.Idle, rig.Cases.draw);
        rig.TapLeague("England");
        Assert.Equal(SceneCases.Draw.LegacyMethod, rig.Cases.draw);
        Assert.True(rig.Visible("managerInputPanel"));
        Assert.Equal("8", DrawController.selectedLeagueId);

        rig.Driver.Type("managerInputForm", "Ana\nBora");
        // The field must keep the line feed, because that is what separates the two managers when
        // the text is parsed.
        Assert.Equal("Ana\nBora", rig.Driver.Find("managerInputForm").Get<TextInput>().Text);
        rig.Tap("legacyDrawButton");

        Assert.Equal(SceneCases.Draw.DrawRLV, rig.Cases.draw);
        // drawPre1 remembers the tab the draw was started from.
        Assert.Equal(SceneCases.Draw.LegacyMethod, rig.Cases.drawPre1);
        Assert.True(rig.Visible(DrawGenerate.PanelName));
        List<DrawRLVI> rows = rig.Rows<DrawRLVI>(DrawGenerate.PanelName);
        Assert.Equal(4, rows.Count);
        Assert.Equal(LeaguesRig.EnglandTeams, rows.Select(r => r.teamText.Text).OrderBy(t => t));
        // False sorts before true, so the named managers come first in alphabetical order and the
        // two unnamed rows last.
        Assert.Equal(new[] { "Ana", "Bora", Unnamed, Unnamed }, rows.Select(r => r.managerText.Text).OrderBy(m => m == Unnamed).ThenBy(m => m));
        // Nothing is sorted here, so this also proves that the rows follow the order of the result
        // list.
        Assert.Equal(DrawResult.drawResultList.Select(r => r.squadValue), rows.Select(r => r.squadValueText.Text));
        Assert.Equal(DrawController.teams["Ashford"].squadValueChopped, rows.Single(r => r.teamText.Text == "Ashford").squadValueText.Text);
    }

    [Fact]
    public void The_unnamed_teams_read_in_the_screen_s_language()
    {
        using var rig = OpenDraw(language: 1);
        rig.TapLeague(TranslateDatabase.Text(TranslateDatabase.leagues, "England", 1));
        rig.Driver.Type("managerInputForm", "Ana");
        rig.Tap("legacyDrawButton");
        // One typed manager for four teams leaves three rows with the translated filler.
        Assert.Equal(3, rig.Rows<DrawRLVI>(DrawGenerate.PanelName).Count(r => r.managerText.Text == "Adsız Kullanıcı"));
    }

    [Fact]
    public void Only_filled_team_rows_count_and_the_back_key_returns_to_the_per_team_tab()
    {
        using var rig = OpenDraw();
        rig.TapLeague("Chile");
        rig.Tap("newMethodButton");
        Assert.Equal(SceneCases.Draw.NewMethod, rig.Cases.draw);
        Node content = rig.Driver.Find("newFormsContent");
        List<DrawForm> forms = content.Children.Select(c => c.Get<DrawForm>()).ToList();
        Assert.Equal(Enumerable.Range(1, 20).Select(i => i.ToString()), forms.Select(f => f.numberText.Text));
        Assert.All(forms, f => Assert.Equal("", f.input.Text));

        // This row is filled the way a user would do it: the tap gives it the focus, the typed
        // text is queued as an event, and Step processes it. The fifth row is set directly below,
        // and both must count.
        rig.TapNode(forms[1].input.Node);
        rig.Runtime.Enqueue(new TextTyped("Ana"));
        rig.Driver.Step();
        forms[4].input.Text = "Bora";
        rig.Tap("newDrawButton");

        Assert.Equal(SceneCases.Draw.DrawRLV, rig.Cases.draw);
        Assert.Equal(SceneCases.Draw.NewMethod, rig.Cases.drawPre1);
        Assert.Equal(20, DrawResult.drawResultList.Count);
        // The 18 rows left empty add no managers, whereas an empty line in the free text does
        // count as one. Twenty teams less two names leaves 18 unnamed.
        Assert.Equal(new[] { "Ana", "Bora" }, DrawResult.drawResultList.Where(r => r.manager != Unnamed).Select(r => r.manager).OrderBy(m => m));
        Assert.Equal(18, DrawResult.drawResultList.Count(r => r.manager == Unnamed));

        rig.Back();
        Assert.Equal(SceneCases.Draw.NewMethod, rig.Cases.draw);
        Assert.True(rig.Away(DrawGenerate.PanelName));
        Assert.Equal("Ana", forms[1].input.Text);
    }

    [Fact]
    public void The_back_key_walks_result_tab_panel_and_home()
    {
        using var rig = OpenDraw();
        rig.TapLeague("England");
        rig.Driver.Type("managerInputForm", "Ana");
        rig.Tap("legacyDrawButton");
        Assert.Equal(SceneCases.Draw.DrawRLV, rig.Cases.draw);

        rig.Back();
        Assert.Equal(SceneCases.Draw.LegacyMethod, rig.Cases.draw);
        Assert.True(rig.Visible("managerInputPanel"));
        rig.Tap("newMethodButton");
        Assert.Equal(SceneCases.Draw.NewMethod, rig.Cases.draw);
        // A tab's panel is hidden by scaling it to zero and stays in the tree, so its node can
        // still be found and its text is kept.
        Assert.Equal(0, rig.Driver.Find("legacyMethodPanel").Scale.X);

        // From the per-team tab the back key goes to the free-text tab first. Only the next press
        // closes the panel and returns to the league list.
        rig.Back();
        Assert.Equal(SceneCases.Draw.LegacyMethod, rig.Cases.draw);
        Assert.Equal(1, rig.Driver.Find("legacyMethodPanel").Scale.X);
        Assert.Equal(0, rig.Driver.Find("newMethodPanel").Scale.X);
        Assert.Equal("Ana", rig.Driver.Find("managerInputForm").Get<TextInput>().Text);

        rig.Back();
        Assert.Equal(SceneCases.Draw.Idle, rig.Cases.draw);
        Assert.True(rig.Away("managerInputPanel"));
        // In the idle state no panel is left to close, so the back key leaves the screen.
        rig.Back();
        Assert.Equal("Home", rig.Runtime.CurrentScreen);
    }

    [Fact]
    public void Without_managers_the_pop_up_opens_and_closes_back_to_its_tab()
    {
        using var rig = OpenDraw();
        rig.TapLeague("England");
        // Nothing has been typed, so the draw stops at the pop-up and produces no results.
        rig.Tap("legacyDrawButton");
        Assert.Equal(SceneCases.Draw.MissingManager, rig.Cases.draw);
        Assert.True(rig.Visible("missingManagerPopUpPanel"));
        Assert.Empty(DrawResult.drawResultList);
        rig.Back();
        Assert.Equal(SceneCases.Draw.LegacyMethod, rig.Cases.draw);
        Assert.True(rig.Away("missingManagerPopUpPanel"));

        rig.Tap("newMethodButton");
        rig.Tap("newDrawButton");
        Assert.Equal(SceneCases.Draw.MissingManager, rig.Cases.draw);
        // The pop-up can be opened from either tab, and closing it has to lead back to the one
        // recorded here.
        Assert.Equal(SceneCases.Draw.NewMethod, rig.Cases.drawPre1);
        rig.Tap("missingManagerPopUpCloseButton");
        Assert.Equal(SceneCases.Draw.NewMethod, rig.Cases.draw);
        // The pop-up is opened a second time so that its okay button is tested as well as its
        // close button.
        rig.Tap("newDrawButton");
        rig.Tap("missingManagerPopUpOkayButton");
        Assert.Equal(SceneCases.Draw.NewMethod, rig.Cases.draw);
        Assert.True(rig.Away("missingManagerPopUpPanel"));
    }

    [Fact]
    public void Blanks_count_as_a_manager_and_clearing_empties_the_text()
    {
        using var rig = OpenDraw();
        rig.TapLeague("England");
        rig.Driver.Type("managerInputForm", "  \n");
        rig.Tap("legacyClearFormButton");
        Assert.Equal("", rig.Driver.Find("managerInputForm").Get<TextInput>().Text);
        // Two spaces are enough to avoid the missing-manager pop-up, and they are not trimmed:
        // they appear as a manager's name in the results.
        rig.Driver.Type("managerInputForm", "  ");
        rig.Tap("legacyDrawButton");
        Assert.Equal(SceneCases.Draw.DrawRLV, rig.Cases.draw);
        Assert.Equal(new[] { "  ", Unnamed, Unnamed, Unnamed }, DrawResult.drawResultList.Select(r => r.manager).OrderBy(m => m == Unnamed));
    }

    [Fact]
    public void An_empty_league_draws_an_empty_result_list()
    {
        using var rig = OpenDraw();
        rig.TapLeague("China");
        rig.Driver.Type("managerInputForm", "Ana");
        rig.Tap("legacyDrawButton");
        // A manager was given, so the draw goes ahead and ends in an empty result list, not in the
        // pop-up.
        Assert.Equal(SceneCases.Draw.DrawRLV, rig.Cases.draw);
        Assert.Empty(rig.Rows<DrawRLVI>(DrawGenerate.PanelName));
        rig.Back();
        rig.Tap("newMethodButton");
        Assert.Empty(rig.Driver.Find("newFormsContent").Children);
    }

    [Fact]
    public void Switching_tabs_keeps_the_names_and_a_new_selection_gives_fresh_rows_even_within_the_same_second()
    {
        using var rig = OpenDraw();
        var now = new DateTime(2026, 12, 30, 10, 0, 0, DateTimeKind.Utc);
        // The clock is frozen, so rows told apart only by a timestamp in seconds would look
        // unchanged when a league is selected again.
        rig.Runtime.Clock.UtcNowSource = () => now;
        rig.TapLeague("Chile");
        rig.Tap("newMethodButton");
        DrawForm first = rig.Driver.Find("newFormsContent").Children[0].Get<DrawForm>();
        first.input.Text = "Ana";
        rig.Tap("legacyMethodButton");
        rig.Tap("newMethodButton");
        // Being the same object proves that switching tabs keeps the existing rows and does not
        // build new ones with copied text.
        Assert.Same(first, rig.Driver.Find("newFormsContent").Children[0].Get<DrawForm>());
        Assert.Equal("Ana", first.input.Text);

        // Out to the league list and into the same league, in the same second: the rows start empty.
        rig.Back();
        // Two presses are needed: the first returns to the free-text tab and the second closes the
        // panel.
        rig.Back();
        Assert.Equal(SceneCases.Draw.Idle, rig.Cases.draw);
        rig.TapLeague("Chile");
        rig.Tap("newMethodButton");
        List<Node> rows = rig.Driver.Find("newFormsContent").Children.ToList();
        Assert.Equal(20, rows.Count);
        // The old row must be destroyed, not just emptied, so a reference kept across a new
        // selection is no longer usable.
        Assert.True(first.IsDestroyed);
        Assert.All(rows, r => Assert.Equal("", r.Get<DrawForm>().input.Text));

        // Another league in the same second: its own number of rows.
        rig.Back();
        rig.Back();
        rig.TapLeague("England");
        rig.Tap("newMethodButton");
        Assert.Equal(4, rig.Driver.Find("newFormsContent").Children.Count);
    }

    [Fact]
    public void Clearing_the_team_rows_empties_every_name()
    {
        using var rig = OpenDraw();
        rig.TapLeague("England");
        rig.Tap("newMethodButton");
        List<DrawForm> forms = rig.Driver.Find("newFormsContent").Children.Select(c => c.Get<DrawForm>()).ToList();
        forms[0].input.Text = "Ana";
        forms[3].input.Text = "Bora";
        rig.Tap("newClearFormButton");
        Assert.All(forms, f => Assert.Equal("", f.input.Text));
        // Clearing empties the names but keeps one form per team.
        Assert.Equal(4, DrawController.newMethodForms.Length);
    }

    [Fact]
    public void A_failed_team_read_opens_no_result_list()
    {
        using var rig = OpenDraw();
        rig.TapLeague("England");
        rig.Driver.Type("managerInputForm", "Ana");
        // The connection is closed after the league is selected and before the draw is tapped, so
        // it is the team read of the draw itself that fails. The screen then stays on its tab and
        // logs the failure at level 3.
        SqliteManager.Instance.DisconnetDB();
        rig.Tap("legacyDrawButton");
        Assert.Equal(SceneCases.Draw.LegacyMethod, rig.Cases.draw);
        Assert.True(rig.Away(DrawGenerate.PanelName));
        Assert.Contains(rig.App.Log, l => l.level == 3 && l.text.StartsWith("GetTeams"));
    }

    [Fact]
    public void The_screen_starts_idle_whatever_state_the_last_visit_left()
    {
        using var rig = new LeaguesRig();
        // The stale state is set before Open, so the idle state seen afterwards must come from
        // opening the screen.
        rig.Cases.draw = SceneCases.Draw.DrawRLV;
        rig.Open("Draw");
        Assert.Equal(SceneCases.Draw.Idle, rig.Cases.draw);
        // The leagues by English name, with the name-ascending arrow lit.
        Assert.Equal(new[] { "Chile", "China", "England" }, rig.Find<LeagueGenerate>().displayedItems.Select(l => l.name));
        Assert.Equal(LeagueGenerate.SortTypes.NameAscending, rig.Find<LeagueGenerate>().sort);
        rig.Back();
        Assert.Equal("Home", rig.Runtime.CurrentScreen);
    }

    /// <summary>
    /// The three values cover an empty name, a missing equals sign and a name made only of a space.
    /// </summary>
    [Theory]
    [InlineData("=Ana")]
    [InlineData("managerInputForm")]
    [InlineData(" =Ana")]
    public void A_type_option_without_a_field_name_is_refused(string value)
    {
        AppOptions.Parse(new[] { "--type", value }, out string error);
        Assert.Equal("--type needs NAME=TEXT, the name of a field and the text to type.", error);
    }

    [Fact]
    public void The_type_option_taps_the_field_in_order_and_types_into_it()
    {
        // Only the first equals sign separates name from text, so "Bo=ra" stays whole. The field
        // joins the taps in the order given, here at index 1, and TypeAfter stores its text under
        // that index.
        AppOptions o = AppOptions.Parse(new[] { "--screen", "Draw", "--open", "leagueRow", "--type", "managerInputForm=Ana\nBo=ra", "--open", "legacyDrawButton" }, out string error);
        Assert.Null(error);
        Assert.Equal(new[] { "leagueRow", "managerInputForm", "legacyDrawButton" }, o.Open);
        Assert.Equal("Ana\nBo=ra", o.TypeAfter[1]);

        using var rig = OpenDraw();
        // Key 1 points at the second tap, so the text is typed after the field is tapped and
        // before the draw button.
        App.TapWhenStarted(rig.Runtime, new[] { "leagueRow", "managerInputForm", "legacyDrawButton" }, new Dictionary<int, string> { [1] = "Ana\nBora" });
        // The scripted taps are carried out while the runtime steps, so the test steps until the
        // result list appears and does not assert at once.
        Assert.True(rig.Driver.StepUntil(() => rig.Cases.draw == SceneCases.Draw.DrawRLV, 400));
        Assert.Equal(2, DrawResult.drawResultList.Count(r => r.manager is "Ana" or "Bora"));
    }
}
