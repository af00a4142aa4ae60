/*
 * Checks the language files in the data folder beside the test assembly, reading them with
 * LanguageManager's own ShippedFiles and ParseFile. The English file is the reference: the others
 * must have the same set of keys, with texts that mostly differ from it. No runtime or screen is
 * started.
 */
using System.Xml;

namespace Fieldwise.Tests.Localisation.Files;

/// <summary>The shipped language files: one per language, well formed, each holding every English key.</summary>
public class LanguageFileTests
{
    private static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "data");

    /// <summary>
    /// Gives bare file names; the theory joins them to the languages folder again.
    /// </summary>
    public static IEnumerable<object[]> Files()
        => LanguageManager.ShippedFiles(Folder).Select(f => new object[] { Path.GetFileName(f) });

    [Fact]
    public void There_is_one_file_per_language_id_0_to_8_in_id_order()
    {
        List<Language> langs = LanguageManager.ShippedFiles(Folder).Select(LanguageManager.ParseFile).ToList();
        // Compares the whole sequence, so a missing, repeated or misplaced id fails.
        Assert.Equal(Enumerable.Range(0, 9), langs.Select(l => l.languageId));
        Assert.All(langs, l => Assert.False(string.IsNullOrWhiteSpace(l.languageString)));
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Every_file_holds_every_English_key_once_with_a_text(string file)
    {
        Language english = LanguageManager.ParseFile(Path.Combine(Folder, "languages", "0_English.xml"));
        Language lang = LanguageManager.ParseFile(Path.Combine(Folder, "languages", file));
        Assert.NotNull(lang);
        var keys = lang.textKeyValueList.Select(k => k.key).ToList();
        // Ordinal comparison tells upper from lower case, so two keys that differ only in case are
        // not duplicates.
        Assert.Equal(keys.Count, keys.Distinct(StringComparer.Ordinal).Count());
        var missing = english.textKeyValueList.Select(k => k.key).Except(keys, StringComparer.Ordinal).ToList();
        Assert.True(missing.Count == 0, $"{file} lacks: {string.Join(", ", missing)}");
        // Together with the check for missing keys this makes the two key sets equal.
        var extra = keys.Except(english.textKeyValueList.Select(k => k.key), StringComparer.Ordinal).ToList();
        Assert.True(extra.Count == 0, $"{file} has keys English lacks: {string.Join(", ", extra)}");
        var empty = lang.textKeyValueList.Where(k => string.IsNullOrWhiteSpace(k.value)).Select(k => k.key).ToList();
        Assert.True(empty.Count == 0, $"{file} has empty texts: {string.Join(", ", empty)}");
        // A bound label trims its key before the lookup, so a key stored with outer spaces would
        // not be found.
        Assert.All(keys, k => Assert.Equal(k, k.Trim()));
    }

    [Fact]
    public void Translations_differ_from_English_for_most_keys()
    {
        // A file copied from English by mistake would pass the key check; most texts must differ.
        Language english = LanguageManager.ParseFile(Path.Combine(Folder, "languages", "0_English.xml"));
        var en = english.textKeyValueList.ToDictionary(k => k.key, k => k.value);
        // The files come in id order, so skipping one leaves out English, which would match itself
        // fully.
        foreach (string file in LanguageManager.ShippedFiles(Folder).Skip(1))
        {
            Language lang = LanguageManager.ParseFile(file);
            int same = lang.textKeyValueList.Count(k => en.TryGetValue(k.key, out string v) && v == k.value);
            // The division is in whole numbers: with 100 texts the limit is 33, so 32 equal ones
            // pass and 33 fail.
            Assert.True(same < lang.textKeyValueList.Count / 3, $"{Path.GetFileName(file)}: {same} texts equal the English ones");
        }
    }
}
