using System.Diagnostics;
using System.Globalization;
using Fieldwise.BenchSeed;
using Fieldwise.Engine;
using Fieldwise.Engine.Raylib;

namespace Fieldwise.WindowBench;

/// <summary>
/// Frames while the app works on large data, in its window and unthrottled: each sort of the wide
/// result list, the sign-in with many public tactics, and choosing a formation among them. Each
/// case gives its longest frame over the median frame of the same stretch (from the tap, or from
/// the first frame, until a few frames after the result is shown).
/// </summary>
internal static class DataRun
{
    // Frames measured after the result is shown: enough for the rows to be filled and drawn.
    private const int After = 20;
    private static readonly string[] SortKeys = { "Name", "Age", "SpecificPosition", "Quality" };

    /// <summary>The driver: every case in its own process, <paramref name="reps"/> times, with ratios and their ranges.</summary>
    public static int Driver(int reps, Func<string, string> temp)
    {
        var rows = new List<Dictionary<string, double>>();
        var emptyLongest = new double[reps];
        // With no public tactic: what the first frames of the sign-in road cost anyway (screen build, first draws).
        foreach (int n in new[] { 0, 10_000, 100_000 })
        {
            // One store per size, made once; each run gets its own copy, so every sign-in reads the same.
            string seeded = temp("tactics-" + n);
            Seed(seeded, n);
            for (int rep = 0; rep < reps; rep++)
            {
                while (rows.Count <= rep) rows.Add(new Dictionary<string, double>());
                var signIn = Program.Child("data", "signin", n.ToString(CultureInfo.InvariantCulture), Copy(seeded, temp($"signin-{n}-{rep}")));
                rows[rep][$"sign-in with {n} public tactics: longest / median frame"] = signIn["longestOverMedian"];
                // The first screens' own long frames come with no tactic too: what the tactics add to the longest frame.
                if (n == 0) emptyLongest[rep] = signIn["longestMs"];
                else rows[rep][$"sign-in with {n} public tactics: longest frame / longest with none"] = signIn["longestMs"] / emptyLongest[rep];
                Console.WriteLine($"rep {rep + 1}: sign-in {n}: longest {signIn["longestMs"]:0.0} ms, median {signIn["medianMs"]:0.0} ms over {signIn["frames"]} frames, listed after {signIn["listedMs"]:0} ms");
                if (n < 10_000) continue;
                var formation = Program.Child("data", "formation", n.ToString(CultureInfo.InvariantCulture), Copy(seeded, temp($"formation-{n}-{rep}")));
                rows[rep][$"choosing a formation among {n}: longest / median frame"] = formation["longestOverMedian"];
                Console.WriteLine($"rep {rep + 1}: formation among {n}: longest {formation["longestMs"]:0.0} ms, median {formation["medianMs"]:0.0} ms, {formation["rows"]} rows shown after {formation["shownMs"]:0} ms");
            }
        }
        for (int rep = 0; rep < reps; rep++)
        {
            var sorts = Program.Child("data", "sorts", "0", temp($"sorts-{rep}"));
            rows[rep]["the wide list standing, nothing asked: longest / median frame"] = sorts["StandingRatio"];
            rows[rep]["the wide list standing, nothing asked: longest / median frame loop processor time"] = sorts["StandingCpuRatio"];
            foreach (string key in SortKeys)
                for (int tap = 1; tap <= 2; tap++)
                {
                    string k = $"{key}{tap}";
                    rows[rep][$"sort of {sorts["rows"]} rows by {key} (tap {tap}): longest / median frame"] = sorts[k + "Ratio"];
                    rows[rep][$"sort of {sorts["rows"]} rows by {key} (tap {tap}): longest / median frame loop processor time"] = sorts[k + "CpuRatio"];
                    Console.WriteLine($"rep {rep + 1}: sort by {key} (tap {tap}): longest {sorts[k + "LongestMs"]:0.0} ms, median {sorts[k + "MedianMs"]:0.0} ms (by processor time {sorts[k + "CpuRatio"]:0.00}x), sorted after {sorts[k + "SortedMs"]:0} ms");
                }
        }
        Console.WriteLine("median over reps (aim: every ratio at most 2):");
        foreach (string key in rows[0].Keys)
        {
            var v = rows.Select(r => r[key]).OrderBy(x => x).ToList();
            Console.WriteLine($"    {key}: {v[v.Count / 2]:0.###} (range {v[0]:0.###} .. {v[^1]:0.###})");
        }
        return 0;
    }

    /// <summary>A data folder whose store holds <paramref name="count"/> public tactics of other users, half of them in "4-3-3 A".</summary>
    private static void Seed(string folder, int count)
    {
        // The app makes the store and a remembered guest with its records (one run on a named
        // screen); the tactics then go straight into the store's file.
        Program.Child("data", "prepare", "0", folder);
        string[] formations = { "4-3-3 A", "4-3-3 B", "4-5-1", "4-2-3-1", "4-4-2 A", "3-5-2", "5-3-2", "4-2-4 A" };
        PublicTacticSeed.WriteToStore(Path.Combine(folder, "store.db"), PublicTacticSeed.Rows(count, formations));
    }

    private static string Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)), true);
        return to;
    }

    /// <summary>One case in this process: "sorts", "signin" or "formation", on the data folder given ("prepare" makes the folder's guest).</summary>
    public static Dictionary<string, double> Run(string what, int tactics, string dataDir)
    {
        Logger.Sink = (_, _) => { };
        var result = new Dictionary<string, double>();
        var host = new HostOptions { Frames = 0, TargetFps = 0, DataFolder = AppSetup.DataFolder, Background = Color.Rgb(10, 10, 10),
            TextSizes = Kit.UsualSizes, LaterTextSizes = Kit.ShrunkSizes };
        // The sign-in goes the user's road: the start screen, the remembered user, then Home.
        var o = new AppOptions { Screen = what switch { "sorts" => "Scout", "formation" => "PublicTactics", "signin" => InitialScreen.Name, _ => "Home" }, DataDir = dataDir };
        DesktopStart start = DesktopStart.Begin(o);
        var backend = new RaylibBackend(host);
        var probe = new FrameProbe();
        // The first swap is stamped for the sign-in road as well as probed: the host reads this one
        // delegate at every swap, so a second assignment would drop the stamp and the road wait for ever.
        host.FrameShown = n =>
        {
            if (n == 1) _firstSwap = Stopwatch.GetTimestamp();
            probe.Shown(n);
        };
        Runtime rt = null;
        int code = RaylibHost.Run(() =>
        {
            rt = start.Make(backend, o);
            if (rt == null) return null;
            rt.Steps.Start(Script(rt, what, tactics, result, probe));
            rt.Steps.Start(probe.Steps());
            rt.ApplyPendingLoad();
            return rt;
        }, backend, host, start.Checks);
        if (code != 0) throw new InvalidOperationException("the app's window run failed with exit " + code);
        probe.Write();
        if (result.ContainsKey("error")) throw new InvalidOperationException($"the case {what} did not do what it measures");
        return result;
    }

    /// <summary>Frame times, one per frame, taken at the end of each frame.</summary>
    private sealed class Frames
    {
        private readonly long _origin = Stopwatch.GetTimestamp();
        private double _last, _lastPause, _lastCpu;
        private int _lastGcs;
        public readonly List<double> Times = new();
        /// <summary>Per frame: the frame loop's own processor time, which a busy machine's scheduling does not stretch.</summary>
        public readonly List<double> Cpu = new();
        /// <summary>Per frame: the collections that ended in it (any generation) and their pause time.</summary>
        public readonly List<(int collections, int highest, double pauseMs)> Gcs = new();

        /// <param name="at">A <see cref="Stopwatch"/> timestamp the first frame is counted from; now when none.</param>
        public void Restart(long at = 0)
        {
            Times.Clear();
            Cpu.Clear();
            Gcs.Clear();
            _lastCpu = FrameProbe.ThreadCpuMs();
            _last = at == 0 ? Now : Stopwatch.GetElapsedTime(_origin, at).TotalMilliseconds;
            _lastPause = GC.GetTotalPauseDuration().TotalMilliseconds;
            _lastGcs = GC.CollectionCount(0);
        }

        public void Tick()
        {
            double now = Now;
            Times.Add(now - _last);
            _last = now;
            double cpu = FrameProbe.ThreadCpuMs();
            Cpu.Add(cpu - _lastCpu);
            _lastCpu = cpu;
            double pause = GC.GetTotalPauseDuration().TotalMilliseconds;
            int gcs = GC.CollectionCount(0);
            int highest = gcs == _lastGcs ? -1 : GC.CollectionCount(2) > _gen2 ? 2 : GC.CollectionCount(1) > _gen1 ? 1 : 0;
            _gen1 = GC.CollectionCount(1);
            _gen2 = GC.CollectionCount(2);
            Gcs.Add((gcs - _lastGcs, highest, pause - _lastPause));
            _lastPause = pause;
            _lastGcs = gcs;
        }

        private int _gen1 = GC.CollectionCount(1), _gen2 = GC.CollectionCount(2);

        // Once through before anything is counted: the first tick's own first calls took a
        // millisecond or two, which the road's second frame was charged with.
        public Frames()
        {
            Tick();
            Restart();
        }

        /// <summary>The frames in which collections ended: index, frame time, how many, the highest generation, pause.</summary>
        public string GcLog() => string.Join(" ", Gcs.Select((g, i) => (g, i)).Where(x => x.g.collections > 0)
            .Select(x => FormattableString.Invariant($"[{x.i}: {Times[x.i]:0.0} ms, {x.g.collections} gc gen{x.g.highest}, pause {x.g.pauseMs:0.0}]")));

        public double Now => Stopwatch.GetElapsedTime(_origin).TotalMilliseconds;

        /// <summary>The frame in which the last <see cref="Until"/> saw its condition met.</summary>
        public int DoneAt { get; private set; }

        /// <summary>
        /// Frames from now (or from <paramref name="from"/>) until <paramref name="done"/> holds and <see cref="After"/> frames more;
        /// the time it took goes into <paramref name="result"/> under <paramref name="key"/>. A case
        /// that never gets there is marked an error.
        /// </summary>
        public IEnumerator<Step> Until(Func<bool> done, Dictionary<string, double> result, string key, long from = 0)
        {
            Restart(from);
            double begin = _last;
            DoneAt = -1;
            while (DoneAt < 0 || Times.Count < DoneAt + After)
            {
                yield return Wait.EndOfFrame;
                Tick();
                if (DoneAt < 0 && done())
                {
                    DoneAt = Times.Count - 1;
                    result[key] = Now - begin;
                }
                if (Times.Count > 20_000) { result["error"] = 1; yield break; }
            }
        }

        /// <summary>Longest and median of frames [from, to), by wall time and by the frame loop's processor time.</summary>
        public (double longest, double median, double longestCpu, double medianCpu) Of(int from, int to)
        {
            var span = Times.Skip(from).Take(to - from).OrderBy(t => t).ToList();
            var cpu = Cpu.Skip(from).Take(to - from).OrderBy(t => t).ToList();
            return (span[^1], span[span.Count / 2], cpu[^1], cpu[cpu.Count / 2]);
        }
    }

    // When the first frame reached the screen: start-up up to it is measured on its own (the "run" driver).
    private static long _firstSwap;

    private static void Tap(Runtime rt, string name)
    {
        Node n = rt.FindNode(name);
        Rect r = n.WorldRect.Intersect(rt.CanvasRect);
        rt.Enqueue(new PointerDown(r.Center));
        rt.Enqueue(new PointerUp(r.Center));
    }

    private static IEnumerator<Step> Script(Runtime rt, string what, int tactics, Dictionary<string, double> result, FrameProbe probe)
    {
        var f = new Frames();
        using var gcs = Environment.GetEnvironmentVariable("WINDOWBENCH_DATA_LOG") != null ? new CollectionLister() : null;
        yield return Wait.Until(() => rt.CurrentScreen != null);
        if (what == "prepare") result["ready"] = 1;
        else if (what == "signin")
        {
            // From the first frame's swap (the second frame is the road's first) until the tactics
            // are listed and the frames after it. Waited for within the second frame, so that its
            // end is the first one counted.
            yield return Wait.Until(() => Volatile.Read(ref _firstSwap) != 0);
            probe.Label = $"sign-in {tactics}";
            IEnumerator<Step> road = f.Until(() => UserTactic.publicTacticList.Count >= tactics, result, "listedMs", Volatile.Read(ref _firstSwap));
            while (road.MoveNext()) yield return road.Current;
            Record(result, "", f.Of(0, f.Times.Count));
            result["frames"] = f.Times.Count;
            LogFrames($"sign-in {tactics}", f);
        }
        else if (what == "formation")
        {
            while (UserTactic.publicTacticList.Count < tactics) yield return Wait.EndOfFrame;
            for (int i = 0; i < 60; i++) yield return Wait.EndOfFrame;
            PublicTacticGenerate list = rt.FindObjectOfType<PublicTacticGenerate>();
            probe.Label = "formation";
            Tap(rt, TacticPanel.FormationButtonName("4-3-3 A"));
            // Until the list has slid in as well: its rows come into view, and are first drawn, on the way.
            IEnumerator<Step> choice = f.Until(() => list.displayedItems.Count > 0 && !list.ListWorkPending
                && list.sort == PublicTacticGenerate.SortTypes.LikesDescending && !rt.Tweens.AnyEnding, result, "shownMs");
            while (choice.MoveNext()) yield return choice.Current;
            result["rows"] = list.displayedItems.Count;
            Record(result, "", f.Of(0, f.Times.Count));
            LogFrames($"formation among {tactics}", f);
        }
        else
        {
            PlayerGenerate list = rt.FindObjectOfType<PlayerGenerate>();
            FilterController.ageMin = 1; FilterController.ageMax = 99; FilterController.qualityMin = 1; FilterController.qualityMax = 99;
            rt.FindObjectOfType<Scout>().SearchByFilters();
            while (list.listView.RowCount == 0 || list.WorkPending) yield return Wait.EndOfFrame;
            // The panel has slid in and the list stands: sixty unthrottled frames are shorter than
            // the slide, so the stretch starts once no slide is running.
            while (rt.Tweens.AnyEnding) yield return Wait.EndOfFrame;
            f.Restart();
            for (int i = 0; i < 60; i++) { yield return Wait.EndOfFrame; f.Tick(); }
            // Once through the bench's own reckoning: compiled at its first use, it had been charged
            // to the first frame of the first sort.
            Record(new Dictionary<string, double>(), "Warm", f.Of(0, f.Times.Count));
            result["rows"] = list.displayedItems.Count;
            // The same stretch with nothing asked: how long the longest frame is anyway on this machine.
            f.Restart();
            probe.Label = "standing";
            for (int i = 0; i < 40; i++) { yield return Wait.EndOfFrame; f.Tick(); }
            Record(result, "Standing", f.Of(0, f.Times.Count));
            foreach (string key in SortKeys)
                for (int tap = 1; tap <= 2; tap++)
                {
                    PlayerGenerate.SortTypes before = list.sort;
                    probe.Label = $"{key}{tap}";
                    Tap(rt, "sortBy" + key + "Button");
                    IEnumerator<Step> sorting = f.Until(() => !list.ListWorkPending && list.sort != before, result, $"{key}{tap}SortedMs");
                    while (sorting.MoveNext()) yield return sorting.Current;
                    Record(result, $"{key}{tap}", f.Of(0, f.Times.Count));
                }
        }
        rt.Quit();
    }

    /// <summary>Every frame time and the collections behind them, to the file WINDOWBENCH_DATA_LOG names (when it does).</summary>
    private static void LogFrames(string what, Frames f)
    {
        if (Environment.GetEnvironmentVariable("WINDOWBENCH_DATA_LOG") is not string log) return;
        File.AppendAllText(log, CollectionLister.Current?.Text() ?? "");
        File.AppendAllText(log, FormattableString.Invariant($"{what}: done at frame {f.DoneAt}, collections gen0..2 {GC.CollectionCount(0)} {GC.CollectionCount(1)} {GC.CollectionCount(2)}, pause {GC.GetTotalPauseDuration().TotalMilliseconds:0} ms: ")
            + string.Join(" ", f.Times.Select(t => t.ToString("0.0", CultureInfo.InvariantCulture))) + "\n  collections: " + f.GcLog() + "\n");
    }

    private static void Record(Dictionary<string, double> result, string prefix, (double longest, double median, double longestCpu, double medianCpu) r)
    {
        result[prefix + (prefix.Length == 0 ? "longestMs" : "LongestMs")] = r.longest;
        result[prefix + (prefix.Length == 0 ? "medianMs" : "MedianMs")] = r.median;
        result[prefix + (prefix.Length == 0 ? "longestOverMedian" : "Ratio")] = r.longest / r.median;
        // The same by processor time: a long wall frame with a usual processor time was the machine's.
        result[prefix + (prefix.Length == 0 ? "cpuLongestOverMedian" : "CpuRatio")] = r.longestCpu / r.medianCpu;
    }
}
