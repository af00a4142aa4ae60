/*
 * Checks the name bubble that appears when the pointer is over a country flag, in the Scout filter
 * choosers, on their headers and on a player's card. The first theory tests the names themselves
 * against the translation tables. The others open a screen through a rig, move the pointer with
 * PointAt and read Tooltip.Current, which is null when no name shows.
 */
using Fieldwise.Engine;
using Fieldwise.Tests.Football.Leagues;

namespace Fieldwise.Tests.Football.Scout;

public class FlagTooltipTests
{
    /// <summary>
    /// Yields the language ids 0 to 8, one theory case for each.
    /// </summary>
    public static TheoryData<int> Languages() { var d = new TheoryData<int>(); for (int i = 0; i < 9; i++) d.Add(i); return d; }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_chooser_flag_has_its_own_name_from_the_tables_in_every_language(int lang)
    {
        foreach (Func<string, int, string> name in new Func<string, int, string>[] { FlagNames.Nationality, FlagNames.League })
        {
            string[] names = global::Scout.Countries.Select(c => name(c.word, lang)).ToArray();
            Assert.All(names, n => Assert.False(string.IsNullOrWhiteSpace(n)));
            // Two flags with the same name in one language would make the distinct count smaller
            // than the full one.
            Assert.Equal(names.Length, names.Distinct().Count());
        }
        // The first entry is left out of the table lookup only; the checks above still cover it.
        // For the rest, some key in the matching table must give exactly the flag's text,
        // whichever key that is.
        foreach ((string word, int _) in global::Scout.Countries.Skip(1))
        {
            Assert.Contains(TranslateDatabase.nationalities.Keys, k => TranslateDatabase.Text(TranslateDatabase.nationalities, k, lang) == FlagNames.Nationality(word, lang));
            Assert.Contains(TranslateDatabase.leagues.Keys, k => TranslateDatabase.Text(TranslateDatabase.leagues, k, lang) == FlagNames.League(word, lang));
        }
    }

    private static void PointAt(ScreenDriver d, Node n)
    {
        // Into the filter list's view first, as a user scrolls to it.
        ScrollView filters = d.Exists("filtersScrollView") ? d.Find("filtersScrollView").Get<ScrollView>() : null;
        if (filters != null && n.IsDescendantOf(filters.Node))
        {
            // The offset is measured from the content's top, then shifted to bring the node's
            // middle to the middle of the view. With an offset of 900, a height of 100 and a view
            // of 600, ScrollY becomes 900 + 50 - 300 = 650. The frame step must come before
            // WorldRect is read below, or the pointer would go to the place the node had before
            // scrolling.
            float offset = n.WorldRect.Y - filters.Content.WorldRect.Y;
            filters.ScrollY = offset + n.WorldRect.H / 2 - filters.ViewportHeight / 2;
            d.Step();
        }
        d.Runtime.Enqueue(new PointerMove(n.WorldRect.Center));
        d.Step(2);
    }

    [Theory]
    [InlineData(0, "nationalityHeaderButton", "nationalityBodyPanel", "natNetherlandsButton", "Dutch", "natLuxembourgButton", "Luxembourgian")]
    [InlineData(5, "leagueHeaderButton", "leagueBodyPanel", "lgNetherlandsButton", null, "lgLuxembourgButton", null)]
    public void Hovering_a_chooser_flag_names_it_and_leaving_it_hides_the_name(int lang, string header, string body, string first, string firstName,
        string second, string secondName)
    {
        using var rig = new ScoutRig(language: lang).Open();
        rig.OpenBody(header, body);
        // The first flag is tapped before it is hovered and the second is not, so both cases are
        // covered. The body is opened again because the flags in it are what the pointer visits
        // next.
        rig.Tap(first);
        rig.OpenBody(header, body);
        // A null in the test data means the expected name is taken from FlagNames; the other row
        // pins the literal words.
        firstName ??= FlagNames.League("Netherlands", lang);
        secondName ??= FlagNames.League("Luxembourg", lang);
        PointAt(rig.Driver, rig.Driver.Find(first));
        Assert.Equal(firstName, Tooltip.Current(rig.App.Runtime));
        // The bubble stands on the canvas right above or below the flag.
        Rect bubble = rig.App.Runtime.Overlay.Find(Tooltip.BubbleName).WorldRect, flag = rig.Driver.Find(first).WorldRect;
        Assert.True(bubble.X >= 0 && bubble.Right <= Kit.W && bubble.Y >= 0 && bubble.Bottom <= Kit.H, $"{bubble}");
        // The gap may be 0 up to but not including 24, on either side. For a flag whose top is at
        // 500, a bubble ending at 480 passes and one ending at 470 fails.
        Assert.True(bubble.Bottom <= flag.Y && flag.Y - bubble.Bottom < 24 || bubble.Y >= flag.Bottom && bubble.Y - flag.Bottom < 24, $"{bubble} by {flag}");
        Assert.True(bubble.X < flag.Right && bubble.Right > flag.X);
        PointAt(rig.Driver, rig.Driver.Find(second));
        Assert.Equal(secondName, Tooltip.Current(rig.App.Runtime));
        PointAt(rig.Driver, rig.Driver.Find("titleText"));
        Assert.Null(Tooltip.Current(rig.App.Runtime));
    }

    [Theory]
    [InlineData(0, "nationalityHeaderButton", "nationalityBodyPanel", "nationalityHeaderSprite", "nat")]
    [InlineData(5, "leagueHeaderButton", "leagueBodyPanel", "leagueHeaderSprite", "lg")]
    public void The_chosen_flag_on_its_header_names_it_and_a_press_on_it_opens_the_chooser(int lang, string header, string body, string flag,
        string prefix)
    {
        using var rig = new ScoutRig(language: lang).Open();
        Func<string, int, string> name = prefix == "nat" ? FlagNames.Nationality : FlagNames.League;
        PointAt(rig.Driver, rig.Driver.Find(flag));
        // Nothing has been chosen yet, so the header flag must answer with the name for no
        // preference.
        Assert.Equal(name("NoPreference", lang), Tooltip.Current(rig.App.Runtime));
        foreach (string word in new[] { "Netherlands", "Luxembourg" })
        {
            rig.Choose(header, body, prefix + word + "Button");
            // The pointer leaves for the title first, so the next move enters the flag anew and
            // the name read is not one left from the round before.
            PointAt(rig.Driver, rig.Driver.Find("titleText"));
            PointAt(rig.Driver, rig.Driver.Find(flag));
            Assert.Equal(name(word, lang), Tooltip.Current(rig.App.Runtime));
        }
        rig.Tap(flag);
        Assert.True(rig.Driver.Exists(body), "a press on the chosen flag opens its chooser");
    }

    [Fact]
    public void The_card_s_flags_name_the_nationality_and_league_it_shows()
    {
        using var rig = new LeaguesRig(language: 3).Open("LeaguesOverview");
        rig.TapLeague(TranslateDatabase.Text(TranslateDatabase.leagues, "England", 3));
        rig.TapTeam("Ashford");
        rig.TapPlayer("p1");
        rig.Settle();
        PlayerDetail card = rig.Find<PlayerDetail>();
        PointAt(rig.Driver, card.nationalityFlag.Node);
        // The nationality is pinned as a literal for language 3, while the league name below is
        // compared with the text the card itself shows.
        Assert.Equal("Английский", Tooltip.Current(rig.Runtime));
        PointAt(rig.Driver, card.leagueFlag.Node);
        Assert.Equal(card.leagueText.Text, Tooltip.Current(rig.Runtime));
        // Leaving the card takes the name with it.
        rig.Back();
        rig.Settle();
        // The pointer has not been moved since the league flag, so the name must go because the
        // card went, not because the pointer left.
        Assert.Null(Tooltip.Current(rig.Runtime));
    }
}
