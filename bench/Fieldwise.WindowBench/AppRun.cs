using System.Diagnostics;
using Fieldwise.Engine;
using Fieldwise.Engine.Raylib;

namespace Fieldwise.WindowBench;

/// <summary>The app itself in its window, unthrottled, driven by a step script.</summary>
internal static class AppRun
{
    public static Dictionary<string, double> Run(string what, string opsOut, int warm, int frames, string settingsDir)
    {
        RaylibHost.PrepareEarly();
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
            if (jits != null) lock (jits.Lines) Console.Error.WriteLine("main " + mainOsThread + "\n" + string.Join("\n", jits.Lines.Select(l => $"{l.Thread} {new DateTime(l.Ticks):HH:mm:ss.fff} {l.Method}")));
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

    // The script only waits for frames; what it measures and writes down is done by a Meter. The
    // state machine of a long script is one large method, and compiling it again once it turned
    // hot took megabytes that the app itself never needs.
    private static IEnumerator<Step> Script(Runtime rt, RaylibBackend backend, string what, string opsOut, int warm, int frames,
        Dictionary<string, double> result)
    {
        yield return Wait.Until(() => rt.CurrentScreen != null);
        // This frame draws the first screen; the host's frame-shown hook takes the time after it.
        _screenUp = true;
        if (what == "start") yield break;
        yield return Wait.EndOfFrame;
        var m = new Meter(rt, backend, result);
        if (what == "list")
        {
            for (int i = 0; i < 60; i++) { yield return Wait.EndOfFrame; m.Tick(); }
            m.StartSearch();
            // The frames while the search reads: the spinner over Scout, until the frame that takes
            // the result in (its busy overlay goes), measured against Scout's own frames.
            do { yield return Wait.EndOfFrame; m.Tick(); m.WhileReading(); } while (m.Reading);
            m.ResultTaken();
            // The frames that bring the result in (rows built, the panel sliding in), measured against
            // the list's own frames once it stands: a frame of the list costs more than one of Scout.
            for (int i = 0; m.Arriving(i); i++) { yield return Wait.EndOfFrame; m.Tick(); }
            m.ResultIn();
            for (int i = 0; i < 60; i++) { yield return Wait.EndOfFrame; m.Tick(); }
            m.ListStands();
        }
        for (int i = 0; i < warm; i++) yield return Wait.EndOfFrame;
        m.StartCount(frames);
        for (int i = 0; i < frames; i++)
        {
            m.FrameStarts();
            yield return Wait.EndOfFrame;
            m.FrameEnds(i);
        }
        m.EndCount(frames, opsOut);
        // Time to attach a heap dump tool to the standing list (WINDOWBENCH_HOLD=seconds).
        if (double.TryParse(Environment.GetEnvironmentVariable("WINDOWBENCH_HOLD"), out double hold))
        {
            Console.Error.WriteLine($"holding {hold} s, pid {Environment.ProcessId}");
            var held = Stopwatch.StartNew();
            while (held.Elapsed.TotalSeconds < hold) yield return Wait.EndOfFrame;
        }
        rt.Quit();
    }

    /// <summary>What the script measures, frame by frame, and the figures it writes down.</summary>
    private sealed class Meter
    {
        private static readonly bool Verbose = Environment.GetEnvironmentVariable("WINDOWBENCH_VERBOSE") == "1";
        private readonly Runtime _rt;
        private readonly RaylibBackend _backend;
        private readonly Dictionary<string, double> _result;
        private readonly Stopwatch _clock = Stopwatch.StartNew();
        private readonly List<double> _times = new();
        private readonly List<string> _events = new(), _rss = new();
        private double _last;
        private int _bakes, _images;
        // The search.
        private PlayerGenerate _list;
        private Node _busy;
        private string _busyShot;
        private double _median, _rssBefore, _searchStart;
        private int _gen0, _guard, _reading, _arriving;
        // The counted frames.
        private long[] _perFrame;
        private AllocationSampler _sampler;
        private TimeSpan _cpu;
        private Stopwatch _wall;
        private long _bytes, _at;

        public Meter(Runtime rt, RaylibBackend backend, Dictionary<string, double> result)
        {
            _rt = rt; _backend = backend; _result = result;
            _bakes = backend.RaylibRenderer.AtlasBakes;
            _images = backend.RaylibRenderer.ImagesLoaded;
        }

        public void Tick()
        {
            double now = _clock.Elapsed.TotalMilliseconds;
            _times.Add(now - _last);
            _last = now;
            var r = _backend.RaylibRenderer;
            if (r.AtlasBakes != _bakes || r.ImagesLoaded != _images)
                _events.Add($"frame {_times.Count - 1}: {r.AtlasBakes - _bakes} bakes, {r.ImagesLoaded - _images} images, {_times[^1]:0.0} ms");
            _bakes = r.AtlasBakes; _images = r.ImagesLoaded;
            if (Verbose) _rss.Add($"{Measure.RssMB():0}/{GC.CollectionCount(0)}");
        }

        public void StartSearch()
        {
            var before = _times.OrderBy(t => t).ToList();
            _median = before[before.Count / 2];
            _times.Clear();
            _list = _rt.FindObjectOfType<PlayerGenerate>();
            Scout scout = _rt.FindObjectOfType<Scout>();
            FilterController.ageMin = 1; FilterController.ageMax = 99; FilterController.qualityMin = 1; FilterController.qualityMax = 99;
            _rssBefore = Measure.PeakRssMB();
            _gen0 = GC.CollectionCount(0);
            _searchStart = _clock.Elapsed.TotalMilliseconds;
            _busyShot = Environment.GetEnvironmentVariable("WINDOWBENCH_BUSY_SHOT");
            _busy = _list.searchBusyPanel;
            // The frame that starts the search counts from here: looking up the objects and reading
            // the memory figure above are the benchmark's own work, not the app's.
            _last = _clock.Elapsed.TotalMilliseconds;
            long callStart = Stopwatch.GetTimestamp();
            scout.SearchByFilters();
            _result["searchCallMs"] = Stopwatch.GetElapsedTime(callStart).TotalMilliseconds;
        }

        /// <summary>A picture of the spinner over the screen while the search reads (WINDOWBENCH_BUSY_SHOT).</summary>
        public void WhileReading()
        {
            if (_busyShot != null && _times.Count == 10) _backend.CaptureToPng(_busyShot);
        }

        // The frame that started the search counts too: a search that blocks shows up there.
        public bool Reading => _busy != null && _busy.ActiveSelf && _guard++ < 2000;

        public void ResultTaken() => _reading = _times.Count;

        public bool Arriving(int i) => i < 20 || _list.listView.RowCount == 0 && i < 2000;

        public void ResultIn()
        {
            _result["searchToResultMs"] = _clock.Elapsed.TotalMilliseconds - _searchStart;
            _arriving = _times.Count - _reading;
        }

        public void ListStands()
        {
            var standing = _times.Skip(_reading + _arriving).OrderBy(t => t).ToList();
            _result["rssBeforeSearchMB"] = _rssBefore;
            _result["searchFrames"] = _reading;
            _result["searchLongestFrameMs"] = _reading > 0 ? _times.Take(_reading).Max() : 0;
            _result["searchLongestFrameAt"] = _reading > 0 ? _times.IndexOf(_times.Take(_reading).Max()) : 0;
            _result["arrivalLongestFrameMs"] = _times.Skip(_reading).Take(_arriving).Max();
            _result["listMedianFrameMs"] = standing[standing.Count / 2];
            _result["gen0DuringSearch"] = GC.CollectionCount(0) - _gen0;
            _result["medianFrameMs"] = _median;
            _result["rows"] = _list.displayedItems.Count;
            if (!Verbose) return;
            Console.Error.WriteLine("rss by frame: " + string.Join(" ", _rss));
            Console.Error.WriteLine("search frames: " + string.Join(" ", _times.Select(t => t.ToString("0.0"))) + "\n" + string.Join("\n", _events));
        }

        public void StartCount(int frames)
        {
            _cpu = Measure.Cpu();
            _wall = Stopwatch.StartNew();
            // Made before the count starts: the per-frame figures and the type sampler (verbose only) cost nothing per frame.
            _perFrame = new long[frames];
            _sampler = Verbose ? new AllocationSampler() : null;
            if (_sampler != null) _sampler.On = true;
            _bytes = GC.GetAllocatedBytesForCurrentThread();
        }

        public void FrameStarts() => _at = GC.GetAllocatedBytesForCurrentThread();

        public void FrameEnds(int i) => _perFrame[i] = GC.GetAllocatedBytesForCurrentThread() - _at;

        public void EndCount(int frames, string opsOut)
        {
            long allocated = GC.GetAllocatedBytesForCurrentThread() - _bytes;
            if (_sampler != null)
            {
                _sampler.On = false;
                lock (_sampler.Types) Console.Error.WriteLine("allocated types: " + string.Join(", ", _sampler.Types.Select(kv => kv.Key + " x" + kv.Value)));
                _sampler.Dispose();
            }
            if (Verbose)
                Console.Error.WriteLine("allocating frames: " + string.Join(" ", _perFrame.Select((b, i) => (b, i)).Where(x => x.b > 0).Take(20).Select(x => $"{x.i}:{x.b}")));
            _result["cpuMsPerFrame"] = (Measure.Cpu() - _cpu).TotalMilliseconds / frames;
            _result["wallMsPerFrame"] = _wall.Elapsed.TotalMilliseconds / frames;
            _result["bytesPerFrame"] = (double)allocated / frames;
            _result["rssMB"] = Measure.PeakRssMB();
            _result["rssNowMB"] = Measure.RssMB();
            var memory = GC.GetGCMemoryInfo();
            _result["gcCommittedMB"] = memory.TotalCommittedBytes / 1048576.0;
            _result["gcHeapMB"] = GC.GetTotalMemory(false) / 1048576.0;
            if (Verbose) Dump();
            if (opsOut != null && opsOut != "-")
            {
                var rec = new Recorder(_backend.Renderer, _backend.Viewport);
                _rt.Draw(rec);
                File.WriteAllText(opsOut, rec.Text);
            }
        }

        private void Dump()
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
            Console.Error.WriteLine("atlases: " + _backend.RaylibRenderer.AtlasSummary + "; images " + _backend.RaylibRenderer.ImagesLoaded);
        }
    }
}
