namespace Fieldwise.Engine;

/// <summary>Work on a thread-pool thread; the result is applied by the frame loop, among its queued completions.</summary>
public sealed class ThreadPoolWork : IBackgroundWork
{
    private int _inFlight;

    public int InFlight => Volatile.Read(ref _inFlight);

    public void Run<T>(Runtime runtime, Func<T> work, Action<T> apply)
    {
        Interlocked.Increment(ref _inFlight);
        ThreadPool.QueueUserWorkItem(_ =>
        {
            try
            {
                T result;
                try { result = work(); }
                catch (Exception e)
                {
                    Logger.Write(Logger.Error, "Background work failed: " + e);
                    return;
                }
                runtime.Post(() => apply(result));
            }
            // Counted down only once the result is queued, so there is no moment it is in neither place.
            finally { Interlocked.Decrement(ref _inFlight); }
        });
    }
}
