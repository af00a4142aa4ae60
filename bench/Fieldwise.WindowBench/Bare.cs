/*
 * Replays a recorded list of drawing operations through raylib and returns start-up time, frame
 * cost and peak memory as named numbers. Parse turns the text recording into Op records, LoadFonts
 * and LoadTextures prepare what those records refer to, and Draw replays them in file order. Start
 * times a single frame from process start, while Frames averages many after a warm-up. Both must
 * call Open first, because fonts and textures are uploaded to the graphics context that the window
 * creates.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Fieldwise.WindowBench;

/// <summary>
/// The baseline: a plain raylib program with the app's window size and font, drawing a recorded
/// frame's rectangles, images and texts with raylib's own shape, texture and text calls.
/// </summary>
internal static unsafe class Bare
{
    private abstract record Op;
    private sealed record Fill(Rectangle R, Raylib_cs.Color C, float Radius) : Op;
    private sealed record Stroke(Rectangle R, Raylib_cs.Color C, float Thick, float Radius) : Op;
    private sealed record Img(Rectangle R, Raylib_cs.Color C, float Rot, string Path) : Op;
    private sealed record Txt(Vector2 P, int Px, bool Bold, Raylib_cs.Color C, string Text) : Op;
    /// <summary>
    /// Holds two corners, not a corner and a size; Draw subtracts them to get the width and height.
    /// </summary>
    private sealed record Clip(int X0, int Y0, int X1, int Y1) : Op;

    /// <summary>
    /// One operation per line, fields parted by single spaces, the first field choosing the kind.
    /// Lines with another first field are skipped, but a missing or malformed number throws. List
    /// order is paint order, so it must be kept.
    /// </summary>
    private static List<Op> Parse(string file)
    {
        var ops = new List<Op>();
        foreach (string line in File.ReadAllLines(file))
        {
            string[] a = line.Split(' ');
            float F(int i) => float.Parse(a[i], CultureInfo.InvariantCulture);
            int N(int i) => int.Parse(a[i], CultureInfo.InvariantCulture);
            // Takes four fields in a row, which is why Col(5) uses fields 5 to 8 and the next
            // value is read from 9.
            Raylib_cs.Color Col(int i) => new((byte)N(i), (byte)N(i + 1), (byte)N(i + 2), (byte)N(i + 3));
            switch (a[0])
            {
                case "R": ops.Add(new Fill(new Rectangle(F(1), F(2), F(3), F(4)), Col(5), F(9))); break;
                case "S": ops.Add(new Stroke(new Rectangle(F(1), F(2), F(3), F(4)), Col(5), F(9), F(10))); break;
                // A path may itself contain spaces and so be split: "my", "pic.png" in fields 10
                // and 11 are joined back to "my pic.png".
                case "I": ops.Add(new Img(new Rectangle(F(1), F(2), F(3), F(4)), Col(5), F(9), string.Join(' ', a[10..]))); break;
                // Base64 contains no spaces, so the whole text stays in field 9 whatever it says.
                case "T": ops.Add(new Txt(new Vector2(F(1), F(2)), N(3), a[4] == "1", Col(5), Encoding.UTF8.GetString(Convert.FromBase64String(a[9])))); break;
                case "C": ops.Add(new Clip(N(1), N(2), N(3), N(4))); break;
            }
        }
        return ops;
    }

    /// <summary>
    /// Corner smoothness grows with the radius, within limits: 12 gives 7.2, rounded up to 8; 4
    /// gives 3, raised to 4; 100 gives 60, cut to 48.
    /// </summary>
    private static int Segments(float radiusPixels) => Math.Clamp((int)MathF.Ceiling(radiusPixels * 0.6f), 4, 48);

    /// <summary>
    /// Loads one font per pair of pixel size and weight, at the very size it is drawn at, so Draw
    /// never scales glyphs. The caller unloads them.
    /// </summary>
    private static Dictionary<(int, bool), Font> LoadFonts(List<Op> ops, string dataFolder)
    {
        int[] cps = Glyphs.Codepoints(dataFolder);
        var fonts = new Dictionary<(int, bool), Font>();
        foreach (var t in ops.OfType<Txt>())
        {
            if (fonts.ContainsKey((t.Px, t.Bold))) continue;
            string path = Path.Combine(dataFolder, "fonts", t.Bold ? "Inter-Bold.ttf" : "Inter-Regular.ttf");
            Font f = LoadFontEx(path, t.Px, cps, cps.Length);
            SetTextureFilter(f.Texture, TextureFilter.Bilinear);
            fonts[(t.Px, t.Bold)] = f;
        }
        return fonts;
    }

    private static void Open()
    {
        SetTraceLogLevel(TraceLogLevel.Error);
        // Window flags and the log level are set before InitWindow, which reads them while
        // creating the window.
        SetConfigFlags(ConfigFlags.ResizableWindow);
        InitWindow(540, 960, "bare");
        // Zero means no frame cap; otherwise the measured wall time would include raylib's
        // waiting.
        SetTargetFPS(0);
    }

    /// <summary>
    /// Window and the same fonts, then one frame: cleared only (the start-up baseline), or, with
    /// <paramref name="drawn"/>, the recorded first frame itself with its pictures, as the app shows it.
    /// </summary>
    public static Dictionary<string, double> Start(string opsFile, string dataFolder, bool drawn = false)
    {
        Open();
        List<Op> ops = Parse(opsFile);
        var fonts = LoadFonts(ops, dataFolder);
        // Fonts are loaded in both modes, pictures only when they will be drawn, so the
        // cleared-only figure carries no image loading.
        var textures = drawn ? LoadTextures(ops, dataFolder) : new Dictionary<string, Texture2D>();
        BeginDrawing();
        ClearBackground(new Raylib_cs.Color(10, 10, 10, 255));
        if (drawn) Draw(ops, fonts, textures);
        // Stamped at the swap, as the app is: the event poll that ends a frame comes after it.
        Rlgl.DrawRenderBatchActive();
        // Swap and poll are called separately in place of EndDrawing, so the time can be read
        // between them. The batch is flushed first because raylib holds shapes back until then.
        SwapScreenBuffer();
        double ms = Measure.SinceProcessStartMs();
        PollInputEvents();
        var r = new Dictionary<string, double> { ["startMs"] = ms, ["rssMB"] = Measure.PeakRssMB() };
        if (Environment.GetEnvironmentVariable("WINDOWBENCH_VERBOSE") == "1") Measure.DumpMaps();
        // Textures and fonts are released while the graphics context still exists; CloseWindow
        // destroys it.
        foreach (var t in textures.Values) UnloadTexture(t);
        foreach (var f in fonts.Values) UnloadFont(f);
        CloseWindow();
        return r;
    }

    /// <summary>
    /// Keyed by path, so a picture used by several operations is loaded once and unloaded once.
    /// </summary>
    private static Dictionary<string, Texture2D> LoadTextures(List<Op> ops, string dataFolder)
    {
        var textures = new Dictionary<string, Texture2D>();
        foreach (var i in ops.OfType<Img>())
        {
            if (textures.ContainsKey(i.Path)) continue;
            var t = LoadTexture(Path.Combine(dataFolder, i.Path));
            SetTextureFilter(t, TextureFilter.Bilinear);
            textures[i.Path] = t;
        }
        return textures;
    }

    private static void Draw(List<Op> ops, Dictionary<(int, bool), Font> fonts, Dictionary<string, Texture2D> textures)
    {
        foreach (Op op in ops)
        {
            switch (op)
            {
                case Fill f:
                    // raylib wants roundness as a fraction of half the shorter side: radius 8 on a
                    // 100 by 40 rectangle gives 16 / 40 = 0.4. Radii under half a pixel are drawn
                    // as plain rectangles.
                    if (f.Radius < 0.5f) DrawRectangleRec(f.R, f.C);
                    else DrawRectangleRounded(f.R, 2 * f.Radius / MathF.Min(f.R.Width, f.R.Height), Segments(f.Radius), f.C);
                    break;
                case Stroke s:
                    DrawRectangleRoundedLinesEx(s.R, 2 * s.Radius / MathF.Min(s.R.Width, s.R.Height), Segments(s.Radius), s.Thick, s.C);
                    break;
                case Img i:
                    var tex = textures[i.Path];
                    // The whole texture is stretched over the target and turned about its top-left
                    // corner. raylib turns clockwise for positive degrees, so the minus makes a
                    // positive recorded angle anticlockwise.
                    DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), i.R, Vector2.Zero, -i.Rot, i.C);
                    break;
                case Txt t:
                    DrawTextEx(fonts[(t.Px, t.Bold)], t.Text, t.P, t.Px, 0, t.C);
                    break;
                case Clip c:
                    // Each clip replaces the one before; they do not nest. Corners (10, 20) and
                    // (110, 70) become a 100 by 50 area.
                    BeginScissorMode(c.X0, c.Y0, c.X1 - c.X0, c.Y1 - c.Y0);
                    break;
            }
        }
        // Without this the last clip would carry over and limit the next frame's clearing.
        EndScissorMode();
    }

    /// <summary>
    /// Runs the warm-up frames uncounted, then divides the totals by the number of counted frames,
    /// which must be at least 1: 300 ms over 200 frames is 1.5 ms each.
    /// </summary>
    public static Dictionary<string, double> Frames(string opsFile, string dataFolder, int warm, int frames)
    {
        Open();
        List<Op> ops = Parse(opsFile);
        var fonts = LoadFonts(ops, dataFolder);
        var textures = LoadTextures(ops, dataFolder);
        void Frame()
        {
            BeginDrawing();
            ClearBackground(new Raylib_cs.Color(10, 10, 10, 255));
            Draw(ops, fonts, textures);
            EndDrawing();
        }
        for (int i = 0; i < warm; i++) Frame();
        // Both clocks start only after the warm-up, which keeps loading and first-use costs out of
        // the averages.
        var cpu = Measure.Cpu();
        var wall = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) Frame();
        double cpuMs = (Measure.Cpu() - cpu).TotalMilliseconds / frames;
        // The peak is read before the listing of mappings: parsing that listing takes megabytes of
        // its own, which the baseline would otherwise count as the program's.
        var r = new Dictionary<string, double>
        {
            ["cpuMsPerFrame"] = cpuMs,
            ["wallMsPerFrame"] = wall.Elapsed.TotalMilliseconds / frames,
            ["rssMB"] = Measure.PeakRssMB(),
            ["ops"] = ops.Count,
        };
        if (Environment.GetEnvironmentVariable("WINDOWBENCH_VERBOSE") == "1") Measure.DumpMaps();
        foreach (var t in textures.Values) UnloadTexture(t);
        foreach (var f in fonts.Values) UnloadFont(f);
        CloseWindow();
        return r;
    }
}
