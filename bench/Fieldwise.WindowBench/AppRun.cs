using System.Diagnostics;
using Fieldwise.Engine;
using Fieldwise.Engine.Raylib;

namespace Fieldwise.WindowBench;

/// <summary>The app itself in its window, unthrottled, driven by a step script.</summary>
internal static class AppRun
{
    public static Dictionary<string, double> Run(string what, string opsOut, int warm, int frames, string settingsDir)
    {
        var result = new Dictionary<string, double>();
        if (Environment.GetEnvironmentVariable("WINDOWBENCH_LOADS") == "1")
            AppDomain.CurrentDomain.AssemblyLoad += (_, e) => Console.Error.WriteLine("LOAD " + e.LoadedAssembly.GetName().Name + "\n" +
                string.Join("\n", Environment.StackTrace.Split('\n').Where(l => l.Contains("Fieldwise")).Take(6)));
        Logger.Sink = (_, _) => { };
        var jits = Environment.GetEnvironmentVariable("WINDOWBENCH_JITS") == "1" ? new JitLister() : null;
        long mainOsThread = Environment.GetEnvironmentVariable("WINDOWBENCH_JITS") == "1" ? GetTid() : 0;
        var host = new HostOptions { Frames = 0, TargetFps = 0, DataFolder = AppSetup.DataFolder, Background = Color.Rgb(10, 10, 10),
            TextSizes = Environment.GetEnvironmentVariable("WINDOWBENCH_NOPREBAKE") == "1" ? Array.Empty<float>() : new[] { Kit.BodySize, Kit.CaptionSize, Kit.HeaderSize, Kit.TitleSize } };
        // As the program starts: the texts and the store read, and the runtime made, while the window opens.
        var o = new AppOptions { Screen = what == "list" ? "Scout" : "Home", DataDir = settingsDir };
        DesktopStart start = DesktopStart.Begin(o);
        var backend = new RaylibBackend(host);
        Runtime rt = null;
        host.FrameShown = _ =>
        {
            // The first frame shown that drew the first screen, its text atlases baked.
            if (what != "start" || !_screenUp || result.ContainsKey("startMs")) return;
            result["startMs"] = Measure.SinceProcessStartMs();
            result["rssMB"] = Measure.PeakRssMB();
            if (jits != null) lock (jits.Lines) Console.Error.WriteLine("main " + mainOsThread + "\n" + string.Join("\n", jits.Lines));
            // Compilation before the first frame: on the frame loop's thread, and in all.
            result["jitMainMs"] = System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds;
            result["jitMainMethods"] = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
            result["jitAllMs"] = System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds;
            result["jitAllMethods"] = System.Runtime.JitInfo.GetCompiledMethodCount();
            rt.Quit();
        };
        int code = RaylibHost.Run(() =>
        {
            rt = start.Make(backend, o);
            if (rt == null) return null;
            rt.Steps.Start(Script(rt, backend, what, opsOut, warm, frames, result));
            rt.ApplyPendingLoad();
            return rt;
        }, backend, host, start.Checks);
        if (code != 0) throw new InvalidOperationException("the app's window run failed with exit " + code);
        return result;
    }

    private static bool _screenUp;

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "gettid")]
    private static extern int GetTid();

    private static IEnumerator<Step> Script(Runtime rt, RaylibBackend backend, string what, string opsOut, int warm, int frames,
        Dictionary<string, double> result)
    {
        yield return Wait.Until(() => rt.CurrentScreen != null);
        // This frame draws the first screen; the host's frame-shown hook takes the time after it.
        _screenUp = true;
        if (what == "start") yield break;
        yield return Wait.EndOfFrame;
        var clock = Stopwatch.StartNew();
        var times = new List<double>();
        double last = 0;
        var events = new List<string>();
        var rss = new List<string>();
        int bakes = backend.RaylibRenderer.AtlasBakes, images = backend.RaylibRenderer.ImagesLoaded;
        void Tick()
        {
            double now = clock.Elapsed.TotalMilliseconds;
            times.Add(now - last);
            last = now;
            var r = backend.RaylibRenderer;
            if (r.AtlasBakes != bakes || r.ImagesLoaded != images)
                events.Add($"frame {times.Count - 1}: {r.AtlasBakes - bakes} bakes, {r.ImagesLoaded - images} images, {times[^1]:0.0} ms");
            bakes = r.AtlasBakes; images = r.ImagesLoaded;
            if (Environment.GetEnvironmentVariable("WINDOWBENCH_VERBOSE") == "1") rss.Add($"{Measure.RssMB():0}/{GC.CollectionCount(0)}");
        }

        if (what == "list")
        {
            for (int i = 0; i < 60; i++) { yield return Wait.EndOfFrame; Tick(); }
            var before = times.OrderBy(t => t).ToList();
            double median = before[before.Count / 2];
            times.Clear();
            PlayerGenerate list = rt.FindObjectOfType<PlayerGenerate>();
            Scout scout = rt.FindObjectOfType<Scout>();
            if (Environment.GetEnvironmentVariable("WINDOWBENCH_TRYGC") == "1") GC.Collect(2, GCCollectionMode.Aggressive, true, true);
            FilterController.ageMin = 1; FilterController.ageMax = 99; FilterController.qualityMin = 1; FilterController.qualityMax = 99;
            double rssBefore = Measure.PeakRssMB();
            int gen0 = GC.CollectionCount(0);
            double searchStart = clock.Elapsed.TotalMilliseconds;
            // The frame that starts the search counts from here: looking up the objects and reading
            // the memory figure above are the benchmark's own work, not the app's.
            last = clock.Elapsed.TotalMilliseconds;
            long callStart = Stopwatch.GetTimestamp();
            scout.SearchByFilters();
            result["searchCallMs"] = Stopwatch.GetElapsedTime(callStart).TotalMilliseconds;
            // The frame that started the search counts too: a search that blocks shows up there.
            int guard = 0;
            string busyShot = Environment.GetEnvironmentVariable("WINDOWBENCH_BUSY_SHOT");
            // The frames while the search reads: the spinner over Scout, until the frame that takes
            // the result in (its busy overlay goes), measured against Scout's own frames.
            Node busy = list.searchBusyPanel;
            do
            {
                yield return Wait.EndOfFrame;
                Tick();
                // A picture of the spinner over the screen while the search reads.
                if (busyShot != null && times.Count == 10) backend.CaptureToPng(busyShot);
            } while (busy != null && busy.ActiveSelf && guard++ < 2000);
            int reading = times.Count;
            // The frames that bring the result in (rows built, the panel sliding in), measured against
            // the list's own frames once it stands: a frame of the list costs more than one of Scout.
            for (int i = 0; i < 20 || list.listView.RowCount == 0 && i < 2000; i++) { yield return Wait.EndOfFrame; Tick(); }
            result["searchToResultMs"] = clock.Elapsed.TotalMilliseconds - searchStart;
            int arriving = times.Count - reading;
            for (int i = 0; i < 60; i++) { yield return Wait.EndOfFrame; Tick(); }
            var standing = times.Skip(reading + arriving).OrderBy(t => t).ToList();
            result["rssBeforeSearchMB"] = rssBefore;
            result["searchFrames"] = reading;
            result["searchLongestFrameMs"] = reading > 0 ? times.Take(reading).Max() : 0;
            result["searchLongestFrameAt"] = reading > 0 ? times.IndexOf(times.Take(reading).Max()) : 0;
            result["arrivalLongestFrameMs"] = times.Skip(reading).Take(arriving).Max();
            result["listMedianFrameMs"] = standing[standing.Count / 2];
            result["gen0DuringSearch"] = GC.CollectionCount(0) - gen0;
            result["medianFrameMs"] = median;
            result["rows"] = list.displayedItems.Count;
            if (Environment.GetEnvironmentVariable("WINDOWBENCH_VERBOSE") == "1")
                Console.Error.WriteLine("rss by frame: " + string.Join(" ", rss));
            if (Environment.GetEnvironmentVariable("WINDOWBENCH_VERBOSE") == "1")
                Console.Error.WriteLine("search frames: " + string.Join(" ", times.Select(t => t.ToString("0.0"))) + "\n" + string.Join("\n", events));
        }
        for (int i = 0; i < warm; i++) yield return Wait.EndOfFrame;
        var cpu = Measure.Cpu();
        var wall = Stopwatch.StartNew();
        // Made before the count starts: the per-frame figures and the type sampler (verbose only) cost nothing per frame.
        var perFrame = new long[frames];
        using var sampler = Environment.GetEnvironmentVariable("WINDOWBENCH_VERBOSE") == "1" ? new AllocationSampler() : null;
        if (sampler != null) sampler.On = true;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long at = GC.GetAllocatedBytesForCurrentThread();
            yield return Wait.EndOfFrame;
            perFrame[i] = GC.GetAllocatedBytesForCurrentThread() - at;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        if (sampler != null)
        {
            sampler.On = false;
            lock (sampler.Types) Console.Error.WriteLine("allocated types: " + string.Join(", ", sampler.Types.Select(kv => kv.Key + " x" + kv.Value)));
        }
        if (Environment.GetEnvironmentVariable("WINDOWBENCH_VERBOSE") == "1")
            Console.Error.WriteLine("allocating frames: " + string.Join(" ", perFrame.Select((b, i) => (b, i)).Where(x => x.b > 0).Take(20).Select(x => $"{x.i}:{x.b}")));
        result["cpuMsPerFrame"] = (Measure.Cpu() - cpu).TotalMilliseconds / frames;
        result["wallMsPerFrame"] = wall.Elapsed.TotalMilliseconds / frames;
        result["bytesPerFrame"] = (double)allocated / frames;
        result["rssMB"] = Measure.PeakRssMB();
        result["rssNowMB"] = Measure.RssMB();
        var memory = GC.GetGCMemoryInfo();
        result["gcCommittedMB"] = memory.TotalCommittedBytes / 1048576.0;
        result["gcHeapMB"] = GC.GetTotalMemory(false) / 1048576.0;
        if (Environment.GetEnvironmentVariable("WINDOWBENCH_VERBOSE") == "1")
        {
            var gc = GC.GetGCMemoryInfo();
            Console.Error.WriteLine($"GC heap {gc.HeapSizeBytes / 1e6:0.0} MB, committed {gc.TotalCommittedBytes / 1e6:0.0} MB, fragmented {gc.FragmentedBytes / 1e6:0.0} MB");
            Measure.DumpMaps();
            var gi = GC.GetGCMemoryInfo(GCKind.Any);
            Console.Error.WriteLine($"last GC: heap {gi.HeapSizeBytes / 1e6:0.0} MB, committed {gi.TotalCommittedBytes / 1e6:0.0} MB, gens " + string.Join(" ", gi.GenerationInfo.ToArray().Select(g => $"{g.SizeAfterBytes / 1e6:0.0}/{g.FragmentationAfterBytes / 1e6:0.0}")));
            double before = Measure.RssMB();
            GC.Collect(2, GCCollectionMode.Aggressive, true, true);
            gi = GC.GetGCMemoryInfo(GCKind.Any);
            Console.Error.WriteLine($"after an aggressive GC: rss {before:0.0} -> {Measure.RssMB():0.0} MB, heap {gi.HeapSizeBytes / 1e6:0.0} MB, committed {gi.TotalCommittedBytes / 1e6:0.0} MB, gens " + string.Join(" ", gi.GenerationInfo.ToArray().Select(g => $"{g.SizeAfterBytes / 1e6:0.0}/{g.FragmentationAfterBytes / 1e6:0.0}")));
            Console.Error.WriteLine($"total memory {GC.GetTotalMemory(false) / 1e6:0.0} MB, gen0..2 {GC.CollectionCount(0)} {GC.CollectionCount(1)} {GC.CollectionCount(2)}, threads {System.Diagnostics.Process.GetCurrentProcess().Threads.Count}");
            Measure.DumpAnon();
            Console.Error.WriteLine("atlases: " + backend.RaylibRenderer.AtlasSummary + "; images " + backend.RaylibRenderer.ImagesLoaded);
        }
        if (opsOut != null && opsOut != "-")
        {
            var rec = new Recorder(backend.Renderer, backend.Viewport);
            rt.Draw(rec);
            File.WriteAllText(opsOut, rec.Text);
        }
        // Time to attach a heap dump tool to the standing list (WINDOWBENCH_HOLD=seconds).
        if (double.TryParse(Environment.GetEnvironmentVariable("WINDOWBENCH_HOLD"), out double hold))
        {
            Console.Error.WriteLine($"holding {hold} s, pid {Environment.ProcessId}");
            var held = Stopwatch.StartNew();
            while (held.Elapsed.TotalSeconds < hold) yield return Wait.EndOfFrame;
        }
        rt.Quit();
    }
}
