/*
 * Hands generated pictures to PngChecker and checks the verdict, then runs the command-line tool
 * as a separate process for its exit codes. Png builds a picture in memory from a function of x
 * and y, so a test can aim at one rule: side length, number of distinct colours, share of the
 * commonest colour, or data that is not a whole PNG. The word looked for in Reason tells which
 * rule refused the picture. RunCheck needs dotnet on the search path and PngCheck.dll beside the
 * test assembly.
 */
using System.Diagnostics;
using Fieldwise.PngCheck;
using SkiaSharp;

namespace Fieldwise.Tests.Window;

public class PngCheckTests
{
    /// <summary>Encodes a picture drawn pixel by pixel.</summary>
    internal static byte[] Png(int w, int h, Func<int, int, SKColor> pixel, SKEncodedImageFormat format = SKEncodedImageFormat.Png)
    {
        // Unpremultiplied alpha keeps the colour bits of fully transparent pixels. Premultiplied
        // storage would turn them all to zero and leave the transparent picture test with nothing
        // to tell apart.
        using var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                bmp.SetPixel(x, y, pixel(x, y));
        using var img = SKImage.FromBitmap(bmp);
        using var data = img.Encode(format, 90);
        return data.ToArray();
    }

    /// <summary>
    /// Varies in both directions, so no colour dominates: (10, 20) gives (10, 20, 30). The
    /// remainder keeps values within a byte, so x = 300 wraps to 44.
    /// </summary>
    private static SKColor Gradient(int x, int y) => new((byte)(x % 256), (byte)(y % 256), (byte)((x + y) % 256));

    [Fact]
    public void A_real_picture_passes()
    {
        var v = PngChecker.Check(Png(200, 300, Gradient));
        Assert.True(v.Ok, v.Reason);
        Assert.Equal(200, v.Width);
        Assert.Equal(300, v.Height);
    }

    /// <summary>
    /// The row colour (40, 40, 40) covers about 70 % of this picture, and the text columns bring
    /// the total to 38 colours, so a large plain area alone must not fail a picture.
    /// </summary>
    [Fact]
    public void A_dark_screen_with_a_little_text_passes()
    {
        // Like an app screen: mostly background, some rows, some anti-aliased text.
        var v = PngChecker.Check(Png(540, 960, (x, y) =>
            y % 120 < 100 && x > 24 && x < 516 ? (x % 40 < 3 ? new SKColor((byte)(x * 5), 200, 200) : new SKColor(40, 40, 40)) : new SKColor(18, 18, 18)));
        Assert.True(v.Ok, v.Reason);
    }

    [Theory]
    [InlineData(0, 0, 0, 255)]
    [InlineData(255, 255, 255, 255)]
    [InlineData(18, 18, 18, 255)]
    [InlineData(0, 0, 0, 0)]
    public void One_colour_is_blank(byte r, byte g, byte b, byte a)
    {
        var v = PngChecker.Check(Png(300, 300, (_, _) => new SKColor(r, g, b, a)));
        Assert.False(v.Ok);
        Assert.Contains("blank", v.Reason);
    }

    [Fact]
    public void Transparent_pixels_count_as_one_colour_whatever_their_colour_bits()
    {
        // Red and green differ from pixel to pixel, 40,000 combinations in all, but alpha is 0
        // everywhere, so the checker has to treat them as the same colour.
        var v = PngChecker.Check(Png(200, 200, (x, y) => new SKColor((byte)x, (byte)y, 0, 0)));
        Assert.False(v.Ok);
        Assert.Contains("blank", v.Reason);
    }

    /// <summary>
    /// The default minimum is 8 and has to be exceeded. Stripes are 20 pixels wide, so 8 colours
    /// make a picture 160 wide, clear of the size rule, and the ninth stripe's red is 8 * 25 = 200,
    /// still within a byte.
    /// </summary>
    [Theory]
    [InlineData(8, false)]
    [InlineData(9, true)]
    public void Needs_more_distinct_colours_than_the_minimum(int colours, bool ok)
    {
        // Even stripes, so no colour dominates: only the count decides.
        var v = PngChecker.Check(Png(colours * 20, 200, (x, _) => new SKColor((byte)(x / 20 * 25), 100, 100)));
        Assert.Equal(ok, v.Ok);
        Assert.Equal(colours, v.DistinctColours);
    }

    [Fact]
    public void The_minimum_colour_count_can_be_raised()
    {
        // 200 columns in steps of 10 give 20 colours at 5 % each. That passes a minimum of 8 but
        // not one of 20, because an equal count is not enough.
        var png = Png(200, 200, (x, _) => new SKColor((byte)(x / 10), 0, 0));
        Assert.True(PngChecker.Check(png, 8).Ok);
        Assert.False(PngChecker.Check(png, 20).Ok);
    }

    [Fact]
    public void One_colour_over_almost_everything_is_blank_even_with_many_colours()
    {
        // 99 % one colour, the rest a hundred different colours.
        var v = PngChecker.Check(Png(100, 100, (x, y) => y == 0 ? new SKColor((byte)x, 50, 50) : new SKColor(18, 18, 18)));
        Assert.False(v.Ok);
        // There are 101 colours here, so the count rule is met and the refusal has to come from
        // the share of the commonest one.
        Assert.True(v.DistinctColours > 8);
        Assert.Contains("covers", v.Reason);
    }

    [Theory]
    [InlineData(99, 500)]
    [InlineData(500, 99)]
    [InlineData(50, 50)]
    public void Smaller_than_100_on_a_side_fails(int w, int h)
    {
        // The gradient has plenty of colours, so only the size can fail it; one side of 99 is
        // enough, whichever it is.
        var v = PngChecker.Check(Png(w, h, Gradient));
        Assert.False(v.Ok);
        Assert.Contains("smaller", v.Reason);
    }

    [Fact]
    public void Another_format_or_garbage_or_a_cut_file_fails()
    {
        // The JPEG is a valid picture of sufficient size, refused for its format alone.
        Assert.False(PngChecker.Check(Png(200, 200, Gradient, SKEncodedImageFormat.Jpeg)).Ok);
        Assert.False(PngChecker.Check("not a picture at all, just text"u8.ToArray()).Ok);
        Assert.False(PngChecker.Check(Array.Empty<byte>()).Ok);
        // Busy pixels compress badly, so half the bytes still hold an intact header and the cut
        // falls in the pixel data. Reading the header alone would not notice.
        var full = Png(300, 300, (x, y) => new SKColor((byte)(x * 7 ^ y * 13), (byte)(x * y), (byte)(y * 3)));
        var cut = full[..(full.Length / 2)];
        var verdict = PngChecker.Check(cut);
        Assert.False(verdict.Ok, verdict.Reason);
    }

    [Fact]
    public void A_missing_file_fails_with_its_name()
    {
        string path = Path.Combine(Path.GetTempPath(), "fieldwise-no-such-" + Guid.NewGuid() + ".png");
        // The overload that takes a path reports a missing file as a failed verdict instead of
        // throwing.
        var v = PngChecker.Check(path);
        Assert.False(v.Ok);
        Assert.Contains(path, v.Reason);
    }

    [Fact]
    public void The_command_exits_0_for_a_picture_and_1_with_a_reason_otherwise()
    {
        string dir = Directory.CreateTempSubdirectory("fieldwise-pngcheck-").FullName;
        try
        {
            string good = Path.Combine(dir, "good.png"), blank = Path.Combine(dir, "blank.png");
            File.WriteAllBytes(good, Png(200, 200, Gradient));
            File.WriteAllBytes(blank, Png(200, 200, (_, _) => SKColors.Black));
            Assert.Equal(0, RunCheck(good).Code);
            var b = RunCheck(blank);
            Assert.Equal(1, b.Code);
            Assert.Contains("blank", b.Err);
            // A 200 x 200 picture has only 40,000 pixels, so it can never reach 100,000 colours. A
            // minimum that is not a number and a call without a file also end with 1.
            Assert.Equal(1, RunCheck(good, "--min-colours", "100000").Code);
            Assert.Equal(1, RunCheck(good, "--min-colours", "many").Code);
            Assert.Equal(1, RunCheck().Code);
        }
        finally { Directory.Delete(dir, true); }
    }

    private static (int Code, string Err) RunCheck(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "PngCheck.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Standard error is read in the background while standard output is read to its end.
        // Reading one after the other could leave the child blocked on a full pipe.
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000), "PngCheck did not finish");
        return (p.ExitCode, err.Result);
    }
}
