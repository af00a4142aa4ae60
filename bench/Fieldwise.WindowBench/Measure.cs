using System.Diagnostics;
using System.Globalization;

namespace Fieldwise.WindowBench;

internal static class Measure
{
    /// <summary>CPU time of the whole process: the app's thread and the software renderer's threads.</summary>
    public static TimeSpan Cpu()
    {
        using var p = Process.GetCurrentProcess();
        return p.TotalProcessorTime;
    }

    public static double SinceProcessStartMs()
    {
        using var p = Process.GetCurrentProcess();
        return (DateTime.Now - p.StartTime).TotalMilliseconds;
    }

    /// <summary>Peak resident memory (VmHWM) in MB.</summary>
    public static double PeakRssMB()
    {
        foreach (string line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                return double.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
        return 0;
    }
}

/// <summary>The codepoints both programs bake, written once by the driver so neither pays to collect them.</summary>
internal static class Glyphs
{
    public static string File = Path.Combine(Path.GetTempPath(), "fieldwise-windowbench-glyphs.txt");

    public static int[] Codepoints(string dataFolder)
    {
        if (!System.IO.File.Exists(File)) Write(dataFolder);
        return System.IO.File.ReadAllText(File).Split(',', StringSplitOptions.RemoveEmptyEntries)
            .Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();
    }

    public static void Write(string dataFolder)
        => System.IO.File.WriteAllText(File, string.Join(",", Fieldwise.Engine.GlyphSet.Load(dataFolder)));
}
