/*
 * Runs a picture through a chain of tests, where the first one that fails returns a PngVerdict
 * with its reason. The path overload only turns a file into bytes and hands them to the byte
 * overload, which decodes them and then counts the pixels of each colour. Width and height are
 * filled in from the size test on, and the colour figures only once counting is done; before that
 * they stay 0.
 */
using System.Runtime.InteropServices;
using SkiaSharp;

namespace Fieldwise.PngCheck;

/// <summary>
/// Tells a real screenshot from a failed one: it must decode as PNG, be at least 100 x 100, and not be
/// blank (more than a few distinct colours, and no single colour over almost all of it).
/// </summary>
public static class PngChecker
{
    public const int MinSide = 100;
    public const int DefaultMinColours = 8;
    public const double MaxDominantShare = 0.98;

    public static PngVerdict Check(string path, int minColours = DefaultMinColours)
    {
        if (string.IsNullOrWhiteSpace(path)) return new PngVerdict(false, "no file was given");
        if (!File.Exists(path)) return new PngVerdict(false, $"{path} does not exist");
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return new PngVerdict(false, $"{path} cannot be read: {e.Message}"); }
        return Check(bytes, minColours);
    }

    public static PngVerdict Check(byte[] bytes, int minColours = DefaultMinColours)
    {
        if (bytes == null || bytes.Length == 0) return new PngVerdict(false, "the file is empty");
        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data);
        if (codec == null) return new PngVerdict(false, "the file is not an image that can be decoded");
        if (codec.EncodedFormat != SKEncodedImageFormat.Png) return new PngVerdict(false, $"the file is {codec.EncodedFormat}, not PNG");
        // Asks for unpremultiplied RGBA whatever the PNG stores, so each pixel is four bytes and
        // alpha is the top byte of a little-endian uint, as the shift below expects.
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        var result = codec.GetPixels(info, bitmap.GetPixels());
        // A truncated file can still yield some of its rows, so anything short of Success is
        // refused.
        if (result != SKCodecResult.Success)
            return new PngVerdict(false, $"the PNG does not decode completely ({result})");
        int w = info.Width, h = info.Height;
        if (w < MinSide || h < MinSide) return new PngVerdict(false, $"the picture is {w}x{h}, smaller than {MinSide}x{MinSide}", w, h);

        var counts = new Dictionary<uint, int>();
        ReadOnlySpan<uint> pixels = MemoryMarshal.Cast<byte, uint>(bitmap.GetPixelSpan());
        foreach (uint p in pixels)
        {
            // Fully transparent pixels are one colour, whatever their colour bits say.
            uint key = (p >> 24) == 0 ? 0u : p;
            counts[key] = counts.TryGetValue(key, out int n) ? n + 1 : 1;
        }
        int distinct = counts.Count;
        int top = counts.Values.Max();
        double share = (double)top / (w * h);
        // The limit itself fails: with the default of 8, a picture of 8 colours is rejected and
        // one of 9 passes.
        if (distinct <= minColours)
            return new PngVerdict(false, $"the picture looks blank: {distinct} distinct colours, more than {minColours} needed", w, h, distinct, share);
        // In a 100x100 picture, 9801 pixels of one colour give 0.9801 and fail, while 9800 give
        // 0.98 and pass.
        if (share > MaxDominantShare)
            return new PngVerdict(false, $"the picture looks blank: one colour covers {share:P1} of it", w, h, distinct, share);
        return new PngVerdict(true, $"{w}x{h}, {distinct} distinct colours, largest colour {share:P1}", w, h, distinct, share);
    }
}
