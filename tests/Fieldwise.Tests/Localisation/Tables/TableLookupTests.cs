/*
 * Tests lookups in the static translation and guide tables, above all what they answer when the
 * language id, key, table or row does not fit. TranslateDatabase.Text takes a table, a key and a
 * language id; GuideDatabase.Text takes a topic and a language id. Both answer with English or
 * with the key itself instead of throwing. The tables are static and shared by the tests, which
 * read them without changing them.
 */
using Xunit;

namespace Fieldwise.Tests.Localisation.Tables;

/// <summary>The static tables as the app builds them from the data folder beside the tests, and their reader.</summary>
public class TableLookupTests
{
    [Fact]
    public void StaticTablesAreBuiltFromTheShippedFile()
    {
        // The counts and the sample text below are read after this call, so they describe what
        // LoadAll leaves in the static tables.
        LocalisationData.LoadAll();
        Assert.Equal(25, TranslateDatabase.kickoraTips.Count);
        Assert.Equal(201, TranslateDatabase.nationalities.Count);
        Assert.Equal(134, TranslateDatabase.leagues.Count);
        Assert.Equal("Forvet", TranslateDatabase.positions["1"][1]);
        Assert.Equal(GuideDatabase.topicKeys, GuideDatabase.guide.Keys.ToArray());
    }

    /// <summary>
    /// One row read through each language id, followed by ids on both sides of the range and at the
    /// limits of int.
    /// </summary>
    public static TheoryData<int, string> TextsOfPositionOneByLanguage() => new()
    {
        { 0, "Forward" }, { 1, "Forvet" }, { 2, "Avançado" }, { 3, "Нападающий" }, { 4, "Attaccante" },
        { 5, "Stürmer" }, { 6, "Attaquant" }, { 7, "Delantero" }, { 8, "Aanvaller" }, { 9, "مهاجم" },
        // Outside 0..9 the reader falls back to English instead of throwing.
        { 10, "Forward" }, { -1, "Forward" }, { int.MaxValue, "Forward" }, { int.MinValue, "Forward" },
    };

    [Theory]
    [MemberData(nameof(TextsOfPositionOneByLanguage))]
    public void TextReadsTheColumnOfTheLanguageId(int languageId, string expected)
    {
        Assert.Equal(expected, TranslateDatabase.Text(TranslateDatabase.positions, "1", languageId));
    }

    /// <summary>
    /// The keys are near misses of different kinds: wrong case, an unknown name, an empty string
    /// and a leading space. None is trimmed or normalised before the lookup.
    /// </summary>
    [Theory]
    [InlineData("true")]
    [InlineData("Atlantean")]
    [InlineData("")]
    [InlineData(" 1")]
    public void AnUnknownKeyGivesTheKeyItself(string key)
    {
        Assert.Equal(key, TranslateDatabase.Text(TranslateDatabase.offsideTraps, key, 1));
        // A second read of the same key (warned once already) still answers the same.
        Assert.Equal(key, TranslateDatabase.Text(TranslateDatabase.offsideTraps, key, 1));
    }

    /// <summary>
    /// Each missing piece has its own answer: a null key gives an empty string, a null table gives
    /// the key, a row too short for the language gives its English text, and a row without texts
    /// gives the key.
    /// </summary>
    [Fact]
    public void TextNeverThrowsOnMissingTablesKeysOrShortRows()
    {
        Assert.Equal(string.Empty, TranslateDatabase.Text(TranslateDatabase.positions, null, 0));
        Assert.Equal("Forward", TranslateDatabase.Text(null, "Forward", 3));
        var shortRow = new Dictionary<string, List<string>> { ["k"] = ["only English"], ["empty"] = [] };
        Assert.Equal("only English", TranslateDatabase.Text(shortRow, "k", 5));
        Assert.Equal("empty", TranslateDatabase.Text(shortRow, "empty", 0));
    }

    [Theory]
    [InlineData("Netherlands")]
    [InlineData("The Netherlands")]
    public void BothNetherlandsKeysShowNetherlandsInEnglish(string key)
    {
        Assert.Equal("Netherlands", TranslateDatabase.Text(TranslateDatabase.leagues, key, 0));
        Assert.Equal("Hollanda", TranslateDatabase.Text(TranslateDatabase.leagues, key, 1));
    }

    /// <summary>
    /// Looks the flag up through bool.ToString(), which returns "True" or "False" in any culture.
    /// </summary>
    [Fact]
    public void OffsideTrapAnswersTheCapitalisedBooleans()
    {
        Assert.Equal("Evet", TranslateDatabase.Text(TranslateDatabase.offsideTraps, true.ToString(), 1));
        Assert.Equal("Hayır", TranslateDatabase.Text(TranslateDatabase.offsideTraps, false.ToString(), 1));
    }

    /// <summary>
    /// Nine distinct texts show that no column falls back to English, and Assert.Same shows that
    /// the stored string itself is returned.
    /// </summary>
    [Fact]
    public void EveryTopicShowsItsOwnColumnForLanguagesZeroToEight()
    {
        foreach (string topic in GuideDatabase.topicKeys)
        {
            var shown = Enumerable.Range(0, 9).Select(id => GuideDatabase.Text(topic, id)).ToList();
            Assert.Equal(9, shown.Distinct().Count());
            for (int id = 0; id < 9; id++)
                Assert.Same(GuideDatabase.guide[topic][id], shown[id]);
        }
    }

    /// <summary>
    /// The guide's range ends at 8, one lower than that of the translation tables, so id 9 gives
    /// Arabic there and English here.
    /// </summary>
    [Theory]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(11)]
    [InlineData(-1)]
    public void GuideIdsOutsideZeroToEightShowEnglish(int languageId)
    {
        Assert.Equal(GuideDatabase.guide["Squad"][0], GuideDatabase.Text("Squad", languageId));
    }

    /// <summary>
    /// Follows the same fallback as the translation tables: an unknown topic returns itself and
    /// null returns an empty string.
    /// </summary>
    [Fact]
    public void AnUnknownGuideTopicGivesTheKeyItself()
    {
        Assert.Equal("Stadion", GuideDatabase.Text("Stadion", 0));
        Assert.Equal(string.Empty, GuideDatabase.Text(null, 0));
    }
}
