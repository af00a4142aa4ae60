namespace Fieldwise.Engine.Raylib;

/// <summary>How the window host runs.</summary>
public sealed class HostOptions
{
    /// <summary>Frames to run before closing; 0 runs until the window is closed or the app quits.</summary>
    public int Frames { get; set; }
    /// <summary>When set, the last drawn frame is written here as a PNG.</summary>
    public string ScreenshotPath { get; set; }
    public int WindowWidth { get; set; } = 540;
    public int WindowHeight { get; set; } = 960;
    /// <summary>Absolute folder that holds fonts/ and the images; defaults to data/ beside the program.</summary>
    public string DataFolder { get; set; }
    /// <summary>A PNG shown as the window's icon, when set.</summary>
    public string IconPath { get; set; }
    /// <summary>Window clear colour, seen in the bars beside a letterboxed canvas.</summary>
    public Color Background { get; set; } = Color.Rgb(12, 12, 12);

    internal string ResolvedDataFolder =>
        Path.GetFullPath(string.IsNullOrWhiteSpace(DataFolder) ? Path.Combine(AppContext.BaseDirectory, "data") : DataFolder);
}
