/*
 * Checks the flag images on disk, which are named by country id, against the country table.
 * FlagPath turns an id into its file, and the tests then read that file either as raw bytes, to
 * compare whole images, or decoded, to look at size and single pixels. Id 0 is the neutral image
 * that ids without a country must repeat byte for byte.
 */
using Fieldwise.DataGen;
using Fieldwise.Tests.Assets;
using SkiaSharp;
using Xunit;

namespace Fieldwise.Tests.Data;

public sealed class FlagTests
{
    private static string FlagPath(int id) => Path.Combine(AssetPaths.DataFolder, "flags", FlagGenerator.FileName(id));

    [Fact]
    public void Every_country_id_up_to_250_has_a_flag_that_decodes()
    {
        // Starts at 0 to include the neutral image, so ids 0 to 250 need 251 files.
        for (int id = 0; id <= CountryTable.MaxId; id++)
        {
            string path = FlagPath(id);
            Assert.True(File.Exists(path), $"missing {path}");
            using var bitmap = SKBitmap.Decode(path);
            Assert.NotNull(bitmap);
            Assert.Equal((FlagGenerator.Width, FlagGenerator.Height), (bitmap.Width, bitmap.Height));
        }
        Assert.True(File.Exists(Path.Combine(AssetPaths.DataFolder, "flags", "LICENSE.txt")));
    }

    [Fact]
    public void Ids_without_a_country_show_the_neutral_image_and_countries_their_own()
    {
        byte[] neutral = File.ReadAllBytes(FlagPath(0));
        var seen = new Dictionary<string, int>();
        // French Guiana, Guadeloupe and Martinique fly the French tricolour, and the package draws them so.
        var tricolour = new HashSet<string> { "fr", "gf", "gp", "mq" };
        for (int id = 1; id <= CountryTable.MaxId; id++)
        {
            byte[] png = File.ReadAllBytes(FlagPath(id));
            bool hasCountry = CountryTable.Default.TryGet(id, out _);
            // The two flags must differ: a country needs an image unlike the neutral one, and an
            // id without a country needs the identical one. Either mismatch fails.
            Assert.True(hasCountry != png.AsSpan().SequenceEqual(neutral), $"flag {id}");
            if (hasCountry && !tricolour.Contains(CountryTable.Default[id].Iso))
            {
                // Hashing gives a key that compares by content, since a byte array as a dictionary
                // key would compare by reference.
                string hash = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(png));
                Assert.False(seen.TryGetValue(hash, out int other), $"flags {other} and {id} are the same image");
                seen[hash] = id;
            }
        }
    }

    [Theory]
    [InlineData(8, 4, 10, 255, 255, 255)] // England: white field beside the red cross
    [InlineData(8, 64, 48, 206, 17, 36)] // England: the red cross in the middle
    [InlineData(12, 64, 90, 255, 204, 0)] // Germany: the bottom band is gold
    [InlineData(23, 4, 48, 0, 101, 189)] // Scotland: blue between the arms of the saltire
    public void A_flag_shows_its_country_s_colours(int id, int x, int y, byte r, byte g, byte b)
    {
        using var bitmap = SKBitmap.Decode(FlagPath(id));
        var pixel = bitmap.GetPixel(x, y);
        // The limit of 30 is for the three channels together, not for each. A pixel of 245, 250,
        // 250 against white is off by 5 + 5 + 10 = 20 and passes.
        Assert.InRange(Math.Abs(pixel.Red - r) + Math.Abs(pixel.Green - g) + Math.Abs(pixel.Blue - b), 0, 30);
    }
}
