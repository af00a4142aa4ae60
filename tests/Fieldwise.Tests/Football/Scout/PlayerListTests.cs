/*
 * Tests the Scout result list from the filter search that fills it to the tap that opens a player.
 * Most tests start from WideSearch, which returns a rig with a long list already at rest, then
 * press sort buttons, scroll or tap rows through the driver. AssertOrdered checks the data and the
 * top row, AssertLit the arrows, and rig.Cases tells which state the screen is in. A search leaves
 * the list sorted by quality, highest first, and the sort tests build on that starting point.
 */
using Fieldwise.Engine;

namespace Fieldwise.Tests.Football.Scout;

public class PlayerListTests
{
    /// <summary>
    /// Node names of the sort arrows. AssertLit walks them all, so an arrow missing here would go
    /// unchecked.
    /// </summary>
    private static readonly string[] Arrows =
    {
        "sortByNameAscending", "sortByNameDescending", "sortByQualityAscending", "sortByQualityDescending",
        "sortBySpecificPositionAscending", "sortBySpecificPositionDescending", "sortByAgeAscending", "sortByAgeDescending",
    };

    /// <summary>A filter search over the whole fixture: many players, more than one screen of rows.</summary>
    private static ScoutRig WideSearch()
    {
        // The ranges go in through the form fields, as a user would type them. The caller owns the
        // returned rig and must dispose it; Settle has already run, so rows can be tapped at once.
        var rig = new ScoutRig().Open();
        rig.OpenBody("qualityHeaderButton", "qualityBodyPanel");
        rig.TypeRange("qualityMinForm", "1");
        rig.TypeRange("qualityMaxForm", "99");
        rig.OpenBody("ageHeaderButton", "ageBodyPanel");
        rig.TypeRange("ageMinForm", "10");
        rig.TypeRange("ageMaxForm", "60");
        rig.Tap("searchByFiltersButton");
        rig.Settle();
        return rig;
    }

    /// <summary>
    /// Demands that the named arrow has the active colour and the others the inactive one, so a
    /// stale arrow left lit by an earlier sort fails too.
    /// </summary>
    private static void AssertLit(ScoutRig rig, string lit)
    {
        var colors = global::Database.Colors.Instance;
        foreach (string arrow in Arrows)
            Assert.Equal(arrow == lit ? colors.sortingArrowActive : colors.sortingArrowInactive, rig.Driver.Find(arrow).Get<Image>().Color);
    }

    [Fact]
    public void A_filter_search_slides_the_list_in_sorted_by_quality_with_its_arrow_lit()
    {
        using var rig = new ScoutRig().Open();
        rig.Choose("posHeaderButton", "posBodyPanel", "posDefenderButton");
        rig.Scout.SetQualityRange(60, 99);
        rig.Scout.SetAgeRange(10, 60);
        rig.Choose("leagueHeaderButton", "leagueBodyPanel", "lgEnglandButton");
        rig.Tap("searchByFiltersButton");
        // Must be read before Settle: an X between -1500 and -1 shows that the panel is still on
        // its way in and did not jump to its place.
        Assert.InRange(rig.Driver.Find("rlviPanel").X, -1500, -1);
        rig.Settle();

        // The expected ids come straight from the database with the same limits as the filters;
        // position 3 and league 8 stand for the defender and England buttons. Both sides are
        // ordered by id, as the order of the rows is checked separately below.
        var expected = ScoutFixture.Ids("SELECT id FROM Scout WHERE age >= 10 AND age <= 60 AND statMain >= 60 AND statMain <= 99 AND position = 3 AND leagueId = 8");
        Assert.NotEmpty(expected);
        Assert.Equal(expected.OrderBy(i => i), rig.Shown.OrderBy(i => i));
        Assert.Equal(SceneCases.Scout.PlayerRLV, rig.Cases.scout);
        Assert.Equal(SceneCases.Scout.Idle, rig.Cases.scoutPre1);
        Assert.True(rig.Visible("rlviPanel"));
        // Only the quality numbers are compared, so players of equal quality may stand in any
        // order among themselves.
        var q = rig.List.displayedItems.Select(p => p.qualityMain).ToList();
        Assert.Equal(q.OrderByDescending(x => x), q);
        Assert.Equal(PlayerGenerate.SortTypes.QualityDescending, rig.List.sort);
        AssertLit(rig, "sortByQualityDescending");
    }

    /// <summary>
    /// Each row gives a button, the arrows for descending and ascending, and the two sort values.
    /// Quality is not here because a search already leaves it descending, so its first press gives
    /// ascending; it has a test of its own.
    /// </summary>
    public static readonly TheoryData<string, string, string, PlayerGenerate.SortTypes, PlayerGenerate.SortTypes> Sorts = new()
    {
        { "sortByAgeButton", "sortByAgeDescending", "sortByAgeAscending", PlayerGenerate.SortTypes.AgeDescending, PlayerGenerate.SortTypes.AgeAscending },
        { "sortByNameButton", "sortByNameDescending", "sortByNameAscending", PlayerGenerate.SortTypes.NameDescending, PlayerGenerate.SortTypes.NameAscending },
        { "sortBySpecificPositionButton", "sortBySpecificPositionDescending", "sortBySpecificPositionAscending", PlayerGenerate.SortTypes.SpecificPositionDescending, PlayerGenerate.SortTypes.SpecificPositionAscending },
    };

    /// <summary>
    /// Rebuilds each button's order from the player's fields, apart from the list's own sorting.
    /// Names follow the current culture and positions their numeric code, not the translated text.
    /// Any other button name falls through to quality.
    /// </summary>
    private static IComparer<Player> KeyOf(string button) => button switch
    {
        "sortByAgeButton" => Comparer<Player>.Create((a, b) => a.age.CompareTo(b.age)),
        "sortByNameButton" => Comparer<Player>.Create((a, b) => string.Compare(a.shortName, b.shortName, System.Globalization.CultureInfo.CurrentCulture, System.Globalization.CompareOptions.None)),
        "sortBySpecificPositionButton" => Comparer<Player>.Create((a, b) => a.specificPosition.CompareTo(b.specificPosition)),
        _ => Comparer<Player>.Create((a, b) => a.qualityMain.CompareTo(b.qualityMain)),
    };

    /// <summary>
    /// Compares each row with the one before it, and ties pass in both directions. Ages 30, 30, 28
    /// give 0 and then a positive result, which is valid descending order. An empty list would fail
    /// at the lookup of the row with index 0.
    /// </summary>
    private static void AssertOrdered(ScoutRig rig, string button, bool descending)
    {
        IComparer<Player> key = KeyOf(button);
        var items = rig.List.displayedItems;
        for (int i = 1; i < items.Count; i++)
        {
            int c = key.Compare(items[i - 1], items[i]);
            Assert.True(descending ? c >= 0 : c <= 0, $"{button}: rows {i - 1} and {i} are out of order");
        }
        // The rows on screen show the new order from the top.
        var first = rig.List.listView.Rows.OfType<PlayerRLVI>().Single(r => r.Index == 0);
        Assert.Equal(items[0].shortName, first.nameText.Text);
    }

    [Theory]
    [MemberData(nameof(Sorts))]
    public void A_sort_button_sorts_highest_first_then_flips_on_each_press(string button, string descArrow, string ascArrow,
        PlayerGenerate.SortTypes desc, PlayerGenerate.SortTypes asc)
    {
        // Three presses are needed to show a toggle: descending, ascending, then descending again.
        // The scene case must still be the list afterwards, as sorting does not leave it.
        using var rig = WideSearch();
        rig.Driver.Tap(button);
        AssertOrdered(rig, button, descending: true);
        Assert.Equal(desc, rig.List.sort);
        AssertLit(rig, descArrow);
        rig.Driver.Tap(button);
        AssertOrdered(rig, button, descending: false);
        Assert.Equal(asc, rig.List.sort);
        AssertLit(rig, ascArrow);
        rig.Driver.Tap(button);
        AssertOrdered(rig, button, descending: true);
        Assert.Equal(SceneCases.Scout.PlayerRLV, rig.Cases.scout);
    }

    [Fact]
    public void The_quality_button_right_after_a_search_sorts_lowest_first_then_highest()
    {
        using var rig = WideSearch();
        // The search has already sorted by quality descending, so this first press counts as a
        // flip and not as a fresh sort.
        rig.Driver.Tap("sortByQualityButton");
        AssertOrdered(rig, "sortByQualityButton", descending: false);
        Assert.Equal(PlayerGenerate.SortTypes.QualityAscending, rig.List.sort);
        AssertLit(rig, "sortByQualityAscending");
        rig.Driver.Tap("sortByQualityButton");
        AssertOrdered(rig, "sortByQualityButton", descending: true);
        AssertLit(rig, "sortByQualityDescending");
    }

    [Fact]
    public void Name_after_a_descending_age_sort_starts_highest_first_and_a_new_search_restarts_by_quality()
    {
        using var rig = WideSearch();
        rig.Driver.Tap("sortByAgeButton");
        // The direction belongs to the header pressed. If the age sort's descending state carried
        // over, this press would flip to ascending.
        rig.Driver.Tap("sortByNameButton");
        AssertOrdered(rig, "sortByNameButton", descending: true);
        Assert.Equal(PlayerGenerate.SortTypes.NameDescending, rig.List.sort);

        // The search button is pressed again with the filters as they were, so only the sort can
        // differ. It must return to quality descending and not keep the name order.
        rig.Back();
        rig.Settle();
        rig.Tap("searchByFiltersButton");
        rig.Settle();
        Assert.Equal(PlayerGenerate.SortTypes.QualityDescending, rig.List.sort);
        AssertOrdered(rig, "sortByQualityButton", descending: true);
    }

    [Fact]
    public void Rows_show_the_player_flag_avatar_and_translated_position()
    {
        using var rig = WideSearch();
        var sprites = global::Database.Sprites.Instance;
        // A row's index looks up its player in displayedItems, so rows with a negative index are
        // skipped.
        foreach (PlayerRLVI row in rig.List.listView.Rows.OfType<PlayerRLVI>().Where(r => r.Index >= 0))
        {
            Player p = rig.List.displayedItems[row.Index];
            Assert.Equal(p.shortName, row.nameText.Text);
            Assert.Equal(p.team, row.teamText.Text);
            Assert.Equal(p.age.ToString(), row.ageText.Text);
            Assert.Equal(p.qualityMain.ToString(), row.mainQualityText.Text);
            Assert.Equal(TranslateDatabase.Text(TranslateDatabase.specificPositions, p.specificPosition.ToString(), 0), row.specificPositionText.Text);
            Assert.Equal(sprites.countryFlags[p.nationalityId], row.nationalitySprite.Sprite);
            Assert.Equal(sprites.playerAvatar, row.avatarSprite.Sprite);
            Assert.Equal(global::Database.Colors.Instance.rlviButton, row.buttonColor.Color);
            Assert.False(row.newCreated);
            Assert.True(row.Node.Height >= 120);
        }
    }

    [Fact]
    public void A_row_with_an_unknown_flag_id_or_position_code_shows_flag_0_and_the_code_and_a_player_asset_its_avatar()
    {
        using var rig = WideSearch();
        var assets = global::Database.PlayerAssets.Instance;
        // Carries ids and a position code that the sprites and translations do not know. Its id is
        // also the key of the asset added below, which is how the row finds the avatar.
        var odd = new Player("odd-1", "Odd One", "Odd One", 20, 9, 77, 50, 50, 50, 999, "Nowhere", -3, "No League", "No Team", 1f, "1");
        assets.playerDatabase["odd-1"] = new global::Database.PlayerAsset { id = "odd-1", avatar = "avatar/odd.png" };
        try
        {
            var row = rig.List.listView.Rows.OfType<PlayerRLVI>().First(r => r.Index >= 0);
            // The player is put into the list in place and the row refilled by hand, so no search
            // has to return such a record.
            rig.List.displayedItems[row.Index] = odd;
            rig.List.UpdateItem(row, row.Index);
            Assert.Equal(global::Database.Sprites.Instance.Flag(0), row.nationalitySprite.Sprite);
            Assert.Equal("77", row.specificPositionText.Text);
            Assert.Equal("avatar/odd.png", row.avatarSprite.Sprite);
            // An index the list does not have leaves the row as it was.
            rig.List.UpdateItem(row, rig.List.displayedItems.Count + 5);
            Assert.Equal("Odd One", row.nameText.Text);
        }
        finally
        {
            // The asset table is reached through a shared instance, so the entry is removed even
            // when an assert fails.
            assets.playerDatabase.Remove("odd-1");
        }
    }

    [Fact]
    public void Rows_are_recycled_and_a_tap_opens_the_player_the_row_shows_now_once()
    {
        using var rig = WideSearch();
        var list = rig.List;
        // Scrolling by 30 rows and then finding one at index 31 or later needs a list well longer
        // than that.
        Assert.True(list.displayedItems.Count > 40, "the fixture gives more rows than fit on a screen");
        int created = list.listView.RowsCreated;
        Assert.True(created < 20, "only the visible rows exist");

        ScrollView sv = list.scrollView;
        // Scrolls past 30 rows, each taking its height plus the spacing. With a height of 120 and
        // a spacing of 10, that would be 3900. RowsCreated must not grow, so the rows now in view
        // are the earlier ones refilled.
        sv.ScrollY = 30 * (PlayerRLVI.RowHeight + list.listView.Spacing);
        rig.Driver.Step();
        Assert.Equal(created, list.listView.RowsCreated);
        // Row 30 lies right at the top edge of the view, so a later one is taken for the tap. Its
        // player's id is noted before the tap, to compare with what the card opens.
        PlayerRLVI row = list.listView.Rows.OfType<PlayerRLVI>().First(r => r.Index >= 31);
        string shown = list.displayedItems[row.Index].id;
        rig.Driver.TapAt(row.Node.WorldRect.Center);
        // Comparing the whole list of opened ids also catches a row that opens its player twice,
        // as could happen if each refill added another tap handler.
        Assert.Equal(new[] { shown }, rig.Card.Opened);
        Assert.Equal(SceneCases.Scout.PlayerDetail, rig.Cases.scout);

        // Back on the list, a re-sort refills the same row with another player: the tap follows.
        rig.Back();
        rig.Settle();
        rig.Driver.Tap("sortByNameButton");
        PlayerRLVI top = list.listView.Rows.OfType<PlayerRLVI>().Single(r => r.Index == 0);
        rig.Driver.TapAt(top.Node.WorldRect.Center);
        // The second id is that of the player now first by name. A row that kept its earlier
        // player would open the wrong one here.
        Assert.Equal(new[] { shown, list.displayedItems[0].id }, rig.Card.Opened);
    }

    [Fact]
    public void Without_a_card_on_the_screen_a_row_tap_does_nothing()
    {
        // The rig is built without a card, so a tap has nothing to open. The scene case must then
        // stay on the list, as moving to the detail state would leave the user on a card that does
        // not exist.
        using var rig = new ScoutRig(withCard: false).Open();
        // A screen without a card is a normal screen: nothing to report.
        Assert.False(rig.App.Logged(2, "Could not access the PlayerDetail script."));
        rig.Scout.SetAgeRange(10, 60);
        rig.Scout.SetQualityRange(1, 99);
        rig.Tap("searchByFiltersButton");
        rig.Settle();
        PlayerRLVI top = rig.List.listView.Rows.OfType<PlayerRLVI>().Single(r => r.Index == 0);
        rig.Driver.TapAt(top.Node.WorldRect.Center);
        Assert.Equal(SceneCases.Scout.PlayerRLV, rig.Cases.scout);
    }

    [Fact]
    public void A_query_that_fails_shows_the_no_result_pop_up_and_leaves_the_list_where_it_was()
    {
        // The list is sent away first, so that finding it away at the end shows the failed search
        // did not bring it back.
        using var rig = WideSearch();
        rig.Back();
        rig.Settle();
        // The database file went away between two searches.
        SqliteManager.DatabasePath = Path.Combine(Path.GetTempPath(), "no-such-football.db");
        try
        {
            // Connecting again after the path changes makes the next search run against the
            // missing file and not over the earlier connection.
            SqliteManager.Instance.ConnectDB();
            rig.Tap("searchByFiltersButton");
            rig.Settle();
            Assert.Equal(SceneCases.Scout.InvalidSearch, rig.Cases.scout);
            Assert.True(rig.Visible("invalidSearchPopUpPanel"));
            Assert.True(rig.Away("rlviPanel"));
            // The players of the first search must be gone too, both from the data and from the
            // view's row count.
            Assert.Empty(rig.List.displayedItems);
            Assert.Equal(0, rig.List.listView.RowCount);
        }
        finally
        {
            // The path is static and shared with other tests. This runs before the rig is
            // disposed, since the using declaration ends with the method.
            SqliteManager.DatabasePath = ScoutFixture.Path_;
        }
    }
}
