/*
 * Covers how the filters of the Scout screen are chosen, shown, reset and turned into a search. A
 * test drives the buttons and boxes through ScoutRig, then compares three views of the same
 * choice: the static fields of FilterController, the text or flag in the header, and the statement
 * and parameters from GenerateQuery. Those parameters are read by index: age bounds at 0 and 1,
 * quality bounds at 2 and 3, then whichever position and country filters are set. Opening the
 * screen restores the defaults, which is why tests can share the static fields.
 */
using Fieldwise.Engine;

namespace Fieldwise.Tests.Football.Scout;

public class ScoutFilterTests
{
    /// <summary>
    /// The bodies expected to be closed on a fresh screen and after a revert; a new collapsible
    /// group has to be added here to be covered by both checks.
    /// </summary>
    private static readonly string[] Bodies =
        { "posBodyPanel", "defSpPosBodyPanel", "midSpPosBodyPanel", "forSpPosBodyPanel", "qualityBodyPanel", "ageBodyPanel", "nationalityBodyPanel", "leagueBodyPanel" };

    /// <summary>
    /// Expected captions come from the translation table in language 0, the same code being the
    /// key, so a reworded translation does not break these tests.
    /// </summary>
    private static string Sp(string code) => TranslateDatabase.Text(TranslateDatabase.specificPositions, code, 0);
    private static string Pos(string code) => TranslateDatabase.Text(TranslateDatabase.positions, code, 0);

    /// <summary>A button's caption, also while its group is closed.</summary>
    private static string Caption(ScoutRig rig, string button) => rig.App.Runtime.FindNode(button + "Text", activeOnly: false).Get<Label>().PlainText;

    [Fact]
    public void A_fresh_screen_has_the_default_filters_and_query_whatever_the_last_visit_left()
    {
        // Open is held back here, unlike in the other tests, so that the static filters and the
        // screen's cases can be dirtied first. Only then do the assertions show that opening
        // resets them.
        using var rig = new ScoutRig();
        // What an earlier visit may have left behind.
        FilterController.position = 3;
        FilterController.specificPosition = 9;
        FilterController.league = 8;
        FilterController.qualityMin = 1;
        rig.Cases.scout = SceneCases.Scout.PlayerRLV;
        rig.Cases.scoutPre1 = SceneCases.Scout.SearchByName;
        rig.Open();

        Assert.Equal(SceneCases.Scout.Idle, rig.Cases.scout);
        Assert.Equal(SceneCases.Scout.Idle, rig.Cases.scoutPre1);
        PlayerQuery q = rig.Scout.GenerateQuery();
        // Position and country filters at 0 add no condition, which leaves the four bounds. The
        // leftovers 3, 9 and 8 set above would have shown up as extra conditions.
        Assert.Equal("SELECT * FROM Scout WHERE age >= $p0 AND age <= $p1 AND statMain >= $p2 AND statMain <= $p3", q.statement);
        // Age 30 to 60 comes first, then quality 85 to 99; other tests rely on this order when
        // they index the parameters.
        Assert.Equal(new object[] { 30, 60, 85, 99 }, q.parameters);
        Assert.Equal(Pos("0"), rig.Driver.Text("posHeaderText"));
        Assert.Equal("85 - 99", rig.Driver.Text("qualityHeaderText"));
        Assert.Equal("30 - 60", rig.Driver.Text("ageHeaderText"));
        // Id 0 is the no-preference entry, so its flag marks a country filter that is not set.
        string flag0 = global::Database.Sprites.Instance.Flag(0);
        Assert.Equal(flag0, rig.Driver.Find("nationalityHeaderSprite").Get<Image>().Sprite);
        Assert.Equal(flag0, rig.Driver.Find("leagueHeaderSprite").Get<Image>().Sprite);
        foreach (string body in Bodies) Assert.False(rig.Driver.Exists(body), body + " should be closed");
        foreach (string group in new[] { "defSpPosPanel", "midSpPosPanel", "forSpPosPanel" }) Assert.False(rig.Driver.Exists(group));
        Assert.True(rig.Driver.IsShown("backButton"));
    }

    [Theory]
    [InlineData("posHeaderButton", "posBodyPanel", null)]
    [InlineData("defSpPosHeaderButton", "defSpPosBodyPanel", "posDefenderButton")]
    [InlineData("midSpPosHeaderButton", "midSpPosBodyPanel", "posMidfielderButton")]
    [InlineData("forSpPosHeaderButton", "forSpPosBodyPanel", "posForwardButton")]
    [InlineData("qualityHeaderButton", "qualityBodyPanel", null)]
    [InlineData("ageHeaderButton", "ageBodyPanel", null)]
    [InlineData("nationalityHeaderButton", "nationalityBodyPanel", null)]
    [InlineData("leagueHeaderButton", "leagueBodyPanel", null)]
    public void Each_header_button_opens_and_closes_its_body_and_the_groups_below_move(string header, string body, string position)
    {
        using var rig = new ScoutRig().Open();
        // A specific-position header is only on screen once its main position is chosen, so those
        // rows choose it first.
        if (position != null) rig.Choose("posHeaderButton", "posBodyPanel", position);
        // Measured after any position choice, so that nothing but the two taps on the header lies
        // between this reading and the last one.
        float leagueY = rig.Driver.Find("leagueGroup").Y;
        rig.Tap(header);
        Assert.True(rig.Driver.Exists(body));
        // Y grows downwards, so a larger value means the league group was pushed down. The league
        // header is left out because its own body does not lie above that group.
        if (header != "leagueHeaderButton")
            Assert.True(rig.Driver.Find("leagueGroup").Y > leagueY, "the groups below an opened body make room for it");
        rig.Tap(header);
        Assert.False(rig.Driver.Exists(body));
        // Exact equality shows that closing gives back all the room that opening took.
        Assert.Equal(leagueY, rig.Driver.Find("leagueGroup").Y);
    }

    [Theory]
    [InlineData("posNoPreferenceButton", 0, null)]
    [InlineData("posGoalkeeperButton", 4, null)]
    [InlineData("posDefenderButton", 3, "defSpPosPanel")]
    [InlineData("posMidfielderButton", 2, "midSpPosPanel")]
    [InlineData("posForwardButton", 1, "forSpPosPanel")]
    public void Main_positions_store_their_code_name_the_header_and_offer_their_group(string button, int code, string group)
    {
        using var rig = new ScoutRig().Open();
        rig.Choose("posHeaderButton", "posBodyPanel", button);
        Assert.Equal(code, FilterController.position);
        Assert.Equal(0, FilterController.specificPosition);
        Assert.Equal(Pos(code.ToString()), rig.Driver.Text("posHeaderText"));
        Assert.False(rig.Driver.Exists("posBodyPanel"), "a choice closes the list");
        // For no preference and goalkeeper the group is null, which equals none of the names, so
        // all three panels must be hidden.
        foreach (string g in new[] { "defSpPosPanel", "midSpPosPanel", "forSpPosPanel" })
            Assert.Equal(g == group, rig.Driver.Exists(g));
        // Code 0 adds no parameter, so the list stops at four and the fallback 0 is compared. A
        // defender gives a fifth parameter, and index 4 holds 3.
        Assert.Equal(code, rig.Scout.GenerateQuery().parameters.Count > 4 ? (int)rig.Scout.GenerateQuery().parameters[4] : 0);
    }

    [Theory]
    [InlineData("posDefenderButton", "defSpPos", "defSpPosLBButton", 9)]
    [InlineData("posDefenderButton", "defSpPos", "defSpPosCBButton", 3)]
    [InlineData("posDefenderButton", "defSpPos", "defSpPosRBButton", 12)]
    [InlineData("posMidfielderButton", "midSpPos", "midSpPosLMButton", 7)]
    [InlineData("posMidfielderButton", "midSpPos", "midSpPosCAMButton", 1)]
    [InlineData("posMidfielderButton", "midSpPos", "midSpPosCMButton", 2)]
    [InlineData("posMidfielderButton", "midSpPos", "midSpPosCDMButton", 5)]
    [InlineData("posMidfielderButton", "midSpPos", "midSpPosRMButton", 10)]
    [InlineData("posForwardButton", "forSpPos", "forSpPosLFButton", 8)]
    [InlineData("posForwardButton", "forSpPos", "forSpPosSTButton", 4)]
    [InlineData("posForwardButton", "forSpPos", "forSpPosRFButton", 11)]
    public void Specific_positions_store_the_code_their_abbreviation_names(string position, string prefix, string button, int code)
    {
        using var rig = new ScoutRig().Open();
        rig.Choose("posHeaderButton", "posBodyPanel", position);
        rig.Choose(prefix + "HeaderButton", prefix + "BodyPanel", button);
        // Codes do not follow the order of the buttons: LB, CB and RB store 9, 3 and 12. A swapped
        // pair would still look plausible on screen, so the number itself is checked.
        Assert.Equal(code, FilterController.specificPosition);
        Assert.Equal(Sp(code.ToString()), rig.Driver.Text(prefix + "HeaderText"));
        // The header and the button must both carry the text of the stored code, which ties the
        // button's label to what it really filters by.
        Assert.Equal(Sp(code.ToString()), Caption(rig, button));
        Assert.False(rig.Driver.Exists(prefix + "BodyPanel"));
        PlayerQuery q = rig.Scout.GenerateQuery();
        // The four bounds take $p0 to $p3 and the main position $p4, so the specific position
        // lands on $p5 and at index 5 of the parameters.
        Assert.Contains("specificPosition = $p5", q.statement);
        Assert.Equal(code, q.parameters[5]);

        // Its no-preference button clears it again.
        rig.Choose(prefix + "HeaderButton", prefix + "BodyPanel", prefix + "NoPreferenceButton");
        Assert.Equal(0, FilterController.specificPosition);
        Assert.Equal(Sp("0"), rig.Driver.Text(prefix + "HeaderText"));
    }

    [Fact]
    public void A_new_main_position_clears_the_specific_one_and_the_same_one_keeps_it()
    {
        using var rig = new ScoutRig().Open();
        rig.Choose("posHeaderButton", "posBodyPanel", "posDefenderButton");
        rig.Choose("defSpPosHeaderButton", "defSpPosBodyPanel", "defSpPosCBButton");

        // Choosing defender a second time is no change, so CB, code 3, has to survive. Clearing on
        // every tap would pass the rest of this test but fail here.
        rig.Choose("posHeaderButton", "posBodyPanel", "posDefenderButton");
        Assert.Equal(3, FilterController.specificPosition);
        Assert.Equal(Sp("3"), rig.Driver.Text("defSpPosHeaderText"));
        Assert.True(rig.Driver.Exists("defSpPosPanel"));

        rig.Choose("posHeaderButton", "posBodyPanel", "posMidfielderButton");
        // A defender code kept under midfielder would search for a combination that the visible
        // group cannot show or undo.
        Assert.Equal(0, FilterController.specificPosition);
        Assert.False(rig.Driver.Exists("defSpPosPanel"));
        Assert.True(rig.Driver.Exists("midSpPosPanel"));
        Assert.Equal(Sp("0"), rig.Driver.Text("midSpPosHeaderText"));

        // Goalkeeper has no specific group, so this step checks that the midfield panel goes away
        // without another taking its place.
        rig.Choose("posHeaderButton", "posBodyPanel", "posGoalkeeperButton");
        foreach (string g in new[] { "defSpPosPanel", "midSpPosPanel", "forSpPosPanel" }) Assert.False(rig.Driver.Exists(g));
        Assert.Equal(0, FilterController.specificPosition);
    }

    [Theory]
    [InlineData("qualityHeaderButton", "qualityBodyPanel", "quality0140Button", 1, 49)]
    [InlineData("qualityHeaderButton", "qualityBodyPanel", "quality5059Button", 50, 59)]
    [InlineData("qualityHeaderButton", "qualityBodyPanel", "quality6069Button", 60, 69)]
    [InlineData("qualityHeaderButton", "qualityBodyPanel", "quality7079Button", 70, 79)]
    [InlineData("qualityHeaderButton", "qualityBodyPanel", "quality8084Button", 80, 84)]
    [InlineData("qualityHeaderButton", "qualityBodyPanel", "quality8599Button", 85, 99)]
    [InlineData("ageHeaderButton", "ageBodyPanel", "age25Button", 10, 24)]
    [InlineData("ageHeaderButton", "ageBodyPanel", "age2529Button", 25, 29)]
    [InlineData("ageHeaderButton", "ageBodyPanel", "age29Button", 30, 60)]
    public void Range_presets_store_both_bounds_and_show_them(string header, string body, string button, int min, int max)
    {
        using var rig = new ScoutRig().Open();
        bool quality = header.StartsWith("quality");
        if (button == "quality8599Button" || button == "age29Button")
        {
            // Start away from the default, so the preset has something to change.
            rig.Choose(header, body, quality ? "quality5059Button" : "age2529Button");
        }
        rig.Choose(header, body, button);
        // Both bounds are compared as one pair, so a preset that sets only its minimum or only its
        // maximum fails.
        Assert.Equal((min, max), quality ? (FilterController.qualityMin, FilterController.qualityMax) : (FilterController.ageMin, FilterController.ageMax));
        Assert.Equal($"{min} - {max}", rig.Driver.Text(quality ? "qualityHeaderText" : "ageHeaderText"));
        Assert.False(rig.Driver.Exists(body));
        var p = rig.Scout.GenerateQuery().parameters;
        // Quality sits at 2 and 3 and age at 0 and 1, so the preset 50 to 59 must be found at
        // indexes 2 and 3.
        Assert.Equal((min, max), quality ? ((int)p[2], (int)p[3]) : ((int)p[0], (int)p[1]));
    }

    /// <summary>
    /// Each row types two texts into freshly opened boxes and gives the bounds expected afterwards.
    /// Characters other than digits drop out, so 1e2 becomes 12, 2.5 becomes 25 and -5 becomes 5.
    /// Text without a digit leaves the default bound, as with abc giving 85. Bounds are neither
    /// swapped nor clamped: 90 to 80 and 5 to 999 are stored as typed.
    /// </summary>
    public static readonly TheoryData<string, string, string, int, int, string> TypedRanges = new()
    {
        // prefix, min text, max text, stored min, stored max, header
        { "quality", "90", "80", 90, 80, "90 - 80" },
        { "quality", "70", "75", 70, 75, "70 - 75" },
        { "quality", "abc", "75", 85, 99, "85 - 99" },
        { "quality", "72", "", 72, 99, "72 - 99" },
        { "quality", "72", "x", 72, 99, "72 - 99" },
        { "quality", "", "", 85, 99, "85 - 99" },
        { "quality", "-5", "999", 5, 999, "5 - 999" },
        { "age", "18", "21", 18, 21, "18 - 21" },
        { "age", "1e2", "30", 12, 30, "12 - 30" },
        { "age", "20", "2.5", 20, 25, "20 - 25" },
        // The boxes take digits only: what is not one never reaches them.
        { "age", "7a-", "", 7, 60, "7 - 60" },
        { "age", "025", "030", 25, 30, "25 - 30" },
        { "age", " 19", "", 19, 60, "19 - 60" },
    };

    [Theory]
    [MemberData(nameof(TypedRanges))]
    public void Typed_ranges_store_what_parses_and_the_header_shows_what_the_search_applies(string prefix, string min, string max, int storedMin, int storedMax, string header)
    {
        using var rig = new ScoutRig().Open();
        rig.OpenBody(prefix + "HeaderButton", prefix + "BodyPanel");
        rig.TypeRange(prefix + "MinForm", min);
        rig.TypeRange(prefix + "MaxForm", max);
        (int, int) stored = prefix == "quality" ? (FilterController.qualityMin, FilterController.qualityMax) : (FilterController.ageMin, FilterController.ageMax);
        // The stored numbers are checked apart from the header, since a header that merely echoed
        // the typed text would show 025 where 25 is stored.
        Assert.Equal((storedMin, storedMax), stored);
        Assert.Equal(header, rig.Driver.Text(prefix + "HeaderText"));
        // The header and the search's bounds never disagree.
        var p = rig.Scout.GenerateQuery().parameters;
        // Index of the minimum in the parameters; the maximum follows directly after it.
        int at = prefix == "quality" ? 2 : 0;
        Assert.Equal($"{p[at]} - {p[at + 1]}", rig.Driver.Text(prefix + "HeaderText"));
        Assert.True(rig.Driver.Exists(prefix + "BodyPanel"), "typing does not close the group");
    }

    [Theory]
    [InlineData("nat")]
    [InlineData("lg")]
    public void Every_country_button_stores_its_id_and_shows_its_flag(string prefix)
    {
        using var rig = new ScoutRig().Open();
        string group = prefix == "nat" ? "nationality" : "league";
        var sprites = global::Database.Sprites.Instance;
        // Pins the size of the table, so that a lost or added entry is noticed; the loops below
        // would simply run over whatever is there.
        Assert.Equal(50, global::Scout.Countries.Length);
        // Start from a country, so that the no-preference button has something to clear.
        var order = global::Scout.Countries.Skip(1).Append(global::Scout.Countries[0]);
        // One rig serves the whole round, so each choice has to replace the one before it. The
        // no-preference entry, first in the table, comes last here.
        foreach ((string word, int id) in order)
        {
            string button = prefix + word + "Button";
            rig.Choose(group + "HeaderButton", group + "BodyPanel", button);
            // Comparing the id as well as the flag matters, because the header alone would not
            // show that the wrong one of the two country filters was written.
            Assert.Equal(id, prefix == "nat" ? FilterController.nationality : FilterController.league);
            Assert.Equal(sprites.Flag(id), rig.Driver.Find(group + "HeaderSprite").Get<Image>().Sprite);
            Assert.False(rig.Driver.Exists(group + "BodyPanel"), button + " closes the flags");
        }
        // Every button shows the flag of its own id, and the shipped flags hold every one of them.
        foreach ((string word, int id) in global::Scout.Countries)
        {
            // The list was closed by the last choice, so the flag nodes are looked up among
            // inactive ones too.
            Assert.Equal(sprites.Flag(id), rig.Driver.Runtime.FindNode(prefix + word + "ButtonFlag", activeOnly: false).Get<Image>().Sprite);
            // The id is used directly as an index into countryFlags, so an id beyond the end fails
            // here as surely as an empty slot.
            Assert.NotNull(sprites.countryFlags[id]);
        }
    }

    [Fact]
    public void Country_filters_reach_the_query_after_the_positions()
    {
        using var rig = new ScoutRig().Open();
        rig.Choose("posHeaderButton", "posBodyPanel", "posForwardButton");
        rig.Choose("nationalityHeaderButton", "nationalityBodyPanel", "natTurkeyButton");
        rig.Choose("leagueHeaderButton", "leagueBodyPanel", "lgEnglandButton");
        PlayerQuery q = rig.Scout.GenerateQuery();
        // No specific position is chosen, so nationality takes $p5, the number a specific position
        // gets in the test above. Placeholders are numbered by the filters in use, not fixed for
        // each filter.
        Assert.EndsWith("AND position = $p4 AND nationalityId = $p5 AND leagueId = $p6", q.statement);
        // After the default bounds come 1 for forward, 37 for Turkey and 8 for England, in the
        // order of the conditions.
        Assert.Equal(new object[] { 30, 60, 85, 99, 1, 37, 8 }, q.parameters);
    }

    [Fact]
    public void Revert_resets_every_filter_header_and_body_and_empties_the_name_but_keeps_the_typed_ranges()
    {
        // The setup moves every filter off its default, because one left untouched would pass
        // whether or not the revert handled it.
        using var rig = new ScoutRig().Open();
        rig.Choose("posHeaderButton", "posBodyPanel", "posDefenderButton");
        rig.Choose("defSpPosHeaderButton", "defSpPosBodyPanel", "defSpPosRBButton");
        rig.Choose("nationalityHeaderButton", "nationalityBodyPanel", "natBrazilButton");
        rig.Choose("leagueHeaderButton", "leagueBodyPanel", "lgGermanyButton");
        rig.Choose("ageHeaderButton", "ageBodyPanel", "age25Button");
        // Quality is typed instead of picked from a preset, so that its boxes hold text whose fate
        // can be checked after the revert.
        rig.OpenBody("qualityHeaderButton", "qualityBodyPanel");
        rig.TypeRange("qualityMinForm", "60");
        rig.TypeRange("qualityMaxForm", "70");
        rig.Scout.searchByNameForm.Text = "keller";
        // Leaves a list open at the moment of the revert, so that closing the bodies is really put
        // to the test.
        rig.OpenBody("posHeaderButton", "posBodyPanel");

        rig.Tap("revertFiltersButton");

        Assert.Equal((0, 0, 0, 0), (FilterController.position, FilterController.specificPosition, FilterController.nationality, FilterController.league));
        Assert.Equal((30, 60, 85, 99), (FilterController.ageMin, FilterController.ageMax, FilterController.qualityMin, FilterController.qualityMax));
        Assert.Equal(Pos("0"), rig.Driver.Text("posHeaderText"));
        Assert.Equal("85 - 99", rig.Driver.Text("qualityHeaderText"));
        Assert.Equal("30 - 60", rig.Driver.Text("ageHeaderText"));
        Assert.Equal(global::Database.Sprites.Instance.Flag(0), rig.Driver.Find("nationalityHeaderSprite").Get<Image>().Sprite);
        Assert.Equal(global::Database.Sprites.Instance.Flag(0), rig.Driver.Find("leagueHeaderSprite").Get<Image>().Sprite);
        Assert.Equal("", rig.Scout.searchByNameForm.Text);
        foreach (string body in Bodies) Assert.False(rig.Driver.Exists(body), body + " should be closed");
        Assert.False(rig.Driver.Exists("defSpPosPanel"));
        // The boxes still read 60 and 70 while the filter is back at 85 to 99. Box text is
        // therefore no measure of the active filter; the header and FilterController are.
        Assert.Equal("60", rig.Scout.qualityMinForm.Text);
        Assert.Equal("70", rig.Scout.qualityMaxForm.Text);
        // Ends on the query, since a filter that only looked reset would still narrow the search.
        Assert.Equal(new object[] { 30, 60, 85, 99 }, rig.Scout.GenerateQuery().parameters);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void Every_text_key_of_the_screen_exists_in_all_nine_languages(int language)
    {
        // The language is handed over before the screen opens, so the captions are built in it
        // from the start.
        using var rig = new ScoutRig(language: language).Open();
        var manager = LanguageManager.Instance;
        // Gathers the keys from the nodes of the opened screen instead of a written list, so a
        // newly added label is covered without a change here.
        var keys = rig.App.Runtime.ScreenRoot.Descendants().Select(n => n.Get<LanguageKey>()).Where(k => k != null).Select(k => k.key).Distinct().ToList();
        // These two known keys guard against an empty harvest, with which the loops below would
        // pass without checking anything.
        Assert.Contains("Scout.title", keys);
        Assert.Contains("PlayerList.sortByQualityButton", keys);
        // Looks through all languages of the manager, whichever one the screen was opened in. A
        // blank value counts as missing, because the label would show nothing.
        foreach (Language l in manager.languages)
            foreach (string key in keys)
                Assert.True(l.textKeyValueList.Any(t => t.key == key && !string.IsNullOrWhiteSpace(t.value)), $"{l.languageString} lacks {key}");
        // Button captions from the translation tables follow the language too.
        Assert.Equal(TranslateDatabase.Text(TranslateDatabase.positions, "4", language), Caption(rig, "posGoalkeeperButton"));
    }
}
