/*
 * Parses the shipped language files and compares the texts found under different keys. Both tests
 * go through Text, which turns a language id and a key into the words in that language's file. The
 * first test compares two keys within one language, the second compares one key between English
 * and another language.
 */
using Fieldwise.Tests.Assets;

namespace Fieldwise.Tests.Localisation.Files;

/// <summary>One thing is called one way within a language: the places that name it show the same words.</summary>
public class ShippedTermTests
{
    /// <summary>
    /// Parses the file anew on each call. A missing key fails here with the file and key named, so
    /// two absent texts can't pass as equal.
    /// </summary>
    private static string Text(int languageId, string key)
    {
        string file = LanguageManager.ShippedFiles(AssetPaths.DataFolder)[languageId];
        Language lang = LanguageManager.ParseFile(file);
        Assert.True(lang.firstByKey.TryGetValue(key, out string text), $"{Path.GetFileName(file)} has no {key}");
        return text;
    }

    /// <summary>
    /// Each row holds the language id, the key under test and the key whose words it must repeat.
    /// </summary>
    public static readonly TheoryData<int, string, string> SameTerm = new()
    {
        { 6, "Home.scoutButton", "Scout.title" },
        { 6, "Guide.scoutButton", "Scout.title" },
        { 6, "Settings.usernameText.label", "ContactUs.usernameLabel" },
        { 6, "Home.usernameForm.placeholder", "ContactUs.usernameLabel" },
        { 5, "AppTactics.sortByLikesButton", "TacticPanel.likeButton" },
        { 5, "AppTactics.sortByDislikesButton", "TacticPanel.dislikeButton" },
        { 5, "PublicTactics.sortByLikesButton", "TacticPanel.likeButton" },
        { 5, "PublicTactics.sortByDislikesButton", "TacticPanel.dislikeButton" },
        { 8, "AppTactics.sortByLikesButton", "TacticPanel.likeButton" },
        { 8, "AppTactics.sortByDislikesButton", "TacticPanel.dislikeButton" },
        { 8, "PublicTactics.sortByLikesButton", "TacticPanel.likeButton" },
        { 8, "PublicTactics.sortByDislikesButton", "TacticPanel.dislikeButton" },
    };

    [Theory]
    [MemberData(nameof(SameTerm))]
    public void Two_places_naming_one_thing_use_the_same_words(int languageId, string key, string sameAs)
        => Assert.Equal(Text(languageId, sameAs), Text(languageId, key));

    /// <summary>
    /// Id 0 is the English reference and is left out, since it would be compared with itself.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void Home_is_named_in_the_language_not_in_english(int languageId)
        => Assert.NotEqual(Text(0, "Home.title"), Text(languageId, "Home.title"));
}
