/*
 * Checks that both Inter fonts have glyphs for the characters of the data texts, for sample words
 * and for whole Latin and Cyrillic ranges. The fixture reads each font's character map once, and
 * xunit shares it among the tests of the class, which only look codepoints up in it. The theories
 * pass a font's file name, which is also its key in the shared maps.
 */
using System.Text;
using Fieldwise.Engine;
using Xunit;

namespace Fieldwise.Tests.Assets;

public sealed class FontCoverageFixture
{
    /// <summary>
    /// A name added to Fonts needs an entry here too, or the lookup in the theories throws.
    /// </summary>
    public Dictionary<string, HashSet<int>> Cmaps { get; } = new()
    {
        ["Inter-Regular.ttf"] = TrueTypeCmap.ReadCodepoints(AssetPaths.Font("Inter-Regular.ttf")),
        ["Inter-Bold.ttf"] = TrueTypeCmap.ReadCodepoints(AssetPaths.Font("Inter-Bold.ttf")),
    };
}

public class FontCoverageTests(FontCoverageFixture fonts) : IClassFixture<FontCoverageFixture>
{
    public static TheoryData<string> Fonts => new() { "Inter-Regular.ttf", "Inter-Bold.ttf" };

    /// <summary>
    /// Pairs each font with each word, 2 x 6 = 12 cases, so a failure names both.
    /// </summary>
    public static TheoryData<string, string> SampleWords()
    {
        var data = new TheoryData<string, string>();
        foreach (string font in Fonts)
            foreach (string word in new[] { "İğüşöçı", "Щёлкните", "Avançado", "Stürmer", "Défenseur", "€" })
                data.Add(font, word);
        return data;
    }

    [Theory]
    [MemberData(nameof(Fonts))]
    public void EveryCharacterInTheDataTextFilesHasAGlyph(string font)
    {
        var cmap = fonts.Cmaps[font];
        int[] missing = GlyphSet.DataCharacters(AssetPaths.DataFolder).Where(cp => !cmap.Contains(cp)).ToArray();
        Assert.True(missing.Length == 0, $"{font} has no glyph for:\n{DescribeWithFiles(missing)}");
    }

    [Theory]
    [MemberData(nameof(SampleWords))]
    public void SampleWordsOfTheAppLanguagesHaveGlyphs(string font, string word)
    {
        var cmap = fonts.Cmaps[font];
        // Goes by runes rather than chars, so a surrogate pair would be looked up as one
        // codepoint.
        var missing = word.EnumerateRunes().Where(r => !cmap.Contains(r.Value)).Select(r => $"U+{r.Value:X4}");
        Assert.Empty(missing);
    }

    [Theory]
    [MemberData(nameof(Fonts))]
    public void LatinAndCyrillicBlocksAreComplete(string font)
    {
        var cmap = fonts.Cmaps[font];
        // U+0149 is deprecated (written as U+02BC U+006E) and no language of the app uses it;
        // skipped codepoints such as the soft hyphen are never drawn.
        var needed = Range(0x20, 0x7E).Concat(Range(0xA0, 0x17F)).Concat(Range(0x400, 0x45F))
            .Where(cp => cp != 0x149 && !GlyphSet.IsSkipped(cp));
        Assert.Empty(needed.Where(cp => !cmap.Contains(cp)).Select(cp => $"U+{cp:X4}"));
    }

    [Fact]
    public void RegularAndBoldAreDifferentFilesWithTheSameCoverage()
    {
        // Equal coverage alone would also pass if one file were a copy of the other, so the bytes
        // must differ.
        Assert.NotEqual(File.ReadAllBytes(AssetPaths.Font("Inter-Regular.ttf")), File.ReadAllBytes(AssetPaths.Font("Inter-Bold.ttf")));
        // Sorted first because a HashSet promises no order.
        Assert.Equal(fonts.Cmaps["Inter-Regular.ttf"].Order(), fonts.Cmaps["Inter-Bold.ttf"].Order());
    }

    /// <summary>
    /// Both ends are included: 0x20 to 0x7E gives 95 codepoints.
    /// </summary>
    private static IEnumerable<int> Range(int first, int last) => Enumerable.Range(first, last - first + 1);

    private static string DescribeWithFiles(int[] codepoints)
    {
        var files = GlyphSet.TextFiles(AssetPaths.DataFolder)
            .Select(f => (Path: Path.GetRelativePath(AssetPaths.DataFolder, f), Chars: GlyphSet.CharactersOf(File.ReadAllText(f), Path.GetExtension(f))))
            .ToList();
        var text = new StringBuilder();
        foreach (int cp in codepoints)
        {
            // The binary search relies on CharactersOf returning its codepoints in ascending
            // order.
            string where = string.Join(", ", files.Where(f => Array.BinarySearch(f.Chars, cp) >= 0).Select(f => f.Path));
            text.AppendLine($"  U+{cp:X4} '{char.ConvertFromUtf32(cp)}' in {where}");
        }
        return text.ToString();
    }
}
