using System.Diagnostics;
using System.Globalization;
using System.Text;
using Fieldwise.Engine;

namespace Fieldwise.WindowBench;

/// <summary>
/// What each frame of the app spent, and on what: the time before the draw (input, completions,
/// hooks, steps), the draw calls, the swap (the software renderer's work), the frame loop's own
/// processor time, and the garbage collections, their pauses and the bytes the frame loop allocated. Written as a table when
/// WINDOWBENCH_FRAMES names a file, so a long frame can be told from the others.
/// </summary>
internal sealed class FrameProbe
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _shownAt, _updateAt, _drawnAt;
    private long _bytes;
    private int _gen0, _gen1, _gen2;
    private double _pauseMs;
    // Filled in place and written at the end, so the probe allocates nothing in the frames it measures.
    private const int Capacity = 4096;
    private readonly string[] _labels = new string[Capacity];
    private readonly int[] _frames = new int[Capacity];
    private readonly double[] _frame = new double[Capacity], _before = new double[Capacity], _draw = new double[Capacity],
        _swap = new double[Capacity], _pause = new double[Capacity];
    private readonly long[] _allocated = new long[Capacity];
    private readonly double[] _cpu = new double[Capacity];
    private double _cpuMs;
    // Compilation on the frame loop's thread: what the frame waited for the JIT.
    private readonly double[] _jitMs = new double[Capacity];
    private readonly int[] _jitMethods = new int[Capacity];
    private double _jitAtMs;
    private int _jitAt;
    private readonly long[] _shownStamp = new long[Capacity];
    private readonly int[] _gcs = new int[Capacity * 3];
    private int _count;
    public string Label = "";
    private readonly JitLister _jits = Environment.GetEnvironmentVariable("WINDOWBENCH_JITS") == "1" ? new JitLister() : null;
    private readonly AllocationSampler _sampler = Environment.GetEnvironmentVariable("WINDOWBENCH_VERBOSE") == "1" ? new AllocationSampler { On = true } : null;

    public static string LogFile => Environment.GetEnvironmentVariable("WINDOWBENCH_FRAMES");

    /// <summary>Stamps the start of the draw and its end, every frame, from a step of its own.</summary>
    public IEnumerator<Step> Steps()
    {
        while (true)
        {
            _updateAt = Now;
            yield return Wait.EndOfFrame;
            _drawnAt = Now;
            yield return Wait.NextFrame;
        }
    }

    private double Now => _clock.Elapsed.TotalMilliseconds;

    /// <summary>At the swap: one line for the frame that ends here.</summary>
    public void Shown(int frame)
    {
        double now = Now;
        double cpu = ThreadCpuMs();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        double pause = GC.GetTotalPauseDuration().TotalMilliseconds;
        double jitMs = System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds;
        int jits = (int)System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        if (Label.Length > 0 && _count < Capacity)
        {
            int i = _count++;
            _labels[i] = Label;
            _frames[i] = frame;
            _frame[i] = now - _shownAt;
            _before[i] = _updateAt - _shownAt;
            _draw[i] = _drawnAt - _updateAt;
            _swap[i] = now - _drawnAt;
            _allocated[i] = bytes - _bytes;
            (_gcs[3 * i], _gcs[3 * i + 1], _gcs[3 * i + 2]) = (g0 - _gen0, g1 - _gen1, g2 - _gen2);
            _pause[i] = pause - _pauseMs;
            _cpu[i] = cpu - _cpuMs;
            _jitMs[i] = jitMs - _jitAtMs;
            _jitMethods[i] = jits - _jitAt;
            _shownStamp[i] = DateTime.UtcNow.Ticks;
            _jits?.SetFrameLoop();
        }
        _jitAtMs = jitMs;
        _jitAt = jits;
        _shownAt = now;
        _bytes = bytes;
        (_gen0, _gen1, _gen2) = (g0, g1, g2);
        _pauseMs = pause;
        _cpuMs = cpu;
    }

    // The frame loop's own processor time, which a busy machine's scheduling does not stretch.
    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct TimeSpec { public long Seconds, Nanoseconds; }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    private const int ThreadCpuClock = 3;

    /// <summary>The calling thread's processor time so far.</summary>
    internal static double ThreadCpuMs() => ClockGetTime(ThreadCpuClock, out TimeSpec t) == 0 ? t.Seconds * 1e3 + t.Nanoseconds / 1e6 : 0;

    public void Write()
    {
        if (LogFile is not string file) return;
        var table = new StringBuilder("stretch\tframe\tframeMs\tbeforeDrawMs\tdrawMs\tswapMs\tbytes\tgc0/1/2\tpauseMs\tthreadCpuMs\tjitMs\tjitMethods\n");
        for (int i = 0; i < _count; i++)
            table.Append(CultureInfo.InvariantCulture, $"{_labels[i]}\t{_frames[i]}\t{_frame[i]:0.00}\t{_before[i]:0.00}\t{_draw[i]:0.00}\t{_swap[i]:0.00}\t{_allocated[i]}\t{_gcs[3 * i]}/{_gcs[3 * i + 1]}/{_gcs[3 * i + 2]}\t{_pause[i]:0.00}\t{_cpu[i]:0.00}\t{_jitMs[i]:0.00}\t{_jitMethods[i]}\n");
        // The methods the frame loop's thread compiled, each under the frame whose swap followed it
        // (the listener hears of them later, on a thread of its own, so they are placed by time).
        if (_jits != null)
            lock (_jits.Lines)
                foreach (var (ticks, thread, method) in _jits.Lines)
                {
                    if (thread != _jits.FrameLoop) continue;
                    int at = Array.FindIndex(_shownStamp, 0, _count, s => s >= ticks);
                    table.Append("# jit ").Append(at < 0 ? "after" : _frames[at].ToString(CultureInfo.InvariantCulture)).Append(' ').Append(method).Append('\n');
                }
        if (_sampler != null)
            lock (_sampler.Types)
                foreach (var kv in _sampler.Types.OrderByDescending(kv => kv.Value)) table.Append(CultureInfo.InvariantCulture, $"# allocated {kv.Key}: {kv.Value}\n");
        File.AppendAllText(file, table.ToString());
    }
}
