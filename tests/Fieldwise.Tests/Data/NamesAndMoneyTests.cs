/*
 * Tests the pure helpers behind the generated data: name folding for search, the name lists, money
 * values and their short text, and squad positions. Fold gives the plain lower-case form, and
 * Searchable joins it to the accented lower-case form with a separator when the two differ. The
 * search side, PlayerQuery, has to strip that separator from typed text, or a search could reach
 * across both forms.
 */
using Fieldwise.DataGen;
using Xunit;

namespace Fieldwise.Tests.Data;

public sealed class NamesAndMoneyTests
{
    /// <summary>
    /// Removing combining marks is not enough for these cases: ł, đ, ø and ı have no decomposition
    /// in Unicode, and ß, æ and þ become two letters. Cyrillic й does decompose, so it loses its
    /// breve and ends as и.
    /// </summary>
    [Theory]
    [InlineData("Şükrü Çelik", "sukru celik")]
    [InlineData("İlkay Yıldırım", "ilkay yildirim")]
    [InlineData("Søren Kjærgaard", "soren kjaergaard")]
    [InlineData("Łukasz Żmuda", "lukasz zmuda")]
    [InlineData("Đorđe Šćepanović", "dorde scepanovic")]
    [InlineData("Thomas Müßig", "thomas mussig")]
    [InlineData("Sigurðsson Þór", "sigurdsson thor")]
    [InlineData("Дмитрий Ёлкин", "дмитрии елкин")]
    [InlineData("Seán O'Dwyer-Brown", "sean o'dwyer-brown")]
    [InlineData("plain name", "plain name")]
    public void Folding_lowers_and_strips_diacritics(string name, string folded) =>
        Assert.Equal(folded, NameFolding.Fold(name));

    /// <summary>
    /// "Jack Smith" folds to its own lower-case form and is stored once. "Arda Güler" gives two
    /// different forms, so both are stored with U+001F between them.
    /// </summary>
    [Theory]
    [InlineData("Jack Smith", "jack smith")]
    [InlineData("Arda Güler", "arda guler\u001Farda güler")]
    [InlineData("Furkan Yılmaz", "furkan yilmaz\u001Ffurkan yılmaz")]
    public void The_searchable_name_keeps_the_accented_form_too(string name, string searchable) =>
        Assert.Equal(searchable, NameFolding.Searchable(name));

    [Fact]
    public void The_two_forms_are_kept_apart_by_a_character_no_typed_search_holds()
    {
        Assert.True(char.IsControl(NameFolding.Separator));
        Assert.Equal("", PlayerQuery.SearchText(NameFolding.Separator.ToString()));
        // The separator vanishes from typed text, so "a", separator, "b" searches for "ab" and
        // cannot match the join of two stored forms.
        Assert.Equal(new object[] { "%ab%" }, PlayerQuery.Name("a" + NameFolding.Separator + "b").parameters);
    }

    /// <summary>
    /// The input holds the separator itself; accepting it would make it unclear where the folded
    /// form ends.
    /// </summary>
    [Fact]
    public void A_name_with_a_control_character_is_refused() =>
        Assert.Throws<DataGenException>(() => NameFolding.Searchable("Bad\u001FName"));

    [Fact]
    public void Every_region_uses_only_letters_the_font_has()
    {
        // The accepted characters are printable ASCII and U+00A0 to U+017F, so a Cyrillic letter
        // in a name list fails here.
        foreach (var region in Names.All)
            foreach (string part in region.Given.Concat(region.Family).Concat(region.CityStart).Concat(region.CityEnd).Concat(region.Clubs))
                foreach (char c in part)
                    Assert.True(c is >= ' ' and <= '~' or >= '\u00A0' and <= '\u017F', $"{region.Key}: '{part}' has U+{(int)c:X4}");
    }

    /// <summary>
    /// Rounding decides the unit: 999,499 stays at €999K, but 999,500 would round to 1000K and
    /// becomes €1M. Likewise 999,950,000 becomes €1B. Halves round up, as 1,250,000 gives €1.3M,
    /// and billions keep two decimals where millions keep one.
    /// </summary>
    [Theory]
    [InlineData(0, "€0")]
    [InlineData(10_000, "€10K")]
    [InlineData(850_000, "€850K")]
    [InlineData(999_499, "€999K")]
    [InlineData(999_500, "€1M")]
    [InlineData(1_250_000, "€1.3M")]
    [InlineData(36_500_000, "€36.5M")]
    [InlineData(414_200_000, "€414.2M")]
    [InlineData(999_950_000, "€1B")]
    [InlineData(1_050_000_000, "€1.05B")]
    public void Values_print_short(long euros, string text) => Assert.Equal(text, Money.Format(euros));

    [Fact]
    public void Value_rises_with_quality_and_falls_with_age()
    {
        // The three comparisons change quality, age and position one at a time, so a failure
        // points to the factor that broke.
        Assert.True(Money.Value(90, 27, Positions.Midfielder) > Money.Value(80, 27, Positions.Midfielder));
        Assert.True(Money.Value(80, 27, Positions.Midfielder) > Money.Value(80, 34, Positions.Midfielder));
        Assert.True(Money.Value(80, 27, Positions.Forward) > Money.Value(80, 27, Positions.Goalkeeper));
        Assert.Equal(10_000, Money.Value(1, 38, Positions.Goalkeeper));
    }

    [Fact]
    public void Squads_hold_every_line_and_positions_map_to_their_groups()
    {
        // Even the smallest size, 14, must leave room for all four lines, goalkeepers included.
        foreach (int size in new[] { 14, 22, 26, 30, 90 })
        {
            var squad = Positions.Squad(size);
            Assert.Equal(size, squad.Length);
            foreach (int main in new[] { Positions.Forward, Positions.Midfielder, Positions.Defender, Positions.Goalkeeper })
                Assert.Contains(squad, s => Positions.MainOf(s) == main);
        }
        Assert.Equal(Positions.Defender, Positions.MainOf(Positions.LB));
        Assert.Equal(Positions.Forward, Positions.MainOf(Positions.LF));
        // Specific positions run from 1 to 12, so 13 is the first value past the end.
        Assert.Throws<ArgumentOutOfRangeException>(() => Positions.MainOf(13));
    }
}
