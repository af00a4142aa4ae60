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

    /// <summary>Resident memory by mapping, largest first, to stderr (WINDOWBENCH_VERBOSE=1).</summary>
    public static void DumpMaps()
    {
        var maps = new Dictionary<string, long>();
        string name = "";
        foreach (string line in File.ReadLines("/proc/self/smaps"))
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length >= 5 && parts[0].Contains('-') && !line.StartsWith("Rss", StringComparison.Ordinal))
                name = parts.Length >= 6 ? parts[^1] : "[anon]";
            else if (parts.Length > 1 && parts[0] == "Rss:") maps[name] = maps.GetValueOrDefault(name) + long.Parse(parts[1], CultureInfo.InvariantCulture);
        }
        foreach (var kv in maps.OrderByDescending(kv => kv.Value).Take(10)) Console.Error.WriteLine($"  {kv.Value / 1024.0,8:0.0} MB {kv.Key}");
    }

    /// <summary>Peak resident memory (VmHWM) in MB.</summary>
    public static double PeakRssMB() => Status("VmHWM:");

    /// <summary>Resident memory now (VmRSS) in MB.</summary>
    public static double RssMB() => Status("VmRSS:");

    private static double Status(string key)
    {
        foreach (string line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith(key, StringComparison.Ordinal))
                return double.Parse(line[key.Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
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
