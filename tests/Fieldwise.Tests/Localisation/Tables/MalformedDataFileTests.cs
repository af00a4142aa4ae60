/*
 * Feeds small hand-made files to the translation and guide parsers and checks that good input is
 * decoded and broken input raises TranslationDataException with the right path, line and reason.
 * TempDataFolder writes the files and returns the path that the exception must repeat. Row and
 * CompleteGuideLines produce valid content, each test damages one spot in it, and AssertFault
 * compares the outcome. Line numbers are 1-based and count comments and blank lines; 0 stands for
 * a fault that belongs to no single line.
 */
using System.Text;
using Xunit;

namespace Fieldwise.Tests.Localisation.Tables;

/// <summary>A temporary folder for hand-made data files, removed afterwards.</summary>
public sealed class TempDataFolder : IDisposable
{
    /// <summary>
    /// Created once with the fixture and shared by the tests of the class, so tests should use
    /// different file names.
    /// </summary>
    public string Folder { get; } = Directory.CreateTempSubdirectory("fieldwise-tables-").FullName;

    public string Write(string name, string text) => WriteBytes(name, Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Raw bytes let a test write sequences that no string would encode to. An existing file of the
    /// same name is overwritten.
    /// </summary>
    public string WriteBytes(string name, byte[] bytes)
    {
        string path = Path.Combine(Folder, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    public void Dispose()
    {
        // A file still in use would make the delete throw IOException; that only leaves a
        // temporary folder behind and should not fail the run.
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}

public class MalformedDataFileTests(TempDataFolder temp) : IClassFixture<TempDataFolder>
{
    /// <summary>
    /// Without texts it fills in "t0" to "t9", giving the 12 fields of a valid row. Texts that are
    /// passed in are used as they are, so a valid row needs exactly ten. No line end is added.
    /// </summary>
    private static string Row(string table, string key, params string[] texts) =>
        string.Join('\t', new[] { table, key }.Concat(texts.Length == 0 ? Enumerable.Range(0, 10).Select(i => "t" + i) : texts));

    /// <summary>
    /// Has no newline at its end, so a case can append either "\n" or a surplus field.
    /// </summary>
    private static readonly string GoodRow = Row("positions", "1");

    private static void AssertFault(TranslationDataException e, string path, int line, string reasonPart)
    {
        Assert.Equal(path, e.FilePath);
        Assert.Equal(line, e.LineNumber);
        Assert.Contains(path, e.Message);
        if (line > 0) Assert.Contains($"line {line}:", e.Message);
        Assert.Contains(reasonPart, e.Message);
    }

    [Fact]
    public void AWellFormedFileParsesWithCommentsBlankLinesCrLfAndEscapes()
    {
        // In the file the escapes are two characters each, such as a backslash and a "t"; the
        // parser has to turn them into one. The text also covers a byte order mark, both kinds of
        // line end and a line of spaces only.
        string text = "\uFEFF# comment\r\n\r\n" + Row("positions", "1", "a\\tb", "line\\nbreak", "back\\\\slash", "3", "4", "5", "6", "7", "8", "9") + "\r\n"
            + "   \n" + Row("others", "No name") + "\n";
        string path = temp.Write("good.tsv", text);

        var tables = TranslateDatabase.Parse(path);

        Assert.Equal(["a\tb", "line\nbreak", "back\\slash", "3", "4", "5", "6", "7", "8", "9"], tables["positions"]["1"]);
        Assert.Equal("t9", tables["others"]["No name"][9]);
        // Every known table is present, empty when the file has no rows for it.
        Assert.Equal(TranslateDatabase.ExpectedKeyCounts.Keys.Order(), tables.Keys.Order());
        Assert.Empty(tables["leagues"]);
    }

    [Fact]
    public void ReadRowsReportsFileLineNumbersAndSkipsCommentsAndBlankLines()
    {
        string path = temp.Write("rows.tsv", "# a\n\nx\ty\r\n#b\nz\n");
        var rows = LocalisationData.ReadRows(path);
        Assert.Equal([3, 5], rows.Select(r => r.line));
        Assert.Equal(["x", "y"], rows[0].fields);
        Assert.Equal(["z"], rows[1].fields);
    }

    public static TheoryData<string, string, int, string> BrokenTranslationFiles() => new()
    {
        { "too few fields", GoodRow + "\n" + "positions\t2\tonly\tthree\n", 2, "expected 12" },
        { "too many fields", "# c\n" + GoodRow + "\tspare\n", 2, "found 13" },
        { "unknown table", GoodRow + "\n" + Row("positionz", "2") + "\n", 2, "unknown table \"positionz\"" },
        { "duplicate key", GoodRow + "\n\n" + Row("positions", "1") + "\n", 3, "appears twice" },
        { "empty text", Row("others", "No name", "No name", "", "2", "3", "4", "5", "6", "7", "8", "9"), 1, "language 1" },
        { "empty key", Row("others", ""), 1, "key is empty" },
        { "unknown escape", GoodRow + "\n" + Row("positions", "2", "a\\qb", "1", "2", "3", "4", "5", "6", "7", "8", "9"), 2, "\\q" },
        { "lone backslash", Row("positions", "2", "a", "b\\", "2", "3", "4", "5", "6", "7", "8", "9"), 1, "lone backslash" },
    };

    [Theory]
    [MemberData(nameof(BrokenTranslationFiles))]
    public void ABrokenTranslationFileNamesFileAndLine(string name, string text, int line, string reasonPart)
    {
        string path = temp.Write(name.Replace(' ', '-') + ".tsv", text);
        var e = Assert.Throws<TranslationDataException>(() => TranslateDatabase.Parse(path));
        AssertFault(e, path, line, reasonPart);
    }

    [Fact]
    public void InvalidUtf8NamesTheLine()
    {
        byte[] head = Encoding.UTF8.GetBytes(GoodRow + "\n# fine\n");
        byte[] bad = [.. Encoding.UTF8.GetBytes("positions\t2\t"), 0xC3, 0x28, .. Encoding.UTF8.GetBytes("\t1\t2\t3\t4\t5\t6\t7\t8\t9\n")];
        string path = temp.WriteBytes("bad-utf8.tsv", [.. head, .. bad]);

        var e = Assert.Throws<TranslationDataException>(() => TranslateDatabase.Parse(path));
        AssertFault(e, path, 3, "not valid UTF-8");
        Assert.IsType<DecoderFallbackException>(e.InnerException);
    }

    [Fact]
    public void AnOverlongEncodingIsRejected()
    {
        // 0xC0 0xAF is an overlong '/', which lenient decoders would let through.
        string path = temp.WriteBytes("overlong.tsv", [.. Encoding.UTF8.GetBytes("positions\t1\t"), 0xC0, 0xAF, .. Encoding.UTF8.GetBytes("\t1\t2\t3\t4\t5\t6\t7\t8\t9\n")]);
        var e = Assert.Throws<TranslationDataException>(() => TranslateDatabase.Parse(path));
        AssertFault(e, path, 1, "UTF-8");
    }

    /// <summary>
    /// A missing file and a missing folder raise different exceptions in .NET; both must come out
    /// as the same kind of fault.
    /// </summary>
    [Theory]
    [InlineData("missing.tsv")]
    [InlineData("no-such-folder/missing.tsv")]
    public void AMissingFileNamesTheFile(string relative)
    {
        string path = Path.Combine(temp.Folder, relative);
        var translation = Assert.Throws<TranslationDataException>(() => TranslateDatabase.Parse(path));
        AssertFault(translation, path, 0, "cannot be read");
        var guide = Assert.Throws<TranslationDataException>(() => GuideDatabase.Parse(path));
        AssertFault(guide, path, 0, "cannot be read");
    }

    [Fact]
    public void AFolderInPlaceOfTheFileIsReportedAsUnreadable()
    {
        // .NET refuses to open a folder as a file with UnauthorizedAccessException, which is not
        // an IOException, so the parser has to cover that type too.
        var e = Assert.Throws<TranslationDataException>(() => TranslateDatabase.Parse(temp.Folder));
        AssertFault(e, temp.Folder, 0, "cannot be read");
    }

    // A complete guide: every topic with all eleven columns.
    private static List<string> CompleteGuideLines() =>
        GuideDatabase.topicKeys.SelectMany(topic => Enumerable.Range(0, GuideDatabase.ColumnCount).Select(c => $"{topic}\t{c}\t{topic} text {c}")).ToList();

    [Fact]
    public void ACompleteGuideFileParsesInTopicOrder()
    {
        List<string> lines = CompleteGuideLines();
        // Reversing puts the last row, column 10 of "Crew", at index 0, and the next line gives it
        // a text with escapes. The parsed topics must still follow topicKeys, not the order of the
        // file.
        lines.Reverse();
        lines[0] = lines[0].Split('\t')[0] + "\t" + lines[0].Split('\t')[1] + "\tfirst\\n\\nsecond";
        string path = temp.Write("guide-good.tsv", "# guide\n" + string.Join("\n", lines) + "\n");

        var guide = GuideDatabase.Parse(path);

        Assert.Equal(GuideDatabase.topicKeys, guide.Keys.ToArray());
        Assert.Equal("first\n\nsecond", guide["Crew"][10]);
        Assert.Equal("Squad text 4", guide["Squad"][4]);
    }

    /// <summary>
    /// The reported line is the index plus 2: one for counting from 1, one for the comment line
    /// written first. The indexes rely on "Squad" being the first topic, with its columns 0 to 10
    /// at indexes 0 to 10. "column twice" puts column 1 where column 2 was, and the repeat is
    /// reported rather than the gap it leaves.
    /// </summary>
    public static TheoryData<string, int, string, int, string> BrokenGuideLines() => new()
    {
        // name, index of the replaced line, replacement, reported line (1-based, after the comment line), reason
        { "field count", 5, "Squad\t5", 7, "expected 3" },
        { "unknown topic", 0, "Squads\t0\ttext", 2, "unknown topic \"Squads\"" },
        { "column too big", 1, "Squad\t11\ttext", 3, "from 0 to 10" },
        { "negative column", 1, "Squad\t-1\ttext", 3, "from 0 to 10" },
        { "column not a number", 1, "Squad\tone\ttext", 3, "from 0 to 10" },
        { "column twice", 2, "Squad\t1\ttext", 4, "column 1 twice" },
        { "empty text", 3, "Squad\t3\t", 5, "is empty" },
        { "bad escape", 4, "Squad\t4\tsay \\\"hi\\\"", 6, "unknown escape" },
    };

    [Theory]
    [MemberData(nameof(BrokenGuideLines))]
    public void ABrokenGuideLineNamesFileAndLine(string name, int index, string replacement, int line, string reasonPart)
    {
        List<string> lines = CompleteGuideLines();
        lines[index] = replacement;
        string path = temp.Write("guide-" + name.Replace(' ', '-') + ".tsv", "# guide\n" + string.Join("\n", lines) + "\n");

        var e = Assert.Throws<TranslationDataException>(() => GuideDatabase.Parse(path));
        AssertFault(e, path, line, reasonPart);
    }

    [Fact]
    public void AGuideMissingAColumnNamesTopicAndColumn()
    {
        List<string> lines = CompleteGuideLines();
        // Remove needs the exact text of the generated line; if it matched nothing, the guide
        // would stay complete and no exception would come.
        lines.Remove("Referee\t7\tReferee text 7");
        string path = temp.Write("guide-missing.tsv", string.Join("\n", lines));

        var e = Assert.Throws<TranslationDataException>(() => GuideDatabase.Parse(path));
        AssertFault(e, path, 0, "\"Referee\" has no text for column 7");
    }

    [Fact]
    public void AGuideWithInvalidUtf8NamesTheLine()
    {
        List<string> lines = CompleteGuideLines();
        // The first row is left out here and added again at the end with bad bytes, so the number
        // of lines is unchanged and the fault is on line `lines.Count`. 0xFF and 0xFE cannot occur
        // in valid UTF-8.
        byte[] good = Encoding.UTF8.GetBytes(string.Join("\n", lines.Skip(1)) + "\n");
        byte[] bad = [.. Encoding.UTF8.GetBytes("Squad\t0\t"), 0xFF, 0xFE, (byte)'\n'];
        string path = temp.WriteBytes("guide-utf8.tsv", [.. good, .. bad]);

        var e = Assert.Throws<TranslationDataException>(() => GuideDatabase.Parse(path));
        AssertFault(e, path, lines.Count, "not valid UTF-8");
    }
}
