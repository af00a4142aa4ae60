/*
 * Checks the shipped translation table after one parse: which keys each table holds and in what
 * order, the English texts, some complete rows, and rules that must hold between rows and columns.
 * xUnit creates one ShippedTranslations for the class and passes it to each test instance, so the
 * tests share one Tables dictionary and must leave it unchanged. Tables goes from table name to
 * key to a list of texts indexed by language id, where 0 is English, 1 Turkish and 9 Arabic. The
 * TheoryData methods are static and run without that fixture, so their expected values come from
 * literals, ExpectedTables and TranslateDatabase.ExpectedKeyCounts.
 */
using Fieldwise.Tests.Assets;
using Xunit;

namespace Fieldwise.Tests.Localisation.Tables;

/// <summary>The shipped data/translations.tsv, parsed once from the source tree.</summary>
public sealed class ShippedTranslations
{
    /// <summary>
    /// The type is written in full because inside this class the plain name Path means this
    /// property, and Combine would be looked up on a string.
    /// </summary>
    public string Path { get; } = System.IO.Path.Combine(AssetPaths.DataFolder, TranslateDatabase.FileName);
    public Dictionary<string, Dictionary<string, List<string>>> Tables { get; }

    /// <summary>
    /// Property initialisers run before the constructor body, so Path is already set here. If Parse
    /// throws, the fixture cannot be built and the tests of the class fail together.
    /// </summary>
    public ShippedTranslations() => Tables = TranslateDatabase.Parse(Path);

    /// <summary>
    /// Fetches a row and fails the test with the key and table name when the key is absent. The
    /// table name is not checked that way: an unknown one throws KeyNotFoundException from the
    /// indexer.
    /// </summary>
    public List<string> Row(string table, string key)
    {
        Assert.True(Tables[table].TryGetValue(key, out List<string> texts), $"\"{key}\" is missing from {table}");
        return texts;
    }
}

public class ShippedTranslationTests(ShippedTranslations shipped) : IClassFixture<ShippedTranslations>
{
    /// <summary>
    /// Gives one test case per table, so a wrong count is reported under the name of its table.
    /// </summary>
    public static TheoryData<string, int> TableCounts()
    {
        var data = new TheoryData<string, int>();
        foreach (var (table, count) in TranslateDatabase.ExpectedKeyCounts) data.Add(table, count);
        return data;
    }

    /// <summary>
    /// The count is exact, so adding or removing a key in the data file also needs a change to
    /// ExpectedKeyCounts. A text of spaces counts as blank, while a lone hyphen passes, which the
    /// "0" row of authenticationExceptions relies on.
    /// </summary>
    [Theory]
    [MemberData(nameof(TableCounts))]
    public void EveryTableHoldsExactlyItsKeyCountWithTenNonEmptyTexts(string table, int count)
    {
        Dictionary<string, List<string>> rows = shipped.Tables[table];
        Assert.Equal(count, rows.Count);
        foreach (var (key, texts) in rows)
        {
            Assert.True(texts.Count == TranslateDatabase.LanguageCount, $"{table} \"{key}\" has {texts.Count} texts");
            Assert.All(texts, text => Assert.False(string.IsNullOrWhiteSpace(text), $"{table} \"{key}\" has a blank text"));
        }
    }

    /// <summary>
    /// The expected key sequence of each table, codes and labels alike, all as strings. Where a
    /// table holds both, the two halves run in parallel: in specificPositions the second code "6"
    /// matches the second label "GK", and in tactics the first label "Long ball" matches the first
    /// code "2".
    /// </summary>
    public static TheoryData<string, string[]> KeyOrders() => new()
    {
        { "positions", ["0", "1", "2", "3", "4", "No Preference", "Forward", "Midfielder", "Defender", "Goalkeeper"] },
        { "specificPositions", ["0", "6", "12", "3", "9", "10", "5", "2", "1", "7", "11", "4", "8",
            "No Preference", "GK", "RB", "CB", "LB", "RM", "CDM", "CM", "CAM", "LM", "RF", "ST", "LF"] },
        { "tactics", ["Long ball", "Passing game", "Wing play", "Counter-attack", "Shoot on sight", "2", "4", "0", "3", "1"] },
        { "defenderLines", ["Defend deep", "Attacking full-backs", "Support midfield", "0", "1", "2"] },
        { "midfielderLines", ["Protect the defence", "Stay in position", "Push forward", "0", "1", "2"] },
        { "forwardLines", ["Drop deep", "Support midfield", "Attack only", "0", "1", "2"] },
        { "markings", ["Zonal marking", "Man marking", "0", "1"] },
        { "offsideTraps", ["No", "Yes", "False", "True"] },
        { "pressingIntervals", ["Don't press", "Sit deep", "Balanced", "Close down opposition", "Press high up the pitch"] },
        { "styleIntervals", ["Park the bus", "Defensive", "Neutral", "Attacking", "All-out attack"] },
        { "tempoIntervals", ["Play around the back", "Slow build-up", "Play possession", "High-speed passing", "One-touch football"] },
        { "nationalities", ExpectedTables.NationalityKeys },
        { "leagues", ExpectedTables.LeagueKeys },
        { "kickoraTips", Enumerable.Range(1, 25).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray() },
        { "authenticationExceptions", ExpectedTables.AuthenticationKeyOrder() },
        { "realtimeDatabaseExceptions", ["-1", "8", "1000"] },
        { "setUsernameExceptions", ["Successful", "Short", "Long", "Forbidden"] },
        { "others", ["Unnamed User", "No name", "No description"] },
    };

    [Theory]
    [MemberData(nameof(KeyOrders))]
    public void EveryTableHoldsItsKeysInInsertionOrder(string table, string[] keys)
    {
        // Compares the keys as a sequence, so a moved row fails even when the set of keys is
        // right. This leans on Dictionary enumerating in insertion order while nothing has been
        // removed, which is how it behaves rather than a documented promise.
        Assert.Equal(keys, shipped.Tables[table].Keys.ToArray());
    }

    /// <summary>
    /// Collects (table, key, expected column 0 text) cases. Coded tables get two cases per value,
    /// one under the code and one under the label, so both ways of looking up a value are covered.
    /// </summary>
    public static TheoryData<string, string, string> EnglishTexts()
    {
        var data = new TheoryData<string, string, string>();
        string[] positions = ["No preference", "Forward", "Midfielder", "Defender", "Goalkeeper"];
        // The array index is the code, so "3" must show "Defender". Changing the order of the
        // array changes the expected codes.
        for (int i = 0; i < positions.Length; i++) data.Add("positions", i.ToString(System.Globalization.CultureInfo.InvariantCulture), positions[i]);
        // Key and text differ in case here: the key is "No Preference" and the text "No
        // preference". The loop below therefore starts at index 1, where label and text are
        // identical.
        data.Add("positions", "No Preference", "No preference");
        foreach (string label in positions[1..]) data.Add("positions", label, label);

        (string code, string text)[] specific = [("0", "No preference"), ("1", "CAM"), ("2", "CM"), ("3", "CB"), ("4", "ST"), ("5", "CDM"),
            ("6", "GK"), ("7", "LM"), ("8", "LF"), ("9", "LB"), ("10", "RM"), ("11", "RF"), ("12", "RB")];
        // Codes are paired by hand because they do not follow the order of the keys in the table.
        foreach (var (code, text) in specific)
        {
            data.Add("specificPositions", code, text);
            // Rebuilds the label key from the text. Just the first entry differs, by its capital
            // P; "GK", for example, is both key and text.
            data.Add("specificPositions", text == "No preference" ? "No Preference" : text, text);
        }

        foreach (var (code, text) in new[] { ("0", "Wing play"), ("1", "Shoot on sight"), ("2", "Long ball"), ("3", "Counter-attack"), ("4", "Passing game") })
        {
            data.Add("tactics", code, text);
            data.Add("tactics", text, text);
        }
        // For these four tables the position of a label in the argument list is its code, so
        // "Support midfield" is checked under defenderLines "2" as well as under its own name.
        AddCoded(data, "defenderLines", "Defend deep", "Attacking full-backs", "Support midfield");
        AddCoded(data, "midfielderLines", "Protect the defence", "Stay in position", "Push forward");
        AddCoded(data, "forwardLines", "Drop deep", "Support midfield", "Attack only");
        AddCoded(data, "markings", "Zonal marking", "Man marking");
        data.Add("offsideTraps", "No", "No");
        data.Add("offsideTraps", "Yes", "Yes");
        // The keys "False" and "True" are what bool.ToString() returns, so a stored flag can be
        // looked up without conversion.
        data.Add("offsideTraps", "False", "No");
        data.Add("offsideTraps", "True", "Yes");
        foreach (string band in new[] { "Don't press", "Sit deep", "Balanced", "Close down opposition", "Press high up the pitch" })
            data.Add("pressingIntervals", band, band);
        foreach (string band in new[] { "Park the bus", "Defensive", "Neutral", "Attacking", "All-out attack" })
            data.Add("styleIntervals", band, band);
        foreach (string band in new[] { "Play around the back", "Slow build-up", "Play possession", "High-speed passing", "One-touch football" })
            data.Add("tempoIntervals", band, band);

        // Tip keys start at 1 while the array starts at 0, so TipTexts[0] is expected under "1".
        for (int i = 0; i < ExpectedTables.TipTexts.Length; i++)
            data.Add("kickoraTips", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), ExpectedTables.TipTexts[i]);
        // Several keys can share one message; each key becomes its own case so that a failure
        // names it.
        foreach (var (keys, english) in ExpectedTables.AuthenticationTexts)
            foreach (string key in keys)
                data.Add("authenticationExceptions", key, english);

        data.Add("realtimeDatabaseExceptions", "-1", "Something went wrong.");
        data.Add("realtimeDatabaseExceptions", "8", "This username is already taken. Please try another one.");
        data.Add("realtimeDatabaseExceptions", "1000", "Something went wrong.");
        data.Add("setUsernameExceptions", "Successful", "The username has been set successfully.");
        data.Add("setUsernameExceptions", "Short", "Username cannot be shorter than 5 characters!");
        data.Add("setUsernameExceptions", "Long", "Username cannot be longer than 20 characters!");
        data.Add("setUsernameExceptions", "Forbidden", "This username is not allowed. Please try another username.");
        data.Add("others", "Unnamed User", "Unnamed User");
        data.Add("others", "No name", "No name");
        data.Add("others", "No description", "No description");
        // The first two leagues show a text that differs from their key; the third shows its key
        // unchanged.
        data.Add("leagues", "The Netherlands", "Netherlands");
        data.Add("leagues", "United States of America A", "United States of America");
        data.Add("leagues", "Mexico 2n League", "Mexico 2n League");
        return data;
    }

    /// <summary>
    /// Adds two cases per label: the label under itself, and the label under its zero-based index
    /// written as an invariant string.
    /// </summary>
    private static void AddCoded(TheoryData<string, string, string> data, string table, params string[] labels)
    {
        for (int i = 0; i < labels.Length; i++)
        {
            data.Add(table, labels[i], labels[i]);
            data.Add(table, i.ToString(System.Globalization.CultureInfo.InvariantCulture), labels[i]);
        }
    }

    [Theory]
    [MemberData(nameof(EnglishTexts))]
    public void EnglishTextIsExact(string table, string key, string english)
    {
        // Column 0 is English. The comparison is ordinal, so case, punctuation and spacing all
        // count.
        Assert.Equal(english, shipped.Row(table, key)[0]);
    }

    /// <summary>
    /// Complete rows that pin the column order: a swap of two languages would pass the English
    /// checks but fail here. The texts run from language id 0 to 9, and the row of hyphens fixes
    /// the "0" entry of authenticationExceptions in every column.
    /// </summary>
    public static TheoryData<string, string, string[]> FullRows() => new()
    {
        { "positions", "1", ["Forward", "Forvet", "Avançado", "Нападающий", "Attaccante", "Stürmer", "Attaquant", "Delantero", "Aanvaller", "مهاجم"] },
        { "specificPositions", "6", ["GK", "KL", "GR", "GK", "RB", "TW", "G", "POR", "GK", "ح"] },
        { "leagues", "The Netherlands", ["Netherlands", "Hollanda", "Os Países Baixos", "Нидерланды", "Paesi Bassi", "Die Niederlande", "Les Pays-Bas", "Los países bajos", "Nederland", "هولندا"] },
        { "authenticationExceptions", "0", ["-", "-", "-", "-", "-", "-", "-", "-", "-", "-"] },
    };

    [Theory]
    [MemberData(nameof(FullRows))]
    public void FixedRowsHoldTheirTenTexts(string table, string key, string[] texts)
    {
        Assert.Equal(texts, shipped.Row(table, key));
    }

    /// <summary>
    /// Guards against a translation being edited under the code but not under the label, or the
    /// reverse. Outside leagues, column 0 is skipped because EnglishTextIsExact already pins it for
    /// both keys of these pairs.
    /// </summary>
    [Fact]
    public void LabelKeysRepeatTheTextsOfTheirCodes()
    {
        (string table, string code, string label)[] pairs =
        [
            ("positions", "0", "No Preference"), ("positions", "1", "Forward"), ("positions", "4", "Goalkeeper"),
            ("specificPositions", "0", "No Preference"), ("specificPositions", "6", "GK"), ("specificPositions", "8", "LF"),
            ("tactics", "0", "Wing play"), ("tactics", "2", "Long ball"), ("defenderLines", "1", "Attacking full-backs"),
            ("midfielderLines", "2", "Push forward"), ("forwardLines", "0", "Drop deep"), ("markings", "1", "Man marking"),
            ("offsideTraps", "True", "Yes"), ("offsideTraps", "False", "No"), ("leagues", "Netherlands", "The Netherlands"),
        ];
        foreach (var (table, code, label) in pairs)
        {
            List<string> byCode = shipped.Row(table, code);
            List<string> byLabel = shipped.Row(table, label);
            if (table == "leagues")
                Assert.Equal(byCode, byLabel);
            else
                Assert.Equal(byCode.Skip(1), byLabel.Skip(1));
        }
    }

    [Fact]
    public void NationalityAndLeagueEnglishTextsEqualTheirKeysButForTheTwoNamedLeagues()
    {
        foreach (var (key, texts) in shipped.Tables["nationalities"])
            Assert.Equal(key, texts[0]);
        // These two keys are excluded because their English texts are shortened: "United States of
        // America A", for instance, shows "United States of America". EnglishTextIsExact holds
        // their expected texts.
        string[] renamed = ["The Netherlands", "United States of America A"];
        foreach (var (key, texts) in shipped.Tables["leagues"].Where(row => !renamed.Contains(row.Key)))
            Assert.Equal(key, texts[0]);
    }

    /// <summary>
    /// Rows listed in UntranslatedNationalities must repeat the key in all columns. Translating one
    /// of them means taking it off that list, after which OtherNationalitiesAreTranslated applies
    /// to it.
    /// </summary>
    [Fact]
    public void TheSevenUntranslatedNationalitiesAreEnglishInEveryColumn()
    {
        foreach (string key in ExpectedTables.UntranslatedNationalities)
            Assert.All(shipped.Row("nationalities", key), text => Assert.Equal(key, text));
    }

    /// <summary>
    /// Of the nine columns after English, up to three may equal the key, which leaves room for
    /// names spelled alike in several languages; a fourth match fails.
    /// </summary>
    [Fact]
    public void OtherNationalitiesAreTranslated()
    {
        // A column left in English by mistake would show e.g. "Turkish" to a Turkish user.
        foreach (var (key, texts) in shipped.Tables["nationalities"].Where(row => !ExpectedTables.UntranslatedNationalities.Contains(row.Key)))
            Assert.True(texts.Skip(1).Count(text => text == key) <= 3, $"\"{key}\" repeats its English name in most columns");
        // Spot checks of columns 1 and 5, which the tolerance above would let slip if just that
        // column were left in English.
        Assert.Equal("Türk", shipped.Row("nationalities", "Turkish")[1]);
        Assert.Equal("Deutsch", shipped.Row("nationalities", "German")[5]);
        Assert.Equal("Ürdünlü", shipped.Row("nationalities", "Jordaanse")[1]);
    }

    /// <summary>
    /// Pins the three "?" texts to column 9 and makes sure that no other column of those rows holds
    /// one. The Arabic script check and the check for shared texts both make an exception for them.
    /// </summary>
    [Theory]
    [InlineData("Burkinese")]
    [InlineData("Guadeloupean")]
    [InlineData("Luxembourgian")]
    public void ThreeNationalitiesHoldAQuestionMarkAsArabicText(string key)
    {
        List<string> texts = shipped.Row("nationalities", key);
        Assert.Equal("?", texts[9]);
        Assert.DoesNotContain("?", texts.Take(9));
    }

    /// <summary>
    /// One character from U+0600 to U+06FF is enough, so a text that mixes Latin and Arabic passes.
    /// The tips are left out because their column 9 repeats the English text, as
    /// TipsDifferOnlyInTurkish requires.
    /// </summary>
    [Fact]
    public void ArabicColumnIsArabicScriptExceptForTheFixedExceptions()
    {
        string[] latinArabic = [.. ExpectedTables.UntranslatedNationalities, "Burkinese", "Guadeloupean", "Luxembourgian"];
        foreach (var (table, rows) in shipped.Tables.Where(t => t.Key is not "kickoraTips"))
            foreach (var (key, texts) in rows)
            {
                if (table == "nationalities" && latinArabic.Contains(key)) continue;
                // This row holds a hyphen in every column, so it has no letter to find.
                if (table == "authenticationExceptions" && key == "0") continue;
                Assert.True(texts[9].Any(c => c >= '\u0600' && c <= '\u06FF'), $"{table} \"{key}\" Arabic text \"{texts[9]}\" has no Arabic letter");
            }
    }

    /// <summary>
    /// Column 1 must differ from English and columns 2 to 9 must repeat it. Adding a translation of
    /// the tips in another language breaks this test and calls for a new expectation.
    /// </summary>
    [Fact]
    public void TipsDifferOnlyInTurkish()
    {
        foreach (var (key, texts) in shipped.Tables["kickoraTips"])
        {
            Assert.NotEqual(texts[0], texts[1]);
            Assert.All(texts.Skip(2), text => Assert.Equal(texts[0], text));
        }
    }

    /// <summary>
    /// Pools the rows of the three message tables and groups them by English text. "Something went
    /// wrong." stands under both "-1" and "1000" of realtimeDatabaseExceptions, so those rows must
    /// agree in all ten columns, as must any row of the other two tables with that text.
    /// </summary>
    [Fact]
    public void MessageRowsWithTheSameEnglishTextHoldTheSameTenTexts()
    {
        var messageTables = new[] { "authenticationExceptions", "realtimeDatabaseExceptions", "setUsernameExceptions" };
        var rows = messageTables.SelectMany(t => shipped.Tables[t].Values).ToList();
        foreach (var group in rows.GroupBy(texts => texts[0]))
        {
            List<string> first = group.First();
            Assert.All(group, texts => Assert.Equal(first, texts));
        }
    }

    /// <summary>
    /// Rows "10000" and "10001" must each differ from the fallback row "1000" in at least one
    /// column, while "-1" must equal it in all. List comparison here is by content, not by
    /// reference.
    /// </summary>
    [Fact]
    public void SuccessMessagesAreNotTheFallbackText()
    {
        List<string> fallback = shipped.Row("authenticationExceptions", "1000");
        Assert.NotEqual(fallback, shipped.Row("authenticationExceptions", "10000"));
        Assert.NotEqual(fallback, shipped.Row("authenticationExceptions", "10001"));
        Assert.Equal(fallback, shipped.Row("authenticationExceptions", "-1"));
    }

    /// <summary>
    /// The message tables and the tips are not listed, since they repeat texts by design.
    /// </summary>
    [Theory]
    [InlineData("positions")]
    [InlineData("specificPositions")]
    [InlineData("tactics")]
    [InlineData("defenderLines")]
    [InlineData("midfielderLines")]
    [InlineData("forwardLines")]
    [InlineData("markings")]
    [InlineData("offsideTraps")]
    [InlineData("pressingIntervals")]
    [InlineData("styleIntervals")]
    [InlineData("tempoIntervals")]
    [InlineData("nationalities")]
    [InlineData("leagues")]
    [InlineData("others")]
    public void NoTwoValuesShareATextInAnyLanguage(string table)
    {
        // Label keys repeat their codes and "The Netherlands" repeats "Netherlands"; every other
        // pair of values must stay tellable apart in every column.
        string[] repeats = ["The Netherlands", "No Preference", "Forward", "Midfielder", "Defender", "Goalkeeper",
            "GK", "RB", "CB", "LB", "RM", "CDM", "CM", "CAM", "LM", "RF", "ST", "LF", "Long ball", "Passing game", "Wing play",
            "Counter-attack", "Shoot on sight", "Defend deep", "Attacking full-backs", "Support midfield", "Protect the defence",
            "Stay in position", "Push forward", "Drop deep", "Attack only", "Zonal marking", "Man marking", "False", "True"];
        // Filters by key alone, whatever the table, so a key added to the list drops out of the
        // check in each table that has it. In a coded table such as tactics, this leaves the
        // numeric codes.
        var rows = shipped.Tables[table].Where(row => !repeats.Contains(row.Key)).ToList();
        for (int column = 0; column < TranslateDatabase.LanguageCount; column++)
        {
            // Finds texts held by more than one key in this column. "?" is exempt because three
            // nationalities share it in column 9.
            var shared = rows.GroupBy(row => row.Value[column]).Where(g => g.Count() > 1 && g.Key != "?");
            Assert.True(!shared.Any(), $"{table}, column {column}: " + string.Join("; ", shared.Select(g => string.Join(" / ", g.Select(r => r.Key)) + " -> " + g.Key)));
        }
    }

    /// <summary>
    /// A lookup must use the exact spelling: "True" from bool.ToString() is found, "true" is not.
    /// </summary>
    [Fact]
    public void KeysAreCaseSensitive()
    {
        Assert.False(shipped.Tables["offsideTraps"].ContainsKey("true"));
        Assert.False(shipped.Tables["offsideTraps"].ContainsKey("TRUE"));
        Assert.True(shipped.Tables["positions"].ContainsKey("No Preference"));
        Assert.False(shipped.Tables["positions"].ContainsKey("No preference"));
    }

    /// <summary>
    /// Parses each code and formats it again: "7" and "-1" come back unchanged, while "07" would
    /// come back as "7" and fail. Labels are skipped because they start with neither a digit nor a
    /// minus sign.
    /// </summary>
    [Fact]
    public void CodeKeysAreDecimalWithoutLeadingZeros()
    {
        string[] coded = ["positions", "specificPositions", "tactics", "defenderLines", "midfielderLines", "forwardLines",
            "markings", "kickoraTips", "authenticationExceptions", "realtimeDatabaseExceptions"];
        foreach (string table in coded)
            foreach (string key in shipped.Tables[table].Keys.Where(k => k.Length > 0 && (char.IsDigit(k[0]) || k[0] == '-')))
                Assert.Equal(int.Parse(key, System.Globalization.CultureInfo.InvariantCulture).ToString(System.Globalization.CultureInfo.InvariantCulture), key);
    }
}
