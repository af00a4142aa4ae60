/*
 * Fetches two npm packages and turns them into the app's icons, fonts, team crests, default avatar
 * and maker logo under src/Fieldwise/data. The repository root is found first, since the cache and
 * output paths hang from it, and both packages are unpacked before any drawing starts. Images are
 * drawn on bitmaps through Raster and encoded as PNG, while fonts and licences are copied as they
 * are. Outputs go through one ChangedFileWriter, whose counters feed the closing summary line. An
 * AssetGenException or IOException ends the run with one error line and exit code 1.
 */
using System.Xml.Linq;
using Fieldwise.AssetGen;
using SkiaSharp;

// Builds the app's committed image and font assets from pinned npm packages.
// Run from anywhere inside the repository: dotnet run --project tools/Fieldwise.AssetGen
// The outputs are deterministic, so a rerun with the same pins changes no file.

var lucide = new NpmPackage("lucide-static", "1.62.0",
    "sha512-WBZA/m2PvkFpMGHDtsBck5P2A9G4ehLlYu4GwwICcmEm1BvYVgj00lCDxKRWLlbMlOibLaiwdQ88G5pHkSWgwA==");
// A scoped name: its tarball is cached as expo-google-fonts-inter-0.4.2.tgz. Changing a version
// means changing its hash too, or Fetch rejects the download.
var inter = new NpmPackage("@expo-google-fonts/inter", "0.4.2",
    "sha512-syfiImMaDmq7cFi0of+waE2M4uSCyd16zgyWxdPOY7fN2VBmSLKEzkfbZgeOjJq61kSqPBNNtXjggiQiSD6gMQ==");

// The app asks for these names; each is a lucide-static 1.62.0 file name.
string[] icons =
[
    "eye", "eye-off", "arrow-left", "chevron-left", "chevron-right", "chevron-up", "chevron-down",
    "arrow-up", "arrow-down", "thumbs-up", "thumbs-down", "heart", "loader-circle", "wifi-off",
    "search", "share-2", "x", "check", "circle", "flame", "user", "users", "shield", "trophy",
    "book-open", "shuffle", "mail", "settings", "clipboard-list", "globe", "star", "refresh-ccw",
    "log-out", "trash-2", "plus", "lock", "languages", "external-link", "info", "list-filter", "circle-dot",
];
// Width and height in pixels of each icon PNG; the SVG is scaled to fill it.
const int IconSize = 96;

try
{
    string repo = FindRepoRoot(args);
    string cache = Path.Combine(repo, "tools", ".cache");
    string data = Path.Combine(repo, "src", "Fieldwise", "data");
    // The callback makes the writer's failures AssetGenExceptions, so the catch below reports them
    // like the tool's own.
    var written = new ChangedFileWriter(m => new AssetGenException(m));

    Console.WriteLine("Fetching packages");
    string lucideRoot = lucide.Fetch(cache);
    string interRoot = inter.Fetch(cache);
    string lucideIcons = Path.Combine(lucideRoot, "icons");

    Console.WriteLine("Icons");
    foreach (string name in icons)
    {
        // Drawn in white on a transparent bitmap. A name in the list without an SVG in the package
        // stops the run here.
        var svg = Raster.LoadSvg(Path.Combine(lucideIcons, name + ".svg"), "#FFFFFF");
        using var bitmap = Raster.NewBitmap(IconSize, IconSize);
        // The inner block disposes the canvas before the bitmap is encoded, so drawing is finished
        // by then.
        using (var canvas = new SKCanvas(bitmap))
            Raster.DrawSvg(canvas, svg, 0, 0, IconSize);
        written.Write(Path.Combine(data, "icons", name + ".png"), Raster.EncodePng(bitmap));
    }
    written.Copy(Path.Combine(lucideRoot, "LICENSE"), Path.Combine(data, "icons", "LICENSE.txt"));

    Console.WriteLine("Fonts");
    written.Copy(Path.Combine(interRoot, "400Regular", "Inter_400Regular.ttf"), Path.Combine(data, "fonts", "Inter-Regular.ttf"));
    written.Copy(Path.Combine(interRoot, "700Bold", "Inter_700Bold.ttf"), Path.Combine(data, "fonts", "Inter-Bold.ttf"));
    written.Copy(Path.Combine(interRoot, "LICENSE_FONT"), Path.Combine(data, "fonts", "OFL.txt"));

    Console.WriteLine("Team crests");
    // The shield outline is read once and passed to each crest; only the index differs between
    // calls.
    string shieldPath = FirstPathData(Path.Combine(lucideIcons, "shield.svg"));
    for (int i = 0; i < Crests.Count; i++)
    {
        using var bitmap = Crests.Draw(i, shieldPath);
        // The index is padded to two digits, so crest 3 becomes logo_03.png.
        written.Write(Path.Combine(data, "logos", $"logo_{i:00}.png"), Raster.EncodePng(bitmap));
    }

    Console.WriteLine("Default avatar");
    using (var avatar = DrawAvatar(Path.Combine(lucideIcons, "user.svg")))
        written.Write(Path.Combine(data, "avatar", "default.png"), Raster.EncodePng(avatar));

    Console.WriteLine("Maker logo");
    using (var logo = DrawMakerLogo(FirstPathData(Path.Combine(lucideIcons, "hexagon.svg"))))
        written.Write(Path.Combine(data, "brand", "maker_logo.png"), Raster.EncodePng(logo));

    Console.WriteLine($"Done: {written.Changed} file(s) written, {written.Unchanged} already up to date.");
    return 0;
}
catch (AssetGenException e)
{
    Console.Error.WriteLine($"AssetGen: {e.Message}");
    return 1;
}
catch (IOException e)
{
    Console.Error.WriteLine($"AssetGen: file error: {e.Message}");
    return 1;
}

// The caller owns the returned bitmap and disposes it; the canvas and paint end with this method.
static SKBitmap DrawAvatar(string userSvg)
{
    const int size = 128;
    var bitmap = Raster.NewBitmap(size, size);
    using var canvas = new SKCanvas(bitmap);
    using var disc = new SKPaint { Color = new SKColor(70, 70, 70), IsAntialias = true, Style = SKPaintStyle.Fill };
    canvas.DrawCircle(size / 2f, size / 2f, size / 2f, disc);
    var icon = Raster.LoadSvg(userSvg, "#C8C8C8");
    const float iconSize = 84;
    // Centres the icon on the disc: (128 - 84) / 2 leaves a margin of 22 pixels on each side.
    Raster.DrawSvg(canvas, icon, (size - iconSize) / 2, (size - iconSize) / 2, iconSize);
    canvas.Flush();
    return bitmap;
}

// A filled green hexagon with a hexagonal ring cut out of it: abstract, no letters.
static SKBitmap DrawMakerLogo(string hexagonPathData)
{
    const int size = 256;
    // Pixels per SVG unit, taking the path as drawn on a 24-unit grid: 256 / 24 is about 10.67.
    const float unit = size / 24f;
    var green = new SKColor(0x1A, 0xCC, 0x4D);
    var bitmap = Raster.NewBitmap(size, size);
    using var canvas = new SKCanvas(bitmap);
    using var outer = SKPath.ParseSvgPathData(hexagonPathData)
        ?? throw new AssetGenException("Hexagon path data could not be parsed.");
    outer.Transform(SKMatrix.CreateScale(unit, unit));
    // Filling and stroking together grows the hexagon by half the stroke width, one unit, and the
    // round joins soften its corners.
    using var body = new SKPaint
    {
        Color = green, IsAntialias = true, Style = SKPaintStyle.StrokeAndFill,
        StrokeWidth = 2 * unit, StrokeJoin = SKStrokeJoin.Round,
    };
    canvas.DrawPath(outer, body);

    using var inner = new SKPath();
    // Scales about the centre (128, 128), so a point 100 pixels from it lands 52 away. The result
    // goes into inner and leaves outer unchanged.
    outer.Transform(SKMatrix.CreateScale(0.52f, 0.52f, size / 2f, size / 2f), inner);
    // Clear blending erases what the stroke covers instead of painting it, which leaves a
    // transparent ring about 23.5 pixels wide (2.2 units) with green on both sides.
    using var cut = new SKPaint
    {
        BlendMode = SKBlendMode.Clear, IsAntialias = true, Style = SKPaintStyle.Stroke,
        StrokeWidth = 2.2f * unit, StrokeJoin = SKStrokeJoin.Round,
    };
    canvas.DrawPath(inner, cut);
    canvas.Flush();
    return bitmap;
}

static string FirstPathData(string svgFile)
{
    if (!File.Exists(svgFile)) throw new AssetGenException($"SVG not found: {svgFile}");
    XNamespace ns = "http://www.w3.org/2000/svg";
    // SVG elements belong to the SVG namespace, so a search for plain "path" would find nothing.
    // Only the first path in document order is used; further ones are ignored.
    var path = XDocument.Load(svgFile).Descendants(ns + "path").FirstOrDefault()
        ?? throw new AssetGenException($"{svgFile} has no <path>.");
    // Casting a missing attribute to string gives null rather than throwing, which lets the
    // fallback report it.
    return (string)path.Attribute("d") ?? throw new AssetGenException($"{svgFile}: <path> has no d attribute.");
}

static string FindRepoRoot(string[] args)
{
    // Accepts either no arguments or exactly "--root FOLDER"; anything else, such as "--root"
    // alone, ends in the usage message.
    bool rooted = args.Length == 2 && args[0] == "--root";
    if (!rooted && args.Length != 0)
        throw new AssetGenException("Usage: Fieldwise.AssetGen [--root REPOSITORY_FOLDER]");
    return RepoFolder.Find(rooted ? args[1] : null, out string error) ?? throw new AssetGenException(error);
}

