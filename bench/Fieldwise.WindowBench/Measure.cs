/*
 * Reads CPU time, start time and memory for the benchmark's processes, and listens to the .NET
 * runtime's own events. The memory readers parse Linux's /proc text afresh on each call and hold
 * no state. The glyph list goes through a file in the temp folder, so processes started one after
 * another can share it. The three listeners subscribe when the runtime's event source appears,
 * then collect under a lock, because events can arrive on a thread other than the one that reads
 * the results. A reader of their collections must take the same lock.
 */
using System.Diagnostics;
using System.Globalization;

namespace Fieldwise.WindowBench;

internal static class Measure
{
    /// <summary>CPU time of the whole process: the app's thread and the software renderer's threads.</summary>
    public static TimeSpan Cpu()
    {
        // A fresh Process object per call keeps the figure from being a cached one. The total is
        // user plus kernel time since the start, so a caller subtracts two readings to get an
        // interval.
        using var p = Process.GetCurrentProcess();
        return p.TotalProcessorTime;
    }

    public static double SinceProcessStartMs()
    {
        using var p = Process.GetCurrentProcess();
        // StartTime is local time, so it is set against Now and not UtcNow.
        return (DateTime.Now - p.StartTime).TotalMilliseconds;
    }

    /// <summary>Resident memory by mapping, largest first, to stderr (WINDOWBENCH_VERBOSE=1).</summary>
    public static void DumpMaps()
    {
        // Sums by name, since one library is usually mapped as several regions.
        var maps = new Dictionary<string, long>();
        string name = "";
        foreach (string line in File.ReadLines("/proc/self/smaps"))
        {
            // A region's header starts with an address range and has a sixth field only when it is
            // named. The dash tells it from other lines with five or more fields, such as VmFlags.
            // The Rss line that follows is credited to the latest header.
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length >= 5 && parts[0].Contains('-') && !line.StartsWith("Rss", StringComparison.Ordinal))
                name = parts.Length >= 6 ? parts[^1] : "[anon]";
            else if (parts.Length > 1 && parts[0] == "Rss:") maps[name] = maps.GetValueOrDefault(name) + long.Parse(parts[1], CultureInfo.InvariantCulture);
        }
        foreach (var kv in maps.OrderByDescending(kv => kv.Value).Take(40)) Console.Error.WriteLine($"  {kv.Value / 1024.0,8:0.0} MB {kv.Key}");
    }

    /// <summary>Each anonymous mapping over 256 KB resident, to stderr (WINDOWBENCH_VERBOSE=2).</summary>
    public static void DumpAnon()
    {
        string head = "";
        foreach (string line in File.ReadLines("/proc/self/smaps"))
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // A named region, [heap] included, clears head, so its Rss line is passed over until
            // the next unnamed header.
            if (parts.Length >= 5 && parts[0].Contains('-') && !line.StartsWith("Rss", StringComparison.Ordinal))
                head = parts.Length >= 6 ? "" : line;
            else if (head != "" && parts.Length > 1 && parts[0] == "Rss:" && (long.Parse(parts[1], CultureInfo.InvariantCulture) > 64 || head.Contains("---p")))
            {
                var r = parts[0];
                var range = head.Split(' ')[0].Split('-');
                // The range is hexadecimal bytes: 7f0000000000-7f0000100000 spans 0x100000, which
                // is 1024 KB.
                long size = (Convert.ToInt64(range[1], 16) - Convert.ToInt64(range[0], 16)) / 1024;
                Console.Error.WriteLine($"  anon {head.Split(' ')[0]} {head.Split(' ')[1]} size {size} KB rss {parts[1]} KB");
            }
        }
    }

    /// <summary>Peak resident memory (VmHWM) in MB.</summary>
    public static double PeakRssMB() => Status("VmHWM:");

    /// <summary>Resident memory now (VmRSS) in MB.</summary>
    public static double RssMB() => Status("VmRSS:");

    /// <summary>
    /// The kernel gives these values in kB, so "VmHWM: 204800 kB" returns 200. A missing key
    /// returns 0.
    /// </summary>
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
    /// <summary>
    /// The path is fixed, not per run, which lets a child process find what its driver wrote.
    /// </summary>
    public static string File = Path.Combine(Path.GetTempPath(), "fieldwise-windowbench-glyphs.txt");

    public static int[] Codepoints(string dataFolder)
    {
        // An existing file is used as it is, whatever dataFolder says. The drivers call Write
        // first to renew it.
        if (!System.IO.File.Exists(File)) Write(dataFolder);
        return System.IO.File.ReadAllText(File).Split(',', StringSplitOptions.RemoveEmptyEntries)
            .Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();
    }

    public static void Write(string dataFolder)
        => System.IO.File.WriteAllText(File, string.Join(",", Fieldwise.Engine.GlyphSet.Load(dataFolder)));
}

/// <summary>Names the types allocated on the frame loop (sampled about every 100 KB), for WINDOWBENCH_VERBOSE=1.</summary>
internal sealed class AllocationSampler : System.Diagnostics.Tracing.EventListener
{
    /// <summary>
    /// Counts samples per type, not bytes or objects. Field initializers run before the base
    /// constructor, so this exists even if events arrive during construction.
    /// </summary>
    public readonly Dictionary<string, int> Types = new();
    public bool On;

    protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
    {
        // Allocation ticks are raised only at Verbose level.
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
    }

    protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
    {
        // Matched by prefix because the runtime adds a version suffix to the event's name.
        if (!On || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
        // Looked up by name, so a different payload order does no harm; a missing or null type
        // counts under "?".
        int i = e.PayloadNames.IndexOf("TypeName");
        string name = i >= 0 ? e.Payload[i]?.ToString() ?? "?" : "?";
        lock (Types) Types[name] = Types.GetValueOrDefault(name) + 1;
    }
}

/// <summary>Names each method compiled at run time with the thread that compiled it and when (WINDOWBENCH_JITS=1).</summary>
internal sealed class JitLister : System.Diagnostics.Tracing.EventListener
{
    public readonly List<(long Ticks, long Thread, string Method)> Lines = new();
    /// <summary>The operating system's id of the frame loop's thread, once a frame was shown.</summary>
    public long FrameLoop { get; private set; } = -1;

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "gettid")]
    private static extern int GetTid();

    /// <summary>
    /// Must be called on the frame loop's own thread, since gettid names the caller. The first call
    /// wins. FrameProbe compares this id with the OSThreadId stored in Lines.
    /// </summary>
    public void SetFrameLoop()
    {
        if (FrameLoop < 0) FrameLoop = GetTid();
    }

    protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x10);
    }

    protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
    {
        if (e.EventName != "MethodJittingStarted_V1" || e.Payload == null) return;
        string ns = e.Payload[e.PayloadNames.IndexOf("MethodNamespace")]?.ToString();
        string name = e.Payload[e.PayloadNames.IndexOf("MethodName")]?.ToString();
        // UTC ticks, because FrameProbe places each method by comparing them with stamps from
        // DateTime.UtcNow.
        lock (Lines) Lines.Add((e.TimeStamp.ToUniversalTime().Ticks, e.OSThreadId, $"{ns}::{name}"));
    }
}

/// <summary>Each collection with its generation, kind and reason as the runtime reports them (WINDOWBENCH_DATA_LOG).</summary>
internal sealed class CollectionLister : System.Diagnostics.Tracing.EventListener
{
    /// <summary>
    /// The instance constructed last, for code that holds no reference to it.
    /// </summary>
    public static CollectionLister Current;
    private readonly List<string> _lines = new();

    public CollectionLister() { Current = this; }

    protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
    {
        // Informational is enough for GCStart and leaves out the far more frequent allocation
        // ticks.
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Informational, (System.Diagnostics.Tracing.EventKeywords)0x1);
    }

    protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
    {
        if (e.EventName == null || e.Payload == null || !e.EventName.StartsWith("GCStart", StringComparison.Ordinal)) return;
        // A field the event lacks prints as "?", a null value as nothing.
        string Field(string name) => e.PayloadNames.IndexOf(name) is int i and >= 0 ? e.Payload[i]?.ToString() : "?";
        lock (_lines) _lines.Add($"{e.TimeStamp:HH:mm:ss.fff} gc {Field("Count")} gen{Field("Depth")} reason {Field("Reason")} type {Field("Type")} thread {e.OSThreadId}");
    }

    public string Text()
    {
        // Ends with a newline, and is a lone newline when no collection was seen.
        lock (_lines) return string.Join("\n", _lines) + "\n";
    }
}
