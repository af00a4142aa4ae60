/*
 * Checks the content of the guide file in the data folder, as GuideDatabase.Parse returns it, with
 * escapes already turned into real line breaks. The tests share one parsed guide, a map from topic
 * to its texts by column. Column 0 is English and sets the paragraph count for the other shown
 * languages, columns 1 to 8; columns 9 and 10 only have to hold text. A change to the guide's
 * wording can therefore require changes to the fixed texts and figures here.
 */
using Fieldwise.Tests.Assets;
using Xunit;

namespace Fieldwise.Tests.Localisation.Tables;

public class ShippedGuideTests
{
    /// <summary>
    /// Parsed once, before the first test uses it. If parsing throws, the type cannot be
    /// initialised and the tests here fail together, so look at the inner exception first.
    /// </summary>
    private static readonly Dictionary<string, List<string>> Guide =
        GuideDatabase.Parse(Path.Combine(AssetPaths.DataFolder, GuideDatabase.FileName));

    /// <summary>
    /// Must be a constant, since attribute arguments such as those of InlineData accept nothing
    /// computed at run time.
    /// </summary>
    private const string SquadEnglish =
        "The team squad is the part that includes all the players you have at the moment. You can check your players' age, quality, stats, form and morale status."
        + "\n\n" + "In order to strengthen your squad, you can transfer new players and add the players you do not think of in the squad to the transfer list. Up to 4 players can be on the transfer list at the same time."
        + "\n\n" + "A squad must have at least 13 players. In addition, you must have at least 3 players in the striker position, at least 4 in the midfield and defender positions, and at least 2 players in the goalkeeper position.";

    private const string FriendlyMatchEnglish =
        "With friendly matches, you can test your team and increase your player power. Your players improve with every friendly match you play. This improvement drops a little more in every friendly match. It is reset after the game of the day is played."
        + "\n\n" + "In friendly games, your players are not injured and do not see a red card."
        + "\n\n" + "Each friendly match is 4 Crowns.";

    [Fact]
    public void HoldsTheEighteenTopicsInOrderWithElevenTextsEach()
    {
        Assert.Equal(
            ["Squad", "LineUp", "TacticOverview", "TacticBasic", "TacticOther", "Specialists", "Scout", "DataAnalyst", "Doctor",
             "Lawyer", "Camp", "Referee", "FriendlyMatch", "Training", "Sponsors", "Stadium", "TransferList", "Crew"],
            Guide.Keys.ToArray());
        Assert.All(Guide.Values, texts => Assert.Equal(GuideDatabase.ColumnCount, texts.Count));
    }

    [Theory]
    [InlineData("Squad", SquadEnglish)]
    [InlineData("FriendlyMatch", FriendlyMatchEnglish)]
    public void TheTwoFixedEnglishTextsAreExact(string topic, string english)
    {
        Assert.Equal(english, Guide[topic][0]);
    }

    [Fact]
    public void EveryShownLanguageHasItsOwnTextWithTheSameParagraphs()
    {
        foreach (var (topic, texts) in Guide)
        {
            // Nine distinct texts among nine columns means that no language merely repeats
            // another, English included.
            Assert.Equal(9, texts.Take(9).Distinct().Count());
            int paragraphs = Paragraphs(texts[0]);
            for (int column = 0; column < 9; column++)
            {
                string text = texts[column];
                // Three line breaks in a row are checked separately because Paragraphs would count
                // them as one ordinary break.
                Assert.False(text.StartsWith('\n') || text.EndsWith('\n') || text.Contains("\n\n\n"), $"{topic} column {column} has stray line breaks");
                Assert.True(Paragraphs(text) == paragraphs, $"{topic} column {column} has {Paragraphs(text)} paragraphs, English has {paragraphs}");
            }
        }
    }

    [Fact]
    public void NeverShownColumnsHoldText()
    {
        foreach (var (topic, texts) in Guide)
        {
            Assert.False(string.IsNullOrWhiteSpace(texts[9]), topic);
            Assert.False(string.IsNullOrWhiteSpace(texts[10]), topic);
        }
    }

    [Theory]
    [InlineData("Scout", "16", "15")]
    [InlineData("DataAnalyst", "1")]
    [InlineData("Doctor", "18")]
    [InlineData("Lawyer", "14")]
    [InlineData("Camp", "6", "3", "25", "500")]
    [InlineData("FriendlyMatch", "4")]
    [InlineData("Crew", "24", "5")]
    [InlineData("Training", "8")]
    [InlineData("Stadium", "2", "4", "6", "10", "25", "50")]
    [InlineData("TransferList", "8", "x*0.75", "x*2.5")]
    [InlineData("Squad", "4", "13", "3", "2")]
    [InlineData("LineUp", "24")]
    public void EveryLanguageKeepsTheTopicsFigures(string topic, params string[] figures)
    {
        // English is checked too, so a figure changed in the game's rules has to be changed in the
        // nine shown columns and in the list above. The search is for plain text: "x*0.75" must
        // keep its decimal point even in languages that write a comma.
        for (int column = 0; column < 9; column++)
            foreach (string figure in figures)
                Assert.True(Guide[topic][column].Contains(figure, StringComparison.Ordinal), $"{topic} column {column} lacks \"{figure}\"");
    }

    /// <summary>
    /// Counts the separators plus one, so "a\n\nb" gives 2 and a text with single line breaks only
    /// gives 1.
    /// </summary>
    private static int Paragraphs(string text) => text.Split("\n\n").Length;
}
