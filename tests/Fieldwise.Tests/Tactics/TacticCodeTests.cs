/*
 * Pins the rules behind tactic data without opening a screen: the bands of the 0 to 100 scales,
 * the label tables, the defaults of a new draft, the formation order, id sorting and the like
 * share. Most checks call static helpers and compare plain results. The draft lives in static
 * fields of CreateTacticController, so its test reverts them before reading and again after
 * changing them. Label calls take a language id last, where 0 is English and 1 is Turkish.
 */
namespace Fieldwise.Tests.Tactics;

public class TacticCodeTests
{
    /// <summary>
    /// Bands are 20 wide and the lower edge belongs to the higher band: 39 gives 39 / 20 = 1, while
    /// 40 gives 2. Values outside the scale are held to the end bands, so -7 reads as band 0 and
    /// 250 as band 4. The three labels must follow the same band for one value.
    /// </summary>
    [Theory]
    [InlineData(19, 0, "Don't press", "Park the bus", "Play around the back")]
    [InlineData(20, 1, "Sit deep", "Defensive", "Slow build-up")]
    [InlineData(39, 1, "Sit deep", "Defensive", "Slow build-up")]
    [InlineData(40, 2, "Balanced", "Neutral", "Play possession")]
    [InlineData(59, 2, "Balanced", "Neutral", "Play possession")]
    [InlineData(60, 3, "Close down opposition", "Attacking", "High-speed passing")]
    [InlineData(79, 3, "Close down opposition", "Attacking", "High-speed passing")]
    [InlineData(80, 4, "Press high up the pitch", "All-out attack", "One-touch football")]
    [InlineData(0, 0, "Don't press", "Park the bus", "Play around the back")]
    [InlineData(100, 4, "Press high up the pitch", "All-out attack", "One-touch football")]
    [InlineData(-7, 0, "Don't press", "Park the bus", "Play around the back")]
    [InlineData(250, 4, "Press high up the pitch", "All-out attack", "One-touch football")]
    public void ScaleBand_opens_the_higher_band_at_each_threshold(int value, int band, string pressing, string style, string tempo)
    {
        Assert.Equal(band, TacticCodes.ScaleBand(value));
        Assert.Equal(pressing, TacticCodes.PressingLabel(value, 0));
        Assert.Equal(style, TacticCodes.StyleLabel(value, 0));
        Assert.Equal(tempo, TacticCodes.TempoLabel(value, 0));
    }

    /// <summary>
    /// Each row wraps a label call with its code already fixed and leaves the language open, so one
    /// theory can ask the same code for its English and its Turkish text. Pressing 19 and 20 sit on
    /// either side of a band edge.
    /// </summary>
    public static TheoryData<string, Func<int, string>, string, string> Labels => new()
    {
        { "tactic 0", l => TacticCodes.TacticLabel(0, l), "Wing play", "Kanat oyunu" },
        { "tactic 4", l => TacticCodes.TacticLabel(4, l), "Passing game", "Pas oyunu" },
        { "defenders 1", l => TacticCodes.DefendersLineLabel(1, l), "Attacking full-backs", "Hücuma çıkan bekler" },
        { "defenders 0", l => TacticCodes.DefendersLineLabel(0, l), "Defend deep", "Geride savun" },
        { "marking 1", l => TacticCodes.MarkingLabel(1, l), "Man marking", "Adam adama" },
        { "offside on", l => TacticCodes.OffsideTrapLabel(true, l), "Yes", "Evet" },
        { "offside off", l => TacticCodes.OffsideTrapLabel(false, l), "No", "Hayır" },
        { "pressing 19", l => TacticCodes.PressingLabel(19, l), "Don't press", "Pres yapma" },
        { "pressing 20", l => TacticCodes.PressingLabel(20, l), "Sit deep", "Geride bekle" },
    };

    [Theory]
    [MemberData(nameof(Labels))]
    public void Codes_show_their_table_text_in_the_language_of_the_screen(string what, Func<int, string> label, string english, string turkish)
    {
        // The row name is passed as the failure message, since the delegate itself would not tell
        // which code went wrong.
        Assert.True(label(0) == english, what);
        Assert.True(label(1) == turkish, what);
    }

    [Fact]
    public void Every_code_the_app_writes_has_a_label_in_every_language()
    {
        // Language ids run from 0 to 8. A new language needs this bound raised, or its table goes
        // unchecked.
        for (int lang = 0; lang < 9; lang++)
        {
            var labels = new List<string>();
            for (int c = 0; c < TacticCodes.TacticCount; c++) labels.Add(TacticCodes.TacticLabel(c, lang));
            for (int c = 0; c < TacticCodes.LineCount; c++)
                labels.AddRange(new[] { TacticCodes.DefendersLineLabel(c, lang), TacticCodes.MidfieldersLineLabel(c, lang), TacticCodes.ForwardsLineLabel(c, lang) });
            for (int c = 0; c < TacticCodes.MarkingCount; c++) labels.Add(TacticCodes.MarkingLabel(c, lang));
            // One value from each band, its lower edge, is enough because the labels depend on the
            // band alone.
            foreach (int v in new[] { 0, 20, 40, 60, 80 })
                labels.AddRange(new[] { TacticCodes.PressingLabel(v, lang), TacticCodes.StyleLabel(v, lang), TacticCodes.TempoLabel(v, lang) });
            // A missing key would show the key itself: a code digit or the English band label.
            Assert.DoesNotContain(labels, l => l.Length <= 1);
            // Value 20 falls in band 1, whose English pressing label is "Sit deep". Finding that
            // text under another language means the lookup fell back to the English key.
            if (lang != 0) Assert.DoesNotContain("Sit deep", labels);
        }
    }

    [Fact]
    public void A_fresh_draft_and_a_reverted_one_hold_the_defaults()
    {
        // Codes are checked through their English labels, so the test holds the meaning a user
        // sees rather than the number behind it.
        void AssertDefaults()
        {
            Assert.Equal("4-3-3 A", CreateTacticController.formation);
            Assert.Equal("Wing play", TacticCodes.TacticLabel(CreateTacticController.tactic, 0));
            Assert.Equal("Defend deep", TacticCodes.DefendersLineLabel(CreateTacticController.defendersLine, 0));
            Assert.Equal("Stay in position", TacticCodes.MidfieldersLineLabel(CreateTacticController.midfieldersLine, 0));
            Assert.Equal("Attack only", TacticCodes.ForwardsLineLabel(CreateTacticController.forwardsLine, 0));
            Assert.Equal("Zonal marking", TacticCodes.MarkingLabel(CreateTacticController.marking, 0));
            Assert.Equal("No", TacticCodes.OffsideTrapLabel(CreateTacticController.offsideTrap, 0));
            // The sliders start in the middle: 50 / 20 gives band 2, which is where the three
            // labels below come from.
            Assert.Equal((50, 50, 50), (CreateTacticController.pressing, CreateTacticController.style, CreateTacticController.tempo));
            Assert.Equal("Balanced", TacticCodes.PressingLabel(CreateTacticController.pressing, 0));
            Assert.Equal("Neutral", TacticCodes.StyleLabel(CreateTacticController.style, 0));
            Assert.Equal("Play possession", TacticCodes.TempoLabel(CreateTacticController.tempo, 0));
            Assert.False(CreateTacticController.homeWeaker || CreateTacticController.homeEqual || CreateTacticController.homeStronger
                || CreateTacticController.awayWeaker || CreateTacticController.awayEqual || CreateTacticController.awayStronger);
            Assert.Equal("", CreateTacticController.tacticName);
            Assert.Equal("", CreateTacticController.tacticDescription);
            Assert.False(CreateTacticController.shareAsPublic);
        }

        // Static fields keep what an earlier test in the same process left in them, so the draft
        // is reverted before its first check.
        CreateTacticController.RevertParameters();
        AssertDefaults();
        // Moves at least one field of each type (text, code, flag, slider value) off its default,
        // so that the second check can only pass if the revert wrote them back.
        CreateTacticController.formation = "5-3-1-1";
        CreateTacticController.tactic = 4;
        CreateTacticController.midfieldersLine = 2;
        CreateTacticController.offsideTrap = true;
        CreateTacticController.pressing = 90;
        CreateTacticController.awayEqual = true;
        CreateTacticController.tacticName = "x";
        CreateTacticController.shareAsPublic = true;
        CreateTacticController.RevertParameters();
        AssertDefaults();
    }

    [Fact]
    public void The_formations_are_the_twenty_four_in_button_order()
    {
        // Position matters as well as content: buttons are matched to formations by index, so
        // inserting or reordering an entry would make a button stand for another formation. The
        // distinct count catches a duplicate that the length alone would let through.
        Assert.Equal(24, TacticCodes.Formations.Length);
        Assert.Equal(24, TacticCodes.Formations.Distinct().Count());
        Assert.Equal("4-3-3 A", TacticCodes.Formations[0]);
        Assert.Equal("5-3-1-1", TacticCodes.Formations[19]);
        Assert.Equal("6-3-1 B", TacticCodes.Formations[23]);
    }

    [Fact]
    public void Records_keep_the_vote_lists_they_are_given()
    {
        var likes = new List<string> { "a" };
        var dislikes = new List<string>();
        AppTactic t = Tactics.App("1");
        t = new AppTactic("1", "k", "4-4-2 A", 0, 0, 1, 2, 0, false, 50, 50, 50, false, false, false, false, false, false, "o", "d", likes, dislikes);
        // Added after the record was built, so a count of 2 shows that the record holds the
        // caller's own list and not a copy.
        likes.Add("b");
        Assert.Same(likes, t.likes);
        Assert.Equal(2, t.likes.Count);
        // An empty list must be kept too, not swapped for a new one, or later votes would go to a
        // list the caller doesn't see.
        UserTactic u = Tactics.User("u1", likes: likes, dislikes: dislikes);
        Assert.Same(dislikes, u.dislikes);
    }

    /// <summary>
    /// Numeric order differs from text order: as text "100" comes before "12", as numbers it comes
    /// after. Leading zeros are dropped and a minus sign is read.
    /// </summary>
    [Theory]
    [InlineData("100", 100)]
    [InlineData("012", 12)]
    [InlineData("-3", -3)]
    public void Ids_sort_as_numbers(string id, long number) => Assert.Equal(number, AppTactic.SortNumber(id));

    /// <summary>
    /// The result is a long so that it can lie below int.MinValue, a place no id within the int
    /// range can reach. 99999999999 would fit a long but is past int.MaxValue, so it counts as not
    /// a number, like null and empty text.
    /// </summary>
    [Theory]
    [InlineData("seven")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("99999999999")]
    public void An_id_that_is_not_a_number_sorts_below_every_number(string id)
        => Assert.True(AppTactic.SortNumber(id) < int.MinValue);

    /// <summary>
    /// The share is likes * 100 / (likes + dislikes) with the fraction cut off: 2 and 1 give 200 /
    /// 3 = 66, not 67. Without votes the divisor would be zero, so 50 is returned instead.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 50)]
    [InlineData(1, 0, 100)]
    [InlineData(0, 1, 0)]
    [InlineData(1, 2, 33)]
    [InlineData(2, 1, 66)]
    public void The_like_share_is_truncated_and_fifty_without_votes(int likes, int dislikes, int share)
        => Assert.Equal(share, VoteLists.LikeShare(likes, dislikes));
}
