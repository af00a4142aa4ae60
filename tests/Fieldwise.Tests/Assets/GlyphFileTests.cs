/*
 * Compares the committed glyph file with the characters collected from the data texts, and tests
 * the file's format and its loading. Format and Parse are checked as a round trip and Parse on
 * damaged lines, while the Load test uses a disposable folder, where the file can be absent, valid
 * or damaged.
 */
using Fieldwise.Engine;
using Xunit;

namespace Fieldwise.Tests.Assets;

/// <summary>The committed glyph set the fonts are baked with, read at start instead of scanning every text.</summary>
public class GlyphFileTests
{
    private static string Data => AppSetup.DataFolder;

    [Fact]
    public void The_committed_glyph_file_holds_every_character_the_shipped_texts_use()
    {
        string path = Path.Combine(Data, GlyphSet.FileName);
        Assert.True(File.Exists(path), $"{path} is missing: run dotnet run --project tools/Fieldwise.GlyphGen");
        var file = GlyphSet.Parse(File.ReadAllText(path)).ToHashSet();
        // Checked one way only: codepoints in the file that no text uses are allowed.
        var missing = GlyphSet.Collect(Data).Where(cp => !file.Contains(cp)).Select(cp => $"U+{cp:X4}").ToList();
        Assert.True(missing.Count == 0,
            $"{string.Join(", ", missing)} not in {GlyphSet.FileName}: run dotnet run --project tools/Fieldwise.GlyphGen");
    }

    public static TheoryData<int[]> Sets => new()
    {
        new[] { 0x20 },
        new[] { 0x20, 0x21, 0x22, 0x41, 0x42, 0x20AC },
        new[] { 0x41, 0x43, 0x45 },
        new[] { 0x1F600, 0x1F601, 0x10FFFF },
    };

    [Theory]
    [MemberData(nameof(Sets))]
    public void Ranges_written_are_read_back_as_the_same_codepoints(int[] set)
    {
        string text = GlyphSet.Format(set);
        Assert.Equal(set, GlyphSet.Parse(text));
        // Runs of consecutive codepoints share a line.
        int runs = 1 + set.Zip(set.Skip(1)).Count(p => p.Second != p.First + 1);
        // A run starts at the first codepoint and wherever the next is not one higher: 20-22,
        // 41-42 and 20AC make three lines.
        Assert.Equal(runs, text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }

    /// <summary>
    /// Not hexadecimal, a reversed range, a range without an end, and a value past 10FFFF. The
    /// valid line before each shows that one bad line rejects the whole text.
    /// </summary>
    [Theory]
    [InlineData("00ZZ")]
    [InlineData("0041-0020")]
    [InlineData("0041-")]
    [InlineData("110000")]
    public void A_damaged_line_is_an_error_not_a_guess(string line)
        => Assert.ThrowsAny<FormatException>(() => GlyphSet.Parse("0020-007E\n" + line + "\n"));

    [Fact]
    public void Without_the_file_the_set_is_collected_from_the_data()
    {
        using var folder = new GlyphDataFolder();
        Assert.Equal(GlyphSet.Collect(folder.Path), GlyphSet.Load(folder.Path));
        Directory.CreateDirectory(Path.Combine(folder.Path, "fonts"));
        File.WriteAllText(Path.Combine(folder.Path, GlyphSet.FileName), "0041-0043\n");
        // Exactly these three codepoints show that a valid file is used as it stands, with nothing
        // collected added.
        Assert.Equal(new[] { 0x41, 0x42, 0x43 }, GlyphSet.Load(folder.Path));
        File.WriteAllText(Path.Combine(folder.Path, GlyphSet.FileName), "not a range\n");
        // Parse throws on such a line, but Load falls back to collecting, as it does when the file
        // is absent.
        Assert.Equal(GlyphSet.Collect(folder.Path), GlyphSet.Load(folder.Path));
    }
}
