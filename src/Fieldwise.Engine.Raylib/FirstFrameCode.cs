using Raylib_cs;

namespace Fieldwise.Engine.Raylib;

/// <summary>
/// The collections over value types that the frame loop's thread first uses between the window
/// opening and the first frame (the screens, the atlases, the pictures, the input), and those the
/// thread that makes the runtime uses as it lays the first frame out ahead (the texts, the plan of
/// the atlases). Their code lives in the runtime's own library, so the precompiled images cannot
/// hold it, and those threads would compile each method in turn while the first frame waits. Used
/// once here, on another thread while the window opens, they are compiled by the time they are needed.
/// </summary>
internal static class FirstFrameCode
{
    private static int _started;

    /// <summary>Starts the compile on the thread pool, once: a second would only repeat it.</summary>
    public static void Start()
    {
        if (Interlocked.Exchange(ref _started, 1) == 0) Task.Run(Compile);
    }

    /// <summary>Compiles the code; on any thread, once, before the window opens. Never throws.</summary>
    public static void Compile()
    {
        try
        {
            var monitors = new List<(int X, int Y, int Width, int Height)>();
            monitors.Add((0, 0, 2, 2));
            new WindowPlacement(0, 0, 1, 1).ClampTo(monitors, 1, 1);
            monitors.Clear();

            var pending = new Dictionary<int, FontFace.Raster>();
            // More than a few: the table grows, as it does when the later sizes arrive.
            for (int i = 0; i < 8; i++) pending.TryAdd(i, default);
            _ = pending.ContainsKey(1);
            foreach (int _ in pending.Keys) break;
            pending.Remove(1, out _);
            var atlases = new List<(bool Bold, FontFace.Raster Raster)> { (false, default) };
            foreach (var (_, _) in atlases) { }
            _ = atlases.Count;
            var sizes = new HashSet<(int Px, bool Bold)> { (1, false) };
            sizes.Contains((1, true));
            // As the atlases of the first frame are planned: copied, less those made before, listed.
            var planned = new HashSet<(int, bool)>(sizes) { (2, true) };
            planned.ExceptWith(sizes);
            foreach (var _ in planned) { }
            planned.Remove((2, true));
            _ = planned.ToArray();
            _ = new (bool, FontFace.Raster)?[] { (false, default) }.Where(m => m != null).Select(m => m.Value).ToList();

            // The text sizes are read through their list interface once the first frame is up.
            IReadOnlyList<float> sizes2 = new float[] { 1 };
            for (int i = 0; i < sizes2.Count; i++) _ = sizes2[i];

            var textures = new Dictionary<string, Texture2D?>(StringComparer.Ordinal);
            // More than a few pictures: the table grows.
            foreach (string name in new[] { "a", "b", "c", "d", "e" })
                if (!textures.ContainsKey(name)) textures[name] = null;
            textures.TryGetValue("a", out _);
            foreach (var _ in new List<RaylibRenderer.DecodedImage> { new("a", IntPtr.Zero, 1, 1, 1) }) { }

            _ = RaylibInput.KeyMap.Length;
            var clicks = new List<(bool Down, Vec2 At, KeyMods Mods)> { (true, default, default) };
            foreach (var _ in clicks) { }
            clicks.Clear();
            var symbols = new Dictionary<string, ulong>(StringComparer.Ordinal) { ["a"] = 1 };
            if (symbols.ContainsKey("a")) _ = symbols["a"];

            // The first frame's texts, laid out ahead on the thread that makes the runtime: plain
            // ones shrunk and wrapped, rich ones with their tags.
            var ctx = new DrawContext { Renderer = new NullRenderer(), Transform = Affine.Identity };
            new Label { Text = "<b>a</b> <color=#ffffff>b</color> <size=30>c</size> d e f g h", Rich = true }.Draw(ctx, new Rect(0, 0, 60, 60));
            new Label { Text = "a b c d e f g h i j" }.Draw(ctx, new Rect(0, 0, 40, 60));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Only time is lost: the frame loop compiles what it needs itself.
        }
    }
}
