using Fieldwise.Engine.Raylib;
using Xunit;

namespace Fieldwise.Tests.Window;

/// <summary>Advances read from the font file: what text is measured with, with no atlas and no window.</summary>
public class FontMetricsFileTests
{
    private static string Font(string name) => Path.Combine(AppSetup.DataFolder, "fonts", name);

    [Theory]
    [InlineData("Inter-Regular.ttf")]
    [InlineData("Inter-Bold.ttf")]
    public void The_shipped_fonts_give_advances_for_the_app_s_letters(string file)
    {
        int[] cps = { 'A', 'i', 'M', ' ', 0x416, 0x11F, 0x20AC, 0x4E2D };
        var f = FontMetricsFile.Read(Font(file), cps);
        Assert.NotNull(f);
        Assert.Equal(VerticalMetrics.Read(Font(file)), f.Vertical);
        Assert.Equal(f.Vertical.Ascent - f.Vertical.Descent, f.LineUnits);
        foreach (int cp in cps[..^1]) Assert.True(f.Advance(cp) > 0, $"U+{cp:X4} has no advance");
        Assert.True(f.Advance('M') > f.Advance('i'));
        Assert.Equal(-1, f.Advance(0x4E2D)); // a Chinese character: not in the font
        // Not asked for up front (typed later): looked up in the file when asked, as if it had been.
        Assert.Equal(FontMetricsFile.Read(Font(file), new[] { (int)'B' }).Advance('B'), f.Advance('B'));
        Assert.True(f.Advance('B') > 0);
    }

    [Fact]
    public void A_file_that_is_not_a_font_gives_nothing_rather_than_throwing()
    {
        string path = Path.GetTempFileName();
        try
        {
            File.WriteAllBytes(path, new byte[] { 0, 1, 0, 0, 0, 9, 1, 2, 3 });
            Assert.Null(FontMetricsFile.Read(path, new[] { 'A' }.Select(c => (int)c).ToArray()));
            Assert.Null(FontMetricsFile.Read(path + ".missing", new[] { 65 }));
        }
        finally { File.Delete(path); }
    }
}
