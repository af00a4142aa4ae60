namespace Fieldwise.Engine.Raylib;

/// <summary>How the window host runs.</summary>
public sealed class HostOptions
{
    /// <summary>Frames to run before closing; 0 runs until the window is closed or the app quits.</summary>
    public int Frames { get; set; }
    /// <summary>When set, the last drawn frame is written here as a PNG.</summary>
    public string ScreenshotPath { get; set; }
    /// <summary>
    /// When nothing on screen changes, the window draws nothing and waits for input, a timer or
    /// work handed over, instead of redrawing the same picture. Runs with a frame count always
    /// draw frame after frame, so the count means frames drawn.
    /// </summary>
    public bool RestWhenStill { get; set; } = true;
    /// <summary>Frames per second the loop is held to; 0 runs as fast as it can (benchmarks measure that way).</summary>
    public int TargetFps { get; set; } = 60;
    public int WindowWidth { get; set; } = 540;
    /// <summary>Text sizes (canvas units) rasterised while the window opens, before any screen asks for them; those the first frame does not draw are uploaded while the window rests.</summary>
    public IReadOnlyList<float> TextSizes { get; set; } = Array.Empty<float>();
    /// <summary>
    /// Text sizes rasterised on a worker once the first frame is shown (the start never waits for
    /// them) and uploaded while the window rests: the sizes labels shrink to, so a list's first long
    /// names bake nothing.
    /// </summary>
    public IReadOnlyList<float> LaterTextSizes { get; set; } = Array.Empty<float>();
    public int WindowHeight { get; set; } = 960;
    /// <summary>Called as each frame is swapped to the screen, with the number of frames so far (benchmarks time start-up with it).</summary>
    public Action<int> FrameShown { get; set; }
    /// <summary>Absolute folder that holds fonts/ and the images; defaults to data/ beside the program.</summary>
    public string DataFolder { get; set; }
    /// <summary>A PNG shown as the window's icon, when set.</summary>
    public string IconPath { get; set; }
    /// <summary>Window clear colour, seen in the bars beside a letterboxed canvas.</summary>
    public Color Background { get; set; } = Color.Rgb(12, 12, 12);

    internal string ResolvedDataFolder =>
        Path.GetFullPath(string.IsNullOrWhiteSpace(DataFolder) ? Path.Combine(AppContext.BaseDirectory, "data") : DataFolder);
}
