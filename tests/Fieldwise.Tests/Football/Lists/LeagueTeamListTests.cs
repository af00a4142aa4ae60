/*
 * Drives the league list and the team list through a ListRig, which opens a named screen over a
 * small fixture database, and checks what the user would see. Most tests tap a sort button or a
 * row, then compare the generator's displayedItems, its sort value, the lit arrow and the texts of
 * the visible rows. A league tap leads to the team list and a team tap to the player list, so
 * several tests follow that chain. Slides need time, so tests advance the driver before they check
 * a panel's position. Some state is static, such as the battle league's team list, and is filled
 * before the screen opens.
 */
using System.Globalization;
using Database;
using Fieldwise.Engine;
using Fieldwise.Tests.Football.Database;

namespace Fieldwise.Tests.Football.Lists;

public class LeagueTeamListTests
{
    /// <summary>
    /// Both names come from the generators' own constants, so a renamed panel is still found by the
    /// lookups here.
    /// </summary>
    private const string LeaguePanel = LeagueGenerate.PanelName, TeamPanel = TeamGenerate.PanelName;

    // Ids 5 to 8 are countries with flags; 999 has none. "Atlantis" is no key of the translation table.
    private static readonly LeagueRow[] FiveLeagues =
    {
        new("8", "England", 6, 24, 46),
        new("6", "China", 4, 18, 34),
        new("999", "Atlantis", 1, 10, 18),
        new("7", "Egypt", 2, 20, 38),
        new("5", "Chile", 3, 16, 30),
    };

    /// <summary>
    /// The number is the sort key and the chopped text is only shown. The two orders differ: as
    /// text "€900M" comes after "€1.2B", though it is the smaller value. Beijing belongs to league
    /// 6 and must stay out of England's list.
    /// </summary>
    private static readonly TeamRow[] EnglandTeams =
    {
        TeamRow.Of("8", "t1", "Zonguldak", 100_000_000, goal: 31) with { squadValueChopped = "€100M" },
        TeamRow.Of("8", "t2", "Cide SK", 900_000_000, goal: 12) with { squadValueChopped = "€900M" },
        TeamRow.Of("8", "t3", "Çay FK", 1_200_000_000, goal: 55) with { squadValueChopped = "€1.2B" },
        TeamRow.Of("8", "t4", "Ilgaz", 150_000_000, goal: 7) with { squadValueChopped = "€150M" },
        TeamRow.Of("8", "t5", "İzmir", 250_000_000, goal: 40) with { squadValueChopped = "€250M" },
        TeamRow.Of("6", "t6", "Beijing", 50_000_000, goal: 3),
    };

    /// <summary>
    /// The three Çay FK players are listed out of quality order, so a sorted result (c2, c3, c1)
    /// can't come from the read order. Zonguldak has no player here, which the pop-up test relies
    /// on.
    /// </summary>
    private static readonly ScoutRow[] Players =
    {
        ScoutRow.Of("c1", "Low", main: 60, team: "Çay FK"),
        ScoutRow.Of("c2", "High", main: 90, team: "Çay FK"),
        ScoutRow.Of("c3", "Mid", main: 75, team: "Çay FK"),
        ScoutRow.Of("i1", "Izzy", main: 70, team: "İzmir"),
        ScoutRow.Of("b1", "Bei", main: 65, team: "Beijing"),
    };

    /// <summary>
    /// Null leagues means the five above. With withTeams false the team read fails, which is how
    /// the closed-panel test provokes its error.
    /// </summary>
    private static FootballFixture Fixture(IEnumerable<LeagueRow> leagues = null, bool withTeams = true)
        => new FootballFixture(players: Players, leagues: leagues ?? FiveLeagues, teams: EnglandTeams, withTeams: withTeams);

    private static string[] Names(IEnumerable<League> leagues) => leagues.Select(l => l.name).ToArray();
    private static string[] Names(IEnumerable<Team> teams) => teams.Select(t => t.name).ToArray();

    /// <summary>
    /// Runs the body under the named culture and puts the old one back in a finally block, so a
    /// failed assertion doesn't leak the culture into later tests on the thread.
    /// </summary>
    private static void WithCulture(string name, Action body)
    {
        CultureInfo old = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(name);
            body();
        }
        finally { CultureInfo.CurrentCulture = old; }
    }

    /// <summary>Exactly the named arrow is lit, the other five are dimmed.</summary>
    private static void AssertLit(List<Image> arrows, Image lit)
    {
        Colors c = Colors.Instance;
        // Three sort keys with two directions each make six arrows.
        Assert.Equal(6, arrows.Count);
        // Matched by reference, so the list must hold the very Image that the generator's field
        // holds, and hold it once.
        Assert.Single(arrows, a => ReferenceEquals(a, lit));
        foreach (Image a in arrows)
            Assert.Equal(ReferenceEquals(a, lit) ? c.sortingArrowActive : c.sortingArrowInactive, a.Color);
    }

    // ---------- league list ----------

    [Fact]
    public void Leagues_open_by_the_shown_name_ascending_with_translated_labels_flags_and_numbers()
    {
        WithCulture("tr-TR", () =>
        {
            using var rig = new ListRig(Fixture(), languageId: 1).Open("LeaguesOverview");
            LeagueGenerate g = rig.Leagues;
            // displayedItems keeps the untranslated names, so this order looks wrong in English.
            // It follows the labels checked below: Chile comes last because it is shown as "Şili",
            // and England precedes Egypt as "İngiltere" before "Mısır".
            Assert.Equal(new[] { "Atlantis", "China", "England", "Egypt", "Chile" }, Names(g.displayedItems));
            Assert.Equal(LeagueGenerate.SortTypes.NameAscending, g.sort);
            AssertLit(g.sortingArrows, g.sortByNameAscending);
            Assert.Equal(5, g.listView.RowCount);

            List<LeagueRLVI> rows = rig.ShownRows<LeagueRLVI>(LeaguePanel);
            Assert.Equal(5, rows.Count);
            // Atlantis has no translation, so its own name is shown.
            Assert.Equal(new[] { "Atlantis", "Çin", "İngiltere", "Mısır", "Şili" }, rows.Select(r => r.leagueText.Text));
            Assert.Equal(new[] { "10", "18", "24", "20", "16" }, rows.Select(r => r.teamCountText.Text));
            Assert.Equal(new[] { "18", "34", "46", "38", "30" }, rows.Select(r => r.weeksText.Text));
            Sprites s = Sprites.Instance;
            // Atlantis has id 999, far past the last flag, so it gets the neutral flag at index 0.
            Assert.Equal(s.Flag(0), rows[0].leagueFlag.Sprite);
            Assert.Equal(new[] { s.Flag(6), s.Flag(8), s.Flag(7), s.Flag(5) }, rows.Skip(1).Select(r => r.leagueFlag.Sprite));
            Assert.Equal("flags/flag_005.png", rows[4].leagueFlag.Sprite);
            Assert.All(rows, r => Assert.Equal(Colors.Instance.rlviButton, r.buttonColor.Color));
            Assert.All(rows, r => Assert.False(r.newCreated));
        });
    }

    /// <summary>
    /// The ids run from 10 to 19 in the order of this array, which is not alphabetical, so an
    /// unsorted list would fail each case below.
    /// </summary>
    private static readonly LeagueRow[] TenLeagues = new[] { "Austria", "Norway", "Peru", "Albania", "Iceland", "Spain", "Estonia", "Chile", "Turkey", "Sweden" }
        .Select((name, i) => new LeagueRow((10 + i).ToString(CultureInfo.InvariantCulture), name, 2, 10 + i, 20 + i)).ToArray();

    // The device's culture is Swedish, where Ö comes after Z: the order must follow the screen's language.
    [Theory]
    [InlineData(0, "Albania Austria Chile Estonia Iceland Norway Peru Spain Sweden Turkey")]
    [InlineData(5, "Albania Chile Estonia Iceland Norway Austria Peru Sweden Spain Turkey")]
    [InlineData(1, "Albania Austria Estonia Spain Sweden Iceland Norway Peru Chile Turkey")]
    [InlineData(3, "Austria Albania Iceland Spain Norway Peru Turkey Chile Sweden Estonia")]
    public void Leagues_sort_by_the_name_shown_in_the_language_s_own_order_both_ways(int languageId, string ascending)
    {
        // The case for language 5 shows the point best: Austria belongs between Norway and Peru
        // because its shown name begins with Ö. Sorted by the Swedish culture set here it would
        // come last.
        WithCulture("sv-SE", () =>
        {
            using var rig = new ListRig(Fixture(TenLeagues), languageId: languageId).Open("LeaguesOverview");
            LeagueGenerate g = rig.Leagues;
            string[] expected = ascending.Split(' ');
            Assert.Equal(expected, Names(g.displayedItems));
            Assert.Equal(LeagueGenerate.SortTypes.NameAscending, g.sort);
            // The list opened by name ascending, so the first press on the name button already
            // flips it. The ten shown names differ, which makes descending the exact reverse.
            rig.TapIn(LeaguePanel, "sortByNameButton");
            Assert.Equal(expected.Reverse(), Names(g.displayedItems));
            Assert.Equal(LeagueGenerate.SortTypes.NameDescending, g.sort);
            AssertLit(g.sortingArrows, g.sortByNameDescending);
            Assert.Equal(g.displayedItems.Select(g.ShownName), rig.ShownRows<LeagueRLVI>(LeaguePanel).Select(r => r.leagueText.Text));
        });
    }

    /// <summary>
    /// Two steps guard the flag. FlagIndex turns the id into a number and gives 0 for null, empty,
    /// non-integer or too large text: 99999999999 doesn't fit an int. Sprites.Flag then falls back
    /// to the first flag when the number is past the end of its list.
    /// </summary>
    [Theory]
    [InlineData("12", 12)]
    [InlineData("0", 0)]
    [InlineData("999", 999)]
    [InlineData("abc", 0)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    [InlineData("1.5", 0)]
    [InlineData("99999999999", 0)]
    public void A_league_id_picks_its_flag_and_anything_else_the_neutral_one(string id, int index)
    {
        Assert.Equal(index, LeagueGenerate.FlagIndex(id));
        var sprites = new Sprites();
        // With only two flags loaded, 12 and 999 are out of range and the other cases give 0, so
        // every case must end at flag 000.
        sprites.countryFlags.AddRange(new[] { "flags/flag_000.png", "flags/flag_001.png" });
        Assert.Equal("flags/flag_000.png", sprites.Flag(LeagueGenerate.FlagIndex(id)));
    }

    /// <summary>
    /// Pairs each number button with the league field it sorts by. The button's name also leads to
    /// its arrow fields in the test below.
    /// </summary>
    public static readonly TheoryData<string, Func<League, int>> LeagueKeys = new()
    {
        { "sortByTeamCountButton", l => l.teamCount },
        { "sortByWeeksButton", l => l.weeks },
    };

    [Theory]
    [MemberData(nameof(LeagueKeys))]
    public void A_number_sort_goes_highest_first_then_flips_on_each_press(string button, Func<League, int> key)
    {
        using var rig = new ListRig(Fixture()).Open("LeaguesOverview");
        LeagueGenerate g = rig.Leagues;
        // Builds the arrow field names from the button's name: "sortByWeeksButton" gives
        // sortByWeeksAscending and sortByWeeksDescending. GetField finds only public fields here
        // and returns null for an unknown name, so renaming a button or an arrow without the other
        // breaks this lookup.
        string prefix = button.Replace("Button", "");
        Image asc = (Image)typeof(LeagueGenerate).GetField(prefix + "Ascending").GetValue(g);
        Image desc = (Image)typeof(LeagueGenerate).GetField(prefix + "Descending").GetValue(g);
        // Taken before any press. The five values of each key are distinct, so the ascending order
        // is the plain reverse; for team counts it is 24, 20, 18, 16, 10 turned round.
        int[] highestFirst = g.displayedItems.Select(key).OrderByDescending(v => v).ToArray();

        // The list is sorted by name at first, so the first press on a number button starts
        // descending, and the next two flip it.
        foreach (bool descending in new[] { true, false, true })
        {
            rig.TapIn(LeaguePanel, button);
            Assert.Equal(descending ? highestFirst : highestFirst.Reverse().ToArray(), g.displayedItems.Select(key).ToArray());
            AssertLit(g.sortingArrows, descending ? desc : asc);
            Assert.Equal(5, g.listView.RowCount);
            // The rows show the new order at once.
            Assert.Equal(g.displayedItems.Select(l => TranslateDatabase.Text(TranslateDatabase.leagues, l.name, 0)),
                rig.ShownRows<LeagueRLVI>(LeaguePanel).Select(r => r.leagueText.Text));
        }
    }

    // Three team counts and two week counts among 24 leagues, listed neither by name nor by a key.
    private static readonly LeagueRow[] TiedLeagues = Enumerable.Range(0, 24).Select(i => new LeagueRow(
        (200 + i).ToString(CultureInfo.InvariantCulture), "League " + ((i * 7) % 24).ToString("00", CultureInfo.InvariantCulture),
        1, 10 + i % 3, 20 + i % 2)).ToArray();

    /// <summary>
    /// Seven and 24 share no factor, so (i * 7) % 24 gives 24 different names in the order 00, 07,
    /// 14, 21, 04 and so on. Team counts repeat in groups of eight and week counts in groups of
    /// twelve, so the name has to decide most places.
    /// </summary>
    [Fact]
    public void Leagues_that_tie_on_a_number_are_listed_by_name_ascending_in_both_directions()
    {
        using var rig = new ListRig(Fixture(TiedLeagues)).Open("LeaguesOverview");
        LeagueGenerate g = rig.Leagues;
        StringComparer byName = StringComparer.Create(CultureInfo.GetCultureInfo("en-US"), false);
        // Each press starts from the order the press before it left, so a tie order that follows it shows.
        foreach (var (button, key, descending) in new (string, Func<League, int>, bool)[]
        {
            ("sortByNameButton", null, false),
            ("sortByTeamCountButton", l => l.teamCount, true),
            ("sortByTeamCountButton", l => l.teamCount, false),
            ("sortByWeeksButton", l => l.weeks, true),
            ("sortByWeeksButton", l => l.weeks, false),
            ("sortByTeamCountButton", l => l.teamCount, true),
            ("sortByTeamCountButton", l => l.teamCount, false),
        })
        {
            rig.TapIn(LeaguePanel, button);
            // The name press has no key to check. It only turns the list to name descending, the
            // worst start for ties that must come out ascending.
            if (key == null) continue;
            // The expected order is built from the displayed items themselves. As no two names are
            // equal, key and then name allow only one order, so any tie left in its former order
            // fails.
            IOrderedEnumerable<League> byKey = descending ? g.displayedItems.OrderByDescending(key) : g.displayedItems.OrderBy(key);
            Assert.Equal(Names(byKey.ThenBy(l => g.ShownName(l), byName)), Names(g.displayedItems));
        }
    }

    [Fact]
    public void The_league_sort_values_follow_the_toggles_and_another_key_starts_descending()
    {
        using var rig = new ListRig(Fixture()).Open("Draw");
        LeagueGenerate g = rig.Leagues;
        Assert.Equal(LeagueGenerate.SortTypes.NameAscending, g.sort);
        rig.TapIn(LeaguePanel, "sortByNameButton");
        Assert.Equal(LeagueGenerate.SortTypes.NameDescending, g.sort);
        // In English the names ascend as Atlantis, Chile, China, Egypt, England; this is the
        // reverse.
        Assert.Equal(new[] { "England", "Egypt", "China", "Chile", "Atlantis" }, Names(g.displayedItems));
        rig.TapIn(LeaguePanel, "sortByWeeksButton");
        Assert.Equal(LeagueGenerate.SortTypes.WeeksDescending, g.sort);
        rig.TapIn(LeaguePanel, "sortByTeamCountButton");
        Assert.Equal(LeagueGenerate.SortTypes.TeamCountDescending, g.sort);
        rig.TapIn(LeaguePanel, "sortByTeamCountButton");
        Assert.Equal(LeagueGenerate.SortTypes.TeamCountAscending, g.sort);
        rig.TapIn(LeaguePanel, "sortByNameButton");
        // The name sort was last descending, so a direction remembered per key would flip to
        // ascending here. The list only flips when the same key is pressed twice in a row.
        Assert.Equal(LeagueGenerate.SortTypes.NameDescending, g.sort);
        // Pins the numbers behind the names. Team count has descending before ascending while
        // weeks has them the other way round, so tidying the enum's order would change values.
        Assert.Equal((0, 1, 2, 3, 4, 5, 6), ((int)LeagueGenerate.SortTypes.NameAscending, (int)LeagueGenerate.SortTypes.NameDescending,
            (int)LeagueGenerate.SortTypes.TeamCountDescending, (int)LeagueGenerate.SortTypes.TeamCountAscending,
            (int)LeagueGenerate.SortTypes.WeeksAscending, (int)LeagueGenerate.SortTypes.WeeksDescending, (int)LeagueGenerate.SortTypes.None));
    }

    [Fact]
    public void A_league_row_on_the_draw_screen_hands_its_league_over_once()
    {
        using var rig = new ListRig(Fixture()).Open("Draw");
        var draw = rig.App.Runtime.FindObjectOfType<DrawStandIn>();
        LeagueRLVI egypt = rig.ShownRows<LeagueRLVI>(LeaguePanel).Single(r => r.leagueText.Text == "Egypt");
        // On this screen a row tap passes the league's id to the DrawStandIn, which collects ids
        // in a list. A second call would show as a second entry.
        rig.TapNode(egypt.button.Node);
        Assert.Equal(new[] { "7" }, draw.selected);
        // The draw screen has no team list for the tap to open.
        Assert.Null(rig.Teams);
    }

    [Fact]
    public void A_recycled_row_opens_only_the_league_it_shows_now()
    {
        // Forty leagues are more than the list makes rows for. Team counts rise with the index
        // from 10 to 49, so a sort by team count puts League 39 on top.
        var many = Enumerable.Range(0, 40).Select(i => new LeagueRow((100 + i).ToString(CultureInfo.InvariantCulture),
            "League " + i.ToString("00", CultureInfo.InvariantCulture), 1, 10 + i, 20 + (i * 7) % 13)).ToArray();
        using var rig = new ListRig(Fixture(many)).Open("Draw");
        var draw = rig.App.Runtime.FindObjectOfType<DrawStandIn>();
        LeagueGenerate g = rig.Leagues;
        ListView lv = g.listView;
        Assert.True(lv.RowsCreated < 40, "rows are recycled, not one per league");

        // Scroll well down: the rows made for the first leagues now show later ones.
        LeagueRLVI first = (LeagueRLVI)lv.Rows[0];
        // Scrolls past the top padding and twenty full row steps, each a row's height plus its
        // spacing, so index 20 comes to the top of the view.
        lv.ScrollView.ScrollY = lv.PaddingTop + 20 * (lv.RowHeight + lv.Spacing);
        rig.Driver.Step();
        // The row object that showed index 0 must be the one reused for index 20; the tap below
        // depends on holding a recycled row.
        Assert.Equal(20, first.Index);
        League shown = g.displayedItems[first.Index];
        Assert.Equal(shown.name, first.leagueText.Text);
        rig.TapNode(first.button.Node);
        // This row first stood for League 00 with id 100. If refilling added a tap handler without
        // dropping the old one, 100 would appear here as well.
        Assert.Equal(new[] { shown.id }, draw.selected);

        // A sort refills the same row with another league: a tap follows it.
        draw.selected.Clear();
        rig.TapIn(LeaguePanel, "sortByTeamCountButton");
        // Sorting also returns the list to the top, so the first visible row is the first league
        // of the new order.
        Assert.Equal(0, lv.ScrollView.ScrollY);
        LeagueRLVI top = rig.ShownRows<LeagueRLVI>(LeaguePanel)[0];
        Assert.Equal("League 39", top.leagueText.Text);
        rig.TapNode(top.button.Node);
        Assert.Equal(new[] { "139" }, draw.selected);
    }

    [Fact]
    public void A_refill_stops_the_list_scrolling_momentum()
    {
        using var rig = new ListRig(Fixture()).Open("LeaguesOverview");
        LeagueGenerate g = rig.Leagues;
        g.scrollView.Velocity = new Vec2(0, 900);
        g.GenerateLeagues();
        Assert.Equal(Vec2.Zero, g.scrollView.Velocity);
        // GenerateLeagues only fills the list and resets the sort to None; ordering is a separate
        // step. That is why the leagues stand below in the order the fixture lists them.
        Assert.Equal(LeagueGenerate.SortTypes.None, g.sort);
        Assert.Equal(new[] { "England", "China", "Atlantis", "Egypt", "Chile" }, Names(g.displayedItems));
    }

    // ---------- team list ----------

    [Fact]
    public void A_league_tap_slides_its_teams_in_by_squad_value_highest_first()
    {
        using var rig = new ListRig(Fixture()).Open("LeaguesOverview");
        // The panel waits off screen to the left, so its X must go from minus OffScreen to 0 when
        // the slide ends.
        Assert.Equal(-Mutual.TweenManager.OffScreen, rig.Driver.Find(TeamPanel).X);
        LeagueRLVI england = rig.ShownRows<LeagueRLVI>(LeaguePanel).Single(r => r.leagueText.Text == "England");
        rig.TapNode(england.button.Node);

        TeamGenerate t = rig.Teams;
        Assert.Equal(SceneCases.LeaguesOverview.TeamRLV, rig.App.Cases.leaguesOverview);
        // By the number, not the text: "€1.2B" is the most.
        Assert.Equal(new[] { "Çay FK", "Cide SK", "İzmir", "Ilgaz", "Zonguldak" }, Names(t.displayedItems));
        Assert.Equal(TeamGenerate.SortTypes.SquadValueDescending, t.sort);
        AssertLit(t.sortingArrows, t.sortBySquadValueDescending);
        // Gives the slide time to finish before the position is read.
        rig.Driver.Advance(0.3f);
        Assert.Equal(0, rig.Driver.Find(TeamPanel).X);

        List<TeamRLVI> rows = rig.ShownRows<TeamRLVI>(TeamPanel);
        Assert.Equal(new[] { "Çay FK", "Cide SK", "İzmir", "Ilgaz", "Zonguldak" }, rows.Select(r => r.teamText.Text));
        Assert.Equal(new[] { "€1.2B", "€900M", "€250M", "€150M", "€100M" }, rows.Select(r => r.squadValueText.Text));
        Assert.Equal(new[] { "55", "12", "40", "7", "31" }, rows.Select(r => r.goalText.Text));
        Sprites s = Sprites.Instance;
        Assert.All(rows, r => Assert.Equal(s.TeamLogo(r.teamText.Text), r.teamLogo.Sprite));
        Assert.All(rows, r => Assert.Equal(Colors.Instance.rlviButton, r.buttonColor.Color));
    }

    [Fact]
    public void A_team_logo_is_picked_by_name_length_modulo_the_logo_count()
    {
        using var rig = new ListRig(Fixture()).Open("LeaguesOverview");
        Sprites s = Sprites.Instance;
        // The logos are swapped before GenerateTeams fills the rows, so the rows pick from the new
        // list.
        s.teamLogos.Clear();
        s.teamLogos.AddRange(Enumerable.Range(0, 5).Select(i => $"logos/logo_{i:00}.png"));
        TeamGenerate t = rig.Teams;
        t.GenerateTeams("8");
        TeamRLVI cide = rig.ShownRows<TeamRLVI>(TeamPanel).Single(r => r.teamText.Text == "Cide SK");
        Assert.Equal("logos/logo_02.png", cide.teamLogo.Sprite); // 7 units, 5 logos
        s.teamLogos.Clear();
        s.teamLogos.AddRange(Enumerable.Range(0, 10).Select(i => $"logos/logo_{i:00}.png"));
        // 23 characters modulo 10 logos gives index 3.
        Assert.Equal("logos/logo_03.png", s.TeamLogo(new string('x', 23)));
    }

    [Theory]
    [InlineData("tr-TR", new[] { "Cide SK", "Çay FK", "Ilgaz", "İzmir", "Zonguldak" })]
    [InlineData("en-US", new[] { "Çay FK", "Cide SK", "Ilgaz", "İzmir", "Zonguldak" })]
    public void Team_names_sort_by_the_current_culture_highest_first_then_lowest(string culture, string[] ascending)
    {
        // Turkish treats Ç as a letter after C, so Cide comes before Çay. English treats it as an
        // accented C, so the second letter decides and Çay comes first.
        WithCulture(culture, () =>
        {
            using var rig = new ListRig(Fixture()).Open("LeaguesOverview");
            rig.Teams.GenerateTeams("8");
            // GenerateTeams leaves the order alone, so the test sorts by squad value as a league
            // tap does. With another key active, the first press on the name button then starts
            // descending.
            rig.Teams.SortBySquadValue();
            rig.Driver.Advance(0.3f);
            TeamGenerate t = rig.Teams;

            rig.TapIn(TeamPanel, "sortByNameButton");
            Assert.Equal(ascending.Reverse(), Names(t.displayedItems));
            Assert.Equal(TeamGenerate.SortTypes.NameDescending, t.sort);
            AssertLit(t.sortingArrows, t.sortByNameDescending);
            rig.TapIn(TeamPanel, "sortByNameButton");
            Assert.Equal(ascending, Names(t.displayedItems));
            Assert.Equal(TeamGenerate.SortTypes.NameAscending, t.sort);
            AssertLit(t.sortingArrows, t.sortByNameAscending);
            Assert.Equal(ascending, rig.ShownRows<TeamRLVI>(TeamPanel).Select(r => r.teamText.Text));
        });
    }

    [Fact]
    public void Goal_and_squad_value_sorts_toggle_and_another_key_starts_descending()
    {
        using var rig = new ListRig(Fixture()).Open("LeaguesOverview");
        TeamGenerate t = rig.Teams;
        t.GenerateTeams("8");
        // This leaves the list at squad value descending, so the first press below flips to
        // ascending instead of starting afresh.
        t.SortBySquadValue();
        rig.Driver.Advance(0.3f);

        rig.TapIn(TeamPanel, "sortBySquadValueButton");
        Assert.Equal(TeamGenerate.SortTypes.SquadValueAscending, t.sort);
        Assert.Equal(new[] { "Zonguldak", "Ilgaz", "İzmir", "Cide SK", "Çay FK" }, Names(t.displayedItems));
        AssertLit(t.sortingArrows, t.sortBySquadValueAscending);
        rig.TapIn(TeamPanel, "sortByGoalButton");
        Assert.Equal(TeamGenerate.SortTypes.GoalDescending, t.sort);
        Assert.Equal(new[] { 55, 40, 31, 12, 7 }, t.displayedItems.Select(x => x.goal));
        AssertLit(t.sortingArrows, t.sortByGoalDescending);
        rig.TapIn(TeamPanel, "sortByGoalButton");
        Assert.Equal(new[] { 7, 12, 31, 40, 55 }, t.displayedItems.Select(x => x.goal));
        AssertLit(t.sortingArrows, t.sortByGoalAscending);
        // Squad value was last ascending, but goals were sorted in between, so it starts
        // descending again.
        rig.TapIn(TeamPanel, "sortBySquadValueButton");
        Assert.Equal(TeamGenerate.SortTypes.SquadValueDescending, t.sort);
        // The numbers follow no regular pattern: goal has descending first, squad value ascending
        // first. Reordering the enum members would change them.
        Assert.Equal((0, 1, 2, 3, 4, 5, 6), ((int)TeamGenerate.SortTypes.NameAscending, (int)TeamGenerate.SortTypes.NameDescending,
            (int)TeamGenerate.SortTypes.GoalDescending, (int)TeamGenerate.SortTypes.GoalAscending,
            (int)TeamGenerate.SortTypes.SquadValueAscending, (int)TeamGenerate.SortTypes.SquadValueDescending, (int)TeamGenerate.SortTypes.None));
    }

    [Fact]
    public void A_team_row_lists_the_team_s_players_by_quality()
    {
        using var rig = new ListRig(Fixture()).Open("LeaguesOverview");
        rig.TapNode(rig.ShownRows<LeagueRLVI>(LeaguePanel).Single(r => r.leagueText.Text == "England").button.Node);
        rig.Driver.Advance(0.3f);
        TeamRLVI cay = rig.ShownRows<TeamRLVI>(TeamPanel).Single(r => r.teamText.Text == "Çay FK");
        rig.TapNode(cay.button.Node);

        PlayerGenerate p = rig.Players;
        // Only the players of Çay FK are listed, by main value 90, 75, 60. Izzy and Bei belong to
        // other teams and must not appear.
        Assert.Equal(new[] { "c2", "c3", "c1" }, p.displayedItems.Select(x => x.id));
        Assert.Equal(PlayerGenerate.SortTypes.QualityDescending, p.sort);
        Assert.Equal(SceneCases.LeaguesOverview.PlayerRLV, rig.App.Cases.leaguesOverview);
        rig.Driver.Advance(0.3f);
        Assert.Equal(0, p.rlviPanel.X);
        // The team list stays open behind the players.
        Assert.Equal(0, rig.Driver.Find(TeamPanel).X);
    }

    [Fact]
    public void A_team_without_players_opens_the_no_player_pop_up()
    {
        using var rig = new ListRig(Fixture()).Open("LeaguesOverview");
        rig.Teams.GenerateTeams("8");
        rig.Teams.SortBySquadValue();
        rig.Driver.Advance(0.3f);
        rig.TapNode(rig.ShownRows<TeamRLVI>(TeamPanel).Single(r => r.teamText.Text == "Zonguldak").button.Node);
        // Zonguldak has no players, so the tap switches to the pop-up's case instead of the player
        // list's, and the player panel stays off centre.
        Assert.Equal(SceneCases.LeaguesOverview.NoPlayer, rig.App.Cases.leaguesOverview);
        rig.Driver.Advance(0.3f);
        Assert.Equal(0, rig.Driver.Find("noPlayerPopUpPanel").X);
        Assert.NotEqual(0, rig.Players.rlviPanel.X);
    }

    [Fact]
    public void A_recycled_team_row_opens_only_the_team_it_shows_now()
    {
        // Squad values rise with the index, so the descending sort puts Club 29 in the first row.
        // Each club has exactly one player, which lets the player list reveal which club was
        // opened.
        var teams = Enumerable.Range(0, 30).Select(i => TeamRow.Of("8", "x" + i, "Club " + i.ToString("00", CultureInfo.InvariantCulture), 1_000 * (i + 1))).ToList();
        var players = Enumerable.Range(0, 30).Select(i => ScoutRow.Of("p" + i, team: "Club " + i.ToString("00", CultureInfo.InvariantCulture))).ToList();
        using var rig = new ListRig(new FootballFixture(players: players, leagues: FiveLeagues, teams: teams)).Open("LeaguesOverview");
        TeamGenerate t = rig.Teams;
        t.GenerateTeams("8");
        t.SortBySquadValue();
        rig.Driver.Advance(0.3f);
        var first = (TeamRLVI)t.listView.Rows[0];
        Assert.Equal("Club 29", first.teamText.Text);
        t.listView.ScrollView.ScrollY = t.listView.PaddingTop + 15 * (t.listView.RowHeight + t.listView.Spacing);
        rig.Driver.Step();
        // Proves that the row was reused before it is tapped. The new index isn't fixed; the row
        // only has to agree with the item at its own Index.
        Assert.NotEqual("Club 29", first.teamText.Text);
        string now = first.teamText.Text;
        Assert.Equal(t.displayedItems[first.Index].name, now);
        rig.TapNode(first.button.Node);
        Assert.Equal(new[] { now }, rig.Players.displayedItems.Select(p => p.team).Distinct());
        // One player means one team was opened. A handler left over from Club 29 could not go
        // unnoticed if it changed or added to this list.
        Assert.Single(rig.Players.displayedItems);
    }

    [Fact]
    public void A_failed_team_read_leaves_the_panel_closed()
    {
        using var rig = new ListRig(Fixture(withTeams: false)).Open("LeaguesOverview");
        rig.TapNode(rig.ShownRows<LeagueRLVI>(LeaguePanel).Single(r => r.leagueText.Text == "England").button.Node);
        rig.Driver.Advance(0.3f);
        // A failed read must leave no trace on screen: no items, no rows, the screen's case still
        // Idle and the panel still off to the left. The only sign is a level 3 log entry that
        // starts with GetTeams.
        Assert.Empty(rig.Teams.displayedItems);
        Assert.Equal(0, rig.Teams.listView.RowCount);
        Assert.Equal(SceneCases.LeaguesOverview.Idle, rig.App.Cases.leaguesOverview);
        Assert.Equal(-Mutual.TweenManager.OffScreen, rig.Driver.Find(TeamPanel).X);
        Assert.Contains(rig.App.Log, l => l.level == 3 && l.text.StartsWith("GetTeams"));
    }

    [Fact]
    public void The_team_panel_s_back_arrow_does_what_the_back_key_does()
    {
        using var rig = new ListRig(Fixture()).Open("LeaguesOverview");
        rig.Teams.GenerateTeams("8");
        rig.Driver.Advance(0.3f);
        bool backSeen = false;
        // The watcher has to be on the panel before the tap, since it sees a back press only in
        // frames where it runs.
        rig.Driver.Find(TeamPanel).Add(new BackWatcher(() => backSeen = true));
        rig.Driver.Step();
        rig.TapNode(rig.In(TeamPanel, TeamPanel + "BackButton"), 2);
        Assert.True(backSeen);
    }

    /// <summary>
    /// Looks at BackPressed in each frame and reports it through the callback. The test keeps the
    /// result in a flag, so the press still counts if the input has changed again by the time of
    /// the assertion.
    /// </summary>
    private sealed class BackWatcher : Component
    {
        private readonly Action _seen;
        public BackWatcher(Action seen) { _seen = seen; }
        protected internal override void OnFrame() { if (Runtime.Input.BackPressed) _seen(); }
    }

    // ---------- battle league ----------

    [Fact]
    public void Battle_league_teams_show_at_the_screen_s_level_by_squad_value_and_list_their_players()
    {
        using var db = Fixture();
        // The list is static and may still hold teams from another test, so it is cleared first.
        // It must be filled before the screen opens, because opening shows it at once.
        Team.battleLeagueTeamList.Clear();
        Team.battleLeagueTeamList.AddRange(new[]
        {
            new Team("t6", "Beijing", 9, 50, "€50", 25, "", "6"),
            new Team("t3", "Çay FK", 4, 500, "€500", 25, "", "8"),
            new Team("zz", "Nowhere United", 1, 70, "€70", 25, "", "8"),
        });
        using var rig = new ListRig(db).Open("BattleLeague");
        TeamGenerate t = rig.Teams;
        // Ordered by the squad values 500, 70 and 50 given above, not by the fixture's own values
        // for these teams.
        Assert.Equal(new[] { "Çay FK", "Nowhere United", "Beijing" }, Names(t.displayedItems));
        AssertLit(t.sortingArrows, t.sortBySquadValueDescending);
        Assert.Equal(0, rig.Driver.Find(TeamPanel).X);
        // The goals come from the battle league's list as well: Çay FK shows 4 here, though the
        // fixture database has 55.
        Assert.Equal(new[] { "4", "1", "9" }, rig.ShownRows<TeamRLVI>(TeamPanel).Select(r => r.goalText.Text));

        rig.TapNode(rig.ShownRows<TeamRLVI>(TeamPanel)[0].button.Node);
        Assert.Equal(SceneCases.BattleLeague.PlayerRLV, rig.App.Cases.battleLeague);
        Assert.Equal(new[] { "c2", "c3", "c1" }, rig.Players.displayedItems.Select(p => p.id));

        rig.Driver.Advance(0.3f);
        // Back to the team list, as the screen's back key would do.
        Mutual.TweenManager.CenterToLeft(rig.Players.rlviPanel, 0.25f);
        // The case is set back along with the panel, so the next tap meets the screen as it was
        // before the player list opened.
        rig.App.Cases.battleLeague = SceneCases.BattleLeague.Idle;
        rig.Driver.Advance(0.3f);
        // The second row is Nowhere United, which has no players in the fixture, so the tap ends
        // at the pop-up's case.
        rig.TapNode(rig.ShownRows<TeamRLVI>(TeamPanel)[1].button.Node);
        Assert.Equal(SceneCases.BattleLeague.NoPlayer, rig.App.Cases.battleLeague);
    }

    [Fact]
    public void An_empty_battle_league_shows_no_rows()
    {
        // Emptied before opening, as teams left in the static list would be shown.
        Team.battleLeagueTeamList.Clear();
        using var rig = new ListRig(Fixture()).Open("BattleLeague");
        Assert.Empty(rig.Teams.displayedItems);
        Assert.Equal(0, rig.Teams.listView.RowCount);
        Assert.Empty(rig.ShownRows<TeamRLVI>(TeamPanel));
    }

    // ---------- other screens ----------

    [Fact]
    public void On_another_screen_both_lists_stay_empty()
    {
        using var rig = new ListRig(Fixture()).Open("Elsewhere");
        // Both calls must do nothing on a screen that is neither of theirs: no items, no rows, and
        // no change of sort or case.
        rig.Leagues.GenerateLeagues();
        rig.Teams.GenerateTeams("8");
        Assert.Empty(rig.Leagues.displayedItems);
        Assert.Empty(rig.Teams.displayedItems);
        Assert.Equal(0, rig.Leagues.listView.RowCount);
        Assert.Equal(0, rig.Teams.listView.RowCount);
        Assert.Equal(LeagueGenerate.SortTypes.None, rig.Leagues.sort);
        Assert.Equal(SceneCases.LeaguesOverview.Idle, rig.App.Cases.leaguesOverview);
    }

    // ---------- texts fit ----------

    public static readonly TheoryData<int> Languages = new() { 0, 1, 2, 3, 4, 5, 6, 7, 8 };

    [Theory]
    [MemberData(nameof(Languages))]
    public void Sort_captions_and_league_labels_fit_in_every_language(int languageId)
    {
        using var rig = new ListRig(Fixture(), languageId).Open("LeaguesOverview");
        rig.Teams.GenerateTeams("8");
        var measure = new NullRenderer();
        // Misfits are collected instead of asserted one by one, so a single run names every text
        // that is too large in this language.
        var problems = new List<string>();
        // Lays the label out in its real box and notes it if it doesn't fit. Null text checks the
        // caption it already has; other text replaces it first.
        void Check(Label l, string text)
        {
            if (text != null) l.Text = text;
            var lines = l.Layout(measure, l.Node.ResolvedWidth, l.Node.ResolvedHeight, out float size);
            // Trailing blanks hang past the edge unseen, as in any text layout.
            float widest = lines.Max(line => measure.MeasureText(string.Concat(line.Select(run => run.Text)).TrimEnd(), size, l.Bold));
            // Line spacing counts only between lines, so the gap after the last one is taken off.
            // Two lines at size 40 with spacing 1.2 are 96 - 8 = 88 tall.
            float tall = lines.Count * size * l.LineSpacing - size * (l.LineSpacing - 1);
            // Half a unit is allowed for rounding. A size below 32 also counts as a misfit, so a
            // text can't pass by being laid out too small.
            if (widest > l.Node.ResolvedWidth + 0.5f || tall > l.Node.ResolvedHeight + 0.5f || size < 32)
                problems.Add($"{l.Node.Name} '{l.Text}' ({lines.Count} lines at {size})");
        }
        // Each panel has only some of these buttons; the pattern skips a caption that isn't found.
        foreach (string panel in new[] { LeaguePanel, TeamPanel })
            foreach (string button in new[] { "sortByNameButton", "sortByTeamCountButton", "sortByWeeksButton", "sortByGoalButton", "sortBySquadValueButton" })
                if (rig.Driver.Find(panel).Find(button + "Text") is { } caption)
                {
                    // An empty caption would fit any box, so it is ruled out before measuring.
                    Assert.False(string.IsNullOrEmpty(caption.Get<Label>().Text));
                    Check(caption.Get<Label>(), null);
                }
        // One visible row's label serves for all league names, since it has the resolved size that
        // the check needs.
        Label leagueLabel = rig.ShownRows<LeagueRLVI>(LeaguePanel)[0].leagueText;
        foreach (string key in TranslateDatabase.leagues.Keys)
            Check(leagueLabel, TranslateDatabase.Text(TranslateDatabase.leagues, key, languageId));
        Check(rig.In(TeamPanel, "titleText").Get<Label>(), null);
        Assert.Empty(problems);
    }
}
