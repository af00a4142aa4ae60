using Fieldwise.Engine;
using Xunit;

namespace Fieldwise.Tests.Assets;

/// <summary>A throwaway data folder with one file of each kind the scan must take or leave.</summary>
public sealed class GlyphDataFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("fieldwise-glyphs-").FullName;

    public GlyphDataFolder()
    {
        Write("languages/1_Test.xml", "<?xml version=\"1.0\"?>\n<T key=\"a\">\tÇa &#x0429; &#1025; مرحبا\u200F</T>\n");
        Write("teams.tsv", "id\tname\n1\tŁódź Ünal\r\n");
        Write("notes.txt", "€ \U0001F600");
        Write("strings.json", "{\"a\": \"\\u00e9\\ud83d\\ude42\"}");
        Write("UPPER.JSON", "{\"b\": \"Ǆ\"}");
        Write("fonts/OFL.txt", "中");
        Write("icons/LICENSE.txt", "Ω");
        Write("README.md", "Ψ");
        File.WriteAllBytes(System.IO.Path.Combine(Path, "icons", "x.png"), [0x89, 0x50, 0x4E, 0x47, 0xCE, 0xA6]);
    }

    private void Write(string relative, string text)
    {
        string full = System.IO.Path.Combine(Path, relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    public void Dispose() => Directory.Delete(Path, recursive: true);
}

public class GlyphSetTests(GlyphDataFolder folder) : IClassFixture<GlyphDataFolder>
{
    [Theory]
    [InlineData(0xC7)]    // Ç, xml text
    [InlineData(0x429)]   // Щ, hex character reference
    [InlineData(0x401)]   // Ё, decimal character reference
    [InlineData(0x141)]   // Ł, tsv
    [InlineData(0x17A)]   // ź
    [InlineData(0x20AC)]  // €, txt
    [InlineData(0x1F600)] // surrogate pair in a txt file, one codepoint
    [InlineData(0xE9)]    // é, json \u escape
    [InlineData(0x1F642)] // json escaped surrogate pair
    [InlineData(0x1C4)]   // upper-case extension still counts
    [InlineData(0x20)]
    public void DataCharactersTakeWhatTheTextFilesShow(int codepoint)
    {
        Assert.Contains(codepoint, GlyphSet.DataCharacters(folder.Path));
    }

    [Theory]
    [InlineData(0x09)]   // tab
    [InlineData(0x0A)]   // newline
    [InlineData(0x0D)]
    [InlineData(0x0645)] // Arabic
    [InlineData(0x200F)] // right-to-left mark
    [InlineData(0x4E2D)] // only in OFL.txt
    [InlineData(0x3A9)]  // only in LICENSE.txt
    [InlineData(0x3A8)]  // only in a .md file
    [InlineData(0x3A6)]  // only in a .png file
    [InlineData(0xD83D)] // half of a surrogate pair
    public void DataCharactersLeaveOutWhatIsNeverDrawn(int codepoint)
    {
        Assert.DoesNotContain(codepoint, GlyphSet.DataCharacters(folder.Path));
    }

    [Fact]
    public void CollectIsSortedDistinctAndHoldsBaseRangesAndData()
    {
        int[] all = GlyphSet.Collect(folder.Path);
        Assert.True(all.Zip(all.Skip(1)).All(p => p.First < p.Second), "not strictly ascending");
        foreach (var (first, last) in GlyphSet.BaseRanges)
            for (int cp = first; cp <= last; cp++)
                Assert.True(Array.BinarySearch(all, cp) >= 0, $"base U+{cp:X4} missing");
        Assert.Contains(0x1F600, all);
        Assert.DoesNotContain(0x3A9, all);
        Assert.DoesNotContain(0x0645, all);
    }

    [Fact]
    public void AMissingFolderGivesTheBaseRangesAlone()
    {
        string missing = System.IO.Path.Combine(folder.Path, "no-such-folder");
        int expected = GlyphSet.BaseRanges.Sum(r => r.Last - r.First + 1);
        Assert.Equal(expected, GlyphSet.Collect(missing).Length);
        Assert.Empty(GlyphSet.DataCharacters(missing));
    }

    [Fact]
    public void TextFilesSkipLicencesAndOtherExtensions()
    {
        var names = GlyphSet.TextFiles(folder.Path).Select(f => System.IO.Path.GetRelativePath(folder.Path, f).Replace('\\', '/'));
        Assert.Equal(["UPPER.JSON", "languages/1_Test.xml", "notes.txt", "strings.json", "teams.tsv"], names);
    }

    [Theory]
    [InlineData(0x41, false)]
    [InlineData(0xA0, false)]
    [InlineData(0x1F600, false)]
    [InlineData(0x00, true)]
    [InlineData(0x7F, true)]
    [InlineData(0x0600, true)]
    [InlineData(0xFB50, true)] // Arabic presentation forms
    [InlineData(0xFEFF, true)] // byte order mark
    [InlineData(0xFFFD, true)]
    [InlineData(0xDC00, true)]
    [InlineData(0x110000, true)]
    public void IsSkippedMarksWhatNeedsNoGlyph(int codepoint, bool skipped)
    {
        Assert.Equal(skipped, GlyphSet.IsSkipped(codepoint));
    }
}
