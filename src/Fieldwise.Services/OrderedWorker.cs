using System.Collections.Concurrent;
using System.Diagnostics;

namespace Fieldwise.Services;

/// <summary>
/// One thread that runs the work posted to it in the order posted, and the queue of callbacks it
/// hands back to the frame loop. The embedded and the remote services both run on one, so both keep
/// the same promises: issue order, completions only through <see cref="DeliverCompletions"/>, a
/// wake-up for a resting frame loop, and cancelled completions once closed.
/// </summary>
internal sealed class OrderedWorker
{
    private readonly BlockingCollection<Action> _work = new();
    private readonly ConcurrentQueue<Action> _deliveries = new();
    private readonly object _gate = new();
    private readonly Thread _thread;
    private long _issued, _applied;
    private const long SpinMicroseconds = 500;
    private bool _closed;

    public OrderedWorker(string name) => _thread = new Thread(Loop) { IsBackground = true, Name = name };

    public void Start() => _thread.Start();

    /// <summary>Raised (on the thread that queued it) when a callback waits for <see cref="DeliverCompletions"/>, so a resting frame loop can wake.</summary>
    public event Action CompletionQueued;

    /// <summary>Runs every callback queued so far, in order, on the calling thread; returns how many ran.</summary>
    public int DeliverCompletions()
    {
        int due = _deliveries.Count, ran = 0;
        while (ran < due && _deliveries.TryDequeue(out var callback))
        {
            ran++;
            callback();
        }
        return ran;
    }

    /// <summary>Callbacks queued for the frame loop and not yet run.</summary>
    public int PendingDeliveries => _deliveries.Count;

    /// <summary>Waits until everything posted so far has run; false on time-out.</summary>
    public bool WaitForIdle(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        long target = Interlocked.Read(ref _issued);
        // Most operations end within a fraction of a millisecond (a write, its commit): watched
        // awake, the waiter goes on the moment it ends instead of waiting its turn to be woken.
        long spinUntil = Stopwatch.GetTimestamp() + Stopwatch.Frequency * Math.Min(SpinMicroseconds, (long)timeout.TotalMicroseconds) / 1_000_000;
        // Spun without yielding: on a busy machine a yield hands the core to another program for its whole turn.
        while (Interlocked.Read(ref _applied) < target && Stopwatch.GetTimestamp() < spinUntil) Thread.SpinWait(20);
        lock (_gate)
        {
            while (_applied < target)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(_gate, left)) return _applied >= target;
            }
            return true;
        }
    }

    /// <summary>Queues work. Once closed nothing runs and <paramref name="canceled"/> is delivered instead.</summary>
    public void Post(Action work, Action canceled = null)
    {
        lock (_gate)
        {
            if (!_closed)
            {
                _issued++;
                _work.Add(work);
                return;
            }
        }
        if (canceled != null) Deliver(canceled);
    }

    /// <summary>Queues a callback for the frame loop.</summary>
    public void Deliver(Action callback)
    {
        _deliveries.Enqueue(callback);
        CompletionQueued?.Invoke();
    }

    /// <summary>
    /// Takes no more work and waits up to <paramref name="wait"/> (for ever when null) for what was
    /// posted to run. False when it was closed already.
    /// </summary>
    public bool Close(TimeSpan? wait = null)
    {
        lock (_gate)
        {
            if (_closed) return false;
            _closed = true;
        }
        _work.CompleteAdding();
        bool ended = !_thread.IsAlive || (wait is TimeSpan w ? _thread.Join(w) : JoinForever());
        // A thread still running (its wait ran out) goes on draining the queue: it is left to end by itself.
        if (ended) _work.Dispose();
        return true;
    }

    private bool JoinForever()
    {
        _thread.Join();
        return true;
    }

    // How long the worker stays awake for more work once the queue runs dry: an operation issued
    // right after the last one ended (a caller that waited for it) then needs no wake-up, which on a
    // busy machine can cost more than the operation. Then it sleeps until work comes.
    private const long AwakeMicroseconds = 200;

    private Action Next()
    {
        if (_work.TryTake(out var work)) return work;
        long until = Stopwatch.GetTimestamp() + Stopwatch.Frequency * AwakeMicroseconds / 1_000_000;
        while (_work.Count == 0 && !_work.IsAddingCompleted && Stopwatch.GetTimestamp() < until) Thread.SpinWait(20);
        return _work.TryTake(out work, Timeout.Infinite) ? work : null;
    }

    private void Loop()
    {
        for (Action work; (work = Next()) != null;)
        {
            try { work(); }
            catch (Exception e)
            {
                // Nothing may stop the worker; the operation's caller hears of it through its completion where it can.
                Console.Error.WriteLine($"{_thread.Name}: {e.GetType().Name}: {e.Message}");
            }
            finally
            {
                lock (_gate) { _applied++; Monitor.PulseAll(_gate); }
            }
        }
    }
}
