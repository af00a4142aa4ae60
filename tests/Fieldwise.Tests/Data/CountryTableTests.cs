/*
 * Checks the country table both as built in, through CountryTable.Default, and as parsed from
 * small tab-separated texts. ButtonCountries feeds the theory that looks ids up in the default
 * table, and ShippedDatabaseTests walks the same list against the database, so an edit to it
 * changes what both classes demand. The parsing tests put Header before their rows and pass two
 * short key lists, which the nationality and league names in the rows must come from.
 */
using Fieldwise.DataGen;
using Xunit;

namespace Fieldwise.Tests.Data;

public sealed class CountryTableTests
{
    /// <summary>The Scout screen's country buttons: word, country id, flag code, nationality key.</summary>
    public static readonly (string Word, int Id, string Iso, string Nationality)[] ButtonCountries =
    [
        ("Spain", 25, "es", "Spanish"), ("England", 8, "gb-eng", "English"), ("France", 11, "fr", "French"),
        ("Brazil", 76, "br", "Brazilian"), ("Germany", 12, "de", "German"), ("Italia", 14, "it", "Italian"),
        ("Portugal", 19, "pt", "Portuguese"), ("Belgium", 3, "be", "Belgian"), ("Argentina", 1, "ar", "Argentine"),
        ("Netherlands", 17, "nl", "Dutch"), ("Uruguay", 49, "uy", "Uruguayan"), ("Russia", 22, "ru", "Russian"),
        ("Croatia", 5, "hr", "Croatian"), ("Colombia", 87, "co", "Colombian"), ("Serbia", 208, "rs", "Serbian"),
        ("Mexico", 167, "mx", "Mexican"), ("Scotland", 23, "gb-sct", "Scottish"), ("Algeria", 52, "dz", "Algerian"),
        ("Turkey", 37, "tr", "Turkish"), ("Austria", 36, "at", "Austrian"), ("Romania", 21, "ro", "Romanian"),
        ("Poland", 33, "pl", "Polish"), ("Ghana", 113, "gh", "Ghanaian"), ("Ukraine", 185, "ua", "Ukrainian"),
        ("Sweden", 4, "se", "Swedish"), ("Norway", 18, "no", "Norwegian"), ("Usa", 27, "us", "American"),
        ("Greece", 13, "gr", "Greek"), ("Japan", 15, "jp", "Japanese"), ("Venezuelan", 241, "ve", "Venezuelan"),
        ("Morocco", 164, "ma", "Moroccan"), ("SouthAfrica", 250, "za", "South African"), ("Egypt", 98, "eg", "Egyptian"),
        ("Iranian", 45, "ir", "Iranian"), ("Tunusia", 236, "tn", "Tunisian"), ("Chile", 85, "cl", "Chilean"),
        ("Indonesia", 128, "id", "Indonesian"), ("Peru", 194, "pe", "Peruvian"), ("Ireland", 125, "ie", "Irish"),
        ("SouthKorea", 41, "kr", "South Korean"), ("China", 86, "cn", "Chinese"), ("SaudiArabia", 205, "sa", "Saudi Arabian"),
        ("BosniaAndHerzegovina", 74, "ba", "Bosnian"), ("CzechRepublic", 6, "cz", "Czech"), ("Luxembourg", 155, "lu", "Luxembourgian"),
        ("Uae", 242, "ae", "Emirati"), ("Thailand", 229, "th", "Thai"), ("Ecuador", 97, "ec", "Ecuadorean"),
        ("Bolivia", 73, "bo", "Bolivian"),
    ];

    public static TheoryData<string, int, string, string> Buttons()
    {
        var data = new TheoryData<string, int, string, string>();
        foreach (var (word, id, iso, nationality) in ButtonCountries) data.Add(word, id, iso, nationality);
        return data;
    }

    [Theory]
    [MemberData(nameof(Buttons))]
    public void Scout_button_ids_name_the_right_country(string word, int id, string iso, string nationality)
    {
        // The lookup goes by id alone, so a wrong id in the list still finds some country, and the
        // flag code and nationality below expose it. Id 25 has to give "es" and "Spanish", for
        // instance.
        var country = CountryTable.Default[id];
        Assert.True(iso == country.Iso, $"{word}: id {id} is {country.Iso}");
        Assert.Equal(nationality, country.Nationality);
        Assert.True(country.HasLeague, $"{word} has no league");
    }

    [Fact]
    public void The_table_covers_every_key_once()
    {
        var table = CountryTable.Default;
        // With the second Jordan spelling left out, 201 keys leave 200, and the ordered comparison
        // below then demands exactly 200 countries with no nationality repeated.
        Assert.Equal(201, table.NationalityKeys.Count);
        Assert.Equal(134, table.LeagueKeys.Count);
        // Every nationality but the second Jordan spelling belongs to one country.
        Assert.Equal(table.NationalityKeys.Where(k => k != "Jordaanse").Order(StringComparer.Ordinal),
            table.Countries.Select(c => c.Nationality).Order(StringComparer.Ordinal));
        // Every league key is a first division or another key of its country, except the three cups.
        var accounted = table.Countries.SelectMany(c => c.OtherLeagueKeys.Prepend(c.League)).Where(k => k.Length > 0).ToList();
        // Countries without a league contribute an empty string, which the length filter has
        // dropped, so a repeat here means a key claimed twice. Except works on sets and would hide
        // such a repeat.
        Assert.Equal(accounted.Count, accounted.Distinct().Count());
        Assert.Equal(["Asian Champions Cup", "Champions Cup", "Euro Subs Cup"],
            table.LeagueKeys.Except(accounted).Order(StringComparer.Ordinal));
        // MaxId is also the last flag number that FlagTests looks for, so an id above it would
        // have no image.
        Assert.All(table.Countries, c => Assert.InRange(c.Id, 1, CountryTable.MaxId));
        Assert.All(table.WithLeague, c => Assert.InRange(c.Teams, 12, 24));
    }

    /// <summary>
    /// Nine columns, the last of which may be empty. A row without other league keys therefore
    /// still ends in a tab before its line break.
    /// </summary>
    private const string Header = "id\tiso\tcountry\tnationality\tregion\tleague\tteams\tlevel\totherLeagueKeys\n";
    private const string Nationalities = "Spanish\nEnglish\n";
    private const string Leagues = "Spain\nSpain 2nd League\nEngland\n";

    /// <summary>
    /// Rows are built around one broken rule, paired with a piece of the message it must cause. The
    /// first pair shares the flag code "es" under ids 25 and 8, the second shares id 25 under two
    /// codes. The "8 fields" row lacks only the final tab, and the last row gives 20 teams with an
    /// empty league.
    /// </summary>
    [Theory]
    [InlineData("25\tes\tSpain\tSpanish\tes\tSpain\t20\t1\t\n8\tes\tEngland\tEnglish\ten\tEngland\t20\t1\t\n", "used twice")]
    [InlineData("25\tes\tSpain\tSpanish\tes\tSpain\t20\t1\t\n25\tgb-eng\tEngland\tEnglish\ten\tEngland\t20\t1\t\n", "id 25 is used twice")]
    [InlineData("251\tes\tSpain\tSpanish\tes\tSpain\t20\t1\t\n", "1 to 250")]
    [InlineData("25\tes\tSpain\tSpaniard\tes\tSpain\t20\t1\t\n", "'Spaniard' is not a nationalities key")]
    [InlineData("25\tes\tSpain\tSpanish\tes\tSpain League\t20\t1\t\n", "'Spain League' is not a leagues key")]
    [InlineData("25\tes\tSpain\tSpanish\tes\tSpain\t20\t1\tSpain 3rd League\n", "'Spain 3rd League' is not a leagues key")]
    [InlineData("25\tes\tSpain\tSpanish\tes\tSpain\tmany\t1\t\n", "team count 'many'")]
    [InlineData("25\tes\tSpain\tSpanish\txx\tSpain\t20\t1\t\n", "unknown name region 'xx'")]
    [InlineData("25\tes\tSpain\tSpanish\tes\tSpain\t20\t1\n", "8 fields")]
    [InlineData("25\tes\tSpain\tSpanish\tes\t\t20\t1\t\n", "need a league")]
    public void A_bad_row_is_refused_with_its_line(string rows, string message)
    {
        // The key lists stay good throughout, so the refusal has to come from the rows.
        var e = Assert.Throws<DataGenException>(() => CountryTable.Parse(Header + rows, Nationalities, Leagues));
        Assert.Contains(message, e.Message);
        Assert.Contains("line", e.Message);
    }

    [Fact]
    public void A_good_small_table_parses()
    {
        // The line starting with # stands before the header and must be skipped. "Spain 2nd
        // League" is accepted because Leagues lists it, while the "Spain 3rd League" of the bad
        // rows is not there.
        var table = CountryTable.Parse("# comment\n" + Header + "8\tgb-eng\tEngland\tEnglish\ten\tEngland\t20\t1\t\n25\tes\tSpain\tSpanish\tes\tSpain\t20\t1\tSpain 2nd League\n",
            Nationalities, Leagues);
        Assert.Equal([8, 25], table.Countries.Select(c => c.Id));
        Assert.Equal(["Spain 2nd League"], table[25].OtherLeagueKeys);
    }
}
