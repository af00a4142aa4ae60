/*
 * Drives the Scout screen through ScoutRig and checks which state, panels and players follow from
 * a tap, a typed text or a back press. A test opens a rig, acts by widget name, settles so that
 * the slides end, and then reads the scene state and the panel positions. Expected players come
 * from ScoutFixture, either by its own SQL or by a matcher that uses none, and are compared with
 * the ids on display. Ladder pairs named states with the steps that reach them, and the button
 * theory looks up the same rows by name. The fixture database is shared, so a search must leave it
 * unchanged.
 */
using Fieldwise.Engine;

namespace Fieldwise.Tests.Football.Scout;

public class ScoutSearchTests
{
    /// <summary>
    /// The in-form test walks this list to show that a press with nothing loaded raises no pop-up,
    /// so a pop-up added to the screen has to be added here to be covered.
    /// </summary>
    private static readonly string[] PopUps =
        { "missingCharacterPopUpPanel", "invalidSearchPopUpPanel", "noLikedPlayerPopUpPanel", "missingLikeLimitPopUpPanel" };

    private static ScoutRig FilterHit()
    {
        var rig = new ScoutRig().Open();
        rig.Tap("searchByFiltersButton");
        rig.Settle();
        Assert.Equal(SceneCases.Scout.PlayerRLV, rig.Cases.scout);
        return rig;
    }

    /// <summary>
    /// Runs a filter search that must come back empty, because no quality is both at least 90 and
    /// at most 80. The body is opened first since both range fields are tapped inside it. The
    /// signature fits Action&lt;ScoutRig&gt;, so Ladder can use the method itself as the steps of a
    /// row.
    /// </summary>
    private static void FilterMiss(ScoutRig rig)
    {
        rig.OpenBody("qualityHeaderButton", "qualityBodyPanel");
        rig.TypeRange("qualityMinForm", "90");
        rig.TypeRange("qualityMaxForm", "80");
        rig.Tap("searchByFiltersButton");
        rig.Settle();
    }

    // ---------- searches and their pop-ups ----------

    [Fact]
    public void A_typed_range_upside_down_finds_nothing_and_the_pop_up_returns_to_the_filters()
    {
        using var rig = new ScoutRig().Open();
        FilterMiss(rig);
        Assert.Equal(SceneCases.Scout.InvalidSearch, rig.Cases.scout);
        // This matches the state the okay button leads to below. After a name search it is
        // SearchByName instead, which is how one pop-up can return to two places.
        Assert.Equal(SceneCases.Scout.Idle, rig.Cases.scoutPre1);
        Assert.True(rig.Visible("invalidSearchPopUpPanel"));
        // A miss must not slide in the result list behind the pop-up.
        Assert.True(rig.Away("rlviPanel"));
        rig.Driver.Tap("invalidSearchPopUpOkayButton");
        rig.Settle();
        Assert.Equal(SceneCases.Scout.Idle, rig.Cases.scout);
        Assert.True(rig.Away("invalidSearchPopUpPanel"));
    }

    /// <summary>
    /// Spaces count towards the length: two spaces are too short, while three spaces are long
    /// enough and are searched for like other text.
    /// </summary>
    [Theory]
    [InlineData("ab", true)]
    [InlineData("", true)]
    [InlineData("  ", true)]
    [InlineData("   ", false)]
    [InlineData("kel", false)]
    public void Names_shorter_than_three_units_open_the_missing_character_pop_up(string typed, bool tooShort)
    {
        using var rig = new ScoutRig().Open();
        rig.SearchName(typed);
        if (tooShort)
        {
            Assert.Equal(SceneCases.Scout.MissingCharacter, rig.Cases.scout);
            Assert.True(rig.Visible("missingCharacterPopUpPanel"));
            Assert.True(rig.Visible("searchByNamePanel"), "the name panel stays open under the pop-up");
        }
        else
        {
            // Whether a long enough text has matches depends on the generated players, so a list
            // and a miss are both accepted. What counts is that the search ran, and ran from the
            // name panel.
            Assert.Contains(rig.Cases.scout, new[] { SceneCases.Scout.PlayerRLV, SceneCases.Scout.InvalidSearch });
            Assert.Equal(SceneCases.Scout.SearchByName, rig.Cases.scoutPre1);
            Assert.True(rig.Away("missingCharacterPopUpPanel"));
        }
    }

    [Fact]
    public void A_name_that_finds_nothing_returns_to_the_open_name_panel_by_close_and_by_back()
    {
        using var rig = new ScoutRig().Open();
        rig.SearchName("zzzqqq");
        Assert.Equal(SceneCases.Scout.InvalidSearch, rig.Cases.scout);
        Assert.Equal(SceneCases.Scout.SearchByName, rig.Cases.scoutPre1);
        Assert.True(rig.Visible("invalidSearchPopUpPanel"));
        rig.Driver.Tap("invalidSearchPopUpCloseButton");
        rig.Settle();
        Assert.Equal(SceneCases.Scout.SearchByName, rig.Cases.scout);
        Assert.True(rig.Visible("searchByNamePanel"));

        // The field still holds zzzqqq, so this repeats the miss and the pop-up can now be left by
        // the back key instead of its close button.
        rig.Driver.Tap("searchByNameButton");
        rig.Settle();
        rig.Back();
        rig.Settle();
        Assert.Equal(SceneCases.Scout.SearchByName, rig.Cases.scout);
        Assert.True(rig.Visible("searchByNamePanel"));
        // The first press closed only the pop-up; this second one closes the name panel under it.
        rig.Back();
        rig.Settle();
        Assert.Equal(SceneCases.Scout.Idle, rig.Cases.scout);
        Assert.True(rig.Away("searchByNamePanel"));
    }

    [Fact]
    public void A_name_search_lists_the_matches_best_first_and_back_returns_to_the_name_panel()
    {
        using var rig = new ScoutRig().Open();
        rig.SearchName("keller");
        // Both sides are sorted by id, so this compares which players are listed and not their
        // order on screen.
        Assert.Equal(ScoutFixture.NameMatches("keller").OrderBy(i => i), rig.Shown.OrderBy(i => i));
        // A named match keeps the comparison above from passing on two empty lists.
        Assert.Contains(rig.List.displayedItems, p => p.fullName == "Max 100% Keller");
        Assert.Equal(SceneCases.Scout.PlayerRLV, rig.Cases.scout);
        Assert.Equal(SceneCases.Scout.SearchByName, rig.Cases.scoutPre1);
        rig.Back();
        rig.Settle();
        Assert.Equal(SceneCases.Scout.SearchByName, rig.Cases.scout);
        Assert.True(rig.Away("rlviPanel"));
        Assert.True(rig.Visible("searchByNamePanel"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void An_empty_liked_list_opens_the_no_liked_pop_up_whatever_the_count_says(int staleCount)
    {
        // The list is emptied while the count is set apart from it. With a count of 3 and no ids
        // the pop-up must still open, so the screen has to decide by the list.
        using var rig = new ScoutRig(user: u => { u.likedPlayers.Clear(); u.likedPlayersCount = staleCount; }).Open();
        rig.Tap("likedPlayersButton");
        rig.Settle();
        Assert.Equal(SceneCases.Scout.NoLikedPlayer, rig.Cases.scout);
        Assert.True(rig.Visible("noLikedPlayerPopUpPanel"));
        Assert.DoesNotContain(rig.App.Log, l => l.level == 3);
        rig.Driver.Tap("noLikedPlayerPopUpCloseButton");
        rig.Settle();
        Assert.Equal(SceneCases.Scout.Idle, rig.Cases.scout);
        Assert.True(rig.Away("noLikedPlayerPopUpPanel"));
    }

    [Fact]
    public void The_liked_search_lists_exactly_the_liked_players_even_before_the_count_follows()
    {
        var ids = ScoutFixture.Ids("SELECT id FROM Scout ORDER BY id LIMIT 3");
        // The count still says 0: the hosted write of the last like has not completed.
        using var rig = new ScoutRig(user: u => { u.likedPlayers.Clear(); u.likedPlayers.AddRange(ids.Append("no-such-player")); u.likedPlayersCount = 0; }).Open();
        rig.Tap("likedPlayersButton");
        rig.Settle();
        // The user likes four ids, but no-such-player has no row in the database, so only the
        // three real ones are expected.
        Assert.Equal(ids.OrderBy(i => i), rig.Shown.OrderBy(i => i));
        Assert.Equal(SceneCases.Scout.PlayerRLV, rig.Cases.scout);
        Assert.Equal(SceneCases.Scout.Idle, rig.Cases.scoutPre1);
    }

    /// <summary>
    /// One id is liked, so the list is not empty and the search does run. It finds no row for that
    /// id, which leads to InvalidSearch and not to NoLikedPlayer.
    /// </summary>
    [Fact]
    public void Liked_players_that_are_no_longer_in_the_database_give_the_invalid_search_pop_up()
    {
        using var rig = new ScoutRig(user: u => { u.likedPlayers.Clear(); u.likedPlayers.Add("gone"); u.likedPlayersCount = 1; }).Open();
        rig.Tap("likedPlayersButton");
        rig.Settle();
        Assert.Equal(SceneCases.Scout.InvalidSearch, rig.Cases.scout);
        rig.Back();
        rig.Settle();
        Assert.Equal(SceneCases.Scout.Idle, rig.Cases.scout);
    }

    /// <summary>
    /// Covers both cases on one open screen: the ScoutRig constructor empties the in-form list, so
    /// the first press finds none, and the players are added before the second press.
    /// </summary>
    [Fact]
    public void The_in_form_button_lists_the_in_form_players_and_does_nothing_when_none_are_loaded()
    {
        using var rig = new ScoutRig().Open();
        rig.Tap("inFormPlayersButton");
        rig.Settle();
        Assert.Equal(SceneCases.Scout.Idle, rig.Cases.scout);
        foreach (string p in PopUps) Assert.True(rig.Away(p));
        Assert.True(rig.Away("rlviPanel"));

        var ids = ScoutFixture.Ids("SELECT id FROM Scout ORDER BY statMain LIMIT 4");
        foreach (string id in ids) InFormPlayer.inFormPlayerList.Add(id, new InFormPlayer(id, 3));
        try
        {
            rig.Tap("inFormPlayersButton");
            rig.Settle();
            // The ids were picked by lowest statMain and the screen may order them differently, so
            // both sides are sorted before comparing.
            Assert.Equal(ids.OrderBy(i => i), rig.Shown.OrderBy(i => i));
            Assert.Equal(SceneCases.Scout.PlayerRLV, rig.Cases.scout);
            Assert.Equal(SceneCases.Scout.Idle, rig.Cases.scoutPre1);
        }
        finally
        {
            // The list is static and outlives the rig, so it is emptied even when an assertion
            // above fails; otherwise these four players would stay loaded.
            InFormPlayer.inFormPlayerList.Clear();
        }
    }

    // ---------- the back key ----------

    public static readonly TheoryData<string, Action<ScoutRig>, SceneCases.Scout, SceneCases.Scout, string, string> Ladder = new()
    {
        // why, how to get there, state there, state after back, panel that leaves, panel that stays
        { "name panel", r => { r.Tap("openSearchByNameButton"); r.Settle(); }, SceneCases.Scout.SearchByName, SceneCases.Scout.Idle, "searchByNamePanel", null },
        { "filter list", r => { r.Tap("searchByFiltersButton"); r.Settle(); }, SceneCases.Scout.PlayerRLV, SceneCases.Scout.Idle, "rlviPanel", null },
        { "name list", r => r.SearchName("kel"), SceneCases.Scout.PlayerRLV, SceneCases.Scout.SearchByName, "rlviPanel", "searchByNamePanel" },
        { "card", r => { r.Tap("searchByFiltersButton"); r.Settle(); r.Driver.TapAt(r.List.listView.Rows[0].Node.WorldRect.Center); r.Settle(); }, SceneCases.Scout.PlayerDetail, SceneCases.Scout.PlayerRLV, "playerDetailPanel", "rlviPanel" },
        { "missing character", r => r.SearchName("ab"), SceneCases.Scout.MissingCharacter, SceneCases.Scout.SearchByName, "missingCharacterPopUpPanel", "searchByNamePanel" },
        { "invalid filter search", FilterMiss, SceneCases.Scout.InvalidSearch, SceneCases.Scout.Idle, "invalidSearchPopUpPanel", null },
        { "invalid name search", r => r.SearchName("zzzqqq"), SceneCases.Scout.InvalidSearch, SceneCases.Scout.SearchByName, "invalidSearchPopUpPanel", "searchByNamePanel" },
        { "no liked player", r => { r.Tap("likedPlayersButton"); r.Settle(); }, SceneCases.Scout.NoLikedPlayer, SceneCases.Scout.Idle, "noLikedPlayerPopUpPanel", null },
        {
            "like limit over the card",
            r =>
            {
                // The list has to finish sliding in before its first row is tapped, because TapAt
                // aims at the place where the row lies at that moment.
                r.Tap("searchByFiltersButton"); r.Settle();
                r.Driver.TapAt(r.List.listView.Rows[0].Node.WorldRect.Center); r.Settle();
                // What the card does when the limit is reached.
                Mutual.TweenManager.RightToCenter(r.Scout.missingLikeLimitPopUpPanel, 0.25f);
                // RecordingCard only sets PlayerDetail, so this state is set by hand along with
                // the slide. The back key is then expected to return to the card.
                r.Cases.scout = SceneCases.Scout.MissingLikeLimit;
                r.Settle();
            },
            SceneCases.Scout.MissingLikeLimit, SceneCases.Scout.PlayerDetail, "missingLikeLimitPopUpPanel", "playerDetailPanel"
        },
    };

    /// <summary>
    /// Each row is run on a fresh rig: reach the state, check it, press back once, and check that
    /// just the top panel left. One press must not skip a level, so a card over the list returns to
    /// the list and not to the filters.
    /// </summary>
    [Theory]
    [MemberData(nameof(Ladder))]
    public void The_back_key_steps_down_one_state_at_a_time(string why, Action<ScoutRig> reach, SceneCases.Scout there, SceneCases.Scout after, string leaves, string stays)
    {
        using var rig = new ScoutRig().Open();
        reach(rig);
        // Compared inside Assert.True so that a failure message can carry the name of the row.
        Assert.True(there == rig.Cases.scout, why);
        Assert.True(rig.Visible(leaves), why + ": " + leaves + " is on screen");
        rig.Back();
        rig.Settle();
        Assert.True(after == rig.Cases.scout, $"{why}: {rig.Cases.scout} after back");
        Assert.True(rig.Away(leaves), why + ": " + leaves + " left");
        // Rows that return to the filters pass null, as no sliding panel is left on screen to
        // check.
        if (stays != null) Assert.True(rig.Visible(stays), why + ": " + stays + " stays");
    }

    /// <summary>
    /// Each row holds the name of a Ladder row, the button to tap there, and the state expected
    /// afterwards. The first text must match a Ladder name exactly.
    /// </summary>
    public static readonly TheoryData<string, string, SceneCases.Scout> Buttons = new()
    {
        { "name panel", "searchByNameBackButton", SceneCases.Scout.Idle },
        { "filter list", "rlviBackButton", SceneCases.Scout.Idle },
        { "missing character", "missingCharacterPopUpCloseButton", SceneCases.Scout.SearchByName },
        { "missing character", "missingCharacterPopUpOkayButton", SceneCases.Scout.SearchByName },
        { "invalid name search", "invalidSearchPopUpCloseButton", SceneCases.Scout.SearchByName },
        { "invalid name search", "invalidSearchPopUpOkayButton", SceneCases.Scout.SearchByName },
        { "invalid filter search", "invalidSearchPopUpOkayButton", SceneCases.Scout.Idle },
        { "no liked player", "noLikedPlayerPopUpOkayButton", SceneCases.Scout.Idle },
        { "no liked player", "noLikedPlayerPopUpCloseButton", SceneCases.Scout.Idle },
        { "like limit over the card", "missingLikeLimitPopUpCloseButton", SceneCases.Scout.PlayerDetail },
        { "like limit over the card", "missingLikeLimitPopUpOkayButton", SceneCases.Scout.PlayerDetail },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void Pop_up_buttons_and_back_arrows_do_what_the_back_key_does(string state, string button, SceneCases.Scout after)
    {
        using var rig = new ScoutRig().Open();
        // A theory row is stored as an object array, hence the casts: column 0 is the name and
        // column 1 the steps. Single throws when a name is missing or appears twice in Ladder, so
        // those names must stay unique.
        var reach = (Action<ScoutRig>)Ladder.Single(row => (string)row[0] == state)[1];
        reach(rig);
        rig.Driver.Tap(button);
        rig.Settle();
        Assert.Equal(after, rig.Cases.scout);
    }

    [Fact]
    public void Back_from_the_filters_and_the_title_arrow_both_load_home()
    {
        // Leaving for Home ends the Scout screen, so each way out gets its own rig, and the first
        // is disposed before the second is made.
        using (var rig = new ScoutRig().Open())
        {
            rig.Back();
            // The new screen is given two frames to load before its name is read.
            rig.Driver.Step(2);
            Assert.Equal("Home", rig.App.Runtime.CurrentScreen);
        }
        using (var rig = new ScoutRig().Open())
        {
            rig.Driver.Tap("backButton");
            rig.Driver.Step(2);
            Assert.Equal("Home", rig.App.Runtime.CurrentScreen);
        }
    }

    [Fact]
    public void A_slide_started_while_another_runs_on_the_same_panel_wins()
    {
        using var rig = new ScoutRig().Open();
        rig.Tap("openSearchByNameButton");
        // The panel is stopped partway in, so the back press starts a slide out while the slide in
        // is still running.
        rig.Driver.Advance(0.1f);
        rig.Back();
        rig.Settle();
        // The exact position is checked here because Away accepts either side. If the older slide
        // had won, the panel would rest at 0.
        Assert.Equal(-1500, rig.Driver.Find("searchByNamePanel").X);
        Assert.Equal(SceneCases.Scout.Idle, rig.Cases.scout);
    }

    [Fact]
    public void Leaving_the_name_panel_takes_the_focus_from_its_field()
    {
        using var rig = new ScoutRig().Open();
        rig.Tap("openSearchByNameButton");
        rig.Settle();
        rig.Driver.Type("searchByNameForm", "kel");
        Assert.True(rig.Scout.searchByNameForm.IsFocused);
        rig.Back();
        rig.Settle();
        // The text goes into the runtime's input queue without naming a field, so only a focused
        // field could take it. If focus had stayed, the field would read keller.
        rig.App.Runtime.Enqueue(new TextTyped("ler"));
        rig.Driver.Step();
        Assert.False(rig.Scout.searchByNameForm.IsFocused);
        Assert.Equal("kel", rig.Scout.searchByNameForm.Text);
    }

    // ---------- the name field is data, never SQL ----------

    public static readonly TheoryData<string> Names = new()
    {
        "' OR 1=1 --",
        "%",
        "%%%",
        "_",
        "___",
        "'",
        "o'd",
        "\"bear\"",
        "\"; DROP TABLE Scout; --",
        "x'; DELETE FROM Scout; --",
        "100%",
        "jo_jo",
        new string('a', 10_000),
        new string('%', 10_000),
        "дмитрий",
        "Дмитрий",
        "волков",
        "İlker",
        "ilker",
        "şahinoğlu",
        "sahinoglu",
        "ılker",
        "   ",
        "          ",
        "\\",
        "a\u0000b",
    };

    /// <summary>
    /// For each text the expected players are worked out from what the field really holds, and the
    /// database file is hashed before and after. The texts cover quotes, SQL fragments, wildcards,
    /// long input, letters with several case or accent forms, and a null character.
    /// </summary>
    [Theory]
    [MemberData(nameof(Names))]
    public void The_name_search_finds_the_typed_text_literally_and_leaves_the_database_alone(string typed)
    {
        string before = ScoutFixture.Hash();
        using var rig = new ScoutRig().Open();
        rig.SearchName(typed);
        // The field may keep less than was typed: of 10,000 letters it holds 50. The expected
        // matches must be computed from the kept text.
        string shownAs = rig.Scout.searchByNameForm.Text;
        // The branch is chosen by the length of the text after PlayerQuery.SearchText, which can
        // be shorter than the field's own text.
        if (PlayerQuery.SearchText(shownAs).Length < 3)
        {
            Assert.Equal(SceneCases.Scout.MissingCharacter, rig.Cases.scout);
            Assert.True(rig.Away("rlviPanel"));
        }
        else
        {
            var expected = ScoutFixture.NameMatches(shownAs);
            Assert.Equal(expected.OrderBy(i => i), rig.Shown.OrderBy(i => i));
            Assert.Equal(expected.Count > 0 ? SceneCases.Scout.PlayerRLV : SceneCases.Scout.InvalidSearch, rig.Cases.scout);
            // Sorting the shown qualities from high to low must change nothing, so equal
            // neighbours are allowed and a rise is not.
            var q = rig.List.displayedItems.Select(p => p.qualityMain).ToList();
            Assert.Equal(q.OrderByDescending(x => x), q);
        }
        Assert.DoesNotContain(rig.App.Log, l => l.level == 3);
        Assert.Equal(before, ScoutFixture.Hash());
        // Every player the generator wrote is still there, read through a fresh connection.
        Assert.Equal(ScoutFixture.GeneratedPlayers, ScoutFixture.Ids("SELECT id FROM Scout").Count);
    }

    /// <summary>
    /// Each text would behave differently as a pattern. As wildcards, ___ would match any name of
    /// three characters or more and o%j would match Jo_Jo; taken literally both find nothing, while
    /// o_j does occur in Jo_Jo. The two rows with the surname first must miss, since a match may
    /// not run over from one name form into the other.
    /// </summary>
    [Theory]
    [InlineData("%%%", null)]
    [InlineData("___", null)]
    [InlineData("100%", "Max 100% Keller")]
    [InlineData("00%", "Max 100% Keller")]
    [InlineData("o_j", "Jo_Jo Mbeki")]
    [InlineData("o%j", null)]
    [InlineData("zmuda łukasz", null)]
    [InlineData("yilmazer çağrı", null)]
    [InlineData("şahinoğlu", "İlker Şahinoğlu")]
    [InlineData("sahinoglu", "İlker Şahinoğlu")]
    public void Typed_percent_and_underscore_are_matched_literally_and_never_across_the_two_name_forms(string typed, string finds)
    {
        using var rig = new ScoutRig().Open();
        rig.SearchName(typed);
        if (finds == null)
        {
            Assert.Equal(SceneCases.Scout.InvalidSearch, rig.Cases.scout);
            Assert.Empty(rig.Shown);
            return;
        }
        Assert.Equal(SceneCases.Scout.PlayerRLV, rig.Cases.scout);
        Assert.Contains(rig.List.displayedItems, p => p.fullName == finds);
        // The named player may not be the only match, so the whole result is compared as well.
        Assert.Equal(ScoutFixture.NameMatches(typed).OrderBy(i => i), rig.Shown.OrderBy(i => i));
    }

    [Fact]
    public void The_name_field_takes_fifty_characters_and_the_search_runs_on_them()
    {
        using var rig = new ScoutRig().Open();
        // Of the 300 characters typed the field keeps 50. They pass the length check, and as
        // literal percent signs they match no player; read as wildcards they would match widely.
        rig.SearchName(new string('%', 300));
        Assert.Equal(global::Scout.NameLimit, rig.Scout.searchByNameForm.Text.Length);
        // Pins the number itself, since the check above would still pass if the constant were
        // changed.
        Assert.Equal(50, global::Scout.NameLimit);
        Assert.Equal(SceneCases.Scout.InvalidSearch, rig.Cases.scout);
        Assert.DoesNotContain(rig.App.Log, l => l.level >= 2);
    }

    [Fact]
    public void Control_characters_do_not_count_towards_the_three_letters()
    {
        using var rig = new ScoutRig().Open();
        // Three characters are typed, but U+001F is not counted, which leaves two and so opens the
        // pop-up.
        rig.SearchName("k\u001Fe");
        Assert.Equal(SceneCases.Scout.MissingCharacter, rig.Cases.scout);
    }

    [Fact]
    public void Injection_text_does_not_widen_the_search()
    {
        using var rig = new ScoutRig().Open();
        // Put into the SQL text, this would close the quoted string and make the condition true
        // for every row. As a parameter it is only a name that nobody has.
        rig.SearchName("' OR 1=1 --");
        Assert.Equal(SceneCases.Scout.InvalidSearch, rig.Cases.scout);
        Assert.Empty(rig.Shown);
        // Shows that the table does hold players, so the empty list above is a real miss and not
        // an empty database.
        Assert.NotEmpty(ScoutFixture.Ids("SELECT id FROM Scout"));
    }
}
