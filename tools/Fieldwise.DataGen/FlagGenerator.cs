/*
 * Writes one PNG flag for each id from 0 to CountryTable.MaxId. Generate fetches the flag package,
 * draws the neutral card once, then loops over the ids, drawing an SVG through DrawFlag where the
 * table has a country and reusing the neutral bytes elsewhere. A single ChangedFileWriter takes
 * every output and supplies the two counts returned. The globe icon must already exist under
 * data/icons, because DrawNeutral reads it before the loop starts. Asset failures surface as
 * DataGenException.
 */
using Fieldwise.AssetGen;
using SkiaSharp;
using Svg.Skia;

namespace Fieldwise.DataGen;

/// <summary>
/// Country flags flag_000.png to flag_250.png, one per country id, from the pinned flag-icons
/// package (4:3 SVGs). Id 0 ("no preference") and ids without a country get a neutral card with
/// the globe icon.
/// </summary>
public static class FlagGenerator
{
    public const int Width = 128, Height = 96;

    internal static readonly NpmPackage FlagIcons = new("flag-icons", "7.5.0",
        "sha512-kd+MNXviFIg5hijH766tt+3x76ele1AXlo4zDdCxIvqWZhKt4T83bOtxUOOMlTx/EcFdUMH5yvQgYlFh1EqqFg==");

    /// <summary>
    /// The id is padded to three digits, so 7 gives flag_007.png and 250 gives flag_250.png.
    /// </summary>
    public static string FileName(int id) => $"flag_{id:000}.png";

    /// <summary>Writes every flag into dataFolder/flags; returns (written, unchanged).</summary>
    public static (int Written, int Unchanged) Generate(string repoRoot, CountryTable table)
    {
        string data = Path.Combine(repoRoot, "src", "Fieldwise", "data");
        string flags = Path.Combine(data, "flags");
        string globe = Path.Combine(data, "icons", "globe.png");
        string package;
        try
        {
            package = FlagIcons.Fetch(Path.Combine(repoRoot, "tools", ".cache"));
        }
        catch (AssetGenException e)
        {
            throw new DataGenException(e.Message);
        }
        string svgFolder = Path.Combine(package, "flags", "4x3");

        var files = new ChangedFileWriter(m => new DataGenException(m));
        // Encoded once, before the loop, because the same bytes serve id 0 and each id the table
        // lacks.
        byte[] neutral = Raster.EncodePng(DrawNeutral(globe));
        for (int id = 0; id <= CountryTable.MaxId; id++)
        {
            byte[] png = neutral;
            // The id > 0 test comes first, so id 0 keeps the neutral card whatever the table
            // holds.
            if (id > 0 && table.TryGet(id, out var country))
            {
                string svg = Path.Combine(svgFolder, country.Iso + ".svg");
                // A country without an SVG stops the run instead of silently getting the neutral
                // card.
                if (!File.Exists(svg)) throw new DataGenException($"flag-icons has no {country.Iso}.svg for {country.Name} (id {id}).");
                using var bitmap = DrawFlag(svg);
                png = Raster.EncodePng(bitmap);
            }
            files.Write(Path.Combine(flags, FileName(id)), png);
        }
        files.Copy(Path.Combine(package, "LICENSE"), Path.Combine(flags, "LICENSE.txt"));
        return (files.Changed, files.Unchanged);
    }

    private static SKBitmap DrawFlag(string svgPath)
    {
        SKSvg svg;
        try
        {
            svg = Raster.LoadSvg(svgPath, "#000000");
        }
        catch (AssetGenException e)
        {
            throw new DataGenException(e.Message);
        }
        var bitmap = Raster.NewBitmap(Width, Height);
        using var canvas = new SKCanvas(bitmap);
        // Stretch the viewBox over the whole image: every 4x3 flag is 640x480, but a few round differently.
        SKRect box = svg.Picture!.CullRect;
        // Canvas transforms apply to the drawing in reverse order of the calls: the picture is
        // first moved so its box starts at 0,0, then scaled. A 640x480 box gives 128 / 640 = 0.2
        // and 96 / 480 = 0.2. The two factors are independent, so a box of slightly different
        // shape still fills the image.
        canvas.Scale(Width / box.Width, Height / box.Height);
        canvas.Translate(-box.Left, -box.Top);
        canvas.DrawPicture(svg.Picture);
        canvas.Flush();
        return bitmap;
    }

    /// <summary>A mid-grey card with the white globe icon in its middle.</summary>
    private static SKBitmap DrawNeutral(string globePng)
    {
        if (!File.Exists(globePng))
            throw new DataGenException($"The globe icon {globePng} is missing; run tools/Fieldwise.AssetGen first.");
        var bitmap = Raster.NewBitmap(Width, Height);
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(new SKColor(0x6E, 0x6E, 0x6E));
        using var icon = SKBitmap.Decode(globePng) ?? throw new DataGenException($"{globePng} could not be decoded.");
        const float size = 64;
        // Centres the square: left is (128 - 64) / 2 = 32 and top is (96 - 64) / 2 = 16.
        var target = SKRect.Create((Width - size) / 2, (Height - size) / 2, size, size);
        using var image = SKImage.FromBitmap(icon);
        using var paint = new SKPaint { IsAntialias = true };
        canvas.DrawImage(image, target, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), paint);
        canvas.Flush();
        return bitmap;
    }
}

